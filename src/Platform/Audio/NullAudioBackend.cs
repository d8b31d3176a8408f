namespace Platform.Audio;

/// <summary>
/// A backend without a sound device: voices last as long as their clips would (length / pitch, in real seconds),
/// and every start is recorded, so headless runs and tests can see what played and at what gain.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    /// <summary>One started voice as the backend saw it; <see cref="Gain"/> follows later gain changes.</summary>
    public sealed class Voice
    {
        internal Voice(int id, AudioClip clip, float gain, float pitch, bool loop)
        {
            Id = id;
            Clip = clip;
            Gain = gain;
            StartGain = gain;
            Pitch = pitch;
            Loop = loop;
        }

        public int Id { get; }
        public AudioClip Clip { get; }
        public float StartGain { get; }
        public float Gain { get; internal set; }
        public float Pitch { get; }
        public bool Loop { get; }
        public bool IsPlaying { get; internal set; } = true;
        /// <summary>Seconds into the clip.</summary>
        public double Position { get; internal set; }
    }

    private readonly List<Voice> _history = [];
    private readonly Dictionary<int, Voice> _live = [];
    private readonly List<int> _ended = [];
    private const int HistoryLimit = 4096;
    private int _nextId;

    public string Name => "none";

    /// <summary>The voices started, oldest first (only the latest few thousand, for a long headless run).</summary>
    public IReadOnlyList<Voice> History => _history;

    /// <summary>The voices playing now.</summary>
    public IEnumerable<Voice> Playing => _live.Values;

    public Voice? Find(int voice) => _live.GetValueOrDefault(voice) ?? _history.Find(v => v.Id == voice);

    public AudioClip LoadClip(string name, byte[] wav) => new(name, WaveInfo.Read(wav));

    public void UnloadClip(AudioClip clip)
    {
        foreach (var v in _live.Values)
            if (v.Clip == clip) _ended.Add(v.Id);
        EndVoices();
    }

    public int Play(AudioClip clip, float gain, float pitch, bool loop)
    {
        var voice = new Voice(++_nextId, clip, gain, pitch, loop);
        if (_history.Count >= HistoryLimit) _history.RemoveRange(0, HistoryLimit / 4);
        _history.Add(voice);
        _live.Add(voice.Id, voice);
        return voice.Id;
    }

    public void SetGain(int voice, float gain)
    {
        if (_live.TryGetValue(voice, out var v)) v.Gain = gain;
    }

    public void Stop(int voice)
    {
        if (_live.Remove(voice, out var v)) v.IsPlaying = false;
    }

    public bool IsPlaying(int voice) => _live.ContainsKey(voice);

    public void Update(double realSeconds)
    {
        foreach (var v in _live.Values)
        {
            v.Position += realSeconds * v.Pitch;
            double length = v.Clip.DurationSeconds;
            if (v.Position < length) continue;
            if (v.Loop) v.Position %= length;
            else _ended.Add(v.Id);
        }
        EndVoices();
    }

    private void EndVoices()
    {
        foreach (var id in _ended) Stop(id);
        _ended.Clear();
    }

    public void Dispose()
    {
        foreach (var v in _live.Values) v.IsPlaying = false;
        _live.Clear();
    }
}
