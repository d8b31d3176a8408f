using OrvFramework;
using OrvFramework.Runtime;
using Platform;

namespace OrvGame;

/// <summary>
/// The computer city's four blind boxes: five goods each, picked by weight, and one of six case pictures; restocked
/// every third game day or on request. A box is paid and opened in one step; its goods are then sold together.
/// </summary>
public sealed class ComputerCityManager : BaseManager, IPersistent<PersistentData>
{
    public const int SortId = SortIds.ComputerCity;
    public const int BoxCount = 4;
    public const int GoodsPerBox = 5;

    /// <summary>The fixed box prices, by box.</summary>
    public static readonly double[] Prices = [20_000, 50_000, 100_000, 200_000];

    private readonly object _gate = new();
    private Action<ComputerBoxShowData>? onOpenBoxAction;
    private Action? onRefreshBoxAction;
    private Action<double>? onSellGoodsAction;

    private ComputerBoxShowData[] m_ComputerBoxShowDatas = NewBoxes();

    // Opened and its goods not sold yet: the window returns to such a box, so leaving mid-opening loses nothing.
    private readonly bool[] m_UnsoldBoxes = new bool[BoxCount];

    private bool m_IsRefreshItem = true;

    public int sortId { get; private set; }

    /// <summary>The four boxes; new pictures and goods are drawn first when a restock is due.</summary>
    public ComputerBoxShowData[] GetComputerBoxShowData
    {
        get
        {
            if (m_IsRefreshItem)
            {
                m_IsRefreshItem = false;
                Restock();
            }

            return m_ComputerBoxShowDatas;
        }
    }

    public event Action<ComputerBoxShowData>? OnOpenBoxAction
    {
        add { lock (_gate) onOpenBoxAction += value; }
        remove { lock (_gate) onOpenBoxAction -= value; }
    }

    public event Action? OnRefreshBoxAction
    {
        add { lock (_gate) onRefreshBoxAction += value; }
        remove { lock (_gate) onRefreshBoxAction -= value; }
    }

    public event Action<double>? OnSellGoodsAction
    {
        add { lock (_gate) onSellGoodsAction += value; }
        remove { lock (_gate) onSellGoodsAction -= value; }
    }

    private static DoubleDataContainer? Money => GameManager.playerDataManager?.Money;

    protected override void OnCreate()
    {
        sortId = SortId;
        base.OnCreate();
    }

    protected override void OnDestroyed()
    {
        if (GameManager.playerDataManager is { } player)
        {
            player.Day.OnIncreaseData -= Day_OnIncreaseData;
        }
    }

    public void RegisterCacheListener(Action cache)
    {
        OnOpenBoxAction += _ => cache();
        OnRefreshBoxAction += cache;
        OnSellGoodsAction += _ => cache();
    }

    public void Generate(ref PersistentData data) => NewGame.ComputerCity(data);

    /// <summary>
    /// "f1" holds the four opened flags; while an opened box's goods wait to be sold, the four unsold flags follow them
    /// (a reader of the first four sees the same save).
    /// </summary>
    public void Cache(ref PersistentData data)
    {
        bool anyUnsold = Array.IndexOf(m_UnsoldBoxes, true) >= 0;
        var opened = new bool[anyUnsold ? BoxCount * 2 : BoxCount];
        var pictures = new int[BoxCount];
        for (int i = 0; i < BoxCount; i++)
        {
            opened[i] = m_ComputerBoxShowDatas[i].IsOpened;
            pictures[i] = m_ComputerBoxShowDatas[i].SpriteInidex;
            if (anyUnsold)
            {
                opened[BoxCount + i] = m_UnsoldBoxes[i];
            }
        }

        data.isOpenComputerBox = opened;
        data.boxSprits = pictures;
        data.computerGoods0 = TreasureChestManager.CopyGoods(m_ComputerBoxShowDatas[0].Goodses, data.computerGoods0);
        data.computerGoods1 = TreasureChestManager.CopyGoods(m_ComputerBoxShowDatas[1].Goodses, data.computerGoods1);
        data.computerGoods2 = TreasureChestManager.CopyGoods(m_ComputerBoxShowDatas[2].Goodses, data.computerGoods2);
        data.computerGoods3 = TreasureChestManager.CopyGoods(m_ComputerBoxShowDatas[3].Goodses, data.computerGoods3);
        data.isRefreshComputerItem = m_IsRefreshItem;
    }

    public void Load(ref PersistentData data)
    {
        m_ComputerBoxShowDatas = NewBoxes();
        uint[]?[] goods = [data.computerGoods0, data.computerGoods1, data.computerGoods2, data.computerGoods3];
        bool[] opened = data.isOpenComputerBox ?? [];
        int[] pictures = data.boxSprits ?? [];
        for (int i = 0; i < BoxCount; i++)
        {
            ComputerBoxShowData box = m_ComputerBoxShowDatas[i];
            box.IsOpened = i < opened.Length && opened[i];
            m_UnsoldBoxes[i] = box.IsOpened && BoxCount + i < opened.Length && opened[BoxCount + i];
            box.SpriteInidex = i < pictures.Length ? pictures[i] : i;
            TreasureChestManager.LoadGoods(goods[i], box.Goodses);
        }

        m_IsRefreshItem = data.isRefreshComputerItem;
    }

    public void Init()
    {
        if (GameManager.playerDataManager is { } player)
        {
            // Subscribed once, however often start-up runs this step.
            player.Day.OnIncreaseData -= Day_OnIncreaseData;
            player.Day.OnIncreaseData += Day_OnIncreaseData;
        }
    }

    /// <summary>Five goods of a box, each picked on its own by the rows' weights; none for a box without rows.</summary>
    public uint[] GetTreasureChestItem(int boxID)
    {
        var result = new uint[GoodsPerBox];
        List<ComputerBlindBoxData> rows = GameManager.configurationDataManager?.GetComputerBlindBoxDataList(boxID) ?? [];
        if (rows.Count == 0)
        {
            return result;
        }

        var weights = rows.ConvertAll(r => (int)r.Weight);
        for (int i = 0; i < GoodsPerBox; i++)
        {
            result[i] = rows[GetWeightIndex(weights)].Id;
        }

        return result;
    }

    /// <summary>An index picked by weight; 0 when a weight is negative (logged) or every weight is 0.</summary>
    public int GetWeightIndex(List<int> weight)
    {
        if (weight.Exists(w => w < 0))
        {
            Platform.Log.Info("随机出错");
            return 0;
        }

        int sum = 0;
        foreach (int w in weight)
        {
            sum += w;
        }

        int r = Utility.Random.GetRandom(1, sum + 1);
        int running = 0;
        for (int i = 0; i < weight.Count; i++)
        {
            running += weight[i];
            if (running >= r)
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>The box's opened flag; true for an index outside the boxes.</summary>
    public bool IsOpenedBox(int index) => !InRange(index) || m_ComputerBoxShowDatas[index].IsOpened;

    /// <summary>The box is opened and its goods wait to be sold.</summary>
    public bool IsUnsoldBox(int index) => InRange(index) && m_UnsoldBoxes[index];

    /// <summary>The first box whose goods wait to be sold, or -1.</summary>
    public int FirstUnsoldBox => Array.IndexOf(m_UnsoldBoxes, true);

    /// <summary>Opens a box, charging its price unless <paramref name="free"/>; short money is logged and changes nothing.</summary>
    public void OpenBox(int index, bool free)
    {
        if (IsOpenedBox(index))
        {
            return;
        }

        ComputerBoxShowData box = m_ComputerBoxShowDatas[index];
        if (!free)
        {
            if (Money is not { } money || box.Price > money.Data)
            {
                Platform.Log.Error("缺钱");
                return;
            }

            money.DecreaseData(box.Price);
        }

        box.IsOpened = true;
        m_UnsoldBoxes[index] = true;
        Action<ComputerBoxShowData>? handler;
        lock (_gate) handler = onOpenBoxAction;
        handler?.Invoke(box);
    }

    /// <summary>Pays a sale into <c>Money</c> and announces it.</summary>
    public void SellGoods(double money)
    {
        Money?.IncreaseData(money);
        Action<double>? handler;
        lock (_gate) handler = onSellGoodsAction;
        handler?.Invoke(money);
    }

    /// <summary>Sells an opened box's goods for <paramref name="money"/>; false, paying nothing, when they were sold already.</summary>
    public bool SellGoods(int index, double money)
    {
        if (!IsUnsoldBox(index))
        {
            return false;
        }

        m_UnsoldBoxes[index] = false;
        SellGoods(money);
        return true;
    }

    /// <summary>New pictures and goods in every box, every box closed again.</summary>
    public void RefreshBox()
    {
        m_IsRefreshItem = true;
        ComputerBoxShowData[] boxes = GetComputerBoxShowData;
        foreach (ComputerBoxShowData box in boxes)
        {
            box.IsOpened = false;
        }

        Array.Clear(m_UnsoldBoxes);
        Action? handler;
        lock (_gate) handler = onRefreshBoxAction;
        handler?.Invoke();
    }

    /// <summary>Four different pictures out of the six, then the goods of each box.</summary>
    private void Restock()
    {
        var pictures = new List<int>();
        for (int n = 0; n < GameValue.ComputerCityBoxSperitNumber; n++)
        {
            pictures.Add(n);
        }

        foreach (ComputerBoxShowData box in m_ComputerBoxShowDatas)
        {
            int at = Utility.Random.GetRandom(0, pictures.Count);
            box.SpriteInidex = pictures[at];
            pictures.RemoveAt(at);
        }

        for (int i = 0; i < BoxCount; i++)
        {
            m_ComputerBoxShowDatas[i].Goodses = GetTreasureChestItem(i);
        }
    }

    private void Day_OnIncreaseData(int _)
    {
        int day = GameManager.playerDataManager?.Day.Data ?? 0;
        if (day != 0 && day % TreasureChestManager.RestockEveryDays == 0)
        {
            RefreshBox();
        }
    }

    private static bool InRange(int index) => index >= 0 && index < BoxCount;

    private static ComputerBoxShowData[] NewBoxes()
    {
        var boxes = new ComputerBoxShowData[BoxCount];
        for (int i = 0; i < BoxCount; i++)
        {
            boxes[i] = new ComputerBoxShowData
            {
                Id = i, Name = string.Empty, Description = string.Empty, Price = Prices[i], Goodses = new uint[GoodsPerBox], SpriteInidex = i,
            };
        }

        return boxes;
    }
}
