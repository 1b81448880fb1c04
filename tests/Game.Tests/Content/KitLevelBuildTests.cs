/*
 * Builds tiny kit levels in code and counts or compares the errors KitLevelCheck reports for them.
 * Each test passes a build action to the Check helper, which supplies the level root and collects
 * the messages.
 */
extern alias builder;

using Borvex;
using Rudek;
using KitLevelCheck = builder::ContentBuilder.KitLevelCheck;

namespace Game.Tests.Content;

/// <summary>The content build refuses a kit level whose hint kind is not in its content, and a sprite switcher without sprites.</summary>
public class KitLevelBuildTests : IDisposable
{
    private readonly GameHarness _h = new();

    public KitLevelBuildTests() => _h.LoadScene("Main");

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The level is switched off before build runs, so components join an inactive object and the
    /// check must judge them in that state.
    /// </summary>
    private List<string> Check(Action<Engine.GameObject> build)
    {
        var level = _h.Spawn("Level");
        level.SetActive(false);
        build(level);
        var errors = new List<string>();
        KitLevelCheck.Check(level, "content/Bundles/key/Level.json", errors);
        return errors;
    }

    /// <summary>
    /// A kind passes only with its own controller: StringHint with text hints gives 0 faults, with
    /// sprite hints 1. Normal beside a text controller is also 1 fault, so carrying hints without
    /// declaring them is refused too.
    /// </summary>
    [Theory]
    [InlineData(LevelType.StringHint, true, 0)]
    [InlineData(LevelType.Normal, true, 1)]
    [InlineData(LevelType.ClickFindSpriteHighlight, false, 0)]
    [InlineData(LevelType.StringHint, false, 1)]
    public void AHintLevel_MustCarryItsKind(LevelType kind, bool textHints, int faults)
    {
        var errors = Check(level =>
        {
            level.AddComponent<RudekBaseLevel>().LevelType = kind;
            if (textHints) level.AddComponent<StringHintController>();
            else level.AddComponent<SpriteHintController>();
        });
        Assert.Equal(faults, errors.Count);
        Assert.All(errors, e => Assert.StartsWith("content/Bundles/key/Level.json: 'Level' ", e));
    }

    [Fact]
    public void ASpriteSwitcherWithoutSprites_IsRefused()
    {
        var errors = Check(level => _h.Spawn("Lamp", level.Transform).AddComponent<ChangeSpriteRoutine>());
        Assert.Equal(["content/Bundles/key/Level.json: 'Level/Lamp' ChangeSpriteRoutine: no sprites in _sprs"], errors);
    }
}
