using Platform;

namespace OrvFramework.Runtime;

/// <summary>
/// The framework's game state: save version, unique-id seed, first-start flag, login and logout times of this and the
/// previous run, and the daily refresh (due from 05:00 local time, on network time only). First in every persistence
/// pass (sort id 0). Every 5 s of real time it stamps the logout time and checks the refresh.
/// </summary>
public class GameStateMananger : OrvFrameworkComponent, IPersistent<PersistentData>
{
    /// <summary>The hour from which a new day refreshes; also the argument of the refresh event.</summary>
    public const int refreshHour = 5;

    /// <summary>Seconds of real time between logout stamps.</summary>
    public const float looptime = 5.0f;

    private static int seed;
    private static string version = NewGame.SaveVersion;
    private static DateTime creationTime = DateTime.MinValue;
    private static DateTime loginTime = DateTime.MinValue;
    private static DateTime logoutTime = DateTime.MinValue;
    private static DateTime nearestLoginTime = DateTime.MinValue;
    private static DateTime nearestLogoutTime = DateTime.MinValue;
    private static int lastDayOfYear;

    /// <summary>Whether the check made in <see cref="Init"/> refreshed.</summary>
    public bool isRefresh;

    protected UnbiasedTimeManager? unbiasedTimeManager;
    private event Action<int>? onRefreshDataChange;
    private Timer? timer;

    /// <summary>The save was generated in this run (a first start).</summary>
    public static bool isFirstStart { get; private set; }

    public static string Version => version;

    public static DateTime CreationTime => creationTime;

    public static DateTime LoginTime => loginTime;

    /// <summary>The last logout stamp of this run.</summary>
    public static DateTime LogoutTime => logoutTime;

    public static DateTime NearestLoginTime => nearestLoginTime;

    public static DateTime NearestLogoutTime => nearestLogoutTime;

    /// <summary>Day of the year of the last daily refresh; -1 in a new save.</summary>
    public static int LastDayOfYear => lastDayOfYear;

    public event Action<int> OnRefreshDataChange
    {
        add => onRefreshDataChange += value;
        remove => onRefreshDataChange -= value;
    }

    public virtual int sortId => 0;

    /// <summary>The next unique id; the seed is saved, so ids stay unique across runs.</summary>
    public static int GenerateSingleID() => seed++;

    protected override void OnFirstFrame() => unbiasedTimeManager ??= GameEntry.GetComponent<UnbiasedTimeManager>();

    /// <summary>A refresh marks the record changed, so every component caches its state.</summary>
    public virtual void RegisterCacheListener(Action cache) => OnRefreshDataChange += _ => cache();

    public virtual void Generate(ref PersistentData data)
    {
        DateTime now = Now();
        creationTime = now;
        NewGame.FrameworkState(data, now);
        data.version = version;
        isFirstStart = true;
    }

    public virtual void Cache(ref PersistentData data)
    {
        data.seed = seed;
        data.loginTime = loginTime;
        data.logoutTime = logoutTime;
        data.lastDayOfYear = lastDayOfYear;
    }

    public virtual void Load(ref PersistentData data)
    {
        seed = data.seed;
        version = data.version ?? version;
        creationTime = data.creationTime;
        lastDayOfYear = data.lastDayOfYear;
        nearestLoginTime = data.loginTime;
        nearestLogoutTime = data.logoutTime;
        loginTime = Now();
        logoutTime = loginTime;
    }

    public virtual void Init()
    {
        Timer.Cancel(timer);
        timer = Timer.Register(looptime, _ =>
        {
            logoutTime = Now();
            CheckRefresh(lastDayOfYear);
        }, null, isLooped: true, useRealTime: true, autoDestroyOwner: this);
        isRefresh = CheckRefresh(lastDayOfYear);
    }

    /// <summary>
    /// Refreshes once per calendar day at the first check from 05:00 on, and at once when a whole calendar day was
    /// skipped; only on network time, so moving the device clock never refreshes.
    /// </summary>
    protected bool CheckRefresh(int days)
    {
        UnbiasedTimeManager? clock = NetworkClock;
        if (clock == null || !clock.NetworkState)
        {
            return false;
        }

        DateTime now = clock.Now();
        int today = now.DayOfYear;
        if (today == days)
        {
            return false;
        }

        int gap = today - days;
        if (today < days)
        {
            int previousYear = now.Year - 1;
            gap += previousYear >= 1 && DateTime.IsLeapYear(previousYear) ? 366 : 365;
        }

        if (gap >= 2 || now.Hour >= refreshHour)
        {
            RefreshData(today);
            return true;
        }

        return false;
    }

    protected void RefreshData(int days)
    {
        lastDayOfYear = days;
        onRefreshDataChange?.Invoke(refreshHour);
    }

    /// <summary>Clears the class-wide state (tests start a new run).</summary>
    internal static void ResetStatics()
    {
        seed = 0;
        version = NewGame.SaveVersion;
        creationTime = loginTime = logoutTime = nearestLoginTime = nearestLogoutTime = DateTime.MinValue;
        lastDayOfYear = 0;
        isFirstStart = false;
    }

    private UnbiasedTimeManager? NetworkClock => unbiasedTimeManager ??= GameEntry.GetComponent<UnbiasedTimeManager>();

    // Without a network clock in the scene the device clock serves, and no refresh ever happens.
    private DateTime Now()
    {
        UnbiasedTimeManager? clock = NetworkClock;
        if (clock != null)
        {
            return clock.Now();
        }

        Platform.Log.Once(LogLevel.Error, "GameStateMananger.NoClock", "场景里没有 UnbiasedTimeManager，使用设备时间");
        return Clock.Now;
    }
}
