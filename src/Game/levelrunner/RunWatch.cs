using System.Text.RegularExpressions;
using Engine;

namespace Borvex.LevelRunner;

/// <summary>
/// What a scripted run must not do, watched while it plays: log an error, warn of an unknown animation, skin, slot
/// or attachment (a name the level code uses that its skeleton lacks), or ask for a text English lacks (the table
/// would answer the key itself, and the player would read it raw). The first such fault fails the run.
/// </summary>
public sealed class RunWatch : IDisposable, ILogSink
{
    private static readonly Regex UnknownSkeletonName = new(@"has no (animation|skin|slot|attachment) '", RegexOptions.CultureInvariant);

    // The platform services' start-up gives up after 60 s offline and says so as an error: the machine's state,
    // not the level's, so a long run offline is not failed for it.
    private const string ServicesOffline = "Analytics platform dependency check failed: the service start-up timed out";

    // A run's ad network fills nothing unless its script asks (see SolutionScript.AdFill), and the ad facade logs that
    // as errors: the network's state, not the level's.
    private static readonly string[] NoAdFilled = ["interstitial ad failed to load an ad with error", "Interstitial ad is not ready yet."];

    private readonly GameEngine _engine;
    private readonly ILocalizedTexts _texts;
    private readonly List<string> _faults = new();

    public RunWatch(GameEngine engine)
    {
        _engine = engine;
        _texts = LocalizedTexts.Current;
        engine.Log.AddSink(this);
        LocalizedTexts.Current = new Watched(_texts, this);
    }

    /// <summary>The faults seen so far, in order.</summary>
    public IReadOnlyList<string> Faults
    {
        get { lock (_faults) return _faults.ToArray(); }
    }

    public void Write(in LogEntry entry)
    {
        if (entry.Level == LogLevel.Error && entry.Message.StartsWith(ServicesOffline, StringComparison.Ordinal)) return;
        if (entry.Level == LogLevel.Error && IsNoAdFilled(entry.Message)) return;
        if (entry.Level == LogLevel.Error) Add($"an error was logged: {entry.Message}");
        else if (entry.Level == LogLevel.Warning && UnknownSkeletonName.IsMatch(entry.Message)) Add($"a name the skeleton lacks: {entry.Message}");
    }

    private static bool IsNoAdFilled(string message) => Array.Exists(NoAdFilled, m => message.StartsWith(m, StringComparison.Ordinal));

    public void Dispose()
    {
        _engine.Log.RemoveSink(this);
        if (LocalizedTexts.Current is Watched) LocalizedTexts.Current = _texts;
    }

    private void Add(string fault)
    {
        lock (_faults) _faults.Add(fault);
    }

    private sealed class Watched(ILocalizedTexts inner, RunWatch watch) : ILocalizedTexts
    {
        public string CurrentLanguage => inner.CurrentLanguage;

        public string GetText(string key)
        {
            var text = inner.GetText(key);
            bool missing = inner is LocalizationTable table ? !table.HasEnglishText(key) : text == key;
            if (missing) watch.Add($"a text was asked for the key '{key}', which English lacks");
            return text;
        }
    }
}
