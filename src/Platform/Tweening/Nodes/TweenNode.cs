namespace Platform.Tweening;

/// <summary>
/// One pooled tween: its settings, its timing (delay, loops) and its callbacks. A node is driven by the runner
/// when it stands alone, or by its sequence when nested. Handles name a node together with its version, which
/// changes when the node is killed, so a stale handle never reaches the node's next use.
/// </summary>
internal abstract class TweenNode
{
    internal TweenRunner Runner = null!;
    internal int Version;
    internal SequenceNode? Parent;

    // Settings.
    internal float DelaySeconds;
    internal int Loops = 1; // -1: endless
    internal LoopMode LoopMode;
    internal Ease Ease;
    internal bool AutoKill = true;
    internal bool RealTime;
    internal bool Relative;
    internal object? Id;
    internal object? Target;
    internal Func<bool>? AliveCheck;
    internal Action? StartAction, UpdateAction, CompleteAction, KillAction;

    // Run state. Time counts from the start of the run, delay included.
    internal double Time;
    internal bool Captured;      // start values read; once per life, kept across restarts
    internal bool StartFired, CompleteFired;
    internal bool Finished;
    internal bool Paused;
    internal bool Killed;        // also true while pooled
    internal bool InPool;
    internal bool Gone;          // its target died while nested: never writes again

    // Place in the parent sequence.
    internal double StartInParent;
    internal int Order;
    internal bool Touched, ReachedEnd, ReachedStart;

    /// <summary>Length of one loop.</summary>
    internal abstract double LoopDuration { get; }

    /// <summary>Nested tweens cannot loop without end; they play their loop once.</summary>
    internal int EffectiveLoops => Loops < 0 && Parent != null ? 1 : Loops;

    /// <summary>Delay plus all loops; infinite for an endless tween.</summary>
    internal double Span => EffectiveLoops < 0 ? double.PositiveInfinity : DelaySeconds + LoopDuration * EffectiveLoops;

    internal bool Aborted => Killed || Gone;

    internal bool Forward(long pass) => LoopMode != LoopMode.Yoyo || pass % 2 == 0;

    internal bool IsAlive() => AliveCheck?.Invoke() ?? (Target is not ITweenTarget t || t.IsAlive);

    /// <summary>Reads the start values; runs when the tween first starts (after its delay).</summary>
    protected virtual void Capture() { }

    /// <summary>Shows the state at <paramref name="position"/> seconds into loop <paramref name="pass"/>.</summary>
    protected abstract void Render(long pass, double position, bool callbacks);

    /// <summary>Shows the final state: the end of the last loop, or of a forward loop when endless.</summary>
    protected abstract void RenderEnd(bool callbacks);

    /// <summary>Shows the state at the very start (only called once the start values are read).</summary>
    protected abstract void RenderStart();

    /// <summary>Moves to <paramref name="time"/> seconds into the run, in either direction.</summary>
    internal void MoveTo(double time, bool callbacks)
    {
        double previous = Time;
        Time = time;
        if (Gone) return;
        if (Parent != null && !IsAlive())
        {
            Gone = true;
            return;
        }
        if (time < DelaySeconds)
        {
            if (Captured && previous >= DelaySeconds) RenderStart();
            return;
        }
        if (!Begin(callbacks)) return;

        double active = time - DelaySeconds;
        double loopDuration = LoopDuration;
        int loops = EffectiveLoops;
        if (loopDuration <= 0 || (loops > 0 && active >= loopDuration * loops))
        {
            FinishRun(callbacks);
            return;
        }
        Finished = false;
        long pass = (long)(active / loopDuration);
        Render(pass, active - pass * loopDuration, callbacks);
        if (Aborted) return;
        Invoke(UpdateAction);
    }

    /// <summary>Jumps to the end at once, with every callback the run still owes.</summary>
    internal void CompleteNow()
    {
        if (Finished || Aborted) return;
        if (Begin(true)) FinishRun(true);
    }

    /// <summary>Back to the start of the run: start values shown, callbacks armed again.</summary>
    internal virtual void Rewind()
    {
        if (Captured && !Gone) RenderStart();
        Time = 0;
        Finished = false;
        ResetPassFlags();
        Touched = false;
    }

    /// <summary>Arms the per-loop flags again at a new loop of the parent sequence.</summary>
    internal virtual void ResetPassFlags()
    {
        StartFired = CompleteFired = false;
        ReachedEnd = ReachedStart = false;
    }

    bool Begin(bool callbacks)
    {
        if (!Captured)
        {
            Captured = true;
            Capture();
            if (Aborted) return false;
        }
        if (callbacks && !StartFired)
        {
            StartFired = true;
            Invoke(StartAction);
            if (Aborted) return false;
        }
        return true;
    }

    void FinishRun(bool callbacks)
    {
        RenderEnd(callbacks);
        if (Aborted) return;
        Finished = true;
        Invoke(UpdateAction);
        if (Aborted || !callbacks || CompleteFired) return;
        CompleteFired = true;
        Invoke(CompleteAction);
    }

    internal void Invoke(Action? action)
    {
        if (action == null) return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            Runner.Report(e);
        }
    }

    /// <summary>Marks this node and all it holds as killed; their handles stop working at once.</summary>
    internal virtual void MarkKilled()
    {
        Killed = true;
        Version++;
    }

    /// <summary>Clears everything but the version before the node goes back to its pool.</summary>
    internal virtual void Clear()
    {
        Parent = null;
        DelaySeconds = 0;
        Loops = 1;
        LoopMode = LoopMode.Restart;
        Ease = Ease.Linear;
        AutoKill = true;
        RealTime = Relative = false;
        Id = Target = null;
        AliveCheck = null;
        StartAction = UpdateAction = CompleteAction = KillAction = null;
        Time = 0;
        Captured = StartFired = CompleteFired = Finished = Paused = Gone = false;
        Killed = true;
        StartInParent = 0;
        Order = 0;
        Touched = ReachedEnd = ReachedStart = false;
    }

    /// <summary>Called when the relative flag changes before the start (from-tweens recompute their start).</summary>
    internal virtual void RelativeChanged() { }
}

/// <summary>A tween with its own duration whose look depends only on its eased progress through a loop.</summary>
internal abstract class LeafNode : TweenNode
{
    internal float Duration;

    internal override double LoopDuration => Duration;

    /// <summary>Shows the state at normalised progress <paramref name="p"/> (0..1, direction applied, not eased).</summary>
    protected abstract void Apply(double p);

    protected double Eased(double p) => EaseCurves.Evaluate(Ease, p);

    protected override void Render(long pass, double position, bool callbacks)
    {
        double p = position / Duration;
        Apply(Forward(pass) ? p : 1 - p);
    }

    protected override void RenderEnd(bool callbacks)
    {
        int loops = EffectiveLoops;
        Apply(loops < 0 || Forward(loops - 1) ? 1 : 0);
    }

    protected override void RenderStart() => Apply(0);

    internal override void Clear()
    {
        base.Clear();
        Duration = 0;
    }
}

/// <summary>A leaf that reads its value through a getter (when it has one) and writes it through a setter.</summary>
internal abstract class DrivenNode<T> : LeafNode
{
    internal Func<T>? Getter;
    internal Action<T> Setter = null!;

    internal override void Clear()
    {
        base.Clear();
        Getter = null;
        Setter = null!;
    }
}

/// <summary>An empty span of time: a delay, an interval in a sequence, or a callback at one instant.</summary>
internal sealed class DelayNode : LeafNode
{
    protected override void Apply(double p) { }
}
