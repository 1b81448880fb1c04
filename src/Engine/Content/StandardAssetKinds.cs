using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Audio;
using Engine.Rendering;

namespace Engine.Content;

/// <summary>
/// The engine's own asset kinds: "sprite" (Sprites/&lt;id&gt;.png, with optional settings in
/// Sprites/&lt;id&gt;.sprite.json), "art" (a sprite painted from the recipe
/// Art/&lt;id&gt;.json), "recipe" (that recipe itself), "audio" (Audio/&lt;id&gt;.wav), "font" (Fonts/&lt;id&gt;.ttf)
/// "skeleton" (Skeletons/&lt;id&gt;.json, whose pictures may name "art" and "sprite" ids) and "material"
/// (Materials/&lt;id&gt;.json: a shader, a colour, a texture by sprite id and named floats) and "text" (a text asset
/// read whole from TextAssets/&lt;id&gt;.json, e.g. a mini-game's map that its code parses).
/// </summary>
public static class StandardAssetKinds
{
    public static void AddTo(ContentRegistry registry)
    {
        registry.AddAssetKind(new SpriteAssetKind());
        registry.AddAssetKind(new FileAssetKind<Sprite>("art", "Art", ".json", (s, id, _) => Sprite.FromRecipe(ReadRecipe(s, id), 100f, id)));
        registry.AddAssetKind(new FileAssetKind<ArtRecipe>("recipe", "Art", ".json", (s, id, _) => ReadRecipe(s, id)));
        registry.AddAssetKind(new FileAssetKind<AudioClip>("audio", "Audio", ".wav", ReadClip));
        registry.AddAssetKind(new FileAssetKind<Font>("font", "Fonts", ".ttf", (s, id, _) => new Font(id, ReadAll(s))));
        registry.AddAssetKind(new SkeletonAssetKind(registry));
        registry.AddAssetKind(new FileAssetKind<Material>(MaterialKind, MaterialFolder, ".json", ReadMaterial));
        registry.AddAssetKind(new FileAssetKind<TextAsset>("text", "TextAssets", ".json", (s, id, _) => new TextAsset(id, ReadAll(s))));
    }

    public const string MaterialKind = "material";
    public const string MaterialFolder = "Materials";

    /// <summary>A material file: <c>{"shader": "Sprites/Default", "color": "#ffffffff", "texture": "rope_strand", "floats": {"_Glow": 0}}</c>, every key optional.</summary>
    public sealed record MaterialFile
    {
        public string Shader { get; init; } = "Sprites/Default";
        public Color Color { get; init; } = Color.White;
        public string? Texture { get; init; }
        public Dictionary<string, float> Floats { get; init; } = new();
    }

    private static Material ReadMaterial(Stream stream, string id, GameEngine engine)
    {
        string file = $"{MaterialFolder}/{id}.json";
        MaterialFile data;
        try { data = JsonSerializer.Deserialize<MaterialFile>(stream, RecipeOptions) ?? throw new JsonException("empty material"); }
        catch (JsonException e) { throw new ContentException(file, e.Path ?? "$", e.Message); }
        if (string.IsNullOrWhiteSpace(data.Shader)) throw new ContentException(file, "$.shader", "a material names its shader");
        var material = new Material(data.Shader) { Color = data.Color };
        if (data.Texture != null)
        {
            if (!ResourceIds.IsValidId(data.Texture)) throw new ContentException(file, "$.texture", $"bad sprite id '{data.Texture}'");
            material.Texture = engine.Content.LoadAsset<Sprite>("sprite", data.Texture)?.Texture
                               ?? throw new ContentException(file, "$.texture", $"no sprite '{data.Texture}'");
        }
        foreach (var (name, value) in data.Floats) material.SetFloat(name, value);
        return material;
    }

    /// <summary>The JSON options of recipes (camel-case names, colours, vectors, enums by name), for formats that embed recipes.</summary>
    public static JsonSerializerOptions RecipeJsonOptions => RecipeOptions;

    /// <summary>
    /// PNG sprites; a settings file of the same id beside the PNG gives its pivot (0..1 from the bottom left),
    /// nine-slice border (left, bottom, right, top, in pixels) and pixels per unit:
    /// <c>{"pivot": [0.5, 0], "border": [24, 24, 24, 24], "pixelsPerUnit": 100}</c>. Without one a sprite is centred,
    /// unsliced, at 100 pixels per unit.
    /// </summary>
    private sealed class SpriteAssetKind() : AssetKind("sprite", typeof(Sprite))
    {
        public const string FolderName = "Sprites";
        public const string SettingsExtension = ".sprite.json";

        public override string? Folder => FolderName;

        public override object? Load(string id, AssetLookup lookup)
        {
            foreach (var source in lookup.Sources)
            {
                using var stream = source.Open($"{FolderName}/{id}.png");
                if (stream == null) continue;
                string file = $"{FolderName}/{id}.png";
                var data = ReadAll(stream);
                // A PNG decodes on a worker while the load goes on; anything else is decoded here and refused if unreadable.
                var texture = Texture.DecodeInBackground(data, id, () => lookup.Engine.Log.Warning($"{source.Describe(file)}: not a readable image; drawn clear"))
                              ?? Texture.FromImage(data, id) ?? throw new ContentException(file, "$", "not a readable image");
                // The settings belong to the PNG they stand beside, never to another source's.
                using var settingsStream = source.Open($"{FolderName}/{id}{SettingsExtension}");
                var settings = settingsStream == null ? new SpriteSettings() : ReadSettings(settingsStream, source.Describe($"{FolderName}/{id}{SettingsExtension}"));
                return new Sprite(texture, null, settings.Pivot, settings.PixelsPerUnit, settings.Border, id);
            }
            return null;
        }

        private static SpriteSettings ReadSettings(Stream stream, string file)
        {
            SpriteSettings settings;
            try { settings = JsonSerializer.Deserialize<SpriteSettings>(stream, RecipeOptions) ?? throw new JsonException("empty settings"); }
            catch (JsonException e) { throw new ContentException(file, e.Path ?? "$", e.Message); }
            if (settings.PixelsPerUnit <= 0) throw new ContentException(file, "$.pixelsPerUnit", "pixels per unit must be positive");
            if (settings.Border.X < 0 || settings.Border.Y < 0 || settings.Border.Z < 0 || settings.Border.W < 0)
                throw new ContentException(file, "$.border", "border widths cannot be negative");
            return settings;
        }
    }

    /// <summary>The settings file of a PNG sprite.</summary>
    public sealed record SpriteSettings
    {
        public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);
        public Vector4 Border { get; init; }
        public float PixelsPerUnit { get; init; } = 100f;
    }

    /// <summary>The settings file of a sprite as the loader reads it (what the content builder writes).</summary>
    public static string WriteSpriteSettings(SpriteSettings settings) => JsonSerializer.Serialize(settings, RecipeOptions);

    private static AudioClip ReadClip(Stream stream, string id, GameEngine engine) =>
        AudioClip.FromWav(id, ReadAll(stream)) ?? throw new ContentException($"Audio/{id}.wav", "$", "not a 16-bit PCM WAV file");

    private static readonly JsonSerializerOptions RecipeOptions = new(ContentJson.SerializerOptions)
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        Converters = { new ColorConverter(), new Vector2Converter(), new Vector4Converter(), new JsonStringEnumConverter() },
    };

    private static int _contractsStarted;

    /// <summary>
    /// Builds the JSON contracts of recipes, sprite settings and materials on a worker, once a process, by reading a
    /// small example of each: the first scene's art then finds them made (or waits for the worker already at it)
    /// instead of building them by reflection on the main thread while the app starts.
    /// </summary>
    internal static void PrepareJsonContracts()
    {
        if (Interlocked.Exchange(ref _contractsStarted, 1) != 0) return;
        Task.Run(() =>
        {
            try
            {
                JsonSerializer.Deserialize<ArtRecipe>("""
                    {"width": 2, "height": 2, "pivot": [0.5, 0], "border": [0, 0, 0, 0], "label": {"text": "a", "color": "#000000", "size": 1},
                     "shapes": [{"kind": "Polygon", "points": [[0, 0], [1, 1]], "fill": "#FFFFFF", "fillTo": "#000000FF", "outline": null}]}
                    """, RecipeOptions);
                JsonSerializer.Deserialize<SpriteSettings>("""{"pivot": [0.5, 0], "border": [1, 1, 1, 1], "pixelsPerUnit": 100}""", RecipeOptions);
                JsonSerializer.Deserialize<MaterialFile>("""{"shader": "Sprites/Default", "color": "#FFFFFF", "floats": {"_Glow": 0}}""", RecipeOptions);
            }
            catch (JsonException)
            {
                // Only a head start: a real file is read, and its faults reported, as before.
            }
        });
    }

    /// <summary>The largest side of a recipe's canvas, in pixels.</summary>
    public const int MaxRecipeSide = 4096;

    /// <summary>Reads a recipe: {"width", "height", "shapes": [{"kind": "ellipse", "fill": "#FFCC00", ...}], "label": {...}}.</summary>
    public static ArtRecipe ReadRecipe(Stream stream, string id)
    {
        try
        {
            var recipe = JsonSerializer.Deserialize<ArtRecipe>(stream, RecipeOptions) ?? throw new JsonException("empty recipe");
            // Checked here, not by painting: a recipe is painted only when it is first drawn.
            if (recipe.Width < 1 || recipe.Height < 1 || recipe.Width > MaxRecipeSide || recipe.Height > MaxRecipeSide)
                throw new ContentException($"Art/{id}.json", "$", $"a {recipe.Width}x{recipe.Height} canvas: each side is 1 to {MaxRecipeSide} pixels");
            return recipe with { Name = id };
        }
        catch (JsonException e)
        {
            throw new ContentException($"Art/{id}.json", e.Path ?? "$", e.Message);
        }
    }

    /// <summary>Skeleton files; the pictures they name by id are looked up like any other asset of the same sources.</summary>
    private sealed class SkeletonAssetKind(ContentRegistry registry) : AssetKind("skeleton", typeof(Animation.SkeletonData))
    {
        public const string FolderName = "Skeletons";

        public override string? Folder => FolderName;

        public override object? Load(string id, AssetLookup lookup)
        {
            var path = $"{FolderName}/{id}.json";
            foreach (var source in lookup.Sources)
            {
                using var stream = source.Open(path);
                if (stream == null) continue;
                return Animation.SkeletonJson.Read(stream, id, source.Describe(path),
                    (kind, spriteId) => registry.FindAssetKind(kind) is { } k ? lookup.Get(k, spriteId) as Sprite : null);
            }
            return null;
        }
    }

    private static byte[] ReadAll(Stream stream)
    {
        if (stream.CanSeek)
        {
            // A file of known length is read straight into an array of its size, not grown through a copy.
            var bytes = new byte[stream.Length - stream.Position];
            stream.ReadExactly(bytes);
            return bytes;
        }
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    private sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String)
            {
                if (Color.TryParseHex(reader.GetString(), out var c)) return c;
                throw new JsonException($"'{reader.GetString()}' is not a #RRGGBB[AA] colour");
            }
            var v = ReadFloats(ref reader, 3, 4);
            return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
        }

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, new[] { value.R, value.G, value.B, value.A }, options);
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadFloats(ref reader, 2, 2);
            return new Vector2(v[0], v[1]);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, new[] { value.X, value.Y }, options);
    }

    private sealed class Vector4Converter : JsonConverter<Vector4>
    {
        public override Vector4 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadFloats(ref reader, 4, 4);
            return new Vector4(v[0], v[1], v[2], v[3]);
        }

        public override void Write(Utf8JsonWriter writer, Vector4 value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, new[] { value.X, value.Y, value.Z, value.W }, options);
    }

    private static float[] ReadFloats(ref Utf8JsonReader reader, int min, int max)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("expected an array of numbers");
        var values = new List<float>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) values.Add(reader.GetSingle());
        if (values.Count < min || values.Count > max) throw new JsonException($"expected {min} to {max} numbers, got {values.Count}");
        return values.ToArray();
    }
}
