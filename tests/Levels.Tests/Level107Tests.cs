/*
 * Checks the street of masked people in Level_107 and the magnifier that unmasks them. Tests place
 * people or the magnifier by hand, call the drag, drop or search methods directly, and read the
 * result from transforms, colliders and flags. Where the street itself moves, Seconds runs the
 * engine first, and positions are read only after that wait. The last test needs no level and
 * checks a trigger component on bare objects.
 */
using System.Numerics;
using Borvex;
using Borvex.LevelRunner;
using Engine;
using Engine.Physics;

namespace Levels.Tests;

/// <summary>The magnifier street: who steps forward, where a dropped magnifier ends up, and the end of the line.</summary>
public class Level107Tests
{
    private const string Key = "Level_107";
    private const int FramesPerSecond = 60;

    private static Level_107 Enter(LevelApp app)
    {
        new LevelRunner(app.H.Engine).Enter(LevelRunner.OutsideRecord(Key), LevelMode.NORMAL, Key);
        return Assert.IsType<Level_107>(GameplayController.Instance!.currentLevel);
    }

    /// <summary>
    /// Rounds up to whole frames, so 1.1 s is 66 frames and a part of a frame still counts as one.
    /// </summary>
    private static void Seconds(LevelApp app, float seconds) => app.H.Step((int)MathF.Ceiling(seconds * FramesPerSecond));

    private static ControlPeople_107 Person(Level_107 level, string name) => level.Transform.Find("Street/" + name)!.GetComponent<ControlPeople_107>()!;

    /// <summary>
    /// The level holds the magnifier under a wider type; the exact cast gives access to its drag,
    /// drop and mask.
    /// </summary>
    private static Scan_Item_Ray_Cast Magnifier(Level_107 level) => Assert.IsType<Scan_Item_Ray_Cast>(level.kinhLup);

    [Theory]
    [InlineData(false, "Teacher")]
    [InlineData(true, "Grandpa")]
    public void TheNearestPersonStepsForward_ATieGoingToTheEarlierInTheList(bool grandpaListedFirst, string expected)
    {
        using var app = new LevelApp();
        var level = Enter(app);
        var main = level.tfMain!.Position;
        var teacher = Person(level, "Teacher");
        var grandpa = Person(level, "Grandpa");
        // Three units to the left and three units up are both a distance of 3 from the main point,
        // so only the order in the list can decide between them.
        teacher.Transform.Position = main + new Vector3(-3, 0, 0);
        grandpa.Transform.Position = main + new Vector3(0, 3, 0);
        // The baker stands nearest of all but is already unmasked.
        var baker = Person(level, "Baker");
        baker.Transform.Position = main;
        baker.isSuccess = true;
        // The baker comes first in both lists and at distance 0, so he would win on either count
        // if unmasked people were not passed over.
        var people = grandpaListedFirst ? new[] { baker, grandpa, teacher } : [baker, teacher, grandpa];

        Assert.Equal(expected, Level_107.Nearest(people, main)!.Name);
    }

    [Fact]
    public void ADropOnNothingReturnsTheMagnifier_ADropOnASpotLayerColliderWithoutASpotLeavesItThere()
    {
        using var app = new LevelApp();
        var level = Enter(app);
        var magnifier = Magnifier(level);
        var rest = magnifier.Transform.Position;

        // The drag begins at the magnifier's own resting point and then moves to the drop point.
        // No frame is run before the check, so the return has to be immediate.
        magnifier.DragItem(new Vector2(rest.X, rest.Y));
        magnifier.DragItem(new Vector2(2, 1));
        magnifier.DropItem(new Vector2(2, 1));
        Assert.Equal(rest, magnifier.Transform.Position);

        // A collider on the spot layer but with no ControlMaskObject, covering 1 by 1 around the
        // same drop point. The layer alone is enough to keep the magnifier there, while mask stays
        // null because there is no spot to take.
        var stone = new GameObject(app.H.Engine, "Stone") { Layer = ApplicationStart.SpotLayer };
        stone.AddComponent<BoxCollider2D>().Size = new Vector2(1, 1);
        stone.Transform.Position = new Vector3(2, 1, 0);
        app.H.Step();
        magnifier.DragItem(new Vector2(rest.X, rest.Y));
        magnifier.DragItem(new Vector2(2, 1));
        magnifier.DropItem(new Vector2(2, 1));
        Assert.Equal(new Vector3(2, 1, 0), magnifier.Transform.Position);
        Assert.Null(magnifier.mask);
    }

    [Fact]
    public void ADropOnASpotUnmasksItsPerson_AndANewDragFromThereGivesTheSpotBackItsCollider()
    {
        using var app = new LevelApp();
        var level = Enter(app);
        Seconds(app, 1.1f);
        var magnifier = Magnifier(level);
        var baker = Person(level, "Baker");
        var spot = baker.Transform.Find("Spot")!.GetComponent<ControlMaskObject>()!;
        // Read after the wait above, so the drop lands where the spot is now and not where it
        // stood on entry.
        var at = spot.Transform.Position;
        var rest = magnifier.Transform.Position;

        magnifier.DragItem(new Vector2(rest.X, rest.Y));
        magnifier.DragItem(new Vector2(at.X, at.Y));
        magnifier.DropItem(new Vector2(at.X, at.Y));

        Assert.Same(spot, magnifier.mask);
        // A spot loses its collider while the magnifier rests on it; the next drag has to give it
        // back, as the end of this test checks.
        Assert.False(spot.coll!.Enabled);
        Assert.True(baker.IsSuccess);
        Assert.All(baker.listFake, o => Assert.False(o.ActiveSelf));
        // With the disguise hidden, the real picture must no longer depend on a mask to be drawn.
        Assert.Equal(Engine.Rendering.MaskInteraction.None, baker.listReal[0].GetComponent<Engine.Rendering.SpriteRenderer>()!.MaskInteraction);

        // Shown again for the next person, the magnifier rests on nothing; a spot still under it is left on the next drag.
        var teacherSpot = Person(level, "Teacher").Transform.Find("Spot")!.GetComponent<ControlMaskObject>()!;
        magnifier.mask = teacherSpot;
        teacherSpot.coll!.Enabled = false;
        magnifier.DragItem(new Vector2(0, 0));
        Assert.True(teacherSpot.coll.Enabled);
        Assert.Null(magnifier.mask);
    }

    [Fact]
    public void WithNobodyLeft_TheStreetScrollsOnForASecond_ThenTheLevelIsWon()
    {
        using var app = new LevelApp();
        var level = Enter(app);
        Seconds(app, 1.1f);
        // An empty list leaves the search nobody to bring forward, which is the case that ends the
        // street.
        level.peoples = [];
        // Taken after the opening wait, so the distance checked below is that of the closing
        // scroll alone.
        var main = level.tfMain!.LocalPosition.X;

        level.FindPeopleCurrent();
        Seconds(app, Level_107.StepSeconds - 0.2f);
        Assert.True(GameplayController.Instance!.isPlayingGame, "not won before the street has scrolled");
        // The two waits add up to StepSeconds + 0.05: the first stops 0.2 s short, with the game
        // still on, and this one passes the end of the scroll.
        Seconds(app, 0.25f);
        Assert.Equal(main + Level_107.EndMainBy, level.tfMain.LocalPosition.X, 3);
        // The win has its own delay after the scroll, so the game is still given WinDelaySeconds
        // and half a second more.
        Seconds(app, Level_107.WinDelaySeconds + 0.5f);
        Assert.False(GameplayController.Instance!.isPlayingGame);
    }

    [Fact]
    public void AColliderLeavingTheMagnifyGlass_ShowsItsSetUp_PassingTheRigAndTheSetUpTogether()
    {
        using var app = new LevelApp();
        var glass = new GameObject(app.H.Engine, "Glass").AddComponent<MagnifyGlass>();
        var person = new GameObject(app.H.Engine, "Person");
        var collider = person.AddComponent<BoxCollider2D>();
        var show = person.AddComponent<ShowByMagnifyGlass>();
        show._controller2 = person.AddComponent<SpineController2>();
        show.info = person.AddComponent<SpineInfo>();
        var heard = new List<(SpineController2, SpineInfo)>();
        show.action.AddListener((rig, info) => heard.Add((rig, info)));

        // The exit handler is called by hand, so no physics step is needed. The second collider
        // has no ShowByMagnifyGlass and must raise nothing.
        glass.OnTriggerExit2D(collider);
        glass.OnTriggerExit2D(new GameObject(app.H.Engine, "Plain").AddComponent<BoxCollider2D>());

        // One entry proves both calls: the person's rig and set-up arrived as a pair, and the
        // plain collider added none.
        Assert.Equal([(show._controller2, show.info)], heard);
    }
}
