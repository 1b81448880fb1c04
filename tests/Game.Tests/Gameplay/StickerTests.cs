/*
 * Drives the sticker manager through whole drags and reads what it did. The constructor builds the
 * camera, the background and a manager that is switched off; a test then adds stickers and
 * targets, which gather in two lists, and StartLevel hands those lists over and switches the
 * manager on. Press, MoveTo and Release feed one touch event and step one frame, so the manager
 * has reacted by the time they return. Results are read from the manager's current sticker and
 * target, the dragging flag of the fake play, and the journal, where a target's end action writes
 * its name.
 */
using System.Numerics;
using Borvex;
using Engine;
using Engine.Rendering;

namespace Game.Tests.Gameplay;

/// <summary>
/// A sticker level: 1 × 1 stickers, 2 × 2 target pictures, an 8 × 6 stage background around the origin, and the
/// manager dragging stickers with fed touches through the main camera.
/// </summary>
public class StickerTests : TargetFixture
{
    private readonly ObjecTrigerManager _manager;
    /// <summary>
    /// Spawn order is list order, so the index of a sticker or target is the order in which the
    /// test made it. Between stickers of equal sorting order this index decides the pick.
    /// </summary>
    private readonly List<ObjectTrigerSticker> _stickers = new();
    private readonly List<ItemTargetTypeTrigger> _targets = new();

    public StickerTests()
    {
        H.Spawn("Main Camera").AddComponent<Camera>();
        H.Engine.Rendering.MainCamera!.GameObject.Tag = "MainCamera";
        var background = H.Spawn("BG").AddComponent<SpriteRenderer>();
        // At one pixel per unit this covers x from -4 to 4 and y from -3 to 3, the bounds behind
        // the numbers of the edge test.
        background.Sprite = Picture(8, 6);
        Play.StageBackground = background;
        _manager = H.Spawn("Stickers").AddComponent<ObjecTrigerManager>();
        // Kept off while a test is still adding stickers and targets; StartLevel switches it on
        // once its lists are filled.
        _manager.Enabled = false;
    }

    private static Sprite Picture(int width, int height) => new(Texture.Solid(width, height, Color.White), pixelsPerUnit: 1);

    /// <summary>
    /// The id has to equal the idObjectTrigger of a target for the two to pair. The picture is one
    /// unit square, so a sticker reaches 0.5 to each side of its centre.
    /// </summary>
    private ObjectTrigerSticker Sticker(Vector2 at, int id, int order = 0)
    {
        var go = H.Spawn("Sticker" + _stickers.Count);
        go.Transform.Position = new Vector3(at, 0);
        var picture = go.AddComponent<SpriteRenderer>();
        picture.Sprite = Picture(1, 1);
        picture.SortingOrder = order;
        var sticker = go.AddComponent<ObjectTrigerSticker>();
        sticker.ID = id;
        sticker.SpriteRenderer = picture;
        _stickers.Add(sticker);
        return sticker;
    }

    /// <summary>A target as sticker levels author it: switched off until its sticker is picked.</summary>
    private ItemTargetTypeTrigger Target(Vector2 at, int number, int order = 20)
    {
        var target = Target<ItemTargetTypeTrigger>(at, withSprite: true);
        var picture = target.GetComponent<SpriteRenderer>()!;
        picture.Sprite = Picture(2, 2);
        picture.SortingOrder = order;
        target.idObjectTrigger = number;
        target.Enabled = false;
        // The number goes into the journal entry, so a test sees which target completed: number 1
        // writes "level1".
        Wire(target, "level" + number);
        _targets.Add(target);
        return target;
    }

    /// <summary>Hands the manager its lists and lets it start.</summary>
    private void StartLevel()
    {
        // The lists are copied as they stand, so a sticker or target made after this call does not
        // reach the manager.
        _manager.ObjectTrigerStickers = [.. _stickers];
        _manager.ItemTargetTypeTriggers = [.. _targets];
        _manager.Enabled = true;
        // One frame lets the manager start before the first touch arrives.
        H.Step();
    }

    private static Vector2 ScreenOf(Vector2 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The event is fed before the step, because the frame that follows is the one to read it. The
    /// three helpers share touch number 0, so their events join into one drag.
    /// </summary>
    private void Press(Vector2 world)
    {
        H.Engine.Input.FeedTouchDown(0, ScreenOf(world));
        H.Step();
    }

    private void MoveTo(Vector2 world)
    {
        H.Engine.Input.FeedTouchMove(0, ScreenOf(world));
        H.Step();
    }

    private void Release(Vector2 world)
    {
        H.Engine.Input.FeedTouchUp(0, ScreenOf(world));
        H.Step();
    }

    private static void AssertAt(Vector2 expected, ObjectTrigerSticker sticker)
    {
        Assert.Equal(expected.X, sticker.Transform.Position.X, 3);
        Assert.Equal(expected.Y, sticker.Transform.Position.Y, 3);
    }

    [Theory]
    [InlineData(3, 5, 1)]
    [InlineData(5, 3, 0)]
    [InlineData(4, 4, 0)]
    public void OfTwoFreeStickersUnderTheFinger_TheOneDrawnHigherIsPicked_TiesByListOrder(int firstOrder, int secondOrder, int picked)
    {
        Sticker(new Vector2(-2, 0), 1, firstOrder);
        Sticker(new Vector2(-1.8f, 0.2f), 2, secondOrder);
        Target(new Vector2(2, 0), 1);
        Target(new Vector2(2, 2), 2);
        StartLevel();

        // The pictures cover x -2.5 to -1.5 and -2.3 to -1.3, y -0.5 to 0.5 and -0.3 to 0.7, so
        // this point lies in both and only the order can decide.
        Press(new Vector2(-1.9f, 0.1f));

        Assert.Same(_stickers[picked], _manager.ObjectTrigerStickerCurrent);
        Assert.Same(_targets[picked], _manager.ItemTargetTypeTriggerCurrent);
        Assert.True(_targets[picked].Enabled, "the picked sticker's target listens while it is dragged");
        Assert.False(_targets[1 - picked].Enabled);
        Assert.True(Play.IsDragingObject);
    }

    [Theory]
    [InlineData(-2f, 3f)]   // above the sticker, in its column
    [InlineData(3f, 0.1f)]  // beside it, in its row
    [InlineData(3f, 3f)]    // across the screen
    public void APressOutsideASticker_PicksNothing(float x, float y)
    {
        // The picture covers x -2.5 to -1.5 and y -0.5 to 0.5. The first row lies inside it in x
        // only and the second in y only, so a hit check that forgot one axis would fail here.
        Sticker(new Vector2(-2, 0), 1, 3);
        Target(new Vector2(2, -3), 1);
        StartLevel();

        Press(new Vector2(x, y));

        Assert.Null(_manager.ObjectTrigerStickerCurrent);
        Assert.False(Play.IsDragingObject);
    }

    [Fact]
    public void AStickerDroppedOnItsTarget_SticksThere_AtTheTargetsOrder_AndIsNeverPickedAgain_SoTheOneBelowIs()
    {
        var top = Sticker(new Vector2(-2, 0), 1, order: 9);
        var below = Sticker(new Vector2(2.2f, 0.1f), 2, order: 1);
        var target = Target(new Vector2(2, 0), 1, order: 12);
        Target(new Vector2(-2, 2), 2);
        StartLevel();

        Press(new Vector2(-2, 0));
        MoveTo(new Vector2(0, 0));
        // Off the centre of the target but inside its picture (x 1 to 3, y -1 to 1), so the
        // expected position (2, 0) can only come from snapping.
        MoveTo(new Vector2(2.3f, -0.2f));
        Release(new Vector2(2.3f, -0.2f));

        Assert.Equal(["level1"], Journal);
        Assert.True(top.IsActive);
        AssertAt(new Vector2(2, 0), top);
        Assert.Equal(12, top.SpriteRenderer!.SortingOrder);
        Assert.False(target.GameObject.ActiveSelf);
        Assert.False(Play.IsDragingObject);

        // This point lies in both pictures, and the stuck sticker now has order 12 against 1. The
        // lower one can be picked only because the stuck one no longer takes part.
        Press(new Vector2(2.1f, 0.05f));
        Assert.Same(below, _manager.ObjectTrigerStickerCurrent);
    }

    /// <summary>
    /// The target's picture spans x 1 to 3 and y -1 to 1, edges included: (3, 0) and the corner (1,
    /// 1) stick, while 3.01 and -1.01 are just outside.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, true)]
    [InlineData(1f, 1f, true)]
    [InlineData(3.01f, 0f, false)]
    [InlineData(2f, -1.01f, false)]
    public void AStickerWhoseCentreLiesOnTheEdgeOfItsTargetsPicture_Sticks(float x, float y, bool sticks)
    {
        var sticker = Sticker(new Vector2(-2, 0), 1);
        Target(new Vector2(2, 0), 1);
        StartLevel();
        Press(new Vector2(-2, 0));
        MoveTo(new Vector2(x, y));

        // The release frame judges where the sticker stands before it would follow the finger again.
        sticker.Transform.Position = new Vector3(x, y, 0);
        Release(new Vector2(x, y));

        Assert.Equal(sticks, sticker.IsActive);
        Assert.Equal(sticks ? ["level1"] : [], Journal);
    }

    [Fact]
    public void ADraggedSticker_StopsWhereItsPictureTouchesTheEdgeOfTheBackgroundSizedRectangle()
    {
        var sticker = Sticker(new Vector2(0, 0), 1);
        Target(new Vector2(2, 0), 1);
        StartLevel();

        Press(new Vector2(0.2f, 0.2f));
        MoveTo(new Vector2(9, 9));
        // Half the background less half the sticker is the limit for the centre: 4 - 0.5 = 3.5
        // across and 3 - 0.5 = 2.5 up.
        AssertAt(new Vector2(3.5f, 2.5f), sticker);
        MoveTo(new Vector2(-9, -1.2f));
        // The sticker was grabbed 0.2 right of and above its centre and keeps that offset, so y is
        // -1.2 - 0.2 = -1.4, within the limit, while x is held at -3.5.
        AssertAt(new Vector2(-3.5f, -1.4f), sticker);
        Assert.Equal(0f, sticker.Transform.Position.Z);
    }

    [Fact]
    public void AStickerReleasedOffItsTarget_StaysThere_AndIsPickedAgainFromThatPlace()
    {
        var sticker = Sticker(new Vector2(-2, 0), 1);
        Target(new Vector2(2, 0), 1);
        StartLevel();

        Press(new Vector2(-2, 0));
        MoveTo(new Vector2(0, -2));
        Release(new Vector2(0, -2));
        AssertAt(new Vector2(0, -2), sticker);
        Assert.False(sticker.IsActive);
        Assert.False(_targets[0].Enabled);

        // The old place must be empty now. The release two lines on ends this touch, so that the
        // next press begins a new one.
        Press(new Vector2(-2, 0));
        Assert.Null(_manager.ObjectTrigerStickerCurrent);
        Release(new Vector2(-2, 0));
        Press(new Vector2(0.3f, -1.8f));
        Assert.Same(sticker, _manager.ObjectTrigerStickerCurrent);
    }

    [Fact]
    public void AStickerWithNoTargetOfItsNumber_IsDraggedAndReleasedWithNoEffect_AndAWarning()
    {
        var sticker = Sticker(new Vector2(-2, 0), 7);
        Target(new Vector2(2, 0), 1);
        StartLevel();

        Press(new Vector2(-2, 0));
        // The sticker comes to rest squarely on the picture of target 1, so only the differing
        // number, 7, keeps it from sticking.
        MoveTo(new Vector2(2, 0));
        Release(new Vector2(2, 0));

        AssertAt(new Vector2(2, 0), sticker);
        Assert.False(sticker.IsActive);
        Assert.Empty(Journal);
        Assert.Contains(H.LogLines(LogLevel.Warning), line => line.Contains("no target of its number 7"));
    }
}
