using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

namespace Borvex;

/// <summary>
/// The console in the bin, in three scenes behind a black fade. Scene 1: the girl plays on her console while her
/// girlfriend and a boy talk; binning the console opens scene 2. There the girl takes jobs whose money buys new
/// furniture, upgrades the flat and gives the girlfriend a dress, shoes and a crown; the boy knocks every new piece
/// of furniture away unless the mouse has been called to guard it, and one knocked-away piece loses the level. Ten
/// upgrades and the girlfriend strikes the boy: scene 3, the couple, the win.
/// </summary>
/// <remarks>
/// Record 1 (the girlfriend) completes three times, so its hint key is empty and the level counts and strikes the
/// three dress-up lines itself. The level is of the plain kind: in a river-crossing level a banknote would come back
/// after every purchase.
/// </remarks>
public class Level_47 : BaseLevel, IContentRules
{
    public const int ConsoleId = 0;
    public const int GirlFriendId = 1;
    public const int MouseId = 2;
    public const int BagId = 6;
    public const int UpgradesToWin = 10;
    public const int JobsBeforeTheBag = 3;
    public const string GirlFriendRestAnim = "begin";
    public static readonly string[] DressHintKeys = ["s_hint_47_b_1", "s_hint_47_b_2", "s_hint_47_b_3"];
    public const float JobMove = 5f;
    public const int MoneyJumpGapMs = 100;

    public BoxCollider2D? blockRaycast;
    public SpriteRenderer? blackImage;
    public List<ItemTargetDrag> itemTargetDragInSpineAnimList = new();
    public GameObject? scene1;
    public GameObject? ps5InRecycleBin;
    public SkeletonAnimation? girlScene1Animation;
    public string ps5Attachment = "";
    public GameObject? girlFriendSpeech;
    public GameObject? boySpeech;
    public GameObject? girlSpeech;
    public WorldText? girlSpeechText;
    public string girlKeySpeech1 = "";
    public string girlKeySpeech2 = "";
    [NonSerialized] public bool isScene1 = true;
    public GameObject? scene2;
    [NonSerialized] public bool hadMouse;
    public Transform? posAttacked;
    public SkeletonAnimation? boyAnimation;
    public string boyIdle = "";
    public string boyAttackAnim = "";
    public string boyAttackedAnim = "";
    public SkeletonAnimation? girlFriendAnimation;
    public string girlFriendAttackAnim = "";
    public string oldDress = "";
    public string newDress = "";
    public string newShoes = "";
    public string newCrown = "";
    public string dressKey = "";
    public string shoesKey = "";
    public string crownKey = "";
    public SkeletonAnimation? mouseAnimation;
    public string mouseIdleAnim = "";
    public string mouseAttackAnim = "";
    public string mouseTakeAnim = "";
    public string mouseIdle2Anim = "";
    public string bagInMouseAttachment = "";
    public SkeletonAnimation? girlAnimation;
    public string idleAnim = "";
    public string dishwasherAnim = "";
    public string laborAnim = "";
    public string workerAnim = "";
    public string studentAnim = "";
    public string officeStaffAnim = "";
    public string officeKey = "";
    public GameObject? oldChair;
    public GameObject? newChair;
    public GameObject? oldBed;
    public GameObject? newBed;
    public GameObject? oldBike;
    public GameObject? newBike;
    public GameObject? oldWall;
    public GameObject? newWall;
    public GameObject? oldFloor;
    public GameObject? newFloor;
    public GameObject? oldWindow;
    public GameObject? newWindow;
    public GameObject? newMouseHouse;
    public BoxCollider2D? bagCollider;
    [NonSerialized] public int girlJobCount;
    public Transform? girlSpawnPos;
    public GameObject? money1;
    public GameObject? money2;
    public GameObject? money3;
    public GameObject?[] money4 = new GameObject?[4];
    public GameObject? girlFriendSpeechS2;
    public GameObject? boySpeechS2;
    public GameObject? scene3;
    public GameObject? scene3Speech;
    [NonSerialized] public int currentActive;
    [NonSerialized] public int girlFriendActive;
    /// <summary>The ending has begun; later completions add nothing to it.</summary>
    [NonSerialized] public bool endingStarted;

    private static GameplayController? Play => GameplayController.Instance;

    public override void InitLevel()
    {
        base.InitLevel();
        foreach (var drag in itemTargetDragInSpineAnimList)
            if (drag != null) drag.InitStartCallback(DragBeginAction(drag.ID), MissAction(drag.ID));
        if (girlFriendAnimation != null)
            foreach (var slot in new[] { newCrown, newDress, newShoes }) girlFriendAnimation.ClearSlot(slot);
        _ = RunIntro();
    }

    public override Action GetEndCallbackByID(int id)
    {
        var baseAction = base.GetEndCallbackByID(id);
        var own = OwnAction(id);
        return () =>
        {
            baseAction();
            own?.Invoke();
            CheckUpgrades();
        };
    }

    /// <summary>True wins after the usual pause; false sends the girl back to rest and loses half a second later.</summary>
    public void EndLevel(bool isWin)
    {
        if (isWin)
        {
            OnWin(1.5f);
            return;
        }
        girlAnimation?.PlayAnimation(idleAnim, true);
        Later(0.5f, () => Play?.GameLose(GameplayController.LoseDelaySeconds, true, GameplayController.ReplaySeconds));
    }

    // ---- the console and the bag, pictures inside a skeleton until dragged ----

    /// <summary>A drag out of a skeleton empties the slot the dragged picture was drawn in.</summary>
    public Action? DragBeginAction(int id) => SkeletonSlotOf(id) is var (skeleton, slot) && skeleton != null
        ? () => skeleton.ClearSlot(slot)
        : null;

    /// <summary>A drag that misses puts the picture back into its slot.</summary>
    public Action? MissAction(int id) => SkeletonSlotOf(id) is var (skeleton, slot) && skeleton != null
        ? () => skeleton.SetAttachment(slot, slot)
        : null;

    private (SkeletonAnimation? Skeleton, string Slot) SkeletonSlotOf(int id) => id switch
    {
        ConsoleId => (girlScene1Animation, ps5Attachment),
        BagId => (mouseAnimation, bagInMouseAttachment),
        _ => (null, ""),
    };

    // ---- scene 1 ----

    /// <summary>The three bubbles of scene 1; binning the console ends the talk at its next wait.</summary>
    public async Task RunIntro()
    {
        SayInBubble(girlKeySpeech1);
        await Engine.Delays.Wait(3000, LevelToken);
        if (!isScene1) return;
        girlSpeech?.SetActive(false);
        boySpeech?.SetActive(true);
        await Engine.Delays.Wait(2000, LevelToken);
        if (!isScene1) return;
        boySpeech?.SetActive(false);
        girlFriendSpeech?.SetActive(true);
        await Engine.Delays.Wait(2000, LevelToken);
        if (!isScene1) return;
        boySpeech?.SetActive(false);
        girlFriendSpeech?.SetActive(false);
        SayInBubble(girlKeySpeech2);
        await Engine.Delays.Wait(2000, LevelToken);
        girlSpeech?.SetActive(false);
    }

    private void SayInBubble(string key)
    {
        if (girlSpeechText != null) girlSpeechText.Text = LocalizedTexts.GetText(key);
        PlayVoice(key);
        girlSpeech?.SetActive(true);
    }

    private void BinTheConsole()
    {
        isScene1 = false;
        ps5InRecycleBin?.SetActive(true);
        Later(1f, () => FadeThrough(() =>
        {
            girlSpeech?.SetActive(false);
            boySpeech?.SetActive(false);
            girlFriendSpeech?.SetActive(false);
            scene1?.SetActive(false);
            scene2?.SetActive(true);
        }));
    }

    // ---- scene 2 ----

    private Action? OwnAction(int id) => id switch
    {
        ConsoleId => BinTheConsole,
        GirlFriendId => DressUp,
        MouseId => CallTheMouse,
        3 => () => Job(dishwasherAnim, money1),
        4 => () => Job(laborAnim, money2),
        5 => () => Job(workerAnim, money3),
        BagId => BagToTheGirl,
        7 => () => BuyFurniture(oldChair, newChair),
        8 => () => BuyFurniture(oldBed, newBed),
        9 => () => BuyFurniture(oldBike, newBike),
        10 => () => Upgrade(oldWall, newWall),
        11 => () => Upgrade(oldFloor, newFloor),
        12 => () => Upgrade(oldWindow, newWindow),
        13 => () => Upgrade(null, newMouseHouse),
        _ => null,
    };

    /// <summary>The one girlfriend target takes the dress, the shoes and the crown, in that order, whatever is dragged.</summary>
    private void DressUp()
    {
        OnCompleteStep();
        var target = BaseItemTargetInfos is { Length: > GirlFriendId } records ? records[GirlFriendId].BaseItemTarget : null;
        string key;
        switch (girlFriendActive)
        {
            case 0:
                MaskHint(DressHintKeys[0]);
                if (target != null) target.IsActive = false;
                girlFriendActive = 1;
                girlFriendAnimation?.SetAttachment(newDress, newDress);
                girlFriendAnimation?.ClearSlot(oldDress);
                key = dressKey;
                break;
            case 1:
                MaskHint(DressHintKeys[1]);
                if (target != null) target.IsActive = false;
                girlFriendActive = 2;
                girlFriendAnimation?.SetAttachment(newShoes, newShoes);
                key = shoesKey;
                break;
            default:
                MaskHint(DressHintKeys[2]);
                girlFriendActive++;
                girlFriendAnimation?.SetAttachment(newCrown, newCrown);
                if (target != null)
                {
                    target.IsActive = true;
                    if (target.Box2D != null) target.Box2D.Enabled = false;
                }
                key = crownKey;
                break;
        }
        currentActive++;
        Say(key);
    }

    private void CallTheMouse()
    {
        mouseAnimation?.GameObject.SetActive(true);
        hadMouse = true;
    }

    /// <summary>The girl goes off to work and comes back; her pay jumps out of her. The third job sends the mouse for the bag.</summary>
    private void Job(string jobAnim, GameObject? money)
    {
        girlJobCount++;
        girlAnimation?.PlayAnimation(jobAnim, true);
        Block(true);
        Later(0.5f, () => GoAndComeBack(() => JumpMoney(money, OnJobPaid)));
    }

    private void OnJobPaid()
    {
        bool waitForTheMouse = false;
        if (girlJobCount == JobsBeforeTheBag && mouseAnimation != null)
        {
            girlJobCount = JobsBeforeTheBag + 1;
            // A hidden skeleton does not advance: taken before the mouse is called, the bag is ready only after it comes.
            waitForTheMouse = hadMouse;
            var take = mouseAnimation.PlayAnimation(mouseTakeAnim, false);
            if (take != null) take.Complete += _ => MouseHoldsTheBag();
            else MouseHoldsTheBag();
        }
        if (!waitForTheMouse) Block(false);
    }

    private void MouseHoldsTheBag()
    {
        Block(false);
        mouseAnimation?.PlayAnimation(mouseIdle2Anim, true);
        if (bagCollider != null) bagCollider.Enabled = true;
    }

    /// <summary>The bag makes her a student; she studies, comes back an office worker, and her salary pays four times.</summary>
    private void BagToTheGirl()
    {
        mouseAnimation?.PlayAnimation(mouseIdleAnim, true);
        girlAnimation?.PlayAnimation(studentAnim, true);
        Block(true);
        Later(0.5f, () =>
        {
            if (girlAnimation == null) return;
            girlAnimation.Transform.TweenPositionBy(new Vector3(JobMove, 0, 0), 0.5f).SetEase(Ease.Linear).SetLink(GameObject).OnComplete(() =>
            {
                girlAnimation.PlayAnimation(officeStaffAnim, true);
                girlAnimation.Transform.TweenPositionBy(new Vector3(-JobMove, 0, 0), 0.5f).SetEase(Ease.Linear).SetLink(GameObject)
                    .OnComplete(() => _ = RunOffice());
            });
        });
    }

    public async Task RunOffice()
    {
        Say(officeKey);
        foreach (var money in money4)
        {
            JumpMoney(money, null);
            await Engine.Delays.Wait(MoneyJumpGapMs, LevelToken);
        }
        await Engine.Delays.Wait(1000, LevelToken);
        Block(false);
    }

    /// <summary>The new piece replaces the old; the boy goes for it, and only the mouse keeps it in the room.</summary>
    private void BuyFurniture(GameObject? oldPiece, GameObject? newPiece)
    {
        Block(true);
        oldPiece?.SetActive(false);
        newPiece?.SetActive(true);
        if (boyAnimation != null)
        {
            boyAnimation.PlayAnimation(boyAttackAnim, false);
            boyAnimation.QueueAnimation(boyIdle, true);
        }
        if (hadMouse && mouseAnimation != null)
        {
            currentActive++;
            string current = mouseAnimation.CurrentAnimationName() ?? mouseIdleAnim;
            if (current == mouseAttackAnim) current = mouseIdleAnim;
            var attack = mouseAnimation.PlayAnimation(mouseAttackAnim, false);
            if (attack == null) Block(false);
            else attack.Complete += _ =>
            {
                mouseAnimation.PlayAnimation(current, true);
                Block(false);
            };
            return;
        }
        boySpeechS2?.SetActive(true);
        Later(0.6f, () =>
        {
            if (newPiece == null || posAttacked == null)
            {
                EndLevel(false);
                return;
            }
            newPiece.Transform.TweenPosition(posAttacked.Position, 0.3f).SetEase(Ease.Linear).SetLink(GameObject).OnComplete(() => EndLevel(false));
        });
    }

    private void Upgrade(GameObject? before, GameObject? after)
    {
        currentActive++;
        before?.SetActive(false);
        after?.SetActive(true);
    }

    // ---- the ending ----

    /// <summary>Ten upgrades start the ending, once: the girlfriend strikes the boy, scene 3 fades in, the level is won.</summary>
    private void CheckUpgrades()
    {
        if (currentActive < UpgradesToWin || endingStarted) return;
        endingStarted = true;
        if (Play != null) Play.isCountDown = false;
        girlFriendSpeechS2?.SetActive(true);
        Later(1.5f, () =>
        {
            if (girlFriendAnimation != null)
            {
                girlFriendAnimation.PlayAnimation(girlFriendAttackAnim, false);
                girlFriendAnimation.QueueAnimation(GirlFriendRestAnim, false);
            }
            Later(0.5f, () =>
            {
                boyAnimation?.PlayAnimation(boyAttackedAnim, false);
                Later(1f, () => _ = RunFinale());
            });
        });
    }

    public async Task RunFinale()
    {
        FadeThrough(() =>
        {
            scene2?.SetActive(false);
            scene3?.SetActive(true);
            scene3Speech?.SetActive(true);
            girlFriendSpeechS2?.SetActive(false);
        });
        await Engine.Delays.Wait(3000, LevelToken);
        EndLevel(true);
    }

    // ---- helpers ----

    /// <summary>An unscaled delayed call that dies with the level, so a replay never gets the old level's call.</summary>
    private void Later(float seconds, Action action) => Engine.Tweens.DelayedCall(seconds, action).SetLink(GameObject);

    private void Block(bool on)
    {
        if (blockRaycast != null) blockRaycast.Enabled = on;
    }

    private void Say(string key)
    {
        if (string.IsNullOrEmpty(key)) return;
        Play?.UIGameplayController?.ShowSpeechUI(LocalizedTexts.GetText(key), SpeechSeconds, false);
        PlayVoice(key);
    }

    /// <summary>Off to the right and back again, half a second each way.</summary>
    private void GoAndComeBack(Action then)
    {
        if (girlAnimation == null)
        {
            then();
            return;
        }
        var girl = girlAnimation.Transform;
        girl.TweenPositionBy(new Vector3(JobMove, 0, 0), 0.5f).SetEase(Ease.Linear).SetLink(GameObject).OnComplete(() =>
            girl.TweenPositionBy(new Vector3(-JobMove, 0, 0), 0.5f).SetEase(Ease.Linear).SetLink(GameObject).OnComplete(then));
    }

    /// <summary>The banknote jumps out of the girl to its place in the room, where a miss brings it back.</summary>
    private void JumpMoney(GameObject? money, Action? landed)
    {
        if (money == null)
        {
            landed?.Invoke();
            return;
        }
        var place = money.Transform.Position;
        if (girlSpawnPos != null) money.Transform.Position = girlSpawnPos.Position;
        money.SetActive(true);
        money.Transform.JumpTo(place, 1f, 1, 0.5f).SetLink(GameObject).OnComplete(() =>
        {
            money.GetComponent<ObjectTrigger>()?.SetStartPosition();
            landed?.Invoke();
        });
    }

    /// <summary>Black in, <paramref name="behind"/> changes the scene, black out; 0.3 s each way.</summary>
    private void FadeThrough(Action behind)
    {
        if (blackImage == null)
        {
            behind();
            return;
        }
        blackImage.GameObject.SetActive(true);
        blackImage.TweenAlpha(1f, 0.3f).SetLink(GameObject).OnComplete(() =>
        {
            behind();
            blackImage.TweenAlpha(0f, 0.3f).SetLink(GameObject);
        });
    }

    // ---- what the content must hold ----

    public IEnumerable<ContentRule> ContentRules()
    {
        yield return ContentRule.ValueEquals(nameof(LevelType), LevelType.ToString(), nameof(LevelType.Normal),
            "in a river-crossing level a banknote that paid comes back to its start and pays again, for endless money");
        var records = BaseItemTargetInfos ?? [];
        yield return ContentRule.CountEquals(nameof(BaseItemTargetInfos), records.Length, 14, "the level acts on records 0 to 13");
        if (records.Length > GirlFriendId)
            yield return ContentRule.ValueEquals($"{nameof(BaseItemTargetInfos)}[{GirlFriendId}].{nameof(BaseItemTargetInfo.KeyLocalize_Hint)}",
                records[GirlFriendId].KeyLocalize_Hint, "",
                "the girlfriend completes three times and the level counts and strikes her three lines itself; a hint key of her own would count the first dressing twice");
        for (int i = 0; i < records.Length; i++)
            if (i != GirlFriendId) yield return ContentRule.CompletesOnce($"{nameof(BaseItemTargetInfos)}[{i}]", records[i].BaseItemTarget);
        yield return ContentRule.CountEquals(nameof(money4), money4.Length, 4, "the office pays four banknotes");
        foreach (var key in DressHintKeys) yield return ContentRule.EnglishText(nameof(DressHintKeys), key);
        yield return ContentRule.EnglishText(nameof(girlKeySpeech1), girlKeySpeech1);
        yield return ContentRule.EnglishText(nameof(girlKeySpeech2), girlKeySpeech2);
        yield return ContentRule.EnglishText(nameof(dressKey), dressKey);
        yield return ContentRule.EnglishText(nameof(shoesKey), shoesKey);
        yield return ContentRule.EnglishText(nameof(crownKey), crownKey);
        yield return ContentRule.EnglishText(nameof(officeKey), officeKey);
    }
}
