using Platform.Text;
using Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Platform.Raylib.Text;

/// <summary>
/// Glyph source over real fonts. Metrics come from the font tables (exact at any size); bitmaps are
/// rasterised by raylib (<c>LoadFontData</c>, which needs no window) the first time a glyph is drawn and
/// packed into <see cref="Atlas"/>.
/// <para>
/// Bitmaps are plain coverage at a few raster sizes (<see cref="RasterSizes"/>, em pixels): a glyph drawn at
/// n screen pixels uses the smallest raster size of at least n, so it is only ever scaled down, by at most
/// 1.5×, and stays crisp at every size; a scale animation touches a handful of sizes rather than one per
/// frame. Signed distance fields were rejected: rasterising them costs 40–100× more per glyph (far over the
/// budget for text appearing mid-game), and they need a special shader and round off small CJK strokes.
/// </para>
/// A code point no font in the chain has is drawn as a hollow box. Use from one thread.
/// </summary>
public sealed unsafe class RaylibGlyphSource : IGlyphSource
{
    /// <summary>Raster em sizes in pixels; text larger than the last is scaled up from it.</summary>
    public static ReadOnlySpan<int> RasterSizes => Sizes;

    private static readonly int[] Sizes = [16, 24, 32, 48, 64, 96, 128];

    /// <summary>Advance of the missing-glyph box, in em.</summary>
    public const float MissingAdvance = 0.6f;

    private const int MissingGlyph = -1;
    private readonly Dictionary<(int Codepoint, int Raster), Raster> _rasters = new();

    /// <summary>A glyph bitmap at one raster size: where it is and how it sits on the baseline, in raster pixels.</summary>
    private readonly record struct Raster(int Page, PixelRect Source, int BearingX, int BearingY, float EmPixels);

    /// <param name="fonts">Faces must be <see cref="OpenTypeFace"/>s; others are measured but drawn blank.</param>
    public RaylibGlyphSource(FontChain fonts, GlyphAtlas? atlas = null)
    {
        Fonts = fonts;
        Atlas = atlas ?? new GlyphAtlas();
    }

    /// <summary>A source over the fonts <see cref="FontLoader.Open"/> picks.</summary>
    /// <exception cref="FontNotFoundException">No usable Chinese font; the message says what to install.</exception>
    public static RaylibGlyphSource Open(FontSettings settings) => new(FontLoader.Open(settings));

    public FontChain Fonts { get; }
    public GlyphAtlas Atlas { get; }

    /// <summary>Number of glyph bitmaps rasterised so far (missing-glyph boxes included).</summary>
    public int RasterisedCount { get; private set; }

    public FontLineMetrics GetLineMetrics(float size)
    {
        var m = Fonts.Primary.Metrics;
        return new FontLineMetrics(m.Ascent * size, m.Descent * size, m.LineGap * size);
    }

    public float GetAdvance(int codepoint, float size) =>
        Fonts.TryResolve(codepoint, out _, out float advance) ? advance * size : MissingAdvance * size;

    /// <summary>Whether some font in the chain has the code point.</summary>
    public bool HasGlyph(int codepoint) => Fonts.TryResolve(codepoint, out _, out _);

    public GlyphImage GetGlyph(int codepoint, float size, float pixelsPerUnit)
    {
        bool found = Fonts.TryResolve(codepoint, out int faceIndex, out float advanceEm);
        int rasterSize = PickRasterSize(size * pixelsPerUnit);
        if (!_rasters.TryGetValue((codepoint, rasterSize), out var r))
        {
            r = found ? Rasterise(codepoint, faceIndex, rasterSize) : MissingBox(rasterSize);
            _rasters[(codepoint, rasterSize)] = r;
        }
        float k = size / r.EmPixels;
        float advance = (found ? advanceEm : MissingAdvance) * size;
        return new GlyphImage(advance, r.BearingX * k, r.BearingY * k, r.Source.Width * k, r.Source.Height * k, r.Page, r.Source);
    }

    /// <summary>The raster em size used for text <paramref name="pixelSize"/> screen pixels tall.</summary>
    public static int PickRasterSize(float pixelSize)
    {
        foreach (int s in Sizes)
            if (s >= pixelSize) return s;
        return Sizes[^1];
    }

    private Raster Rasterise(int codepoint, int faceIndex, int rasterSize)
    {
        if (Fonts.GetFace(faceIndex) is not OpenTypeFace face || TextChars.IsBreakingSpace(codepoint))
            return new Raster(-1, default, 0, 0, rasterSize);

        // raylib sizes a font by ascent-to-descent height; pick the height that gives the wanted em size
        // and undo raylib's ascent shift the way it computes it, to get offsets from the baseline.
        int span = face.Ascender - face.Descender;
        int pixelHeight = Math.Max(1, (int)MathF.Round((float)rasterSize * span / face.UnitsPerEm));
        float scale = (float)pixelHeight / span;
        int ascentPixels = (int)(face.Ascender * scale);

        int cp = codepoint;
        GlyphInfo* glyphs;
        fixed (byte* data = face.Data)
            glyphs = RaylibApi.LoadFontData(data, face.Data.Length, pixelHeight, &cp, 1, FontType.Default);
        if (glyphs == null) return new Raster(-1, default, 0, 0, scale * face.UnitsPerEm);
        try
        {
            var image = glyphs[0].Image;
            if (image.Data == null || image.Width <= 0 || image.Height <= 0)
                return new Raster(-1, default, 0, 0, scale * face.UnitsPerEm);
            var coverage = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height);
            var (page, rect) = Atlas.Add(coverage, image.Width, image.Height);
            RasterisedCount++;
            return new Raster(page, rect, glyphs[0].OffsetX, glyphs[0].OffsetY - ascentPixels, scale * face.UnitsPerEm);
        }
        finally
        {
            RaylibApi.UnloadFontData(glyphs, 1);
        }
    }

    // A hollow box standing on the baseline, one per raster size, shared by every missing code point.
    private Raster MissingBox(int rasterSize)
    {
        if (_rasters.TryGetValue((MissingGlyph, rasterSize), out var shared)) return shared;
        int w = Math.Max(3, (int)MathF.Round(rasterSize * (MissingAdvance - 0.1f)));
        int h = Math.Max(3, (int)MathF.Round(rasterSize * 0.7f));
        int stroke = Math.Max(1, rasterSize / 16);
        var coverage = new byte[w * h];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            bool edge = x < stroke || y < stroke || x >= w - stroke || y >= h - stroke;
            coverage[y * w + x] = edge ? (byte)255 : (byte)0;
        }
        var (page, rect) = Atlas.Add(coverage, w, h);
        RasterisedCount++;
        var box = new Raster(page, rect, (int)MathF.Round(rasterSize * 0.05f), -h, rasterSize);
        _rasters[(MissingGlyph, rasterSize)] = box;
        return box;
    }
}
