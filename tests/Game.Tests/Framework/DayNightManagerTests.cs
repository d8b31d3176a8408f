/*
 * Runs a DayNightManager inside a headless host with frames of 0.125 s and records its day, hour
 * and minute events as text. The constructor loads a scene that starts at hour 6, subscribes to
 * the static events and steps one frame; Run then advances time and returns what was raised. At
 * 360 s per day a game minute lasts 0.25 s, so a ten-minute step takes 2.5 s, or 20 frames.
 */
using OrvFramework.Runtime;
using Platform;

namespace Game.Tests.Framework;
public sealed class DayNightManagerTests : IDisposable
{
    private readonly GameHost _scope = new(frameSeconds: 0.125);
    private readonly List<string> _events = [];
    private readonly DayNightManager _clock;

    public DayNightManagerTests()
    {
        _scope.Load("""
        { "objects": [ { "name": "Clock", "components": [ { "$type": "OrvFramework.Runtime.DayNightManager", "startHour": 6 } ] } ] }
        """);
        _clock = GameEntry.GetComponent<DayNightManager>()!;
        // The handler reads the clock while the event is being raised, so the text shows which
        // hour was visible at that moment.
        DayNightManager.OnDayChange += () => _events.Add($"day(still {_clock.hourInGame})");
        DayNightManager.OnHourChange += h => _events.Add($"hour {h}");
        DayNightManager.OnMinuteChange += (h, m) => _events.Add($"{h:00}:{m:00}");
        _scope.Host.Step();
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>Runs whole frames for this many seconds and returns the events they raised.</summary>
    private List<string> Run(double seconds)
    {
        // Clearing first drops events raised by a direct ReSet, so the result covers these frames
        // alone.
        _events.Clear();
        _scope.Host.StepSeconds(seconds);
        return _events.ToList();
    }

    [Fact]
    public void Ten_minute_steps_and_hours_follow_a_360_second_day()
    {
        Assert.Equal(6, _clock.hourInGame);
        Assert.Equal(360, _clock.period);
        // The first frame only sets the clock up; 2.5 s of frames later 06:10 shows, not a frame earlier.
        Assert.Empty(Run(2.5 - 0.25));
        // 18 silent frames have run since the constructor's own frame; this one brings the count
        // to 20, and 20 × 0.125 s = 2.5 s.
        Assert.Equal(["06:10"], Run(0.125));
        Assert.Equal(["06:20", "06:30", "06:40", "06:50"], Run(10));
        Assert.Equal(["hour 7", "07:00"], Run(2.5));
        Assert.Equal((7, 0), (_clock.hourInGame, _clock.minuteInGame));
    }

    [Fact]
    public void The_day_change_comes_first_while_the_ending_hour_still_shows_and_a_reset_inside_it_holds()
    {
        _clock.ReSet(23, 50, true);
        Assert.Equal(["day(still 23)", "hour 0", "00:00"], Run(2.5));

        // This handler is added after the journal's, so the day line is written before the clock
        // moves. The hour then announced is 6 instead of 0, no 06:00 line follows, and the next
        // step comes a full 2.5 s later.
        DayNightManager.OnDayChange += () => _clock.ReSet(6, true);
        _clock.ReSet(23, 50, true);
        Assert.Equal(["day(still 23)", "hour 6"], Run(2.5));
        Assert.Equal((6, 0), (_clock.hourInGame, _clock.minuteInGame));
        Assert.Equal(["06:10"], Run(2.5));
    }

    [Fact]
    public void A_reset_without_cover_only_announces_and_one_with_cover_moves_the_clock_silently()
    {
        // With false the event is raised at once, without a frame, and the clock stays at 6.
        _clock.ReSet(8, false);
        Assert.Equal(["hour 8"], _events);
        Assert.Equal(6, _clock.hourInGame);

        _clock.ReSet(7, 30, true);
        Assert.Equal((7, 30), (_clock.hourInGame, _clock.minuteInGame));
        Assert.Empty(Run(2.5 - 0.125));
        Assert.Equal(["07:40"], Run(0.125));
    }

    /// <summary>
    /// Each P needs its own R: "P P R" leaves one pause open. Surplus resumes are not saved up, so
    /// "R R P" still pauses. H drops the whole count, and one R is enough to lift HP.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("P", false)]
    [InlineData("P P R", false)]
    [InlineData("P P R R", true)]
    [InlineData("P P P H", true)]
    [InlineData("P P P H R", true)]
    [InlineData("H P", false)]
    [InlineData("R R P", false)]
    [InlineData("HP", false)]
    [InlineData("HP R", true)]
    [InlineData("HP H", true)]
    public void Pauses_are_counted_and_hard_resume_runs_at_once(string controls, bool runs)
    {
        string[] steps = controls.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (string step in steps)
        {
            switch (step)
            {
                case "P": _clock.Pause(); break;
                case "R": _clock.Resume(); break;
                case "H": _clock.HardResume(); break;
                case "HP": _clock.HardPause(); break;
            }
        }

        Assert.Equal(!runs, _clock.IsPause);
        Assert.Equal(runs ? ["06:10"] : [], Run(2.5));
    }

    [Fact]
    public void A_time_scale_of_zero_freezes_the_clock()
    {
        Clock.Scale = 0f;
        Assert.Empty(Run(30));
        Clock.Scale = 1f;
        Assert.Equal(["06:10"], Run(2.5));
    }
}
