using System.Numerics;
using Platform.UI;

namespace Platform.Animation;

/// <summary>Picks a clip by a bool parameter: while <see cref="Parameter"/> equals <see cref="Value"/>, <see cref="Clip"/> plays.</summary>
public sealed class ClipRule
{
    public string Parameter = "";
    public bool Value;
    public string Clip = "";
}

/// <summary>A named bool of a clip player, with its starting value.</summary>
public record struct ClipParameter(string Name, bool Value);

/// <summary>A component on the player's object that hears the clip events the player reaches.</summary>
public interface IClipEventReceiver
{
    void OnClipEvent(ClipPlayer player, ClipEvent clipEvent);
}

/// <summary>
/// Plays named <see cref="AnimationClip"/>s on its object and the children the tracks name, one clip at a time.
/// A clip starts at its first frame at once (its values at time 0 are set by <see cref="Play(string)"/>) and is first advanced
/// in the next frame, by the frame's time times <see cref="Speed"/>. A clip played once stops at its end and holds its
/// last values; a looped one starts over. Events are reported when the play head reaches them: to
/// <see cref="EventReached"/> and to every <see cref="IClipEventReceiver"/> on the object.
/// </summary>
/// <remarks>
/// Bool parameters pick clips the way simple state switches do: after every <see cref="SetBool"/>, the first of
/// <see cref="Rules"/> whose parameter has the rule's value names the clip that should play; when that is not the current
/// clip, it starts. When the object is shown and nothing plays, the rules' clip, or else <see cref="DefaultClip"/>, starts.
/// </remarks>
public sealed class ClipPlayer : Component
{
    /// <summary>The clips this player knows, by name (in data: asset paths of clip files).</summary>
    public List<AnimationClip?> Clips = [];
    /// <summary>Played when the object is shown and no rule picks a clip.</summary>
    public string? DefaultClip;
    public List<ClipRule> Rules = [];
    /// <summary>The bool parameters and their values; <see cref="SetBool"/> adds missing ones.</summary>
    public List<ClipParameter> Parameters = [];
    /// <summary>How fast clips play: 1 is as authored, 0 holds them; below 0 counts as 0.</summary>
    public float Speed = 1f;
    /// <summary>Advance on real time (ignoring the time scale) instead of game time.</summary>
    public bool UseRealTime;

    [field: NotCopied] public Listeners<ClipEvent> EventReached { get; } = new();

    [NotCopied] private AnimationClip? _current;
    [NotCopied] private float _time;
    [NotCopied] private bool _playing;
    [NotCopied] private bool _atStart;
    [NotCopied] private long _startFrame = -1;
    [NotCopied] private int _version;
    [NotCopied] private Binding[] _bindings = [];

    private struct Binding
    {
        public SceneObject? Target;
        public Graphic? Graphic;
        public AlphaGroup? Group;
        public RectPlacement? Rect;
    }

    /// <summary>True while a clip plays (a clip played once stops being played at its end).</summary>
    public bool IsPlaying => _playing && _current is not null;

    /// <summary>The clip playing or last played.</summary>
    public AnimationClip? CurrentClip => _current;

    /// <summary>Seconds into the current clip (within the loop for a looped clip).</summary>
    public float Time => _time;

    public bool IsPlayingClip(string name) => IsPlaying && _current!.Name == name;

    public AnimationClip? GetClip(string name)
    {
        foreach (var clip in Clips)
            if (clip is not null && clip.Name == name) return clip;
        return null;
    }

    /// <summary>Adds a clip under its name, replacing a clip of the same name.</summary>
    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        for (int i = 0; i < Clips.Count; i++)
        {
            if (Clips[i]?.Name != clip.Name) continue;
            if (ReferenceEquals(_current, Clips[i])) _current = clip;
            Clips[i] = clip;
            return;
        }
        Clips.Add(clip);
    }

    /// <summary>Starts the named clip from its beginning (also when it is playing). False, with a warning, for an unknown name.</summary>
    public bool Play(string name)
    {
        var clip = GetClip(name);
        if (clip is null)
        {
            Log.Once(LogLevel.Warning, $"no-clip:{Object?.Path}:{name}", $"Clip player '{Object?.Path}' has no clip '{name}'.");
            return false;
        }
        _current = clip;
        _time = 0;
        _playing = true;
        _atStart = true;
        _startFrame = Engine.Clock.FrameCount;
        _version++;
        Bind(clip);
        Apply(0);
        return true;
    }

    /// <summary>Stops the clip where it is; its values stay as they are.</summary>
    public void Stop()
    {
        _playing = false;
        _version++;
    }

    public bool GetBool(string name)
    {
        foreach (var p in Parameters)
            if (p.Name == name) return p.Value;
        return false;
    }

    /// <summary>Sets a bool parameter, then lets the rules switch the clip.</summary>
    public void SetBool(string name, bool value)
    {
        int i = 0;
        while (i < Parameters.Count && Parameters[i].Name != name) i++;
        if (i == Parameters.Count) Parameters.Add(new ClipParameter(name, value));
        else Parameters[i] = new ClipParameter(name, value);
        string? chosen = ChosenByRules();
        if (chosen is not null && _current?.Name != chosen) Play(chosen);
    }

    private string? ChosenByRules()
    {
        foreach (var rule in Rules)
            if (rule is not null && GetBool(rule.Parameter) == rule.Value) return rule.Clip;
        return null;
    }

    protected internal override void OnEnabled()
    {
        if (IsPlaying) return;
        if ((ChosenByRules() ?? DefaultClip) is { Length: > 0 } clip) Play(clip);
    }

    protected internal override void OnFrame()
    {
        if (!_playing || _current is null || _startFrame == Engine.Clock.FrameCount) return;
        var clock = Engine.Clock;
        float dt = (UseRealTime ? clock.UnscaledDelta : clock.Delta) * MathF.Max(0, Speed);
        Advance(_current, dt);
    }

    // ----- playing -----

    private void Advance(AnimationClip clip, float dt)
    {
        float length = clip.Length;
        float from = _time;
        int version = _version;
        if (length <= 0)
        {
            if (!clip.Loop) _playing = false;
            Apply(0);
            Reach(clip, 0, 0, version);
            return;
        }
        if (!clip.Loop)
        {
            float end = MathF.Min(from + dt, length);
            _time = end;
            if (end >= length) _playing = false;
            Apply(end);
            Reach(clip, from, end, version);
            return;
        }
        float to = from + dt;
        _time = to >= length ? to % length : to;
        Apply(_time);
        // Events of every loop passed in this step, at most a few loops' worth after a long stall.
        for (int loops = 0; to >= length && loops < 8; loops++)
        {
            if (!Reach(clip, from, length, version)) return;
            to -= length;
            from = 0;
            _atStart = true;
        }
        Reach(clip, from, MathF.Min(to, length), version);
    }

    /// <summary>Reports the events in (from, to], and at <paramref name="from"/> too at the start of a run or loop.
    /// False when a listener started or stopped a clip, which ends this step.</summary>
    private bool Reach(AnimationClip clip, float from, float to, int version)
    {
        bool withStart = _atStart;
        _atStart = false;
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time > to) break;
            if (e.Time < from || e.Time == from && !withStart) continue;
            EventReached.Invoke(e);
            var components = Object.Components;
            for (int c = 0; c < components.Count; c++)
            {
                if (components[c] is not IClipEventReceiver receiver || components[c].IsDestroyed) continue;
                try { receiver.OnClipEvent(this, e); }
                catch (Exception ex) { Log.Error($"Exception in a clip event receiver on '{Object.Path}'", ex); }
            }
            if (_version != version || IsDestroyed) return false;
        }
        return true;
    }

    private void Bind(AnimationClip clip)
    {
        var tracks = clip.Tracks;
        if (_bindings.Length < tracks.Count) _bindings = new Binding[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var target = Object.FindChild(track.Path);
            ref var b = ref _bindings[i];
            b = default;
            if (target is null)
            {
                Missing(clip, track, "no such object");
                continue;
            }
            switch (track.Property)
            {
                case ClipProperty.Color or ClipProperty.Alpha:
                    b.Graphic = target.GetComponent<Graphic>();
                    if (b.Graphic is null) { Missing(clip, track, "no graphic"); continue; }
                    break;
                case ClipProperty.GroupAlpha:
                    b.Group = target.GetComponent<AlphaGroup>();
                    if (b.Group is null) { Missing(clip, track, "no alpha group"); continue; }
                    break;
                case ClipProperty.AnchoredPosition or ClipProperty.Size:
                    b.Rect = target.Placement as RectPlacement;
                    if (b.Rect is null) { Missing(clip, track, "not a UI rectangle"); continue; }
                    break;
            }
            b.Target = target;
        }
    }

    private void Missing(AnimationClip clip, ClipTrack track, string why) =>
        Log.Once(LogLevel.Warning, $"clip-target:{Object.Path}:{clip.Name}:{track.Path}:{track.Property}",
            $"Clip '{clip.Name}' on '{Object.Path}' cannot animate {track.Property} of '{track.Path}': {why}.");

    private void Apply(float time)
    {
        var clip = _current!;
        var tracks = clip.Tracks;
        int n = Math.Min(tracks.Count, _bindings.Length);
        for (int i = 0; i < n; i++)
        {
            ref var b = ref _bindings[i];
            if (b.Target is not { IsDestroyed: false } target) continue;
            var track = tracks[i];
            var v = track.Evaluate(time);
            var placement = target.Placement;
            switch (track.Property)
            {
                case ClipProperty.Position:
                    placement.LocalPosition = new Vector3(v.X, v.Y, track.IncludesZ ? v.Z : placement.LocalPosition.Z);
                    break;
                case ClipProperty.Scale:
                    placement.LocalScale = new Vector3(v.X, v.Y, track.IncludesZ ? v.Z : placement.LocalScale.Z);
                    break;
                case ClipProperty.Angle: placement.LocalAngleZ = v.X; break;
                case ClipProperty.AnchoredPosition: b.Rect!.AnchoredPosition = new Vector2(v.X, v.Y); break;
                case ClipProperty.Size: b.Rect!.SizeDelta = new Vector2(v.X, v.Y); break;
                case ClipProperty.Color: b.Graphic!.Color = Color.FromVector4(v); break;
                case ClipProperty.Alpha: b.Graphic!.Color = b.Graphic.Color.WithAlpha(v.X); break;
                case ClipProperty.GroupAlpha: b.Group!.Alpha = v.X; break;
                case ClipProperty.Active: target.SetActive(v.X >= 0.5f); break;
            }
        }
    }
}
