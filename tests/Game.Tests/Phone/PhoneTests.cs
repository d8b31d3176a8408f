/*
 * Plays the in-game phone through clicks on object paths and compares its page, bubbles, sounds
 * and tips, and the player's money, with what the story tables ask for. A test builds a thread
 * with OneThread, boots it, opens the phone from the hub and goes through the contact list to the
 * thread. Typing, payments and closing take frames, so the host is stepped between such a click
 * and its check. The last class covers the hub itself when it starts with a message already
 * waiting.
 */
using Game.Tests.Story;
using Orvco.UI;
using OrvGame;
using OrvGame.UI;
using OrvGame.WeiChat;
using Platform.UI;

namespace Game.Tests.Phone;

/// <summary>The phone from the hub: its pages, the contact list, a thread and the loans list.</summary>
public sealed class PhoneTests
{
    private const string Window = "UIManager/Canvas/UIGroup - Form/UIPhoneForm";
    private const string Screen = Window + "/Back/Screen";

    private static StoryGame Boot(StoryTables story)
    {
        var game = new StoryGame(story);
        game.Boot();
        return game;
    }

    /// <summary>
    /// The 0.6 s let the window open before the form is fetched. Casting null succeeds in C#, so a
    /// phone that did not open shows up as a null reference at the caller's first use of the form,
    /// not here.
    /// </summary>
    private static UIPhoneForm OpenPhone(StoryGame game)
    {
        game.Host.Click(GameHost.HubPath + "/Dock/Grid/Phone");
        game.Host.Host.StepSeconds(0.6);
        return (UIPhoneForm)game.Host.Windows.GetUIForm(UIPanelType.UIPhoneForm)!;
    }

    /// <summary>
    /// Callers leave out the leading 101. It stands in the trigger row as well as in front of each
    /// message, so the two have to be changed together.
    /// </summary>
    private static StoryTables OneThread(params string[] messages)
    {
        StoryTables story = new StoryTables().Person(1, "甲").Trigger("1, 0, 1, 101, -1, 顺序触发, None, ");
        foreach (string message in messages)
        {
            story.Message("101, " + message);
        }

        return story;
    }

    /// <summary>
    /// Reads only the first rowCount rows, because the list may hold more row objects than are in
    /// use. A row has a bubble for either side; other is taken if it is active, else self.
    /// </summary>
    private static List<string> Bubbles(UIPhoneForm phone) =>
        phone.massageListView!.massageListViewItems.Take(phone.massageListView.rowCount)
            .Select(r => (r.other!.item!.ActiveSelf ? r.other : r.self!).contextText!.Text).ToList();

    [Fact]
    public void The_phone_opens_on_its_home_page_pauses_the_clock_and_keeps_one_listener_per_button()
    {
        using StoryGame game = Boot(OneThread("0, 他人, 文字, 你好, "));
        for (int i = 0; i < 3; i++)
        {
            UIPhoneForm phone = OpenPhone(game);
            Assert.Equal("app", phone.Page);
            Assert.True(game.Host.Clock.IsPause);
            Assert.True(game.Host.Find(Screen + "/App/Chat/Red")!.ActiveSelf);
            game.Host.Click(Screen + "/App/Chat");
            Assert.Equal("chat", phone.Page);
            // Counting the close sound around a single click exposes piled-up listeners: if each
            // opening added one more, the third round would raise the count by 3 instead of 1.
            int closes = game.Host.Played("UI_CloseForm");
            game.Host.Click(Screen + "/ChatBar/Top/Return");
            Assert.Equal(closes + 1, game.Host.Played("UI_CloseForm"));
            Assert.Equal("app", phone.Page);
            if (i < 2)
            {
                game.Host.Click(Screen + "/App/Exit");
                game.Host.Host.Step(3);
                Assert.False(game.Host.Windows.HasUIForm(UIPanelType.UIPhoneForm));
                Assert.False(game.Host.Clock.IsPause);
            }
        }
    }

    /// <summary>
    /// The three texts have 15, 16 and 30 characters: below the limit, exactly on it and above it.
    /// Nothing such as an ellipsis is added to the cut text.
    /// </summary>
    [Theory]
    [InlineData("一二三四五六七八九十一二三四五", "一二三四五六七八九十一二三四五")]
    [InlineData("一二三四五六七八九十一二三四五六", "一二三四五六七八九十一二三四五六")]
    [InlineData("一二三四五六七八九十一二三四五六七八九十一二三四五六七八九十", "一二三四五六七八九十一二三四五六")]
    public void The_contact_list_previews_the_first_message_cut_to_16_characters(string text, string preview)
    {
        using StoryGame game = Boot(OneThread($"0, 他人, 文字, {text}, "));
        OpenPhone(game);
        game.Host.Click(Screen + "/App/Chat");
        Assert.Equal(preview, game.Host.Text(Screen + "/Chat/List/Content/Item(Clone)/Preview".Replace("Item(Clone)", RowName(game))));
        Assert.Equal("甲", game.Host.Text(Screen + "/Chat/List/Content/" + RowName(game) + "/Name"));
    }

    /// <summary>
    /// Looks the row's name up in the live list, passing over inactive children and the one called
    /// Item. The chat page must already be filled, or First throws.
    /// </summary>
    private static string RowName(StoryGame game)
    {
        var content = game.Host.Find(Screen + "/Chat/List/Content")!;
        return content.Children.First(c => c.ActiveSelf && c.Name != "Item").Name;
    }

    [Fact]
    public void A_thread_types_its_texts_a_tap_completes_one_and_buttons_wait_for_the_player()
    {
        using StoryGame game = Boot(OneThread(
            "0, 他人, 文字, 一二三四五六七八九十一二三四五六七八九十, ",
            "0, 他人, 文字, 第二条, ",
            "0, 按钮, 确认选择按钮, 好的, 奖励金钱:1000|完成",
            "0, 按钮, 拒绝选择按钮, 不要, 完成"));
        UIPhoneForm phone = OpenPhone(game);
        game.Host.Click(Screen + "/App/Chat");
        game.Host.Click(Screen + "/Chat/List/Content/" + RowName(game));
        Assert.Equal("msg", phone.Page);

        // 0.06 s a character on real time, the clock paused all along.
        game.Host.Host.StepSeconds(0.25, 0.01);
        string partial = Bubbles(phone)[0];
        // 0.25 s at 0.06 s a character makes about 4 characters; 3 to 5 leaves one either way for
        // frame timing.
        Assert.InRange(partial.Length, 3, 5);
        game.Host.Host.StepSeconds(0.15, 0.01);
        Assert.True(Bubbles(phone)[0].Length >= 6);
        // By the next check 0.5 s have passed, in which typing alone would reach about 8 of the 20
        // characters, so the full text can only come from this tap.
        game.Host.Driver.Click(Screen + "/Msg");
        game.Host.Host.StepSeconds(0.1, 0.01);
        Assert.Equal("一二三四五六七八九十一二三四五六七八九十", Bubbles(phone)[0]);

        game.Host.Host.StepSeconds(1.2, 0.01);
        Assert.Equal("第二条", Bubbles(phone)[1]);
        Assert.True(game.Host.Find(Screen + "/Msg/Replies/Confirm")!.ActiveSelf);
        Assert.True(game.Host.Find(Screen + "/Msg/Replies/Refuse")!.ActiveSelf);
        Assert.Equal("好的", game.Host.Text(Screen + "/Msg/Replies/Confirm/Text"));
        Assert.True(game.Host.Played(MassageListView.SendSound) >= 2);

        double money = game.Host.Money.Data;
        game.Host.Click(Screen + "/Msg/Replies/Confirm");
        game.Host.Host.Step(3);
        Assert.Equal(money + 1000, game.Host.Money.Data);
        Assert.False(game.Host.Find(Screen + "/Msg/Replies/Confirm")!.ActiveSelf);
    }

    [Fact]
    public void A_transfer_waits_for_its_tap_pays_once_and_a_reopened_thread_shows_it_collected()
    {
        using StoryGame game = Boot(OneThread(
            "0, 他人, 转账, 5000, 奖励金钱:5000",
            "0, 他人, 文字, 收到了吗, "));
        UIPhoneForm phone = OpenPhone(game);
        game.Host.Click(Screen + "/App/Chat");
        game.Host.Click(Screen + "/Chat/List/Content/" + RowName(game));
        game.Host.Host.StepSeconds(1.5, 0.02);
        MassageListView view = phone.massageListView!;
        // The reading halts at the transfer. The second message stays out after 1.5 s, while 1.2 s
        // are enough to bring it once the money has been collected.
        Assert.Equal(1, view.rowCount);
        Assert.True(view.WaitingForTap);
        MassageListViewItem row = view.massageListViewItems[0];
        Assert.Equal(MassageListView.Pending, row.other!.moneyRecv!.Text);

        double money = game.Host.Money.Data;
        game.Host.Driver.Click(row.other.moneyBtn!.Object.Path);
        game.Host.Host.StepSeconds(1.2, 0.02);
        Assert.Equal(money + 5000, game.Host.Money.Data);
        Assert.Equal("", row.other.moneyRecv!.Text);
        Assert.Equal(2, view.rowCount);

        game.Host.Driver.Click(row.other.moneyBtn.Object.Path);
        game.Host.Host.Step(3);
        Assert.Equal(money + 5000, game.Host.Money.Data);

        game.Host.Click(Screen + "/ChatBar/Top/Return");
        game.Host.Click(Screen + "/App/Chat");
        game.Host.Click(Screen + "/Chat/List/Content/" + RowName(game));
        Assert.Equal("", view.massageListViewItems[0].other!.moneyRecv!.Text);
    }

    [Fact]
    public void A_cost_the_player_cannot_pay_stops_the_reading_there()
    {
        using StoryGame game = Boot(OneThread(
            "0, 他人, 文字, 先付钱, 失去金钱:999999",
            "0, 他人, 文字, 不该出现, "));
        UIPhoneForm phone = OpenPhone(game);
        game.Host.Click(Screen + "/App/Chat");
        game.Host.Click(Screen + "/Chat/List/Content/" + RowName(game));
        game.Host.Host.StepSeconds(2, 0.02);
        // The cost is settled before its message appears, so even the first bubble is missing and
        // the second message is not reached.
        Assert.Equal(0, phone.massageListView!.rowCount);
        Assert.Contains(GameValue.NotEnoughMoney, game.Host.TipTexts);
    }

    [Fact]
    public void A_conversation_removed_while_its_thread_shows_returns_to_the_contact_list()
    {
        using StoryGame game = Boot(OneThread("0, 他人, 文字, 你好, ", "0, 按钮, 确认选择按钮, 再见, 完成退出"));
        UIPhoneForm phone = OpenPhone(game);
        game.Host.Click(Screen + "/App/Chat");
        game.Host.Click(Screen + "/Chat/List/Content/" + RowName(game));
        game.Host.Host.StepSeconds(1.5, 0.02);
        // This reply's effect, 完成退出, takes the conversation away while its thread is on screen. No
        // Return is clicked, so the form has to leave the msg page on its own.
        game.Host.Click(Screen + "/Msg/Replies/Confirm");
        game.Host.Host.Step(3);
        Assert.Equal("chat", phone.Page);
    }

    [Fact]
    public void The_loans_list_shows_the_start_debt_first_and_repays_a_whole_loan_or_refuses()
    {
        using StoryGame game = Boot(OneThread("0, 他人, 文字, 你好, "));
        game.Host.PassMidnight();
        UIPhoneForm phone = OpenPhone(game);
        game.Host.Click(Screen + "/App/Loans");
        Assert.Equal("loans", phone.Page);
        // An empty list becomes an empty string here, so the test would fail on a readable
        // comparison and not on an index error.
        Assert.Equal("初始贷款", phone.loansInfos.Count > 0 ? phone.loansInfos[0].type.ToString() : "");
        var first = phone.LoansListView!.RowObjectAt(0)!.GetComponent<OrvGame.Loans.LoansItem>()!;
        Assert.Equal("初始贷款", first.typeName!.Text);
        // The days left are 100 minus the current day: a day value of 2 gives 98.
        Assert.Equal((100 - game.Host.Player.Day.Data).ToString(System.Globalization.CultureInfo.InvariantCulture), first.day!.Text);

        game.Host.Driver.Click(first.repay!.Object.Path);
        game.Host.Host.Step(2);
        Assert.Contains(GameValue.NotEnoughMoney, game.Host.TipTexts);

        // The whole amount is added on top of the balance that was just refused. It has to be read
        // now, because the repayment sets startLoansInfo to null.
        game.Host.Money.IncreaseData(game.Host.Loans.startLoansInfo!.money);
        game.Host.Driver.Click(first.repay.Object.Path);
        game.Host.Host.Step(2);
        Assert.Null(game.Host.Loans.startLoansInfo);
        // One play in total, so the refused attempt made no such sound.
        Assert.Equal(1, game.Host.Played("UI_LoseMoney"));
        Assert.DoesNotContain(phone.loansInfos, l => l.type == OrvFramework.Runtime.LoanType.初始贷款);
    }
}

/// <summary>The hub at start-up with a message already waiting.</summary>
public sealed class PhoneAtStartTests
{
    /// <summary>
    /// The first run brings the message in, and the relaunch then builds a hub that finds it
    /// waiting. The check reads the relaunched hub, so the shake has to come from the state at
    /// start, not from the arrival of a message.
    /// </summary>
    [Fact]
    public void A_message_waiting_when_the_hub_starts_shakes_the_phone()
    {
        StoryTables story = new StoryTables().Person(1, "甲").Trigger("1, 0, 1, 101, -1, 顺序触发, None, ").Message("101, 0, 他人, 文字, 你好, ");
        using var game = new StoryGame(story);
        game.Boot();
        Assert.True(game.Chat.HasNewMassage);
        Assert.True(game.Host.Relaunch().Hub!.PhoneShake.Shaking);
    }
}
