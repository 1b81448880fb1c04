using Engine;
using StaticResource;

namespace Borvex.LevelRunner;

/// <summary>One catalogue record and what its bundle holds: the level controller's type, or why there is none.</summary>
public sealed record CatalogueEntry(LevelMode Mode, RuntimeLevelInfo Record, string? ControllerType, string? Problem)
{
    public override string ToString() => $"{Mode} {Record.ShowId} {Record.Id} {Record.levelKey} {ControllerType ?? Problem}";
}

/// <summary>
/// Walks the loaded catalogue, every mode in order, and opens each record's bundle through the content cache, on
/// the game clock and bounded, to name the level controller it holds. Each bundle is released after it is read.
/// </summary>
public sealed class CatalogueListing(GameEngine engine)
{
    public const float LoadLimitSeconds = 30f;
    private static readonly TimeSpan WorkerWait = TimeSpan.FromSeconds(10);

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
        var cache = StaticController.Instance;
        string key = record.levelKey;
        if (cache == null || !cache.IsResourceExist(key)) return new CatalogueEntry(mode, record, null, "(bundle missing)");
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
            if (!done) return new CatalogueEntry(mode, record, null, $"(bundle did not load within {LoadLimitSeconds} s)");
            if (template == null) return new CatalogueEntry(mode, record, null, "(bundle does not load)");
            return template.GetComponent<BaseLevel>() is { } level
                ? new CatalogueEntry(mode, record, level.GetType().Name, null)
                : new CatalogueEntry(mode, record, null, "(bundle has no level controller)");
        }
        finally { if (done) cache.PurgeResource(key); }
    }
}
