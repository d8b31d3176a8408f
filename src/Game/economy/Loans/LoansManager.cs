using OrvFramework.Runtime;
using OrvGame.Event;
using Platform;

namespace OrvGame.Loans;

/// <summary>
/// The player's debts: the start debt every new life begins with and the loans taken to buy land and home goods.
/// A loan takes 30 % of the price from <c>Money</c> at once and books 70 % as the debt. Each game day makes one charge
/// due; a charge still unpaid at the next day change raises <see cref="OnInterestOverTime"/>.
/// </summary>
public sealed class LoansManager : BaseManager, IPersistent<PersistentData>
{
    public const int SortId = SortIds.Loans;

    // Single-precision factors applied in double arithmetic, as the prices were always worked out.
    public static readonly double DownPaymentFactor = 0.3f;
    public static readonly double LoanFactor = 0.7f;
    public static readonly double InterestFactor = 1f + GameValue.LoansInterestCoefficient;

    private const double ShortcutPrice = 6_000_000;
    private const int ShortcutDays = 30;

    private readonly object _gate = new();
    private Action? loansValueChange;
    private Action? onInterestOverTime;

    /// <summary>Most loans open at once; 0 or less means no limit. The start debt does not count.</summary>
    public int maxLoansCount;

    /// <summary>The start debt's charge per day.</summary>
    public double startLoanInterest;

    private List<LoansInfo> m_LoansInfos = new();
    private LoansInfo? m_StartLoansInfo;

    public int sortId { get; private set; }

    /// <summary>Open loans in the order they were taken.</summary>
    public IReadOnlyList<LoansInfo> loansInfos => m_LoansInfos;

    /// <summary>The start debt; none once repaid.</summary>
    public LoansInfo? startLoansInfo => m_StartLoansInfo;

    /// <summary>The day's charge is due and not yet paid.</summary>
    public bool NeedRepayTheInterest { get; private set; }

    /// <summary>A debt was taken, repaid or ended with its term.</summary>
    public event Action? LoansValueChange
    {
        add { lock (_gate) loansValueChange += value; }
        remove { lock (_gate) loansValueChange -= value; }
    }

    /// <summary>A charge is overdue, or the start debt has outlived its term.</summary>
    public event Action? OnInterestOverTime
    {
        add { lock (_gate) onInterestOverTime += value; }
        remove { lock (_gate) onInterestOverTime -= value; }
    }

    private static DoubleDataContainer? Money => GameManager.playerDataManager?.Money;

    private static int Today => GameManager.playerDataManager?.Day.Data ?? 0;

    protected override void OnCreate()
    {
        sortId = SortId;
        base.OnCreate();

        // First of the day's steps, so the charge is judged on the day that is ending.
        DayChange.Add(DayChangeStep.Loans, DayNightManager_OnDayChange);
    }

    protected override void OnDestroyed() => DayChange.Remove(DayChangeStep.Loans, DayNightManager_OnDayChange);

    public void RegisterCacheListener(Action cache) => LoansValueChange += cache;

    public void Generate(ref PersistentData data) => NewGame.Loans(data);

    public void Cache(ref PersistentData data)
    {
        data.loansInfos = new List<LoansInfo>(m_LoansInfos);
        data.startLoansInfo = m_StartLoansInfo;
        data.needRepayTheInterest = NeedRepayTheInterest;
    }

    public void Load(ref PersistentData data)
    {
        m_LoansInfos = data.loansInfos == null ? new List<LoansInfo>() : new List<LoansInfo>(data.loansInfos);
        m_StartLoansInfo = data.startLoansInfo;
        NeedRepayTheInterest = data.needRepayTheInterest;
    }

    public void Init()
    {
    }

    /// <summary>Whether a loan on <paramref name="price"/> may be taken; a refusal is posted as a tip.</summary>
    public bool IsLoansMoney(double price)
    {
        if (maxLoansCount > 0 && m_LoansInfos.Count >= maxLoansCount)
        {
            Post(SystemLogType.贷款数量上限);
            return false;
        }

        if (Money is { } money && money.CheckDecreaseData(price * DownPaymentFactor))
        {
            return true;
        }

        Post(SystemLogType.金钱不够);
        return false;
    }

    /// <summary>Takes a loan: books 70 % of the price over <paramref name="day"/> days and takes the 30 % down payment.</summary>
    public bool LoansMoney(LoanType type, double price, int day)
    {
        // A term under one day would divide the charge by zero or less.
        if (day < 1)
        {
            Platform.Log.Error($"贷款期限无效：{day}天，至少为1天");
            return false;
        }

        if (!IsLoansMoney(price))
        {
            return false;
        }

        m_LoansInfos.Add(new LoansInfo(type, price * LoanFactor, day, Today));
        Money!.DecreaseData(price * DownPaymentFactor);
        RaiseLoansValueChange();
        return true;
    }

    public void LoansMoney() => LoansMoney(LoanType.初始贷款, ShortcutPrice, ShortcutDays);

    public void LoansMoney1() => LoansMoney(LoanType.地产贷款, ShortcutPrice, ShortcutDays);

    public void LoansMoney2() => LoansMoney(LoanType.装修贷款, ShortcutPrice, ShortcutDays);

    /// <summary>Pays one debt off in full. Answers false, changing nothing, when it is not the player's or cash is short.</summary>
    public bool RepayTheLoan(LoansInfo? loan)
    {
        if (loan == null || (!m_LoansInfos.Contains(loan) && !ReferenceEquals(loan, m_StartLoansInfo)))
        {
            return false;
        }

        if (Money is not { } money || money.Data < loan.money)
        {
            return false;
        }

        money.DecreaseData(loan.money);
        if (!m_LoansInfos.Remove(loan))
        {
            m_StartLoansInfo = null;
        }

        RaiseLoansValueChange();
        return true;
    }

    /// <summary>
    /// The day's charge: each loan's debt × 1.2 over its term, and the start debt's daily charge. A loan is charged up to
    /// and including the first day past its term; reading the charge changes nothing.
    /// </summary>
    public double GetAllInterest()
    {
        double sum = 0;
        for (int i = m_LoansInfos.Count - 1; i >= 0; i--)
        {
            LoansInfo loan = m_LoansInfos[i];

            // A damaged record's term under one day is charged as one day, never as an endless charge.
            sum += loan.money * InterestFactor / Math.Max(1, loan.day);
        }

        if (m_StartLoansInfo != null)
        {
            sum += startLoanInterest;
        }

        return sum;
    }

    /// <summary>Pays the day's charge. Answers false, changing nothing, when cash is short.</summary>
    public bool RepayTheInterest()
    {
        double charge = GetAllInterest();
        if (Money is not { } money || money.Data < charge)
        {
            return false;
        }

        money.DecreaseData(charge);
        NeedRepayTheInterest = false;

        // Loans whose last day this was are settled now.
        DropEndedLoans();
        return true;
    }

    private void DayNightManager_OnDayChange()
    {
        if (m_LoansInfos.Count == 0 && m_StartLoansInfo == null)
        {
            NeedRepayTheInterest = false;
            return;
        }

        if (NeedRepayTheInterest || (m_StartLoansInfo != null && Today > m_StartLoansInfo.day))
        {
            Action? handler;
            lock (_gate) handler = onInterestOverTime;
            handler?.Invoke();
        }
        else
        {
            NeedRepayTheInterest = true;
        }

        // The ending day was the last charged day of these loans; with no debt left nothing is due tomorrow.
        if (DropEndedLoans() && m_LoansInfos.Count == 0 && m_StartLoansInfo == null)
        {
            NeedRepayTheInterest = false;
        }
    }

    /// <summary>Removes the loans whose term is over as of today; raises <see cref="LoansValueChange"/> when any went.</summary>
    private bool DropEndedLoans()
    {
        int today = Today;
        if (m_LoansInfos.RemoveAll(loan => loan.day < today - loan.startDay) == 0)
        {
            return false;
        }

        RaiseLoansValueChange();
        return true;
    }

    private void RaiseLoansValueChange()
    {
        Action? handler;
        lock (_gate) handler = loansValueChange;
        handler?.Invoke();
    }

    private static void Post(SystemLogType type) => Engine.Current?.Events.Send(new SystemLogEventMessage(type));
}
