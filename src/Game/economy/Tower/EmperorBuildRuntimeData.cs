namespace OrvGame.EmperorBuild;

/// <summary>What happened to a lease.</summary>
public enum LeaseState
{
    None = 0,

    /// <summary>A lease began.</summary>
    Lease = 1,

    /// <summary>A lease ended.</summary>
    BackLease = 2,
}

/// <summary>One floor's lease: the tenant and the rent it pays per game day, fixed for the whole lease.</summary>
public sealed class LeasedHolderRuntimeData : IEquatable<LeasedHolderRuntimeData>
{
    public uint leasedFloor;
    public uint leaseHolder;
    public double leasePrice;

    public LeasedHolderRuntimeData(uint leasedFloor, uint leaseHolder, double leasePrice)
    {
        this.leasedFloor = leasedFloor;
        this.leaseHolder = leaseHolder;
        this.leasePrice = leasePrice;
    }

    /// <summary>A floor has at most one lease, so two leases are the same when their floors are.</summary>
    public bool Equals(LeasedHolderRuntimeData? other) => other is not null && other.leasedFloor == leasedFloor;

    public override bool Equals(object? obj) => Equals(obj as LeasedHolderRuntimeData);

    public override int GetHashCode() => leasedFloor.GetHashCode();
}

/// <summary>
/// The landmark tower's live state: floors are bought strictly upwards, the highest is the player's own company and
/// every other bought floor can be leased out. <see cref="profit"/> is the day's rent of all leases.
/// </summary>
public sealed class EmperorBuildRuntimeData
{
    /// <summary>Kept only for the save's shape; the lobby's count lives in the manager's <c>SurpriseCount</c>.</summary>
    public int surpriseCount;

    /// <summary>True until the first floor is bought.</summary>
    public bool isFirst = true;

    /// <summary>The player's company as the own floor shows it, colour tag included.</summary>
    public string comepanyName = string.Empty;

    /// <summary>The tenant on offer in the lease dialog.</summary>
    public uint currentLeasedHolder;

    private readonly List<uint> m_BoughtFloors = new();
    private readonly List<LeasedHolderRuntimeData> m_LeasedFloors = new();

    /// <summary>The highest floor bought, 0 when none.</summary>
    public uint currentFloor { get; private set; }

    /// <summary>The daily rent: the sum of every lease's price, rebuilt whenever the leases change.</summary>
    public double profit { get; private set; }

    /// <summary>The floors bought, in buying order.</summary>
    public IReadOnlyList<uint> boughtFloors => m_BoughtFloors;

    /// <summary>The leases, in the order they began.</summary>
    public IReadOnlyList<LeasedHolderRuntimeData> leasedFloors => m_LeasedFloors;

    /// <summary>A floor was bought: the new highest floor.</summary>
    public event Action<uint>? OnFloorChange;

    /// <summary>A lease began or ended: floor, tenant, what happened, rent.</summary>
    public event Action<uint, uint, LeaseState, double>? OnLeaseStateChange;

    internal void RaiseFloorChange() => OnFloorChange?.Invoke(currentFloor);

    internal Action<uint>? FloorChangeHandlers => OnFloorChange;

    internal Action<uint, uint, LeaseState, double>? LeaseStateHandlers => OnLeaseStateChange;

    public bool IsEnoughBuyCondition(uint floor) => floor == currentFloor + 1;

    public bool IsBoughtFloor(uint floor) => m_BoughtFloors.Contains(floor);

    public bool IsMyCompany(uint floor) => floor == currentFloor;

    /// <summary>The lease of a bought floor; false (and no lease) for a floor not bought or not leased.</summary>
    public bool IsLeasedFloor(uint floor, out LeasedHolderRuntimeData? leaseHolder)
    {
        leaseHolder = null;
        if (!IsBoughtFloor(floor))
        {
            return false;
        }

        leaseHolder = m_LeasedFloors.Find(l => l.leasedFloor == floor);
        return leaseHolder != null;
    }

    /// <summary>Buys the next floor. Money is the buying window's to check and take.</summary>
    public bool BuyFloor(uint selectFloor)
    {
        if (unchecked(selectFloor - currentFloor) != 1)
        {
            return false;
        }

        currentFloor = selectFloor;
        isFirst = false;
        m_BoughtFloors.Add(selectFloor);
        RaiseFloorChange();
        return true;
    }

    /// <summary>Leases a floor to a tenant; false when the floor already has a lease.</summary>
    public bool LeaseFloor(uint floor, uint holder, double price)
    {
        if (IsLeasedFloor(floor, out _))
        {
            return false;
        }

        m_LeasedFloors.Add(new LeasedHolderRuntimeData(floor, holder, price));
        SumProfit();
        OnLeaseStateChange?.Invoke(floor, holder, LeaseState.Lease, price);
        return true;
    }

    /// <summary>Ends a floor's lease, costing and paying nothing; false when the floor has none.</summary>
    public bool BackLeaseFloor(uint floor)
    {
        if (!IsLeasedFloor(floor, out LeasedHolderRuntimeData? lease))
        {
            return false;
        }

        m_LeasedFloors.Remove(lease!);
        SumProfit();
        OnLeaseStateChange?.Invoke(floor, lease!.leaseHolder, LeaseState.BackLease, lease.leasePrice);
        return true;
    }

    /// <summary>Takes the saved floors and leases (no event: nothing listens while the save loads).</summary>
    internal void Restore(uint floor, IEnumerable<uint> bought, IEnumerable<LeasedHolderRuntimeData> leases)
    {
        currentFloor = floor;
        m_BoughtFloors.Clear();
        m_BoughtFloors.AddRange(bought);
        m_LeasedFloors.Clear();
        m_LeasedFloors.AddRange(leases);
        profit = 0;
    }

    /// <summary>Rebuilds the daily rent from the leases.</summary>
    internal double SumProfit()
    {
        double sum = 0;
        foreach (LeasedHolderRuntimeData lease in m_LeasedFloors)
        {
            sum += lease.leasePrice;
        }

        profit = sum;
        return sum;
    }
}
