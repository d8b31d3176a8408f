/*
 * Measures laying out a large window and building its draw list, without the rest of an engine
 * frame. Setup assembles the window under one canvas: a header, a scrolling list of rows and a
 * grid of tabs. It then steps the host so that the layout settles, and keeps the engine's UI
 * system and draw list. The benchmark calls those two directly and changes nothing in the window
 * between runs.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Platform.Testing;
using Platform.UI;

namespace Benchmarks;

/// <summary>One frame of a busy window: the layout pass and the draw-list build, on the headless backend.</summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private HeadlessHost _host = null!;
    private UiSystem _ui = null!;
    private DrawList _list = null!;

    public int Nodes { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        // Created first, because the scene objects below are made without naming an engine.
        _host = new HeadlessHost();
        var root = new SceneObject("Canvas");
        root.UsePlacement<RectPlacement>();
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        root.AddComponent<CanvasInput>();
        var window = Node("Window", root, Vector2.Zero, Vector2.One, Vector2.Zero);
        window.Object.AddComponent<AlphaGroup>();
        window.Object.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);

        var header = Node("Header", window.Object, new(0, 1), new(1, 1), new(0, 200));
        // The pivot on the top edge makes the header hang down from the window's top instead of
        // straddling it.
        header.Pivot = new(0.5f, 1);
        header.Object.AddComponent<Image>();
        for (int i = 0; i < 4; i++) Text($"Money{i}", header.Object, "<color=#FFD700>1,234万</color>");

        // A scrolling list of rows, each a button with a picture, a name, a price and an outlined badge.
        var view = Node("View", window.Object, new(0, 0), new(1, 1), new(0, -400));
        view.Object.AddComponent<Image>();
        view.Object.AddComponent<RectMask>();
        var content = Node("Content", view.Object, new(0, 1), new(1, 1), Vector2.Zero);
        // Pinned at its top, so the content grows downwards as the size fitter lengthens it.
        content.Pivot = new(0.5f, 1);
        var layout = content.Object.AddComponent<VerticalLayout>();
        // Rows are created with zero width, so the list has to give them theirs.
        layout.ControlChildWidth = layout.ExpandChildWidth = true;
        layout.Spacing = 10;
        // Takes the height from the rows: 67 of 180 with 66 gaps of 10 come to 12,720 units.
        content.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = view.Object.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Horizontal = false;
        for (int r = 0; r < 67; r++)
        {
            var row = Node($"Row{r}", content.Object, Vector2.Zero, Vector2.Zero, new(0, 180));
            row.Object.AddComponent<Image>();
            row.Object.AddComponent<Button>();
            var icon = Node("Icon", row.Object, new(0, 0.5f), new(0, 0.5f), new(140, 140));
            icon.Object.AddComponent<Image>().PreserveAspect = true;
            Text("Name", row.Object, $"物品 {r}");
            Text("Price", row.Object, "价格: <color=#EA2820>5000</color> 元");
            var badge = Node("Badge", row.Object, new(1, 1), new(1, 1), new(80, 40));
            badge.Object.AddComponent<Image>().Kind = ImageKind.Sliced;
            Text("Count", badge.Object, "x9").Object.AddComponent<Outline>();
            // Spans the row's width less 200 units, along its bottom edge.
            var bar = Node("Bar", row.Object, new(0, 0), new(1, 0), new(-200, 20));
            var fill = bar.Object.AddComponent<Image>();
            fill.Kind = ImageKind.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            // Runs from 0 in the first row to 66/67 in the last, so the bars are cut at different
            // lengths.
            fill.FillAmount = r / 67f;
        }
        // A grid of tabs at the bottom.
        var tabs = Node("Tabs", window.Object, new(0, 0), new(1, 0), new(0, 200));
        tabs.Pivot = new(0.5f, 0);
        var grid = tabs.Object.AddComponent<GridLayout>();
        grid.CellSize = new(120, 90);
        var group = tabs.Object.AddComponent<ToggleGroup>();
        for (int t = 0; t < 8; t++)
        {
            // Zero size is enough here, as the grid gives each tab its 120 × 90 cell.
            var tab = Node($"Tab{t}", tabs.Object, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            tab.Object.AddComponent<Image>();
            var check = Node("On", tab.Object, Vector2.Zero, Vector2.One, Vector2.Zero);
            var toggle = tab.Object.AddComponent<Toggle>();
            toggle.Checkmark = check.Object.AddComponent<Image>();
            toggle.Group = group;
            Text("Label", tab.Object, $"分类{t}");
        }

        // Comes to 503: ten for the canvas, window, header with four texts, view, content and tab
        // strip, seven for each of 67 rows and three for each of 8 tabs. The printed figure shows
        // at once if the scene has changed and results no longer compare.
        Nodes = root.SelfAndDescendants().Count();
        Console.WriteLine($"// UI nodes: {Nodes}");
        _ui = UiSystem.Of(_host.Engine);
        _list = _host.Engine.DrawList;
        _host.Step(3);
        Frame();
    }

    /// <summary>
    /// With the two anchors apart, size is added to the span between them; with the anchors
    /// together, it is the whole size. A negative value therefore shrinks a stretched node.
    /// </summary>
    private static RectPlacement Node(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        var rp = new SceneObject(name, parent).UsePlacement<RectPlacement>();
        rp.AnchorMin = anchorMin;
        rp.AnchorMax = anchorMax;
        rp.SizeDelta = size;
        return rp;
    }

    /// <summary>
    /// The text's box fills its parent, so texts with the same parent lie over one another.
    /// </summary>
    private static Label Text(string name, SceneObject parent, string text)
    {
        var rp = Node(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero);
        var label = rp.Object.AddComponent<Label>();
        label.Text = text;
        return label;
    }

    [Benchmark]
    public int Frame()
    {
        // Layout comes first, since drawing uses the rectangles it sets. The list must be cleared
        // in between, or each run would add its vertices to those of the runs before.
        _ui.Layout(1 / 60f);
        _list.Clear();
        _ui.Draw(_list);
        return _list.VertexCount;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
