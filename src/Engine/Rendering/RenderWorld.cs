using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The engine's drawing state: sorting layers, the renderers and cameras that exist, and, each frame in
/// the draw phase, the frame they make for the backend. Without a backend nothing is built.
/// </summary>
public sealed class RenderWorld
{
    private readonly GameEngine _engine;
    private readonly RegistrationList<Renderer> _renderers = new();
    private readonly RegistrationList<Camera> _cameras = new();
    private readonly List<Camera> _drawOrder = new();
    private readonly DrawList _drawList = new();
    private readonly RenderFrame _frame = new();
    private readonly Queue<Texture> _uploadAhead = new();
    private readonly HashSet<Texture> _queuedAhead = new(ReferenceEqualityComparer.Instance);

    internal RenderWorld(GameEngine engine) => _engine = engine;

    /// <summary>Screen pixels per world unit at the reference resolution.</summary>
    public float PixelsPerUnit { get; set; } = 100f;

    public SortingLayers SortingLayers { get; } = new();

    public TextMeasurer Text { get; } = new();

    public IRenderBackend? Backend { get; set; }

    public IFrameCapture? Capture { get; set; }

    /// <summary>Draws one camera's view on demand; absent without graphics.</summary>
    public ICameraCapture? CameraCapture { get; set; }

    private readonly RenderFrame _captureFrame = new();
    private bool _blankCaptureLogged;

    /// <summary>Lets the UI toolkit add its screen-space passes after the world's.</summary>
    public event Action<RenderFrame>? BuildingOverlays;

    /// <summary>Raised at the start of every draw phase, with or without a backend (the UI lays itself out).</summary>
    public event Action? Drawing;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            var cameras = _cameras.Compacted();
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (!c.IsActiveAndEnabled) continue;
                if (c.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    public IReadOnlyList<Camera> Cameras => _cameras.Compacted();

    internal void Register(Renderer r) => _renderers.Add(r);

    internal void Unregister(Renderer r) => _renderers.Remove(r);

    internal void Register(Camera c) => _cameras.Add(c);

    internal void Unregister(Camera c) => _cameras.Remove(c);

    /// <summary>
    /// Asks the backend to upload a texture over the coming frames, before it is first drawn. Without a backend that
    /// uploads ahead the request is dropped at the next draw phase.
    /// </summary>
    public void UploadAhead(Texture texture)
    {
        if (_queuedAhead.Add(texture)) _uploadAhead.Enqueue(texture);
    }

    /// <summary>Textures asked for by <see cref="UploadAhead"/> and not uploaded yet.</summary>
    public int UploadsAhead => _uploadAhead.Count;

    internal void Draw()
    {
        Drawing?.Invoke();
        if (_uploadAhead.Count > 0)
        {
            if (Backend is ITextureUploader uploader) uploader.UploadAhead(_uploadAhead);
            else _uploadAhead.Clear();
            if (_uploadAhead.Count == 0) _queuedAhead.Clear();
        }
        if (Backend == null) return;
        Backend.Render(BuildFrame());
    }

    /// <summary>Builds this frame's passes: one per enabled camera by depth, commands in drawing order.</summary>
    public RenderFrame BuildFrame()
    {
        _frame.Reset();
        _frame.Width = _engine.Screen.Width;
        _frame.Height = _engine.Screen.Height;
        _renderers.Compact();
        foreach (var camera in CamerasByDepth()) _frame.Passes.Add(FillPass(_frame.RentPass(), camera));
        BuildingOverlays?.Invoke(_frame);
        return _frame;
    }

    /// <summary>
    /// The view of one camera (its culling mask, no screen-space interface) drawn now into a screen-size texture.
    /// With no graphics running the texture is blank, and that is logged once.
    /// </summary>
    public Texture RenderCamera(Camera camera)
    {
        int width = Math.Max(1, _engine.Screen.Width), height = Math.Max(1, _engine.Screen.Height);
        if (CameraCapture == null)
        {
            if (!_blankCaptureLogged) _engine.Log.Warning("No graphics are running: camera captures are blank");
            _blankCaptureLogged = true;
            return new Texture(width, height, null, "Capture");
        }
        _captureFrame.Reset();
        _captureFrame.Width = width;
        _captureFrame.Height = height;
        _renderers.Compact();
        _captureFrame.Passes.Add(FillPass(_captureFrame.RentPass(), camera));
        var image = CameraCapture.RenderOffscreen(_captureFrame);
        return new Texture(image.Width, image.Height, image.Pixels, "Capture");
    }

    private CameraPass FillPass(CameraPass pass, Camera camera)
    {
        pass.Camera = camera;
        var p = camera.Transform.Position;
        pass.Center = new Vector2(p.X, p.Y);
        pass.HalfHeight = camera.OrthographicSize;
        pass.Background = camera.BackgroundColor;
        pass.Clear = camera.ClearWithBackground;
        _drawList.Begin(pass.Commands);
        for (int i = 0; i < _renderers.SlotCount; i++)
        {
            var r = _renderers[i];
            if (r == null || !r.IsVisible || r.DrawnByCanvas || (camera.CullingMask & (1 << r.GameObject.Layer)) == 0) continue;
            _drawList.SetSource(r.RenderOrder, r is SpriteMask);
            r.Emit(_drawList);
        }
        _drawList.End();
        return pass;
    }

    /// <summary>The enabled cameras by depth, equal depths in registration order.</summary>
    private List<Camera> CamerasByDepth()
    {
        _drawOrder.Clear();
        var cameras = _cameras.Compacted();
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (!camera.IsActiveAndEnabled) continue;
            int at = _drawOrder.Count;
            while (at > 0 && _drawOrder[at - 1].Depth > camera.Depth) at--;
            _drawOrder.Insert(at, camera);
        }
        return _drawOrder;
    }
}

/// <summary>Where draw commands go: a world pass's draw list or a canvas's.</summary>
public interface IDrawSink
{
    void Add(in DrawCommand command);
}

/// <summary>Collects a pass's commands with their renderer's order, then sorts them (masks first, stable).</summary>
public sealed class DrawList : IDrawSink
{
    private struct Entry
    {
        public RenderOrder Order;
        public bool IsMask;
        public int Sequence;
        public DrawCommand Command;
    }

    private Entry[] _entries = new Entry[256];
    private int _count;
    // Entries the last list filled: past this list's count they still hold that frame's textures, so they are emptied.
    private int _filled;
    private List<DrawCommand> _target = null!;
    private RenderOrder _order;
    private bool _isMask;

    // Cached: a comparer passed to Array.Sort is wrapped in a new delegate on every call.
    private static readonly Comparison<Entry> ByOrder = static (a, b) =>
    {
        if (a.IsMask != b.IsMask) return a.IsMask ? -1 : 1;
        int c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    internal void Begin(List<DrawCommand> target)
    {
        _target = target;
        _count = 0;
    }

    internal void SetSource(RenderOrder order, bool isMask)
    {
        _order = order;
        _isMask = isMask;
    }

    public void Add(in DrawCommand command)
    {
        if (_count == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        ref var e = ref _entries[_count];
        e.Order = _order;
        e.IsMask = _isMask;
        e.Sequence = _count;
        e.Command = command;
        _count++;
    }

    internal void End()
    {
        _entries.AsSpan(0, _count).Sort(ByOrder);
        for (int i = 0; i < _count; i++) _target.Add(_entries[i].Command);
        if (_filled > _count) Array.Clear(_entries, _count, _filled - _count);
        _filled = _count;
    }
}
