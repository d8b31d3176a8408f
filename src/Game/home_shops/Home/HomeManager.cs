using OrvFramework.Runtime;
using OrvGame.Event;
using Platform;
using Log = Platform.Log;
using Utility = OrvFramework.Utility;

namespace OrvGame;

/// <summary>A value with its draw weight.</summary>
[Serializable]
public struct RandomConfig
{
    public int value;
    public int weight;
}

/// <summary>
/// The player's home: one good per build slot, a garage of six cars, every good ever bought, the home event whose
/// value scales every home price, and the beauties brought home with their intimacy. Refusals the player must see go
/// out as <see cref="SystemLogEventMessage"/>s; every change raises one of the events below, which the saver follows.
/// </summary>
public sealed class HomeManager : BaseManager, IPersistent<PersistentData>
{
    public const int SortId = SortIds.Home;

    /// <summary>Places in the garage.</summary>
    public const int GarageSize = TableValidator.GarageSize;

    private uint[] m_HomeSceneGoods = new uint[(int)GoodsBuildType.Max];
    private uint[] m_Garage = new uint[GarageSize];
    private uint m_HomeEventID = 1;
    private List<uint> m_BuyHomeGoods = new();
    private List<(string, int)> m_tempBeautys = new();
    private HomeEventData? m_HomeEventData;

    private static readonly string[] talk0 =
    [
        "公子，咱们才刚刚认识，你就对人家动手动脚，女孩子是需要哄的",
        "不要嘛，人家跟和你的亲密度还没有到可以这样的地步嘛。",
        "我们还是先增进下亲密度，有了亲密度，咱们才可以做更多的事哦。",
    ];

    private static readonly string[] talk1 =
    [
        "你怎么这么久才来看人家，让我一个人孤零零的守在这个大房子里，哼。",
        "我也很想你呐，你终于有时间来陪陪人间了。",
        "哼！现在才想起人家，这些天都去哪里了，也不来看人家！",
    ];

    private static readonly string[] talk2 =
    [
        "老公，人家可想死你了，你怎么才来找我呀",
        "亲爱的，今晚你就不要走了，让我给你好好放松一下。",
        "你终于想起人家了，好不都不来陪陪人家，今晚必须要留下！",
    ];

    /// <summary>Weighted values for <see cref="GetRandomValue"/>; empty unless filled.</summary>
    public List<RandomConfig> randomConfigList { get; } = new();

    /// <summary>One intimacy container per configured beauty, in table order, by her picture path; 0 while she is not owned.</summary>
    public List<(string path, IntDataContainer container)> m_Beautys { get; } = new();

    public int sortId { get; private set; }

    /// <summary>A good was bought (cash or loan).</summary>
    public event Action<GoodsBuildType, uint>? OnBuyGoodsAction;

    /// <summary>A good was bought on a loan (after <see cref="OnBuyGoodsAction"/>).</summary>
    public event Action<GoodsBuildType, uint>? OnLoanBuyGoodsAction;

    /// <summary>A new home event was drawn.</summary>
    public event Action<HomeEventData>? OnChangeHomeEventAction;

    /// <summary>A beauty came home.</summary>
    public event Action<string>? OnAddBeautyAction;

    /// <summary>An intimacy changed; after the daily decay it carries ("", 0).</summary>
    public event Action<(string, int)>? OnChangeIntimacyAction;

    /// <summary>Per build slot, the good placed there; 0 is empty.</summary>
    public uint[] GetHomeSceneGoods => m_HomeSceneGoods;

    /// <summary>The garage places, in order; 0 is empty.</summary>
    public uint[] GetGarage => m_Garage;

    public uint GetHomeEventID => m_HomeEventID;

    /// <summary>The current event's row; event 1 when the saved one has none, nothing when the table lacks both.</summary>
    public HomeEventData? GetHomeEventData => m_HomeEventData;

    /// <summary>The beauties owned with their intimacy, in the order they came home.</summary>
    public List<(string, int)> GetBeautyList => m_tempBeautys;

    public List<(string path, IntDataContainer container)> GetBeautys => m_Beautys;

    private static ConfigurationDataManager? Tables => GameManager.configurationDataManager;

    private static PlayerDataManager? Player => GameManager.playerDataManager;

    protected override void OnCreate()
    {
        sortId = SortId;
        base.OnCreate();
    }

    protected override void OnDestroyed()
    {
        if (Player is { } player)
        {
            player.Day.OnIncreaseData -= OnIncreaseData;
        }
    }

    // ----- persistence -----

    public void Generate(ref PersistentData data) => NewGame.Home(data);

    public void Cache(ref PersistentData data)
    {
        data.homeSceneGoods = m_HomeSceneGoods;
        data.homeGarage = m_Garage;
        data.homeEventID = m_HomeEventID;
        data.buyHomeGoods = m_BuyHomeGoods;
        data.beautys = m_tempBeautys;
    }

    public void Load(ref PersistentData data)
    {
        m_HomeSceneGoods = Sized(data.homeSceneGoods, (int)GoodsBuildType.Max);
        m_Garage = Sized(data.homeGarage, GarageSize);
        m_HomeEventID = data.homeEventID;
        m_BuyHomeGoods = data.buyHomeGoods ?? new List<uint>();
        m_tempBeautys = data.beautys ?? new List<(string, int)>();

        // An event without a row prices as event 1; the saved id stays as it was.
        m_HomeEventData = Tables?.GetHomeEventData(m_HomeEventID) ?? Tables?.GetHomeEventData(1);

        m_Beautys.Clear();
        foreach (BeautifulWomanData row in Tables?.GetAllBeautifulWomanData() ?? [])
        {
            var container = new IntDataContainer();
            int owned = m_tempBeautys.FindIndex(b => b.Item1 == row.BeautyPath);
            if (owned >= 0)
            {
                container.LoadData(m_tempBeautys[owned].Item2, 400000, 100000);
            }

            m_Beautys.Add((row.BeautyPath, container));
        }
    }

    public void Init()
    {
        if (Player is { } player)
        {
            // Once, however often start-up runs this step.
            player.Day.OnIncreaseData -= OnIncreaseData;
            player.Day.OnIncreaseData += OnIncreaseData;
        }
    }

    public void RegisterCacheListener(Action cache)
    {
        OnBuyGoodsAction += (_, _) => cache();
        OnChangeHomeEventAction += _ => cache();
        OnAddBeautyAction += _ => cache();
        OnChangeIntimacyAction += _ => cache();
    }

    // ----- goods -----

    public bool IsBuyHomeGoods(uint id) => m_BuyHomeGoods.Contains(id);

    /// <summary>The price under the current home event: × v above 1, else × (1 − v), the factor in single precision.</summary>
    public double BuyPrice(double price) => price * PriceFactor(m_HomeEventData);

    public static double PriceFactor(HomeEventData? homeEvent)
    {
        if (homeEvent == null)
        {
            return 1;
        }

        float v = homeEvent.Value;
        float factor = v > 1f ? v : 1f - v;
        return factor;
    }

    /// <summary>The parking rule alone: a car needs a parking space, a plane an apron; the refusal is posted.</summary>
    public bool IsBuyTransportation(GoodsBuildType buildType)
    {
        if (buildType == GoodsBuildType.Car && m_HomeSceneGoods[(int)GoodsBuildType.ParkingSpace] == 0)
        {
            Post(SystemLogType.缺少车位);
            return false;
        }

        if (buildType == GoodsBuildType.Plane && m_HomeSceneGoods[(int)GoodsBuildType.ParkingApron] == 0)
        {
            Post(SystemLogType.缺少停机坪);
            return false;
        }

        return true;
    }

    /// <summary>
    /// Whether the good could be bought right now but for the money: its row exists and the parking rule holds. Asked
    /// before a loan is taken, so a purchase that would be refused never books a debt.
    /// </summary>
    public bool CanBuyGoods(GoodsBuildType buildType, uint id)
    {
        if (Tables?.GetHomeGoodsData(id) == null)
        {
            Log.Info(string.Format("缺少ID为{0}的物品", id));
            return false;
        }

        return IsBuyTransportation(buildType);
    }

    /// <summary>Buys one good, charging its event price unless <paramref name="free"/>; false when refused, with nothing changed.</summary>
    public bool BuyGoods(GoodsBuildType buildType, uint id, bool free)
    {
        HomeGoodsData? row = Tables?.GetHomeGoodsData(id);
        if (row == null)
        {
            Log.Info(string.Format("缺少ID为{0}的物品", id));
            return false;
        }

        if (!IsBuyTransportation(buildType))
        {
            return false;
        }

        if (!free)
        {
            DoubleDataContainer? money = Player?.Money;
            double price = BuyPrice(row.Price);
            if (money == null || price > money.Data)
            {
                Post(SystemLogType.金钱不够);
                return false;
            }

            money.DecreaseData(price);
        }

        DoubleDataContainer? assets = Player?.SocialStatus;
        if (buildType == GoodsBuildType.Car)
        {
            int place = Array.IndexOf(m_Garage, 0u);
            if (place >= 0)
            {
                m_Garage[place] = id;
                assets?.IncreaseData(row.Fixedassets);
            }
            else
            {
                // A full garage: the new car takes place 0; only a gain in value counts.
                double old = Tables?.GetHomeGoodsData(m_Garage[0])?.Fixedassets ?? 0;
                m_Garage[0] = id;
                assets?.IncreaseData(row.Fixedassets - old);
            }
        }
        else
        {
            m_HomeSceneGoods[(int)buildType] = id;
            assets?.IncreaseData(row.Fixedassets);
        }

        m_BuyHomeGoods.Add(id);
        OnBuyGoodsAction?.Invoke(buildType, id);
        return true;
    }

    /// <summary>Places a good whose loan has already taken the down payment; answers the purchase's own result.</summary>
    public bool LoanBuyGoods(GoodsBuildType buildType, uint id)
    {
        if (!BuyGoods(buildType, id, true))
        {
            return false;
        }

        OnLoanBuyGoodsAction?.Invoke(buildType, id);
        return true;
    }

    // ----- home event -----

    /// <summary>Draws a new home event: by ad weight after the report ad, else by default weight; event 1 when none is drawn.</summary>
    public HomeEventData? ChangeHomeEvent(bool isAD)
    {
        List<HomeEventData> rows = Tables?.GetAllHomeEventData() ?? new List<HomeEventData>();
        var weights = rows.Select(r => (int)(isAD ? r.AdWeight : r.DefaultWeight)).ToList();
        uint k = (uint)GetWeightIndex(weights);
        HomeEventData? row = Tables?.GetHomeEventData(k) ?? Tables?.GetHomeEventData(1);
        if (row == null)
        {
            return null;
        }

        m_HomeEventData = row;
        m_HomeEventID = row.ID;
        OnChangeHomeEventAction?.Invoke(row);
        return row;
    }

    /// <summary>A weighted draw: the 1-based position of the entry drawn, or 0 when nothing can be drawn.</summary>
    public int GetWeightIndex(List<int> weight) => Orvco.Utility.RandomUtility.GetWeightIndex(weight);

    /// <summary>One entry of <see cref="randomConfigList"/>, drawn by weight; nothing when the list is empty.</summary>
    public RandomConfig? GetRandomValue()
    {
        int total = randomConfigList.Sum(c => c.weight);
        int r = Utility.Random.GetRandom(0, total);
        int running = 0;
        foreach (RandomConfig config in randomConfigList)
        {
            running += config.weight;
            if (running > r)
            {
                return config;
            }
        }

        return null;
    }

    // ----- beauties and intimacy -----

    public bool IsBeautyPresence(string path) => m_tempBeautys.Exists(b => b.Item1 == path);

    /// <summary>Brings a configured beauty home with her start intimacy; nothing for one owned already or without a row.</summary>
    public void AddBeauty(string path)
    {
        BeautifulWomanData? row = Tables?.GetBeautifulWomanData(path);
        if (row == null || IsBeautyPresence(row.BeautyPath))
        {
            return;
        }

        SetIntDataContainer(row.BeautyPath, row.StartIntimacy, true);
        m_tempBeautys.Add((row.BeautyPath, row.StartIntimacy));
        OnAddBeautyAction?.Invoke(row.BeautyPath);
    }

    /// <summary>Raises an owned beauty's intimacy, stopping at 100; the change is announced even when nothing moved.</summary>
    public void AddIntimacy(string path, int number)
    {
        int at = m_tempBeautys.FindIndex(b => b.Item1 == path);
        if (at < 0)
        {
            return;
        }

        int current = m_tempBeautys[at].Item2;
        int next;
        if (current + number > GameValue.MaxIncrease)
        {
            SetIntDataContainer(path, GameValue.MaxIncrease - current, true);
            next = GameValue.MaxIncrease;
        }
        else
        {
            SetIntDataContainer(path, number, true);
            next = current + number;
        }

        m_tempBeautys[at] = (path, next);
        OnChangeIntimacyAction?.Invoke((path, next));
    }

    /// <summary>
    /// Gives gift <paramref name="id"/> to an owned beauty below the cap, charging its price unless <paramref name="free"/>.
    /// False, charging nothing, for a gift without a row, a beauty not owned or at the cap, or money short of the price.
    /// </summary>
    public bool ChangeIntimacy(string path, int id, bool free)
    {
        IntimacyItamData? gift = Tables?.GetIntimacyItamData(id);
        int at = m_tempBeautys.FindIndex(b => b.Item1 == path);
        if (gift == null || at < 0 || m_tempBeautys[at].Item2 >= GameValue.MaxIncrease)
        {
            return false;
        }

        if (!free)
        {
            DoubleDataContainer? money = Player?.Money;
            if (money == null || gift.Price > money.Data)
            {
                return false;
            }

            money.DecreaseData(gift.Price);
        }

        AddIntimacy(path, gift.Intimacy);
        return true;
    }

    /// <summary>Lowers an owned beauty's intimacy, stopping at 0.</summary>
    public void RemoveIntimacy(string path, int number)
    {
        int at = m_tempBeautys.FindIndex(b => b.Item1 == path);
        if (at < 0)
        {
            return;
        }

        int current = m_tempBeautys[at].Item2;
        int amount = current >= number ? number : current;
        SetIntDataContainer(path, amount, false);
        m_tempBeautys[at] = (path, current - amount);
        OnChangeIntimacyAction?.Invoke((path, current - amount));
    }

    /// <summary>Moves the first container with this path by the container's own rules (positive amounts, no overdraw).</summary>
    public void SetIntDataContainer(string path, int num, bool isAdd)
    {
        int at = m_Beautys.FindIndex(b => b.path == path);
        if (at < 0)
        {
            return;
        }

        IntDataContainer container = m_Beautys[at].container;
        if (isAdd)
        {
            container.IncreaseData(num);
        }
        else
        {
            container.DecreaseData(num);
        }
    }

    /// <summary>A line of the owned beauty at <paramref name="index"/>, by her intimacy's tier; "" past the owned list.</summary>
    public string GetTalk(int index)
    {
        if (index < 0 || index >= m_tempBeautys.Count)
        {
            return "";
        }

        int intimacy = m_tempBeautys[index].Item2;
        string[] lines = intimacy <= 30 ? talk0 : intimacy <= 80 ? talk1 : talk2;
        return lines[Utility.Random.GetRandom(0, lines.Length)];
    }

    // The daily decay: every owned beauty loses 5 (down to 0), then one announcement for all.
    private void OnIncreaseData(int day)
    {
        if (Player?.Day.Data == 0)
        {
            return;
        }

        for (int i = 0; i < m_tempBeautys.Count; i++)
        {
            (string path, int current) = m_tempBeautys[i];
            int amount = current >= GameValue.DecreaseIncrease ? GameValue.DecreaseIncrease : current;
            SetIntDataContainer(path, amount, false);
            m_tempBeautys[i] = (path, current - amount);
        }

        OnChangeIntimacyAction?.Invoke(("", 0));
    }

    // A damaged save may hold a shorter or missing array: keep what it has, in a full-size array.
    private static uint[] Sized(uint[]? saved, int size)
    {
        if (saved != null && saved.Length == size)
        {
            return saved;
        }

        var array = new uint[size];
        if (saved != null)
        {
            Array.Copy(saved, array, Math.Min(saved.Length, size));
        }

        return array;
    }

    private static void Post(SystemLogType type) => Engine.Current?.Events.Send(new SystemLogEventMessage(type));
}
