/*
 * Sends lives through the project's writer and reader in memory and checks what comes back: nulls,
 * list lengths, dates and the fields that are left out on purpose. RoundTrip does the work for
 * most tests, with DataFixtures supplying the lives and the comparison. The remaining tests fix
 * the starting values of a new game and the behaviour of two saved record types when they are
 * constructed or copied.
 */
using OrvFramework.Runtime;

namespace Game.Tests.Data;

public class SaveRoundTripTests
{
    /// <summary>
    /// One selector serves both directions, so writing and reading follow the same set of types.
    /// </summary>
    private static readonly SurrogateSelector Selector = SerializationFactory.ProducePersistentDataSurrogateSelector();

    private static PersistentData RoundTrip(PersistentData data) =>
        SerializationFactory.ObjectDeserialize<PersistentData>(SerializationFactory.ObjectSerialze(data, Selector), Selector)!;

    /// <summary>
    /// Names are passed instead of life objects, which keeps the test cases readable in the
    /// results; the test builds the life itself.
    /// </summary>
    public static TheoryData<string> Lives => new() { "new", "busy" };

    [Theory]
    [MemberData(nameof(Lives))]
    public void Every_member_survives_a_round_trip(string life)
    {
        var data = life == "new" ? DataFixtures.NewLife() : DataFixtures.BusyLife();
        var back = RoundTrip(data);

        // areaID and the two running profit durations are not part of the stream
        Assert.Empty(DataFixtures.Differences(data, back));
        // Writing the restored life again must give identical bytes. This adds a check on the
        // stream itself, which the field comparison does not look at.
        Assert.Equal(SerializationFactory.ObjectSerialze(data, Selector), SerializationFactory.ObjectSerialze(back, Selector));
    }

    [Fact]
    public void Unsaved_building_fields_read_back_as_zero()
    {
        var data = DataFixtures.BusyLife();
        // The three fields get non-zero values first, since otherwise reading zero back would
        // prove nothing.
        data.buildStates[2].areaID = 3;
        data.buildStates[2].profitRemainingDuration = 12.5f;
        data.buildStates[2].profitTotalDuration = 600;

        var back = RoundTrip(data).buildStates[2];

        Assert.Equal(0u, back.areaID);
        Assert.Equal(0f, back.profitRemainingDuration);
        Assert.Equal(0f, back.profitTotalDuration);
    }

    [Fact]
    public void Null_members_stay_null_and_lists_keep_only_their_elements()
    {
        var data = DataFixtures.BusyLife();
        data.startLoansInfo = null;
        data.chatDatas[1].curMassage = null;
        data.version = null!;
        // Capacity is far larger than content in both lists: 64 slots for one loan and 16 for no
        // goods. Only the elements may come back, not the unused slots.
        data.loansInfos = new List<LoansInfo>(64) { new(LoanType.地产贷款, 1, 2, 3) };
        data.buyHomeGoods = new List<uint>(16);

        var back = RoundTrip(data);

        Assert.Null(back.startLoansInfo);
        Assert.Null(back.chatDatas[1].curMassage);
        Assert.Null(back.version);
        Assert.Single(back.loansInfos);
        Assert.Empty(back.buyHomeGoods);
    }

    [Fact]
    public void Dates_keep_ticks_and_kind()
    {
        var data = DataFixtures.BusyLife();
        // The tick count has digits below a millisecond, so a format that rounded to milliseconds
        // would fail. Kind is asserted separately because DateTime equality ignores it.
        data.loginTime = new DateTime(638_000_000_123_456_789, DateTimeKind.Local);
        data.creationTime = DateTime.MinValue;
        data.expressageLastPlayTime = new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Utc);

        var back = RoundTrip(data);

        Assert.Equal(data.loginTime.Ticks, back.loginTime.Ticks);
        Assert.Equal(DateTimeKind.Local, back.loginTime.Kind);
        Assert.Equal(DateTime.MinValue, back.creationTime);
        Assert.Equal(DateTimeKind.Utc, back.expressageLastPlayTime.Kind);
    }

    [Fact]
    public void New_game_holds_the_new_life_values()
    {
        var data = DataFixtures.NewLife();

        Assert.Equal("1.0.0", data.version);
        Assert.Equal(-1, data.lastDayOfYear);
        Assert.Equal(2000, data.mcMoney);
        Assert.Equal(1, data.mcDay);
        Assert.Equal(new[] { 0 }, data.headList);
        Assert.Equal((6, 0), (data.saveHour, data.saveMinute));
        Assert.Equal(3, data.inventoryNumber);
        // NewLife supplies contacts 0 to 3, yet contact 0 gets no chat at the start.
        Assert.Equal(new[] { 1, 2, 3 }, data.chatDatas.Select(c => c.personID));
        Assert.All(data.chatDatas, c => Assert.True(c.curMassage == null && c.massagelist.Count == 0 && c.maxTiggerID == 0));
        Assert.Equal(26, data.homeSceneGoods.Length);
        Assert.Equal(6, data.homeGarage.Length);
        Assert.Equal(1u, data.homeEventID);
        Assert.Equal(new[] { 0, 1, 2, 3 }, data.boxSprits);
        Assert.Equal((LoanType.初始贷款, 10_000_000d, 100, 0), (data.startLoansInfo!.type, data.startLoansInfo.money, data.startLoansInfo.day, data.startLoansInfo.startDay));
        Assert.True(data.needRepayTheInterest);
        Assert.Equal("<color=#823600>我的公司</color>", data.emperorBuildPersistent.comepanyName);
        Assert.Equal(1u, data.emperorBuildPersistent.currentLeasedHolder);
        Assert.NotNull(data.emperorBuildPersistent.boughtFloors);
        Assert.Equal(0, data.expressageLastPlayTime.Ticks);
        // One item for each of the 16 numbers that NewLife passes to NewGame.Create.
        Assert.Equal(16, data.IdentifyItems.Count);
        Assert.Equal(new[] { 0, 0, 0, 2, 2 }, data.landData);
        // Building ids start at 0 and follow the position in the list, so they run from 0 to 14.
        Assert.Equal(Enumerable.Range(0, 15).Select(i => (uint)i), data.buildStates.Select(b => b.id));
        Assert.All(data.buildStates, b => Assert.True(b.level == 1 && b.buildState == BuildState.未建造));
        Assert.Equal(1, data.xiaoxiaoLeLevel);
    }

    [Fact]
    public void Chat_node_copies_the_progress_it_is_made_from()
    {
        var progress = new ChatProgressData { chatState = ChatState.Track };
        progress.readID.Add(3);
        var node = new ChatPersistentDataNode(9, progress);

        // The source changes after the node is made. If the node shared the list it would now show
        // 3 and 4, and if it shared the object its state would be Finish.
        progress.readID.Add(4);
        progress.chatState = ChatState.Finish;

        Assert.Equal(new[] { 3 }, node.chatProgressData.readID);
        Assert.Equal(ChatState.Track, node.chatProgressData.chatState);
        // Clone must create new lists too; copying only the references would let a later Add reach
        // both objects.
        Assert.NotSame(progress.isTigger, progress.Clone().isTigger);
    }

    [Fact]
    public void Tower_record_made_with_its_constructor_has_a_company_name_and_lease_list_only()
    {
        // Constructed directly, the record has no boughtFloors list, whereas NewGame.Create
        // supplies one. Code that builds the record itself must assign that list before adding
        // floors.
        var tower = new EmperorBuildPersistentData();

        Assert.Equal(string.Empty, tower.comepanyName);
        Assert.NotNull(tower.leasedHolders);
        Assert.Null(tower.boughtFloors);
    }
}
