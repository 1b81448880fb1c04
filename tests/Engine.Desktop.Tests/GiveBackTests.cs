using System.Numerics;
using Engine.Rendering;

namespace Engine.Desktop.Tests;

/// <summary>
/// After a scene's art is let go, the backend gives back its GPU copies and then the C heap's free pages (on Linux's C
/// library; other systems have no such call and skip it). Art still held keeps its copy, and nothing is trimmed.
/// </summary>
[Collection(OffscreenCollection.Name)]
public class GiveBackTests(OffscreenFixture fx)
{
    /// <summary>Art a cache outside the scene holds, so leaving the scene does not let it go.</summary>
    private static readonly Texture Held = Texture.Solid(64, 64, Color.Green, "held");

    /// <summary>Enough frames for two of the renderer's sweeps, whatever frame the last one fell on.</summary>
    private const int TwoSweeps = 61;

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void LeavingAScene_GivesItsArtAndTheCHeapBack_OnlyWhenTheArtWasLetGo(bool letGo)
    {
        Skip.If(fx.Unavailable != null, fx.Unavailable);
        var renderer = fx.Host!.Renderer!;
        Settle();
        int trims = renderer.HeapTrims;

        fx.Draw(e => Show(e, letGo ? Texture.Solid(256, 256, Color.Red, "let go") : Held));
        int held = renderer.TexturesHeld;
        fx.Draw(_ => { });
        Settle();

        Assert.Equal(letGo ? held - 1 : held, renderer.TexturesHeld);
        Assert.Equal(letGo && OperatingSystem.IsLinux() ? trims + 1 : trims, renderer.HeapTrims);
    }

    private static void Show(GameEngine e, Texture texture)
    {
        var r = new GameObject(e, texture.Name).AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(texture);
        r.Transform.Position = Vector3.Zero;
    }

    /// <summary>Collects what nothing holds and draws until the renderer has swept it up.</summary>
    private void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        for (int i = 0; i < TwoSweeps; i++) fx.Host!.RunOneFrame();
    }
}
