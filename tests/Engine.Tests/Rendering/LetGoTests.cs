using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Physics;
using Engine.Rendering;
using TestKit;

namespace Engine.Tests.Rendering;

/// <summary>
/// Once a scene's objects are destroyed, nothing the engine keeps between frames (spare camera passes, the draw
/// list's slots, the physics world's helpers) holds on to them, so their textures can be collected and given back.
/// Alone: its full collections would show up in the allocation counts of tests running beside it.
/// </summary>
[Collection(FullCollections.Name)]
public class LetGoTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public LetGoTests() => _h.LoadScene("Main");

    public void Dispose() => _h.Dispose();

    /// <summary>A busy "level": two more cameras and many sprites, each with a texture of its own, drawn once.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private List<WeakReference> DrawABusySceneThenDestroyIt(bool withPhysics)
    {
        var level = _h.Spawn("level");
        var texturesOf = new List<WeakReference>();
        for (int c = 0; c < 2; c++)
        {
            var camera = new GameObject(_h.Engine, $"camera {c}").AddComponent<Camera>();
            camera.Depth = c + 1;
            camera.ClearWithBackground = false;
            camera.Transform.SetParent(level.Transform);
        }
        for (int i = 0; i < 300; i++)
        {
            var texture = Texture.Solid(4, 4, Color.White, $"level art {i}");
            var sprite = new GameObject(_h.Engine, $"prop {i}").AddComponent<SpriteRenderer>();
            sprite.Sprite = new Sprite(texture, pixelsPerUnit: 4);
            sprite.Transform.SetParent(level.Transform);
            if (withPhysics && i % 30 == 0)
            {
                sprite.GameObject.AddComponent<BoxCollider2D>().Size = Vector2.One;
                if (i % 60 == 0) sprite.GameObject.AddComponent<Rigidbody2D>();
            }
            texturesOf.Add(new WeakReference(texture));
        }
        texturesOf.Add(new WeakReference(level));
        _h.Step();
        _h.Engine.Rendering.BuildFrame();
        EngineObject.Destroy(level);
        return texturesOf;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AfterADestroyedScene_TheNextFramesHoldNoneOfItsTextures(bool withPhysics)
    {
        _h.Spawn("home camera").AddComponent<Camera>();
        var home = _h.Spawn("home sprite").AddComponent<SpriteRenderer>();
        home.Sprite = new Sprite(Texture.Solid(4, 4, Color.White, "home art"), pixelsPerUnit: 4);
        var left = DrawABusySceneThenDestroyIt(withPhysics);

        _h.Step(3);
        _h.Engine.Rendering.BuildFrame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.True(!left[^1].IsAlive, "the level object itself is alive");
        Assert.Equal(0, left.Count(w => w.IsAlive));
        Assert.Single(_h.Engine.Rendering.BuildFrame().Passes.Single().Commands);
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FullCollections
{
    public const string Name = "full collections";
}
