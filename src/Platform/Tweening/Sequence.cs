namespace Platform.Tweening;

/// <summary>
/// A handle to a sequence: tweens placed on one timeline. Build it before the next update (it cannot change once
/// started). Appended steps start at the sequence's current end; an inserted step at the given time; a joined
/// step with the step added last. A tween added here leaves the runner and is driven by the sequence.
/// </summary>
public readonly struct Sequence : ITweenHandle
{
    internal readonly SequenceNode? Node;
    internal readonly int Version;

    internal Sequence(SequenceNode node, int version)
    {
        Node = node;
        Version = version;
    }

    public Tween AsTween => Node == null ? default : new Tween(Node, Version);

    public static implicit operator Tween(Sequence sequence) => sequence.AsTween;

    public Sequence Append(Tween tween) => Add(tween, Building().MeasureDuration());

    /// <summary>Starts with the step added last (at 0 when none).</summary>
    public Sequence Join(Tween tween) => Add(tween, Building().LastStart);

    /// <summary>Starts at <paramref name="time"/> seconds (negative or NaN: 0).</summary>
    public Sequence Insert(float time, Tween tween) => Add(tween, time > 0 ? time : 0);

    public Sequence AppendInterval(float seconds) => Append(Runner().Delay(seconds));

    public Sequence AppendCallback(Action callback) => Append(Runner().Delay(0).OnComplete(callback));

    public Sequence InsertCallback(float time, Action callback) => Insert(time, Runner().Delay(0).OnComplete(callback));

    TweenRunner Runner() => Building().Runner;

    SequenceNode Building()
    {
        if (Node == null || Node.Version != Version) throw new InvalidOperationException("The sequence was killed.");
        if (Node.Captured) throw new InvalidOperationException("A sequence cannot change once it has started.");
        return Node;
    }

    Sequence Add(Tween tween, double start)
    {
        var sequence = Building();
        var child = tween.Live ?? throw new InvalidOperationException("The tween was killed.");
        if (child.Runner != sequence.Runner) throw new InvalidOperationException("The tween belongs to another runner.");
        if (child.Parent != null) throw new InvalidOperationException("The tween is already in a sequence.");
        if (child.Captured || child.Time > 0) throw new InvalidOperationException("A tween that has started cannot join a sequence.");
        for (TweenNode? up = sequence; up != null; up = up.Parent)
            if (up == child) throw new InvalidOperationException("A sequence cannot contain itself.");
        sequence.Add(child, start);
        sequence.Runner.Adopted();
        return this;
    }
}
