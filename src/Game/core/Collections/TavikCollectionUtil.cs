using Engine;
using Engine.UI;

namespace TavikGameCore;

/// <summary>The core library's collection helpers: minimum by float key and the layout-transform cast.</summary>
public static class CollectionUtil
{
    /// <summary>The first element with the smallest key; keys at float.MaxValue and NaN never win.</summary>
    public static T? GetMin<T>(IEnumerable<T>? collection, Func<T, float> filter) => Brain.CollectionUtil.GetMin(collection, filter);

    /// <summary>The transform as a layout (rectangle) transform, or null when it is a plain one.</summary>
    public static RectTransform? rect(this Transform? _transform) => _transform as RectTransform;
}
