/*
 * Checks the scratch-off cover: ScratchLayer shows an erasable copy of the cover's picture in its
 * place, wipes its alpha along pointer moves or Erase paths, and raises Progress and Completed.
 * Scene builds a cover, attaches a layer and logs both events into _reports with their frame
 * number, so the tests can check the order and the frame of the reports. Pixels change at once,
 * while reports come a frame later, so the number of steps between an action and its assertion
 * matters.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class ScratchLayerTests : IDisposable
{
    private readonly UiScene _ui = new();
    private readonly List<string> _reports = [];

    public void Dispose() => _ui.Dispose();

    private static Texture Opaque(int w, int h, byte shade = 200)
    {
        var px = new byte[w * h * 4];
        Array.Fill(px, shade);
        // Fill gave alpha the shade too; alpha is every fourth byte from index 3 and is set to
        // opaque here.
        for (int i = 3; i < px.Length; i += 4) px[i] = 255;
        return new Texture(w, h, px, "cover");
    }

    /// <summary>A 400 × 200 cover in the middle of the screen, its picture 200 × 100 pixels.</summary>
    private (Image Cover, ScratchLayer Layer) Scene(Sprite? sprite = null)
    {
        var cover = UiScene.ImageOn(_ui.Node("Cover", size: new(400, 200)));
        cover.Sprite = sprite ?? new Sprite(Opaque(200, 100), "cover");
        // The layer sits on an object of its own, apart from the cover, and is tied to it by
        // Attach.
        var layer = new SceneObject("ScratchCard").AddComponent<ScratchLayer>();
        layer.BrushSize = 60;
        layer.Attach(cover);
        layer.Progress.Add(f => _reports.Add($"progress {f:0.00} @{_ui.Engine.Clock.FrameCount}"));
        layer.Completed.Add(f => _reports.Add($"complete {f:0.00} @{_ui.Engine.Clock.FrameCount}"));
        _ui.Step();
        return (cover, layer);
    }

    private static readonly Vector2 Middle = new(540, 1170);

    [Fact]
    public void A_drag_erases_a_band_shows_it_in_the_cover_and_reports_the_fraction_on_the_next_frame()
    {
        var (cover, layer) = Scene();
        Assert.Same(layer.Texture, cover.ActiveSprite!.Texture);
        // Empties the changed area left by the set-up, so the one read after the move comes from
        // scratching.
        layer.Texture!.TakeChangedArea();

        var input = _ui.Host.Input;
        // Two canvas units make one picture pixel, so 150 left of the centre is column 100 - 75 =
        // 25, and the brush of 60 is 30 pixels across.
        input.Press(Middle + new Vector2(-150, 0));
        _ui.Step();
        long pressed = _ui.Engine.Clock.FrameCount;
        Assert.Empty(_reports); // measured now, reported next frame
        _ui.Step();
        Assert.Equal([$"progress {layer.Fraction:0.00} @{pressed + 1}"], _reports);
        float afterPress = layer.Fraction;
        Assert.True(afterPress > 0);

        // One long move in one frame: stamps close enough together leave no gap along the path.
        input.MoveTo(Middle + new Vector2(150, 0));
        _ui.Step();
        var changed = layer.Texture.TakeChangedArea()!.Value;
        Assert.True(changed.Width < layer.Texture.Width || changed.Height < layer.Texture.Height, $"the whole picture was marked: {changed}");
        _ui.Step();
        Assert.True(layer.Fraction > afterPress * 3, $"{afterPress} then {layer.Fraction}");
        var px = layer.Texture.Pixels!;
        // The stroke runs along row 50 from column 25 to 175; the check stays 5 pixels inside each
        // end.
        for (int x = 30; x <= 170; x++) Assert.True(px[(50 * 200 + x) * 4 + 3] < ScratchLayer.ClearAlpha, $"pixel {x} of the path");
        Assert.Equal(255, px[(5 * 200 + 100) * 4 + 3]); // far from the path

        // Point tests see the erased picture.
        Assert.False(cover.ContainsScreenPoint(Middle, 0.5f));
        // 90 below the centre is still within the cover's half height of 100, but 45 pixels from
        // the stroke, whose radius is 15.
        Assert.True(cover.ContainsScreenPoint(Middle + new Vector2(0, 90), 0.5f));
        input.Release();
        _ui.Step(3);
        Assert.False(layer.IsCompleted);
    }

    [Fact]
    public void Reveal_all_reports_one_next_frame_with_exactly_one_completion_and_cover_all_arms_it_again()
    {
        var (_, layer) = Scene();
        // Keeps the pointer out, so that the calls below alone change the picture.
        layer.FollowPointer = false;
        layer.RevealAll();
        Assert.Empty(_reports);
        _ui.Step();
        long frame = _ui.Engine.Clock.FrameCount;
        Assert.Equal([$"progress 1.00 @{frame}", $"complete 1.00 @{frame}"], _reports);

        // The layer is already complete: a second reveal must not raise Completed again until
        // CoverAll has reset it.
        layer.RevealAll();
        _ui.Step(2);
        Assert.Equal(1, _reports.Count(r => r.StartsWith("complete")));

        layer.CoverAll();
        _ui.Step();
        Assert.Equal($"progress 0.00 @{_ui.Engine.Clock.FrameCount}", _reports[^1]);
        Assert.False(layer.IsCompleted);
        Assert.All(Enumerable.Range(0, 200 * 100), i => Assert.Equal(255, layer.Texture!.Pixels![i * 4 + 3]));
        layer.RevealAll();
        _ui.Step();
        Assert.Equal(2, _reports.Count(r => r.StartsWith("complete")));
    }

    [Fact]
    public void Completion_comes_at_the_tolerant_threshold_from_scratching_alone()
    {
        var (_, layer) = Scene();
        layer.FollowPointer = false;
        layer.BrushSize = 90;
        // Back and forth over the whole cover, as a player would.
        var path = new List<Vector2>();
        // Seven rows from 1070 to 1270 lie about 33 apart, less than the brush of 90, so
        // neighbouring strokes overlap. They run 10 past the cover's sides at 340 and 740.
        for (int row = 0; row <= 6; row++)
        {
            float y = 1170 - 100 + row * 200f / 6;
            path.Add(new(540 - 210, y));
            path.Add(new(540 + 210, y));
        }
        layer.Erase(path.ToArray());
        _ui.Step();
        Assert.True(layer.Fraction >= layer.CompletionThreshold, $"fraction {layer.Fraction}");
        Assert.Single(_reports, r => r.StartsWith("complete"));
    }

    [Fact]
    public void An_atlas_sprite_is_copied_alone_and_a_large_picture_shrinks_to_the_size_limit()
    {
        // A page with an opaque sprite on its left and clear pixels elsewhere.
        var page = new Texture(600, 100, new byte[600 * 100 * 4]);
        for (int y = 0; y < 100; y++)
            for (int x = 0; x < 300; x++) page.Pixels![(y * 600 + x) * 4 + 3] = 255;
        var (_, layer) = Scene(new Sprite(page, "left", new System.Drawing.RectangleF(0, 0, 300, 100)));
        // The width of 300 shrinks to 256 and the height follows: 100 * 256 / 300 is 85.3, which
        // gives 85. Full alpha throughout shows that none of the page's clear pixels got into the
        // copy.
        Assert.Equal((256, 85), (layer.Texture!.Width, layer.Texture.Height));
        Assert.All(Enumerable.Range(0, 256 * 85), i => Assert.Equal(255, layer.Texture.Pixels![i * 4 + 3]));
    }

    [Fact]
    public void The_brush_is_sized_in_canvas_units_on_any_screen_and_destroying_the_layer_gives_the_cover_back()
    {
        // A half-size screen: the canvas scaler halves everything, the brush keeps its canvas size.
        using var small = new UiScene(540, 1170);
        var cover = UiScene.ImageOn(small.Node("Cover", size: new(400, 200)));
        var sprite = new Sprite(Opaque(200, 100), "cover");
        cover.Sprite = sprite;
        var layer = new SceneObject("ScratchCard").AddComponent<ScratchLayer>();
        layer.BrushSize = 100; // 50 pixels of the 200-pixel picture across 400 canvas units: a radius of 25
        layer.Attach(cover);
        small.Step();
        // The middle of the small screen, and so pixel (100, 50) of the picture.
        layer.Erase([new Vector2(270, 585)]);
        // Read without a step after Erase, because the pixels change within that call.
        var px = layer.Texture!.Pixels!;
        int Alpha(int x, int y) => px[(y * 200 + x) * 4 + 3];
        Assert.Equal(0, Alpha(100, 50));
        Assert.Equal(0, Alpha(100 + 12, 50));     // inside the hard core
        Assert.InRange(Alpha(100 + 21, 50), 1, 254); // the soft rim
        Assert.Equal(255, Alpha(100 + 27, 50));   // outside

        layer.Object.Destroy();
        // The cover must have its own sprite back once this step is done.
        small.Step();
        Assert.Same(sprite, cover.ActiveSprite);
    }
}
