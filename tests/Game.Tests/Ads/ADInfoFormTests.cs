using Game.Tests.Framework;
using Orvco;
using Orvco.UI;
using OrvGame;
using OrvGame.AD;
using OrvGame.UI;
using Platform;
using Platform.UI;

namespace Game.Tests.Ads;

/// <summary>The countdown window that stands in for a video when the show-ads switch is off.</summary>
[Collection(FrameworkCollection.Name)]
public sealed class ADInfoFormTests
{
    [Theory]
    [InlineData(3f, "00:03")]
    [InlineData(65.9f, "01:05")]
    [InlineData(0f, "00:00")]
    [InlineData(599.99f, "09:59")]
    [InlineData(6000f, "100:00")]
    [InlineData(-2f, "00:00")]
    public void The_time_shows_as_two_digit_minutes_and_seconds(float seconds, string text) =>
        Assert.Equal(text, ADInfoForm.GetMinuteTime(seconds));

    /// <summary>The booted game with the switch off and the window opened from its template on a canvas of its own.</summary>
    private sealed class Countdown : IDisposable
    {
        public Countdown()
        {
            Ads = new AdScope(() =>
            {
                ADLinks.ShowUIForms = Open;
                ADLinks.CloseUIForm = form =>
                {
                    Closed++;
                    form.Object.SetActive(false);
                };
            });
            Ads.Manager.IsShowAD = false;
            Ads.Wait(1.1);
        }

        public AdScope Ads { get; }

        public List<(UIPanelType Type, ADInfoFormData Data)> Opened { get; } = [];

        public ADInfoForm? Form { get; private set; }

        public int Closed { get; private set; }

        private void Open(UIPanelType type, object data)
        {
            Opened.Add((type, (ADInfoFormData)data));
            if (Form == null)
            {
                var canvas = new SceneObject("Canvas");
                canvas.UsePlacement<RectPlacement>();
                canvas.AddComponent<Canvas>();
                canvas.AddComponent<CanvasScaler>();
                canvas.AddComponent<CanvasInput>();
                canvas.AddComponent<PointerDispatcher>();
                var template = GameManager.assetBundleManager!.LoadAsset<Template>(string.Format(GameValue.UIAssetPath, type))!;
                Form = template.Instantiate(canvas).GetComponent<ADInfoForm>()!;
                Form.OnInit(null);
            }

            Form.Object.SetActive(true);
            Form.OnOpen(data);
        }

        public void Dispose() => Ads.Dispose();
    }

    [Fact]
    public void The_window_counts_three_seconds_down_then_answers_成功_and_closes()
    {
        using var countdown = new Countdown();
        AdScope ads = countdown.Ads;
        ads.Ask(EADPos.家园_亲密度);

        var (type, data) = Assert.Single(countdown.Opened);
        Assert.Equal((UIPanelType.ADInfoForm, 3f, EADPos.家园_亲密度), (type, data.time, data.eAdPos));
        Assert.Empty(ads.Sdk.Requests);

        ads.Wait(1.5);
        Assert.Equal("00:01", ads.Driver.TextOf("Canvas/ADInfoForm/Back/Time"));
        Assert.Empty(ads.Answers);

        ads.Wait(1.6);
        Assert.Equal([("caller", EADResult.成功, EADPos.家园_亲密度), ("after", EADResult.成功, EADPos.家园_亲密度)], ads.Answers);
        Assert.Equal(1, countdown.Closed);
        Assert.False(countdown.Form!.IsCounting);
        Assert.False(ads.Manager.IsPlayAD);

        ads.Wait(5);
        Assert.Equal(2, ads.Answers.Count);
    }

    [Fact]
    public void The_button_ends_the_count_and_answers_成功_on_the_frame_after_the_press()
    {
        using var countdown = new Countdown();
        AdScope ads = countdown.Ads;
        ads.Ask(EADPos.小游戏_提示);
        ads.Host.Step();

        ads.Host.Input.Press(ads.Driver.Center("Canvas/ADInfoForm/Back/Btn"));
        ads.Host.Step();
        Assert.Empty(ads.Answers);
        ads.Host.Input.Release();
        ads.Host.Step();
        Assert.Equal([EADResult.成功], ads.Results);
        Assert.Equal(1, countdown.Closed);

        // Each opening counts again from the start.
        ads.Wait(1.1);
        ads.Ask(EADPos.小游戏_提示);
        Assert.True(countdown.Form!.IsCounting);
        Assert.Equal(3f, countdown.Form.Countdown);
        ads.Wait(3.1);
        Assert.Equal([EADResult.成功, EADResult.成功], ads.Results);
    }
}
