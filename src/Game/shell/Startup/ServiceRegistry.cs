namespace Borvex;

/// <summary>
/// The app's service registry: one instance per type. Entries registered as single instances stay for the run;
/// the others belong to the scenes loaded so far and <see cref="Reset"/> drops them at every scene unload.
/// </summary>
public static class ServiceRegistry
{
    private static readonly Dictionary<Type, object> Singles = new();
    private static readonly Dictionary<Type, object> SceneScoped = new();

    static ServiceRegistry() => GameStatics.RegisterReset(() =>
    {
        Singles.Clear();
        SceneScoped.Clear();
    });

    /// <summary>Registers the one instance of T for the whole run (a second registration replaces the first).</summary>
    public static void RegisterSingle<T>(T instance) where T : class => Singles[typeof(T)] = instance;

    /// <summary>Registers an instance of T until the next scene unload.</summary>
    public static void Register<T>(T instance) where T : class => SceneScoped[typeof(T)] = instance;

    public static T? Resolve<T>() where T : class =>
        (Singles.GetValueOrDefault(typeof(T)) ?? SceneScoped.GetValueOrDefault(typeof(T))) as T;

    public static void Reset() => SceneScoped.Clear();
}
