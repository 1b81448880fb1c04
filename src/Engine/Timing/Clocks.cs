namespace Engine;

/// <summary>A source of dates: the device clock, or a settable one in tests.</summary>
public interface IClock
{
    DateTime Now { get; }

    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;

    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that only moves when told to. <see cref="Now"/> is local time, kept at a fixed offset from UTC.</summary>
public sealed class ManualClock : IClock
{
    private readonly TimeSpan _offset;

    public ManualClock(DateTime localNow, TimeSpan? utcOffset = null)
    {
        _offset = utcOffset ?? TimeSpan.Zero;
        Now = DateTime.SpecifyKind(localNow, DateTimeKind.Local);
    }

    public DateTime Now { get; set; }

    public DateTime UtcNow => DateTime.SpecifyKind(Now - _offset, DateTimeKind.Utc);

    public void Advance(TimeSpan by) => Now += by;
}
