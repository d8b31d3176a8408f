/*
 * Boots the game on small stories written as table rows, then reads messages and presses them
 * through StoryGame, as the phone would. A press runs the actions in the message's last cell from
 * left to right, and the tests check what that did to the cursor, the recorded progress, the
 * money, the events and the windows. The result of a press is not plain success: leaving, paying
 * with an exit, and opening a mini-game return false although they did their work. Tests that
 * change the tables further must do so before Boot, because the start reads them.
 */
using System.Text.Json.Nodes;
using Game.Tests.Shell.Windows;
using Orvco.UI;
using OrvFramework.Runtime;
using OrvGame.WeiChat;

namespace Game.Tests.Story;

/// <summary>Reading a conversation and running the actions of its messages and buttons.</summary>
public sealed class ChatReadingTests
{
    /// <summary>Contact 1 opens one conversation at once with these messages.</summary>
    private static StoryTables OneThread(params string[] messages)
    {
        // Hour -1 and no condition let the trigger open during Boot, so a test finds a current
        // conversation right away.
        StoryTables story = new StoryTables().Person(1, "甲").Trigger("1, 0, 1, 101, -1, 顺序触发, None, ");
        foreach (string message in messages)
        {
            // Puts the context id in front, so callers write group, sender, type, text and
            // actions. Rows are split at commas: a trailing comma gives an empty action cell, and
            // a text cannot contain a comma itself.
            story.Message("101, " + message);
        }

        return story;
    }

    /// <summary>
    /// No history (null) becomes an empty list, so it can be compared like one.
    /// </summary>
    private static List<string> Texts(IEnumerable<ChatMassageData>? messages) => messages?.Select(m => m.context).ToList() ?? [];

    /// <summary>
    /// Group 0 ends in a button that jumps to group 3, whose last message jumps on to group 5. The
    /// cursor counts through the whole conversation, buttons included, and does not start again in
    /// each group.
    /// </summary>
    [Fact]
    public void Reading_stays_in_its_group_the_history_leaves_buttons_out_and_places_the_cursor_also_after_jumps()
    {
        using StoryGame game = new StoryGame(OneThread(
            "0, 他人, 文字, 一, ", "0, 自己, 文字, 二, ", "0, 他人, 文字, 三, ", "0, 他人, 文字, 四, ", "0, 他人, 文字, 五, ",
            "0, 按钮, 确认选择按钮, 继续, 跳转:3",
            "3, 他人, 文字, 六, ", "3, 他人, 文字, 七, 跳转:5",
            "5, 他人, 文字, 八, ")).Boot();
        ChatRuntimeData thread = game.Person(1);
        Assert.Null(thread.ReadOldMassage());

        Assert.Equal(["一", "二", "三", "四", "五", "继续"], game.ReadAll(1));
        // Six messages were read, indexes 0 to 5, so the cursor stands at 6. The button at index 5
        // is read but not recorded.
        Assert.Equal((6, 0), (thread.ReadIndex, thread.CurGroupID));
        Assert.Equal([0, 1, 2, 3, 4], thread.CurChatContextData!.chatProgressData.readID);

        Assert.Equal(["一", "二", "三", "四", "五"], Texts(thread.ReadOldMassage()));
        // Reading the history sets the cursor back to the button, so the next read offers it again
        // instead of leaving the player without a choice.
        Assert.Equal((5, 0), (thread.ReadIndex, thread.CurGroupID));

        var continued = 0;
        thread.OnContinueEvent += () => continued++;
        Assert.Equal("继续", thread.ReadMassage()!.context);
        Assert.True(game.Press(1, "继续"));
        Assert.Equal(1, continued);
        Assert.Equal(["六", "七"], game.ReadAll(1));
        Assert.True(game.Press(1, "七"));
        Assert.Equal(2, continued);

        Assert.Equal(["一", "二", "三", "四", "五", "六", "七"], Texts(thread.ReadOldMassage()));
        // Index 8 is 八: five texts, the button at 5, then 六 at 6 and 七 at 7. Both jumps are
        // replayed, so the group is 5.
        Assert.Equal((8, 5), (thread.ReadIndex, thread.CurGroupID));
        Assert.Equal("八", thread.PeekNextMassage()!.context);
    }

    /// <summary>
    /// Actions already run are not taken back when a later one is refused, and a button is recorded
    /// only when its press goes through.
    /// </summary>
    [Fact]
    public void A_refused_action_leaves_the_button_unrecorded_and_a_recorded_one_does_not_run_again()
    {
        using StoryGame game = new StoryGame(OneThread(
            "0, 他人, 文字, 要钱吗, ",
            "0, 按钮, 确认选择按钮, 拿了再给, 奖励金钱:1000|失去金钱:5000",
            "0, 按钮, 拒绝选择按钮, 好的, 奖励金钱:1000|完成")).Boot();
        ChatRuntimeData.ChatContextData conversation = game.Current(1)!;
        var finishes = 0;
        conversation.OnFinishContext += _ => finishes++;

        Assert.False(game.Press(1, "拿了再给"));
        // From 2000 the reward makes 3000, then the loss of 5000 is refused. The button stays
        // unrecorded, so the next press adds another 1000.
        Assert.Equal(3000, game.Host.Money.Data);
        Assert.Contains("没有足够的资金", game.Host.TipTexts);
        Assert.Empty(conversation.chatProgressData.tiggerID);
        Assert.False(game.Press(1, "拿了再给"));
        Assert.Equal(4000, game.Host.Money.Data);

        Assert.True(game.Press(1, "好的"));
        Assert.False(game.Press(1, "好的"));
        // Finishing by hand after the button already did so must not raise the finish event a
        // second time.
        conversation.ChatState = ChatState.Finish;
        Assert.Equal(5000, game.Host.Money.Data);
        // The record holds the button's index in the conversation: 要钱吗 is 0, 拿了再给 is 1 and 好的 is
        // 2.
        Assert.Equal([2], conversation.chatProgressData.tiggerID);
        Assert.Equal(1, finishes);
        Assert.Equal(1, game.Log("事件已经触发"));
        // Two refused presses and one that went through each paid a reward first, hence three
        // sounds.
        Assert.Equal(3, game.Host.Played(ChatRuntimeData.GainMoneySound));
    }

    [Fact]
    public void Amounts_that_are_not_positive_finite_numbers_are_refused_without_touching_the_money()
    {
        // 1e400 is beyond the range of a double, and the last entry leaves nothing after the
        // colon. The amount is also part of each button's text, because Press needs exactly one
        // match.
        string[] amounts = ["abc", "NaN", "Infinity", "-5", "0", "1e400", ""];
        using StoryGame game = new StoryGame(OneThread(amounts.Select(a => $"0, 按钮, 确认选择按钮, 金额{a}, 奖励金钱:{a}").ToArray())).Boot();

        foreach (string amount in amounts)
        {
            Assert.False(game.Press(1, "金额" + amount));
        }

        Assert.Equal(2000, game.Host.Money.Data);
        Assert.Equal(amounts.Length, game.Host.Errors.Count(e => e.Contains("的金额", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_loan_charge_is_paid_once_leaving_after_paying_never_pays_again_and_nothing_due_charges_nothing()
    {
        // The string is not interpolated, so {0} reaches the table as it stands.
        StoryTables story = new StoryTables().Person(1, "客服").Person(2, "乙")
            .Trigger("1, 0, 1, 101, -1, 循环触发, 贷款, ")
            .Message("101, 0, 他人, 贷款, 今日应还：{0}, ")
            .Message("101, 0, 按钮, 付钱选择按钮, 立即还款, 偿还贷款|完成退出")
            .Message("101, 0, 按钮, 拒绝选择按钮, 晚点再说, 退出")
            .Trigger("1, 0, 2, 201, -1, 顺序触发, None, ")
            .Message("201, 0, 按钮, 付钱选择按钮, 帮我还, 偿还贷款");
        using StoryGame game = new StoryGame(story).Boot();
        var exits = 0;
        game.Person(1).OnExitMassage += () => exits++;

        // Leaving without paying can be done again and again.
        Assert.False(game.Press(1, "晚点再说"));
        // Leaving returns false and records nothing, so the same button works again.
        Assert.False(game.Press(1, "晚点再说"));
        Assert.Equal(2, exits);

        Assert.False(game.Press(1, "立即还款"));
        // The charge of 1000 is taken from 2000 and the exit follows, although the press returned
        // false.
        Assert.Equal((1000, false, 3), (game.Host.Money.Data, game.Host.Loans.NeedRepayTheInterest, exits));
        Assert.Equal(ChatState.Track, game.Open(1, 1).ChatState);
        // The trigger is back in Track but its conversation is still the current one, so the
        // button can be pressed again. It neither pays nor exits now.
        Assert.False(game.Press(1, "立即还款"));
        Assert.Equal((1000, 3), (game.Host.Money.Data, exits));

        // With nothing due, the repayment counts as done and the press goes through without a
        // charge.
        Assert.True(game.Press(2, "帮我还"));
        Assert.Equal(1000, game.Host.Money.Data);
    }

    [Fact]
    public void A_charge_the_player_cannot_pay_is_refused_with_the_tip()
    {
        using StoryGame game = new StoryGame(OneThread("0, 按钮, 付钱选择按钮, 还钱, 偿还贷款")).Boot();
        // Set after Boot to 500, less than the charge of 1000, so the charge stays due.
        game.Host.Money.LoadData(500, 0, 0);

        Assert.False(game.Press(1, "还钱"));
        Assert.True(game.Host.Loans.NeedRepayTheInterest);
        Assert.Equal(500, game.Host.Money.Data);
        Assert.Contains("没有足够的资金", game.Host.TipTexts);
    }

    [Fact]
    public void A_mini_game_finishes_and_clears_the_conversation_then_opens_its_window()
    {
        using StoryGame game = new StoryGame(OneThread("0, 他人, 图片, 拼图, 拼图游戏"));
        // BeforeBoot holds the step that puts the story's tables in place. The new step has to
        // call it first, or the game would start without this story.
        Action? tables = game.Host.BeforeBoot;
        game.Host.BeforeBoot = () =>
        {
            tables!();
            game.Host.UseTable((UIPanelType.UISpliceGameForm, UIFormShowMode.Normal, Probe.Window(typeof(MiniGameStandIn).FullName!)));
        };
        game.Boot();
        Assert.Equal(1, game.Chat.MassageCount);

        Assert.False(game.Press(1, "拼图"));
        // The window opens some steps after the press, so the test keeps stepping until it shows
        // up.
        Assert.True(game.Host.Host.StepUntil(() => game.Host.Opened.Contains(UIPanelType.UISpliceGameForm), 20));
        Assert.Null(game.Current(1));
        Assert.Equal(1, game.Person(1).maxTiggerID);
        Assert.Equal([1], game.Deleted);
        Assert.Equal(0, game.Chat.MassageCount);
    }

    /// <summary>
    /// Runs once with the window's table row removed and once with a row whose template is missing.
    /// In both cases the press is refused before the conversation is touched.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_mini_game_whose_window_cannot_open_leaves_the_story_as_it_was(bool tableRow)
    {
        // The water gun's row names a template that is not there; without its table row it cannot open either.
        using StoryGame game = new StoryGame(OneThread("0, 他人, 图片, 浇水, 冲水游戏"));
        Action? tables = game.Host.BeforeBoot;
        game.Host.BeforeBoot = () =>
        {
            tables!();
            var table = JsonNode.Parse(GameHost.ShippedTable)!.AsArray();
            JsonNode row = table.First(row => (string?)row!["panelType"] == nameof(UIPanelType.UIWaterGunForm))!;
            if (tableRow)
            {
                row["assetPath"] = "Assets/Art/UI/Prefabs/WaterGun/Missing.prefab";
            }
            else
            {
                table.Remove(row);
            }

            // Replaces the window table for this host before the start reads it.
            game.Host.Engine.Assets.AddFile(GameHost.TablePath, table.ToJsonString());
        };
        game.Boot();

        Assert.False(game.Press(1, "浇水"));
        Assert.Equal(ChatState.Update, game.Current(1)!.ChatState);
        // Nothing is recorded and the conversation stays open, so the message could be pressed
        // again.
        Assert.Empty(game.Current(1)!.chatProgressData.tiggerID);
        Assert.DoesNotContain(UIPanelType.UIWaterGunForm, game.Host.Opened);
    }
}

/// <summary>A window standing in for a mini-game that is not built yet.</summary>
public sealed class MiniGameStandIn : Orvco.UI.DefaultPanel;
