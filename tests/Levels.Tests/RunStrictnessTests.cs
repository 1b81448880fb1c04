/*
 * Plants one of three faults in a run that otherwise wins, and checks that the runner fails it and
 * names the fault. The fault is queued on the engine's tweens before Run is called, because Run
 * returns only when the play is over.
 */
using Borvex.LevelRunner;
using Engine;
using Engine.Animation;

namespace Levels.Tests;

/// <summary>A scripted run that reaches its outcome still fails on what a player should never meet.</summary>
public class RunStrictnessTests
{
    /// <summary>
    /// The first string picks the switch branch in the test; "missing text" has no case of its own
    /// and takes the default.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        // a fault made one second into the level's play, and what the failure says of it
        { "logged error", "an error was logged: boom" },
        { "unknown animation", "has no animation 'moonwalk'" },
        { "missing text", "'s_no_such_text', which English lacks" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AWinningRun_FailsOn(string fault, string said)
    {
        using var app = new LevelApp();
        var engine = app.H.Engine;
        engine.Tweens.DelayedCall(1f, () =>
        {
            switch (fault)
            {
                case "logged error":
                    engine.Log.Error("boom");
                    break;
                case "unknown animation":
                    // A skeleton that does exist is loaded, so the fault lies in the animation
                    // name alone.
                    var kid = engine.Content.LoadAsset<SkeletonData>("skeleton", "kid")!;
                    var skeleton = new GameObject(engine, "kid").AddComponent<SkeletonAnimation>();
                    skeleton.SkeletonData = kid;
                    skeleton.PlayAnimation("moonwalk", loop: false);
                    break;
                default:
                    Borvex.LocalizedTexts.GetText("s_no_such_text");
                    break;
            }
        });

        var result = new LevelRunner(engine).Run(SolutionScript.Load(SolutionScripts.PathOf(SolutionScripts.DefaultRoot, "test_three_targets")));

        Assert.False(result.Passed, fault);
        // The win is still reported, which shows that the failure comes from the fault and not
        // from a lost level.
        Assert.Equal("win (WinPopup)", result.Outcome);
        Assert.True(result.Failure!.Contains(said, StringComparison.Ordinal), result.Failure);
        // The shared table must be the current one after the run, so later text lookups do not go
        // through anything the run put in place.
        Assert.Same(Borvex.LocalizationTable.Instance, Borvex.LocalizedTexts.Current);
    }
}
