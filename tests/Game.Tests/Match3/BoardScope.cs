using System.Numerics;
using Orvco.UI;
using OrvFramework;
using Platform.UI;

namespace Game.Tests.Match3;

/// <summary>
/// The match-3 window in the real game, on the shipped map or on a map of the test's own, with a board that a test
/// can paint and play with the pointer. Painting writes the jewel kinds a test needs over the dealt board.
/// </summary>
internal sealed class BoardScope : IDisposable
{
    public const string MapPath = "Assets/Resources/Maps/classic.txt";
    public const string Window = "UIManager/Canvas/UIGroup - Form/XiaoXiaoLeForm";

    /// <summary>Nine rows of seven plain cells.</summary>
    public static readonly string PlainMap = string.Join("\n", Enumerable.Repeat("1\t1\t1\t1\t1\t1\t1", 9));

    private readonly List<int> _gains = [];
    private HashSet<Label> _shown = [];

    public BoardScope(string? map = null, GameHost? scope = null)
    {
        Scope = scope ?? new GameHost(frameSeconds: 1.0 / 60).StartToLobby(GameHost.ReportingOff);
        if (map != null)
        {
            Scope.Engine.Assets.AddFile(MapPath, map);
        }
    }

    public GameHost Scope { get; }

    public XiaoXiaoLeForm Form => (XiaoXiaoLeForm)Scope.Windows.GetUIForm(UIPanelType.XiaoXiaoLeForm)!;

    public SanXiaoControll Board => Form.Board!;

    public GameController Action => Board.action;

    public JewelObj? At(int x, int y) => Board.spawn.JewelGribScript[x, y];

    public void Dispose() => Scope.Dispose();

    /// <summary>Opens the window and waits for play to begin.</summary>
    public BoardScope Open(int seed = 1)
    {
        Utility.Random.SetSeed(seed);
        Scope.Open(UIPanelType.XiaoXiaoLeForm);
        Assert.True(Scope.Host.StepUntil(() => Form.Board is { } b && b.action.Playing, 300), "the round did not start");
        Scope.Host.StepSeconds(0.5);
        return this;
    }

    /// <summary>
    /// Sets the kinds of the resting jewels, top row first: '0'–'6' plain kinds, 'M' a magic jewel, '.' a filler that
    /// never lines up or offers a move ((x + 3y) mod 7), '#' left as it is.
    /// </summary>
    public void Paint(params string[] rows)
    {
        Assert.Equal(BoardMap.Height, rows.Length);
        for (int row = 0; row < rows.Length; row++)
        {
            int y = BoardMap.Height - 1 - row;
            for (int x = 0; x < BoardMap.Width; x++)
            {
                char c = rows[row][x];
                if (c == '#' || At(x, y) is not { } jewel)
                {
                    continue;
                }

                jewel.jewel.JewelType = c switch
                {
                    '.' => (x + 3 * y) % 7,
                    'M' => BoardMap.MagicType,
                    _ => c - '0',
                };
                jewel.jewel.JewelPower = c == 'M' ? GameController.Power.MAGIC : 0;
            }
        }
    }

    /// <summary>A board whose only move swaps (2, 7) up into the top row: three in a line where no jewel falls.</summary>
    public void PaintTopRowMove() =>
        Paint("00.1...", "6.0....", ".......", ".......", ".......", ".......", ".......", ".......", ".......");

    public void PlayTopRowMove() => Swap((2, 7), (2, 8));

    /// <summary>Steps until the refill has made its new jewels (up to a few seconds).</summary>
    public void WaitForRefill() =>
        Assert.True(Scope.Host.StepUntil(() => Board.spawn.AllJewels().Any(j => j.isMove && j.Local.Y > BoardMap.Height), 300));

    /// <summary>The screen point over a cell.</summary>
    public Vector2 Screen(int x, int y) => ((RectPlacement)Action.Placement).LocalToScreen(GribManager.Local(x, y));

    /// <summary>Presses a jewel and drags the pointer over its neighbour.</summary>
    public void Swap((int X, int Y) from, (int X, int Y) to)
    {
        Scope.Host.Input.Press(Screen(from.X, from.Y));
        Scope.Host.Step();
        Scope.Host.Input.MoveTo(Vector2.Lerp(Screen(from.X, from.Y), Screen(to.X, to.Y), 0.5f));
        Scope.Host.Step();
        Scope.Host.Input.MoveTo(Screen(to.X, to.Y));
        Scope.Host.Step();
        Scope.Host.Input.Release();
        Scope.Host.Step();
    }

    /// <summary>Steps the time, noting every floating score that appears.</summary>
    public void Wait(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            Scope.Host.Step();

            // A floating score counts when it comes into view (they are shown again once they have faded).
            var now = Board.effect.parent!.Object.GetComponentsInChildren<Label>().ToHashSet();
            _gains.AddRange(now.Where(l => !_shown.Contains(l)).Select(l => int.Parse(l.Text)));
            _shown = now;
        }
    }

    /// <summary>The gains the floating scores showed, in order.</summary>
    public List<int> Gains => _gains;

    public int Points => Board.Info.Score + Board.timer.ScoreStack;

    public int Count(int type) => Board.spawn.JewelGribScript.Cast<JewelObj?>().Count(j => j?.jewel.JewelType == type);

    public string Text(string path) => Scope.Text($"{Window}/{path}");

    public bool Shown(string path) => Scope.Find($"{Window}/{path}")!.ActiveInHierarchy;
}
