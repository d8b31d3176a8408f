using OrvFramework.Runtime;
using Platform;
using Platform.Audio;

namespace OrvGame;

/// <summary>
/// The music and sound switches, kept in the stored settings under "OrvGame.AudioSettingManager" + the field name
/// (1 on, 2 off, missing reads as 1), and applied to the mixer's exposed volumes: on is the volume the mixer had at
/// start-up, off is −80 dB. A mute silences both without touching the switches. Sort id 112 among the persistent
/// managers, though it saves nothing in the save file.
/// </summary>
public sealed class AudioSettingManager : BaseManager, IPersistent<PersistentData>
{
    public const int On = 1;
    public const int Off = 2;

    // Scene settings.
    public string[] musicGroup = ["Ambience"];
    public string[] soundGroup = ["SFX", "UI"];

    private readonly Dictionary<string, float> maxVolumeDic = new(StringComparer.Ordinal);
    private float minVolume = Decibels.Silence;
    private int m_MusicState;
    private int m_SoundState;
    private int m_ShakeState;

    public int sortId => SortIds.AudioSetting;

    public bool MusicState
    {
        get => Read(ref m_MusicState, nameof(m_MusicState)) == On;
        set
        {
            if (Write(ref m_MusicState, nameof(m_MusicState), value))
            {
                SetMusicState(value);
            }
        }
    }

    public bool SoundState
    {
        get => Read(ref m_SoundState, nameof(m_SoundState)) == On;
        set
        {
            if (Write(ref m_SoundState, nameof(m_SoundState), value))
            {
                SetSoundState(value);
            }
        }
    }

    /// <summary>The vibration switch: stored in the field only, never applied.</summary>
    public bool ShakeState
    {
        get => Read(ref m_ShakeState, nameof(m_ShakeState)) == On;
        set => m_ShakeState = value ? On : Off;
    }

    /// <summary>True silences music and sound; false brings back what the switches say.</summary>
    public bool MuteAudio
    {
        set
        {
            SetMusicState(!value && MusicState);
            SetSoundState(!value && SoundState);
        }
    }

    /// <summary>The stored-settings key of a switch field.</summary>
    public static string KeyOf(string field) => typeof(AudioSettingManager).FullName + field;

    // The switches live in the stored settings, not in the save.
    public void RegisterCacheListener(Action cache)
    {
    }

    public void Generate(ref PersistentData data)
    {
    }

    public void Cache(ref PersistentData data)
    {
    }

    public void Load(ref PersistentData data)
    {
    }

    /// <summary>Records each group's start-up volume as its "on" volume, then applies both switches.</summary>
    public void Init()
    {
        AudioMixer mixer = Engine.Audio.Mixer;
        foreach (string name in musicGroup.Concat(soundGroup))
        {
            if (mixer.TryGetVolume(name, out float db))
            {
                maxVolumeDic[name] = db;
            }
        }

        SetMusicState(MusicState);
        SetSoundState(SoundState);
    }

    public void SetMusicState(bool state) => Apply(musicGroup, state);

    public void SetSoundState(bool state) => Apply(soundGroup, state);

    /// <summary>Stores the music and sound fields under their keys.</summary>
    public void SaveState()
    {
        Engine.Settings.SetInt(KeyOf(nameof(m_MusicState)), m_MusicState);
        Engine.Settings.SetInt(KeyOf(nameof(m_SoundState)), m_SoundState);
    }

    private void Apply(string[] groups, bool state)
    {
        AudioMixer mixer = Engine.Audio.Mixer;
        foreach (string name in groups)
        {
            if (maxVolumeDic.TryGetValue(name, out float on))
            {
                mixer.TrySetVolume(name, state ? on : minVolume);
            }
        }
    }

    private int Read(ref int field, string name)
    {
        if (field == 0)
        {
            field = Engine.Settings.GetInt(KeyOf(name), On);
        }

        return field;
    }

    /// <summary>Stores a changed switch; false when it already held the value.</summary>
    private bool Write(ref int field, string name, bool value)
    {
        int state = value ? On : Off;
        if (field == state)
        {
            return false;
        }

        field = state;
        Engine.Settings.SetInt(KeyOf(name), state);
        return true;
    }
}
