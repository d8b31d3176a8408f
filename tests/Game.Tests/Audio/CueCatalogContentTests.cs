/*
 * Loads the cue catalog from the test's output directory and checks it in two passes: first each
 * expected cue's clip, group and flags, then that silencing a volume parameter brings its mixer
 * group's gain to zero.
 */
using Platform;
using Platform.Audio;

namespace Game.Tests.Audio;

public sealed class CueCatalogContentTests
{
    [Fact]
    public void The_game_cues_play_on_the_groups_the_audio_settings_switch()
    {
        var catalog = CueCatalog.Load(new AssetStore(AppContext.BaseDirectory));
        var expected = new (string Cue, string Group, bool Music)[]
        {
            ("UI_ClickButton", "UI", false), ("UI_CloseForm", "UI", false), ("UI_GainMoney", "UI", false), ("UI_LoseMoney", "UI", false),
            ("SFX_NewMessage", "SFX", false), ("BGM_Main", "Music", true), ("BGM_Home", "Music", true), ("BGM_Party", "Music", true),
        };
        foreach (var (name, group, music) in expected)
        {
            var cue = catalog.Find(name);
            Assert.NotNull(cue);
            // The cue's name is also its file name, and music is compared twice, with IsMusic and
            // Loop: BGM_Main must loop, UI_ClickButton must not. Single fails on no clip or
            // several.
            Assert.Equal(($"Assets/Sounds/{name}.wav", group, music, music), (Assert.Single(cue.Clips), cue.Group, cue.IsMusic, cue.Loop));
        }

        // music is switched through "Ambience", sound through "SFX" and "UI"; each must reach its cues' group
        var mixer = catalog.Mixer;
        foreach (var (parameter, group) in new[] { ("Ambience", "Music"), ("SFX", "SFX"), ("UI", "UI") })
        {
            Assert.True(mixer.TrySetVolume(parameter, Decibels.Silence));
            Assert.Equal(0f, mixer.FindGroup(group)!.EffectiveGain);
        }
    }
}
