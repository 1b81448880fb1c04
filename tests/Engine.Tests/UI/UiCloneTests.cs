/*
 * Checks that EngineObject.Instantiate carries interface components over to the copy, children
 * included. The first test compares property values between a piece and its copy; the second
 * copies a world-space canvas and proves it works by casting a ray at its button. The constructor
 * loads a scene before each test spawns its objects, and Dispose releases the engine afterwards.
 */
using System.Numerics;
using Engine.UI;
using TestKit;

namespace Engine.Tests.UI;

/// <summary>A pooled copy of an interface piece keeps its rectangle, its fade and its fill.</summary>
public sealed class UiCloneTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public UiCloneTests() => _h.LoadScene("Main");

    public void Dispose() => _h.Dispose();

    [Fact]
    public void AClonedPiece_KeepsItsRectangles_ItsGroupAlpha_AndItsFill()
    {
        var canvas = _h.Spawn("Canvas").AddComponent<Canvas>();
        var piece = _h.Spawn("Piece", canvas.Transform).AddComponent<RectTransform>();
        // The values differ from one another, so a property left out or swapped with another
        // during copying shows up in the comparison.
        piece.AnchorMin = new Vector2(0f, 0.2f);
        piece.AnchorMax = new Vector2(1f, 0.8f);
        piece.Pivot = new Vector2(0f, 1f);
        piece.SizeDelta = new Vector2(-40f, 300f);
        piece.AnchoredPosition = new Vector2(12f, -34f);
        piece.GameObject.AddComponent<CanvasGroup>().Alpha = 0.4f;
        var bar = _h.Spawn("Bar", piece).AddComponent<RectTransform>();
        bar.SizeDelta = new Vector2(900f, 120f);
        bar.GameObject.AddComponent<Image>().FillAmount = 0.25f;

        var copy = EngineObject.Instantiate(piece.GameObject, canvas.Transform).GetComponent<RectTransform>()!;

        Assert.Equal((piece.AnchorMin, piece.AnchorMax, piece.Pivot, piece.SizeDelta, piece.AnchoredPosition),
            (copy.AnchorMin, copy.AnchorMax, copy.Pivot, copy.SizeDelta, copy.AnchoredPosition));
        Assert.Equal(0.4f, copy.GetComponent<CanvasGroup>()!.Alpha);
        var copiedBar = copy.Transform.GetChild(0).GetComponent<RectTransform>()!;
        // The bar has no stretched anchors, so its laid-out size is the same as its SizeDelta.
        Assert.Equal(new Vector2(900f, 120f), copiedBar.Size);
        Assert.Equal(0.25f, copiedBar.GetComponent<Image>()!.FillAmount);
    }

    [Fact]
    public void ACopiedWorldCanvas_StaysInTheWorld_AndTakesTouchesThroughTheCamera()
    {
        var cam = _h.Spawn("cam");
        // Placed in front of the z = 0 plane, where the canvas lies.
        cam.Transform.Position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Engine.Rendering.Camera>();
        var level = _h.Spawn("Level");
        var canvas = _h.Spawn("Canvas", level.Transform).AddComponent<RectTransform>().GameObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(10, 10);
        var button = _h.Spawn("Button", canvas.Transform).AddComponent<RectTransform>();
        button.SizeDelta = new Vector2(2, 1);
        button.AnchoredPosition = new Vector2(0, -3);
        button.GameObject.AddComponent<Image>();

        // The copy starts from the canvas's parent, so the canvas and its button are reached as
        // descendants.
        var copy = EngineObject.Instantiate(level);
        // Original and copy lie in the same place; hiding the original leaves only the copy to be
        // hit.
        level.SetActive(false);

        Assert.Equal(CanvasRenderMode.WorldSpace, copy.GetComponentInChildren<Canvas>()!.RenderMode);
        // The button sits 3 units below the canvas centre, and the camera turns that world point
        // into the pixel the raycast expects.
        var screen = camera.WorldToScreenPoint(new Vector3(0, -3, 0));
        Assert.Same(copy.Transform.Find("Canvas/Button")!.GameObject, _h.Engine.UI.Raycast(new Vector2(screen.X, screen.Y))?.GameObject);
    }
}
