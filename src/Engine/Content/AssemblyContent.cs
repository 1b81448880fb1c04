using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Content;

/// <summary>
/// What one assembly offers content, read by reflection once a process: its data-asset classes, its [Serializable]
/// record classes and its component classes with their [Bindable] operations, in the assembly's own order. An
/// assembly never changes while loaded, so every registry that scans it shares the one reading.
/// </summary>
internal static class AssemblyContent
{
    public enum Kind { DataAsset, Record, Component }

    /// <summary>One class the assembly offers (a class, not a tuple: lists of our own structs compile at run time).</summary>
    public sealed record Offer(Kind Kind, Type Type, IReadOnlyList<BindableOperation> Operations);

    private static readonly ConcurrentDictionary<Assembly, Lazy<IReadOnlyList<Offer>>> Read = new();

    public static IReadOnlyList<Offer> Of(Assembly assembly) =>
        Read.GetOrAdd(assembly, a => new(() => ReadAll(a), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    public static void Prepare(Assembly assembly)
    {
        if (Read.ContainsKey(assembly)) return;
        Task.Run(() =>
        {
            try { Of(assembly); }
            catch (InvalidOperationException)
            {
                // Only a head start: the scan that needs it meets the same fault and reports it.
            }
        });
    }

    private static IReadOnlyList<Offer> ReadAll(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        var found = new List<Offer>();
        foreach (var type in types)
        {
            if (typeof(DataAsset).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters)
            {
                found.Add(new Offer(Kind.DataAsset, type, []));
                continue;
            }
            if (IsRecordKind(type))
            {
                found.Add(new Offer(Kind.Record, type, []));
                continue;
            }
            if (!typeof(Component).IsAssignableFrom(type) || type.IsGenericTypeDefinition || type.ContainsGenericParameters) continue;
            if (type.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false)) continue;
            var operations = new List<BindableOperation>();
            foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (method.IsDefined(typeof(BindableAttribute), false) && !IsOverrideOfBindable(method))
                    operations.Add(BindableOperation.FromMethod(method));
            found.Add(new Offer(Kind.Component, type, operations));
        }
        return found;
    }

    private static bool IsRecordKind(Type type) =>
        type.IsClass && !type.IsAbstract && !type.ContainsGenericParameters && type.IsDefined(typeof(SerializableAttribute), false)
        && !typeof(EngineObject).IsAssignableFrom(type) && !typeof(Delegate).IsAssignableFrom(type)
        && type.GetConstructor(Type.EmptyTypes) != null;

    private static bool IsOverrideOfBindable(MethodInfo method)
    {
        var baseDefinition = method.GetBaseDefinition();
        return baseDefinition != method && baseDefinition.IsDefined(typeof(BindableAttribute), false);
    }
}
