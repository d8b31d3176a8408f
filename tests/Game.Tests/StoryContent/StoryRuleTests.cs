/*
 * Feeds small table sets to TableValidator and checks the sentences it returns. Story builds a
 * sound default of two contacts, and a case replaces its triggers, messages or contacts to break a
 * rule; the sound case runs through the same theory, so the default itself is proven valid.
 * Further tests cover a way out that is allowed, the weights of loan encounters, and the picture
 * files named by the shipped tables.
 */
using Game.Tests.Data;
using Game.Tests.Story;
using OrvFramework.Runtime;

namespace Game.Tests.StoryContent;

/// <summary>The validator refuses a story its runtime or the phone could not play; each case breaks one rule of a sound little story.</summary>
public sealed class StoryRuleTests
{
    /// <summary>
    /// Names the one case that expects no errors; the theory compares its label with this constant,
    /// so both must use it.
    /// </summary>
    private const string Sound = "sound";

    // A contact (1, the loan company, and 2) with one conversation each: message rows of conversation 201 replace the default.
    private static StoryTables Story(string[]? triggers = null, string[]? messages = null, int[]? persons = null)
    {
        // A null argument keeps the default, while an array replaces that whole part. A case that
        // changes contact 2's trigger must therefore repeat contact 1's loan row, or the story
        // loses it.
        var story = new StoryTables();
        foreach (int person in persons ?? [1, 2])
        {
            story.Person(person, person == 1 ? "贷款客服" : "妈妈");
        }

        foreach (string trigger in triggers ?? ["1, 0, 1, 101, 20, 循环触发, 贷款, ", "1, 0, 2, 201, -1, 顺序触发, None, "])
        {
            story.Trigger(trigger);
        }

        // The loan conversation is added whatever the arguments are, so replacing messages changes
        // only what follows it. Its second button merely leaves, which is accepted because the
        // first one finishes.
        story.Message("101, 0, 他人, 贷款, 今日应还：{0}, ")
            .Message("101, 0, 按钮, 付钱选择按钮, 还款, 偿还贷款|完成")
            .Message("101, 0, 按钮, 拒绝选择按钮, 晚点, 退出");
        foreach (string message in messages ?? ["201, 0, 他人, 文字, 你好, ", "201, 0, 按钮, 确认选择按钮, 好的, 完成"])
        {
            story.Message(message);
        }

        return story;
    }

    private static List<string> Errors(StoryTables story) => TableValidator.Validate(story.Build());

    /// <summary>
    /// Columns are label, triggers, messages, contacts and a fragment of the expected error, with
    /// null for the default. Actions in a message row are separated by | and may carry a value
    /// after a colon. In the pair that jumps round, the button of group 0 leads to group 1 and that
    /// one back to 0, so 完成 is never reached. In the backward switch, trigger 1 belongs to plot 1
    /// and its button selects plot 0. A transfer showing 5000 but rewarding 500 breaks the rule
    /// that the two amounts agree.
    /// </summary>
    public static TheoryData<string, string[]?, string[]?, int[]?, string> Broken => new()
    {
        { Sound, null, null, null, "" },
        { "a gap in the contact ids", null, null, [1, 2, 4], "without gaps" },
        { "an hour the clock skips", ["1, 0, 1, 101, 20, 循环触发, 贷款, ", "1, 0, 2, 201, 3, 顺序触发, None, "], null, null, "not an hour the clock shows" },
        { "the loan charge on another contact", ["1, 0, 1, 101, 20, 循环触发, 贷款, ", "1, 0, 2, 201, 20, 循环触发, 贷款, "], null, null, "loop without conditions of contact 1" },
        { "the loan charge with a condition", ["1, 0, 1, 101, 20, 循环触发, 贷款, 时间:当前值:大于等于:2", "1, 0, 2, 201, -1, 顺序触发, None, "], null, null, "loop without conditions" },
        { "a day that is not whole", ["1, 0, 1, 101, 20, 循环触发, 贷款, ", "1, 0, 2, 201, -1, 顺序触发, None, 时间:当前值:大于等于:2.5"], null, null, "does not parse for 时间" },
        { "a button of a text kind", null, ["201, 0, 他人, 文字, 你好, ", "201, 0, 按钮, 文字, 好的, 完成"], null, "a button kind" },
        { "a text sent as a button kind", null, ["201, 0, 他人, 确认选择按钮, 你好, ", "201, 0, 按钮, 拒绝选择按钮, 好的, 完成"], null, "a button kind" },
        { "buttons before a message", null, ["201, 0, 按钮, 确认选择按钮, 好的, 完成", "201, 0, 他人, 文字, 你好, "], null, "stand together at the end" },
        { "one kind offered twice", null, ["201, 0, 他人, 文字, 你好, ", "201, 0, 按钮, 确认选择按钮, 好的, 完成", "201, 0, 按钮, 确认选择按钮, 行, 完成"], null, "once per group" },
        { "a jump target that opens with a button", null, ["201, 0, 他人, 文字, 你好, ", "201, 0, 按钮, 确认选择按钮, 好的, 跳转:1", "201, 1, 按钮, 确认选择按钮, 行, 完成"], null, "must begin with a message" },
        { "a jump on a read message", null, ["201, 0, 他人, 文字, 你好, 跳转:1", "201, 0, 按钮, 确认选择按钮, 好的, 完成", "201, 1, 他人, 文字, 嗯, 完成"], null, "a jump belongs on a button" },
        { "a mini-game on a read message", null, ["201, 0, 他人, 文字, 你好, 拼图游戏", "201, 0, 按钮, 确认选择按钮, 好的, 完成"], null, "拼图游戏 belongs on a button" },
        { "a cost on a read message", null, ["201, 0, 他人, 文字, 你好, 失去金钱:100", "201, 0, 按钮, 确认选择按钮, 好的, 完成"], null, "only a button the player presses may take money" },
        { "a cost after a reward", null, ["201, 0, 他人, 文字, 你好, ", "201, 0, 按钮, 付钱选择按钮, 换, 奖励金钱:50|失去金钱:100|完成", "201, 0, 按钮, 拒绝选择按钮, 不换, 完成"], null, "before the rewards" },
        { "the loan paid to another contact", null, ["201, 0, 他人, 文字, 你好, ", "201, 0, 按钮, 付钱选择按钮, 还款, 偿还贷款|完成"], null, "only contact 1 collects" },
        { "an amount of nothing", null, ["201, 0, 他人, 文字, 你好, ", "201, 0, 按钮, 确认选择按钮, 好的, 奖励金钱:0|完成"], null, "an amount above 0" },
        { "a plot switch backwards", ["1, 0, 1, 101, 20, 循环触发, 贷款, ", "1, 1, 2, 201, -1, 顺序触发, None, ", "2, 0, 2, 202, -1, 顺序触发, None, "],
            ["201, 0, 他人, 文字, 你好, ", "201, 0, 按钮, 确认选择按钮, 好的, 切换剧情ID:0|完成", "202, 0, 他人, 文字, 再见, ", "202, 0, 按钮, 确认选择按钮, 好, 完成"], null, "lead forward" },
        { "a group that ends without a way on", null, ["201, 0, 他人, 文字, 你好, ", "201, 0, 按钮, 确认选择按钮, 好的, 跳转:1", "201, 1, 他人, 文字, 然后呢, "], null, "never finishes" },
        { "a pair of groups that jump round", null, ["201, 0, 他人, 文字, 你好, ", "201, 0, 按钮, 确认选择按钮, 好的, 跳转:1", "201, 1, 他人, 文字, 再来, ", "201, 1, 按钮, 确认选择按钮, 好, 跳转:0"], null, "never finishes" },
        { "only a way out", null, ["201, 0, 他人, 文字, 你好, ", "201, 0, 按钮, 拒绝选择按钮, 走了, 退出"], null, "never finishes" },
        { "a transfer that pays another sum", null, ["201, 0, 他人, 转账, 5000, 奖励金钱:500", "201, 0, 按钮, 确认选择按钮, 好的, 完成"], null, "not the amount it shows" },
        { "a reward in a loop", ["1, 0, 1, 101, 20, 循环触发, 贷款, ", "1, 0, 2, 201, 9, 循环触发, None, "], ["201, 0, 他人, 转账, 500, 奖励金钱:500", "201, 0, 按钮, 确认选择按钮, 好的, 完成"], null, "must not pay rewards" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_story_that_breaks_a_rule_is_refused_by_name(string fault, string[]? triggers, string[]? messages, int[]? persons, string message)
    {
        List<string> errors = Errors(Story(triggers, messages, persons));

        // The unbroken story must give no errors at all; otherwise a fault in the default could be
        // what the other cases report.
        if (fault == Sound)
        {
            Assert.Empty(errors);
            return;
        }

        // Only a fragment has to appear in one of the errors, so a case may raise others as well
        // and rewording around the fragment does no harm.
        Assert.Contains(errors, e => e.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void A_way_out_beside_a_button_that_finishes_is_sound_and_so_is_a_finishing_read_message()
    {
        // Group 0 offers a jump or a way out, and the jump reaches group 1, whose read message
        // finishes without a button. The way out alone would be refused, as the case with only
        // that button shows.
        string[] messages =
        [
            "201, 0, 他人, 文字, 你好, ", "201, 0, 按钮, 确认选择按钮, 好的, 跳转:1", "201, 0, 按钮, 拒绝选择按钮, 等会儿, 退出",
            "201, 1, 他人, 文字, 那就这样, 完成",
        ];

        Assert.Empty(Errors(Story(messages: messages)));
    }

    /// <summary>
    /// The third value is the fragment of the single error expected, or null when the row must
    /// pass: a weight of 5 is refused, a weight of 0 accepted.
    /// </summary>
    [Theory]
    [InlineData(EncounterType.偿还贷款, 5f, "weight 0")]
    [InlineData(EncounterType.还款超时, 0f, null)]
    public void Loan_encounters_are_never_drawn_at_random(EncounterType kind, float weight, string? error)
    {
        ConfigurationData data = new StoryTables().Build();
        List<EncounterInfo> encounters = data.encounterInfo!;
        // Existing rows of this kind go first, so the row added below is the only one of its kind
        // being judged.
        encounters.RemoveAll(e => e.type == kind);
        // The overdue text carries a {0} placeholder and the repayment text has none, so that the
        // weight is what the case tests.
        string context = kind == EncounterType.还款超时 ? "罚款{0}" : "该还款了";
        encounters.Add(new EncounterInfo { id = 99, type = kind, sprite = "clock", context = context, weight = weight, button1 = "好", button2 = "看广告" });

        // The story here has no contacts or messages of its own, so errors about other tables are
        // left out of the count.
        List<string> errors = TableValidator.Validate(data).Where(e => e.StartsWith("encounterInfo", StringComparison.Ordinal)).ToList();

        Assert.Equal(error == null ? 0 : 1, errors.Count);
        // With no error expected the list is empty by now and the check never runs, so the null
        // fragment is not used.
        Assert.All(errors, e => Assert.Contains(error!, e, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_picture_the_shipped_story_names_is_drawn()
    {
        ConfigurationData data = TableFiles.Load();
        // Paths come from three places: each contact's head photo, messages of the picture kind,
        // whose text is the picture's name, and encounters that name a sprite. Encounters with an
        // empty sprite are skipped because they ask for no file.
        var wanted = data.chatPersonDatas.Select(p => string.Format(GameValue.ChatHeadIconAssetPath, p.headPhoto))
            .Concat(data.chatMassageDatas.Where(m => m.type == ChatContext.图片).Select(m => string.Format(GameValue.ChatPictrueAssetPath, m.context)))
            .Concat(data.encounterInfo!.Where(e => !string.IsNullOrEmpty(e.sprite)).Select(e => string.Format(GameValue.EncounterSpritePath, e.sprite)));

        // Collecting the missing paths before asserting lets a failure list them instead of
        // stopping at the first.
        var missing = wanted.Where(path => !File.Exists(Path.Combine(TableFiles.Root, "src", "Game", path))).ToList();

        Assert.Empty(missing);
    }
}
