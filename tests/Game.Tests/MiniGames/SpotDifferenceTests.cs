/*
 * Plays the spot-the-difference window against its running clock and checks the countdown, the
 * found spots, hints, zoom and payment. OpenGame seeds the level choice and waits until five spots
 * are loaded; tests then tap spots by their object path. A found spot sends a picture flying to a
 * slot, and the slot fills only on landing, so assertions come before and after that flight. Both
 * the time offer and the reward use the dialog driven by RewardDialog, and its title tells which
 * of the two is open.
 */
using System.Numerics;
using Orvco.UI;
using OrvFramework;
using OrvGame;
using OrvGame.AD;
using OrvGame.UI;

namespace Game.Tests.MiniGames;

/// <summary>Spot-the-difference in the real window: the countdown, finding spots, the finish, ads for hints and time, zoom.</summary>
public sealed class SpotDifferenceTests : IDisposable
{
    private const string Window = "UIManager/Canvas/UIGroup - Form/UIUnreasonableDisplayForm";

    private readonly GameHost _scope = new GameHost(frameSeconds: 1.0 / 60).StartToLobby(GameHost.ReportingOff);

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Can be read after the close as well, which lets a test check that the closed form kept no
    /// spots and no level.
    /// </summary>
    private UIUnreasonableDisplayForm Form => (UIUnreasonableDisplayForm)_scope.Windows.GetUIForm(UIPanelType.UIUnreasonableDisplayForm)!;

    private string Time => _scope.Text($"{Window}/Top/Time/Text");

    private void OpenGame(int seed = 1)
    {
        Utility.Random.SetSeed(seed);
        _scope.Open(UIPanelType.UIUnreasonableDisplayForm);
        // The spots arrive with the loaded level, so their number is the sign that the window can
        // be tapped.
        Assert.True(_scope.Host.StepUntil(() => Form.pointInfo.Count == 5, 60));
        _scope.Host.Step(2);
    }

    private void Tap(PointInformation spot) => _scope.Click(spot.Object.Path);

    /// <summary>
    /// Counts the slots whose picture is active, which happens on landing and not at the tap.
    /// </summary>
    private int FilledSlots => Form.images.Count(i => i.Object.ActiveSelf);

    [Fact]
    public void The_countdown_shows_whole_seconds_left_and_more_time_adds_a_minute_to_the_remainder()
    {
        // Opens without OpenGame, whose extra steps would let time pass before the full 60 could
        // be read.
        Utility.Random.SetSeed(2);
        _scope.Open(UIPanelType.UIUnreasonableDisplayForm);
        Assert.Equal("剩余时间：60", Time);
        _scope.Host.StepSeconds(0.5);
        // At about 59.5 s left the text says 59: fractions are cut off, not rounded up.
        Assert.Equal("剩余时间：59", Time);

        _scope.Host.StepSeconds(47);
        // The remainder must be read before the button changes the timer. With roughly 12.5 s
        // left, the new duration is about 72.5 s, not a plain 60.
        float left = Form.m_Remainder;
        _scope.Click($"{Window}/Buttons/Overtime");
        Assert.Equal(left + 60, Form.m_Timer!.duration, 1);
    }

    [Fact]
    public void Time_running_out_offers_a_fresh_minute_by_ad_and_giving_up_closes_without_pay()
    {
        OpenGame();
        double before = _scope.Money.Data;
        _scope.Host.StepSeconds(60.5);
        Assert.Equal("剩余时间：00", Time);
        Assert.Equal("增加时间", RewardDialog.Title(_scope));
        RewardDialog.Double(_scope);
        // After running out there is nothing to add to, so the duration is exactly one minute.
        Assert.Equal(60f, Form.m_Timer!.duration);

        _scope.Host.StepSeconds(61);
        Assert.Equal("增加时间", RewardDialog.Title(_scope));
        // Take presses the dialog's Cancel button, which in the time offer means giving up: the
        // window closes and the money stays as it was.
        RewardDialog.Take(_scope);
        Assert.False(_scope.Windows.HasUIForm(UIPanelType.UIUnreasonableDisplayForm));
        Assert.Equal(before, _scope.Money.Data);
    }

    [Fact]
    public void Found_spots_fly_to_free_slots_and_the_last_one_stops_the_clock_and_pays_once()
    {
        OpenGame(seed: 4);
        double before = _scope.Money.Data;
        List<PointInformation> spots = Form.pointInfo;

        Tap(spots[0]);
        Tap(spots[1]);
        // A second tap on a spot whose picture is already flying must not launch another; two
        // filled slots instead of three prove it.
        Tap(spots[0]);
        _scope.Host.StepSeconds(0.5);
        // At 0.5 s the pictures are still in the air; at 1.1 s both have landed, in the order of
        // the taps.
        Assert.Equal(0, FilledSlots);
        _scope.Host.StepSeconds(0.6);
        Assert.Equal(2, FilledSlots);
        Assert.Equal(spots[0].m_ImageName, _scope.Text($"{Window}/Slots/Slot0/name"));
        Assert.Equal(spots[1].m_ImageName, _scope.Text($"{Window}/Slots/Slot1/name"));

        foreach (PointInformation spot in spots.Skip(2))
        {
            Tap(spot);
        }

        _scope.Host.StepSeconds(1.2);
        Assert.True(Form.Finished);
        // The timer is dropped at the finish, so code that runs after it must expect null here.
        Assert.Null(Form.m_Timer);
        Assert.False(Form.m_PromptBtn!.Interactable);
        Assert.Equal("结束", RewardDialog.Title(_scope));
        int reward = RewardDialog.Amount(_scope);
        Assert.InRange(reward, 45_000, 49_999);

        // The countdown can no longer run out over the reward.
        _scope.Host.StepSeconds(60);
        Assert.Equal("结束", RewardDialog.Title(_scope));
        RewardDialog.Take(_scope);
        Assert.Equal(before + reward, _scope.Money.Data);
        Assert.False(_scope.Windows.HasUIForm(UIPanelType.UIUnreasonableDisplayForm));
    }

    [Fact]
    public void A_missing_picture_still_fills_its_slot_and_a_flight_cut_short_never_reaches_the_next_opening()
    {
        OpenGame(seed: 8);
        List<PointInformation> spots = Form.pointInfo;
        // Calls the selection handler directly with a picture name that has no asset, which no tap
        // on a real spot would supply. The slot must still fill and show the name.
        Form.OnSelectAction("旧门牌", "no_such_picture", (Platform.UI.RectPlacement)spots[0].Object.Placement);
        _scope.Host.StepSeconds(1.2);
        Assert.Equal(1, FilledSlots);
        Assert.Equal("旧门牌", _scope.Text($"{Window}/Slots/Slot0/name"));

        Tap(spots[1]);
        // Stops 0.4 s into the flight, before the landing, so the close has to deal with a picture
        // in the air.
        _scope.Host.StepSeconds(0.4);
        _scope.Windows.CloseUIForm(UIPanelType.UIUnreasonableDisplayForm);
        _scope.Host.Step();
        // Nothing of the closed round is left to show or answer taps while the next level loads.
        Assert.Empty(Form.m_Mask!.Object.Children);
        Assert.Empty(Form.pointInfo);

        OpenGame(seed: 9);
        // Longer than a complete flight, so a picture surviving from the closed round would have
        // filled a slot by now.
        _scope.Host.StepSeconds(1.5);
        Assert.Equal(0, FilledSlots);
        Assert.All(Form.pointInfo, spot => Assert.False(spot.IsShow));
        // Flying pictures are looked up by the name of the texture object, so an active child with
        // that name would be a leftover.
        string flying = Form.m_FiyTexture!.Object.Name;
        Assert.DoesNotContain(Form.Object.Children, c => c.Name == flying && c.ActiveSelf);
        Assert.Single(Form.m_Mask.Object.Children);
    }

    [Fact]
    public void A_failed_double_ad_offers_the_same_reward_again_and_the_ad_then_pays_twice()
    {
        OpenGame(seed: 6);
        double before = _scope.Money.Data;
        foreach (PointInformation spot in Form.pointInfo)
        {
            Tap(spot);
        }

        _scope.Host.StepSeconds(1.2);
        int reward = RewardDialog.Amount(_scope);
        // Uses up an ad so that the next request, made by Double, fails. The dialog must then stay
        // open with the amount it had, not a new draw.
        _scope.Ask(EADPos.小游戏_不合理双倍奖励);
        RewardDialog.Double(_scope);
        Assert.Equal(before, _scope.Money.Data);
        Assert.Equal(reward, RewardDialog.Amount(_scope));

        _scope.Host.StepSeconds(1.2);
        RewardDialog.Double(_scope);
        Assert.Equal(before + 2 * reward, _scope.Money.Data);
    }

    [Fact]
    public void The_hint_marks_the_first_spot_not_found_until_it_is_found()
    {
        OpenGame(seed: 8);
        List<PointInformation> spots = Form.pointInfo;
        Tap(spots[0]);
        _scope.Click($"{Window}/Buttons/Prompt");
        // Spot 0 has been tapped already, so the hint goes to spot 1, the next in list order.
        Assert.True(spots[1].IsHinting);
        _scope.Host.StepSeconds(1.2);
        _scope.Click($"{Window}/Buttons/Prompt");
        // Pressing again keeps the mark on spot 1 and does not move on to spot 2, and being hinted
        // does not count as being found.
        Assert.True(spots[1].IsHinting);
        Assert.False(spots[2].IsHinting);
        Assert.False(spots[1].IsShow);
    }

    private void SlideOneFinger(Vector2 from)
    {
        // The press gets a frame before the move, so the 200 pixels to the right are seen as a
        // slide and not as part of the touch.
        _scope.Host.Input.Press(from);
        _scope.Host.Step();
        _scope.Host.Input.MoveTo(from + new Vector2(200, 0));
        _scope.Host.Step(2);
        _scope.Host.Input.Release();
        _scope.Host.Step();
    }

    [Fact]
    public void Two_fingers_zoom_between_one_and_three_and_one_finger_pans_only_when_zoomed()
    {
        OpenGame();
        MapProcessing map = Form.m_MapProcessing!;
        Vector2 centre = RewardDialog.Screen(_scope, new Vector2(0, 120));

        // The fingers spread to seven times their distance, far beyond the limit, so the zoom must
        // stop at 3. The reverse pinch below overshoots in the same way and must stop at 1.
        _scope.Host.Input.Pinch(centre, 100, 700, steps: 14);
        _scope.Host.Step(16);
        Assert.Equal(3f, map.Zoom, 2);

        SlideOneFinger(centre);
        Assert.True(map.map!.AnchoredPosition.X > 0);

        _scope.Host.Input.Pinch(centre, 700, 100, steps: 14);
        _scope.Host.Step(16);
        Assert.Equal(1f, map.Zoom, 2);
        // Back at zoom 1 the earlier pan is undone and the map is centred again; the slide that
        // follows must leave it there.
        Assert.Equal(Vector2.Zero, map.map.AnchoredPosition);

        SlideOneFinger(centre);
        Assert.Equal(Vector2.Zero, map.map.AnchoredPosition);
    }
}
