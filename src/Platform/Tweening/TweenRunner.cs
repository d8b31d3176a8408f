using System.Numerics;

namespace Platform.Tweening;

/// <summary>
/// Owns and drives tweens. The engine calls <see cref="Update"/> once per frame; tweens run on scaled time
/// unless set to real time. Tween objects are pooled and the update path allocates nothing.
/// A tween made during an update is first advanced by the next update.
/// </summary>
public sealed class TweenRunner
{
    [ThreadStatic] static TweenRunner? _current;

    readonly List<TweenNode> _nodes = new();
    readonly Dictionary<Type, Stack<TweenNode>> _pools = new();
    bool _updating;

    /// <summary>The runner that the static shortcuts on <see cref="Tween"/> use on this thread; the engine sets it.</summary>
    public static TweenRunner Current
    {
        get => _current ?? throw new InvalidOperationException("No tween runner is set on this thread (TweenRunner.Current).");
        set => _current = value;
    }

    /// <summary>Ease given to every new tween except punches, which start linear.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Receives exceptions thrown by tween callbacks, setters and getters.</summary>
    public Action<Exception> ErrorSink { get; set; } = e => Console.Error.WriteLine($"Tween callback failed: {e}");

    /// <summary>Tweens that stand alone (not nested in a sequence) and are not killed.</summary>
    public int ActiveCount { get; private set; }

    /// <summary>Advances every running tween. Negative or NaN deltas count as 0.</summary>
    public void Update(float scaledDelta, float unscaledDelta)
    {
        if (_updating) return; // called again from a callback: the running update covers this frame
        double scaled = scaledDelta > 0 ? scaledDelta : 0;
        double real = unscaledDelta > 0 ? unscaledDelta : 0;
        _updating = true;
        try
        {
            int count = _nodes.Count;
            for (int i = 0; i < count; i++)
            {
                var node = _nodes[i];
                if (node.Killed || node.Parent != null) continue;
                try
                {
                    Step(node, node.RealTime ? real : scaled);
                }
                catch (Exception e)
                {
                    // A failing setter or getter would fail every frame: stop that tween only.
                    Report(e);
                    Kill(node, false);
                }
            }
        }
        finally
        {
            _updating = false;
        }
        Compact();
    }

    void Step(TweenNode node, double delta)
    {
        if (!node.IsAlive())
        {
            Kill(node, false);
            return;
        }
        if (node.Paused || node.Finished) return;
        node.MoveTo(node.Time + delta, true);
        if (!node.Killed && node.Finished && node.AutoKill) Kill(node, false);
    }

    /// <summary>Drops killed tweens and those moved into sequences, keeping the order of the rest.</summary>
    void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _nodes.Count; i++)
        {
            var node = _nodes[i];
            if (node.InPool || node.Parent != null) continue; // recycled with its sequence, or adopted by one
            if (node.Killed) Recycle(node);
            else _nodes[kept++] = node;
        }
        _nodes.RemoveRange(kept, _nodes.Count - kept);
    }

    // ---- Value tweens -------------------------------------------------------------------------------------

    public Tween To(Action<float> setter, float from, float to, float duration) => Value<float, FloatMath>(null, setter, from, to, true, duration);
    public Tween To(Action<double> setter, double from, double to, float duration) => Value<double, DoubleMath>(null, setter, from, to, true, duration);
    public Tween To(Action<Vector2> setter, Vector2 from, Vector2 to, float duration) => Value<Vector2, Vector2Math>(null, setter, from, to, true, duration);
    public Tween To(Action<Vector3> setter, Vector3 from, Vector3 to, float duration) => Value<Vector3, Vector3Math>(null, setter, from, to, true, duration);
    public Tween To(Action<Color> setter, Color from, Color to, float duration) => Value<Color, ColorMath>(null, setter, from, to, true, duration);

    /// <summary>From the getter's value when the tween starts (after its delay) to <paramref name="to"/>.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float to, float duration) => Value<float, FloatMath>(getter, setter, default, to, false, duration);
    public Tween To(Func<double> getter, Action<double> setter, double to, float duration) => Value<double, DoubleMath>(getter, setter, default, to, false, duration);
    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) => Value<Vector2, Vector2Math>(getter, setter, default, to, false, duration);
    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) => Value<Vector3, Vector3Math>(getter, setter, default, to, false, duration);
    public Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration) => Value<Color, ColorMath>(getter, setter, default, to, false, duration);

    /// <summary>From <paramref name="from"/>, shown at once, back to the getter's value read now.</summary>
    public Tween From(Func<float> getter, Action<float> setter, float from, float duration) => FromValue<float, FloatMath>(getter, setter, from, duration);
    public Tween From(Func<double> getter, Action<double> setter, double from, float duration) => FromValue<double, DoubleMath>(getter, setter, from, duration);
    public Tween From(Func<Vector2> getter, Action<Vector2> setter, Vector2 from, float duration) => FromValue<Vector2, Vector2Math>(getter, setter, from, duration);
    public Tween From(Func<Vector3> getter, Action<Vector3> setter, Vector3 from, float duration) => FromValue<Vector3, Vector3Math>(getter, setter, from, duration);
    public Tween From(Func<Color> getter, Action<Color> setter, Color from, float duration) => FromValue<Color, ColorMath>(getter, setter, from, duration);

    // ---- Punch, jump, typing, delay, sequence -------------------------------------------------------------

    /// <summary>
    /// Swings the value out from where it is by up to <paramref name="strength"/> and back, settling where it began.
    /// <paramref name="vibrato"/> is swings per second (at least one in all); <paramref name="elasticity"/> (0..1)
    /// is how far the backswings go past the start.
    /// </summary>
    public Tween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1) =>
        PunchOf<Vector3, Vector3Math>(getter, setter, strength, duration, vibrato, elasticity);
    public Tween Punch(Func<Vector2> getter, Action<Vector2> setter, Vector2 strength, float duration, int vibrato = 10, float elasticity = 1) =>
        PunchOf<Vector2, Vector2Math>(getter, setter, strength, duration, vibrato, elasticity);
    public Tween Punch(Func<float> getter, Action<float> setter, float strength, float duration, int vibrato = 10, float elasticity = 1) =>
        PunchOf<float, FloatMath>(getter, setter, strength, duration, vibrato, elasticity);

    /// <summary>Moves a 2D position to <paramref name="end"/> in <paramref name="count"/> hops of height <paramref name="power"/> (up is +y).</summary>
    public Tween Jump(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float power, int count, float duration)
    {
        var node = Driven<JumpNode, Vector2>(getter, setter, duration);
        node.Given = end;
        node.Power = power;
        node.Count = Math.Max(0, count);
        return Register(node);
    }

    /// <summary>
    /// Types <paramref name="text"/> into the setter over <paramref name="duration"/>, starting from "", each visible
    /// character taking an equal share of the time. With <paramref name="richText"/>, colour tags are kept whole
    /// and open ones are closed in every partial text. The setter runs only when the shown text changes.
    /// </summary>
    public Tween Typing(Action<string> setter, string text, float duration, bool richText = true)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var node = Rent<TypingNode>(duration);
        node.Setter = setter;
        node.Text = text ?? "";
        node.RichText = richText;
        return Register(node);
    }

    /// <summary>Types at a fixed time per visible character.</summary>
    public Tween TypingPerCharacter(Action<string> setter, string text, float secondsPerCharacter, bool richText = true) =>
        Typing(setter, text, VisibleLength(text ?? "", richText) * secondsPerCharacter, richText);

    /// <summary>Number of characters that typing shows one by one (colour tags excluded with rich text).</summary>
    public static int VisibleLength(string text, bool richText = true)
    {
        var ends = new List<int>();
        RichTextLayout.Measure(text, richText, ends, new List<int>());
        return ends.Count;
    }

    /// <summary>A tween that only waits, for callbacks. A negative or NaN duration completes on the next update.</summary>
    public Tween Delay(float duration) => Register(Rent<DelayNode>(duration));

    /// <summary>An empty sequence, to be filled before the next update.</summary>
    public Sequence Sequence()
    {
        var node = Rent<SequenceNode>(0);
        Register(node);
        return new Sequence(node, node.Version);
    }

    // ---- Control by target, id, all ----------------------------------------------------------------------

    /// <summary>Kills every standalone tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int KillByTarget(object target, bool complete = false) => KillWhere(target, byTarget: true, complete);

    /// <summary>Kills every standalone tween whose id equals <paramref name="id"/>; returns how many.</summary>
    public int KillById(object id, bool complete = false) => KillWhere(id, byTarget: false, complete);

    /// <summary>Kills every standalone tween.</summary>
    public int KillAll(bool complete = false) => KillWhere(null, byTarget: false, complete);

    int KillWhere(object? key, bool byTarget, bool complete)
    {
        int killed = 0;
        int count = _nodes.Count;
        for (int i = 0; i < count; i++)
        {
            var node = _nodes[i];
            if (node.Killed || node.Parent != null) continue;
            bool match = key == null || (byTarget ? ReferenceEquals(node.Target, key) : Equals(node.Id, key));
            if (!match) continue;
            Kill(node, complete);
            killed++;
        }
        return killed;
    }

    /// <summary>
    /// Kills a standalone tween. With <paramref name="complete"/>, it first jumps to its end (an endless loop to
    /// the end of a forward loop) and runs its completion. Nested tweens belong to their sequence and are ignored.
    /// </summary>
    internal void Kill(TweenNode node, bool complete)
    {
        if (node.Killed || node.Parent != null) return;
        if (complete)
        {
            try
            {
                node.CompleteNow();
            }
            catch (Exception e)
            {
                Report(e);
            }
            if (node.Killed) return;
        }
        node.MarkKilled();
        ActiveCount--;
        node.Invoke(node.KillAction);
    }

    internal void Report(Exception e)
    {
        try
        {
            ErrorSink(e);
        }
        catch (Exception sinkFailure)
        {
            Console.Error.WriteLine($"Tween error sink failed: {sinkFailure}; original: {e}");
        }
    }

    // ---- Pooling -----------------------------------------------------------------------------------------

    Tween Value<T, TMath>(Func<T>? getter, Action<T> setter, T from, T to, bool startGiven, float duration)
        where TMath : struct, ITweenMath<T>
    {
        var node = Driven<ValueNode<T, TMath>, T>(getter, setter, duration, getterNeeded: !startGiven);
        node.Start = from;
        node.StartGiven = startGiven;
        node.Given = to;
        return Register(node);
    }

    Tween FromValue<T, TMath>(Func<T> getter, Action<T> setter, T from, float duration) where TMath : struct, ITweenMath<T>
    {
        var node = Driven<ValueNode<T, TMath>, T>(getter, setter, duration);
        node.Given = from;
        var handle = Register(node);
        node.BeginFrom();
        return handle;
    }

    Tween PunchOf<T, TMath>(Func<T> getter, Action<T> setter, T strength, float duration, int vibrato, float elasticity)
        where TMath : struct, ITweenMath<T>
    {
        var node = Driven<PunchNode<T, TMath>, T>(getter, setter, duration);
        node.Strength = strength;
        node.Oscillations = Math.Max(1, (int)Math.Round(Math.Max(0, vibrato) * (double)node.Duration));
        node.Elasticity = float.IsNaN(elasticity) ? 1 : Math.Clamp(elasticity, 0, 1);
        node.Ease = Ease.Linear;
        return Register(node);
    }

    TNode Driven<TNode, TValue>(Func<TValue>? getter, Action<TValue> setter, float duration, bool getterNeeded = true)
        where TNode : DrivenNode<TValue>, new()
    {
        ArgumentNullException.ThrowIfNull(setter);
        if (getterNeeded) ArgumentNullException.ThrowIfNull(getter);
        var node = Rent<TNode>(duration);
        node.Getter = getter;
        node.Setter = setter;
        return node;
    }

    T Rent<T>(float duration) where T : TweenNode, new()
    {
        var node = _pools.TryGetValue(typeof(T), out var pool) && pool.Count > 0 ? (T)pool.Pop() : new T();
        node.Runner = this;
        node.InPool = node.Killed = false;
        if (node is LeafNode leaf) leaf.Duration = duration > 0 ? duration : 0;
        node.Ease = DefaultEase;
        return node;
    }

    Tween Register(TweenNode node)
    {
        _nodes.Add(node);
        ActiveCount++;
        return new Tween(node, node.Version);
    }

    /// <summary>Called when a sequence adopts a standalone tween.</summary>
    internal void Adopted() => ActiveCount--;

    internal void Recycle(TweenNode node)
    {
        if (node.InPool) return;
        if (node is SequenceNode sequence) sequence.ReleaseChildren(this);
        node.Clear();
        node.InPool = true;
        var type = node.GetType();
        if (!_pools.TryGetValue(type, out var pool)) _pools[type] = pool = new Stack<TweenNode>();
        pool.Push(node);
    }
}
