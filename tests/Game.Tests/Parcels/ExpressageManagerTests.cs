/*
 * Checks the express station's manager directly, without its window: the daily count, the weighted
 * draw and what survives a restart. Time moves in two ways: UtcStart followed by Relaunch starts a
 * new run at another moment from the saved data, while SetWallClock moves the date under a running
 * game, which notices it in CheckNewDay.
 */
using OrvFramework.Runtime;
using OrvGame;
using OrvGame.Expressage;

namespace Game.Tests.Parcels;

/// <summary>The express station's state: free openings per device day, the weighted draw and the saved slice.</summary>
public sealed class ExpressageManagerTests : IDisposable
{
    // Noon local time, so a day's steps never cross a date by the time zone.
    private static readonly DateTime Start = new DateTime(2024, 3, 15, 12, 0, 0, DateTimeKind.Local).ToUniversalTime();

    private readonly GameHost _scope = new(utcStart: Start);

    public ExpressageManagerTests() => _scope.StartToLobby();

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Read from the static at each use, so checks after Relaunch do not hold on to an earlier
    /// manager.
    /// </summary>
    private static ExpressageManager Station => GameManager.expressageManager!;

    [Fact]
    public void A_new_life_has_both_free_openings_the_zero_date_and_no_surprise()
    {
        PersistentData saved = _scope.Saver.data;

        // Zero ticks is 1 January of year 1, so any real date counts as later.
        Assert.Equal((0, 0, 0L), (saved.expressagePlayTimes, saved.expressageExtraTiggger, saved.expressageLastPlayTime.Ticks));
        Assert.Equal((0, 2, 100d), (Station.TodayPlayTimes, Station.freeTimes, Station.shelfMoney));
        Assert.True(Station.IsFree);
    }

    [Fact]
    public void Two_free_openings_last_for_the_day_and_come_back_on_a_later_date_only()
    {
        Station.TodayPlayTimes++;
        DateTime stamp = Station.LastPlayTime;
        Station.TodayPlayTimes++;
        Assert.False(Station.IsFree);
        Assert.Equal(DateTime.Parse("2024-03-15").Date, stamp.Date);

        // The same date a few hours on keeps the count; the next date, or the same day of the next month, gives it back.
        _scope.UtcStart = Start.AddHours(8);
        _scope.Relaunch();
        Assert.Equal(2, Station.TodayPlayTimes);

        _scope.UtcStart = Start.AddDays(1);
        _scope.Relaunch();
        Assert.True(Station.IsFree);
        Assert.Equal(0, Station.TodayPlayTimes);
        // Giving the openings back leaves the stamp on 15 March.
        Assert.Equal(Station.LastPlayTime.Date, DateTime.Parse("2024-03-15").Date);

        Station.TodayPlayTimes = 2;
        // The count was set on 16 March and this is 16 April, so comparing the day of the month
        // alone would miss the change.
        _scope.UtcStart = Start.AddMonths(1).AddDays(1);
        _scope.Relaunch();
        Assert.Equal(0, Station.TodayPlayTimes);
    }

    [Fact]
    public void A_game_kept_running_past_midnight_gets_its_openings_back_when_it_checks()
    {
        Station.TodayPlayTimes = 2;
        Station.CheckNewDay();
        Assert.Equal(2, Station.TodayPlayTimes);

        _scope.Host.Time.SetWallClock(Start.AddDays(1));
        Station.CheckNewDay();

        Assert.Equal(0, Station.TodayPlayTimes);
        // The reset must reach the save data too, not just the manager.
        Assert.Equal(0, _scope.Saver.data.expressagePlayTimes);
    }

    [Fact]
    public void Items_are_drawn_by_their_running_weight_sums_and_a_weight_of_0_never()
    {
        List<ExpressageItem> rows = GameManager.configurationDataManager!.GetAllExpressageItemData();
        // The list is edited in place and Init builds the draw from it, which works only while
        // this call returns the live list.
        rows.Clear();
        // The running sums are 1, 1 and 4: id 2 has no span of its own, and id 3 has three times
        // that of id 1.
        rows.AddRange([Row(1, 1), Row(2, 0), Row(3, 3)]);
        Station.Init();

        var counts = Enumerable.Range(0, 4000).Select(_ => Station.GetExpressageItem()!.id).GroupBy(id => id).ToDictionary(g => g.Key, g => g.Count());

        Assert.False(counts.ContainsKey(2));
        // About 3000 to 1000 is expected from 4000 draws; the bounds allow id 1 roughly 870 to
        // 1142 hits, so chance alone will hardly fail it.
        Assert.InRange(counts[3] / (double)counts[1], 2.5, 3.6);

        rows.Clear();
        Station.Init();
        Assert.Null(Station.GetExpressageItem());

        static ExpressageItem Row(int id, float weight) => new() { id = id, name = "物品", description = "", sprite = "", worth = 10, weight = weight };
    }

    [Fact]
    public void The_surprise_counter_comes_back_after_a_restart_without_its_totals()
    {
        Station.extraTiggger.IncreaseData(1);
        Station.extraTiggger.IncreaseData(2);
        Assert.Equal(3, _scope.Saver.data.expressageExtraTiggger);

        _scope.Relaunch();

        // Only Data, 1 + 2 = 3, is restored; the other two totals start again from 0.
        Assert.Equal((3, 0, 0), (Station.extraTiggger.Data, Station.extraTiggger.AccumulatedData, Station.extraTiggger.ExpendableData));
    }
}
