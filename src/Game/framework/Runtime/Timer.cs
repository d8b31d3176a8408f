using Platform;

namespace OrvFramework.Runtime;

/// <summary>
/// A one-shot or looping countdown on game time (stands still while the time scale is 0) or real time.
/// Both callbacks receive the timer; <see cref="TimerManager"/> steps every live timer once per frame.
/// </summary>
public sealed class Timer
{
    private sealed class Cached
    {
        public TimerManager? Manager;
    }

    private static TimerManager? _manager
    {
        get => EngineLocal<Cached>.Value.Manager;
        set => EngineLocal<Cached>.Value.Manager = value;
    }

    private readonly Action<Timer>? _onComplete;
    private readonly Action<Timer>? _onUpdate;
    private float _startTime;
    private float _lastUpdateTime;
    private float? _timeElapsedBeforeCancel;
    private float? _timeElapsedBeforePause;
    private readonly Component? _autoDestroyOwner;
    private readonly bool _hasAutoDestroyOwner;

    private Timer(float duration, Action<Timer>? onComplete, Action<Timer>? onUpdate, bool isLooped, bool usesRealTime, Component? autoDestroyOwner)
    {
        this.duration = duration;
        _onComplete = onComplete;
        _onUpdate = onUpdate;
        this.isLooped = isLooped;
        this.usesRealTime = usesRealTime;
        _autoDestroyOwner = autoDestroyOwner;
        _hasAutoDestroyOwner = autoDestroyOwner != null;
        _startTime = GetWorldTime();
        _lastUpdateTime = _startTime;
    }

    public float duration { get; }

    public bool isLooped { get; set; }

    public bool isCompleted { get; private set; }

    public bool usesRealTime { get; }

    public bool isPaused => _timeElapsedBeforePause.HasValue;

    public bool isCancelled => _timeElapsedBeforeCancel.HasValue;

    public bool isOwnerDestroyed => _hasAutoDestroyOwner && (_autoDestroyOwner == null || _autoDestroyOwner.IsDestroyed);

    public bool isDone => isCompleted || isCancelled || isOwnerDestroyed;

    /// <summary>Makes a countdown that the timer manager starts stepping from its next frame.</summary>
    public static Timer Register(float duration, Action<Timer>? onComplete, Action<Timer>? onUpdate = null, bool isLooped = false,
        bool useRealTime = false, Component? autoDestroyOwner = null)
    {
        Timer timer = new(duration, onComplete, onUpdate, isLooped, useRealTime, autoDestroyOwner);
        TimerManager? manager = Manager;
        if (manager == null)
        {
            Platform.Log.Error("Timer registered with no TimerManager in the scene; it will never run.");
        }
        else
        {
            manager.RegisterTimer(timer);
        }

        return timer;
    }

    public static void Cancel(Timer? timer) => timer?.Cancel();

    public static void Pause(Timer? timer) => timer?.Pause();

    public static void Resume(Timer? timer) => timer?.Resume();

    public static void CancelAllRegisteredTimers() => Manager?.CancelAllTimers();

    public static void PauseAllRegisteredTimers() => Manager?.PauseAllTimers();

    public static void ResumeAllRegisteredTimers() => Manager?.ResumeAllTimers();

    /// <summary>Freezes the elapsed time; the timer never calls back again and is dropped at the manager's next step.</summary>
    public void Cancel()
    {
        if (isDone)
        {
            return;
        }

        _timeElapsedBeforeCancel = GetTimeElapsed();
        _timeElapsedBeforePause = null;
    }

    public void Pause()
    {
        if (isPaused || isDone)
        {
            return;
        }

        _timeElapsedBeforePause = GetTimeElapsed();
    }

    public void Resume()
    {
        if (!isPaused || isDone)
        {
            return;
        }

        _timeElapsedBeforePause = null;
    }

    /// <summary>Counts the full duration again from now; a completed or cancelled timer stays done.</summary>
    public void ReStart()
    {
        _startTime = GetWorldTime();
        _lastUpdateTime = _startTime;
    }

    public float GetTimeElapsed()
    {
        if (isCompleted || GetWorldTime() >= GetFireTime())
        {
            return duration;
        }

        return _timeElapsedBeforeCancel ?? _timeElapsedBeforePause ?? GetWorldTime() - _startTime;
    }

    public float GetTimeRemaining() => duration - GetTimeElapsed();

    public float GetRatioComplete() => GetTimeElapsed() / duration;

    public float GetRatioRemaining() => GetTimeRemaining() / duration;

    /// <summary>One step: the update callback, then completion once the end time is reached.</summary>
    public void Update()
    {
        if (isDone)
        {
            return;
        }

        if (isPaused)
        {
            _startTime += GetWorldTime() - _lastUpdateTime;
            _lastUpdateTime = GetWorldTime();
            return;
        }

        _lastUpdateTime = GetWorldTime();
        Invoke(_onUpdate);
        if (GetWorldTime() >= GetFireTime())
        {
            if (isLooped)
            {
                _startTime = GetWorldTime();
            }
            else
            {
                isCompleted = true;
            }

            Invoke(_onComplete);
        }
    }

    // A throwing callback is logged and must not stop the other timers of the frame.
    private void Invoke(Action<Timer>? callback)
    {
        if (callback == null)
        {
            return;
        }

        try
        {
            callback(this);
        }
        catch (Exception ex)
        {
            Platform.Log.Error("Exception in timer callback", ex);
        }
    }

    private float GetWorldTime() => usesRealTime ? (float)Clock.RealTimeSinceStartup : (float)Clock.Time;

    private float GetFireTime() => _startTime + duration;

    private static TimerManager? Manager
    {
        get
        {
            if (_manager == null || _manager.IsDestroyed)
            {
                // The registry keeps destroyed components listed; a destroyed manager steps nothing.
                TimerManager? registered = GameEntry.GetComponent<TimerManager>();
                _manager = registered is { IsDestroyed: false } ? registered : null;
            }

            return _manager;
        }
    }
}

public static class TimerExtensions
{
    /// <summary>A timer that ends when <paramref name="owner"/> is destroyed.</summary>
    public static Timer AttachTimer(this Component owner, float duration, Action<Timer>? onComplete, Action<Timer>? onUpdate = null,
        bool isLooped = false, bool useRealTime = false) =>
        Timer.Register(duration, onComplete, onUpdate, isLooped, useRealTime, owner);
}
