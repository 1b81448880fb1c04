/*
 * Shows two offers side by side and reports the player's choice through two callbacks given to
 * Setup. The one-hint offer only displays the state passed in; its payment is left to the
 * callback. The unlimited offer is paid here: Init picks coins or videos from the balance, and
 * OnClickInfinetiHint charges or plays a video accordingly. Both offers close the table before
 * their callback runs. Init holds the level and Close releases it, so a Setup must be followed by
 * a Close.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Borvex;

/// <summary>
/// The two ways to pay for hints under the new hint logic: one hint as the HUD's hint button would pay it, or
/// hints free for the rest of the level for 150 coins or two rewarded videos. The video count lives with the
/// popup, so it carries over between openings in one level and starts again in the next.
/// </summary>
public class HintTablePopup : BaseBox
{
    public const int OneHintCoins = UIGameplayController.HintCoins;
    public const int InfiniteHintCoins = 150;
    public const int MaxCountNumberAdsInfinetiHint = 2;
    public const string VideoPlacement = "hint";

    public static HintTablePopup? Instance;

    public Button? CloseButton, OneHintButton, InfenetiHintButton;
    public GameObject? HintObjectInOneHint, CoinObjectInOneHint, AdsObjectInOneHint;
    public Text? HintValueTextInOneHint, CoinValueTextInOneHint;
    public GameObject? CoinObjectInInfinetiHint, AdsObjectInInfinetiHint;
    public Text? CoinValueTextInInfinetiHint, AdsTextInInfinetiHint;
    /// <summary>
    /// Both are replaced on each Setup, so a reused popup calls back to its latest opener. Either
    /// may be null, in which case the table just closes.
    /// </summary>
    [NonSerialized] public Action? CallbackInfinetiHint, CallbackOneHint;
    /// <summary>
    /// Chosen by the caller and used only to pick the face of the one-hint button; the unlimited
    /// offer has its own state in StateInfinetiButton.
    /// </summary>
    [NonSerialized] public StateItemButton StateItemButton;
    /// <summary>
    /// Init displays this count but does not clear it, so a player who watched one video and closed
    /// the table finds "(1/2)" on the next opening with the same instance.
    /// </summary>
    [NonSerialized] public int ViewAdsForInfinetiHintCount;
    [NonSerialized] public StateItemButton StateInfinetiButton;

    private readonly LevelFreeze _freeze = new();

    static HintTablePopup() => GameStatics.RegisterReset(() => Instance = null);

    public static HintTablePopup? Setup(StateItemButton state, Action? oneHintCallback, Action? infinetiHintCallback)
    {
        if (PopupTemplates.Load(ref Instance, PathPrefabs.POPUP_HINT_TABLE) is not { } popup) return null;
        popup.CallbackOneHint = oneHintCallback;
        popup.CallbackInfinetiHint = infinetiHintCallback;
        popup.StateItemButton = state;
        popup.Init();
        return popup;
    }

    protected override void OnAwake()
    {
        CloseButton?.OnClick.AddListener(Close);
        OneHintButton?.OnClick.AddListener(OnClickOneHint);
        InfenetiHintButton?.OnClick.AddListener(OnClickInfinetiHint);
        base.OnAwake();
    }

    /// <summary>
    /// Serves both as the preparation in Setup and as a refresh while the table is open. A refresh
    /// keeps the first hold, since LevelFreeze ignores a repeated Hold and so still remembers how
    /// the level stood before the table opened.
    /// </summary>
    public void Init()
    {
        _freeze.Hold();
        HintObjectInOneHint?.SetActive(false);
        CoinObjectInOneHint?.SetActive(false);
        AdsObjectInOneHint?.SetActive(false);
        // All three faces are switched off first because the instance is reused and may still show
        // the last state. Shop shares the coin face, so the player sees the price even when the
        // coins are short. A state that matches no case leaves all three hidden.
        switch (StateItemButton)
        {
            case StateItemButton.Coin or StateItemButton.Shop:
                CoinObjectInOneHint?.SetActive(true);
                SetText(CoinValueTextInOneHint, Times(OneHintCoins));
                break;
            case StateItemButton.Ads:
                AdsObjectInOneHint?.SetActive(true);
                break;
            case StateItemButton.Hint:
                HintObjectInOneHint?.SetActive(true);
                SetText(HintValueTextInOneHint, Times(GameData.HintCount));
                break;
        }
        CoinObjectInInfinetiHint?.SetActive(false);
        AdsObjectInInfinetiHint?.SetActive(false);
        // The balance decides the way of paying: with 150 coins the button shows the coin price,
        // with 149 it shows the video count. The choice is stored so that the click handler
        // follows what the player sees.
        if (GameData.Coin >= InfiniteHintCoins)
        {
            StateInfinetiButton = StateItemButton.Coin;
            CoinObjectInInfinetiHint?.SetActive(true);
            SetText(CoinValueTextInInfinetiHint, Times(InfiniteHintCoins));
        }
        else
        {
            StateInfinetiButton = StateItemButton.Ads;
            WriteVideoCount();
            AdsObjectInInfinetiHint?.SetActive(true);
        }
    }

    public void OnClickOneHint()
    {
        // Closing first releases the hold before the callback runs. A popup opened by the callback
        // with its own LevelFreeze would otherwise record the input as held and the clock as
        // stopped, and would not restore them when it closes.
        Close();
        CallbackOneHint?.Invoke();
    }

    public void OnClickInfinetiHint()
    {
        var root = GameController.Instance;
        if (StateInfinetiButton == StateItemButton.Coin)
        {
            // The balance is read when the table opens; one spent meanwhile re-reads it rather than granting for free.
            if (GameData.Coin < InfiniteHintCoins)
            {
                Init();
                return;
            }
            root?.ReduceCoin(InfiniteHintCoins, true);
            if (CoinObjectInInfinetiHint != null)
                root?.MoneyEffectController?.SpawnEffectText_FlyUp(EffectPoint.WorldOf(CoinObjectInInfinetiHint.Transform), string.Format("-{0} Coin", InfiniteHintCoins), UIGameplayController.CoinTextColor);
            GrantInfiniteHints();
            return;
        }
        // The 1 here goes with the limit of 2: at counts 0 and 1 a video may start, at 2 no
        // further one does. Change it together with MaxCountNumberAdsInfinetiHint.
        if (ViewAdsForInfinetiHintCount > 1 || root?.AdmobAds is not { } ads) return;
        ads.ShowVideoReward(OnVideoRewarded, () => root.ShowFail((CoinObjectInInfinetiHint ?? GameObject).Transform), null, VideoPlacement, GameData.CurrentLevelData);
    }

    /// <summary>
    /// Counts one finished video. From 0 the first reward writes "(1/2)" and leaves the table open;
    /// the second writes "(2/2)", reaches the limit and grants the hints.
    /// </summary>
    private void OnVideoRewarded()
    {
        ViewAdsForInfinetiHintCount++;
        WriteVideoCount();
        if (ViewAdsForInfinetiHintCount >= MaxCountNumberAdsInfinetiHint) GrantInfiniteHints();
    }

    /// <summary>
    /// Shared end of the coin and video ways. It takes no payment itself, so it must be reached
    /// only after the coins are charged or the last video is rewarded.
    /// </summary>
    private void GrantInfiniteHints()
    {
        Close();
        CallbackInfinetiHint?.Invoke();
    }

    public override void Show()
    {
        base.Show();
        GameController.Instance?.AdmobAds?.ShowMRec(this);
    }

    public override void Close()
    {
        GameController.Instance?.AdmobAds?.HideMRec(this);
        base.Close();
        _freeze.Release();
    }

    private void WriteVideoCount() =>
        SetText(AdsTextInInfinetiHint, string.Format(CultureInfo.InvariantCulture, "({0}/{1})", ViewAdsForInfinetiHintCount, MaxCountNumberAdsInfinetiHint));

    private static string Times(int value) => string.Format(CultureInfo.InvariantCulture, "x{0}", value);

    private static void SetText(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }
}
