using Platform.Raylib.Text;
using Platform.Text;

namespace Platform.Tests.Text;

/// <summary>The machine's Chinese fonts, found once; tests that need one skip (with the reason) when there is none.</summary>
internal static class TestFonts
{
    public static readonly string CacheFolder = Path.Combine(Path.GetTempPath(), "orv-tests-font-cache");

    private static readonly Lazy<IReadOnlyList<FontFile>?> Found = new(() =>
    {
        try
        {
            return FontDiscovery.Find(new FontSettings { CacheFolder = CacheFolder });
        }
        catch (FontNotFoundException)
        {
            return null;
        }
    });

    private static readonly Lazy<OpenTypeFace> PrimaryFace = new(() => FontLoader.Load(Files![0], CacheFolder));

    public static IReadOnlyList<FontFile>? Files => Found.Value;

    public static string SkipReason => "No Chinese font installed here: " + FontDiscovery.InstallHint;

    /// <summary>A fresh source (empty atlas) over the primary face, which is loaded only once.</summary>
    public static RaylibGlyphSource NewSource() => new(new FontChain(PrimaryFace.Value));
}

public sealed class FontFactAttribute : FactAttribute
{
    public FontFactAttribute()
    {
        if (TestFonts.Files == null) Skip = TestFonts.SkipReason;
    }
}
