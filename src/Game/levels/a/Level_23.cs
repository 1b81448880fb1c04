using Engine;
using Engine.Animation;

namespace Borvex;

/// <summary>The two skins of one left-or-right turn, by side (0 left, 1 right).</summary>
[Serializable]
public class LeftOrRightSkin
{
    public string[] skins = ["", ""];
}

/// <summary>
/// Six left-or-right picks in a shop: the assistant holds up two things per turn, the girl shows the one picked and
/// puts it on. After the sixth pick the second room shows her dressed in them with her date: won only when every
/// pick matched the turn's answer. Every pick counts a step, right or wrong, so the result shows only at the end.
/// </summary>
public class Level_23 : BaseLevel, IHintContent, IContentRules
{
    public const int Turns = 6;
    public const string CombinedSkin = "character-base";
    public const string BaseBody = "Body/Body", BaseFace = "Face/face1", BaseOutfit = "Outfit/outfit1";
    public const int WaitMs = 3000;

    public GameObject? room1, room2;
    public SkeletonAnimation? girlAnim, staffAnim, coupleAnim, npcAnim;
    public GameObject? itemTargetGroup;
    [NonSerialized] public int[] skinChooseArray = new int[Turns];
    [NonSerialized] public int indexStepCurrent;
    [NonSerialized] public bool isWin = true;
    public LeftOrRightSkin[] _girlRoom1Skins = [];
    public LeftOrRightSkin[] _girlRoom2Skins = [];
    public int[] correctAnswerSteps = [];
    public string[] hintKeyLocalize = [];
    public string winKeyLocalize = "";
    public string loseKeyLocalize = "";

    private static GameplayController? Play => GameplayController.Instance;

    /// <summary>One step per pick, counted by the level itself.</summary>
    public override int? StepsToWin => hintKeyLocalize.Length;

    public IEnumerable<ContentRule> ContentRules()
    {
        const string why = "the level indexes it by turn, six turns";
        yield return ContentRule.CountEquals(nameof(hintKeyLocalize), hintKeyLocalize.Length, Turns, why);
        yield return ContentRule.CountEquals(nameof(_girlRoom1Skins), _girlRoom1Skins.Length, Turns, why);
        yield return ContentRule.CountEquals(nameof(_girlRoom2Skins), _girlRoom2Skins.Length, Turns, why);
        yield return ContentRule.CountEquals(nameof(correctAnswerSteps), correctAnswerSteps.Length, Turns, why);
        yield return ContentRule.CountEquals(nameof(BaseItemTargetInfos), BaseItemTargetInfos?.Length ?? 0, 2, "the target's id is the side picked, 0 or 1");
        foreach (var rule in ContentRule.EachEnglishText(nameof(hintKeyLocalize), hintKeyLocalize)) yield return rule;
        yield return ContentRule.EnglishText(nameof(winKeyLocalize), winKeyLocalize);
        yield return ContentRule.EnglishText(nameof(loseKeyLocalize), loseKeyLocalize);
    }

    public override void InitLevel()
    {
        base.InitLevel();
        _ = SetUp();
    }

    public override Action GetEndCallbackByID(int id)
    {
        var baseAction = base.GetEndCallbackByID(id);
        return () =>
        {
            baseAction();
            _ = Pick(id);
        };
    }

    /// <summary>The current turn's hint; none (and free) once the six picks are made.</summary>
    public string GetHintKeyLocalize() => indexStepCurrent < hintKeyLocalize.Length ? hintKeyLocalize[indexStepCurrent] : "";

    private async Task SetUp()
    {
        girlAnim?.SetCombinedSkin(CombinedSkin, [BaseBody, BaseFace, BaseOutfit]);
        StaffSkin(SkeletonData.DefaultSkinName);
        if (!string.IsNullOrEmpty(KeyLocalize_StartLevel))
            Play?.UIGameplayController?.ShowSpeechUI(LocalizedTexts.GetText(KeyLocalize_StartLevel), 4f);
        itemTargetGroup?.SetActive(false);
        staffAnim?.PlayAnimation("begin", true);
        await Engine.Delays.Wait(WaitMs, LevelToken);
        NextItems();
    }

    /// <summary>The assistant holds up the next turn's two things, then the player may pick.</summary>
    public void NextItems()
    {
        StaffSkin("phase" + (indexStepCurrent + 1));
        var entry = staffAnim?.PlayAnimation("choose", false);
        if (entry == null)
        {
            itemTargetGroup?.SetActive(true);
            return;
        }
        entry.Complete += _ =>
        {
            staffAnim!.PlayAnimation("begin", true);
            itemTargetGroup?.SetActive(true);
        };
    }

    private async Task Pick(int side)
    {
        if (indexStepCurrent >= Turns || side is not (0 or 1)) return;
        skinChooseArray[indexStepCurrent] = side;
        if (indexStepCurrent < correctAnswerSteps.Length && side != correctAnswerSteps[indexStepCurrent]) isWin = false;
        indexStepCurrent++;
        itemTargetGroup?.SetActive(false);
        var entry = girlAnim?.PlayAnimation("choose" + (side + 1), false);
        if (entry != null)
            entry.Complete += _ =>
            {
                SetGirlRoom1Skin();
                girlAnim!.PlayAnimation("idle", true);
                StaffSkin(SkeletonData.DefaultSkinName);
            };
        if (indexStepCurrent < Turns)
        {
            await Engine.Delays.Wait(WaitMs, LevelToken);
            OnCompleteStep();
            NextItems();
            return;
        }
        if (Play != null) Play.isCountDown = false;
        await Engine.Delays.Wait(WaitMs, LevelToken);
        OnCompleteStep();
        await EndGame();
    }

    /// <summary>Dresses the girl in the shop in the picks so far; after the sixth she keeps the look of five.</summary>
    public void SetGirlRoom1Skin()
    {
        if (indexStepCurrent > 5 || girlAnim == null) return;
        girlAnim.SetCombinedSkin(CombinedSkin, GirlRoom1Parts());
    }

    /// <summary>The shop look after <see cref="indexStepCurrent"/> picks: the base face until the second, the base outfit until the fourth.</summary>
    public List<string> GirlRoom1Parts()
    {
        int n = indexStepCurrent;
        var parts = new List<string> { BaseBody };
        if (n <= 1) parts.Add(BaseFace);
        if (n <= 3) parts.Add(BaseOutfit);
        for (int i = 0; i < n && i < Turns; i++) parts.Add(SkinOf(_girlRoom1Skins, i));
        return parts;
    }

    /// <summary>Dresses the girl of the second room.</summary>
    public void SetGirlRoom2Skin() => coupleAnim?.SetCombinedSkin(CombinedSkin, GirlRoom2Parts());

    /// <summary>The second room's look: every pick but the second turn's.</summary>
    public List<string> GirlRoom2Parts() => new[] { 0, 2, 3, 4, 5 }.Select(i => SkinOf(_girlRoom2Skins, i)).ToList();

    private string SkinOf(LeftOrRightSkin[] table, int turn) =>
        turn < table.Length && table[turn]?.skins is { Length: 2 } pair ? pair[skinChooseArray[turn]] : "";

    private async Task EndGame()
    {
        SetGirlRoom2Skin();
        string key = isWin ? winKeyLocalize : loseKeyLocalize;
        Play?.UIGameplayController?.ShowSpeechUI(LocalizedTexts.GetText(key), 4f);
        coupleAnim?.PlayAnimation(isWin ? "win" : "lose", true);
        npcAnim?.PlayAnimation(isWin ? "win" : "lose", true);
        room1?.SetActive(false);
        room2?.SetActive(true);
        await Engine.Delays.Wait(WaitMs, LevelToken);
        if (isWin) OnWin(1.5f);
        else Play?.GameLose(GameplayController.LoseDelaySeconds, true, GameplayController.ReplaySeconds);
    }

    private void StaffSkin(string skin)
    {
        if (staffAnim == null) return;
        staffAnim.SetSkin(skin);
        staffAnim.SetSlotsToSetupPose();
    }
}
