/*
 * Drives the express station window through simulated clicks and drags in a headless game, then
 * checks the money, the daily opening count and which objects are visible. Each test has its own
 * game, brought to the lobby by the constructor. A test first enters through the hub with
 * OpenFromHub and uses Reopen for later showings, while Shelve asks SlotOf where a parcel belongs
 * and drags it there. The game moves only when the host steps it, so simulated time has to pass
 * between an action that animates and the check of its result.
 */
using System.Numerics;
using Orvco.UI;
using OrvFramework.Runtime;
using OrvGame;
using OrvGame.Expressage;
using OrvGame.UI;
using Platform.UI;

namespace Game.Tests.Parcels;

/// <summary>The express station window from the hub's second page: sorting parcels onto the shelf, and the blind boxes.</summary>
public sealed class ExpressStationTests : IDisposable
{
    private const string Station = "UIManager/Canvas/UIGroup - Form/UIExpressageForm";
    private const string Sorting = Station + "/Sorting";
    /// <summary>
    /// Noon local time keeps a test's few simulated seconds on one date in any time zone, and one
    /// day added lands on the next date.
    /// </summary>
    private static readonly DateTime Start = new DateTime(2024, 6, 3, 12, 0, 0, DateTimeKind.Local).ToUniversalTime();

    private readonly GameHost _scope = new(frameSeconds: 0.05, utcStart: Start);

    public ExpressStationTests() => _scope.StartToLobby(GameHost.ReportingOff);

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Looked up at each use, so that after Reopen a test reads the form now open and not one kept
    /// from before.
    /// </summary>
    private UIExpressageForm Window => (UIExpressageForm)_scope.Windows.GetUIForm(UIPanelType.UIExpressageForm)!;

    private static ExpressageManager Manager => GameManager.expressageManager!;

    /// <summary>
    /// A path that finds nothing ends the test with a null reference instead of passing as hidden,
    /// so a mistyped path cannot satisfy an Assert.False.
    /// </summary>
    private bool Shown(string path) => _scope.Find(path)!.ActiveInHierarchy;

    private void OpenFromHub()
    {
        _scope.Click(GameHost.HubPath + "/Dock/Grid/Change");
        _scope.Host.StepSeconds(0.3);
        _scope.Click("UIManager/Canvas/UIGroup - Form/UIDeputyForm/Expressage");
        _scope.Host.StepSeconds(0.5);
    }

    /// <summary>
    /// Opens the window directly, without the hub's clicks; the two frames let the close finish
    /// before the same form is opened again.
    /// </summary>
    private void Reopen()
    {
        _scope.Windows.CloseUIForm(UIPanelType.UIExpressageForm);
        _scope.Host.Step(2);
        _scope.Open(UIPanelType.UIExpressageForm);
        _scope.Host.StepSeconds(0.3);
    }

    /// <summary>
    /// A parcel knows only its target position, so the slot is found by exact equality with the
    /// slots' positions. No match gives -1, which would lead Shelve to a mark that does not exist.
    /// </summary>
    private int SlotOf(int piece) => Window.targetList.FindIndex(t => t.AnchoredPosition == Window.itemList[piece].target);

    /// <summary>Drags a parcel onto its slot and lets it settle.</summary>
    private void Shelve(int piece)
    {
        int slot = SlotOf(piece);
        _scope.Driver.DragAt(_scope.Driver.Center($"{Sorting}/Parcel{piece}"), _scope.Driver.Center($"{Sorting}/Mark{slot}"), steps: 8);
        // The wait covers the settling and the payment, which callers check straight after.
        _scope.Host.StepSeconds(0.7);
    }

    [Fact]
    public void Slots_are_labelled_three_a_row_with_rows_counted_down_from_22()
    {
        // Index 4 is in row 4 / 3 = 1 and column 4 % 3 = 1, which gives 22 - 1 = 21 and 5 + 1 = 6,
        // so "21-6". Index 6 begins the third row.
        Assert.Equal(["22-5", "22-6", "22-7", "21-5", "21-6", "21-7", "20-5"], Enumerable.Range(0, 7).Select(UIExpressageForm.SlotLabel));
    }

    [Fact]
    public void Every_parcel_shelved_pays_100_until_the_shelf_is_full_and_the_surprise_can_only_come_with_the_last_one()
    {
        OpenFromHub();
        Assert.Equal(9, Window.targetList.Count);
        for (int showing = 0; showing < 5; showing++)
        {
            if (showing > 0) Reopen();
            // Money and the surprise counter carry over from one showing to the next, so each
            // showing measures from its own starting values.
            double money = _scope.Money.Data;
            int surprises = Manager.extraTiggger.Data;
            Assert.All(Enumerable.Range(0, 3), p => Assert.Equal(UIExpressageForm.SlotLabel(SlotOf(p)), _scope.Text($"{Sorting}/Parcel{p}/Image/label/Text")));

            for (int shelved = 1; shelved <= 9; shelved++)
            {
                // Three parcels fill nine slots, so parcels return with new targets and the
                // visible one must be searched for on each pass. First throws if none is showing.
                int piece = Enumerable.Range(0, 3).First(p => Shown($"{Sorting}/Parcel{p}"));
                Shelve(piece);
                Assert.Equal(money + 100 * shelved, _scope.Money.Data);
                if (shelved < 9)
                {
                    Assert.Equal(surprises, Manager.extraTiggger.Data);
                    Assert.False(Shown(Station + "/Extra"));
                }
            }

            Assert.All(Window.targetHasItem, Assert.True);
            Assert.All(Enumerable.Range(0, 9), s => Assert.True(Shown($"{Sorting}/Slot{s}")));
            Assert.All(Enumerable.Range(0, 3), p => Assert.False(Shown($"{Sorting}/Parcel{p}")));
            // Either outcome is accepted for the ninth parcel, but the counter may rise by one at
            // most, and the Extra object must be visible exactly when it rose.
            Assert.InRange(Manager.extraTiggger.Data - surprises, 0, 1);
            Assert.Equal(Manager.extraTiggger.Data > surprises, Shown(Station + "/Extra"));
        }
    }

    [Fact]
    public void A_parcel_let_go_far_from_its_slot_slides_back_and_one_brought_near_snaps_in_before_it_is_let_go()
    {
        OpenFromHub();
        string parcel = $"{Sorting}/Parcel0";
        PuzzlePiece piece = Window.itemList[0];
        Vector2 start = piece.startPos.AsVector2();

        // Ends the drag 300 units below its start, away from the slot, so the parcel must return
        // to its start position and the balance of 2000 must not change.
        _scope.Driver.Drag(parcel, new Vector2(0, -300), steps: 6);
        _scope.Host.StepSeconds(0.7);
        Assert.Equal(start, ((RectPlacement)piece.Object.Placement).AnchoredPosition);
        Assert.Equal(0d + 2000, _scope.Money.Data);

        int slot = SlotOf(0);
        Vector2 near = _scope.Driver.Center($"{Sorting}/Mark{slot}") + new Vector2(40, 0);
        // The pointer stops 40 units beside the mark and stays pressed, so isDrag can only be
        // false because the piece ended the drag itself.
        _scope.Driver.DragAt(_scope.Driver.Center(parcel), near, steps: 8, release: false);
        Assert.False(piece.isDrag);
        _scope.Host.StepSeconds(0.7);
        Assert.Equal(2100, _scope.Money.Data);
        Assert.True(Shown($"{Sorting}/Slot{slot}"));
        // Letting go after the snap must not pay a second time: the balance stays at 2100.
        _scope.Host.Input.Release();
        _scope.Host.Step(2);
        Assert.Equal(2100, _scope.Money.Data);
    }

    [Fact]
    public void Two_free_openings_a_day_then_only_the_ad_which_spends_none_and_each_tap_opens_one_box()
    {
        OpenFromHub();
        // The window has now been shown three times before the first tap. A click handler added
        // again at each showing would play the sound three times and fail the check for clicks +
        // 1.
        Reopen();
        Reopen();
        string blind = Station + "/Counter/Blind";
        string box = Station + "/BoxPanel/Back";

        int clicks = _scope.Played(UIMainForm.ClickSound);
        _scope.Click(blind + "0");
        Assert.Equal(clicks + 1, _scope.Played(UIMainForm.ClickSound));
        Assert.True(Shown(box));
        // The label shows the openings left, not those used: 2/2 before the first and 1/2 once
        // TodayPlayTimes is 1.
        Assert.Equal("开启盲盒(2/2)", _scope.Text(box + "/Open/Text"));
        Assert.False(Shown(box + "/AdOpen"));
        _scope.Click(box + "/Open");
        Assert.Equal(1, Manager.TodayPlayTimes);
        Assert.False(Shown(blind + "0"));
        Assert.True(Shown(Station + "/SellPanel"));

        string name = _scope.Text(Station + "/SellPanel/Back/Name");
        // The draw is random, so the item is recognised by the name on the panel. Single also
        // requires that name to be unique in the table.
        ExpressageItem item = GameManager.configurationDataManager!.GetAllExpressageItemData().Single(i => $"【{i.name}】" == name);
        double money = _scope.Money.Data;
        _scope.Click(Station + "/SellPanel/Back/Sell");
        Assert.Equal(money + item.worth, _scope.Money.Data);
        Assert.False(Shown(Station + "/SellPanel"));

        _scope.Click(blind + "1");
        Assert.Equal("开启盲盒(1/2)", _scope.Text(box + "/Open/Text"));
        _scope.Click(box + "/Open");
        _scope.Click(Station + "/SellPanel/Back/Sell");

        _scope.Click(blind + "2");
        Assert.False(Shown(box + "/Open"));
        Assert.True(Shown(box + "/AdOpen"));
        _scope.Click(box + "/AdOpen");
        Assert.True(Shown(Station + "/SellPanel"));
        // The opening through the ad leaves the count at 2, while the box is used up like the
        // others.
        Assert.Equal(2, Manager.TodayPlayTimes);
        Assert.False(Shown(blind + "2"));
    }

    [Fact]
    public void Closing_with_the_sale_panel_open_sells_the_item_and_a_new_device_date_gives_the_openings_back()
    {
        OpenFromHub();
        // Leaves one free opening, so the box opened next brings the count to 2 and IsFree to
        // false.
        Manager.TodayPlayTimes = 1;
        _scope.Click(Station + "/Counter/Blind0");
        _scope.Click(Station + "/BoxPanel/Back/Open");
        string name = _scope.Text(Station + "/SellPanel/Back/Name");
        double worth = GameManager.configurationDataManager!.GetAllExpressageItemData().Single(i => $"【{i.name}】" == name).worth;
        double money = _scope.Money.Data;

        // Sell is never pressed here; closing the window alone must pay the item's worth.
        _scope.Windows.CloseUIForm(UIPanelType.UIExpressageForm);
        _scope.Host.Step(2);
        Assert.Equal(money + worth, _scope.Money.Data);
        Assert.False(Manager.IsFree);

        // Past midnight on the device, with the game still running, the box panel finds both openings again.
        _scope.Host.Time.SetWallClock(Start.AddDays(1));
        _scope.Open(UIPanelType.UIExpressageForm);
        _scope.Host.StepSeconds(0.3);
        Assert.All(Enumerable.Range(0, 4), b => Assert.True(Shown($"{Station}/Counter/Blind{b}")));
        _scope.Click(Station + "/Counter/Blind0");
        Assert.Equal("开启盲盒(2/2)", _scope.Text(Station + "/BoxPanel/Back/Open/Text"));
    }
}
