using System.Numerics;
using Platform.Tweening;

namespace Platform.Animation;

/// <summary>What a track of a clip animates on its object.</summary>
public enum ClipProperty
{
    /// <summary>The placement's local position (x, y; z too when the track gives three values).</summary>
    Position,
    /// <summary>The placement's local scale (x, y; z too when the track gives three values).</summary>
    Scale,
    /// <summary>The placement's rotation about z, in degrees.</summary>
    Angle,
    /// <summary>A UI rectangle's anchored position.</summary>
    AnchoredPosition,
    /// <summary>A UI rectangle's size delta (its size when its anchors meet).</summary>
    Size,
    /// <summary>The colour of the object's graphic.</summary>
    Color,
    /// <summary>Only the alpha of the object's graphic colour.</summary>
    Alpha,
    /// <summary>The alpha of the object's alpha group.</summary>
    GroupAlpha,
    /// <summary>The object's active flag; it switches at each key (no blending).</summary>
    Active,
}

/// <summary>
/// A value at a time. <see cref="Ease"/> shapes the way from this key to the next one. Values use as many components as the
/// property has (one for an angle or an alpha, two for a 2D position, four for a colour; 1 or 0 for the active flag).
/// </summary>
public readonly record struct ClipKey(float Time, Vector4 Value, Ease Ease = Ease.Linear)
{
    public ClipKey(float time, float value, Ease ease = Ease.Linear) : this(time, new Vector4(value, 0, 0, 0), ease) { }
    public ClipKey(float time, Vector2 value, Ease ease = Ease.Linear) : this(time, new Vector4(value, 0, 0), ease) { }
    public ClipKey(float time, Vector3 value, Ease ease = Ease.Linear) : this(time, new Vector4(value, 0), ease) { }
    public ClipKey(float time, Color value, Ease ease = Ease.Linear) : this(time, value.ToVector4(), ease) { }
    public ClipKey(float time, bool value) : this(time, new Vector4(value ? 1 : 0, 0, 0, 0)) { }
}

/// <summary>A named moment of a clip; the player reports it when its play head reaches it.</summary>
public sealed record ClipEvent(float Time, string Name, string? Argument = null);

/// <summary>One property of one object (a child path below the player's object; "" for the object itself) over time.</summary>
public sealed class ClipTrack
{
    private readonly ClipKey[] _keys;

    internal ClipTrack(string path, ClipProperty property, ClipKey[] keys, bool includesZ)
    {
        Path = path;
        Property = property;
        IncludesZ = includesZ;
        // Keys in time order; keys at the same time keep the order given (the sort is stable).
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public string Path { get; }
    public ClipProperty Property { get; }
    /// <summary>Whether a position or scale track also sets z (otherwise z is left as it is).</summary>
    public bool IncludesZ { get; }
    public IReadOnlyList<ClipKey> Keys => _keys;

    internal float LastTime => _keys.Length == 0 ? 0 : _keys[^1].Time;

    /// <summary>The value at a time: the first key's before it, the last key's after it, eased between two keys.</summary>
    public Vector4 Evaluate(float time)
    {
        var keys = _keys;
        if (keys.Length == 0) return Vector4.Zero;
        if (time <= keys[0].Time) return keys[0].Value;
        int last = keys.Length - 1;
        if (time >= keys[last].Time) return keys[last].Value;
        int i = 0;
        while (i < last - 1 && keys[i + 1].Time <= time) i++;
        var a = keys[i];
        if (Property == ClipProperty.Active) return a.Value;
        var b = keys[i + 1];
        float span = b.Time - a.Time;
        if (span <= 0) return b.Value;
        float t = (float)EaseCurves.Evaluate(a.Ease, (time - a.Time) / span);
        return a.Value + (b.Value - a.Value) * t;
    }
}

/// <summary>
/// A named animation: tracks of keyframes and events at times, played once or looped by a <see cref="ClipPlayer"/>.
/// Read from a clip file (see <see cref="ClipContent"/>) or built in code.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipTrack> _tracks = [];
    private readonly List<ClipEvent> _events = [];
    private readonly float? _length;

    /// <param name="length">The clip's length in seconds; without one, the time of its latest key or event.</param>
    public AnimationClip(string name, bool loop = false, float? length = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (length is { } l && (l < 0 || !float.IsFinite(l))) throw new ArgumentOutOfRangeException(nameof(length), "A clip's length is 0 or more seconds.");
        Name = name;
        Loop = loop;
        _length = length;
    }

    public string Name { get; }
    /// <summary>Starts again from its beginning when it reaches its end (otherwise it stops there, holding its last values).</summary>
    public bool Loop { get; }

    public float Length
    {
        get
        {
            if (_length is { } l) return l;
            float end = 0;
            foreach (var t in _tracks) end = MathF.Max(end, t.LastTime);
            foreach (var e in _events) end = MathF.Max(end, e.Time);
            return end;
        }
    }

    public IReadOnlyList<ClipTrack> Tracks => _tracks;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<ClipEvent> Events => _events;

    /// <summary>Adds a track; keys may come in any order. A position or scale track sets z only with <paramref name="includesZ"/>.</summary>
    public ClipTrack AddTrack(string path, ClipProperty property, ReadOnlySpan<ClipKey> keys, bool includesZ = false)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (keys.IsEmpty) throw new ArgumentException("A track needs at least one key.", nameof(keys));
        foreach (var k in keys)
            if (k.Time < 0 || !float.IsFinite(k.Time)) throw new ArgumentOutOfRangeException(nameof(keys), "Key times are 0 or more seconds.");
        var track = new ClipTrack(path, property, keys.ToArray(), includesZ);
        _tracks.Add(track);
        return track;
    }

    public ClipEvent AddEvent(float time, string name, string? argument = null)
    {
        if (time < 0 || !float.IsFinite(time)) throw new ArgumentOutOfRangeException(nameof(time), "Event times are 0 or more seconds.");
        ArgumentException.ThrowIfNullOrEmpty(name);
        var e = new ClipEvent(time, name, argument);
        int at = _events.Count;
        while (at > 0 && _events[at - 1].Time > time) at--;
        _events.Insert(at, e);
        return e;
    }

    public override string ToString() => $"AnimationClip({Name}, {Length:0.###} s{(Loop ? ", loop" : "")})";
}
