using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Gives the C heap's free memory back to the system. glibc returns freed memory by itself only from the top of an
/// arena, so what a level's GPU copies and the software GL driver's working memory leave free below blocks still in
/// use stays resident; <c>malloc_trim</c> hands those pages back too. Other systems and C libraries have no such call
/// and skip it.
/// </summary>
internal static class NativeHeap
{
    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    private static bool _unsupported = !OperatingSystem.IsLinux();

    /// <summary>True where the C library gave its free pages back; false where there is no such call.</summary>
    public static bool GiveBack()
    {
        if (_unsupported) return false;
        try
        {
            MallocTrim(0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unsupported = true;
            return false;
        }
    }
}
