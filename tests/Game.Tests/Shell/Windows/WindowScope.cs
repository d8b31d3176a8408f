using System.Numerics;
using System.Text.Json.Nodes;
using Game.Tests.Shell.Boot;
using Orvco.UI;
using OrvFramework.Runtime;
using OrvGame;
using OrvGame.Procedure;
using OrvGame.UI;
using Platform;
using Platform.Testing;

namespace Game.Tests.Shell.Windows;

/// <summary>
/// The real start scene booted headlessly to the lobby with the real window manager, a UI driver, the manager's four
/// events recorded in order, and the player's money stood in by a container the test owns.
/// </summary>
internal sealed class WindowScope : IDisposable
{
    public const string TablePath = "Assets/Resources/Json/UIJson.json";

    private readonly BootScope _boot;

    public WindowScope(double frameSeconds = 1.0 / 60.0, string? contentRoot = null)
    {
        ResetStatics();
        _boot = new BootScope(contentRoot, frameSeconds);
        // The window manager links the start-up to itself, in place of the boot tests' recorder.
        StartupLinks.OpenUIForm = null;
        Host = _boot.Host;
        Driver = new UiDriver(Host);
        FormFrameLinks.Money = () => Money;
        FormFrameLinks.Day = () => 3;
        Probe.Calls.Clear();
    }

    public HeadlessHost Host { get; }

    public UiDriver Driver { get; }

    public Engine Engine => Host.Engine;

    public DoubleDataContainer Money { get; } = new();

    /// <summary>The window events in the order raised: "open:X", "show:X", "hide:X", "close:X".</summary>
    public List<string> Events { get; } = [];

    public UIManager Manager => UIManager.Instance ?? throw new InvalidOperationException("No window manager.");

    public IEnumerable<string> Errors => Host.Log.Errors;

    /// <summary>The shipped window table.</summary>
    public static string ShippedTable { get; } = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "Resources", "Json", "UIJson.json"));

    /// <summary>Replaces the window table before boot: the shipped rows, less those of the given types, after the given rows.</summary>
    public void UseTable(params (UIPanelType Type, UIFormShowMode Mode, string Template)[] rows)
    {
        var table = new JsonArray();
        int n = 0;
        foreach ((UIPanelType type, UIFormShowMode mode, string template) in rows)
        {
            string path = $"Assets/Art/UI/Prefabs/Test/{type}{n++}.prefab";
            Engine.Assets.AddFile(path, template);
            table.Add(Row(type.ToString(), mode.ToString(), path, type == UIPanelType.UIMainForm ? "Main" : "Form", "0"));
        }

        foreach (JsonNode? row in JsonNode.Parse(ShippedTable)!.AsArray())
        {
            if (!rows.Any(r => r.Type.ToString() == (string?)row!["panelType"]))
            {
                table.Add(row!.DeepClone());
            }
        }

        Engine.Assets.AddFile(TablePath, table.ToJsonString());
    }

    public static JsonObject Row(string type, string mode, string path, string group, string preload) => new()
    {
        ["panelType"] = type,
        ["uiFormShowMode"] = mode,
        ["assetPath"] = path,
        ["UIGroupName"] = group,
        ["isPreload"] = preload,
    };

    /// <summary>Loads the start scene, steps to the lobby's hub and lets it show.</summary>
    public void BootToLobby()
    {
        Host.Load("Start");
        UIManager manager = Manager;
        manager.OnOpenUIAction += t => Events.Add("open:" + t);
        manager.OnShowUIAction += t => Events.Add("show:" + t);
        manager.OnHideUIAction += t => Events.Add("hide:" + t);
        manager.OnCloseUIAction += t => Events.Add("close:" + t);
        Assert.True(Host.StepUntil(() => Events.Contains("show:UIMainForm")), "the lobby did not show the hub");
        // The loading screen lies over the hub until a moment after the lobby is in.
        Assert.True(Host.StepUntil(() => Host.Find("OrvFramework/Loading/LoadingForm") is not { ActiveSelf: true }, 180), "the loading screen stayed");
        // A first start greets the player with the start window; put it away so each test begins at the bare hub.
        if (Manager.HasUIForm(UIPanelType.UIStartForm))
        {
            Manager.CloseUIForm(UIPanelType.UIStartForm);
            Host.Step(30);
        }
        Events.Clear();
    }

    /// <summary>Opens a window and steps until its open event (or a few frames).</summary>
    public BasePanel? Open(UIPanelType type, object? data = null)
    {
        BasePanel? opened = null;
        Manager.OpenUIForm(type, data, p => opened = p);
        Host.StepUntil(() => opened != null, 5);
        return opened;
    }

    /// <summary>The instance's path under its group canvas.</summary>
    public static string PathOf(UIPanelType type, string group) => $"UIManager/Canvas/UIGroup - {group}/{type}";

    public void Dispose()
    {
        _boot.Dispose();
        ResetStatics();
    }

    private static void ResetStatics()
    {
        FormFrameLinks.Reset();
        PersistentDataManager.ResetRegistry();
    }
}

/// <summary>What the probe windows were asked to do, in order: "OnOpen:X", "OnPause:X", "OnResume:X", "OnClose:X", "OnShow:X".</summary>
internal static class Probe
{
    public static List<string> Calls { get; } = [];

    public static string Window(string panel, bool back = true) => $$"""
        { "name": "Probe",
          "placement": { "$type": "RectPlacement", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
          "components": [ { "$type": "{{panel}}" } ],
          "children": [ {{(back ? """
            { "name": "Back", "placement": { "$type": "RectPlacement", "SizeDelta": [600, 400] },
              "components": [ { "$type": "Image" } ],
              "children": [ { "name": "Ok", "placement": { "$type": "RectPlacement", "SizeDelta": [200, 100] },
                              "components": [ { "$type": "Image" }, { "$type": "Button" } ] } ] }
            """ : "")}} ] }
        """;

    public static string Plain => Window(typeof(PlainProbe).FullName!);

    public static string Animated => Window(typeof(AnimatedProbe).FullName!);

    public static string AnimatedWithoutBack => Window(typeof(AnimatedProbe).FullName!, back: false);

    public static string Full => Window(typeof(FullProbe).FullName!);

    public static string Half => Window(typeof(HalfProbe).FullName!);

    public static void Record(BasePanel panel, string call) => Calls.Add($"{call}:{panel.UIPanelType}");
}

public sealed class PlainProbe : DefaultPanel
{
    public override void OnOpen(object? data) { Probe.Record(this, "OnOpen"); base.OnOpen(data); }
    public override void OnPause() { Probe.Record(this, "OnPause"); base.OnPause(); }
    public override void OnResume() { Probe.Record(this, "OnResume"); base.OnResume(); }
    public override void OnClose(bool isShutdown, object? data) { Probe.Record(this, "OnClose"); base.OnClose(isShutdown, data); }
    public override void OnShow() { Probe.Record(this, "OnShow"); base.OnShow(); }
}

public sealed class AnimatedProbe : AnimationPanel
{
    public override void OnOpen(object? data) { Probe.Record(this, "OnOpen"); base.OnOpen(data); }
    public override void OnClose(bool isShutdown, object? data) { Probe.Record(this, "OnClose"); base.OnClose(isShutdown, data); }
    public override void OnShow() { Probe.Record(this, "OnShow"); base.OnShow(); }
}

public sealed class FullProbe : FullFormPanel
{
    public Vector3 Icon => GetMoneyIcon;
}

public sealed class HalfProbe : HalfFormPanel
{
    public int ReturnHandlers => returnButton?.Clicked.Count ?? -1;
}
