using Engine;

public static partial class Helper
{
    /// <summary>
    /// A draw r in [first, last) with r ≥ 0 and r not in <paramref name="diff"/>, drawing again until one fits.
    /// When no value fits it answers <see cref="NoRandomValue"/> (and logs) instead of drawing for ever.
    /// </summary>
    public static int RandomCustom(int first, int last, List<int> diff)
    {
        if (!AnyAllowed(first, last, diff))
        {
            Engine.Log.Warning($"RandomCustom: no value in [{first}, {last}) is allowed; answering {NoRandomValue}");
            return NoRandomValue;
        }
        var random = Engine.Random;
        while (true)
        {
            int r = random.Range(first, last);
            if (r >= 0 && !diff.Contains(r)) return r;
        }
    }

    private static bool AnyAllowed(int first, int last, List<int> diff)
    {
        long low = Math.Max(first, 0);
        if (last <= low) return false;
        if (last - low > diff.Count) return true;
        for (long v = low; v < last; v++)
            if (!diff.Contains((int)v)) return true;
        return false;
    }

    /// <summary>A random member of <paramref name="diff"/> other than <paramref name="oldValue"/>; <paramref name="oldValue"/> when there is none.</summary>
    public static int RandomUnduplicated(int oldValue, List<int> diff)
    {
        foreach (int v in DisruptiveList(new List<int>(diff)))
            if (v != oldValue) return v;
        return oldValue;
    }

    /// <summary>A random member of <paramref name="diff"/> not in <paramref name="oldValues"/>; 0 when there is none.</summary>
    public static int RandomUnduplicated(List<int> diff, int[] oldValues)
    {
        foreach (int v in DisruptiveList(new List<int>(diff)))
            if (Array.IndexOf(oldValues, v) < 0) return v;
        return 0;
    }

    // The shuffles make count random transpositions, in place (not a uniform permutation).

    public static List<object> DisruptiveListObject(List<object> array) => Transpose(array);

    public static T[] DisruptiveArrayObject<T>(T[] array) => Transpose(array);

    public static List<T> DisruptiveList<T>(List<T> array) => Transpose(array);

    public static List<T> DisruptiveListObject<T>(List<T> array) => Transpose(array);

    public static List<T> DisruptiveListSelf<T>(List<T> array) => Transpose(array);

    private static TList Transpose<TList>(TList items) where TList : System.Collections.IList
    {
        var random = Engine.Random;
        int n = items.Count;
        for (int i = 0; i < n; i++)
        {
            int a = random.Range(0, n);
            int b = random.Range(0, n);
            (items[a], items[b]) = (items[b], items[a]);
        }
        return items;
    }

    /// <summary>Sorts in place, ascending by the comparison; on ties the earliest candidate stays (not stable).</summary>
    public static List<object> SelectionSortList(List<object> A, Compare compareElementList)
    {
        for (int i = 0; i < A.Count - 1; i++)
        {
            int m = i;
            for (int j = i + 1; j < A.Count; j++)
                if (compareElementList(A[j], A[m]) < 0) m = j;
            (A[m], A[i]) = (A[i], A[m]);
        }
        return A;
    }
}
