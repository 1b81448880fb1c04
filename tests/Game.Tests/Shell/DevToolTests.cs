/*
 * Attaches the loading screen, the curved text, two wheel-zoom scripts and the scrolling line to
 * spawned objects, then steps a test engine frame by frame and reads the state they leave. xUnit
 * makes a new instance for each test case, so each one starts with its own harness, whose "Main"
 * scene holds a tagged camera, and ends with its disposal. A step counts as 1/60 second, and the
 * frame counts in the tests rely on that.
 */
using System.Numerics;
using Borvex;
using Engine;
using Engine.UI;

namespace Game.Tests.Shell;

/// <summary>The loading screen and the developer components.</summary>
public sealed class DevToolTests : IDisposable
{
    private readonly GameHarness _h = new();

    public DevToolTests() => _h.LoadScene("Main", (_, e) => new GameObject(e, "Main Camera") { Tag = "MainCamera" }.AddComponent<Engine.Rendering.Camera>());

    public void Dispose() => _h.Dispose();

    private StartLoading LoadingScreen()
    {
        var root = _h.Spawn("Canvas");
        root.AddComponent<Canvas>();
        var loading = root.AddComponent<StartLoading>();
        loading.txtLoading = _h.Spawn("Label", root.Transform).AddComponent<Text>();
        loading.progressBar = _h.Spawn("Bar", root.Transform).AddComponent<Image>();
        // The bar starts away from zero so that a later reading of 0 proves the component emptied
        // it.
        loading.progressBar.FillAmount = 0.7f;
        return loading;
    }

    [Fact]
    public void TheLoadingScreen_StartsEmptyAtOneDot_AndCyclesTheDotsEachSecond()
    {
        // Kept across the load here, so its label can be watched after "GamePlay" has replaced its scene.
        _h.Engine.Scenes.Register(StartLoading.SceneToLoad, (_, e) => new GameObject(e, "Loaded"));
        var loading = LoadingScreen();
        EngineObject.DontDestroyOnLoad(loading.GameObject);
        _h.Step();
        Assert.Equal(("LOADING .", 0f), (loading.txtLoading.Value, loading.progressBar.FillAmount));
        Assert.Equal(60, _h.Engine.Time.TargetFrameRate);

        var seen = new List<string> { loading.txtLoading.Value };
        // 210 steps are 3.5 seconds: the text changes after about one, two and three seconds, and
        // the loop stops half a second before a fourth change. Only a text that differs from the
        // last one seen is stored, so the list holds transitions, not frames.
        for (int i = 0; i < 210; i++)
        {
            _h.Step();
            if (loading.txtLoading.Value != seen[^1]) seen.Add(loading.txtLoading.Value);
        }

        Assert.Equal(["LOADING .", "LOADING ..", "LOADING ...", "LOADING ."], seen);
    }

    [Fact]
    public void TheLoadingScreen_LoadsGamePlay_InPlaceOfItsScene()
    {
        _h.Engine.Scenes.Register(StartLoading.SceneToLoad, (_, e) => new GameObject(e, "Loaded"));
        LoadingScreen();
        _h.Step(5);
        Assert.Equal(StartLoading.SceneToLoad, _h.Engine.Scenes.ActiveScene!.Name);
        // Nothing keeps the loading object across the load here, so it goes away with the scene it
        // was spawned in.
        Assert.Null(_h.Engine.Scenes.FindObjectOfType<StartLoading>());
    }

    /// <summary>
    /// The rows fit progress divided by 0.9 and capped at 1: 0.45 / 0.9 = 0.5, while 1 / 0.9 is
    /// about 1.11 and still fills the bar to 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.9f, 1f)]
    [InlineData(1f, 1f)]
    public void TheBar_FillsWithTheLoadsProgress(float progress, float fill) => Assert.Equal(fill, StartLoading.BarFill(progress), 4);

    [Fact]
    public void CurveText_PlacesEachLetterOnTheCircle_TurnedToFaceOut()
    {
        var canvas = _h.Spawn("Canvas");
        canvas.AddComponent<Canvas>();
        var holder = _h.Spawn("Curve", canvas.Transform);
        holder.AddComponent<RectTransform>();
        var curve = holder.AddComponent<CurveText>();
        // Two letters share the full circle, so they sit 180 degrees apart: "A" at x = 100 and "B"
        // at x = -100, each turned by its angle minus 90.
        curve.text = "AB";
        _h.Step();

        var a = (RectTransform)holder.Transform.GetChild(0);
        var b = (RectTransform)holder.Transform.GetChild(1);
        Assert.Equal(("A", "B"), (a.GameObject.Name, b.GameObject.Name));
        Assert.True(Vector2.Distance(new Vector2(100, 0), a.AnchoredPosition) < 1e-3f, $"{a.AnchoredPosition}");
        Assert.True(Vector2.Distance(new Vector2(-100, 0), b.AnchoredPosition) < 1e-3f, $"{b.AnchoredPosition}");
        Assert.Equal(-90f, Normalised(a.LocalEulerAngles.Z), 2);
        Assert.Equal(90f, Normalised(b.LocalEulerAngles.Z), 2);
        Assert.Equal("B", b.GetComponent<Text>()!.Value);

        // A second build adds its two letters while the first two are still children, hence 2 + 2
        // = 4 straight after the call.
        curve.CreateCurvedText();
        Assert.Equal(4, holder.Transform.ChildCount);
    }

    /// <summary>
    /// Brings an angle into the range from -180 up to, but not including, 180, so 270 and -90
    /// compare equal: 270 + 540 = 810, 810 % 360 = 90, and 90 - 180 = -90. The input must not be
    /// below -540, where the C# remainder turns negative.
    /// </summary>
    private static float Normalised(float degrees) => ((degrees + 540f) % 360f) - 180f;

    [Theory]
    [InlineData(30, 2f)]
    [InlineData(-30, 0.5f)]
    public void TheLimitedZoom_StaysWithinItsBounds(float wheel, float scale)
    {
        var zoomed = _h.Spawn("Zoomed").AddComponent<TestScripts>();
        for (int i = 0; i < 3; i++)
        {
            _h.Engine.Input.FeedMouseWheel(new Vector2(0f, wheel));
            _h.Step();
        }
        Assert.Equal(scale, zoomed.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void TheFreeZoom_HasNoLimit()
    {
        var zoomed = _h.Spawn("Zoomed").AddComponent<TestMove>();
        _h.Step();
        for (int i = 0; i < 3; i++)
        {
            _h.Engine.Input.FeedMouseWheel(new Vector2(0f, 30f));
            _h.Step();
        }
        // 64 lies far above the 2 at which three feeds of the same size leave the limited zoom.
        Assert.Equal(64f, zoomed.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void APathMove_TilesItsLine_AndScrollsItsTextureBackByTheSpeed()
    {
        var path = _h.Spawn("Path");
        var line = path.AddComponent<Engine.Rendering.LineRenderer>();
        var move = path.AddComponent<PathMove>();

        _h.Step(30);

        Assert.Same(line, move.line);
        Assert.Equal((0.5f, 0.5f, 20), (line.StartWidth, line.EndWidth, line.SortingOrder));
        Assert.Equal(Engine.Rendering.LineTextureMode.Tile, line.TextureMode);
        // 30 steps are half a second, so the offset is -0.5 times the speed; the very first frame
        // has to scroll too.
        Assert.Equal(-30f / 60f * move.speedPath, line.Material.TextureOffset.X, 3);
    }
}
