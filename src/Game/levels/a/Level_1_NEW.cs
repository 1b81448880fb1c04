using Engine;
using Engine.Content;
using Engine.Physics;

namespace Borvex;

/// <summary>One room of <see cref="Level_1_NEW"/>: its number, tool group, tool colliders and items.</summary>
[Serializable]
public class RoomData : IRoomRecord
{
    public int ID;
    public GameObject? GroupItemToolObject;
    public Collider2D[] ColItemTools = [];
    public ItemInfo[] ItemInfos = [];

    GameObject? IRoomRecord.Tools => GroupItemToolObject;
    Collider2D[] IRoomRecord.ToolColliders => ColItemTools;
    ItemInfo[] IRoomRecord.Items => ItemInfos;

    public RoomData Copy() => (RoomData)MemberwiseClone();
}

/// <summary>
/// Three rooms, each with its tools: a right tool moves on (<see cref="RoomsLevel"/>), a wrong one replays the room
/// as it first opened; the scene wins after the last room, and a wrong tool there loses. The first room opens at the
/// start, its mask at once and the room 0.7 s later; each room change is announced by its own line.
/// </summary>
public class Level_1_NEW : RoomsLevel, IContentRules
{
    public RoomData[] RoomDatas = [];
    /// <summary>The open room; -1 before the first opens.</summary>
    public int IndexCurrentRoom = -1;
    /// <summary>The line announcing each room, by room index.</summary>
    public string[] LocalikeyShowRooms = [];
    [NonSerialized] public RoomData? RoomDataCurrent;

    protected override IReadOnlyList<IRoomRecord> Rooms => RoomDatas;

    protected override int OpenIndex
    {
        get => IndexCurrentRoom;
        set => IndexCurrentRoom = value;
    }

    protected override IRoomRecord CopyRoom(int index) => RoomDataCurrent = RoomDatas[index].Copy();

    public IEnumerable<ContentRule> ContentRules()
    {
        yield return ContentRule.CountAtLeast(nameof(RoomDatas), RoomDatas.Length, 1, "the level opens its first room at the start");
        yield return ContentRule.CountEquals(nameof(LocalikeyShowRooms), LocalikeyShowRooms.Length, RoomDatas.Length, "each room is announced by its own line");
        foreach (var rule in ContentRule.EachEnglishText(nameof(LocalikeyShowRooms), LocalikeyShowRooms)) yield return rule;
    }

    public override void InitLevel()
    {
        base.InitLevel();
        Utils.BorvexDebugLog("InitLevel");
        NextRoom(0);
    }

    /// <summary>After <paramref name="delay"/> seconds, the next room (the last one replays itself).</summary>
    [Bindable]
    public void NextRoom(int delay)
    {
        int next = NextIndex();
        After(delay, () => OpenNextRoom(next));
    }

    public override void OpenNextRoom(int index)
    {
        if (index >= 0 && index < LocalikeyShowRooms.Length) CallDialog(LocalikeyShowRooms[index]);
        base.OpenNextRoom(index);
    }
}
