/*
 * Keeps game objects in an array in insertion order, with each object's RootSlot holding its array
 * index, so lookups need no search. Remove leaves nulls behind, which enumeration and ToArray skip
 * and Compact squeezes out without changing the order. Whatever moves an object must update its
 * RootSlot as well.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// A scene's root objects in their order. Each root knows its slot, so adding and removing one cost the same
/// however many roots the scene has: a removal leaves a hole, closed up once the holes are half the list.
/// </summary>
internal sealed class RootList : IEnumerable<GameObject>
{
    private GameObject?[] _items = new GameObject?[16];
    private int _count;
    private int _holes;

    public int Count => _count - _holes;

    public void Add(GameObject go)
    {
        if (_count == _items.Length)
        {
            // Closing even one hole frees a slot, so the array doubles only when it is full of
            // live roots.
            if (_holes > 0) Compact();
            else Array.Resize(ref _items, _items.Length * 2);
        }
        go.RootSlot = _count;
        _items[_count++] = go;
    }

    public bool Remove(GameObject go)
    {
        int slot = go.RootSlot;
        // The reference check rejects an object whose slot number belongs to another list.
        if (slot < 0 || slot >= _count || !ReferenceEquals(_items[slot], go)) return false;
        _items[slot] = null;
        go.RootSlot = -1;
        _holes++;
        // Trailing holes are dropped at once: removing D from [A, -, -, D] leaves just [A].
        while (_count > 0 && _items[_count - 1] is null)
        {
            _count--;
            _holes--;
        }
        // With four slots, two holes stay and a third triggers compaction.
        if (_holes * 2 > _count) Compact();
        return true;
    }

    public int IndexOf(GameObject go)
    {
        int slot = go.RootSlot;
        if (slot < 0 || slot >= _count || !ReferenceEquals(_items[slot], go)) return -1;
        // Positions count live roots only, so holes must go first; in [A, -, C, D], D moves from
        // slot 3 to 2.
        Compact();
        return go.RootSlot;
    }

    /// <summary>
    /// Expects index between 0 and Count. Add makes room at the end, then later roots shift right:
    /// X inserted at 1 in [A, B, C] gives [A, X, B, C].
    /// </summary>
    public void Insert(int index, GameObject go)
    {
        Compact();
        Add(go);
        for (int i = _count - 1; i > index; i--)
        {
            _items[i] = _items[i - 1];
            _items[i]!.RootSlot = i;
        }
        _items[index] = go;
        go.RootSlot = index;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } go) go.RootSlot = -1;
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }

    /// <summary>
    /// A snapshot, for callers that add or remove roots while walking them.
    /// </summary>
    public GameObject[] ToArray()
    {
        var result = new GameObject[Count];
        int n = 0;
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } go) result[n++] = go;
        return result;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<GameObject> IEnumerable<GameObject>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void Compact()
    {
        if (_holes == 0) return;
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            var go = _items[read];
            if (go is null) continue;
            _items[write] = go;
            go.RootSlot = write;
            write++;
        }
        // Clears the leftover tail so that it holds no stale references.
        Array.Clear(_items, write, _count - write);
        _count = write;
        _holes = 0;
    }

    /// <summary>
    /// Reads the live list, so roots appended during a walk are visited too, while a compaction
    /// shifts those still ahead.
    /// </summary>
    public struct Enumerator(RootList list) : IEnumerator<GameObject>
    {
        private int _index = -1;

        public readonly GameObject Current => list._items[_index]!;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (++_index < list._count)
                if (list._items[_index] is not null) return true;
            return false;
        }

        public void Reset() => _index = -1;

        public readonly void Dispose() { }
    }
}
