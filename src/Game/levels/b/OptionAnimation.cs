using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Physics;
using Engine.Tweening;

namespace Borvex;

/// <summary>One option of a pair: the slot it shows on the character, and what appears once it is picked.</summary>
[Serializable]
public class SlotOpt
{
    /// <summary>The slot; the attachment shown in it is this name with every "2" removed.</summary>
    public string SlotName = "";
    public GameObject? SlotTemplate;

    public string AttachmentName => SlotName.Replace("2", "", StringComparison.Ordinal);
}

/// <summary>
/// An A-or-B chooser of up to seven pairs: each pair shows its two options on the character, a pick plays the
/// right or wrong animation and brings the next pair, and any B pick spoils the shared verdict.
/// </summary>
/// <remarks>The colliders of the two choices are switched back on by the level that asks the questions.</remarks>
public class OptionAnimation : Behaviour
{
    public const int MaxPairs = 7;
    /// <summary>The pairs on which A and B change sides, so the right answer does not always stand in one place.</summary>
    public static readonly int[] SwappedPairs = [1, 3, 4, 5, 6];

    static OptionAnimation() => GameStatics.RegisterReset(() => WinCheck = true);

    public GameObject? OptA;
    public GameObject? OptB;
    public SkeletonAnimation? SkeletonAnimation;
    public string[] SlotsNull = [];
    /// <summary>Also empty each listed slot's "2" twin.</summary>
    public bool Tool2;
    public SlotOpt[] SlotOptA = [];
    public SlotOpt[] SlotOptB = [];
    public float DelayTimer;
    public string animationWin = "";
    public string animationLose = "";
    public string animation2 = "";
    [NonSerialized] public int currentOpt;

    /// <summary>The verdict the level reads when its questions are over: true until any B pick.</summary>
    public static bool WinCheck { get; set; } = true;

    protected override void Start()
    {
        SetSlotOpt();
        currentOpt = 0;
        WinCheck = true;
    }

    /// <summary>Shows pair <see cref="currentOpt"/>.</summary>
    public void SetSlotOpt()
    {
        if (currentOpt >= MaxPairs) return;
        foreach (var slot in SlotsNull)
        {
            SkeletonAnimation?.ClearSlot(slot);
            if (Tool2) SkeletonAnimation?.ClearSlot(slot + "2");
        }
        if (PairAt(currentOpt, nameof(SetSlotOpt)) is not var (a, b)) return;
        SkeletonAnimation?.SetAttachment(a.SlotName, a.AttachmentName);
        SkeletonAnimation?.SetAttachment(b.SlotName, b.AttachmentName);
        if (Array.IndexOf(SwappedPairs, currentOpt) >= 0 && OptA != null && OptB != null)
            (OptA.Transform.Position, OptB.Transform.Position) = (OptB.Transform.Position, OptA.Transform.Position);
    }

    /// <summary>A pick: <paramref name="opt"/> true is option A, the right one.</summary>
    [Bindable]
    public void ChooseOpt(bool opt)
    {
        SetBoxes(OptA, false);
        SetBoxes(OptB, false);
        if (currentOpt >= MaxPairs) return;
        int picked = currentOpt++;
        if (!opt) WinCheck = false;
        var reaction = opt ? animationWin : animationLose;
        if (reaction.Length > 0) SkeletonAnimation?.PlayAnimation(reaction, false);
        if (PairAt(picked, nameof(ChooseOpt)) is var (a, b))
        {
            var template = (opt ? a : b).SlotTemplate;
            Engine.Tweens.DelayedCall(DelayTimer + 0.5f, () => template?.SetActive(true)).SetLink(GameObject);
        }
        Engine.Tweens.DelayedCall(DelayTimer, () =>
        {
            SetSlotOpt();
            if (animation2.Length > 0) SkeletonAnimation?.QueueAnimation(animation2, true);
        }).SetLink(GameObject);
    }

    /// <summary>The pair at <paramref name="index"/>; content with fewer pairs is refused by the build, so a gap is only warned.</summary>
    private (SlotOpt A, SlotOpt B)? PairAt(int index, string caller)
    {
        if (index < SlotOptA.Length && index < SlotOptB.Length && SlotOptA[index] is { } a && SlotOptB[index] is { } b) return (a, b);
        Engine.Log.Warning($"{Name}: {caller} has no pair {index} (SlotOptA {SlotOptA.Length}, SlotOptB {SlotOptB.Length})", this);
        return null;
    }

    private static void SetBoxes(GameObject? go, bool enabled)
    {
        if (go == null) return;
        foreach (var box in go.GetComponents<BoxCollider2D>()) box.Enabled = enabled;
    }
}
