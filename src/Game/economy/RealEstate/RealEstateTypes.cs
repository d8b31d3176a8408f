namespace OrvGame;

/// <summary>One share tranche of the group: its portion in percentage points and its price. Built in code, never saved.</summary>
public sealed class RealEstateStockData
{
    public RealEstateStockData(uint id, uint portion, double purchasePrice)
    {
        ID = id;
        Portion = portion;
        PurchasePrice = purchasePrice;
    }

    public uint ID { get; }

    public uint Portion { get; }

    public double PurchasePrice { get; }
}

/// <summary>Sale state of a plot of land, as saved.</summary>
public enum LandSalesState
{
    NotPurchased = 0,
    Purchased = 1,
    NotActive = 2,
}
