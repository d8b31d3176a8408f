/*
 * Searches the board for a swap that makes a line and, after a quiet spell, animates the pair it
 * found. isNoMoreMove walks the cells and asks MoveChecker about each jewel that can move, which
 * tries the neighbours from getListPos. The outcome stays in AvaiableObj and isNomove, which the
 * countdown in OnFrame and the animation methods read. JewelSpawner uses the same search to accept
 * a first board, and SpawnController uses it to decide on a loss.
 */
using System.Numerics;
using Platform;

/// <summary>The move test, and the hint that shows a possible move 5 s after the last destroyed jewel.</summary>
public sealed class Supporter : BoardPart
{
    public const float HintDelay = 5f;

    /// <summary>
    /// Set by a search that finds nothing and cleared by the next one that finds a move; while it
    /// is set, the hint countdown stands still.
    /// </summary>
    [NotCopied] public bool isNomove;
    [NotCopied] public Vector2[] AvaiableMove = new Vector2[2];
    [NotCopied] public JewelObj?[] AvaiableObj = new JewelObj?[2];
    [NotCopied] public float SP_DELAY = HintDelay;

    protected override void OnFrame()
    {
        GameController action = Board.action;
        if (SP_DELAY > 0 && action.Playing && !isNomove)
        {
            SP_DELAY -= Engine.Clock.Delta;
        }
        else if (!isNomove && action.Playing)
        {
            // Rearmed before the search, so a player who stays idle gets a new search and hint
            // after each further delay.
            SP_DELAY = HintDelay;
            if (isNoMoreMove())
            {
                PlaySuggestionAnim();
            }
        }
    }

    public void RefreshTime() => SP_DELAY = HintDelay;

    /// <summary>True when a move exists (the first one found is kept for the hint).</summary>
    public bool isNoMoreMove()
    {
        // The old pair has to stop before the arrays are replaced, because they hold the
        // references StopSuggestionAnim works from.
        StopSuggestionAnim();
        AvaiableMove = new Vector2[2];
        AvaiableObj = new JewelObj?[2];
        JewelSpawner spawn = Board.spawn;
        GribManager cells = Board.cell;
        for (int x = 0; x < BoardMap.Width; x++)
        {
            for (int y = 0; y < BoardMap.Height; y++)
            {
                if (spawn.JewelGribScript[x, y] is not { } jewel || cells.GribCellObj[x, y] is not { cell.CellEffect: 0 })
                {
                    continue;
                }

                if (MoveChecker(x, y, jewel) is { } partner)
                {
                    AvaiableMove = [new Vector2(x, y), partner.jewel.JewelPosition];
                    AvaiableObj = [jewel, partner];
                    isNomove = false;
                    return true;
                }
            }
        }

        isNomove = true;
        return false;
    }

    /// <summary>The neighbour the jewel at (x, y) can swap with to make a line, or a magic neighbour.</summary>
    public JewelObj? MoveChecker(int x, int y, JewelObj jewel)
    {
        JewelSpawner spawn = Board.spawn;
        foreach (Vector2 p in getListPos(x, y))
        {
            JewelObj? there = spawn.JewelGribScript[(int)p.X, (int)p.Y];
            if (there is { jewel.JewelType: BoardMap.MagicType })
            {
                return there;
            }

            // Only this jewel's line at the new place is tried; a line the partner would make is
            // found when the search reaches the partner's own cell.
            if (there != null && jewel.TrialList((int)p.X, (int)p.Y).Count > 2)
            {
                return there;
            }
        }

        return null;
    }

    public List<Vector2> getListPos(int x, int y)
    {
        var list = new List<Vector2>(4);
        foreach ((int dx, int dy) in (ReadOnlySpan<(int, int)>)[(0, 1), (0, -1), (1, 0), (-1, 0)])
        {
            int px = x + dx, py = y + dy;
            // Inside is tested first to keep the indices in range: from (0, 0), only (0, 1) and
            // (1, 0) get as far as the cell test.
            if (BoardMap.Inside(px, py) && Board.cell.GribCellObj[px, py] is { cell.CellEffect: 0 })
            {
                list.Add(new Vector2(px, py));
            }
        }

        return list;
    }

    public void PlaySuggestionAnim()
    {
        if (AvaiableObj[0] is { } a && AvaiableObj[1] is { } b)
        {
            a.Suggestion();
            b.Suggestion();
        }
    }

    public void StopSuggestionAnim()
    {
        foreach (JewelObj? j in AvaiableObj)
        {
            if (j is { IsDestroyed: false } && j.IsSuggesting)
            {
                j.StopSuggestion();
            }
        }
    }
}
