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
    public static void Run(GameEngine engine, string contentDir, List<string> errors)
    {
        // A bundle that failed validation would only repeat its errors here.
        if (errors.Count > 0) return;
        foreach (var (_, folder) in ContentValidator.BundleSources(contentDir, []))
        {
            var archive = Path.GetTempFileName();
            try
            {
                using (var packed = File.Create(archive)) BundlePacker.Pack(folder, packed);
                var bundle = ContentBundle.LoadFromFile(engine, archive);
                if (bundle == null) continue;
                var names = bundle.GetAllAssetNames();
                if (names.Length > 0 && bundle.LoadAsset<GameObject>(names[0]) is { } level)
                    Check(level, Path.Combine(folder, names[0] + ContentManager.TemplateExtension), errors);
                bundle.Unload(true);
            }
            finally { File.Delete(archive); }
        }
    }

    public static void Check(GameObject level, string file, List<string> errors)
    {
        foreach (var holder in level.GetComponentsInChildren<SpineAnimationName>(includeInactive: true))
            CheckNames(holder, holder.externalSkeletonAnimation, holder.AnimationNames, nameof(SpineAnimationName.AnimationNames), "animation",
                skeleton => skeleton.AnimationNames, file, errors);
        foreach (var holder in level.GetComponentsInChildren<SpineAttacment>(includeInactive: true))
            CheckNames(holder, holder.externalSkeletonAnimation, holder.selectedAttachmentNames, nameof(SpineAttacment.selectedAttachmentNames), "slot",
                skeleton => skeleton.SlotNames, file, errors);
    }

    private static void CheckNames(Component holder, SkeletonAnimation? skeleton, string[]? entries, string field, string what,
        Func<SkeletonAnimation, IEnumerable<string>> known, string file, List<string> errors)
    {
        if (skeleton == null || !skeleton.IsValid || entries == null) return;
        var names = known(skeleton).ToHashSet(StringComparer.Ordinal);
        for (int i = 0; i < entries.Length; i++)
            if (!names.Contains(entries[i] ?? ""))
                errors.Add($"{file}: '{PathOf(holder.Transform)}' {holder.GetType().Name}.{field}[{i}]: skeleton '{skeleton.SkeletonData!.Name}' has no {what} '{entries[i]}'");
    }

    private static string PathOf(Transform transform) =>
        transform.Parent == null ? transform.GameObject.Name : PathOf(transform.Parent) + "/" + transform.GameObject.Name;
}
