/*
 * Holds the tower's live state in one runtime object and moves it to and from the save. Load
 * builds a new runtime object from the saved data, Init works out the day's rent, and Cache later
 * writes floors, leases, company name and button count back. Purchases and leases are made on the
 * runtime object itself by the tower window; its events reach the callback given to
 * RegisterCacheListener, and UpdateProfit hands out the rent it holds. Load has to come before
 * RegisterCacheListener and Init, because both work on the object Load puts in place.
 */
using OrvFramework.Runtime;
using OrvGame.OnHook;

namespace OrvGame.EmperorBuild;

/// <summary>
/// The landmark tower 帝尊大厦: floors bought one after another, the highest being the player's own company, the
/// others leased out. The day's rent enters the daily idle-profit settlement.
/// </summary>
public sealed class EmperorBuildManager : BaseManager, IPersistent<PersistentData>, IOnHook
{
    public const int SortId = SortIds.EmperorBuild;

    private EmperorBuildRuntimeData runTimeData = new();

    /// <summary>Presses of the tower lobby's surprise button; the task system watches it.</summary>
    public IntDataContainer SurpriseCount { get; } = new();

    public EmperorBuildRuntimeData RunTimeData => runTimeData;

    public int sortId { get; private set; }

    protected override void OnCreate()
    {
        sortId = SortId;
        base.OnCreate();
    }

    public void RegisterCacheListener(Action cache)
    {
        runTimeData.OnFloorChange += _ => cache();
        SurpriseCount.OnDataChange += _ => cache();
        runTimeData.OnLeaseStateChange += (_, _, _, _) => cache();
    }

    public void Generate(ref PersistentData data) => NewGame.EmperorBuild(data);

    public void Load(ref PersistentData data)
    {
        runTimeData = new EmperorBuildRuntimeData();
        EmperorBuildPersistentData? saved = data.emperorBuildPersistent;
        if (saved == null)
        {
            Platform.Log.Warning("存档中没有帝尊大厦数据，按新游戏处理");
            NewGame.EmperorBuild(data);
            saved = data.emperorBuildPersistent!;
        }

        // The saved count is added, not assigned, so the total is right only when the container
        // still stands at zero.
        SurpriseCount.IncreaseData(saved.surpriseCount);
        runTimeData.isFirst = saved.isFirst;
        runTimeData.comepanyName = saved.comepanyName ?? string.Empty;

        // A damaged save may lack a list; it reads as empty.
        var leases = new List<LeasedHolderRuntimeData>();
        foreach (LeasedHolderPersistentData? lease in saved.leasedHolders ?? [])
        {
            if (lease != null)
            {
                leases.Add(new LeasedHolderRuntimeData(lease.leasedFloor, lease.leaseHolder, lease.leasePrice));
            }
        }

        // Restore copies both lists and leaves profit at 0; the rent is summed afterwards, in
        // Init.
        runTimeData.Restore(saved.currentFloor, saved.boughtFloors ?? [], leases);
    }

    public void Init() => Platform.Log.Info("初始化日租收益：" + runTimeData.SumProfit());

    public void Cache(ref PersistentData data)
    {
        EmperorBuildPersistentData saved = data.emperorBuildPersistent ??= new EmperorBuildPersistentData();
        EmperorBuildRuntimeData live = runTimeData;
        saved.isFirst = live.isFirst;
        saved.surpriseCount = SurpriseCount.Data;
        saved.comepanyName = live.comepanyName;

        // The highest floor only grows.
        if (live.currentFloor > saved.currentFloor)
        {
            saved.currentFloor = live.currentFloor;
        }

        saved.currentLeasedHolder = live.currentLeasedHolder;

        saved.boughtFloors ??= new List<uint>();
        // The live list has its own storage, filled by Restore and BuyFloor, so clearing the saved
        // list cannot empty the source. Equal lists are left untouched.
        if (!saved.boughtFloors.SequenceEqual(live.boughtFloors))
        {
            saved.boughtFloors.Clear();
            saved.boughtFloors.AddRange(live.boughtFloors);
        }

        saved.leasedHolders ??= new List<LeasedHolderPersistentData>();
        if (!SameLeases(saved.leasedHolders, live.leasedFloors))
        {
            saved.leasedHolders.Clear();
            foreach (LeasedHolderRuntimeData lease in live.leasedFloors)
            {
                saved.leasedHolders.Add(new LeasedHolderPersistentData
                {
                    leasedFloor = lease.leasedFloor,
                    leaseHolder = lease.leaseHolder,
                    leasePrice = lease.leasePrice,
                });
            }
        }
    }

    /// <summary>The day's rent of every leased floor.</summary>
    public double UpdateProfit(float deltaTime)
    {
        // deltaTime does not scale the amount: the full daily sum is returned on every call and
        // nothing is marked as paid.
        Platform.Log.Info(string.Format("日租收益{0}", runTimeData.profit));
        return runTimeData.profit;
    }

    /// <summary>
    /// Compares floor, tenant and rent by position. LeasedHolderRuntimeData's own equality looks at
    /// the floor alone, so with it floor 3 passing from tenant 1 to tenant 2 would seem unchanged
    /// and not be saved. A null entry in the saved list counts as a difference, which makes Cache
    /// rebuild the list.
    /// </summary>
    private static bool SameLeases(List<LeasedHolderPersistentData> saved, IReadOnlyList<LeasedHolderRuntimeData> live)
    {
        if (saved.Count != live.Count)
        {
            return false;
        }

        for (int i = 0; i < saved.Count; i++)
        {
            if (saved[i] is not { } s || s.leasedFloor != live[i].leasedFloor || s.leaseHolder != live[i].leaseHolder || s.leasePrice != live[i].leasePrice)
            {
                return false;
            }
        }

        return true;
    }
}
