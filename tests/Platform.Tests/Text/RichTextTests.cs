/*
 * Feeds marked-up strings to RichText.Parse and checks the visible text and the coloured runs it
 * leaves in a RichTextRuns. Valid colour tags vanish from the text, and closing a nested one
 * returns to the colour around it; broken or unknown tags stay as typed. Describe flattens the
 * runs into one string, so a whole result is compared at once.
 */
using Platform.Text;

namespace Platform.Tests.Text;

public class RichTextTests
{
    private static readonly Rgba32 Base = Rgba32.White;

    // Runs written as "text:RRGGBBAA" joined by '|'.
    [Theory]
    [InlineData("plain", "plain", "plain:FFFFFFFF")]
    [InlineData("a<color=red>b</color>c", "abc", "a:FFFFFFFF|b:FF0000FF|c:FFFFFFFF")]
    [InlineData("a<color=#00FF00>b<color=#0000FF80>c</color>d</color>e", "abcde",
        "a:FFFFFFFF|b:00FF00FF|c:0000FF80|d:00FF00FF|e:FFFFFFFF")]
    [InlineData("<COLOR=\"Orange\">x</Color>", "x", "x:FFA500FF")]
    [InlineData("<color=red>unclosed", "unclosed", "unclosed:FF0000FF")]
    [InlineData("<color=red>a</color><color=#FF0000>b</color>", "ab", "ab:FF0000FF")]
    [InlineData("<color=red></color>x", "x", "x:FFFFFFFF")]
    public void Colour_tags_become_runs(string source, string visible, string runs)
    {
        // As the last two rows show, neighbours of equal colour join into one run and an empty tag
        // pair leaves no run.
        var result = new RichTextRuns();
        RichText.Parse(source, Base, result);
        Assert.Equal(visible, result.Text.ToString());
        Assert.Equal(runs, Describe(result));
    }

    [Theory]
    [InlineData("<b>bold</b>")]
    [InlineData("<color=nope>x</color>")]
    [InlineData("<color=#12345>x")]
    [InlineData("<color=#GG0000>x")]
    [InlineData("<color=red")]
    [InlineData("</color>x")]
    [InlineData("<color=<color=red>")]
    [InlineData("1 < 2 > 0")]
    [InlineData("<color>x")]
    public void Broken_or_unknown_tags_stay_literal(string source)
    {
        var result = new RichTextRuns();
        RichText.Parse(source, Base, result);
        // Part of this source is a working tag that vanishes from the text, so the general checks
        // below cannot hold for it.
        if (source == "<color=<color=red>")
        {
            // The inner tag is valid; only the broken outer one stays.
            Assert.Equal("<color=", result.Text.ToString());
            return;
        }
        Assert.Equal(source, result.Text.ToString());
        Assert.Equal($"{source}:FFFFFFFF", Describe(result));
    }

    [Fact]
    public void Extra_close_after_balanced_tags_is_literal()
    {
        var result = new RichTextRuns();
        // The first close tag uses up the only open colour; the second finds none open and stays
        // as text in the base colour.
        RichText.Parse("<color=red>a</color></color>", Base, result);
        Assert.Equal("a</color>", result.Text.ToString());
        Assert.Equal("a:FF0000FF|</color>:FFFFFFFF", Describe(result));
    }

    [Fact]
    public void Tag_alpha_is_scaled_by_the_base_alpha_and_deep_nesting_works()
    {
        var result = new RichTextRuns();
        string deep = string.Concat(Enumerable.Repeat("<color=#FF000080>", 20)) + "x" + string.Concat(Enumerable.Repeat("</color>", 20)) + "y";
        RichText.Parse(deep, new Rgba32(255, 255, 255, 128), result);
        Assert.Equal("xy", result.Text.ToString());
        // 0x80 is 128, and 128 * 128 / 255 is about 64, or 40 in hex. The base alpha counts once
        // and the 20 nested alphas do not multiply. That y has the base colour shows all 20 levels
        // were closed.
        Assert.Equal("x:FF000040|y:FFFFFF80", Describe(result));
    }

    private static string Describe(RichTextRuns runs)
    {
        var text = runs.Text.ToString();
        var parts = new List<string>();
        // Cuts the first character off the colour's text, leaving the eight hex digits used in the
        // expected strings.
        foreach (var r in runs.Runs) parts.Add($"{text.Substring(r.Start, r.Length)}:{r.Color.ToString()[1..]}");
        return string.Join('|', parts);
    }
}
