using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Rudek;

namespace Borvex;

/// <summary>
/// The quarrel in three scenes behind a black fade: the couple's quarrel, the son at home with the documents
/// that jump out for the player, and the ending that reunites mother and son. More than ten completed targets
/// open the ending's two drop areas; the ending wins.
/// </summary>
public class Level_52 : BaseLevel, IContentRules
{
    public const int TargetsBeforeEnding = 11;
    public const string Idle = "begin";
    public const string IdleTalk = "begin_talk";
    public const string Leaving = "end";
    public const string LeavingTalk = "end_talk";
    public const string Reunion = "begin3";
    public const string ReunionTalk = "begin3_talk";
    public const string TalkSuffix = "_talk";
    public const int OneSpeechMs = 3200;
    public const float FadeSeconds = 0.3f;
    public const float MomEntranceY = 12f;

    public BoxCollider2D? blockRaycast;
    public SpriteRenderer? blackImage;
    public GameObject? scene1;
    public SkeletonAnimation? husbandAnimation;
    public SkeletonAnimation? wifeAnimation;
    public GameObject? husbandSpeech;
    public GameObject? wifeSpeech;
    public WorldText? husbandSpeechText;
    public WorldText? wifeSpeechText;
    public string husbandSpeechKey = "";
    public string wifeSpeechKey = "";
    public string husbandSpeechKey1 = "";
    public string wifeSpeechKey1 = "";
    public GameObject? scene2;
    public BoxCollider2D? coupleCollider;
    public BoxCollider2D? leftCollider;
    public SkeletonAnimation? sonAnimation;
    public List<GameObject> documents = new();
    public Transform? spawnPos;
    public GameObject? scene3;
    public SkeletonAnimation? momAnimation;
    public SkeletonAnimation? son3Animation;
    public GameObject? momSpeech1;
    public GameObject? momSpeech2;
    [NonSerialized] public int activeCount;
    [NonSerialized] private CancellationTokenSource? _cancellationTokenSource;

    private static GameplayController? Play => GameplayController.Instance;

    /// <summary>The eleven targets before the ending and the one drop that starts it.</summary>
    public override int? StepsToWin => TargetsBeforeEnding + 1;

    /// <summary>Cancelled with the level object: every wait of the three scenes ends there, silently.</summary>
    private CancellationToken Token => (_cancellationTokenSource ??= CancellationTokenSource.CreateLinkedTokenSource(LevelToken)).Token;

    public override void InitLevel()
    {
        base.InitLevel();
        _ = FirstSceneSpeech();
    }

    public override Action GetEndCallbackByID(int id)
    {
        var baseAction = base.GetEndCallbackByID(id);
        return () =>
        {
            baseAction();
            activeCount++;
            if (activeCount <= StepsToWin) OnCompleteStep();
            if (BaseItemTargetInfos is { } records && id >= 0 && id < records.Length) records[id]?.UnityEvent?.Invoke();
            if (activeCount > TargetsBeforeEnding - 1) ActiveDragEndGame();
        };
    }

    public void ActiveDragEndGame()
    {
        if (coupleCollider != null) coupleCollider.Enabled = true;
        if (leftCollider != null) leftCollider.Enabled = true;
    }

    private Engine.Delays.DelayAwaitable Wait(int ms) => Engine.Delays.Wait(ms, Token);

    private void SetBlock(bool on)
    {
        if (blockRaycast != null) blockRaycast.Enabled = on;
    }

    private void Say(GameObject? bubble, WorldText? text, string key)
    {
        if (text != null) text.Text = LocalizedTexts.GetText(key);
        PlayVoice(key);
        bubble?.SetActive(true);
    }

    private static void Loop(SkeletonAnimation? skeleton, string name) => skeleton?.PlayAnimation(0, name, true);

    /// <summary>The quarrel: he speaks, she answers; the player's input waits meanwhile.</summary>
    public async Task FirstSceneSpeech()
    {
        SetBlock(true);
        Say(husbandSpeech, husbandSpeechText, husbandSpeechKey);
        Loop(husbandAnimation, IdleTalk);
        await Wait(3000);
        Loop(husbandAnimation, Idle);
        husbandSpeech?.SetActive(false);
        Say(wifeSpeech, wifeSpeechText, wifeSpeechKey);
        Loop(wifeAnimation, IdleTalk);
        await Wait(2000);
        Loop(wifeAnimation, Idle);
        wifeSpeech?.SetActive(false);
        SetBlock(false);
    }

    /// <summary>Bound in the scene: the last words, he walks out, and the black fade opens on the son at home.</summary>
    [Bindable]
    public void NextFirstSceneSpeech(GameObject firstScene2GirlSpeech) => _ = NextFirstSceneSpeechAsync(firstScene2GirlSpeech);

    public async Task NextFirstSceneSpeechAsync(GameObject? firstScene2GirlSpeech)
    {
        Say(husbandSpeech, husbandSpeechText, husbandSpeechKey1);
        Loop(husbandAnimation, LeavingTalk);
        await Wait(2000);
        Loop(husbandAnimation, Leaving);
        husbandSpeech?.SetActive(false);
        Say(wifeSpeech, wifeSpeechText, wifeSpeechKey1);
        Loop(wifeAnimation, IdleTalk);
        if (husbandAnimation != null)
            husbandAnimation.Transform.TweenPositionX(husbandAnimation.Transform.Position.X + 2.5f, 0.5f).SetLink(GameObject);
        await Wait(200);
        FadeBlack(1f);
        await Wait(1000);
        husbandSpeech?.SetActive(false);
        wifeSpeech?.SetActive(false);
        scene1?.SetActive(false);
        scene2?.SetActive(true);
        _ = SetActiveOneSpeech(firstScene2GirlSpeech);
        FadeBlack(0f);
    }

    private Tween? FadeBlack(float alpha) => blackImage?.TweenAlpha(alpha, FadeSeconds).SetLink(GameObject);

    /// <summary>One bubble shown for 3.2 s while the player's input waits; it runs beside its caller.</summary>
    public async Task SetActiveOneSpeech(GameObject? speech)
    {
        SetBlock(true);
        speech?.SetActive(true);
        await Wait(OneSpeechMs);
        SetBlock(false);
        speech?.SetActive(false);
    }

    /// <summary>Bound in the scene: the documents jump out of one point, one after another, back to their places.</summary>
    [Bindable]
    public void ActiveDocuments() => _ = ActiveDocumentsAsync();

    public async Task ActiveDocumentsAsync()
    {
        foreach (var document in documents)
        {
            if (document == null) continue;
            var home = document.Transform.Position;
            if (spawnPos != null) document.Transform.Position = spawnPos.Position;
            document.SetActive(true);
            var trigger = document.GetComponent<ObjectTrigger>();
            document.Transform.JumpTo(home, 1f, 1, 0.5f).SetLink(GameObject).OnComplete(() => trigger?.SetStartPosition());
            await Wait(100);
        }
    }

    /// <summary>Bound in the scene: the son says his line in his talking twin of what he is doing, then goes on.</summary>
    [Bindable]
    public void SetSonAnimTalk()
    {
        if (sonAnimation?.CurrentAnimationName() is not { } current) return;
        sonAnimation.PlayAnimation(0, current + TalkSuffix, false);
        sonAnimation.QueueAnimation(current, true);
    }

    /// <summary>Bound in the scene: the fade to the mother and son together, their two lines, and the win.</summary>
    [Bindable]
    public void EndGame() => _ = EndGameAsync();

    public async Task EndGameAsync()
    {
        // The ending's waits are the engine's own awaitables, resumed in the frame that ends them; no task is awaited
        // here, whose continuation a captured context (a test's) or the thread pool would run later, elsewhere.
        // A destroyed level's ending simply never resumes from its wait, so it never reaches the win.
        try
        {
            if (Play != null) Play.isCountDown = false;
            FadeBlack(1f)?.OnComplete(() =>
            {
                scene2?.SetActive(false);
                scene3?.SetActive(true);
                FadeBlack(0f);
            });
            var mom = momAnimation ?? throw new InvalidOperationException("the mother of the ending is not set");
            var at = mom.Transform.LocalPosition with { Y = MomEntranceY };
            await Wait(1000);
            mom.Transform.LocalPosition = at;
            _ = SetActiveOneSpeech(momSpeech1);
            mom.PlayAnimation(0, ReunionTalk, false);
            mom.QueueAnimation(Reunion, true);
            await Wait(3500);
            if (son3Animation != null)
            {
                son3Animation.Transform.LocalPosition = at;
                son3Animation.PlayAnimation(0, Reunion, true);
            }
            await Wait(500);
            _ = SetActiveOneSpeech(momSpeech2);
            mom.PlayAnimation(0, ReunionTalk, false);
            mom.QueueAnimation(Reunion, true);
            await Wait(3500);
        }
        catch (Exception e)
        {
            Engine.Log.Warning($"Level '{Name}': the ending stopped early ({e.Message}); the level is won all the same", this);
        }
        if (!LevelToken.IsCancellationRequested) OnWin(1.5f);
    }

    public IEnumerable<ContentRule> ContentRules()
    {
        yield return ContentRule.KindIsNot(nameof(LevelType), LevelType, LevelType.AcrossTheRiver, "a used document must stay used, or it would count twice");
        yield return ContentRule.CountAtLeast(nameof(BaseItemTargetInfos), BaseItemTargetInfos?.Length ?? 0, TargetsBeforeEnding,
            "the ending opens after the eleventh completed target");
        yield return ContentRule.EnglishText(nameof(husbandSpeechKey), husbandSpeechKey);
        yield return ContentRule.EnglishText(nameof(wifeSpeechKey), wifeSpeechKey);
        yield return ContentRule.EnglishText(nameof(husbandSpeechKey1), husbandSpeechKey1);
        yield return ContentRule.EnglishText(nameof(wifeSpeechKey1), wifeSpeechKey1);
    }
}
