using System.Collections;

namespace Platform;

/// <summary>What a routine yields to say how long it waits. <c>yield return null</c> means the next frame.</summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Resume in the next frame's routine step.</summary>
    public static readonly Wait NextFrame = new NextFrameWait();

    /// <summary>Resume at the end of this frame, after drawing.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Resume once this many seconds of scaled game time have passed.</summary>
    public static Wait Seconds(double seconds) => new SecondsWait(seconds, real: false);

    /// <summary>Resume once this many seconds of real time have passed, whatever the time scale.</summary>
    public static Wait RealSeconds(double seconds) => new SecondsWait(seconds, real: true);

    /// <summary>Resume on the first frame on which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new ConditionWait(condition ?? throw new ArgumentNullException(nameof(condition)), until: true);

    /// <summary>Resume on the first frame on which the condition no longer holds.</summary>
    public static Wait While(Func<bool> condition) => new ConditionWait(condition ?? throw new ArgumentNullException(nameof(condition)), until: false);

    internal sealed class NextFrameWait : Wait;
    internal sealed class EndOfFrameWait : Wait;
    internal sealed class SecondsWait(double seconds, bool real) : Wait
    {
        public double Duration { get; } = seconds;
        public bool Real { get; } = real;
    }
    internal sealed class ConditionWait(Func<bool> condition, bool until) : Wait
    {
        public bool Ready() => condition() == until;
    }
}

/// <summary>Anything a routine can wait on until it reports done (scene loads, asset loads).</summary>
public interface IPendingOperation
{
    bool IsDone { get; }
}

/// <summary>A running waiting routine. Yield it from another routine to wait for it to end.</summary>
public sealed class Routine
{
    internal static readonly Routine Finished = new(null) { IsRunning = false };

    internal enum WaitKind { None, NextFrame, EndOfFrame, ScaledTime, RealTime, Condition, Routine, Operation, Task }

    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Kind;
    internal long Frame;
    internal double Deadline;
    internal Wait.ConditionWait? Condition;
    internal Routine? Other;
    internal IPendingOperation? Operation;
    internal Task? Task;

    internal Routine(Component? owner)
    {
        Owner = owner;
        IsRunning = owner is not null;
    }

    public Component? Owner { get; }
    public bool IsRunning { get; internal set; }

    public void Stop()
    {
        IsRunning = false;
        Stack.Clear();
        Condition = null;
        Other = null;
        Operation = null;
        Task = null;
    }
}

/// <summary>Schedules every waiting routine of an engine.</summary>
public sealed class RoutineScheduler
{
    private readonly Engine _engine;
    private List<Routine> _waiting = [];
    private List<Routine> _waitingNext = [];
    private List<Routine> _endOfFrame = [];
    private List<Routine> _endOfFrameNext = [];

    internal RoutineScheduler(Engine engine) => _engine = engine;

    public int Count => _waiting.Count + _endOfFrame.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner);
        routine.Stack.Push(body);
        Advance(routine);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        foreach (var list in (ReadOnlySpan<List<Routine>>)[_waiting, _waitingNext, _endOfFrame, _endOfFrameNext])
            foreach (var r in list)
                if (ReferenceEquals(r.Owner, owner)) r.Stop();
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var list in (ReadOnlySpan<List<Routine>>)[_waiting, _waitingNext, _endOfFrame, _endOfFrameNext])
            foreach (var r in list)
                if (r.Owner is { } o && ReferenceEquals(o.Object, obj)) r.Stop();
    }

    /// <summary>The routine step of the frame: resumes every routine whose wait is over.</summary>
    internal void RunWaiting()
    {
        (_waiting, _waitingNext) = (_waitingNext, _waiting);
        // _waitingNext now holds the routines to look at; anything scheduled while we run lands in _waiting.
        var batch = _waitingNext;
        for (int i = 0; i < batch.Count; i++)
        {
            var r = batch[i];
            if (!r.IsRunning) continue;
            if (Ready(r)) Advance(r);
            else _waiting.Add(r);
        }
        batch.Clear();
    }

    internal void RunEndOfFrame()
    {
        (_endOfFrame, _endOfFrameNext) = (_endOfFrameNext, _endOfFrame);
        var batch = _endOfFrameNext;
        for (int i = 0; i < batch.Count; i++)
        {
            var r = batch[i];
            if (r.IsRunning) Advance(r);
        }
        batch.Clear();
    }

    private bool Ready(Routine r)
    {
        var clock = _engine.Clock;
        switch (r.Kind)
        {
            case Routine.WaitKind.NextFrame: return clock.FrameCount > r.Frame;
            case Routine.WaitKind.ScaledTime: return clock.FrameCount > r.Frame && clock.Time >= r.Deadline;
            case Routine.WaitKind.RealTime: return clock.FrameCount > r.Frame && clock.RealTimeSinceStartup >= r.Deadline;
            case Routine.WaitKind.Condition:
                if (clock.FrameCount <= r.Frame) return false;
                try { return r.Condition!.Ready(); }
                catch (Exception ex)
                {
                    ReportError(r, ex);
                    r.Stop();
                    return false;
                }
            case Routine.WaitKind.Routine: return !r.Other!.IsRunning;
            case Routine.WaitKind.Operation: return r.Operation!.IsDone;
            case Routine.WaitKind.Task: return r.Task!.IsCompleted;
            default: return true;
        }
    }

    private void Advance(Routine r)
    {
        var clock = _engine.Clock;
        while (r.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                ReportError(r, ex);
                r.Stop();
                return;
            }
            if (!r.IsRunning) return; // stopped from inside its own body
            if (!more)
            {
                r.Stack.Pop();
                continue;
            }
            var yielded = top.Current;
            r.Frame = clock.FrameCount;
            switch (yielded)
            {
                case null:
                case Wait.NextFrameWait:
                    r.Kind = Routine.WaitKind.NextFrame;
                    _waiting.Add(r);
                    return;
                case Wait.EndOfFrameWait:
                    r.Kind = Routine.WaitKind.EndOfFrame;
                    _endOfFrame.Add(r);
                    return;
                case Wait.SecondsWait s:
                    r.Kind = s.Real ? Routine.WaitKind.RealTime : Routine.WaitKind.ScaledTime;
                    r.Deadline = (s.Real ? clock.RealTimeSinceStartup : clock.Time) + s.Duration;
                    _waiting.Add(r);
                    return;
                case Wait.ConditionWait c:
                    r.Kind = Routine.WaitKind.Condition;
                    r.Condition = c;
                    _waiting.Add(r);
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                case Routine other:
                    if (!other.IsRunning) continue;
                    r.Kind = Routine.WaitKind.Routine;
                    r.Other = other;
                    _waiting.Add(r);
                    return;
                case IPendingOperation op:
                    if (op.IsDone) continue;
                    r.Kind = Routine.WaitKind.Operation;
                    r.Operation = op;
                    _waiting.Add(r);
                    return;
                case Task task:
                    if (task.IsCompleted) continue;
                    r.Kind = Routine.WaitKind.Task;
                    r.Task = task;
                    _waiting.Add(r);
                    return;
                default:
                    // Unknown values wait one frame, so a stray yield cannot spin the routine forever in one frame.
                    r.Kind = Routine.WaitKind.NextFrame;
                    _waiting.Add(r);
                    return;
            }
        }
        r.IsRunning = false;
    }

    private static void ReportError(Routine r, Exception ex)
    {
        var where = r.Owner is null ? "routine" : $"{r.Owner.GetType().Name} routine on '{r.Owner.Object.Path}'";
        Log.Error($"Exception in {where}", ex);
    }
}
