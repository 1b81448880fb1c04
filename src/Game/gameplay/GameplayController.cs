using Engine;

namespace Borvex;

/// <summary>
/// The controller of level play in the gameplay scene, reached through <see cref="Instance"/>. For now it only takes
/// the level object the root controller loaded, activates it and keeps its level component.
/// </summary>
public class GameplayController : Behaviour
{
    public static GameplayController? Instance;

    public UIGameplayController? UIGameplayController;

    /// <summary>The level being played: the level component of the loaded level object.</summary>
    public Behaviour? currentLevel;

    static GameplayController() => GameStatics.RegisterReset(() => Instance = null);

    protected override void Awake() => Instance = this;

    protected override void Start() => Init();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Init()
    {
        var level = GameController.Instance?._currentLevel;
        if (level == null) return;
        level.SetActive(true);
        currentLevel = level.GetComponent<Behaviour>();
    }
}
