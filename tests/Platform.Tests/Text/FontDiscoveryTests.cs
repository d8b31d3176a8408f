/*
 * Checks how installed fonts are listed, ranked and remembered. ParseFontconfigList turns
 * tab-separated rows into FontFile entries, PickChain orders them and leaves out files already
 * taken, Configured reads a path with an optional face number, and Fontconfig keeps the answer in
 * a file so that it need not ask again. Fixed text and a fake Ask stand in for fontconfig, so only
 * the FontFact test needs an installed font.
 */
using Platform.Raylib.Text;

namespace Platform.Tests.Text;

public class FontDiscoveryTests
{
    /// <summary>
    /// Each row is path, face index, family and style. The wanted face stands fifth, behind a
    /// serif, a bold, a Japanese and a monospaced one, so simply taking the first row would fail.
    /// </summary>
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

        // With that file already in use none of its faces may be picked, although the list holds
        // three of them.
        var afterConfigured = FontDiscovery.PickChain(installed, [new FontFile(chain[0].Path, 2)], maxFallbacks: 2);
        Assert.DoesNotContain(afterConfigured, f => f.Path == chain[0].Path);
    }

    [FontFact]
    public void Configured_fonts_come_first_and_a_face_can_be_chosen()
    {
        // Files is not null here, because FontFact skips the test when no installed font was
        // found.
        var installed = TestFonts.Files![0];
        // The number after # is the face index. The callback fails the test, so a report about the
        // font cannot go unnoticed.
        var configured = FontDiscovery.Configured(new FontSettings { FontPath = installed.Path + "#1" }, e => Assert.Fail(e));
        Assert.Equal([new FontFile(installed.Path, 1)], configured);
        Assert.DoesNotContain(FontDiscovery.Installed(new FontSettings(), configured), f => f.Path == installed.Path);

        var byName = FontDiscovery.Configured(new FontSettings { FontPath = installed.Path }, e => Assert.Fail(e));
        Assert.Equal(installed.Path, Assert.Single(byName).Path);
        // Without a face number Configured picks the face itself, and it must not be a monospaced
        // one.
        Assert.DoesNotContain("Mono", byName[0].Family);
    }

    [Fact]
    public void Fontconfig_is_asked_once_and_asked_again_only_when_a_listed_font_changed_or_the_list_is_damaged()
    {
        var dir = Directory.CreateTempSubdirectory("orv-fontlist-").FullName;
        var font = Path.Combine(dir, "face.ttc");
        File.WriteAllBytes(font, new byte[100]);
        // The data folder does not exist yet, so saving the list has to create it.
        var list = Path.Combine(dir, "data", "fonts.tsv");
        int asked = 0;
        List<FontFile> Ask()
        {
            asked++;
            return [new FontFile(font, 1, "Some Sans SC", "Regular")];
        }

        Assert.Equal(new FontFile(font, 1, "Some Sans SC", "Regular"), Assert.Single(FontDiscovery.Fontconfig(list, Ask)));
        Assert.Equal(new FontFile(font, 1, "Some Sans SC", "Regular"), Assert.Single(FontDiscovery.Fontconfig(list, Ask)));
        Assert.Equal(1, asked);

        // Going from 100 to 120 bytes changes the size even if the file clock is too coarse to
        // show a new write time.
        File.WriteAllBytes(font, new byte[120]); // the font was updated
        FontDiscovery.Fontconfig(list, Ask);
        Assert.Equal(2, asked);

        // The second line has no tabs and cannot be read as a row, so the count rises to 3. That
        // it stays at 3 on the next call shows the list was written again.
        File.WriteAllText(list, "orv font list 1\nnot a row\n");
        FontDiscovery.Fontconfig(list, Ask);
        Assert.Equal(3, asked);
        FontDiscovery.Fontconfig(list, Ask);
        Assert.Equal(3, asked);

        // Nothing found is not remembered: fonts installed later are still seen.
        var none = Path.Combine(dir, "none.tsv");
        FontDiscovery.Fontconfig(none, () => []);
        Assert.False(File.Exists(none));
    }
}
