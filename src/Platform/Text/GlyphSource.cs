namespace Platform.Text;

/// <summary>
/// Supplies glyph metrics and bitmaps to the layout. All lengths are in layout units at the requested
/// font size (the em size); y grows downward, so offsets above the baseline are negative.
/// Sources are used from one thread (the main thread).
/// </summary>
public interface IGlyphSource
{
    /// <summary>Vertical metrics of the primary font at <paramref name="size"/>.</summary>
    FontLineMetrics GetLineMetrics(float size);

    /// <summary>Horizontal advance of a code point. Never rasterises, so measuring stays cheap.</summary>
    float GetAdvance(int codepoint, float size);

    /// <summary>
    /// Placement and atlas location of a code point, rasterising it on first use.
    /// <paramref name="pixelsPerUnit"/> is how many screen pixels one layout unit covers; it only picks the
    /// raster resolution and never changes metrics.
    /// </summary>
    GlyphImage GetGlyph(int codepoint, float size, float pixelsPerUnit);
}

/// <summary>Ascent and descent are distances from the baseline (both positive); line gap is extra leading.</summary>
public readonly record struct FontLineMetrics(float Ascent, float Descent, float LineGap)
{
    public float LineHeight => Ascent + Descent + LineGap;
}

/// <summary>A rectangle in atlas pixels.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public PixelRect Union(PixelRect other)
    {
        if (IsEmpty) return other;
        if (other.IsEmpty) return this;
        int x0 = Math.Min(X, other.X), y0 = Math.Min(Y, other.Y);
        int x1 = Math.Max(X + Width, other.X + other.Width), y1 = Math.Max(Y + Height, other.Y + other.Height);
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }
}

/// <summary>
/// A glyph ready to draw: the bitmap's top-left is at (pen + OffsetX, baseline + OffsetY) and covers
/// Width × Height layout units. Page is the atlas page holding <see cref="Source"/>; -1 means there is
/// no bitmap to sample (blank glyphs, or a source without an atlas).
/// </summary>
public readonly record struct GlyphImage(
    float Advance, float OffsetX, float OffsetY, float Width, float Height, int Page, PixelRect Source);
