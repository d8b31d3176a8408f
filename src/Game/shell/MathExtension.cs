using System.Globalization;

namespace Orvco.Utility;

/// <summary>Money texts in units of 万, 亿 and so on.</summary>
public static class MathExtension
{
    // Texts must not depend on the machine's culture: comma groups and a point for decimals.
    private static readonly CultureInfo s_Culture = CultureInfo.InvariantCulture;

    private static readonly string[] s_Units = ["", "万", "亿", "兆", "京", "垓", "秭", "穰", "沟", "涧", "正", "载", "极"];

    /// <summary>The short money text with at most three significant digits, e.g. 1.23万, 1,234万, 20万.</summary>
    public static string ToMoney(this double money)
    {
        if (!TryUnit(money, out int r, out double p, out string suffix))
        {
            return "0";
        }

        string number = r is 2 or 3
            ? Math.Floor(money / p).ToString("n0", s_Culture)
            : (Math.Floor(money * 100 / p) / 100).ToString("G3", s_Culture);
        return number + suffix;
    }

    /// <summary>The money text with fixed decimals: two, one or none by the place within the unit.</summary>
    public static string ToMoney3(this double money)
    {
        if (!TryUnit(money, out int r, out double p, out string suffix))
        {
            return "0";
        }

        string number = r switch
        {
            0 => (Math.Floor(money * 100 / p) / 100).ToString("f2", s_Culture),
            1 => (Math.Floor(money * 10 / p) / 10).ToString("f1", s_Culture),
            _ => Math.Floor(money / p).ToString("f0", s_Culture),
        };
        return number + suffix;
    }

    /// <summary>
    /// Splits the decimal exponent e of a positive normal amount into the unit index k = e / 4 (0 below 1) and the
    /// place r = e mod 4 (truncating, so negative below 0.1), giving the unit size 10000^k and its suffix.
    /// </summary>
    private static bool TryUnit(double money, out int r, out double p, out string suffix)
    {
        if (!(money > 0) || !double.IsNormal(money))
        {
            (r, p, suffix) = (0, 1, "");
            return false;
        }

        int e = (int)Math.Log10(money);
        // Below 1 the amount stays in plain units: a truncating e / 4 would make 0.0001 a "unit" of its own.
        int k = e < 0 ? 0 : e / 4;
        r = e % 4;
        p = Math.Pow(10000, k);
        suffix = k >= 1 && k < s_Units.Length ? s_Units[k] : "";
        return true;
    }
}
