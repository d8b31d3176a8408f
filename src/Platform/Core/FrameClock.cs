namespace Platform;

/// <summary>The engine's clocks for the current frame. All of them come from one <see cref="ITimeSource"/>.</summary>
public sealed class FrameClock
{
    private readonly ITimeSource _source;
    private readonly double _origin;
    private float _scale = 1f;

    internal FrameClock(ITimeSource source)
    {
        _source = source;
        _origin = source.MonotonicSeconds;
    }

    /// <summary>Scaled seconds of the current frame.</summary>
    public float Delta { get; private set; }

    /// <summary>Real seconds of the current frame (after the frame clamp), whatever the scale.</summary>
    public float UnscaledDelta { get; private set; }

    /// <summary>Multiplier from real to game time; 0 freezes game time. Negative values are stored as 0.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = float.IsNaN(value) || value < 0 ? 0 : value;
    }

    /// <summary>Scaled game time since start.</summary>
    public double Time { get; private set; }

    /// <summary>Sum of unscaled frame deltas since start.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since the engine started, read live from the time source.</summary>
    public double RealTimeSinceStartup => _source.MonotonicSeconds - _origin;

    /// <summary>The device's local clock.</summary>
    public DateTime Now => _source.Now;
    public DateTime UtcNow => _source.UtcNow;

    /// <summary>Frames completed before the current one; the first frame is number 1 while it runs.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The longest real step one frame may take; longer pauses are cut so game logic never jumps far.</summary>
    public double MaxFrameDelta { get; set; } = 1.0 / 3.0;

    internal ITimeSource Source => _source;

    internal void BeginFrame(double realDelta)
    {
        FrameCount++;
        double clamped = Math.Min(Math.Max(realDelta, 0), MaxFrameDelta);
        UnscaledDelta = (float)clamped;
        Delta = (float)(clamped * _scale);
        UnscaledTime += clamped;
        Time += clamped * _scale;
    }
}

/// <summary>Static access to the running engine's clocks.</summary>
public static class Clock
{
    private static FrameClock C => Engine.Require().Clock;

    public static float Delta => C.Delta;
    public static float UnscaledDelta => C.UnscaledDelta;
    public static float Scale { get => C.Scale; set => C.Scale = value; }
    public static double Time => C.Time;
    public static double UnscaledTime => C.UnscaledTime;
    public static double RealTimeSinceStartup => C.RealTimeSinceStartup;
    public static DateTime Now => C.Now;
    public static DateTime UtcNow => C.UtcNow;
    public static long FrameCount => C.FrameCount;
}
