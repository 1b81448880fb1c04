/*
 * Checks how the map and its stored entry list are kept in step. OnAfterLoad fills the map from
 * Entries, and OnBeforeStore rebuilds Entries only when the map no longer matches what the list
 * yields.
 */
using Nuvik.Serialization;

namespace Game.Tests;

public class SerializableDictionaryTests
{
    /// <summary>
    /// Fills Entries directly and then calls OnAfterLoad, so duplicates and null keys reach the
    /// list, which the map itself could not hold.
    /// </summary>
    private static SerializableDictionary<TKey, int> Loaded<TKey>(params (TKey Key, int Value)[] stored) where TKey : notnull
    {
        var map = new SerializableDictionary<TKey, int>();
        foreach (var (key, value) in stored) map.Entries.Add(new SerializableKeyValue<TKey, int>(key, value));
        map.OnAfterLoad();
        return map;
    }

    private static (TKey, int)[] Stored<TKey>(SerializableDictionary<TKey, int> map) where TKey : notnull =>
        map.Entries.Select(e => (e.key, e.value)).ToArray();

    [Fact]
    public void Loading_FirstEntryOfAKeyWins_AndStoringUnchangedKeepsTheList()
    {
        var map = Loaded(("A", 1), ("B", 2), ("A", 3));
        Assert.Equal(new Dictionary<string, int> { ["A"] = 1, ["B"] = 2 }, map);
        // Nothing changed since loading, so the second "A" stays in the list; a rebuild would drop
        // it, since the map holds one value per key.
        map.OnBeforeStore();
        Assert.Equal([("A", 1), ("B", 2), ("A", 3)], Stored(map));
    }

    [Fact]
    public void ChangingAValue_RebuildsTheListFromTheMap()
    {
        var map = Loaded(("A", 1), ("B", 2), ("A", 3));
        map["B"] = 5;
        map.OnBeforeStore();
        Assert.Equal([("A", 1), ("B", 5)], Stored(map));
    }

    [Fact]
    public void AddingAPair_RebuildsTheList()
    {
        var map = Loaded(("A", 1));
        map["C"] = 7;
        map.OnBeforeStore();
        Assert.Equal([("A", 1), ("C", 7)], Stored(map));
    }

    [Fact]
    public void EntriesWithoutAKey_AreIgnored_AndSurviveUntilTheNextRebuild()
    {
        var map = Loaded<string>((null!, 9), ("A", 1));
        Assert.Equal(new Dictionary<string, int> { ["A"] = 1 }, map);
        map.OnBeforeStore();
        Assert.Equal(2, map.Entries.Count);
        // The null-key entry is not in the map, so it caused no rebuild above. Removing "A" does
        // force one, and the empty map then clears both entries.
        map.Remove("A");
        map.OnBeforeStore();
        Assert.Empty(map.Entries);
    }

    [Fact]
    public void EmptyListAndMap_StayEmpty_AndACopiedMapStartsWithNoEntries()
    {
        var empty = Loaded<string>();
        Assert.Empty(empty);
        empty.OnBeforeStore();
        Assert.Empty(empty.Entries);

        var copy = new SerializableDictionary<string, int>(new Dictionary<string, int> { ["X"] = 4 });
        Assert.Equal(4, copy["X"]);
        Assert.Empty(copy.Entries);
    }
}
