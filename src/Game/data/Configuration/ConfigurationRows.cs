/*
 * Defines the rows of the configuration tables, plus a few run-time records for boxes and share
 * tranches. The rows are plain field holders that ConfigurationDataManager fills lists with and
 * searches by their id fields; almost no logic lives here beyond a button test, a text form and an
 * alias. Text and list fields are declared non-null but start as null, since null! only quiets the
 * compiler, so code that builds a row by hand must fill them.
 */
namespace OrvFramework.Runtime;

[Serializable]
public class LotteryTicketData
{
    public uint GuiID;
    public string lotteryTicketType = null!;
    public string thumbnailAssetsFullPath = null!;
    public string thumbnailAssetsName = null!;
    public double sell;
}

[Serializable]
public class SingleLotteryTicketData
{
    public uint GuiID;
    public string lotteryTicketType = null!;
    public string winNum = null!;
    public string fixedReward = null!;
    public string winnings = null!;
    public string numPool = null!;
    public float weight;
    public float probability;

    /// <summary>
    /// Joins the fields with two spaces in declaration order. The floats are formatted in the
    /// current culture, so a weight of 0.5 can print as "0,5"; a null text prints as nothing.
    /// </summary>
    public override string ToString() =>
        string.Format("{0}  {1}  {2}  {3}  {4}  {5}  {6}  {7}", GuiID, lotteryTicketType, winNum, fixedReward, winnings, numPool, weight, probability);
}

[Serializable]
public class TreasureChestItemData
{
    public uint Id;
    /// <summary>
    /// Id alone identifies the row; BoxID and Quality are shared by many rows and only serve to
    /// filter lists.
    /// </summary>
    public uint BoxID;
    public string Name = null!;
    public string Description = null!;
    public uint Quality;
    public double Profit;
    public string SpriteAspect = null!;
}

/// <summary>
/// Identified by id and personID together. The search for the next trigger also compares plotID, so
/// it stays within one plot of one person.
/// </summary>
[Serializable]
public class ChatTiggerData
{
    public int id;
    public int plotID;
    public int personID;
    public int contextID;
    public int time;
    public ChatTask tiggerType;
    public JudgingType judgingType;
    public List<TaskEvent> taskEvents = null!;
}

[Serializable]
public class ChatPersonData
{
    public int id;
    public string name = null!;
    public string description = null!;
    public string headPhoto = null!;
}

/// <summary>
/// One id can cover several rows, which the store returns together in table order.
/// </summary>
[Serializable]
public class ChatMassageData
{
    public int id;
    public int groupID;
    /// <summary>
    /// Decides whether a picture or transfer is a button: 图片 sent by 他人 makes IsButton true, the
    /// same picture sent by 自己 makes it false. For the kinds numbered 8 to 17 the sender plays no
    /// part.
    /// </summary>
    public ChatSender sender;
    public ChatContext type;
    public string context = null!;
    public List<ChatTiggerInfo> tiggerInfos = null!;

    /// <summary>Buttons are offered, not read: the button kinds, and pictures and transfers sent by the contact.</summary>
    public bool IsButton =>
        (type >= ChatContext.付钱选择按钮 && type <= ChatContext.空按钮)
        || ((type == ChatContext.图片 || type == ChatContext.转账 || type == ChatContext.广告转账) && sender == ChatSender.他人);
}

/// <summary>
/// The store groups these rows in two independent ways, by GoodsType and by BuildType. Its setter
/// accepts repeated IDs, and a lookup by ID then gives the first.
/// </summary>
[Serializable]
public class HomeGoodsData
{
    public uint ID;
    public HomeGoodsType GoodsType;
    public string Name = null!;
    public int Level;
    public string Description = null!;
    public string SpriteAspect = null!;
    public string Icon = null!;
    public double Price;
    public double Fixedassets;
    public uint TimeLimit;
    public GoodsBuildType BuildType;
}

[Serializable]
public class HomeEventData
{
    public uint ID;
    public string Des = null!;
    public float Value;
    /// <summary>
    /// Both weights are also search keys: the store finds an event by an exact match on one of
    /// them, so rows that share a weight hide each other from that lookup.
    /// </summary>
    public uint DefaultWeight;
    public uint AdWeight;
}

/// <summary>
/// Has the fields of TreasureChestItemData plus a Weight, but lives in its own table, so equal Ids
/// in the two tables do not clash.
/// </summary>
[Serializable]
public class ComputerBlindBoxData
{
    public uint Id;
    public uint BoxID;
    public string Name = null!;
    public string Description = null!;
    public uint Quality;
    public double Profit;
    public string SpriteAspect = null!;
    public uint Weight;
}

[Serializable]
public class EmperorBuildData
{
    public uint GuiID;
    public string orgComepanyName = null!;
    public double sell;
    public double fixedProperty;
    public double buyRequire;
    public string title = null!;
    public string holders = null!;
    public string prices = null!;
}

[Serializable]
public class EmperorBuildLeasePersonData
{
    public uint GuiID;
    public string roleFacade = null!;
    public string companyName = null!;
}

[Serializable]
public class ExpressageItem
{
    public int id;
    public string name = null!;
    public string description = null!;
    public string sprite = null!;
    public double worth;
    public float weight;
}

[Serializable]
public class IdentifyItem
{
    public int roomID;
    /// <summary>
    /// The key on its own; roomID is not part of it, so the same id in another room is refused by
    /// the store's setter.
    /// </summary>
    public int id;
    public string name = null!;
    public int commentID;
    public string sprite = null!;
    /// <summary>
    /// Also read through prefab, which has no storage of its own; a change here shows in both.
    /// </summary>
    public string modelName = null!;
    public float weight;
    public double price;
    public int rise2ID;
    public int riseID;
    public int declineID;

    /// <summary>The antique's piece template name; the same text as <see cref="modelName"/>.</summary>
    public string prefab => modelName;
}

/// <summary>
/// Rows with the same id form the set of comments for that id, and type tells them apart.
/// </summary>
[Serializable]
public class IdentifyComment
{
    public int id;
    public IdentifyCommentType type;
    public string context = null!;
}

[Serializable]
public class LandSalesData
{
    public uint ID;
    public string Name = null!;
    public string Des = null!;
    public double PurchasePrice;
    public uint TimeLimit;
    public double Property;
}

[Serializable]
public class RealEstateFluctuateData
{
    public uint ID;
    public float Value;
    public uint Weight;
    public uint ADWeight;
    public string Des = null!;
}

/// <summary>
/// Guid identifies one row. ID stands for a building with one row per level, and AreaID gathers the
/// buildings of an area; the store offers lookups on all three.
/// </summary>
[Serializable]
public class RealEstateBuildData
{
    public uint Guid;
    public uint ID;
    public uint AreaID;
    public string Name = null!;
    public string Des = null!;
    public string SpriteAspect = null!;
    public float BuildingTime;
    public double Property;
    public uint Level;
    public double Money;
    public string SpriteStaff = null!;
    public float ProducTime;
    public double ProducMoney;
}

[Serializable]
public class RankingListData
{
    public uint GuiID;
    public double requireProperty;
    public string title = null!;
}

[Serializable]
public class FeastData
{
    public uint GuiID;
    public FeastType feastType;
    public double price;
    public int numberDay;
    public string content = null!;
}

[Serializable]
public class BeautyData
{
    public uint GuiID;
    /// <summary>
    /// Plain text, unlike FeastData.feastType, which is an enum; nothing in this class splits or
    /// converts it.
    /// </summary>
    public string feastTypes = null!;
    public string beautyPath = null!;
    public string silhouettePath = null!;
    public double headPart;
    public double leftChest;
    public double rightChest;
    public double leftLeg;
    public double rightLeg;
    public double price;
}

[Serializable]
public class EncounterInfo
{
    public int id;
    public EncounterType type;
    public string sprite = null!;
    public string context = null!;
    public float weight;
    public string button1 = null!;
    public string button2 = null!;
}

[Serializable]
public class IntimacyItamData
{
    public int ID;
    public string Des = null!;
    public string Sprite = null!;
    public int Intimacy;
    public double Price;
    public List<string> Remarks = null!;
}

/// <summary>
/// The store finds this row by BeautyPath with a case-sensitive comparison, and not by NameID, so
/// two rows with the same path leave the later one unreachable by that lookup.
/// </summary>
[Serializable]
public class BeautifulWomanData
{
    public string BeautyPath = null!;
    public int StartIntimacy;
    public string Name = null!;
    public int NameID;
    public string Des = null!;
}

/// <summary>One condition of a chat trigger.</summary>
[Serializable]
public struct TaskEvent
{
    /// <summary>
    /// As a struct, an element read from the taskEvents list is a copy. To change one, edit the
    /// copy and assign it back to its index.
    /// </summary>
    public TaskType taskType;
    public TaskVauleType taskVaule;
    public TaskCondition condition;
    /// <summary>
    /// Held as text for every task type, so code that compares it as a number must parse it first.
    /// It is null in a default struct.
    /// </summary>
    public string endValue;
}

/// <summary>One action attached to a chat message.</summary>
[Serializable]
public struct ChatTiggerInfo
{
    public ChatTigger tigger;
    public string value;
}

/// <summary>One computer-city box on show (run-time state, never written to a stream).</summary>
public class ComputerBoxShowData
{
    public int Id;
    public string Name = null!;
    public int SpriteInidex;
    public string Description = null!;
    public double Price;
    public uint[] Goodses = null!;
    public bool IsOpened;
}

/// <summary>One online-shop box (run-time state, never written to a stream).</summary>
public class TreasureChestData
{
    public int Id;
    public string Name = null!;
    public string Description = null!;
    public double Price;
    public uint[] Goodses = null!;
    public bool IsOpened;
}

/// <summary>One share tranche of the real-estate group (run-time table of its manager).</summary>
[Serializable]
public class RealEstateStockData
{
    public uint ID;
    public uint Portion;
    public double PurchasePrice;
}
