using Xunit.Abstractions;

namespace Game.Tests.Balance;

public sealed class BalanceProbe(ITestOutputHelper output)
{
    [Theory]
    [InlineData(PlayStyle.Careful)]
    [InlineData(PlayStyle.Active)]
    [InlineData(PlayStyle.Gambler)]
    public void Probe(PlayStyle style)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        using var run = new BalanceRun(style, 1);
        run.PlayTo(int.Parse(Environment.GetEnvironmentVariable("BAL_DAYS") ?? "3"));
        output.WriteLine(DayRow.Header);
        foreach (DayRow row in run.Rows) output.WriteLine(row.Csv());
        output.WriteLine($"{watch.Elapsed} lottery {run.LotteryBook} boxes {run.BoxBook}");
    }
}
