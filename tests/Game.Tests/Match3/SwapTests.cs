/*
 * Swaps jewels on an open plain board and checks what each swap destroys, scores, creates or
 * refuses. Paint takes nine rows from top to bottom, so the last string is y 0, and coordinates
 * are (x, y) from the bottom left. A test paints a layout, notes the jewels it cares about, swaps
 * two neighbours, lets some time pass and then reads the cells and the list of gains. The waits
 * are part of the checks, since they place an assertion before or after a fall, a new power or a
 * second match.
 */
using System.Numerics;

namespace Game.Tests.Match3;

/// <summary>Swaps with the pointer on a plain board: refusals, lines of three, four and five, the powers and the star.</summary>
public sealed class SwapTests : IDisposable
{
    /// <summary>
    /// Opened right here, unlike a scope that a test opens itself, so a test can paint at once.
    /// </summary>
    private readonly BoardScope _board = new BoardScope(BoardScope.PlainMap).Open();

    public void Dispose() => _board.Dispose();

    private const string Filler = ".......";

    [Fact]
    public void A_swap_that_makes_no_line_bounces_back_and_nothing_moves_or_scores()
    {
        _board.Paint(Enumerable.Repeat(Filler, 9).ToArray());
        // The objects are kept so that identity can be compared afterwards; equal kinds in the two
        // cells would not prove that the same jewels came back.
        JewelObj a = _board.At(2, 2)!, b = _board.At(3, 2)!;

        _board.Swap((2, 2), (3, 2));
        _board.Wait(1);

        Assert.Same(a, _board.At(2, 2));
        Assert.Same(b, _board.At(3, 2));
        // The cell lookup shows only the board's bookkeeping; this checks that the jewel's own
        // position has returned too.
        Assert.Equal(new Vector2(2, 2), a.Local);
        Assert.Equal(0, _board.Points);
        Assert.Empty(_board.Gains);
    }

    [Fact]
    public void A_first_match_scores_ten_a_jewel_and_a_cascade_within_the_combo_time_twenty()
    {
        // Column 0 lines up 1-1-1 by the swap; the 4 above falls next to the two 4s of row 1.
        _board.Paint(
            Filler, Filler, Filler,
            "3......",
            "4......",
            "3......",
            "10.....",
            "044....",
            "0......");

        // The 0 from (1, 2) lands on top of the 0s at y 1 and y 0. When those three go, column 0
        // drops three rows, so the 4 from y 4 comes to y 1 beside the 4s at x 1 and x 2.
        _board.Swap((1, 2), (0, 2));
        _board.Wait(0.4);
        Assert.Equal([10, 10, 10], _board.Gains);
        Assert.Equal(30, _board.Points);

        _board.Wait(1.2);
        // Three gains of 10 and three of 20 are compared; anything after the sixth may come from
        // jewels that fell in later and is left out.
        Assert.Equal([10, 10, 10, 20, 20, 20], _board.Gains.Take(6));
    }

    [Fact]
    public void Four_in_a_line_make_a_boom_jewel_of_their_kind_at_the_swapped_jewels_new_place_after_0_4_s()
    {
        _board.Paint(
            Filler, Filler, Filler, Filler, Filler, Filler, Filler,
            "..5....",
            "55.50..");

        // The 5 moves down from (2, 1) into the gap of the bottom row and joins x 0, 1 and 3. The
        // cell is still empty at 0.3 s and filled by 0.5 s, which brackets the 0.4 s delay.
        _board.Swap((2, 1), (2, 0));
        _board.Wait(0.3);
        Assert.Null(_board.At(2, 0));
        _board.Wait(0.2);

        JewelObj boom = _board.At(2, 0)!;
        Assert.Equal((5, GameController.Power.BOOM), (boom.jewel.JewelType, boom.jewel.JewelPower));
        Assert.Equal([10, 10, 10, 10], _board.Gains);
    }

    [Theory]
    [InlineData("L")]
    [InlineData("five")]
    public void An_L_of_three_and_three_or_five_in_a_line_make_a_magic_jewel(string shape)
    {
        string[] rows = Enumerable.Repeat(Filler, 9).ToArray();
        if (shape == "L")
        {
            // The 2 swapped into (0, 2) completes column 0 (rows 2–4) and row 2 (x 0–2).
            rows[4] = "2......";
            rows[5] = "2......";
            rows[6] = ".220...";
            rows[7] = "2......";
        }
        else
        {
            rows[7] = "..2....";
            rows[8] = "22.22..";
        }

        _board.Paint(rows);
        (int, int) from = shape == "L" ? (0, 1) : (2, 1);
        (int, int) to = shape == "L" ? (0, 2) : (2, 0);
        // In both shapes the moving 2 completes the figure, so the magic jewel is expected in the
        // cell it was swapped into.
        _board.Swap(from, to);
        _board.Wait(0.5);

        JewelObj magic = _board.At(to.Item1, to.Item2)!;
        Assert.Equal((BoardMap.MagicType, GameController.Power.MAGIC), (magic.jewel.JewelType, magic.jewel.JewelPower));
        // The L has 3 + 3 jewels but shares the corner at (0, 2), so five score, as with the
        // straight five; a sixth gain would mean the corner was counted twice.
        Assert.Equal(5, _board.Gains.Count);
    }

    [Fact]
    public void A_magic_jewel_swapped_with_a_plain_one_destroys_every_jewel_of_that_kind_and_itself_even_without_a_line()
    {
        _board.Paint(Enumerable.Repeat(Filler, 9).ToArray());
        _board.Paint(Filler, Filler, Filler, Filler, Filler, Filler, Filler, "#######", "M######");
        // The struck kind is whatever lies at (1, 0) after painting, so the kind and its count
        // must be read before the swap removes them.
        int kind = _board.At(1, 0)!.jewel.JewelType;
        int count = _board.Count(kind);

        _board.Swap((0, 0), (1, 0));
        _board.Wait(0.1);
        Assert.Equal(0, _board.Count(kind));
        Assert.Equal(0, _board.Count(BoardMap.MagicType));
        _board.Wait(0.3);

        // Each struck jewel scores once, the magic jewel too.
        Assert.Equal(count + 1, _board.Gains.Count);
    }

    [Fact]
    public void Two_magic_jewels_swapped_destroy_both_once()
    {
        _board.Paint(Enumerable.Repeat(Filler, 9).ToArray());
        _board.Paint(Filler, Filler, Filler, Filler, Filler, Filler, Filler, "#######", "MM#####");

        _board.Swap((0, 0), (1, 0));
        _board.Wait(0.4);

        // Each magic jewel is the other's swap partner and could be struck from both sides;
        // exactly two gains show that neither is destroyed twice.
        Assert.Equal([10, 10], _board.Gains);
    }

    [Fact]
    public void A_magic_jewel_swapped_with_the_star_is_refused()
    {
        _board.Paint(Filler, Filler, Filler, Filler, "M......", Filler, Filler, Filler, Filler);
        // The star is put beside the magic jewel after painting and given 0.6 s to settle before
        // the swap.
        JewelObj star = _board.Board.spawn.SpawnStar(1, 4);
        _board.Wait(0.6);

        _board.Swap((0, 4), (1, 4));
        _board.Wait(0.5);

        Assert.Same(star, _board.At(1, 4));
        Assert.Equal(BoardMap.MagicType, _board.At(0, 4)!.jewel.JewelType);
        Assert.Empty(_board.Gains);
    }

    [Fact]
    public void A_boom_clears_the_square_around_it_but_not_its_centre_nor_the_star()
    {
        // The 1 swapped up from (3, 0) lines up with the boom jewel at (2, 1); the star rests at (3, 2).
        _board.Paint(Filler, Filler, Filler, Filler, Filler, Filler, Filler, ".11....", "...1...");
        JewelObj boom = _board.At(2, 1)!;
        // The power is set straight on a painted jewel, so no line of four has to be played first.
        boom.jewel.JewelPower = GameController.Power.BOOM;
        JewelObj star = _board.Board.spawn.SpawnStar(3, 2);
        _board.Wait(0.6);
        // Noted before the blast, while the cells still hold them. The rest of the 3 by 3 square
        // is left out: (1, 1), (2, 1) and (3, 1) form the line, (3, 0) takes part in the swap and
        // (3, 2) holds the star.
        JewelObj[] square = [_board.At(1, 0)!, _board.At(2, 0)!, _board.At(1, 2)!, _board.At(2, 2)!];
        JewelObj outside = _board.At(4, 1)!;

        _board.Swap((3, 0), (3, 1));
        _board.Wait(0.3);

        Assert.All(square, j => Assert.True(j.Leaving));
        Assert.False(star.Leaving);
        Assert.False(outside.Leaving);
        Assert.Equal(1, _board.Scope.Played("M3_Boom"));
    }

    [Fact]
    public void A_power_made_where_the_star_came_to_rest_leaves_the_star_standing()
    {
        JewelObj star = _board.Board.spawn.SpawnStar(4, 6);

        // A cell held by the star yields null instead of a new jewel, so callers of
        // SpawnJewelPower must expect to get nothing back.
        Assert.Null(_board.Board.spawn.SpawnJewelPower(2, GameController.Power.BOOM, 4, 6));
        Assert.Same(star, _board.At(4, 6));
        Assert.False(star.IsDestroyed);
    }

    [Fact]
    public void The_star_reaching_the_bottom_ends_the_round_with_the_win_panel_but_no_reward_or_level()
    {
        _board.Paint(Filler, Filler, Filler, Filler, Filler, Filler, Filler, "..3....", "33.5...");
        _board.Board.spawn.SpawnStar(1, 1);
        _board.Wait(0.6);

        // The row of three under the star goes and the star falls to the bottom row.
        _board.Swap((2, 1), (2, 0));
        // The 3 swapped into (2, 0) completes x 0 to 2 of the bottom row. The cell under the star
        // at (1, 1) empties and it drops to y 0, well within these 2.5 s.
        _board.Wait(2.5);

        Assert.Equal(TimerUI.GameState.WIN, _board.Action.GameState);
        Assert.True(_board.Shown("WinUI"));
        // This win differs from the one by score: the panel shows and the sound plays, yet the
        // level stays 1 and no reward dialog opens.
        Assert.Equal(1, OrvGame.GameManager.xiaoXiaoLeManager!.level);
        Assert.False(MiniGames.RewardDialog.IsOpen(_board.Scope));
        Assert.Equal(1, _board.Scope.Played("M3_Win"));
    }
}
