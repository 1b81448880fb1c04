/*
 * Turns skeleton JSON into the SkeletonData that skeletons share, and writes the plain records
 * back out as JSON. SkeletonJson.Read deserializes the stream into a SkeletonFile and hands it to
 * a new Builder, which goes through bones, slots, skins and animations in that order, because
 * later sections look up names registered by earlier ones. The builder swaps names for indices,
 * fills in defaults and groups keys into timelines. Malformed JSON and broken naming or timing
 * rules surface as a ContentException carrying the file name and a JSON path, and the first one
 * ends the load.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Content;
using Engine.Rendering;

namespace Engine.Animation;

// The skeleton file format ("Skeletons/<id>.json"), as plain records that read and write with System.Text.Json.
// Units: skeleton units (world units at scale 1), degrees counter-clockwise, seconds.

public sealed class SkeletonFile
{
    /// <summary>Parents before children; a bone without a parent is a root.</summary>
    public List<BoneDef> Bones { get; set; } = new();

    /// <summary>In draw order, back to front.</summary>
    public List<SlotDef> Slots { get; set; } = new();

    /// <summary>The skin named "default" holds the attachments shared by every skin.</summary>
    public List<SkinDef> Skins { get; set; } = new();

    /// <summary>
    /// The dictionary key becomes the clip's name, which FindAnimation later matches with
    /// case-sensitive, ordinal comparison.
    /// </summary>
    public Dictionary<string, AnimationDef> Animations { get; set; } = new();
}

public sealed class BoneDef
{
    public string Name { get; set; } = "";
    public string? Parent { get; set; }
    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    /// <summary>
    /// Defaults to 1, not 0, so a bone that leaves its scale out keeps its size instead of
    /// collapsing.
    /// </summary>
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;
}

public sealed class SlotDef
{
    public string Name { get; set; } = "";
    public string Bone { get; set; } = "";

    /// <summary>The attachment shown in the setup pose; absent for an empty slot.</summary>
    public string? Attachment { get; set; }

    /// <summary>
    /// Null becomes white when the slot is built; staying null here keeps the property out of
    /// written files.
    /// </summary>
    public Color? Color { get; set; }
}

public sealed class SkinDef
{
    public string Name { get; set; } = "";

    /// <summary>Slot name → attachment name → attachment.</summary>
    public Dictionary<string, Dictionary<string, AttachmentDef>> Attachments { get; set; } = new();
}

/// <summary>A picture: an inline art recipe, or the id of an "art" recipe file or of a "sprite" image; placed in its bone's space.</summary>
public sealed class AttachmentDef
{
    public ArtRecipe? Recipe { get; set; }
    public string? Art { get; set; }
    public string? Sprite { get; set; }
    /// <summary>
    /// Used only with an inline recipe; a sprite resolved through "art" or "sprite" is taken as
    /// findSprite returns it.
    /// </summary>
    public float PixelsPerUnit { get; set; } = 100f;
    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; } = 1f;
    public float ScaleY { get; set; } = 1f;
}

public sealed class AnimationDef
{
    /// <summary>One pass in seconds; when absent, the time of the last key or event.</summary>
    public float? Duration { get; set; }

    public Dictionary<string, BoneTimelinesDef> Bones { get; set; } = new();
    public Dictionary<string, SlotTimelinesDef> Slots { get; set; } = new();
    public List<EventKeyDef> Events { get; set; } = new();
}

/// <summary>Rotate keys (angle added to the setup rotation), translate keys (x, y added), scale keys (x, y multiplying).</summary>
public sealed class BoneTimelinesDef
{
    /// <summary>
    /// A null or empty list makes no timeline, so the clip leaves that property of the bone alone.
    /// </summary>
    public List<KeyDef>? Rotate { get; set; }
    public List<KeyDef>? Translate { get; set; }
    public List<KeyDef>? Scale { get; set; }
}

/// <summary>Attachment keys (name, absent or empty for none) and colour keys.</summary>
public sealed class SlotTimelinesDef
{
    public List<KeyDef>? Attachment { get; set; }
    public List<KeyDef>? Color { get; set; }
}

/// <summary>One key: its time, how it moves to the next ("linear", "stepped", "smooth"), and its value.</summary>
public sealed class KeyDef
{
    public float Time { get; set; }
    /// <summary>
    /// Null means linear. Attachment keys ignore it, since their names cannot be blended.
    /// </summary>
    public KeyCurve? Curve { get; set; }
    /// <summary>
    /// Which value fields are read depends on the list holding the key. Missing ones get neutral
    /// defaults: angle 0, x and y 0 when translating but 1 when scaling, colour white.
    /// </summary>
    public float? Angle { get; set; }
    public float? X { get; set; }
    public float? Y { get; set; }
    public string? Name { get; set; }
    public Color? Color { get; set; }
}

public sealed class EventKeyDef
{
    /// <summary>
    /// Events may be listed in any order, because SkeletonClip sorts them; those with equal times
    /// keep their file order.
    /// </summary>
    public float Time { get; set; }
    public string Name { get; set; } = "";
    public int Int { get; set; }
    public float Float { get; set; }
    public string? String { get; set; }
}

/// <summary>Reads and writes skeleton files and turns them into <see cref="SkeletonData"/>, checking every name they use.</summary>
public static class SkeletonJson
{
    /// <summary>
    /// Copies the recipe options so that an ArtRecipe embedded in an attachment is read under the
    /// same settings. Leaving nulls out is lossless here: an attachment key without a name reads
    /// back as null and still empties the slot.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new(StandardAssetKinds.RecipeJsonOptions)
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        WriteIndented = true,
    };

    public static string Write(SkeletonFile file) => JsonSerializer.Serialize(file, Options);

    /// <summary>Reads a skeleton file; <paramref name="findSprite"/> resolves "art" and "sprite" ids ((kind, id) → sprite or null).</summary>
    public static SkeletonData Read(Stream stream, string id, string fileName, Func<string, string, Sprite?>? findSprite = null)
    {
        SkeletonFile file;
        // A document that is just the JSON literal null deserializes to null. Throwing a
        // JsonException inside the try sends that case through the same catch, where its missing
        // path becomes "$".
        try { file = JsonSerializer.Deserialize<SkeletonFile>(stream, Options) ?? throw new JsonException("empty skeleton file"); }
        catch (JsonException e) { throw new ContentException(fileName, e.Path ?? "$", e.Message, e); }
        return new Builder(id, fileName, findSprite).Build(file);
    }

    /// <summary>
    /// Good for one Build call, since it fills a single SkeletonData as it goes. Lookups see only
    /// what has been added so far, and after an error the half-filled data is never returned.
    /// </summary>
    private sealed class Builder(string id, string fileName, Func<string, string, Sprite?>? findSprite)
    {
        private readonly SkeletonData _data = new(id);

        private ContentException Error(string path, string problem) => new(fileName, path, problem);

        public SkeletonData Build(SkeletonFile file)
        {
            // A bone is registered only after its parent is resolved, so a bone can't be its own
            // ancestor. With root listed before arm, arm finds root; the other way round, arm
            // fails with an unknown parent.
            for (int i = 0; i < file.Bones.Count; i++)
            {
                var b = file.Bones[i];
                string path = $"$.bones[{i}]";
                if (string.IsNullOrEmpty(b.Name)) throw Error(path, "a bone needs a name");
                // AddBone rejects duplicates too, but with an ArgumentException that lacks the
                // file and path.
                if (_data.FindBone(b.Name) != null) throw Error(path, $"bone '{b.Name}' is defined twice");
                BoneData? parent = null;
                if (b.Parent != null && (parent = _data.FindBone(b.Parent)) == null)
                    throw Error(path + ".parent", $"unknown parent bone '{b.Parent}' (parents come before their children)");
                _data.AddBone(b.Name, parent, b.X, b.Y, b.Rotation, b.ScaleX, b.ScaleY);
            }
            for (int i = 0; i < file.Slots.Count; i++)
            {
                var s = file.Slots[i];
                string path = $"$.slots[{i}]";
                if (string.IsNullOrEmpty(s.Name)) throw Error(path, "a slot needs a name");
                if (_data.FindSlot(s.Name) != null) throw Error(path, $"slot '{s.Name}' is defined twice");
                var bone = _data.FindBone(s.Bone) ?? throw Error(path + ".bone", $"unknown bone '{s.Bone}'");
                _data.AddSlot(s.Name, bone, string.IsNullOrEmpty(s.Attachment) ? null : s.Attachment, s.Color);
            }
            for (int i = 0; i < file.Skins.Count; i++) BuildSkin(file.Skins[i], $"$.skins[{i}]");
            foreach (var (name, animation) in file.Animations) _data.AddAnimation(BuildAnimation(name, animation, $"$.animations.{name}"));
            return _data;
        }

        private void BuildSkin(SkinDef def, string path)
        {
            if (string.IsNullOrEmpty(def.Name)) throw Error(path, "a skin needs a name");
            if (_data.HasSkin(def.Name)) throw Error(path, $"skin '{def.Name}' is defined twice");
            var skin = _data.AddSkin(def.Name);
            // Entries are stored by slot index and attachment name, so two slots may use the same
            // attachment name for different pictures.
            foreach (var (slotName, attachments) in def.Attachments)
            {
                var slot = _data.FindSlot(slotName) ?? throw Error($"{path}.attachments", $"unknown slot '{slotName}'");
                foreach (var (name, a) in attachments)
                    skin.SetAttachment(slot.Index, BuildAttachment(name, a, $"{path}.attachments.{slotName}.{name}"));
            }
        }

        private Attachment BuildAttachment(string name, AttachmentDef a, string path)
        {
            // Counted up front because the branches below would otherwise silently prefer the
            // recipe over art, and art over sprite.
            int sources = (a.Recipe != null ? 1 : 0) + (a.Art != null ? 1 : 0) + (a.Sprite != null ? 1 : 0);
            if (sources != 1) throw Error(path, "an attachment needs exactly one of \"recipe\", \"art\" or \"sprite\"");
            Sprite sprite;
            // The with expression renames a copy, leaving the file's record as it was. Skeleton
            // "hero" with attachment "hat" gives the name "hero/hat".
            if (a.Recipe != null) sprite = Sprite.FromRecipe(a.Recipe with { Name = $"{id}/{name}" }, a.PixelsPerUnit, $"{id}/{name}");
            else
            {
                var (kind, assetId) = a.Art != null ? ("art", a.Art) : ("sprite", a.Sprite!);
                if (!ResourceIds.IsValidId(assetId)) throw Error($"{path}.{kind}", $"bad resource id '{assetId}'");
                // With no findSprite given, only inline recipes can load; an art or sprite id is
                // reported as missing.
                sprite = findSprite?.Invoke(kind, assetId) ?? throw Error($"{path}.{kind}", $"missing {kind} '{assetId}'");
            }
            // Placement has to be set here, because Skin.SetAttachment calls Prepare, which
            // computes the local matrix from it once.
            return new Attachment(name, sprite) { X = a.X, Y = a.Y, Rotation = a.Rotation, ScaleX = a.ScaleX, ScaleY = a.ScaleY };
        }

        private SkeletonClip BuildAnimation(string name, AnimationDef def, string path)
        {
            var timelines = new List<Timeline>();
            foreach (var (boneName, t) in def.Bones)
            {
                var bone = _data.FindBone(boneName) ?? throw Error($"{path}.bones", $"unknown bone '{boneName}'");
                string bp = $"{path}.bones.{boneName}";
                // The count check matters: the Timeline constructor throws on zero keys.
                if (t.Rotate is { Count: > 0 } r)
                    timelines.Add(new RotateTimeline(bone.Index, Times(r, bp + ".rotate"), r.Select(k => k.Angle ?? 0f).ToArray(), Curves(r)));
                if (t.Translate is { Count: > 0 } m)
                    timelines.Add(new TranslateTimeline(bone.Index, Times(m, bp + ".translate"), m.Select(k => k.X ?? 0f).ToArray(), m.Select(k => k.Y ?? 0f).ToArray(), Curves(m)));
                // Missing axes default to 1 because keys multiply the setup scale: a key with only
                // x = 2 on a bone scaled (1.5, 1) gives (3, 1).
                if (t.Scale is { Count: > 0 } s)
                    timelines.Add(new ScaleTimeline(bone.Index, Times(s, bp + ".scale"), s.Select(k => k.X ?? 1f).ToArray(), s.Select(k => k.Y ?? 1f).ToArray(), Curves(s)));
            }
            foreach (var (slotName, t) in def.Slots)
            {
                var slot = _data.FindSlot(slotName) ?? throw Error($"{path}.slots", $"unknown slot '{slotName}'");
                string sp = $"{path}.slots.{slotName}";
                if (t.Attachment is { Count: > 0 } a)
                    timelines.Add(new AttachmentTimeline(slot.Index, Times(a, sp + ".attachment"), a.Select(k => string.IsNullOrEmpty(k.Name) ? null : k.Name).ToArray()));
                if (t.Color is { Count: > 0 } c)
                    timelines.Add(new ColorTimeline(slot.Index, Times(c, sp + ".color"), c.Select(k => k.Color ?? Color.White).ToArray(), Curves(c)));
            }
            var events = new List<SkeletonEvent>();
            for (int i = 0; i < def.Events.Count; i++)
            {
                var e = def.Events[i];
                if (string.IsNullOrEmpty(e.Name)) throw Error($"{path}.events[{i}]", "an event needs a name");
                if (e.Time < 0) throw Error($"{path}.events[{i}].time", "times cannot be negative");
                events.Add(new SkeletonEvent(e.Name, e.Time, e.Int, e.Float, e.String));
            }
            // DefaultIfEmpty keeps Max from throwing when there are no keys or events, giving 0.
            // With timelines ending at 0.5 and 1.2 and an event at 1.5, the result is 1.5; an
            // explicit duration overrides it, even a shorter one.
            float last = timelines.Select(t => t.LastKeyTime).Concat(events.Select(e => e.Time)).DefaultIfEmpty(0f).Max();
            if (def.Duration is < 0) throw Error(path + ".duration", "a duration cannot be negative");
            return new SkeletonClip(name, timelines, events, def.Duration ?? last);
        }

        /// <summary>
        /// Checks order here so the error names the offending key. Equal times are allowed and make
        /// a jump: with keys at 0, 1, 1 and 2, the pose moves towards the second key until time 1,
        /// then Locate picks the third.
        /// </summary>
        private float[] Times(List<KeyDef> keys, string path)
        {
            var times = new float[keys.Count];
            for (int i = 0; i < keys.Count; i++)
            {
                times[i] = keys[i].Time;
                if (times[i] < 0) throw Error($"{path}[{i}].time", "times cannot be negative");
                if (i > 0 && times[i] < times[i - 1]) throw Error($"{path}[{i}].time", "keys must be in time order");
            }
            return times;
        }

        /// <summary>
        /// Gives one curve per key, as Timeline requires. The last key's curve has no effect, since
        /// nothing follows it to blend towards.
        /// </summary>
        private static KeyCurve[] Curves(List<KeyDef> keys) => keys.Select(k => k.Curve ?? KeyCurve.Linear).ToArray();
    }
}
