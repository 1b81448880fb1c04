/*
 * Pins down when skeleton animations start, complete, end and fire events, by stepping an engine
 * harness in fixed frames. Spawn makes a skeleton whose callbacks write to a shared journal
 * through Note, each line stamped with game time, and Run advances the clock. Tests then compare
 * journal lines, so both the times and the order of callbacks matter. The expected times show idle
 * and wave lasting one second a pass. xUnit makes a new instance for each test, so the harness and
 * the journal start empty.
 */
using Engine.Animation;
using TestKit;

namespace Engine.Tests.Animation;

/// <summary>Tracks, queues and callbacks of a skeleton component stepped on the virtual clock (quarter-second frames, exact in binary).</summary>
public class AnimationStateTests : IDisposable
{
    private const float Dt = 0.25f;
    private readonly EngineHarness _h = new();
    private readonly List<string> _journal = new();

    public AnimationStateTests() => _h.LoadScene("Main");

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Listeners are attached before the test plays anything, so the journal includes the first
    /// start. Passing data replaces the fixture's skeleton.
    /// </summary>
    private SkeletonAnimation Spawn(SkeletonData? data = null)
    {
        var skeleton = _h.Spawn("figure").AddComponent<SkeletonAnimation>();
        skeleton.SkeletonData = data ?? SkeletonFixture.Load();
        var state = skeleton.AnimationState;
        state.Start += e => Note("start", e);
        state.Complete += e => Note("complete", e);
        state.End += e => Note("end", e);
        state.Event += (e, ev) => Note("event " + ev.Name, e);
        return skeleton;
    }

    /// <summary>
    /// Lines read like "1.00 complete wave"; the tests match them as text, so a change of format
    /// here breaks their expectations.
    /// </summary>
    private void Note(string what, TrackEntry e) => _journal.Add($"{_h.Engine.Time.GameTime:0.00} {what} {e.Animation.Name}");

    private void Run(float seconds) => _h.RunFor(seconds, Dt);

    [Fact]
    public void LoopingEntry_CompletesAtEveryLoopEnd_AndKeepsPlaying()
    {
        var skeleton = Spawn();
        skeleton.PlayAnimation("idle", loop: true);
        Run(3.5f);
        // Start is raised by the first frame, at 0.25, and not by the call to PlayAnimation at
        // 0.00. The first frame still moves the animation on, so the first pass ends at 1.00.
        Assert.Equal(["0.25 start idle", "1.00 complete idle", "2.00 complete idle", "3.00 complete idle"], _journal);
        Assert.Equal("idle", skeleton.CurrentAnimationName());
    }

    [Fact]
    public void QueuedAfterAOnceEntry_StartsWhenItCompletes_ThenLoopsWithACompleteEachPass()
    {
        var skeleton = Spawn();
        skeleton.PlayAnimation("wave", loop: false);
        // With no delay given, the queued entry waits for the one before it to complete.
        var queued = skeleton.QueueAnimation("idle", loop: true)!;
        int queuedCompletes = 0;
        queued.Complete += _ => queuedCompletes++;
        Run(0.5f);
        Assert.Equal("wave", skeleton.CurrentAnimationName());
        Run(2.5f);
        Assert.Equal("idle", skeleton.CurrentAnimationName());
        // Idle takes over at 1.00 and 3 seconds are run in all, so its passes end at 2.00 and
        // 3.00.
        Assert.Equal(2, queuedCompletes);
        // Wave's start and the animation events are filtered out. What remains shows the handover
        // within one frame: complete, then end, then the next start.
        Assert.Equal(
            ["1.00 complete wave", "1.00 end wave", "1.00 start idle", "2.00 complete idle", "3.00 complete idle"],
            _journal.Where(l => !l.Contains("event") && !l.EndsWith("start wave")));
    }

    [Fact]
    public void QueuedAfterALoopingEntry_WaitsForTheEndOfThePassInProgress()
    {
        var skeleton = Spawn();
        skeleton.PlayAnimation("idle", loop: true);
        Run(1.5f);
        // Queued at 1.50, halfway through idle's second pass, so wave has to wait until that pass
        // ends at 2.00: idle is still current at 1.75.
        skeleton.QueueAnimation("wave", loop: false);
        Run(0.25f);
        Assert.Equal("idle", skeleton.CurrentAnimationName());
        Run(0.25f);
        Assert.Equal("wave", skeleton.CurrentAnimationName());
        Assert.Contains("2.00 start wave", _journal);
    }

    [Fact]
    public void QueueWithAPositiveDelay_CountsFromThePreviousEntrysStart()
    {
        var skeleton = Spawn();
        skeleton.PlayAnimation("idle", loop: true);
        // A delay of 0.5 cuts in halfway through idle's first pass, where an entry queued without
        // a delay would wait until 1.00.
        skeleton.QueueAnimation("wave", loop: false, delay: 0.5f);
        Run(0.5f);
        Assert.Equal("wave", skeleton.CurrentAnimationName());
    }

    [Fact]
    public void Events_FireOnTheFrameThatReachesThem_AtZeroOnTheFirstFrame_AndAgainEveryLoop()
    {
        var skeleton = Spawn();
        skeleton.PlayAnimation("wave", loop: true);
        Run(2.0f);
        // Hello sits at the start of wave, step in the middle and bye at the end. On the frame at
        // 1.00 one pass ends and the next begins, so bye and hello both fire, in that order. The
        // slice strips the trailing animation name.
        Assert.Equal(
            ["0.25 event hello", "0.50 event step", "1.00 event bye", "1.00 event hello", "1.50 event step", "2.00 event bye", "2.00 event hello"],
            _journal.Where(l => l.Contains("event")).Select(l => l[..^" wave".Length]));
        // Each pass: its events, then its completion.
        int bye = _journal.IndexOf("1.00 event bye wave"), complete = _journal.IndexOf("1.00 complete wave");
        Assert.True(bye < complete && complete < _journal.IndexOf("1.00 event hello wave"));
    }

    [Fact]
    public void EventBetweenFrames_FiresOnTheLaterFrame_WithItsValues()
    {
        var skeleton = Spawn();
        var seen = new List<(double, int)>();
        skeleton.AnimationState.Event += (_, e) => seen.Add((_h.Engine.Time.GameTime, e.Int));
        skeleton.PlayAnimation("jump", loop: false);
        // Three frames of 0.125 reach 0.375, short of the event; the fourth reaches 0.5 and fires
        // it once, with its integer value 3.
        _h.RunFor(0.375f, 0.125f);
        Assert.Empty(seen);
        _h.Step(1, 0.125f);
        Assert.Equal([(0.5, 3)], seen);
    }

    [Fact]
    public void AnimationEvents_RunTheEventListBoundUnderTheirName()
    {
        var skeleton = Spawn();
        int steps = 0, hellos = 0;
        skeleton.AnimationEvents.Add(new Engine.Content.NamedSceneEvent { Name = "step" });
        skeleton.AnimationEvents.Add(new Engine.Content.NamedSceneEvent { Name = "hello" });
        skeleton.AnimationEvents[0].Event.AddListener(() => steps++);
        skeleton.AnimationEvents[1].Event.AddListener(() => hellos++);
        skeleton.PlayAnimation("wave", loop: true);
        // In 1.75 seconds wave passes step at 0.5 and 1.5 and hello at 0 and 1.0, so both counts
        // are 2. Bye has no entry in the list and runs nothing.
        Run(1.75f);
        Assert.Equal((2, 2), (steps, hellos));
    }

    [Fact]
    public void SettingReplacesAndEndsTheCurrentEntry_DroppingTheQueue_ClearingEndsIt()
    {
        var skeleton = Spawn();
        skeleton.PlayAnimation("idle", loop: true);
        var dropped = skeleton.QueueAnimation("wave", loop: false)!;
        bool droppedStarted = false;
        dropped.Start += _ => droppedStarted = true;
        Run(0.5f);
        // Replacing idle ends it at once, at 0.50, and discards the queued wave, while jump's own
        // start waits for the next frame at 0.75.
        skeleton.PlayAnimation("jump", loop: false);
        Assert.Equal("jump", skeleton.CurrentAnimationName());
        Run(2f);
        Assert.False(droppedStarted);
        Assert.Equal("jump", skeleton.CurrentAnimationName());
        // A finished one-shot stays current on its track. Its end is raised when ClearTracks
        // removes it at 2.50, long after its completion at 1.00.
        Assert.True(skeleton.AnimationState.GetCurrent(0)!.IsComplete);
        skeleton.ClearTracks();
        Assert.Null(skeleton.CurrentAnimationName());
        Assert.Equal(["0.25 start idle", "0.50 end idle", "0.75 start jump", "1.00 event land jump", "1.00 complete jump", "2.50 end jump"], _journal);
    }

    [Fact]
    public void ACompleteListener_MayPlayTheNextAnimation()
    {
        var skeleton = Spawn();
        var entry = skeleton.PlayAnimation("wave", loop: false)!;
        // The listener replaces the entry whose callback is still running; wave must still get its
        // end on that same frame.
        entry.Complete += _ => skeleton.PlayAnimation("idle", loop: true);
        Run(1.5f);
        Assert.Equal("idle", skeleton.CurrentAnimationName());
        Assert.Contains("1.00 end wave", _journal);
    }

    [Fact]
    public void Tracks_AreIndependent_AndHigherTracksPoseOverLowerOnes()
    {
        var skeleton = Spawn();
        skeleton.PlayAnimation("idle", loop: true);
        skeleton.PlayAnimation("jump", loop: false, track: 1);
        // Jump does not loop and is finished by now, yet it still counts as current on track 1
        // until that track is cleared.
        Run(0.5f);
        Assert.Equal(("idle", "jump"), (skeleton.CurrentAnimationName(0), skeleton.CurrentAnimationName(1)));
        skeleton.ClearTrack(1);
        Assert.Equal(("idle", (string?)null), (skeleton.CurrentAnimationName(0), skeleton.CurrentAnimationName(1)));
    }

    [Fact]
    public void DurationChange_MovesTheLoopEnd_AndALongerPassHoldsTheLastPose()
    {
        var skeleton = Spawn();
        Assert.True(skeleton.SetAnimationDuration("idle", 2f));
        // An unknown name is reported by the return value, without an exception.
        Assert.False(skeleton.SetAnimationDuration("nope", 2f));
        Assert.Equal(2f, skeleton.GetAnimationDuration("idle"));
        skeleton.PlayAnimation("idle", loop: true);
        Run(1.5f);
        // At 1.5 the animation is past its original one second, so the body keeps the 90 degrees
        // of its last key until the longer pass ends at 2.00.
        Assert.Equal(90f, skeleton.Skeleton.FindBone("body")!.Rotation, 3);
        Run(2.5f);
        Assert.Equal(["0.25 start idle", "2.00 complete idle", "4.00 complete idle"], _journal);
    }

    [Fact]
    public void TimeScale_SpeedsTheSkeletonUp_AndGameTimeScaleZeroStopsIt_UnlessUnscaled()
    {
        var fast = Spawn();
        fast.TimeScale = 2f;
        fast.PlayAnimation("idle", loop: true);
        Run(1f);
        // One second at double speed is two seconds of idle, hence two completions.
        Assert.Equal(2, _journal.Count(l => l.Contains("complete")));

        _h.Engine.Time.TimeScale = 0f;
        var before = fast.AnimationState.GetCurrent(0)!.TrackTime;
        Run(1f);
        Assert.Equal(before, fast.AnimationState.GetCurrent(0)!.TrackTime);
        // Unscaled time ignores the game's zero time scale but not the skeleton's own, so one more
        // second adds 2 to the track time.
        fast.UnscaledTime = true;
        Run(1f);
        Assert.Equal(before + 2f, fast.AnimationState.GetCurrent(0)!.TrackTime, 3);
    }

    [Fact]
    public void StartingAnimation_UsesTheDefaultLoopSetting_AndAnimationNameSetsWithIt()
    {
        // Uses the harness directly because Spawn would assign the data first; here the name and
        // loop flag are set before it, and assigning the data starts the animation.
        var skeleton = _h.Spawn("figure").AddComponent<SkeletonAnimation>();
        skeleton.Loop = false;
        skeleton.AnimationName = "wave";
        skeleton.SkeletonData = SkeletonFixture.Load();
        Assert.Equal(("wave", false), (skeleton.AnimationName, skeleton.AnimationState.GetCurrent(0)!.Loop));
        // Loop is read when a name is set, so it has to change before the name does.
        skeleton.Loop = true;
        skeleton.AnimationName = "idle";
        Assert.True(skeleton.AnimationState.GetCurrent(0)!.Loop);
        // An empty name clears the track instead of looking up an animation.
        skeleton.AnimationName = "";
        Assert.Null(skeleton.CurrentAnimationName());
    }

    [Fact]
    public void UnknownAnimation_LogsAWarning_AndLeavesTheTrackAlone()
    {
        var skeleton = Spawn();
        skeleton.PlayAnimation("idle", loop: true);
        Assert.Null(skeleton.PlayAnimation("nope", loop: true));
        Assert.Null(skeleton.QueueAnimation("nope", loop: true));
        Assert.Equal("idle", skeleton.CurrentAnimationName());
        // One warning comes from the play call and one from the queue call.
        Assert.Equal(2, _h.LogLines(LogLevel.Warning).Count(l => l.Contains("no animation 'nope'")));
    }
}
