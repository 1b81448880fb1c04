/*
 * Carries one simulated ad through its states: Load starts the latency, Step counts it down and
 * ends in Ready or Idle, and Show hands over to the network, which sets Showing and later Idle
 * again. The unit raises its load events itself, while the network raises the others through the
 * Raise methods. Time passes for a unit only while the network holds it in its list.
 */
namespace Borvex;

public enum AdUnitState
{
    Idle,
    Loading,
    Ready,
    Showing,
    Destroyed,
}

/// <summary>What one impression paid, as the SDKs report it.</summary>
public sealed record AdRevenue(string NetworkName, string AdUnitIdentifier, string AdFormat, double Revenue, string CurrencyCode)
{
    /// <summary>
    /// Rounds before the cast, which would otherwise cut a product just under a whole number down
    /// by one; a Revenue of 0.0125 gives 12500.
    /// </summary>
    public long ValueMicros => (long)Math.Round(Revenue * 1_000_000);
}

/// <summary>
/// One ad unit of the simulated network: it loads, fills or fails as its profile says, and raises the SDK's
/// events from the network's per-frame step, on the main thread.
/// </summary>
public sealed class SimulatedAdUnit
{
    private readonly SimulatedAdNetwork _network;
    private float _loadLeft;

    internal SimulatedAdUnit(SimulatedAdNetwork network, string format, string unitId)
    {
        _network = network;
        Format = format;
        UnitId = unitId;
    }

    public string Format { get; }
    public string UnitId { get; }
    public AdUnitState State { get; internal set; }
    public string Placement { get; internal set; } = "";
    public int Loads { get; private set; }
    public int Shows { get; private set; }

    public event Action? Loaded;
    public event Action<int>? LoadFailed;
    public event Action? Displayed;
    public event Action<int>? DisplayFailed;
    public event Action? Clicked;
    public event Action? Hidden;
    public event Action? RewardReceived;
    public event Action<AdRevenue>? RevenuePaid;

    public bool IsReady => State == AdUnitState.Ready;

    /// <summary>
    /// Looked up at each read, so settings changed during a load leave its latency alone but decide
    /// its outcome.
    /// </summary>
    public AdUnitProfile Profile => _network.Settings.ProfileFor(Format, UnitId);

    /// <summary>Starts a load; a unit that is loading, holds an ad or shows one ignores it.</summary>
    public void Load()
    {
        if (State != AdUnitState.Idle) return;
        State = AdUnitState.Loading;
        _loadLeft = Profile.LoadLatencySeconds;
        Loads++;
    }

    public void Show(string placement)
    {
        Shows++;
        _network.Show(this, placement);
    }

    public void Destroy()
    {
        // Must come before the state is set, because EndShow leaves the unit Idle and would
        // overwrite Destroyed.
        if (State == AdUnitState.Showing) _network.EndShow(this, raiseHidden: false);
        State = AdUnitState.Destroyed;
        _network.Forget(this);
    }

    internal void Step(float realDelta)
    {
        // The network steps a copy of its list, so a unit destroyed by another unit's callback can
        // still arrive here in that frame.
        if (State != AdUnitState.Loading) return;
        _loadLeft -= realDelta;
        if (_loadLeft > 0f) return;
        var profile = Profile;
        // Failure is drawn first and fill only after it: rates of 0.1 and 0.8 give 10% failed, 72%
        // filled and 18% no fill.
        bool fails = _network.Chance(profile.LoadFailureRate);
        bool fills = !fails && _network.Chance(profile.FillRate);
        if (fills)
        {
            State = AdUnitState.Ready;
            Loaded?.Invoke();
        }
        else
        {
            // Set before the event, so a handler can call Load again at once.
            State = AdUnitState.Idle;
            LoadFailed?.Invoke(fails ? ErrorCodes.LoadFailed : ErrorCodes.NoFill);
        }
    }

    internal void RaiseDisplayed() => Displayed?.Invoke();
    internal void RaiseDisplayFailed(int code) => DisplayFailed?.Invoke(code);
    internal void RaiseClicked() => Clicked?.Invoke();
    internal void RaiseHidden() => Hidden?.Invoke();
    internal void RaiseReward() => RewardReceived?.Invoke();
    internal void RaiseRevenue(AdRevenue revenue) => RevenuePaid?.Invoke(revenue);

    public static class ErrorCodes
    {
        public const int NoFill = 204;
        public const int LoadFailed = -1;
        public const int NotReady = -24;
        public const int DisplayFailed = -23;
    }
}
