/*
 * Keeps the quest-redirect list as one JSON text under a single preferences key. Adding or
 * removing an entry loads the whole list, edits that copy in memory and writes all of it back with
 * a flush. Loading can itself write: when no usable text is stored it saves a default list, so
 * even the lookups may change the store.
 */
using System.Text.Json;
using Rudek;

namespace Borvex;

public static partial class GameData
{
    // The quest-redirect list is read from the store afresh by every call; nothing caches it.

    /// <summary>The stored list; a missing, empty, null or unreadable one is replaced by one entry per quest
    /// kind (status 0), stored and flushed.</summary>
    public static List<DailyQuestDirectData> LoadDailyQuestList()
    {
        var prefs = PrefStore.Prefs;
        // The body either returns or deletes the key, so bad text ends the loop and falls through
        // to the rebuild.
        while (prefs.HasKey(KEY_DAILY_QUEST_LIST))
        {
            string text = prefs.GetString(KEY_DAILY_QUEST_LIST);
            try
            {
                var list = DebugTool.FromJson<List<DailyQuestDirectData>>(text);
                if (list != null)
                {
                    // The lookups read Enum on each entry, so nulls must go first. A list left
                    // with no entries is still returned, not rebuilt.
                    list.RemoveAll(d => d == null);
                    return list;
                }
            }
            catch (JsonException e)
            {
                Engine.GameEngine.Current.Log.Warning($"The quest-redirect list is unreadable ({e.Message}); rebuilding it");
            }
            prefs.DeleteKey(KEY_DAILY_QUEST_LIST);
        }
        var fresh = Enum.GetValues<DailyQuest.DailyQuestEnum>()
            .Where(e => e != DailyQuest.DailyQuestEnum.Null)
            .OrderBy(e => (int)e)
            .Select(e => new DailyQuestDirectData(e, 0))
            .ToList();
        SaveDailyQuestList(fresh);
        return fresh;
    }

    public static void SaveDailyQuestList(List<DailyQuestDirectData> list) =>
        PrefStore.SetString(KEY_DAILY_QUEST_LIST, DebugTool.ToJson(list), flush: true);

    /// <summary>Replaces the first entry of the same quest kind, or appends; then saves.</summary>
    public static void AddDailyQuest(DailyQuestDirectData data)
    {
        var list = LoadDailyQuestList();
        Upsert(list, data);
        SaveDailyQuestList(list);
    }

    /// <summary>
    /// The cast selects the private overload; without it this method would call itself endlessly.
    /// </summary>
    public static void AddDailyQuestRange(DailyQuestDirectData[]? array) => AddDailyQuestRange((IReadOnlyCollection<DailyQuestDirectData>?)array);

    public static void AddDailyQuestRange(List<DailyQuestDirectData>? list) => AddDailyQuestRange((IReadOnlyCollection<DailyQuestDirectData>?)list);

    private static void AddDailyQuestRange(IReadOnlyCollection<DailyQuestDirectData>? items)
    {
        // Leaves before loading, so an empty batch causes no rebuild and no flush.
        if (items == null || items.Count == 0) return;
        var list = LoadDailyQuestList();
        foreach (var item in items) Upsert(list, item);
        SaveDailyQuestList(list);
    }

    /// <summary>
    /// Changes to the returned entry are not stored until it is passed to AddDailyQuest.
    /// </summary>
    public static DailyQuestDirectData? GetDailyQuestItem(DailyQuest.DailyQuestEnum questEnum) =>
        LoadDailyQuestList().FirstOrDefault(d => d.Enum == questEnum);

    public static void RemoveDailyQuest(DailyQuest.DailyQuestEnum questEnum)
    {
        var list = LoadDailyQuestList();
        list.RemoveAll(d => d.Enum == questEnum);
        SaveDailyQuestList(list);
    }

    public static bool HasDailyQuest(DailyQuest.DailyQuestEnum questEnum) => LoadDailyQuestList().Any(d => d.Enum == questEnum);

    /// <summary>
    /// The next load finds no key and rebuilds the defaults, whereas removing every entry leaves a
    /// stored empty list.
    /// </summary>
    public static void ClearDailyQuestList() => PrefStore.Prefs.DeleteKey(KEY_DAILY_QUEST_LIST);

    private static void Upsert(List<DailyQuestDirectData> list, DailyQuestDirectData data)
    {
        // When a batch repeats a kind, the later item replaces the earlier one.
        int index = list.FindIndex(d => d.Enum == data.Enum);
        if (index >= 0) list[index] = data;
        else list.Add(data);
    }
}
