/*
 * Presents a list of rewards in pooled cells and hands out the claim when the player accepts or
 * the popup closes. Setup gives the shared popup, and Show fills it, resets the claim flags and
 * installs OnClosed as the close handler. The button path and the close path meet in ClaimSuccess,
 * where isClickedClaim and isClosing keep them from triggering each other again. Each cell is a
 * RewardElement, which displays either an animated object or an icon with its amount and can count
 * that amount up to double.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using TavikGameCore.Poolable;

namespace Borvex;

/// <summary>
/// A list of rewards with a claim button. The claim action runs exactly once per showing: by the button or,
/// failing that, when the popup closes by any path.
/// </summary>
public class PopupRewardBase : BaseBox
{
    /// <summary>
    /// The large cell size and spacing apply from this count up: 9 lines leave the grid as it is,
    /// 10 switch it.
    /// </summary>
    public const int LargeListLines = 10;
    public static readonly Vector2 LargeListCell = new(240f, 240f);
    public static readonly Vector2 LargeListSpacing = new(20f, 80f);

    public static PopupRewardBase? instance;

    public RewardElement rewardPrefab = null!;
    public RewardElement smallRewardPrefab = null!;
    public bool smallReward;
    public Transform contentPool = null!;
    public Button claimBtn = null!;
    /// <summary>
    /// Cells are hidden rather than destroyed; an inactive cell is free for reuse.
    /// </summary>
    public List<RewardElement> _poolReward = new();
    public List<GiftRewardShow>? _reward;
    public Action? _actionClaim;
    public bool isX2Reward;
    public bool isClickedClaim;
    public bool isClosing;
    public bool isAddValueItem;
    public ParticleBurst[] parslayer = [];
    public Canvas? canvasRewardContent;
    /// <summary>
    /// An extra action for one close: OnClosed clears it as it runs it.
    /// </summary>
    public Action? actionMoreClaim;
    public AudioClip? rewardClip;
    public Routine? showBtnClaimIE;

    static PopupRewardBase() => GameStatics.RegisterReset(() => instance = null);

    /// <summary>Makes the popup on first use and returns it without opening it.</summary>
    public static PopupRewardBase? Setup(bool smallReward = false, bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        if (instance == null) instance = PopupTemplates.Create<PopupRewardBase>(PathPrefabs.POPUP_REWARD_BASE);
        return instance;
    }

    /// <summary>
    /// Chooses the kind of cell. Call it before Show, which reads the choice while building the
    /// list.
    /// </summary>
    public void InitState(bool smallReward) => this.smallReward = smallReward;

    public void Init() { }

    public PopupRewardBase Show(List<GiftRewardShow> rewards, Action? actionClaim, float timeShowClaimNow = 0f)
    {
        Engine.Log.Info("============= AAA ============== ");
        // The popup is reused, so without this each showing would add another Claim listener to
        // the button.
        claimBtn.OnClick.RemoveAllListeners();
        claimBtn.OnClick.AddListener(Claim);
        claimBtn.Interactable = true;
        Show();
        // The list's own grow-in replaces the framework's appear, which would grow the panel to the scale it had.
        if (isAnim && mainPanel != null)
        {
            // Stops a tween already running on the panel, so that two do not drive its scale at
            // once.
            Engine.Tweens.Kill(mainPanel);
            mainPanel.LocalScale = Vector3.Zero;
            mainPanel.TweenScale(1f, AppearDuration).SetEase(Ease.OutBack).SetUpdate(true).SetLink(GameObject);
        }
        _actionClaim = actionClaim;
        // Frees the cells of the previous showing; otherwise its rewards would stay visible beside
        // the new ones.
        ClearPool();
        // Read after Show() so the layers build on the opened popup's order. At 60, the particles
        // draw at 61 and the reward content at 62, above both.
        int popupOrder = popupCanvas?.SortingOrder ?? 0;
        if (canvasRewardContent != null)
        {
            canvasRewardContent.OverrideSorting = true;
            canvasRewardContent.SortingLayerName = PopupSortingLayer;
            canvasRewardContent.SortingOrder = popupOrder + 2;
        }
        if (rewards.Count >= LargeListLines && contentPool.GetComponent<GridLayoutGroup>() is { } grid)
        {
            grid.CellSize = LargeListCell;
            grid.Spacing = LargeListSpacing;
        }
        foreach (var line in rewards)
        {
            var cell = GetRewardElement();
            // An icon or animation set on the line wins over the gift database's entry for its
            // item type.
            cell.Init(line.icon ?? GetIcon(line.type), line.amount, line.rewardAnim ?? GetAnim(line.type), true);
            if (cell.iconImg != null) cell.iconImg.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        }
        _reward = rewards;
        // Lowering both flags arms the claim for this showing.
        isClickedClaim = false;
        isClosing = false;
        isX2Reward = false;
        // Assigned rather than added, so repeated showings do not stack up handlers.
        OnCloseBox = OnClosed;
        claimBtn.GameObject.SetActive(true);
        claimBtn.Transform.LocalScale = Vector3.One;
        foreach (var renderer in parslayer) renderer.SortingOrder = popupOrder + 1;
        return this;
    }

    public void Claim()
    {
        if (!isClickedClaim) ClaimSuccess();
    }

    /// <summary>
    /// The flag is raised before Close so that OnClosed, reached through that close, does not claim
    /// a second time. When the popup is closed another way, OnClosed raises isClosing first and
    /// calls this method, which then skips Close and only runs the claim action.
    /// </summary>
    public void ClaimSuccess()
    {
        isClickedClaim = true;
        if (!isClosing) Close();
        _actionClaim?.Invoke();
        claimBtn.Interactable = false;
    }

    public IEnumerator ClaimWithDelay()
    {
        yield return new WaitForSeconds(0.8f);
        ClaimSuccess();
    }

    /// <summary>
    /// Takes the first hidden cell of the requested size, or instantiates one and adds it to the
    /// pool. The returned cell is active, so the next call in the same list cannot pick it again.
    /// </summary>
    public RewardElement GetRewardElement()
    {
        foreach (var cell in _poolReward)
        {
            if (cell.GameObject.ActiveSelf || cell.smallRewardElement != smallReward) continue;
            cell.GameObject.SetActive(true);
            return cell;
        }
        var made = Instantiate(smallReward ? smallRewardPrefab : rewardPrefab, contentPool);
        made.GameObject.SetActive(true);
        _poolReward.Add(made);
        return made;
    }

    public void ClearPool()
    {
        foreach (var cell in _poolReward) cell.GameObject.SetActive(false);
    }

    /// <summary>
    /// Null when the controller, its data or the database is absent; the cell then leaves its icon
    /// hidden.
    /// </summary>
    public Sprite? GetIcon(Item type) => GameController.Instance?.DataContain?.giftDatabase?.GetIconItem(type);

    public GameObject? GetAnim(Item type) => GameController.Instance?.DataContain?.giftDatabase?.GetAnimItem(type);

    private void OnClosed()
    {
        isClosing = true;
        if (!isClickedClaim) ClaimSuccess();
        var more = actionMoreClaim;
        // Emptied before the call, so the action can register a follow-up for the next close.
        actionMoreClaim = null;
        more?.Invoke();
    }
}

/// <summary>One reward cell: an icon (or an animated display) and its amount, growing in.</summary>
public class RewardElement : Behaviour
{
    public const float AuraDegreesPerSecond = 30f;

    public bool smallRewardElement;
    public Transform? animParent;
    public Image? branchIcon;
    public Image? iconImg;
    public Text? valueTxt;
    public GameObject? rotateObj;
    public Transform? aura;
    public int value;

    protected override void Update()
    {
        // Scaling by the frame time keeps the speed independent of frame rate: 30 degrees a second
        // is one turn in 12 seconds.
        if (aura != null) aura.LocalEulerAngles += new Vector3(0f, 0f, AuraDegreesPerSecond * Engine.Time.DeltaTime);
    }

    public virtual void Init(Sprite? icon, int value, GameObject? rewardAnim, bool isAnim)
    {
        smallRewardElement = false;
        // Returns the previous reward's displays to the pool. The loop runs over a copy, as
        // despawning may change the child list.
        if (animParent != null)
            foreach (var child in animParent.ToList()) ManagerPool.Despawn(child);
        iconImg?.GameObject.SetActive(false);
        this.value = value;
        // An animated display takes precedence; the icon is used only when there is no animation
        // or no parent to hold one.
        if (rewardAnim != null && animParent != null)
        {
            var display = ManagerPool.Spawn(rewardAnim);
            if (display != null)
            {
                display.Transform.SetParent(animParent, false);
                // Restores the prefab's own scale, since a pooled display may come back with
                // another.
                display.Transform.LocalScale = rewardAnim.Transform.LocalScale;
                display.Transform.LocalPosition = Vector3.Zero;
            }
        }
        else if (iconImg != null && icon != null)
        {
            iconImg.Sprite = icon;
            iconImg.GameObject.SetActive(true);
        }
        if (valueTxt != null)
        {
            valueTxt.GameObject.SetActive(true);
            // A zero amount is shown as blank text rather than "0".
            valueTxt.Value = value == 0 ? "" : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (isAnim)
        {
            Transform.LocalScale = Vector3.Zero;
            // A reused cell may still be growing from its last showing; that tween is stopped
            // before a new one starts.
            Engine.Tweens.Kill(Transform);
            Transform.TweenScale(1f, 0.3f).SetEase(Ease.InBack).SetUpdate(true).OnComplete(() => rotateObj?.SetActive(true));
        }
        else Transform.LocalScale = Vector3.One;
    }

    /// <summary>Hides the cell, its icon and its value.</summary>
    public void Init(int playerId)
    {
        iconImg?.GameObject.SetActive(false);
        valueTxt?.GameObject.SetActive(false);
        GameObject.SetActive(false);
    }

    public void MakeX2() => StartRoutine(CountToDouble());

    /// <summary>Counts the shown value up to double, a tenth of the value a step (1 for small values).</summary>
    public IEnumerator CountToDouble()
    {
        int current = value, target = 2 * value;
        // For 45 the target is 90 and the step 4: eleven steps reach 89 and the twelfth is capped
        // at 90. For 7 the step is 1. Zero or a negative value never enters the loop, and the
        // value field itself stays unchanged.
        int step = value is < -9 or > 9 ? value / 10 : 1;
        while (current < target)
        {
            current = Math.Min(current + step, target);
            if (valueTxt != null)
            {
                var text = valueTxt.Transform;
                text.TweenScale(1.1f, 0.01f).OnComplete(() => text.TweenScale(1f, 0.01f));
                valueTxt.Value = current.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            yield return new WaitForSeconds(0.02f);
        }
    }
}

/// <summary>The small reward cell.</summary>
public class SmallRewardElement : RewardElement
{
    public override void Init(Sprite? icon, int value, GameObject? rewardAnim, bool isAnim)
    {
        base.Init(icon, value, rewardAnim, isAnim);
        // Set after the base call, which clears the flag; GetRewardElement relies on it to match
        // pooled cells by size.
        smallRewardElement = true;
    }
}
