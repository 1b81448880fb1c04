/*
 * Plays the find-and-tap levels with a fed finger and checks what counts as a find, a miss, a pan
 * or a hint. `FindLevelFixture` supplies the finger and the hidden things; levels 53 and 96 are
 * assembled by hand from these in `Build`, while levels 80, 85 and 90 mostly come from their
 * bundles. A tap goes through the stage's camera and colliders, whereas `Complete` calls a thing's
 * end callback directly. State is read from the level, the scene's wrong marks and hint marker,
 * and `Play.isPlayingGame`, which turns false once a level is won or lost. Content rules are
 * checked without playing.
 */
using System.Numerics;
using Borvex;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Tests.Gameplay;

namespace Game.Tests.Levels;

/// <summary>Building blocks of the find-and-tap level fixtures: a stage, a finger, hidden things.</summary>
public abstract class FindLevelFixture : StageFixture
{
    protected FindLevelFixture() => UseProfile.CanShowRate = false;

    /// <summary>
    /// The finger helpers feed one event and then run one frame, so a press, a move and a lift are
    /// seen in separate frames. The world point is converted to the screen at the moment of the
    /// call.
    /// </summary>
    protected void Down(Vector2 world) { H.Engine.Input.FeedTouchDown(0, ScreenOf(new Vector3(world, 0))); H.Step(); }

    protected void MoveTo(Vector2 world) { H.Engine.Input.FeedTouchMove(0, ScreenOf(new Vector3(world, 0))); H.Step(); }

    protected void Up(Vector2 world) { H.Engine.Input.FeedTouchUp(0, ScreenOf(new Vector3(world, 0))); H.Step(); }

    protected void TapAt(Vector2 world) { Down(world); Up(world); }

    protected static Vector2 At(Component c) => new(c.Transform.Position.X, c.Transform.Position.Y);

    protected int WrongMarksShown => Scene.Wrongs.Count(w => w.IsUsing);

    protected static BoxCollider2D Box(GameObject go, Vector2 size)
    {
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    /// <summary>A hidden thing: a clear sprite, a 1 × 1 collider and a target of kind <typeparamref name="T"/> with <paramref name="id"/>.</summary>
    protected static T Thing<T>(Transform parent, string name, Vector3 at, int id = 0) where T : BaseItemTarget
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        var sprite = go.AddComponent<SpriteRenderer>();
        // Starts fully transparent, so a fade-in after a find can be seen in the alpha.
        sprite.Color = sprite.Color.WithAlpha(0);
        sprite.SortingOrder = 8;
        var box = Box(go, new Vector2(1, 1));
        var target = go.AddComponent<T>();
        target.id = id;
        // The three fields get the same collider, so whichever of them a kind of target uses, it
        // acts on the box that is tapped.
        target.Col2D = box;
        target.Box2D = box;
        target.Col2ds = [box];
        return target;
    }

    /// <summary>
    /// `ID` numbers the record and is separate from the target's own `id`. In level 53 the near and
    /// far things are records 0 and 1, yet both have `id` 0 by default, the value with which a tap
    /// counts as a find.
    /// </summary>
    protected static BaseItemTargetInfo Record(int id, BaseItemTarget target) => new() { ID = id, BaseItemTarget = target };
}

/// <summary>The wide picture of level 53: what pans, what taps, the limits and the hint slide.</summary>
public class Level53Tests : FindLevelFixture
{
    private Level_53 _level = null!;
    private Transform _picture = null!;
    private BaseItemTarget _near = null!, _far = null!;

    /// <summary>A 21.6-wide picture with a collider of its own, a thing near the middle and one far to the right.</summary>
    private void Build(int farId = 0)
    {
        var go = new GameObject("Level_53");
        _level = go.AddComponent<Level_53>();
        _level.LevelType = LevelType.FindPeople;
        _level.BG = Picture(go, "Frame", 10.8f, 13.4f);
        var picture = new GameObject("Picture");
        picture.Transform.SetParent(go.Transform, false);
        // The picture's own collider is what a tap between the things lands on; without it such a
        // tap would hit nothing and show no wrong mark.
        Box(picture, new Vector2(21.6f, 13.4f));
        _picture = picture.Transform;
        _level.levelChildTrans = _picture;
        _near = Thing<BaseItemTarget>(_picture, "Near", new Vector3(-1, 0, 0));
        // At x = 8 it lies beyond the frame, whose half width is 5.4. Panning to the limit of 3.6
        // brings it to 4.4, where it can be tapped.
        _far = Thing<BaseItemTarget>(_picture, "Far", new Vector3(8, 1, 0), farId);
        _level.itemTargetInfos = [Record(0, _near), Record(1, _far)];
        PlayOnStage(_level);
    }

    /// <summary>
    /// Local, so it is in the same units as `PanLimit` however the stage scales the level.
    /// </summary>
    private float PictureX => _picture.LocalPosition.X;

    public static TheoryData<string, float, float, bool, float> Touches => new()
    {
        // case, finger's move (x, y) from the near thing before lifting → thing found, picture x after
        { "a tap", 0, 0, true, 0 },
        { "a drag of 0.3 that ends on the thing (it moved under the finger) is no tap", 0.3f, 0, false, 0.3f },
        { "a drag just over 0.1 is no tap", 0.12f, 0, false, 0.12f },
        { "a movement of 0.1 is still a tap, and pans", 0.1f, 0, true, 0.1f },
        { "vertical movement alone is no movement: a tap", 0, 0.4f, true, 0 },
        { "a drag far right stops at +3.6", 20, 0, false, Level_53.PanLimit },
        { "a drag far left stops at -3.6", -20, 0, false, -Level_53.PanLimit },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void ATouchBegunOnAThing_PansByItsHorizontalMove_AndIsATapOnlyWithin0Point1(string name, float dx, float dy, bool found, float pictureX)
    {
        Build();
        var start = At(_near);
        Down(start);
        // The cases are given in the picture's units, so the finger's move is scaled to world
        // units first. The plain tap feeds no move at all.
        if (dx != 0 || dy != 0) MoveTo(start + new Vector2(dx, dy) * _picture.Parent!.LossyScale.X);
        Up(start + new Vector2(dx, dy) * _picture.Parent!.LossyScale.X);

        Assert.True(found == _near.IsActive, name);
        // A find shows both on the thing and in the level's count; a drag must change neither,
        // even where the thing followed the finger and is still under it at the lift.
        Assert.Equal(found ? 1 : 0, _level.countActive);
        Assert.Equal(pictureX, PictureX, 3);
        Assert.Equal(0, WrongMarksShown);
    }

    [Fact]
    public void ATouchBegunOnNothing_NeitherPansNorTaps_AndATapOnThePictureShowsTheWrongMark()
    {
        Build();
        // A point with no collider under it, so the touch has nothing to grab: the 2 units of
        // movement leave the picture where it was, and the lift shows no wrong mark.
        var outside = new Vector2(0, 9.2f);
        Down(outside);
        MoveTo(outside + new Vector2(2, 0));
        Up(outside + new Vector2(2, 0));
        Assert.Equal(0, PictureX, 3);
        Assert.Equal(0, WrongMarksShown);

        // Two units above the near thing is outside its 1 × 1 box but still on the picture's
        // collider, which makes this a miss rather than a touch on nothing.
        TapAt(At(_near) + new Vector2(0, 2));
        Assert.Equal(1, WrongMarksShown);
        Assert.False(_near.IsActive);
    }

    [Fact]
    public void AFoundThing_FadesIn_LosesItsCollider_AndTheLastFindWins()
    {
        Build();
        TapAt(At(_near));
        RunFor(0.6f);
        Assert.Equal(1f, _near.GetComponent<SpriteRenderer>()!.Color.A, 2);
        Assert.False(_near.GetComponent<Collider2D>()!.Enabled);
        Assert.Equal(1, _level.ItemLeng);
        // The collider is off after the find, so tapping the same place again cannot count the
        // thing twice.
        TapAt(At(_near));
        Assert.Equal(1, _level.countActive);

        // The picture is put at its limit by hand, as the far thing is out of the frame until
        // then.
        _picture.LocalPosition = new Vector3(-Level_53.PanLimit, 0, 0);
        TapAt(At(_far));
        Assert.False(Play.isPlayingGame, "the second of two things wins");
    }

    [Fact]
    public void AThingWithAnotherId_IsMarkedFoundWithoutCounting_AndCountsAStepAtEveryTap()
    {
        Build(farId: 3);
        _picture.LocalPosition = new Vector3(-Level_53.PanLimit, 0, 0);
        int steps = 0;
        // A named function, so that the very same handler can be taken off the static event again.
        void Count() => steps++;
        EventManager.CompleteStepLevel += Count;
        // The handler comes off even if a tap throws; otherwise it would go on counting during
        // later tests.
        try
        {
            TapAt(At(_far));
            TapAt(At(_far));
        }
        finally { EventManager.CompleteStepLevel -= Count; }
        Assert.True(_far.IsActive);
        Assert.Equal(0, _level.countActive);
        // With an `id` of 3 the thing is marked but not counted, and its collider stays on. That
        // is why the second tap reaches it again and raises a second step.
        Assert.True(_far.GetComponent<Collider2D>()!.Enabled);
        Assert.Equal(2, steps);
        Assert.True(Play.isPlayingGame);
    }

    [Fact]
    public void TheHint_SlidesTheNextThingToTheMiddle_PastTheDragLimit_ThenRingsIt_AndNoneLeftMeansNoHint()
    {
        Build();
        // Marked by hand, which makes the far thing the next one to be hinted without a tap or a
        // count.
        _near.IsActive = true;
        Assert.True(Scene.CanShowHint());
        Scene.CallHint();
        Assert.True(_level.isHinting, "touches wait for the slide");
        RunFor(0.4f);

        Assert.False(_level.isHinting);
        Assert.Equal(0, _far.Transform.Position.X, 2);
        // Bringing a thing at 8 to the middle takes the picture to about -8, far beyond the drag
        // limit of 3.6.
        Assert.True(PictureX < -Level_53.PanLimit, $"the slide is not clamped: x {PictureX}");
        Assert.Equal(0, Scene.HintObjectFind!.Position.X, 2);
        Assert.Equal(FindTouches.ColliderCentre(_far).Y, Scene.HintObjectFind.Position.Y, 2);

        // A drag removes the marker and brings the picture back within its limit.
        Down(At(_far));
        // From about -8 a drag of 0.5 would give -7.5, which is still out of range, so the picture
        // jumps to -3.6. The lift below reads the thing's position anew because it has moved with
        // the picture.
        MoveTo(At(_far) + new Vector2(0.5f, 0));
        Up(At(_far));
        Assert.Equal(GameScene.ParkedAt, Scene.HintObjectFind.Position.X);
        Assert.True(PictureX >= -Level_53.PanLimit - 1e-3f);

        _far.IsActive = true;
        Assert.False(Scene.CanShowHint(), "with everything found the hint has nothing to show, so it is not sold");
    }
}

/// <summary>Level 96's three hearts: what costs one, what costs nothing, and the race of the last miss with a find.</summary>
public class Level96Tests : FindLevelFixture
{
    private Level_96 _level = null!;
    private TapFade_UseRayCast_ItemTarget _a = null!, _b = null!, _odd = null!;
    private ItemRayCastManager _router = null!;

    private void Build()
    {
        var go = new GameObject("Level_96");
        _level = go.AddComponent<Level_96>();
        _level.LevelType = LevelType.FindPeople;
        _level.BG = Picture(go, "BG", 10.8f, 13.4f);
        var catcher = new GameObject("Catcher");
        catcher.Transform.SetParent(go.Transform, false);
        // Takes the taps that hit no thing. It spans y from -4 to 4, which leaves room above it
        // for a tap on no collider at all.
        _level.box = Box(catcher, new Vector2(10.8f, 8f));
        for (int i = 0; i < 3; i++)
        {
            var heart = new GameObject("Heart" + i);
            heart.Transform.SetParent(go.Transform, false);
            _level.Hearts.Add(heart.Transform);
        }
        _a = Thing<TapFade_UseRayCast_ItemTarget>(go.Transform, "A", new Vector3(-2, 1, 0));
        _b = Thing<TapFade_UseRayCast_ItemTarget>(go.Transform, "B", new Vector3(2, 1, 0));
        // Left out of the records below and given an `id` of 4, so it can be tapped but is not
        // among the things to find.
        _odd = Thing<TapFade_UseRayCast_ItemTarget>(go.Transform, "Odd", new Vector3(0, -2, 0), id: 4);
        _level.itemTargetInfos = [Record(0, _a), Record(1, _b)];
        // The callback gives the controller a router and keeps a reference to it, so the tests can
        // see the level switch it off and on.
        PlayOnStage(_level, play => _router = play.ItemRayCastManager = play.GameObject.AddComponent<ItemRayCastManager>());
    }

    private void PlayOnStage(BaseLevel level, Action<GameplayController> play) => PlayLevel(level, play: play, stage: BuildStage);

    /// <summary>
    /// One and a half units below A's centre, so a full unit clear of its box and still on the
    /// catcher.
    /// </summary>
    private Vector2 Miss => At(_a) + new Vector2(0, -1.5f);

    private int HeartsLeft => _level.Hearts.Count(h => h.GameObject.ActiveSelf);

    /// <summary>
    /// A popup that exists but is switched off counts as not shown, as does one that was not
    /// created.
    /// </summary>
    private bool LoseShown => LoseGamePopup.Instance is { } popup && popup.GameObject.ActiveSelf;

    [Fact]
    public void TheRouterIsOffWhileTheLevelPlays_SoAFindCountsOnce()
    {
        Build();
        int chain = 0;
        // Counts calls of the thing's own event. It stays at 0 while the level counts the find, so
        // the tap is handled by one path and not by both.
        _a.UnityEvent.AddListener(() => chain++);
        Assert.False(_router.Enabled);
        TapAt(At(_a));
        Assert.Equal(1, _level.countActive);
        Assert.True(_a.IsActive);
        Assert.Equal(0, chain);
        EngineObject.Destroy(_level.GameObject);
        // `Destroy` takes effect with the frame, so one has to run before the router can be seen
        // switched back on.
        H.Step();
        Assert.True(_router.Enabled, "the router is back for the next level");
    }

    public static TheoryData<string, int, bool> Taps => new()
    {
        // case → hearts left, wrong mark shown
        { "the catcher", 2, true },
        { "a thing whose id is not 0", 3, false },
        { "no collider at all", 3, false },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void ATapOn(string what, int hearts, bool wrong)
    {
        Build();
        // The odd thing at (0, -2) also lies within the catcher's area, so its three remaining
        // hearts show that a thing takes the tap before the catcher does. The last case aims at y
        // = 6.5, above the catcher's edge at 4.
        var at = what switch { "the catcher" => Miss, "a thing whose id is not 0" => At(_odd), _ => new Vector2(0, 6.5f) };
        TapAt(at);
        Assert.Equal(hearts, HeartsLeft);
        Assert.Equal(wrong ? 1 : 0, WrongMarksShown);
        Assert.Equal(0, _level.countActive);
        Assert.Equal(what == "a thing whose id is not 0", _odd.IsActive);
    }

    [Fact]
    public void AHeldFinger_KeepsTheCatcherOn_UntilItLifts()
    {
        Build();
        Assert.False(_level.box!.Enabled);
        Down(Miss);
        // Half a second of holding must not cost more than the one heart checked at the end.
        RunFor(0.5f);
        Assert.True(_level.box.Enabled);
        Up(Miss);
        Assert.False(_level.box.Enabled);
        Assert.Equal(2, HeartsLeft);
    }

    [Fact]
    public void AFindWithinHalfASecondOfTheThirdMiss_WinsFirst()
    {
        Build();
        TapAt(At(_a));
        // These misses empty the hearts, but the loss follows half a second later. A tap takes two
        // frames, so the find of B below still falls within that wait, and the loss that comes due
        // afterwards finds the game already won.
        for (int i = 0; i < 3; i++) TapAt(Miss);
        Assert.Equal(0, HeartsLeft);
        TapAt(At(_b));
        RunFor(3f);
        Assert.False(LoseShown, "the win came first; the later loss does nothing");
        Assert.NotNull(WinPopup.Instance);
    }

    [Fact]
    public void AMissAfterTheLastHeart_OnlyShowsTheWrongMark_AndTheLevelIsLostOnce()
    {
        Build();
        for (int i = 0; i < 3; i++) TapAt(Miss);
        int marks = WrongMarksShown;
        TapAt(Miss + new Vector2(1, 0));
        // Three misses bring the heart index to -1, and this fourth one must leave it there.
        // Counting further down would point at a heart that does not exist.
        Assert.Equal(-1, _level.idx_heart);
        Assert.Equal(marks + 1, WrongMarksShown);
        RunFor(3f);
        Assert.True(LoseShown);
        Assert.False(Play.isPlayingGame);
    }

    [Fact]
    public void TheHint_RingsTheFirstThingNotFound_AndNothingOnceAllAreFound()
    {
        Build();
        TapAt(At(_a));
        Scene.CallHint();
        Assert.Equal(FindTouches.ColliderCentre(_b), Scene.HintObjectFind!.Position);
        // The things here do not slide into the middle as in level 53, so the hint has nothing to
        // wait for.
        Assert.False(_level.isHinting);
        // Set by hand instead of by a tap, so the refusal comes from there being nothing left to
        // ring and not from the win that a last tap would bring.
        _b.IsActive = true;
        Assert.False(Scene.CanShowHint());
    }
}

/// <summary>The authored bundles of levels 80, 85 and 90 on the stage: hints, marks, rings and difference spots.</summary>
public class FindBundleLevelTests : FindLevelFixture
{
    private T Bundle<T>(string key) where T : BaseLevel
    {
        var level = (T)LevelFromBundle(key);
        PlayOnStage(level);
        // Gives the level's start-up a few frames before the tests read its lists and counters.
        RunFor(0.2f);
        return level;
    }

    /// <summary>
    /// Runs what the bundle has wired to the end of a find, without a finger. `id` is used as an
    /// index, so the records must be listed in the order of their numbers.
    /// </summary>
    private static void Complete(BaseLevel level, int id) => level.BaseItemTargetInfos![id].BaseItemTarget!.CallbackEnd!.Invoke();

    /// <summary>
    /// Answers yes to whatever a rule looks up, so a fault reported by `Faults` comes from the
    /// level's own wiring.
    /// </summary>
    private static ContentRuleContext AnyText => new(_ => true);

    /// <summary>
    /// A rule that holds gives null, and `OfType` drops the nulls, so an empty array means that no
    /// rule was broken.
    /// </summary>
    private static string[] Faults(IContentRules level) => level.ContentRules().Select(r => r.Fault(AnyText)).OfType<string>().ToArray();

    [Fact]
    public void Level80_OffersTheSameHintObjectUntilItsThingRemovesIt()
    {
        var level = Bundle<Level_80>("Level_80");
        Assert.Empty(Faults(level));
        var first = level.HintObjects[0];
        Assert.Same(first, level.GetObjectsHint().Single());
        // Asked a second time on purpose: asking for a hint must not use it up, as just the find
        // removes it.
        Assert.Same(first, level.GetObjectsHint().Single());
        Assert.Same(first.Transform.Parent, level.BaseItemTargetInfos![0].BaseItemTarget!.Transform);

        Complete(level, 0);

        Assert.DoesNotContain(first, level.HintObjects);
        Assert.False(first.ActiveSelf);
        Assert.Same(level.HintObjects[0], level.GetObjectsHint().Single());
        Assert.Equal(5, level.CountAction);
    }

    [Fact]
    public void Level80_ItsLastThing_ZoomsOutAndFadesTheBackdropIn_BeforeTheWin()
    {
        var level = Bundle<Level_80>("Level_80");
        // The six finds are completed within one frame, so the level is still at the start of its
        // ending when the next two asserts look at it.
        for (int id = 0; id < 6; id++) Complete(level, id);
        Assert.True(Play.isPlayingGame, "the win waits for the zoom-out and the fade");
        Assert.False(Scene.CanShowHint(), "no hint object is left to offer, so none is sold");
        RunFor(2.2f);
        Assert.Equal(Level_80.ZoomOutScale, level.DragAndZoom!.Transform.LocalScale.X, 2);
        Assert.Equal(1f, level.BGColor!.Color.A, 2);
        Assert.False(Play.isPlayingGame);
    }

    [Fact]
    public void Level80_ARule_RefusesAThingWhoseEventsLeaveItsHintListed()
    {
        var go = new GameObject("Level_80");
        var level = go.AddComponent<Level_80>();
        var thing = Thing<TapFade_UseRayCast_ItemTarget>(go.Transform, "Thing", Vector3.Zero);
        var hint = new GameObject("Hint");
        hint.Transform.SetParent(thing.Transform, false);
        level.BaseItemTargetInfos = [Record(0, thing)];
        level.HintObjects = [hint];
        // The thing built here has no end event that would take the hint off the list, so a found
        // thing would go on being hinted. That is the one fault expected.
        Assert.Single(Faults(level));
    }

    [Fact]
    public void Level85_MovesItsOneWrongMarkToEachEmptyTap_ButNotToAFind()
    {
        var level = Bundle<Level_85>("Level_85");
        Assert.Empty(Faults(level));
        var mark = level.wrongPrefabs[0].Transform;
        // The mark stands above the finger by a distance that grows with the view: `WrongRise` at
        // an orthographic size of 10, and twice that at 20.
        float rise = Camera.Main!.OrthographicSize / 10f * Level_85.WrongRise;

        Down(new Vector2(0.5f, -1.2f));
        // Read between press and lift, so the mark is already placed by the press.
        Assert.Equal(0.5f, mark.Position.X, 1);
        Assert.Equal(-1.2f + rise, mark.Position.Y, 1);
        Up(new Vector2(0.5f, -1.2f));
        Down(new Vector2(-2.5f, -5f));
        Assert.Equal(-2.5f, mark.Position.X, 1);
        Up(new Vector2(-2.5f, -5f));
        // Long enough for the mark to be parked again, so that the tap on the kite below can show
        // that a find leaves it there.
        RunFor(0.7f);
        Assert.Equal(GameScene.ParkedAt, mark.Position.X, 2);

        var kite = level.BaseItemTargetInfos![0].BaseItemTarget!;
        TapAt(At(kite));
        Assert.True(kite.IsActive);
        Assert.Equal(GameScene.ParkedAt, mark.Position.X, 2);
        Assert.Equal(1, level.AllSteptoWin);
    }

    [Fact]
    public void Level85_TheCounterNeverShowsMoreThanTheTotal_AndTheTrapEmptiesTheRingsAndLoses()
    {
        var level = Bundle<Level_85>("Level_85");
        Assert.Equal("0/5", level.CountItemText!.Value);
        level.ShowCircleAnwser(0);
        RunFor(Level_85.RingFillSeconds + 0.1f);
        Assert.Equal(1f, level.CircleAnswerImages[0].FillAmount, 2);
        // Seven steps against a total of five: the counter has to stop at 5/5 instead of going on
        // to 7/5.
        for (int i = 0; i < 7; i++) level.Step();
        Assert.Equal("5/5", level.CountItemText.Value);

        // A new level, because the first one has already been stepped past its total.
        var fresh = Bundle<Level_85>("Level_85");
        Complete(fresh, 0);
        RunFor(0.5f);
        // The record at index 5 is the trap. It comes half a second after a real find, so a ring
        // has begun to fill and there is something to empty.
        Complete(fresh, 5);
        Assert.All(fresh.CircleAnswerImages, ring => Assert.Equal(0f, ring.FillAmount));
        Assert.False(Play.isPlayingGame);
    }

    [Fact]
    public void Level90_ARevealShowsBothSpots_HidesBothMarkers_AndCountsTheDifferenceOnce()
    {
        var level = Bundle<Level_90>("Level_90");
        Assert.Empty(Faults(level));
        Assert.Equal(5, level.CountAction);
        var pair = level.ItemFindDifs.Where(s => s.ID == 0).ToArray();
        Assert.Equal(2, pair.Length);
        Assert.Equal(level.GetObjectsHint(), pair.Select(s => s.HintObject));
        // Switched on as a shown hint would do it, so that the find has visible markers to hide.
        foreach (var marker in level.GetObjectsHint()) marker.SetActive(true);

        Complete(level, 0);

        Assert.All(pair, spot =>
        {
            Assert.True(spot.SpriteRenderer!.Enabled);
            Assert.False(spot.Collider2D!.Enabled);
            Assert.False(spot.HintObject!.ActiveSelf);
            Assert.DoesNotContain(spot.HintObject, level.HintObjects);
        });
        Assert.Equal(4, level.CountAction);
        // The bundle holds five differences with two markers each; one find takes its pair off the
        // list and leaves 8 of 10.
        Assert.Equal(8, level.HintObjects.Count);
        // With the second spot's collider off, a pick at its place finds nothing, so the
        // difference cannot be tapped again from its other side.
        Assert.Null(RayCastPick.Topmost<IInputClick>(At(pair[1].Collider2D!), _ => 0));
    }

    [Fact]
    public void Level90_WithFewerThanTwoMarkersLeft_TheHintShowsNothing_AndIsNotSold()
    {
        var level = Bundle<Level_90>("Level_90");
        // Leaves a single marker. A hint needs both spots of a difference, so one is treated the
        // same as none.
        level.HintObjects.RemoveRange(1, level.HintObjects.Count - 1);
        Assert.Empty(level.GetObjectsHint());
        Assert.False(Scene.CanShowHint());
        Scene.CallHint();
        Assert.False(level.HintObjects[0].ActiveSelf);
        Assert.False(Scene.IsHinting);
    }

    [Fact]
    public void Level90_ARule_RefusesADifferenceWithoutItsTwinSpot()
    {
        var level = (Level_90)LevelFromBundle("Level_90");
        // Breaks a pair: the spot with the new number 7 has no twin, and its former partner is
        // left alone too. The assert therefore looks for the message among the faults instead of
        // expecting exactly one.
        level.ItemFindDifs[1].ID = 7;
        Assert.Contains(Faults(level), f => f.Contains("needs exactly 2"));
    }

    [Fact]
    public void Level90_ARule_RefusesHintMarkersListedOutOfPairs()
    {
        var level = (Level_90)LevelFromBundle("Level_90");
        (level.HintObjects[1], level.HintObjects[2]) = (level.HintObjects[2], level.HintObjects[1]);
        // The hint takes its two markers together, so both halves of a difference must stand next
        // to each other. The swap turns the pairs (0, 1) and (2, 3) into (0, 2) and (1, 3), which
        // the rules report as one fault.
        Assert.Single(Faults(level));
    }
}
