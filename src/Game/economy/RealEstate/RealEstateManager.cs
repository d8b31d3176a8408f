using OrvFramework;
using OrvFramework.Runtime;
using OrvGame.Event;
using Log = Platform.Log;

namespace OrvGame;

/// <summary>
/// The real-estate group 亿达集团. The player buys its shares in six tranches; above half of the group the land map
/// opens, where plots are bought in order and fifteen buildings are built, upgraded, staffed and collected from.
/// Construction and production run on framework timers, so they go on while full-screen windows pause the game clock
/// and stop while the game is closed (a construction keeps its remaining seconds; production starts its cycle again).
/// </summary>
public sealed class RealEstateManager : BaseManager, IPersistent<PersistentData>
{
    public const int SortId = SortIds.RealEstate;
    public const int PlotCount = 5;
    public const int BuildingCount = 15;

    /// <summary>With staff, production goes on until this many seconds of cycles have run since the last collection.</summary>
    public const float StaffedProductionSeconds = 3600;

    /// <summary>A speed-up cuts this share of the full construction time.</summary>
    public const float SpeedUpShare = 0.25f;

    /// <summary>The share of the group the player holds, in percent.</summary>
    public uint m_CurrentStock;

    private int m_BuyStockIndex;
    private int m_ADNumber;
    private int[] m_LandData = NewLandData();
    private bool m_IsTriggerCaiDan;
    private RealEstateBuildState[] m_BuildData = NewBuildStates();
    private uint m_FluctuateID;
    private RealEstateFluctuateData? m_FluctuateData;
    private Dictionary<uint, Timer>? m_BuildingTimers;
    private Dictionary<uint, Timer>? m_ProduceMoneyTimers;
    private readonly List<RealEstateStockData> realEstateStockDatas =
    [
        new(1, 1, 1_000_000),
        new(2, 10, 1_000_000),
        new(3, 10, 4_000_000),
        new(4, 10, 8_000_000),
        new(5, 10, 10_000_000),
        new(6, 10, 15_000_000),
    ];

    // The saver's cache action, kept to mark the save changed while a construction counts down.
    private Action? m_Cache;
    private readonly Dictionary<uint, int> m_MarkedSecond = new();
    private bool m_ChangedBeforeListening;

    public int sortId { get; private set; }

    /// <summary>1 once the share office's easter egg is found, else 0.</summary>
    public IntDataContainer CaiDan { get; } = new();

    /// <summary>A share tranche was bought: the price paid (0 when free) and the number of tranches bought.</summary>
    public event Action<double, int>? OnRealEstateStockChange;

    /// <summary>A new land-market row was drawn.</summary>
    public event Action<RealEstateFluctuateData>? OnFluctuateChangeAction;

    /// <summary>A plot was bought: its id and its full price.</summary>
    public event Action<uint, double>? OnBuyLandAction;

    /// <summary>A building's state changed: its id.</summary>
    public event Action<uint>? OnBuildStateChangeAction;

    /// <summary>A building got staff: its id.</summary>
    public event Action<uint>? OnRecruitAction;

    /// <summary>A production cycle ended: the building's id and its uncollected profit.</summary>
    public event Action<uint, double>? OnMakeMoneyAction;

    /// <summary>Profit was collected: the amount.</summary>
    public event Action<double>? OnCollectMoneyAction;

    /// <summary>A rewarded ad was counted toward a free tranche.</summary>
    public event Action? OnADNumberAction;

    public uint GetCurrentStock => m_CurrentStock;

    public int GetBuyStockIndex => m_BuyStockIndex;

    public int GetADNumber => m_ADNumber;

    public uint GetFluctuateID => m_FluctuateID;

    public IReadOnlyList<RealEstateStockData> GetRealEstateStockDatas => realEstateStockDatas;

    /// <summary>The current land-market row; the row with ID 1 until a report ad draws another.</summary>
    public RealEstateFluctuateData? GetFluctuateData
    {
        get
        {
            if (m_FluctuateData == null && Tables?.GetRealEstateFluctuateData(1) is { } first)
            {
                m_FluctuateData = first;
                m_FluctuateID = first.ID;
            }

            return m_FluctuateData;
        }
    }

    /// <summary>The share office's easter egg has been found; setting it moves <see cref="CaiDan"/> to 1 or 0.</summary>
    public bool IsTriggerCaiDan
    {
        get => m_IsTriggerCaiDan;
        set
        {
            m_IsTriggerCaiDan = value;
            if (value)
            {
                CaiDan.IncreaseData(1);
            }
            else
            {
                CaiDan.DecreaseData(CaiDan.Data);
            }
        }
    }

    private static ConfigurationDataManager? Tables => GameManager.configurationDataManager;

    private static PlayerDataManager? Player => GameManager.playerDataManager;

    protected override void OnCreate()
    {
        sortId = SortId;
        base.OnCreate();
    }

    // ----- save -----

    public void RegisterCacheListener(Action cache)
    {
        m_Cache = cache;
        OnRealEstateStockChange += (_, _) => cache();
        OnFluctuateChangeAction += _ => cache();
        OnBuyLandAction += (_, _) => cache();
        OnBuildStateChangeAction += _ => cache();
        OnRecruitAction += _ => cache();
        OnMakeMoneyAction += (_, _) => cache();
        OnCollectMoneyAction += _ => cache();
        OnADNumberAction += cache;

        // The easter egg is saved too; nothing else reports it.
        CaiDan.OnDataChange += _ => cache();
        if (m_ChangedBeforeListening)
        {
            m_ChangedBeforeListening = false;
            cache();
        }
    }

    public void Generate(ref PersistentData data) => NewGame.RealEstate(data);

    public void Cache(ref PersistentData data)
    {
        data.currentStock = m_CurrentStock;
        data.buyStockIndex = m_BuyStockIndex;
        data.adStockNumber = m_ADNumber;
        data.landData = m_LandData;
        data.buildStates = m_BuildData;
        data.isRETriggerCaiDan = m_IsTriggerCaiDan;
    }

    public void Load(ref PersistentData data)
    {
        m_BuyStockIndex = Clamp("股份购买序号", data.buyStockIndex, 0, realEstateStockDatas.Count);
        m_CurrentStock = data.currentStock;
        m_ADNumber = Clamp("广告次数", data.adStockNumber, 0, GameValue.ADMaxCount - 1);
        m_LandData = data.landData = Padded(data.landData);
        m_BuildData = data.buildStates = Padded(data.buildStates);
        foreach (RealEstateBuildState state in m_BuildData)
        {
            state.profitRemainingDuration = 0;
            state.profitTotalDuration = 0;
        }

        m_IsTriggerCaiDan = false;
        if (data.isRETriggerCaiDan)
        {
            IsTriggerCaiDan = true;
        }
    }

    public void Init()
    {
        m_BuildingTimers = new Dictionary<uint, Timer>();
        m_ProduceMoneyTimers = new Dictionary<uint, Timer>();
        foreach (RealEstateBuildState state in m_BuildData)
        {
            if (state.buildState is BuildState.建造中 or BuildState.升级中)
            {
                // A remainder used up before the save was written completes the building now instead of never.
                if (state.remainder <= 0)
                {
                    m_ChangedBeforeListening = true;
                }

                AddBuildingsConstruction(state);
            }

            if (state.profitDuration > 0 && IsBuilt(state.buildState) && (state.profit <= 0 || state.isRecruit))
            {
                AddMakeMoneyTimer(state);
            }
        }
    }

    // ----- shares -----

    /// <summary>The tranche at <paramref name="index"/>, or null past the last one.</summary>
    public RealEstateStockData? RealEstateStockData(int index) =>
        index >= 0 && index < realEstateStockDatas.Count ? realEstateStockDatas[index] : null;

    /// <summary>Buys the next share tranche; <paramref name="free"/> skips the money (an ad or a reward paid for it).</summary>
    public bool BuyRealEstateStock(bool free)
    {
        if (RealEstateStockData(m_BuyStockIndex) is not { } tranche)
        {
            Log.Error("股份已经卖完");
            return false;
        }

        if (!free)
        {
            if (Player?.Money is not { } money || tranche.PurchasePrice > money.Data)
            {
                Post(SystemLogType.金钱不够);
                return false;
            }

            money.DecreaseData(tranche.PurchasePrice);
        }

        m_CurrentStock += tranche.Portion;
        m_BuyStockIndex++;
        OnRealEstateStockChange?.Invoke(free ? 0 : tranche.PurchasePrice, m_BuyStockIndex);
        return true;
    }

    /// <summary>Counts one rewarded ad; every second one buys the next tranche free.</summary>
    public void ADAddRealEstateStock()
    {
        m_ADNumber++;
        if (m_ADNumber >= GameValue.ADMaxCount)
        {
            m_ADNumber = 0;
            BuyRealEstateStock(true);
        }

        OnADNumberAction?.Invoke();
    }

    // ----- land market -----

    /// <summary>Draws a new market row by the rows' ad weights (or plain weights) and makes it current.</summary>
    public RealEstateFluctuateData? ChangeExchangeRate(bool isAD)
    {
        List<RealEstateFluctuateData> rows = Tables?.GetAllRealEstateFluctuateData() ?? [];
        List<int> weights = rows.Select(r => (int)(isAD ? r.ADWeight : r.Weight)).ToList();
        int position = GetWeightIndex(weights);
        RealEstateFluctuateData? row = Tables?.GetRealEstateFluctuateData((uint)position) ?? Tables?.GetRealEstateFluctuateData(1);
        if (row == null)
        {
            return null;
        }

        m_FluctuateData = row;
        m_FluctuateID = row.ID;
        OnFluctuateChangeAction?.Invoke(row);
        return row;
    }

    /// <summary>A weighted draw: the 1-based position of the entry drawn, or 0 when nothing can be drawn.</summary>
    public int GetWeightIndex(List<int> weight) => Orvco.Utility.RandomUtility.GetWeightIndex(weight);

    // ----- land -----

    public int GetLandSalesState(uint id) => id < m_LandData.Length ? m_LandData[id] : (int)LandSalesState.NotActive;

    /// <summary>The price of a plot at the current market: its price times the market row's factor.</summary>
    public double LandPrice(LandSalesData row) => GetFluctuateData is { } market ? row.PurchasePrice * (double)market.Value : row.PurchasePrice;

    /// <summary>
    /// Whether the plot can be bought now: it is for sale and the plot before it is bought. With <paramref name="tell"/>
    /// a refusal the player should see is posted as a tip.
    /// </summary>
    public bool IsLandForSale(uint id, bool tell = false)
    {
        if (Tables?.GetLandSalesData(id) == null)
        {
            return false;
        }

        switch ((LandSalesState)GetLandSalesState(id))
        {
            case LandSalesState.NotActive:
                if (tell)
                {
                    Post(SystemLogType.地块还未开放);
                }

                return false;
            case LandSalesState.Purchased:
                return false;
        }

        if (id > 0 && (LandSalesState)GetLandSalesState(id - 1) == LandSalesState.NotPurchased)
        {
            if (tell && Tables?.GetLandSalesData(id - 1) is { } before)
            {
                Post(SystemLogType.地皮购买限制, before.Name);
            }

            return false;
        }

        return true;
    }

    /// <summary>Buys a plot that is for sale; <paramref name="free"/> moves no money (a loan has taken its down payment).</summary>
    public bool BuyLand(uint id, bool free)
    {
        if (Tables?.GetLandSalesData(id) is not { } row)
        {
            return false;
        }

        if (!IsLandForSale(id, tell: true))
        {
            Log.Warning($"地皮{id}不可购买");
            return false;
        }

        double price = LandPrice(row);
        if (!free)
        {
            if (Player?.Money is not { } money || price > money.Data)
            {
                Post(SystemLogType.金钱不够);
                return false;
            }

            money.DecreaseData(price);
        }

        Player?.SocialStatus.IncreaseData(row.Property);
        m_LandData[id] = (int)LandSalesState.Purchased;
        OnBuyLandAction?.Invoke(id, price);
        return true;
    }

    // ----- buildings -----

    public RealEstateBuildState? GetRealEstateBuildState(uint index) => index < m_BuildData.Length ? m_BuildData[index] : null;

    public BuildState GetBuildState(uint id) => GetRealEstateBuildState(id)?.buildState ?? BuildState.None;

    /// <summary>Whether any building of the plot has a construction or upgrade running.</summary>
    public bool AreaBuilding(uint areaid)
    {
        m_BuildingTimers ??= new Dictionary<uint, Timer>();
        foreach (RealEstateBuildData row in Tables?.GetRealEstateAreaAllBuildDatas(areaid) ?? [])
        {
            if (m_BuildingTimers.ContainsKey(row.ID))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Starts the first construction of a building or its next upgrade.</summary>
    public bool BuildStructure(uint id, bool free)
    {
        if (GetRealEstateBuildState(id) is not { } state)
        {
            return false;
        }

        bool first = state.buildState == BuildState.未建造;
        uint level;
        switch (state.buildState)
        {
            case BuildState.未建造:
                level = 1;
                break;
            case BuildState.建造完成:
            case BuildState.升级完成:
                level = state.level;
                break;
            case BuildState.终极建筑:
                Post(SystemLogType.建筑终极形态);
                return false;
            default:
                return false;
        }

        if (Tables?.GetRealEstateBuildData(id, level) is not { } row)
        {
            Log.Error("当前建筑数据为空");
            return false;
        }

        if (first && AreaBuilding(row.AreaID))
        {
            Log.Error("当前区域已经有在建建筑，不能再修建");
            Post(SystemLogType.建造中);
            return false;
        }

        if (!free)
        {
            if (Player?.Money is not { } money || row.Money > money.Data)
            {
                Post(SystemLogType.金钱不够);
                return false;
            }

            money.DecreaseData(row.Money);
        }

        state.areaID = row.AreaID;
        state.buildState = first ? BuildState.建造中 : BuildState.升级中;
        state.remainder = row.BuildingTime;
        state.profitDuration = row.ProducTime;
        state.profitBase = row.ProducMoney;
        AddBuildingsConstruction(state);
        return true;
    }

    /// <summary>Cuts a running construction or upgrade by a quarter of its full time; what is left at 0 completes it.</summary>
    public void SpeedUpBuilding(uint index)
    {
        if (m_BuildingTimers == null || !m_BuildingTimers.TryGetValue(index, out Timer? timer) || GetRealEstateBuildState(index) is not { } state)
        {
            return;
        }

        if (Tables?.GetRealEstateBuildData(index, state.level) is not { } row)
        {
            return;
        }

        float cut = row.BuildingTime * SpeedUpShare;
        timer.Cancel();
        m_BuildingTimers.Remove(index);
        if (state.remainder - cut > 0)
        {
            state.remainder -= cut;
            AddBuildingsConstruction(state);
        }
        else
        {
            Complete(state);
        }
    }

    /// <summary>Gives a built building staff, so it keeps producing for up to an hour between collections.</summary>
    public bool RecruitStaff(uint id)
    {
        if (GetRealEstateBuildState(id) is not { } state || state.buildState is BuildState.None or BuildState.未建造 || state.isRecruit)
        {
            return false;
        }

        state.isRecruit = true;
        state.profitTotalDuration = 0;
        if (state.profitRemainingDuration <= 0)
        {
            AddMakeMoneyTimer(state);
        }

        OnRecruitAction?.Invoke(id);
        return true;
    }

    /// <summary>Collects one building's profit.</summary>
    public void CollectMoney(uint id)
    {
        if (GetRealEstateBuildState(id) is not { } state || state.profit <= 0)
        {
            return;
        }

        double profit = state.profit;
        state.profit = 0;
        state.profitTotalDuration = 0;
        Player?.Money.IncreaseData(profit);
        OnCollectMoneyAction?.Invoke(profit);
        AddMakeMoneyTimer(state);
    }

    /// <summary>Collects every building's profit at once.</summary>
    public void AllCollectMoney()
    {
        double sum = 0;
        foreach (RealEstateBuildState state in m_BuildData)
        {
            sum += state.profit;
            state.profit = 0;
            state.profitTotalDuration = 0;
            AddMakeMoneyTimer(state);
        }

        if (sum > 0)
        {
            Player?.Money.IncreaseData(sum);
            OnCollectMoneyAction?.Invoke(sum);
        }
    }

    /// <summary>The uncollected profit of the given buildings.</summary>
    public double Profit(IEnumerable<uint> ids) => ids.Sum(id => GetRealEstateBuildState(id)?.profit ?? 0);

    private void AddBuildingsConstruction(RealEstateBuildState state)
    {
        if (state.remainder <= 0)
        {
            Complete(state);
            return;
        }

        m_BuildingTimers ??= new Dictionary<uint, Timer>();
        uint id = state.id;
        m_BuildingTimers[id] = Timer.Register(state.remainder, _ => Complete(state), timer =>
        {
            state.remainder = timer.GetTimeRemaining();
            MarkCountdown(state);
        });
        OnBuildStateChangeAction?.Invoke(id);
    }

    // The save would keep the remainder of the last other change; mark it about once a second instead.
    private void MarkCountdown(RealEstateBuildState state)
    {
        int second = (int)Math.Ceiling(state.remainder);
        if (m_MarkedSecond.TryGetValue(state.id, out int marked) && marked == second)
        {
            return;
        }

        m_MarkedSecond[state.id] = second;
        m_Cache?.Invoke();
    }

    private void Complete(RealEstateBuildState state)
    {
        uint id = state.id;
        RealEstateBuildData? row = Tables?.GetRealEstateBuildData(id, state.level);
        if (state.buildState == BuildState.升级中)
        {
            state.level++;
            state.buildState = HasNextLevel(id, state.level) ? BuildState.升级完成 : BuildState.终极建筑;
        }
        else if (state.buildState == BuildState.建造中)
        {
            state.buildState = BuildState.建造完成;
            if (row != null)
            {
                Player?.SocialStatus.IncreaseData(row.Property);
            }

            state.level++;
            if (Tables?.GetRealEstateBuildData(id, state.level) == null)
            {
                Log.Error($"建筑{id}缺少{state.level}级数据，按终极建筑处理");
                state.buildState = BuildState.终极建筑;
            }
        }

        state.remainder = 0;
        AddMakeMoneyTimer(state);
        m_BuildingTimers?.Remove(id);
        m_MarkedSecond.Remove(id);
        OnBuildStateChangeAction?.Invoke(id);
    }

    // A building at level N can be upgraded again while the row above it has a price; a missing row ends it too.
    private bool HasNextLevel(uint id, uint level)
    {
        if (Tables?.GetRealEstateBuildData(id, level + 1) is not { } next)
        {
            Log.Error($"建筑{id}缺少{level + 1}级数据，按终极建筑处理");
            return false;
        }

        return next.Money > 0;
    }

    private void AddMakeMoneyTimer(RealEstateBuildState state)
    {
        m_ProduceMoneyTimers ??= new Dictionary<uint, Timer>();
        uint id = state.id;

        // Nothing produces before its first construction has finished, nor without a cycle length.
        if (m_ProduceMoneyTimers.ContainsKey(id) || !IsProducing(state.buildState) || state.profitDuration <= 0)
        {
            return;
        }

        m_ProduceMoneyTimers[id] = Timer.Register(state.profitDuration, _ =>
        {
            state.profit += state.profitBase;
            state.profitTotalDuration += state.profitDuration;
            state.profitRemainingDuration = 0;
            OnMakeMoneyAction?.Invoke(id, state.profit);
            m_ProduceMoneyTimers.Remove(id);
            if (state.isRecruit && state.profitTotalDuration < StaffedProductionSeconds)
            {
                AddMakeMoneyTimer(state);
            }
        }, timer => state.profitRemainingDuration = timer.GetTimeRemaining());
    }

    private static bool IsBuilt(BuildState state) => state is BuildState.建造完成 or BuildState.升级完成 or BuildState.终极建筑;

    private static bool IsProducing(BuildState state) => IsBuilt(state) || state == BuildState.升级中;

    // ----- damaged saves -----

    private static int Clamp(string what, int value, int min, int max)
    {
        if (value >= min && value <= max)
        {
            return value;
        }

        Log.Error($"存档中的{what}{value}超出范围，已改为{Math.Clamp(value, min, max)}");
        return Math.Clamp(value, min, max);
    }

    private static int[] Padded(int[]? saved)
    {
        int[] fresh = NewLandData();
        if (saved is { Length: PlotCount })
        {
            return saved;
        }

        Log.Error($"存档中的地皮数量为{saved?.Length ?? 0}，应为{PlotCount}，缺少的按新游戏补齐");
        Array.Copy(saved ?? [], fresh, Math.Min(saved?.Length ?? 0, PlotCount));
        return fresh;
    }

    private static RealEstateBuildState[] Padded(RealEstateBuildState[]? saved)
    {
        if (saved is { Length: BuildingCount } && saved.Select((s, i) => s != null && s.id == i).All(ok => ok))
        {
            return saved;
        }

        Log.Error($"存档中的建筑数据有误（{saved?.Length ?? 0}栋），缺少的按新游戏补齐");
        RealEstateBuildState[] fresh = NewBuildStates();
        for (int i = 0; i < Math.Min(saved?.Length ?? 0, BuildingCount); i++)
        {
            if (saved![i] is { } state)
            {
                state.id = (uint)i;
                fresh[i] = state;
            }
        }

        return fresh;
    }

    private static int[] NewLandData()
    {
        var data = new PersistentData();
        NewGame.RealEstate(data);
        return data.landData;
    }

    private static RealEstateBuildState[] NewBuildStates()
    {
        var data = new PersistentData();
        NewGame.RealEstate(data);
        return data.buildStates;
    }

    private void Post(SystemLogType type, object? data = null) => Engine.Events.Send(new SystemLogEventMessage(type, data));

    internal void RaiseStockChange(double money, int index) => OnRealEstateStockChange?.Invoke(money, index);

    internal void RaiseBuyLand(uint index, double money) => OnBuyLandAction?.Invoke(index, money);
}
