using Orvco.Utility;
using OrvFramework.Runtime;

namespace OrvGame.Expressage;

/// <summary>
/// What the express station keeps beyond its window: the free blind-box openings used on the device's calendar day,
/// the money paid per parcel shelved, the weighted draw of a parcel's content, and the parcel easter-egg counter.
/// </summary>
public sealed class ExpressageManager : BaseManager, IPersistent<PersistentData>
{
    public const int SortId = SortIds.Expressage;

    /// <summary>The parcel easter-egg counter, raised when a full shelf wins the surprise roll; watched by the tasks.</summary>
    public IntDataContainer extraTiggger { get; } = new();

    /// <summary>Paid for each parcel placed on its shelf slot.</summary>
    public double shelfMoney = 100;

    /// <summary>Free openings per calendar day.</summary>
    public int freeTimes = 2;

    /// <summary>Free openings used today.</summary>
    public int todayPlayTimes;

    private Action? onValueChange;
    private DateTime lastPlayTime = new(0);
    private float totalWidget;
    private readonly List<float> widgetList = new();

    public int sortId { get; set; }

    /// <summary>Free openings used today. A change stamps the device's time and is saved.</summary>
    public int TodayPlayTimes
    {
        get => todayPlayTimes;
        set
        {
            if (todayPlayTimes == value)
            {
                return;
            }

            todayPlayTimes = value;
            lastPlayTime = LocalClock.Now();
            onValueChange?.Invoke();
        }
    }

    /// <summary>A free opening is left today.</summary>
    public bool IsFree => freeTimes - todayPlayTimes > 0;

    /// <summary>The free openings left today.</summary>
    public int FreeTimesLeft => Math.Max(0, freeTimes - todayPlayTimes);

    /// <summary>The device time of the last change of the free count.</summary>
    public DateTime LastPlayTime => lastPlayTime;

    protected override void OnCreate()
    {
        sortId = SortId;
        base.OnCreate();
    }

    /// <summary>One parcel item drawn by weight, or null when the table offers none.</summary>
    public ExpressageItem? GetExpressageItem()
    {
        List<ExpressageItem> rows = Rows;
        int index = RandomUtility.GetLinearRandomWidget(widgetList, totalWidget);
        return index >= 0 && index < rows.Count ? rows[index] : null;
    }

    /// <summary>
    /// Gives back the day's free openings when the device's date has moved on since the last one; the stamp stays. Runs
    /// at start-up and whenever the box opens, so a game kept running past midnight gets its new openings too.
    /// </summary>
    public void CheckNewDay()
    {
        if (lastPlayTime.Date != LocalClock.Now().Date && todayPlayTimes != 0)
        {
            todayPlayTimes = 0;
            onValueChange?.Invoke();
        }
    }

    public void RegisterCacheListener(Action cache)
    {
        onValueChange += cache;
        extraTiggger.OnDataChange += _ => cache();
    }

    public void Generate(ref PersistentData data) => NewGame.Expressage(data);

    public void Cache(ref PersistentData data)
    {
        data.expressagePlayTimes = todayPlayTimes;
        data.expressageExtraTiggger = extraTiggger.Data;
        data.expressageLastPlayTime = lastPlayTime;
    }

    public void Load(ref PersistentData data)
    {
        todayPlayTimes = data.expressagePlayTimes;
        lastPlayTime = data.expressageLastPlayTime;
        extraTiggger.LoadData(data.expressageExtraTiggger, 0, 0);
    }

    public void Init()
    {
        CheckNewDay();
        totalWidget = 0;
        widgetList.Clear();
        foreach (ExpressageItem row in Rows)
        {
            totalWidget += row.weight;
            widgetList.Add(totalWidget);
        }
    }

    private static List<ExpressageItem> Rows => GameManager.configurationDataManager?.GetAllExpressageItemData() ?? new List<ExpressageItem>();
}
