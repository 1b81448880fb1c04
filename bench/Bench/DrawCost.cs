/*
 * Puts a timing backend between the engine and the real renderer, then runs frames at home and in
 * one level. For every frame the backend draws twice: through the renderer, then as plain
 * `SpriteBatch` rectangles into its own target, each with its own clock. `Report` lets the scene
 * settle, clears the clocks and prints averages over the measured frames.
 */
using System.Diagnostics;
using Borvex;
using Borvex.LevelRunner;
using Engine.Desktop;
using Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Bench;

/// <summary>
/// The draw of a frame at 540x960 on this machine's GL (offscreen), at home and in the food-serving level: the
/// renderer's share of a frame (the frame the engine built, drawn and finished on the GPU), its passes, and a bare
/// SpriteBatch drawing the same sprites (each quad as an upright rectangle of its texture, texts and meshes left out)
/// into a target of the same size: the library's floor.
/// </summary>
public static class DrawCost
{
    private const int Settle = 120;
    private const int Measured = 300;

    public static void Quick()
    {
        // Offscreen video is chosen before the host is made, and a first frame runs before the
        // host's renderer is taken and wrapped.
        DesktopHost.UseOffscreenVideo();
        using var app = new HeadlessApp("draw");
        using var host = new DesktopHost(app.Engine, new DesktopOptions { Headless = true, Width = 540, Height = 960 });
        host.RunOneFrame();
        var timing = new TimingBackend(host.Renderer!);
        app.Engine.Rendering.Backend = timing;
        Report("home", host, timing);
        var record = Array.Find(GameController.Instance!.LevelDataController.Levels(LevelMode.NORMAL), r => r.levelKey == Level31Benchmarks.LevelKey)!;
        app.PutOffInterstitial();
        if (!new LevelRunner(app.Engine).PlayToInitLevel(record, LevelMode.NORMAL, out string? failure)) throw new InvalidOperationException(failure);
        Report(record.levelKey, host, timing);
    }

    private static void Report(string where, DesktopHost host, TimingBackend timing)
    {
        // These frames pass through the timing backend too; `Start` then throws their times away.
        for (int i = 0; i < Settle; i++) host.RunOneFrame();
        timing.Start();
        for (int i = 0; i < Measured; i++) host.RunOneFrame();
        Console.WriteLine($"{where}: draw {timing.Draw.TotalMilliseconds / Measured:0.00} ms per frame, bare SpriteBatch of its {timing.Quads} quads " +
                          $"{timing.Bare.TotalMilliseconds / Measured:0.00} ms; {timing.Passes} passes, {timing.EmptyPasses} of them empty, {timing.MaskPasses} with masks");
    }

    private sealed class TimingBackend(MonoGameRenderer renderer) : IRenderBackend
    {
        private readonly SpriteBatch _batch = new(renderer.GraphicsDevice);
        private RenderTarget2D? _target;

        public TimeSpan Draw, Bare;
        public int Passes, EmptyPasses, MaskPasses, Quads;

        /// <summary>
        /// Only the times add up over frames. The counts restart in every `Render`, so the report
        /// shows those of the last frame.
        /// </summary>
        public void Start() => (Draw, Bare) = (TimeSpan.Zero, TimeSpan.Zero);

        public void Render(RenderFrame frame)
        {
            // Finishing the GPU's pending work first keeps it out of this frame's time; the second
            // finish, before the clock is read, brings the frame's own GPU work in.
            GlFinishAccess.Run();
            var clock = Stopwatch.StartNew();
            renderer.Render(frame);
            GlFinishAccess.Run();
            Draw += clock.Elapsed;

            (Passes, EmptyPasses, MaskPasses, Quads) = (0, 0, 0, 0);
            // Made on the first frame and kept, before the clock restarts, so its creation is not
            // charged to the bare draw.
            _target ??= new RenderTarget2D(renderer.GraphicsDevice, frame.Width, frame.Height);
            var device = renderer.GraphicsDevice;
            clock.Restart();
            device.SetRenderTarget(_target);
            device.Clear(XColor.Black);
            _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend);
            foreach (var pass in frame.Passes.Concat(frame.OverlayPasses))
            {
                Passes++;
                if (pass.Commands.Count == 0) EmptyPasses++;
                if (pass.Commands.Exists(c => c.Kind == DrawKind.MaskShape)) MaskPasses++;
                // Pixels per world unit: a half height of 5 at 960 pixels gives 960 / 10 = 96. The
                // lower bound keeps a zero half height from dividing by zero.
                float ppu = frame.Height / (2f * MathF.Max(1e-4f, pass.HalfHeight));
                foreach (var c in pass.Commands)
                {
                    if (c.Kind != DrawKind.Quad) continue;
                    // World y grows upwards and pixel y downwards, so the top edge comes from the
                    // larger y. With the centre at 0, 96 pixels per unit and a 540x960 frame, a
                    // quad from -1 to 1 on both axes starts at (174, 384) and is 192 pixels wide
                    // and high.
                    float x0 = (MathF.Min(c.P0.X, c.P2.X) - pass.Center.X) * ppu + frame.Width / 2f;
                    float y0 = frame.Height / 2f - (MathF.Max(c.P0.Y, c.P2.Y) - pass.Center.Y) * ppu;
                    var size = new System.Numerics.Vector2(MathF.Abs(c.P2.X - c.P0.X), MathF.Abs(c.P2.Y - c.P0.Y)) * ppu;
                    _batch.Draw(renderer.GpuTexture(c.Texture), new XRectangle((int)x0, (int)y0, (int)size.X, (int)size.Y), XColor.White);
                    Quads++;
                }
            }
            // A deferred batch submits its sprites here, so `End` and the finish after it must
            // come before the clock is read. The target is released in between, so that later
            // drawing doesn't land in it.
            _batch.End();
            device.SetRenderTarget(null);
            GlFinishAccess.Run();
            Bare += clock.Elapsed;
        }
    }
}
