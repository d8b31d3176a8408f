/*
 * Runs a booted game past midnight and checks the order of the day-change steps and what happens
 * when one throws. Handlers on the real managers write down the day they see, which shows whether
 * they ran before or after the day was counted.
 */
using OrvGame;

namespace Game.Tests.Economy;

/// <summary>The day change runs loans, settlement, encounters and the new day in that order, whatever the subscription order.</summary>
public sealed class DayChangeTests : IDisposable
{
    /// <summary>
    /// Replaces the scene's OnHook entry with the same entry plus an object earning 700, so
    /// settlement has a known profit.
    /// </summary>
    private const string Rent = """
        { "name": "OnHook", "components": [ { "$type": "OrvGame.OnHook.OnHookManager" } ] },
        { "name": "Rent", "components": [ { "$type": "Game.Tests.Shell.Boot.ProfitHook", "profit": 700 } ] },
""";

    private readonly GameHost _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void Loans_settlement_encounters_and_the_new_day_run_in_order()
    {
        _scope.Start(("""{ "name": "OnHook", "components": [ { "$type": "OrvGame.OnHook.OnHookManager" } ] },""", Rent));
        var steps = new List<string>();
        // Reads the day at the moment a handler runs, not when it is subscribed.
        int Day() => _scope.Player.Day.Data;

        // Subscribed last, yet run before the new day is counted.
        DayChange.Add(DayChangeStep.Encounters, () => steps.Add($"encounters on day {Day()}"));
        _scope.Loans.OnInterestOverTime += () => steps.Add($"loans on day {Day()}");
        GameManager.onHookManager!.OnSettleProfit += p => steps.Add($"settlement of {p} on day {Day()}");
        _scope.Player.Day.OnDataChange += d => steps.Add($"day {d}");

        _scope.PassMidnight();

        Assert.Equal(["loans on day 1", "settlement of 700 on day 1", "encounters on day 1", "day 2"], steps);
        // PlayerData comes last because it counts the day up; the steps before it still see day 1.
        Assert.Equal(
            [DayChangeStep.Loans, DayChangeStep.Settlement, DayChangeStep.Encounters, DayChangeStep.PlayerData],
            DayChange.Steps);
    }

    [Fact]
    public void A_failing_step_is_logged_and_the_later_steps_still_run()
    {
        _scope.Start();
        DayChange.Add(DayChangeStep.Encounters, () => throw new InvalidOperationException("no encounter table"));

        _scope.PassMidnight();

        // Encounters throws ahead of PlayerData, so reaching day 2 proves that the run went on.
        Assert.Equal(2, _scope.Player.Day.Data);
        Assert.Single(_scope.Errors, e => e.StartsWith("日期变更步骤 Encounters 出错", StringComparison.Ordinal));
    }
}
