/*
 * Drives the live feast manager inside a booted game, checking the kinds that run, their days
 * left, the events raised and what reaches the save. The host boots before the constructor hooks
 * both events, and each event is written to one list of strings that the tests compare in order.
 * Days pass through the host or by calling the manager's daily hook directly. The last test leaves
 * the manager aside and breaks loaded table rows to see the validator complain.
 */
using OrvFramework.Runtime;
using OrvGame;
using OrvGame.OnHook;

namespace Game.Tests.Feast;

/// <summary>The feast manager on the booted game: its save slice, purchases and the daily count-down.</summary>
public sealed class FeastManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the manager already exists when its
    /// events are hooked.
    /// </summary>
    private readonly GameHost _scope = new GameHost().StartToLobby();
    private readonly List<string> _heard = [];

    public FeastManagerTests()
    {
        Feasts.OnBuyChange += (d, k) => _heard.Add($"buy {k} {d}");
        Feasts.OnDayChange += (d, k) => _heard.Add($"day {k} {d}");
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Read afresh on each use, so after a relaunch it yields whichever manager the game then
    /// holds.
    /// </summary>
    private static FeastManager Feasts => GameManager.feastManager!;

    /// <summary>
    /// Pairs the two parallel lists by index. Zip stops at the shorter list, so a surplus entry in
    /// one of them would not show here.
    /// </summary>
    private (FeastType, int)[] Running => Feasts.boughFeastTypes.Zip(Feasts.overplusTimes).ToArray();

    [Fact]
    public void A_new_game_saves_two_empty_lists_and_the_manager_is_a_daily_hook_that_earns_nothing()
    {
        Assert.Equal(106, Feasts.sortId);
        PersistentData fresh = _scope.ReadSave();
        Assert.Empty(fresh.boughFeastTypes);
        Assert.Empty(fresh.overplusTimes);
        Assert.Contains(Feasts, OnHookManager.Hooks);

        // Nothing running: nothing announced, nothing earned.
        Assert.Equal(0, Feasts.UpdateProfit(360));
        // The exact list below also proves the earlier call silent: one purchase at 3, then one
        // count-down to 2.
        Feasts.BuyFeast(3, FeastType.HomeFeast);
        Assert.Equal(0, Feasts.UpdateProfit(360));
        Assert.Equal(["buy HomeFeast 3", "day HomeFeast 2"], _heard);
    }

    [Fact]
    public void A_feast_runs_three_days_announced_with_2_1_0_and_feasts_of_one_day_end_together()
    {
        Feasts.BuyFeast(3, FeastType.CruiseShipfFeast);
        Feasts.BuyFeast(3, FeastType.HomeFeast);

        // A running kind is left alone: no change, no event.
        Feasts.BuyFeast(5, FeastType.HomeFeast);
        Assert.Equal([(FeastType.CruiseShipfFeast, 3), (FeastType.HomeFeast, 3)], Running);
        Assert.Equal(["buy CruiseShipfFeast 3", "buy HomeFeast 3"], _heard);
        _heard.Clear();

        // This day's two events, both with 2 left, are the entries that Skip(2) passes over below.
        _scope.StepDays(1);
        Assert.Equal([(FeastType.CruiseShipfFeast, 2), (FeastType.HomeFeast, 2)], Running);
        _scope.StepDays(1);
        Feasts.BuyFeast(3, FeastType.InSkyFeast);
        _scope.StepDays(1);

        // Both ended feasts are announced before either is dropped.
        Assert.Equal(
            ["day CruiseShipfFeast 1", "day HomeFeast 1", "buy InSkyFeast 3", "day CruiseShipfFeast 0", "day HomeFeast 0", "day InSkyFeast 2"],
            _heard.Skip(2));
        // Dropping the first two entries must leave the third with its own count of 2.
        Assert.Equal([(FeastType.InSkyFeast, 2)], Running);
        Assert.False(Feasts.IsRunning(FeastType.HomeFeast));
        Assert.Equal(2, Feasts.DaysLeft(FeastType.InSkyFeast));

        // The save holds what is running, not the feasts that just ended.
        _scope.Tick();
        PersistentData saved = _scope.ReadSave();
        Assert.Equal([(int)FeastType.InSkyFeast], saved.boughFeastTypes);
        Assert.Equal([2], saved.overplusTimes);
    }

    [Fact]
    public void A_relaunch_restores_kinds_and_days_in_order_and_drops_a_saved_feast_that_had_ended()
    {
        Feasts.BuyFeast(3, FeastType.InSkyFeast);
        Feasts.BuyFeast(3, FeastType.HomeFeast);
        _scope.StepDays(1);
        _scope.Relaunch();
        Assert.Equal([(FeastType.InSkyFeast, 2), (FeastType.HomeFeast, 2)], Running);

        // A save that still lists a feast with 0 days left (the closing save must not re-copy the live lists).
        _scope.Tick();
        _scope.Saver.isCache = false;
        PersistentData record = _scope.Saver.data;
        // Index 0 pairs the cruise with 0 days and index 1 the home feast with 1. Both lists must
        // lose index 0 together, or the home feast would take the wrong count.
        record.boughFeastTypes = [(int)FeastType.CruiseShipfFeast, (int)FeastType.HomeFeast];
        record.overplusTimes = [0, 1];
        _scope.Saver.Save(record);
        _scope.FinishWrite();
        _scope.Relaunch();

        Assert.Equal([(FeastType.HomeFeast, 1)], Running);
        // Buying succeeds only if the ended kind was really dropped, since a running kind is left
        // alone. It joins at the end with a full 3 days.
        Feasts.BuyFeast(3, FeastType.CruiseShipfFeast);
        Assert.Equal([(FeastType.HomeFeast, 1), (FeastType.CruiseShipfFeast, 3)], Running);
        _scope.Tick();
        Assert.Equal([(int)FeastType.HomeFeast, (int)FeastType.CruiseShipfFeast], _scope.ReadSave().boughFeastTypes);
    }

    [Fact]
    public void The_tables_give_every_door_a_beauty_and_the_validator_refuses_too_few_rows_or_a_free_cover()
    {
        ConfigurationData tables = GameManager.configurationDataManager!.ConfData;
        Assert.Empty(TableValidator.Validate(tables));
        Assert.Equal(8, tables.beautyDatas.Select(b => b.beautyPath).Distinct().Count());

        BeautyData free = tables.beautyDatas[0];
        free.leftLeg = 0;
        Assert.Contains(TableValidator.Validate(tables), e => e.Contains("cover prices must be positive", StringComparison.Ordinal));
        // Puts a positive price back, so that the next check starts from rows without this error.
        free.leftLeg = 20_000;

        // Keeps just the InSkyFeast rows whose GuiID is 7, too few for three doors.
        tables.beautyDatas.RemoveAll(b => b.feastTypes == nameof(FeastType.InSkyFeast) && b.GuiID != 7);
        Assert.Contains(TableValidator.Validate(tables), e => e.Contains("InSkyFeast needs a beauty for each of the 3 doors", StringComparison.Ordinal));
    }
}
