/*
 * Drives a ScrollView with drags, flicks, wheel turns and a scroll bar, and reads the outcome
 * mostly from the content's anchored position. The nested List builds the scene: a masked 600 ×
 * 600 view over ten rows of 200, so the content is 2000 high and can scroll by 1400. The content
 * hangs from the view's top edge, so AnchoredPosition.Y is the distance scrolled, 0 at the top and
 * 1400 at the bottom. Screen y runs downwards, so a drag with negative y scrolls towards the end.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class ScrollViewTests
{
    /// <summary>
    /// Shares its name with List&lt;T&gt; but has no type parameter, so List&lt;RectPlacement&gt;
    /// below still means the collection.
    /// </summary>
    private sealed class List : IDisposable
    {
        public readonly UiScene Ui = new();
        public readonly ScrollView View;
        public readonly RectPlacement Content;
        public readonly List<RectPlacement> Rows = [];
        public int Clicks;

        public List(int rows = 10)
        {
            var view = Ui.Node("View", size: new(600, 600));
            UiScene.ImageOn(view);
            view.Object.AddComponent<RectMask>();
            // Anchors and pivot lie on the top edge: the content grows downwards, and a y of 0
            // shows the first row. Its width follows the view.
            Content = UiScene.Node("Content", view.Object, new(0, 1), new(1, 1), Vector2.Zero, new(0, 0), new(0.5f, 1));
            var layout = Content.Object.AddComponent<VerticalLayout>();
            layout.ControlChildWidth = true;
            layout.ExpandChildWidth = true;
            // Takes the height from the rows, 10 * 200 = 2000, in place of the 0 given above.
            Content.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            for (int i = 0; i < rows; i++)
            {
                var row = UiScene.Node($"Row{i}", Content.Object, size: new(0, 200));
                UiScene.ButtonOn(row, () => Clicks++);
                UiScene.LabelOn(UiScene.Node("Text", row.Object, Vector2.Zero, Vector2.One, size: Vector2.Zero), $"第{i}行");
                Rows.Add(row);
            }
            View = view.Object.AddComponent<ScrollView>();
            View.Content = Content;
            View.Horizontal = false;
            // Runs the layout, so that a test finds the final content height from its first line.
            Ui.Step();
        }

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void Dragging_moves_the_content_and_the_position_reads_from_the_bottom_left()
    {
        using var list = new List();
        var ui = list.Ui;
        // Without inertia the content stays where the drag leaves it, so exact positions can be
        // checked.
        list.View.Inertia = false;
        Assert.Equal(2000, list.Content.Rect.Height);
        Assert.Equal(1f, list.View.VerticalNormalized, 3);
        Assert.Equal(["第0行", "第1行", "第2行"], ui.Driver.VisibleTexts());

        var positions = new List<Vector2>();
        list.View.Changed.Add(positions.Add);
        ui.Driver.Drag("Canvas/View", new Vector2(0, -300), steps: 6);
        Assert.Equal(300, list.Content.AnchoredPosition.Y, 2);
        // 1 is the top and 0 the bottom: (1400 - 300) / 1400.
        Assert.Equal(1100f / 1400f, list.View.VerticalNormalized, 3);
        Assert.Equal(1100f / 1400f, positions[^1].Y, 3);
        // Row buttons fill the view, so the drag begins on one of them; it must not count as a
        // click.
        Assert.Equal(0, list.Clicks);

        list.View.NormalizedPosition = new Vector2(0, 0);
        ui.Step();
        Assert.Equal(1400, list.Content.AnchoredPosition.Y, 2);
        Assert.Equal(["第7行", "第8行", "第9行"], ui.Driver.VisibleTexts());
        Assert.False(ui.Driver.IsDrawn("Canvas/View/Content/Row0"));

        // A tap on a row is a click on its button, also inside the scroll view.
        ui.Driver.Click("Canvas/View/Content/Row8");
        Assert.Equal(1, list.Clicks);
    }

    [Fact]
    public void A_flick_coasts_with_decreasing_speed_and_stops()
    {
        using var list = new List();
        var ui = list.Ui;
        var start = ui.Driver.Center("Canvas/View");
        // Moves 100 in each of two steps and lets go at that speed, which the view carries on as
        // its velocity.
        ui.Driver.DragAt(start, start + new Vector2(0, -200), steps: 2);
        float released = list.Content.AnchoredPosition.Y;
        Assert.True(list.View.Velocity.Y > 1000, $"velocity {list.View.Velocity}");

        float previousStep = float.MaxValue, last = released;
        for (int i = 0; i < 10; i++)
        {
            ui.Step();
            float y = list.Content.AnchoredPosition.Y;
            // Compares the distance moved in this frame with that of the frame before; 0.01 allows
            // for rounding.
            Assert.True(y - last < previousStep + 0.01f, "coasting slows down");
            previousStep = y - last;
            last = y;
        }
        Assert.True(last > released + 50);
        // The velocity has to reach exactly zero, not just come near it; ten more frames must then
        // leave the content in place.
        Assert.True(ui.Host.StepUntil(() => list.View.Velocity == Vector2.Zero, 600));
        float stopped = list.Content.AnchoredPosition.Y;
        ui.Step(10);
        Assert.Equal(stopped, list.Content.AnchoredPosition.Y);
        Assert.InRange(stopped, 0, 1400);
    }

    [Fact]
    public void Pulling_past_an_edge_stretches_less_than_the_pointer_and_springs_back()
    {
        using var list = new List();
        var ui = list.Ui;
        // The pointer stays down, so the stretched position can be read before the content springs
        // back.
        ui.Driver.Drag("Canvas/View", new Vector2(0, 200), steps: 4, release: false);
        float pulled = list.Content.AnchoredPosition.Y;
        // Negative y is past the top edge. The content follows, but by less than the pointer's
        // 200.
        Assert.InRange(pulled, -199, -20);
        ui.Host.Input.Release();
        ui.Host.StepSeconds(1.5);
        Assert.Equal(0, list.Content.AnchoredPosition.Y, 1);
        Assert.Equal(1f, list.View.VerticalNormalized, 3);

        // Clamped movement stops at the edge.
        list.View.Movement = ScrollMovement.Clamped;
        ui.Driver.Drag("Canvas/View", new Vector2(0, 200), steps: 4);
        Assert.Equal(0, list.Content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void The_wheel_scrolls_by_the_sensitivity_and_a_press_stops_coasting()
    {
        using var list = new List();
        var ui = list.Ui;
        list.View.Movement = ScrollMovement.Clamped;
        ui.Driver.Scroll("Canvas/View", -1);
        Assert.Equal(40, list.Content.AnchoredPosition.Y, 2);
        // One notch moved the content by 40, so five notches back would give 40 - 200 = -160;
        // Clamped stops it at 0.
        ui.Driver.Scroll("Canvas/View", 5);
        Assert.Equal(0, list.Content.AnchoredPosition.Y, 2);

        var start = ui.Driver.Center("Canvas/View");
        ui.Driver.DragAt(start, start + new Vector2(0, -200), steps: 2);
        Assert.NotEqual(Vector2.Zero, list.View.Velocity);
        // Pressed while the content is still coasting. The position is taken after the frame that
        // handles the press and must hold from then on.
        ui.Host.Input.Press(start);
        ui.Step();
        float held = list.Content.AnchoredPosition.Y;
        ui.Step(5);
        Assert.Equal(Vector2.Zero, list.View.Velocity);
        Assert.Equal(held, list.Content.AnchoredPosition.Y);
    }

    [Fact]
    public void Scroll_bars_follow_the_content_and_move_it()
    {
        using var list = new List();
        var ui = list.Ui;
        // Stands beside the view, whose right edge is 300 from the centre: the bar covers 380 to
        // 420.
        var bar = ui.Node("Bar", size: new(40, 600), position: new(400, 0));
        UiScene.ImageOn(bar);
        var handle = UiScene.Node("Handle", bar.Object, size: Vector2.Zero);
        UiScene.ImageOn(handle);
        var scroll = bar.Object.AddComponent<ScrollBar>();
        scroll.HandleRect = handle;
        scroll.Direction = SlideDirection.BottomToTop;
        // The bar is assigned while the view is disabled, so it is already in place when the view
        // is enabled.
        list.View.Enabled = false;
        list.View.VerticalBar = scroll;
        list.View.Enabled = true;
        ui.Step();
        // The visible share of the content: 600 / 2000.
        Assert.Equal(0.3f, scroll.HandleSize, 3);
        Assert.Equal(1f, scroll.Value, 3);

        // Half of the 1400 range. The content moves as the value is set, without a step.
        scroll.Value = 0.5f;
        Assert.Equal(700, list.Content.AnchoredPosition.Y, 1);
    }
}
