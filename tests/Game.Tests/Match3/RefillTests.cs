/*
 * Plays the match-3 board past a move to see what falling, refilling and ending a round do. Most
 * tests paint a board with one known move in the top row, play it, wait for the new jewels and
 * then paint over them, since a refill is random and could otherwise bring lines or moves. After
 * that they step the time in short waits on either side of each expected delay. The shared board
 * is made but not opened, so a test can change settings first.
 */
using Orvco.UI;
using OrvFramework;

namespace Game.Tests.Match3;

/// <summary>Falling and refilling, the loss when no move is left, the hint, the best score and the board's sound.</summary>
public sealed class RefillTests : IDisposable
{
    private const string Filler = ".......";
    private readonly BoardScope _board = new BoardScope(BoardScope.PlainMap);

    public void Dispose() => _board.Dispose();

    /// <summary>
    /// Gives a new array at each call, because tests overwrite rows in it.
    /// </summary>
    private static string[] Fill() => Enumerable.Repeat(Filler, 9).ToArray();

    [Fact]
    public void A_column_that_lost_three_shifts_down_and_three_new_jewels_fall_in_from_heights_ten_eleven_and_twelve()
    {
        _board.Open();
        string[] rows = Fill();
        // Text row 6 is y = 2, so column 0 holds 0, 0, 1 from the bottom with another 0 to the
        // right of the 1. The swap completes three 0s in column 0.
        rows[6] = "10.....";
        rows[7] = "0......";
        rows[8] = "0......";
        _board.Paint(rows);
        JewelObj above = _board.At(0, 3)!;

        _board.Swap((1, 2), (0, 2));
        _board.WaitForRefill();

        // The jewel from y = 3 drops by the three cells cleared below it, and its Y already names
        // the new cell.
        Assert.Equal(0, above.Y);
        for (int k = 0; k < 3; k++)
        {
            // Each is already listed at its cell while it falls.
            Assert.InRange(_board.At(0, 6 + k)!.Local.Y, 10 + k - 0.2f, 10 + k);
        }
    }

    [Fact]
    public void Removing_a_lock_lets_its_column_fill_below_it()
    {
        var rows = Enumerable.Repeat("1\t1\t1\t1\t1\t1\t1", 9).ToArray();
        rows[3] = "1\t1\t1\t14\t1\t1\t1";
        using var locked = new BoardScope(string.Join("\n", rows)).Open();
        string[] paint = Fill();
        // At y = 5 the row holds 2, 2 beside the lock at x = 3, which '#' leaves as it is. The 2
        // at (2, 4) moves up to complete the line.
        paint[3] = "22.#...";
        paint[4] = "..2....";
        locked.Paint(paint);
        Assert.Null(locked.At(3, 0));

        // The row of three beside the lock takes it off.
        locked.Swap((2, 4), (2, 5));
        locked.Wait(2.5);

        Assert.Equal(0, locked.Board.cell.GribCellObj[3, 5]!.cell.CellEffect);
        Assert.All(Enumerable.Range(0, 9), y => Assert.NotNull(locked.At(3, y)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_no_move_after_a_refill_the_round_is_lost_once_unless_the_score_already_reached_the_goal(bool atGoal)
    {
        _board.Open();
        _board.PaintTopRowMove();
        _board.PlayTopRowMove();
        _board.WaitForRefill();
        // The filler has no line and no move, so the check after the refill finds a stuck board
        // whatever was dealt.
        _board.Paint(Fill());
        if (atGoal)
        {
            // Set after the refill, so it is the goal and not the missing move that decides how
            // the round ends.
            _board.Board.Info.Score = _board.Board.timer.Goal;
        }

        _board.Wait(0.45);
        Assert.False(_board.Shown("Board/SanXiao/Nomove"));
        // Brings the total to 0.55 seconds, just past the moment the no-move sign is due; the lose
        // panel follows between 1.25 and 1.35 seconds.
        _board.Wait(0.1);
        Assert.Equal(!atGoal, _board.Shown("Board/SanXiao/Nomove"));
        _board.Wait(0.7);
        Assert.False(_board.Shown("LoseUI"));
        _board.Wait(0.1);
        Assert.Equal(!atGoal, _board.Shown("LoseUI"));
        Assert.Equal(atGoal, _board.Shown("WinUI"));
        Assert.Equal(atGoal ? TimerUI.GameState.WIN : TimerUI.GameState.LOST, _board.Action.GameState);
        // A win raises the level from 1 to 2, while a loss leaves it alone.
        Assert.Equal(atGoal ? 2 : 1, OrvGame.GameManager.xiaoXiaoLeManager!.level);
        Assert.Equal(atGoal ? 0 : 1, _board.Scope.Played("M3_Lose"));

        // Nothing more is dealt or lost.
        _board.Wait(3);
        Assert.Equal(atGoal ? 0 : 1, _board.Scope.Played("M3_Lose"));
        Assert.Equal(atGoal, _board.Shown("WinUI"));
    }

    [Fact]
    public void Five_seconds_after_the_last_destroy_a_possible_move_is_hinted_and_a_touch_stops_it()
    {
        _board.Open();
        _board.PaintTopRowMove();
        // Starts the five seconds from here, so the time spent opening does not count. The hint is
        // absent at 4.8 seconds and present at 5.1.
        _board.Board.sp.RefreshTime();
        _board.Wait(4.8);
        Assert.False(_board.At(2, 7)!.IsSuggesting);
        _board.Wait(0.3);
        Assert.True(_board.At(2, 7)!.IsSuggesting);
        Assert.True(_board.At(2, 8)!.IsSuggesting);

        // Touches a cell far from the hinted pair, which shows that the touch need not be on a
        // hinted jewel.
        _board.Scope.Host.Input.Press(_board.Screen(5, 2));
        _board.Wait(0.1);
        _board.Scope.Host.Input.Release();
        Assert.False(_board.At(2, 7)!.IsSuggesting);
    }

    [Theory]
    [InlineData(0, 30)]
    [InlineData(100, 100)]
    public void The_best_score_is_written_only_when_a_result_panel_shows_a_better_one(int stored, int expected)
    {
        if (stored > 0)
        {
            // Stored before the window opens, because the best score is expected on the board
            // straight after opening.
            _board.Scope.Engine.Settings.SetInt(PLayerInfo.KEY_CLASSIC_HISCORE, stored);
        }

        _board.Open();
        Assert.Equal(stored.ToString(), _board.Text("Stats/Best/Value"));
        _board.PaintTopRowMove();
        _board.PlayTopRowMove();
        _board.WaitForRefill();
        _board.Paint(Fill());
        Assert.Equal(30, _board.Board.Info.Score);
        // The score is already 30 here, yet the stored value must stay unchanged until the result
        // panel appears.
        Assert.Equal(stored, _board.Scope.Engine.Settings.GetInt(PLayerInfo.KEY_CLASSIC_HISCORE, 0));

        _board.Wait(1.5);
        Assert.Equal("30", _board.Text("LoseUI/Panel/Score/Value"));
        Assert.Equal(expected.ToString(), _board.Text("LoseUI/Panel/Best/Value"));
        Assert.Equal(expected, _board.Scope.Engine.Settings.GetInt(PLayerInfo.KEY_CLASSIC_HISCORE, 0));
    }

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    public void Opening_sets_the_time_scale_to_one_and_mutes_the_board_only_when_music_and_sound_are_both_off(bool music, bool sound, bool muted)
    {
        OrvGame.GameManager.audioSettingManager!.MusicState = music;
        OrvGame.GameManager.audioSettingManager!.SoundState = sound;
        // A scale other than one beforehand, so the check after opening proves that it was set.
        _board.Scope.Engine.Clock.Scale = 0.5f;
        _board.Open();
        Assert.Equal(1f, _board.Scope.Engine.Clock.Scale);
        Assert.Equal(muted, _board.Board.Sound.Muted);

        _board.PaintTopRowMove();
        _board.PlayTopRowMove();
        _board.Wait(0.3);
        Assert.Equal(muted ? 0 : 1, _board.Scope.Played("M3_Crash"));
    }

    [Fact]
    public void A_magic_swap_does_not_let_touches_back_on_after_the_round_ended_meanwhile()
    {
        _board.Open();
        _board.PaintTopRowMove();
        // Adds a magic jewel at (0, 0). The '#' marks keep the filler painted just before, so the
        // top row still has its move.
        string[] rows = ["00.1...", "6.0....", Filler, Filler, Filler, Filler, Filler, Filler, "M######"];
        _board.Paint(rows);
        // With the score at the goal, the top-row match ends the round as a win while the magic
        // swap is still waiting.
        _board.Board.Info.Score = _board.Board.timer.Goal;

        // The top row's jewels level up as they score; the magic swap's wait ends after that.
        _board.PlayTopRowMove();
        _board.Swap((0, 0), (1, 0));
        _board.Wait(0.6);

        Assert.Equal(TimerUI.GameState.WIN, _board.Action.GameState);
        // NoSelect must stay active: had the end of the magic swap switched it off, the finished
        // board would take touches again.
        Assert.True(_board.Action.NoSelect!.ActiveSelf);
    }
}
