using System.Runtime.InteropServices;
using Engine;

namespace Borvex.App;

/// <summary>
/// Ctrl+C and a terminate signal quit as the window's close button does: the engine is asked to quit from its
/// own thread, the current frame ends, every behaviour hears the quit and the preferences are written. A second
/// signal is not held back, so a stuck game still ends at once; nor is one that comes once the game has quit (its
/// preferences written) and only the window's shutdown is left. That shutdown gets <see cref="ShutdownLimit"/>: a
/// windowing library that hangs in it does not keep the process alive.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private readonly object _lock = new();
    private GameEngine? _engine;
    private bool _signalled;
    private Timer? _watch;
    private DateTime? _quitAt;

    /// <summary>How long the process may take to end once the game has quit.</summary>
    public static readonly TimeSpan ShutdownLimit = TimeSpan.FromSeconds(1);

    /// <summary>The status the process ends with if its shutdown outlasts <see cref="ShutdownLimit"/>.</summary>
    public int ExitStatus { get; set; }

    /// <summary>The window is gone: what is left (the engine's disposal, a scripted run's data folder) is the game's own and may take its time.</summary>
    public void WindowClosed(int status)
    {
        ExitStatus = status;
        _watch?.Dispose();
    }

    private readonly Action<int> _exit;

    /// <param name="exit">Ends the process with a status (tests stand in for it).</param>
    public QuitSignals(Action<int>? exit = null)
    {
        _exit = exit ?? Environment.Exit;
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
            _watch ??= new Timer(_ => WatchShutdown(), null, TimeSpan.FromMilliseconds(100), TimeSpan.FromMilliseconds(100));
        }
    }

    private void WatchShutdown()
    {
        if (_engine is not { IsQuitting: true }) return;
        _quitAt ??= DateTime.UtcNow;
        if (DateTime.UtcNow - _quitAt < ShutdownLimit) return;
        Console.Error.WriteLine($"The window's shutdown did not end within {ShutdownLimit.TotalSeconds:0} s of the quit; the game has saved and ends now");
        _watch?.Dispose();
        _exit(ExitStatus);
    }

    private void OnSignal(PosixSignalContext context)
    {
        lock (_lock)
        {
            // The default action, the process ending now: for a second signal, or once the game has quit and saved.
            if (_signalled || _engine is { IsQuitting: true }) return;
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
        _watch?.Dispose();
        foreach (var registration in _registrations) registration.Dispose();
    }
}
