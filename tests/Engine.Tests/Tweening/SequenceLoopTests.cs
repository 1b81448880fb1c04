/*
 * Checks that a sequence runs its callbacks and part completions in time order and once per loop,
 * whatever the frame length. The tests vary the step from a small fraction of a loop to one frame
 * that covers several loops, and compare a log of events with the expected order. Each test has
 * its own harness, and tweens advance only when the harness steps the engine.
 */
using Engine.Tweening;
using TestKit;

namespace Engine.Tests.Tweening;

public class SequenceLoopTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public SequenceLoopTests() => _h.LoadScene("Main");

    public void Dispose() => _h.Dispose();

    private TweenManager Tweens => _h.Engine.Tweens;

    /// <summary>
    /// The count is the time divided by the loop length: 5.1 / 0.5 gives 10 whole loops, with 0.1 s
    /// to spare so that rounding cannot lose the last one, and 5 / 0.1 gives 50.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f / 60f, 5.1f, 10)]
    [InlineData(0.1f, 0.25f, 5f, 50)] // each frame crosses two or three loop ends
    public void ALoopingSequence_RunsItsEndCallbackEveryLoop(float loop, float step, float seconds, int calls)
    {
        int called = 0;
        Tweens.Sequence().AppendInterval(loop).AppendCallback(() => called++).SetLoops(-1);
        _h.RunFor(seconds, step);
        Assert.Equal(calls, called);
    }

    /// <summary>
    /// In the second row, the first frame reaches 0.07: one whole loop and the next start. The
    /// second reaches 0.14 and adds the part at 0.08, the end at 0.10, a start, and the part at
    /// 0.13.
    /// </summary>
    public static TheoryData<float, float, string> Frames => new()
    {
        // A loop is 0.05 s: "start" at 0, the part ends at 0.03, "end" at 0.05.
        { 0.005f, 0.105f, "start part end start part end start" },
        { 0.07f, 0.14f, "start part end start part end start part" },
        { 0.105f, 0.105f, "start part end start part end start" }, // one frame, two loop ends
        { 0.3f, 0.3f, "start part end start part end start part end done" }, // three loops, then the end
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void EveryLoop_RunsItsCallbacksAndPartCompletions_InOrder(float step, float seconds, string expected)
    {
        var log = new List<string>();
        float value = 0f;
        // Only the row of 0.3 s gets a finite count, so "done" can appear there alone; its three
        // loops take 0.15 s, well inside the one frame.
        Tweens.Sequence()
            .AppendCallback(() => log.Add("start"))
            .Append(Tweens.To(() => value, v => value = v, 1f, 0.03f).OnComplete(() => log.Add("part")))
            .AppendInterval(0.02f)
            .AppendCallback(() => log.Add("end"))
            .SetLoops(seconds >= 0.3f ? 3 : -1)
            .OnComplete(() => log.Add("done"));
        _h.RunFor(seconds, step);
        Assert.Equal(expected, string.Join(' ', log));
    }

    [Fact]
    public void OneFrameOverWholeSequence_RunsItsEventsInTimeOrder()
    {
        var log = new List<string>();
        float value = 0f;
        Tweens.Sequence()
            .Insert(0.05f, Tweens.To(() => value, v => value = v, 1f, 0.15f).OnStart(() => log.Add("part starts"))
                .OnComplete(() => log.Add("part ends")))
            .InsertCallback(0.1f, () => log.Add("middle"))
            .InsertCallback(0f, () => log.Add("first"))
            .OnComplete(() => log.Add("done"));
        // One frame outruns the whole 0.2 s. The order must come from the times, not from the
        // order of the calls: "first" was inserted last but sits at time 0.
        _h.Step(1, 0.3f);
        Assert.Equal("first part starts middle part ends done", string.Join(' ', log));
        Assert.Equal(1f, value);
    }

    [Fact]
    public void AYoyoSequence_PlaysItsPartsBackward_AndEndsWhereItBegan()
    {
        var t = _h.Spawn("t").Transform;
        int steps = 0;
        var seq = Tweens.Sequence()
            .Append(t.TweenLocalPositionX(2f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo)
            .OnStepComplete(() => steps++);
        // A yoyo counts the way back as a loop of its own. At 0.75 s the second loop is half done,
        // so X has come back from 2 to 1.
        _h.RunFor(0.75f, 0.05f);
        Assert.Equal(1f, t.LocalPosition.X, 3);
        _h.RunFor(0.5f, 0.05f);
        Assert.Equal(0f, t.LocalPosition.X, 3);
        Assert.Equal(2, steps);
        Assert.False(seq.IsActive);
    }
}
