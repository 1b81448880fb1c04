using System.Globalization;
using Engine.Content;

namespace Borvex.App;

/// <summary>The command line of the game.</summary>
public sealed record AppOptions
{
    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    public float? Seconds { get; init; }
    public string? Screenshot { get; init; }
    public (int Width, int Height) Size { get; init; } = (540, 960);
    public string? Scene { get; init; }
    /// <summary>The show number of a catalogue level to play straight away, in <see cref="Mode"/>'s pack.</summary>
    public int? Play { get; init; }
    /// <summary>The pack of <see cref="Play"/>; null: only given with it, NORMAL when left out.</summary>
    public LevelMode? Mode { get; init; }
    /// <summary>The content key of a level bundle to play straight away.</summary>
    public string? Level { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>The solution script to play with <see cref="Autoplay"/>; null: the level's winning script.</summary>
    public string? Script { get; init; }
    /// <summary>With <see cref="Autoplay"/>: the folder that gets a screenshot after each script step and at the end.</summary>
    public string? Storyboard { get; init; }
    /// <summary>With --play or --level: the level's start frame (its camera, no interface) written here as a PNG, then exit.</summary>
    public string? Preview { get; init; }
    /// <summary>Print the level catalogue with what each bundle holds, and exit.</summary>
    public bool ListLevels { get; init; }

    /// <summary>Runs on the virtual clock, in a fresh data folder unless one is given, with start-up's questions answered.</summary>
    public bool Scripted => Autoplay || ListLevels || Preview != null;

    /// <summary>A scripted run that draws nothing (a storyboard draws every frame to take its pictures).</summary>
    public bool RunsWithoutGraphics => Scripted && Storyboard == null && Preview == null;

    public const string Usage = """
        Usage: Borvex [options]
          --data-dir DIR     folder for saves, preferences and logs (default: the user data folder)
          --headless         no window; the virtual clock runs as fast as possible
          --seconds S        quit after S seconds of game time
          --screenshot FILE  save a PNG of the last frame before quitting
          --size WxH         window size in pixels (default 540x960)
          --scene NAME       start in the named scene
          --play SHOW        after start-up, play the catalogue level with that show number (from 1) instead of home
          --mode M           with --play: the pack of the show number, NORMAL (default), MID_AUTUMN,
                             BRAIN_CHALLENGE or HALLOWEEN
          --level KEY        after start-up, play the level bundle with that content key, outside the catalogue
          --autoplay         with --play or --level: play the level's winning script without graphics, print the
                             outcome and its game time;
                             exit 0 on the expected outcome, 1 otherwise (a fresh data folder unless --data-dir)
          --script NAME      with --autoplay: play that solution script of the level instead
          --storyboard DIR   with --autoplay: write a screenshot into DIR after each script step and at the end
                             (NN-step.png; drawn offscreen with --headless)
          (--play and --level do not go together, nor either with --scene)
          --preview FILE     with --play or --level: write the level's start frame (the scene without the HUD) as a
                             PNG at --size and exit; for catalogue previews, e.g. --size 216x384 --headless
                             --preview content/Static/preview_KEY
          --list-levels      print the level catalogue (mode, show number, id, content key, controller type)
                             and exit; exit 1 when a level's bundle is missing or does not load
          --help             this text
        """;

    /// <summary>A run longer than this is a typing slip, not a plan (about eleven and a half days).</summary>
    public const float MaxSeconds = 1_000_000f;

    /// <summary>The largest side the graphics draw (the usual GL texture limit); the screenshot reads one such surface back.</summary>
    public const int MaxSide = 8192;

    /// <summary>Parses the arguments; null with an error text when they are wrong.</summary>
    public static AppOptions? Parse(string[] args, out string? error)
    {
        error = null;
        var options = new AppOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // An option's value never starts with "--": "--scene --headless" forgot the scene's name.
            string? Next() => i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
            switch (arg)
            {
                case "--data-dir":
                    if (Next() is not { Length: > 0 } dir) return Refuse("--data-dir needs a folder", out error);
                    options = options with { DataDir = dir };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--seconds":
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s) || s < 0 || s > MaxSeconds)
                        return Refuse($"--seconds needs a number of seconds from 0 to {MaxSeconds:0}", out error);
                    options = options with { Seconds = s };
                    break;
                case "--screenshot":
                    if (Next() is not { Length: > 0 } shot) return Refuse("--screenshot needs a file name, for example shot.png", out error);
                    options = options with { Screenshot = shot };
                    break;
                case "--size":
                    var parts = (Next() ?? "").Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
                        !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w <= 0 || h <= 0)
                        return Refuse("--size needs WIDTHxHEIGHT, for example 540x960", out error);
                    if (w > MaxSide || h > MaxSide)
                        return Refuse($"--size {w}x{h} is beyond what the graphics can draw: at most {MaxSide} pixels a side", out error);
                    options = options with { Size = (w, h) };
                    break;
                case "--scene":
                    if (Next() is not { Length: > 0 } scene) return Refuse("--scene needs a scene name, for example UiDemo", out error);
                    options = options with { Scene = scene };
                    break;
                case "--play":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var show) || show < 1)
                        return Refuse("--play needs a level's show number: a whole number from 1", out error);
                    options = options with { Play = show };
                    break;
                case "--mode":
                    if (Next() is not { } modeName || Array.IndexOf(Enum.GetNames<LevelMode>(), modeName) < 0)
                        return Refuse($"--mode needs one of {string.Join(", ", Enum.GetNames<LevelMode>())}", out error);
                    options = options with { Mode = Enum.Parse<LevelMode>(modeName) };
                    break;
                case "--level":
                    if (Next() is not { } key || !ResourceIds.IsValidId(key))
                        return Refuse("--level needs a level's content key: letters, digits, '_' and '-'", out error);
                    options = options with { Level = key };
                    break;
                case "--autoplay":
                    options = options with { Autoplay = true };
                    break;
                case "--script":
                    if (Next() is not { } name || !ResourceIds.IsValidId(name))
                        return Refuse("--script needs a script's name: letters, digits, '_' and '-'", out error);
                    options = options with { Script = name };
                    break;
                case "--storyboard":
                    if (Next() is not { Length: > 0 } board) return Refuse("--storyboard needs a folder for the screenshots", out error);
                    options = options with { Storyboard = board };
                    break;
                case "--preview":
                    if (Next() is not { Length: > 0 } preview) return Refuse("--preview needs a file name for the picture", out error);
                    options = options with { Preview = preview };
                    break;
                case "--list-levels":
                    options = options with { ListLevels = true };
                    break;
                case "--help" or "-h":
                    error = "";
                    return null;
                default:
                    return Refuse($"Unknown option '{arg}'", out error);
            }
        }
        return Combination(options, out error) ? options : null;
    }

    /// <summary>Options that each parse but do not go together.</summary>
    private static bool Combination(AppOptions o, out string? error)
    {
        bool level = o.Play != null || o.Level != null;
        error = o switch
        {
            { ListLevels: true } when level || o.Autoplay || o.Script != null || o.Scene != null =>
                "--list-levels prints the catalogue and exits; it cannot go with --play, --level, --autoplay, --script or --scene",
            { Play: not null, Level: not null } => "--play plays a catalogue level and --level a bundle by its key: give one of them",
            { Scene: not null } when level => $"{(o.Play != null ? "--play" : "--level")} starts in the level's scene; it cannot go with --scene",
            { Mode: not null, Play: null } => "--mode picks the pack of --play SHOW; it needs --play",
            { Autoplay: true } when !level => "--autoplay needs a level: --play SHOW or --level KEY",
            { Autoplay: true, Seconds: not null } => "--seconds does not bound --autoplay: a script runs to its outcome or the countdown's end",
            { Script: not null } when !(level && o.Autoplay) => "--script needs a level to autoplay: --play SHOW or --level KEY, with --autoplay",
            { Storyboard: not null } when !(level && o.Autoplay) => "--storyboard pictures a scripted run: it needs --play SHOW or --level KEY, with --autoplay",
            { Preview: not null } when !level || o.Autoplay || o.Screenshot != null =>
                "--preview pictures a level's start: it needs --play SHOW or --level KEY, without --autoplay or --screenshot",
            { Storyboard: not null, Screenshot: not null } => "--storyboard writes its own screenshots; it cannot go with --screenshot",
            _ => null,
        };
        return error == null;
    }

    private static AppOptions? Refuse(string reason, out string? error)
    {
        error = reason;
        return null;
    }
}
