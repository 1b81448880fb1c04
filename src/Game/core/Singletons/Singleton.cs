using Engine;

/// <summary>
/// Scene singleton whose first instance wins: a later component of the same type destroys its whole
/// object at once, before its <see cref="OnAwake"/> can run. A winner on a root object is kept across
/// scene loads when <see cref="m_DontDestroyOnLoad"/> is on.
/// </summary>
public class Singleton<T> : Behaviour where T : Singleton<T>
{
    public static T? Instance;

    public bool m_DontDestroyOnLoad = true;

    static Singleton() => Borvex.GameStatics.RegisterReset(() => Instance = null);

    protected sealed override void Awake()
    {
        if (Instance == null)
        {
            Instance = (T)this;
            if (Transform.Parent == null && m_DontDestroyOnLoad) DontDestroyOnLoad(GameObject);
            OnAwake();
        }
        else if (Instance != this)
        {
            DestroyImmediate(GameObject);
        }
    }

    /// <summary>Initialisation of the winning instance only.</summary>
    protected virtual void OnAwake() { }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
