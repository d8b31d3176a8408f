/*
 * Checks how a texture gathers marked rectangles into one pending area that is handed out once,
 * while its version counts the marks that touched the picture.
 */
using System.Drawing;

namespace Platform.Tests.Rendering;

public class TextureChangeTests
{
    [Fact]
    public void Marked_areas_join_clamp_to_the_picture_and_are_handed_out_once()
    {
        var t = new Texture(64, 32, new byte[64 * 32 * 4]);
        Assert.Null(t.TakeChangedArea());

        t.MarkChanged(10, 4, 8, 8);
        t.MarkChanged(40, 20, 100, 100); // runs off the right and bottom edges
        Assert.Equal(2, t.Version);
        // The first mark gives left 10 and top 4; the second, cut off at the picture's edge, gives
        // right 64 and bottom 32.
        Assert.Equal(Rectangle.FromLTRB(10, 4, 64, 32), t.TakeChangedArea());
        Assert.Null(t.TakeChangedArea());

        t.MarkChanged(-5, -5, 3, 3); // wholly outside: nothing to upload, no new version
        Assert.Equal(2, t.Version);
        Assert.Null(t.TakeChangedArea());

        t.MarkChanged(1, 1, 1, 1);
        t.MarkChanged();
        Assert.Equal(new Rectangle(0, 0, 64, 32), t.TakeChangedArea());
        Assert.Equal(4, t.Version);
    }
}
