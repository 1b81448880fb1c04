using Borvex;
using Engine;

namespace ContentBuilder;

/// <summary>
/// Checks levels that count only the target records carrying a scene event: a record without one never counts,
/// so too few of them, or a story target without one, would make the level unwinnable.
/// </summary>
public static class CountedTargetsCheck
{
    public static void Check(GameObject level, string file, List<string> errors)
    {
        foreach (var component in level.GetComponentsInChildren<BaseLevel>(includeInactive: true))
        {
            if (component is not ICountedTargetsLevel counted) continue;
            var records = component.BaseItemTargetInfos ?? [];
            bool Counts(int id) => id >= 0 && id < records.Length && records[id]?.UnityEvent is { BoundCallCount: > 0 };
            int count = Enumerable.Range(0, records.Length).Count(Counts);
            if (count < counted.RequiredCountedTargets)
                errors.Add($"{file}: {component.GetType().Name} counts only target records with a scene event: {count} have one, it needs {counted.RequiredCountedTargets}");
            foreach (int id in counted.RequiredCountedIds.Where(id => !Counts(id)))
                errors.Add($"{file}: {component.GetType().Name} needs a scene event on target record {id}, which its story counts");
        }
    }
}
