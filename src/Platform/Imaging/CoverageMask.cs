/*
 * Turns vector paths into per-pixel coverage and combines or blurs the results. Fill and Stroke
 * both flatten the path through the map and size a mask to the lines, cropped to the region. Fill
 * then sends every edge through AccumulateClipped to Accumulate, which leaves signed changes in a
 * buffer that a running sum along each row turns into area; Stroke stamps each segment by
 * distance. Values are stored row by row from the corner of Bounds, while callers use canvas
 * coordinates. A mask is written only while it is being built, so a finished one can be shared.
 */
using System.Numerics;

namespace Platform.Imaging;

/// <summary>How overlapping contours combine: non-zero winding (holes need the opposite direction) or even-odd.</summary>
public enum FillRule { NonZero, EvenOdd }

/// <summary>An integer pixel rectangle.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    /// <summary>
    /// Right and Bottom are exclusive: X 2 with Width 3 covers pixels 2, 3 and 4, and Right is 5.
    /// </summary>
    public int Right => X + Width;
    public int Bottom => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public PixelRect Intersect(PixelRect o)
    {
        int x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y), x1 = Math.Min(Right, o.Right), y1 = Math.Min(Bottom, o.Bottom);
        // Rectangles that merely touch share no pixel and give the default rectangle at (0, 0), so
        // an empty result carries no position.
        return x1 <= x0 || y1 <= y0 ? default : new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    public PixelRect Inflate(int by) => new(X - by, Y - by, Width + 2 * by, Height + 2 * by);

    public bool Overlaps(PixelRect o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;
}

/// <summary>
/// Anti-aliased coverage (0..1 per pixel) over a rectangle of the canvas; outside it coverage is 0.
/// Made by filling or stroking a path; combined, blurred and then painted with a <see cref="Paint"/>.
/// </summary>
public sealed class CoverageMask
{
    public PixelRect Bounds { get; }
    private readonly float[] _values;

    private CoverageMask(PixelRect bounds)
    {
        Bounds = bounds;
        _values = new float[Math.Max(0, bounds.Width) * Math.Max(0, bounds.Height)];
    }

    /// <summary>Coverage at canvas pixel (x, y).</summary>
    public float this[int x, int y]
    {
        get
        {
            x -= Bounds.X; y -= Bounds.Y;
            // The cast to uint turns a negative offset into a huge number, so one comparison per
            // axis rejects both sides. Reading outside as 0 lets the combining methods mix masks
            // of different bounds.
            return (uint)x < (uint)Bounds.Width && (uint)y < (uint)Bounds.Height ? _values[y * Bounds.Width + x] : 0f;
        }
    }

    /// <summary>Sum of coverage: the covered area in pixels.</summary>
    public double Area()
    {
        double sum = 0;
        foreach (var v in _values) sum += v;
        return sum;
    }

    /// <summary>The exact area of the path inside each pixel of <paramref name="region"/>, by signed-area accumulation.</summary>
    public static CoverageMask Fill(VectorPath path, Affine map, PixelRect region, FillRule rule = FillRule.NonZero)
    {
        var lines = path.Flatten(map);
        var bounds = BoundsOf(lines, 0);
        var mask = new CoverageMask(bounds.Inflate(1).Intersect(region));
        if (mask.Bounds.IsEmpty) return mask;
        // An edge clamped to x = w writes to cells w and w + 1. The two spare cells per row take
        // those writes; without them they would spill into the next row, or past the array in the
        // last one.
        int w = mask.Bounds.Width, h = mask.Bounds.Height, stride = w + 2;
        var acc = new float[stride * h];
        var offset = new Vector2(mask.Bounds.X, mask.Bounds.Y);
        foreach (var line in lines)
        {
            var pts = line.Points;
            for (int i = 0; i < pts.Length; i++)
            {
                // Every contour is filled as closed.
                var a = pts[i] - offset;
                var b = pts[(i + 1) % pts.Length] - offset;
                AccumulateClipped(acc, stride, w, h, a, b);
            }
        }
        for (int y = 0; y < h; y++)
        {
            float sum = 0;
            int row = y * stride, outRow = y * w;
            for (int x = 0; x < w; x++)
            {
                // Each cell holds only the change in coverage from its left neighbour, so the sum
                // must run left to right and restart at 0 on each row. The sign shows the
                // contour's direction and is dropped afterwards.
                sum += acc[row + x];
                float s = MathF.Abs(sum);
                if (rule == FillRule.EvenOdd)
                {
                    // Folds the winding so that it rises and falls with period 2: 1.25 becomes
                    // 0.75, 2 becomes 0 (a hole) and 3 becomes 1.
                    s %= 2f;
                    if (s > 1f) s = 2f - s;
                }
                mask._values[outRow + x] = s > 1f ? 1f : s;
            }
        }
        return mask;
    }

    /// <summary>A stroke of the given width along the path, with round joins and caps.</summary>
    public static CoverageMask Stroke(VectorPath path, Affine map, float width, PixelRect region)
    {
        var lines = path.Flatten(map);
        // The width is not scaled by the map; it is measured in canvas pixels, like the flattened
        // points.
        float half = width / 2;
        var mask = new CoverageMask(BoundsOf(lines, half + 1).Intersect(region));
        if (mask.Bounds.IsEmpty) return mask;
        foreach (var line in lines)
        {
            var pts = line.Points;
            // A closed line gets one more segment, from its last point back to the first, which
            // the modulo below supplies.
            int segments = line.Closed ? pts.Length : pts.Length - 1;
            for (int i = 0; i < segments; i++)
                mask.StampSegment(pts[i], pts[(i + 1) % pts.Length], half);
        }
        return mask;
    }

    // Coverage of a capsule around segment a-b, from the distance of each pixel centre; the union keeps the maximum.
    private void StampSegment(Vector2 a, Vector2 b, float half)
    {
        var box = new PixelRect(
            (int)MathF.Floor(MathF.Min(a.X, b.X) - half - 1), (int)MathF.Floor(MathF.Min(a.Y, b.Y) - half - 1), 0, 0);
        int x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X) + half + 1), y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + half + 1);
        box = (box with { Width = x1 - box.X, Height = y1 - box.Y }).Intersect(Bounds);
        var ab = b - a;
        float len2 = Vector2.Dot(ab, ab);
        for (int y = box.Y; y < box.Bottom; y++)
        {
            int row = (y - Bounds.Y) * Bounds.Width - Bounds.X;
            for (int x = box.X; x < box.Right; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Clamping to the ends of the segment is what makes the caps and joins round. A
                // segment of zero length would divide by zero, so it is drawn as a dot around a.
                float t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
                float d = Vector2.Distance(p, a + ab * t);
                // Coverage falls from 1 to 0 across one pixel centred on the outline: with half =
                // 2 it is 1 at distance 1.5, 0.5 at 2 and 0 at 2.5.
                float c = half + 0.5f - d;
                if (c <= 0) continue;
                if (c > 1) c = 1;
                ref float v = ref _values[row + x];
                // Adding instead would make the overlap of neighbouring segments too dense at soft
                // edges.
                if (c > v) v = c;
            }
        }
    }

    /// <summary>A Gaussian-like blur (three box passes) with standard deviation <paramref name="sigma"/> pixels; the bounds grow to hold the spread.</summary>
    public CoverageMask Blurred(float sigma, PixelRect region)
    {
        // Returns this same mask, not cropped to the region, when there is nothing worth blurring.
        if (sigma < 0.25f || Bounds.IsEmpty) return this;
        Span<int> boxes = stackalloc int[3];
        BoxSizes(sigma, boxes);
        int grow = (boxes[0] + boxes[1] + boxes[2]) / 2 + 1;
        // Pixels up to grow outside the region can still spread into it, so they are kept through
        // the passes and cropped off only at the end.
        var result = new CoverageMask(Bounds.Inflate(grow).Intersect(region.Inflate(grow)));
        // A mask drawn far outside the region (a picture placed off a small sprite) only keeps what the blur can reach.
        var kept = Bounds.Intersect(result.Bounds);
        for (int y = kept.Y; y < kept.Bottom; y++)
            for (int x = kept.X; x < kept.Right; x++)
                result._values[(y - result.Bounds.Y) * result.Bounds.Width + (x - result.Bounds.X)] = this[x, y];
        int w = result.Bounds.Width, h = result.Bounds.Height;
        var scratch = new float[Math.Max(w, h)];
        foreach (int box in boxes)
        {
            int r = box / 2;
            for (int y = 0; y < h; y++) BoxLine(result._values, y * w, 1, w, r, scratch);
            for (int x = 0; x < w; x++) BoxLine(result._values, x, w, h, r, scratch);
        }
        var clipped = new CoverageMask(result.Bounds.Intersect(region));
        clipped.CopyFrom(result);
        return clipped;
    }

    /// <summary>Coverage of both masks (the product).</summary>
    public CoverageMask Intersect(CoverageMask other)
    {
        // Outside the common rectangle one factor is 0, so the smaller bounds lose nothing.
        var result = new CoverageMask(Bounds.Intersect(other.Bounds));
        result.Apply((x, y) => this[x, y] * other[x, y]);
        return result;
    }

    /// <summary>This coverage where the other is absent: this × (1 − other).</summary>
    public CoverageMask Subtract(CoverageMask other)
    {
        var result = new CoverageMask(Bounds);
        result.Apply((x, y) => this[x, y] * (1 - other[x, y]));
        return result;
    }

    /// <summary>Coverage of either mask: a + b − a·b.</summary>
    public CoverageMask Union(CoverageMask other)
    {
        int x0 = Math.Min(Bounds.X, other.Bounds.X), y0 = Math.Min(Bounds.Y, other.Bounds.Y);
        int x1 = Math.Max(Bounds.Right, other.Bounds.Right), y1 = Math.Max(Bounds.Bottom, other.Bounds.Bottom);
        var result = new CoverageMask(new PixelRect(x0, y0, x1 - x0, y1 - y0));
        // Stays within 0..1 without a clamp: 0.5 and 0.5 give 0.75, and 1 with anything gives 1.
        result.Apply((x, y) => { float a = this[x, y], b = other[x, y]; return a + b - a * b; });
        return result;
    }

    /// <summary>
    /// Fills this mask from a function of canvas coordinates. The callers' functions read other
    /// masks, not the one being written, so the order of pixels does not matter.
    /// </summary>
    private void Apply(Func<int, int, float> value)
    {
        for (int y = Bounds.Y; y < Bounds.Bottom; y++)
            for (int x = Bounds.X; x < Bounds.Right; x++)
                _values[(y - Bounds.Y) * Bounds.Width + (x - Bounds.X)] = value(x, y);
    }

    private void CopyFrom(CoverageMask source) => Apply((x, y) => source[x, y]);

    /// <summary>
    /// Averages one row (step 1) or one column (step = width) with a sliding window of 2r + 1
    /// samples. Samples beyond the ends count as 0 but the divisor stays the same, so the line
    /// fades out there: 0, 3, 0 with r = 1 becomes 1, 1, 1.
    /// </summary>
    private static void BoxLine(float[] data, int start, int step, int count, int r, float[] scratch)
    {
        if (r <= 0) return;
        float inv = 1f / (2 * r + 1), sum = 0;
        for (int i = -r; i <= r; i++) if (i >= 0 && i < count) sum += data[start + i * step];
        for (int i = 0; i < count; i++)
        {
            // Results wait in scratch because the window still has to subtract the original values
            // behind it.
            scratch[i] = sum * inv;
            int add = i + r + 1, drop = i - r;
            if (add < count) sum += data[start + add * step];
            if (drop >= 0) sum -= data[start + drop * step];
        }
        for (int i = 0; i < count; i++) data[start + i * step] = scratch[i];
    }

    // Three box widths whose passes approximate a Gaussian of the given deviation.
    private static void BoxSizes(float sigma, Span<int> sizes)
    {
        int n = sizes.Length;
        float ideal = MathF.Sqrt(12 * sigma * sigma / n + 1);
        int wl = (int)MathF.Floor(ideal);
        // Widths must be odd so that each box is centred on its pixel and does not shift the
        // picture.
        if (wl % 2 == 0) wl--;
        int wu = wl + 2;
        float mIdeal = (12 * sigma * sigma - n * wl * wl - 4 * n * wl - 3 * n) / (-4 * wl - 4);
        int m = (int)MathF.Round(mIdeal);
        // The first m boxes are narrow and the rest wide. For sigma 2, ideal is 4.12, so wl is 3
        // and wu is 5; mIdeal is 1.5, which rounds to 2 and gives 3, 3, 5.
        for (int i = 0; i < n; i++) sizes[i] = i < m ? wl : wu;
    }

    private static PixelRect BoundsOf(List<Polyline> lines, float pad)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var line in lines)
            foreach (var p in line.Points)
            {
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            }
        // Still at the starting extremes, so there were no points to measure.
        if (x0 > x1) return default;
        int ix = (int)MathF.Floor(x0 - pad), iy = (int)MathF.Floor(y0 - pad);
        return new PixelRect(ix, iy, (int)MathF.Ceiling(x1 + pad) - ix, (int)MathF.Ceiling(y1 + pad) - iy);
    }

    // Splits the line where it crosses x = 0 and x = w, so that clamping x afterwards keeps the shape inside.
    private static void AccumulateClipped(float[] acc, int stride, int w, int h, Vector2 a, Vector2 b)
    {
        if (a.Y == b.Y) return;
        Span<float> cuts = stackalloc float[2];
        int n = 0;
        foreach (float edge in (ReadOnlySpan<float>)[0f, w])
        {
            if ((a.X - edge) * (b.X - edge) < 0)
                cuts[n++] = (edge - a.X) / (b.X - a.X);
        }
        // The cuts were found in edge order, 0 then w; a line running right to left meets w first,
        // and the pieces must follow the line.
        if (n == 2 && cuts[0] > cuts[1]) (cuts[0], cuts[1]) = (cuts[1], cuts[0]);
        var from = a;
        for (int i = 0; i <= n; i++)
        {
            var to = i < n ? Vector2.Lerp(a, b, cuts[i]) : b;
            // Parts beyond a side become vertical edges on it, so those on the left still count
            // for the whole row. With w = 4, (-2,0)-(2,4) is cut at (0,2) into (0,0)-(0,2) and
            // (0,2)-(2,4); clamping it uncut would change its slope.
            Accumulate(acc, stride, w, h, Clamp(from, w), Clamp(to, w));
            from = to;
        }
    }

    private static Vector2 Clamp(Vector2 p, int w) => new(Math.Clamp(p.X, 0, w), p.Y);

    private static void Accumulate(float[] acc, int stride, int w, int h, Vector2 p0, Vector2 p1)
    {
        if (p0.Y == p1.Y) return;
        float dir = 1;
        if (p0.Y > p1.Y) { dir = -1; (p0, p1) = (p1, p0); }
        if (p1.Y <= 0 || p0.Y >= h) return;
        float dxdy = (p1.X - p0.X) / (p1.Y - p0.Y);
        float x = p0.X, y0 = p0.Y;
        // Moves the start down to the top row along the slope: from (1, -2) with dxdy 0.5, x
        // becomes 2.
        if (y0 < 0) { x -= y0 * dxdy; y0 = 0; }
        float yEnd = MathF.Min(p1.Y, h);
        int yStart = (int)MathF.Floor(y0), yStop = (int)MathF.Ceiling(yEnd);
        for (int y = yStart; y < yStop; y++)
        {
            int ls = y * stride;
            float dy = MathF.Min(y + 1, yEnd) - MathF.Max(y, y0);
            // The clamp stops rounding from pushing the index outside the row.
            float xNext = Math.Clamp(x + dxdy * dy, 0, w);
            float d = dy * dir;
            float xa = MathF.Min(x, xNext), xb = MathF.Max(x, xNext);
            float x0Floor = MathF.Floor(xa);
            int x0i = (int)x0Floor;
            float x1Ceil = MathF.Ceiling(xb);
            int x1i = (int)x1Ceil;
            if (x1i <= x0i + 1)
            {
                // The edge stays within one pixel column, and its mean x splits d between two
                // cells. A full-height edge at x = 2.25 adds 0.75 to cell 2 and 0.25 to cell 3, so
                // the sum reads 0.75, then 1.
                float xmf = 0.5f * (x + xNext) - x0Floor;
                acc[ls + x0i] += d - d * xmf;
                acc[ls + x0i + 1] += d * xmf;
            }
            else
            {
                // The edge crosses several columns: a0 is the triangle covered in the first, am
                // the one left uncovered in the last, and s the rise per column between. From x =
                // 0.5 to 2.5 over a full row the cells get 0.0625, 0.4375, 0.4375, 0.0625.
                // Whatever the branch, the cells must total d, or everything to the right is
                // wrong.
                float s = 1f / (xb - xa);
                float x0f = xa - x0Floor;
                float a0 = 0.5f * s * (1 - x0f) * (1 - x0f);
                float x1f = xb - x1Ceil + 1;
                float am = 0.5f * s * x1f * x1f;
                acc[ls + x0i] += d * a0;
                if (x1i == x0i + 2)
                {
                    acc[ls + x0i + 1] += d * (1 - a0 - am);
                }
                else
                {
                    float a1 = s * (1.5f - x0f);
                    acc[ls + x0i + 1] += d * (a1 - a0);
                    for (int xi = x0i + 2; xi < x1i - 1; xi++) acc[ls + xi] += d * s;
                    float a2 = a1 + (x1i - x0i - 3) * s;
                    acc[ls + x1i - 1] += d * (1 - a2 - am);
                }
                acc[ls + x1i] += d * am;
            }
            x = xNext;
        }
    }
}
