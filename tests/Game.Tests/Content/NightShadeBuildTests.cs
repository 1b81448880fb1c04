/*
 * Runs the builder's night shade check on a small level built in memory and counts the errors it
 * adds. Each case gives the level a background sprite and, if asked, a child with the shade
 * sprite, then hands the root to the check with a path that comes back as the message prefix.
 */
extern alias builder;

using Borvex;
using Engine.Rendering;
using NightShadeCheck = builder::ContentBuilder.NightShadeCheck;

namespace Game.Tests.Content;

/// <summary>The content build refuses a level that lays the lights-out shade over a day place (a sunny window in a dark room).</summary>
public class NightShadeBuildTests : IDisposable
{
    private readonly GameHarness _h = new();

    public NightShadeBuildTests() => _h.LoadScene("Main");

    public void Dispose() => _h.Dispose();

    private static Sprite Named(string name) => new(new Texture(4, 4, name: name));

    [Theory]
    [InlineData("lib_bg_room", true, 1)]
    [InlineData("lib_bg_room_night", true, 0)]
    [InlineData("lib_bg_room", false, 0)]
    public void TheShade_LiesOnlyOverANightPlace(string background, bool shaded, int faults)
    {
        var level = _h.Spawn("Level");
        level.SetActive(false);
        var bg = _h.Spawn("BG", level.Transform).AddComponent<SpriteRenderer>();
        bg.Sprite = Named(background);
        level.AddComponent<BaseLevel>().BG = bg;
        if (shaded)
        {
            var shade = _h.Spawn("NightShade", level.Transform);
            // Both the shade and its level are inactive, yet the first case expects an error, so
            // the check must also look at inactive objects.
            shade.SetActive(false);
            shade.AddComponent<SpriteRenderer>().Sprite = Named(NightShadeCheck.ShadeSprite);
        }
        var errors = new List<string>();
        NightShadeCheck.Check(level, "content/Bundles/key/Level.json", errors);
        Assert.Equal(faults, errors.Count);
        // This passes on an empty list, so the count above decides the two cases without faults.
        Assert.All(errors, e => Assert.StartsWith("content/Bundles/key/Level.json: 'Level/NightShade' lays lib_night_shade over the day background 'lib_bg_room'", e));
    }
}
