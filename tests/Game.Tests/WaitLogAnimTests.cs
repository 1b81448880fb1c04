/*
 * Checks several small helpers: cached and self-timed waits for routines, tagged log lines, number
 * shortening and rounding, and the skeleton animation tool. The wait tests start iterators on an
 * empty behaviour and let the harness run game time past them. The log test reads the entries
 * captured by the harness, and the number tests are plain tables. The animation tests use a fake
 * skeleton that records what was set on it, so they can show both a change and the absence of one.
 */
using System.Collections;
using Engine;
using Engine.Animation;
using TavikGameCore;

namespace Game.Tests;

public class WaitLogAnimTests : IDisposable
{
    private readonly GameHarness _h = new();

    public WaitLogAnimTests() => _h.LoadScene("Main");

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// It adds nothing to Behaviour; the tests only need a component to start routines on.
    /// </summary>
    private sealed class RoutineHost : Behaviour;

    /// <summary>
    /// The cache is keyed by duration and by kind of time, so equal game-time waits share one
    /// object while a real-time wait of the same length has its own.
    /// </summary>
    [Fact]
    public void WaitCache_GivesOneObjectPerDurationAndKind()
    {
        Assert.Same(WaitForSecondsCache.Get(0.5f), WaitForSecondsCache.Get(0.5f));
        Assert.NotSame(WaitForSecondsCache.Get(0.5f), (object)WaitForSecondsCache.GetRealTime(0.5f));
        Assert.NotSame(WaitForSecondsCache.Get(0.5f), WaitForSecondsCache.Get(0.25f));
    }

    /// <summary>
    /// Both routines yield the very same object, so it must not carry one start time for all its
    /// users. The first starts at 0 and resumes at about 1.0; the second starts at 0.5 and resumes
    /// at about 1.5. A deadline kept in the shared object would let the second routine disturb the
    /// first.
    /// </summary>
    [Fact]
    public void TwoRoutinesOnOneCachedWait_EachResumeOneSecondAfterTheirYield()
    {
        var host = _h.Spawn("host").AddComponent<RoutineHost>();
        var done = new List<(string, double)>();
        IEnumerator Wait(string label)
        {
            yield return WaitForSecondsCache.Get(1f);
            done.Add((label, _h.Engine.Time.GameTime));
        }
        host.StartRoutine(Wait("a"));
        _h.RunFor(0.5f);
        host.StartRoutine(Wait("b"));
        // The total is now 1.7 s, enough for the later routine to finish as well.
        _h.RunFor(1.2f);
        Assert.Equal(2, done.Count);
        Assert.InRange(done[0].Item2, 1.0, 1.05);
        Assert.InRange(done[1].Item2, 1.5, 1.55);
    }

    [Fact]
    public void SelfTimedWait_KeepsARoutineWaitingForItsGameTime()
    {
        var host = _h.Spawn("host").AddComponent<RoutineHost>();
        bool done = false;
        IEnumerator Run()
        {
            yield return new MyWaitForSeconds(0.5f);
            done = true;
        }
        host.StartRoutine(Run());
        // At scale 0 a second of running adds no game time, so the half-second wait must still
        // hold. Once the scale is back at 1, the next 0.55 s are enough to end it.
        _h.Engine.Time.TimeScale = 0;
        _h.RunFor(1f);
        Assert.False(done);
        _h.Engine.Time.TimeScale = 1;
        _h.RunFor(0.55f);
        Assert.True(done);
    }

    [Theory]
    [InlineData(LogLevel.Info, "<color=#00FFFF><b>[Tavik] \u25BA </b></color>x")]
    [InlineData(LogLevel.Warning, "<color=#FFFF00><b>[Tavik] \u25BA </b></color>x")]
    [InlineData(LogLevel.Error, "<color=#FF0000><b>[Tavik] \u25BA </b></color>x")]
    public void LogCustom_WritesOneTaggedLineAtItsLevel(LogLevel level, string expected)
    {
        // Entries logged during setup are dropped, so that Single counts only the line written
        // below.
        _h.Log.Clear();
        Action<string> write = level switch
        {
            LogLevel.Info => LogCustom.Log,
            LogLevel.Warning => LogCustom.LogWarning,
            _ => LogCustom.LogError,
        };
        write("x");
        var entry = Assert.Single(_h.Log.Entries);
        Assert.Equal(level, entry.Level);
        Assert.Equal(expected, entry.Message);
    }

    /// <summary>
    /// Up to 99999 the number stays plain, then K keeps at most one decimal, M two and B three,
    /// without trailing zeros. The unit is chosen before rounding: 999999 is 999.999 thousand and
    /// becomes 1000K, not 1M. Negatives take the same form with a sign.
    /// </summary>
    [Theory]
    [InlineData(99999, "99999")]
    [InlineData(-99999, "-99999")]
    [InlineData(100000, "100K")]
    [InlineData(-100000, "-100K")]
    [InlineData(100050, "100.1K")]
    [InlineData(123456, "123.5K")]
    [InlineData(999999, "1000K")]
    [InlineData(1234567, "1.23M")]
    [InlineData(999999999, "1000M")]
    [InlineData(2147483647, "2.147B")]
    [InlineData(-150000, "-150K")]
    public void ToKMB_ShortForms(int input, string expected) => Assert.Equal(expected, NumberUtils.ToKMB(input));

    /// <summary>
    /// Numbers below 10000 stay as they are; above that the step is 10000, then 100000 past 100000
    /// and a million past 1000000. Rounding goes towards the larger number, so -12345 becomes
    /// -10000. The last row would reach 2148000000, beyond int, and is held at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(9999, 9999)]
    [InlineData(10000, 10000)]
    [InlineData(12345, 20000)]
    [InlineData(-12345, -10000)]
    [InlineData(99999, 100000)]
    [InlineData(100001, 200000)]
    [InlineData(1000001, 2000000)]
    [InlineData(2147000000, 2147000000)]
    [InlineData(2147000001, int.MaxValue)]
    public void Rounding_UpToTheStepOfItsSize(int input, int expected) => Assert.Equal(expected, NumberUtils.Rounding(input));

    // ---- the animation tool over a stand-in skeleton ----

    private sealed record Clip(string Name, float Duration) : ISkeletonAnimationClip;

    private sealed record Entry(ISkeletonAnimationClip Animation, bool Loop) : ITrackEntry;

    /// <summary>
    /// One object stands for the skeleton, its animation state and its data by returning itself for
    /// both, so a test can inspect everything in one place.
    /// </summary>
    private sealed class FakeSkeleton : ISkeleton, IAnimationState, ISkeletonData
    {
        public readonly Dictionary<int, ITrackEntry> Tracks = new();
        /// <summary>
        /// The two durations differ, so a returned length shows which clip was found.
        /// </summary>
        public readonly List<Clip> Clips = [new("idle", 1.5f), new("win", 2.25f)];
        public string Skin = "default";
        public bool SetupPoseApplied;

        public IAnimationState AnimationState => this;
        public ISkeletonData SkeletonData => this;
        public void SetSkin(string skinName) => Skin = skinName;
        public void SetSlotsToSetupPose() => SetupPoseApplied = true;
        public ITrackEntry SetAnimation(int track, ISkeletonAnimationClip animation, bool loop) => Tracks[track] = new Entry(animation, loop);
        /// <summary>
        /// A track that was never set answers null.
        /// </summary>
        public ITrackEntry? GetCurrent(int track) => Tracks.GetValueOrDefault(track);
        public ISkeletonAnimationClip? FindAnimation(string name) => Clips.Find(c => c.Name == name);
        public bool HasSkin(string name) => name is "default" or "girl";
    }

    /// <summary>
    /// The animation may be null, to stand for a reference asset with nothing assigned.
    /// </summary>
    private sealed record Reference(ISkeletonAnimationClip? Animation) : IAnimationReference;

    [Fact]
    public void PlayAnim_SetsTheTrack_AndAnswersOnePassWhateverTheLoop()
    {
        var ske = new FakeSkeleton();
        // The looping clip still answers 1.5, the length of a single pass, so a caller can time
        // what follows by it.
        Assert.Equal(1.5f, AnimTool.PlayAnim(ske, "idle", true, 0));
        Assert.Equal(2.25f, AnimTool.PlayAnim(ske, new Reference(ske.Clips[1]), false, 1));
        Assert.Equal(("idle", true), (ske.Tracks[0].Animation.Name, ske.Tracks[0].Loop));
        Assert.Equal(("win", false), (ske.Tracks[1].Animation.Name, ske.Tracks[1].Loop));
    }

    /// <summary>
    /// A null skeleton, null reference, empty reference, null name and unknown name each give 0.
    /// The casts on null pick the overload, since a bare null would fit both the name and the
    /// reference.
    /// </summary>
    [Fact]
    public void PlayAnim_WithSomethingMissing_AnswersZeroAndTouchesNothing()
    {
        var ske = new FakeSkeleton();
        Assert.Equal(0f, AnimTool.PlayAnim(null, "idle", false, 0));
        Assert.Equal(0f, AnimTool.PlayAnim(ske, (IAnimationReference?)null, false, 0));
        Assert.Equal(0f, AnimTool.PlayAnim(ske, new Reference(null), false, 0));
        Assert.Equal(0f, AnimTool.PlayAnim(ske, (string?)null, false, 0));
        Assert.Equal(0f, AnimTool.PlayAnim(ske, "no-such", false, 0));
        Assert.Empty(ske.Tracks);
    }

    /// <summary>
    /// The skin is looked up first: an unknown name leaves both the skin and the slots alone, while
    /// a known one changes the skin and puts the slots back to their setup pose.
    /// </summary>
    [Fact]
    public void ChangSkin_SwitchesAndResetsSlots_UnknownSkinChangesNothing()
    {
        var ske = new FakeSkeleton();
        AnimTool.ChangSkin(ske, "nope");
        Assert.Equal(("default", false), (ske.Skin, ske.SetupPoseApplied));
        AnimTool.ChangSkin(ske, "girl");
        Assert.Equal(("girl", true), (ske.Skin, ske.SetupPoseApplied));
    }
}
