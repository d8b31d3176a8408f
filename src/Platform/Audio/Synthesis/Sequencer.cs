using System.Globalization;

namespace Platform.Audio.Synthesis;

/// <summary>Note names to pitches: "A4" is MIDI 69 at 440 Hz; sharps '#', flats 'b'; "C4" is middle C.</summary>
public static class Pitch
{
    public static float Frequency(int midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    public static float Frequency(string name) => Frequency(Midi(name));

    public static int Midi(string name)
    {
        if (!TryMidi(name, out int midi)) throw new FormatException($"'{name}' is not a note name (e.g. C4, F#3, Bb5).");
        return midi;
    }

    public static bool TryMidi(string name, out int midi)
    {
        midi = 0;
        if (string.IsNullOrEmpty(name)) return false;
        int semitone = char.ToUpperInvariant(name[0]) switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => -1 };
        if (semitone < 0) return false;
        int i = 1;
        if (i < name.Length && name[i] == '#') { semitone++; i++; }
        else if (i < name.Length && name[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(name.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave) || octave is < -1 or > 9) return false;
        midi = (octave + 1) * 12 + semitone;
        return true;
    }
}

/// <summary>A note on the beat grid.</summary>
public sealed record SequencedNote(float StartBeat, float LengthBeats, float Frequency, float Velocity = 1f);

/// <summary>Plays notes of several instruments at a tempo into one buffer; a loop render wraps release tails to its start.</summary>
public sealed class Sequencer
{
    private readonly List<(Instrument instrument, List<SequencedNote> notes, float gain)> _tracks = [];

    public float BeatsPerMinute { get; }
    public int SampleRate { get; }
    public float SecondsPerBeat => 60f / BeatsPerMinute;

    public Sequencer(float beatsPerMinute, int sampleRate)
    {
        if (beatsPerMinute <= 0) throw new ArgumentOutOfRangeException(nameof(beatsPerMinute), "Tempo must be positive.");
        BeatsPerMinute = beatsPerMinute;
        SampleRate = sampleRate;
    }

    public void Add(Instrument instrument, IEnumerable<SequencedNote> notes, float gain = 1f) => _tracks.Add((instrument, notes.ToList(), gain));

    /// <summary>Exactly <paramref name="beats"/> long; sound running past the end is added at the start, so the loop has no seam.</summary>
    public SoundBuffer RenderLoop(float beats) => Render(SoundBuffer.Silence(beats * SecondsPerBeat, SampleRate), wrap: true);

    /// <summary><paramref name="beats"/> long plus the longest release, for one-shot cues.</summary>
    public SoundBuffer Render(float beats)
    {
        float tail = _tracks.Count == 0 ? 0 : _tracks.Max(t => t.instrument.Envelope.Release);
        float end = _tracks.SelectMany(t => t.notes).Select(n => (n.StartBeat + n.LengthBeats) * SecondsPerBeat).DefaultIfEmpty(0).Max();
        return Render(SoundBuffer.Silence(MathF.Max(beats * SecondsPerBeat, end) + tail, SampleRate), wrap: false);
    }

    private SoundBuffer Render(SoundBuffer output, bool wrap)
    {
        uint seed = 1;
        foreach (var (instrument, notes, gain) in _tracks)
        {
            foreach (var n in notes)
            {
                var tone = Synth.Tone(instrument, n.Frequency, n.LengthBeats * SecondsPerBeat, SampleRate, n.Velocity, seed: seed++);
                output.Mix(tone, n.StartBeat * SecondsPerBeat, gain, wrap);
            }
        }
        return output;
    }

    /// <summary>
    /// Reads a line of notes, one after another from beat 0. Each token is pitch:beats, optionally @velocity:
    /// "C4:1", "C4+E4+G4:2" (a chord), "r:0.5" (a rest), "A3:1@0.6". '|' bar lines are ignored.
    /// </summary>
    public static List<SequencedNote> ParseNotes(string text) => ParseNotes(text, out _);

    /// <inheritdoc cref="ParseNotes(string)"/>
    /// <param name="beats">The line's length, rests included.</param>
    public static List<SequencedNote> ParseNotes(string text, out float beats)
    {
        var notes = new List<SequencedNote>();
        float beat = 0;
        foreach (var token in text.Split([' ', '\t', '\n', '\r', '|'], StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = token.IndexOf(':');
            if (colon <= 0) throw new FormatException($"Note '{token}' needs pitch:beats, e.g. C4:1.");
            var lengthText = token[(colon + 1)..];
            float velocity = 1;
            int at = lengthText.IndexOf('@');
            if (at >= 0)
            {
                if (!float.TryParse(lengthText[(at + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out velocity))
                    throw new FormatException($"Note '{token}' has an unreadable velocity.");
                lengthText = lengthText[..at];
            }
            if (!float.TryParse(lengthText, NumberStyles.Float, CultureInfo.InvariantCulture, out float length) || length <= 0)
                throw new FormatException($"Note '{token}' has an unreadable length.");
            var pitches = token[..colon];
            if (pitches is not ("r" or "R"))
            {
                foreach (var p in pitches.Split('+'))
                {
                    if (!Pitch.TryMidi(p, out int midi)) throw new FormatException($"Note '{token}': '{p}' is not a note name.");
                    notes.Add(new SequencedNote(beat, length, Pitch.Frequency(midi), velocity));
                }
            }
            beat += length;
        }
        beats = beat;
        return notes;
    }
}
