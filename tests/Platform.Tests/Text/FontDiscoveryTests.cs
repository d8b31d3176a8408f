using Platform.Raylib.Text;

namespace Platform.Tests.Text;

public class FontDiscoveryTests
{
    private const string FcList =
        "/usr/share/fonts/opentype/noto/NotoSerifCJK-Regular.ttc\t2\tNoto Serif CJK SC\tRegular\n" +
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc\t2\tNoto Sans CJK SC\tBold\n" +
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc\t0\tNoto Sans CJK JP\tRegular\n" +
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc\t7\tNoto Sans Mono CJK SC\tRegular\n" +
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc\t2\tNoto Sans CJK SC\tRegular\n" +
        "/usr/share/fonts/misc/wenquanyi_12pt.pcf\t0\tWenQuanYi Bitmap Song\tRegular\n" +
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc\t1\tWenQuanYi Micro Hei Mono\tRegular\n" +
        "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc\t0\tWenQuanYi Micro Hei\tRegular\n" +
        "garbage line\n";

    [Fact]
    public void Picks_the_simplified_regular_sans_face_then_other_families_as_fallbacks()
    {
        var installed = FontDiscovery.ParseFontconfigList(FcList);
        Assert.Equal(7, installed.Count); // the bitmap font and the garbage are dropped

        var chain = FontDiscovery.PickChain(installed, [], maxFallbacks: 2);
        Assert.Equal(
            ["NotoSansCJK-Regular.ttc#2", "wqy-microhei.ttc#0"],
            chain.Select(f => $"{Path.GetFileName(f.Path)}#{f.FaceIndex}"));

        var afterConfigured = FontDiscovery.PickChain(installed, [new FontFile(chain[0].Path, 2)], maxFallbacks: 2);
        Assert.DoesNotContain(afterConfigured, f => f.Path == chain[0].Path);
    }

    [Fact]
    public void Without_any_font_the_error_names_the_package_to_install()
    {
        var e = Assert.Throws<FontNotFoundException>(() =>
            FontDiscovery.Find(new FontSettings { UseEnvironment = false, UseSystemFonts = false }));
        Assert.Contains("fonts-wqy-microhei", e.Message);
        Assert.Contains("ORV_FONT", e.Message);
    }

    [Fact]
    public void A_configured_font_that_does_not_exist_is_an_error()
    {
        var e = Assert.Throws<FontNotFoundException>(() =>
            FontDiscovery.Find(new FontSettings { FontPath = "/nowhere/font.ttf", UseSystemFonts = false }));
        Assert.Contains("/nowhere/font.ttf", e.Message);
    }

    [FontFact]
    public void Configured_fonts_come_first_and_a_face_can_be_chosen()
    {
        var installed = TestFonts.Files![0];
        var chain = FontDiscovery.Find(new FontSettings { FontPath = installed.Path + "#1", UseSystemFonts = true });
        Assert.Equal(new FontFile(installed.Path, 1), chain[0]);
        Assert.DoesNotContain(chain.Skip(1), f => f.Path == installed.Path);

        var byName = FontDiscovery.Find(new FontSettings { FontPath = installed.Path, UseSystemFonts = false });
        Assert.Equal(installed.Path, Assert.Single(byName).Path);
        Assert.DoesNotContain("Mono", byName[0].Family);
    }
}
