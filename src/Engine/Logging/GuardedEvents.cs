namespace Engine;

/// <summary>
/// Raises an engine event one handler at a time: game code that throws is logged with the event and the
/// handler it came from, and the other handlers (and the rest of the frame) still run. Allocates nothing
/// unless a handler throws.
/// </summary>
internal static class GuardedEvents
{
    public static void Raise(Action? handlers, Logger log, string source)
    {
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try { handler(); }
            catch (Exception e) { log.Exception(e, Describe(source, handler)); }
        }
    }

    public static void Raise<T>(Action<T>? handlers, T arg, Logger log, string source)
    {
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try { handler(arg); }
            catch (Exception e) { log.Exception(e, Describe(source, handler)); }
        }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? handlers, T1 first, T2 second, Logger log, string source)
    {
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try { handler(first, second); }
            catch (Exception e) { log.Exception(e, Describe(source, handler)); }
        }
    }

    private static string Describe(string source, Delegate handler) =>
        $"{source} handler {handler.Method.DeclaringType?.Name}.{handler.Method.Name}";
}
