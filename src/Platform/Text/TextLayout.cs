using System.Text;

namespace Platform.Text;

/// <summary>
/// One glyph to draw: destination rectangle in layout units (y down), the atlas page and source
/// rectangle to sample (page -1: nothing to sample), its colour, and the index of its character in the
/// visible (tag-free) text, counted in code points.
/// </summary>
public readonly record struct GlyphQuad(
    float X, float Y, float Width, float Height, int Page, PixelRect Source, Rgba32 Color, int CharIndex);

/// <summary>A laid-out line: its quads, left edge, baseline and width (trailing spaces excluded).</summary>
public readonly record struct TextLine(int FirstQuad, int QuadCount, float X, float Baseline, float Width);

/// <summary>
/// Lays text out into glyph quads inside a rectangle, and measures it. An instance keeps its buffers, so
/// laying the same text out again allocates nothing. Wide (CJK) characters break anywhere, Latin words stay
/// whole while they fit, and a line does not start with a closing mark (，。！？、）」…) unless it has to.
/// Each line occupies LineHeight × LineSpacing; the block is that times the number of lines.
/// Measuring and arranging use only <see cref="IGlyphSource.GetLineMetrics"/> and
/// <see cref="IGlyphSource.GetAdvance"/> for positions, so any two sources with the same metrics lay out alike.
/// </summary>
public sealed class TextLayout
{
    private const float FitTolerance = 0.01f;

    private readonly RichTextRuns _runs = new();
    private int[] _codepoints = new int[64];
    private float[] _advances = new float[64];
    private Rgba32[] _colors = new Rgba32[64];
    private int _count;
    private FontLineMetrics _metrics;

    private LineSpan[] _spans = new LineSpan[8];
    private int _spanCount;
    private TextLine[] _lines = new TextLine[8];
    private int _lineCount;
    private GlyphQuad[] _quads = new GlyphQuad[64];
    private int _quadCount;

    private readonly record struct LineSpan(int Start, int End, float Width);

    /// <summary>Quads of the last <see cref="Arrange"/>.</summary>
    public ReadOnlySpan<GlyphQuad> Quads => _quads.AsSpan(0, _quadCount);

    /// <summary>Lines of the last <see cref="Arrange"/> (only those shown when truncating).</summary>
    public ReadOnlySpan<TextLine> Lines => _lines.AsSpan(0, _lineCount);

    /// <summary>Size of the block the last <see cref="Arrange"/> placed.</summary>
    public TextSize Size { get; private set; }

    /// <summary>Whether the last <see cref="Arrange"/> dropped lines that did not fit the height.</summary>
    public bool Truncated { get; private set; }

    /// <summary>
    /// Size of the text when wrapped at <paramref name="maxWidth"/> (when the style wraps). With the default
    /// unlimited width this is the preferred width and height. Leaves the last arrangement untouched.
    /// </summary>
    public TextSize Measure(ReadOnlySpan<char> text, in TextStyle style, IGlyphSource source,
        float maxWidth = float.PositiveInfinity)
    {
        Prepare(text, style, source);
        BreakLines(style.Wrap ? maxWidth : float.PositiveInfinity);
        float widest = 0f;
        for (int i = 0; i < _spanCount; i++) widest = Math.Max(widest, _spans[i].Width);
        return new TextSize(widest, _spanCount * LinePitch(style), _spanCount);
    }

    /// <summary>
    /// Lays the text out inside <paramref name="rect"/>. <paramref name="pixelsPerUnit"/> (screen pixels per
    /// layout unit) only picks the raster resolution of the glyphs.
    /// </summary>
    public void Arrange(ReadOnlySpan<char> text, in TextStyle style, TextRect rect, IGlyphSource source,
        float pixelsPerUnit = 1f)
    {
        _lineCount = 0;
        _quadCount = 0;
        Truncated = false;
        Prepare(text, style, source);
        BreakLines(style.Wrap ? rect.Width : float.PositiveInfinity);

        float pitch = LinePitch(style);
        int shown = _spanCount;
        if (style.Truncate && pitch > 0f)
        {
            int fit = (int)MathF.Floor((rect.Height + FitTolerance) / pitch);
            if (fit < shown)
            {
                shown = Math.Max(0, fit);
                Truncated = true;
            }
        }

        float blockHeight = shown * pitch;
        float top = rect.Y + style.VerticalAlign switch
        {
            TextVerticalAlign.Middle => (rect.Height - blockHeight) * 0.5f,
            TextVerticalAlign.Bottom => rect.Height - blockHeight,
            _ => 0f,
        };
        float baselineInLine = (pitch - (_metrics.Ascent + _metrics.Descent)) * 0.5f + _metrics.Ascent;
        float widest = 0f;

        EnsureCapacity(ref _lines, shown);
        for (int l = 0; l < shown; l++)
        {
            var span = _spans[l];
            widest = Math.Max(widest, span.Width);
            float x = rect.X + style.Align switch
            {
                TextAlign.Center => (rect.Width - span.Width) * 0.5f,
                TextAlign.Right => rect.Width - span.Width,
                _ => 0f,
            };
            float baseline = top + l * pitch + baselineInLine;
            int first = _quadCount;
            float pen = x;
            for (int i = span.Start; i < span.End; i++)
            {
                int cp = _codepoints[i];
                if (!TextChars.IsBreakingSpace(cp) && !TextChars.IsControl(cp))
                {
                    var g = source.GetGlyph(cp, style.Size, pixelsPerUnit);
                    if (g.Width > 0f && g.Height > 0f)
                    {
                        if (_quadCount == _quads.Length) Array.Resize(ref _quads, _quads.Length * 2);
                        _quads[_quadCount++] = new GlyphQuad(pen + g.OffsetX, baseline + g.OffsetY, g.Width, g.Height,
                            g.Page, g.Source, _colors[i], i);
                    }
                }
                pen += _advances[i];
            }
            _lines[_lineCount++] = new TextLine(first, _quadCount - first, x, baseline, span.Width);
        }
        Size = new TextSize(widest, blockHeight, shown);
    }

    private float LinePitch(in TextStyle style) => _metrics.LineHeight * style.LineSpacing;

    // Decodes the visible text into code points with their colours and advances.
    private void Prepare(ReadOnlySpan<char> text, in TextStyle style, IGlyphSource source)
    {
        _count = 0;
        _spanCount = 0;
        float size = style.Size;
        if (!(size > 0f) || float.IsInfinity(size))
        {
            _metrics = default;
            return;
        }
        _metrics = source.GetLineMetrics(size);

        ReadOnlySpan<char> visible = text;
        ReadOnlySpan<ColorRun> runs = [];
        if (style.RichText)
        {
            RichText.Parse(text, style.Color, _runs);
            visible = _runs.Text;
            runs = _runs.Runs;
        }

        EnsureCapacity(ref _codepoints, visible.Length);
        EnsureCapacity(ref _advances, visible.Length);
        EnsureCapacity(ref _colors, visible.Length);
        float tabAdvance = -1f;
        int run = 0;
        for (int pos = 0; pos < visible.Length;)
        {
            Rune.DecodeFromUtf16(visible[pos..], out var rune, out int used);
            while (run < runs.Length && pos >= runs[run].Start + runs[run].Length) run++;
            int cp = rune.Value;
            float advance;
            if (cp == '\t')
            {
                if (tabAdvance < 0f) tabAdvance = 4f * source.GetAdvance(' ', size);
                advance = tabAdvance;
            }
            else advance = TextChars.IsControl(cp) ? 0f : source.GetAdvance(cp, size);

            _codepoints[_count] = cp;
            _advances[_count] = advance;
            _colors[_count] = run < runs.Length ? runs[run].Color : style.Color;
            _count++;
            pos += used;
        }
    }

    // Greedy line breaking into _spans.
    private void BreakLines(float maxWidth)
    {
        _spanCount = 0;
        if (_count == 0) return;
        float limit = maxWidth + FitTolerance;
        int lineStart = 0, lastBreak = -1;
        float width = 0f;
        for (int i = 0; i < _count; i++)
        {
            int cp = _codepoints[i];
            if (cp == '\n')
            {
                AddSpan(lineStart, i);
                lineStart = i + 1;
                lastBreak = -1;
                width = 0f;
                continue;
            }
            if (i > lineStart && TextChars.CanBreakBetween(_codepoints[i - 1], cp)) lastBreak = i;

            float advance = _advances[i];
            while (width + advance > limit && i > lineStart && !TextChars.IsBreakingSpace(cp))
            {
                int at = lastBreak > lineStart ? lastBreak : ForcedBreak(i, lineStart);
                AddSpan(lineStart, at);
                lineStart = at;
                lastBreak = -1;
                width = 0f;
                for (int k = at; k < i; k++) width += _advances[k];
            }
            width += advance;
        }
        AddSpan(lineStart, _count);
    }

    // Splitting inside a word: keep a closing mark with the character before it when that is possible.
    private int ForcedBreak(int i, int lineStart) =>
        TextChars.IsClosing(_codepoints[i]) && i - 1 > lineStart && !TextChars.IsClosing(_codepoints[i - 1]) ? i - 1 : i;

    private void AddSpan(int start, int end)
    {
        int last = end;
        while (last > start && (TextChars.IsBreakingSpace(_codepoints[last - 1]) || _codepoints[last - 1] == '\r')) last--;
        float width = 0f;
        for (int k = start; k < last; k++) width += _advances[k];
        if (_spanCount == _spans.Length) Array.Resize(ref _spans, _spans.Length * 2);
        _spans[_spanCount++] = new LineSpan(start, end, width);
    }

    private static void EnsureCapacity<T>(ref T[] buffer, int needed)
    {
        if (buffer.Length < needed) Array.Resize(ref buffer, Math.Max(needed, buffer.Length * 2));
    }
}
