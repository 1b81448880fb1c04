using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Waits for the GL driver to finish drawing. Reading a render target back right after drawing can
/// otherwise return a half-drawn frame on threaded software drivers.
/// </summary>
internal static class GlFinish
{
    private delegate void FinishFn();
    private delegate IntPtr GetProcAddressFn([MarshalAs(UnmanagedType.LPStr)] string name);

    private static readonly FinishFn? Finish = Load();

    public static void Run() => Finish?.Invoke();

    private static FinishFn? Load()
    {
        foreach (var name in new[] { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.dylib" })
        {
            if (!NativeLibrary.TryLoad(name, typeof(GlFinish).Assembly, null, out var sdl)) continue;
            if (!NativeLibrary.TryGetExport(sdl, "SDL_GL_GetProcAddress", out var getProc)) continue;
            var proc = Marshal.GetDelegateForFunctionPointer<GetProcAddressFn>(getProc)("glFinish");
            return proc == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<FinishFn>(proc);
        }
        return null;
    }
}
