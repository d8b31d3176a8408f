/*
 * Checks the daily refresh, the login and logout stamps and the unique ids of the framework game
 * state across runs. StoreSave may first put a save on disk; RunAt then starts a time server,
 * boots the game against it, waits for the answer and only then preloads. Further time comes from
 * stepping the host. The state under test is largely static, while the save file is what links one
 * RunAt to the next within a test.
 */
using System.Globalization;
using OrvFramework.Runtime;

namespace Game.Tests.Persistence;

/// <summary>The framework game state on a network clock anchored by a loopback server and moved by the host's manual clock.</summary>
public sealed class GameStateManangerTests : IDisposable
{
    private readonly GameHost _scope = new(frameSeconds: 0.25);
    private LoopbackTimeServer? _server;

    public void Dispose()
    {
        // The game goes first, so its time server is still there while it shuts down.
        _scope.Dispose();
        _server?.Dispose();
    }

    private GameStateMananger State => GameEntry.GetComponent<GameStateMananger>()!;

    /// <summary>A run whose network time at start is <paramref name="local"/>, preloaded once the answer is in.</summary>
    private void RunAt(DateTime local)
    {
        _server?.Dispose();
        // The "r" format writes GMT without converting, so the time must be made UTC first. It
        // holds whole seconds only, which is why the tests use times without fractions.
        _server = LoopbackTimeServer.WithDate(local.ToUniversalTime().ToString("r", CultureInfo.InvariantCulture));
        _scope.BootSaveCycle(_server.Address, 60f, typeof(LifeProbe));
        // Preload has to wait for the answer, because the refresh check depends on network time.
        _scope.AwaitAnswer();
        Assert.True(_scope.NetworkClock.NetworkState);
        _scope.Preload();
        _scope.FinishWrite();
    }

    /// <summary>
    /// Must run before RunAt, whose preload reads this file.
    /// </summary>
    private void StoreSave(int lastDayOfYear)
    {
        PersistentData data = NewGame.Create(new DateTime(2024, 6, 1, 12, 0, 0, DateTimeKind.Local), new ConfigurationData(), [1, 2, 3, 4]);
        data.lastDayOfYear = lastDayOfYear;
        File.WriteAllBytes(_scope.SavePath, SaveFiles.Serialize(data));
    }

    /// <summary>
    /// Parse leaves the kind unspecified; SpecifyKind marks it as local without shifting the hour.
    /// </summary>
    private static DateTime Local(string text) => DateTime.SpecifyKind(DateTime.Parse(text, CultureInfo.InvariantCulture), DateTimeKind.Local);

    /// <summary>
    /// 31 May 2025 is day 151. With 150 stored, that day refreshes at 10:00 but not at 04:59, while
    /// 1 June, day 152, refreshes even at 04:59 because day 151 was skipped. With 365 stored, 1
    /// January 2025 follows a leap year whose day 366 was skipped, so it is due at 03:00; 1 January
    /// 2026 directly follows day 365 and must wait for five o'clock. A stored -1 is due at once.
    /// </summary>
    [Theory]
    [InlineData(150, "2025-05-31 10:00", true)]
    [InlineData(150, "2025-05-31 04:59", false)]
    [InlineData(150, "2025-06-01 04:59", true)]
    [InlineData(151, "2025-05-31 23:00", false)]
    [InlineData(365, "2025-01-01 03:00", true)]
    [InlineData(365, "2026-01-01 03:00", false)]
    [InlineData(-1, "2026-01-01 00:30", true)]
    public void The_daily_refresh_is_due_from_five_oclock_or_when_a_whole_day_was_skipped(int storedDay, string now, bool refreshes)
    {
        StoreSave(storedDay);
        RunAt(Local(now));

        Assert.Equal(refreshes, State.isRefresh);
        Assert.Equal(refreshes ? Local(now).DayOfYear : storedDay, GameStateMananger.LastDayOfYear);
    }

    [Fact]
    public void Logout_is_stamped_every_five_seconds_a_refresh_at_five_oclock_is_saved_and_the_next_run_sees_both_stamps()
    {
        // Day 150 is the day before 31 May, so no day was skipped and the refresh waits for 05:00,
        // eight seconds after login. The first five-second tick falls at 04:59:57, the second at
        // 05:00:02.
        StoreSave(150);
        RunAt(Local("2025-05-31 04:59:52"));
        DateTime login = GameStateMananger.LoginTime;
        Assert.Equal(Local("2025-05-31 04:59:52"), login);
        Assert.False(State.isRefresh);

        _scope.Host.StepSeconds(5);
        Assert.Equal(login.AddSeconds(5), GameStateMananger.LogoutTime);
        Assert.Equal(150, GameStateMananger.LastDayOfYear);

        // The tick past 05:00 refreshes; the refresh reports a change, and the autosave of the same frame writes it.
        _scope.Host.StepSeconds(5);
        _scope.FinishWrite();
        DateTime logout = login.AddSeconds(10);
        Assert.Equal(logout, GameStateMananger.LogoutTime);
        PersistentData saved = _scope.ReadSave();
        Assert.Equal((151, login, logout), (saved.lastDayOfYear, saved.loginTime, saved.logoutTime));

        // The second run loads the first run's stamps as the nearest ones and takes a new login
        // time. Day 151 is already stored, so 09:00 brings no second refresh.
        RunAt(Local("2025-05-31 09:00"));
        Assert.Equal(login, GameStateMananger.NearestLoginTime);
        Assert.Equal(logout, GameStateMananger.NearestLogoutTime);
        Assert.Equal(Local("2025-05-31 09:00"), GameStateMananger.LoginTime);
        Assert.False(State.isRefresh);
    }

    [Fact]
    public void A_new_save_holds_the_framework_values_and_unique_ids_continue_across_runs()
    {
        RunAt(Local("2025-03-14 09:26:53"));
        Assert.True(GameStateMananger.isFirstStart);
        Assert.Equal(0, GameStateMananger.GenerateSingleID());
        Assert.Equal(1, GameStateMananger.GenerateSingleID());

        // A new save refreshes at the first check with network time.
        Assert.True(State.isRefresh);
        _scope.Saver.CacheData();
        _scope.Tick();
        PersistentData saved = _scope.ReadSave();
        DateTime start = Local("2025-03-14 09:26:53");
        // 14 March is day 31 + 28 + 14 = 73. The seed is the next id to give out: 2 after 0 and 1,
        // and the next run continues there.
        Assert.Equal(("1.0.0", start, start, 73, 2), (saved.version, saved.creationTime, saved.loginTime, saved.lastDayOfYear, saved.seed));

        RunAt(Local("2025-03-14 10:00"));
        Assert.False(GameStateMananger.isFirstStart);
        Assert.Equal(start, GameStateMananger.CreationTime);
        Assert.Equal(2, GameStateMananger.GenerateSingleID());
    }

    [Fact]
    public void On_the_device_clock_the_daily_refresh_never_happens()
    {
        _scope.BootSaveCycle(typeof(LifeProbe));
        _scope.Preload();
        _scope.Host.StepSeconds(12);

        Assert.False(_scope.NetworkClock.NetworkState);
        Assert.False(State.isRefresh);
        Assert.Equal(-1, GameStateMananger.LastDayOfYear);
        // Stamps fall at 5 and 10 seconds, so after 12 seconds the last one is 2 seconds old.
        // Logout stamping therefore works without network time, unlike the refresh.
        Assert.Equal(_scope.Host.Time.Now.AddSeconds(-2), GameStateMananger.LogoutTime);
    }
}
