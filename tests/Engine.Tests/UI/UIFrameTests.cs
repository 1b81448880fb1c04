/*
 * Runs whole frames of a UI scene and checks the draw commands that come out, along with the state
 * of the widgets. A keeping backend replaces the engine's own in the constructor, so after each
 * Step the Commands and Texts views show what that frame drew. Input is fed to the engine first
 * and takes effect in the following Step. The canvas-order test instead builds its frames
 * directly, to look at the passes one by one. Expected pixels are canvas units multiplied by the
 * canvas's scale factor.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>What the UI draws and hits each frame: layout kept between frames but redone the frame something changes,
/// the wheel over scroll views, state tints over a graphic's own colour, one-line fields, canvas order.</summary>
public class UIFrameTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so neither the scene nor the
    /// recorded commands carry over.
    /// </summary>
    private readonly UIHarness _ui = new();
    private readonly KeepingBackend _drawn = new();

    public UIFrameTests() => _ui.Engine.Rendering.Backend = _drawn;

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Read lazily from the backend's list, so a query held across a Step sees the newer frame.
    /// Call ToList to keep an older one.
    /// </summary>
    private IEnumerable<DrawCommand> Commands => _drawn.Overlay;

    private IEnumerable<DrawCommand> Texts => Commands.Where(c => c.Kind == DrawKind.Text);

    /// <summary>The frame's overlay commands, copied when the frame is drawn.</summary>
    private sealed class KeepingBackend : IRenderBackend
    {
        public List<DrawCommand> Overlay { get; } = new();

        public void Render(RenderFrame frame)
        {
            // Without this, commands would pile up over frames and the Single assertions would
            // fail on the second one.
            Overlay.Clear();
            foreach (var pass in frame.OverlayPasses) Overlay.AddRange(pass.Commands);
        }
    }

    /// <summary>Runs one change in its LateUpdate, after every Update, so only a layout in the draw phase can catch it.</summary>
    private sealed class LateChange : Behaviour
    {
        public Action? Change;

        protected override void LateUpdate()
        {
            Change?.Invoke();
            // Dropping the delegate limits the change to one frame; later steps run without it.
            Change = null;
        }
    }

    /// <summary>
    /// Answers with the built-in estimate and ignores the font, so wrapping needs no font data
    /// while the number of measurements is counted.
    /// </summary>
    private sealed class CountingMeasure : ITextMeasure
    {
        public int Calls;

        public float Width(string text, Font? font, float pixelSize)
        {
            Calls++;
            return TextMeasurer.Estimate(text, pixelSize);
        }
    }

    /// <summary>
    /// Each name selects a branch in both switches of the test below. The last one is handled by
    /// the default branches, so a new name without branches of its own would silently run as the
    /// hidden-child case.
    /// </summary>
    public static TheoryData<string> Changes => ["text", "font size", "rect", "layout child added", "layout child hidden"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeMadeLateInAFrame_IsLaidOutInTheSameFrame(string change)
    {
        var label = _ui.Rect("label", new Vector2(600, 100)).GameObject.AddComponent<Text>();
        label.Value = "one two";
        label.Alignment = TextAnchor.MiddleLeft;
        var stack = _ui.Rect("stack", new Vector2(200, 400), position: new Vector2(300, 0)).GameObject.AddComponent<StackLayoutGroup>();
        var first = _ui.Rect("first", new Vector2(200, 50), (RectTransform)stack.Transform);
        var second = _ui.Rect("second", new Vector2(200, 50), (RectTransform)stack.Transform);
        var late = _ui.H.Spawn("late").AddComponent<LateChange>();
        // Lets the first layout settle, so the position read next is a real baseline and the later
        // shift comes from the change alone.
        _ui.H.Step(2);
        float secondTop = second.Position.Y;

        // Only the delegate is built here; its body runs inside the next Step, during LateUpdate.
        late.Change = change switch
        {
            "text" => () => label.Value = "three words",
            "font size" => () => label.FontSize = 80,
            "rect" => () => label.RectTransform.SizeDelta = new Vector2(100, 200),
            "layout child added" => () => _ui.Rect("zeroth", new Vector2(200, 50), (RectTransform)stack.Transform).SetAsFirstSibling(),
            _ => () => first.GameObject.SetActive(false),
        };
        // A single step has to hold both the change and its drawing. A second one would hide a
        // layout that arrives a frame late.
        _ui.H.Step();

        // Each word is drawn by its own text command, which is why a two-word value gives two
        // entries.
        var words = Texts.Select(t => t.Text).ToList();
        float left = Texts.First().TextTransform.Translation.X;
        switch (change)
        {
            case "text": Assert.Equal(["three", "words"], words); break;
            case "font size": Assert.All(Texts, t => Assert.Equal(80f, t.TextHeight)); break;
            // Narrowed, the label wraps its two words onto two lines, from its new left edge.
            case "rect":
                Assert.Equal(2, Texts.Select(t => t.TextTransform.Translation.Y).Distinct().Count());
                // The narrowed label is 100 units wide and centred, so its left edge is at -50.
                Assert.Equal(-50f * _ui.Canvas.ScaleFactor, left, 2);
                break;
            // A new 50-unit row in front pushes the second child down by one row; in the default
            // branch, hiding the first child lifts it by the same amount.
            case "layout child added": Assert.Equal(secondTop - 50 * _ui.Canvas.ScaleFactor, second.Position.Y, 2); break;
            default: Assert.Equal(secondTop + 50 * _ui.Canvas.ScaleFactor, second.Position.Y, 2); break;
        }
    }

    [Fact]
    public void TextIsMeasured_OnlyWhenItChanges()
    {
        var measure = new CountingMeasure();
        // Swapped in before the first step, so the label's first layout is counted too.
        _ui.Engine.Rendering.Text.Backend = measure;
        var label = _ui.Rect("label", new Vector2(300, 200)).GameObject.AddComponent<Text>();
        label.Value = "a few words that wrap";
        _ui.H.Step();
        Assert.True(measure.Calls > 0);

        measure.Calls = 0;
        // Three unchanged frames must reuse the kept layout without measuring a single word.
        _ui.H.Step(3);
        Assert.Equal(0, measure.Calls);

        label.Value = "other words that wrap";
        _ui.H.Step();
        Assert.True(measure.Calls > 0);
        Assert.Contains("other", Texts.Select(t => t.Text));
    }

    /// <summary>
    /// Builds a 400 × 400 masked view whose content hangs from the top edge and takes the view's
    /// width. With that anchoring and pivot, a growing AnchoredPosition.Y moves the content up and
    /// reveals what lies further down. Clamped movement stops it at both ends.
    /// </summary>
    private ScrollRect MakeScroll(Vector2 at)
    {
        var view = _ui.Image("view", new Vector2(400, 400), position: at);
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = _ui.Rect("content", Vector2.Zero, view.RectTransform);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        scroll.Content = content;
        scroll.Movement = ScrollMovement.Clamped;
        return scroll;
    }

    private sealed class Rows(int count) : IRecyclingListSource
    {
        public int CellCount => count;
        public float CellSize(int index) => 100;
        public void BindCell(GameObject cell, int index) => cell.GetComponent<Text>()!.Value = $"row {index}";
    }

    /// <summary>
    /// The pointer must be moved first, since the wheel goes to the view beneath it. Negative
    /// notches go down the list, positive ones back up.
    /// </summary>
    private void Wheel(Vector2 canvasPoint, float notches)
    {
        _ui.Engine.Input.FeedMouseMove(_ui.Screen(canvasPoint));
        _ui.Engine.Input.FeedMouseWheel(new Vector2(0, notches));
        _ui.H.Step();
    }

    [Fact]
    public void TheWheel_ScrollsTheListUnderThePointer_WithinItsEnds()
    {
        // The views cover x from -450 to -50 and from 50 to 450, so they do not overlap and the
        // pointer can be over only one of them.
        var scroll = MakeScroll(new Vector2(-250, 0));
        var other = MakeScroll(new Vector2(250, 0));
        // The content is taller than its view, so this one could scroll; its staying at zero shows
        // that the wheel reached only the other view.
        other.Content!.SizeDelta = new Vector2(0, 2000);
        var template = new GameObject(_ui.Engine, "cell");
        template.AddComponent<RectTransform>();
        var cellText = template.AddComponent<Text>();
        template.SetActive(false);
        var list = scroll.GameObject.AddComponent<RecyclingListView>();
        list.CellTemplate = template;
        list.Source = new Rows(50);
        // Called once both the template and the source are set, as the list needs the two to make
        // and bind cells.
        list.ReloadData();
        _ui.H.Step();
        Assert.NotNull(list.CellForIndex(0));

        // Towards the user: further down the list, a notch at a time.
        Wheel(new Vector2(-250, 0), -10);
        Assert.Equal(10 * scroll.ScrollSensitivity, scroll.Content!.AnchoredPosition.Y, 1);
        // A row scrolled out of view has no cell, so the lookup gives null.
        Assert.Null(list.CellForIndex(0));
        Assert.Equal("row 7", list.CellForIndex(7)!.GetComponent<Text>()!.Value);
        Assert.Equal(0f, other.Content.AnchoredPosition.Y);

        Wheel(new Vector2(-250, 0), -1000);
        // Fifty rows of 100 units make 5000; the last 400 fill the view, so the offset stops at
        // 4600 however many notches come in.
        Assert.Equal(5000f - 400f, scroll.Content.AnchoredPosition.Y, 1);
        Wheel(new Vector2(-250, 0), 1000);
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 1);

        // Over neither view: nothing moves.
        Wheel(new Vector2(0, 700), -3);
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y);
        Assert.Equal(0f, other.Content.AnchoredPosition.Y);
        _ = cellText;
    }

    [Fact]
    public void TheWheel_TurnsTheCarouselsPages()
    {
        var view = _ui.Image("carousel", new Vector2(500, 300));
        var carousel = view.GameObject.AddComponent<SnapCarousel>();
        var content = _ui.Rect("pages", Vector2.Zero, view.RectTransform);
        for (int i = 0; i < 3; i++) _ui.Image($"page {i}", Vector2.One, content);
        carousel.Content = content;
        _ui.H.Step();

        Wheel(Vector2.Zero, -1);
        Assert.Equal(1, carousel.CurrentPage);
        Wheel(Vector2.Zero, -1);
        // The pages are 0 to 2, so this third notch has nowhere to go and the carousel stays on
        // the last one.
        Wheel(Vector2.Zero, -1);
        Assert.Equal(2, carousel.CurrentPage);
        Wheel(Vector2.Zero, 1);
        Assert.Equal(1, carousel.CurrentPage);
    }

    [Fact]
    public void AStateTint_CombinesWithTheGraphicsOwnColour()
    {
        var grey = new Color(0.5f, 0.5f, 0.5f);
        var image = _ui.Image("track", new Vector2(300, 60));
        image.Color = grey;
        var button = image.GameObject.AddComponent<Button>();
        _ui.H.Step();
        Assert.Equal(grey, Commands.Single().Color);

        _ui.Engine.Input.FeedTouchDown(0, _ui.Screen(Vector2.Zero));
        _ui.H.Step();
        // The tint is multiplied into the drawn colour only. If it were written to the image,
        // repeated state changes would darken it step by step, hence the check that image.Color is
        // still grey.
        Assert.Equal(grey * button.PressedColor, Commands.Single().Color);
        Assert.Equal(grey, image.Color);

        _ui.Engine.Input.FeedTouchUp(0, _ui.Screen(Vector2.Zero));
        // Disabled in the same frame as the release, so the next drawing must already show the
        // disabled tint.
        button.Interactable = false;
        _ui.H.Step();
        Assert.Equal(grey * button.DisabledColor, Commands.Single().Color);
        Assert.Equal(grey, image.Color);
    }

    [Fact]
    public void AOneLineField_NeverWraps_KeepsItsEndInView_AndClipsToItsBox()
    {
        var box = _ui.Image("box", new Vector2(400, 80));
        var field = box.GameObject.AddComponent<InputField>();
        // The text rectangle is 360 wide inside a 400-wide box. The clip and alignment limits
        // below, -180 and 180, come from the text and not from the box.
        var text = _ui.Rect("text", new Vector2(360, 80), box.RectTransform).GameObject.AddComponent<Text>();
        text.Alignment = TextAnchor.MiddleLeft;
        field.TextComponent = text;
        _ui.H.Step();

        field.Text = "a long name that is much wider than the box";
        _ui.H.Step();
        var words = Texts.ToList();
        // One distinct height across the words means they share a line.
        Assert.Single(words.Select(w => w.TextTransform.Translation.Y).Distinct());
        float scale = _ui.Canvas.ScaleFactor;
        var clip = words[0].Clip;
        Assert.True(words.All(w => w.HasClip && w.Clip == clip));
        // X and Z hold the left and right edges of the clip rectangle, in pixels from the screen
        // centre.
        Assert.Equal(-180f * scale, clip.X, 2);
        Assert.Equal(180f * scale, clip.Z, 2);
        // The last word ends at the box's right edge; the first starts left of it, clipped away.
        var last = words[^1];
        // The translation marks the word's left edge, so its right edge is that plus the estimated
        // width, scaled to pixels.
        float lastRight = last.TextTransform.Translation.X + TextMeasurer.Estimate(last.Text!, text.FontSize) * scale;
        Assert.Equal(180f * scale, lastRight, 1);
        Assert.True(words[0].TextTransform.Translation.X < -180f * scale);

        field.Text = "short";
        _ui.H.Step();
        // Text that fits goes back to plain left alignment, so the earlier shift must not linger.
        Assert.Equal(-180f * scale, Texts.Single().TextTransform.Translation.X, 2);
    }

    [Fact]
    public void CameraCanvases_OrderBySortingLayerThenOrder_ForDrawingAndHits_UnderOverlays()
    {
        // The order of this list is the order of the layers: Popup comes after Default and
        // therefore lies above it.
        _ui.Engine.Rendering.SortingLayers.Set([SortingLayers.Default, "Popup"]);
        // Each canvas gets one image of its own width. That width later tells which canvas a draw
        // pass belongs to.
        Canvas MakeCanvas(string name, CanvasRenderMode mode, string layer, int order, Vector2 size)
        {
            var canvas = new GameObject(_ui.Engine, name).AddComponent<Canvas>();
            canvas.RenderMode = mode;
            canvas.SortingLayerName = layer;
            canvas.SortingOrder = order;
            var image = new GameObject(_ui.Engine, name + " image").AddComponent<Image>();
            image.RectTransform.SetParent(canvas.RectTransform, false);
            image.RectTransform.SizeDelta = size;
            return canvas;
        }
        // The harness's own canvas is switched off, leaving only the canvases made here in the
        // passes and hit tests.
        _ui.Canvas.GameObject.SetActive(false);
        var popup = MakeCanvas("popup", CanvasRenderMode.ScreenSpaceCamera, "Popup", 0, new Vector2(200, 200));
        var hud = MakeCanvas("hud", CanvasRenderMode.ScreenSpaceCamera, SortingLayers.Default, 10, new Vector2(400, 400));
        var centre = new Vector2(_ui.Engine.Screen.Width, _ui.Engine.Screen.Height) / 2;

        _ui.H.Step();
        // Popup has order 0 against 10 for hud, yet it is hit first: the layer is compared before
        // the order.
        Assert.Equal("popup image", _ui.Engine.UI.Raycast(centre)!.Name);
        var frame = _ui.Engine.Rendering.BuildFrame();
        // Passes run from back to front, so the 400-wide hud comes before the 200-wide popup, the
        // reverse of the hit order.
        Assert.Equal([400f, 200f], frame.OverlayPasses.Select(p => (p.Commands.Single().P1 - p.Commands.Single().P0).X));

        // Even an order of -100 leaves an overlay canvas above the camera canvases; order does not
        // cross between the two kinds.
        var overlay = MakeCanvas("overlay", CanvasRenderMode.ScreenSpaceOverlay, SortingLayers.Default, -100, new Vector2(100, 100));
        _ui.H.Step();
        Assert.Equal("overlay image", _ui.Engine.UI.Raycast(centre)!.Name);
        frame = _ui.Engine.Rendering.BuildFrame();
        Assert.Equal([400f, 200f, 100f], frame.OverlayPasses.Select(p => (p.Commands.Single().P1 - p.Commands.Single().P0).X));
        _ = (popup, hud, overlay);
    }
}
