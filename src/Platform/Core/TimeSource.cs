using System.Diagnostics;

namespace Platform;

/// <summary>Where every clock of the engine comes from; tests inject a manual one.</summary>
public interface ITimeSource
{
    /// <summary>Monotonic seconds from an arbitrary origin.</summary>
    double MonotonicSeconds { get; }

    /// <summary>The device's local wall clock.</summary>
    DateTime Now { get; }

    DateTime UtcNow { get; }
}

public sealed class SystemTimeSource : ITimeSource
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public double MonotonicSeconds => _watch.Elapsed.TotalSeconds;
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock that moves only when told to.</summary>
public sealed class ManualTimeSource : ITimeSource
{
    private DateTime _utc;

    public ManualTimeSource(DateTime? utcStart = null)
    {
        _utc = utcStart ?? new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    }

    public double MonotonicSeconds { get; private set; }
    public DateTime UtcNow => _utc;
    public DateTime Now => _utc.ToLocalTime();

    public void Advance(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds));
        MonotonicSeconds += seconds;
        _utc = _utc.AddTicks((long)(seconds * TimeSpan.TicksPerSecond));
    }

    /// <summary>Moves the wall clock only (the device clock can be set back); monotonic time is untouched.</summary>
    public void SetWallClock(DateTime utc) => _utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
}
