/*
 * Plays level 12 with simulated touches on a room three times as wide as its frame, and checks
 * what each touch finds, how far the room moves and whether a wrong mark appears. Build must run
 * first in each test: it creates the level, its room and three things, then puts the level on
 * stage through the helpers inherited from FindLevelFixture. The tests then press, move and lift
 * in world units and read the room's x, the things' IsActive flags and the level's own state.
 */
using System.Numerics;
using Borvex;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.Levels;

/// <summary>The panned house of level 12: what taps, what pans, its limits, the hint pan, and no input while ordering.</summary>
public class Level12Tests : FindLevelFixture
{
    private Level_12 _level = null!;
    private Transform _room = null!;
    private BaseItemTarget _near = null!, _far = null!, _phone = null!;

    /// <summary>A 32.4-wide room with a collider of its own, a thing near the middle, one far to the left, and the phone.</summary>
    private void Build()
    {
        var go = new GameObject("Level_12");
        _level = go.AddComponent<Level_12>();
        _level.LevelType = LevelType.FindPeople;
        _level.BG = Picture(go, "Frame", 10.8f, 13.4f);
        var room = new GameObject("Room");
        room.Transform.SetParent(go.Transform, false);
        // The room reaches 16.2 to each side and the frame 5.4. A pan of 10 leaves 6.2 on the
        // short side, so the room still fills the frame at either limit.
        Box(room, new Vector2(32.4f, 13.4f));
        _room = room.Transform;
        _level.levelChildTrans = _room;
        _near = Thing<BaseItemTarget>(_room, "Near", new Vector3(-1, 0, 0));
        _far = Thing<BaseItemTarget>(_room, "Far", new Vector3(14, 1, 0));
        _phone = Thing<BaseItemTarget>(_room, "Phone", new Vector3(2, -2, 0), Level_12.PhoneId);
        // The phone is left out of the records, so two finds make up the full count and tapping
        // the phone is not one of them.
        _level.itemTargetInfos = [Record(0, _near), Record(1, _far)];
        _level.countActiveMax = 2;
        PlayOnStage(_level);
    }

    private float RoomX => _room.Position.X;

    public static TheoryData<string, float, float, bool, float> Touches => new()
    {
        // case, finger's move (x, y) in world units from the near thing before lifting → thing found, room x moved by
        { "a tap", 0, 0, true, 0 },
        { "exactly 0.1 on x is still a tap, and pans", 0.1f, 0, true, 0.1f },
        { "a drag just over 0.1 is only a pan", 0.12f, 0, false, 0.12f },
        { "a vertical swipe is a tap at its end", 0, 0.4f, true, 0 },
        { "a pan far right stops at +10", 40, 0, false, Level_12.PanLimit },
        { "a pan far left stops at -10", -40, 0, false, -Level_12.PanLimit },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void ATouchBegunOnTheRoom_PansByItsHorizontalMove_AndIsATapOnlyWithin0Point1(string name, float dx, float dy, bool found, float moved)
    {
        Build();
        float before = RoomX;
        // The near thing's place is read before the press, because the room moves along with the
        // finger. After a move of 0.1 the thing has moved by 0.1 too and is still under the lifted
        // finger.
        var start = At(_near);
        Down(start);
        if (dx != 0 || dy != 0) MoveTo(start + new Vector2(dx, dy));
        Up(start + new Vector2(dx, dy));

        Assert.True(found == _near.IsActive, name);
        Assert.Equal(found ? 1 : 0, _level.countActive);
        // In the two clamped cases the expected value is where the room ends up, not how far it
        // moved, so the starting x is left out of the sum.
        Assert.Equal(Math.Abs(moved) == Level_12.PanLimit ? moved : before + moved, RoomX, 3);
        Assert.Equal(0, WrongMarksShown);
    }

    [Fact]
    public void ATapOnTheRoomShowsTheWrongMark_ATapOnEmptySpaceShowsNothing()
    {
        Build();
        // The room is 13.4 high and ends at y 6.7, so a tap at 9.2 misses its collider.
        TapAt(new Vector2(0, 9.2f));
        Assert.Equal(0, WrongMarksShown);

        TapAt(At(_near) + new Vector2(0, 2));
        Assert.Equal(1, WrongMarksShown);
        Assert.False(_near.IsActive);
    }

    [Fact]
    public void WhileOrdering_TouchesDoNothing_AndTheHintPointsAtTheOkButton()
    {
        Build();
        var ok = new GameObject("Ok");
        ok.AddComponent<RectTransform>();
        _level.okButton = ok.AddComponent<Button>();
        ok.Transform.Position = new Vector3(1, -3, 0);
        TapAt(At(_phone));
        Assert.True(_level.isOdering);
        Assert.False(_phone.GameObject.ActiveSelf);

        // The same tap finds the near thing when no order is open, so its staying unfound shows
        // that ordering blocks the touch.
        TapAt(At(_near));
        Assert.False(_near.IsActive);
        Vector3? pointed = null;
        _level.CallHintFindPeople(p => pointed = p);
        Assert.Equal(new Vector3(1, -3, 0), pointed);
    }

    [Fact]
    public void TheHintPan_IsNotClamped_AndNoTouchCountsWhileItRuns()
    {
        Build();
        // Finding the near thing first leaves the far one as the only record the hint can point
        // at.
        TapAt(At(_near));
        Vector3? pointed = null;
        _level.CallHintFindPeople(p => pointed = p);
        Assert.True(_level.isHinting);
        TapAt(At(_far));
        Assert.False(_far.IsActive);

        H.RunFor(Level_12.HintSlideSeconds + 0.1f);
        Assert.False(_level.isHinting);
        // The far thing stands at x 14, so bringing it under the camera takes a shift of about
        // -14, beyond the -10 where a finger's pan stops.
        Assert.True(RoomX < -Level_12.PanLimit, $"{RoomX}");
        Assert.Equal(Camera.Main!.Transform.Position.X, pointed!.Value.X, 3);
    }

    [Fact]
    public void APressOnAHudButton_TapsNothingOfTheRoomBehindIt()
    {
        Build();
        var canvas = new GameObject("Hud canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var button = new GameObject("Hint");
        button.Transform.SetParent(canvas.Transform, false);
        // The button is large enough to cover the near thing, so the tap below lands on both.
        button.AddComponent<RectTransform>().SizeDelta = new Vector2(4000, 4000);
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        H.Step();

        TapAt(At(_near));

        Assert.False(_near.IsActive);
        // A tap that reached the room would either find a thing or show a wrong mark, so both
        // checks together prove that it stopped at the button.
        Assert.Equal(0, WrongMarksShown);
    }
}
