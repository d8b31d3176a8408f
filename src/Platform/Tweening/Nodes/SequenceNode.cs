namespace Platform.Tweening;

/// <summary>
/// A timeline of nested tweens, each placed at a start time. Playing forwards, a child starts when the playhead
/// reaches its start and its callbacks fire; playing backwards (a yoyo loop) children are rewound in reverse order
/// without callbacks. Children are ordered by start time (ties in the order they were added), which is also the
/// order in which they write when several move in one step.
/// </summary>
internal sealed class SequenceNode : TweenNode
{
    readonly List<TweenNode> _children = new();
    long _pass = -1;
    double _position;
    double _lockedDuration;
    internal double LastStart;

    internal override double LoopDuration => Captured ? _lockedDuration : MeasureDuration();

    internal double MeasureDuration()
    {
        double end = 0;
        foreach (var child in _children) end = Math.Max(end, child.StartInParent + child.Span);
        return end;
    }

    internal void Add(TweenNode child, double start)
    {
        child.Parent = this;
        child.StartInParent = start;
        child.Order = _children.Count;
        LastStart = start;
        _children.Add(child);
    }

    protected override void Capture()
    {
        // Stable insertion sort by start; sequences are short and built once.
        for (int i = 1; i < _children.Count; i++)
        {
            var item = _children[i];
            int j = i - 1;
            while (j >= 0 && _children[j].StartInParent > item.StartInParent)
            {
                _children[j + 1] = _children[j];
                j--;
            }
            _children[j + 1] = item;
        }
        _lockedDuration = MeasureDuration();
    }

    protected override void Render(long pass, double position, bool callbacks)
    {
        EnterFirstPass();
        if (pass != _pass)
        {
            FinishPass(callbacks);
            if (Aborted) return;
            BeginPass(pass);
            if (Aborted) return;
        }
        bool forward = Forward(pass);
        Play(forward ? position : LoopDuration - position, callbacks && forward);
    }

    protected override void RenderEnd(bool callbacks)
    {
        EnterFirstPass();
        int loops = EffectiveLoops;
        long last = loops > 0 ? loops - 1 : Forward(_pass) ? _pass : _pass + 1;
        if (last != _pass)
        {
            FinishPass(callbacks);
            if (Aborted) return;
            BeginPass(last);
            if (Aborted) return;
        }
        FinishPass(callbacks);
    }

    protected override void RenderStart() => RewindChildren();

    internal override void Rewind()
    {
        base.Rewind();
        _pass = -1;
        _position = 0;
    }

    internal override void ResetPassFlags()
    {
        base.ResetPassFlags();
        foreach (var child in _children) child.ResetPassFlags();
    }

    void EnterFirstPass()
    {
        if (_pass >= 0) return;
        _pass = 0;
        _position = 0;
    }

    void FinishPass(bool callbacks)
    {
        bool forward = Forward(_pass);
        Play(forward ? LoopDuration : 0, callbacks && forward);
    }

    /// <summary>Sets the children up for a new loop; loops skipped in one big step are not played out.</summary>
    void BeginPass(long pass)
    {
        bool wasForward = Forward(_pass);
        _pass = pass;
        if (Forward(pass))
        {
            if (wasForward) RewindChildren();
            ResetChildFlags();
            _position = 0;
            return;
        }
        if (!wasForward)
        {
            // Two backward loops in a row: the children stand at the start and must first reach the end.
            ResetChildFlags();
            _position = 0;
            Play(LoopDuration, false);
        }
        ResetChildFlags();
        _position = LoopDuration;
    }

    void RewindChildren()
    {
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].Rewind();
    }

    void ResetChildFlags()
    {
        foreach (var child in _children) child.ResetPassFlags();
    }

    /// <summary>
    /// Moves the playhead to <paramref name="to"/> within the current loop. Forwards, a long step stops at every
    /// start and end of a child on the way, so callbacks fire in timeline order.
    /// </summary>
    void Play(double to, bool callbacks)
    {
        double from = _position;
        if (to < from)
        {
            _position = to;
            PlayBackward(to);
            return;
        }
        while (true)
        {
            double stop = NextBoundary(from, to);
            _position = stop;
            PlayForward(stop, callbacks);
            if (Aborted || stop >= to) return;
            from = stop;
        }
    }

    double NextBoundary(double from, double to)
    {
        double next = to;
        foreach (var child in _children)
        {
            double start = child.StartInParent;
            if (start >= next) break;
            if (start > from) next = start;
            double end = start + child.Span;
            if (end > from && end < next) next = end;
        }
        return next;
    }

    void PlayForward(double to, bool callbacks)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            if (to < child.StartInParent) break;
            if (child.ReachedEnd) continue;
            double span = child.Span;
            double local = Math.Min(to - child.StartInParent, span);
            child.Touched = true;
            child.ReachedStart = false;
            child.MoveTo(local, callbacks);
            if (Aborted) return;
            child.ReachedEnd = local >= span;
        }
    }

    void PlayBackward(double to)
    {
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            var child = _children[i];
            if (!child.Touched || child.ReachedStart || to > child.StartInParent + child.Span) continue;
            double local = Math.Max(to - child.StartInParent, 0);
            child.ReachedEnd = false;
            child.MoveTo(local, false);
            if (Aborted) return;
            child.ReachedStart = local <= 0;
        }
    }

    internal override void MarkKilled()
    {
        base.MarkKilled();
        foreach (var child in _children) child.MarkKilled();
    }

    /// <summary>Hands the children back to their pools; the sequence itself is returned by the caller.</summary>
    internal void ReleaseChildren(TweenRunner runner)
    {
        foreach (var child in _children) runner.Recycle(child);
        _children.Clear();
    }

    internal override void Clear()
    {
        base.Clear();
        _children.Clear();
        _pass = -1;
        _position = 0;
        _lockedDuration = 0;
        LastStart = 0;
    }
}
