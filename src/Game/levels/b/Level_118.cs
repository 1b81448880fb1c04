using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Rendering;
using Engine.Tweening;

namespace Borvex;

/// <summary>
/// The outing: pairs of options slide across the screen while a woman is fed and dressed for a day out with her
/// husband; each pick changes her skeleton's pictures, and only a right pick counts. The ending is won when all seven
/// picks were right (eight counted, with the last pair's own step); any wrong pick leaves her in tears.
/// </summary>
/// <remarks>
/// The pick operations are bound in the level scene to the options. The slide starts the next pair after every
/// pair; it stops at the ending, and a last pair that slides by unpicked opens the ending itself, counting as not
/// right. All delays run in unscaled time, tied to the level.
/// </remarks>
public class Level_118 : BaseLevel, IContentRules
{
    public const int Pairs = 7;
    public const float SlideSeconds = 8f;
    public const int LastDialog = 8;
    public const string DialogPrefix = "s_dialog_118_";
    /// <summary>Slots emptied when a scene opens: the body variants, shoes, tights, dresses and necklaces.</summary>
    public static readonly string[] OutfitParts = ["gay", "giay", "quan_tat", "vay", "vong"];

    public SkeletonAnimation? GirlAnim;
    public SkeletonAnimation? GirlAnim2;
    public SkeletonAnimation? bo_nhi;
    public SkeletonAnimation? chong;
    public Transform? Start_1, Start_2, End_1, End_2;
    public GameObject? OptA;
    public GameObject? OptB;
    public GameObject? End;
    public GameObject? MainLevel;
    public GameObject? Girl_pos;
    public SpriteRenderer? bg_den;
    public GameObject? SpeechGirl, SpeechBoy, SpeechGirlLose, SpeechBoyLose, SpeechGirlWin, SpeechBoyWin;
    public List<Trigger_UseRayCast_ItemTarget> Hints = new();
    [NonSerialized] public bool beo, gay;
    [NonSerialized] public int currentStep, currentWin, currentScene, currentDialog = 2;
    [NonSerialized] public Tween? moveA, moveB;

    private static GameplayController? Play => GameplayController.Instance;

    /// <summary>Whether the counted picks win: all seven right plus the last pair's step.</summary>
    public bool IsWon => currentWin > Pairs;

    public IEnumerable<ContentRule> ContentRules()
    {
        yield return ContentRule.CountEquals($"{nameof(OptA)} children", OptA?.Transform.ChildCount ?? 0, Pairs, "one option A per pair");
        yield return ContentRule.CountEquals($"{nameof(OptB)} children", OptB?.Transform.ChildCount ?? 0, Pairs, "one option B per pair");
        yield return ContentRule.CountEquals(nameof(Hints), Hints.Count, Pairs, "one hint target per pair");
        yield return ContentRule.CountEquals(nameof(HintDataItems), HintDataItems?.Length ?? 0, Pairs, "one hint line per pair");
        yield return ContentRule.CountAtLeast($"{nameof(MainLevel)} children", MainLevel?.Transform.ChildCount ?? 0, 3, "the first scene, the dressing scene and the ending");
        // The slide shows each pair's options itself, one pair at a time.
        foreach (var side in new[] { OptA, OptB })
            if (side != null) yield return ContentRule.StartsInactive($"{side.Name} children", Children(side), "the slide shows each pair when its turn comes");
        foreach (var rule in ContentRule.EachEnglishText("lines", Enumerable.Range(1, LastDialog).Select(i => DialogPrefix + i))) yield return rule;
    }

    private static IEnumerable<GameObject> Children(GameObject parent) =>
        Enumerable.Range(0, parent.Transform.ChildCount).Select(i => parent.Transform.GetChild(i).GameObject);

    public override void InitLevel()
    {
        base.InitLevel();
        currentStep = 0;
        currentWin = 0;
        currentScene = 0;
        currentDialog = 2;
        FirstScene();
        After(9f, SwitchScene);
    }

    public override Action GetEndCallbackByID(int id)
    {
        var baseAction = base.GetEndCallbackByID(id);
        return () =>
        {
            baseAction();
            if (BaseItemTargetInfos is { } records && id >= 0 && id < records.Length) records[id]?.InvokeEvents(GameObject);
        };
    }

    protected override void Update()
    {
        // The slide stands still while a popup holds the input, and goes on from where it stopped.
        bool paused = Play?.IsPopupShowing == true;
        HoldOrGo(moveA, paused);
        if (!ReferenceEquals(moveB, moveA)) HoldOrGo(moveB, paused);
    }

    private static void HoldOrGo(Tween? move, bool paused)
    {
        if (move is not { IsActive: true }) return;
        if (paused) move.Pause();
        else move.Play();
    }

    private void After(float seconds, Action action) =>
        Engine.Tweens.DelayedCall(seconds, action, ignoreTimeScale: true).SetLink(GameObject);

    private void FirstScene()
    {
        foreach (var part in OutfitParts) ClearSlotsContaining(GirlAnim2, part);
        After(5f, () =>
        {
            SpeechBoy?.SetActive(false);
            SpeechGirl?.SetActive(true);
        });
        After(8f, () => SpeechGirl?.SetActive(false));
    }

    /// <summary>Covers the stage, shows the next scene and uncovers it; the second switch opens the ending.</summary>
    [Bindable]
    public void SwitchScene()
    {
        if (MainLevel == null || currentScene >= 2) return;
        if (currentScene == 1) StopSlide();
        var sequence = Engine.Tweens.Sequence();
        if (bg_den != null) sequence.Append(bg_den.TweenAlpha(1f, 1f));
        sequence.AppendCallback(ShowNextScene);
        if (bg_den != null) sequence.Append(bg_den.TweenAlpha(0f, 1f));
        sequence.SetUpdate(true).SetLink(GameObject);
    }

    private void ShowNextScene()
    {
        if (MainLevel == null || currentScene >= 2) return;
        var scenes = MainLevel.Transform;
        if (currentScene < scenes.ChildCount) scenes.GetChild(currentScene).GameObject.SetActive(false);
        currentScene++;
        if (currentScene < scenes.ChildCount) scenes.GetChild(currentScene).GameObject.SetActive(true);
        if (currentScene == 1)
        {
            ShowDialog(DialogPrefix + 1);
            PlayScene();
        }
        else if (currentScene == 2) EndScene();
    }

    private void StopSlide()
    {
        moveA?.Kill();
        moveB?.Kill();
        moveA = moveB = null;
    }

    /// <summary>The speech bubble for 5 s without voice, for lines up to the eighth.</summary>
    public void ShowDialog(string key)
    {
        if (Play == null || string.IsNullOrEmpty(key) || currentDialog > LastDialog) return;
        Play.UIGameplayController?.ShowSpeechUI(LocalizedTexts.GetText(key), SpeechSeconds);
    }

    [Bindable]
    public void PlayScene()
    {
        SetAnimDefault();
        OptionMove();
        beo = gay = false;
    }

    public void SetAnimDefault()
    {
        foreach (var part in OutfitParts) ClearSlotsContaining(GirlAnim, part);
        Hide("nv_vo_toc_dai_1", "nv_vo_toc_ngan_1", "tai_tho", "nuoc", "nv_vo_mat_1", "nv_vo_mat_2", "nv_vo_khoc");
    }

    /// <summary>Slides pair <see cref="currentStep"/> across; nothing once every pair has gone by.</summary>
    public void OptionMove()
    {
        if (OptA == null || OptB == null || Start_1 == null || Start_2 == null || End_1 == null || End_2 == null) return;
        if (currentStep >= Math.Min(OptA.Transform.ChildCount, OptB.Transform.ChildCount)) return;
        OptA.SetActive(true);
        OptB.SetActive(true);
        OptA.Transform.Position = Start_1.Position;
        OptB.Transform.Position = Start_2.Position;
        int pair = currentStep;
        OptA.Transform.GetChild(pair).GameObject.SetActive(true);
        OptB.Transform.GetChild(pair).GameObject.SetActive(true);
        var sequence = Engine.Tweens.Sequence();
        sequence.Append(OptA.Transform.TweenPosition(End_1.Position, SlideSeconds).SetEase(Ease.InQuad));
        sequence.Join(OptB.Transform.TweenPosition(End_2.Position, SlideSeconds).SetEase(Ease.InQuad));
        sequence.SetUpdate(true).SetLink(GameObject).OnComplete(() => PairGoneBy(pair));
        moveA = moveB = sequence;
    }

    private void PairGoneBy(int pair)
    {
        OptA?.Transform.GetChild(pair).GameObject.SetActive(false);
        OptB?.Transform.GetChild(pair).GameObject.SetActive(false);
        string key = DialogPrefix + currentDialog;
        currentStep++;
        ShowDialog(key);
        currentDialog++;
        if (currentStep < Math.Min(OptA?.Transform.ChildCount ?? 0, OptB?.Transform.ChildCount ?? 0)) OptionMove();
        // The last pair slid by unpicked: its step never counted, and the ending comes all the same.
        else if (currentScene == 1) SwitchScene();
    }

    [Bindable]
    public void RemoveHints()
    {
        if (currentStep < Hints.Count && Hints[currentStep] is { } hint) hint.IsActive = true;
    }

    public void EndScene()
    {
        if (GirlAnim == null || End == null || Girl_pos == null) return;
        var girl = GirlAnim.Transform;
        girl.SetParent(End.Transform, true);
        girl.Position = Girl_pos.Transform.Position;
        if (IsWon) Win(girl);
        else Final();
    }

    private void Win(Transform girl)
    {
        chong?.PlayAnimation("win", true);
        After(1f, () => SpeechBoyWin?.SetActive(true));
        After(4f, () =>
        {
            var scale = girl.LocalScale;
            girl.LocalScale = scale with { X = -scale.X };
            GirlAnim?.PlayAnimation("action", false);
            GirlAnim?.QueueAnimation("action2", true);
            chong?.PlayAnimation("win2", true);
            SpeechBoyWin?.SetActive(false);
            SpeechGirlWin?.SetActive(true);
        });
        After(4.5f, () => chong?.GameObject.SetActive(false));
        After(7f, () => SpeechGirlWin?.SetActive(false));
        After(8f, () => OnWin(1.5f));
    }

    private void Final()
    {
        Show("nv_vo_khoc");
        bo_nhi?.PlayAnimation("lose", true);
        chong?.PlayAnimation("lose", true);
        After(1f, () => SpeechBoyLose?.SetActive(true));
        After(4f, () =>
        {
            SpeechBoyLose?.SetActive(false);
            SpeechGirlLose?.SetActive(true);
        });
        After(7f, () => SpeechGirlLose?.SetActive(false));
        After(8f, () => Play?.GameLose(2, true, 180));
    }

    // ---- the picks (bound in the level scene) ----

    [Bindable] public void Step() => currentWin++;

    [Bindable]
    public void Salad()
    {
        currentWin++;
        gay = true;
        Hide("nv_vo_beo_chan", "nv_vo_beo_quan_ao", "nv_vo_beo");
        Show("nv_vo_gay_chan", "nv_vo_gay_quan_ao", "nv_vo_gay");
    }

    [Bindable]
    public void GaRan()
    {
        beo = true;
        GirlAnim?.Transform.TweenScaleX(1.2f, 0.1f).SetUpdate(true).SetLink(GameObject);
    }

    [Bindable]
    public void QuatDien()
    {
        currentWin++;
        ClearSlotsContaining(GirlAnim, "mo_hoi");
    }

    [Bindable]
    public void Nuocda()
    {
        Show("nuoc");
        ClearSlotsContaining(GirlAnim, "mo_hoi");
    }

    [Bindable]
    public void TrangDiemNhat()
    {
        currentWin++;
        Hide("nv_vo_mieng_4", "nv_vo_mat_3", "nv_vo_mieng_3");
        Show("nv_vo_mat_1", "nv_vo_mieng_1");
    }

    [Bindable]
    public void TrangDiemDam()
    {
        Hide("nv_vo_mieng_4", "nv_vo_mat_3");
        Show("nv_vo_mat_2", "nv_vo_mieng_3");
    }

    [Bindable]
    public void GiayDen()
    {
        currentWin++;
        Dep();
        Show("nv_vo_giay_den_1", "nv_vo_giay_den_2");
    }

    [Bindable]
    public void GiayTim()
    {
        Dep();
        Show("nv_vo_giay_tim_1", "nv_vo_giay_tim_2");
    }

    [Bindable] public void Dep() => Hide("nv_vo_dep_1", "nv_vo_dep_2");

    [Bindable]
    public void AoDai()
    {
        currentWin++;
        Show("ta_vay_sau");
        DressBody("vay_dai_1");
    }

    [Bindable]
    public void AoNgan()
    {
        Show("tai_tho");
        DressBody("vay_ngan_1");
    }

    /// <summary>The dress on the body chosen by the food: fat, thin, or neither when no food was picked.</summary>
    private void DressBody(string dress)
    {
        if (beo)
        {
            Hide("nv_vo_beo_quan_ao");
            Show("nv_vo_beo_" + dress);
        }
        if (gay)
        {
            Hide("nv_vo_gay_quan_ao");
            Show("nv_vo_gay_" + dress);
        }
    }

    [Bindable]
    public void ThayToc(bool Dai)
    {
        Hide("nv_vo_toc_ngan");
        if (Dai) TocDai();
        else TocNgan();
    }

    [Bindable]
    public void TocDai()
    {
        currentWin++;
        Show("nv_vo_toc_dai_1");
    }

    [Bindable] public void TocNgan() => Show("nv_vo_toc_ngan_1");

    [Bindable]
    public void VongKimCuong()
    {
        currentWin++;
        Show("vong_kim_cuong");
    }

    [Bindable] public void VongXich() => Show("vong_xich");

    private void Show(params string[] slots)
    {
        foreach (var slot in slots) GirlAnim?.SetAttachment(slot, slot);
    }

    private void Hide(params string[] slots)
    {
        foreach (var slot in slots) GirlAnim?.ClearSlot(slot);
    }

    private static void ClearSlotsContaining(SkeletonAnimation? skeleton, string part)
    {
        if (skeleton == null) return;
        foreach (var slot in skeleton.FindSlotsContaining(part)) skeleton.ClearSlot(slot.Name);
    }
}
