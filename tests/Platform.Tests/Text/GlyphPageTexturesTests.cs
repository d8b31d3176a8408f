/*
 * Checks the step from glyph atlas to texture: coverage becomes the alpha of white pixels, and
 * Sync carries later glyphs into the same texture, marking just their rectangle.
 */
using Platform.Raylib.Text;

namespace Platform.Tests.Text;

public class GlyphPageTexturesTests
{
    [Fact]
    public void A_page_texture_is_white_with_coverage_as_alpha_and_later_glyphs_reach_it_as_a_changed_area()
    {
        var atlas = new GlyphAtlas(64);
        var pages = new GlyphPageTextures(atlas);
        var (_, first) = atlas.Add(Enumerable.Repeat((byte)200, 4 * 3).ToArray(), 4, 3);
        var texture = pages.Page(0)!;
        // Empties the area pending since the page was made, so the last check sees only the second
        // glyph.
        texture.TakeChangedArea();

        var pixels = texture.Pixels!;
        // Rows are 64 pixels of four bytes, with alpha last.
        Assert.Equal(200, pixels[(first.Y * 64 + first.X) * 4 + 3]);
        Assert.All(Enumerable.Range(0, 64 * 64), i => Assert.True(pixels[i * 4] == 255 && pixels[i * 4 + 1] == 255 && pixels[i * 4 + 2] == 255));
        Assert.Equal(0f, texture.AlphaAt(63, 63)); // clear, but white: filtering leaves no dark fringe

        int version = texture.Version;
        var (_, second) = atlas.Add([90, 90], 2, 1);
        pages.Sync();
        Assert.True(texture.Version > version);
        Assert.Equal(new System.Drawing.Rectangle(second.X, second.Y, 2, 1), texture.TakeChangedArea());
        Assert.Equal(90 / 255f, texture.AlphaAt(second.X + 1, second.Y), 3);
    }
}
