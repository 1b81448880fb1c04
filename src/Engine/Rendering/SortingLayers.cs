namespace Engine.Rendering;

/// <summary>
/// The named sorting layers, back to front. A renderer on a later layer draws over one on an earlier
/// layer whatever their orders; "Default" always exists. Unknown names sort as "Default".
/// </summary>
public sealed class SortingLayers
{
    public const string Default = "Default";

    private readonly List<string> _names = [Default];

    public IReadOnlyList<string> Names => _names;

    /// <summary>Adds a layer in front of all existing ones (no change when it exists).</summary>
    public void Add(string name)
    {
        if (!_names.Contains(name)) _names.Add(name);
    }

    /// <summary>Replaces the layer list (back to front); "Default" is kept, first unless placed.</summary>
    public void Set(IEnumerable<string> backToFront)
    {
        _names.Clear();
        foreach (var n in backToFront)
            if (!_names.Contains(n)) _names.Add(n);
        if (!_names.Contains(Default)) _names.Insert(0, Default);
    }

    /// <summary>The layer's place from the back (0 for the backmost); unknown names answer Default's place.</summary>
    public int ValueOf(string? name)
    {
        int index = name == null ? -1 : _names.IndexOf(name);
        return index >= 0 ? index : _names.IndexOf(Default);
    }
}

/// <summary>
/// Where a renderer stands in the drawing order: sorting layer, then order in layer, then depth (farther
/// from the camera first). Comparing two keys tells which draws first; the last drawn is the topmost.
/// </summary>
public readonly record struct RenderOrder(int LayerValue, int Order, float Depth) : IComparable<RenderOrder>
{
    /// <summary>Negative when this draws before (under) <paramref name="other"/>.</summary>
    public int CompareTo(RenderOrder other)
    {
        if (LayerValue != other.LayerValue) return LayerValue.CompareTo(other.LayerValue);
        if (Order != other.Order) return Order.CompareTo(other.Order);
        // Larger z is farther from a camera looking down +z, so it draws first.
        return other.Depth.CompareTo(Depth);
    }
}
