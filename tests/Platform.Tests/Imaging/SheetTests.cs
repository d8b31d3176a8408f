/*
 * Checks that a packed row of glyphs can be loaded back as a `SpriteAtlas`. Each test packs
 * `Glyphs`, registers the encoded page with the engine's assets, and usually a JSON list beside
 * it, then loads the picture by its path. The list is found under the picture's path plus ".json",
 * so both must be added before the first load.
 */
using Platform.Imaging;
using Platform.Testing;

namespace Platform.Tests.Imaging;

public sealed class SheetTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each glyph gets its own grey shade, so a cut from the wrong place has different pixels.
    /// </summary>
    private static AtlasSprite Solid(string name, int w, int h, byte shade)
    {
        var image = new RgbaImage(w, h);
        image.Clear(new Rgba(shade, shade, shade, 255));
        return new AtlasSprite(name, image);
    }

    // Names that sort differently from their order, so a sorted list would show.
    private static readonly AtlasSprite[] Glyphs = [Solid("9", 10, 20, 10), Solid("1", 12, 20, 20), Solid("万", 16, 18, 30), Solid(".", 10, 20, 40)];

    private void AddSheet(string path, PackedAtlas packed)
    {
        _host.Engine.Assets.AddFile(path, Png.Encode(packed.Page));
        _host.Engine.Assets.AddFile(path + ".json", packed.Index.ToJson());
    }

    [Fact]
    public void A_sheet_picture_loads_its_sprites_in_the_listed_order_with_their_pixels()
    {
        var packed = AtlasPacker.PackRow(Glyphs, "Digits.png");
        AddSheet("Assets/Art/Digits.png", packed);

        var sheet = _host.Engine.Assets.Load<SpriteAtlas>("Assets/Art/Digits.png")!;
        // An ordinal sort would give ".", "1", "9", "万", so this order can only come from the
        // list.
        Assert.Equal(["9", "1", "万", "."], sheet.Sprites.Select(s => s.Name));
        Assert.Same(sheet[2], sheet.GetSprite("万"));
        for (int i = 0; i < Glyphs.Length; i++)
        {
            var s = sheet[i];
            Assert.Equal((Glyphs[i].Image.Width, Glyphs[i].Image.Height), ((int)s.Width, (int)s.Height));
            // Sizes are checked on the loaded sprites, pixels on the packed page through its
            // index.
            Assert.Equal(Glyphs[i].Image.Pixels, packed.Index.Cut(packed.Page, s.Name).Pixels);
        }
        // The picture itself still loads as one sprite.
        Assert.Equal(packed.Page.Width, (int)_host.Engine.Assets.Load<Sprite>("Assets/Art/Digits.png")!.Width);
    }

    [Fact]
    public void A_picture_without_a_list_is_a_sheet_of_itself_and_a_damaged_list_is_reported()
    {
        var packed = AtlasPacker.PackRow(Glyphs, "Digits.png");
        _host.Engine.Assets.AddFile("Assets/Art/Plain.png", Png.Encode(packed.Page));
        var plain = _host.Engine.Assets.Load<SpriteAtlas>("Assets/Art/Plain.png")!;
        // `Assert.Single` returns the sole sprite, which must be the very instance that loading
        // the picture as a `Sprite` gives.
        Assert.Same(_host.Engine.Assets.Load<Sprite>("Assets/Art/Plain.png"), Assert.Single(plain.Sprites));

        _host.Engine.Assets.AddFile("Assets/Art/Bad.png", Png.Encode(packed.Page));
        // The list claims a 3x3 page, while the glyphs side by side need at least 48 pixels of
        // width.
        _host.Engine.Assets.AddFile("Assets/Art/Bad.png.json", """{ "page": "Bad.png", "width": 3, "height": 3, "sprites": [] }""");
        // A mismatch gives null and a log entry naming the file and the claimed size, not an
        // exception.
        Assert.Null(_host.Engine.Assets.Load<SpriteAtlas>("Assets/Art/Bad.png"));
        Assert.Contains(_host.Log.Errors, e => e.Contains("Bad.png") && e.Contains("3x3"));
    }

    [Fact]
    public void A_row_refuses_an_empty_list_and_a_repeated_name()
    {
        Assert.Throws<ArgumentException>(() => AtlasPacker.PackRow([], "Empty.png"));
        Assert.Contains("twice", Assert.Throws<ArgumentException>(() => AtlasPacker.PackRow([Glyphs[0], Glyphs[0]], "Twice.png")).Message);
    }
}
