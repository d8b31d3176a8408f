using System.Collections;
using System.Numerics;
using Platform;

/// <summary>The drop timer: 0.5 s after the last destroy the jewels fall, new ones refill the board and the move test runs.</summary>
public sealed class SpawnController : BoardPart
{
    public const float NoMoveDelay = 0.5f;
    public const float SpawnHeight = 10f;

    [NotCopied] public float DELAY;

    // One check waits for the board to settle and then covers every refill made meanwhile.
    [NotCopied] private Routine? _check;

    protected override void OnCreate() => Enabled = false;

    protected override void OnFrame()
    {
        DELAY -= Engine.Clock.Delta;
        if (DELAY > 0)
        {
            return;
        }

        Enabled = false;
        StartRoutine(DropAndRefill());
    }

    private IEnumerator DropAndRefill()
    {
        Drop();
        yield return Wait.NextFrame;
        Spawn();
        GameController action = Board.action;
        if (action.isAddPower)
        {
            action.isAddPower = false;
        }

        if (action.isShowStar)
        {
            action.isShowStar = false;
            action.ShowStar();
            action.isStar = true;
        }
    }

    /// <summary>Bottom row first, every resting jewel off a lock falls as far as it can.</summary>
    public void Drop()
    {
        JewelSpawner spawn = Board.spawn;
        GribManager cells = Board.cell;
        for (int y = 0; y < BoardMap.Height; y++)
        {
            for (int x = 0; x < BoardMap.Width; x++)
            {
                if (spawn.JewelGribScript[x, y] is { } j && cells.GribCellObj[x, y]?.cell.CellEffect != BoardMap.Lock)
                {
                    j.getNewPosition();
                }
            }
        }
    }

    /// <summary>New jewels for every empty cell above each column's topmost lock, falling from heights 10, 11, …</summary>
    public void Spawn()
    {
        JewelSpawner spawn = Board.spawn;
        GribManager cells = Board.cell;
        GameController action = Board.action;
        for (int x = 0; x < BoardMap.Width; x++)
        {
            int start = 0;
            for (int y = 0; y < BoardMap.Height; y++)
            {
                if (cells.GribCellObj[x, y]?.cell.CellEffect == BoardMap.Lock)
                {
                    start = y + 1;
                }
            }

            int made = 0;
            for (int y = start; y < BoardMap.Height && action.Playing; y++)
            {
                if (cells.GribCellObj[x, y] == null || spawn.JewelGribScript[x, y] != null)
                {
                    continue;
                }

                JewelObj jewel = spawn.JewelInstantiate(x, y);
                jewel.SetLocal(new Vector2(x, SpawnHeight + made));
                made++;
                jewel.StartRoutine(jewel.IEDrop(new Vector2(x, y), GameController.DROP_SPEED));
            }
        }

        if (_check is not { IsRunning: true })
        {
            _check = StartRoutine(NoMoveCheck());
        }
    }

    /// <summary>
    /// Loses the round when no move is left, but only while it is played and once the board has settled: a later
    /// burst checks again after its own refill, and a score already at the goal levels up instead.
    /// </summary>
    private IEnumerator NoMoveCheck()
    {
        yield return Wait.Seconds(NoMoveDelay);
        yield return Wait.Until(() => !Board.action.Playing || Settled(includeScore: true));
        if (!Board.action.Playing || !Settled(includeScore: true) || Board.sp.isNoMoreMove())
        {
            yield break;
        }

        TimerUI timer = Board.timer;
        if (Board.Info.Score >= timer.Goal)
        {
            timer.ClassicLvUp();
            yield break;
        }

        timer.Nomove?.SetActive(true);
        timer.Lost();
    }

    /// <summary>No jewel falls or leaves, no drop is due, and (when asked) the score bar has caught up.</summary>
    public bool Settled(bool includeScore = false)
    {
        if (Enabled || includeScore && Board.timer.startplus)
        {
            return false;
        }

        foreach (JewelObj j in Board.spawn.AllJewels())
        {
            if (j.isMove || j.Leaving)
            {
                return false;
            }
        }

        return true;
    }
}
