using OrvFramework.Runtime;

namespace Game.Tests.Balance;

/// <summary>
/// The shipped tables' progression, checked as ranges on whole lives played by scripted players: a table change that
/// breaks the hundred days' pacing fails here. The styles run in classes of their own so they run side by side.
/// </summary>
public sealed class CarefulProgressionTests
{
    [Fact]
    public void A_careful_player_without_ads_earns_a_title_on_day_one_and_clears_the_start_debt_about_when_it_falls_due()
    {
        using var run = new BalanceRun(PlayStyle.Careful, seed: 1);
        run.PlayTo(100);
        RunFigures figures = run.Figures;

        Assert.True(figures.FirstTitleDay == 1, figures.ToString());

        // Cleared by the due day, or at least most of it saved by then.
        DayRow last = run.Rows[^1];
        Assert.True(figures.DebtClearedDay is <= 100 || last.Money >= 0.6 * last.DebtLeft, figures.ToString());
        Assert.Null(figures.BrokeFrom);

        // The goods' ladder through the millions keeps a saver's dry spells to three days; a day of room for luck.
        Assert.True(figures.LongestDryStretch <= 4, figures.ToString());

        // Bricks are its living; the rest is luck and the story.
        Assert.True(figures.Shares[Income.WorkSite] >= 0.25, figures.ToString());
    }
}

public sealed class ActiveProgressionTests
{
    /// <summary>
    /// The least share of its phase's income each road carries: the big roads a real part, the side roads with prices
    /// of their own a few percent, the fixed rewards of the mini-games and the parcels at least something that counts.
    /// </summary>
    private static readonly (Income Road, double Least)[] RoadFloors =
    [
        (Income.WorkSite, 0.2), (Income.RealEstate, 0.2), (Income.Tower, 0.15), (Income.Lottery, 0.03), (Income.Encounters, 0.03),
        (Income.ComputerCity, 0.02), (Income.OnlineShop, 0.02), (Income.Antiques, 0.02),
        (Income.Match3, 0.01), (Income.SpotDifference, 0.01), (Income.Jigsaw, 0.003), (Income.WaterGun, 0.001), (Income.Parcels, 0.001),
    ];

    [Fact]
    public void An_active_player_reaches_the_tower_by_about_day_forty_clears_the_debt_mid_game_and_every_road_carries_a_share()
    {
        using var run = new BalanceRun(PlayStyle.Active, seed: 1);
        run.PlayTo(100);
        RunFigures figures = run.Figures;
        string all = figures.ToString() + "; " + RunFigures.RoadReport(run.Rows);

        Assert.True(figures.FirstTitleDay == 1, all);
        Assert.True(figures.DebtClearedDay is >= 50 and <= 90, all);
        Assert.True(figures.TowerInReachDay is >= 32 and <= 45, all);
        // A floor bought counts as something new: the tower's days are not dry ones.
        Assert.True(figures.LongestDryStretch <= 4, all);
        Assert.Null(figures.BrokeFrom);

        // A choice of roads: none carries half the income, and each carries a real part of its own phase's.
        Assert.All(figures.Shares, share => Assert.True(share.Value <= 0.5, all));
        IReadOnlyDictionary<Income, double> roads = RunFigures.RoadShares(run.Rows);
        Assert.All(RoadFloors, floor => Assert.True(roads[floor.Road] >= floor.Least, $"{floor.Road}: {all}"));

        // Games of chance: the house wins even with every offered ad watched, each ticket an ad gives counted at its price.
        Assert.True(figures.LotteryReturn < 1, all);
        Assert.True(figures.BoxReturn < 1, all);

        // Fortunes reach 亿 well within the hundred days.
        Assert.True(run.Rows[^1].Money + run.Rows[^1].FixedAssets >= 1e9, all);
    }
}

public sealed class GamblerProgressionTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_gambler_buying_goods_with_two_percent_of_its_cash_still_earns_a_title_on_day_one(int seed)
    {
        using var run = new BalanceRun(PlayStyle.Gambler, seed);
        run.PlayTo(1);

        Assert.True(run.Rows[0].Title != GameValue.NoRanking, $"day 1: {run.Rows[0]}");
    }
}
