/*
 * Drives the land map window on a running game and compares its texts, panels and tips with the
 * land tables, the money and the loans. The constructor buys the shares, OpenMap opens the window
 * from the hub, and the tests then click plots and panel buttons or call the manager behind the
 * window to see it redraw. Table rows and building states are live objects here, so writing to
 * them changes what the game does next. ForAds hands over a game that is already up, as the
 * constructor uses its managers at once.
 */
using Orvco;
using Orvco.UI;
using Orvco.Utility;
using OrvFramework.Runtime;
using OrvGame;
using OrvGame.AD;
using OrvGame.Event;
using OrvGame.Loans;
using OrvGame.UI;

namespace Game.Tests.RealEstate;

/// <summary>The land map on the booted game: plot states, the buying order, cash and loan purchases, collecting, the market.</summary>
public sealed class LandMapTests : IDisposable
{
    private static readonly string Map = GameHost.PathOf(UIPanelType.UILandSelectForm, "Form");

    private readonly GameHost _game = GameHost.ForAds(GameHost.ReportingOff);

    public LandMapTests()
    {
        // Six purchases take up all the shares on offer. They cost nothing: the collecting test
        // below still starts from 2,000.
        for (int i = 0; i < 6; i++)
        {
            Estate.BuyRealEstateStock(true);
        }
    }

    public void Dispose() => _game.Dispose();

    private static RealEstateManager Estate => GameManager.realEstateManager!;

    private static ConfigurationDataManager Tables => GameManager.configurationDataManager!;

    private UILandSelectForm Form => (UILandSelectForm)_game.Windows.GetUIForm(UIPanelType.UILandSelectForm)!;

    private string Prompt(int plot, string part) => _game.Text($"{Map}/Map/Plot{plot}/Prompt/{part}");

    private void OpenMap()
    {
        _game.Driver.Click($"{GameHost.HubPath}/Dock/Grid/RealEstate");
        Assert.True(_game.Host.StepUntil(() => _game.Windows.GetUIForm(UIPanelType.UILandSelectForm) is { Visible: true }, 30));
        _game.Host.Step(2);
    }

    [Fact]
    public void A_new_game_offers_plots_0_to_2_and_plot_1_first_names_plot_0()
    {
        OpenMap();

        for (int plot = 0; plot < 5; plot++)
        {
            LandSalesData row = Tables.GetLandSalesData((uint)plot)!;
            Assert.Equal(row.Name, Prompt(plot, "name/Text"));
            bool open = plot < 3;
            Assert.Equal(open ? "购买价格" : "暂未开放", Prompt(plot, "money/Text"));
            Assert.Equal(open, _game.Find($"{Map}/Map/Plot{plot}/Prompt/money/Image")!.ActiveSelf);
            if (open)
            {
                Assert.Equal(row.PurchasePrice.ToMoney(), Prompt(plot, "money/Image/Text"));
            }
        }

        _game.Click($"{Map}/Map/Plot1");
        _game.Click($"{Map}/Map/Plot3");
        // Plot 1 is for sale but has to wait for plot 0, while plot 3 is not open at all. Neither
        // click may bring up the buy panel.
        Assert.Equal([SystemLogType.地皮购买限制, SystemLogType.地块还未开放], _game.Tips);
        Assert.Contains($"需要先购买{Tables.GetLandSalesData(0)!.Name}地皮才可以购买当前地块", _game.TipTexts);
        Assert.Equal(0, Form.m_BuyPanel!.Alpha);
    }

    [Fact]
    public void A_loan_purchase_shows_its_figures_takes_only_the_down_payment_and_a_second_ok_books_nothing()
    {
        _game.Money.IncreaseData(1e9);
        OpenMap();
        double price = Tables.GetLandSalesData(0)!.PurchasePrice;
        uint term = Tables.GetLandSalesData(0)!.TimeLimit;

        _game.Click($"{Map}/Map/Plot0");
        Assert.Equal((price.ToMoney(), Tables.GetLandSalesData(0)!.Property.ToMoney()),
            (_game.Text($"{Map}/BuyPanel/back/Price/Value"), _game.Text($"{Map}/BuyPanel/back/Property/Value")));
        _game.Click($"{Map}/BuyPanel/back/Loan");

        // The loan is the 70 percent left after the down payment with 20 percent on top: a price
        // of 1,000,000 gives 300,000 down and 840,000 to repay. The factors are float literals
        // because 0.7f widened to double is not quite 0.7, and the figures have to match.
        double loan = price * 0.7f * 1.2f;
        Assert.Equal("首付:" + (price * 0.3f).ToMoney(), _game.Text($"{Map}/LoanPanel/back/DownPayment/Text"));
        Assert.Equal("贷款:" + loan.ToMoney(), _game.Text($"{Map}/LoanPanel/back/Loan/Text"));
        Assert.Equal($"贷款期限: {term}", _game.Text($"{Map}/LoanPanel/back/Term/Text"));
        Assert.Equal("每日还款: " + (loan / term).ToMoney(), _game.Text($"{Map}/LoanPanel/back/Repayment/Text"));

        double money = _game.Money.Data;
        double charge = _game.Loans.GetAllInterest();
        _game.Click($"{Map}/LoanPanel/back/OK");

        Assert.Equal(LandSalesState.Purchased, (LandSalesState)Estate.GetLandSalesState(0));
        // Only the down payment leaves the balance; the loan shows up as a daily charge of loan /
        // term, 84,000 for 840,000 over 10 days.
        Assert.Equal(money - price * LoansManager.DownPaymentFactor, _game.Money.Data);
        Assert.Equal(loan / term, _game.Loans.GetAllInterest() - charge, 6);
        Assert.Equal(EADPos.坑你贷_购买地皮, _game.Answers[^1].Pos);
        Assert.Equal(0, Form.PendingLoanPrice);
        Assert.Equal(("累计收益", "0"), (Prompt(0, "money/Text"), Prompt(0, "money/Image/Text")));

        // The hidden panel's button takes no tap, and the offer is spent anyway.
        int loans = _game.Loans.loansInfos.Count;
        string ok = $"{Map}/LoanPanel/back/OK";
        Assert.DoesNotContain("LoanPanel", _game.Driver.HitAt(_game.Driver.Center(ok))?.Path ?? "", StringComparison.Ordinal);
        // Invoking the handler directly goes past the hit test, so this checks the handler itself:
        // with the offer spent it must book no loan and take no money.
        Form.m_LoanOKBtn!.Clicked.Invoke();
        _game.Host.Step(2);
        Assert.Equal((loans, money - price * LoansManager.DownPaymentFactor), (_game.Loans.loansInfos.Count, _game.Money.Data));
    }

    [Fact]
    public void A_report_redraws_the_market_and_an_open_buy_panel_shows_the_new_price()
    {
        _game.Money.IncreaseData(1e9);
        OpenMap();
        List<RealEstateFluctuateData> rows = Tables.GetAllRealEstateFluctuateData();
        // With a single weight above zero the draw has one possible result, the last row. The
        // later switch to the first row works the same way.
        rows.ForEach(r => r.ADWeight = 0);
        rows[^1].ADWeight = 1;
        _game.Click($"{Map}/Map/Plot0");

        _game.Click($"{Map}/BuyPanel/back/Close");
        _game.Click($"{Map}/News/Report");
        Assert.Equal(rows[^1].Des, _game.Text($"{Map}/News/Text"));
        double price = Tables.GetLandSalesData(0)!.PurchasePrice * rows[^1].Value;
        Assert.Equal(price.ToMoney(), Prompt(0, "money/Image/Text"));

        _game.Click($"{Map}/Map/Plot0");
        rows[^1].ADWeight = 0;
        rows[0].ADWeight = 1;
        _game.Wait(1.1);
        Estate.ChangeExchangeRate(true);
        // The expected price carries no factor, so this relies on the first row's Value being 1.
        Assert.Equal(Tables.GetLandSalesData(0)!.PurchasePrice.ToMoney(), _game.Text($"{Map}/BuyPanel/back/Price/Value"));

        double money = _game.Money.Data;
        _game.Click($"{Map}/BuyPanel/back/Full");
        Assert.Equal(money - Tables.GetLandSalesData(0)!.PurchasePrice, _game.Money.Data);
    }

    [Fact]
    public void Collecting_everything_raises_the_money_once_or_tells_there_is_nothing()
    {
        OpenMap();
        _game.Click($"{Map}/CollectAll");
        Assert.Equal([SystemLogType.无收益可领取], _game.Tips);

        Estate.BuyLand(0, true);
        Estate.BuyLand(1, true);
        // Profits are written straight into the states, so the test needs no construction and no
        // production time.
        Estate.GetRealEstateBuildState(1)!.profit = 30_000;
        Estate.GetRealEstateBuildState(4)!.profit = 70_000;
        int changes = 0;
        _game.Money.OnDataChange += _ => changes++;
        _game.Click($"{Map}/CollectAll");

        // 2,000 from the start plus 30,000 and 70,000. A single change event shows that the sum is
        // paid in at once, not building by building.
        Assert.Equal((1, 102_000.0), (changes, _game.Money.Data));
        Assert.Equal(1, _game.Played("UI_GainMoney"));
        Assert.Equal("0", Prompt(1, "money/Image/Text"));
    }
}
