using Orvco.Utility;
using OrvFramework.Runtime;

namespace OrvGame.Identify;

/// <summary>
/// The antiques mall: the offer of its four sale rooms (four slots each), the membership level that opens the rooms
/// one by one, and the entrance easter-egg counter. Every fifth game day all rooms are drawn anew, sold slots included.
/// Slot i of room r is position (r − 1) × 4 + i of the slot list; 0 marks a sold slot.
/// </summary>
public sealed class IdentifyManager : BaseManager, IPersistent<PersistentData>
{
    public const int SortId = SortIds.Identify;

    /// <summary>The day numbers on which the offer is drawn anew are multiples of this.</summary>
    public const int RedrawDays = 5;

    /// <summary>Counts below this are not kept past a restart.</summary>
    public const int KeptClickCount = 10;

    private static int SlotsPerRoom => GameValue.IdentifyItemPreroomCount;

    private int vipLevel;

    // Each level three times the one before.
    private readonly double[] vipCost = [100_000_000, 300_000_000, 900_000_000, 2_700_000_000];

    private List<int> itemList = new();
    private readonly Dictionary<int, List<IdentifyItem>> itemDictionary = new();
    private readonly Dictionary<int, List<float>> itemWeight = new();
    private Action? onValueChange;
    private IntDataContainer? followedDay;

    /// <summary>The entrance easter-egg counter, raised by the entrance's extra button and watched by the tasks.</summary>
    public IntDataContainer extraClickCount { get; } = new();

    public int sortId { get; private set; }

    /// <summary>The membership level, 0 (none) to 4.</summary>
    public int VipLevel => vipLevel;

    /// <summary>The highest level there is.</summary>
    public int MaxVipLevel => vipCost.Length;

    /// <summary>The offered slots, room by room; 0 marks a sold slot.</summary>
    public IReadOnlyList<int> itemSlots => itemList;

    /// <summary>The rooms of the table, in the order they were met.</summary>
    public IReadOnlyCollection<int> Rooms => itemDictionary.Keys;

    protected override void OnCreate()
    {
        sortId = SortId;
        base.OnCreate();
    }

    protected override void OnDestroyed() => FollowDay(null);

    /// <summary>The price of a level from 1 to 4; 0 for any other.</summary>
    public double GetVipCost(int level) => level >= 1 && level <= vipCost.Length ? vipCost[level - 1] : 0;

    /// <summary>Buys the next level: refused unless it is the level after the current one and the money is there.</summary>
    public bool IncreaseVipLevel(int level)
    {
        if (level != vipLevel + 1 || level > vipCost.Length)
        {
            return false;
        }

        double price = vipCost[level - 1];
        DoubleDataContainer? money = GameManager.playerDataManager?.Money;
        if (money == null || !money.CheckDecreaseData(price))
        {
            return false;
        }

        money.DecreaseData(price);
        vipLevel++;
        onValueChange?.Invoke();
        return true;
    }

    /// <summary>The row offered in slot <paramref name="index"/> of a room, or null when it is sold or unknown.</summary>
    public IdentifyItem? GetIdentifyItemInfo(int roomID, int index)
    {
        int position = Position(roomID, index);
        if (!itemDictionary.TryGetValue(roomID, out List<IdentifyItem>? rows))
        {
            Platform.Log.Error("不存在的 roomID " + roomID);
            return null;
        }

        if (index < 0 || index >= SlotsPerRoom || position >= itemList.Count || itemList[position] == 0)
        {
            return null;
        }

        int id = itemList[position];
        return rows.Find(row => row.id == id);
    }

    /// <summary>Marks a slot sold.</summary>
    public void RemoveIdentifyItemInfo(int roomID, int index)
    {
        int position = Position(roomID, index);
        if (index < 0 || index >= SlotsPerRoom || position < 0 || position >= itemList.Count)
        {
            return;
        }

        itemList[position] = 0;
        onValueChange?.Invoke();
    }

    /// <summary>Draws the room's four slots anew, sold ones included; the other rooms stay as they are.</summary>
    public void UpdateItem(int roomID)
    {
        if (!itemDictionary.ContainsKey(roomID))
        {
            return;
        }

        EnsureSlots();
        for (int i = 0; i < SlotsPerRoom; i++)
        {
            int position = Position(roomID, i);
            if (position >= 0 && position < itemList.Count)
            {
                itemList[position] = Draw(roomID);
            }
        }

        onValueChange?.Invoke();
    }

    /// <summary>Draws every room anew.</summary>
    public void UpdateAllItem()
    {
        itemList.Clear();
        foreach (int room in itemDictionary.Keys)
        {
            for (int i = 0; i < SlotsPerRoom; i++)
            {
                itemList.Add(Draw(room));
            }
        }

        onValueChange?.Invoke();
    }

    public void RegisterCacheListener(Action cache)
    {
        onValueChange += cache;
        extraClickCount.OnDataChange += _ => cache();
    }

    public void Generate(ref PersistentData data)
    {
        InitWeight();
        UpdateAllItem();
        NewGame.Identify(data, itemList);
    }

    public void Cache(ref PersistentData data)
    {
        data.IdentifyItems = new List<int>(itemList);
        data.IdentifyVipLevel = vipLevel;
        data.IdentifyExtraClickCount = extraClickCount.Data >= KeptClickCount ? extraClickCount.Data : 0;
    }

    public void Load(ref PersistentData data)
    {
        itemList = data.IdentifyItems == null ? new List<int>() : new List<int>(data.IdentifyItems);
        vipLevel = Math.Clamp(data.IdentifyVipLevel, 0, vipCost.Length);
        extraClickCount.LoadData(data.IdentifyExtraClickCount, 0, 0);
    }

    public void Init()
    {
        InitWeight();

        // A save made before the table gained a room (or a damaged one) holds fewer slots: draw the missing rooms.
        if (EnsureSlots())
        {
            onValueChange?.Invoke();
        }

        FollowDay(GameManager.playerDataManager?.Day);
    }

    /// <summary>Builds the per-room rows and running weight sums from the table, in table order.</summary>
    private void InitWeight()
    {
        itemDictionary.Clear();
        itemWeight.Clear();
        List<IdentifyItem> rows = GameManager.configurationDataManager?.GetAllIdentifyItem() ?? new List<IdentifyItem>();
        float sum = 0;
        foreach (IdentifyItem row in rows)
        {
            if (!itemDictionary.TryGetValue(row.roomID, out List<IdentifyItem>? roomRows))
            {
                roomRows = new List<IdentifyItem>();
                itemDictionary.Add(row.roomID, roomRows);
                itemWeight.Add(row.roomID, new List<float>());
                sum = 0;
            }

            roomRows.Add(row);
            sum += row.weight;
            itemWeight[row.roomID].Add(sum);
        }
    }

    /// <summary>Fills the slots the list does not reach with fresh draws; true when any were added.</summary>
    private bool EnsureSlots()
    {
        int have = itemList.Count;
        if (have >= itemDictionary.Count * SlotsPerRoom)
        {
            return false;
        }

        foreach (int room in itemDictionary.Keys)
        {
            for (int i = 0; i < SlotsPerRoom; i++)
            {
                int position = Position(room, i);
                if (position < have || position < 0)
                {
                    continue;
                }

                while (itemList.Count <= position)
                {
                    itemList.Add(0);
                }

                itemList[position] = Draw(room);
            }
        }

        return true;
    }

    /// <summary>The id of a row drawn by weight from a room; a room whose weights are all 0 offers its first row.</summary>
    private int Draw(int roomID)
    {
        List<IdentifyItem> rows = itemDictionary[roomID];
        List<float> sums = itemWeight[roomID];
        int index = RandomUtility.GetLinearRandomWidget(sums, sums[^1]);
        return rows[index < 0 ? 0 : index].id;
    }

    private static int Position(int roomID, int index) => index + (roomID - 1) * SlotsPerRoom;

    private void FollowDay(IntDataContainer? day)
    {
        if (followedDay != null)
        {
            followedDay.OnDataChange -= Day_OnDataChange;
        }

        followedDay = day;
        if (day != null)
        {
            day.OnDataChange += Day_OnDataChange;
        }
    }

    private void Day_OnDataChange(int day)
    {
        if (day % RedrawDays == 0)
        {
            UpdateAllItem();
        }
    }
}
