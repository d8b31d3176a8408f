using System.Numerics;
using Platform.Tests.UI;
using Platform.UI;
using Platform.UI.Lists;

namespace Platform.Tests.Lists;

public sealed class PagedScrollViewTests
{
    /// <summary>A 600-wide paged view with a page template the size of the view, each page showing its number.</summary>
    private sealed class Pages : IDisposable
    {
        public readonly UiScene Ui = new();
        public readonly PagedScrollView View;
        public readonly List<int> Fills = [];
        public readonly List<int> Reports = [];

        public Pages(int count = 4)
        {
            var view = Ui.Node("Pages", size: new(600, 800));
            UiScene.ImageOn(view);
            var cell = UiScene.Node("Cell", view.Object, size: new(600, 800));
            UiScene.LabelOn(cell, "");
            cell.Object.SetActive(false);
            View = view.Object.AddComponent<PagedScrollView>();
            View.CellTemplate = cell.Object;
            View.CellFiller = (o, page) =>
            {
                Fills.Add(page);
                o.GetComponent<Label>()!.Text = $"第{page}页";
            };
            View.PageChanged.Add(Reports.Add);
            View.Show(count);
            Ui.Step();
        }

        public float X(int page) => View.CellOf(page)!.UsePlacement<RectPlacement>().AnchoredPosition.X;

        public float[] Xs => Enumerable.Range(1, View.PageCount).Select(X).ToArray();

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void Pages_are_numbered_from_one_and_sit_around_the_shown_page_on_the_nearer_side()
    {
        using var p = new Pages();
        Assert.Equal(4, p.View.PageCount);
        Assert.Equal(1, p.View.CurrentPage);
        Assert.Equal([1, 2, 3, 4], p.Fills);
        Assert.Contains("第1页", p.Ui.Driver.VisibleTexts());
        // Page 4 is the one before page 1 in the ring.
        Assert.Equal([0f, 600f, -1200f, -600f], p.Xs);
        Assert.Empty(p.Reports);

        p.Fills.Clear();
        p.View.UpdateCell(3);
        p.View.UpdateCell(9);
        Assert.Equal([3], p.Fills);
        p.View.UpdateAll();
        Assert.Equal([3, 1, 2, 3, 4], p.Fills);

        // Showing again keeps the pages and shows the page asked for, without a report.
        p.Fills.Clear();
        var third = p.View.CellOf(3);
        p.View.Show(4, page: 3);
        Assert.Same(third, p.View.CellOf(3));
        Assert.Equal(3, p.View.CurrentPage);
        Assert.Equal([-1200f, -600f, 0f, 600f], p.Xs);
        Assert.Equal([1, 2, 3, 4], p.Fills);
        Assert.Empty(p.Reports);
    }

    [Fact]
    public void Moving_to_a_page_reports_it_at_once_and_tweens_the_short_way_round()
    {
        using var p = new Pages();
        p.View.MoveToPage(2);
        Assert.Equal([2], p.Reports);
        Assert.Equal(2, p.View.CurrentPage);
        Assert.True(p.View.IsMoving);
        p.Ui.Step(3);
        Assert.InRange(p.X(2), 1f, 599f);
        p.Ui.Host.StepSeconds(0.4);
        Assert.False(p.View.IsMoving);
        Assert.Equal([-600f, 0f, 600f, -1200f], p.Xs);

        // From the last page the next one is page 1, reached by moving on, not back across the others.
        p.View.MoveToPage(4, animate: false);
        Assert.Equal([600f, -1200f, -600f, 0f], p.Xs);
        p.View.Next();
        Assert.Equal(1, p.View.CurrentPage);
        for (int i = 0; i < 20; i++)
        {
            p.Ui.Step();
            Assert.InRange(p.X(1), 0f, 600f);
        }
        Assert.Equal(0f, p.X(1));

        p.View.Previous(animate: false);
        Assert.Equal(4, p.View.CurrentPage);
        p.View.MoveToPage(5, animate: false);
        Assert.Equal(1, p.View.CurrentPage);
        p.View.MoveToPage(0, animate: false);
        Assert.Equal(4, p.View.CurrentPage);

        // A move to the page already shown is reported too (a page redrawn in place relies on it).
        p.View.MoveToPage(4);
        Assert.Equal([2, 4, 1, 4, 1, 4, 4], p.Reports);
    }

    [Fact]
    public void A_drag_settles_on_the_nearest_page_and_a_quick_flick_turns_one_page()
    {
        using var p = new Pages();
        var centre = p.Ui.Driver.Center("Canvas/Pages");

        // More than half a page to the left: the next page.
        p.Ui.Driver.DragAt(centre, centre + new Vector2(-360, 0), steps: 30);
        Assert.Equal([2], p.Reports);
        p.Ui.Host.StepSeconds(0.5);
        Assert.Equal(0f, p.X(2));

        // A slow short drag springs back without a report.
        p.Ui.Driver.DragAt(centre, centre + new Vector2(-120, 0), steps: 30, release: false);
        Assert.InRange(p.X(2), -121f, -119f);
        p.Ui.Host.Input.Release();
        p.Ui.Host.StepSeconds(0.5);
        Assert.Equal(0f, p.X(2));
        Assert.Equal([2], p.Reports);

        // A quick short flick to the right turns back one page; from page 1 the same flick wraps to page 4.
        p.Ui.Driver.DragAt(centre, centre + new Vector2(150, 0), steps: 2);
        Assert.Equal([2, 1], p.Reports);
        p.Ui.Host.StepSeconds(0.5);
        p.Ui.Driver.DragAt(centre, centre + new Vector2(150, 0), steps: 2);
        Assert.Equal([2, 1, 4], p.Reports);
        p.Ui.Host.StepSeconds(0.5);
        Assert.Equal(0f, p.X(4));
        Assert.Equal(4, p.View.CurrentPage);
    }

    [Fact]
    public void Fewer_pages_are_removed_and_a_view_without_a_template_reports_it()
    {
        using var p = new Pages();
        var gone = p.View.CellOf(4)!;
        p.View.Show(2);
        Assert.Equal(2, p.View.PageCount);
        Assert.True(gone.IsDestroyed);
        p.View.MoveToPage(3, animate: false);
        Assert.Equal(1, p.View.CurrentPage);

        var bare = p.Ui.Node("Bare").Object.AddComponent<PagedScrollView>();
        bare.Show(3);
        bare.MoveToPage(2);
        Assert.Equal(0, bare.PageCount);
        Assert.Single(p.Ui.Host.Log.Errors, e => e.Contains("no page template"));
    }
}
