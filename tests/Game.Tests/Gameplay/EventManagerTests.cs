/*
 * Checks the static event hub with a table in which each row knows how to subscribe to one event,
 * how to raise it and what text a listener should then write. The tests take listeners from that
 * table or add their own, raise events and compare the heard list, whose order is the order of the
 * calls. The hub outlives each test instance, so the constructor and Dispose both reset it.
 */
using System.Numerics;
using Borvex;

namespace Game.Tests.Gameplay;

/// <summary>The level kit's event hub: each event reaches its own listeners, in order, over the list as it stood.</summary>
public class EventManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so this list starts empty without being cleared.
    /// </summary>
    private readonly List<string> _heard = new();

    public EventManagerTests() => GameStatics.ResetAll();

    public void Dispose() => GameStatics.ResetAll();

    /// <summary>
    /// Subscribe takes the sink as an argument, so one static row can write into the list of
    /// whichever test instance is running.
    /// </summary>
    private sealed record HubEvent(string Name, Action<Action<string>> Subscribe, Action Raise, string Heard);

    /// <summary>
    /// A null argument formats as nothing, which is why the MultiDestinationReach text ends at its
    /// colon.
    /// </summary>
    private static readonly HubEvent[] All =
    [
        new("StartLevel", hear => EventManager.StartLevel += x => hear($"StartLevel:{x}"), () => EventManager.RaiseStartLevel(7), "StartLevel:7"),
        new("EndLevel", hear => EventManager.EndLevel += x => hear($"EndLevel:{x}"), () => EventManager.RaiseEndLevel(8), "EndLevel:8"),
        new("Win", hear => EventManager.Win += () => hear("Win"), () => EventManager.RaiseWin(), "Win"),
        new("DisablePlayerActivities", hear => EventManager.DisablePlayerActivities += x => hear($"DisablePlayerActivities:{x}"), () => EventManager.RaiseDisablePlayerActivities(true), "DisablePlayerActivities:True"),
        new("CountDowning", hear => EventManager.CountDowning += x => hear($"CountDowning:{x}"), () => EventManager.RaiseCountDowning(9), "CountDowning:9"),
        new("CountDownZero", hear => EventManager.CountDownZero += () => hear("CountDownZero"), () => EventManager.RaiseCountDownZero(), "CountDownZero"),
        new("RenewCountDown", hear => EventManager.RenewCountDown += () => hear("RenewCountDown"), () => EventManager.RaiseRenewCountDown(), "RenewCountDown"),
        new("MultiDestinationReach", hear => EventManager.MultiDestinationReach += x => hear($"MultiDestinationReach:{x}"), () => EventManager.RaiseMultiDestinationReach(null!), "MultiDestinationReach:"),
        new("RemoveHint", hear => EventManager.RemoveHint += x => hear($"RemoveHint:{x}"), () => EventManager.RaiseRemoveHint("hint_key"), "RemoveHint:hint_key"),
        new("ShowSpriteHint", hear => EventManager.ShowSpriteHint += () => hear("ShowSpriteHint"), () => EventManager.RaiseShowSpriteHint(), "ShowSpriteHint"),
        new("ShowDragPictureHint", hear => EventManager.ShowDragPictureHint += () => hear("ShowDragPictureHint"), () => EventManager.RaiseShowDragPictureHint(), "ShowDragPictureHint"),
        new("ShowHint", hear => EventManager.ShowHint += () => hear("ShowHint"), () => EventManager.RaiseShowHint(), "ShowHint"),
        new("JumpToNextSticker", hear => EventManager.JumpToNextSticker += x => hear($"JumpToNextSticker:{x}"), () => EventManager.RaiseJumpToNextSticker(Vector3.One), "JumpToNextSticker:<1, 1, 1>"),
        new("PauseGame", hear => EventManager.PauseGame += x => hear($"PauseGame:{x}"), () => EventManager.RaisePauseGame(false), "PauseGame:False"),
        new("CompleteStepLevel", hear => EventManager.CompleteStepLevel += () => hear("CompleteStepLevel"), () => EventManager.RaiseCompleteStepLevel(), "CompleteStepLevel"),
    ];

    /// <summary>
    /// Only the names travel as theory data; the test finds the row again with Single, so a name
    /// used twice would throw.
    /// </summary>
    public static TheoryData<string> Names => new(All.Select(e => e.Name));

    [Theory]
    [MemberData(nameof(Names))]
    public void EachRaise_ReachesOnlyItsOwnEventsListeners_WithItsArgument(string name)
    {
        // Listeners go on all the events, not just the one raised, so a raise wired to a wrong or
        // second event shows up as a wrong or extra entry.
        foreach (var e in All) e.Subscribe(_heard.Add);
        var hub = All.Single(e => e.Name == name);
        hub.Raise();
        Assert.Equal([hub.Heard], _heard);
    }

    [Fact]
    public void ARaise_RunsTheListAsItStoodWhenItBegan_InSubscriptionOrder()
    {
        // Named local functions, because removing a handler needs a delegate equal to the one
        // added; two separate lambdas wouldn't match.
        void B(bool _) => _heard.Add("B");
        void C(bool _) => _heard.Add("C");
        EventManager.DisablePlayerActivities += _ =>
        {
            _heard.Add("A");
            EventManager.DisablePlayerActivities -= B;
            EventManager.DisablePlayerActivities += C;
        };
        EventManager.DisablePlayerActivities += B;

        EventManager.RaiseDisablePlayerActivities(true);
        Assert.Equal(["A", "B"], _heard);
        _heard.Clear();
        EventManager.RaiseDisablePlayerActivities(true);
        // This second raise starts from A, C. A adds another C while it runs, but that one would
        // be heard only from a third raise on.
        Assert.Equal(["A", "C"], _heard);
    }

    [Fact]
    public void Unsubscribing_RemovesTheFirstRegistrationOfThatHandler()
    {
        void A() => _heard.Add("A");
        void B() => _heard.Add("B");
        EventManager.CompleteStepLevel += A;
        EventManager.CompleteStepLevel += B;
        EventManager.CompleteStepLevel += A;
        // From A, B, A this must leave B, A. Subtracting from a plain C# delegate removes the last
        // match and would leave A, B, so the hub's removal can't be swapped for that.
        EventManager.CompleteStepLevel -= A;
        EventManager.RaiseCompleteStepLevel();
        Assert.Equal(["B", "A"], _heard);
    }

    [Fact]
    public void AReset_DropsEveryListener_AndARaiseWithNoneDoesNothing()
    {
        foreach (var e in All) e.Subscribe(_heard.Add);
        GameStatics.ResetAll();
        foreach (var e in All) e.Raise();
        Assert.Empty(_heard);
    }
}
