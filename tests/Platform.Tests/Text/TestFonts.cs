using System.Buffers.Binary;
using Platform.Raylib.Text;
using Platform.Text;

namespace Platform.Tests.Text;

/// <summary>
/// Fonts for the tests: the game's own font (copied beside the tests, so always there) and the machine's
/// installed Chinese fonts, found once; tests that need an installed one skip (with the reason) when there is none.
/// </summary>
internal static class TestFonts
{
    public static readonly string CacheFolder = Path.Combine(Path.GetTempPath(), "orv-tests-font-cache");

    public static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "Fonts", "NotoSansSC_400Regular.ttf");

    private static readonly Lazy<IReadOnlyList<FontFile>?> Found = new(() =>
    {
        var installed = FontDiscovery.Installed(new FontSettings { CacheFolder = CacheFolder }, []);
        return installed.Count > 0 ? installed : null;
    });

    private static readonly Lazy<OpenTypeFace> ShippedFace = new(() => FontLoader.Load(new FontFile(Shipped, 0)));

    /// <summary>The installed Chinese fonts, best first; null when there are none.</summary>
    public static IReadOnlyList<FontFile>? Files => Found.Value;

    public static string SkipReason => "No Chinese font installed here: " + FontDiscovery.InstallHint;

    /// <summary>A fresh source (empty atlas) over the shipped face, which is read only once.</summary>
    public static RaylibGlyphSource NewSource() => new(new FontChain(ShippedFace.Value));

    /// <summary>
    /// The shipped font cut down to a Latin-only one: its character map (the last Unicode subtable, format 12,
    /// the one the loader and the rasteriser use) keeps only the groups below U+0100.
    /// </summary>
    public static byte[] LatinOnly()
    {
        var font = ShippedFace.Value.Data.ToArray();
        var cmap = OpenTypeFile.ReadTables(font, 0).Single(t => t.TagName == "cmap").Offset;
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
        int format12 = -1;
        for (int i = 0; i < subtables; i++)
        {
            int offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(cmap + 4 + 8 * i + 4));
            if (BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(offset)) == 12) format12 = offset;
        }
        int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(format12 + 12));
        int kept = Enumerable.Range(0, groups).Count(g => BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(format12 + 16 + 12 * g)) < 0x100);
        BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(format12 + 12), (uint)kept);
        return font;
    }
}

public sealed class FontFactAttribute : FactAttribute
{
    public FontFactAttribute()
    {
        if (TestFonts.Files == null) Skip = TestFonts.SkipReason;
    }
}
