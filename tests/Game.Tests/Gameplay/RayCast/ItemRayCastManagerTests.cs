using System.Numerics;
using Borvex;
using Engine;
using Engine.UI;

namespace Game.Tests.Gameplay.RayCast;

/// <summary>The ray-cast router: which object a touch picks, how a tap is told from a drag, and when a miss is marked wrong.</summary>
public class ItemRayCastManagerTests : RayCastFixture
{
    private static readonly Vector2 At = new(1, 2);

    public static TheoryData<int[], int> Overlaps => new()
    {
        // priorities in the order the objects were made (the physics reports the later-made first), → picked
        { new[] { 1, 9 }, 1 },
        { new[] { 9, 1 }, 0 },
        // equal priorities keep the physics order: the later-made of them
        { new[] { 5, 5 }, 1 },
        { new[] { 5, 5, 3 }, 1 },
        { new[] { 3, 5, 5 }, 2 },
        { new[] { 7, 2, 7, 2 }, 2 },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void OverlappingObjects_TheHighestPriorityIsPicked_TiesKeepThePhysicsOrder_AndTheOthersReceiveNothing(int[] priorities, int picked)
    {
        for (int i = 0; i < priorities.Length; i++) Probe("p" + i, At, priorities[i]);

        Tap(At);

        Assert.Equal([$"p{picked}:select@1,2", $"p{picked}:click@1,2"], Journal);
        Assert.Null(Router.ItemSelect);
        Assert.False(Router.IsMouseDownObject);
    }

    public static TheoryData<float[], string[]> Moves => new()
    {
        // x offsets of the moves in world units from the origin (one frame each, then lifted at the last) → what the object hears
        { new float[0], new[] { "select@0,0", "click@0,0" } },
        // exactly 0.05 (one pixel here) stays a tap, and its click is where the finger lifted
        { new[] { 0.05f }, new[] { "select@0,0", "click@0.05,0" } },
        { new[] { 0.1f }, new[] { "select@0,0", "drag@0.1,0", "drop@0.1,0" } },
        // once a drag, a drag for good, even back at the start
        { new[] { 0.1f, 0f }, new[] { "select@0,0", "drag@0.1,0", "drag@0,0", "drop@0,0" } },
        { new[] { 0.05f, 0.1f }, new[] { "select@0,0", "drag@0.1,0", "drop@0.1,0" } },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void AMoveOfMoreThanAFiftiethUnit_MakesTheTouchADrag(float[] moves, string[] heard)
    {
        // At the origin one pixel is exactly the threshold in floats.
        Probe("p", Vector2.Zero, 1);
        Down(Vector2.Zero);
        Assert.Equal(MouseState.Down, Router._MouseState);
        Assert.True(Router.IsMouseDownObject);
        foreach (var x in moves) Move(new Vector2(x, 0));
        Up(new Vector2(moves.Length > 0 ? moves[^1] : 0, 0));

        Assert.Equal(heard.Select(h => "p:" + h), Journal);
        Assert.Equal(MouseState.Up, Router._MouseState);
    }

    [Fact]
    public void ATapOnAnObjectWithADropButNoClick_CallsNeither()
    {
        var go = H.Spawn("hold");
        go.Transform.Position = new Vector3(At, 0);
        go.AddComponent<Engine.Physics.BoxCollider2D>().Size = new Vector2(2, 2);
        go.AddComponent<ProbeDropOnly>().Journal = Journal;

        Tap(At);

        Assert.Equal(["hold:select"], Journal);
    }

    [Fact]
    public void ATouchThatBeginsOutOfPlay_PicksNothing_AndItsEndCallsNothing()
    {
        Probe("p", At, 1);
        Play.IsPlaying = false;
        Down(At);
        Move(At + new Vector2(1, 0));
        Up(At + new Vector2(1, 0));
        Assert.Empty(Journal);
        Assert.Null(Router.ItemSelect);

        Play.IsPlaying = true;
        Tap(At);
        Assert.Equal(["p:select@1,2", "p:click@1,2"], Journal);
    }

    [Fact]
    public void ADragBegunInPlay_RunsToItsDrop_EvenWhenAPopupOpensMeanwhile()
    {
        Probe("p", At, 1);
        Down(At);
        Play.IsPlaying = false;
        Move(At + new Vector2(1, 0));
        Up(At + new Vector2(1, 0));

        Assert.Equal(["p:select@1,2", "p:drag@2,2", "p:drop@2,2"], Journal);
    }

    [Fact]
    public void WithTwoFingersDown_TheStoredTouchIsNotRefreshed_SoTheLiftUsesTheLastSingleFingerRecord()
    {
        Probe("p", At, 1);
        Down(At);
        Down(new Vector2(-5, -5), finger: 1);
        // The first finger slides far and lifts while the second is still down: the router still sees it where it went down.
        H.Engine.Input.FeedTouchMove(0, Screen(At + new Vector2(3, 0)));
        H.Step();
        Up(At + new Vector2(3, 0));

        Assert.Equal(["p:select@1,2", "p:click@1,2"], Journal);
        Assert.Equal(MouseState.Up, Router._MouseState);
    }

    [Fact]
    public void ATouchThatBeginsWhileTwoFingersAreDown_PicksNothing()
    {
        Probe("p", At, 1);
        Down(new Vector2(-5, -5), finger: 1);
        H.Engine.Input.FeedTouchDown(0, Screen(At));
        H.Step();
        Assert.Empty(Journal);
    }

    [Fact]
    public void WithTheRouterSwitchedOff_ObjectsNeverReceiveInput()
    {
        Probe("p", At, 1);
        Router.Enabled = false;
        Tap(At);
        DragTo(At, At + new Vector2(2, 0));
        Assert.Empty(Journal);

        Router.Enabled = true;
        Tap(At);
        Assert.Equal(["p:select@1,2", "p:click@1,2"], Journal);
    }

    [Fact]
    public void ACancelledTouch_EndsLikeALiftedOne()
    {
        Probe("p", At, 1);
        Down(At);
        Move(At + new Vector2(1, 0));
        H.Engine.Input.FeedTouchCancel(0);
        H.Step();

        Assert.Equal(["p:select@1,2", "p:drag@2,2", "p:drop@2,2"], Journal);
        Assert.False(Router.IsMouseDownObject);
    }

    public static TheoryData<LevelType, bool, int> Misses => new()
    {
        // level kind, tapped over a HUD element → wrong marks
        { LevelType.FindItem, false, 1 },
        { LevelType.DragAndZoom, false, 1 },
        { LevelType.FindItem, true, 0 },
        { LevelType.DragAndZoom, true, 0 },
        { LevelType.Normal, false, 0 },
        { LevelType.CountItem, false, 0 },
        { LevelType.FindPeople, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Misses))]
    public void ATapOnNothing_IsMarkedWrong_OnlyInFindAndDragAndZoomLevels_AndNeverOverTheHud(LevelType type, bool overHud, int marks)
    {
        WithStage(type);
        var empty = new Vector2(-4, -6);
        if (overHud) Hud(empty);

        Tap(empty);

        Assert.Equal(marks, WrongMarks);
    }

    [Fact]
    public void AMissInAFindLevel_JudgedByTheStageAndTheRouterBoth_ShowsOneMark()
    {
        WithStage(LevelType.FindItem, stageMarks: true);
        Tap(new Vector2(-4, -6));
        Assert.Equal(1, WrongMarks);
        Tap(new Vector2(-4, -6));
        Assert.Equal(2, WrongMarks);
    }

    [Fact]
    public void AMissThatDrags_OrATapOnAnObject_IsNotMarkedWrong()
    {
        WithStage(LevelType.FindItem);
        var go = H.Spawn("hold");
        go.Transform.Position = new Vector3(At, 0);
        go.AddComponent<Engine.Physics.BoxCollider2D>().Size = new Vector2(2, 2);
        go.AddComponent<ProbeDropOnly>();

        DragTo(new Vector2(-4, -6), new Vector2(-3, -6));
        Tap(At);
        Assert.Equal(0, WrongMarks);

        Tap(new Vector2(-4, -6));
        Assert.Equal(1, WrongMarks);
    }

    [Fact]
    public void WithoutAPlayController_AMissShowsNothing()
    {
        Tap(new Vector2(-4, -6));
        Assert.Equal(0, WrongMarks);
    }

    [Fact]
    public void TheHudDoesNotBlockTheRouter()
    {
        Probe("p", At, 1);
        Hud(At);
        Tap(At);
        Assert.Equal(["p:select@1,2", "p:click@1,2"], Journal);
    }

    [Fact]
    public void GetInputPos_IsTheStoredTouchOnTheScreen_AtDepthZero()
    {
        H.Engine.Input.FeedTouchDown(0, new Vector2(100, 200));
        H.Step();
        Assert.Equal(new Vector3(100, 200, 0), Router.GetInputPos());
    }

    /// <summary>A HUD element of a screen canvas over the world point.</summary>
    private void Hud(Vector2 world)
    {
        var canvas = H.Spawn("Hud").AddComponent<Canvas>();
        var image = H.Spawn("Button").AddComponent<Image>();
        image.RectTransform.SetParent(canvas.Transform, false);
        image.RectTransform.SizeDelta = new Vector2(200, 200);
        image.RectTransform.AnchoredPosition = Screen(world) - new Vector2(540, 960);
    }
}
