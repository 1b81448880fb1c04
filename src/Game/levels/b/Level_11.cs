using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Tweening;

namespace Borvex;

/// <summary>
/// The old couple's broken house and the seven banknotes. Notes dragged to the granddaughter (target 0) are hers;
/// after the seventh she goes off, comes back, is tapped (target 1), goes again and returns with seven new notes,
/// which pay for the seven repairs (targets 2 to 8: the old woman, the bed, the wall, the door, the table, the floor,
/// the old man). Spending a note on a repair before she has all seven leaves too little money: lost. Every repair
/// done wins.
/// </summary>
/// <remarks>
/// A conversation kind: the hint lines are joined and the base action counts no step; the level counts its own.
/// The girl's target keeps its colliders so it takes seven notes; at the seventh they go off for good, or a later
/// note dropped on her would leave six notes for seven repairs with no way to lose or win.
/// </remarks>
public class Level_11 : BaseLevel, IContentRules
{
    public const int countActiveMax = 8;
    public const int GirlId = 0;
    public const int TapGirlId = 1;
    public const int LastRepairId = 8;
    public const int NotesPerBatch = 7;
    public const int GiftReactions = 7;
    public const string IdleAnim = "idle";

    public SkeletonAnimation? girlAnimation;
    public SkeletonAnimation? oldWomanAnimation;
    public SkeletonAnimation? oldManAnimation;
    public GameObject? windAnimation;
    public List<string> girlAnims = new();
    public Transform? beginSpawnPos;
    public List<GameObject> moneyTemplates = new();
    public GameObject? oldBed, newBed, oldWall, newWall, oldDoor, newDoor, oldTable, newTable, oldFloor, newFloor;
    public List<string> girlKeyLocalize = new();
    public int countGirlActive;
    public int countGirlActiveMax = 8;
    public int countActive;
    public int moneyRemain = 7;

    /// <summary>What the common action decides after a target.</summary>
    public enum Verdict { Playing, Won, Lost }

    private static GameplayController? Play => GameplayController.Instance;

    /// <summary>Every repair and her second trip done wins, first; otherwise no money left before she has all seven loses.</summary>
    public Verdict VerdictNow() =>
        countActive > countActiveMax - 1 ? Verdict.Won
        : moneyRemain <= 0 && countGirlActive < countGirlActiveMax - 1 ? Verdict.Lost
        : Verdict.Playing;

    public IEnumerable<ContentRule> ContentRules()
    {
        yield return ContentRule.CountAtLeast(nameof(girlAnims), girlAnims.Count, GiftReactions, "the girl reacts to each of her seven gifts");
        yield return ContentRule.CountAtLeast(nameof(girlKeyLocalize), girlKeyLocalize.Count, 8, "six gift lines and one for each return");
        yield return ContentRule.CountAtLeast(nameof(moneyTemplates), moneyTemplates.Count, NotesPerBatch, "she brings back seven notes");
        yield return ContentRule.CountEquals(nameof(HintDataItems), HintDataItems?.Length ?? 0, LastRepairId + 1, "one hint line per target, in id order");
        var records = BaseItemTargetInfos ?? [];
        yield return ContentRule.CountAtLeast(nameof(BaseItemTargetInfos), records.Length, LastRepairId + 1, "targets 0 to 8");
        if (records.Length > GirlId)
            yield return ContentRule.KeepsColliders($"{nameof(BaseItemTargetInfos)}[{GirlId}]", records[GirlId]?.BaseItemTarget, "the girl takes seven notes");
        for (int id = TapGirlId; id < records.Length; id++)
            yield return ContentRule.CompletesOnce($"{nameof(BaseItemTargetInfos)}[{id}]", records[id]?.BaseItemTarget);
    }

    public override void InitLevel()
    {
        base.InitLevel();
        SetTargetStep(HintDataItems?.Length ?? 0);
    }

    public override Action GetEndCallbackByID(int id)
    {
        var baseAction = base.GetEndCallbackByID(id);
        return () =>
        {
            baseAction();
            OwnAction(id);
            CommonAction(id);
        };
    }

    private void OwnAction(int id)
    {
        switch (id)
        {
            case GirlId: Gift(); break;
            case TapGirlId: TappedAfterReturn(); break;
            case 2: Repair(); oldWomanAnimation?.AnimationState.SetAnimation(0, "end", true); break;
            case 3: Repair(oldBed, newBed); break;
            case 4: Repair(oldWall, newWall); windAnimation?.SetActive(false); break;
            case 5: Repair(oldDoor, newDoor); break;
            case 6: Repair(oldTable, newTable); break;
            case 7: Repair(oldFloor, newFloor); break;
            case 8: Repair(); oldManAnimation?.AnimationState.SetAnimation(0, "end", true); break;
        }
    }

    private void Gift()
    {
        if (countGirlActive <= 5 && countGirlActive < girlKeyLocalize.Count) Say(girlKeyLocalize[countGirlActive]);
        moneyRemain--;
        if (countGirlActive < girlAnims.Count && girlAnimation?.AnimationState.SetAnimation(0, girlAnims[countGirlActive], false) != null)
            girlAnimation.AnimationState.AddAnimation(0, IdleAnim, true, 0); // back to waiting, not frozen in her delight
        bool seventh = countGirlActive == 6;
        countGirlActive++;
        var girl = BaseItemTargetInfos?[GirlId]?.BaseItemTarget;
        if (seventh)
        {
            OnCompleteStep();
            if (HintDataItems is { Length: > 0 } hints) MaskHint(hints[0].HintKey);
            girlAnimation?.AnimationState.AddAnimation(0, "move8", false, 0);
            // Her seven notes are all she takes: later notes can only pay for repairs.
            girl?.EnableBox(false);
            StartRoutine(IEGirlReturn(9, FirstReturn));
        }
        else if (girl != null) girl.IsActive = false;
    }

    private void TappedAfterReturn()
    {
        if (BaseItemTargetInfos?[GirlId]?.BaseItemTarget is { } girl) girl.EnableBox(false);
        if (girlAnimation != null)
        {
            girlAnimation.AnimationState.SetAnimation(0, "idle10", false);
            girlAnimation.AnimationState.AddAnimation(0, "move10", false, 0);
        }
        countGirlActive++;
        countActive++;
        StartRoutine(IEGirlReturn(11, SecondReturn));
    }

    private void Repair(GameObject? old = null, GameObject? mended = null)
    {
        countActive++;
        moneyRemain--;
        old?.SetActive(false);
        mended?.SetActive(true);
    }

    private void CommonAction(int id)
    {
        if (id != GirlId)
        {
            if (HintDataItems is { } hints && id >= 0 && id < hints.Length) MaskHint(hints[id].HintKey);
            OnCompleteStep();
        }
        switch (VerdictNow())
        {
            case Verdict.Won: OnWin(1.5f); break;
            case Verdict.Lost: Play?.GameLose(2, true, 180); break;
        }
    }

    private void Say(string key)
    {
        Play?.UIGameplayController?.ShowSpeechUI(LocalizedTexts.GetText(key), SpeechSeconds);
        PlayVoice(key);
    }

    private void FirstReturn()
    {
        if (girlKeyLocalize.Count > 6) Say(girlKeyLocalize[6]);
        if (girlAnimation is { Transform.ChildCount: > 1 } girl) girl.Transform.GetChild(1).GameObject.SetActive(true);
    }

    private void SecondReturn()
    {
        if (girlKeyLocalize.Count > 7) Say(girlKeyLocalize[7]);
        StartRoutine(IESpawnMoney());
    }

    /// <summary>A second, then she walks back in ("move" + n) and, as she arrives, the action; then she idles ("idle" + n).</summary>
    public IEnumerator IEGirlReturn(int n, Action action)
    {
        yield return new WaitForSeconds(1f);
        if (girlAnimation == null)
        {
            action();
            yield break;
        }
        var back = girlAnimation.AnimationState.SetAnimation(0, "move" + n, false);
        if (back != null) back.Complete += _ => action();
        else action();
        girlAnimation.AnimationState.AddAnimation(0, "idle" + n, true, 0);
    }

    /// <summary>The seven new notes jump from beside her to their places, then can be dragged.</summary>
    public IEnumerator IESpawnMoney()
    {
        yield return new WaitForSeconds(1f);
        moneyRemain += NotesPerBatch;
        var notes = moneyTemplates.Take(NotesPerBatch).Where(n => n != null).ToList();
        var start = beginSpawnPos?.Position ?? Transform.Position;
        foreach (var note in notes)
        {
            var end = note.Transform.Position;
            note.Transform.Position = start;
            if (note.GetComponent<BoxCollider2D>() is { } box) box.Enabled = false;
            note.SetActive(true);
            note.Transform.JumpTo(end, 1f, 1, 0.5f).SetLink(note);
            yield return new WaitForSeconds(0.1f);
        }
        yield return new WaitForSeconds(1.5f);
        foreach (var note in notes)
        {
            if (note.GetComponent<BoxCollider2D>() is { } box) box.Enabled = true;
            note.GetComponent<ObjectTrigger>()?.SetStartPosition();
        }
    }
}
