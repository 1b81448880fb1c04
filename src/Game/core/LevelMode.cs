namespace Borvex;

/// <summary>The mode of a level; a member's name is part of some preference keys.</summary>
public enum LevelMode
{
    NORMAL = 0,
    MID_AUTUMN = 1,
    BRAIN_CHALLENGE = 2,
    HALLOWEEN = 3,
}

/// <summary>Which first-completion record of a level: the ordinary one, or the separate Noel one.</summary>
public enum LevelFirstCompleteType
{
    Normal = 0,
    Noel = 1,
}

/// <summary>Kinds of level-completion counters.</summary>
public enum LevelCompleteCountType
{
    RatePopup = 3,
}

/// <summary>Tags of the game's debug-log hooks.</summary>
public enum LogTag
{
    LOG = 0,
    NOTY = 1,
    CHECK = 2,
    ANALYTICS = 3,
    TEST_LEVEL = 4,
}
