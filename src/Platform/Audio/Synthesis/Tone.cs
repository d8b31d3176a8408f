namespace Platform.Audio.Synthesis;

public enum Waveform { Sine, Triangle, Square, Saw, Noise }

/// <summary>Attack, decay and release in seconds; sustain as a level 0..1 held while the note is down.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A short pluck: quick attack, decay to silence.</summary>
    public static readonly Envelope Pluck = new(0.005f, 0.25f, 0f, 0.05f);

    /// <summary>The level <paramref name="t"/> seconds after the note starts, for a note held <paramref name="held"/> seconds.</summary>
    public float LevelAt(float t, float held)
    {
        if (t < 0) return 0;
        if (t >= held)
        {
            float atRelease = HeldLevel(held);
            return Release <= 0 ? 0 : MathF.Max(0, atRelease * (1 - (t - held) / Release));
        }
        return HeldLevel(t);
    }

    private float HeldLevel(float t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Decay) return 1 - (1 - Sustain) * (t / Decay);
        return Sustain;
    }
}

/// <summary>
/// How a note sounds. <see cref="PitchDrop"/> starts the note that many semitones high and falls back over
/// <see cref="PitchDropTime"/> (drums, zaps). <see cref="FmRatio"/> and <see cref="FmIndex"/> add a sine modulator
/// whose depth fades over <see cref="FmDecay"/> (bells, electric piano). <see cref="LowPass"/> softens in Hz (0 = off).
/// </summary>
public sealed record Instrument
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    public Envelope Envelope { get; init; } = Envelope.Pluck;
    public float Volume { get; init; } = 1f;
    /// <summary>Second oscillator detuned by this many cents (0 = single oscillator).</summary>
    public float Detune { get; init; }
    public float PitchDrop { get; init; }
    /// <summary>Semitones the pitch slides over each note (negative falls).</summary>
    public float Glide { get; init; }
    public float PitchDropTime { get; init; } = 0.05f;
    public float FmRatio { get; init; }
    public float FmIndex { get; init; }
    public float FmDecay { get; init; } = 0.5f;
    public float LowPass { get; init; }
    public float HighPass { get; init; }
    /// <summary>Amount of white noise mixed into the tone, 0..1.</summary>
    public float Noise { get; init; }
    public float VibratoRate { get; init; }
    /// <summary>Vibrato depth in semitones.</summary>
    public float VibratoDepth { get; init; }
}

public static class Synth
{
    /// <summary>
    /// One note: <paramref name="held"/> seconds down, then the release. The pitch glides from
    /// <paramref name="frequency"/> to <paramref name="endFrequency"/> (when given) over the whole note.
    /// Noise comes from <paramref name="seed"/>, so the same call always gives the same samples.
    /// </summary>
    public static SoundBuffer Tone(Instrument ins, float frequency, float held, int sampleRate, float velocity = 1f, float? endFrequency = null, uint seed = 1)
    {
        if (frequency <= 0 || sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "Frequency and sample rate must be positive.");
        float total = held + ins.Envelope.Release;
        int count = Math.Max(1, (int)MathF.Ceiling(total * sampleRate));
        var output = new float[count];
        var noise = new NoiseSource(seed);
        float dt = 1f / sampleRate;
        double phase = 0, phase2 = 0, modPhase = 0;
        float detuneRatio = MathF.Pow(2, ins.Detune / 1200f);
        float glideEnd = endFrequency ?? frequency * MathF.Pow(2, ins.Glide / 12f);
        for (int i = 0; i < count; i++)
        {
            float t = i * dt;
            float env = ins.Envelope.LevelAt(t, held);
            float f = total > 0 && glideEnd != frequency ? frequency * MathF.Pow(glideEnd / frequency, MathF.Min(1, t / total)) : frequency;
            if (ins.PitchDrop != 0) f *= MathF.Pow(2, ins.PitchDrop / 12f * MathF.Exp(-t / MathF.Max(1e-4f, ins.PitchDropTime)));
            if (ins.VibratoDepth != 0) f *= MathF.Pow(2, ins.VibratoDepth / 12f * MathF.Sin(2 * MathF.PI * ins.VibratoRate * t));
            float pm = 0;
            if (ins.FmIndex != 0)
            {
                modPhase += f * ins.FmRatio * dt;
                pm = ins.FmIndex * MathF.Exp(-t / MathF.Max(1e-4f, ins.FmDecay)) * MathF.Sin((float)(2 * Math.PI * (modPhase - Math.Floor(modPhase))));
            }
            float inc = f * dt;
            float v = Oscillator(ins.Wave, phase, inc, pm, ref noise);
            if (ins.Detune != 0)
            {
                v = 0.5f * (v + Oscillator(ins.Wave, phase2, inc * detuneRatio, pm, ref noise));
                phase2 += inc * detuneRatio;
                phase2 -= Math.Floor(phase2);
            }
            if (ins.Noise > 0) v = v * (1 - ins.Noise) + noise.Next() * ins.Noise;
            output[i] = v * env * ins.Volume * velocity;
            phase += inc;
            phase -= Math.Floor(phase);
        }
        var buffer = new SoundBuffer(output, sampleRate);
        if (ins.LowPass > 0) buffer.LowPass(ins.LowPass);
        if (ins.HighPass > 0) buffer.HighPass(ins.HighPass);
        return buffer;
    }

    private static float Oscillator(Waveform wave, double phase, float inc, float pm, ref NoiseSource noise)
    {
        float p = (float)(phase + pm / (2 * Math.PI));
        p -= MathF.Floor(p);
        switch (wave)
        {
            case Waveform.Sine: return MathF.Sin(2 * MathF.PI * p);
            case Waveform.Triangle: return 1 - 4 * MathF.Abs(p - 0.5f);
            case Waveform.Saw: return 2 * p - 1 - PolyBlep(p, inc);
            case Waveform.Square:
            {
                float q = p + 0.5f; q -= MathF.Floor(q);
                return (p < 0.5f ? 1 : -1) + PolyBlep(p, inc) - PolyBlep(q, inc);
            }
            default: return noise.Next();
        }
    }

    // Smooths the jump of a saw or square edge over one sample on each side, which keeps high notes from aliasing.
    private static float PolyBlep(float p, float inc)
    {
        if (inc <= 0) return 0;
        if (p < inc) { float t = p / inc; return t + t - t * t - 1; }
        if (p > 1 - inc) { float t = (p - 1) / inc; return t * t + t + t + 1; }
        return 0;
    }

    /// <summary>A small deterministic white-noise generator (xorshift), values in −1..1.</summary>
    private struct NoiseSource(uint seed)
    {
        private uint _state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2 - 1;
        }
    }
}
