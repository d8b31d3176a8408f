/*
 * Checks the player's money, status, day, clock and head icon, in a running game and across
 * restarts. Each test starts on a freshly booted game; the save tests then quit or relaunch the
 * same host and compare the file or the new game with what was set. Head pictures load over later
 * frames, so those tests step the host until the first picture is there before they count events.
 */
using OrvFramework.Runtime;
using OrvGame;
using Platform;

namespace Game.Tests.Economy;

/// <summary>The player data on the booted game: a new life, the day change, the saved clock and the head icon.</summary>
public sealed class PlayerDataTests : IDisposable
{
    private readonly GameHost _scope = new GameHost().Start();

    public void Dispose() => _scope.Dispose();

    private PlayerDataManager Player => _scope.Player;

    [Fact]
    public void A_new_life_starts_with_2000_on_day_1_at_0600_wearing_head_0()
    {
        Assert.Equal((2000d, 0d, 1), (Player.Money.Data, Player.SocialStatus.Data, Player.Day.Data));
        Assert.Equal((6, 0), (_scope.Clock.hourInGame, _scope.Clock.minuteInGame));
        Assert.Equal(0, Player.CurHeadID);
        Assert.Equal([0], Player.headList);
        Assert.Equal(101, Player.sortId);
    }

    /// <summary>
    /// The clock is moved to the given time and then run to the end of the day. From 13:20, 800
    /// minutes are 200 s of the 360 s day, which leaves 160 s; from 23:50 only 2.5 s are left.
    /// </summary>
    [Theory]
    [InlineData(6, 0)]
    [InlineData(13, 20)]
    [InlineData(23, 50)]
    public void A_day_change_at_any_time_restarts_the_clock_at_0600_before_counting_the_day(int hour, int minute)
    {
        var seen = new List<string>();
        DayNightManager.OnHourChange += h => seen.Add($"hour {h}");
        Player.Day.OnDataChange += d => seen.Add($"day {d}");
        _scope.Clock.ReSet(hour, minute, true);
        // Moving the clock may itself report an hour, so only events of the day change are kept.
        seen.Clear();

        // Straight to the end of the day: a day lasts 360 s.
        double left = 360 - (hour * 60 + minute) * 360 / 1440.0;
        // The extra 0.1 s carries the clock over the end of the day. It is worth less than half a
        // game minute, so the new day still reads 06:00.
        _scope.Host.StepSeconds(left + 0.1);

        // Hours passed on the way are filtered out. The order matters: listeners of the new day
        // already find the clock at 06:00.
        Assert.Equal(["hour 6", "day 2"], seen.Where(s => s is "hour 6" or "day 2"));
        Assert.Equal(2, Player.Day.Data);
        Assert.Equal((6, 0), (_scope.Clock.hourInGame, _scope.Clock.minuteInGame));
    }

    [Fact]
    public void Impossible_values_in_a_save_are_set_to_sane_ones_and_the_rest_is_kept()
    {
        // The game is closed (which saves) before the file is edited.
        _scope.Engine.App.Quit();
        // The quit is carried out by this frame, so the file must not be read before it.
        _scope.Host.Step();
        PersistentData saved = _scope.ReadSave();
        (saved.mcMoney, saved.accMoney, saved.expMoney) = (double.NaN, double.PositiveInfinity, -5);
        (saved.mcSocialStatus, saved.accSocialStatus) = (-1e9, double.NegativeInfinity);
        (saved.mcDay, saved.saveHour, saved.saveMinute) = (0, 25, 61);
        saved.currentHeadID = 0;
        // A valid value among the broken ones, to show that the repair works field by field and
        // does not reset the whole save.
        saved.expSocialStatus = 1234;
        File.WriteAllBytes(_scope.SavePath, SaveFiles.Serialize(saved));

        _scope.Start();

        Assert.Equal((0d, 0d, 0d), (Player.Money.Data, Player.Money.AccumulatedData, Player.Money.ExpendableData));
        Assert.Equal((0d, 0d, 1234d), (Player.SocialStatus.Data, Player.SocialStatus.AccumulatedData, Player.SocialStatus.ExpendableData));
        Assert.Equal(1, Player.Day.Data);
        Assert.Equal((6, 0), (_scope.Clock.hourInGame, _scope.Clock.minuteInGame));
        // One warning per repaired field: three for money, two for social status, and one each for
        // day, hour and minute.
        Assert.Equal(8, _scope.Host.Log.Warnings.Count(w => w.StartsWith("存档中的", StringComparison.Ordinal)));
    }

    [Fact]
    public void Quitting_at_1710_saves_at_once_and_the_next_start_comes_back_at_1710()
    {
        // Lets an earlier save finish at another time of day, so 17:10 in the file can only come
        // from the quit.
        _scope.Host.StepSeconds(2.1);
        Assert.True(_scope.Saver.WaitForWrite(TimeSpan.FromSeconds(30)));
        _scope.Clock.ReSet(17, 10, true);
        _scope.Engine.App.Quit();
        // The step returns false because the game has ended; a single frame is enough for the save
        // to be written.
        Assert.False(_scope.Host.Step());

        Assert.Equal((17, 10), (_scope.ReadSave().saveHour, _scope.ReadSave().saveMinute));
        _scope.Start();
        Assert.Equal((17, 10), (_scope.Clock.hourInGame, _scope.Clock.minuteInGame));
    }

    [Fact]
    public void A_save_taken_at_1740_restarts_at_1740()
    {
        _scope.Clock.ReSet(17, 40, true);
        // Money changes after the clock was moved, and the record must hold 17:40 already, before
        // the relaunch. The 1 added also shows up as 2001 afterwards, which proves the save was
        // really loaded.
        Player.Money.IncreaseData(1);
        Assert.Equal((17, 40), (_scope.Saver.data.saveHour, _scope.Saver.data.saveMinute));

        _scope.Relaunch(toLobby: false);

        Assert.Equal((17, 40), (_scope.Clock.hourInGame, _scope.Clock.minuteInGame));
        Assert.Equal(2001, Player.Money.Data);
    }

    [Fact]
    public void Every_value_and_head_change_reaches_the_save()
    {
        Player.SetHeadID(4);
        Player.SocialStatus.IncreaseData(300);
        Player.Money.DecreaseData(500);

        PersistentData record = _scope.Saver.data;
        Assert.Equal([0, 4], record.headList);
        Assert.Equal(4, record.currentHeadID);
        // Spending 500 of the 2000 lowers the balance to 1500 and is also added up as money spent.
        Assert.Equal((1500d, 500d, 300d), (record.mcMoney, record.expMoney, record.mcSocialStatus));
    }

    [Fact]
    public void The_head_picture_arrives_once_the_asset_package_is_ready_after_start_up()
    {
        var updates = new List<string?>();
        Player.OnUpdateHead += p => updates.Add(p?.Name);
        // The picture is still missing right after the start, so code that reads it must cope with
        // null until `OnUpdateHead` arrives.
        Assert.Null(Player.curHeadIcon);

        Assert.True(_scope.Host.StepUntil(() => Player.curHeadIcon != null));

        Assert.Equal(["icon_head_0"], updates);
        Assert.Equal("icon_head_0", Player.curHeadIcon?.Name);
    }

    [Fact]
    public void Wearing_the_worn_head_again_loads_nothing_and_still_announces_it()
    {
        // The first picture has to be in place before the handlers are attached, or its arrival
        // would count as an update.
        Assert.True(_scope.Host.StepUntil(() => Player.curHeadIcon != null));
        var changes = new List<(int, string?)>();
        int updates = 0;
        Player.OnHeadIconChange += (id, p) => changes.Add((id, p?.Name));
        Player.OnUpdateHead += _ => updates++;

        Player.SetHeadID(0);
        _scope.Host.Step(3);

        Assert.Equal([(0, "icon_head_0")], changes);
        Assert.Equal(0, updates);
        Assert.Equal([0], Player.headList);
    }

    [Fact]
    public void A_new_head_announces_the_old_picture_then_its_own_and_a_late_picture_of_a_head_no_longer_worn_is_dropped()
    {
        Assert.True(_scope.Host.StepUntil(() => Player.curHeadIcon != null));
        var changes = new List<(int, string?)>();
        var updates = new List<string?>();
        Player.OnHeadIconChange += (id, p) => changes.Add((id, p?.Name));
        Player.OnUpdateHead += p => updates.Add(p?.Name);

        // The three changes happen without a frame in between, so no picture can arrive and each
        // announcement still carries the old `icon_head_0`.
        Player.SetHeadID(3);
        Player.SetHeadID(5);
        Player.SetHeadID(3);
        _scope.Host.Step(3);

        Assert.Equal([(3, "icon_head_0"), (5, "icon_head_0"), (3, "icon_head_0")], changes);
        // Head 5 was worn only in passing. Its picture comes when head 3 is worn again and must
        // not replace it.
        Assert.DoesNotContain("icon_head_5", updates);
        Assert.Equal("icon_head_3", updates[^1]);
        Assert.Equal("icon_head_3", Player.curHeadIcon?.Name);
        // Head 3 was put on twice but is listed once, so the list holds owned heads and not a
        // history of changes.
        Assert.Equal([0, 3, 5], Player.headList);
    }
}
