namespace TavikGameCore;

/// <summary>The core library's collection helper: minimum by float key.</summary>
public static class CollectionUtil
{
    /// <summary>The first element with the smallest key; keys at float.MaxValue and NaN never win.</summary>
    public static T? GetMin<T>(IEnumerable<T>? collection, Func<T, float> filter) => Brain.CollectionUtil.GetMin(collection, filter);
}
