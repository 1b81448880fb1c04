/*
 * Plays a tween through a template written to a content folder. The constructor loads a scene and
 * writes a template whose AllFields event list calls Play on a TweenPlayer, whose own completion
 * list in turn calls Ping on a Receiver. Each test instantiates that template, runs frames and
 * reads the object's position and what the Receiver heard.
 */
using System.Numerics;
using Engine.Content;

namespace Engine.Tests.Content;

public class TweenPlayerTests : IDisposable
{
    private readonly ContentHarness _c = new();

    public TweenPlayerTests()
    {
        _c.H.LoadScene("Main");
        _c.Write("Fx/Slide.json", """
            { "name": "Slide",
              "components": [
                { "type": "TweenPlayer", "fields": { "Kind": "Move", "To": [2, 0, 0], "Duration": 1, "Ease": "Linear", "Unscaled": true,
                  "OnCompleted": [ { "target": "", "type": "Receiver", "op": "Ping" } ] } },
                { "type": "Receiver", "fields": { "Id": "slide" } },
                { "type": "AllFields", "fields": { "OnFire": [ { "target": "", "type": "TweenPlayer", "op": "Play" } ] } } ] }
            """);
    }

    public void Dispose() => _c.Dispose();

    [Fact]
    public void AnEventListPlaysIt_InUnscaledTime_ThenItsCompletionListRuns()
    {
        var slide = EngineObject.Instantiate(_c.Engine.Content.LoadTemplate("Fx/Slide"));
        // Scaled time stands still from here, so movement can only come from the template's
        // Unscaled flag.
        _c.Engine.Time.TimeScale = 0f;

        slide.GetComponent<AllFields>()!.OnFire.Invoke();
        _c.H.RunFor(0.5f);
        // Half of a one-second linear move to X = 2 gives about 1; one decimal of tolerance
        // absorbs frame rounding.
        Assert.Equal(1f, slide.Transform.Position.X, 1);
        _c.H.RunFor(0.6f);

        Assert.Equal(new Vector3(2, 0, 0), slide.Transform.Position);
        Assert.Equal(["slide ping"], slide.GetComponent<Receiver>()!.Heard);
    }

    [Fact]
    public void Stop_LeavesTheObjectWhereItIs()
    {
        var slide = EngineObject.Instantiate(_c.Engine.Content.LoadTemplate("Fx/Slide"));
        var player = slide.GetComponent<TweenPlayer>()!;

        player.Play();
        _c.H.RunFor(0.25f);
        player.Stop();
        float stoppedAt = slide.Transform.Position.X;
        _c.H.RunFor(1f);

        Assert.False(player.IsPlaying);
        // A quarter of the duration gives X near 0.5, with room for a frame either side.
        Assert.InRange(stoppedAt, 0.4f, 0.6f);
        Assert.Equal(stoppedAt, slide.Transform.Position.X);
        Assert.Empty(slide.GetComponent<Receiver>()!.Heard);
    }
}
