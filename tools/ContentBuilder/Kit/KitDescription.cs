using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Animation;

namespace ContentBuilder.Kit;

/// <summary>
/// A person made from the character kit ("Characters/&lt;id&gt;.character.json" with a "body"):
/// <code>
/// {
///   "body": "adult_woman", "build": "heavy",            // build: regular (default), heavy, thin
///   "skin": "tan", "hair": "bob", "hairColor": "black",  // defaults: light skin, the body's own hair
///   "outfit": "chef", "outfitColor": "green",            // default: casual in its own colour
///   "skins": { "office": { "outfit": "office" } },        // further looks: what they change
///   "partSkins": true,                                    // also "tone/..", "hair/..", "outfit/.." skins to combine
///   "props": [ { "name": "tui2", "prop": "bag", "hand": "hand_r", "color": "green", "hidden": true } ],
///   "slots": [ { "name": "console", "bone": "hand_r", "over": "hand_r", "show": "console",   // pictures the level draws
///                "attachments": { "console": { "art": "Art/Level_47_console.svg", "y": -0.1 } } } ],
///   "animations": {                                       // the names the level's code plays
///     "begin": { "pose": "sit", "face": "calm" },
///     "action1": { "pose": "cheer", "face": "laugh", "motion": "hop", "seated": true, "duration": 0.8,
///                  "events": [ { "time": 0.4, "name": "land" } ] }
///   }
/// }
/// </code>
/// Without "animations" every pose is an animation of its own name. Every kit skeleton also has a face-only
/// animation per face ("face_happy") to play on track 1 over any pose.
/// </summary>
public sealed class KitDescription
{
    public string Body { get; set; } = "";
    public string Build { get; set; } = "regular";
    public string Skin { get; set; } = "light";
    public string? Hair { get; set; }
    public string? HairColor { get; set; }
    public string Outfit { get; set; } = "casual";
    public string? OutfitColor { get; set; }
    public Dictionary<string, KitLook> Skins { get; set; } = new();
    public bool PartSkins { get; set; }
    public List<KitPropDescription> Props { get; set; } = new();
    public List<KitSlotDescription> Slots { get; set; } = new();
    public Dictionary<string, KitAnimation> Animations { get; set; } = new();

    /// <summary>Whether a description's text is a kit person (it names a body) rather than a placeholder figure or prop.</summary>
    public static bool IsKit(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("body", out _);
        }
        catch (JsonException) { return false; }
    }

    /// <summary>The description; throws <see cref="JsonException"/> for a text that is not one (an unknown field included).</summary>
    public static KitDescription Parse(string json)
    {
        KitDescription d;
        try { d = JsonSerializer.Deserialize<KitDescription>(json, Options) ?? throw new JsonException("empty description"); }
        catch (InvalidOperationException e) { throw new JsonException(e.Message, e); }
        if (d.Skins == null || d.Props == null || d.Slots == null || d.Animations == null) throw new JsonException("\"skins\", \"props\", \"slots\" and \"animations\" cannot be null");
        if (d.Skins.Values.Any(s => s == null || s.Attachments == null) || d.Props.Any(p => p == null) || d.Animations.Values.Any(a => a == null || a.Events == null || a.Events.Any(e => e == null))
            || d.Slots.Any(s => s == null || s.Attachments == null || s.Attachments.Values.Any(a => a == null)))
            throw new JsonException("a skin, a prop, a slot, a slot's picture and an animation are objects");
        return d;
    }

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };
}

/// <summary>A look: the parts it changes from the description's own.</summary>
public sealed class KitLook
{
    public string? Skin { get; set; }
    public string? Hair { get; set; }
    public string? HairColor { get; set; }
    public string? Outfit { get; set; }
    public string? OutfitColor { get; set; }

    /// <summary>Slot → the picture this look shows there, under the slot's setup attachment name; null blanks the slot.</summary>
    public Dictionary<string, KitArt?> Attachments { get; set; } = new();
}

/// <summary>A slot of pictures the level draws, on one of the kit's bones, drawn just above one of the kit's slots.</summary>
public sealed class KitSlotDescription
{
    public string Name { get; set; } = "";
    public string Bone { get; set; } = "torso";

    /// <summary>The kit slot it is drawn just above; "" behind the whole body; by default on top of everything.</summary>
    public string Over { get; set; } = "face";

    /// <summary>The attachment of the setup pose; null leaves the slot empty until the level shows one.</summary>
    public string? Show { get; set; }

    /// <summary>Attachment name → picture, in the default skin.</summary>
    public Dictionary<string, KitArt> Attachments { get; set; } = new();
}

/// <summary>
/// A picture the level draws: an SVG of the bundle (a path below the folder that holds the Characters folder) whose
/// pivot sits on the slot's bone, offset by (x, y) world units, at the size the same SVG bakes to as a sprite.
/// </summary>
public sealed class KitArt
{
    public string Art { get; set; } = "";

    /// <summary>In a look, the attachment it fills when not the slot's setup one.</summary>
    public string? Name { get; set; }
    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float Scale { get; set; } = 1f;
}

public sealed class KitPropDescription
{
    /// <summary>The slot's name (and its attachment's), as the level's code shows it.</summary>
    public string Name { get; set; } = "";
    public string Prop { get; set; } = "";

    /// <summary>"hand_l" or "hand_r" for things held (default hand_r).</summary>
    public string? Hand { get; set; }
    public string Color { get; set; } = "red";

    /// <summary>Empty in the setup pose: the level shows it.</summary>
    public bool Hidden { get; set; }
}

public sealed class KitAnimation
{
    public string Pose { get; set; } = "stand";
    public string Face { get; set; } = KitNames.SetupFace;
    public string Motion { get; set; } = "none";

    /// <summary>Keeps the hips and legs on the seat while the upper body takes the pose (a cheer at the table).</summary>
    public bool Seated { get; set; }
    public float? Duration { get; set; }
    public List<EventKeyDef> Events { get; set; } = new();
}
