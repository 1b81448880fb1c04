/*
 * Turns a parsed description into a skeleton in one pass through Generate. A Rig is built first,
 * and its ordered parts drive both the slots and the attachments of the default skin and the named
 * skins. Motions are then settled for the whole animation list at once, because names without a
 * known motion must avoid those the others use. MotionBuilder finally makes each animation from
 * the rig and its motion. Bad input surfaces as an ArgumentException, and pictures stay recipes
 * here, with no painting done.
 */
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace ContentBuilder;

/// <summary>
/// Makes placeholder skeletons from short descriptions: a figure (or a prop) of vector-art parts with a face,
/// every listed animation as a visibly different motion, extra slots and skins. Slots show an attachment of
/// their own name, so "show the attachment of the same name" works on every slot.
/// </summary>
public static class CharacterGenerator
{
    public const string Folder = "Characters";
    public const string Extension = ".character.json";

    /// <summary>Faces every figure has besides those it lists; animations key them by name.</summary>
    public static readonly string[] StandardFaces = ["smile", "sad", "surprised", "angry", "sleepy", "talk", "blink"];

    /// <summary>Every motion the generator can make, in the order unknown animation names are given them.</summary>
    public static readonly string[] Motions =
        ["bounce", "shake", "turn", "nod", "jump", "slump", "spin", "tint", "wave", "walk", "talk", "cheer", "cry", "fall", "dance", "sleep", "shrink", "grow", "float", "hide", "blink", "breathe"];

    /// <summary>
    /// Every motion on the right must also be in Motions, because AssignMotions checks guessed
    /// motions as well as named ones. Order matters for keywords of equal length: a name such as
    /// "big_jumpwalk" contains both "jump" and "walk", and the earlier entry, "jump", wins.
    /// </summary>
    private static readonly (string Keyword, string Motion)[] Guesses =
    [
        ("idle", "breathe"), ("stand", "breathe"), ("breath", "breathe"), ("bounce", "bounce"), ("hop", "bounce"), ("happy", "bounce"),
        ("shake", "shake"), ("scare", "shake"), ("fear", "shake"), ("no", "shake"), ("turn", "turn"), ("flip", "turn"), ("nod", "nod"), ("yes", "nod"),
        ("jump", "jump"), ("win", "jump"), ("slump", "slump"), ("tired", "slump"), ("lose", "slump"), ("sad", "slump"), ("spin", "spin"), ("dizzy", "spin"),
        ("tint", "tint"), ("angry", "tint"), ("hurt", "tint"), ("wave", "wave"), ("hello", "wave"), ("bye", "wave"), ("walk", "walk"), ("run", "walk"),
        ("move", "walk"), ("talk", "talk"), ("speak", "talk"), ("say", "talk"), ("blink", "blink"), ("cheer", "cheer"), ("yay", "cheer"), ("cry", "cry"),
        ("weep", "cry"), ("fall", "fall"), ("faint", "fall"), ("die", "fall"), ("dance", "dance"), ("sleep", "sleep"), ("shrink", "shrink"),
        ("grow", "grow"), ("float", "float"), ("fly", "float"), ("hide", "hide"), ("fade", "hide"),
    ];

    /// <summary>
    /// Holds every colour key that the character and prop parts look up by index, so a description
    /// may leave out any of them. A part that reads a new key needs an entry here, or drawing it
    /// throws for descriptions that do not set it.
    /// </summary>
    private static readonly Dictionary<string, Color> DefaultColors = new()
    {
        ["skin"] = new Color(0.95f, 0.79f, 0.63f),
        ["hair"] = new Color(0.35f, 0.23f, 0.13f),
        ["shirt"] = new Color(0.25f, 0.5f, 0.85f),
        ["pants"] = new Color(0.22f, 0.25f, 0.35f),
        ["shoes"] = new Color(0.16f, 0.16f, 0.16f),
        ["body"] = new Color(0.88f, 0.69f, 0.31f),
    };

    /// <summary>The skeleton file for a description; throws <see cref="ArgumentException"/> for a description it cannot make.</summary>
    public static SkeletonFile Generate(CharacterDescription d)
    {
        if (d.Animations.Count == 0) throw new ArgumentException("a description needs at least one animation");
        // Every bone offset and picture size is scaled from the height, so zero or a negative
        // value is refused before a rig is built.
        if (d.Height <= 0) throw new ArgumentException("height must be positive");
        var rig = d.Type switch
        {
            "character" => Rig.Character(d),
            "prop" => Rig.Prop(d),
            _ => throw new ArgumentException($"unknown type '{d.Type}' (character or prop)"),
        };
        var file = new SkeletonFile { Bones = rig.Bones };

        // Distinct keeps first occurrences, so listing "sad" yourself adds no second copy. The
        // setup face is the first listed one, or "smile" when none is listed.
        var faces = d.Faces.Concat(StandardFaces).Distinct().ToList();
        string setupFace = d.Faces.FirstOrDefault() ?? "smile";
        // Slots follow the order of the rig's parts, which is the drawing order. A hidden part
        // starts with no attachment, yet its picture is still put in the default skin below under
        // the slot's name, so it can be shown later.
        foreach (var part in rig.Parts)
            file.Slots.Add(new SlotDef { Name = part.Slot, Bone = part.Bone, Attachment = part.Hidden ? null : part.Slot });

        var palette = Merge(DefaultColors, d.Colors);
        var defaultSkin = new SkinDef { Name = SkeletonData.DefaultSkinName };
        foreach (var part in rig.Parts)
        {
            if (part.Slot == Rig.FaceSlot)
            {
                // The setup face is stored under the slot's own name as well as under its face
                // name, so resetting the slot to "face" and keying "smile" both find a picture.
                var faceAttachments = new Dictionary<string, AttachmentDef> { [Rig.FaceSlot] = part.Place(CharacterArt.Face(part.Width, part.Height, setupFace)) };
                foreach (var face in faces) faceAttachments[face] = part.Place(CharacterArt.Face(part.Width, part.Height, face));
                defaultSkin.Attachments[part.Slot] = faceAttachments;
            }
            else defaultSkin.Attachments[part.Slot] = new() { [part.Slot] = part.Place(part.Draw(palette, null)) };
        }
        file.Skins.Add(defaultSkin);

        foreach (var (name, skin) in d.Skins)
        {
            if (name == SkeletonData.DefaultSkinName) throw new ArgumentException("the default skin is made from the base colours; name skins otherwise");
            // Skin colours go over the description's palette, not over the bare defaults, so a
            // skin that changes only "hair" keeps the figure's own shirt colour.
            var colors = Merge(palette, skin.Colors);
            // With no colours, face or hair style there is nothing to narrow the skin down to, so
            // it receives every part, extras included.
            bool whole = skin.Colors.Count == 0 && skin.Face == null && skin.HairStyle == null;
            var def = new SkinDef { Name = name };
            foreach (var part in rig.Parts)
            {
                if (part.Slot == Rig.FaceSlot)
                {
                    // A skin that changes only colours leaves the face slot out, so it does not
                    // compete with a face skin it is combined with.
                    if (skin.Face != null || whole) def.Attachments[part.Slot] = new() { [part.Slot] = part.Place(CharacterArt.Face(part.Width, part.Height, skin.Face ?? setupFace)) };
                    continue;
                }
                // A part is redrawn if the skin sets any colour it uses: "shirt" touches the torso
                // and both arms, and "shoes" touches both legs. Extras have no colour keys, so
                // only a whole skin holds them.
                bool touched = whole || part.ColorKeys.Any(skin.Colors.ContainsKey) || (skin.HairStyle != null && part.Slot == "hair");
                if (touched) def.Attachments[part.Slot] = new() { [part.Slot] = part.Place(part.Draw(colors, skin)) };
            }
            file.Skins.Add(def);
        }

        // Must run before the loop: it rejects null, unnamed and duplicate animations, so each
        // lookup by name below succeeds.
        var motions = AssignMotions(d.Animations);
        foreach (var a in d.Animations)
        {
            // A face the figure does not have is passed as null rather than reported as an error.
            var animation = new MotionBuilder(rig, faces.Contains(a.Face ?? "") ? a.Face : null).Make(motions[a.Name], a.Color, a.Duration);
            // Events may be listed in any order; the sort is stable, so those at the same time
            // keep their listed order.
            animation.Events = a.Events.OrderBy(e => e.Time).ToList();
            file.Animations[a.Name] = animation;
        }
        return file;
    }

    /// <summary>
    /// The motion of every animation: the one it names, else the one its name suggests; names that suggest none
    /// ("begin", "end", "change", "action1") then get motions no other animation of the figure has, so each looks
    /// different.
    /// </summary>
    public static Dictionary<string, string> AssignMotions(IReadOnlyList<AnimationDescription> animations)
    {
        var motions = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var a in animations)
        {
            if (a == null) throw new ArgumentException("an animation entry is empty (null)");
            if (string.IsNullOrEmpty(a.Name)) throw new ArgumentException("an animation needs a name");
            if (motions.ContainsKey(a.Name)) throw new ArgumentException($"animation '{a.Name}' is listed twice");
            var motion = a.Motion ?? Suggested(a.Name);
            if (motion != null && !Motions.Contains(motion)) throw new ArgumentException($"animation '{a.Name}': unknown motion '{motion}' (one of {string.Join(", ", Motions)})");
            // A null is stored as a marker for the second pass. Waiting until all named and
            // suggested motions are known keeps an early unknown name from taking one that a later
            // animation needs: for "begin" then "bounce", "begin" gets "shake".
            motions[a.Name] = motion!;
        }
        var used = motions.Values.Where(m => m != null).ToHashSet(StringComparer.Ordinal);
        foreach (var a in animations)
            if (motions[a.Name] == null)
            {
                // Takes the first free motion in table order. Once all are used, the name's hash
                // picks one, so motions can then repeat.
                var motion = Motions.FirstOrDefault(m => !used.Contains(m)) ?? Motions[StableHash(a.Name) % Motions.Length];
                used.Add(motion);
                motions[a.Name] = motion;
            }
        return motions;
    }

    /// <summary>The motion a name suggests, or null when it suggests none.</summary>
    public static string? Suggested(string animationName)
    {
        // An exact motion name wins outright. Otherwise a prefix beats a longer keyword further
        // in, so "sad_walk" slumps. Two-letter keywords count only as prefixes, so "piano" does
        // not match "no" and suggests nothing.
        var lower = animationName.ToLowerInvariant();
        if (Motions.Contains(lower)) return lower;
        // The longest keyword the name starts with, or failing that contains ("nod" is a nod, not a "no").
        return Longest(Guesses.Where(g => lower.StartsWith(g.Keyword, StringComparison.Ordinal)))
               ?? Longest(Guesses.Where(g => g.Keyword.Length > 2 && lower.Contains(g.Keyword, StringComparison.Ordinal)));
    }

    /// <summary>
    /// Gives null for no matches, which lets the caller fall through to its next rule.
    /// </summary>
    private static string? Longest(IEnumerable<(string Keyword, string Motion)> matches) =>
        matches.OrderByDescending(g => g.Keyword.Length).Select(g => g.Motion).FirstOrDefault();

    /// <summary>
    /// string.GetHashCode differs between runs of .NET, which would change the chosen motion from
    /// build to build; this depends on the characters alone. For "a" it gives 17 * 31 + 97 = 624,
    /// and 624 % 22 = 8 selects "wave".
    /// </summary>
    private static int StableHash(string text)
    {
        unchecked
        {
            int h = 17;
            foreach (char c in text) h = h * 31 + c;
            // Clearing the sign bit keeps the result non-negative after overflow, so the remainder
            // is a valid index.
            return h & int.MaxValue;
        }
    }

    private static Dictionary<string, Color> Merge(Dictionary<string, Color> under, Dictionary<string, Color> over)
    {
        // Copies first, so the shared default colours and the palette are never altered by a skin.
        var merged = new Dictionary<string, Color>(under);
        foreach (var (k, v) in over) merged[k] = v;
        return merged;
    }

    /// <summary>A generated figure's bones and the parts (slot, bone, picture and its place) drawn on them, back to front.</summary>
    internal sealed class Rig
    {
        public const string FaceSlot = "face";

        public List<BoneDef> Bones { get; } = new();
        public List<Part> Parts { get; } = new();
        /// <summary>
        /// A third of the figure's height; the proportions below are written for a figure 3 units
        /// tall.
        /// </summary>
        public float Unit { get; private init; }
        public bool IsCharacter { get; private init; }

        public bool Has(string bone) => Bones.Any(b => b.Name == bone);

        /// <summary>The bone that carries the whole figure above the feet.</summary>
        public string Body => IsCharacter ? "hips" : "body";

        /// <summary>
        /// A prop has a single body bone, so Head and Body name the same one there.
        /// </summary>
        public string Head => IsCharacter ? "head" : "body";

        public static Rig Character(CharacterDescription d)
        {
            float u = d.Height / 3f;
            var rig = new Rig { Unit = u, IsCharacter = true };
            rig.Bone("root", null, 0, 0);
            rig.Bone("hips", "root", 0, 1.0f * u);
            // Sits at the hips but is a separate bone: the head and arms hang from it and the legs
            // from the hips, so turning the torso leaves the legs in place.
            rig.Bone("torso", "hips", 0, 0);
            rig.Bone("head", "torso", 0, 0.9f * u);
            rig.Bone("armL", "torso", -0.44f * u, 0.82f * u);
            rig.Bone("armR", "torso", 0.44f * u, 0.82f * u);
            rig.Bone("legL", "hips", -0.2f * u, 0.08f * u);
            rig.Bone("legR", "hips", 0.2f * u, 0.08f * u);

            // The keys must list each colour the drawing function reads, or a skin changing an
            // unlisted one would not redraw this part. The size is given twice, to the part and to
            // the picture, and both must stay equal.
            rig.Part("legL", "legL", 0, -0.5f * u, 0.26f * u, 1.08f * u, ["pants", "shoes"], (c, _) => CharacterArt.Limb(0.26f * u, 1.08f * u, c["pants"], c["shoes"]));
            rig.Part("legR", "legR", 0, -0.5f * u, 0.26f * u, 1.08f * u, ["pants", "shoes"], (c, _) => CharacterArt.Limb(0.26f * u, 1.08f * u, c["pants"], c["shoes"]));
            rig.Part("armL", "armL", 0, -0.36f * u, 0.2f * u, 0.82f * u, ["shirt", "skin"], (c, _) => CharacterArt.Limb(0.2f * u, 0.82f * u, c["shirt"], c["skin"]));
            rig.Part("armR", "armR", 0, -0.36f * u, 0.2f * u, 0.82f * u, ["shirt", "skin"], (c, _) => CharacterArt.Limb(0.2f * u, 0.82f * u, c["shirt"], c["skin"]));
            rig.Part("torso", "torso", 0, 0.45f * u, 0.84f * u, 1.0f * u, ["shirt"], (c, _) => CharacterArt.Block(0.84f * u, 1.0f * u, c["shirt"], 0.3f));
            rig.Part("head", "head", 0, 0.48f * u, 0.96f * u, 0.96f * u, ["skin"], (c, _) => CharacterArt.Ball(0.96f * u, 0.96f * u, c["skin"]));
            rig.Part("hair", "head", 0, 0.62f * u, 1.04f * u, 0.84f * u, ["hair"], (c, s) => CharacterArt.Hair(1.04f * u, 0.84f * u, s?.HairStyle ?? "short", c["hair"]));
            // The drawing function is never reached, because Generate handles the face slot
            // itself, using this part's width and height.
            rig.Part(FaceSlot, "head", 0, 0.42f * u, 0.96f * u, 0.96f * u, [], (_, _) => throw new InvalidOperationException());
            // Added last, so extras are drawn in front of the figure and their names can be
            // checked against its slots.
            rig.AddExtras(d, "torso");
            return rig;
        }

        public static Rig Prop(CharacterDescription d)
        {
            float h = d.Height;
            var rig = new Rig { Unit = h / 3f, IsCharacter = false };
            rig.Bone("root", null, 0, 0);
            rig.Bone("body", "root", 0, h / 2);
            float w = d.Shape == "bottle" ? h * 0.45f : h;
            Func<Dictionary<string, Color>, SkinDescription?, ArtRecipe> draw = d.Shape switch
            {
                "ball" => (c, _) => CharacterArt.Ball(h, h, c["body"]),
                "star" => (c, _) => CharacterArt.Star(h, c["body"]),
                "bottle" => (c, _) => CharacterArt.Bottle(w, h, c["body"]),
                "box" => (c, _) => CharacterArt.Block(h, h, c["body"], 0.12f),
                _ => throw new ArgumentException($"unknown prop shape '{d.Shape}' (box, ball, star, bottle)"),
            };
            rig.Part("body", "body", 0, 0, w, h, ["body"], draw);
            // Sized from the narrower side so the face fits: a bottle of height 3 is 1.35 wide and
            // gets a face of 0.945, a box of that height one of 2.1.
            float faceSize = MathF.Min(w, h) * 0.7f;
            rig.Part(FaceSlot, "body", 0, d.Shape == "bottle" ? -h * 0.1f : 0, faceSize, faceSize, [], (_, _) => throw new InvalidOperationException());
            rig.AddExtras(d, "body");
            return rig;
        }

        private void AddExtras(CharacterDescription d, string defaultBone)
        {
            foreach (var extra in d.Extras)
            {
                // Parts already holds the figure's slots and the extras added so far, so both
                // "hair" and a repeated extra name are refused.
                if (string.IsNullOrEmpty(extra.Name) || Parts.Any(p => p.Slot == extra.Name)) throw new ArgumentException($"extra '{extra.Name}' needs a name of its own");
                // An explicit bone wins; otherwise hats and glasses go to the head and other
                // shapes to the default bone.
                string bone = extra.Bone.Length > 0 ? extra.Bone : extra.Shape is "hat" or "glasses" ? Head : defaultBone;
                if (!Has(bone)) throw new ArgumentException($"extra '{extra.Name}': unknown bone '{bone}'");
                // Offsets are from the chosen bone. A prop's hat is 0.55 of the full height above
                // its body bone, which is at mid-height, so it sits just over the top.
                var (x, y) = extra.Shape switch
                {
                    "hat" => (0f, IsCharacter ? 1.05f * Unit : 0.55f * Unit * 3),
                    "glasses" => (0f, IsCharacter ? 0.5f * Unit : 0.1f * Unit),
                    _ => (0.5f * Unit, 0.3f * Unit),
                };
                var color = extra.Color;
                var recipe = CharacterArt.Extra(extra.Shape, Unit, color);
                // The picture's pixel size is turned back into world units. The one recipe is
                // reused by every skin that draws this extra, whatever its palette.
                Parts.Add(new Part(extra.Name, bone, x, y, recipe.Width / CharacterArt.PixelsPerUnit, recipe.Height / CharacterArt.PixelsPerUnit, [], (_, _) => recipe, extra.Hidden));
            }
        }

        private void Bone(string name, string? parent, float x, float y) => Bones.Add(new BoneDef { Name = name, Parent = parent, X = x, Y = y });

        private void Part(string slot, string bone, float x, float y, float w, float h, string[] keys, Func<Dictionary<string, Color>, SkinDescription?, ArtRecipe> draw) =>
            Parts.Add(new Part(slot, bone, x, y, w, h, keys, draw, false));
    }

    internal sealed record Part(string Slot, string Bone, float X, float Y, float Width, float Height, string[] ColorKeys,
        Func<Dictionary<string, Color>, SkinDescription?, ArtRecipe> Draw, bool Hidden)
    {
        public AttachmentDef Place(ArtRecipe recipe) => new() { Recipe = recipe, X = X, Y = Y, PixelsPerUnit = CharacterArt.PixelsPerUnit };
    }
}
