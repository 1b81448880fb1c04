using System.Numerics;

namespace Borvex;

/// <summary>
/// What the router asks of the stage for a tap on nothing: the level's kind and the wrong mark. The stage's own
/// members of the same names take precedence once it has them; until then the kind is the level's own and the
/// mark is the wrong-tap event that the mark's listeners hear.
/// </summary>
public static class StageWrongMark
{
    extension(GameScene stage)
    {
        public LevelType LevelType => stage.LevelCurrent?.LevelType ?? LevelType.Normal;

        public void ShowWrong(Vector3 pos) => stage.PostEvent(EventID.SHOWWRONG);
    }
}
