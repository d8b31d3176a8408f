/*
 * Plays the mall as a player would, by clicking scene paths for the clerk's door and the paged
 * sale rooms behind it. State that would take long to reach, such as tap counts, memberships and
 * sold slots, is set through the manager before or between clicks. Texts, tips, sounds and opened
 * windows are then read back from the running game. Balances are set to an exact price, or one
 * below it, so that each purchase tests the limit and the charge together.
 */
using Orvco.UI;
using OrvFramework.Runtime;
using OrvGame;
using OrvGame.Identify;
using OrvGame.UI;
using Platform.UI;
using Platform.UI.Lists;

namespace Game.Tests.Antiques;

/// <summary>The mall's door and its sale rooms, played from the hub: speeches, memberships, buying, refreshing and turning pages.</summary>
public sealed class IdentifyRoomsTests : IDisposable
{
    private const string Door = "UIManager/Canvas/UIGroup - Form/UIIdentifyEnterForm";
    private const string Rooms = "UIManager/Canvas/UIGroup - Form/UIIdentifyListForm";

    private readonly GameHost _scope = new(frameSeconds: 0.05);

    public IdentifyRoomsTests() => _scope.StartToLobby(GameHost.ReportingOff);

    public void Dispose() => _scope.Dispose();

    private static IdentifyManager Mall => GameManager.identifyManager!;

    private DoubleDataContainer Money => _scope.Money;

    /// <summary>
    /// Replaces the balance instead of adding to it, so tests can name the exact sum at hand.
    /// </summary>
    private void Cash(double cash)
    {
        if (Money.Data > 0) Money.DecreaseData(Money.Data);
        Money.IncreaseData(cash);
    }

    /// <summary>
    /// The three seconds let the clerk finish typing, since Speech reads whatever text is in the
    /// bubble at that moment.
    /// </summary>
    private void OpenDoor()
    {
        _scope.Click(GameHost.HubPath + "/Dock/Grid/IdentifyEnter");
        _scope.Host.StepSeconds(3);
    }

    private string Speech => _scope.Text(Door + "/Bubble/Text");

    private bool Shown(string path) => _scope.Find(path)!.ActiveInHierarchy;

    private void OpenRooms(int level)
    {
        // Gives exactly the sum of the prices, 400,000,000 for level 2, and buys upwards from 1
        // because a skipped level is refused. The player therefore enters the rooms with no money.
        Cash(Enumerable.Range(1, level).Sum(Mall.GetVipCost));
        for (int l = 1; l <= level; l++) Assert.True(Mall.IncreaseVipLevel(l));
        _scope.Open(UIPanelType.UIIdentifyListForm);
        _scope.Host.StepSeconds(0.5);
    }

    private PagedScrollView Pages => _scope.Find(Rooms + "/Rooms")!.GetComponent<PagedScrollView>()!;

    private string Page(int room) => $"{Rooms}/Rooms/Room#{room}";

    /// <summary>
    /// Turns without animation and then steps two frames so that the page is in place before its
    /// paths are read. Pages carry the room's number, counted from 1.
    /// </summary>
    private void TurnTo(int room)
    {
        Pages.MoveToPage(room, animate: false);
        _scope.Host.Step(2);
    }

    [Theory]
    [InlineData(0, 4, UIIdentifyEnterForm.NoVipSpeech)]
    [InlineData(0, 5, UIIdentifyEnterForm.StillHereSpeech)]
    [InlineData(0, 9, UIIdentifyEnterForm.StillHereSpeech)]
    [InlineData(0, 10, UIIdentifyEnterForm.PersistentSpeech)]
    [InlineData(1, 12, UIIdentifyEnterForm.WelcomeSpeech)]
    public void The_clerk_speaks_by_membership_and_by_how_often_he_was_tapped(int level, int taps, string speech)
    {
        // Sets the taps before the door opens, so the opening speech itself must reflect them: the
        // words change at five and at ten, and a member is welcomed whatever the count.
        Mall.extraClickCount.IncreaseData(taps);
        Cash(Mall.GetVipCost(1));
        if (level == 1) Assert.True(Mall.IncreaseVipLevel(1));

        OpenDoor();

        Assert.Equal(speech, Speech);
        Assert.Equal(level == 0, Shown(Door + "/Vip/Buy"));
        Assert.Equal(level == 1, Shown(Door + "/Vip/Enter"));
        // The price is compared only for a non-member; for a member both sides are null and the
        // check says nothing.
        Assert.Equal(level == 0 ? "1亿" : null, level == 0 ? _scope.Text(Door + "/Vip/Price/Text") : null);
        Assert.True(_scope.Clock.IsPause);
    }

    [Fact]
    public void Each_tap_on_the_clerk_counts_once_however_often_the_door_was_opened_and_the_fifth_and_tenth_change_his_words()
    {
        // If opening the door added another click handler without removing the old one, these
        // rounds would make a later tap count several times.
        for (int i = 0; i < 3; i++)
        {
            OpenDoor();
            _scope.Click(Door + "/Close");
            _scope.Host.Step(2);
        }

        OpenDoor();
        var heard = new List<string>();
        for (int tap = 1; tap <= 10; tap++)
        {
            _scope.Click(Door + "/Clerk");
            _scope.Host.StepSeconds(3);
            heard.Add(Speech);
        }

        Assert.Equal(10, Mall.extraClickCount.Data);
        // Taps 1 to 4 keep the first speech, 5 to 9 bring the second, and the tenth brings the
        // third.
        Assert.Equal(Enumerable.Repeat(UIIdentifyEnterForm.NoVipSpeech, 4)
            .Concat(Enumerable.Repeat(UIIdentifyEnterForm.StillHereSpeech, 5)).Append(UIIdentifyEnterForm.PersistentSpeech), heard);
    }

    [Fact]
    public void The_first_membership_is_bought_at_the_door_for_exactly_its_price_and_then_the_door_lets_the_player_in()
    {
        Cash(99_999_999);
        OpenDoor();
        // Opening the door may already have clicked, so the sound is counted from here on.
        int clicks = _scope.Played(UIMainForm.ClickSound);

        _scope.Click(Door + "/Vip/Buy");
        // The click sounds even though the purchase is refused for one missing coin.
        Assert.Equal(clicks + 1, _scope.Played(UIMainForm.ClickSound));
        Assert.Contains(GameValue.NotEnoughMoney, _scope.TipTexts);
        Assert.Equal(0, Mall.VipLevel);
        Assert.False(Shown(Door + "/Vip/Enter"));

        // Brings the balance to exactly 100,000,000, which the purchase then takes down to 0.
        Money.IncreaseData(1);
        _scope.Host.StepSeconds(0.2);
        _scope.Click(Door + "/Vip/Buy");
        _scope.Host.StepSeconds(3);
        Assert.Equal((1, 0d), (Mall.VipLevel, Money.Data));
        Assert.Equal(UIIdentifyEnterForm.WelcomeSpeech, Speech);
        Assert.Equal(1, _scope.Played(UIIdentifyListForm.LoseMoneySound));

        // Recording starts after the door is open, so the list holds only what the Enter button
        // opens.
        _scope.RecordOpened();
        _scope.Click(Door + "/Vip/Enter");
        _scope.Host.StepSeconds(0.5);
        Assert.Equal([UIPanelType.UIIdentifyListForm], _scope.Opened);
        Assert.False(_scope.Windows.HasUIForm(UIPanelType.UIIdentifyEnterForm));
        Assert.True(_scope.Clock.IsPause);
    }

    [Fact]
    public void A_room_above_the_membership_shows_no_prices_and_offers_its_level_only_after_the_one_before()
    {
        // Level 2 makes room 3 the next one for sale and room 4 one too far, which gives the two
        // kinds of refusal below.
        OpenRooms(level: 2);
        TurnTo(3);

        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal("", _scope.Text($"{Page(3)}/Slot{i}/Price/Text")));
        Assert.True(Shown(Page(3) + "/VipOffer"));
        Assert.False(Shown(Page(3) + "/Refresh"));
        Assert.Equal(("黄金会员可购买鉴定古董", "9亿"), (_scope.Text(Page(3) + "/VipOffer/Title"), _scope.Text(Page(3) + "/VipOffer/Price/Text")));
        Assert.Equal("黄金会员\n古董专卖场", _scope.Text(Page(3) + "/Title"));

        _scope.Click(Page(3) + "/Slot0/Item");
        Assert.Contains(GameValue.IdentifyVipLvNotEnough, _scope.TipTexts);
        _scope.Host.StepSeconds(0.2);
        // OpenRooms spent the whole balance, so the order of levels is right here and only the
        // money is lacking.
        _scope.Click(Page(3) + "/VipOffer/Buy");
        Assert.Contains(GameValue.NotEnoughMoney, _scope.TipTexts);

        TurnTo(4);
        // With far more than the price at hand, the refusal in room 4 can only come from the
        // missing level 3.
        Cash(10_000_000_000);
        _scope.Host.StepSeconds(0.2);
        _scope.Click(Page(4) + "/VipOffer/Buy");
        Assert.Contains(UIIdentifyListForm.BuyPreviousLevel, _scope.TipTexts);
        Assert.Equal(2, Mall.VipLevel);

        // An open room shows its prices and its refresh.
        TurnTo(2);
        Assert.False(Shown(Page(2) + "/VipOffer"));
        Assert.True(Shown(Page(2) + "/Refresh"));
        IdentifyItem row = Mall.GetIdentifyItemInfo(2, 1)!;
        Assert.Equal(Orvco.Utility.MathExtension.ToMoney(row.price), _scope.Text(Page(2) + "/Slot1/Price/Text"));
    }

    [Fact]
    public void Buying_an_antique_takes_its_price_sells_its_slot_and_hands_its_row_to_the_appraisal()
    {
        OpenRooms(level: 1);
        IdentifyItem row = Mall.GetIdentifyItemInfo(1, 2)!;
        // Exactly the price, so a balance of 0 afterwards shows that the full sum was taken once.
        Cash(row.price);
        _scope.RecordOpened();

        _scope.Click(Page(1) + "/Slot2/Item");
        _scope.Host.StepSeconds(0.5);

        Assert.Equal(0, Money.Data);
        Assert.Null(Mall.GetIdentifyItemInfo(1, 2));
        Assert.Equal([UIPanelType.UIIdentifyItemForm], _scope.Opened);
        // The window must receive the very row object that stood in the slot, read before the
        // purchase because the slot is empty afterwards.
        Assert.Same(row, ((UIIdentifyItemForm)_scope.Windows.GetUIForm(UIPanelType.UIIdentifyItemForm)!).curItem);

        // The sold slot shows nothing and takes no tap.
        Image picture = _scope.Find(Page(1) + "/Slot2/Item")!.GetComponent<Image>()!;
        Assert.Equal((null, 0f), (picture.Sprite, picture.Color.A));
        Assert.False(Shown(Page(1) + "/Slot2/Price"));
        // No handler is left on the button, so a tap on the empty slot cannot buy again.
        Assert.Equal(0, _scope.Find(Page(1) + "/Slot2/Item")!.GetComponent<Button>()!.Clicked.Count);
    }

    [Fact]
    public void The_arrows_turn_the_rooms_round_the_ring()
    {
        OpenRooms(level: 1);

        // Left from room 1 wraps to 4, and two turns right pass 1 and reach 2. Three more go
        // through 3 and 4 and wrap to 1.
        _scope.Click(Rooms + "/Left");
        Assert.Equal(4, Pages.CurrentPage);
        _scope.Click(Rooms + "/Right");
        _scope.Click(Rooms + "/Right");
        Assert.Equal(2, Pages.CurrentPage);
        for (int i = 0; i < 3; i++) _scope.Click(Rooms + "/Right");
        Assert.Equal(1, Pages.CurrentPage);
    }

    [Fact]
    public void A_refresh_redraws_its_room_after_the_ad_and_a_failed_ad_leaves_the_offer_as_it_was()
    {
        OpenRooms(level: 1);
        // Empties room 1 so that a redraw is plain to see, and one slot of room 2 to show that the
        // refresh leaves other rooms alone.
        for (int i = 0; i < 4; i++) Mall.RemoveIdentifyItemInfo(1, i);
        Mall.RemoveIdentifyItemInfo(2, 0);

        _scope.Click(Page(1) + "/Refresh");
        Assert.All(Enumerable.Range(0, 4), i => Assert.NotNull(Mall.GetIdentifyItemInfo(1, i)));
        Assert.Null(Mall.GetIdentifyItemInfo(2, 0));

        // Another request within a second answers 失败.
        for (int i = 0; i < 4; i++) Mall.RemoveIdentifyItemInfo(1, i);
        _scope.Click(Page(1) + "/Refresh");
        // The slots stay empty, so a failed ad neither redraws the room nor restores what was
        // sold.
        Assert.All(Enumerable.Range(0, 4), i => Assert.Null(Mall.GetIdentifyItemInfo(1, i)));
    }
}
