using Borvex;
using Borvex.LevelRunner;
using Engine;

namespace Levels.Tests;

/// <summary>The dinner with the in-laws played by its scripts: what each pick puts on her, the count, and how it ends.</summary>
public class Level118Tests
{
    private const string Key = "Level_118";

    private static LevelRunResult Play(LevelApp app, string script, Action<int, SolutionStep?>? afterStep = null) =>
        new LevelRunner(app.H.Engine) { AfterStep = afterStep }.Run(SolutionScript.Load(Path.Combine(SolutionScripts.DefaultRoot, Key, script + ".json")));

    private static readonly string[] Worn =
    [
        "nv_vo_beo", "nv_vo_gay", "nv_vo_beo_quan_ao", "nv_vo_gay_quan_ao", "nv_vo_gay_vay_dai_1", "ta_vay_sau", "mo_hoi_1", "nv_vo_mat_1",
        "nv_vo_mieng_4", "nv_vo_dep_1", "nv_vo_giay_den_1", "nv_vo_giay_tim_2", "nv_vo_toc_ngan", "nv_vo_toc_dai_1", "vong_kim_cuong", "nv_vo_khoc",
    ];

    [Theory]
    [InlineData("win", 8, "nv_vo_gay nv_vo_gay_vay_dai_1 ta_vay_sau nv_vo_mat_1 nv_vo_giay_den_1 nv_vo_toc_dai_1 vong_kim_cuong")]
    // One wrong pick, the purple slippers: seven counted, and she weeps.
    [InlineData("lose-wrong-shoes", 7, "nv_vo_gay nv_vo_gay_vay_dai_1 ta_vay_sau nv_vo_mat_1 nv_vo_giay_tim_2 nv_vo_toc_dai_1 vong_kim_cuong nv_vo_khoc")]
    public void EachPick_DressesHer_AndOnlyEightCountedPicksWin(string script, int counted, string worn)
    {
        using var app = new LevelApp();
        Level_118? level = null;
        var result = Play(app, script, (_, step) =>
        {
            level ??= GameplayController.Instance?.currentLevel as Level_118;
            if (step?.Do != "tap" || level == null) return;
            // A pick takes the whole pair away, so no card of it can be tapped (and counted) twice.
            int pair = level.currentStep;
            Assert.False(level.OptA!.Transform.GetChild(pair).GameObject.ActiveSelf, $"pair {pair}'s option A after the pick");
            Assert.False(level.OptB!.Transform.GetChild(pair).GameObject.ActiveSelf, $"pair {pair}'s option B after the pick");
        });

        Assert.True(result.Passed, result.Failure);
        Assert.NotNull(level);
        Assert.Equal(counted, level.currentWin);
        Assert.Equal(worn, string.Join(' ', Worn.Where(slot => level.GirlAnim!.GetAttachmentName(slot) != null)));
        // The ending stopped the slide: the seventh pick was the last pair on screen.
        Assert.Null(level.moveA);
        Assert.Equal(6, level.currentStep);
        Assert.Equal(level.End!.Transform, level.GirlAnim!.Transform.Parent);
    }

    [Fact]
    public void TheCards_ComeInTurn_AndTheRightOneChangesRows()
    {
        using var app = new LevelApp();
        var rowsOfA = new List<string>();
        var result = Play(app, "win", (_, step) =>
        {
            if (step?.Do != "wait" || GameplayController.Instance?.currentLevel is not Level_118 { currentScene: 1 } level) return;
            int pair = level.currentStep;
            var a = level.OptA!.Transform.GetChild(pair);
            var b = level.OptB!.Transform.GetChild(pair);
            // Only the pair on screen shows, A and B on different rows, each card well inside the stage.
            for (int i = 0; i < Level_118.Pairs; i++)
                Assert.Equal(i == pair, level.OptA.Transform.GetChild(i).GameObject.ActiveInHierarchy);
            Assert.True(a.GameObject.ActiveInHierarchy && b.GameObject.ActiveInHierarchy, $"pair {pair} is not on screen when it is tapped");
            Assert.InRange(a.Position.X, -4f, 4f);
            Assert.InRange(b.Position.X, -4f, 4f);
            rowsOfA.Add(a.Position.Y > b.Position.Y ? "top" : "low");
        });

        Assert.True(result.Passed, result.Failure);
        Assert.Equal(["top", "low", "top", "low", "low", "top", "low"], rowsOfA);
    }

    /// <summary>Every slot a pick shows, each with the picture of its own name, and every slot a pick empties.</summary>
    private static readonly string[] PickedSlots =
    [
        "nv_vo_gay_chan", "nv_vo_gay_quan_ao", "nv_vo_gay", "nuoc", "nv_vo_mat_1", "nv_vo_mieng_1", "nv_vo_mat_2", "nv_vo_mieng_3",
        "nv_vo_giay_den_1", "nv_vo_giay_den_2", "nv_vo_giay_tim_1", "nv_vo_giay_tim_2", "ta_vay_sau", "nv_vo_beo_vay_dai_1",
        "nv_vo_gay_vay_dai_1", "tai_tho", "nv_vo_beo_vay_ngan_1", "nv_vo_gay_vay_ngan_1", "nv_vo_toc_dai_1", "nv_vo_toc_ngan_1",
        "vong_kim_cuong", "vong_xich", "nv_vo_khoc",
        "nv_vo_beo_chan", "nv_vo_beo_quan_ao", "nv_vo_beo", "nv_vo_mieng_4", "nv_vo_mat_3", "nv_vo_dep_1", "nv_vo_dep_2", "nv_vo_toc_ngan",
    ];

    [Fact]
    public void TheWoman_CarriesEveryPictureThePicksPutOn()
    {
        using var app = new LevelApp();
        var result = Play(app, "lose-wrong-shoes");
        Assert.True(result.Passed, result.Failure);

        var level = Assert.IsType<Level_118>(GameplayController.Instance!.currentLevel);
        var skeleton = level.GirlAnim!.Skeleton;
        var missing = PickedSlots.Where(slot => !skeleton.SetAttachment(slot, slot)).ToList();
        Assert.True(missing.Count == 0, $"no picture for {string.Join(", ", missing)}");
        Assert.NotEmpty(level.GirlAnim.FindSlotsContaining("mo_hoi"));
        // The first scene's woman is the same one, at home.
        Assert.Equal(skeleton.Data.Name, level.GirlAnim2!.Skeleton.Data.Name);
    }
}
