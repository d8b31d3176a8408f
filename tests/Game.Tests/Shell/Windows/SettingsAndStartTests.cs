/*
 * Drives the settings window, the audio switches, the restart dialog and the start window by
 * clicking controls in a booted game. Each test gets a fresh GameHost; stored switches must be set
 * before BootToLobby, because the audio manager applies them while the game preloads. Results are
 * read from three places: the settings store, the mixer volumes and the save files on disk. The
 * restart test ends the app, so its last checks are made on an engine that no longer steps.
 */
using Orvco.UI;
using OrvGame;
using Platform.Audio;
using Platform.UI;

namespace Game.Tests.Shell.Windows;

/// <summary>The settings window from the hub, its audio switches, the restart of life, and the start window.</summary>
public sealed class SettingsAndStartTests : IDisposable
{
    private const string Settings = "UIManager/Canvas/UIGroup - Popup/UISettingForm";
    private const string Dialog = "UIManager/Canvas/UIGroup - Popup/DialogForm";

    private readonly GameHost _scope = new();

    public void Dispose() => _scope.Dispose();

    private static string MusicKey => AudioSettingManager.KeyOf("m_MusicState");

    private static string SoundKey => AudioSettingManager.KeyOf("m_SoundState");

    /// <summary>
    /// A parameter the mixer does not know reads as NaN rather than 0, so a wrong name cannot pass
    /// for full volume.
    /// </summary>
    private float Volume(string parameter) => _scope.Engine.Audio.Mixer.TryGetVolume(parameter, out float db) ? db : float.NaN;

    /// <summary>
    /// The backend's history grows through the whole test, so callers compare the count before and
    /// after an action instead of expecting a fixed number.
    /// </summary>
    private int Clicks => ((NullAudioBackend)_scope.Engine.Audio.Backend).History.Count(v => v.Clip.Name.Contains("UI_ClickButton"));

    /// <summary>
    /// Goes through the hub's own button, so the hub must be showing. Two frames are stepped before
    /// the window is expected to be open.
    /// </summary>
    private void OpenSettingsFromTheHub()
    {
        _scope.Driver.Click("UIManager/Canvas/UIGroup - Main/UIMainForm/Setting");
        _scope.Host.Step(2);
        Assert.True(_scope.Windows.HasUIForm(UIPanelType.UISettingForm));
    }

    private Toggle Toggle(string row) => _scope.Driver.Find($"{Settings}/Back/{row}/Toggle").GetComponent<Toggle>()!;

    [Fact]
    public void The_settings_window_shows_the_stored_switches_and_a_switch_is_stored_and_applied_at_once()
    {
        _scope.Engine.Settings.SetInt(MusicKey, AudioSettingManager.Off);
        _scope.BootToLobby();
        // The stored key is the manager's full type name followed directly by the field name, with
        // no separator. Changing either would lose the players' stored switches.
        Assert.Equal("OrvGame.AudioSettingManagerm_MusicState", MusicKey);
        Assert.Equal(Decibels.Silence, Volume("Ambience")); // applied at preload
        Assert.Equal(0f, Volume("SFX"));

        OpenSettingsFromTheHub();
        Assert.False(Toggle("Music").IsOn);
        Assert.True(Toggle("Sound").IsOn);

        // Taken after the hub click, so that the toggle's own click sound accounts for the
        // difference of one.
        int before = Clicks;
        _scope.Driver.Click($"{Settings}/Back/Music/Toggle");
        Assert.True(Toggle("Music").IsOn);
        Assert.Equal(AudioSettingManager.On, _scope.Engine.Settings.GetInt(MusicKey));
        Assert.Equal(-6f, Volume("Ambience")); // the level the mixer started with
        Assert.Equal(before + 1, Clicks);

        _scope.Driver.Click($"{Settings}/Back/Sound/Toggle");
        Assert.Equal(AudioSettingManager.Off, _scope.Engine.Settings.GetInt(SoundKey));
        // The sound switch silences two mixer parameters, SFX and UI, while the music switch acts
        // on Ambience.
        Assert.Equal(Decibels.Silence, Volume("SFX"));
        Assert.Equal(Decibels.Silence, Volume("UI"));

        _scope.Driver.Click($"{Settings}/Back/Close");
        Assert.False(_scope.Windows.HasUIForm(UIPanelType.UISettingForm));
        Assert.Empty(_scope.Errors);
    }

    [Fact]
    public void The_audio_switches_default_on_write_only_changes_and_a_mute_keeps_them()
    {
        _scope.BootToLobby();
        AudioSettingManager audio = GameManager.audioSettingManager!;
        Assert.Equal(112, audio.sortId);
        Assert.Contains(audio, OrvFramework.Runtime.PersistentDataManager.Registered);
        Assert.True(audio.MusicState);
        // Assigning the value already held writes nothing, so a key that was absent stays absent
        // and the default of on still applies.
        audio.MusicState = true;
        Assert.False(_scope.Engine.Settings.HasKey(MusicKey));

        audio.MusicState = false;
        audio.MuteAudio = true;
        Assert.Equal(Decibels.Silence, Volume("SFX"));
        // Ending the mute brings each channel back to its own switch: Ambience stays silent
        // because music is off, and SFX returns to 0 dB.
        audio.MuteAudio = false;
        Assert.Equal(Decibels.Silence, Volume("Ambience"));
        Assert.Equal(0f, Volume("SFX"));
        Assert.False(audio.MusicState);
        // The default given here is On, so this passes whether the key is absent or holds On; it
        // fails if the mute had stored Off.
        Assert.Equal(AudioSettingManager.On, _scope.Engine.Settings.GetInt(SoundKey, AudioSettingManager.On));
    }

    [Fact]
    public void Restarting_life_asks_first_then_deletes_the_save_files_and_ends_the_app()
    {
        string save = Path.Combine(_scope.Host.DataPath, "data");
        string temp = Path.Combine(_scope.Host.DataPath, "data.temp");
        _scope.BootToLobby();
        // The new life was written at start-up (off the main thread: let it land); a temporary file is left as a
        // write would leave it.
        _scope.Saver.WaitForWrite(TimeSpan.FromSeconds(30));
        Assert.True(_scope.Host.StepUntil(() => File.Exists(save)));
        File.WriteAllText(temp, "temp");
        OpenSettingsFromTheHub();

        _scope.Driver.Click($"{Settings}/Back/Restart");
        _scope.Host.StepSeconds(0.5);
        Assert.Equal("人生抉择", _scope.Driver.TextOf($"{Dialog}/Back/TitleBar/Title"));
        Assert.Equal("重启人生", _scope.Driver.TextOf($"{Dialog}/Back/Buttons/Ok/Text"));
        Assert.Equal("返回游戏", _scope.Driver.TextOf($"{Dialog}/Back/Buttons/Cancel/Text"));
        _scope.Driver.Click($"{Dialog}/Back/Buttons/Cancel");
        _scope.Host.StepSeconds(0.1);
        // Cancel must leave both files in place; the same dialog is then opened again for the
        // confirming path.
        Assert.True(File.Exists(save) && File.Exists(temp));

        _scope.Driver.Click($"{Settings}/Back/Restart");
        _scope.Host.StepSeconds(0.5);
        _scope.Driver.Click($"{Dialog}/Back/Buttons/Ok");
        Assert.False(File.Exists(save) || File.Exists(temp));
        Assert.True(_scope.Host.Log.Contains("OnClickConfirm"));
        // Step returns false once the app has been asked to quit.
        Assert.False(_scope.Engine.Step());
        // The desktop then starts the game again on a new life; what quit wrote nothing of the old one.
        Assert.True(_scope.Engine.App.RestartRequested);
        Assert.False(File.Exists(save) || File.Exists(temp));
    }

    [Fact]
    public void The_start_window_binds_its_close_button_once_per_showing()
    {
        _scope.BootToLobby();
        // Preloaded: the window opens inside the call.
        _scope.Windows.OpenUIForm(UIPanelType.UIStartForm);
        Button start = _scope.Driver.Find("UIManager/Canvas/UIGroup - Popup/UIStartForm/Back/Start").GetComponent<Button>()!;
        Assert.Equal(0, start.Clicked.Count); // not during the frame it opens
        _scope.Host.Step();
        Assert.Equal(1, start.Clicked.Count);
        Assert.Contains("100天", _scope.Driver.TextOf("UIManager/Canvas/UIGroup - Popup/UIStartForm/Back/Message"));

        _scope.Driver.Click("UIManager/Canvas/UIGroup - Popup/UIStartForm/Back/Start");
        Assert.False(_scope.Windows.HasUIForm(UIPanelType.UIStartForm));
        Assert.Equal(0, start.Clicked.Count);
        _scope.Open(UIPanelType.UIStartForm);
        _scope.Host.Step();
        // The count is back to one, not two, because closing the window removed the handler of the
        // first showing.
        Assert.Equal(1, start.Clicked.Count);
    }
}
