using System.Reflection;

namespace Engine;

public enum StartupStage
{
    /// <summary>Before the first scene loads.</summary>
    BeforeFirstSceneLoad,

    /// <summary>Right after the first scene has loaded (its objects are awake).</summary>
    AfterFirstSceneLoad,

    /// <summary>
    /// On a worker, as <see cref="GameEngine.PrepareStart"/> begins, before any engine exists: a head start on slow
    /// first uses (a native library loaded, code compiled) that the main thread meets later. Such a hook takes no
    /// argument and changes no state: the start is the same without it, only slower.
    /// </summary>
    WarmUp,
}

/// <summary>Marks a static method, parameterless or taking the <see cref="GameEngine"/>, to run at a start-up stage.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class StartupHookAttribute(StartupStage stage) : Attribute
{
    public StartupStage Stage { get; } = stage;

    /// <summary>Hooks of one stage run by ascending order, then by type and method name.</summary>
    public int Order { get; init; }
}

/// <summary>The start-up hooks of a run: found on the game's own assemblies, or added by code.</summary>
public sealed class StartupHooks
{
    // A hook is a class, not a tuple: lists and sorts of our own structs would be compiled at run time, at the start.
    private sealed record Hook(StartupStage Stage, int Order, string Key, Action<GameEngine> Run);

    private readonly List<Hook> _hooks = new();

    public void Add(StartupStage stage, Action<GameEngine> hook, int order = 0) =>
        _hooks.Add(new Hook(stage, order, $"~{_hooks.Count:D6}", hook));

    public void Scan(Assembly assembly) => _hooks.AddRange(Found.GetOrAdd(assembly, Finding).Value);

    /// <summary>Starts finding the assembly's hooks on a worker, so that a <see cref="Scan"/> of it soon after finds them found,
    /// and runs its <see cref="StartupStage.WarmUp"/> hooks there after (the first time a process prepares the assembly).</summary>
    public static void Prepare(Assembly assembly)
    {
        bool warmUp = WarmedUp.TryAdd(assembly, true);
        if (!warmUp && Found.ContainsKey(assembly)) return;
        Task.Run(() =>
        {
            List<Hook> found;
            try { found = Found.GetOrAdd(assembly, Finding).Value; }
            catch (InvalidOperationException)
            {
                // Only a head start: the scan that needs it meets the same fault and reports it.
                return;
            }
            foreach (var hook in found)
            {
                if (!warmUp || hook.Stage != StartupStage.WarmUp) continue;
                try { hook.Run(null!); }
                catch (Exception)
                {
                    // A warm-up only saves time: the code it warms meets the same fault on the main thread and reports it there.
                }
            }
        });
    }

    // An assembly's hooks never change while it is loaded: they are found once a process, by reflection over every type.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Assembly, Lazy<List<Hook>>> Found = new();

    // Warming up is once a process too: what it loads and compiles stays loaded and compiled.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Assembly, bool> WarmedUp = new();

    private static Lazy<List<Hook>> Finding(Assembly assembly) =>
        new(() => FindIn(assembly), LazyThreadSafetyMode.ExecutionAndPublication);

    private static List<Hook> FindIn(Assembly assembly)
    {
        var found = new List<Hook>();
        foreach (var type in assembly.GetTypes())
        foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
        {
            var attribute = method.GetCustomAttribute<StartupHookAttribute>();
            if (attribute == null) continue;
            var parameters = method.GetParameters();
            Action<GameEngine> run = parameters.Length switch
            {
                0 => _ => method.Invoke(null, null),
                1 when parameters[0].ParameterType == typeof(GameEngine) && attribute.Stage != StartupStage.WarmUp => e => method.Invoke(null, [e]),
                _ => throw new InvalidOperationException($"Start-up hook {type.Name}.{method.Name} must take no argument or the engine (a warm-up no argument)"),
            };
            found.Add(new Hook(attribute.Stage, attribute.Order, $"{type.FullName}.{method.Name}", run));
        }
        return found;
    }

    internal void Run(StartupStage stage, GameEngine engine)
    {
        var due = _hooks.FindAll(h => h.Stage == stage);
        // By order, then key; a stable sort is not needed, as keys are unique.
        due.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : string.CompareOrdinal(a.Key, b.Key));
        foreach (var hook in due)
        {
            try { hook.Run(engine); }
            catch (Exception e) { engine.Log.Exception(e is TargetInvocationException { InnerException: { } inner } ? inner : e); }
        }
    }
}
