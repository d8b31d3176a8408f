namespace Platform.Audio;

/// <summary>A started cue: whether it still sounds, and a way to stop it. A cue that could not start gives an inert handle.</summary>
public sealed class CueHandle
{
    private readonly CuePlayer _player;
    private readonly IAudioBackend? _backend;

    internal CueHandle(CuePlayer player, string cue, float volume, IAudioBackend? backend = null, int voice = 0, MixerGroup? group = null)
    {
        _player = player;
        Cue = cue;
        Volume = volume;
        _backend = backend;
        Voice = voice;
        Group = group;
        Ended = voice == 0;
    }

    public string Cue { get; }
    internal float Volume { get; }
    internal int Voice { get; }
    internal MixerGroup? Group { get; }
    internal float CueVolume { get; init; } = 1f;
    internal bool Ended { get; set; }

    // Fade: the level moves from FadeFrom to FadeTo over FadeSeconds of real time.
    internal float Fade { get; set; } = 1f;
    internal float FadeFrom { get; set; } = 1f;
    internal float FadeTo { get; set; } = 1f;
    internal float FadeSeconds { get; set; }
    internal float FadeElapsed { get; set; }
    internal bool StopAfterFade { get; set; }
    internal bool Fading => FadeElapsed < FadeSeconds;

    public bool IsPlaying => !Ended && _backend!.IsPlaying(Voice);

    public void Stop() => _player.Stop(this);

    internal float TargetGain => Group is null ? 0f : Group.EffectiveGain * CueVolume * Volume * Fade;

    internal void StartFade(float to, float seconds, bool stopAfter)
    {
        FadeFrom = Fade;
        FadeTo = to;
        FadeSeconds = seconds;
        FadeElapsed = 0f;
        StopAfterFade = stopAfter;
        if (seconds <= 0f) Fade = to;
    }

    internal void StopVoice()
    {
        if (Ended) return;
        Ended = true;
        _backend!.Stop(Voice);
    }
}

/// <summary>
/// Plays named cues from the cue catalog on the mixer's groups through an <see cref="IAudioBackend"/>, and keeps one music track.
/// Voices run on real time, so they go on while game time is frozen. A missing cue or clip is logged once and plays nothing.
/// Reached as <see cref="Engine.Audio"/> or through <see cref="Cues"/>.
/// </summary>
public sealed class CuePlayer
{
    private readonly Engine _engine;
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private readonly List<CueHandle> _live = [];
    // Own generator: clip and pitch picks must not shift the game's shared random sequence.
    private readonly Random _random = new(0x5EED);
    private IAudioBackend _backend = new NullAudioBackend();
    private CueCatalog? _catalog;
    private CueHandle? _music;
    private int _mixerVersion = -1;
    private bool _closed;

    internal CuePlayer(Engine engine)
    {
        _engine = engine;
        engine.AddSystem(FramePhase.Update, Update, order: 1000);
        engine.App.Quitting += Close;
    }

    public IAudioBackend Backend => _backend;

    /// <summary>Length of the cross-fade between music tracks and of the fade-out when music stops, in real seconds.</summary>
    public float MusicFadeSeconds { get; set; } = 0.5f;

    /// <summary>The cue catalog, loaded from <see cref="CueCatalog.DefaultPath"/> on first use.</summary>
    public CueCatalog Catalog => _catalog ??= ReadCatalog(CueCatalog.DefaultPath);

    public AudioMixer Mixer => Catalog.Mixer;

    /// <summary>The cue name of the current music track, or null when none is on.</summary>
    public string? CurrentMusic => _music?.Cue;

    /// <summary>Replaces the audio backend (the host does this before anything plays). The old one is stopped and released.</summary>
    public void UseBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (ReferenceEquals(backend, _backend)) return;
        Release();
        _backend = backend;
        _closed = false;
        Log.Info($"Audio backend: {backend.Name}");
    }

    /// <summary>Reads another catalog (and its mixer) in place of the current one; a missing or bad file is logged and leaves no cues.</summary>
    public void LoadCatalog(string assetPath)
    {
        StopAll();
        _catalog = ReadCatalog(assetPath);
        _mixerVersion = -1;
    }

    private CueCatalog ReadCatalog(string assetPath)
    {
        try
        {
            return CueCatalog.Load(_engine.Assets, assetPath);
        }
        catch (ContentException ex)
        {
            Log.Error($"Sound cues not loaded, every cue is silent: {ex.Message}");
            return CueCatalog.Empty();
        }
    }

    /// <summary>Plays a cue once (or looping, as the cue says). A music cue becomes the music track, as with <see cref="PlayMusic"/>.</summary>
    public CueHandle Play(string cue, float volume = 1f)
    {
        if (FindCue(cue) is not { } found) return new CueHandle(this, cue ?? "", 0f);
        return found.IsMusic ? StartMusic(found, volume) : Start(found, volume, fadeIn: 0f);
    }

    /// <summary>Makes the cue the music track, from its start, cross-fading from the track before.
    /// An unknown cue is logged and leaves the current music playing.</summary>
    public CueHandle PlayMusic(string cue, float volume = 1f)
    {
        if (FindCue(cue) is not { } found) return new CueHandle(this, cue ?? "", 0f);
        return StartMusic(found, volume);
    }

    /// <summary>Fades the music track out; <see cref="CurrentMusic"/> is null at once.</summary>
    public void StopMusic()
    {
        if (_music is not { } music) return;
        _music = null;
        FadeOut(music);
    }

    /// <summary>Stops every voice at once, the music included.</summary>
    public void StopAll()
    {
        foreach (var h in _live) h.StopVoice();
        _live.Clear();
        _music = null;
    }

    internal void Stop(CueHandle handle)
    {
        if (ReferenceEquals(_music, handle)) _music = null;
        handle.StopVoice();
        _live.Remove(handle);
    }

    private SoundCue? FindCue(string cue)
    {
        if (string.IsNullOrEmpty(cue))
        {
            Log.Once(LogLevel.Warning, "cue:empty", "A sound cue was played without a name.");
            return null;
        }
        var found = Catalog.Find(cue);
        if (found is null) Log.Once(LogLevel.Warning, "cue:" + cue, $"Unknown sound cue '{cue}'");
        return found;
    }

    private CueHandle StartMusic(SoundCue cue, float volume)
    {
        var previous = _music;
        bool crossFade = previous is { IsPlaying: true } && MusicFadeSeconds > 0f;
        if (previous is not null) FadeOut(previous);
        _music = Start(cue, volume, crossFade ? MusicFadeSeconds : 0f);
        return _music;
    }

    private void FadeOut(CueHandle handle)
    {
        if (handle.Ended) return;
        if (MusicFadeSeconds <= 0f) Stop(handle);
        else handle.StartFade(0f, MusicFadeSeconds, stopAfter: true);
    }

    private CueHandle Start(SoundCue cue, float volume, float fadeIn)
    {
        volume = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        var path = cue.Clips.Count == 1 ? cue.Clips[0] : cue.Clips[_random.Next(cue.Clips.Count)];
        if (_closed || GetClip(path, cue.Name) is not { } clip) return new CueHandle(this, cue.Name, volume);

        float pitch = cue.PitchMin + (cue.PitchMax - cue.PitchMin) * _random.NextSingle();
        var group = Mixer.FindGroup(cue.Group) ?? Mixer.Root;
        int voice;
        float startFade = fadeIn > 0f ? 0f : 1f;
        try
        {
            voice = _backend.Play(clip, group.EffectiveGain * cue.Volume * volume * startFade, pitch, cue.Loop);
        }
        catch (Exception ex)
        {
            Log.Once(LogLevel.Error, "voice:" + path, $"Sound '{path}' of cue '{cue.Name}' did not start: {ex.Message}");
            return new CueHandle(this, cue.Name, volume);
        }
        var handle = new CueHandle(this, cue.Name, volume, _backend, voice, group) { CueVolume = cue.Volume };
        if (voice == 0) return handle;
        if (fadeIn > 0f)
        {
            handle.Fade = 0f;
            handle.StartFade(1f, fadeIn, stopAfter: false);
        }
        _live.Add(handle);
        return handle;
    }

    private AudioClip? GetClip(string path, string cue)
    {
        if (_clips.TryGetValue(path, out var cached)) return cached;
        AudioClip? clip = null;
        var bytes = _engine.Assets.TryReadBytes(path);
        if (bytes is null)
            Log.Once(LogLevel.Warning, "clip:" + path, $"Missing sound '{path}' for cue '{cue}'");
        else
        {
            try { clip = _backend.LoadClip(path, bytes); }
            catch (Exception ex) when (ex is InvalidDataException or InvalidOperationException)
            {
                Log.Once(LogLevel.Error, "clip:" + path, $"Sound '{path}' for cue '{cue}' cannot be played: {ex.Message}");
            }
        }
        _clips[path] = clip;
        return clip;
    }

    private void Update(Engine engine)
    {
        if (_closed) return;
        float dt = engine.Clock.UnscaledDelta;
        var mixer = Mixer;
        bool mixerChanged = mixer.Version != _mixerVersion;
        _mixerVersion = mixer.Version;

        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var h = _live[i];
            bool fading = h.Fading;
            if (fading)
            {
                h.FadeElapsed = Math.Min(h.FadeElapsed + dt, h.FadeSeconds);
                h.Fade = h.FadeFrom + (h.FadeTo - h.FadeFrom) * (h.FadeElapsed / h.FadeSeconds);
                if (!h.Fading && h.StopAfterFade) h.StopVoice();
            }
            if (h.Ended || !_backend.IsPlaying(h.Voice))
            {
                h.Ended = true;
                _live.RemoveAt(i);
                if (ReferenceEquals(_music, h)) _music = null;
                continue;
            }
            if (fading || mixerChanged) _backend.SetGain(h.Voice, h.TargetGain);
        }
        _backend.Update(dt);
    }

    private void Release()
    {
        StopAll();
        foreach (var clip in _clips.Values)
            if (clip is not null) _backend.UnloadClip(clip);
        _clips.Clear();
        _backend.Dispose();
    }

    private void Close()
    {
        if (_closed) return;
        Release();
        _closed = true;
    }
}

/// <summary>The running engine's cue player, for code that has no engine at hand.</summary>
public static class Cues
{
    private static CuePlayer P => Engine.Require().Audio;

    public static CueHandle Play(string cue, float volume = 1f) => P.Play(cue, volume);
    public static CueHandle PlayMusic(string cue, float volume = 1f) => P.PlayMusic(cue, volume);
    public static void StopMusic() => P.StopMusic();
    public static string? CurrentMusic => P.CurrentMusic;
    public static AudioMixer Mixer => P.Mixer;
}
