/*
 * Measures two pieces of mini-game work on headless hosts: erasing a scratch cover along a stroke,
 * and a frame of a jewel board with its touch test. Each class builds its scene in Setup, steps
 * the host so that the scene is live before timing starts, and disposes of the host in Cleanup.
 * The scratch runs restore the cover first and so don't depend on each other, while the board
 * keeps a frame counter that decides which jewels move next.
 */
using System.Drawing;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Testing;
using Platform.UI;

namespace Benchmarks;

/// <summary>
/// Scratching a 256 × 256 cover along a 60-point stroke, with the revealed fraction. Every stroke starts from a fresh
/// cover, so <see cref="Restore"/> alone is measured too: the stroke costs the difference.
/// </summary>
[MemoryDiagnoser]
public class ScratchBenchmarks
{
    private HeadlessHost _host = null!;
    private ScratchLayer _layer = null!;
    private readonly Vector2[] _stroke = new Vector2[60];

    [GlobalSetup]
    public void Setup()
    {
        // The scene objects below name no engine, so the host has to exist before them.
        _host = new HeadlessHost();
        var root = new SceneObject("Canvas");
        root.UsePlacement<RectPlacement>();
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        var rp = new SceneObject("Cover", root).UsePlacement<RectPlacement>();
        // The cover is shown at twice its texture's size: 512 units for 256 pixels.
        rp.SizeDelta = new Vector2(512, 512);
        var pixels = new byte[256 * 256 * 4];
        Array.Fill(pixels, (byte)255);
        var cover = rp.Object.AddComponent<Image>();
        cover.Sprite = new Sprite(new Texture(256, 256, pixels, "cover"), "cover");
        _layer = new SceneObject("ScratchCard").AddComponent<ScratchLayer>();
        _layer.FollowPointer = false;
        _layer.BrushSize = 80;
        _layer.Attach(cover);
        _host.Step();
        // A wavy stroke across the cover, as a finger scrubbing back and forth.
        var centre = new Vector2(540, 1170);
        for (int i = 0; i < _stroke.Length; i++)
        {
            // t runs from 0 to 1 with both ends included, so x goes from 300 to 780 while y makes
            // three full waves between 970 and 1370. These are fixed positions: if the cover is
            // moved or resized, the centre and spans must follow, or the stroke misses it.
            float t = i / (float)(_stroke.Length - 1);
            _stroke[i] = centre + new Vector2((t - 0.5f) * 480, MathF.Sin(t * MathF.PI * 6) * 200);
        }
    }

    /// <summary>
    /// As the baseline, this is what the stroke's ratio is reckoned against.
    /// </summary>
    [Benchmark(Baseline = true)]
    public float Restore()
    {
        _layer.CoverAll();
        return _layer.CurrentFraction;
    }

    [Benchmark]
    public float RestoreAndStroke()
    {
        // Without this, every run after the first would erase what is already erased.
        _layer.CoverAll();
        _layer.Erase(_stroke);
        return _layer.CurrentFraction;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

/// <summary>
/// One engine frame of a match-3 board: 63 jewels (atlas sprites) over 63 cells on a board-sized canvas, a few jewels
/// falling each frame, and the touch's point test against the jewels.
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmarks
{
    private const int Columns = 7, Rows = 9;
    private const float Cell = 120;
    private HeadlessHost _host = null!;
    /// <summary>
    /// Filled column by column, so the jewel at (x, y) has index x * Rows + y. Frame relies on that
    /// order.
    /// </summary>
    private readonly List<RectPlacement> _jewels = [];
    private readonly List<Image> _pictures = [];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Engine.Input.ScreenSize = new Vector2(Columns * Cell, Rows * Cell);
        var page = new Texture(512, 512, new byte[512 * 512 * 4], "jewels");
        // Opaque everywhere, so the alpha threshold of 0.1 passes at any point of a sprite.
        Array.Fill(page.Pixels!, (byte)255);
        // Seven 64-pixel sprites set 70 apart end at 484, within the 512-pixel page. The cell
        // sprite starts at y = 100, clear of them.
        var sprites = Enumerable.Range(0, 7).Select(i => new Sprite(page, $"jewel{i}", new RectangleF(i * 70, 0, 64, 64))).ToArray();
        var cellSprite = new Sprite(page, "cell", new RectangleF(0, 100, 64, 64));

        var root = new SceneObject("Board");
        root.UsePlacement<RectPlacement>();
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasInput>();
        new SceneObject("Events").AddComponent<PointerDispatcher>();
        var cells = Layer("Cells", root);
        var jewels = Layer("Jewels", root);
        for (int x = 0; x < Columns; x++)
        {
            for (int y = 0; y < Rows; y++)
            {
                var cell = Node($"Cell{x}_{y}", cells.Object);
                Place(cell, x, y);
                var ci = cell.Object.AddComponent<Image>();
                ci.Sprite = cellSprite;
                ci.RaycastTarget = false;
                var jewel = Node($"Jewel{x}_{y}", jewels.Object);
                Place(jewel, x, y);
                var picture = jewel.Object.AddComponent<Image>();
                // Neighbours always differ: one step up adds 1 and one step across adds 3, modulo
                // 7.
                picture.Sprite = sprites[(x * 3 + y) % 7];
                picture.AlphaHitThreshold = 0.1f;
                _jewels.Add(jewel);
                _pictures.Add(picture);
            }
        }
        // This is (420, 540), the centre of the jewel in column 3, row 4. The steps that follow
        // let the press arrive before Frame reads the pointer position.
        _host.Input.Press(new Vector2(3.5f * Cell, 4.5f * Cell));
        _host.Step(3);
    }

    private static RectPlacement Node(string name, SceneObject parent)
    {
        var rp = new SceneObject(name, parent).UsePlacement<RectPlacement>();
        // Both anchors sit at one corner, so Place can count positions from there.
        rp.AnchorMin = rp.AnchorMax = Vector2.Zero;
        rp.SizeDelta = new Vector2(Cell, Cell);
        return rp;
    }

    private static RectPlacement Layer(string name, SceneObject parent)
    {
        var rp = new SceneObject(name, parent).UsePlacement<RectPlacement>();
        rp.Stretch();
        return rp;
    }

    /// <summary>
    /// Adds half a cell to reach the centre: column 0 lies at 60 and column 6 at 780.
    /// </summary>
    private static void Place(RectPlacement rp, float x, float y) => rp.AnchoredPosition = new Vector2((x + 0.5f) * Cell, (y + 0.5f) * Cell);

    [Benchmark]
    public int Frame()
    {
        // One column's jewels slide a little, as when they fall after a match.
        _frame++;
        int column = _frame % Columns;
        // The offset is 0.05 of a cell, 6 units, on odd frames and 0 on even ones. As Columns is
        // odd, a column's visits alternate between the two: column 0 is shifted on frame 7 and put
        // back on frame 14. With an even number of columns each would get the same offset every
        // time and soon stop moving.
        for (int y = 0; y < Rows; y++) Place(_jewels[column * Rows + y], column, y + (_frame & 1) * 0.05f);
        _host.Step();
        int hit = 0;
        var touch = _host.Engine.Input.PointerPosition;
        foreach (var p in _pictures)
            if (p.ContainsScreenPoint(touch, 0.1f)) hit++;
        return hit;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
