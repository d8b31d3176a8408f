/*
 * Pins down where TextLayout breaks lines, where it puts glyph quads and what it measures, with
 * fixed metrics so that widths can be added up by hand. Arrange leaves its result in the layout's
 * Lines, Quads, Size and Truncated, which the tests then read; Measure returns its result instead.
 * LineTexts turns arranged quads back into strings for comparing line contents, and SampleText
 * supplies the long text of the allocation check.
 */
using Platform.Text;

namespace Platform.Tests.Text;

/// <summary>Layout with the built-in metrics at size 10: wide characters 10 wide, others 5; line pitch 12.</summary>
public class TextLayoutTests
{
    private static readonly IGlyphSource Source = BuiltInGlyphSource.Instance;

    [Theory]
    [InlineData("金钱不足无法购买", 40, "金钱不足|无法购买")]
    [InlineData("金钱不足，无法购买", 40, "金钱不|足，无法|购买")]        // a comma does not start a line
    [InlineData("获得了。」好", 40, "获得|了。」好")]                        // nor a run of closing marks
    [InlineData("金钱不「足」", 40, "金钱不|「足」")]                        // an opening mark does not end one
    [InlineData("获得Coins奖励", 40, "获得|Coins奖|励")]                    // a Latin word stays whole
    [InlineData("hello world foo", 60, "hello world|foo")]
    [InlineData("abcdefghij", 20, "abcd|efgh|ij")]                          // a word wider than the line is split
    [InlineData("abcdefgh.", 20, "abcd|efg|h.")]                            // ... keeping a full stop with a letter
    [InlineData("，，，，，", 20, "，，|，，|，")]                           // unavoidable: closing marks only
    [InlineData("金\n\n钱", 100, "金||钱")]
    [InlineData("钱100元", 20, "钱|100|元")]
    [InlineData("价格：100%", 30, "价格：|100%")]
    [InlineData("足", 5, "足")]                                               // one glyph wider than the line
    public void Wraps_lines(string text, float width, string expected)
    {
        var layout = new TextLayout();
        layout.Arrange(text, new TextStyle(10), new TextRect(0, 0, width, 1000), Source);
        Assert.Equal(expected, string.Join('|', LineTexts(layout, text)));
        // Measure has to wrap by the same rules as Arrange, or a box sized from it would not fit
        // the text.
        Assert.Equal(layout.Lines.Length, layout.Measure(text, new TextStyle(10), Source, width).LineCount);
    }

    [Fact]
    public void Without_wrapping_only_newlines_break()
    {
        var layout = new TextLayout();
        var style = new TextStyle(10) { Wrap = false };
        layout.Arrange("金钱不足无法购买\nab", style, new TextRect(0, 0, 40, 100), Source);
        Assert.Equal(["金钱不足无法购买", "ab"], LineTexts(layout, "金钱不足无法购买\nab"));
        Assert.Equal(80, layout.Lines[0].Width);
    }

    /// <summary>
    /// The free space is 100 - 20 = 80 across and 60 - 12 = 48 down. Centre and middle take half of
    /// it, so x is 100 + 40 and y is 200 + 24 + 9 - 8 = 225; right and bottom take the whole.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.Left, TextVerticalAlign.Top, 100, 201)]
    [InlineData(TextAlign.Center, TextVerticalAlign.Middle, 140, 225)]
    [InlineData(TextAlign.Right, TextVerticalAlign.Bottom, 180, 249)]
    public void Aligns_inside_the_rectangle(TextAlign align, TextVerticalAlign vertical, float x, float y)
    {
        // "金钱" is 20 wide; a line is 12 tall with its baseline 9 below the line top; a glyph box starts 8 above it.
        var layout = new TextLayout();
        layout.Arrange("金钱", new TextStyle(10) { Align = align, VerticalAlign = vertical }, new TextRect(100, 200, 100, 60), Source);
        Assert.Equal(2, layout.Quads.Length);
        Assert.Equal(x, layout.Quads[0].X, 3);
        Assert.Equal(y, layout.Quads[0].Y, 3);
        Assert.Equal(x + 10, layout.Quads[1].X, 3);
        Assert.Equal(y + 8, layout.Lines[0].Baseline, 3);
    }

    [Fact]
    public void Trailing_spaces_do_not_shift_right_aligned_lines()
    {
        var layout = new TextLayout();
        layout.Arrange("ab   \ncd", new TextStyle(10) { Align = TextAlign.Right }, new TextRect(0, 0, 50, 100), Source);
        // The three spaces would add 15 but are left out of the width, so the line starts at 50 -
        // 10 = 40.
        Assert.Equal(10, layout.Lines[0].Width);
        Assert.Equal(40, layout.Quads[0].X, 3);
    }

    [Fact]
    public void Line_spacing_and_truncation()
    {
        var layout = new TextLayout();
        const string text = "一\n二\n三\n四\n五";
        // Spacing multiplies the pitch: 12 × 2 = 24, and five lines make 120. That overflows the
        // 30 high rectangle, yet without Truncate the lines are kept.
        layout.Arrange(text, new TextStyle(10) { LineSpacing = 2f }, new TextRect(0, 0, 100, 30), Source);
        Assert.Equal(5, layout.Lines.Length);
        Assert.Equal(24, layout.Lines[1].Baseline - layout.Lines[0].Baseline, 3);
        Assert.Equal(120, layout.Size.Height, 3);
        Assert.False(layout.Truncated);

        // At the default spacing two lines take 24 of the 30; a third would need 36, so the rest
        // is dropped along with its quads.
        layout.Arrange(text, new TextStyle(10) { Truncate = true }, new TextRect(0, 0, 100, 30), Source);
        Assert.True(layout.Truncated);
        Assert.Equal(["一", "二"], LineTexts(layout, text));
        Assert.Equal(2, layout.Quads.Length);
    }

    [Fact]
    public void Measures_preferred_size_without_touching_the_arrangement()
    {
        var layout = new TextLayout();
        var style = new TextStyle(10);
        layout.Arrange("金钱", style, new TextRect(0, 0, 100, 100), Source);

        // Without a width only newlines break, so the wider line is 8 × 10 = 80. At 40 it splits
        // in two, hence 3 lines and 36. Tags take no width: 20 + 10 = 30.
        Assert.Equal(new TextSize(80, 24, 2), layout.Measure("金钱不足无法购买\nabc", style, Source));
        Assert.Equal(new TextSize(40, 36, 3), layout.Measure("金钱不足无法购买\nabc", style, Source, 40));
        Assert.Equal(new TextSize(0, 0, 0), layout.Measure("", style, Source));
        Assert.Equal(new TextSize(30, 12, 1), layout.Measure("<color=red>金钱</color>ab", style, Source));
        Assert.Equal(2, layout.Quads.Length);
    }

    [Fact]
    public void Quads_carry_run_colours_and_visible_character_indices()
    {
        var layout = new TextLayout();
        layout.Arrange("a<color=red>b c</color>😀", new TextStyle(10), new TextRect(0, 0, 100, 100), Source);
        var quads = layout.Quads.ToArray();
        // Tags are not counted, while the space takes index 2 and 5 units of width without making
        // a quad. The emoji is two chars in the string but a single index.
        Assert.Equal([0, 1, 3, 4], quads.Select(q => q.CharIndex));
        Assert.Equal([Rgba32.White, new Rgba32(255, 0, 0), new Rgba32(255, 0, 0), Rgba32.White], quads.Select(q => q.Color));
        Assert.Equal([0f, 5f, 15f, 20f], quads.Select(q => q.X));

        layout.Arrange("a<color=red>b</color>", new TextStyle(10) { RichText = false }, new TextRect(0, 0, 1000, 100), Source);
        Assert.Equal(21, layout.Quads.Length);
    }

    [Fact]
    public void Laying_out_the_same_text_again_allocates_nothing()
    {
        var layout = new TextLayout();
        var style = new TextStyle(36) { Align = TextAlign.Center, VerticalAlign = TextVerticalAlign.Middle };
        var rect = new TextRect(0, 0, 600, 400);
        // This first round is the warm-up and may allocate. The measured round repeats the same
        // calls, and the counter is per thread, which keeps other threads' allocations out.
        layout.Arrange(SampleText.Mixed200, style, rect, Source);
        layout.Measure(SampleText.Mixed200, style, Source, 600);

        long before = GC.GetAllocatedBytesForCurrentThread();
        layout.Arrange(SampleText.Mixed200, style, rect, Source);
        layout.Measure(SampleText.Mixed200, style, Source, 600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Rules out a pass by an empty layout.
        Assert.True(layout.Lines.Length > 3);
    }

    /// <summary>
    /// NaN needs its own row because a plain size &lt;= 0 check is false for it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void A_bad_size_lays_out_nothing(float size)
    {
        var layout = new TextLayout();
        layout.Arrange("金钱", new TextStyle(size), new TextRect(0, 0, 100, 100), Source);
        Assert.Equal(0, layout.Quads.Length);
        Assert.Equal(0, layout.Lines.Length);
    }

    /// <summary>Line contents as source text, from each line's first to last glyph (the text has no tags).</summary>
    internal static List<string> LineTexts(TextLayout layout, string text)
    {
        var lines = new List<string>();
        foreach (var line in layout.Lines)
        {
            // An empty line has no glyph to look up; its last index would come out as FirstQuad -
            // 1.
            if (line.QuadCount == 0)
            {
                lines.Add("");
                continue;
            }
            // Spaces make no quads, so one at a wrap drops out: the first line of "hello world
            // foo" runs from 0 to 10, giving Substring(0, 11). CharIndex serves as a string
            // position, which fails once a tag or surrogate pair comes before the glyph.
            int first = layout.Quads[line.FirstQuad].CharIndex, last = layout.Quads[line.FirstQuad + line.QuadCount - 1].CharIndex;
            lines.Add(text.Substring(first, last - first + 1));
        }
        return lines;
    }
}

/// <summary>
/// The pieces are constants joined at compile time, so reading the text adds nothing to the
/// allocation count.
/// </summary>
internal static class SampleText
{
    /// <summary>About 200 characters of the game's kind of text: Chinese, numbers, Latin, tags, punctuation.</summary>
    public const string Mixed200 =
        "恭喜你！今天的营业额达到了<color=#FFD700>12,345</color>元，比昨天多了<color=green>18%</color>。" +
        "升级店铺可以提高收入，解锁新的商品和员工。点击「升级」按钮，花费<color=red>5000</color>金币即可完成。" +
        "Tips: watch a video to double your income! 观看视频即可获得双倍收益，每天最多三次。" +
        "请注意：离线收益最多累计八小时，记得常回来看看。你的店铺评级为A级，继续努力吧！";
}
