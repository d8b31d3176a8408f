using System.Numerics;
using Platform.UI;

namespace Platform.Particles;

/// <summary>Where new particles start and which way they fly.</summary>
public enum EmitShape
{
    /// <summary>From the emitter's pivot, in any direction.</summary>
    Point,
    /// <summary>From anywhere inside a circle of <see cref="ParticleEmitter.Radius"/>, away from its centre.</summary>
    Circle,
    /// <summary>From the pivot, within <see cref="ParticleEmitter.ConeAngle"/> around <see cref="ParticleEmitter.Direction"/>.</summary>
    Cone,
}

/// <summary>A number of particles all at once, at a time of each emission cycle.</summary>
public record struct ParticleBurst(float Time, int Count);

/// <summary>A colour over a particle's life: at <see cref="T"/> (0 at birth, 1 at death) the particle's colour is multiplied by it.</summary>
public record struct LifeColor(float T, Color Color);

/// <summary>A size over a particle's life: at <see cref="T"/> (0 at birth, 1 at death) the particle's size is multiplied by it.</summary>
public record struct LifeSize(float T, float Scale);

/// <summary>
/// A simple particle effect drawn into the UI as textured squares, in the canvas's order like any graphic (it takes no
/// pointer hits). Particles live in the emitter's local space around its pivot, with y up. An emission cycle lasts
/// <see cref="Duration"/>: particles come at <see cref="Rate"/> per second and in <see cref="Bursts"/>; a looping emitter
/// starts the next cycle at once, another stops emitting and goes quiet once its last particle has died. Particles are kept
/// in a fixed pool of <see cref="MaxParticles"/>, so a running effect allocates nothing.
/// </summary>
/// <remarks>Ranges are pairs: x the least, y the most; each particle draws its own value between them.
/// Under a clipping mask the effect is drawn only while the emitter's rectangle is in view.</remarks>
public sealed class ParticleEmitter : Graphic
{
    public float Duration = 5f;
    public bool Looping = true;
    /// <summary>Starts afresh (old particles cleared) whenever the object is shown.</summary>
    public bool PlayOnEnable = true;
    /// <summary>Simulate on real time, ignoring the time scale, instead of game time.</summary>
    public bool UseRealTime;
    /// <summary>The most particles alive at once; further ones are not made.</summary>
    public int MaxParticles = 100;
    /// <summary>Particles per second during a cycle.</summary>
    public float Rate = 10f;
    public List<ParticleBurst> Bursts = [];
    /// <summary>Seconds a particle lives.</summary>
    public Vector2 Lifetime = new(1, 1);
    /// <summary>Canvas units per second at birth.</summary>
    public Vector2 StartSpeed = new(100, 100);
    /// <summary>Width and height at birth, in canvas units.</summary>
    public Vector2 StartSize = new(20, 20);
    /// <summary>Each particle starts with a random mix of these two colours.</summary>
    public Color StartColorA = Color.White;
    public Color StartColorB = Color.White;
    /// <summary>Canvas units per second squared (y up; (0, -500) pulls down).</summary>
    public Vector2 Gravity;
    public EmitShape Shape = EmitShape.Cone;
    public float Radius = 10f;
    /// <summary>The cone's middle direction in degrees: 0 to the right, 90 up.</summary>
    public float Direction = 90f;
    /// <summary>The cone's full opening in degrees.</summary>
    public float ConeAngle = 30f;
    public LifeColor[] ColorOverLife = [];
    public LifeSize[] SizeOverLife = [];
    /// <summary>The picture of a particle; without one a plain square.</summary>
    public Sprite? Sprite;

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
    }

    [NotCopied] private Particle[] _particles = [];
    [NotCopied] private int _count;
    [NotCopied] private bool _emitting;
    [NotCopied] private float _time;
    [NotCopied] private double _owed;
    [NotCopied] private Random? _random;

    public ParticleEmitter() => RaycastTarget = false;

    public int ParticleCount => _count;

    /// <summary>A cycle is running: particles are being made.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsAlive => _emitting || _count > 0;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float CycleTime => _time;

    /// <summary>Starts an emission cycle from its beginning (particles already alive go on), here and on the emitters below.</summary>
    public void Play(bool withChildren = true) => ForEach(withChildren, static e => e.PlaySelf());

    /// <summary>Stops emitting, here and below; the particles alive live out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false) =>
        ForEach(withChildren, clear ? static e => { e._emitting = false; e.ClearSelf(); } : static e => e._emitting = false);

    /// <summary>Removes every particle at once, here and below (emission goes on).</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static e => e.ClearSelf());

    private void ForEach(bool withChildren, Action<ParticleEmitter> act)
    {
        if (!withChildren || Object is null) { act(this); return; }
        Walk(Object, act);

        static void Walk(SceneObject o, Action<ParticleEmitter> act)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is ParticleEmitter e && !e.IsDestroyed) act(e);
            for (int i = 0; i < o.ChildCount; i++) Walk(o.GetChild(i), act);
        }
    }

    private void PlaySelf()
    {
        int capacity = Math.Clamp(MaxParticles, 0, 100_000);
        if (_particles.Length != capacity)
        {
            var next = new Particle[capacity];
            _count = Math.Min(_count, capacity);
            Array.Copy(_particles, next, _count);
            _particles = next;
        }
        _emitting = true;
        _time = 0;
        _owed = 0;
    }

    private void ClearSelf()
    {
        _count = 0;
        MarkDirty();
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        if (!PlayOnEnable) return;
        ClearSelf();
        PlaySelf();
    }

    protected internal override void OnFrame()
    {
        if (!_emitting && _count == 0) return;
        var clock = Engine.Clock;
        Simulate(UseRealTime ? clock.UnscaledDelta : clock.Delta);
        MarkDirty();
    }

    // ----- simulation -----

    private void Simulate(float dt)
    {
        if (dt <= 0) return;
        var gravity = Gravity * dt;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                p = _particles[--_count];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (_emitting) EmitOver(dt);
    }

    /// <summary>Makes the particles due in this step: bursts whose time falls in [start, end) of the cycle (the last window of a
    /// cycle that does not loop includes its end), and the rate's share of the time.</summary>
    private void EmitOver(float dt)
    {
        float duration = Looping ? MathF.Max(Duration, 0.01f) : MathF.Max(Duration, 0);
        float left = dt;
        for (int cycles = 0; cycles < 8; cycles++)
        {
            float from = _time, end = from + left;
            bool last = end >= duration;
            float to = last ? duration : end;
            foreach (var burst in Bursts)
                if (burst.Time >= from && (burst.Time < to || last && !Looping && burst.Time <= to)) Emit(burst.Count);
            _owed += Math.Max(0, Rate) * (double)(to - from);
            int due = (int)_owed;
            _owed -= due;
            Emit(due);
            if (!last)
            {
                _time = end;
                return;
            }
            if (!Looping)
            {
                _time = duration;
                _emitting = false;
                return;
            }
            left = end - duration;
            _time = 0;
        }
    }

    private void Emit(int count)
    {
        var random = _random ??= new Random(SharedRandom.Range(0, int.MaxValue));
        for (int k = 0; k < count && _count < _particles.Length; k++)
        {
            float angle;
            var position = Vector2.Zero;
            switch (Shape)
            {
                case EmitShape.Point:
                    angle = random.NextSingle() * MathF.Tau;
                    break;
                case EmitShape.Circle:
                    angle = random.NextSingle() * MathF.Tau;
                    position = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (Radius * MathF.Sqrt(random.NextSingle()));
                    break;
                default:
                    angle = (Direction + (random.NextSingle() - 0.5f) * ConeAngle) * (MathF.PI / 180f);
                    break;
            }
            _particles[_count++] = new Particle
            {
                Position = position,
                Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * Pick(random, StartSpeed),
                Lifetime = MathF.Max(Pick(random, Lifetime), 1e-4f),
                Size = Pick(random, StartSize),
                Color = Color.Lerp(StartColorA, StartColorB, random.NextSingle()),
            };
        }
    }

    private static float Pick(Random random, Vector2 range) => range.X + (range.Y - range.X) * random.NextSingle();

    // ----- drawing -----

    protected override void BuildMesh(MeshBuilder mesh)
    {
        var sprite = Sprite;
        mesh.SetTexture(sprite?.Texture);
        Vector2 uv0 = Vector2.Zero, uv1 = Vector2.One;
        if (sprite is not null)
        {
            var t = sprite.Texture;
            var r = sprite.Rect;
            uv0 = new Vector2(r.X / t.Width, 1f - r.Bottom / t.Height);
            uv1 = new Vector2(r.Right / t.Width, 1f - r.Y / t.Height);
        }
        var tint = Color;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            float life = p.Age / p.Lifetime;
            var half = new Vector2(p.Size * SizeAt(life) * 0.5f);
            var color = p.Color * ColorAt(life) * tint;
            mesh.AddRect(p.Position - half, p.Position + half, uv0, uv1, color.ToColor32());
        }
    }

    private Color ColorAt(float t)
    {
        var keys = ColorOverLife;
        if (keys is null || keys.Length == 0) return Color.White;
        if (t <= keys[0].T) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
            if (t < keys[i].T) return Color.Lerp(keys[i - 1].Color, keys[i].Color, (t - keys[i - 1].T) / (keys[i].T - keys[i - 1].T));
        return keys[^1].Color;
    }

    private float SizeAt(float t)
    {
        var keys = SizeOverLife;
        if (keys is null || keys.Length == 0) return 1f;
        if (t <= keys[0].T) return keys[0].Scale;
        for (int i = 1; i < keys.Length; i++)
            if (t < keys[i].T) return float.Lerp(keys[i - 1].Scale, keys[i].Scale, (t - keys[i - 1].T) / (keys[i].T - keys[i - 1].T));
        return keys[^1].Scale;
    }

    protected override string? NoteSprite => Sprite?.Name;
}
