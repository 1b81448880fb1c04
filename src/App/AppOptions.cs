using System.Globalization;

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

    public const string Usage = """
        Usage: Borvex [options]
          --data-dir DIR     folder for saves, preferences and logs (default: the user data folder)
          --headless         no window; the virtual clock runs as fast as possible
          --seconds S        quit after S seconds of game time
          --screenshot FILE  save a PNG of the last frame before quitting
          --size WxH         window size in pixels (default 540x960)
          --scene NAME       start in the named scene
          --help             this text
        """;

    /// <summary>Parses the arguments; null with an error text when they are wrong.</summary>
    public static AppOptions? Parse(string[] args, out string? error)
    {
        error = null;
        var options = new AppOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            switch (arg)
            {
                case "--data-dir":
                    options = options with { DataDir = Next() ?? "" };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--seconds":
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s < 0)
                    {
                        error = "--seconds needs a number of seconds";
                        return null;
                    }
                    options = options with { Seconds = s };
                    break;
                case "--screenshot":
                    options = options with { Screenshot = Next() };
                    break;
                case "--size":
                    var parts = (Next() ?? "").Split('x');
                    if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w <= 0 || h <= 0)
                    {
                        error = "--size needs WIDTHxHEIGHT, for example 540x960";
                        return null;
                    }
                    options = options with { Size = (w, h) };
                    break;
                case "--scene":
                    options = options with { Scene = Next() };
                    break;
                case "--help" or "-h":
                    error = "";
                    return null;
                default:
                    error = $"Unknown option '{arg}'";
                    return null;
            }
        }
        if (options.DataDir == "")
        {
            error = "--data-dir needs a folder";
            return null;
        }
        return options;
    }
}
