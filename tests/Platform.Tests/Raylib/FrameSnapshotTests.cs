/*
 * Checks how FrameSnapshot compares each frame with the one it was given just before. Tests build
 * draw lists with Frame or Screen and pass them to a single snapshot, which carries its memory
 * from call to call, so the order of the calls decides each expected result. Update answers with a
 * bool, while Compare answers All, Same or Area, and after Area the test reads the rectangles to
 * redraw from Dirty.
 */
using System.Drawing;
using Platform.Raylib;

namespace Platform.Tests.Raylib;

/// <summary>A frame is drawn again only when something visible in it changed.</summary>
public class FrameSnapshotTests
{
    private static readonly Rectangle View = new(0, 0, 540, 1170);
    private static readonly Color32 Bars = new(14, 14, 18), Back = new(0, 0, 0);

    /// <summary>
    /// Builds a new list on every call, so a frame can count as unchanged only by its contents, not
    /// by being the same object. The clip, when asked for, encloses both rectangles.
    /// </summary>
    private static DrawList Frame(Texture picture, Color32 tint, float x = 10, bool clip = false)
    {
        var list = new DrawList();
        if (clip) list.PushClip(new RectangleF(0, 0, 100, 100));
        list.AddRect(picture, new RectangleF(x, 20, 64, 64), new RectangleF(0, 0, 1, 1), tint);
        list.AddRect(null, new RectangleF(0, 0, 540, 40), new RectangleF(0, 0, 1, 1), Color32.White);
        if (clip) list.PopClip();
        return list;
    }

    [Fact]
    public void The_same_frame_is_unchanged_and_any_visible_difference_is_a_change()
    {
        var picture = new Texture(4, 4, new byte[64], "picture");
        var other = new Texture(4, 4, new byte[64], "other");
        var snapshot = new FrameSnapshot();
        Assert.True(snapshot.Update(Frame(picture, Color32.White), View, Bars, Back)); // first frame
        Assert.False(snapshot.Update(Frame(picture, Color32.White), View, Bars, Back));

        // Each step keeps the differences of the steps before it, so exactly one thing differs
        // from the frame last passed in. Dropping an argument from a later line would make it test
        // two changes at once.
        Assert.True(snapshot.Update(Frame(picture, new Color32(255, 0, 0)), View, Bars, Back)); // a colour
        Assert.True(snapshot.Update(Frame(picture, new Color32(255, 0, 0), x: 11), View, Bars, Back)); // a position
        Assert.True(snapshot.Update(Frame(other, new Color32(255, 0, 0), x: 11), View, Bars, Back)); // another texture
        Assert.True(snapshot.Update(Frame(other, new Color32(255, 0, 0), x: 11, clip: true), View, Bars, Back)); // a clip
        Assert.False(snapshot.Update(Frame(other, new Color32(255, 0, 0), x: 11, clip: true), View, Bars, Back));

        // The draw list that follows is identical to the last one, so only the mark on the texture
        // can make the frame count as changed.
        other.MarkChanged(0, 0, 1, 1); // pixels changed in place
        Assert.True(snapshot.Update(Frame(other, new Color32(255, 0, 0), x: 11, clip: true), View, Bars, Back));
        Assert.True(snapshot.Update(Frame(other, new Color32(255, 0, 0), x: 11, clip: true), new Rectangle(0, 0, 600, 1300), Bars, Back)); // a resize
        // The view stays at 600 by 1300 here, otherwise the resize back would hide whether the
        // last colour is compared.
        Assert.True(snapshot.Update(Frame(other, new Color32(255, 0, 0), x: 11, clip: true), new Rectangle(0, 0, 600, 1300), Bars, new Color32(1, 2, 3)));
    }

    [Fact]
    public void A_shorter_frame_after_a_longer_one_is_a_change_and_then_stays_unchanged()
    {
        var picture = new Texture(4, 4, new byte[64], "picture");
        var snapshot = new FrameSnapshot();
        snapshot.Update(Frame(picture, Color32.White, clip: true), View, Bars, Back);
        // Its one rectangle equals the first of the longer frame; what is gone is the clip and the
        // bar after it. The second Update must not see leftovers of the longer frame.
        var shorter = new DrawList();
        shorter.AddRect(picture, new RectangleF(10, 20, 64, 64), new RectangleF(0, 0, 1, 1), Color32.White);
        Assert.True(snapshot.Update(shorter, View, Bars, Back));
        Assert.False(snapshot.Update(shorter, View, Bars, Back));
        // An empty list counts as a frame like the others: a change after a filled one, unchanged
        // after another empty one.
        Assert.True(snapshot.Update(new DrawList(), View, Bars, Back));
        Assert.False(snapshot.Update(new DrawList(), View, Bars, Back));
    }

    /// <summary>A bar at the top, a clipped list of rows, and a badge over everything at the bottom.</summary>
    private static DrawList Screen(Texture row, float scroll = 0, int rows = 3, byte badge = 255, float clipTop = 100)
    {
        var list = new DrawList();
        list.AddRect(null, new RectangleF(0, 0, 540, 40), new RectangleF(0, 0, 1, 1), Color32.White);
        // With the default top of 100 the clip spans y 100 to 400, and the three rows fill 100 to
        // 390 of it.
        list.PushClip(new RectangleF(0, clipTop, 540, 300));
        for (int i = 0; i < rows; i++)
            list.AddRect(row, new RectangleF(20, 100 + i * 100 - scroll, 500, 90), new RectangleF(0, 0, 1, 1), Color32.White);
        list.PopClip();
        // The badge comes after PopClip because it lies at y 1000, outside the clip, and would
        // otherwise be cut away.
        list.AddRect(null, new RectangleF(400, 1000, 50, 50), new RectangleF(0, 0, 1, 1), new Color32(badge, 0, 0));
        return list;
    }

    /// <summary>
    /// An expected area joins what was visible before with what is visible after. For a scroll of
    /// 30 the rows covered y 100 to 390 and now cover 70 to 360; the clip cuts off what lies above
    /// 100, so the union is 100 to 390, a height of 290. Areas are listed from top to bottom, as
    /// the test sorts them.
    /// </summary>
    public static TheoryData<string, Func<Texture, DrawList>, RectangleF[]> Changes => new()
    {
        // what changed, the next frame, the areas that must be drawn again
        { "the badge's colour", t => Screen(t, badge: 9), [new(400, 1000, 50, 50)] },
        { "a scroll: rows move inside their clip only", t => Screen(t, scroll: 30), [new(20, 100, 500, 290)] },
        { "a row fewer: the rows' batch, and what follows pairs from the end", t => Screen(t, rows: 2), [new(20, 100, 500, 290)] },
        { "the clip moved: everything under it", t => Screen(t, clipTop: 150), [new(20, 100, 500, 290)] },
        { "a scroll and the badge: two areas apart", t => Screen(t, scroll: 30, badge: 9), [new(20, 100, 500, 290), new(400, 1000, 50, 50)] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_frame_names_the_areas_that_changed_and_nothing_else(string change, Func<Texture, DrawList> next, RectangleF[] expected)
    {
        // Both frames must draw this same texture, which is why each case takes it as an argument;
        // a new one would itself be a change.
        var row = new Texture(4, 4, new byte[64], "row");
        var snapshot = new FrameSnapshot();
        // The first Compare has no earlier frame to pair with, so everything is redrawn; the
        // second proves that frame was stored as the baseline for the case.
        Assert.Equal(FrameChange.All, snapshot.Compare(Screen(row), View, Bars, Back));
        Assert.Equal(FrameChange.Same, snapshot.Compare(Screen(row), View, Bars, Back));

        var kind = snapshot.Compare(next(row), View, Bars, Back);
        Assert.True(kind == FrameChange.Area, change);
        // Sorting by the top edge pairs each area with its expected one without relying on the
        // order in Dirty.
        var dirty = snapshot.Dirty.ToArray().OrderBy(r => r.Y).ToArray();
        Assert.Equal(expected.Length, dirty.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            // At least the expected area, and nothing far outside it.
            var d = dirty[i];
            // The expected area must be covered in full, since a missed strip would leave old
            // pixels on screen; the next check allows at most one pixel extra on each side.
            Assert.True(d.Contains(expected[i]), $"{change}: {d} misses {expected[i]}");
            Assert.True(RectangleF.Inflate(expected[i], 1, 1).Contains(d), $"{change}: {d} is more than {expected[i]}");
        }
    }

    [Fact]
    public void Pictures_changed_in_place_dirty_where_they_are_drawn_and_many_changes_stay_a_few_areas()
    {
        var row = new Texture(4, 4, new byte[64], "row");
        var snapshot = new FrameSnapshot();
        snapshot.Compare(Screen(row), View, Bars, Back);
        row.MarkChanged(0, 0, 1, 1);
        Assert.Equal(FrameChange.Area, snapshot.Compare(Screen(row), View, Bars, Back));
        // The three rows using the texture come out as one joined area, while the untextured bar
        // and badge stay out of it.
        Assert.Equal(new RectangleF(20, 100, 500, 290), Assert.Single(snapshot.Dirty.ToArray()));

        // Ten squares on a diagonal, 50 across and 100 down from one to the next, so none touch.
        // This frame only sets the baseline.
        var scattered = new DrawList();
        for (int i = 0; i < 10; i++) scattered.AddRect(null, new RectangleF(i * 50, i * 100, 10, 10), new RectangleF(0, 0, 1, 1), Color32.White);
        snapshot.Compare(scattered, View, Bars, Back);
        var moved = new DrawList();
        // Moving down by one pixel makes old and new position together 11 high, the height looked
        // for below.
        for (int i = 0; i < 10; i++) moved.AddRect(null, new RectangleF(i * 50, i * 100 + 1, 10, 10), new RectangleF(0, 0, 1, 1), Color32.White);
        Assert.Equal(FrameChange.Area, snapshot.Compare(moved, View, Bars, Back));
        var areas = snapshot.Dirty.ToArray();
        // Ten separate changes must fit in at most four areas, so some areas have to span several
        // squares, yet each square must lie whole within one of them.
        Assert.InRange(areas.Length, 1, 4);
        for (int i = 0; i < 10; i++)
            Assert.Contains(areas, a => a.Contains(new RectangleF(i * 50, i * 100, 10, 11)));
    }
}
