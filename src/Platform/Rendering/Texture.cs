using System.Buffers;

namespace Platform;

/// <summary>
/// A picture the renderer can draw from. It may hold its pixels on the CPU (RGBA8, rows top to bottom);
/// the backend uploads them and re-uploads when <see cref="Version"/> changes.
/// </summary>
public class Texture
{
    public Texture(int width, int height, byte[]? pixels = null, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if (pixels is not null && pixels.Length != width * height * 4)
            throw new ArgumentException("Pixel data does not match the texture size.", nameof(pixels));
        Width = width;
        Height = height;
        _pixels = pixels;
        Name = name;
    }

    /// <summary>
    /// A picture read from a source: its pixels may leave memory once the backend holds its own copy
    /// (<see cref="KeepPixels"/> off), and <paramref name="reload"/> brings them back when they are read again.
    /// </summary>
    public Texture(int width, int height, byte[] pixels, string name, Func<byte[]?> reload) : this(width, height, pixels, name)
    {
        _reload = reload;
        KeepPixels = false;
    }

    /// <summary>
    /// A picture whose pixels are read only when first needed (the first upload or point test), so pictures a screen
    /// holds but never shows cost no memory; <paramref name="load"/> answers null when the source cannot be read.
    /// </summary>
    /// <param name="loadForUpload">
    /// Reads the pixels outside the managed heap (a native decoder's memory) for an upload that needs them only briefly;
    /// null when <paramref name="load"/> serves uploads too.
    /// </param>
    public Texture(int width, int height, string name, Func<byte[]?> load, Func<IMemoryOwner<byte>?>? loadForUpload = null)
        : this(width, height, null, name)
    {
        _reload = load;
        _loadForUpload = loadForUpload;
        KeepPixels = false;
        _neverRead = true;
    }

    private byte[]? _pixels;
    private readonly Func<byte[]?>? _reload;
    private readonly Func<IMemoryOwner<byte>?>? _loadForUpload;
    private bool _neverRead;

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// RGBA8 pixels, top row first; null for a texture that lives only on the GPU (render targets). Pixels released after
    /// an upload are read back from the source here, and then stay.
    /// </summary>
    public byte[]? Pixels
    {
        get
        {
            if (_pixels is null && _reload is not null)
            {
                bool first = _neverRead;
                _neverRead = false;
                var again = _reload();
                if (again is not null && again.Length == Width * Height * 4)
                {
                    _pixels = again;
                    if (!first) KeepPixels = true; // read on the CPU after its upload, likely again
                }
                else Log.Once(LogLevel.Error, "reload:" + Name, first ? $"The pixels of {this} could not be read." : $"The pixels of {this} could not be read again.");
            }
            return _pixels;
        }
    }

    /// <summary>
    /// The pixels for one upload, to dispose once uploaded; null when they cannot be read. A picture that need not stay
    /// readable and is not in memory is read outside the managed heap where its source can, so a large picture drawn
    /// but never read on the CPU leaves no garbage behind; otherwise these are <see cref="Pixels"/>.
    /// </summary>
    public IMemoryOwner<byte>? PixelsForUpload()
    {
        if (_pixels is null && _loadForUpload is not null && !KeepPixels)
        {
            var read = _loadForUpload();
            if (read is not null && read.Memory.Length == Width * Height * 4)
            {
                _neverRead = false; // as after a first read: a CPU read from now on keeps the pixels
                return read;
            }
            read?.Dispose(); // unusable: the managed read below names the fault
        }
        return Pixels is { } pixels ? new Borrowed(pixels) : null;
    }

    /// <summary>Pixels the texture holds, lent for an upload: nothing to free.</summary>
    private sealed class Borrowed(byte[] pixels) : IMemoryOwner<byte>
    {
        public Memory<byte> Memory => pixels;
        public void Dispose() { }
    }

    /// <summary>
    /// Whether the pixels stay in memory once the backend has uploaded them. On for pictures made in code and for any
    /// picture that must stay readable (point tests, a cover scratched off on the CPU); off for pictures read from files.
    /// </summary>
    public bool KeepPixels { get; set; } = true;

    /// <summary>Whether the pixels are in memory now (false after <see cref="ReleasePixels"/>, without reading them back).</summary>
    public bool PixelsInMemory => _pixels is not null;

    /// <summary>Whether the backend may drop its own copy too: the pixels can be read from the source again and need not stay.</summary>
    public bool CanReadAgain => _reload is not null && !KeepPixels;

    /// <summary>Called by the backend when it dropped its copy of an unused picture: the next read is an upload again.</summary>
    public void ForgetPixels()
    {
        if (!CanReadAgain) return;
        _pixels = null;
        _neverRead = true;
    }

    /// <summary>Called by the backend after an upload: drops the pixels unless they must stay; true when they went.</summary>
    public bool ReleasePixels()
    {
        if (KeepPixels || _reload is null || _pixels is null) return false;
        _pixels = null;
        return true;
    }
    /// <summary>Bumped whenever the pixels change, so the backend knows to upload again.</summary>
    public int Version { get; private set; }
    /// <summary>Linear filtering when scaled (true) or nearest pixel.</summary>
    public bool Smooth { get; set; } = true;
    /// <summary>The backend's own object for this texture (a GPU handle); the backend sets and reads it.</summary>
    public object? BackendHandle { get; set; }

    private System.Drawing.Rectangle? _changed;

    /// <summary>The whole picture changed.</summary>
    public void MarkChanged()
    {
        _changed = new System.Drawing.Rectangle(0, 0, Width, Height);
        Version++;
    }

    /// <summary>Only this area changed (e.g. a glyph added to an atlas page), so the backend can upload less.</summary>
    public void MarkChanged(int x, int y, int width, int height)
    {
        var area = System.Drawing.Rectangle.Intersect(new System.Drawing.Rectangle(x, y, width, height), new System.Drawing.Rectangle(0, 0, Width, Height));
        if (area.Width <= 0 || area.Height <= 0) return;
        _changed = _changed is { } before ? System.Drawing.Rectangle.Union(before, area) : area;
        Version++;
    }

    /// <summary>The area changed since the backend last asked, then forgets it; null when nothing was marked.</summary>
    public System.Drawing.Rectangle? TakeChangedArea()
    {
        var area = _changed;
        _changed = null;
        return area;
    }

    /// <summary>The alpha of the pixel at (x, y), top-left origin; 1 when the pixels are not on the CPU.</summary>
    public float AlphaAt(int x, int y)
    {
        if (Pixels is null) return 1f;
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        return Pixels[(y * Width + x) * 4 + 3] / 255f;
    }

    private System.Drawing.RectangleF[]? _regions;
    private readonly Lock _regionLock = new();

    /// <summary>The sub-rectangles its sprites cut from it (atlas and sheet entries), so a smaller copy keeps them apart.</summary>
    public IReadOnlyList<System.Drawing.RectangleF> Regions => _regions ?? [];

    internal void AddRegion(System.Drawing.RectangleF rect)
    {
        if (rect == new System.Drawing.RectangleF(0, 0, Width, Height)) return;
        lock (_regionLock)
        {
            var before = _regions ?? [];
            if (Array.IndexOf(before, rect) >= 0) return;
            // Copied on write: the backend reads the list while loads on other threads may add to it.
            _regions = [.. before, rect];
        }
    }

    /// <summary>A 1×1 white texture for untextured shapes.</summary>
    public static Texture White { get; } = new(1, 1, [255, 255, 255, 255], "white");

    public override string ToString() => $"Texture({Name} {Width}x{Height})";
}

/// <summary>A texture the renderer draws a camera's view into.</summary>
public sealed class RenderTexture(int width, int height, string name = "") : Texture(width, height, null, name);

/// <summary>A rectangle of a texture with a pivot and optional nine-slice borders.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, string name = "", System.Drawing.RectangleF? rect = null,
        System.Numerics.Vector2? pivot = null, System.Numerics.Vector4 border = default)
    {
        Texture = texture;
        Name = name;
        Rect = rect ?? new System.Drawing.RectangleF(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new System.Numerics.Vector2(0.5f, 0.5f);
        Border = border;
        texture.AddRegion(Rect);
    }

    public string Name { get; }
    public Texture Texture { get; }
    /// <summary>Pixels inside the texture, top-left origin.</summary>
    public System.Drawing.RectangleF Rect { get; }
    /// <summary>0..1 inside the rect, (0,0) bottom-left.</summary>
    public System.Numerics.Vector2 Pivot { get; }
    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public System.Numerics.Vector4 Border { get; }

    public float Width => Rect.Width;
    public float Height => Rect.Height;

    /// <summary>Alpha at a point given in 0..1 of the sprite (bottom-left origin).</summary>
    public float AlphaAtNormalized(float u, float v)
    {
        int x = (int)(Rect.X + Math.Clamp(u, 0, 1) * (Rect.Width - 1));
        int y = (int)(Rect.Y + (1 - Math.Clamp(v, 0, 1)) * (Rect.Height - 1));
        return Texture.AlphaAt(x, y);
    }

    public override string ToString() => $"Sprite({Name})";
}

/// <summary>
/// A named set of sprites, usually packed on one texture, in the order its file lists them (an atlas index, or the
/// sprite list of a sheet picture's sidecar). A name given twice keeps its first sprite.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);
    private readonly List<Sprite> _sprites = [];

    public SpriteAtlas(string name, IEnumerable<Sprite> sprites)
    {
        Name = name;
        foreach (var s in sprites)
            if (_byName.TryAdd(s.Name, s)) _sprites.Add(s);
    }

    public string Name { get; }
    public int Count => _sprites.Count;
    /// <summary>The sprites in their listed order.</summary>
    public IReadOnlyList<Sprite> Sprites => _sprites;

    public Sprite this[int index] => _sprites[index];

    public Sprite? GetSprite(string name) => _byName.GetValueOrDefault(name);
}
