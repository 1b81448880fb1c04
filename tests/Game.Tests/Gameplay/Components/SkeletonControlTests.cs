/*
 * Drives the slot, skin and animation components of level scenes against a generated skeleton and
 * checks what the skeleton then shows. The helpers build a kid, a controller and the data holders,
 * and Track and Slots turn the skeleton's state into short strings that the tests compare. xUnit
 * creates a new instance for each test, so the harness and scene are fresh, while the skeleton
 * data comes from a class fixture that the tests share. A test that changes that data therefore
 * has to put it back. Refused input is checked twice, by the unchanged state and by the line in
 * the harness log.
 */
using Borvex;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Game.Tests.Content;

namespace Game.Tests.Gameplay.Components;

/// <summary>The skeleton controls of level scenes, driving the generated kid (slots "hat" and "glasses" start empty).</summary>
public sealed class SkeletonControlTests : IDisposable, IClassFixture<GeneratedKid>
{
    private readonly GameHarness _h = new();
    /// <summary>
    /// Comes from the shared fixture, so a change made through one kid can outlive the test that
    /// made it.
    /// </summary>
    private readonly SkeletonData _kid;

    public SkeletonControlTests(GeneratedKid kid)
    {
        _h.LoadScene("Main");
        _kid = kid.Data;
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The active state is set before the component is added, so an inactive kid lets a test fill
    /// in further components before the first enable happens.
    /// </summary>
    private SkeletonAnimation Kid(string name = "kid", bool active = true)
    {
        var go = _h.Spawn(name);
        go.SetActive(active);
        var skeleton = go.AddComponent<SkeletonAnimation>();
        skeleton.SkeletonData = _kid;
        return skeleton;
    }

    /// <summary>Track 0 as "current, queued…" with "~" for a loop.</summary>
    private static string Track(SkeletonRenderer s)
    {
        var names = new List<string>();
        // Follows Next from the current entry to the end of the queue. An empty track has no
        // current entry and gives "", while a jump played once with a looping idle behind it gives
        // "jump, idle~".
        for (var e = s.AnimationState.GetCurrent(0); e != null; e = e.Next) names.Add(e.Animation.Name + (e.Loop ? "~" : ""));
        return string.Join(", ", names);
    }

    /// <summary>
    /// A slot without an attachment reads as "-", so an untouched kid gives "hat:- glasses:-" for
    /// its two empty slots.
    /// </summary>
    private static string Slots(SkeletonRenderer s, params string[] slots) =>
        string.Join(" ", slots.Select(slot => $"{slot}:{s.GetAttachmentName(slot) ?? "-"}"));

    private SpineController Controller(SkeletonAnimation kid)
    {
        var controller = kid.GameObject.AddComponent<SpineController>();
        controller.SkeletonAnimation = kid;
        return controller;
    }

    /// <summary>
    /// Called without arguments it makes a holder with an empty array, which is the input for the
    /// empty-list cases.
    /// </summary>
    private SpineAnimationName Names(params string[] names)
    {
        var holder = _h.Spawn("names").AddComponent<SpineAnimationName>();
        holder.AnimationNames = names;
        return holder;
    }

    /// <summary>
    /// Operations are separated by "; " and run in order on one controller. The last two rows hold
    /// the rule for refused input: an unknown name or an empty list leaves the looping wave playing
    /// instead of clearing the track.
    /// </summary>
    public static TheoryData<string, string> ControllerCases => new()
    {
        // operations in order → track 0
        { "set-loop wave", "wave~" },
        { "set-once wave", "wave" },
        { "set-once jump; add-loop idle", "jump, idle~" },
        { "set-once jump; add-once wave; add-loop dance", "jump, wave, dance~" },
        { "names-set-loop cheer", "cheer~" },
        { "names-set-once cheer; names-add-loop talk", "cheer, talk~" },
        { "set-loop wave; names-add-once nod", "wave~, nod" },
        { "set-loop wave; set-once nope", "wave~" },
        { "set-loop wave; names-set-once", "wave~" },
    };

    [Theory]
    [MemberData(nameof(ControllerCases))]
    public void TheController_PlaysAndQueuesOnTrackZero(string operations, string track)
    {
        var kid = Kid();
        var controller = Controller(kid);
        foreach (var op in operations.Split("; "))
        {
            var parts = op.Split(' ');
            // A missing name becomes "", which in these rows happens only for the bare
            // names-set-once.
            string name = parts.Length > 1 ? parts[1] : "";
            // A new operation word needs its own case here, because a word without one is skipped
            // and only the track text can show it.
            switch (parts[0])
            {
                case "set-loop": controller._SetAnimationLoop(name); break;
                case "set-once": controller._SetAnimationNotLoop(name); break;
                case "add-loop": controller._AddAnimationLoop(name); break;
                case "add-once": controller._AddAnimationNotLoop(name); break;
                case "names-set-loop": controller._9SetAnimationLoop(Names(name)); break;
                // Names("") would hold one empty name, which is a different input from no names,
                // so the missing name is told apart by the number of parts.
                case "names-set-once": controller._10SetAnimationNotLoop(parts.Length > 1 ? Names(name) : Names()); break;
                case "names-add-loop": controller._11AddAnimationLoop(Names(name)); break;
                case "names-add-once": controller._12AddAnimationNotLoop(Names(name)); break;
            }
        }
        Assert.Equal(track, Track(kid));
    }

    [Fact]
    public void AnEmptyNameList_LogsAnError_AndPlaysNothing()
    {
        var kid = Kid();
        Controller(kid)._10SetAnimationNotLoop(Names());
        Assert.Equal("", Track(kid));
        // The quoted 'names' is the object name given by the Names helper, so the two must stay in
        // step.
        Assert.Contains(_h.LogLines(LogLevel.Error), l => l.Contains("SpineAnimationName 'names' has no animation name"));
    }

    [Fact]
    public void TheController_HidesAndShowsSlots_ByNameOrByList_AndChangesTheSkin()
    {
        var kid = Kid();
        var controller = Controller(kid);
        var both = _h.Spawn("extras").AddComponent<SpineAttacment>();
        both.selectedAttachmentNames = ["hat", "glasses"];

        // The string overload takes one word for both slot and attachment, so "hat" puts the
        // attachment hat into the slot hat. The holder overload does the same for each name in its
        // list.
        controller._SetAttactmentToSlot("hat");
        Assert.Equal("hat:hat glasses:- face:face", Slots(kid, "hat", "glasses", "face"));
        controller._SetAttactmentToSlot(both);
        Assert.Equal("hat:hat glasses:glasses face:face", Slots(kid, "hat", "glasses", "face"));
        controller._SetSlotNull("face");
        Assert.Equal("hat:hat glasses:glasses face:-", Slots(kid, "hat", "glasses", "face"));
        controller._SetSlotNull(both);
        Assert.Equal("hat:- glasses:- face:-", Slots(kid, "hat", "glasses", "face"));

        controller._ChangeSkin("girl");
        Assert.Equal("girl", kid.Skeleton.Skin?.Name);
        // An unknown skin is refused with a warning, and the girl skin set just before stays on.
        controller._ChangeSkin("astronaut");
        Assert.Equal("girl", kid.Skeleton.Skin?.Name);
        Assert.Contains(_h.LogLines(LogLevel.Warning), l => l.Contains("no skin 'astronaut'"));
    }

    [Fact]
    public void TheDurationChange_TakesTheFirstStoredNameAndWholeSeconds_AndAStoreWithoutThemOnlyWarns()
    {
        var kid = Kid();
        var controller = Controller(kid);
        // Kept for the finally block, which restores the duration even when an assertion fails.
        float before = kid.GetAnimationDuration("wave");
        try
        {
            var store = _h.Spawn("store").AddComponent<DataStorageComponent>();
            // The store mixes two names with two numbers. Wave must end up at 3 seconds, so the
            // first number counts and the later 9 does not replace it.
            store.AddData("wave");
            store.AddData(3);
            store.AddData("nod");
            store.AddData(9);
            controller._8ChangeDurationAnim(store);
            Assert.Equal(3f, kid.GetAnimationDuration("wave"));

            // A name without a number changes nothing: wave keeps the 3 seconds from the call
            // before, and the warning names both the store and the missing value.
            var namesOnly = _h.Spawn("namesOnly").AddComponent<DataStorageComponent>();
            namesOnly.AddData("wave");
            controller._8ChangeDurationAnim(namesOnly);
            Assert.Equal(3f, kid.GetAnimationDuration("wave"));
            Assert.Contains(_h.LogLines(LogLevel.Warning), l => l.Contains("'namesOnly'") && l.Contains("first Int"));
        }
        finally
        {
            kid.SetAnimationDuration("wave", before);
        }
    }

    /// <summary>
    /// Parts left out become empty arrays, so a test states just the part it is about and the
    /// controller gets no null array from here.
    /// </summary>
    private SpineInfo Info(SlotAttacmentAnimInfo[]? slots = null, AnimationInfo[]? animations = null, string[]? names = null)
    {
        var info = _h.Spawn("info").AddComponent<SpineInfo>();
        info.SlotAttacmentAnimInfos = slots ?? [];
        info.AnimationInfos = animations ?? [];
        info.SlotNames = names ?? [];
        return info;
    }

    private static SlotAttacmentAnimInfo Slot(string slot, string attachment) => new() { SlotName = slot, AttacmentName = attachment };

    private static AnimationInfo Anim(string name, AnimFuncType type, bool loop) => new() { AnimationName = name, __AnimFuncType = type, IsLoop = loop };

    [Fact]
    public void AnEmptyAttachmentName_HidesTheSlotInTheWholeSet_ButIsPassedOnAsItIsByTheSlotSet()
    {
        var kid = Kid();
        var controller = kid.GameObject.AddComponent<SpineController2>();
        controller.SkeletonAnimation = kid;
        var info = Info(slots: [Slot("hat", "hat"), Slot("face", ""), Slot("glasses", "glasses")]);

        // Here the empty name for the face goes to the skeleton as an attachment name. The
        // skeleton finds none, warns and leaves the face on, and the glasses after it in the list
        // are still set.
        controller._1SetAttachmentToSlot(info);
        Assert.Equal("hat:hat face:face glasses:glasses", Slots(kid, "hat", "face", "glasses"));
        Assert.Contains(_h.LogLines(LogLevel.Warning), l => l.Contains("no attachment '' for slot 'face'"));

        // The same info now clears the face, because the whole set reads an empty attachment name
        // as "hide this slot". The face has to be showing up to this call for the difference to be
        // visible.
        controller._3SetSpineAll(info);
        Assert.Equal("hat:hat face:- glasses:glasses", Slots(kid, "hat", "face", "glasses"));
    }

    [Fact]
    public void AnAnimationList_OfASetOnceThenAnAddLoop_PlaysTheFirstOnceThenLoopsTheSecond()
    {
        var kid = Kid();
        var controller = kid.GameObject.AddComponent<SpineController2>();
        controller.SkeletonAnimation = kid;
        controller._2SetAnimation(Info(animations: [Anim("jump", AnimFuncType.Set, false), Anim("idle", AnimFuncType.Add, true)]));
        Assert.Equal("jump, idle~", Track(kid));

        // A tenth of a second past the end of jump is enough for the queued idle to become the
        // current entry.
        _h.RunFor(kid.GetAnimationDuration("jump") + 0.1f);
        Assert.Equal("idle~", Track(kid));
        // Two full lengths of idle show that it repeats, since an entry played once would have
        // reached its end by then.
        _h.RunFor(kid.GetAnimationDuration("idle") * 2);
        Assert.Equal("idle~", Track(kid));
    }

    [Fact]
    public void TheWholeSet_AppliesSlotsThenAnimations_AndTheSlotListHides()
    {
        var kid = Kid();
        var controller = kid.GameObject.AddComponent<SpineController2>();
        controller.SkeletonAnimation = kid;
        controller._3SetSpineAll(Info(slots: [Slot("glasses", "glasses")], animations: [Anim("cheer", AnimFuncType.Set, true)]));
        Assert.Equal(("glasses:glasses", "cheer~"), (Slots(kid, "glasses"), Track(kid)));

        // This call reads SlotNames and not the slot and attachment pairs. Hair is in the list
        // although nothing here attached it, so it shows that a slot filled by the skeleton itself
        // is cleared too.
        controller._0SetSlotNull(Info(names: ["glasses", "hair"]));
        Assert.Equal("glasses:- hair:-", Slots(kid, "glasses", "hair"));
        controller._1SetAttachmentToSlot("hair");
        controller._0SetSlotNull("face");
        Assert.Equal("hair:hair face:-", Slots(kid, "hair", "face"));
    }

    [Fact]
    public void TheSlotReset_RunsAtEveryEnableAndAtStart_OnBothSkeletons()
    {
        // Both objects start inactive so that the reset has its skeletons and lists before its
        // first enable. The badge is not switched on later, so its slots must change while it is
        // inactive.
        var kid = Kid(active: false);
        var badge = _h.Spawn("badge");
        badge.SetActive(false);
        var graphic = badge.AddComponent<SkeletonGraphic>();
        graphic.SkeletonData = _kid;
        var reset = kid.GameObject.AddComponent<SpineSetSlotDefault2>();
        reset.SkeletonAnimation = kid;
        reset.SkeletonGraphic = graphic;
        reset.SetNullNameSpineSlot = ["face"];
        // The pair with the empty attachment name clears its slot, which is why the hair reads "-"
        // below.
        reset.SetAttactmentNameSpine = [new SlotAttacmentAnim { SlotName = "hat", AttacmentName = "hat" }, new SlotAttacmentAnim { SlotName = "hair", AttacmentName = "" }];

        kid.GameObject.SetActive(true);
        _h.Step();
        Assert.Equal("face:- hat:hat hair:-", Slots(kid, "face", "hat", "hair"));
        Assert.Equal("face:- hat:hat hair:-", Slots(graphic, "face", "hat", "hair"));

        // There is no frame step between switching on and checking, so the reset has to run within
        // the enable itself. The second round shows that it is not limited to one repeat.
        for (int round = 0; round < 2; round++)
        {
            kid.SetAttachment("face", "smile");
            kid.ClearSlot("hat");
            kid.GameObject.SetActive(false);
            kid.GameObject.SetActive(true);
            Assert.Equal("face:- hat:hat hair:-", Slots(kid, "face", "hat", "hair"));
        }
    }

    [Fact]
    public void TheStartOnlySlotFix_RunsOnce_AndWithoutSkeletonsDoesNothing()
    {
        var kid = Kid();
        var fix = kid.GameObject.AddComponent<SpineSetSlotDefault>();
        fix.SkeletonAnimation = kid;
        fix.SpineSlotNameSetNull = ["face"];
        fix.SpineSlotNameSetAttactment = ["glasses"];
        // This component has no skeleton of either kind and runs in the same frame; the check for
        // an empty error log at the end covers it.
        _h.Spawn("empty").AddComponent<SpineSetSlotDefault>().SpineSlotNameSetNull = ["face"];
        _h.Step();
        Assert.Equal("face:- glasses:glasses", Slots(kid, "face", "glasses"));

        // The face is changed by hand after the fix has run. If enabling ran the fix again, the
        // face would read "-" instead of "smile".
        kid.SetAttachment("face", "smile");
        kid.GameObject.SetActive(false);
        kid.GameObject.SetActive(true);
        _h.Step();
        Assert.Equal("face:smile glasses:glasses", Slots(kid, "face", "glasses"));
        Assert.Empty(_h.LogLines(LogLevel.Error));
    }

    [Fact]
    public void AControllerWithoutASkeleton_WarnsAndDoesNothing()
    {
        // Neither controller has a skeleton assigned or one on its object. Both calls must return
        // with a warning that gives the component type and the object name.
        var controller = _h.Spawn("alone").AddComponent<SpineController>();
        controller._SetAnimationLoop("wave");
        _h.Spawn("alone2").AddComponent<SpineController2>()._3SetSpineAll(Info());
        Assert.Contains(_h.LogLines(LogLevel.Warning), l => l.Contains("SpineController 'alone' has no skeleton"));
        Assert.Contains(_h.LogLines(LogLevel.Warning), l => l.Contains("SpineController2 'alone2' has no skeleton"));
    }
}
