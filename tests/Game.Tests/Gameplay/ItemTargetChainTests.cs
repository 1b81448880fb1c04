/*
 * Follows a target from tap to completion by letting its scene event and its level action write to
 * a shared journal. The fixture supplies the target, the taps and a play state that decides
 * whether taps count. Further tests cover which colliders are switched off on completion, how
 * missing references are filled, and what happens when a target is enabled. The order of enabling
 * and wiring is part of what is tested, so setup lines can't be moved freely.
 */
using System.Numerics;
using Borvex;
using Engine.Physics;

namespace Game.Tests.Gameplay;

/// <summary>The completion chain every item target runs, seen through taps on a tap target.</summary>
public class ItemTargetChainTests : TargetFixture
{
    /// <summary>Wires a level action and a scene event that both write what they see of the target.</summary>
    private ItemTargetTypeTap Observed(bool active)
    {
        var target = Target<ItemTargetTypeTap>(Vector2.Zero, active);
        // Evaluated when each callback runs, so the text tells its place in the chain:
        // active=False is before the target is marked, active=True with box=True is after the
        // mark, and box=False is after the colliders are off.
        string State() => $"(active={target.IsActive},box={target.Box2D!.Enabled})";
        target.UnityEvent.AddListener(() => Journal.Add("scene" + State()));
        target.Init(() => Journal.Add("level" + State()));
        return target;
    }

    public static TheoryData<string, string[]> Orders => new()
    {
        // how the target came to be enabled, what its completion runs in order
        { "enabled before the level wires it", ["scene(active=False,box=True)", "level(active=True,box=True)"] },
        { "enabled only after the level wired it", ["level(active=True,box=True)", "scene(active=True,box=False)"] },
        { "switched off and on again after wiring", ["level(active=True,box=True)", "scene(active=True,box=False)"] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Completion_RunsSceneEventsWhereTheEnableHookPutThem_ThenMarksRunsTheLevelAndSwitchesOff(string setup, string[] expected)
    {
        // Only the late-enable row spawns the target inactive, so that Init runs before the enable
        // hook has ever run.
        var target = Observed(active: setup != "enabled only after the level wired it");
        if (setup == "enabled only after the level wired it") target.GameObject.SetActive(true);
        if (setup == "switched off and on again after wiring")
        {
            // Switching off takes the scene events out of the chain and switching on puts them
            // back at its end, so they run once, after the level action.
            target.Enabled = false;
            target.Enabled = true;
        }

        Tap(Vector2.Zero);

        Assert.Equal(expected, Journal);
        Assert.True(target.IsActive);
        Assert.False(target.Box2D!.Enabled);
    }

    [Fact]
    public void ATargetSwitchedOffWhenItCompletes_SkipsItsSceneEvents()
    {
        var target = Observed(active: true);
        target.Enabled = false;
        // Called directly, so the result doesn't depend on whether a disabled target would receive
        // a tap.
        target.CompleteTarget();
        Assert.Equal(["level(active=True,box=True)"], Journal);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void OnlyATargetThatKeepsItsColliders_CompletesAgain_RunningTheLevelActionEachTime(bool keepColliders, int levelActions)
    {
        var target = Target<ItemTargetTypeTap>(Vector2.Zero);
        // A kept collider is still there for the second tap, so the level action runs twice;
        // otherwise the first tap switches the box off and the second finds nothing.
        target.IsNotDisableBox2D = keepColliders;
        Wire(target);

        Tap(Vector2.Zero);
        Tap(Vector2.Zero);

        Assert.Equal(levelActions, Journal.Count(j => j == "level"));
        Assert.Equal(keepColliders, target.Box2D!.Enabled);
    }

    [Fact]
    public void WithoutAnEndAction_TheTargetStillCompletesAndSwitchesOff()
    {
        var target = Target<ItemTargetTypeTap>(Vector2.Zero);
        target.Init(null);
        Tap(Vector2.Zero);
        Assert.True(target.IsActive);
        Assert.False(target.Box2D!.Enabled);
    }

    [Fact]
    public void SwitchingColliders_TakesTheListWhenThereIsOne_ElseTheBox_ElseNothing()
    {
        var target = Target<ItemTargetTypeTap>(Vector2.Zero);
        var box = target.Box2D!;
        var circle = target.GameObject.AddComponent<CircleCollider2D>();

        // A filled list wins: its circle goes off while the box, which isn't in the list, stays
        // on.
        target.Col2ds = [circle];
        target.EnableBox(false);
        Assert.Equal((true, false), (box.Enabled, circle.Enabled));

        target.Col2ds = [];
        target.EnableBox(false);
        Assert.False(box.Enabled);

        box.Enabled = true;
        // With an empty list and no box reference nothing is touched: the box stays on, and the
        // circle is still off from the first call.
        target.Box2D = null;
        target.EnableBox(false);
        Assert.Equal((true, false), (box.Enabled, circle.Enabled));
    }

    [Fact]
    public void FillingReferences_GivesAColliderlessObjectATriggerBox()
    {
        var go = H.Spawn("bare");
        var target = go.AddComponent<ItemTargetTypeTap>();
        // Adds a box collider where there is none and points all three collider references at that
        // same one.
        target.ResetField();
        var box = Assert.IsType<BoxCollider2D>(target.Col2D);
        Assert.Same(box, target.Box2D);
        Assert.Equal([box], target.Col2ds);
        Assert.True(box.IsTrigger);
    }

    [Fact]
    public void ASolidCollider_IsMadeATriggerWhenTheTargetIsEnabled_WithOneLogLine()
    {
        var go = H.Spawn("solid");
        // Held inactive while it is put together, so the enable hook first runs at
        // SetActive(true), when Box2D is already assigned.
        go.SetActive(false);
        var box = go.AddComponent<BoxCollider2D>();
        var target = go.AddComponent<ItemTargetTypeTap>();
        target.Box2D = box;
        go.SetActive(true);
        Assert.True(box.IsTrigger);
        Assert.Contains(H.LogLines(Engine.LogLevel.Warning), l => l.Contains("'solid'") && l.Contains("trigger"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TapsCountOnlyWhileTheLevelIsInPlay(bool inputHeld, bool completes)
    {
        var target = Target<ItemTargetTypeTap>(Vector2.Zero);
        Wire(target);
        Play.IsPlaying = !inputHeld;
        Tap(Vector2.Zero);
        Assert.Equal(completes, target.IsActive);
    }

    [Fact]
    public void WithNoLevelInPlay_TapsAreIgnored()
    {
        var target = Target<ItemTargetTypeTap>(Vector2.Zero);
        Wire(target);
        // A missing play state must count as not in play, without a null failure in the tap
        // handling.
        ItemTargetPlay.Current = null;
        Tap(Vector2.Zero);
        Assert.False(target.IsActive);
    }
}
