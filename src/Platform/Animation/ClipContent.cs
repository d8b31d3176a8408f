/*
 * Turns the JSON text of a clip into an AnimationClip and refuses anything it does not understand.
 * Install registers Load for the asset store, while Parse takes text directly; both end in Read,
 * which takes the header values first and then hands each list entry to ReadTrack or ReadEvent.
 * ReadTrack converts each key's "v" through Value, whose accepted shape depends on the track's
 * property. Problems surface as ContentException carrying the path and the place, which Load logs
 * and turns into null and Parse lets through. No state is kept between calls.
 */
using System.Numerics;
using System.Text.Json;
using Platform.Tweening;

namespace Platform.Animation;

/// <summary>
/// Reads clip files: JSON (comments allowed) at asset paths ending in ".clip", loaded as <see cref="AnimationClip"/> through
/// the asset store.
/// <code>
/// {
///   "name": "bounce",            // optional: the file name up to its first dot
///   "loop": false,               // optional
///   "length": 0.5,               // optional: the latest key or event time
///   "tracks": [
///     { "path": "Image", "property": "scale",
///       "keys": [ { "t": 0, "v": [1, 1] }, { "t": 0.25, "v": [1.2, 0.8], "ease": "OutQuad" }, { "t": 0.5, "v": [1, 1] } ] },
///     { "property": "alpha", "keys": [ { "t": 0, "v": 0 }, { "t": 0.5, "v": 1 } ] },
///     { "path": "Glow", "property": "active", "keys": [ { "t": 0, "v": false }, { "t": 0.4, "v": true } ] },
///     { "property": "color", "keys": [ { "t": 0, "v": "#FFFFFFFF" }, { "t": 0.5, "v": [1, 0.5, 0.5, 1] } ] }
///   ],
///   "events": [ { "t": 0.3, "name": "ShowPicture", "arg": "next" } ]
/// }
/// </code>
/// Properties: position, scale (2 or 3 numbers), angle (degrees), anchoredPosition, size (2 numbers), color ("#RRGGBB[AA]"
/// or 3–4 numbers), alpha, groupAlpha (a number), active (true/false). "path" is a child path below the player's object
/// ("" or absent: the object itself). "ease" names the curve from that key to the next (linear when absent).
/// </summary>
public static class ClipContent
{
    internal static void Install(AssetStore store) => store.RegisterLoader<AnimationClip>(Load);

    /// <summary>
    /// Gives null both when the store has no bytes for the path and when the content is bad; only
    /// the second case is logged here. The catch covers ContentException alone, so the readers
    /// below check values before passing them to AnimationClip, whose own argument exceptions would
    /// escape it.
    /// </summary>
    private static AnimationClip? Load(AssetStore store, string path)
    {
        var bytes = store.TryReadBytes(path);
        if (bytes is null) return null;
        try { return Read(ContentFile.Parse(path, bytes)); }
        catch (ContentException ex)
        {
            Log.Error($"Animation clip could not be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>Reads a clip from text; throws <see cref="ContentException"/> naming the file and what is wrong.</summary>
    public static AnimationClip Parse(string path, string json) => Read(ContentFile.Parse(path, json));

    /// <summary>
    /// Builds the clip in two passes over the root: name, loop and length come first because the
    /// clip takes them only in its constructor, then tracks and events are added to it.
    /// </summary>
    public static AnimationClip Read(ContentFile file)
    {
        var path = file.Path;
        var root = file.Root;
        if (root.ValueKind != JsonValueKind.Object) throw new ContentException($"{path}: a clip is an object");
        // A name that is present must be non-empty text; only an absent one falls back to the file
        // name.
        string name = root.TryGetProperty("name", out var n)
            ? n.ValueKind == JsonValueKind.String && n.GetString() is { Length: > 0 } s ? s : throw new ContentException($"{path}: \"name\" must be text")
            : DefaultName(path);
        bool loop = root.TryGetProperty("loop", out var l)
            && (l.ValueKind is JsonValueKind.True or JsonValueKind.False ? l.GetBoolean() : throw new ContentException($"{path}: \"loop\" must be true or false"));
        // Null leaves the clip to work out its length from its latest key or event. A given length
        // wins even when it is shorter: with 0.5, an event at 0.8 is never reached by the player.
        float? length = root.TryGetProperty("length", out var len) ? Time(len, path, "\"length\"") : null;
        var clip = new AnimationClip(name, loop, length);

        // Walks the properties instead of looking them up, so that a misspelt key such as "track"
        // fails with its name rather than being ignored. The header keys were read above and are
        // only let through here.
        foreach (var prop in root.EnumerateObject())
        {
            switch (prop.Name)
            {
                case "name": case "loop": case "length": break;
                case "tracks":
                    int i = 0;
                    // Entries are counted from 0, so the third track is reported as "track 2".
                    foreach (var track in List(prop.Value, path, "\"tracks\"")) ReadTrack(clip, track, path, $"track {i++}");
                    break;
                case "events":
                    int j = 0;
                    foreach (var e in List(prop.Value, path, "\"events\"")) ReadEvent(clip, e, path, $"event {j++}");
                    break;
                default: throw new ContentException($"{path}: unknown clip key \"{prop.Name}\"");
            }
        }
        return clip;
    }

    /// <summary>
    /// "anims/bounce.v2.clip" gives "bounce". A file name that starts with its dot is kept whole,
    /// and a path without a file name gives "clip", because AnimationClip refuses an empty name.
    /// </summary>
    private static string DefaultName(string path)
    {
        var file = System.IO.Path.GetFileName(path);
        int dot = file.IndexOf('.');
        return dot > 0 ? file[..dot] : file.Length > 0 ? file : "clip";
    }

    private static JsonElement.ArrayEnumerator List(JsonElement v, string path, string what) =>
        v.ValueKind == JsonValueKind.Array ? v.EnumerateArray() : throw new ContentException($"{path}: {what} must be a list");

    /// <summary>
    /// Accepts the same range as AddTrack and AddEvent, so neither throws over a time read here.
    /// The finite check catches numbers too large for a float, such as 1e99, which turn into
    /// infinity.
    /// </summary>
    private static float Time(JsonElement v, string path, string what) =>
        v.ValueKind == JsonValueKind.Number && v.GetSingle() is var t && t >= 0 && float.IsFinite(t)
            ? t
            : throw new ContentException($"{path}: {what} must be a time of 0 or more seconds");

    private static void ReadTrack(AnimationClip clip, JsonElement track, string path, string where)
    {
        if (track.ValueKind != JsonValueKind.Object) throw new ContentException($"{path}: {where} must be an object");
        string target = "";
        ClipProperty? property = null;
        // Keys are only remembered in this loop, since "property" may come after them and decides
        // how their values are read. If "keys" is absent, this default element has the kind
        // Undefined and fails the array check below.
        JsonElement keys = default;
        foreach (var prop in track.EnumerateObject())
        {
            switch (prop.Name)
            {
                case "path":
                    target = prop.Value.ValueKind == JsonValueKind.String ? prop.Value.GetString()! : throw new ContentException($"{path}: {where} \"path\" must be text");
                    break;
                case "property":
                    // Case is ignored, so "anchoredPosition" matches AnchoredPosition. TryParse
                    // also accepts digits, and IsDefined then rejects a number that belongs to no
                    // property.
                    if (prop.Value.ValueKind != JsonValueKind.String || !Enum.TryParse<ClipProperty>(prop.Value.GetString(), ignoreCase: true, out var p)
                        || !Enum.IsDefined(p))
                        throw new ContentException($"{path}: {where} has unknown property {prop.Value.GetRawText()}; use one of {string.Join(", ", Enum.GetNames<ClipProperty>())}");
                    property = p;
                    break;
                case "keys": keys = prop.Value; break;
                default: throw new ContentException($"{path}: {where} has unknown key \"{prop.Name}\"");
            }
        }
        if (property is not { } prop2) throw new ContentException($"{path}: {where} has no \"property\"");
        if (keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0) throw new ContentException($"{path}: {where} needs a list of \"keys\"");
        where = $"{where} ({prop2})";
        var list = new List<ClipKey>();
        int counted = 0;
        int k = 0;
        foreach (var key in keys.EnumerateArray())
        {
            var kwhere = $"{where} key {k++}";
            if (key.ValueKind != JsonValueKind.Object) throw new ContentException($"{path}: {kwhere} must be an object");
            float? time = null;
            Vector4? value = null;
            var ease = Ease.Linear;
            foreach (var kp in key.EnumerateObject())
            {
                switch (kp.Name)
                {
                    case "t": time = Time(kp.Value, path, $"{kwhere} \"t\""); break;
                    case "v":
                        value = Value(kp.Value, prop2, path, kwhere, out int count);
                        // k was already raised for this key, so it is 1 during the first key,
                        // which sets the count, and higher for the rest. A position track starting
                        // with [1, 1] therefore refuses [1, 2, 3] later on.
                        if (k > 1 && count != counted)
                            throw new ContentException($"{path}: {kwhere} \"v\" has {count} numbers where the track's first key has {counted}");
                        counted = count;
                        break;
                    case "ease":
                        // Unlike property names, ease names must match in case: "OutQuad" is
                        // accepted, "outQuad" is not.
                        if (kp.Value.ValueKind != JsonValueKind.String || !Enum.TryParse(kp.Value.GetString(), ignoreCase: false, out ease) || !Enum.IsDefined(ease))
                            throw new ContentException($"{path}: {kwhere} has unknown ease {kp.Value.GetRawText()}; use one of {string.Join(", ", Enum.GetNames<Ease>())}");
                        break;
                    default: throw new ContentException($"{path}: {kwhere} has unknown key \"{kp.Name}\"");
                }
            }
            if (time is null || value is null) throw new ContentException($"{path}: {kwhere} needs \"t\" and \"v\"");
            list.Add(new ClipKey(time.Value, value.Value, ease));
        }
        // Three numbers per key make a position or scale track drive z as well; with two, the
        // player leaves the placement's z alone. One flag serves the whole track, which is why its
        // keys must agree in count.
        bool includesZ = counted == 3 && prop2 is ClipProperty.Position or ClipProperty.Scale;
        clip.AddTrack(target, prop2, list.ToArray(), includesZ);
    }

    /// <summary>
    /// Packs a value into the leading components of a vector, with the count telling ReadTrack how
    /// many numbers the key supplied. Single values and flags use X alone and keep the count of 1
    /// set here.
    /// </summary>
    private static Vector4 Value(JsonElement v, ClipProperty property, string path, string where, out int count)
    {
        count = 1;
        switch (property)
        {
            case ClipProperty.Active:
                if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return new Vector4(v.GetBoolean() ? 1 : 0, 0, 0, 0);
                throw new ContentException($"{path}: {where} \"v\" must be true or false");
            case ClipProperty.Color:
                try
                {
                    // Counts as 4 however the colour is written, so one track may mix "#RRGGBB"
                    // text with lists of 3 or 4 numbers.
                    count = 4;
                    return UI.UiContent.ReadColor(v).ToVector4();
                }
                catch (FormatException ex) { throw new ContentException($"{path}: {where} \"v\": {ex.Message}", ex); }
            case ClipProperty.Angle or ClipProperty.Alpha or ClipProperty.GroupAlpha:
                if (v.ValueKind == JsonValueKind.Number) return new Vector4(v.GetSingle(), 0, 0, 0);
                throw new ContentException($"{path}: {where} \"v\" must be a number");
        }
        int most = property is ClipProperty.Position or ClipProperty.Scale ? 3 : 2;
        Span<float> f = stackalloc float[4];
        // Starts again from 0 so that a value that is not a list fails the check for at least 2
        // numbers below.
        count = 0;
        if (v.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in v.EnumerateArray())
            {
                // One number too many or an entry that is not a number sets -1, which ends in the
                // same error as too few. For a size of [1, 2, 3], the third entry meets count 2
                // with most 2 and is refused.
                if (count >= most || item.ValueKind != JsonValueKind.Number) { count = -1; break; }
                f[count++] = item.GetSingle();
            }
        }
        if (count < 2) throw new ContentException($"{path}: {where} \"v\" must be {(most == 3 ? "2 or 3" : "2")} numbers");
        return new Vector4(f[0], f[1], f[2], 0);
    }

    private static void ReadEvent(AnimationClip clip, JsonElement e, string path, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new ContentException($"{path}: {where} must be an object");
        float? time = null;
        string? name = null, argument = null;
        foreach (var prop in e.EnumerateObject())
        {
            switch (prop.Name)
            {
                case "t": time = Time(prop.Value, path, $"{where} \"t\""); break;
                // A name that is not text becomes null here and is reported by the shared check
                // after the loop, together with a missing or empty one.
                case "name": name = prop.Value.ValueKind == JsonValueKind.String ? prop.Value.GetString() : null; break;
                case "arg":
                    argument = prop.Value.ValueKind == JsonValueKind.String ? prop.Value.GetString() : throw new ContentException($"{path}: {where} \"arg\" must be text");
                    break;
                default: throw new ContentException($"{path}: {where} has unknown key \"{prop.Name}\"");
            }
        }
        if (time is null || string.IsNullOrEmpty(name)) throw new ContentException($"{path}: {where} needs \"t\" and a \"name\"");
        // The clip inserts the event by time, so the file may list events in any order; those at
        // the same time keep their order in the file.
        clip.AddEvent(time.Value, name, argument);
    }
}
