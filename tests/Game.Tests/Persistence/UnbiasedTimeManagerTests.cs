/*
 * Checks the clock that takes its time from the Date header of a loopback server's answer and
 * otherwise follows the device clock. A test creates the server, passes its address and a time-out
 * in seconds to BootSaveCycle, moves the simulated host forward in 0.25 s frames and reads the
 * result through NetworkClock. AwaitAnswer has to come before the checks that depend on the
 * answer. xUnit builds a new instance for each case, so the host is not shared between cases.
 */
using OrvFramework.Runtime;
using Platform;

namespace Game.Tests.Persistence;
public sealed class UnbiasedTimeManagerTests : IDisposable
{
    private static readonly DateTime Answer = new(2026, 1, 1, 1, 45, 0, DateTimeKind.Utc);

    private readonly GameHost _scope = new(frameSeconds: 0.25);

    public void Dispose() => _scope.Dispose();

    private UnbiasedTimeManager NetworkClock => _scope.NetworkClock;

    [Theory]
    [InlineData("Thu, 01 Jan 2026 01:45:00 GMT", true)]
    [InlineData("Thu, 01 Jan 2026 01:45:00 +0000", true)]
    [InlineData("2026-01-01 01:45:00", false)]
    public void An_answer_anchors_the_clock_which_then_follows_real_time_and_ignores_the_device_clock(string date, bool zoned)
    {
        // The answer is held back so that the moment of its arrival is known: 3.25 s of steps,
        // then Release, then one more frame of 0.25 s.
        using var server = LoopbackTimeServer.WithDate(date, held: true);
        _scope.BootSaveCycle(server.Address, 60f);
        Assert.Equal(_scope.Host.Time.Now, NetworkClock.Now());

        // The answer arrives 3.5 s after start.
        _scope.Host.StepSeconds(3.25);
        Assert.False(NetworkClock.NetworkState);
        server.Release();
        _scope.AwaitAnswer();
        Assert.True(NetworkClock.NetworkState);

        _scope.Host.StepSeconds(60);
        _scope.Host.Time.SetWallClock(new DateTime(2031, 7, 1, 0, 0, 0, DateTimeKind.Utc));

        // A zoned answer is universal time shown in local time; a text without a zone is taken as it stands.
        DateTime expected = zoned ? Answer.AddMinutes(1).ToLocalTime() : new DateTime(2026, 1, 1, 1, 46, 0);
        Assert.Equal(expected.Ticks, NetworkClock.Now().Ticks);
        Assert.Equal(expected.Ticks, NetworkClock.GetNetWorkNow().Item2.Ticks);
        // 60 s since the answer and 3.5 s before it make 63.5 s, so an answer of 01:45:00 puts the
        // start at 01:44:56.5, untouched by the jump of the device clock to 2031.
        Assert.Equal(expected.AddSeconds(-63.5).Ticks, NetworkClock.StartupTime.Ticks);
        Assert.Empty(_scope.Errors);
    }

    /// <summary>
    /// A missing and an empty header give the same error, an unreadable date gives another, and an
    /// error status logs nothing even when its date is good.
    /// </summary>
    [Theory]
    [InlineData("200 OK", null, "没有获取到key为DATE对应的Value值...")]
    [InlineData("200 OK", "", "没有获取到key为DATE对应的Value值...")]
    [InlineData("200 OK", "Sun, 32 Jan 2026 01:45:00 GMT", "时间转换错误...:")]
    [InlineData("200 OK", "yesterday at noon", "时间转换错误...:")]
    [InlineData("500 Internal Server Error", "Thu, 01 Jan 2026 01:45:00 GMT", null)]
    public void Without_a_usable_answer_the_device_clock_stays_in_use(string status, string? date, string? error)
    {
        using var server = new LoopbackTimeServer(status, date == null ? [] : [$"Date: {date}"]);
        _scope.BootSaveCycle(server.Address, 60f);
        _scope.AwaitAnswer();
        _scope.Host.StepSeconds(5);

        Assert.False(NetworkClock.NetworkState);
        _scope.Host.Time.SetWallClock(new DateTime(2031, 7, 1, 0, 0, 0, DateTimeKind.Utc));
        Assert.Equal(_scope.Host.Time.Now, NetworkClock.Now());
        if (error == null)
        {
            Assert.Empty(_scope.Errors);
        }
        else
        {
            Assert.StartsWith(error, Assert.Single(_scope.Errors), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Both dates can be parsed but lie at the ends of DateTime's range: adding elapsed time to the
    /// first, or taking the time since start off the second, would leave it.
    /// </summary>
    [Theory]
    [InlineData("Fri, 31 Dec 9999 23:59:59 GMT")]
    [InlineData("Mon, 01 Jan 0001 00:00:00 GMT")]
    public void An_answer_the_clock_could_not_count_on_from_is_ignored(string date)
    {
        using var server = new LoopbackTimeServer("200 OK", [$"Date: {date}"]);
        _scope.BootSaveCycle(server.Address, 60f);
        _scope.AwaitAnswer();
        _scope.Host.StepSeconds(5);

        Assert.False(NetworkClock.NetworkState);
        Assert.Equal(_scope.Host.Time.Now, NetworkClock.Now());
        Assert.Empty(_scope.Errors);
    }

    [Fact]
    public void A_server_that_never_answers_is_given_up_after_the_time_out()
    {
        using var server = LoopbackTimeServer.Silent();
        _scope.BootSaveCycle(server.Address, 3f);
        // 2.5 s is still inside the limit of 3 s; the next step brings the total to 3.5 s.
        _scope.Host.StepSeconds(2.5);
        Assert.False(NetworkClock.RequestEnded);

        _scope.Host.StepSeconds(1);

        Assert.True(NetworkClock.RequestEnded);
        Assert.False(NetworkClock.NetworkState);
        Assert.Equal(_scope.Host.Time.Now, NetworkClock.Now());
        Assert.Contains(_scope.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("超时", StringComparison.Ordinal));
    }

    /// <summary>
    /// The ftp case is a well-formed URI, so being parseable is not enough. No frame is stepped
    /// before the checks: the request must count as ended straight after the boot.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("ftp://127.0.0.1/")]
    public void Without_a_usable_address_no_request_is_made(string address)
    {
        _scope.BootSaveCycle(address, 60f);

        Assert.True(NetworkClock.RequestEnded);
        Assert.False(NetworkClock.NetworkState);
        Assert.Equal(_scope.Host.Time.Now, NetworkClock.Now());
    }
}
