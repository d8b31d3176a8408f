namespace Platform.Audio;

/// <summary>A loaded sound. Backends derive from it to keep their own sample data.</summary>
public class AudioClip(string name, WaveInfo format)
{
    /// <summary>The asset path (or name) it was loaded from.</summary>
    public string Name { get; } = name;
    public WaveInfo Format { get; } = format;
    public double DurationSeconds => Format.DurationSeconds;

    public override string ToString() => Name;
}

/// <summary>
/// What makes the sound: loads clips and runs voices. Voice ids are positive; 0 means "nothing plays".
/// All calls come from the main thread; <see cref="Update"/> runs once a frame with real (unscaled) seconds.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>For the log and diagnostics.</summary>
    string Name { get; }

    /// <summary>Loads a WAV file; throws <see cref="InvalidDataException"/> for data it cannot play.</summary>
    AudioClip LoadClip(string name, byte[] wav);

    /// <summary>Releases the clip; its voices end.</summary>
    void UnloadClip(AudioClip clip);

    /// <summary>Starts a voice of the clip at a linear gain and a pitch (1 = as recorded, which also sets the speed).</summary>
    int Play(AudioClip clip, float gain, float pitch, bool loop);

    void SetGain(int voice, float gain);

    void Stop(int voice);

    /// <summary>False once the voice has ended, was stopped, or was never started.</summary>
    bool IsPlaying(int voice);

    void Update(double realSeconds);
}
