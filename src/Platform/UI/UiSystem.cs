using System.Drawing;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform.UI;

internal enum DrawItemKind : byte { Graphic, PushClip, PopClip }

internal struct DrawItem
{
    public DrawItemKind Kind;
    public bool HasClip;
    public bool Hittable;
    public Graphic? Graphic;
    /// <summary>For a graphic: the clip it is drawn and hit under. For a push: the clip to push.</summary>
    public RectangleF Clip;
}

/// <summary>What one canvas (a root, or a nested one with its own sorting) draws, in order.</summary>
internal sealed class CanvasLayer(Canvas canvas)
{
    public readonly Canvas Canvas = canvas;
    public readonly List<DrawItem> Items = [];
    public int Order;
    public int Sequence;
    public bool HasBaseClip;
    public RectangleF BaseClip;

    public void Begin(int order, int sequence, bool hasClip, RectangleF clip)
    {
        Items.Clear();
        Order = order;
        Sequence = sequence;
        HasBaseClip = hasClip;
        BaseClip = clip;
    }
}

/// <summary>
/// The UI of one engine: it resolves layouts in <see cref="FramePhase.Layout"/> (layout groups and fitters first,
/// then scroll views, control states and every element's screen placement), draws every canvas into
/// <see cref="Engine.DrawList"/> in <see cref="FramePhase.Draw"/>, and lets the scene's <see cref="PointerDispatcher"/>
/// deliver pointer events in <see cref="FramePhase.Input"/>. Created on first use.
/// </summary>
public sealed class UiSystem
{
    private static readonly ConditionalWeakTable<Engine, UiSystem> Systems = new();

    private readonly List<Canvas> _canvases = [];
    private readonly List<CanvasLayer> _layers = [];
    private readonly List<LayoutGroup> _groups = [];
    private readonly List<ContentSizeFitter> _fitters = [];
    private readonly List<(Component Item, int Depth)> _layoutOrder = [];
    private readonly List<Selectable> _selectables = [];
    private readonly List<ScrollView> _scrollViews = [];
    private readonly List<PointerDispatcher> _dispatchers = [];
    private ITextShaper _textShaper = new SimpleTextShaper();

    private UiSystem(Engine engine)
    {
        Engine = engine;
        engine.AddSystem(FramePhase.Input, RunInput);
        engine.AddSystem(FramePhase.Layout, RunLayout);
        engine.AddSystem(FramePhase.Draw, RunDraw);
    }

    public static UiSystem Of(Engine engine) => Systems.GetValue(engine, static e => new UiSystem(e));

    public Engine Engine { get; }

    /// <summary>Lays labels out; replace it with the real font engine at start-up. Every label is laid out again after a change.</summary>
    public ITextShaper TextShaper
    {
        get => _textShaper;
        set
        {
            _textShaper = value ?? throw new ArgumentNullException(nameof(value));
            TextVersion++;
        }
    }

    internal int TextVersion { get; private set; }

    /// <summary>The dispatcher that delivers pointer events: the first one enabled.</summary>
    public PointerDispatcher? Dispatcher
    {
        get
        {
            foreach (var d in _dispatchers) if (d.IsActiveAndEnabled) return d;
            return null;
        }
    }

    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Add(Canvas c) => AddOnce(_canvases, c);
    internal void Remove(Canvas c) => _canvases.Remove(c);
    internal void Add(LayoutGroup g) => AddOnce(_groups, g);
    internal void Remove(LayoutGroup g) => _groups.Remove(g);
    internal void Add(ContentSizeFitter f) => AddOnce(_fitters, f);
    internal void Remove(ContentSizeFitter f) => _fitters.Remove(f);
    internal void Add(Selectable s) => AddOnce(_selectables, s);
    internal void Remove(Selectable s) => _selectables.Remove(s);
    internal void Add(ScrollView s) => AddOnce(_scrollViews, s);
    internal void Remove(ScrollView s) => _scrollViews.Remove(s);
    internal void Add(PointerDispatcher d)
    {
        AddOnce(_dispatchers, d);
        if (_dispatchers.Count > 1)
            Log.Once(LogLevel.Warning, "two-dispatchers", $"More than one pointer dispatcher; '{_dispatchers[0].Object.Path}' delivers the events.");
    }
    internal void Remove(PointerDispatcher d) => _dispatchers.Remove(d);

    private static void AddOnce<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item)) list.Add(item);
    }

    // ----- frame phases -----

    private void RunInput(Engine engine) => Dispatcher?.Process(this);

    private void RunLayout(Engine engine) => Layout(engine.Clock.UnscaledDelta);

    private void RunDraw(Engine engine) => Draw(engine.DrawList);

    /// <summary>
    /// The layout phase: layout groups and size fitters, then scroll views (moved by <paramref name="deltaSeconds"/>),
    /// control states, and every element's screen placement. Tests and tools may call it between frames with 0.
    /// </summary>
    public void Layout(float deltaSeconds = 0f)
    {
        UpdateLayout();
        for (int i = 0; i < _scrollViews.Count; i++) _scrollViews[i].UpdateScroll(deltaSeconds);
        for (int i = 0; i < _selectables.Count; i++) _selectables[i].UpdateVisual();
        Resolve();
    }

    /// <summary>The draw phase: every canvas into the list, lowest sorting order first, as placed by the last layout.</summary>
    public void Draw(DrawList list)
    {
        foreach (var layer in _layers)
        {
            if (layer.HasBaseClip) list.PushClip(layer.BaseClip);
            var items = layer.Items;
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                switch (item.Kind)
                {
                    case DrawItemKind.Graphic: item.Graphic!.Emit(list, item.HasClip, item.Clip); break;
                    case DrawItemKind.PushClip: list.PushClip(item.Clip); break;
                    default: list.PopClip(); break;
                }
            }
            if (layer.HasBaseClip) list.PopClip();
        }
    }

    private void UpdateLayout()
    {
        for (int i = 0; i < _canvases.Count; i++)
            if (_canvases[i].IsActiveAndEnabled) _canvases[i].PlaceRoot();
        if (_groups.Count == 0 && _fitters.Count == 0) return;

        _layoutOrder.Clear();
        foreach (var f in _fitters) InsertByDepth(f);
        foreach (var g in _groups) InsertByDepth(g);
        for (int axis = 0; axis < 2; axis++)
        {
            // Sizes are wanted bottom-up, and given top-down; widths first, since a text's height depends on its width.
            for (int i = _layoutOrder.Count - 1; i >= 0; i--)
                if (_layoutOrder[i].Item is LayoutGroup g) g.ComputePreferred(axis);
            for (int i = 0; i < _layoutOrder.Count; i++)
            {
                var item = _layoutOrder[i].Item;
                if (!item.IsActiveAndEnabled) continue;
                if (item is ContentSizeFitter f) f.Apply(axis);
                else ((LayoutGroup)item).Arrange(axis);
            }
        }
    }

    private void InsertByDepth(Component c)
    {
        int depth = 0;
        for (var p = c.Object.Parent; p is not null; p = p.Parent) depth++;
        // Stable by depth; fitters were added first, so on one object a fitter sizes it before its group arranges it.
        int at = _layoutOrder.Count;
        while (at > 0 && _layoutOrder[at - 1].Depth > depth) at--;
        _layoutOrder.Insert(at, (c, depth));
    }

    // ----- resolving: screen placement, opacity, clips and the draw order of every element -----

    internal void Resolve()
    {
        _layers.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot) continue;
            canvas.PlaceRoot();
            var layer = canvas.Layer;
            layer.Begin(canvas.SortingOrder, _layers.Count, false, default);
            _layers.Add(layer);
            var obj = canvas.Object;
            var above = Matrix3x2.Identity;
            for (var p = obj.Parent; p is not null; p = p.Parent)
                above *= p.Placement is RectPlacement rp ? rp.Local2D : ScreenMath.Flatten(p.Placement.LocalMatrix);
            var parentRect = obj.Parent?.Placement is RectPlacement pr ? pr.Rect : default;
            Visit(obj, parentRect, above * canvas.WorldToScreen, 1f, true, TakesInput(canvas), false, default, layer);
        }
        // Stable sort by sorting order (few layers).
        for (int i = 1; i < _layers.Count; i++)
        {
            var l = _layers[i];
            int j = i - 1;
            while (j >= 0 && (_layers[j].Order > l.Order || _layers[j].Order == l.Order && _layers[j].Sequence > l.Sequence))
            {
                _layers[j + 1] = _layers[j];
                j--;
            }
            _layers[j + 1] = l;
        }
    }

    private static bool TakesInput(Canvas c) => c.GetComponent<CanvasInput>() is { IsActiveAndEnabled: true };

    private void Visit(SceneObject obj, in UiRect parentRect, in Matrix3x2 parentToScreen, float alpha, bool blocks,
        bool takesInput, bool hasClip, RectangleF clip, CanvasLayer layer)
    {
        if (obj.Placement is not RectPlacement rp)
        {
            var plain = ScreenMath.Flatten(obj.Placement.LocalMatrix) * parentToScreen;
            for (int i = 0, n = obj.ChildCount; i < n; i++)
            {
                var child = obj.GetChild(i);
                if (child.ActiveSelf) Visit(child, default, plain, alpha, blocks, takesInput, hasClip, clip, layer);
            }
            return;
        }
        rp.EnsureFreshUnder(parentRect);
        var toScreen = rp.Local2D * parentToScreen;
        rp.ResolvedToScreen = toScreen;
        if (rp.Canvas is { } canvas && !ReferenceEquals(canvas, layer.Canvas))
        {
            takesInput = TakesInput(canvas);
            if (canvas.OverrideSorting)
            {
                layer = canvas.Layer;
                layer.Begin(canvas.SortingOrder, _layers.Count, hasClip, clip);
                _layers.Add(layer);
            }
        }
        if (rp.Group is { } group)
        {
            alpha *= group.Alpha;
            blocks &= group.BlocksInput;
        }
        rp.ResolvedAlpha = alpha;
        if (rp.Graphic is { } graphic)
        {
            layer.Items.Add(new DrawItem
            {
                Kind = DrawItemKind.Graphic,
                Graphic = graphic,
                HasClip = hasClip,
                Clip = clip,
                Hittable = takesInput && blocks && graphic.RaycastTarget,
            });
        }
        bool pushed = false;
        if (rp.Mask is not null)
        {
            var own = ScreenMath.Bounds(rp.CurrentRect, toScreen);
            clip = hasClip ? ScreenMath.Intersect(clip, own) : own;
            hasClip = true;
            pushed = true;
            layer.Items.Add(new DrawItem { Kind = DrawItemKind.PushClip, Clip = clip });
        }
        var rect = rp.CurrentRect;
        for (int i = 0, n = obj.ChildCount; i < n; i++)
        {
            var child = obj.GetChild(i);
            if (child.ActiveSelf) Visit(child, rect, toScreen, alpha, blocks, takesInput, hasClip, clip, layer);
        }
        if (pushed) layer.Items.Add(new DrawItem { Kind = DrawItemKind.PopClip });
    }

    // ----- hit testing -----

    /// <summary>The object of the topmost graphic the pointer would hit at a screen point (as of the last resolve), or null.</summary>
    public SceneObject? HitTest(Vector2 screen)
    {
        for (int l = _layers.Count - 1; l >= 0; l--)
        {
            var items = _layers[l].Items;
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var item = items[i];
                if (item.Kind != DrawItemKind.Graphic || !item.Hittable) continue;
                if (item.HasClip && !ScreenMath.Contains(item.Clip, screen)) continue;
                if (item.Graphic!.IsHit(screen)) return item.Graphic.Object;
            }
        }
        return null;
    }

    /// <summary>Places everything afresh, then hit-tests.</summary>
    public SceneObject? HitTestNow(Vector2 screen)
    {
        Resolve();
        return HitTest(screen);
    }

    /// <summary>The camera of the canvas an object is drawn on (null for an overlay canvas).</summary>
    internal static IViewCamera? CameraOf(SceneObject? obj) => Canvas.FindRoot(obj)?.ActiveCamera;
}
