/*
 * Plays the work-site window: tapping the pile for money, recruiting workers and starting
 * automatic moving, with the labels, the stage and the ads they involve. The first class runs with
 * ads granted at once and mostly clicks through the hub. The second keeps real videos, whose
 * answers arrive later, and checks overlapping requests and a window closed while opening. Workers
 * and automatic moving belong to the static manager and so outlast the window, while the flying
 * labels and the stage are reached through the form.
 */
using Orvco.UI;
using OrvGame;
using OrvGame.UI;
using OrvGame.WorkSite;
using Platform;
using Platform.Animation;
using Platform.UI;

namespace Game.Tests.WorkSite;

/// <summary>The work-site window played through the hub: taps, labels, the stage, recruits and automatic moving by ad.</summary>
public sealed class WorkSiteFormTests : IDisposable
{
    private const string Form = "UIManager/Canvas/UIGroup - Form/UIWorkSiteForm";
    private const string Pile = Form + "/Stage/Pile";
    private const string Auto = Form + "/Panel/Card/Auto";
    private const string Interview = Form + "/Panel/Card/Interview";

    private readonly GameHost _game = new();

    public WorkSiteFormTests()
    {
        // The real-estate manager as it stands, so the last recruit's free share goes to it.
        _game.ExtraComponents.Add(typeof(RealEstateManager));

        // Reporting off: every ad is granted at once, without a video.
        _game.StartToLobby(GameHost.ReportingOff);
        // Keeps the result and placement of each answered ad, so tests can tell which button asked
        // and that a refused click asked for nothing.
        _game.Ads.AfterOpenAD += (result, pos) => _game.Answers.Add(("after", result, pos));
    }

    public void Dispose() => _game.Dispose();

    private static WorkSiteManager Site => GameManager.workSiteManager!;

    private UIWorkSiteForm Window => (UIWorkSiteForm)_game.Windows.GetUIForm(UIPanelType.UIWorkSiteForm)!;

    private PlayWorkSite2DAnimaor Stage => Window.m_Play2DAnim!;

    private ClipPlayer Worker => Stage.m_Body!;

    /// <summary>
    /// The four texts are read together, so one comparison shows the whole state of the card when
    /// it fails.
    /// </summary>
    private (string Title, string Number, string Income, string Time) Texts =>
        (_game.Text(Form + "/Panel/Card/TitleBar/Title"), _game.Text(Form + "/Panel/Card/Staff/Number"),
         _game.Text(Form + "/Panel/Card/Income/Text"), _game.Text(Form + "/Panel/Card/AutoTime/Text"));

    private bool Usable(string path) => _game.Find(path)!.GetComponent<Button>()!.IsInteractable;

    /// <summary>
    /// The pool keeps finished labels as inactive objects, so the active ones are those in flight.
    /// The query is built anew on each use and reflects the present frame.
    /// </summary>
    private IEnumerable<SceneObject> Flying => Window.FlyLabels.Where(l => l.ActiveSelf);

    private void OpenFromHub()
    {
        _game.Click(GameHost.HubPath + "/Dock/Grid/GongDi");
        _game.Host.Step(2);
        Assert.True(Window.Visible);
    }

    /// <summary>
    /// Accepts either outcome of closing: the form is gone from the manager, or it is still held
    /// but no longer visible.
    /// </summary>
    private void CloseByReturn()
    {
        _game.Click(Form + "/ForeGround/return");
        Assert.False(_game.Windows.HasUIForm(UIPanelType.UIWorkSiteForm) && Window.Visible);
    }

    [Fact]
    public void Taps_on_the_pile_pay_into_the_header_and_fly_labels_that_rise_300_and_return_to_the_pool()
    {
        OpenFromHub();
        // With no workers a brick pays the base of 50.
        Assert.Equal(("打工人", "0人", "搬砖收益:50", "剩余时间:00:00"), Texts);
        double before = _game.Money.Data;

        _game.Click(Pile);
        _game.Click(Pile);
        _game.Click(Pile);
        Assert.Equal(before + 150, _game.Money.Data);
        Assert.Equal((before + 150).ToString("n0"), _game.Text(Form + "/ForeGround/money/text"));
        // The three taps come faster than a flight ends, so no label is free for reuse and three
        // copies are made.
        Assert.Equal(3, Flying.Count());
        Assert.All(Flying, l => Assert.Equal("50", l.FindChild("Text")!.GetComponent<Label>()!.PlainText));

        // A flight ends 300 units above where it began; the copies wait for the next taps.
        float start = Window.m_FlyPre!.UsePlacement<RectPlacement>().AnchoredPosition.Y;
        SceneObject first = Window.FlyLabels[0];
        _game.Host.StepSeconds(0.3);
        Assert.Empty(Flying);
        Assert.Equal(start + UIWorkSiteForm.FlyHeight, first.UsePlacement<RectPlacement>().AnchoredPosition.Y, 0.5f);
        _game.Click(Pile);
        _game.Click(Pile);
        // Two taps after the flights ended take labels back from the pool, so it still holds 3
        // while 2 are flying.
        Assert.Equal(3, Window.FlyLabels.Count);
        Assert.Equal(2, Flying.Count());

        // Closing puts every label away at once, and profits paid while closed fly nothing.
        CloseByReturn();
        Assert.Empty(Flying);
        Site.AddProfit();
        Assert.Empty(Flying);
        Assert.Equal(3, Window.FlyLabels.Count);
    }

    [Fact]
    public void Quick_taps_speed_the_worker_up_to_about_5_a_pause_starts_over_and_a_second_without_taps_idles_the_stage()
    {
        // The workers are hired before the window exists, so the stage must read their number on
        // opening and show two of its three dancers.
        Site.RecruitStaff();
        Site.RecruitStaff();
        OpenFromHub();
        Assert.Equal([true, true, false], Enumerable.Range(0, 3).Select(i => Stage.m_DancingGirlPrefab[i]!.ActiveSelf));
        Assert.True(Worker.GetBool(PlayWorkSite2DAnimaor.IdleParameter));

        // One frame (1/60 s) between taps, the first a while after the stage was made.
        _game.Host.StepSeconds(0.3);
        var speeds = new List<float>();
        for (int i = 0; i < 25; i++)
        {
            _game.Click(Pile);
            speeds.Add(Worker.Speed);
        }

        // The expected values are written as repeated additions to match the rounding of float
        // steps. A tap after a long gap gives 1, and each quick one adds 0.2.
        Assert.Equal([1f, 1f + 0.2f, 1f + 0.2f + 0.2f], speeds.Take(3));
        // From 1, twenty steps of 0.2 reach about 5, so 25 taps are more than enough. The upper
        // bound leaves room for one more step when the rounded sum falls just under 5.
        Assert.InRange(speeds.Max(), 5f, 5.21f);
        // The last tap still has the highest speed, so further taps at the limit neither raise it
        // nor start it over.
        Assert.Equal(speeds.Max(), speeds[^1]);
        Assert.False(Worker.GetBool(PlayWorkSite2DAnimaor.IdleParameter));
        Assert.True(Worker.IsPlayingClip("worker_throw"));
        Assert.All(Stage.m_DancingGirl.Take(2), d => Assert.True(d!.IsPlayingClip("dancer_dance")));

        // A pause of 0.2 s or more starts the speed over.
        _game.Host.StepSeconds(0.25);
        // This tap also restarts the idle countdown, which is why the wait after it is just over
        // one second.
        _game.Click(Pile);
        Assert.Equal(1f, Worker.Speed);

        _game.Host.StepSeconds(1.05);
        Assert.True(Worker.GetBool(PlayWorkSite2DAnimaor.IdleParameter));
        Assert.True(Worker.IsPlayingClip("worker_idle"));
        Assert.All(Stage.m_DancingGirl.Take(2), d => Assert.True(d!.GetBool(PlayWorkSite2DAnimaor.IdleParameter)));
    }

    [Fact]
    public void Recruiting_by_ad_adds_a_worker_a_dancer_and_100_per_brick_and_the_15th_makes_the_boss_and_takes_the_free_share()
    {
        OpenFromHub();
        _game.Click(Interview);
        Assert.Equal([("after", Orvco.EADResult.成功, OrvGame.AD.EADPos.工地_面试员工)], _game.Answers);
        // The ad was granted within the click, and one worker adds 100 to the base: 50 + 100 =
        // 150.
        Assert.Equal(("打工人", "1人", "搬砖收益:150", "剩余时间:00:00"), Texts);
        Assert.True(Stage.m_DancingGirlPrefab[0]!.ActiveSelf);
        Assert.False(Stage.m_DancingGirlPrefab[1]!.ActiveSelf);

        for (int i = 0; i < 13; i++)
        {
            Site.RecruitStaff();
        }

        // Thirteen hired directly plus the one by ad make 14, so a brick pays 50 + 14 * 100 =
        // 1,450.
        Assert.Equal(("包工头", "14人", "搬砖收益:1450", "剩余时间:00:00"), Texts);
        _game.Wait(1.1);
        _game.Click(Interview);
        Assert.Equal(("老板", "15人", "搬砖收益:1550", "剩余时间:00:00"), Texts);
        Assert.All(Stage.m_DancingGirlPrefab, d => Assert.True(d!.ActiveSelf));
        // The fifteenth worker, which completes the crew, triggers the free share, and the log
        // must hold exactly one such line.
        Assert.Single(_game.Host.Log.Lines, l => l.Message.StartsWith(UIWorkSiteForm.FreeShareLog, StringComparison.Ordinal));

        // At the maximum the button refuses with its tip and asks for no ad.
        _game.Wait(1.1);
        _game.Click(Interview);
        _game.Host.Step();
        // The two answers are those of the successful interviews; the refused click added none.
        Assert.Equal(2, _game.Answers.Count);
        Assert.Equal([UIWorkSiteForm.MaxStaffTip], _game.TipTexts);
        Assert.Equal(15, Site.GetCurrentRecruitNumber);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Automatic_moving_by_ad_locks_the_tap_keeps_paying_while_closed_and_shows_its_countdown_on_reopening()
    {
        // One worker makes each brick worth 150, the unit of the amounts checked below, and puts a
        // dancer on the stage.
        Site.RecruitStaff();
        OpenFromHub();
        _game.Click(Auto);
        Assert.False(Usable(Pile));
        Assert.False(Usable(Auto));
        Assert.True(Usable(Interview));
        // Automatic moving sets the top speed at once, without the build-up that taps go through.
        Assert.Equal(PlayWorkSite2DAnimaor.MaxTapSpeed, Worker.Speed);
        Assert.True(Worker.IsPlayingClip("worker_throw"));
        Assert.True(Stage.m_DancingGirl[0]!.IsPlayingClip("dancer_dance"));
        _game.Host.StepSeconds(0.5);
        // Half a second into the minute 59.5 seconds remain, and the display drops the fraction.
        Assert.Equal("剩余时间:00:59", Texts.Time);
        Assert.NotEmpty(Flying);

        CloseByReturn();
        double closed = _game.Money.Data;
        _game.Host.StepSeconds(20);
        // Twenty seconds bring about 100 payments of 150, one every 0.2 seconds. One payment
        // either way is allowed for where the frames fall.
        Assert.InRange(_game.Money.Data - closed, 99 * 150, 101 * 150);

        OpenFromHub();
        Assert.False(Usable(Pile));
        Assert.False(Usable(Auto));
        // About 20.5 seconds have passed, the closed time included, so a little over 39 remain.
        // The countdown belongs to the manager and not to the window.
        Assert.Equal("剩余时间:00:39", Texts.Time);
        Assert.True(Worker.IsPlayingClip("worker_throw"));

        // Brings the total past 60 seconds, so automatic moving ends while the window is open and
        // must release both buttons by itself.
        _game.Host.StepSeconds(40);
        Assert.True(Usable(Pile));
        Assert.True(Usable(Auto));
        Assert.Equal("剩余时间:00:00", Texts.Time);
        Assert.True(Worker.GetBool(PlayWorkSite2DAnimaor.IdleParameter));
        Assert.Equal(1f, Worker.Speed);
    }

    [Fact]
    public void The_rules_open_from_the_question_button_and_close_again()
    {
        OpenFromHub();
        AlphaGroup rules = Window.m_InfoGroup!;
        // Hidden means transparent and also letting input through; a panel with alpha 0 that still
        // blocked input would swallow the taps on the window below.
        Assert.Equal((0f, false), (rules.Alpha, rules.BlocksInput));

        _game.Click(Form + "/Panel/Card/Info");
        Assert.Equal((1f, true), (rules.Alpha, rules.BlocksInput));
        _game.Click(Form + "/InfoPanel/Card/Exit");
        Assert.Equal((0f, false), (rules.Alpha, rules.BlocksInput));
        Assert.Equal(1, _game.Played(UIWorkSiteForm.CloseSound));
    }

    /// <summary>
    /// Fractions are cut, not rounded: 95.5 is one minute and 35.5 seconds and reads 01:35, and
    /// 59.99 reads 00:59, not 01:00.
    /// </summary>
    [Theory]
    [InlineData(95.5f, "01:35")]
    [InlineData(60f, "01:00")]
    [InlineData(59.99f, "00:59")]
    [InlineData(0f, "00:00")]
    [InlineData(600f, "10:00")]
    public void The_time_left_reads_as_two_digit_minutes_and_seconds(float seconds, string text) =>
        Assert.Equal(text, UIWorkSiteForm.MinutesAndSeconds(seconds));
}

/// <summary>The work-site window against answers that come late: real videos, and a window closed as soon as it opened.</summary>
public sealed class WorkSiteLateAnswerTests : IDisposable
{
    private const string Form = "UIManager/Canvas/UIGroup - Form/UIWorkSiteForm";

    private readonly GameHost _game = new();

    /// <summary>
    /// Started without switching reporting off, so an ad's answer arrives some seconds after the
    /// click and other actions can come in between.
    /// </summary>
    public WorkSiteLateAnswerTests()
    {
        _game.ExtraComponents.Add(typeof(RealEstateManager));
        _game.StartToLobby();
    }

    public void Dispose() => _game.Dispose();

    private static WorkSiteManager Site => GameManager.workSiteManager!;

    private UIWorkSiteForm Window => (UIWorkSiteForm)_game.Windows.GetUIForm(UIPanelType.UIWorkSiteForm)!;

    [Fact]
    public void Two_recruit_videos_answered_at_14_hire_one_worker_and_take_the_free_share_once()
    {
        // Fourteen is one below the maximum of 15, so there is room for just one of the two
        // answers.
        for (int i = 0; i < 14; i++)
        {
            Site.RecruitStaff();
        }

        _game.Open(UIPanelType.UIWorkSiteForm);
        _game.Host.Step(2);

        // The second tap lands before the first video has answered (the overlay is not in its way here).
        Window.m_InterviewBtn!.Clicked.Invoke();
        _game.Wait(1.1);
        Window.m_InterviewBtn.Clicked.Invoke();
        // Both requests are out before either is answered, so the check for a free place at the
        // click passed twice.
        Assert.Equal(2, _game.Sdk.Requests.Count);
        _game.Wait(8);

        // The place has to be checked again when the answer arrives: the first makes 15, and the
        // second finds the crew full and neither hires nor takes the share again.
        Assert.Equal(15, Site.GetCurrentRecruitNumber);
        Assert.Single(_game.Host.Log.Lines, l => l.Message.StartsWith(UIWorkSiteForm.FreeShareLog, StringComparison.Ordinal));
        Assert.Equal("老板", _game.Text(Form + "/Panel/Card/TitleBar/Title"));
    }

    [Fact]
    public void A_window_closed_as_it_opened_flies_nothing_and_each_opening_follows_the_profits_once()
    {
        // Closed before the frame in which it would have shown.
        _game.Windows.OpenUIForm(UIPanelType.UIWorkSiteForm, null, _ => _game.Windows.CloseUIForm(UIPanelType.UIWorkSiteForm));
        _game.Host.Step(3);
        // The form was closed without having been shown, so clean-up tied to a shown window cannot
        // be relied on for this path.
        Assert.Contains("close:UIWorkSiteForm", _game.Events);
        Assert.DoesNotContain("show:UIWorkSiteForm", _game.Events);
        Site.AddProfit();
        Assert.DoesNotContain(Window.FlyLabels, l => l.ActiveSelf);

        _game.Open(UIPanelType.UIWorkSiteForm);
        _game.Host.Step(2);
        // One payment must fly one label. A subscription left over from the aborted opening would
        // fly a second.
        Site.AddProfit();
        Assert.Single(Window.FlyLabels, l => l.ActiveSelf);
    }
}
