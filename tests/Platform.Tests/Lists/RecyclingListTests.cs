/*
 * Drives a recycling list through a UI scene and checks which rows exist, which are filled and
 * what is on screen. ListScene builds the view, row template and list, and runs the test's
 * configure action before the list is shown; its default RowFiller records each index in Fills and
 * copies the text from Data. The tests then scroll, drag, refresh or change the row count and
 * compare Fills, Shown and RowObjects. Visible text is read after a frame has been stepped, while
 * Fills is in places checked straight after the call.
 */
using System.Numerics;
using Platform.Tests.UI;
using Platform.UI;
using Platform.UI.Lists;

namespace Platform.Tests.Lists;

public sealed class RecyclingListTests
{
    /// <summary>A 600 x 600 masked view in the middle of the screen, with a 200-unit row template showing a label.</summary>
    private sealed class ListScene : IDisposable
    {
        public readonly UiScene Ui = new();
        public readonly ScrollView Scroll;
        public readonly RecyclingList List;
        public readonly SceneObject Template;
        /// <summary>
        /// Row indices in the order the filler got them; tests clear it to see just the fills that
        /// one action causes.
        /// </summary>
        public readonly List<int> Fills = [];
        public readonly string[] Data;

        /// <summary>
        /// The configure action runs after the defaults are set and before the view is shown, so it
        /// may wrap or replace RowFiller and change the template before rows are made from it.
        /// RowCount comes last, followed by one frame, so a test starts with the list laid out.
        /// </summary>
        public ListScene(ListAxis axis = ListAxis.Vertical, int rows = 50, Action<RecyclingList>? configure = null, bool template = true)
        {
            Data = Enumerable.Range(0, rows).Select(i => $"第{i}行").ToArray();
            var view = Ui.Node("View", size: new(600, 600));
            UiScene.ImageOn(view);
            view.Object.AddComponent<RectMask>();
            var content = UiScene.Node("Content", view.Object, size: new(0, 0));
            content.AnchorMin = Vector2.Zero;
            content.AnchorMax = Vector2.One;
            var row = axis == ListAxis.Vertical
                ? UiScene.Node("Row", content.Object, new(0, 1), new(1, 1), size: new(0, 200), pivot: new(0.5f, 1))
                : UiScene.Node("Row", content.Object, new(0, 0), new(0, 1), size: new(200, 0), pivot: new(0, 0.5f));
            UiScene.ImageOn(row);
            UiScene.LabelOn(UiScene.Node("Text", row.Object, Vector2.Zero, Vector2.One, size: Vector2.Zero), "");
            Template = row.Object;
            Template.SetActive(false);
            Scroll = view.Object.AddComponent<ScrollView>();
            Scroll.Content = content;
            // Without inertia, a drag of 300 units ends at an offset of 300 instead of gliding on,
            // which the exact offsets below rely on.
            Scroll.Inertia = false;
            Scroll.Movement = ScrollMovement.Clamped;
            view.Object.SetActive(false);
            List = view.Object.AddComponent<RecyclingList>();
            List.Axis = axis;
            if (template) List.RowTemplate = Template;
            List.RowFiller = (o, i) =>
            {
                Fills.Add(i);
                o.GetComponentInChildren<Label>()!.Text = Data[i];
            };
            configure?.Invoke(List);
            view.Object.SetActive(true);
            List.RowCount = rows;
            Ui.Step();
        }

        public List<string> Shown() => Ui.Driver.VisibleTexts();

        public int ActiveRows => List.RowObjects.Count(r => r.Object.ActiveSelf);

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void Only_the_rows_in_view_plus_one_exist_and_each_is_filled_with_its_index()
    {
        using var s = new ListScene();
        // The view holds 600 / 200 = 3 rows, and one more object makes 4. Row 3 is filled too, but
        // lies below the mask and so is missing from Shown.
        Assert.Equal(4, s.List.RowObjects.Count);
        Assert.Equal([0, 1, 2, 3], s.Fills);
        Assert.Equal(["第0行", "第1行", "第2行"], s.Shown());
        Assert.Equal(10000, s.List.Content!.Rect.Height, 1);
        Assert.False(s.Template.ActiveSelf);

        // Rows stack from the top of the view, one row height apart.
        var view = s.Ui.Driver.ScreenRect("Canvas/View");
        var second = s.Ui.Driver.ScreenRect(s.List.RowObjectAt(1)!);
        Assert.Equal(view.Top + 200, second.Top, 1);
        Assert.Equal(200, second.Height, 1);
        Assert.Equal(view.Width, second.Width, 1);
    }

    [Fact]
    public void A_wheel_notch_moves_the_list_by_one_row()
    {
        using var s = new ListScene();
        var view = s.Ui.Driver.ScreenRect("Canvas/View");
        s.Ui.Host.Input.MoveTo(new Vector2(view.X + view.Width / 2, view.Y + view.Height / 2));
        s.Ui.Host.Input.Scroll(-1);
        s.Ui.Host.Step(2);
        Assert.Equal(200, s.List.ScrollOffset, 1);
        Assert.Equal(["第1行", "第2行", "第3行"], s.Shown());
    }

    [Fact]
    public void Scrolling_hands_rows_leaving_the_view_to_the_rows_coming_in()
    {
        using var s = new ListScene();
        var first = s.List.RowObjectAt(0)!;
        s.Fills.Clear();
        // At offset 300 the view covers 300 to 900, which touches rows 1 (200 to 400) to 4 (800 to
        // 1000). Row 0 has left, so its object serves row 4, the one fill needed.
        s.Ui.Driver.Drag("Canvas/View", new Vector2(0, -300), steps: 6);
        Assert.Equal(300, s.List.ScrollOffset, 1);
        Assert.Equal(["第1行", "第2行", "第3行", "第4行"], s.Shown());
        Assert.Same(first, s.List.RowObjectAt(4));
        Assert.Null(s.List.RowObjectAt(0));
        Assert.Equal([4], s.Fills);

        s.Fills.Clear();
        s.List.ScrollTo(40);
        s.Ui.Step();
        Assert.Equal(8000, s.List.ScrollOffset, 1);
        Assert.Equal(["第40行", "第41行", "第42行"], s.Shown());
        // No row stays in view over this jump, so the four objects are all refilled; sorting
        // leaves the order of the fills open.
        Assert.Equal([40, 41, 42, 43], s.Fills.Order());
        Assert.Equal(4, s.List.RowObjects.Count);

        // At the end only three rows remain; the spare row object waits, hidden.
        s.List.ScrollTo(49);
        s.Ui.Step();
        // Row 49 starts at 49 * 200 = 9800, but the offset stops at 10000 - 600 = 9400, where row
        // 47 starts.
        Assert.Equal(9400, s.List.ScrollOffset, 1);
        Assert.Equal(["第47行", "第48行", "第49行"], s.Shown());
        Assert.Equal(3, s.ActiveRows);
        Assert.Equal(4, s.List.RowObjects.Count);

        s.List.ScrollTo(0);
        s.Ui.Step();
        Assert.Equal(["第0行", "第1行", "第2行"], s.Shown());
        Assert.Equal(4, s.ActiveRows);
    }

    [Fact]
    public void Refreshing_draws_all_rows_in_view_one_row_or_the_row_of_an_object()
    {
        using var s = new ListScene();
        s.Fills.Clear();
        // Changing the data does not touch the labels: row 1 keeps its old text until it is
        // refreshed itself.
        s.Data[1] = "改1";
        s.Data[2] = "改2";
        s.List.Refresh(2);
        s.List.Refresh(30); // not in view: nothing
        s.Ui.Step();
        Assert.Equal([2], s.Fills);
        Assert.Equal(["第0行", "第1行", "改2"], s.Shown());

        s.List.Refresh(s.List.RowObjectAt(1)!);
        s.Ui.Step();
        Assert.Equal([2, 1], s.Fills);
        Assert.Equal(["第0行", "改1", "改2"], s.Shown());

        s.Fills.Clear();
        // No frame is stepped before the check, so the fills happen inside the call, with row 3
        // below the mask included.
        s.List.Refresh();
        Assert.Equal([0, 1, 2, 3], s.Fills);
    }

    [Fact]
    public void Changing_the_row_count_refills_keeps_the_offset_in_range_and_hides_unused_rows()
    {
        using var s = new ListScene();
        s.List.ScrollTo(30);
        s.Fills.Clear();
        s.List.RowCount = 50; // the same number still draws the rows again
        Assert.Equal([30, 31, 32, 33], s.Fills);

        // Ten rows take 2000 units, so the old offset of 6000 is pulled back to 2000 - 600 = 1400,
        // the start of row 7.
        s.List.RowCount = 10;
        s.Ui.Step();
        Assert.Equal(1400, s.List.ScrollOffset, 1);
        Assert.Equal(2000, s.List.Content!.Rect.Height, 1);
        Assert.Equal(["第7行", "第8行", "第9行"], s.Shown());

        // Two rows take 400 units, less than the view, so there is nothing to scroll and the
        // offset becomes 0.
        s.List.RowCount = 2;
        s.Ui.Step();
        Assert.Equal(0, s.List.ScrollOffset, 1);
        Assert.Equal(["第0行", "第1行"], s.Shown());
        Assert.Equal(2, s.ActiveRows);

        s.List.RowCount = 0;
        s.Ui.Step();
        Assert.Empty(s.Shown());
        Assert.Equal(0, s.ActiveRows);
        // An empty list hides its row objects but keeps them.
        Assert.Equal(4, s.List.RowObjects.Count);
    }

    [Fact]
    public void A_horizontal_list_runs_left_to_right_with_padding_and_spacing()
    {
        using var s = new ListScene(ListAxis.Horizontal, configure: l =>
        {
            l.PaddingStart = 50;
            l.PaddingEnd = 50;
            l.Spacing = 100;
        });
        // Stride 300: rows 0 and 1 in the 600-wide view, two spare objects at most.
        Assert.Equal(3, s.List.RowObjects.Count);
        // 50 rows have 49 gaps between them, so the width is 100 + 10000 + 4900 = 15000.
        Assert.Equal(50 + 50 + 50 * 200 + 49 * 100, s.List.Content!.Rect.Width, 1);
        var view = s.Ui.Driver.ScreenRect("Canvas/View");
        Assert.Equal(view.Left + 350, s.Ui.Driver.ScreenRect(s.List.RowObjectAt(1)!).Left, 1);
        Assert.Equal(view.Height, s.Ui.Driver.ScreenRect(s.List.RowObjectAt(1)!).Height, 1);

        s.Ui.Driver.Drag("Canvas/View", new Vector2(-600, 0), steps: 6);
        Assert.Equal(600, s.List.ScrollOffset, 1);
        // The view now spans 600 to 1200: row 1 ended at 550, rows 2 and 3 start at 650 and 950,
        // and row 4 starts at 1250.
        Assert.Equal(["第2行", "第3行"], s.Shown());

        s.List.ScrollTo(10);
        s.Ui.Step();
        // The row itself goes to the view's edge, so the start padding counts in the offset: 50 +
        // 3000 = 3050.
        Assert.Equal(50 + 10 * 300, s.List.ScrollOffset, 1);
        Assert.Equal(view.Left, s.Ui.Driver.ScreenRect(s.List.RowObjectAt(10)!).Left, 1);
    }

    private sealed class CountingRow : ListRow
    {
        public readonly List<string> Calls = [];

        /// <summary>
        /// Notes both the index passed in and the Index property, which shows that the property is
        /// already set at this call.
        /// </summary>
        protected internal override void OnAssigned(RecyclingList list, int index) => Calls.Add($"{index}:{Index}:{list.Name}");
    }

    [Fact]
    public void A_row_subclass_on_the_template_is_told_its_row_before_the_filler_runs()
    {
        var order = new List<string>();
        using var s = new ListScene(rows: 3, configure: l =>
        {
            // The template gets the component before rows are made from it, so each row object
            // carries a CountingRow of its own.
            l.RowTemplate!.AddComponent<CountingRow>();
            l.RowFiller = (o, i) => order.Add($"fill {i} after {o.GetComponent<CountingRow>()!.Calls.LastOrDefault()}");
        });
        var rows = s.List.RowObjects.Select(r => Assert.IsType<CountingRow>(r)).ToList();
        Assert.Equal(3, rows.Count);
        Assert.Equal(["0:0:View"], rows[0].Calls);
        Assert.Equal(["fill 0 after 0:0:View", "fill 1 after 1:1:View", "fill 2 after 2:2:View"], order);
        Assert.All(rows, r => Assert.Same(s.List, r.List));
    }

    [Fact]
    public void With_a_reveal_step_the_rows_appear_one_after_another_each_time_the_list_is_shown()
    {
        using var s = new ListScene(configure: l => l.RevealStep = 0.1f);
        // Two frames of 0.05 s make one reveal step of 0.1 s. Hiding and showing the list starts
        // the sequence again: row 0 at once, row 1 after 2 frames, row 2 after 4.
        s.Ui.Host.FrameSeconds = 0.05;
        s.List.Object.SetActive(false);
        s.List.Object.SetActive(true);
        Assert.Equal(1, s.ActiveRows);
        s.Ui.Step(2);
        Assert.Equal(2, s.ActiveRows);
        s.Ui.Step(2);
        Assert.Equal(3, s.ActiveRows);
        s.Ui.Step(10);
        Assert.Equal(4, s.ActiveRows);
        Assert.Equal(["第0行", "第1行", "第2行"], s.Shown());
    }

    [Fact]
    public void A_failing_filler_is_logged_and_the_other_rows_still_fill()
    {
        using var s = new ListScene(rows: 3, configure: l =>
        {
            // RowFiller already holds the scene's filler here, so it can be wrapped. Row 1 throws
            // before the inner filler runs, so its label gets no text.
            var inner = l.RowFiller!;
            l.RowFiller = (o, i) =>
            {
                if (i == 1) throw new InvalidOperationException("bad row");
                inner(o, i);
            };
        });
        Assert.Equal(["第0行", "第2行"], s.Shown());
        Assert.Contains(s.Ui.Host.Log.Errors, e => e.Contains("row 1") && e.Contains("bad row"));
    }

    [Fact]
    public void A_list_without_a_template_reports_it_once_and_shows_nothing()
    {
        using var s = new ListScene(template: false);
        s.List.RowCount = 5;
        s.List.Refresh();
        s.List.ScrollTo(3);
        s.Ui.Step();
        Assert.Empty(s.List.RowObjects);
        // Rows were asked for by RowCount in the scene, RowCount here, Refresh and ScrollTo, yet
        // the error may be logged just once.
        Assert.Single(s.Ui.Host.Log.Errors, e => e.Contains("no row template"));
    }
}
