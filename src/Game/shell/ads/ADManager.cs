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

        // Managers not in this game (not built, or not in the scene) report nothing.
        if (GameManager.playerDataManager is { } player)
        {
            player.Day.OnIncreaseData += OnIncreaseData;
        }

        if (GameManager.treasureChestManager is { } boxes)
        {
            boxes.OnOpenBoxAction += OnOpenBoxAction;
            boxes.OnInventoryNumberChangeAction += OnInventoryNumberChangeAction;
        }

        if (GameManager.realEstateManager is { } realEstate)
        {
            realEstate.OnRealEstateStockChange += OnRealEstateStockChange;
            realEstate.OnBuyLandAction += OnBuyLandAction;
        }
    }

    private void OnIncreaseData(int day) => Send(ADReports.DayIncreased(day));

    private void OnOpenBoxAction(TreasureChestData chestData) => Send(ADReports.BoxOpened(chestData.Price));

    private void OnInventoryNumberChangeAction(int num) => Send(ADReports.InventoryLooksChanged(num));

    private void OnRealEstateStockChange(double money, int index) => Send(ADReports.StockBought(money));

    private void OnBuyLandAction(uint index, double money) => Send(ADReports.LandBought(money));

    private void Send((EADReportType Type, IZemroReport Record) report) => adHelper?.Report(report.Type, report.Record);
}
