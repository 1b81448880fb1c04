/*
 * Checks that names stored on animation and slot holders exist in the skeleton those holders refer
 * to. The level has one skeleton animation, two holders that point to it with one good and one bad
 * name each, and a third holder without a source. The skeleton data comes from a class fixture,
 * while the harness is new for each test.
 */
extern alias builder;

using Borvex;
using Engine.Animation;
using SkeletonNameCheck = builder::ContentBuilder.SkeletonNameCheck;

namespace Game.Tests.Content;

/// <summary>The content build refuses animation and slot names that the skeleton they were picked from lacks.</summary>
public class SkeletonNameBuildTests : IDisposable, IClassFixture<GeneratedKid>
{
    private readonly GameHarness _h = new();
    private readonly SkeletonData _kid;

    public SkeletonNameBuildTests(GeneratedKid kid)
    {
        _h.LoadScene("Main");
        _kid = kid.Data;
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void AnUnknownName_IsNamedWithTheFileObjectFieldAndIndex_AndHoldersWithoutASourceAreLeftAlone()
    {
        var level = _h.Spawn("Level");
        var kid = _h.Spawn("Kid", level.Transform).AddComponent<SkeletonAnimation>();
        kid.SkeletonData = _kid;
        var moves = _h.Spawn("Moves", level.Transform);
        // An inactive holder must still be checked, as its bad name is the first expected error.
        moves.SetActive(false);
        var animations = moves.AddComponent<SpineAnimationName>();
        animations.externalSkeletonAnimation = kid;
        animations.AnimationNames = ["wave", "moonwalk"];
        var slots = _h.Spawn("Extras", level.Transform).AddComponent<SpineAttacment>();
        slots.externalSkeletonAnimation = kid;
        slots.selectedAttachmentNames = ["hat", "scarf"];
        // No skeleton is set here, so there is nothing to compare the name with and no error is
        // expected.
        _h.Spawn("Free", level.Transform).AddComponent<SpineAnimationName>().AnimationNames = ["anything"];
        var errors = new List<string>();

        SkeletonNameCheck.Check(level, "content/Bundles/key/Level.json", errors);

        // Index 0 of each array is known to the skeleton, so only index 1 is reported.
        Assert.Equal(
        [
            "content/Bundles/key/Level.json: 'Level/Moves' SpineAnimationName.AnimationNames[1]: skeleton 'kid' has no animation 'moonwalk'",
            "content/Bundles/key/Level.json: 'Level/Extras' SpineAttacment.selectedAttachmentNames[1]: skeleton 'kid' has no slot 'scarf'",
        ], errors);
    }
}
