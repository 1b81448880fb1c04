using System.Runtime.InteropServices;
using Engine;

namespace Borvex.App;

/// <summary>
/// Ctrl+C and a terminate signal quit as the window's close button does: the engine is asked to quit from its
/// own thread, the current frame ends, every behaviour hears the quit and the preferences are written. A second
/// signal is not held back, so a stuck game still ends at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly object _lock = new();
    private GameEngine? _engine;
    private bool _signalled;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { } // that signal keeps its default there
        }
    }

    /// <summary>From now on a signal quits this engine; one that came before quits it at once.</summary>
    public void Attach(GameEngine engine)
    {
        lock (_lock)
        {
            _engine = engine;
            if (_signalled) engine.MainThread.Post(engine.RequestQuit);
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        lock (_lock)
        {
            if (_signalled) return; // the default action: the process ends now
            _signalled = true;
            context.Cancel = true;
            if (_engine is { } engine)
            {
                engine.Log.Notice($"{context.Signal} received: quitting after this frame (send it again to stop at once)");
                engine.MainThread.Post(engine.RequestQuit);
            }
        }
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }
}
