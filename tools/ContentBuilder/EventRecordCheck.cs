using Borvex;
using Engine;

namespace ContentBuilder;

/// <summary>
/// Checks the levels that count only targets whose record carries scene events: each record such a level names
/// must carry some, and enough records must for its win, or the level could never be won. One error per record, naming the level's file, the object and
/// the record.
/// </summary>
public static class EventRecordCheck
{
    public static void Check(GameObject level, string file, List<string> errors)
    {
        foreach (var component in level.GetComponentsInChildren<Component>(includeInactive: true))
        {
            if (component is not (BaseLevel records and IEventRecordCounter counter)) continue;
            var list = records.BaseItemTargetInfos ?? [];
            int withEvents = list.Count(r => r?.UnityEvent is { BoundCallCount: > 0 });
            if (withEvents < counter.EventRecordsToWin)
                errors.Add($"{file}: '{LevelBundleWalk.PathOf(component.Transform, level.Transform)}' {component.GetType().Name}: {withEvents} target records "
                    + $"carry scene events and the win needs {counter.EventRecordsToWin}; the level counts only records with events, so it could never be won");
            foreach (int id in counter.RecordsThatMustCarryEvents())
            {
                var record = id >= 0 && id < list.Length ? list[id] : null;
                if (record?.UnityEvent is { BoundCallCount: > 0 }) continue;
                errors.Add($"{file}: '{LevelBundleWalk.PathOf(component.Transform, level.Transform)}' {component.GetType().Name}.BaseItemTargetInfos[{id}]: "
                    + (record == null ? "no target record" : "the record has no scene events")
                    + "; the level counts only records with events, so it could never be won");
            }
        }
    }
}
