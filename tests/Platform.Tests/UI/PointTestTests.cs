/*
 * Checks that ContainsScreenPoint answers from a graphic's own placement and pixels, not from hit
 * dispatch. HalfOpaque supplies a picture that is solid on the left and clear on the right, so
 * points on either side of an element's centre tell position, rotation and alpha threshold apart.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class PointTestTests
{
    /// <summary>A 4 × 4 picture whose left half is opaque and right half clear.</summary>
    private static Texture HalfOpaque()
    {
        var px = new byte[4 * 4 * 4];
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
            {
                // Four bytes per pixel, row by row: pixel (2, 1) starts at (1 * 4 + 2) * 4 = 24
                // and has its alpha at byte 27.
                int i = (y * 4 + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(x < 2 ? 255 : 0);
            }
        return new Texture(4, 4, px, "half");
    }

    [Fact]
    public void A_picture_answers_point_tests_on_its_opaque_pixels_wherever_it_is_placed_and_whatever_covers_it()
    {
        using var ui = new UiScene();
        var rp = ui.Node("Dirt", position: new(100, 0), size: new(400, 400));
        var image = UiScene.ImageOn(rp);
        image.Sprite = new Sprite(HalfOpaque(), "half");
        image.RaycastTarget = false;
        UiScene.ImageOn(ui.Node("Cover", size: new(1080, 2340))); // on top: point tests do not care
        ui.Step();

        // The image spans x 440 to 840, so -100 falls a quarter of the way across, on opaque
        // pixels, and +100 at three quarters, on clear ones.
        var centre = new Vector2(540 + 100, 1170);
        Assert.True(image.ContainsScreenPoint(centre + new Vector2(-100, 0), 0.5f));
        Assert.False(image.ContainsScreenPoint(centre + new Vector2(100, 0), 0.5f));
        Assert.True(image.ContainsScreenPoint(centre + new Vector2(100, 0)));   // no threshold: the rectangle
        Assert.False(image.ContainsScreenPoint(centre + new Vector2(-300, 0)));  // outside

        // Moving and rotating the element moves the test with it, without waiting for a frame.
        rp.AnchoredPosition = new Vector2(-100, 0);
        // Turned half round about x 440, the opaque half lies on the right: screen x 540 is now
        // local -100.
        rp.LocalAngleZ = 180;
        Assert.True(image.ContainsScreenPoint(new Vector2(540 - 100 + 100, 1170), 0.5f));
        Assert.False(image.ContainsScreenPoint(new Vector2(540 - 100 - 100, 1170), 0.5f));
    }

    [Fact]
    public void Raw_images_test_their_texture_and_plain_graphics_their_rectangle()
    {
        using var ui = new UiScene();
        var raw = ui.Node("Raw", size: new(400, 400)).Object.AddComponent<RawImage>();
        raw.Texture = HalfOpaque();
        var plain = UiScene.ImageOn(ui.Node("Plain", position: new(0, 600), size: new(100, 100)));
        ui.Step();
        Assert.True(raw.ContainsScreenPoint(new(540 - 100, 1170), 0.5f));
        Assert.False(raw.ContainsScreenPoint(new(540 + 100, 1170), 0.5f));
        // UI y points up and screen y down, so 600 up is 1170 - 600. Without a sprite even a
        // threshold of 1 passes.
        Assert.True(plain.ContainsScreenPoint(new(540, 1170 - 600), 1f));
    }
}
