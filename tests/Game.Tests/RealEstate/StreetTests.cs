/*
 * Plays the first plot of the real-estate game through its street window and the building window
 * on top of it. OpenStreet comes first in each test that needs the street, since it adds money,
 * buys the plot and enters through the land map; Pick then opens a building, and SpeedUpToTheEnd
 * completes its work. Expected figures come from the configuration rows or the live building
 * state, so most checks follow the shipped tables instead of fixed numbers.
 */
using Orvco;
using Orvco.UI;
using Orvco.Utility;
using OrvFramework.Runtime;
using OrvGame;
using OrvGame.Event;
using OrvGame.UI;
using Platform.UI;

namespace Game.Tests.RealEstate;

/// <summary>A street and its building window on the booted game, driven by taps.</summary>
public sealed class StreetTests : IDisposable
{
    private static readonly string Street = GameHost.PathOf(UIPanelType.UIStreetForm, "Form");
    private static readonly string Info = GameHost.PathOf(UIPanelType.UIBuildInfoForm, "Popup");

    private readonly GameHost _game = GameHost.ForAds(GameHost.ReportingOff);

    public void Dispose() => _game.Dispose();

    private static RealEstateManager Estate => GameManager.realEstateManager!;

    /// <summary>
    /// The level picks the row, which is not always the level on display: a building at level 2
    /// earns by row 1.
    /// </summary>
    private static RealEstateBuildData Row(uint id, uint level) => GameManager.configurationDataManager!.GetRealEstateBuildData(id, level)!;

    private UIStreetForm Form => (UIStreetForm)_game.Windows.GetUIForm(UIPanelType.UIStreetForm)!;

    /// <summary>
    /// Tiles are addressed by position, counted from 0, while Form.Houses is keyed by building id.
    /// </summary>
    private static string Tile(int position) => $"{Street}/Back/Points/0/H{position}/HousePrefabs";

    /// <summary>
    /// The money is added to the 2000 a new game starts with, and the plot itself is taken for
    /// free. A test that passes the price of the first construction therefore has exactly 2000 left
    /// after building.
    /// </summary>
    private void OpenStreet(double money)
    {
        _game.Money.IncreaseData(money);
        Estate.BuyLand(0, true);
        _game.Open(UIPanelType.UILandSelectForm);
        _game.Host.Step(2);
        _game.Click($"{GameHost.PathOf(UIPanelType.UILandSelectForm, "Form")}/Map/Plot0");
        Assert.True(_game.Host.StepUntil(() => _game.Windows.GetUIForm(UIPanelType.UIStreetForm) is { Visible: true }, 30));
        _game.Host.Step(2);
    }

    /// <summary>
    /// Needs the street to be open. It returns once the building window is visible and has had two
    /// steps to fill in its texts.
    /// </summary>
    private void Pick(int position)
    {
        _game.Click($"{Tile(position)}/Build");
        Assert.True(_game.Host.StepUntil(() => _game.Windows.GetUIForm(UIPanelType.UIBuildInfoForm) is { Visible: true }, 60));
        _game.Host.Step(2);
    }

    /// <summary>
    /// Repeats until the building is neither under construction nor upgrading, so callers need not
    /// know how much time one call takes off. The steps afterwards let tile and window catch up
    /// with the new state.
    /// </summary>
    private void SpeedUpToTheEnd(uint id)
    {
        while (Estate.GetBuildState(id) is BuildState.建造中 or BuildState.升级中)
        {
            Estate.SpeedUpBuilding(id);
        }

        _game.Host.Step(2);
    }

    /// <summary>
    /// Seconds are cut, not rounded, so 59.9 gives 00:59. Minutes do not roll over into hours: 7200
    /// / 60 gives 120:00.
    /// </summary>
    [Theory]
    [InlineData(307f, "05:07")]
    [InlineData(7200f, "120:00")]
    [InlineData(59.9f, "00:59")]
    [InlineData(0f, "00:00")]
    public void Times_read_as_whole_minutes_and_seconds(float seconds, string text) => Assert.Equal(text, RealEstateParts.GetMinuteTime(seconds));

    [Fact]
    public void A_street_shows_one_tile_per_building_and_building_one_shows_the_site_and_its_countdown()
    {
        OpenStreet(1e9);

        List<RealEstateBuildData> rows = GameManager.configurationDataManager!.GetRealEstateAreaAllBuildDatas(0, 1);
        // The order counts too: the tests rely on position 0 being the building of rows[0].
        Assert.Equal(rows.Select(r => r.ID), Form.Houses.Keys);
        UIHouseLevelPrefabs first = Form.Houses[rows[0].ID];
        Assert.Equal("+", first.m_BuildBtn!.GetComponent<Image>()!.Sprite!.Name);
        Assert.False(first.m_Progress!.Object.ActiveSelf);
        Assert.False(first.m_moneyBtn!.Object.ActiveSelf);

        Pick(0);
        Assert.Equal(rows[0].Name, _game.Text($"{Info}/Back/back/TitleBar/Title"));
        Assert.Equal("建设进度:未开始", _game.Text($"{Info}/Back/Build/Progress/Text"));
        _game.Click($"{Info}/Back/Build/Build");

        Assert.Equal(BuildState.建造中, first.OperateType);
        // The plus sign goes away when work starts, and the particle object under the same button
        // comes on.
        Assert.Null(first.m_BuildBtn.GetComponent<Image>()!.Sprite);
        Assert.True(_game.Find($"{Tile(0)}/Build/Orv_T_UI_Particle004")!.ActiveSelf);
        Assert.True(_game.Find($"{Info}/Back/Build/Speed")!.ActiveSelf);
        Assert.False(_game.Find($"{Info}/Back/Build/Build")!.ActiveSelf);
        _game.Wait(10);
        // Both sides use the same formatter on the time left, so this checks that the tile follows
        // the countdown whatever the building time in the table is.
        Assert.Equal(RealEstateParts.GetMinuteTime(Estate.GetRealEstateBuildState(rows[0].ID)!.remainder), _game.Text($"{Tile(0)}/Progress/Countdown"));
        // The prefix includes the minutes, so less than a minute must be left after these ten
        // seconds.
        Assert.StartsWith("剩余时间:00:", _game.Text($"{Info}/Back/Build/Time/Text"));

        // The speed-up ad takes a quarter of the full time off.
        float left = Estate.GetRealEstateBuildState(rows[0].ID)!.remainder;
        _game.Click($"{Info}/Back/Build/Speed");
        // For example, with a full time of 40 s and 30 s left, the ad leaves 30 - 40 * 0.25 = 20
        // s. The tolerance of 0.2 s covers the time that runs while the tap is handled.
        Assert.Equal(left - rows[0].BuildingTime * 0.25f, Estate.GetRealEstateBuildState(rows[0].ID)!.remainder, 0.2f);

        // Another first construction on this plot waits.
        _game.Click($"{Info}/Back/back/Close");
        // The tiles must take taps again after the window closes before another one is picked.
        Assert.True(_game.Host.StepUntil(() => first.m_BuildBtn.Interactable, 60));
        Pick(1);
        _game.Click($"{Info}/Back/Build/Build");
        // The refusal shows as a tip and leaves the second building unbuilt. Money is not the
        // reason, as the street was opened with 1e9.
        Assert.Equal(SystemLogType.建造中, _game.Tips[^1]);
        Assert.Equal(BuildState.未建造, Estate.GetBuildState(rows[1].ID));
    }

    [Fact]
    public void The_upgrade_panel_shows_what_the_building_makes_now_and_what_the_upgrade_buys()
    {
        OpenStreet(1e12);
        uint id = Form.Houses.Keys.First();
        // Goes through the manager and not the window, because only the finished building matters
        // here.
        Estate.BuildStructure(id, false);
        SpeedUpToTheEnd(id);
        Pick(0);

        // At level 2 the building makes row 1's figures; upgrading costs row 2's price and buys row 2's figures.
        Assert.Equal("等级:2", _game.Text($"{Info}/Back/Level"));
        Assert.Equal((Row(id, 1).ProducMoney.ToMoney(), RealEstateParts.GetMinuteTime(Row(id, 1).ProducTime)),
            (_game.Text($"{Info}/Back/UpLevel/Default/Money/Current"), _game.Text($"{Info}/Back/UpLevel/Default/Time/Current")));
        Assert.Equal((Row(id, 2).ProducMoney.ToMoney(), RealEstateParts.GetMinuteTime(Row(id, 2).ProducTime)),
            (_game.Text($"{Info}/Back/UpLevel/Default/Money/Next"), _game.Text($"{Info}/Back/UpLevel/Default/Time/Next")));
        Assert.Equal(Row(id, 2).Money.ToMoney(), _game.Text($"{Info}/Back/UpLevel/Default/Cost/Value"));

        _game.Click($"{Info}/Back/UpLevel/StaffCard/Recruit");
        Assert.True(Estate.GetRealEstateBuildState(id)!.isRecruit);
        Assert.False(_game.Find($"{Info}/Back/UpLevel/StaffCard/Recruit")!.ActiveSelf);
        // Recruiting changes the picture in two places, the card in the window and the tile on the
        // street, and both take it from row 1.
        Assert.Equal(Row(id, 1).SpriteStaff, _game.Find($"{Info}/Back/UpLevel/StaffCard/Head")!.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(Row(id, 1).SpriteStaff, Form.Houses[id].m_Item!.Sprite!.Name);

        // Each pass buys one upgrade and completes it. This relies on the 1e12 covering every
        // price, since only a paid upgrade moves the building towards its final state.
        while (Estate.GetBuildState(id) != BuildState.终极建筑)
        {
            _game.Click($"{Info}/Back/UpLevel/Default/Upgrade");
            SpeedUpToTheEnd(id);
        }

        Assert.Equal(1, _game.Find($"{Info}/Back/UpLevel/Full")!.GetComponent<AlphaGroup>()!.Alpha);
        Assert.False(_game.Find($"{Info}/Back/UpLevel/Default/Upgrade")!.ActiveSelf);
        RealEstateBuildState state = Estate.GetRealEstateBuildState(id)!;
        // At the final level there is no next row to compare with, so the panel shows the profit
        // held in the building's own state.
        Assert.Equal(state.profitBase.ToMoney(), _game.Text($"{Info}/Back/UpLevel/Full/Money/Value"));
    }

    [Fact]
    public void The_arrow_shows_only_while_the_upgrade_costs_less_than_the_money_and_a_price_equal_to_the_money_still_upgrades()
    {
        OpenStreet(Row(0, 1).Money);
        uint id = Form.Houses.Keys.First();
        Estate.BuildStructure(id, false);
        SpeedUpToTheEnd(id);
        UIHouseLevelPrefabs tile = Form.Houses[id];

        // Empties the purse and fills it to exactly the upgrade price. With a price of 500 the
        // arrow is hidden at 500 and shown at 501, yet at 500 the upgrade is still accepted and
        // leaves 0. The arrow compares strictly and the purchase does not.
        _game.Money.DecreaseData(_game.Money.Data);
        _game.Money.IncreaseData(Row(id, 2).Money);
        Assert.False(tile.m_Arrow!.Object.ActiveSelf);
        _game.Money.IncreaseData(1);
        Assert.True(tile.m_Arrow.Object.ActiveSelf);
        _game.Money.DecreaseData(1);

        Assert.True(Estate.BuildStructure(id, false));
        Assert.Equal(0, _game.Money.Data);
        Assert.False(tile.m_Arrow.Object.ActiveSelf);
    }

    [Fact]
    public void Collecting_on_a_tile_flies_coins_adds_the_profit_and_hides_the_button()
    {
        OpenStreet(Row(0, 1).Money);
        uint id = Form.Houses.Keys.First();
        Estate.BuildStructure(id, false);
        SpeedUpToTheEnd(id);
        // One production period plus half a second, so exactly one round of profit is waiting on
        // the tile.
        _game.Wait(Row(id, 1).ProducTime + 0.5);
        UIHouseLevelPrefabs tile = Form.Houses[id];
        Assert.True(tile.m_moneyBtn!.Object.ActiveSelf);
        Assert.Equal(Row(id, 1).ProducMoney.ToMoney(), _game.Text($"{Tile(0)}/Money/Text"));

        _game.Click($"{Tile(0)}/Money");
        // The first construction used up all the money added by OpenStreet, so the starting 2000
        // plus one round of profit remains.
        Assert.Equal(2000 + Row(id, 1).ProducMoney, _game.Money.Data);
        Assert.Equal(1, _game.Played("UI_GainMoney"));
        // The money is credited within the tap, but the button is only checked after a further
        // step.
        _game.Host.Step();
        Assert.False(tile.m_moneyBtn.Object.ActiveSelf);
    }

    [Fact]
    public void Closing_the_street_closes_the_building_window_and_puts_the_tiles_away()
    {
        OpenStreet(1e9);
        Pick(0);

        // Only the street is closed here; the building window has to go with it.
        _game.Windows.CloseUIForm(UIPanelType.UIStreetForm);
        _game.Host.Step(3);

        Assert.False(_game.Windows.HasUIForm(UIPanelType.UIBuildInfoForm));
        // The closed form can still be looked up, with its tiles taken out of the dictionary. The
        // tile object also still exists and is merely inactive.
        Assert.Empty(Form.Houses);
        Assert.False(_game.Find(Tile(0))!.ActiveSelf);
        Assert.Empty(_game.Errors);
    }
}
