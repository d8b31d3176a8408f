/*
 * Plays the feast shop by clicking through the hub, the welcome window and the guest window, then
 * reads labels, visible buttons and the money left. Helpers turn short names into object paths and
 * look them up on each call, so they follow the door in front as the doors move. The tests set an
 * exact balance first, because later assertions compare absolute sums. Window and door movements
 * need stepped time before their result can be checked.
 */
using Orvco.UI;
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
    private const string Guests = "UIManager/Canvas/UIGroup - Form/UIFeastSelectBeautyForm";
    private const string Buttons = Guests + "/Buttons";

    private readonly GameHost _scope = new GameHost(frameSeconds: 0.05).StartToLobby(GameHost.ReportingOff);

    public void Dispose() => _scope.Dispose();

    private static FeastManager Feasts => GameManager.feastManager!;

    private DoubleDataContainer Money => _scope.Money;

    /// <summary>
    /// Sets the balance to exactly this sum: whatever is there is taken away first, and the
    /// decrease is skipped when there is nothing to take.
    /// </summary>
    private void Cash(double cash)
    {
        if (Money.Data > 0) Money.DecreaseData(Money.Data);
        Money.IncreaseData(cash);
    }

    private void OpenWelcome()
    {
        _scope.Click(GameHost.HubPath + "/Dock/Grid/Feast");
        _scope.Host.StepSeconds(0.3);
        // On failure the message lists the errors the host collected, which tell more than a
        // missing window.
        Assert.True(_scope.Find(Welcome) != null, string.Join("\n", _scope.Errors));
    }

    private string Card(int n) => $"{Welcome}/Feasts/Feast{n}/Card";

    /// <summary>
    /// The label has two lines: a red name over the price while the feast is for sale, a plain name
    /// over the days left while it runs.
    /// </summary>
    private string Info(int n) => _scope.Find($"{Welcome}/Feasts/Feast{n}/Info/Text")!.GetComponent<Label>()!.Text;

    private UIFeastSelectBeautyForm Form => (UIFeastSelectBeautyForm)_scope.Windows.GetUIForm(UIPanelType.UIFeastSelectBeautyForm)!;

    /// <summary>
    /// Built from the selected door on every read, so the same expression names another door once
    /// the selection has moved.
    /// </summary>
    private string Front => $"{Guests}/Doors/{Form.selectItem!.Object.Name}";

    private string Caption(string button) => _scope.Text($"{Buttons}/{button}/Text");

    /// <summary>
    /// Tests the whole hierarchy, so a button under a hidden parent counts as not shown.
    /// </summary>
    private bool Shown(string button) => _scope.Find($"{Buttons}/{button}")!.ActiveInHierarchy;

    /// <summary>
    /// Gives the visible action buttons in the fixed order of this array, which is the order the
    /// expected lists must use. Left and Right are not reported.
    /// </summary>
    private string[] Sets => new[] { "Light", "LightAd", "Pull", "PullAd", "Take", "TakeAd", "Refuse" }.Where(Shown).ToArray();

    /// <summary>
    /// The first tap on the card buys the feast for 1,000,000, so callers need at least that much,
    /// and Start then enters it.
    /// </summary>
    private void EnterHomeFeast()
    {
        OpenWelcome();
        _scope.Click(Card(1));
        _scope.Click($"{Welcome}/Start");
        _scope.Host.StepSeconds(0.5);
    }

    /// <summary>
    /// The cover must be tapped first, since the button acts on the chosen one. This is the paid
    /// way; ad pulls are clicked out in the tests.
    /// </summary>
    private void Pull(string cover)
    {
        _scope.Click($"{Front}/Girl/{cover}");
        _scope.Click($"{Buttons}/Pull");
    }

    [Fact]
    public void A_lit_door_s_covers_open_for_their_price_the_top_one_last_and_the_beauty_taken_goes_home()
    {
        Cash(10_000_000);
        EnterHomeFeast();
        Assert.True(GameManager.dayNightManager!.IsPause);
        Assert.False(_scope.Find(Welcome)!.ActiveInHierarchy);
        // Sorted before comparing, so the check does not depend on which beauty stands behind
        // which door.
        Assert.Equal(
            ["beauty_1", "beauty_6", "beauty_7"],
            Form.beautyDatas.Select(b => Path.GetFileNameWithoutExtension(b.beautyPath)).Order());
        Assert.Equal(["Light", "LightAd"], Sets);

        _scope.Click($"{Buttons}/Light");
        // 10,000,000 less 1,000,000 for the feast and 500,000 for the light.
        Assert.Equal(8_500_000, Money.Data);
        Assert.Equal(["Pull", "PullAd"], Sets);
        Assert.Equal("2万元拉开", Caption("Pull")); // the last cover is chosen
        Assert.All(Form.selectItem!.masks, m => Assert.True(m.outline!.Object.ActiveSelf));

        // The top cover first: the tip, no charge, and no ad spent on it (an ad just spent would refuse the next).
        _scope.Click($"{Front}/Girl/Head");
        _scope.Click($"{Buttons}/Pull");
        _scope.Click($"{Front}/Girl/Head");
        _scope.Click($"{Buttons}/PullAd");
        Assert.Equal(["这个得最后拉开", "这个得最后拉开"], _scope.TipTexts.Where(t => t == "这个得最后拉开"));
        Assert.Equal(8_500_000, Money.Data);
        _scope.Click($"{Front}/Girl/RightChest");
        _scope.Click($"{Buttons}/PullAd");
        Assert.DoesNotContain("点击过快，请稍后再试！", _scope.TipTexts);
        // Opened by ad, so the balance is still 8,500,000 when the next cover is paid for.
        Assert.True(Form.selectItem!.masks[2].isOpenMask);

        // A cover tapped again while it slides away is not charged twice, nor counted twice.
        Pull("LeftChest");
        // Selects the cover directly, without a click through the window, while it is still
        // sliding.
        Form.selectItem.masks[1].Select(null);
        Assert.Empty(Sets);
        // One charge of 30,000 from 8,500,000; the count of 2 below is this cover and the one
        // opened by ad.
        Assert.Equal(8_470_000, Money.Data);
        Assert.Equal(2, Form.selectItem.openMask);
        Pull("LeftLeg");
        Pull("RightLeg");
        // The two legs cost 40,000 together.
        Assert.Equal(8_430_000, Money.Data);
        Assert.Empty(Sets); // after a paid pull, until another cover is tapped
        Pull("Head");
        Assert.Equal(8_410_000, Money.Data);
        Assert.Equal(["Take", "TakeAd", "Refuse"], Sets);
        Assert.Equal("20万元带走", Caption("Take"));

        // Kept before taking her, because the selection then moves on to another door.
        string her = Form.beautyDatas[Form.selectIndex].beautyPath;
        _scope.Click($"{Buttons}/Take");
        Assert.Equal(8_210_000, Money.Data);
        Assert.Contains("您的佳丽已在家园中等待", _scope.TipTexts);
        Assert.True(GameManager.homeManager!.IsBeautyPresence(her));

        // While the doors move the take buttons are gone, so she cannot be paid for twice.
        Assert.False(Form.canMove);
        Assert.DoesNotContain("Take", Sets);
        // Long enough for the doors to come to rest; the next one is still unlit and so offers the
        // light buttons.
        _scope.Host.StepSeconds(1.2);
        Assert.Equal(1, Form.selectIndex);
        Assert.Equal(["Light", "LightAd"], Sets);
    }

    [Fact]
    public void Doors_wrap_both_ways_ignore_taps_while_moving_keep_a_half_opened_door_and_an_owned_beauty_gains_intimacy()
    {
        Cash(100_000_000);
        EnterHomeFeast();
        string first = Form.beautyDatas[0].beautyPath;
        // Makes her owned beforehand, so that taking her later raises intimacy instead of adding
        // her.
        GameManager.homeManager!.AddBeauty(first);
        int before = GameManager.homeManager.GetBeautyList.Find(b => b.Item1 == first).Item2;

        _scope.Click($"{Buttons}/Light");
        Pull("RightLeg");
        _scope.Click($"{Buttons}/Left");
        _scope.Click($"{Buttons}/Left"); // still moving: ignored
        _scope.Host.StepSeconds(1.2);
        // Left from door 0 wraps to 2, the last of three. Had the second click counted, the index
        // would be 1.
        Assert.Equal(2, Form.selectIndex);
        Assert.Equal(["Light", "LightAd"], Sets);
        _scope.Click($"{Buttons}/Right");
        _scope.Host.StepSeconds(1.2);
        Assert.Equal(0, Form.selectIndex);

        // The half-opened door is as it was left.
        Assert.Equal(["Pull", "PullAd"], Sets);
        Assert.False(_scope.Find($"{Front}/Girl/RightLeg")!.ActiveSelf);
        Assert.Equal(MomentType.NotMask, Form.selectItem!.momentType);
        Assert.Equal(1, Form.selectItem.openMask);

        // With the right leg already paid for, these three leave the head as the last cover, the
        // only moment it may open.
        foreach (string cover in new[] { "LeftChest", "RightChest", "LeftLeg" })
        {
            _scope.Click($"{Front}/Girl/{cover}");
            _scope.Click($"{Buttons}/PullAd");
            _scope.Host.StepSeconds(1.1); // ads are refused when asked too fast
        }

        _scope.Click($"{Front}/Girl/Head");
        _scope.Click($"{Buttons}/PullAd");
        _scope.Host.StepSeconds(1.1);
        Assert.Equal(["Take", "TakeAd", "Refuse"], Sets);
        _scope.Click($"{Buttons}/TakeAd");
        Assert.Contains("添加亲密度10", _scope.TipTexts);
        Assert.Equal(before + 10, GameManager.homeManager.GetBeautyList.Find(b => b.Item1 == first).Item2);
        _scope.Host.StepSeconds(1.2);
        // Taking an owned beauty also moves on to the next door, from 0 to 1.
        Assert.Equal(1, Form.selectIndex);
    }

    [Fact]
    public void A_tap_buys_a_feast_for_three_days_once_and_the_card_follows_the_count_down_while_the_clock_runs()
    {
        Cash(1_500_000);
        OpenWelcome();
        // The clock keeps running in this window, whereas entering a feast pauses it.
        Assert.False(GameManager.dayNightManager!.IsPause);
        Assert.Equal("<color=red>家庭派对</color>\n举办花费：100万元", Info(1));
        Assert.Equal("<color=red>空中盛宴</color>\n举办花费：1亿元", Info(3));

        // Entering a kind that is not running is refused.
        _scope.Click($"{Welcome}/Start");
        Assert.Contains("当前盛筳未开启", _scope.TipTexts);

        _scope.Click(Card(1));
        // 1,500,000 less the 1,000,000 shown on the card, which leaves too little for the second
        // feast.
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

        // The window stays open while the days pass, so its card has to update by itself: 3 days
        // become 1, then the price returns.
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
        // Turned off before the lists are written by hand, so that the save made on closing does
        // not replace them with the live ones.
        _scope.Saver.isCache = false;
        _scope.Saver.data.boughFeastTypes = [(int)FeastType.HomeFeast];
        _scope.Saver.data.overplusTimes = [0];
        _scope.Saver.Save(_scope.Saver.data);
        _scope.FinishWrite();
        _scope.Relaunch();

        OpenWelcome();
        Assert.Equal("<color=red>家庭派对</color>\n举办花费：100万元", Info(1));
        _scope.Click(Card(1));
        // 3,000,000 less one price of 1,000,000: the balance survived the restart and the tap
        // really bought the feast, not merely chose it.
        Assert.Equal(2_000_000, Money.Data);
        Assert.Equal("家庭派对\n剩余3天", Info(1));
        Assert.True(Feasts.IsRunning(FeastType.HomeFeast));
    }
}
