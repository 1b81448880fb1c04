/*
 * Compares the same fixture skeleton drawn twice, once as a world object and once as a UI graphic
 * under a canvas. One built frame holds both: the world copy in the normal pass and the UI copy in
 * the overlay pass. The world quads then serve as the yardstick for the size and alpha of the UI
 * quads.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using TestKit;

namespace Engine.Tests.Animation;

public class SkeletonGraphicTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public SkeletonGraphicTests()
    {
        _h.LoadScene("Main");
        _h.Spawn("cam").AddComponent<Camera>();
        // The backend draws nothing, because the test reads the commands from BuildFrame itself.
        _h.Engine.Rendering.Backend = new NoBackend();
    }

    public void Dispose() => _h.Dispose();

    private sealed class NoBackend : IRenderBackend
    {
        public void Render(RenderFrame frame) { }
    }

    [Fact]
    public void OnACanvas_ItDrawsInTheCanvasPass_ScaledToCanvasUnits_UnderItsGroupsAlpha()
    {
        var world = _h.Spawn("world").AddComponent<SkeletonAnimation>();
        world.SkeletonData = SkeletonFixture.Load();
        var canvas = _h.Spawn("Canvas").AddComponent<Canvas>();
        var holder = new GameObject(_h.Engine, "holder");
        holder.AddComponent<RectTransform>().SetParent(canvas.Transform, false);
        holder.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var ui = holder.AddComponent<SkeletonGraphic>();
        ui.SkeletonData = SkeletonFixture.Load();

        var frame = _h.Engine.Rendering.BuildFrame();
        var worldQuads = frame.Passes.Single().Commands;
        var uiQuads = frame.OverlayPasses.Single().Commands;
        Assert.Equal(worldQuads.Count, uiQuads.Count); // the world pass holds only the world skeleton
        float worldWidth = (worldQuads[0].P1 - worldQuads[0].P0).Length();
        float uiWidth = (uiQuads[0].P1 - uiQuads[0].P0).Length();
        // The 0.1 unit wide picture becomes 10 canvas units, and the group's 0.5 halves the alpha
        // of 1.
        Assert.Equal(worldWidth * 100f, uiWidth, 2);
        Assert.Equal(worldQuads[0].Color.A * 0.5f, uiQuads[0].Color.A, 3);
    }
}
