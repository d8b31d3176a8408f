/*
 * Holds the game's configuration tables in memory and answers lookups on them by id, type, level
 * or other fields. The tables come in through LoadFile, which deserializes a byte resource into
 * one ConfigurationData object; the private list accessors then reach into that object, and the
 * public Get and Set methods go through those accessors and the small Find, FindAll, Append and
 * AppendKeyed helpers. SaveFile takes the opposite way, from the tables to bytes, a temporary file
 * and finally the resource copy. Set methods change only memory, so an added row reaches the disk
 * only when SaveFile runs afterwards.
 */
using System.Diagnostics;

namespace OrvFramework.Runtime;

/// <summary>
/// The game's read-only tables and every lookup on them. Lookups scan one table in stored order; a Find gives the first
/// match or null, a FindAll a new list (empty when nothing matches), an All the stored list itself. Before any load the
/// tables are empty rather than missing.
/// </summary>
public partial class ConfigurationDataManager
{
    /// <summary>
    /// The two names must differ: LocalSavePath is made from the temporary path by swapping this
    /// name for dataName, and SaveFile deletes the one file before it moves the other there.
    /// </summary>
    public static readonly string tempDataName = "configurationTempData";
    public static readonly string dataName = "configurationData";

    /// <summary>
    /// Null until the first load or the first use of ConfData. Load replaces the whole object, so
    /// lists handed out earlier still belong to the previous tables and do not follow a reload.
    /// </summary>
    private ConfigurationData? confData;

    /// <summary>The folder the authoring write-back writes its temporary copy to.</summary>
    public static string StreamingAssetsPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "Assets", "StreamingAssets");

    /// <summary>
    /// Built anew on each read, so a changed StreamingAssetsPath counts at once. LocalSavePath is
    /// derived from this text by replacing "StreamingAssets" wherever it occurs; a folder without
    /// that word stays the same, and only the file name then tells the two copies apart.
    /// </summary>
    private static string tempSavePath => StreamingAssetsPath + "/" + tempDataName + ".bytes";

    /// <summary>The resource copy of the tables, beside the streaming-assets folder.</summary>
    public static string LocalSavePath => tempSavePath.Replace("StreamingAssets", "Resources", StringComparison.Ordinal)
        .Replace(tempDataName, dataName, StringComparison.Ordinal);

    /// <summary>Where errors go (the engine log at error level once the component stands in a scene).</summary>
    public Action<string> ErrorLog { get; set; } = Console.Error.WriteLine;

    /// <summary>Where the load time goes.</summary>
    public Action<string> InfoLog { get; set; } = Console.WriteLine;

    /// <summary>Gives the raw bytes of a built-in resource by name.</summary>
    public Func<string, byte[]> ResourceLoader { get; set; } = name =>
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Resources", name + ".bytes"));

    public ConfigurationData ConfData
    {
        // Creates the empty tables on first use and keeps them, so rows set before any load all
        // land in the same object. Code in this class should read through here and not through the
        // field, which may be null.
        get => confData ??= new ConfigurationData();
        set => confData = value;
    }

    /// <summary>Reads the tables from the built-in resource "configurationData".</summary>
    public void LoadFile() => Load(() => ResourceLoader(dataName));

    /// <summary>Reads the tables from the bytes of the resource; a failure is logged and keeps what was held before.</summary>
    public void LoadFile(byte[] bytes) => Load(() => bytes);

    /// <summary>
    /// Takes a function rather than the bytes so that fetching the resource also runs inside the
    /// try: a missing resource is logged just like a damaged one, and neither reaches the caller as
    /// an exception.
    /// </summary>
    private void Load(Func<byte[]> bytes)
    {
        // The clock starts before the bytes are fetched, so the logged seconds cover both reading
        // and deserializing.
        var start = Stopwatch.GetTimestamp();
        try
        {
            // The field is assigned only after deserialization has returned. If reading or parsing
            // throws, the assignment never happens and the earlier tables stay in place.
            confData = SerializationFactory.ObjectDeserialize<ConfigurationData>(bytes(), SerializationFactory.ProduceConfigurationDataSurrogateSelector());
            // The load time is news, not a fault: it goes to the info log so errors stay errors.
            InfoLog(Stopwatch.GetElapsedTime(start).TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        catch (Exception e)
        {
            // Only the message is passed on, without type or stack trace. LoadFile returns
            // normally in this case, so a caller learns of the failure through ErrorLog alone.
            ErrorLog(string.Format("ConfigurationDataManager.LoadFile:{0}", e.Message));
        }
    }

    /// <summary>The authoring write-back: writes the tables to the temporary copy, then moves it over the resource copy.</summary>
    public void SaveFile() => SaveFile(ConfData);

    /// <summary>The write-back for tables that no component holds (the table writer tool).</summary>
    public static void SaveFile(ConfigurationData data)
    {
        // Serialization finishes in memory before any file is touched, so an exception here leaves
        // the resource copy as it was. Unlike Load, nothing is caught in this method; failures go
        // to the caller.
        var bytes = SerializationFactory.ObjectSerialze(data, SerializationFactory.ProduceConfigurationDataSurrogateSelector());
        SerializationFactory.FileStreamSyncSave(tempSavePath, bytes);
        // File.Move with two arguments throws when the target exists, so the old copy has to go
        // first. This comes after the temporary file is written, so a failed write does not cost
        // the old copy.
        if (File.Exists(LocalSavePath))
        {
            File.Delete(LocalSavePath);
        }

        // The target folder must already exist, because File.Move does not create it. After the
        // move the temporary file is gone.
        File.Move(tempSavePath, LocalSavePath);
    }

    /// <summary>
    /// The class constraint makes the no-match result of List.Find a real null instead of a zeroed
    /// value. The scan is linear, so frequent lookups on a long table cost time in proportion to
    /// its length.
    /// </summary>
    private static T? Find<T>(List<T> table, Predicate<T> match)
        where T : class => table.Find(match);

    private static List<T> FindAll<T>(List<T> table, Predicate<T> match) => table.FindAll(match);

    /// <summary>
    /// Skips null but does not look for duplicates. When two rows carry the same id, a Find returns
    /// the earlier one, while a FindAll on that id returns both.
    /// </summary>
    private static void Append<T>(List<T> table, T? row)
        where T : class
    {
        if (row != null)
        {
            table.Add(row);
        }
    }

    /// <summary>
    /// Adds a row only if its key is not yet taken, so the first row wins and an existing one is
    /// never replaced. With a row of id 7 stored, a second row of id 7 is dropped without a
    /// message. The null test comes first because the present callback reads the row's key.
    /// </summary>
    private static void AppendKeyed<T>(List<T> table, T? row, Func<T, bool> present)
        where T : class
    {
        if (row != null && !present(row))
        {
            table.Add(row);
        }
    }

    /// <summary>
    /// Stores the new list back into the tables when the field is null, for instance after a load
    /// that left it unset; returning a loose list instead would lose appended rows. Each accessor
    /// below works the same way and asks ConfData every time, so it follows a reload.
    /// </summary>
    private List<FeastData> Feasts => ConfData.feastDatas ??= new();

    private List<BeautyData> Beauties => ConfData.beautyDatas ??= new();

    private List<RankingListData> Rankings => ConfData.rankingListDatas ??= new();

    private List<LotteryTicketData> LotteryTickets => ConfData.lotteryTicketDatas ??= new();

    private List<SingleLotteryTicketData> SingleLotteryTickets => ConfData.singleLotteryTicketDatas ??= new();

    private List<EmperorBuildData> EmperorBuilds => ConfData.emperorBuildDatas ??= new();

    private List<EmperorBuildLeasePersonData> LeasePersons => ConfData.emperorBuildLeasePersonDatas ??= new();

    private List<TreasureChestItemData> TreasureChestItems => ConfData.treasureChestItemDatas ??= new();

    private List<ChatTiggerData> ChatTiggers => ConfData.chatTiggerDatas ??= new();

    private List<ChatPersonData> ChatPersons => ConfData.chatPersonDatas ??= new();

    private List<ChatMassageData> ChatMassages => ConfData.chatMassageDatas ??= new();

    private List<HomeGoodsData> HomeGoods => ConfData.homeGoodsDatas ??= new();

    private List<HomeEventData> HomeEvents => ConfData.homeEventDatas ??= new();

    private List<IntimacyItamData> IntimacyItams => ConfData.intimacyItamDatas ??= new();

    private List<BeautifulWomanData> BeautifulWomen => ConfData.beautifulWomanDatas ??= new();

    private List<ComputerBlindBoxData> ComputerBlindBoxes => ConfData.computerBlindBoxDatas ??= new();

    private List<ExpressageItem> ExpressageItems => ConfData.expressageItems ??= new();

    private List<IdentifyItem> IdentifyItems => ConfData.identifyItems ??= new();

    private List<IdentifyComment> IdentifyComments => ConfData.identifyComments ??= new();

    private List<LandSalesData> LandSales => ConfData.landSalesDatas ??= new();

    private List<RealEstateFluctuateData> Fluctuations => ConfData.realEstateFluctuateDatas ??= new();

    private List<RealEstateBuildData> RealEstateBuilds => ConfData.realEstateBuildDatas ??= new();

    private List<EncounterInfo> Encounters => ConfData.encounterInfo ??= new();

    public FeastData? GetFeastRowData(uint guiID) => Find(Feasts, r => r.GuiID == guiID);

    /// <summary>
    /// The duplicate test reuses the public lookup, so what counts as the same row is exactly what
    /// GetFeastRowData would find. The other keyed setters follow this pattern with their own
    /// getter.
    /// </summary>
    public void SetFeastRowData(FeastData data) => AppendKeyed(Feasts, data, r => GetFeastRowData(r.GuiID) != null);

    public BeautyData? GetBeautyRowData(uint guiID) => Find(Beauties, r => r.GuiID == guiID);

    public void SetBeautyRowData(BeautyData data) => AppendKeyed(Beauties, data, r => GetBeautyRowData(r.GuiID) != null);

    public RankingListData? GetRankingListRowData(uint guiID) => Find(Rankings, r => r.GuiID == guiID);

    public void SetRankingListRowData(RankingListData data) => AppendKeyed(Rankings, data, r => GetRankingListRowData(r.GuiID) != null);

    public EmperorBuildLeasePersonData? GetEmperorBuildLeasePersonRowData(uint guiID) => Find(LeasePersons, r => r.GuiID == guiID);

    public void SetEmperorBuildLeasePersonRowData(EmperorBuildLeasePersonData data) =>
        AppendKeyed(LeasePersons, data, r => GetEmperorBuildLeasePersonRowData(r.GuiID) != null);

    public EmperorBuildData? GetEmperorBuildRowData(uint guiID) => Find(EmperorBuilds, r => r.GuiID == guiID);

    public void SetEmperorBuildRowData(EmperorBuildData data) => AppendKeyed(EmperorBuilds, data, r => GetEmperorBuildRowData(r.GuiID) != null);

    public SingleLotteryTicketData? GetSingleLotteryTicketRowData(uint guiID) => Find(SingleLotteryTickets, r => r.GuiID == guiID);

    public void SetSingleLotteryTicketRowData(SingleLotteryTicketData data) =>
        AppendKeyed(SingleLotteryTickets, data, r => GetSingleLotteryTicketRowData(r.GuiID) != null);

    public LotteryTicketData? GetLotteryTicketRowData(uint guiID) => Find(LotteryTickets, r => r.GuiID == guiID);

    public void SetLotteryTicketRowData(LotteryTicketData data) => AppendKeyed(LotteryTickets, data, r => GetLotteryTicketRowData(r.GuiID) != null);

    public TreasureChestItemData? GetTreasureChestItemData(uint id) => Find(TreasureChestItems, r => r.Id == id);

    /// <summary>
    /// Comparing the int argument with the uint field widens both to long, so a negative quality
    /// matches nothing instead of wrapping round to a large number.
    /// </summary>
    public List<TreasureChestItemData> GetTreasureChestItemDataList(int quality) => FindAll(TreasureChestItems, r => r.Quality == quality);

    public List<TreasureChestItemData> GetTreasureChestItemDataList(int boxID, int quality) =>
        FindAll(TreasureChestItems, r => r.Quality == quality && r.BoxID == boxID);

    public void SetTreasureChestItemData(TreasureChestItemData chestItemData) =>
        AppendKeyed(TreasureChestItems, chestItemData, r => GetTreasureChestItemData(r.Id) != null);

    /// <summary>
    /// Ids are unique only together with a person, so this overload may meet several rows with the
    /// id and gives the first in table order, whoever it belongs to. Use the overload with personID
    /// when the person matters.
    /// </summary>
    public ChatTiggerData? GetChatTiggerData(int id) => Find(ChatTiggers, r => r.id == id);

    public ChatTiggerData? GetChatTiggerData(int id, int personID) => Find(ChatTiggers, r => r.id == id && r.personID == personID);

    /// <summary>The first row in table order with a greater id in the person's plot (not the least greater id).</summary>
    public ChatTiggerData? GetNextChatTiggerDataByCurID(int id, int personID, int plotID) =>
        Find(ChatTiggers, r => r.id > id && r.personID == personID && r.plotID == plotID);

    /// <summary>
    /// First means first in table order, not lowest id; the order in which rows were stored decides
    /// where a person's chat begins.
    /// </summary>
    public ChatTiggerData? GetFirstChatTiggerDataByPersonID(int personID) => Find(ChatTiggers, r => r.personID == personID);

    /// <summary>
    /// The key is the pair of id and personID: rows (5, 1) and (5, 2) are both kept, while a second
    /// (5, 1) is dropped.
    /// </summary>
    public void SetChatTiggerData(ChatTiggerData data) => AppendKeyed(ChatTiggers, data, r => GetChatTiggerData(r.id, r.personID) != null);

    public ChatPersonData? GetChatPersonData(int id) => Find(ChatPersons, r => r.id == id);

    /// <summary>
    /// Hands out the live list, so adding, removing or sorting through it changes the tables
    /// themselves, and with them which row a later Find meets first.
    /// </summary>
    public List<ChatPersonData> GetAllChatPersonData() => ChatPersons;

    public void SetChatPersonData(ChatPersonData data) => AppendKeyed(ChatPersons, data, r => GetChatPersonData(r.id) != null);

    public List<ChatMassageData> GetChatMassageata(int id) => FindAll(ChatMassages, r => r.id == id);

    /// <summary>
    /// Uses Append because several messages may share an id and GetChatMassageata returns them as a
    /// group; a key check here would keep only the first of each group.
    /// </summary>
    public void SetChatMassageData(ChatMassageData data) => Append(ChatMassages, data);

    public HomeGoodsData? GetHomeGoodsData(uint id) => Find(HomeGoods, r => r.ID == id);

    public List<HomeGoodsData> GetHomeGoodsDatas(GoodsBuildType buildType) => FindAll(HomeGoods, r => r.BuildType == buildType);

    public List<HomeGoodsData> GetSameTypeHomeGoodsDatas(HomeGoodsType goodsType) => FindAll(HomeGoods, r => r.GoodsType == goodsType);

    public void SetHomeGoodsData(HomeGoodsData goodsData) => Append(HomeGoods, goodsData);

    public HomeEventData? GetHomeEventData(uint id) => Find(HomeEvents, r => r.ID == id);

    /// <summary>
    /// Matches the weight exactly and makes no weighted draw: a value that no row holds gives null,
    /// and of two rows with equal weight only the earlier is ever returned.
    /// </summary>
    public HomeEventData? GetHomeEventDefaultData(uint weight) => Find(HomeEvents, r => r.DefaultWeight == weight);

    public HomeEventData? GetHomeEventADData(uint weight) => Find(HomeEvents, r => r.AdWeight == weight);

    public List<HomeEventData> GetAllHomeEventData() => HomeEvents;

    public void SetHomeEventData(HomeEventData eventData) => Append(HomeEvents, eventData);

    public IntimacyItamData? GetIntimacyItamData(int id) => Find(IntimacyItams, r => r.ID == id);

    public List<IntimacyItamData> GetAllIntimacyItamData() => IntimacyItams;

    public void SetIntimacyItamData(IntimacyItamData itamData) => Append(IntimacyItams, itamData);

    /// <summary>
    /// The comparison is ordinal, so case matters. A null path is allowed and matches a row whose
    /// BeautyPath is null, if there is one.
    /// </summary>
    public BeautifulWomanData? GetBeautifulWomanData(string? path) => Find(BeautifulWomen, r => string.Equals(r.BeautyPath, path, StringComparison.Ordinal));

    public List<BeautifulWomanData> GetAllBeautifulWomanData() => BeautifulWomen;

    public void SetBeautifulWomanData(BeautifulWomanData itamData) => Append(BeautifulWomen, itamData);

    public ComputerBlindBoxData? GetComputerBlindBoxData(uint id) => Find(ComputerBlindBoxes, r => r.Id == id);

    public List<ComputerBlindBoxData> GetComputerBlindBoxDataList(int boxID) => FindAll(ComputerBlindBoxes, r => r.BoxID == boxID);

    public void SetComputerBlindBoxData(ComputerBlindBoxData chestItemData) =>
        AppendKeyed(ComputerBlindBoxes, chestItemData, r => GetComputerBlindBoxData(r.Id) != null);

    public ExpressageItem? GetExpressageItemData(int id) => Find(ExpressageItems, r => r.id == id);

    public List<ExpressageItem> GetAllExpressageItemData() => ExpressageItems;

    public void SetExpressageItemData(ExpressageItem expressageItem) =>
        AppendKeyed(ExpressageItems, expressageItem, r => GetExpressageItemData(r.id) != null);

    public IdentifyItem? GetIdentifyItemData(int id) => Find(IdentifyItems, r => r.id == id);

    public List<IdentifyItem> GetAllIdentifyItem() => IdentifyItems;

    public void SetIdentifyItemData(IdentifyItem identifyItem) => AppendKeyed(IdentifyItems, identifyItem, r => GetIdentifyItemData(r.id) != null);

    /// <summary>
    /// Several comments can belong to one id, which is why the result is a list and the setter
    /// below does not refuse a repeated id.
    /// </summary>
    public List<IdentifyComment> GetIdentifyCommentData(int id) => FindAll(IdentifyComments, r => r.id == id);

    public void SetIdentifyCommentData(IdentifyComment comment) => Append(IdentifyComments, comment);

    public LandSalesData? GetLandSalesData(uint id) => Find(LandSales, r => r.ID == id);

    public void SetLandSalesData(LandSalesData data) => Append(LandSales, data);

    public RealEstateFluctuateData? GetRealEstateFluctuateData(uint id) => Find(Fluctuations, r => r.ID == id);

    public List<RealEstateFluctuateData> GetAllRealEstateFluctuateData() => Fluctuations;

    public void SetRealEstateFluctuateData(RealEstateFluctuateData data) => Append(Fluctuations, data);

    /// <summary>
    /// Guid names one row, whereas ID is shared by the levels of a building, which the next
    /// overload tells apart by level.
    /// </summary>
    public RealEstateBuildData? GetRealEstateBuildData(uint guid) => Find(RealEstateBuilds, r => r.Guid == guid);

    public RealEstateBuildData? GetRealEstateBuildData(uint id, uint level) => Find(RealEstateBuilds, r => r.ID == id && r.Level == level);

    /// <summary>
    /// Returns the rows of one ID across its levels, in table order; they are not sorted by level.
    /// </summary>
    public List<RealEstateBuildData> GetRealEstateAreaSingleBuildDatas(uint id) => FindAll(RealEstateBuilds, r => r.ID == id);

    public List<RealEstateBuildData> GetRealEstateAreaAllBuildDatas(uint areald) => FindAll(RealEstateBuilds, r => r.AreaID == areald);

    /// <summary>
    /// Here level is an int against a uint field, so a negative level gives an empty list.
    /// </summary>
    public List<RealEstateBuildData> GetRealEstateAreaAllBuildDatas(uint areald, int level) =>
        FindAll(RealEstateBuilds, r => r.AreaID == areald && r.Level == level);

    public void SetRealEstateBuildData(RealEstateBuildData data) => Append(RealEstateBuilds, data);

    public EncounterInfo? GetEncounterInfoData(int id) => Find(Encounters, r => r.id == id);

    public List<EncounterInfo> GetAllEncounterInfoData() => Encounters;

    public void SetEncounterInfoData(EncounterInfo encounterInfo) => AppendKeyed(Encounters, encounterInfo, r => GetEncounterInfoData(r.id) != null);
}
