namespace Engine.Animation;

/// <summary>How a key moves to the next one.</summary>
public enum KeyCurve : byte
{
    Linear,

    /// <summary>Holds the key's value until the next key.</summary>
    Stepped,

    /// <summary>Eases in and out (smoothstep).</summary>
    Smooth,
}

/// <summary>A named event keyed in an animation, with optional values for its listeners.</summary>
public sealed record SkeletonEvent(string Name, float Time, int Int = 0, float Float = 0f, string? String = null);

/// <summary>
/// One animation of a skeleton's data: timelines that pose bones and slots at a time, and named events.
/// <see cref="Duration"/> is the length of one pass; it may be changed at run time (for every skeleton
/// sharing the data): keys keep their times, so a longer pass holds the last pose, a shorter one cuts the end.
/// </summary>
public sealed class SkeletonClip(string name, IReadOnlyList<Timeline> timelines, IReadOnlyList<SkeletonEvent> events, float duration)
    : ISkeletonAnimationClip
{
    private readonly SkeletonEvent[] _events = events.OrderBy(e => e.Time).ToArray();

    public string Name { get; } = name;

    public float Duration { get; set; } = duration;

    public IReadOnlyList<Timeline> Timelines { get; } = timelines;

    public IReadOnlyList<SkeletonEvent> Events => _events;

    /// <summary>Poses the skeleton at a time within one pass.</summary>
    public void Apply(Skeleton skeleton, float time)
    {
        for (int i = 0; i < Timelines.Count; i++) Timelines[i].Apply(skeleton, time);
    }

    /// <summary>Adds the events keyed after <paramref name="from"/> and up to <paramref name="to"/> (pass times) to the list.</summary>
    internal void CollectEvents(float from, float to, List<SkeletonEvent> into)
    {
        foreach (var e in _events)
        {
            if (e.Time > to) break;
            if (e.Time > from) into.Add(e);
        }
    }
}

/// <summary>Keys of one property over time, applied to a skeleton.</summary>
public abstract class Timeline
{
    private protected readonly float[] Times;
    private protected readonly KeyCurve[] Curves;

    private protected Timeline(float[] times, KeyCurve[] curves)
    {
        if (times.Length == 0) throw new ArgumentException("a timeline needs at least one key");
        if (curves.Length != times.Length) throw new ArgumentException("one curve per key");
        for (int i = 1; i < times.Length; i++)
            if (times[i] < times[i - 1]) throw new ArgumentException("keys must be in time order");
        Times = times;
        Curves = curves;
    }

    /// <summary>Time of the last key.</summary>
    public float LastKeyTime => Times[^1];

    public abstract void Apply(Skeleton skeleton, float time);

    /// <summary>The key at or before the time (0 before the first key) and how far towards the next one.</summary>
    private protected (int Key, float T) Locate(float time)
    {
        if (time <= Times[0]) return (0, 0f);
        if (time >= Times[^1]) return (Times.Length - 1, 0f);
        int lo = 0, hi = Times.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (Times[mid] <= time) lo = mid;
            else hi = mid;
        }
        float span = Times[hi] - Times[lo];
        float t = span <= 0 ? 0 : (time - Times[lo]) / span;
        return Curves[lo] switch
        {
            KeyCurve.Stepped => (lo, 0f),
            KeyCurve.Smooth => (lo, t * t * (3 - 2 * t)),
            _ => (lo, t),
        };
    }

    private protected static float Lerp(float[] values, int key, float t) =>
        t == 0f ? values[key] : values[key] + (values[key + 1] - values[key]) * t;
}

/// <summary>Turns a bone: each key is an angle in degrees added to the bone's setup rotation.</summary>
public sealed class RotateTimeline(int boneIndex, float[] times, float[] angles, KeyCurve[] curves) : Timeline(times, curves)
{
    public int BoneIndex { get; } = boneIndex;

    public override void Apply(Skeleton skeleton, float time)
    {
        var (key, t) = Locate(time);
        var bone = skeleton.Bones[BoneIndex];
        bone.Rotation = bone.Data.Rotation + Lerp(angles, key, t);
    }
}

/// <summary>Moves a bone: each key is an offset added to the bone's setup position.</summary>
public sealed class TranslateTimeline(int boneIndex, float[] times, float[] xs, float[] ys, KeyCurve[] curves) : Timeline(times, curves)
{
    public int BoneIndex { get; } = boneIndex;

    public override void Apply(Skeleton skeleton, float time)
    {
        var (key, t) = Locate(time);
        var bone = skeleton.Bones[BoneIndex];
        bone.X = bone.Data.X + Lerp(xs, key, t);
        bone.Y = bone.Data.Y + Lerp(ys, key, t);
    }
}

/// <summary>Scales a bone: each key multiplies the bone's setup scale.</summary>
public sealed class ScaleTimeline(int boneIndex, float[] times, float[] xs, float[] ys, KeyCurve[] curves) : Timeline(times, curves)
{
    public int BoneIndex { get; } = boneIndex;

    public override void Apply(Skeleton skeleton, float time)
    {
        var (key, t) = Locate(time);
        var bone = skeleton.Bones[BoneIndex];
        bone.ScaleX = bone.Data.ScaleX * Lerp(xs, key, t);
        bone.ScaleY = bone.Data.ScaleY * Lerp(ys, key, t);
    }
}

/// <summary>Changes the attachment a slot shows (null empties it); keys always hold until the next one.</summary>
public sealed class AttachmentTimeline(int slotIndex, float[] times, string?[] names)
    : Timeline(times, new KeyCurve[times.Length])
{
    public int SlotIndex { get; } = slotIndex;

    public override void Apply(Skeleton skeleton, float time)
    {
        int key = 0;
        while (key + 1 < Times.Length && Times[key + 1] <= time) key++;
        skeleton.SetAttachment(SlotIndex, names[key]);
    }
}

/// <summary>Tints a slot: each key is the slot's whole colour.</summary>
public sealed class ColorTimeline(int slotIndex, float[] times, Color[] colors, KeyCurve[] curves) : Timeline(times, curves)
{
    public int SlotIndex { get; } = slotIndex;

    public override void Apply(Skeleton skeleton, float time)
    {
        var (key, t) = Locate(time);
        skeleton.Slots[SlotIndex].Color = t == 0f ? colors[key] : Color.LerpUnclamped(colors[key], colors[key + 1], t);
    }
}
