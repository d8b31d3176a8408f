using System.Drawing;
using System.Numerics;

namespace Platform.UI;

/// <summary>
/// The placement of a UI element: a rectangle laid out inside its parent's rectangle by anchors, a pivot,
/// an anchored position and a size change, plus the local scale and rotation every placement has.
/// UI space has x to the right and y up; the local origin of an element is its pivot.
/// </summary>
/// <remarks>
/// The anchored position is the stored value; the local position follows from it and the parent's rectangle,
/// and is kept up to date as either changes. Setting the local position directly moves the element there and
/// updates the anchored position to match.
/// </remarks>
public class RectPlacement : Placement
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _pivot = new(0.5f);
    private bool _initialized;
    private bool _anchoredSet;

    [NotCopied] private UiRect _rect;
    [NotCopied] private UiRect _seenParent;
    [NotCopied] private bool _fresh;
    [NotCopied] private bool _syncing;
    [NotCopied] private Vector2 _writtenLocal;
    [NotCopied] private Matrix3x2 _local2D = Matrix3x2.Identity;

    // What the UI components on this object registered, so the frame's passes need no component searches.
    [NotCopied] internal Graphic? Graphic;
    [NotCopied] internal Canvas? Canvas;
    [NotCopied] internal AlphaGroup? Group;
    [NotCopied] internal RectMask? Mask;
    [NotCopied] internal LayoutGroup? LayoutGroup;
    [NotCopied] internal LayoutElement? LayoutElement;
    [NotCopied] internal Outline? Outline;

    // Results of the last resolve pass.
    [NotCopied] internal Matrix3x2 ResolvedToScreen = Matrix3x2.Identity;
    [NotCopied] internal float ResolvedAlpha = 1f;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { _anchorMin = value; Refresh(); } }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { _anchorMax = value; Refresh(); } }
    }

    /// <summary>The point, 0..1 of the rectangle from its bottom-left corner, that the element is positioned, scaled and rotated by.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; Refresh(); } }
    }

    /// <summary>Where the pivot sits relative to the anchor reference point (the anchors' box at the pivot's fraction).</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            _anchoredSet = true;
            if (_anchoredPosition != value) { _anchoredPosition = value; Refresh(); }
        }
    }

    /// <summary>How much larger the rectangle is than the box between its anchors.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = value; Refresh(); } }
    }

    /// <summary>The bottom-left corner relative to the bottom-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            Set(_anchoredPosition + offset * (Vector2.One - _pivot), _sizeDelta - offset);
        }
    }

    /// <summary>The top-right corner relative to the top-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            Set(_anchoredPosition + offset * _pivot, _sizeDelta + offset);
        }
    }

    /// <summary>The computed rectangle in local space (relative to the pivot).</summary>
    public UiRect Rect
    {
        get { EnsureFresh(); return _rect; }
    }

    /// <summary>The computed size; setting it keeps the anchors and changes the size delta.</summary>
    public Vector2 Size
    {
        get => Rect.Size;
        set
        {
            var parent = ParentRectFresh();
            SizeDelta = value - (_anchorMax - _anchorMin) * parent.Size;
        }
    }

    public void SetWidth(float width) => Size = new Vector2(width, Rect.Height);
    public void SetHeight(float height) => Size = new Vector2(Rect.Width, height);

    /// <summary>Stretches the element over its parent: anchors at the corners, no offsets.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredSet = true;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        Refresh();
    }

    private void Set(Vector2 anchored, Vector2 sizeDelta)
    {
        _anchoredSet = true;
        if (anchored == _anchoredPosition && sizeDelta == _sizeDelta) return;
        _anchoredPosition = anchored;
        _sizeDelta = sizeDelta;
        Refresh();
    }

    /// <summary>Layout groups place a child along one axis in one step: anchors, anchored position and size delta.</summary>
    internal void SetAlongAxis(int axis, float anchor, float anchored, float? sizeDelta)
    {
        var amin = _anchorMin; var amax = _anchorMax; var pos = _anchoredPosition; var size = _sizeDelta;
        amin = With(amin, axis, anchor);
        amax = With(amax, axis, anchor);
        pos = With(pos, axis, anchored);
        if (sizeDelta is { } s) size = With(size, axis, s);
        _anchoredSet = true;
        if (amin == _anchorMin && amax == _anchorMax && pos == _anchoredPosition && size == _sizeDelta) return;
        _anchorMin = amin; _anchorMax = amax; _anchoredPosition = pos; _sizeDelta = size;
        Refresh();
    }

    internal void SetSizeAlongAxis(int axis, float size)
    {
        var parent = ParentRectFresh();
        float parentSize = axis == 0 ? parent.Width : parent.Height;
        float span = axis == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y;
        SizeDelta = With(_sizeDelta, axis, size - parentSize * span);
    }

    internal static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);
    internal static float Along(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    // ----- keeping the computed values current -----

    private UiRect ParentRectFresh()
    {
        if (Parent is RectPlacement p) { p.EnsureFresh(); return p._rect; }
        return default;
    }

    internal void EnsureFresh()
    {
        // At the top of a canvas tree: the root canvas sizes itself for the screen first.
        if (Parent is not RectPlacement) Canvas?.PlaceRoot();
        var parent = ParentRectFresh();
        if (!_fresh || parent != _seenParent) Recompute(parent);
    }

    /// <summary>The rectangle as last computed, for passes that have just brought it up to date.</summary>
    internal UiRect CurrentRect => _rect;

    /// <summary>The rectangle, checked against the parent's current one only (layout runs parents first).</summary>
    internal UiRect LayoutRect
    {
        get
        {
            if (Parent is RectPlacement p) EnsureFreshUnder(p._rect);
            else if (!_fresh) Recompute(default);
            return _rect;
        }
    }

    /// <summary>The resolve pass walks parents first, so it hands the parent's rectangle down.</summary>
    internal void EnsureFreshUnder(in UiRect parent)
    {
        if (!_fresh || parent != _seenParent) Recompute(parent);
    }

    private void Refresh()
    {
        if (Object is null) return;
        Recompute(ParentRectFresh());
    }

    private Vector2 ReferencePoint(in UiRect parent) =>
        parent.Min + Vector2.Lerp(_anchorMin, _anchorMax, _pivot) * parent.Size;

    private void Recompute(in UiRect parent)
    {
        _seenParent = parent;
        _fresh = true;
        var current = LocalPosition;
        if (!_initialized)
        {
            _initialized = true;
            // A placement that replaced a plain one keeps the object where it was.
            if (!_anchoredSet && (current.X != 0 || current.Y != 0))
                _anchoredPosition = new Vector2(current.X, current.Y) - ReferencePoint(parent);
        }
        var size = (_anchorMax - _anchorMin) * parent.Size + _sizeDelta;
        var rect = new UiRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        var local = ReferencePoint(parent) + _anchoredPosition;
        _writtenLocal = local;
        if (local.X != current.X || local.Y != current.Y)
        {
            _syncing = true;
            try { LocalPosition = new Vector3(local, current.Z); }
            finally { _syncing = false; }
        }
        _local2D = ScreenMath.Flatten(LocalMatrix);
        if (rect == _rect) return;
        _rect = rect;
        Graphic?.OnRectChanged();
        var children = Object.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].Placement is RectPlacement child) child.EnsureFreshUnder(_rect);
    }

    protected override void Changed()
    {
        var lp = LocalPosition;
        if (!_syncing && (lp.X != _writtenLocal.X || lp.Y != _writtenLocal.Y) && Object is not null)
        {
            // Moved through its local position: keep that place and derive the anchored position from it.
            var parent = ParentRectFresh();
            _initialized = true;
            _anchoredSet = true;
            _anchoredPosition = new Vector2(lp.X, lp.Y) - ReferencePoint(parent);
            _writtenLocal = new Vector2(lp.X, lp.Y);
        }
        _local2D = ScreenMath.Flatten(LocalMatrix);
    }

    protected internal override void ParentChanged()
    {
        _fresh = false;
        Refresh();
    }

    internal override void CopyTo(Placement other)
    {
        base.CopyTo(other);
        if (other is not RectPlacement r) return;
        r._anchorMin = _anchorMin;
        r._anchorMax = _anchorMax;
        r._anchoredPosition = _anchoredPosition;
        r._sizeDelta = _sizeDelta;
        r._pivot = _pivot;
        r._initialized = _initialized;
        r._anchoredSet = _anchoredSet;
        r._fresh = false;
    }

    // ----- world and screen -----

    /// <summary>The local-to-parent transform in 2D.</summary>
    internal Matrix3x2 Local2D => _local2D;

    /// <summary>Local to world (the root canvas's space: screen pixels with y up for an overlay canvas).</summary>
    public Matrix3x2 WorldMatrix2D
    {
        get
        {
            EnsureFresh();
            var m = _local2D;
            for (var p = Parent; p is not null; p = p.Parent)
                m *= p is RectPlacement rp ? rp._local2D : ScreenMath.Flatten(p.LocalMatrix);
            return m;
        }
    }

    /// <summary>Local to screen pixels (top-left origin), through the root canvas and its camera.</summary>
    public Matrix3x2 LocalToScreenMatrix
    {
        get
        {
            var root = Canvas.FindRoot(Object);
            root?.PlaceRoot();
            return WorldMatrix2D * Canvas.WorldToScreenOf(root, Object.Engine);
        }
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        var m = WorldMatrix2D;
        corners[0] = new Vector3(Vector2.Transform(new Vector2(r.X, r.Y), m), 0);
        corners[1] = new Vector3(Vector2.Transform(new Vector2(r.X, r.YMax), m), 0);
        corners[2] = new Vector3(Vector2.Transform(new Vector2(r.XMax, r.YMax), m), 0);
        corners[3] = new Vector3(Vector2.Transform(new Vector2(r.XMax, r.Y), m), 0);
    }

    /// <summary>The screen-aligned box the element covers, in screen pixels with the origin at the top-left.</summary>
    public RectangleF ScreenRect => ScreenMath.Bounds(Rect, LocalToScreenMatrix);

    public Vector2 LocalToScreen(Vector2 local) => Vector2.Transform(local, LocalToScreenMatrix);

    /// <summary>Turns a screen point (pixels, top-left origin) into this element's local space (pivot origin, y up).</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreenMatrix, out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screen, inverse);
        return true;
    }

    /// <summary>
    /// Turns a screen point into a local point of <paramref name="rect"/> as seen through <paramref name="camera"/>
    /// (null for an overlay canvas, whose world space is the screen with y up).
    /// </summary>
    public static bool ScreenToLocal(RectPlacement rect, Vector2 screen, IViewCamera? camera, out Vector2 local)
    {
        var world = camera is null
            ? new Vector2(screen.X, rect.Object.Engine.ScreenSize.Y - screen.Y)
            : ToVector2(camera.ScreenToWorld(screen));
        if (!Matrix3x2.Invert(rect.WorldMatrix2D, out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(world, inverse);
        return true;
    }

    /// <summary>True when the screen point falls inside the element's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var local) && Rect.Contains(local);

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);

    public override string ToString() => Object is null ? "RectPlacement" : $"RectPlacement({Object.Path} {Rect})";
}
