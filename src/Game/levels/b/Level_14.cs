using System.Numerics;
using Engine;
using Engine.Animation;

namespace Borvex;

/// <summary>
/// The overweight family on the scale: two tempting answer buttons on the HUD both lose (the floor gives way under
/// them); the way out is to drag the 18 heavy things off the wife, her mother and the boy. Each thing leaves its
/// slot as its drag begins and takes its weight off the counter when it is dropped; the eighteenth drop wins.
/// </summary>
/// <remarks>
/// A thing's drag-start id names the slot it empties, its record ID its drop: what is taken off and what appears.
/// The two run side by side but are not the same list (record 1, the coat's drop, shows the first shirt left
/// behind). The weight never decides the outcome: the things weigh 500 kg of the 600.
/// The family is three kit people acting together; a slot is emptied on whichever of them carries it. They keep
/// their hands where they are (no swaying, no cheering), so each thing stays where its drag begins.
/// </remarks>
public class Level_14 : BaseLevel, IContentRules
{
    public const int COUNT_MAX = 18;
    public const int MAX_COUNT_KG = 600;
    public const string WeightKey = "s_weight";
    public const string CountFormat = "{0} <color=white>{1}kg</color>";
    public const string KgUnit = "Kg";
    public const string Choice1Key = "s_choose_14_1";
    public const string Choice2Key = "s_choose_14_2";
    public const string Fail1Key = "s_fail_14_1";
    public const string Fail2Key = "s_fail_14_2";

    public ItemTargetDragDrop[] ItemTargetDragDrops = [];
    public SkeletonAnimation? Anim;
    /// <summary>The others of the family, acting with <see cref="Anim"/>.</summary>
    public SkeletonAnimation[] FamilyAnims = [];
    public ChooseGroup? ChooseGroupTemplate;
    [NonSerialized] public ChooseGroup? ChooseGroupObject;
    [NonSerialized] public int CountActive;
    [NonSerialized] public int KgCount = MAX_COUNT_KG;

    public string Slot_WifeWig_1 = "WifeWig_1";
    public string Slot_WifeWig_2 = "WifeWig_2";
    public string Slot_WifeCoat = "WifeCoat";
    public string Slot_WifeBracelet = "WifeBracelet";
    public string Slot_WifeClogs = "WifeClogs";
    public string Slot_WifeLayer1Shirt = "WifeLayer1Shirt";
    public string Slot_WifeLayer2Shirt = "WifeLayer2Shirt";
    public string Slot_WifeLayer3Shirt = "WifeLayer3Shirt";
    public string Slot_WifeApple = "WifeApple";
    public string Slot_WifeLayer4Shirt = "WifeLayer4Shirt";
    public string Slot_MotherCoat = "MotherCoat";
    public string Slot_MotherKey = "MotherKey";
    public string Slot_MotherHairCurlers = "MotherHairCurlers";
    public string Slot_MotherApple = "MotherApple";
    public string Slot_MotherDiamondRing = "MotherDiamondRing";
    public string Slot_BoyRightSleeve = "BoyRightSleeve";
    public string Slot_BoyWatch = "BoyWatch";
    public string Slot_BoyLeftSleeve = "BoyLeftSleeve";
    public string Slot_BoyDumbbell = "BoyDumbbell";

    public GameObject? WifeLayer1Shirt_Object;
    public GameObject? WifeLayer2Shirt_Object;
    public GameObject? WifeLayer3Shirt_Object;
    public GameObject? WifeApple_Object;
    public GameObject? MotherKey_Object;
    public GameObject? MotherDiamondRing_Object;
    public GameObject? BoyWatch_Object;
    public GameObject? BoyDumbbell_Object;

    private static GameplayController? Play => GameplayController.Instance;

    /// <summary>The HUD counts the things taken off; the hint lines name no record, so no base step counts.</summary>
    public override int? StepsToWin => COUNT_MAX;

    /// <summary>The weight each drop record takes off; 0 for the three that only show something.</summary>
    public static readonly int[] KgByRecord = [20, 30, 15, 20, 30, 30, 30, 50, 20, 15, 20, 40, 0, 50, 0, 30, 0, 100];

    public IEnumerable<ContentRule> ContentRules()
    {
        yield return ContentRule.CountEquals(nameof(ItemTargetDragDrops), ItemTargetDragDrops.Length, COUNT_MAX, "each of the 18 things empties its slot as its drag starts");
        yield return ContentRule.CountEquals(nameof(BaseItemTargetInfos), BaseItemTargetInfos?.Length ?? 0, COUNT_MAX, "each of the 18 drops takes its weight off and counts");
        foreach (var rule in ContentRule.EachCompletesOnce(BaseItemTargetInfos)) yield return rule;
        foreach (var key in new[] { WeightKey, Choice1Key, Choice2Key, Fail1Key, Fail2Key })
            yield return ContentRule.EnglishText(key, key);
    }

    /// <summary>The slots drag-start <paramref name="id"/> empties (none for 12, whose thing is a picture of the level).</summary>
    public string[] SlotsOfDrag(int id) => id switch
    {
        0 => [Slot_WifeWig_1, Slot_WifeWig_2],
        1 => [Slot_WifeCoat],
        2 => [Slot_WifeBracelet],
        3 => [Slot_WifeClogs],
        4 => [Slot_WifeLayer1Shirt],
        5 => [Slot_WifeLayer2Shirt],
        6 => [Slot_WifeLayer3Shirt],
        7 => [Slot_WifeApple],
        8 => [Slot_MotherCoat],
        9 => [Slot_MotherKey],
        10 => [Slot_MotherHairCurlers],
        11 => [Slot_MotherApple],
        13 => [Slot_MotherDiamondRing],
        14 => [Slot_BoyRightSleeve],
        15 => [Slot_BoyWatch],
        16 => [Slot_BoyLeftSleeve],
        17 => [Slot_BoyDumbbell],
        _ => [],
    };

    /// <summary>What drop record <paramref name="id"/> shows besides the weight.</summary>
    public GameObject? ObjectOfDrop(int id) => id switch
    {
        1 => WifeLayer1Shirt_Object,
        4 => WifeLayer2Shirt_Object,
        5 => WifeLayer3Shirt_Object,
        6 => WifeApple_Object,
        8 => MotherKey_Object,
        12 => MotherDiamondRing_Object,
        14 => BoyWatch_Object,
        16 => BoyDumbbell_Object,
        _ => null,
    };

    public override void InitLevel()
    {
        // The level wires its targets itself: drag starts by id, drops with their completion flag.
        var callbacks = new Action[] { () => Choose("drop2", "idle_drop2", Fail1Key), () => Choose("drop1", "idle_drop1", Fail2Key) };
        var labels = new[] { LocalizedTexts.GetText(Choice1Key), LocalizedTexts.GetText(Choice2Key) };
        var hud = Play?.UIGameplayController;
        if (ChooseGroupTemplate != null && hud != null)
        {
            ChooseGroupObject = hud.SpawnUIInLevel(ChooseGroupTemplate);
            ChooseGroupObject.GameObject.SetActive(true);
            ChooseGroupObject.Init(callbacks, labels);
        }
        PlayVoice(WeightKey);
        KgCount = MAX_COUNT_KG;
        hud?.ShowCountBox(CountText());
        foreach (var thing in ItemTargetDragDrops)
            if (thing != null)
            {
                int id = thing.id;
                thing.InitStartCallback(() => StartDrag(id));
            }
        foreach (var record in BaseItemTargetInfos ?? [])
            if (record?.BaseItemTarget is { } target)
            {
                var p = target.Transform.Position;
                target.Init(GetEndCallbackByID(record.ID, new Vector2(p.X, p.Y), true));
            }
        FirstSetUp();
    }

    protected override void OnLevelDestroyed()
    {
        if (ChooseGroupObject != null) Destroy(ChooseGroupObject.GameObject);
    }

    private string CountText() => string.Format(CountFormat, LocalizedTexts.GetText(WeightKey), KgCount);

    private IEnumerable<SkeletonAnimation> Family()
    {
        if (Anim != null) yield return Anim;
        foreach (var anim in FamilyAnims)
            if (anim != null) yield return anim;
    }

    private void HideChoices() => ChooseGroupObject?.GameObject.SetActive(false);

    /// <summary>A drag begins: the answers go for good and the thing leaves its person.</summary>
    public void StartDrag(int id)
    {
        HideChoices();
        foreach (var slot in SlotsOfDrag(id)) ClearSlot(slot);
    }

    private void ClearSlot(string slot)
    {
        foreach (var anim in Family())
            if (anim.Skeleton.FindSlot(slot) != null)
            {
                anim.ClearSlot(slot);
                return;
            }
        Engine.Log.Error($"Level '{Name}': no one of the family has the slot '{slot}'", this);
    }

    public override Action GetEndCallbackByID(int id, Vector2 pos, bool isComplete)
    {
        var baseAction = base.GetEndCallbackByID(id);
        return () =>
        {
            baseAction();
            if (id >= 0 && id < COUNT_MAX) Drop(id, pos);
            CountActive++;
            OnCompleteStep();
            if (CountActive > COUNT_MAX - 1) OnWin(1.5f);
        };
    }

    private void Drop(int id, Vector2 pos)
    {
        if (KgByRecord[id] > 0) ReduceKG(KgByRecord[id], pos);
        ObjectOfDrop(id)?.SetActive(true);
        if (id == 7) ClearSlot(Slot_WifeLayer4Shirt);
        if (id == 12)
        {
            foreach (var anim in Family()) anim.AnimationState.SetAnimation(0, "idle2", true);
            HideChoices();
        }
    }

    public void ReduceKG(int kgValue, Vector2 pos)
    {
        KgCount -= kgValue;
        Play?.UIGameplayController?.SetCountContent(CountText(), pos, kgValue, KgUnit);
    }

    /// <summary>A trap answer: the floor gives way under the family and the level is lost.</summary>
    private void Choose(string drop, string idleDrop, string failKey)
    {
        if (Play is not { isPlayingGame: true } play) return;
        foreach (var anim in Family())
        {
            anim.AnimationState.SetAnimation(0, drop, false);
            anim.AnimationState.AddAnimation(0, idleDrop, true, 0f);
        }
        CallDialog(failKey);
        play.GameLose(2, true, 180);
    }
}
