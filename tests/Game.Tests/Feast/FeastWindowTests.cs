using OrvFramework.Runtime;
using OrvGame;
using OrvGame.Feast;
using OrvGame.UI;
using Platform.UI;

namespace Game.Tests.Feast;

/// <summary>The feast shop played from the hub: buying, the days left following the count-down, and entering a feast.</summary>
public sealed class FeastWindowTests : IDisposable
{
    private const string Welcome = "UIManager/Canvas/UIGroup - Form/UIFeastWelcomeForm";

    private readonly GameHost _scope = new GameHost(frameSeconds: 0.05).StartToLobby(GameHost.ReportingOff);

    public void Dispose() => _scope.Dispose();

    private static FeastManager Feasts => GameManager.feastManager!;

    private DoubleDataContainer Money => _scope.Money;

    private void Cash(double cash)
    {
        if (Money.Data > 0) Money.DecreaseData(Money.Data);
        Money.IncreaseData(cash);
    }

    private void OpenWelcome()
    {
        _scope.Click(GameHost.HubPath + "/Dock/Grid/Feast");
        _scope.Host.StepSeconds(0.3);
        Assert.True(_scope.Find(Welcome) != null, string.Join("\n", _scope.Errors));
    }

    private string Card(int n) => $"{Welcome}/Feasts/Feast{n}/Card";

    private string Info(int n) => _scope.Find($"{Welcome}/Feasts/Feast{n}/Info/Text")!.GetComponent<Label>()!.Text;

    [Fact]
    public void A_tap_buys_a_feast_for_three_days_once_and_the_card_follows_the_count_down_while_the_clock_runs()
    {
        Cash(1_500_000);
        OpenWelcome();
        Assert.False(GameManager.dayNightManager!.IsPause);
        Assert.Equal("<color=red>家庭派对</color>\n举办花费：100万元", Info(1));
        Assert.Equal("<color=red>空中盛宴</color>\n举办花费：1亿元", Info(3));

        // Entering a kind that is not running is refused.
        _scope.Click($"{Welcome}/Start");
        Assert.Contains("当前盛筳未开启", _scope.TipTexts);

        _scope.Click(Card(1));
        Assert.Equal(500_000, Money.Data);
        Assert.Equal("家庭派对\n剩余3天", Info(1));

        // A running kind is only chosen: nothing charged, nothing changed.
        _scope.Click(Card(1));
        Assert.Equal(500_000, Money.Data);
        Assert.Equal([(FeastType.HomeFeast, 3)], Feasts.boughFeastTypes.Zip(Feasts.overplusTimes));

        // Short of the price: the tip, nothing bought.
        _scope.Click(Card(2));
        Assert.Contains("没有足够的资金", _scope.TipTexts);
        Assert.False(Feasts.IsRunning(FeastType.CruiseShipfFeast));
        Assert.Equal(500_000, Money.Data);

        _scope.StepDays(2);
        Assert.Equal("家庭派对\n剩余1天", Info(1));
        _scope.StepDays(1);
        Assert.Equal("<color=red>家庭派对</color>\n举办花费：100万元", Info(1));
    }

    [Fact]
    public void A_feast_saved_with_no_days_left_is_for_sale_again_after_a_restart_and_a_tap_buys_it()
    {
        Cash(3_000_000);
        _scope.Tick();
        _scope.Saver.isCache = false;
        _scope.Saver.data.boughFeastTypes = [(int)FeastType.HomeFeast];
        _scope.Saver.data.overplusTimes = [0];
        _scope.Saver.Save(_scope.Saver.data);
        _scope.FinishWrite();
        _scope.Relaunch();

        OpenWelcome();
        Assert.Equal("<color=red>家庭派对</color>\n举办花费：100万元", Info(1));
        _scope.Click(Card(1));
        Assert.Equal(2_000_000, Money.Data);
        Assert.Equal("家庭派对\n剩余3天", Info(1));
        Assert.True(Feasts.IsRunning(FeastType.HomeFeast));
    }
}
