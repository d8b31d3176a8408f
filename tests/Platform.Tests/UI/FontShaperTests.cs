/*
 * Shapes text with real font data through FontTextShaper and checks the glyphs, their colours, the
 * page textures and the resulting sizes. A glyph source supplies the atlas, GlyphPageTextures
 * exposes its pages as textures, and the shaper is given the page lookup. Sync has to run after
 * shaping and before page pixels are read.
 */
using System.Numerics;
using Platform.Raylib.Text;
using Platform.Tests.Text;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class FontShaperTests
{
    [Fact]
    public void Labels_shaped_with_the_real_font_draw_from_glyph_pages_with_their_run_colours()
    {
        var source = TestFonts.NewSource();
        var pages = new GlyphPageTextures(source.Atlas);
        var shaper = new FontTextShaper(source, pages.Page);
        var result = new ShapedText();
        shaper.Shape(new TextRequest("<color=#FF0000>金钱</color>不足", 40, new Vector2(400, 60), Alignment.Left, true, 1, true, null), result);

        Assert.Equal(4, result.Glyphs.Count);
        Assert.All(result.Glyphs.Take(2), g => Assert.True(g.HasRunColor && g.Color == new Color32(255, 0, 0)));
        Assert.All(result.Glyphs.Skip(2), g => Assert.False(g.HasRunColor));
        Assert.InRange(result.PreferredSize.X, 150, 170); // four full-width glyphs of 40 units

        // The glyph for 足 has its own rectangle on a page, and the page texture holds its coverage once synced.
        pages.Sync();
        var last = result.Glyphs[^1];
        var tex = last.Texture!;
        // Texture coordinates are fractions, so the glyph's centre is scaled to pixels. A 7 x 7
        // block around it is searched, since the exact centre may fall between strokes.
        int cx = (int)((last.UV.X + last.UV.Width / 2) * tex.Width), cy = (int)((last.UV.Y + last.UV.Height / 2) * tex.Height);
        var alphas = Enumerable.Range(-3, 7).SelectMany(dx => Enumerable.Range(-3, 7).Select(dy => tex.AlphaAt(cx + dx, cy + dy)));
        Assert.Contains(alphas, a => a > 0.5f);
        Assert.NotEqual(result.Glyphs[0].UV, last.UV);
    }

    [Fact]
    public void Headless_and_window_layouts_agree_when_they_share_a_glyph_source()
    {
        var source = TestFonts.NewSource();
        var pages = new GlyphPageTextures(source.Atlas);
        var request = new TextRequest("第1天 06:00 金钱不足 当前地块还未开放 一穷二白 1.23万", 48, new Vector2(500, 400), Alignment.Center, true, 1.1f, true, null);
        var a = new ShapedText();
        var b = new ShapedText();
        // Both shapers use one source and differ in PixelsPerUnit alone, so equal sizes and line
        // counts show that raster scale does not affect wrapping.
        new FontTextShaper(source, pages.Page).Shape(request, a);
        new FontTextShaper(source, pages.Page) { PixelsPerUnit = 0.5f }.Shape(request, b);
        Assert.Equal(a.PreferredSize, b.PreferredSize);
        Assert.Equal(a.LineCount, b.LineCount);
        Assert.True(a.LineCount > 1);
        // Pen positions are the same; only the bitmap's own rounding may differ with the raster size.
        Assert.Equal(a.Glyphs.Count, b.Glyphs.Count);
        Assert.All(a.Glyphs.Zip(b.Glyphs), p =>
        {
            Assert.InRange(p.First.Rect.X - p.Second.Rect.X, -1.5f, 1.5f);
            Assert.InRange(p.First.Rect.Y - p.Second.Rect.Y, -1.5f, 1.5f);
        });
    }
}
