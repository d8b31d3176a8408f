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

    // The class-wide game state belongs to the running engine, so a new game starts from none.
    private sealed class Shared
    {
        public int seed = 0;
        public string version = NewGame.SaveVersion;
        public DateTime creationTime = DateTime.MinValue;
        public DateTime loginTime = DateTime.MinValue;
        public DateTime logoutTime = DateTime.MinValue;
        public DateTime nearestLoginTime = DateTime.MinValue;
        public DateTime nearestLogoutTime = DateTime.MinValue;
        public int lastDayOfYear = 0;
        public bool isFirstStart;
    }

    private static Shared S => Platform.EngineLocal<Shared>.Value;

    private static int seed { get => S.seed; set => S.seed = value; }

    private static string version { get => S.version; set => S.version = value; }

    private static DateTime creationTime { get => S.creationTime; set => S.creationTime = value; }

    private static DateTime loginTime { get => S.loginTime; set => S.loginTime = value; }

    private static DateTime logoutTime { get => S.logoutTime; set => S.logoutTime = value; }

    private static DateTime nearestLoginTime { get => S.nearestLoginTime; set => S.nearestLoginTime = value; }

    private static DateTime nearestLogoutTime { get => S.nearestLogoutTime; set => S.nearestLogoutTime = value; }

    private static int lastDayOfYear { get => S.lastDayOfYear; set => S.lastDayOfYear = value; }


    /// <summary>Whether the check made in <see cref="Init"/> refreshed.</summary>
    public bool isRefresh;

    protected UnbiasedTimeManager? unbiasedTimeManager;
    private event Action<int>? onRefreshDataChange;
    private Timer? timer;

    /// <summary>The save was generated in this run (a first start).</summary>
    public static bool isFirstStart { get => S.isFirstStart; private set => S.isFirstStart = value; }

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

    public virtual int sortId => SortIds.GameState;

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
