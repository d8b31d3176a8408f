using System.Drawing;

namespace Platform.Tests.Rendering;

/// <summary>Smaller GPU copies of pictures: the step never drops below the window's scale, edges keep their colour, atlas neighbours stay apart.</summary>
public class DownscaleTests
{
    [Theory]
    [InlineData(1.5f, 1f)] // a window larger than the design: full size
    [InlineData(1f, 1f)]
    [InlineData(0.9f, 1f)]
    [InlineData(0.538f, 0.5946f)] // the usual window on a 1400-pixel screen
    [InlineData(0.5f, 0.5f)] // an exact step is kept, not rounded one below
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.01f, 0.125f)] // a tiny window stops at the smallest step
    [InlineData(float.NaN, 1f)]
    public void The_step_is_the_smallest_at_or_above_the_window_scale(float scale, float step)
    {
        Assert.Equal(step, Downscale.StepFor(scale), 3);
        for (float s = 0.13f; s < 1; s += 0.01f)
        {
            float got = Downscale.StepFor(s);
            Assert.True(got >= s && got / MathF.Pow(2, 0.25f) < s, $"scale {s} took step {got}");
        }
    }

    [Theory]
    [InlineData(1080, 2340, 0.5946f, 643, 1392)]
    [InlineData(1000, 10, 0.5f, 500, 5)]
    [InlineData(63, 64, 0.5f, 63, 64)] // small pictures stay whole
    [InlineData(200, 200, 1f, 200, 200)]
    [InlineData(3000, 2, 0.125f, 375, 1)] // never an empty side
    public void A_copy_covers_the_window_size_rounded_up(int w, int h, float step, int cw, int ch) =>
        Assert.Equal(new Size(cw, ch), Downscale.SizeFor(w, h, step));

    private static byte[] Pixels(int w, int h, Func<int, int, (byte R, byte G, byte B, byte A)> at)
    {
        var p = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            var (r, g, b, a) = at(x, y);
            int i = (y * w + x) * 4;
            (p[i], p[i + 1], p[i + 2], p[i + 3]) = (r, g, b, a);
        }
        return p;
    }

    private static byte[] Resize(byte[] source, int sw, int sh, int w, int h, RectangleF[]? regions = null)
    {
        var copy = new byte[w * h * 4];
        Downscale.Resize(source, sw, sh, copy, w, h, regions);
        return copy;
    }

    private static (byte R, byte G, byte B, byte A) At(byte[] p, int w, int x, int y)
    {
        int i = (y * w + x) * 4;
        return (p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    [Fact]
    public void Averaging_weighs_colour_by_alpha_so_soft_edges_keep_their_colour()
    {
        // Opaque red beside clear black: the mean is half-transparent red, not a dark fringe.
        var source = Pixels(4, 2, (x, _) => x < 2 ? ((byte)230, (byte)20, (byte)20, (byte)255) : ((byte)0, (byte)0, (byte)0, (byte)0));
        var half = Resize(source, 4, 2, 2, 1);
        Assert.Equal((230, 20, 20, 255), At(half, 2, 0, 0));
        Assert.Equal((0, 0, 0, 0), At(half, 2, 1, 0));

        var one = Resize(source, 4, 2, 1, 1);
        Assert.Equal((230, 20, 20, 128), At(one, 1, 0, 0));

        // A fractional ratio: every copy texel averages exactly the area it covers.
        var ramp = Pixels(3, 1, (x, _) => ((byte)(x * 90), (byte)0, (byte)0, (byte)255));
        var two = Resize(ramp, 3, 1, 2, 1);
        Assert.Equal((30, 0, 0, 255), At(two, 2, 0, 0)); // (0 * 1 + 90 * 0.5) / 1.5
        Assert.Equal((150, 0, 0, 255), At(two, 2, 1, 0)); // (90 * 0.5 + 180 * 1) / 1.5
    }

    [Fact]
    public void Texels_inside_a_sprite_rectangle_take_nothing_from_its_atlas_neighbours()
    {
        // Two 5×4 sprites side by side, red then blue, reduced so the middle copy texel straddles the seam.
        var atlas = Pixels(10, 4, (x, _) => x < 5 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)255));
        var plain = Resize(atlas, 10, 4, 3, 2);
        Assert.True(At(plain, 3, 1, 0) is ( > 120, 0, > 120, 255)); // mixed when the picture's sprites are not known

        RectangleF[] regions = [new(0, 0, 5, 4), new(5, 0, 5, 4)];
        var kept = Resize(atlas, 10, 4, 3, 2, regions);
        for (int y = 0; y < 2; y++)
        for (int x = 0; x < 3; x++)
        {
            // A texel belongs to the sprite its centre falls in: (x + 0.5) * 10 / 3 source pixels.
            Assert.Equal((x + 0.5f) * 10 / 3 < 5 ? (255, 0, 0, 255) : (0, 0, 255, 255), At(kept, 3, x, y));
        }
    }

    [Fact]
    public void Sprites_record_their_sub_rectangles_once_and_a_whole_picture_sprite_none()
    {
        var texture = new Texture(8, 8);
        _ = new Sprite(texture, "whole");
        Assert.Empty(texture.Regions);
        _ = new Sprite(texture, "a", new RectangleF(0, 0, 4, 8));
        _ = new Sprite(texture, "a again", new RectangleF(0, 0, 4, 8));
        _ = new Sprite(texture, "b", new RectangleF(4, 0, 4, 8));
        Assert.Equal([new RectangleF(0, 0, 4, 8), new RectangleF(4, 0, 4, 8)], texture.Regions);
    }

    [Fact]
    public void Bad_sizes_are_refused_with_a_clear_error()
    {
        Assert.Throws<ArgumentException>(() => Downscale.Resize(new byte[12], 2, 2, new byte[4], 1, 1));
        Assert.Throws<ArgumentException>(() => Downscale.Resize(new byte[16], 2, 2, new byte[8], 1, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Downscale.Resize(new byte[16], 2, 2, new byte[12], 3, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Downscale.Resize(new byte[16], 2, 2, [], 0, 1));
    }
}
