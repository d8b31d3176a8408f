/*
 * Lays out a 200 by 100 box on a headless canvas, moves its pivot and checks that the anchored
 * position shifts to make up for it.
 */
using System.Numerics;
using Orvco.Utility;
using Platform;
using Platform.Testing;
using Platform.UI;

namespace Game.Tests.Shell;

public sealed class RectTransformExpansionTests
{
    [Fact]
    public void Moving_the_pivot_keeps_the_rectangle_where_it_is_on_screen()
    {
        using var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas");
        canvas.UsePlacement<RectPlacement>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var rt = new SceneObject("Box", canvas).UsePlacement<RectPlacement>();
        rt.SizeDelta = new Vector2(200, 100);
        host.Step();
        var before = rt.ScreenRect;

        rt.SetPivot(new Vector2(0, 1));
        host.Step();

        // From the centre to the top left corner the pivot moves by -0.5 × 200 = -100 across and
        // 0.5 × 100 = 50 up.
        Assert.Equal(new Vector2(-100, 50), rt.AnchoredPosition);
        Assert.Equal(new Vector2(0, 1), rt.Pivot);
        Assert.Equal(before, rt.ScreenRect);
    }
}
