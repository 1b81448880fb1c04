using Engine;

namespace Brain;

/// <summary>Dictionary conveniences, random picks with the engine's generator, and a weighted pick.</summary>
public static class LinqExtensions
{
    public static void AddOrUpdate<K, V>(this IDictionary<K, V> dict, K key, V val) => CollectionUtil.Set(dict, key, val);

    public static V? GetOrDefault<K, V>(this IDictionary<K, V> dict, K key) => CollectionUtil.Get(dict, key);

    public static T GetRandom<T>(this IEnumerable<T> enumerable, out int index)
    {
        var list = enumerable.ToList();
        index = GameEngine.Current.Random.Range(0, list.Count);
        return list[index];
    }

    /// <summary>
    /// A lazy sequence of <paramref name="count"/> distinct elements, in draw order. The source is copied on
    /// the first advance of each enumeration, which fails when it holds fewer than <paramref name="count"/>.
    /// </summary>
    public static IEnumerable<T> GetRandom<T>(this IEnumerable<T> enumerable, int count)
    {
        var list = enumerable.ToList();
        if (list.Count < count) throw new InvalidOperationException();
        var random = GameEngine.Current.Random;
        for (int n = 0; n < count; n++)
        {
            int i = random.Range(0, list.Count);
            yield return list[i];
            list.RemoveAt(i);
        }
    }

    public static T? GetRandomOrDefault<T>(this IEnumerable<T> enumerable)
    {
        var list = enumerable.ToList();
        return list.Count == 0 ? default : CollectionUtil.GetRandom((ICollection<T>)list);
    }

    /// <summary>A pick weighted 1, f, f², … along the sequence: below 1 favours the front, 1 is uniform.</summary>
    public static T? GetRandomWithReduceFactor<T>(this IEnumerable<T> enumerable, float factor)
    {
        var list = enumerable.ToList();
        var weights = ReduceFactorWeights(list.Count, factor);
        float r = GameEngine.Current.Random.Range(0f, weights.Sum());
        for (int i = 0; i < list.Count; i++)
        {
            r -= weights[i];
            if (r <= 0f) return list[i];
        }
        return CollectionUtil.GetRandom((ICollection<T>)list);
    }

    internal static float[] ReduceFactorWeights(int n, float factor)
    {
        var weights = new float[Math.Max(1, n)];
        weights[0] = 1f;
        for (int i = 1; i < weights.Length; i++) weights[i] = weights[i - 1] * factor;
        return weights;
    }

    public static T? GetAndRemove<T>(this List<T> list, int index)
    {
        if (index < 0 || index >= list.Count) return default;
        var item = list[index];
        list.RemoveAt(index);
        return item;
    }

    public static T? GetAndRemove<T>(this List<T> list, T item) => list.GetAndRemove(list.IndexOf(item));
}
