/*
 * Checks single configuration records: how they survive the binary serializer and what their
 * computed members answer. The serializer tests put rows into a ConfigurationData and send it
 * through RoundTrip; the others build one row and ask it directly.
 */
using OrvFramework.Runtime;

namespace Game.Tests.Data;

public class ConfigurationRecordTests
{
    private static readonly SurrogateSelector Selector = SerializationFactory.ProduceConfigurationDataSurrogateSelector();

    /// <summary>
    /// Writes and reads with the same selector, so what comes back was read by the rules that wrote
    /// it.
    /// </summary>
    private static ConfigurationData RoundTrip(ConfigurationData data) =>
        SerializationFactory.ObjectDeserialize<ConfigurationData>(SerializationFactory.ObjectSerialze(data, Selector), Selector)!;

    [Fact]
    public void A_build_type_is_stored_by_its_name()
    {
        var data = new ConfigurationData();
        data.homeGoodsDatas.Add(new HomeGoodsData { ID = 1, BuildType = GoodsBuildType.Car, GoodsType = HomeGoodsType.Traffic, Name = "车", Description = "", SpriteAspect = "", Icon = "" });
        byte[] bytes = SerializationFactory.ObjectSerialze(data, Selector);

        Assert.True(bytes.AsSpan().IndexOf("\u0003Car"u8) > 0);
        Assert.Equal(GoodsBuildType.Car, RoundTrip(data).homeGoodsDatas[0].BuildType);
    }

    /// <summary>
    /// Null must not turn into an empty list or text on the way, neither for a whole table nor for
    /// a field inside a row.
    /// </summary>
    [Fact]
    public void Null_tables_and_texts_read_back_as_null()
    {
        var data = new ConfigurationData { feastDatas = null!, encounterInfo = null };
        data.rankingListDatas.Add(new RankingListData { GuiID = 1, title = null! });

        var back = RoundTrip(data);

        Assert.Null(back.feastDatas);
        Assert.Null(back.encounterInfo);
        Assert.Null(back.rankingListDatas[0].title);
    }

    /// <summary>
    /// Kind and sender decide together: a 图片 is a button from 他人 but not from 自己, and the sender 按钮
    /// does not make a 文字 one.
    /// </summary>
    public static TheoryData<ChatContext, ChatSender, bool> Buttons => new()
    {
        { ChatContext.图片, ChatSender.他人, true },
        { ChatContext.图片, ChatSender.自己, false },
        { ChatContext.转账, ChatSender.他人, true },
        { ChatContext.收款, ChatSender.他人, false },
        { ChatContext.付钱选择按钮, ChatSender.自己, true },
        { ChatContext.空按钮, ChatSender.None, true },
        { ChatContext.文字, ChatSender.按钮, false },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_message_is_a_button_by_its_kind_and_sender(ChatContext type, ChatSender sender, bool button)
    {
        Assert.Equal(button, new ChatMassageData { type = type, sender = sender }.IsButton);
    }

    /// <summary>
    /// A probability of 0 is still printed, so the line has eight columns here.
    /// </summary>
    [Fact]
    public void A_prize_line_prints_its_fields_two_blanks_apart()
    {
        var row = new SingleLotteryTicketData { GuiID = 3, lotteryTicketType = "GoodLucky", winNum = "18", fixedReward = "5", winnings = "18", numPool = "1;2", weight = 1.5f, probability = 0 };
        Assert.Equal("3  GoodLucky  18  5  18  1;2  1.5  0", row.ToString());
    }

    [Fact]
    public void Boxed_judging_type_and_value_record_lists_round_trip()
    {
        var data = new ConfigurationData();
        data.chatTiggerDatas.Add(new ChatTiggerData
        {
            id = 2, judgingType = JudgingType.贷款, tiggerType = ChatTask.循环触发,
            taskEvents = new() { new TaskEvent { taskType = TaskType.妙雪亲密度, condition = TaskCondition.等于, endValue = "80" } },
        });
        // The null value sits two lists deep, in a record inside a row, and has to come back as
        // null too.
        data.chatMassageDatas.Add(new ChatMassageData { context = "x", tiggerInfos = new() { new ChatTiggerInfo { tigger = ChatTigger.冲水游戏, value = null! } } });

        var back = RoundTrip(data);

        Assert.Empty(DataFixtures.Differences(data, back));
    }
}
