/*
 * Drives the lottery shop and ticket windows through a LotteryScope that xUnit creates anew for
 * each test case, along with the class instance, and that Dispose ends. The shop tests open the
 * form, step a few frames, then read or set its openSurprise flag and paper object; one follows a
 * tap on the paper to the ticket it opens. The other tests start a ticket directly with Play,
 * finish it by reveals or a completion callback, and then check buttons, money or sounds.
 */
using Orvco.UI;
using OrvGame.LotteryTicketFunction;
using OrvGame.UI;

namespace Game.Tests.Lottery;

/// <summary>The lost ticket in the shop, and the VeryBullish ticket that settles its columns before it shows its buttons.</summary>
public sealed class SurpriseAndBullTests : IDisposable
{
    private readonly LotteryScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private GameHost Game => _scope.Game;

    /// <summary>
    /// Looked up again at each use rather than kept, so OpenShop has to run before a test touches
    /// it.
    /// </summary>
    private UISelectLotteryTicketForm Shop => (UISelectLotteryTicketForm)Game.Windows.GetUIForm(UIPanelType.UISelectLotteryTicketForm)!;

    private void OpenShop()
    {
        Game.Open(UIPanelType.UISelectLotteryTicketForm);
        Game.Host.Step(3);
    }

    [Fact]
    public void The_paper_turns_up_about_one_opening_in_ten_and_stays_out_until_it_is_tapped()
    {
        int shown = 0;
        for (int i = 0; i < 200; i++)
        {
            OpenShop();
            if (Shop.openSurprise)
            {
                shown++;
                // The flag and the paper are both reset, because a paper that is already out stops
                // the next opening from rolling again.
                Shop.openSurprise = false;
                Shop.paper!.Object.SetActive(false);
            }

            Game.Windows.CloseUIForm(UIPanelType.UISelectLotteryTicketForm);
            Game.Host.Step();
        }

        // At one in ten, 200 openings give 20 papers on average with a standard deviation near
        // 4.2, so chance alone very rarely leaves this range.
        Assert.InRange(shown, 6, 40);

        // Out once, it survives closing and no new roll is made.
        OpenShop();
        Shop.openSurprise = true;
        Shop.paper!.Object.SetActive(true);
        Game.Windows.CloseUIForm(UIPanelType.UISelectLotteryTicketForm);
        Game.Host.Step();
        OpenShop();
        Assert.True(Shop.paper.Object.ActiveInHierarchy);
    }

    [Fact]
    public void Tapping_the_paper_tips_at_once_and_opens_a_free_surprise_ticket_a_second_later()
    {
        OpenShop();
        Shop.paper!.Object.SetActive(true);
        // The paper is shown by hand here instead of by the roll, so its click handler is attached
        // by hand too, before the tap.
        Shop.paper.Clicked.Add(Shop.Surprise);
        double money = _scope.Money;

        Game.Click(LotteryScope.ShopPath + "/paper");
        Assert.Contains(GameValue.Paper, Game.TipTexts);
        Assert.False(Shop.paper.Object.ActiveSelf);
        // The two waits bracket the delay: no ticket window at 0.8 seconds, and one by 1.4
        // seconds.
        Game.Host.StepSeconds(0.8);
        Assert.Null(_scope.Window);

        Game.Host.StepSeconds(0.6);
        UILotteryTicketForm window = _scope.Window!;
        Assert.True(window.isSurprise);
        Assert.StartsWith("Surprise", window.currentSelectlotteryTicketType.ToString(), StringComparison.Ordinal);
        // The window keeps the surprise kind while the ticket object has the plain name, as with
        // SurpriseChangeEvery and ChangeEvery.
        Assert.Equal(window.currentSelectlotteryTicketType.ToString(), "Surprise" + window.currentLotteryTicket!.Object.Name);
        Assert.NotNull(window.currentLotteryTicket.data);
        Assert.False(_scope.Shown(window.tenAbs));
        Assert.Equal(money, _scope.Money);
    }

    [Fact]
    public void A_surprise_ticket_is_played_by_its_kinds_ticket_and_never_offers_again()
    {
        UILotteryTicketForm window = _scope.Play(LotteryTicketType.SurpriseChangeEvery);
        var ticket = (LTChangeEvery)window.currentLotteryTicket!;

        Assert.Equal("ChangeEvery", ticket.Object.Name);
        Assert.StartsWith("Surprise", ticket.data!.lotteryTicketType, StringComparison.Ordinal);
        Assert.All(window.lotteryTickets.Where(t => t != ticket), t => Assert.False(t.Object.ActiveSelf));
        foreach (LTCEAreaBase area in ticket.ltceAreaBases)
        {
            _scope.Reveal(area);
        }

        Assert.True(ticket.IsFinished);
        Assert.False(_scope.Shown(window.again));
        Assert.False(_scope.Shown(window.tenAbs));
    }

    [Theory]
    [InlineData("1;2;3", "1;2;4", "1;3;3", 100)]
    [InlineData("1;2;3", "2;2;4", "3;1;3", 0)]
    public void VeryBullish_settles_its_columns_before_the_buttons_even_when_a_row_completes_first(string first, string second, string third, double pays)
    {
        // The third row goes in as the winning number, the second as the entries and the first as
        // the pool. In the paying case only the first column is alike (1, 1, 1), which earns the
        // first prize of 100; in the other case no column is.
        _scope.Rows("VeryBullish", (third, "100;200;400", second, first, 1));
        UILotteryTicketForm window = _scope.Play(LotteryTicketType.VeryBullish);
        var ticket = (LTVeryBullish)window.currentLotteryTicket!;
        double before = _scope.Money;

        // Just one row reports completion; the win must be counted and paid by the time the
        // buttons are decided, or doubleGetT would be missing.
        ticket.firstItemArea!.CompletedCallback(1f);
        Game.Host.Step(3);

        Assert.Equal(pays, ticket.winMoney);
        Assert.Equal(before + pays, _scope.Money);
        Assert.Equal(pays > 0, _scope.Shown(window.doubleGetT));
        Assert.Equal(1, Game.Played("SFX_FinishTicket"));
    }
}
