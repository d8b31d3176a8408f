using System.Drawing;
using System.Numerics;
using System.Text.Json;

namespace Platform.UI;

/// <summary>
/// How UI content is read: colours and rectangles in data files, short type names for the UI components, and the asset
/// loaders for textures, sprites and sprite atlases. Installed into every asset store when it is created.
/// </summary>
public static class UiContent
{
    private static int s_registered;

    /// <summary>Decodes an image file (PNG) to RGBA8 pixels, top row first. Set by the host; without one, images do not load.</summary>
    public static Func<byte[], (int Width, int Height, byte[] Rgba)>? ImageDecoder { get; set; } = DecodePng;

    /// <summary>
    /// Decodes an image file to RGBA8 pixels outside the managed heap, for uploads; set by a host whose backend has such a
    /// decoder. Null (headless) or a null answer: uploads read through <see cref="ImageDecoder"/>.
    /// </summary>
    public static Func<byte[], (int Width, int Height, System.Buffers.IMemoryOwner<byte> Rgba)?>? UnmanagedImageDecoder { get; set; }

    private static (int, int, byte[]) DecodePng(byte[] bytes)
    {
        var image = Imaging.Png.Decode(bytes);
        return (image.Width, image.Height, image.Pixels);
    }

    /// <summary>Reads a sprite atlas file, or a sheet picture ("x.png") as an atlas of its sprites in order; the default is <see cref="ReadAtlas"/>.</summary>
    public static Func<AssetStore, string, SpriteAtlas?> AtlasLoader { get; set; } = ReadAtlas;

    internal static void Install(AssetStore store)
    {
        RegisterGlobals();
        store.RegisterLoader<Texture>(LoadTexture);
        store.RegisterLoader<Sprite>(LoadSprite);
        store.RegisterLoader<SpriteAtlas>((s, path) =>
        {
            try { return AtlasLoader(s, path); }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Error($"Sprite atlas '{path}' could not be read: {ex.Message}");
                return null;
            }
        });
    }

    private static void RegisterGlobals()
    {
        if (Interlocked.Exchange(ref s_registered, 1) == 1) return;
        TemplateBuilder.RegisterConverter(typeof(Color), (v, _) => ReadColor(v));
        TemplateBuilder.RegisterConverter(typeof(Color32), (v, _) => ReadColor(v).ToColor32());
        TemplateBuilder.RegisterConverter(typeof(UiRect), (v, _) => ReadRect(v));
        foreach (var type in typeof(UiContent).Assembly.GetTypes())
        {
            if (type.Namespace != typeof(UiContent).Namespace || !type.IsPublic || type.IsAbstract) continue;
            if (typeof(Component).IsAssignableFrom(type) || typeof(Placement).IsAssignableFrom(type))
                TypeCatalog.RegisterAlias(type.Name, type);
        }
    }

    /// <summary>A colour from "#RRGGBB", "#RRGGBBAA" or [r, g, b] / [r, g, b, a] with channels 0..1.</summary>
    public static Color ReadColor(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.String)
            return Color.TryParseHex(v.GetString(), out var c) ? c : throw new FormatException($"'{v.GetString()}' is not a colour (#RRGGBB or #RRGGBBAA)");
        if (v.ValueKind == JsonValueKind.Array)
        {
            Span<float> f = [0, 0, 0, 1];
            int n = 0;
            foreach (var item in v.EnumerateArray())
            {
                if (n >= 4 || item.ValueKind != JsonValueKind.Number) throw new FormatException("a colour list holds 3 or 4 numbers");
                f[n++] = item.GetSingle();
            }
            if (n < 3) throw new FormatException("a colour list holds 3 or 4 numbers");
            return new Color(f[0], f[1], f[2], f[3]);
        }
        throw new FormatException("a colour is \"#RRGGBBAA\" or [r, g, b, a]");
    }

    private static UiRect ReadRect(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 4)
        {
            Span<float> f = stackalloc float[4];
            int i = 0;
            foreach (var item in v.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number) throw new FormatException("a rectangle is [x, y, width, height]");
                f[i++] = item.GetSingle();
            }
            return new UiRect(f[0], f[1], f[2], f[3]);
        }
        throw new FormatException("a rectangle is [x, y, width, height]");
    }

    // ----- images -----

    private static Texture? LoadTexture(AssetStore store, string path)
    {
        var bytes = store.TryReadBytes(path);
        if (bytes is null) return null;
        var decoder = ImageDecoder;
        if (decoder is null)
        {
            Log.Once(LogLevel.Error, "no-image-decoder", $"Cannot load '{path}': no image decoder is installed.");
            return null;
        }
        // A PNG is decoded when first drawn or read: screens hold many pictures they may never show.
        if (Imaging.Png.TryReadSize(bytes, out int width, out int height))
            return new Texture(width, height, path, () => Decode(store, path), () => DecodeUnmanaged(store, path));
        try
        {
            var (w, h, rgba) = decoder(bytes);
            if (w <= 0 || h <= 0 || rgba is null || rgba.Length != w * h * 4)
            {
                Log.Error($"Image '{path}' decoded to unusable pixels ({w}x{h}).");
                return null;
            }
            // Once on the GPU the pixels may go; a later read (a point test) decodes the file again.
            return new Texture(w, h, rgba, path, () => Decode(store, path));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error($"Image '{path}' could not be decoded: {ex.Message}");
            return null;
        }
    }

    private static byte[]? Decode(AssetStore store, string path)
    {
        try
        {
            if (store.TryReadBytes(path) is not { } bytes || ImageDecoder is not { } decoder) return null;
            var (_, _, rgba) = decoder(bytes);
            return rgba;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error($"Image '{path}' could not be decoded: {ex.Message}");
            return null;
        }
    }

    private static System.Buffers.IMemoryOwner<byte>? DecodeUnmanaged(AssetStore store, string path)
    {
        try
        {
            if (UnmanagedImageDecoder is not { } decoder || store.TryReadBytes(path) is not { } bytes) return null;
            return decoder(bytes)?.Rgba;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error($"Image '{path}' could not be decoded: {ex.Message}");
            return null;
        }
    }

    /// <summary>"Assets/x.png" is the whole picture; "Assets/Atlas/Common.spriteatlas#name" is a sprite of an atlas.</summary>
    private static Sprite? LoadSprite(AssetStore store, string path)
    {
        int hash = path.IndexOf('#');
        if (hash >= 0)
        {
            var atlas = store.Load<SpriteAtlas>(path[..hash]);
            return atlas?.GetSprite(path[(hash + 1)..]);
        }
        var texture = store.Load<Texture>(path);
        if (texture is null) return null;
        var name = System.IO.Path.GetFileNameWithoutExtension(path);
        // A picture may carry its pivot and nine-slice borders in a "<file>.json" beside it.
        var sidecar = store.TryReadBytes(path + ".json");
        if (sidecar is null) return new Sprite(texture, name);
        var meta = ContentFile.Parse(path + ".json", sidecar).Root;
        var rect = new RectangleF(0, 0, texture.Width, texture.Height);
        return new Sprite(texture, name, rect, SidecarPivot(meta, path), SidecarBorder(meta, path));
    }

    // Pivots in these files count from the top-left; sprites count from the bottom-left.
    private static Vector2? SidecarPivot(JsonElement meta, string path) =>
        Numbers(meta, "pivot", 2, path) is { } p ? new Vector2(p[0], 1 - p[1]) : null;

    private static Vector4 SidecarBorder(JsonElement meta, string path)
    {
        if (!meta.TryGetProperty("border", out var b)) return Vector4.Zero;
        if (b.ValueKind == JsonValueKind.Array) return Numbers(meta, "border", 4, path) is { } f ? new Vector4(f[0], f[1], f[2], f[3]) : Vector4.Zero;
        float Side(string side) => b.TryGetProperty(side, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : 0f;
        return new Vector4(Side("left"), Side("bottom"), Side("right"), Side("top"));
    }

    private static bool IsPicture(string path) =>
        path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// A sheet: one picture cut into sprites. Its sidecar "&lt;file&gt;.json" lists them in order, in the atlas index form
    /// (<see cref="Imaging.AtlasIndex"/>: "sprites" with each one's name, x, y, width, height from the picture's top-left,
    /// and optional pivot and border). A picture without such a list is a sheet of one sprite, the whole picture.
    /// </summary>
    private static SpriteAtlas? ReadSheet(AssetStore store, string path)
    {
        var name = System.IO.Path.GetFileNameWithoutExtension(path);
        var sidecar = store.TryReadBytes(path + ".json");
        if (sidecar is null || !ContentFile.Parse(path + ".json", sidecar).Root.TryGetProperty("sprites", out _))
            return store.Load<Sprite>(path) is { } whole ? new SpriteAtlas(name, [whole]) : null;
        var texture = store.Load<Texture>(path);
        if (texture is null) return null;
        var index = Imaging.AtlasIndex.Parse(System.Text.Encoding.UTF8.GetString(sidecar), path + ".json");
        if (index.Width != texture.Width || index.Height != texture.Height)
            throw new ContentException($"{path}.json: the sheet is listed as {index.Width}x{index.Height}, the picture is {texture.Width}x{texture.Height}");
        return new SpriteAtlas(name, SpritesOf(index, texture));
    }

    private static IEnumerable<Sprite> SpritesOf(Imaging.AtlasIndex index, Texture texture) =>
        index.Sprites.Select(e => new Sprite(texture, e.Name, new RectangleF(e.X, e.Y, e.Width, e.Height),
            new Vector2(e.PivotX, 1 - e.PivotY), new Vector4(e.Border.Left, e.Border.Bottom, e.Border.Right, e.Border.Top)));

    /// <summary>The generated atlas form (<see cref="Imaging.AtlasIndex"/>): a page beside the index, rectangles from the page's top-left.</summary>
    private static SpriteAtlas? ReadPagedAtlas(AssetStore store, string path, string text)
    {
        var index = Imaging.AtlasIndex.Parse(text, path);
        var dir = path.Contains('/') ? path[..(path.LastIndexOf('/') + 1)] : "";
        var texture = store.Load<Texture>(dir + index.Page);
        if (texture is null) return null;
        return new SpriteAtlas(System.IO.Path.GetFileNameWithoutExtension(path), SpritesOf(index, texture));
    }

    /// <summary>
    /// The default atlas form, a JSON file:
    /// <c>{"texture": "Assets/…png", "sprites": [{"name": "icon", "rect": [x, y, w, h], "pivot": [0.5, 0.5], "border": [l, b, r, t]}]}</c>;
    /// rectangles in pixels of the texture from its top-left, pivot and border optional.
    /// </summary>
    public static SpriteAtlas? ReadAtlas(AssetStore store, string path)
    {
        if (IsPicture(path)) return ReadSheet(store, path);
        var bytes = store.TryReadBytes(path);
        if (bytes is null) return null;
        var file = ContentFile.Parse(path, bytes);
        var root = file.Root;
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("page", out var page) && page.ValueKind == JsonValueKind.String)
            return ReadPagedAtlas(store, path, System.Text.Encoding.UTF8.GetString(bytes));
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("texture", out var tex) || tex.ValueKind != JsonValueKind.String)
            throw new ContentException($"{path}: an atlas needs a \"texture\"");
        var texture = store.Load<Texture>(tex.GetString()!);
        if (texture is null) return null;
        var sprites = new List<Sprite>();
        if (root.TryGetProperty("sprites", out var list) && list.ValueKind == JsonValueKind.Array)
        {
            foreach (var s in list.EnumerateArray())
            {
                var name = s.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : throw new ContentException($"{path}: a sprite has no name");
                var rect = Numbers(s, "rect", 4, path) is { } r ? new RectangleF(r[0], r[1], r[2], r[3]) : new RectangleF(0, 0, texture.Width, texture.Height);
                if (rect.X < 0 || rect.Y < 0 || rect.Right > texture.Width || rect.Bottom > texture.Height || rect.Width <= 0 || rect.Height <= 0)
                    throw new ContentException($"{path}: sprite '{name}' lies outside its {texture.Width}x{texture.Height} texture");
                var pivot = Numbers(s, "pivot", 2, path) is { } p ? new Vector2(p[0], p[1]) : (Vector2?)null;
                var border = Numbers(s, "border", 4, path) is { } b ? new Vector4(b[0], b[1], b[2], b[3]) : Vector4.Zero;
                sprites.Add(new Sprite(texture, name, rect, pivot, border));
            }
        }
        var atlasName = System.IO.Path.GetFileNameWithoutExtension(path);
        return new SpriteAtlas(atlasName, sprites.DistinctBy(s => s.Name));
    }

    private static float[]? Numbers(JsonElement obj, string name, int count, string path)
    {
        if (!obj.TryGetProperty(name, out var v)) return null;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
            throw new ContentException($"{path}: \"{name}\" must be {count} numbers");
        var result = new float[count];
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw new ContentException($"{path}: \"{name}\" must be {count} numbers");
            result[i++] = item.GetSingle();
        }
        return result;
    }
}
