using Engine;

namespace Borvex;

/// <summary>One row of the level list: its buttons show consecutive records; the first past the end is the coming-soon tile.</summary>
public class LevelRowView : Behaviour
{
    public LevelButton[] LevelButtonArray = [];
    public LevelMode LevelMode = LevelMode.NORMAL;

    /// <summary>
    /// Fills the buttons from <paramref name="startingIndex"/>. The buttons after the coming-soon tile are hidden:
    /// a recycled row would otherwise still show, and play on a tap, the level it held before.
    /// </summary>
    public void SetData(RuntimeLevelInfo[] data, int startingIndex)
    {
        bool ended = false;
        for (int i = 0; i < LevelButtonArray.Length; i++)
        {
            var button = LevelButtonArray[i];
            if (button == null) continue;
            if (ended)
            {
                button.GameObject.SetActive(false);
                continue;
            }
            button.GameObject.SetActive(true);
            int index = startingIndex + i;
            if (index >= data.Length)
            {
                button.Init(null, LevelMode);
                ended = true;
            }
            else button.Init(data[index], LevelMode);
        }
    }
}
