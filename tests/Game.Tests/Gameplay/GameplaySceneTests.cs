using System.Numerics;
using Borvex;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Shell;
using StaticResource;
using TestKit;

namespace Game.Tests.Gameplay;

/// <summary>The authored gameplay scene on the real road: catalogue record, bundle, "GameplayScene", the level started.</summary>
public sealed class GameplaySceneTests : AppRoadFixture
{
    public GameplaySceneTests() => App.Boot();


    [Fact]
    public void TheFirstLevel_StartsOnTheStage_WithTheHudShowingItsNumberTitleAndFullTime()
    {
        Settle(() => App.IsActive(SceneName.HOME_SCENE) && !App.Root.IsLoadingCanvas, 10f);
        var ads = App.Root.GameObject.AddComponent<HeldAds>();
        App.Root.AdmobAds = ads;
        // The only level of the pack, so it has no skip; the shipped pack grows as levels are authored.
        App.Root.LevelDataController.normalData.levels = [App.Root.LevelDataController.Levels(LevelMode.NORMAL)[0]];

        App.Root.PlayLevelByShowId(1, LevelMode.NORMAL);
        Settle(() => ads.PendingClose != null || App.IsActive(SceneName.GAME_PLAY_SCENE), 10f);
        ads.CloseAd();
        Settle(() => GameplayController.Instance is { isPlayingGame: true }, 2f);

        var play = GameplayController.Instance!;
        var hud = play.UIGameplayController!;
        Assert.Same(play, ItemTargetPlay.Current);
        Assert.NotNull(play.currentLevel);
        Assert.Same(play.GameScene!.LevelParentTrans, play.currentLevel.Transform.Parent);
        Assert.Same(play.currentLevel, play.GameScene.LevelCurrent);
        Assert.Equal(("Level 1", "Good morning, everyone!", "180"), (hud.LevelText!.Value, hud.LevelTitle!.Value, hud.CountDownTimeLevelText!.Value));
        Assert.StartsWith("0/", hud.StepLevelText!.Value);
        bool last = App.Root.LevelDataController.GetShowIDLevelMax(LevelMode.NORMAL) <= 1;
        Assert.Equal(!last, hud.SkipButton!.GameObject.ActiveSelf);
        Assert.True(hud.TopBG!.ActiveSelf);
        H.RunFor(1.01f);
        Assert.Equal("179", hud.CountDownTimeLevelText.Value);
    }

    [Fact]
    public void ALevelOutsideTheCatalogue_ShowsAsATestLevelUnderItsContentKey()
    {
        PlayPastTheStartAd(OutsideLevel.Record("test_three_targets"));

        var hud = GameplayController.Instance!.UIGameplayController!;
        Assert.Equal(("Test level", "test_three_targets"), (hud.LevelText!.Value, hud.LevelTitle!.Value));
        Assert.False(hud.ProgressBrainObject!.ActiveSelf, "no brain progress outside the brain mode");
        Assert.NotNull(GameplayController.Instance.ReviewInAppController);
    }
}

/// <summary>
/// The authored HUD's bars leave the stage a band of 1340 canvas units at the 1080 × 1920 reference, into which a
/// background core of 10.8 × 13.4 world units fits at scale 1 on a 9:16 screen; the play buttons stay big enough to
/// touch and the speech bubble keeps clear of them.
/// </summary>
public sealed class StageBandTests : AppRoadFixture
{
    private GameplayController PlayAt(int width, int height)
    {
        H.Engine.Screen.Width = width;
        H.Engine.Screen.Height = height;
        App.Boot();
        return PlayPastTheStartAd(OutsideLevel.Record("test_three_targets"));
    }

    /// <summary>A piece's rectangle on the screen, in pixels from the bottom left: min x, min y, max x, max y.</summary>
    private Vector4 ScreenRect(GameObject piece)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        ((RectTransform)piece.Transform).GetWorldCorners(c);
        var screen = H.Engine.Screen;
        return new(c[0].X + screen.Width / 2f, c[0].Y + screen.Height / 2f, c[2].X + screen.Width / 2f, c[2].Y + screen.Height / 2f);
    }

    public static TheoryData<int, int, float> Screens => new()
    {
        // screen → the holder's scale: 1 on 9:16; a taller phone's camera shows less width, and the core fills it
        { 540, 960, 1f },
        { 1080, 1920, 1f },
        { 1080, 2400, 0.8f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheCore_FillsTheWidth_InTheBandBetweenTheBars(int width, int height, float scale)
    {
        var play = PlayAt(width, height);
        var stage = play.GameScene!;
        var core = new GameObject("Core");
        core.Transform.SetParent(stage.LevelParentTrans!, false);
        var level = core.AddComponent<BaseLevel>();
        var bg = new GameObject("BG");
        bg.Transform.SetParent(core.Transform, false);
        level.BG = bg.AddComponent<SpriteRenderer>();
        level.BG.Sprite = Sprite.FromRecipe(new ArtRecipe { Width = 1080, Height = 1340 });
        stage.Init(level);

        Assert.Equal(scale, stage.LevelParentTrans!.LocalScale.X, 3);
        var camera = Camera.Main!;
        float pxPerUnit = camera.PixelsPerWorldUnit;
        var shown = level.BG.Bounds;
        Assert.Equal(2f * camera.OrthographicSize * camera.Aspect, shown.Size.X, 2);
        // The band between the bars on the screen, and the core centred in it (filling it on 9:16).
        float bandTop = ScreenRect(stage.TopRect!.GameObject).Y;
        float bandBottom = ScreenRect(stage.BotRect!.GameObject).W;
        float coreTop = height / 2f + (shown.Max.Y - camera.Transform.Position.Y) * pxPerUnit;
        float coreBottom = height / 2f + (shown.Min.Y - camera.Transform.Position.Y) * pxPerUnit;
        Assert.Equal((bandTop + bandBottom) / 2, (coreTop + coreBottom) / 2, 0);
        Assert.True(coreTop <= bandTop + 0.5f && coreBottom >= bandBottom - 0.5f, $"core {coreBottom}..{coreTop} outside the band {bandBottom}..{bandTop}");
        if (scale == 1f) Assert.Equal(bandTop - bandBottom, coreTop - coreBottom, 0);
    }

    [Fact]
    public void AtHalfSize_TheBarsTakeAtMost22PercentOfTheHeight_AndTheButtonsAreBigEnoughToTouch()
    {
        var hud = PlayAt(540, 960).UIGameplayController!;
        var stage = GameplayController.Instance!.GameScene!;
        var top = ScreenRect(stage.TopRect!.GameObject);
        var row = ScreenRect(stage.BotRect!.GameObject);
        Assert.Equal((115f, 91f, 84f), (MathF.Round(top.W - top.Y), MathF.Round(row.W - row.Y), MathF.Round(row.Y)));
        Assert.True((top.W - top.Y + row.W - row.Y) / 960f <= 0.22f);
        foreach (var button in new[] { hud.PauseButton!.GameObject, hud.CoinButton1!.GameObject, hud.HintButton!.GameObject, hud.SkipButton!.GameObject })
        {
            var r = ScreenRect(button);
            Assert.True(MathF.Min(r.Z - r.X, r.W - r.Y) >= 48f, $"{button.Name} is {r.Z - r.X} x {r.W - r.Y} px");
            Assert.True(r.X >= 0 && r.Z <= 540 && r.Y >= 0 && r.W <= 960, $"{button.Name} leaves the screen: {r}");
        }
    }

    public static TheoryData<int, int> SpeechScreens => new() { { 540, 960 }, { 1080, 2400 } };

    /// <summary>The bubble lies over the stage's lowest strip: whole on the screen, under no bar and over no button.</summary>
    [Theory]
    [MemberData(nameof(SpeechScreens))]
    public void TheSpeechBubble_LiesOverTheStagesLowestStrip_ClearOfTheButtons(int width, int height)
    {
        var hud = PlayAt(width, height).UIGameplayController!;
        var stage = GameplayController.Instance!.GameScene!;
        hud.ShowSpeechUI("Plain rice, a fine meal. Thank you, it smells so very good today!", 30f);
        H.Step();
        var bubble = ScreenRect(hud.SpeechObject!);
        float bandBottom = ScreenRect(stage.BotRect!.GameObject).W;
        float canvasUnit = height / stage.CanvasRect!.Size.Y;
        Assert.True(bubble.X >= 0 && bubble.Z <= width, $"bubble {bubble} leaves the screen");
        Assert.True(bubble.Y >= bandBottom && bubble.W <= bandBottom + 130f * canvasUnit + 0.5f, $"bubble {bubble} is not in the stage's lowest 130 units above {bandBottom}");
        foreach (var button in new[] { hud.HintButton!.GameObject, hud.SkipButton!.GameObject })
        {
            var r = ScreenRect(button);
            Assert.True(r.W <= bubble.Y || r.Y >= bubble.W || r.Z <= bubble.X || r.X >= bubble.Z, $"the bubble {bubble} overlaps {button.Name} {r}");
        }
        Assert.True(hud.SpeechText!.PreferredHeight <= ((RectTransform)hud.SpeechText.Transform).Size.Y, "two lines fit the bubble");
    }
}
