using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;

namespace Borvex;

/// <summary>
/// The rate popup of a won level: one to five stars, then OK or later. Five stars ask the store for its in-app
/// review (the store page when that fails); fewer thank the player. Any answer closes it and hands on to its close
/// callback (the win popup); only "later" lets the wins count toward asking again. An MREC shows while it is open.
/// </summary>
public class RateGamePopup : BaseBox
{
    public const string ClickOk = "click_ok";
    public const string ClickLatter = "click_latter";
    public const string ThankYouKey = "s_thank_you_review";

    public static RateGamePopup? Instance;

    public Button? LatterButton;
    public Button? OKButton;
    /// <summary>One image per star, lowest first.</summary>
    public Image[] StarImageArray = [];
    public Sprite? StarActiveSprite;
    public Sprite? StarDeactiveSprite;
    [NonSerialized] public int StarIndex = -1;
    [NonSerialized] public string ContentActionClose = "";
    [NonSerialized] public Action? CloseCallback;

    static RateGamePopup() => GameStatics.RegisterReset(() => Instance = null);

    /// <summary>Makes the popup once (it lives with the gameplay scene), prepares it with <paramref name="closeCallback"/> and returns it; the caller shows it.</summary>
    public static RateGamePopup Setup(Action? closeCallback)
    {
        if (Instance == null)
        {
            Instance = PopupTemplates.Create<RateGamePopup>(PathPrefabs.POPUP_RATE_GAME);
            // Without its screen the popup still hands on to the win flow, so a won level never stalls.
            if (Instance == null) LevelPopup.Make(ref Instance);
        }
        Instance!.Init(closeCallback);
        return Instance;
    }

    public void Init(Action? closeCallback)
    {
        CloseCallback = closeCallback;
        StarIndex = -1;
        UpdateStarDisplay();
        if (GameData.CurrentLevelData is { } level) AnalyticsController.LogShowRate(level);
    }

    protected override void OnAwake()
    {
        OKButton?.OnClick.AddListener(OnClickOKButton);
        LatterButton?.OnClick.AddListener(OnClickLater);
    }

    public override void Show()
    {
        base.Show();
        if (OKButton == null)
        {
            OnClickLater();
            return;
        }
        GameController.Instance?.AdmobAds?.ShowMRec(this);
    }

    public override void Close()
    {
        base.Close();
        GameController.Instance?.AdmobAds?.HideMRec(this);
    }

    /// <summary>Bound to the stars (0 for the lowest); an index past the last star changes nothing.</summary>
    [Bindable]
    public void ClickStar(int index)
    {
        if (index < 0 || index >= StarImageArray.Length) return;
        StarIndex = index;
        UpdateStarDisplay();
    }

    public void ResetStars()
    {
        StarIndex = -1;
        UpdateStarDisplay();
    }

    /// <summary>Every star up to the chosen one lit, the others dark.</summary>
    public void UpdateStarDisplay()
    {
        for (int i = 0; i < StarImageArray.Length; i++)
            if (StarImageArray[i] != null) StarImageArray[i].Sprite = i <= StarIndex ? StarActiveSprite : StarDeactiveSprite;
    }

    /// <summary>OK: nothing without a star; the top star asks for the review, fewer stars are thanked; then it closes.</summary>
    public void OnClickOKButton()
    {
        if (StarIndex < 0) return;
        if (StarIndex < StarImageArray.Length - 1) ThankPlayer();
        else AskForReview();
        ContentActionClose = ClickOk;
        OnClickLatterButton();
    }

    /// <summary>Later: it closes, and the wins from now on count toward asking again.</summary>
    public void OnClickLater()
    {
        ContentActionClose = ClickLatter;
        OnClickLatterButton();
        GameData.IsCanCheckReshowRatePopup = true;
    }

    /// <summary>The closing steps of either answer: the popup is not due again, and the win flow goes on.</summary>
    public void OnClickLatterButton()
    {
        Close();
        UseProfile.CanShowRate = false;
        MusicManager.Instance?.PlayButtonSound();
        var callback = CloseCallback;
        CloseCallback = null;
        callback?.Invoke();
        if (GameData.CurrentLevelData is { } level) AnalyticsController.LogCloseRate(level, StarIndex + 1, ContentActionClose);
    }

    private void ThankPlayer()
    {
        var at = EffectPoint.WorldOf(OKButton != null ? OKButton.Transform : Transform);
        GameController.Instance?.MoneyEffectController?.SpawnEffectText_FlyUp(at, LocalizedTexts.GetText(ThankYouKey), new Color(1f, 1f, 1f, 1f), isPlayer: true);
    }

    /// <summary>The store's in-app review, through the gameplay scene's review component; the store page when it fails.</summary>
    private static void AskForReview()
    {
        if (GameplayController.Instance?.ReviewInAppController is { } review) review.ShowReview(OpenStorePage);
        else OpenStorePage();
    }

    /// <summary>The store page; a link that does not open is let go.</summary>
    private static void OpenStorePage() => ServicePlatform.Links.OpenURL(Config.OPEN_LINK_RATE);
}

/// <summary>Marks one star of the rate popup; the choice itself goes through <see cref="RateGamePopup.ClickStar"/>.</summary>
public class StarInRateGame : Behaviour;
