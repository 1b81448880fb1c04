/*
 * Gives each component type T its own slot, lock and quit flag, because static fields of a generic
 * class exist once per closed type. Instance fills the slot by search or creation, the quit hook
 * makes it return null, and the registered reset clears both slot and flag.
 */
using Engine;

namespace Rudek;

/// <summary>
/// Singleton found among the loaded scenes on first use, or created (and kept across scene loads) when
/// none exists. Empty once the application quits.
/// </summary>
public class Singleton<T> : Behaviour where T : Behaviour
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;

    /// <summary>
    /// Runs before the first use of this T's statics, so the reset is registered before the slot
    /// can be filled.
    /// </summary>
    static Singleton() => Borvex.GameStatics.RegisterReset(() =>
    {
        _instance = null;
        applicationIsQuitting = false;
    });

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting) return null;
            lock (_lock)
            {
                if (_instance != null) return _instance;
                var engine = GameEngine.Current;
                _instance = engine.Scenes.FindObjectOfType<T>();
                // Reached only while the slot is empty; with duplicates the found one stays
                // cached, so later reads return it without logging again.
                if (engine.Scenes.FindObjectsOfType<T>().Count >= 2)
                {
                    engine.Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                    return _instance;
                }
                if (_instance == null)
                {
                    var holder = new GameObject(engine, "(singleton) " + typeof(T).FullName);
                    _instance = holder.AddComponent<T>();
                    // Only a holder created here is kept; a component found in a scene gets no
                    // such call.
                    DontDestroyOnLoad(holder);
                }
                return _instance;
            }
        }
    }

    /// <summary>
    /// Reads the slot without searching or creating, so it is false until Instance has filled it,
    /// even if a scene holds a T.
    /// </summary>
    public static bool CheckInstance() => _instance != null;

    protected override void OnApplicationQuit() => applicationIsQuitting = true;
}
