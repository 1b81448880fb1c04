/*
 * Tests Level_52 on a small home written as JSON to a temporary folder, so that records, colliders
 * and skeletons can be varied per test. Build must come first in a test: it writes the files,
 * loads the template, deletes the folder and starts the level that the other members use. Tests
 * then complete targets, show bubbles or call EndGame directly, and run game time to see the
 * delayed results.
 */
using Borvex;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Game.Tests.Gameplay;

namespace Game.Tests.Levels;

/// <summary>The quarrel in three scenes on a small fixture: the count that opens the ending, the bubbles, the son's talk, the ending.</summary>
public class Level52Tests : PlayFixture
{
    /// <summary>
    /// The random part of the name keeps test cases from sharing a folder, since each builds its
    /// own and deletes it.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "borvex-level52-" + Guid.NewGuid().ToString("N"));
    private Level_52 _level = null!;

    public Level52Tests() => UseProfile.CanShowRate = false;

    /// <summary>Thirteen records; those in <paramref name="withoutEvents"/> carry no scene event.</summary>
    private void Build(bool withMother = true, params int[] withoutEvents)
    {
        Directory.CreateDirectory(Path.Combine(_root, "Skeletons"));
        // The skeleton has only a root bone and timed animations. A talking twin is named after
        // its base with "_talk" added, as in sit and sit_talk, and is half as long.
        File.WriteAllText(Path.Combine(_root, "Skeletons", "person.json"), """
            { "bones": [ { "name": "root" } ], "animations": { "sit": { "duration": 1 }, "sit_talk": { "duration": 0.5 },
              "begin3": { "duration": 1 }, "begin3_talk": { "duration": 0.5 } } }
            """);
        // In these $$ strings double braces insert a value and single ones are plain JSON. Record
        // 3 points at T3 and switches on Mark3; an id in withoutEvents keeps its target but loses
        // the UnityEvent part.
        var records = string.Join(",", Enumerable.Range(0, 13).Select(i =>
            $$"""{ "ID": {{i}}, "BaseItemTarget": { "ref": "T{{i}}" }{{(withoutEvents.Contains(i) ? "" : $$""", "UnityEvent": [ { "target": "Mark{{i}}", "type": "GameObject", "op": "SetActive", "bool": true } ]""")}} }"""));
        // The marks start inactive, so an active one proves that its record's scene event ran.
        var children = string.Join(",", Enumerable.Range(0, 13).Select(i =>
            $$"""{ "name": "T{{i}}", "components": [ { "type": "ItemTargetTypeTap" } ] }, { "name": "Mark{{i}}", "active": false }"""));
        string Person(string name) => $$"""{ "name": "{{name}}", "components": [ { "type": "SkeletonAnimation", "fields": { "_skeletonData": { "skeleton": "person" }, "_animationName": "sit", "_loop": true } } ] }""";
        // Without the mother only the momAnimation reference is dropped; the Mom object itself is
        // still among the children.
        File.WriteAllText(Path.Combine(_root, "Fixture.json"), $$"""
            { "name": "Home", "components": [ { "type": "Level_52", "fields": { "LevelType": "Normal", "BaseItemTargetInfos": [{{records}}],
                "blockRaycast": { "ref": "Block" }, "coupleCollider": { "ref": "Couple" }, "leftCollider": { "ref": "Left" },
                "sonAnimation": { "ref": "Son" }, "son3Animation": { "ref": "Son3" }, {{(withMother ? "\"momAnimation\": { \"ref\": \"Mom\" }," : "")}}
                "momSpeech1": { "ref": "Speech1" }, "momSpeech2": { "ref": "Speech2" } } } ],
              "children": [{{children}},
                { "name": "Block", "components": [ { "type": "BoxCollider2D", "enabled": false } ] },
                { "name": "Couple", "components": [ { "type": "BoxCollider2D", "enabled": false } ] },
                { "name": "Left", "components": [ { "type": "BoxCollider2D", "enabled": false } ] },
                { "name": "Speech1", "active": false }, { "name": "Speech2", "active": false },
                {{Person("Son")}}, {{Person("Son3")}}, {{Person("Mom")}} ] }
            """);
        var content = H.Engine.Content;
        // The content root belongs to the shared engine, so it is saved here and put back in the
        // finally block even when loading fails. The folder can go at once because the level has
        // been instantiated by then.
        string before = content.ContentRoot;
        content.ContentRoot = _root;
        try { _level = EngineObject.Instantiate(content.LoadTemplate("Fixture")).GetComponent<Level_52>()!; }
        finally
        {
            content.ContentRoot = before;
            Directory.Delete(_root, recursive: true);
        }
        PlayLevel(_level);
    }

    private void Complete(int id) => _level.BaseItemTargetInfos![id].BaseItemTarget!.CallbackEnd!.Invoke();

    /// <summary>
    /// The ending needs both drop areas, so one open collider is not enough.
    /// </summary>
    private bool EndingOpen => _level.coupleCollider!.Enabled && _level.leftCollider!.Enabled;

    [Fact]
    public void TheEleventhCompletion_OpensTheEndingsDropAreas_AndLaterOnesLeaveThemOpen()
    {
        Build(withMother: true, withoutEvents: [2, 7]);

        // Ids 0 to 9 make ten completions, one short of eleven. Two of them, 2 and 7, have no
        // scene event, so Mark2 stays off.
        for (int id = 0; id < 10; id++) Complete(id);
        Assert.False(_level.coupleCollider!.Enabled || _level.leftCollider!.Enabled);
        Assert.False(_level.Transform.Find("Mark2")!.GameObject.ActiveSelf);

        Complete(10);
        Assert.True(EndingOpen, "records without a scene event count toward the eleven too");
        Complete(11);
        Complete(12);

        Assert.True(EndingOpen);
        // The count runs on past eleven to 13, and the later completions must not close the areas
        // again.
        Assert.Equal(13, _level.activeCount);
        Assert.True(_level.Transform.Find("Mark12")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheSonsTalk_PlaysTheTalkingTwinOnce_ThenLoopsWhatHeWasDoing()
    {
        Build();
        var son = _level.sonAnimation!;

        _level.SetSonAnimTalk();
        Assert.True(son.AnimationState.GetCurrent(0) is { Animation.Name: "sit_talk", Loop: false });
        // The talking animation lasts 0.5 s, so after 0.6 s the son has to be back in the looping
        // one.
        RunFor(0.6f);

        Assert.True(son.AnimationState.GetCurrent(0) is { Animation.Name: "sit", Loop: true });
    }

    [Fact]
    public void TwoOverlappingBubbles_TheFirstOnesEndFreesTheInput()
    {
        Build();
        RunFor(0.5f);
        var block = _level.blockRaycast!;

        // The task is dropped on purpose of the overlap: the first bubble must still be running
        // when the second one starts 1 s later.
        _ = _level.SetActiveOneSpeech(_level.momSpeech1);
        RunFor(1f);
        _ = _level.SetActiveOneSpeech(_level.momSpeech2);
        Assert.True(block.Enabled);
        // The clock is now 3.4 s after the first bubble began, past its 3.2 s, but only 2.4 s
        // after the second. One more second brings the second to 3.4 s, and it is gone too.
        RunFor(2.4f);

        Assert.False(block.Enabled, "the first bubble's 3.2 s free the input although the second still shows");
        Assert.False(_level.momSpeech1!.ActiveSelf);
        Assert.True(_level.momSpeech2!.ActiveSelf);
        RunFor(1f);
        Assert.False(_level.momSpeech2.ActiveSelf);
    }

    [Fact]
    public void TheEnding_ReunitesMotherAndSon_ThenWins()
    {
        Build();

        _level.EndGame();
        Assert.False(Play.isCountDown);
        // At 5 s mother and son share one position but the game is still on; the win falls within
        // the next 4 s.
        RunFor(5f);
        Assert.Equal(_level.momAnimation!.Transform.LocalPosition, _level.son3Animation!.Transform.LocalPosition);
        Assert.Equal(Level_52.MomEntranceY, _level.momAnimation.Transform.LocalPosition.Y);
        Assert.True(Play.isPlayingGame);
        RunFor(4f);

        Assert.False(Play.isPlayingGame);
    }

    [Fact]
    public void AnEndingStepThatFails_StillWins()
    {
        // With no mother to move, the ending breaks off early. It must still finish the game, or
        // the player would be stuck, and it leaves a warning in the log.
        Build(withMother: false);

        _level.EndGame();
        RunFor(0.5f);

        Assert.False(Play.isPlayingGame);
        Assert.Contains(H.LogLines(Engine.LogLevel.Warning), l => l.Contains("ending stopped early"));
    }

    [Fact]
    public void DestroyingTheLevelMidEnding_LeavesNoWin()
    {
        Build();
        _level.EndGame();
        // Two seconds is well before the win. The 10 s that follow outlast the whole ending, so a
        // step that survived the level would show up as a popup or a logged error.
        RunFor(2f);

        EngineObject.Destroy(_level.GameObject);
        RunFor(10f);

        Assert.True(Play.isPlayingGame);
        Assert.Null(WinPopup.Instance);
        Assert.Empty(H.LogLines(Engine.LogLevel.Error));
    }
}
