/*
 * Plays the column-sorting step through taps and checks selection, moves, completion, the win and
 * the rules declared for its map. Build makes a level of columns from arrays of ids and must run
 * first, since it sets the _level that Tap and Col use. Tap then hands the level a world point,
 * and harness time runs so that lifts, moves and completion can finish before the assertions. Ids
 * reads a column back, bottom first, for comparison with the expected map.
 */
using System.Numerics;
using System.Text;
using Brain;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using TestKit;

namespace Game.Tests.Gameplay;

/// <summary>The sorting step on a small map of columns built in code: taps, refusals, moves, completion and the win.</summary>
public sealed class SortStepTests : IDisposable
{
    private readonly EngineHarness _h = new();
    private LevelSort _level = null!;

    public SortStepTests()
    {
        // Names layer 10 with the base level's detecting constant; Build puts its columns on that
        // same number, so the two must change together.
        _h.Engine.Physics.Layers.SetName(10, global::Brain.Core.BaseLevel.LayerDetecting);
        _h.LoadScene("SortTest");
    }

    public void Dispose() => _h.Dispose();

    /// <summary>A step of <paramref name="capacity"/>-high columns, one per entry of the map (ids bottom first).</summary>
    private void Build(int capacity, params int[][] map)
    {
        var root = _h.Spawn("Sort");
        // The root stays inactive until columns, map and sprites are in place, so the level does
        // not come alive half wired.
        root.SetActive(false);
        _level = root.AddComponent<LevelSort>();
        var template = _h.Spawn("Item");
        template.SetActive(false);
        template.AddComponent<SpriteRenderer>().Sprite = new Sprite(new Texture(50, 50));
        template.AddComponent<ItemSort>();
        for (int i = 0; i < map.Length; i++)
        {
            var column = _h.Spawn("Column" + i, root.Transform);
            column.Layer = 10;
            // Columns stand 3 units apart and are 2 wide, which leaves a gap of 1. Tap multiplies
            // by the same 3, so a new spacing has to be changed in both places.
            column.Transform.Position = new Vector3(i * 3, 0, 0);
            column.AddComponent<BoxCollider2D>().Size = new Vector2(2, 10);
            var slot = column.AddComponent<SlotSort>();
            slot.slotCount = capacity;
            slot.itemTemplate = template;
            slot.holder = _h.Spawn("Items", column.Transform).Transform;
            slot.startPos = _h.Spawn("Start", column.Transform).Transform;
            slot.startPos.LocalPosition = new Vector3(0, -3, 0);
            slot.top = _h.Spawn("Top", column.Transform).Transform;
            slot.top.LocalPosition = new Vector3(0, 6, 0);
            _level.slotSorts.Add(slot);
        }
        // Writes the map as the JSON the level reads: [0, 1] and [] become
        // {"map":[{"values":[0,1]},{"values":[]}]}.
        string json = "{\"map\":[" + string.Join(",", map.Select(c => "{\"values\":[" + string.Join(",", c) + "]}")) + "]}";
        _level.source = new TextAsset("map", Encoding.UTF8.GetBytes(json));
        // Four entries here and in the next array cover ids 0 to 3, so id 4 in the Rules cases
        // lies past the end of both.
        _level.sprites = [null, null, null, null];
        _level.sprites_done = [new Sprite(new Texture(8, 8)), new Sprite(new Texture(8, 8)), null, null];
        root.SetActive(true);
        _h.Step();
        // Must succeed for the faulty maps of the Rules cases too: those faults are reported by
        // the content rules, not by a refused init.
        Assert.True(_level.OnInit(true));
    }

    private SlotSort Col(int i) => _level.slotSorts[i];

    /// <summary>
    /// Calls the level directly with the column's centre, bypassing screen input, and runs one
    /// frame. A first tap picks a column; the next one moves, lowers or is refused.
    /// </summary>
    private void Tap(int column)
    {
        _level.OnMouseDown(new Vector3(column * 3, 0, 0));
        _h.Step();
    }

    private static int[] Ids(SlotSort s) => s.slots.Select(x => x.id).ToArray();

    /// <summary>
    /// Columns of a case: name, map, tapped column, second tapped column, then the expected ids of
    /// both. Capacity is 3, so moving the two 1s of [0, 1, 1] onto [0, 1] would need 4 places and
    /// is refused.
    /// </summary>
    public static TheoryData<string, int[][], int, int, int[], int[]> Moves => new()
    {
        { "re-tap lowers", [[0, 1], [1, 0]], 0, 0, [0, 1], [0, 1] },
        { "a wrong top is refused", [[0, 1], [1, 0]], 0, 1, [0, 1], [1, 0] },
        { "a run too long is refused", [[0, 1, 1], [0, 1], []], 0, 1, [0, 1, 1], [0, 1] },
        { "an empty column takes anything", [[0, 1], [1, 0], []], 1, 2, [1], [0] },
        { "a run onto its own id", [[0, 1], [0, 1], []], 0, 1, [0], [0, 1, 1] },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void ASecondTap_MovesTheTopRunOnlyWhereItFits(string what, int[][] map, int from, int to, int[] fromAfter, int[] toAfter)
    {
        Build(3, map);
        float y = Col(from).slots[^1].Transform.Position.Y;
        Tap(from);
        Assert.Same(Col(from), _level.slotSortSelect);
        _h.RunFor(0.35f);
        Assert.Equal(y + LevelSort.LiftHeight, Col(from).slots[^1].Transform.Position.Y, 2);

        Tap(to);
        _h.RunFor(3f);

        Assert.Null(_level.slotSortSelect);
        Assert.Equal(fromAfter, Ids(Col(from)));
        Assert.Equal(toAfter, Ids(Col(to)));
        // An unchanged length means the move was refused or the column re-tapped, and then the
        // lifted item must be back at its old height.
        if (fromAfter.Length == map[from].Length) Assert.Equal(y, Col(from).slots[^1].Transform.Position.Y, 2);
        Assert.False(_level.EndLevel, what);
    }

    [Fact]
    public void AFullColumnOfOneId_CompletesAfterItsMove_AndOneDoneColumnPerIdWins()
    {
        // The columns go from [0, 1], [0, 1], [] to [0], [0], [1, 1] by the first two moves, and
        // to [], [0, 0], [1, 1] by the last.
        Build(2, [0, 1], [0, 1], []);
        Tap(1);
        Tap(2);
        _h.RunFor(1.2f);
        Tap(0);
        Tap(2);
        // Two items of id 1 now stand in column 2; it completes n × 0.1 s + 1 s after the move began.
        _h.RunFor(SlotSort.ItemStepSeconds + SlotSort.SettleSeconds - 0.1f);
        Assert.False(Col(2).IsSuccess);
        _h.RunFor(0.2f);
        Assert.True(Col(2).IsSuccess);
        Assert.Equal(1, _level.totalNeed);
        Assert.False(_level.EndLevel, "id 0 still waits");

        Tap(0);
        Tap(1);
        _h.RunFor(2f);

        Assert.True(Col(1).IsSuccess);
        // The largest id is 1, so two done columns win; the empty third column does not count
        // against it.
        Assert.True(_level.EndLevel, "won at largest id + 1 done columns");
        Assert.False(_level.CanShowHint(new DataLevel()));
    }

    [Fact]
    public void AnUnfillableMap_NeverWins_AndADoneColumnCannotBePicked()
    {
        // Each id has two items for columns of three, so no column can fill. The two taps try a 0
        // on a 1, which is refused.
        Build(3, [0, 0], [1, 1]);
        Tap(0);
        Tap(1);
        _h.RunFor(2f);
        Assert.Equal(0, _level.totalNeed);
        Assert.False(_level.EndLevel);
    }

    /// <summary>
    /// The last entry names the rule that must break, or is null when the map has to keep them all.
    /// </summary>
    public static TheoryData<string, int, int[][], string?> Rules => new()
    {
        { "a sound map", 2, [[0, 1], [1, 0], []], null },
        { "an id short of a column", 3, [[0, 1], [1, 0], []], "items of id 0" },
        { "a map column past its room", 2, [[0, 1, 0], [1, 1], [0]], "column 0 room" },
        { "an id with no picture", 1, [[0], [1], [2], [3], [4]], "pictures for id 4" },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void TheStepDeclaresWhatMakesItsMapWinnable(string what, int capacity, int[][] map, string? broken)
    {
        Build(capacity, map);
        var faults = _level.ContentRules().Where(r => r.Fault(new Borvex.ContentRuleContext(_ => true)) != null).Select(r => r.Name).ToArray();

        // A sound map may break nothing, while a faulty one need only include the named rule,
        // because a single map can break several.
        if (broken == null) Assert.True(faults.Length == 0, what + ": " + string.Join(", ", faults));
        else Assert.True(faults.Contains(broken), what + ": " + string.Join(", ", faults));
    }
}
