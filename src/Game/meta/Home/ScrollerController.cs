/*
 * OnEnter makes this object the list's source, stores the pack and reloads; the list then asks it
 * for the row count, height and contents. The jump to the selected level's row follows after a
 * short delay.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Borvex;

/// <summary>
/// Feeds a level pack to a recycling list as rows of <see cref="numberOfCellsPerRow"/> buttons, 440 units tall, and
/// on each opening jumps to the row of the level selected last.
/// </summary>
public class ScrollerController : Behaviour, IRecyclingListSource
{
    public const float RowHeight = 440f;

    [NonSerialized] public RuntimeLevelInfo[] LevelDataArray = [];
    public RecyclingListView? ListView;
    public LevelRowView? LevelRowView;
    public int numberOfCellsPerRow = 2;
    public float delayTime = 0.08f;
    public float TimeX = 0.3f;
    public bool tweenImmediate;

    /// <summary>The row the last opening jumped to.</summary>
    [NonSerialized] public int JumpRow;

    /// <summary>
    /// Rounds up so a partly filled last row still counts: 5 levels at 2 per row give (5 + 2 - 1) /
    /// 2 = 3 rows, and 4 levels give 2.
    /// </summary>
    public int CellCount => numberOfCellsPerRow <= 0 ? 0 : (LevelDataArray.Length + numberOfCellsPerRow - 1) / numberOfCellsPerRow;

    public float CellSize(int index) => RowHeight;

    public void BindCell(GameObject cell, int index) =>
        cell.GetComponent<LevelRowView>()?.SetData(LevelDataArray, index * numberOfCellsPerRow);

    public void OnEnter(RuntimeLevelInfo[] levels)
    {
        if (ListView != null)
        {
            // Source and template must be in place before ChangeData, which reloads the list.
            ListView.Source = this;
            if (LevelRowView != null) ListView.CellTemplate = LevelRowView.GameObject;
        }
        ChangeData(levels);
    }

    public void ChangeData(RuntimeLevelInfo[] levels)
    {
        LevelDataArray = levels;
        InitScroller();
    }

    private void InitScroller()
    {
        // These assignments replace any configured values on each opening, and tweenImmediate
        // makes the jump time 0.
        delayTime = 0.2f;
        TimeX = 0.15f;
        tweenImmediate = true;
        var catalogue = GameController.Instance?.LevelDataController;
        int max = catalogue?.GetMaxLevel(LevelMode.NORMAL) ?? 0;
        int index = catalogue?.GetIndexShowIDInArray(GameData.LevelSelectedCurrent, LevelMode.NORMAL) ?? 0;
        // The clamp turns a negative index into 0, and Math.Max prevents division by zero; index 7
        // at 2 per row gives row 3.
        int row = Math.Clamp(index, 0, max) / Math.Max(1, numberOfCellsPerRow);
        float jumpTime = tweenImmediate ? 0f : TimeX * row / 2f;
        JumpRow = row;
        if (ListView == null) return;
        if (ListView.Scroll != null) ListView.Scroll.NormalizedPosition = new System.Numerics.Vector2(0, 1);
        ListView.ReloadData();
        var list = ListView;
        Engine.Tweens.DelayedCall(delayTime, () =>
        {
            // The list may be gone when the delay ends.
            if (list != null) list.ScrollToIndex(row, jumpTime);
        }).SetLink(GameObject);
    }
}
