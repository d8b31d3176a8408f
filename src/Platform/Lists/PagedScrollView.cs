using System.Numerics;
using Platform.Tweening;

namespace Platform.UI.Lists;

/// <summary>
/// Pages side by side in a ring: after the last page comes the first again. Pages are numbered from 1; each is a copy of
/// <see cref="CellTemplate"/> (an inactive child of this object), made by <see cref="Show"/> and kept for the page.
/// The page shown sits where the template sits; the others follow it <see cref="PageSize"/> apart (to the right, or below
/// for a vertical view), each on the side nearer to it around the ring. Dragging moves the pages; letting go settles on
/// the nearest page, or on the next one in the direction of a quick flick.
/// </summary>
public sealed class PagedScrollView : Component, IDragTarget
{
    /// <summary>The page the view copies: an inactive child of this object.</summary>
    public SceneObject? CellTemplate;
    public ListAxis Axis = ListAxis.Horizontal;
    /// <summary>Distance between two pages; 0 takes this object's width (height for a vertical view).</summary>
    public float PageSize;
    /// <summary>How long an animated move to a page takes (real time).</summary>
    public float MoveSeconds = 0.3f;
    public Ease MoveEase = Ease.OutQuad;
    /// <summary>A drag let go faster than this many pages per second turns the page even when it moved less than half a page.</summary>
    public float FlickSpeed = 2f;

    /// <summary>Draws a page: the page object and its number (1 to <see cref="PageCount"/>).</summary>
    [NotCopied] public Action<SceneObject, int>? CellFiller;

    /// <summary>
    /// The page a move goes to, as the move begins: raised by every <see cref="MoveToPage"/> (also to the page already shown)
    /// and by every drag that settles on another page. Not raised by <see cref="Show"/>.
    /// </summary>
    [field: NotCopied] public Listeners<int> PageChanged { get; } = new();

    [NotCopied] private readonly List<SceneObject> _cells = [];
    [NotCopied] private Vector2 _home;
    [NotCopied] private bool _homeKnown;
    [NotCopied] private float _position;
    [NotCopied] private int _page;
    [NotCopied] private Tween _move;
    [NotCopied] private Action<float>? _setPosition;
    [NotCopied] private Func<bool>? _alive;
    [NotCopied] private bool _dragging;
    [NotCopied] private float _dragStartPosition;
    [NotCopied] private Vector2 _dragStartPointer;
    [NotCopied] private float _velocity;
    [NotCopied] private double _lastDragTime;

    public int PageCount => _cells.Count;

    /// <summary>The page shown, or the page a move is going to; 0 when there are no pages.</summary>
    public int CurrentPage => _page;

    /// <summary>True while an animated move runs.</summary>
    public bool IsMoving => _move.IsActive;

    public bool IsDragging => _dragging;

    /// <summary>The page object of a page number, or null when there is no such page.</summary>
    public SceneObject? CellOf(int page) => page >= 1 && page <= _cells.Count ? _cells[page - 1] : null;

    private int AxisIndex => Axis == ListAxis.Vertical ? 1 : 0;

    private RectPlacement View => Object.UsePlacement<RectPlacement>();

    private float Step => PageSize > 0 ? PageSize : RectPlacement.Along(View.Rect.Size, AxisIndex);

    /// <summary>Makes (or keeps) <paramref name="count"/> pages, draws every one and shows <paramref name="page"/> at once.</summary>
    public void Show(int count, int page = 1)
    {
        count = Math.Max(0, count);
        if (count > 0 && !TemplateReady()) return;
        StopMove();
        while (_cells.Count > count)
        {
            _cells[^1].Destroy();
            _cells.RemoveAt(_cells.Count - 1);
        }
        while (_cells.Count < count)
        {
            var cell = CellTemplate!.Clone(CellTemplate.Parent ?? Object);
            cell.Name = $"{CellTemplate.Name}#{_cells.Count + 1}";
            cell.SetActive(true);
            _cells.Add(cell);
        }
        _page = count == 0 ? 0 : Wrap(page);
        _position = _page - 1;
        PlaceCells();
        UpdateAll();
    }

    /// <summary>Draws every page again.</summary>
    public void UpdateAll()
    {
        for (int i = 0; i < _cells.Count; i++) Fill(i + 1);
    }

    /// <summary>Draws one page again.</summary>
    public void UpdateCell(int page)
    {
        if (page >= 1 && page <= _cells.Count) Fill(page);
    }

    /// <summary>
    /// Turns to a page (numbers past either end wrap around), the short way round the ring, and reports it.
    /// Animated with a tween of <see cref="MoveSeconds"/>, or at once.
    /// </summary>
    public void MoveToPage(int page, bool animate = true)
    {
        if (_cells.Count == 0) return;
        int target = Wrap(page);
        StopMove();
        _page = target;
        GoTo(_position + RingOffset(target - 1 - _position), animate);
        PageChanged.Invoke(target);
    }

    public void Next(bool animate = true) => MoveToPage(_page + 1, animate);

    public void Previous(bool animate = true) => MoveToPage(_page - 1, animate);

    // ----- dragging -----

    public void OnDrag(PointerEvent e)
    {
        if (!_dragging || !View.ScreenToLocal(e.Position, out var local)) return;
        float step = Step;
        if (step <= 0) return;
        float moved = RectPlacement.Along(local - _dragStartPointer, AxisIndex);
        // Pulling the pages left (or up) brings the next page in.
        float position = _dragStartPosition + (Axis == ListAxis.Horizontal ? -moved : moved) / step;
        double now = Engine.Clock.RealTimeSinceStartup;
        double dt = now - _lastDragTime;
        if (dt > 0)
        {
            // The speed of the last moves: what a flick is judged by when the pointer lets go.
            float sample = (float)((position - _position) / dt);
            _velocity = _velocity == 0 ? sample : (_velocity + sample) / 2;
        }
        _lastDragTime = now;
        _position = position;
        PlaceCells();
    }

    public void OnDragStart(PointerEvent e)
    {
        if (_cells.Count < 2 || !IsActiveAndEnabled) return;
        if (!View.ScreenToLocal(e.Position - e.Delta, out _dragStartPointer)) return;
        StopMove();
        _position = Mod(_position, _cells.Count);
        _dragStartPosition = _position;
        _velocity = 0;
        _lastDragTime = Engine.Clock.RealTimeSinceStartup;
        _dragging = true;
    }

    public void OnDragEnd(PointerEvent e)
    {
        if (!_dragging) return;
        _dragging = false;
        float start = MathF.Round(_dragStartPosition);
        float nearest = MathF.Round(_position);
        // A pointer held still before letting go is no flick.
        bool recent = Engine.Clock.RealTimeSinceStartup - _lastDragTime <= 0.1;
        if (nearest == start && recent && MathF.Abs(_velocity) >= FlickSpeed) nearest += MathF.Sign(_velocity);
        int page = Wrap((int)nearest + 1);
        bool changed = page != _page;
        _page = page;
        GoTo(nearest, animate: true);
        if (changed) PageChanged.Invoke(page);
    }

    protected internal override void OnDisabled()
    {
        // A hidden view does not go on moving: it lands on its page at once.
        _dragging = false;
        if (_move.IsActive) _move.Kill(complete: true);
    }

    // ----- placing -----

    private bool TemplateReady()
    {
        if (CellTemplate is null || CellTemplate.IsDestroyed)
        {
            Log.Once(LogLevel.Error, "pages-no-template:" + Object.Path, $"Paged view '{Object.Path}' has no page template.");
            return false;
        }
        CellTemplate.SetActive(false);
        if (!_homeKnown)
        {
            _home = CellTemplate.UsePlacement<RectPlacement>().AnchoredPosition;
            _homeKnown = true;
        }
        return true;
    }

    private void GoTo(float position, bool animate)
    {
        if (!animate || MoveSeconds <= 0 || !Object.ActiveInHierarchy)
        {
            _position = Mod(position, _cells.Count);
            PlaceCells();
            return;
        }
        _setPosition ??= v =>
        {
            _position = v;
            PlaceCells();
        };
        _alive ??= () => !IsDestroyed && !Object.IsDestroyed;
        _move = Engine.Tweens.To(_setPosition, _position, position, MoveSeconds)
            .SetEase(MoveEase).SetRealTime().SetAliveCheck(_alive);
    }

    private void StopMove()
    {
        if (_move.IsActive) _move.Kill();
        _move = default;
    }

    private void PlaceCells()
    {
        int n = _cells.Count;
        float step = Step;
        for (int i = 0; i < n; i++)
        {
            var cell = _cells[i];
            if (cell.IsDestroyed) continue;
            float along = RingOffset(i - _position) * step;
            var offset = Axis == ListAxis.Horizontal ? new Vector2(along, 0) : new Vector2(0, -along);
            cell.UsePlacement<RectPlacement>().AnchoredPosition = _home + offset;
        }
    }

    private void Fill(int page)
    {
        var cell = _cells[page - 1];
        if (CellFiller is null || cell.IsDestroyed) return;
        try { CellFiller(cell, page); }
        catch (Exception ex) { Log.Error($"Exception in the page filler of '{Object.Path}' for page {page}", ex); }
    }

    /// <summary>A page number wrapped into 1..count.</summary>
    private int Wrap(int page)
    {
        int n = _cells.Count;
        return n == 0 ? 0 : ((page - 1) % n + n) % n + 1;
    }

    /// <summary>A distance in pages wrapped into [-count/2, count/2): the shorter way round the ring.</summary>
    private float RingOffset(float d)
    {
        int n = _cells.Count;
        return n == 0 ? d : d - n * MathF.Floor((d + n / 2f) / n);
    }

    private static float Mod(float v, int n) => n == 0 ? 0 : v - n * MathF.Floor(v / n);
}
