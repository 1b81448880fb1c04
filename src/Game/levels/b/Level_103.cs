using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Borvex;

/// <summary>
/// Find the things of a cluttered room: a found thing fades from the room and its picture flies into the next cell of
/// the strip along the top; after the seventh the strip scrolls on so new cells stay in view. The level wins when the
/// last one has landed.
/// A thing's <see cref="ActionPick_103"/> hands its picture to <see cref="Pick"/> (bound in the scene).
/// </summary>
public class Level_103 : BaseLevel, IRecyclingListSource, IContentRules
{
    /// <summary>A cell's width on the strip (the strip's canvas counts world units).</summary>
    public const float CellWidth = 1.64f;
    public const float FlyDelaySeconds = 0.3f;
    public const float FlySeconds = 0.5f;
    public const float ScrollSeconds = 1f;
    public const float WinDelaySeconds = 1.5f;

    /// <summary>The strip starts scrolling once more cells than this are taken.</summary>
    public const int CellsBeforeScroll = 6;

    /// <summary>How many taken cells stay in view to the left of the next one after a scroll.</summary>
    public const int CellsKeptInView = 4;

    public RecyclingListView? scroller;
    public ItemPick103? pickTemplate;
    [NonSerialized] public int indexPick;
    [NonSerialized] public bool isAnim;
    [NonSerialized] public int countCurrent;

    // The picture of each taken cell, so a cell scrolled out and back in shows its thing again.
    private Sprite?[] _taken = [];
    private bool[] _landed = [];

    private int Count => BaseItemTargetInfos?.Length ?? 0;

    public override int? StepsToWin => Count;

    public IEnumerable<ContentRule> ContentRules()
    {
        yield return ContentRule.CountAtLeast(nameof(BaseItemTargetInfos), Count, 1, "the strip has a cell per thing and the level is won when every thing has landed");
        foreach (var record in BaseItemTargetInfos ?? [])
            if (record.BaseItemTarget is { } target)
            {
                yield return ContentRule.CompletesOnce(target.Name, target);
                yield return ContentRule.CountEquals(target.Name + "'s strip picture", target.GetComponent<ActionPick_103>()?.spriteCap == null ? 0 : 1, 1,
                    "a found thing without its ActionPick_103 and picture never reaches the strip, so the level is never won");
            }
    }

    public override void InitLevel()
    {
        base.InitLevel();
        indexPick = 0;
        countCurrent = 0;
        _taken = new Sprite?[Count];
        _landed = new bool[Count];
        if (scroller == null) return;
        scroller.Horizontal = true;
        scroller.CellTemplate = pickTemplate?.GameObject;
        scroller.Source = this;
        scroller.ReloadData();
    }

    public int CellCount => Count;

    public float CellSize(int index) => CellWidth;

    public void BindCell(GameObject cell, int index)
    {
        if (cell.GetComponent<ItemPick103>() is not { } pick) return;
        pick.Init();
        if (index >= _taken.Length || _taken[index] is not { } sprite) return;
        pick.data(sprite);
        if (_landed[index]) pick.TurnOffOutLine();
    }

    /// <summary>A found thing: its picture takes the next cell and flies there from where the thing stands.</summary>
    [Bindable]
    public void Pick(Sprite sprite, Transform from)
    {
        int index = indexPick++;
        if (index >= Count)
        {
            // More finds than cells: nothing to show, nothing to count.
            Engine.Log.Warning($"Level '{Name}': a find beyond the strip's {Count} cells", this);
            return;
        }
        _taken[index] = sprite;
        ItemTargetPlay.Current?.TapTrue(from.Position);
        // The thing leaves the room as its picture sets off.
        foreach (var drawn in from.GetComponentsInChildren<SpriteRenderer>())
            drawn.TweenAlpha(0f, FlyDelaySeconds).SetLink(drawn.GameObject);
        var cell = ShownCell(index);
        if (cell?.data(sprite) is not { } iconRect || cell.Transform is not RectTransform cellRect)
        {
            Land(index, null);
            return;
        }
        var local = cellRect.InverseTransformPoint(from.Position);
        var (min, size) = cellRect.Rect;
        iconRect.AnchoredPosition = new Vector2(local.X, local.Y) - (min + size / 2);
        iconRect.TweenAnchoredPosition(Vector2.Zero, FlySeconds).SetDelay(FlyDelaySeconds).SetLink(GameObject)
            .OnComplete(() => Land(index, cell));
    }

    /// <summary>The cell shown for <paramref name="index"/>; a strip not showing it jumps there first.</summary>
    private ItemPick103? ShownCell(int index)
    {
        if (scroller == null) return null;
        if (scroller.CellForIndex(index) is { } shown) return shown.GetComponent<ItemPick103>();
        scroller.ScrollToIndex(index, 0f)?.Complete();
        scroller.Refresh();
        return scroller.CellForIndex(index)?.GetComponent<ItemPick103>();
    }

    private void Land(int index, ItemPick103? cell)
    {
        _landed[index] = true;
        // The cell may have been handed to another index while the picture flew.
        if (cell != null && scroller?.CellForIndex(index) == cell.GameObject) cell.TurnOffOutLine();
        if (indexPick > CellsBeforeScroll && !isAnim && scroller != null)
        {
            // The scroll keeps the strip's clock, so the flag clears exactly when it ends.
            if (scroller.ScrollToIndex(indexPick - CellsKeptInView, ScrollSeconds) is { } scroll)
            {
                isAnim = true;
                scroll.SetEase(Ease.Linear).OnComplete(() => isAnim = false);
            }
        }
        countCurrent++;
        OnCompleteStep();
        if (countCurrent >= Count) OnWin(WinDelaySeconds);
    }
}
