namespace Platform.Raylib.Text;

/// <summary>
/// Mirrors a glyph atlas as engine textures (white, with the glyph coverage as alpha), so text quads can go
/// through the draw list like any picture. <see cref="Sync"/> copies only what changed since the last call.
/// </summary>
public sealed class GlyphPageTextures
{
    private readonly GlyphAtlas _atlas;
    private readonly List<Texture> _textures = [];

    public GlyphPageTextures(GlyphAtlas atlas) => _atlas = atlas;

    /// <summary>The texture of a page, or null for a glyph without a bitmap (page -1).</summary>
    public Texture? Page(int index)
    {
        if (index < 0) return null;
        while (_textures.Count <= index && _textures.Count < _atlas.Pages.Count) AddPage(_textures.Count);
        return index < _textures.Count ? _textures[index] : null;
    }

    /// <summary>Copies every changed region of every page into its texture.</summary>
    public void Sync()
    {
        var pages = _atlas.Pages;
        for (int i = 0; i < pages.Count; i++)
        {
            if (i >= _textures.Count) AddPage(i);
            var page = pages[i];
            if (!page.IsDirty) continue;
            var region = page.TakeDirtyRegion();
            Copy(page, _textures[i], region.X, region.Y, region.Width, region.Height);
            _textures[i].MarkChanged(region.X, region.Y, region.Width, region.Height);
        }
    }

    private void AddPage(int index)
    {
        var page = _atlas.Pages[index];
        var texture = new Texture(page.Width, page.Height, new byte[page.Width * page.Height * 4], $"glyphs{index}");
        Copy(page, texture, 0, 0, page.Width, page.Height);
        page.TakeDirtyRegion();
        texture.MarkChanged();
        _textures.Add(texture);
    }

    private static void Copy(AtlasPage page, Texture texture, int x0, int y0, int w, int h)
    {
        var src = page.Pixels;
        var dst = texture.Pixels!;
        for (int y = y0; y < y0 + h; y++)
        {
            int s = (y * page.Width + x0) * AtlasPage.BytesPerPixel;
            int d = (y * page.Width + x0) * 4;
            for (int x = 0; x < w; x++, s += AtlasPage.BytesPerPixel, d += 4)
            {
                dst[d] = 255;
                dst[d + 1] = 255;
                dst[d + 2] = 255;
                dst[d + 3] = src[s + 1];
            }
        }
    }
}
