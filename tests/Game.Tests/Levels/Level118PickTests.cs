/*
 * Drives Level_118 through its public pick methods on a skeleton built in memory, then reads back
 * the win count and which slots still hold a picture. The constructor loads the scene, spawns the
 * level and hands it a girl whose slots all start filled, so an empty slot shows that something
 * cleared it. Pick turns the words of the test data into level calls, and Shown turns the
 * skeleton's state into one string to compare. The last two tests leave the outfit aside and check
 * when the option pairs slide and how a popup holds them. xUnit builds a new instance for each
 * case, so no pick carries over.
 */
using System.Text;
using Borvex;
using Engine;
using Engine.Animation;

namespace Game.Tests.Levels;

/// <summary>The outing's picks on a fixture woman carrying every slot they name: what counts, what wins, what she wears.</summary>
public sealed class Level118PickTests : IDisposable
{
    /// <summary>
    /// Each name becomes both a slot and the one attachment in it, so GetAttachmentName gives back
    /// the slot's own name while it is filled and null once it is cleared.
    /// </summary>
    private static readonly string[] SlotNames =
    [
        "nv_vo_beo_chan", "nv_vo_beo_quan_ao", "nv_vo_beo", "nv_vo_gay_chan", "nv_vo_gay_quan_ao", "nv_vo_gay",
        "nv_vo_beo_vay_dai_1", "nv_vo_beo_vay_ngan_1", "nv_vo_gay_vay_dai_1", "nv_vo_gay_vay_ngan_1",
        "mo_hoi_1", "mo_hoi_2", "nuoc", "nv_vo_mieng_4", "nv_vo_mieng_3", "nv_vo_mieng_1", "nv_vo_mat_3", "nv_vo_mat_2",
        "nv_vo_mat_1", "nv_vo_dep_1", "nv_vo_dep_2", "nv_vo_giay_den_1", "nv_vo_giay_den_2", "nv_vo_giay_tim_1",
        "nv_vo_giay_tim_2", "ta_vay_sau", "tai_tho", "nv_vo_toc_ngan", "nv_vo_toc_dai_1", "nv_vo_toc_ngan_1",
        "vong_kim_cuong", "vong_xich", "nv_vo_khoc", "quan_tat",
    ];

    private readonly GameHarness _h = new();
    private readonly Level_118 _level;

    public Level118PickTests()
    {
        _h.LoadScene("Main");
        _level = _h.Spawn("Level_118").AddComponent<Level_118>();
        var girl = _h.Spawn("Girl", _level.Transform).AddComponent<SkeletonAnimation>();
        girl.SkeletonData = Woman();
        _level.GirlAnim = girl;
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Writes the skeleton as JSON text and reads it through SkeletonJson, so the tests need no
    /// asset on disk. The pictures are the same plain box, because the tests look at attachment
    /// names and not at what is drawn.
    /// </summary>
    private static SkeletonData Woman()
    {
        const string box = """{ "recipe": { "width": 10, "height": 10, "shapes": [ { "kind": "Rectangle", "width": 10, "height": 10 } ] } }""";
        // Every slot starts showing its own picture, as a dressed skeleton's setup pose does.
        var slots = string.Join(",", SlotNames.Select(s => $$"""{ "name": "{{s}}", "bone": "root", "attachment": "{{s}}" }"""));
        // With two dollar signs only double braces are filled in, and single braces stay as JSON.
        // The space after the opening quotes keeps the name's own quote from being read as part of
        // the delimiter.
        var attachments = string.Join(",", SlotNames.Select(s => $$""" "{{s}}": { "{{s}}": {{box}} }"""));
        var json = $$"""{ "bones": [ { "name": "root" } ], "slots": [ {{slots}} ], "skins": [ { "name": "default", "attachments": { {{attachments}} } } ] }""";
        return SkeletonJson.Read(new MemoryStream(Encoding.UTF8.GetBytes(json)), "woman", "woman.json");
    }

    private void Pick(string pick)
    {
        // An unknown word throws, so a misspelt pick in the test data fails loudly instead of
        // quietly lowering the count.
        switch (pick)
        {
            case "Salad": _level.Salad(); break;
            case "GaRan": _level.GaRan(); break;
            case "QuatDien": _level.QuatDien(); break;
            case "Nuocda": _level.Nuocda(); break;
            case "TrangDiemNhat": _level.TrangDiemNhat(); break;
            case "TrangDiemDam": _level.TrangDiemDam(); break;
            case "GiayDen": _level.GiayDen(); break;
            case "GiayTim": _level.GiayTim(); break;
            case "AoDai": _level.AoDai(); break;
            case "AoNgan": _level.AoNgan(); break;
            case "TocDai": _level.ThayToc(true); break;
            case "TocNgan": _level.ThayToc(false); break;
            case "VongKimCuong": _level.VongKimCuong(); break;
            case "VongXich": _level.VongXich(); break;
            case "Step": _level.Step(); break;
            default: throw new ArgumentException(pick);
        }
    }

    [Theory]
    // The seven right picks and the last pair's step: eight counted, won.
    [InlineData("Salad QuatDien TrangDiemNhat GiayDen AoDai TocDai VongKimCuong Step", 8, true)]
    // One wrong pick, the shoes: seven counted, lost.
    [InlineData("Salad QuatDien TrangDiemNhat GiayTim AoDai TocDai VongKimCuong Step", 7, false)]
    [InlineData("GaRan QuatDien TrangDiemNhat GiayDen AoDai TocDai VongKimCuong Step", 7, false)]
    [InlineData("Salad QuatDien TrangDiemNhat GiayDen AoDai TocDai VongXich Step", 7, false)]
    // Every wrong pick: only the step counts.
    [InlineData("GaRan Nuocda TrangDiemDam GiayTim AoNgan TocNgan VongXich Step", 1, false)]
    // The last pair slid by unpicked: no step, so seven right picks are not enough.
    [InlineData("Salad QuatDien TrangDiemNhat GiayDen AoDai TocDai", 6, false)]
    public void OnlyEightCountedPicks_Win(string picks, int counted, bool won)
    {
        // The picks run from left to right on one level. Swapping Salad for GaRan, for example,
        // takes the count from 8 to 7 and the win with it. Count and flag are compared as one
        // pair, so a failure shows both.
        foreach (var pick in picks.Split(' ')) Pick(pick);
        Assert.Equal((counted, won), (_level.currentWin, _level.IsWon));
    }

    /// <summary>
    /// Joins the filled slots in the order of the arguments, not of the skeleton, so an expected
    /// string must list its names in the order the call asks for them. It is empty when none of
    /// them is filled.
    /// </summary>
    private string Shown(params string[] slots) =>
        string.Join(" ", slots.Where(s => _level.GirlAnim!.GetAttachmentName(s) != null));

    [Theory]
    [InlineData("Salad", "AoDai", "ta_vay_sau nv_vo_gay_vay_dai_1 nv_vo_gay")]
    [InlineData("Salad", "AoNgan", "tai_tho nv_vo_gay_vay_ngan_1 nv_vo_gay")]
    [InlineData("GaRan", "AoDai", "ta_vay_sau nv_vo_beo_vay_dai_1 nv_vo_beo")]
    [InlineData("GaRan", "AoNgan", "tai_tho nv_vo_beo_vay_ngan_1 nv_vo_beo")]
    [InlineData("", "AoDai", "ta_vay_sau nv_vo_beo")]
    [InlineData("", "AoNgan", "tai_tho nv_vo_beo")]
    public void TheDress_FitsTheBodyTheFoodChose(string food, string dress, string shown)
    {
        // The dress slots start filled, so the default look has to empty them first; otherwise a
        // dress would seem worn before it was picked.
        _level.SetAnimDefault();
        // The four body slots are emptied and three are filled again, which leaves only nv_vo_gay
        // empty. When a Salad row then finds it filled, the picks must have done it.
        foreach (var body in new[] { "nv_vo_beo", "nv_vo_beo_quan_ao", "nv_vo_gay", "nv_vo_gay_quan_ao" }) _level.GirlAnim!.ClearSlot(body);
        _level.GirlAnim!.SetAttachment("nv_vo_beo", "nv_vo_beo");
        _level.GirlAnim.SetAttachment("nv_vo_beo_quan_ao", "nv_vo_beo_quan_ao");
        _level.GirlAnim.SetAttachment("nv_vo_gay_quan_ao", "nv_vo_gay_quan_ao");
        // Both flags are dropped after the default look is set, so a row without food reaches the
        // dress pick with no body chosen. Such a row expects no fitted dress slot, only ta_vay_sau
        // or tai_tho beside nv_vo_beo.
        _level.beo = _level.gay = false;
        if (food.Length > 0) Pick(food);
        Pick(dress);

        Assert.Equal(shown, Shown("ta_vay_sau", "tai_tho", "nv_vo_beo_vay_dai_1", "nv_vo_beo_vay_ngan_1", "nv_vo_gay_vay_dai_1",
            "nv_vo_gay_vay_ngan_1", "nv_vo_beo", "nv_vo_gay"));
        // The everyday clothes of the body that was dressed are gone.
        if (food == "Salad") Assert.Null(_level.GirlAnim.GetAttachmentName("nv_vo_gay_quan_ao"));
        if (food == "GaRan") Assert.Null(_level.GirlAnim.GetAttachmentName("nv_vo_beo_quan_ao"));
        // With no food picked neither body is dressed, so the everyday clothes have to stay.
        if (food == "") Assert.NotNull(_level.GirlAnim.GetAttachmentName("nv_vo_beo_quan_ao"));
    }

    [Fact]
    public void Cooling_ClearsEverySweatSlot_AndTheShoesTakeOffTheSandals()
    {
        // The sweat slots are filled from the setup pose, so finding them empty shows that this
        // one call cleared both.
        _level.Nuocda();
        Assert.Equal("nuoc", Shown("nuoc", "mo_hoi_1", "mo_hoi_2"));
        _level.GiayDen();
        Assert.Equal("nv_vo_giay_den_1 nv_vo_giay_den_2", Shown("nv_vo_dep_1", "nv_vo_dep_2", "nv_vo_giay_den_1", "nv_vo_giay_den_2"));
    }

    [Fact]
    public void TheDefaultLook_EmptiesTheOutfitSlotsByName_AndLeavesTheRest()
    {
        _level.SetAnimDefault();
        // Of the ten slots asked about, three keep their picture; the other seven were filled
        // before the call and must now be empty.
        Assert.Equal("nv_vo_beo nv_vo_dep_1 mo_hoi_1", Shown("nv_vo_beo", "nv_vo_gay", "nv_vo_giay_den_1", "quan_tat", "nv_vo_beo_vay_dai_1",
            "vong_xich", "tai_tho", "nv_vo_khoc", "nv_vo_dep_1", "mo_hoi_1"));
    }

    [Fact]
    public void TheSlide_DoesNothing_OnceEveryPairHasGoneBy()
    {
        var optA = _h.Spawn("OptA", _level.Transform);
        var optB = _h.Spawn("OptB", _level.Transform);
        _h.Spawn("A0", optA.Transform);
        _h.Spawn("B0", optB.Transform);
        _level.OptA = optA;
        _level.OptB = optB;
        // One transform serves as all four marks, since this test asks only whether a slide starts
        // and not where it goes.
        _level.Start_1 = _level.Start_2 = _level.End_1 = _level.End_2 = _h.Spawn("mark").Transform;
        // Each side has a single child, so 0 is the only valid step and 1 is already past the last
        // pair.
        _level.currentStep = 1;
        _level.OptionMove();
        Assert.Null(_level.moveA);
        // The same objects do slide at step 0, which shows that the null above came from the step
        // and not from missing wiring.
        _level.currentStep = 0;
        _level.OptionMove();
        Assert.NotNull(_level.moveA);
    }

    [Fact]
    public void TheSlide_StandsStillUnderAPopup_AndResumesWhereItStopped()
    {
        var play = _h.Spawn("Gameplay").AddComponent<GameplayController>();
        var optA = _h.Spawn("OptA", _level.Transform);
        var optB = _h.Spawn("OptB", _level.Transform);
        _h.Spawn("A0", optA.Transform);
        _h.Spawn("B0", optB.Transform);
        _level.OptA = optA;
        _level.OptB = optB;
        _level.Start_1 = _level.Start_2 = _h.Spawn("start").Transform;
        var end = _h.Spawn("end").Transform;
        // The slide runs from x 0 to x -8. It takes 8 seconds, so after 4 seconds the squared
        // easing gives 0.5 * 0.5 * -8 = -2, the middle of the range checked below.
        end.Position = new System.Numerics.Vector3(-8, 0, 0);
        _level.End_1 = _level.End_2 = end;

        _level.OptionMove();
        _h.RunFor(4f);
        float atPopup = optA.Transform.Position.X;
        Assert.InRange(atPopup, -3f, -1f); // InQuad: a quarter of the way at half time
        play.IsPopupShowing = true;
        // Three seconds pass under the popup and must not count towards the slide.
        _h.RunFor(3f);
        Assert.Equal(atPopup, optA.Transform.Position.X, 0.05f);
        play.IsPopupShowing = false;
        _h.RunFor(0.2f);
        // The slide has now run for 4 + 0.2 + 3.7 = 7.9 seconds, which puts it near -7.8 with the
        // step still 0. Had the popup's 3 seconds counted, it would be over and the step already
        // 1.
        _h.RunFor(3.7f);
        Assert.True(optA.Transform.Position.X < -6f, $"{optA.Transform.Position.X}");
        Assert.Equal(0, _level.currentStep);
        // Half a second more passes the 8 second mark, and only the end of the slide moves the
        // step on.
        _h.RunFor(0.5f);
        Assert.Equal(1, _level.currentStep);
    }
}
