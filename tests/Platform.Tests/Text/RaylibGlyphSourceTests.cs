/*
 * Checks the glyph source from lookup to layout, using the shipped font. GetGlyph rasterises a
 * character into an atlas page when it is first asked for, at a size that follows the text size
 * and the pixels per unit, and answers repeats from what it kept. Advances and line metrics do not
 * depend on the raster size, so TextLayout places lines alike at different scales. The tests start
 * from TestFonts.NewSource with an empty atlas, which makes RasterisedCount and the page contents
 * predictable.
 */
using Platform.Raylib.Text;
using Platform.Text;

namespace Platform.Tests.Text;

public class RaylibGlyphSourceTests
{
    [Fact]
    public void A_glyph_is_rasterised_into_its_own_atlas_rectangle_on_first_use()
    {
        var source = TestFonts.NewSource();
        Assert.Empty(source.Atlas.Pages);

        var foot = source.GetGlyph('足', 40, 1);
        Assert.Equal(1, source.RasterisedCount);
        Assert.Equal(0, foot.Page);
        Assert.InRange(foot.Source.Width, 20, 48);
        var page = source.Atlas.Pages[0];
        Assert.True(page.IsDirty);
        Assert.Equal(foot.Source, page.DirtyRegion);
        Assert.True(MaxCoverage(page, foot.Source) > 200);
        Assert.Equal(0, RingCoverage(page, foot.Source)); // a clear border, so filtering never bleeds
        Assert.Equal(foot.Source, page.TakeDirtyRegion());
        Assert.False(page.IsDirty);

        // A repeated request must leave no trace: the same glyph comes back, the page version
        // stands still and nothing is rasterised.
        int version = page.Version;
        Assert.Equal(foot, source.GetGlyph('足', 40, 1));
        Assert.Equal(version, page.Version);
        Assert.Equal(1, source.RasterisedCount);

        var money = source.GetGlyph('金', 40, 1);
        // Growing one rectangle by a pixel on each side demands a gap of at least one pixel
        // between the two glyphs.
        Assert.False(Overlaps(Grow(foot.Source), money.Source));
        Assert.True(page.IsDirty);

        // Bigger on screen: a finer raster, same metrics.
        var sharp = source.GetGlyph('足', 40, 3);
        Assert.NotEqual(foot.Source, sharp.Source);
        Assert.True(sharp.Source.Width > foot.Source.Width * 2);
        Assert.Equal(foot.Advance, sharp.Advance);
        // Rasters have whole-pixel sizes, so the two widths may differ slightly. A pixel of a
        // 48-pixel raster covers 40 / 48 units, and one and a half of them allow 1.25 units.
        Assert.Equal(foot.Width, sharp.Width, 40f / 48 * 1.5f);
        Assert.Equal(3, source.RasterisedCount);
    }

    [Fact]
    public void A_code_point_no_font_has_is_a_visible_box()
    {
        var source = TestFonts.NewSource();
        Assert.False(source.HasGlyph(0x10FFFD));
        // A character without a glyph still takes up room: 0.6 of the size, or 24 units at size
        // 40.
        Assert.Equal(0.6f * 40, source.GetAdvance(0x10FFFD, 40), 3);

        var box = source.GetGlyph(0x10FFFD, 40, 1);
        Assert.True(box.Page >= 0 && !box.Source.IsEmpty);
        var page = source.Atlas.Pages[box.Page];
        var r = box.Source;
        // Full coverage in two opposite corners and none in the middle means an outline, not a
        // filled block.
        Assert.Equal(255, page.CoverageAt(r.X, r.Y));
        Assert.Equal(255, page.CoverageAt(r.X + r.Width - 1, r.Y + r.Height - 1));
        Assert.Equal(0, page.CoverageAt(r.X + r.Width / 2, r.Y + r.Height / 2));
        // Offsets count downwards from the baseline, so the box starts at a negative OffsetY and
        // its bottom edge lands on 0.
        Assert.Equal(0f, box.OffsetY + box.Height, 3); // stands on the baseline

        // Another missing code point at the same size shares the box, so the raster count stays at
        // 1.
        Assert.Equal(box.Source, source.GetGlyph(0x10FFFC, 40, 1).Source);
        Assert.Equal(1, source.RasterisedCount);

        var layout = new TextLayout();
        // U+10FFFD takes two chars in the string but must give one quad, so 4 chars become 3
        // quads.
        layout.Arrange("足\U0010FFFD足", new TextStyle(40), new TextRect(0, 0, 500, 100), source);
        Assert.Equal(3, layout.Quads.Length);
    }

    [Fact]
    public void Glyphs_sit_on_the_baseline()
    {
        var source = TestFonts.NewSource();
        var layout = new TextLayout();
        foreach (float ppu in new[] { 0.5f, 1f, 2.5f })
        {
            // H has a flat foot and no descender, so its quad should end on the baseline. Its
            // height is that of a capital, here between 28.8 and 38.4 units.
            layout.Arrange("H", new TextStyle(48), new TextRect(0, 0, 500, 200), source, ppu);
            var h = layout.Quads[0];
            // One raster pixel in layout units, which is how far the foot may miss the baseline. A
            // raster of 96, for example, would make it 0.5.
            float rasterPixel = 48f / RaylibGlyphSource.PickRasterSize(48 * ppu);
            Assert.Equal(layout.Lines[0].Baseline, h.Y + h.Height, rasterPixel);
            Assert.InRange(h.Height, 48 * 0.6f, 48 * 0.8f);
        }
    }

    [Fact]
    public void Layout_measures_the_same_through_any_source_with_the_same_metrics()
    {
        var font = TestFonts.NewSource();
        // The replay returns empty glyph images, so equal lines show that layout rests on the
        // metrics and not on the pictures.
        var replay = new ReplayedMetrics(font);
        var style = new TextStyle(36) { Align = TextAlign.Center };
        var rect = new TextRect(10, 20, 500, 800);
        var a = new TextLayout();
        var b = new TextLayout();

        a.Arrange(SampleText.Mixed200, style, rect, font, 0.5f);
        b.Arrange(SampleText.Mixed200, style, rect, replay);
        Assert.True(a.Lines.Length > 3);
        Assert.Equal(a.Lines.ToArray().Select(l => (l.X, l.Baseline, l.Width)), b.Lines.ToArray().Select(l => (l.X, l.Baseline, l.Width)));
        Assert.Equal(a.Size, b.Size);
        Assert.Equal(a.Size, a.Measure(SampleText.Mixed200, style, font, rect.Width));
        Assert.Equal(b.Measure(SampleText.Mixed200, style, replay), a.Measure(SampleText.Mixed200, style, font));

        // The raster resolution never moves a line.
        var sharp = new TextLayout();
        sharp.Arrange(SampleText.Mixed200, style, rect, font, 3f);
        Assert.Equal(a.Lines.ToArray().Select(l => (l.X, l.Baseline, l.Width)), sharp.Lines.ToArray().Select(l => (l.X, l.Baseline, l.Width)));
    }

    [Fact]
    public void Laying_out_again_with_cached_glyphs_allocates_nothing()
    {
        var source = TestFonts.NewSource();
        var layout = new TextLayout();
        var style = new TextStyle(36);
        var rect = new TextRect(0, 0, 600, 800);
        // The first pass rasterises the glyphs and lets the layout grow its buffers; only the
        // second pass is measured.
        layout.Arrange(SampleText.Mixed200, style, rect, source);

        // Counts this thread's allocations only, so tests running in parallel do not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        layout.Arrange(SampleText.Mixed200, style, rect, source);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>Answers with numbers copied from another source, sharing no code with it.</summary>
    private sealed class ReplayedMetrics(IGlyphSource from) : IGlyphSource
    {
        private readonly Dictionary<(int, float), float> _advances = new();
        /// <summary>
        /// Read at size 1 and multiplied later, which matches the source only if its line metrics
        /// grow in proportion to the size.
        /// </summary>
        private readonly FontLineMetrics _metrics = from.GetLineMetrics(1f);

        public FontLineMetrics GetLineMetrics(float size) => new(_metrics.Ascent * size, _metrics.Descent * size, _metrics.LineGap * size);

        public float GetAdvance(int codepoint, float size)
        {
            // The size is part of the key, so each advance is the source's own number for that
            // size and is never scaled from another.
            if (!_advances.TryGetValue((codepoint, size), out float a)) _advances[(codepoint, size)] = a = from.GetAdvance(codepoint, size);
            return a;
        }

        public GlyphImage GetGlyph(int codepoint, float size, float pixelsPerUnit) => default;
    }

    /// <summary>
    /// The loops are clamped to the page, so a rectangle reaching past the edge is read only where
    /// there are pixels, and one wholly outside gives 0.
    /// </summary>
    private static int MaxCoverage(AtlasPage page, PixelRect r)
    {
        int max = 0;
        for (int y = Math.Max(0, r.Y); y < Math.Min(page.Height, r.Y + r.Height); y++)
        for (int x = Math.Max(0, r.X); x < Math.Min(page.Width, r.X + r.Width); x++)
            max = Math.Max(max, page.CoverageAt(x, y));
        return max;
    }

    /// <summary>
    /// Sums the one-pixel frame just outside the rectangle. The rows above and below run from X - 1
    /// to X + Width and so include the corners; the side columns cover only the rows between, so no
    /// pixel counts twice.
    /// </summary>
    private static int RingCoverage(AtlasPage page, PixelRect r)
    {
        int sum = 0;
        for (int x = r.X - 1; x <= r.X + r.Width; x++) sum += page.CoverageAt(x, r.Y - 1) + page.CoverageAt(x, r.Y + r.Height);
        for (int y = r.Y; y < r.Y + r.Height; y++) sum += page.CoverageAt(r.X - 1, y) + page.CoverageAt(r.X + r.Width, y);
        return sum;
    }

    private static PixelRect Grow(PixelRect r) => new(r.X - 1, r.Y - 1, r.Width + 2, r.Height + 2);

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: with one ending at
    /// 10 and the next starting at 10, 10 &lt; 10 is false.
    /// </summary>
    private static bool Overlaps(PixelRect a, PixelRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
