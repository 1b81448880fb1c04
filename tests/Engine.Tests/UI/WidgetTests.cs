/*
 * Exercises the interactive widgets as a player would: raycasts, buttons, sliders, input fields,
 * scroll views, recycling lists and carousels. Most tests build a widget through UIHarness, run
 * one Step so it is laid out, then feed touches or text and step again before checking state and
 * listener calls. Points are written in canvas units and go through Screen, which lays out the UI
 * and converts them to pixels. The last tests inspect the quads of a built frame instead of
 * sending input.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.UI;

public class WidgetTests : IDisposable
{
    private readonly UIHarness _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Raycast_UIOverWorld_HigherCanvasFirst_LaterSiblingFirst_GroupsCanHideASubtree()
    {
        var low = _ui.Image("low", new Vector2(300, 300));
        // Both images cover the centre. This one wins because it was added later under the same
        // canvas, not because it is smaller or named high.
        var high = _ui.Image("high", new Vector2(100, 100));
        var centre = _ui.Screen(Vector2.Zero);
        Assert.Same(high, _ui.Engine.UI.Raycast(centre));

        var other = new GameObject(_ui.Engine, "Other canvas").AddComponent<Canvas>();
        other.SortingOrder = 5;
        var top = new GameObject(_ui.Engine, "top").AddComponent<Image>();
        top.RectTransform.SetParent(other.RectTransform, false);
        top.RectTransform.SizeDelta = new Vector2(50, 50);
        Assert.Same(top, _ui.Engine.UI.Raycast(centre));

        other.SortingOrder = -5;
        // At order -5 the second canvas falls below the harness canvas, so the hit returns to it.
        Assert.Same(high, _ui.Engine.UI.Raycast(centre));

        // A group that does not block lets the ray pass to the sibling beneath.
        high.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Assert.Same(low, _ui.Engine.UI.Raycast(centre));
        high.RaycastTarget = false;
        low.RaycastTarget = false;
        // With both images of the upper canvas out of the way, the lower canvas finally gets the
        // hit.
        Assert.Same(top, _ui.Engine.UI.Raycast(centre));
        // The largest image reaches only 150 units from the centre, so this point is over nothing.
        Assert.Null(_ui.Engine.UI.Raycast(_ui.Screen(new Vector2(400, 400))));
    }

    [Fact]
    public void ButtonClick_RunsListenersOnceOnRelease_NotWhenReleasedElsewhere_NorWhenDisabled()
    {
        var button = _ui.Image("button", new Vector2(200, 100)).GameObject.AddComponent<Button>();
        int clicks = 0;
        // A named function lets RemoveListener be given a delegate equal to the one that was
        // added.
        void Count() => clicks++;
        button.OnClick.AddListener(Count);
        _ui.H.Step();
        var at = _ui.Screen(Vector2.Zero);

        _ui.Engine.Input.FeedTouchDown(0, at);
        _ui.H.Step();
        Assert.True(button.IsPressed);
        // While held, the button shrinks to 95%; the scale must be back to 1 in the step that
        // handles the release.
        Assert.Equal(0.95f, button.Transform.LocalScale.X, 3);
        _ui.Engine.Input.FeedTouchUp(0, at);
        _ui.H.Step();
        Assert.Equal(1, clicks);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);

        _ui.Engine.Input.FeedTouchDown(0, at);
        _ui.H.Step();
        // The button reaches 100 units sideways and 50 up, so this release lands outside it and
        // cancels the click.
        _ui.Engine.Input.FeedTouchUp(0, _ui.Screen(new Vector2(500, 500)));
        _ui.H.Step();
        Assert.Equal(1, clicks);

        button.Interactable = false;
        _ui.H.Tap(at);
        // The button is enabled again before its group is disabled, so each of the two switches is
        // tested on its own.
        button.Interactable = true;
        button.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        _ui.H.Tap(at);
        Assert.Equal(1, clicks);

        // With the group interactive again, the missing click can only be due to the removed
        // listener.
        button.GetComponent<CanvasGroup>()!.Interactable = true;
        button.OnClick.RemoveListener(Count);
        _ui.H.Tap(at);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void UIPress_IsNotAWorldPress()
    {
        // Larger than the 1080 × 1920 reference on both sides, so it covers the screen.
        _ui.Image("blocker", new Vector2(2000, 4000));
        _ui.H.Step();
        Assert.True(_ui.Engine.UI.IsPointerOverUI(_ui.Screen(Vector2.Zero)));
    }

    [Fact]
    public void Slider_ClampsRoundsAndFollowsTheDrag()
    {
        var rect = _ui.Image("slider", new Vector2(400, 40)).RectTransform;
        var slider = rect.GameObject.AddComponent<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var fill = _ui.Rect("fill", Vector2.Zero, rect);
        slider.FillRect = fill;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        _ui.H.Step();

        // Whole numbers round 3.6 to 4, and 42 is held at the maximum of 10. Each assignment
        // notifies once with the corrected value.
        slider.Value = 3.6f;
        Assert.Equal(4f, slider.Value);
        slider.Value = 42;
        Assert.Equal(10f, slider.Value);
        // Puts the slider back to zero for the drag without adding a third entry to the list.
        slider.SetValueWithoutNotify(0);
        Assert.Equal([4f, 10f], values);

        // The track runs from -200 to 200, so ending at its middle gives half of the 0 to 10
        // range.
        _ui.H.Drag(_ui.Screen(new Vector2(-200, 0)), _ui.Screen(new Vector2(0, 0)), steps: 5);
        Assert.Equal(5f, slider.Value);
        // The fill follows the value through layout, so it must run before the size is read: half
        // of 400 is 200.
        _ui.Engine.UI.LayoutAll();
        Assert.Equal(200f, fill.Size.X, 2);
    }

    /// <summary>
    /// The target is clamped before the tween starts. From 0.1 to -0.15, halfway is (0.1 + 0) / 2 =
    /// 0.05; clamping only the result would give 0, since the raw midpoint is -0.025.
    /// </summary>
    [Theory]
    // from, to, value half-way, value at the end: an end past the range is held at the range's end.
    [InlineData(1f, 0.75f, 0.875f, 0.75f)]
    [InlineData(0.25f, 0f, 0.125f, 0f)]
    [InlineData(0f, -0.25f, 0f, 0f)]
    [InlineData(0.1f, -0.15f, 0.05f, 0f)]
    [InlineData(0.9f, 1.4f, 0.95f, 1f)]
    public void Slider_ValueTween_IsHeldInsideTheRange(float from, float to, float halfWay, float end)
    {
        var slider = _ui.Image("bar", new Vector2(400, 40)).GameObject.AddComponent<Slider>();
        slider.Value = from;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        // Linear easing makes half of the time equal half of the distance, which the check after
        // 0.1 s depends on.
        slider.TweenValue(to, 0.2f).SetEase(Ease.Linear);
        _ui.H.RunFor(0.1f, 0.05f);
        Assert.Equal(halfWay, slider.Value, 3);
        _ui.H.RunFor(0.2f, 0.05f);

        Assert.Equal(end, slider.Value);
        Assert.All(seen, v => Assert.InRange(v, slider.MinValue, slider.MaxValue));
        Assert.False(_ui.Engine.Tweens.IsTweening(slider));
    }

    [Fact]
    public void InputField_EditsWhenFocused_KeepsItsRules_AndEndsOnEnterOrATouchElsewhere()
    {
        var box = _ui.Image("box", new Vector2(400, 80)).GameObject.AddComponent<InputField>();
        box.CharacterLimit = 5;
        box.ContentType = InputContentType.IntegerNumber;
        var ended = new List<string>();
        box.OnEndEdit.AddListener(ended.Add);
        _ui.H.Step();

        // Text typed without focus is dropped, not held back: it does not appear after the tap
        // below either.
        _ui.Engine.Input.FeedText("12");
        _ui.H.Step();
        Assert.Equal("", box.Text); // not focused yet

        _ui.H.Tap(_ui.Screen(Vector2.Zero));
        Assert.True(box.IsFocused);
        // The letter is refused, and so is a minus that is not in front. 12345 fills the limit, 6
        // is refused, the backspace removes 5, and 7 gives 12347.
        _ui.Engine.Input.FeedText("1a2-3456\b7");
        _ui.H.Step();
        Assert.Equal("12347", box.Text);
        _ui.Engine.Input.FeedText("\n");
        _ui.H.Step();
        Assert.False(box.IsFocused);
        Assert.Equal(["12347"], ended);

        _ui.H.Tap(_ui.Screen(Vector2.Zero));
        // The box reaches 40 units up, so this tap is outside it. Losing focus ends the edit and
        // notifies just as Enter did.
        _ui.H.Tap(_ui.Screen(new Vector2(0, 600)));
        Assert.False(box.IsFocused);
        Assert.Equal(2, ended.Count);
    }

    private ScrollRect MakeScroll(float contentHeight, ScrollMovement movement)
    {
        var view = _ui.Image("view", new Vector2(400, 400));
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = _ui.Rect("content", new Vector2(0, contentHeight), view.RectTransform);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        scroll.Content = content;
        scroll.Movement = movement;
        // Lays the view out before the caller drags it, as the scroll limits depend on the sizes
        // of both view and content.
        _ui.H.Step();
        return scroll;
    }

    [Fact]
    public void ScrollView_ClampedNeverPassesTheEnd_ElasticSpringsBack()
    {
        var clamped = MakeScroll(1000, ScrollMovement.Clamped);
        // The finger moves 1000 units, but content of 1000 in a view of 400 leaves only 600 to
        // scroll.
        _ui.H.Drag(_ui.Screen(new Vector2(0, -100)), _ui.Screen(new Vector2(0, 900)), steps: 10);
        Assert.Equal(600f, clamped.Content!.AnchoredPosition.Y, 1);
        _ui.H.RunFor(1f);
        Assert.Equal(600f, clamped.Content.AnchoredPosition.Y, 1);
        // Normalized Y is 0 at the bottom of the content and 1 at its top.
        Assert.Equal(0f, clamped.NormalizedPosition.Y, 2);
        // Removed at once, because the next view takes the same place and has to receive the drag
        // alone.
        EngineObject.DestroyImmediate(clamped.GameObject);

        var elastic = MakeScroll(1000, ScrollMovement.Elastic);
        // Dragging down at the top pulls the content past its start by less than the 250 units of
        // movement.
        _ui.H.Drag(_ui.Screen(new Vector2(0, 100)), _ui.Screen(new Vector2(0, -150)), steps: 10);
        float pulled = elastic.Content!.AnchoredPosition.Y;
        Assert.InRange(pulled, -250f, -1f); // past the top, but less than the finger moved
        _ui.H.RunFor(1f);
        Assert.Equal(0f, elastic.Content.AnchoredPosition.Y, 1);
        Assert.Equal(1f, elastic.NormalizedPosition.Y, 2);
    }

    private sealed class Rows(int count) : IRecyclingListSource
    {
        public int CellCount => count;
        public float CellSize(int index) => 100;
        public void BindCell(GameObject cell, int index) => cell.GetComponentInChildren<Text>()!.Value = $"row {index}";
    }

    [Fact]
    public void RecyclingList_ReusesCells_AndEveryShownCellShowsItsOwnRow()
    {
        // The height starts at zero because the list sizes the content from its rows.
        var scroll = MakeScroll(0, ScrollMovement.Clamped);
        var template = new GameObject(_ui.Engine, "cell");
        template.AddComponent<RectTransform>();
        template.AddComponent<Text>();
        template.SetActive(false);
        var list = scroll.GameObject.AddComponent<RecyclingListView>();
        list.CellTemplate = template;
        list.Source = new Rows(200);
        list.ReloadData();
        _ui.H.Step();
        // Four rows of 100 fill the 400-unit view; the margin allows for rows that are partly
        // shown.
        Assert.InRange(list.VisibleCellCount, 4, 6);

        list.ScrollToIndex(150, 0.3f);
        // Runs longer than the 0.3 s scroll, so the list is at rest when it is checked.
        _ui.H.RunFor(0.5f);
        Assert.Null(list.CellForIndex(0));
        var cell = list.CellForIndex(150)!;
        Assert.Equal("row 150", cell.GetComponent<Text>()!.Value);
        // A reused cell that was not bound again would still show the text of its former row.
        for (int i = 0; i < 200; i++)
            if (list.CellForIndex(i) is { } shown) Assert.Equal($"row {i}", shown.GetComponent<Text>()!.Value);
        // Counted after travelling past 150 rows: making a cell for each would go far beyond
        // eight.
        Assert.True(list.CreatedCellCount <= 8, $"{list.CreatedCellCount} cells made");
        _ui.Engine.UI.LayoutAll();
        // The cell takes its width from the view and its height from CellSize.
        Assert.Equal(new System.Numerics.Vector2(400, 100), ((RectTransform)cell.Transform).Size);
    }

    [Fact]
    public void Carousel_SnapsToTheNearestPage_OrTheNextAfterAFifth()
    {
        var view = _ui.Image("carousel", new Vector2(500, 300));
        var carousel = view.GameObject.AddComponent<SnapCarousel>();
        var content = _ui.Rect("pages", Vector2.Zero, view.RectTransform);
        for (int i = 0; i < 3; i++) _ui.Image($"page {i}", Vector2.One, content);
        carousel.Content = content;
        var pages = new List<int>();
        carousel.OnPageChanged.AddListener(pages.Add);
        _ui.H.Step();

        // A drag of 150 over a 500-wide page is 30%: under half, so the nearest page is still 0,
        // but past a fifth, so it turns to page 1.
        _ui.H.Drag(_ui.Screen(new Vector2(100, 0)), _ui.Screen(new Vector2(-50, 0)), steps: 6);
        _ui.H.RunFor(0.5f);
        Assert.Equal(1, carousel.CurrentPage);
        Assert.Equal(-500f, content.AnchoredPosition.X, 1);

        // This one covers 20 of 500, or 4%, so the carousel slides back to the page it was on.
        _ui.H.Drag(_ui.Screen(new Vector2(100, 0)), _ui.Screen(new Vector2(80, 0)), steps: 3);
        _ui.H.RunFor(0.5f);
        Assert.Equal(1, carousel.CurrentPage);
        // Returning to the same page does not notify.
        Assert.Equal([1], pages);
    }

    [Fact]
    public void FilledImage_AndCanvasGroupAlpha_ShapeWhatIsDrawn()
    {
        _ui.Engine.Rendering.Backend = new NullBackend();
        var image = _ui.Image("bar", new Vector2(200, 20));
        image.Type = ImageType.Filled;
        image.FillAmount = 0.25f;
        image.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var frame = _ui.Engine.Rendering.BuildFrame();
        var quad = Assert.Single(frame.OverlayPasses.Single().Commands);
        // A quarter of the 200-unit width is drawn, so the quad itself is narrowed to 50.
        Assert.Equal(50f, (quad.P1 - quad.P0).X, 2);
        Assert.Equal(0.5f, quad.Color.A, 3);
    }

    [Fact]
    public void ImageMaterialOffset_ShiftsTheSpritesUVs()
    {
        _ui.Engine.Rendering.Backend = new NullBackend();
        var image = _ui.Image("sky", new Vector2(100, 100));
        image.Sprite = new Sprite(Texture.Solid(64, 64, Color.White));
        var plain = Assert.Single(_ui.Engine.Rendering.BuildFrame().OverlayPasses.Single().Commands).Uv;
        image.Material = new Material { TextureOffset = new Vector2(0.25f, 0.5f) };
        var shifted = Assert.Single(_ui.Engine.Rendering.BuildFrame().OverlayPasses.Single().Commands).Uv;
        // The Y offset enters with its sign turned. Both corners move by the same amount, so the
        // sampled area keeps its size.
        Assert.Equal(plain + new Vector4(0.25f, -0.5f, 0.25f, -0.5f), shifted);
    }

    /// <summary>
    /// Draws nothing; the tests read the result of BuildFrame directly.
    /// </summary>
    private sealed class NullBackend : IRenderBackend
    {
        public void Render(RenderFrame frame) { }
    }
}
