/*
 * Builds the level 13 kitchen by hand and drives it by invoking the targets' callbacks directly,
 * with no touches. The constructor makes the targets, skeletons and scene objects, assigns them to
 * the level and calls InitLevel last. Complete then ends a target as the game would, and the tests
 * compare which objects are active, which animation plays, which slots are filled and how many
 * dishes are counted. The later tests serve four dishes and step the clock through the fade that
 * swaps the rooms.
 */
using System.Text;
using Borvex;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.Levels;

/// <summary>
/// The kitchen on a fixture: thirteen bare targets, the cooker, fridge and pot as small skeletons carrying the
/// ingredient slots, and every scene object the targets show or hide. Checked against the table of what each target
/// does, the ingredients' slots, the knife and the switch to the second room.
/// </summary>
public sealed class Level13KitchenTests : IDisposable
{
    /// <summary>
    /// All three skeletons carry all five slots, so a drag that emptied the right slot on the wrong
    /// skeleton would be noticed.
    /// </summary>
    private static readonly string[] Slots = ["rice", "banh_mi", "bo_2", "trung_2", "canh_trong_noi"];
    /// <summary>
    /// These targets are dragged and not just tapped. They are, in order, the level's rice, egg,
    /// bread, butter and soup items.
    /// </summary>
    private static readonly int[] IngredientIds = [2, 4, 6, 8, 12];

    private readonly GameHarness _h = new();
    private readonly Level_13 _level;
    /// <summary>
    /// The index is the target's id, which Complete and the test data rely on.
    /// </summary>
    private readonly BaseItemTarget[] _targets = new BaseItemTarget[13];
    /// <summary>
    /// Holds what Thing creates, under the names the test data uses, so a new object must be
    /// registered with the same spelling its rows use.
    /// </summary>
    private readonly Dictionary<string, GameObject> _things = new();

    public Level13KitchenTests()
    {
        _h.LoadScene("Main");
        _level = _h.Spawn("Level_13").AddComponent<Level_13>();
        _level.LevelType = LevelType.Normal;
        _level.cookerAnimation = Skeleton("Cooker");
        _level.fridgeAnimation = Skeleton("Fridge");
        _level.potAnimaton = Skeleton("Pot");
        var drags = new Dictionary<int, ItemTargetDrag>();
        for (int id = 0; id < _targets.Length; id++)
        {
            var go = _h.Spawn("Target" + id, _level.Transform);
            go.AddComponent<BoxCollider2D>().IsTrigger = true;
            if (IngredientIds.Contains(id))
            {
                // Ingredients start hidden, so a step that reveals one, such as target 1 bringing
                // out Target2, shows up as a change.
                go.SetActive(false);
                var drag = go.AddComponent<ItemTargetDrag>();
                drag.IsInSpineAnim = true;
                drags[id] = drag;
                _targets[id] = drag;
            }
            else _targets[id] = go.AddComponent<BaseItemTarget>();
            _targets[id].id = id;
        }
        _level.riceItem = drags[2];
        _level.eggItem = drags[4];
        _level.breadItem = drags[6];
        _level.butterItem = drags[8];
        _level.soupItem = drags[12];
        _level.ItemTargetDragInSpineAnimList = [.. IngredientIds.Select(i => drags[i])];
        _level.BaseItemTargetInfos = [.. _targets.Select((t, i) => new BaseItemTargetInfo { ID = i, BaseItemTarget = t })];

        _level.riceJarLid = Thing("riceJarLid", active: true);
        _level.riceJarLid.AddComponent<SpriteRenderer>();
        _level.riceBefore = Thing("riceBefore", active: true);
        // The collider starts switched off, so the lid test can see target 0 switch it on.
        _level.riceBefore.AddComponent<BoxCollider2D>().Enabled = false;
        _level.riceAfter = Thing("riceAfter");
        _level.eggBefore = Thing("eggBefore");
        _level.eggAfter = Thing("eggAfter");
        _level.fire1 = Thing("fire1");
        _level.fire2 = Thing("fire2");
        _level.breadBefore = Thing("breadBefore");
        _level.breadAfter = Thing("breadAfter");
        _level.butter = Thing("butter");
        _level.knife = Thing("knife");
        _level.vegetableBefore = Thing("vegetableBefore");
        _level.vegetableAfter = Thing("vegetableAfter");
        _level.soupAfter = Thing("soupAfter");
        _level.room1 = Thing("room1", active: true);
        _level.room2 = Thing("room2");
        var white = Thing("white");
        _level.whiteSpriteRenderer = white.AddComponent<SpriteRenderer>();
        // Comes after all the assignments. The fixture sets no CallbackEnd, StartCallback or
        // MissTargetCallback itself, so the ones the tests invoke have to come from the level's
        // own setup.
        _level.InitLevel();
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Objects start hidden unless asked otherwise; only the lid, the rice in the jar and the first
    /// room are visible at the beginning.
    /// </summary>
    private GameObject Thing(string name, bool active = false)
    {
        var go = _h.Spawn(name, _level.Transform);
        go.SetActive(active);
        _things[name] = go;
        return go;
    }

    private SkeletonAnimation Skeleton(string name)
    {
        var skeleton = _h.Spawn(name, _level.Transform).AddComponent<SkeletonAnimation>();
        skeleton.SkeletonData = Rig();
        return skeleton;
    }

    /// <summary>
    /// Builds the data for a skeleton with every ingredient slot filled and the two animations the
    /// targets play, change and change2. The overload that takes a name does something else: it
    /// looks up one of the level's three skeletons.
    /// </summary>
    private static SkeletonData Rig()
    {
        const string box = """{ "recipe": { "width": 10, "height": 10, "shapes": [ { "kind": "Rectangle", "width": 10, "height": 10 } ] } }""";
        var slots = string.Join(",", Slots.Select(s => $$"""{ "name": "{{s}}", "bone": "root", "attachment": "{{s}}" }"""));
        var attachments = string.Join(",", Slots.Select(s => $$""" "{{s}}": { "{{s}}": {{box}} }"""));
        // Both animations share one half-second nudge of the root bone, since the tests check only
        // which name is playing.
        const string moves = """{ "duration": 0.5, "bones": { "root": { "translate": [ { "time": 0, "x": 0, "y": 0 }, { "time": 0.5, "x": 0, "y": 0.1 } ] } } }""";
        var json = $$"""{ "bones": [ { "name": "root" } ], "slots": [ {{slots}} ], "skins": [ { "name": "default", "attachments": { {{attachments}} } } ], "animations": { "change": {{moves}}, "change2": {{moves}} } }""";
        return SkeletonJson.Read(new MemoryStream(Encoding.UTF8.GetBytes(json)), "rig", "rig.json");
    }

    /// <summary>
    /// Ends a target without a tap or a drag, so ids can be completed in any order and a test can
    /// start in the middle of the meal. It needs the callback to be set and fails if it is null.
    /// </summary>
    private void Complete(int id) => _targets[id].CallbackEnd!.Invoke();

    /// <summary>
    /// Any name other than Cooker or Fridge gives the pot.
    /// </summary>
    private SkeletonAnimation Rig(string name) => name switch
    {
        "Cooker" => _level.cookerAnimation!,
        "Fridge" => _level.fridgeAnimation!,
        _ => _level.potAnimaton!,
    };

    /// <summary>
    /// Lists the active objects made by Thing, sorted by name. Targets are not among them, which is
    /// why the table test takes its own list of those.
    /// </summary>
    private string[] Shown() => [.. _things.Where(t => t.Value.ActiveSelf).Select(t => t.Key).Order()];

    [Theory]
    // id → what it shows (besides what was shown), what it hides, the skeleton that plays and what, the dishes done
    [InlineData(1, "Target2", "", "Cooker change", 0)]
    [InlineData(2, "riceAfter", "", "", 1)]
    [InlineData(3, "Target4 Target6 Target8", "", "Fridge change", 0)]
    [InlineData(4, "eggBefore fire2", "", "", 0)]
    [InlineData(6, "breadBefore", "", "", 0)]
    [InlineData(8, "butter", "", "", 1)]
    [InlineData(9, "vegetableBefore", "", "", 0)]
    [InlineData(11, "fire1 Target12", "", "Pot change2", 0)]
    public void EachTarget_ShowsWhatItsRowSays(int id, string shows, string hides, string plays, int dishes)
    {
        var before = Shown();
        var targetsBefore = _targets.Where(t => t.GameObject.ActiveSelf).Select(t => t.Name).ToArray();

        Complete(id);

        var now = Shown();
        var targetsNow = _targets.Where(t => t.GameObject.ActiveSelf).Select(t => t.Name).ToArray();
        // What is new is whatever is active now and was not before, with scene objects and targets
        // put together. For id 11 that is fire1 from the first list and Target12 from the second.
        // Both sides are sorted, so the order within a row does not matter.
        Assert.Equal(shows.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order(), now.Except(before).Concat(targetsNow.Except(targetsBefore)).Order());
        Assert.Equal(hides.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order(), before.Except(now).Order());
        foreach (var rig in new[] { "Cooker", "Fridge", "Pot" })
        {
            // The row's first word names the skeleton and the rest its animation: "Cooker change"
            // gives "change" for the cooker and null for the other two, which must not play at
            // all.
            string? expected = plays.StartsWith(rig) ? plays[(rig.Length + 1)..] : null;
            Assert.Equal(expected, Rig(rig).CurrentAnimationName());
        }
        Assert.Equal(dishes, _level.countActive);
        Assert.True(_targets[id].IsActive);
    }

    [Theory]
    // A fire goes out as its dish is served.
    [InlineData(5, "fire2", "eggAfter")]
    [InlineData(12, "fire1", "soupAfter")]
    public void ServingFromTheStove_PutsItsFlameOut(int id, string flame, string served)
    {
        // The flame is lit by hand because the step that lights it, target 4 for fire2 or 11 for
        // fire1, is not run here.
        _things[flame].SetActive(true);
        Complete(id);
        Assert.False(_things[flame].ActiveSelf);
        Assert.True(_things[served].ActiveSelf);
        Assert.Equal(1, _level.countActive);
    }

    [Fact]
    public void TheJarsLid_RisesAndFadesAway_AndTheRiceInsideCanThenBeTaken()
    {
        var lid = _level.riceJarLid!;
        float y = lid.Transform.Position.Y;
        Complete(0);
        // Checked before any time passes: the rice can be taken at once, without waiting for the
        // lid to fade.
        Assert.True(_level.riceBefore!.GetComponent<BoxCollider2D>()!.Enabled);
        _h.RunFor(0.15f);
        // At 0.15 seconds the lid must be partly transparent, which rules out one that vanishes at
        // a stroke. By 0.4 seconds it has risen its full height and is switched off.
        Assert.InRange(lid.GetComponent<SpriteRenderer>()!.Color.A, 0.05f, 0.95f);
        _h.RunFor(0.25f);
        Assert.Equal(y + Level_13.LidRise, lid.Transform.Position.Y, 3);
        Assert.False(lid.ActiveSelf);
    }

    [Theory]
    // The first cut of all brings the knife out, whichever is cut first; the second leaves it where it is.
    [InlineData(7, 10, "breadBefore", "breadAfter")]
    [InlineData(10, 7, "vegetableBefore", "vegetableAfter")]
    public void TheKnifeComesOutAtTheFirstCut(int first, int second, string whole, string pieces)
    {
        // Both whole foods are put out by hand, since targets 6 and 9, which normally show them,
        // are not run.
        _level.breadBefore!.SetActive(true);
        _level.vegetableBefore!.SetActive(true);
        Assert.False(_level.knife!.ActiveSelf);

        Complete(first);
        Assert.False(_things[whole].ActiveSelf);
        Assert.True(_things[pieces].ActiveSelf);
        Assert.True(_level.knife.ActiveSelf);
        Assert.True(_level.isUsedKnife);

        // Hiding the knife again makes a second appearance visible: if the second cut also brought
        // it out, it would be active below.
        _level.knife.SetActive(false);
        Complete(second);
        Assert.False(_level.knife.ActiveSelf);
        Assert.False(_level.breadBefore.ActiveSelf || _level.vegetableBefore.ActiveSelf);
    }

    [Theory]
    // ingredient id → the skeleton and slot it is drawn in until dragged
    [InlineData(2, "Cooker", "rice")]
    [InlineData(4, "Fridge", "trung_2")]
    [InlineData(6, "Fridge", "banh_mi")]
    [InlineData(8, "Fridge", "bo_2")]
    [InlineData(12, "Pot", "canh_trong_noi")]
    public void ADragEmptiesTheIngredientsSlot_AndAMissFillsItAgain(int id, string rig, string slot)
    {
        var drag = (ItemTargetDrag)_targets[id];
        drag.StartCallback!.Invoke();
        // Goes through three skeletons of five slots, fifteen in all. Just one may be empty, the
        // dragged ingredient's own.
        foreach (var other in new[] { "Cooker", "Fridge", "Pot" })
            foreach (var s in Slots)
                Assert.Equal(other == rig && s == slot ? null : s, Rig(other).GetAttachmentName(s));

        drag.MissTargetCallback!.Invoke();
        Assert.Equal(slot, Rig(rig).GetAttachmentName(slot));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(11)]
    public void OtherTargets_HaveNoSlotActions(int id)
    {
        // Ids that are not ingredients get null, meaning there is nothing to do, and not an empty
        // action.
        Assert.Null(_level.DragStartAction(id));
        Assert.Null(_level.MissedDropAction(id));
    }

    /// <summary>
    /// Ids 2, 5, 8 and 12 each count one dish. The check after the third makes sure the switch
    /// waits for the fourth.
    /// </summary>
    private void ServeFourDishes()
    {
        foreach (var id in new[] { 2, 5, 8 }) Complete(id);
        Assert.False(_level.isSwitching);
        Complete(12);
    }

    [Fact]
    public void TheFourthDish_FadesToWhite_SwitchesRoomsBehindIt_AndFadesBack()
    {
        var white = _level.whiteSpriteRenderer!;
        ServeFourDishes();
        // The times add up from the fourth dish. At 1.4 seconds the white is still off, and at
        // 1.75 it is partly faded in with the first room still showing.
        _h.RunFor(1.4f);
        Assert.False(white.GameObject.ActiveSelf);

        _h.RunFor(0.35f);
        Assert.True(white.GameObject.ActiveSelf);
        Assert.InRange(white.Color.A, 0.05f, 0.95f);
        Assert.True(_level.room1!.ActiveSelf);

        // At 2.1 seconds the rooms have changed places, after the white began to cover them.
        _h.RunFor(0.35f);
        Assert.False(_level.room1.ActiveSelf);
        Assert.True(_level.room2!.ActiveSelf);

        // At 2.7 seconds the white is fully transparent again, but its object stays active, so
        // alpha and not ActiveSelf tells whether it can be seen.
        _h.RunFor(0.6f);
        Assert.Equal(0f, white.Color.A, 3);
        Assert.True(white.GameObject.ActiveSelf);
    }

    [Fact]
    public void ATargetAfterTheFourthDish_SwitchesNothingMore()
    {
        var white = _level.whiteSpriteRenderer!;
        ServeFourDishes();
        _h.RunFor(2.7f);
        Assert.True(_level.room2!.ActiveSelf);

        // A dish served once more (its target made ready again) would start a second fade.
        _targets[5].IsActive = false;
        // With its flag cleared, target 5 counts again and brings the total to 5, past the four
        // that set off the switch.
        Complete(5);
        Assert.Equal(5, _level.countActive);
        // Looks every 0.1 seconds for 3 seconds, longer than the 2.7 a whole switch takes. One
        // look at the end would miss a fade that had come and gone.
        for (int i = 0; i < 30; i++)
        {
            _h.RunFor(0.1f);
            Assert.Equal(0f, white.Color.A, 3);
        }
    }

    [Fact]
    public void ALevelDestroyedDuringTheSwitch_StopsThere()
    {
        ServeFourDishes();
        // One second in, the switch is under way but the white has not yet appeared, so both the
        // fade and the room change are still to come.
        _h.RunFor(1f);
        var room1 = _level.room1!;
        var room2 = _level.room2!;
        // The rooms are taken out of the level first, so they outlive it and can still be read
        // after it is destroyed.
        room1.Transform.SetParent(null, true);
        room2.Transform.SetParent(null, true);
        EngineObject.Destroy(_level.GameObject);
        // Runs well past the 2.1 seconds by which the rooms would have changed, so their unchanged
        // state shows that the switch ended with the level.
        _h.RunFor(4f);

        Assert.True(room1.ActiveSelf);
        Assert.False(room2.ActiveSelf);
    }
}
