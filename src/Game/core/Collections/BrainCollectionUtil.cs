using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Brain;

/// <summary>
/// Generic operations over sequences, lists and dictionaries. Random picks draw from the library's own
/// generator (shared by every thread under one lock), except <see cref="Shuffle{T}"/>, which uses the engine's.
/// </summary>
public static class CollectionUtil
{
    private static readonly object intRandomLock = new();
    private static Random intRandom = new();

    static CollectionUtil() => Borvex.GameStatics.RegisterReset(() => UseRandom(new Random()));

    /// <summary>Replaces the library generator (tests script its draws with a subclass of <see cref="Random"/>).</summary>
    internal static void UseRandom(Random random)
    {
        lock (intRandomLock) intRandom = random;
    }

    /// <summary>A draw in [min, max); min when they are equal.</summary>
    public static int RandomInt(int minNum, int maxNum)
    {
        if (minNum == maxNum) return minNum;
        lock (intRandomLock) return intRandom.Next(minNum, maxNum);
    }

    /// <summary>Whether a UI raycast at the pointer (touch 0, else the mouse) hits anything.</summary>
    public static bool IsPointerOverUIObject() => Borvex.Utils.IsPointerOverUIObject();

    public static Sprite ConvertTexture2DToSprite(Texture _texture, float _pivotX, float _pivotY) =>
        new(_texture, new PixelRect(0, 0, _texture.Width, _texture.Height), new Vector2(_pivotX, _pivotY));

    public static string Join(IEnumerable<string> values, string separator) => string.Join(separator, values);

    public static bool IsNullOrEmpty(ICollection? collection) => collection == null || collection.Count == 0;

    // ---- dictionaries ----

    public static void Set<K, V>(IDictionary<K, V> dictionary, K key, V value) => dictionary[key] = value;

    public static V? Get<K, V>(IDictionary<K, V> dictionary, K key) => dictionary.TryGetValue(key, out var v) ? v : default;

    public static V GetAndAdd<K, V>(IDictionary<K, V> dictionary, K key) where V : new()
    {
        if (dictionary.TryGetValue(key, out var v)) return v;
        v = new V();
        dictionary.Add(key, v);
        return v;
    }

    public static void AddPairs<K, V>(IDictionary<K, V> original, IDictionary<K, V> source)
    {
        foreach (var key in source.Keys) Set(original, key, source[key]);
    }

    public static Dictionary<K, V>? RemoveAll<K, V>(IDictionary<K, V>? dictionary, Func<KeyValuePair<K, V>, bool> condition) where K : notnull
    {
        if (dictionary == null) return null;
        var result = new Dictionary<K, V>();
        foreach (var pair in dictionary)
            if (!condition(pair)) result.Add(pair.Key, pair.Value);
        return result;
    }

    /// <summary>The same pairs in a random single-cycle order: for two or more, every pair moves.</summary>
    public static Dictionary<K, V>? Unsort<K, V>(IDictionary<K, V>? dictionary) where K : notnull
    {
        if (dictionary == null) return null;
        var pairs = dictionary.ToArray();
        var result = new Dictionary<K, V>();
        foreach (int i in CyclicOrder(pairs.Length)) result.Add(pairs[i].Key, pairs[i].Value);
        return result;
    }

    public static Dictionary<K, V> ToDictionary<K, V>(IEnumerable<KeyValuePair<K, V>> collection) where K : notnull
    {
        var result = new Dictionary<K, V>();
        foreach (var pair in collection) result.Add(pair.Key, pair.Value);
        return result;
    }

    // ---- random picks and permutations ----

    public static T? GetRandom<T>(ICollection<T>? collection)
    {
        if (collection == null || collection.Count == 0) return default;
        int index = RandomInt(0, collection.Count);
        return collection is IList<T> list ? list[index] : collection.ElementAt(index);
    }

    public static T? GetRandom<T>(IEnumerable<T>? collection)
    {
        if (collection == null) return default;
        return GetRandom((ICollection<T>)collection.ToArray());
    }

    /// <summary>
    /// <paramref name="count"/> distinct elements, in the collection's order. A count at or above the size
    /// answers every element once, in order (the marking below could never finish past the size).
    /// </summary>
    public static List<T> GetRandom<T>(ICollection<T>? collection, int count)
    {
        if (collection == null || count < 1 || collection.Count == 0) return new List<T>();
        if (count == 1) return new List<T> { GetRandom(collection)! };
        if (count >= collection.Count) return new List<T>(collection);
        var picked = new bool[collection.Count];
        for (int marked = 0; marked < count;)
        {
            int i = RandomInt(0, picked.Length);
            if (picked[i]) continue;
            picked[i] = true;
            marked++;
        }
        var result = new List<T>(count);
        int position = 0;
        foreach (var item in collection)
            if (picked[position++]) result.Add(item);
        return result;
    }

    public static List<T> GetRandom<T>(IEnumerable<T>? collection, int count)
    {
        if (collection == null) return new List<T>();
        var array = collection.ToArray();
        // One pick, as the single-element draw gives it: default for an empty sequence.
        if (count == 1) return new List<T> { GetRandom((ICollection<T>)array)! };
        return GetRandom((ICollection<T>)array, count);
    }

    public static List<T>? Unsort<T>(ICollection<T>? collection)
    {
        if (collection == null) return null;
        var items = collection.ToArray();
        var result = new List<T>(items.Length);
        foreach (int i in CyclicOrder(items.Length)) result.Add(items[i]);
        return result;
    }

    /// <summary>Sattolo's walk: for i from n−1 down to 1, swap i with a draw in [0, i), which gives one single cycle.</summary>
    private static int[] CyclicOrder(int n)
    {
        var order = new int[n];
        for (int i = 0; i < n; i++) order[i] = i;
        for (int i = n - 1; i >= 1; i--)
        {
            int j = RandomInt(0, i);
            (order[i], order[j]) = (order[j], order[i]);
        }
        return order;
    }

    /// <summary>Shuffles the list in place with the engine's generator (Fisher–Yates) and answers it.</summary>
    public static List<T> Shuffle<T>(List<T> ts)
    {
        int n = ts.Count;
        if (n - 1 < 1) return ts;
        var random = GameEngine.Current.Random;
        for (int i = 0; i < n - 1; i++)
        {
            int r = random.Range(i, n);
            (ts[i], ts[r]) = (ts[r], ts[i]);
        }
        return ts;
    }

    public static int Count<T>(ICollection<T>? collection, Func<T, bool> filter) => collection?.Count(filter) ?? 0;

    // ---- minimum and maximum by key: the first strictly best wins; a key equal to the sentinel never does ----

    public static T? GetMin<T>(IEnumerable<T>? collection, Func<T, int> filter) => Best(collection, filter, int.MaxValue, (k, best) => k < best);

    public static T? GetMin<T>(IEnumerable<T>? collection, Func<T, float> filter) => Best(collection, filter, float.MaxValue, (k, best) => k < best);

    public static T? GetMax<T>(IEnumerable<T>? collection, Func<T, int> filter) => Best(collection, filter, int.MinValue, (k, best) => k > best);

    public static T? GetMax<T>(IEnumerable<T>? collection, Func<T, float> filter) => Best(collection, filter, -2147483648f, (k, best) => k > best);

    internal static T? Best<T, TKey>(IEnumerable<T>? collection, Func<T, TKey> key, TKey sentinel, Func<TKey, TKey, bool> better)
    {
        T? best = default;
        if (collection == null) return best;
        var bestKey = sentinel;
        foreach (var item in collection)
        {
            var k = key(item);
            // Comparisons with NaN are false, so a key that is not a number never wins.
            if (!better(k, bestKey)) continue;
            best = item;
            bestKey = k;
        }
        return best;
    }

    public static void ForEach<T>(IEnumerable<T>? collection, Action<T> function)
    {
        if (collection == null) return;
        foreach (var item in collection) function(item);
    }

    public static bool Contains<T>(IEnumerable<T> source, Func<T, bool> function)
    {
        foreach (var item in source)
            if (function(item)) return true;
        return false;
    }

    public static T? Get<T>(ICollection<T>? collection, int index)
    {
        if (collection == null) throw new ArgumentNullException(null, "Collection is null");
        if (index < 0 || collection.Count == 0 || index >= collection.Count) return default;
        return collection is IList<T> list ? list[index] : collection.ElementAt(index);
    }

    public static List<T> Swap<T>(ICollection<T>? collection, int from, int to)
    {
        if (collection == null) throw new ArgumentNullException(null, "Collection is null");
        var result = new List<T>(collection);
        if ((uint)from >= (uint)result.Count || (uint)to >= (uint)result.Count) throw new IndexOutOfRangeException(string.Empty);
        (result[from], result[to]) = (result[to], result[from]);
        return result;
    }

    /// <summary>The remaining elements; the enumerator is then reset (a reset it does not support is ignored).</summary>
    public static List<T> ToList<T>(IEnumerator<T> enumerator)
    {
        var result = new List<T>();
        while (enumerator.MoveNext()) result.Add(enumerator.Current);
        try { enumerator.Reset(); }
        catch (Exception) { }
        return result;
    }

    public static List<T> ToList<T>(Func<IEnumerator<T>> enumeratorFunc)
    {
        var result = new List<T>();
        var enumerator = enumeratorFunc();
        while (enumerator.MoveNext()) result.Add(enumerator.Current);
        return result;
    }

    /// <summary>The T elements of the enumerator, walking nested enumerators depth first; anything else is skipped.</summary>
    public static IEnumerable<T> Collect<T>(IEnumerator enumerator)
    {
        while (enumerator.MoveNext())
        {
            switch (enumerator.Current)
            {
                case T item:
                    yield return item;
                    break;
                case IEnumerator nested:
                    foreach (var inner in Collect<T>(nested)) yield return inner;
                    break;
            }
        }
    }

    public static int IndexOf<T>(T[]? array, T value)
    {
        if (array == null || array.Length == 0) throw new ArgumentException("Array is null or empty");
        for (int i = 0; i < array.Length; i++)
            if (Equals(array[i], value)) return i;
        return -1;
    }
}
