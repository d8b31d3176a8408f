using BenchmarkDotNet.Attributes;
using OrvFramework;
using Platform;
using Platform.Testing;
using Platform.UI;

namespace Benchmarks;

/// <summary>
/// The shipped match-3 board template on a map of plain cells: one engine frame of a settled board on a canvas (layout
/// and draw submission included), and a cascade of 20 lines of three, as swaps and landings hand them over, resolved to
/// a refilled, settled board. The cascade is measured twice: as the board's own work (the board outside any canvas, so
/// nothing is laid out or drawn: matching, destroy sequences, scores and effects, the drop, the refill and its falls,
/// the move test, tweens and routines) and drawn (on the canvas, every frame's layout and draw submission included).
/// It runs on frames of 1/3 s, the longest frame the clock allows, so the waits of the destroys and falls take few frames.
/// </summary>
[MemoryDiagnoser]
public class Match3Benchmarks
{
    private Board _drawn = null!;
    private Board _bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        Platform.Log.SetSinks();
        _drawn = new Board(onCanvas: true);
        _bare = new Board(onCanvas: false);
        Console.WriteLine($"// cascade of 20: {_drawn.Cascade()} frames of 1/3 s drawn, {_bare.Cascade()} bare");
    }

    [Benchmark]
    public bool SettledBoardFrame() => _drawn.Host.Step();

    [Benchmark]
    public int CascadeOf20AndRefill() => _bare.Cascade();

    [Benchmark]
    public int CascadeOf20AndRefillDrawn() => _drawn.Cascade();

    [GlobalCleanup]
    public void Cleanup()
    {
        _drawn.Host.Dispose();
        _bare.Host.Dispose();
    }

    private sealed class Board
    {
        public readonly HeadlessHost Host = new();
        private readonly SanXiaoControll _board;

        public Board(bool onCanvas)
        {
            SceneObject? canvas = null;
            if (onCanvas)
            {
                canvas = new SceneObject("Canvas");
                canvas.UsePlacement<RectPlacement>();
                canvas.AddComponent<Canvas>();
                canvas.AddComponent<CanvasScaler>();
                canvas.AddComponent<CanvasInput>();
                new SceneObject("Events").AddComponent<PointerDispatcher>();
            }

            Utility.Random.SetSeed(7);
            Host.Engine.Assets.AddFile("Assets/Resources/Maps/classic.txt", string.Join("\n", Enumerable.Repeat("1\t1\t1\t1\t1\t1\t1", 9)));
            string path = Host.Engine.Assets.FindResource("SanXiao", ".prefab")!;
            _board = Host.Engine.Assets.LoadTemplate(path).Instantiate(Host.Engine, canvas).GetComponent<SanXiaoControll>()!;

            // A goal out of reach keeps the round going however much is scored.
            _board.Info.MapPlayer = new Player { Level = 100_000 };
            _board.Sound.SoundOFF();
            Host.StepUntil(() => _board.action.Playing, 600);
            Host.FrameSeconds = 1.0 / 3;
            Host.StepUntil(Settled, 600);
            Host.FrameSeconds = 1.0 / 60;
        }

        private bool Settled() => _board.drop.Settled() && !_board.drop.Enabled;

        /// <summary>Lays out twenty separate lines of three and resolves them; returns the frames it took.</summary>
        public int Cascade()
        {
            Utility.Random.SetSeed(11);
            JewelSpawner spawn = _board.spawn;
            var lines = new List<List<JewelObj>>(20);
            for (int y = 0; y < BoardMap.Height; y++)
            {
                for (int x = 0; x < BoardMap.Width; x++)
                {
                    // Two lines a row (x 0–2 and 3–5) of kinds that differ from the rows next to them; column 6 holds
                    // two upright lines at the bottom and three lone jewels on top.
                    int type = x < 3 ? 2 * y % 6 : x < 6 ? (2 * y + 1) % 6 : y < 3 ? 6 : y < 6 ? 0 : 2 + 2 * (y % 2);
                    spawn.JewelGribScript[x, y]!.jewel.JewelType = type;
                }

                lines.Add([spawn.JewelGribScript[0, y]!, spawn.JewelGribScript[1, y]!, spawn.JewelGribScript[2, y]!]);
                lines.Add([spawn.JewelGribScript[3, y]!, spawn.JewelGribScript[4, y]!, spawn.JewelGribScript[5, y]!]);
            }

            lines.Add([spawn.JewelGribScript[6, 0]!, spawn.JewelGribScript[6, 1]!, spawn.JewelGribScript[6, 2]!]);
            lines.Add([spawn.JewelGribScript[6, 3]!, spawn.JewelGribScript[6, 4]!, spawn.JewelGribScript[6, 5]!]);
            foreach (List<JewelObj> line in lines)
            {
                _board.action.ListProcess(line, line[1], null, line[1].jewel.JewelType);
            }

            Host.FrameSeconds = 1.0 / 3;
            int frames = 0;
            do
            {
                Host.Step();
                frames++;
            }
            while (!Settled() && frames < 200);

            Host.FrameSeconds = 1.0 / 60;
            return frames;
        }
    }
}
