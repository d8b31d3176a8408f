/*
 * Tests two widgets without booting the game, on a hand-built canvas in a headless host. The
 * constructor sets the screen size and adds the scaler, the input component and a pointer
 * dispatcher; the driver's scrolls and drags need these to reach a widget. Each test adds its own
 * nodes and steps one frame before it reads the result.
 */
using System.Numerics;
using OrvGame;
using Platform;
using Platform.Testing;
using Platform.UI;

namespace Game.Tests.Shell.Windows;

/// <summary>The gradient image and the drag-zoom widget on a scaled canvas.</summary>
public sealed class WidgetTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly UiDriver _driver;
    private readonly SceneObject _canvas;

    public WidgetTests()
    {
        _host.Engine.Input.ScreenSize = new Vector2(540, 1170); // half the reference: canvas units are two pixels apart
        _canvas = new SceneObject("Canvas");
        _canvas.UsePlacement<RectPlacement>();
        _canvas.AddComponent<Canvas>();
        _canvas.AddComponent<CanvasScaler>();
        _canvas.AddComponent<CanvasInput>();
        new SceneObject("Events").AddComponent<PointerDispatcher>();
        _driver = new UiDriver(_host);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Makes a child with a rect placement of the given size; callers add the widget through the
    /// returned placement's Object.
    /// </summary>
    private static RectPlacement Node(string name, SceneObject parent, Vector2 size)
    {
        RectPlacement rp = new SceneObject(name, parent).UsePlacement<RectPlacement>();
        rp.SizeDelta = size;
        return rp;
    }

    [Fact]
    public void A_gradient_draws_its_four_corner_colours_with_channels_clamped_and_rounded_half_to_even()
    {
        var gradient = Node("Shade", _canvas, new Vector2(200, 100)).Object.AddComponent<GradientImage>();
        _host.Step();
        DrawVertex[] drawn = _host.Engine.DrawList.Vertices.ToArray();
        Assert.Equal(4, drawn.Length);
        // Bottom-left, top-left, top-right, bottom-right: transparent white below, opaque black above.
        Assert.Equal(new Color32(255, 255, 255, 0), drawn[0].Color);
        Assert.Equal(new Color32(0, 0, 0, 255), drawn[1].Color);
        Assert.Equal(new Color32(0, 0, 0, 255), drawn[2].Color);
        Assert.True(drawn[1].Position.Y < drawn[0].Position.Y); // top is up the screen
        // Two triangles, 0-1-2 and 2-3-0, share the diagonal from bottom-left to top-right.
        Assert.Equal([0, 1, 2, 2, 3, 0], gradient.Mesh.Indices.ToArray());

        // 1.2 is clamped to 1 and gives 255, and -0.1 is clamped to 0. 0.5 x 255 = 127.5, a tie
        // that goes to the even 128.
        Assert.Equal(new Color32(255, 0, 128, 128), GradientImage.ToBytes(new Color(1.2f, -0.1f, 0.5f, 0.5f)));
        // 126.5 is also a tie and goes down to the even 126; rounding halves up would give 127.
        Assert.Equal(126, GradientImage.ToBytes(new Color(126.5f / 255f, 0, 0, 0)).R);
    }

    [Fact]
    public void Drag_zoom_moves_by_the_pointer_resizes_square_within_bounds_and_resets()
    {
        RectPlacement photo = Node("Photo", _canvas, new Vector2(100, 60));
        photo.Object.AddComponent<Image>();
        var zoom = photo.Object.AddComponent<UIDragZoom>();
        _host.Step();

        _driver.Scroll("Canvas/Photo", 10);
        // The new side is the width plus the scroll, 100 + 10 = 110, and the height takes the same
        // value although it was 60.
        Assert.Equal(new Vector2(110, 110), photo.Size);
        _driver.Scroll("Canvas/Photo", 500);
        // 110 + 500 is held at the upper bound of 200; 200 - 500 is then held at the lower bound
        // of 30.
        Assert.Equal(new Vector2(200, 200), photo.Size);
        _driver.Scroll("Canvas/Photo", -500);
        Assert.Equal(new Vector2(30, 30), photo.Size);

        // The pointer's pixels are added as they are, whatever the canvas scale (here two pixels a unit).
        _driver.Drag("Canvas/Photo", new Vector2(40, -20));
        // Screen y grows downwards and anchored y grows upwards, so a drag of -20 pixels raises
        // the photo by 20.
        Assert.Equal(new Vector2(40, 20), photo.AnchoredPosition);

        zoom.ResetUI();
        // The reset restores the starting 100 x 60, which is not square, so the first size must
        // have been remembered.
        Assert.Equal(new Vector2(100, 60), photo.Size);
        Assert.Equal(Vector2.Zero, photo.AnchoredPosition);
    }
}
