/*
 * Checks that an item's components can be captured and put back, first on single items and then
 * through the room changes of a level with several rooms. The single-item tests call
 * ItemSnapshot.Capture, alter the item and call Restore. The room tests go through Build, which
 * wires a Level_1_NEW by hand, then call InitLevel, ReOpenRoom or NextRoom and let harness time
 * run before asserting, because rooms open, tools pop and the mask fades on timers. DoorState is
 * the probe in both groups: its counter shows whether state came back, and what it held when the
 * object was hidden. xUnit makes a new instance of the class for each test, so no harness is
 * shared.
 */
using System.Numerics;
using Borvex;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

namespace Game.Tests.Gameplay;

/// <summary>A game component with state of every sort a snapshot meets.</summary>
public class DoorState : Behaviour
{
    /// <summary>
    /// Private on purpose of the test: the snapshot is expected to record it under the key
    /// "_opened", so renaming it breaks an assertion that looks the name up as text.
    /// </summary>
    private int _opened;
    /// <summary>
    /// The tests change this list in place, so a snapshot that kept just the reference would see
    /// the changes too; the contents have to be held apart.
    /// </summary>
    public List<string> Visitors = new();
    public readonly int Made = 1;
    /// <summary>
    /// A delegate is left out of restoring: a test clears it after the capture and expects it to
    /// stay null.
    /// </summary>
    public Action? OnKnock;
    public int Opened => _opened;
    public int Painted { get; set; }

    /// <summary>A property whose setter refuses: skipped on restore, the others still put back.</summary>
    public int Locked
    {
        // Readable, so the capture records the value 7; it is the restore that runs into the
        // throwing setter.
        get => 7;
        set => throw new InvalidOperationException("locked");
    }

    /// <summary>What the object's switching-off saw, to tell restoring before hiding from after.</summary>
    public int SeenWhenHidden = -1;

    public void Open() => _opened++;

    /// <summary>
    /// Copies the counter at the moment of switching off. A value of -1 means that this has not
    /// happened yet.
    /// </summary>
    protected override void OnDisable() => SeenWhenHidden = _opened;
}

/// <summary>The room snapshot: one item's components taken and put back, and the room changes of a multi-room level.</summary>
public class RoomSnapshotTests : IDisposable
{
    private readonly GameHarness H = new();

    public RoomSnapshotTests() => H.LoadScene("Level");

    public void Dispose() => H.Dispose();

    [Fact]
    public void AGameComponent_ComesBackMemberByMember_SkippingWhatCannotBeWritten()
    {
        var door = H.Spawn("Door").AddComponent<DoorState>();
        door.Visitors.Add("mum");
        Action knock = () => { };
        door.OnKnock = knock;
        // Captured state: not opened, not painted, enabled, one visitor. Everything changed below
        // must return to this, apart from OnKnock.
        var snapshot = ItemSnapshot.Capture(door.GameObject);

        door.Open();
        door.Visitors.Add("thief");
        door.Painted = 3;
        door.OnKnock = null;
        door.Enabled = false;
        snapshot.Restore();

        Assert.Equal((0, 0, true), (door.Opened, door.Painted, door.Enabled));
        Assert.Equal(["mum"], door.Visitors);
        Assert.Null(door.OnKnock); // wiring made by code is not state
        // Single also demands that the snapshot holds exactly one entry for this component. The
        // cast shows that a game component is stored member by member, in one map for fields and
        // one for properties.
        var state = (MemberState)snapshot.States.Single(s => s.Component == door).State;
        Assert.Contains("_opened", state.Fields.Keys);
        Assert.Contains("Locked", state.Properties.Keys);

        // A second change and restore comes back to the first state, not to what the first restore wrote.
        door.Visitors.Add("cat");
        // Restores from the same snapshot again. Had the first restore handed out the snapshot's
        // own list, "cat" would have been added to the saved state and would survive here.
        snapshot.Restore();
        Assert.Equal(["mum"], door.Visitors);
    }

    [Fact]
    public void ARestore_KillsTheItemsTweensFirst_SoNoTweenUndoesIt()
    {
        var item = H.Spawn("Ball");
        var renderer = item.AddComponent<SpriteRenderer>();
        var snapshot = ItemSnapshot.Capture(item);
        item.Transform.TweenLocalPosition(new Vector3(4, 0, 0), 1f);
        renderer.TweenAlpha(0f, 1f);
        // Stops both one-second tweens part way, so they are still live when the restore comes.
        H.RunFor(0.3f);

        snapshot.Restore();
        // Longer than the 0.7 s the tweens had left: one that survived the restore would finish
        // here, with x at 4 or alpha at 0.
        H.RunFor(1f);

        Assert.Equal((Vector3.Zero, 1f), (item.Transform.LocalPosition, renderer.Color.A));
    }

    // ---- the rooms ----

    private sealed record Room(RoomData Data, GameObject Item, DoorState Door, GameObject Tool, BoxCollider2D Hit);

    /// <summary>
    /// Builds a level whose rooms each have one item and one tool, nested as Tools, Tool, Holder,
    /// Hit. Tool groups start inactive and tool colliders disabled, so a test can see the opening
    /// switch them on. InitLevel is left to the caller, who may alter the room data first.
    /// </summary>
    private (Level_1_NEW Level, Room[] Rooms) Build(int rooms)
    {
        var levelObject = H.Spawn("Level");
        var level = levelObject.AddComponent<Level_1_NEW>();
        var mask = H.Spawn("Mask", levelObject.Transform);
        level.MaskSR = mask.AddComponent<SpriteRenderer>();
        mask.SetActive(false);
        var made = new Room[rooms];
        for (int i = 0; i < rooms; i++)
        {
            var group = H.Spawn("Tools" + i, levelObject.Transform);
            var tool = H.Spawn("Tool", group.Transform);
            var holder = H.Spawn("Holder", tool.Transform);
            // The collider sits two levels below Tool, and it is Tool whose scale and active state
            // the tests watch when the level pops or hides a tool.
            var hit = H.Spawn("Hit", holder.Transform).AddComponent<BoxCollider2D>();
            hit.Enabled = false;
            group.SetActive(false);
            var item = H.Spawn("Item" + i, levelObject.Transform);
            var door = item.AddComponent<DoorState>();
            item.AddComponent<SpriteRenderer>();
            // IsActive is the item's state at the start of the room; openings and replays are
            // expected to show the item by this flag, whatever its state was just before.
            var data = new RoomData { ID = i, GroupItemToolObject = group, ColItemTools = [hit], ItemInfos = [new ItemInfo { Item = item, IsActive = true }] };
            made[i] = new Room(data, item, door, tool, hit);
        }
        level.RoomDatas = made.Select(r => r.Data).ToArray();
        level.LocalikeyShowRooms = new string[rooms];
        return (level, made);
    }

    [Fact]
    public void TheFirstRoom_MaskAtOnce_ClosingFindsNothing_OpensAt07_ToolsPopIn02Later()
    {
        var (level, rooms) = Build(2);
        // Switched off by hand so that its coming on marks the moment the room opens.
        rooms[0].Item.SetActive(false);

        level.InitLevel();
        Assert.True(level.MaskSR!.GameObject.ActiveSelf, "the mask shows without a wait");
        // Running clock of the checks: closed at 0.65 s, open at 0.75 s, tool collider on and tool
        // still growing at 1.0 s, full size at 1.5 s, mask hidden at 2.7 s.
        H.RunFor(0.65f);
        Assert.False(rooms[0].Item.ActiveSelf);
        H.RunFor(0.1f);
        Assert.Equal(0, level.IndexCurrentRoom);
        Assert.True(rooms[0].Item.ActiveSelf && rooms[0].Data.GroupItemToolObject!.ActiveSelf);
        Assert.False(rooms[0].Hit.Enabled, "the tools wait 0.2 s");
        H.RunFor(0.25f);
        Assert.True(rooms[0].Hit.Enabled);
        Assert.True(rooms[0].Tool.Transform.LocalScale.X < 1f, "the tool is popping in");
        H.RunFor(0.5f);
        Assert.Equal(Vector3.One, rooms[0].Tool.Transform.LocalScale);
        H.RunFor(1.2f);
        Assert.False(level.MaskSR.GameObject.ActiveSelf, "the mask fades back and hides");
    }

    [Fact]
    public void AReplay_ReturnsToTheFirstOpening_NotToAnEarlierReplay_AndShowsItemsByTheirStart()
    {
        var (level, rooms) = Build(1);
        level.InitLevel();
        H.RunFor(1f);
        var room = rooms[0];

        room.Door.Open();
        room.Item.Transform.LocalPosition = new Vector3(3, 0, 0);
        // Hidden although its start flag is true, so the replay has to show it again.
        room.Item.SetActive(false);
        level.ReOpenRoom(0);
        H.RunFor(1f);
        Assert.Equal((0, Vector3.Zero, true), (room.Door.Opened, room.Item.Transform.LocalPosition, room.Item.ActiveSelf));

        // Two openings this time: the second replay must again reach the count of the first
        // opening, which is 0.
        room.Door.Open();
        room.Door.Open();
        level.ReOpenRoom(0.5f);
        H.RunFor(1.5f);
        Assert.Equal(0, room.Door.Opened);
        Assert.Equal(0, level.IndexCurrentRoom);

        level.NextRoom(0); // the last room replays itself
        H.RunFor(1f);
        // Several replays later there is still one snapshot, so replaying does not pile them up.
        Assert.Equal((0, 1), (level.IndexCurrentRoom, level.DataObjectTmps.Count));
    }

    [Fact]
    public void LeavingARoom_PutsItsItemsBackBeforeHidingThem_AndDropsItsSnapshot()
    {
        var (level, rooms) = Build(2);
        level.InitLevel();
        H.RunFor(1f);
        // Raises the counter to 1, which makes the order visible: hiding before restoring would
        // leave SeenWhenHidden at 1, and no hiding at all would leave it at -1.
        rooms[0].Door.Open();

        level.NextRoom(1);
        H.RunFor(2f);

        Assert.Equal(1, level.IndexCurrentRoom);
        Assert.False(rooms[0].Item.ActiveSelf);
        Assert.Equal(0, rooms[0].Door.Opened);
        Assert.Equal(0, rooms[0].Door.SeenWhenHidden);
        // Single fails if the first room's snapshot is still held; the one left must belong to the
        // second room's item.
        Assert.Same(rooms[1].Item, level.DataObjectTmps.Single().States[0].Component.GameObject);
    }

    [Fact]
    public void AToolWithoutParent_IsOnlySwitched()
    {
        var (level, rooms) = Build(1);
        // Spawned without a parent, so there is no tool object above the collider to scale.
        var bare = H.Spawn("BareTool").AddComponent<BoxCollider2D>();
        bare.Enabled = false;
        rooms[0].Data.ColItemTools = [bare];
        level.InitLevel();
        H.RunFor(1.5f);

        Assert.True(bare.Enabled);
        Assert.Equal(Vector3.One, bare.Transform.LocalScale);
        Assert.False(H.Engine.Tweens.IsTweening(bare.Transform));
    }

    [Fact]
    public void DisablingTools_ShrinksThemAway_AndHidesThem()
    {
        var (level, rooms) = Build(1);
        level.InitLevel();
        // Lets the pop-in finish, so the shrinking starts from full size.
        H.RunFor(1.5f);

        level.EnableItemTools(false);
        // No time has run since the call: the collider goes off at once, while the object is
        // hidden after the shrink.
        Assert.False(rooms[0].Hit.Enabled);
        H.RunFor(0.6f);
        Assert.False(rooms[0].Tool.ActiveSelf);
    }

    [Theory]
    [InlineData(3, 3, true)]
    [InlineData(3, 2, false)]
    public void Level138_DeclaresOneAnnouncementKeyPerRoom(int rooms, int keys, bool kept)
    {
        var level = H.Spawn("Level").AddComponent<Level_138>();
        level.RoomDatas = Enumerable.Range(0, rooms).Select(_ => new RoomDataa()).ToArray();
        level.LocalikeyShowRooms = Enumerable.Range(0, keys).Select(i => "k" + i).ToArray();
        // The predicate answers true to whatever the rules ask of it, so a fault can come just
        // from the level's own data.
        var context = new ContentRuleContext(_ => true);
        // A rule that is kept returns null from Fault, so the list holds the broken ones. With 3
        // rooms and 2 keys it must hold exactly one, named after the key array.
        var faults = level.ContentRules().Select(r => (r.Name, Fault: r.Fault(context))).Where(r => r.Fault != null).ToList();
        Assert.Equal(kept, faults.Count == 0);
        if (!kept) Assert.Equal(nameof(Level_138.LocalikeyShowRooms), faults.Single().Name);
    }
}
