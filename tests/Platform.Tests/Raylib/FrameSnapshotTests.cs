using System.Drawing;
using Platform.Raylib;

namespace Platform.Tests.Raylib;

/// <summary>A frame is drawn again only when something visible in it changed.</summary>
public class FrameSnapshotTests
{
    private static readonly Rectangle View = new(0, 0, 540, 1170);
    private static readonly Color32 Bars = new(14, 14, 18), Back = new(0, 0, 0);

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

        Assert.True(snapshot.Update(Frame(picture, new Color32(255, 0, 0)), View, Bars, Back)); // a colour
        Assert.True(snapshot.Update(Frame(picture, new Color32(255, 0, 0), x: 11), View, Bars, Back)); // a position
        Assert.True(snapshot.Update(Frame(other, new Color32(255, 0, 0), x: 11), View, Bars, Back)); // another texture
        Assert.True(snapshot.Update(Frame(other, new Color32(255, 0, 0), x: 11, clip: true), View, Bars, Back)); // a clip
        Assert.False(snapshot.Update(Frame(other, new Color32(255, 0, 0), x: 11, clip: true), View, Bars, Back));

        other.MarkChanged(0, 0, 1, 1); // pixels changed in place
        Assert.True(snapshot.Update(Frame(other, new Color32(255, 0, 0), x: 11, clip: true), View, Bars, Back));
        Assert.True(snapshot.Update(Frame(other, new Color32(255, 0, 0), x: 11, clip: true), new Rectangle(0, 0, 600, 1300), Bars, Back)); // a resize
        Assert.True(snapshot.Update(Frame(other, new Color32(255, 0, 0), x: 11, clip: true), new Rectangle(0, 0, 600, 1300), Bars, new Color32(1, 2, 3)));
    }

    [Fact]
    public void A_shorter_frame_after_a_longer_one_is_a_change_and_then_stays_unchanged()
    {
        var picture = new Texture(4, 4, new byte[64], "picture");
        var snapshot = new FrameSnapshot();
        snapshot.Update(Frame(picture, Color32.White, clip: true), View, Bars, Back);
        var shorter = new DrawList();
        shorter.AddRect(picture, new RectangleF(10, 20, 64, 64), new RectangleF(0, 0, 1, 1), Color32.White);
        Assert.True(snapshot.Update(shorter, View, Bars, Back));
        Assert.False(snapshot.Update(shorter, View, Bars, Back));
        Assert.True(snapshot.Update(new DrawList(), View, Bars, Back));
        Assert.False(snapshot.Update(new DrawList(), View, Bars, Back));
    }
}
