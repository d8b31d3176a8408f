/*
 * Reads saves and the configuration binary with the platform's NrbfDecoder instead of the
 * project's own reader, so a mistake made alike in the project's writing and reading still shows.
 * Save produces the bytes, Decode returns the root record, and the tests descend from there by the
 * short member keys in the stream. They check type names, library names, key order and sample
 * values. Items unwraps a serialized list of primitive values.
 */
using System.Formats.Nrbf;
using OrvFramework.Runtime;

namespace Game.Tests.Data;

/// <summary>A standard MS-NRBF reader decodes what we write, with our type, library and member names.</summary>
public class PeerDecoderTests
{
    /// <summary>
    /// Expected text for the library of the game's types, as it stands in the stream. It is
    /// compared as a whole, so a change of name, version or culture in the writer fails these
    /// tests.
    /// </summary>
    private const string Library = "OrvFramework.Runtime, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    /// <summary>
    /// System types in the stream are named under this library, although the core library of modern
    /// .NET has another name. The expected generic type names below embed it.
    /// </summary>
    private const string Mscorlib = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    /// <summary>
    /// The cast demands that the root be a class record; a stream with an array at its root would
    /// throw here.
    /// </summary>
    private static ClassRecord Decode(byte[] bytes) => (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));

    private static byte[] Save(PersistentData data) =>
        SerializationFactory.ObjectSerialze(data, SerializationFactory.ProducePersistentDataSurrogateSelector());

    /// <summary>
    /// A List&lt;T&gt; is stored as its backing array plus a size, and the array may have spare
    /// slots at the end. Slicing to _size drops them: 3 elements in an array of 4 give 3 items.
    /// This works for primitive elements; lists of strings or objects are unwrapped by hand in the
    /// tests.
    /// </summary>
    private static T[] Items<T>(ClassRecord list) where T : unmanaged
    {
        var items = ((SZArrayRecord<T>)list.GetArrayRecord("_items")!).GetArray();
        return items[..list.GetInt32("_size")];
    }

    [Fact]
    public void A_fresh_save_decodes_with_its_names_and_new_game_values()
    {
        var data = DataFixtures.NewLife();
        var root = Decode(Save(data));

        Assert.Equal("OrvFramework.Runtime.PersistentData", root.TypeName.FullName);
        Assert.Equal(Library, root.TypeName.AssemblyName!.FullName);
        // The keys stand for the fields in the stream, and their order counts because Assert.Equal
        // compares sequences position by position. Adding, renaming or moving a saved member means
        // changing this list.
        string[] expected =
        [
            "a1", "a2", "a3", "a4", "a5", "a6", "b1", "b2", "b3", "b4", "b5", "b6", "b7", "b8", "b9", "b10", "b11", "b12", "b13",
            "c1", "c2", "c3", "c4", "c5", "c6", "c7", "c8", "d1", "e1", "e2", "e3", "e4", "e5", "f1", "f2", "f3", "f4", "f5", "f6", "f7",
            "g1", "g2", "g3", "h", "i1", "i2", "i3", "j1", "j2", "j3", "k1", "k2", "k3", "k4", "k5", "k6", "l1", "l2", "m1", "n1",
        ];
        Assert.Equal(expected, root.MemberNames);

        // The values below mirror those that SaveRoundTripTests checks on the new life itself,
        // which ties keys to fields: 2000 in b1 is mcMoney, 6 in b12 is saveHour and 3 in c6 is
        // inventoryNumber.
        Assert.Equal("1.0.0", root.GetString("a1"));
        Assert.Equal(DataFixtures.Now, root.GetDateTime("a3"));
        Assert.Equal(-1, root.GetInt32("a5"));
        Assert.Equal(2000d, root.GetDouble("b1"));
        Assert.Equal(1, root.GetInt32("b7"));
        Assert.Equal(new[] { 0 }, Items<int>(root.GetClassRecord("b10")!));
        Assert.Equal(6, root.GetInt32("b12"));
        // The cast to a typed array record checks the element type as well as the content, since a
        // stream holding another element type would not cast.
        Assert.Equal(new bool[4], ((SZArrayRecord<bool>)root.GetArrayRecord("c1")!).GetArray());
        Assert.Equal(new uint[5], ((SZArrayRecord<uint>)root.GetArrayRecord("c2")!).GetArray());
        Assert.Equal(3, root.GetInt32("c6"));
        Assert.True(root.GetBoolean("c7"));
        Assert.Equal(1u, root.GetUInt32("e3"));
        Assert.Equal(new[] { 0, 1, 2, 3 }, ((SZArrayRecord<int>)root.GetArrayRecord("f7")!).GetArray());
        Assert.Equal(new DateTime(0), root.GetDateTime("i3"));
        Assert.Equal(new[] { 0, 0, 0, 2, 2 }, ((SZArrayRecord<int>)root.GetArrayRecord("k4")!).GetArray());
        Assert.Equal(1, root.GetInt32("n1"));

        var startDebt = root.GetClassRecord("g2")!;
        Assert.Equal("OrvFramework.Runtime.LoansInfo", startDebt.TypeName.FullName);
        Assert.Equal(new[] { "1", "2", "3", "4" }, startDebt.MemberNames);
        // The keys follow type, money, day and startDay. The loan type is stored as a plain int,
        // so the enum's numeric values are part of the save format and must not be renumbered.
        Assert.Equal((0, 10_000_000d, 100, 0), (startDebt.GetInt32("1"), startDebt.GetDouble("2"), startDebt.GetInt32("3"), startDebt.GetInt32("4")));

        var tower = root.GetClassRecord("h")!;
        Assert.Equal(new[] { "c1", "c2", "c3", "c4", "c5", "c6", "c7" }, tower.MemberNames);
        Assert.Equal("<color=#823600>我的公司</color>", tower.GetString("c2"));
        Assert.Equal(1u, tower.GetUInt32("c3"));
        Assert.True(tower.GetBoolean("c5"));

        // Elements that are objects arrive as general SerializationRecord entries, so each one
        // needs a cast to ClassRecord before its members can be read.
        var buildings = (SZArrayRecord<SerializationRecord>)root.GetArrayRecord("k5")!;
        var first = (ClassRecord)buildings.GetArray()[0]!;
        Assert.Equal(15, buildings.Length);
        Assert.Equal("OrvFramework.Runtime.RealEstateBuildState", first.TypeName.FullName);
        Assert.Equal(new[] { "1", "2", "3", "4", "5", "6", "7", "8" }, first.MemberNames);
        Assert.Equal((1u, 0u, 1), (first.GetUInt32("1"), first.GetUInt32("2"), first.GetInt32("3")));
    }

    [Fact]
    public void Lists_and_value_pairs_are_system_classes_with_their_argument_libraries()
    {
        // A new life has no chat nodes, beauties or loans to inspect, so this test needs the busy
        // one.
        var root = Decode(Save(DataFixtures.BusyLife()));

        var chats = root.GetClassRecord("d1")!;
        // A generic type name carries each type argument in brackets together with that argument's
        // own library: the list is a system type, but its element belongs to the game.
        Assert.Equal($"System.Collections.Generic.List`1[[OrvFramework.Runtime.ChatPersistentData, {Library}]]", chats.TypeName.FullName);
        Assert.Equal(new[] { "_items", "_size", "_version" }, chats.MemberNames);
        var chat = (ClassRecord)((SZArrayRecord<SerializationRecord>)chats.GetArrayRecord("_items")!).GetArray()[0]!;
        Assert.Equal(new[] { "1", "2", "3", "4", "5" }, chat.MemberNames);
        var node = chat.GetClassRecord("4")!;
        Assert.Equal(6, node.GetInt32("1"));
        var progress = node.GetClassRecord("2")!;
        Assert.Equal((int)ChatState.Update, progress.GetInt32("1"));
        var tasks = progress.GetClassRecord("3")!;
        Assert.Equal($"System.Collections.Generic.List`1[[System.String, {Mscorlib}]]", tasks.TypeName.FullName);
        // The null has to stay in the second slot. The slice takes the three elements that
        // BusyLife added and leaves out any spare slots after them.
        Assert.Equal(new[] { "12500", null, "3.25" }, ((SZArrayRecord<string>)tasks.GetArrayRecord("_items")!).GetArray()[..3]);

        var beauties = root.GetClassRecord("e5")!;
        // Both arguments of the pair name their library, and the pair then becomes an argument
        // itself, so the next line adds the library once more after it.
        string pair = $"System.ValueTuple`2[[System.String, {Mscorlib}],[System.Int32, {Mscorlib}]]";
        Assert.Equal($"System.Collections.Generic.List`1[[{pair}, {Mscorlib}]]", beauties.TypeName.FullName);
        var first = (ClassRecord)((SZArrayRecord<SerializationRecord>)beauties.GetArrayRecord("_items")!).GetArray()[0]!;
        Assert.Equal(pair, first.TypeName.FullName);
        Assert.Equal(("Assets/Art/UI/Textures/Beauty/lili.png", 85), (first.GetString("Item1"), first.GetInt32("Item2")));

        var loans = root.GetClassRecord("g1")!;
        Assert.Equal(2, loans.GetInt32("_size"));
        var loan = (ClassRecord)((SZArrayRecord<SerializationRecord>)loans.GetArrayRecord("_items")!).GetArray()[1]!;
        Assert.Equal(((int)LoanType.装修贷款, 4_200_000d), (loan.GetInt32("1"), loan.GetDouble("2")));

        Assert.Equal(new uint[] { 1, 2, 3 }, Items<uint>(root.GetClassRecord("h")!.GetClassRecord("c6")!));
        Assert.Equal(new[] { 0, 1, 2 }, Items<int>(progress.GetClassRecord("4")!));
        Assert.Equal(new[] { true, false }, Items<bool>(progress.GetClassRecord("2")!));
    }

    [Fact]
    public void The_configuration_resource_decodes_with_its_tables()
    {
        var bytes = TableFiles.BinaryBytes();
        var root = Decode(bytes);
        var expected = TableFiles.Load();

        Assert.Equal("OrvFramework.Runtime.ConfigurationData", root.TypeName.FullName);
        // Range takes a start and a count, so the root keys must be "1" to "23" in this order, one
        // for each table.
        Assert.Equal(Enumerable.Range(1, 23).Select(i => i.ToString()), root.MemberNames);

        var ranks = root.GetClassRecord("18")!;
        Assert.Equal($"System.Collections.Generic.List`1[[OrvFramework.Runtime.RankingListData, {Library}]]", ranks.TypeName.FullName);
        Assert.Equal(expected.rankingListDatas.Count, ranks.GetInt32("_size"));
        var rank = (ClassRecord)((SZArrayRecord<SerializationRecord>)ranks.GetArrayRecord("_items")!).GetArray()[0]!;
        Assert.Equal(new[] { "c1", "c2", "c3" }, rank.MemberNames);
        Assert.Equal(expected.rankingListDatas[0].title, rank.GetString("c3"));
        // The doubles are compared without a tolerance, as the binary should hold the same bits
        // that parsing the source gives.
        Assert.Equal(expected.rankingListDatas[0].requireProperty, rank.GetDouble("c2"));

        var goods = (ClassRecord)((SZArrayRecord<SerializationRecord>)root.GetClassRecord("7")!.GetArrayRecord("_items")!).GetArray()[0]!;
        // Here the enum is stored as its name in a string, unlike the loan type in a save.
        // Renaming a GoodsBuildType member therefore changes the binary.
        Assert.Equal(expected.homeGoodsDatas[0].BuildType.ToString(), goods.GetString("b8"));

        var prizes = (ClassRecord)((SZArrayRecord<SerializationRecord>)root.GetClassRecord("2")!.GetArrayRecord("_items")!).GetArray()[0]!;
        // The keys go from a3 straight to a5. The gap belongs to the format, so the later keys
        // must not be renumbered to close it.
        Assert.Equal(new[] { "a1", "a2", "a3", "a5", "a6", "a7", "a8", "a9" }, prizes.MemberNames);

        var antique = (ClassRecord)((SZArrayRecord<SerializationRecord>)root.GetClassRecord("13")!.GetArrayRecord("_items")!).GetArray()[0]!;
        Assert.Equal(new[] { "1", "2", "3", "4", "5", "6", "7", "8", "9", "a", "b" }, antique.MemberNames);

        var trigger = (ClassRecord)((SZArrayRecord<SerializationRecord>)root.GetClassRecord("4")!.GetArrayRecord("_items")!).GetArray()[0]!;
        // A third way to store an enum: a record of the enum's own type, whose single number is
        // under value__, the name .NET gives an enum's underlying field.
        var judging = trigger.GetClassRecord("7")!;
        Assert.Equal("OrvFramework.Runtime.JudgingType", judging.TypeName.FullName);
        Assert.Equal((int)expected.chatTiggerDatas[0].judgingType, judging.GetInt32("value__"));
        var conditions = trigger.GetClassRecord("8")!;
        Assert.Equal($"System.Collections.Generic.List`1[[OrvFramework.Runtime.TaskEvent, {Library}]]", conditions.TypeName.FullName);
    }
}
