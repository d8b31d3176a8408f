using OrvFramework.Runtime;
using OrvGame.OnHook;

namespace OrvGame;

/// <summary>
/// The running feasts: which kinds are held and how many game days each has left, counted down at every day change.
/// Feasts earn nothing; the daily hook only drives the count-down.
/// </summary>
public sealed class FeastManager : BaseManager, IPersistent<PersistentData>, IOnHook
{
    public const int SortId = SortIds.Feast;

    /// <summary>Game days a bought feast runs.</summary>
    public const int FeastDays = 3;

    private Action<int, FeastType>? onbuyChange;
    private Action<int, FeastType>? onDayChange;
    private Action? m_Cache;
    private bool m_DroppedAtLoad;

    /// <summary>The running kinds in purchase order, each at most once; missing before the save is loaded.</summary>
    public List<FeastType> boughFeastTypes { get; private set; } = null!;

    /// <summary>Remaining game days, position for position with <see cref="boughFeastTypes"/>.</summary>
    public List<int> overplusTimes { get; private set; } = null!;

    public int sortId { get; private set; }

    /// <summary>A feast was bought; carries its full run.</summary>
    public event Action<int, FeastType>? OnBuyChange
    {
        add => onbuyChange += value;
        remove => onbuyChange -= value;
    }

    /// <summary>Once per running feast at each count-down, with its new remaining days (0 when it has just ended).</summary>
    public event Action<int, FeastType>? OnDayChange
    {
        add => onDayChange += value;
        remove => onDayChange -= value;
    }

    protected override void OnCreate()
    {
        sortId = SortId;
        base.OnCreate();
    }

    /// <summary>Whether the kind is running (listed with days left).</summary>
    public bool IsRunning(FeastType feastType)
    {
        int at = boughFeastTypes?.IndexOf(feastType) ?? -1;
        return at >= 0 && overplusTimes[at] > 0;
    }

    /// <summary>Days left of a running kind; 0 when it is not running.</summary>
    public int DaysLeft(FeastType feastType)
    {
        int at = boughFeastTypes?.IndexOf(feastType) ?? -1;
        return at >= 0 ? Math.Max(overplusTimes[at], 0) : 0;
    }

    /// <summary>Starts a feast for <paramref name="day"/> game days; a kind already running is left as it is. Charges nothing.</summary>
    public void BuyFeast(int day, FeastType feastType)
    {
        boughFeastTypes ??= new List<FeastType>();
        overplusTimes ??= new List<int>();
        if (boughFeastTypes.Contains(feastType))
        {
            return;
        }

        boughFeastTypes.Add(feastType);
        overplusTimes.Add(day);
        onbuyChange?.Invoke(day, feastType);
    }

    public double UpdateProfit(float deltaTime)
    {
        if (overplusTimes == null || overplusTimes.Count == 0)
        {
            return 0;
        }

        // Every feast is lowered and announced before any is dropped.
        for (int i = 0; i < overplusTimes.Count; i++)
        {
            overplusTimes[i]--;
            onDayChange?.Invoke(overplusTimes[i], boughFeastTypes[i]);
        }

        if (DropEnded() > 0)
        {
            // The announcements cached the ended feasts with 0 days; save the lists without them.
            m_Cache?.Invoke();
        }

        return 0;
    }

    // ----- persistence -----

    public void Generate(ref PersistentData data) => NewGame.Feast(data);

    public void Load(ref PersistentData data)
    {
        List<int> kinds = data.boughFeastTypes ?? new List<int>();
        List<int> days = data.overplusTimes ?? new List<int>();
        int count = Math.Min(kinds.Count, days.Count);
        boughFeastTypes = kinds.Take(count).Select(k => (FeastType)k).ToList();
        overplusTimes = days.Take(count).ToList();

        // An older save may hold a feast that ended at the count-down it was cached in; it is saved again once the
        // saver's action is known.
        m_DroppedAtLoad = DropEnded() > 0;
    }

    public void Init()
    {
    }

    public void Cache(ref PersistentData data)
    {
        data.boughFeastTypes ??= new List<int>();
        data.overplusTimes ??= new List<int>();
        data.boughFeastTypes.Clear();
        data.overplusTimes.Clear();
        data.boughFeastTypes.AddRange((boughFeastTypes ?? []).Select(k => (int)k));
        data.overplusTimes.AddRange(overplusTimes ?? []);
    }

    public void RegisterCacheListener(Action cache)
    {
        m_Cache = cache;
        OnBuyChange += (_, _) => cache();
        OnDayChange += (_, _) => cache();
        if (m_DroppedAtLoad)
        {
            m_DroppedAtLoad = false;
            cache();
        }
    }

    private int DropEnded()
    {
        int dropped = 0;
        for (int i = overplusTimes.Count - 1; i >= 0; i--)
        {
            if (overplusTimes[i] <= 0)
            {
                overplusTimes.RemoveAt(i);
                boughFeastTypes.RemoveAt(i);
                dropped++;
            }
        }

        return dropped;
    }
}
