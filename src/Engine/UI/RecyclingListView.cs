using System.Numerics;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>What a recycling list shows: how many cells, how tall (or wide) each is, and how a cell shows its data.</summary>
public interface IRecyclingListSource
{
    int CellCount { get; }

    float CellSize(int index);

    /// <summary>Fill a (possibly reused) cell with the data of <paramref name="index"/>.</summary>
    void BindCell(GameObject cell, int index);
}

/// <summary>
/// A long list in a scroll view that keeps only the visible cells: cells scrolled out are handed to cells
/// scrolled in and re-bound to their new index, so a cell never shows another row's data.
/// </summary>
public sealed class RecyclingListView : Behaviour
{
    private readonly Dictionary<int, GameObject> _visible = new();
    private readonly Stack<GameObject> _spare = new();
    private readonly List<int> _leaving = new();
    private float[] _offsets = [];
    private float _total;

    public ScrollRect? Scroll { get; set; }

    /// <summary>The inactive cell each new cell is cloned from.</summary>
    public GameObject? CellTemplate { get; set; }

    public IRecyclingListSource? Source { get; set; }

    public bool Horizontal { get; set; }

    public float Spacing { get; set; }

    public int VisibleCellCount => _visible.Count;

    /// <summary>Every cell object made so far (visible and spare).</summary>
    public int CreatedCellCount { get; private set; }

    /// <summary>The cell showing a data index now, or null when it is scrolled out.</summary>
    public GameObject? CellForIndex(int index) => _visible.GetValueOrDefault(index);

    protected override void Awake() => Scroll ??= GetComponent<ScrollRect>();

    /// <summary>Re-reads the source: sizes the content and re-binds every visible cell.</summary>
    public void ReloadData()
    {
        Scroll ??= GetComponent<ScrollRect>();
        foreach (var cell in _visible.Values) Park(cell);
        _visible.Clear();
        int count = Source?.CellCount ?? 0;
        _offsets = new float[count];
        _total = 0;
        for (int i = 0; i < count; i++)
        {
            _offsets[i] = _total;
            _total += Source!.CellSize(i) + (i < count - 1 ? Spacing : 0);
        }
        var content = Scroll?.Content;
        if (content != null)
        {
            if (Horizontal)
            {
                content.AnchorMin = new Vector2(0, 0);
                content.AnchorMax = new Vector2(0, 1);
                content.Pivot = new Vector2(0, 0.5f);
                content.SizeDelta = new Vector2(_total, 0);
            }
            else
            {
                content.AnchorMin = new Vector2(0, 1);
                content.AnchorMax = new Vector2(1, 1);
                content.Pivot = new Vector2(0.5f, 1);
                content.SizeDelta = new Vector2(0, _total);
            }
        }
        Refresh();
    }

    /// <summary>Scrolls so the cell of <paramref name="index"/> starts at the top (left), as far as the list allows.</summary>
    public Tween? ScrollToIndex(int index, float duration)
    {
        if (Scroll == null || _offsets.Length == 0) return null;
        index = Math.Clamp(index, 0, _offsets.Length - 1);
        float view = Horizontal ? Scroll.Viewport?.Size.X ?? ((RectTransform)Scroll.Transform).Size.X : Scroll.Viewport?.Size.Y ?? ((RectTransform)Scroll.Transform).Size.Y;
        float range = MathF.Max(0, _total - view);
        float t = range <= 0 ? 0 : Math.Clamp(_offsets[index] / range, 0, 1);
        var target = Horizontal ? new Vector2(t, 0) : new Vector2(0, 1 - t);
        return Scroll.ScrollTo(target, duration);
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Shows the cells that intersect the viewport, recycling the rest.</summary>
    public void Refresh()
    {
        var content = Scroll?.Content;
        if (content == null || CellTemplate == null || Source == null) return;
        var viewport = Scroll!.Viewport ?? (RectTransform)Scroll.Transform;
        float scrolled = Horizontal ? -content.AnchoredPosition.X : content.AnchoredPosition.Y;
        float view = Horizontal ? viewport.Size.X : viewport.Size.Y;
        int first = -1, last = -2;
        for (int i = 0; i < _offsets.Length; i++)
        {
            float start = _offsets[i], end = start + Source.CellSize(i);
            if (end < scrolled || start > scrolled + view) continue;
            if (first < 0) first = i;
            last = i;
        }
        _leaving.Clear();
        foreach (var index in _visible.Keys)
            if (index < first || index > last) _leaving.Add(index);
        foreach (var index in _leaving)
        {
            Park(_visible[index]);
            _visible.Remove(index);
        }
        for (int i = first; i <= last && i >= 0; i++)
        {
            if (_visible.ContainsKey(i)) continue;
            var cell = _spare.Count > 0 ? _spare.Pop() : MakeCell(content);
            cell.SetActive(true);
            var rect = (RectTransform)cell.Transform;
            float size = Source.CellSize(i);
            if (Horizontal)
            {
                rect.AnchorMin = new Vector2(0, 0);
                rect.AnchorMax = new Vector2(0, 1);
                rect.Pivot = new Vector2(0, 0.5f);
                rect.SizeDelta = new Vector2(size, 0);
                rect.AnchoredPosition = new Vector2(_offsets[i], 0);
            }
            else
            {
                rect.AnchorMin = new Vector2(0, 1);
                rect.AnchorMax = new Vector2(1, 1);
                rect.Pivot = new Vector2(0.5f, 1);
                rect.SizeDelta = new Vector2(0, size);
                rect.AnchoredPosition = new Vector2(0, -_offsets[i]);
            }
            _visible[i] = cell;
            Source.BindCell(cell, i);
        }
    }

    private GameObject MakeCell(RectTransform content)
    {
        var cell = Instantiate(CellTemplate!, content);
        CreatedCellCount++;
        return cell;
    }

    private void Park(GameObject cell)
    {
        cell.SetActive(false);
        _spare.Push(cell);
    }
}
