using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Sets a variable in the process environment that native libraries (SDL, OpenAL) read. On Unix .NET keeps
/// its own copy of the environment, so the C library's must be set as well.
/// </summary>
public static class NativeEnvironment
{
    [DllImport("libc", EntryPoint = "setenv", CharSet = CharSet.Ansi)]
    private static extern int SetEnv(string name, string value, int overwrite);

    public static void Set(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (OperatingSystem.IsWindows()) return;
        try { SetEnv(name, value, 1); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
