using System.Globalization;
using OrvFramework.Runtime;

namespace Game.Tests.Balance;

/// <summary>The design figures of one run, read off its day rows.</summary>
public sealed record RunFigures(
    PlayStyle Style, int Seed, int Days, int? FirstTitleDay, int? DebtClearedDay, int? TowerInReachDay, int? FirstFloorDay,
    IReadOnlyDictionary<Income, double> Shares, int LongestDryStretch, double LotteryReturn, double BoxReturn,
    double EndMoney, double EndFortune, int? BrokeFrom)
{
    /// <summary>The phases a feature's share is judged in: the opening, the first ten days, the mid-game and the late game.</summary>
    public static readonly (string Name, int From, int To)[] Phases = [("opening", 1, 4), ("first ten days", 1, 10), ("mid", 11, 40), ("late", 41, 100)];

    /// <summary>
    /// The phase each income road is judged in: the mini-games' and parcels' fixed rewards count while money is small,
    /// the work site and the computer city carry the first days, the district and the shops the mid-game, the tower
    /// and the antiques the late game. The story's money only tops up what its plot asks for.
    /// </summary>
    public static readonly IReadOnlyDictionary<Income, string> JudgedIn = new Dictionary<Income, string>
    {
        [Income.WaterGun] = "opening", [Income.Jigsaw] = "opening", [Income.SpotDifference] = "opening", [Income.Match3] = "opening",
        [Income.Parcels] = "opening", [Income.WorkSite] = "first ten days", [Income.ComputerCity] = "first ten days",
        [Income.RealEstate] = "mid", [Income.OnlineShop] = "mid", [Income.Lottery] = "mid", [Income.Encounters] = "mid",
        [Income.Tower] = "late", [Income.Antiques] = "late",
    };

    /// <summary>Each road's share of the income of the phase it is judged in.</summary>
    public static IReadOnlyDictionary<Income, double> RoadShares(IReadOnlyList<DayRow> rows) => JudgedIn.ToDictionary(
        road => road.Key,
        road =>
        {
            (_, int from, int to) = Phases.First(p => p.Name == road.Value);
            return rows.Any(r => r.Day >= from && r.Day <= to) ? SharesOver(rows, from, to)[road.Key] : 0;
        });

    /// <summary>The roads' shares in their phases, for a report line.</summary>
    public static string RoadReport(IReadOnlyList<DayRow> rows) => string.Join(" ", RoadShares(rows).Select(p =>
        $"{p.Key} {(p.Value * 100).ToString("0.0", CultureInfo.InvariantCulture)}% of the {JudgedIn[p.Key]}"));

    /// <summary>Each feature's share of what was earned from day <paramref name="from"/> to day <paramref name="to"/>, both included.</summary>
    public static IReadOnlyDictionary<Income, double> SharesOver(IReadOnlyList<DayRow> rows, int from, int to)
    {
        DayRow? before = rows.LastOrDefault(r => r.Day < from);
        DayRow last = rows.Last(r => r.Day <= to);
        var earned = last.Earned.ToDictionary(p => p.Key, p => p.Value - (before?.Earned[p.Key] ?? 0));
        double total = earned.Values.Sum();
        return earned.ToDictionary(p => p.Key, p => total > 0 ? p.Value / total : 0);
    }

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
