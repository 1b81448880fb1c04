using System.Globalization;
using Daily;
using Engine;
using Engine.UI;

namespace Borvex;

/// <summary>
/// The home tab: the level list, the daily-reward badge, and the seasonal event buttons, each locked (a lock on
/// it, a tap says how many more levels open it) until enough normal levels are unlocked.
/// </summary>
public class HomeScreen : Behaviour
{
    public static readonly Color LockedTextColor = new(1f, 1f, 1f, 1f);

    public GameObject? NotyDailyRewardObject;
    public Button? HorrorEventButton;
    public GameObject? HorrorEventLock;
    public Button? MidAutumnButton;
    public GameObject? MidAutumnLock;

    protected override void Awake()
    {
        HorrorEventButton?.OnClick.AddListener(OnClickHorrorEventButton);
        MidAutumnButton?.OnClick.AddListener(OnClickMidAutumnButton);
    }

    public void Show()
    {
        Init();
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    public void Init()
    {
        CheckNotyDailyReward();
        var home = HomeController.Instance;
        home?.UIHomManager?.UpdateCoinValue(false);
        if (GameController.Instance is { } root && root.CheckUnlockAllLevel()) home?.UIHomManager?.ActiveUnlockAllLevel(false);
        home?.AddData();
        HorrorEventLock?.SetActive(!IsHalloweenOpen);
        MidAutumnLock?.SetActive(!IsMidAutumnOpen);
    }

    /// <summary>The badge follows the daily-puzzle calendar: shown exactly while one of its days can be claimed.</summary>
    public void CheckNotyDailyReward() => NotyDailyRewardObject?.SetActive(LevelManagerDaily.CanClaim());

    private static int LevelsComplete => HomeController.Instance?.LevelsComplete ?? 0;

    public static bool IsHalloweenOpen => GameData.EnableHalloweenEvent && LevelsComplete >= GameData.MaxLevelToUnlockHlw;

    public static bool IsMidAutumnOpen => GameData.EnableMidAutumnEvent && GameData.IsUnlockMidAutumn;

    private void OnClickHorrorEventButton()
    {
        if (!IsHalloweenOpen) SayLocked(HorrorEventButton, GameData.MaxLevelToUnlockHlw - LevelsComplete);
        else if (HlwLevelPopup.Setup() is { } popup) popup.Show();
        else Say(HorrorEventButton, LocalizedTexts.GetText("s_commingsoon"));
    }

    /// <summary>The Mid-Autumn popup opens from here once it exists; until then an open mode says it is coming.</summary>
    private void OnClickMidAutumnButton()
    {
        GameController.Instance?.MusicManager?.PlayButtonSound();
        int left = GameData.LevelsUnlockMidAutumn - (HomeController.Instance?.LevelPassedToUnlockMidAutumn ?? 0);
        if (!IsMidAutumnOpen) SayLocked(MidAutumnButton, left);
        else Say(MidAutumnButton, LocalizedTexts.GetText("s_commingsoon"));
    }

    private static void SayLocked(Button? at, int levelsLeft) =>
        Say(at, string.Format(CultureInfo.InvariantCulture, LocalizedTexts.GetText("s_event_locked"), Math.Max(1, levelsLeft)));

    private static void Say(Button? at, string text)
    {
        if (at == null) return;
        GameController.Instance?.MoneyEffectController?.SpawnEffectText_FlyUp(EffectPoint.WorldOf(at.Transform), text, LockedTextColor);
    }
}
