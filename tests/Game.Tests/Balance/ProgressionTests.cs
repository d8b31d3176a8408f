namespace Game.Tests.Balance;

/// <summary>
/// The shipped tables' progression, checked as ranges on whole lives played by scripted players: a table change that
/// breaks the hundred days' pacing fails here. The two styles run in classes of their own so they run side by side.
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

        // The goods' ladder through the millions keeps a saver's dry spells to about a week; luck moves them by a few days.
        Assert.True(figures.LongestDryStretch <= 8, figures.ToString());

        // Bricks are its living; the rest is luck and the story.
        Assert.True(figures.Shares[Income.WorkSite] >= 0.25, figures.ToString());
    }
}

public sealed class ActiveProgressionTests
{
    [Fact]
    public void An_active_player_reaches_the_tower_by_about_day_forty_clears_the_debt_mid_game_and_no_feature_carries_half_its_income()
    {
        using var run = new BalanceRun(PlayStyle.Active, seed: 1);
        run.PlayTo(100);
        RunFigures figures = run.Figures;
        string all = figures.ToString();

        Assert.True(figures.FirstTitleDay == 1, all);
        Assert.True(figures.DebtClearedDay is >= 50 and <= 90, all);
        Assert.True(figures.TowerInReachDay is >= 35 and <= 52, all);
        Assert.True(figures.LongestDryStretch <= 4, all);
        Assert.Null(figures.BrokeFrom);

        // A choice of roads: none carries half the income, and each of the big ones carries a real part of it.
        Assert.All(figures.Shares, share => Assert.True(share.Value <= 0.5, all));
        foreach (Income road in new[] { Income.RealEstate, Income.Tower, Income.Encounters, Income.Lottery })
        {
            Assert.True(figures.Shares[road] >= 0.01, $"{road}: {all}");
        }

        // The online shop's boxes have fixed prices, so a fortune in the 亿 leaves them a side road that still pays.
        Assert.True(figures.Shares[Income.OnlineShop] >= 0.002, all);

        // The work site is the first hour's road.
        IReadOnlyDictionary<Income, double> firstDays = run.Rows[9].Earned;
        Assert.True(firstDays[Income.WorkSite] >= 0.2 * firstDays.Values.Sum(), all);

        // Blind boxes: the house wins on what was paid for them, even with every sale doubled by an ad.
        Assert.True(figures.BoxReturn < 1, all);

        // Fortunes reach 亿 well within the hundred days.
        Assert.True(run.Rows[^1].Money + run.Rows[^1].FixedAssets >= 1e9, all);
    }
}
