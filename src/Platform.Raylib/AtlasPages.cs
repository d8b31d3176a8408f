using Rectangle = System.Drawing.Rectangle;
using System.Numerics;
using Platform.Imaging;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Platform.Raylib;

/// <summary>What the pages need of the GPU (a fake one in tests).</summary>
internal interface IPageStore
{
    /// <summary>A new empty square page with one filter; 0 when it could not be made.</summary>
    uint Create(int size, bool smooth);
    /// <summary>Writes RGBA8 pixels into a rectangle of a page.</summary>
    void Write(uint page, Rectangle area, ReadOnlySpan<byte> pixels);
    void Delete(uint page);
}

/// <summary>Pages as GL textures through rlgl.</summary>
internal sealed class GlPageStore : IPageStore
{
    public unsafe uint Create(int size, bool smooth)
    {
        uint id = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) return 0;
        var texture = new Texture2D { Id = id, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib_cs.Raylib.SetTextureFilter(texture, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return id;
    }

    public unsafe void Write(uint page, Rectangle area, ReadOnlySpan<byte> pixels)
    {
        fixed (byte* p = pixels) Rlgl.UpdateTexture(page, area.X, area.Y, area.Width, area.Height, PixelFormat.UncompressedR8G8B8A8, p);
    }

    public void Delete(uint page) => Rlgl.UnloadTexture(page);
}

/// <summary>One shared GPU page: pictures of one filter packed side by side.</summary>
internal sealed class AtlasPage(uint id, int size, bool smooth)
{
    public uint Id { get; } = id;
    public bool Smooth { get; } = smooth;
    public AtlasPacker Packer { get; } = new(size);
}

/// <summary>Where a picture sits on a page: <see cref="Area"/> holds the picture and its gutter.</summary>
internal sealed record AtlasSlot(AtlasPage Page, Rectangle Area, int Width, int Height)
{
    /// <summary>Maps the picture's own UVs (0..1) into the page: page UV = UV × scale + offset.</summary>
    public (Vector2 Scale, Vector2 Offset) UvMap => AtlasPages.UvMap(Area, Width, Height, Page.Packer.Size);
}

/// <summary>
/// Small pictures drawn as plain sprites share GPU pages, so the sprites of a window go out in a few draws instead of one
/// per picture. Each picture is framed by a gutter of its own repeated edge pixels, so bilinear sampling at its edges reads
/// what clamping would and never a neighbour. A page has one filter (smooth and point pictures never share), and leaves
/// the GPU as soon as its last picture is taken back. Main thread only; needs a GL context.
/// </summary>
internal sealed class AtlasPages(IPageStore store, int pageSize = AtlasPages.DefaultPageSize, int maxSide = AtlasPages.DefaultMaxSide) : IDisposable
{
    /// <summary>4 MiB a page: a window's small pictures fit on one at the usual window scales.</summary>
    public const int DefaultPageSize = 1024;
    /// <summary>Pictures larger than this (after any downscale) keep a texture of their own.</summary>
    public const int DefaultMaxSide = 320;
    /// <summary>Repeated edge pixels around each picture; one is enough for bilinear, two leave room for rounding.</summary>
    public const int Gutter = 2;

    private readonly List<AtlasPage> _pages = [];
    private AtlasPage? _lastSmooth, _lastPoint;

    public int PageCount => _pages.Count;
    public int PageSize { get; } = pageSize;

    /// <summary>Whether a picture of this size goes on a page.</summary>
    public bool Fits(int width, int height) => width > 0 && height > 0 && Math.Max(width, height) <= maxSide
        && width + 2 * Gutter <= PageSize && height + 2 * Gutter <= PageSize;

    /// <summary>
    /// Puts RGBA8 pixels on a page of the filter asked: the page last put on while it has room, so pictures first drawn
    /// together sit together, else the earliest with room; null when the picture does not fit a page or no page could be made.
    /// </summary>
    public unsafe AtlasSlot? Put(ReadOnlySpan<byte> pixels, int width, int height, bool smooth)
    {
        if (!Fits(width, height) || pixels.Length != width * height * 4) return null;
        int w = width + 2 * Gutter, h = height + 2 * Gutter;
        var page = smooth ? _lastSmooth : _lastPoint;
        var area = page is not null && _pages.Contains(page) ? page.Packer.Place(w, h) : null;
        if (area is null) page = null;
        foreach (var p in _pages)
        {
            if (page is not null) break;
            if (p.Smooth != smooth) continue;
            area = p.Packer.Place(w, h);
            if (area is not null) page = p;
        }
        if (page is null)
        {
            page = NewPage(smooth);
            if (page is null) return null;
            area = page.Packer.Place(w, h);
            if (area is null) return null;
        }
        if (smooth) _lastSmooth = page;
        else _lastPoint = page;
        var a = area!.Value;
        int length = w * h * 4;
        var framed = (byte*)NativeMemory.Alloc((nuint)length);
        try
        {
            var span = new Span<byte>(framed, length);
            EdgeGutter.Frame(pixels, width, height, span, Gutter);
            store.Write(page.Id, a, span);
        }
        finally
        {
            NativeMemory.Free(framed);
        }
        return new AtlasSlot(page, a, width, height);
    }

    /// <summary>Takes a picture off its page; a page left empty leaves the GPU.</summary>
    public void Release(AtlasSlot slot)
    {
        int index = _pages.IndexOf(slot.Page);
        if (index < 0) return; // already gone with its page
        slot.Page.Packer.Release(slot.Area);
        if (slot.Page.Packer.Used > 0) return;
        store.Delete(slot.Page.Id);
        _pages.RemoveAt(index);
    }

    private AtlasPage? NewPage(bool smooth)
    {
        uint id = store.Create(PageSize, smooth);
        if (id == 0)
        {
            Log.Once(LogLevel.Warning, "atlaspage", "Could not make a shared picture page on the GPU; pictures keep textures of their own.");
            return null;
        }
        var page = new AtlasPage(id, PageSize, smooth);
        _pages.Add(page);
        return page;
    }

    /// <summary>The picture's UVs into its place on the page: the gutter is skipped, so UV 0 and 1 are the picture's outer edges.</summary>
    public static (Vector2 Scale, Vector2 Offset) UvMap(Rectangle area, int width, int height, int pageSize)
    {
        float size = pageSize;
        return (new Vector2(width / size, height / size), new Vector2((area.X + Gutter) / size, (area.Y + Gutter) / size));
    }

    public void Dispose()
    {
        foreach (var page in _pages) store.Delete(page.Id);
        _pages.Clear();
    }
}
