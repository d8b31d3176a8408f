/*
 * Exercises the path of a pointer from a screen position to the component that reacts. The early
 * tests ask Driver.HitAt which object lies on top, under sibling order, canvas sorting, groups,
 * masks and alpha thresholds. The later ones send clicks, drags and scrolls through the driver or
 * Host.Input and check what arrives at button listeners or at a Recorder. Input set directly on
 * Host.Input is delivered when the scene steps, so the tests step before they read its result.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class PointerTests
{
    /// <summary>
    /// Centre of the default scene, and so of a node made there without a position.
    /// </summary>
    private static readonly Vector2 Middle = new(540, 1170);

    [Fact]
    public void Hits_go_to_the_topmost_graphic_by_sibling_order_and_canvas_sorting()
    {
        using var ui = new UiScene();
        var back = ui.Node("Back", size: new(400, 400));
        UiScene.ImageOn(back);
        var front = ui.Node("Front", size: new(200, 200));
        UiScene.ImageOn(front);
        Assert.Same(front.Object, ui.Driver.HitAt(Middle));
        // 150 right of the centre is past front's half width of 100 but within back's 200.
        Assert.Same(back.Object, ui.Driver.HitAt(Middle + new Vector2(150, 0)));

        // The first sibling lies beneath the later ones, so back now covers front.
        front.Object.SetAsFirstSibling();
        Assert.Same(back.Object, ui.Driver.HitAt(Middle));

        // A nested canvas with its own sorting goes above the root canvas by order, whatever the sibling order.
        var popup = front.Object.AddComponent<Canvas>();
        popup.OverrideSorting = true;
        popup.SortingOrder = 10;
        // A nested canvas needs its own CanvasInput to take hits; the flying coins in the next
        // test show the case without it.
        front.Object.AddComponent<CanvasInput>();
        Assert.Same(front.Object, ui.Driver.HitAt(Middle));
        // Now below the root canvas's order, so the root's graphics win again.
        popup.SortingOrder = -1;
        Assert.Same(back.Object, ui.Driver.HitAt(Middle));
    }

    [Fact]
    public void Groups_that_do_not_block_input_let_hits_through_and_canvases_without_input_take_none()
    {
        using var ui = new UiScene();
        var back = ui.Node("Back", size: new(400, 400));
        UiScene.ImageOn(back);
        var cover = ui.Node("Cover", size: new(400, 400));
        var coverChild = UiScene.Node("Inner", cover.Object, size: new(300, 300));
        UiScene.ImageOn(coverChild);
        var group = cover.Object.AddComponent<AlphaGroup>();

        group.Alpha = 0;
        Assert.Same(coverChild.Object, ui.Driver.HitAt(Middle)); // invisible but still blocking
        // The flag on the cover's group reaches its child as well, so the hit falls through to
        // back.
        group.BlocksInput = false;
        Assert.Same(back.Object, ui.Driver.HitAt(Middle));
        group.BlocksInput = true;
        // The cover has no graphic of its own; with its child's RaycastTarget off, nothing in that
        // branch can be hit.
        coverChild.Object.GetComponent<Image>()!.RaycastTarget = false;
        Assert.Same(back.Object, ui.Driver.HitAt(Middle));

        // Coins flying on their own canvas without input never block a tap.
        var fly = ui.Node("Fly", size: new(1080, 2340));
        fly.Object.AddComponent<Canvas>().OverrideSorting = true;
        UiScene.ImageOn(UiScene.Node("Coin", fly.Object, size: new(500, 500)));
        Assert.Same(back.Object, ui.Driver.HitAt(Middle));
    }

    [Fact]
    public void Masks_clip_hits_and_alpha_thresholds_skip_clear_pixels()
    {
        using var ui = new UiScene();
        var view = ui.Node("View", size: new(200, 200));
        view.Object.AddComponent<RectMask>();
        var wide = UiScene.Node("Wide", view.Object, size: new(600, 100));
        UiScene.ImageOn(wide);
        // The mask reaches 100 to each side and wide reaches 300: at 90 both contain the point, at
        // 150 the mask cuts it off.
        Assert.Same(wide.Object, ui.Driver.HitAt(Middle + new Vector2(90, 0)));
        Assert.Null(ui.Driver.HitAt(Middle + new Vector2(150, 0)));

        // Left half transparent, right half opaque.
        var pixels = new byte[2 * 1 * 4];
        // Byte 7 is the alpha of the second pixel; the first pixel's alpha stays at zero.
        pixels[7] = 255;
        var sprite = new Sprite(new Texture(2, 1, pixels, "half"), "half");
        var piece = ui.Node("Piece", position: new(0, 600), size: new(200, 100));
        var image = UiScene.ImageOn(piece);
        image.Sprite = sprite;
        // The piece is 600 above the centre, which is -600 in screen y; 50 left and 50 right fall
        // into its first and second pixel.
        var onClear = Middle + new Vector2(-50, -600);
        var onSolid = Middle + new Vector2(50, -600);
        // Without a threshold the whole rectangle takes hits, clear pixels too.
        Assert.Same(piece.Object, ui.Driver.HitAt(onClear));
        image.AlphaHitThreshold = 0.1f;
        Assert.Null(ui.Driver.HitAt(onClear));
        Assert.Same(piece.Object, ui.Driver.HitAt(onSolid));
    }

    [Fact]
    public void A_named_button_is_clicked_at_its_screen_rectangle_and_events_bubble_from_its_children()
    {
        using var ui = new UiScene(800, 600);
        int clicks = 0;
        // Anchored to the bottom right corner of the canvas: 150 to the left of it and 100 up.
        var ok = ui.Node("Ok", new(1, 0), new(1, 0), new(-150, 100), new(200, 80));
        var button = UiScene.ButtonOn(ok, () => clicks++);
        UiScene.LabelOn(UiScene.Node("Text", ok.Object, new(0, 0), new(1, 1), size: Vector2.Zero), "确定");
        var icon = UiScene.Node("Icon", ok.Object, size: new(40, 40));
        UiScene.ImageOn(icon);
        ui.Step();

        ui.Driver.Click("Canvas/Ok");
        // The icon has no click handler, so a click on it goes up to the button and counts as the
        // second one.
        ui.Driver.Click("Canvas/Ok/Icon");
        Assert.Equal(2, clicks);
        Assert.Contains("确定", ui.Driver.VisibleTexts());

        // A press that leaves the button and is let go elsewhere is no click.
        var r = ui.Driver.ScreenRect("Canvas/Ok");
        // Starts 10 inside the button's corner and ends near the top left of the screen, far from
        // the button at the bottom right.
        ui.Driver.DragAt(new Vector2(r.X + 10, r.Y + 10), new Vector2(10, 10));
        Assert.Equal(2, clicks);

        button.Interactable = false;
        // The click still lands on the disabled button, so the driver does not throw as it does
        // for a covered one; the listener is just not called.
        ui.Driver.Click("Canvas/Ok");
        Assert.Equal(2, clicks);
        Assert.Equal(button.DisabledColor, button.TargetGraphic!.Tint);
        button.Interactable = true;
        // A group that is not interactable disables the button too, although the button's own flag
        // is on.
        ok.Object.AddComponent<AlphaGroup>().Interactable = false;
        ui.Driver.Click("Canvas/Ok");
        Assert.Equal(2, clicks);

        // A covered button cannot be clicked through.
        ok.Object.GetComponent<AlphaGroup>()!.Interactable = true;
        // The button is usable again, so the blocker alone stops the click. The error names the
        // object that was hit instead.
        UiScene.ImageOn(ui.Node("Blocker", size: new(5000, 5000)));
        var error = Assert.Throws<InvalidOperationException>(() => ui.Driver.Click("Canvas/Ok"));
        Assert.Contains("Canvas/Blocker", error.Message);
    }

    [Fact]
    public void Listeners_are_added_removed_cleared_and_not_shared_by_clones()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        // Kept in a variable because Remove below has to be given the same delegate; a second
        // lambda with the same text would be a different one.
        Action first = () => log.Add("first");
        var ok = ui.Node("Ok", size: new(200, 100));
        var button = UiScene.ButtonOn(ok, first);
        button.Clicked.Add(() => log.Add("second"));
        // The exception is written to the host's errors, and the listener added after this one
        // still runs.
        button.Clicked.Add(() => throw new InvalidOperationException("listener fault"));
        button.Clicked.Add(() => log.Add("after fault"));
        // Cloned after the four listeners were added, so a shared or copied list would show in the
        // log when the copy is clicked.
        var copy = ok.Object.Clone(ui.Root);
        copy.Name = "Copy";
        ((RectPlacement)copy.Placement).AnchoredPosition = new(0, 500);
        copy.GetComponent<Button>()!.Clicked.Add(() => log.Add("copy"));
        ui.Step();

        ui.Driver.Click("Canvas/Ok");
        Assert.Equal(["first", "second", "after fault"], log);
        Assert.Contains(ui.Host.Log.Errors, e => e.Contains("listener fault"));
        log.Clear();
        ui.Driver.Click("Canvas/Copy");
        Assert.Equal(["copy"], log);

        log.Clear();
        button.Clicked.Remove(first);
        ui.Driver.Click("Canvas/Ok");
        Assert.Equal(["second", "after fault"], log);
        button.Clicked.RemoveAll();
        ui.Driver.Click("Canvas/Ok");
        Assert.Equal(["second", "after fault"], log);
    }

    /// <summary>Records what the dispatcher delivers.</summary>
    private sealed class Recorder : Component, IPressTarget, IReleaseTarget, IClickTarget, IDragTarget, IScrollTarget, IHoverTarget
    {
        public readonly List<string> Events = [];
        public Vector2 Dragged;

        public void OnPress(PointerEvent e) => Events.Add("press");
        public void OnRelease(PointerEvent e) => Events.Add("release");
        public void OnClick(PointerEvent e) => Events.Add("click");
        public void OnDragStart(PointerEvent e) => Events.Add("drag-start");
        /// <summary>
        /// Sums the movement so that the test can compare it with the whole path of the pointer.
        /// </summary>
        public void OnDrag(PointerEvent e) { Events.Add("drag"); Dragged += e.Delta; }
        public void OnDragEnd(PointerEvent e) => Events.Add("drag-end");
        public void OnScroll(PointerEvent e) => Events.Add($"scroll {e.Scroll}");
        public void OnHoverEnter(PointerEvent e) => Events.Add("enter");
        public void OnHoverExit(PointerEvent e) => Events.Add("exit");
    }

    [Fact]
    public void Taps_small_moves_and_drags_arrive_as_their_events()
    {
        using var ui = new UiScene();
        var pad = ui.Node("Pad", size: new(600, 600));
        UiScene.ImageOn(pad);
        var rec = pad.Object.AddComponent<Recorder>();
        ui.Step();

        // Puts the pointer over the pad before the press, so the enter event comes first and does
        // not appear again in the second drag.
        ui.Host.Input.MoveTo(Middle);
        ui.Step();
        // Two moves of 3 stay under the drag threshold, so the gesture remains a tap.
        ui.Driver.DragAt(Middle, Middle + new Vector2(6, 0), steps: 2);
        Assert.Equal(["enter", "press", "release", "click"], rec.Events);

        rec.Events.Clear();
        // Four moves of 25 give four drag events. The pointer is still over the pad at the end, so
        // a click comes as well, between release and drag-end.
        ui.Driver.DragAt(Middle, Middle + new Vector2(0, 100), steps: 4);
        Assert.Equal(["press", "drag-start", "drag", "drag", "drag", "drag", "release", "click", "drag-end"], rec.Events);
        // The drag deltas add up to the whole movement, the part before the threshold included.
        Assert.Equal(new Vector2(0, 100), rec.Dragged);

        rec.Events.Clear();
        // Scroll and move are both set before the step. The scroll still reaches the pad, although
        // the move ends at (5, 5), outside the pad's x range of 240 to 840.
        ui.Host.Input.Scroll(3);
        ui.Host.Input.MoveTo(new Vector2(5, 5));
        ui.Step(2);
        Assert.Equal(["scroll 3", "exit"], rec.Events);
    }
}
