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

    /// <summary>The real-estate entrance easter-egg counter.</summary>
    public IntDataContainer CaiDan { get; } = new();

    /// <summary>Buys the next share tranche; <paramref name="free"/> skips the money (an ad or a reward paid for it).</summary>
    public bool BuyRealEstateStock(bool free) => false;

    /// <summary>A share tranche was bought: the price paid and the new tranche index.</summary>
    public event Action<double, int>? OnRealEstateStockChange;

    /// <summary>A plot was bought: its id and its price.</summary>
    public event Action<uint, double>? OnBuyLandAction;

    internal void RaiseStockChange(double money, int index) => OnRealEstateStockChange?.Invoke(money, index);

    internal void RaiseBuyLand(uint index, double money) => OnBuyLandAction?.Invoke(index, money);
}
