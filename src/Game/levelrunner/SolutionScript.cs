using System.Text.Json;
using System.Text.Json.Serialization;

namespace Borvex.LevelRunner;

/// <summary>
/// A hand-written solution of one level: the steps a finger takes and the outcome they must reach. Paths of level
/// objects are under the level object; paths of UI objects start at a root object of the active scene.
/// </summary>
public sealed class SolutionScript
{
    /// <summary>The level's content key.</summary>
    public string Level { get; set; } = "";

    /// <summary>When set, the engine's random source starts from it before the level starts, so random draws repeat run to run.</summary>
    public int? Seed { get; set; }

    public List<SolutionStep> Steps { get; set; } = new();

    public ExpectedOutcome Expect { get; set; } = new();

    /// <summary>
    /// Whether the simulated ad network fills during a run from the level's record. Off by default, so no full-screen
    /// ad stands between a script's steps (the between-step ad of a brain level, a level's start ad); a script about
    /// ads turns it on. A script played on a level already in play (the player's own road) leaves the ads as they are.
    /// </summary>
    public bool AdFill { get; set; }

    /// <summary>The file the script was read from, for failure messages.</summary>
    [JsonIgnore] public string File { get; set; } = "";

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads a script; a file that is not a script throws <see cref="SolutionScriptException"/> naming it.</summary>
    public static SolutionScript Load(string file)
    {
        SolutionScript? script;
        try
        {
            script = JsonSerializer.Deserialize<SolutionScript>(System.IO.File.ReadAllText(file), Options);
        }
        catch (JsonException e)
        {
            throw new SolutionScriptException($"{file}: not a solution script ({e.Message})");
        }
        if (script == null || string.IsNullOrEmpty(script.Level)) throw new SolutionScriptException($"{file}: no level key");
        for (int i = 0; i < script.Steps.Count; i++)
            if (script.Steps[i]?.Problem() is { } problem) throw new SolutionScriptException($"{file}: step {i + 1} ({script.Steps[i]}): {problem}");
        script.File = file;
        return script;
    }
}

/// <summary>
/// One step. <c>do</c> is one of: "tap" (path), "tapPoint" (point), "drag" (path to <c>to</c> or <c>toPoint</c>,
/// held <c>holdSteps</c> physics steps over the goal), "hold" (path, seconds), "swipe" (path or point, by a world
/// offset), "wait" (seconds), "press" (a UI button by path, from a root of the active scene or under the level
/// object), "answer" (the rate popup's "later" button, touched once the popup has grown in), "pinch" (two fingers two
/// world units either side of a path or point, moving apart by <c>spread</c> world units, negative to pinch in), "wheel"
/// (the mouse over a path or point, turning the wheel by <c>notches</c>), "dragPoints" (down at the first of the world
/// <c>points</c>, through each of the others at an even speed over <c>seconds</c>, up at the last: paths, cuts, swipes).
/// </summary>
public sealed class SolutionStep
{
    public string Do { get; set; } = "";
    public string? Path { get; set; }
    public float[]? Point { get; set; }
    public string? To { get; set; }
    public float[]? ToPoint { get; set; }
    public float[]? By { get; set; }
    public float Seconds { get; set; }
    public int HoldSteps { get; set; } = 5;
    public string? Popup { get; set; }
    public float Spread { get; set; }
    public float Notches { get; set; }
    public float[][]? Points { get; set; }

    /// <summary>What makes the step unplayable before the level is touched, or none.</summary>
    public string? Problem() => Do switch
    {
        "dragPoints" when Points is not { Length: >= 2 } || Array.Exists(Points, p => p is not { Length: 2 }) =>
            "\"points\" must list at least two points, each [x, y]",
        "dragPoints" when Seconds < 0 => "\"seconds\" must not be negative",
        _ => null,
    };

    public override string ToString() => Do + (Path != null ? $" '{Path}'" : "") + (Popup != null ? $" '{Popup}'" : "");
}

/// <summary>"win" or "lose", and the popup that shows it.</summary>
public sealed class ExpectedOutcome
{
    public string Result { get; set; } = "win";
    public string Popup { get; set; } = nameof(WinPopup);
}

public sealed class SolutionScriptException(string message) : Exception(message);
