/*
 * Runs tweens, sequences and the transform and text shortcuts through engine frames and compares
 * values, callbacks, waits and lookups with times worked out by hand. A test builds its tweens,
 * advances the clock with Run or the harness, and asserts at checkpoints; some calls, such as From
 * or Kill, are checked with no frame in between because they act at once. xUnit creates a new
 * instance per test, so the harness is fresh and _value starts at 0. Where a tween must have
 * ended, the run often goes a little past its end so that rounding in the summed frame times does
 * not matter.
 */
using System.Collections;
using System.Numerics;
using Engine.Tweening;
using TestKit;

namespace Engine.Tests.Tweening;

public class TweenTests : IDisposable
{
    private readonly EngineHarness _h = new();
    private float _value;

    public TweenTests() => _h.LoadScene("Main");

    public void Dispose() => _h.Dispose();

    private TweenManager Tweens => _h.Engine.Tweens;

    /// <summary>
    /// Tweens the shared _value field, so two of these alive in one test would write over each
    /// other.
    /// </summary>
    private ValueTween<float, FloatMath> ValueTo(float end, float duration) => Tweens.To(() => _value, v => _value = v, end, duration);

    /// <summary>Steps frames of 0.05 s so checkpoints fall on exact times.</summary>
    private void Run(float seconds) => _h.RunFor(seconds, 0.05f);

    [Fact]
    public void DefaultEaseIsOutQuad_AndTheEndIsExact()
    {
        bool done = false;
        ValueTo(10f, 1f).OnComplete(() => done = true);
        Run(0.5f);
        // Out-quad at half time is 1 - 0.5 * 0.5 = 0.75, hence 7.5 of 10.
        Assert.Equal(7.5f, _value, 3);
        Run(0.5f);
        // Compared without a tolerance: the last frame must write the end value itself, not a sum
        // that comes close to it.
        Assert.Equal(10f, _value);
        Assert.True(done);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Delay_RelativeAndFrom()
    {
        _value = 5f;
        // Relative adds the given 2 to the start value 5, so the end is 7. The delay holds the
        // value at 5 for the first 0.5 s, and half of the 1 s tween then gives 6.
        ValueTo(2f, 1f).SetEase(Ease.Linear).SetRelative().SetDelay(0.5f);
        Run(0.5f);
        Assert.Equal(5f, _value, 3);
        Run(0.5f);
        Assert.Equal(6f, _value, 3);
        Run(0.6f);
        Assert.Equal(7f, _value);

        var t = _h.Spawn("t").Transform;
        t.LocalPosition = new Vector3(1, 1, 0);
        // From swaps the ends: the object jumps to the given position at once, before any frame,
        // and moves to where it stood.
        t.TweenLocalPosition(new Vector3(9, 1, 0), 1f).SetEase(Ease.Linear).From();
        Assert.Equal(new Vector3(9, 1, 0), t.LocalPosition);
        Run(1f);
        Assert.Equal(new Vector3(1, 1, 0), t.LocalPosition);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2, 10f, 2)]
    [InlineData(LoopType.Yoyo, 2, 0f, 2)]
    [InlineData(LoopType.Yoyo, 3, 10f, 3)]
    public void Loops_EndWhereTheirKindSays_WithAStepCallbackPerLoop(LoopType kind, int loops, float end, int steps)
    {
        int stepCount = 0;
        ValueTo(10f, 1f).SetEase(Ease.Linear).SetLoops(loops, kind).OnStepComplete(() => stepCount++);
        // At 1.5 s each row is half way through its second loop, so the value is 5 whether it is
        // rising again (Restart) or falling back (Yoyo). The next run goes 0.2 s past the last
        // loop.
        Run(1.5f);
        Assert.Equal(5f, _value, 3);
        Run(loops - 1.5f + 0.2f);
        Assert.Equal(end, _value);
        Assert.Equal(steps, stepCount);
    }

    [Fact]
    public void InfiniteLoops_RunUntilKilled()
    {
        var tween = ValueTo(1f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetId("spin");
        Run(10f);
        Assert.True(tween.IsPlaying);
        // 10 s of 0.5 s loops is 20. Kill returns the number of tweens it ended.
        Assert.Equal(20, tween.CompletedLoops);
        Assert.Equal(1, Tweens.Kill("spin"));
        Assert.False(tween.IsActive);
        tween.Complete(); // no end to jump to: nothing happens
    }

    [Fact]
    public void Sequence_AppendJoinInsertIntervalAndCallbacks_KeepTheirTimes()
    {
        var log = new List<string>();
        float a = 0, b = 0, c = 0;
        // Stamps each event with game time to one decimal, so the log checks the moment as well as
        // the order.
        void Mark(string what) => log.Add($"{what}@{_h.Engine.Time.GameTime:0.0}");
        var seq = Tweens.Sequence()
            .AppendCallback(() => Mark("begin"))
            .Append(Tweens.To(() => a, v => a = v, 1f, 1f).OnComplete(() => Mark("a")))
            .Join(Tweens.To(() => b, v => b = v, 1f, 0.5f).OnComplete(() => Mark("b")))
            .AppendInterval(0.5f)
            .AppendCallback(() => Mark("after interval"))
            .Insert(0.2f, Tweens.To(() => c, v => c = v, 1f, 0.3f).OnComplete(() => Mark("c")))
            .OnComplete(() => Mark("sequence"));
        // The appended second and the interval make 1.5 s. The joined part starts along with the
        // one before it, and the inserted one ends at 0.5, so neither adds length.
        Assert.Equal(1.5f, seq.Duration, 4);
        Assert.Equal(1, Tweens.ActiveCount); // the parts belong to the sequence

        Run(2f);
        // "begin" is due at time 0 but runs in the first frame, whose 0.05 s prints as 0.1. The
        // two parts that finish at 0.5 are logged in the order they were added.
        Assert.Equal(["begin@0.1", "b@0.5", "c@0.5", "a@1.0", "after interval@1.5", "sequence@1.5"], log);
        Assert.Equal((1f, 1f, 1f), (a, b, c));
    }

    [Fact]
    public void SequenceRestartLoop_RewindsItsParts_SoEarlierStartValuesWin()
    {
        var t = _h.Spawn("t").Transform;
        var seq = Tweens.Sequence()
            .Append(t.TweenLocalPositionX(1f, 0.5f).SetEase(Ease.Linear))
            .Append(t.TweenLocalPositionX(3f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2);
        Run(1.1f);
        // The second loop is 0.1 s into its first part, which takes 0.5 s from 0 to 1, so X is
        // 0.2. Had the parts not been rewound, the part would have started from the 3 left by the
        // loop before.
        Assert.Equal(0.2f, t.LocalPosition.X, 3);
        Run(1f);
        Assert.Equal(3f, t.LocalPosition.X);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void KillingAPartMidSequence_SkipsIt_AndTheRestGoesOn()
    {
        var moved = _h.Spawn("moved").Transform;
        var other = _h.Spawn("other").Transform;
        Tweens.Sequence()
            .Append(moved.TweenLocalPositionX(10f, 1f))
            .Join(other.TweenLocalPositionX(10f, 1f).SetId(7))
            .Append(other.TweenLocalPositionY(5f, 1f));
        Run(0.5f);
        float frozen = moved.LocalPosition.X;
        Assert.True(Tweens.IsTweening(moved));
        // A part inside a sequence can still be found and killed by its target, and only that part
        // counts. Its object stays where it was, while the joined and the later part still reach
        // their ends.
        Assert.Equal(1, Tweens.Kill(moved));
        Assert.False(Tweens.IsTweening(moved));
        Run(2f);
        Assert.Equal(frozen, moved.LocalPosition.X);
        Assert.Equal(new Vector3(10, 5, 0), other.LocalPosition);

        var seq = Tweens.Sequence().Append(moved.TweenLocalPositionX(0f, 1f)).SetId("whole");
        // Ending the sequence by its own id ends the part it holds as well, which leaves nothing
        // active.
        Tweens.Kill("whole");
        Assert.False(seq.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void KillWithComplete_JumpsToTheEnd_AndFiresCompleteThenKill()
    {
        var log = new List<string>();
        ValueTo(4f, 1f).SetId(12141254).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        Run(0.2f);
        // Completing writes the end value and runs both callbacks inside this call; no frame
        // follows before the asserts.
        Tweens.Kill(12141254, complete: true);
        Assert.Equal(4f, _value);
        Assert.Equal(["complete", "kill"], log);
    }

    [Fact]
    public void PauseAndPlay()
    {
        var tween = ValueTo(1f, 1f).SetEase(Ease.Linear);
        Run(0.3f);
        tween.Pause();
        Run(1f);
        // Only played time counts: 0.3 s before the pause, nothing for the 1 s held, then the
        // remaining 0.7 s.
        Assert.Equal(0.3f, _value, 3);
        Assert.False(tween.IsPlaying);
        tween.Play();
        Run(0.7f);
        Assert.Equal(1f, _value);
    }

    [Fact]
    public void AtTimeScaleZero_UnscaledTweensAndDelayedCallsRun_ScaledOnesHold()
    {
        float scaled = 0, unscaled = 0;
        bool called = false, scaledCall = false;
        Tweens.To(() => scaled, v => scaled = v, 1f, 0.5f);
        Tweens.To(() => unscaled, v => unscaled = v, 1f, 0.5f).SetUpdate(ignoreTimeScale: true);
        // A delayed call ignores the time scale unless told otherwise, unlike a value tween, which
        // has to ask for it through SetUpdate.
        Tweens.DelayedCall(0.5f, () => called = true);
        Tweens.DelayedCall(0.5f, () => scaledCall = true, ignoreTimeScale: false);
        _h.Engine.Time.TimeScale = 0f;
        Run(1f);
        Assert.Equal((0f, 1f, true, false), (scaled, unscaled, called, scaledCall));
    }

    [Fact]
    public void LinkedTween_DiesWithItsObject_AndATargetTweenStopsWhenTheTargetGoes()
    {
        var owner = _h.Spawn("owner");
        var linked = ValueTo(1f, 1f).SetLink(owner);
        var mover = _h.Spawn("mover").Transform;
        var targeted = mover.TweenPositionX(5f, 1f);
        Run(0.3f);
        EngineObject.Destroy(owner);
        EngineObject.Destroy(mover.GameObject);
        _h.Step(); // both live to the end of this frame
        // Taken after the frame in which both objects go, since Destroy is deferred and the tweens
        // may still write during that frame. From here on the value must not change.
        float stopped = _value;
        Run(1f);
        Assert.Equal(stopped, _value);
        Assert.False(linked.IsActive);
        Assert.False(targeted.IsActive);
        // Guards against a tween that stops only because its setter failed on a destroyed object.
        Assert.DoesNotContain(_h.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void DelayedCallLinkedToADestroyedObject_NeverRuns_AndOneThatThrowsIsLoggedNotRaised()
    {
        var owner = _h.Spawn("owner");
        bool ran = false;
        Tweens.DelayedCall(0.2f, () => ran = true).SetLink(owner);
        EngineObject.Destroy(owner);
        var gone = _h.Spawn("gone").Transform;
        // Destroyed at once and not linked, so the call below still comes due and throws when it
        // reaches for the object. The exception must end up in the log and not escape from Run.
        EngineObject.DestroyImmediate(gone.GameObject);
        Tweens.DelayedCall(0.2f, () => _ = gone.GameObject.GetComponent<Host>()!.Calls);
        Run(0.5f);
        Assert.False(ran);
        Assert.Contains(_h.LogLines(LogLevel.Error), l => l.StartsWith("Tween callback failed"));
    }

    [Fact]
    public void Punch_SwingsAndComesBackToTheStart()
    {
        var t = _h.Spawn("p").Transform;
        t.LocalScale = Vector3.One;
        float max = 0f;
        t.PunchScale(new Vector3(0.2f), 0.5f, vibrato: 10, elasticity: 1f).OnUpdate(() => max = MathF.Max(max, t.LocalScale.X));
        _h.RunFor(0.6f);
        Assert.Equal(Vector3.One, t.LocalScale);
        // The scale starts at 1 and the punch adds 0.2, so the first swing peaks near 1.2. The
        // lower bound proves that it moved at all.
        Assert.InRange(max, 1.1f, 1.2001f);
    }

    [Fact]
    public void Shake_ComesBackToTheStart_AndStaysWithinItsStrength()
    {
        var t = _h.Spawn("s").Transform;
        float far = 0f;
        t.ShakePosition(0.5f, new Vector3(1, 1, 0)).OnUpdate(() => far = MathF.Max(far, t.LocalPosition.Length()));
        _h.RunFor(0.6f);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        // With a strength of 1 on both X and Y the longest offset is the square root of 2, about
        // 1.41, which the limit of 1.5 allows. The lower bound rules out a shake that never moves.
        Assert.InRange(far, 0.0001f, 1.5f);
    }

    [Fact]
    public void Jump_LandsOnTheEnd_HavingRisenByThePower()
    {
        var t = _h.Spawn("j").Transform;
        float top = 0f;
        t.JumpTo(new Vector3(4, 0, 0), power: 2f, jumps: 2, duration: 1f).SetEase(Ease.Linear).OnUpdate(() => top = MathF.Max(top, t.Position.Y));
        Run(0.25f);
        // Two jumps in 1 s take 0.5 s each, so 0.25 s is the top of the first: full height 2, and
        // a quarter of the 4 units along X.
        Assert.Equal(1f, t.Position.X, 3);
        Assert.Equal(2f, t.Position.Y, 3);
        Run(0.85f);
        Assert.Equal(new Vector3(4, 0, 0), t.Position);
        Assert.Equal(2f, top, 3);
    }

    [Fact]
    public void Path_PassesThroughItsPointsAtEvenSpeed()
    {
        var t = _h.Spawn("path").Transform;
        // The path begins at the object's own position, the origin, so its legs are 1 and 3 long.
        // Time is shared out by length, not by leg: the first point is reached at 0.25 s, not at
        // half time.
        t.PathTo([new Vector3(1, 0, 0), new Vector3(1, 3, 0)], 1f).SetEase(Ease.Linear);
        Run(0.1f);
        Assert.Equal(0.4f, t.Position.X, 3); // between two points: a quarter of the way along the first leg's 1 of 4
        Run(0.15f);
        Assert.Equal(new Vector3(1, 0, 0).X, t.Position.X, 3);
        Assert.Equal(0f, t.Position.Y, 3);
        Run(0.8f);
        Assert.Equal(new Vector3(1, 3, 0), t.Position);

        var curved = _h.Spawn("curve").Transform;
        var tween = curved.PathTo([new Vector3(1, 1, 0), new Vector3(2, 0, 0)], 1f, PathKind.CatmullRom, resolution: 10).SetEase(Ease.Linear);
        Run(0.25f);
        // A quarter of the way along the curve, off the straight line to the first point.
        Assert.InRange(curved.Position.Length(), tween.Length / 4f - 0.02f, tween.Length / 4f + 0.02f);
        // On the straight line to the first point X and Y would be equal, so the gap shows the
        // bulge of the curve.
        Assert.True(curved.Position.Y > curved.Position.X + 0.1f, $"{curved.Position}");
        Run(0.25f);
        // The curve is symmetric about its middle point, so half of the length, and at even speed
        // half of the time, brings it there.
        Assert.True(Vector3.Distance(new Vector3(1, 1, 0), curved.Position) < 0.05f, $"{curved.Position}");
        // The two straight legs are 1.414 each, 2.828 together, and the curve has to be longer
        // than that.
        Assert.True(tween.Length > 2.83f);
        Run(0.6f);
        Assert.Equal(new Vector3(2, 0, 0), curved.Position);
    }

    [Fact]
    public void Rotation_TakesTheShortestWay()
    {
        var t = _h.Spawn("r").Transform;
        t.LocalEulerAngles = new Vector3(0, 0, 350);
        t.TweenLocalRotation(new Vector3(0, 0, 10), 1f).SetEase(Ease.Linear);
        Run(0.5f);
        // From 350 to 10 the short way is 20 degrees forward, so the tween heads for 370 and is at
        // 360 half way. Plain interpolation of the angles would go back through 180.
        Assert.Equal(360f, t.LocalEulerAngles.Z, 3);
        Run(0.6f);
        Assert.Equal(10f, EulerMath.Wrap(t.LocalEulerAngles.Z), 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FullTurn_GoesOnceRound_AbsoluteOrRelative(bool relative)
    {
        var t = _h.Spawn("r").Transform;
        // Without the full turn, the shortest way from 0 to 360 would be no movement. With it, 360
        // is turned through in 2 s: 180 after 1 s and 270 after 1.5 s.
        var tween = t.TweenLocalRotation(new Vector3(0, 0, 360), 2f).SetEase(Ease.Linear).SetFullTurn();
        if (relative) tween.SetRelative();
        Run(1f);
        Assert.Equal(180f, EulerMath.Wrap(t.LocalEulerAngles.Z), 2);
        Run(0.5f);
        Assert.Equal(270f, t.LocalEulerAngles.Z, 2);
        Run(0.6f);
        Assert.Equal(0f, EulerMath.Wrap(t.LocalEulerAngles.Z), 2);
        // The end value keeps the full 360, even though the pose it leads to equals 0.
        Assert.Equal(360f, tween.EndValue.Z);
    }

    [Fact]
    public void BlendableMoves_InFlightTogether_AddUp_WherePlainRelativeMovesOverwrite()
    {
        var blended = _h.Spawn("b").Transform;
        var plain = _h.Spawn("p").Transform;
        // Blendable moves each add only their own change, so two moves of 2 end at 4. A plain move
        // writes start plus offset: the second starts at about 0.44, where in-out-quad has brought
        // the first after a third of its time, and so ends far short of 4.
        blended.TweenBlendablePositionBy(new Vector3(2, 0, 0), 0.3f).SetEase(Ease.InOutQuad);
        plain.TweenPositionBy(new Vector3(2, 0, 0), 0.3f).SetEase(Ease.InOutQuad);
        Run(0.1f);
        blended.TweenBlendablePositionBy(new Vector3(2, 0, 0), 0.3f).SetEase(Ease.InOutQuad);
        plain.TweenPositionBy(new Vector3(2, 0, 0), 0.3f).SetEase(Ease.InOutQuad);
        Run(0.15f);
        Assert.InRange(blended.Position.X, 2f, 4f);
        Run(0.3f);

        Assert.Equal(4f, blended.Position.X, 3);
        Assert.True(plain.Position.X < 3.9f, $"a plain move from its own start overrides the other: the two do not add up: {plain.Position.X}");
    }

    /// <summary>
    /// The result is the start plus the difference brought within half a turn, so it may lie
    /// outside 0 to 360. From 350 to 10 the difference of -340 becomes +20, giving 370; whole turns
    /// drop out, so 30 to 750 stays at 30. An exact half turn from 0 to 180 goes forward.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 370f)]   // forward across 0
    [InlineData(10f, 350f, -10f)]   // back across 0 (clockwise)
    [InlineData(0f, 270f, -90f)]
    [InlineData(0f, -270f, 90f)]
    [InlineData(30f, 30f + 720f, 30f)]
    [InlineData(0f, 180f, 180f)]
    public void ShortestWay_TurnsAtMostHalfATurn(float from, float to, float end) =>
        Assert.Equal(end, TweenShortcuts.ShortestWay(new Vector3(0, 0, from), new Vector3(0, 0, to)).Z, 3);

    /// <summary>
    /// Elasticity scales only the swings behind the start: the first back swing of 0.8 becomes 0.4
    /// at 0.5 and vanishes at 0, while the outward peak stays 1 in every row.
    /// </summary>
    [Theory]
    [InlineData(1f, -0.8f)]
    [InlineData(0.5f, -0.4f)]
    [InlineData(0f, 0f)]
    public void PunchElasticity_IsHowFarTheBackSwingGoesPastTheStart(float elasticity, float furthestBack)
    {
        var t = _h.Spawn("p").Transform;
        float least = 0f, most = 0f;
        // 10 swings a second over 0.5 s: out 1, back 0.8, out 0.6, back 0.4, out 0.2, each 1/12 s.
        t.PunchPosition(Vector3.UnitX, 0.5f, vibrato: 10, elasticity: elasticity).SetEase(Ease.Linear)
            .OnUpdate(() => (least, most) = (MathF.Min(least, t.LocalPosition.X), MathF.Max(most, t.LocalPosition.X)));
        // At 120 frames a second each swing of 1/12 s is exactly ten frames, so frames land on the
        // peaks and the extremes can be checked closely.
        _h.RunFor(0.6f, 1f / 120f);
        Assert.Equal(furthestBack, least, 3);
        Assert.Equal(1f, most, 3);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
    }

    /// <summary>
    /// The least a text target needs, so that counting can be tested without any UI.
    /// </summary>
    private sealed class Label : ITextTarget
    {
        public string Text { get; set; } = "";
    }

    [Fact]
    public void CountUp_WritesWholeNumbersIntoTheText()
    {
        var label = new Label();
        Tweens.Kill(label);
        label.CountTo(100, 150, 0.5f).SetEase(Ease.Linear);
        // The start number is written by the call itself, before a frame runs. After 0.2 of 0.5 s
        // the count is 40 percent of the way from 100 to 150, which is 120.
        Assert.Equal("100", label.Text);
        Run(0.2f);
        Assert.Equal("120", label.Text);
        Run(0.4f);
        Assert.Equal("150", label.Text);
    }

    [Fact]
    public void AwaitingCompletion_FromAsyncCodeAndFromARoutine()
    {
        var log = new List<string>();
        var tween = ValueTo(1f, 0.3f);
        _h.Engine.RunInContext(async () =>
        {
            await tween.AwaitCompletion();
            log.Add("awaited");
        });
        var host = _h.Spawn("host").AddComponent<Host>();
        IEnumerator Wait()
        {
            yield return tween.WaitForCompletion();
            log.Add("routine");
        }
        host.StartRoutine(Wait());
        Run(0.2f);
        Assert.Empty(log);
        Run(0.3f);
        // Sorted first, because the test does not fix which of the two waiters resumes earlier.
        Assert.Equal(["awaited", "routine"], log.OrderBy(x => x));

        var killed = ValueTo(0f, 5f);
        var task = killed.AwaitCompletion();
        killed.Kill();
        // Killing ends the wait as well, and at once, with no frame in between; otherwise awaiting
        // code would hang on a tween that never finishes.
        Assert.True(task.IsCompleted);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThrowingSetter_StopsOnlyThatTween_LoggedOnce(bool inSequence)
    {
        var bad = Tweens.To(() => 0f, _ => throw new InvalidOperationException("bad setter"), 1f, 1f);
        float other = 0f;
        var good = Tweens.To(() => other, v => other = v, 1f, 0.5f);
        // Covers both owners: the manager running the tweens itself, and a sequence running them
        // as parts. Either way the tween beside the failing one must reach its end.
        if (inSequence) Tweens.Sequence().Append(bad).Join(good);
        ValueTo(1f, 0.5f);
        var awaited = bad.AwaitCompletion();
        Run(0.6f);
        Assert.Equal((1f, 1f), (_value, other));
        Assert.False(bad.IsActive);
        Assert.True(awaited.IsCompleted);
        // The run lasts about twelve frames, so a single line shows that the setter is not called
        // again after its first failure.
        Assert.Single(_h.LogLines(LogLevel.Error), l => l.Contains("bad setter"));
    }

    [Fact]
    public void OnStart_FiresOnceWhenTheDelayEnds()
    {
        int starts = 0;
        ValueTo(1f, 0.2f).SetDelay(0.2f).SetLoops(2).OnStart(() => starts++);
        Run(0.1f);
        Assert.Equal(0, starts);
        // At 0.25 s in all, the 0.2 s delay has just passed. The longer run then covers the second
        // loop, which must not fire the start again.
        Run(0.15f);
        Assert.Equal(1, starts);
        Run(1f);
        Assert.Equal(1, starts);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void LoopCount_ZeroOrOnePlaysOnce(int loops, int played)
    {
        int steps = 0;
        var tween = ValueTo(1f, 0.5f).SetLoops(loops).OnStepComplete(() => steps++);
        // Stops 0.1 s before the expected end, then goes 0.1 s past it, so the length is pinned
        // from both sides. A count of 0 behaves like 1.
        Run(0.5f * played - 0.1f);
        Assert.True(tween.IsActive);
        Run(0.2f);
        Assert.False(tween.IsActive);
        Assert.Equal(played, steps);
    }

    [Fact]
    public void ATweenGoesIntoOneSequenceOnly()
    {
        var part = ValueTo(1f, 0.5f).SetEase(Ease.Linear);
        var first = Tweens.Sequence().Append(part);
        var second = Tweens.Sequence();
        // A part has one owner. It is refused by another sequence and by a second place in its
        // own, and a sequence cannot hold itself.
        Assert.Throws<InvalidOperationException>(() => second.Append(part));
        Assert.Throws<InvalidOperationException>(() => first.Join(part));
        Assert.Throws<InvalidOperationException>(() => second.Append(second));
        // A refused append must leave the sequence as it was, and the first one must go on driving
        // the part at normal speed: 0.25 of 0.5 s is half way.
        Assert.Equal(0f, second.Duration);
        Run(0.25f);
        Assert.Equal(0.5f, _value, 3);
    }

    [Fact]
    public void IsTweening_HoldsForAnyLiveTween_PlayingOrPaused()
    {
        var t = _h.Spawn("t").Transform;
        // A number and a string id are held side by side; setting one does not replace the other.
        var tween = t.TweenPositionX(1f, 1f).SetId(5).SetId("named");
        tween.Pause();
        Run(0.1f);
        Assert.True(Tweens.IsTweening(t) && Tweens.IsTweening(5) && Tweens.IsTweening("named"));
        // Play returns the number of tweens it resumed, found here by target while paused.
        Assert.Equal(1, Tweens.Play(t));
        Run(1f);
        Assert.False(Tweens.IsTweening(t) || Tweens.IsTweening(5) || Tweens.IsTweening("named"));
    }

    [Fact]
    public void KillsAndQueries_FollowATweensCurrentTargetAndIds()
    {
        var first = _h.Spawn("first").Transform;
        var second = _h.Spawn("second").Transform;
        var moved = first.TweenPositionX(1f, 1f).SetId(1).SetId("a");
        // A new target or an id of the same kind replaces the old one, so lookups by the first
        // object, 1 or "a" must no longer reach this tween.
        moved.SetTarget(second).SetId(2).SetId("b");
        var stays = first.TweenPositionY(1f, 1f).SetId(1).SetId("a");
        Assert.Equal(1, Tweens.Kill(1)); // only the one still holding id 1
        Assert.False(stays.IsActive);
        // The tween that still held these keys has just been killed, and the moved one has given
        // them up, so both find nothing.
        Assert.Equal((0, 0), (Tweens.Kill("a"), Tweens.Kill(first)));
        Assert.True(moved.IsActive);
        Assert.Equal(1, Tweens.Pause(second));
        Assert.Equal(1, Tweens.Kill("b"));
        // The tween was already ended through its string id, so its number id must find nothing
        // either.
        Assert.Equal(0, Tweens.Kill(2));
        Assert.False(Tweens.IsTweening(second));
    }

    /// <summary>
    /// The ways a tween can end before its time. It is public because the public test method takes
    /// it as a parameter.
    /// </summary>
    public enum Ending { TargetDestroyedInSequence, TargetDestroyed, SequenceKilled, SequenceCompleted, Killed }

    [Theory]
    [InlineData(Ending.TargetDestroyedInSequence)]
    [InlineData(Ending.TargetDestroyed)]
    [InlineData(Ending.SequenceKilled)]
    [InlineData(Ending.SequenceCompleted)]
    [InlineData(Ending.Killed)]
    public void EveryAwaitEnds_WhenTheTweenEnds_HoweverItEnds(Ending ending)
    {
        var mover = _h.Spawn("mover").Transform;
        // At 5 s the part cannot finish by itself within the 0.4 s the test runs, so only the
        // chosen ending can release the waiters.
        var part = mover.TweenPositionX(1f, 5f);
        bool inSequence = ending is Ending.TargetDestroyedInSequence or Ending.SequenceKilled or Ending.SequenceCompleted;
        var sequence = inSequence ? Tweens.Sequence().Append(part) : null;
        var task = part.AwaitCompletion();
        bool resumed = false;
        IEnumerator Wait()
        {
            yield return part.WaitForCompletion();
            resumed = true;
        }
        _h.Spawn("host").AddComponent<Host>().StartRoutine(Wait());
        Run(0.2f);
        switch (ending)
        {
            case Ending.TargetDestroyedInSequence or Ending.TargetDestroyed: EngineObject.Destroy(mover.GameObject); break;
            case Ending.SequenceKilled: sequence!.Kill(); break;
            case Ending.SequenceCompleted: sequence!.Complete(); break;
            case Ending.Killed: part.Kill(); break;
        }
        // Gives the deferred destroy a frame to take effect, and the waiting routine a frame to
        // notice that the tween is gone.
        Run(0.2f);
        Assert.True(task.IsCompleted);
        Assert.True(resumed);
        Assert.False(part.IsActive);
    }
}
