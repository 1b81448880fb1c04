using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Shapes the C heap for a game that loads and unloads levels. The C library gives each thread that allocates its own
/// arena and keeps what is freed there for that thread: images decoded on worker threads and the GL driver's threads
/// each leave their arena at its high-water mark, so a window grows by a few MB with every level played (about 2 MB a
/// replay over twenty, even with two arenas). One arena shared by all threads reuses what was freed instead. A limit set
/// in the environment (MALLOC_ARENA_MAX) is kept.
/// </summary>
public static class NativeHeap
{
    private const int ArenaMaxParameter = -8; // M_ARENA_MAX
    private const int Arenas = 1;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int parameter, int value);

    /// <summary>Call before the threads start (first thing in the program); arenas made before stay.</summary>
    public static void ShareArenas()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("MALLOC_ARENA_MAX") != null) return;
        try { MallOpt(ArenaMaxParameter, Arenas); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
