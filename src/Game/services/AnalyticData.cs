using System.Text.Json;
using Borvex;
using Engine;

namespace NuvikSDK;

/// <summary>A level by show number and mode; stored as {"id": show number, "mode": mode name}.</summary>
public sealed record LevelWithMode(int id, string mode);

/// <summary>
/// The maker's analytics bookkeeping, kept in preferences: levels started once by show number and mode,
/// levels started once by id, levels completed by id, and the highest completed-level count already sent.
/// Each set only grows and is stored, and the preferences saved, after every addition.
/// </summary>
public static class AnalyticData
{
    public const string FirstTimePlayLevelByShowIdsKey = "aly_firstTimePlayLevelByShowIds";
    public const string FirstTimePlayLevelByIdsKey = "aly_firstTimePlayLevelByIds";
    public const string CompletedLevelByIdsKey = "aly_completedLevelByIds";
    public const string HighestCompletedLevelWasLogKey = "aly_highestCompletedLevelWasLog";

    private static StoredSet<LevelWithMode>? _firstTimePlayLevelByShowIds;
    private static StoredSet<string>? _firstTimePlayLevelByIds;
    private static StoredSet<string>? _completedLevelByIds;

    static AnalyticData() => GameStatics.RegisterReset(() =>
    {
        _firstTimePlayLevelByShowIds = null;
        _firstTimePlayLevelByIds = null;
        _completedLevelByIds = null;
    });

    /// <summary>Before the first scene: reads the three sets (a set that is used before this reads itself then).</summary>
    [StartupHook(StartupStage.BeforeFirstSceneLoad)]
    public static void Init()
    {
        _firstTimePlayLevelByShowIds = new StoredSet<LevelWithMode>(FirstTimePlayLevelByShowIdsKey);
        _firstTimePlayLevelByIds = new StoredSet<string>(FirstTimePlayLevelByIdsKey);
        _completedLevelByIds = new StoredSet<string>(CompletedLevelByIdsKey);
    }

    public static StoredSet<LevelWithMode> FirstTimePlayLevelByShowIds => _firstTimePlayLevelByShowIds ??= new(FirstTimePlayLevelByShowIdsKey);

    public static StoredSet<string> FirstTimePlayLevelByIds => _firstTimePlayLevelByIds ??= new(FirstTimePlayLevelByIdsKey);

    public static StoredSet<string> CompletedLevelByIds => _completedLevelByIds ??= new(CompletedLevelByIdsKey);

    public static int CompletedLevelCount => CompletedLevelByIds.Count;

    public static int HighestCompletedLevelWasLog
    {
        get => GameEngine.Current.Prefs.GetInt(HighestCompletedLevelWasLogKey, 0);
        set
        {
            GameEngine.Current.Prefs.SetInt(HighestCompletedLevelWasLogKey, value);
            GameEngine.Current.Prefs.Save();
        }
    }
}

/// <summary>
/// A set kept in one preference as a compact JSON array, in the order of addition. A stored text that does
/// not read as such an array is logged and taken as empty (it is replaced at the next addition), so one
/// damaged value cannot stop the game from starting.
/// </summary>
public sealed class StoredSet<T> where T : notnull
{
    private readonly string _key;
    private readonly List<T> _items = new();
    private readonly HashSet<T> _lookup = new();

    public StoredSet(string key)
    {
        _key = key;
        var prefs = GameEngine.Current.Prefs;
        string text = prefs.GetString(key, "[]");
        // A fresh install's empty set: the JSON reader's first use costs start-up tens of milliseconds.
        if (text == "[]") return;
        try
        {
            foreach (var item in JsonSerializer.Deserialize<List<T>>(text) ?? [])
            {
                if (item != null && _lookup.Add(item)) _items.Add(item);
            }
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            GameEngine.Current.Log.Error($"Analytics record {key} is not a JSON array ({e.Message}); starting it empty");
        }
    }

    public int Count => _items.Count;

    public IReadOnlyList<T> Items => _items;

    public bool Contains(T item) => _lookup.Contains(item);

    /// <summary>Adds the item and stores the set; false (nothing stored) when it was there already.</summary>
    public bool Add(T item)
    {
        if (!_lookup.Add(item)) return false;
        _items.Add(item);
        var prefs = GameEngine.Current.Prefs;
        prefs.SetString(_key, JsonSerializer.Serialize(_items));
        prefs.Save();
        return true;
    }
}
