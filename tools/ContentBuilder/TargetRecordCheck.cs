using System.Collections;
using Borvex;
using Engine;
using Engine.Content;

namespace ContentBuilder;

/// <summary>
/// Checks the item-target records of every level bundle: a level looks a target's record up by position, so
/// each record's <c>ID</c> must be its index in its list, or the target would run another record's keys and
/// events. One error per wrong record, naming the level's file, the object, the list and the index.
/// </summary>
public static class TargetRecordCheck
{
    /// <summary>Every list of target records held by a component of the level's tree.</summary>
    public static void Check(GameObject level, string file, List<string> errors)
    {
        foreach (var component in level.GetComponentsInChildren<Component>(includeInactive: true))
            foreach (var field in SerializedFields.Of(component.GetType()))
            {
                if (!typeof(IEnumerable<BaseItemTargetInfo>).IsAssignableFrom(field.FieldType)) continue;
                if (field.GetValue(component) is not IEnumerable records) continue;
                int index = 0;
                foreach (BaseItemTargetInfo? record in records)
                {
                    if (record != null && record.ID != index)
                        errors.Add($"{file}: '{LevelBundleWalk.PathOf(component.Transform, level.Transform)}' {component.GetType().Name}.{field.Name}[{index}]: target record ID {record.ID} differs from its index {index}; records are looked up by position");
                    index++;
                }
            }
    }
}
