/*
 * Covers the code that generates sounds: WAV encoding and decoding, note parsing, loop rendering
 * and single tones. The tests are independent and need no host; each calls the synthesis types
 * directly and compares samples or parsed values with figures worked out from tempo, sample rate
 * and envelope.
 */
using Platform.Audio.Synthesis;

namespace Platform.Tests.Audio;

public class SynthesisTests
{
    [Fact]
    public void Wav_round_trip_keeps_samples_and_format()
    {
        // Includes both 16-bit extremes, where a sign or scaling slip would show.
        var wav = new WavData(22050, 1, [0, 1, -1, short.MaxValue, short.MinValue, 1234, -4321]);
        var back = WavFile.Decode(WavFile.Encode(wav));
        Assert.Equal(22050, back.SampleRate);
        Assert.Equal(1, back.Channels);
        Assert.Equal(wav.Samples, back.Samples);
    }

    [Theory]
    [InlineData(10, "RIFF")]
    [InlineData(30, "truncated")]
    [InlineData(50, "truncated")]
    public void A_damaged_wav_gives_a_clear_error(int keep, string reason)
    {
        var bytes = WavFile.Encode(new WavData(22050, 1, new short[100]));
        var e = Assert.Throws<InvalidDataException>(() => WavFile.Decode(bytes.AsSpan(0, keep), "cut.wav"));
        Assert.Contains(reason, e.Message);
        Assert.Contains("cut.wav", e.Message);
    }

    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("F#3", 54)]
    [InlineData("Bb5", 82)]
    public void Note_names_map_to_midi(string name, int midi) => Assert.Equal(midi, Pitch.Midi(name));

    [Fact]
    public void Note_lines_place_notes_chords_and_rests_on_the_beat_grid()
    {
        // C4 fills beats 0 to 1 and the rest moves on to 1.5, where both chord notes start. E4
        // lies 5 semitones below A4, hence the -5/12 exponent.
        var notes = Sequencer.ParseNotes("C4:1 | r:0.5 E4+G4:1.5@0.5");
        Assert.Equal([0f, 1.5f, 1.5f], notes.Select(n => n.StartBeat));
        Assert.Equal(0.5f, notes[2].Velocity);
        Assert.Equal(440f * MathF.Pow(2, -5 / 12f), notes[1].Frequency, 2);
        Assert.Throws<FormatException>(() => Sequencer.ParseNotes("H4:1"));
    }

    [Fact]
    public void A_loop_is_exactly_its_length_and_its_last_note_rings_on_at_the_start()
    {
        // At 120 beats a minute, 4 beats are 2 s or 16000 samples. The note ends exactly at the
        // loop's end, so its 0.4 s release wraps into the first 3200 samples, and 4000 to 8000
        // must be silent.
        var seq = new Sequencer(120, 8000);
        var ins = new Instrument { Wave = Waveform.Sine, Envelope = new Envelope(0.001f, 0.1f, 0.8f, 0.4f) };
        seq.Add(ins, Sequencer.ParseNotes("r:3.5 A4:0.5"));

        var loop = seq.RenderLoop(4);

        Assert.Equal(2 * 8000, loop.Samples.Length);
        Assert.True(loop.Samples.Take(800).Max(MathF.Abs) > 0.1f, "release tail wraps to the start");
        Assert.True(loop.Samples.Skip(4000).Take(4000).Max(MathF.Abs) == 0f, "silence in the middle stays silent");
    }

    [Fact]
    public void Tones_are_repeatable_and_follow_their_envelope()
    {
        var ins = new Instrument { Wave = Waveform.Noise, Envelope = new Envelope(0.01f, 0.01f, 0.5f, 0.01f) };
        var a = Synth.Tone(ins, 100, 0.1f, 8000, seed: 5);
        var b = Synth.Tone(ins, 100, 0.1f, 8000, seed: 5);
        Assert.Equal(a.Samples, b.Samples);
        // The 0.1 s note plus its 0.01 s release gives 880 samples.
        Assert.Equal((int)MathF.Ceiling(0.11f * 8000), a.Samples.Length);
        // Samples 400 to 699 lie after attack and decay (160 samples) and before the release at
        // 800, so the sustain level of 0.5 is the limit.
        Assert.True(a.Samples.Skip(400).Take(300).Max(MathF.Abs) <= 0.5f + 1e-4f);
    }
}
