using System.Drawing;
using System.Numerics;
using Platform.Text;

namespace Platform.UI;

/// <summary>
/// Lays labels out with real font metrics through <see cref="TextLayout"/> and a glyph source, so the headless
/// backend and the window lay text out the same way given the same source.
/// </summary>
public sealed class FontTextShaper : ITextShaper
{
    // Text without a colour tag comes out in this colour, so run colours can be told apart from the label's own.
    private static readonly Rgba32 Untagged = new(255, 254, 253, 255);

    private readonly IGlyphSource _source;
    private readonly Func<int, Texture?> _pageTexture;
    private readonly TextLayout _layout = new();

    /// <param name="pageTexture">The texture of an atlas page; glyphs on page −1 have no bitmap and are skipped.</param>
    public FontTextShaper(IGlyphSource source, Func<int, Texture?> pageTexture)
    {
        _source = source;
        _pageTexture = pageTexture;
    }

    /// <summary>Screen pixels per canvas unit; only picks how finely glyphs are rasterised.</summary>
    public float PixelsPerUnit { get; set; } = 1f;

    public void Shape(in TextRequest request, ShapedText result)
    {
        result.Clear();
        var text = request.Text ?? "";
        var style = new TextStyle(Math.Max(1f, request.FontSize))
        {
            LineSpacing = request.LineSpacing <= 0 ? 1f : request.LineSpacing,
            Color = Untagged,
            Align = request.Alignment.Horizontal() switch { 0f => TextAlign.Left, 1f => TextAlign.Right, _ => TextAlign.Center },
            VerticalAlign = request.Alignment.Vertical() switch { 0f => TextVerticalAlign.Top, 1f => TextVerticalAlign.Bottom, _ => TextVerticalAlign.Middle },
            Wrap = request.Wrap,
            RichText = request.RichText,
        };
        var unwrapped = _layout.Measure(text, style, _source);
        _layout.Arrange(text, style, new TextRect(0, 0, request.Size.X, request.Size.Y), _source, PixelsPerUnit);
        result.PreferredSize = new Vector2(unwrapped.Width, _layout.Size.Height);
        result.LineCount = _layout.Size.LineCount;
        foreach (var q in _layout.Quads)
        {
            var texture = _pageTexture(q.Page);
            if (texture is null || q.Source.IsEmpty) continue;
            bool tagged = q.Color != Untagged;
            result.Glyphs.Add(new GlyphQuad
            {
                Rect = new RectangleF(q.X, q.Y, q.Width, q.Height),
                UV = new RectangleF(q.Source.X / (float)texture.Width, q.Source.Y / (float)texture.Height,
                    q.Source.Width / (float)texture.Width, q.Source.Height / (float)texture.Height),
                Texture = texture,
                Color = new Color32(q.Color.R, q.Color.G, q.Color.B, q.Color.A),
                HasRunColor = tagged,
                SourceIndex = q.CharIndex,
            });
        }
    }
}
