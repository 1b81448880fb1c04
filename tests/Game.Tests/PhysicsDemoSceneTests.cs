/*
 * Runs the physics demo scene in the harness, dragging its crate with a simulated pointer and
 * letting its balls drop onto a hinged plank. The scene is registered before it is loaded by name.
 * Its constants are world positions, so ScreenOf turns them into screen points for the drags.
 */
using System.Numerics;
using Borvex.App;
using Engine;
using Engine.Physics;

namespace Game.Tests;

public class PhysicsDemoSceneTests : IDisposable
{
    private readonly GameHarness _h = new();

    public PhysicsDemoSceneTests()
    {
        PhysicsDemoScene.Register(_h.Engine);
        _h.Engine.Scenes.LoadSceneNow(PhysicsDemoScene.Name);
    }

    public void Dispose() => _h.Dispose();

    private Vector2 ScreenOf(Vector2 world) => new DefaultScreenToWorld(_h.Engine.Screen).WorldToScreen(world);

    private GameObject Find(string name) => GameObject.Find(name) ?? throw new InvalidOperationException(name);

    [Fact]
    public void CrateDraggedOntoTheZone_StaysThere_AndOneDroppedElsewhere_GoesBack()
    {
        var crate = Find("Crate");
        var zone = Find("DropZone").GetComponent<PhysicsDemoScene.DropZone>()!;

        // A drop outside the zone sends the crate back exactly to its start, where the next drag
        // has to pick it up.
        _h.Drag(ScreenOf(PhysicsDemoScene.CrateStart), ScreenOf(new Vector2(3, 4)));
        Assert.Equal(new Vector3(PhysicsDemoScene.CrateStart, 0), crate.Transform.Position);
        Assert.Equal(0, zone.Drops);

        // Released 0.5 units off the centre, yet the crate must snap to the exact centre.
        _h.Drag(ScreenOf(PhysicsDemoScene.CrateStart), ScreenOf(PhysicsDemoScene.ZoneCenter + new Vector2(0.4f, 0.3f)), steps: 20);
        Assert.Equal(1, zone.Drops);
        Assert.Equal(new Vector3(PhysicsDemoScene.ZoneCenter, 0), crate.Transform.Position);
    }

    [Fact]
    public void BallsFallOntoThePlank_WhichTipsUpToItsLimit()
    {
        _h.RunFor(3f);

        var hinge = Find("Plank").GetComponent<HingeJoint2D>()!;
        // The bound of -10 shows that the plank tipped, and -43 that it was stopped.
        Assert.InRange(hinge.JointAngle, -43f, -10f);
        var plank = Find("Plank").Transform.Position;
        Assert.True(Vector2.Distance(PhysicsDemoScene.HingePoint, new Vector2(plank.X, plank.Y)) < 0.05f, $"the plank turns in place ({plank})");
        Assert.Contains(Enumerable.Range(0, 3), i => Find($"Ball {i}").Transform.Position.Y < -2f);
    }
}
