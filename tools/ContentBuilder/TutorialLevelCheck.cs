using Borvex;
using Engine;
using Engine.Content;

namespace ContentBuilder;

/// <summary>
/// Checks the level of the tap tutorial: the tutorial completes the first target of the level whose id is "0"
/// through <see cref="BaseItemTarget.CompleteTarget"/>, which only the tap kinds implement, so that level must start
/// with a tap-kind target. One error per such level of the shipped packs, naming its bundle.
/// </summary>
public static class TutorialLevelCheck
{
    public static void Run(GameEngine engine, string contentDir, List<string> errors)
    {
        // A catalogue or bundle that failed its own checks would only repeat its errors here.
        if (errors.Count > 0) return;
        var keys = CatalogueRecords.Of(contentDir).Where(r => r.Id == TutorialController.TapTutorialKey).Select(r => r.LevelKey)
            .ToHashSet(StringComparer.Ordinal);
        LevelBundleWalk.ForEach(engine, contentDir, (level, file) => Check(level, file, errors), keys.Contains);
    }

    /// <summary>The first record with a target must hold a target whose kind completes itself.</summary>
    public static void Check(GameObject level, string file, List<string> errors)
    {
        var controller = level.GetComponent<BaseLevel>();
        var first = Array.Find(controller?.BaseItemTargetInfos ?? [], r => r?.BaseItemTarget != null);
        if (first?.BaseItemTarget is not { } target)
        {
            errors.Add($"{file}: the tap tutorial's level (id \"0\") has no item target to start with");
            return;
        }
        var completes = target.GetType().GetMethod(nameof(BaseItemTarget.CompleteTarget), Type.EmptyTypes)!.DeclaringType != typeof(BaseItemTarget);
        if (!completes)
            errors.Add($"{file}: the tap tutorial's level (id \"0\") starts with a {target.GetType().Name}, which cannot be completed by the tutorial's tap; its first target must be of a tap kind");
    }
}
