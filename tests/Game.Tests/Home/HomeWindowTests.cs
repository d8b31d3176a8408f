/*
 * Plays the home windows as a player would, clicking object paths from the hub and reading the
 * texts, tips and states that result. OpenHome leads to the home scene, and OpenShop or
 * OpenBeauties go on from there, each waiting for its window to come in. The host runs in 0.05 s
 * frames, so the waits are game time that lets animations reach a known point. HomeManager, the
 * money container and the loans are then read directly, to check that a click changed the game and
 * not just the display. Goods, cash and beauties that a window should show are usually set up
 * before it opens.
 */
using Orvco.UI;
using Orvco.Utility;
using OrvFramework.Runtime;
using OrvGame;
using OrvGame.Event;
using OrvGame.Loans;
using OrvGame.UI;
using Platform;
using Platform.UI;

namespace Game.Tests.Home;

/// <summary>The home windows played from the hub: the home scene, the goods shop with its loan panel, and the beauty window.</summary>
public sealed class HomeWindowTests : IDisposable
{
    private const string Build = "UIManager/Canvas/UIGroup - Form/UIHomeBuildForm";
    private const string Shop = "UIManager/Canvas/UIGroup - Form/UIHomeGoodsForm";
    private const string Visit = "UIManager/Canvas/UIGroup - Form/UIBeautifulWomanForm";
    private const string Lily = "Assets/Art/UI/Textures/Beauty/beauty_1.png";
    private const string Fang = "Assets/Art/UI/Textures/Beauty/beauty_6.png";
    private const string Snow = "Assets/Art/UI/Textures/Beauty/beauty_8.png";

    // Reporting off: every ad is granted at once.
    private readonly GameHost _scope = new GameHost(frameSeconds: 0.05).StartToLobby(GameHost.ReportingOff);

    public void Dispose() => _scope.Dispose();

    private HomeManager Home => GameManager.homeManager!;

    private ConfigurationDataManager Tables => GameManager.configurationDataManager!;

    private DoubleDataContainer Money => _scope.Money;

    private UIHomeGoodsForm GoodsForm => (UIHomeGoodsForm)_scope.Windows.GetUIForm(UIPanelType.UIHomeGoodsForm)!;

    private UIBeautifulWomanForm BeautyForm => (UIBeautifulWomanForm)_scope.Windows.GetUIForm(UIPanelType.UIBeautifulWomanForm)!;

    /// <summary>
    /// Replaces the balance and does not add to it, so expected amounts can be worked out from the
    /// figure given.
    /// </summary>
    private void Cash(double cash)
    {
        if (Money.Data > 0) Money.DecreaseData(Money.Data);
        Money.IncreaseData(cash);
    }

    private void OpenHome()
    {
        _scope.Click(GameHost.HubPath + "/Dock/Grid/Home");
        _scope.Host.StepSeconds(0.5);
    }

    private void OpenShop()
    {
        OpenHome();
        _scope.Click(Build + "/Buttons/Build");
        _scope.Host.StepSeconds(0.8); // the shop pops in
    }

    /// <summary>
    /// Object paths are resolved from the list index at each call, because the row object's name
    /// comes from the scroll list.
    /// </summary>
    private string Row(int index) => $"{Shop}/Back/List/Content/{RowObject(index).Name}";

    private SceneObject RowObject(int index) => GoodsForm.scrollList!.RowObjectAt(index)!;

    private string RowText(int index, string part) => _scope.Text($"{Row(index)}/{part}");

    private void Tab(string name)
    {
        // Two frames let the list rebuild before a test reads its rows.
        _scope.Click($"{Shop}/Back/Tabs/{name}");
        _scope.Host.Step(2);
    }

    /// <summary>
    /// Judged by alpha: the panel counts as hidden once it is fully transparent, whether or not its
    /// object is active.
    /// </summary>
    private bool LoanPanelShown => GoodsForm.m_LoanPanel!.Alpha > 0;

    [Fact]
    public void The_house_tab_lists_each_slot_s_first_level_and_a_purchase_moves_the_row_on_and_shows_in_the_home()
    {
        Cash(2_000);
        OpenShop();
        // One row per build slot, so the expected count is the number of distinct build types and
        // not the number of house goods.
        var slots = Tables.GetSameTypeHomeGoodsDatas(HomeGoodsType.House).Select(g => g.BuildType).Distinct().ToList();
        Assert.Equal(slots.Count, GoodsForm.Rows.Count);
        Assert.All(GoodsForm.Rows, r => Assert.Equal(1, r.Data.Level));
        Assert.Equal(("绿萝盆栽", "600"), (RowText(0, "Name"), RowText(0, "Info/Price/Text")));
        Assert.Equal("物价平稳，家居卖场按原价销售。", _scope.Text($"{Shop}/Back/Event/Text"));

        _scope.Click($"{Row(0)}/Info/Buy");
        // 2,000 - 600 = 1,400. The row moves on to the slot's next level at once, without the tab
        // being rebuilt, and 18,000 is displayed as 1.8万.
        Assert.Equal(1_400, Money.Data);
        Assert.Equal(("蝴蝶兰", "1.8万"), (RowText(0, "Name"), RowText(0, "Info/Price/Text")));
        Assert.Equal("1,400", _scope.Text($"{Shop}/Back/Money/Text"));
        Assert.Equal(1, _scope.Played(UIHomeGoodsForm.LoseMoneySound));

        // Short of the money now: refused with the tip and a click.
        _scope.Click($"{Row(0)}/Info/Buy");
        Assert.Equal(SystemLogType.金钱不够, _scope.Tips[^1]);

        // The other tabs list every level; a rebuilt 住宅 tab starts at the level above the one owned.
        Tab("Traffic");
        Assert.Equal(Tables.GetSameTypeHomeGoodsDatas(HomeGoodsType.Traffic).Count, GoodsForm.Rows.Count);
        Tab("House");
        Assert.Equal(2, GoodsForm.Rows[0].Data.Level);

        _scope.Click($"{Shop}/Back/Return");
        _scope.Host.StepSeconds(0.3);
        // The home scene was already open behind the shop, so this proves that it takes up the
        // purchase on return.
        SceneObject flower = _scope.Find($"{Build}/Build/Flower/Image")!;
        Assert.True(flower.ActiveSelf);
        Assert.Equal("home_1051", flower.GetComponent<Image>()!.Sprite?.Name);
    }

    [Fact]
    public void The_top_level_of_a_slot_stays_on_its_row_shown_as_bought()
    {
        Cash(10_000);
        List<HomeGoodsData> flowers = Tables.GetHomeGoodsDatas(GoodsBuildType.Flower).ToList();
        HomeGoodsData top = flowers[^1];
        // Owning every level but the last makes the shop open with the top level in the slot's
        // row.
        foreach (HomeGoodsData good in flowers.SkipLast(1)) Home.BuyGoods(good.BuildType, good.ID, true);
        OpenShop();
        Assert.Equal(top.Name, RowText(0, "Name"));
        // Bought through the manager and not through the row's button, so the row has to be told
        // by hand below.
        Home.BuyGoods(GoodsBuildType.Flower, top.ID, true);
        HomeGoodsItem item = RowObject(0).GetComponent<HomeGoodsItem>()!;

        // There is no level after the top one, so the row gets the same good back. ShowInfo then
        // finds it owned and swaps the price area for the description.
        Assert.Equal(top.ID, item.ChangeHomeGoodsData(GoodsBuildType.Flower, top.Level)!.ID);
        item.ShowInfo();
        Assert.False(_scope.Find($"{Row(0)}/Info")!.ActiveSelf);
        Assert.True(_scope.Find($"{Row(0)}/Description")!.ActiveSelf);
    }

    [Fact]
    public void A_vehicle_on_a_loan_without_parking_is_refused_before_any_loan_panel()
    {
        Cash(1_000_000);
        OpenShop();
        Tab("Traffic");
        // Found by build type, so the test does not depend on where the cars stand in the tab.
        int car = GoodsForm.Rows.ToList().FindIndex(r => r.Data.BuildType == GoodsBuildType.Car);

        // The parking check comes before the panel, so the player never sees loan terms for a car
        // that cannot be placed.
        _scope.Click($"{Row(car)}/Info/Loan");
        Assert.False(LoanPanelShown);
        Assert.Equal(SystemLogType.缺少车位, _scope.Tips[^1]);
        Assert.Empty(_scope.Loans.loansInfos);
        Assert.Equal(1_000_000, Money.Data);
    }

    [Fact]
    public void The_loan_panel_shows_its_figures_and_a_second_ok_takes_no_second_loan()
    {
        OpenShop();
        // For 1,000,000 over 30 days: 30 percent down is 300,000, the other 70 percent times 1.2
        // is 840,000 owed, and that is 28,000 a day. The expected values widen float factors to
        // double, because the formatted text has to match.
        GoodsForm.OpenLoanPlanel(1_000_000, 30, "独栋别墅", () => { });
        string Line(string name) => _scope.Text($"{Shop}/LoanPanel/back/{name}");
        Assert.Equal("首付:" + (1_000_000 * (double)0.3f).ToMoney(), Line("DownPayment"));
        Assert.Equal("贷款:" + (1_000_000 * (double)0.7f * (double)1.2f).ToMoney(), Line("Loan"));
        Assert.Equal("贷款期限: 30", Line("Term"));
        Assert.Equal("每日还款: " + (1_000_000 * (double)0.7f * (double)1.2f / 30).ToMoney(), Line("Repayment"));
        // A term of 0 days must show a repayment of 0 and not the infinity that dividing by zero
        // would give.
        GoodsForm.OpenLoanPlanel(1_000, 0, "绿萝", () => { });
        Assert.Equal("每日还款: 0", Line("Repayment"));
        _scope.Click($"{Shop}/LoanPanel/back/CloseBtn");

        // Cash for the down payment only; the row opens the panel with the event price and its term.
        Cash(5_000);
        _scope.Click($"{Row(1)}/Info/Loan"); // 石子小路, 5,000 over 7 days
        Assert.True(LoanPanelShown);
        Assert.Equal((5_000d, 7u), (GoodsForm.PendingLoan.Price, GoodsForm.PendingLoan.Day));
        _scope.Click($"{Shop}/LoanPanel/back/OK");
        // Invokes the handler directly, as a second press would arrive after the first has been
        // dealt with. A normal click might not reach the button once the panel is closing.
        GoodsForm.m_LoanOKBtn!.Clicked.Invoke();

        LoansInfo loan = Assert.Single(_scope.Loans.loansInfos);
        Assert.Equal((LoanType.装修贷款, 7), (loan.type, loan.day));
        // The down payment of 1,500 is taken once and leaves about 3,500. The good itself adds no
        // charge, and the row moves on to the next road level.
        Assert.Equal(5_000 - 5_000 * (double)0.3f, Money.Data, 6);
        Assert.Equal(1251u, Home.GetHomeSceneGoods[(int)GoodsBuildType.Road]);
        Assert.Equal("青石板路", RowText(1, "Name"));
        // A price of 0 marks that no loan is waiting for confirmation.
        Assert.Equal(0, GoodsForm.PendingLoan.Price);
    }

    [Fact]
    public void A_loan_for_a_good_that_has_become_unbuyable_books_no_debt()
    {
        Cash(1_000_000);
        OpenShop();
        Tab("Traffic");
        // Opens the panel directly, since the row's own button would refuse the car. The last
        // argument is asked again on OK: it answers false, so neither the debt nor the down
        // payment of about 15,000 is booked.
        GoodsForm.OpenLoanPlanel(50_000, 15, "二手小轿车", () => Home.LoanBuyGoods(GoodsBuildType.Car, 1121), () => Home.CanBuyGoods(GoodsBuildType.Car, 1121));
        _scope.Click($"{Shop}/LoanPanel/back/OK");

        Assert.Empty(_scope.Loans.loansInfos);
        Assert.Equal(1_000_000, Money.Data);
        Assert.Equal(SystemLogType.缺少车位, _scope.Tips[^1]);
    }

    [Fact]
    public void The_report_ad_draws_a_new_event_whose_text_and_prices_the_open_shop_shows_at_once()
    {
        // Leaves event 2 as the one possible draw, which makes the outcome of the ad certain.
        foreach (HomeEventData row in Tables.GetAllHomeEventData()) row.AdWeight = row.ID == 2 ? 1u : 0u;
        OpenShop();
        _scope.Click($"{Shop}/Back/Event/Report");

        Assert.Equal(2u, Home.GetHomeEventID);
        Assert.Equal("家居卖场周年庆，全场八折！", _scope.Text($"{Shop}/Back/Event/Text"));
        // 600 becomes 480 and 5,000 becomes 4,000. No frame is stepped after the click, so the
        // open rows have to refresh as part of the draw itself.
        Assert.Equal((600 * (double)0.8f).ToMoney(), RowText(0, "Info/Price/Text"));
        Assert.Equal((5_000 * (double)0.8f).ToMoney(), RowText(1, "Info/Price/Text"));
    }

    [Fact]
    public void With_no_beauty_home_the_beauty_button_says_where_to_find_one()
    {
        OpenHome();
        _scope.Click(Build + "/Buttons/Beauty");
        _scope.Host.Step(2);

        Assert.Contains(UIHomeBuildForm.NoBeauty, _scope.TipTexts);
        Assert.DoesNotContain(UIPanelType.UIBeautifulWomanForm, _scope.Opened);
    }

    /// <summary>
    /// Needs a beauty at home first, because without one the button shows a tip and opens no
    /// window.
    /// </summary>
    private void OpenBeauties()
    {
        OpenHome();
        _scope.Click(Build + "/Buttons/Beauty");
        _scope.Host.StepSeconds(0.5);
    }

    [Fact]
    public void Paging_runs_the_curtain_once_and_either_end_says_there_are_no_more()
    {
        Home.AddBeauty(Lily);
        Home.AddBeauty(Fang);
        Home.AddBeauty(Snow);
        OpenBeauties();
        Assert.Equal(("莉莉", "20"), (_scope.Text($"{Visit}/Stage/Plate/Name"), _scope.Text($"{Visit}/Stage/Intimacy/Text")));

        // Lily is the first entry, so going left has nowhere to go and gives the tip without
        // starting the curtain.
        _scope.Click($"{Visit}/Stage/Left");
        Assert.Contains(UIBeautifulWomanForm.NoMoreBeauty, _scope.TipTexts);

        _scope.Click($"{Visit}/Stage/Right");
        _scope.Click($"{Visit}/Stage/Right"); // during the curtain: ignored
        Assert.True(BeautyForm.CurtainRunning);
        // One second in, the curtain is partly drawn and the old beauty still shows. By 2.2 s the
        // new one has taken her place, hidden by the curtain, and by 4.7 s the run is over.
        _scope.Host.StepSeconds(1);
        Assert.InRange(BeautyForm.Material!.GetFloat(ChuangLian.Ratio), 0.01f, 0.99f);
        Assert.Equal("莉莉", _scope.Text($"{Visit}/Stage/Plate/Name"));
        _scope.Host.StepSeconds(1.2);
        // Index 1 and not 2 proves that the second click was dropped, not queued.
        Assert.Equal(("芳芳", 1), (_scope.Text($"{Visit}/Stage/Plate/Name"), BeautyForm.SelectId));
        _scope.Host.StepSeconds(2.5);
        Assert.False(BeautyForm.CurtainRunning);
        Assert.Equal(1f, BeautyForm.Material.GetFloat(ChuangLian.Ratio));
        Assert.False(BeautyForm.m_RawImage!.ActiveSelf);

        // Every opening starts at the first beauty and the first gift.
        _scope.Click($"{Visit}/Gifts/Tabs/Gift2");
        // Leaves the window on Fang and the second gift, so the reopened window shows whether both
        // choices were reset.
        _scope.Click($"{Visit}/ForeGround/return");
        _scope.Click(Build + "/Buttons/Beauty");
        _scope.Host.StepSeconds(0.5);
        Assert.Equal((0, 0), (BeautyForm.SelectId, BeautyForm.Gift!.ID));
        Assert.Equal("莉莉", _scope.Text($"{Visit}/Stage/Plate/Name"));
    }

    [Fact]
    public void A_date_needs_30_costs_30_and_hides_the_window_behind_its_mask_for_7_seconds()
    {
        Home.AddBeauty(Lily); // 20
        Home.AddBeauty(Fang); // 30
        OpenBeauties();
        // 20 is under the 30 a date needs, so she is angry and nothing is deducted.
        _scope.Click($"{Visit}/Gifts/Make");
        Assert.Contains(UIBeautifulWomanForm.Angry, _scope.TipTexts);
        Assert.Equal(20, Home.GetBeautyList[0].Item2);

        _scope.Click($"{Visit}/Stage/Right");
        // Waits out the curtain, so that the date applies to Fang, who has exactly the 30 required
        // and drops to 0.
        _scope.Host.StepSeconds(4.6);
        _scope.Click($"{Visit}/Gifts/Make");
        Assert.Equal(0, Home.GetBeautyList[1].Item2);
        Assert.Equal("0", _scope.Text($"{Visit}/Stage/Intimacy/Text"));

        // She speaks from the tier before the cost (30 and below), typed into the growing box.
        _scope.Host.StepSeconds(0.6);
        // 0.6 s after the click the dialog box has reached its full size, and the text is checked
        // 0.6 s later.
        Assert.Equal(UIBeautifulWomanForm.DialogSize, ((RectPlacement)BeautyForm.m_dialogBox!.Placement).SizeDelta);
        _scope.Host.StepSeconds(0.6);
        string said = BeautyForm.m_Dialog!.Text;
        // The line is random, so just its first character is compared with the openings of the
        // lowest tier's lines.
        Assert.True(said.Length > 0 && "公不我".Contains(said[0]), said);
        _scope.Host.StepSeconds(2.4);

        // About 3.6 s in, the mask covers the window and the click cannot reach the button, which
        // keeps a second date from starting.
        Assert.Throws<InvalidOperationException>(() => _scope.Click($"{Visit}/Gifts/Make"));
        _scope.Host.StepSeconds(0.5);
        Assert.True(BeautyForm.m_Text!.ActiveSelf);
        // That makes about 7.3 s since the click. The text, the mask and the spoken line must all
        // be gone, so that the window can be used again.
        _scope.Host.StepSeconds(3.2);
        Assert.False(BeautyForm.m_Text.ActiveSelf);
        Assert.Equal(0, BeautyForm.m_Mask!.Alpha);
        Assert.Equal("", BeautyForm.m_Dialog.Text);
        _scope.Click($"{Visit}/Gifts/Make");
        Assert.Contains(UIBeautifulWomanForm.Angry, _scope.TipTexts);
    }

    [Fact]
    public void A_gift_is_bought_with_money_or_for_an_ad_when_short_and_refused_at_full_intimacy()
    {
        Home.AddBeauty(Lily); // 20
        Cash(2_000);
        OpenBeauties();

        // The roses cost 2,000: the money does not beat the price, so only the ad offers them.
        Assert.False(BeautyForm.m_BuyBtn!.Object.ActiveSelf);
        _scope.Click($"{Visit}/Gifts/AD");
        // The ad gives the same 5 points as the purchase below and leaves the money alone.
        Assert.Equal((25, 2_000d), (Home.GetBeautyList[0].Item2, Money.Data));
        Assert.Equal("25", _scope.Text($"{Visit}/Stage/Intimacy/Text"));

        // A single coin more tips the comparison, and the button appears through the money change
        // alone, without reopening the window. Buying then leaves 2,001 - 2,000 = 1.
        Money.IncreaseData(1);
        Assert.True(BeautyForm.m_BuyBtn.Object.ActiveSelf);
        _scope.Click($"{Visit}/Gifts/Buy");
        Assert.Equal((30, 1d), (Home.GetBeautyList[0].Item2, Money.Data));

        // 30 + 100 stops at 100. The ad button must then give the tip and leave the intimacy as it
        // is.
        Home.AddIntimacy(Lily, 100);
        _scope.Click($"{Visit}/Gifts/AD");
        Assert.Contains(UIBeautifulWomanForm.FullIntimacy, _scope.TipTexts);
        Assert.Equal(100, Home.GetBeautyList[0].Item2);
    }

    [Fact]
    public void An_owned_beauty_without_a_row_is_kept_in_the_save_but_not_shown()
    {
        // The beauty without a table row comes first in the save, so the window has to skip her to
        // start at Fang.
        _scope.Saver.data.beautys = [("Assets/Art/UI/Textures/Beauty/nobody.png", 60), (Fang, 30)];
        Home.Load(ref _scope.Saver.data);
        OpenBeauties();

        Assert.Equal("芳芳", _scope.Text($"{Visit}/Stage/Plate/Name"));
        // With one beauty to show, right is an end too, although the save lists two.
        _scope.Click($"{Visit}/Stage/Right");
        Assert.Contains(UIBeautifulWomanForm.NoMoreBeauty, _scope.TipTexts);
        Home.Cache(ref _scope.Saver.data);
        // Hiding her must not delete her: caching writes both entries back, so she could be shown
        // again if her row returned.
        Assert.Equal(2, _scope.Saver.data.beautys.Count);
    }
}
