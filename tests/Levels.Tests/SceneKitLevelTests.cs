using Borvex;
using Borvex.LevelRunner;
using Engine;
using Engine.Animation;

namespace Levels.Tests;

/// <summary>The level driven by scene components alone, played by its script: what each component left behind.</summary>
public class SceneKitLevelTests
{
    [Fact]
    public void ItsScriptWins_AndTheSkeletonsDelayedEventsAndDataStoreDidTheirParts()
    {
        using var app = new LevelApp();
        var script = SolutionScript.Load(SolutionScripts.PathOf(SolutionScripts.DefaultRoot, "test_scene_kit"));

        // The layer's largest scale during the run: the wheel zooms it in, the pinch back out.
        // The faces the kid showed: the queued idle puts its own face back, so the end alone can't tell.
        float widest = 0f;
        var faces = new HashSet<string?>();
        void Sample()
        {
            if (GameplayController.Instance?.currentLevel?.Transform.Find("Layer") is not { } layer) return;
            widest = MathF.Max(widest, layer.LocalScale.X);
            faces.Add(layer.Find("Kid")?.GetComponent<SkeletonAnimation>()?.GetAttachmentName("face"));
        }
        app.H.Engine.FixedStepCompleted += Sample;
        var result = new LevelRunner(app.H.Engine).Run(script);
        app.H.Engine.FixedStepCompleted -= Sample;

        Assert.True(result.Passed, result.Failure);
        var level = GameplayController.Instance!.currentLevel!.Transform;
        var kid = level.Find("Layer/Kid")!.GetComponent<SkeletonAnimation>()!;
        var crate = level.Find("Layer/Crate")!.GetComponent<SkeletonAnimation>()!;
        Assert.Equal("girl", kid.Skeleton.Skin?.Name);
        Assert.Contains("surprised", faces);
        Assert.Equal(("glasses", null), (kid.GetAttachmentName("glasses"), kid.GetAttachmentName("hat")));
        Assert.Equal(2f, kid.GetAnimationDuration("wave"));
        Assert.True(System.Numerics.Vector3.Distance(level.Find("Layer/Spot")!.Position, crate.Transform.Position) < 1e-4f, "the crate stands at its spot");
        Assert.Equal(("bounce", 7), (crate.CurrentAnimationName(), crate.SortingOrder));
        var frame = level.Find("Frame")!.GetComponent<Engine.Rendering.SpriteRenderer>()!.Bounds;
        var layer = level.Find("Layer")!.GetComponent<DragAndZoom2>()!;
        Assert.Equal((frame.Min, frame.Max), (layer.MinBoundBG, layer.MaxBoundBG));
        Assert.Same(layer, DragAndZoom2.Instance);
        Assert.Equal((1.5f, 1f), (widest, MathF.Round(level.Find("Layer")!.LocalScale.X, 3)));
        Assert.DoesNotContain(app.H.LogLines(LogLevel.Warning), l => l.Contains("skeleton") || l.Contains("DataStorageComponent") || l.Contains("Spine"));
    }
}
