using Borvex;
using Engine;

namespace ContentBuilder;

/// <summary>
/// The rules of the food-serving level's content: its records are looked up by position up to the monk's, so all of
/// them must exist; and its two eaters take five dishes each, so their trigger targets must keep their boxes after a
/// serving. One error per fault, naming the level's file and object.
/// </summary>
public static class ServingLevelCheck
{
    public static void Check(GameObject level, string file, List<string> errors)
    {
        foreach (var serving in level.GetComponentsInChildren<Level_31>(includeInactive: true))
        {
            string where = $"{file}: '{LevelBundleWalk.PathOf(serving.Transform, level.Transform)}' Level_31";
            var records = serving.BaseItemTargetInfos ?? [];
            if (records.Length <= Level_31.MonkTargetId)
            {
                errors.Add($"{where}: {records.Length} target records; records 0 to {Level_31.MonkTargetId} must all exist, as they are looked up by position");
                continue;
            }
            foreach (int id in new[] { Level_31.GirlTargetId, Level_31.MonkTargetId })
            {
                if (records[id]?.BaseItemTarget is not ItemTargetTypeTrigger eater)
                    errors.Add($"{where}: record {id} needs a trigger target (ItemTargetTypeTrigger) for its eater");
                else if (!eater.IsNotDisableBox2D)
                    errors.Add($"{where}: record {id}'s target '{eater.Name}' needs IsNotDisableBox2D, or it takes one dish only");
            }
        }
    }
}
