namespace Platform.Audio;

/// <summary>Decibel helpers. Volumes are stored in dB; voices are driven with linear gain.</summary>
public static class Decibels
{
    /// <summary>The quietest volume; at or below it a group is silent.</summary>
    public const float Silence = -80f;

    /// <summary>The loudest volume a group may be set to.</summary>
    public const float Max = 20f;

    /// <summary>10^(dB/20); <see cref="Silence"/> and below give exactly 0.</summary>
    public static float ToGain(float db)
    {
        if (float.IsNaN(db) || db <= Silence) return 0f;
        return MathF.Pow(10f, db / 20f);
    }
}

/// <summary>One node of the mixer tree. Its effective gain is its own gain times every parent's.</summary>
public sealed class MixerGroup
{
    private readonly List<MixerGroup> _children = [];
    private readonly AudioMixer _mixer;
    private float _volumeDb;

    internal MixerGroup(AudioMixer mixer, string name, MixerGroup? parent, float volumeDb)
    {
        _mixer = mixer;
        Name = name;
        Parent = parent;
        _volumeDb = Clamp(volumeDb);
        parent?._children.Add(this);
    }

    public string Name { get; }
    public MixerGroup? Parent { get; }
    public IReadOnlyList<MixerGroup> Children => _children;

    /// <summary>The group's own volume in dB, kept within [<see cref="Decibels.Silence"/>, <see cref="Decibels.Max"/>]; NaN counts as silence.</summary>
    public float VolumeDb
    {
        get => _volumeDb;
        set
        {
            float v = Clamp(value);
            if (v == _volumeDb) return;
            _volumeDb = v;
            _mixer.Version++;
        }
    }

    /// <summary>The group's own linear gain.</summary>
    public float Gain => Decibels.ToGain(_volumeDb);

    /// <summary>The gain a voice on this group gets from the mixer: the product down from the root.</summary>
    public float EffectiveGain
    {
        get
        {
            float g = 1f;
            for (var group = this; group is not null; group = group.Parent) g *= group.Gain;
            return g;
        }
    }

    private static float Clamp(float db) => float.IsNaN(db) ? Decibels.Silence : Math.Clamp(db, Decibels.Silence, Decibels.Max);

    public override string ToString() => $"{Name} ({_volumeDb} dB)";
}

/// <summary>
/// Groups in a tree under one root, and exposed volume parameters: names the game sets in dB, each bound to a group's volume.
/// </summary>
public sealed class AudioMixer
{
    private readonly Dictionary<string, MixerGroup> _groups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MixerGroup> _exposed = new(StringComparer.Ordinal);

    public AudioMixer(string rootName = "Master", float rootVolumeDb = 0f)
    {
        Root = new MixerGroup(this, rootName, null, rootVolumeDb);
        _groups.Add(rootName, Root);
    }

    /// <summary>The layout used when the cue catalog brings none: Master over Music, SFX and UI;
    /// each exposed under its own name, and the music volume also as "Ambience".</summary>
    public static AudioMixer CreateDefault()
    {
        var mixer = new AudioMixer();
        foreach (var name in (string[])["Music", "SFX", "UI"]) mixer.AddGroup(name);
        foreach (var name in (string[])["Master", "Music", "SFX", "UI"]) mixer.Expose(name, name);
        mixer.Expose("Ambience", "Music");
        return mixer;
    }

    public MixerGroup Root { get; }

    /// <summary>Goes up whenever a group volume changes, so players know to push new gains to their voices.</summary>
    public int Version { get; internal set; }

    public IEnumerable<MixerGroup> Groups => _groups.Values;

    public IEnumerable<string> ExposedParameters => _exposed.Keys;

    /// <summary>Adds a group under <paramref name="parent"/> (the root when null).</summary>
    public MixerGroup AddGroup(string name, string? parent = null, float volumeDb = 0f)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A mixer group needs a name.", nameof(name));
        if (_groups.ContainsKey(name)) throw new ArgumentException($"Mixer group '{name}' already exists.", nameof(name));
        var parentGroup = parent is null ? Root : FindGroup(parent) ?? throw new ArgumentException($"No mixer group '{parent}'.", nameof(parent));
        var group = new MixerGroup(this, name, parentGroup, volumeDb);
        _groups.Add(name, group);
        return group;
    }

    public MixerGroup? FindGroup(string name) => _groups.GetValueOrDefault(name);

    /// <summary>Binds a parameter name to a group's volume; a name may be bound once.</summary>
    public void Expose(string parameter, string group)
    {
        if (string.IsNullOrWhiteSpace(parameter)) throw new ArgumentException("An exposed parameter needs a name.", nameof(parameter));
        var target = FindGroup(group) ?? throw new ArgumentException($"No mixer group '{group}'.", nameof(group));
        if (!_exposed.TryAdd(parameter, target)) throw new ArgumentException($"Mixer parameter '{parameter}' is already exposed.", nameof(parameter));
    }

    public bool HasParameter(string parameter) => _exposed.ContainsKey(parameter);

    /// <summary>The volume in dB behind an exposed parameter; false when the mixer does not expose it.</summary>
    public bool TryGetVolume(string parameter, out float db)
    {
        if (_exposed.TryGetValue(parameter, out var group))
        {
            db = group.VolumeDb;
            return true;
        }
        db = 0f;
        return false;
    }

    /// <summary>Sets the volume in dB behind an exposed parameter; false (and nothing changes) when it is not exposed.</summary>
    public bool TrySetVolume(string parameter, float db)
    {
        if (!_exposed.TryGetValue(parameter, out var group)) return false;
        group.VolumeDb = db;
        return true;
    }
}
