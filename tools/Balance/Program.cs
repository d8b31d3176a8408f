using System.Globalization;
using Balance;
using OrvFramework.Runtime;
using Game.Tests.Balance;
using Platform.Imaging;

// Plays the three styles through the hundred days on a few seeds, writes one row per run and day to a CSV,
// draws the curves into one picture and prints each run's design figures.
int days = 100, seeds = 3;
string output = Path.Combine("artifacts", "balance");
for (int i = 0; i < args.Length; i++)
{
    string NextValue() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--days":
            days = int.Parse(NextValue(), CultureInfo.InvariantCulture);
            break;
        case "--seeds":
            seeds = int.Parse(NextValue(), CultureInfo.InvariantCulture);
            break;
        case "--out":
            output = NextValue();
            break;
        default:
            Console.Error.WriteLine("usage: Balance [--days N] [--seeds N] [--out DIR]");
            return 2;
    }
}

if (days < 2 || seeds < 1)
{
    Console.Error.WriteLine("--days must be at least 2 and --seeds at least 1");
    return 2;
}

// The games' own logs stay in each engine's record; the console shows the figures.
Platform.Log.SetSinks();
Directory.CreateDirectory(output);
var plays = Enum.GetValues<PlayStyle>().SelectMany(style => Enumerable.Range(1, seeds).Select(seed => (style, seed))).ToList();
var results = new (List<DayRow> Rows, RunFigures Figures)[plays.Count];
Parallel.For(0, plays.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, i =>
{
    (PlayStyle style, int seed) = plays[i];
    using var run = new BalanceRun(style, seed);
    run.PlayTo(days);
    results[i] = (run.Rows, run.Figures);
    Console.WriteLine(run.Figures);
    if (style == PlayStyle.Active)
    {
        Console.WriteLine($"  {style} seed {seed} roads in their phases: {RunFigures.RoadReport(run.Rows)}");
        Console.WriteLine($"  {style} seed {seed} antiques return {(run.AntiquesBook.Spent > 0 ? run.AntiquesBook.Won / run.AntiquesBook.Spent : double.NaN):0%} of {run.AntiquesBook.Spent:0.00e0} paid");
    }
});

// What each ticket on sale pays back on average by its prize rows (free tickets and doubled wins come from ads).
ConfigurationData tables = Game.Tests.Data.TableFiles.Load();
foreach (var ticket in tables.lotteryTicketDatas.Where(t => !t.lotteryTicketType.StartsWith("Surprise", StringComparison.Ordinal)))
{
    var rows = tables.singleLotteryTicketDatas.Where(r => r.lotteryTicketType == ticket.lotteryTicketType && r.weight > 0).ToList();
    double expected = rows.Sum(r => r.weight * TableValidator.ExpectedPayout(r)) / rows.Sum(r => (double)r.weight);
    Console.WriteLine($"{ticket.lotteryTicketType}: pays back {expected / ticket.sell:0%} of its price {ticket.sell:0} on average");
}

string csv = Path.Combine(output, "balance.csv");
File.WriteAllLines(csv, results.SelectMany(r => r.Rows).Select(r => r.Csv()).Prepend(DayRow.Header));
string png = Path.Combine(output, "balance.png");
Png.Save(Chart.Draw(results, days), png);
Console.WriteLine($"wrote {csv} and {png}");
return 0;
