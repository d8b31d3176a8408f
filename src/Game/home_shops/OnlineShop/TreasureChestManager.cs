using OrvFramework;
using OrvFramework.Runtime;
using OrvGame.Event;
using OrvGame.OnHook;
using Platform;

namespace OrvGame;

/// <summary>
/// The online shop's four treasure boxes: five goods each, drawn by quality, restocked every third game day or on
/// request; the goods-list looks (three at most) and the shop's one-time easter egg. The shop window is its only caller.
/// </summary>
public sealed class TreasureChestManager : BaseManager, IPersistent<PersistentData>, IOnHook
{
    public const int SortId = SortIds.TreasureChest;
    public const int BoxCount = 4;
    public const int GoodsPerBox = 5;
    public const int RestockEveryDays = 3;

    /// <summary>The fixed box prices, by box.</summary>
    public static readonly double[] Prices = [1_000_000, 5_000_000, 10_000_000, 100_000_000_000];

    private readonly object _gate = new();
    private Action<TreasureChestData>? onOpenBoxAction;
    private Action? onRefreshBoxAction;
    private Action<double>? onSellGoodsAction;
    private Action<int>? onInventoryNumberChangeAction;
    private Action? cache;

    private TreasureChestData[] m_TreasureChestDatas = NewBoxes();

    // Paid and not yet opened: kept until the opening or the restock, so a paid box is never paid for twice.
    private readonly bool[] m_PaidBoxes = new bool[BoxCount];

    private readonly int m_MaxNumber = NewGame.OnlineShopLooks;
    private int m_CurrentNumber = NewGame.OnlineShopLooks;
    private bool m_IsRefreshItem = true;
    private bool m_IsTriggerCaiDan;

    public int sortId { get; private set; }

    public int MaxNumber => m_MaxNumber;

    public int CurrentNumber => m_CurrentNumber;

    /// <summary>The easter egg was claimed. Claiming it is saved at once: it can be had only once per saved game.</summary>
    public bool IsTriggerCaiDan
    {
        get => m_IsTriggerCaiDan;
        set
        {
            if (m_IsTriggerCaiDan == value)
            {
                return;
            }

            m_IsTriggerCaiDan = value;
            cache?.Invoke();
            GameManager.persistentDataManager?.Save();
        }
    }

    /// <summary>The four boxes; new goods are drawn first when a restock is due.</summary>
    public TreasureChestData[] GetTreasureChestData
    {
        get
        {
            if (m_IsRefreshItem)
            {
                m_IsRefreshItem = false;
                for (int i = 0; i < BoxCount; i++)
                {
                    m_TreasureChestDatas[i].Goodses = GetTreasureChestItem(i);
                }
            }

            return m_TreasureChestDatas;
        }
    }

    public event Action<TreasureChestData>? OnOpenBoxAction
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

    /// <summary>The number of goods-list looks left changed; carries the new number.</summary>
    public event Action<int>? OnInventoryNumberChangeAction
    {
        add { lock (_gate) onInventoryNumberChangeAction += value; }
        remove { lock (_gate) onInventoryNumberChangeAction -= value; }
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
        this.cache = cache;
        OnOpenBoxAction += _ => cache();
        OnRefreshBoxAction += cache;
        OnSellGoodsAction += _ => cache();
        OnInventoryNumberChangeAction += _ => cache();
    }

    public void Generate(ref PersistentData data) => NewGame.TreasureChest(data);

    /// <summary>
    /// "c1" holds the four opened flags; while a box is paid and waits to be opened, the four paid flags follow them
    /// (a reader of the first four sees the same save).
    /// </summary>
    public void Cache(ref PersistentData data)
    {
        bool anyPaid = Array.IndexOf(m_PaidBoxes, true) >= 0;
        var opened = new bool[anyPaid ? BoxCount * 2 : BoxCount];
        for (int i = 0; i < BoxCount; i++)
        {
            opened[i] = m_TreasureChestDatas[i].IsOpened;
            if (anyPaid)
            {
                opened[BoxCount + i] = m_PaidBoxes[i];
            }
        }

        data.isOpenBox = opened;
        data.goods0 = CopyGoods(m_TreasureChestDatas[0].Goodses, data.goods0);
        data.goods1 = CopyGoods(m_TreasureChestDatas[1].Goodses, data.goods1);
        data.goods2 = CopyGoods(m_TreasureChestDatas[2].Goodses, data.goods2);
        data.goods3 = CopyGoods(m_TreasureChestDatas[3].Goodses, data.goods3);
        data.inventoryNumber = m_CurrentNumber;
        data.isRefreshItem = m_IsRefreshItem;
        data.isTriggerCaiDan = m_IsTriggerCaiDan;
    }

    public void Load(ref PersistentData data)
    {
        m_TreasureChestDatas = NewBoxes();
        uint[]?[] goods = [data.goods0, data.goods1, data.goods2, data.goods3];
        bool[] opened = data.isOpenBox ?? [];
        for (int i = 0; i < BoxCount; i++)
        {
            TreasureChestData box = m_TreasureChestDatas[i];
            box.IsOpened = i < opened.Length && opened[i];
            m_PaidBoxes[i] = !box.IsOpened && BoxCount + i < opened.Length && opened[BoxCount + i];
            LoadGoods(goods[i], box.Goodses);
        }

        m_CurrentNumber = data.inventoryNumber;
        m_IsRefreshItem = data.isRefreshItem;
        m_IsTriggerCaiDan = data.isTriggerCaiDan;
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

    public double UpdateProfit(float deltaTime) => 0;

    /// <summary>Five goods for a box: one of each quality, two more by a die, in shuffled order.</summary>
    public uint[] GetTreasureChestItem(int boxID)
    {
        var ids = new List<uint>(GoodsPerBox);
        var qualities = new List<int> { 0, 1, 2 };
        for (int n = 0; n < 3; n++)
        {
            int at = qualities.Count >= 2 ? Utility.Random.GetRandom(0, qualities.Count) : 0;
            int quality = qualities[at];
            qualities.RemoveAt(at);
            ids.Add(PickGood(boxID, quality));
        }

        bool rareTaken = false;
        for (int n = 0; n < 2; n++)
        {
            int die = Utility.Random.GetRandom(0, 7);
            int quality;
            if (die <= 1)
            {
                // The first rare roll of a box gives a second rare good, the next only a good one: two rare at most.
                quality = rareTaken ? 1 : 2;
                rareTaken = true;
            }
            else
            {
                quality = die <= 4 ? 0 : 1;
            }

            ids.Add(PickGood(boxID, quality));
        }

        var result = new uint[GoodsPerBox];
        for (int i = 0; i < GoodsPerBox; i++)
        {
            int at = Utility.Random.GetRandom(0, ids.Count);
            result[i] = ids[at];
            ids.RemoveAt(at);
        }

        return result;
    }

    /// <summary>The box's opened flag; true for an index outside the boxes.</summary>
    public bool IsOpenedBox(int index) => !InRange(index) || m_TreasureChestDatas[index].IsOpened;

    /// <summary>The box is paid for and waits to be opened.</summary>
    public bool IsPaidBox(int index) => InRange(index) && m_PaidBoxes[index];

    /// <summary>
    /// Charges a box's price; true when paid. An opened box, or one already paid and waiting, is refused without a tip;
    /// short money posts 金钱不够.
    /// </summary>
    public bool BuyBox(int index)
    {
        if (IsOpenedBox(index) || m_PaidBoxes[index])
        {
            return false;
        }

        double price = m_TreasureChestDatas[index].Price;
        if (Money is not { } money || price > money.Data)
        {
            Engine.Events.Send(new SystemLogEventMessage(SystemLogType.金钱不够));
            return false;
        }

        // Flagged first: the money change's own save listeners copy the flag with it.
        m_PaidBoxes[index] = true;
        money.DecreaseData(price);
        return true;
    }

    /// <summary>Marks a box opened and announces it; an opened box or an index outside the boxes is ignored.</summary>
    public void OpenBox(int index)
    {
        if (IsOpenedBox(index))
        {
            return;
        }

        TreasureChestData box = m_TreasureChestDatas[index];
        box.IsOpened = true;
        m_PaidBoxes[index] = false;
        Action<TreasureChestData>? handler;
        lock (_gate) handler = onOpenBoxAction;
        handler?.Invoke(box);
    }

    /// <summary>Pays a good's sale into <c>Money</c> and announces it.</summary>
    public void SellGoods(double money)
    {
        Money?.IncreaseData(money);
        Action<double>? handler;
        lock (_gate) handler = onSellGoodsAction;
        handler?.Invoke(money);
    }

    /// <summary>Takes <paramref name="num"/> goods-list looks (a negative number gives looks back) when the result stays in range.</summary>
    public void InventoryNumberChange(int num)
    {
        int left = m_CurrentNumber - num;
        if (left < 0 || left > m_MaxNumber)
        {
            Platform.Log.Info(string.Format("改变清单次数不合法：{0}", num));
            return;
        }

        m_CurrentNumber = left;
        Action<int>? handler;
        lock (_gate) handler = onInventoryNumberChangeAction;
        handler?.Invoke(left);
    }

    /// <summary>New goods in every box, every box closed again.</summary>
    public void RefreshBox()
    {
        m_IsRefreshItem = true;
        TreasureChestData[] boxes = GetTreasureChestData;
        foreach (TreasureChestData box in boxes)
        {
            box.IsOpened = false;
        }

        Array.Clear(m_PaidBoxes);
        Action? handler;
        lock (_gate) handler = onRefreshBoxAction;
        handler?.Invoke();
    }

    private void Day_OnIncreaseData(int _)
    {
        int day = GameManager.playerDataManager?.Day.Data ?? 0;
        if (day != 0 && day % RestockEveryDays == 0)
        {
            RefreshBox();
        }
    }

    /// <summary>A good of the box and quality; any good of the box when it has none of that quality; 0 for a box without goods.</summary>
    private static uint PickGood(int boxID, int quality)
    {
        ConfigurationDataManager? tables = GameManager.configurationDataManager;
        if (tables == null)
        {
            return 0;
        }

        List<TreasureChestItemData> rows = tables.GetTreasureChestItemDataList(boxID, quality);
        if (rows.Count == 0)
        {
            rows = tables.ConfData.treasureChestItemDatas?.FindAll(r => r.BoxID == boxID) ?? [];
        }

        return rows.Count == 0 ? 0 : rows[Utility.Random.GetRandom(0, rows.Count)].Id;
    }

    private static bool InRange(int index) => index >= 0 && index < BoxCount;

    private static TreasureChestData[] NewBoxes()
    {
        var boxes = new TreasureChestData[BoxCount];
        for (int i = 0; i < BoxCount; i++)
        {
            boxes[i] = new TreasureChestData { Id = i, Name = string.Empty, Description = string.Empty, Price = Prices[i], Goodses = new uint[GoodsPerBox] };
        }

        return boxes;
    }

    /// <summary>Copies the goods into the saved array element by element, as many as it holds.</summary>
    internal static uint[] CopyGoods(uint[] goods, uint[]? saved)
    {
        saved ??= new uint[GoodsPerBox];
        for (int i = 0; i < saved.Length && i < goods.Length; i++)
        {
            saved[i] = goods[i];
        }

        return saved;
    }

    /// <summary>Takes the saved goods into the box's array; a short or missing saved array leaves zeros.</summary>
    internal static void LoadGoods(uint[]? saved, uint[] goods)
    {
        for (int i = 0; saved != null && i < saved.Length && i < goods.Length; i++)
        {
            goods[i] = saved[i];
        }
    }
}
