/*
 * Drives the head icon card of a booted game by clicking real scene objects and reading back
 * locks, worn marks, titles and sprites. The constructor starts the game with ad reporting off and
 * records each ad result in a list, so a test can tell whether a tap asked for an ad. OpenCard
 * must come before any click on the card, and the paths under Card lead to its items.
 */
using Orvco;
using Orvco.UI;
using OrvGame;
using OrvGame.EmperorBuild;
using OrvGame.AD;
using OrvGame.UI;
using Platform.UI;

namespace Game.Tests.Economy;

/// <summary>The player card: its titles, wearing owned heads and unlocking others through a rewarded ad.</summary>
public sealed class HeadIconTests : IDisposable
{
    private const string Card = "UIManager/Canvas/UIGroup - Popup/UIHeadIconForm";

    private readonly GameHost _scope = new(frameSeconds: 0.05);
    private readonly List<EADResult> _ads = [];

    public HeadIconTests()
    {
        // Reporting off: the ad service grants an ad at once, without a video.
        _scope.StartToLobby(("\"isReport\": true", "\"isReport\": false"));
        // Subscribed after the start because the ad manager comes from the booted game. Refused
        // ads are recorded too, so an empty list means that no ad was asked for.
        GameManager.adManager!.AfterOpenAD += (result, _) => _ads.Add(result);
    }

    public void Dispose() => _scope.Dispose();

    private static EmperorBuildRuntimeData Tower => GameManager.emperorBuildManager!.RunTimeData;

    private PlayerDataManager Player => _scope.Player;

    private void OpenCard()
    {
        // Goes through the hub's own button, so these tests also cover the way a player reaches
        // the card.
        _scope.Driver.Click(GameHost.HubPath + "/Head");
        _scope.Host.StepSeconds(0.6); // the card pops in
    }

    private bool Locked(int head) => _scope.Find($"{Card}/Back/Heads/Head{head}/Lock")!.ActiveSelf;

    private bool Worn(int head) => _scope.Find($"{Card}/Back/Heads/Head{head}/Worn")!.ActiveSelf;

    /// <summary>
    /// Scans all 12 heads, so comparing with [0] proves both that head 0 is worn and that no other
    /// head is.
    /// </summary>
    private IEnumerable<int> WornHeads => Enumerable.Range(0, 12).Where(Worn);

    private string CardText(string row) => _scope.Text($"{Card}/Back/Profile/{row}/Text");

    [Fact]
    public void A_new_life_owns_and_wears_head_0_holds_no_titles_and_taps_on_it_ask_no_ad()
    {
        OpenCard();

        Assert.False(Locked(0));
        // Head 0 was checked just above; heads 1 to 11 start locked.
        Assert.All(Enumerable.Range(1, 11), h => Assert.True(Locked(h)));
        Assert.Equal([0], WornHeads);
        Assert.Equal(("0", "一穷二白", "碌碌无为"), (CardText("Property"), CardText("Ranking"), CardText("TitleBuild")));

        // Taken after opening the card, whose button may have clicked as well. Only the difference
        // of one counts.
        int clicks = _scope.Played(UIMainForm.ClickSound);
        _scope.Driver.Click($"{Card}/Back/Heads/Head0");
        Assert.Equal(clicks + 1, _scope.Played(UIMainForm.ClickSound));
        Assert.Empty(_ads);
        Assert.Equal([0], WornHeads);
        Assert.Equal(0, Player.CurHeadID);
    }

    [Fact]
    public void The_card_lists_every_shipped_head_portrait_in_id_order()
    {
        OpenCard();
        var form = (UIHeadIconForm)_scope.Windows.GetUIForm(UIPanelType.UIHeadIconForm)!;
        // Counted from the shipped picture files, so a portrait added to the folder without a
        // matching card item breaks the test.
        int portraits = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Assets/Art/UI/Textures/Main/icon/head"), "icon_head_*.png").Length;

        Assert.Equal(12, portraits);
        Assert.Equal(portraits, form.headItems.Count);
        // Compares the sequence, not just the set: ids must run 0, 1, 2 up to 11 in display order.
        Assert.Equal(Enumerable.Range(0, portraits), form.headItems.Select(i => i.id));
        Assert.Equal(Enumerable.Range(0, portraits).Select(i => $"icon_head_{i}"),
            form.headItems.Select(i => i.GetComponent<Image>()!.Sprite?.Name));
    }

    [Fact]
    public void An_ad_unlocks_and_wears_a_head_which_the_hub_and_the_save_then_show()
    {
        OpenCard();

        _scope.Driver.Click($"{Card}/Back/Heads/Head3");
        _scope.Host.Step(3);

        Assert.Equal([EADResult.成功], _ads);
        Assert.False(Locked(3));
        Assert.Equal([3], WornHeads);
        // The new head is appended after the starting one; the save's list must match it without a
        // restart.
        Assert.Equal([0, 3], Player.headList);
        Assert.Equal("icon_head_3", _scope.Find($"{Card}/Back/Profile/Head")!.GetComponent<Image>()!.Sprite?.Name);
        Assert.Equal("icon_head_3", _scope.Find(GameHost.HubPath + "/Head")!.GetComponent<Image>()!.Sprite?.Name);
        Assert.Equal([0, 3], _scope.Saver.data.headList);

        // An owned head is worn again without an ad.
        _scope.Host.StepSeconds(1.1);
        _scope.Driver.Click($"{Card}/Back/Heads/Head0");
        // The list still holds only the ad for head 3, so wearing head 0 asked for none.
        Assert.Single(_ads);
        Assert.Equal([0], WornHeads);
    }

    [Fact]
    public void A_failed_ad_leaves_the_head_locked_and_the_worn_head_as_it_was()
    {
        OpenCard();
        // This first ad succeeds and makes head 5 the worn one. No time is stepped before the next
        // click, which keeps that click inside the one-second limit.
        _scope.Driver.Click($"{Card}/Back/Heads/Head5");

        // Within a second of the last ad the service answers 失败.
        _scope.Driver.Click($"{Card}/Back/Heads/Head7");

        Assert.Equal([EADResult.成功, EADResult.失败], _ads);
        Assert.True(Locked(7));
        // The refused ad changes neither the worn head nor the owned list, so head 7 is missing
        // from both.
        Assert.Equal([5], WornHeads);
        Assert.Equal([0, 5], Player.headList);
    }

    [Fact]
    public void Reopening_the_card_binds_each_head_once_and_a_closed_card_follows_nothing()
    {
        // If closing left click handlers behind, three rounds would stack them, and the one click
        // on head 9 below would ask for several ads.
        for (int i = 0; i < 3; i++)
        {
            OpenCard();
            _scope.Driver.Click($"{Card}/Back/Close");
            _scope.Host.StepSeconds(0.2);
        }

        // Closed: a head change reaches no item.
        Player.SetHeadID(6);
        // The closed card's objects can still be found, which is what allows checking that its
        // items ignored the change.
        Assert.False(Worn(6));

        OpenCard();
        // The card reads the current head when it opens, so the change it missed while closed
        // shows now.
        Assert.Equal([6], WornHeads);
        _scope.Host.StepSeconds(1.1);
        _scope.Driver.Click($"{Card}/Back/Heads/Head9");
        Assert.Single(_ads);
        // SetHeadID added head 6 to the owned heads as well, and head 9 appears just once.
        Assert.Equal([0, 6, 9], Player.headList);
    }

    [Fact]
    public void The_titles_follow_the_fixed_assets_and_the_tower_while_the_card_is_open()
    {
        OpenCard();

        // 1,500,001 divided by 10,000 is 150.0001, and the card shows it as 150万 without the
        // fraction.
        Player.SocialStatus.IncreaseData(1_500_001);
        Assert.Equal(("150万", "炒房客"), (CardText("Property"), CardText("Ranking")));

        // Floors are bought one at a time from 1 upwards; after the third the title carries three
        // stars.
        foreach (uint floor in new uint[] { 1, 2, 3 })
        {
            Assert.True(Tower.BuyFloor(floor));
        }

        Assert.Equal("见习业主·三星", CardText("TitleBuild"));

        _scope.Driver.Click($"{Card}/Back/Close");
        _scope.Host.StepSeconds(0.2);
        // The handler list is null when nobody is subscribed, hence the empty fallback. A leftover
        // handler would keep the closed form alive and updating.
        Assert.DoesNotContain(Tower.FloorChangeHandlers?.GetInvocationList() ?? [], h => h.Target is UIHeadIconForm);
    }
}
