using System.Numerics;
using Borvex;
using Brain.Core;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using TavikGameCore;

namespace Brain;

/// <summary>
/// The sorting step: columns of pictured items; a tap lifts a column's top run of equal items, a second tap drops
/// it on an empty column or a top of the same id when the whole run fits. A column full of one id is done; one done
/// column per id wins the step. It has no hint.
/// </summary>
public class LevelSort : Core.BaseLevel, IContentRules
{
    public const float LiftHeight = 0.3f;
    public const float LiftSeconds = 0.3f;
    private const float RayLength = 10f;

    public List<SlotSort> slotSorts = new();
    public TextAsset? source;
    public Sprite?[] sprites = [];
    public Sprite?[] sprites_done = [];

    [NonSerialized] public SlotSort? slotSortSelect;
    [NonSerialized] public SlotSort? slotSortToMove;
    [NonSerialized] public SortLevelMap? _level;
    [NonSerialized] public int totalNeed;
    [NonSerialized] public int maxValue = -1;

    public override bool OnInit(bool isShowTimeLine)
    {
        totalNeed = 0;
        maxValue = -1;
        _level = SortLevelMap.Parse(source);
        for (int i = 0; i < _level.map.Count && i < slotSorts.Count; i++)
            foreach (int v in _level.map[i].values)
            {
                maxValue = Math.Max(maxValue, v);
                slotSorts[i].IDs.Add(v);
            }
        LogCustom.Log("max value " + maxValue);
        if (slotSorts.Count == 0) return false;
        foreach (var slot in slotSorts)
        {
            slot.Init(sprites);
            slot.Refresh();
            slot.OnInit(OnColumnDone);
        }
        return base.OnInit(false);
    }

    private void OnColumnDone()
    {
        totalNeed++;
        if (totalNeed >= maxValue + 1) OnEndlevel(true, false, 0);
    }

    public override void OnMouseDown(Vector3 pos)
    {
        var hit = Engine.Physics.Raycast(new Vector2(pos.X, pos.Y), Vector2.Zero, RayLength, layerClick);
        if (hit is not { } found || found.Collider == null) return;
        var slot = found.Collider.GetComponent<SlotSort>();
        if (slotSortSelect == null)
        {
            if (slot == null || slot.animPlaying || slot.IsSuccess || slot.slots.Count == 0) return;
            slotSortSelect = slot;
            foreach (var item in slot.TopRun()) item.Transform.TweenPositionY(item.Transform.Position.Y + LiftHeight, LiftSeconds).SetLink(item.GameObject);
            return;
        }
        LogCustom.Log("Swap");
        if (slot == null) return;
        slotSortToMove = slot;
        var selected = slotSortSelect;
        bool refused = (slot.slots.Count > 0 && slot.TopId != selected.TopId)
            || slot.GameObject.Name == selected.GameObject.Name
            || slot.SlotRemaining < selected.movableCount;
        if (refused)
            foreach (var item in selected.TopRun()) item.Transform.TweenPositionY(item.Transform.Position.Y - LiftHeight, LiftSeconds).SetLink(item.GameObject);
        else StartRoutine(SlotSort.Swap(selected, slot, sprites_done));
        slotSortSelect = null;
        slotSortToMove = null;
    }

    /// <summary>
    /// What makes a sorting map winnable: every id fills exactly one column, each map column fits its column, every
    /// id has both pictures, and the column names (by which a second tap is recognised) are unique.
    /// </summary>
    public IEnumerable<ContentRule> ContentRules()
    {
        var map = SortLevelMap.Parse(source);
        int capacity = slotSorts.Count > 0 ? slotSorts[0].slotCount : 0;
        yield return ContentRule.CountAtLeast("columns", slotSorts.Count, map.map.Count, "the map has a column for each of its columns");
        for (int i = 0; i < map.map.Count && i < slotSorts.Count; i++)
            yield return ContentRule.CountAtLeast($"column {i} room", slotSorts[i].slotCount, map.map[i].values.Count, "a map column fits its column");
        foreach (var group in map.map.SelectMany(c => c.values).GroupBy(v => v))
        {
            yield return ContentRule.CountEquals($"items of id {group.Key}", group.Count(), capacity, "each id fills one column");
            yield return ContentRule.CountAtLeast($"pictures for id {group.Key}", Math.Min(sprites.Length, sprites_done.Length), group.Key + 1, "an id indexes both picture arrays");
        }
        yield return ContentRule.CountEquals("column names", slotSorts.Select(c => c.GameObject.Name).Distinct().Count(), slotSorts.Count, "a second tap is recognised by the column's name");
    }

    /// <summary>Sorting has no hint.</summary>
    public override void ShowHint(DataLevel data) { }

    public override bool CanShowHint(DataLevel data) => false;
}

/// <summary>A sorting map: one column of item ids (bottom first) per column of the step.</summary>
public sealed class SortLevelMap
{
    public List<SortLevelColumn> map = new();

    /// <summary>The map of the text; an unreadable one is logged and read as no columns.</summary>
    public static SortLevelMap Parse(TextAsset? source)
    {
        if (source == null) return new SortLevelMap();
        try { return DebugTool.FromJson<SortLevelMap>(source.Text) ?? new SortLevelMap(); }
        catch (System.Text.Json.JsonException e)
        {
            GameEngine.Current.Log.Error($"Sort: the map '{source.Name}' is not readable ({e.Message}); the step has no items");
            return new SortLevelMap();
        }
    }
}

/// <summary>One column of a sorting map (not enumerable itself, so that the JSON reader reads it as an object).</summary>
public sealed class SortLevelColumn
{
    public List<int> values = new();
}
