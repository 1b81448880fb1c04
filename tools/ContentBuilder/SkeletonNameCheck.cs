using Borvex;
using Engine;
using Engine.Animation;
using Engine.Content;

namespace ContentBuilder;

/// <summary>
/// Checks the names a level's animation-name and slot-name holders offer against the skeleton each names as its
/// source (<c>externalSkeletonAnimation</c>): a name the skeleton lacks would play or show nothing in the level.
/// One error per unknown name, naming the level's file, the object and the entry.
/// </summary>
public static class SkeletonNameCheck
{
    public static void Check(GameObject level, string file, List<string> errors)
    {
        foreach (var holder in level.GetComponentsInChildren<SpineAnimationName>(includeInactive: true))
            CheckNames(holder, holder.externalSkeletonAnimation, holder.AnimationNames, nameof(SpineAnimationName.AnimationNames), "animation",
                skeleton => skeleton.AnimationNames, level.Transform, file, errors);
        foreach (var holder in level.GetComponentsInChildren<SpineAttacment>(includeInactive: true))
            CheckNames(holder, holder.externalSkeletonAnimation, holder.selectedAttachmentNames, nameof(SpineAttacment.selectedAttachmentNames), "slot",
                skeleton => skeleton.SlotNames, level.Transform, file, errors);
    }

    private static void CheckNames(Component holder, SkeletonAnimation? skeleton, string[]? entries, string field, string what,
        Func<SkeletonAnimation, IEnumerable<string>> known, Transform level, string file, List<string> errors)
    {
        if (skeleton == null || !skeleton.IsValid || entries == null) return;
        var names = known(skeleton).ToHashSet(StringComparer.Ordinal);
        for (int i = 0; i < entries.Length; i++)
            if (!names.Contains(entries[i] ?? ""))
                errors.Add($"{file}: '{LevelBundleWalk.PathOf(holder.Transform, level)}' {holder.GetType().Name}.{field}[{i}]: skeleton '{skeleton.SkeletonData!.Name}' has no {what} '{entries[i]}'");
    }
}
