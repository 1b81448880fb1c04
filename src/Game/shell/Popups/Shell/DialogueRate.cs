/*
 * Asks the player for a star rating and decides what follows from it. Setup creates the box once
 * and Init wires its buttons at that moment; a star click stores the rating in countStar, which
 * the confirm button later reads. Confirming with a rating and pressing close both end in
 * CloseAction, which switches off further rating requests, runs the callback and closes the box.
 */
using Engine.Rendering;
using Engine.UI;

namespace Borvex;

/// <summary>A five-star rating box: five stars open the store page (unless the in-app review takes over late in the game), fewer thank the player.</summary>
public class DialogueRate : BaseBox
{
    public const int MIN_API_LEVEL_REVIEW = 21;
    public const string OnReviewInAppRateKey = "on_review_inapp_rate";
    public const int LastLevelForStorePage = 20;
    public const string ThankText = "Thank you for the review!";

    public Action? CloseCallback;
    public static DialogueRate? instance;
    public ReviewInAppController? reviewInAppController;
    public Button btnClose = null!;
    public Button btnConfirm = null!;
    public List<Sprite> lstSprStar = new();
    public List<Button> lstBtnStar = new();
    public List<Image> lstImgStar = new();
    public int countStar;

    static DialogueRate() => GameStatics.RegisterReset(() => instance = null);

    /// <summary>Makes the box on first use with the close callback (which stays for later openings), opens it and returns it.</summary>
    public static DialogueRate? Setup(Action? closeCallback = null)
    {
        if (instance == null)
        {
            instance = PopupTemplates.Create<DialogueRate>(PathPrefabs.RATE_GAME_BOX);
            // Called only for a new box: Init adds listeners without removing old ones, so a
            // second call would make every click count twice.
            instance?.Init(closeCallback);
        }
        instance?.GameObject.SetActive(true);
        return instance;
    }

    public void Init(Action? closeCallback)
    {
        CloseCallback = closeCallback;
        btnConfirm.OnClick.AddListener(RateAction);
        btnClose.OnClick.AddListener(CloseAction);
        for (int i = 0; i < lstBtnStar.Count; i++)
        {
            // A copy for each pass, since the lambdas would otherwise share i and all report its
            // final value. The first button gives 1, the fifth 5.
            int rating = i + 1;
            lstBtnStar[i].OnClick.AddListener(() => ClickStar(rating));
        }
    }

    public void InitState()
    {
        foreach (var star in lstImgStar) star.Sprite = lstSprStar[0];
        countStar = 0;
    }

    public void ClickStar(int index)
    {
        // Sprite 0 is the unlit star and sprite 1 the lit one. All are unlit first so a lower
        // rating clears earlier picks: a rating of 3 lights images 0 to 2.
        countStar = index;
        foreach (var star in lstImgStar) star.Sprite = lstSprStar[0];
        for (int i = 0; i < index && i < lstImgStar.Count; i++) lstImgStar[i].Sprite = lstSprStar[1];
    }

    public void RateAction()
    {
        // Without a chosen star the click is ignored and the box stays open.
        if (countStar <= 0) return;
        if (countStar == 5)
        {
            UseProfile.CanShowRate = false;
            // With the flag on, level 20 still opens the store page and level 21 does not; with it
            // off, the page opens at any level.
            if (!RemoteConfigController.GetBoolConfig(OnReviewInAppRateKey, false) || GameData.ShowLevelCurrent <= LastLevelForStorePage)
                ServicePlatform.Links.OpenURL(Config.OPEN_LINK_RATE);
        }
        else ShowTextThankRate();
        CloseAction();
    }

    public void CloseAction()
    {
        UseProfile.CanShowRate = false;
        MusicManager.Instance?.PlayButtonSound();
        CloseCallback?.Invoke();
        Close();
    }

    public void ShowTextThankRate() =>
        GameController.Instance?.MoneyEffectController.SpawnEffectText_FlyUp(EffectPoint.WorldOf(btnConfirm.Transform), ThankText, new global::Engine.Color(1f, 1f, 1f, 1f), isPlayer: true);
}
