/*
 * Checks the static Helper functions: row layouts, directions from angles, rounding, random picks,
 * shuffling and sorting, aspect tests, timed routines and turning. The pure functions are called
 * directly and compared with worked values. The timed ones are routines that need a host
 * component, so those tests spawn a Probe, start the routine on it and advance the harness clock
 * with Step or RunFor. Time is steered through TimeScale, which shows that waits and turns count
 * game time. xUnit builds a new instance per test, so each test gets its own harness with the Main
 * scene loaded, and disposes it afterwards.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Core;

public class HelperTests : IDisposable
{
    private readonly GameHarness _h = new();

    public HelperTests() => _h.LoadScene("Main");

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Each row holds the item count, the widest row allowed, and the expected row sizes. The limit
    /// need not be reached: 10 items with a limit of 9 give 2, 3, 3, 2. With 25 and 6 the rows are
    /// 1+5+6+6+5+2 = 25. A count of zero gives an empty array, not one row of zero.
    /// </summary>
    public static TheoryData<int, int, int[]> Layouts => new()
    {
        { 6, 3, [1, 2, 2, 1] },
        { 10, 9, [2, 3, 3, 2] },
        { 11, 5, [5, 5, 1] },
        { 12, 5, [1, 5, 5, 1] },
        { 25, 6, [1, 5, 6, 6, 5, 2] },
        { 40, 8, [2, 5, 6, 7, 7, 6, 5, 2] },
        { 64, 8, [5, 6, 6, 7, 8, 8, 7, 6, 6, 5] },
        { 0, 5, [] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void SetPos_RowsGrowTowardsTheMiddle_AndSumToTheCount(int count, int maxRow, int[] rows)
    {
        var result = Helper.SetPos(count, maxRow);
        Assert.Equal(rows, result);
        // Checking the sum apart from the rows also catches a mistyped table entry, whose rows
        // would not add up to its count.
        Assert.Equal(Math.Max(count, 0), result.Sum());
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(90f, 0f, -1f)]
    [InlineData(180f, -1f, 0f)]
    [InlineData(360f, 0f, 1f)]
    [InlineData(45f, 0.70710677f, -0.70710677f)]
    public void GetDirectionFromAngle_SpecialAnglesAndTheGeneralTurn(float angle, float x, float y)
    {
        // The turn is clockwise from the X axis: 45 degrees gives (0.707, -0.707) and 90 gives (0,
        // -1). 360 is a case of its own, giving (0, 1) and not the start vector. The third
        // argument is non-zero here, so a result shifted by it would fail.
        var d = Helper.GetDirectionFromAngle(Vector3.UnitX, angle, new Vector3(3, 4, 0));
        Assert.Equal(x, d.X, 4);
        Assert.Equal(y, d.Y, 4);
    }

    [Fact]
    public void GetDirectionFromAngle2_TurnsFromTheReversedVectorBetween90And270()
    {
        // The expected vector points to 225 degrees, which is 45 degrees counterclockwise past the
        // reversed start vector (-1, 0).
        var d = Helper.GetDirectionFromAngle_2(Vector3.UnitX, 135f, Vector3.Zero);
        Assert.Equal(-0.70710677f, d.X, 4);
        Assert.Equal(-0.70710677f, d.Y, 4);
    }

    /// <summary>
    /// From 350 to 10 the way up is 20 degrees and the way down 340, so the answer is true.
    /// Swapped, the short way is down. From 90 to 200 it is 110 up against 250 down.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, true)]
    [InlineData(10f, 350f, false)]
    [InlineData(90f, 200f, true)]
    public void GetRotateDirection_PrefersTheShorterWay(float from, float to, bool increasing) =>
        Assert.Equal(increasing, Helper.GetRotateDirection(EulerMath.FromEuler(0, from, 0), EulerMath.FromEuler(0, to, 0)));

    /// <summary>
    /// The inputs separate cutting from its neighbours: rounding 1.239 to two places would give
    /// 1.24, and taking the floor of -1.239 would give -1.24.
    /// </summary>
    [Theory]
    [InlineData(1.239f, 2, 1.23f)]
    [InlineData(-1.239f, 2, -1.23f)]
    [InlineData(5.5f, 0, 5f)]
    public void DecimalRounding_CutsTowardsZero(float num, int places, float expected) =>
        Assert.Equal(expected, Helper.DecimalRounding(num, places));

    [Fact]
    public void RandomUnduplicated_AvoidsTheOldValues()
    {
        // When every candidate is also an old value the two overloads differ: this one hands the
        // old value back, while the one taking a candidate list answers 0.
        Assert.Equal(3, Helper.RandomUnduplicated(3, [3]));
        Assert.Equal(0, Helper.RandomUnduplicated([1, 2], [2, 1]));
        Assert.Equal(4, Helper.RandomUnduplicated([4], []));
        var diff = new List<int> { 1, 2, 3 };
        Assert.NotEqual(2, Helper.RandomUnduplicated(2, diff));
        // The caller's list must come back untouched, so the old value may not be removed from it
        // to make the pick.
        Assert.Equal([1, 2, 3], diff);
    }

    [Fact]
    public void RandomCustom_SkipsExcludedAndNegativeValues_AndHasAFallbackWhenNoneFits()
    {
        // The pick is random, so it is repeated to give a forbidden value many chances to show up.
        // From -3 up to 3, dropping the negatives and the excluded 0 and 2 leaves just 1 and 3.
        for (int i = 0; i < 50; i++)
        {
            int r = Helper.RandomCustom(-3, 4, [0, 2]);
            Assert.Contains(r, new[] { 1, 3 });
        }
        // The upper bound is exclusive: 0 to 3 offers 0, 1 and 2, all excluded here. In the next
        // call the range holds nothing but negative values. Both give the fallback value, and a
        // warning is logged.
        Assert.Equal(Helper.NoRandomValue, Helper.RandomCustom(0, 3, [0, 1, 2]));
        Assert.Equal(Helper.NoRandomValue, Helper.RandomCustom(-5, 0, []));
        Assert.Contains(_h.LogLines(LogLevel.Warning), l => l.StartsWith("RandomCustom"));
    }

    [Fact]
    public void Shuffles_AndTheSelectionSort_WorkInPlace()
    {
        var items = Enumerable.Range(0, 10).ToList();
        // The same list instance comes back, so callers holding the old reference see the new
        // order. Sorting the result proves that no item was lost or doubled.
        Assert.Same(items, Helper.DisruptiveList(items));
        Assert.Equal(Enumerable.Range(0, 10), items.Order());
        Assert.Empty(Helper.DisruptiveArrayObject(Array.Empty<int>()));

        var boxed = new List<object> { 3, 1, 2, 1 };
        // The comparer's sign sets the order, negative putting the first argument earlier. The two
        // equal items must both survive.
        Helper.SelectionSortList(boxed, (a, b) => (int)a - (int)b);
        Assert.Equal(new object[] { 1, 1, 2, 3 }, boxed);
    }

    [Fact]
    public void AspectTests_ReadTheScreenAsPortrait()
    {
        Assert.True(Helper.IsSixteenNineAspect());
        // 1536 / 2048 is 3:4, so a 4:3 test passes only if it takes the height as the long side.
        _h.Engine.Screen.Width = 1536;
        _h.Engine.Screen.Height = 2048;
        Assert.True(Helper.IsFourThreeAspect());
        Assert.Equal(6, Helper.gcd(12, 18));
    }

    [Fact]
    public void StartAction_RunsAfterGameTime_AndStartThreadStopsOneSecondEarly()
    {
        var host = _h.Spawn("host").AddComponent<Probe>();
        int calls = 0, ticks = 0, stops = 0;
        host.StartRoutine(Helper.StartAction(() => calls++, 0.5f));
        host.StartRoutine(Helper.StartThread(() => ticks++, 1f, () => stops++));
        // Both routines are already started when time stops. A full second at scale 0 must bring
        // neither the delayed call nor the stop callback.
        _h.Engine.Time.TimeScale = 0f;
        _h.RunFor(1f);
        Assert.Equal((0, 0), (calls, stops));

        _h.Engine.Time.TimeScale = 1f;
        _h.RunFor(0.6f);
        Assert.Equal(1, calls);
        Assert.Equal((0, 1), (ticks, stops)); // a stop point of 0 s: stop on the first tick, no action

        int repeats = 0;
        host.StartRoutine(Helper.StartThread(() => repeats++, 2f, null));
        _h.RunFor(2f);
        // A duration of 2 s stops after 1 s, so about 50 repeats mean a tick roughly each 0.02 s.
        // The range leaves room for the frames at either end. The null stop callback must be
        // accepted as well.
        Assert.InRange(repeats, 48, 50);
    }

    [Fact]
    public void DOLocalRotateQuaternion_CompletesWithoutTurning_WhenAlreadyClose()
    {
        var host = _h.Spawn("host").AddComponent<Probe>();
        var target = _h.Spawn("arrow");
        target.Transform.LocalEulerAngles = new Vector3(0, 0, 5);
        bool done = false;
        // The target is only 5 degrees away, which counts as arrived: the callback fires, but the
        // angle is left at 5 and not snapped to 0.
        host.StartRoutine(Helper.DOLocalRotateQuaternion(Quaternion.Identity, 5f, target, () => done = true));
        _h.Step(2);
        Assert.True(done);
        Assert.Equal(5f, target.Transform.LocalEulerAngles.Z, 3);

        target.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        done = false;
        host.StartRoutine(Helper.DOLocalRotateQuaternion(Quaternion.Identity, 5f, target, () => done = true));
        _h.RunFor(2f);
        Assert.True(done);
        // Starting from 90 degrees the routine also finishes near the goal, so the check allows a
        // remaining angle of up to 8 degrees.
        Assert.True(Helper.AngleBetween(target.Transform.LocalRotation, Quaternion.Identity) <= 8f);
    }

    [Fact]
    public void TurningHelpers_StandStill_WhileTheGameIsPaused()
    {
        // Both read the last frame's duration the same way: the game's scaled time.
        var host = _h.Spawn("host").AddComponent<Probe>();
        var turned = _h.Spawn("turned");
        var looking = _h.Spawn("looking");
        turned.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        host.StartRoutine(Helper.DOLocalRotateQuaternion(Quaternion.Identity, 5f, turned, null));
        _h.Engine.Time.TimeScale = 0f;
        // The two helpers are driven differently: the routine advances by itself with the frames,
        // whereas LookAtToDirection turns a little per call and must be called in each frame.
        for (int i = 0; i < 30; i++)
        {
            Helper.LookAtToDirection(new Vector3(1, 0, 0), looking, 5f);
            _h.Step();
        }
        Assert.Equal(90f, turned.Transform.LocalEulerAngles.Z, 3);
        Assert.True(Helper.AngleBetween(looking.Transform.Rotation, Quaternion.Identity) < 0.01f);

        _h.Engine.Time.TimeScale = 1f;
        for (int i = 0; i < 30; i++)
        {
            Helper.LookAtToDirection(new Vector3(1, 0, 0), looking, 5f);
            _h.Step();
        }
        // The limits only prove that both objects move again once time runs. They do not pin down
        // the turning speed.
        Assert.True(turned.Transform.LocalEulerAngles.Z < 89f);
        Assert.True(Helper.AngleBetween(looking.Transform.Rotation, Quaternion.Identity) > 1f);
    }
}

/// <summary>
/// Adds no behaviour of its own. Tests attach it to get a component on which routines can be
/// started.
/// </summary>
public sealed class Probe : Behaviour;
