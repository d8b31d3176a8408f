using System.Diagnostics;

namespace Platform.Raylib;

/// <summary>
/// A thread that holds the window's GL context and runs the renderer's jobs one at a time. A job has a first part,
/// during which the caller waits (it may read the caller's objects), and a rest that runs while the caller goes on.
/// Every wait gives up after <see cref="Patience"/>; a job that throws or a thread that stops answering leaves
/// <see cref="Failure"/> set, and later jobs are refused.
/// </summary>
internal sealed class RenderThread
{
    private readonly object _gate = new();
    private readonly Glx? _glx;
    private readonly Thread _thread;
    private Action? _first, _rest;
    private bool _queued, _taken, _busy, _stop, _started, _ended;
    private double _cpuSeconds;

    private RenderThread(Glx? glx, string name, TimeSpan patience)
    {
        _glx = glx;
        Patience = patience;
        _thread = new Thread(Loop) { Name = name, IsBackground = true };
    }

    /// <summary>How long the caller waits for the thread before it counts as failed.</summary>
    public TimeSpan Patience { get; }

    private static readonly TimeSpan DefaultPatience = TimeSpan.FromSeconds(15);

    /// <summary>What went wrong on the thread (an exception of a job, or the thread not answering); null while all is well.</summary>
    public Exception? Failure { get; private set; }

    /// <summary>CPU time the thread has used, as of its last finished job (NaN where the system cannot say).</summary>
    public double CpuSeconds
    {
        get { lock (_gate) return _cpuSeconds; }
    }

    /// <summary>
    /// Moves the calling thread's GLX context to a new thread; null (and the context stays) when it cannot be moved.
    /// </summary>
    public static RenderThread? TryStart(Glx glx, string name = "render")
    {
        if (!glx.Release()) return null;
        var thread = Launch(glx, name, DefaultPatience);
        if (thread is not null) return thread;
        // The thread could not take the context: it comes back here.
        glx.MakeCurrent();
        return null;
    }

    /// <summary>A thread without a GL context (tests of the hand-off).</summary>
    internal static RenderThread StartWithoutContext(TimeSpan patience) => Launch(null, "jobs", patience)!;

    private static RenderThread? Launch(Glx? glx, string name, TimeSpan patience)
    {
        var thread = new RenderThread(glx, name, patience);
        thread._thread.Start();
        lock (thread._gate)
        {
            long until = Deadline(thread.Patience);
            while (!thread._started && !thread._ended && Remaining(until) is { } left) Monitor.Wait(thread._gate, left);
            if (thread._started) return thread;
            thread._stop = true;
            Monitor.PulseAll(thread._gate);
        }
        thread._thread.Join(thread.Patience);
        return null;
    }

    // Measured on the monotonic clock: a change of the wall clock (a time sync, the user setting it) must not fail a wait.
    private static long Deadline(TimeSpan patience) => Stopwatch.GetTimestamp() + (long)(patience.TotalSeconds * Stopwatch.Frequency);

    private static TimeSpan? Remaining(long until)
    {
        var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), until);
        return left > TimeSpan.Zero ? left : null;
    }

    /// <summary>
    /// Runs <paramref name="first"/> on the thread and returns when it is done; <paramref name="rest"/> follows there
    /// while the caller goes on. Waits for the job before first. False when the thread has failed (the job is not run).
    /// </summary>
    public bool Post(Action first, Action? rest = null)
    {
        lock (_gate)
        {
            if (Failure is not null || !WaitFor(taken: false)) return false;
            (_first, _rest, _queued, _taken, _busy) = (first, rest, true, false, true);
            Monitor.PulseAll(_gate);
            return WaitFor(taken: true) && Failure is null;
        }
    }

    /// <summary>Runs the job on the thread and waits for all of it.</summary>
    public bool Invoke(Action job) => Post(job) && WaitIdle();

    /// <summary>Waits until the thread has finished its job; false when it failed.</summary>
    public bool WaitIdle()
    {
        lock (_gate) return WaitFor(taken: false) && Failure is null;
    }

    /// <summary>
    /// Waits under the lock until the job was taken in (or, with <paramref name="taken"/> false, is done); a thread that
    /// ended or stopped answering fails the wait.
    /// </summary>
    private bool WaitFor(bool taken)
    {
        long until = Deadline(Patience);
        while (!Done(taken))
        {
            if (_ended || Failure is not null && !_busy) return false;
            if (Remaining(until) is not { } left || !Monitor.Wait(_gate, left) && !Done(taken))
            {
                Failure ??= new TimeoutException($"The render thread did not answer within {Patience.TotalSeconds:0} s.");
                Hung = true;
                return false;
            }
        }
        return true;
    }

    private bool Done(bool taken) => taken ? _taken : !_busy;

    /// <summary>Whether the thread stopped answering (it may still hold the context).</summary>
    public bool Hung { get; private set; }

    /// <summary>
    /// Runs <paramref name="last"/> on the thread (even after a failed job), lets the context go and ends the thread,
    /// then makes the context current on the calling thread again; false when the context could not come back.
    /// </summary>
    public bool Stop(Action last)
    {
        lock (_gate)
        {
            if (!Hung && !_ended && WaitFor(taken: false))
            {
                (_first, _rest, _queued, _taken, _busy) = (last, null, true, false, true);
                _stop = true;
                Monitor.PulseAll(_gate);
            }
        }
        if (Hung || !_thread.Join(Patience))
        {
            Log.Error("The render thread did not end; the window is left to the system.");
            return false;
        }
        return _glx?.MakeCurrent() ?? true;
    }

    private void Loop()
    {
        if (_glx is not null && !_glx.MakeCurrent())
        {
            lock (_gate)
            {
                _ended = true;
                Monitor.PulseAll(_gate);
            }
            return;
        }
        lock (_gate)
        {
            _started = true;
            Monitor.PulseAll(_gate);
        }
        while (true)
        {
            Action? first, rest;
            bool stop;
            lock (_gate)
            {
                while (!_queued && !_stop) Monitor.Wait(_gate);
                (first, rest, stop) = (_first, _rest, _stop);
                (_first, _rest, _queued) = (null, null, false);
            }
            bool failed = Failure is not null;
            // After a failure only the last job runs: it frees what the thread holds.
            if (first is not null && (!failed || stop)) Run(first);
            lock (_gate)
            {
                _taken = true;
                Monitor.PulseAll(_gate);
            }
            if (rest is not null && Failure is null) Run(rest);
            lock (_gate)
            {
                _cpuSeconds = CpuClock.ThreadSeconds();
                _busy = false;
                Monitor.PulseAll(_gate);
            }
            if (stop) break;
        }
        _glx?.Release();
        lock (_gate)
        {
            _ended = true;
            Monitor.PulseAll(_gate);
        }
    }

    private void Run(Action job)
    {
        try { job(); }
        catch (Exception ex)
        {
            Log.Error("Exception on the render thread", ex);
            lock (_gate) Failure ??= ex;
        }
    }
}
