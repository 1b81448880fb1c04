using Engine;
using Engine.Content;
using Engine.Physics;

namespace Borvex;

/// <summary>One room of <see cref="Level_138"/>: its number, tool group, tool colliders and items.</summary>
[Serializable]
public class RoomDataa : IRoomRecord
{
    public int ID;
    public GameObject? GroupItemToolObject;
    public Collider2D[] ColItemTools = [];
    public ItemInfo[] ItemInfos = [];

    GameObject? IRoomRecord.Tools => GroupItemToolObject;
    Collider2D[] IRoomRecord.ToolColliders => ColItemTools;
    ItemInfo[] IRoomRecord.Items => ItemInfos;

    public RoomDataa Copy() => (RoomDataa)MemberwiseClone();
}

/// <summary>
/// An opening scene (room 0, with <see cref="ThoDien"/>), then rooms played one after another (<see cref="RoomsLevel"/>),
/// each announced by its own line; the scene's bindings move on, replay a failed room and win.
/// </summary>
public class Level_138 : RoomsLevel, IContentRules
{
    public const float OpeningSeconds = 2f;
    public const float OpeningHideSeconds = 1f;

    /// <summary>The rooms in order; room 0 is the opening scene.</summary>
    public RoomDataa[] RoomDatas = [];
    public int IndexCurrentRoom;
    public GameObject? Room0Object;
    public GameObject? ThoDien;
    /// <summary>Switched on whenever a room opens.</summary>
    public Collider2D? DayTungCol;
    /// <summary>The line announcing each room, by room index.</summary>
    public string[] LocalikeyShowRooms = [];
    [NonSerialized] public RoomDataa? RoomDataCurrent;

    protected override IReadOnlyList<IRoomRecord> Rooms => RoomDatas;

    protected override int OpenIndex
    {
        get => IndexCurrentRoom;
        set => IndexCurrentRoom = value;
    }

    protected override IRoomRecord CopyRoom(int index) => RoomDataCurrent = RoomDatas[index].Copy();

    public IEnumerable<ContentRule> ContentRules()
    {
        yield return ContentRule.CountAtLeast(nameof(RoomDatas), RoomDatas.Length, 2, "room 0 is the opening scene and the play starts in room 1");
        // The room to open is clamped by the announcement keys: with fewer keys than rooms the later rooms are never reached.
        yield return ContentRule.CountEquals(nameof(LocalikeyShowRooms), LocalikeyShowRooms.Length, RoomDatas.Length, "one announcement key per room, or the later rooms cannot be reached");
        foreach (var rule in ContentRule.EachEnglishText(nameof(LocalikeyShowRooms), LocalikeyShowRooms)) yield return rule;
    }

    /// <summary>The targets and hints, the start line, then 2 s of the opening scene before room 1.</summary>
    public override void InitLevel()
    {
        InitItemTargets();
        FirstSetUp();
        CallDialog(KeyLocalize_StartLevel);
        After(OpeningSeconds, () =>
        {
            NextRoom(0);
            After(OpeningHideSeconds, () =>
            {
                Room0Object?.SetActive(false);
                BG?.GameObject.SetActive(true);
                ThoDien?.SetActive(false);
            });
        });
    }

    /// <summary>After <paramref name="delay"/> seconds, the next room (the last one replays itself).</summary>
    [Bindable]
    public void NextRoom(float delay)
    {
        int next = NextIndex();
        After(delay, () => OpenNextRoom(next));
    }

    /// <summary>Announces the room, clamped to the keys there are (the declared rule gives one per room).</summary>
    public override void OpenNextRoom(int index)
    {
        index = Math.Clamp(index, 0, Math.Max(LocalikeyShowRooms.Length - 1, 0));
        if (index < LocalikeyShowRooms.Length) CallDialog(LocalikeyShowRooms[index]);
        base.OpenNextRoom(index);
    }

    public override void OpenRoom(int roomIndex)
    {
        if (DayTungCol != null) DayTungCol.Enabled = true;
        base.OpenRoom(roomIndex);
    }
}
