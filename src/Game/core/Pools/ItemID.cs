namespace TavikGameCore.Poolable;

/// <summary>The ids under which a scene's <see cref="ContentPool"/> names its pooled templates.</summary>
public enum ItemID
{
    FxSort = 0,
    BugInGame = 1,
    Fx_DN = 2,
    Magma = 50,
    MagmaFx = 51,
    Rock = 52,
    Water = 53,
    ToxicCloud = 54,
    Gold = 55,
    GoldEffect = 56,
    MagmaEffect = 57,
    WaterEffect = 58,
    Boom = 59,
    BoomEffect = 60,
    NodeActive = 1000,
    NodeLock = 1001,
    NodeSuccess = 1002,
    Day1 = 1003,
    Day2 = 1004,
    Day3 = 1005,
    Day4 = 1006,
    Day5 = 1007,
    Day6 = 1008,
    Day7 = 1009,
    btnActive = 1010,
    btnLock = 1011,
    btnAds = 1012,
}

/// <summary>How a pool tells a clone that it was spawned or returned.</summary>
public enum NotificationType
{
    /// <summary>The message "OnSpawn" / "OnDespawn" to the clone's own object; no receiver required.</summary>
    SendMessage = 0,

    /// <summary>The same message to the clone's object and its descendants.</summary>
    BroadcastMessage = 1,

    /// <summary><see cref="I_Pool"/> components of the clone's own object.</summary>
    IPoolable = 2,

    /// <summary><see cref="I_Pool"/> components of the clone's object and its descendants.</summary>
    BroadcastIPoolable = 3,
}

/// <summary>A pooled component that hears when its clone is handed out and when it is returned.</summary>
public interface I_Pool
{
    void OnSpawn();

    void OnDespawn();
}

/// <summary>One template of a <see cref="ContentPool"/>, named by its id.</summary>
[Serializable]
public sealed class DataPool
{
    public ItemID idPool;
    public Engine.GameObject? template;
}

/// <summary>A delayed return: the clone and the seconds of game time still to wait.</summary>
public sealed class Delay
{
    public Engine.GameObject Clone = null!;
    public float Life;
}
