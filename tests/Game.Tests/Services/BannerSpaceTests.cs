/*
 * Checks how BannerSpace shifts or resizes authored UI elements to suit the bottom banner and the
 * MREC, in canvas units. Each test builds a fixture with a fixed density, hangs plain rects under
 * a scaled canvas, then adds BannerSpace through a helper that holds the element inactive until
 * its target is set. The expected numbers are worked by hand from dp to pixels to canvas units, so
 * they depend on the density, the screen size and the reference resolution together.
 */
using System.Numerics;
using Borvex;
using Engine;
using Engine.UI;

namespace Game.Tests.Services;

/// <summary>Authored elements moved out of the banner's and the MREC's way, in canvas units.</summary>
public class BannerSpaceTests
{
    /// <summary>
    /// Pixels per dp: with it 270 dp is 742.5 px, the figure the MREC tests rest on.
    /// </summary>
    private const float DeviceScale = 2.75f;

    private static AdFixture Fixture()
    {
        var f = new AdFixture();
        // A density of 160 dpi is one pixel per dp, so 440 dpi gives the factor of 2.75.
        f.H.Engine.Screen.Dpi = 160f * DeviceScale;
        return f;
    }

    private static RectTransform Canvas(AdFixture f, Vector2 reference)
    {
        var go = f.H.Spawn("Canvas");
        go.AddComponent<Canvas>();
        go.AddComponent<CanvasScaler>().ReferenceResolution = reference;
        // A frame runs before the rect is handed out, so the scaler can act before children are
        // laid out under it.
        f.Step();
        return go.GetComponent<RectTransform>()!;
    }

    private static RectTransform Child(AdFixture f, string name, Transform parent, Vector2 size, Vector2 anchor)
    {
        var rect = f.H.Spawn(name).AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        // Equal anchors make SizeDelta the real size; with stretched anchors it would be added to
        // the parent's size.
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>Adds the component while the element is inactive, so it wakes with its target set.</summary>
    private static BannerSpace Space(RectTransform rect, BannerSpace.Target target, RectTransform? popupBox = null)
    {
        // Adding the component to an active object would wake it at once, before target and
        // popupBox are assigned.
        rect.GameObject.SetActive(false);
        var space = rect.GameObject.AddComponent<BannerSpace>();
        space.target = target;
        space.popupBox = popupBox;
        rect.GameObject.SetActive(true);
        return space;
    }

    [Fact]
    public void WithNoBannerInTheSlot_APositionYAuthoredAt200_EndsAt32()
    {
        using var f = Fixture();
        var element = Child(f, "Bar", Canvas(f, new Vector2(1080, 1920)), new Vector2(600, 100), new Vector2(0.5f, 0f));
        element.AnchoredPosition = new Vector2(0, 200);

        Space(element, BannerSpace.Target.PositionY);

        // With an empty slot the offset is 0 - 168, so 200 becomes 32.
        Assert.Equal(32f, element.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void WithTheMediationBannerInTheSlot_EveryTargetMovesByItsHeightInCanvasUnits()
    {
        using var f = Fixture();
        BannerMrecTests.TrialRoot(f);
        // The taller screen makes the canvas scale differ from 1: the width ratio is 1, the height
        // ratio 2400 / 1920 = 1.25, and the scale is their geometric mean, about 1.118. A banner
        // height left in pixels would then fail the checks below.
        f.H.Engine.Screen.Width = 1080;
        f.H.Engine.Screen.Height = 2400;
        var canvas = Canvas(f, new Vector2(1080, 1920));
        var position = Child(f, "Position", canvas, new Vector2(600, 100), new Vector2(0.5f, 0f));
        position.AnchoredPosition = new Vector2(0, 200);
        var height = Child(f, "Height", canvas, new Vector2(600, 300), new Vector2(0.5f, 0f));
        var space = Space(position, BannerSpace.Target.PositionY);
        var heightSpace = Space(height, BannerSpace.Target.Height);
        // The element has already moved once before the banner exists. The later result must
        // therefore start again from the authored 200, not from 32.
        Assert.Equal(32f, position.AnchoredPosition.Y, 3);

        f.Ads.SetupBottomBanner();

        Assert.Equal(BottomAd.Max, f.Ads._bottomAd);
        // 1080 px at 2.75 is 392.7 dp wide: the adaptive banner is 61 dp, 167.75 px; the canvas scales by sqrt(1.25).
        float canvasScale = MathF.Sqrt(1.25f);
        Assert.Equal(167.75f, f.Ads.BannerSlotHeightPx()!.Value, 3);
        // 167.75 px / 1.118 is about 150.04 units, so the position ends near 182.04 and the height
        // near 282.04.
        Assert.Equal(200f + 167.75f / canvasScale - 168f, position.AnchoredPosition.Y, 2);
        Assert.Equal(300f + 167.75f / canvasScale - 168f, height.SizeDelta.Y, 2);
        // Authored keeps the value from before the first move, which is what lets the offset be
        // applied again without adding up.
        Assert.Equal(200f, space.Authored);
        Assert.Equal(300f, heightSpace.Authored);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.3f)]
    public void APopupAboveTheMrec_IsPlacedAsAtFullScale_EvenWhileItsPanelScalesIn(float panelScale)
    {
        using var f = Fixture();
        var canvas = Canvas(f, new Vector2(1080, 1920));
        var popup = Child(f, "Popup", canvas, Vector2.Zero, Vector2.Zero);
        // Anchors from zero to one with a zero size stretch the popup over the whole canvas, so
        // its centre is at 960.
        popup.AnchorMax = Vector2.One;
        var panel = Child(f, "Panel", popup, new Vector2(900, 600), new Vector2(0.5f, 0.5f));
        // At 0.3 the panel is caught in the middle of its opening animation; the offset must be
        // the same as at scale 1, or the box would end up in the wrong place once the panel is
        // fully open.
        panel.LocalScale = new Vector3(panelScale, panelScale, 1f);
        var box = Child(f, "Box", panel, new Vector2(800, 500), new Vector2(0.5f, 0.5f));

        Space(box, BannerSpace.Target.PopupAboveMrec);

        // The box's bottom sits at 710 (960 - 300 + 300 - 250); it must sit 270 dp = 742.5 units above the bottom.
        Assert.Equal(32.5f, box.AnchoredPosition.Y, 3);
        // Passing the box as both arguments measures it with its parents' scale left out, so both
        // rows give 742.5.
        Assert.Equal(0f, BannerSpace.Measure(box, box, 1920f).Bottom - 742.5f, 3);
    }

    [Fact]
    public void AScaledSiblingIsMeasuredWithItsScale_AndTheBackdropTargetIsTheMrecsRoom()
    {
        using var f = Fixture();
        var canvas = Canvas(f, new Vector2(1080, 1920));
        var scaled = Child(f, "Scaled", canvas, new Vector2(400, 400), new Vector2(0.5f, 0.5f));
        scaled.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var other = Child(f, "Other", canvas, new Vector2(10, 10), new Vector2(0.5f, 0.5f));
        var backdrop = Child(f, "Backdrop", canvas, new Vector2(1080, 10), new Vector2(0.5f, 0f));

        Space(backdrop, BannerSpace.Target.MrecBackdrop);

        // Seen from another element, the 400 unit square counts at half scale: it reaches 100
        // below the centre, so its bottom is 860.
        Assert.Equal(960f - 100f, BannerSpace.Measure(scaled, other, 1920f).Bottom, 3);
        // Measured against itself its own scale is ignored: it reaches 200 below the centre, so
        // its bottom is 760.
        Assert.Equal(960f - 200f, BannerSpace.Measure(scaled, scaled, 1920f).Bottom, 3);
        Assert.Equal(270f * DeviceScale, backdrop.SizeDelta.Y, 3);
    }
}
