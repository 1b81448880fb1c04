/*
 * Checks the food-serving level through its scripts and then rule by rule. Level31Tests plays
 * whole runs in a LevelApp: the win, and two wrong servings whose eater's animations are sampled
 * on fixed steps. Level31RulesTests builds a Level_31 with two receivers on an EngineHarness and
 * completes them by hand, so the hint, the count and what is left in HintDict can be read between
 * servings.
 */
using Borvex;
using Borvex.LevelRunner;
using Engine;
using Engine.Animation;
using TestKit;

namespace Levels.Tests;

/// <summary>The food-serving level played by its scripts: ten right servings win, one wrong serving loses with its line.</summary>
public class Level31Tests
{
    private const string Key = "level_31";

    private static LevelRunResult Play(LevelApp app, string script) =>
        new LevelRunner(app.H.Engine).Run(SolutionScript.Load(Path.Combine(SolutionScripts.DefaultRoot, Key, script + ".json")));

    [Fact]
    public void TheWinningScript_ServesAllTen_AndLeavesNoHint()
    {
        using var app = new LevelApp();

        var result = Play(app, "win");

        Assert.True(result.Passed, result.Failure);
        var level = Assert.IsType<Level_31>(GameplayController.Instance!.currentLevel);
        Assert.Equal((10, 0, 0, ""), (level.count, level.HintDict.Count, level.SpechDict.Count, level.GetHintKeyLocalize()));
    }

    [Theory]
    [InlineData("lose-1", "Girl", Level_31.GirlWrongKey)]
    [InlineData("lose-2", "Monk", Level_31.MonkWrongKey)]
    public void AWrongDish_LosesAtOnce_WithTheEatersLine_AndSulks(string script, string eater, string line)
    {
        using var app = new LevelApp();
        // The eater's animations over the run, each change once: upset, sulking, then back to waiting.
        var played = new List<string?>();
        void Sample()
        {
            // The chain yields null while no level or eater exists yet; SkipWhile below drops
            // those entries with everything else before the upset.
            var now = GameplayController.Instance?.currentLevel?.Transform.Find(eater)?.GetComponent<SkeletonAnimation>()?.CurrentAnimationName();
            if (played.Count == 0 || played[^1] != now) played.Add(now);
        }
        app.H.Engine.FixedStepCompleted += Sample;
        var result = Play(app, script);
        // The run ends at the lose popup; the eater sulks on behind it.
        app.H.RunFor(2.5f);
        app.H.Engine.FixedStepCompleted -= Sample;

        Assert.True(result.Passed, result.Failure);
        var level = Assert.IsType<Level_31>(GameplayController.Instance!.currentLevel);
        Assert.Equal(LocalizedTexts.GetText(line), UIGameplayController.Instance!.SpeechText!.Value);
        // Ensures a real line was found; otherwise the equality above could hold with the bare key
        // on both sides.
        Assert.NotEqual(line, LocalizedTexts.GetText(line));
        Assert.Equal(new string?[] { Level_31.UpsetAnim, Level_31.UpsetLoopAnim, Level_31.IdleAnim }, played.SkipWhile(a => a != Level_31.UpsetAnim).ToArray());
        Assert.True(level.count < Level_31.MAX_COUNT);
    }
}

/// <summary>
/// The controller on a small fixture: a level with its two receivers and nothing else, served by completing the
/// receivers as a dropped dish does (its number handed over first).
/// </summary>
public class Level31RulesTests : IDisposable
{
    private readonly EngineHarness _h = new();
    private readonly Level_31 _level;
    private readonly ItemTargetTypeTrigger _girl, _monk;

    public Level31RulesTests()
    {
        var root = _h.Spawn("Level_31");
        _level = root.AddComponent<Level_31>();
        _level.LevelType = LevelType.AcrossTheRiver;
        _girl = Receiver("Girl", root);
        _monk = Receiver("Monk", root);
        // The ids run from 0 to 17, and only the two eaters get a target here. The records must be
        // in place before InitLevel, after which Serve relies on both receivers having a
        // CallbackEnd.
        var records = Enumerable.Range(0, 18).Select(i => new BaseItemTargetInfo { ID = i }).ToArray();
        records[Level_31.GirlTargetId].BaseItemTarget = _girl;
        records[Level_31.MonkTargetId].BaseItemTarget = _monk;
        _level.BaseItemTargetInfos = records;
        _level.InitLevel();
    }

    private ItemTargetTypeTrigger Receiver(string name, GameObject root)
    {
        var target = _h.Spawn(name, root.Transform).AddComponent<ItemTargetTypeTrigger>();
        target.IsNotDisableBox2D = true;
        return target;
    }

    /// <summary>
    /// The dish number goes in before the callback, which depends on it. IsMonkFood picks the
    /// receiver, so this helper makes only right servings.
    /// </summary>
    private void Serve(int dish)
    {
        var receiver = Level_31.IsMonkFood(dish) ? _monk : _girl;
        receiver.idObjectTriggerCurrent = dish;
        receiver.CallbackEnd!.Invoke();
    }

    [Fact]
    public void TheHint_NamesTheFirstDishNotYetServed_InTableOrder()
    {
        // The table runs by dish number, 10 to 19, though the hint numbers do not. After 15 the
        // hint stays at 1, since 10 is still waiting; after 10 it moves to 3, the hint of 11;
        // after 14 it goes to 6, the hint of 17, as 15 and 16 are already served.
        var hints = new List<string> { _level.GetHintKeyLocalize() };
        foreach (int dish in new[] { 15, 10, 11, 16, 12, 13, 14, 17, 18, 19 })
        {
            Serve(dish);
            hints.Add(_level.GetHintKeyLocalize());
        }

        Assert.Equal(
        [
            "s_hint_31_1", "s_hint_31_1", "s_hint_31_3", "s_hint_31_5", "s_hint_31_5", "s_hint_31_8",
            "s_hint_31_9", "s_hint_31_6", "s_hint_31_7", "s_hint_31_10", "",
        ], hints);
        Assert.Equal(10, _level.count);
    }

    [Fact]
    public void ADishServedAgain_CountsNothing()
    {
        // Repeats of dish 10 would reach the winning count if they were counted. With only 10 and
        // 15 served, two of ten hints are gone, leaving 8, and next in line is 11 with hint 3.
        for (int i = 0; i < Level_31.MAX_COUNT; i++) Serve(10);
        Serve(15);
        Serve(15);

        Assert.Equal(2, _level.count);
        Assert.Equal("s_hint_31_3", _level.GetHintKeyLocalize());
        Assert.Equal(8, _level.HintDict.Count);
    }

    [Theory]
    [InlineData(11, true)]
    [InlineData(12, false)]
    public void APlateTarget_ShowsTheDishItGot_AndHides(int dish, bool shown)
    {
        var root = _level.GameObject;
        var plate = _h.Spawn("Plate", root.Transform).AddComponent<ItemTargetTypeTrigger>();
        plate.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 0);
        // Twelve pictures give indexes 0 to 11, so dish 11 is the last with a picture and 12 lies
        // just past the end: the plate still hides, but picture 11 stays hidden.
        var pictures = Enumerable.Range(0, 12).Select(i => _h.Spawn("Dish" + i, root.Transform)).ToArray();
        foreach (var picture in pictures) picture.SetActive(false);
        _level.FoodArray = pictures;
        _level.BaseItemTargetInfos![3].BaseItemTarget = plate;
        // The plate is added after InitLevel has run, so its end callback is fetched and handed
        // over by hand.
        plate.Init(_level.GetEndCallbackByID(3));
        plate.idObjectTriggerCurrent = dish;

        plate.CallbackEnd!.Invoke();

        Assert.False(plate.GameObject.ActiveSelf);
        Assert.Equal(shown, pictures[11].ActiveSelf);
        if (shown) Assert.Equal(plate.Transform.LocalPosition, pictures[11].Transform.LocalPosition);
        Assert.Equal(0, _level.count);
    }

    public void Dispose() => _h.Dispose();
}
