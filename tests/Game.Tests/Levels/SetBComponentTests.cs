/*
 * Exercises four small scene components through a GameHarness that loads the Main scene and steps
 * the engine by hand. The relay and the delayed list report by writing to _journal, while the
 * chooser tests read back the pictures that Hidden stored in _pictures. Chooser builds a complete
 * A-or-B fixture and steps one frame, so tests must prepare static state before calling it.
 * OptionAnimation.WinCheck is static and outlives a chooser, which is why two tests set it to
 * false before checking what restores it.
 */
using System.Numerics;
using Borvex;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.UI;
using Game.Tests.Content;

namespace Game.Tests.Levels;

/// <summary>Set B's reusable components: the relay, the progress bar, the A-or-B chooser and the delayed list.</summary>
public sealed class SetBComponentTests : IDisposable, IClassFixture<GeneratedKid>
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the harness, journal and pictures
    /// start fresh, while the GeneratedKid fixture is shared by the tests of the class.
    /// </summary>
    private readonly GameHarness _h = new();
    private readonly SkeletonData _kid;
    private readonly List<string> _journal = new();
    private readonly Dictionary<string, GameObject> _pictures = new();

    public SetBComponentTests(GeneratedKid kid)
    {
        _h.LoadScene("Main");
        _kid = kid.Data;
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void TheRelay_RunsItsList_AndAnEmptyOneDoesNothing()
    {
        var relay = _h.Spawn("relay").AddComponent<OptionTrigger>();
        relay.eventTriggers!.AddListener(() => _journal.Add("relayed"));
        relay.OnEventTrigger();
        // With the list removed, the second trigger must neither throw nor add an entry, so the
        // journal still holds the single "relayed" from the first one.
        relay.eventTriggers = null;
        relay.OnEventTrigger();
        Assert.Equal(["relayed"], _journal);
    }

    /// <summary>
    /// The fill is value over max, so 1 of 4 gives 0.25. A max of 0 or below gives an empty bar
    /// instead of a division, yet the text still shows the raw numbers, as in "1/-2".
    /// </summary>
    [Theory]
    [InlineData(5, 5, "5/5", 1f)]
    [InlineData(4, 1, "1/4", 0.25f)]
    [InlineData(0, 3, "3/0", 0f)]
    [InlineData(-2, 1, "1/-2", 0f)]
    public void TheProgressBar_ShowsValueOverMax_AndStaysEmptyWithoutAMax(int max, int value, string text, float fill)
    {
        var go = _h.Spawn("bar");
        var bar = go.AddComponent<ProgressLevel>();
        bar.Value = _h.Spawn("count", go.Transform).AddComponent<Text>();
        bar.FillImage = _h.Spawn("fill", go.Transform).AddComponent<Image>();

        bar.Init(max);
        Assert.Equal(($"0/{max}", 0f), (bar.Value.Value, bar.FillImage.FillAmount));
        bar.SetValue(value);
        Assert.Equal((text, fill), (bar.Value.Value, bar.FillImage.FillAmount));
    }

    [Fact]
    public void TheDelayedList_AtZeroFiresInTheFrameOfTheCall_AndEachCallFiresOnce()
    {
        var wait = _h.Spawn("wait").AddComponent<WaitAction>();
        wait.actionDone!.AddListener(() => _journal.Add("done"));
        wait.StartAction(0f);
        // Checked without stepping a frame: a zero delay has to run the list inside StartAction
        // itself.
        Assert.Equal(["done"], _journal);

        _journal.Clear();
        // Two overlapping calls keep separate timers, so a second call does not restart or replace
        // the first. After 0.8 s nothing has fired; after 1.2 s both have.
        wait.StartAction(1f);
        wait.StartAction(1f);
        _h.RunFor(0.8f);
        Assert.Empty(_journal);
        _h.RunFor(0.4f);
        Assert.Equal(["done", "done"], _journal);
    }

    [Fact]
    public void TheDelayedList_CountsGameTime_SoItWaitsWhileTheGameIsPaused()
    {
        var wait = _h.Spawn("wait").AddComponent<WaitAction>();
        wait.actionDone!.AddListener(() => _journal.Add("done"));
        // A full second runs at time scale 0 and uses up none of the 0.5 s delay. Only the 0.6 s
        // after the scale returns to 1 counts.
        _h.Engine.Time.TimeScale = 0f;
        wait.StartAction(0.5f);
        _h.RunFor(1f);
        Assert.Empty(_journal);
        _h.Engine.Time.TimeScale = 1f;
        _h.RunFor(0.6f);
        Assert.Equal(["done"], _journal);
    }

    /// <summary>
    /// Builds a chooser with A at x = -2 and B at x = 2, and gives each side the requested number
    /// of pairs. A picks show "hat" templates and B picks "glasses", so the two sides can be told
    /// apart on the character.
    /// </summary>
    private OptionAnimation Chooser(int pairs = OptionAnimation.MaxPairs)
    {
        var go = _h.Spawn("chooser");
        var chooser = go.AddComponent<OptionAnimation>();
        chooser.OptA = _h.Spawn("A");
        chooser.OptB = _h.Spawn("B");
        chooser.OptA.AddComponent<BoxCollider2D>();
        chooser.OptB.AddComponent<BoxCollider2D>();
        chooser.OptA.Transform.Position = new Vector3(-2, 0, 0);
        chooser.OptB.Transform.Position = new Vector3(2, 0, 0);
        var kid = _h.Spawn("kid").AddComponent<SkeletonAnimation>();
        kid.SkeletonData = _kid;
        chooser.SkeletonAnimation = kid;
        chooser.SlotsNull = ["hat", "glasses"];
        chooser.DelayTimer = 1f;
        // ToArray runs the Select at once and once only, so exactly one hidden picture per pair is
        // spawned and recorded, named A0, A1 and so on.
        chooser.SlotOptA = Enumerable.Range(0, pairs).Select(i => new SlotOpt { SlotName = "hat", SlotTemplate = Hidden($"A{i}") }).ToArray();
        chooser.SlotOptB = Enumerable.Range(0, pairs).Select(i => new SlotOpt { SlotName = "glasses", SlotTemplate = Hidden($"B{i}") }).ToArray();
        // The fields are filled before this frame runs; the tests then read the first pair's
        // state, such as the attachments and the reset verdict.
        _h.Step();
        return chooser;
    }

    /// <summary>
    /// Spawns the picture inactive, so finding it active later proves that a pick revealed it.
    /// Names must be unique, because a repeated one would replace the earlier entry.
    /// </summary>
    private GameObject Hidden(string name)
    {
        var go = _h.Spawn(name);
        go.SetActive(false);
        return _pictures[name] = go;
    }

    /// <summary>
    /// True if either collider is on, so asserting false demands that both options are closed to
    /// taps.
    /// </summary>
    private static bool Boxes(OptionAnimation c) =>
        c.OptA!.GetComponent<BoxCollider2D>()!.Enabled || c.OptB!.GetComponent<BoxCollider2D>()!.Enabled;

    /// <summary>
    /// Turns both colliders on by hand, so that the check after a pick shows that this very pick
    /// closed them.
    /// </summary>
    private static void Reopen(OptionAnimation c)
    {
        c.OptA!.GetComponent<BoxCollider2D>()!.Enabled = true;
        c.OptB!.GetComponent<BoxCollider2D>()!.Enabled = true;
    }

    /// <summary>
    /// A B in the first, last or later places gives the same false verdict, so picks that follow
    /// cannot repair it.
    /// </summary>
    [Theory]
    [InlineData("AAAAAAA", true)]
    [InlineData("BAAAAAA", false)]
    [InlineData("AAAAAAB", false)]
    [InlineData("ABBBBBB", false)]
    public void TheVerdict_HoldsThroughSevenAPicks_AndOneBSpoilsItForGood(string picks, bool verdict)
    {
        var chooser = Chooser();
        foreach (var pick in picks)
        {
            Reopen(chooser);
            chooser.ChooseOpt(pick == 'A');
            Assert.False(Boxes(chooser));
            // Runs past the 1 s DelayTimer so that the next pair is in place before the next pick.
            _h.RunFor(1.6f);
        }
        Assert.Equal((7, verdict), (chooser.currentOpt, OptionAnimation.WinCheck));
        // The picked option's picture appeared for each pair.
        for (int i = 0; i < picks.Length; i++)
            Assert.True(_pictures[$"{picks[i]}{i}"].ActiveSelf, $"pair {i}");

        // An eighth pick, beyond the last pair, must change neither the index nor the verdict. For
        // "AAAAAAA" this extra B leaves the verdict true.
        Reopen(chooser);
        chooser.ChooseOpt(false);
        _h.RunFor(2f);
        Assert.Equal((7, verdict, false), (chooser.currentOpt, OptionAnimation.WinCheck, Boxes(chooser)));
    }

    [Fact]
    public void ThePairs_1_3_4_5_And_6_SwapSides()
    {
        var chooser = Chooser();
        // The starting side is recorded before any pick, so six picks give seven entries, one per
        // pair.
        var sides = new List<string> { Side(chooser) };
        for (int i = 0; i < 6; i++)
        {
            chooser.ChooseOpt(true);
            _h.RunFor(1.1f);
            sides.Add(Side(chooser));
        }
        // Pair 0 left, pair 1 swapped to the right, pair 2 stays, then 3..6 swap each time.
        Assert.Equal(["L", "R", "R", "L", "R", "L", "R"], sides);
    }

    private static string Side(OptionAnimation c) => c.OptA!.Transform.Position.X < 0 ? "L" : "R";

    [Fact]
    public void EachPair_ShowsItsOptionsOnTheCharacter_AndAChooserStartsTheVerdictAfresh()
    {
        // Starts from the opposite value, so the true read afterwards can only come from the new
        // chooser.
        OptionAnimation.WinCheck = false;
        var chooser = Chooser();
        Assert.True(OptionAnimation.WinCheck);
        Assert.Equal(("hat", "glasses"), (chooser.SkeletonAnimation!.GetAttachmentName("hat"), chooser.SkeletonAnimation.GetAttachmentName("glasses")));
    }

    [Fact]
    public void AChooserWithTooFewPairs_WarnsAndSkipsTheMissingOnes()
    {
        // Pairs count from 0, so two pairs cover picks 0 and 1, and the warning names pair 2. The
        // index still advances to 4, and the four A picks keep the verdict true.
        var chooser = Chooser(pairs: 2);
        for (int i = 0; i < 4; i++)
        {
            chooser.ChooseOpt(true);
            _h.RunFor(1.6f);
        }
        Assert.Equal((4, true), (chooser.currentOpt, OptionAnimation.WinCheck));
        Assert.Contains(_h.Log.Entries, e => e.Message.Contains("has no pair 2"));
    }

    [Fact]
    public void TheVerdict_IsClearedWithTheGame()
    {
        OptionAnimation.WinCheck = false;
        GameStatics.ResetAll();
        Assert.True(OptionAnimation.WinCheck);
    }
}
