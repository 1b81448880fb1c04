using System.Numerics;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>A bone of the setup pose: its parent (null for the root) and its local transform in skeleton units.</summary>
public sealed class BoneData(int index, string name, BoneData? parent)
{
    public int Index { get; } = index;
    public string Name { get; } = name;
    public BoneData? Parent { get; } = parent;
    public float X { get; init; }
    public float Y { get; init; }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; init; }

    public float ScaleX { get; init; } = 1f;
    public float ScaleY { get; init; } = 1f;
}

/// <summary>A slot of the setup pose: the bone it rides on, the attachment it shows and its colour. Slot order is draw order.</summary>
public sealed class SlotData(int index, string name, BoneData bone)
{
    public int Index { get; } = index;
    public string Name { get; } = name;
    public BoneData Bone { get; } = bone;

    /// <summary>The attachment shown in the setup pose, or null for an empty slot.</summary>
    public string? AttachmentName { get; init; }

    public Color Color { get; init; } = Color.White;
}

/// <summary>A picture placed on a slot's bone: offset, rotation (degrees) and scale in the bone's space.</summary>
public sealed class Attachment(string name, Sprite sprite)
{
    public string Name { get; } = name;
    public Sprite Sprite { get; } = sprite;
    public float X { get; init; }
    public float Y { get; init; }
    public float Rotation { get; init; }
    public float ScaleX { get; init; } = 1f;
    public float ScaleY { get; init; } = 1f;

    /// <summary>Where the picture sits in its bone's space.</summary>
    public Matrix3x2 LocalMatrix { get; private set; }

    /// <summary>The picture's box in its own space (pivot at the origin) and its UV box.</summary>
    internal Vector2 Min, Max;
    internal Vector4 Uv;

    internal Attachment Prepare()
    {
        LocalMatrix = Matrix3x2.CreateScale(ScaleX, ScaleY) * Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(X, Y);
        var size = Sprite.Size;
        Min = -Sprite.Pivot * size;
        Max = Min + size;
        float tw = Sprite.Texture.Width, th = Sprite.Texture.Height;
        var r = Sprite.Rect;
        Uv = new Vector4(r.X / tw, r.Y / th, (r.X + r.Width) / tw, (r.Y + r.Height) / th);
        return this;
    }
}

/// <summary>
/// A named set of attachments by slot and attachment name. Dress-up code combines part skins ("Body/Body",
/// "Face/face1") into one skin with <see cref="AddSkin"/>; later parts win where two fill the same entry.
/// </summary>
public sealed class Skin(string name)
{
    private readonly Dictionary<(int Slot, string Name), Attachment> _attachments = new();

    public string Name { get; } = name;

    public int Count => _attachments.Count;

    public void SetAttachment(int slotIndex, Attachment attachment) => _attachments[(slotIndex, attachment.Name)] = attachment.Prepare();

    public Attachment? GetAttachment(int slotIndex, string name) => _attachments.GetValueOrDefault((slotIndex, name));

    /// <summary>Copies every attachment of another skin into this one.</summary>
    public void AddSkin(Skin other)
    {
        foreach (var (key, attachment) in other._attachments) _attachments[key] = attachment;
    }

    /// <summary>Every attachment of the skin, in no set order.</summary>
    public IEnumerable<Attachment> Attachments => _attachments.Values;

    /// <summary>The attachments of one slot, by name.</summary>
    public IEnumerable<Attachment> AttachmentsOf(int slotIndex) =>
        _attachments.Where(p => p.Key.Slot == slotIndex).Select(p => p.Value);
}

/// <summary>
/// A skeleton's shared, read-only definition: bones (parents before children), slots in draw order, skins
/// (the "default" one holds the attachments every skin shares) and animations. Many skeletons share one.
/// </summary>
public sealed class SkeletonData : ISkeletonData
{
    public const string DefaultSkinName = "default";

    private readonly Dictionary<string, BoneData> _bones = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SlotData> _slots = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Skin> _skins = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SkeletonClip> _animations = new(StringComparer.Ordinal);
    private readonly List<BoneData> _boneList = new();
    private readonly List<SlotData> _slotList = new();
    private readonly List<Skin> _skinList = new();
    private readonly List<SkeletonClip> _animationList = new();

    public SkeletonData(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<BoneData> Bones => _boneList;

    public IReadOnlyList<SlotData> Slots => _slotList;

    public IReadOnlyList<Skin> Skins => _skinList;

    public IReadOnlyList<SkeletonClip> Animations => _animationList;

    public Skin? DefaultSkin => FindSkin(DefaultSkinName);

    /// <summary>Adds a bone; its parent must already be there, so bones stay in parent-first order.</summary>
    public BoneData AddBone(string name, BoneData? parent, float x = 0, float y = 0, float rotation = 0, float scaleX = 1, float scaleY = 1)
    {
        if (_bones.ContainsKey(name)) throw new ArgumentException($"bone '{name}' is defined twice");
        var bone = new BoneData(_boneList.Count, name, parent) { X = x, Y = y, Rotation = rotation, ScaleX = scaleX, ScaleY = scaleY };
        _boneList.Add(bone);
        _bones[name] = bone;
        return bone;
    }

    public SlotData AddSlot(string name, BoneData bone, string? attachment = null, Color? color = null)
    {
        if (_slots.ContainsKey(name)) throw new ArgumentException($"slot '{name}' is defined twice");
        var slot = new SlotData(_slotList.Count, name, bone) { AttachmentName = attachment, Color = color ?? Color.White };
        _slotList.Add(slot);
        _slots[name] = slot;
        return slot;
    }

    public Skin AddSkin(string name)
    {
        if (_skins.ContainsKey(name)) throw new ArgumentException($"skin '{name}' is defined twice");
        var skin = new Skin(name);
        _skinList.Add(skin);
        _skins[name] = skin;
        return skin;
    }

    public void AddAnimation(SkeletonClip animation)
    {
        if (!_animations.TryAdd(animation.Name, animation)) throw new ArgumentException($"animation '{animation.Name}' is defined twice");
        _animationList.Add(animation);
    }

    public BoneData? FindBone(string name) => _bones.GetValueOrDefault(name);

    public SlotData? FindSlot(string name) => _slots.GetValueOrDefault(name);

    public Skin? FindSkin(string name) => _skins.GetValueOrDefault(name);

    public SkeletonClip? FindAnimation(string name) => _animations.GetValueOrDefault(name);

    ISkeletonAnimationClip? ISkeletonData.FindAnimation(string name) => FindAnimation(name);

    public bool HasSkin(string name) => _skins.ContainsKey(name);

    /// <summary>The textures of every skin's pictures, each once: what a skeleton may draw in any look.</summary>
    public IEnumerable<Texture> Textures() => _skinList.SelectMany(s => s.Attachments).Select(a => a.Sprite.Texture).Distinct();
}
