namespace Engine.Rendering;

/// <summary>
/// Objects registered with a system, kept in registration order. Removal only clears the slot (constant
/// time, by a reference-keyed index); the holes are closed up at the next <see cref="Compact"/>, so
/// destroying many objects costs each one the same whatever else is registered.
/// </summary>
internal sealed class RegistrationList<T> where T : class
{
    private readonly List<T> _slots = new();
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);
    private int _holes;

    /// <summary>Live items.</summary>
    public int Count => _slots.Count - _holes;

    /// <summary>Slots to walk with <see cref="this[int]"/>; a cleared slot reads null.</summary>
    public int SlotCount => _slots.Count;

    public T? this[int slot] => _slots[slot];

    public void Add(T item)
    {
        if (!_index.TryAdd(item, _slots.Count)) return;
        _slots.Add(item);
    }

    public void Remove(T item)
    {
        if (!_index.Remove(item, out int slot)) return;
        _slots[slot] = null!;
        _holes++;
    }

    /// <summary>The live items in order (closes the holes first); valid until the next change.</summary>
    public IReadOnlyList<T> Compacted()
    {
        Compact();
        return _slots;
    }

    /// <summary>Closes the holes left by removals, keeping the order of what is left.</summary>
    public void Compact()
    {
        if (_holes == 0) return;
        int kept = 0;
        for (int i = 0; i < _slots.Count; i++)
        {
            T? item = _slots[i];
            if (item == null) continue;
            if (kept != i)
            {
                _slots[kept] = item;
                _index[item] = kept;
            }
            kept++;
        }
        _slots.RemoveRange(kept, _slots.Count - kept);
        _holes = 0;
    }
}
