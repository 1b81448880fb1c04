namespace Borvex;

/// <summary>Why a level ended; sent as the member's name.</summary>
public enum ReasonType
{
    LoseGame = 0,
    BackHome = 1,
    QuitApp = 2,
    Complete = 3,
    Skip = 4,
}

/// <summary>How the daily gift came to show; sent as the member's name.</summary>
public enum ActionShowDailyGift
{
    None = 0,
    NewDayShow = 1,
    ClickWhenActive = 2,
    ClickWhenDeactive = 3,
}

/// <summary>The source of an ad-revenue report.</summary>
public enum MediationType
{
    /// <summary>The mobile-ads SDK.</summary>
    MobileAds = 0,
    /// <summary>The ad-mediation SDK.</summary>
    Mediation = 1,
}
