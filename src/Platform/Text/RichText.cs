/*
 * Turns colour markup into plain text plus the runs that colour it, in one pass from left to
 * right. Parse looks for tags, copies the stretches between recognised ones into the result with
 * the colour then in force, and keeps the open colours on a stack. The result object owns the
 * text, run and stack buffers, so parsing into the same one again reuses them. Its spans are views
 * of those buffers: read them before the next parse into that object, and do not share it between
 * parses that overlap.
 */
namespace Platform.Text;

/// <summary>A span of the visible (tag-free) text drawn in one colour; indices are UTF-16 positions.</summary>
public readonly record struct ColorRun(int Start, int Length, Rgba32 Color);

/// <summary>Reusable result of <see cref="RichText.Parse"/>: the visible text and its colour runs.</summary>
public sealed class RichTextRuns
{
    private char[] _text = new char[64];
    private int _length;
    private ColorRun[] _runs = new ColorRun[8];
    private int _runCount;
    /// <summary>
    /// Scratch space for Parse, kept here so that its growth carries over to later parses. Its
    /// contents mean nothing between calls.
    /// </summary>
    internal Rgba32[] ColorStack = new Rgba32[8];

    public ReadOnlySpan<char> Text => _text.AsSpan(0, _length);
    public ReadOnlySpan<ColorRun> Runs => _runs.AsSpan(0, _runCount);

    /// <summary>
    /// Only the counts are reset; the arrays keep their size for the next parse.
    /// </summary>
    internal void Clear()
    {
        _length = 0;
        _runCount = 0;
    }

    internal void Append(ReadOnlySpan<char> chars, Rgba32 color)
    {
        // Skipping empty stretches, such as between two adjacent tags, means no run has zero
        // length.
        if (chars.IsEmpty) return;
        // Grows to double the size or to what is needed, whichever is larger: with 60 of 64
        // characters used and 100 more to add, the new size is 160.
        if (_length + chars.Length > _text.Length)
            Array.Resize(ref _text, Math.Max(_text.Length * 2, _length + chars.Length));
        chars.CopyTo(_text.AsSpan(_length));

        // Text in the same colour as the last run extends that run, so neighbouring runs always
        // differ in colour. Runs follow one another without gaps and together cover the whole
        // text.
        if (_runCount > 0 && _runs[_runCount - 1].Color == color)
        {
            ref var last = ref _runs[_runCount - 1];
            last = last with { Length = last.Length + chars.Length };
        }
        else
        {
            if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
            _runs[_runCount++] = new ColorRun(_length, chars.Length, color);
        }
        _length += chars.Length;
    }
}

/// <summary>
/// Colour markup: <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;color=#RRGGBBAA&gt;</c> or <c>&lt;color=red&gt;</c>
/// (optionally quoted) up to <c>&lt;/color&gt;</c>, nestable. Anything else that looks like a tag (unknown
/// names, bad colours, a missing '&gt;', a close without an open) stays in the text as written. An open tag
/// that is never closed colours the rest of the text. A tag's alpha is multiplied by the base colour's alpha,
/// so fading the base colour fades the whole text.
/// </summary>
public static class RichText
{
    private const string OpenTag = "<color=";
    private const string CloseTag = "</color>";

    private static readonly (string Name, Rgba32 Color)[] NamedColors =
    [
        ("aqua", new(0x00, 0xFF, 0xFF)), ("black", new(0x00, 0x00, 0x00)), ("blue", new(0x00, 0x00, 0xFF)),
        ("brown", new(0xA5, 0x2A, 0x2A)), ("cyan", new(0x00, 0xFF, 0xFF)), ("darkblue", new(0x00, 0x00, 0xA0)),
        ("fuchsia", new(0xFF, 0x00, 0xFF)), ("green", new(0x00, 0x80, 0x00)), ("grey", new(0x80, 0x80, 0x80)),
        ("gray", new(0x80, 0x80, 0x80)), ("lightblue", new(0xAD, 0xD8, 0xE6)), ("lime", new(0x00, 0xFF, 0x00)),
        ("magenta", new(0xFF, 0x00, 0xFF)), ("maroon", new(0x80, 0x00, 0x00)), ("navy", new(0x00, 0x00, 0x80)),
        ("olive", new(0x80, 0x80, 0x00)), ("orange", new(0xFF, 0xA5, 0x00)), ("purple", new(0x80, 0x00, 0x80)),
        ("red", new(0xFF, 0x00, 0x00)), ("silver", new(0xC0, 0xC0, 0xC0)), ("teal", new(0x00, 0x80, 0x80)),
        ("white", new(0xFF, 0xFF, 0xFF)), ("yellow", new(0xFF, 0xFF, 0x00)),
    ];

    /// <summary>Parses <paramref name="source"/> into <paramref name="into"/> (cleared first).</summary>
    public static void Parse(ReadOnlySpan<char> source, Rgba32 baseColor, RichTextRuns into)
    {
        into.Clear();
        var stack = into.ColorStack;
        int depth = 0;
        var current = baseColor;
        // Start of the text not yet copied. It moves only past recognised tags, so a '<' that
        // turns out to be ordinary text is copied with its surroundings. For
        // "a<color=red>b</color>c" the text becomes "abc", with runs of length 1 at 0, 1 and 2.
        int literalStart = 0;

        for (int i = 0; i < source.Length; i++)
        {
            if (source[i] != '<') continue;
            var rest = source[i..];
            if (rest.StartsWith(CloseTag, StringComparison.OrdinalIgnoreCase))
            {
                if (depth == 0) continue;
                into.Append(source[literalStart..i], current);
                depth--;
                // The top of the stack is the colour now in force, so after a pop the enclosing
                // tag's colour returns, or the base colour when none is open.
                current = depth > 0 ? stack[depth - 1] : baseColor;
                // One less than the tag length, because the loop adds the last step: a close tag
                // of 8 characters at 3 moves i to 10, and the next literal starts at 11.
                i += CloseTag.Length - 1;
                literalStart = i + 1;
            }
            else if (TryReadOpenTag(rest, baseColor, out int tagLength, out var color))
            {
                into.Append(source[literalStart..i], current);
                if (depth == stack.Length)
                {
                    Array.Resize(ref into.ColorStack, depth * 2);
                    // Resize puts a new array in the field, so the local must be read again or the
                    // next push would run off the end of the old one.
                    stack = into.ColorStack;
                }
                stack[depth++] = color;
                current = color;
                i += tagLength - 1;
                literalStart = i + 1;
            }
        }
        // Copies what follows the last tag, or the whole source when no tag was recognised.
        into.Append(source[literalStart..], current);
    }

    /// <summary>Parses "#RRGGBB", "#RRGGBBAA" or a colour name (case-insensitive).</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Rgba32 color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length != 6 && hex.Length != 8) return false;
            Span<byte> channels = stackalloc byte[4];
            // Six digits leave alpha at this opaque value; eight overwrite it in the loop.
            channels[3] = 255;
            for (int c = 0; c < hex.Length / 2; c++)
            {
                int hi = HexValue(hex[c * 2]), lo = HexValue(hex[c * 2 + 1]);
                if (hi < 0 || lo < 0) return false;
                // Two digits make one channel: "A5" gives 10 * 16 + 5 = 165.
                channels[c] = (byte)(hi * 16 + lo);
            }
            color = new Rgba32(channels[0], channels[1], channels[2], channels[3]);
            return true;
        }
        foreach (var (name, named) in NamedColors)
        {
            if (value.Equals(name, StringComparison.OrdinalIgnoreCase))
            {
                color = named;
                return true;
            }
        }
        return false;
    }

    private static bool TryReadOpenTag(ReadOnlySpan<char> rest, Rgba32 baseColor, out int length, out Rgba32 color)
    {
        length = 0;
        color = default;
        if (!rest.StartsWith(OpenTag, StringComparison.OrdinalIgnoreCase)) return false;
        // Stopping at '<' as well as '>' rejects a tag that is cut short by another one. In
        // "<color=<color=red>" the first part stays as text and the second is still read as a tag.
        int close = rest[OpenTag.Length..].IndexOfAny('>', '<');
        if (close < 0 || rest[OpenTag.Length + close] != '>') return false;
        // Makes the index relative to the start of the tag. For "<color=red>" the search gives 3,
        // the prefix adds 7, and the tag length is 11.
        close += OpenTag.Length;
        var value = rest[OpenTag.Length..close];
        // Only a matching pair of double quotes is removed; a single one stays in the value and
        // makes the colour invalid.
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
        if (!TryParseColor(value, out color)) return false;
        // Adding 127 rounds the product to the nearest value: alphas of 200 and 200 give 157,
        // where plain division would give 156. An opaque tag keeps the base alpha exactly.
        color = color with { A = (byte)((color.A * baseColor.A + 127) / 255) };
        length = close + 1;
        return true;
    }

    /// <summary>
    /// Returns -1 for a character that is not a hex digit, which the caller tests before combining
    /// the two halves.
    /// </summary>
    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
