using Engine;
using Engine.Content;

namespace ContentBuilder;

/// <summary>
/// Checks the brain levels the app ships: the step lists ("Data/Managers/LevelManager.json") hold one level per
/// record of the brain pack, in show order, each with at least one step; every step names a mini-game template under
/// "Levels/" whose root is a mini-game, and a step with a hint has its picture. One error per problem, naming the file.
/// </summary>
public static class BrainPackCheck
{
    public const string ManagerId = "Managers/LevelManager";

    public static void Run(GameEngine engine, string contentDir, string packFile, int records, List<string> errors)
    {
        var file = Path.Combine(contentDir, DataAssetKindFolder, ManagerId + ContentManager.TemplateExtension);
        if (records == 0 && !File.Exists(file)) return;
        DataAsset? asset;
        try { asset = engine.Content.LoadAsset<DataAsset>("data", ManagerId); }
        catch (ContentException e)
        {
            errors.Add(e.Message);
            return;
        }
        if (asset is not Brain.LevelManager manager)
        {
            errors.Add($"{file}: the brain levels' step lists (a LevelManager data asset) are missing; {packFile} lists {records} brain level(s)");
            return;
        }
        if (manager.dataLevels.Count != records)
            errors.Add($"{file}: {manager.dataLevels.Count} step list(s) for the {records} record(s) of {packFile}; one per brain level, in show order");
        for (int i = 0; i < manager.dataLevels.Count; i++)
        {
            var steps = manager.dataLevels[i]?.dataLevels ?? [];
            if (steps.Count == 0) errors.Add($"{file}: dataLevels[{i}] has no step; a brain level plays at least one");
            for (int j = 0; j < steps.Count; j++) CheckStep(engine, contentDir, $"{file}: dataLevels[{i}].dataLevels[{j}]", steps[j], errors);
        }
    }

    private const string DataAssetKindFolder = "Data";

    private static void CheckStep(GameEngine engine, string contentDir, string where, Brain.DataLevel? step, List<string> errors)
    {
        if (step == null)
        {
            errors.Add($"{where}: an empty step");
            return;
        }
        string name = step.nameLevel ?? "";
        string path = Brain.LevelManager.LevelFolder + name;
        if (!ResourceIds.IsValidPath(path) || !File.Exists(Path.Combine(contentDir, path + ContentManager.TemplateExtension)))
            errors.Add($"{where}: nameLevel '{name}' names no template under {Brain.LevelManager.LevelFolder}");
        else
        {
            GameObject? template = null;
            try { template = engine.Content.LoadTemplate(path); }
            catch (ContentException e) { errors.Add(e.Message); }
            if (template != null && template.GetComponent<Brain.Core.BaseLevel>() == null)
                errors.Add($"{where}: the template '{path}' has no mini-game (a Brain BaseLevel) on its root");
        }
        if (!step.IsNoHint && step.hintSprite == null)
            errors.Add($"{where}: a step with a hint needs its picture (hintSprite), or IsNoHint");
    }
}
