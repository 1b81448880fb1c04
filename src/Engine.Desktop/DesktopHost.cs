using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Engine.Desktop;

/// <summary>
/// The desktop program around the engine: a MonoGame game whose update steps the engine one frame and
/// whose draw shows the frame the engine built. The engine's screen is the phone's: the whole window when it is as
/// narrow as 9:16 or narrower, else a 9:16 column at full height in the window's middle, with a backdrop beside it
/// (<see cref="PhoneViewport"/>); the mouse is the finger on that screen only.
/// </summary>
public sealed class DesktopHost : Game
{
    private readonly GameEngine _engine;
    private readonly DesktopOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private readonly DesktopMouse _mouse;
    private readonly InputBridge _input;
    private MonoGameRenderer? _renderer;
    private MonoGameAudio? _audio;
    private FontLibrary? _fonts;
    private int _frames;
    private bool _keepsPhoneAspect;
    private int _windowWidth, _windowHeight;
    private PhoneViewport _phone;

    /// <summary>Selects SDL's offscreen video driver; call before the first host is made.</summary>
    public static void UseOffscreenVideo() => NativeEnvironment.Set("SDL_VIDEODRIVER", "offscreen");

    public DesktopHost(GameEngine engine, DesktopOptions options)
    {
        StartupTimeline.Mark("window");
        _engine = engine;
        _options = options;
        if (options.Headless) UseOffscreenVideo();
        // The program decides what Ctrl+C and a terminate signal do; SDL would turn them into a bare exit.
        NativeEnvironment.Set("SDL_NO_SIGNAL_HANDLERS", "1");
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
            SynchronizeWithVerticalRetrace = !options.Headless,
        };
        IsFixedTimeStep = !options.Headless;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        IsMouseVisible = true;
        Window.Title = options.Title;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += (_, _) => SyncScreenSize();
        Activated += (_, _) => _engine.SetFocus(true);
        Deactivated += (_, _) => _engine.SetFocus(false);
        Exiting += (_, _) => Shutdown();
        _keepsPhoneAspect = options.KeepPhoneAspect;
        _mouse = new DesktopMouse();
        _input = new InputBridge(_mouse);
    }

    /// <summary>The window and graphics are up; a failure from here on is one of the run, not of start-up.</summary>
    public bool Started { get; private set; }

    /// <summary>Frames the engine has run inside this host.</summary>
    public int FramesRun => _frames;

    /// <summary>A screenshot was asked for and could not be written (the log says where and why).</summary>
    public bool ScreenshotFailed { get; private set; }

    /// <summary>Draw calls of the last frame (benchmarks).</summary>
    public int LastDrawCalls => _renderer?.LastDrawCalls ?? 0;

    internal MonoGameRenderer? Renderer => _renderer;

    protected override void Initialize()
    {
        StartupTimeline.Mark("graphics device");
        base.Initialize();
        _fonts = new FontLibrary(_engine.Paths.AppDataPath, _engine.Log);
        _renderer = new MonoGameRenderer(GraphicsDevice, _fonts);
        _engine.Rendering.Backend = _renderer;
        _engine.Rendering.Capture = _renderer;
        _engine.Rendering.CameraCapture = _renderer;
        _engine.Rendering.Text.Backend = new FontMeasure(_fonts);
        Window.TextInput += (_, e) => _engine.Input.FeedText(e.Character == '\r' ? "\n" : e.Character.ToString());
        _audio = new MonoGameAudio(_engine.Log);
        _engine.Audio.Backend = _audio;
        SyncScreenSize();
        if (!_options.Headless && SdlNative.CurrentVideoDriver() is "offscreen" or "dummy")
            throw new NoDisplayException($"SDL found only its \"{SdlNative.CurrentVideoDriver()}\" video driver");
        _engine.Log.Info($"Graphics: {GraphicsAdapter.DefaultAdapter.Description}, {_engine.Screen.Width}x{_engine.Screen.Height}" +
            (_phone.FillsWindow(_windowWidth, _windowHeight) ? "" : $" in a {_windowWidth}x{_windowHeight} window"));
        Started = true;
        StartupTimeline.Mark("renderer");
    }

    /// <summary>The status the <see cref="DesktopOptions.Drive"/> run returned, once it has run.</summary>
    public int? DriveStatus { get; private set; }

    protected override void Update(GameTime gameTime)
    {
        if (DriveStatus != null) return; // closing: the run is over
        if (_options.Drive is { } drive)
        {
            // The run steps the engine itself; every frame it runs draws through the renderer made above.
            DriveStatus = drive();
            Finish();
            return;
        }
        // The first frame is shown before the engine steps again: a slow first frame would otherwise have the fixed
        // time step catch up on the time it took (the default pack's unpacking, the next scene's load) before any draw.
        if (_frames == 1 && !_drawCalled) return;
        if (_frames == 0) StartupTimeline.Mark("first update");
        _input.Poll(_engine, IsActive || _options.Headless);
        float dt = _options.Headless ? 1f / 60f : (float)gameTime.ElapsedGameTime.TotalSeconds;
        _engine.Frame(dt);
        if (_frames++ == 0) StartupTimeline.Mark("first frame built");
        bool timeUp = _options.Seconds is { } s && _engine.Time.GameTime >= s - 1e-6;
        bool framesUp = _options.MaxFrames is { } f && _frames >= f;
        if (timeUp || framesUp || _engine.QuitRequested) Finish();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        _drawCalled = true;
        if (!_firstFrameShown) StartupTimeline.Mark("first draw");
        if (_renderer?.Present() == true && !_firstFrameShown)
        {
            _firstFrameShown = true;
            // How long a start takes to show something, as a player sees it, and where that time went.
            _engine.Log.Notice($"First frame shown {StartupTimeline.Now():0} ms after the process started, the engine's frame {_frames} " +
                               $"({StartupTimeline.Describe()})");
        }
        base.Draw(gameTime);
    }

    private bool _firstFrameShown, _drawCalled;

    private void Finish()
    {
        if (_options.ScreenshotPath != null) SaveScreenshot(_options.ScreenshotPath);
        Exit();
    }

    private void SaveScreenshot(string path)
    {
        var image = _renderer?.CaptureLastFrame();
        if (image == null)
        {
            ScreenshotFailed = true;
            _engine.Log.Error($"No frame was drawn; the screenshot {Path.GetFullPath(path)} was not written");
            return;
        }
        try { image.SavePng(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ScreenshotFailed = true;
            _engine.Log.Error($"The screenshot could not be written to {Path.GetFullPath(path)} ({e.Message})");
            return;
        }
        _engine.Log.Info($"Screenshot written to {path}");
    }

    /// <summary>The window's drawable size now, with the phone's screen placed in it (tests resize the offscreen window).</summary>
    internal void Resize(int width, int height)
    {
        _graphics.PreferredBackBufferWidth = width;
        _graphics.PreferredBackBufferHeight = height;
        _graphics.ApplyChanges();
        SyncScreenSize();
    }

    /// <summary>Whether a window wider than the phone shows the phone at 9:16 beside a backdrop (tests draw the whole window).</summary>
    internal bool KeepsPhoneAspect
    {
        get => _keepsPhoneAspect;
        set
        {
            _keepsPhoneAspect = value;
            SyncScreenSize();
        }
    }

    /// <summary>The phone 540 pixels wide, the default window, is of medium density (160 dpi, a dp a pixel).</summary>
    public const float ReferenceDpi = 160f, ReferenceWidth = 540f;

    /// <summary>
    /// The phone's density follows its width, as a real phone's does, so what is measured in dp (the bottom banner,
    /// the MREC) keeps its share of the screen at any window size.
    /// </summary>
    public static float PhoneDpi(int phoneWidth) => ReferenceDpi * phoneWidth / ReferenceWidth;

    private void SyncScreenSize()
    {
        var pp = GraphicsDevice?.PresentationParameters;
        if (pp == null) return;
        int width = pp.BackBufferWidth, height = pp.BackBufferHeight;
        if (Window.ClientBounds.Width > 0 && Window.ClientBounds.Height > 0 &&
            (Window.ClientBounds.Width != width || Window.ClientBounds.Height != height))
        {
            _graphics.PreferredBackBufferWidth = width = Window.ClientBounds.Width;
            _graphics.PreferredBackBufferHeight = height = Window.ClientBounds.Height;
            _graphics.ApplyChanges();
        }
        (_windowWidth, _windowHeight) = (width, height);
        _phone = _keepsPhoneAspect ? PhoneViewport.Fit(width, height) : new PhoneViewport(0, 0, width, height);
        _engine.Screen.Width = _phone.Width;
        _engine.Screen.Height = _phone.Height;
        _engine.Screen.Dpi = PhoneDpi(_phone.Width);
        _renderer?.SetWindow(width, height, _phone);
        _input.Viewport = _phone.FillsWindow(width, height) ? null : _phone;
    }

    private void Shutdown()
    {
        _engine.Quit();
        _engine.Rendering.Backend = null;
        _engine.Rendering.Capture = null;
        _engine.Rendering.CameraCapture = null;
        _engine.Rendering.Text.Backend = null;
        _engine.Audio.Backend = null;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _renderer?.Dispose();
            _audio?.Dispose();
            _fonts?.Dispose();
            _mouse.Dispose();
        }
        base.Dispose(disposing);
    }
}
