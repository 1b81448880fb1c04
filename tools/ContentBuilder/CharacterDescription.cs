using System.Text.Json;
using Engine;
using Engine.Animation;

namespace ContentBuilder;

/// <summary>
/// The short description a placeholder character or prop is generated from ("Characters/&lt;id&gt;.character.json").
/// Everything is optional but the animations:
/// <code>
/// {
///   "type": "character",                       // or "prop" (one shape with a face)
///   "height": 3,                               // world units
///   "shape": "box",                            // props: "box", "ball", "star", "bottle"
///   "colors": { "skin": "#F2C9A0", "hair": "#5A3A22", "shirt": "#3F7FD9", "pants": "#39405A", "shoes": "#2A2A2A", "body": "#E0B050" },
///   "faces": ["smile", "sad", "surprised", "angry", "sleepy"],   // the first is the setup face
///   "skins": { "girl": { "colors": { "hair": "#B8402A", "shirt": "#D94F8A" }, "hairStyle": "long" }, "Face/face1": { "face": "sad" } },
///   "extras": [ { "name": "hat", "shape": "hat", "color": "#AA3333", "hidden": true } ],
///   "animations": [ "idle", "walk", { "name": "win", "motion": "jump", "duration": 0.8, "events": [ { "time": 0.7, "name": "land" } ] },
///                   { "name": "angry", "motion": "tint", "color": "#FF5050" } ]
/// }
/// </code>
/// A skin lists colour changes (and a face); it holds the attachments those changes touch, so part skins
/// ("Body/Body", "Face/face1", "Outfit/outfit1") combine into one. An empty skin holds the whole figure.
/// </summary>
public sealed class CharacterDescription
{
    public string Type { get; set; } = "character";
    public float Height { get; set; } = 3f;
    public string Shape { get; set; } = "box";
    public Dictionary<string, Color> Colors { get; set; } = new();
    public List<string> Faces { get; set; } = new();
    public Dictionary<string, SkinDescription> Skins { get; set; } = new();
    public List<ExtraDescription> Extras { get; set; } = new();
    public List<AnimationDescription> Animations { get; set; } = new();

    /// <summary>The description in a file's text; throws <see cref="JsonException"/> for one that is not a description.</summary>
    public static CharacterDescription Parse(string json)
    {
        CharacterDescription d;
        // A value of the wrong JSON kind (a number for a name) surfaces from the reader as an invalid operation.
        try { d = JsonSerializer.Deserialize<CharacterDescription>(json, Options) ?? throw new JsonException("empty description"); }
        catch (InvalidOperationException e) { throw new JsonException(e.Message, e); }
        if (d.Type == null || d.Shape == null) throw new JsonException("\"type\" and \"shape\" are texts");
        if (d.Colors == null || d.Faces == null || d.Skins == null || d.Extras == null || d.Animations == null)
            throw new JsonException("\"colors\", \"faces\", \"skins\", \"extras\" and \"animations\" cannot be null");
        if (d.Faces.Any(f => f == null)) throw new JsonException("a face is a text");
        if (d.Skins.Any(s => s.Value == null || s.Value.Colors == null)) throw new JsonException("a skin is an object");
        if (d.Extras.Any(e => e == null || e.Name == null || e.Shape == null || e.Bone == null)) throw new JsonException("an extra is an object with a name");
        if (d.Animations.Any(a => a == null || a.Events == null || a.Events.Any(e => e == null))) throw new JsonException("an animation is a name or an object, and its events objects");
        return d;
    }

    internal static readonly JsonSerializerOptions Options = new(SkeletonJson.Options)
    {
        Converters = { new AnimationDescription.Converter() },
    };
}

public sealed class SkinDescription
{
    public Dictionary<string, Color> Colors { get; set; } = new();
    public string? Face { get; set; }

    /// <summary>"short" (default), "long", "bald" or "spiky".</summary>
    public string? HairStyle { get; set; }
}

/// <summary>An extra slot on the head or body: a hat, glasses, a bag, a sign. Its attachment has the slot's name.</summary>
public sealed class ExtraDescription
{
    public string Name { get; set; } = "";
    public string Shape { get; set; } = "hat";
    public string Bone { get; set; } = "";
    public Color Color { get; set; } = new(0.7f, 0.2f, 0.2f);

    /// <summary>Empty in the setup pose (shown by level code).</summary>
    public bool Hidden { get; set; }
}

public sealed class AnimationDescription
{
    public string Name { get; set; } = "";

    /// <summary>The motion to make; when absent, guessed from the name (an unknown name gets a distinct motion of its own).</summary>
    public string? Motion { get; set; }

    public float? Duration { get; set; }

    /// <summary>Colour of tint-like motions.</summary>
    public Color? Color { get; set; }

    public string? Face { get; set; }

    public List<EventKeyDef> Events { get; set; } = new();

    /// <summary>Reads a bare string as an animation of that name.</summary>
    internal sealed class Converter : System.Text.Json.Serialization.JsonConverter<AnimationDescription>
    {
        public override AnimationDescription Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String) return new AnimationDescription { Name = reader.GetString()! };
            using var doc = JsonDocument.ParseValue(ref reader);
            var d = new AnimationDescription();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "name": d.Name = p.Value.GetString() ?? ""; break;
                    case "motion": d.Motion = p.Value.GetString(); break;
                    case "duration": d.Duration = p.Value.GetSingle(); break;
                    case "face": d.Face = p.Value.GetString(); break;
                    case "color": d.Color = p.Value.Deserialize<Color>(options); break;
                    case "events": d.Events = p.Value.Deserialize<List<EventKeyDef>>(options) ?? new(); break;
                    default: throw new JsonException($"unknown animation field '{p.Name}'");
                }
            }
            return d;
        }

        public override void Write(Utf8JsonWriter writer, AnimationDescription value, JsonSerializerOptions options) =>
            throw new NotSupportedException();
    }
}
