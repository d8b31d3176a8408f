/*
 * Plays the computer city end to end on a booted game: paying for a case, cracking it, selling its
 * goods and restocking. Boot sets a known balance and opens the window, then the tests click
 * object paths and check the window, the balance and the manager's box data against one another.
 * CrackAndReveal takes a chosen case from SelectBox through OpenBox to Reward, and a sale leads
 * back to BlindBox once no further case is queued. Time advances by stepping the host, so slow
 * effects are awaited with a bound.
 */
using Orvco.UI;
using Orvco.Utility;
using OrvFramework.Runtime;
using OrvGame;
using OrvGame.Event;
using OrvGame.UI;
using Platform.Ads;
using Platform.UI;

namespace Game.Tests.Shops;

/// <summary>The computer city played through its window on the booted game, from the hub's second page.</summary>
public sealed class ComputerCityWindowTests : IDisposable
{
    private const string Form = "UIManager/Canvas/UIGroup - Form/UIComputerBlindBoxForm";
    private const string Row = Form + "/BlindBoxPanel";
    private const string Sell = Form + "/BoxFinishPanel/Panel/Bottom/Buy";
    private const string SellDouble = Form + "/BoxFinishPanel/Panel/Bottom/DBuy";

    private readonly GameHost _game = new(frameSeconds: 0.05);

    public void Dispose() => _game.Dispose();

    private static ComputerCityManager City => GameManager.computerCityManager!;

    /// <summary>
    /// Looked up at each use and not kept, because a test may close the form and relaunch the game.
    /// </summary>
    private UIComputerBlindBoxForm Window => (UIComputerBlindBoxForm)_game.Windows.GetUIForm(UIPanelType.UIComputerBlindBoxForm)!;

    /// <summary>
    /// Indexes count from 0 as in the manager's data, object names from 1: Box(0) ends in "Box1".
    /// </summary>
    private static string Box(int i) => $"{Row}/Boxes/Box{i + 1}";

    /// <summary>
    /// Throws when the object or its Button is missing, so a wrong path cannot pass for a disabled
    /// button.
    /// </summary>
    private bool Usable(string path) => _game.Find(path)!.GetComponent<Button>()!.IsInteractable;

    private void Boot(double money, params (string, string)[] edits)
    {
        _game.StartToLobby(edits);
        // Set after the lobby is reached, so this amount replaces whatever balance the start-up
        // left.
        _game.Money.LoadData(money, 0, 0);
        OpenCity();
    }

    private void OpenCity()
    {
        _game.Click(GameHost.HubPath + "/Dock/Grid/Change");
        // The button clicked next belongs to UIDeputyForm, so that form has to be visible first.
        Assert.True(_game.Host.StepUntil(() => _game.Windows.GetUIForm(UIPanelType.UIDeputyForm) is { Visible: true }, 60));
        _game.Click("UIManager/Canvas/UIGroup - Form/UIDeputyForm/ComputerBlindBox");
        Assert.True(_game.Host.StepUntil(() => _game.Windows.GetUIForm(UIPanelType.UIComputerBlindBoxForm) is { Visible: true }, 60));
        _game.Host.Step(2);
    }

    /// <summary>Cracks the big case open and waits for all its goods and the sell bar.</summary>
    private void CrackAndReveal()
    {
        // The caller must already have a case chosen, by paying for it or through AllLook.
        Assert.Equal(UIBlindBoxType.SelectBox, Window.View);
        _game.Click(Form + "/OpenBoxPanel/BoxBtn");
        Assert.Equal(UIBlindBoxType.OpenBox, Window.View);
        _game.Host.StepSeconds(UIComputerBlindBoxForm.OpenSeconds + 0.1);
        Assert.Equal(UIBlindBoxType.Reward, Window.View);
        Assert.True(_game.Host.StepUntil(() => _game.Find(Form + "/BoxFinishPanel/Panel/Bottom") is { ActiveSelf: true }, 100));
        _game.Host.StepSeconds(0.5);
    }

    [Fact]
    public void A_case_paid_with_exactly_its_price_is_cracked_and_its_goods_sold_at_their_summed_worth()
    {
        Boot(20_000);
        Assert.Equal("2万", _game.Text(Box(0) + "/back/price/Text"));
        // The literal pins the wording, since WaitForGreeting itself only compares the label with
        // the Greeting constant.
        Assert.Equal("走过路过，不要错过，超级电脑等你拿", WaitForGreeting());

        _game.Click(Box(0));
        // The first case costs 20,000, so the whole balance goes at the click, before the case is
        // cracked. That lets the later check expect the goods' worth alone.
        Assert.Equal(0, _game.Money.Data);
        CrackAndReveal();

        ComputerBoxShowData box = City.GetComputerBoxShowData[0];
        double worth = box.Goodses.Sum(id => GameManager.configurationDataManager!.GetComputerBlindBoxData(id)!.Profit);
        Assert.Equal(worth, Window.BuyMoney);
        Assert.Equal("成交价:2万", _game.Text(Form + "/BoxFinishPanel/Panel/Transaction"));
        Assert.Equal("卖出价:" + worth.ToMoney(), _game.Text(Form + "/BoxFinishPanel/Panel/Sell"));

        _game.Click(Sell);
        Assert.True(_game.Host.StepUntil(() => Window.View == UIBlindBoxType.BlindBox, 100));
        Assert.Equal(worth, _game.Money.Data);
        Assert.False(_game.Find(Box(0) + "/back")!.ActiveSelf);
        Assert.False(Usable(Box(0)));
        Assert.False(City.IsUnsoldBox(0));
    }

    private string WaitForGreeting()
    {
        Label dialog = _game.Find(Form + "/Bubble/Dialog")!.GetComponent<Label>()!;
        Assert.True(_game.Host.StepUntil(() => dialog.Text == UIComputerBlindBoxForm.Greeting, 200));
        return dialog.Text;
    }

    /// <summary>
    /// With 19,999 the balance is one short of the first case's 20,000, the closest refusal to the
    /// exact payment tested above.
    /// </summary>
    [Fact]
    public void A_case_out_of_reach_shows_the_tip_and_changes_nothing()
    {
        Boot(19_999);
        _game.Click(Box(0));
        _game.Host.Step(2);
        Assert.Contains("金钱不够", _game.TipTexts);
        Assert.Equal((UIBlindBoxType.BlindBox, 19_999.0), (Window.View, _game.Money.Data));
        Assert.False(City.IsOpenedBox(0));
    }

    /// <summary>
    /// Starting from 0 makes the final balance the proof that opening was free: it equals the four
    /// sales only if no case price was taken off.
    /// </summary>
    [Fact]
    public void Open_all_opens_every_closed_case_free_one_after_another_and_with_none_left_asks_for_no_ad()
    {
        Boot(0, GameHost.ReportingOff);
        _game.Click(Row + "/AllLook");
        double earned = 0;
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(i, Window.CurrentBox);
            CrackAndReveal();
            // Read before the sale, while BuyMoney still belongs to this case.
            earned += Window.BuyMoney;
            _game.Click(Sell);
            Assert.True(_game.Host.StepUntil(() => !City.IsUnsoldBox(i), 100));
            // Gives the window time to bring up the next case, which the loop's next round expects
            // as CurrentBox i + 1 in SelectBox.
            _game.Host.Step(2);
        }

        Assert.Equal(UIBlindBoxType.BlindBox, Window.View);
        Assert.Equal(earned, _game.Money.Data);

        // Counted after the first AllLook, so only a request caused by the second press would
        // change it.
        int requests = _game.Sdk.Requests.Count;
        _game.Host.StepSeconds(1.1);
        _game.Click(Row + "/AllLook");
        _game.Host.Step(2);
        Assert.Contains(SystemLogType.机箱售完, _game.Tips);
        Assert.Contains("当前无机箱购买", _game.TipTexts);
        Assert.Equal(requests, _game.Sdk.Requests.Count);
    }

    [Fact]
    public void Leaving_mid_opening_loses_nothing_and_a_double_sale_video_closed_early_gives_the_buttons_back()
    {
        Boot(100_000);
        _game.Click(Box(2));
        Assert.Equal(0, _game.Money.Data);
        _game.Windows.CloseUIForm(UIPanelType.UIComputerBlindBoxForm);
        _game.Host.Step(5);
        _game.Relaunch();
        // Zeroes the balance after the relaunch, so the closing check sees nothing but the sale.
        // The paid case has to come back from the saved city data.
        _game.Money.LoadData(0, 0, 0);
        OpenCity();
        Assert.Equal((UIBlindBoxType.SelectBox, 2), (Window.View, Window.CurrentBox));

        CrackAndReveal();
        _game.Click(SellDouble);
        Assert.False(Usable(Sell));
        _game.Host.Step(3);
        _game.Driver.Click(AdOverlay.RootName + "/Panel/Close");
        Assert.True(_game.Host.StepUntil(() => Usable(Sell) && Usable(SellDouble), 60));
        Assert.Equal(0, _game.Money.Data);

        _game.Click(Sell);
        Assert.True(_game.Host.StepUntil(() => Window.View == UIBlindBoxType.BlindBox, 100));
        // One single BuyMoney, not two: the abandoned video neither paid nor left a doubled price
        // behind.
        Assert.Equal(Window.BuyMoney, _game.Money.Data);
    }

    [Fact]
    public void A_restock_by_ad_brings_four_new_cases_back_and_retypes_the_greeting()
    {
        Boot(1e6, GameHost.ReportingOff);
        _game.Click(Box(1));
        CrackAndReveal();
        _game.Click(Sell);
        Assert.True(_game.Host.StepUntil(() => Window.View == UIBlindBoxType.BlindBox, 100));
        // The greeting must be complete before Replace is pressed; otherwise a text still being
        // typed would pass the NotEqual check without having been restarted.
        WaitForGreeting();

        _game.Host.StepSeconds(1.1);
        _game.Click(Row + "/Replace");
        Assert.NotEqual(UIComputerBlindBoxForm.Greeting, _game.Find(Form + "/Bubble/Dialog")!.GetComponent<Label>()!.Text);
        Assert.True(Usable(Box(1)));
        Assert.True(_game.Find(Box(1) + "/back")!.ActiveSelf);
        // The four restocked cases must all look different; the sprite's name is this index
        // written as text, as the last check shows.
        Assert.Equal(4, City.GetComputerBoxShowData.Select(b => b.SpriteInidex).Distinct().Count());
        WaitForGreeting();
        Assert.Equal($"{City.GetComputerBoxShowData[3].SpriteInidex}", _game.Find(Box(3) + "/back/Image")!.GetComponent<Image>()!.Sprite?.Name);
    }
}
