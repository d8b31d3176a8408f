/*
 * Supplies the data and the comparison that the serialization tests share. NewLife runs the real
 * new-game code on a fixed time and a small contact list, and BusyLife starts from that life and
 * overwrites it with distinctive values. Differences then walks two object graphs in parallel
 * through the private Compare, which recurses into lists and public fields and adds a line with a
 * path for each mismatch.
 */
using System.Collections;
using System.Reflection;
using OrvFramework.Runtime;

namespace Game.Tests.Data;

/// <summary>Sample records with a value in every member, and a field-by-field comparison.</summary>
internal static class DataFixtures
{
    /// <summary>
    /// A fixed moment keeps lives built separately equal to each other, so a test can build
    /// BusyLife once to save and again to compare.
    /// </summary>
    public static readonly DateTime Now = new(2025, 3, 14, 9, 26, 53, DateTimeKind.Local);

    /// <summary>
    /// Fills only the contact table and leaves the rest of the configuration as its constructor
    /// made it. The id is worked into the name and head photo, so contacts stay distinguishable.
    /// </summary>
    public static ConfigurationData ChatContacts(params int[] ids)
    {
        var configuration = new ConfigurationData();
        configuration.chatPersonDatas.AddRange(ids.Select(id => new ChatPersonData { id = id, name = "联系人" + id, description = "", headPhoto = "head_" + id }));
        return configuration;
    }

    /// <summary>
    /// Range takes a start and a count, so this passes the numbers 1 to 16. The new-life test
    /// relies on these arguments: it expects 16 identify items, and chats for contacts 1, 2 and 3
    /// but not for 0.
    /// </summary>
    public static PersistentData NewLife() =>
        NewGame.Create(Now, ChatContacts(0, 1, 2, 3), Enumerable.Range(1, 16));

    /// <summary>A life in full swing: every list and record filled, odd values everywhere.</summary>
    public static PersistentData BusyLife()
    {
        // Starting from a new life provides the chats and building states that are indexed below.
        // Members not assigned here keep their new-game values.
        var data = NewLife();
        data.seed = 41;
        data.lastDayOfYear = 73;
        data.creationTime = new DateTime(2024, 12, 31, 23, 59, 59, DateTimeKind.Utc);
        data.logoutTime = Now.AddMinutes(17);
        data.mcMoney = 123_456_789.0119;
        data.accMoney = 987_654_321.5;
        data.expMoney = 864_197_532.25;
        data.mcSocialStatus = 3.5e9;
        data.accSocialStatus = 3.5e9;
        data.mcDay = 37;
        data.accDay = 36;
        data.headList = new List<int> { 0, 4, 2 };
        data.currentHeadID = 2;
        data.saveHour = 17;
        data.saveMinute = 40;
        data.isOpenBox = new[] { true, false, true, false };
        // The last value is above int.MaxValue (2,147,483,647), so a reader that treated these as
        // signed numbers would be caught.
        data.goods2 = new uint[] { 11, 12, 13, 14, 4_000_000_000 };
        data.inventoryNumber = 1;
        data.isRefreshItem = false;
        data.isTriggerCaiDan = true;
        var progress = new ChatProgressData { chatState = ChatState.Update };
        progress.isTigger.AddRange(new[] { true, false });
        // The null between two strings checks that an empty slot in a list keeps its position.
        // PeerDecoderTests looks for this same sequence in the stream.
        progress.taskCurrent.AddRange(new[] { "12500", null!, "3.25" });
        progress.readID.AddRange(new[] { 0, 1, 2 });
        progress.tiggerID.Add(1);
        data.chatDatas[0].plotID = 2;
        data.chatDatas[0].maxTiggerID = 5;
        // The same progress object goes into two nodes. The node constructor copies it, so the
        // nodes do not share lists.
        data.chatDatas[0].curMassage = new ChatPersistentDataNode(6, progress);
        data.chatDatas[0].massagelist.Add(new ChatPersistentDataNode(6, progress));
        data.chatDatas[0].massagelist.Add(new ChatPersistentDataNode(7, new ChatProgressData()));
        data.homeSceneGoods[(int)GoodsBuildType.MainHouse] = 1003;
        data.homeGarage[0] = 2001;
        data.homeEventID = 3;
        data.buyHomeGoods.AddRange(new uint[] { 1001, 1002, 1003, 2001 });
        data.beautys.Add(("Assets/Art/UI/Textures/Beauty/lili.png", 85));
        data.beautys.Add(("Assets/Art/UI/Textures/Beauty/manman.png", 0));
        data.isOpenComputerBox = new[] { false, false, false, true };
        data.computerGoods3 = new uint[] { 31, 32, 33, 34, 35 };
        data.isRefreshComputerItem = false;
        data.boxSprits = new[] { 3, 1, 0, 2 };
        // The long fraction needs double precision: passed through a float, this amount would come
        // back as 700,000.
        data.loansInfos.Add(new LoansInfo(LoanType.地产贷款, 699_999.988079071, 30, 5));
        data.loansInfos.Add(new LoansInfo(LoanType.装修贷款, 4_200_000, 60, 12));
        data.needRepayTheInterest = false;
        data.emperorBuildPersistent.isFirst = false;
        data.emperorBuildPersistent.currentFloor = 3;
        data.emperorBuildPersistent.surpriseCount = 7;
        data.emperorBuildPersistent.boughtFloors.AddRange(new uint[] { 1, 2, 3 });
        data.emperorBuildPersistent.leasedHolders.Add(new LeasedHolderPersistentData { leasedFloor = 1, leaseHolder = 4, leasePrice = 520_000 });
        data.expressagePlayTimes = 2;
        data.expressageExtraTiggger = 9;
        data.expressageLastPlayTime = Now.AddHours(-2);
        data.IdentifyVipLevel = 2;
        data.IdentifyExtraClickCount = 12;
        data.currentStock = 51;
        data.buyStockIndex = 6;
        data.adStockNumber = 1;
        data.landData = new[] { 1, 1, 0, 2, 2 };
        // Only fields that are saved get values here. areaID, profitRemainingDuration and
        // profitTotalDuration are left alone because they read back as zero, and a value in them
        // would make the round-trip comparison fail.
        var building = data.buildStates[4];
        building.level = 3;
        building.buildState = BuildState.升级中;
        building.remainder = 42.5f;
        building.isRecruit = true;
        building.profit = 1234.5;
        building.profitDuration = 120;
        building.profitBase = 88_000;
        data.isRETriggerCaiDan = true;
        data.boughFeastTypes.AddRange(new[] { 1, 3 });
        data.overplusTimes.AddRange(new[] { 2, 1 });
        data.currentRecruitNumber = 15;
        data.xiaoxiaoLeLevel = 23;
        return data;
    }

    /// <summary>Differences between two object graphs, compared by public fields; empty when equal.</summary>
    public static List<string> Differences(object? expected, object? actual, string path = "")
    {
        var differences = new List<string>();
        Compare(expected, actual, path, differences);
        return differences;
    }

    /// <summary>
    /// Adds to the caller's list instead of returning a result, so one run gathers mismatches from
    /// the whole graph. The path grows on the way down, for example ".buildStates[4].level".
    /// Visited objects are not remembered, so the graphs must be free of cycles.
    /// </summary>
    private static void Compare(object? expected, object? actual, string path, List<string> differences)
    {
        // Two nulls count as equal and one null is a difference. Returning here also lets the code
        // below call GetType without a check.
        if (expected == null || actual == null)
        {
            if (expected != null || actual != null)
            {
                differences.Add($"{path}: {expected ?? "null"} != {actual ?? "null"}");
            }

            return;
        }

        var type = expected.GetType();
        // Types must match exactly, so an int 1 and a uint 1 differ. The casts of actual further
        // down depend on this.
        if (type != actual.GetType())
        {
            differences.Add($"{path}: {type} != {actual.GetType()}");
            return;
        }

        // These values are compared whole. Strings and dates expose no public instance fields, so
        // in the field walk below two different ones would look equal.
        if (type.IsPrimitive || type.IsEnum || expected is string or DateTime or decimal)
        {
            // DateTime.Equals compares ticks and ignores Kind, so the same ticks marked Utc and
            // Local would pass without the second test.
            if (!expected.Equals(actual) || (expected is DateTime d && d.Kind != ((DateTime)actual).Kind))
            {
                differences.Add($"{path}: {expected} != {actual}");
            }

            return;
        }

        // Takes in both arrays and List<T>. Elements are compared by position, and spare list
        // capacity plays no part.
        if (expected is IList expectedList)
        {
            var actualList = (IList)actual;
            // Stops at a different length, since the loop below indexes both lists with the count
            // of the expected one.
            if (expectedList.Count != actualList.Count)
            {
                differences.Add($"{path}: {expectedList.Count} items != {actualList.Count} items");
                return;
            }

            for (int i = 0; i < expectedList.Count; i++)
            {
                Compare(expectedList[i], actualList[i], $"{path}[{i}]", differences);
            }

            return;
        }

        // Reads public instance fields only. Data held in properties or private fields is not
        // compared, so a new member has to be a public field to be covered.
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            Compare(field.GetValue(expected), field.GetValue(actual), $"{path}.{field.Name}", differences);
        }
    }
}
