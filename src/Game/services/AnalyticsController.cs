using System.Globalization;
using Engine;
using NuvikSDK;
using static Borvex.AnalyticsParameter;
using Rudek;

namespace Borvex;

/// <summary>
/// The game's analytics facade. Events go to the analytics service only once it is ready
/// (<see cref="AnalyticsReady"/>, set by the service start-up); before that they are dropped, except those
/// sent with <see cref="LogEventQueued"/>, which wait and go out in order when it becomes ready. Level
/// events also go to the maker's layer and ad revenue to the attribution SDK, ready or not. Failures of
/// the service are swallowed, except in the three ad events that the ad facade calls directly.
/// The component sits on the root object: a few events are reached through it, and its quit notification
/// writes the user properties.
/// </summary>
public class AnalyticsController : Behaviour
{
    private static bool _analyticsReady;

    /// <summary>The queued sends, run in order when the service becomes ready.</summary>
    public static readonly List<Action> OnAnalyticsReady = new();

    static AnalyticsController() => GameStatics.RegisterReset(() =>
    {
        _analyticsReady = false;
        OnAnalyticsReady.Clear();
    });

    /// <summary>Writing true sends every queued event, in order, and empties the queue; false only clears the flag.</summary>
    public static bool AnalyticsReady
    {
        get => _analyticsReady;
        set
        {
            _analyticsReady = value;
            if (!value) return;
            var queued = OnAnalyticsReady.ToArray();
            OnAnalyticsReady.Clear();
            foreach (var send in queued)
            {
                try { send(); }
                catch (Exception e) { LogSwallowed(e); }
            }
        }
    }

    private static IAnalyticsService Service => ServicePlatform.Analytics;

    // ---- sending ----

    /// <summary>Sends now when ready; otherwise keeps the event until the service is ready.</summary>
    public static void LogEventQueued(string name, params AnalyticsParameter[] parameters)
    {
        if (AnalyticsReady)
        {
            Send(name, parameters);
            return;
        }
        OnAnalyticsReady.Add(() => Service.LogEvent(name, parameters));
    }

    /// <summary>Sends when ready, drops otherwise; a failure building or sending is swallowed.</summary>
    private static void Send(string name, params AnalyticsParameter[] parameters) => Guarded(() => Service.LogEvent(name, parameters));

    private static void Guarded(Action send)
    {
        if (!AnalyticsReady) return;
        try { send(); }
        catch (Exception e) { LogSwallowed(e); }
    }

    private static void LogSwallowed(Exception e) => GameEngine.CurrentOrNull?.Log.Warning($"Analytics event not sent: {e.Message}");

    private static string Decimal(long value) => value.ToString(CultureInfo.InvariantCulture);

    // ---- level events ----

    public static void LogLevelOnce(RuntimeLevelData levelData) => Guarded(() =>
        Service.LogEvent("level_once", [Text("level_mode", levelData.Mode.ToString()), Integer("level", levelData.ShowId), Text("level_real_id", levelData.Id)]));

    /// <summary>The maker's level start always goes out; "level_start" only when ready.</summary>
    public static void LogStartLevel(RuntimeLevelData levelData)
    {
        try { NuvikSDK.Analytics.LogStartLevel(levelData.Id, levelData.ShowId, levelData.Mode.ToString(), null); }
        catch (Exception e) { GameEngine.CurrentOrNull?.Log.Error("Send QV Log Error. Start Level", e.Message); }
        Guarded(() => Service.LogEvent("level_start", [Text("level_mode", levelData.Mode.ToString()), Integer("level", levelData.ShowId), Text("level_real_id", levelData.Id)]));
    }

    /// <summary>The maker's level end always goes out; "level_end" only when ready.</summary>
    public static void LogLevelEnd(RuntimeLevelData levelData, bool isSuccess, ReasonType reasonType, float playTime)
    {
        try { NuvikSDK.Analytics.LogEndLevel(levelData.Id, levelData.ShowId, levelData.Mode.ToString(), isSuccess, reasonType.ToString(), playTime, null); }
        catch (Exception e) { LogSwallowed(e); }
        Guarded(() => Service.LogEvent("level_end",
        [
            Integer("level", levelData.ShowId),
            Text("level_mode", levelData.Mode.ToString()),
            Text("success", isSuccess.ToString()),
            Text("reason", reasonType.ToString()),
            Text("level_real_id", levelData.Id),
            Number("play_time", playTime),
        ]));
    }

    public static void LogShowRate(RuntimeLevelData levelData) => Guarded(() =>
        Service.LogEvent("show_rate", LevelTriple(levelData)));

    /// <param name="star">The chosen star, from 1.</param>
    /// <param name="action">"click_ok" or "click_latter".</param>
    public static void LogCloseRate(RuntimeLevelData levelData, int star, string action) => Guarded(() =>
        Service.LogEvent("close_rate", [.. LevelTriple(levelData), Integer("star", star), Text("action", action)]));

    public static void LogShowGiftHint(RuntimeLevelData levelData) => Guarded(() =>
        Service.LogEvent("show_gift_hint", LevelTriple(levelData)));

    public static void LogGiftHint(RuntimeLevelData levelData, bool isChoise) => Guarded(() =>
        Service.LogEvent("gift_hint", [.. LevelTriple(levelData), Text("is_choise", isChoise.ToString())]));

    private static AnalyticsParameter[] LevelTriple(RuntimeLevelData levelData) =>
        [Integer("level", levelData.ShowId), Text("level_real_id", levelData.Id), Text("level_mode", levelData.Mode.ToString())];

    // ---- home and meta events ----

    public static void ClaimDailyQuest(DailyQuest.DailyQuestEnum dailyQuestEnum, int rewardCoin) =>
        Send("claim_daily_quest", Text("daily_quest_enum", dailyQuestEnum.ToString()), Text("reward_coin", Decimal(rewardCoin)));

    public static void ShowShop() => Send("show_shop");

    public static void ShowDailyQuest() => Send("show_daily_quest");

    public static void LogStartMidAutumnLevel() => Send("autumn");

    public static void LogShowDailyGift(ActionShowDailyGift actionShow) =>
        Send("show_daily_gift", Text("action_show", actionShow.ToString()));

    public static void LogCloseDailyGift(ActionShowDailyGift actionShow, string actionClose) =>
        Send("close_daily_gift", Text("action_show", actionShow.ToString()), Text("action_close", actionClose));

    // ---- ad events ----

    /// <summary>Through the root controller's component; nothing when there is none. A failure reaches the caller.</summary>
    public static void LogWatchVideo(RuntimeLevelData? levelData, string action, bool isHasVideo, bool isHasInternet) =>
        RootComponent()?.SendWatchVideo(levelData, action, isHasVideo, isHasInternet);

    /// <summary>Through the root controller's component; nothing when there is none. A failure reaches the caller.</summary>
    public static void LogWatchInter(string action, string level, bool isHasVideo) =>
        RootComponent()?.SendWatchInter(action, level, isHasVideo);

    /// <summary>Through the root controller's component; nothing when there is none.</summary>
    public static void LogRequestVideoRw(string placement) => RootComponent()?.SendRequestVideoRw(placement);

    private static AnalyticsController? RootComponent()
    {
        var root = GameController.Instance;
        return root != null && root.AnalyticsController != null ? root.AnalyticsController : null;
    }

    /// <summary>"ads_reward_show" and then an event named by the placement, with the same parameters.</summary>
    public void SendWatchVideo(RuntimeLevelData? levelData, string action, bool isHasVideo, bool isHasInternet)
    {
        if (!AnalyticsReady) return;
        var parameters = new List<AnalyticsParameter>
        {
            Text("actionWatch", action),
            Text("has_ads", isHasVideo.ToString()),
            Text("has_internet", isHasInternet.ToString()),
        };
        if (levelData != null)
        {
            parameters.Add(Text("level", Decimal(levelData.ShowId)));
            parameters.Add(Text("level_real_id", levelData.Id));
        }
        Service.LogEvent("ads_reward_show", parameters);
        Service.LogEvent(action, parameters);
    }

    /// <summary>"show_inter" and then an event named by the placement, with the same parameters.</summary>
    public void SendWatchInter(string action, string level, bool isHasVideo)
    {
        if (!AnalyticsReady) return;
        AnalyticsParameter[] parameters =
        [
            Text("actionWatch", action),
            Text("has_ads", isHasVideo.ToString()),
            Text("has_internet", Reachability.IsOnline.ToString()),
            Text("level", level),
        ];
        Service.LogEvent("show_inter", parameters);
        Service.LogEvent(action, parameters);
    }

    public void SendRequestVideoRw(string placement) => Send("ads_reward_offer", Text("placement", placement));

    /// <summary>A rewarded ad was clicked. A failure reaches the caller.</summary>
    public void LogClickToVideoReward(string placement)
    {
        if (!AnalyticsReady) return;
        Service.LogEvent("ads_reward_click", [Text("placement", placement)]);
    }

    public void LogVideoRewardShowDone(string placement) => Send("ads_reward_complete", Text("placement", placement));

    public void LogVideoRewardReady() { }

    /// <summary>
    /// "ad_revenue_sdk", "ad_impression" and, for a sub-revenue, "sub_revenue", all with the same parameters
    /// (while a level is current, "play_mode" and "level" both carry its show number); then, ready or not,
    /// the report goes to the attribution SDK.
    /// </summary>
    public static void LogAdsRevenue(string? adSource, string? adUnitName, string? adFormat, double value, string currency, MediationType mediationType, bool isSubRevenue)
    {
        Guarded(() =>
        {
            var parameters = new List<AnalyticsParameter>
            {
                Text("ad_source", adSource),
                Text("ad_unit_name", adUnitName),
                Text("ad_format", adFormat ?? ""),
                Number("value", value),
                Text("currency", currency),
            };
            if (GameData.CurrentLevelData != null)
            {
                string level = Decimal(GameData.ShowLevelCurrent);
                parameters.Add(Text("play_mode", level));
                parameters.Add(Text("level", level));
            }
            Service.LogEvent("ad_revenue_sdk", parameters);
            Service.LogEvent("ad_impression", parameters);
            if (isSubRevenue) Service.LogEvent("sub_revenue", parameters);
        });
        try { AppFlyerNuvik.LogRevenue(adSource, mediationType, adUnitName, adFormat, value, currency); }
        catch (Exception e) { LogSwallowed(e); }
    }

    // ---- user properties ----

    /// <summary>Retention day, days played and paying type; the last write of "retent_type" is the one that stays.</summary>
    public static void SetUserProperties() => Guarded(() =>
    {
        Service.SetUserProperty("retent_type", Decimal(UseProfile.RetentionD));
        Service.SetUserProperty("days_played", Decimal(UseProfile.DaysPlayed));
        Service.SetUserProperty("retent_type", Decimal(UseProfile.PayingType));
    });

    protected override void OnApplicationQuit() => SetUserProperties();
}
