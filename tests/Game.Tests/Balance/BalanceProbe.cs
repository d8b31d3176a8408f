/*
 * Plays one scripted life per style and seed and writes its daily rows and totals to the test
 * output; it asserts nothing, so only an exception fails it.
 */
using Xunit.Abstractions;

namespace Game.Tests.Balance;

public sealed class BalanceProbe(ITestOutputHelper output)
{
    [Theory]
    [InlineData(PlayStyle.Careful, 1)]
    [InlineData(PlayStyle.Careful, 2)]
    [InlineData(PlayStyle.Careful, 3)]
    [InlineData(PlayStyle.Active, 1)]
    [InlineData(PlayStyle.Active, 2)]
    [InlineData(PlayStyle.Active, 3)]
    [InlineData(PlayStyle.Gambler, 1)]
    [InlineData(PlayStyle.Gambler, 2)]
    public void Probe(PlayStyle style, int seed)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        using var run = new BalanceRun(style, seed);
        // Unset, BAL_DAYS means 3 days; text that is no integer throws.
        run.PlayTo(int.Parse(Environment.GetEnvironmentVariable("BAL_DAYS") ?? "3"));
        // Money is rounded to two digits: 1234567 prints as 1.2e6.
        output.WriteLine("dry: " + string.Join(" ", run.Rows.Select(r => $"{r.Day}:{r.NewAffordable}:{r.Money:0.0e0}")));
        output.WriteLine($"{watch.Elapsed} {run.Figures}");
    }
}
