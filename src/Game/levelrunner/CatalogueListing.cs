using Engine;
using StaticResource;

namespace Borvex.LevelRunner;

/// <summary>One catalogue record and what its bundle holds: the level controller's type (a brain level's steps), or why there is none.</summary>
public sealed record CatalogueEntry(LevelMode Mode, RuntimeLevelInfo Record, string? ControllerType, string? Problem)
{
    public override string ToString() => $"{Mode} {Record.ShowId} {Record.Id} {Record.levelKey} {ControllerType ?? Problem}";
}

/// <summary>
/// Walks the loaded catalogue, every mode in order, and opens each record's bundle through the content cache, on
/// the game clock and bounded, to name the level controller it holds. Each bundle is released after it is read, and
/// read once however many records name it, so a listing costs one load per bundle.
/// </summary>
public sealed class CatalogueListing(GameEngine engine)
{
    public const float LoadLimitSeconds = 30f;
    private static readonly TimeSpan WorkerWait = TimeSpan.FromSeconds(10);
    private readonly Dictionary<string, (string? ControllerType, string? Problem)> _bundles = new(StringComparer.Ordinal);

    public IEnumerable<CatalogueEntry> Entries()
    {
        var catalogue = GameController.Instance?.LevelDataController;
        if (catalogue == null) yield break;
        foreach (var mode in Enum.GetValues<LevelMode>())
            foreach (var record in catalogue.Levels(mode))
                yield return Inspect(mode, record);
    }

    private CatalogueEntry Inspect(LevelMode mode, RuntimeLevelInfo record)
    {
        if (mode == LevelMode.BRAIN_CHALLENGE)
        {
            var (steps, problem) = ReadSteps(record);
            return new CatalogueEntry(mode, record, steps, problem);
        }
        string key = record.levelKey ?? "";
        if (!_bundles.TryGetValue(key, out var read)) _bundles[key] = read = Read(key);
        return new CatalogueEntry(mode, record, read.ControllerType, read.Problem);
    }

    /// <summary>
    /// A brain level ships as a step list, not a bundle: its steps as "template:controller", in play order, or why the
    /// list or a template is missing.
    /// </summary>
    private static (string? Steps, string? Problem) ReadSteps(RuntimeLevelInfo record)
    {
        var list = Brain.LevelManager.Instance?.GetDataLevel(record.ShowId - 1);
        if (list == null || list.dataLevels.Count == 0) return (null, $"(no steps in {Brain.LevelManager.ResourcePath})");
        var steps = new List<string>();
        foreach (var step in list.dataLevels)
        {
            if (Brain.LevelManager.GetLevel(step.nameLevel) is not { } template) return (null, $"(no template at {Brain.LevelManager.LevelFolder}{step.nameLevel})");
            steps.Add($"{step.nameLevel}:{template.GetType().Name}");
        }
        return (string.Join(' ', steps), null);
    }

    private (string? ControllerType, string? Problem) Read(string key)
    {
        var cache = StaticController.Instance;
        if (cache == null || !cache.IsResourceExist(key)) return (null, "(bundle missing)");
        bool done = false;
        GameObject? template = null;
        cache.LoadAssetBundle<GameObject>(key, onSuccess: t => template = t, onCompleted: () => done = true);
        double limit = engine.Time.GameTime + LoadLimitSeconds;
        while (!done && engine.Time.GameTime < limit)
        {
            cache.WhenWorkersIdle().Wait(WorkerWait);
            engine.Frame(LevelRunner.FrameTime);
        }
        try
        {
            if (!done) return (null, $"(bundle did not load within {LoadLimitSeconds} s)");
            if (template == null) return (null, "(bundle does not load)");
            return template.GetComponent<BaseLevel>() is { } level ? (level.GetType().Name, null) : (null, "(bundle has no level controller)");
        }
        finally { if (done) cache.PurgeResource(key); }
    }
}
