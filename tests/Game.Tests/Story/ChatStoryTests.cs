/*
 * Follows the life of chat triggers in the running game: waiting in Track, open in Update, then
 * finished, dropped or waiting again. The tests move money, clock and other contacts' progress,
 * and check which trigger is current and which state the others are in. A contact can have several
 * open triggers but shows one at a time, so the current conversation and the list of triggers are
 * checked separately. The amounts in the conditions are chosen against the 2000 that a new game
 * starts with.
 */
using OrvFramework.Runtime;
using OrvGame.WeiChat;

namespace Game.Tests.Story;

/// <summary>How a contact's triggers open, wait, finish and follow each other in the real game.</summary>
public sealed class ChatStoryTests
{
    /// <summary>
    /// Builds a story for four fixed contacts from trigger rows alone and adds the conversations
    /// they name. The context id is the fourth cell: "1, 0, 2, 201, ..." gives 201, with the text
    /// 消息201 and the button 完成201.
    /// </summary>
    private static StoryTables Story(params string[] triggers)
    {
        var story = new StoryTables().Person(1, "甲").Person(2, "乙").Person(3, "丙").Person(4, "丁");
        foreach (string trigger in triggers)
        {
            story.Trigger(trigger);
        }

        // Every conversation: one text and one button that finishes it.
        foreach (int context in triggers.Select(t => int.Parse(t.Split(',')[3].Trim(), System.Globalization.CultureInfo.InvariantCulture)).Distinct())
        {
            // Triggers that share a context get these rows once, because Press looks for a single
            // message with the given text.
            story.Message($"{context}, 0, 他人, 文字, 消息{context}, ").Message($"{context}, 0, 按钮, 确认选择按钮, 完成{context}, 完成");
        }

        return story;
    }

    /// <summary>
    /// Contact 1 has no condition, contact 2 has two that hold from the start, and contact 3 needs
    /// 1000000, which is out of reach.
    /// </summary>
    [Fact]
    public void Triggers_without_hour_open_once_when_tracking_starts_also_when_their_conditions_already_hold()
    {
        using StoryGame game = new StoryGame(Story(
            "1, 0, 1, 101, -1, 顺序触发, None, ",
            "1, 0, 2, 201, -1, 顺序触发, None, 金钱:当前值:大于等于:1000|时间:当前值:大于等于:1",
            "1, 0, 3, 301, -1, 顺序触发, None, 金钱:当前值:大于等于:1000000")).Boot();

        Assert.Equal((1, ChatState.Update), (game.CurrentTrigger(1), game.Current(1)!.ChatState));
        Assert.Equal((1, ChatState.Update), (game.CurrentTrigger(2), game.Current(2)!.ChatState));
        // Exactly one log entry: a trigger whose conditions hold when tracking starts must not be
        // opened twice.
        Assert.Equal(1, game.Log("触发成功 personID = 1 TiggerID = 1"));
        Assert.Equal(1, game.Log("触发成功 personID = 2 TiggerID = 1"));
        Assert.Null(game.Current(3));
        Assert.Equal(ChatState.Track, game.Open(3, 1).ChatState);
        // One flag for each condition in the trigger's row, here a single unmet one.
        Assert.Equal([false], game.Open(3, 1).chatProgressData.isTigger);
    }

    [Fact]
    public void A_trigger_whose_conditions_hold_at_0800_opens_at_the_change_to_its_hour()
    {
        using StoryGame game = new StoryGame(Story("1, 0, 1, 101, 20, 顺序触发, None, 金钱:当前值:大于等于:5000")).Boot();
        game.Host.Clock.ReSet(8, true);
        // 2000 + 5000 = 7000 meets the condition long before hour 20.
        game.Host.Money.IncreaseData(5000);
        game.Host.Clock.ReSet(19, 50, true);
        game.Host.Host.Step();

        Assert.Null(game.Current(1));
        // The condition is recorded as met, but at 19:50 the trigger still waits for its hour.
        Assert.Equal([true], game.Open(1, 1).chatProgressData.isTigger);

        // Long enough for the clock to run from 19:50 past 20:00.
        game.Host.Host.StepSeconds(3);
        Assert.Equal(20, game.Host.Clock.hourInGame);
        Assert.Equal(1, game.CurrentTrigger(1));
        Assert.Equal([1], game.NewMessages);
    }

    [Fact]
    public void A_loan_trigger_ready_while_no_charge_is_due_completes_without_being_shown_until_its_batch_is_rebuilt()
    {
        using StoryGame game = new StoryGame(Story("1, 0, 1, 101, -1, 循环触发, 贷款, 金钱:当前值:大于等于:5000")).Boot();
        // Pays the charge first, so that none is due when the condition is met: 2000 - 1000 + 5000
        // = 6000.
        Assert.True(game.Host.Loans.RepayTheInterest());
        game.Host.Money.IncreaseData(5000);
        game.Host.PassMidnight();

        Assert.True(game.Host.Loans.NeedRepayTheInterest);
        // Midnight brings a new charge, yet the trigger does not come back: it was completed at
        // the moment it became ready.
        Assert.Equal(ChatState.Complete, game.Open(1, 1).ChatState);
        Assert.Null(game.Current(1));
        Assert.Empty(game.NewMessages);
    }

    [Fact]
    public void A_ready_loop_trigger_waits_behind_the_shown_one_and_the_highest_finished_id_never_falls()
    {
        using StoryGame game = new StoryGame(Story(
            "1, 0, 1, 101, -1, 循环触发, None, 金钱:当前值:大于等于:5000",
            "2, 0, 1, 102, -1, 循环触发, None, 金钱:当前值:大于等于:3000",
            "3, 0, 1, 103, -1, 顺序触发, None, 金钱:当前值:大于等于:1000000")).Boot();
        // Two separate steps decide the order: 3000 opens trigger 2 first, then 5000 makes trigger
        // 1 ready behind it.
        game.Host.Money.IncreaseData(1000);
        game.Host.Money.IncreaseData(2000);

        Assert.Equal(2, game.CurrentTrigger(1));
        // Trigger 1 is already in Update although the contact shows trigger 2.
        Assert.Equal(ChatState.Update, game.Open(1, 1).ChatState);

        game.ReadAll(1);
        Assert.True(game.Press(1, "完成102"));
        // The waiting trigger moves up as soon as the shown one finishes, and its cursor starts at
        // 0. The finished loop goes back to Track.
        Assert.Equal(1, game.CurrentTrigger(1));
        Assert.Equal(0, game.Person(1).ReadIndex);
        Assert.Equal(ChatState.Track, game.Open(1, 2).ChatState);
        Assert.Equal(2, game.Person(1).maxTiggerID);

        game.ReadAll(1);
        Assert.True(game.Press(1, "完成101"));
        // Trigger 1 finished last, but the highest finished id stays 2.
        Assert.Equal(2, game.Person(1).maxTiggerID);
        // Finishing loops drops nothing from the list.
        Assert.Equal([1, 2, 3], game.Person(1).chatContextData.Select(c => c.chatTiggerData.id));
    }

    /// <summary>
    /// Differs from the case of two loops: a sequential trigger does not queue behind the shown
    /// loop but replaces it, and its finish removes it and the loop before it.
    /// </summary>
    [Fact]
    public void A_ready_sequential_trigger_takes_the_shown_conversations_place_and_its_finish_drops_the_batch()
    {
        using StoryGame game = new StoryGame(Story(
            "1, 0, 1, 101, -1, 循环触发, None, ",
            "2, 0, 1, 102, -1, 顺序触发, None, 金钱:当前值:大于等于:5000",
            "3, 0, 1, 103, -1, 顺序触发, None, 金钱:当前值:大于等于:1000000")).Boot();
        Assert.Equal(1, game.CurrentTrigger(1));

        // 2000 + 3000 just reaches the 5000 that trigger 2 asks for.
        game.Host.Money.IncreaseData(3000);
        Assert.Equal(2, game.CurrentTrigger(1));
        Assert.Equal(ChatState.Update, game.Open(1, 1).ChatState);

        game.ReadAll(1);
        Assert.True(game.Press(1, "完成102"));
        Assert.Equal([3], game.Person(1).chatContextData.Select(c => c.chatTiggerData.id));
        // Trigger 2 is gone from the list but remains the contact's current conversation, so it is
        // looked up through Current and not through Open.
        Assert.Equal((2, ChatState.Finish), (game.CurrentTrigger(1), game.Current(1)!.ChatState));
    }

    [Fact]
    public void A_finished_loop_waits_for_the_next_change_to_its_hour_before_it_opens_again()
    {
        using StoryGame game = new StoryGame(Story(
            "1, 0, 1, 101, -1, 循环触发, None, ",
            "1, 0, 2, 201, 20, 循环触发, None, ")).Boot();

        // No hour: the next hour change, not at once while the phone holds the clock.
        game.ReadAll(1);
        Assert.True(game.Press(1, "完成101"));
        // With the clock held no hour can change, so the loop has to stay in Track however many
        // steps run.
        game.Host.Clock.Pause();
        game.Host.Host.Step(30);
        Assert.Equal(ChatState.Track, game.Open(1, 1).ChatState);
        game.Host.Clock.Resume();
        game.Host.Host.StepSeconds(16);
        Assert.Equal(ChatState.Update, game.Open(1, 1).ChatState);
        // The loop opens afresh, without the read messages of its last round.
        Assert.Empty(game.Open(1, 1).chatProgressData.readID);
        // The opening during Boot is not in the list, because StoryGame starts to listen after the
        // start. The one entry is the reopening.
        Assert.Equal([1], game.NewMessages);

        // Hour 20: finished in its own hour, it waits for the next day's.
        game.Host.Clock.ReSet(19, 50, true);
        game.Host.Host.StepSeconds(3);
        Assert.Equal(ChatState.Update, game.Open(2, 1).ChatState);
        game.ReadAll(2);
        Assert.True(game.Press(2, "完成201"));
        // More time passes after the finish, but without a new change to hour 20 the loop stays
        // closed.
        game.Host.Host.StepSeconds(20);
        Assert.Equal(ChatState.Track, game.Open(2, 1).ChatState);
        // Sets the clock back before the hour, so that it changes to 20 once more.
        game.Host.Clock.ReSet(19, 50, true);
        game.Host.Host.StepSeconds(3);
        Assert.Equal(ChatState.Update, game.Open(2, 1).ChatState);
    }

    /// <summary>
    /// The task kinds name contacts: 妈妈 watches person 2, 老妹 person 3 and 老爸 person 4.
    /// TableValidator reports a ring like that of 3 and 4 as a table error; here the running game
    /// has to cope with one.
    /// </summary>
    [Fact]
    public void Plot_tasks_follow_another_contacts_finished_trigger_and_tasks_watching_each_other_settle()
    {
        using StoryGame game = new StoryGame(Story(
            "1, 0, 2, 201, -1, 顺序触发, None, ",
            "1, 0, 1, 101, -1, 顺序触发, None, 妈妈:当前值:大于等于:1",
            "1, 0, 3, 301, -1, 顺序触发, None, 老爸:当前值:大于等于:100",
            "1, 0, 4, 401, -1, 顺序触发, None, 老妹:当前值:大于等于:100")).Boot();
        Assert.Null(game.Current(1));

        game.ReadAll(2);
        Assert.True(game.Press(2, "完成201"));
        // Person 2 finished trigger 1, which meets "at least 1", so contact 1 opens.
        Assert.Equal(1, game.CurrentTrigger(1));

        // Contacts 3 and 4 wait for each other: a change of either is reported once, not echoed for ever.
        game.Person(3).RaiseProgressDataValueChange();
        Assert.Equal(["0"], game.Open(3, 1).chatProgressData.taskCurrent);
        Assert.Equal(ChatState.Track, game.Open(4, 1).ChatState);
    }

    [Fact]
    public void Switching_to_another_plot_drops_the_open_triggers_and_the_current_conversation_stays_until_it_finishes()
    {
        // Triggers 1 and 2 belong to plot 0 and trigger 5 to plot 1. Neither button of the first
        // conversation finishes it.
        StoryTables story = new StoryTables().Person(1, "甲")
            .Trigger("1, 0, 1, 101, -1, 顺序触发, None, ")
            .Trigger("2, 0, 1, 102, -1, 顺序触发, None, ")
            .Trigger("5, 1, 1, 105, -1, 顺序触发, None, ")
            .Message("101, 0, 按钮, 确认选择按钮, 留下, 切换剧情ID:0")
            .Message("101, 0, 按钮, 拒绝选择按钮, 换线, 切换剧情ID:1")
            .Message("102, 0, 他人, 文字, 第二段, ")
            .Message("105, 0, 他人, 文字, 新剧情, ");
        using StoryGame game = new StoryGame(story).Boot();
        var progress = 0;
        game.Person(1).OnProgressDataValueChange += () => progress++;

        Assert.True(game.Press(1, "留下"));
        // Switching to the plot already running changes nothing. Trigger 2 is not listed yet, as
        // it comes after the sequential trigger 1.
        Assert.Equal([1], game.Person(1).chatContextData.Select(c => c.chatTiggerData.id));

        Assert.True(game.Press(1, "换线"));
        Assert.Equal((1, 1), (game.Person(1).curPoltID, game.CurrentTrigger(1)));
        // The new plot's trigger sleeps while the old conversation is still on show.
        Assert.Equal([(5, ChatState.Sleep)], game.Person(1).chatContextData.Select(c => (c.chatTiggerData.id, c.ChatState)));
        Assert.True(progress > 0);

        // Finished by hand, since no button here does it. Trigger 5 takes over at once, without a
        // step of the game.
        game.Current(1)!.ChatState = ChatState.Finish;
        Assert.Equal(5, game.CurrentTrigger(1));
    }
}
