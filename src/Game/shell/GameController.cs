using Engine;

namespace Borvex;

/// <summary>
/// The persistent root object of the app, reached through <see cref="Instance"/>; the first one wins and
/// survives scene loads, a later one destroys its own object. It holds the app-wide managers.
/// </summary>
public partial class GameController : Behaviour
{
    public static GameController? Instance;

    public UseProfile UseProfile = null!;
    public MusicManager MusicManager = null!;
    public AnalyticsController AnalyticsController = null!;
    public TimeManager TimeManager = null!;
    public EncryptUtil EncryptUtil = null!;

    static GameController() => GameStatics.RegisterReset(() => Instance = null);

    protected override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
