/*
 * Plays the sorting brain levels with solution scripts and checks the state that is left when the
 * runner returns. A callback after each script step samples what only shows during the run: the
 * current step, an advertisement overlay, the network in use. The tests cover a win through both
 * steps, a countdown that runs out into the revive popup, and the advertisement network a run
 * borrows.
 */
using Borvex;
using Borvex.LevelRunner;
using Brain;
using Engine;

namespace Levels.Tests;

/// <summary>The two sorting brain levels played by their scripts through the app's own road, from home to the end popup.</summary>
public class BrainSortLevelTests
{
    private static SolutionScript Script(string key, string name) =>
        SolutionScript.Load(SolutionScripts.PathOf(SolutionScripts.DefaultRoot, key, name));

    /// <summary>
    /// It is looked up on each use, so it follows the gameplay controller current at that moment.
    /// </summary>
    private static GameManager Runner => GameplayController.Instance!.GameManager_BrainChallenge!;

    [Theory]
    [InlineData("Brain_Sort_1", "Sort_01 Sort_02", true)]
    [InlineData("Brain_Sort_2", "Sort_03 Sort_04", false)]
    public void EachLevel_IsWonStepByStep_WithoutAnAdBetweenTheSteps_AndOpensTheNextLevelIfOneFollows(string key, string steps, bool nextFollows)
    {
        using var app = new LevelApp();
        var seen = new List<string>();
        bool adShown = false;
        var result = new LevelRunner(app.H.Engine)
        {
            AfterStep = (_, _) =>
            {
                // A name is added only when it differs from the last one, so many script actions
                // within one step leave a single entry.
                if (Runner.LevelCurrent is { } step && (seen.Count == 0 || seen[^1] != step.Name)) seen.Add(step.Name);
                // The flag is only ever raised, so an overlay seen after any one script step is
                // remembered to the end.
                adShown |= app.H.Engine.Scenes.FindObjectOfType<FullscreenAdOverlay>() is { GameObject.ActiveInHierarchy: true };
            },
        }.Run(Script(key, "win"));

        Assert.True(result.Passed, result.Failure);
        // Instances carry a clone suffix, which is removed to compare with the plain step names.
        Assert.Equal(steps, string.Join(' ', seen.Select(n => n.Replace("(Clone)", ""))));
        Assert.False(adShown, "no ad stands between a script's steps");
        var last = Assert.IsType<LevelSort>(Runner.LevelCurrent);
        Assert.Equal(last.maxValue + 1, last.slotSorts.Count(c => c.IsSuccess));
        int show = GameData.CurrentLevelData!.ShowId;
        var records = GameController.Instance!.BrainChallengeController;
        Assert.Equal(nextFollows, last.RuntimeLevelData != null);
        // Winning must unlock the level whose show number is one higher; the last level has no
        // such record to look up.
        if (nextFollows) Assert.Equal(LevelState.Unlock, records.GetLevelBrainDataByShowID(show + 1).CurrentLevelState);
    }

    [Fact]
    public void LeftAlone_TheFirstStepRunsOutOfTime_IntoTheReviveForMoreTime_WithTheStepStillInPlay()
    {
        using var app = new LevelApp();
        LevelSort? first = null;
        // The step object is kept after the first script action, so the check below can prove that
        // running out of time did not reload it.
        var result = new LevelRunner(app.H.Engine) { AfterStep = (n, _) => { if (n == 1) first = Runner.LevelCurrent as LevelSort; } }
            .Run(Script("Brain_Sort_1", "timeout"));

        Assert.True(result.Passed, result.Failure);
        var revive = RevivePopup.Instance!;
        Assert.False(revive.IsAddHeart, "a countdown run out offers more time, not a heart");
        Assert.True(revive.TimeObject!.ActiveSelf);
        Assert.Same(first, Runner.LevelCurrent);
        Assert.Equal(0, Runner.IndexStep);
    }

    [Theory]
    [InlineData(false, AdNetworkSettings.NoNetwork)]
    [InlineData(true, "simulated")]
    public void ARunsAdNetwork_FillsOnlyWhenItsScriptAsks_AndIsPutBackAfter(bool fill, string during)
    {
        using var app = new LevelApp();
        var script = Script("Brain_Sort_1", "timeout");
        script.AdFill = fill;
        // The script's last step is dropped, and the run's result is not checked; only the network
        // during and after it matters.
        script.Steps.RemoveAt(script.Steps.Count - 1);
        string? seen = null;
        // Only the first sample is kept, taken while the run is still going on.
        new LevelRunner(app.H.Engine) { AfterStep = (n, _) => seen ??= ServicePlatform.AdNetwork.Settings.Network }.Run(script);

        Assert.Equal(during, seen);
        Assert.Equal(AdNetworkSettings.NoNetwork, ServicePlatform.AdNetwork.Settings.Network);
    }
}
