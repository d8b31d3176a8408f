/*
 * Checks that the atlas packer places sprites without overlap, that its JSON index round-trips,
 * and that bad input is refused with a telling message. The layout tests share `Sprites`, which
 * builds the same forty images on each call, so results can be compared exactly.
 */
using Platform.Imaging;

namespace Platform.Tests.Imaging;

public class AtlasTests
{
    /// <summary>
    /// The fixed seed makes sizes repeatable: widths 4 to 119, heights 4 to 89.
    /// </summary>
    private static List<AtlasSprite> Sprites()
    {
        var random = new Random(7);
        var list = new List<AtlasSprite>();
        for (int i = 0; i < 40; i++)
        {
            var img = new RgbaImage(random.Next(4, 120), random.Next(4, 90));
            // The byte casts wrap, so for i = 9 blue is 279 - 256 = 23.
            img.Clear(new Rgba((byte)(i * 6), (byte)(255 - i * 5), (byte)(i * 31), 255));
            // One white corner pixel makes a flipped or shifted cut differ from its source.
            img[0, 0] = Rgba.White;
            list.Add(new AtlasSprite(i == 39 ? "+ 加号" : $"s{i:00}", img, 0.5f, 0, i % 3 == 0 ? new SpriteBorder(1, 2, 3, 1) : default));
        }
        return list;
    }

    [Fact]
    public void Packed_sprites_do_not_overlap_and_cut_out_unchanged()
    {
        var sprites = Sprites();
        var atlas = AtlasPacker.Pack(sprites, "Test.png", padding: 2);

        // Each rectangle grows by the padding on all sides, so a 4x4 sprite claims 8x8. If these
        // do not overlap, neighbours are at least 4 pixels apart and 2 from the page edge.
        var padded = atlas.Index.Sprites.Select(e => new PixelRect(e.X - 2, e.Y - 2, e.Width + 4, e.Height + 4)).ToList();
        for (int i = 0; i < padded.Count; i++)
        {
            Assert.True(padded[i].X >= 0 && padded[i].Y >= 0 && padded[i].Right <= atlas.Page.Width && padded[i].Bottom <= atlas.Page.Height);
            for (int j = i + 1; j < padded.Count; j++) Assert.False(padded[i].Overlaps(padded[j]), $"{i} overlaps {j}");
        }
        foreach (var s in sprites)
            Assert.Equal(s.Image.Pixels, atlas.Index.Cut(atlas.Page, s.Name).Pixels);
        // The packing is tight enough to be worth having.
        long used = sprites.Sum(s => (long)(s.Image.Width + 4) * (s.Image.Height + 4));
        Assert.True(used > atlas.Page.Width * (long)atlas.Page.Height * 0.6);
    }

    [Fact]
    public void Index_reads_back_what_it_wrote_and_does_not_depend_on_input_order()
    {
        var sprites = Sprites();
        var a = AtlasPacker.Pack(sprites, "Test.png");
        // Called as a static method because `sprites.Reverse()` would bind to the list's own
        // in-place version, which returns nothing.
        var b = AtlasPacker.Pack(Enumerable.Reverse(sprites), "Test.png");
        Assert.Equal(a.Index.ToJson(), b.Index.ToJson());

        var parsed = AtlasIndex.Parse(a.Index.ToJson());
        Assert.Equal(a.Index.Sprites, parsed.Sprites);
        // Sprite 0 has a border since its index divides by three.
        Assert.Equal(new SpriteBorder(1, 2, 3, 1), parsed.Find("s00")!.Border);
        Assert.Equal(0f, parsed.Find("s01")!.PivotY);
        // The plus sign and the Chinese text must appear literally, not as escape sequences.
        Assert.Contains("\"+ 加号\"", a.Index.ToJson());
    }

    [Fact]
    public void Bad_input_is_refused_with_the_reason()
    {
        var img = new RgbaImage(8, 8);
        Assert.Contains("twice", Assert.Throws<ArgumentException>(() =>
            AtlasPacker.Pack([new AtlasSprite("a", img), new AtlasSprite("a", img)], "T.png")).Message);
        Assert.Contains("larger than a page", Assert.Throws<ArgumentException>(() =>
            AtlasPacker.Pack([new AtlasSprite("big", new RgbaImage(300, 8))], "T.png", maxSize: 256)).Message);
        Assert.Contains("damaged", Assert.Throws<InvalidDataException>(() => AtlasIndex.Parse("{ \"page\": 3 }")).Message);
    }
}
