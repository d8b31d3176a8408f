/*
 * Tests the rules of the real-estate business on a simulated game: share tranches, plots, the
 * market draw, construction, production, collecting and saving. Each test calls StartToLobby
 * before it uses the manager; a damaged save file or another frame length is put in place before
 * that call. Durations come from the tables and are crossed by stepping the host. A building at
 * level n is built or upgraded with row n of its table and reaches level n + 1 at the end, which
 * explains the row numbers in the expectations.
 */
using OrvFramework.Runtime;
using OrvGame;
using OrvGame.Event;

namespace Game.Tests.RealEstate;

/// <summary>The real-estate manager on the booted game: shares, plots, buildings, their timers and their save.</summary>
public sealed class RealEstateManagerTests : IDisposable
{
    private readonly GameHost _game = new(frameSeconds: 0.25);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Read from GameManager at each use, so that after Relaunch it gives the manager of the new
    /// run.
    /// </summary>
    private RealEstateManager Estate => GameManager.realEstateManager!;

    private static ConfigurationDataManager Tables => GameManager.configurationDataManager!;

    private static RealEstateBuildData Row(uint id, uint level) => Tables.GetRealEstateBuildData(id, level)!;

    private RealEstateBuildState State(uint id) => Estate.GetRealEstateBuildState(id)!;

    private void GiveMoney(double amount) => _game.Money.IncreaseData(amount);

    /// <summary>
    /// Emptying first makes the balance exactly the amount; GiveMoney alone adds to the 2,000 a new
    /// game starts with.
    /// </summary>
    private void SetMoney(double amount)
    {
        _game.Money.DecreaseData(_game.Money.Data);
        GiveMoney(amount);
    }

    [Fact]
    public void Six_tranches_cost_39_million_and_reach_51_percent_and_a_seventh_is_refused()
    {
        _game.StartToLobby();
        // The six prices in millions, 1 + 1 + 4 + 8 + 10 + 15, add up to 39, so the last purchase
        // meets a balance equal to its price and must still go through.
        SetMoney(39_000_000);
        var bought = new List<(double Price, int Index)>();
        Estate.OnRealEstateStockChange += (price, index) => bought.Add((price, index));

        for (int i = 0; i < 6; i++)
        {
            Assert.True(Estate.BuyRealEstateStock(false));
        }

        // The last tranche costs exactly what was left.
        Assert.Equal((51u, 6, 0.0), (Estate.m_CurrentStock, Estate.GetBuyStockIndex, _game.Money.Data));
        Assert.Equal([1_000_000, 1_000_000, 4_000_000, 8_000_000, 10_000_000, 15_000_000], bought.Select(b => b.Price));
        Assert.Equal([1, 2, 3, 4, 5, 6], bought.Select(b => b.Index));

        // With 100 million at hand the refusal cannot come from a lack of money, only from the
        // shares being sold out.
        GiveMoney(100_000_000);
        Assert.False(Estate.BuyRealEstateStock(false));
        Assert.Contains(_game.Errors, e => e.Contains("股份已经卖完", StringComparison.Ordinal));
        Assert.Equal(51u, Estate.m_CurrentStock);
    }

    [Fact]
    public void A_tranche_the_money_does_not_cover_is_refused_and_two_ads_give_it_free()
    {
        _game.StartToLobby();
        var events = new List<string>();
        Estate.OnRealEstateStockChange += (price, index) => events.Add($"stock {price} {index}");
        Estate.OnADNumberAction += () => events.Add($"ads {Estate.GetADNumber}");

        Assert.False(Estate.BuyRealEstateStock(false));
        Assert.Equal([SystemLogType.金钱不够], _game.Tips);
        Assert.Equal((0u, 2000.0), (Estate.m_CurrentStock, _game.Money.Data));

        Estate.ADAddRealEstateStock();
        Assert.Equal(0u, Estate.m_CurrentStock);
        Estate.ADAddRealEstateStock();

        // The second ad completes the pair: the tranche is granted at price 0 and reported first,
        // and the counter goes back to 0 after that.
        Assert.Equal(["ads 1", "stock 0 1", "ads 0"], events);
        Assert.Equal((1u, 2000.0), (Estate.m_CurrentStock, _game.Money.Data));
    }

    [Fact]
    public void Plots_sell_in_order_only_while_for_sale_at_the_market_price()
    {
        _game.StartToLobby();
        // 1.5 is exact in binary floating point, so the price comparisons below need no tolerance.
        Estate.GetFluctuateData!.Value = 1.5f;
        LandSalesData first = Tables.GetLandSalesData(0)!;
        var bought = new List<(uint, double)>();
        Estate.OnBuyLandAction += (id, price) => bought.Add((id, price));
        GiveMoney(10_000_000_000);

        Assert.False(Estate.BuyLand(1, false));
        Assert.False(Estate.BuyLand(3, false));
        Assert.Equal([SystemLogType.地皮购买限制, SystemLogType.地块还未开放], _game.Tips);

        double money = _game.Money.Data;
        double assets = _game.Player.SocialStatus.Data;
        Assert.True(Estate.BuyLand(0, true));
        Assert.Equal(money, _game.Money.Data);
        Assert.Equal(assets + first.Property, _game.Player.SocialStatus.Data);
        // A free purchase still reports the market price to its listeners, although no money
        // moves.
        Assert.Equal([(0u, first.PurchasePrice * 1.5)], bought);

        Assert.False(Estate.BuyLand(0, false));
        Assert.True(Estate.BuyLand(1, false));
        Assert.Equal(money - Tables.GetLandSalesData(1)!.PurchasePrice * 1.5, _game.Money.Data);
        // 1 is owned, 0 is for sale and 2 is not open; buying plots 0 and 1 leaves the other three
        // as they were.
        Assert.Equal([1, 1, 0, 2, 2], Enumerable.Range(0, 5).Select(i => Estate.GetLandSalesState((uint)i)));
    }

    [Fact]
    public void A_market_draw_with_nothing_to_draw_or_a_position_without_a_row_gives_row_1()
    {
        _game.StartToLobby();
        List<RealEstateFluctuateData> rows = Tables.GetAllRealEstateFluctuateData();
        RealEstateFluctuateData? drawn = null;
        Estate.OnFluctuateChangeAction += row => drawn = row;

        rows.ForEach(r => r.ADWeight = 0);
        Assert.Equal(1u, Estate.ChangeExchangeRate(true)!.ID);

        // Only the last position can be drawn, and its row no longer carries that ID.
        rows[^1].ADWeight = 5;
        rows[^1].ID = 99;
        Assert.Equal(1u, Estate.ChangeExchangeRate(true)!.ID);
        Assert.Same(rows[0], drawn);

        // The result counts from 1, so the second of three weights gives 2, and 0 means that
        // nothing was drawn; one negative weight is enough for that. The market draw uses the
        // position as a row ID, which is why the row renamed to 99 above was not found.
        Assert.Equal(0, Estate.GetWeightIndex([3, -1, 2]));
        Assert.Equal(2, Estate.GetWeightIndex([0, 4, 0]));
    }

    [Fact]
    public void A_first_construction_costs_lasts_and_gives_row_1_and_ends_at_level_2_then_produces_one_cycle_without_staff()
    {
        _game.StartToLobby();
        RealEstateBuildData row1 = Row(0, 1);
        GiveMoney(row1.Money);
        double assets = _game.Player.SocialStatus.Data;

        Assert.True(Estate.BuildStructure(0, false));
        Assert.Equal(2000, _game.Money.Data);
        Assert.Equal((BuildState.建造中, row1.BuildingTime), (State(0).buildState, State(0).remainder));

        _game.Host.StepSeconds(row1.BuildingTime - 1);
        Assert.Equal(BuildState.建造中, State(0).buildState);
        _game.Host.StepSeconds(1.5);
        Assert.Equal((BuildState.建造完成, 2u), (State(0).buildState, State(0).level));
        Assert.Equal(assets + row1.Property, _game.Player.SocialStatus.Data);

        // Without staff one cycle, then it waits for the collection.
        _game.Host.StepSeconds(row1.ProducTime * 3);
        // The building is at level 2 but earns by row 1, the row it was built with. Three cycle
        // times pass and only one payment is made.
        Assert.Equal(row1.ProducMoney, State(0).profit);
        Estate.CollectMoney(0);
        Assert.Equal(2000 + row1.ProducMoney, _game.Money.Data);
        _game.Host.StepSeconds(row1.ProducTime + 0.5);
        Assert.Equal(row1.ProducMoney, State(0).profit);
    }

    [Fact]
    public void A_first_construction_waits_for_its_plot_but_an_upgrade_or_another_plot_does_not()
    {
        _game.StartToLobby();
        GiveMoney(1e12);
        Assert.True(Estate.BuildStructure(0, false));
        _game.Host.StepSeconds(Row(0, 1).BuildingTime + 1);

        Assert.True(Estate.BuildStructure(1, false));
        // Building 1 is now in its first construction on the same plot, so building 2 has to wait.
        // The upgrade of building 0 and the start of building 6 on another plot are not held up by
        // it.
        Assert.False(Estate.BuildStructure(2, false));
        Assert.Equal([SystemLogType.建造中], _game.Tips);
        Assert.Equal(BuildState.未建造, State(2).buildState);

        Assert.True(Estate.BuildStructure(0, false));
        Assert.Equal(BuildState.升级中, State(0).buildState);
        Assert.True(Estate.BuildStructure(6, false));
    }

    [Fact]
    public void Upgrades_use_the_row_of_their_level_speed_ups_cut_a_quarter_and_the_last_one_ends_in_the_final_form()
    {
        _game.StartToLobby();
        GiveMoney(1e13);
        Estate.BuildStructure(3, false);

        // A quarter of the full time off what is left; what is left under a quarter completes at once.
        _game.Host.StepSeconds(Row(3, 1).BuildingTime * 0.5);
        float left = State(3).remainder;
        Estate.SpeedUpBuilding(3);
        // With a building time of 100 s, 50 s are left after the steps, the first speed-up leaves
        // 25 s and the second uses them up. The tolerance covers a frame of 0.25 s.
        Assert.Equal(left - Row(3, 1).BuildingTime * 0.25f, State(3).remainder, 0.3f);
        Estate.SpeedUpBuilding(3);
        Assert.Equal((BuildState.建造完成, 2u), (State(3).buildState, State(3).level));

        var states = new List<(uint Level, BuildState State)>();
        for (uint level = 2; level <= 4; level++)
        {
            double money = _game.Money.Data;
            Assert.True(Estate.BuildStructure(3, false));
            Assert.Equal(money - Row(3, level).Money, _game.Money.Data);
            Assert.Equal((Row(3, level).BuildingTime, Row(3, level).ProducMoney), (State(3).remainder, State(3).profitBase));
            // A full building time takes four speed-ups of a quarter each. The state check ends
            // the loop as soon as the upgrade is done.
            for (int i = 0; i < 4 && State(3).buildState == BuildState.升级中; i++)
            {
                Estate.SpeedUpBuilding(3);
            }

            states.Add((State(3).level, State(3).buildState));
        }

        Assert.Equal([(3u, BuildState.升级完成), (4u, BuildState.升级完成), (5u, BuildState.终极建筑)], states);
        // A level is final when the row above it is missing or has no price. At level 5 that is
        // row 6, so the next upgrade is refused.
        Assert.True(Row(3, 6).Money <= 0);
        Assert.False(Estate.BuildStructure(3, false));
        Assert.Equal(SystemLogType.建筑终极形态, _game.Tips[^1]);
    }

    [Fact]
    public void A_missing_row_refuses_the_upgrade_and_a_missing_row_above_a_new_level_makes_it_final()
    {
        _game.StartToLobby();
        GiveMoney(1e13);
        List<RealEstateBuildData> rows = Tables.ConfData.realEstateBuildDatas;
        Estate.BuildStructure(0, false);
        Estate.SpeedUpBuilding(0);
        Estate.SpeedUpBuilding(0);
        Estate.SpeedUpBuilding(0);
        Estate.SpeedUpBuilding(0);
        Assert.Equal(2u, State(0).level);

        // The upgrade from level 2 uses row 2 and gives level 3. The row above that, row 4, is
        // gone by then, so level 3 becomes the final form.
        rows.Remove(Row(0, 4));
        Assert.True(Estate.BuildStructure(0, false));
        Estate.SpeedUpBuilding(0);
        Estate.SpeedUpBuilding(0);
        Estate.SpeedUpBuilding(0);
        Estate.SpeedUpBuilding(0);
        Assert.Equal((3u, BuildState.终极建筑), (State(0).level, State(0).buildState));

        // Without row 1 there is neither a price nor a building time, so the construction is
        // refused with an error and the money stays.
        rows.Remove(Row(1, 1));
        double money = _game.Money.Data;
        Assert.False(Estate.BuildStructure(1, false));
        Assert.Equal(money, _game.Money.Data);
        Assert.Contains(_game.Errors, e => e.Contains("当前建筑数据为空", StringComparison.Ordinal));
    }

    [Fact]
    public void With_staff_production_runs_until_an_hour_of_cycles_has_passed_since_the_last_collection()
    {
        // The engine takes at most a third of a second per frame.
        _game.Host.FrameSeconds = 1.0 / 3;
        _game.StartToLobby();
        // Set before production begins; cycles of 400 s divide the hour evenly, 3600 / 400 = 9.
        Row(0, 1).ProducTime = 400;
        GiveMoney(1e9);
        Estate.BuildStructure(0, false);
        Estate.SpeedUpBuilding(0);
        Estate.SpeedUpBuilding(0);
        Estate.SpeedUpBuilding(0);
        Estate.SpeedUpBuilding(0);
        Assert.True(Estate.RecruitStaff(0));
        Assert.False(Estate.RecruitStaff(0));
        Assert.False(Estate.RecruitStaff(1));

        _game.Host.StepSeconds(3600 + 400 + 5);
        // The steps span 4005 s, enough for a tenth cycle to end at 4000 s, but that lies beyond
        // the hour since the last collection, so nine are paid.
        Assert.Equal(9 * Row(0, 1).ProducMoney, State(0).profit);

        Estate.AllCollectMoney();
        _game.Host.StepSeconds(401);
        Assert.Equal(Row(0, 1).ProducMoney, State(0).profit);
    }

    [Fact]
    public void Collecting_everything_raises_money_once_and_with_nothing_to_collect_raises_nothing()
    {
        _game.StartToLobby();
        var collected = new List<double>();
        Estate.OnCollectMoneyAction += collected.Add;
        Estate.AllCollectMoney();
        Assert.Empty(collected);

        // These buildings have not been constructed: collecting goes by the profit alone. 500 and
        // 1,500 arrive as one event of 2,000, on top of the 2,000 the game starts with.
        State(0).profit = 500;
        State(7).profit = 1500;
        Estate.AllCollectMoney();
        Assert.Equal([2000.0], collected);
        Assert.Equal(4000, _game.Money.Data);
    }

    [Fact]
    public void A_new_game_saves_its_defaults_and_a_restart_resumes_the_construction_with_its_saved_remainder()
    {
        _game.StartToLobby();
        _game.Tick();
        PersistentData fresh = _game.ReadSave();
        Assert.Equal((0u, 0, 0, false), (fresh.currentStock, fresh.buyStockIndex, fresh.adStockNumber, fresh.isRETriggerCaiDan));
        Assert.Equal([0, 0, 0, 2, 2], fresh.landData);
        Assert.Equal(Enumerable.Range(0, 15).Select(i => ((uint)i, 1u, BuildState.未建造)), fresh.buildStates.Select(s => (s.id, s.level, s.buildState)));

        GiveMoney(1e9);
        Estate.ChangeExchangeRate(true);
        Estate.BuildStructure(6, false);

        // Nothing else changes meanwhile: the countdown alone keeps the file current.
        // Headless frames outrun the file writes: the second tick writes what the countdown marked after the first.
        _game.Host.StepSeconds(50);
        _game.Tick();
        _game.Tick();
        float saved = _game.ReadSave().buildStates[6].remainder;
        // The file lags behind the running countdown, so the saved remainder is equal to the live
        // one or larger, here by 4.5 s at most.
        Assert.InRange(saved, State(6).remainder, State(6).remainder + 4.5f);
        float live = State(6).remainder;
        _game.Relaunch();

        // Resumed in preload from what the file held, which is no older than before and no newer than the relaunch
        // (closing the game saved the countdown once more, a few frames after the last autosave).
        Assert.Equal(BuildState.建造中, State(6).buildState);
        Assert.InRange(State(6).remainder, live - 2.6f - (float)_game.Engine.Clock.Time, saved);
        // The market draw made before the relaunch is not expected back: whichever row came out,
        // the new run stands on row 1.
        Assert.Equal(1u, Estate.GetFluctuateData!.ID);
        _game.Host.StepSeconds(saved + 1);
        Assert.Equal(BuildState.建造完成, State(6).buildState);
    }

    [Fact]
    public void A_damaged_save_is_padded_and_clamped_and_a_used_up_construction_completes_at_load()
    {
        PersistentData data = NewGame.Create(new DateTime(2026, 1, 1, 8, 0, 0, DateTimeKind.Local), new ConfigurationData(), [1, 2, 3, 4]);
        data.landData = [1, 1];
        data.buildStates = data.buildStates[..4];
        data.buildStates[2].buildState = BuildState.建造中;
        data.buildStates[2].remainder = 0;
        data.buyStockIndex = 9;
        data.currentStock = 51;
        // The file has to be in place before StartToLobby, which loads it.
        File.WriteAllBytes(_game.SavePath, SaveFiles.Serialize(data));

        _game.StartToLobby();

        // Entries found in the file are kept and the missing ones get the defaults of a new game:
        // 1, 1 from the file, then 0, 2, 2.
        Assert.Equal([1, 1, 0, 2, 2], Enumerable.Range(0, 5).Select(i => Estate.GetLandSalesState((uint)i)));
        Assert.Equal(15, Enumerable.Range(0, 20).Count(i => Estate.GetRealEstateBuildState((uint)i) != null));
        // The saved 9 lies beyond the six tranches and is cut to 6, the sold-out position, so even
        // a free purchase is refused.
        Assert.Equal(6, Estate.GetBuyStockIndex);
        Assert.False(Estate.BuyRealEstateStock(true));
        Assert.Equal((BuildState.建造完成, 2u), (State(2).buildState, State(2).level));
        // Three errors match three damaged values: the short plot array, the short building array
        // and the tranche index. A construction with no time left adds none; it simply completes.
        Assert.Equal(3, _game.Errors.Count(e => e.Contains("存档中", StringComparison.Ordinal)));

        // The next save holds the repaired arrays at full length, with the completed building in
        // them.
        _game.Tick();
        PersistentData saved = _game.ReadSave();
        Assert.Equal((5, 15, BuildState.建造完成), (saved.landData.Length, saved.buildStates.Length, saved.buildStates[2].buildState));
    }
}
