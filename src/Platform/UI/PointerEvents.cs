using System.Numerics;

namespace Platform.UI;

/// <summary>
/// The pointer as a handler sees it. Positions are screen pixels with the origin at the top-left, as in <see cref="InputState"/>;
/// UI space has y up, so use <see cref="DeltaYUp"/> to move elements. One instance is reused by the dispatcher: copy what you keep.
/// </summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous event of the same kind (for drags: since the last drag step, or since the press on the first one).</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 DeltaYUp => new(Delta.X, -Delta.Y);
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Wheel movement of a scroll event; positive scrolls up.</summary>
    public float Scroll { get; internal set; }
    /// <summary>The object of the graphic under the pointer.</summary>
    public SceneObject? Target { get; internal set; }
    /// <summary>The object that took the press.</summary>
    public SceneObject? PressTarget { get; internal set; }
    public bool IsDragging { get; internal set; }
    /// <summary>A drag handler may clear this when told of a coming drag, so the drag starts on the first movement (sliders do).</summary>
    public bool UseDragThreshold { get; set; } = true;
    /// <summary>The camera of the canvas under the pointer, for <see cref="RectPlacement.ScreenToLocal(RectPlacement, Vector2, IViewCamera?, out Vector2)"/>.</summary>
    public IViewCamera? Camera { get; internal set; }
}

/// <summary>The pointer went down on this element (or a child without its own handler).</summary>
public interface IPressTarget
{
    void OnPress(PointerEvent e);
}

/// <summary>The pointer that went down on this element came up (wherever it is now).</summary>
public interface IReleaseTarget
{
    void OnRelease(PointerEvent e);
}

/// <summary>Pressed and released on this element without a drag in between.</summary>
public interface IClickTarget
{
    void OnClick(PointerEvent e);
}

public interface IHoverTarget
{
    void OnHoverEnter(PointerEvent e);
    void OnHoverExit(PointerEvent e);
}

/// <summary>Dragging: the pointer went down on this element and moved past the drag threshold.</summary>
public interface IDragTarget
{
    /// <summary>At the press, before any drag: a handler may stop its own motion or switch the threshold off.</summary>
    void OnDragPrepare(PointerEvent e) { }
    void OnDragStart(PointerEvent e) { }
    void OnDrag(PointerEvent e);
    void OnDragEnd(PointerEvent e) { }
}

/// <summary>The wheel turned over this element.</summary>
public interface IScrollTarget
{
    void OnScroll(PointerEvent e);
}

/// <summary>
/// Delivers pointer events to UI elements; one per scene. Each frame (in the input phase) it hit-tests the pointer in reverse
/// draw order over the graphics that take hits, and hands each event to the first handler on the hit object or above it.
/// A press that turns into a drag on another element (a button in a scroll view) is not a click.
/// </summary>
public sealed class PointerDispatcher : Component
{
    /// <summary>Pixels the pointer must move from its press before a drag starts.</summary>
    public float DragThreshold = 10f;

    [NotCopied] private readonly PointerEvent _event = new();
    [NotCopied] private bool _pressing;
    [NotCopied] private Component? _pressHandler;
    [NotCopied] private Component? _clickHandler;
    [NotCopied] private Component? _dragHandler;
    [NotCopied] private Component? _hoverHandler;
    [NotCopied] private bool _clickAllowed;
    [NotCopied] private Vector2 _lastDrag;

    protected internal override void OnEnabled() => UiSystem.Of(Engine).Add(this);

    protected internal override void OnDisabled()
    {
        UiSystem.Of(Engine).Remove(this);
        _pressing = false;
        _pressHandler = _clickHandler = _dragHandler = _hoverHandler = null;
    }

    /// <summary>The first enabled component of type T on the object or above it.</summary>
    public static Component? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsActiveAndEnabled) return components[i];
        }
        return null;
    }

    private static bool Alive(Component? c) => c is not null && !c.IsDestroyed;

    private static void Deliver<T>(Component? handler, PointerEvent e, Action<T, PointerEvent> call) where T : class
    {
        if (handler is not T target || handler.IsDestroyed) return;
        try { call(target, e); }
        catch (Exception ex) { Log.Error($"Exception in a pointer handler on '{handler.Object.Path}'", ex); }
    }

    internal void Process(UiSystem ui)
    {
        var input = Engine.Input;
        // An idle pointer changes nothing: skip the hit test.
        if (!input.PointerPressed && !input.PointerReleased && input.Scroll == 0 && input.PointerDelta == Vector2.Zero) return;
        var pos = input.PointerPosition;
        var e = _event;
        var hit = ui.HitTestNow(pos);
        e.Position = pos;
        e.Target = hit;
        e.Camera = UiSystem.CameraOf(hit);

        var hover = FindHandler<IHoverTarget>(hit);
        if (!ReferenceEquals(hover, _hoverHandler))
        {
            e.Delta = input.PointerDelta;
            var old = _hoverHandler;
            _hoverHandler = hover;
            Deliver<IHoverTarget>(old, e, static (t, ev) => t.OnHoverExit(ev));
            Deliver<IHoverTarget>(hover, e, static (t, ev) => t.OnHoverEnter(ev));
        }

        if (input.PointerPressed) Press(hit, pos);
        else if (_pressing && input.PointerHeld) Move(pos);
        if (input.PointerReleased && _pressing) Release(hit, pos);

        if (input.Scroll != 0)
        {
            e.Scroll = input.Scroll;
            e.Delta = input.PointerDelta;
            Deliver<IScrollTarget>(FindHandler<IScrollTarget>(hit), e, static (t, ev) => t.OnScroll(ev));
            e.Scroll = 0;
        }
    }

    private void Press(SceneObject? hit, Vector2 pos)
    {
        var e = _event;
        _pressing = true;
        e.PressPosition = pos;
        e.Delta = Vector2.Zero;
        e.IsDragging = false;
        e.UseDragThreshold = true;
        _pressHandler = FindHandler<IPressTarget>(hit);
        _clickHandler = FindHandler<IClickTarget>(hit);
        _dragHandler = FindHandler<IDragTarget>(hit);
        _clickAllowed = _clickHandler is not null;
        e.PressTarget = (_pressHandler ?? _clickHandler)?.Object;
        _lastDrag = pos;
        Deliver<IPressTarget>(_pressHandler, e, static (t, ev) => t.OnPress(ev));
        Deliver<IDragTarget>(_dragHandler, e, static (t, ev) => t.OnDragPrepare(ev));
    }

    private void Move(Vector2 pos)
    {
        var e = _event;
        if (!Alive(_dragHandler)) return;
        if (!e.IsDragging)
        {
            if (pos == e.PressPosition) return;
            if (e.UseDragThreshold && Vector2.Distance(pos, e.PressPosition) < DragThreshold) return;
            e.IsDragging = true;
            // A drag on another element than the pressed one ends the press: no click, and the press is let go now.
            var pressed = _pressHandler ?? _clickHandler;
            if (pressed is not null && !ReferenceEquals(pressed.Object, _dragHandler!.Object))
            {
                _clickAllowed = false;
                Deliver<IReleaseTarget>(_pressHandler, e, static (t, ev) => t.OnRelease(ev));
                _pressHandler = null;
            }
            e.Delta = pos - _lastDrag;
            Deliver<IDragTarget>(_dragHandler, e, static (t, ev) => t.OnDragStart(ev));
        }
        if (pos == _lastDrag) return;
        e.Delta = pos - _lastDrag;
        _lastDrag = pos;
        Deliver<IDragTarget>(_dragHandler, e, static (t, ev) => t.OnDrag(ev));
    }

    private void Release(SceneObject? hit, Vector2 pos)
    {
        var e = _event;
        _pressing = false;
        e.Delta = pos - _lastDrag;
        Deliver<IReleaseTarget>(_pressHandler, e, static (t, ev) => t.OnRelease(ev));
        if (_clickAllowed && Alive(_clickHandler) && ReferenceEquals(FindHandler<IClickTarget>(hit), _clickHandler))
            Deliver<IClickTarget>(_clickHandler, e, static (t, ev) => t.OnClick(ev));
        if (e.IsDragging) Deliver<IDragTarget>(_dragHandler, e, static (t, ev) => t.OnDragEnd(ev));
        e.IsDragging = false;
        _pressHandler = _clickHandler = _dragHandler = null;
        e.PressTarget = null;
    }
}

public enum PointerEventKind { Press, Release, Click, HoverEnter, HoverExit, DragStart, Drag, DragEnd, Scroll }

/// <summary>
/// Runs callbacks for pointer events on its element. Like any handler it takes the events it lists from the elements above it
/// (a trigger with only a click entry still takes clicks from a parent button, but not drags from a parent scroll view).
/// </summary>
public sealed class PointerTrigger : Component, IPressTarget, IReleaseTarget, IClickTarget, IHoverTarget, IScrollTarget
{
    [NotCopied] private readonly List<(PointerEventKind Kind, Action<PointerEvent> Callback)> _entries = [];

    public void Add(PointerEventKind kind, Action<PointerEvent> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _entries.Add((kind, callback));
    }

    public void Clear() => _entries.Clear();

    public int Count => _entries.Count;

    private void Run(PointerEventKind kind, PointerEvent e)
    {
        for (int i = 0, n = _entries.Count; i < n && i < _entries.Count; i++)
            if (_entries[i].Kind == kind) _entries[i].Callback(e);
    }

    void IPressTarget.OnPress(PointerEvent e) => Run(PointerEventKind.Press, e);
    void IReleaseTarget.OnRelease(PointerEvent e) => Run(PointerEventKind.Release, e);
    void IClickTarget.OnClick(PointerEvent e) => Run(PointerEventKind.Click, e);
    void IHoverTarget.OnHoverEnter(PointerEvent e) => Run(PointerEventKind.HoverEnter, e);
    void IHoverTarget.OnHoverExit(PointerEvent e) => Run(PointerEventKind.HoverExit, e);
    void IScrollTarget.OnScroll(PointerEvent e) => Run(PointerEventKind.Scroll, e);
}
