/*
 * Runs particle emitters in a UI scene with a fixed frame of 0.0625 s, so the number of live
 * particles after a given count of frames can be worked out by hand. The Emitter helper configures
 * an emitter on an inactive node and then shows it, which starts it. Most tests step the host and
 * read ParticleCount, IsEmitting, IsAlive or the quads in Mesh. The allocation test calls OnFrame
 * itself after its warm-up, to leave the host out of the measurement.
 */
using System.Numerics;
using Platform.Particles;
using Platform.Tests.UI;
using Platform.UI;

namespace Platform.Tests.Particles;

public sealed class ParticleEmitterTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the scene, its clock and the frame
    /// length are not shared between tests.
    /// </summary>
    private readonly UiScene _ui = new();

    // A frame length that binary fractions hold exactly, so cycle ends and lifetimes fall on known frames.
    public ParticleEmitterTests() => _ui.Host.FrameSeconds = 0.0625;

    public void Dispose() => _ui.Dispose();

    /// <summary>An emitter made inactive, configured, then shown (so it starts with its settings).</summary>
    private ParticleEmitter Emitter(Action<ParticleEmitter> configure, SceneObject? parent = null, string name = "Fx")
    {
        var node = UiScene.Node(name, parent ?? _ui.Root);
        node.Object.SetActive(false);
        var e = node.Object.AddComponent<ParticleEmitter>();
        // With no rate and no loop as the base, a test gets just the particles that its own
        // settings ask for.
        e.Rate = 0;
        e.Looping = false;
        configure(e);
        node.Object.SetActive(true);
        return e;
    }

    [Fact]
    public void A_burst_makes_its_count_at_once_and_the_particles_die_after_their_lifetime()
    {
        var fx = Emitter(e =>
        {
            e.Duration = 1;
            e.Bursts.Add(new ParticleBurst(0, 30));
            // Due at 0.3 s, between frame 4 (0.25 s) and frame 5 (0.3125 s), so it fires in frame
            // 5.
            e.Bursts.Add(new ParticleBurst(0.3f, 5));
            e.Lifetime = new(0.5f, 0.5f);
        });
        _ui.Step();
        Assert.Equal(30, fx.ParticleCount);
        _ui.Step(3);
        Assert.Equal(30, fx.ParticleCount);
        _ui.Step();
        Assert.Equal(35, fx.ParticleCount);

        // Born in frames 1 and 5, living 0.5 s (8 frames): the first 30 are gone by frame 9, the other five by frame 13.
        _ui.Step(6);
        Assert.Equal(5, fx.ParticleCount);
        _ui.Step(2);
        Assert.Equal(0, fx.ParticleCount);
        // Without particles the emitter still counts as emitting until its duration is over: frame
        // 13 is at 0.8125 s of 1 s, frame 17 is past the end.
        Assert.True(fx.IsEmitting);
        _ui.Step(4);
        Assert.False(fx.IsEmitting);
        Assert.False(fx.IsAlive);
    }

    [Fact]
    public void A_rate_emits_its_share_of_each_frame_and_a_looping_cycle_repeats_its_bursts()
    {
        var fx = Emitter(e =>
        {
            // At 16 per second, a frame of 1/16 s brings one particle, and a cycle of 0.5 s lasts
            // 8 frames.
            e.Rate = 16;
            e.Duration = 0.5f;
            e.Looping = true;
            e.Bursts.Add(new ParticleBurst(0, 3));
            e.Lifetime = new(10, 10);
        });
        _ui.Step();
        Assert.Equal(3 + 1, fx.ParticleCount);
        _ui.Step(15);
        // 16 per second for a second, and the burst of each of the two cycles.
        Assert.Equal(16 + 6, fx.ParticleCount);
        Assert.True(fx.IsEmitting);
        // The second cycle ends exactly on frame 16 and the time wraps to 0, but the third burst
        // waits for the next frame, which brings the total to 17 + 9.
        Assert.Equal(0, fx.CycleTime);
        _ui.Step();
        Assert.Equal(16 + 1 + 9, fx.ParticleCount);

        fx.MaxParticles = 30;
        fx.Play();
        // The 10 s lifetime outlasts this run, so no particle dies and the cap alone holds the
        // count at 30.
        _ui.Host.StepSeconds(2);
        Assert.Equal(30, fx.ParticleCount);
    }

    [Fact]
    public void Stop_with_children_stops_the_whole_effect_and_particles_live_out_unless_cleared()
    {
        var parent = Emitter(e => { e.Rate = 16; e.Looping = true; e.Lifetime = new(0.2f, 0.2f); });
        var child = Emitter(e => { e.Rate = 16; e.Looping = true; e.Lifetime = new(0.2f, 0.2f); }, parent.Object, "Sparks");
        _ui.Step(4);
        Assert.True(child.ParticleCount > 0);

        parent.Stop(withChildren: false);
        Assert.False(parent.IsEmitting);
        Assert.True(child.IsEmitting);

        parent.Play();
        parent.Stop();
        Assert.False(parent.IsEmitting);
        Assert.False(child.IsEmitting);
        // Counted after the stop: from here the number may fall but not rise, since stopping
        // without clear lets live particles finish.
        int left = child.ParticleCount;
        Assert.True(left > 0);
        _ui.Step();
        Assert.InRange(child.ParticleCount, 1, left);
        _ui.Host.StepSeconds(0.25);
        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);

        parent.Play();
        _ui.Step(4);
        parent.Stop(clear: true);
        Assert.Equal(0, parent.ParticleCount);
        Assert.Equal(0, child.ParticleCount);
    }

    [Fact]
    public void Scaled_emitters_freeze_with_game_time_and_real_time_ones_go_on()
    {
        var scaled = Emitter(e => { e.Rate = 16; e.Looping = true; e.Lifetime = new(5, 5); });
        var real = Emitter(e => { e.Rate = 16; e.Looping = true; e.Lifetime = new(5, 5); e.UseRealTime = true; }, name: "Real");
        // Scale 0 stops game time while the host keeps stepping, so the real-time emitter still
        // makes one particle in each of the 10 frames.
        _ui.Engine.Clock.Scale = 0;
        _ui.Step(10);
        Assert.Equal(0, scaled.ParticleCount);
        Assert.Equal(10, real.ParticleCount);
    }

    [Fact]
    public void Particles_are_drawn_as_quads_in_the_canvas_order_fly_by_their_shape_and_fall_with_gravity()
    {
        var back = UiScene.ImageOn(_ui.Node("Back", size: new(400, 400)));
        var fx = Emitter(e =>
        {
            e.Bursts.Add(new ParticleBurst(0, 8));
            e.Shape = EmitShape.Cone;
            // Direction 90 with a cone angle of 0 sends the eight particles straight up on one
            // path, so the bounds of the whole mesh are those of a single quad.
            e.Direction = 90;
            e.ConeAngle = 0;
            e.StartSpeed = new(100, 100);
            e.StartSize = new(10, 10);
            e.Gravity = new(0, -100);
            e.Lifetime = new(2, 2);
            e.SizeOverLife = [new LifeSize(0, 1), new LifeSize(1, 0)];
            e.StartColorA = Color.Red;
            e.StartColorB = Color.Red;
        });
        var front = UiScene.ImageOn(_ui.Node("Front", size: new(10, 10), position: new(300, 0)));
        _ui.Host.StepSeconds(0.5);
        Assert.Equal(8, fx.ParticleCount);
        Assert.Equal(32, fx.Mesh.VertexCount);
        Assert.False(fx.RaycastTarget);

        // Born in frame 1, then 7 steps straight up at 100 per second less gravity's pull, shrinking over a 2 s life.
        const float dt = 0.0625f;
        // Gravity changes the speed before the move, so step k covers dt * (100 - 100 * dt * k).
        // The k from 1 to 7 add up to 28, giving 0.0625 * (700 - 175) = 32.8125.
        float height = dt * (100 * 7 - 100 * dt * (7 * 8 / 2));
        // After 7 steps the age is 0.4375 s of 2 s, so the size is 10 * (1 - 0.21875) = 7.8125.
        float size = 10 * (1 - 7 * dt / 2);
        var vertices = fx.Mesh.Vertices.ToArray();
        float top = vertices.Max(v => v.Position.Y), bottom = vertices.Min(v => v.Position.Y);
        Assert.Equal(height, (top + bottom) / 2, 3);
        Assert.Equal(size, top - bottom, 3);
        Assert.All(vertices, v => Assert.InRange(MathF.Abs(v.Position.X), 0, size / 2 + 1e-3f));
        Assert.All(vertices, v => Assert.Equal(new Color32(255, 0, 0), v.Color));

        // Drawn between the image before it and the one after it.
        var order = _ui.Driver.Notes.Select(n => n.Source).ToList();
        Assert.True(order.IndexOf(back.Object) < order.IndexOf(fx.Object));
        Assert.True(order.IndexOf(fx.Object) < order.IndexOf(front.Object));

        var ring = Emitter(e => { e.Bursts.Add(new ParticleBurst(0, 50)); e.Shape = EmitShape.Circle; e.Radius = 40; e.StartSpeed = Vector2.Zero; }, name: "Ring");
        _ui.Step();
        // With zero speed the particles stay where they were born. Each run of four vertices is
        // one quad, and the middle of two opposite corners is its centre.
        var centres = ring.Mesh.Vertices.ToArray().Chunk(4).Select(q => (q[0].Position + q[2].Position) / 2).ToList();
        Assert.All(centres, c => Assert.True(c.Length() <= 40.001f, $"{c} lies outside the circle"));
        // Particles all born in the middle would pass the check above, so at least one has to lie
        // well out.
        Assert.Contains(centres, c => c.Length() > 25);
    }

    [Fact]
    public void An_effect_template_sets_its_emitters_from_data_and_plays_when_shown()
    {
        // The two $type values name the same component, once with its namespace and once without,
        // and the Lifetime range is written as a pair of numbers.
        _ui.Engine.Assets.AddFile("Assets/Fx/Pop.prefab", """
            { "name": "Pop", "placement": { "$type": "RectPlacement" }, "active": false,
              "components": [ { "$type": "Platform.Particles.ParticleEmitter", "Looping": false, "Duration": 0.5, "Rate": 0,
                                "Bursts": [ { "Time": 0, "Count": 12 } ], "Lifetime": [0.25, 0.25], "Shape": "Point",
                                "StartColorA": "#FFCC00", "SizeOverLife": [ { "T": 0, "Scale": 1 }, { "T": 1, "Scale": 0 } ] } ],
              "children": [ { "name": "Ring", "placement": { "$type": "RectPlacement" },
                              "components": [ { "$type": "ParticleEmitter", "Rate": 0, "Bursts": [ { "Time": 0.125, "Count": 4 } ] } ] } ] }
            """);
        var pop = _ui.Engine.Assets.LoadTemplate("Assets/Fx/Pop.prefab").Instantiate(_ui.Root);
        var main = pop.GetComponent<ParticleEmitter>()!;
        var ring = pop.FindChild("Ring")!.GetComponent<ParticleEmitter>()!;
        Assert.Equal(new ParticleBurst(0, 12), main.Bursts.Single());
        Assert.Equal(new LifeSize(1, 0), main.SizeOverLife[1]);
        _ui.Step();
        Assert.False(main.IsAlive);

        pop.SetActive(true);
        // Three frames reach 0.1875 s, past the ring's burst at 0.125 s. The main burst of frame 1
        // lives 0.25 s, or 4 frames, and is gone by frame 5.
        _ui.Step(3);
        Assert.Equal(12, main.ParticleCount);
        Assert.Equal(4, ring.ParticleCount);
        _ui.Step(2);
        Assert.Equal(0, main.ParticleCount);
    }

    [Fact]
    public void A_running_effect_allocates_nothing_per_frame()
    {
        var fx = Emitter(e =>
        {
            e.Rate = 200;
            e.Looping = true;
            e.Lifetime = new(0.3f, 0.6f);
            e.MaxParticles = 200;
            e.ColorOverLife = [new LifeColor(0, Color.White), new LifeColor(1, Color.Clear)];
            e.Bursts.Add(new ParticleBurst(0.1f, 200));
        });
        // Warm up to the most particles, so the mesh has grown to its largest.
        _ui.Step(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // Called directly so that the counter sees the emitter's work and not the host's; Mesh
            // is read so that its getter is measured too.
            fx.OnFrame();
            _ = fx.Mesh;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // An emitter that had run dry would also allocate nothing, so particles must still be
        // alive here.
        Assert.True(fx.ParticleCount > 20);
    }
}
