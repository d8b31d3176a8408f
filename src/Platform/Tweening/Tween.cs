using System.Numerics;

namespace Platform.Tweening;

/// <summary>
/// A handle to a running tween. It stays usable until the tween is killed (by hand, by completing with auto-kill,
/// or because its target died); after that every call on it does nothing and <c>IsActive</c> is false. The default
/// handle names no tween. The static members make tweens on <see cref="TweenRunner.Current"/>.
/// </summary>
public readonly struct Tween : ITweenHandle, IEquatable<Tween>
{
    internal readonly TweenNode? Node;
    internal readonly int Version;

    internal Tween(TweenNode node, int version)
    {
        Node = node;
        Version = version;
    }

    Tween ITweenHandle.AsTween => this;

    /// <summary>The node while this handle is current; null once it was killed.</summary>
    internal TweenNode? Live => Node != null && Node.Version == Version ? Node : null;

    /// <summary>The curve applied to progress; not used by sequences.</summary>
    public Tween SetEase(Ease ease)
    {
        if (Live is { } node) node.Ease = ease;
        return this;
    }

    /// <summary>The given end (or the from-value of a from-tween, or a jump's end) is an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is { } node && node.Relative != relative)
        {
            node.Relative = relative;
            node.RelativeChanged();
        }
        return this;
    }

    public bool Equals(Tween other) => Node == other.Node && Version == other.Version;
    public override bool Equals(object? obj) => obj is Tween other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(Node, Version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    // ---- Shortcuts on the current runner --------------------------------------------------------------------

    static TweenRunner Runner => TweenRunner.Current;

    public static Tween To(Action<float> setter, float from, float to, float duration) => Runner.To(setter, from, to, duration);
    public static Tween To(Action<double> setter, double from, double to, float duration) => Runner.To(setter, from, to, duration);
    public static Tween To(Action<Vector2> setter, Vector2 from, Vector2 to, float duration) => Runner.To(setter, from, to, duration);
    public static Tween To(Action<Vector3> setter, Vector3 from, Vector3 to, float duration) => Runner.To(setter, from, to, duration);
    public static Tween To(Action<Color> setter, Color from, Color to, float duration) => Runner.To(setter, from, to, duration);
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration) => Runner.To(getter, setter, to, duration);
    public static Tween To(Func<double> getter, Action<double> setter, double to, float duration) => Runner.To(getter, setter, to, duration);
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) => Runner.To(getter, setter, to, duration);
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) => Runner.To(getter, setter, to, duration);
    public static Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration) => Runner.To(getter, setter, to, duration);
    public static Tween From(Func<float> getter, Action<float> setter, float from, float duration) => Runner.From(getter, setter, from, duration);
    public static Tween From(Func<double> getter, Action<double> setter, double from, float duration) => Runner.From(getter, setter, from, duration);
    public static Tween From(Func<Vector2> getter, Action<Vector2> setter, Vector2 from, float duration) => Runner.From(getter, setter, from, duration);
    public static Tween From(Func<Vector3> getter, Action<Vector3> setter, Vector3 from, float duration) => Runner.From(getter, setter, from, duration);
    public static Tween From(Func<Color> getter, Action<Color> setter, Color from, float duration) => Runner.From(getter, setter, from, duration);
    public static Tween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1) =>
        Runner.Punch(getter, setter, strength, duration, vibrato, elasticity);
    public static Tween Punch(Func<Vector2> getter, Action<Vector2> setter, Vector2 strength, float duration, int vibrato = 10, float elasticity = 1) =>
        Runner.Punch(getter, setter, strength, duration, vibrato, elasticity);
    public static Tween Punch(Func<float> getter, Action<float> setter, float strength, float duration, int vibrato = 10, float elasticity = 1) =>
        Runner.Punch(getter, setter, strength, duration, vibrato, elasticity);
    public static Tween Jump(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float power, int count, float duration) =>
        Runner.Jump(getter, setter, end, power, count, duration);
    public static Tween Typing(Action<string> setter, string text, float duration, bool richText = true) => Runner.Typing(setter, text, duration, richText);
    public static Tween TypingPerCharacter(Action<string> setter, string text, float secondsPerCharacter, bool richText = true) =>
        Runner.TypingPerCharacter(setter, text, secondsPerCharacter, richText);
    public static Tween Delay(float duration) => Runner.Delay(duration);
    public static Sequence Sequence() => Runner.Sequence();
    public static int KillByTarget(object target, bool complete = false) => Runner.KillByTarget(target, complete);
    public static int KillById(object id, bool complete = false) => Runner.KillById(id, complete);
}

/// <summary>What <see cref="Tween"/> and <see cref="Sequence"/> share; the common members live in <see cref="TweenHandleMembers"/>.</summary>
public interface ITweenHandle
{
    Tween AsTween { get; }
}

/// <summary>Settings, callbacks and controls of every tween handle. Each setter returns the handle for chaining.</summary>
public static class TweenHandleMembers
{
    extension<T>(T handle) where T : struct, ITweenHandle
    {
        /// <summary>Not yet killed.</summary>
        public bool IsActive => handle.AsTween.Live != null;

        /// <summary>Alive, not paused and not at its end.</summary>
        public bool IsPlaying => handle.AsTween.Live is { } node && !node.Paused && !node.Finished;

        /// <summary>Reached its end (a tween kept with auto-kill off stays so until restarted or killed).</summary>
        public bool IsFinished => handle.AsTween.Live is { Finished: true };

        /// <summary>Length of one loop in seconds, without the delay.</summary>
        public float Duration => handle.AsTween.Live is { } node ? (float)node.LoopDuration : 0;

        /// <summary>Waits before starting; a negative or NaN delay is none. Ignored once started.</summary>
        public T SetDelay(float seconds) => handle.Change(static (n, s) => { if (!n.Captured) n.DelaySeconds = s > 0 ? s : 0; }, seconds);

        /// <summary>Plays <paramref name="count"/> loops; a negative count loops without end (played once when nested).</summary>
        public T SetLoops(int count, LoopMode mode = LoopMode.Restart) =>
            handle.Change(static (n, a) => { n.Loops = a.count < 0 ? -1 : Math.Max(1, a.count); n.LoopMode = a.mode; }, (count, mode));

        /// <summary>With auto-kill (the default) a tween is killed when it completes; without, it stays until killed.</summary>
        public T SetAutoKill(bool autoKill) => handle.Change(static (n, v) => n.AutoKill = v, autoKill);

        /// <summary>Runs on unscaled time (ignores the time scale). Ignored when nested.</summary>
        public T SetRealTime(bool realTime = true) => handle.Change(static (n, v) => n.RealTime = v, realTime);

        public T SetId(object? id) => handle.Change(static (n, v) => n.Id = v, id);

        /// <summary>The object written to; a target that is an <see cref="ITweenTarget"/> is also watched for its death.</summary>
        public T SetTarget(object? target) => handle.Change(static (n, v) => n.Target = v, target);

        /// <summary>Asked every update; once false, the tween is dropped without completing and writes no more.</summary>
        public T SetAliveCheck(Func<bool>? isAlive) => handle.Change(static (n, v) => n.AliveCheck = v, isAlive);

        /// <summary>After the delay, at the first update of each run (and of each loop of an enclosing sequence).</summary>
        public T OnStart(Action? action) => handle.Change(static (n, v) => n.StartAction = v, action);

        /// <summary>After every update that wrote a value.</summary>
        public T OnUpdate(Action? action) => handle.Change(static (n, v) => n.UpdateAction = v, action);

        /// <summary>When the last loop ends, or when killed with completion.</summary>
        public T OnComplete(Action? action) => handle.Change(static (n, v) => n.CompleteAction = v, action);

        /// <summary>When a standalone tween is killed for any reason, after its completion if any.</summary>
        public T OnKill(Action? action) => handle.Change(static (n, v) => n.KillAction = v, action);

        /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
        public void Kill(bool complete = false)
        {
            if (handle.AsTween.Live is { } node) node.Runner.Kill(node, complete);
        }

        public void Pause() => handle.Control(static n => n.Paused = true);

        /// <summary>Resumes a paused tween.</summary>
        public void Play() => handle.Control(static n => n.Paused = false);

        /// <summary>Back to the start (start values shown at once, delay again) and playing.</summary>
        public void Restart() => handle.Control(static n =>
        {
            n.Rewind();
            n.Paused = false;
        });

        T Change<TArg>(Action<TweenNode, TArg> change, TArg arg)
        {
            if (handle.AsTween.Live is { } node) change(node, arg);
            return handle;
        }

        /// <summary>Controls apply to standalone tweens only: a nested tween follows its sequence.</summary>
        void Control(Action<TweenNode> control)
        {
            if (handle.AsTween.Live is { Parent: null, Killed: false } node) control(node);
        }
    }
}
