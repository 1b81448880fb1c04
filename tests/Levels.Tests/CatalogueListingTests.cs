/*
 * Replaces the loaded catalogue with a few hand-made records and checks the line listed for each.
 * The listing has to go on past a bundle that is missing or unreadable, giving the reason in place
 * of the controller type.
 */
using Borvex;
using Borvex.LevelRunner;
using StaticResource;

namespace Levels.Tests;

/// <summary>The catalogue listing on a small catalogue: a level that loads, one whose bundle is missing, one whose bundle is damaged.</summary>
public class CatalogueListingTests
{
    [Fact]
    public void EachLevel_ShowsItsControllerType_OrWhyItsBundleFails()
    {
        using var app = new LevelApp();
        var catalogue = GameController.Instance!.LevelDataController;
        catalogue.normalData = Pack(new RuntimeLevelInfo(1, "0") { levelKey = "test_three_targets" },
                                    new RuntimeLevelInfo(2, "1") { levelKey = "no_such_bundle" });
        // The other packs are emptied so that no shipped level adds a line to the exact list
        // expected below.
        catalogue.midAutumn = RuntimeLevelPack.Empty();
        catalogue.brainChallengeData = RuntimeLevelPack.Empty();
        catalogue.halloweenData = Pack(new RuntimeLevelInfo(7, "h7") { levelKey = "damaged_bundle" });
        // The bundle file exists but holds plain text, which separates a failed load from a
        // missing file.
        File.WriteAllText(StaticController.GetLocalPath("damaged_bundle")!, "not a bundle");

        // Each line is paired with whether a problem was reported, so text and flag are checked
        // together.
        var lines = new CatalogueListing(app.H.Engine).Entries().Select(e => (e.ToString(), e.Problem != null)).ToArray();

        Assert.Equal(
        [
            ("NORMAL 1 0 test_three_targets TargetsClearedLevel", false),
            ("NORMAL 2 1 no_such_bundle (bundle missing)", true),
            ("HALLOWEEN 7 h7 damaged_bundle (bundle does not load)", true),
        ], lines);
    }

    private static RuntimeLevelPack Pack(params RuntimeLevelInfo[] levels) => new() { levels = levels };
}
