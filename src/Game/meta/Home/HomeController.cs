using Engine;

namespace Borvex;

/// <summary>The home scene's controller, reached through <see cref="Instance"/> (the first of the scene). For now it
/// only holds the home screens the root controller refreshes and rebuilds its level list on request.</summary>
public class HomeController : Behaviour
{
    public static HomeController? Instance;

    public UIHomeManager? UIHomManager;

    /// <summary>How many times the level lists were filled; the level list itself comes with the home screen.</summary>
    public int LevelListBuilds { get; private set; }

    static HomeController() => GameStatics.RegisterReset(() => Instance = null);

    protected override void Awake()
    {
        if (Instance == null) Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Fills the level lists again (their lock states follow the unlock flags).</summary>
    public void AddData() => LevelListBuilds++;
}
