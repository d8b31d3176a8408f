/*
 * Exercises HomeManager inside a game booted to the lobby, with the shipped tables and a real save
 * behind it. Tests set the balance with Cash, force a home event with Draw, call the manager
 * directly and then compare money, fixed assets, owned goods, garage places, intimacy and tips.
 * State passes between the manager and the save record through Load and Cache, and Relaunch checks
 * the whole round trip. The table rows are live objects, so a test that edits weights or removes
 * rows changes what the manager sees from then on.
 */
using OrvFramework.Runtime;
using OrvGame;
using OrvGame.Event;

namespace Game.Tests.Home;

/// <summary>The home on the booted game: its save slice, prices under the home event, goods and garage, and intimacy.</summary>
public sealed class HomeManagerTests : IDisposable
{
    // Goods of the shipped table.
    private const uint Pothos = 1051;        // Flower 1, 600
    private const uint Orchid = 1052;        // Flower 2, 18,000
    private const uint OpenAirSpace = 1111;  // ParkingSpace 1
    private const uint FirstCar = 1121;      // Car 1 … 6 are 1121 … 1126
    private const uint Helicopter = 1161;    // Plane 1
    private const string Lily = "Assets/Art/UI/Textures/Beauty/beauty_1.png";
    private const string Fang = "Assets/Art/UI/Textures/Beauty/beauty_6.png";

    private readonly GameHost _scope = new GameHost().StartToLobby();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Looked up at every use and not stored, so that after a Relaunch the tests talk to the
    /// manager GameManager holds then.
    /// </summary>
    private HomeManager Home => GameManager.homeManager!;

    private ConfigurationDataManager Tables => GameManager.configurationDataManager!;

    private DoubleDataContainer Money => _scope.Money;

    private double Assets => _scope.Player.SocialStatus.Data;

    /// <summary>
    /// Sets the balance to an exact amount, whatever the new life started with: it drains what is
    /// there, then adds. The guard skips the drain at a zero balance.
    /// </summary>
    private void Cash(double cash)
    {
        if (Money.Data > 0) Money.DecreaseData(Money.Data);
        Money.IncreaseData(cash);
    }

    private double Price(uint id) => Tables.GetHomeGoodsData(id)!.Price;

    /// <summary>
    /// The goods row's own fixed-asset figure, used to predict how far a purchase moves Assets.
    /// </summary>
    private double Fixed(uint id) => Tables.GetHomeGoodsData(id)!.Fixedassets;

    // The record shares the manager's list once cached, which every purchase does.
    private List<uint> Bought => _scope.Saver.data.buyHomeGoods;

    /// <summary>
    /// An unowned beauty reads as 0, because Find then returns a default tuple. A 0 alone therefore
    /// does not prove that she is owned.
    /// </summary>
    private int Intimacy(string path) => Home.GetBeautyList.Find(b => b.Item1 == path).Item2;

    private IntDataContainer Container(string path) => Home.GetBeautys.Find(b => b.path == path).container;

    /// <summary>Makes the next drawn event the one with <paramref name="id"/>: only it keeps an ad weight.</summary>
    private HomeEventData Draw(uint id)
    {
        // Writes into the loaded rows, so later ad draws from them stay forced to the same event.
        // An id without a row would leave the weights at 0, and that draws event 1.
        foreach (HomeEventData row in Tables.GetAllHomeEventData()) row.AdWeight = row.ID == id ? 1u : 0u;
        return Home.ChangeHomeEvent(true)!;
    }

    [Fact]
    public void A_new_life_saves_an_empty_home_on_event_1_and_a_relaunch_keeps_what_was_bought()
    {
        Assert.Equal(107, Home.sortId);
        PersistentData fresh = _scope.ReadSave();
        // 26 scene slots and 6 garage places, with 0 standing for an empty one. Slots are indexed
        // by the GoodsBuildType value, so a change of either length affects how existing saves are
        // read.
        Assert.Equal((26, 6, 1u), (fresh.homeSceneGoods.Length, fresh.homeGarage.Length, fresh.homeEventID));
        Assert.All(fresh.homeSceneGoods.Concat(fresh.homeGarage), id => Assert.Equal(0u, id));
        Assert.Empty(fresh.buyHomeGoods);
        Assert.Empty(fresh.beautys);

        Cash(1_000_000);
        Assert.True(Home.BuyGoods(GoodsBuildType.Flower, Pothos, false));
        // The parking space has to come before the car, which is refused without one.
        Assert.True(Home.BuyGoods(GoodsBuildType.ParkingSpace, OpenAirSpace, false));
        Assert.True(Home.BuyGoods(GoodsBuildType.Car, FirstCar, false));
        Draw(3);
        Home.AddBeauty(Lily);
        _scope.Relaunch();

        Assert.Equal(Pothos, Home.GetHomeSceneGoods[(int)GoodsBuildType.Flower]);
        Assert.Equal(FirstCar, Home.GetGarage[0]);
        Assert.Equal([Pothos, OpenAirSpace, FirstCar], Bought);
        Assert.Equal((3u, 3u), (Home.GetHomeEventID, Home.GetHomeEventData!.ID));
        Assert.Equal([(Lily, 20)], Home.GetBeautyList);
    }

    /// <summary>
    /// A value below 1 is the part taken off: 0.2 leaves 0.8. A value above 1 is the multiplier
    /// itself. The long fraction is 1f - 0.2f rounded to a float and then widened; the same
    /// subtraction in double would give about 0.799999997 and fail the exact comparison.
    /// </summary>
    public static TheoryData<float, double> Factors => new()
    {
        { 0f, 1 },
        { 0.2f, 0.800000011920929 },
        { 0.5f, 0.5 },
        { 1.5f, 1.5 },
        { 2f, 2 },
    };

    [Theory]
    [MemberData(nameof(Factors))]
    public void The_event_value_discounts_up_to_1_and_multiplies_above_it_in_single_precision(float value, double factor)
    {
        Assert.Equal(factor, HomeManager.PriceFactor(new HomeEventData { Value = value }));
    }

    [Fact]
    public void A_purchase_is_charged_at_the_event_price_and_adds_its_level_s_fixed_assets_and_rank_title()
    {
        Draw(2); // 八折
        Cash(20_000);

        Assert.True(Home.BuyGoods(GoodsBuildType.Flower, Pothos, false));
        // 600 at the event price costs about 480 and leaves about 19,520. Six decimals are
        // compared because the widened float factor adds a tiny fraction.
        Assert.Equal(20_000 - 600 * 0.800000011920929, Money.Data, 6);
        Assert.Equal(Fixed(Pothos), Assets);
        Assert.Equal("街头流浪汉", _scope.Text($"{GameHost.HubPath}/Title/Text"));

        // The next level of the slot adds its own full fixed assets, nothing is taken off for the one it replaces.
        Assert.True(Home.BuyGoods(GoodsBuildType.Flower, Orchid, false));
        Assert.Equal(Fixed(Pothos) + Fixed(Orchid), Assets);
        Assert.Equal(Orchid, Home.GetHomeSceneGoods[(int)GoodsBuildType.Flower]);

        // Short of the price: refused with its tip, nothing charged.
        double before = Money.Data;
        Assert.False(Home.BuyGoods(GoodsBuildType.Rockery, 1071, false));
        Assert.Equal(before, Money.Data);
        Assert.Equal(SystemLogType.金钱不够, _scope.Tips[^1]);
        // An id without a row is refused with false and does not throw.
        Assert.False(Home.BuyGoods(GoodsBuildType.Rockery, 9999, false));
    }

    [Fact]
    public void All_weights_0_draw_event_1_and_a_negative_weight_draws_nothing()
    {
        foreach (HomeEventData row in Tables.GetAllHomeEventData()) row.AdWeight = 0;
        Assert.Equal(1u, Home.ChangeHomeEvent(true)!.ID);
        // GetWeightIndex answers with a position counted from 1, so the sole weight in [0, 5, 0]
        // gives 2. The 0 means that nothing was drawn, and one negative weight is enough to cause
        // it even though this sum is positive.
        Assert.Equal(0, Home.GetWeightIndex([3, -1, 2]));
        Assert.Equal(2, Home.GetWeightIndex([0, 5, 0]));
    }

    [Theory]
    [InlineData(GoodsBuildType.Car, FirstCar, SystemLogType.缺少车位, "没有停车位赶紧去建造个停车场吧")]
    [InlineData(GoodsBuildType.Plane, Helicopter, SystemLogType.缺少停机坪, "没有停车位赶紧去建造个停机坪吧")]
    public void A_vehicle_without_its_parking_is_refused_cash_or_loan_and_charges_nothing(GoodsBuildType slot, uint id, SystemLogType tip, string text)
    {
        // Far more cash than a car or plane needs, so the refusal can come from nothing but the
        // missing parking.
        Cash(1e10);
        // The rule has to hold on three separate routes: cash, loan, and the check made ahead of a
        // loan. The two vehicle kinds have their own tips.
        Assert.False(Home.BuyGoods(slot, id, false));
        Assert.False(Home.LoanBuyGoods(slot, id));
        Assert.False(Home.CanBuyGoods(slot, id));

        Assert.Equal(1e10, Money.Data);
        Assert.Equal(0, Assets);
        Assert.Equal(tip, _scope.Tips[^1]);
        // The tip type is recorded at once, but its text is looked for after a frame has passed.
        _scope.Host.Step();
        Assert.Contains(text, _scope.TipTexts);
        Assert.Empty(Bought);
    }

    [Fact]
    public void Cars_fill_the_garage_in_order_then_replace_place_0_counting_only_a_gain()
    {
        Cash(1e10);
        Home.BuyGoods(GoodsBuildType.ParkingSpace, OpenAirSpace, false);
        // Fills places 0 to 5 in order of purchase. The next car finds no free place and goes to
        // place 0.
        for (uint car = FirstCar; car < FirstCar + 6; car++) Assert.True(Home.BuyGoods(GoodsBuildType.Car, car, false));
        Assert.Equal([1121u, 1122, 1123, 1124, 1125, 1126], Home.GetGarage);

        double full = Assets;
        // A model already in the garage can be bought again. Place 0 changes from 1121 to 1126, so
        // the assets rise by the difference between the two figures.
        Assert.True(Home.BuyGoods(GoodsBuildType.Car, 1126, false));
        Assert.Equal([1126u, 1122, 1123, 1124, 1125, 1126], Home.GetGarage);
        Assert.Equal(full + Fixed(1126) - Fixed(1121), Assets);

        // A cheaper car in place 0 leaves the fixed assets as they are.
        double before = Assets;
        Assert.True(Home.BuyGoods(GoodsBuildType.Car, FirstCar, false));
        Assert.Equal(FirstCar, Home.GetGarage[0]);
        Assert.Equal(before, Assets);
    }

    [Fact]
    public void A_loan_purchase_places_the_good_free_and_answers_its_own_result()
    {
        // The orchid costs 18,000, so an unchanged 100 shows that this call charges nothing; the
        // down payment is not its business.
        Cash(100);
        var loanBuys = new List<uint>();
        Home.OnLoanBuyGoodsAction += (_, id) => loanBuys.Add(id);

        Assert.True(Home.LoanBuyGoods(GoodsBuildType.Flower, Orchid));
        // The unknown id fails and raises no loan event, so loanBuys holds just the orchid.
        Assert.False(Home.LoanBuyGoods(GoodsBuildType.Flower, 9999));
        Assert.Equal(100, Money.Data);
        Assert.Equal([Orchid], loanBuys);
        Assert.Equal(Fixed(Orchid), Assets);
    }

    [Fact]
    public void Intimacy_stops_at_100_and_0_and_falls_5_a_day_with_one_announcement_even_with_no_beauty()
    {
        var changes = new List<(string, int)>();
        Home.OnChangeIntimacyAction += changes.Add;
        // With nobody to lower, the day change still raises one event with an empty path and 0.
        // That pair means "the list changed", not a particular beauty.
        _scope.PassMidnight();
        Assert.Equal([("", 0)], changes);

        Home.AddBeauty(Lily);
        // Adding her twice keeps one entry at her starting 20, and a path without a table row is
        // ignored.
        Home.AddBeauty(Lily);
        Home.AddBeauty("Assets/Art/UI/Textures/Beauty/nobody.png");
        Assert.Equal([(Lily, 20)], Home.GetBeautyList);

        // 20 + 75 = 95, and 10 more would be 105 but stops at 100. The event carries the capped
        // value, and list and container have to agree.
        Home.AddIntimacy(Lily, 75);
        Home.AddIntimacy(Lily, 10);
        Assert.Equal((100, 100), (Intimacy(Lily), Container(Lily).Data));
        Assert.Equal((Lily, 100), changes[^1]);

        // 100 - 97 = 3, then 30 more stops at 0 and does not go negative.
        Home.RemoveIntimacy(Lily, 97);
        Home.RemoveIntimacy(Lily, 30);
        Assert.Equal((0, 0), (Intimacy(Lily), Container(Lily).Data));

        // Two beauties on either side of the floor: 3 - 5 stops at 0, while 30 - 5 gives 25. Both
        // changes are covered by a single event.
        Home.AddIntimacy(Lily, 3);
        Home.AddBeauty(Fang); // 30
        changes.Clear();
        _scope.PassMidnight();
        Assert.Equal([(Lily, 0), (Fang, 25)], Home.GetBeautyList);
        Assert.Equal((0, 25), (Container(Lily).Data, Container(Fang).Data));
        Assert.Equal([("", 0)], changes);
    }

    [Fact]
    public void A_gift_is_refused_uncharged_at_the_cap_for_a_beauty_not_owned_or_short_of_money()
    {
        Cash(1_000_000);
        // Refused with 1,000,000 in hand, so ownership is the reason here and not money.
        Assert.False(Home.ChangeIntimacy(Lily, 1, false));
        Home.AddBeauty(Lily);

        // Gift 1 takes 50,000 and adds 10 to the starting 20.
        Assert.True(Home.ChangeIntimacy(Lily, 1, false));
        Assert.Equal((1_000_000 - 50_000, 30), (Money.Data, Intimacy(Lily)));
        Assert.False(Home.ChangeIntimacy(Lily, 9, false));
        Assert.False(Home.ChangeIntimacy(Lily, 3, false)); // 5,000,000

        // At the cap the paid route and the ad route are both refused; otherwise the player would
        // give money or an ad for no gain.
        Home.AddIntimacy(Lily, 100);
        double before = Money.Data;
        Assert.False(Home.ChangeIntimacy(Lily, 0, false));
        Assert.False(Home.ChangeIntimacy(Lily, 0, true));
        Assert.Equal(before, Money.Data);
    }

    [Fact]
    public void After_a_relaunch_every_configured_beauty_has_a_container_holding_her_saved_intimacy()
    {
        // Added against the table order on purpose: after the relaunch the containers follow the
        // table, not the order of acquiring.
        Home.AddBeauty(Fang);
        Home.AddBeauty(Lily);
        Home.AddIntimacy(Lily, 42);
        _scope.Relaunch();

        Assert.Equal(Tables.GetAllBeautifulWomanData().Select(w => w.BeautyPath), Home.GetBeautys.Select(b => b.path));
        // 20 + 42 = 62 has to come back together with the container's accumulated and expendable
        // amounts, which shows that more than the plain value is restored.
        Assert.Equal((62, 400000, 100000), (Container(Lily).Data, Container(Lily).AccumulatedData, Container(Lily).ExpendableData));
        Assert.Equal(30, Container(Fang).Data);
        Assert.All(Home.GetBeautys.Where(b => b.path != Lily && b.path != Fang), b => Assert.Equal(0, b.container.AccumulatedData));
    }

    [Fact]
    public void A_saved_event_without_a_row_prices_as_event_1_and_stays_saved()
    {
        Draw(6);
        // The row goes after the draw, since Draw needs it. Loading then meets an event id that
        // the table no longer knows.
        Tables.GetAllHomeEventData().RemoveAll(e => e.ID == 6);
        Home.Load(ref _scope.Saver.data);

        // The id and the row may differ: the saved 6 is kept while prices use row 1, so 1,500
        // stays 1,500. Caching must write 6 back and not the fallback, or the player's event would
        // be lost.
        Assert.Equal((6u, 1u), (Home.GetHomeEventID, Home.GetHomeEventData!.ID));
        Assert.Equal(1_500, Home.BuyPrice(1_500));
        Home.Cache(ref _scope.Saver.data);
        Assert.Equal(6u, _scope.Saver.data.homeEventID);
    }

    /// <summary>
    /// The tiers are up to 30, 31 to 80, and from 81; the rows test both sides of each border. Fang
    /// starts at 30, so the amount added is the difference.
    /// </summary>
    [Theory]
    [InlineData(30, 0)]
    [InlineData(31, 1)]
    [InlineData(80, 1)]
    [InlineData(81, 2)]
    public void A_talk_line_comes_from_the_tier_of_the_intimacy(int intimacy, int tier)
    {
        Home.AddBeauty(Fang); // 30
        Home.AddIntimacy(Fang, intimacy - 30);
        string[] tierStarts = ["公子", "你怎么", "老公"];
        // A tier has three lines picked at random. Forty draws make it very unlikely that one is
        // missed, so exactly three distinct lines are expected.
        var lines = Enumerable.Range(0, 40).Select(_ => Home.GetTalk(0)).Distinct().ToList();

        Assert.Equal(3, lines.Count);
        Assert.Contains(lines, l => l.StartsWith(tierStarts[tier], StringComparison.Ordinal));
        Assert.All(lines, l => Assert.DoesNotContain(tierStarts.Where((_, i) => i != tier), s => l.StartsWith(s, StringComparison.Ordinal)));
        // The argument is a position in the owned list. With one beauty owned, 1 is past the end
        // and gives an empty string.
        Assert.Equal("", Home.GetTalk(1));
    }

}
