/*
 * Supplies a stage assembled in code and tests how it fits and frames a level's background, pans a
 * wide level, and answers taps with marks, stars, sounds and haptics. StageFixture does the
 * building: tests create a level, add pictures and targets, then call PlayOnStage, which passes
 * BuildStage on to PlayLevel. Backgrounds and targets must be in place before that call, since
 * fitting happens while the level is put on the stage. The expected numbers follow from the bar
 * sizes and the camera size held as constants in the fixture.
 */
using System.Numerics;
using Borvex;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.Gameplay;

/// <summary>
/// The stage with its own pieces built in the test: HUD bars of 330 (top) and 260 at 180 (bottom) canvas units on a
/// 1920-unit canvas, the four border pieces, a wrong-mark and a star template and the find marker. The camera shows
/// 19.2 × 10.8 world units, so the free height between the bars is 11.5.
/// </summary>
public abstract class StageFixture : PlayFixture
{
    /// <summary>
    /// One canvas unit is 19.2 / 1920 = 0.01 world units, so the top bar takes 330 × 0.01 = 3.3 and
    /// the bottom bar (180 + 260) × 0.01 = 4.4. They repeat the sizes given in BuildStage and must
    /// change with them.
    /// </summary>
    protected const float CamH = 19.2f, CamW = 10.8f, Top = 3.3f, Bottom = 4.4f;

    protected GameScene BuildStage(GameObject stageObject)
    {
        var stage = stageObject.AddComponent<GameScene>();
        RectTransform Rect(string name, Vector2 size, float y = 0)
        {
            var go = new GameObject(name);
            var rect = go.AddComponent<RectTransform>();
            rect.SizeDelta = size;
            rect.AnchoredPosition = new Vector2(0, y);
            return rect;
        }
        stage.CanvasRect = Rect("Canvas", new Vector2(1080, 1920));
        stage.TopRect = Rect("TopBar", new Vector2(1080, 330));
        stage.BotRect = Rect("BottomBar", new Vector2(1080, 260), 180);
        var borders = new GameObject("Borders");
        borders.Transform.SetParent(stageObject.Transform, false);
        // The scale serves as the piece's size: sides are 2 wide and top and bottom 1 high. The
        // fit tests rely on this when they expect centres 1 and 0.5 beyond the picture's edges.
        Transform Piece(string name, Vector3 scale)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(borders.Transform, false);
            go.Transform.LocalScale = scale;
            return go.Transform;
        }
        stage.BorderGroup = borders.Transform;
        stage.BL = Piece("L", new Vector3(2, 40, 1));
        stage.BR = Piece("R", new Vector3(2, 40, 1));
        stage.BT = Piece("T", new Vector3(40, 1, 1));
        stage.BB = Piece("B", new Vector3(40, 1, 1));
        var wrong = new GameObject("WrongTemplate");
        // Templates are kept inactive so that they neither show nor run; the stage's working marks
        // and stars are other objects.
        wrong.SetActive(false);
        stage.Wrong = wrong.AddComponent<Wrong>();
        var star = new GameObject("StarTemplate");
        star.SetActive(false);
        // Plays as soon as a copy is switched on, and DisableMe switches the copy off again after
        // 0.8 s, so nobody has to stop a burst.
        star.AddComponent<ParticleBurst>().PlayOnEnable = true;
        star.AddComponent<DisableMe>().time = 0.8f;
        stage.StarParticle = star;
        stage.HintObjectFind = new GameObject("HintFind").Transform;
        stage.HintObjectFindSpr = new GameObject("HintAttached").AddComponent<SpriteRenderer>();
        return stage;
    }

    /// <summary>
    /// Adds a child picture sized in world units at 100 pixels per unit: 10 × 5 becomes a recipe of
    /// 1000 × 500 pixels. The position is local to the parent.
    /// </summary>
    protected static SpriteRenderer Picture(GameObject parent, string name, float width, float height, Vector3 at = default)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.FromRecipe(new ArtRecipe { Width = (int)(width * 100), Height = (int)(height * 100) });
        return renderer;
    }

    protected void PlayOnStage(BaseLevel level) => PlayLevel(level, stage: BuildStage);

    /// <summary>
    /// Adds a 1 × 1 trigger target and appends its record to the level, starting from an empty list
    /// if there is none. Records stand in the order of the calls, and find hints take the first
    /// unfinished one, so call order decides which target is hinted.
    /// </summary>
    protected static T Target<T>(BaseLevel level, int id, Vector3 at) where T : BaseItemTarget
    {
        var go = new GameObject("Target" + id);
        go.Transform.SetParent(level.Transform, false);
        go.Transform.LocalPosition = at;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1, 1);
        box.IsTrigger = true;
        var target = go.AddComponent<T>();
        target.Box2D = box;
        target.Col2D = box;
        target.Col2ds = [box];
        var records = level.BaseItemTargetInfos ?? [];
        level.BaseItemTargetInfos = [.. records, new BaseItemTargetInfo { ID = id, BaseItemTarget = target, KeyLocalize_Hint = "", KeyLocalize = "" }];
        return target;
    }
}

/// <summary>Fitting the background between the bars, framing it, and panning a wide level.</summary>
public class StageFitTests : StageFixture
{
    /// <summary>
    /// The smaller of the two fits wins. For 10 × 5, the width gives 10.8 / 10 = 1.08. For 6 × 16,
    /// the width would give 1.8 and a height of 28.8, so the height decides: 11.5 / 16. The middle
    /// of the free height is 9.6 - 3.3 - 5.75 = 0.55 in world units, divided by the scale because
    /// the level sits inside the scaled holder. The no-scale case keeps that division while the
    /// holder stays at 1.
    /// </summary>
    public static TheoryData<string, float, float, LevelType, bool, float, float> Fits => new()
    {
        // case, background size, kind, no-scale flag → holder scale, level y in holder units
        { "wide: fills the width", 10, 5, LevelType.Normal, false, 1.08f, (9.6f - 5.75f - 3.3f) / 1.08f },
        { "tall: fills the free height", 6, 16, LevelType.Normal, false, 11.5f / 16, (9.6f - 5.75f - 3.3f) / (11.5f / 16) },
        { "river crossing: 120 canvas units more at the bottom", 6, 16, LevelType.AcrossTheRiver, false, 10.3f / 16, (9.6f - 5.15f - 3.3f) / (10.3f / 16) },
        { "no-scale: placed but not scaled", 6, 16, LevelType.Normal, true, 1f, (9.6f - 5.75f - 3.3f) / (11.5f / 16) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void TheBackground_IsFittedBetweenTheBars_AndFramed(string name, float w, float h, LevelType kind, bool noScale, float scale, float y)
    {
        var level = NewLevel(kind);
        level.IsNotScaleLevel = noScale;
        level.BG = Picture(level.GameObject, "BG", w, h);
        PlayOnStage(level);

        var holder = Scene.LevelParentTrans!;
        Assert.True(MathF.Abs(holder.LocalScale.X - scale) < 1e-3f, $"{name}: scale {holder.LocalScale.X}");
        Assert.True(MathF.Abs(level.Transform.LocalPosition.Y - y) < 1e-3f, $"{name}: y {level.Transform.LocalPosition.Y}");
        // The fit is put on the holder; the level's own scale must stay untouched.
        Assert.Equal(Vector3.One, level.Transform.LocalScale);
        // Half the picture plus half the 2-wide piece puts the piece's inner edge on the picture's
        // edge: a width of 10 gives centres at -6 and 6.
        Assert.Equal(-(w / 2 + 1), Scene.BL!.LocalPosition.X, 3);
        Assert.Equal(w / 2 + 1, Scene.BR!.LocalPosition.X, 3);
        Assert.Equal(y + h / 2 + 0.5f, Scene.BT!.LocalPosition.Y, 3);
        Assert.Equal(y - h / 2 - 0.5f, Scene.BB!.LocalPosition.Y, 3);
        // The checks below are in world units and assume the fitted scale, so they do not hold for
        // a level that was left unscaled.
        if (noScale) return;
        var shown = level.BG.Bounds;
        // The background's middle sits in the middle of the free height, and it touches either the sides or the bars.
        Assert.Equal(CamH / 2 - Top - (CamH - Top - Bottom - (kind == LevelType.AcrossTheRiver ? 1.2f : 0)) / 2, shown.Center.Y, 2);
        bool fillsWidth = MathF.Abs(shown.Size.X - CamW) < 1e-2f;
        // Compares proportions: 10 / 5 = 2 is wider than 10.8 / 11.5, about 0.94, and fills the
        // width, while 6 / 16 = 0.375 fills the height. The river crossing's smaller height gives
        // about 1.05, with the same outcome.
        Assert.Equal(w / h > CamW / 11.5f, fillsWidth);
    }

    [Fact]
    public void APlacesContinuationStrips_AreNeverCoveredByTheFrame()
    {
        var level = NewLevel();
        // Exactly the free area between the bars, so the scale is 1 and the strip sizes below can
        // be used as they are.
        level.BG = Picture(level.GameObject, "BG", 10.8f, 11.5f);
        Picture(level.BG.GameObject, GameScene.BleedTopName, 10.8f, 3.2f, new Vector3(0, 5.75f, 0));
        Picture(level.BG.GameObject, GameScene.BleedBottomName, 10.8f, 2f, new Vector3(0, -5.75f, 0));
        PlayOnStage(level);

        // The expected edge is the strip's position plus its full height, 5.75 + 3.2 = 8.95 above
        // the level, and the piece's centre lies another 0.5 out.
        float y = level.Transform.LocalPosition.Y;
        // The frame's inner edges start where the strips end, not at the core's edges.
        Assert.Equal(y + 5.75f + 3.2f + 0.5f, Scene.BT!.LocalPosition.Y, 3);
        Assert.Equal(y - 5.75f - 2f - 0.5f, Scene.BB!.LocalPosition.Y, 3);
    }

    [Fact]
    public void NoBackground_NothingIsFitted()
    {
        var level = NewLevel();
        // An offset other than zero, so that any placement by the stage would show.
        level.Transform.LocalPosition = new Vector3(0.5f, 0.25f, 0);
        PlayOnStage(level);
        Assert.Equal(Vector3.One, Scene.LevelParentTrans!.LocalScale);
        Assert.Equal(new Vector3(0.5f, 0.25f, 0), level.Transform.LocalPosition);
    }

    /// <summary>
    /// A level that may pan: BG, 10 wide, sets the scale of 1.08, and BGBig, 20 wide, sets how far
    /// it can move.
    /// </summary>
    private BaseLevel WideLevel()
    {
        var level = NewLevel();
        level.IsLevelMove = true;
        level.BG = Picture(level.GameObject, "BG", 10, 5);
        level.BGBig = Picture(level.GameObject, "BGBig", 20, 5);
        PlayOnStage(level);
        return level;
    }

    [Fact]
    public void AWideLevel_StartsAtItsLeftLimit_AndPansOnlyItsXWithinTheLimits()
    {
        var level = WideLevel();
        float limit = Scene.TSizeObject;
        // (20 - 10) × 1.08 / 2 = 5.4 to either side of the middle.
        Assert.Equal(5.4f, limit, 3); // half the difference of the widths once scaled by 1.08
        Assert.Equal(-limit, level.Transform.Position.X, 3);
        float y = level.Transform.Position.Y;

        var centre = ScreenOf(level.BGBig!.Transform.Position);
        // The drag is diagonal on purpose: x must follow it while y stays where the fit put it.
        H.Drag(centre, centre + new Vector2(200, 150), steps: 10);
        Assert.True(level.Transform.Position.X > -limit + 1f, $"panned to {level.Transform.Position.X}");
        Assert.Equal(y, level.Transform.Position.Y, 3);
        // Far longer than the level can move, so the level has to stop at its right limit.
        H.Drag(centre, centre + new Vector2(5000, 0), steps: 10);
        Assert.Equal(limit, level.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData("outside the wide background")]
    [InlineData("while an object is dragged")]
    public void AWideLevel_DoesNotPan(string when)
    {
        var level = WideLevel();
        float start = level.Transform.Position.X;
        var from = ScreenOf(level.BGBig!.Transform.Position);
        // The wide background is 5 × 1.08 = 5.4 high, or 2.7 from middle to edge, so a point 4
        // units above its middle lies outside.
        if (when == "outside the wide background") from = ScreenOf(level.BGBig.Transform.Position + new Vector3(0, 4f, 0));
        else Play.isDragingObject = true;
        H.Drag(from, from + new Vector2(300, 0));
        Assert.Equal(start, level.Transform.Position.X, 3);
    }
}

/// <summary>Wrong marks of missed taps, the star burst of a correct tap, and the haptics that go with them.</summary>
public class StageTapTests : StageFixture
{
    private int _wrongEvents;

    /// <summary>
    /// Places two targets, so that finishing the first leaves the level running, and starts
    /// counting wrong-mark events once the level is on the stage.
    /// </summary>
    private (BaseLevel Level, ItemTargetTapFade Coin) FindLevel(LevelType kind = LevelType.FindItem)
    {
        var level = NewLevel(kind);
        var coin = Target<ItemTargetTapFade>(level, 0, new Vector3(2, 2, 0));
        Target<ItemTargetTapFade>(level, 1, new Vector3(-2, 2, 0));
        PlayOnStage(level);
        EventDispatcher.Instance.RegisterListener(EventID.SHOWWRONG, this, () => _wrongEvents++);
        return (level, coin);
    }

    /// <summary>
    /// The history may already hold plays from the level's start, so tests compare the counts
    /// before and after a tap.
    /// </summary>
    private int Sounds(string clip) => H.Engine.Audio.History.Count(v => v.Clip.Name == clip);

    /// <summary>
    /// Haptics are observed through the line they write to the info log, matched as a whole.
    /// </summary>
    private int Haptic(string line) => H.LogLines(LogLevel.Info).Count(l => l == line);

    /// <summary>
    /// Screen point of a spot without a target: both stand at y = 2, this one is at y = -3.
    /// </summary>
    private Vector2 Empty => ScreenOf(new Vector3(0, -3, 0));

    [Fact]
    public void AMissInAFindLevel_ShowsAWrongMark_WithTheWrongSound_TheEventAndAFailureHaptic()
    {
        FindLevel();
        int sounds = Sounds("wrong");
        H.Tap(Empty);

        Assert.Equal(1, _wrongEvents);
        Assert.Equal(sounds + 1, Sounds("wrong"));
        Assert.Equal(1, Haptic(Haptics.FailureLine));
        var mark = Assert.Single(Scene.Wrongs, w => w.IsUsing);
        Assert.Equal(0, mark.Transform.Position.X, 1);
        Assert.True(mark.Transform.Position.Y > -3f, "the mark stands a little above the touch");
        RunFor(0.6f);
        Assert.False(mark.IsUsing);
        // A finished mark is not destroyed: it is parked off to the side and can be used again.
        Assert.Equal(new Vector3(GameScene.ParkedAt, GameScene.ParkedAt, 0), mark.Transform.Position);
    }

    [Fact]
    public void FourMissesWithinHalfASecond_GrowThePoolToFour_AndThePoolKeepsTheFourth()
    {
        FindLevel();
        Assert.Equal(3, Scene.Wrongs.Count);
        // The taps follow so closely that the three marks made at the start are still in use at
        // the fourth, which forces a new one.
        for (int i = 0; i < 4; i++) H.Tap(Empty);
        Assert.Equal(4, Scene.Wrongs.Count);
        Assert.Equal(4, Scene.Wrongs.Count(w => w.IsUsing));
        RunFor(1f);
        Assert.Equal(4, Scene.Wrongs.Count);
        // Marks stay children of the pool object after use, so the enlarged pool is kept.
        Assert.Equal(4, Scene.WrongPoll!.Transform.ChildCount);
    }

    [Fact]
    public void ATapOnAHudButton_ShowsNoWrongMark()
    {
        FindLevel();
        var canvas = new GameObject("Hud canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var button = new GameObject("Button");
        button.Transform.SetParent(canvas.Transform, false);
        button.AddComponent<RectTransform>().SizeDelta = new Vector2(300, 300);
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        H.Step();
        var centre = new Vector2(H.Engine.Screen.Width, H.Engine.Screen.Height) / 2;
        // Guards the test itself: if the button did not cover the centre, the tap below would not
        // be testing a HUD tap.
        Assert.True(H.Engine.UI.IsPointerOverUI(centre));

        H.Tap(centre);

        Assert.Equal(0, _wrongEvents);
        Assert.DoesNotContain(Scene.Wrongs, w => w.IsUsing);
    }

    [Fact]
    public void ACorrectTap_PlaysTheCorrectSound_ASuccessHaptic_AndTheStarBurstThere_WithNoWrongMark()
    {
        var (_, coin) = FindLevel();
        int sounds = Sounds("correct_1");
        H.Tap(ScreenOf(coin.Transform.Position));

        Assert.True(coin.IsActive);
        Assert.Equal(0, _wrongEvents);
        Assert.Equal(sounds + 1, Sounds("correct_1"));
        Assert.Equal(1, Haptic(Haptics.SuccessLine));
        var star = Assert.Single(Scene.StarParticles, s => s.ActiveSelf);
        // The burst takes the target's x and y but has its own z of -1.
        Assert.Equal(new Vector3(2, 2, -1), star.Transform.Position);
        Assert.True(star.GetComponent<ParticleBurst>()!.IsPlaying);
        RunFor(1f);
        Assert.False(star.ActiveSelf, "the burst switches itself off once played");
    }

    [Fact]
    public void WithVibrationOff_NoHapticIsGiven()
    {
        var (_, coin) = FindLevel();
        Root.UseProfile.OnVibration = false;
        // One hit and one miss, so both kinds of haptic have their chance to appear in the log.
        H.Tap(ScreenOf(coin.Transform.Position));
        H.Tap(Empty);
        Assert.Equal(0, Haptic(Haptics.SuccessLine) + Haptic(Haptics.FailureLine));
        // The miss was still handled as a miss; the setting silences the haptics alone.
        Assert.Equal(1, _wrongEvents);
    }

    [Theory]
    [InlineData(LevelType.Normal)]
    [InlineData(LevelType.CountItem)]
    public void OtherKinds_ShowNoMarkForAMiss(LevelType kind)
    {
        // Same targets and same empty spot as in the find level, so the level's kind is the one
        // difference.
        FindLevel(kind);
        H.Tap(Empty);
        Assert.Equal(0, _wrongEvents);
    }
}
