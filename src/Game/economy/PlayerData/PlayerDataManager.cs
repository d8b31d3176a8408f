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
        Money.LoadData(data.mcMoney, data.accMoney, data.expMoney);
        SocialStatus.LoadData(data.mcSocialStatus, data.accSocialStatus, data.expSocialStatus);
        Day.LoadData(data.mcDay, data.accDay, data.expDay);
        saveHour = data.saveHour;
        saveMinute = data.saveMinute;
        m_HeadID = data.currentHeadID;
        m_HeadList = data.headList ?? new List<int>();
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
