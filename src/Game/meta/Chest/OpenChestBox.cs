/*
 * Runs a chest popup as a chain in which each step unlocks the next. Setup loads the popup and
 * calls Init, Show plays the appear animation, and its completion brings up the open button. A tap
 * on that starts the ShowRewards routine, and the landing of the last reward brings up the claim
 * button. Init must run before Show, since the later steps read the typeChest and GiftResults it
 * stores. Reward items are pooled, and an inactive one counts as free.
 */
using System.Collections;
using System.Numerics;
using Brain;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Tweening;
using Engine.UI;
using TavikGameCore;

namespace Borvex;

/// <summary>
/// A reward chest: it appears, waits for a tap, opens, and its rewards jump out one by one into the slots of the
/// layout for their count; the claim hint then closes it and flies the rewards toward the coin counter. It only
/// shows the rewards: its opener has already added them.
/// </summary>
public class OpenChestBox : BaseBox
{
    public const string APPEAR = "appear";
    public const string IDLE_PRE_OPEN = "idle";
    public const string OPEN = "open";
    public const string IDLE_OPENED = "open_idle";
    public const float OpenDelay = 0.5f;
    public const float RewardGap = 0.08f;
    public const float JumpTime = 0.3f;

    public static OpenChestBox? instance;

    [NonSerialized] public TypeChest typeChest;
    [NonSerialized] public IReadOnlyDictionary<Item, int> GiftResults = new Dictionary<Item, int>();
    public List<SkeletonGraphic> chestBody = new();
    public List<TransGruopReward> gruopPosResults = new();
    [NonSerialized] public List<ItemDailyReward> PoolItemDailyRewards = new();
    public ItemDailyReward? ItemDailyReward_Prefab;
    public Transform? parentReward;
    public Transform? posStartItem;
    public CanvasGroup? tabToOpenGruop, tabToClaimGruop;
    public Button? tabToOpenBtn, tabToClaimBtn;
    public AudioClip? appearChestClip, openChestClip;
    public AudioSource? appearChestSource, openChestSource;
    public GameObject? EffectBox;
    [NonSerialized] public int CountActionCome;

    static OpenChestBox() => GameStatics.RegisterReset(() => instance = null);

    private static GameController? Root => GameController.Instance;

    /// <summary>
    /// The enum value is the index, so chestBody must follow the order of TypeChest: NoelGift_1 (4)
    /// shows the fifth body. A type past the end of the list gives null, and PlayAnim then does
    /// nothing and never calls its action.
    /// </summary>
    private SkeletonGraphic? Chest => (int)typeChest < chestBody.Count ? chestBody[(int)typeChest] : null;

    /// <summary>
    /// Loads the popup into the shared instance and fills it, but leaves it to the caller to call
    /// Show. Returns null when the popup can't be loaded.
    /// </summary>
    public static OpenChestBox? Setup(TypeChest typeChest, IReadOnlyDictionary<Item, int> rewards)
    {
        if (PopupTemplates.Load(ref instance, global::PathPrefabs.POPUP_OPEN_CHEST) is not { } popup) return null;
        popup.Init(typeChest, rewards);
        return popup;
    }

    protected override void OnAwake()
    {
        tabToOpenBtn?.OnClick.AddListener(OnClickOpenChest);
        tabToClaimBtn?.OnClick.AddListener(OnClickTabToClaim);
    }

    /// <summary>
    /// Puts the popup back to its state before appearing, so that nothing of an earlier opening
    /// shows. The dictionary is kept by reference and enumerated again on opening and on claiming,
    /// so it must not change until the claim is done.
    /// </summary>
    public void Init(TypeChest type, IReadOnlyDictionary<Item, int> rewards)
    {
        typeChest = type;
        GiftResults = rewards;
        foreach (var body in chestBody) body?.GameObject.SetActive(false);
        // Switching the items off also returns them to the pool for TakeItem.
        foreach (var item in PoolItemDailyRewards) item.GameObject.SetActive(false);
        HideHints();
        tabToOpenBtn?.GameObject.SetActive(false);
        tabToClaimBtn?.GameObject.SetActive(false);
        EffectBox?.SetActive(false);
    }

    public override void Show()
    {
        base.Show();
        Chest?.GameObject.SetActive(true);
        // The open button stays off until this animation completes, so the chest can't be opened
        // while it is still appearing.
        PlayAnim(APPEAR, false, OnChestAppearDone);
        if (appearChestSource != null) Root?.MusicManager?.PlayOneShot(appearChestClip, appearChestSource);
    }

    /// <summary>Plays an animation of the chest shown from the start; the action runs at each completion of the entry.</summary>
    public virtual void PlayAnim(string nameAnim, bool isLoop, Action? actionDone)
    {
        if (Chest is not { } chest) return;
        // Drops whatever is still playing, so the new animation starts clean on track 0.
        chest.AnimationState.ClearTracks();
        var entry = chest.AnimationState.SetAnimation(0, nameAnim, isLoop);
        if (entry != null && actionDone != null) entry.Complete += _ => actionDone();
    }

    private void HideHints()
    {
        foreach (var group in new[] { tabToOpenGruop, tabToClaimGruop })
        {
            if (group == null) continue;
            // A fade still running would overwrite the zero set next, so it is killed first.
            Engine.Tweens.Kill(group);
            group.Alpha = 0f;
        }
    }

    private void OnChestAppearDone()
    {
        HideHints();
        tabToOpenGruop?.TweenAlpha(1f, 0.5f).SetLink(GameObject);
        tabToOpenBtn?.GameObject.SetActive(true);
        // Replaces the finished appear animation with a loop that lasts until the tap; no action
        // is needed, as the tap drives the next step.
        PlayAnim(IDLE_PRE_OPEN, true, null);
    }

    public void OnClickOpenChest()
    {
        // Stops the hint's fade-in, which may still be running if the tap comes early; the hint is
        // then set to full and faded out from there.
        HideHints();
        if (tabToOpenGruop != null)
        {
            tabToOpenGruop.Alpha = 1f;
            tabToOpenGruop.TweenAlpha(0f, 0.3f).SetLink(GameObject);
        }
        // Switched off at once, so a second tap can't start a second ShowRewards routine.
        tabToOpenBtn?.GameObject.SetActive(false);
        PlayAnim(OPEN, false, () => PlayAnim(IDLE_OPENED, true, () => { }));
        StartRoutine(ShowRewards());
    }

    /// <summary>
    /// Picks the layout by reward count, then the slot by reward index, both held to what exists.
    /// With 5 layouts, 3 rewards use layout 2 and 7 rewards use layout 4; if that one has 6 slots,
    /// the seventh reward (index 6) shares slot 5. Callers check first that there is a layout,
    /// because Math.Clamp throws when its maximum is -1.
    /// </summary>
    private Transform Slot(int index)
    {
        var slots = gruopPosResults[Math.Clamp(GiftResults.Count - 1, 0, gruopPosResults.Count - 1)].gruopPos;
        return slots[Math.Min(index, slots.Count - 1)];
    }

    private IEnumerator ShowRewards()
    {
        yield return WaitForSecondsCache.Get(OpenDelay);
        if (openChestSource != null) Root?.MusicManager?.PlayOneShot(openChestClip, openChestSource);
        EffectBox?.SetActive(true);
        if (gruopPosResults.Count == 0) yield break;
        int i = 0, count = GiftResults.Count;
        foreach (var (item, amount) in GiftResults)
        {
            var shown = TakeItem();
            shown.Init(item, amount);
            if (posStartItem != null) shown.Transform.Position = posStartItem.Position;
            var jump = shown.Transform.JumpTo(Slot(i).Position, 0.5f, 1, JumpTime).SetLink(shown.GameObject);
            // Only the last reward's landing brings the claim hint. With 3 rewards the last jump
            // starts about 0.16 s after the first and lands 0.3 s later, so the hint comes some
            // 0.46 s after the first jump.
            if (++i == count) jump.OnComplete(ShowClaimHint);
            yield return WaitForSecondsCache.Get(RewardGap);
        }
    }

    private void ShowClaimHint()
    {
        HideHints();
        tabToClaimGruop?.TweenAlpha(1f, 0.5f).SetLink(GameObject);
        tabToClaimBtn?.GameObject.SetActive(true);
    }

    /// <summary>
    /// Reuses the first inactive item and makes a new one only when all are in use, so the pool
    /// grows to the largest number shown at once. The item is activated here so that the next call
    /// won't hand it out again.
    /// </summary>
    private ItemDailyReward TakeItem()
    {
        foreach (var pooled in PoolItemDailyRewards)
            if (!pooled.GameObject.ActiveSelf)
            {
                pooled.GameObject.SetActive(true);
                return pooled;
            }
        // A new item must join the pool, or Init would not hide it at the next opening.
        var made = Instantiate(ItemDailyReward_Prefab!, parentReward);
        made.GameObject.SetActive(true);
        PoolItemDailyRewards.Add(made);
        return made;
    }

    /// <summary>Closes, then for every reward a coin flight (on the home and brain tabs only) and a grey fly-up of its amount.</summary>
    public void OnClickTabToClaim()
    {
        Close();
        if (gruopPosResults.Count == 0) return;
        int i = 0;
        foreach (var (item, amount) in GiftResults)
        {
            // Enumerates the same dictionary as ShowRewards, so index i gives the slot where that
            // reward landed. The slot's position is used rather than the item's, so the effects
            // don't depend on the items once the popup is closed.
            var from = EffectPoint.WorldOf(Slot(i++));
            if (HomeController.Instance != null && Root != null)
            {
                switch (Root.currentScreenType)
                {
                    case ScreenType.BRAIN_CHALLENGE: HomeController.Instance.UIHomManager?.BrainChallengeScreen?.CoinFlyEffect(from); break;
                    case ScreenType.HOME: CoinFlyEffectLocal(from); break;
                }
            }
            Root?.MoneyEffectController?.SpawnEffect_FlyUp(from, item, amount, Color.Gray);
        }
    }

    /// <summary>Eight coins to the counter enabled first; from the eighth arrival on (counted across openings) the home counter counts up.</summary>
    public void CoinFlyEffectLocal(Vector3 from)
    {
        if (Root is not { } root) return;
        root.MusicManager?.PlayClaimCoinsSound();
        var icon = root.DataContain?.giftDatabase?.GetIconItem(Item.Gold);
        var target = CoinInfo.GetCoinTrans();
        if (target == null) return;
        // The callback counts single arrivals, so it runs once per coin and not once per flight.
        root.MoneyEffectController?.SpawnEffect_GoDestination(from, icon, () =>
        {
            CountActionCome++;
            if (target == null) return;
            ItemInGameController.Punch(target);
            if (CountActionCome > 7) HomeController.Instance?.UIHomManager?.UpdateCoinValue(true);
        }, EffectPoint.WorldOf(target));
    }
}
