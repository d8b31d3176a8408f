using Platform;

namespace OrvFramework.Runtime;

/// <summary>
/// The game clock: turns scaled frame time into game days, hours and 10-minute steps (a day lasts <see cref="period"/>
/// seconds) and announces each change. Pauses are counted.
/// </summary>
public sealed class DayNightManager : OrvFrameworkComponent
{
    private float periodInGame;
    public int hourInGame = -1;
    public int minuteInGame;
    private int startHour = 10;
    public int period = 360;
    private bool isPause;
    private float timeData;
    private int hourTemp;
    private int minuteTemp;
    private float secondOfHour;
    private int pauseCount;

    // The clock's class-wide events belong to the running engine, so a new game starts without old handlers.
    private sealed class ClockEvents
    {
        public Action? DayChange;
        public Action<int>? HourChange;
        public Action<int, int>? MinuteChange;
        public Action<bool>? HourPauseChange;
    }

    private static ClockEvents Events => EngineLocal<ClockEvents>.Value;

    /// <summary>The clock passed the end of a game day; raised before that frame's hour and minute are stored.</summary>
    public static event Action? OnDayChange
    {
        add => Events.DayChange += value;
        remove => Events.DayChange -= value;
    }

    public static event Action<int>? OnHourChange
    {
        add => Events.HourChange += value;
        remove => Events.HourChange -= value;
    }

    public static event Action<int, int>? OnMinuteChange
    {
        add => Events.MinuteChange += value;
        remove => Events.MinuteChange -= value;
    }

    public static event Action<bool>? OnHourPauseChange
    {
        add => Events.HourPauseChange += value;
        remove => Events.HourPauseChange -= value;
    }

    internal bool IsPause => isPause;

    /// <summary>When <paramref name="cover"/>, moves the clock to hour:00; in every case raises the hour event with <paramref name="hour"/>.</summary>
    public void ReSet(int hour, bool cover)
    {
        if (cover)
        {
            MoveTo(hour, 0, period / 24f * hour);
        }

        Events.HourChange?.Invoke(hour);
    }

    /// <summary>When <paramref name="cover"/>, moves the clock to hour:minute; in every case raises the hour event with <paramref name="hour"/>.</summary>
    public void ReSet(int hour, int minute, bool cover)
    {
        if (cover)
        {
            MoveTo(hour, minute, period / 24f / 60f * minute + period / 24f * hour);
        }

        Events.HourChange?.Invoke(hour);
    }

    /// <summary>Counted pause: the clock runs again only when every pause has been resumed.</summary>
    public void Pause()
    {
        isPause = true;
        pauseCount = Math.Max(pauseCount + 1, 1);
        Events.HourPauseChange?.Invoke(true);
    }

    public void Resume()
    {
        pauseCount--;
        if (pauseCount >= 1)
        {
            return;
        }

        isPause = false;
        Events.HourPauseChange?.Invoke(false);
    }

    /// <summary>Runs the clock at once and forgets every counted pause.</summary>
    public void HardResume()
    {
        isPause = false;
        pauseCount = 0;
        Events.HourPauseChange?.Invoke(false);
    }

    /// <summary>Stops the clock without counting.</summary>
    public void HardPause()
    {
        isPause = true;
        Events.HourPauseChange?.Invoke(true);
    }

    protected override void OnFirstFrame()
    {
        hourInGame = startHour;
        secondOfHour = period / 24f;
        timeData = periodInGame = secondOfHour * startHour;
        hourTemp = (int)(timeData / secondOfHour);
    }

    protected override void OnFrame()
    {
        if (isPause)
        {
            return;
        }

        timeData += Clock.Delta;
        bool dayEnded = false;
        if (timeData >= period)
        {
            timeData -= period;
            dayEnded = true;
        }

        periodInGame = timeData;
        hourTemp = (int)(timeData / secondOfHour);
        minuteTemp = (int)(timeData % secondOfHour * 60f / secondOfHour) / 10 * 10;

        // A day-change handler may move the clock (the player data sets it to 06:00), which updates hourTemp.
        if (dayEnded)
        {
            Events.DayChange?.Invoke();
        }

        if (hourTemp != hourInGame)
        {
            hourInGame = hourTemp;
            Events.HourChange?.Invoke(hourInGame);
        }

        if (minuteTemp != minuteInGame)
        {
            minuteInGame = minuteTemp;
            Events.MinuteChange?.Invoke(hourInGame, minuteInGame);
        }
    }

    private void MoveTo(int hour, int minute, float time)
    {
        hourInGame = hour;
        minuteInGame = minute;
        startHour = hour;
        timeData = periodInGame = time;
        hourTemp = (int)(timeData / secondOfHour);
    }
}
