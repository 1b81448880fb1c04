using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Rudek;

namespace Borvex;

/// <summary>
/// The kitchen: four dishes to cook (rice, a fried egg, buttered bread, a soup) from the rice jar, the rice cooker,
/// the fridge and the pot, on the stove and the chopping board. Thirteen targets (ids 0 to 12) drive it; four of them
/// serve a dish, and the fourth fades the scene through white to the dining room, where the closing line is said
/// and the level is won.
/// </summary>
/// <remarks>
/// The ingredients in the cooker, the fridge and the pot are pictures of those skeletons until dragged: a drag
/// empties their slot, a drop that misses fills it again. The room switch runs once, however many targets complete
/// after the fourth dish.
/// </remarks>
public class Level_13 : BaseLevel, IContentRules
{
    public const int COUNT_MAX = 4;
    public const float LidRise = 0.5f;
    public const float LidSeconds = 0.3f;
    public const int BeforeFadeMs = 1500;
    public const int WhiteHoldMs = 500;
    public const int BeforeWinMs = 1500;
    public const float FadeSeconds = 0.5f;
    public const string CookerOpens = "change";
    public const string FridgeOpens = "change";
    public const string PotBoils = "change2";

    public ItemTargetDrag? breadItem;
    public ItemTargetDrag? butterItem;
    public ItemTargetDrag? eggItem;
    public ItemTargetDrag? riceItem;
    public ItemTargetDrag? soupItem;
    public GameObject? riceJarLid;
    public GameObject? riceBefore;
    public GameObject? riceAfter;
    public GameObject? eggBefore;
    public GameObject? eggAfter;
    public GameObject? fire1;
    public GameObject? fire2;
    public GameObject? breadBefore;
    public GameObject? breadAfter;
    public GameObject? butter;
    public GameObject? knife;
    public GameObject? vegetableBefore;
    public GameObject? vegetableAfter;
    public GameObject? soupAfter;
    /// <summary>Part of the scene's dressing; play never reads it.</summary>
    public GameObject? disk;
    public SkeletonAnimation? cookerAnimation;
    public SkeletonAnimation? potAnimaton;
    public SkeletonAnimation? fridgeAnimation;
    public string riceSlotName = "rice";
    public string breadSlotName = "banh_mi";
    public string butterSlotName = "bo_2";
    public string eggSlotName = "trung_2";
    public string soupSlotName = "canh_trong_noi";
    public GameObject? room1;
    public GameObject? room2;
    public SpriteRenderer? whiteSpriteRenderer;
    public string endKeyLocalize = "";
    public ItemTargetDrag[] ItemTargetDragInSpineAnimList = [];
    [NonSerialized] public bool isUsedKnife;
    [NonSerialized] public int countActive;
    /// <summary>The switch to the second room has begun; it never begins twice.</summary>
    [NonSerialized] public bool isSwitching;

    private static GameplayController? Play => GameplayController.Instance;

    public IEnumerable<ContentRule> ContentRules()
    {
        yield return ContentRule.CountEquals(nameof(BaseItemTargetInfos), BaseItemTargetInfos?.Length ?? 0, 13,
            "targets 0 to 12: the jar, the cooker, the rice, the fridge, the egg twice, the bread four times, the vegetable three times and the soup");
        yield return ContentRule.CountEquals(nameof(ItemTargetDragInSpineAnimList), ItemTargetDragInSpineAnimList.Length, 5,
            "the rice, the egg, the bread, the butter and the soup are pictures in their skeletons until dragged");
        // A target completed twice would serve its dish twice.
        foreach (var rule in ContentRule.EachCompletesOnce(BaseItemTargetInfos)) yield return rule;
        yield return ContentRule.EnglishText(nameof(KeyLocalize_StartLevel), KeyLocalize_StartLevel);
        yield return ContentRule.EnglishText(nameof(endKeyLocalize), endKeyLocalize);
        foreach (var rule in ContentRule.EachEnglishText(nameof(HintDataItems), HintDataItems.Select(h => h.HintKey))) yield return rule;
    }

    public override void InitLevel()
    {
        base.InitLevel();
        isUsedKnife = false;
        foreach (var drag in ItemTargetDragInSpineAnimList)
            if (drag != null) drag.InitStartCallback(DragStartAction(drag.ID), MissedDropAction(drag.ID));
        CallDialog(KeyLocalize_StartLevel);
    }

    public override Action GetEndCallbackByID(int id)
    {
        var baseAction = base.GetEndCallbackByID(id);
        var own = OwnAction(id);
        return () =>
        {
            baseAction();
            own?.Invoke();
            if (countActive >= COUNT_MAX) _ = SwitchToRoom2();
        };
    }

    // ---- the ingredients drawn in skeletons ----

    /// <summary>The skeleton and slot that draw the ingredient of this id until it is dragged; none for other ids.</summary>
    public (SkeletonAnimation? Skeleton, string Slot) SlotOf(int id) => id switch
    {
        2 => (cookerAnimation, riceSlotName),
        4 => (fridgeAnimation, eggSlotName),
        6 => (fridgeAnimation, breadSlotName),
        8 => (fridgeAnimation, butterSlotName),
        12 => (potAnimaton, soupSlotName),
        _ => (null, ""),
    };

    /// <summary>A drag out of the skeleton empties the slot the ingredient was drawn in.</summary>
    public Action? DragStartAction(int id) => SlotOf(id) is var (skeleton, slot) && skeleton != null
        ? () => skeleton.SlotNull(slot)
        : null;

    /// <summary>A drop that misses puts the ingredient back: its slot shows the attachment named like the slot.</summary>
    public Action? MissedDropAction(int id) => SlotOf(id) is var (skeleton, slot) && skeleton != null
        ? () => skeleton.ReturnSlot(slot)
        : null;

    // ---- what each target does ----

    private Action? OwnAction(int id) => id switch
    {
        0 => OpenRiceJar,
        1 => () =>
        {
            cookerAnimation?.PlayAnimation(0, CookerOpens, false);
            Show(riceItem?.GameObject);
        },
        2 => () => ServeDish(riceAfter),
        3 => () =>
        {
            fridgeAnimation?.PlayAnimation(0, FridgeOpens, false);
            Show(breadItem?.GameObject);
            Show(butterItem?.GameObject);
            Show(eggItem?.GameObject);
        },
        4 => () =>
        {
            Show(fire2);
            Show(eggBefore);
        },
        5 => () =>
        {
            fire2?.SetActive(false);
            ServeDish(eggAfter);
        },
        6 => () => Show(breadBefore),
        7 => () => Cut(breadBefore, breadAfter),
        8 => () => ServeDish(butter),
        9 => () => Show(vegetableBefore),
        10 => () => Cut(vegetableBefore, vegetableAfter),
        11 => () =>
        {
            potAnimaton?.PlayAnimation(0, PotBoils, false);
            Show(soupItem?.GameObject);
            Show(fire1);
        },
        12 => () =>
        {
            fire1?.SetActive(false);
            ServeDish(soupAfter);
        },
        _ => null,
    };

    /// <summary>The lid rises half a unit as it fades; once gone, the rice inside can be taken.</summary>
    private void OpenRiceJar()
    {
        if (riceJarLid != null)
        {
            var lid = riceJarLid;
            lid.Transform.TweenPositionBy(new Vector3(0, LidRise, 0), LidSeconds).SetLink(GameObject);
            if (lid.GetComponent<SpriteRenderer>() is { } look)
                look.TweenAlpha(0f, LidSeconds).SetLink(GameObject).OnComplete(() => lid.SetActive(false));
            else lid.SetActive(false);
        }
        if (riceBefore?.GetComponent<BoxCollider2D>() is { } box) box.Enabled = true;
    }

    private void ServeDish(GameObject? after)
    {
        countActive++;
        Show(after);
    }

    /// <summary>A cut swaps the whole for the pieces; the first cut of all brings out the knife.</summary>
    private void Cut(GameObject? whole, GameObject? pieces)
    {
        whole?.SetActive(false);
        Show(pieces);
        if (isUsedKnife) return;
        isUsedKnife = true;
        Show(knife);
    }

    private static void Show(GameObject? thing) => thing?.SetActive(true);

    // ---- the switch to the second room ----

    /// <summary>
    /// The countdown stops; 1.5 s later the white fades in, the rooms change behind it half a second on and it fades
    /// out; the closing line is said and 1.5 s after it the level is won. A level destroyed meanwhile stops at its
    /// next wait, without a win.
    /// </summary>
    public async Task SwitchToRoom2()
    {
        if (isSwitching) return;
        isSwitching = true;
        if (Play != null) Play.isCountDown = false;
        await Engine.Delays.Wait(BeforeFadeMs, LevelToken);
        if (whiteSpriteRenderer != null)
        {
            whiteSpriteRenderer.Color = whiteSpriteRenderer.Color with { A = 0f };
            whiteSpriteRenderer.GameObject.SetActive(true);
            whiteSpriteRenderer.TweenAlpha(1f, FadeSeconds).SetLink(GameObject);
        }
        await Engine.Delays.Wait(WhiteHoldMs, LevelToken);
        room1?.SetActive(false);
        room2?.SetActive(true);
        whiteSpriteRenderer?.TweenAlpha(0f, FadeSeconds).SetLink(GameObject);
        if (Play != null && !string.IsNullOrEmpty(endKeyLocalize)) CallDialog(endKeyLocalize);
        await Engine.Delays.Wait(BeforeWinMs, LevelToken);
        OnWin(1.5f);
    }
}
