using System.Globalization;
using OrvFramework.Runtime;

namespace Game.Tests.Balance;

/// <summary>The design figures of one run, read off its day rows.</summary>
public sealed record RunFigures(
    PlayStyle Style, int Seed, int Days, int? FirstTitleDay, int? DebtClearedDay, int? TowerInReachDay, int? FirstFloorDay,
    IReadOnlyDictionary<Income, double> Shares, int LongestDryStretch, double LotteryReturn, double BoxReturn,
    double EndMoney, double EndFortune, int? BrokeFrom)
{
    /// <summary>The fortune that lets the player into the tower's lobby, with the first floor's required assets.</summary>
    public static bool TowerInReach(DayRow row, double floorRequire) =>
        row.Money >= GameValue.EmperorRequire && row.FixedAssets >= floorRequire;

    /// <param name="lottery">Money paid for tickets and all that came back, ad bonuses included.</param>
    /// <param name="boxes">Money paid for blind boxes and what their goods sold for.</param>
    public static RunFigures Of(
        IReadOnlyList<DayRow> rows, (double Spent, double Won) lottery, (double Spent, double Won) boxes, double floorRequire)
    {
        DayRow last = rows[^1];
        double total = last.Earned.Values.Sum();

        // The longest run of days on which nothing came newly within reach.
        int dry = 0, longest = 0;
        foreach (DayRow row in rows)
        {
            dry = row.NewAffordable == 0 ? dry + 1 : 0;
            longest = Math.Max(longest, dry);
        }

        // Broke: from a day on, money never again above what one day at the work site pays.
        int? broke = null;
        for (int i = rows.Count - 1; i >= 0 && rows[i].Money < 10_000 && rows[i].FixedAssets < 10_000; i--)
        {
            broke = rows[i].Day;
        }

        return new RunFigures(
            last.Style, last.Seed, rows.Count,
            rows.FirstOrDefault(r => r.Title != GameValue.NoRanking)?.Day,
            rows.FirstOrDefault(r => r.DebtLeft <= 0)?.Day,
            rows.FirstOrDefault(r => TowerInReach(r, floorRequire) || r.Floors > 0)?.Day,
            rows.FirstOrDefault(r => r.Floors > 0)?.Day,
            last.Earned.ToDictionary(p => p.Key, p => total > 0 ? p.Value / total : 0),
            longest,
            Ratio(lottery),
            Ratio(boxes),
            last.Money, last.Money + last.FixedAssets, broke);
    }

    private static double Ratio((double Spent, double Won) book) => book.Spent > 0 ? book.Won / book.Spent : double.NaN;

    public override string ToString()
    {
        static string D(int? day) => day?.ToString(CultureInfo.InvariantCulture) ?? "never";
        static string P(double v) => double.IsNaN(v) ? "-" : v.ToString("0%", CultureInfo.InvariantCulture);
        string shares = string.Join(" ", Shares.Where(s => s.Value > 0).OrderByDescending(s => s.Value).Select(s => $"{s.Key} {P(s.Value)}"));
        return $"{Style} seed {Seed}: title day {D(FirstTitleDay)}, debt cleared day {D(DebtClearedDay)}, tower in reach day {D(TowerInReachDay)}, "
            + $"first floor day {D(FirstFloorDay)}, longest dry stretch {LongestDryStretch} days, "
            + $"the lottery returns {P(LotteryReturn)} of the money paid, "
            + $"boxes return {P(BoxReturn)}, end money {EndMoney.ToString("0.00e0", CultureInfo.InvariantCulture)}, "
            + $"fortune {EndFortune.ToString("0.00e0", CultureInfo.InvariantCulture)}, broke from {D(BrokeFrom)}; income: {shares}";
    }
}
