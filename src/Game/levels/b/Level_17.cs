using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Tweening;

namespace Borvex;

/// <summary>
/// The wolf, the goat and the cabbage: the old man rows one of them at a time across the river. Dragged onto the
/// boat (target 0) an item rides with him when the HUD's crossing button sends him over; dragged off onto a bank
/// (targets 1 and 2) it stays there. Left alone on a bank, the goat eats the cabbage and the wolf eats the goat,
/// which loses at that departure; all three on the far bank wins. The hint is the current situation's line.
/// </summary>
/// <remarks>
/// A river-crossing kind: the framework puts a dropped item back where its drag began and records it on the
/// target before the level's action places it. Only the old man's transform moves; the boat is his child.
/// </remarks>
public class Level_17 : BaseLevel, IHintContent, IContentRules
{
    public enum ObjectType { Cabbage = 0, Goat = 1, Wolf = 2 }

    public enum Status { NONE = 0, Riverbank1 = 1, Riverbank2 = 2 }

    /// <summary>What a departure leaves behind.</summary>
    public enum Departure { Safe, GoatEatsCabbage, WolfEatsGoat }

    public const int BoatId = 0;
    public const int Bank1Id = 1;
    public const int Bank2Id = 2;
    public const string FirstHint = "s_hint_17_1";
    public const string GoatEatsKey = "s_fail_17_1";
    public const string WolfEatsKey = "s_fail_17_2";
    public const string SuccessKey = "s_success_17";
    public const float CrossingSeconds = 2f;
    public const int OnBoatOrder = 30;
    /// <summary>A cabbage aboard sits a little higher, over the boat's side.</summary>
    public const float CabbageLift = 0.5f;

    public AcrossTheRiverButton? AcrossTheRiverButtonTemplate;
    [NonSerialized] public AcrossTheRiverButton? AcrossTheRiverButtonObject;
    public Cabbage? Cabbage;
    public SkeletonAnimation? OldManAnim;
    public SkeletonAnimation? GoatAnim;
    public SkeletonAnimation? WolfAnim;
    public BoxCollider2D? BoatBox;
    public BoxCollider2D? Riverbank1Box;
    public BaseItemTarget? BaseItemTarget_Riverbank2;
    public Transform? BoatTrans;
    public Transform? TransPosOldman1;
    public Transform? TransPosOldman2;
    public Transform? TransPosWolf1;
    public Transform? TransPosWolf2;
    public Transform? TransPosGoat1;
    public Transform? TransPosGoat2;
    public Transform? TransPosBapCai1;
    public Transform? TransPosBapCai2;
    public BoxCollider2D? BoxCabbage;
    public BoxCollider2D? BoxGoat;
    public BoxCollider2D? BoxWolf;
    [NonSerialized] public string KeyHint = FirstHint;
    /// <summary>0 while the old man is at bank 1, 1 at bank 2.</summary>
    [NonSerialized] public int RiverbankOfOldManCurrent;
    [NonSerialized] public ItemTargetTypeTrigger? ItemTargetTrigerCurrent;
    [NonSerialized] public ObjectTrigger? ObjectTriggerOnBoatCurrent;
    [NonSerialized] public Dictionary<ObjectType, Status> ObjectTypeStatusDict = new()
    {
        [ObjectType.Cabbage] = Status.Riverbank1,
        [ObjectType.Goat] = Status.Riverbank1,
        [ObjectType.Wolf] = Status.Riverbank1,
    };

    /// <summary>Whether the boat is under way: the button is off and drops wait for the arrival.</summary>
    [NonSerialized] public bool IsCrossing;

    private static GameplayController? Play => GameplayController.Instance;

    private bool AtBank1 => RiverbankOfOldManCurrent == 0;

    public string GetHintKeyLocalize() => KeyHint;

    public IEnumerable<ContentRule> ContentRules()
    {
        yield return ContentRule.CountEquals(nameof(BaseItemTargetInfos), BaseItemTargetInfos?.Length ?? 0, 3, "the boat, bank 1 and bank 2 are targets 0, 1 and 2");
        if (BaseItemTargetInfos is { Length: > BoatId } records)
            yield return ContentRule.KeepsColliders($"{nameof(BaseItemTargetInfos)}[{BoatId}]", records[BoatId]?.BaseItemTarget,
                "the level switches the boat's drop area itself, and a refused boarding must leave the boat taking items");
        foreach (var key in new[] { FirstHint, "s_hint_17_2", "s_hint_17_3", "s_hint_17_4", GoatEatsKey, WolfEatsKey, SuccessKey })
            yield return ContentRule.EnglishText(key, key);
    }

    public override void InitLevel()
    {
        base.InitLevel();
        KeyHint = FirstHint;
        if (AcrossTheRiverButtonTemplate != null && Play?.UIGameplayController is { } hud)
        {
            AcrossTheRiverButtonObject = hud.SpawnUIInLevel(AcrossTheRiverButtonTemplate);
            AcrossTheRiverButtonObject.GameObject.SetActive(true);
            AcrossTheRiverButtonObject.Init(() =>
            {
                AcrossTheRiverButtonObject.SetInteractableButton(false);
                MoveBoat();
            });
        }
    }

    protected override void OnLevelDestroyed()
    {
        // The button lives on the HUD, which outlasts the level: it goes with it.
        if (AcrossTheRiverButtonObject != null) Destroy(AcrossTheRiverButtonObject.GameObject);
    }

    public override Action GetEndCallbackByID(int id)
    {
        var baseAction = base.GetEndCallbackByID(id);
        return () =>
        {
            baseAction();
            if (RecordTarget(id) is not { ObjectTriggerCurrent: { } current } target) return;
            if (id == BoatId) DropOnBoat(current);
            else if (id is Bank1Id or Bank2Id) DropOnBank(id, target, current);
        };
    }

    private ItemTargetTypeTrigger? RecordTarget(int id) =>
        BaseItemTargetInfos is { } records && id >= 0 && id < records.Length ? records[id]?.BaseItemTarget as ItemTargetTypeTrigger : null;

    private void DropOnBank(int id, ItemTargetTypeTrigger target, ObjectTrigger current)
    {
        ItemTargetTrigerCurrent = target;
        _ = SetBoxEnableAll();
        current.IsNotSetStartOrder = false;
        current.SetStartOrder();
        ObjectTriggerOnBoatCurrent = null;
        var type = (ObjectType)current.IDObject;
        ObjectTypeStatusDict[type] = id == Bank1Id ? Status.Riverbank1 : Status.Riverbank2;
        if (StandingPlace(type, id) is { } place) current.Transform.Position = new Vector3(place.Position.X, place.Position.Y, 0);
        if (BoatBox != null) BoatBox.Enabled = true;
        if (id == Bank2Id) BaseItemTarget_Riverbank2?.EnableBox(false);
        else if (Riverbank1Box != null) Riverbank1Box.Enabled = false;
        if (ObjectTypeStatusDict.Values.All(s => s == Status.Riverbank2))
        {
            Play?.UIGameplayController?.ShowSpeechUI(LocalizedTexts.GetText(SuccessKey), SpeechSeconds);
            OnWin(1.5f);
        }
        current.SetStartPosition();
    }

    private void DropOnBoat(ObjectTrigger current)
    {
        var status = ObjectTypeStatusDict[(ObjectType)current.IDObject];
        if ((AtBank1 && status == Status.Riverbank2) || (!AtBank1 && status == Status.Riverbank1))
        {
            current.ResetDefault();
            return;
        }
        if (BoatTrans == null) return;
        current.Transform.SetParent(BoatTrans, false);
        current.Transform.LocalPosition = Vector3.Zero;
        SetBoxStatus((ObjectType)current.IDObject);
        current.Transform.SetParent(BoatTrans.Parent?.Parent, true);
        if ((ObjectType)current.IDObject == ObjectType.Cabbage)
        {
            var local = current.Transform.LocalPosition;
            current.Transform.LocalPosition = new Vector3(local.X, local.Y + CabbageLift, 0);
        }
        current.IsNotSetStartOrder = true;
        if (BoatBox != null) BoatBox.Enabled = false;
        if (Riverbank1Box != null) Riverbank1Box.Enabled = AtBank1;
        BaseItemTarget_Riverbank2?.EnableBox(!AtBank1);
        current.SetOrderLayer(OnBoatOrder);
        current.SetStartPosition();
        ObjectTriggerOnBoatCurrent = current;
    }

    private Transform? StandingPlace(ObjectType type, int bank) => (type, bank) switch
    {
        (ObjectType.Wolf, Bank1Id) => TransPosWolf1,
        (ObjectType.Wolf, _) => TransPosWolf2,
        (ObjectType.Goat, Bank1Id) => TransPosGoat1,
        (ObjectType.Goat, _) => TransPosGoat2,
        (ObjectType.Cabbage, Bank1Id) => TransPosBapCai1,
        _ => TransPosBapCai2,
    };

    /// <summary>Only the loaded item's drag collider stays on.</summary>
    public void SetBoxStatus(ObjectType type)
    {
        if (BoxCabbage != null) BoxCabbage.Enabled = type == ObjectType.Cabbage;
        if (BoxGoat != null) BoxGoat.Enabled = type == ObjectType.Goat;
        if (BoxWolf != null) BoxWolf.Enabled = type == ObjectType.Wolf;
    }

    /// <summary>The three drag colliders on, off and on again a tenth of a second apart, so each finds what it lies on anew.</summary>
    public async Task SetBoxEnableAll()
    {
        SetDragBoxes(true);
        await Engine.Delays.Wait(100, LevelToken);
        SetDragBoxes(false);
        await Engine.Delays.Wait(100, LevelToken);
        SetDragBoxes(true);
    }

    private void SetDragBoxes(bool enabled)
    {
        foreach (var box in new[] { BoxCabbage, BoxGoat, BoxWolf })
            if (box != null) box.Enabled = enabled;
    }

    /// <summary>Who eats whom when the boat leaves with these statuses (an item aboard is NONE, on no bank).</summary>
    public static Departure Judge(Status cabbage, Status goat, Status wolf)
    {
        if (cabbage == goat && wolf != cabbage && cabbage != Status.NONE) return Departure.GoatEatsCabbage;
        if (goat == wolf && cabbage != goat && goat != Status.NONE) return Departure.WolfEatsGoat;
        return Departure.Safe;
    }

    /// <summary>The hint after an arrival at bank 1 with these statuses; <paramref name="current"/> otherwise.</summary>
    public static string HintOnArrival(string current, bool atBank1, Status cabbage, Status goat, Status wolf)
    {
        if (!atBank1) return current;
        if (goat == Status.Riverbank2 && cabbage == Status.Riverbank1 && wolf == Status.Riverbank1) return "s_hint_17_2";
        if (cabbage == Status.Riverbank1 && goat == Status.NONE && wolf == Status.Riverbank2) return "s_hint_17_3";
        if (cabbage == Status.Riverbank2 && goat == Status.Riverbank1 && wolf == Status.Riverbank2) return "s_hint_17_4";
        return current;
    }

    public void MoveBoat()
    {
        if (IsCrossing || OldManAnim == null || TransPosOldman1 == null || TransPosOldman2 == null) return;
        IsCrossing = true;
        var oldMan = OldManAnim.Transform;
        var destination = AtBank1 ? TransPosOldman2.Position : TransPosOldman1.Position;
        if (BoatBox != null) BoatBox.Enabled = false;
        if (ObjectTriggerOnBoatCurrent is { } aboard && BoatTrans != null)
        {
            aboard.Transform.SetParent(BoatTrans, true);
            ObjectTypeStatusDict[(ObjectType)aboard.IDObject] = Status.NONE;
        }
        switch (Judge(ObjectTypeStatusDict[ObjectType.Cabbage], ObjectTypeStatusDict[ObjectType.Goat], ObjectTypeStatusDict[ObjectType.Wolf]))
        {
            case Departure.GoatEatsCabbage:
                Play?.UIGameplayController?.ShowSpeechUI(LocalizedTexts.GetText(GoatEatsKey), SpeechSeconds);
                if (GoatAnim != null)
                {
                    GoatAnim.AnimationState.SetAnimation(0, "eat", false);
                    GoatAnim.AnimationState.AddAnimation(0, "idle", true, 0);
                }
                if (Cabbage != null) StartRoutine(Cabbage.Corroded(0.6f));
                ObjectTypeStatusDict[ObjectType.Cabbage] = Status.NONE;
                Play?.GameLose(2, true, 180);
                break;
            case Departure.WolfEatsGoat:
                Play?.UIGameplayController?.ShowSpeechUI(LocalizedTexts.GetText(WolfEatsKey), SpeechSeconds);
                if (WolfAnim?.AnimationState.SetAnimation(0, "eat", false) is { } eat)
                    eat.Complete += _ =>
                    {
                        GoatAnim?.AnimationState.SetAnimation(0, "die", false);
                        ObjectTypeStatusDict[ObjectType.Goat] = Status.NONE;
                        WolfAnim.AnimationState.SetAnimation(0, "idle2", true);
                    };
                Play?.GameLose(2, true, 180);
                break;
        }
        OldManAnim.AnimationState.SetAnimation(0, "move", true);
        oldMan.TweenPosition(destination, CrossingSeconds).SetLink(GameObject).OnComplete(Arrive);
    }

    private void Arrive()
    {
        if (BoatBox != null) BoatBox.Enabled = true;
        var aboard = ObjectTriggerOnBoatCurrent;
        if (aboard != null && BoatTrans != null)
        {
            aboard.Transform.SetParent(BoatTrans.Parent?.Parent, true);
            aboard.SetStartPosition();
        }
        else _ = SetBoxEnableAll();
        RiverbankOfOldManCurrent = 1 - RiverbankOfOldManCurrent;
        KeyHint = HintOnArrival(KeyHint, AtBank1, ObjectTypeStatusDict[ObjectType.Cabbage], ObjectTypeStatusDict[ObjectType.Goat], ObjectTypeStatusDict[ObjectType.Wolf]);
        if (Riverbank1Box != null) Riverbank1Box.Enabled = AtBank1 && aboard != null;
        BaseItemTarget_Riverbank2?.EnableBox(!AtBank1 && aboard != null);
        OldManAnim?.AnimationState.SetAnimation(0, "idle", true);
        IsCrossing = false;
        AcrossTheRiverButtonObject?.SetInteractableButton(true);
    }
}
