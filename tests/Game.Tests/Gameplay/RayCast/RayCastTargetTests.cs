/*
 * Plays the ray-cast targets by feeding touches at world points and reading what reaches the
 * shared Journal. Target hands each one a callback that writes its name there, so a name in the
 * list means the target completed, and an empty list means it did not. Down, Move and Up each
 * advance the clock by one frame, while H.RunFor supplies the longer waits for holds and fades.
 * xUnit builds a new instance for every case, so each starts with a fresh scene and an empty
 * journal. The priority, zero-length line and enumeration tests feed no touches and read values
 * directly.
 */
using System.Numerics;
using Borvex;
using Engine;
using Engine.Content;
using Engine.Rendering;
using static Borvex.SwipeHold_UseRayCast_ItemTarget;

namespace Game.Tests.Gameplay.RayCast;

/// <summary>The ray-cast targets played through the router with fed touches on the virtual clock.</summary>
public class RayCastTargetTests : RayCastFixture
{
    private static readonly Vector2 At = new(1, 2);

    [Fact]
    public void Tap_CompletesOnATap_NotOnADrag()
    {
        Target<Tap_UseRayCast_ItemTarget>("star", At);
        // The drag covers 0.5 units, which is 10 pixels, and ends well inside the 2 × 2 box, so it
        // is the movement and not a missed target that keeps the journal empty.
        DragTo(At, At + new Vector2(0.5f, 0));
        Assert.Empty(Journal);

        Tap(At);
        Assert.Equal(["star"], Journal);
    }

    [Fact]
    public void Tap_OnTheTopmostOfTwo_CompletesOnlyThatOne()
    {
        Target<Tap_UseRayCast_ItemTarget>("above", At, order: 8);
        Target<Tap_UseRayCast_ItemTarget>("below", At + new Vector2(0.5f, 0), order: 3);
        // The boxes span x 0 to 2 and 0.5 to 2.5, so a tap at 1.25 lies in both and only the
        // sorting order, 8 against 3, decides.
        Tap(At + new Vector2(0.25f, 0));
        Assert.Equal(["above"], Journal);
    }

    [Theory]
    [InlineData(true, new[] { "coin", "deactive-hint:True", "tap-true@1,2" })]
    [InlineData(false, new[] { "coin", "tap-true@1,2" })]
    public void TapFade_RunsTheLevelAction_ThenShowsAndFadesItsSprite_AndClearsTheHintItShowed(bool hinted, string[] expected)
    {
        var coin = Target<TapFade_UseRayCast_ItemTarget>("coin", At);
        var sprite = (SpriteRenderer)coin.Renderer!;
        // Starting transparent and disabled makes the final checks meaningful: an enabled sprite
        // with alpha 1 can then only come from the tap.
        sprite.Color = sprite.Color.WithAlpha(0);
        sprite.Enabled = false;
        // The call matters beyond its assertion: asking for the hint is what puts the coin into
        // its hinting state, and only then does the journal expect the deactive-hint entry.
        if (hinted) Assert.Same(coin.Transform, coin.GetTransHint());

        Tap(At);
        H.RunFor(ItemTargetTapFade.FadeSeconds);

        Assert.Equal(expected, Journal);
        Assert.True(sprite.Enabled);
        Assert.Equal(1f, sprite.Color.A, 3);
        Assert.False(coin.IsHinting);
    }

    [Fact]
    public void Hold_CompletesItsIntervalAfterTheTouchWentDown_EvenWhenAStillFingerLiftsEarly()
    {
        var bulb = Target<Hold_UseRayCast_ItemTarget>("bulb", At);
        bulb.From = 0.2f;
        bulb.To = 0.9f;
        // Down and up at the same point take two frames, far less than the hold needs, yet the
        // hold keeps running because the finger did not move.
        Tap(At);
        Assert.True(bulb.IsHoldStart);
        Assert.Empty(Journal);

        H.RunFor(1f);
        Assert.Equal(["bulb", "tap-true@1,2"], Journal);
        Assert.False(bulb.IsHoldStart);
        H.RunFor(ItemTargetTapFade.FadeSeconds);
        Assert.Equal(0.9f, ((SpriteRenderer)bulb.Renderer!).Color.A, 3);
    }

    [Fact]
    public void Hold_WhoseFingerDragsAndLiftsEarly_Stops_AndANewPressCountsAfresh()
    {
        var bulb = Target<Hold_UseRayCast_ItemTarget>("bulb", At);
        Down(At);
        H.RunFor(0.5f);
        // A move of 0.1 units, 2 pixels, is the difference from a still finger: after it, the
        // early lift ends the hold.
        Move(At + new Vector2(0.1f, 0));
        Up(At + new Vector2(0.1f, 0));
        // Two seconds is longer than a full hold, so an empty journal shows that the hold stopped
        // and is not merely late.
        H.RunFor(2f);
        Assert.Empty(Journal);

        Down(At);
        // Had the first 0.5 seconds been kept, the total would be 1.3 and the target would have
        // completed by now. The press completes only between 0.8 and about 1.1 seconds of its own.
        H.RunFor(0.8f);
        Assert.Empty(Journal);
        H.RunFor(0.3f);
        Assert.Equal(["bulb", "tap-true@1,2"], Journal);
    }

    public static TheoryData<SwipeDirection, float, float, float, bool> Swipes => new()
    {
        // accepted swipes, movement x and y in world units, seconds from down to lift → completes
        { SwipeDirection.Up, 0f, 0.5f, 0.1f, true },
        { SwipeDirection.Up, 0f, -0.5f, 0.1f, false },
        { SwipeDirection.Down, 0.1f, -0.5f, 0.1f, true },
        { SwipeDirection.Left, -0.5f, 0.1f, 0.1f, true },
        { SwipeDirection.Left, 0.5f, 0f, 0.1f, false },
        { SwipeDirection.Right, 0.5f, -0.1f, 0.1f, true },
        { SwipeDirection.Horizotal, -0.5f, 0f, 0.1f, true },
        { SwipeDirection.Horizotal, 0.3f, 0.4f, 0.1f, false },
        { SwipeDirection.Vertical, 0.3f, -0.4f, 0.1f, true },
        { SwipeDirection.ALL, -0.3f, 0.2f, 0.1f, true },
        // a diagonal of equal parts is vertical
        { SwipeDirection.Up, 0.5f, 0.5f, 0.1f, true },
        { SwipeDirection.Right, 0.5f, 0.5f, 0.1f, false },
        { SwipeDirection.Down, -0.5f, -0.5f, 0.1f, true },
        // 0.2 units exactly counts; shorter does not
        { SwipeDirection.Right, 0.2f, 0f, 0.1f, true },
        { SwipeDirection.Right, 0.15f, 0f, 0.1f, false },
        // within half a second counts; slower does not
        { SwipeDirection.Up, 0f, 1f, 0.45f, true },
        { SwipeDirection.Up, 0f, 1f, 0.55f, false },
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public void Swipe_ByDirection_IsJudgedWhenTheFingerLifts(SwipeDirection direction, float x, float y, float seconds, bool completes)
    {
        // The origin keeps 0.2 units exact in floats (4 pixels here).
        var swipe = Target<SwipeHold_UseRayCast_ItemTarget>("swipe", Vector2.Zero);
        swipe._SwipeDirection = direction;
        Down(Vector2.Zero);
        // Move and Up each use one frame, so two are taken off the wait to make the lift fall the
        // given seconds after the press.
        H.RunFor(seconds - 2 * EngineFrame);
        Move(new Vector2(x, y));
        Up(new Vector2(x, y));

        Assert.Equal(completes ? ["swipe"] : [], Journal);
    }

    private const float EngineFrame = TestKit.EngineHarness.FrameTime;

    /// <summary>
    /// The rows at 64 and 26 degrees lie 19 from the 45 degree line and pass; those at 66 and 24
    /// lie 21 away and fail.
    /// </summary>
    public static TheoryData<float, float, float, bool> AngledSwipes => new()
    {
        // line angle (degrees), swipe x and y → completes
        { 45f, 0.5f, 0.5f, true },
        // the angle is unsigned: below the axis reads the same as above it
        { 45f, 0.5f, -0.5f, true },
        { 45f, -0.5f, 0.5f, false },
        { 45f, 1f, MathF.Tan(64f * MathF.PI / 180f), true },
        { 45f, 1f, MathF.Tan(66f * MathF.PI / 180f), false },
        { 45f, 1f, MathF.Tan(26f * MathF.PI / 180f), true },
        { 45f, 1f, MathF.Tan(24f * MathF.PI / 180f), false },
        { 180f, -0.5f, 0.1f, true },
        { 0f, 0.5f, -0.1f, true },
        { 90f, 0.1f, 0.5f, true },
        { 90f, 0.5f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(AngledSwipes))]
    public void Swipe_ByAngle_CompletesWithinTwentyDegreesOfItsLine(float lineDegrees, float x, float y, bool completes)
    {
        var swipe = Target<SwipeHold_UseRayCast_ItemTarget>("swipe", Vector2.Zero);
        // With NONE no direction is accepted by name, so the line from StartTrans to EndTrans
        // decides.
        swipe._SwipeDirection = SwipeDirection.NONE;
        float r = lineDegrees * MathF.PI / 180f;
        swipe.StartTrans = H.Spawn("Start Trans", swipe.Transform).Transform;
        swipe.EndTrans = H.Spawn("End Trans", swipe.Transform).Transform;
        // The ends sit opposite each other on the unit circle, so the line points along the wanted
        // angle: for 90 degrees it runs from (0, -1) to (0, 1).
        swipe.StartTrans.Position = new Vector3(-MathF.Cos(r), -MathF.Sin(r), 0);
        swipe.EndTrans.Position = new Vector3(MathF.Cos(r), MathF.Sin(r), 0);
        H.Step();
        // Confirms the line before any touch, so a later failure concerns the swipe and not the
        // setup.
        Assert.Equal(lineDegrees, swipe.ItemAngle, 2);

        Down(Vector2.Zero);
        Move(new Vector2(x, y));
        Up(new Vector2(x, y));

        Assert.Equal(completes ? ["swipe"] : [], Journal);
    }

    /// <summary>
    /// A zero vector has no direction, and normalising it would give NaN, which would fail this
    /// comparison.
    /// </summary>
    [Fact]
    public void Swipe_TheLineOfNoLength_HasAngleZero() =>
        Assert.Equal(0f, UnsignedAngle(Vector2.Zero));

    public static TheoryData<string, int> Numbering => new()
    {
        // the two swipe enumerations, each with its own numbers
        { "ray:" + SwipeDirection.NONE, 0 }, { "ray:" + SwipeDirection.Up, 1 }, { "ray:" + SwipeDirection.Down, 2 },
        { "ray:" + SwipeDirection.Left, 3 }, { "ray:" + SwipeDirection.Right, 4 }, { "ray:" + SwipeDirection.Horizotal, 5 },
        { "ray:" + SwipeDirection.Vertical, 6 }, { "ray:" + SwipeDirection.ALL, 7 },
        { "pointer:" + ItemTargetSwipeHold.SwipeDirection.Up, 0 }, { "pointer:" + ItemTargetSwipeHold.SwipeDirection.Right, 3 },
        { "pointer:" + ItemTargetSwipeHold.SwipeDirection.ALL, 6 },
    };

    [Theory]
    [MemberData(nameof(Numbering))]
    public void BothSwipeEnumerations_KeepTheirOwnNumbers(string value, int number)
    {
        // The prefix picks the enumeration, since both share member names with different numbers:
        // Up is 1 under ray but 0 under pointer.
        var (kind, name) = (value.Split(':')[0], value.Split(':')[1]);
        int actual = kind == "ray" ? (int)Enum.Parse<SwipeDirection>(name) : (int)Enum.Parse<ItemTargetSwipeHold.SwipeDirection>(name);
        Assert.Equal(number, actual);
    }

    [Fact]
    public void Priority_IsTheRenderersOrder_ElseTheDepthTimesAHundredTruncated()
    {
        var drawn = Target<Tap_UseRayCast_ItemTarget>("drawn", At, order: 7);
        Assert.Equal(7, drawn.GetOrderSorting());

        var bare = H.Spawn("bare").AddComponent<Tap_UseRayCast_ItemTarget>();
        bare.Transform.Position = new Vector3(0, 0, -1.239f);
        // -1.239 times 100 is -123.9, and truncation goes toward zero; rounding down would give
        // -124.
        Assert.Equal(-123, bare.GetOrderSorting());
        bare.Transform.Position = new Vector3(0, 0, 0.005f);
        Assert.Equal(0, bare.GetOrderSorting());
        Assert.Contains(H.LogLines(Engine.LogLevel.Warning), l => l.Contains("'bare'") && l.Contains("default 0"));
    }
}
