/*
 * Exercises the cue player from catalog to voice: group volumes, music cross-fades, play handles
 * and logged failures. xUnit builds a new instance for each test case, so each has its own
 * headless host, which the constructor stocks with a catalog and generated WAV bytes. A test plays
 * a cue through Player, picks up the resulting voice with Last, steps the host by frames or
 * seconds, then reads gain or playing state from the null backend and the handle. Clip lengths and
 * step sizes are chosen together, so changing a duration in the constructor can upset several
 * tests.
 */
using Platform;
using Platform.Audio;
using Platform.Testing;

namespace Platform.Tests.Audio;

public sealed class CuePlayerTests : IDisposable
{
    /// <summary>
    /// The names carry the cases: exposed "Ambience" drives the group called "Music", Voice sits
    /// under SFX to test multiplied gains, and SFX_Gone points at a sound that is never registered.
    /// The comment line and trailing commas also make the loader accept relaxed JSON.
    /// </summary>
    private const string Catalog = """
    // test cues: two top groups and one nested group
    {
      "mixer": {
        "groups": [
          { "name": "Master" },
          { "name": "Music", "parent": "Master", "volume": -6 },
          { "name": "SFX" },
          { "name": "UI" },
          { "name": "Voice", "parent": "SFX", "volume": -6 },
        ],
        "exposed": { "Master": "Master", "Ambience": "Music", "SFX": "SFX", "UI": "UI", "Voice": "Voice" },
      },
      "cues": {
        "UI_Click":   { "clips": ["Assets/Sounds/click.wav"], "group": "UI", "volume": 0.5 },
        "SFX_Ping":   { "clips": ["Assets/Sounds/ping.wav"], "group": "SFX" },
        "SFX_Talk":   { "clips": ["Assets/Sounds/ping.wav"], "group": "Voice" },
        "SFX_Loop":   { "clips": ["Assets/Sounds/ping.wav"], "group": "SFX", "loop": true },
        "SFX_Either": { "clips": ["Assets/Sounds/a.wav", "Assets/Sounds/b.wav"], "group": "SFX", "pitch": [0.5, 2] },
        "SFX_Gone":   { "clips": ["Assets/Sounds/missing.wav"], "group": "SFX" },
        "SFX_Broken": { "clips": ["Assets/Sounds/broken.wav"], "group": "SFX" },
        "BGM_A": { "clips": ["Assets/Sounds/a.wav"], "group": "Music", "music": true },
        "BGM_B": { "clips": ["Assets/Sounds/b.wav"], "group": "Music", "music": true },
      },
    }
    """;

    /// <summary>
    /// About 0.501, since gain is 10^(dB/20). It is not exactly a half, which is why comparisons
    /// multiply this constant rather than use 0.5.
    /// </summary>
    private static readonly float Minus6Db = Decibels.ToGain(-6f);

    private readonly HeadlessHost _host = new();

    public CuePlayerTests()
    {
        // The host already exists when this body runs, so the tests rely on the player reading the
        // catalog later than the host's construction.
        var assets = _host.Engine.Assets;
        assets.AddFile(CueCatalog.DefaultPath, Catalog);
        assets.AddFile("Assets/Sounds/click.wav", Wav(0.1));
        assets.AddFile("Assets/Sounds/ping.wav", Wav(0.25));
        assets.AddFile("Assets/Sounds/a.wav", Wav(1.0));
        assets.AddFile("Assets/Sounds/b.wav", Wav(2.0));
        // Thirty bytes end inside the format chunk, partway through the byte rate. The file can
        // therefore be found but not decoded, a different failure from a sound that is absent.
        assets.AddFile("Assets/Sounds/broken.wav", Wav(0.25)[..30]);
    }

    public void Dispose() => _host.Dispose();

    private CuePlayer Player => _host.Engine.Audio;
    private NullAudioBackend Backend => (NullAudioBackend)Player.Backend;
    /// <summary>
    /// The newest voice in the history. It moves on with the next play, so tests copy it to a local
    /// before starting another cue.
    /// </summary>
    private NullAudioBackend.Voice Last => Backend.History[^1];

    /// <summary>A mono 16-bit PCM WAV of a quiet tone.</summary>
    internal static byte[] Wav(double seconds, int rate = 8000)
    {
        int frames = (int)Math.Round(seconds * rate);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // A u8 literal writes the bare bytes; writing a string would put a length prefix in front
        // and spoil the header.
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 4 for WAVE, 24 for the format chunk and
        // 8 for the data header make 36, plus 2 bytes per frame. At 0.25 s and 8000 Hz that is
        // 2000 frames and a size of 4036.
        w.Write(36 + frames * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(rate);
        // Bytes per second: one channel of 2-byte samples.
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(frames * 2);
        for (int i = 0; i < frames; i++) w.Write((short)(Math.Sin(i * 0.3) * 4000));
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>
    /// Gain follows 10^(dB/20), so -20 gives 0.1. The cases at -79.9 and -80 pin the cut-off where
    /// gain drops to exactly zero, and NaN counts as silence too. The tolerance scales with the
    /// gain, with a small constant so the zero cases still have some margin.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-79.9f, 1.0116e-4f)]
    [InlineData(-80f, 0f)]
    [InlineData(-120f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Exposed_volume_in_decibels_reaches_the_backend_as_linear_gain(float db, float gain)
    {
        Assert.True(Player.Mixer.TrySetVolume("UI", db));
        Player.Play("UI_Click");
        // the cue's own volume (0.5) multiplies the group's gain
        Assert.Equal(gain * 0.5f, Last.StartGain, gain * 1e-3f + 1e-7f);
    }

    [Fact]
    public void Nested_groups_multiply_and_a_change_reaches_voices_already_playing()
    {
        var mixer = Player.Mixer;
        Assert.True(mixer.TryGetVolume("Voice", out var start));
        Assert.Equal(-6f, start);
        Assert.False(mixer.TryGetVolume("Nope", out _));
        Assert.False(mixer.TrySetVolume("Nope", 0f));

        var talk = Player.Play("SFX_Talk");
        var voice = Last;
        Assert.Equal(Minus6Db, voice.Gain, 1e-4f);

        // SFX names no parent in the catalog, yet Master must scale it as well. Voice, SFX and
        // Master at -6 dB each give -18 dB, a gain of about 0.126.
        mixer.TrySetVolume("SFX", -6f);
        mixer.TrySetVolume("Master", -6f);
        // The gain is read after a step, so what is promised is that a mixer change arrives by the
        // next frame, not at the moment it is set.
        _host.Step();
        Assert.Equal(Minus6Db * Minus6Db * Minus6Db, voice.Gain, 1e-4f);

        mixer.TrySetVolume("Master", Decibels.Silence);
        _host.Step();
        Assert.Equal(0f, voice.Gain);
        Assert.True(talk.IsPlaying); // silenced, not stopped

        mixer.TrySetVolume("Master", 0f);
        _host.Step();
        Assert.Equal(Minus6Db * Minus6Db, voice.Gain, 1e-4f);
    }

    [Fact]
    public void Cues_play_on_their_own_groups()
    {
        // Set before playing, so the ping must start silent while still getting a voice that Last
        // can return.
        Player.Mixer.TrySetVolume("SFX", Decibels.Silence);
        Player.Play("SFX_Ping");
        var ping = Last;
        Player.Play("UI_Click");
        var click = Last;
        Player.PlayMusic("BGM_A");
        var music = Last;

        Assert.Equal(0f, ping.Gain);
        Assert.Equal(0.5f, click.Gain, 1e-5f);
        Assert.Equal(Minus6Db, music.Gain, 1e-4f);
        Assert.Equal("Assets/Sounds/ping.wav", ping.Clip.Name);

        Player.Mixer.TrySetVolume("Ambience", Decibels.Silence);
        _host.Step();
        Assert.Equal(0f, music.Gain);
        Assert.Equal(0.5f, click.Gain, 1e-5f);
    }

    [Fact]
    public void Music_cross_fades_to_the_next_track_and_reports_its_cue()
    {
        Assert.Null(Player.CurrentMusic);
        // Called through the static Cues but observed on this host's backend, so the static calls
        // must lead to this host's player.
        var first = Cues.PlayMusic("BGM_A");
        var a = Last;
        Assert.Equal("BGM_A", Cues.CurrentMusic);
        // BGM_A sets no loop flag in the catalog; being music is what makes it loop.
        Assert.True(a.Loop);
        Assert.Equal(Minus6Db, a.Gain, 1e-4f); // nothing to fade from: full at once

        _host.StepSeconds(1.5); // past the clip's length: it loops
        Assert.True(first.IsPlaying);

        var second = Player.Play("BGM_B"); // a music cue played as a cue still becomes the music
        var b = Last;
        Assert.Equal("BGM_B", Player.CurrentMusic);
        Assert.Equal(0f, b.StartGain);

        // A default step is 1/60 s, so 15 steps are 0.25 s. Both tracks stand at half of their own
        // full gain, which shows the fade is linear in gain.
        _host.Step(15); // half of the 0.5 s fade
        Assert.Equal(Minus6Db * 0.5f, a.Gain, 1e-3f);
        Assert.Equal(Minus6Db * 0.5f, b.Gain, 1e-3f);

        // Makes 31 steps in total, one more than the 30 that fill the fade, so rounding cannot
        // leave the old track alive.
        _host.Step(16);
        Assert.False(first.IsPlaying);
        Assert.False(a.IsPlaying);
        Assert.Equal(Minus6Db, b.Gain, 1e-4f);

        Player.PlayMusic("BGM_A"); // switching back starts the track from its start
        Assert.Equal(0.0, Last.Position);
        Assert.Equal("BGM_A", Player.CurrentMusic);

        // CurrentMusic clears at once although voices are still fading; 0.6 s then outlasts the
        // 0.5 s fade.
        Player.StopMusic();
        Assert.Null(Player.CurrentMusic);
        Assert.True(second.IsPlaying); // fading out
        _host.StepSeconds(0.6);
        Assert.Empty(Backend.Playing);
    }

    [Fact]
    public void Music_and_cues_run_on_real_time_while_game_time_is_frozen()
    {
        _host.Engine.Clock.Scale = 0f;
        Player.PlayMusic("BGM_A");
        var ping = Player.Play("SFX_Ping");
        Player.PlayMusic("BGM_B");
        // Long enough for both the 0.25 s ping and the 0.5 s fade to end, provided neither follows
        // the frozen game clock.
        _host.StepSeconds(0.6);

        Assert.False(ping.IsPlaying);
        Assert.Equal(["Assets/Sounds/b.wav"], Backend.Playing.Select(v => v.Clip.Name));
        Assert.Equal(Minus6Db, Backend.Playing.Single().Gain, 1e-4f);
    }

    [Fact]
    public void Handles_tell_when_a_cue_finishes_and_stop_it()
    {
        var ping = Player.Play("SFX_Ping");
        Assert.Equal("SFX_Ping", ping.Cue);
        // The ping lasts 0.25 s, so it is checked on either side of its end, at 0.2 s and 0.3 s.
        _host.StepSeconds(0.2);
        Assert.True(ping.IsPlaying);
        _host.StepSeconds(0.1);
        Assert.False(ping.IsPlaying);

        var loop = Player.Play("SFX_Loop");
        var again = Player.Play("SFX_Ping"); // the same clip can sound twice at once
        _host.StepSeconds(1.0);
        Assert.True(loop.IsPlaying);
        loop.Stop();
        Assert.False(loop.IsPlaying);
        Assert.Empty(Backend.Playing);
        Assert.False(again.IsPlaying);
        loop.Stop(); // a second stop is harmless

        var music = Player.PlayMusic("BGM_A");
        music.Stop();
        Assert.Null(Player.CurrentMusic);
    }

    [Fact]
    public void Clips_are_picked_at_random_with_a_pitch_in_range_that_sets_the_length()
    {
        // With two equally likely clips, the chance that 40 plays miss one of them is about 2 in
        // 10^12, so the random choice will not make this test flaky.
        var handles = Enumerable.Range(0, 40).Select(_ => Player.Play("SFX_Either")).ToList();
        // The last 40 history entries are in play order, which lets Zip pair each handle with its
        // own voice.
        var voices = Backend.History.TakeLast(40).ToList();
        Assert.Equal(2, voices.Select(v => v.Clip.Name).Distinct().Count());
        Assert.All(voices, v => Assert.InRange(v.Pitch, 0.5f, 2f));

        // each voice lasts its clip's length divided by its pitch
        _host.StepSeconds(0.5);
        foreach (var (h, v) in handles.Zip(voices))
        {
            // Pitch 2 halves the length and 0.5 doubles it: a.wav runs 0.5 to 2 s, b.wav 1 to 4 s.
            // Lengths within 0.05 s of the elapsed half second are not checked, because frame size
            // decides those.
            double length = v.Clip.DurationSeconds / v.Pitch;
            if (length < 0.45) Assert.False(h.IsPlaying);
            if (length > 0.55) Assert.True(h.IsPlaying);
        }
    }

    [Fact]
    public void A_missing_cue_or_sound_is_logged_once_and_plays_nothing()
    {
        var log = _host.Log;
        var none = Player.Play("SFX_Nope");
        Player.Play("SFX_Nope");
        Player.PlayMusic("BGM_Nope");
        Assert.False(none.IsPlaying);
        none.Stop();
        // Single fails on two matches as well as on none, so it proves that the repeated play
        // added no second warning.
        Assert.Single(log.Warnings, w => w.Contains("SFX_Nope"));
        Assert.Single(log.Warnings, w => w.Contains("BGM_Nope"));

        Player.PlayMusic("BGM_A");
        Player.PlayMusic("BGM_Nope"); // an unknown track leaves the music on
        Assert.Equal("BGM_A", Player.CurrentMusic);

        var gone = Player.Play("SFX_Gone");
        Player.Play("SFX_Gone");
        Assert.False(gone.IsPlaying);
        Assert.Single(log.Warnings, w => w.Contains("Assets/Sounds/missing.wav"));

        // An undecodable sound goes to the errors, where an absent one is only a warning.
        var broken = Player.Play("SFX_Broken");
        Player.Play("SFX_Broken");
        Assert.False(broken.IsPlaying);
        Assert.Single(log.Errors, e => e.Contains("Assets/Sounds/broken.wav"));

        Assert.Single(Backend.Playing); // only the music
        Assert.True(_host.Step());
    }

    [Fact]
    public void A_missing_or_broken_catalog_is_logged_and_every_cue_is_silent()
    {
        // Replaces the catalog loaded before, so even SFX_Ping, which that one defined, must now
        // be silent.
        Player.LoadCatalog("Assets/Audio/none.json");
        Assert.False(Player.Play("SFX_Ping").IsPlaying);
        Assert.Contains(_host.Log.Errors, e => e.Contains("none.json"));

        // A cue without clips is invalid, and the error has to name both the file and the cue.
        _host.Engine.Assets.AddFile("Assets/Audio/bad.json", """{ "cues": { "X": { "clips": [] } } }""");
        Player.LoadCatalog("Assets/Audio/bad.json");
        Assert.Contains(_host.Log.Errors, e => e.Contains("bad.json") && e.Contains("cue 'X'"));
        Assert.True(Player.Mixer.HasParameter("Ambience")); // the default mixer stands in
        Assert.True(_host.Step());
    }

    [Fact]
    public void Quitting_stops_every_voice_and_later_cues_are_inert()
    {
        // A looping cue never ends by itself, so only quitting can explain its stop.
        var loop = Player.Play("SFX_Loop");
        _host.Engine.App.Quit();
        Assert.False(_host.Step());
        Assert.False(loop.IsPlaying);
        Assert.False(Player.Play("SFX_Ping").IsPlaying);
    }
}
