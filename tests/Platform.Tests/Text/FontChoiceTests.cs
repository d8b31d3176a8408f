/*
 * Follows FontLoader.Open through its order of choice: the configured font, then the program's own
 * font, then installed ones. A candidate that is missing, damaged or without Chinese glyphs is
 * passed over with one report, and when nothing is left a FontNotFoundException carries the
 * reason. Settings turns the environment off so the machine's variables cannot change the outcome,
 * and _reports collects what Open says. Checks that need an installed Chinese font run only where
 * TestFonts.Files finds one.
 */
using Platform.Raylib.Text;

namespace Platform.Tests.Text;

/// <summary>Which font the program draws with, and what it says about the ones it cannot use.</summary>
public sealed class FontChoiceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orv-font-choice-").FullName;
    private readonly List<string> _reports = [];

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Without arguments only installed fonts are left to choose from; with system: false as well,
    /// there is no source at all.
    /// </summary>
    private FontSettings Settings(string? configured = null, string? own = null, bool system = true) => new()
    {
        FontPath = configured,
        UseEnvironment = false,
        DefaultFont = own,
        UseSystemFonts = system,
        CacheFolder = TestFonts.CacheFolder,
    };

    [Fact]
    public void The_shipped_font_is_the_primary_and_installed_fonts_are_searched_only_for_a_character_it_lacks()
    {
        var settings = Settings(own: TestFonts.Shipped);
        var chain = FontLoader.Open(settings, _reports.Add);
        Assert.StartsWith(TestFonts.Shipped, chain.Primary.Name);
        Assert.Equal(1, chain.FaceCount);

        // The shipped font has all of these, so face 0 answers and the count stays at 1, which
        // shows that no installed font was brought in.
        foreach (char c in "的钱¥，：A1")
        {
            Assert.True(chain.TryResolve(c, out int face, out _), $"{c}");
            Assert.Equal(0, face);
        }
        Assert.Equal(1, chain.FaceCount);

        // U+10FFFD is a private-use code point, so the lookup fails, but only after the installed
        // fonts have joined the chain. The count is then 1 plus what Installed returns with the
        // shipped font already taken.
        Assert.False(chain.TryResolve(0x10FFFD, out _, out _));
        Assert.Equal(1 + FontDiscovery.Installed(settings, [new FontFile(TestFonts.Shipped, 0)]).Count, chain.FaceCount);
        Assert.Empty(_reports);
    }

    /// <summary>
    /// Pairs each kind of bad font with words its report must contain.
    /// </summary>
    public static TheoryData<string, string> UnusableKinds => new()
    {
        { "missing", "does not exist" },
        { "damaged", "cannot be loaded" },
        { "latin", "has no Chinese glyphs" },
    };

    private string Unusable(string kind)
    {
        string path = Path.Combine(_dir, kind + ".ttf");
        // For "missing" neither line writes anything, so the returned path has no file behind it.
        // The damaged header claims 40 tables and ends there.
        if (kind == "damaged") File.WriteAllBytes(path, [0, 1, 0, 0, 0, 40, 0, 0, 0, 0, 0, 0]);
        if (kind == "latin") File.WriteAllBytes(path, TestFonts.LatinOnly());
        return path;
    }

    [Theory]
    [MemberData(nameof(UnusableKinds))]
    public void A_configured_font_that_cannot_serve_is_reported_and_the_shipped_font_serves(string kind, string why)
    {
        string bad = Unusable(kind);
        var chain = FontLoader.Open(Settings(configured: bad, own: TestFonts.Shipped), _reports.Add);
        Assert.StartsWith(TestFonts.Shipped, chain.Primary.Name);
        Assert.Contains(bad, Assert.Single(_reports));
        Assert.Contains(why, _reports[0]);

        if (TestFonts.Files is { } installed)
        {
            // Cleared so that Assert.Single counts only the reports of the second Open.
            _reports.Clear();
            chain = FontLoader.Open(Settings(configured: bad), _reports.Add);
            Assert.StartsWith(installed[0].Path, chain.Primary.Name);
            Assert.Contains(why, Assert.Single(_reports));
        }

        // Reports are dropped here because the reason is looked for in the exception's own
        // message.
        var none = Assert.Throws<FontNotFoundException>(() => FontLoader.Open(Settings(configured: bad, system: false), _ => { }));
        AssertNoFontMessage(none, bad, why);
    }

    [Theory]
    [MemberData(nameof(UnusableKinds))]
    public void A_shipped_font_that_cannot_serve_is_reported_and_installed_fonts_are_searched_at_once(string kind, string why)
    {
        string bad = Unusable(kind);
        if (TestFonts.Files is { } installed)
        {
            // With no usable own font, the best installed face becomes the primary instead of
            // waiting as a fallback.
            var chain = FontLoader.Open(Settings(own: bad), _reports.Add);
            Assert.StartsWith(installed[0].Path, chain.Primary.Name);
            Assert.Contains("own font", Assert.Single(_reports));
            Assert.Contains(why, _reports[0]);
        }
        var none = Assert.Throws<FontNotFoundException>(() => FontLoader.Open(Settings(own: bad, system: false), _ => { }));
        AssertNoFontMessage(none, bad, why);
    }

    [Fact]
    public void With_no_font_at_all_the_error_names_the_package_to_install()
    {
        var e = Assert.Throws<FontNotFoundException>(() => FontLoader.Open(Settings(system: false), _reports.Add));
        Assert.Equal("No Chinese font was found. " + FontDiscovery.InstallHint, e.Message);
        Assert.Contains("fonts-wqy-microhei", e.Message);
        Assert.Contains("ORV_FONT", e.Message);
    }

    // A font that cannot serve ends in the same message as no font at all, with the reason inside.
    private static void AssertNoFontMessage(FontNotFoundException e, string path, string why)
    {
        Assert.StartsWith("No Chinese font was found.", e.Message);
        Assert.EndsWith(FontDiscovery.InstallHint, e.Message);
        Assert.Contains(path, e.Message);
        Assert.Contains(why, e.Message);
    }
}
