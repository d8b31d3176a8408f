namespace Platform.Text;

/// <summary>
/// Font-free metrics for headless runs: wide (CJK) characters advance one em, everything else half an em;
/// ascent 0.8, descent 0.2 and line gap 0.2 em. Glyphs are cell-sized boxes with no bitmap (page -1).
/// </summary>
public sealed class BuiltInGlyphSource : IGlyphSource
{
    public static readonly BuiltInGlyphSource Instance = new();

    private const float AscentEm = 0.8f, DescentEm = 0.2f, LineGapEm = 0.2f;

    public FontLineMetrics GetLineMetrics(float size) => new(size * AscentEm, size * DescentEm, size * LineGapEm);

    public float GetAdvance(int codepoint, float size)
    {
        if (TextChars.IsControl(codepoint)) return 0f;
        return TextChars.IsWide(codepoint) ? size : size * 0.5f;
    }

    public GlyphImage GetGlyph(int codepoint, float size, float pixelsPerUnit)
    {
        float advance = GetAdvance(codepoint, size);
        return new GlyphImage(advance, 0f, -size * AscentEm, advance, size * (AscentEm + DescentEm), -1, default);
    }
}
