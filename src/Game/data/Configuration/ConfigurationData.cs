/*
 * Holds the game's configuration tables as public lists, one for each kind of row. A new instance
 * has empty lists except for encounterInfo, which is null until something assigns it. Clear
 * empties the lists but keeps the list objects, so an instance can be filled again, and code that
 * holds one of its lists sees the change.
 */
namespace OrvFramework.Runtime;

/// <summary>
/// The 23 read-only game tables. The stream writes them as members "1" to "23" in the order of
/// <see cref="ConfigurationDataSerializationSurrogate"/>, which is not this declaration order.
/// </summary>
[Serializable]
public class ConfigurationData
{
    /// <summary>
    /// The fields are declared non-null, yet they are public and can be replaced from outside, so
    /// Clear still checks them. A new table needs a line in the constructor and in Clear, and a
    /// place in the surrogate's member order.
    /// </summary>
    public List<FeastData> feastDatas;
    public List<BeautyData> beautyDatas;
    public List<RankingListData> rankingListDatas;
    public List<LotteryTicketData> lotteryTicketDatas;
    public List<SingleLotteryTicketData> singleLotteryTicketDatas;
    public List<EmperorBuildData> emperorBuildDatas;
    public List<EmperorBuildLeasePersonData> emperorBuildLeasePersonDatas;
    public List<TreasureChestItemData> treasureChestItemDatas;
    public List<ChatTiggerData> chatTiggerDatas;
    public List<ChatPersonData> chatPersonDatas;
    public List<ChatMassageData> chatMassageDatas;
    public List<HomeGoodsData> homeGoodsDatas;
    public List<HomeEventData> homeEventDatas;
    public List<IntimacyItamData> intimacyItamDatas;
    public List<BeautifulWomanData> beautifulWomanDatas;
    public List<ComputerBlindBoxData> computerBlindBoxDatas;
    public List<ExpressageItem> expressageItems;
    public List<IdentifyItem> identifyItems;
    public List<IdentifyComment> identifyComments;
    public List<LandSalesData> landSalesDatas;
    public List<RealEstateFluctuateData> realEstateFluctuateDatas;
    public List<RealEstateBuildData> realEstateBuildDatas;

    /// <summary>Absent until a loaded stream supplies it (or its first lookup creates it).</summary>
    public List<EncounterInfo>? encounterInfo;

    /// <summary>Creates the first 22 tables empty; <see cref="encounterInfo"/> stays absent.</summary>
    public ConfigurationData()
    {
        // Starting with empty lists lets code add rows or loop over a table that was not loaded
        // without a null check.
        feastDatas = new();
        beautyDatas = new();
        rankingListDatas = new();
        lotteryTicketDatas = new();
        singleLotteryTicketDatas = new();
        emperorBuildDatas = new();
        emperorBuildLeasePersonDatas = new();
        treasureChestItemDatas = new();
        chatTiggerDatas = new();
        chatPersonDatas = new();
        chatMassageDatas = new();
        homeGoodsDatas = new();
        homeEventDatas = new();
        intimacyItamDatas = new();
        beautifulWomanDatas = new();
        computerBlindBoxDatas = new();
        expressageItems = new();
        identifyItems = new();
        identifyComments = new();
        landSalesDatas = new();
        realEstateFluctuateDatas = new();
        realEstateBuildDatas = new();
    }

    /// <summary>Empties every table that is present, in place.</summary>
    public void Clear()
    {
        // A null table is skipped, not created. List.Clear drops the rows but keeps the capacity,
        // so refilling to the same size needs no new array.
        feastDatas?.Clear();
        beautyDatas?.Clear();
        rankingListDatas?.Clear();
        lotteryTicketDatas?.Clear();
        singleLotteryTicketDatas?.Clear();
        emperorBuildDatas?.Clear();
        emperorBuildLeasePersonDatas?.Clear();
        treasureChestItemDatas?.Clear();
        chatTiggerDatas?.Clear();
        chatPersonDatas?.Clear();
        chatMassageDatas?.Clear();
        homeGoodsDatas?.Clear();
        homeEventDatas?.Clear();
        intimacyItamDatas?.Clear();
        beautifulWomanDatas?.Clear();
        computerBlindBoxDatas?.Clear();
        expressageItems?.Clear();
        identifyItems?.Clear();
        identifyComments?.Clear();
        landSalesDatas?.Clear();
        realEstateFluctuateDatas?.Clear();
        realEstateBuildDatas?.Clear();
        // If it was present, this table is now an empty list and not null, so after Clear a null
        // test no longer tells whether it holds rows.
        encounterInfo?.Clear();
    }
}
