using System.Globalization;
using Borvex;
using Engine;

namespace NuvikSDK;

/// <summary>
/// The maker's level events ("qv_" prefix): level start and end, first starts, completed-level milestones.
/// They go straight to the analytics service, whether or not the game's analytics facade is ready; the
/// milestones also go to the attribution SDK. Every parameter is text.
/// </summary>
public static class Analytics
{
    public const string LevelStart = "qv_levelStart";
    public const string LevelStartOnceByShowId = "qv_levelStartOnceByShowId";
    public const string LevelStartOnceById = "qv_levelStartOnceById";
    public const string LevelEnd = "qv_levelEnd";
    public const string CompletedLevelCountFormat = "qv_completedLevelCount_{0}";

    public const string ParamLevelId = "levelId";
    public const string ParamLevelShowId = "levelShowId";
    public const string ParamLevelMode = "levelMode";
    public const string ParamIsSuccess = "isSuccess";
    public const string ParamReason = "reason";
    public const string ParamPlaytime = "playtime";
    public const string ParamCompletedLevelCount = "completedLevelCount";

    public static void LogStartLevel(string levelId, int showId, string mode, IReadOnlyDictionary<string, string>? extraData)
    {
        var map = Copy(extraData);
        map[ParamLevelId] = levelId;
        map[ParamLevelShowId] = showId.ToString(CultureInfo.InvariantCulture);
        map[ParamLevelMode] = mode;
        map[ParamCompletedLevelCount] = AnalyticData.CompletedLevelCount.ToString(CultureInfo.InvariantCulture);
        SendEvent(LevelStart, map);

        var byShowId = new LevelWithMode(showId, mode);
        if (!AnalyticData.FirstTimePlayLevelByShowIds.Contains(byShowId))
        {
            SendEvent(LevelStartOnceByShowId, Copy(map));
            AnalyticData.FirstTimePlayLevelByShowIds.Add(byShowId);
        }
        if (!AnalyticData.FirstTimePlayLevelByIds.Contains(levelId))
        {
            SendEvent(LevelStartOnceById, Copy(map));
            AnalyticData.FirstTimePlayLevelByIds.Add(levelId);
        }
    }

    /// <param name="reason">The <c>ReasonType</c> name.</param>
    /// <param name="playtime">Seconds.</param>
    public static void LogEndLevel(string levelId, int showId, string mode, bool isSuccess, string reason, double playtime, IReadOnlyDictionary<string, string>? extraData)
    {
        if (isSuccess) AnalyticData.CompletedLevelByIds.Add(levelId);
        int completed = AnalyticData.CompletedLevelCount;
        if (AnalyticData.HighestCompletedLevelWasLog < completed)
        {
            LogCompletedLevelCount(completed);
            AnalyticData.HighestCompletedLevelWasLog = completed;
        }

        var map = Copy(extraData);
        map[ParamLevelId] = levelId;
        map[ParamLevelShowId] = showId.ToString(CultureInfo.InvariantCulture);
        map[ParamLevelMode] = mode;
        map[ParamIsSuccess] = isSuccess ? "1" : "0";
        map[ParamReason] = reason;
        // One digit, six decimals, at least three exponent digits, in the device's own decimal separator.
        map[ParamPlaytime] = playtime.ToString("E6", CultureInfo.CurrentCulture);
        map[ParamCompletedLevelCount] = completed.ToString(CultureInfo.InvariantCulture);
        SendEvent(LevelEnd, map);
    }

    /// <summary>The milestone of <paramref name="levelCount"/> completed levels: an attribution in-app event
    /// without values and an analytics event without parameters.</summary>
    public static void LogCompletedLevelCount(int levelCount)
    {
        string name = string.Format(CultureInfo.InvariantCulture, CompletedLevelCountFormat, levelCount);
        try { ServicePlatform.Attribution.SendEvent(name, new Dictionary<string, string>()); }
        catch (Exception e) { GameEngine.CurrentOrNull?.Log.Error($"Attribution event {name} failed: {e.Message}"); }
        SendEvent(name, new OrderedDictionary<string, string>());
    }

    /// <summary>Sends one event with a text parameter per entry, in the map's order; a failure is logged and swallowed.</summary>
    public static void SendEvent(string key, IEnumerable<KeyValuePair<string, string>> dict)
    {
        try
        {
            var parameters = dict.Select(p => AnalyticsParameter.Text(p.Key, p.Value)).ToArray();
            ServicePlatform.Analytics.LogEvent(key, parameters);
        }
        catch (Exception e)
        {
            GameEngine.CurrentOrNull?.Log.Error("Send QV Log error", $"{key}: {e.Message}");
        }
    }

    private static OrderedDictionary<string, string> Copy(IEnumerable<KeyValuePair<string, string>>? entries)
    {
        var map = new OrderedDictionary<string, string>(StringComparer.Ordinal);
        if (entries != null) foreach (var (key, value) in entries) map[key] = value;
        return map;
    }
}
