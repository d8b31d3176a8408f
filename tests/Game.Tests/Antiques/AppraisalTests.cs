/*
 * Plays the appraisal window through its scene paths, with hand-made rows in place of shipped ones
 * so that the special pieces and the price are known. A test opens a row, strikes pieces one at a
 * time, then waits for the result panel and may sell. Strike runs the game until the window's
 * animation flag drops, so worth and remaining pieces are read only between strikes. The size of a
 * change is random within a range, hence the checks against bounds. Some tests write the worth
 * directly to reach a result without striking everything.
 */
using Orvco.UI;
using OrvFramework.Runtime;
using OrvGame;
using OrvGame.UI;
using Platform;
using Platform.UI;

namespace Game.Tests.Antiques;

/// <summary>The appraisal window on the booted game: striking pieces, the worth's moves, the result and the sales.</summary>
public sealed class AppraisalTests : IDisposable
{
    private const string Form = "UIManager/Canvas/UIGroup - Popup/UIIdentifyItemForm";

    /// <summary>
    /// Long frames keep the many simulated seconds cheap; three steps cover 0.15 s.
    /// </summary>
    private readonly GameHost _scope = new(frameSeconds: 0.05);

    public AppraisalTests() => _scope.StartToLobby(GameHost.ReportingOff);

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Looked up on each use, so after a close and a reopening it yields the current window and not
    /// a kept reference.
    /// </summary>
    private UIIdentifyItemForm Window => (UIIdentifyItemForm)_scope.Windows.GetUIForm(UIPanelType.UIIdentifyItemForm)!;

    /// <summary>
    /// A special number left at 0 means the antique has no such piece. The default template,
    /// Antique_203, has five pieces, which the piece numbers and counts in the tests rely on.
    /// </summary>
    private static IdentifyItem Row(int rise = 0, int decline = 0, int rise2 = 0, double price = 1_000_000, string prefab = "Antique_203") => new()
    {
        roomID = 1, id = 901, name = "测试古董", commentID = 1, sprite = "antique_203", modelName = prefab,
        weight = 1, price = price, riseID = rise, declineID = decline, rise2ID = rise2,
    };

    /// <summary>
    /// Set 1 matches the commentID given by Row, so that Strike can find the spoken text among
    /// these comments.
    /// </summary>
    private static List<IdentifyComment> Comments => GameManager.configurationDataManager!.GetIdentifyCommentData(1);

    /// <summary>
    /// The extra frames let the pieces appear before a test taps them.
    /// </summary>
    private void Open(IdentifyItem row)
    {
        _scope.Open(UIPanelType.UIIdentifyItemForm, row);
        _scope.Host.Step(3);
    }

    /// <summary>
    /// The instantiated template carries the prefab's name, so the path follows whichever row is
    /// open.
    /// </summary>
    private string Piece(int n) => $"{Form}/Item/{Window.curItem!.prefab}/{n}";

    private bool Shown(string path) => _scope.Find(path)!.ActiveInHierarchy;

    /// <summary>Taps piece <paramref name="n"/> and runs until its strike is over; answers the comments typed meanwhile.</summary>
    private List<IdentifyComment> Strike(int n)
    {
        _scope.Click(Piece(n));
        var said = new List<IdentifyComment>();
        // Holds the last text seen in each talk box, so a comment that stays up for many frames is
        // counted once.
        var last = new string?[3];
        _scope.Host.StepUntil(() =>
        {
            for (int box = 0; box < 3; box++)
            {
                Label text = _scope.Find($"{Form}/Identify/Talk{box}/Text")!.GetComponent<Label>()!;
                // Only a text equal to the whole comment matches, so a half-typed line is not
                // counted yet.
                IdentifyComment? comment = Comments.Find(c => c.context == text.Text);
                if (text.Object.ActiveInHierarchy && comment != null && last[box] != text.Text)
                {
                    said.Add(comment);
                }

                // A hidden box is forgotten, which lets the same comment count again if the box
                // shows it later.
                last[box] = text.Object.ActiveInHierarchy ? text.Text : null;
            }

            return !Window.isPlayingAnim;
        }, 400);
        return said;
    }

    [Fact]
    public void The_start_worth_is_the_price_times_the_single_precision_1_2()
    {
        Open(Row(rise: 5));

        // The single-precision 1.2 is about 1.2000000477, so a million times it is 1,200,000.0477,
        // which rounds to .05. A double 1.2 would give exactly 1,200,000 and fail.
        Assert.Equal(1_200_000.05, Math.Round(Window.curWorth, 2));
        Assert.Equal(("100万", "120万"), (_scope.Text(Form + "/Identify/Price/Value"), _scope.Text(Form + "/Identify/Worth/Value")));
        Assert.False(Shown(Form + "/Identify/SellNow"));
        Assert.True(Shown(Form + "/Identify/Prompt/Text"));
        Assert.True(_scope.Clock.IsPause);
    }

    [Fact]
    public void Plain_pieces_move_the_worth_by_a_share_of_the_price_and_the_big_rise_comes_last_and_lifts_it_twice()
    {
        Open(Row(rise: 5));
        // The big rise refuses its strike while plain pieces remain: no comment is typed and the
        // count stays at five.
        Assert.Empty(Strike(5));
        Assert.Equal(5, Window.residueCount);

        double worth = Window.curWorth;
        // Piece 1 opens without a comment and without moving the worth.
        Assert.Empty(Strike(1));
        Assert.Equal(worth, Window.curWorth);
        for (int n = 2; n <= 4; n++)
        {
            worth = Window.curWorth;
            IdentifyComment said = Assert.Single(Strike(n));
            double change = Window.curWorth - worth;
            // A plain piece moves the worth by 5 to 15 percent of the price, up or down, here
            // 50,000 to 150,000. The 1 on either side absorbs rounding.
            Assert.InRange(Math.Abs(change), 50_000 - 1, 150_000 + 1);
            Assert.Equal(change > 0 ? IdentifyCommentType.涨 : IdentifyCommentType.跌, said.type);
            // With piece 1 already gone, striking piece 3 makes three opened pieces, which is when
            // the early sale is first offered.
            Assert.Equal(n >= 3, Shown(Form + "/Identify/SellNow"));
        }

        worth = Window.curWorth;
        List<IdentifyComment> rise = Strike(5);
        Assert.Equal([IdentifyCommentType.大涨, IdentifyCommentType.涨], rise.Select(c => c.type));
        Assert.Same(Comments.First(c => c.type == IdentifyCommentType.大涨), rise[0]);
        // One strike multiplies the worth twice, each time by 1.3 to 1.5, so the product lies
        // between 1.69 and 2.25.
        Assert.InRange(Window.curWorth / worth, 1.3 * 1.3 - 1e-6, 1.5 * 1.5 + 1e-6);

        _scope.Host.StepSeconds(1.5);
        Assert.True(Shown(Form + "/Complete"));
        Assert.Equal("Iden_zhen", _scope.Find(Form + "/Complete/Stamp")!.GetComponent<Image>()!.Sprite?.Name);
        Assert.True(Shown(Form + "/Light"));
        // Even three falls of 150,000 leave about 750,000, and the smallest rise lifts that to
        // about 1,267,500, above the price paid.
        Assert.Equal(Window.curWorth > 1_000_000, Shown(Form + "/Complete/Profit"));
        Assert.Equal(1, _scope.Played(UIIdentifyItemForm.FinishSound));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_a_second_rise_the_last_two_open_in_either_order_and_a_big_fall_first_turns_the_second_rise_into_falls(bool fallFirst)
    {
        Open(Row(decline: 4, rise2: 5));
        Strike(1);
        Strike(2);
        // Piece 3 is still whole, so piece 4 refuses as a big rise would, and three pieces remain.
        Assert.Empty(Strike(4));
        Assert.Equal(3, Window.residueCount);
        Strike(3);

        double worth = Window.curWorth;
        if (fallFirst)
        {
            // The big fall multiplies twice by 0.15 to 0.25, leaving 2.25 to 6.25 percent of the
            // worth.
            Assert.Equal([IdentifyCommentType.大跌, IdentifyCommentType.跌], Strike(4).Select(c => c.type));
            Assert.InRange(Window.curWorth / worth, 0.15 * 0.15 - 1e-6, 0.25 * 0.25 + 1e-6);
            worth = Window.curWorth;
            // After the big fall the second rise becomes two falls of 0.6 to 0.8 each, so 36 to 64
            // percent is left.
            Assert.Equal([IdentifyCommentType.跌, IdentifyCommentType.跌], Strike(5).Select(c => c.type));
            Assert.InRange(Window.curWorth / worth, 0.6 * 0.6 - 1e-6, 0.8 * 0.8 + 1e-6);
        }
        else
        {
            // Struck first, the second rise does lift the worth, twice by 1.2 to 1.4; the big fall
            // then follows undiminished.
            Assert.Equal([IdentifyCommentType.次涨, IdentifyCommentType.涨], Strike(5).Select(c => c.type));
            Assert.InRange(Window.curWorth / worth, 1.2 * 1.2 - 1e-6, 1.4 * 1.4 + 1e-6);
            Assert.Equal([IdentifyCommentType.大跌, IdentifyCommentType.跌], Strike(4).Select(c => c.type));
        }

        _scope.Host.StepSeconds(1.5);
        Assert.Equal("Iden_jia", _scope.Find(Form + "/Complete/Stamp")!.GetComponent<Image>()!.Sprite?.Name);
        Assert.False(Shown(Form + "/Light"));
        // Holds in both orders: at best 1,500,000 × 1.96 × 0.0625 is about 183,750, far below the
        // price.
        Assert.True(Shown(Form + "/Complete/Loss"));
    }

    [Fact]
    public void A_tap_during_a_strike_is_ignored_and_so_are_the_pieces_once_the_result_shows()
    {
        Open(Row(rise: 5));
        _scope.Click(Piece(1));
        _scope.Click(Piece(2));
        _scope.Host.StepUntil(() => !Window.isPlayingAnim, 400);
        Assert.Equal(4, Window.residueCount);
        // The count of four shows that only piece 1 was used up, and piece 2 still stands.
        Assert.True(Shown(Piece(2)));

        Strike(2);
        Strike(3);
        _scope.Click(Form + "/Identify/SellNow");
        _scope.Host.StepSeconds(1.2);
        Assert.True(Shown(Form + "/Complete"));

        // An early sale tells nothing of genuine or fake, though a genuine piece still glows.
        Assert.False(Shown(Form + "/Complete/Stamp"));
        Assert.True(Shown(Form + "/Light"));
        double worth = Window.curWorth;
        // Invokes the handler directly, since a click could be caught by the result panel; the
        // window itself has to refuse the strike.
        _scope.Find(Piece(4))!.GetComponent<Button>()!.Clicked.Invoke();
        _scope.Host.Step(3);
        Assert.Equal((2, worth, false), (Window.residueCount, Window.curWorth, Window.isPlayingAnim));
    }

    [Fact]
    public void A_worth_equal_to_the_price_shows_the_loss_mark()
    {
        Open(Row(rise: 5));
        // Setting the worth and then asking for the result reaches the boundary exactly, which
        // random changes could not. Profit needs a worth strictly above the price.
        Window.curWorth = 1_000_000;
        Window.UpdateCompleteInfo();

        Assert.True(Shown(Form + "/Complete/Loss"));
        Assert.False(Shown(Form + "/Complete/Profit"));
    }

    [Fact]
    public void The_double_sale_pays_twice_the_worth_once_and_the_window_closes_when_the_coins_land()
    {
        Open(Row(rise: 5));
        Window.curWorth = 3_000_000;
        Window.UpdateCompleteInfo();
        _scope.Host.StepSeconds(1.2);
        double before = _scope.Money.Data;

        _scope.Click(Form + "/Complete/AdSell");
        // The plain sale follows at once to show that both buttons share one payment: 2 ×
        // 3,000,000 is paid and nothing is added.
        _scope.Click(Form + "/Complete/Sell");
        Assert.Equal(before + 6_000_000, _scope.Money.Data);
        _scope.Host.StepSeconds(1.2);
        _scope.Click(Form + "/Complete/AdSell");
        Assert.Equal(before + 6_000_000, _scope.Money.Data);

        _scope.Host.StepSeconds(4);
        Assert.False(_scope.Windows.HasUIForm(UIPanelType.UIIdentifyItemForm));
    }

    [Fact]
    public void Leaving_an_unsold_antique_asks_first_and_only_a_confirmed_leave_closes()
    {
        Open(Row(rise: 5));
        // Nothing has been sold yet, so the return button must raise the dialog and leave the
        // window open behind it.
        _scope.Host.StepSeconds(0.5);
        _scope.Click(Form + "/ForeGround/return");
        _scope.Host.StepSeconds(0.6);

        Assert.True(_scope.Windows.HasUIForm(UIPanelType.DialogForm));
        Assert.Equal(UIIdentifyItemForm.LeaveMessage, _scope.Text("UIManager/Canvas/UIGroup - Popup/DialogForm/Back/Message"));
        _scope.Click("UIManager/Canvas/UIGroup - Popup/DialogForm/Back/Buttons/Cancel");
        _scope.Host.StepSeconds(0.3);
        Assert.True(_scope.Windows.HasUIForm(UIPanelType.UIIdentifyItemForm));

        _scope.Click(Form + "/ForeGround/return");
        _scope.Host.StepSeconds(0.6);
        _scope.Click("UIManager/Canvas/UIGroup - Popup/DialogForm/Back/Buttons/Ok");
        _scope.Host.StepSeconds(0.3);
        Assert.False(_scope.Windows.HasUIForm(UIPanelType.UIIdentifyItemForm));
        // The clock, paused while the window is open, runs again only after the confirmed leave.
        Assert.False(_scope.Clock.IsPause);
    }

    [Fact]
    public void An_antique_whose_pieces_cannot_load_goes_to_the_result_at_the_price_paid_without_a_verdict()
    {
        // No template has this name. The result then uses the price of 2,000,000 itself, not the
        // usual starting worth of 2,400,000, and the sale pays that amount.
        Open(Row(rise: 5, price: 2_000_000, prefab: "Antique_999"));
        _scope.Host.StepSeconds(1.2);

        Assert.True(Shown(Form + "/Complete"));
        Assert.Equal("200万", _scope.Text(Form + "/Complete/Worth/Value"));
        Assert.False(Shown(Form + "/Complete/Stamp"));
        double before = _scope.Money.Data;
        _scope.Click(Form + "/Complete/Sell");
        Assert.Equal(before + 2_000_000, _scope.Money.Data);
    }

    [Fact]
    public void A_template_that_arrives_after_its_window_closed_stays_out_of_the_next_opening()
    {
        _scope.Windows.OpenUIForm(UIPanelType.UIIdentifyItemForm, Row(rise: 5, prefab: "Antique_101"));
        // Stops as soon as the window is usable, so that it can be closed while its pieces may
        // still be loading.
        _scope.Host.StepUntil(() => _scope.Windows.GetUIForm(UIPanelType.UIIdentifyItemForm) is { Available: true }, 10);
        _scope.Windows.CloseUIForm(UIPanelType.UIIdentifyItemForm);
        Open(Row(rise: 5, prefab: "Antique_203"));
        _scope.Host.Step(5);

        // A late Antique_101 would show up here as a second child beside the pieces of the new
        // row.
        Assert.Equal(["Antique_203"], _scope.Find(Form + "/Item")!.Children.Select(c => c.Name));
        Assert.Equal(5, Window.residueCount);
    }

    [Fact]
    public void The_worth_never_goes_below_0_and_a_worthless_antique_cannot_be_sold()
    {
        Open(Row(rise: 5));
        for (int n = 1; n <= 4; n++)
        {
            // With only 1 left, a fall of at least 50,000 would end far below zero unless the
            // worth is held at 0. It is reset for each piece because a rise may have lifted it.
            Window.curWorth = 1;
            Strike(n);
            Assert.True(Window.curWorth >= 0, $"piece {n}");
        }

        // The rise multiplies, so a worth of 0 stays 0 and both sale buttons must neither pay nor
        // close the window.
        Window.curWorth = 0;
        Strike(5);
        _scope.Host.StepSeconds(1.5);
        Assert.Equal((0d, "0"), (Window.curWorth, _scope.Text(Form + "/Complete/Worth/Value")));
        double before = _scope.Money.Data;
        _scope.Click(Form + "/Complete/Sell");
        _scope.Click(Form + "/Complete/AdSell");
        Assert.Equal(before, _scope.Money.Data);
        Assert.True(_scope.Windows.HasUIForm(UIPanelType.UIIdentifyItemForm));
    }
}
