namespace Platform.Imaging;

/// <summary>
/// Draws anti-aliased shapes onto an <see cref="RgbaImage"/> with source-over blending.
/// Shape coordinates pass through <see cref="Transform"/> (shape units to pixels); so do gradients,
/// widths, offsets and blur radii.
/// </summary>
public sealed class Painter(RgbaImage target)
{
    public RgbaImage Target { get; } = target;
    public Affine Transform { get; set; } = Affine.Identity;

    private PixelRect Canvas => new(0, 0, Target.Width, Target.Height);

    /// <summary>The coverage of a filled path, for clipping or masking.</summary>
    public CoverageMask MaskOf(VectorPath path, FillRule rule = FillRule.NonZero) => CoverageMask.Fill(path, Transform, Canvas, rule);

    public void Fill(VectorPath path, Paint paint, FillRule rule = FillRule.NonZero, float opacity = 1, CoverageMask? clip = null) =>
        FillMask(Clip(MaskOf(path, rule), clip), paint, opacity);

    public void Stroke(VectorPath path, float width, Paint paint, float opacity = 1, CoverageMask? clip = null) =>
        FillMask(Clip(CoverageMask.Stroke(path, Transform, width * Transform.MeanScale, Canvas), clip), paint, opacity);

    /// <summary>A soft copy of the shape, moved by (dx, dy) and blurred, painted in one colour: a drop shadow or glow.
    /// <paramref name="spread"/> grows the shape by that width before blurring.</summary>
    public void Shadow(VectorPath path, float dx, float dy, float blur, Rgba color, float spread = 0, FillRule rule = FillRule.NonZero, CoverageMask? clip = null)
    {
        var shifted = Affine.Translation(dx, dy).Then(Transform);
        var region = Canvas.Inflate((int)MathF.Ceiling(blur * Transform.MeanScale * 3 + 2));
        var mask = CoverageMask.Fill(path, shifted, region, rule);
        if (spread > 0)
            mask = mask.Union(CoverageMask.Stroke(path, shifted, spread * 2 * Transform.MeanScale, region));
        FillMask(Clip(mask.Blurred(blur * Transform.MeanScale / 2, Canvas), clip), Paint.Solid(color), 1);
    }

    /// <summary>
    /// Colour along the inside edge that faces away from (dx, dy): the shape minus a blurred copy moved by (dx, dy).
    /// A light colour with dy > 0 gives a top highlight; a dark one with dy &lt; 0 a bottom shade.
    /// </summary>
    public void InnerShadow(VectorPath path, float dx, float dy, float blur, Rgba color, FillRule rule = FillRule.NonZero, CoverageMask? clip = null)
    {
        var shape = MaskOf(path, rule);
        var region = Canvas.Inflate((int)MathF.Ceiling(blur * Transform.MeanScale * 3 + 2 + MathF.Abs(dx) + MathF.Abs(dy)));
        var moved = CoverageMask.Fill(path, Affine.Translation(dx, dy).Then(Transform), region, rule).Blurred(blur * Transform.MeanScale / 2, region);
        FillMask(Clip(shape.Subtract(moved), clip), Paint.Solid(color), 1);
    }

    /// <summary>Paints through a coverage mask.</summary>
    public void FillMask(CoverageMask mask, Paint paint, float opacity = 1)
    {
        var area = mask.Bounds.Intersect(Canvas);
        if (area.IsEmpty || opacity <= 0) return;
        var sampler = paint.Prepare(Transform);
        var px = Target.Pixels;
        for (int y = area.Y; y < area.Bottom; y++)
        {
            for (int x = area.X; x < area.Right; x++)
            {
                float cov = mask[x, y] * opacity;
                if (cov <= 0) continue;
                Blend(px, (y * Target.Width + x) * 4, sampler.At(x, y), cov);
            }
        }
    }

    /// <summary>Draws another image with its top-left corner at pixel (x, y), blended over what is there.</summary>
    public void DrawImage(RgbaImage image, int x, int y, float opacity = 1)
    {
        var area = new PixelRect(x, y, image.Width, image.Height).Intersect(Canvas);
        var src = image.Pixels;
        for (int ty = area.Y; ty < area.Bottom; ty++)
        {
            for (int tx = area.X; tx < area.Right; tx++)
            {
                int si = ((ty - y) * image.Width + (tx - x)) * 4;
                if (src[si + 3] == 0) continue;
                var c = PremultipliedColor.From(new Rgba(src[si], src[si + 1], src[si + 2], src[si + 3]));
                Blend(Target.Pixels, (ty * Target.Width + tx) * 4, c, opacity);
            }
        }
    }

    /// <summary>Source-over: the source, scaled by coverage, on top of the pixel.</summary>
    internal static void Blend(byte[] px, int i, PremultipliedColor src, float cov)
    {
        float sa = src.A * cov;
        if (sa <= 0) return;
        float da = px[i + 3] / 255f, keep = da * (1 - sa);
        float outA = sa + keep;
        if (outA <= 0) return;
        float inv = 1f / outA;
        px[i] = Rgba.ToByte((src.R * cov + px[i] / 255f * keep) * inv);
        px[i + 1] = Rgba.ToByte((src.G * cov + px[i + 1] / 255f * keep) * inv);
        px[i + 2] = Rgba.ToByte((src.B * cov + px[i + 2] / 255f * keep) * inv);
        px[i + 3] = Rgba.ToByte(outA);
    }

    private static CoverageMask Clip(CoverageMask mask, CoverageMask? clip) => clip is null ? mask : mask.Intersect(clip);
}
