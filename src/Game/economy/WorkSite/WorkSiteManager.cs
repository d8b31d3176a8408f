using OrvFramework.Runtime;

namespace OrvGame.WorkSite;

/// <summary>The player's title at the work site; the member name is what the window shows.</summary>
public enum JobTitle
{
    打工人 = 0,
    包工头 = 1,
    老板 = 2,
}

/// <summary>
/// The work site: each brick moved pays <c>BasicRewards</c> plus <c>FixedRewards</c> per recruit, recruits are hired one
/// ad at a time up to <c>MaximumNumber</c> and saved, and an ad buys a spell of automatic moving that pays by itself
/// (also while the window is closed) until the app stops.
/// </summary>
public sealed class WorkSiteManager : BaseManager, IPersistent<PersistentData>
{
    public const int SortId = SortIds.WorkSite;

    // Slack for the float sums of frame times, so 60 s of frames pays 300 times rather than 299.
    private const double IntervalSlack = 1e-4;

    private int m_CurrentRecruitNumber;
    private float m_AutoMovingBricksTime;
    private Timer? m_Timer;
    private float m_IntervalTime;

    // Automatic moving: game time not yet paid for, and the timer's elapsed time at its last step.
    private double _accumulated;
    private float _lastElapsed;

    /// <summary>A worker was recruited; the new number of recruits.</summary>
    public event Action<int>? OnRecruitStaffAction;

    /// <summary>A profit was paid into the player's money.</summary>
    public event Action<double>? OnAddProfitAction;

    /// <summary>Automatic moving started (true) or ran out (false).</summary>
    public event Action<bool>? OnAutoProfitAction;

    public int sortId { get; private set; }

    public int GetCurrentRecruitNumber => m_CurrentRecruitNumber;

    /// <summary>Seconds of automatic moving left; 0 when none runs.</summary>
    public float AutoMovingBricksTime => m_AutoMovingBricksTime;

    /// <summary>Whether automatic moving is running.</summary>
    public bool IsAutoMoving => m_Timer is { isDone: false };

    public JobTitle GetJobTitle => m_CurrentRecruitNumber <= 4 ? JobTitle.打工人
        : m_CurrentRecruitNumber < GameValue.MaximumNumber ? JobTitle.包工头
        : JobTitle.老板;

    /// <summary>What one brick pays now.</summary>
    public double CurrentBaseProfit => GameValue.BasicRewards + m_CurrentRecruitNumber * GameValue.FixedRewards;

    protected override void OnCreate()
    {
        sortId = SortId;
        base.OnCreate();
    }

    protected override void OnDestroyed() => m_Timer?.Cancel();

    public void RegisterCacheListener(Action cache) => OnRecruitStaffAction += _ => cache();

    public void Generate(ref PersistentData data) => NewGame.WorkSite(data);

    public void Cache(ref PersistentData data) => data.currentRecruitNumber = m_CurrentRecruitNumber;

    public void Load(ref PersistentData data)
    {
        int saved = data.currentRecruitNumber;
        m_CurrentRecruitNumber = Math.Clamp(saved, 0, GameValue.MaximumNumber);
        if (saved != m_CurrentRecruitNumber)
        {
            Platform.Log.Warning($"存档中的工地员工数{saved}无效，按{m_CurrentRecruitNumber}人计");
        }
    }

    public void Init() => m_IntervalTime = 1f / GameValue.AutomaticClickFrequency;

    /// <summary>Hires one worker; false, changing nothing, at the maximum.</summary>
    public bool RecruitStaff()
    {
        if (m_CurrentRecruitNumber >= GameValue.MaximumNumber)
        {
            return false;
        }

        m_CurrentRecruitNumber++;
        OnRecruitStaffAction?.Invoke(m_CurrentRecruitNumber);
        return true;
    }

    /// <summary>Pays one brick's profit into the player's money and answers it.</summary>
    public double AddProfit()
    {
        double amount = CurrentBaseProfit;
        GameManager.playerDataManager?.Money.IncreaseData(amount);
        OnAddProfitAction?.Invoke(amount);
        return amount;
    }

    /// <summary>Adds one spell of automatic moving to the time left and runs it from now.</summary>
    public void AutoAddProfit()
    {
        m_Timer?.Cancel();
        m_AutoMovingBricksTime += GameValue.AutomaticBrickMovingTime;
        OnAutoProfitAction?.Invoke(true);

        // Time already accrued towards the next brick carries over into the extended spell.
        _lastElapsed = 0;
        m_Timer = Timer.Register(m_AutoMovingBricksTime, OnAutoMovingEnd, OnAutoMovingStep);
    }

    // Pays once per whole interval passed, keeping the rest, so the count does not depend on the frame rate.
    private void OnAutoMovingStep(Timer timer)
    {
        float elapsed = timer.GetTimeElapsed();
        _accumulated += Math.Max(0, elapsed - _lastElapsed);
        _lastElapsed = elapsed;
        double interval = m_IntervalTime > 0 ? m_IntervalTime : 1.0 / GameValue.AutomaticClickFrequency;
        while (_accumulated + IntervalSlack >= interval)
        {
            _accumulated -= interval;
            AddProfit();
        }

        m_AutoMovingBricksTime = Math.Max(0, timer.GetTimeRemaining());
    }

    private void OnAutoMovingEnd(Timer timer)
    {
        if (!ReferenceEquals(timer, m_Timer))
        {
            return;
        }

        m_Timer = null;
        m_AutoMovingBricksTime = 0;
        _accumulated = 0;
        OnAutoProfitAction?.Invoke(false);
    }
}
