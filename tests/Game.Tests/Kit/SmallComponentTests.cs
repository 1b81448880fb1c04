/*
 * Tests small components one at a time: most tests spawn an object, set the component's fields,
 * run the engine for a while and read the result. Components that act on activation are configured
 * while their object is inactive, then switched on. The rope calculator needs no scene object of
 * its own and is checked on pairs built from box colliders. A second class covers the outline
 * pulse, which is shared across hints in that ending one stops the others.
 */
using System.Numerics;
using Borvex;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Rudek;

namespace Game.Tests.Kit;

/// <summary>The kit's one-purpose components and the rope calculator.</summary>
public class SmallComponentTests : KitFixture
{
    /// <summary>
    /// Indexes wrap both ways over three sprites: -1 gives 2, 4 gives 1, and next after 2 gives 0.
    /// Under the input lock "next" is ignored, so 1 stays 1, but a direct "set" still works.
    /// </summary>
    public static TheoryData<string, int, int> SpriteSteps => new()
    {
        // operations on a routine of three sprites → shown index, sprite count expected shown
        { "set:-1", 2, 3 },
        { "set:4", 1, 3 },
        { "set:2,next", 0, 3 },
        { "set:1,lock,next", 1, 3 },
        { "set:1,lock,set:0", 0, 3 },
    };

    [Theory]
    [MemberData(nameof(SpriteSteps))]
    public void ASpriteRoutine_WrapsItsIndex_AndTheLockStopsOnlyItsSteps(string operations, int shown, int count)
    {
        var go = H.Spawn("Sprite");
        go.SetActive(false);
        var renderer = go.AddComponent<SpriteRenderer>();
        var routine = go.AddComponent<ChangeSpriteRoutine>();
        routine._sprs = Enumerable.Range(0, count).Select(i => NewSprite($"s{i}")).ToArray();
        go.SetActive(true);
        // Runs the operations from left to right. Anything other than "next" or "lock" must be
        // written "set:n", as the prefix is cut off and the rest is parsed as a number.
        foreach (var op in operations.Split(','))
        {
            if (op == "next") routine.NextSprite();
            else if (op == "lock") EventManager.RaiseDisablePlayerActivities(true);
            else routine.SetSprite(int.Parse(op["set:".Length..]));
        }
        Assert.Equal(shown, routine.CurrentIndex);
        Assert.Same(routine._sprs[shown], renderer.Sprite);
    }

    /// <summary>
    /// With no sprites to wrap over, the index stays at 0 and a warning is logged in place of an
    /// exception.
    /// </summary>
    [Fact]
    public void ASpriteRoutineWithoutSprites_ChangesNothing_AndSaysSo()
    {
        var routine = H.Spawn("Empty").AddComponent<ChangeSpriteRoutine>();
        routine.NextSprite();
        Assert.Equal(0, routine.CurrentIndex);
        Assert.Contains(H.LogLines(Engine.LogLevel.Warning), l => l.Contains("no sprites"));
    }

    /// <summary>
    /// Builds a rope piece and a drag piece whose collider heights stand for their lengths. The
    /// width is 1 for both and plays no part in the expected sums.
    /// </summary>
    private static PairObject Pair(GameEngine engine, float ropeHeight, float dragHeight, bool correct)
    {
        GameObject Piece(float height)
        {
            var go = new GameObject(engine, "piece");
            go.AddComponent<BoxCollider2D>().Size = new Vector2(1, height);
            return go;
        }
        return new PairObject { Rope = Piece(ropeHeight), DragGob = Piece(dragHeight), IsCorrect = correct };
    }

    /// <summary>
    /// Right heights are added and wrong ones subtracted: 1 + 1.5 - 0.25 = 2.25. The total is not
    /// held at zero, so a single wrong piece of height 1 gives -1, and no pairs give 0.
    /// </summary>
    public static TheoryData<float[], bool[], float, int, int> Ropes => new()
    {
        // rope heights, correct flags → full correct length, right count, wrong count
        { [], [], 0f, 0, 0 },
        { [2f], [true], 2f, 1, 0 },
        { [2f, 0.5f], [true, false], 1.5f, 1, 1 },
        { [1f, 1.5f, 0.25f], [true, true, false], 2.25f, 2, 1 },
        { [1f], [false], -1f, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Ropes))]
    public void TheRopeCalculator_AddsTheRightPiecesHeights_LessTheWrongOnes(float[] heights, bool[] correct, float full, int right, int wrong)
    {
        // All drag pieces are 9 high, a value that would spoil the totals if the calculator
        // measured them in place of the ropes.
        var calculator = new RopeGameplayCalculator { Pairs = heights.Select((h, i) => Pair(H.Engine, h, 9f, correct[i])).ToArray() };
        Assert.Equal(full, calculator.GetCorrectFullLength(), 4);
        Assert.Equal(right, calculator.RightRope().Count);
        Assert.Equal(wrong, calculator.WrongRope().Count);
        Assert.Equal(right, calculator.RightGob().Count);
        Assert.Equal(wrong, calculator.WrongGob().Count);
        // The running length starts at zero and is separate from the correct length. It takes
        // negative amounts too, so adding full and then -0.5 leaves full - 0.5.
        calculator.Add(full);
        calculator.Add(-0.5f);
        Assert.Equal(full - 0.5f, calculator.GetLength(), 4);
    }

    /// <summary>
    /// The first call builds the list and later calls return the same instance. Pairs must
    /// therefore be final before a list is first read: here it still holds one rope after a second
    /// pair is added.
    /// </summary>
    [Fact]
    public void TheRopeLists_AreBuiltOnce_EvenAfterThePairsChange()
    {
        var calculator = new RopeGameplayCalculator { Pairs = [Pair(H.Engine, 1, 1, true)] };
        var first = calculator.RightRope();
        calculator.Pairs = [Pair(H.Engine, 1, 1, true), Pair(H.Engine, 2, 1, true)];
        Assert.Same(first, calculator.RightRope());
        Assert.Single(calculator.RightRope());
    }

    /// <summary>
    /// Each activation starts a new 0.5 s wait, after which the callback fires and the object turns
    /// itself off. The 0.6 s runs leave a margin past that time.
    /// </summary>
    [Fact]
    public void AnAutoDisabler_RunsAgain_WhenEnabledAgain()
    {
        var go = H.Spawn("Effect");
        go.SetActive(false);
        var once = go.AddComponent<OneTimeMonoAutoDisable>();
        once._time = 0.5f;
        once._callback.AddListener(Note("done"));
        go.SetActive(true);
        H.RunFor(0.6f);
        Assert.False(go.ActiveSelf);
        go.SetActive(true);
        H.RunFor(0.6f);
        Assert.Equal(["done", "done"], Journal);
        Assert.False(go.ActiveSelf);
    }

    /// <summary>
    /// The object is switched off after set-up, so DoJump has to activate it before the tween can
    /// run. The final position is compared without tolerance, so the jump must end exactly on the
    /// target.
    /// </summary>
    [Fact]
    public void AJump_OnAnInactiveObject_ActivatesIt_AndLandsOnTheTarget()
    {
        var target = H.Spawn("Target");
        target.Transform.Position = new Vector3(3, 1, 0);
        var go = H.Spawn("Frog");
        var jump = go.AddComponent<DoJumpTween>();
        jump._des = target.Transform;
        jump._jumpForce = 1;
        jump._jumpNum = 1;
        jump._time = 0.5f;
        jump._callback.AddListener(Note("landed"));
        go.SetActive(false);

        jump.DoJump();
        Assert.True(go.ActiveSelf);
        H.RunFor(0.6f);
        Assert.Equal(["landed"], Journal);
        Assert.Equal(new Vector3(3, 1, 0), go.Transform.Position);
    }

    [Fact]
    public void AMaterialPulse_WritesItsValues_AndZeroOnceKilled()
    {
        var go = H.Spawn("Shiny");
        go.SetActive(false);
        var renderer = go.AddComponent<SpriteRenderer>();
        var pulse = go.AddComponent<UpdateMonoAllIn1Sprite>();
        pulse._spriteRenderer = renderer;
        pulse._nameProperty = ["_Glow", "_ShineLocation"];
        pulse._start = 0;
        pulse._end = 1;
        pulse._time = 0.5f;
        pulse._timeBreak = 1f;
        pulse._ease = Engine.Tweening.Ease.Linear;
        go.SetActive(true);
        H.RunFor(0.25f);
        // Halfway through a linear 0 to 1 run of 0.5 s the value should be near 0.5; the wide
        // range allows for whole frames. Both named properties get the same value.
        Assert.InRange(renderer.Material.GetFloat("_Glow"), 0.3f, 0.7f);
        Assert.Equal(renderer.Material.GetFloat("_Glow"), renderer.Material.GetFloat("_ShineLocation"));

        pulse.Kill(true);
        // The wait is longer than the 0.5 s run and the 1 s break, so a pulse that had survived
        // the kill would have had time to write again.
        H.RunFor(1.2f);
        Assert.Equal(0f, renderer.Material.GetFloat("_Glow"));
    }

    /// <summary>
    /// The two vectors hold a minimum and a maximum per axis, not points. (5, -4, 3) becomes (2,
    /// -1, 3): x and y are pulled to the nearest edge and z is left alone.
    /// </summary>
    [Fact]
    public void AClamp_KeepsItsObjectInsideTheWorldBox()
    {
        var go = H.Spawn("Ball");
        var clamp = go.AddComponent<ClampTransformInScreen>();
        clamp._x = new Vector2(-2, 2);
        clamp._y = new Vector2(-1, 1);
        go.Transform.Position = new Vector3(5, -4, 3);
        H.Step();
        Assert.Equal(new Vector3(2, -1, 3), go.Transform.Position);
    }

    /// <summary>
    /// The layer is found by name, so the name has to be registered first. The argument is a switch
    /// and not a layer number: 1 selects the named layer, here 8, and 0 goes back to layer 0.
    /// </summary>
    [Fact]
    public void ALayerSwitcher_MovesItsObjectToTheNamedLayer()
    {
        H.Engine.Physics.Layers.SetName(8, ChangeLayerReuseable.DetectLayer);
        var switcher = H.Spawn("Piece").AddComponent<ChangeLayerReuseable>();
        switcher.SetLayerMask(1);
        Assert.Equal(8, switcher.GameObject.Layer);
        switcher.SetLayerMask(0);
        Assert.Equal(0, switcher.GameObject.Layer);
    }
}

/// <summary>The outline pulse of a hint: amounts 0 to the maximum become outline widths, and one end stops every pulse.</summary>
public class OutlineHintTests : KitFixture
{
    /// <summary>
    /// The renderer starts disabled so that a test can see ShowOutline turn it on.
    /// </summary>
    private (OutlineHint Hint, SpriteOutline Outline) Outlined(string name)
    {
        var go = H.Spawn(name);
        go.SetActive(false);
        go.AddComponent<SpriteRenderer>().Enabled = false;
        var outline = go.AddComponent<SpriteOutline>();
        var hint = go.AddComponent<OutlineHint>();
        go.SetActive(true);
        return (hint, outline);
    }

    /// <summary>
    /// One PulseSeconds takes the width from 0 to its peak and a second one brings it back to 0.
    /// </summary>
    [Fact]
    public void APulse_RunsTheOutlineUpAndDown_AndEndingOne_StopsThemAll()
    {
        var (a, outlineA) = Outlined("A");
        var (b, outlineB) = Outlined("B");
        a.ShowOutline();
        b.ShowOutline();
        H.RunFor(OutlineHint.PulseSeconds);
        Assert.Equal(OutlineHint.WidthPerAmount, outlineA.Width, 2);
        Assert.True(a.GetComponent<SpriteRenderer>()!.Enabled);
        H.RunFor(OutlineHint.PulseSeconds);
        Assert.Equal(0f, outlineA.Width, 2);

        // Ending A resets its width and glow and disables its outline. B is not reset: its pulse
        // stops where it is, so its width is read right after the call and must be the same 0.2 s
        // later.
        a.EndOutline();
        float widthB = outlineB.Width;
        H.RunFor(0.2f);
        Assert.Equal((0f, 0f, false), (outlineA.Width, outlineA.Glow, outlineA.Enabled));
        Assert.Equal(widthB, outlineB.Width);
    }
}
