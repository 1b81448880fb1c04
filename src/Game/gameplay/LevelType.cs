namespace Borvex;

/// <summary>The kind of a hand-made level: it decides how its targets count steps and strike hint lines, and how the stage routes the hint.</summary>
public enum LevelType
{
    Normal = 0,
    FindItem = 1,
    CountItem = 2,
    LeftOrRight = 3,
    Conversation = 4,
    AcrossTheRiver = 5,
    FindPeople = 6,
    Move = 7,
    StringHint = 8,
    ClickFindSpriteHighlight = 9,
    DivivedPicture = 10,
    DragMoveToDes = 11,
    DragAndZoom = 12,
    FindPeople_2 = 13,
}

/// <summary>Marks a <see cref="LevelType.Normal"/> level that counts its own steps: its targets' plain end actions only speak.</summary>
public interface ISpecialLevelType { }

/// <summary>The hint text key of a river-crossing level.</summary>
public interface IHintContent
{
    string GetHintKeyLocalize();
}

/// <summary>The objects a drag-and-zoom level's hint button shows; such a level counts its own steps.</summary>
public interface IHintFindObject
{
    Engine.GameObject[] GetObjectsHint();

    /// <summary>Whether <see cref="GetObjectsHint"/> would show anything now; the HUD asks before it charges for a hint.</summary>
    bool HasObjectsHint => true;
}
