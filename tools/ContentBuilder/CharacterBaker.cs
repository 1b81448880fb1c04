using System.Security.Cryptography;
using Engine.Animation;
using Engine.Content;
using Engine.Rendering;

namespace ContentBuilder;

/// <summary>
/// Paints a generated skeleton's pictures at build time into PNG sprites ("Sprites/&lt;id&gt;-NNN.png", one per distinct
/// picture) and points its attachments at them, so a character costs a PNG read when it loads, not a painting.
/// </summary>
public static class CharacterBaker
{
    /// <summary>Replaces every recipe attachment of <paramref name="file"/>; answers the sprites written, by id, or null (reported) when one cannot be.</summary>
    public static Dictionary<string, Sprite>? Bake(SkeletonFile file, string id, string spritesFolder, List<string> errors, string descriptionFile)
    {
        var recipes = file.Skins.SelectMany(s => s.Attachments.Values).SelectMany(a => a.Values).Where(a => a.Recipe != null).Select(a => a.Recipe!).Distinct().ToList();
        // Pictures are independent: paint them side by side.
        var painted = new Dictionary<ArtRecipe, Texture>();
        var textures = new Texture[recipes.Count];
        Parallel.For(0, recipes.Count, i => textures[i] = ArtRasterizer.Paint(recipes[i]));
        for (int i = 0; i < recipes.Count; i++) painted[recipes[i]] = textures[i];

        var byPicture = new Dictionary<string, string>(StringComparer.Ordinal);
        var sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        Directory.CreateDirectory(spritesFolder);
        foreach (var skin in file.Skins)
            foreach (var attachments in skin.Attachments.Values)
                foreach (var (name, a) in attachments.ToList())
                {
                    if (a.Recipe is not { } recipe) continue;
                    var texture = painted[recipe];
                    var key = $"{texture.Width}x{texture.Height}:{recipe.Pivot}:{a.PixelsPerUnit}:{Convert.ToHexString(SHA256.HashData(texture.Pixels))}";
                    if (!byPicture.TryGetValue(key, out var spriteId))
                    {
                        spriteId = $"{id}-{byPicture.Count:D3}";
                        var png = Path.Combine(spritesFolder, spriteId + ".png");
                        if (File.Exists(png))
                        {
                            errors.Add($"{descriptionFile}: the sprite id '{spriteId}' of its baked pictures is taken by {png}");
                            return null;
                        }
                        new RgbaImage(texture.Width, texture.Height, texture.Pixels).SavePng(png);
                        var settings = new StandardAssetKinds.SpriteSettings { Pivot = recipe.Pivot, PixelsPerUnit = a.PixelsPerUnit };
                        if (settings != new StandardAssetKinds.SpriteSettings())
                            File.WriteAllText(Path.Combine(spritesFolder, spriteId + SvgBaker.SettingsExtension), StandardAssetKinds.WriteSpriteSettings(settings));
                        byPicture[key] = spriteId;
                        sprites[spriteId] = new Sprite(texture, null, recipe.Pivot, a.PixelsPerUnit, default, spriteId);
                    }
                    attachments[name] = new AttachmentDef { Sprite = spriteId, X = a.X, Y = a.Y, Rotation = a.Rotation, ScaleX = a.ScaleX, ScaleY = a.ScaleY };
                }
        return sprites;
    }
}
