using Orvco;
using OrvFramework.Runtime;
using OrvGame.AD;
using OrvGame.UI;
using Platform;

namespace OrvGame;

/// <summary>
/// The player's cash, fixed assets and game day, the game-clock time kept in the save, and the head icon: which heads
/// are owned, which one is worn and its picture. Every feature changes <see cref="Money"/> and <see cref="SocialStatus"/>
/// directly; only this manager changes <see cref="Day"/>, turning each day change into 06:00 of the next day.
/// </summary>
public sealed class PlayerDataManager : BaseManager, IPersistent<PersistentData>
{
    public const int SortId = SortIds.PlayerData;

    /// <summary>The hour a new day starts at.</summary>
    public const int DayStartHour = 6;

    public readonly DoubleDataContainer Money = new();
    public readonly DoubleDataContainer SocialStatus = new();
    public readonly IntDataContainer Day = new();

    private int saveHour;
    private int saveMinute;
    private int m_HeadID;
    private List<int> m_HeadList = new() { 0 };
    private Sprite? m_CurHeadIcon;

    /// <summary>The worn head and its picture as it stands (the previous head's until the new one has loaded).</summary>
    public event Action<int, Sprite?>? OnHeadIconChange;

    /// <summary>A head picture finished loading after a change.</summary>
    public event Action<Sprite?>? OnUpdateHead;

    public int sortId { get; private set; }

    /// <summary>The id of the worn head.</summary>
    public int headID => m_HeadID;

    /// <summary>The heads the player owns, in the order they were acquired.</summary>
    public IReadOnlyList<int> headList => m_HeadList;

    /// <summary>The worn head's picture, once loaded.</summary>
    public Sprite? curHeadIcon => m_CurHeadIcon;

    /// <summary>The worn head. Wearing another one starts loading its picture; a picture is shown only while its head is still worn.</summary>
    public int CurHeadID
    {
        get => m_HeadID;
        set
        {
            if (m_HeadID == value)
            {
                return;
            }

            m_HeadID = value;
            LoadHead(value, picture =>
            {
                m_CurHeadIcon = picture;
                OnUpdateHead?.Invoke(picture);
            });
        }
    }

    protected override void OnCreate()
    {
        sortId = SortId;
        base.OnCreate();
    }

    protected override void OnDestroyed() => DayChange.Remove(DayChangeStep.PlayerData, DayNightManager_OnDayChange);

    public void RegisterCacheListener(Action cache)
    {
        foreach (var container in new DataContainerBase<double>[] { Money, SocialStatus })
        {
            container.OnDataChange += _ => cache();
            container.OnIncreaseData += _ => cache();
            container.OnDecreaseData += _ => cache();
        }

        Day.OnDataChange += _ => cache();
        Day.OnIncreaseData += _ => cache();
        Day.OnDecreaseData += _ => cache();
        OnHeadIconChange += (_, _) => cache();
    }

    /// <summary>A new life: written straight into the record.</summary>
    public void Generate(ref PersistentData data) => NewGame.PlayerData(data);

    public void Cache(ref PersistentData data)
    {
        data.mcMoney = Money.Data;
        data.accMoney = Money.AccumulatedData;
        data.expMoney = Money.ExpendableData;
        data.mcSocialStatus = SocialStatus.Data;
        data.accSocialStatus = SocialStatus.AccumulatedData;
        data.expSocialStatus = SocialStatus.ExpendableData;
        data.mcDay = Day.Data;
        data.accDay = Day.AccumulatedData;
        data.expDay = Day.ExpendableData;
        data.headList = m_HeadList;
        data.currentHeadID = m_HeadID;

        // The clock's own time, not the time it was restored to.
        DayNightManager? clock = GameManager.dayNightManager;
        data.saveHour = clock != null && clock.hourInGame >= 0 ? clock.hourInGame : saveHour;
        data.saveMinute = clock != null && clock.hourInGame >= 0 ? clock.minuteInGame : saveMinute;
    }

    public void Load(ref PersistentData data)
    {
        // A save edited or damaged by hand must not bring an impossible value into play; the rest of it is kept.
        Money.LoadData(Amount(data.mcMoney, "金钱"), Amount(data.accMoney, "累计获得金钱"), Amount(data.expMoney, "累计花费金钱"));
        SocialStatus.LoadData(Amount(data.mcSocialStatus, "固定资产"), Amount(data.accSocialStatus, "累计获得固定资产"),
            Amount(data.expSocialStatus, "累计花费固定资产"));
        Day.LoadData(Whole(data.mcDay, 1, int.MaxValue, 1, "天数"), Whole(data.accDay, 0, int.MaxValue, 0, "累计天数"),
            Whole(data.expDay, 0, int.MaxValue, 0, "累计消耗天数"));
        saveHour = Whole(data.saveHour, 0, 23, NewGame.StartHour, "存档时钟小时");
        saveMinute = Whole(data.saveMinute, 0, 59, 0, "存档时钟分钟");
        m_HeadID = data.currentHeadID;
        m_HeadList = data.headList ?? new List<int>();
    }

    private static double Amount(double value, string what)
    {
        if (double.IsFinite(value) && value >= 0)
        {
            return value;
        }

        Platform.Log.Warning($"存档中的{what}无效（{value}），按 0 处理");
        return 0;
    }

    private static int Whole(int value, int min, int max, int fallback, string what)
    {
        if (value >= min && value <= max)
        {
            return value;
        }

        Platform.Log.Warning($"存档中的{what}无效（{value}），按 {fallback} 处理");
        return fallback;
    }

    public void Init()
    {
        AssetBundleManager? assets = GameManager.assetBundleManager;
        if (assets != null && assets.AssetBundleState == AssetBundleState.Finish)
        {
            LoadHead(m_HeadID, picture => m_CurHeadIcon = picture);
        }
        else if (assets != null)
        {
            // Subscribed once, however often start-up runs this step.
            assets.OnInitFinish -= AssetBundleManager_OnInitFinish;
            assets.OnInitFinish += AssetBundleManager_OnInitFinish;
        }

        GameManager.dayNightManager?.ReSet(saveHour, saveMinute, true);
        DayChange.Add(DayChangeStep.PlayerData, DayNightManager_OnDayChange);
    }

    /// <summary>Wears head <paramref name="id"/> and makes it owned.</summary>
    public void SetHeadID(int id)
    {
        CurHeadID = id;
        if (!m_HeadList.Contains(id))
        {
            m_HeadList.Add(id);
        }

        OnHeadIconChange?.Invoke(id, m_CurHeadIcon);
    }

    public string GetCurHeadPath() => HeadPath(m_HeadID);

    public static string HeadPath(int id) => string.Format(System.Globalization.CultureInfo.InvariantCulture, GameValue.HeadIconPath, id);

    private void AssetBundleManager_OnInitFinish()
    {
        GameManager.assetBundleManager!.OnInitFinish -= AssetBundleManager_OnInitFinish;
        LoadHead(m_HeadID, picture =>
        {
            m_CurHeadIcon = picture;
            OnUpdateHead?.Invoke(picture);
        });
    }

    /// <summary>Loads a head's picture; a picture that arrives after another head was chosen is dropped.</summary>
    private void LoadHead(int id, Action<Sprite> shown)
    {
        GameManager.assetBundleManager?.LoadAssetAsync<Sprite>(HeadPath(id), (result, picture) =>
        {
            if (result == LoadAssetResult.Success && picture != null && m_HeadID == id)
            {
                shown(picture);
            }
        });
    }

    private void DayNightManager_OnDayChange()
    {
        GameManager.dayNightManager?.ReSet(DayStartHour, true);
        saveHour = DayStartHour;
        saveMinute = 0;
        Day.IncreaseData(1);
    }
}
