/*
 * Converts the saved player state, and the records nested in it, to named stream members and back.
 * The write half and the read half of a class are tied together by short member names and by the
 * type used for each, so a change to one half must be made in the other, and it also changes which
 * existing saves can be read. Nested records, lists and arrays go through AddObject and GetValue,
 * which look up a shape for their type; the record types used that way must therefore be
 * registered in the same selector. A member missing from the stream throws and ends the load,
 * except for "e5" of PersistentData, which falls back to an empty list.
 */
namespace OrvFramework.Runtime;

/// <summary>
/// A member added here needs a name not yet used in this record. Reading it unconditionally would
/// make saves written before it existed throw, so test HasMember first or catch the exception as is
/// done for "e5".
/// </summary>
public sealed class PersistentDataSerializationSurrogate : SerializationSurrogate<PersistentData>
{
    /// <summary>
    /// Members are queued in call order, but the read half finds them by name, so order matters
    /// only to the layout of the stream. MemberWriter.Add does not compare names; keeping them
    /// unique is up to this list.
    /// </summary>
    public override void GetObjectData(PersistentData obj, MemberWriter info)
    {
        info.AddString("a1", obj.version);
        // The date is turned into a 64-bit number by PrimitiveValues.FromDateTime and queued as a
        // primitive, so DateTimeSerializationSurrogate plays no part here.
        info.AddDateTime("a2", obj.creationTime);
        info.AddDateTime("a3", obj.loginTime);
        info.AddDateTime("a4", obj.logoutTime);
        info.AddInt32("a5", obj.lastDayOfYear);
        info.AddInt32("a6", obj.seed);
        // Doubles are queued as their 64 raw bits, without rounding or text: 1.5 becomes
        // 0x3FF8000000000000.
        info.AddDouble("b1", obj.mcMoney);
        info.AddDouble("b2", obj.accMoney);
        info.AddDouble("b3", obj.expMoney);
        info.AddDouble("b4", obj.mcSocialStatus);
        info.AddDouble("b5", obj.accSocialStatus);
        info.AddDouble("b6", obj.expSocialStatus);
        info.AddInt32("b7", obj.mcDay);
        info.AddInt32("b8", obj.accDay);
        info.AddInt32("b9", obj.expDay);
        // Without an explicit type, AddObject declares the member by the value's runtime type,
        // here a list, and a null is declared Object. The declared type can therefore differ
        // between two saves of the same field.
        info.AddObject("b10", obj.headList);
        info.AddInt32("b11", obj.currentHeadID);
        info.AddInt32("b12", obj.saveHour);
        info.AddInt32("b13", obj.saveMinute);
        info.AddObject("c1", obj.isOpenBox);
        info.AddObject("c2", obj.goods0);
        info.AddObject("c3", obj.goods1);
        info.AddObject("c4", obj.goods2);
        info.AddObject("c5", obj.goods3);
        info.AddInt32("c6", obj.inventoryNumber);
        info.AddBoolean("c7", obj.isRefreshItem);
        info.AddBoolean("c8", obj.isTriggerCaiDan);
        info.AddObject("d1", obj.chatDatas);
        info.AddObject("e1", obj.homeSceneGoods);
        info.AddObject("e2", obj.homeGarage);
        info.AddUInt32("e3", obj.homeEventID);
        info.AddObject("e4", obj.buyHomeGoods);
        info.AddObject("e5", obj.beautys);
        info.AddObject("f1", obj.isOpenComputerBox);
        info.AddObject("f2", obj.computerGoods0);
        info.AddObject("f3", obj.computerGoods1);
        info.AddObject("f4", obj.computerGoods2);
        info.AddObject("f5", obj.computerGoods3);
        info.AddBoolean("f6", obj.isRefreshComputerItem);
        info.AddObject("f7", obj.boxSprits);
        info.AddObject("g1", obj.loansInfos);
        // May be null, meaning the member is then declared Object; the read half asks for the
        // nullable type to match.
        info.AddObject("g2", obj.startLoansInfo);
        info.AddBoolean("g3", obj.needRepayTheInterest);
        info.AddObject("h", obj.emperorBuildPersistent);
        info.AddInt32("i1", obj.expressagePlayTimes);
        info.AddInt32("i2", obj.expressageExtraTiggger);
        // The explicit type has the value declared DateTime whatever the field's static type is,
        // which is what lets the read half use GetDateTime. With a primitive shape, AddDeclared
        // unboxes the value and throws ArgumentNullException for null.
        info.AddObject("i3", obj.expressageLastPlayTime, typeof(DateTime));
        info.AddObject("j1", obj.IdentifyItems);
        info.AddInt32("j2", obj.IdentifyVipLevel);
        info.AddInt32("j3", obj.IdentifyExtraClickCount);
        info.AddUInt32("k1", obj.currentStock);
        info.AddInt32("k2", obj.buyStockIndex);
        info.AddInt32("k3", obj.adStockNumber);
        info.AddObject("k4", obj.landData);
        info.AddObject("k5", obj.buildStates);
        info.AddBoolean("k6", obj.isRETriggerCaiDan);
        info.AddObject("l1", obj.boughFeastTypes);
        info.AddObject("l2", obj.overplusTimes);
        info.AddInt32("m1", obj.currentRecruitNumber);
        info.AddInt32("n1", obj.xiaoxiaoLeLevel);
    }

    /// <summary>
    /// The record arrives blank with no constructor run, so field initialisers have not applied. A
    /// field left out here would stay zero, false or null rather than take its usual default.
    /// </summary>
    public override PersistentData SetObjectData(PersistentData obj, MemberReader info)
    {
        // The exclamation mark only quiets the compiler: GetString can return null, and the field
        // then holds null.
        obj.version = info.GetString("a1")!;
        obj.creationTime = info.GetDateTime("a2");
        obj.loginTime = info.GetDateTime("a3");
        obj.logoutTime = info.GetDateTime("a4");
        obj.lastDayOfYear = info.GetInt32("a5");
        obj.seed = info.GetInt32("a6");
        obj.mcMoney = info.GetDouble("b1");
        obj.accMoney = info.GetDouble("b2");
        obj.expMoney = info.GetDouble("b3");
        obj.mcSocialStatus = info.GetDouble("b4");
        obj.accSocialStatus = info.GetDouble("b5");
        obj.expSocialStatus = info.GetDouble("b6");
        obj.mcDay = info.GetInt32("b7");
        obj.accDay = info.GetInt32("b8");
        obj.expDay = info.GetInt32("b9");
        // The type argument selects the shape that converts the stored value, so it must agree
        // with what the write half passed to AddObject. A value that does not convert throws with
        // the member name in the message.
        obj.headList = info.GetValue<List<int>>("b10");
        obj.currentHeadID = info.GetInt32("b11");
        obj.saveHour = info.GetInt32("b12");
        obj.saveMinute = info.GetInt32("b13");
        obj.isOpenBox = info.GetValue<bool[]>("c1");
        obj.goods0 = info.GetValue<uint[]>("c2");
        obj.goods1 = info.GetValue<uint[]>("c3");
        obj.goods2 = info.GetValue<uint[]>("c4");
        obj.goods3 = info.GetValue<uint[]>("c5");
        obj.inventoryNumber = info.GetInt32("c6");
        obj.isRefreshItem = info.GetBoolean("c7");
        obj.isTriggerCaiDan = info.GetBoolean("c8");
        obj.chatDatas = info.GetValue<List<ChatPersistentData>>("d1");
        obj.homeSceneGoods = info.GetValue<uint[]>("e1");
        obj.homeGarage = info.GetValue<uint[]>("e2");
        obj.homeEventID = info.GetUInt32("e3");
        obj.buyHomeGoods = info.GetValue<List<uint>>("e4");
        // Two cases reach this catch: Find throws when the name "e5" is absent, and Get wraps a
        // failed conversion in the same exception type. Other exception types still pass through
        // and end the load.
        try
        {
            obj.beautys = info.GetValue<List<(string, int)>>("e5");
        }
        catch (SerializationFormatException)
        {
            // Older saves have no beauties; any unreadable list starts empty.
            obj.beautys = new List<(string, int)>();
        }

        obj.isOpenComputerBox = info.GetValue<bool[]>("f1");
        obj.computerGoods0 = info.GetValue<uint[]>("f2");
        obj.computerGoods1 = info.GetValue<uint[]>("f3");
        obj.computerGoods2 = info.GetValue<uint[]>("f4");
        obj.computerGoods3 = info.GetValue<uint[]>("f5");
        obj.isRefreshComputerItem = info.GetBoolean("f6");
        obj.boxSprits = info.GetValue<int[]>("f7");
        obj.loansInfos = info.GetValue<List<LoansInfo>>("g1");
        obj.startLoansInfo = info.GetValue<LoansInfo?>("g2");
        obj.needRepayTheInterest = info.GetBoolean("g3");
        // A nested record: its shape leads to EmperorBuildPersistentDataSerializationSurrogate,
        // which reads its own members. A failure inside comes back wrapped with the name "h", so
        // the message shows the path to the bad member.
        obj.emperorBuildPersistent = info.GetValue<EmperorBuildPersistentData>("h");
        obj.expressagePlayTimes = info.GetInt32("i1");
        obj.expressageExtraTiggger = info.GetInt32("i2");
        obj.expressageLastPlayTime = info.GetDateTime("i3");
        obj.IdentifyItems = info.GetValue<List<int>>("j1");
        obj.IdentifyVipLevel = info.GetInt32("j2");
        obj.IdentifyExtraClickCount = info.GetInt32("j3");
        obj.currentStock = info.GetUInt32("k1");
        obj.buyStockIndex = info.GetInt32("k2");
        obj.adStockNumber = info.GetInt32("k3");
        obj.landData = info.GetValue<int[]>("k4");
        // The elements are records of their own, read through
        // RealEstateBuildStateSerializationSurrogate.
        obj.buildStates = info.GetValue<RealEstateBuildState[]>("k5");
        obj.isRETriggerCaiDan = info.GetBoolean("k6");
        obj.boughFeastTypes = info.GetValue<List<int>>("l1");
        obj.overplusTimes = info.GetValue<List<int>>("l2");
        obj.currentRecruitNumber = info.GetInt32("m1");
        obj.xiaoxiaoLeLevel = info.GetInt32("n1");
        // The caller must use the returned value: SetObjectData hands the filled record back
        // instead of relying on the argument being changed in place, which would not work for a
        // value type.
        return obj;
    }
}

/// <summary>
/// Names such as "1" recur in other records without clashing, because a MemberReader looks only at
/// the members of its own record.
/// </summary>
public sealed class LoansInfoSerializationSurrogate : SerializationSurrogate<LoansInfo>
{
    public override void GetObjectData(LoansInfo obj, MemberWriter info)
    {
        // The enum is stored as its number, not its name, so renumbering the constants of LoanType
        // would change the meaning of existing saves.
        info.AddInt32("1", (int)obj.type);
        info.AddDouble("2", obj.money);
        info.AddInt32("3", obj.day);
        info.AddInt32("4", obj.startDay);
    }

    public override LoansInfo SetObjectData(LoansInfo obj, MemberReader info)
    {
        // GetEnum reads an Int32 and reinterprets its bits when the enum is four bytes wide, or
        // goes through Enum.ToObject for other widths.
        obj.type = info.GetEnum<LoanType>("1");
        obj.money = info.GetDouble("2");
        obj.day = info.GetInt32("3");
        obj.startDay = info.GetInt32("4");
        return obj;
    }
}

public sealed class EmperorBuildPersistentDataSerializationSurrogate : SerializationSurrogate<EmperorBuildPersistentData>
{
    public override void GetObjectData(EmperorBuildPersistentData obj, MemberWriter info)
    {
        info.AddUInt32("c1", obj.currentFloor);
        info.AddString("c2", obj.comepanyName);
        info.AddUInt32("c3", obj.currentLeasedHolder);
        // Naming the list type keeps the declared type the same even when the list is null; the
        // shorter overload would declare a null as Object.
        info.AddObject("c4", obj.leasedHolders, typeof(List<LeasedHolderPersistentData>));
        info.AddBoolean("c5", obj.isFirst);
        info.AddObject("c6", obj.boughtFloors, typeof(List<uint>));
        info.AddInt32("c7", obj.surpriseCount);
    }

    public override EmperorBuildPersistentData SetObjectData(EmperorBuildPersistentData obj, MemberReader info)
    {
        obj.currentFloor = info.GetUInt32("c1");
        obj.comepanyName = info.GetString("c2")!;
        obj.currentLeasedHolder = info.GetUInt32("c3");
        obj.leasedHolders = info.GetValue<List<LeasedHolderPersistentData>>("c4");
        obj.isFirst = info.GetBoolean("c5");
        obj.boughtFloors = info.GetValue<List<uint>>("c6");
        obj.surpriseCount = info.GetInt32("c7");
        return obj;
    }
}

/// <summary>
/// The record type comes from the type argument, LeasedHolderPersistentData, and its full name is
/// what gets registered. Renaming this class leaves the stream alone; renaming or moving the record
/// changes the name written.
/// </summary>
public sealed class EmperorBuildLeasedHolderPersistentDataSerializationSurrogate : SerializationSurrogate<LeasedHolderPersistentData>
{
    public override void GetObjectData(LeasedHolderPersistentData obj, MemberWriter info)
    {
        info.AddUInt32("c1", obj.leasedFloor);
        info.AddUInt32("c2", obj.leaseHolder);
        info.AddDouble("c3", obj.leasePrice);
    }

    public override LeasedHolderPersistentData SetObjectData(LeasedHolderPersistentData obj, MemberReader info)
    {
        obj.leasedFloor = info.GetUInt32("c1");
        obj.leaseHolder = info.GetUInt32("c2");
        obj.leasePrice = info.GetDouble("c3");
        return obj;
    }
}

public sealed class RealEstateBuildStateSerializationSurrogate : SerializationSurrogate<RealEstateBuildState>
{
    public override void GetObjectData(RealEstateBuildState obj, MemberWriter info)
    {
        info.AddUInt32("1", obj.level);
        info.AddUInt32("2", obj.id);
        info.AddInt32("3", (int)obj.buildState);
        // Stored as a Single while the profit amounts are Doubles. The getter in the read half
        // follows the same split, so changing a field's width means changing both calls.
        info.AddSingle("4", obj.remainder);
        info.AddBoolean("5", obj.isRecruit);
        info.AddDouble("6", obj.profit);
        info.AddSingle("7", obj.profitDuration);
        info.AddDouble("8", obj.profitBase);
    }

    public override RealEstateBuildState SetObjectData(RealEstateBuildState obj, MemberReader info)
    {
        obj.level = info.GetUInt32("1");
        obj.id = info.GetUInt32("2");
        obj.buildState = info.GetEnum<BuildState>("3");
        obj.remainder = info.GetSingle("4");
        obj.isRecruit = info.GetBoolean("5");
        obj.profit = info.GetDouble("6");
        obj.profitDuration = info.GetSingle("7");
        obj.profitBase = info.GetDouble("8");
        return obj;
    }
}

/// <summary>
/// Start of a chain of three records: this one holds nodes, a node holds a ChatProgressData, and
/// that holds plain lists.
/// </summary>
public sealed class ChatPersistentDataSerializationSurrogate : SerializationSurrogate<ChatPersistentData>
{
    public override void GetObjectData(ChatPersistentData obj, MemberWriter info)
    {
        info.AddInt32("1", obj.personID);
        info.AddInt32("2", obj.plotID);
        info.AddInt32("3", obj.maxTiggerID);
        info.AddObject("4", obj.curMassage);
        info.AddObject("5", obj.massagelist);
    }

    public override ChatPersistentData SetObjectData(ChatPersistentData obj, MemberReader info)
    {
        obj.personID = info.GetInt32("1");
        obj.plotID = info.GetInt32("2");
        obj.maxTiggerID = info.GetInt32("3");
        // The nullable type argument accepts the null that the write half stores when there is no
        // current node.
        obj.curMassage = info.GetValue<ChatPersistentDataNode?>("4");
        obj.massagelist = info.GetValue<List<ChatPersistentDataNode>>("5");
        return obj;
    }
}

public sealed class ChatPersistentDataNodeSerializationSurrogate : SerializationSurrogate<ChatPersistentDataNode>
{
    public override void GetObjectData(ChatPersistentDataNode obj, MemberWriter info)
    {
        // A single number here, whereas the field of the same name in ChatProgressData is a list
        // stored under "5".
        info.AddInt32("1", obj.tiggerID);
        info.AddObject("2", obj.chatProgressData);
    }

    public override ChatPersistentDataNode SetObjectData(ChatPersistentDataNode obj, MemberReader info)
    {
        obj.tiggerID = info.GetInt32("1");
        obj.chatProgressData = info.GetValue<ChatProgressData>("2");
        return obj;
    }
}

public sealed class ChatProgressDataSerializationSurrogate : SerializationSurrogate<ChatProgressData>
{
    public override void GetObjectData(ChatProgressData obj, MemberWriter info)
    {
        info.AddInt32("1", (int)obj.chatState);
        info.AddObject("2", obj.isTigger);
        info.AddObject("3", obj.taskCurrent);
        info.AddObject("4", obj.readID);
        info.AddObject("5", obj.tiggerID);
    }

    public override ChatProgressData SetObjectData(ChatProgressData obj, MemberReader info)
    {
        obj.chatState = info.GetEnum<ChatState>("1");
        // These lists are read independently and their lengths are not compared with one another
        // here.
        obj.isTigger = info.GetValue<List<bool>>("2");
        obj.taskCurrent = info.GetValue<List<string>>("3");
        obj.readID = info.GetValue<List<int>>("4");
        obj.tiggerID = info.GetValue<List<int>>("5");
        return obj;
    }
}
