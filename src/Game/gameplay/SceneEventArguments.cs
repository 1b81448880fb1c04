using System.Collections;
using System.Reflection;
using Engine;
using Engine.Content;

namespace Borvex;

/// <summary>
/// What a level's scene passes to one of its bound operations: the event lists of every component of the tree
/// and of the records those components hold (target records carry their own lists), for the content rules.
/// </summary>
public static class SceneEventArguments
{
    /// <summary>Each text argument bound to <paramref name="operation"/>, with where it is bound ("Door.UnityEvent").</summary>
    public static IEnumerable<(string Where, string Value)> StringsPassedTo(GameObject root, string operation)
    {
        foreach (var component in root.GetComponentsInChildren<Component>(includeInactive: true))
            foreach (var (where, list) in EventLists(component, component.GameObject.Name, depth: 0))
                foreach (var argument in list.ArgumentsBoundTo(operation))
                    if (argument is string value) yield return (where, value);
    }

    private static IEnumerable<(string, SceneEventBase)> EventLists(object holder, string path, int depth)
    {
        foreach (var field in holder.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var value = field.GetValue(holder);
            string where = $"{path}.{field.Name}";
            if (value is SceneEventBase list) yield return (where, list);
            // Records (a level's target records) are plain objects in lists; objects of the tree are walked on their own.
            else if (depth == 0 && value is IEnumerable items and not string)
            {
                int i = 0;
                foreach (var item in items)
                {
                    if (item != null && item is not EngineObject && !item.GetType().IsPrimitive && item is not string)
                        foreach (var found in EventLists(item, $"{where}[{i}]", depth + 1)) yield return found;
                    i++;
                }
            }
        }
    }
}
