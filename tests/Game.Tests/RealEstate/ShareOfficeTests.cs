/*
 * Opens the share office window in a booted game, taps it by object path and checks labels, views,
 * money and stock. Holdings are set through the estate manager with Hold, usually before
 * OpenOffice, because the window picks its view and line from the stock held. The bubble text is
 * animated, so tests wait in game time before they read Line. Each test gets its own game, which
 * Dispose shuts down.
 */
using System.Numerics;
using Orvco;
using Orvco.UI;
using OrvGame;
using OrvGame.AD;
using OrvGame.UI;
using Platform.UI;

namespace Game.Tests.RealEstate;

/// <summary>The share office on the booted game: its three views, the receptionist's line, the ads and the easter egg.</summary>
public sealed class ShareOfficeTests : IDisposable
{
    private static readonly string Office = GameHost.PathOf(UIPanelType.UIRealEstateEnterForm, "Form");

    /// <summary>
    /// xUnit creates a new instance of the class for every test, so stock, money and tap counts do
    /// not carry over.
    /// </summary>
    private readonly GameHost _game = GameHost.ForAds(GameHost.ReportingOff);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Looked up again on each use, so after a relaunch it gives the manager of the new run and not
    /// a stale one.
    /// </summary>
    private RealEstateManager Estate => GameManager.realEstateManager!;

    private UIRealEstateEnterForm Form => (UIRealEstateEnterForm)_game.Windows.GetUIForm(UIPanelType.UIRealEstateEnterForm)!;

    private string Line => _game.Text($"{Office}/Back/Bubble/Text");

    /// <summary>
    /// Waits until the window is visible and then 0.6 s more, just past the half second the bubble
    /// needs to grow, so the line is starting to type when this returns.
    /// </summary>
    private void OpenOffice()
    {
        _game.Windows.OpenUIForm(UIPanelType.UIRealEstateEnterForm);
        Assert.True(_game.Host.StepUntil(() => _game.Windows.GetUIForm(UIPanelType.UIRealEstateEnterForm) is { Visible: true }, 30));
        _game.Wait(0.6);
    }

    /// <summary>
    /// The true argument leaves the money alone: later checks still count on the starting 2000. The
    /// first tranche is worth 1% and later ones 10%, so 2 tranches make 11% and 6 make 51%.
    /// </summary>
    private void Hold(int tranches)
    {
        for (int i = 0; i < tranches; i++)
        {
            Estate.BuyRealEstateStock(true);
        }
    }

    /// <summary>
    /// The three holdings are 0%, 1% and 51%, one for each view.
    /// </summary>
    [Theory]
    [InlineData(0, UIRealEstateEnterForm.FunctionType.前往工地, UIRealEstateEnterForm.NoStockLine)]
    [InlineData(1, UIRealEstateEnterForm.FunctionType.购买股份, UIRealEstateEnterForm.FewStockLine)]
    [InlineData(6, UIRealEstateEnterForm.FunctionType.前往地皮, UIRealEstateEnterForm.ChairmanLine)]
    public void The_office_shows_the_view_and_line_of_the_holding_with_only_that_view_taking_taps(int tranches, UIRealEstateEnterForm.FunctionType view, string line)
    {
        Hold(tranches);
        OpenOffice();
        // Typing takes 0.06 s a character; the extra 0.2 s covers the last one.
        _game.Wait(line.Length * 0.06 + 0.2);

        Assert.Equal(view, Form.ShownView);
        Assert.Equal(line, Line);
        AlphaGroup[] groups = [Form.m_info0Group!, Form.m_info1Group!, Form.m_info2Group!];
        // A group counts as live only if it is opaque, blocks input and is interactable all at
        // once. The view's enum value is also its index, so view 1 expects false, true, false.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == (int)view), groups.Select(g => g.Alpha == 1 && g.BlocksInput && g.Interactable));
    }

    [Fact]
    public void Holding_1_percent_sells_the_10_percent_tranche_and_the_sixth_tranche_switches_to_the_land_view_at_once()
    {
        Hold(1);
        OpenOffice();
        Assert.Equal(("免费0/2", "我持有的股份1%", "当前10%股份售价", "100万"),
            (_game.Text($"{Office}/Back/View1/Ad/Text"), _game.Text($"{Office}/Back/View1/Holding"),
             _game.Text($"{Office}/Back/View1/Price/Tranche"), _game.Text($"{Office}/Back/View1/Price/Amount")));
        Assert.Equal(0.01f, Form.m_ProgressImage!.FillAmount, 0.0001f);

        // Five tranches now make 41%. The top-up takes off the starting 2000 to reach exactly the
        // price of 15,000,000, so the purchase must accept a price equal to the money and leave 0.
        Hold(4);
        _game.Money.IncreaseData(15_000_000 - 2000);
        _game.Click($"{Office}/Back/View1/Buy");

        Assert.Equal(0, _game.Money.Data);
        Assert.Equal(1, _game.Played("UI_LoseMoney"));
        Assert.Equal(UIRealEstateEnterForm.FunctionType.前往地皮, Form.ShownView);
        Assert.Equal("我持有的股份51%", _game.Text($"{Office}/Back/View2/Holding"));

        // The hidden view's buy button no longer takes the pointer.
        string buy = $"{Office}/Back/View1/Buy";
        // Hit-tests the middle of the old button; hitting nothing gives an empty path, which
        // passes as well.
        Assert.DoesNotContain(buy, _game.Driver.HitAt(_game.Driver.Center(buy))?.Path ?? "", StringComparison.Ordinal);

        // Recording has to start before the tap, or the opening of the land window would be
        // missed.
        _game.RecordOpened();
        _game.Click($"{Office}/Back/View2/GotoLand");
        _game.Host.Step(3);
        Assert.Contains(UIPanelType.UILandSelectForm, _game.Opened);
    }

    [Fact]
    public void Two_ads_at_the_share_position_give_the_next_tranche_free()
    {
        Hold(1);
        OpenOffice();

        _game.Click($"{Office}/Back/View1/Ad");
        Assert.Equal("免费1/2", _game.Text($"{Office}/Back/View1/Ad/Text"));
        _game.Wait(1.1);
        _game.Click($"{Office}/Back/View1/Ad");

        // The second ad pays out and sets the counter back to 0. The holding goes from 1 to 11 and
        // the money stays at 2000, so the tranche cost nothing.
        Assert.Equal("免费0/2", _game.Text($"{Office}/Back/View1/Ad/Text"));
        Assert.Equal((11u, 2000.0), (Estate.m_CurrentStock, _game.Money.Data));
        Assert.Equal("我持有的股份11%", _game.Text($"{Office}/Back/View1/Holding"));
        Assert.All(_game.Answers.Where(a => a.From == "after"), a => Assert.Equal(EADPos.房地产_购买股份, a.Pos));
    }

    [Fact]
    public void The_bubble_grows_to_its_size_in_half_a_second_and_then_types_its_line()
    {
        OpenOffice();
        RectPlacement bubble = Form.m_dialogBox!;
        // Starts the bubble over: size and text are cleared at once, although opening the office
        // had already begun a line.
        Form.ShowDialog(UIRealEstateEnterForm.NoStockLine);
        Assert.Equal((Vector2.Zero, ""), (bubble.SizeDelta, Line));

        _game.Wait(0.25);
        Assert.InRange(bubble.SizeDelta.X, 1, 501);
        Assert.Equal("", Line);
        // 0.25 + 0.3 s is just past the half second of growth, so at most a character's worth of
        // typing has happened here.
        _game.Wait(0.3);
        Assert.Equal(UIRealEstateEnterForm.DialogSize, bubble.SizeDelta);

        // 0.06 s a character: about half the line after half its time.
        string line = UIRealEstateEnterForm.NoStockLine;
        _game.Wait(line.Length * 0.03);
        // The margin of 2 characters absorbs that small head start and the rounding to whole
        // frames.
        Assert.InRange(Line.Length, line.Length / 2 - 2, line.Length / 2 + 2);
        Assert.StartsWith(Line, line);
        _game.Wait(line.Length * 0.03 + 0.1);
        Assert.Equal(line, Line);
    }

    [Fact]
    public void The_fifth_tap_on_the_receptionist_hints_the_tenth_finds_the_egg_and_later_taps_do_nothing_also_after_a_restart()
    {
        OpenOffice();
        string receptionist = $"{Office}/Back/Receptionist";
        for (int i = 0; i < 5; i++)
        {
            _game.Click(receptionist);
        }

        // Gives the hint time to type out; Line holds only the characters typed so far.
        _game.Wait(2.5);
        Assert.Equal(UIRealEstateEnterForm.CaiDanHintLine, Line);
        for (int i = 0; i < 5; i++)
        {
            _game.Click(receptionist);
        }

        // The tenth tap counts at once, before its line has been typed.
        Assert.Equal(1, Estate.CaiDan.Data);
        _game.Wait(3.5);
        Assert.Equal(UIRealEstateEnterForm.CaiDanLine, Line);

        for (int i = 0; i < 10; i++)
        {
            _game.Click(receptionist);
        }

        // Ten more taps neither raise the count nor restart the line, which is still complete
        // without a wait.
        Assert.Equal(1, Estate.CaiDan.Data);
        Assert.Equal(UIRealEstateEnterForm.CaiDanLine, Line);

        // The find must survive the restart, and another ten taps in the reopened office must not
        // count it a second time.
        _game.Relaunch();
        Assert.True(Estate.IsTriggerCaiDan);
        Assert.Equal(1, Estate.CaiDan.Data);
        OpenOffice();
        for (int i = 0; i < 10; i++)
        {
            _game.Click(receptionist);
        }

        Assert.Equal(1, Estate.CaiDan.Data);
    }
}
