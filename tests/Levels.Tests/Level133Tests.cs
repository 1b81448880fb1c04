using Borvex;
using Borvex.LevelRunner;
using Engine;

namespace Levels.Tests;

/// <summary>Mum's seven questions played by their scripts: every question is asked, and the chooser's verdict ends it.</summary>
public class Level133Tests
{
    private const string Key = "Level_133";

    private static LevelRunResult Play(LevelApp app, string script, Action<int, SolutionStep?>? afterStep = null) =>
        new LevelRunner(app.H.Engine) { AfterStep = afterStep }.Run(SolutionScript.Load(Path.Combine(SolutionScripts.DefaultRoot, Key, script + ".json")));

    [Theory]
    [InlineData("win", true, 7)]
    // A wrong answer early still lets the six others be asked; the ending follows the verdict, not the count.
    [InlineData("lose-one-b", false, 6)]
    public void EveryQuestionIsAsked_AndTheEndingFollowsTheVerdict(string script, bool verdict, int struck)
    {
        using var app = new LevelApp();
        Level_133? level = null;
        var sidesOfA = new List<string>();
        var result = Play(app, script, (_, step) =>
        {
            level ??= GameplayController.Instance?.currentLevel as Level_133;
            if (step?.Do == "tap" && level != null) sidesOfA.Add(level.OptA!.Transform.Position.X < 0 ? "L" : "R");
        });

        Assert.True(result.Passed, result.Failure);
        Assert.NotNull(level);
        Assert.Equal(8, level.currentStep);
        Assert.Equal(verdict, OptionAnimation.WinCheck);
        Assert.Equal(struck, level.HintDataItems.Count(h => h.IsComplete));
        Assert.Equal(verdict, level.bg2!.Transform.GetChild(2).GameObject.ActiveSelf);
        // The right card changes sides on questions 2, 4, 5, 6 and 7.
        Assert.Equal(["L", "R", "R", "L", "R", "L", "R"], sidesOfA);
    }

    [Fact]
    public void AnEarlyTap_BeforeTheQuestionIsAsked_FindsTheCardsClosed()
    {
        using var app = new LevelApp();
        var result = Play(app, "win", (index, step) =>
        {
            if (index != 2 || GameplayController.Instance?.currentLevel is not Level_133 level) return;
            // Just after the first answer the next question is not yet asked: both cards refuse taps.
            Assert.All(new[] { level.OptA!, level.OptB! }, card => Assert.False(card.GetComponent<Engine.Physics.BoxCollider2D>()!.Enabled));
        });
        Assert.True(result.Passed, result.Failure);
    }
}
