using System.Numerics;

namespace Engine.Animation;

/// <summary>A bone's current local transform and, after <see cref="Skeleton.UpdateWorldTransform"/>, its place in skeleton space.</summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }

    public Bone? Parent { get; }

    public string Name => Data.Name;

    public float X { get; set; }
    public float Y { get; set; }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }

    public float ScaleX { get; set; }
    public float ScaleY { get; set; }

    /// <summary>Bone space to skeleton space.</summary>
    public Matrix3x2 WorldMatrix { get; private set; } = Matrix3x2.Identity;

    /// <summary>The bone's origin in skeleton space.</summary>
    public Vector2 WorldPosition => WorldMatrix.Translation;

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    internal void UpdateWorld()
    {
        float r = Rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        // Scale, then rotate, then move: rows are the bone's x and y axes and its origin.
        var local = new Matrix3x2(cos * ScaleX, sin * ScaleX, -sin * ScaleY, cos * ScaleY, X, Y);
        WorldMatrix = Parent == null ? local : local * Parent.WorldMatrix;
    }
}

/// <summary>A slot's current attachment and colour.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone)
    {
        Data = data;
        Bone = bone;
        Color = data.Color;
    }

    public SlotData Data { get; }

    public Bone Bone { get; }

    public string Name => Data.Name;

    public Attachment? Attachment { get; internal set; }

    public Color Color { get; set; }
}

/// <summary>
/// One posable instance of a skeleton's data: bones, slots, the skin in use and a tint over everything.
/// Attachments are looked up by slot and name in the skin, then in the data's default skin.
/// </summary>
public sealed class Skeleton
{
    private readonly Dictionary<string, Bone> _bonesByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Slot> _slotsByName = new(StringComparer.Ordinal);

    public Skeleton(SkeletonData data)
    {
        Data = data;
        var bones = new Bone[data.Bones.Count];
        foreach (var b in data.Bones)
        {
            bones[b.Index] = new Bone(b, b.Parent == null ? null : bones[b.Parent.Index]);
            _bonesByName[b.Name] = bones[b.Index];
        }
        Bones = bones;
        var slots = new Slot[data.Slots.Count];
        foreach (var s in data.Slots)
        {
            slots[s.Index] = new Slot(s, bones[s.Bone.Index]);
            _slotsByName[s.Name] = slots[s.Index];
        }
        Slots = slots;
        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }

    /// <summary>Parents before children.</summary>
    public IReadOnlyList<Bone> Bones { get; }

    /// <summary>In draw order.</summary>
    public IReadOnlyList<Slot> Slots { get; }

    /// <summary>The skin in use, or null for the default skin alone.</summary>
    public Skin? Skin { get; private set; }

    /// <summary>Multiplies every slot's colour.</summary>
    public Color Color { get; set; } = Color.White;

    public Bone? FindBone(string name) => _bonesByName.GetValueOrDefault(name);

    public Slot? FindSlot(string name) => _slotsByName.GetValueOrDefault(name);

    /// <summary>
    /// Switches to a skin. Slots showing an attachment of the old skin take the new skin's attachment of
    /// the same name, when it has one; call <see cref="SetSlotsToSetupPose"/> to show the new skin's setup.
    /// </summary>
    public void SetSkin(Skin? skin)
    {
        if (skin == Skin) return;
        if (skin != null)
            foreach (var slot in Slots)
            {
                var name = slot.Attachment?.Name;
                if (name != null && skin.GetAttachment(slot.Data.Index, name) is { } replacement) slot.Attachment = replacement;
            }
        Skin = skin;
    }

    /// <summary>The attachment of that name for a slot: the skin's, else the default skin's; null when neither has it.</summary>
    public Attachment? GetAttachment(int slotIndex, string name) =>
        Skin?.GetAttachment(slotIndex, name) ?? Data.DefaultSkin?.GetAttachment(slotIndex, name);

    /// <summary>Shows the named attachment on a slot, or empties it for a null name. False when the slot or attachment is unknown (nothing changes).</summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName);
        return slot != null && SetAttachment(slot.Data.Index, attachmentName);
    }

    public bool SetAttachment(int slotIndex, string? attachmentName)
    {
        var slot = Slots[slotIndex];
        if (attachmentName == null)
        {
            slot.Attachment = null;
            return true;
        }
        var attachment = GetAttachment(slotIndex, attachmentName);
        if (attachment == null) return false;
        slot.Attachment = attachment;
        return true;
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        // Indexed over the array: a foreach over the read-only list would box an enumerator every frame.
        var bones = (Bone[])Bones;
        for (int i = 0; i < bones.Length; i++) bones[i].SetToSetupPose();
    }

    /// <summary>Every slot back to its setup attachment (from the current skin) and colour.</summary>
    public void SetSlotsToSetupPose()
    {
        var slots = (Slot[])Slots;
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            slot.Color = slot.Data.Color;
            slot.Attachment = slot.Data.AttachmentName == null ? null : GetAttachment(slot.Data.Index, slot.Data.AttachmentName);
        }
    }

    /// <summary>Places every bone in skeleton space from the local transforms.</summary>
    public void UpdateWorldTransform()
    {
        var bones = (Bone[])Bones;
        for (int i = 0; i < bones.Length; i++) bones[i].UpdateWorld();
    }
}
