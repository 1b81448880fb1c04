/*
 * Builds a demo screen entirely in code. Register gives the engine a callback, and running that
 * callback calls Build, which makes a camera, then a canvas, then the widgets below it from top to
 * bottom. Rect creates the positioned objects, Label puts text on one, and Panel draws the sprites
 * that several widgets share. The widgets run themselves afterwards; the only state kept by this
 * code is the click counter captured by the button's listener and the row count in NumberRows.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Borvex.App;

/// <summary>Every widget of the UI toolkit on one screen: texts, buttons, a toggle, a slider, an input field,
/// a filled bar, a grid, a recycling list in a scroll view and a snapping carousel.</summary>
public static class UiDemoScene
{
    public const string Name = "UiDemo";

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, (_, e) => Build(e));

    /// <summary>
    /// The 2-unit inset plus the default radius of 24 puts the rounded corners within the first 26
    /// units, inside the 32-unit border, so sliced images stretch only straight edges and flat
    /// fill. A radius above 30 would reach into the stretched middle.
    /// </summary>
    private static Sprite Panel(Color fill, Color outline, int radius = 24) => Sprite.FromRecipe(new ArtRecipe
    {
        Width = 96,
        Height = 96,
        Border = new Vector4(32, 32, 32, 32),
        Shapes = [new ArtShape { Kind = ArtShapeKind.RoundedRectangle, X = 2, Y = 2, Width = 92, Height = 92, Radius = radius, Fill = fill, Outline = outline, OutlineWidth = 4 }],
    });

    /// <summary>
    /// Without an anchor, the position is measured from the parent's top centre, so a negative y
    /// moves down: the title at -90 sits above the button at -260.
    /// </summary>
    private static RectTransform Rect(GameEngine e, string name, Transform parent, Vector2 size, Vector2 position, Vector2? anchor = null)
    {
        var rect = new GameObject(e, name).AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        // Both anchors share one point, which makes SizeDelta the actual size and not an addition
        // to the parent's size.
        rect.AnchorMin = rect.AnchorMax = anchor ?? new Vector2(0.5f, 1f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>
    /// The rectangle hangs from the parent's top centre, as Rect's default has it; callers that
    /// want text in the middle of a widget move both anchors afterwards.
    /// </summary>
    private static Text Label(GameEngine e, Transform parent, string text, float size, Vector2 rectSize, Vector2 position, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = Rect(e, "Label", parent, rectSize, position).GameObject.AddComponent<Text>();
        t.Value = text;
        t.FontSize = size;
        t.Alignment = align;
        t.Color = new Color(0.15f, 0.15f, 0.25f);
        // Text takes no touches, so a press on a caption reaches the widget beneath it.
        t.RaycastTarget = false;
        return t;
    }

    private static void Build(GameEngine e)
    {
        var camera = new GameObject(e, "Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.93f, 0.9f, 0.84f);
        camera.Transform.Position = new Vector3(0, 0, -10);

        var canvas = new GameObject(e, "Canvas").AddComponent<Canvas>();
        canvas.GameObject.AddComponent<CanvasScaler>();
        var root = canvas.Transform;
        var white = Panel(Color.White, new Color(0.3f, 0.3f, 0.4f));
        var orange = Panel(new Color(1f, 0.6f, 0.15f), new Color(0.6f, 0.3f, 0f));

        var title = Label(e, root, "UI <color=#E0561B>toolkit</color> <size=50>demo</size>", 80, new Vector2(1000, 120), new Vector2(0, -90));
        title.Color = new Color(0.15f, 0.15f, 0.25f);

        // A button that counts its clicks.
        var buttonRect = Rect(e, "Button", root, new Vector2(420, 140), new Vector2(-250, -260));
        var buttonImage = buttonRect.GameObject.AddComponent<Image>();
        buttonImage.Sprite = orange;
        buttonImage.Type = ImageType.Sliced;
        var button = buttonRect.GameObject.AddComponent<Button>();
        var caption = Label(e, buttonRect, "Tap me", 56, new Vector2(400, 120), Vector2.Zero);
        // With a zero offset, Label's top anchor would leave the caption on the button's upper
        // edge; the middle anchor centres it.
        caption.RectTransform.AnchorMin = caption.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        caption.Color = Color.White;
        int clicks = 0;
        // The counter is a captured local, so it starts at zero with each Build. It is raised
        // before formatting, so the first tap reads "Tapped 1".
        button.OnClick.AddListener(() => caption.Value = $"Tapped {++clicks}");

        // A toggle.
        var toggleRect = Rect(e, "Toggle", root, new Vector2(100, 100), new Vector2(160, -260));
        toggleRect.GameObject.AddComponent<Image>().Sprite = white;
        var check = Rect(e, "Check", toggleRect, new Vector2(60, 60), Vector2.Zero, new Vector2(0.5f, 0.5f)).GameObject.AddComponent<Image>();
        check.Color = new Color(0.2f, 0.7f, 0.3f);
        var toggle = toggleRect.GameObject.AddComponent<Toggle>();
        toggle.Checkmark = check;
        toggle.SetIsOnWithoutNotify(true);
        Label(e, root, "Sound", 48, new Vector2(260, 100), new Vector2(350, -260), TextAnchor.MiddleLeft);

        // A slider with a fill and a handle.
        var sliderRect = Rect(e, "Slider", root, new Vector2(900, 40), new Vector2(0, -420));
        sliderRect.GameObject.AddComponent<Image>().Color = new Color(0.8f, 0.8f, 0.85f);
        // Fill starts with no size because the slider drives it through FillRect. It is created
        // before the handle so that the handle, a later sibling, draws over it.
        var fill = Rect(e, "Fill", sliderRect, Vector2.Zero, Vector2.Zero);
        fill.GameObject.AddComponent<Image>().Color = new Color(0.25f, 0.55f, 0.95f);
        var handle = Rect(e, "Handle", sliderRect, new Vector2(70, 70), Vector2.Zero);
        handle.GameObject.AddComponent<Image>().Sprite = white;
        var slider = sliderRect.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.SetValueWithoutNotify(0.6f);

        // An input field.
        var inputRect = Rect(e, "Input", root, new Vector2(900, 110), new Vector2(0, -550));
        var inputImage = inputRect.GameObject.AddComponent<Image>();
        inputImage.Sprite = white;
        inputImage.Type = ImageType.Sliced;
        var input = inputRect.GameObject.AddComponent<InputField>();
        // Typed text and placeholder share the same size, place and alignment, so typing starts
        // where the hint stood. Their width of 860 leaves 20 units at each side of the 900-unit
        // box.
        var typed = Label(e, inputRect, "", 48, new Vector2(860, 100), Vector2.Zero, TextAnchor.MiddleLeft);
        typed.RectTransform.AnchorMin = typed.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        var placeholder = Label(e, inputRect, "Type your name…", 48, new Vector2(860, 100), Vector2.Zero, TextAnchor.MiddleLeft);
        placeholder.RectTransform.AnchorMin = placeholder.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        placeholder.Color = new Color(0.6f, 0.6f, 0.65f);
        input.TextComponent = typed;
        input.Placeholder = placeholder;

        // A filled bar that empties and refills, the way a countdown bar does.
        var bar = Rect(e, "Timer", root, new Vector2(900, 36), new Vector2(0, -670)).GameObject.AddComponent<Image>();
        bar.Type = ImageType.Filled;
        bar.Color = new Color(0.9f, 0.3f, 0.25f);
        // The fill runs to a tenth in 3 seconds and back in another 3, and -1 repeats this without
        // end.
        bar.TweenFill(0.1f, 3f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

        // A grid of badges.
        var grid = Rect(e, "Grid", root, new Vector2(900, 0), new Vector2(0, -740)).GameObject.AddComponent<GridLayoutGroup>();
        ((RectTransform)grid.Transform).Pivot = new Vector2(0.5f, 1f);
        // Five columns fill the width exactly: 5 × 160 + 4 × 25 = 900. Ten badges thus make two
        // rows, 345 high, ending at -1085, above the list.
        grid.CellSize = new Vector2(160, 160);
        grid.Spacing = new Vector2(25, 25);
        grid.FitContent = true;
        for (int i = 0; i < 10; i++)
        {
            // The size of one unit is only a placeholder, as the grid sets its cells to CellSize.
            var cell = Rect(e, $"Badge {i}", grid.Transform, Vector2.One, Vector2.Zero).GameObject.AddComponent<Image>();
            // Indices 0, 3, 6 and 9 are orange, which are the badges numbered 1, 4, 7 and 10.
            cell.Sprite = i % 3 == 0 ? orange : white;
            var n = Label(e, cell.Transform, (i + 1).ToString(), 56, new Vector2(150, 150), Vector2.Zero);
            n.RectTransform.AnchorMin = n.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        }

        // A recycling list of 500 rows in a clipped scroll view.
        var view = Rect(e, "List", root, new Vector2(520, 560), new Vector2(-230, -1420));
        var viewImage = view.GameObject.AddComponent<Image>();
        viewImage.Sprite = white;
        viewImage.Type = ImageType.Sliced;
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = Rect(e, "Content", view, Vector2.Zero, Vector2.Zero);
        // The template carries its Text on the root object, where BindCell looks for it.
        var rowTemplate = new GameObject(e, "Row");
        rowTemplate.AddComponent<RectTransform>();
        var rowText = rowTemplate.AddComponent<Text>();
        rowText.FontSize = 44;
        rowText.Color = new Color(0.2f, 0.2f, 0.3f);
        // The template only serves as the pattern for cells, so it stays inactive and is not shown
        // as a row itself.
        rowTemplate.SetActive(false);
        var list = view.GameObject.AddComponent<RecyclingListView>();
        list.CellTemplate = rowTemplate;
        list.Source = new NumberRows(500);
        // Reloading comes last, after the scroll content, template and source it depends on are
        // set.
        list.ReloadData();

        // A carousel of three coloured pages with dots.
        var carouselRect = Rect(e, "Carousel", root, new Vector2(420, 560), new Vector2(260, -1420));
        carouselRect.GameObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0.05f);
        carouselRect.GameObject.AddComponent<RectMask2D>();
        var carousel = carouselRect.GameObject.AddComponent<SnapCarousel>();
        var pages = Rect(e, "Pages", carouselRect, Vector2.Zero, Vector2.Zero);
        Color[] colours = [new(0.95f, 0.5f, 0.45f), new(0.45f, 0.75f, 0.5f), new(0.45f, 0.6f, 0.95f)];
        for (int i = 0; i < colours.Length; i++)
        {
            // Pages get a nominal size here; the carousel lays them out through Content.
            var page = Rect(e, $"Page {i}", pages, Vector2.One, Vector2.Zero).GameObject.AddComponent<Image>();
            page.Color = colours[i];
            var label = Label(e, page.Transform, $"Page {i + 1}", 64, new Vector2(400, 100), Vector2.Zero);
            label.RectTransform.AnchorMin = label.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
            label.Color = Color.White;
        }
        // Content is assigned once all the pages are its children, so the carousel receives a
        // complete set.
        carousel.Content = pages;

        Label(e, root, "Drag the list and the pages; type in the box.", 40, new Vector2(1000, 80), new Vector2(0, -1780));
    }

    private sealed class NumberRows(int count) : IRecyclingListSource
    {
        public int CellCount => count;
        /// <summary>
        /// Each row is 90 high, so 500 rows span 45,000 units, while the 560-high view shows about
        /// six at a time.
        /// </summary>
        public float CellSize(int index) => 90;
        /// <summary>
        /// Cells are reused for other rows, so whatever differs between rows must be written here,
        /// or a cell keeps its previous row's content. Indices count from 0 and labels from 1:
        /// index 499 reads "Level 500".
        /// </summary>
        public void BindCell(GameObject cell, int index) => cell.GetComponent<Text>()!.Value = $"Level {index + 1}";
    }
}
