/*
 * Checks the audio data that is read before anything sounds: cue catalogs from JSON, mixer groups
 * and WAV headers. Catalog faults surface as ContentException beginning with the file name, wave
 * faults as InvalidDataException. Wave bytes come from the Wav helper in CuePlayerTests, and the
 * damaged ones are made by cutting or patching a good one. The last test passes such bytes to an
 * audio backend and follows its voices by the handles Play returns.
 */
using Platform;
using Platform.Audio;
using Platform.Raylib.Audio;

namespace Platform.Tests.Audio;

public sealed class AudioContentTests
{
    /// <summary>
    /// The name given here is what the error messages must start with.
    /// </summary>
    private static CueCatalog Parse(string json) => CueCatalog.Parse(ContentFile.Parse("cues.json", json));

    [Fact]
    public void A_catalog_reads_every_cue_field_and_fills_in_defaults()
    {
        var catalog = Parse("""
        { "cues": {
            "UI_A": { "clips": ["Assets/Sounds/a.wav", "Assets\\Sounds\\b.wav"], "group": "UI", "volume": 0.25, "pitch": [0.9, 1.1] },
            "SFX_B": { "clips": ["Assets/Sounds/b.wav"], "pitch": 1.5, "loop": true },
            "BGM_C": { "clips": ["Assets/Sounds/c.wav"], "group": "Music", "music": true },
            "BGM_D": { "clips": ["Assets/Sounds/d.wav"], "group": "Music", "music": true, "loop": false },
        } }
        """);
        var a = catalog.Find("UI_A")!;
        // The backslashes of the second path must come out as forward slashes.
        Assert.Equal(["Assets/Sounds/a.wav", "Assets/Sounds/b.wav"], a.Clips);
        Assert.Equal(("UI", 0.25f, 0.9f, 1.1f, false, false), (a.Group, a.Volume, a.PitchMin, a.PitchMax, a.Loop, a.IsMusic));
        var b = catalog.Find("SFX_B")!;
        // A single pitch number sets both ends of the range. An omitted group becomes "Master" and
        // an omitted volume 1.
        Assert.Equal(("Master", 1f, 1.5f, 1.5f, true), (b.Group, b.Volume, b.PitchMin, b.PitchMax, b.Loop));
        Assert.True(catalog.Find("BGM_C")!.Loop); // music loops unless told not to
        Assert.False(catalog.Find("BGM_D")!.Loop);
        // Cue names are case-sensitive.
        Assert.Null(catalog.Find("ui_a"));
        // The JSON has no "mixer" section, so this parameter comes from the default mixer.
        Assert.True(catalog.Mixer.HasParameter("Ambience"));
    }

    /// <summary>
    /// Rows without a "mixer" section are checked against the default mixer; the others define
    /// their own, where the first group is the root and so may have no parent.
    /// </summary>
    [Theory]
    [InlineData("""{ "cues": { "A": { "clips": ["x.wav"], "group": "Radio" } } }""", "cue 'A': no mixer group 'Radio'")]
    [InlineData("""{ "cues": { "A": { "clips": [] } } }""", "cue 'A': \"clips\" must be a list")]
    [InlineData("""{ "cues": { "A": { "clips": ["../../etc/passwd"] } } }""", "outside the content root")]
    [InlineData("""{ "cues": { "A": { "clips": ["x.wav"], "lop": true } } }""", "unknown field \"lop\"")]
    [InlineData("""{ "cues": { "A": { "clips": ["x.wav"], "pitch": [1.2, 0.8] } } }""", "min ≤ max")]
    [InlineData("""{ "cues": { "A": { "clips": ["x.wav"], "pitch": 0 } } }""", "pitch must lie in")]
    [InlineData("""{ "cues": { "A": { "clips": ["x.wav"], "volume": 2 } } }""", "volume 2 is outside 0..1")]
    [InlineData("""{ "cues": { "A": { "clips": ["x.wav"], "loop": "yes" } } }""", "\"loop\" must be true or false")]
    [InlineData("""{ "cues": { "A": { "clips": ["x.wav"] }, "A": { "clips": ["y.wav"] } } }""", "cue 'A' is defined twice")]
    [InlineData("""{ "mixer": { "groups": [ { "name": "M", "parent": "X" } ] } }""", "the first group is the root")]
    [InlineData("""{ "mixer": { "groups": [ { "name": "M" }, { "name": "A", "parent": "Z" } ] } }""", "mixer group 'A': No mixer group 'Z'")]
    [InlineData("""{ "mixer": { "groups": [ { "name": "M" }, { "name": "M" } ] } }""", "already exists")]
    [InlineData("""{ "mixer": { "groups": [ { "name": "M", "volume": -90 } ] } }""", "outside -80..20")]
    [InlineData("""{ "mixer": { "groups": [ { "name": "M" } ], "exposed": { "Ambience": "Music" } } }""", "exposed 'Ambience': No mixer group 'Music'")]
    [InlineData("""[ 1, 2 ]""", "expected an object")]
    public void A_bad_catalog_is_refused_with_the_file_and_the_fault(string json, string fragment)
    {
        var ex = Assert.Throws<ContentException>(() => Parse(json));
        Assert.StartsWith("cues.json: ", ex.Message);
        Assert.Contains(fragment, ex.Message);
    }

    [Fact]
    public void A_mixer_group_volume_is_kept_between_silence_and_the_top()
    {
        var mixer = new AudioMixer();
        var group = mixer.AddGroup("UI");
        mixer.Expose("UI", "UI");
        int version = mixer.Version;
        // Values beyond either end are clamped, not refused.
        mixer.TrySetVolume("UI", -200f);
        Assert.Equal(Decibels.Silence, group.VolumeDb);
        mixer.TrySetVolume("UI", 50f);
        Assert.Equal(Decibels.Max, group.VolumeDb);
        // Each of the two volume changes raises the version by exactly one.
        Assert.Equal(version + 2, mixer.Version);
        // A parameter name can be exposed only once, and a parent group must already exist.
        Assert.Throws<ArgumentException>(() => mixer.Expose("UI", "UI"));
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("SFX", parent: "Nope"));
    }

    [Fact]
    public void A_wave_header_gives_the_clip_length()
    {
        var info = WaveInfo.Read(CuePlayerTests.Wav(0.5, rate: 22050));
        Assert.Equal((1, 22050, 16), (info.Channels, info.SampleRate, info.BitsPerSample));
        Assert.Equal(0.5, info.DurationSeconds, 1e-4);

        // a writer that never filled in the data size: the samples present count
        var unsized = CuePlayerTests.Wav(0.25);
        // In a plain 44-byte WAV header the data size is the four bytes at offset 40. The largest
        // value stands for a size never filled in, so the length must come from the bytes actually
        // there.
        BitConverter.GetBytes(uint.MaxValue).CopyTo(unsized, 40);
        Assert.Equal(0.25, WaveInfo.Read(unsized).DurationSeconds, 1e-4);
    }

    public static TheoryData<string, byte[]> DamagedWaves()
    {
        var good = CuePlayerTests.Wav(0.1);
        // Patches a fresh copy each time, so one row's damage cannot leak into the next.
        byte[] With(int at, params byte[] patch)
        {
            var copy = good.ToArray();
            patch.CopyTo(copy, at);
            return copy;
        }
        // The offsets follow the plain header: the format block starts at 12, its tag is at 20,
        // the channel count at 22 and the bits per sample at 34, low byte first. Cutting at 12
        // leaves only the RIFF/WAVE start, at 30 ends inside the format block, and at 44 leaves a
        // whole header with no samples.
        return new()
        {
            { "no RIFF/WAVE header", "OggS and more bytes"u8.ToArray() },
            { "format block is too short", good[..30] },
            { "no format block", good[..12] },
            { "unsupported WAV sample format (tag 2", With(20, 2, 0) },
            { "unsupported WAV sample format (tag 1, 12 bits)", With(34, 12, 0) },
            { "channel count 0", With(22, 0, 0) },
            { "no samples", good[..44] },
            { "data comes before its format block", With(12, "data"u8.ToArray()) },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedWaves))]
    public void A_damaged_wave_is_refused_with_what_is_wrong(string fragment, byte[] bytes)
    {
        var ex = Assert.Throws<InvalidDataException>(() => WaveInfo.Read(bytes));
        Assert.Contains(fragment, ex.Message);
    }

    [Fact]
    public void The_raylib_backend_or_its_silent_stand_in_plays_stops_and_loops()
    {
        // Without a sound device this is the null backend; with one, it drives raylib's sounds and streams.
        using var backend = RaylibAudioBackend.CreateOrFallback(voicesPerClip: 2);
        var clip = backend.LoadClip("tone.wav", CuePlayerTests.Wav(2.0));
        Assert.Equal(2.0, clip.DurationSeconds, 1e-3);
        Assert.Throws<InvalidDataException>(() => backend.LoadClip("bad.wav", new byte[8]));

        // Three one-shots are one more than the two voices allowed per clip, and the third must
        // still get a valid handle, which is a number above 0.
        int[] shots = [backend.Play(clip, 0.5f, 1f, loop: false), backend.Play(clip, 0.5f, 1.2f, loop: false), backend.Play(clip, 0.5f, 1f, loop: false)];
        int music = backend.Play(clip, 0.3f, 1f, loop: true);
        Assert.All(shots, s => Assert.True(s > 0));
        // a looping voice plays until stopped (one-shots may already be done on a device that drains at once)
        Assert.True(backend.IsPlaying(music));
        backend.Update(1 / 60.0);
        backend.SetGain(music, 0.1f);

        backend.Stop(shots[2]);
        backend.Stop(music);
        backend.Update(1 / 60.0);
        Assert.False(backend.IsPlaying(shots[2]));
        Assert.False(backend.IsPlaying(music));
        // 0 is not a voice handle, and asking about it must simply answer false.
        Assert.False(backend.IsPlaying(0));
        backend.UnloadClip(clip);
        // Old handles may still be asked about once their clip is unloaded; they report not
        // playing.
        Assert.All(shots, s => Assert.False(backend.IsPlaying(s)));
    }
}
