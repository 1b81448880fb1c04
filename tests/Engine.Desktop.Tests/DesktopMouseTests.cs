using System.Runtime.InteropServices;

namespace Engine.Desktop.Tests;

/// <summary>The desktop mouse hears SDL's button events as SDL queues them, however soon they are read.</summary>
public class DesktopMouseTests
{
    private const uint ButtonDown = 0x401, ButtonUp = 0x402;
    private const uint EventsSubsystem = 0x4000;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SubsystemFn(uint flags);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int PushFn(IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FlushFn(uint minType, uint maxType);

    private static void Push(uint type, byte sdlButton, int x, int y)
    {
        var sdlEvent = Marshal.AllocHGlobal(64); // SDL_Event is 56 bytes
        try
        {
            for (int i = 0; i < 64; i += 4) Marshal.WriteInt32(sdlEvent, i, 0);
            Marshal.WriteInt32(sdlEvent, 0, (int)type);
            Marshal.WriteByte(sdlEvent, 16, sdlButton);
            Marshal.WriteByte(sdlEvent, 17, (byte)(type == ButtonDown ? 1 : 0));
            Marshal.WriteInt32(sdlEvent, 20, x);
            Marshal.WriteInt32(sdlEvent, 24, y);
            Assert.Equal(1, Marshal.GetDelegateForFunctionPointer<PushFn>(SdlNative.Export("SDL_PushEvent"))(sdlEvent));
        }
        finally { Marshal.FreeHGlobal(sdlEvent); }
    }

    [SkippableFact]
    public void APressAndReleaseQueuedTogether_AreBothRecorded_InOrder()
    {
        // Only SDL's event queue is needed, not a window: its subsystems count their users, so hosts are not disturbed.
        var init = SdlNative.Export("SDL_InitSubSystem");
        Skip.If(init == IntPtr.Zero, "SDL is not available");
        Skip.If(Marshal.GetDelegateForFunctionPointer<SubsystemFn>(init)(EventsSubsystem) != 0, "SDL's events could not start");
        using var mouse = new DesktopMouse();
        try
        {
            Push(ButtonDown, 1, 30, 40);
            Push(ButtonUp, 1, 31, 40);
            Push(ButtonDown, 3, 5, 6); // SDL's right button
            var edges = new List<MouseButtonEdge>();
            mouse.TakeButtonEdges(edges);
            Assert.Equal([new(0, true, 30, 40), new(0, false, 31, 40), new(1, true, 5, 6)], edges);

            edges.Clear();
            mouse.TakeButtonEdges(edges);
            Assert.Empty(edges);
        }
        finally
        {
            // A host must not find these clicks in its queue.
            Marshal.GetDelegateForFunctionPointer<FlushFn>(SdlNative.Export("SDL_FlushEvents"))(ButtonDown, ButtonUp);
            Marshal.GetDelegateForFunctionPointer<SubsystemFn>(SdlNative.Export("SDL_QuitSubSystem"))(EventsSubsystem);
        }
    }
}
