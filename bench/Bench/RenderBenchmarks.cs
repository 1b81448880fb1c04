/*
 * Draws one scene in two ways on one graphics device and times both. Setup registers a scene whose
 * callback creates the engine's sprites and, from the same random numbers, fills _placements for
 * the plain loop, so both sides show matching positions, angles and tints. The host must exist and
 * have run a frame before Setup takes its device for the batch, texture, target and font. Any
 * change to the scene has to be made on both sides, or the comparison stops being like for like.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Desktop;
using Engine.Rendering;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Bench;

/// <summary>
/// A busy scene drawn offscreen: 2,000 tinted, rotated sprites and 40 text labels. "Engine" is a whole
/// engine frame (update, draw list, backend); "BareSpriteBatch" draws the same with a plain MonoGame
/// SpriteBatch loop on the same device, the floor our drawing is measured against. Both wait for the
/// GPU to finish, so they compare complete frames.
/// </summary>
[MemoryDiagnoser]
public class RenderBenchmarks
{
    private const int Sprites = 2000;
    private const int Labels = 40;
    private const int Width = 540, Height = 960;

    private GameEngine _engine = null!;
    private DesktopHost _host = null!;
    private SpriteBatch _batch = null!;
    private Texture2D _texture = null!;
    private RenderTarget2D _target = null!;
    private FontSystem _fonts = null!;
    private (XVector2 Position, float Rotation, XColor Color)[] _placements = null!;

    [GlobalSetup]
    public void Setup()
    {
        DesktopHost.UseOffscreenVideo();
        _engine = new GameEngine(new EngineOptions { LogToFile = false, RandomSeed = 7 });
        var sprite = new Sprite(global::Engine.Rendering.Texture.Solid(32, 32, Color.White), pixelsPerUnit: 100);
        // The fixed seed gives the same layout in each process, so runs can be compared. Adding or
        // reordering NextDouble calls in the callback changes the whole scene.
        var random = new Random(7);
        // Allocated before the scene is booted, because the scene's callback writes into it.
        _placements = new (XVector2, float, XColor)[Sprites];
        _engine.Scenes.Register("Busy", (_, e) =>
        {
            var camera = new GameObject(e, "Camera").AddComponent<Camera>();
            // Half the view's height in world units: 960 / 200 = 4.8, so 9.6 units cover 960
            // pixels at the sprite's 100 pixels per unit.
            camera.OrthographicSize = Height / 200f;
            for (int i = 0; i < Sprites; i++)
            {
                float x = (float)random.NextDouble() * Width, y = (float)random.NextDouble() * Height;
                float angle = (float)random.NextDouble() * 360f;
                var tint = new Color((float)random.NextDouble(), (float)random.NextDouble(), 1f);
                var r = new GameObject(e, "s").AddComponent<SpriteRenderer>();
                r.Sprite = sprite;
                r.Color = tint;
                // Moves the pixel origin from the corner to the centre and scales to units: pixel
                // (270, 480) lands on (0, 0).
                r.Transform.Position = new Vector3((x - Width / 2f) / 100f, (y - Height / 2f) / 100f, 0);
                r.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
                // SpriteBatch has y pointing down and takes radians, so y is mirrored and the
                // angle changes sign: y = 200 becomes 760, and 90 degrees becomes -π/2.
                _placements[i] = (new XVector2(x, Height - y), -angle * MathF.PI / 180f, new XColor(tint.R, tint.G, tint.B));
            }
            for (int i = 0; i < Labels; i++)
            {
                var t = new GameObject(e, "label").AddComponent<WorldText>();
                t.Text = $"Label number {i}";
                t.FontSize = 24;
                t.Transform.Position = new Vector3(0, (i * 24 - Height / 2f) / 100f, 0);
            }
        });
        _engine.Boot("Busy");
        _host = new DesktopHost(_engine, new DesktopOptions { Width = Width, Height = Height, Headless = true });
        _host.RunOneFrame();

        var device = _host.GraphicsDevice;
        _batch = new SpriteBatch(device);
        _texture = new Texture2D(device, 32, 32);
        // Plain white, so the tint alone decides the colour, as with the engine's solid sprite.
        _texture.SetData(Enumerable.Repeat(XColor.White, 32 * 32).ToArray());
        _target = new RenderTarget2D(device, Width, Height);
        _fonts = new FontSystem();
        _fonts.AddFont(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans.ttf")));
        // Warms up the very path that is measured, so that first-use work stays out of the
        // timings.
        for (int i = 0; i < 5; i++) EngineFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Releases what was made on the device before the host that provides it, and the engine
        // last because the host was built on it.
        _batch.Dispose();
        _texture.Dispose();
        _target.Dispose();
        _fonts.Dispose();
        _host.Dispose();
        _engine.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareSpriteBatch()
    {
        var device = _host.GraphicsDevice;
        device.SetRenderTarget(_target);
        device.Clear(XColor.CornflowerBlue);
        // Deferred keeps the order of the calls, so the labels drawn after the sprites lie over
        // them.
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend);
        // The middle of the 32 × 32 texture, so that position means the sprite's centre and
        // rotation turns about it.
        var origin = new XVector2(16, 16);
        foreach (var (position, rotation, color) in _placements)
            _batch.Draw(_texture, position, null, color, rotation, origin, 1f, SpriteEffects.None, 0f);
        var font = _fonts.GetFont(24);
        // Rows go up the screen 24 pixels apart, as in the scene: label 0 is drawn at y = 948 and
        // label 39 at y = 12.
        for (int i = 0; i < Labels; i++)
            font.DrawText(_batch, $"Label number {i}", new XVector2(Width / 2f - 80, Height - i * 24 - 12), XColor.White);
        _batch.End();
        // Leaves the device on its back buffer, so that later drawing does not land in _target.
        device.SetRenderTarget(null);
        GlFinishAccess.Run();
    }

    [Benchmark]
    public void EngineFrame()
    {
        _engine.Frame(1f / 60f);
        GlFinishAccess.Run();
    }
}
