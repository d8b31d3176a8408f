/*
 * Plays rounds of the match-three window in a hosted game and checks the score bar, the win by
 * score, the saved level and the payment of the reward. The tests share one board scope per
 * instance and open the window themselves, because money, the save or the phone's position must be
 * read first. LevelUp is the common route to a win: it presets the score to the goal and then
 * plays a real scoring move. From there a test takes the reward, doubles it by ad or leaves
 * without it, and compares money and level with the values noted before.
 */
using Orvco.UI;
using OrvGame;
using OrvGame.AD;
using Platform;
using RewardDialog = Game.Tests.MiniGames.RewardDialog;

namespace Game.Tests.Match3;

/// <summary>The window's round: the score bar, the level-up with its saved level and reward, and leaving.</summary>
public sealed class RoundTests : IDisposable
{
    private readonly BoardScope _board = new BoardScope(BoardScope.PlainMap);

    public void Dispose() => _board.Dispose();

    private GameHost Scope => _board.Scope;

    private XiaoXiaoLeManager Manager => GameManager.xiaoXiaoLeManager!;

    /// <summary>Plays the top-row move with the bar already full: the round goes on until its first jewel scores.</summary>
    private void LevelUp()
    {
        // The board must already be open, since the goal is read from its timer. The move is
        // painted first, the score preset next, and the swap comes last because it is what sets
        // the win going.
        _board.PaintTopRowMove();
        _board.Board.Info.Score = _board.Board.timer.Goal;
        _board.PlayTopRowMove();
        _board.Wait(0.5);
    }

    [Fact]
    public void The_bar_moves_ten_points_a_frame_towards_the_level_goal()
    {
        _board.Open();
        Assert.Equal("1", _board.Text("Stats/Level/Value"));
        Assert.Equal(5_000, _board.Board.timer.Goal);
        _board.PaintTopRowMove();
        _board.PlayTopRowMove();
        Assert.True(Scope.Host.StepUntil(() => _board.Board.Info.Score > 0, 60));

        // The three jewels score together; the bar takes their 30 points in over three frames.
        var seen = new List<int> { _board.Board.Info.Score };
        // Four further frames make five samples: 10, 20 and 30 as the bar climbs, then 30 twice
        // more, which shows that it stops at the points earned.
        for (int i = 0; i < 4; i++)
        {
            Scope.Host.Step();
            seen.Add(_board.Board.Info.Score);
        }

        Assert.Equal([10, 20, 30, 30, 30], seen);
        // 30 of 5,000 points is a fill of 0.006, compared to four decimals.
        Assert.Equal(30f / 5_000, _board.Form.Timebar!.FillAmount, 4);
        Assert.Equal("30", _board.Text("Stats/Score/Value"));
    }

    [Fact]
    public void The_level_up_saves_the_next_level_at_once_and_taking_the_reward_pays_it_and_closes()
    {
        _board.Open();
        double before = Scope.Money.Data;
        LevelUp();

        Assert.Equal(TimerUI.GameState.WIN, _board.Action.GameState);
        // The stored level is already 2 while the label still reads 1: the win raises the level
        // before the window shows it, so quitting at this point loses nothing.
        Assert.Equal(2, Manager.level);
        Assert.Equal("1", _board.Text("Stats/Level/Value"));
        Assert.True(_board.Shown("WinUI"));
        Assert.Equal("结束", RewardDialog.Title(Scope));
        // The amount varies within a range, so it is read from the dialog and that same number is
        // expected in the money.
        int reward = RewardDialog.Amount(Scope);
        Assert.InRange(reward, 55_000, 59_999);

        RewardDialog.Take(Scope);
        Assert.Equal(before + reward, Scope.Money.Data);
        Assert.False(Scope.Windows.HasUIForm(UIPanelType.XiaoXiaoLeForm));
    }

    [Fact]
    public void A_failed_double_ad_offers_the_same_reward_again_and_the_ad_then_pays_twice()
    {
        _board.Open();
        double before = Scope.Money.Data;
        LevelUp();
        int reward = RewardDialog.Amount(Scope);

        // Spends an ad first, because one asked for right after another fails. That makes the
        // Double below fail, and the later 1.2 s wait is what lets its repeat succeed.
        Scope.Ask(EADPos.小游戏_不合理双倍奖励);
        RewardDialog.Double(Scope);
        Assert.Equal(before, Scope.Money.Data);
        Assert.True(RewardDialog.IsOpen(Scope));
        Assert.Equal(reward, RewardDialog.Amount(Scope));

        Scope.Host.StepSeconds(1.2);
        RewardDialog.Double(Scope);
        // The payment is awaited by watching the money, so the test does not depend on how long
        // the ad takes.
        Assert.True(Scope.StepUntilReal(() => Scope.Money.Data > before, 30));
        Assert.Equal(before + 2 * reward, Scope.Money.Data);
    }

    [Fact]
    public void Leaving_without_the_reward_keeps_the_raised_level_and_the_next_opening_and_the_next_run_play_it()
    {
        _board.Open();
        LevelUp();
        Assert.True(RewardDialog.IsOpen(Scope));
        // Closing the dialog form directly presses neither of its buttons, so the reward goes
        // unclaimed and the win panel's Leave button is the way out.
        Scope.Windows.CloseUIForm(UIPanelType.DialogForm);
        Scope.Host.Step(2);
        Scope.Click($"{BoardScope.Window}/WinUI/Panel/Leave");
        Scope.Host.Step(2);
        Assert.False(Scope.Windows.HasUIForm(UIPanelType.XiaoXiaoLeForm));
        Assert.Equal(1, Scope.Played("UI_CloseForm"));

        _board.Open();
        Assert.Equal("2", _board.Text("Stats/Level/Value"));
        Assert.Equal(10_000, _board.Board.timer.Goal);
        Assert.Equal("0", _board.Text("Stats/Score/Value"));

        // The save is read after the relaunch, so level 2 must have come from storage and not from
        // the running game's memory.
        Scope.Relaunch();
        Assert.Equal(2, Scope.ReadSave().xiaoxiaoLeLevel);
        Scope.RecordOpened();
        Scope.Host.Input.TapKey(Key.L);
        // The form or its board may still be null while the window loads, so the pattern tests
        // both before asking whether play has begun.
        Assert.True(Scope.Host.StepUntil(() => Scope.Windows.GetUIForm(UIPanelType.XiaoXiaoLeForm) is XiaoXiaoLeForm { Board: { } b } && b.action.Playing, 300));
        Assert.Equal("2", _board.Text("Stats/Level/Value"));
    }

    [Fact]
    public void A_new_game_plays_level_one_and_the_window_moves_the_phone_aside_while_open()
    {
        Assert.Equal(1, Scope.ReadSave().xiaoxiaoLeLevel);
        Scope.Open(UIPanelType.UIPhoneForm);
        Scope.Host.Step(3);
        BasePanel phone = Scope.Windows.GetUIForm(UIPanelType.UIPhoneForm)!;
        // The phone gets three steps to settle before its place is noted; opening the board
        // earlier would record the position it is moved to.
        var at = phone.Placement.LocalPosition;

        _board.Open();
        Assert.Equal(XiaoXiaoLeForm.PhoneAside, phone.Placement.LocalPosition);
        Scope.Click($"{BoardScope.Window}/Close");
        Scope.Host.Step(2);
        Assert.Equal(at, phone.Placement.LocalPosition);
    }
}
