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
        var getProc = SdlNative.Export("SDL_GL_GetProcAddress");
        if (getProc == IntPtr.Zero) return null;
        var proc = Marshal.GetDelegateForFunctionPointer<GetProcAddressFn>(getProc)("glFinish");
        return proc == IntPtr.Zero ? null : Marshal.GetDelegateForFunctionPointer<FinishFn>(proc);
    }
}
