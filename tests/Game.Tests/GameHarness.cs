using Borvex;
using Engine;
using TestKit;

// The game keeps app-wide state in statics (singleton slots, hubs), so its tests run one at a time in a process;
// `dotnet test` runs the assembly as several processes, each with its share of the tests (TestShards in the project).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: TestFramework("TestKit.ShardedTestFramework", "TestKit")]

namespace Game.Tests;

/// <summary>An engine harness that also clears the game's static state before and after each test.</summary>
public sealed class GameHarness : EngineHarness
{
    public GameHarness(ManualClock? clock = null, string? dataPath = null, string? appDataPath = null, SystemLanguage language = SystemLanguage.English)
        : base(clock: clock, dataPath: dataPath, appDataPath: appDataPath, language: language)
    {
        GameStatics.ResetAll();
        Journal.Clear();
    }

    /// <summary>
    /// Starts the app again over this run's data folder, with fresh statics and the same clock. A clean
    /// relaunch quits this run first (the engine saves its preferences); a crash leaves unsaved values behind.
    /// Dispose the first harness last: it owns the folder.
    /// </summary>
    public GameHarness Relaunch(bool crashed = false)
    {
        if (!crashed) Engine.Quit();
        return new GameHarness(Clock, DataPath ?? throw new InvalidOperationException("This harness has no data folder"));
    }

    public override void Dispose()
    {
        base.Dispose();
        GameStatics.ResetAll();
    }
}
