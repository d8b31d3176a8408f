using OrvFramework.Runtime;

namespace OrvGame.AD;

/// <summary>
/// The economy events the ad service turns into report records. Each manager that raises one sets its entry here
/// when it is created; an entry nobody has set is not reported.
/// </summary>
public static class ADLinks
{
    /// <summary>Subscribes a handler to <c>PlayerDataManager.Day.OnIncreaseData</c>.</summary>
    public static Action<Action<int>>? DayIncrease;

    /// <summary>Subscribes a handler to <c>TreasureChestManager.OnOpenBoxAction</c>.</summary>
    public static Action<Action<TreasureChestData>>? OpenBox;

    /// <summary>Subscribes a handler to <c>TreasureChestManager.OnInventoryNumberChangeAction</c>.</summary>
    public static Action<Action<int>>? InventoryNumberChange;

    /// <summary>Subscribes a handler to <c>RealEstateManager.OnRealEstateStockChange</c>.</summary>
    public static Action<Action<double, int>>? RealEstateStockChange;

    /// <summary>Subscribes a handler to <c>RealEstateManager.OnBuyLandAction</c>.</summary>
    public static Action<Action<uint, double>>? BuyLand;

    internal static void Reset()
    {
        DayIncrease = null;
        OpenBox = null;
        InventoryNumberChange = null;
        RealEstateStockChange = null;
        BuyLand = null;
    }
}
