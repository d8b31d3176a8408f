/*
 * Turns one JSON content file into an AudioMixer and a dictionary of cues that fit it. Load
 * fetches the file and Parse works down it in a fixed order: top-level fields, the mixer, then the
 * cues, since a cue's group is looked up in the finished mixer. The first broken rule ends the
 * parse with a ContentException naming the path and the place, so a partly filled catalog never
 * comes out. CuePlayer catches that exception type and carries on with an empty catalog.
 */
using System.Text.Json;

namespace Platform.Audio;

/// <summary>A named sound: one of its clips is picked at random each time it plays.</summary>
public sealed class SoundCue
{
    public required string Name { get; init; }
    /// <summary>Asset paths of the clips.</summary>
    public required IReadOnlyList<string> Clips { get; init; }
    /// <summary>The mixer group it plays on.</summary>
    public required string Group { get; init; }
    /// <summary>Linear volume, 0 to 1.</summary>
    public float Volume { get; init; } = 1f;
    /// <summary>
    /// CuePlayer picks a pitch between PitchMin and PitchMax at each start, as min + (max - min) *
    /// r with r in [0, 1); 0.95 and 1.05 with r = 0.5 give 1.0. Equal values give a fixed pitch.
    /// The range is checked in ParseCue, not here.
    /// </summary>
    public float PitchMin { get; init; } = 1f;
    public float PitchMax { get; init; } = 1f;
    public bool Loop { get; init; }
    /// <summary>Background music: there is one music track at a time, and starting one cross-fades from the last.</summary>
    public bool IsMusic { get; init; }
}

/// <summary>
/// The cues and the mixer they play on, from one data file:
/// <code>
/// { "mixer": { "groups": [ { "name": "Master" }, { "name": "UI", "parent": "Master", "volume": -3 } ],
///              "exposed": { "UI": "UI" } },
///   "cues": { "UI_Click": { "clips": ["Assets/Sounds/UI_Click.wav"], "group": "UI",
///                           "volume": 0.8, "pitch": [0.95, 1.05], "loop": false, "music": false } } }
/// </code>
/// Without "mixer" the default layout (<see cref="AudioMixer.CreateDefault"/>) is used. A music cue loops unless it says otherwise.
/// </summary>
public sealed class CueCatalog
{
    public const string DefaultPath = "Assets/Audio/cues.json";

    /// <summary>
    /// Keyed by ordinal comparison, so "ui_click" does not find "UI_Click".
    /// </summary>
    private readonly Dictionary<string, SoundCue> _cues;

    /// <summary>
    /// Private, so a catalog comes only from Empty or Parse. The dictionary is kept as passed, not
    /// copied.
    /// </summary>
    private CueCatalog(AudioMixer mixer, Dictionary<string, SoundCue> cues)
    {
        Mixer = mixer;
        _cues = cues;
    }

    /// <summary>A catalog without cues on the default mixer (what plays when the catalog file is missing or broken).</summary>
    public static CueCatalog Empty() => new(AudioMixer.CreateDefault(), new Dictionary<string, SoundCue>(StringComparer.Ordinal));

    public AudioMixer Mixer { get; }

    public IReadOnlyDictionary<string, SoundCue> Cues => _cues;

    /// <summary>
    /// Gives null for an unknown name, which CuePlayer logs. A null name would throw in the
    /// dictionary; CuePlayer filters out null and empty names before it calls this.
    /// </summary>
    public SoundCue? Find(string name) => _cues.GetValueOrDefault(name);

    /// <summary>Loads and checks the catalog; throws <see cref="ContentException"/> for a missing or bad file.</summary>
    public static CueCatalog Load(AssetStore assets, string assetPath = DefaultPath) => Parse(assets.LoadContent(assetPath));

    /// <summary>
    /// A file without "cues" is valid and gives a catalog with no cues.
    /// </summary>
    public static CueCatalog Parse(ContentFile file)
    {
        var path = file.Path;
        var root = file.Root;
        if (root.ValueKind != JsonValueKind.Object) throw new ContentException($"{path}: expected an object");
        CheckFields(path, "", root, "mixer", "cues");

        // Only a missing "mixer" selects the default layout. A "mixer" that is present but null
        // goes to ParseMixer and is refused as not an object.
        var mixer = root.TryGetProperty("mixer", out var m) ? ParseMixer(path, m) : AudioMixer.CreateDefault();
        var cues = new Dictionary<string, SoundCue>(StringComparer.Ordinal);
        if (root.TryGetProperty("cues", out var list))
        {
            if (list.ValueKind != JsonValueKind.Object) throw new ContentException($"{path}: \"cues\" must be an object of cue name → cue");
            foreach (var entry in list.EnumerateObject())
            {
                var cue = ParseCue(path, entry.Name, entry.Value, mixer);
                if (!cues.TryAdd(cue.Name, cue)) throw new ContentException($"{path}: cue '{cue.Name}' is defined twice");
            }
        }
        return new CueCatalog(mixer, cues);
    }

    /// <summary>
    /// Builds the tree in file order. AddGroup looks a parent up among the groups added so far, so
    /// a parent must be listed before its children.
    /// </summary>
    private static AudioMixer ParseMixer(string path, JsonElement m)
    {
        if (m.ValueKind != JsonValueKind.Object) throw new ContentException($"{path}: \"mixer\" must be an object");
        CheckFields(path, "mixer: ", m, "groups", "exposed");
        // The length check also guarantees that the loop below creates the root, which the later
        // uses of mixer! rely on.
        if (!m.TryGetProperty("groups", out var groups) || groups.ValueKind != JsonValueKind.Array || groups.GetArrayLength() == 0)
            throw new ContentException($"{path}: mixer: \"groups\" must be a list, the root group first");

        AudioMixer? mixer = null;
        foreach (var g in groups.EnumerateArray())
        {
            if (g.ValueKind != JsonValueKind.Object) throw new ContentException($"{path}: mixer: each group must be an object");
            CheckFields(path, "mixer group: ", g, "name", "parent", "volume");
            var name = ReadString(path, "mixer group", g, "name") ?? throw new ContentException($"{path}: mixer: a group has no \"name\"");
            var where = $"mixer group '{name}'";
            var parent = ReadString(path, where, g, "parent");
            float volume = ReadFloat(path, where, g, "volume", 0f);
            // MixerGroup clamps its volume, so without this check a value of 30 would quietly
            // become 20 instead of being reported.
            if (volume is < Decibels.Silence or > Decibels.Max)
                throw new ContentException($"{path}: {where}: volume {volume} dB is outside {Decibels.Silence}..{Decibels.Max}");
            // Only the first entry gets here with no mixer yet; it becomes the root, and later
            // entries without a parent hang under it.
            if (mixer is null)
            {
                if (parent is not null) throw new ContentException($"{path}: {where}: the first group is the root and has no parent");
                mixer = new AudioMixer(name, volume);
                continue;
            }
            // AddGroup throws ArgumentException for a repeated name or an unknown parent. It is
            // rewrapped because CuePlayer catches only ContentException when it reads a catalog.
            try { mixer.AddGroup(name, parent ?? mixer.Root.Name, volume); }
            catch (ArgumentException ex) { throw new ContentException($"{path}: {where}: {ex.Message}", ex); }
        }

        // Read after all groups exist, so a parameter may name any of them. A mixer from the file
        // without "exposed" has no parameters at all, unlike the default layout.
        if (m.TryGetProperty("exposed", out var exposed))
        {
            if (exposed.ValueKind != JsonValueKind.Object) throw new ContentException($"{path}: mixer: \"exposed\" must be an object of parameter → group");
            foreach (var p in exposed.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw new ContentException($"{path}: mixer: exposed '{p.Name}' must name a group");
                try { mixer!.Expose(p.Name, p.Value.GetString()!); }
                catch (ArgumentException ex) { throw new ContentException($"{path}: mixer: exposed '{p.Name}': {ex.Message}", ex); }
            }
        }
        return mixer!;
    }

    private static SoundCue ParseCue(string path, string name, JsonElement c, AudioMixer mixer)
    {
        var where = $"cue '{name}'";
        if (string.IsNullOrWhiteSpace(name)) throw new ContentException($"{path}: a cue has an empty name");
        if (c.ValueKind != JsonValueKind.Object) throw new ContentException($"{path}: {where} must be an object");
        CheckFields(path, where + ": ", c, "clips", "group", "volume", "pitch", "loop", "music");

        if (!c.TryGetProperty("clips", out var clipList) || clipList.ValueKind != JsonValueKind.Array || clipList.GetArrayLength() == 0)
            throw new ContentException($"{path}: {where}: \"clips\" must be a list of one or more asset paths");
        var clips = new List<string>();
        foreach (var clip in clipList.EnumerateArray())
        {
            if (clip.ValueKind != JsonValueKind.String) throw new ContentException($"{path}: {where}: a clip must be an asset path");
            // The normalized path is what the cue keeps, and CuePlayer uses it both to read the
            // bytes and as the key of its clip cache.
            try { clips.Add(AssetStore.Normalize(clip.GetString()!)); }
            catch (Exception ex) when (ex is ArgumentException or UnauthorizedAccessException)
            {
                throw new ContentException($"{path}: {where}: {ex.Message}", ex);
            }
        }

        // Checked here because CuePlayer falls back to the root for a group it cannot find, so a
        // misspelt group would otherwise play there unnoticed.
        var group = ReadString(path, where, c, "group") ?? mixer.Root.Name;
        if (mixer.FindGroup(group) is null) throw new ContentException($"{path}: {where}: no mixer group '{group}'");

        float volume = ReadFloat(path, where, c, "volume", 1f);
        if (volume is < 0f or > 1f) throw new ContentException($"{path}: {where}: volume {volume} is outside 0..1");

        float pitchMin = 1f, pitchMax = 1f;
        if (c.TryGetProperty("pitch", out var pitch))
        {
            // A single number fixes the pitch: 1.2 sets both ends to 1.2.
            if (pitch.ValueKind == JsonValueKind.Number) pitchMin = pitchMax = pitch.GetSingle();
            else if (pitch.ValueKind == JsonValueKind.Array && pitch.GetArrayLength() == 2
                     && pitch[0].ValueKind == JsonValueKind.Number && pitch[1].ValueKind == JsonValueKind.Number)
            {
                pitchMin = pitch[0].GetSingle();
                pitchMax = pitch[1].GetSingle();
            }
            else throw new ContentException($"{path}: {where}: \"pitch\" must be a number or [min, max]");
            // Testing min against 0 and max against 4 is enough, as min ≤ max covers the other
            // ends. [0, 1] fails the first test and [1.2, 0.8] the last; a number too large for a
            // float reads as infinity and fails too.
            if (!(pitchMin > 0f && pitchMax <= 4f && pitchMin <= pitchMax))
                throw new ContentException($"{path}: {where}: pitch must lie in (0, 4] with min ≤ max");
        }

        // Read before the cue is built because it is also the fallback for "loop": a music cue
        // with "loop": false plays once.
        bool music = ReadBool(path, where, c, "music", false);
        return new SoundCue
        {
            Name = name,
            Clips = clips,
            Group = group,
            Volume = volume,
            PitchMin = pitchMin,
            PitchMax = pitchMax,
            IsMusic = music,
            Loop = ReadBool(path, where, c, "loop", music),
        };
    }

    // Unknown fields are refused so a misspelt "loop" or "group" shows up at once instead of quietly using the default.
    private static void CheckFields(string path, string where, JsonElement obj, params string[] known)
    {
        // The comparison is case-sensitive, so "Loop" is refused as well. The caller's where text
        // must bring its own ": " ending, or be empty at the top level.
        foreach (var p in obj.EnumerateObject())
            if (Array.IndexOf(known, p.Name) < 0)
                throw new ContentException($"{path}: {where}unknown field \"{p.Name}\" (known: {string.Join(", ", known)})");
    }

    /// <summary>
    /// Null means the field is absent or JSON null, and callers then apply their default or throw.
    /// A blank text is an error, not a request for the default.
    /// </summary>
    private static string? ReadString(string path, string where, JsonElement obj, string field)
    {
        if (!obj.TryGetProperty(field, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
            throw new ContentException($"{path}: {where}: \"{field}\" must be a non-empty text");
        return v.GetString();
    }

    /// <summary>
    /// The fallback applies only when the field is absent; JSON null is refused. A number such as
    /// 1e40 overflows to infinity in GetSingle without throwing, which is why IsFinite is tested.
    /// </summary>
    private static float ReadFloat(string path, string where, JsonElement obj, string field, float fallback)
    {
        if (!obj.TryGetProperty(field, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle()))
            throw new ContentException($"{path}: {where}: \"{field}\" must be a number");
        return v.GetSingle();
    }

    /// <summary>
    /// Accepts only the JSON literals true and false; 1, "true" and null are refused.
    /// </summary>
    private static bool ReadBool(string path, string where, JsonElement obj, string field, bool fallback)
    {
        if (!obj.TryGetProperty(field, out var v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new ContentException($"{path}: {where}: \"{field}\" must be true or false"),
        };
    }
}
