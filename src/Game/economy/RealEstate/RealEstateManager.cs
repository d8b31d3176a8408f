using OrvFramework.Runtime;

namespace OrvGame;

/// <summary>
/// The real-estate group 亿达集团: share tranches, land plots and buildings. What the hub and the ad service read of
/// it stands here; the group itself is not built yet, so no scene carries the manager and it reads as absent.
/// </summary>
public sealed class RealEstateManager : BaseManager
{
    /// <summary>The share of the group the player holds, in percent.</summary>
    public uint m_CurrentStock;

    /// <summary>A share tranche was bought: the price paid and the new tranche index.</summary>
    public event Action<double, int>? OnRealEstateStockChange;

    /// <summary>A plot was bought: its id and its price.</summary>
    public event Action<uint, double>? OnBuyLandAction;

    internal void RaiseStockChange(double money, int index) => OnRealEstateStockChange?.Invoke(money, index);

    internal void RaiseBuyLand(uint index, double money) => OnBuyLandAction?.Invoke(index, money);
}
