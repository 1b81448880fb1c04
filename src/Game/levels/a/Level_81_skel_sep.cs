using System.Collections;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.Tweening;
using Rudek;

namespace Borvex;

/// <summary>
/// The boss at his desk. Each exchange a gadget starts changes his outfit, face and line; closing it sends the
/// employee at the head of his queue home, moves the others one place up and, after the ninth, ends the level.
/// </summary>
public class Level_81_skel_sep : Level_81_skeleton
{
    public const int Exchanges = 9;
    public const string FaceSlot = "sep_mat_cuoi";
    public const string FaceShy = "sep_mat_hen";
    public const string FaceSmile = "sep_mat_cuoi";
    public const string FaceSwollen = "sep_mat_sung";
    public const string FacePanicked = "sep_mat_hot_hoang";
    public const string FaceAngry = "sep_mat_tuc_gian";
    public const string FirstLine = "s_level_81_0";
    public const float FirstLineSeconds = 4f;
    public const float LineDelay = 1.2f;
    public const float LineSeconds = 3f;
    public const float EndDelay = 3f;
    public const float ResetDelay = 4f;
    public static readonly Vector3 PulledClothesPosition = new(1f, 11f, 0f);

    public string[] skel_interact_1 = [], skel_interact_2 = [], skel_interact_3 = [], skel_interact_4 = [], skel_interact_5 = [],
        skel_interact_6 = [], skel_interact_7 = [], skel_interact_8 = [], skel_interact_9 = [];
    public SceneEvent EndInteract_1 = new(), EndInteract_2 = new(), EndInteract_3 = new(), EndInteract_4 = new(), EndInteract_5 = new(),
        EndInteract_6 = new(), EndInteract_7 = new(), EndInteract_8 = new(), EndInteract_9 = new();
    public GameObject? crowdGroup;
    public List<Level_81_Skel_nhan_vien> skeletons_nv = new();
    public Level_81? _level81;
    public GameObject? speech_sep;
    public WorldText? text_sep;
    [NonSerialized] public int interact_count;
    /// <summary>Counts exchanges begun: an exchange's late resets give way to a newer one's outfit.</summary>
    [NonSerialized] private int _exchangesBegun;

    /// <summary>The boss's own line of each exchange.</summary>
    public static string Line(int exchange) => $"s_dialog_81_{exchange}_2";

    /// <summary>The object whose end ends the boss's delayed calls: the level's, so a replay never hears them.</summary>
    private GameObject Owner => _level81 != null ? _level81.GameObject : GameObject;

    protected override void Start()
    {
        base.Start();
        ShowFace(FaceShy);
        if (text_sep != null) text_sep.Text = LocalizedTexts.GetText(FirstLine);
        speech_sep?.SetActive(true);
        Later(FirstLineSeconds, () => speech_sep?.SetActive(false));
    }

    public string[] Outfit(int exchange) => exchange switch
    {
        1 => skel_interact_1, 2 => skel_interact_2, 3 => skel_interact_3, 4 => skel_interact_4, 5 => skel_interact_5,
        6 => skel_interact_6, 7 => skel_interact_7, 8 => skel_interact_8, 9 => skel_interact_9, _ => [],
    };

    private SceneEvent? EndInteract(int exchange) => exchange switch
    {
        1 => EndInteract_1, 2 => EndInteract_2, 3 => EndInteract_3, 4 => EndInteract_4, 5 => EndInteract_5,
        6 => EndInteract_6, 7 => EndInteract_7, 8 => EndInteract_8, 9 => EndInteract_9, _ => null,
    };

    // The face has a slot of its own, changed only by ShowFace: an outfit never takes it off.
    protected override IEnumerable<string> OutfitSlots() =>
        skel_name_default.Concat(Enumerable.Range(1, Exchanges).SelectMany(Outfit)).Distinct();

    [Bindable]
    public void ShowFace(string name)
    {
        if (skel?.FindAttachment(FaceSlot, name) != null) skel.SetAttachment(FaceSlot, name);
    }

    [Bindable]
    public void ShowSpeech(string key)
    {
        Later(LineDelay, () =>
        {
            if (text_sep != null) text_sep.Text = LocalizedTexts.GetText(key);
            speech_sep?.SetActive(true);
        });
        Later(LineSeconds, () => speech_sep?.SetActive(false));
    }

    /// <summary>Exchange <paramref name="id"/>: the boss's answer, his end event 3 s on, his usual clothes 4 s on.</summary>
    [Bindable]
    public void Interact(int id)
    {
        if (skeletons_nv.Count == 0)
        {
            Engine.Log.Warning($"{Name}: exchange {id} asked with nobody left in the queue; nothing happens", this);
            return;
        }
        int exchange = ++_exchangesBegun;
        Answer(id);
        if (EndInteract(id) is { } end) Later(EndDelay, end.Invoke);
        skeletons_nv[0].SetColliderEnabled(false);
        Later(ResetDelay, () =>
        {
            if (exchange == _exchangesBegun) SetSkeleton(skel_name_default);
        });
    }

    private void Answer(int id)
    {
        switch (id)
        {
            case 1: Dress(1, FaceSwollen); ShowSpeech(Line(1)); break;
            case 2: ShowSpeech(Line(2)); StartRoutine(DressAfterASecond(2)); break;
            case 3: Dress(3, FacePanicked); ShowSpeech(Line(3)); break;
            case 4: Dress(4, FaceSmile); Later(0.5f, () => ShowSpeech(Line(4))); break;
            case 5: Dress(5, FaceShy); Later(0.5f, () => ShowSpeech(Line(5))); break;
            case 6: Dress(6, FaceSmile); Later(0.5f, () => ShowSpeech(Line(6))); break;
            case 7: Later(1.5f, () => { Dress(7, FaceAngry); ShowSpeech(Line(7)); }); break;
            case 8: Later(1f, () => { Dress(8, FacePanicked); ShowSpeech(Line(8)); StartRoutine(PullClothes()); }); break;
            case 9: Dress(9, FaceSmile); Later(0.5f, () => ShowSpeech(Line(9))); break;
        }
    }

    private void Dress(int exchange, string? face = null)
    {
        SetSkeleton(Outfit(exchange));
        if (face != null) ShowFace(face);
    }

    private IEnumerator DressAfterASecond(int exchange)
    {
        yield return WaitCache.WaitForSecond;
        Dress(exchange);
    }

    /// <summary>
    /// Closes exchange <paramref name="id"/>: its end event sends the head of the queue home and moves the rest up;
    /// 3 s on the boss is back to his rest, the new head may take a gadget, and the ninth close wins.
    /// </summary>
    [Bindable]
    public void End_Interact_nv(int id)
    {
        if (skeletons_nv.Count == 0)
        {
            Engine.Log.Warning($"{Name}: exchange {id} closed with nobody left in the queue; nothing happens", this);
            return;
        }
        interact_count++;
        var end = EndInteract(id) ?? new SceneEvent();
        var head = skeletons_nv[0];
        end.AddListener(head.Go_to_Home);
        foreach (var other in skeletons_nv.Skip(1)) end.AddListener(other.Move_1_step);
        skeletons_nv.RemoveAt(0);
        StartRoutine(AfterExchange(_exchangesBegun));
    }

    private IEnumerator AfterExchange(int exchange)
    {
        yield return WaitCache.GetWaitForSeconds(EndDelay);
        if (exchange == _exchangesBegun)
        {
            SetSkeleton(skel_name_default);
            ShowFace(FaceShy);
        }
        if (skeletons_nv.Count > 0) skeletons_nv[0].SetColliderEnabled(true);
        if (interact_count == Exchanges) _level81?.EndGame();
    }

    /// <summary>He is pulled up out of the picture by his collar and dropped back two seconds later.</summary>
    public IEnumerator PullClothes()
    {
        var from = Transform.Position;
        yield return WaitCache.WaitForSecond;
        Transform.TweenPosition(PulledClothesPosition, 0.2f).SetLink(Owner);
        yield return WaitCache.GetWaitForSeconds(2f);
        Transform.Position = from;
    }

    [Bindable]
    public void HideCrowdGroup() => StartRoutine(HideCrowdLater());

    private IEnumerator HideCrowdLater()
    {
        yield return WaitCache.WaitForSecond;
        crowdGroup?.SetActive(false);
    }

    private void Later(float seconds, Action call) => Engine.Tweens.DelayedCall(seconds, call).SetLink(Owner);
}
