using System.Drawing;
using System.Numerics;

namespace Platform.UI;

public enum CanvasMode
{
    /// <summary>Drawn straight over the screen: world space is screen pixels with y up.</summary>
    Overlay,
    /// <summary>Placed in front of a camera, filling its view; world space is the camera's.</summary>
    Camera,
}

/// <summary>
/// A surface that UI elements below it are drawn on. A root canvas (none above it) fills the screen; nested canvases are
/// drawn with their root unless they override sorting, when they are drawn by their own <see cref="SortingOrder"/>.
/// Canvases are drawn lowest order first; within one, elements in hierarchy order (parents, then children in sibling order).
/// </summary>
/// <remarks>A root canvas places itself as though the objects above it sit at the origin, unscaled.</remarks>
public sealed class Canvas : Component
{
    private int _sortingOrder;
    [NotCopied] internal readonly CanvasLayer Layer;
    [NotCopied] private Matrix3x2 _worldToScreen = Matrix3x2.Identity;
    [NotCopied] private bool _placed;
    [NotCopied] private Vector2 _placedScreen;
    [NotCopied] private float _placedScale;

    public CanvasMode Mode = CanvasMode.Overlay;
    /// <summary>The camera of a <see cref="CanvasMode.Camera"/> canvas; without one it draws as an overlay.</summary>
    public IViewCamera? Camera;
    /// <summary>How far in front of its camera the canvas sits.</summary>
    public float PlaneDistance = 100f;
    public bool OverrideSorting;

    public Canvas() => Layer = new CanvasLayer(this);

    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    public RectPlacement RectPlacement => Object.UsePlacement<RectPlacement>();

    /// <summary>The canvas above this one, or null for a root canvas.</summary>
    public Canvas? ParentCanvas => Object.Parent is { } p ? FindNearest(p) : null;

    public bool IsRoot => ParentCanvas is null;

    public Canvas RootCanvas => FindRoot(Object) ?? this;

    /// <summary>How many screen pixels one canvas unit covers (the root canvas's scaler decides).</summary>
    public float ScaleFactor => RootCanvas.GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler
        ? scaler.ScaleFor(Engine.ScreenSize)
        : 1f;

    /// <summary>The screen pixels the canvas covers (origin at the top-left); the whole screen for a root canvas.</summary>
    public RectangleF PixelRect
    {
        get
        {
            if (IsRoot)
            {
                var s = Engine.ScreenSize;
                return new RectangleF(0, 0, s.X, s.Y);
            }
            return RectPlacement.ScreenRect;
        }
    }

    /// <summary>The camera hits and screen conversions for this canvas go through (null for an overlay).</summary>
    public IViewCamera? ActiveCamera => RootCanvas is { Mode: CanvasMode.Camera, Camera: { } c } ? c : null;

    internal Matrix3x2 WorldToScreen => _worldToScreen;

    protected internal override void OnCreate() => Object.UsePlacement<RectPlacement>();

    protected internal override void OnEnabled()
    {
        RectPlacement.Canvas = this;
        _placed = false;
        UiSystem.Of(Engine).Add(this);
    }

    protected internal override void OnDisabled()
    {
        if (Object.Placement is RectPlacement node && ReferenceEquals(node.Canvas, this)) node.Canvas = null;
        UiSystem.Of(Engine).Remove(this);
    }

    /// <summary>Sizes and places a root canvas for the current screen; does nothing for a nested one.</summary>
    internal void PlaceRoot()
    {
        if (!IsRoot) return;
        var screen = Engine.ScreenSize;
        float scale = GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler ? scaler.ScaleFor(screen) : 1f;
        if (!(scale > 0) || float.IsInfinity(scale)) scale = 1f;
        var camera = Mode == CanvasMode.Camera ? Camera : null;
        if (camera is null && _placed && screen == _placedScreen && scale == _placedScale) return;
        _placed = camera is null;
        _placedScreen = screen;
        _placedScale = scale;
        var rp = RectPlacement;
        Vector2 center;
        float unit = 1f;
        if (camera is null)
        {
            center = screen * 0.5f;
            _worldToScreen = new Matrix3x2(1, 0, 0, -1, 0, screen.Y);
        }
        else
        {
            var c = camera.ScreenToWorld(screen * 0.5f);
            center = new Vector2(c.X, c.Y);
            var o = camera.ScreenToWorld(Vector2.Zero);
            var x = camera.ScreenToWorld(Vector2.UnitX);
            unit = new Vector2(x.X - o.X, x.Y - o.Y).Length();
            if (!(unit > 0)) unit = 1f;
            // The camera's projection is affine for a flat canvas: read it off three points.
            var p0 = camera.WorldToScreen(Vector3.Zero);
            var px = camera.WorldToScreen(Vector3.UnitX) - p0;
            var py = camera.WorldToScreen(Vector3.UnitY) - p0;
            _worldToScreen = new Matrix3x2(px.X, px.Y, py.X, py.Y, p0.X, p0.Y);
        }
        rp.AnchorMin = Vector2.Zero;
        rp.AnchorMax = Vector2.Zero;
        rp.Pivot = new Vector2(0.5f, 0.5f);
        rp.SizeDelta = screen / scale;
        rp.AnchoredPosition = center;
        var localScale = new Vector3(scale * unit, scale * unit, 1f);
        if (rp.LocalScale != localScale) rp.LocalScale = localScale;
        if (rp.LocalRotation != Quaternion.Identity) rp.LocalRotation = Quaternion.Identity;
    }

    /// <summary>The nearest enabled canvas on the object or above it.</summary>
    public static Canvas? FindNearest(SceneObject? obj)
    {
        for (var o = obj; o is not null; o = o.Parent)
            if (o.Placement is RectPlacement { Canvas: { } c }) return c;
        return null;
    }

    /// <summary>The topmost enabled canvas on the object or above it.</summary>
    public static Canvas? FindRoot(SceneObject? obj)
    {
        Canvas? root = null;
        for (var o = obj; o is not null; o = o.Parent)
            if (o.Placement is RectPlacement { Canvas: { } c }) root = c;
        return root;
    }

    internal static Matrix3x2 WorldToScreenOf(Canvas? root, Engine engine) =>
        root?._worldToScreen ?? new Matrix3x2(1, 0, 0, -1, 0, engine.ScreenSize.Y);
}

public enum ScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> pixels whatever the screen.</summary>
    ConstantPixelSize,
    /// <summary>The reference resolution is scaled to fit the screen whole; the canvas grows along the screen's longer side.</summary>
    ExpandToFit,
}

/// <summary>Sets a root canvas's scale from the screen size.</summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode Mode = ScaleMode.ExpandToFit;
    public Vector2 ReferenceResolution = new(1080, 2340);
    public float ScaleFactor = 1f;

    public float ScaleFor(Vector2 screen)
    {
        if (Mode == ScaleMode.ConstantPixelSize) return ScaleFactor;
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
        return MathF.Min(screen.X / ReferenceResolution.X, screen.Y / ReferenceResolution.Y);
    }
}

/// <summary>What a camera-space canvas needs of a camera: mapping between world points and screen pixels (top-left origin).</summary>
public interface IViewCamera
{
    Vector2 WorldToScreen(Vector3 world);

    /// <summary>The world point under a screen point, on the plane the camera looks at (z of the camera's focus).</summary>
    Vector3 ScreenToWorld(Vector2 screen);
}

/// <summary>An orthographic camera looking down -z from its world position; <see cref="Size"/> is half the view's height in world units.</summary>
public sealed class OrthoCamera : Component, IViewCamera
{
    public float Size = 5f;

    private float UnitsPerPixel
    {
        get
        {
            float h = Engine.ScreenSize.Y;
            return h > 0 ? 2f * Size / h : 1f;
        }
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var c = Placement.Position;
        var screen = Engine.ScreenSize;
        float upp = UnitsPerPixel;
        return new Vector2((world.X - c.X) / upp + screen.X * 0.5f, screen.Y * 0.5f - (world.Y - c.Y) / upp);
    }

    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var c = Placement.Position;
        var size = Engine.ScreenSize;
        float upp = UnitsPerPixel;
        return new Vector3(c.X + (screen.X - size.X * 0.5f) * upp, c.Y + (size.Y * 0.5f - screen.Y) * upp, 0f);
    }
}
