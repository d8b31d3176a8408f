/*
 * Turns a recipe's JSON into synthesised sound samples. Instruments reads the named instruments
 * from the root object, and the resulting dictionary goes to Render, which looks up each track's
 * instrument in it. Render puts the notes of all tracks on one Sequencer, renders them as a loop
 * of fixed length or as a cue, then applies echo, filters and normalising in that order. For a
 * loop the echo and filters are told to wrap, so that the end runs on into the start. The caller
 * receives the name, path and samples; nothing is written here.
 */
using System.Text.Json.Nodes;
using Platform.Audio.Synthesis;

namespace ArtGen;

/// <summary>
/// A sound: tracks of notes ("C4:1 E4+G4:2 r:1", see <see cref="Sequencer.ParseNotes"/>) on named instruments at a tempo.
/// A "loop" is exactly "beats" long with its tails wrapped to the start; a cue is as long as its notes plus their release.
/// Optional "echo" {delay, feedback, mix}, "lowPass" Hz and "peak" (loudness after normalising, default 0.9).
/// </summary>
internal static class SoundRecipe
{
    /// <summary>
    /// A key outside these lists is an error, so a misspelt field cannot quietly fall back to its
    /// default. A new field has to be added here as well as read in Render.
    /// </summary>
    private static readonly string[] SoundKeys = ["name", "file", "loop", "tempo", "beats", "tracks", "echo", "lowPass", "peak"];
    private static readonly string[] TrackKeys = ["instrument", "notes", "gain", "repeat"];

    /// <summary>
    /// Without an "instruments" object the result is empty, and the error comes later, when a track
    /// asks for a name. Instrument names are case-sensitive; wave names are not.
    /// </summary>
    public static Dictionary<string, Instrument> Instruments(JsonObject root, string where)
    {
        var result = new Dictionary<string, Instrument>(StringComparer.Ordinal);
        if (root["instruments"] is not JsonObject all) return result;
        foreach (var (name, node) in all)
        {
            string at = $"{where}.instruments.{name}";
            var o = RecipeJson.Object(node, at);
            var wave = RecipeJson.OptionalText(o, "wave", at) ?? "sine";
            if (!Enum.TryParse<Waveform>(wave, ignoreCase: true, out var w)) throw new RecipeException($"{at}.wave: \"{wave}\" is not one of {string.Join(", ", Enum.GetNames<Waveform>())}.");
            // Each setting has a default, so an empty object {} is already a valid instrument: a
            // sine with attack 0.005, decay 0.2, sustain 0.5 and release 0.1.
            result[name] = new Instrument
            {
                Wave = w,
                Envelope = new Envelope(RecipeJson.Number(o, "attack", 0.005f, at), RecipeJson.Number(o, "decay", 0.2f, at),
                                        RecipeJson.Number(o, "sustain", 0.5f, at), RecipeJson.Number(o, "release", 0.1f, at)),
                Volume = RecipeJson.Number(o, "volume", 1, at),
                Detune = RecipeJson.Number(o, "detune", 0, at),
                PitchDrop = RecipeJson.Number(o, "pitchDrop", 0, at),
                PitchDropTime = RecipeJson.Number(o, "pitchDropTime", 0.05f, at),
                Glide = RecipeJson.Number(o, "glide", 0, at),
                FmRatio = RecipeJson.Number(o, "fmRatio", 0, at),
                FmIndex = RecipeJson.Number(o, "fmIndex", 0, at),
                FmDecay = RecipeJson.Number(o, "fmDecay", 0.5f, at),
                LowPass = RecipeJson.Number(o, "lowPass", 0, at),
                HighPass = RecipeJson.Number(o, "highPass", 0, at),
                Noise = RecipeJson.Number(o, "noise", 0, at),
                VibratoRate = RecipeJson.Number(o, "vibratoRate", 0, at),
                VibratoDepth = RecipeJson.Number(o, "vibratoDepth", 0, at),
            };
        }
        return result;
    }

    /// <summary>Renders one sound; returns its file (under the asset root) and its samples.</summary>
    public static (string name, string file, SoundBuffer sound) Render(JsonObject o, IReadOnlyDictionary<string, Instrument> instruments, int sampleRate, string where)
    {
        foreach (var (k, _) in o)
            if (!SoundKeys.Contains(k)) throw new RecipeException($"{where}: unknown sound field \"{k}\".");
        // The name is read before the other fields so that later messages can carry it.
        var name = RecipeJson.Text(o["name"], $"{where}.name");
        where = $"{where} '{name}'";
        var file = RecipeJson.OptionalText(o, "file", where) ?? $"Sounds/{name}.wav";
        // Only a JSON true makes a loop; a missing field, null or the text "true" gives a cue.
        bool loop = o["loop"] is JsonValue lv && lv.TryGetValue(out bool b) && b;
        var seq = new Sequencer(RecipeJson.Number(o, "tempo", 120, where), sampleRate);
        var tracks = RecipeJson.Array(o["tracks"], $"{where}.tracks");
        for (int i = 0; i < tracks.Count; i++)
        {
            string at = $"{where}.tracks[{i}]";
            var t = RecipeJson.Object(tracks[i], at);
            foreach (var (k, _) in t)
                if (!TrackKeys.Contains(k)) throw new RecipeException($"{at}: unknown track field \"{k}\".");
            var insName = RecipeJson.Text(t["instrument"], $"{at}.instrument");
            if (!instruments.TryGetValue(insName, out var ins)) throw new RecipeException($"{at}: unknown instrument \"{insName}\".");
            List<SequencedNote> notes;
            float length;
            // The parser's FormatException is rewrapped to gain the track's place. The out value
            // is the length of one pass in beats and spaces the repeats below.
            try { notes = Sequencer.ParseNotes(RecipeJson.Text(t["notes"], $"{at}.notes"), out length); }
            catch (FormatException e) { throw new RecipeException($"{at}.notes: {e.Message}", e); }
            // The cast cuts fractions, so 2.9 means 2 passes; zero or less still plays once
            // through the Math.Max below.
            int repeat = (int)RecipeJson.Number(t, "repeat", 1, at);
            // Pass r is moved by r lengths: with length 4 and repeat 3, a note on beat 1 sounds on
            // beats 1, 5 and 9. The query runs lazily, and because notes and length are declared
            // inside the loop, each track's query holds its own.
            var all = Enumerable.Range(0, Math.Max(1, repeat)).SelectMany(r => notes.Select(n => n with { StartBeat = n.StartBeat + r * length }));
            seq.Add(ins, all, RecipeJson.Number(t, "gain", 1, at));
        }
        SoundBuffer sound;
        if (loop)
        {
            // The fallback 0 fails the next check, which makes "beats" required for a loop; a cue
            // does not read it.
            float beats = RecipeJson.Number(o, "beats", 0, where);
            if (beats <= 0) throw new RecipeException($"{where}: a loop needs its length in \"beats\".");
            sound = seq.RenderLoop(beats);
        }
        else
        {
            sound = seq.Render(0);
        }
        // An empty object {} switches the echo on with its defaults; leaving the field out means
        // no echo.
        if (o["echo"] is { } echoNode)
        {
            var e = RecipeJson.Object(echoNode, $"{where}.echo");
            sound.Echo(RecipeJson.Number(e, "delay", 0.2f, where), RecipeJson.Number(e, "feedback", 0.3f, where), RecipeJson.Number(e, "mix", 0.3f, where), wrap: loop);
        }
        // Zero, the fallback, means no low-pass filter.
        float lowPass = RecipeJson.Number(o, "lowPass", 0, where);
        if (lowPass > 0) sound.LowPass(lowPass, wrap: loop);
        sound.HighPass(25, wrap: loop); // no offset from the mix
        // Comes after echo and filters because they change the level; normalising earlier would
        // leave the final peak off the requested value.
        sound.Normalize(RecipeJson.Number(o, "peak", 0.9f, where));
        // Short fades keep a cue from clicking at its ends. A loop is left out, since a fade would
        // make an audible dip at the seam.
        if (!loop) sound.FadeEdges(0.001f, 0.01f);
        return (name, file, sound);
    }
}
