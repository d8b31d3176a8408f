using System.Drawing;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Platform;

/// <summary>
/// Makes smaller copies of pictures for the GPU: the window shows the canvas at a fraction of its design size, so a
/// picture needs no more texels than that. Area averaging in premultiplied alpha (no dark fringes at soft edges);
/// texels inside a sprite's sub-rectangle average only that rectangle, so neighbours on an atlas never bleed in.
/// </summary>
public static class Downscale
{
    /// <summary>Quarter-octave steps: a window resized a little keeps its copies, and a step is never below the window's scale.</summary>
    private const int StepsPerOctave = 4;
    /// <summary>Pictures this small (in texels) gain nothing worth a blur risk.</summary>
    public const int MinPixels = 64 * 64;
    public const float MinStep = 0.125f;

    /// <summary>The largest step at or above <paramref name="windowScale"/> (canvas to window pixels), at most 1.</summary>
    public static float StepFor(float windowScale)
    {
        if (!(windowScale < 1f)) return 1f; // also NaN
        if (windowScale <= MinStep) return MinStep;
        // The largest k with 2^(-k/4) >= scale, the logarithm's rounding mended both ways.
        int k = (int)Math.Floor(-Math.Log2(windowScale) * StepsPerOctave);
        while (k > 0 && Step(k) < windowScale) k--;
        while (Step(k + 1) >= windowScale) k++;
        return Step(k);
    }

    private static float Step(int k) => (float)Math.Pow(2, -(double)k / StepsPerOctave);

    /// <summary>The size of the copy at <paramref name="step"/>; the picture's own size when the copy would not be smaller.</summary>
    public static Size SizeFor(int width, int height, float step)
    {
        if (!(step < 1f) || (long)width * height < MinPixels) return new Size(width, height);
        step = Math.Max(step, MinStep);
        return new Size(Math.Max(1, (int)Math.Ceiling(width * step - 1e-3)), Math.Max(1, (int)Math.Ceiling(height * step - 1e-3)));
    }

    /// <summary>
    /// RGBA8 (straight alpha) <paramref name="source"/> reduced into <paramref name="target"/> (<paramref name="width"/> ×
    /// <paramref name="height"/>), keeping each of <paramref name="regions"/> (source pixels) to itself. The target may be
    /// native memory, so a copy made only for an upload leaves no garbage behind.
    /// </summary>
    public static void Resize(ReadOnlySpan<byte> source, int sourceWidth, int sourceHeight, Span<byte> target, int width, int height,
        IReadOnlyList<RectangleF>? regions = null)
    {
        if (sourceWidth <= 0 || sourceHeight <= 0 || source.Length != sourceWidth * sourceHeight * 4)
            throw new ArgumentException("Pixel data does not match the picture size.", nameof(source));
        if (width <= 0 || height <= 0 || width > sourceWidth || height > sourceHeight)
            throw new ArgumentOutOfRangeException(nameof(width), "A copy is smaller than its picture and not empty.");
        if (target.Length != width * height * 4) throw new ArgumentException("The copy's buffer does not match its size.", nameof(target));
        var job = new Job(sourceWidth, sourceHeight, width, height);
        FillInBands(job, sourceWidth, source, target, new RectangleF(0, 0, sourceWidth, sourceHeight), new Rectangle(0, 0, width, height));
        if (regions is null) return;
        foreach (var r in regions)
        {
            var clamp = RectangleF.Intersect(r, new RectangleF(0, 0, sourceWidth, sourceHeight));
            if (clamp.Width <= 0 || clamp.Height <= 0) continue;
            // The texels whose centres fall inside the region.
            int x0 = CentreFrom(clamp.Left * job.ScaleX), x1 = CentreFrom(clamp.Right * job.ScaleX);
            int y0 = CentreFrom(clamp.Top * job.ScaleY), y1 = CentreFrom(clamp.Bottom * job.ScaleY);
            if (x1 > x0 && y1 > y0) FillInBands(job, sourceWidth, source, target, clamp, Rectangle.FromLTRB(x0, y0, Math.Min(x1, width), Math.Min(y1, height)));
        }
    }

    /// <summary>Texels a band of rows gets at least: a full-screen picture takes tens of milliseconds on one core.</summary>
    private const int BandTexels = 64 * 1024;

    /// <summary>Fills <paramref name="block"/>, in bands of rows on several cores when it is large (its rows are independent).</summary>
    private static unsafe void FillInBands(Job job, int sourceWidth, ReadOnlySpan<byte> source, Span<byte> target, RectangleF clamp, Rectangle block)
    {
        int bands = (int)Math.Min(Math.Min(Environment.ProcessorCount, block.Height), (long)block.Width * block.Height / BandTexels);
        int rowLength = sourceWidth * 4;
        if (bands <= 1)
        {
            var row = System.Buffers.ArrayPool<float>.Shared.Rent(rowLength);
            try
            {
                job.Fill(source, target, row, clamp, block);
            }
            finally
            {
                System.Buffers.ArrayPool<float>.Shared.Return(row);
            }
            return;
        }
        fixed (byte* from = source)
        fixed (byte* to = target)
        {
            nint sourceAt = (nint)from, targetAt = (nint)to;
            int sourceLength = source.Length, targetLength = target.Length;
            Parallel.For(0, bands, band =>
            {
                int top = block.Top + block.Height * band / bands, bottom = block.Top + block.Height * (band + 1) / bands;
                var row = System.Buffers.ArrayPool<float>.Shared.Rent(rowLength);
                try
                {
                    job.Fill(new ReadOnlySpan<byte>((void*)sourceAt, sourceLength), new Span<byte>((void*)targetAt, targetLength), row, clamp,
                        Rectangle.FromLTRB(block.Left, top, block.Right, bottom));
                }
                finally
                {
                    System.Buffers.ArrayPool<float>.Shared.Return(row);
                }
            });
        }
    }

    /// <summary>The first texel whose centre is at or past <paramref name="edge"/> (in copy texels).</summary>
    private static int CentreFrom(float edge) => Math.Max(0, (int)Math.Ceiling(edge - 0.5f - 1e-4f));

    private readonly struct Job(int sw, int sh, int tw, int th)
    {
        public readonly float ScaleX = (float)tw / sw, ScaleY = (float)th / sh;

        /// <summary>Fills the texels of <paramref name="block"/> from the source pixels inside <paramref name="clamp"/>.</summary>
        public void Fill(ReadOnlySpan<byte> source, Span<byte> target, float[] row, RectangleF clamp, Rectangle block)
        {
            float stepX = (float)sw / tw, stepY = (float)sh / th;
            int left = (int)Math.Floor(Math.Max(clamp.Left, block.Left * stepX));
            int right = Math.Min(sw, (int)Math.Ceiling(Math.Min(clamp.Right, block.Right * stepX)));
            int span = right - left;
            if (span <= 0 || row.Length < span * 4) return;
            ref byte src = ref MemoryMarshal.GetReference(source);
            ref float acc = ref MemoryMarshal.GetArrayDataReference(row);
            for (int ty = block.Top; ty < block.Bottom; ty++)
            {
                float top = Math.Max(clamp.Top, ty * stepY), bottom = Math.Min(clamp.Bottom, (ty + 1) * stepY);
                Array.Clear(row, 0, span * 4);
                // Premultiplied column sums over the source rows the texel covers, weighted by how much of each it covers.
                for (int sy = (int)Math.Floor(top); sy < bottom && sy < sh; sy++)
                {
                    float w = Math.Min(bottom, sy + 1) - Math.Max(top, sy);
                    if (w <= 0) continue;
                    ref byte px = ref Unsafe.Add(ref src, (sy * sw + left) * 4);
                    for (int i = 0; i < span * 4; i += 4)
                    {
                        float a = Unsafe.Add(ref px, i + 3) * w;
                        if (a == 0) continue; // clear pixels add nothing
                        Unsafe.Add(ref acc, i) += Unsafe.Add(ref px, i) * a;
                        Unsafe.Add(ref acc, i + 1) += Unsafe.Add(ref px, i + 1) * a;
                        Unsafe.Add(ref acc, i + 2) += Unsafe.Add(ref px, i + 2) * a;
                        Unsafe.Add(ref acc, i + 3) += a;
                    }
                }
                float height = bottom - top;
                for (int tx = block.Left; tx < block.Right; tx++)
                {
                    float l = Math.Max(clamp.Left, tx * stepX), r = Math.Min(clamp.Right, (tx + 1) * stepX);
                    var total = Vector128<float>.Zero;
                    for (int sx = (int)Math.Floor(l); sx < r && sx < right; sx++)
                    {
                        float w = Math.Min(r, sx + 1) - Math.Max(l, sx);
                        if (w > 0) total += Vector128.LoadUnsafe(ref acc, (nuint)((sx - left) * 4)) * w;
                    }
                    float cr = total[0], cg = total[1], cb = total[2], ca = total[3];
                    float area = (r - l) * height;
                    int t = (ty * tw + tx) * 4;
                    if (ca <= 0 || area <= 0)
                    {
                        target.Slice(t, 4).Clear();
                        continue;
                    }
                    // Back to straight alpha: colour is the alpha-weighted mean, alpha the plain mean.
                    target[t] = ToByte(cr / ca);
                    target[t + 1] = ToByte(cg / ca);
                    target[t + 2] = ToByte(cb / ca);
                    target[t + 3] = ToByte(ca / area);
                }
            }
        }

        private static byte ToByte(float v) => (byte)Math.Clamp((int)(v + 0.5f), 0, 255);
    }
}
