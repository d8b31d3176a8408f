namespace Platform.Raylib.Text;

/// <summary>
/// A glyph atlas's pages as engine textures over the pages' own pixels, so text quads can go through the draw list
/// like any picture. <see cref="Sync"/> marks what changed since the last call for upload.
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

    /// <summary>Marks every changed region of every page for upload.</summary>
    public void Sync()
    {
        var pages = _atlas.Pages;
        for (int i = 0; i < pages.Count; i++)
        {
            if (i >= _textures.Count) AddPage(i);
            var page = pages[i];
            if (!page.IsDirty) continue;
            var region = page.TakeDirtyRegion();
            _textures[i].MarkChanged(region.X, region.Y, region.Width, region.Height);
        }
    }

    private void AddPage(int index)
    {
        var page = _atlas.Pages[index];
        var texture = new Texture(page.Width, page.Height, page.Pixels, $"glyphs{index}");
        page.TakeDirtyRegion();
        texture.MarkChanged();
        _textures.Add(texture);
    }
}
