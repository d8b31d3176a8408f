namespace Platform.Audio.Synthesis;

/// <summary>Mono samples in −1..1 at a sample rate, with the mixing and filtering a synthesised cue needs.</summary>
public sealed class SoundBuffer
{
    public int SampleRate { get; }
    public float[] Samples { get; }
    public float Duration => Samples.Length / (float)SampleRate;

    public SoundBuffer(float[] samples, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "Sample rate must be positive.");
        Samples = samples;
        SampleRate = sampleRate;
    }

    public static SoundBuffer Silence(float seconds, int sampleRate) => new(new float[Math.Max(1, (int)MathF.Round(seconds * sampleRate))], sampleRate);

    /// <summary>Adds <paramref name="other"/> starting at <paramref name="atSeconds"/>. With <paramref name="wrap"/>,
    /// what runs past the end continues from the start (for loops); otherwise it is dropped.</summary>
    public void Mix(SoundBuffer other, float atSeconds, float gain = 1f, bool wrap = false)
    {
        if (other.SampleRate != SampleRate) throw new ArgumentException($"Cannot mix {other.SampleRate} Hz into {SampleRate} Hz.", nameof(other));
        int start = (int)MathF.Round(atSeconds * SampleRate), n = Samples.Length;
        for (int i = 0; i < other.Samples.Length; i++)
        {
            int at = start + i;
            if (wrap) at = ((at % n) + n) % n;
            else if (at < 0 || at >= n) continue;
            Samples[at] += other.Samples[i] * gain;
        }
    }

    public void Gain(float factor)
    {
        for (int i = 0; i < Samples.Length; i++) Samples[i] *= factor;
    }

    /// <summary>Scales so that the loudest sample reaches <paramref name="peak"/>; silence stays silent.</summary>
    public void Normalize(float peak = 0.9f)
    {
        float max = 0;
        foreach (float s in Samples) max = MathF.Max(max, MathF.Abs(s));
        if (max > 1e-9f) Gain(peak / max);
    }

    /// <summary>One-pole low-pass at <paramref name="cutoffHz"/>; with <paramref name="wrap"/> the filter state carries around the loop.</summary>
    public void LowPass(float cutoffHz, bool wrap = false)
    {
        float a = OnePoleCoefficient(cutoffHz);
        float y = wrap ? WarmUp(a) : 0;
        for (int i = 0; i < Samples.Length; i++)
        {
            y += a * (Samples[i] - y);
            Samples[i] = y;
        }
    }

    /// <summary>One-pole high-pass at <paramref name="cutoffHz"/>; with <paramref name="wrap"/> the filter state carries around the loop.</summary>
    public void HighPass(float cutoffHz, bool wrap = false)
    {
        float a = OnePoleCoefficient(cutoffHz), low = wrap ? WarmUp(a) : 0;
        for (int i = 0; i < Samples.Length; i++)
        {
            low += a * (Samples[i] - low);
            Samples[i] -= low;
        }
    }

    /// <summary>A feedback echo. With <paramref name="wrap"/> the echoes of the end fall on the start, so a loop stays seamless.</summary>
    public void Echo(float delaySeconds, float feedback, float mix, bool wrap = false)
    {
        int d = Math.Max(1, (int)MathF.Round(delaySeconds * SampleRate)), n = Samples.Length;
        var wet = new float[n];
        int passes = wrap ? 3 : 1;
        for (int pass = 0; pass < passes; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                int from = i - d;
                if (from < 0 && !wrap) { wet[i] = 0; continue; }
                if (from < 0) from = ((from % n) + n) % n;
                wet[i] = (Samples[from] + wet[from]) * feedback;
            }
        }
        for (int i = 0; i < n; i++) Samples[i] += wet[i] * mix;
    }

    /// <summary>Linear fades at both ends (clicks at the cut of a one-shot cue).</summary>
    public void FadeEdges(float inSeconds, float outSeconds)
    {
        int fin = Math.Min(Samples.Length, (int)(inSeconds * SampleRate)), fout = Math.Min(Samples.Length, (int)(outSeconds * SampleRate));
        for (int i = 0; i < fin; i++) Samples[i] *= i / (float)fin;
        for (int i = 0; i < fout; i++) Samples[Samples.Length - 1 - i] *= i / (float)fout;
    }

    /// <summary>16-bit samples, clipped to the range.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp((int)MathF.Round(Samples[i] * 32767f), -32768, 32767);
        return pcm;
    }

    public static SoundBuffer FromPcm16(short[] pcm, int sampleRate)
    {
        var s = new float[pcm.Length];
        for (int i = 0; i < s.Length; i++) s[i] = pcm[i] / 32767f;
        return new SoundBuffer(s, sampleRate);
    }

    private float OnePoleCoefficient(float cutoffHz) => 1 - MathF.Exp(-2 * MathF.PI * Math.Clamp(cutoffHz, 1, SampleRate / 2f) / SampleRate);

    // The low-pass state at the loop's end, from passes started in silence, so the filtered loop joins without a step.
    private float WarmUp(float a)
    {
        float y = 0;
        for (int pass = 0; pass < 3; pass++)
            foreach (float s in Samples) y += a * (s - y);
        return y;
    }
}
