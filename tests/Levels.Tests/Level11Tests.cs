using Borvex;
using Borvex.LevelRunner;
using Engine;
using Engine.Physics;
using TestKit;
using static Borvex.Level_11;

namespace Levels.Tests;

/// <summary>The seven banknotes played by its scripts: what she says, when a step counts, and the run's end.</summary>
public class Level11Tests
{
    private const string Key = "Level_11";

    [Fact]
    public void TheWinningRun_GivesNoLineForTheSeventhNote_CountsOneStepForAllSeven_AndEndsWithEveryRepair()
    {
        using var app = new LevelApp();
        var lines = new List<string>();
        var steps = new List<string>();
        var runner = new LevelRunner(app.H.Engine)
        {
            AfterStep = (_, _) =>
            {
                var hud = GameplayController.Instance!.UIGameplayController!;
                lines.Add(hud.SpeechText!.Value);
                steps.Add(hud.StepLevelText!.Value);
            },
        };
        var result = runner.Run(SolutionScript.Load(Path.Combine(SolutionScripts.DefaultRoot, Key, "win.json")));

        Assert.True(result.Passed, result.Failure);
        string Text(int n) => LocalizedTexts.GetText($"s_dialog_11_{n}");
        // Gifts 1 to 6 speak; the seventh says nothing new; her returns speak lines 7 and 8.
        Assert.Equal([Text(1), Text(2), Text(3), Text(4), Text(5), Text(6), Text(6), Text(7)], lines.Take(8));
        Assert.Equal(Text(8), lines[9]);
        Assert.Equal(["0/9", "0/9", "0/9", "0/9", "0/9", "0/9", "1/9", "1/9", "2/9"], steps.Take(9));
        Assert.Equal("9/9", steps[^1]);
        var level = Assert.IsType<Level_11>(GameplayController.Instance!.currentLevel);
        Assert.Equal((8, 0), (level.countActive, level.moneyRemain));
        Assert.All(new[] { level.newBed, level.newWall, level.newDoor, level.newTable, level.newFloor }, o => Assert.True(o!.ActiveSelf));
        Assert.False(level.windAnimation!.ActiveSelf);
    }
}

/// <summary>The level's rules on a small fixture without its scene: gifts and repairs in every order that matters.</summary>
public class Level11RulesTests : IDisposable
{
    private readonly EngineHarness _h = new();
    private readonly Level_11 _level;
    private readonly ItemTargetTypeTrigger[] _targets;

    public Level11RulesTests()
    {
        var root = _h.Spawn("Level_11");
        _level = root.AddComponent<Level_11>();
        _level.LevelType = LevelType.Conversation;
        _level.girlKeyLocalize = Enumerable.Range(1, 8).Select(i => $"s_dialog_11_{i}").ToList();
        _level.HintDataItems = Enumerable.Range(1, 9).Select(i => new HintDataItem($"s_hint_11_{i}")).ToArray();
        _targets = Enumerable.Range(0, 10).Select(i =>
        {
            var go = _h.Spawn("T" + i, root.Transform);
            var box = go.AddComponent<BoxCollider2D>();
            box.IsTrigger = true;
            var target = go.AddComponent<ItemTargetTypeTrigger>();
            target.Box2D = box;
            target.IsNotDisableBox2D = i == GirlId;
            return target;
        }).ToArray();
        _level.BaseItemTargetInfos = _targets.Select((t, i) => new BaseItemTargetInfo { ID = i, BaseItemTarget = t }).ToArray();
        _level.InitLevel();
    }

    public void Dispose() => _h.Dispose();

    /// <summary>One move: "g" a note to her, "t" the tap after her return (then her second return with new notes), "2" to "9" a target.</summary>
    private void Do(string move)
    {
        int id = move switch { "g" => GirlId, "t" => TapGirlId, _ => int.Parse(move) };
        _targets[id].CallbackEnd!.Invoke();
        // Her trips: a second, then her return; the new notes come a second after the second return.
        if (move == "t" || (move == "g" && _level.countGirlActive == 7)) _h.RunFor(2.5f);
    }

    [Theory]
    // moves → the verdict after each
    [InlineData("g g g g g g 3", "P P P P P P L")] // six notes to her and one to the bed
    [InlineData("2", "P")]
    [InlineData("2 3 4 5 6 7 8", "P P P P P P L")] // all seven spent on repairs
    [InlineData("g g g g g g g", "P P P P P P P")] // all seven to her: no money, but she has them all
    [InlineData("g g g g g g g t 2 3 4 5 6 7", "P P P P P P P P P P P P P P")]
    [InlineData("g g g g g g g t 2 3 4 5 6 7 8", "P P P P P P P P P P P P P P W")] // the seventh repair wins with no note left
    public void GiftsAndRepairs(string moves, string verdicts)
    {
        var seen = new List<string>();
        foreach (var move in moves.Split(' '))
        {
            Do(move);
            seen.Add(_level.VerdictNow() switch { Verdict.Won => "W", Verdict.Lost => "L", _ => "P" });
        }
        Assert.Equal(verdicts, string.Join(' ', seen));
    }

    [Fact]
    public void TheSeventhGift_CountsOneStep_StrikesHerLine_AndShutsHerTargetForGood()
    {
        int steps = 0;
        void Count() => steps++;
        EventManager.CompleteStepLevel += Count;
        try
        {
            for (int i = 0; i < 6; i++) Do("g");
            Assert.Equal(0, steps);
            Assert.True(_targets[GirlId].Box2D!.Enabled);
            Assert.False(_targets[GirlId].IsActive, "she takes the next note");

            Do("g");

            Assert.Equal(1, steps);
            Assert.True(_level.HintDataItems[0].IsComplete);
            Assert.False(_targets[GirlId].Box2D!.Enabled, "an eighth note can only pay a repair");
            Assert.Equal((7, 0), (_level.countGirlActive, _level.moneyRemain));
        }
        finally { EventManager.CompleteStepLevel -= Count; }
    }

    [Fact]
    public void AnIdAboveEight_RunsOnlyTheCommonAction()
    {
        Do("9");
        Assert.Equal((0, 7, 0), (_level.countActive, _level.moneyRemain, _level.countGirlActive));
        Assert.Equal(Verdict.Playing, _level.VerdictNow());
    }
}
