/*
 * Moves a content rectangle by writing its AnchoredPosition, driven by drag events, the wheel, two
 * scroll bars, the normalized setters and a per-frame step. UpdateBounds measures the view and the
 * content into _view and _content; OffsetFor and NormalizedAlong only read those two, so
 * UpdateBounds must run before them. Drag handlers place the content directly, while UpdateScroll
 * derives a velocity from that movement and, after release, coasts or springs back with it.
 * UpdateScroll also compares the result with the last reported state, and there updates the bars
 * and raises Changed, whichever route moved the content.
 */
using System.Numerics;

namespace Platform.UI;

public enum ScrollMovement
{
    /// <summary>
    /// OffsetFor returns zero in this mode, so no edge stops the content or pulls it back.
    /// </summary>
    Unrestricted,
    /// <summary>The content can be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>The content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// Scrolls <see cref="Content"/> inside <see cref="Viewport"/> (its own rectangle when unset; give the viewport a
/// <see cref="RectMask"/> to clip): by dragging, with inertia and elastic edges, and by the wheel. The content's parent is
/// expected to be the viewport (or to share its space). <see cref="NormalizedPosition"/> is (0,0) at the bottom-left and (1,1)
/// at the top-right; <see cref="Changed"/> is raised in the layout pass of a frame in which the position or the sizes changed.
/// </summary>
public sealed class ScrollView : Component, IDragTarget, IScrollTarget
{
    public RectPlacement? Content;
    public RectPlacement? Viewport;
    /// <summary>
    /// Horizontal and Vertical gate dragging, the wheel, coasting and edge correction;
    /// SetNormalized does not consult them.
    /// </summary>
    public bool Horizontal = true;
    public bool Vertical = true;
    public ScrollMovement Movement = ScrollMovement.Elastic;
    /// <summary>Seconds the content takes to spring back past an edge.</summary>
    public float Elasticity = 0.1f;
    public bool Inertia = true;
    /// <summary>The share of the speed kept after one second of coasting.</summary>
    public float DecelerationRate = 0.135f;
    /// <summary>Canvas units moved per unit of wheel movement.</summary>
    public float ScrollSensitivity = 40f;
    /// <summary>
    /// Assign the bars before the component is enabled: OnEnabled adds the listeners through which
    /// they drive the content.
    /// </summary>
    public ScrollBar? HorizontalBar;
    public ScrollBar? VerticalBar;

    [field: NotCopied] public Listeners<Vector2> Changed { get; } = new();

    /// <summary>
    /// Speed of the content's AnchoredPosition in units per second, one component per axis.
    /// </summary>
    [NotCopied] private Vector2 _velocity;
    [NotCopied] private bool _dragging;
    [NotCopied] private Vector2 _pointerStart;
    [NotCopied] private Vector2 _contentStart;
    /// <summary>
    /// _view is in the view's own local space. _content is converted into that same space and
    /// padded to at least the view's size.
    /// </summary>
    [NotCopied] private UiRect _view;
    [NotCopied] private UiRect _content;
    [NotCopied] private Vector2 _prevPosition;
    [NotCopied] private UiRect _prevView;
    [NotCopied] private UiRect _prevContent;
    /// <summary>
    /// False until the first report after enabling; until then the _prev values may be stale and
    /// are not used.
    /// </summary>
    [NotCopied] private bool _hasPrev;
    [NotCopied] private Action<float>? _onHorizontalBar;
    [NotCopied] private Action<float>? _onVerticalBar;

    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    public RectPlacement ViewRect => Viewport ?? Object.UsePlacement<RectPlacement>();

    protected internal override void OnCreate() => Object.UsePlacement<RectPlacement>();

    protected internal override void OnEnabled()
    {
        UiSystem.Of(Engine).Add(this);
        // The delegates are kept in fields so that OnDisabled removes the same instances that were
        // added here.
        _onHorizontalBar ??= v => SetNormalized(0, v);
        _onVerticalBar ??= v => SetNormalized(1, v);
        HorizontalBar?.Changed.Add(_onHorizontalBar);
        VerticalBar?.Changed.Add(_onVerticalBar);
        _hasPrev = false;
    }

    protected internal override void OnDisabled()
    {
        UiSystem.Of(Engine).Remove(this);
        if (_onHorizontalBar is not null) HorizontalBar?.Changed.Remove(_onHorizontalBar);
        if (_onVerticalBar is not null) VerticalBar?.Changed.Remove(_onVerticalBar);
        // Without this, drag events arriving after a re-enable would continue from the old start
        // point; now they are ignored until the next OnDragStart.
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    // ----- bounds and position -----

    private void UpdateBounds()
    {
        var viewRect = ViewRect;
        _view = viewRect.Rect;
        // With no content, or a view matrix that cannot be inverted, the content counts as the
        // view itself: nothing is hidden and no offset arises.
        if (Content is null) { _content = _view; return; }
        var c = Content.Rect;
        if (!Matrix3x2.Invert(viewRect.WorldMatrix2D, out var inverse)) { _content = _view; return; }
        // Content local to world, then world to view local. A negative scale can swap the two
        // corners, hence the Min and Max below.
        var m = Content.WorldMatrix2D * inverse;
        var a = Vector2.Transform(c.Min, m);
        var b = Vector2.Transform(c.Max, m);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        // Content smaller than the view counts as the view's size, placed by the content's pivot.
        var excess = _view.Size - (max - min);
        var pivot = Content.Pivot;
        // With a view 100 wide and content 60 wide, the excess is 40: pivot 0 adds it all on the
        // right, 0.5 adds 20 on each side, 1 adds it all on the left. Such content then has an
        // edge position to rest at like any other.
        if (excess.X > 0) { min.X -= excess.X * pivot.X; max.X += excess.X * (1 - pivot.X); }
        if (excess.Y > 0) { min.Y -= excess.Y * pivot.Y; max.Y += excess.Y * (1 - pivot.Y); }
        _content = UiRect.FromMinMax(min, max);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to sit inside its edges.</summary>
    private Vector2 OffsetFor(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (Movement == ScrollMovement.Unrestricted) return offset;
        // The delta is relative to where the content was when _content was measured. As the
        // content is at least as large as the view, only one edge per axis can be inside it: view
        // 0..100 with content 10..210 gives an offset of -10.
        var min = _content.Min + delta;
        var max = _content.Max + delta;
        if (Horizontal)
        {
            if (min.X > _view.X) offset.X = _view.X - min.X;
            else if (max.X < _view.XMax) offset.X = _view.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < _view.YMax) offset.Y = _view.YMax - max.Y;
            else if (min.Y > _view.Y) offset.Y = _view.Y - min.Y;
        }
        return offset;
    }

    /// <summary>(0,0) with the content's bottom-left at the view's bottom-left, (1,1) with its top-right at the view's top-right.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            UpdateBounds();
            return new Vector2(NormalizedAlong(0), NormalizedAlong(1));
        }
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalized
    {
        get { UpdateBounds(); return NormalizedAlong(0); }
        set => SetNormalized(0, value);
    }

    public float VerticalNormalized
    {
        get { UpdateBounds(); return NormalizedAlong(1); }
        set => SetNormalized(1, value);
    }

    private float NormalizedAlong(int axis)
    {
        float viewMin = RectPlacement.Along(_view.Min, axis), contentMin = RectPlacement.Along(_content.Min, axis);
        float hidden = RectPlacement.Along(_content.Size, axis) - RectPlacement.Along(_view.Size, axis);
        // Nothing is hidden, so there is no range to divide by; the answer is one of the two ends,
        // with a small tolerance for rounding.
        if (hidden <= 0) return viewMin > contentMin + 0.001f ? 1f : 0f;
        // View 0..100 and content -50..250 hide 200, giving 50 / 200 = 0.25. The result is not
        // clamped, so content pulled past an edge gives a value below 0 or above 1.
        return (viewMin - contentMin) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null) return;
        UpdateBounds();
        float hidden = RectPlacement.Along(_content.Size, axis) - RectPlacement.Along(_view.Size, axis);
        // Inverse of NormalizedAlong: 0.25 with 200 hidden puts the content's minimum 50 below the
        // view's. The value is not clamped.
        float wantedMin = RectPlacement.Along(_view.Min, axis) - value * hidden;
        float move = wantedMin - RectPlacement.Along(_content.Min, axis);
        if (MathF.Abs(move) > 0.01f)
        {
            var pos = Content.AnchoredPosition;
            Content.AnchoredPosition = RectPlacement.With(pos, axis, RectPlacement.Along(pos, axis) + move);
            // Stops coasting on this axis, which would otherwise carry the content away from the
            // position just set.
            _velocity = RectPlacement.With(_velocity, axis, 0);
            UpdateBounds();
        }
    }

    private void SetContentPosition(Vector2 position)
    {
        // Callers must have checked Content for null. A locked axis keeps its current coordinate,
        // whatever was asked.
        var current = Content!.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        if (position == current) return;
        Content.AnchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>
    /// Turns an overshoot into a smaller visible one with the same sign, which approaches but never
    /// reaches the view's size. For example, 100 past the edge of a 200 view shows as about 43.
    /// </summary>
    private static float RubberDelta(float over, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(over) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(over);

    // ----- pointer -----

    public void OnDragPrepare(PointerEvent e) => _velocity = Vector2.Zero;

    public void OnDragStart(PointerEvent e)
    {
        if (Content is null || !IsActiveAndEnabled) return;
        // Starts from the pointer's place before this event's movement, so the first OnDrag
        // includes that movement. If the conversion fails, no drag begins.
        if (!ViewRect.ScreenToLocal(e.Position - e.Delta, out _pointerStart)) return;
        UpdateBounds();
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!_dragging || Content is null || !IsActiveAndEnabled) return;
        if (!ViewRect.ScreenToLocal(e.Position, out var local)) return;
        UpdateBounds();
        // Measured from the drag's start rather than added to the last position, so the rubber
        // resistance does not build up from event to event.
        var position = _contentStart + (local - _pointerStart);
        var offset = OffsetFor(position - Content.AnchoredPosition);
        // This puts the content exactly at the edge; in elastic mode the damped share of the
        // overshoot is then given back.
        position += offset;
        if (Movement == ScrollMovement.Elastic)
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _view.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _view.Height);
        }
        SetContentPosition(position);
    }

    public void OnDragEnd(PointerEvent e) => _dragging = false;

    public void OnScroll(PointerEvent e)
    {
        if (Content is null || !IsActiveAndEnabled) return;
        UpdateBounds();
        // Wheel up shows what is above: the content moves down.
        var delta = Vertical || !Horizontal ? new Vector2(0, -e.Scroll) : new Vector2(-e.Scroll, 0);
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // Only Clamped limits the wheel here; in Elastic mode an overshoot is left for
        // UpdateScroll to spring back.
        if (Movement == ScrollMovement.Clamped) position += OffsetFor(position - Content.AnchoredPosition);
        SetContentPosition(position);
    }

    // ----- motion, once per frame in the layout pass -----

    internal void UpdateScroll(float dt)
    {
        if (Content is null || !IsActiveAndEnabled) return;
        UpdateBounds();
        var offset = OffsetFor(Vector2.Zero);
        if (!_dragging && dt > 0 && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float v = RectPlacement.Along(_velocity, axis);
                float p = RectPlacement.Along(position, axis);
                float o = RectPlacement.Along(offset, axis);
                if (Movement == ScrollMovement.Elastic && o != 0)
                {
                    // The target is the position at the edge. The spring takes over the current
                    // velocity, so coasting runs into it without a jump.
                    p = SmoothDamp(p, p + o, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the decay independent of the frame rate: at
                    // 0.135, a speed of 1000 falls to about 367 after half a second and 135 after
                    // a full one.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                _velocity = RectPlacement.With(_velocity, axis, v);
                position = RectPlacement.With(position, axis, p);
            }
            // Also brings the content back at once when a size change, not motion, left it off its
            // edge.
            if (Movement == ScrollMovement.Clamped) position += OffsetFor(position - Content.AnchoredPosition);
            SetContentPosition(position);
        }
        if (_dragging && Inertia && dt > 0 && _hasPrev)
        {
            var moved = (Content.AnchoredPosition - _prevPosition) / dt;
            // Blends towards the speed since the last pass, by one sixth at 60 frames per second.
            // Holding the pointer still before release therefore lets the throw fade.
            _velocity = Vector2.Lerp(_velocity, moved, MathF.Min(1, dt * 10));
        }
        if (!_hasPrev || _view != _prevView || _content != _prevContent || Content.AnchoredPosition != _prevPosition)
        {
            ShowBars(OffsetFor(Vector2.Zero));
            // The state is stored before Changed is raised, so a listener that moves the content
            // causes another report in the next pass.
            _hasPrev = true;
            _prevView = _view;
            _prevContent = _content;
            _prevPosition = Content.AnchoredPosition;
            Changed.Invoke(new Vector2(NormalizedAlong(0), NormalizedAlong(1)));
        }
    }

    private void ShowBars(Vector2 offset)
    {
        if (HorizontalBar is not null)
        {
            // The handle is the visible share, shrunk by any overshoot: a 100 view over 400 of
            // content gives 0.25, or 0.2 when pulled 20 past the edge.
            HorizontalBar.HandleSize = _content.Width > 0 ? Math.Clamp((_view.Width - MathF.Abs(offset.X)) / _content.Width, 0, 1) : 1;
            // Set without notifying, because the bar's listener calls SetNormalized, which would
            // write the position and zero the velocity.
            HorizontalBar.SetValueWithoutNotify(NormalizedAlong(0));
        }
        if (VerticalBar is not null)
        {
            VerticalBar.HandleSize = _content.Height > 0 ? Math.Clamp((_view.Height - MathF.Abs(offset.Y)) / _content.Height, 0, 1) : 1;
            VerticalBar.SetValueWithoutNotify(NormalizedAlong(1));
        }
    }

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // The floor keeps an Elasticity of zero from dividing by zero; the content then returns
        // almost at once.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Approximates e^-x for a critically damped spring. With a smooth time of 0.1 and dt 0.02,
        // x is 0.4 and the factor 0.67; content at rest 50 past the edge moves to about 47.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step has reached or passed the target from either side; stopping there
        // prevents oscillation about the edge.
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = 0;
        }
        return output;
    }
}
