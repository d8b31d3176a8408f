/*
 * Checks what the UI system writes to its draw list: command order, clips, vertex positions,
 * colours, texture coordinates and covered area. The tests build a small scene, step it, then read
 * either the raw list in ui.Drawn or the driver's notes, which tie drawn items to their source
 * object, text and sprite name. Expected positions are in screen pixels with y down, and the
 * default canvas has its centre at (540, 1170). BoxShaper replaces text shaping where predictable
 * glyph boxes are needed, and Area measures fills whose exact triangles do not matter.
 */
using System.Drawing;
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class DrawTests
{
    /// <summary>
    /// Adds up half the cross product of two edges per triangle. The absolute value makes winding
    /// irrelevant, and overlapping triangles count twice, so the sum equals the covered area only
    /// for meshes without overlap. A null texture counts all triangle commands.
    /// </summary>
    private static float Area(DrawList list, Texture? texture = null)
    {
        float area = 0;
        foreach (var c in list.Commands)
        {
            if (c.Kind != DrawCommandKind.Triangles || texture is not null && !ReferenceEquals(c.Texture, texture)) continue;
            // The indices point straight into the shared vertex list, so no per-command vertex
            // offset is added.
            var idx = list.Indices.Slice(c.IndexStart, c.IndexCount);
            for (int i = 0; i < idx.Length; i += 3)
            {
                var a = list.Vertices[idx[i]].Position;
                var b = list.Vertices[idx[i + 1]].Position;
                var d = list.Vertices[idx[i + 2]].Position;
                area += MathF.Abs((b.X - a.X) * (d.Y - a.Y) - (d.X - a.X) * (b.Y - a.Y)) / 2;
            }
        }
        return area;
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_and_elements_in_hierarchy_order()
    {
        using var ui = new UiScene();
        var overlayObj = new SceneObject("Overlay");
        var overlay = overlayObj.AddComponent<Canvas>();
        overlay.SortingOrder = 5;
        UiScene.LabelOn(UiScene.Node("Top", overlayObj), "top");
        var panel = ui.Node("Panel", size: new(500, 500));
        UiScene.ImageOn(panel);
        UiScene.LabelOn(UiScene.Node("A", panel.Object), "a");
        var popup = UiScene.Node("Popup", panel.Object);
        var popupCanvas = popup.Object.AddComponent<Canvas>();
        // Overriding takes the popup out of its parent's drawing order: "b" is a later sibling,
        // yet it is drawn before the popup, and order 10 also puts the popup above the overlay's
        // 5.
        popupCanvas.OverrideSorting = true;
        popupCanvas.SortingOrder = 10;
        UiScene.LabelOn(UiScene.Node("P", popup.Object), "popup");
        UiScene.LabelOn(UiScene.Node("B", panel.Object), "b");
        ui.Step();
        Assert.Equal(["a", "b", "top", "popup"], ui.Driver.VisibleTexts());
        Assert.Same(panel.Object, ui.Driver.Notes[0].Source);

        popup.Object.SetAsFirstSibling();
        // Both negative orders now fall below the main canvas, -10 before -5. Within the panel,
        // moving B to the front of the siblings draws it before A.
        popupCanvas.SortingOrder = -5;
        overlay.SortingOrder = -10;
        panel.Object.FindChild("B")!.SetAsFirstSibling();
        ui.Step();
        Assert.Equal(["top", "popup", "b", "a"], ui.Driver.VisibleTexts());
    }

    [Fact]
    public void Masks_push_their_clip_and_skip_what_lies_outside()
    {
        using var ui = new UiScene();
        var view = ui.Node("View", size: new(200, 200));
        view.Object.AddComponent<RectMask>();
        // The view covers x 440 to 640 and y 1070 to 1270. Inside fits fully; Across spans x 590
        // to 790, so part of it remains and it must still be drawn.
        UiScene.ImageOn(UiScene.Node("Inside", view.Object, size: new(100, 100)));
        UiScene.ImageOn(UiScene.Node("Across", view.Object, position: new(150, 0), size: new(200, 50)));
        UiScene.ImageOn(UiScene.Node("Outside", view.Object, position: new(0, 400), size: new(50, 50)));
        // Same place and size as Outside but not below the mask, which shows that the mask, not
        // the position, is what removes Outside.
        UiScene.ImageOn(ui.Node("After", position: new(0, 400), size: new(50, 50)));
        ui.Step();

        // Inside and Across share one triangle command, so four commands are expected although
        // three images are drawn.
        var kinds = ui.Drawn.Commands.ToArray().Select(c => c.Kind).ToList();
        Assert.Equal([DrawCommandKind.PushClip, DrawCommandKind.Triangles, DrawCommandKind.PopClip, DrawCommandKind.Triangles], kinds);
        Assert.Equal(new RectangleF(440, 1070, 200, 200), ui.Drawn.Commands[0].Clip);
        Assert.True(ui.Driver.IsDrawn("Canvas/View/Inside"));
        Assert.True(ui.Driver.IsDrawn("Canvas/View/Across"));
        Assert.False(ui.Driver.IsDrawn("Canvas/View/Outside"));
        Assert.True(ui.Driver.IsDrawn("Canvas/After"));
    }

    [Fact]
    public void Rich_text_runs_reach_the_drawn_vertices_and_the_note_holds_the_plain_text()
    {
        using var ui = new UiScene();
        var label = UiScene.LabelOn(ui.Node("Tip", size: new(800, 100)), "共<color=#EA2820>25</color>元<color=red>!</color>", 40);
        label.Color = Color.FromBytes(10, 20, 30);
        ui.Step();
        Assert.Equal(["共25元!"], ui.Driver.VisibleTexts());
        var colors = ui.VerticesIn(ui.Driver.DrawnRect("Canvas/Tip")!.Value).Select(v => v.Color).ToList();
        // Four vertices per glyph: 共 2 5 元 !
        Assert.Equal(20, colors.Count);
        // The first vertex of each group of four stands for its glyph. Untagged glyphs take the
        // label's colour, so 共 and 元 are (10, 20, 30) while the tagged runs keep their own.
        var glyphs = colors.Chunk(4).Select(c => c[0]).ToList();
        Assert.Equal([new Color32(10, 20, 30), new Color32(0xEA, 0x28, 0x20), new Color32(0xEA, 0x28, 0x20), new Color32(10, 20, 30), new Color32(255, 0, 0)], glyphs);

        // Unknown tags stay as text; with rich text off every tag is text.
        label.Text = "<u>x</u>";
        ui.Step();
        Assert.Equal(["<u>x</u>"], ui.Driver.VisibleTexts());
        label.RichText = false;
        label.Text = "<color=red>x</color>";
        ui.Step();
        Assert.Equal(["<color=red>x</color>"], ui.Driver.VisibleTexts());
    }

    [Fact]
    public void Text_is_aligned_wrapped_and_spaced_inside_its_rectangle()
    {
        using var ui = new UiScene();
        var rp = ui.Node("Text", size: new(120, 300), pivot: new(0, 1));
        // Half-width glyphs at size 40 are 20 wide. Adding " ef" to the first line would need 160
        // units, more than the 120 available, so it wraps.
        var label = UiScene.LabelOn(rp, "ab cd ef", 40);
        label.Alignment = Alignment.BottomRight;
        label.LineSpacing = 1.5f;
        ui.Step();
        // "ab cd" is 100 wide at half-width glyphs; "ef" wraps; each line 60 high, aligned bottom-right.
        Assert.Equal(2, label.Shaped.LineCount);
        // The preferred width is that of the unwrapped text, 8 * 20 = 160, while the height counts
        // the two wrapped lines, 2 * 40 * 1.5 = 120.
        Assert.Equal(new Vector2(160, 120), label.PreferredSize);
        // Glyph rectangles are measured from the label's top-left corner with y down, so the last
        // glyph should end near (120, 300). The bounds are loose because a glyph need not fill its
        // line box.
        var last = label.Shaped.Glyphs[^1];
        Assert.True(last.Rect.Right <= 120 && last.Rect.Right > 110, $"{last.Rect}");
        Assert.True(last.Rect.Bottom <= 300 && last.Rect.Bottom > 280, $"{last.Rect}");
        // Eight characters less two spaces: spaces add width but no glyph.
        Assert.Equal(6, label.Shaped.Glyphs.Count);
    }

    [Fact]
    public void An_outline_draws_shifted_copies_while_it_is_switched_on()
    {
        using var ui = new UiScene();
        var label = UiScene.LabelOn(ui.Node("Name", size: new(300, 60)), "宝物", 40);
        var outline = label.Object.AddComponent<Outline>();
        outline.EffectColor = Color.Black;
        outline.Distance = new Vector2(2, -2);
        ui.Step();
        // Two glyphs of four vertices, drawn five times: four shifted copies and the text itself.
        // The black first vertex shows that the copies come first, so the text lies on top of
        // them.
        Assert.Equal(2 * 4 * 5, ui.Drawn.VertexCount);
        Assert.Equal(new Color32(0, 0, 0), ui.Drawn.Vertices[0].Color);
        outline.Enabled = false;
        ui.Step();
        Assert.Equal(2 * 4, ui.Drawn.VertexCount);
    }

    [Fact]
    public void Filled_and_sliced_images_cover_the_expected_area()
    {
        using var ui = new UiScene();
        var tex = new Texture(30, 30, new byte[30 * 30 * 4], "frame");
        // Borders of 10 on a 30 x 30 texture split it into nine parts, each a separate quad with
        // its own four vertices when sliced.
        var frame = new Sprite(tex, "frame", border: new Vector4(10, 10, 10, 10));
        var rp = ui.Node("Img", size: new(200, 100));
        var image = UiScene.ImageOn(rp);
        image.Sprite = frame;

        image.Kind = ImageKind.Sliced;
        ui.Step();
        Assert.Equal(9 * 4, ui.Drawn.VertexCount);
        Assert.Equal(20000, Area(ui.Drawn), 1);
        // The image covers x 440 to 640 and y 1120 to 1220, so (440, 1220) is its bottom-left
        // corner on screen.
        var corner = ui.Drawn.Vertices.ToArray().Select(v => v.Position).Where(p => p.X < 441 && p.Y > 1218).ToList();
        Assert.Contains(new Vector2(440, 1220), corner);
        // Without the centre, the inner 180 x 80 is left out and 20000 - 14400 = 5600 remains.
        image.FillCenter = false;
        ui.Step();
        Assert.Equal(20000 - 180 * 80, Area(ui.Drawn), 1);

        image.Kind = ImageKind.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0.25f;
        // Origin 1 fills from the right for a horizontal fill: a quarter of 200 is 50 units, from
        // x 590 to 640.
        image.FillOrigin = 1;
        ui.Step();
        Assert.Equal(5000, Area(ui.Drawn), 1);
        Assert.True(ui.Drawn.Vertices.ToArray().All(v => v.Position.X >= 590 - 0.01f));

        // Most expected areas are the amount times 20000, but a radial fill goes by angle, not by
        // area. An eighth of a turn from the top is 45 degrees; in a box 100 tall its edge meets
        // the top 50 units out, giving a triangle of 50 * 50 / 2 = 1250 instead of 2500.
        foreach (var (method, amount, origin, expected) in new[]
                 {
                     (FillMethod.Radial360, 0.5f, 0, 10000f), (FillMethod.Radial360, 0.125f, 2, 1250f),
                     (FillMethod.Radial180, 0.5f, 0, 10000f), (FillMethod.Radial90, 1f, 3, 20000f),
                     (FillMethod.Vertical, 0.3f, 0, 6000f), (FillMethod.Radial360, 0f, 0, 0f),
                 })
        {
            image.FillMethod = method;
            image.FillAmount = amount;
            image.FillOrigin = origin;
            ui.Step();
            Assert.True(MathF.Abs(expected - Area(ui.Drawn)) < 1, $"{method} {amount}: {Area(ui.Drawn)}");
        }

        // Clockwise from the bottom: the first quarter of a radial fill lies on the left half.
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 0.25f;
        image.FillOrigin = 0;
        ui.Step();
        // The image's centre is at x 540, so nothing may extend to its right.
        Assert.True(ui.Drawn.Vertices.ToArray().All(v => v.Position.X <= 540.01f));
    }

    [Fact]
    public void Images_keep_their_aspect_raw_images_show_their_part_and_buttons_swap_sprites()
    {
        using var ui = new UiScene();
        var wide = new Sprite(new Texture(40, 20, null, "wide"), "wide");
        // With the pivot at the bottom edge the box covers y 1070 to 1170, so the fitted picture
        // must occupy 1120 to 1170.
        var rp = ui.Node("Pic", size: new(100, 100), pivot: new(0.5f, 0));
        var image = UiScene.ImageOn(rp);
        image.Sprite = wide;
        image.PreserveAspect = true;
        ui.Step();
        // 2:1 inside a square, kept at the pivot's edge (the bottom): 100 x 50 at the bottom of the box.
        Assert.Equal(5000, Area(ui.Drawn), 1);
        Assert.True(ui.Drawn.Vertices.ToArray().All(v => v.Position.Y >= 1120 - 0.01f && v.Position.Y <= 1170.01f));

        var target = new RenderTexture(256, 128, "stage");
        // Removes the first image so that the raw image owns the first command and the first note.
        rp.Object.Destroy();
        var raw = ui.Node("Stage", size: new(200, 100)).Object.AddComponent<RawImage>();
        raw.Texture = target;
        raw.UVRect = new UiRect(0.5f, 0, 0.5f, 0.25f);
        ui.Step();
        Assert.Same(target, ui.Drawn.Commands[0].Texture);
        Assert.Equal("stage", ui.Driver.Notes[0].Sprite);
        var uvs = ui.Drawn.Vertices.ToArray().Select(v => v.UV).ToList();
        // UVRect counts from the bottom, whereas drawn coordinates count from the top, so v 0 to
        // 0.25 becomes 1 to 0.75. The corners run bottom-left, top-left, top-right, bottom-right.
        Assert.Equal([new(0.5f, 1), new(0.5f, 0.75f), new(1, 0.75f), new(1, 1)], uvs);

        // All three sprites share one texture, so the name in the note is what tells them apart.
        var normal = new Sprite(Texture.White, "normal");
        var pressed = new Sprite(Texture.White, "pressed");
        var off = new Sprite(Texture.White, "off");
        var btnRp = ui.Node("Buy", position: new(0, 500), size: new(200, 100));
        var button = UiScene.ButtonOn(btnRp);
        ((Image)button.TargetGraphic!).Sprite = normal;
        button.Transition = Transition.SpriteSwap;
        button.PressedSprite = pressed;
        button.DisabledSprite = off;
        ui.Step();
        ui.Host.Input.Press(ui.Driver.Center("Canvas/Buy"));
        ui.Step(2);
        // The lookup goes by source object because the raw image is still in the scene and has a
        // note too.
        Assert.Equal("pressed", ui.Driver.Notes.Single(n => n.Source == btnRp.Object).Sprite);
        ui.Host.Input.Release();
        ui.Step(2);
        Assert.Equal("normal", ui.Driver.Notes.Single(n => n.Source == btnRp.Object).Sprite);
        button.Interactable = false;
        ui.Step();
        Assert.Equal("off", ui.Driver.Notes.Single(n => n.Source == btnRp.Object).Sprite);
    }

    [Fact]
    public void Groups_multiply_their_alpha_into_everything_below()
    {
        using var ui = new UiScene();
        var outer = ui.Node("Outer", size: new(300, 300));
        outer.Object.AddComponent<AlphaGroup>().Alpha = 0.5f;
        var inner = UiScene.Node("Inner", outer.Object, size: new(200, 200));
        inner.Object.AddComponent<AlphaGroup>().Alpha = 0.5f;
        UiScene.ImageOn(inner, new Color(1, 1, 1, 0.8f));
        ui.Step();
        // 0.5 * 0.5 * 0.8 = 0.2, and 0.2 * 255 = 51.
        Assert.Equal((byte)51, ui.Drawn.Vertices[0].Color.A);

        outer.Object.GetComponent<AlphaGroup>()!.Alpha = 0;
        ui.Step();
        // A group at zero alpha emits no vertices at all, rather than fully transparent ones.
        Assert.Equal(0, ui.Drawn.VertexCount);
    }

    [Fact]
    public void A_mesh_graphic_draws_the_mesh_its_builder_makes_and_rebuilds_when_marked()
    {
        using var ui = new UiScene();
        var rp = ui.Node("Gradient", size: new(100, 50));
        var graphic = rp.Object.AddComponent<MeshGraphic>();
        var top = new Color32(0, 0, 0);
        int builds = 0;
        // The builder works in local units with y up and captures both builds and top, so the test
        // can count its runs and change its colour later. It adds bottom-left, top-left, top-right
        // and bottom-right, clear along the bottom edge and opaque along the top.
        graphic.Builder = (g, mesh) =>
        {
            builds++;
            var r = g.LocalRect;
            var clear = new Color32(255, 255, 255, 0);
            int a = mesh.AddVertex(new Vector2(r.X, r.Y), clear, new Vector2(0, 0));
            int b = mesh.AddVertex(new Vector2(r.X, r.YMax), top, new Vector2(0, 1));
            int c = mesh.AddVertex(new Vector2(r.XMax, r.YMax), top, new Vector2(1, 1));
            int d = mesh.AddVertex(new Vector2(r.XMax, r.Y), clear, new Vector2(1, 0));
            mesh.AddTriangle(a, b, c);
            mesh.AddTriangle(c, d, a);
        };
        ui.Step(3);
        // Three frames run the builder once; the mesh is kept between frames.
        Assert.Equal(1, builds);
        var v = ui.Drawn.Vertices;
        // The box is 100 x 50 around (540, 1170), so its bottom-left corner is at (490, 1195) on
        // screen. The second vertex was given v = 1 and arrives with 0, because v is flipped along
        // with y.
        Assert.Equal(new Vector2(490, 1195), v[0].Position);
        Assert.Equal((byte)0, v[0].Color.A);
        Assert.Equal(new Color32(0, 0, 0), v[1].Color);
        Assert.Equal(new Vector2(0, 0), v[1].UV); // top-left of the texture on screen
        // Changing the captured variable is invisible to the graphic; MarkDirty is what makes the
        // builder run again.
        top = new Color32(255, 0, 0);
        graphic.MarkDirty();
        ui.Step();
        Assert.Equal(2, builds);
        Assert.Equal(new Color32(255, 0, 0), ui.Drawn.Vertices[1].Color);
    }

    /// <summary>
    /// Lays out one 10 x 10 box per char in a single row, ignoring font size, width and alignment,
    /// so expected positions follow from the text length alone.
    /// </summary>
    private sealed class BoxShaper : ITextShaper
    {
        public readonly Texture Page = new(4, 4, null, "glyph-page");
        /// <summary>
        /// Counts layouts, so a test can tell a cached label from one shaped again.
        /// </summary>
        public int Calls;

        public void Shape(in TextRequest request, ShapedText result)
        {
            Calls++;
            // Glyphs are appended below, so a reused result would otherwise keep those of the
            // former text.
            result.Clear();
            for (int i = 0; i < request.Text.Length; i++)
                result.Glyphs.Add(new GlyphQuad { Rect = new RectangleF(i * 10, 0, 10, 10), UV = new RectangleF(0, 0, 1, 1), Texture = Page, SourceIndex = i });
            result.PreferredSize = new Vector2(request.Text.Length * 10, 10);
            result.LineCount = 1;
        }
    }

    [Fact]
    public void A_plugged_in_shaper_lays_out_every_label_and_its_glyph_pages_are_drawn()
    {
        using var ui = new UiScene();
        var label = UiScene.LabelOn(ui.Node("Money", size: new(300, 50), pivot: new(0, 1)), "1234");
        ui.Step();
        var shaper = new BoxShaper();
        // The label has already been shaped by the default shaper in the step above. Swapping must
        // discard that layout, yet the three frames that follow need just one new call.
        UiSystem.Of(ui.Engine).TextShaper = shaper;
        ui.Step(3);
        Assert.Equal(1, shaper.Calls);
        Assert.Equal(new Vector2(40, 10), label.PreferredSize);
        Assert.Same(shaper.Page, ui.Drawn.Commands[0].Texture);
        // The pivot at the top-left puts the label's corner on the canvas centre, and vertex 1 is
        // the first glyph's top-left.
        Assert.Equal(new Vector2(540, 1170), ui.Drawn.Vertices[1].Position);
        label.Text = "12345";
        ui.Step();
        Assert.Equal(2, shaper.Calls);
    }

    [Fact]
    public void A_steady_frame_of_layout_and_drawing_allocates_nothing()
    {
        using var ui = new UiScene();
        var list = ui.Node("List", size: new(600, 0));
        var v = list.Object.AddComponent<VerticalLayout>();
        v.ControlChildWidth = v.ExpandChildWidth = true;
        list.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // Twenty rows combine nested layout, buttons, outlines and coloured text, so the
        // measurement covers those paths together.
        for (int i = 0; i < 20; i++)
        {
            var row = UiScene.Node($"Row{i}", list.Object, size: new(0, 80));
            UiScene.ButtonOn(row).Object.AddComponent<Outline>();
            UiScene.LabelOn(UiScene.Node("Text", row.Object), $"<color=#FF0000>行</color>{i}");
        }
        var ui2 = UiSystem.Of(ui.Engine);
        // Warm-up frames let the first layout, text shaping and buffer growth happen before the
        // counter is read. Layout and Draw are called directly, which keeps the rest of the
        // engine's step out of the measurement, and the list is cleared per frame so that it does
        // not keep growing.
        for (int i = 0; i < 3; i++) { ui2.Layout(1 / 60f); ui.Drawn.Clear(); ui2.Draw(ui.Drawn); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) { ui2.Layout(1 / 60f); ui.Drawn.Clear(); ui2.Draw(ui.Drawn); }
        // The counter belongs to the current thread, so allocations on other threads do not
        // disturb it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
