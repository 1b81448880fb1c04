using Borvex.LevelRunner;
using Engine;
using StaticResource;

namespace Borvex.App;

/// <summary>The level that --play or --level names, found once the app has started and its catalogue is loaded.</summary>
public sealed record LevelChoice(RuntimeLevelInfo Record, LevelMode Mode)
{
    /// <summary>The chosen level, or null with the reason it is refused and the exit status that says so.</summary>
    public static LevelChoice? Find(AppOptions options, out string? refusal, out int status)
    {
        refusal = null;
        status = ExitCodes.BadOptions;
        if (options.Level is { } key)
        {
            if (StaticController.Instance?.IsResourceExist(key) == true) return new LevelChoice(Borvex.LevelRunner.LevelRunner.OutsideRecord(key), LevelMode.NORMAL);
            refusal = $"No level bundle with the content key '{key}'";
            return null;
        }
        int show = options.Play ?? 0;
        var mode = options.Mode ?? LevelMode.NORMAL;
        var catalogue = GameController.Instance?.LevelDataController;
        if (CatalogueProblem(catalogue) is { } problem)
        {
            refusal = problem;
            status = ExitCodes.NoCatalogue;
            return null;
        }
        var levels = catalogue!.Levels(mode);
        if (Array.Find(levels, r => r.ShowId == show) is { } record) return new LevelChoice(record, mode);
        refusal = levels.Length == 0
            ? $"--play {show}: the {mode} pack has no levels"
            : $"--play {show}: no such level; the {mode} pack's show numbers run from {levels.Min(r => r.ShowId)} to {levels.Max(r => r.ShowId)}";
        return null;
    }

    /// <summary>Why the catalogue could not be loaded, as a line for the user; null when it loaded.</summary>
    public static string? CatalogueProblem(LevelDataController? catalogue) =>
        catalogue == null ? "The level catalogue could not be loaded: the app has no catalogue"
        : catalogue.LoadProblem is { } why ? $"The level catalogue could not be loaded: {why} (see the lines above)"
        : null;
}

/// <summary>
/// Waits, frame by frame inside the normal run, for the app's home after start-up (its dialogs answered as usual),
/// then starts the chosen level's road instead of staying home; a refused choice quits with its reason.
/// </summary>
public sealed class LevelStarter : Behaviour
{
    public AppOptions? Options { get; set; }

    /// <summary>The exit status of a refused choice; null while none was refused.</summary>
    public int? Refused { get; private set; }

    public static LevelStarter Attach(GameEngine engine, AppOptions options)
    {
        var holder = new GameObject(engine, nameof(LevelStarter));
        DontDestroyOnLoad(holder);
        var starter = holder.AddComponent<LevelStarter>();
        starter.Options = options;
        return starter;
    }

    protected override void Update()
    {
        if (Options == null || !Autoplay.AtHome(Engine)) return;
        var options = Options;
        Options = null;
        if (LevelChoice.Find(options, out var refusal, out int status) is { } choice) GameController.Instance!.PlayLevel(choice.Record, choice.Mode);
        else
        {
            Engine.Log.Error(refusal!);
            Refused = status;
            Engine.RequestQuit();
        }
        Destroy(GameObject);
    }
}
