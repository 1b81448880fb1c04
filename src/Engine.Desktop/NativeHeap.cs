using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Gives the C heap's free memory back to the system. glibc returns freed memory by itself only from the top of an
/// arena, so what a level's GPU copies and the software GL driver's working memory leave free below blocks still in
/// use stays resident; <c>malloc_trim</c> hands those pages back too. Other systems and C libraries have no such call
/// and skip it.
/// </summary>
public static class NativeHeap
{
    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int option, int value);

    private const int ArenaMaxOption = -8; // M_ARENA_MAX

    /// <summary>
    /// C heaps ("arenas") for all threads together. glibc gives threads up to eight per core, and each keeps what it
    /// freed; the GL driver's rasteriser threads and the image decoders then hold memory in many heaps at once.
    /// </summary>
    public const int Arenas = 2;

    private static bool _unsupported = !OperatingSystem.IsLinux();

    /// <summary>
    /// Caps the C heaps at <see cref="Arenas"/> for threads that start after it: call it first thing in the program,
    /// before the image decoders, the thread pool's workers and the GL driver's threads start. A cap already given by
    /// <c>MALLOC_ARENA_MAX</c> is left as it is. True where the cap was set.
    /// </summary>
    public static bool LimitArenas() =>
        Environment.GetEnvironmentVariable("MALLOC_ARENA_MAX") == null && Call(static () => MallOpt(ArenaMaxOption, Arenas)) == 1;

    /// <summary>True where the C library gave its free pages back; false where there is no such call.</summary>
    public static bool GiveBack() => Call(static () => MallocTrim(0)) != null;

    /// <summary>The C library's answer, or null where the call does not exist (then never tried again).</summary>
    private static int? Call(Func<int> native)
    {
        if (_unsupported) return null;
        try
        {
            return native();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unsupported = true;
            return null;
        }
    }
}
