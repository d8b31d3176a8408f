/*
 * Runs one round: RoundStart has the cell grid build the board, then opens play by setting
 * GameState to PLAYING. A press picks Pointer, and dragging it over a neighbour calls RuleChecker,
 * which tries both jewels in each other's cell before the swap changes the grids. Lines found
 * there, or by a jewel's own check after a fall, go to ListProcess, which destroys them or merges
 * them into a power jewel and restarts the drop. WinChecker ends the round once the star rests at
 * the bottom of its column.
 */
using System.Collections;
using System.Numerics;
using Platform;
using Platform.UI;
using Utility = OrvFramework.Utility;

/// <summary>
/// The round on the board: its state, the touch that picks a jewel and swaps it by dragging over a neighbour, the swap
/// rules, what a line of three, four or five does, the magic swap, and the star.
/// </summary>
public sealed class GameController : BoardPart, IPressTarget, IReleaseTarget, IDragTarget
{
    public const float DROP_SPEED = 8f;
    public const float DROP_DELAY = 0.5f;
    /// <summary>
    /// Has to outlast GribMapCreate, which waits 1 s and a few frames before and after making the
    /// jewels.
    /// </summary>
    public const float StartDelay = 1.5f;
    public const string MapName = "classic";

    /// <summary>
    /// Kept in JewelPower. PowerProcess acts on BOOM; a magic jewel works through its type when it
    /// is swapped, not through MAGIC.
    /// </summary>
    public static class Power
    {
        public const int BOOM = 1;
        public const int ROW_LIGHTING = 2;
        public const int COLLUMN_LIGHTING = 3;
        public const int TIME = 4;
        public const int MAGIC = 8;
    }

    public RectPlacement? Selector;
    public SceneObject? NoSelect;

    [NotCopied] public int GameState = TimerUI.GameState.PAUSE;
    /// <summary>
    /// Cells with a layer still to clear: GribCreate counts those with CellType 2 or more, and
    /// CelltypeProcess takes one off when a cell comes down to 1. At 0 it sets isShowStar.
    /// </summary>
    [NotCopied] public int CellNotEmpty;
    [NotCopied] public JewelObj? JewelStar;
    [NotCopied] public bool isStar;
    [NotCopied] public bool isShowStar;
    [NotCopied] public bool isAddPower;
    [NotCopied] public JewelObj? JewelScript;
    [NotCopied] public JewelObj? Pointer;
    [NotCopied] public JewelObj? Selected;
    [NotCopied] public bool ishold;

    public bool Playing => GameState == TimerUI.GameState.PLAYING;

    protected override void OnFirstFrame() => StartRoutine(RoundStart());

    private IEnumerator RoundStart()
    {
        Board.cell.StartRoutine(Board.cell.GribMapCreate(MapName));
        yield return Wait.Seconds(StartDelay);
        // An unreadable map is reported through BoardFailed. Leaving here skips the step to
        // PLAYING, without which RuleChecker refuses swaps.
        if (Board.timer.Failed)
        {
            yield break;
        }

        Board.effect.StartCombo();
        GameState = TimerUI.GameState.PLAYING;
        NoSelect?.SetActive(false);
    }

    // ----- touches -----

    private JewelObj? JewelAt(Vector2 screen)
    {
        if (NoSelect is { ActiveSelf: true } || !((RectPlacement)Placement).ScreenToLocal(screen, out Vector2 local))
        {
            return null;
        }

        // Inverse of GribManager.Local: column 3 is centred on 0, so 0 / 140 + 3.5 floors to 3,
        // while 70 gives exactly 4. Floor matters left of the board, where a plain cast would turn
        // -0.3 into column 0.
        int x = (int)MathF.Floor(local.X / GribManager.CellSize + 3.5f);
        int y = (int)MathF.Floor(local.Y / GribManager.CellSize + 4.5f);
        return BoardMap.Inside(x, y) && Board.spawn.JewelGribScript[x, y] is { ColliderOn: true } j ? j : null;
    }

    public void OnPress(PointerEvent e)
    {
        ishold = true;
        // An earlier Pointer is kept, because OnRelease clears just ishold: tapping one jewel and
        // then dragging over its neighbour also swaps them.
        Pointer ??= JewelAt(e.Position);
        Board.sp.StopSuggestionAnim();
    }

    public void OnDragPrepare(PointerEvent e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEvent e)
    {
        if (!ishold || Pointer == null)
        {
            return;
        }

        // A line or a boom can take the picked jewel between two drag events; swapping it then
        // would put a leaving jewel back into the grids.
        if (Pointer.IsDestroyed || Pointer.Leaving)
        {
            Pointer = null;
            HideSelector();
            return;
        }

        ShowSelector(Pointer);
        Selected = JewelAt(e.Position);
        if (Selected == null || Selected == Pointer)
        {
            return;
        }

        if (Vector2.Distance(Selected.jewel.JewelPosition, Pointer.jewel.JewelPosition) > JewelSpawner.BaseDistance)
        {
            Pointer = Selected;
            Selected = null;
            ShowSelector(Pointer);
            return;
        }

        RuleChecker(Pointer, Selected);
        Pointer = null;
        Selected = null;
        HideSelector();
    }

    public void OnRelease(PointerEvent e) => ishold = false;

    private void ShowSelector(JewelObj jewel)
    {
        if (Selector != null)
        {
            Selector.AnchoredPosition = GribManager.Local(jewel.X, jewel.Y);
            Selector.Object.SetActive(true);
        }
    }

    private void HideSelector() => Selector?.Object.SetActive(false);

    // ----- swaps -----

    /// <summary>Swaps two neighbours when either makes a line or one is magic; otherwise both nudge back.</summary>
    public bool RuleChecker(JewelObj o1, JewelObj o2)
    {
        if (!Playing)
        {
            return false;
        }

        // Both trials must run before the swap: they read the grids with the old places and leave
        // out the cell the tried jewel comes from.
        List<JewelObj> l1 = o1.TrialList(o2.X, o2.Y);
        List<JewelObj> l2 = o2.TrialList(o1.X, o1.Y);
        int t1 = o1.jewel.JewelType, t2 = o2.jewel.JewelType;
        bool magic = t1 == BoardMap.MagicType || t2 == BoardMap.MagicType;
        bool star = t1 == BoardMap.StarType || t2 == BoardMap.StarType;
        // Magic with a star is refused even if a line exists. Otherwise one list of 3 is enough,
        // and a magic jewel needs none.
        if (magic && star || l1.Count <= 2 && l2.Count <= 2 && !magic)
        {
            if (!Board.sp.isNomove)
            {
                o1.MoveBack(o2.Local);
                o2.MoveBack(o1.Local);
            }

            return false;
        }

        Vector2 p1 = o1.jewel.JewelPosition, p2 = o2.jewel.JewelPosition;
        o1.MoveTo(p2, 0.2f);
        o2.MoveTo(p1, 0.2f);
        // The tweens take 0.2 s, but the grids change here at once, so JewelProcess finds both
        // jewels in their new cells and a power jewel is made there.
        SwapJewelPosition(o1, o2);
        JewelProcess(l1, l2, o1, o2);
        return true;
    }

    private void SwapJewelPosition(JewelObj o1, JewelObj o2)
    {
        // Both places are copied first, because the first PlaceAt overwrites o1's position, which
        // o2 still needs.
        Vector2 p1 = o1.jewel.JewelPosition, p2 = o2.jewel.JewelPosition;
        o1.PlaceAt((int)p2.X, (int)p2.Y);
        o2.PlaceAt((int)p1.X, (int)p1.Y);
        if (o1.jewel.JewelType == BoardMap.StarType || o2.jewel.JewelType == BoardMap.StarType)
        {
            WinChecker();
        }
    }

    public void JewelProcess(List<JewelObj> l1, List<JewelObj> l2, JewelObj o1, JewelObj o2)
    {
        Side(l1, o1, o2);
        Side(l2, o2, o1);

        void Side(List<JewelObj> list, JewelObj own, JewelObj other)
        {
            if (list.Count >= 3)
            {
                ListProcess(list, other, own, own.jewel.JewelType);
            }
            else if (own.jewel.JewelType == BoardMap.MagicType)
            {
                Vector2 at = other.jewel.JewelPosition;
                int type = other.jewel.JewelType;
                // Leaves the grid before DestroyType walks it, so the partner gets no lightning of
                // its own.
                other.Destroy();
                StartRoutine(DestroyType(type, at));
                own.Destroy();
            }
        }
    }

    /// <summary>Three destroy; four make a boom jewel and five or more a magic jewel at the place of b (or a).</summary>
    public void ListProcess(List<JewelObj> list, JewelObj? a, JewelObj? b, int type)
    {
        if (list.Count < 3)
        {
            return;
        }

        JewelScript = b ?? a;
        Vector2 at = JewelScript?.jewel.JewelPosition ?? Vector2.Zero;
        if (list.Count == 3)
        {
            DestroyJewel(list);
        }
        else if (list.Count == 4)
        {
            ReGroup(list, type, Power.BOOM, (int)at.X, (int)at.Y);
        }
        else
        {
            // Five need not be in one row: a row of 3 crossing a column of 3 counts 2 + 2 + 1 = 5
            // and lands here too.
            ReGroup(list, BoardMap.MagicType, Power.MAGIC, (int)at.X, (int)at.Y);
        }

        Board.effect.ComboCount++;
        RestartDrop();
    }

    public void RestartDrop()
    {
        SpawnController drop = Board.drop;
        drop.DELAY = DROP_DELAY;
        drop.Enabled = true;
    }

    public void DestroyJewel(List<JewelObj> list)
    {
        Board.Sound.Play(SoundController.JewelCrash);
        foreach (JewelObj j in list)
        {
            j.Destroy();
        }
    }

    public void ReGroup(List<JewelObj> list, int type, int power, int x, int y)
    {
        Board.Sound.Play(SoundController.JewelCrash);
        var target = new Vector2(x, y);
        foreach (JewelObj j in list)
        {
            j.DestroyInto(target);
        }

        StartRoutine(MakePower(type, power, x, y));
    }

    private IEnumerator MakePower(int type, int power, int x, int y)
    {
        // The grouped jewels wait 0.185 s and fly 0.2 s, 0.385 s in all, so the new jewel appears
        // just after they arrive.
        yield return Wait.Seconds(0.4);
        JewelObj? made = Board.spawn.SpawnJewelPower(type, power, x, y);
        yield return Wait.Seconds(0.2);
        if (made is { IsDestroyed: false, Leaving: false })
        {
            made.ColliderOn = true;
        }
    }

    /// <summary>The magic swap: every resting jewel of the type is struck by lightning from the place and destroyed.</summary>
    public IEnumerator DestroyType(int type, Vector2 position)
    {
        NoSelect?.SetActive(true);
        RestartDrop();
        // Falling jewels are struck too, because the grid already holds them at their target.
        // Destroy empties entries during the walk, which an array allows.
        foreach (JewelObj? j in Board.spawn.JewelGribScript)
        {
            if (j != null && j.jewel.JewelType == type)
            {
                Board.effect.Lightning(position, j.jewel.JewelPosition);
                j.Destroy();
            }
        }

        yield return Wait.Seconds(0.2);

        // A round that ended meanwhile keeps the board blocked.
        if (Playing)
        {
            NoSelect?.SetActive(false);
        }
    }

    public void CellRemoveEffect(int x, int y)
    {
        GribManager cells = Board.cell;
        // Side neighbours, not diagonals, lose their lock or ice; RemoveEffect then lets the jewel
        // there check for a line, which can start a chain.
        foreach ((int dx, int dy) in (ReadOnlySpan<(int, int)>)[(-1, 0), (1, 0), (0, -1), (0, 1)])
        {
            if (BoardMap.Inside(x + dx, y + dy))
            {
                cells.GribCellObj[x + dx, y + dy]?.RemoveEffect();
            }
        }
    }

    // ----- the star -----

    public void ShowStar()
    {
        GribManager cells = Board.cell;
        // Goes from the top row down and stops at the first row that has a cell.
        for (int y = BoardMap.Height - 1; y >= 0; y--)
        {
            var row = new List<int>();
            for (int x = 0; x < BoardMap.Width; x++)
            {
                if (cells.GribCellObj[x, y] != null)
                {
                    row.Add(x);
                }
            }

            if (row.Count > 0)
            {
                Board.spawn.SpawnStar(row[Utility.Random.GetRandom(0, row.Count)], y);
                Board.Sound.Play(SoundController.StarIn);
                return;
            }
        }
    }

    /// <summary>The star resting in the lowest cell of its column wins the round.</summary>
    public void WinChecker()
    {
        if (JewelStar is not { IsDestroyed: false } star)
        {
            return;
        }

        // Holes at the bottom do not count: with no cell at y 0 and 1, the star has to reach y 2.
        int lowest = 0;
        for (int y = 0; y < BoardMap.Height; y++)
        {
            if (Board.cell.GribCellObj[star.X, y] != null)
            {
                lowest = y;
                break;
            }
        }

        if (star.Y == lowest && Board.spawn.JewelGribScript[star.X, star.Y] == star)
        {
            Board.timer.Win(star);
        }
    }
}
