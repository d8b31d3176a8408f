/*
 * Exercises the landmark tower's manager on a booted game without opening a window. Tests buy
 * floors and grant leases through the runtime data, then compare the rent total, the events raised
 * and the record in the save. Each test has its own started host, while the manager is reached
 * through the static GameManager. The save file is read after a tick or a quit has written it, so
 * a check made earlier would see the previous state.
 */
using OrvFramework.Runtime;
using OrvGame;
using OrvGame.EmperorBuild;
using OrvGame.OnHook;

namespace Game.Tests.Tower;

/// <summary>The landmark tower on the booted game: floors bought in order, leases, the daily rent and the save.</summary>
public sealed class EmperorBuildManagerTests : IDisposable
{
    private readonly GameHost _scope = new GameHost().Start();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Looked up on each use rather than kept in a field, so after a relaunch the tests talk to
    /// whichever manager GameManager holds then.
    /// </summary>
    private static EmperorBuildManager Manager => GameManager.emperorBuildManager!;

    private static EmperorBuildRuntimeData Tower => Manager.RunTimeData;

    /// <summary>
    /// Starts from the floor above the current one because BuyFloor refuses to skip. A target at or
    /// below the current floor buys nothing and passes silently.
    /// </summary>
    private void BuyTo(uint floor)
    {
        for (uint f = Tower.currentFloor + 1; f <= floor; f++)
        {
            Assert.True(Tower.BuyFloor(f));
        }
    }

    [Fact]
    public void A_new_life_saves_an_empty_tower_and_the_manager_is_a_daily_hook_with_sort_id_103()
    {
        _scope.Tick();
        EmperorBuildPersistentData saved = _scope.ReadSave().emperorBuildPersistent;

        // The company name is saved with its colour markup, and isFirst stays true until the first
        // purchase.
        Assert.Equal((0u, "<color=#823600>我的公司</color>", 1u, true, 0), (saved.currentFloor, saved.comepanyName, saved.currentLeasedHolder, saved.isFirst, saved.surpriseCount));
        Assert.Empty(saved.leasedHolders);
        Assert.Empty(saved.boughtFloors);
        Assert.Equal(103, Manager.sortId);
        Assert.Contains(Manager, OnHookManager.Hooks);
        Assert.Equal((0u, true, 0d, 0), (Tower.currentFloor, Tower.isFirst, Tower.profit, Manager.SurpriseCount.Data));
    }

    [Fact]
    public void Only_the_next_floor_can_be_bought_and_each_purchase_is_announced_and_saved()
    {
        var announced = new List<uint>();
        Tower.OnFloorChange += announced.Add;

        Assert.True(Tower.BuyFloor(1));
        Assert.False(Tower.isFirst);
        // With floor 1 owned, 3 skips a floor, 1 is already bought and 0 lies below the tower. The
        // refusals must leave no trace, which the two-entry event list and bought list below
        // confirm.
        Assert.False(Tower.BuyFloor(3));
        Assert.False(Tower.BuyFloor(1));
        Assert.False(Tower.BuyFloor(0));
        Assert.True(Tower.BuyFloor(2));

        Assert.Equal([1u, 2u], announced);
        Assert.Equal([1u, 2u], Tower.boughtFloors);
        Assert.True(Tower.IsMyCompany(2));
        Assert.True(Tower.IsEnoughBuyCondition(3));
        _scope.Tick();
        EmperorBuildPersistentData saved = _scope.ReadSave().emperorBuildPersistent;
        Assert.Equal((2u, false), (saved.currentFloor, saved.isFirst));
        Assert.Equal([1u, 2u], saved.boughtFloors);
    }

    [Fact]
    public void Leases_add_up_to_the_daily_rent_which_the_next_settlement_counts_and_ending_one_lowers_it_at_once()
    {
        BuyTo(3);
        var events = new List<(uint, uint, LeaseState, double)>();
        Tower.OnLeaseStateChange += (floor, holder, state, price) => events.Add((floor, holder, state, price));

        Assert.True(Tower.LeaseFloor(1, 4, 5_000));
        Assert.True(Tower.LeaseFloor(2, 9, 8_000));
        // Floor 2 already has tenant 9, so the higher offer is refused and its 99,000 stays out of
        // the total: 5,000 + 8,000 = 13,000.
        Assert.False(Tower.LeaseFloor(2, 5, 99_000));
        Assert.Equal(13_000, Tower.profit);
        Assert.True(Tower.IsLeasedFloor(2, out LeasedHolderRuntimeData? lease));
        Assert.Equal((9u, 8_000d), (lease!.leaseHolder, lease.leasePrice));
        Assert.False(Tower.IsLeasedFloor(4, out lease));
        Assert.Null(lease);

        // The settlement at midnight books the rent of the leases held at that moment, so both
        // leases count towards today's profit.
        _scope.PassMidnight();
        Assert.Equal(13_000, GameManager.onHookManager!.TodayProfit);
        Assert.Contains(_scope.Host.Log.Lines, l => l.Message == "日租收益13000");

        Assert.True(Tower.BackLeaseFloor(1));
        // Ending the lease takes its price off without waiting for a settlement: 13,000 - 5,000 =
        // 8,000.
        Assert.Equal(8_000, Tower.profit);
        Assert.False(Tower.BackLeaseFloor(1));
        // The result is the present rent itself, not a figure scaled by the argument.
        Assert.Equal(8_000, Manager.UpdateProfit(360));
        // Five lease calls were made but three succeeded, so a refused lease or a second ending
        // raises no event. The ending reports the tenant and price of the lease it removed.
        Assert.Equal([(1u, 4u, LeaseState.Lease, 5_000d), (2u, 9u, LeaseState.Lease, 8_000d), (1u, 4u, LeaseState.BackLease, 5_000d)], events);
    }

    [Fact]
    public void After_a_restart_the_rent_is_the_sum_of_the_saved_leases_and_the_tenant_on_offer_starts_at_0()
    {
        BuyTo(3);
        Tower.LeaseFloor(1, 4, 5_000);
        Tower.LeaseFloor(2, 9, 8_000);
        // This value does reach the save, as the check before the relaunch shows, yet it is not
        // restored: the tenant on offer is 0 again after loading.
        Tower.currentLeasedHolder = 7;
        Manager.SurpriseCount.IncreaseData(3);
        _scope.Tick();
        Assert.Equal(7u, _scope.ReadSave().emperorBuildPersistent.currentLeasedHolder);

        _scope.Relaunch(toLobby: false);

        // The rent is rebuilt by adding the saved leases, 5,000 + 8,000, while the bell count of 3
        // comes back as it was saved.
        Assert.Equal((3u, 13_000d, 0u, 3), (Tower.currentFloor, Tower.profit, Tower.currentLeasedHolder, Manager.SurpriseCount.Data));
        Assert.Equal([1u, 2u, 3u], Tower.boughtFloors);
        Assert.Contains(_scope.Host.Log.Lines, l => l.Message == "初始化日租收益：13000");
        Assert.Equal(13_000, Manager.UpdateProfit(360));

        Manager.SurpriseCount.IncreaseData(1);
        _scope.Tick();
        Assert.Equal((0u, 4), (_scope.ReadSave().emperorBuildPersistent.currentLeasedHolder, _scope.ReadSave().emperorBuildPersistent.surpriseCount));
    }

    [Fact]
    public void A_lease_changed_without_changing_the_count_is_still_written()
    {
        BuyTo(2);
        Tower.LeaseFloor(1, 4, 5_000);
        PersistentData record = _scope.Saver.data;
        // The record is altered while its lists keep their lengths, one lease and two floors. A
        // Cache that compared just the counts would leave the 1 and the 9 in place.
        record.emperorBuildPersistent.leasedHolders[0].leasePrice = 1;
        record.emperorBuildPersistent.boughtFloors[0] = 9;

        Manager.Cache(ref record);

        Assert.Equal(5_000, Assert.Single(record.emperorBuildPersistent.leasedHolders).leasePrice);
        Assert.Equal([1u, 2u], record.emperorBuildPersistent.boughtFloors);
    }

    [Fact]
    public void A_save_without_the_tower_lists_reads_as_no_floor_and_no_lease()
    {
        // The game is closed (which saves) before the file is edited.
        _scope.Engine.App.Quit();
        _scope.Host.Step();
        PersistentData damaged = _scope.ReadSave();
        damaged.emperorBuildPersistent.isFirst = false;
        damaged.emperorBuildPersistent.currentFloor = 2;
        // Null stands for lists missing from the save. The floor number stays at 2, so the loaded
        // tower has a height but no list to match it.
        damaged.emperorBuildPersistent.boughtFloors = null!;
        damaged.emperorBuildPersistent.leasedHolders = null!;
        File.WriteAllBytes(_scope.SavePath, SaveFiles.Serialize(damaged));

        _scope.Start();

        Assert.Empty(Tower.boughtFloors);
        Assert.Empty(Tower.leasedFloors);
        Assert.Equal((2u, 0d), (Tower.currentFloor, Tower.profit));
        // Whether a floor is next is judged from currentFloor, not from the bought list: 2 + 1 = 3
        // is accepted though the list is empty, and the list then holds 3 alone.
        Assert.True(Tower.BuyFloor(3));
        _scope.Tick();
        Assert.Equal([3u], _scope.ReadSave().emperorBuildPersistent.boughtFloors);
    }
}
