using Engine;

namespace TavikGameCore;

/// <summary>
/// Scene singleton found on first use, inactive objects of the active scene included. A second component
/// simply lives on as an ordinary one; nothing is kept across scene loads.
/// </summary>
public class Singleton<T> : Behaviour where T : Behaviour
{
    private static T? instance;

    static Singleton() => Borvex.GameStatics.RegisterReset(() => instance = null);

    public static T? Instance
    {
        get
        {
            if (instance == null) instance = GameEngine.Current.Scenes.FindObjectOfType<T>();
            if (instance == null) instance = FindObjectOfTypeInScene();
            return instance;
        }
    }

    public static bool HasInstance => instance != null;

    /// <summary>Creation hook; derived classes that extend it call the base first.</summary>
    protected override void Awake()
    {
        if (instance == null) instance = this as T;
    }

    /// <summary>Destruction hook; derived classes that extend it call the base first.</summary>
    protected override void OnDestroy() => Destroy();

    /// <summary>Clears the slot when it holds this component.</summary>
    public void Destroy()
    {
        if (instance == this) instance = null;
    }

    private static T? FindObjectOfTypeInScene()
    {
        var scene = GameEngine.Current.Scenes.ActiveScene;
        if (scene == null) return null;
        foreach (var root in scene.GetRootGameObjects())
        {
            var found = root.GetComponentInChildren<T>(includeInactive: true);
            if (found != null) return found;
        }
        return null;
    }
}
