/*
 * Plays count-based levels built from generated JSON instead of the shipped level content. Build
 * writes a level with numbered tap targets and inactive marks into a temporary folder, and
 * FromFolder points the content manager there just for the load. PlayLevel then starts the level,
 * and Complete finishes targets by invoking their end callbacks. The outcome is read from the
 * level's counter, Play.isPlayingGame, the analytics events and the marks that scene events switch
 * on.
 */
using Borvex;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Game.Tests.Gameplay;
using Game.Tests.Services;

namespace Game.Tests.Levels;

/// <summary>The target-count levels on small fixtures: when their counters win, and what does not count.</summary>
public class TargetCountLevelTests : PlayFixture
{
    /// <summary>
    /// The GUID keeps the folder unique to one test instance, so tests running side by side cannot
    /// delete each other's fixtures.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "borvex-count-levels-" + Guid.NewGuid().ToString("N"));

    public TargetCountLevelTests() => UseProfile.CanShowRate = false;

    /// <summary>
    /// Counts the level-end events again on each read, so a test can compare the number before and
    /// after further completions.
    /// </summary>
    private int LevelEnds => SentFiles.Events(H.Engine).Count(e => e.Name == NuvikSDK.Analytics.LevelEnd);

    /// <summary>A level of <paramref name="count"/> tap targets, each record with scene events unless its id is in <paramref name="withoutEvents"/>.</summary>
    private T Build<T>(int count, params int[] withoutEvents) where T : BaseLevel
    {
        // The double-dollar raw string makes double braces the placeholders and leaves single
        // braces as JSON. For a count of 3 without events on 1, records 0 and 2 switch on Mark0
        // and Mark2, and record 1 has no UnityEvent at all.
        var records = string.Join(",", Enumerable.Range(0, count).Select(i =>
            $$"""{ "ID": {{i}}, "BaseItemTarget": { "ref": "T{{i}}" }{{(withoutEvents.Contains(i) ? "" : $$""", "UnityEvent": [ { "target": "Mark{{i}}", "type": "GameObject", "op": "SetActive", "bool": true } ]""")}} }"""));
        // Marks start inactive, so an active one shows that its record's events ran.
        var children = string.Join(",", Enumerable.Range(0, count).Select(i =>
            $$"""{ "name": "T{{i}}", "components": [ { "type": "ItemTargetTypeTap" } ] }, { "name": "Mark{{i}}", "active": false }"""));
        Directory.CreateDirectory(_root);
        // The component type is taken from T's class name, so the name the content loader knows
        // must match the class.
        File.WriteAllText(Path.Combine(_root, "Fixture.json"), $$"""
            { "name": "Fixture", "components": [ { "type": "{{typeof(T).Name}}", "fields": { "LevelType": "Normal", "BaseItemTargetInfos": [{{records}}] } } ],
              "children": [{{children}}, { "name": "Lights", "components": [ { "type": "SpriteRenderer" } ] }] }
            """);
        // Both loading and instantiating happen inside the callback, while the content root still
        // points at the fixture.
        return FromFolder(content => EngineObject.Instantiate(content.LoadTemplate("Fixture")).GetComponent<T>()!);
    }

    /// <summary>Loads from the fixture's folder, then puts the app's content back and removes the folder.</summary>
    private TResult FromFolder<TResult>(Func<Engine.Content.ContentManager, TResult> load)
    {
        // The folder must exist and hold its files before the call. The finally block restores the
        // root even if the load throws, and deletes the folder, so a second load has to create it
        // again.
        var content = H.Engine.Content;
        string before = content.ContentRoot;
        content.ContentRoot = _root;
        try { return load(content); }
        finally
        {
            content.ContentRoot = before;
            Directory.Delete(_root, recursive: true);
        }
    }

    /// <summary>
    /// Stands in for the player's tap by calling the target's end callback directly. Callers play
    /// the level first and use the id as an index into the records.
    /// </summary>
    private static void Complete(BaseLevel level, int id) => level.BaseItemTargetInfos![id].BaseItemTarget!.CallbackEnd!.Invoke();

    private bool MarkShown(BaseLevel level, int id) => level.Transform.Find("Mark" + id)!.GameObject.ActiveSelf;

    [Theory]
    [InlineData(typeof(Level_4))]
    [InlineData(typeof(Level_29))]
    public void ACountDownLevel_WinsAtItsLastRecord_AndFurtherCompletionsDoNothingMore(Type type)
    {
        BaseLevel level = type == typeof(Level_4) ? Build<Level_4>(5) : Build<Level_29>(5);
        PlayLevel(level);
        // The two levels keep their count under different names; both must start at the number of
        // records.
        int CounterOf() => level is Level_4 l4 ? l4.CountAction : ((Level_29)level).activeCount;
        Assert.Equal(5, CounterOf());

        for (int id = 0; id < 4; id++) Complete(level, id);
        Assert.True(Play.isPlayingGame, "four of five targets do not win");

        Complete(level, 4);
        Assert.False(Play.isPlayingGame);
        // Read before the repeated completions, so the later comparison shows that they sent no
        // second level-end event.
        int ends = LevelEnds;
        Complete(level, 4);
        Complete(level, 0);
        RunFor(2f);

        Assert.Equal(1, ends);
        Assert.Equal(ends, LevelEnds);
        Assert.NotNull(WinPopup.Instance);
        // The fixture's records do carry events, so a hidden mark means that the level itself did
        // not run them.
        Assert.False(MarkShown(level, 0), "these levels leave the record's events to the scene");
    }

    [Fact]
    public void TheMothersAction_LoopsHerEndAtHerNewPlace_InFront()
    {
        var level = Build<Level_29>(1);
        // Build's load has already deleted the folder, so it is made again for the skeleton.
        Directory.CreateDirectory(Path.Combine(_root, "Skeletons"));
        // Only "idle" and "end" are defined, without any art; the test needs names and durations,
        // not pictures.
        File.WriteAllText(Path.Combine(_root, "Skeletons", "mom.json"), """
            { "bones": [ { "name": "root" } ], "animations": { "idle": { "duration": 1 }, "end": { "duration": 1 } } }
            """);
        var mom = H.Spawn("Mom").AddComponent<SkeletonAnimation>();
        mom.SkeletonData = FromFolder(content => content.LoadAsset<SkeletonData>("skeleton", "mom"));
        var spot = H.Spawn("Spot");
        spot.Transform.Position = new System.Numerics.Vector3(-2, -4, 0);
        (level.womanAnimation, level.MonTrans) = (mom, spot.Transform);

        level.MomAction();

        Assert.Equal((spot.Transform.Position, Level_29.MomSortingOrder), (mom.Transform.Position, mom.SortingOrder));
        // Track 0 must hold "end" as a loop, so she stays in that pose after the move.
        Assert.True(mom.AnimationState.GetCurrent(0) is { Loop: true, Animation.Name: "end" });
    }

    [Fact]
    public void ARecordWithoutSceneEvents_DoesNotCount_SoTheLevelCannotBeWon()
    {
        // Record 1 completes like the others but is not counted, so the count stops at 2 while
        // MaxAction is 3.
        var level = Build<Level_37>(3, withoutEvents: 1);
        PlayLevel(level);
        Assert.Equal(3, level.MaxAction);

        for (int id = 0; id < 3; id++) Complete(level, id);

        Assert.Equal(2, level.CountAction);
        Assert.True(Play.isPlayingGame, "the record without events keeps the count below the number of records");
        Assert.True(MarkShown(level, 0) && MarkShown(level, 2), "the level runs the records' events itself");
    }

    [Fact]
    public void EveryRecordCounted_Wins_AndTheLightsTargetBrightensTheCeiling()
    {
        // Nine records give ids 0 to 8. The loop completes 0 to 7, leaving LightsTargetId as the
        // last one, so the sprite change and the win can both be tied to it.
        var level = Build<Level_37>(9);
        var lights = level.Transform.Find("Lights")!.GetComponent<SpriteRenderer>()!;
        var bright = Sprite.FromRecipe(new ArtRecipe { Width = 4, Height = 4 }, name: "bright");
        (level.CeilingLightsSpriteRenderer, level.BrightCeilingLightSprite) = (lights, bright);
        PlayLevel(level);

        for (int id = 0; id < 8; id++) Complete(level, id);
        // The fixture's renderer has no sprite, so null here means that none of the first eight
        // targets touched the lights.
        Assert.Null(lights.Sprite);
        Assert.True(Play.isPlayingGame);

        Complete(level, Level_37.LightsTargetId);

        Assert.Same(bright, lights.Sprite);
        Assert.Equal(9, level.CountAction);
        Assert.False(Play.isPlayingGame);
    }
}
