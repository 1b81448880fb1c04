/*
 * Plays the rope level's winning script and, from the runner's AfterStep callback, moves one end
 * of the rope by hand for five frames to compare the drawn line with both ends. The end is then
 * put back, so the rest of the script can still win.
 */
using System.Numerics;
using Borvex;
using Borvex.LevelRunner;
using Engine;
using Engine.Rendering;

namespace Levels.Tests;

/// <summary>The rope kit level: the rope between the two dragged objects follows them frame by frame.</summary>
public class RopeKitTests
{
    [Fact]
    public void TheRope_FollowsBothEndsEveryFrame_DrawnWithTheDefaultLineMaterial()
    {
        using var app = new LevelApp();
        var checkedFrames = 0;
        var result = new LevelRunner(app.H.Engine)
        {
            AfterStep = (index, _) =>
            {
                // The callback also comes for other steps; the guard keeps the check to index 1
                // with a level loaded.
                if (index != 1 || GameplayController.Instance?.currentLevel is not { } level) return;
                var rope = level.Transform.Find("Rope")!.GetComponent<DrawLine>()!;
                var line = rope.line!;
                Assert.Same(app.H.Engine.Resources.Load<Material>(DrawLine.MaterialPath), line.Material);
                var coin = rope.endtLine!;
                var start = coin.Position;
                for (int frame = 1; frame <= 5; frame++)
                {
                    // Offsets are taken from the starting place, not added up: frame 5 stands at
                    // (1.5, -1.0) from it.
                    coin.Position = start + new Vector3(0.3f * frame, -0.2f * frame, 0);
                    app.H.Step();
                    // A line of Segments pieces has one more point than pieces, so its last index
                    // is Segments. Both ends are compared at z 0, whatever the depth of the
                    // objects.
                    Assert.Equal(DrawLine.Segments + 1, line.PositionCount);
                    Assert.Equal(new Vector3(rope.startLine!.Position.X, rope.startLine.Position.Y, 0), line.GetPosition(0));
                    Assert.True(Vector3.Distance(coin.Position with { Z = 0 }, line.GetPosition(DrawLine.Segments)) < 1e-4f, $"frame {frame}");
                    checkedFrames++;
                }
                coin.Position = start;
            },
        }.Run(SolutionScript.Load(Path.Combine(SolutionScripts.DefaultRoot, "test_kit_rope", "win.json")));

        Assert.True(result.Passed, result.Failure);
        // Without this count, a callback that returned early would let the test pass with nothing
        // checked.
        Assert.Equal(5, checkedFrames);
    }
}
