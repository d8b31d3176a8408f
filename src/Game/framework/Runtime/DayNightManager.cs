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

    /// <summary>The clock passed the end of a game day; raised before that frame's hour and minute are stored.</summary>
    public static event Action? OnDayChange;

    public static event Action<int>? OnHourChange;

    public static event Action<int, int>? OnMinuteChange;

    public static event Action<bool>? OnHourPauseChange;

    internal bool IsPause => isPause;

    /// <summary>When <paramref name="cover"/>, moves the clock to hour:00; in every case raises the hour event with <paramref name="hour"/>.</summary>
    public void ReSet(int hour, bool cover)
    {
        if (cover)
        {
            MoveTo(hour, 0, period / 24f * hour);
        }

        OnHourChange?.Invoke(hour);
    }

    /// <summary>When <paramref name="cover"/>, moves the clock to hour:minute; in every case raises the hour event with <paramref name="hour"/>.</summary>
    public void ReSet(int hour, int minute, bool cover)
    {
        if (cover)
        {
            MoveTo(hour, minute, period / 24f / 60f * minute + period / 24f * hour);
        }

        OnHourChange?.Invoke(hour);
    }

    /// <summary>Counted pause: the clock runs again only when every pause has been resumed.</summary>
    public void Pause()
    {
        isPause = true;
        pauseCount = Math.Max(pauseCount + 1, 1);
        OnHourPauseChange?.Invoke(true);
    }

    public void Resume()
    {
        pauseCount--;
        if (pauseCount >= 1)
        {
            return;
        }

        isPause = false;
        OnHourPauseChange?.Invoke(false);
    }

    /// <summary>Runs the clock at once and forgets every counted pause.</summary>
    public void HardResume()
    {
        isPause = false;
        pauseCount = 0;
        OnHourPauseChange?.Invoke(false);
    }

    /// <summary>Stops the clock without counting.</summary>
    public void HardPause()
    {
        isPause = true;
        OnHourPauseChange?.Invoke(true);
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
            OnDayChange?.Invoke();
        }

        if (hourTemp != hourInGame)
        {
            hourInGame = hourTemp;
            OnHourChange?.Invoke(hourInGame);
        }

        if (minuteTemp != minuteInGame)
        {
            minuteInGame = minuteTemp;
            OnMinuteChange?.Invoke(hourInGame, minuteInGame);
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

    /// <summary>Drops every handler of the static events (tests start from a clean clock).</summary>
    internal static void ResetEvents()
    {
        OnDayChange = null;
        OnHourChange = null;
        OnMinuteChange = null;
        OnHourPauseChange = null;
    }
}
