using Orvco;
using OrvFramework.Runtime;
using OrvGame.Services;
using Report;

namespace OrvGame.AD;

/// <summary>
/// The game's ad service: installs the platform helper <see cref="ADKivHelper"/> over the scene's ad bridge, and turns
/// the day count, online-shop boxes, share tranches and land purchases into report records for the helper.
/// </summary>
public sealed class ADManager : ADManagerBase<EADReportType, EADPos>
{
    public override void Init()
    {
        // The scene puts the bridge next to the manager; a scene without one gets the desktop stand-in as it comes.
        IAdBridge bridge = GetComponent<IAdBridge>() ?? Object.AddComponent<AdSdkBridge>();
        adHelper = new ADKivHelper(bridge, Engine);

        ADLinks.DayIncrease?.Invoke(OnIncreaseData);
        ADLinks.OpenBox?.Invoke(OnOpenBoxAction);
        ADLinks.InventoryNumberChange?.Invoke(OnInventoryNumberChangeAction);
        ADLinks.RealEstateStockChange?.Invoke(OnRealEstateStockChange);
        ADLinks.BuyLand?.Invoke(OnBuyLandAction);
    }

    private void OnIncreaseData(int day) => Send(ADReports.DayIncreased(day));

    private void OnOpenBoxAction(TreasureChestData chestData) => Send(ADReports.BoxOpened(chestData.Price));

    private void OnInventoryNumberChangeAction(int num) => Send(ADReports.InventoryLooksChanged(num));

    private void OnRealEstateStockChange(double money, int index) => Send(ADReports.StockBought(money));

    private void OnBuyLandAction(uint index, double money) => Send(ADReports.LandBought(money));

    private void Send((EADReportType Type, IZemroReport Record) report) => adHelper?.Report(report.Type, report.Record);
}
