using Platform.Text;
using static Platform.Raylib.Text.OpenTypeFile;

namespace Platform.Raylib.Text;

/// <summary>
/// A standalone TrueType/OpenType font, in memory or mapped from its file: code point lookup (cmap), advances (hmtx) and
/// line metrics (hhea, the same ones raylib's rasteriser scales by). The bytes are what gets rasterised.
/// </summary>
public sealed class OpenTypeFace : IFontFace, IDisposable
{
    private readonly byte[]? _bytes;
    private readonly MappedFile? _mapped;
    private readonly int _cmap;        // chosen cmap subtable
    private readonly int _cmapFormat;
    private readonly int _hmtx;
    private readonly int _hmtxLength;
    private readonly int _longMetrics; // hhea numberOfHMetrics

    /// <param name="font">A standalone font (a face copied out of a collection, see <see cref="OpenTypeFile.ExtractFace"/>).</param>
    /// <param name="name">Shown in messages, e.g. the file and face it came from.</param>
    public OpenTypeFace(byte[] font, string name) : this(font, null, name)
    {
    }

    private OpenTypeFace(byte[]? bytes, MappedFile? mapped, string name)
    {
        _bytes = bytes;
        _mapped = mapped;
        var font = Data;
        if (IsCollection(font))
            throw new ArgumentException("A font collection must have one face copied out first (OpenTypeFile.ExtractFace).", nameof(font));
        Name = name;
        try
        {
            FaceCount(font);
            var tables = ReadTables(font, 0);
            int head = Find(tables, "head").Offset, hhea = Find(tables, "hhea").Offset;
            var hmtx = Find(tables, "hmtx");
            UnitsPerEm = ReadU16(font, head + 18);
            if (UnitsPerEm == 0) throw Damaged("unitsPerEm is 0");
            Ascender = ReadS16(font, hhea + 4);
            Descender = ReadS16(font, hhea + 6);
            LineGap = ReadS16(font, hhea + 8);
            _longMetrics = ReadU16(font, hhea + 34);
            if (_longMetrics == 0) throw Damaged("no horizontal metrics");
            _hmtx = hmtx.Offset;
            _hmtxLength = hmtx.Length;
            (_cmap, _cmapFormat) = ChooseCmap(font, Find(tables, "cmap"));
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"Font '{name}': {e.Message}", e);
        }
    }

    /// <summary>
    /// A standalone font file read in place: a large CJK font stays on disk but for the pages its glyphs touch.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is not a usable standalone font.</exception>
    public static OpenTypeFace Map(string path, string name)
    {
        var mapped = MappedFile.Open(path);
        try
        {
            return new OpenTypeFace(null, mapped, name);
        }
        catch
        {
            mapped.Dispose();
            throw;
        }
    }

    /// <summary>The font's bytes; those of a mapped face are valid until it is disposed.</summary>
    public ReadOnlySpan<byte> Data => _bytes ?? _mapped!.Span;

    /// <summary>Whether the face reads its file in place rather than holding a copy.</summary>
    public bool IsMapped => _mapped is not null;

    public void Dispose() => _mapped?.Dispose();
    public string Name { get; }
    public int UnitsPerEm { get; }

    /// <summary>hhea values in font units; descender is negative.</summary>
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }

    public FaceMetrics Metrics => new((float)Ascender / UnitsPerEm, (float)-Descender / UnitsPerEm, (float)LineGap / UnitsPerEm);

    public bool TryGetAdvance(int codepoint, out float advance)
    {
        int glyph = GlyphIndex(codepoint);
        if (glyph == 0)
        {
            advance = 0f;
            return false;
        }
        int metric = Math.Min(glyph, _longMetrics - 1);
        advance = 4 * metric + 2 <= _hmtxLength ? (float)ReadU16(Data, _hmtx + 4 * metric) / UnitsPerEm : 0f;
        return true;
    }

    /// <summary>The glyph id for a code point; 0 when the face lacks it (or its cmap is damaged there).</summary>
    public int GlyphIndex(int codepoint)
    {
        if (codepoint < 0) return 0;
        try
        {
            return _cmapFormat switch
            {
                0 => codepoint < 256 ? Data[_cmap + 6 + codepoint] : 0,
                4 => Format4(codepoint),
                6 => Format6(codepoint),
                12 => Format12(codepoint),
                _ => 0,
            };
        }
        catch (Exception e) when (e is InvalidDataException or IndexOutOfRangeException)
        {
            return 0;
        }
    }

    private int Format4(int cp)
    {
        if (cp > 0xFFFF) return 0;
        var d = Data;
        int segX2 = ReadU16(d, _cmap + 6);
        int ends = _cmap + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        int lo = 0, hi = segX2 / 2 - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (ReadU16(d, ends + 2 * mid) < cp) lo = mid + 1;
            else hi = mid;
        }
        if (hi < 0 || ReadU16(d, ends + 2 * lo) < cp) return 0;
        int start = ReadU16(d, starts + 2 * lo);
        if (cp < start) return 0;
        int delta = ReadS16(d, deltas + 2 * lo), rangeOffset = ReadU16(d, ranges + 2 * lo);
        if (rangeOffset == 0) return (cp + delta) & 0xFFFF;
        int glyph = ReadU16(d, ranges + 2 * lo + rangeOffset + 2 * (cp - start));
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    private int Format6(int cp)
    {
        int first = ReadU16(Data, _cmap + 6), count = ReadU16(Data, _cmap + 8);
        return cp >= first && cp < first + count ? ReadU16(Data, _cmap + 10 + 2 * (cp - first)) : 0;
    }

    private int Format12(int cp)
    {
        var d = Data;
        long groups = ReadU32(d, _cmap + 12);
        long lo = 0, hi = groups - 1;
        while (lo <= hi)
        {
            long mid = (lo + hi) >> 1;
            int g = _cmap + 16 + (int)mid * 12;
            uint start = ReadU32(d, g), end = ReadU32(d, g + 4);
            if ((uint)cp < start) hi = mid - 1;
            else if ((uint)cp > end) lo = mid + 1;
            else return (int)(ReadU32(d, g + 8) + ((uint)cp - start));
        }
        return 0;
    }

    // Same choice as the rasteriser (stb_truetype): the last Unicode subtable wins.
    private static (int Offset, int Format) ChooseCmap(ReadOnlySpan<byte> font, TableRecord cmap)
    {
        int count = ReadU16(font, cmap.Offset + 2);
        (int, int) chosen = (-1, -1);
        for (int i = 0; i < count; i++)
        {
            int rec = cmap.Offset + 4 + 8 * i;
            int platform = ReadU16(font, rec), encoding = ReadU16(font, rec + 2);
            if (!(platform == 0 || (platform == 3 && encoding is 1 or 10))) continue;
            int offset = cmap.Offset + (int)ReadU32(font, rec + 4);
            int format = ReadU16(font, offset);
            if (format is 0 or 4 or 6 or 12) chosen = (offset, format);
        }
        if (chosen.Item1 < 0) throw Damaged("no Unicode character map");
        return chosen;
    }

    private static TableRecord Find(TableRecord[] tables, string tag)
    {
        foreach (var t in tables)
            if (t.TagName == tag) return t;
        throw Damaged($"no '{tag}' table");
    }
}
