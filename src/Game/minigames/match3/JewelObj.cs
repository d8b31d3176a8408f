/*
 * Looks after one jewel from its fall to its leaving. getNewPosition claims the target cell in
 * both grids of Board.spawn, IEDrop moves the object there, and RuleChecker then searches for
 * lines and hands the largest to GameController.ListProcess. That calls back into Destroy or
 * DestroyInto, where Begin takes the jewel out of the grids before any wait, and DestroySequence
 * plays the effects, power and score and releases it. The grid place (X, Y) therefore runs ahead
 * of the visible one (Local). Tweens carry this jewel as target so that ResetForReuse can stop
 * them.
 */
using System.Collections;
using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.UI;

/// <summary>
/// A jewel on the board: its line searches, its own check after landing, its destroy sequence with the cell and power
/// effects, its fall, and its animations.
/// </summary>
public sealed class JewelObj : BoardPart
{
    public const float DELAY = 0.2f;
    public const float RegroupDelay = 0.185f;
    private static readonly Color Dimmed = new(0.45f, 0.45f, 0.5f);

    [NotCopied] public Jewel jewel = new();
    [NotCopied] public Image? render;
    /// <summary>
    /// Set once its own check has found a line; listProcess then uses the list at hand for it
    /// instead of searching again.
    /// </summary>
    [NotCopied] public bool Checked;
    [NotCopied] public bool isMove;

    /// <summary>Whether a touch can pick it (off while it falls or leaves).</summary>
    [NotCopied] public bool ColliderOn = true;

    /// <summary>Its destroy has begun: it is out of the grids and will not score again.</summary>
    [NotCopied] public bool Leaving;

    /// <summary>Where it stands now, in cells (it may be between cells while it moves).</summary>
    [NotCopied] public Vector2 Local;

    [NotCopied] private Tween _suggest;

    public int X => jewel.X;
    public int Y => jewel.Y;

    public float PictureScale
    {
        get => render?.Object.Placement.LocalScale.X ?? 1;
        set
        {
            if (render != null)
            {
                render.Object.Placement.LocalScale = new Vector3(value, value, 1);
            }
        }
    }

    public bool IsSuggesting => _suggest.IsActive;

    public void SetLocal(Vector2 units)
    {
        // Local and the pixel position change together here; the grids are not touched, so X and Y
        // can differ from Local during a move.
        Local = units;
        ((RectPlacement)Object.Placement).AnchoredPosition = GribManager.Local(units.X, units.Y);
    }

    // ----- line searches -----

    private JewelObj? Match(int x, int y, int type)
    {
        JewelObj? other = Board.spawn.JewelGribScript[x, y];
        // A jewel under lock or ice breaks a line, as does a hole. Falling jewels do match, since
        // the grid holds them at their target.
        return other != null && other.jewel.JewelType == type && Board.cell.GribCellObj[x, y] is { cell.CellEffect: 0 } ? other : null;
    }

    public List<JewelObj> GetLeft(int x, int y, int type, JewelObj? j)
    {
        var list = new List<JewelObj>();
        // Stopping at j's column keeps a jewel from matching itself: one at (3, 4) tried at (4, 4)
        // would otherwise find its own old cell first. With j null, the edge or a mismatch ends
        // the walk.
        for (int i = x - 1; i >= 0 && i != j?.X; i--)
        {
            if (Match(i, y, type) is not { } other) break;
            list.Add(other);
        }

        return list;
    }

    public List<JewelObj> GetRight(int x, int y, int type, JewelObj? j)
    {
        var list = new List<JewelObj>();
        for (int i = x + 1; i < BoardMap.Width && i != j?.X; i++)
        {
            if (Match(i, y, type) is not { } other) break;
            list.Add(other);
        }

        return list;
    }

    public List<JewelObj> GetBot(int x, int y, int type, JewelObj? j)
    {
        var list = new List<JewelObj>();
        for (int i = y - 1; i >= 0 && i != j?.Y; i--)
        {
            if (Match(x, i, type) is not { } other) break;
            list.Add(other);
        }

        return list;
    }

    public List<JewelObj> GetTop(int x, int y, int type, JewelObj? j)
    {
        var list = new List<JewelObj>();
        for (int i = y + 1; i < BoardMap.Height && i != j?.Y; i++)
        {
            if (Match(x, i, type) is not { } other) break;
            list.Add(other);
        }

        return list;
    }

    public List<JewelObj> GetRow(int x, int y, int type, JewelObj? j)
    {
        List<JewelObj> left = GetLeft(x, y, type, j), right = GetRight(x, y, type, j);
        // The centre is not in these lists, so 2 neighbours make a line of 3, one on each side
        // included. With fewer, the result is empty and a lone neighbour does not join the list.
        return left.Count + right.Count < 2 ? [] : Ulti.ListPlus(left, right, null);
    }

    public List<JewelObj> GetCollumn(int x, int y, int type, JewelObj? j)
    {
        List<JewelObj> top = GetTop(x, y, type, j), bot = GetBot(x, y, type, j);
        return top.Count + bot.Count < 2 ? [] : Ulti.ListPlus(top, bot, null);
    }

    /// <summary>The jewels of every line of three or more it would stand in at (x, y), itself included.</summary>
    public List<JewelObj> TrialList(int x, int y) =>
        Ulti.ListPlus(GetCollumn(x, y, jewel.JewelType, this), GetRow(x, y, jewel.JewelType, this), this);

    /// <summary>
    /// Without a line this still returns the jewel itself, count 1, hence the tests against 3.
    /// </summary>
    public List<JewelObj> getList() =>
        Ulti.ListPlus(GetRow(X, Y, jewel.JewelType, this), GetCollumn(X, Y, jewel.JewelType, this), this);

    public int getListcount() => getList().Count;

    // ----- its own check -----

    public void RuleChecker()
    {
        // The star does not look for lines; after a fall, or when a lock or ice comes off its
        // cell, it asks whether it has won.
        if (jewel.JewelType == BoardMap.StarType)
        {
            Board.action.WinChecker();
            return;
        }

        List<JewelObj> list = getList();
        if (list.Count >= 3)
        {
            listProcess(list);
            Checked = true;
        }
    }

    /// <summary>Processes the largest line shape through the list, with any power made here.</summary>
    public void listProcess(List<JewelObj> list)
    {
        // Another jewel of the list may stand in a larger shape. If this one lands at the end of a
        // row of 3 whose far jewel also tops a column of 3, its own list counts 3 but the far one
        // 5, so all 5 are processed. Ties keep the first found.
        List<JewelObj>? best = null;
        int most = -1;
        foreach (JewelObj j in list)
        {
            int count = j.Checked ? list.Count : j.getListcount();
            if (count > most)
            {
                most = count;
                best = j.Checked ? list : j.getList();
            }
        }

        if (best is { Count: > 2 })
        {
            // With b null the power jewel appears in this jewel's cell, whichever jewel had the
            // best list.
            Board.action.ListProcess(best, this, null, jewel.JewelType);
        }
    }

    // ----- leaving the board -----

    private void LeaveGrid()
    {
        JewelSpawner spawn = Board.spawn;
        // Another jewel may have been placed in this cell since; its entry must stay.
        if (BoardMap.Inside(X, Y) && spawn.JewelGribScript[X, Y] == this)
        {
            spawn.JewelGribScript[X, Y] = null;
            spawn.JewelGrib[X, Y] = null;
        }
    }

    /// <summary>Destroys the jewel with its cell and power effects and its score; a second call does nothing.</summary>
    public new void Destroy()
    {
        // The method hides the inherited Destroy, so a call through a base-class reference would
        // not run this sequence.
        if (!Begin())
        {
            return;
        }

        StartRoutine(DestroySequence());
    }

    /// <summary>Leaves at once, then flies into the place of the power jewel a line made and is destroyed on the way.</summary>
    public void DestroyInto(Vector2 target)
    {
        if (!Begin())
        {
            return;
        }

        StartRoutine(Grouped(target));
    }

    private IEnumerator Grouped(Vector2 target)
    {
        yield return Wait.Seconds(RegroupDelay);
        // MoveTo does not wait, so the 0.2 s flight and the 0.2 s shrink in DestroySequence run
        // together.
        MoveTo(target, 0.2f);
        yield return DestroySequence();
    }

    private bool Begin()
    {
        // Lets the first call through. Two boom jewels side by side destroy each other, and this
        // test ends that loop.
        if (Leaving || IsDestroyed)
        {
            return false;
        }

        Leaving = true;
        StopSuggestion();
        LeaveGrid();
        ColliderOn = false;
        return true;
    }

    /// <summary>Takes the object away without effects or score (a place made free for another jewel).</summary>
    public void Remove()
    {
        Leaving = true;
        LeaveGrid();
        Board.spawn.Release(this);
    }

    /// <summary>Back to a fresh jewel's state, for its object to serve again.</summary>
    public void ResetForReuse()
    {
        // Comes first, as an old fall or tween would go on writing to the fresh jewel. Type, power
        // and place are not reset here and are left to the caller.
        StopAllRoutines();
        Tween.KillByTarget(this);
        _suggest = default;
        Leaving = false;
        Checked = false;
        isMove = false;
        ColliderOn = true;
        if (render != null)
        {
            render.Color = Color.White;
            SceneObject pic = render.Object;
            pic.Placement.LocalScale = Vector3.One;
            pic.Placement.LocalRotation = Quaternion.Identity;
            ((RectPlacement)pic.Placement).AnchoredPosition = Vector2.Zero;
            for (int i = pic.ChildCount - 1; i >= 0; i--)
            {
                pic.GetChild(i).Destroy();
            }
        }
    }

    private IEnumerator DestroySequence()
    {
        SanXiaoControll board = Board;
        int x = X, y = Y;
        board.cell.GribCellObj[x, y]?.CelltypeProcess();
        board.action.CellRemoveEffect(x, y);
        if (render != null)
        {
            SceneObject pic = render.Object;
            Tween.To(() => PictureScale, v => PictureScale = v, 0f, DELAY).SetEase(Ease.InBack).SetTarget(this).SetAliveCheck(() => !pic.IsDestroyed);
        }

        yield return Wait.Seconds(DELAY);
        // Waits for the shrink, so a chain of boom jewels spreads in steps of about 0.2 s.
        if (jewel.JewelPower > 0)
        {
            PowerProcess(jewel.JewelPower);
        }

        board.drop.DELAY = GameController.DROP_DELAY;
        board.effect.JewelCrashAt(x, y, Local);
        yield return Wait.NextFrame;
        board.effect.ScoreInc(Object.Placement.Position, Local);
        yield return Wait.NextFrame;
        board.effect.ComboCountdown = board.effect.REFRESH_COMBO_TIME;
        yield return Wait.NextFrame;
        board.sp.RefreshTime();
        // Has to be last: the steps above still use the object, which can serve as another jewel
        // afterwards.
        board.spawn.Release(this);
    }

    public void PowerProcess(int power)
    {
        SanXiaoControll board = Board;
        if (power != GameController.Power.BOOM)
        {
            return;
        }

        board.action.RestartDrop();
        for (int i = X - 1; i <= X + 1; i++)
        {
            for (int j = Y - 1; j <= Y + 1; j++)
            {
                if (!BoardMap.Inside(i, j) || i == X && j == Y)
                {
                    continue;
                }

                // Stars survive. A magic jewel hit here is destroyed without the DestroyType
                // strike that a swap starts.
                if (board.spawn.JewelGribScript[i, j] is { } other && other.jewel.JewelType != BoardMap.StarType)
                {
                    other.Destroy();
                }
            }
        }

        board.effect.Boom(Local);
        board.Sound.Play(SoundController.Boom);
    }

    // ----- falling -----

    /// <summary>Moves down to the lowest free cell it can reach and starts the fall.</summary>
    public void getNewPosition()
    {
        JewelSpawner spawn = Board.spawn;
        GribManager cells = Board.cell;
        int x = X, y = Y, target = y;
        // Holes and occupied cells are passed over. From y 3, with a jewel at 1 and cells 0 and 2
        // free, the target becomes 2 and then 0, so jewels keep their order if the lower ones
        // settle first. A free cell with a lock ends the search.
        for (int j = y - 1; j >= 0; j--)
        {
            CellObj? cell = cells.GribCellObj[x, j];
            if (cell == null || spawn.JewelGribScript[x, j] != null)
            {
                continue;
            }

            if (cell.cell.CellEffect == BoardMap.Lock)
            {
                break;
            }

            target = j;
        }

        if (target == y)
        {
            return;
        }

        // Must come before PlaceAt, which changes X and Y: the other way round it would clear the
        // new cell and leave the old entry behind.
        LeaveGrid();
        PlaceAt(x, target);
        StartRoutine(IEDrop(new Vector2(x, target), GameController.DROP_SPEED));
    }

    /// <summary>Takes its place in both grids at once.</summary>
    public void PlaceAt(int x, int y)
    {
        jewel.JewelPosition = new Vector2(x, y);
        Board.spawn.JewelGribScript[x, y] = this;
        Board.spawn.JewelGrib[x, y] = Object;
    }

    public IEnumerator IEDrop(Vector2 target, float speed)
    {
        ColliderOn = false;
        isMove = true;
        // At 8 cells per second, 3 cells take a little under 0.4 s. Max prevents an overshoot, and
        // the SetLocal after the loop closes the last 0.1 cell.
        while (Local.Y > target.Y + 0.1f)
        {
            SetLocal(new Vector2(target.X, MathF.Max(target.Y, Local.Y - speed * Engine.Clock.Delta)));
            yield return Wait.NextFrame;
        }

        SetLocal(target);
        if (Board.action.GameState == TimerUI.GameState.PLAYING && !Board.sp.isNomove)
        {
            Bounce();
        }

        RuleChecker();
        yield return Wait.Seconds(DELAY);
        // The check after landing may have started its destroy; it must then stay unpickable.
        if (!Leaving)
        {
            ColliderOn = true;
        }

        isMove = false;
    }

    // ----- animations -----

    public void MoveTo(Vector2 target, float time)
    {
        SceneObject obj = Object;
        Tween.To(() => Local, SetLocal, target, time).SetTarget(this).SetAliveCheck(() => !obj.IsDestroyed);
    }

    public void JewelEnable()
    {
        SceneObject obj = Object;
        PictureScale = 0;
        Tween.To(() => PictureScale, v => PictureScale = v, 1f, 0.35f).SetEase(Ease.OutBack).SetTarget(this).SetAliveCheck(() => !obj.IsDestroyed);
    }

    public void JewelDisable()
    {
        StopSuggestion();
        if (render != null)
        {
            Image pic = render;
            Tween.To(() => pic.Color, c => pic.Color = c, Dimmed, 0.3f).SetTarget(this).SetAliveCheck(() => !pic.IsDestroyed);
        }
    }

    public void Bounce()
    {
        if (render == null)
        {
            return;
        }

        SceneObject pic = render.Object;
        Tween.Punch(() => pic.Placement.LocalScale, v => pic.Placement.LocalScale = v, new Vector3(0.12f, -0.12f, 0), 0.25f, 4)
            .SetTarget(this).SetAliveCheck(() => !pic.IsDestroyed);
    }

    /// <summary>A nudge towards the other jewel and back: the swap was refused.</summary>
    public void MoveBack(Vector2 towards)
    {
        if (render == null)
        {
            return;
        }

        SceneObject pic = render.Object;
        // For a neighbour on the right this is (1, 0) × 0.28 × 140 = 39.2 pixels. The two places
        // must differ, as normalising a zero vector gives NaN.
        Vector2 step = Vector2.Normalize(towards - Local) * 0.28f * GribManager.CellSize;
        var rect = (RectPlacement)pic.Placement;
        // Two yoyo loops make one way out and one back, 0.24 s. The picture alone moves, so Local
        // and the grids stay as they are.
        Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, step, 0.12f)
            .SetEase(Ease.OutQuad).SetLoops(2, LoopMode.Yoyo).SetTarget(this).SetAliveCheck(() => !pic.IsDestroyed)
            .OnComplete(() => rect.AnchoredPosition = Vector2.Zero);
    }

    public void Suggestion()
    {
        // A call while it swings is ignored; a second endless tween would drive the same angle and
        // the first handle would be lost.
        if (render == null || _suggest.IsActive)
        {
            return;
        }

        SceneObject pic = render.Object;
        _suggest = Tween.To(() => pic.Placement.LocalAngleZ, v => pic.Placement.LocalAngleZ = v, 14f, 0.15f)
            .SetLoops(-1, LoopMode.Yoyo).SetTarget(this).SetAliveCheck(() => !pic.IsDestroyed);
    }

    public void StopSuggestion()
    {
        if (_suggest.IsActive)
        {
            _suggest.Kill();
        }

        if (render != null)
        {
            // Killing the swing leaves the picture at whatever tilt it had, so it is set upright
            // here.
            render.Object.Placement.LocalRotation = Quaternion.Identity;
        }
    }

    public void AddGlow(Sprite? glow)
    {
        if (render == null || glow == null)
        {
            return;
        }

        SceneObject ring = GribManager.Make("Glow", (RectPlacement)render.Object.Placement, Vector2.Zero, GribManager.CellSize, glow);
        // As a child of the picture the ring shrinks with it; ResetForReuse destroys it, so a
        // reused jewel starts without a glow.
        ring.SiblingIndex = 0;
        Tween.To(() => ring.Placement.LocalAngleZ, v => ring.Placement.LocalAngleZ = v, 360f, 3f)
            .SetLoops(-1).SetTarget(this).SetAliveCheck(() => !ring.IsDestroyed);
    }
}
