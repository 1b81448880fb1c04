using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XMatrix = Microsoft.Xna.Framework.Matrix;
using XVector2 = Microsoft.Xna.Framework.Vector2;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace Engine.Desktop;

/// <summary>
/// Draws the engine's frames with MonoGame into an offscreen target (so frames can be read back), then
/// shows it. World units become pixels through each camera pass; masks go through the stencil buffer. In a window
/// wider than the phone the frame is set into the <see cref="Backdrop"/> at the phone's place, and that whole window
/// is what is shown and read back.
/// </summary>
internal sealed class MonoGameRenderer : IRenderBackend, ITextureUploader, IFrameCapture, ICameraCapture, IFontStashRenderer2, IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly TextureCache _textures;
    private readonly FontLibrary _fonts;
    private readonly BasicEffect _basic;
    private readonly AlphaTestEffect _alphaTest;
    private readonly TriangleBatcher _batcher;
    private readonly SpriteBatch _present;
    private readonly Dictionary<(string Text, FontStashSharp.DynamicSpriteFont Font, int Size), float> _measured = new();
    private RenderTarget2D? _target;
    private RenderTarget2D? _captureTarget;
    private RenderTarget2D? _window;
    private Texture2D? _backdrop;
    private int _windowWidth, _windowHeight;
    private PhoneViewport _phone;
    private bool _hasFrame;
    private int _framesDrawn;
    private bool _trimDue;
    /// <summary>A pass of this frame has written masks into the stencil since it was last cleared.</summary>
    private bool _stencilWritten;

    /// <summary>Frames between sweeps for GPU copies of collected textures: often enough to give a level's art back soon after its unload.</summary>
    private const int ReleaseEveryFrames = 30;

    // The current camera's mapping from world units to target pixels (y down).
    private Vector2 _center;
    private float _pixelsPerUnit;
    private float _halfWidthPx, _halfHeightPx;

    // The current text's mapping from FontStashSharp's pixel space to world space.
    private Matrix3x2 _textToWorld;
    private XColor _textColor;

    private static readonly DepthStencilState MaskWrite = new()
    {
        StencilEnable = true,
        StencilFunction = CompareFunction.Always,
        StencilPass = StencilOperation.Replace,
        ReferenceStencil = 1,
        DepthBufferEnable = false,
    };

    private static readonly DepthStencilState InsideMask = new()
    {
        StencilEnable = true,
        StencilFunction = CompareFunction.Equal,
        ReferenceStencil = 1,
        DepthBufferEnable = false,
    };

    private static readonly DepthStencilState OutsideMask = new()
    {
        StencilEnable = true,
        StencilFunction = CompareFunction.NotEqual,
        ReferenceStencil = 1,
        DepthBufferEnable = false,
    };

    private static readonly BlendState NoColor = new() { ColorWriteChannels = ColorWriteChannels.None };

    private static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    public MonoGameRenderer(GraphicsDevice device, FontLibrary fonts)
    {
        _device = device;
        _fonts = fonts;
        _textures = new TextureCache(device);
        _basic = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        _alphaTest = new AlphaTestEffect(device) { VertexColorEnabled = true, AlphaFunction = CompareFunction.Greater };
        _batcher = new TriangleBatcher(device, _basic);
        _present = new SpriteBatch(device);
    }

    public GraphicsDevice GraphicsDevice => _device;

    public int LastDrawCalls => _batcher.DrawCalls;

    /// <summary>GPU copies of engine textures held now (benchmarks and tests).</summary>
    public int TexturesHeld => _textures.Count;

    /// <summary>Times the C heap's free pages were given back after GPU copies were released (benchmarks and tests).</summary>
    public int HeapTrims { get; private set; }

    /// <summary>The GPU copy the renderer draws for an engine texture (benchmarks drawing the same sprites their own way).</summary>
    internal Texture2D GpuTexture(Engine.Rendering.Texture? texture) => _textures.Get(texture);

    /// <summary>Whether the texture's current pixels are on the GPU, without sending them.</summary>
    internal bool HoldsOnGpu(Engine.Rendering.Texture texture) => _textures.HoldsWhole(texture);

    public void Render(RenderFrame frame)
    {
        if (++_framesDrawn % ReleaseEveryFrames == 0) ReleaseCollected();
        _target = DrawInto(_target, frame);
        ComposeWindow();
        _hasFrame = true;
    }

    /// <summary>
    /// Gives back the GPU copies of collected textures (a level's art after its unload) and, one sweep later, the C
    /// heap's free pages: the copies and the driver's working memory for the level are freed there (the driver frees
    /// a deleted texture only once the frames that drew it are done) but would stay resident.
    /// </summary>
    private void ReleaseCollected()
    {
        if (_trimDue && NativeHeap.GiveBack()) HeapTrims++;
        _trimDue = _textures.ReleaseCollected() > 0;
    }

    /// <summary>
    /// Uploads from the front of the queue for about <see cref="UploadAheadBudgetMs"/> a frame, at least one band of rows,
    /// so a level's art reaches the GPU while its load is still under the loading screen rather than all on its first
    /// draw. A texture whose pixels a worker is still decoding or painting goes to the back of the queue: the frame
    /// never waits for it.
    /// </summary>
    public void UploadAhead(Queue<Engine.Rendering.Texture> pending)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int skipped = 0; skipped < pending.Count && pending.TryPeek(out var texture);)
        {
            // Drawn before its turn: it went up whole then, and its pixels may be let go already.
            if (_textures.HoldsWhole(texture))
            {
                pending.Dequeue();
                continue;
            }
            if (!texture.PreparePixels())
            {
                pending.Enqueue(pending.Dequeue());
                skipped++;
                continue;
            }
            skipped = 0;
            if (_textures.UploadBand(texture)) pending.Dequeue();
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= UploadAheadBudgetMs) break;
        }
    }

    /// <summary>Upload time a frame may spend ahead: a few milliseconds keep a loading frame well inside its budget.</summary>
    private const double UploadAheadBudgetMs = 6;

    /// <summary>The window's size and the phone's place in it; frames are drawn at the phone's size.</summary>
    public void SetWindow(int width, int height, PhoneViewport phone)
    {
        if ((width, height, phone) == (_windowWidth, _windowHeight, _phone)) return;
        (_windowWidth, _windowHeight, _phone) = (width, height, phone);
        _backdrop?.Dispose();
        _backdrop = null;
        _window?.Dispose();
        _window = null;
    }

    private bool Pillarboxed => _windowWidth > 0 && !_phone.FillsWindow(_windowWidth, _windowHeight);

    /// <summary>The frame in the phone's place over the backdrop, when the window is wider than the phone.</summary>
    private void ComposeWindow()
    {
        if (!Pillarboxed || _target == null) return;
        if (_backdrop == null)
        {
            _backdrop = new Texture2D(_device, _windowWidth, _windowHeight);
            _backdrop.SetData(Backdrop.Paint(_windowWidth, _windowHeight, _phone));
        }
        _window ??= new RenderTarget2D(_device, _windowWidth, _windowHeight, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        _device.SetRenderTarget(_window);
        _present.Begin(SpriteSortMode.Immediate, BlendState.Opaque);
        _present.Draw(_backdrop, XVector2.Zero, XColor.White);
        _present.Draw(_target, new Microsoft.Xna.Framework.Rectangle(_phone.X, _phone.Y, _phone.Width, _phone.Height), XColor.White);
        _present.End();
        _device.SetRenderTarget(null);
    }

    /// <summary>What the window shows: the composed window, or the frame itself when the phone fills it.</summary>
    private RenderTarget2D? Shown => Pillarboxed && _window != null ? _window : _target;

    /// <summary>Draws a frame into a target of its own, so the screen's last frame stays as it was.</summary>
    public RgbaImage RenderOffscreen(RenderFrame frame)
    {
        _captureTarget = DrawInto(_captureTarget, frame);
        var pixels = new byte[_captureTarget.Width * _captureTarget.Height * 4];
        GlFinish.Run();
        _captureTarget.GetData(pixels);
        return new RgbaImage(_captureTarget.Width, _captureTarget.Height, pixels);
    }

    private RenderTarget2D DrawInto(RenderTarget2D? target, RenderFrame frame)
    {
        int width = Math.Max(1, frame.Width), height = Math.Max(1, frame.Height);
        if (target == null || target.Width != width || target.Height != height)
        {
            target?.Dispose();
            target = new RenderTarget2D(_device, width, height, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8, 0, RenderTargetUsage.PreserveContents);
        }
        _device.SetRenderTarget(target);
        _device.Clear(ClearOptions.Target | ClearOptions.Stencil, XColor.Black, 1f, 0);
        _stencilWritten = false;
        _batcher.BeginFrame();
        var projection = XMatrix.CreateOrthographicOffCenter(0, width, height, 0, 0, 1);
        _basic.Projection = projection;
        _alphaTest.Projection = projection;
        _device.RasterizerState = RasterizerState.CullNone;
        // What an opaque full-view quad hides (the scene under a loading screen) is not rasterised at all; its textures
        // still go up as they would have when drawn, so the frame that uncovers it sends nothing more.
        var (firstPass, firstCommand) = Engine.Rendering.OpaqueCover.FirstShown(frame);
        int index = 0;
        foreach (var pass in frame.Passes) DrawShown(pass, index++);
        foreach (var pass in frame.OverlayPasses) DrawShown(pass, index++);
        _device.SetRenderTarget(null);
        return target;

        void DrawShown(CameraPass pass, int at)
        {
            int from = at < firstPass ? pass.Commands.Count : at == firstPass ? firstCommand : 0;
            foreach (ref readonly var hidden in CollectionsMarshal.AsSpan(pass.Commands)[..from]) _textures.Get(hidden.Texture);
            if (at >= firstPass) DrawPass(pass, width, height, from);
        }
    }

    /// <summary>Shows the last frame on the window's back buffer; false while no frame has been drawn yet.</summary>
    public bool Present()
    {
        if (Shown is not { } shown) return false;
        _device.Clear(XColor.Black);
        _present.Begin(SpriteSortMode.Immediate, BlendState.Opaque);
        _present.Draw(shown, new Microsoft.Xna.Framework.Rectangle(0, 0, _device.PresentationParameters.BackBufferWidth,
            _device.PresentationParameters.BackBufferHeight), XColor.White);
        _present.End();
        return true;
    }

    /// <summary>The last frame as the window shows it, backdrop and all.</summary>
    public RgbaImage? CaptureLastFrame()
    {
        if (!_hasFrame || Shown is not { } shown) return null;
        var pixels = new byte[shown.Width * shown.Height * 4];
        GlFinish.Run();
        shown.GetData(pixels);
        return new RgbaImage(shown.Width, shown.Height, pixels);
    }

    /// <summary>Draws a pass's commands from <paramref name="from"/> on; a pass entered past its start keeps no clear (what it clears is covered).</summary>
    private void DrawPass(CameraPass pass, int width, int height, int from)
    {
        if (pass.Clear && from == 0) _device.Clear(ClearOptions.Target, Xna.Opaque(pass.Background), 1f, 0);
        if (pass.Commands.Count == from) return;
        // The frame starts with a clear stencil; only a pass that reads it after an earlier pass wrote a mask clears it again.
        var (readsStencil, writesMask) = StencilUse(pass);
        if (readsStencil && _stencilWritten)
        {
            _device.Clear(ClearOptions.Stencil, XColor.Transparent, 1f, 0);
            _stencilWritten = false;
        }
        _stencilWritten |= writesMask;
        _center = pass.Center;
        _pixelsPerUnit = height / (2f * MathF.Max(1e-4f, pass.HalfHeight));
        _halfWidthPx = width / 2f;
        _halfHeightPx = height / 2f;

        var state = (Mask: (MaskInteraction)255, IsMask: false, Repeat: false, Smooth: true, HasClip: false, Clip: Vector4.Zero);
        foreach (ref readonly var command in CollectionsMarshal.AsSpan(pass.Commands)[from..])
        {
            bool isMask = command.Kind == DrawKind.MaskShape;
            bool smooth = command.Texture?.Smooth ?? true;
            var wanted = (command.Mask, isMask, command.Repeat, smooth, command.HasClip, command.HasClip ? command.Clip : Vector4.Zero);
            if (wanted != state)
            {
                _batcher.Flush();
                ApplyState(wanted.Mask, isMask, wanted.Repeat, smooth, command);
                ApplyClip(command, width, height);
                state = wanted;
            }
            else if (isMask)
            {
                // Each mask may have its own cut-off.
                _batcher.Flush();
                _alphaTest.ReferenceAlpha = (int)(Math.Clamp(command.Color.A, 0f, 1f) * 255);
            }
            switch (command.Kind)
            {
                case DrawKind.Quad:
                case DrawKind.MaskShape:
                    DrawQuad(command);
                    break;
                case DrawKind.Triangles:
                    DrawTriangles(command);
                    break;
                case DrawKind.Text:
                    DrawText(command);
                    break;
            }
        }
        _batcher.Flush();
        _device.RasterizerState = RasterizerState.CullNone;
    }

    /// <summary>Whether the pass touches the stencil at all (a mask, or a sprite drawn inside or outside masks), and whether it writes masks.</summary>
    private static (bool Touches, bool Writes) StencilUse(CameraPass pass)
    {
        bool touches = false;
        foreach (ref readonly var command in CollectionsMarshal.AsSpan(pass.Commands))
        {
            if (command.Kind == DrawKind.MaskShape) return (true, true);
            touches |= command.Mask != MaskInteraction.None;
        }
        return (touches, false);
    }

    /// <summary>Clipped commands (scroll views) draw only inside their clip rectangle, through the scissor test.</summary>
    private void ApplyClip(in DrawCommand command, int width, int height)
    {
        if (!command.HasClip)
        {
            _device.RasterizerState = RasterizerState.CullNone;
            return;
        }
        var a = ToPixels(new Vector2(command.Clip.X, command.Clip.Y));
        var b = ToPixels(new Vector2(command.Clip.Z, command.Clip.W));
        int x0 = Math.Clamp((int)MathF.Floor(MathF.Min(a.X, b.X)), 0, width), x1 = Math.Clamp((int)MathF.Ceiling(MathF.Max(a.X, b.X)), 0, width);
        int y0 = Math.Clamp((int)MathF.Floor(MathF.Min(a.Y, b.Y)), 0, height), y1 = Math.Clamp((int)MathF.Ceiling(MathF.Max(a.Y, b.Y)), 0, height);
        _device.ScissorRectangle = new Microsoft.Xna.Framework.Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _device.RasterizerState = Scissored;
    }

    private void ApplyState(MaskInteraction mask, bool isMask, bool repeat, bool smooth, in DrawCommand command)
    {
        _device.SamplerStates[0] = smooth
            ? repeat ? SamplerState.LinearWrap : SamplerState.LinearClamp
            : repeat ? SamplerState.PointWrap : SamplerState.PointClamp;
        if (isMask)
        {
            _device.BlendState = NoColor;
            _device.DepthStencilState = MaskWrite;
            _alphaTest.ReferenceAlpha = (int)(Math.Clamp(command.Color.A, 0f, 1f) * 255);
            _batcher.Use(_alphaTest);
            return;
        }
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = mask switch
        {
            MaskInteraction.VisibleInsideMask => InsideMask,
            MaskInteraction.VisibleOutsideMask => OutsideMask,
            _ => DepthStencilState.None,
        };
        _batcher.Use(_basic);
    }

    private XVector3 ToPixels(Vector2 world) =>
        new((world.X - _center.X) * _pixelsPerUnit + _halfWidthPx, _halfHeightPx - (world.Y - _center.Y) * _pixelsPerUnit, 0f);

    private void DrawQuad(in DrawCommand c)
    {
        var texture = _textures.Get(c.Texture);
        // Masks only need the texture's alpha; their "colour" carries the cut-off.
        var color = c.Kind == DrawKind.MaskShape ? XColor.White : Xna.Premultiplied(c.Color);
        int b = _batcher.Reserve(texture, 4, 6, out var v, out var i);
        float l = c.Uv.X, t = c.Uv.Y, r = c.Uv.Z, bo = c.Uv.W;
        v[0] = new VertexPositionColorTexture(ToPixels(c.P0), color, new XVector2(l, bo));
        v[1] = new VertexPositionColorTexture(ToPixels(c.P1), color, new XVector2(r, bo));
        v[2] = new VertexPositionColorTexture(ToPixels(c.P2), color, new XVector2(r, t));
        v[3] = new VertexPositionColorTexture(ToPixels(c.P3), color, new XVector2(l, t));
        i[0] = b; i[1] = b + 1; i[2] = b + 2;
        i[3] = b; i[4] = b + 2; i[5] = b + 3;
    }

    private void DrawTriangles(in DrawCommand c)
    {
        if (c.Vertices == null || c.Indices == null) return;
        var texture = _textures.Get(c.Texture);
        int b = _batcher.Reserve(texture, c.VertexCount, c.IndexCount, out var v, out var idx);
        for (int k = 0; k < c.VertexCount; k++)
        {
            var tint = c.Colors != null && k < c.Colors.Length ? c.Colors[k] * c.Color : c.Color;
            var uv = c.Uvs != null && k < c.Uvs.Length ? c.Uvs[k] : Vector2.Zero;
            v[k] = new VertexPositionColorTexture(ToPixels(c.Vertices[k]), Xna.Premultiplied(tint), new XVector2(uv.X, uv.Y));
        }
        for (int k = 0; k < c.IndexCount; k++) idx[k] = b + c.Indices[k];
    }

    private void DrawText(in DrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text)) return;
        var system = _fonts.For(c.Font);
        if (system == null) return;
        // Rasterise at the size the text has on screen, so it stays sharp at any zoom.
        float scaleY = new Vector2(c.TextTransform.M21, c.TextTransform.M22).Length();
        float screenHeight = c.TextHeight * scaleY * _pixelsPerUnit;
        if (screenHeight < 1f) return;
        int pixelSize = Math.Clamp((int)MathF.Round(screenHeight), 4, 512);
        var font = system.GetFont(pixelSize);
        float unit = c.TextHeight / pixelSize; // world units per font pixel
        // Left-aligned text (every UI word) needs no measure; centred and right-aligned text is measured once.
        float x = c.Alignment switch
        {
            TextAlignment.Left => 0f,
            TextAlignment.Right => -MeasuredWidth(font, c.Text, pixelSize),
            _ => -MeasuredWidth(font, c.Text, pixelSize) / 2f,
        };
        // Font space: pixels, y down, origin at the text's top-left; world: units, y up, the line centred
        // vertically on the anchor (by the font's line height, so words of one line share a baseline).
        _textToWorld = Matrix3x2.CreateTranslation(x, -font.LineHeight / 2f) * Matrix3x2.CreateScale(unit, -unit) * c.TextTransform;
        _textColor = Xna.Premultiplied(c.Color);
        font.DrawText(this, c.Text, XVector2.Zero, XColor.White);
    }

    private float MeasuredWidth(FontStashSharp.DynamicSpriteFont font, string text, int pixelSize)
    {
        var key = (text, font, pixelSize);
        if (_measured.TryGetValue(key, out float width)) return width;
        if (_measured.Count >= 4096) _measured.Clear();
        return _measured[key] = font.MeasureString(text).X;
    }

    /// <summary>FontStashSharp hands each glyph here as a quad in font space.</summary>
    void IFontStashRenderer2.DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        int b = _batcher.Reserve(texture, 4, 6, out var v, out var i);
        v[0] = Glyph(topLeft);
        v[1] = Glyph(topRight);
        v[2] = Glyph(bottomLeft);
        v[3] = Glyph(bottomRight);
        i[0] = b; i[1] = b + 1; i[2] = b + 2;
        i[3] = b + 1; i[4] = b + 3; i[5] = b + 2;
    }

    private VertexPositionColorTexture Glyph(in VertexPositionColorTexture source)
    {
        var world = Vector2.Transform(new Vector2(source.Position.X, source.Position.Y), _textToWorld);
        return new VertexPositionColorTexture(ToPixels(world), _textColor, source.TextureCoordinate);
    }

    public void Dispose()
    {
        _target?.Dispose();
        _captureTarget?.Dispose();
        _window?.Dispose();
        _backdrop?.Dispose();
        _textures.Dispose();
        _basic.Dispose();
        _alphaTest.Dispose();
        _present.Dispose();
    }
}
