/*
 * Tests the main hub inside a booted game. The small properties at the top read labels and the
 * head picture by scene path, and the tests change the player, the clock or the loans and check
 * what the hub then shows. Button and key tests start recording opened windows, click or tap, step
 * a few frames and hand the expected window to AssertAskedFor. Recording has to start before the
 * input, and after any window that shouldn't count.
 */
using Orvco.UI;
using OrvFramework.Runtime;
using OrvGame;
using OrvGame.UI;
using Platform;
using Platform.UI;

namespace Game.Tests.Economy;

/// <summary>The main hub on the booted game: its texts follow the player, its buttons open their windows.</summary>
public sealed class HubTests : IDisposable
{
    private const string Hub = GameHost.HubPath;

    /// <summary>
    /// Frames of an eighth of a second add up exactly in binary: 2.5 s is 20 frames, so the clock
    /// checks don't suffer from rounding.
    /// </summary>
    private readonly GameHost _scope = new(frameSeconds: 0.125);

    public void Dispose() => _scope.Dispose();

    private string Money => _scope.Text($"{Hub}/Money/Text");

    private string Day => _scope.Text($"{Hub}/Day/Text");

    private string Clock => _scope.Text($"{Hub}/Clock/Text");

    private string Title => _scope.Text($"{Hub}/Title/Text");

    private string? HeadPicture => _scope.Find($"{Hub}/Head")!.GetComponent<Image>()!.Sprite?.Name;

    [Fact]
    public void A_new_life_shows_its_money_day_clock_title_and_head_and_the_clock_runs_into_day_2()
    {
        _scope.StartToLobby();
        // Loading takes game time as well, so the clock is put back to a known 06:00 before
        // anything is measured.
        _scope.Clock.ReSet(6, 0, true);
        _scope.Host.Step();

        Assert.Equal(("2,000", "第1天", "06:00", "一穷二白"), (Money, Day, Clock, Title));
        Assert.Equal("icon_head_0", HeadPicture);

        // Ten game minutes every 2.5 s.
        _scope.Host.StepSeconds(2.5);
        Assert.Equal("06:10", Clock);
        _scope.Host.StepSeconds(2.5);
        Assert.Equal("06:20", Clock);

        // 270 s after 06:00 the day ends: the new day starts at 06:00.
        _scope.Host.StepSeconds(270 - 5 - 0.25);
        // With the 5 s already run this makes 269.75 s, two frames before the day ends. 23:50 is
        // the last label of the day, since 107 steps of 2.5 s reach it at 267.5 s.
        Assert.Equal(("第1天", "23:50"), (Day, Clock));
        _scope.Host.StepSeconds(0.5);
        // Half a second more makes 270.25 s, just over the 108 steps that lead from 06:00 to
        // midnight.
        Assert.Equal(("第2天", "06:00"), (Day, Clock));
        Assert.Empty(_scope.Errors);
    }

    [Fact]
    public void A_game_saved_at_1740_shows_1740_after_a_restart()
    {
        _scope.StartToLobby();
        _scope.Clock.ReSet(17, 40, true);
        // Gives the save a second mark of its own: 2,001 can't come from a new life, which starts
        // with 2,000.
        _scope.Player.Money.IncreaseData(1);

        _scope.Relaunch();

        Assert.Equal(("2,001", "17:40"), (Money, Clock));
    }

    [Fact]
    public void Money_and_the_rank_title_follow_the_player_live()
    {
        _scope.StartToLobby();
        PlayerDataManager player = _scope.Player;

        // Together with the starting 2,000 this makes exactly 2,000,000 before the loan.
        player.Money.IncreaseData(1_998_000);
        Assert.True(_scope.Loans.LoansMoney(LoanType.地产贷款, 1_000_000, 10));
        // Amounts of this size are shown in units of 10,000, so 169万 stands for about 1.69
        // million.
        Assert.Equal("169万", Money);

        // The first title needs fixed assets strictly above 400; the last row passed wins.
        player.SocialStatus.IncreaseData(400);
        Assert.Equal("一穷二白", Title);
        player.SocialStatus.IncreaseData(1);
        Assert.Equal("街头流浪汉", Title);
        player.SocialStatus.IncreaseData(2_099);
        // Fixed assets are now 400 + 1 + 2,099 = 2,500.
        Assert.Equal("搬砖小工", Title);
    }

    [Theory]
    [InlineData(0, "金钱不足")]
    [InlineData(1, "贷款太多了，先还一点吧")]
    public void A_refused_loan_shows_its_tip_over_the_hub(int limit, string tip)
    {
        _scope.StartToLobby();
        // With limit 0 the player keeps the starting 2,000 and is refused for lack of money. With
        // limit 1 the first loan uses up the only place, so the second is refused for the number
        // of loans.
        _scope.Loans.maxLoansCount = limit;
        if (limit > 0)
        {
            _scope.Player.Money.IncreaseData(300_000);
            Assert.True(_scope.Loans.LoansMoney(LoanType.装修贷款, 1_000_000, 30));
        }

        Assert.False(_scope.Loans.LoansMoney(LoanType.地产贷款, 1_000_000, 30));
        // The tip isn't there at once; a few frames let the refusal reach the screen.
        _scope.Host.Step(3);

        Assert.Contains(tip, _scope.Driver.VisibleTexts());
    }

    /// <summary>
    /// Pairs a button's path under the hub with the window it asks for. The RealEstate row holds
    /// for a new life; owning more than 50 shares leads to another window, which has a test of its
    /// own.
    /// </summary>
    public static TheoryData<string, UIPanelType> Buttons => new()
    {
        { "Setting", UIPanelType.UISettingForm },
        { "Ranking", UIPanelType.UIRankingListForm },
        { "Head", UIPanelType.UIHeadIconForm },
        { "Dock/Grid/Edifice", UIPanelType.UIEmperorBuildingWelcomForm },
        { "Dock/Grid/LotteryTicket", UIPanelType.UISelectLotteryTicketForm },
        { "Dock/Grid/TaoBao", UIPanelType.UITaoBaoForm },
        { "Dock/Grid/Home", UIPanelType.UIHomeBuildForm },
        { "Dock/Grid/Phone", UIPanelType.UIPhoneForm },
        { "Dock/Grid/RealEstate", UIPanelType.UIRealEstateEnterForm },
        { "Dock/Grid/IdentifyEnter", UIPanelType.UIIdentifyEnterForm },
        { "Dock/Grid/Feast", UIPanelType.UIFeastWelcomeForm },
        { "Dock/Grid/GongDi", UIPanelType.UIWorkSiteForm },
        { "Dock/Grid/Change", UIPanelType.UIDeputyForm },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Each_button_clicks_and_asks_for_its_window(string button, UIPanelType window)
    {
        _scope.StartToLobby();
        _scope.RecordOpened();
        // The number of sounds so far is also the index of the next one, so Sounds[sounds] is the
        // first sound after the click.
        int sounds = _scope.Sounds.Count;

        _scope.Driver.Click($"{Hub}/{button}");
        _scope.Host.Step(3);

        // The click first, then whatever the window plays as it opens.
        Assert.Contains(UIMainForm.ClickSound, _scope.Sounds[sounds]);
        AssertAskedFor(window);
    }

    /// <summary>A window with a template opens; one whose feature has none yet is reported by the window manager.</summary>
    private void AssertAskedFor(UIPanelType window)
    {
        string template = _scope.Windows.PanelList[window].assetPath;
        // Decided by the assets present when the test runs. Once a feature gets its template, the
        // same test demands that the window really opens.
        bool missing = !_scope.Engine.Assets.Exists(template);
        if (missing)
        {
            // The error must contain the template's path, so an unrelated error doesn't satisfy
            // the check.
            Assert.Contains(_scope.Errors, e => e.Contains(template, StringComparison.Ordinal));
            Assert.DoesNotContain(window, _scope.Opened);
        }
        else
        {
            Assert.Contains(window, _scope.Opened);
        }
    }

    [Theory]
    [InlineData(50u, UIPanelType.UIRealEstateEnterForm)]
    [InlineData(51u, UIPanelType.UILandSelectForm)]
    public void The_real_estate_button_leads_to_the_land_map_only_above_half_the_shares(uint stock, UIPanelType window)
    {
        _scope.StartToLobby();
        // Set directly after the start, in place of buying shares. 50 still leads to the entry
        // window and 51 is the first value that opens the land map.
        GameManager.realEstateManager!.m_CurrentStock = stock;
        _scope.RecordOpened();

        _scope.Driver.Click($"{Hub}/Dock/Grid/RealEstate");
        _scope.Host.Step(3);

        AssertAskedFor(window);
    }

    [Theory]
    [InlineData(Key.J, UIPanelType.UISpliceGameForm)]
    [InlineData(Key.K, UIPanelType.UIWaterGunForm)]
    [InlineData(Key.L, UIPanelType.XiaoXiaoLeForm)]
    public void The_keys_J_K_and_L_ask_for_the_mini_games(Key key, UIPanelType window)
    {
        _scope.StartToLobby();
        _scope.RecordOpened();

        _scope.Host.Input.TapKey(key);
        _scope.Host.Step(3);

        AssertAskedFor(window);
    }

    [Fact]
    public void The_desktop_button_stays_hidden_and_the_record_button_only_clicks()
    {
        _scope.StartToLobby();
        // Inactive, but still present in the scene: a missing object would fail the lookup
        // instead.
        Assert.False(_scope.Find($"{Hub}/DeskTop")!.ActiveSelf);
        _scope.RecordOpened();
        int clicks = _scope.Played(UIMainForm.ClickSound);

        _scope.Driver.Click($"{Hub}/Record");

        Assert.Equal(clicks + 1, _scope.Played(UIMainForm.ClickSound));
        // Recording began before the click, so an empty list shows that the button opens no
        // window.
        Assert.Empty(_scope.Opened);
    }

    [Fact]
    public void The_second_page_stops_the_clock_while_open_and_leads_to_its_three_windows()
    {
        _scope.StartToLobby();
        _scope.Driver.Click($"{Hub}/Dock/Grid/Change");
        _scope.Host.Step(3);
        string page = GameHost.PathOf(UIPanelType.UIDeputyForm, "Form");
        Assert.True(_scope.Windows.HasUIForm(UIPanelType.UIDeputyForm));
        // Read once the page is open. A running clock would move on by 20 minutes during the 5 s
        // that follow.
        string clock = Clock;
        _scope.Host.StepSeconds(5);
        Assert.Equal(clock, Clock);

        _scope.RecordOpened();
        _scope.Driver.Click($"{page}/YuLeCheng");
        _scope.Host.Step(3);
        Assert.Contains(UIPanelType.UIEntertainmentVenuesForm, _scope.Opened);
        // The opened window lies over the page and would take the next click, so it is closed
        // first. The same goes for the window after it.
        _scope.Windows.CloseUIForm(UIPanelType.UIEntertainmentVenuesForm);
        _scope.Host.Step(2);
        _scope.Driver.Click($"{page}/Expressage");
        _scope.Host.Step(3);
        AssertAskedFor(UIPanelType.UIExpressageForm);
        _scope.Windows.CloseUIForm(UIPanelType.UIExpressageForm);
        _scope.Host.Step(2);
        _scope.Driver.Click($"{page}/ComputerBlindBox");
        _scope.Host.Step(3);
        AssertAskedFor(UIPanelType.UIComputerBlindBoxForm);

        // The computer city lies over the page: back from it first. Closed through its header's return button, the clock runs again.
        _scope.Driver.Click($"{GameHost.PathOf(UIPanelType.UIComputerBlindBoxForm, "Form")}/ForeGround/return");
        _scope.Host.Step(2);
        _scope.Driver.Click($"{page}/ForeGround/return");
        // Slightly longer than the 2.5 s that one clock step takes, so a clock that runs again
        // must show a new time.
        _scope.Host.StepSeconds(2.6);
        Assert.NotEqual(clock, Clock);
    }

    [Fact]
    public void The_mini_game_menu_opens_its_four_games_and_closes()
    {
        _scope.StartToLobby();
        // Opened through the window manager, which keeps this test independent of the page that
        // leads here.
        _scope.Windows.OpenUIForm(UIPanelType.UIEntertainmentVenuesForm);
        _scope.Host.Step(3);
        string menu = GameHost.PathOf(UIPanelType.UIEntertainmentVenuesForm, "Form");
        _scope.RecordOpened();

        // The button names differ from the window names, so the pairs are written out.
        var games = new[] { ("Splice", UIPanelType.UISpliceGameForm), ("XiaoXiaoLe", UIPanelType.XiaoXiaoLeForm),
            ("WaterGun", UIPanelType.UIWaterGunForm), ("Unreasonable", UIPanelType.UIUnreasonableDisplayForm) };
        foreach ((string button, UIPanelType game) in games)
        {
            // A game that opens covers the menu; it is closed before the next button is pressed.
            _scope.Driver.Click($"{menu}/Back/{button}");
            _scope.Host.Step(3);
            AssertAskedFor(game);
            // Runs for a game without a template too, where no window was opened, so closing an
            // absent window has to be harmless.
            _scope.Windows.CloseUIForm(game);
            _scope.Host.Step(2);
        }

        _scope.Driver.Click($"{menu}/Back/Close");
        Assert.False(_scope.Windows.HasUIForm(UIPanelType.UIEntertainmentVenuesForm));
        // The exit button also writes this line to the log, which shows that the menu was closed
        // by its own handler.
        Assert.Contains(_scope.Host.Log.Lines, l => l.Message == "点击退出按钮");
    }
}
