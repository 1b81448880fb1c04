/*
 * Tests the two kinds of dialogue speaker, the reply button and the lookups for reply texts and
 * hint keys. `Speaker` builds a speaker with its figure, bubble and optional bar on separate
 * objects and calls `SetUp`; tests then start a line or a hit, run the harness clock and read the
 * bubble, the bar and the animation on track 0. Because those parts do not belong to the speaker's
 * own object, they outlive it and can be inspected after it is destroyed. The waits are chosen to
 * fall just before or just after the time being tested.
 */
using System.Text;
using Borvex;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Game.Tests.Levels;

/// <summary>The speakers of the dialogue levels on a small fixture: a figure, a bubble and an optional bar, each on its own object.</summary>
public sealed class DialogueSpeakerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so a harness and its scene are not shared
    /// between cases.
    /// </summary>
    private readonly GameHarness _h = new();

    public DialogueSpeakerTests() => _h.LoadScene("Main");

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The least a figure needs: one bone and animations that have nothing but a length. `hit`
    /// lasts 0.5 s, which sets when a struck speaker idles again. `begin` is assigned to no speaker
    /// field in the fixture, yet a first speech plays it.
    /// </summary>
    private static readonly SkeletonData Roles = SkeletonJson.Read(new MemoryStream(Encoding.UTF8.GetBytes("""
        { "bones": [ { "name": "root" } ],
          "animations": { "idle": { "duration": 1 }, "talk": { "duration": 1 }, "hit": { "duration": 0.5 }, "end": { "duration": 1 },
                          "listen": { "duration": 1 }, "begin": { "duration": 1 } } }
        """)), "speaker", "speaker.json");

    private sealed record Fixture(ConversationSpeaker Speaker, SkeletonRenderer Figure, GameObject Bubble, Text Line, Slider? Bar);

    private Fixture Speaker(bool canvas, bool withBar)
    {
        // `canvas` has to choose the figure and the speaker together: a `SkeletonGraphic` goes
        // with `ConversationCharacter`, a `SkeletonAnimation` with `ConversationCharacterGO`. The
        // casts below rely on this pairing.
        SkeletonRenderer figure = canvas ? _h.Spawn("Figure").AddComponent<SkeletonGraphic>() : _h.Spawn("Figure").AddComponent<SkeletonAnimation>();
        figure.SkeletonData = Roles;
        var bubble = _h.Spawn("Bubble");
        var line = _h.Spawn("Line").AddComponent<Text>();
        // The text hangs under the bubble, so hiding the bubble hides the line too.
        line.Transform.SetParent(bubble.Transform, false);
        Slider? bar = withBar ? _h.Spawn("Bar").AddComponent<Slider>() : null;
        var host = _h.Spawn("Speaker");
        ConversationSpeaker speaker = canvas
            ? host.AddComponent<ConversationCharacter>().With(s => s._skeletonGraphic = (SkeletonGraphic)figure)
            : host.AddComponent<ConversationCharacterGO>().With(s => s._skeletonAnimation = (SkeletonAnimation)figure);
        (speaker.idleAnim, speaker.talkAnim, speaker.attackedAnim, speaker.endAnimation, speaker.listenAnim) = ("idle", "talk", "hit", "end", "listen");
        (speaker.speechGroup, speaker.speechText, speaker.healthSlider) = (bubble, line, bar);
        // Comes after the wiring because it acts on the figure, the bubble and the bar at once.
        speaker.SetUp();
        return new Fixture(speaker, figure, bubble, line, bar);
    }

    /// <summary>
    /// With nothing on the track the loop flag reads as false, so a missing animation fails the
    /// comparison instead of throwing here.
    /// </summary>
    private static (string? Name, bool Loop) Track0(SkeletonRenderer figure) =>
        (figure.CurrentAnimationName(), figure.AnimationState.GetCurrent(0)?.Loop ?? false);

    public static TheoryData<bool, bool> Variants() => new() { { true, true }, { true, false }, { false, true }, { false, false } };

    [Theory]
    [MemberData(nameof(Variants))]
    public void SetUp_Idles_HidesTheBubble_AndFillsABar_WhenThereIsOne(bool canvas, bool withBar)
    {
        var f = Speaker(canvas, withBar);
        // Leaves the speaker struck and 0.3 s into a 1 s line, so the second `SetUp` has a lowered
        // bar, an open bubble and a running animation to undo. Without a bar, health reads 0.
        f.Speaker.PlayAttackedAnim();
        f.Speaker.PlayFirstSpeech(1f, "s_line", null);
        _h.RunFor(0.3f);

        f.Speaker.SetUp();

        Assert.Equal(("idle", true), Track0(f.Figure));
        Assert.False(f.Bubble.ActiveSelf);
        Assert.Equal(withBar ? 1f : 0f, f.Speaker.GetHealth());
    }

    [Theory]
    [InlineData(true, "begin")]
    [InlineData(false, "talk")]
    public void ALine_ShowsItsTextForItsTime_ThenHidesTheBubble_AndIdles(bool first, string animation)
    {
        var f = Speaker(canvas: true, withBar: false);

        if (first) f.Speaker.PlayFirstSpeech(1.5f, "s_hello", null);
        else f.Speaker.PlayTalkAnim(1.5f, "s_hello", null);
        // The line lasts 1.5 s and is looked at after 1.4 s and again after 1.6 s. The first state
        // is stored now, since the bubble and the figure have changed by the time of the asserts.
        _h.RunFor(1.4f);
        var during = (f.Bubble.ActiveSelf, f.Line.Value, Track0(f.Figure));
        _h.RunFor(0.2f);

        Assert.Equal((true, LocalizedTexts.GetText("s_hello"), (animation, true)), during);
        Assert.Equal((false, ("idle", true)), (f.Bubble.ActiveSelf, Track0(f.Figure)));
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void ASpeakerDestroyedMidLine_LeavesTheBubbleAndTheFigureAsTheyWere(bool canvas, bool withBar)
    {
        var f = Speaker(canvas, withBar);
        f.Speaker.PlayTalkAnim(1f, "s_line", null);
        _h.RunFor(0.5f);

        EngineObject.Destroy(f.Speaker.GameObject);
        // Runs to 2 s, well past the line's 1 s. A wait that outlived the speaker would by then
        // have hidden the bubble and started `idle`.
        _h.RunFor(1.5f);

        Assert.True(f.Speaker.cancellationTokenSource.IsCancellationRequested);
        Assert.Equal((true, ("talk", true)), (f.Bubble.ActiveSelf, Track0(f.Figure)));
    }

    [Theory]
    // hits 0.3 s apart, each tween of 0.2 s over: a quarter off each, the fifth aims below the bar and keeps it empty
    [InlineData(1, 0.75f)]
    [InlineData(2, 0.5f)]
    [InlineData(4, 0f)]
    [InlineData(5, 0f)]
    public void EachHit_TakesAQuarter_AndAFullyEmptiedBarStaysEmpty(int hits, float health)
    {
        var f = Speaker(canvas: false, withBar: true);
        for (int i = 0; i < hits; i++)
        {
            f.Speaker.PlayAttackedAnim();
            _h.RunFor(0.3f);
        }

        Assert.Equal(health, f.Speaker.GetHealth(), 3);
    }

    [Fact]
    public void AHitDuringTheLastHitsSlide_StartsFromTheBarsLoweredValue_AndTakesOverFromIt()
    {
        var f = Speaker(canvas: true, withBar: true);
        f.Speaker.PlayAttackedAnim();
        _h.RunFor(0.1f);
        // Halfway through the 0.2 s slide from 1 to 0.75. The second hit takes its quarter from
        // this value, so a bar caught at 0.9 ends at 0.65, not at the 0.5 that two finished hits
        // would give.
        float partway = f.Speaker.GetHealth();

        f.Speaker.PlayAttackedAnim();
        _h.RunFor(0.5f);

        Assert.InRange(partway, 0.76f, 0.99f);
        Assert.Equal(partway - ConversationSpeaker.HitDamage, f.Speaker.GetHealth(), 3);
    }

    [Fact]
    public void AHit_PlaysOnce_ThenIdlesOnTheSameTrack_WithOrWithoutABar()
    {
        var f = Speaker(canvas: false, withBar: false);

        f.Speaker.PlayAttackedAnim();
        var hit = Track0(f.Figure);
        // The hit takes 0.5 s and does not loop, so after 0.6 s the idle that follows it is
        // already playing.
        _h.RunFor(0.6f);

        Assert.Equal(("hit", false), hit);
        Assert.Equal(("idle", true), Track0(f.Figure));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void AReplyButton_ReportsItsIdOncePerTap(int taps)
    {
        var button = _h.Spawn("Reply").AddComponent<Button>();
        var reply = button.GameObject.AddComponent<SpeechOptionButton>();
        reply._button = button;
        reply._text = _h.Spawn("Label").AddComponent<Text>();
        var reported = new List<int>();
        // The id is fixed here and handed to the callback at a tap, so three taps on this button
        // report 2, 2, 2.
        reply.SetUp(2, reported.Add);
        reply.SetText("s_option");

        for (int i = 0; i < taps; i++) button.Click();

        Assert.Equal(Enumerable.Repeat(2, taps), reported);
        Assert.Equal(LocalizedTexts.GetText("s_option"), reply._text.Value);
    }

    [Theory]
    // steps of two-key and three-key records; a missing step, id or record reads as empty
    [InlineData(0, 1, "b")]
    [InlineData(1, 2, "")]
    [InlineData(2, 0, "")]
    [InlineData(0, -1, "")]
    public void AReplyRecord_ReadsOnlyTheIdsItHolds(int step, int id, string expected)
    {
        var steps = new List<ThreeStringOptions> { new() { options = ["a", "b", "c"] }, new() { options = ["d", "e"] } };
        // Step 1 holds two options, so id 2 is past its end; step 2 is past the list itself, and
        // -1 lies before the start. Each gives an empty string instead of an exception.
        Assert.Equal(expected, ThreeStringOptions.At(steps, step, id));
        Assert.Equal(["", "", ""], new ThreeStringOptions().options);
    }

    [Theory]
    // a hint key past a shorter list (after the last reply) is empty, so the hint shows and charges nothing
    [InlineData(0, "s_hint_0")]
    [InlineData(1, "s_hint_1")]
    [InlineData(2, "")]
    [InlineData(-1, "")]
    public void AStepsKey_PastItsList_IsEmpty(int step, string expected) =>
        Assert.Equal(expected, DialogueBattleLevel.KeyAt(["s_hint_0", "s_hint_1"], step));
}

internal static class SpeakerFixtureExtensions
{
    /// <summary>
    /// Hands back the same object with its concrete type kept, so a component can be configured
    /// inside an expression, where the lambda still sees fields that the base type lacks.
    /// </summary>
    public static T With<T>(this T value, Action<T> set)
    {
        set(value);
        return value;
    }
}
