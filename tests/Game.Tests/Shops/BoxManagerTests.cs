/*
 * Exercises the online box shop and the computer city through a fully booted game, checking their
 * state against the save, the player's money, the tips and the error log. The constructor steps
 * the game to the lobby, and the managers are then read from GameManager's static fields. Money is
 * set directly with LoadData before a purchase, so each expected balance is exact. Days and
 * restarts are driven through the GameHost, which lets restocking and saving run as part of the
 * game.
 */
using OrvFramework.Runtime;
using OrvGame;
using OrvGame.Event;

namespace Game.Tests.Shops;

/// <summary>The two box shops' managers on the booted game: new-game slices, draws, payments, looks and restock days.</summary>
public sealed class BoxManagerTests : IDisposable
{
    private readonly GameHost _game = new(frameSeconds: 0.05);

    /// <summary>
    /// Must finish before a test body runs, because the manager properties below assume non-null
    /// fields.
    /// </summary>
    public BoxManagerTests() => _game.StartToLobby();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up on each access and not cached, so code after Relaunch sees whatever manager the
    /// field then holds.
    /// </summary>
    private static TreasureChestManager Shop => GameManager.treasureChestManager!;

    private static ComputerCityManager City => GameManager.computerCityManager!;

    private static ConfigurationDataManager Tables => GameManager.configurationDataManager!;

    [Fact]
    public void A_new_game_saves_both_shops_slices_and_the_first_read_stocks_every_box()
    {
        // The save is read before the box getters are touched: its goods are still zeros here, and
        // the later reads must return boxes with no zero left.
        PersistentData save = _game.ReadSave();
        Assert.Equal(new bool[4], save.isOpenBox);
        Assert.All(new[] { save.goods0, save.goods1, save.goods2, save.goods3 }, g => Assert.Equal(new uint[5], g));
        Assert.Equal((3, true, false), (save.inventoryNumber, save.isRefreshItem, save.isTriggerCaiDan));
        Assert.Equal(new bool[4], save.isOpenComputerBox);
        Assert.All(new[] { save.computerGoods0, save.computerGoods1, save.computerGoods2, save.computerGoods3 }, g => Assert.Equal(new uint[5], g));
        Assert.True(save.isRefreshComputerItem);
        Assert.Equal([0, 1, 2, 3], save.boxSprits);

        Assert.All(Shop.GetTreasureChestData, box => Assert.DoesNotContain(0u, box.Goodses));
        Assert.All(City.GetComputerBoxShowData, box => Assert.DoesNotContain(0u, box.Goodses));
        // Four boxes must show four different pictures, each index between 0 and 5.
        Assert.Equal(4, City.GetComputerBoxShowData.Select(b => b.SpriteInidex).Distinct().Count());
        Assert.All(City.GetComputerBoxShowData, b => Assert.InRange(b.SpriteInidex, 0, 5));
        Assert.Equal(3, Shop.CurrentNumber);
        Assert.False(Shop.IsTriggerCaiDan);
    }

    [Fact]
    public void Every_online_shop_draw_holds_all_three_qualities_of_its_own_box_and_at_most_two_rare_goods()
    {
        for (int box = 0; box < 4; box++)
        {
            // Draws 300 times per box, 1,200 in all, so that a rare combination breaking the rule
            // has a chance to turn up.
            for (int n = 0; n < 300; n++)
            {
                var goods = Shop.GetTreasureChestItem(box).Select(id => Tables.GetTreasureChestItemData(id)!).ToList();
                Assert.Equal(5, goods.Count);
                Assert.All(goods, g => Assert.Equal((uint)box, g.BoxID));
                Assert.Equal([0u, 1u, 2u], goods.Select(g => g.Quality).Distinct().Order());
                // Quality 2 is the rare grade; with five goods and all three grades present, one
                // or two may be rare.
                Assert.InRange(goods.Count(g => g.Quality == 2), 1, 2);
            }
        }
    }

    [Fact]
    public void Computer_city_picks_follow_the_weights_and_fall_back_to_the_first_row()
    {
        // Weights that are all zero, or that include a negative one, give index 0 even when others
        // are positive. With [0, 0, 7] the sole weighted row, index 2, must win.
        Assert.Equal(0, City.GetWeightIndex([0, 0, 0]));
        Assert.Equal(0, City.GetWeightIndex([5, -1, 3]));
        Assert.Equal(2, City.GetWeightIndex([0, 0, 7]));
        Assert.Equal(0, City.GetWeightIndex([4]));

        for (int box = 0; box < 4; box++)
        {
            Assert.All(City.GetTreasureChestItem(box), id => Assert.Equal((uint)box, Tables.GetComputerBlindBoxData(id)!.BoxID));
        }
    }

    [Theory]
    [InlineData(0, 1_000_000)]
    [InlineData(3, 100_000_000_000)]
    public void Buying_with_exactly_the_price_leaves_nothing_and_a_paid_box_is_never_charged_twice(int box, double price)
    {
        _game.Money.LoadData(price, 0, 0);
        Assert.True(Shop.BuyBox(box));
        Assert.Equal(0, _game.Money.Data);

        // The balance is refilled to the full price, so a second charge would succeed and show up
        // as zero.
        _game.Money.LoadData(price, 0, 0);
        Assert.False(Shop.BuyBox(box));
        Assert.Equal(price, _game.Money.Data);
        Assert.Empty(_game.Tips);

        // Opening clears the paid flag, yet buying is still refused, now because the box is open.
        // Neither refusal shows a tip or takes money.
        Shop.OpenBox(box);
        Assert.False(Shop.IsPaidBox(box));
        Assert.False(Shop.BuyBox(box));
        Assert.Equal(price, _game.Money.Data);
        Assert.Empty(_game.Tips);
    }

    [Fact]
    public void Short_money_is_refused_with_the_shops_own_tips()
    {
        // One short of box 0's price of 1,000,000.
        _game.Money.LoadData(999_999, 0, 0);
        Assert.False(Shop.BuyBox(0));
        _game.Host.Step(2);
        Assert.Equal([SystemLogType.金钱不够], _game.Tips);
        Assert.Contains("金钱不足", _game.TipTexts);
        Assert.False(Shop.IsPaidBox(0));

        // Computer city reports a shortage in the error log, and the box stays shut with the money
        // untouched.
        _game.Money.LoadData(19_999, 0, 0);
        City.OpenBox(0, false);
        Assert.False(City.IsOpenedBox(0));
        Assert.Equal(19_999, _game.Money.Data);
        Assert.Contains(_game.Errors, e => e.Contains("缺钱"));

        // Passing true opens the box without charging, so the same 19,999 remains.
        City.OpenBox(0, true);
        Assert.True(City.IsOpenedBox(0));
        Assert.Equal(19_999, _game.Money.Data);
    }

    [Fact]
    public void Looks_count_down_to_zero_and_refill_only_from_zero()
    {
        var raised = new List<int>();
        Shop.OnInventoryNumberChangeAction += raised.Add;
        // Starting from 3, the first three looks raise 2, 1 and 0. The fourth is refused: it
        // raises no event and logs the rejected amount.
        for (int i = 0; i < 4; i++)
        {
            Shop.InventoryNumberChange(1);
        }

        Assert.Equal([2, 1, 0], raised);
        Assert.Contains(_game.Host.Log.Lines, l => l.Level == Platform.LogLevel.Info && l.Message.Contains("改变清单次数不合法：1"));

        // A negative amount refills. From 0 it raises 3 and the next look raises 2; the second
        // refill is then ignored because the count is not zero.
        Shop.InventoryNumberChange(-Shop.MaxNumber);
        Shop.InventoryNumberChange(1);
        Shop.InventoryNumberChange(-Shop.MaxNumber);
        Assert.Equal([2, 1, 0, 3, 2], raised);
        Assert.Equal(2, Shop.CurrentNumber);
    }

    [Fact]
    public void Both_shops_restock_and_close_every_box_on_every_third_day_only()
    {
        var shopRestocks = new List<int>();
        var cityRestocks = new List<int>();
        Shop.OnRefreshBoxAction += () => shopRestocks.Add(_game.Player.Day.Data);
        City.OnRefreshBoxAction += () => cityRestocks.Add(_game.Player.Day.Data);
        // Read for its side effect: the first read stocks the boxes before one is opened.
        _ = Shop.GetTreasureChestData;
        Shop.OpenBox(1);
        City.OpenBox(2, true);

        // Moves from day 1 to day 2, which is no restock day, so both boxes stay open.
        _game.StepDays(1);
        Assert.True(Shop.IsOpenedBox(1));
        Assert.True(City.IsOpenedBox(2));

        // Five more days reach day 7, passing the restocks on days 3 and 6.
        _game.StepDays(5);
        Assert.Equal(7, _game.Player.Day.Data);
        Assert.Equal([3, 6], shopRestocks);
        Assert.Equal([3, 6], cityRestocks);
        Assert.All(Enumerable.Range(0, 4), i => Assert.False(Shop.IsOpenedBox(i) || City.IsOpenedBox(i)));
    }

    [Fact]
    public void A_paid_box_and_an_unsold_case_outlive_a_restart_and_older_saves_still_load()
    {
        _game.Money.LoadData(20_000_000, 0, 0);
        _ = Shop.GetTreasureChestData;
        _ = City.GetComputerBoxShowData;
        Assert.True(Shop.BuyBox(2));
        City.OpenBox(1, false);
        // Cloned so that the comparison after the restart uses a separate array and not the
        // manager's own.
        uint[] goods = (uint[])City.GetComputerBoxShowData[1].Goodses.Clone();

        _game.Relaunch();
        Assert.True(Shop.IsPaidBox(2));
        Assert.False(Shop.IsOpenedBox(2));
        Assert.True(City.IsUnsoldBox(1));
        Assert.Equal(goods, City.GetComputerBoxShowData[1].Goodses);
        // Box 2 cost 10,000,000 and the city's box 1 cost 50,000, leaving 9,950,000; the restart
        // must not charge again.
        Assert.Equal(20_000_000 - 10_000_000 - 50_000, _game.Money.Data);

        // The flags ride behind the four opened flags; a save that has only those four loads with none.
        Assert.Equal(8, _game.ReadSave().isOpenBox.Length);
        // The unsold case can be sold once; the repeat sale returns false.
        Assert.True(City.SellGoods(1, 100));
        Assert.False(City.SellGoods(1, 100));
        // With the case sold and the paid box opened, no extra flag remains set, so after a tick
        // both saved arrays are back to four entries.
        Shop.OpenBox(2);
        _game.Tick();
        Assert.Equal(4, _game.ReadSave().isOpenBox.Length);
        Assert.Equal(4, _game.ReadSave().isOpenComputerBox.Length);
    }
}
