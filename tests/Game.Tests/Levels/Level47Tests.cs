/*
 * Plays Level_47 through its three scenes by firing target callbacks and running game time between
 * them. The constructor loads and starts the level, and ToSceneTwo moves past the intro for the
 * tests that need the second scene. Progress is read from currentActive, which goes up for dress
 * pieces and furniture but not for the console or the mouse, and the ending starts when it reaches
 * ten. Whether the mouse is already in the room changes what furniture and jobs do, so the order
 * of completions is the main thing the tests vary.
 */
using System.Numerics;
using Borvex;
using Engine;
using Engine.Animation;
using Game.Tests.Gameplay;
using Game.Tests.Services;

namespace Game.Tests.Levels;

/// <summary>The console-in-the-bin level from its shipped bundle: the intro, the dress-up, the jobs and the mouse, the furniture rule, the ending.</summary>
public class Level47Tests : PlayFixture
{
    private readonly Level_47 _level;

    /// <summary>
    /// Runs before each test case, theory rows included, so _level is always freshly loaded and
    /// already playing when a test body starts.
    /// </summary>
    public Level47Tests()
    {
        UseProfile.CanShowRate = false;
        _level = (Level_47)LevelFromBundle("Level_47");
        PlayLevel(_level);
    }

    /// <summary>
    /// Fires the end callback directly, with no tap or drag. The girlfriend's target takes three
    /// such calls, one for each thing she puts on.
    /// </summary>
    private void Complete(int id) => _level.BaseItemTargetInfos![id].BaseItemTarget!.CallbackEnd!.Invoke();

    private BaseItemTarget Target(int id) => _level.BaseItemTargetInfos![id].BaseItemTarget!;

    /// <summary>
    /// Counts level-end events in the analytics files that were sent, so a second ending would show
    /// up as 2.
    /// </summary>
    private int LevelEnds => SentFiles.Events(H.Engine).Count(e => e.Name == NuvikSDK.Analytics.LevelEnd);

    /// <summary>
    /// Gives the world position of the picture's own origin: the zero point goes through the
    /// attachment's matrix, then the bone's, then the skeleton object's transform. The slot must
    /// hold an attachment, or this throws.
    /// </summary>
    private static Vector2 AttachmentPivot(SkeletonAnimation skeleton, string slotName)
    {
        skeleton.GetBoneWorldPosition("root");
        var slot = skeleton.FindSlot(slotName)!;
        var local = Vector2.Transform(Vector2.Zero, slot.Attachment!.LocalMatrix * slot.Bone.WorldMatrix);
        var world = skeleton.Transform.TransformPoint(new Vector3(local, 0));
        return new Vector2(world.X, world.Y);
    }

    /// <summary>
    /// Finishing the console strikes its hint but leaves currentActive at 0, so counts in the
    /// second scene start from nothing. The 1.8 s cover the change of scene.
    /// </summary>
    private void ToSceneTwo()
    {
        Complete(Level_47.ConsoleId);
        RunFor(1.8f);
    }

    [Fact]
    public void TheConsoleAndTheBag_LieExactlyOverTheirPicturesInTheSkeletons_AndShowNothingTwiceBeforeTheDrag()
    {
        var console = (ItemTargetDrag)Target(Level_47.ConsoleId);
        // The picture drawn by the skeleton and the drag target are separate objects, so they have
        // to coincide or the console would jump when picked up.
        var at = AttachmentPivot(_level.girlScene1Animation!, _level.ps5Attachment);
        Assert.True(Vector2.Distance(at, new Vector2(console.Transform.Position.X, console.Transform.Position.Y)) < 0.02f,
            $"the console target is at {console.Transform.Position}, its picture in her hand at {at}");
        Assert.False(console.SpriteRenderer!.Enabled);

        var mouse = _level.mouseAnimation!;
        // Hangs the bag in the slot and starts the second idle before measuring, because the bag's
        // position depends on both the attachment and the mouse's pose.
        mouse.SetAttachment(_level.bagInMouseAttachment, _level.bagInMouseAttachment);
        mouse.PlayAnimation(_level.mouseIdle2Anim, true);
        var bag = (ItemTargetDrag)Target(Level_47.BagId);
        var bagAt = AttachmentPivot(mouse, _level.bagInMouseAttachment);
        Assert.True(Vector2.Distance(bagAt, new Vector2(bag.Transform.Position.X, bag.Transform.Position.Y)) < 0.05f,
            $"the bag target is at {bag.Transform.Position}, the bag in the mouse's paws at {bagAt}");
        Assert.False(bag.SpriteRenderer!.Enabled);
        Assert.False(_level.bagCollider!.Enabled, "the bag cannot be taken before the mouse holds it");
    }

    [Theory]
    [InlineData(Level_47.ConsoleId)]
    [InlineData(Level_47.BagId)]
    public void ADragOutOfASkeleton_EmptiesItsSlot_AndAMissPutsThePictureBack(int id)
    {
        var drag = (ItemTargetDrag)Target(id);
        var (skeleton, slot) = id == Level_47.ConsoleId ? (_level.girlScene1Animation!, _level.ps5Attachment) : (_level.mouseAnimation!, _level.bagInMouseAttachment);
        // Slot and attachment share one name here, so the same string is passed twice. Filling the
        // slot first makes sure the drag has something to empty.
        skeleton.SetAttachment(slot, slot);

        drag.StartCallback!.Invoke();
        Assert.Null(skeleton.GetAttachmentName(slot));

        drag.MissTargetCallback!.Invoke();
        Assert.Equal(slot, skeleton.GetAttachmentName(slot));
    }

    [Fact]
    public void OtherDragTargets_HaveNoSkeletonActions()
    {
        // Ids 3 and 7 stand for targets that are not drawn inside a skeleton; they get null rather
        // than an action that does nothing.
        Assert.Null(_level.DragBeginAction(3));
        Assert.Null(_level.MissAction(7));
    }

    [Fact]
    public void BinningTheConsoleDuringTheIntro_EndsItAtItsNextWait_AndFadesToSceneTwo()
    {
        // One second in, the girl's bubble is showing, so the console is binned in the middle of
        // the talk.
        RunFor(1f);
        Assert.True(_level.girlSpeech!.ActiveSelf);
        Complete(Level_47.ConsoleId);
        Assert.True(_level.ps5InRecycleBin!.ActiveSelf);

        RunFor(2.5f);

        Assert.False(_level.boySpeech!.ActiveSelf, "the talk stops at its next wait");
        Assert.False(_level.girlSpeech.ActiveSelf);
        Assert.False(_level.scene1!.ActiveSelf);
        Assert.True(_level.scene2!.ActiveSelf);
        // Waits long enough for leftover intro lines to appear, to show that the talk was ended
        // and not merely delayed.
        RunFor(8f);
        Assert.False(_level.boySpeech.ActiveSelf || _level.girlFriendSpeech!.ActiveSelf || _level.girlSpeech.ActiveSelf);
    }

    [Fact]
    public void TheGirlsLastLine_StillHidesAfterItsTwoSeconds_WhenTheSceneEndsWhileItShows()
    {
        RunFor(7.5f);
        Assert.True(_level.girlSpeech!.ActiveSelf);
        Assert.Equal(LocalizedTexts.GetText(_level.girlKeySpeech2), _level.girlSpeechText!.Text);
        // Ends the first scene by its flag alone, while the bubble is up. The bubble must still be
        // there 1 s later and gone after 2 s, so its hiding does not depend on the flag.
        _level.isScene1 = false;

        RunFor(1f);
        Assert.True(_level.girlSpeech.ActiveSelf);
        RunFor(1f);
        Assert.False(_level.girlSpeech.ActiveSelf);
    }

    [Fact]
    public void TheGirlfriend_IsDressedInTheDressTheShoesAndTheCrown_InThatOrder_ThenIsFinishedWithItsColliderOff()
    {
        ToSceneTwo();
        var girlfriend = _level.girlFriendAnimation!;
        var target = Target(Level_47.GirlFriendId);
        // Before the first gift the new dress slot is empty and the old one is filled; dressing
        // her swaps the two.
        Assert.Null(girlfriend.GetAttachmentName(_level.newDress));
        Assert.Equal(_level.oldDress, girlfriend.GetAttachmentName(_level.oldDress));

        Complete(Level_47.GirlFriendId);
        // After the first gift the target is still unfinished and its collider stays on, since the
        // same target has to accept the shoes and the crown.
        Assert.Equal((_level.newDress, (string?)null, (string?)null, false, true),
            (girlfriend.GetAttachmentName(_level.newDress), girlfriend.GetAttachmentName(_level.oldDress), girlfriend.GetAttachmentName(_level.newShoes), target.IsActive, target.Box2D!.Enabled));
        Complete(Level_47.GirlFriendId);
        Assert.Equal((_level.newShoes, (string?)null, false), (girlfriend.GetAttachmentName(_level.newShoes), girlfriend.GetAttachmentName(_level.newCrown), target.IsActive));
        Complete(Level_47.GirlFriendId);
        // Only the crown, the last of the three, marks the target finished and turns its collider
        // off.
        Assert.Equal((_level.newCrown, true, false), (girlfriend.GetAttachmentName(_level.newCrown), target.IsActive, target.Box2D.Enabled));

        Assert.Equal(3, _level.currentActive);
        // One target strikes three hints, so the expected list is the console's hint followed by
        // the three dress keys in order.
        string[] struck = ["s_hint_47_1", .. Level_47.DressHintKeys];
        Assert.Equal(struck, _level.HintDataItems.Where(h => h.IsComplete).Select(h => h.HintKey));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFurniturePurchase_CountsWithTheMouseInTheRoom_AndWithoutItLoses_EvenWithEveryOtherUpgradeDone(bool mouseFirst)
    {
        ToSceneTwo();
        // Three dress pieces and ids 10 to 13 make seven counted upgrades. Completing the mouse as
        // well leaves the number at 7.
        foreach (var id in new[] { 1, 1, 1, 10, 11, 12, 13 }) Complete(id);
        if (mouseFirst) Complete(Level_47.MouseId);
        Assert.Equal(7, _level.currentActive);

        // Id 7 is the chair. With the mouse present it is the eighth upgrade; without her the boy
        // attacks it and the game is lost.
        Complete(7);
        RunFor(4f);

        Assert.False(_level.oldChair!.ActiveSelf);
        if (mouseFirst)
        {
            Assert.Equal(8, _level.currentActive);
            Assert.True(Play.isPlayingGame);
            Assert.False(_level.blockRaycast!.Enabled, "the mouse has fought the boy off");
            Assert.Null(LoseGamePopup.Instance);
        }
        else
        {
            // The lost chair is not counted, and the new one ends up where the boy's attack throws
            // it.
            Assert.Equal(7, _level.currentActive);
            Assert.True(_level.boySpeechS2!.ActiveSelf);
            Assert.Equal(_level.posAttacked!.Position, _level.newChair!.Transform.Position);
            Assert.False(Play.isPlayingGame);
            Assert.True(LoseGamePopup.Instance!.GameObject.ActiveSelf);
        }
    }

    /// <summary>
    /// The rows put a different job last each time, so the trigger has to be the number of jobs
    /// done and not a particular id.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 4, 5 }, true)]
    [InlineData(new[] { 5, 3, 4 }, true)]
    [InlineData(new[] { 4, 5, 3 }, false)]
    public void TheThirdJob_WhicheverItIs_SendsTheMouseForTheBag_WhichIsReadyOnlyOnceTheMouseHasIt(int[] jobs, bool mouseFirst)
    {
        ToSceneTwo();
        if (mouseFirst) Complete(Level_47.MouseId);
        // The first two jobs must neither send the mouse nor leave the input blocked once 2.2 s
        // have passed.
        foreach (var job in jobs.Take(2))
        {
            Complete(job);
            RunFor(2.2f);
            Assert.NotEqual(_level.mouseTakeAnim, _level.mouseAnimation!.CurrentAnimationName());
            Assert.False(_level.blockRaycast!.Enabled);
        }
        Complete(jobs[2]);
        RunFor(2.05f);
        Assert.Equal(_level.mouseTakeAnim, _level.mouseAnimation!.CurrentAnimationName());
        Assert.False(_level.bagCollider!.Enabled);
        // Input is blocked only when the mouse is there to fetch the bag. If it were blocked while
        // she is hidden, the player could not bring her in.
        Assert.Equal(mouseFirst, _level.blockRaycast!.Enabled);

        if (!mouseFirst)
        {
            // The take animation is already set but makes no progress while the mouse is hidden,
            // so it is still current after 3 s.
            RunFor(3f);
            Assert.Equal(_level.mouseTakeAnim, _level.mouseAnimation.CurrentAnimationName());
            Assert.False(_level.bagCollider.Enabled, "a hidden mouse does not move: the bag waits for her");
            Complete(Level_47.MouseId);
        }
        // Waits for the animation's own length plus 0.1 s, so the test follows the shipped data
        // instead of a fixed time.
        RunFor(_level.mouseAnimation.GetAnimationDuration(_level.mouseTakeAnim) + 0.1f);

        Assert.Equal(_level.mouseIdle2Anim, _level.mouseAnimation.CurrentAnimationName());
        Assert.True(_level.bagCollider.Enabled);
        Assert.False(_level.blockRaycast.Enabled);
        Assert.Equal(_level.bagInMouseAttachment, _level.mouseAnimation.GetAttachmentName(_level.bagInMouseAttachment));
    }

    [Fact]
    public void TheBag_MakesTheGirlAnOfficeWorker_WhoseFourBanknotesLandAndStayWhereAMissBringsThemBack()
    {
        ToSceneTwo();
        // Taken before the bag is given, because the girl moves away to change and has to return
        // to this spot.
        var girlAt = _level.girlAnimation!.Transform.Position;
        Complete(Level_47.BagId);
        Assert.True(_level.blockRaycast!.Enabled);
        RunFor(4f);

        Assert.Equal(_level.officeStaffAnim, _level.girlAnimation.CurrentAnimationName());
        Assert.True(Vector3.Distance(girlAt, _level.girlAnimation.Transform.Position) < 0.01f, "she is back where she stood");
        Assert.False(_level.blockRaycast.Enabled);
        foreach (var money in _level.money4)
        {
            Assert.True(money!.ActiveSelf);
            // StartPos is where a missed drag returns a banknote, so it must equal the landing
            // place and not the point the note flew from.
            Assert.Equal(money.Transform.Position, money.GetComponent<ObjectTrigger>()!.StartPos);
        }
    }

    [Fact]
    public void TheEnding_RunsOnce_EvenWhenATargetCompletesAfterTheCountReachedTen()
    {
        ToSceneTwo();
        Complete(Level_47.MouseId);
        // Three dress pieces and ids 7 to 12 make nine, one short of the ending. The mouse came
        // first, so the furniture counts.
        foreach (var id in new[] { 1, 1, 1, 7, 8, 9, 10, 11, 12 }) Complete(id);
        RunFor(3f);
        Assert.True(Play.isPlayingGame);
        Assert.True(Play.isCountDown);

        int strikes = 0;
        // Counts starts of the attack animation, so an ending that ran twice would give 2. It is
        // attached before the tenth upgrade so that the first strike is not missed.
        _level.girlFriendAnimation!.AnimationState.Start += entry => strikes += entry.Animation.Name == _level.girlFriendAttackAnim ? 1 : 0;
        // The tenth upgrade stops the clock within the same call, before any time passes.
        Complete(13);
        Assert.False(Play.isCountDown);
        Assert.True(_level.girlFriendSpeechS2!.ActiveSelf);
        RunFor(1f);
        // These completions arrive during the ending, with the count already at ten, and must not
        // start it again.
        Complete(12);
        Complete(13);
        RunFor(8f);

        Assert.True(_level.scene3!.ActiveSelf && _level.scene3Speech!.ActiveSelf);
        Assert.False(_level.scene2!.ActiveSelf);
        Assert.Equal(1, strikes);
        Assert.Equal(1, LevelEnds);
        Assert.NotNull(WinPopup.Instance);
        // The black cover has to be fully clear again, or it would hide the last scene.
        Assert.Equal(0f, _level.blackImage!.Color.A);
    }

    [Fact]
    public void ALevelDestroyedWhileTheBoyKnocksAPieceAway_NeverLosesTheGameAfterwards()
    {
        ToSceneTwo();
        Complete(7);
        // Stops 0.3 s into the boy's attack, while the loss is still pending. The 4 s after the
        // destruction match the wait in which the furniture test sees the game lost.
        RunFor(0.3f);
        EngineObject.Destroy(_level.GameObject);
        RunFor(4f);

        Assert.True(Play.isPlayingGame, "the old level's delayed calls died with it");
        Assert.Null(LoseGamePopup.Instance);
    }

    [Theory]
    [InlineData("LevelType")]
    [InlineData("BaseItemTargetInfos[1].KeyLocalize_Hint")]
    public void TheLevelsContentRules_HoldForTheShippedBundle_AndRefuseARiverCrossingKindOrAHintOfTheGirlfriendsOwn(string broken)
    {
        // GetText hands back the key itself when there is no text for it, so a result different
        // from the key means that the text exists.
        var context = new ContentRuleContext(key => LocalizedTexts.GetText(key) != key);
        Assert.All(_level.ContentRules(), rule => Assert.Null(rule.Fault(context)));

        // Exactly one rule is broken per row, after the untouched level has passed them all.
        // Assert.Single then shows that no other rule reacts to the same change.
        if (broken == "LevelType") _level.LevelType = LevelType.AcrossTheRiver;
        else _level.BaseItemTargetInfos![Level_47.GirlFriendId].KeyLocalize_Hint = "s_hint_47_b_1";

        var fault = Assert.Single(_level.ContentRules(), r => r.Fault(context) != null);
        Assert.Equal(broken, fault.Name);
    }
}
