using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Input;

namespace Engine.Desktop;

/// <summary>A press or release of a mouse button (0 left, 1 right, 2 middle) at a window position.</summary>
internal readonly record struct MouseButtonEdge(int Button, bool Down, int X, int Y);

/// <summary>Where the mouse is and what its buttons did since the last look.</summary>
internal interface IMouseSource
{
    MouseState Read();

    /// <summary>Moves the button presses and releases seen since the last call, oldest first, into <paramref name="into"/>.</summary>
    void TakeButtonEdges(List<MouseButtonEdge> into);
}

/// <summary>
/// The desktop mouse. MonoGame's state is a snapshot per frame, so a click shorter than a frame would vanish;
/// an SDL event watch records every button event as SDL queues it. The watch also keeps the pointer's last
/// position from SDL's motion events: under some X servers (Xvfb) the snapshot's position stays where the
/// button went down for as long as it is held, so a drag would never move. Without SDL the snapshot alone is used.
/// </summary>
internal sealed class DesktopMouse : IMouseSource, IDisposable
{
    private const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WatchFn(EventFilter filter, IntPtr userData);

    // SDL keeps only a bare function pointer: the filter is static so the collector never frees it, and each
    // mouse is found again through the handle SDL passes back.
    private static readonly EventFilter Filter = OnEvent;

    private readonly List<MouseButtonEdge> _pending = new();
    private (int X, int Y)? _position;
    private GCHandle _self;
    private readonly WatchFn? _remove;

    public DesktopMouse()
    {
        _self = GCHandle.Alloc(this);
        var add = SdlNative.Export("SDL_AddEventWatch");
        var remove = SdlNative.Export("SDL_DelEventWatch");
        if (add == IntPtr.Zero || remove == IntPtr.Zero) return;
        Marshal.GetDelegateForFunctionPointer<WatchFn>(add)(Filter, GCHandle.ToIntPtr(_self));
        _remove = Marshal.GetDelegateForFunctionPointer<WatchFn>(remove);
    }

    public MouseState Read()
    {
        var state = Mouse.GetState();
        (int X, int Y)? position;
        lock (_pending) position = _position;
        if (position is not { } at) return state;
        return new MouseState(at.X, at.Y, state.ScrollWheelValue, state.LeftButton, state.MiddleButton, state.RightButton,
            state.XButton1, state.XButton2, state.HorizontalScrollWheelValue);
    }

    public void TakeButtonEdges(List<MouseButtonEdge> into)
    {
        lock (_pending)
        {
            into.AddRange(_pending);
            _pending.Clear();
        }
    }

    // SDL_MouseMotionEvent: type, timestamp, windowID, which, state, x, y (4 bytes each). SDL_MouseButtonEvent:
    // type, timestamp, windowID, which (4 bytes each), button, state, clicks, padding, x, y. Both have x at 20, y at 24.
    private static int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        uint type = (uint)Marshal.ReadInt32(sdlEvent, 0);
        if (type is not (MouseMotion or MouseButtonDown or MouseButtonUp)) return 1;
        if (GCHandle.FromIntPtr(userData).Target is not DesktopMouse mouse) return 1;
        if (type == MouseMotion)
        {
            lock (mouse._pending) mouse._position = (Marshal.ReadInt32(sdlEvent, 20), Marshal.ReadInt32(sdlEvent, 24));
            return 1;
        }
        int button = Marshal.ReadByte(sdlEvent, 16) switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
        if (button < 0) return 1;
        var edge = new MouseButtonEdge(button, type == MouseButtonDown, Marshal.ReadInt32(sdlEvent, 20), Marshal.ReadInt32(sdlEvent, 24));
        lock (mouse._pending)
        {
            mouse._position = (edge.X, edge.Y);
            // A window that stops being stepped must not hoard clicks.
            if (mouse._pending.Count < 256) mouse._pending.Add(edge);
        }
        return 1;
    }

    public void Dispose()
    {
        if (!_self.IsAllocated) return;
        _remove?.Invoke(Filter, GCHandle.ToIntPtr(_self));
        _self.Free();
    }
}
