using Borvex.LevelRunner;
using Engine;
using StaticResource;

namespace Borvex.App;

/// <summary>The level that --play or --level names, found once the app has started and its catalogue is loaded.</summary>
public sealed record LevelChoice(RuntimeLevelInfo Record, LevelMode Mode)
{
    /// <summary>The chosen level, or null with the reason it is refused.</summary>
    public static LevelChoice? Find(AppOptions options, out string? refusal)
    {
        refusal = null;
        if (options.Level is { } key)
        {
            if (StaticController.Instance?.IsResourceExist(key) == true) return new LevelChoice(Borvex.LevelRunner.LevelRunner.OutsideRecord(key), LevelMode.NORMAL);
            refusal = $"No level bundle with the content key '{key}'";
            return null;
        }
        int show = options.Play ?? 0;
        var mode = options.Mode ?? LevelMode.NORMAL;
        var levels = GameController.Instance?.LevelDataController.Levels(mode) ?? [];
        if (Array.Find(levels, r => r.ShowId == show) is { } record) return new LevelChoice(record, mode);
        refusal = levels.Length == 0
            ? $"--play {show}: the {mode} pack has no levels"
            : $"--play {show}: no such level; the {mode} pack's show numbers run from {levels[0].ShowId} to {levels[^1].ShowId}";
        return null;
    }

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
        if (LevelChoice.Find(options, out var refusal) is { } choice) GameController.Instance!.PlayLevel(choice.Record, choice.Mode);
        else
        {
            Engine.Log.Error(refusal!);
            Refused = ExitCodes.BadOptions;
            Engine.RequestQuit();
        }
        Destroy(GameObject);
    }
}
