using System.Drawing;
using System.Globalization;
using System.Numerics;

namespace Platform.UI;

/// <summary>What a label asks its shaper to lay out.</summary>
/// <param name="Text">The text, with rich-text tags when <paramref name="RichText"/> is on.</param>
/// <param name="FontSize">The font size in canvas units (the height of a line before spacing).</param>
/// <param name="Size">The label's rectangle size in canvas units.</param>
/// <param name="Font">A font name, or null for the default font.</param>
public readonly record struct TextRequest(
    string Text, float FontSize, Vector2 Size, Alignment Alignment, bool Wrap, float LineSpacing, bool RichText, string? Font);

/// <summary>One positioned glyph quad.</summary>
public struct GlyphQuad
{
    /// <summary>Where the quad goes, in canvas units, measured from the top-left corner of the label's rectangle (y down).</summary>
    public RectangleF Rect;
    /// <summary>The part of <see cref="Texture"/> to draw, 0..1 with (0,0) at the texture's top-left.</summary>
    public RectangleF UV;
    /// <summary>The glyph's texture (a glyph-atlas page); null draws plain white.</summary>
    public Texture? Texture;
    /// <summary>The colour of a rich-text run; used only when <see cref="HasRunColor"/> is set, else the label's colour is used.</summary>
    public Color32 Color;
    public bool HasRunColor;
    /// <summary>The index in the request's text of the character this glyph shows.</summary>
    public int SourceIndex;
}

/// <summary>A shaper's answer: the glyph quads and the label's preferred size. Reused between layouts.</summary>
public sealed class ShapedText
{
    public List<GlyphQuad> Glyphs { get; } = [];
    /// <summary>X: the widest line laid out without wrapping; Y: the height of all lines laid out for the request's width.</summary>
    public Vector2 PreferredSize { get; set; }
    public int LineCount { get; set; }

    public void Clear()
    {
        Glyphs.Clear();
        PreferredSize = Vector2.Zero;
        LineCount = 0;
    }
}

/// <summary>
/// Lays text out into glyph quads. The engine's default is <see cref="SimpleTextShaper"/>; a real font engine plugs in through
/// <see cref="UiSystem.TextShaper"/>. A shaper is called only when a label's text, settings or size changed.
/// </summary>
public interface ITextShaper
{
    /// <summary>Clears <paramref name="result"/> and fills it with the layout of the request.</summary>
    void Shape(in TextRequest request, ShapedText result);
}

/// <summary>
/// A shaper with fixed metrics and no font: wide (CJK) characters are one font size wide, others half of it, and each
/// glyph is a plain white quad. It understands the same rich-text tags as the real shaper, so layouts and colours can be tested.
/// </summary>
public sealed class SimpleTextShaper : ITextShaper
{
    private struct Item
    {
        public char C;
        public bool Pair;
        public Color32 Color;
        public bool HasColor;
        public float Size;
        public int Source;
    }

    private readonly List<Item> _items = [];
    private readonly List<(int Start, int End, float Width, float Height)> _lines = [];

    public void Shape(in TextRequest request, ShapedText result)
    {
        result.Clear();
        Tokenize(request);
        float lineSpacing = request.LineSpacing;
        result.PreferredSize = new Vector2(UnwrappedWidth(), 0);
        BreakLines(request.Wrap ? request.Size.X : float.PositiveInfinity, request.FontSize, lineSpacing);

        float total = 0;
        foreach (var line in _lines) total += line.Height;
        result.PreferredSize = new Vector2(result.PreferredSize.X, total);
        result.LineCount = _lines.Count;

        float y = (request.Size.Y - total) * request.Alignment.Vertical();
        float h = request.Alignment.Horizontal();
        foreach (var (start, end, width, height) in _lines)
        {
            float x = (request.Size.X - width) * h;
            for (int i = start; i < end; i++)
            {
                var item = _items[i];
                float advance = Advance(item);
                if (item.C != ' ' && item.C != '\t')
                {
                    float top = y + (height - item.Size) * 0.5f;
                    result.Glyphs.Add(new GlyphQuad
                    {
                        Rect = new RectangleF(x + advance * 0.1f, top + item.Size * 0.1f, advance * 0.8f, item.Size * 0.8f),
                        UV = new RectangleF(0, 0, 1, 1),
                        Color = item.Color,
                        HasRunColor = item.HasColor,
                        SourceIndex = item.Source,
                    });
                }
                x += advance;
            }
            y += height;
        }
    }

    private static bool IsWide(char c) => c >= 0x1100;

    private static float Advance(in Item item) => item.C == '\n' ? 0 : IsWide(item.C) || item.Pair ? item.Size : item.Size * 0.5f;

    private void Tokenize(in TextRequest request)
    {
        _items.Clear();
        var text = request.Text ?? "";
        Span<Color32> colors = stackalloc Color32[16];
        Span<float> sizes = stackalloc float[16];
        int colorDepth = 0, sizeDepth = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (request.RichText && c == '<' && RichText.TryReadTag(text, i, out var tag))
            {
                switch (tag.Kind)
                {
                    case RichTagKind.Color when colorDepth < colors.Length: colors[colorDepth++] = tag.Color; break;
                    case RichTagKind.ColorEnd when colorDepth > 0: colorDepth--; break;
                    case RichTagKind.Size when sizeDepth < sizes.Length: sizes[sizeDepth++] = tag.Size; break;
                    case RichTagKind.SizeEnd when sizeDepth > 0: sizeDepth--; break;
                }
                i += tag.Length - 1;
                continue;
            }
            if (c == '\r') continue;
            bool pair = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]);
            _items.Add(new Item
            {
                C = c,
                Pair = pair,
                Color = colorDepth > 0 ? colors[colorDepth - 1] : default,
                HasColor = colorDepth > 0,
                Size = sizeDepth > 0 ? sizes[sizeDepth - 1] : request.FontSize,
                Source = i,
            });
            if (pair) i++;
        }
    }

    private float UnwrappedWidth()
    {
        float widest = 0, x = 0;
        foreach (var item in _items)
        {
            if (item.C == '\n') { widest = MathF.Max(widest, x); x = 0; continue; }
            x += Advance(item);
        }
        return MathF.Max(widest, x);
    }

    private void BreakLines(float maxWidth, float fontSize, float lineSpacing)
    {
        _lines.Clear();
        int start = 0, breakEnd = -1, breakAt = -1;
        float x = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.C == '\n')
            {
                AddLine(start, i, fontSize, lineSpacing);
                start = i + 1; x = 0; breakAt = -1;
                continue;
            }
            if (i > start && (IsWide(item.C) || IsWide(_items[i - 1].C)) && item.C != ' ') { breakEnd = i; breakAt = i; }
            float advance = Advance(item);
            if (x + advance > maxWidth + 0.001f && i > start && item.C != ' ')
            {
                if (breakAt > start)
                {
                    AddLine(start, breakEnd, fontSize, lineSpacing);
                    start = breakAt;
                }
                else
                {
                    AddLine(start, i, fontSize, lineSpacing);
                    start = i;
                }
                // Lay the rest of the broken line out again from its new start.
                i = start - 1; x = 0; breakAt = -1;
                continue;
            }
            x += advance;
            if (item.C == ' ') { breakEnd = i; breakAt = i + 1; }
        }
        if (_items.Count > 0 && (start < _items.Count || _items[^1].C == '\n'))
            AddLine(start, _items.Count, fontSize, lineSpacing);
    }

    private void AddLine(int start, int end, float fontSize, float lineSpacing)
    {
        float width = 0, size = 0;
        int trimmed = end;
        while (trimmed > start && _items[trimmed - 1].C == ' ') trimmed--;
        for (int i = start; i < end; i++)
        {
            if (i < trimmed) width += Advance(_items[i]);
            size = MathF.Max(size, _items[i].Size);
        }
        if (size == 0) size = fontSize;
        _lines.Add((start, end, width, size * lineSpacing));
    }
}

internal enum RichTagKind { Color, ColorEnd, Size, SizeEnd, Bold, BoldEnd, Italic, ItalicEnd }

internal readonly record struct RichTag(RichTagKind Kind, int Length, Color32 Color, float Size);

/// <summary>The rich-text tags labels understand: &lt;color=#RRGGBB[AA]&gt; or &lt;color=name&gt;, &lt;size=N&gt;, &lt;b&gt;, &lt;i&gt; and their ends.</summary>
public static class RichText
{
    private static readonly (string Name, Color32 Color)[] Named =
    [
        ("aqua", new(0, 255, 255)), ("black", new(0, 0, 0)), ("blue", new(0, 0, 255)), ("brown", new(165, 42, 42)),
        ("cyan", new(0, 255, 255)), ("darkblue", new(0, 0, 160)), ("fuchsia", new(255, 0, 255)), ("green", new(0, 128, 0)),
        ("grey", new(128, 128, 128)), ("gray", new(128, 128, 128)), ("lightblue", new(173, 216, 230)), ("lime", new(0, 255, 0)),
        ("magenta", new(255, 0, 255)), ("maroon", new(128, 0, 0)), ("navy", new(0, 0, 128)), ("olive", new(128, 128, 0)),
        ("orange", new(255, 165, 0)), ("purple", new(128, 0, 128)), ("red", new(255, 0, 0)), ("silver", new(192, 192, 192)),
        ("teal", new(0, 128, 128)), ("white", new(255, 255, 255)), ("yellow", new(255, 255, 0)),
    ];

    /// <summary>Reads a colour the way a colour tag does: "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color32 color)
    {
        if (value.Length > 1 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length is 6 or 8 && uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
            {
                if (hex.Length == 6) v = (v << 8) | 0xFF;
                color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
                return true;
            }
            color = default;
            return false;
        }
        foreach (var (name, c) in Named)
        {
            if (value.Equals(name, StringComparison.OrdinalIgnoreCase)) { color = c; return true; }
        }
        color = default;
        return false;
    }

    internal static bool TryReadTag(string text, int at, out RichTag tag)
    {
        tag = default;
        int close = text.IndexOf('>', at + 1);
        if (close < 0) return false;
        var body = text.AsSpan(at + 1, close - at - 1);
        int length = close - at + 1;
        if (body.SequenceEqual("/color")) { tag = new RichTag(RichTagKind.ColorEnd, length, default, 0); return true; }
        if (body.SequenceEqual("/size")) { tag = new RichTag(RichTagKind.SizeEnd, length, default, 0); return true; }
        if (body.SequenceEqual("b")) { tag = new RichTag(RichTagKind.Bold, length, default, 0); return true; }
        if (body.SequenceEqual("/b")) { tag = new RichTag(RichTagKind.BoldEnd, length, default, 0); return true; }
        if (body.SequenceEqual("i")) { tag = new RichTag(RichTagKind.Italic, length, default, 0); return true; }
        if (body.SequenceEqual("/i")) { tag = new RichTag(RichTagKind.ItalicEnd, length, default, 0); return true; }
        if (body.StartsWith("color=") && TryParseColor(body[6..], out var color))
        {
            tag = new RichTag(RichTagKind.Color, length, color, 0);
            return true;
        }
        if (body.StartsWith("size=") && float.TryParse(body[5..], NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size > 0)
        {
            tag = new RichTag(RichTagKind.Size, length, default, size);
            return true;
        }
        return false;
    }

    /// <summary>The text without the tags (what a reader sees).</summary>
    public static string Strip(string text)
    {
        if (string.IsNullOrEmpty(text) || !text.Contains('<')) return text ?? "";
        var sb = new System.Text.StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '<' && TryReadTag(text, i, out var tag)) { i += tag.Length - 1; continue; }
            sb.Append(text[i]);
        }
        return sb.ToString();
    }
}
