/*
 * Tests random encounters, loan reminders and the daily profit in the full game, with the random
 * draws scripted. `EncounterGame` writes the test's tables into the game's assets before booting,
 * replaces the shared random source and offers helpers for the window and the hub. A test sets its
 * draws, triggers an encounter by opening the window, entering the hub or passing midnight, then
 * clicks a button and checks money, clock and budget. Draws must be set before the trigger, since
 * the amount is fixed when the window opens.
 */
using Game.Tests.Data;
using Game.Tests.Story;
using Orvco.UI;
using Orvco.Utility;
using OrvFramework.Runtime;
using OrvGame;
using OrvGame.Encounter;
using OrvGame.UI;
using OrvGame.WeiChat;

namespace Game.Tests.Encounters;

/// <summary>Draws in the order given, each as a fraction of the range asked for; the last repeats.</summary>
internal sealed class ScriptedDraws(params float[] fractions) : ISharedRandomSource
{
    /// <summary>
    /// Counts the draws made so far; it runs on past the last fraction.
    /// </summary>
    private int _next;

    /// <summary>
    /// Does nothing, so a reseed by the game cannot disturb the script.
    /// </summary>
    public void Reseed(int seed)
    {
    }

    public float RangeInclusive(float min, float max)
    {
        // The index stops at the last entry, so `Draws(0.1f)` answers each draw with 10% of its
        // range. At least one fraction is needed, because an empty script would give index -1 and
        // throw.
        float f = fractions[Math.Min(_next++, fractions.Length - 1)];
        return min + (max - min) * f;
    }
}

/// <summary>The real game at the lobby with an encounter table of the test's own and scripted draws.</summary>
internal sealed class EncounterGame : IDisposable
{
    public const string Window = "UIManager/Canvas/UIGroup - Popup/UIEncounterForm";

    /// <summary>
    /// Starts from the story's tables if given, otherwise from the table files, and swaps in
    /// `table` as the encounter list when it is not null. The `edits` are passed on to the start of
    /// the host.
    /// </summary>
    public EncounterGame(EncounterInfo[]? table = null, StoryTables? story = null, params (string, string)[] edits)
    {
        ConfigurationData data = story?.Build() ?? TableFiles.Load();
        if (table != null)
        {
            data.encounterInfo = table.ToList();
        }

        byte[] bytes = ConfigurationTables.Serialize(data);
        Host = new GameHost(frameSeconds: 0.05) { Encounters = true };
        // Runs before the game boots, because the configuration must be in place when the game
        // reads it.
        Host.BeforeBoot = () =>
        {
            Host.Engine.Assets.AddFile("Assets/Resources/configurationData.bytes", bytes);

            // No encounter while the game starts: each test scripts its own draws.
            Draws(0.9f);
        };
        Host.StartToLobby(edits);
    }

    public GameHost Host { get; }

    /// <summary>
    /// Looked up anew on each access, and expects the encounter object to exist in the running
    /// game.
    /// </summary>
    public EncounterController Controller => Host.Find("OrvFramework/Encounter")!.GetComponent<EncounterController>()!;

    /// <summary>
    /// Null when the window is not open.
    /// </summary>
    public UIEncounterForm? Form => Host.Windows.GetUIForm(UIPanelType.UIEncounterForm) as UIEncounterForm;

    public bool Open => Host.Windows.HasUIForm(UIPanelType.UIEncounterForm);

    public string Message => Host.Text(Window + "/Back/Message");

    /// <summary>
    /// Installs a new script that begins with its first fraction, so draws left over from an
    /// earlier one are gone.
    /// </summary>
    public void Draws(params float[] fractions) => SharedRandom.Source = new ScriptedDraws(fractions);

    public static EncounterInfo Row(EncounterType type, string context = "金额{0}", string button1 = "好", string button2 = "看广告") =>
        new() { id = 1, type = type, sprite = "cat", context = context, weight = 1, button1 = button1, button2 = button2 };

    /// <summary>Opens the window with a record and waits until it has popped in.</summary>
    public void Show(EncounterInfo info)
    {
        Host.Windows.OpenUIForm(UIPanelType.UIEncounterForm, info);
        Host.Host.StepSeconds(0.6);
    }

    public bool Visible(string button) => Host.Find(Window + "/Back/Buttons/" + button)!.ActiveSelf;

    public void Click(string button)
    {
        Host.Click(Window + "/Back/Buttons/" + button);
        Host.Host.Step(3);
    }

    public void EnterHub()
    {
        // The game is normally in the lobby already, so it leaves first to make the return a real
        // state change.
        GameManager.gameStateMananger!.CurGameState = GameState.手机;
        GameManager.gameStateMananger!.CurGameState = GameState.大厅;
    }

    /// <summary>Runs through one day change, closing whatever encounter it opened.</summary>
    public void PassMidnightClosingWindows()
    {
        // Midnight may open an encounter, for example for an overdue charge, and an open window
        // would make the next pick be skipped. Closing is harmless when nothing was opened.
        Host.PassMidnight();
        Host.Windows.CloseUIForm(UIPanelType.UIEncounterForm);
        Host.Host.Step(3);
    }

    /// <summary>The texts flying in the coin layer now.</summary>
    public List<(string Text, int Size, Platform.Color Color)> FlyingTexts() =>
        FlyAnimUtility.Instance!.PoolParent!.Object.Children.Where(c => c.ActiveSelf)
            .Select(c => c.GetComponentInChildren<Platform.UI.Label>())
            .Where(l => l != null)
            .Select(l => (l!.Text, l.FontSize, l.Color)).ToList();

    public void Dispose() => Host.Dispose();
}

/// <summary>A daily participant paying a fixed profit.</summary>
internal sealed class FixedProfit(double amount) : OrvGame.OnHook.IOnHook
{
    /// <summary>
    /// Ignores the elapsed time, so the payout does not depend on how the host steps its frames.
    /// </summary>
    public double UpdateProfit(float deltaTime) => amount;
}

/// <summary>
/// Each test builds and disposes its own `EncounterGame`, since tables and start settings differ. A
/// new life holds 2000, so adding 98,000 gives a round 100,000 to work from.
/// </summary>
public sealed class EncounterTests
{
    /// <summary>
    /// The fraction picks a point in the kind's range: 0 the lower end, 1 the upper. 广告减钱 on
    /// 100,000 thus gives 8,000 to 10,000, or 8% to 10%. On 2,000,000,000 it would be 160,000,000
    /// but is capped at 50,000,000, while 广告加钱 pays that sum in full. 加钱 is capped at 10,000,000 in
    /// the first case.
    /// </summary>
    [Theory]
    [InlineData(EncounterType.加钱, 1_000_000_000, 0, 10_000_000)]
    [InlineData(EncounterType.减钱, 100_000, 1, 5_000)]
    [InlineData(EncounterType.广告减钱, 100_000, 0, 8_000)]
    [InlineData(EncounterType.广告减钱, 100_000, 1, 10_000)]
    [InlineData(EncounterType.广告减钱, 2_000_000_000, 0, 50_000_000)]
    [InlineData(EncounterType.广告加钱, 2_000_000_000, 0, 160_000_000)]
    [InlineData(EncounterType.广告加钱, 2_000_000_000, 1, 200_000_000)]
    [InlineData(EncounterType.还款超时, 3_000, 0.5, 1_500)]
    public void The_amount_is_a_share_of_the_money_capped_by_kind(EncounterType type, double held, float fraction, double expected)
    {
        double amount = UIEncounterForm.AmountFor(type, held, (min, max) => min + (max - min) * fraction);
        // The tolerance grows with the amount because the shares are floats, whose error scales
        // with the money held.
        Assert.Equal(expected, amount, expected * 1e-6);
    }

    [Fact]
    public void Each_kind_shows_its_buttons_and_pays_or_takes_the_amount_fixed_at_opening()
    {
        using var game = new EncounterGame();
        game.Host.Money.IncreaseData(98_000);
        // Draws the upper end of the range, which is 5% for 加钱 and 减钱.
        game.Draws(1f);

        game.Show(EncounterGame.Row(EncounterType.加钱, "捡到{0}", "收下"));
        Assert.Equal((false, true, false), (game.Visible("Btn1"), game.Visible("Btn2"), game.Visible("Btn3")));
        Assert.Equal("捡到5,000", game.Message);
        Assert.Equal("收下", game.Host.Text(EncounterGame.Window + "/Back/Buttons/Btn2/Text"));
        Assert.True(game.Host.Clock.IsPause);
        // Doubles the money while the window is open. The gain stays at the 5,000 shown, giving
        // 205,000; working it out again at the click would pay 10,000.
        game.Host.Money.IncreaseData(100_000);
        game.Click("Btn2");
        Assert.False(game.Open);
        Assert.Equal(205_000, game.Host.Money.Data, 0.01);
        Assert.False(game.Host.Clock.IsPause);
        Assert.Equal(1, game.Host.Played(UIEncounterForm.GainSound));

        game.Show(EncounterGame.Row(EncounterType.减钱, "罚款{0}"));
        game.Click("Btn2");
        // The new window takes 5% of the 205,000 held now, which is 10,250.
        Assert.Equal(194_750, game.Host.Money.Data, 0.01);

        game.Show(EncounterGame.Row(EncounterType.描述, "一只猫{0}"));
        // This kind has no amount, so the placeholder stays in the text as it is and the money is
        // not touched.
        Assert.Equal("一只猫{0}", game.Message);
        game.Click("Btn2");
        Assert.Equal(194_750, game.Host.Money.Data, 0.01);

        game.Show(EncounterGame.Row(EncounterType.偿还贷款, "该还钱了"));
        Assert.Equal((true, false, false), (game.Visible("Btn1"), game.Visible("Btn2"), game.Visible("Btn3")));
        game.Click("Btn1");
        Assert.Equal(194_750, game.Host.Money.Data, 0.01);

        game.Show(EncounterGame.Row(EncounterType.还款超时, "滞纳金{0}"));
        Assert.Equal((true, false, true), (game.Visible("Btn1"), game.Visible("Btn2"), game.Visible("Btn3")));
        // Half of 194,750. The draw is still 1 here, so this share does not depend on it.
        Assert.Equal("滞纳金" + 97_375d.ToMoney(), game.Message);
        game.Click("Btn1");
        Assert.Equal(97_375, game.Host.Money.Data, 0.01);
        Assert.False(game.Host.Clock.IsPause);
        Assert.Empty(game.Host.Errors);
    }

    [Fact]
    public void An_ad_choice_pays_or_spares_the_money_and_a_refused_ad_keeps_the_window()
    {
        using var game = new EncounterGame(null, null, GameHost.ReportingOff);
        game.Host.Money.IncreaseData(98_000);
        // Draws the lower end, 8% for both ad kinds.
        game.Draws(0f);

        game.Show(EncounterGame.Row(EncounterType.广告减钱));
        // A request just before makes the next one too quick: it is refused.
        game.Host.Ask(OrvGame.AD.EADPos.随机事件_普通事件免扣钱);
        game.Click("Btn3");
        Assert.True(game.Open);
        // Waits until the pause demanded between two ad requests is over; then the same button
        // succeeds.
        game.Host.Host.StepSeconds(1.1);
        game.Click("Btn3");
        Assert.False(game.Open);
        // The ad spares the loss, so the full 100,000 remains.
        Assert.Equal(100_000, game.Host.Money.Data, 0.01);

        game.Show(EncounterGame.Row(EncounterType.广告加钱));
        game.Host.Host.StepSeconds(1.1);
        game.Click("Btn3");
        Assert.False(game.Open);
        // 8% of 100,000 is added, and the coins flying to the counter are checked next.
        Assert.Equal(108_000, game.Host.Money.Data, 0.01);
        Assert.True(FlyAnimUtility.Instance!.RunningCount > 0);

        game.Show(EncounterGame.Row(EncounterType.还款超时));
        game.Host.Host.StepSeconds(1.1);
        game.Click("Btn3");
        // For the overdue kind the ad avoids losing half the money, and the clock runs again just
        // as after a normal choice.
        Assert.Equal(108_000, game.Host.Money.Data, 0.01);
        Assert.False(game.Host.Clock.IsPause);
    }

    [Fact]
    public void A_window_opened_without_a_record_closes_at_once_and_leaves_the_clock_as_it_was()
    {
        using var game = new EncounterGame();
        // Paused beforehand so the test can tell whether the rejected window resumes a clock it
        // did not pause itself.
        game.Host.Clock.Pause();
        game.Host.Windows.OpenUIForm(UIPanelType.UIEncounterForm, "not a record");
        game.Host.Host.Step(10);
        Assert.False(game.Open);
        Assert.True(game.Host.Clock.IsPause);
        // A single resume is enough to run the clock, so the rejected window left no further pause
        // behind.
        game.Host.Clock.Resume();
        Assert.False(game.Host.Clock.IsPause);
    }

    [Fact]
    public void Entering_the_hub_opens_an_encounter_a_second_later_three_times_a_day_unless_the_player_leaves_first()
    {
        using var game = new EncounterGame([EncounterGame.Row(EncounterType.描述, "路遇")]);
        // Below a quarter, so each entry to the hub passes the draw and only the delay and the
        // budget decide.
        game.Draws(0.1f);

        // Leaving within the second cancels it and keeps the budget.
        game.EnterHub();
        game.Host.Host.StepSeconds(0.5);
        GameManager.gameStateMananger!.CurGameState = GameState.手机;
        game.Host.Host.StepSeconds(1);
        Assert.False(game.Open);
        Assert.Equal(3, game.Controller.Count);

        for (int i = 0; i < 3; i++)
        {
            game.EnterHub();
            // Covers the delay of one second and the time the window needs to pop in.
            game.Host.Host.StepSeconds(1.6);
            Assert.True(game.Open);
            Assert.Equal("路遇", game.Message);
            game.Host.Host.StepSeconds(0.5);
            game.Click("Btn2");
            Assert.False(game.Open);
        }

        game.EnterHub();
        game.Host.Host.StepSeconds(1.5);
        Assert.False(game.Open);
        // The fourth entry passes the draw too, but the three encounters of the day are used up.
        Assert.Equal(0, game.Controller.Count);

        // A draw of a quarter or more opens nothing.
        game.PassMidnightClosingWindows();
        Assert.Equal(3, game.Controller.Count);
        // Exactly the limit: 0.25 no longer opens an encounter, and a failed draw costs nothing
        // from the budget.
        game.Draws(0.25f);
        game.EnterHub();
        game.Host.Host.StepSeconds(1.5);
        Assert.False(game.Open);
        Assert.Equal(3, game.Controller.Count);
    }

    [Fact]
    public void A_pick_while_an_encounter_is_open_is_skipped_and_keeps_the_budget()
    {
        using var game = new EncounterGame([EncounterGame.Row(EncounterType.描述, "路遇")]);
        game.Draws(0.1f);
        // Opened directly and not through the controller, so the budget is still at 3 when the hub
        // is entered.
        game.Show(EncounterGame.Row(EncounterType.描述, "已在显示"));
        game.EnterHub();
        game.Host.Host.StepSeconds(1.5);
        Assert.Equal("已在显示", game.Message);
        Assert.Equal(3, game.Controller.Count);
    }

    [Fact]
    public void An_empty_table_opens_nothing_but_the_budget_is_spent()
    {
        using var game = new EncounterGame();
        // Empties the list the running game uses, so the draw succeeds but there is no row to
        // pick.
        GameManager.configurationDataManager!.GetAllEncounterInfoData().Clear();
        game.Draws(0.1f);
        game.EnterHub();
        game.Host.Host.StepSeconds(1.5);
        Assert.False(game.Open);
        // The budget is charged once the draw succeeds, whether or not a row is found.
        Assert.Equal(2, game.Controller.Count);
    }

    [Fact]
    public void The_daily_profit_rises_in_red_and_is_paid_and_a_day_without_profit_shows_nothing()
    {
        using var game = new EncounterGame();
        double before = game.Host.Money.Data;
        game.Controller.SettleProfit(0);
        Assert.Empty(game.FlyingTexts());
        Assert.Equal(before, game.Host.Money.Data);

        // Registered participants are asked for their profit at the day change, so the amount
        // arrives with the midnight below.
        OrvGame.OnHook.OnHookManager.RegisterComponent(new FixedProfit(123456));
        game.Host.PassMidnight();
        // The flying text shows the plain number without separators, unlike the money texts in the
        // window.
        Assert.Contains(("+123456", 80, new Platform.Color(1, 0, 0, 1)), game.FlyingTexts());
        Assert.Equal(before + 123456, game.Host.Money.Data, 0.5);
    }

    [Fact]
    public void A_due_charge_is_reminded_at_22_and_an_overdue_one_costs_half_the_money_every_day_until_paid()
    {
        using var game = new EncounterGame();
        game.Host.Money.IncreaseData(98_000);
        game.Draws(0.5f);
        // Paying day 1 means the coming midnight makes a new charge due instead of reporting an
        // overdue one, so no window opens yet.
        Assert.True(game.Host.Loans.RepayTheInterest());
        game.Host.PassMidnight();
        Assert.True(game.Host.Loans.NeedRepayTheInterest);
        Assert.False(game.Open);

        // Jumps to 22:00, where the reminder appears because the flag is set. Confirming it only
        // closes the window and pays nothing, which leads to the penalty at midnight.
        game.Host.Clock.ReSet(22, true);
        game.Host.Host.StepSeconds(0.6);
        Assert.True(game.Open);
        Assert.Equal(EncounterType.偿还贷款, game.Form!.encounterInfo!.type);
        game.Click("Btn1");

        game.Host.PassMidnight();
        Assert.True(game.Open);
        Assert.Equal(EncounterType.还款超时, game.Form!.encounterInfo!.type);
        // Read after the day change and before the click, since the penalty is taken only when the
        // button is pressed.
        double held = game.Host.Money.Data;
        game.Host.Host.StepSeconds(0.6);
        game.Click("Btn1");
        Assert.Equal(held / 2, game.Host.Money.Data, 0.5);

        // Still unpaid: it comes back the next day.
        game.Host.PassMidnight();
        Assert.True(game.Open);
        game.Host.Windows.CloseUIForm(UIPanelType.UIEncounterForm);
        game.Host.Host.Step(3);

        // Paid: no penalty, and with nothing left to pay no reminder.
        Assert.True(game.Host.Loans.RepayTheInterest());
        // Adds the full start debt first, because a repayment the player cannot cover is refused.
        // With this debt gone no charge is left, so neither midnight nor 22:00 opens a window.
        game.Host.Money.IncreaseData(game.Host.Loans.startLoansInfo!.money);
        Assert.True(game.Host.Loans.RepayTheLoan(game.Host.Loans.startLoansInfo));
        game.Host.PassMidnight();
        Assert.False(game.Open);
        game.Host.Clock.ReSet(22, true);
        game.Host.Host.Step(3);
        Assert.False(game.Open);
    }

    [Fact]
    public void The_day_change_finishes_the_loan_contacts_conversation_and_renews_the_budget()
    {
        // One contact with a looping trigger and a single message, without a condition, so the
        // conversation is open as soon as the lobby is reached.
        StoryTables story = new StoryTables().Person(1, "客服")
            .Trigger("1, 0, 1, 101, -1, 循环触发, None, ")
            .Message("101, 0, 他人, 文字, 还钱, ");
        using var game = new EncounterGame(null, story);
        ChatRuntimeData loan = GameManager.weiChatManager!.GetChatRuntimeData(1)!;
        Assert.Equal(ChatState.Update, loan.CurChatContextData!.ChatState);
        // Reading the message matters for the end of the test, where the restarted conversation
        // must be unread again.
        Assert.Equal("还钱", loan.ReadMassage()!.context);
        game.Draws(0.1f);
        game.EnterHub();
        game.Host.Host.StepSeconds(1.5);
        // One encounter spent, so the return to 3 after midnight shows a real renewal.
        Assert.Equal(2, game.Controller.Count);

        // Keeps further encounters from opening, so only the day change affects the budget.
        game.Draws(0.9f);
        game.Host.Windows.CloseUIForm(UIPanelType.UIEncounterForm);
        game.PassMidnightClosingWindows();
        Assert.Equal(3, game.Controller.Count);

        // The loop is re-armed and opens again, from its first message.
        game.Host.Host.Step(3);
        Assert.Equal(ChatState.Update, loan.CurChatContextData!.ChatState);
        Assert.False(loan.CurChatContextData.IsRead);
    }
}
