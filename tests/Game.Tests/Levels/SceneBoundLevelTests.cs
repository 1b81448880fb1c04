/*
 * Checks several level controllers and the opening dialog on fixtures small enough to state within
 * each test. Build writes a level with tap targets, extra fields and children to a temporary
 * folder and loads it; Studying, Girls and Student wrap it for Level_78, Level_89 and Level_99.
 * After PlayLevel, a test calls the controller or completes targets, steps the clock with RunFor
 * and reads positions, attachments, input locks and the HUD. The content rule tests skip play and
 * ask the loaded level for its faults.
 */
using System.Numerics;
using Borvex;
using Engine;
using Engine.Animation;
using Game.Tests.Gameplay;
using Game.Tests.Services;

namespace Game.Tests.Levels;

/// <summary>The scene-bound levels and the three-bubble opening on small fixtures: their counts, slides, chains and timings.</summary>
public class SceneBoundLevelTests : PlayFixture
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "borvex-scene-levels-" + Guid.NewGuid().ToString("N"));

    public SceneBoundLevelTests() => UseProfile.CanShowRate = false;

    /// <summary>
    /// A level of <paramref name="records"/> tap targets ("T0".."Tn") with the controller's <paramref name="fields"/>
    /// and further <paramref name="children"/>; a skeleton "dad" with the given slots is written beside it.
    /// </summary>
    private T Build<T>(int records, string fields = "", string children = "") where T : BaseLevel
    {
        // Each ID equals the record's index, so Complete can use one number for both. With zero
        // records the list is empty and the level has no targets of its own.
        var recordList = string.Join(",", Enumerable.Range(0, records).Select(i => $$"""{ "ID": {{i}}, "BaseItemTarget": { "ref": "T{{i}}" } }"""));
        var targets = Enumerable.Range(0, records).Select(i => $$"""{ "name": "T{{i}}", "components": [ { "type": "ItemTargetTypeTap" } ] }""");
        // Empty entries are dropped before joining, so a level without further children gets no
        // stray comma in its JSON.
        var tree = string.Join(",", targets.Append(children).Where(c => c.Length > 0));
        Directory.CreateDirectory(Path.Combine(_root, "Skeletons"));
        // The extra fields are spliced in after the records with their own leading comma; callers
        // must therefore pass bare members without a comma at either end.
        File.WriteAllText(Path.Combine(_root, "Fixture.json"), $$"""
            { "name": "Fixture", "components": [ { "type": "{{typeof(T).Name}}", "fields": { "LevelType": "Normal", "BaseItemTargetInfos": [{{recordList}}]{{(fields.Length > 0 ? ", " + fields : "")}} } } ],
              "children": [{{tree}}] }
            """);
        File.WriteAllText(Path.Combine(_root, "Skeletons", "dad.json"), DadSkeleton);
        var content = H.Engine.Content;
        string before = content.ContentRoot;
        content.ContentRoot = _root;
        // The level has to be fully loaded here, since the folder is deleted as soon as the block
        // ends. Restoring the root in the same place keeps later loads on the real content even
        // after a failure.
        try { return EngineObject.Instantiate(content.LoadTemplate("Fixture")).GetComponent<T>()!; }
        finally
        {
            content.ContentRoot = before;
            Directory.Delete(_root, recursive: true);
        }
    }

    private static string Part => """{ "recipe": { "width": 4, "height": 4 } }""";

    /// <summary>
    /// Slots without an attachment start empty, which lets a test see them being filled. The slot
    /// X/s1 holds four pieces, X/s1 to X/s4, so its progress shows as a change of piece within one
    /// slot. The same skeleton also stands in the scene as the son and the girl, so it carries the
    /// animations that their levels play.
    /// </summary>
    private static readonly string DadSkeleton = $$"""
        { "bones": [ { "name": "root" } ],
          "slots": [ { "name": "bo_hoc_moi1", "bone": "root", "attachment": "bo_hoc_moi1" }, { "name": "bo_hoc_moi2", "bone": "root" },
                     { "name": "X/s1", "bone": "root", "attachment": "X/s1" }, { "name": "bo_hoc_lmay1", "bone": "root", "attachment": "bo_hoc_lmay1" },
                     { "name": "bo_hoc_lmay2", "bone": "root" }, { "name": "gach", "bone": "root" }, { "name": "bo_hoc_mo_hoi", "bone": "root" } ],
          "skins": [ { "name": "default", "attachments": {
            "bo_hoc_moi1": { "bo_hoc_moi1": {{Part}} }, "bo_hoc_moi2": { "bo_hoc_moi2": {{Part}} },
            "X/s1": { "X/s1": {{Part}}, "X/s2": {{Part}}, "X/s3": {{Part}}, "X/s4": {{Part}} },
            "bo_hoc_lmay1": { "bo_hoc_lmay1": {{Part}} }, "bo_hoc_lmay2": { "bo_hoc_lmay2": {{Part}} },
            "gach": { "gach": {{Part}} }, "bo_hoc_mo_hoi": { "bo_hoc_mo_hoi": {{Part}} } } } ],
          "animations": { "idle": { "duration": 1 }, "begin2": { "duration": 1 }, "end": { "duration": 1 }, "end2": { "duration": 1 }, "end_win": { "duration": 1 } } }
        """;

    /// <summary>
    /// The idle loop runs from the start, so a later check for another animation cannot pass by
    /// accident.
    /// </summary>
    private static string Skeleton(string name, bool active = true) =>
        $$"""{ "name": "{{name}}", "active": {{(active ? "true" : "false")}}, "components": [ { "type": "SkeletonAnimation", "fields": { "_skeletonData": { "skeleton": "dad" }, "_animationName": "idle", "_loop": true } } ] }""";

    private static void Complete(BaseLevel level, int id) => level.BaseItemTargetInfos![id].BaseItemTarget!.CallbackEnd!.Invoke();

    private static GameObject Child(BaseLevel level, string path) => level.Transform.Find(path)!.GameObject;

    // ---- Level_78 ----

    private Level_78 Studying(string frames = "", int records = 2) => Build<Level_78>(records,
        $$"""
        "Screen1": { "ref": "S1" }, "Screen2": { "ref": "S2" }, "Manager": { "ref": "Boss" }, "Son1": { "ref": "Son1" }, "Son2": { "ref": "Son2" },
        "Son3": { "ref": "Son3" }, "Dad1Anim": { "ref": "Dad1" }, "Son3Anim": { "ref": "Son3" }, "Dad2Anim": { "ref": "Dad2" }, "KhungThoais": [{{frames}}]
        """,
        """
        { "name": "S1", "children": [ { "name": "Frame1", "active": false }, { "name": "Frame2", "active": false } ] },
        { "name": "S2", "active": false, "transform": { "position": [14.5, 0, 0] } },
        { "name": "Boss", "active": false }, { "name": "Son1" }, { "name": "Son2" },
        """ + Skeleton("Son3", active: false) + ", " + Skeleton("Dad1") + ", " + Skeleton("Dad2"));

    [Fact]
    public void Level78_ASecondFirstScreenActionAgain_SlidesToTheSameEnds_AndTheLastTargetSlidesBackAndWins()
    {
        var level = Studying();
        PlayLevel(level);
        var (s1, s2) = (level.Screen1!, level.Screen2!);

        // The second action comes at 2.5 s, before Screen2 has moved. At 4.7 s the slide holds the
        // input lock, and at 5.7 s it is over. The third action starts from the finished position:
        // the end points are fixed, so Screen1 stays at -14.5, where a slide by distance would
        // take it on to -29.
        level.OnActionScreen1();
        RunFor(2.5f);
        Assert.Equal(14.5f, s2.Position.X);
        level.OnActionScreen1();
        RunFor(2.2f);
        Assert.True(Play.IsPopupShowing, "input is locked while the picture slides");
        RunFor(1f);
        Assert.Equal((-14.5f, 0f, false, true), (s1.Position.X, s2.Position.X, s1.GameObject.ActiveSelf, s2.GameObject.ActiveSelf));
        Assert.False(Play.IsPopupShowing);

        level.OnActionScreen1();
        RunFor(3.2f);
        Assert.Equal((-14.5f, 0f), (s1.Position.X, s2.Position.X));
        Assert.False(Play.IsPopupShowing);

        // Completing both records starts the way back. The game still runs at 1.4 s, and by 2.6 s
        // the screens have returned to where they began and the game is over.
        Complete(level, 0);
        Complete(level, 1);
        RunFor(1.4f);
        Assert.True(Play.isPlayingGame);
        RunFor(1.2f);
        Assert.Equal((0f, 14.5f), (s1.Position.X, s2.Position.X));
        Assert.False(Play.isPlayingGame);
        Assert.True(level.Son3!.ActiveSelf && !level.Son1!.ActiveSelf && !level.Son2!.ActiveSelf);
        Assert.True(level.Dad1Anim!.AnimationState.GetCurrent(0) is { Loop: true, Animation.Name: "end" });
        Assert.True(level.Son3Anim!.AnimationState.GetCurrent(0) is { Loop: true, Animation.Name: "end2" });
    }

    [Fact]
    public void Level78_TheFathersProgress_FillsHisSlotsStageByStage_AndPastTheFourthChangesNothing()
    {
        var level = Studying();
        PlayLevel(level);
        var dad = level.Dad2Anim!;
        string[] slots = ["bo_hoc_moi1", "bo_hoc_moi2", "X/s1", "bo_hoc_lmay1", "bo_hoc_lmay2", "gach", "bo_hoc_mo_hoi"];
        // Writes the slots in the order of the array, with a dash for an empty one, so a whole
        // stage compares as one string.
        string Shown() => string.Join(" ", slots.Select(slot => dad.GetAttachmentName(slot) ?? "-"));

        // Stage one empties bo_hoc_moi1 and fills bo_hoc_moi2, stage two swaps the lmay pair the
        // same way, and stage four adds gach and bo_hoc_mo_hoi. The piece in X/s1 follows the
        // stage number throughout.
        level.DadCount();
        Assert.Equal("- bo_hoc_moi2 X/s1 bo_hoc_lmay1 - - -", Shown());
        Assert.True(dad.AnimationState.GetCurrent(0) is { Loop: true, Animation.Name: "begin2" });
        level.DadCount();
        Assert.Equal("- bo_hoc_moi2 X/s2 - bo_hoc_lmay2 - -", Shown());
        level.DadCount();
        Assert.Equal("X/s3", dad.GetAttachmentName("X/s1"));
        level.DadCount();
        var fourth = Shown();
        Assert.Equal("- bo_hoc_moi2 X/s4 - bo_hoc_lmay2 gach bo_hoc_mo_hoi", fourth);

        // Calls five and six leave the picture alone, yet the counter still rises to 6, so it is
        // not capped at the last stage.
        level.DadCount();
        level.DadCount();
        Assert.Equal(fourth, Shown());
        Assert.Equal(6, level.CountActionBo);
    }

    /// <summary>
    /// Two frames at two seconds each make the 4; the test uses that number just to tell a locked
    /// opening from an unlocked one. The checks at 0.15 s, 2.25 s and 4.35 s see the first frame,
    /// the second frame, then neither with input free again.
    /// </summary>
    [Theory]
    [InlineData("", 0f)]
    [InlineData("""{ "ref": "S1/Frame1" }, { "ref": "S1/Frame2" }""", 4f)]
    public void Level78_TheOpeningFrames_LockInputTwoSecondsEach_AndNoneUnlocksAtOnce(string frames, float lockedFor)
    {
        var level = Studying(frames);
        PlayLevel(level);
        RunFor(0.15f);
        Assert.Equal(lockedFor > 0, Play.IsPopupShowing);
        if (lockedFor == 0) return;
        var (first, second) = (Child(level, "S1/Frame1"), Child(level, "S1/Frame2"));
        Assert.True(first.ActiveSelf && !second.ActiveSelf);
        RunFor(2.1f);
        Assert.True(!first.ActiveSelf && second.ActiveSelf && Play.IsPopupShowing);
        RunFor(2.1f);
        Assert.False(second.ActiveSelf || Play.IsPopupShowing);
    }

    [Fact]
    public void Level78_TheManager_ShowsAtTheThirdSonAction_AndStaysShown()
    {
        var level = Studying();
        PlayLevel(level);
        level.OnActionSon();
        level.OnActionSon();
        Assert.False(level.Manager!.ActiveSelf);
        level.OnActionSon();
        Assert.True(level.Manager.ActiveSelf);
        // Two more actions guard against a toggle or a check for exactly three that would hide the
        // manager again.
        level.OnActionSon();
        level.OnActionSon();
        Assert.True(level.Manager.ActiveSelf);
    }

    // ---- FirstDialog ----

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    public void FirstDialog_ShowsItsBubblesAtTheirTimes_FromAnyStart_WithoutLockingInputOrHoldingTheClock(bool first, bool second, bool third)
    {
        PlayLevel(NewLevel());
        var bubbles = new[] { first, second, third }.Select((shown, i) =>
        {
            var bubble = H.Spawn("Bubble" + i);
            bubble.SetActive(shown);
            return bubble;
        }).ToArray();
        // The holder is inactive while the component is added and its bubbles are assigned, so the
        // opening's clock starts at the SetActive(true) below, with the fields already set.
        var holder = H.Spawn("Opening");
        holder.SetActive(false);
        var dialog = holder.AddComponent<FirstDialog>();
        (dialog.speechGroup, dialog.speechGroup2, dialog.speechGroup3) = (bubbles[0], bubbles[1], bubbles[2]);
        string Visible() => string.Concat(bubbles.Select(b => b.ActiveSelf ? "1" : "0"));
        Play.isCountDown = true;

        holder.SetActive(true);
        // Bubbles two and three keep their starting state until their own moment comes. Starting
        // from hidden, shown, hidden, the record reads 110, 110, 001, 001, 000, 000.
        var seen = new List<string>();
        foreach (var at in new[] { 0.5f, 1f, 4f, 1f, 3f, 1f })
        {
            RunFor(at);
            seen.Add(Visible());
        }

        // 0.5 s, 1.5 s, 5.5 s, 6.5 s, 9.5 s, 10.5 s after the start.
        Assert.Equal(["1" + (second ? "1" : "0") + (third ? "1" : "0"), "11" + (third ? "1" : "0"), "001", "001", "000", "000"], seen);
        Assert.False(Play.IsPopupShowing);
        Assert.True(Play.isCountDown, "the countdown runs on under the opening");
    }

    // ---- Level_9 ----

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Level9_TheNthCompletionWins_AndTheHudCountsToN(int n)
    {
        var level = Build<Level_9>(n);
        PlayLevel(level);
        Assert.Equal(n, Hud.TargetStepLevelMax);

        // With n = 1 this loop does nothing, and the checks after it confirm that the level is
        // neither won nor counted before its single completion.
        for (int id = 0; id < n - 1; id++) Complete(level, id);
        Assert.True(Play.isPlayingGame);
        Assert.Equal(n - 1, Hud.StepLevelValue);

        Complete(level, n - 1);
        Assert.False(Play.isPlayingGame);
        Assert.Equal(n, Hud.StepLevelValue);
    }

    [Fact]
    public void Level9_ATargetOutsideTheRecords_OrOneThatCompletesTwice_BreaksItsRules()
    {
        // Two separate faults are planted: a target that no record points to, and a recorded
        // target whose collider stays on after use. The context accepts every text key, so missing
        // texts cannot add to the list.
        var level = Build<Level_9>(2, children: """{ "name": "Stray", "components": [ { "type": "ItemTargetTypeTap" } ] }""");
        level.BaseItemTargetInfos![1].BaseItemTarget!.IsNotDisableBox2D = true;
        var context = new ContentRuleContext(_ => true);

        var faults = level.ContentRules().Select(r => (r.Name, Broken: r.Fault(context) != null)).Where(r => r.Broken).Select(r => r.Name);

        Assert.Equal(["item targets", "BaseItemTargetInfos[1]"], faults);
    }

    // ---- Level_89 ----

    private Level_89 Girls(int records) => Build<Level_89>(records,
        """ "Girl": { "ref": "Girl" }, "FirstDialog": { "ref": "Hello" }, "Speech_1": { "ref": "Hello2" }, "LoseController": [ { "ref": "L1" }, { "ref": "L2" }, { "ref": "L3" } ] """,
        Skeleton("Girl") + """
        , { "name": "Hello" }, { "name": "Hello2" }, { "name": "L1", "active": false }, { "name": "L2", "active": false }, { "name": "L3", "active": false },
          { "name": "Cat" }, { "name": "Door" }, { "name": "Cage" }
        """);

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Level89_NRecords_NMinusOneSuccessesWin_AndALossDuringTheWinningLoopDoesNothing(int n)
    {
        var level = Girls(n);
        PlayLevel(level);
        Assert.Equal(n - 1, Hud.TargetStepLevelMax);
        RunFor(3.1f);
        Assert.False(Child(level, "Hello").ActiveSelf || Child(level, "Hello2").ActiveSelf);

        // One success short of the goal: with 4 records the goal is 3, and this loop gives 2. With
        // 2 records it gives none, and the single call below wins.
        for (int i = 0; i < n - 2; i++) level.Giam();
        RunFor(3f);
        Assert.True(Play.isPlayingGame);

        level.Giam();
        Assert.True(level.Girl!.AnimationState.GetCurrent(0) is { Loop: true, Animation.Name: Level_89.WinAnimation });
        // The loss arrives while the win is decided but the game is still running. The later
        // checks make sure that the win popup came and that no lose popup was left behind.
        level.Lose();
        Assert.True(Play.isPlayingGame, "the loss is ignored while the girl's win plays");
        RunFor(2.6f);
        Assert.False(Play.isPlayingGame);
        RunFor(2f);
        Assert.NotNull(WinPopup.Instance);
        Assert.Null(LoseGamePopup.Instance);
    }

    [Fact]
    public void Level89_TheLosingScenes_FollowOneAnother_AndOnceAllAreShownOnlyTheObjectLeftIsHidden()
    {
        var level = Girls(3);
        PlayLevel(level);
        var (cat, l1, l2, l3, door) = (Child(level, "Cat"), Child(level, "L1"), Child(level, "L2"), Child(level, "L3"), Child(level, "Door"));
        // The digits stand for cat, L1, L2, L3 and door in that order, 1 meaning shown.
        string Shown() => string.Concat(new[] { cat, l1, l2, l3, door }.Select(o => o.ActiveSelf ? "1" : "0"));

        // Each call hides the object it is given and shows the next losing scene. Once L3 has been
        // shown there is none left, so the last two calls just hide their argument, and ending the
        // game is left to Lose.
        level.LosesController(cat);
        Assert.Equal("01001", Shown());
        level.LosesController(l1);
        Assert.Equal("00101", Shown());
        level.LosesController(l2);
        Assert.Equal("00011", Shown());
        level.LosesController(l3);
        Assert.Equal("00001", Shown());
        level.LosesController(door);
        Assert.Equal("00000", Shown());

        level.Lose();
        Assert.False(Play.isPlayingGame);
    }

    [Fact]
    public void Level89_TheCageTurnsOnceRoundWhileItShrinks_AndTwoQuickDoorMovesAddUp()
    {
        var level = Girls(2);
        PlayLevel(level);
        var (cage, door) = (Child(level, "Cage").Transform, Child(level, "Door").Transform);

        level.BirdCageOut(cage.GameObject);
        // Each move is worth 2 units, so the pair must end at 4. The second begins 0.1 s into the
        // first; if it aimed at a point worked out from the door's position at that moment, the
        // total would fall short.
        level.DoorMove(door.GameObject);
        RunFor(0.1f);
        level.DoorMove(door.GameObject);
        RunFor(0.9f);
        // At 1 s the cage is halfway round and partly shrunk, which a turn by the shortest way to
        // 360 degrees would not show, as that is no turn at all. By 2.1 s its scale is zero.
        Assert.Equal(180f, EulerMath.Wrap(cage.EulerAngles.Z), 0);
        Assert.InRange(cage.LocalScale.X, 0.05f, 0.95f);
        Assert.Equal(4f, door.Position.X, 3);
        RunFor(1.1f);
        Assert.Equal(0f, cage.LocalScale.X, 3);

        // The door is reused as the book, so the move starts at 4 and the expected 3.5 means half
        // a unit to the left.
        level.BookMove(door.GameObject);
        RunFor(0.4f);
        Assert.Equal(3.5f, door.Position.X, 3);
    }

    // ---- Level_99 ----

    private Level_99 Student() => Build<Level_99>(1,
        """ "student": { "ref": "Room/Student" }, "targetPos": { "ref": "Out" }, "step": [-2, 0.5] """,
        """
        { "name": "Room", "transform": { "position": [1, 0, 0] }, "children": [ { "name": "Student", "transform": { "position": [1, 2, 3] } } ] },
        { "name": "Out", "transform": { "position": [-4, 1, 0] } }, { "name": "Runner" }
        """);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Level99_GoOut_SendsTheRunnerWhenThereIsOne_AndStepsTheStudentEitherWay(bool withRunner)
    {
        var level = Student();
        PlayLevel(level);
        var runner = Child(level, "Runner").Transform;

        level.Go_out(withRunner ? runner : null!);
        // At 0.4 s the student has not moved yet. By 1.1 s the step (-2, 0.5) has been added to
        // the local position (1, 2, 3), giving (-1, 2.5, 3) with z kept, whether or not a runner
        // was passed.
        RunFor(0.4f);
        Assert.Equal(new Vector3(1, 2, 3), level.student!.LocalPosition);
        RunFor(0.7f);

        Assert.Equal(new Vector3(-1, 2.5f, 3), level.student.LocalPosition);
        Assert.Equal(withRunner ? new Vector3(-4, 1, 0) : Vector3.Zero, runner.Position);
    }

    /// <summary>
    /// A 9 carries over into two digits, and a 0 counts on to 1 like any other digit.
    /// </summary>
    [Theory]
    [InlineData("s_dialog_99_3", "s_dialog_99_4")]
    [InlineData("s_dialog_99_9", "s_dialog_99_10")]
    [InlineData("s_dialog_99_0", "s_dialog_99_1")]
    public void Level99_TheNextKey_CountsItsLastDigitOn(string key, string next) => Assert.Equal(next, Level_99.NextKey(key));

    [Fact]
    public void Level99_EveryKeyItsScenePasses_MustEndInADigit_AndHaveItsNextLineInEnglish()
    {
        var level = Build<Level_99>(0, children: """
            { "name": "Window", "components": [ { "type": "OnMouseEnterHandler", "fields": { "OnMouseUpEvent": [
              { "target": "", "type": "Level_99", "op": "Show_Double_Dialog", "string": "s_line_1" },
              { "target": "", "type": "Level_99", "op": "Show_Double_Dialog", "string": "s_line" } ] } } ] }
            """);
        // Both keys that the scene passes exist in English, so what fails is what follows from
        // them: s_line_1 leads to s_line_2, which is missing, and s_line has no digit to count on.
        var english = new ContentRuleContext(key => key is "s_line_1" or "s_line");

        // A rule that holds returns null and is dropped here, so the array keeps just the
        // messages, in rule order. The count of three is exact, although the text of the third is
        // not looked at.
        var faults = level.ContentRules().Select(r => r.Fault(english)).OfType<string>().ToArray();

        Assert.Equal(3, faults.Length);
        Assert.Contains("'s_line_2' is not in the English table", faults[0]);
        Assert.Contains("'s_line' does not end in a digit", faults[1]);
    }
}
