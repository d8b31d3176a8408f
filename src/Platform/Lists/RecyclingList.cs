using System.Numerics;

namespace Platform.UI.Lists;

/// <summary>Which way a list runs: rows from the top down, or from the left to the right.</summary>
public enum ListAxis { Vertical, Horizontal }

/// <summary>
/// The component every row object of a <see cref="RecyclingList"/> carries (added to each copy when the row template has
/// none). A row template may carry a subclass that draws itself in <see cref="OnAssigned"/>.
/// </summary>
public class ListRow : Component
{
    /// <summary>The list the row belongs to.</summary>
    [field: NotCopied] public RecyclingList? List { get; internal set; }

    /// <summary>The row index shown, or -1 while the object is idle.</summary>
    [field: NotCopied] public int Index { get; internal set; } = -1;

    /// <summary>Called when the row object is given a row to show (and again on every refresh), before the list's filler.</summary>
    protected internal virtual void OnAssigned(RecyclingList list, int index) { }
}

/// <summary>
/// A long list shown through a few row objects. It sits on (or names) a <see cref="UI.ScrollView"/> and keeps only the rows
/// in view, plus one, as copies of <see cref="RowTemplate"/> (an inactive child of the scroll view's content). As the content
/// scrolls, rows that leave the view are given the rows coming in, and <see cref="RowFiller"/> draws each one. The list sizes
/// and anchors the content itself: rows run from the content's top (or left) edge, <see cref="RowSize"/> apart plus
/// <see cref="Spacing"/>.
/// </summary>
/// <remarks>
/// Subclasses may override the creation, show (enable) and hide (disable) steps; they call the base step.
/// With <see cref="RevealStep"/> set, the rows in view appear one after another each time the list is shown.
/// </remarks>
public class RecyclingList : Component
{
    /// <summary>The scroll view; the one on this object when unset.</summary>
    public ScrollView? ScrollView;
    /// <summary>The row the list copies: an inactive child of the content.</summary>
    public SceneObject? RowTemplate;
    public ListAxis Axis = ListAxis.Vertical;
    /// <summary>A row's height (width for a horizontal list); 0 takes the template's.</summary>
    public float RowSize;
    /// <summary>Space between two rows.</summary>
    public float Spacing;
    /// <summary>Space before the first row and after the last.</summary>
    public float PaddingStart;
    public float PaddingEnd;
    /// <summary>Seconds of real time between one row appearing and the next when the list is shown; 0 shows them at once.</summary>
    public float RevealStep;

    /// <summary>Draws a row: the row object and the row index it now shows.</summary>
    [NotCopied] public Action<SceneObject, int>? RowFiller;

    [NotCopied] private readonly List<ListRow> _rows = [];
    [NotCopied] private int _rowCount;
    [NotCopied] private ScrollView? _scroll;
    [NotCopied] private ScrollView? _subscribed;
    [NotCopied] private RectPlacement? _content;
    [NotCopied] private float _rowSize;
    [NotCopied] private Action<Vector2>? _onScrolled;
    [NotCopied] private int _revealed = int.MaxValue;
    [NotCopied] private float _revealClock;
    [NotCopied] private int _capacity;
    [NotCopied] private bool _updating;
    [NotCopied] private bool _again;
    [NotCopied] private bool _againRefill;

    private int AxisIndex => Axis == ListAxis.Vertical ? 1 : 0;

    /// <summary>The number of rows. Setting it, even to the same number, draws every row in view again.</summary>
    public int RowCount
    {
        get => _rowCount;
        set
        {
            _rowCount = Math.Max(0, value);
            if (!SetUp()) return;
            SizeContent();
            KeepOffsetInRange();
            UpdateRows(refill: true);
        }
    }

    /// <summary>The scroll view's content, which holds the row objects.</summary>
    public RectPlacement? Content => SetUp() ? _content : null;

    /// <summary>The row objects made so far, idle ones included (at most the rows in view plus one).</summary>
    public IReadOnlyList<ListRow> RowObjects => _rows;

    /// <summary>How far the content is scrolled from its start, in canvas units.</summary>
    public float ScrollOffset => SetUp() ? Offset : 0;

    /// <summary>The row object now showing a row, or null when that row is not in view.</summary>
    public SceneObject? RowObjectAt(int index)
    {
        foreach (var row in _rows)
            if (row.Index == index && index >= 0 && !row.IsDestroyed) return row.Object;
        return null;
    }

    /// <summary>Draws every row in view again.</summary>
    public void Refresh() => UpdateRows(refill: true);

    /// <summary>Draws one row again, when it is in view.</summary>
    public void Refresh(int index)
    {
        foreach (var row in _rows)
            if (row.Index == index && index >= 0 && !row.IsDestroyed) { Fill(row); return; }
    }

    /// <summary>Draws the row that this row object shows again.</summary>
    public void Refresh(SceneObject rowObject)
    {
        foreach (var row in _rows)
            if (ReferenceEquals(row.Object, rowObject) && row.Index >= 0 && !row.IsDestroyed) { Fill(row); return; }
    }

    /// <summary>Scrolls at once so that the row sits at the start of the view (as near as the list's ends allow).</summary>
    public void ScrollTo(int index)
    {
        if (!SetUp()) return;
        _scroll!.StopMovement();
        float stride = _rowSize + Spacing;
        SetOffset(Math.Clamp(PaddingStart + Math.Max(0, index) * stride, 0, MaxOffset));
        UpdateRows(refill: false);
    }

    // ----- life cycle -----

    // Fields may still be set after the component is added in code: only the list's own calls report what is missing.
    protected internal override void OnCreate() => SetUp(report: false);

    protected internal override void OnEnabled()
    {
        if (RevealStep > 0)
        {
            _revealed = 1;
            _revealClock = 0;
        }
        if (SetUp(report: false)) UpdateRows(refill: false);
    }

    protected internal override void OnDisabled()
    {
        if (_subscribed is not null && _onScrolled is not null) _subscribed.Changed.Remove(_onScrolled);
        _subscribed = null;
        _revealed = int.MaxValue;
    }

    protected internal override void OnFrame()
    {
        if (_revealed == int.MaxValue) return;
        _revealClock += Engine.Clock.UnscaledDelta;
        bool more = false;
        while (_revealClock >= RevealStep && RevealStep > 0)
        {
            _revealClock -= RevealStep;
            _revealed++;
            more = true;
        }
        if (RevealStep <= 0 || _revealed >= _capacity) _revealed = int.MaxValue;
        if (more || _revealed == int.MaxValue) UpdateRows(refill: false);
    }

    // ----- geometry -----

    private bool SetUp(bool report = true)
    {
        if (Object is null || IsDestroyed) return false;
        if (_content is null)
        {
            _scroll = ScrollView ?? GetComponent<ScrollView>();
            if (_scroll?.Content is null)
            {
                if (report) Log.Once(LogLevel.Error, "list-no-scroll:" + Object.Path, $"Recycling list '{Object.Path}' has no scroll view with a content.");
                return false;
            }
            if (RowTemplate is null || RowTemplate.IsDestroyed)
            {
                if (report) Log.Once(LogLevel.Error, "list-no-template:" + Object.Path, $"Recycling list '{Object.Path}' has no row template.");
                return false;
            }
            RowTemplate.SetActive(false);
            var template = RowTemplate.UsePlacement<RectPlacement>();
            _rowSize = RowSize > 0 ? RowSize : RectPlacement.Along(template.Rect.Size, AxisIndex);
            if (_rowSize <= 0)
            {
                if (report) Log.Once(LogLevel.Error, "list-row-size:" + Object.Path, $"Recycling list '{Object.Path}': its rows have no size.");
                return false;
            }
            _content = _scroll.Content;
            AnchorContent();
            _scroll.Vertical = Axis == ListAxis.Vertical;
            _scroll.Horizontal = Axis == ListAxis.Horizontal;
            // A wheel notch moves the list by about one row.
            _scroll.ScrollSensitivity = _rowSize + Spacing;
        }
        if (_subscribed is null && IsActiveAndEnabled)
        {
            _onScrolled ??= _ => UpdateRows(refill: false);
            _scroll!.Changed.Add(_onScrolled);
            _subscribed = _scroll;
        }
        return true;
    }

    /// <summary>Pins the content to the view's start edge, so its position along the axis is the scroll offset.</summary>
    private void AnchorContent()
    {
        var c = _content!;
        if (Axis == ListAxis.Vertical)
        {
            c.AnchorMin = new Vector2(c.AnchorMin.X, 1);
            c.AnchorMax = new Vector2(c.AnchorMax.X, 1);
            c.Pivot = new Vector2(c.Pivot.X, 1);
            c.AnchoredPosition = new Vector2(c.AnchoredPosition.X, 0);
        }
        else
        {
            c.AnchorMin = new Vector2(0, c.AnchorMin.Y);
            c.AnchorMax = new Vector2(0, c.AnchorMax.Y);
            c.Pivot = new Vector2(0, c.Pivot.Y);
            c.AnchoredPosition = new Vector2(0, c.AnchoredPosition.Y);
        }
        SizeContent();
    }

    private float ContentLength => PaddingStart + PaddingEnd + _rowCount * _rowSize + Math.Max(0, _rowCount - 1) * Spacing;

    private float ViewLength => RectPlacement.Along(_scroll!.ViewRect.Rect.Size, AxisIndex);

    private float MaxOffset => Math.Max(0, ContentLength - ViewLength);

    private float Offset => Axis == ListAxis.Vertical ? _content!.AnchoredPosition.Y : -_content!.AnchoredPosition.X;

    private void SetOffset(float offset)
    {
        var p = _content!.AnchoredPosition;
        _content.AnchoredPosition = Axis == ListAxis.Vertical ? new Vector2(p.X, offset) : new Vector2(-offset, p.Y);
    }

    private void SizeContent()
    {
        var size = _content!.SizeDelta;
        _content.SizeDelta = RectPlacement.With(size, AxisIndex, ContentLength);
    }

    private void KeepOffsetInRange()
    {
        float offset = Offset, max = MaxOffset;
        if (offset > max || offset < 0)
        {
            _scroll!.StopMovement();
            SetOffset(Math.Clamp(offset, 0, max));
        }
    }

    private void Place(ListRow row, int index)
    {
        var rp = row.Object.UsePlacement<RectPlacement>();
        float start = PaddingStart + index * (_rowSize + Spacing);
        int axis = AxisIndex;
        float pivot = RectPlacement.Along(rp.Pivot, axis);
        float anchored = axis == 0 ? start + _rowSize * pivot : -(start + _rowSize * (1 - pivot));
        rp.SetAlongAxis(axis, axis == 0 ? 0f : 1f, anchored, _rowSize);
    }

    // ----- recycling -----

    private void UpdateRows(bool refill)
    {
        if (_updating)
        {
            // A filler changed the list: run again once the current pass is over.
            _again = true;
            _againRefill |= refill;
            return;
        }
        if (!SetUp()) return;
        _updating = true;
        try
        {
            for (int pass = 0; pass < 4; pass++)
            {
                _again = false;
                _againRefill = false;
                Recycle(refill);
                if (!_again) break;
                refill = _againRefill;
            }
        }
        finally
        {
            _updating = false;
        }
    }

    private void Recycle(bool refill)
    {
        _rows.RemoveAll(static r => r.IsDestroyed || r.Object.IsDestroyed);
        float stride = _rowSize + Spacing;
        int capacity = _capacity = (int)MathF.Ceiling(Math.Max(0, ViewLength) / stride) + 1;
        int first = 0;
        if (_rowCount > 0) first = Math.Clamp((int)MathF.Floor((Offset - PaddingStart) / stride), 0, _rowCount - 1);
        int shown = Math.Min(Math.Min(capacity, _rowCount - first), _revealed);
        int end = first + shown;

        foreach (var row in _rows)
            if (row.Index >= 0 && (row.Index < first || row.Index >= end)) row.Index = -1;

        bool moved = false;
        for (int index = first; index < end; index++)
        {
            var row = Showing(index);
            if (row is not null)
            {
                Place(row, index);
                if (refill) Fill(row);
                continue;
            }
            row = Idle() ?? MakeRow();
            if (row is null) return;
            row.Index = index;
            row.List = this;
            moved = true;
            Place(row, index);
            row.Object.SetActive(true);
            Fill(row);
            if (_again) return;
        }

        foreach (var row in _rows)
            if (row.Index < 0 && row.Object.ActiveSelf) row.Object.SetActive(false);

        // Rows are drawn (and hit) in row order, as though every row existed.
        if (moved)
            for (int index = first; index < end; index++) Showing(index)?.Object.SetAsLastSibling();
    }

    private ListRow? Showing(int index)
    {
        foreach (var row in _rows)
            if (row.Index == index) return row;
        return null;
    }

    private ListRow? Idle()
    {
        foreach (var row in _rows)
            if (row.Index < 0) return row;
        return null;
    }

    private ListRow? MakeRow()
    {
        var template = RowTemplate;
        if (template is null || template.IsDestroyed) return null;
        var parent = ReferenceEquals(template.Parent, _content!.Object) ? template.Parent : _content.Object;
        var copy = template.Clone(parent);
        copy.Name = $"{template.Name}#{_rows.Count}";
        var row = copy.GetComponent<ListRow>() ?? copy.AddComponent<ListRow>();
        _rows.Add(row);
        return row;
    }

    private void Fill(ListRow row)
    {
        int index = row.Index;
        try { row.OnAssigned(this, index); }
        catch (Exception ex) { Log.Error($"Exception in the row of '{Object.Path}' showing row {index}", ex); }
        if (row.Index != index || RowFiller is null) return;
        try { RowFiller(row.Object, index); }
        catch (Exception ex) { Log.Error($"Exception in the row filler of '{Object.Path}' for row {index}", ex); }
    }
}
