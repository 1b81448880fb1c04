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
    public static void Run(GameEngine engine, string contentDir, List<string> errors) =>
        EachLevel(engine, contentDir, errors, (level, file) => Check(level, file, errors));

    /// <summary>Loads the level template of every bundle and hands it, with its source file, to <paramref name="check"/>.</summary>
    public static void EachLevel(GameEngine engine, string contentDir, List<string> errors, Action<GameObject, string> check)
    {
        // A bundle that failed validation would only repeat its errors here.
        if (errors.Count > 0) return;
        foreach (var (id, folder) in ContentValidator.BundleSources(contentDir, []))
        {
            var archive = Path.GetTempFileName();
            try
            {
                using (var packed = File.Create(archive)) BundlePacker.Pack(folder, packed);
                var bundle = ContentBundle.LoadFromFile(engine, archive);
                if (bundle == null) continue;
                var names = bundle.GetAllAssetNames();
                if (names.Length > 0 && bundle.LoadAsset<GameObject>(names[0]) is { } level)
                    check(level, Path.Combine(folder, names[0] + ContentManager.TemplateExtension));
                bundle.Unload(true);
            }
            finally { File.Delete(archive); }
        }
    }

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
                        errors.Add($"{file}: '{PathOf(component.Transform)}' {component.GetType().Name}.{field.Name}[{index}]: target record ID {record.ID} differs from its index {index}; records are looked up by position");
                    index++;
                }
            }
    }

    private static string PathOf(Transform transform) =>
        transform.Parent == null ? transform.GameObject.Name : PathOf(transform.Parent) + "/" + transform.GameObject.Name;
}
