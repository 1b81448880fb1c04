using Engine;

namespace Borvex;

/// <summary>
/// The level catalogue: four packs of level records, one per mode, loaded once per start from the built-in
/// default configuration, the saved copy and the remote key "levelConfig" (the load that completes last wins,
/// the remote one only after the others). Its first completion lets the first loading canvas close.
/// </summary>
public class LevelDataController : Behaviour
{
    public const string RemoteKey = RemoteConfigKeys.LEVEL_CONFIG;
    public const int CurrentVersion = ConfigHolder.CurrentVersion;

    public RuntimeDefaultAssetPack? defaultAssetPack;
    public RuntimeLevelPack normalData = RuntimeLevelPack.Empty();
    public RuntimeLevelPack midAutumn = RuntimeLevelPack.Empty();
    public RuntimeLevelPack brainChallengeData = RuntimeLevelPack.Empty();
    public RuntimeLevelPack halloweenData = RuntimeLevelPack.Empty();

    /// <summary>Why the catalogue could not be loaded, or null once a configuration has loaded.</summary>
    public string? LoadProblem { get; private set; } = "no configuration has loaded yet";

    /// <summary>Raised as each configuration load ends, with the configuration and whether its four packs loaded.</summary>
    public event Action<RuntimeDefaultAssetPack.V1, bool>? ConfigLoadEnded;

    public void Init()
    {
        if (GameController.Instance != null) GameController.Instance.IsWaitRemoteConfigTimeDone = false;
        var remote = FetchRemoteConfig();
        var saved = UseProfile.LocalConfig;
        void FirstCompletion(bool _)
        {
            if (GameController.Instance is { } root)
            {
                root.IsWaitRemoteConfigTimeDone = true;
                // The level in progress was worked out at start-up over an empty catalogue.
                root.RefreshLevelInProgress();
            }
            if (remote != null && remote.IsValid()) LoadConfig(remote.Read()!, null);
        }
        void DefaultLoad()
        {
            if (defaultAssetPack == null)
            {
                Engine.Log.Error("Level catalogue: no default configuration is set");
                LoadProblem = "no default configuration is set";
                FirstCompletion(false);
                return;
            }
            UseProfile.LocalConfig = new ConfigHolder(defaultAssetPack.config);
            LoadConfig(defaultAssetPack.config, FirstCompletion);
        }
        DefaultLoad();
        if (saved.IsValid()) LoadConfig(saved.Read()!, FirstCompletion);
        else DefaultLoad();
    }

    /// <summary>The remote holder; null when the key is empty or its text is not a holder.</summary>
    public ConfigHolder? FetchRemoteConfig() => ConfigHolder.Parse(RemoteConfigController.GetStringConfig(RemoteKey, ""));

    /// <summary>Loads the four packs of <paramref name="config"/>; when all load, they replace the catalogue's and the configuration is saved.</summary>
    public void LoadConfig(RuntimeDefaultAssetPack.V1 config, Action<bool>? onComplete)
    {
        config.Load((record, success) =>
        {
            if (success)
            {
                normalData = record.normalData!;
                midAutumn = record.midAutumnData!;
                brainChallengeData = record.brainChallengeData!;
                halloweenData = record.halloweenData!;
                UseProfile.LocalConfig = new ConfigHolder(record);
                LoadProblem = null;
            }
            else
            {
                Engine.Log.Warning($"Level catalogue: the configuration naming '{config.normalKey}' did not load ({record.Problem}); the catalogue stays as it was");
                // A failure after a good load leaves the good catalogue in place.
                if (LoadProblem != null) LoadProblem = record.Problem ?? "a pack did not load";
            }
            ConfigLoadEnded?.Invoke(record, success);
            onComplete?.Invoke(success);
        });
    }

    public RuntimeLevelPack GetLevelDatabase(LevelMode mode) => mode switch
    {
        LevelMode.MID_AUTUMN => midAutumn,
        LevelMode.BRAIN_CHALLENGE => brainChallengeData,
        LevelMode.HALLOWEEN => halloweenData,
        _ => normalData,
    };

    /// <summary>The first record of the mode's pack with that show number, or null.</summary>
    public RuntimeLevelInfo? GetLevelDataByLevelShow(int showId, LevelMode mode) =>
        Array.Find(Levels(mode), r => r.ShowId == showId);

    public int GetMaxLevel(LevelMode mode) => Levels(mode).Length;

    /// <summary>The last record's show number; 0 for an empty pack.</summary>
    public int GetShowIDLevelMax(LevelMode mode) => Levels(mode) is { Length: > 0 } levels ? levels[^1].ShowId : 0;

    /// <summary>The position of the first record with that show number; 0 when none has it.</summary>
    public int GetIndexShowIDInArray(int showId, LevelMode mode) =>
        Math.Max(0, Array.FindIndex(Levels(mode), r => r.ShowId == showId));

    /// <summary>The mode's records in catalogue order.</summary>
    public RuntimeLevelInfo[] Levels(LevelMode mode) => GetLevelDatabase(mode).levels ?? [];
}
