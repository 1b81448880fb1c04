using Borvex;
using TestKit;

// The game keeps app-wide state in statics (singleton slots, hubs), so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Game.Tests;

/// <summary>An engine harness that also clears the game's static state before and after each test.</summary>
public sealed class GameHarness : EngineHarness
{
    public GameHarness()
    {
        GameStatics.ResetAll();
        Journal.Clear();
    }

    public override void Dispose()
    {
        base.Dispose();
        GameStatics.ResetAll();
    }
}
