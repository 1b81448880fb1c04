/*
 * Plays touches into one tap-fade, hold or swipe target at a time and checks what reaches the
 * shared Journal, in order. Each test makes its target with Target, sets any options, and only
 * then calls Wire, after which a completion is journaled as "level". The touch helpers and the
 * H.Step or H.RunFor calls move the virtual clock, so durations are counted in exact frames and
 * not in real time. Some tests turn Play.IsPlaying off to show which part of a touch that flag
 * stops.
 */
using System.Numerics;
using Borvex;
using Engine.Rendering;
using static Borvex.ItemTargetSwipeHold;

namespace Game.Tests.Gameplay;

/// <summary>The tap-fade, hold and swipe targets, played with fed touches on the virtual clock.</summary>
public class PointerTargetTests : TargetFixture
{
    private static readonly Vector2 At = new(1, 2);

    /// <summary>
    /// In the hinted row GetTransHint is called before the tap, so the tap first has a shown hint
    /// to clear, which adds "deactive-hint:True" ahead of the other two entries.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "deactive-hint:True", "tap-true@1,2", "level" })]
    [InlineData(false, new[] { "tap-true@1,2", "level" })]
    public void TapFade_RevealsItsSprite_ClearsTheFindHintItShowed_AndPlaysTheEffect_BeforeTheLevelAction(bool hinted, string[] expected)
    {
        var target = Target<ItemTargetTapFade>(At, withSprite: true);
        Wire(target);
        if (hinted) Assert.Same(target.Transform, target.GetTransHint());

        Tap(At);
        H.RunFor(ItemTargetTapFade.FadeSeconds);

        Assert.Equal(expected, Journal);
        Assert.False(target.IsHinting);
        Assert.Equal(1f, target.GetComponent<SpriteRenderer>()!.Color.A, 3);
    }

    /// <summary>Holds the touch on the hold target for <paramref name="seconds"/> in frames of <paramref name="frame"/> (the press frame counts).</summary>
    private void HoldFor(float seconds, float frame = 0.01f)
    {
        // The touch is fed without a step of its own, so the first frame of the H.Step below is
        // the press frame. Rounding keeps a quotient that lands just under a whole number from
        // losing a frame: 0.99 s at 0.01 s gives 99 frames.
        H.Engine.Input.FeedTouchDown(0, Screen(At));
        H.Step((int)MathF.Round(seconds / frame), frame);
    }

    [Fact]
    public void Hold_CompletesAtItsFullTime_ThenRevealsAndPlaysTheEffect()
    {
        var target = Target<ItemTargetTypeHold>(At, withSprite: true);
        Wire(target);
        // Frames of 1/64 s add up exactly, so the last one lands on the full second.
        HoldFor(63 / 64f, 1 / 64f);
        // After 63 frames of 1/64 s the hold is one frame short; the single step below is the 64th
        // and completes it. The effect follows "level" here, the reverse of the tap-fade target.
        Assert.Empty(Journal);
        H.Step(1, 1 / 64f);
        Assert.Equal(["level", "tap-true@1,2"], Journal);
        Assert.False(target.IsStart);
        H.RunFor(ItemTargetTapFade.FadeSeconds);
        Assert.Equal(1f, target.GetComponent<SpriteRenderer>()!.Color.A, 3);
    }

    [Fact]
    public void Hold_ReleasedAt099Seconds_DoesNotComplete_AndTheNextPressCountsFromZero()
    {
        var target = Target<ItemTargetTypeHold>(At);
        Wire(target);
        // After 99 frames the early release journals "tap-true" without a position, and no
        // "level". The second press runs 50 frames, which would complete if the first 0.99 s were
        // kept; 60 more frames take it past a full second.
        HoldFor(0.99f);
        Up(At);
        Assert.Equal(["tap-true"], Journal);

        HoldFor(0.5f);
        Assert.DoesNotContain("level", Journal);
        H.Step(60, 0.01f);
        Assert.Contains("level", Journal);
    }

    [Fact]
    public void Hold_WhoseFingerSlidesOff_StopsCountingAtOnce()
    {
        var target = Target<ItemTargetTypeHold>(At);
        Wire(target);
        HoldFor(0.5f);
        // Three units aside is off the target. Coming back with the finger still down does not
        // start a new count: the 200 frames after the return are twice the hold time, and still
        // nothing is journaled.
        Move(At + new Vector2(3, 0));
        Assert.False(target.IsStart);
        H.Step(200, 0.01f);
        Move(At);
        H.Step(200, 0.01f);
        Assert.Empty(Journal);
    }

    [Fact]
    public void Hold_ReleasedWhileAPopupHoldsTheInput_KeepsCounting_AndCompletes()
    {
        var target = Target<ItemTargetTypeHold>(At);
        Wire(target);
        // The flag is off before the press as well, so neither the start of the count nor its
        // progress depends on it. Only the release is ignored, and the 50 frames before it and the
        // 60 after it add up to more than a second.
        Play.IsPlaying = false;
        HoldFor(0.5f);
        Up(At);
        Assert.True(target.IsStart);
        H.Step(60, 0.01f);
        Assert.Equal(["level", "tap-true@1,2"], Journal);
    }

    /// <summary>A touch that goes down on the swipe target at the origin and moves by each of <paramref name="moves"/>, one frame each.</summary>
    private void Swipe(params Vector2[] moves) => SwipeFrom(Vector2.Zero, moves);

    /// <summary>
    /// The moves are offsets from the start point, not from one another. The finger lifts at the
    /// last of them, or at the start when there are none.
    /// </summary>
    private void SwipeFrom(Vector2 start, params Vector2[] moves)
    {
        Down(start);
        foreach (var move in moves) Move(start + move);
        Up(start + (moves.Length > 0 ? moves[^1] : Vector2.Zero));
    }

    /// <summary>
    /// The larger part of the movement decides its axis: (0.3, 0.4) is vertical, so Horizotal
    /// refuses it. The last row moves about 0.14 units, too short for even ALL to accept.
    /// </summary>
    public static TheoryData<SwipeDirection, float, float, bool> Swipes => new()
    {
        // accepted swipes, movement, completes
        { SwipeDirection.Up, 0f, 0.5f, true },
        { SwipeDirection.Up, 0f, -0.5f, false },
        { SwipeDirection.Down, 0.1f, -0.5f, true },
        { SwipeDirection.Left, -0.5f, 0.1f, true },
        { SwipeDirection.Left, 0.5f, 0f, false },
        { SwipeDirection.Right, 0.5f, -0.1f, true },
        { SwipeDirection.Horizotal, -0.5f, 0f, true },
        { SwipeDirection.Horizotal, 0.3f, 0.4f, false },
        { SwipeDirection.Vertical, 0.3f, -0.4f, true },
        { SwipeDirection.ALL, -0.3f, 0.2f, true },
        // a diagonal of equal parts is vertical
        { SwipeDirection.Up, 0.5f, 0.5f, true },
        { SwipeDirection.Right, 0.5f, 0.5f, false },
        { SwipeDirection.Down, -0.5f, -0.5f, true },
        { SwipeDirection.Left, -0.5f, -0.5f, false },
        // shorter than the minimum distance
        { SwipeDirection.ALL, 0.1f, 0.1f, false },
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public void Swipe_CompletesOnlyForAnAcceptedDirection(SwipeDirection wanted, float dx, float dy, bool completes)
    {
        var target = Target<ItemTargetSwipeHold>(Vector2.Zero);
        target._SwipeDirection = wanted;
        Wire(target);
        Swipe(new Vector2(dx, dy));
        Assert.Equal(completes ? ["level"] : [], Journal);
    }

    /// <summary>
    /// A left swipe from (3, 4) ends at (2.5, 4), which seen from the world origin lies mostly
    /// upward. Judging the position instead of the movement would therefore refuse the first row
    /// and accept the last.
    /// </summary>
    [Theory]
    [InlineData(SwipeDirection.Left, -0.5f, 0f, true)]
    [InlineData(SwipeDirection.Down, 0f, -0.5f, true)]
    [InlineData(SwipeDirection.Up, 0f, -0.5f, false)]
    public void Swipe_IsJudgedByTheWayTheFingerMoved_NotWhereOnTheScreenItIs(SwipeDirection wanted, float dx, float dy, bool completes)
    {
        var at = new Vector2(3, 4);
        var target = Target<ItemTargetSwipeHold>(at);
        target._SwipeDirection = wanted;
        Wire(target);
        SwipeFrom(at, new Vector2(dx, dy));
        Assert.Equal(completes ? ["level"] : [], Journal);
    }

    [Fact]
    public void Swipe_IsJudgedOncePerTouch_SoARefusedSwipeNeedsANewTouch()
    {
        var target = Target<ItemTargetSwipeHold>(Vector2.Zero);
        target._SwipeDirection = SwipeDirection.Left;
        Wire(target);

        // The first move, 0.5 to the right, uses up this touch's one judgement, so the later
        // points to the left of the start count for nothing.
        Swipe(new Vector2(0.5f, 0), new Vector2(-0.5f, 0), new Vector2(-0.9f, 0));
        Assert.Empty(Journal);

        Swipe(new Vector2(-0.5f, 0));
        Assert.Equal(["level"], Journal);
    }

    [Fact]
    public void Swipe_ShorterThanTheMinimum_DoesNothing_HoweverLongItIsHeld()
    {
        var target = Target<ItemTargetSwipeHold>(Vector2.Zero);
        target._SwipeDirection = SwipeDirection.ALL;
        Wire(target);
        Down(Vector2.Zero);
        // The finger stays down just under the minimum for 300 frames. The swipe is then still
        // open, neither accepted nor refused, which is why IsSwiping stays true.
        Move(new Vector2(0.19f, 0));
        H.Step(300);
        Assert.Empty(Journal);
        Assert.True(target.IsSwiping);
    }

    [Fact]
    public void Swipe_StartedWhileTheInputIsHeld_IsIgnored_EvenIfPlayResumesMidTouch()
    {
        var target = Target<ItemTargetSwipeHold>(Vector2.Zero);
        target._SwipeDirection = SwipeDirection.ALL;
        Wire(target);
        Play.IsPlaying = false;
        // Only the press happens with the flag off. The move that follows would complete the
        // target in normal play, so the empty journal shows that the press decides whether the
        // touch counts.
        Down(Vector2.Zero);
        Play.IsPlaying = true;
        Move(new Vector2(0.5f, 0));
        Up(new Vector2(0.5f, 0));
        Assert.Empty(Journal);
    }
}
