/*
 * Sends ad requests through the booted game and checks who is answered, how soon the next request
 * is accepted and what the video overlay shows. Tests usually boot with GameHost.ForAds, wait past
 * the one-second throttle, ask, and advance simulated time before reading the results. An accepted
 * request that succeeds gives two answers, "caller" and then "after"; a throttled one gives only
 * the caller's. With reporting off, ordinary requests succeed without a video, while full-screen
 * ones still play one.
 */
using Game.Tests.Shell.Boot;
using Orvco.UI;
using Orvco;
using OrvFramework.Runtime;
using OrvGame;
using OrvGame.AD;
using Platform.Ads;
using Report;

namespace Game.Tests.Ads;

/// <summary>Ad requests on the booted game: the throttles, the reporting switch and rewarded videos on the stand-in's overlay.</summary>
public sealed class ADServiceTests
{
    private const string Close = AdOverlay.RootName + "/Panel/Close";
    private const string Countdown = AdOverlay.RootName + "/Panel/Countdown";

    [Fact]
    public void An_ordinary_request_within_a_second_of_the_last_accepted_one_gets_the_tip_and_失败()
    {
        using var ads = GameHost.ForAds(GameHost.ReportingOff);
        ads.Wait(1.1);

        ads.Ask(EADPos.工地_面试员工);
        // Read without stepping a frame: with reporting off both answers arrive during the request
        // itself.
        Assert.Equal([("caller", EADResult.成功, EADPos.工地_面试员工), ("after", EADResult.成功, EADPos.工地_面试员工)], ads.Answers);

        ads.Wait(0.5);
        // A different placement from the first request, so the throttle is shared between
        // placements rather than kept for each.
        ads.Ask(EADPos.头像_购买头像);
        Assert.Equal(("caller", EADResult.失败, EADPos.头像_购买头像), ads.Answers[2]);
        // The refusal is answered at once, but the tip text is read only after a frame has run.
        ads.Host.Step();
        Assert.Equal(["点击过快，请稍后再试！"], ads.TipTexts);

        // The refused request did not restart the second: 1.1 s after the first accepted one is enough.
        // A request without a callback is still announced.
        ads.Wait(0.6);
        ads.Ads.ShowAD(EADPos.头像_购买头像, null);
        Assert.Equal(("after", EADResult.成功, EADPos.头像_购买头像), ads.Answers[^1]);
        // Results holds only what callers received, so the request without a callback adds nothing
        // to it.
        Assert.Equal([EADResult.成功, EADResult.失败], ads.Results);
        ads.Host.Step();
        Assert.Single(ads.TipTexts);

        // With reporting off no video was asked for.
        Assert.Empty(ads.Sdk.Requests);
    }

    [Fact]
    public void A_request_before_the_first_frame_is_dropped_without_an_answer()
    {
        using var boot = new GameHost();
        boot.Load(GameHost.StartScene);
        var answers = new List<EADResult>();
        // The scene is loaded but no frame has run, so the service has no helper yet and logs an
        // error.
        GameManager.adManager!.ShowAD(EADPos.工地_面试员工, (r, _) => answers.Add(r));
        Assert.Contains("广告助手为NULL", boot.Errors);
        // Running on for 120 frames shows that the request was not queued for a later answer.
        boot.Host.Step(120);
        Assert.Empty(answers);
    }

    [Theory]
    [InlineData(-3600, 1.1, EADResult.成功)] // clock set back an hour: not blocked
    [InlineData(3600, 0.2, EADResult.失败)] // clock set forward an hour: still throttled
    public void The_click_throttle_ignores_the_device_clock(int wallClockShift, double after, EADResult expected)
    {
        using var ads = GameHost.ForAds(GameHost.ReportingOff);
        ads.Wait(1.1);
        ads.Ask(EADPos.工地_面试员工);

        // The shift comes after the accepted request. Measured by the wall clock, an hour back
        // would make the gap about -3599 s and refuse the first case, and an hour forward would
        // make it about 3600 s and accept the second.
        ads.Host.Time.SetWallClock(ads.Host.Time.UtcNow.AddSeconds(wallClockShift));
        ads.Wait(after);
        ads.Ask(EADPos.工地_面试员工);
        Assert.Equal([EADResult.成功, expected], ads.Results);
    }

    [Fact]
    public void Full_screen_requests_skip_the_reporting_switch_and_are_spaced_90_seconds_apart()
    {
        using var ads = GameHost.ForAds(GameHost.ReportingOff);

        // Within 90 s of start-up, and 30 s after an accepted one: no answer, no video, no tip.
        ads.Ask(EADPos.全屏广告);
        ads.Wait(91, frameSeconds: 0.25);
        Assert.Empty(ads.Sdk.Requests);

        ads.Ask(EADPos.全屏广告);
        Assert.Equal([ADKivHelper.FullScreenUnitId], ads.Sdk.Requests);
        // Longer than the five-second video, so the reward has been reached.
        ads.Wait(6);
        Assert.Equal([EADResult.成功], ads.Results);

        // 6 + 24 = 30 s since the accepted request, well inside the 90.
        ads.Wait(24);
        ads.Ask(EADPos.全屏广告);
        ads.Wait(10);
        Assert.Equal([ADKivHelper.FullScreenUnitId], ads.Sdk.Requests);
        Assert.Equal([EADResult.成功], ads.Results);
        Assert.Empty(ads.TipTexts);

        // Once 90 s have passed it plays again.
        ads.Wait(60, frameSeconds: 0.25);
        // 6 + 24 + 10 + 60 = 100 s since the accepted request but only 70 s since the refused one,
        // so a refusal does not restart the spacing.
        ads.Ask(EADPos.全屏广告);
        Assert.Equal([ADKivHelper.FullScreenUnitId, ADKivHelper.FullScreenUnitId], ads.Sdk.Requests);
    }

    [Fact]
    public void A_video_watched_to_its_reward_answers_成功_once_on_the_main_thread()
    {
        using var ads = GameHost.ForAds();
        ads.Wait(1.1);
        string? phase = null;
        ads.Ads.ShowAD(EADPos.坑你贷_购买地皮, (r, p) =>
        {
            // The phase is sampled inside the callback, the only moment that shows where in the
            // frame the answer is delivered.
            phase = ads.Host.Engine.Phase;
            ads.Answers.Add(("caller", r, p));
        });
        // The video is requested during the call, but its overlay is read only after the next
        // step.
        Assert.Equal([ADKivHelper.VideoUnitId], ads.Sdk.Requests);

        ads.Host.Step();
        Assert.True(ads.Ads.IsPlayAD);
        Assert.Equal("剩余 5 秒", ads.Driver.TextOf(Countdown));
        ads.Wait(2);
        Assert.Equal("剩余 3 秒", ads.Driver.TextOf(Countdown));
        Assert.Empty(ads.Answers);

        // 2 + 3.1 = 5.1 s, just past the five-second reward.
        ads.Wait(3.1);
        Assert.Equal([("caller", EADResult.成功, EADPos.坑你贷_购买地皮), ("after", EADResult.成功, EADPos.坑你贷_购买地皮)], ads.Answers);
        Assert.Equal("main-thread", phase);
        // Playing ends with the reward, although the overlay stays up until it is closed.
        Assert.False(ads.Ads.IsPlayAD);
        Assert.Equal("奖励已获得", ads.Driver.TextOf(Countdown));

        // The close after the reward changes nothing.
        ads.Driver.Click(Close);
        ads.Wait(1);
        Assert.Equal(2, ads.Answers.Count);
        Assert.Null(ads.Host.Find(AdOverlay.RootName));
        Assert.Empty(ads.Sdk.Showing);
        Assert.Empty(ads.Errors);
    }

    [Fact]
    public void A_video_closed_before_its_reward_gets_no_answer()
    {
        using var ads = GameHost.ForAds();
        ads.Wait(1.1);
        ads.Ask(EADPos.帝尊大厦_更换租客);
        ads.Wait(2);
        Assert.True(ads.Ads.IsPlayAD);

        ads.Driver.Click(Close);
        // Longer than the whole video, so a countdown that outlived the close would still give its
        // answer here.
        ads.Wait(10);
        Assert.Empty(ads.Answers);
        Assert.False(ads.Ads.IsPlayAD);
        Assert.Null(ads.Host.Find(AdOverlay.RootName));

        // The next request plays a new video.
        ads.Ask(EADPos.帝尊大厦_更换租客);
        ads.Wait(6);
        Assert.Equal([EADResult.成功], ads.Results);
    }

    [Fact]
    public void The_overlay_takes_every_click_while_a_video_plays()
    {
        using var ads = GameHost.ForAds();
        // The hub put away, so nothing but the overlay lies under the corner.
        ads.Windows.CloseUIForm(UIPanelType.UIMainForm);
        ads.Wait(1.1);
        ads.Ask(EADPos.工地_自动搬砖);
        ads.Host.Step();
        var corner = new System.Numerics.Vector2(5, 5);
        // The corner lies away from the panel, so a hit on Dim shows that the overlay covers the
        // screen beyond its own controls.
        Assert.Equal(AdOverlay.RootName + "/Dim", ads.Driver.HitAt(corner)?.Path);
        ads.Driver.Click(Close);
        Assert.Null(ads.Driver.HitAt(corner));
    }

    [Fact]
    public void The_app_key_is_empty_unless_the_scene_or_the_environment_sets_one()
    {
        using (var ads = GameHost.ForAds())
        {
            // The expected key is read from the environment too, so the test also holds on a
            // machine that sets the variable.
            Assert.Equal(Environment.GetEnvironmentVariable("ORV_AD_APP_KEY") ?? "", ads.Sdk.AppKey);
            Assert.True(((ADKivHelper)ads.Ads.adHelper!).IsSDKInited);
        }

        using (var ads = GameHost.ForAds(("\"appKey\": \"\"", "\"appKey\": \"0123456789abcdef0123456789abcdef\"")))
        {
            // Expected whether or not the variable is set, so the scene's key wins over the
            // environment.
            Assert.Equal("0123456789abcdef0123456789abcdef", ads.Sdk.AppKey);
        }
    }

    [Fact]
    public void Shortcut_queries_answer_true_at_once()
    {
        using var ads = GameHost.ForAds();
        var answers = new List<bool>();
        ads.Ads.IsShortcutExist(answers.Add);
        ads.Ads.CreateShortcut(answers.Add);
        ads.Ads.IsShortcutExist(null);
        // Two answers for three calls: the callbacks run at once, and the null one is accepted and
        // adds nothing.
        Assert.Equal([true, true], answers);
    }
}
