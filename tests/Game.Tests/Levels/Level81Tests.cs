/*
 * Drives Level_81 on a fixture written to a temporary folder, where completing a gadget sends the
 * first employee in the queue to the boss. Build writes the skeletons and the scene, loads them,
 * starts play and keeps the level and the boss in fields that the tests share, so it has to run
 * first in each test. Complete fires a gadget's end callback, which reaches the boss through the
 * scene calls in its record. The tests then step the clock with RunFor and look at animations,
 * attachments, positions and colliders at chosen moments.
 */
using System.Numerics;
using Borvex;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Game.Tests.Gameplay;

namespace Game.Tests.Levels;

/// <summary>The office boss and his queue on a small fixture: nine gadget records, nine employees, one boss.</summary>
public class Level81Tests : PlayFixture
{
    private const string Box = """{ "recipe": { "width": 10, "height": 10, "shapes": [ { "kind": "Rectangle", "width": 10, "height": 10 } ] } }""";
    private readonly string _root = Path.Combine(Path.GetTempPath(), "borvex-level81-" + Guid.NewGuid().ToString("N"));
    private Level_81 _level = null!;
    private Level_81_skel_sep _boss = null!;
    /// <summary>Outside the level, so what lands on it after the level is gone can be seen.</summary>
    private GameObject _bossBubble = null!, _lift = null!;

    public Level81Tests() => UseProfile.CanShowRate = false;

    /// <summary>Records 0-8 call the boss's exchange n = id + 1; record 9 carries no scene call. Employees E0..E8 stand 1.5 apart.</summary>
    private void Build(int employees = 9)
    {
        Directory.CreateDirectory(Path.Combine(_root, "Skeletons"));
        // The setup pose matters to the tests: body, sep_than_tren and the face sep_mat_hen are
        // on, while sep_than_tren2 and sep_mu start empty. The slot sep_than_tren2 holds a piece
        // called sep_than_tren, so slot name and attachment name differ there, as they do for the
        // five faces in the one face slot.
        File.WriteAllText(Path.Combine(_root, "Skeletons", "boss.json"), $$"""
            { "bones": [ { "name": "root" }, { "name": "head", "parent": "root", "y": 2 } ],
              "slots": [ { "name": "body", "bone": "root", "attachment": "body" }, { "name": "sep_than_tren", "bone": "root", "attachment": "sep_than_tren" },
                         { "name": "sep_than_tren2", "bone": "root" }, { "name": "sep_mu", "bone": "head" }, { "name": "sep_mat_cuoi", "bone": "head", "attachment": "sep_mat_hen" } ],
              "skins": [ { "name": "default", "attachments": {
                  "body": { "body": {{Box}} }, "sep_than_tren": { "sep_than_tren": {{Box}} }, "sep_than_tren2": { "sep_than_tren": {{Box}} },
                  "sep_mu": { "sep_mu": {{Box}} },
                  "sep_mat_cuoi": { "sep_mat_hen": {{Box}}, "sep_mat_cuoi": {{Box}}, "sep_mat_sung": {{Box}}, "sep_mat_hot_hoang": {{Box}}, "sep_mat_tuc_gian": {{Box}} } } } ] }
            """);
        // Yields begin, then begin2 to begin9, as Range(2, 8) counts eight numbers from 2; there
        // is no begin1.
        string anims = string.Join(",", new[] { "begin" }.Concat(Enumerable.Range(2, 8).Select(n => "begin" + n)).Select(a => $$"""  "{{a}}": { "duration": 1 }"""));
        File.WriteAllText(Path.Combine(_root, "Skeletons", "emp.json"), $$"""{ "bones": [ { "name": "root" } ], "animations": { {{anims}} } }""");

        // Both boss calls carry the same exchange number, the opening one listed before the
        // closing one.
        string Calls(int n) => $$"""[ { "target": "Boss", "type": "Level_81_skel_sep", "op": "Interact", "int": {{n}} }, { "target": "Boss", "type": "Level_81_skel_sep", "op": "End_Interact_nv", "int": {{n}} } ]""";
        var records = string.Join(",", Enumerable.Range(0, 10).Select(i =>
            $$"""{ "ID": {{i}}, "BaseItemTarget": { "ref": "T{{i}}" }{{(i < 9 ? $", \"UnityEvent\": {Calls(i + 1)}" : "")}} }"""));
        var targets = string.Join(",", Enumerable.Range(0, 10).Select(i => $$"""{ "name": "T{{i}}", "components": [ { "type": "ItemTargetTypeTap" } ] }"""));
        var queue = string.Join(",", Enumerable.Range(0, employees).Select(i => $$"""{ "ref": "E{{i}}" }"""));
        // Employee i stands at (-1.5i, -i, 0), and just E0 has its collider on, so the tests can
        // see when the next one opens. The home position (9, -9, 0) lies off the queue's line,
        // which makes an employee who has gone home easy to tell from one who is waiting.
        var people = string.Join(",", Enumerable.Range(0, employees).Select(i => $$"""
            { "name": "E{{i}}", "transform": { "position": [{{-1.5f * i}}, {{-1f * i}}, 0] }, "components": [
                { "type": "SkeletonAnimation", "fields": { "_skeletonData": { "skeleton": "emp" } } },
                { "type": "BoxCollider2D", "enabled": {{(i == 0 ? "true" : "false")}} },
                { "type": "Level_81_Skel_nhan_vien", "fields": { "skel": { "ref": "E{{i}}" }, "shadow": { "ref": "Shadow{{i}}" },
                    "speech_nv": { "ref": "Bubble{{i}}" }, "text_nv": { "ref": "Bubble{{i}}" }, "posHome": [9, -9, 0] } } ] },
            { "name": "Shadow{{i}}", "active": false, "transform": { "position": [3.3, 2.7, 0] } },
            { "name": "Bubble{{i}}", "active": false, "components": [ { "type": "WorldText" } ] }
            """));
        // The level and the boss each list the same employees. The comma after the people is
        // written just when there are some, because an empty queue would otherwise leave two
        // commas in a row and break the JSON.
        File.WriteAllText(Path.Combine(_root, "Fixture.json"), $$"""
            { "name": "Office", "components": [ { "type": "Level_81", "fields": { "LevelType": "Normal", "BaseItemTargetInfos": [{{records}}],
                "_skelNhanViens": [{{queue}}], "sep": { "ref": "Boss" }, "thang_may": { "ref": "Lift" } } } ],
              "children": [{{targets}}, {{people}}{{(employees > 0 ? "," : "")}}
                { "name": "Lift", "active": false },
                { "name": "Boss", "components": [
                  { "type": "SkeletonAnimation", "fields": { "_skeletonData": { "skeleton": "boss" } } },
                  { "type": "Level_81_skel_sep", "fields": { "skel": { "ref": "Boss" }, "_level81": { "ref": "" },
                      "skel_name_default": ["sep_than_tren"], "skel_interact_1": ["sep_than_tren", "sep_than_tren2"], "skel_interact_2": ["sep_mu"], "skel_interact_3": ["sep_mu"],
                      "skeletons_nv": [{{queue}}] } } ] } ] }
            """);
        // The content root belongs to the shared engine, so it is put back even when loading
        // fails. The folder goes in the same block, which means the template and its skeletons
        // must be loaded by the time Instantiate returns.
        var content = H.Engine.Content;
        string before = content.ContentRoot;
        content.ContentRoot = _root;
        try { _level = EngineObject.Instantiate(content.LoadTemplate("Fixture")).GetComponent<Level_81>()!; }
        finally
        {
            content.ContentRoot = before;
            Directory.Delete(_root, recursive: true);
        }
        _boss = _level.sep!;
        PlayLevel(_level);
        // The bubble and the lift live outside the level: a call that outlives the level would still reach them.
        _bossBubble = H.Spawn("BossBubble");
        _bossBubble.SetActive(false);
        _boss.speech_sep = _bossBubble;
        _lift = H.Spawn("OutsideLift");
        _lift.SetActive(false);
        _level.thang_may = _lift;
    }

    private Level_81_Skel_nhan_vien Employee(int i) => _level.Transform.Find("E" + i)!.GetComponent<Level_81_Skel_nhan_vien>()!;

    /// <summary>
    /// The id is also the record's index, and the exchange it starts is id + 1.
    /// </summary>
    private void Complete(int id) => _level.BaseItemTargetInfos![id].BaseItemTarget!.CallbackEnd!.Invoke();

    private string? Playing(int employee) => Employee(employee).skel!.CurrentAnimationName();

    [Fact]
    public void ATargetWithoutSceneCalls_TakesNobodyFromTheQueue_ButStillRunsItsEvent()
    {
        Build();
        int ran = 0;
        // The listener is added from code, so the record's event has something to run although the
        // scene gives it no calls.
        _level.BaseItemTargetInfos![9].UnityEvent.AddListener(() => ran++);

        Complete(9);

        Assert.Equal(1, ran);
        Assert.Equal(9, _level._skelNhanViens.Count);
        Assert.Equal(0, _boss.interact_count);
    }

    /// <summary>
    /// Exchange 1 plays begin2 and exchange 2 plays begin, so those two are crossed; 3, 6 and 9 use
    /// the animation with their own number.
    /// </summary>
    public static TheoryData<int, string> Reactions => new() { { 1, "begin2" }, { 2, "begin" }, { 3, "begin3" }, { 6, "begin6" }, { 9, "begin9" } };

    [Theory]
    [MemberData(nameof(Reactions))]
    public void TheHeadOfTheQueue_PlaysTheExchangeOfItsGadget_AndWalksUp(int exchange, string reaction)
    {
        Build();
        var head = Employee(0);

        Complete(exchange - 1);
        RunFor(0.6f);

        Assert.Equal(reaction, Playing(0));
        Assert.Equal(LocalizedTexts.GetText($"s_dialog_81_{exchange}_1"), head.text_nv!.Text);
        // Being the first one taken gives index 0 whichever gadget was used, so the index follows
        // the order of service and not the exchange number.
        Assert.Equal(0, head.idxInteract);
        Assert.Equal(head.targetPosition, head.Transform.LocalPosition);
        Assert.Equal(new Vector3(3f, 0f, 0f), head.targetPosition);
        Assert.Equal([Employee(1)], _level._skelNhanViens.Take(1));
    }

    [Fact]
    public void TheBossAnswers_ExchangeTwo_WithHisLineFirst_AndHisOutfitASecondLater()
    {
        Build();

        // Record 1 starts exchange 2. The checks fall at 0.5 s, 1.1 s and 1.3 s: the default
        // outfit is still on, then it has been swapped for sep_mu, then the bubble is up. The body
        // piece is in none of the outfit lists and has to survive the swap.
        Complete(1);
        RunFor(0.5f);
        Assert.Equal("sep_than_tren", _boss.skel!.GetAttachmentName("sep_than_tren"));
        RunFor(0.6f);
        Assert.Null(_boss.skel.GetAttachmentName("sep_than_tren"));
        Assert.Equal("sep_mu", _boss.skel.GetAttachmentName("sep_mu"));
        Assert.Equal("body", _boss.skel.GetAttachmentName("body"));
        RunFor(0.2f);
        Assert.True(_bossBubble.ActiveSelf, "his line shows 1.2 s after the exchange begins");
    }

    [Fact]
    public void EachExchange_MovesTheQueueUpOneStep_AndOpensTheNewHeadAfterThreeSeconds()
    {
        Build();
        var next = Employee(1);
        var box = next.GetComponent<BoxCollider2D>()!;
        var from = next.Transform.LocalPosition;

        Complete(0);
        // The checks fall at 2.9 s, 3.1 s and 4.6 s after the exchange begins. The first two
        // bracket the three-second opening of the new head's collider; by the last, the new head
        // has moved by its step, the served employee is home and the boss has his resting face
        // back.
        RunFor(2.9f);
        Assert.False(box.Enabled);
        Assert.False(Employee(0).GetComponent<BoxCollider2D>()!.Enabled, "the head in front of the boss takes no second gadget");
        RunFor(0.2f);
        Assert.True(box.Enabled, "three seconds on the new head may take a gadget");
        RunFor(1.5f);

        Assert.Equal(from + next.step, next.Transform.LocalPosition);
        Assert.Equal(new Vector3(9, -9, 0), Employee(0).Transform.Position);
        Assert.Equal("sep_mat_hen", _boss.skel!.GetAttachmentName(Level_81_skel_sep.FaceSlot));
    }

    /// <summary>
    /// The second number is counted from the first exchange, so the looks come 2.7 s and 0.8 s
    /// after the second one begins. Exchange 1 puts on sep_than_tren2 and exchange 3 puts on
    /// sep_mu; a reset left over from exchange 1 would take the wrong piece off or bring the old
    /// one back.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 3.2f)]
    [InlineData(3.5f, 4.3f)]
    public void ANewExchange_KeepsItsOutfit_PastTheLastOnesLateResets(float after, float lookAt)
    {
        Build();

        Complete(0);
        RunFor(after);
        Complete(2);
        RunFor(lookAt - after);

        Assert.Equal("sep_mu", _boss.skel!.GetAttachmentName("sep_mu"));
        Assert.Null(_boss.skel.GetAttachmentName("sep_than_tren2"));
    }

    /// <summary>
    /// Both times fall after the collider opens at 3 s and before the step up has been seen to end.
    /// The employee must finish exactly on the target, so a queue step still due or under way may
    /// not shift it afterwards.
    /// </summary>
    [Theory]
    [InlineData(3.5f)]
    [InlineData(4.1f)]
    public void TheNewHeadSentOnBeforeItsStepUp_WalksStraightToTheBoss(float after)
    {
        Build();
        var next = Employee(1);

        Complete(0);
        RunFor(after);
        Complete(1);
        RunFor(2f);

        Assert.Equal(next.targetPosition, next.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(9)]
    public void TheNinthClose_Wins_WhateverIdsWerePassed(int closes)
    {
        Build();
        // Repeats, zero, a negative number and 42 are mixed in to show that the calls are counted
        // and their ids are not. Eight of them leave the game running, and the ninth ends it.
        int[] ids = [1, 1, 0, 42, 5, -3, 9, 9, 2];

        foreach (int id in ids.Take(closes)) _boss.End_Interact_nv(id);
        RunFor(3.2f);

        Assert.Equal(closes < 9, Play.isPlayingGame);
    }

    /// <summary>
    /// The name is looked up as a slot. That is why sep_than_tren2 shows the piece stored there as
    /// sep_than_tren, while sep_kinh, which is no slot, and sep_mat_sung, which is just a face
    /// inside another slot, change nothing.
    /// </summary>
    [Theory]
    [InlineData("sep_mu", "sep_mu", "sep_mu")]
    [InlineData("sep_than_tren2", "sep_than_tren2", "sep_than_tren")]
    [InlineData("sep_kinh", "sep_mu", null)]
    [InlineData("sep_mat_sung", "sep_mat_cuoi", "sep_mat_hen")]
    public void ShowAttachment_ShowsThePieceInItsSlot_OrChangesNothing(string name, string slot, string? shown)
    {
        Build();
        // A snapshot of each slot lets the test prove that nothing but the named slot moved.
        var before = _boss.skel!.SlotNames.ToDictionary(s => s, s => _boss.skel.GetAttachmentName(s));

        _boss.ShowAttachment(name);

        Assert.Equal(shown, _boss.skel.GetAttachmentName(slot));
        foreach (var (other, was) in before.Where(p => p.Key != slot)) Assert.Equal(was, _boss.skel.GetAttachmentName(other));
        Assert.DoesNotContain(H.LogLines(LogLevel.Warning), l => l.Contains("has no attachment"));
    }

    [Fact]
    public void AnEmptyQueue_IsAWarning_AndNobodyIsTaken()
    {
        Build(employees: 0);

        // Completing record 0 makes two boss calls through the scene, and the two direct calls
        // follow. The warning count below is exact, so a silent call or a doubled warning fails
        // the test.
        Complete(0);
        _boss.Interact(3);
        _boss.End_Interact_nv(3);
        RunFor(4f);

        Assert.Equal(0, _boss.interact_count);
        Assert.True(Play.isPlayingGame);
        Assert.Equal(5, H.LogLines(LogLevel.Warning).Count(l => l.Contains("nobody")));
        Assert.Empty(H.LogLines(LogLevel.Error));
    }

    [Fact]
    public void AGoneLevel_HearsNoneOfItsDelayedCalls()
    {
        Build();
        Complete(0);
        // Both the exchange and this reset leave delayed work behind. Destroying the level at 0.5
        // s and running 4 s more gives that work time to fire if it were still alive.
        _level.Set_Default_Scene();
        RunFor(0.5f);

        EngineObject.Destroy(_level.GameObject);
        RunFor(4f);

        Assert.False(_bossBubble.ActiveSelf, "the boss's line landed after his level was gone");
        Assert.False(_lift.ActiveSelf, "the lift came after the level was gone");
        Assert.Empty(H.LogLines(LogLevel.Error));
    }
}
