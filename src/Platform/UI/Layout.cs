/*
 * Sizes and positions UI elements one axis at a time, with axis 0 for x and 1 for y.
 * ComputePreferred works out what a group's children need and stores it in Preferred; Arrange then
 * reads the group's actual rectangle and sets each child's anchors, position and size through
 * Place. A nested group's Preferred feeds its parent's sum, so inner groups must be computed
 * before outer ones, while Arrange must reach parents before children because a child's rectangle
 * depends on its parent's. Groups and layout elements register themselves on their RectPlacement,
 * where PreferredOf and ContentSizeFitter look them up.
 */
using System.Numerics;

namespace Platform.UI;

/// <summary>
/// Arranges the active children of its object inside its rectangle (less <see cref="Padding"/>). Children are anchored to
/// the group's top-left corner as they are placed. A child's preferred size comes from a <see cref="LayoutElement"/>,
/// a nested group or its graphic (a text's extent, a sprite's size), and is 0 otherwise; a child whose size is not
/// controlled keeps its own size.
/// </summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding;
    public Alignment ChildAlignment = Alignment.TopLeft;

    /// <summary>
    /// Includes padding. Each ComputePreferred call replaces one component and keeps the other, so
    /// the two axes can come from different moments.
    /// </summary>
    [NotCopied] internal Vector2 Preferred;

    /// <summary>The size the children need (plus padding), as of the last layout pass.</summary>
    public Vector2 PreferredSize => Preferred;

    public RectPlacement RectPlacement => Object.UsePlacement<RectPlacement>();

    protected internal override void OnEnabled()
    {
        RectPlacement.LayoutGroup = this;
        UiSystem.Of(Engine).Add(this);
    }

    protected internal override void OnDisabled()
    {
        // Clears the slot only while it still holds this group; another group enabled later on the
        // same object may have taken it over.
        if (Object.Placement is RectPlacement node && ReferenceEquals(node.LayoutGroup, this)) node.LayoutGroup = null;
        UiSystem.Of(Engine).Remove(this);
    }

    /// <summary>
    /// Must update only the given axis of Preferred, since the other one may already hold its
    /// result.
    /// </summary>
    internal abstract void ComputePreferred(int axis);
    internal abstract void Arrange(int axis);

    /// <summary>The children that take part in layout, in sibling order.</summary>
    protected static bool TakesPart(SceneObject child, out RectPlacement rp)
    {
        // The result is null whenever this returns false, so callers must skip the child before
        // touching it.
        rp = null!;
        if (!child.ActiveSelf || child.Placement is not RectPlacement r) return false;
        if (r.LayoutElement is { IgnoreLayout: true }) return false;
        rp = r;
        return true;
    }

    protected int CountParts()
    {
        int n = 0;
        for (int i = 0, count = Object.ChildCount; i < count; i++) if (TakesPart(Object.GetChild(i), out _)) n++;
        return n;
    }

    /// <summary>
    /// The first source with an answer wins: layout element, nested group, graphic, then 0. An
    /// element value of 0 counts as set and hides the later sources; a negative one falls through,
    /// separately for each axis.
    /// </summary>
    internal static float PreferredOf(RectPlacement rp, int axis)
    {
        if (rp.LayoutElement is { } element)
        {
            float p = axis == 0 ? element.PreferredWidth : element.PreferredHeight;
            if (p >= 0) return p;
        }
        if (rp.LayoutGroup is { } group) return RectPlacement.Along(group.Preferred, axis);
        if (rp.Graphic is { } graphic && graphic.TryPreferred(axis, out var size)) return size;
        return 0;
    }

    protected float PaddingStart(int axis) => axis == 0 ? Padding.Left : Padding.Top;
    protected float PaddingTotal(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;
    protected float AlignmentAlong(int axis) => axis == 0 ? ChildAlignment.Horizontal() : ChildAlignment.Vertical();

    /// <summary>Puts a child at <paramref name="pos"/> from the group's left (x) or top (y) edge with the given size.</summary>
    protected static void Place(RectPlacement child, int axis, float pos, float size)
    {
        float pivot = RectPlacement.Along(child.Pivot, axis);
        // Layout measures y downwards from the top while UI space has y up, hence the minus sign
        // and the top anchor of 1. With pos 10, size 20 and pivot 0.5, x gives 20 and y gives -20,
        // which puts the child's top edge 10 below the group's.
        float anchored = axis == 0 ? pos + size * pivot : -(pos + size * (1 - pivot));
        // Both anchors land on the same point, so the size delta passed here is the child's whole
        // size.
        child.SetAlongAxis(axis, axis == 0 ? 0f : 1f, anchored, size);
    }
}

/// <summary>Children in a row (<see cref="HorizontalLayout"/>) or a column (<see cref="VerticalLayout"/>).</summary>
public abstract class LinearLayout : LayoutGroup
{
    public float Spacing;
    /// <summary>Size the children to their preferred width (true) or leave their width alone.</summary>
    public bool ControlChildWidth;
    public bool ControlChildHeight;
    /// <summary>Share spare width among the children (as size when controlled, as room around them otherwise).</summary>
    public bool ExpandChildWidth;
    public bool ExpandChildHeight;

    /// <summary>
    /// The axis (0 or 1) along which child sizes add up; on the other axis the largest child
    /// decides.
    /// </summary>
    protected abstract int MainAxis { get; }

    private bool Control(int axis) => axis == 0 ? ControlChildWidth : ControlChildHeight;
    private bool Expand(int axis) => axis == 0 ? ExpandChildWidth : ExpandChildHeight;

    /// <summary>
    /// Used for both measuring and arranging, so the two agree on how much room a child takes.
    /// </summary>
    private float BaseSize(RectPlacement child, int axis) =>
        Control(axis) ? PreferredOf(child, axis) : RectPlacement.Along(child.LayoutRect.Size, axis);

    internal override void ComputePreferred(int axis)
    {
        float total = 0;
        int n = 0;
        for (int ci = 0, cn = Object.ChildCount; ci < cn; ci++)
        {
            if (!TakesPart(Object.GetChild(ci), out var child)) continue;
            float s = BaseSize(child, axis);
            // In a column with heights 20, 30 and 10 and spacing 5, the main axis gives 60 + 10 =
            // 70, while on the cross axis the same sizes would give 30.
            total = axis == MainAxis ? total + s : MathF.Max(total, s);
            n++;
        }
        if (axis == MainAxis && n > 1) total += Spacing * (n - 1);
        Preferred = RectPlacement.With(Preferred, axis, total + PaddingTotal(axis));
    }

    internal override void Arrange(int axis)
    {
        float inner = RectPlacement.Along(RectPlacement.LayoutRect.Size, axis) - PaddingTotal(axis);
        float align = AlignmentAlong(axis);
        float start = PaddingStart(axis);
        if (axis != MainAxis)
        {
            for (int ci = 0, cn = Object.ChildCount; ci < cn; ci++)
            {
                if (!TakesPart(Object.GetChild(ci), out var child)) continue;
                // Across the row or column, a controlled child fills the inner size when expanding
                // and is otherwise capped at it. An uncontrolled child keeps its size and is only
                // aligned, whatever the expand flag says.
                float s = Control(axis)
                    ? Expand(axis) ? inner : MathF.Min(inner, PreferredOf(child, axis))
                    : RectPlacement.Along(child.LayoutRect.Size, axis);
                Place(child, axis, start + (inner - s) * align, s);
            }
            return;
        }
        float used = 0;
        int n = 0;
        for (int ci = 0, cn = Object.ChildCount; ci < cn; ci++)
        {
            if (!TakesPart(Object.GetChild(ci), out var child)) continue;
            used += BaseSize(child, axis);
            n++;
        }
        // The count divides the spare room below, so an empty group stops here.
        if (n == 0) return;
        used += Spacing * (n - 1);
        // Spare room is split evenly: inner 300, used 240 and three children give 20 each.
        // Children that overflow get no extra and are not shrunk.
        float extra = Expand(axis) ? MathF.Max(0, inner - used) / n : 0;
        // Once extra is handed out the block fills the inner size, leaving nothing to align.
        // Otherwise the whole block shifts; on overflow the shift is negative, so inner 100, used
        // 140 and a factor of 0.5 start it 20 before the padding edge.
        float pos = start + (extra > 0 ? 0 : (inner - used) * align);
        for (int ci = 0, cn = Object.ChildCount; ci < cn; ci++)
        {
            if (!TakesPart(Object.GetChild(ci), out var child)) continue;
            float s = BaseSize(child, axis);
            float slot = s + extra;
            // A controlled child grows to its full slot. An uncontrolled one of 60 in a slot of 80
            // sits 10 in at a factor of 0.5.
            if (Control(axis)) Place(child, axis, pos, slot);
            else Place(child, axis, pos + (slot - s) * align, s);
            pos += slot + Spacing;
        }
    }
}

public sealed class HorizontalLayout : LinearLayout
{
    protected override int MainAxis => 0;
}

public sealed class VerticalLayout : LinearLayout
{
    protected override int MainAxis => 1;
}

public enum GridAxis { Horizontal, Vertical }

public enum GridConstraint
{
    /// <summary>As many columns (and rows) as fit the rectangle.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children in cells of <see cref="CellSize"/>, filled row by row (or column by column) from the top-left.</summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    public GridAxis StartAxis = GridAxis.Horizontal;
    public GridConstraint Constraint = GridConstraint.Flexible;
    /// <summary>
    /// Read only by the two fixed modes, where values below 1 count as 1.
    /// </summary>
    public int ConstraintCount = 2;

    private int FitAlong(int axis)
    {
        float size = RectPlacement.Along(RectPlacement.LayoutRect.Size, axis) - PaddingTotal(axis);
        float cell = RectPlacement.Along(CellSize, axis), gap = RectPlacement.Along(Spacing, axis);
        // The last cell has no gap after it, so one gap is added to the size before dividing: 320
        // wide with cells of 100 and gaps of 10 gives 330 / 110 = 3. The small constant keeps
        // rounding from losing a cell that fits exactly.
        return cell + gap <= 0 ? 1 : Math.Max(1, (int)MathF.Floor((size + gap + 0.001f) / (cell + gap)));
    }

    /// <summary>
    /// Division rounded up for non-negative a: 7 items in threes give 3, and 0 items give 0.
    /// </summary>
    private static int CeilDiv(int a, int b) => b <= 0 ? a : (a + b - 1) / b;

    internal override void ComputePreferred(int axis)
    {
        int n = CountParts();
        int count = Math.Max(1, ConstraintCount);
        // A flexible grid asks for a roughly square width (10 children: 4 columns), but its height
        // follows from the columns that fit the current width. The width must therefore be settled
        // before axis 1 is computed.
        int cells = (Constraint, axis) switch
        {
            (GridConstraint.FixedColumnCount, 0) => count,
            (GridConstraint.FixedColumnCount, _) => CeilDiv(n, count),
            (GridConstraint.FixedRowCount, 0) => CeilDiv(n, count),
            (GridConstraint.FixedRowCount, _) => count,
            (_, 0) => Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n))),
            _ => CeilDiv(n, FitAlong(0)),
        };
        float cell = RectPlacement.Along(CellSize, axis), gap = RectPlacement.Along(Spacing, axis);
        Preferred = RectPlacement.With(Preferred, axis, PaddingTotal(axis) + cells * cell + Math.Max(0, cells - 1) * gap);
    }

    /// <summary>
    /// Each call sets both x and y of the children, so it depends on the group's current width and
    /// height together.
    /// </summary>
    internal override void Arrange(int axis)
    {
        int n = CountParts();
        // Math.Clamp below throws when its upper bound is under 1, which a count of zero would
        // cause.
        if (n == 0) return;
        int count = Math.Max(1, ConstraintCount);
        int cellsX, cellsY;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: cellsX = count; cellsY = CeilDiv(n, count); break;
            case GridConstraint.FixedRowCount: cellsY = count; cellsX = CeilDiv(n, count); break;
            default: cellsX = FitAlong(0); cellsY = FitAlong(1); break;
        }
        // perMain is where a line wraps; actualX and actualY are the cells really occupied, so
        // alignment ignores empty ones. Five children filling rows in a space of 3 by 4 cells wrap
        // at 3 and occupy 3 by 2.
        int perMain, actualX, actualY;
        if (StartAxis == GridAxis.Horizontal)
        {
            perMain = cellsX;
            actualX = Math.Clamp(cellsX, 1, n);
            actualY = Math.Clamp(cellsY, 1, CeilDiv(n, perMain));
        }
        else
        {
            perMain = cellsY;
            actualY = Math.Clamp(cellsY, 1, n);
            actualX = Math.Clamp(cellsX, 1, CeilDiv(n, perMain));
        }
        var required = new Vector2(actualX * CellSize.X + (actualX - 1) * Spacing.X, actualY * CellSize.Y + (actualY - 1) * Spacing.Y);
        var size = RectPlacement.LayoutRect.Size;
        float startX = Padding.Left + (size.X - Padding.Horizontal - required.X) * ChildAlignment.Horizontal();
        float startY = Padding.Top + (size.Y - Padding.Vertical - required.Y) * ChildAlignment.Vertical();
        int i = 0;
        for (int ci = 0, cn = Object.ChildCount; ci < cn; ci++)
        {
            if (!TakesPart(Object.GetChild(ci), out var child)) continue;
            // The index counts only children that take part, so skipped ones leave no hole. With
            // perMain 3, index 5 lands in column 2, row 1 when filling rows, and in column 1, row
            // 2 when filling columns.
            int x = StartAxis == GridAxis.Horizontal ? i % perMain : i / perMain;
            int y = StartAxis == GridAxis.Horizontal ? i / perMain : i % perMain;
            Place(child, 0, startX + (CellSize.X + Spacing.X) * x, CellSize.X);
            Place(child, 1, startY + (CellSize.Y + Spacing.Y) * y, CellSize.Y);
            i++;
        }
    }
}

/// <summary>Per-child layout settings: leave the child out, or give it a preferred size (-1: not set).</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout;
    public float PreferredWidth = -1;
    public float PreferredHeight = -1;

    /// <summary>
    /// The settings, IgnoreLayout included, are read through this slot, so they apply only while
    /// the component is registered there.
    /// </summary>
    protected internal override void OnEnabled() => Object.UsePlacement<RectPlacement>().LayoutElement = this;

    protected internal override void OnDisabled()
    {
        if (Object.Placement is RectPlacement node && ReferenceEquals(node.LayoutElement, this)) node.LayoutElement = null;
    }
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its own rectangle to the preferred size of its content: the layout group on the object, or its text or sprite.</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit;
    public FitMode VerticalFit;

    public RectPlacement RectPlacement => Object.UsePlacement<RectPlacement>();

    protected internal override void OnEnabled() => UiSystem.Of(Engine).Add(this);
    protected internal override void OnDisabled() => UiSystem.Of(Engine).Remove(this);

    /// <summary>
    /// Needs the group's Preferred for this axis to be computed already. A group takes precedence
    /// over a graphic, and with neither able to answer the size stays as it is.
    /// </summary>
    internal void Apply(int axis)
    {
        if ((axis == 0 ? HorizontalFit : VerticalFit) != FitMode.PreferredSize) return;
        var rp = RectPlacement;
        float size;
        if (rp.LayoutGroup is { } group) size = RectPlacement.Along(group.Preferred, axis);
        else if (rp.Graphic is { } graphic && graphic.TryPreferred(axis, out var s)) size = s;
        else return;
        // Allows for stretched anchors: with a parent 200 wide, anchors at 0 and 1 and a preferred
        // width of 80, the size delta becomes -120.
        rp.SetSizeAlongAxis(axis, size);
    }
}
