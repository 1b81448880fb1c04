using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>The SDL library MonoGame ships, opened once, for the few calls MonoGame does not expose.</summary>
internal static class SdlNative
{
    private static readonly IntPtr Library = Open();

    private static IntPtr Open()
    {
        foreach (var name in new[] { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.dylib" })
            if (NativeLibrary.TryLoad(name, typeof(SdlNative).Assembly, null, out var handle)) return handle;
        return IntPtr.Zero;
    }

    /// <summary>The address of an SDL function, or zero when SDL or the function is missing.</summary>
    public static IntPtr Export(string name) =>
        Library != IntPtr.Zero && NativeLibrary.TryGetExport(Library, name, out var address) ? address : IntPtr.Zero;

    private delegate IntPtr GetStringFn();

    /// <summary>The video driver SDL chose ("x11", "wayland", "offscreen"…), or null before SDL's video starts.</summary>
    public static string? CurrentVideoDriver()
    {
        var address = Export("SDL_GetCurrentVideoDriver");
        if (address == IntPtr.Zero) return null;
        return Marshal.PtrToStringAnsi(Marshal.GetDelegateForFunctionPointer<GetStringFn>(address)());
    }
}
