/*
 * Plays the online shop end to end on a booted game: paging through the boxes, buying one, dealing
 * with its goods card by card and reading the summary. OpenShop sets the balance and opens the
 * window, BuyAndOpen brings up the first card, and WaitForNext follows each sale or discard to the
 * next card or the finished state. Expected prices come from the configuration tables through the
 * manager's box data, not from the window under test. Two tests also relaunch the game to check
 * what the save keeps.
 */
using Orvco.UI;
using Orvco.Utility;
using OrvFramework.Runtime;
using OrvGame;
using OrvGame.UI;
using Platform.Ads;
using Platform.UI;

namespace Game.Tests.Shops;

/// <summary>The online shop played through its window on the booted game, from the hub's button.</summary>
public sealed class OnlineShopWindowTests : IDisposable
{
    private const string Form = "UIManager/Canvas/UIGroup - Form/UITaoBaoForm";
    private const string Buy = Form + "/BottomGroup/Buy";
    private const string Cash = Form + "/GoodsInfo/SellButtons/Cash";
    private const string DCash = Form + "/GoodsInfo/SellButtons/DCash";
    private const string Discard = Form + "/GoodsInfo/Discard";
    private const string Sign = Form + "/Sign";

    private readonly GameHost _game = new(frameSeconds: 0.05);

    public void Dispose() => _game.Dispose();

    private static TreasureChestManager Shop => GameManager.treasureChestManager!;

    private UITaoBaoForm Window => (UITaoBaoForm)_game.Windows.GetUIForm(UIPanelType.UITaoBaoForm)!;

    /// <summary>
    /// A missing object counts as not shown, unlike Usable, which throws for one.
    /// </summary>
    private bool Shown(string path) => _game.Find(path) is { ActiveInHierarchy: true };

    private bool Usable(string path) => _game.Find(path)!.GetComponent<Button>()!.IsInteractable;

    /// <summary>Boots with the money given and opens the shop from the hub's button.</summary>
    private void OpenShop(double money, params (string, string)[] edits)
    {
        _game.StartToLobby(edits);
        _game.Money.LoadData(money, 0, 0);
        _game.Click(GameHost.HubPath + "/Dock/Grid/TaoBao");
        Assert.True(_game.Host.StepUntil(() => _game.Windows.GetUIForm(UIPanelType.UITaoBaoForm) is { Visible: true }, 60));
        _game.Host.Step(2);
    }

    /// <summary>Waits out the buy button's cool-down, buys the box shown and opens it.</summary>
    private void BuyAndOpen()
    {
        // The cool-down restarts with each page change, so this wait has to come after the last
        // arrow click.
        _game.Host.StepSeconds(UITaoBaoForm.BuyCoolDown + 0.1);
        _game.Click(Buy);
        Assert.Equal(TaoBaoFormState.购买状态, Window.FormState);
        _game.Click(Form + "/OpenBtn");
        Assert.Equal(TaoBaoFormState.开箱状态, Window.FormState);
        CardUp();
    }

    /// <summary>Lets the goods card finish popping in, as a player would before tapping it.</summary>
    private void CardUp() => _game.Host.StepSeconds(0.5);

    /// <summary>
    /// PageIndex counts from 1, and SellGoods already includes the good on the card, so both are
    /// lowered by one. On page 1 with the first card up this reads box 0, good 0. It needs a card
    /// to be up: with SellGoods empty the index would be -1.
    /// </summary>
    private TreasureChestItemData CardGood() =>
        GameManager.configurationDataManager!.GetTreasureChestItemData(Shop.GetTreasureChestData[Window.PageIndex - 1].Goodses[Window.SellGoods.Count - 1])!;

    /// <summary>Waits until the card's good is dealt with and the next card (or the summary) is up.</summary>
    private void WaitForNext(int dealt)
    {
        // Pass the number of goods dealt with, including the one just clicked. After the first
        // card that is 1 and the wait ends when SellGoods reaches 2. After the fifth the count
        // stays at 5, so the finished state ends it.
        Assert.True(_game.Host.StepUntil(() => Window.SellGoods.Count > dealt || Window.FormState == TaoBaoFormState.开箱完成状态, 200));
        CardUp();
    }

    [Fact]
    public void Buying_is_dead_for_a_moment_after_each_page_change_and_the_arrows_wrap_round()
    {
        OpenShop(1e12);
        _game.Click(Buy);
        Assert.False(Shop.IsPaidBox(0));

        _game.Click(Form + "/Left");
        // Ten frames of 0.05 s are 0.5 s. Together with the 1.2 s below that makes 1.7 s since the
        // Left click, longer than the 1.6 s after which buying works, so the refusal shows that
        // Right restarted the cool-down.
        _game.Host.Step(10);
        Assert.Equal((4, "1,000亿"), (Window.PageIndex, _game.Text(Form + "/PriceGroup/Price")));
        _game.Click(Form + "/Right");
        _game.Host.StepSeconds(1.2);
        Assert.Equal((1, "100万"), (Window.PageIndex, _game.Text(Form + "/PriceGroup/Price")));
        _game.Click(Buy);
        Assert.False(Shop.IsPaidBox(0));

        _game.Host.StepSeconds(0.4);
        // Now 1.6 s after the last page change, which puts the cool-down between 1.2 and 1.6 s.
        _game.Click(Buy);
        Assert.True(Shop.IsPaidBox(0));
        Assert.Equal(1e12 - 1_000_000, _game.Money.Data);
        Assert.Equal(TaoBaoFormState.购买状态, Window.FormState);
        Assert.False(Shown(Form + "/Left"));
    }

    [Fact]
    public void A_box_is_opened_and_dealt_with_good_by_good_and_summed_up_at_what_it_fetched()
    {
        OpenShop(2_000_000, GameHost.ReportingOff);
        BuyAndOpen();
        for (int dealt = 0; dealt < 5; dealt++)
        {
            Assert.Equal(dealt + 1, Window.SellGoods.Count);
            TreasureChestItemData good = CardGood();
            Assert.Equal(good.Profit.ToMoney(), _game.Text(Form + "/GoodsInfo/PricePill/Price"));
            Assert.Equal(good.Quality == 0, Shown(Discard));
            Assert.Equal(good.Quality != 0, Shown(Cash) && Shown(DCash));
            double before = _game.Money.Data;
            // Rubbish, quality 0, can only be discarded. Other goods alternate by position: the
            // first, third and fifth go for Cash, the second and fourth for DCash at twice their
            // Profit.
            _game.Click(good.Quality == 0 ? Discard : dealt % 2 == 0 ? Cash : DCash);
            WaitForNext(dealt + 1);
            double paid = good.Quality == 0 ? 0 : dealt % 2 == 0 ? good.Profit : 2 * good.Profit;
            Assert.Equal(before + paid, _game.Money.Data);
            Assert.Equal(paid, Window.SellGoods[dealt].SellPrice);
        }

        Assert.True(_game.Host.StepUntil(() => Shown(Form + "/GoodsFinish/Panel/OK"), 200));
        double sum = Window.SellGoods.Sum(g => g.SellPrice);
        Assert.Equal("成交价:100万", _game.Text(Form + "/GoodsFinish/Panel/PriceLine/Transaction"));
        Assert.Equal("卖出价:" + sum.ToMoney(), _game.Text(Form + "/GoodsFinish/Panel/PriceLine/Sell"));
        // Strictly more than the price of 1,000,000; breaking even does not count as a gain.
        Assert.Equal(sum > 1_000_000, Shown(Form + "/GoodsFinish/Panel/MakeMoney"));
        Assert.Equal(Window.SellGoods.Count(g => g.Quality == 2), _game.Played(UITaoBaoForm.RaritySound));
        Assert.Equal(Window.SellGoods.Count(g => g.Quality == 0), _game.Played(UITaoBaoForm.RubbishSound));

        _game.Click(Form + "/GoodsFinish/Panel/OK");
        Assert.Equal(TaoBaoFormState.售完状态, Window.FormState);
        Assert.True(Shown(Form + "/FinishRefresh") && Shown(Form + "/Left"));
        Assert.True(Shown(Form + "/Pages/Cell#1/FinishImage"));
        // The balance is at least 1,000,000 here, the rest of the 2,000,000 plus the sales, so the
        // refusal is not for want of money.
        Assert.False(Shop.BuyBox(0));
    }

    [Fact]
    public void A_double_sale_video_closed_before_its_reward_gives_the_sell_buttons_back()
    {
        OpenShop(2_000_000);
        BuyAndOpen();
        // Rubbish has no sell buttons, so it is thrown away until a good that can be sold is on
        // the card.
        while (CardGood().Quality == 0)
        {
            int dealt = Window.SellGoods.Count;
            _game.Click(Discard);
            WaitForNext(dealt);
        }

        double before = _game.Money.Data;
        _game.Click(DCash);
        Assert.False(Usable(Cash));
        _game.Host.Step(3);
        Assert.NotNull(_game.Find(AdOverlay.RootName));
        _game.Driver.Click(AdOverlay.RootName + "/Panel/Close");
        Assert.True(_game.Host.StepUntil(() => Usable(Cash) && Usable(DCash), 60));
        Assert.Equal(before, _game.Money.Data);

        // Taken before the sale because CardGood refers to the next card once WaitForNext returns.
        // The sold good is then found at count - 1.
        int count = Window.SellGoods.Count;
        _game.Click(Cash);
        WaitForNext(count);
        Assert.Equal(before + CardGoodAt(count - 1).Profit, _game.Money.Data);
    }

    /// <summary>
    /// Reads box 0 whatever page is open, so it only suits tests that buy on page 1.
    /// </summary>
    private TreasureChestItemData CardGoodAt(int index) =>
        GameManager.configurationDataManager!.GetTreasureChestItemData(Shop.GetTreasureChestData[0].Goodses[index])!;

    [Fact]
    public void A_box_paid_and_not_opened_is_waiting_when_the_shop_opens_again()
    {
        OpenShop(20_000_000);
        _game.Click(Form + "/Right");
        _game.Click(Form + "/Right");
        BuyAndOpenPaidOnly();
        _game.Relaunch();
        _game.Click(GameHost.HubPath + "/Dock/Grid/TaoBao");
        Assert.True(_game.Host.StepUntil(() => _game.Windows.GetUIForm(UIPanelType.UITaoBaoForm) is { Visible: true }, 60));
        _game.Host.Step(2);

        Assert.Equal((3, TaoBaoFormState.购买状态), (Window.PageIndex, Window.FormState));
        // No LoadData follows the relaunch, so this is the saved balance: 20,000,000 less the
        // third box's 10,000,000.
        Assert.Equal(10_000_000, _game.Money.Data);
        _game.Click(Form + "/OpenBtn");
        CardUp();
        Assert.True(Shop.IsOpenedBox(2));
        Assert.Single(Window.SellGoods);
    }

    /// <summary>
    /// Pays but leaves the box closed. The check is fixed to box index 2, so page 3 must be
    /// showing.
    /// </summary>
    private void BuyAndOpenPaidOnly()
    {
        _game.Host.StepSeconds(UITaoBaoForm.BuyCoolDown + 0.1);
        _game.Click(Buy);
        Assert.True(Shop.IsPaidBox(2));
    }

    [Fact]
    public void The_sixteenth_tap_on_the_sign_shows_the_super_car_once_per_saved_game_but_never_during_an_opening()
    {
        OpenShop(2_000_000, GameHost.ReportingOff);
        BuyAndOpen();
        // The card lies over the sign; a tap that reaches it all the same is ignored while the box is open.
        Assert.Throws<InvalidOperationException>(() => _game.Click(Sign));
        Button sign = _game.Find(Sign)!.GetComponent<Button>()!;
        for (int i = 0; i < 20; i++)
        {
            // Calls the handler directly, past the card that blocks a real click. Twenty taps are
            // more than the sixteen needed, so the sign would have triggered if they counted.
            sign.OnClick(null!);
        }

        Assert.Equal(TaoBaoFormState.开箱状态, Window.FormState);
        Assert.False(Shop.IsTriggerCaiDan);

        _game.Relaunch();
        _game.Money.LoadData(0, 0, 0);
        _game.Click(GameHost.HubPath + "/Dock/Grid/TaoBao");
        _game.Host.Step(5);
        for (int i = 0; i < 15; i++)
        {
            _game.Click(Sign);
        }

        // Fifteen taps leave the window as it was, so none of the earlier taps carried over. The
        // box left half opened comes back as sold out, not as an opening to resume.
        Assert.Equal(TaoBaoFormState.售完状态, Window.FormState);
        _game.Click(Sign);
        Assert.Equal(TaoBaoFormState.彩蛋状态, Window.FormState);
        CardUp();
        // The save must be fully written before it is read. The flag is expected there while the
        // car is still unsold, so leaving now would not bring it back.
        _game.FinishWrite();
        Assert.True(_game.ReadSave().isTriggerCaiDan);
        Assert.True(Shown(Cash) && !Shown(Discard));

        // The stand-in video plays out and earns its reward; the player then closes it.
        _game.Click(DCash);
        _game.Host.StepSeconds(5.5);
        _game.Driver.Click(AdOverlay.RootName + "/Panel/Close");
        Assert.True(_game.Host.StepUntil(() => Window.FormState == TaoBaoFormState.售完状态, 200));
        // The balance was set to 0, so this is the car's doubled price alone.
        Assert.Equal(2_000_000, _game.Money.Data);
        for (int i = 0; i < 20; i++)
        {
            _game.Click(Sign);
        }

        Assert.Equal(TaoBaoFormState.售完状态, Window.FormState);
    }

    [Fact]
    public void A_good_the_tables_lack_shows_as_rubbish_to_throw_away()
    {
        OpenShop(2_000_000);
        // Must happen before the box is opened, so that the first card is already built from an id
        // the tables lack.
        Array.Fill(Shop.GetTreasureChestData[0].Goodses, 999_999u);
        BuyAndOpen();

        Assert.True(Shown(Discard));
        Assert.False(Shown(Cash));
        Assert.Equal(UITaoBaoForm.UnknownGoodSprite, _game.Find(Form + "/GoodsInfo/Item")!.GetComponent<Image>()!.Sprite?.Name);
        _game.Click(Discard);
        WaitForNext(1);
        // The unknown good does not stall the box: discarding it brings up the second card.
        Assert.Equal(2, Window.SellGoods.Count);
    }
}
