/*
 * Turns a KitDescription into a skeleton file and the SVG pictures it refers to. Build creates the
 * rig and runs Make, which adds bones, then slots, the default skin, the further skins and last
 * the animations, checking the description's names on the way and throwing at the first bad one.
 * Sprite hands out picture ids for the whole rig, so slots and skins with the same SVG text share
 * one. A further skin stores just what differs from the default look. Attachment names are the
 * link to KitPoses: the "_sit" and three-quarter names it keys have to exist in the skins made
 * here.
 */
using Engine.Animation;

namespace ContentBuilder.Kit;

/// <summary>
/// Builds a kit person's skeleton from its description: the bones and slots every kit body shares (hand anchors
/// <c>hand_l</c> and <c>hand_r</c>, <c>_l</c> on the viewer's left), the default look and further looks as skins,
/// the faces as attachments of the "face" slot, carried props as slots of their own, and the animations. Pictures
/// are SVG texts keyed by sprite id, for <see cref="KitBaker"/> to bake; equal pictures share one sprite.
/// </summary>
public sealed class KitRig
{
    /// <summary>The picture a slot shows for nothing, so a look can take away what the default look has (a hat, long hair).</summary>
    private const string BlankSvg = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"2\" height=\"2\"></svg>";

    /// <summary>
    /// The slots whose pictures depend on the look, listed from back to front: Slots follows this
    /// order when it builds the draw order, so moving a name changes what covers what. "face" is
    /// missing because its pictures come from the body and the expression; Slots puts it after the
    /// last of these.
    /// </summary>
    private static readonly string[] LookSlots =
        ["cape", "hair_back", "leg_l", "pants_l", "shin_l", "boot_l", "leg_r", "pants_r", "shin_r", "boot_r", "chest", "torso", "lap",
         "arm_l", "sleeve_l", "hand_l", "arm_r", "sleeve_r", "hand_r", "head", "hair_front", "hat"];

    /// <summary>
    /// The names a drawn slot may ride on. The list has to match what Bones creates, as nothing
    /// compares the two.
    /// </summary>
    private static readonly string[] BoneNames = ["root", "hips", "torso", "head", "arm_l", "hand_l", "arm_r", "hand_r", "leg_l", "shin_l", "leg_r", "shin_r"];

    private readonly string _id;
    private readonly Func<string, string> _readArt;
    /// <summary>
    /// Finds a picture's id by its exact text; its count also supplies the next number.
    /// </summary>
    private readonly Dictionary<string, string> _spriteBySvg = new(StringComparer.Ordinal);

    private KitRig(string id, Func<string, string> readArt)
    {
        _id = id;
        _readArt = readArt;
    }

    /// <summary>Sprite id → SVG text of every picture the skeleton uses.</summary>
    public Dictionary<string, string> Pictures { get; } = new(StringComparer.Ordinal);

    public SkeletonFile File { get; } = new();

    /// <summary>
    /// The rig of a description; throws <see cref="ArgumentException"/> naming what is unknown. <paramref name="readArt"/>
    /// gives the SVG text of a level-drawn picture by its path (and throws <see cref="ArgumentException"/> for one it
    /// can't read); without it a description with level-drawn pictures is refused.
    /// </summary>
    public static KitRig Build(KitDescription d, string id, Func<string, string>? readArt = null)
    {
        var rig = new KitRig(id, readArt ?? (path => throw new ArgumentException($"no level art can be read here ('{path}')")));
        rig.Make(d);
        return rig;
    }

    /// <summary>
    /// A look with its gaps filled: LookOf has replaced missing hair and hair colour by the body's
    /// defaults. Being a record, it can be copied with one part changed.
    /// </summary>
    private sealed record Look(string Skin, string Hair, string HairColor, KitOutfit Outfit);

    private void Make(KitDescription d)
    {
        var body = KitBody.Of(d.Body, d.Build);
        var baseLook = LookOf(body, d.Skin, d.Hair, d.HairColor, d.Outfit, d.OutfitColor);
        Bones(body);
        // Place does not check the hand, so the loop below does, even for props that ignore it
        // such as a hat. An unknown prop gets past both and is refused by KitProps.Draw.
        var props = d.Props.Select(p => (p, Place: KitProps.Place(p.Prop, p.Hand))).ToList();
        foreach (var (p, _) in props)
        {
            if (string.IsNullOrEmpty(p.Name)) throw new ArgumentException($"a prop '{p.Prop}' needs a name (its slot's)");
            if (p.Hand != null && p.Hand is not ("hand_l" or "hand_r")) throw new ArgumentException($"prop '{p.Name}': unknown hand '{p.Hand}' (hand_l or hand_r)");
            if (!KitNames.ClothColors.Contains(p.Color)) throw new ArgumentException($"prop '{p.Name}': unknown colour '{p.Color}' (one of {string.Join(", ", KitNames.ClothColors)})");
        }
        CheckDrawnSlots(d);
        // Props come before the drawn slots, so where both lie over the same slot the drawn one is
        // on top. A hidden prop starts with nothing shown, but its picture is still added to the
        // default skin, so it can be shown later.
        Slots(props.Select(x => (x.p.Name, x.Place.Bone, x.Place.After, x.p.Hidden ? null : x.p.Name))
            .Concat(d.Slots.Select(s => (s.Name, s.Bone, s.Over, s.Show))).ToList());

        var defaultSkin = new SkinDef { Name = SkeletonData.DefaultSkinName };
        // Kept for the further looks, which are compared with it slot by slot.
        var basePictures = PicturesOf(body, baseLook);
        foreach (var (slot, svg) in basePictures) if (svg != null) AddLookAttachments(defaultSkin, body, slot, svg);
        // The blink is added here because the blinking poses key it, while the loop at the end
        // makes face animations from Faces alone.
        foreach (var face in KitNames.Faces.Append(KitNames.BlinkFace))
        {
            var sprite = Sprite(KitFaces.Face(body, face));
            Add(defaultSkin, "face", face, new AttachmentDef { Sprite = sprite });
            // The three-quarter face is the same sprite moved toward the right and narrowed: with
            // a head radius of 0.56 it shifts by 0.168. The name has to be built as KitPoses
            // builds it.
            Add(defaultSkin, "face", face + KitNames.ThreeQuarter, new AttachmentDef { Sprite = sprite, X = body.HeadRadius * 0.3f, ScaleX = 0.84f });
        }
        foreach (var (p, _) in props)
        {
            // The attachment has the slot's own name, which is also the setup name given to Slots.
            Add(defaultSkin, p.Name, p.Name, new AttachmentDef { Sprite = Sprite(KitProps.Draw(body, p.Prop, p.Color)) });
        }
        foreach (var slot in d.Slots)
            foreach (var (name, art) in slot.Attachments) Add(defaultSkin, slot.Name, name, Drawn(art, $"slot '{slot.Name}'"));
        File.Skins.Add(defaultSkin);

        var looks = new List<(string Name, Look Look)>();
        foreach (var (name, look) in d.Skins)
        {
            if (name == SkeletonData.DefaultSkinName) throw new ArgumentException("the default skin is the description's own look; name looks otherwise");
            // What a look leaves out comes from the description, except for one case of the
            // outfit's colour: a look that names an outfit but no colour passes null, so the
            // colour chosen for the default outfit is not carried over to another one. With
            // neither named, both are inherited.
            looks.Add((name, LookOf(body, look.Skin ?? d.Skin, look.Hair ?? baseLook.Hair, look.HairColor ?? baseLook.HairColor,
                look.Outfit ?? d.Outfit, look.Outfit != null && look.OutfitColor == null ? null : look.OutfitColor ?? d.OutfitColor)));
        }
        if (d.PartSkins)
        {
            // Each of these skins changes one part of the base look and so holds the pictures that
            // part affects. The tone, hair or outfit the base already has gives an empty skin.
            foreach (var tone in KitNames.SkinTones) looks.Add(($"tone/{tone}", baseLook with { Skin = tone }));
            foreach (var hair in KitNames.HairStyles) looks.Add(($"hair/{hair}", baseLook with { Hair = hair }));
            foreach (var outfit in KitNames.Outfits) looks.Add(($"outfit/{outfit}", baseLook with { Outfit = KitOutfit.Of(outfit, null, body.Feminine) }));
        }
        foreach (var (name, look) in looks)
        {
            var skin = new SkinDef { Name = name };
            // Pictures are compared by text, and equal ones are left to the default skin. Where
            // the base has a picture and this look has none, a blank one is stored, since leaving
            // it out would not remove the base's.
            foreach (var (slot, svg) in PicturesOf(body, look))
                if (svg != basePictures[slot]) AddLookAttachments(skin, body, slot, svg ?? BlankSvg);
            // Comes after the kit's own pictures, so a drawn one replaces the kit picture of the
            // same slot and name. Part skins normally have no entry in the description and skip
            // this.
            if (d.Skins.TryGetValue(name, out var described)) AddDrawnLook(skin, d, name, described);
            File.Skins.Add(skin);
        }

        // One instance serves all the animations, as Make clears its tables first.
        var poses = new KitPoses(body);
        // A description without animations gets one for each pose, named after it.
        var animations = d.Animations.Count > 0 ? d.Animations : KitNames.Poses.ToDictionary(p => p, p => new KitAnimation { Pose = p });
        // Each animation must read apart from the others: the same pose, face and motion twice is a mistake.
        if (animations.GroupBy(a => (a.Value.Pose, a.Value.Face, a.Value.Motion, a.Value.Seated)).FirstOrDefault(g => g.Count() > 1) is { } same)
            throw new ArgumentException($"animations '{string.Join("' and '", same.Select(a => a.Key))}' look the same (give each its own pose, face or motion)");
        foreach (var (name, a) in animations)
        {
            if (string.IsNullOrEmpty(name)) throw new ArgumentException("an animation needs a name");
            // Checked by hand because KitPoses takes the face as a plain attachment name and would
            // accept an unknown one.
            if (!KitNames.Faces.Contains(a.Face)) throw new ArgumentException($"animation '{name}': unknown face '{a.Face}' (one of {string.Join(", ", KitNames.Faces)})");
            if (!KitNames.Poses.Contains(a.Pose)) throw new ArgumentException($"animation '{name}': unknown pose '{a.Pose}' (one of {string.Join(", ", KitNames.Poses)})");
            var animation = poses.Make(a.Pose, a.Face, a.Motion, a.Duration, a.Seated);
            // The events end up in time order whatever the description's order; events at the same
            // time keep theirs.
            animation.Events = a.Events.OrderBy(e => e.Time).ToList();
            File.Animations[name] = animation;
        }
        // TryAdd leaves an animation of the description alone if it already has this name.
        foreach (var face in KitNames.Faces)
            File.Animations.TryAdd(KitNames.FaceAnimationPrefix + face, KitPoses.FaceOnly(face));
    }

    /// <summary>The slots the level draws: on a kit bone, above a kit slot, showing one of their own pictures or one a look gives.</summary>
    private static void CheckDrawnSlots(KitDescription d)
    {
        foreach (var slot in d.Slots)
        {
            if (string.IsNullOrEmpty(slot.Name)) throw new ArgumentException("a slot needs a name");
            if (!BoneNames.Contains(slot.Bone)) throw new ArgumentException($"slot '{slot.Name}': unknown bone '{slot.Bone}' (one of {string.Join(", ", BoneNames)})");
            // A drawn slot cannot be laid over a prop or another drawn slot. Slots looks for
            // extras after the kit's slots alone, so one placed elsewhere would silently go
            // missing.
            if (slot.Over != "" && slot.Over != "face" && !LookSlots.Contains(slot.Over))
                throw new ArgumentException($"slot '{slot.Name}': it cannot be drawn over '{slot.Over}' (\"\" for behind the body, or one of {string.Join(", ", LookSlots.Append("face"))})");
            // Null means the slot starts empty. Otherwise the shown picture must come from the
            // slot or from at least one look; a look's entry without a name, or a null one, counts
            // as the shown name, as it does in AddDrawnLook.
            if (slot.Show != null && !slot.Attachments.ContainsKey(slot.Show)
                && !d.Skins.Values.Any(look => look.Attachments.TryGetValue(slot.Name, out var art) && (art?.Name ?? slot.Show) == slot.Show))
                throw new ArgumentException($"slot '{slot.Name}' shows '{slot.Show}', which neither the slot nor any look draws");
        }
    }

    /// <summary>The pictures a described look puts into slots, each under the slot's setup attachment unless it names another.</summary>
    private void AddDrawnLook(SkinDef skin, KitDescription d, string lookName, KitLook look)
    {
        foreach (var (slotName, art) in look.Attachments)
        {
            var drawn = d.Slots.FirstOrDefault(s => s.Name == slotName);
            var prop = d.Props.FirstOrDefault(p => p.Name == slotName);
            if (drawn == null && prop == null && !LookSlots.Contains(slotName))
                throw new ArgumentException($"look '{lookName}': there is no slot '{slotName}' (a kit slot, a prop or one of the description's slots)");
            // A slot "sign" that shows "open" gets an unnamed picture under "open", so the look
            // changes it without a new key. A prop or a kit slot uses its own name, which is its
            // setup attachment.
            var name = art?.Name ?? drawn?.Show ?? slotName;
            // A null entry hides the slot's picture in this look by putting a blank one in its
            // place.
            Add(skin, slotName, name, art == null ? new AttachmentDef { Sprite = Sprite(BlankSvg) } : Drawn(art, $"look '{lookName}', slot '{slotName}'"));
        }
    }

    private AttachmentDef Drawn(KitArt art, string where)
    {
        if (string.IsNullOrEmpty(art.Art)) throw new ArgumentException($"{where}: a picture needs its \"art\" (an SVG of the bundle)");
        string svg;
        // The reader's message is repeated with the slot or look in front, so the author can tell
        // which entry failed; the first exception is kept inside.
        try { svg = _readArt(art.Art); }
        catch (ArgumentException e) { throw new ArgumentException($"{where}: {e.Message}", e); }
        return new AttachmentDef { Sprite = Sprite(svg), X = art.X, Y = art.Y, Rotation = art.Rotation, ScaleX = art.Scale, ScaleY = art.Scale };
    }

    private static Look LookOf(KitBody body, string skin, string? hair, string? hairColor, string outfit, string? outfitColor)
    {
        if (!KitNames.SkinTones.Contains(skin)) throw new ArgumentException($"unknown skin '{skin}' (one of {string.Join(", ", KitNames.SkinTones)})");
        // Defaults are filled in before the check, so the body's own choice has to be a known
        // style as well.
        hair ??= body.DefaultHair;
        if (!KitNames.HairStyles.Contains(hair)) throw new ArgumentException($"unknown hair '{hair}' (one of {string.Join(", ", KitNames.HairStyles)})");
        hairColor ??= body.DefaultHairColor;
        if (!KitNames.HairColors.Contains(hairColor)) throw new ArgumentException($"unknown hair colour '{hairColor}' (one of {string.Join(", ", KitNames.HairColors)})");
        return new Look(skin, hair, hairColor, KitOutfit.Of(outfit, outfitColor, body.Feminine));
    }

    /// <summary>The picture of every look-dependent slot (right-side slots share the left's picture, mirrored); null for none.</summary>
    private static Dictionary<string, string?> PicturesOf(KitBody b, Look look)
    {
        // A null stands for no picture. A "ghost" hat leaves out both layers of hair.
        var o = look.Outfit;
        var p = new Dictionary<string, string?>
        {
            ["cape"] = KitParts.Cape(b, o),
            ["hair_back"] = o.Hat == "ghost" ? null : KitParts.HairBack(b, look.Hair, look.HairColor),
            ["leg_l"] = KitParts.Thigh(b, look.Skin),
            ["pants_l"] = KitParts.Pants(b, o),
            ["shin_l"] = KitParts.Shin(b, look.Skin),
            ["boot_l"] = KitParts.Boot(b, o),
            ["chest"] = KitParts.Chest(b, look.Skin),
            ["torso"] = KitParts.Torso(b, o),
            ["lap"] = KitParts.Lap(b, o, look.Skin),
            ["arm_l"] = KitParts.Arm(b, look.Skin),
            ["sleeve_l"] = KitParts.Sleeve(b, o),
            ["hand_l"] = KitParts.Hand(b, look.Skin),
            ["head"] = KitParts.Head(b, look.Skin, false),
            ["head_3q"] = KitParts.Head(b, look.Skin, true),
            ["hair_front"] = o.Hat == "ghost" ? null : KitParts.HairFront(b, look.Hair, look.HairColor),
            ["hat"] = KitParts.Hat(b, o),
        };
        // The right side gets the very same text, so Sprite gives both sides one id and
        // AddLookAttachments does the mirroring.
        foreach (var side in new[] { "leg", "pants", "shin", "boot", "arm", "sleeve", "hand" }) p[side + "_r"] = p[side + "_l"];
        return p;
    }

    /// <summary>A slot's attachments for one picture: its own name, mirrored on the right, and the seated and three-quarter forms.</summary>
    private void AddLookAttachments(SkinDef skin, KitBody b, string key, string svg)
    {
        var sprite = Sprite(svg);
        // Names ending in "_r" are flipped, because their pictures were drawn for the left.
        float mirror = key.EndsWith("_r", StringComparison.Ordinal) ? -1f : 1f;
        switch (key)
        {
            // This key is not a slot: it is a second picture for the slot "head", which walking,
            // running and turning switch to.
            case "head_3q":
                Add(skin, "head", "head_3q", new AttachmentDef { Sprite = sprite });
                return;
            case "hair_front":
                Add(skin, key, key, new AttachmentDef { Sprite = sprite });
                // The front hair has one drawing for both views; here it moves slightly left, by
                // 0.045 at a head radius of 0.56.
                Add(skin, key, "hair_front_3q", new AttachmentDef { Sprite = sprite, X = -b.HeadRadius * 0.08f });
                return;
        }
        Add(skin, key, key, new AttachmentDef { Sprite = sprite, ScaleX = mirror });
        // The seated thigh is the same picture squeezed to 0.35 of its height and slightly
        // widened. KitPoses.Seat lifts the shins by the other 0.65, so the two numbers change
        // together.
        if (key.StartsWith("leg_", StringComparison.Ordinal) || key.StartsWith("pants_", StringComparison.Ordinal))
            Add(skin, key, key + "_sit", new AttachmentDef { Sprite = sprite, ScaleX = mirror * 1.05f, ScaleY = 0.35f });
    }

    private static void Add(SkinDef skin, string slot, string name, AttachmentDef a)
    {
        // The slot's map is made on first use, and a name added twice keeps the later picture.
        if (!skin.Attachments.TryGetValue(slot, out var map)) skin.Attachments[slot] = map = new();
        map[name] = a;
    }

    private string Sprite(string svg)
    {
        // Equal text returns the id it already has, so a picture is baked once however many slots
        // or skins use it.
        if (_spriteBySvg.TryGetValue(svg, out var id)) return id;
        // The count is read before the entry is added, so ids run "-000", "-001" and on without
        // gaps. They depend on the order of calls: adding a picture early in Make renumbers those
        // after it.
        id = $"{_id}-{_spriteBySvg.Count:D3}";
        _spriteBySvg[svg] = id;
        Pictures[id] = svg;
        return id;
    }

    private void Bones(KitBody b)
    {
        // Positions are relative to the parent bone, and parents are added before their children.
        void Bone(string name, string? parent, float x, float y) => File.Bones.Add(new BoneDef { Name = name, Parent = parent, X = x, Y = y });
        Bone("root", null, 0, 0);
        // Puts the root LegLength below the hips, at the bottom of the legs. KitPoses counts on
        // this when it takes LegLength off to sit or lie.
        Bone("hips", "root", 0, b.LegLength);
        Bone("torso", "hips", 0, 0);
        Bone("head", "torso", 0, b.TorsoLength);
        Bone("arm_l", "torso", -b.ShoulderX, b.ShoulderY);
        // The hand is straight below the shoulder, so an arm with no rotation hangs down.
        Bone("hand_l", "arm_l", 0, -b.ArmLength);
        Bone("arm_r", "torso", b.ShoulderX, b.ShoulderY);
        Bone("hand_r", "arm_r", 0, -b.ArmLength);
        Bone("leg_l", "hips", -b.LegSpread, 0);
        Bone("shin_l", "leg_l", 0, -b.ThighLength);
        Bone("leg_r", "hips", b.LegSpread, 0);
        Bone("shin_r", "leg_r", 0, -b.ThighLength);
    }

    /// <summary>The kit's slots in draw order, each extra slot (a prop's, a drawn one) just after the slot it is drawn over, with its setup attachment.</summary>
    private void Slots(List<(string Name, string Bone, string After, string? Setup)> extras)
    {
        var order = new List<(string Slot, string Bone, string? Setup)>();
        // Extras meant for behind the body go in first, so the kit's slots are drawn over them.
        foreach (var p in extras.Where(p => p.After == "")) order.Add((p.Name, p.Bone, p.Setup));
        foreach (var slot in LookSlots.Append("face"))
        {
            string bone = slot switch
            {
                "cape" or "chest" or "torso" => "torso",
                "hair_back" or "head" or "hair_front" or "hat" or "face" => "head",
                "lap" => "hips",
                "pants_l" => "leg_l", "pants_r" => "leg_r", "boot_l" => "shin_l", "boot_r" => "shin_r",
                "sleeve_l" => "arm_l", "sleeve_r" => "arm_r",
                _ => slot,
            };
            // The lap starts empty because it is seen in seated poses alone, where KitPoses.Seat
            // attaches it.
            var setup = slot == "lap" ? null : slot == "face" ? KitNames.SetupFace : slot;
            // The cape goes to the very front of the list, behind even the extras added above.
            order.Insert(slot == "cape" ? 0 : order.Count, (slot, bone, setup));
            foreach (var p in extras.Where(p => p.After == slot)) order.Add((p.Name, p.Bone, p.Setup));
        }
        // Props, drawn slots and kit slots share one set of names, so a prop called "hat" is
        // refused here.
        if (order.GroupBy(o => o.Slot).FirstOrDefault(g => g.Count() > 1) is { } twice) throw new ArgumentException($"the slot name '{twice.Key}' is used twice");
        foreach (var (slot, bone, setup) in order)
            File.Slots.Add(new SlotDef { Name = slot, Bone = bone, Attachment = setup });
    }
}
