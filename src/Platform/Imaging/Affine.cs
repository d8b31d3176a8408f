using System.Numerics;

namespace Platform.Imaging;

/// <summary>A 2D affine map: x' = A·x + C·y + E, y' = B·x + D·y + F.</summary>
public readonly record struct Affine(float A, float B, float C, float D, float E, float F)
{
    public static readonly Affine Identity = new(1, 0, 0, 1, 0, 0);

    public static Affine Translation(float dx, float dy) => new(1, 0, 0, 1, dx, dy);
    public static Affine Scaling(float sx, float sy) => new(sx, 0, 0, sy, 0, 0);

    /// <summary>Rotation by <paramref name="degrees"/> (clockwise on screen, y down) around (cx, cy).</summary>
    public static Affine Rotation(float degrees, float cx = 0, float cy = 0)
    {
        float r = degrees * MathF.PI / 180f, cos = MathF.Cos(r), sin = MathF.Sin(r);
        return Translation(-cx, -cy).Then(new Affine(cos, sin, -sin, cos, 0, 0)).Then(Translation(cx, cy));
    }

    /// <summary>This map followed by <paramref name="next"/>.</summary>
    public Affine Then(Affine next) => new(
        next.A * A + next.C * B, next.B * A + next.D * B,
        next.A * C + next.C * D, next.B * C + next.D * D,
        next.A * E + next.C * F + next.E, next.B * E + next.D * F + next.F);

    public Vector2 Apply(Vector2 p) => new(A * p.X + C * p.Y + E, B * p.X + D * p.Y + F);

    public Affine Inverse()
    {
        float det = A * D - B * C;
        if (MathF.Abs(det) < 1e-12f) throw new InvalidOperationException("The transform cannot be inverted (zero scale).");
        float ia = D / det, ib = -B / det, ic = -C / det, id = A / det;
        return new Affine(ia, ib, ic, id, -(ia * E + ic * F), -(ib * E + id * F));
    }

    /// <summary>The average length scale, used for stroke widths and blur radii.</summary>
    public float MeanScale => MathF.Sqrt(MathF.Abs(A * D - B * C));
}
