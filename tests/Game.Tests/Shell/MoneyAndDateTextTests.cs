/*
 * Checks the texts made from money amounts and dates, running the calls under different cultures
 * through Cultures.Under so that a machine's own separators cannot leak into them. Tables pin
 * single amounts, including the edges where the unit or the number of digits changes. The last
 * test works the other way: Shown turns a text back into a number, which must lie close to the
 * amount it came from.
 */
using Orvco.Utility;

namespace Game.Tests.Shell;

public class MoneyAndDateTextTests
{
    // Cultures whose group and decimal separators differ from the game's.
    public static readonly TheoryData<string> Machines = new() { "", "de-DE", "fr-FR", "en-IN" };

    /// <summary>
    /// Zero, negative and non-finite amounts read "0". From 10,000 up the unit changes with each
    /// factor of 10,000, and about three digits are kept: 123,456 is 12.3456万 and shows "12.3万",
    /// while 199,999 rounds up to "20万". Four whole digits stay, so 12,345,678 shows "1,234万". 2e52
    /// lies beyond the last unit and shows a bare number.
    /// </summary>
    public static readonly TheoryData<double, string> MoneyTable = new()
    {
        { 0, "0" },
        { -5, "0" },
        { double.PositiveInfinity, "0" },
        { double.NegativeInfinity, "0" },
        { double.NaN, "0" },
        { double.Epsilon, "0" },
        { 0.05, "0.05" },
        { 0.5, "0.5" },
        { 1, "1" },
        { 999, "999" },
        { 9_999, "9,999" },
        { 10_000, "1万" },
        { 12_345, "1.23万" },
        { 100_000, "10万" },
        { 123_456, "12.3万" },
        { 199_999, "20万" },
        { 1_000_000, "100万" },
        { 12_345_678, "1,234万" },
        { 123_456_789, "1.23亿" },
        { 1e12, "1兆" },
        { 2e48, "2极" },
        { 2e52, "2" },
    };

    [Theory]
    [MemberData(nameof(MoneyTable))]
    public void ToMoney_writes_the_short_text_whatever_the_culture(double money, string expected)
    {
        foreach (string culture in new[] { "", "de-DE", "fr-FR", "en-IN" })
        {
            Assert.Equal(expected, Cultures.Under(culture, () => money.ToMoney()));
        }
    }

    /// <summary>
    /// Unlike ToMoney, this form keeps trailing zeros ("1.00万", not "1万"), has no group separator,
    /// and already shows 0.05 as "0".
    /// </summary>
    [Theory]
    [InlineData(10_000, "1.00万")]
    [InlineData(123_456, "12.3万")]
    [InlineData(12_345_678, "1234万")]
    [InlineData(0.5, "0.50")]
    [InlineData(0.05, "0")]
    [InlineData(-1, "0")]
    [InlineData(double.NaN, "0")]
    public void ToMoney3_writes_fixed_decimals_whatever_the_culture(double money, string expected)
    {
        foreach (string culture in new[] { "", "de-DE", "fr-FR" })
        {
            Assert.Equal(expected, Cultures.Under(culture, () => MathExtension.ToMoney3(money)));
        }
    }

    [Theory]
    [MemberData(nameof(Machines))]
    public void Captions_use_two_digit_clock_parts(string culture)
    {
        Assert.Equal("06:00", Cultures.Under(culture, () => DateExtension.ShowToHHMM(6, 0)));
        Assert.Equal("23:59", Cultures.Under(culture, () => DateExtension.ShowToHHMM(23, 59)));
        Assert.Equal("第12天", Cultures.Under(culture, () => DateExtension.ShowToDay(12)));
        Assert.Equal("2024-03-01  09:05", Cultures.Under(culture, () => DateExtension.ShowToYYDDHHMM(2024, 3, 1, 9, 5)));
    }

    /// <summary>
    /// The index is the power of 10,000: 万 at 1 is 1e4, 亿 at 2 is 1e8 and 极 at 12 is 1e48. Index 0
    /// stands for no unit.
    /// </summary>
    private static readonly string[] Units = ["", "万", "亿", "兆", "京", "垓", "秭", "穰", "沟", "涧", "正", "载", "极"];

    // The amount a text stands for: its number times its unit.
    private static double Shown(string text)
    {
        // The empty entry is skipped, so a text without a unit gives -1, which Math.Max turns into
        // a factor of 1. "12.3万" gives k = 1 and 12.3 × 10,000 = 123,000.
        int k = Array.FindLastIndex(Units, u => u.Length > 0 && text.EndsWith(u, StringComparison.Ordinal));
        string number = k > 0 ? text[..^1] : text;
        return double.Parse(number.Replace(",", ""), System.Globalization.CultureInfo.InvariantCulture) * Math.Pow(10000, Math.Max(k, 0));
    }

    [Fact]
    public void From_a_ten_billionth_to_10_to_the_48_a_text_stands_for_the_amount_in_its_own_unit()
    {
        for (int e = -10; e <= 48; e++)
        {
            foreach (double mantissa in new[] { 1.0, 1.5, 9.99 })
            {
                double money = mantissa * Math.Pow(10, e);
                foreach (string text in new[] { money.ToMoney(), money.ToMoney3() })
                {
                    if (money < 10_000)
                    {
                        Assert.DoesNotContain(Units[1..], u => text.Contains(u, StringComparison.Ordinal));
                    }

                    // Digits beyond those shown are dropped (three significant digits may round the last one up);
                    // below 1 only hundredths or less are shown, and the fixed text drops them below a tenth.
                    double shown = Shown(text);
                    // Rounding to three significant digits adds at most half a step, 0.005 on
                    // 1.00, hence 0.5%. The tiny constant absorbs floating-point noise.
                    Assert.True(shown <= money * 1.005 + 1e-12, $"{money} shows {text}");
                    // Dropped digits may cost 1%. The extra 0.1 below 1 lets 0.0999 show as "0" in
                    // the fixed text.
                    Assert.True(shown >= money * 0.99 - (money < 1 ? 0.1 : 0.01), $"{money} shows {text}");
                }
            }
        }

        Assert.Equal("0", 0.0001.ToMoney());
    }
}
