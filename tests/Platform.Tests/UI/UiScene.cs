/*
 * Builds a UI scene for tests on a headless host: a canvas with scaling and input, plus a pointer
 * dispatcher on an object of its own. A test adds elements through the static helpers, advances
 * frames with Step, then reads Drawn or acts through Driver. The scene owns its host, so disposing
 * the scene disposes the host with it.
 */
using System.Drawing;
using System.Numerics;
using Platform.Testing;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>A headless engine with a scaled root canvas that takes input, a pointer dispatcher and a driver.</summary>
public sealed class UiScene : IDisposable
{
    public UiScene(float width = 1080, float height = 2340)
    {
        Host = new HeadlessHost();
        // Set before the canvas and its scaler are added, so they are created with the requested
        // screen size already in place.
        Host.Engine.Input.ScreenSize = new Vector2(width, height);
        Root = new SceneObject("Canvas");
        Root.UsePlacement<RectPlacement>();
        Canvas = Root.AddComponent<Canvas>();
        Root.AddComponent<CanvasScaler>();
        Root.AddComponent<CanvasInput>();
        new SceneObject("Events").AddComponent<PointerDispatcher>();
        Driver = new UiDriver(Host);
    }

    public HeadlessHost Host { get; }
    public UiDriver Driver { get; }
    public SceneObject Root { get; }
    public Canvas Canvas { get; }
    public Engine Engine => Host.Engine;
    public DrawList Drawn => Host.Engine.DrawList;

    /// <summary>A UI element; by default centred in its parent, 100 x 100.</summary>
    public static RectPlacement Node(string name, SceneObject parent, Vector2? anchorMin = null, Vector2? anchorMax = null,
        Vector2? position = null, Vector2? size = null, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent);
        var rp = o.UsePlacement<RectPlacement>();
        // A null argument leaves the placement's own default untouched, so a caller states only
        // what differs.
        if (anchorMin is { } amin) rp.AnchorMin = amin;
        if (anchorMax is { } amax) rp.AnchorMax = amax;
        if (pivot is { } p) rp.Pivot = p;
        if (size is { } s) rp.SizeDelta = s;
        if (position is { } pos) rp.AnchoredPosition = pos;
        return rp;
    }

    public RectPlacement Node(string name, Vector2? anchorMin = null, Vector2? anchorMax = null,
        Vector2? position = null, Vector2? size = null, Vector2? pivot = null) => Node(name, Root, anchorMin, anchorMax, position, size, pivot);

    public static Image ImageOn(RectPlacement rp, Color? color = null)
    {
        var image = rp.Object.AddComponent<Image>();
        if (color is { } c) image.Color = c;
        return image;
    }

    public static Button ButtonOn(RectPlacement rp, Action? onClick = null)
    {
        // The button gets an Image on the same object, left at its default colour because none is
        // passed.
        ImageOn(rp);
        var button = rp.Object.AddComponent<Button>();
        if (onClick is not null) button.Clicked.Add(onClick);
        return button;
    }

    public static Label LabelOn(RectPlacement rp, string text, int size = 40)
    {
        var label = rp.Object.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        return label;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Vertices the last frame drew inside a screen rectangle.</summary>
    public List<DrawVertex> VerticesIn(RectangleF rect)
    {
        var list = new List<DrawVertex>();
        // Half a unit is added on each side because RectangleF.Contains excludes the right and
        // bottom edges: a vertex at x = 100 in a rectangle spanning 0 to 100 would otherwise be
        // missed.
        var grown = RectangleF.Inflate(rect, 0.5f, 0.5f);
        foreach (var v in Drawn.Vertices)
            if (grown.Contains(v.Position.X, v.Position.Y)) list.Add(v);
        return list;
    }

    /// <summary>
    /// The limit is inclusive, and a NaN fails because its comparison is false.
    /// </summary>
    public static void Near(float expected, float actual, float tolerance = 0.05f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Checks position and size, not the far edges: X and Width each off by 0.05 still pass, though
    /// the right edge has then moved by 0.1.
    /// </summary>
    public static void Near(RectangleF expected, RectangleF actual, float tolerance = 0.05f)
    {
        Near(expected.X, actual.X, tolerance);
        Near(expected.Y, actual.Y, tolerance);
        Near(expected.Width, actual.Width, tolerance);
        Near(expected.Height, actual.Height, tolerance);
    }

    public void Dispose() => Host.Dispose();
}
