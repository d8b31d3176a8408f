/*
 * Checks the rasteriser against geometry that can be worked out by hand: coverage areas of
 * circles, strokes and paths, gradient colours, layered opacity, blur and transforms.
 * `CoverageMask` tests measure the summed coverage within `Canvas`, while `Painter` tests read
 * back pixels. Tolerances allow for curve flattening and rounding to bytes.
 */
using System.Numerics;
using Platform.Imaging;

namespace Platform.Tests.Imaging;

public class RasterTests
{
    private static readonly PixelRect Canvas = new(0, 0, 64, 64);

    [Fact]
    public void Circle_coverage_matches_its_area_and_is_soft_only_at_the_edge()
    {
        // The fractional centre keeps the rim off the pixel grid, so edge pixels are partly
        // covered.
        var mask = CoverageMask.Fill(Shapes.Circle(32.3f, 31.7f, 20), Affine.Identity, Canvas);

        Assert.Equal(Math.PI * 400, mask.Area(), 0.005 * Math.PI * 400);
        Assert.Equal(1f, mask[32, 31], 3);
        Assert.Equal(0f, mask[2, 2]);
        float edge = mask[52, 31]; // pixel 52..53 holds the rim at 52.3: about 0.3 covered
        Assert.InRange(edge, 0.15f, 0.45f);
    }

    [Theory]
    [InlineData(FillRule.EvenOdd, 20 * 20 - 10 * 10)]
    [InlineData(FillRule.NonZero, 20 * 20)]
    public void Fill_rules_decide_whether_an_inner_contour_is_a_hole(FillRule rule, double radiiSquared)
    {
        // Both circles wind the same way, so the inner disc has winding 2: even-odd leaves it
        // empty (area 300π), non-zero fills it (400π).
        var ring = Shapes.Circle(32, 32, 20).Append(Shapes.Circle(32, 32, 10));
        var mask = CoverageMask.Fill(ring, Affine.Identity, Canvas, rule);
        Assert.Equal(Math.PI * radiiSquared, mask.Area(), 0.005 * Math.PI * radiiSquared);
    }

    [Fact]
    public void Stroke_covers_a_capsule_and_shapes_outside_the_canvas_are_clipped()
    {
        var line = new VectorPath().MoveTo(10, 30).LineTo(50, 30);
        var mask = CoverageMask.Stroke(line, Affine.Identity, 4, Canvas);
        // A 40 by 4 bar plus two round caps of radius 2, which together make one full disc of 4π:
        // about 172.6.
        Assert.Equal(40 * 4 + Math.PI * 4, mask.Area(), 2.0);

        // Half of this square hangs off the left edge: only the inside half counts.
        var off = CoverageMask.Fill(Shapes.Rectangle(-10, 10, 20, 20), Affine.Identity, Canvas);
        // The square spans x from -10 to 10, so 10 by 20 pixels remain.
        Assert.Equal(200, off.Area(), 0.01);
    }

    [Fact]
    public void Path_text_draws_lines_and_arcs_and_reports_bad_text()
    {
        var triangle = VectorPath.Parse("M0 0 L40 0 l0 40 Z");
        // The lower-case `l` is relative, so the corner is (40, 40) and the area is 40 * 40 / 2.
        Assert.Equal(800, CoverageMask.Fill(triangle, Affine.Identity, Canvas).Area(), 0.5);

        // The end points are one diameter apart, so the arc is a half circle peaking at y = 10.
        // Sweeping the other way would reach y = 70, be clipped, and miss the expected area.
        var halfDisc = VectorPath.Parse("M 2 40 A 30 30 0 0 1 62 40 Z");
        Assert.Equal(Math.PI * 900 / 2, CoverageMask.Fill(halfDisc, Affine.Identity, Canvas).Area(), 5.0);

        var error = Assert.Throws<FormatException>(() => VectorPath.Parse("M 0 0 L 10 x"));
        Assert.Contains("expected a number", error.Message);
    }

    [Fact]
    public void Linear_gradient_reaches_its_end_colours()
    {
        var image = new RgbaImage(100, 4);
        var red = new Rgba(255, 0, 0);
        var blue = new Rgba(0, 0, 255);
        // The gradient ends on the centres of the first and last pixels, so those two take the
        // exact end colours.
        new Painter(image).Fill(Shapes.Rectangle(0, 0, 100, 4), new LinearGradient(new Vector2(0.5f, 0), new Vector2(99.5f, 0), red, blue));

        Assert.Equal(red, image[0, 1]);
        Assert.Equal(blue, image[99, 1]);
        var mid = image[50, 1];
        Assert.InRange(mid.R, 120, 135);
        Assert.InRange(mid.B, 120, 135);
    }

    [Fact]
    public void Radial_gradient_runs_from_centre_to_rim_and_holds_beyond()
    {
        var image = new RgbaImage(64, 64);
        new Painter(image).Fill(Shapes.Rectangle(0, 0, 64, 64), new RadialGradient(new Vector2(32, 32), 20, Rgba.White, Rgba.Black));
        // This pixel's centre is about 0.7 from the middle of a radius of 20, so it is roughly 96%
        // white.
        Assert.True(image[31, 31].R > 240);
        Assert.Equal(Rgba.Black, image[0, 0]);
    }

    [Theory]
    [InlineData(255, 0.5f, 128, 128, 128, 255)] // half white over opaque black
    [InlineData(0, 0.5f, 255, 0, 0, 128)]       // half red over nothing keeps its colour
    public void Source_over_compositing(byte backgroundAlpha, float opacity, byte r, byte g, byte b, byte a)
    {
        var image = new RgbaImage(4, 4);
        image.Clear(new Rgba(0, 0, 0, backgroundAlpha));
        var top = backgroundAlpha == 0 ? new Rgba(255, 0, 0) : Rgba.White;
        new Painter(image).Fill(Shapes.Rectangle(0, 0, 4, 4), Paint.Solid(top), opacity: opacity);
        var px = image[1, 1];
        // The bounds are computed as int, so 0 - 1 and 255 + 1 do not wrap.
        Assert.InRange(px.R, r - 1, r + 1);
        Assert.InRange(px.G, g - 1, g + 1);
        Assert.InRange(px.B, b - 1, b + 1);
        Assert.InRange(px.A, a - 1, a + 1);
    }

    [Fact]
    public void Two_half_layers_give_three_quarter_alpha_and_blur_keeps_the_amount_of_shadow()
    {
        var image = new RgbaImage(8, 8);
        var painter = new Painter(image);
        painter.Fill(Shapes.Rectangle(0, 0, 8, 8), Paint.Solid(Rgba.Black), opacity: 0.5f);
        painter.Fill(Shapes.Rectangle(0, 0, 8, 8), Paint.Solid(Rgba.Black), opacity: 0.5f);
        // The second layer covers half of what is left: 0.5 + 0.25 = 0.75, and 0.75 * 255 is about
        // 191.
        Assert.InRange(image[3, 3].A, 190, 192);

        var square = CoverageMask.Fill(Shapes.Rectangle(24, 24, 16, 16), Affine.Identity, Canvas);
        var soft = square.Blurred(3, Canvas);
        // Blurring only spreads the 16 by 16 coverage, and the square is far enough from the
        // canvas edge to lose almost none.
        Assert.Equal(256, soft.Area(), 0.5);
        Assert.True(soft[24, 32] < 0.8f && soft[21, 32] > 0.01f);
    }

    [Fact]
    public void Painter_transform_scales_shapes_widths_and_gradients_together()
    {
        var image = new RgbaImage(64, 64);
        var painter = new Painter(image) { Transform = Affine.Scaling(0.64f, 0.64f) }; // a 100-unit design drawn at 64 px
        painter.Fill(Shapes.Rectangle(0, 0, 100, 100), new LinearGradient(new Vector2(0, 0), new Vector2(100, 0), Rgba.Black, Rgba.White));
        // Pixel 63 has its centre at 63.5 / 0.64 = 99.2 design units, so it is nearly white.
        Assert.True(image[0, 5].R < 8 && image[63, 5].R > 247);
        // The integer 2 means two decimal places here, not a tolerance of 2. The area scales by
        // 0.64 on each axis.
        Assert.Equal(50 * 32 * 0.64 * 0.64, painter.MaskOf(Shapes.Rectangle(0, 0, 50, 32)).Area(), 2);
    }
}
