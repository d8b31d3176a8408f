/*
 * Checks that events in the game reach the ad helper as typed records. Each test boots the game,
 * puts a RecordingHelper into the ad service, triggers events and then reads Reports. The helper
 * has to be in place before the trigger, because its list holds only what is reported to it
 * afterwards.
 */
using Orvco;
using OrvFramework.Runtime;
using OrvGame;
using OrvGame.AD;

namespace Game.Tests.Ads;

/// <summary>The economy events the ad service turns into report records for its helper.</summary>
public sealed class ADReportHookTests
{
    /// <summary>Takes the place of the platform helper to see what the service hands it.</summary>
    private sealed class RecordingHelper : ADHelperBase<EADReportType, EADPos>
    {
        /// <summary>
        /// Kept in call order, which the second test relies on. Records are plain objects here, so
        /// the tests check their class with IsType.
        /// </summary>
        public List<(EADReportType Type, object Record)> Reports { get; } = [];

        public bool IsShowAD { get; set; } = true;
        public bool IsPlayAD { get; set; }
        public string DeviceID => "";
        public string InstallID => "";
        public string SsID => "";
        public string UserUniqueID => "";
        public bool RealNameSucess => false;
        public bool IsAdult => false;
        public void Init(bool isEnable) { }
        public void Update() { }
        public void OpenAgeTip() { }
        public void IsShortcutExist(Action<bool>? exit) { }
        public void CreateShortcut(Action<bool>? action) { }
        /// <summary>
        /// Only this overload records; the key and value one drops its input, so such reports never
        /// show in the list.
        /// </summary>
        public void Report(EADReportType type, object obj) => Reports.Add((type, obj));
        public void Report(string key, string value) { }
        /// <summary>
        /// Never calls the callback, so a request that gets this far stays unanswered.
        /// </summary>
        public void ShowAD(EADPos aDType, Action<EADResult, EADPos>? aDstate) { }
        public void Quit() { }
    }

    [Fact]
    public void A_day_change_reports_one_GameDays_record_carrying_1()
    {
        // A game day of 24 s.
        using var ads = GameHost.ForAds(("\"period\": 360", "\"period\": 24"));
        var helper = new RecordingHelper();
        ads.Ads.adHelper = helper;
        IntDataContainer day = GameManager.playerDataManager!.Day;
        int before = day.Data;

        // At 0.1 s a frame, a 24 s day takes about 240 frames, inside the limit of 400, and
        // stepping stops at the first change.
        ads.Host.FrameSeconds = 0.1;
        Assert.True(ads.Host.StepUntil(() => day.Data > before, maxFrames: 400));
        // Single also fails when one day change is reported twice.
        var (type, record) = Assert.Single(helper.Reports);
        Assert.Equal(EADReportType.玩家天数, type);
        Assert.Equal(1, Assert.IsType<GameDays>(record).Day);
    }

    [Fact]
    public void Boxes_goods_list_looks_shares_and_land_are_reported_as_spending_and_counts()
    {
        // Both managers are in the game: the ad service reports their events as they come.
        using var ads = GameHost.ForAds();
        TreasureChestManager boxes = GameManager.treasureChestManager!;
        // Held as delegates so the test can raise both events with amounts of its own.
        Action<double, int> stock = GameManager.realEstateManager!.RaiseStockChange;
        Action<uint, double> land = GameManager.realEstateManager.RaiseBuyLand;
        var helper = new RecordingHelper();
        ads.Ads.adHelper = helper;

        boxes.OpenBox(1);
        boxes.InventoryNumberChange(1);
        stock!(0, 3); // a free tranche still reports what was paid
        land!(7, 1.5e7);

        // The types must come in the order of the four calls above.
        Assert.Equal([EADReportType.购买货箱, EADReportType.查看货物清单, EADReportType.购买股份, EADReportType.建造建筑],
            helper.Reports.Select(r => r.Type));
        // This sum comes from the game's handling of OpenBox(1); the other two are passed in by
        // the test.
        Assert.Equal(5_000_000, Assert.IsType<SpendMoney>(helper.Reports[0].Record).Money);
        // The call passed 1 but the record holds 2, so the argument is not reported as it stands.
        Assert.Equal(2, Assert.IsType<LookInventory>(helper.Reports[1].Record).Number);
        Assert.Equal(0, Assert.IsType<SpendMoney>(helper.Reports[2].Record).Money);
        // For land the money is the second argument; for shares it is the first.
        Assert.Equal(1.5e7, Assert.IsType<SpendMoney>(helper.Reports[3].Record).Money);
    }
}
