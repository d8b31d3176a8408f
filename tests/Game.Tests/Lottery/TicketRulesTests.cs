/*
 * Checks the lottery rules at two levels. The drawing and filling tests call LTBase.DrawRow and
 * TicketEntries.Build directly on rows made in the test, repeating the random ones so that a lucky
 * result cannot pass. The win-rule tests register one row for a kind through LotteryScope.Rows,
 * which must happen before Play draws it, then reveal areas and compare the ticket's winMoney with
 * the row's prizes. Prizes and entries are lists split by semicolons and matched by position.
 */
using OrvFramework.Runtime;
using OrvGame.LotteryTicketFunction;
using OrvGame.UI;

namespace Game.Tests.Lottery;

/// <summary>How a ticket draws its row and builds its entries, and each kind's win rule, played in the real ticket window.</summary>
public sealed class TicketRulesTests : IDisposable
{
    private readonly LotteryScope _scope = new();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Leaves prizes, entries and pool empty, so these rows serve for drawing but not for building
    /// a ticket.
    /// </summary>
    private static SingleLotteryTicketData Row(string kind, float weight, uint id = 1) =>
        new() { GuiID = id, lotteryTicketType = kind, winNum = "1", fixedReward = "", winnings = "", numPool = "", weight = weight };

    [Fact]
    public void A_normal_kind_draws_by_weight_and_takes_the_first_row_when_nothing_weighs()
    {
        // The weights of GoodLucky add up to zero, so row 1 is taken; the surprise row's weight of
        // 5 must not count for the plain kind.
        SingleLotteryTicketData[] zero = [Row("GoodLucky", 0, 1), Row("GoodLucky", 0, 2), Row("SurpriseGoodLucky", 5, 3)];
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(1u, LTBase.DrawRow(zero, LotteryTicketType.GoodLucky, false)!.GuiID));

        // Row 2 holds all the weight within its kind (3 of 3). Were the dragon's 9 counted as
        // well, other results would turn up within 50 draws.
        SingleLotteryTicketData[] weighted = [Row("GoodLucky", 0, 1), Row("GoodLucky", 3, 2), Row("ChineseDragon", 9, 3)];
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(2u, LTBase.DrawRow(weighted, LotteryTicketType.GoodLucky, false)!.GuiID));
        Assert.Null(LTBase.DrawRow(weighted, LotteryTicketType.Aglod, false));
    }

    [Fact]
    public void A_surprise_ticket_draws_among_its_surprise_rows_with_equal_chances_whatever_their_weights()
    {
        // The plain kind is passed with the surprise flag set, and that selects rows 2 and 3. A
        // draw by weight would give 0 against 1000 and never return row 2.
        SingleLotteryTicketData[] rows = [Row("GoodLucky", 100, 1), Row("SurpriseGoodLucky", 0, 2), Row("SurpriseGoodLucky", 1000, 3), Row("SurpriseAglod", 1, 4)];
        var drawn = Enumerable.Range(0, 600).Select(_ => LTBase.DrawRow(rows, LotteryTicketType.GoodLucky, true)!.GuiID).ToList();

        Assert.Equal([2u, 3u], drawn.Distinct().Order());
        // Even chances give about 300 of 600 with a standard deviation near 12, so these bounds
        // lie more than six deviations away.
        Assert.InRange(drawn.Count(id => id == 2), 220, 380);
    }

    [Fact]
    public void Fillers_come_from_the_whole_pool_never_equal_a_fixed_entry_and_carry_a_prize_of_50_to_799()
    {
        var row = new SingleLotteryTicketData { GuiID = 1, lotteryTicketType = "GoodLucky", winNum = "3", fixedReward = "500;900", winnings = "1;2", numPool = "1;2;3;4" };
        for (int i = 0; i < 30; i++)
        {
            // The predicate marks which entries win. With 1 and 2 fixed, the other ten slots can
            // hold only 3 or 4, and each 3 drawn must come out as a win even though it is a
            // filler.
            var entries = TicketEntries.Build(row, 12, e => e == "3");
            Assert.Equal(12, entries.Count);
            var fillers = entries.Where(e => e.winning is "3" or "4").ToList();
            Assert.Equal(10, fillers.Count);
            Assert.All(fillers, f => Assert.InRange(int.Parse(f.reward), 50, 799));
            Assert.All(entries.Where(e => e.winning == "3"), e => Assert.True(e.isWin));
        }
    }

    [Fact]
    public void A_pool_of_fixed_entries_only_stops_filling_with_an_error_instead_of_drawing_forever()
    {
        var row = new SingleLotteryTicketData { GuiID = 77, lotteryTicketType = "GoodLucky", winNum = "3", fixedReward = "500;900", winnings = "1;2", numPool = "1;2" };

        // Both pool numbers are already fixed entries, so no filler is possible: the list stays at
        // 2 instead of 12, and the error carries the row's id, 77.
        Assert.Equal(2, TicketEntries.Build(row, 12, e => e == "3").Count);
        Assert.Contains(_scope.Game.Errors, e => e.Contains("77", StringComparison.Ordinal));
    }

    [Fact]
    public void ChangeEvery_pays_entries_strictly_below_the_number_to_beat()
    {
        // Ten fixed entries, so every slot is known: 49 and 10 win, 50 (equal) and 51 lose.
        _scope.Rows("ChangeEvery", ("50", "100;200;300;400;500;600;700;800;900;1000", "49;50;51;10;60;70;80;90;95;99", "", 1));
        UILotteryTicketForm window = _scope.Play(LotteryTicketType.ChangeEvery);
        var ticket = (LTChangeEvery)window.currentLotteryTicket!;

        // The count of wins is known before anything is revealed.
        Assert.Equal(2, ticket.winningsCount);
        foreach (LTCEAreaBase area in ticket.ltceAreaBases)
        {
            _scope.Reveal(area);
        }

        // Prizes follow the entry's position in the row: 49 is first and pays 100, 10 is fourth
        // and pays 400.
        Assert.Equal(100 + 400, ticket.winMoney);
        Assert.True(ticket.IsFinished);
    }

    [Fact]
    public void Aglod_pays_the_positions_where_my_number_is_greater_and_a_tie_pays_nothing()
    {
        // My numbers come first and the adversary's third. By position, 30 beats 20 and pays 100,
        // 20 ties with 20, and 10 loses to 11.
        _scope.Rows("Aglod", ("30;20;10", "100;200;400", "20;20;11", "", 1));
        UILotteryTicketForm window = _scope.Play(LotteryTicketType.Aglod);
        var ticket = (LTAglod)window.currentLotteryTicket!;
        double before = _scope.Money;

        _scope.Reveal(ticket.my!);
        // One side alone cannot be compared, so nothing is paid until the adversary's numbers are
        // revealed too.
        Assert.Equal(0, ticket.winMoney);
        _scope.Reveal(ticket.adversary!);

        Assert.Equal(100, ticket.winMoney);
        Assert.Equal(before + 100, _scope.Money);
        Assert.True(_scope.Shown(window.doubleGetT));
    }

    [Fact]
    public void GodOfWealth_counts_a_random_number_equal_to_the_winning_number_among_the_wins()
    {
        // A winning number inside the random range: some cell may hold it by chance, and each such cell pays and counts.
        _scope.Rows("GodOfWealth", ("60", "1000;2000", "60;61", "", 1));
        UILotteryTicketForm window = _scope.Play(LotteryTicketType.GodOfWealth);
        var ticket = (LTGodOfWealth)window.currentLotteryTicket!;
        // The expected count is taken from the cells themselves, since random cells may add wins
        // to the fixed 60.
        int wins = ticket.itemAreas.Count(a => a.IsWin);
        Assert.Equal(wins, ticket.winningsCount);

        _scope.Reveal(ticket.winArea!);
        foreach (LTGWAreaBase cell in ticket.itemAreas.Where(a => !a.IsOther))
        {
            _scope.Reveal(cell);
        }

        Assert.True(ticket.IsFinished);
        Assert.Equal(ticket.itemAreas.Where(a => a.IsWin).Sum(a => a.Reward), ticket.winMoney);
        // The fixed 60 pays its 1000 whatever the random cells hold, so this is the least the
        // ticket can win.
        Assert.True(ticket.winMoney >= 1000);
    }

    [Theory]
    [InlineData(0.717f, false)]
    [InlineData(0.718f, true)]
    public void An_area_counts_as_revealed_from_its_threshold_on(float fraction, bool revealed)
    {
        // Neither the entry 8 nor the pool contains the winning number 7, so no win comes into
        // this check of the threshold.
        _scope.Rows("GoodLucky", ("7", "500", "8", "1;2;3;4;5;6;9", 1));
        var ticket = (LTGoodLucky)_scope.Play(LotteryTicketType.GoodLucky).currentLotteryTicket!;
        LTGLAreaBase entry = ticket.contents.First(a => a is LTGLItemArea);

        // The scratched fraction is passed in directly, which allows values on either side of the
        // threshold that pointer strokes could not hit exactly.
        entry.ProgressCallback(fraction);

        Assert.Equal(revealed, entry.IsSatisfy);
    }
}
