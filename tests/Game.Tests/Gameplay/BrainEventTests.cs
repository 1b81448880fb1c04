/*
 * Checks the typed event and the shared event hub against a booted app. One test builds its own
 * event and destroys a listener's owner before raising it; the other subscribes to three hub
 * events, clears them in one call and raises them again. The hub is static, so each test boots its
 * own app and disposes it afterwards.
 */
using Engine;
using Game.Tests.Shell;

namespace Game.Tests.Gameplay;

/// <summary>The brain event hub: listeners in order, a destroyed owner skipped, and one call that empties every event.</summary>
public sealed class BrainEventTests : IDisposable
{
    private readonly AppBoot _app = new AppBoot().Boot();

    public void Dispose() => _app.Dispose();

    private sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = new();
        public void On(int a, string b, float c, bool d) => Heard.Add($"{a} {b} {c} {d}");
    }

    [Fact]
    public void FourArguments_ReachTheLiveListenersInOrder_ADestroyedOwnerIsSkipped()
    {
        var e = new Brain.Event<int, string, float, bool>();
        var heard = new List<string>();
        var gone = new GameObject("gone").AddComponent<Listener>();
        e.AddListener((a, b, c, d) => heard.Add("first " + a));
        e.AddListener(gone.On);
        e.AddListener((a, b, c, d) => heard.Add($"last {b} {c} {d}"));
        // Destroyed at once, so the owner is already gone when the event is raised with no engine
        // step in between.
        EngineObject.DestroyImmediate(gone.GameObject);

        e.Invoke(1, "x", 2.5f, true);

        Assert.Equal(["first 1", "last x 2.5 True"], heard);
        Assert.Empty(gone.Heard);
    }

    [Fact]
    public void ClearDelegates_EmptiesEveryEventOfTheHub()
    {
        // One counter serves three events, so a single listener left behind makes it nonzero.
        int calls = 0;
        Brain.GameEvent.OnWinGame += () => calls++;
        Brain.GameEvent.OnShowTime += (_, _) => calls++;
        Brain.GameEvent.OnChangTimeline += (_, _, _) => calls++;

        Brain.GameEvent.ClearDelegates();
        Brain.GameEvent.OnWinGame.Invoke();
        Brain.GameEvent.OnShowTime.Invoke(1, 2);
        Brain.GameEvent.RaiseChangTimeline(null, 1, 2);

        Assert.Equal(0, calls);
    }
}
