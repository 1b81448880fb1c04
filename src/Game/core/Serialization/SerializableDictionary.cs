using Engine;

namespace Nuvik.Serialization;

/// <summary>One stored entry of a <see cref="SerializableDictionary{TKey,TValue}"/>.</summary>
[Serializable]
public struct SerializableKeyValue<TKey, TValue>
{
    public TKey key;
    public TValue value;

    public SerializableKeyValue(TKey key, TValue value)
    {
        this.key = key;
        this.value = value;
    }
}

/// <summary>
/// A hash map that can be stored with a scene or data asset: the stored form is a list of entries beside
/// the map. Loading rebuilds the map from the list (the first entry of a key wins; entries without a key
/// are skipped). Storing rebuilds the list only when the map no longer agrees with it, so repeated keys
/// and blank entries a designer left in the list survive while nothing changed.
/// </summary>
[Serializable]
public class SerializableDictionary<TKey, TValue> : Dictionary<TKey, TValue>, ISerializationHooks where TKey : notnull
{
    [SerializeField] private List<SerializableKeyValue<TKey, TValue>> entries = new();

    public SerializableDictionary() { }

    public SerializableDictionary(IDictionary<TKey, TValue> source) : base(source) { }

    /// <summary>The stored entries, for the engine's serialiser and the editor.</summary>
    internal List<SerializableKeyValue<TKey, TValue>> Entries => entries;

    public void OnBeforeStore()
    {
        if (MatchesEntries()) return;
        entries.Clear();
        foreach (var (key, value) in this) entries.Add(new SerializableKeyValue<TKey, TValue>(key, value));
    }

    public void OnAfterLoad()
    {
        Clear();
        foreach (var entry in entries)
        {
            if (entry.key is null || ContainsKey(entry.key)) continue;
            this[entry.key] = entry.value;
        }
    }

    private bool MatchesEntries()
    {
        var seen = new HashSet<TKey>(Comparer);
        int counted = 0;
        foreach (var entry in entries)
        {
            if (entry.key is null || !seen.Add(entry.key)) continue;
            counted++;
            if (!TryGetValue(entry.key, out var value)) return false;
            if (!EqualityComparer<TValue>.Default.Equals(value, entry.value)) return false;
        }
        return counted == Count;
    }
}
