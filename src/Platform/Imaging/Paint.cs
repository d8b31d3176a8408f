using System.Numerics;

namespace Platform.Imaging;

/// <summary>What a filled area is coloured with: one colour or a gradient. Gradient geometry is in shape units.</summary>
public abstract class Paint
{
    public static Paint Solid(Rgba color) => new SolidPaint(color);

    /// <summary>Fixes the paint in device pixels: <paramref name="toDevice"/> maps shape units to pixels.</summary>
    internal abstract IPaintSampler Prepare(Affine toDevice);
}

internal interface IPaintSampler
{
    /// <summary>The premultiplied colour at the centre of pixel (x, y).</summary>
    PremultipliedColor At(int x, int y);
}

public sealed class SolidPaint(Rgba color) : Paint, IPaintSampler
{
    public Rgba Color { get; } = color;
    private readonly PremultipliedColor _color = PremultipliedColor.From(color);

    internal override IPaintSampler Prepare(Affine toDevice) => this;
    PremultipliedColor IPaintSampler.At(int x, int y) => _color;
}

/// <summary>A colour at a place along a gradient, 0 at its start and 1 at its end.</summary>
public readonly record struct GradientStop(float Offset, Rgba Color);

/// <summary>A gradient's colours; before the first stop and after the last the end colours hold.</summary>
public abstract class Gradient : Paint
{
    private const int TableSize = 1024;
    private readonly PremultipliedColor[] _table = new PremultipliedColor[TableSize];

    public IReadOnlyList<GradientStop> Stops { get; }

    protected Gradient(IReadOnlyList<GradientStop> stops)
    {
        if (stops.Count == 0) throw new ArgumentException("A gradient needs at least one colour stop.", nameof(stops));
        var sorted = stops.OrderBy(s => s.Offset).ToArray();
        Stops = sorted;
        for (int i = 0; i < TableSize; i++)
        {
            float t = i / (float)(TableSize - 1);
            int k = 0;
            while (k < sorted.Length - 1 && sorted[k + 1].Offset < t) k++;
            var a = sorted[k];
            var b = sorted[Math.Min(k + 1, sorted.Length - 1)];
            float span = b.Offset - a.Offset;
            float local = span <= 1e-6f ? (t < a.Offset ? 0 : 1) : Math.Clamp((t - a.Offset) / span, 0, 1);
            if (t <= sorted[0].Offset) { a = b = sorted[0]; local = 0; }
            _table[i] = PremultipliedColor.Lerp(PremultipliedColor.From(a.Color), PremultipliedColor.From(b.Color), local);
        }
    }

    protected static GradientStop[] Even(Rgba[] colors) =>
        colors.Select((c, i) => new GradientStop(colors.Length == 1 ? 0 : i / (float)(colors.Length - 1), c)).ToArray();

    private protected PremultipliedColor ColorAt(float t)
    {
        if (!(t > 0)) return _table[0];
        if (t >= 1) return _table[TableSize - 1];
        return _table[(int)(t * (TableSize - 1) + 0.5f)];
    }
}

/// <summary>Colours change along the line from <see cref="From"/> to <see cref="To"/>.</summary>
public sealed class LinearGradient : Gradient
{
    public Vector2 From { get; }
    public Vector2 To { get; }

    public LinearGradient(Vector2 from, Vector2 to, IReadOnlyList<GradientStop> stops) : base(stops) { From = from; To = to; }
    public LinearGradient(Vector2 from, Vector2 to, params Rgba[] colors) : this(from, to, Even(colors)) { }

    internal override IPaintSampler Prepare(Affine toDevice) => new Sampler(this, toDevice.Inverse());

    private sealed class Sampler(LinearGradient g, Affine fromDevice) : IPaintSampler
    {
        private readonly Vector2 _axis = (g.To - g.From) / MathF.Max(1e-12f, Vector2.DistanceSquared(g.From, g.To));

        public PremultipliedColor At(int x, int y)
        {
            var p = fromDevice.Apply(new Vector2(x + 0.5f, y + 0.5f));
            return g.ColorAt(Vector2.Dot(p - g.From, _axis));
        }
    }
}

/// <summary>Colours change outwards from <see cref="Center"/> to the ellipse of radii <see cref="RadiusX"/>, <see cref="RadiusY"/>.</summary>
public sealed class RadialGradient : Gradient
{
    public Vector2 Center { get; }
    public float RadiusX { get; }
    public float RadiusY { get; }

    public RadialGradient(Vector2 center, float radiusX, float radiusY, IReadOnlyList<GradientStop> stops) : base(stops)
    {
        if (radiusX <= 0 || radiusY <= 0) throw new ArgumentOutOfRangeException(nameof(radiusX), "Gradient radii must be positive.");
        Center = center; RadiusX = radiusX; RadiusY = radiusY;
    }

    public RadialGradient(Vector2 center, float radius, params Rgba[] colors) : this(center, radius, radius, Even(colors)) { }

    internal override IPaintSampler Prepare(Affine toDevice) => new Sampler(this, toDevice.Inverse());

    private sealed class Sampler(RadialGradient g, Affine fromDevice) : IPaintSampler
    {
        public PremultipliedColor At(int x, int y)
        {
            var p = fromDevice.Apply(new Vector2(x + 0.5f, y + 0.5f)) - g.Center;
            float dx = p.X / g.RadiusX, dy = p.Y / g.RadiusY;
            return g.ColorAt(MathF.Sqrt(dx * dx + dy * dy));
        }
    }
}
