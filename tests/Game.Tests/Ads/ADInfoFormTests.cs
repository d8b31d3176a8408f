/*
 * Checks the countdown window: its time text, a count left to run out and one ended by the button.
 * Both countdown tests start from SwitchedOff, ask for an ad and step the host before reaching the
 * window through Form. They then compare simulated time with the answers collected by GameHost.
 */
using Orvco;
using Orvco.UI;
using OrvGame.AD;
using OrvGame.UI;

namespace Game.Tests.Ads;

/// <summary>The countdown window that stands in for a video when the show-ads switch is off.</summary>
public sealed class ADInfoFormTests
{
    /// <summary>
    /// Seconds are cut, not rounded: 65.9 gives 01:05. Minutes never roll into hours, so 6000 / 60
    /// shows as 100, and negative time shows as zero.
    /// </summary>
    [Theory]
    [InlineData(3f, "00:03")]
    [InlineData(65.9f, "01:05")]
    [InlineData(0f, "00:00")]
    [InlineData(599.99f, "09:59")]
    [InlineData(6000f, "100:00")]
    [InlineData(-2f, "00:00")]
    public void The_time_shows_as_two_digit_minutes_and_seconds(float seconds, string text) =>
        Assert.Equal(text, ADInfoForm.GetMinuteTime(seconds));

    /// <summary>The booted game with the switch off, a second after start-up.</summary>
    private static GameHost SwitchedOff()
    {
        var ads = GameHost.ForAds();
        ads.Ads.IsShowAD = false;
        ads.Wait(1.1);
        return ads;
    }

    /// <summary>
    /// IsType also fails on null, so a window that never opened ends the test here.
    /// </summary>
    private static ADInfoForm Form(GameHost ads) => Assert.IsType<ADInfoForm>(ads.Windows.GetUIForm(UIPanelType.ADInfoForm));

    [Fact]
    public void The_window_counts_three_seconds_down_then_answers_成功_and_closes()
    {
        using GameHost ads = SwitchedOff();
        ads.Ask(EADPos.家园_亲密度);
        ads.Host.Step();
        ADInfoForm form = Form(ads);
        Assert.True(form.Visible);
        // The tolerance allows for the frame already stepped, which may have taken its share off
        // the three seconds.
        Assert.Equal(3f, form.Countdown, 0.05f);
        Assert.Empty(ads.Sdk.Requests);

        ads.Wait(1.5);
        Assert.Equal("00:01", ads.Driver.TextOf(form.Object.Path + "/Back/Time"));
        Assert.Empty(ads.Answers);

        // 1.5 + 1.6 = 3.1 s, just past the end of the count.
        ads.Wait(1.6);
        Assert.Equal([("caller", EADResult.成功, EADPos.家园_亲密度), ("after", EADResult.成功, EADPos.家园_亲密度)], ads.Answers);
        Assert.False(form.IsCounting);
        Assert.False(ads.Ads.IsPlayAD);
        ads.Wait(0.1);
        Assert.False(form.Visible);

        // Longer than a whole count, so a countdown still running would show up as extra answers.
        ads.Wait(5);
        Assert.Equal(2, ads.Answers.Count);
        Assert.Empty(ads.Errors);
    }

    [Fact]
    public void The_button_ends_the_count_and_answers_成功_on_the_frame_after_the_press()
    {
        using GameHost ads = SwitchedOff();
        ads.Ask(EADPos.小游戏_提示);
        ads.Wait(0.5); // the window pops in
        string button = Form(ads).Object.Path + "/Back/Btn";

        ads.Host.Input.Press(ads.Driver.Center(button));
        ads.Host.Step();
        // The press frame alone must give no answer; it is expected after the step that follows
        // the release.
        Assert.Empty(ads.Answers);
        ads.Host.Input.Release();
        ads.Host.Step();
        Assert.Equal([EADResult.成功], ads.Results);
        ads.Wait(0.1);
        Assert.False(Form(ads).Visible);

        // Each opening counts again from the start.
        ads.Wait(1.1);
        ads.Ask(EADPos.小游戏_提示);
        ads.Host.Step();
        Assert.True(Form(ads).IsCounting);
        ads.Wait(3.1);
        Assert.Equal([EADResult.成功, EADResult.成功], ads.Results);
    }
}
