using System.Numerics;
using Orvco.UI;
using OrvFramework.Runtime;
using OrvGame;
using Platform;
using Platform.UI;

namespace Game.Tests.Shell.Windows;

/// <summary>The full and half form frames: their headers, money, clock and return buttons, and the coin fly to the money icon.</summary>
[Collection(TestStaticsCollection.Name)]
public sealed class FormFrameTests : IDisposable
{
    private readonly GameHost _scope = new();

    public FormFrameTests()
    {
        Probe.Calls.Clear();
        _scope.UseTable((UIPanelType.UILandSelectForm, UIFormShowMode.Normal, Probe.Full),
                        (UIPanelType.UIWorkSiteForm, UIFormShowMode.Normal, Probe.Full),
                        (UIPanelType.UIBuildInfoForm, UIFormShowMode.Normal, Probe.Half));
        _scope.BootToLobby();
        // The frames' money starts from nothing here, not from a new life's 2,000.
        _scope.Money.LoadData(0, 0, 0);
    }

    public void Dispose() => _scope.Dispose();

    private static DayNightManager Clock => GameManager.dayNightManager!;

    private (int Hour, int Minute) ClockNow => (Clock.hourInGame, Clock.minuteInGame);

    [Fact]
    public void A_full_frame_puts_its_header_on_top_shows_and_follows_the_money_and_pauses_the_clock()
    {
        _scope.Money.IncreaseData(12_345_678);
        var first = (FullProbe)_scope.Open(UIPanelType.UILandSelectForm)!;
        _scope.Host.Step();
        SceneObject header = first.Object.FindChild("ForeGround")!;
        Assert.Equal(first.Object.ChildCount - 1, header.SiblingIndex);
        string money = $"{GameHost.PathOf(UIPanelType.UILandSelectForm, "Form")}/ForeGround/money/text";
        Assert.Equal("1,234万", _scope.Driver.TextOf(money));
        _scope.Money.DecreaseData(12_000_000);
        Assert.Equal("34.6万", _scope.Driver.TextOf(money));

        // The clock stands while a full window is open; two windows hold two pauses.
        var standing = ClockNow;
        _scope.Host.StepSeconds(30);
        Assert.Equal(standing, ClockNow);
        _scope.Open(UIPanelType.UIWorkSiteForm);
        _scope.Windows.CloseUIForm(UIPanelType.UIWorkSiteForm);
        _scope.Host.StepSeconds(30);
        Assert.Equal(standing, ClockNow);

        // The return button closes the window; the header stops following the money and the clock runs again.
        _scope.Driver.Click($"{GameHost.PathOf(UIPanelType.UILandSelectForm, "Form")}/ForeGround/return");
        Assert.False(first.Visible);
        Assert.Contains("hide:UILandSelectForm", _scope.Events);
        _scope.Money.IncreaseData(1);
        Assert.Equal("34.6万", _scope.Driver.TextOf(money));
        _scope.Host.StepSeconds(30);
        Assert.NotEqual(standing, ClockNow);
    }

    [Fact]
    public void A_half_frame_lies_under_its_content_shows_the_clock_and_lets_it_run()
    {
        Clock.ReSet(9, 0, cover: true);
        var half = (HalfProbe)_scope.Open(UIPanelType.UIBuildInfoForm)!;
        _scope.Host.Step();
        string path = GameHost.PathOf(UIPanelType.UIBuildInfoForm, "Form");
        Assert.Equal(0, half.Object.FindChild("BackGround")!.SiblingIndex);
        Assert.Equal("09:00", _scope.Driver.TextOf($"{path}/BackGround/date/time"));

        _scope.Host.StepSeconds(360.0 / 24 * 12.75); // to 21:45, shown in 10-minute steps
        Assert.Equal("21:40", _scope.Driver.TextOf($"{path}/BackGround/date/time"));

        // The return handler is removed on close and put back when the window is next shown.
        _scope.Host.StepSeconds(0.5);
        Assert.Equal(1, half.ReturnHandlers);
        _scope.Driver.Click($"{path}/BackGround/return");
        _scope.Host.StepSeconds(0.1);
        Assert.False(half.Visible);
        Assert.Equal(0, half.ReturnHandlers);
        _scope.Open(UIPanelType.UIBuildInfoForm);
        Assert.Equal(0, half.ReturnHandlers);
        _scope.Host.StepSeconds(0.5);
        Assert.Equal(1, half.ReturnHandlers);
        Assert.Contains("show:UIBuildInfoForm", _scope.Events);
    }

    [Fact]
    public void A_frame_flies_eight_pooled_coins_to_its_money_icon_and_calls_back_once_they_have_landed()
    {
        var full = (FullProbe)_scope.Open(UIPanelType.UILandSelectForm)!;
        int called = 0;

        // Before the header arrives there is no icon: the callback comes at once.
        full.DoMoneyFly(full.Object.FindChild("Back")!, () => called++);
        Assert.Equal(1, called);
        _scope.Host.Step();

        FlyAnimUtility fly = FlyAnimUtility.Instance!;
        full.DoMoneyFly(full.Object.FindChild("Back/Ok")!, () => called++);
        Assert.Equal(8, fly.PoolParent!.Object.ChildCount);
        Assert.Equal(8, fly.RunningCount);
        // Scatter 0.3 s, a pause that grows with the distance a coin scattered away from the target, gather 0.5 s.
        _scope.Host.StepSeconds(0.7);
        Assert.Equal(1, called);
        _scope.Host.StepSeconds(3);
        Assert.Equal(2, called);
        Assert.Equal(0, fly.RunningCount);
        Assert.Equal(0, fly.PoolParent.Object.ChildCount);

        // The coins are drawn above every window group, and the next fly takes them from the pool.
        full.DoMoneyFly(full.Object.FindChild("Back/Ok")!, () => called++);
        Assert.Equal(8, fly.PoolParent.Object.ChildCount);
        Assert.Equal(10000, fly.PoolParent.Object.GetComponent<Canvas>()!.SortingOrder);
        _scope.Host.StepSeconds(4);
        Assert.Equal(3, called);
        Assert.Empty(_scope.Errors);
    }
}
