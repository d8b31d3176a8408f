/*
 * Measures opening a window from a template and stepping the booted game with several windows
 * open. The two benchmarks use separate hosts, so the game's windows add nothing to the template's
 * scene. Setup registers a generated JSON template with the first host and builds a canvas and
 * group for it, then boots the game on the second host and opens its windows. Cleanup disposes of
 * both hosts before shutting down the static game entry.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Orvco.UI;
using OrvFramework.Runtime;
using OrvGame;
using OrvGame.UI;
using Platform;
using Platform.Testing;
using Platform.UI;

namespace Benchmarks;

/// <summary>A plain window for the template benchmark.</summary>
public sealed class BenchWindow : DefaultPanel;

/// <summary>
/// The window system on the headless backend: making a 200-node window from its template (what the window manager does
/// on a first opening: instantiate, put the shell on, initialise, open; destroyed again after each run), and one whole
/// frame of the booted game with the hub, the settings window and a dialog open.
/// </summary>
[MemoryDiagnoser]
public class WindowBenchmarks
{
    private const string TemplatePath = "Assets/Art/UI/Prefabs/Bench/BenchWindow.prefab";

    private HeadlessHost _templateHost = null!;
    private Template _template = null!;
    /// <summary>
    /// Parent of every window the template benchmark makes. It lives through all the runs, while
    /// the windows under it are destroyed.
    /// </summary>
    private SceneObject _group = null!;
    private UIPanelData _row = null!;
    private HeadlessHost _gameHost = null!;

    public int TemplateNodes { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        Platform.Log.SetSinks(); // keep the console quiet while measuring

        _templateHost = new HeadlessHost();
        // The template exists only in memory under this path, so it must be added before it is
        // loaded.
        _templateHost.Engine.Assets.AddFile(TemplatePath, WindowJson(rows: 49));
        _template = _templateHost.Engine.Assets.LoadTemplate(TemplatePath);
        // Built before the game host is created: these constructors name no engine, and at this
        // point there is only one.
        var canvas = new SceneObject("Canvas", null);
        canvas.UsePlacement<RectPlacement>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        _group = new SceneObject("UIGroup - Form", canvas);
        _group.UsePlacement<RectPlacement>();
        _group.AddComponent<Canvas>();
        // Borrows an existing panel type for the bench window. The path and group name match the
        // template and the group built above.
        _row = new UIPanelData { panelType = UIPanelType.UIDeputyForm, assetPath = TemplatePath, UIGroupName = "Form" };
        // A trial copy made just to count its nodes, then destroyed so that it doesn't stay in the
        // group while windows are timed.
        SceneObject probe = _template.Instantiate(_templateHost.Engine, _group);
        TemplateNodes = probe.SelfAndDescendants().Count();
        probe.Destroy();
        Console.WriteLine($"// window template nodes: {TemplateNodes}");

        _gameHost = new HeadlessHost();
        _gameHost.Load("Start");
        // The manager doesn't exist until the boot has got far enough, so a null instance counts
        // as not open yet. Opening the other windows has to wait for this.
        _gameHost.StepUntil(() => UIManager.Instance?.HasUIForm(UIPanelType.UIMainForm) == true);
        UIManager.Instance!.OpenUIForm(UIPanelType.UISettingForm);
        _gameHost.Step();
        UIDataManagerOpen();
        // A second of game time lets the settings window and the dialog finish opening, so the
        // benchmark times a settled scene.
        _gameHost.StepSeconds(1);
        UIManager ui = UIManager.Instance!;
        // Setup doesn't fail if a window stays closed; this line is where it would show, as a
        // False beside the window's name.
        Console.WriteLine($"// open: hub {ui.HasUIForm(UIPanelType.UIMainForm)}, settings {ui.HasUIForm(UIPanelType.UISettingForm)}, dialog {ui.HasUIForm(UIPanelType.DialogForm)}; vertices drawn {_gameHost.Engine.DrawList.VertexCount}");
    }

    /// <summary>
    /// The dialog gets a callback that does nothing, so answering it has no effect.
    /// </summary>
    private static void UIDataManagerOpen() => OrvGame.Runtime.UIDataManager.OpenTipsForm(UISettingForm.RestartDialog(_ => { }));

    [Benchmark]
    public int OpenWindowFromTemplate()
    {
        SceneObject window = _template.Instantiate(_templateHost.Engine, _group);
        window.Name = nameof(UIPanelType.UIDeputyForm);
        // The template carries the panel but no form shell, so the shell is normally added here,
        // within the measured time.
        UIForm form = window.GetOrAddComponent<UIForm>();
        // Must come before the next line, which reads BasePanel as set.
        form.OnInit(1, UIPanelType.UIDeputyForm, "Form", _row);
        form.BasePanel!.OnOpen(null);
        // Read while the window still exists, and returned to give the benchmark a result.
        int count = window.ChildCount;
        window.Destroy();
        return count;
    }

    [Benchmark]
    public bool FrameWithHubAndTwoWindows() => _gameHost.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        _templateHost.Dispose();
        _gameHost.Dispose();
        GameEntry.Shutdown(ShutdownType.None);
    }

    /// <summary>A list window: a panel, a title, and rows of a card button with an icon and two texts.</summary>
    private static string WindowJson(int rows)
    {
        // With 49 rows the tree has 200 nodes: the window, Back, the title and the footer, plus
        // four for each row.
        var sb = new StringBuilder();
        // Components are named by type as text, so renaming BenchWindow or its namespace breaks
        // the template without a compile error. The text stops inside Back's list of children,
        // which the rows and footer continue.
        sb.Append("""
            { "name": "BenchWindow", "placement": { "$type": "RectPlacement", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
              "components": [ { "$type": "AlphaGroup" }, { "$type": "Benchmarks.BenchWindow" } ],
              "children": [
                { "name": "Back", "placement": { "$type": "RectPlacement", "SizeDelta": [1000, 2000] },
                  "components": [ { "$type": "Image", "Sprite": { "$asset": "Assets/Art/UI/Textures/Common/panel_window.png" }, "Kind": "Sliced" },
                                  { "$type": "VerticalLayout", "Spacing": 8, "ControlChildWidth": true, "ExpandChildWidth": true } ],
                  "children": [
                    { "name": "Title", "placement": { "$type": "RectPlacement", "SizeDelta": [0, 80] },
                      "components": [ { "$type": "Label", "Text": "商品列表", "FontSize": 52, "Alignment": "Center" } ] }
            """);
        for (int i = 0; i < rows; i++)
        {
            // The leading comma is valid because the title always comes before the rows, even with
            // none of them. In a $$ string only double braces insert a value, so the JSON's single
            // braces stay as they are.
            sb.Append($$"""
                    , { "name": "Row{{i}}", "placement": { "$type": "RectPlacement", "SizeDelta": [0, 40] },
                      "components": [ { "$type": "Image", "Sprite": { "$asset": "Assets/Art/UI/Textures/Common/panel_card.png" }, "Kind": "Sliced" }, { "$type": "Button" } ],
                      "children": [
                        { "name": "Icon", "placement": { "$type": "RectPlacement", "SizeDelta": [36, 36] },
                          "components": [ { "$type": "Image", "Sprite": { "$asset": "Assets/Art/UI/Textures/Common/icon_coin.png" } } ] },
                        { "name": "Name", "placement": { "$type": "RectPlacement", "SizeDelta": [300, 36] },
                          "components": [ { "$type": "Label", "Text": "物品 {{i}}", "FontSize": 30 } ] },
                        { "name": "Price", "placement": { "$type": "RectPlacement", "SizeDelta": [300, 36] },
                          "components": [ { "$type": "Label", "Text": "价格: <color=#EA2820>{{i * 1000}}</color> 元", "FontSize": 30 } ] }
                      ] }
                """);
        }

        sb.Append("""
                    , { "name": "Footer", "placement": { "$type": "RectPlacement", "SizeDelta": [0, 60] },
                      "components": [ { "$type": "Label", "Text": "没有更多了", "FontSize": 30, "Alignment": "Center" } ] }
            """);
        // Closes what the first block left open, from the inside out: Back's children, Back, the
        // window's children and the window.
        sb.Append("] } ] }");
        return sb.ToString();
    }
}
