using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.Tweening;

namespace Borvex;

/// <summary>
/// The office boss and his queue: each gadget whose record carries scene events hands the employee at the head
/// of the queue to that record, so running the event sends them to the boss; nine exchanges win (the boss ends
/// the level). Records without scene-bound calls take nobody.
/// </summary>
public class Level_81 : BaseLevel, IContentRules
{
    public const int Exchanges = Level_81_skel_sep.Exchanges;
    public const float SetDefaultSceneDelay = 3f;

    /// <summary>The boss's and the first employee's bubbles, named for the scene; the boss and the employees speak in them.</summary>
    public GameObject? speech_sep;
    public WorldText? text_sep;
    public GameObject? speech_nv;
    public WorldText? text_nv;
    public List<Level_81_Skel_nhan_vien> _skelNhanViens = new();
    public Transform? bat_lua;
    public ItemTargetDrag? ao_khoac_sau;
    public GameObject? ao_khoac_tren;
    public GameObject? thang_may;
    public GameObject? tivi;
    public GameObject? ngan_keo;
    public GameObject? chuong_bao;
    /// <summary>The boss, for the rules the build checks; play reaches him only through the scene's calls.</summary>
    public Level_81_skel_sep? sep;

    public override void InitLevel()
    {
        base.InitLevel();
        InitStartCallBack();
    }

    /// <summary>The jacket shows in the hand only while dragged; a missed drop puts it back on its hanger.</summary>
    public void InitStartCallBack()
    {
        if (ao_khoac_sau == null) return;
        var jacket = ao_khoac_sau;
        jacket.InitStartCallback(
            () => { SetJacketInHand(jacket, true); },
            () => { SetJacketInHand(jacket, false); });
    }

    private void SetJacketInHand(ItemTargetDrag jacket, bool inHand)
    {
        if (jacket.GetComponent<SpriteRenderer>() is { } sprite) sprite.Enabled = inHand;
        ao_khoac_tren?.SetActive(!inHand);
    }

    public override Action GetEndCallbackByID(int id)
    {
        var baseAction = base.GetEndCallbackByID(id);
        return () =>
        {
            baseAction();
            RunSceneEvent(id);
        };
    }

    private void RunSceneEvent(int id)
    {
        if (BaseItemTargetInfos is not { } records || id < 0 || id >= records.Length || records[id]?.UnityEvent is not { } sceneEvent) return;
        if (sceneEvent.BoundCallCount > 0) AddCallBackByID(id);
        records[id].InvokeEvents(GameObject);
    }

    /// <summary>The head of the queue plays exchange <paramref name="id"/> + 1 whenever target <paramref name="id"/>'s event runs.</summary>
    public void AddCallBackByID(int id)
    {
        if (_skelNhanViens.Count == 0)
        {
            Engine.Log.Warning($"Level '{Name}': target {id} completed with nobody left in the queue; nobody is sent", this);
            return;
        }
        var head = _skelNhanViens[0];
        head.idxInteract = id + 1;
        var sceneEvent = GetBaseItemTargetInfoByID(id).UnityEvent;
        sceneEvent.AddListener(head.Interact);
        sceneEvent.AddListener(head.Move);
        _skelNhanViens.RemoveAt(0);
    }

    /// <summary>The lighter falls off its shelf onto the desk.</summary>
    [Bindable]
    public void Roi_bat_lua()
    {
        if (bat_lua == null) return;
        bat_lua.TweenPosition(bat_lua.Position - Vector3.UnitY, 0.5f).SetEase(Ease.OutBounce).SetLink(GameObject);
    }

    /// <summary>Three seconds on the used gadgets are put away and the lift shows.</summary>
    [Bindable]
    public void Set_Default_Scene() => Engine.Tweens.DelayedCall(SetDefaultSceneDelay, () =>
    {
        chuong_bao?.SetActive(false);
        ngan_keo?.SetActive(false);
        tivi?.SetActive(false);
        thang_may?.SetActive(true);
    }).SetLink(GameObject);

    public void EndGame() => OnWin(1.5f);

    public IEnumerable<ContentRule> ContentRules()
    {
        yield return ContentRule.KindIsNot(nameof(LevelType), LevelType, LevelType.AcrossTheRiver, "a used gadget must stay used, or it would send another employee");
        var records = BaseItemTargetInfos ?? [];
        var listened = Enumerable.Range(0, records.Length).Where(i => records[i]?.UnityEvent is { BoundCallCount: > 0 }).ToList();
        yield return ContentRule.CountEquals($"{nameof(BaseItemTargetInfos)} with scene events", listened.Count, Exchanges,
            "each sends one employee to the boss, and the ninth exchange wins");
        foreach (int i in listened)
            yield return ContentRule.CompletesOnce($"{nameof(BaseItemTargetInfos)}[{i}]", records[i].BaseItemTarget);
        yield return ContentRule.CountEquals(nameof(_skelNhanViens), _skelNhanViens.Count, Exchanges, "one employee per exchange");
        yield return ContentRule.CountEquals($"{nameof(sep)}.{nameof(Level_81_skel_sep.skeletons_nv)}", sep?.skeletons_nv.Count ?? 0, Exchanges,
            "the boss's own queue holds the same nine");
        yield return ContentRule.EnglishText(nameof(Level_81_skel_sep.FirstLine), Level_81_skel_sep.FirstLine);
        for (int n = 1; n <= Exchanges; n++)
        {
            if (Level_81_Skel_nhan_vien.Exchange(n).Line is { } line) yield return ContentRule.EnglishText($"employee line {n}", line);
            yield return ContentRule.EnglishText($"boss line {n}", Level_81_skel_sep.Line(n));
        }
    }
}
