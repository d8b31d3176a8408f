/*
 * Checks how rectangles are resolved from anchors, offsets, pivots, scale and rotation, and how
 * layout groups and fitters then size and place them. Some geometry tests read results right after
 * a property is set, without a step, because placement follows its parent at once; layout groups
 * and fitters are stepped first. Local and world space have y up, while ScreenRect has y down from
 * the top-left. UiScene.Near compares rectangles and the local Near compares vectors, both
 * allowing for float rounding.
 */
using System.Drawing;
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class LayoutTests
{
    [Theory]
    [InlineData(1080, 2340)]
    [InlineData(1280, 1400)]
    [InlineData(800, 600)]
    [InlineData(2160, 4680)]
    public void Expand_scaling_keeps_the_reference_visible_and_anchors_follow_the_screen(float w, float h)
    {
        using var ui = new UiScene(w, h);
        // The smaller ratio wins, so the canvas grows along the other axis. At 800 x 600, s is 600
        // / 2340 and the canvas becomes 3120 x 2340 units.
        float s = MathF.Min(w / 1080f, h / 2340f);
        // A header stretched along the top, a corner button, and a fixed box in the middle with its pivot at the top-left.
        var header = ui.Node("Header", new(0, 1), new(1, 1), new(0, -20), new(-40, 200), new(0.5f, 1));
        // The pivot sits on the anchored corner, so the offset of 30 plus the size of 200 x 100
        // puts the left edge 230 from the right and the top edge 130 from the bottom.
        var corner = ui.Node("Corner", new(1, 0), new(1, 0), new(-30, 30), new(200, 100), new(1, 0));
        var box = ui.Node("Box", position: new(0, 0), size: new(300, 100), pivot: new(0, 1));
        ui.Engine.Step();

        Assert.Equal(new Vector2(w / s, h / s), ui.Canvas.RectPlacement.Rect.Size);
        Assert.Equal(new RectangleF(0, 0, w, h), ui.Canvas.PixelRect);
        UiScene.Near(new RectangleF(20 * s, 20 * s, w - 40 * s, 200 * s), header.ScreenRect);
        UiScene.Near(new RectangleF(w - 230 * s, h - 130 * s, 200 * s, 100 * s), corner.ScreenRect);
        UiScene.Near(new RectangleF(w / 2, h / 2, 300 * s, 100 * s), box.ScreenRect);
        // The whole 1080 x 2340 reference fits: a box of that size centred on the canvas is on screen.
        var reference = ui.Node("Reference", size: new(1080, 2340)).ScreenRect;
        Assert.True(reference.Left >= -0.01f && reference.Top >= -0.01f && reference.Right <= w + 0.01f && reference.Bottom <= h + 0.01f);
    }

    [Fact]
    public void Offsets_pivot_and_local_position_stay_consistent_with_the_anchored_position()
    {
        using var ui = new UiScene();
        var panel = ui.Node("Panel", size: new(400, 300));
        var child = UiScene.Node("Child", panel.Object, new(0, 0), new(1, 1), size: new(0, 0));

        // The offsets are distances from the parent's lower-left and upper-right corners. In a 400
        // x 300 panel they leave 400 - 10 - 30 = 360 by 300 - 20 - 40 = 240, and the rectangle is
        // given relative to the centred pivot.
        child.OffsetMin = new(10, 20);
        child.OffsetMax = new(-30, -40);
        Assert.Equal(new UiRect(-180, -120, 360, 240), child.Rect);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);

        // Moving the pivot keeps anchored position and size, so the rectangle moves; the local position is the pivot's place.
        var free = UiScene.Node("Free", panel.Object, size: new(200, 100));
        free.Pivot = new(0, 1);
        Assert.Equal(new Vector3(0, 0, 0), free.LocalPosition);
        Assert.Equal(new UiRect(0, -100, 200, 100), free.Rect);
        free.AnchoredPosition = new(-100, 50);
        Assert.Equal(new Vector3(-100, 50, 0), free.LocalPosition);

        // Setting the local position moves the element there and updates the anchored position.
        var corner = UiScene.Node("Corner", panel.Object, new(1, 1), new(1, 1), size: new(50, 50));
        // The anchor at the upper-right corner is half the panel, (200, 150), from its centre.
        // Moving to (150, 100) is therefore an anchored position of (-50, -50).
        Assert.Equal(new Vector3(200, 150, 0), corner.LocalPosition);
        corner.LocalPosition = new Vector3(150, 100, 0);
        Assert.Equal(new Vector2(-50, -50), corner.AnchoredPosition);

        // The parent growing moves anchored children at once.
        panel.SizeDelta = new(600, 300);
        // The panel's half width is now 300, and 300 - 50 = 250. The stretched child keeps its
        // offsets, so its width becomes 600 - 40 = 560.
        Assert.Equal(new Vector3(250, 100, 0), corner.LocalPosition);
        Assert.Equal(new UiRect(-280, -120, 560, 240), child.Rect);
    }

    [Fact]
    public void World_corners_and_screen_conversion_follow_scale_and_rotation()
    {
        using var ui = new UiScene();
        var parent = ui.Node("Parent", size: new(400, 400));
        parent.LocalScale = new Vector3(2, 2, 1);
        var rotated = UiScene.Node("Rotated", parent.Object, size: new(100, 50), pivot: new(0, 0));
        rotated.LocalAngleZ = 90;

        Span<Vector3> corners = stackalloc Vector3[4];
        // The corners run bottom-left, top-left, top-right, bottom-right before rotation. The
        // local corner (100, 50) turns to (-50, 100), doubles to (-100, 200) and lands at (440,
        // 1370).
        rotated.GetWorldCorners(corners);
        // World space of an overlay canvas: pixels with y up, canvas centre at (540, 1170).
        Near(new Vector3(540, 1170, 0), corners[0]);
        Near(new Vector3(440, 1170, 0), corners[1]);
        Near(new Vector3(440, 1370, 0), corners[2]);
        Near(new Vector3(540, 1370, 0), corners[3]);
        // Screen y is 2340 less world y, so the span 1170 to 1370 becomes 970 to 1170.
        UiScene.Near(new RectangleF(440, 970, 100, 200), rotated.ScreenRect);

        // The point is the middle of the rotated rectangle, so undoing flip, scale and rotation
        // must give (50, 25), half its unrotated size.
        Assert.True(rotated.ScreenToLocal(new Vector2(490, 1070), out var local));
        Near(new Vector3(50, 25, 0), new Vector3(local, 0));
        Assert.True(RectPlacement.ScreenToLocal(rotated, new Vector2(490, 1070), null, out var viaStatic));
        Near(new Vector3(local, 0), new Vector3(viaStatic, 0));
        Assert.True(rotated.ContainsScreenPoint(new Vector2(490, 1070)));
        Assert.False(rotated.ContainsScreenPoint(new Vector2(560, 1070)));
    }

    [Fact]
    public void A_camera_canvas_lays_out_like_an_overlay_and_converts_through_its_camera()
    {
        using var ui = new UiScene(800, 600);
        var camObj = new SceneObject("Camera");
        // The camera stands away from the origin, so the canvas has to follow it for the screen
        // positions to match.
        camObj.Placement.LocalPosition = new Vector3(3, -2, -10);
        var camera = camObj.AddComponent<OrthoCamera>();
        camera.Size = 4;
        var box = ui.Node("Box", new(1, 0), new(1, 0), new(-100, 100), new(300, 200));
        // Measured while the canvas is still an overlay, as the reference for camera mode.
        var overlay = box.ScreenRect;

        ui.Canvas.Mode = CanvasMode.Camera;
        ui.Canvas.Camera = camera;
        var bought = UiScene.Node("Buy", box.Object, size: new(40, 40));
        UiScene.ImageOn(bought);
        ui.Step();
        UiScene.Near(overlay, box.ScreenRect, 0.1f);

        var center = new Vector2(overlay.X + overlay.Width / 2, overlay.Y + overlay.Height / 2);
        Assert.True(RectPlacement.ScreenToLocal(box, center, camera, out var local));
        Near(Vector3.Zero, new Vector3(local, 0), 0.1f);
        // The button image is centred in the box, which has no graphic of its own, so the image is
        // what the point hits.
        Assert.Same(bought.Object, ui.Driver.HitAt(center));
        Assert.Same(camera, ui.Canvas.ActiveCamera);
    }

    [Fact]
    public void Clones_and_reparented_elements_lay_out_against_their_new_parent()
    {
        using var ui = new UiScene();
        var small = ui.Node("Small", size: new(100, 100));
        var large = ui.Node("Large", size: new(500, 300));
        var row = UiScene.Node("Row", small.Object, new(0, 1), new(1, 1), new(0, 0), new(0, 40), new(0.5f, 1));
        Assert.Equal(100, row.Rect.Width);

        var copy = (RectPlacement)row.Object.Clone(large.Object).Placement;
        // The row stretches across its parent, so its width follows from 100 to 500. Its pivot is
        // on the top edge, half of 300 above the centre.
        Assert.Equal(500, copy.Rect.Width);
        Assert.Equal(new Vector3(0, 150, 0), copy.LocalPosition);

        // Reparenting keeps the anchored values, not the place on screen, and so ends up where the
        // clone did.
        row.Object.SetParent(large.Object);
        Assert.Equal(500, row.Rect.Width);
        Assert.Equal(new Vector3(0, 150, 0), row.LocalPosition);
    }

    [Fact]
    public void Layout_groups_place_children_by_padding_spacing_alignment_and_control()
    {
        using var ui = new UiScene();
        var row = ui.Node("Row", size: new(600, 100), pivot: new(0, 1));
        var h = row.Object.AddComponent<HorizontalLayout>();
        h.Padding = new Padding(10, 10, 5, 5);
        h.Spacing = 20;
        h.ChildAlignment = Alignment.Center;
        var a = UiScene.Node("A", row.Object, size: new(100, 50));
        var b = UiScene.Node("B", row.Object, size: new(200, 40));
        var skipped = UiScene.Node("Skipped", row.Object, size: new(70, 70));
        skipped.Object.AddComponent<LayoutElement>().IgnoreLayout = true;
        var hidden = UiScene.Node("Hidden", row.Object, size: new(80, 80));
        hidden.Object.SetActive(false);
        ui.Step();
        // 320 wide with spacing, centred in 580: starts at 10 + 130.
        Assert.Equal(new Vector3(190, -50, 0), a.LocalPosition);
        Assert.Equal(new Vector3(360, -50, 0), b.LocalPosition);
        // The preferred size is content plus padding: 300 + 20 + 20 wide and 50 + 10 high. The
        // ignored and the inactive child add nothing.
        Assert.Equal(new Vector2(340, 60), h.PreferredSize);

        // Controlled and expanded: preferred sizes (0 without a layout element) plus an equal share of the spare width;
        // the height fills the padding box. It stays so on later frames.
        var element = a.Object.AddComponent<LayoutElement>();
        element.PreferredWidth = 100;
        h.ControlChildWidth = h.ControlChildHeight = true;
        h.ExpandChildWidth = h.ExpandChildHeight = true;
        ui.Step(3);
        // The inner width of 580 less spacing of 20 and A's preferred 100 leaves 460, so both gain
        // 230: A is 330 and B, which prefers 0, is 230.
        Assert.Equal(new Vector2(330, 90), a.Rect.Size);
        Assert.Equal(new Vector2(230, 90), b.Rect.Size);
        Assert.Equal(new Vector3(10 + 165, -50, 0), a.LocalPosition);

        // A grid of fixed columns, and a fitter that sizes the grid's rectangle to its rows.
        var grid = ui.Node("Grid", size: new(500, 10), pivot: new(0, 1));
        var g = grid.Object.AddComponent<GridLayout>();
        g.CellSize = new(100, 80);
        g.Spacing = new(10, 20);
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 3;
        grid.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 7).Select(i => UiScene.Node($"C{i}", grid.Object)).ToList();
        ui.Step();
        // Seven cells in three columns need three rows with two gaps, 280 high in place of the
        // initial 10.
        Assert.Equal(80 * 3 + 20 * 2, grid.Rect.Height);
        // Cell 4 is in the second column and second row: one step of 100 + 10 across and 80 + 20
        // down, plus half a cell to reach its pivot.
        Assert.Equal(new Vector3(110 + 50, -(100 + 40), 0), cells[4].LocalPosition);
        Assert.Equal(new Vector3(50, -(200 + 40), 0), cells[6].LocalPosition);
        Assert.Equal(new Vector2(100, 80), cells[6].Rect.Size);
    }

    [Fact]
    public void Fitters_size_texts_and_nested_lists_from_their_content()
    {
        using var ui = new UiScene();
        var list = ui.Node("List", size: new(400, 0), pivot: new(0.5f, 1));
        var v = list.Object.AddComponent<VerticalLayout>();
        v.ControlChildWidth = v.ControlChildHeight = true;
        v.ExpandChildWidth = true;
        v.Spacing = 10;
        list.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // 20 wide characters of 40 at a width of 400 wrap onto two lines; a one-line text is one line high.
        var wrapped = UiScene.LabelOn(UiScene.Node("Long", list.Object), new string('字', 20));
        var single = UiScene.LabelOn(UiScene.Node("Short", list.Object), "ab");
        ui.Step();
        Assert.Equal(400, wrapped.LocalRect.Width);
        Assert.Equal(80, wrapped.LocalRect.Height);
        Assert.Equal(40, single.LocalRect.Height);
        Assert.Equal(80 + 10 + 40, list.Rect.Height);

        // A label fitting its own width grows with its text.
        var badge = ui.Node("Badge", size: new(10, 50));
        var text = UiScene.LabelOn(badge, "12345", 40);
        text.Wrap = false;
        badge.Object.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        ui.Step();
        // Five half-width characters of 20 give 100, and the seven below give 140.
        Assert.Equal(100, badge.Rect.Width);
        text.Text = "1234567";
        ui.Step();
        Assert.Equal(140, badge.Rect.Width);
    }

    /// <summary>
    /// Compares the straight-line distance over all three axes with an absolute tolerance, since
    /// scaling, rotation and camera conversion do not give exact floats.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.05f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
