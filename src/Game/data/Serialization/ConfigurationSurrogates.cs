/*
 * Converts the game's configuration tables to and from named members, one surrogate per record
 * type. GetObjectData writes the fields of a record under short keys, and SetObjectData reads them
 * back by those keys, so the two methods of a class must change together. ConfigurationData is the
 * root: it holds one list per table, and the element type of each list has its own surrogate
 * below; chat triggers and chat messages nest a further list of small records. The surrogates keep
 * no state of their own. Callers must use the object SetObjectData returns, because two of the
 * surrogates build a new one instead of filling the one passed in.
 */
namespace OrvFramework.Runtime;

/// <summary>
/// Maps the 23 tables to the keys "1" to "23". The key alone ties a list to its table, so a new
/// table needs an unused key, a line in both methods and a surrogate for its element type.
/// </summary>
public sealed class ConfigurationDataSerializationSurrogate : SerializationSurrogate<ConfigurationData>
{
    /// <summary>
    /// Hands over whole lists and does not look inside them. The type given with each list repeats
    /// the one SetObjectData asks for under the same key, so if a field's element type changes, the
    /// typeof here and the type argument there have to follow.
    /// </summary>
    public override void GetObjectData(ConfigurationData obj, MemberWriter info)
    {
        info.AddObject("1", obj.lotteryTicketDatas, typeof(List<LotteryTicketData>));
        info.AddObject("2", obj.singleLotteryTicketDatas, typeof(List<SingleLotteryTicketData>));
        info.AddObject("3", obj.treasureChestItemDatas, typeof(List<TreasureChestItemData>));
        info.AddObject("4", obj.chatTiggerDatas, typeof(List<ChatTiggerData>));
        info.AddObject("5", obj.chatPersonDatas, typeof(List<ChatPersonData>));
        info.AddObject("6", obj.chatMassageDatas, typeof(List<ChatMassageData>));
        info.AddObject("7", obj.homeGoodsDatas, typeof(List<HomeGoodsData>));
        info.AddObject("8", obj.homeEventDatas, typeof(List<HomeEventData>));
        info.AddObject("9", obj.computerBlindBoxDatas, typeof(List<ComputerBlindBoxData>));
        info.AddObject("10", obj.emperorBuildDatas, typeof(List<EmperorBuildData>));
        info.AddObject("11", obj.emperorBuildLeasePersonDatas, typeof(List<EmperorBuildLeasePersonData>));
        info.AddObject("12", obj.expressageItems, typeof(List<ExpressageItem>));
        info.AddObject("13", obj.identifyItems, typeof(List<IdentifyItem>));
        info.AddObject("14", obj.identifyComments, typeof(List<IdentifyComment>));
        info.AddObject("15", obj.landSalesDatas, typeof(List<LandSalesData>));
        info.AddObject("16", obj.realEstateFluctuateDatas, typeof(List<RealEstateFluctuateData>));
        info.AddObject("17", obj.realEstateBuildDatas, typeof(List<RealEstateBuildData>));
        info.AddObject("18", obj.rankingListDatas, typeof(List<RankingListData>));
        info.AddObject("19", obj.feastDatas, typeof(List<FeastData>));
        info.AddObject("20", obj.beautyDatas, typeof(List<BeautyData>));
        info.AddObject("21", obj.encounterInfo, typeof(List<EncounterInfo>));
        info.AddObject("22", obj.intimacyItamDatas, typeof(List<IntimacyItamData>));
        info.AddObject("23", obj.beautifulWomanDatas, typeof(List<BeautifulWomanData>));
    }

    /// <summary>
    /// Replaces the lists of the given object instead of adding to them, so whatever it held before
    /// is dropped. A key paired with the wrong list type is not caught by the compiler as long as
    /// the type argument matches the field.
    /// </summary>
    public override ConfigurationData SetObjectData(ConfigurationData obj, MemberReader info)
    {
        obj.lotteryTicketDatas = info.GetValue<List<LotteryTicketData>>("1");
        obj.singleLotteryTicketDatas = info.GetValue<List<SingleLotteryTicketData>>("2");
        obj.treasureChestItemDatas = info.GetValue<List<TreasureChestItemData>>("3");
        obj.chatTiggerDatas = info.GetValue<List<ChatTiggerData>>("4");
        obj.chatPersonDatas = info.GetValue<List<ChatPersonData>>("5");
        obj.chatMassageDatas = info.GetValue<List<ChatMassageData>>("6");
        obj.homeGoodsDatas = info.GetValue<List<HomeGoodsData>>("7");
        obj.homeEventDatas = info.GetValue<List<HomeEventData>>("8");
        obj.computerBlindBoxDatas = info.GetValue<List<ComputerBlindBoxData>>("9");
        obj.emperorBuildDatas = info.GetValue<List<EmperorBuildData>>("10");
        obj.emperorBuildLeasePersonDatas = info.GetValue<List<EmperorBuildLeasePersonData>>("11");
        obj.expressageItems = info.GetValue<List<ExpressageItem>>("12");
        obj.identifyItems = info.GetValue<List<IdentifyItem>>("13");
        obj.identifyComments = info.GetValue<List<IdentifyComment>>("14");
        obj.landSalesDatas = info.GetValue<List<LandSalesData>>("15");
        obj.realEstateFluctuateDatas = info.GetValue<List<RealEstateFluctuateData>>("16");
        obj.realEstateBuildDatas = info.GetValue<List<RealEstateBuildData>>("17");
        obj.rankingListDatas = info.GetValue<List<RankingListData>>("18");
        obj.feastDatas = info.GetValue<List<FeastData>>("19");
        obj.beautyDatas = info.GetValue<List<BeautyData>>("20");
        // Among the tables, this is the one read with a nullable list type. The question mark
        // informs the compiler only; at run time the call asks for the same type as it would
        // without it.
        obj.encounterInfo = info.GetValue<List<EncounterInfo>?>("21");
        obj.intimacyItamDatas = info.GetValue<List<IntimacyItamData>>("22");
        obj.beautifulWomanDatas = info.GetValue<List<BeautifulWomanData>>("23");
        return obj;
    }
}

/// <summary>
/// The keys "a1" to "a5" are also used by other records here with other meanings. That works
/// because a key has to be unique only within one object: ChatTiggerData and the TaskEvent records
/// nested in it both use "1", for instance.
/// </summary>
public sealed class LotteryTicketDataSerializationSurrogate : SerializationSurrogate<LotteryTicketData>
{
    public override void GetObjectData(LotteryTicketData obj, MemberWriter info)
    {
        info.AddUInt32("a1", obj.GuiID);
        info.AddString("a2", obj.lotteryTicketType);
        info.AddString("a3", obj.thumbnailAssetsFullPath);
        info.AddString("a4", obj.thumbnailAssetsName);
        info.AddDouble("a5", obj.sell);
    }

    /// <summary>
    /// The exclamation mark after GetString only silences the compiler's null warning. It checks
    /// nothing, so a null coming back from the reader would land in the field; the same holds for
    /// the other surrogates that use it.
    /// </summary>
    public override LotteryTicketData SetObjectData(LotteryTicketData obj, MemberReader info)
    {
        obj.GuiID = info.GetUInt32("a1");
        obj.lotteryTicketType = info.GetString("a2")!;
        obj.thumbnailAssetsFullPath = info.GetString("a3")!;
        obj.thumbnailAssetsName = info.GetString("a4")!;
        obj.sell = info.GetDouble("a5");
        return obj;
    }
}

/// <summary>
/// The keys jump from "a3" to "a5" in both methods. Keep the gap: closing it would move winnings to
/// "a4" and weight to "a5", and data written under the present keys would then be read into the
/// wrong fields or not be found.
/// </summary>
public sealed class SingleLotteryTicketDataSerializationSurrogate : SerializationSurrogate<SingleLotteryTicketData>
{
    /// <summary>
    /// The winning number, winnings, fixed reward and number pool go out as plain text. Nothing is
    /// parsed or checked here, so bad text shows up only where it is used.
    /// </summary>
    public override void GetObjectData(SingleLotteryTicketData obj, MemberWriter info)
    {
        info.AddUInt32("a1", obj.GuiID);
        info.AddString("a2", obj.lotteryTicketType);
        info.AddString("a3", obj.winNum);
        info.AddString("a5", obj.winnings);
        info.AddSingle("a6", obj.weight);
        info.AddSingle("a7", obj.probability);
        info.AddString("a8", obj.fixedReward);
        info.AddString("a9", obj.numPool);
    }

    /// <summary>
    /// Weight and probability are both floats under neighbouring keys, so swapping "a6" and "a7" on
    /// one side would compile and silently exchange the two.
    /// </summary>
    public override SingleLotteryTicketData SetObjectData(SingleLotteryTicketData obj, MemberReader info)
    {
        obj.GuiID = info.GetUInt32("a1");
        obj.lotteryTicketType = info.GetString("a2")!;
        obj.winNum = info.GetString("a3")!;
        obj.winnings = info.GetString("a5")!;
        obj.weight = info.GetSingle("a6");
        obj.probability = info.GetSingle("a7");
        obj.fixedReward = info.GetString("a8")!;
        obj.numPool = info.GetString("a9")!;
        return obj;
    }
}

/// <summary>
/// Nearly the same fields as ComputerBlindBoxData, but in a different key order: here "a5" is the
/// quality and "a7" the sprite, while there "d5" is the sprite and "d7" the quality. Don't copy
/// lines from one to the other by number.
/// </summary>
public sealed class TreasureChestItemDataSerializationSurrogate : SerializationSurrogate<TreasureChestItemData>
{
    public override void GetObjectData(TreasureChestItemData obj, MemberWriter info)
    {
        info.AddUInt32("a1", obj.Id);
        info.AddUInt32("a2", obj.BoxID);
        info.AddString("a3", obj.Name);
        info.AddString("a4", obj.Description);
        info.AddUInt32("a5", obj.Quality);
        info.AddDouble("a6", obj.Profit);
        info.AddString("a7", obj.SpriteAspect);
    }

    public override TreasureChestItemData SetObjectData(TreasureChestItemData obj, MemberReader info)
    {
        obj.Id = info.GetUInt32("a1");
        obj.BoxID = info.GetUInt32("a2");
        obj.Name = info.GetString("a3")!;
        obj.Description = info.GetString("a4")!;
        obj.Quality = info.GetUInt32("a5");
        obj.Profit = info.GetDouble("a6");
        obj.SpriteAspect = info.GetString("a7")!;
        return obj;
    }
}

/// <summary>
/// Serves the elements of ChatTiggerData.taskEvents, so it comes into play below the chat trigger
/// table and not directly under the root.
/// </summary>
public sealed class TaskEventSerializationSurrogate : SerializationSurrogate<TaskEvent>
{
    /// <summary>
    /// The three enums are stored as their numbers, which makes the numeric values part of the
    /// format. Inserting a member in the middle of one of these enums would shift the meaning of
    /// data already written, whereas renaming a member changes nothing.
    /// </summary>
    public override void GetObjectData(TaskEvent obj, MemberWriter info)
    {
        info.AddInt32("1", (int)obj.taskType);
        info.AddInt32("2", (int)obj.taskVaule);
        info.AddInt32("3", (int)obj.condition);
        info.AddString("4", obj.endValue);
    }

    /// <summary>
    /// Ignores the object passed in and returns a new one, so a caller that keeps its own reference
    /// would see none of the values read. A field added to TaskEvent must be set in this
    /// initializer, or it keeps its default.
    /// </summary>
    public override TaskEvent SetObjectData(TaskEvent obj, MemberReader info) => new()
    {
        taskType = info.GetEnum<TaskType>("1"),
        taskVaule = info.GetEnum<TaskVauleType>("2"),
        condition = info.GetEnum<TaskCondition>("3"),
        endValue = info.GetString("4")!,
    };
}

/// <summary>
/// Serves the elements of ChatMassageData.tiggerInfos. The value stays text, whatever the trigger
/// kind stored beside it.
/// </summary>
public sealed class ChatTiggerInfoSerializationSurrogate : SerializationSurrogate<ChatTiggerInfo>
{
    public override void GetObjectData(ChatTiggerInfo obj, MemberWriter info)
    {
        info.AddInt32("1", (int)obj.tigger);
        info.AddString("2", obj.value);
    }

    /// <summary>
    /// Like the TaskEvent surrogate, this builds a new object and leaves the one passed in
    /// untouched.
    /// </summary>
    public override ChatTiggerInfo SetObjectData(ChatTiggerInfo obj, MemberReader info) => new()
    {
        tigger = info.GetEnum<ChatTigger>("1"),
        value = info.GetString("2")!,
    };
}

/// <summary>
/// Four integer ids lead the record under "1" to "4". Since they share a type, an exchange of two
/// keys on one side would compile and quietly link a trigger to the wrong plot, person or context.
/// </summary>
public sealed class ChatTiggerDataSerializationSurrogate : SerializationSurrogate<ChatTiggerData>
{
    public override void GetObjectData(ChatTiggerData obj, MemberWriter info)
    {
        info.AddInt32("1", obj.id);
        info.AddInt32("2", obj.plotID);
        info.AddInt32("3", obj.personID);
        info.AddInt32("4", obj.contextID);
        info.AddInt32("5", (int)obj.tiggerType);
        info.AddInt32("6", obj.time);
        // Passed as an object, so the writer receives the boxed enum with its type, while
        // tiggerType above is cast to a plain integer. SetObjectData reads both with GetEnum.
        // Adding a cast here for the sake of symmetry would change what the writer is given for
        // this member.
        info.AddObject("7", obj.judgingType);
        // The list goes in without a separate type argument, unlike the lists of the root. Its
        // elements are written by the TaskEvent surrogate's rules.
        info.AddObject("8", obj.taskEvents);
    }

    public override ChatTiggerData SetObjectData(ChatTiggerData obj, MemberReader info)
    {
        obj.id = info.GetInt32("1");
        obj.plotID = info.GetInt32("2");
        obj.personID = info.GetInt32("3");
        obj.contextID = info.GetInt32("4");
        obj.tiggerType = info.GetEnum<ChatTask>("5");
        obj.time = info.GetInt32("6");
        obj.judgingType = info.GetEnum<JudgingType>("7");
        obj.taskEvents = info.GetValue<List<TaskEvent>>("8");
        return obj;
    }
}

/// <summary>
/// The id is the signed integer that ChatTiggerData.personID also uses as its type; the other three
/// members are text and are stored as they stand.
/// </summary>
public sealed class ChatPersonDataSerializationSurrogate : SerializationSurrogate<ChatPersonData>
{
    public override void GetObjectData(ChatPersonData obj, MemberWriter info)
    {
        info.AddInt32("1", obj.id);
        info.AddString("2", obj.name);
        info.AddString("3", obj.description);
        info.AddString("4", obj.headPhoto);
    }

    public override ChatPersonData SetObjectData(ChatPersonData obj, MemberReader info)
    {
        obj.id = info.GetInt32("1");
        obj.name = info.GetString("2")!;
        obj.description = info.GetString("3")!;
        obj.headPhoto = info.GetString("4")!;
        return obj;
    }
}

/// <summary>
/// Holds one chat message together with its nested list of triggers, whose elements have their own
/// surrogate above.
/// </summary>
public sealed class ChatMassageDataSerializationSurrogate : SerializationSurrogate<ChatMassageData>
{
    /// <summary>
    /// Sender and type are written as numbers, so the values of both enums must stay stable for
    /// stored messages to keep their meaning.
    /// </summary>
    public override void GetObjectData(ChatMassageData obj, MemberWriter info)
    {
        info.AddInt32("1", obj.id);
        info.AddInt32("2", obj.groupID);
        info.AddInt32("3", (int)obj.sender);
        info.AddInt32("4", (int)obj.type);
        info.AddString("5", obj.context);
        info.AddObject("6", obj.tiggerInfos);
    }

    public override ChatMassageData SetObjectData(ChatMassageData obj, MemberReader info)
    {
        obj.id = info.GetInt32("1");
        obj.groupID = info.GetInt32("2");
        obj.sender = info.GetEnum<ChatSender>("3");
        obj.type = info.GetEnum<ChatContext>("4");
        obj.context = info.GetString("5")!;
        obj.tiggerInfos = info.GetValue<List<ChatTiggerInfo>>("6");
        return obj;
    }
}

/// <summary>
/// The two enums of this record are stored in different ways: GoodsType as an unsigned number,
/// BuildType as its member name. So GoodsType members may be renamed but not renumbered, and
/// BuildType members may be renumbered but not renamed.
/// </summary>
public sealed class HomeGoodsDataSerializationSurrogate : SerializationSurrogate<HomeGoodsData>
{
    public override void GetObjectData(HomeGoodsData obj, MemberWriter info)
    {
        info.AddUInt32("b1", obj.ID);
        info.AddUInt32("b2", (uint)obj.GoodsType);
        info.AddString("b3", obj.Name);
        info.AddString("b4", obj.Description);
        info.AddString("b5", obj.SpriteAspect);
        info.AddDouble("b6", obj.Price);
        info.AddDouble("b7", obj.Fixedassets);
        // ToString gives the member name for a defined value, but digits for an undefined one. A
        // BuildType cast from an unlisted 99 would be written as "99", which SetObjectData then
        // rejects.
        info.AddString("b8", obj.BuildType.ToString());
        info.AddUInt32("b9", obj.TimeLimit);
        info.AddInt32("b10", obj.Level);
        info.AddString("b11", obj.Icon);
    }

    /// <summary>
    /// Fills the object in key order and can stop halfway. If the build type is rejected, the
    /// fields from "b1" to "b7" are already set while the later ones are not, so the object must
    /// not be used after the exception.
    /// </summary>
    public override HomeGoodsData SetObjectData(HomeGoodsData obj, MemberReader info)
    {
        obj.ID = info.GetUInt32("b1");
        // A plain cast accepts any number, so a value with no matching HomeGoodsType member passes
        // without an error, in contrast to the build type below.
        obj.GoodsType = (HomeGoodsType)info.GetUInt32("b2");
        obj.Name = info.GetString("b3")!;
        obj.Description = info.GetString("b4")!;
        obj.SpriteAspect = info.GetString("b5")!;
        obj.Price = info.GetDouble("b6");
        obj.Fixedassets = info.GetDouble("b7");
        string? buildType = info.GetString("b8");
        // IsDefined with a string matches member names exactly, including case. The test is needed
        // because Enum.Parse alone would also accept digits: "99" would parse into an undefined
        // value, but here it is refused. The null test comes first because IsDefined throws its
        // own ArgumentNullException for null.
        if (buildType == null || !Enum.IsDefined(typeof(GoodsBuildType), buildType))
        {
            throw new SerializationFormatException($"Unknown home goods build type \"{buildType}\".");
        }

        // Cannot fail on an unknown name, since the check above let only defined names through.
        obj.BuildType = Enum.Parse<GoodsBuildType>(buildType);
        obj.TimeLimit = info.GetUInt32("b9");
        obj.Level = info.GetInt32("b10");
        obj.Icon = info.GetString("b11")!;
        return obj;
    }
}

/// <summary>
/// DefaultWeight and AdWeight are both unsigned and sit side by side under "c4" and "c5". Mixing
/// them up would compile and only show as changed odds.
/// </summary>
public sealed class HomeEventDataSerializationSurrogate : SerializationSurrogate<HomeEventData>
{
    public override void GetObjectData(HomeEventData obj, MemberWriter info)
    {
        info.AddUInt32("c1", obj.ID);
        info.AddString("c2", obj.Des);
        info.AddSingle("c3", obj.Value);
        info.AddUInt32("c4", obj.DefaultWeight);
        info.AddUInt32("c5", obj.AdWeight);
    }

    public override HomeEventData SetObjectData(HomeEventData obj, MemberReader info)
    {
        obj.ID = info.GetUInt32("c1");
        obj.Des = info.GetString("c2")!;
        obj.Value = info.GetSingle("c3");
        obj.DefaultWeight = info.GetUInt32("c4");
        obj.AdWeight = info.GetUInt32("c5");
        return obj;
    }
}

/// <summary>
/// The class name differs from its record: the type argument, ComputerBlindBoxData, decides what it
/// handles. Compared with the treasure chest items, this record has a weight as an extra member,
/// under "d8".
/// </summary>
public sealed class ComputerCityBlindBoxDataSerializationSurrogate : SerializationSurrogate<ComputerBlindBoxData>
{
    public override void GetObjectData(ComputerBlindBoxData obj, MemberWriter info)
    {
        info.AddUInt32("d1", obj.Id);
        info.AddUInt32("d2", obj.BoxID);
        info.AddString("d3", obj.Name);
        info.AddString("d4", obj.Description);
        info.AddString("d5", obj.SpriteAspect);
        info.AddDouble("d6", obj.Profit);
        info.AddUInt32("d7", obj.Quality);
        info.AddUInt32("d8", obj.Weight);
    }

    public override ComputerBlindBoxData SetObjectData(ComputerBlindBoxData obj, MemberReader info)
    {
        obj.Id = info.GetUInt32("d1");
        obj.BoxID = info.GetUInt32("d2");
        obj.Name = info.GetString("d3")!;
        obj.Description = info.GetString("d4")!;
        obj.SpriteAspect = info.GetString("d5")!;
        obj.Profit = info.GetDouble("d6");
        obj.Quality = info.GetUInt32("d7");
        obj.Weight = info.GetUInt32("d8");
        return obj;
    }
}

/// <summary>
/// Three doubles in a row, "c3" to "c5", hold the selling price, fixed property and purchase
/// requirement, so their keys deserve care when a member is added. New members should take "c9" or
/// later.
/// </summary>
public sealed class EmperorBuildDataSerializationSurrogate : SerializationSurrogate<EmperorBuildData>
{
    public override void GetObjectData(EmperorBuildData obj, MemberWriter info)
    {
        info.AddUInt32("c1", obj.GuiID);
        info.AddString("c2", obj.orgComepanyName);
        info.AddDouble("c3", obj.sell);
        info.AddDouble("c4", obj.fixedProperty);
        info.AddDouble("c5", obj.buyRequire);
        info.AddString("c6", obj.title);
        info.AddString("c7", obj.prices);
        // Prices and holders are single strings here, not lists; splitting them is left to the
        // code that uses the record.
        info.AddString("c8", obj.holders);
    }

    public override EmperorBuildData SetObjectData(EmperorBuildData obj, MemberReader info)
    {
        obj.GuiID = info.GetUInt32("c1");
        obj.orgComepanyName = info.GetString("c2")!;
        obj.sell = info.GetDouble("c3");
        obj.fixedProperty = info.GetDouble("c4");
        obj.buyRequire = info.GetDouble("c5");
        obj.title = info.GetString("c6")!;
        obj.prices = info.GetString("c7")!;
        obj.holders = info.GetString("c8")!;
        return obj;
    }
}

/// <summary>
/// Uses "c1" to "c3" just as EmperorBuildData does, but with different fields behind "c2" and "c3".
/// </summary>
public sealed class EmperorBuildLeasePersonDataSerializationSurrogate : SerializationSurrogate<EmperorBuildLeasePersonData>
{
    public override void GetObjectData(EmperorBuildLeasePersonData obj, MemberWriter info)
    {
        info.AddUInt32("c1", obj.GuiID);
        info.AddString("c2", obj.roleFacade);
        info.AddString("c3", obj.companyName);
    }

    public override EmperorBuildLeasePersonData SetObjectData(EmperorBuildLeasePersonData obj, MemberReader info)
    {
        obj.GuiID = info.GetUInt32("c1");
        obj.roleFacade = info.GetString("c2")!;
        obj.companyName = info.GetString("c3")!;
        return obj;
    }
}

/// <summary>
/// Handles ExpressageItem, although the class name says ExpressageItemData. The worth is a double
/// and the weight a float, and each getter has to match the width used on writing.
/// </summary>
public sealed class ExpressageItemDataSerializationSurrogate : SerializationSurrogate<ExpressageItem>
{
    public override void GetObjectData(ExpressageItem obj, MemberWriter info)
    {
        info.AddInt32("1", obj.id);
        info.AddString("2", obj.name);
        info.AddString("3", obj.description);
        info.AddString("4", obj.sprite);
        info.AddDouble("5", obj.worth);
        info.AddSingle("6", obj.weight);
    }

    public override ExpressageItem SetObjectData(ExpressageItem obj, MemberReader info)
    {
        obj.id = info.GetInt32("1");
        obj.name = info.GetString("2")!;
        obj.description = info.GetString("3")!;
        obj.sprite = info.GetString("4")!;
        obj.worth = info.GetDouble("5");
        obj.weight = info.GetSingle("6");
        return obj;
    }
}

/// <summary>
/// After "9" the keys go on with the letters "a" and "b", not with "10" and "11" as in the root
/// table. The next free key in this style is "c".
/// </summary>
public sealed class IdentifyItemSerializationSurrogate : SerializationSurrogate<IdentifyItem>
{
    public override void GetObjectData(IdentifyItem obj, MemberWriter info)
    {
        info.AddInt32("1", obj.roomID);
        info.AddInt32("2", obj.id);
        info.AddString("3", obj.name);
        info.AddInt32("4", obj.commentID);
        info.AddString("5", obj.sprite);
        info.AddString("6", obj.modelName);
        info.AddSingle("7", obj.weight);
        info.AddDouble("8", obj.price);
        // The order is easy to misread: "9" holds rise2ID and "a" holds riseID. Both are integers,
        // so reading them the other way round would go unnoticed by the compiler.
        info.AddInt32("9", obj.rise2ID);
        info.AddInt32("a", obj.riseID);
        info.AddInt32("b", obj.declineID);
    }

    public override IdentifyItem SetObjectData(IdentifyItem obj, MemberReader info)
    {
        obj.roomID = info.GetInt32("1");
        obj.id = info.GetInt32("2");
        obj.name = info.GetString("3")!;
        obj.commentID = info.GetInt32("4");
        obj.sprite = info.GetString("5")!;
        obj.modelName = info.GetString("6")!;
        obj.weight = info.GetSingle("7");
        obj.price = info.GetDouble("8");
        obj.rise2ID = info.GetInt32("9");
        obj.riseID = info.GetInt32("a");
        obj.declineID = info.GetInt32("b");
        return obj;
    }
}

/// <summary>
/// The comment kind is written as a number and read back through GetEnum, so IdentifyCommentType
/// must keep its numeric values.
/// </summary>
public sealed class IdentifyCommentSerializationSurrogate : SerializationSurrogate<IdentifyComment>
{
    public override void GetObjectData(IdentifyComment obj, MemberWriter info)
    {
        info.AddInt32("1", obj.id);
        info.AddInt32("2", (int)obj.type);
        info.AddString("3", obj.context);
    }

    public override IdentifyComment SetObjectData(IdentifyComment obj, MemberReader info)
    {
        obj.id = info.GetInt32("1");
        obj.type = info.GetEnum<IdentifyCommentType>("2");
        obj.context = info.GetString("3")!;
        return obj;
    }
}

/// <summary>
/// PurchasePrice and Property are both doubles but are separated by the time limit, at "h4" and
/// "h6".
/// </summary>
public sealed class LandSalesDataSerializationSurrogate : SerializationSurrogate<LandSalesData>
{
    public override void GetObjectData(LandSalesData obj, MemberWriter info)
    {
        info.AddUInt32("h1", obj.ID);
        info.AddString("h2", obj.Name);
        info.AddString("h3", obj.Des);
        info.AddDouble("h4", obj.PurchasePrice);
        info.AddUInt32("h5", obj.TimeLimit);
        info.AddDouble("h6", obj.Property);
    }

    public override LandSalesData SetObjectData(LandSalesData obj, MemberReader info)
    {
        obj.ID = info.GetUInt32("h1");
        obj.Name = info.GetString("h2")!;
        obj.Des = info.GetString("h3")!;
        obj.PurchasePrice = info.GetDouble("h4");
        obj.TimeLimit = info.GetUInt32("h5");
        obj.Property = info.GetDouble("h6");
        return obj;
    }
}

/// <summary>
/// The text comes last here, at "g5", whereas in HomeEventData, which has a similar set of fields,
/// it comes second. The ordinary weight is "g3" and the ADWeight "g4".
/// </summary>
public sealed class RealEstateFluctuateDataSerializationSurrogate : SerializationSurrogate<RealEstateFluctuateData>
{
    public override void GetObjectData(RealEstateFluctuateData obj, MemberWriter info)
    {
        info.AddUInt32("g1", obj.ID);
        info.AddSingle("g2", obj.Value);
        info.AddUInt32("g3", obj.Weight);
        info.AddUInt32("g4", obj.ADWeight);
        info.AddString("g5", obj.Des);
    }

    public override RealEstateFluctuateData SetObjectData(RealEstateFluctuateData obj, MemberReader info)
    {
        obj.ID = info.GetUInt32("g1");
        obj.Value = info.GetSingle("g2");
        obj.Weight = info.GetUInt32("g3");
        obj.ADWeight = info.GetUInt32("g4");
        obj.Des = info.GetString("g5")!;
        return obj;
    }
}

/// <summary>
/// Keys start at "f0", not "f1", so the number in a key is one less than the member's position:
/// Property is the thirteenth member and has "f12".
/// </summary>
public sealed class RealEstateBuildDataSerializationSurrogate : SerializationSurrogate<RealEstateBuildData>
{
    public override void GetObjectData(RealEstateBuildData obj, MemberWriter info)
    {
        info.AddUInt32("f0", obj.Guid);
        info.AddUInt32("f1", obj.ID);
        info.AddUInt32("f2", obj.AreaID);
        info.AddString("f3", obj.Name);
        info.AddString("f4", obj.Des);
        info.AddString("f5", obj.SpriteAspect);
        info.AddSingle("f6", obj.BuildingTime);
        info.AddUInt32("f7", obj.Level);
        info.AddDouble("f8", obj.Money);
        info.AddString("f9", obj.SpriteStaff);
        info.AddSingle("f10", obj.ProducTime);
        info.AddDouble("f11", obj.ProducMoney);
        info.AddDouble("f12", obj.Property);
    }

    /// <summary>
    /// Guid and ID are separate unsigned numbers under "f0" and "f1". Shifting the keys to start at
    /// one would read the old ID as the Guid, and the AreaID as the ID.
    /// </summary>
    public override RealEstateBuildData SetObjectData(RealEstateBuildData obj, MemberReader info)
    {
        obj.Guid = info.GetUInt32("f0");
        obj.ID = info.GetUInt32("f1");
        obj.AreaID = info.GetUInt32("f2");
        obj.Name = info.GetString("f3")!;
        obj.Des = info.GetString("f4")!;
        obj.SpriteAspect = info.GetString("f5")!;
        obj.BuildingTime = info.GetSingle("f6");
        obj.Level = info.GetUInt32("f7");
        obj.Money = info.GetDouble("f8");
        obj.SpriteStaff = info.GetString("f9")!;
        obj.ProducTime = info.GetSingle("f10");
        obj.ProducMoney = info.GetDouble("f11");
        obj.Property = info.GetDouble("f12");
        return obj;
    }
}

/// <summary>
/// The required property is a double and the title plain text. The entries are not sorted or
/// checked here, so their order is whatever the list had when it was written.
/// </summary>
public sealed class RankingListDataSerializationSurrogate : SerializationSurrogate<RankingListData>
{
    public override void GetObjectData(RankingListData obj, MemberWriter info)
    {
        info.AddUInt32("c1", obj.GuiID);
        info.AddDouble("c2", obj.requireProperty);
        info.AddString("c3", obj.title);
    }

    public override RankingListData SetObjectData(RankingListData obj, MemberReader info)
    {
        obj.GuiID = info.GetUInt32("c1");
        obj.requireProperty = info.GetDouble("c2");
        obj.title = info.GetString("c3")!;
        return obj;
    }
}

/// <summary>
/// The feast kind is a number in this record, whereas BeautyData keeps its feastTypes as text, so
/// the two are not interchangeable without a conversion.
/// </summary>
public sealed class FeastDataSerializationSurrogate : SerializationSurrogate<FeastData>
{
    public override void GetObjectData(FeastData obj, MemberWriter info)
    {
        info.AddUInt32("c1", obj.GuiID);
        info.AddInt32("c2", (int)obj.feastType);
        info.AddDouble("c3", obj.price);
        info.AddInt32("c4", obj.numberDay);
        info.AddString("c5", obj.content);
    }

    public override FeastData SetObjectData(FeastData obj, MemberReader info)
    {
        obj.GuiID = info.GetUInt32("c1");
        obj.feastType = (FeastType)info.GetUInt32("c2");
        obj.price = info.GetDouble("c3");
        obj.numberDay = info.GetInt32("c4");
        obj.content = info.GetString("c5")!;
        return obj;
    }
}

/// <summary>
/// Ten members, of which "c6" to "c10" are five doubles in a row, one per body part. The compiler
/// can't tell them apart, so compare both methods line by line after any change.
/// </summary>
public sealed class BeautyDataSerializationSurrogate : SerializationSurrogate<BeautyData>
{
    public override void GetObjectData(BeautyData obj, MemberWriter info)
    {
        info.AddUInt32("c1", obj.GuiID);
        info.AddString("c2", obj.feastTypes);
        info.AddDouble("c3", obj.price);
        info.AddString("c4", obj.beautyPath);
        info.AddString("c5", obj.silhouettePath);
        info.AddDouble("c6", obj.headPart);
        info.AddDouble("c7", obj.leftLeg);
        info.AddDouble("c8", obj.rightLeg);
        info.AddDouble("c9", obj.leftChest);
        info.AddDouble("c10", obj.rightChest);
    }

    public override BeautyData SetObjectData(BeautyData obj, MemberReader info)
    {
        obj.GuiID = info.GetUInt32("c1");
        obj.feastTypes = info.GetString("c2")!;
        obj.price = info.GetDouble("c3");
        obj.beautyPath = info.GetString("c4")!;
        obj.silhouettePath = info.GetString("c5")!;
        obj.headPart = info.GetDouble("c6");
        obj.leftLeg = info.GetDouble("c7");
        obj.rightLeg = info.GetDouble("c8");
        obj.leftChest = info.GetDouble("c9");
        obj.rightChest = info.GetDouble("c10");
        return obj;
    }
}

/// <summary>
/// Stores the two button texts under separate keys, "6" and "7", so their order is kept by key and
/// not by position in a list.
/// </summary>
public sealed class EncounterInfoSerializationSurrogate : SerializationSurrogate<EncounterInfo>
{
    public override void GetObjectData(EncounterInfo obj, MemberWriter info)
    {
        info.AddInt32("1", obj.id);
        info.AddInt32("2", (int)obj.type);
        info.AddString("3", obj.sprite);
        info.AddString("4", obj.context);
        info.AddSingle("5", obj.weight);
        info.AddString("6", obj.button1);
        info.AddString("7", obj.button2);
    }

    public override EncounterInfo SetObjectData(EncounterInfo obj, MemberReader info)
    {
        obj.id = info.GetInt32("1");
        obj.type = info.GetEnum<EncounterType>("2");
        obj.sprite = info.GetString("3")!;
        obj.context = info.GetString("4")!;
        obj.weight = info.GetSingle("5");
        obj.button1 = info.GetString("6")!;
        obj.button2 = info.GetString("7")!;
        return obj;
    }
}

/// <summary>
/// ID and Intimacy are signed integers here, unlike the unsigned ids of many other tables. The keys
/// "d1" to "d6" overlap with those of the computer blind boxes, but the records are separate
/// objects.
/// </summary>
public sealed class IntimacyItamDataSerializationSurrogate : SerializationSurrogate<IntimacyItamData>
{
    public override void GetObjectData(IntimacyItamData obj, MemberWriter info)
    {
        info.AddInt32("d1", obj.ID);
        info.AddString("d2", obj.Des);
        info.AddString("d3", obj.Sprite);
        info.AddInt32("d4", obj.Intimacy);
        info.AddDouble("d5", obj.Price);
        // The remarks are a list of plain strings, so the elements need no surrogate of their own.
        // SetObjectData must ask for the same List<string>.
        info.AddObject("d6", obj.Remarks);
    }

    public override IntimacyItamData SetObjectData(IntimacyItamData obj, MemberReader info)
    {
        obj.ID = info.GetInt32("d1");
        obj.Des = info.GetString("d2")!;
        obj.Sprite = info.GetString("d3")!;
        obj.Intimacy = info.GetInt32("d4");
        obj.Price = info.GetDouble("d5");
        obj.Remarks = info.GetValue<List<string>>("d6");
        return obj;
    }
}

/// <summary>
/// The record leads with a text path instead of a number; its only id, NameID, comes last under
/// "e5".
/// </summary>
public sealed class BeautifulWomanDataSerializationSurrogate : SerializationSurrogate<BeautifulWomanData>
{
    public override void GetObjectData(BeautifulWomanData obj, MemberWriter info)
    {
        info.AddString("e1", obj.BeautyPath);
        info.AddInt32("e2", obj.StartIntimacy);
        info.AddString("e3", obj.Name);
        info.AddString("e4", obj.Des);
        info.AddInt32("e5", obj.NameID);
    }

    public override BeautifulWomanData SetObjectData(BeautifulWomanData obj, MemberReader info)
    {
        obj.BeautyPath = info.GetString("e1")!;
        obj.StartIntimacy = info.GetInt32("e2");
        obj.Name = info.GetString("e3")!;
        obj.Des = info.GetString("e4")!;
        obj.NameID = info.GetInt32("e5");
        return obj;
    }
}
