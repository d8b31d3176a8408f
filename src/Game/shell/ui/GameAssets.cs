using System.Numerics;
using System.Text.Json;
using Platform;
using Platform.Imaging;
using Platform.UI;

namespace OrvGame;

/// <summary>
/// How the game's pictures are read: PNG files through our decoder, a picture's 9-slice borders and pivot from its
/// sidecar "&lt;file&gt;.png.json", and sprite atlases from their index files (a page beside the index). Installed once per
/// asset store by the window manager when it is created.
/// </summary>
public static class GameAssets
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<AssetStore, object> s_Installed = new();

    public static void Install(AssetStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        UiContent.ImageDecoder ??= DecodePng;
        if (UiContent.AtlasLoader == (Func<AssetStore, string, SpriteAtlas?>)UiContent.ReadAtlas)
        {
            UiContent.AtlasLoader = ReadAtlas;
        }

        if (s_Installed.TryGetValue(store, out _))
        {
            return;
        }

        s_Installed.Add(store, store);
        store.RegisterLoader<Sprite>(LoadSprite);
    }

    private static (int Width, int Height, byte[] Rgba) DecodePng(byte[] bytes)
    {
        RgbaImage image = Png.Decode(bytes);
        return (image.Width, image.Height, image.Pixels);
    }

    /// <summary>"Assets/x.png" is the whole picture with its sidecar's borders; "Assets/a.spriteatlas#name" a sprite of an atlas.</summary>
    private static Sprite? LoadSprite(AssetStore store, string path)
    {
        int hash = path.IndexOf('#');
        if (hash >= 0)
        {
            return store.Load<SpriteAtlas>(path[..hash])?.GetSprite(path[(hash + 1)..]);
        }

        Texture? texture = store.Load<Texture>(path);
        if (texture == null)
        {
            return null;
        }

        string name = Path.GetFileNameWithoutExtension(path);
        byte[]? sidecar = store.TryReadBytes(path + ".json");
        if (sidecar == null)
        {
            return new Sprite(texture, name);
        }

        try
        {
            using JsonDocument doc = JsonDocument.Parse(sidecar);
            JsonElement root = doc.RootElement;
            Vector2? pivot = root.TryGetProperty("pivot", out JsonElement p) ? new Vector2(p[0].GetSingle(), p[1].GetSingle()) : null;
            Vector4 border = default;
            if (root.TryGetProperty("border", out JsonElement b))
            {
                border = new Vector4(b.GetProperty("left").GetSingle(), b.GetProperty("bottom").GetSingle(),
                    b.GetProperty("right").GetSingle(), b.GetProperty("top").GetSingle());
            }

            return new Sprite(texture, name, null, pivot, border);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or IndexOutOfRangeException or FormatException)
        {
            Log.Error($"{path}.json: damaged sprite settings, the picture is used without borders ({ex.Message})");
            return new Sprite(texture, name);
        }
    }

    /// <summary>An atlas index ("page", "width", "height", "sprites"); files in the UI toolkit's own form are read by it.</summary>
    private static SpriteAtlas? ReadAtlas(AssetStore store, string path)
    {
        string? text = store.TryReadText(path);
        if (text == null)
        {
            return null;
        }

        if (!text.Contains("\"page\"", StringComparison.Ordinal))
        {
            return UiContent.ReadAtlas(store, path);
        }

        AtlasIndex index = AtlasIndex.Parse(text, path);
        string folder = path.Contains('/') ? path[..(path.LastIndexOf('/') + 1)] : "";
        Texture? page = store.Load<Texture>(folder + index.Page);
        if (page == null)
        {
            return null;
        }

        var sprites = new List<Sprite>(index.Sprites.Count);
        foreach (AtlasEntry e in index.Sprites)
        {
            var border = new Vector4(e.Border.Left, e.Border.Bottom, e.Border.Right, e.Border.Top);
            sprites.Add(new Sprite(page, e.Name, new System.Drawing.RectangleF(e.X, e.Y, e.Width, e.Height), new Vector2(e.PivotX, e.PivotY), border));
        }

        return new SpriteAtlas(Path.GetFileNameWithoutExtension(path), sprites);
    }
}
