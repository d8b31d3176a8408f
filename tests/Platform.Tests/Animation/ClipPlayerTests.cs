/*
 * Plays animation clips on a small object tree and checks the values they set, frame by frame.
 * Clips come from JSON text, from code or from asset files, and a ClipPlayer on the root finds
 * each track's target by its path below that root. The nested Stage fixes a frame at 0.1 seconds,
 * so a step count translates directly into play-head time. Other tests cover events, parameter
 * rules, cloning and the refusal of damaged clip files.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Tests.UI;
using Platform.UI;

namespace Platform.Tests.Animation;

public sealed class ClipPlayerTests
{
    /// <summary>
    /// Also exercises the parser: it holds a comment and trailing commas, and the angle keys are
    /// out of time order. It gives no name or length, so the name comes from the file path and the
    /// length, 1 second, from the content. An ease belongs to the key that a segment starts from:
    /// OutQuad at 0.5 shapes the way from 0.5 to 1, while the way from 0 to 0.5 stays linear.
    /// </summary>
    private const string Show = """
    {
      // a panel sliding in while its icon pops
      "tracks": [
        { "property": "position", "keys": [ { "t": 0, "v": [0, 0] }, { "t": 1, "v": [100, 50] } ] },
        { "path": "Icon", "property": "scale",
          "keys": [ { "t": 0, "v": [1, 1] }, { "t": 0.5, "v": [2, 2], "ease": "OutQuad" }, { "t": 1, "v": [1, 1] } ] },
        { "path": "Icon", "property": "angle", "keys": [ { "t": 1, "v": 90 }, { "t": 0, "v": 0 } ] },
        { "path": "Icon", "property": "alpha", "keys": [ { "t": 0, "v": 0 }, { "t": 0.5, "v": 1 } ] },
        { "path": "Tint", "property": "color", "keys": [ { "t": 0, "v": "#FF0000" }, { "t": 1, "v": [0, 0, 1, 0.5] } ] },
        { "path": "Panel", "property": "groupAlpha", "keys": [ { "t": 0, "v": 1 }, { "t": 1, "v": 0 } ] },
        { "path": "Panel", "property": "anchoredPosition", "keys": [ { "t": 0, "v": [0, -100] }, { "t": 1, "v": [0, 100] } ] },
        { "path": "Panel", "property": "size", "keys": [ { "t": 0, "v": [100, 100] }, { "t": 1, "v": [300, 200] } ] },
        { "path": "Panel/Glow", "property": "active", "keys": [ { "t": 0, "v": false }, { "t": 0.4, "v": true }, { "t": 0.8, "v": false } ] },
      ],
      "events": [ { "t": 0.5, "name": "half", "arg": "x" }, { "t": 1, "name": "end" } ],
    }
    """;

    /// <summary>An animated object "Stage" with children Icon (image), Tint (image) and Panel (alpha group, child Glow).</summary>
    private sealed class Stage : IDisposable
    {
        public readonly UiScene Ui = new();
        public readonly SceneObject Root;
        public readonly ClipPlayer Player;
        public readonly Image Icon;
        public readonly Image Tint;
        public readonly AlphaGroup Panel;
        public readonly SceneObject Glow;

        /// <summary>
        /// The root is inactive while the player is added and configured, so clips, rules and
        /// parameters are all in place when it becomes active. Otherwise a clip chosen by a rule
        /// could not be playing as soon as the constructor returns.
        /// </summary>
        public Stage(Action<ClipPlayer>? configure = null)
        {
            // Ten steps make one second, the length of the clips built from Show and Looping.
            Ui.Host.FrameSeconds = 0.1;
            var root = Ui.Node("Stage");
            Root = root.Object;
            Icon = UiScene.ImageOn(UiScene.Node("Icon", Root));
            Tint = UiScene.ImageOn(UiScene.Node("Tint", Root));
            var panel = UiScene.Node("Panel", Root);
            Panel = panel.Object.AddComponent<AlphaGroup>();
            Glow = UiScene.Node("Glow", panel.Object).Object;
            Root.SetActive(false);
            Player = Root.AddComponent<ClipPlayer>();
            configure?.Invoke(Player);
            Root.SetActive(true);
        }

        public void Dispose() => Ui.Dispose();
    }

    /// <summary>
    /// A clip without a "name" takes its file name, so the default path makes it "show".
    /// </summary>
    private static AnimationClip Clip(string json, string path = "Assets/Anim/show.clip") => ClipContent.Parse(path, json);

    /// <summary>
    /// The doubled dollar sign makes only doubled braces insert values, leaving the JSON's single
    /// braces as text. The angle runs from one value to the other in one second, so the angle alone
    /// tells which clip is playing.
    /// </summary>
    private static AnimationClip Looping(string name, float from, float to) => Clip($$"""
        { "name": "{{name}}", "loop": true, "length": 1,
          "tracks": [ { "property": "angle", "keys": [ { "t": 0, "v": {{from}} }, { "t": 1, "v": {{to}} } ] } ] }
        """);

    /// <summary>
    /// Scale at frame 3: 0.3 is 0.6 of the linear first half, giving 1.6. At frame 7, 0.7 is 0.4 of
    /// the second half; OutQuad turns that into 1 - 0.6² = 0.64, so the scale is 2 - 0.64 = 1.36.
    /// Glow does not blend: it takes the latest key passed, so it is on at 0.5 and 0.7 and off at
    /// 0.9.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1f, 0f, 0f, false)]
    [InlineData(3, 30f, 1.6f, 27f, 0.6f, false)]
    [InlineData(5, 50f, 2f, 45f, 1f, true)]
    [InlineData(7, 70f, 1.36f, 63f, 1f, true)]
    [InlineData(9, 90f, 1.04f, 81f, 1f, false)]
    [InlineData(12, 100f, 1f, 90f, 1f, false)]
    public void A_clip_sets_every_property_to_its_value_at_the_exact_frame(int frames, float x, float scale, float angle, float alpha, bool glow)
    {
        using var s = new Stage(p => p.AddClip(Clip(Show)));
        // A start position unlike any key shows at frame 0 that Play itself applies the first
        // values without a step. The 3 in z must survive, since the position keys hold two
        // numbers.
        s.Root.Placement.LocalPosition = new Vector3(7, 7, 3);
        Assert.True(s.Player.Play("show"));
        s.Ui.Step(frames);
        // The clip ends at 1 second, so frame 12 is expected to equal the end values.
        float t = MathF.Min(1, frames * 0.1f);

        Assert.Equal(new Vector3(x, x / 2, 3), s.Root.Placement.LocalPosition, new VectorNear());
        Assert.Equal(scale, s.Icon.Placement.LocalScale.X, 3);
        Assert.Equal(1f, s.Icon.Placement.LocalScale.Z);
        Assert.Equal(angle, s.Icon.Placement.LocalAngleZ, 2);
        Assert.Equal(alpha, s.Icon.Color.A, 3);
        Assert.Equal(1 - t, s.Tint.Color.R, 3);
        Assert.Equal(t, s.Tint.Color.B, 3);
        // "#FF0000" has full alpha and the last key has 0.5, so alpha falls by half of t.
        Assert.Equal(1 - t / 2, s.Tint.Color.A, 3);
        Assert.Equal(1 - t, s.Panel.Alpha, 3);
        var rect = s.Panel.Object.UsePlacement<RectPlacement>();
        Assert.Equal(-100 + 200 * t, rect.AnchoredPosition.Y, 2);
        Assert.Equal(new Vector2(100 + 200 * t, 100 + 100 * t), rect.SizeDelta, new VectorNear());
        Assert.Equal(glow, s.Glow.ActiveSelf);
        // A clip played once stops at its end and holds its last values.
        Assert.Equal(frames < 10, s.Player.IsPlaying);
        Assert.Equal(t, s.Player.Time, 3);
    }

    /// <summary>
    /// Compares by distance because float interpolation is rarely exact. The constant hash keeps
    /// the contract that values called equal share a hash.
    /// </summary>
    private sealed class VectorNear : IEqualityComparer<Vector3>, IEqualityComparer<Vector2>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector3 v) => 0;
        public int GetHashCode(Vector2 v) => 0;
    }

    /// <summary>
    /// The second way to hear events: a component on the player's own object, beside listeners
    /// added to EventReached.
    /// </summary>
    private sealed class EventLog : Component, IClipEventReceiver
    {
        public readonly List<string> Heard = [];

        public void OnClipEvent(ClipPlayer player, ClipEvent clipEvent) => Heard.Add(clipEvent.Name);
    }

    [Fact]
    public void Events_are_reported_each_time_the_play_head_passes_them_also_across_loops()
    {
        using var s = new Stage(p => p.AddClip(Clip("""
            { "name": "spin", "loop": true, "length": 1,
              "events": [ { "t": 0, "name": "a" }, { "t": 0.5, "name": "b", "arg": "half" } ] }
            """)));
        var receiver = s.Root.AddComponent<EventLog>();
        var heard = new List<(string, string?, long)>();
        s.Player.EventReached.Add(e => heard.Add((e.Name, e.Argument, s.Ui.Engine.Clock.FrameCount)));
        s.Player.Play("spin");
        // Taken after Play and before any step, so expected frames are offsets from it. The event
        // at time 0 comes with the first step, not within Play. "b" at 0.5 comes at frame 5, and
        // the wrap at frame 10 reports "a" again.
        long start = s.Ui.Engine.Clock.FrameCount;
        s.Ui.Step(21);
        Assert.Equal([("a", null, start + 1), ("b", "half", start + 5), ("a", null, start + 10), ("b", "half", start + 15), ("a", null, start + 20)], heard);
        Assert.Equal(["a", "b", "a", "b", "a"], receiver.Heard);
        // 21 frames are 2.1 seconds: two full loops and 0.1 of the third.
        Assert.Equal(0.1f, s.Player.Time, 3);
        Assert.True(s.Player.IsPlayingClip("spin"));
    }

    [Fact]
    public void A_listener_that_stops_the_clip_ends_the_step_and_a_once_clip_reports_its_last_events()
    {
        using var s = new Stage(p => p.AddClip(Clip(Show)));
        var heard = new List<string>();
        s.Player.EventReached.Add(e => heard.Add(e.Name));
        s.Player.Play("show");
        // 1.5 seconds overrun the 1-second clip, and the event lying exactly on its end must still
        // be reported.
        s.Ui.Step(15);
        Assert.Equal(["half", "end"], heard);

        heard.Clear();
        // The first listener stays attached and notes "half" before this one stops the clip. The
        // play head then stays at 0.5 with that moment's position, x = 50, and "end" is never
        // heard.
        s.Player.EventReached.Add(e => { if (e.Name == "half") s.Player.Stop(); });
        s.Player.Play("show");
        s.Ui.Step(15);
        Assert.Equal(["half"], heard);
        Assert.False(s.Player.IsPlaying);
        Assert.Equal(0.5f, s.Player.Time, 3);
        Assert.Equal(50f, s.Root.Placement.LocalPosition.X, 2);
    }

    [Fact]
    public void Bool_parameters_pick_the_clip_and_speed_scales_the_play_head()
    {
        using var s = new Stage(p =>
        {
            p.AddClip(Looping("idle", 0, 10));
            p.AddClip(Looping("work", 100, 200));
            p.Rules.Add(new ClipRule { Parameter = "IsIdle", Value = true, Clip = "idle" });
            p.Rules.Add(new ClipRule { Parameter = "IsIdle", Value = false, Clip = "work" });
            p.Parameters.Add(new ClipParameter("IsIdle", true));
        });
        var player = s.Player;
        // Nothing called Play: the parameter starts true, so the matching rule picked "idle" when
        // the root became active.
        Assert.True(player.IsPlayingClip("idle"));
        s.Ui.Step(3);
        Assert.Equal(3f, s.Root.Placement.LocalAngleZ, 2);

        player.SetBool("IsIdle", false);
        // The switch happens inside SetBool, and the new clip's first value, 100, is set before
        // any step.
        Assert.True(player.IsPlayingClip("work"));
        Assert.Equal(100f, s.Root.Placement.LocalAngleZ, 2);
        s.Ui.Step(2);
        player.SetBool("IsIdle", false); // already working: goes on, no restart
        Assert.Equal(0.2f, player.Time, 3);

        player.Speed = 2;
        // At speed 2 a 0.1-second frame moves the head by 0.2, from 0.2 to 0.4; at speed 0 below
        // it stays there while the clip remains current.
        s.Ui.Step();
        Assert.Equal(0.4f, player.Time, 3);
        player.Speed = 0;
        s.Ui.Step();
        Assert.Equal(0.4f, player.Time, 3);

        player.SetBool("IsIdle", true);
        Assert.True(player.IsPlayingClip("idle"));
        Assert.True(player.GetBool("IsIdle"));
        // A parameter that was never added reads as false instead of throwing.
        Assert.False(player.GetBool("Unknown"));

        // An unknown clip name returns false and logs a warning, and the clip already playing goes
        // on.
        Assert.False(player.Play("dance"));
        Assert.True(player.IsPlayingClip("idle"));
        Assert.Contains(s.Ui.Host.Log.Warnings, w => w.Contains("no clip 'dance'"));
    }

    [Fact]
    public void A_clip_built_in_code_moves_x_and_y_and_leaves_z()
    {
        using var s = new Stage();
        var clip = new AnimationClip("Moveto");
        // An empty path targets the player's own object. The keys are given latest first, yet the
        // clip must run from 0 to 0.5.
        clip.AddTrack("", ClipProperty.Position, [new ClipKey(0.5f, new Vector2(10, 20)), new ClipKey(0, Vector2.Zero)]);
        s.Player.AddClip(clip);
        s.Root.Placement.LocalPosition = new Vector3(0, 0, 5);
        s.Player.Play("Moveto");
        s.Ui.Step(2);
        // 0.2 of 0.5 seconds is 0.4 of the way, hence (4, 8); z keeps its 5 because the keys are
        // two-part vectors.
        Assert.Equal(new Vector3(4, 8, 5), s.Root.Placement.LocalPosition, new VectorNear());
        // Seven frames in total are 0.7 seconds, past the 0.5-second length, so the clip holds its
        // last values and stops.
        s.Ui.Step(5);
        Assert.Equal(new Vector3(10, 20, 5), s.Root.Placement.LocalPosition, new VectorNear());
        Assert.Equal(0.5f, clip.Length);
        Assert.False(s.Player.IsPlaying);
    }

    [Fact]
    public void Clips_load_from_asset_paths_in_a_template_and_the_default_clip_plays_when_shown()
    {
        using var ui = new UiScene();
        var assets = ui.Engine.Assets;
        // The second track names a child that does not exist; it must cost only a warning, and the
        // scale track must still play.
        assets.AddFile("Assets/Anim/pulse.clip", """
            { "loop": true, "tracks": [
                { "property": "scale", "keys": [ { "t": 0, "v": [1, 1] }, { "t": 1, "v": [2, 2] } ] },
                { "path": "Nope", "property": "alpha", "keys": [ { "t": 0, "v": 1 } ] } ] }
            """);
        assets.AddFile("Assets/UI/Pulse.prefab", """
            { "name": "Pulse", "placement": { "$type": "RectPlacement" },
              "components": [ { "$type": "Platform.Animation.ClipPlayer",
                                "Clips": [ "Assets/Anim/pulse.clip", "Assets/Anim/missing.clip" ], "DefaultClip": "pulse" } ] }
            """);
        var obj = assets.LoadTemplate("Assets/UI/Pulse.prefab").Instantiate(ui.Root);
        var player = obj.GetComponent<ClipPlayer>()!;
        Assert.True(player.IsPlayingClip("pulse"));
        // The player holds the same clip object that the asset store hands out.
        Assert.Same(assets.Load<AnimationClip>("Assets/Anim/pulse.clip"), player.GetClip("pulse"));
        ui.Host.Step(30);
        // After 30 frames the head is at half a second, halfway from 1 to 2.
        Assert.Equal(1.5f, obj.Placement.LocalScale.X, 2);
        Assert.Contains(ui.Host.Log.Warnings, w => w.Contains("'Nope'"));
        Assert.Contains(ui.Host.Log.Errors, e => e.Contains("missing.clip"));

        // A copy plays on its own.
        var copy = obj.Clone(ui.Root);
        Assert.True(copy.GetComponent<ClipPlayer>()!.IsPlayingClip("pulse"));
        // The source is at scale 1.5 by now; the copy shows 1 because its own play head starts at
        // the clip's beginning.
        Assert.Equal(1f, copy.Placement.LocalScale.X, 3);
    }

    /// <summary>
    /// Each row breaks one rule of the clip format and gives a piece of the message expected for
    /// it.
    /// </summary>
    [Theory]
    [InlineData("not a clip", "not valid data")]
    [InlineData("""{ "loop": "yes" }""", "\"loop\" must be true or false")]
    [InlineData("""{ "speed": 2 }""", "unknown clip key \"speed\"")]
    [InlineData("""{ "tracks": [ { "property": "wobble", "keys": [ { "t": 0, "v": 1 } ] } ] }""", "unknown property \"wobble\"")]
    [InlineData("""{ "tracks": [ { "property": "scale" } ] }""", "needs a list of \"keys\"")]
    [InlineData("""{ "tracks": [ { "property": "scale", "keys": [ { "t": -1, "v": [1, 1] } ] } ] }""", "must be a time of 0 or more seconds")]
    [InlineData("""{ "tracks": [ { "property": "position", "keys": [ { "t": 0, "v": [1] } ] } ] }""", "must be 2 or 3 numbers")]
    [InlineData("""{ "tracks": [ { "property": "position", "keys": [ { "t": 0, "v": [1, 2] }, { "t": 1, "v": [1, 2, 3] } ] } ] }""", "has 3 numbers where the track's first key has 2")]
    [InlineData("""{ "tracks": [ { "property": "alpha", "keys": [ { "t": 0, "v": 1, "ease": "Wobbly" } ] } ] }""", "unknown ease \"Wobbly\"")]
    [InlineData("""{ "tracks": [ { "property": "color", "keys": [ { "t": 0, "v": "red" } ] } ] }""", "is not a colour")]
    [InlineData("""{ "tracks": [ { "property": "active", "keys": [ { "t": 0, "v": 1 } ] } ] }""", "must be true or false")]
    [InlineData("""{ "events": [ { "t": 0.5 } ] }""", "needs \"t\" and a \"name\"")]
    public void A_damaged_clip_file_is_refused_naming_the_file_and_the_fault(string json, string fault)
    {
        var ex = Assert.Throws<ContentException>(() => Clip(json, "Assets/Anim/bad.clip"));
        Assert.StartsWith("Assets/Anim/bad.clip:", ex.Message);
        Assert.Contains(fault, ex.Message);

        // The same text goes in through the asset store, where the fault must not throw: Load
        // returns null and the log names both the file and the fault.
        using var ui = new UiScene();
        ui.Engine.Assets.AddFile("Assets/Anim/bad.clip", json);
        Assert.Null(ui.Engine.Assets.Load<AnimationClip>("Assets/Anim/bad.clip"));
        Assert.Contains(ui.Host.Log.Errors, e => e.Contains("Assets/Anim/bad.clip") && e.Contains(fault));
    }
}
