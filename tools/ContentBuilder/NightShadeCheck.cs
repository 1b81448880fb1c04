using Borvex;
using Engine;
using Engine.Rendering;

namespace ContentBuilder;

/// <summary>
/// A level that lays the lights-out shade over its scene is a night scene, so its background must be a place's night
/// bake ("&lt;id&gt;_night", with the moon and stars in its window): the shade only dims, and over a day place it would
/// leave a sunny sky in a dark room. One error per level, naming its file.
/// </summary>
public static class NightShadeCheck
{
    public const string ShadeSprite = "lib_night_shade";

    public static void Check(GameObject level, string file, List<string> errors)
    {
        var shade = level.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).FirstOrDefault(r => r.Sprite?.Name == ShadeSprite);
        if (shade == null || level.GetComponent<BaseLevel>() is not { BG: { } background }) return;
        var name = background.Sprite?.Name ?? "";
        if (!name.EndsWith(SvgBaker.NightSuffix, StringComparison.Ordinal))
            errors.Add($"{file}: '{LevelBundleWalk.PathOf(shade.Transform, level.Transform)}' lays {ShadeSprite} over the day background '{name}'; use the place's night template (its sprite '{name}{SvgBaker.NightSuffix}')");
    }
}
