using Orvco;

namespace OrvGame.AD;

/// <summary>The report records the ad service and its helper build at given moments of play, with their kinds.</summary>
public static class ADReports
{
    /// <summary>The game start record of the helper's start-up.</summary>
    public static ReportInitData GameInit() => new(1, "启动", 1, string.Empty, "-1", -1);

    /// <summary>The record of an ad's end: "成功" when the answer was 成功, otherwise "强关".</summary>
    public static ReportADShowEnd ShowEnd(int adPos, EADResult result) =>
        new(adPos, result == EADResult.成功 ? "成功" : "强关");

    /// <summary>The day count went up by <paramref name="amount"/>.</summary>
    public static (EADReportType Type, IZemroReport Record) DayIncreased(int amount) =>
        (EADReportType.玩家天数, new GameDays(amount));

    /// <summary>An online-shop box was opened for <paramref name="price"/>.</summary>
    public static (EADReportType Type, IZemroReport Record) BoxOpened(double price) =>
        (EADReportType.购买货箱, new SpendMoney(price));

    /// <summary>The remaining count of goods-list looks became <paramref name="count"/>.</summary>
    public static (EADReportType Type, IZemroReport Record) InventoryLooksChanged(int count) =>
        (EADReportType.查看货物清单, new LookInventory(count));

    /// <summary>A share tranche was bought for <paramref name="pricePaid"/> (0 when free).</summary>
    public static (EADReportType Type, IZemroReport Record) StockBought(double pricePaid) =>
        (EADReportType.购买股份, new SpendMoney(pricePaid));

    /// <summary>A land plot was bought for <paramref name="price"/>.</summary>
    public static (EADReportType Type, IZemroReport Record) LandBought(double price) =>
        (EADReportType.建造建筑, new SpendMoney(price));
}
