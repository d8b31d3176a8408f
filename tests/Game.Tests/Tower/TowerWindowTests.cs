/*
 * Covers the tower window: which floors the seven-row column shows, when the next floor is
 * offered, and how purchases and leases change the texts, the money and the rent. Tests usually
 * set up wealth, owned floors and sometimes the configuration table first, then open the window
 * and act through clicks. Floors gives the live table, which the window reads, so edits to it are
 * made before OpenTower. Animated steps are followed by a wait of 1.2 seconds before their final
 * state is checked.
 */
using Orvco.UI;
using Orvco.Utility;
using OrvFramework.Runtime;
using OrvGame;
using OrvGame.AD;
using OrvGame.EmperorBuild;
using OrvGame.UI;

namespace Game.Tests.Tower;

/// <summary>The tower window: the floor column, buying the next floor, leasing and re-leasing, and the column's centring.</summary>
public sealed class TowerWindowTests : IDisposable
{
    private const string Window = "UIManager/Canvas/UIGroup - Form/UIEmperorBuildingForm";

    /// <summary>
    /// With reporting off an ad is granted at once, so a lease or a change of tenant can be checked
    /// straight after the click.
    /// </summary>
    private readonly GameHost _scope = new GameHost(frameSeconds: 0.05).StartToLobby(GameHost.ReportingOff);
    /// <summary>
    /// Collects the placement of each ad as it is answered, so a test can count the ads a click
    /// asked for.
    /// </summary>
    private readonly List<EADPos> _ads = [];

    public TowerWindowTests() => _scope.Ads.AfterOpenAD += (_, pos) => _ads.Add(pos);

    public void Dispose() => _scope.Dispose();

    private static EmperorBuildRuntimeData Tower => GameManager.emperorBuildManager!.RunTimeData;

    /// <summary>
    /// The index is one below the floor number: Floors[0] describes floor 1 and Floors[1] floor 2.
    /// </summary>
    private static List<EmperorBuildData> Floors => GameManager.configurationDataManager!.ConfData.emperorBuildDatas;

    private UIEmperorBuildingForm Form => (UIEmperorBuildingForm)_scope.Windows.GetUIForm(UIPanelType.UIEmperorBuildingForm)!;

    /// <summary>The floors the column shows, bottom row first (0 for an empty row).</summary>
    private uint[] Column => Form.empFloorListItems.AsEnumerable().Reverse().Select(i => i.ownFloor).ToArray();

    /// <summary>
    /// Both ends are included, so Range(8, 14) gives seven floors, one for each row of the column.
    /// </summary>
    private static uint[] Range(uint from, uint to) => Enumerable.Range((int)from, (int)(to - from + 1)).Select(i => (uint)i).ToArray();

    private string Detail(string name) => _scope.Text($"{Window}/Detail/{name}");

    private bool Shown(string name) => _scope.Find($"{Window}/Detail/{name}")!.ActiveSelf;

    /// <summary>
    /// Adds to what the player already has and does not set a total. A test that needs an exact
    /// balance passes the difference.
    /// </summary>
    private void Rich(double money = 1e13, double assets = 1e13)
    {
        _scope.Money.IncreaseData(money);
        _scope.Player.SocialStatus.IncreaseData(assets);
    }

    /// <summary>
    /// Goes straight to the runtime data, past the window's conditions on money and assets, and
    /// buys in order because a skipped floor is refused.
    /// </summary>
    private void BuyTo(uint floor)
    {
        for (uint f = Tower.currentFloor + 1; f <= floor; f++)
        {
            Assert.True(Tower.BuyFloor(f));
        }
    }

    private void OpenTower()
    {
        _scope.Open(UIPanelType.UIEmperorBuildingForm);
        _scope.Host.StepSeconds(1.2);
    }

    private void CloseTower()
    {
        _scope.Windows.CloseUIForm(UIPanelType.UIEmperorBuildingForm);
        _scope.Host.Step(2);
    }

    /// <summary>
    /// Single throws unless exactly one row shows the floor, so a floor outside the visible column
    /// fails here and not in a later check.
    /// </summary>
    private void SelectRow(uint floor) => _scope.Click(Form.empFloorListItems.Single(i => i.ownFloor == floor).Object.Path);

    private EmpFloorListItem Row(uint floor) => Form.empFloorListItems.Single(i => i.ownFloor == floor);

    [Fact]
    public void A_new_game_shows_floors_1_to_7_with_1_selected_and_later_floors_ask_for_the_ones_below()
    {
        OpenTower();

        Assert.Equal(Range(1, 7), Column);
        Assert.Equal(1u, Form.SelectedFloor);
        Assert.True(Row(1).selectBounds!.Object.ActiveSelf);
        Assert.Equal("1层", _scope.Text($"{Window}/Detail/Ribbon/Floor"));
        // Nothing is owned yet, so all the rows, floor 1 included, wait for a buyer.
        Assert.All(Form.empFloorListItems, i => Assert.True(i.waitBuy!.Object.ActiveSelf));
        Assert.Equal(Floors[2].orgComepanyName, Row(3).companyName!.PlainText);

        // Floor 3 needs floors 1 and 2 first. The tip about the missing condition takes the place
        // of the buy button, whatever the money.
        SelectRow(3);
        Assert.Equal(GameValue.NotCondition, Detail("Tip"));
        Assert.False(Shown("Buy"));
        Assert.False(Row(1).selectBounds!.Object.ActiveSelf);
    }

    /// <summary>
    /// The first case sits exactly on both limits, and the other two fall one short on one side
    /// each, so the comparisons must include equality.
    /// </summary>
    public static TheoryData<string, double, double, bool> Offers => new()
    {
        // case, money, fixed assets, buy offered
        { "enough of both", 50_000_000, 30_000_000, true },
        { "too few fixed assets", 50_000_000, 29_999_999, false },
        { "too little money", 49_999_999, 30_000_000, false },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void The_next_floor_is_offered_only_with_its_price_and_its_fixed_assets_and_follows_the_money(string @case, double money, double assets, bool offered)
    {
        // The money is set to an exact balance by passing the difference, while the assets are
        // added on top of the player's own.
        Rich(money - _scope.Money.Data, assets);
        OpenTower();

        Assert.Equal(offered, Shown("Buy"));
        Assert.Equal(!offered, Shown("Tip"));
        if (!offered)
        {
            Assert.Equal(GameValue.NotEnoughTip, Detail("Tip"));
        }

        Assert.Equal(("5,000万", "+4,000万"), (Detail("Sell"), Detail("Require")));
        // One more unit of each supplies whatever the refused cases lacked, for example 49,999,999
        // + 1 = 50,000,000. The window is not reopened, so it must follow both values by itself.
        _scope.Money.IncreaseData(1);
        _scope.Player.SocialStatus.IncreaseData(1);
        Assert.True(Shown("Buy"), @case);
    }

    [Fact]
    public void Buying_takes_the_price_adds_the_fixed_assets_and_moves_the_company_up_with_an_animation()
    {
        Rich(1_000_000_000, 100_000_000);
        BuyTo(1);
        OpenTower();
        SelectRow(2);
        // Read after BuyTo and the selection, so the differences below come from the click alone.
        double money = _scope.Money.Data;
        double assets = _scope.Player.SocialStatus.Data;
        int paid = _scope.Played(UIEmperorBuildingForm.LoseMoneySound);

        _scope.Click($"{Window}/Detail/Buy");

        Assert.Equal(2u, Tower.currentFloor);
        Assert.Equal(money - Floors[1].sell, _scope.Money.Data);
        Assert.Equal(assets + Floors[1].fixedProperty, _scope.Player.SocialStatus.Data);
        Assert.Equal(paid + 1, _scope.Played(UIEmperorBuildingForm.LoseMoneySound));
        // The name's scale is checked before any further frame: it is already away from 1 while
        // the animation runs, and must be back at exactly 1 after it.
        Assert.NotEqual(1f, Row(2).companyName!.Object.Placement.LocalScale.X);
        _scope.Host.StepSeconds(1.2);
        Assert.Equal("我的公司", Row(2).companyName!.PlainText);
        Assert.Equal(1f, Row(2).companyName!.Object.Placement.LocalScale.X);
        // The company has moved up to floor 2, so floor 1 becomes an idle floor waiting for a
        // tenant.
        Assert.Equal(GameValue.WaitCompanyName, Row(1).companyName!.PlainText);
        Assert.Equal((2u, "2层"), (Form.SelectedFloor, _scope.Text($"{Window}/Detail/Ribbon/Floor")));
        Assert.Equal(string.Format(GameValue.AllProfit, "0"), Detail("Price"));
        Assert.Equal(_scope.Player.SocialStatus.Data.ToMoney(), _scope.Text($"{Window}/Property/Value"));
    }

    [Fact]
    public void A_purchase_the_player_cannot_pay_grants_nothing_and_takes_nothing()
    {
        Rich(1_000, 100_000_000);
        OpenTower();
        double money = _scope.Money.Data;
        int paid = _scope.Played(UIEmperorBuildingForm.LoseMoneySound);

        // Called directly because the buy button is not offered to a player this short of money.
        // The method must check the price itself before it grants the floor.
        Form.BuyFloor();

        Assert.Equal((0u, money), (Tower.currentFloor, _scope.Money.Data));
        Assert.Equal(paid, _scope.Played(UIEmperorBuildingForm.LoseMoneySound));
        Assert.Contains("购买失败", _scope.Errors);
    }

    [Fact]
    public void An_idle_floor_is_leased_to_a_drawn_tenant_pays_its_rent_and_is_taken_back()
    {
        Rich();
        BuyTo(3);
        OpenTower();
        SelectRow(1);
        // The player's own company sits on floor 3, the highest one, which leaves floor 1 idle and
        // open to a lease.
        Assert.Equal((GameValue.NotCompany, true, false), (Detail("Company"), Shown("Lease"), Shown("BackLease")));
        Assert.True(Row(1).waitLease!.Object.ActiveSelf);

        _scope.Click($"{Window}/Detail/Lease");
        _scope.Host.StepSeconds(1.2);
        Assert.True(Form.leaseholderPanel!.ActiveSelf);
        // The tenant is drawn, so the test takes the drawn values from the tower and the form and
        // checks that the tenant is one of the floor's semicolon-separated ids.
        uint tenant = Tower.currentLeasedHolder;
        double rent = Form.CurrentLeasePrice;
        Assert.Contains(tenant.ToString(), Floors[0].holders.Split(';'));
        Assert.Contains(rent.ToMoney(), _scope.Text($"{Window}/LeasePanel/Back/Offer/Text"));

        _scope.Click($"{Window}/LeasePanel/Back/Accept");
        _scope.Host.StepSeconds(1.2);

        string company = GameManager.configurationDataManager!.GetEmperorBuildLeasePersonRowData(tenant)!.companyName;
        Assert.False(Form.leaseholderPanel.ActiveSelf);
        Assert.Equal((string.Format(GameValue.Company, company), string.Format(GameValue.LeasePrice, rent.ToMoney())), (Detail("Company"), Detail("Price")));
        Assert.Equal((false, true), (Shown("Lease"), Shown("BackLease")));
        Assert.Equal(company, Row(1).companyName!.PlainText);
        // This is the sole lease, so the tower's total equals its rent.
        Assert.Equal(rent, Tower.profit);
        // The own floor shows the total of the rents, where a leased floor shows its own price.
        SelectRow(3);
        Assert.Equal(string.Format(GameValue.AllProfit, rent.ToMoney()), Detail("Price"));

        SelectRow(1);
        _scope.Click($"{Window}/Detail/BackLease");
        _scope.Host.StepSeconds(1.2);
        Assert.Equal((0d, GameValue.NotCompany, GameValue.WaitCompanyName), (Tower.profit, Detail("Company"), Row(1).companyName!.PlainText));
    }

    [Fact]
    public void Two_openings_and_one_change_of_tenant_ask_for_exactly_one_ad()
    {
        Rich();
        BuyTo(2);
        OpenTower();
        // Closing and opening again would double any handler bound on each opening, and one click
        // on the change button would then ask for two ads.
        CloseTower();
        OpenTower();
        SelectRow(1);
        _scope.Click($"{Window}/Detail/Lease");
        // Drops whatever was recorded up to the lease offer, so the list below holds the change of
        // tenant alone.
        _ads.Clear();

        _scope.Click($"{Window}/LeasePanel/Back/Change");

        Assert.Equal([EADPos.帝尊大厦_更换租客], _ads);
        // Changing merely draws another offer: the panel stays open and no lease exists until one
        // is accepted.
        Assert.True(Form.leaseholderPanel!.ActiveSelf);
        Assert.Empty(Tower.leasedFloors);
    }

    [Fact]
    public void A_tenant_list_longer_than_its_rents_or_naming_an_unknown_tenant_offers_only_the_sound_pairs()
    {
        Rich();
        BuyTo(2);
        // Ids and rents pair up by position: 999 with 1000, 6 with 2000, and 13 with nothing.
        // Tenant 999 is not in the table and is reported as an error, so 6 at 2000 is the one pair
        // left and the draw is certain.
        Floors[0].holders = "999;6;13";
        Floors[0].prices = "1000;2000";
        OpenTower();
        SelectRow(1);

        _scope.Click($"{Window}/Detail/Lease");

        Assert.Equal((6u, 2000d), (Tower.currentLeasedHolder, Form.CurrentLeasePrice));
        Assert.Contains(_scope.Errors, e => e.Contains("999", StringComparison.Ordinal));
    }

    [Fact]
    public void With_30_floors_the_column_centres_on_floor_10_and_recentres_after_every_third_purchase()
    {
        Rich();
        // Cuts the table to its first 30 floors before the window reads it.
        Floors.RemoveRange(30, Floors.Count - 30);
        BuyTo(10);
        OpenTower();
        Assert.Equal(Range(8, 14), Column);

        // Purchases of floors 11 to 17 in turn. Buying 14, the top row of 8 to 14, moves the
        // column up by three to 11 to 17, and buying 17 moves it to 14 to 20. The next floor must
        // stay visible, or SelectRow would throw.
        uint[][] after = [Range(8, 14), Range(8, 14), Range(8, 14), Range(11, 17), Range(11, 17), Range(11, 17), Range(14, 20)];
        foreach (uint[] expected in after)
        {
            SelectRow(Tower.currentFloor + 1);
            _scope.Click($"{Window}/Detail/Buy");
            Assert.Equal(expected, Column);
        }
    }

    /// <summary>
    /// A column centred near the top would run past the table, so it is held at the last seven
    /// floors, 102 to 108, even when the saved floor is 112. With five floors in the table, the two
    /// upper rows stay empty as 0.
    /// </summary>
    public static TheoryData<string, int, uint, uint[]> Edges => new()
    {
        // case, floors in the table, own floor, column from the bottom
        { "the own floor at the top", 108, 108, Range(102, 108) },
        { "a saved floor above the table", 108, 112, Range(102, 108) },
        { "a table shorter than the column", 5, 2, [1, 2, 3, 4, 5, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void The_column_stays_inside_the_table(string @case, int tableFloors, uint own, uint[] expected)
    {
        Floors.RemoveRange(tableFloors, Floors.Count - tableFloors);
        // Runs past the table in the 112 case, which works because the runtime data accepts a
        // floor without looking at the table's length.
        BuyTo(own);

        OpenTower();

        Assert.Equal(expected, Column);
        // In the two tall cases no row is empty and this passes without checking anything; the
        // short table gives it two rows.
        Assert.All(Form.empFloorListItems.Where(i => i.ownFloor == 0), i => Assert.Equal(EmpFloorListItem.EmptyFloorName, i.companyName!.PlainText));
        // A scroll position worked out over a range of zero would be 0 / 0, which is NaN and would
        // spread into the layout.
        Assert.False(float.IsNaN(Form.scrollRect!.NormalizedPosition.Y), @case);
    }
}
