/*
 * Builds JSON window templates whose root carries a probe panel, and logs the lifecycle calls
 * those panels receive. A test registers a template string as an asset, opens the window through
 * the window manager and reads the log back. PlainProbe and AnimatedProbe write to the log;
 * FullProbe and HalfProbe instead expose inherited members for assertions.
 */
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

/// <summary>What the probe windows were asked to do, in order: "OnOpen:X", "OnPause:X", "OnResume:X", "OnClose:X", "OnShow:X".</summary>
internal static class Probe
{
    /// <summary>
    /// Static, so probes from successive tests share it; WindowScope's constructor clears it.
    /// </summary>
    public static List<string> Calls { get; } = [];

    /// <summary>
    /// The doubled dollar sign keeps single braces as literal JSON, and only double braces
    /// interpolate. With back false the children array is empty but the JSON stays valid.
    /// </summary>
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

    /// <summary>
    /// The panel type is read at call time, giving entries such as "OnOpen:UIMainForm".
    /// </summary>
    public static void Record(BasePanel panel, string call) => Calls.Add($"{call}:{panel.UIPanelType}");
}

public sealed class PlainProbe : DefaultPanel
{
    /// <summary>
    /// Recorded before the base call, so entries made while the base runs come after this one.
    /// </summary>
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
    /// <summary>
    /// Returns -1 when there is no button, which keeps that case apart from a button with 0
    /// handlers.
    /// </summary>
    public int ReturnHandlers => returnButton?.Clicked.Count ?? -1;
}
