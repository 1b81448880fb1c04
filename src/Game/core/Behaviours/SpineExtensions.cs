using Engine;
using Engine.Animation;

/// <summary>
/// Skeletal-animation helpers for scene and UI skeletons: a priority rule for what plays on track 1 (one
/// record per skeleton, cleared when its animation completes), mixed skins, and a tint of the slots chosen
/// by name prefix.
/// </summary>
public static class SpineExtensions
{
    public const int Track = 1;

    // Keyed by identity: a destroyed skeleton compares equal to null and must not merge with another.
    private static readonly Dictionary<SkeletonRenderer, AnimInfo> animDic = new(ReferenceEqualityComparer.Instance);

    static SpineExtensions() => Borvex.GameStatics.RegisterReset(() =>
    {
        animDic.Clear();
        TintedSlotPrefixes = DefaultTintedSlotPrefixes;
    });

    /// <summary>The two slot-name prefixes <c>SetColor</c> tints, first the one, then the other.</summary>
    public static (string First, string Second) TintedSlotPrefixes { get; set; } = DefaultTintedSlotPrefixes;

    private static (string, string) DefaultTintedSlotPrefixes => ("skin", "color");

    public sealed class AnimInfo(string animName, bool loop, int priority)
    {
        public string animName = animName;
        public bool loop = loop;
        public int priority = priority;
        public float duration;
    }

    /// <summary>The record on file for a skeleton, if any.</summary>
    internal static AnimInfo? Current(SkeletonRenderer anim) => animDic.GetValueOrDefault(anim);

    public static void Initialize(SkeletonRenderer Anim, bool isOverride) => Anim.Initialize(isOverride);

    /// <summary>
    /// Plays <paramref name="nameAnim"/> on track 1 unless the skeleton already plays it, or plays another of
    /// higher priority (an equal priority replaces). Answers the record now on file.
    /// </summary>
    public static AnimInfo SetAnimation(SkeletonRenderer anim, string nameAnim, bool loop, Action? onComplete, int priority)
    {
        if (animDic.TryGetValue(anim, out var current) && (current.animName == nameAnim || priority < current.priority)) return current;
        var record = new AnimInfo(nameAnim, loop, priority);
        animDic[anim] = record;
        var entry = anim.PlayAnimation(nameAnim, loop, Track);
        if (entry == null)
        {
            // An unknown name plays nothing; a record of it would hold lower priorities off for good.
            animDic.Remove(anim);
            return record;
        }
        entry.Complete += _ =>
        {
            if (animDic.TryGetValue(anim, out var onFile) && onFile == record) animDic.Remove(anim);
            onComplete?.Invoke();
        };
        record.duration = entry.Animation.Duration;
        return record;
    }

    public static void SetAnimation(SkeletonRenderer anim, string nameAnim, List<string> skinMix, bool loop, Action? onComplete)
    {
        SetAnimation(anim, skinMix);
        var entry = anim.PlayAnimation(nameAnim, loop, Track);
        if (entry != null && onComplete != null) entry.Complete += _ => onComplete();
    }

    public static void SetAnimation(SkeletonRenderer anim, string nameAnim, List<string> skinMix, Color color, bool loop, Action? onComplete)
    {
        SetAnimation(anim, nameAnim, skinMix, loop, onComplete);
        SetColor(anim, color);
    }

    /// <summary>A new skin named after the first part, holding every part in order, with the slots back at their setup pose.</summary>
    public static void SetAnimation(SkeletonRenderer anim, List<string> skinMix)
    {
        if (skinMix.Count == 0)
        {
            Log(anim).Warning($"{anim.GameObject.Name}: a mixed skin needs at least one part", anim);
            return;
        }
        anim.SetCombinedSkin(skinMix[0], skinMix);
    }

    public static void SetAnimation(SkeletonRenderer anim, List<string> skinMix, Color color)
    {
        SetAnimation(anim, skinMix);
        SetColor(anim, color);
    }

    private static void SetColor(SkeletonRenderer anim, Color color)
    {
        var (first, second) = TintedSlotPrefixes;
        foreach (var prefix in new[] { first, second })
            foreach (var slot in anim.Skeleton.Slots)
                if (slot.Data.Name.StartsWith(prefix, StringComparison.Ordinal)) slot.Color = color;
    }

    private static Logger Log(SkeletonRenderer anim) => anim.Engine.Log;
}
