using System.Net.NetworkInformation;

namespace Borvex;

/// <summary>
/// The operating system's network state, read on a background thread once a second and on every change
/// notification, so a reader (the main thread) only loads the last answer: no system call, no allocation.
/// Until the first background read has landed, a reader asks once itself.
/// </summary>
public sealed class SystemNetworkState : IDisposable
{
    private readonly Func<bool> _probe;
    private readonly TimeSpan _interval;
    private readonly CancellationTokenSource _stop = new();
    private readonly SemaphoreSlim _changed = new(0);
    private volatile int _state = -1; // -1 not read yet, 0 offline, 1 online

    public SystemNetworkState(Func<bool>? probe = null, TimeSpan? interval = null)
    {
        _probe = probe ?? ProbeSystem;
        _interval = interval ?? TimeSpan.FromSeconds(1);
        Loop = Task.Factory.StartNew(Run, _stop.Token, TaskCreationOptions.LongRunning, TaskScheduler.Default).Unwrap();
    }

    /// <summary>The background reader (it ends on <see cref="Dispose"/>).</summary>
    internal Task Loop { get; }

    internal bool HasRead => _state >= 0;

    public bool IsOnline
    {
        get
        {
            int state = _state;
            if (state < 0) _state = state = Read();
            return state == 1;
        }
    }

    /// <summary>Asks for a fresh read now (the system said the network changed).</summary>
    public void Refresh() => _changed.Release();

    private async Task Run()
    {
        var token = _stop.Token;
        while (!token.IsCancellationRequested)
        {
            _state = Read();
            try { await _changed.WaitAsync(_interval, token).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
        }
    }

    private int Read()
    {
        try { return _probe() ? 1 : 0; }
        catch (Exception) { return 0; }
    }

    private static bool ProbeSystem()
    {
        try { return NetworkInterface.GetIsNetworkAvailable(); }
        catch (NetworkInformationException) { return false; }
    }

    public void Dispose()
    {
        _stop.Cancel();
    }
}
