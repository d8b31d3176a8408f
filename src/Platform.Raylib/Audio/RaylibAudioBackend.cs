/*
 * Plays clips through raylib and hands out integer voice ids, which the caller uses to change
 * gain, stop or query a sound. Play enters each voice in _voices, either as a slot of its clip or
 * as a stream with its own native memory. A voice that stops has its id put in _ended, and
 * EndVoices then releases what it held. Update has to be called regularly, since it refills the
 * streams and retires voices that ran out.
 */
using System.Runtime.InteropServices;
using Platform.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib.Audio;

/// <summary>
/// Sound through raylib. Short cues are loaded once as sounds and play on a few aliases each, so the same cue can overlap
/// itself; looping voices (music) stream from the clip's bytes so the loop is seamless. Streams are fed in <see cref="Update"/>.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private sealed class Clip(string name, WaveInfo format, byte[] bytes, Sound sound) : AudioClip(name, format)
    {
        /// <summary>
        /// The caller's array itself, not a copy; each looping voice copies it again in OpenStream.
        /// </summary>
        public readonly byte[] Bytes = bytes;
        // Slot 0 is the loaded sound itself, the rest are aliases sharing its samples.
        public readonly List<Sound> Slots = [sound];
        /// <summary>
        /// Runs parallel to Slots: the id of the voice holding each slot, or 0 for none.
        /// </summary>
        public readonly List<int> SlotVoice = [0];
        public bool Unloaded;
    }

    private sealed class Voice(Clip clip, int slot)
    {
        public readonly Clip Clip = clip;
        /// <summary>
        /// Index into Clip.Slots, or -1 for a stream.
        /// </summary>
        public readonly int Slot = slot;
        public Music Stream;
        /// <summary>
        /// Native copy of the clip's bytes, owned by this voice and freed in EndVoices; null on a
        /// stream voice means it could not be opened.
        /// </summary>
        public byte* StreamData;
        public bool IsStream => Slot < 0;
    }

    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<Clip> _clips = [];
    private readonly List<int> _ended = [];
    private readonly int _voicesPerClip;
    /// <summary>
    /// Incremented before use, so the first voice is 1 and 0 can mean "no voice". A smaller id is
    /// an older voice, which TakeSlot relies on.
    /// </summary>
    private int _nextId;
    private bool _disposed;

    /// <summary>
    /// The limit counts the loaded sound too: 4 means slot 0 and up to three aliases.
    /// </summary>
    private RaylibAudioBackend(int voicesPerClip) => _voicesPerClip = Math.Max(1, voicesPerClip);

    /// <summary>
    /// Opens the default audio device. Without one (no sound card, no audio library) it logs once and returns a
    /// <see cref="NullAudioBackend"/>, so the game runs on in silence.
    /// </summary>
    public static IAudioBackend CreateOrFallback(int voicesPerClip = 4)
    {
        try
        {
            // The native library is looked up when a function in it is called, so a missing or
            // mismatched one surfaces here as an exception.
            RL.InitAudioDevice();
            if (RL.IsAudioDeviceReady()) return new RaylibAudioBackend(voicesPerClip);
            Log.Warning("No audio device could be opened; the game runs without sound.");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"The audio library could not be loaded; the game runs without sound ({ex.Message}).");
        }
        return new NullAudioBackend();
    }

    public string Name => "raylib";

    public AudioClip LoadClip(string name, byte[] wav)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var format = WaveInfo.Read(wav);
        var wave = RL.LoadWaveFromMemory(".wav", wav);
        if (!RL.IsWaveValid(wave)) throw new InvalidDataException("raylib could not decode the WAV data");
        var sound = RL.LoadSoundFromWave(wave);
        // The sound has its own copy of the samples, so the wave can go before the check below and
        // is freed on both outcomes.
        RL.UnloadWave(wave);
        if (!RL.IsSoundValid(sound)) throw new InvalidOperationException("raylib could not make a sound of the WAV data");
        var clip = new Clip(name, format, wav, sound);
        _clips.Add(clip);
        return clip;
    }

    public void UnloadClip(AudioClip clip)
    {
        if (clip is not Clip c || c.Unloaded) return;
        // Voices end first, because EndVoices still stops their sounds through the clip's slots.
        foreach (var (id, v) in _voices)
            if (v.Clip == c) _ended.Add(id);
        EndVoices();
        for (int i = 1; i < c.Slots.Count; i++) RL.UnloadSoundAlias(c.Slots[i]);
        RL.UnloadSound(c.Slots[0]);
        c.Unloaded = true;
        _clips.Remove(c);
    }

    /// <summary>
    /// Returns 0 when nothing was started: after disposal, for an unloaded or foreign clip, or when
    /// the stream failed to open.
    /// </summary>
    public int Play(AudioClip clip, float gain, float pitch, bool loop)
    {
        if (_disposed || clip is not Clip c || c.Unloaded) return 0;
        int id = ++_nextId;
        Voice voice = loop ? OpenStream(c) : new Voice(c, TakeSlot(c, id));
        if (voice.IsStream && voice.StreamData is null) return 0;
        _voices[id] = voice;
        if (voice.IsStream)
        {
            RL.SetMusicVolume(voice.Stream, gain);
            RL.SetMusicPitch(voice.Stream, pitch);
            RL.PlayMusicStream(voice.Stream);
        }
        else
        {
            var sound = c.Slots[voice.Slot];
            // A reused slot keeps the settings of its previous voice, so both are set before each
            // start.
            RL.SetSoundVolume(sound, gain);
            RL.SetSoundPitch(sound, pitch);
            RL.PlaySound(sound);
        }
        return id;
    }

    // A free slot of the clip, a new alias while under the limit, or else the slot of its oldest voice.
    private int TakeSlot(Clip c, int id)
    {
        // A slot also counts as free when its sound has run out but Update has not retired the
        // voice yet.
        int slot = -1;
        for (int i = 0; i < c.Slots.Count && slot < 0; i++)
            if (!_voices.ContainsKey(c.SlotVoice[i]) || !RL.IsSoundPlaying(c.Slots[i])) slot = i;
        if (slot < 0 && c.Slots.Count < _voicesPerClip)
        {
            c.Slots.Add(RL.LoadSoundAlias(c.Slots[0]));
            c.SlotVoice.Add(0);
            slot = c.Slots.Count - 1;
        }
        if (slot < 0)
        {
            // With four playing slots held by voices 7, 5, 9 and 6, slot 1 is taken, since 5 is
            // the lowest id.
            slot = 0;
            for (int i = 1; i < c.Slots.Count; i++)
                if (c.SlotVoice[i] < c.SlotVoice[slot]) slot = i;
            RL.StopSound(c.Slots[slot]);
        }
        // Drops the displaced voice, so a late Stop or SetGain with its id finds nothing instead
        // of reaching the new sound in this slot.
        _voices.Remove(c.SlotVoice[slot]);
        c.SlotVoice[slot] = id;
        return slot;
    }

    private static Voice OpenStream(Clip c)
    {
        var voice = new Voice(c, -1);
        // The WAV decoder reads from this memory for as long as the stream lives, so it must not move.
        var data = (byte*)NativeMemory.Alloc((nuint)c.Bytes.Length);
        c.Bytes.CopyTo(new Span<byte>(data, c.Bytes.Length));
        var fileType = ".wav"u8;
        Music music;
        // The file type is read only during the call, so pinning it this briefly is enough.
        fixed (byte* type = fileType) music = RL.LoadMusicStreamFromMemory((sbyte*)type, data, c.Bytes.Length);
        if (!RL.IsMusicValid(music))
        {
            NativeMemory.Free(data);
            Log.Once(LogLevel.Error, "raylib-stream:" + c.Name, $"Sound '{c.Name}' could not be streamed.");
            return voice;
        }
        music.Looping = true;
        voice.Stream = music;
        voice.StreamData = data;
        return voice;
    }

    public void SetGain(int voice, float gain)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.IsStream) RL.SetMusicVolume(v.Stream, gain);
        else RL.SetSoundVolume(v.Clip.Slots[v.Slot], gain);
    }

    public void Stop(int voice)
    {
        if (!_voices.ContainsKey(voice)) return;
        _ended.Add(voice);
        EndVoices();
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && IsSounding(v);

    private static bool IsSounding(Voice v) => v.IsStream ? RL.IsMusicStreamPlaying(v.Stream) : RL.IsSoundPlaying(v.Clip.Slots[v.Slot]);

    public void Update(double realSeconds)
    {
        foreach (var (id, v) in _voices)
        {
            // Refilled before the check below, so a stream is judged with fresh data queued.
            if (v.IsStream) RL.UpdateMusicStream(v.Stream);
            if (!IsSounding(v)) _ended.Add(id);
        }
        EndVoices();
    }

    private void EndVoices()
    {
        foreach (var id in _ended)
        {
            // An id listed twice or already displaced by TakeSlot is skipped here, so nothing is
            // released twice.
            if (!_voices.Remove(id, out var v)) continue;
            if (v.IsStream)
            {
                RL.StopMusicStream(v.Stream);
                RL.UnloadMusicStream(v.Stream);
                // Only after the unload, as the decoder reads this memory until then.
                NativeMemory.Free(v.StreamData);
            }
            else
            {
                RL.StopSound(v.Clip.Slots[v.Slot]);
                v.Clip.SlotVoice[v.Slot] = 0;
            }
        }
        _ended.Clear();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _ended.AddRange(_voices.Keys);
        EndVoices();
        // Iterates over a copy, because UnloadClip removes the clip from _clips. The device closes
        // last, after the sounds and streams that depend on it.
        foreach (var clip in _clips.ToArray()) UnloadClip(clip);
        RL.CloseAudioDevice();
        _disposed = true;
    }
}
