/*
 * Tests the list of draw commands that BuildFrame makes from the sprites and cameras in a scene.
 * Each test spawns objects through a fresh EngineHarness, builds a frame and reads the passes
 * back, without drawing anything. Add hides a sprite's index in its red channel and Names turns
 * commands back into names, so order can be checked as a list of strings. Camera conversions and
 * the material glow are covered here too.
 */
using System.Numerics;
using Engine.Rendering;
using TestKit;

namespace Engine.Tests.Rendering;

public class DrawListTests : IDisposable
{
    private readonly EngineHarness _h = new();
    private readonly List<string> _names = new();

    public DrawListTests() => _h.LoadScene("Main");

    public void Dispose() => _h.Dispose();

    private static readonly Sprite Square = new(Texture.Solid(10, 10, Color.White), pixelsPerUnit: 10);

    /// <summary>A square whose red channel tells which one a command came from.</summary>
    private SpriteRenderer Add(string name, string layer, int order, float z)
    {
        var r = _h.Spawn(name).AddComponent<SpriteRenderer>();
        r.Sprite = Square;
        r.SortingLayerName = layer;
        r.SortingOrder = order;
        r.Transform.Position = new Vector3(0, 0, z);
        // The count is read before the name is added, so it equals the index that name will get.
        // The third sprite gets red 0.02, which Names multiplies by 100 and rounds back to 2; the
        // rounding absorbs float error.
        r.Color = new Color(_names.Count / 100f, 0, 0);
        _names.Add(name);
        return r;
    }

    private List<string> Names(List<DrawCommand> commands) =>
        commands.Select(c => c.Kind == DrawKind.MaskShape ? "mask" : _names[(int)MathF.Round(c.Color.R * 100)]).ToList();

    [Fact]
    public void Commands_AreInLayerThenOrderThenDepthOrder_MasksFirst_HiddenOnesLeftOut()
    {
        _h.Engine.Rendering.SortingLayers.Set(["Back", "Default", "Front"]);
        _h.Spawn("cam").AddComponent<Camera>();
        Add("front", "Front", -5, 0);
        Add("default-far", "Default", 3, 9);
        Add("default-near", "Default", 3, 1);
        Add("back", "Back", 100, 0);
        Add("default-low", "Default", 0, 0);
        Add("hidden", "Front", 99, 0).Enabled = false;
        Add("unknown layer", "Nowhere", 1, 0);
        var mask = _h.Spawn("mask").AddComponent<SpriteMask>();
        mask.Sprite = Square;
        mask.SortingOrder = 1000;

        var commands = _h.Engine.Rendering.BuildFrame().Passes.Single().Commands;
        // The unknown layer sorts as Default: its order 1 falls between 0 and 3. At equal order
        // the larger z comes first, so nearer sprites paint over farther ones. The mask leads
        // despite its order of 1000.
        Assert.Equal(["mask", "back", "default-low", "unknown layer", "default-far", "default-near", "front"], Names(commands));
    }

    [Fact]
    public void DestroyingRenderers_KeepsTheOthersInTheirOrder_AndANewOneDrawsLast()
    {
        _h.Spawn("cam").AddComponent<Camera>();
        // Layer, order and depth are equal for all eight, so only the order of creation decides.
        var all = Enumerable.Range(0, 8).Select(i => Add($"r{i}", "Default", 0, 0)).ToList();
        foreach (int i in new[] { 0, 3, 4, 7 }) EngineObject.Destroy(all[i].GameObject);
        // Destroy takes effect during the step, whereas DestroyImmediate further down needs none
        // before the next frame is built.
        _h.Step();
        Assert.Equal(["r1", "r2", "r5", "r6"], Names(_h.Engine.Rendering.BuildFrame().Passes.Single().Commands));

        Add("late", "Default", 0, 0);
        EngineObject.DestroyImmediate(all[5].GameObject);
        Assert.Equal(["r1", "r2", "r6", "late"], Names(_h.Engine.Rendering.BuildFrame().Passes.Single().Commands));
    }

    [Fact]
    public void CamerasDrawByDepth_AndCullByLayer()
    {
        var back = _h.Spawn("back cam").AddComponent<Camera>();
        back.Depth = 5;
        var front = _h.Spawn("ui cam").AddComponent<Camera>();
        front.Depth = -1;
        front.CullingMask = 1 << 5;
        Add("world", "Default", 0, 0);
        Add("ui", "Default", 0, 0).GameObject.Layer = 5;

        var passes = _h.Engine.Rendering.BuildFrame().Passes;
        // The lower depth draws first, so -1 comes before 5. The mask 1 << 5 lets that camera see
        // layer 5 alone, while the other keeps its default mask and sees both sprites.
        Assert.Equal([front, back], passes.Select(p => p.Camera));
        Assert.Equal(["ui"], Names(passes[0].Commands));
        Assert.Equal(["world", "ui"], Names(passes[1].Commands));
    }

    [Fact]
    public void CameraConvertsBetweenScreenAndWorld()
    {
        _h.Engine.Screen.Width = 1080;
        _h.Engine.Screen.Height = 1920;
        var cam = _h.Spawn("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(2, 1, -10);
        Assert.Equal(100f, cam.PixelsPerWorldUnit, 3);
        Near(new Vector2(2, 1), cam.ScreenToWorldPoint(new Vector2(540, 960)));
        // At 100 pixels per unit the screen is 10.8 × 19.2 units, so its lower-left corner lies
        // 5.4 left of and 9.6 below the camera at (2, 1).
        Near(new Vector2(-3.4f, -8.6f), cam.ScreenToWorldPoint(Vector2.Zero));
        var back = cam.WorldToScreenPoint(new Vector3(3, 2, 0));
        // The point is one unit right of and above the camera, hence 100 pixels from the centre
        // (540, 960) on both axes.
        Near(new Vector2(640, 1060), new Vector2(back.X, back.Y));
    }

    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(0f, 1, 0f)]
    [InlineData(-1f, 1, 0f)]
    [InlineData(0.5f, 9, 0.05f)]
    [InlineData(2f, 9, 0.2f)]
    public void AMaterialGlow_DrawsAWhiteRingBehindTheSprite_ReachingATenthOfAUnitPerAmount(float glow, int commands, float reach)
    {
        _h.Spawn("cam").AddComponent<Camera>();
        var r = Add("glowing", "Default", 0, 0);
        r.Material.SetFloat(Material.GlowProperty, glow);

        var drawn = _h.Engine.Rendering.BuildFrame().Passes.Single().Commands;

        Assert.Equal(commands, drawn.Count);
        if (commands == 1) return;
        Assert.All(drawn.Take(8), c => Assert.Same(Square.Texture.Silhouette, c.Texture));
        // The ring's opacity stops growing at an amount of 1, but its reach doesn't: 0.5 gives
        // alpha 0.25 and reach 0.05, 2 gives alpha 0.5 and reach 0.2.
        Assert.All(drawn.Take(8), c => Assert.Equal(0.5f * MathF.Min(1f, glow), c.Color.A, 3));
        Assert.Same(Square.Texture, drawn[^1].Texture);
        // The first ring copy is shifted to the right by the glow's reach.
        Assert.Equal(reach, drawn[0].P0.X - drawn[^1].P0.X, 4);
    }
}
