/*
 * Plays GoodLucky tickets from purchase to finish through clicks on the shop, ticket and hub
 * windows. The constructor registers one fully fixed row before a window opens, so each ticket
 * wins 800 in total while the order of its entries varies; tests that need another outcome replace
 * the row first. RevealAll finishes a ticket by uncovering the winning number and then the winning
 * entries. The checks follow the money, which starts at 2,000 against a price of 100, together
 * with the buttons, tips and ticket rounds.
 */
using System.Numerics;
using Orvco.UI;
using OrvGame.LotteryTicketFunction;
using OrvGame.UI;

namespace Game.Tests.Lottery;

/// <summary>Buying, paying, finishing, buying again, the ten-ticket run and the double, played through the windows.</summary>
public sealed class TicketWindowTests : IDisposable
{
    // Twelve fixed entries, so the ticket is known but for the order: two sevens win 300 and 500.
    private const string Prizes = "300;500;10;20;30;40;50;60;70;80;90;99";
    private const string Entries = "7;7;1;2;3;4;5;6;8;9;10;11";

    private readonly LotteryScope _scope = new();

    /// <summary>
    /// Runs before each test, and a later Rows call for the same kind takes the place of this row.
    /// </summary>
    public TicketWindowTests() => _scope.Rows("GoodLucky", ("7", Prizes, Entries, "", 1));

    public void Dispose() => _scope.Dispose();

    private GameHost Game => _scope.Game;

    /// <summary>
    /// Reads the current ticket at each use, so after a new round it gives the new ticket's state
    /// and not the old one's.
    /// </summary>
    private LTGoodLucky GoodLucky => (LTGoodLucky)_scope.Ticket;

    private void OpenShop()
    {
        Game.Click(GameHost.HubPath + "/Dock/Grid/LotteryTicket");
        Game.Host.Step(3);
    }

    /// <summary>
    /// Leaves the losing entries covered: the winning number and all winning entries are enough to
    /// finish a ticket. On a row without a win it uncovers just the winning number.
    /// </summary>
    private void RevealAll(LTGoodLucky ticket)
    {
        _scope.Reveal(ticket.winLTCD!);
        foreach (LTGLAreaBase area in ticket.contents.Where(a => a is LTGLItemArea && a.IsWin))
        {
            _scope.Reveal(area);
        }
    }

    [Fact]
    public void A_ticket_bought_in_the_shop_is_charged_once_and_each_winning_entry_pays_once_at_the_later_reveal()
    {
        OpenShop();
        Game.Click(LotteryScope.ShopPath + "/Grid/GoodLucky");
        // Long enough for the ticket's opening second to pass before the charge is read.
        Game.Host.StepSeconds(1.2);
        Assert.Equal(2_000 - 100, _scope.Money);

        LTGoodLucky ticket = GoodLucky;
        // Kept as a list because the order of entries varies: wins[0] may be the 300 or the 500,
        // so the next steps compare with its own Reward and only the end uses the sum of 800.
        var wins = ticket.contents.Where(a => a is LTGLItemArea && a.IsWin).ToList();
        Assert.Equal(2, wins.Count);

        // Revealed before the winning number: nothing yet; then the winning number pays it.
        _scope.Reveal(wins[0]);
        Assert.Equal(1_900, _scope.Money);
        _scope.Reveal(ticket.winLTCD!);
        Assert.Equal(1_900 + wins[0].Reward, _scope.Money);

        // Revealed after it: pays at its own reveal, and the ticket is finished.
        _scope.Reveal(wins[1]);
        Assert.Equal(1_900 + 800, _scope.Money);
        Assert.True(ticket.IsFinished);

        // Scratching on changes nothing: no second payment, no second finish.
        foreach (LTGLAreaBase area in ticket.contents)
        {
            area.ProgressCallback(1f);
            area.CompletedCallback(1f);
        }

        Game.Host.Step(3);
        Assert.Equal(2_700, _scope.Money);
        Assert.Equal(2, ticket.compareWinCount);
        Assert.Equal(1, Game.Played("SFX_FinishTicket"));
        Assert.True(_scope.Shown(_scope.Window!.again));
        Assert.True(_scope.Shown(_scope.Window.doubleGetT));
    }

    [Fact]
    public void The_shop_refuses_a_ticket_the_money_cannot_pay_for()
    {
        OpenShop();
        // Leaves 50 of the starting 2,000, which is less than the price of 100.
        Game.Money.DecreaseData(1_950);
        Game.Click(LotteryScope.ShopPath + "/Grid/GoodLucky");
        Game.Host.Step(3);

        Assert.Contains("没有足够的资金", Game.TipTexts);
        Assert.Null(_scope.Window);
        Assert.Equal(50, _scope.Money);
    }

    [Fact]
    public void A_kind_without_prize_rows_closes_the_window_with_a_tip_and_charges_nothing()
    {
        // Registers no rows at all for the kind, so the draw finds nothing. The ticket window must
        // then close before the price is taken.
        _scope.Rows("GoodLucky");
        OpenShop();
        Game.Click(LotteryScope.ShopPath + "/Grid/GoodLucky");
        Game.Host.Step(5);

        Assert.Equal(2_000, _scope.Money);
        Assert.Contains(GameValue.TicketSoldOut, Game.TipTexts);
        Assert.False(Game.Windows.HasUIForm(UIPanelType.UILotteryTicketForm));
        Assert.Contains(Game.Errors, e => e.Contains("未获取 GoodLucky 类型 彩票数据", StringComparison.Ordinal));
    }

    [Fact]
    public void A_ticket_that_paid_nothing_ends_without_the_double_and_again_charges_the_price()
    {
        // No entry is 30, so this ticket has no win to pay.
        _scope.Rows("GoodLucky", ("30", Prizes, Entries, "", 1));
        UILotteryTicketForm window = _scope.Play(LotteryTicketType.GoodLucky);
        double afterFirst = _scope.Money;
        _scope.Reveal(GoodLucky.winLTCD!);
        // The completion is reported by hand after the reveal; the ticket then counts as over with
        // its entries still covered.
        GoodLucky.CompletedItem(GoodLucky.winLTCD!);

        Assert.True(_scope.Shown(window.again));
        Assert.False(_scope.Shown(window.doubleGetT));

        Game.Click(LotteryScope.TicketPath + "/again");
        Assert.Equal(afterFirst - 100, _scope.Money);
        Assert.False(_scope.Shown(window.again));
        Assert.True(_scope.Shown(window.tenAbs));

        // With too little money for the next one, again closes the window with the tip.
        Game.Money.DecreaseData(_scope.Money - 50);
        _scope.Reveal(GoodLucky.winLTCD!);
        GoodLucky.CompletedItem(GoodLucky.winLTCD!);
        Game.Click(LotteryScope.TicketPath + "/again");
        Game.Host.Step(3);
        Assert.Contains("没有足够的资金", Game.TipTexts);
        Assert.False(Game.Windows.HasUIForm(UIPanelType.UILotteryTicketForm));
        Assert.Equal(50, _scope.Money);
    }

    [Fact]
    public void The_double_pays_the_win_again_once_and_only_to_the_ticket_whose_button_was_pressed()
    {
        UILotteryTicketForm window = _scope.Play(LotteryTicketType.GoodLucky);
        RevealAll(GoodLucky);
        // Taken after the win of 800 was paid, so the double has to add exactly one more 800.
        double won = _scope.Money;

        Game.Click(LotteryScope.TicketPath + "/doubleGetT");
        Assert.Equal(won + 800, _scope.Money);
        Assert.False(_scope.Shown(window.doubleGetT));
        Assert.True(GoodLucky.IsDoubled);

        // A second press (after the ad's one-second guard) pays nothing more.
        Game.Host.StepSeconds(1.5);
        // The button is hidden by now, so the handler is called directly. The wait before it
        // matters: within the guard second the call could be ignored for that reason, and the test
        // would prove nothing about paying once.
        window.DoubleGetT();
        Game.Host.Step(2);
        Assert.Equal(won + 800, _scope.Money);
    }

    [Fact]
    public void Ten_tickets_through_an_ad_replace_the_bought_one_and_the_last_ends_with_again_and_the_double()
    {
        UILotteryTicketForm window = _scope.Play(LotteryTicketType.GoodLucky);
        // Read before the ten tickets start. The bought ticket is replaced unrevealed, so its 800
        // is never paid and the run adds exactly 10 × 800.
        double paid = _scope.Money;
        int round = GoodLucky.Round;

        Game.Click(LotteryScope.TicketPath + "/tenAbs");
        for (int i = 1; i <= 10; i++)
        {
            Game.Host.StepSeconds(1.1);
            // Round goes up by one per ticket, which shows that each press of next, like the ad
            // itself, really brought a new ticket.
            Assert.Equal(round + i, GoodLucky.Round);
            Assert.False(_scope.Shown(window.tenAbs));
            RevealAll(GoodLucky);
            // Tickets 1 to 9 offer next and doubleGet; the tenth returns to the buttons of a
            // single ticket, again and doubleGetT.
            bool last = i == 10;
            Assert.Equal(!last, _scope.Shown(window.next));
            Assert.Equal(!last, _scope.Shown(window.doubleGet));
            Assert.Equal(last, _scope.Shown(window.again));
            Assert.Equal(last, _scope.Shown(window.doubleGetT));
            if (!last)
            {
                Game.Click(LotteryScope.TicketPath + "/next");
            }
        }

        Assert.Equal(paid + 10 * 800, _scope.Money);
        Assert.Equal(0, window.tenEvenCount);
    }

    [Fact]
    public void Scratching_with_the_pointer_erases_the_covers_and_the_scratch_sound_waits_for_the_ticket_to_open()
    {
        UILotteryTicketForm window = _scope.Play(LotteryTicketType.GoodLucky);
        LTGLAreaBase win = (LTGLAreaBase)GoodLucky.winLTCD!;
        var rect = Game.Driver.ScreenRect(win.mask!.Object);

        // Back and forth over the winning number's cover.
        Game.Host.Input.Press(new Vector2(rect.Left + 2, rect.Top + 4));
        // Each pass runs level to the right and comes back slanting down by a sixteenth of the
        // height; the next starts an eighth lower. The strokes stay 2 units inside the left and
        // right edges.
        for (float y = rect.Top + 4; y < rect.Bottom; y += rect.Height / 8)
        {
            Game.Host.Input.MoveTo(new Vector2(rect.Right - 2, y));
            Game.Host.Input.MoveTo(new Vector2(rect.Left + 2, y + rect.Height / 16));
        }

        Game.Host.Input.Release();
        Game.Host.Step(30);

        Assert.True(win.IsSatisfy);
        Assert.False(_scope.Shown(window.tenAbs));
        int sounds = Game.Played("UI_ScratchTicket");
        // Many pointer moves must share a few sounds: one per move would go far beyond 3.
        Assert.InRange(sounds, 1, 3);

        // Before the ticket opens (its first second) scratching is silent.
        window.isOpen = false;
        Game.Driver.DragAt(new Vector2(rect.Left, rect.Top), new Vector2(rect.Right, rect.Bottom), steps: 6);
        Assert.Equal(sounds, Game.Played("UI_ScratchTicket"));
    }
}
