/*
 * Checks the game's configuration tables from source text to committed binary. One group loads the
 * sources through TableFiles and compares them with the binary, both as bytes and as objects read
 * back. A second group runs TableValidator, first over the unbroken tables and then over tables
 * with one deliberate fault, where a fragment of the error text must appear. The last group feeds
 * short texts straight to ConfigurationTables.ReadTable to pin down its error positions and cell
 * syntax.
 */
using OrvFramework.Runtime;

namespace Game.Tests.Data;

public class ConfigurationTableTests
{
    /// <summary>
    /// The comparison is byte for byte, so a change to a table row, to row order or to the way
    /// Serialize lays out the stream makes it fail until the binary is written again. The failure
    /// message gives the command for that.
    /// </summary>
    [Fact]
    public void The_committed_binary_is_what_the_sources_produce()
    {
        var produced = ConfigurationTables.Serialize(TableFiles.Load());

        Assert.True(produced.AsSpan().SequenceEqual(TableFiles.BinaryBytes()),
            "configurationData.bytes is out of date with src/Game/Assets/Tables: run `dotnet run --project tools/TableWriter`.");
    }

    /// <summary>
    /// Equal bytes only show that the writer agrees with the file. This test takes the other
    /// direction: the committed bytes go through the reader, and the result must match the source
    /// rows.
    /// </summary>
    [Fact]
    public void The_binary_reads_back_into_the_source_rows()
    {
        var sources = TableFiles.Load();
        var loaded = SerializationFactory.ObjectDeserialize<ConfigurationData>(TableFiles.BinaryBytes(), SerializationFactory.ProduceConfigurationDataSurrogateSelector());

        // Differences returns one line per mismatch with its path, so a failure here points at the
        // row and field that did not survive.
        Assert.Empty(DataFixtures.Differences(sources, loaded));
    }

    [Fact]
    public void The_tables_keep_every_rule()
    {
        Assert.Empty(TableValidator.Validate(TableFiles.Load()));
    }

    [Fact]
    public void The_tables_give_a_coherent_progression()
    {
        var data = TableFiles.Load();

        // InRange includes both ends, so 90 and 100 titles pass. The next check looks at the last
        // row, which is the richest title because thresholds must rise from row to row.
        Assert.InRange(data.rankingListDatas.Count, 90, 100);
        Assert.True(data.rankingListDatas[^1].requireProperty >= 1e12, "the richest title should lie far beyond hundreds of millions");
        Assert.Equal(108, data.emperorBuildDatas.Count);
        // A building has a row per level, so filtering on level 1 counts buildings, not rows. The
        // next line spreads them over plots 0 to 4: 5 plots with 3 buildings each give the 15
        // expected here.
        Assert.Equal(15, data.realEstateBuildDatas.Where(b => b.Level == 1).Select(b => b.ID).Distinct().Count());
        Assert.All(Enumerable.Range(0, 5), plot => Assert.Equal(3, data.realEstateBuildDatas.Count(b => b.AreaID == plot && b.Level == 1)));
        Assert.True(data.landSalesDatas.Select(p => p.PurchasePrice).SequenceEqual(data.landSalesDatas.OrderBy(p => p.ID).Select(p => p.PurchasePrice).Order()),
            "each plot should cost more than the one before it");
    }

    /// <summary>
    /// A case holds a label for the failure message, an in-place edit that breaks the tables, and a
    /// fragment the validator must then report. The edits address real rows by position or ID, so
    /// they lean on table content: "3 holders for 1 prices" needs the fourth floor row to list
    /// three holders, and RemoveAt(107) drops the last of 108 floors. Several sit on a boundary:
    /// the rank threshold is made equal to its predecessor, not lower, and a home event value of 1
    /// falls just outside the rise range (1, 2].
    /// </summary>
    public static TheoryData<string, Action<ConfigurationData>, string> BrokenTables => new()
    {
        { "falling rank threshold", d => d.rankingListDatas[5].requireProperty = d.rankingListDatas[4].requireProperty, "does not rise" },
        { "empty rank title", d => d.rankingListDatas[0].title = " ", "title is empty" },
        { "repeated rank id", d => d.rankingListDatas[1].GuiID = d.rankingListDatas[0].GuiID, "is used by 2 rows" },
        { "negative rank threshold", d => d.rankingListDatas[0].requireProperty = -1, "must not be negative" },
        { "rank title that reads as no title", d => d.rankingListDatas[3].title = GameValue.NoRanking, "the text shown for no title" },
        { "rank title too long for the hub", d => d.rankingListDatas[3].title = "宇宙尽头财富之神大亨", "longer than 8 characters" },
        { "tower without its top floors", d => d.emperorBuildDatas.RemoveAt(107), "marks floors up to 108" },
        { "repeated floor title", d => d.emperorBuildDatas[9].title = d.emperorBuildDatas[8].title, "is used by 2 rows" },
        { "floor title that reads as no title", d => d.emperorBuildDatas[0].title = GameValue.NoTitle, "the text shown for no title" },
        { "floor out of order", d => (d.emperorBuildDatas[0], d.emperorBuildDatas[1]) = (d.emperorBuildDatas[1], d.emperorBuildDatas[0]), "must be floor 1" },
        { "unknown tenant", d => d.emperorBuildDatas[3].holders = "1;2;999", "tenant 999" },
        { "rents and tenants unpaired", d => d.emperorBuildDatas[3].prices = "100", "3 holders for 1 prices" },
        { "tenant that is a firm already", d => d.emperorBuildLeasePersonDatas[2].companyName = "青禾律师事务所", "reads badly before" },
        { "missing plot", d => d.landSalesDatas.RemoveAll(p => p.ID == 4), "plot 4 has no row" },
        { "building without its final row", d => d.realEstateBuildDatas.RemoveAll(b => b.ID == 7 && b.Money <= 0), "building 7: the last row must have Money 0" },
        { "building level gap", d => d.realEstateBuildDatas.RemoveAll(b => b.ID == 2 && b.Level == 3), "without gaps" },
        { "market ids out of order", d => d.realEstateFluctuateDatas[1].ID = 5, "IDs must run 1, 2, 3" },
        { "home event value of 1", d => d.homeEventDatas[1].Value = 1, "a discount in [0, 0.5] or a rise in (1, 2]" },
        { "home goods level gap", d => d.homeGoodsDatas.RemoveAll(g => g.ID == 1002), "Levels must run 1, 2, 3" },
        { "a seventh car", d => d.homeGoodsDatas.Add(new HomeGoodsData { ID = 1127, GoodsType = HomeGoodsType.Traffic, Name = "车", Level = 7, SpriteAspect = "a", Icon = "a", Price = 1, TimeLimit = 1, BuildType = GoodsBuildType.Car }), "garage places" },
        { "a gift tab without a gift", d => d.intimacyItamDatas.RemoveAt(3), "gift tabs" },
        { "task beauty missing", d => d.beautifulWomanDatas.RemoveAll(w => w.Name == "白桃"), "named 白桃" },
        { "feast beauty not at home", d => d.beautyDatas[0].beautyPath = "Assets/Art/UI/Textures/Beauty/nobody.png", "not in beautifulWomanDatas" },
        { "box without a rare good", d => d.treasureChestItemDatas.RemoveAll(t => t.BoxID == 2 && t.Quality == 2), "box 2 has no good of quality 2" },
        { "antique rooms interleaved", d => d.identifyItems[0].roomID = 3, "interleave" },
        { "trigger without messages", d => d.chatTiggerDatas[0].contextID = 9999, "no messages with id 9999" },
        { "plot task watching its own person", d => d.chatTiggerDatas.Find(t => t.personID == 3 && t.taskEvents.Count > 0)!.taskEvents[0] = new TaskEvent { taskType = TaskType.老妹, endValue = "1" }, "another existing person" },
        { "money action without an amount", d => d.chatMassageDatas.Find(m => m.tiggerInfos.Any(i => i.tigger == ChatTigger.奖励金钱))!.tiggerInfos[0] = new ChatTiggerInfo { tigger = ChatTigger.奖励金钱, value = "很多" }, "needs a number" },
        { "encounter amount without a slot", d => d.encounterInfo!.Find(e => e.type == EncounterType.加钱)!.context = "捡到钱了", "exactly when the kind has an amount" },
        { "ticket pool of fixed entries only", d => d.singleLotteryTicketDatas[0].numPool = d.singleLotteryTicketDatas[0].winnings, "not a fixed one" },
        { "unknown ticket kind", d => d.lotteryTicketDatas[0].lotteryTicketType = "GoldenLucky", "unknown kind" },
        { "placeholder text", d => d.homeGoodsDatas[0].Name = "测试房子", "placeholder" },
    };

    /// <summary>
    /// An edit may upset more than one rule, so the test looks for the expected fragment among the
    /// errors instead of demanding a single one. Rewording a validator message means changing the
    /// fragment in BrokenTables too.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void The_validator_names_a_broken_rule(string fault, Action<ConfigurationData> breakIt, string expected)
    {
        var data = TableFiles.Load();
        // The edit changes data in place and returns nothing, so it has to run between loading and
        // validating.
        breakIt(data);

        var errors = TableValidator.Validate(data);

        Assert.True(errors.Any(e => e.Contains(expected, StringComparison.Ordinal)), $"{fault}: expected \"{expected}\" in [{string.Join(" | ", errors)}]");
    }

    public static TheoryData<string, string> BadSources => new()
    {
        { "GuiID\trequireProperty\ttitle\n1\t100\n", "RankingListData.tsv:2: 2 cells, the header names 3" },
        { "GuiID\trequireProperty\n", "the header lacks title" },
        { "GuiID\trequireProperty\ttitle\tcolour\n", "unknown field \"colour\"" },
        { "GuiID\trequireProperty\ttitle\n# a comment\n1\tmany\t穷光蛋\n", "RankingListData.tsv:3, requireProperty: \"many\" is not a Double" },
        { "GuiID\trequireProperty\ttitle\n-1\t5\t穷光蛋\n", "\"-1\" is not a UInt32" },
    };

    [Theory]
    [MemberData(nameof(BadSources))]
    public void A_bad_source_line_is_reported_with_its_place(string text, string expected)
    {
        // Assert.Throws accepts exactly FormatException, so a parser exception of another type,
        // derived ones included, would fail the test.
        var e = Assert.Throws<FormatException>(() => ConfigurationTables.ReadTable(typeof(RankingListData), "RankingListData.tsv", text));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Shows the syntax inside one cell: a bar separates list entries, a colon separates the parts
    /// of a record in field order, and underscores may group digits.
    /// </summary>
    [Fact]
    public void Cells_hold_lists_records_escapes_and_grouped_numbers()
    {
        var triggers = (List<ChatTiggerData>)ConfigurationTables.ReadTable(typeof(ChatTiggerData), "t.tsv",
            "id\tplotID\tpersonID\tcontextID\ttime\ttiggerType\tjudgingType\ttaskEvents\n" +
            "3\t0\t2\t1_000\t-1\t循环触发\t贷款\t金钱:当前值:大于等于:100_000 | 时间:历史获得值:等于:3\n");
        // After C# has read this literal, the context cell holds backslash pairs for a newline, a
        // tab, a bar and a backslash. ReadTable must turn these into single characters, so the
        // escaped bar stays text and does not split anything.
        var messages = (List<ChatMassageData>)ConfigurationTables.ReadTable(typeof(ChatMassageData), "m.tsv",
            "id\tgroupID\tsender\ttype\tcontext\ttiggerInfos\n1\t0\t他人\t文字\t第一行\\n第二行\\t\\|\\\\\t奖励金钱:5000|完成|跳转:1\n");

        var trigger = triggers[0];
        // The cell 1_000 goes into a numeric field and becomes 1000. In the next assertion 100_000
        // goes into endValue, which is text, so its underscore is kept.
        Assert.Equal((1000, ChatTask.循环触发, JudgingType.贷款), (trigger.contextID, trigger.tiggerType, trigger.judgingType));
        Assert.Equal(new TaskEvent { taskType = TaskType.金钱, taskVaule = TaskVauleType.当前值, condition = TaskCondition.大于等于, endValue = "100_000" }, trigger.taskEvents[0]);
        Assert.Equal(TaskVauleType.历史获得值, trigger.taskEvents[1].taskVaule);
        Assert.Equal("第一行\n第二行\t|\\", messages[0].context);
        Assert.Equal(new[] { (ChatTigger.奖励金钱, "5000"), (ChatTigger.完成, ""), (ChatTigger.跳转, "1") }, messages[0].tiggerInfos.Select(i => (i.tigger, i.value)));
    }
}
