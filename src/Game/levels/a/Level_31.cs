using Engine;
using Engine.Animation;

namespace Borvex;

/// <summary>
/// The food-serving level: ten foods go to the girl and the monk at the dining table; the monk eats only the
/// vegetarian five (ids 10 to 14), the girl the other five (15 to 19). Ten right servings win; one wrong serving
/// loses at once. The hint names the first food, in table order, not yet served.
/// </summary>
/// <remarks>
/// The level is a river-crossing kind, so the stage routes the hint button to <see cref="GetHintKeyLocalize"/>;
/// in that kind a dropped food goes back to its start and stays usable, so a food already served counts nothing
/// (it is no longer in <see cref="HintDict"/>) and the eaten food leaves the table.
/// </remarks>
public class Level_31 : BaseLevel, IHintContent
{
    public const int MAX_COUNT = 10;
    public const int GirlTargetId = 16;
    public const int MonkTargetId = 17;
    public const int LastPlateId = 9;
    public const string MonkWrongKey = "s_fail_31_1";
    public const string GirlWrongKey = "s_fail_31_2";
    public const string HappyAnim = "action1";
    public const string IdleAnim = "begin";
    public const string UpsetAnim = "action2";
    public const string UpsetLoopAnim = "end2";

    public SkeletonAnimation? BuddhistMonk_Anim;
    public SkeletonAnimation? Girl_Anim;
    public GameObject[] FoodArray = [];

    /// <summary>Hint key per food not yet served, in serving order of the hint; removing keeps the others' order.</summary>
    [NonSerialized] public OrderedDictionary<int, string> HintDict = new()
    {
        [10] = "s_hint_31_1", [11] = "s_hint_31_3", [12] = "s_hint_31_5", [13] = "s_hint_31_8", [14] = "s_hint_31_9",
        [15] = "s_hint_31_2", [16] = "s_hint_31_4", [17] = "s_hint_31_6", [18] = "s_hint_31_7", [19] = "s_hint_31_10",
    };

    /// <summary>Speech key per food not yet served; each is said at most once.</summary>
    [NonSerialized] public OrderedDictionary<int, string> SpechDict = new()
    {
        [10] = "s_dialog_31_1", [11] = "s_dialog_31_3", [12] = "s_dialog_31_5", [13] = "s_dialog_31_8", [14] = "s_dialog_31_9",
        [15] = "s_dialog_31_2", [16] = "s_dialog_31_4", [17] = "s_dialog_31_6", [18] = "s_dialog_31_7", [19] = "s_dialog_31_10",
    };

    [NonSerialized] public int count;

    /// <summary>The ten servings.</summary>
    public override int? StepsToWin => MAX_COUNT;

    private static GameplayController? Play => GameplayController.Instance;

    public static bool IsMonkFood(int food) => food is >= 10 and <= 14;

    public static bool IsGirlFood(int food) => food is >= 15 and <= 19;

    public override void InitLevel()
    {
        base.InitLevel();
        if (!string.IsNullOrEmpty(KeyLocalize_StartLevel))
            Play?.UIGameplayController?.ShowSpeechUI(LocalizedTexts.GetText(KeyLocalize_StartLevel), SpeechSeconds);
    }

    public override Action GetEndCallbackByID(int id)
    {
        var baseAction = base.GetEndCallbackByID(id);
        return () =>
        {
            baseAction();
            var record = BaseItemTargetInfos is { } records && id >= 0 && id < records.Length ? records[id] : null;
            if (id is >= 0 and <= LastPlateId && record?.BaseItemTarget is ItemTargetTypeTrigger plate) PutFoodOnPlate(plate);
            record?.UnityEvent?.Invoke();
            if (id == GirlTargetId && record?.BaseItemTarget is ItemTargetTypeTrigger girl) Serve(girl, Girl_Anim, IsGirlFood, IsMonkFood, GirlWrongKey);
            else if (id == MonkTargetId && record?.BaseItemTarget is ItemTargetTypeTrigger monk) Serve(monk, BuddhistMonk_Anim, IsMonkFood, IsGirlFood, MonkWrongKey);
            if (count > MAX_COUNT - 1) OnWin(1.5f);
        };
    }

    /// <summary>The first food not yet served names the hint; none when all are served.</summary>
    public string GetHintKeyLocalize() => HintDict.Count > 0 ? HintDict.GetAt(0).Value : "";

    private void PutFoodOnPlate(ItemTargetTypeTrigger plate)
    {
        int food = plate.idObjectTriggerCurrent;
        if (food >= 0 && food < FoodArray.Length && FoodArray[food] is { } picture)
        {
            picture.Transform.LocalPosition = plate.Transform.LocalPosition;
            picture.SetActive(true);
        }
        plate.GameObject.SetActive(false);
    }

    private void Serve(ItemTargetTypeTrigger receiver, SkeletonAnimation? eater, Func<int, bool> isRight, Func<int, bool> isWrong, string wrongKey)
    {
        int food = receiver.idObjectTriggerCurrent;
        if (isRight(food)) ServeRight(receiver, eater, food);
        else if (isWrong(food)) ServeWrong(eater, wrongKey);
    }

    private void ServeRight(ItemTargetTypeTrigger receiver, SkeletonAnimation? eater, int food)
    {
        // A food served once is eaten; serving it again (it comes back in this kind of level) counts nothing.
        if (!HintDict.Remove(food)) return;
        receiver.ObjectTriggerCurrent?.GameObject.SetActive(false);
        if (eater != null)
        {
            eater.PlayAnimation(HappyAnim, false);
            eater.QueueAnimation(IdleAnim, true);
        }
        if (SpechDict.Remove(food, out var speech))
        {
            PlayVoice(speech);
            Play?.UIGameplayController?.ShowSpeechUI(LocalizedTexts.GetText(speech), SpeechSeconds);
        }
        count++;
        OnCompleteStep();
    }

    private void ServeWrong(SkeletonAnimation? eater, string wrongKey)
    {
        Play?.UIGameplayController?.ShowSpeechUI(LocalizedTexts.GetText(wrongKey), SpeechSeconds);
        if (eater != null)
        {
            eater.PlayAnimation(UpsetAnim, false);
            eater.QueueAnimation(UpsetLoopAnim, true);
            eater.QueueAnimation(IdleAnim, true);
        }
        Play?.GameLose(GameplayController.LoseDelaySeconds, true, GameplayController.ReplaySeconds);
    }
}
