using System.Numerics;
using Engine.Rendering;
using TestKit;

namespace Engine.Tests.Rendering;

/// <summary>How a line lays its texture: stretched once or tiled by length, shifted by its material's offset.</summary>
public sealed class LineTextureTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public LineTextureTests() => _h.LoadScene("Main", (_, e) => new GameObject(e, "Camera").AddComponent<Camera>());

    public void Dispose() => _h.Dispose();

    // Three points at x = 0, 1 and 4. Stretched, u is the point's share of the points; tiled, its distance along the line.
    [Theory]
    [InlineData(LineTextureMode.Stretch, 0f, 0f, new[] { 0f, 0.5f, 1f }, false)]
    [InlineData(LineTextureMode.Tile, 0f, 0f, new[] { 0f, 1f, 4f }, true)]
    [InlineData(LineTextureMode.Stretch, -0.5f, 0f, new[] { -0.5f, 0f, 0.5f }, true)]
    [InlineData(LineTextureMode.Tile, -0.5f, 0.25f, new[] { -0.5f, 0.5f, 3.5f }, true)]
    public void TheTextureRunsAlongTheLine_AsItsModeAndOffsetSay(LineTextureMode mode, float offsetX, float offsetY, float[] us, bool repeat)
    {
        var line = _h.Spawn("Line").AddComponent<LineRenderer>();
        line.Texture = Texture.Solid(4, 4, Color.White);
        line.SetPositions([new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(4, 0, 0)]);
        line.TextureMode = mode;
        line.Material.TextureOffset = new Vector2(offsetX, offsetY);

        var command = _h.Engine.Rendering.BuildFrame().Passes.Single().Commands.Single();

        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(us[i], command.Uvs![i * 2].X, 4);
            Assert.Equal(us[i], command.Uvs[i * 2 + 1].X, 4);
            Assert.Equal((offsetY, 1f + offsetY), (command.Uvs[i * 2].Y, command.Uvs[i * 2 + 1].Y));
        }
        Assert.Equal(repeat, command.Repeat);
    }
}
