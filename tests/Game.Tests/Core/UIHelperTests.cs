/*
 * Checks UI helpers and components on a real canvas: fades for panels, images and sprites, the
 * jump-in entrance, pointer queries, scrolling materials and the safe-area margin. The base class
 * supplies the harness, the canvas, and the Box and Screen helpers that place images and turn
 * canvas points into touch positions. A fade test calls the helper, checks the state it sets
 * immediately, and then runs the clock to check the halfway and final states. The central rule is
 * that alpha and input are separate: a panel accepts input only once its fade has completed, yet
 * blocks touches to what lies beneath from the start.
 */
using System.Numerics;
using Borvex;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Rudek;

namespace Game.Tests.Core;

/// <summary>The fades, the entrance and the pointer helpers over the UI toolkit, and the small UI components.</summary>
public class UIHelperTests : CanvasTestBase
{

    /// <summary>
    /// Builds a centred panel whose CanvasGroup carries the alpha and the two input flags that the
    /// fades work on.
    /// </summary>
    private CanvasGroup Panel()
    {
        var panel = Box("panel", new Vector2(400, 400), Vector2.Zero);
        return panel.GameObject.AddComponent<CanvasGroup>();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DoShowCg_Panel_TakesInputOnlyWhenTheFadeCompletes(bool showNow)
    {
        var cg = Panel();
        cg.GameObject.SetActive(false);

        var tween = cg.DoShowCg(0.5f, Ease.Linear, showNow);
        // Straight after the call both variants look alike: switched on, transparent, not
        // interactable, but already blocking. Showing now merely completes the fade on the next
        // frame, so callers cannot rely on a finished panel in the same frame.
        Assert.True(cg.GameObject.ActiveSelf);
        Assert.Equal(0f, cg.Alpha);
        Assert.False(cg.Interactable);
        Assert.True(cg.BlocksRaycasts);

        _h.Step();
        Assert.Equal(showNow, cg.Interactable);
        Assert.Equal(showNow, cg.Alpha == 1f);
        _h.RunFor(0.5f);
        Assert.True(cg.Interactable);
        Assert.Equal(1f, cg.Alpha);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void DoHideCg_Panel_BlocksTouchesBeneathUntilTheFadeEnds_ThenSwitchesOff()
    {
        // A larger box made before the panel lies beneath it, so a raycast at the centre tells
        // whether the panel still catches touches.
        var below = Box("below", new Vector2(800, 800), Vector2.Zero);
        var cg = Panel();
        _h.Step();

        cg.DoHideCg(0.5f, Ease.Linear, hideNow: false);
        _h.RunFor(0.25f);
        Assert.False(cg.Interactable);
        Assert.True(cg.GameObject.ActiveSelf);
        // Halfway through, the panel no longer reacts but is still the one hit. A tap during the
        // fade therefore does not fall through to the box.
        Assert.Same(cg.GameObject, _h.Engine.UI.Raycast(Screen(Vector2.Zero))?.GameObject);

        _h.RunFor(0.3f);
        Assert.False(cg.GameObject.ActiveSelf);
        Assert.False(cg.BlocksRaycasts);
        Assert.Equal(0f, cg.Alpha);
        Assert.Same(below, _h.Engine.UI.Raycast(Screen(Vector2.Zero)));
    }

    [Fact]
    public void DoShowCgAndDoHideCg_Image_KeepTheColourAndCatchTouchesOnlyWhenShown()
    {
        var image = Box("badge", new Vector2(100, 100), Vector2.Zero);
        // Three different channel values show that the fade changes alpha alone.
        image.Color = new Color(1f, 0.5f, 0.25f, 1f);
        image.GameObject.SetActive(false);

        // An image has no group flags, so RaycastTarget is what opens and closes it to touches:
        // off during the fade, on at its end.
        image.DoShowCg(0.4f, Ease.InOutQuad, showNow: false);
        Assert.True(image.GameObject.ActiveSelf);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 0f), image.Color);
        _h.RunFor(0.2f);
        Assert.False(image.RaycastTarget);
        _h.RunFor(0.25f);
        Assert.True(image.RaycastTarget);
        Assert.Equal(new Color(1f, 0.5f, 0.25f, 1f), image.Color);

        // Hiding now closes the image to touches within the call, but the object is switched off
        // only with the next frame.
        image.DoHideCg(0.4f, Ease.InOutQuad, hideNow: true);
        Assert.False(image.RaycastTarget);
        _h.Step();
        Assert.False(image.GameObject.ActiveSelf);
        Assert.False(image.RaycastTarget);
        Assert.Equal(0f, image.Color.A);
    }

    [Fact]
    public void DoShowSprAndDoHideSpr_FadeTheSprite_AndHidingLeavesItOn()
    {
        var go = _h.Spawn("star");
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Color = new Color(1f, 0f, 0f, 1f);
        // Both the renderer and its object start switched off, so showing has to turn on each of
        // them.
        sprite.Enabled = false;
        go.SetActive(false);

        sprite.DoShowSpr(0.3f, Ease.Linear, showNow: false);
        Assert.True(go.ActiveSelf);
        Assert.True(sprite.Enabled);
        Assert.Equal(0f, sprite.Color.A);
        _h.RunFor(0.35f);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), sprite.Color);

        sprite.DoHideSpr(0.3f, Ease.Linear, hideNow: false);
        _h.RunFor(0.35f);
        Assert.Equal(new Color(1f, 0f, 0f, 0f), sprite.Color);
        // Unlike the panel and image versions, hiding a sprite only makes it transparent. The
        // object and renderer stay on.
        Assert.True(go.ActiveSelf);
        Assert.True(sprite.Enabled);
    }

    [Fact]
    public void DoJumpIn_ShownNow_FadesAtOnce_ButStillShrinksOverTheFullTime()
    {
        var cg = Panel();
        cg.GameObject.SetActive(false);

        cg.DoJumpIn(0.5f, Ease.Linear, showNow: true);
        Assert.Equal(new Vector3(2f), cg.Transform.LocalScale);
        Assert.False(cg.Interactable);
        Assert.True(cg.BlocksRaycasts);

        // At 0.25 of 0.5 s the linear scale from 2 to 1 stands near 1.5, while the fade is already
        // complete. The range allows for whole frames.
        _h.RunFor(0.25f);
        Assert.Equal(1f, cg.Alpha);
        Assert.True(cg.Interactable);
        Assert.InRange(cg.Transform.LocalScale.X, 1.3f, 1.7f);
        _h.RunFor(0.3f);
        Assert.Equal(Vector3.One, cg.Transform.LocalScale);
    }

    [Fact]
    public void DoJumpIn_AnswersTheFade_WhichGatesInput()
    {
        var cg = Panel();
        var fade = cg.DoJumpIn(0.5f, Ease.Linear, showNow: false);
        _h.RunFor(0.25f);
        // The entrance runs two tweens and returns the fade. Killed halfway, it never reaches the
        // completion that enables input, while the scale still arrives at one.
        fade.Kill();
        _h.RunFor(0.3f);
        Assert.Equal(Vector3.One, cg.Transform.LocalScale);
        Assert.False(cg.Interactable);
    }

    [Fact]
    public void GetMousePos_TurnsTheTouchIntoAWorldPointOfTheMainCamera()
    {
        var camera = _h.Spawn("camera").AddComponent<Camera>();
        camera.OrthographicSize = 5f; // 192 screen pixels per world unit on 1920 pixels
        camera.Transform.Position = new Vector3(2f, 3f, -10f);
        // The touch lies 192 pixels right of and 384 above the screen centre (540, 960), which is
        // 1 and 2 world units. Added to the camera at (2, 3), that gives (3, 5). Z is 0, not the
        // camera's -10.
        _h.Engine.Input.FeedTouchDown(0, new Vector2(540 + 192, 960 + 384));
        _h.Step();

        Assert.Equal(new Vector3(3f, 5f, 0f), ExtensionMethods.GetMousePos());
        Assert.Equal(new Vector2(3f, 5f), Utils.GetMousePos());
    }

    [Fact]
    public void IsPointerOverUIObject_AsksTheUIRaycast_PerFingerWhenGiven()
    {
        Box("hud", new Vector2(200, 200), new Vector2(0, 600));
        _h.Engine.Input.FeedTouchDown(0, Screen(new Vector2(0, -600)));
        _h.Engine.Input.FeedTouchDown(1, Screen(new Vector2(0, 600)));
        _h.Step();

        // Finger 1 is on the box, but without an argument the question concerns the first finger,
        // which is not. Finger 2 is not down at all and gives false.
        Assert.False(Utils.IsPointerOverUIObject());
        Assert.False(Brain.CollectionUtil.IsPointerOverUIObject());
        Assert.False(Utils.IsPointerOverUIObject(0));
        Assert.True(Utils.IsPointerOverUIObject(1));
        Assert.False(Utils.IsPointerOverUIObject(2));

        // The box spans -100 to 100 across and 500 to 700 up, so (50, 650) lies inside it.
        _h.Engine.Input.FeedTouchMove(0, Screen(new Vector2(50, 650)));
        _h.Step();
        Assert.True(Utils.IsPointerOverUIObject());
        Assert.True(Brain.CollectionUtil.IsPointerOverUIObject());
    }

    [Fact]
    public void Rect_CastsOnlyLayoutTransforms()
    {
        var image = Box("image", new Vector2(10, 10), Vector2.Zero);
        // The cast returns the same object for a layout transform. A plain transform and null both
        // give null, so callers must check the result.
        Assert.Same(image.RectTransform, TavikGameCore.CollectionUtil.rect(image.Transform));
        Assert.Null(TavikGameCore.CollectionUtil.rect(_h.Spawn("plain").Transform));
        Assert.Null(TavikGameCore.CollectionUtil.rect(null));
    }

    [Fact]
    public void ScrollTextureUI_ScrollsACopyOfTheMaterial_InGameTime()
    {
        var shared = new Material();
        var scrolling = Box("sky", new Vector2(100, 100), Vector2.Zero);
        var still = Box("ground", new Vector2(100, 100), new Vector2(0, -200));
        // Two images share one material. The scrolling one must switch to its own copy, or the
        // ground would move with the sky.
        scrolling.Material = still.Material = shared;
        scrolling.GameObject.AddComponent<ScrollTextureUI>().speed = new Vector2(0.5f, -0.25f);

        _h.RunFor(1f);
        Assert.NotSame(shared, scrolling.Material);
        Assert.Equal(0.5f, scrolling.Material!.TextureOffset.X, 2);
        Assert.Equal(-0.25f, scrolling.Material.TextureOffset.Y, 2);
        Assert.Equal(Vector2.Zero, shared.TextureOffset);
        Assert.Same(shared, still.Material);

        var before = scrolling.Material.TextureOffset;
        _h.Engine.Time.TimeScale = 0f;
        _h.RunFor(1f);
        Assert.Equal(before, scrolling.Material.TextureOffset);
    }

    [Fact]
    public void ScrollTextureUI_OnAnImageWithoutMaterial_ScrollsItsOwnNewOne()
    {
        var image = Box("sky", new Vector2(100, 100), Vector2.Zero);
        image.GameObject.AddComponent<ScrollTextureUI>().speed = new Vector2(1f, 0f);
        _h.RunFor(0.5f);
        // Without a material the component has to supply one. Half a second at speed 1 gives an
        // offset of about 0.5, with some room for the frame count.
        Assert.InRange(image.Material!.TextureOffset.X, 0.45f, 0.55f);
    }

    /// <summary>
    /// The inset is in screen pixels and the offset in canvas units. On 3840 pixels an inset of 192
    /// becomes 192 × 1920 / 3840 = 96 units, and the top edge moves down, so the sign is negative.
    /// </summary>
    [Theory]
    // screen height, top inset (pixels), expected top offset (canvas units of a 1920-unit-high panel)
    [InlineData(1920, 0, 0f)]
    [InlineData(1920, 96, -96f)]
    [InlineData(3840, 192, -96f)]
    public void SafeAreaTop_MovesTheTopEdgeDownByTheInset_ScaledToThePanel(int screenHeight, int inset, float expected)
    {
        _h.Engine.Screen.Width = screenHeight * 9 / 16;
        _h.Engine.Screen.Height = screenHeight;
        // The safe area is a position and a size. It starts 40 pixels above the bottom, and its
        // height leaves exactly the inset free at the top. The bottom gap must have no effect,
        // which the OffsetMin check confirms.
        _h.Engine.Screen.SafeArea = (new Vector2(0, 40), new Vector2(_h.Engine.Screen.Width, screenHeight - 40 - inset));
        _canvas.GameObject.AddComponent<CanvasScaler>();
        var go = new GameObject(_h.Engine, "top bar");
        // The object stays inactive while it is put together, so the component first acts on a
        // panel that already has its parent and offsets.
        go.SetActive(false);
        var panel = go.AddComponent<RectTransform>();
        panel.SetParent(_canvas.Transform, false);
        panel.Stretch();
        // The -12 on the right edge must survive: only the vertical part of the offset may change.
        panel.OffsetMax = new Vector2(-12f, 0f);
        go.AddComponent<SafeAreaTop>();

        // Activation alone applies the offset. The checks follow without running a frame.
        go.SetActive(true);
        Assert.Equal(new Vector2(-12f, expected), panel.OffsetMax);
        Assert.Equal(Vector2.Zero, panel.OffsetMin);
    }
}
