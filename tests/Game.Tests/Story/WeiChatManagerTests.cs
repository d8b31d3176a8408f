/*
 * Boots the real game on a small story built from table rows and drives its chat manager as the
 * phone would: reading threads, pressing messages, raising money and moving the clock. A trigger
 * row gives id, plot, contact, conversation, hour, kind and, last, its condition; a message row
 * gives conversation, group, sender, kind, text and actions. New conversations arrive when the
 * host steps, so where an assert stands matters. Restart tests take a snapshot with Saved, call
 * Relaunch and compare.
 */
using Game.Tests.Data;
using OrvFramework.Runtime;
using OrvGame.WeiChat;

namespace Game.Tests.Story;

/// <summary>The chat manager in the real game: contact order, the phone's questions, and the story across restarts.</summary>
public sealed class WeiChatManagerTests
{
    /// <summary>Contacts 1 and 2 write at once, contact 3 once the player holds 10,000.</summary>
    private static StoryTables ThreeContacts() => new StoryTables().Person(1, "甲").Person(2, "乙").Person(3, "丙")
        .Trigger("1, 0, 1, 101, -1, 顺序触发, None, ")
        .Trigger("1, 0, 2, 201, -1, 顺序触发, None, ")
        .Trigger("1, 0, 3, 301, -1, 顺序触发, None, 金钱:当前值:大于等于:10000")
        .Message("101, 0, 他人, 文字, 甲说, ")
        .Message("201, 0, 他人, 文字, 乙说, ")
        .Message("301, 0, 他人, 文字, 丙说, ");

    [Fact]
    public void A_new_game_writes_one_empty_thread_per_contact_but_the_player()
    {
        using StoryGame game = new StoryGame(ThreeContacts()).Boot();
        // Contacts 1 and 2 have already written by the end of Boot, yet the generated threads have
        // no current message: Generate describes a fresh start, not the running game.
        var data = new PersistentData();
        game.Chat.Generate(ref data);

        Assert.Equal(114, game.Chat.sortId);
        Assert.Equal([1, 2, 3], data.chatDatas.Select(d => d.personID));
        Assert.All(data.chatDatas, d => Assert.Equal((0, 0, null, 0), (d.plotID, d.maxTiggerID, d.curMassage, d.massagelist.Count)));
    }

    [Fact]
    public void A_new_message_moves_its_contact_to_the_front_one_frame_later_and_the_phone_asks_what_is_unread()
    {
        using StoryGame game = new StoryGame(ThreeContacts()).Boot();
        // Contact 3 still waits for its money, so the count is 2 and it sits last, at index 2.
        Assert.Equal((2, true), (game.Chat.MassageCount, game.Chat.HasNewMassage));
        Assert.Equal(2, game.Chat.GetMessageIndex(3));

        game.ReadAll(1);
        game.ReadAll(2);
        Assert.False(game.Chat.HasNewMassage);

        // A new game holds 2000, so this lands exactly on 10,000, which the "at least" condition
        // accepts. The message itself comes only with the next step.
        game.Host.Money.IncreaseData(8000);
        Assert.Empty(game.NewMessages);
        game.Host.Host.Step();
        Assert.Equal([3], game.NewMessages);
        Assert.Equal(0, game.Chat.GetMessageIndex(3));
        Assert.Equal((3, true), (game.Chat.MassageCount, game.Chat.HasNewMassage));
        Assert.Equal("丙说", game.Chat.GetMassageInfo(0)!.Value.first.context);
        // Three contacts fill indexes 0 to 2; one past the end answers null instead of throwing.
        Assert.Null(game.Chat.GetMassageInfo(3));
        Assert.Equal(3, game.Saved()[0].personID);
    }

    [Fact]
    public void Progress_comes_back_after_a_restart_exactly_as_it_was_and_nothing_runs_twice()
    {
        // The second trigger counts money gained since it began waiting, not the balance, so its
        // progress must be saved separately.
        StoryTables story = ThreeContacts()
            .Trigger("2, 0, 1, 102, -1, 顺序触发, None, 金钱:任务获得值:大于等于:100000")
            .Message("101, 0, 他人, 文字, 甲又说, ")
            .Message("101, 0, 他人, 转账, 500, 奖励金钱:500")
            .Message("101, 0, 按钮, 确认选择按钮, 谢谢, 完成")
            .Message("102, 0, 他人, 文字, 下一段, ");
        using StoryGame game = new StoryGame(story).Boot();
        Assert.Equal(["甲说", "甲又说", "500", "谢谢"], game.ReadAll(1));
        Assert.True(game.Press(1, "500"));
        Assert.True(game.Press(1, "谢谢"));
        game.Host.Money.IncreaseData(3000);
        game.Host.Host.Step(2);
        List<ChatPersistentData> before = game.Saved();
        // The 500 was paid before the first conversation finished, so only the later 3000 counts.
        Assert.Equal(["3000"], game.Open(1, 2).chatProgressData.taskCurrent);

        game.Relaunch();

        Assert.Empty(DataFixtures.Differences(before, game.Saved()));
        Assert.Equal(5500, game.Host.Money.Data);
        Assert.False(game.Press(1, "500"));
        // The restored 3000 plus 97,000 makes exactly 100,000. Had the restart lost the progress,
        // this would fall short and trigger 2 would not open.
        game.Host.Money.IncreaseData(97_000);
        Assert.Equal(2, game.CurrentTrigger(1));
    }

    [Fact]
    public void A_contact_whose_story_ran_out_comes_back_finished_without_replaying_its_reward()
    {
        // One message both pays and finishes, and no trigger follows it, so nothing is left
        // waiting.
        StoryTables story = new StoryTables().Person(1, "甲")
            .Trigger("1, 0, 1, 101, -1, 顺序触发, None, ")
            .Message("101, 0, 他人, 转账, 5000, 奖励金钱:5000|完成");
        using StoryGame game = new StoryGame(story).Boot();
        game.ReadAll(1);
        Assert.True(game.Press(1, "5000"));

        game.Relaunch();

        Assert.Empty(game.Person(1).chatContextData);
        Assert.Equal((1, ChatState.Finish), (game.CurrentTrigger(1), game.Current(1)!.ChatState));
        Assert.Equal(["5000"], game.Person(1).ReadOldMassage()!.Select(m => m.context));
        Assert.False(game.Press(1, "5000"));
        // The starting 2000 plus a single reward of 5000.
        Assert.Equal(7000, game.Host.Money.Data);
    }

    [Fact]
    public void A_thread_whose_contact_left_the_table_is_kept_for_its_return_and_a_new_contact_starts_its_story()
    {
        StoryTables withoutSecond = new StoryTables().Person(1, "甲").Person(3, "丙")
            .Trigger("1, 0, 1, 101, -1, 顺序触发, None, ")
            .Trigger("1, 0, 3, 301, -1, 顺序触发, None, ")
            .Message("101, 0, 他人, 文字, 甲说, ")
            .Message("301, 0, 他人, 文字, 丙说, ");
        using StoryGame game = new StoryGame(ThreeContacts()).Boot();
        game.ReadAll(2);
        ChatPersistentData second = game.Saved().Single(d => d.personID == 2);

        // The tables are swapped before the restart because the relaunched game builds its
        // contacts from them.
        withoutSecond.Use(game.Host);
        game.Relaunch();
        Assert.Null(game.Chat.GetChatRuntimeData(2));
        Assert.Contains(game.Host.Errors, e => e.Contains("聊天人物 2", StringComparison.Ordinal));
        Assert.Equal(1, game.CurrentTrigger(3));
        // The orphaned thread is written after those of the contacts still in the table.
        Assert.Equal(2, game.Saved()[^1].personID);

        ThreeContacts().Use(game.Host);
        game.Relaunch();
        Assert.Empty(DataFixtures.Differences(second, game.Saved().Single(d => d.personID == 2)));
        Assert.Equal(["乙说"], game.Person(2).ReadOldMassage()!.Select(m => m.context));
    }

    [Fact]
    public void Opening_a_conversation_and_reading_a_message_ask_for_a_save()
    {
        StoryTables story = ThreeContacts().Trigger("1, 0, 4, 401, 20, 顺序触发, None, ").Person(4, "丁").Message("401, 0, 他人, 文字, 丁说, ");
        using StoryGame game = new StoryGame(story).Boot();
        // Ten minutes before contact 4's hour of 20, so the next second of play opens its
        // conversation.
        game.Host.Clock.ReSet(19, 50, true);
        game.Host.Tick();
        Assert.False(game.Host.Saver.IsDirty);

        game.Host.Host.StepSeconds(1);
        Assert.Equal(4, game.Chat.chatRuntimeDatas[0].chatPersonData.id);
        Assert.True(game.Host.Saver.IsDirty);

        // This tick clears the save request made by the opening, so the one asserted below can
        // only come from reading.
        game.Host.Tick();
        Assert.False(game.Host.Saver.IsDirty);
        Assert.Equal("丁说", game.Person(4).ReadMassage()!.context);
        Assert.True(game.Host.Saver.IsDirty);
    }
}
