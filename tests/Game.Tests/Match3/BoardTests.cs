/*
 * Tests how BoardMap turns tab-separated text into cells and how the match-3 window behaves on
 * good and bad maps. Parsing and decoding are called directly; the other tests open a BoardScope,
 * on the shipped map or one built by Rows, and inspect the dealt jewels. Text lists rows from the
 * top, while boards are indexed [x, y] with y counted from the bottom, so text row r is y = 8 - r.
 */
namespace Game.Tests.Match3;

/// <summary>The map format, the shipped map's first board, and maps that cannot be played.</summary>
public sealed class BoardTests
{
    private static string Rows(params string[] rows) => string.Join("\n", rows.Select(r => r.Replace(' ', '\t')));

    [Fact]
    public void The_map_lists_the_top_row_first_and_codes_above_ten_carry_a_type_and_an_effect()
    {
        string text = Rows("0 1 2 3 4 5 6", "20 23 14 15 99 1 1", "1 1 1 1 1 1 1", "1 1 1 1 1 1 1", "1 1 1 1 1 1 1",
            "1 1 1 1 1 1 1", "1 1 1 1 1 1 1", "1 1 1 1 1 1 1", "9 8 7 6 5 4 3\n");
        // The last row ends in a line break, which the parser has to accept.
        int[,] map = BoardMap.Parse(text, "t");
        Assert.Equal(0, map[0, 8]);
        Assert.Equal(6, map[6, 8]);
        Assert.Equal(9, map[0, 0]);
        Assert.Equal(3, map[6, 0]);

        // Code 0 is a hole and gives no cell at all.
        Assert.Null(BoardMap.Decode(0, 0, 8));
        // From 11 up, the tens digit is the type and the ones digit the effect, so 23 gives type 2
        // with effect 3; a single digit is a type with effect 0.
        foreach ((int code, int type, int effect) in new[] { (1, 1, 0), (9, 9, 0), (20, 2, 0), (23, 2, 3), (14, 1, 4), (15, 1, 5), (99, 9, 9) })
        {
            Cell cell = BoardMap.Decode(code, 2, 3)!;
            Assert.Equal((type, effect), (cell.CellType, cell.CellEffect));
        }
    }

    [Theory]
    [InlineData("10", "不是有效的格子")]
    [InlineData("-1", "不是有效的格子")]
    [InlineData("100", "不是有效的格子")]
    [InlineData("x", "不是整数")]
    [InlineData("short", "只有 62 个格子")]
    public void A_map_with_a_bad_code_or_too_few_numbers_is_a_clear_content_error(string bad, string message)
    {
        // Nine rows of seven make 63; the "short" case drops one to leave 62, and the others spoil
        // the fourth number of the second row.
        var pieces = Enumerable.Repeat("1", 63).ToList();
        if (bad == "short")
        {
            pieces.RemoveAt(0);
        }
        else
        {
            pieces[10] = bad;
        }

        string text = string.Join("\n", pieces.Chunk(7).Select(r => string.Join("\t", r)));
        var error = Assert.Throws<MapException>(() => BoardMap.Parse(text, "classic"));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void The_shipped_map_deals_a_board_without_lines_that_has_a_move_and_counts_only_layered_cells()
    {
        for (int seed = 1; seed <= 6; seed++)
        {
            using var board = new BoardScope().Open(seed);
            // Here true stands for a board that does have a move, the reverse of what the method's
            // name suggests.
            Assert.True(board.Board.sp.isNoMoreMove());
            Assert.Empty(board.Scope.Errors);

            // Twelve layered cells; the plain cells under a lock or ice have no layer to clear.
            Assert.Equal(12, board.Action.CellNotEmpty);
            for (int x = 0; x < BoardMap.Width; x++)
            {
                for (int y = 0; y < BoardMap.Height; y++)
                {
                    if (board.At(x, y) is not { } j)
                    {
                        continue;
                    }

                    int t = j.jewel.JewelType;
                    // Looking just left and down is enough, because each line of three is found
                    // from its right or top cell. The bounds on x and y come first to keep the
                    // index from going below 0.
                    Assert.False(x >= 2 && board.At(x - 1, y)?.jewel.JewelType == t && board.At(x - 2, y)?.jewel.JewelType == t, $"row line at {x},{y}");
                    Assert.False(y >= 2 && board.At(x, y - 1)?.jewel.JewelType == t && board.At(x, y - 2)?.jewel.JewelType == t, $"column line at {x},{y}");
                }
            }
        }
    }

    [Fact]
    public void A_lock_makes_its_column_start_with_jewels_above_it_and_holes_stay_empty()
    {
        var rows = Enumerable.Repeat("1 1 1 1 1 1 1", 9).ToArray();
        // Text row 3 is y = 5, and 14 puts effect 4 on that cell. Column 3 therefore starts with
        // jewels at y 5 to 8 and none below.
        rows[3] = "1 1 1 14 1 1 1";
        rows[8] = "0 1 1 1 1 1 0";
        using var board = new BoardScope(Rows(rows)).Open();

        for (int y = 0; y < BoardMap.Height; y++)
        {
            Assert.Equal(y >= 5, board.At(3, y) != null);
        }

        Assert.Null(board.At(0, 0));
        Assert.NotNull(board.At(1, 0));
    }

    [Fact]
    public void A_map_without_any_move_is_refilled_at_most_fifty_times_then_kept_and_logged()
    {
        var rows = Enumerable.Repeat("0 0 0 0 0 0 0", 9).ToArray();
        // Two cells side by side can never make three, so each new deal fails in the same way and
        // the limit is sure to be reached.
        rows[8] = "1 1 0 0 0 0 0";
        using var board = new BoardScope(Rows(rows)).Open();

        Assert.Contains(board.Scope.Errors, e => e.Contains("重排 50 次"));
        Assert.NotNull(board.At(0, 0));
        Assert.NotNull(board.At(1, 0));
        Assert.True(board.Action.Playing);
    }

    [Fact]
    public void A_damaged_map_tells_the_player_and_leaves_the_board_blocked_without_a_crash()
    {
        using var board = new BoardScope(Rows("1 1 10 1 1 1 1"));
        // Opened without BoardScope.Open, which would fail the test while waiting for a round that
        // cannot begin.
        board.Scope.Open(Orvco.UI.UIPanelType.XiaoXiaoLeForm);
        board.Scope.Host.StepSeconds(3);

        Assert.Contains(board.Scope.Errors, e => e.Contains("代码 10"));
        Assert.Contains(TimerUI.BrokenBoard, board.Scope.TipTexts);
        Assert.False(board.Action.Playing);
        Assert.True(board.Action.NoSelect!.ActiveSelf);
    }
}
