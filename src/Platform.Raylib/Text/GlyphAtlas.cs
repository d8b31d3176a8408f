using System.Runtime.InteropServices;
using Platform.Text;
using Raylib_cs;

namespace Platform.Raylib.Text;

/// <summary>
/// One atlas page: a CPU image in RGBA8, white with the glyph coverage as alpha, so the renderer can upload it as is
/// and tint it, and the page's texture can share these pixels rather than copy them. It remembers the region changed
/// since the renderer last took it.
/// </summary>
public sealed class AtlasPage
{
    internal AtlasPage(int index, int size)
    {
        Index = index;
        Width = size;
        Height = size;
        Pixels = new byte[size * size * BytesPerPixel];
        // White even where clear: filtering at a glyph's edge then blends only coverage, never a dark fringe.
        MemoryMarshal.Cast<byte, uint>(Pixels.AsSpan()).Fill(BitConverter.IsLittleEndian ? 0x00FFFFFFu : 0xFFFFFF00u);
    }

    public const int BytesPerPixel = 4;
    public const PixelFormat Format = PixelFormat.UncompressedR8G8B8A8;

    public int Index { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Row-major pixels, <see cref="Width"/> × <see cref="BytesPerPixel"/> bytes a row.</summary>
    public byte[] Pixels { get; }

    /// <summary>Goes up by one with every change.</summary>
    public int Version { get; private set; }

    /// <summary>Union of the regions changed since the last <see cref="TakeDirtyRegion"/>.</summary>
    public PixelRect DirtyRegion { get; private set; }

    public bool IsDirty => !DirtyRegion.IsEmpty;

    /// <summary>Returns the changed region and marks the page clean (call after uploading it).</summary>
    public PixelRect TakeDirtyRegion()
    {
        var region = DirtyRegion;
        DirtyRegion = default;
        return region;
    }

    /// <summary>Copies a region into a tightly packed buffer (what a partial texture update wants).</summary>
    public void CopyRegion(PixelRect region, Span<byte> destination)
    {
        int rowBytes = region.Width * BytesPerPixel;
        if (region.X < 0 || region.Y < 0 || region.X + region.Width > Width || region.Y + region.Height > Height)
            throw new ArgumentOutOfRangeException(nameof(region));
        if (destination.Length < rowBytes * region.Height) throw new ArgumentException("Destination too small.", nameof(destination));
        for (int y = 0; y < region.Height; y++)
            Pixels.AsSpan(((region.Y + y) * Width + region.X) * BytesPerPixel, rowBytes).CopyTo(destination[(y * rowBytes)..]);
    }

    /// <summary>Coverage (0–255) of one pixel.</summary>
    public byte CoverageAt(int x, int y) => Pixels[(y * Width + x) * BytesPerPixel + 3];

    internal void Write(PixelRect at, ReadOnlySpan<byte> coverage)
    {
        for (int y = 0; y < at.Height; y++)
        {
            var row = coverage.Slice(y * at.Width, at.Width);
            int o = ((at.Y + y) * Width + at.X) * BytesPerPixel;
            for (int x = 0; x < row.Length; x++, o += BytesPerPixel) Pixels[o + 3] = row[x];
        }
        DirtyRegion = DirtyRegion.Union(at);
        Version++;
    }
}

/// <summary>
/// Square pages of glyph bitmaps packed in shelves (rows of similar height). Every bitmap keeps a clear
/// one-pixel border so filtering never bleeds a neighbour in. Pages are added as they fill; nothing moves
/// once placed, so a glyph's page and rectangle stay valid.
/// </summary>
public sealed class GlyphAtlas
{
    private const int Border = 1;
    private readonly List<AtlasPage> _pages = [];
    private readonly List<List<Shelf>> _shelves = [];
    private readonly List<int> _nextShelfY = [];

    private sealed class Shelf(int y, int height)
    {
        public readonly int Y = y, Height = height;
        public int X;
    }

    public GlyphAtlas(int pageSize = 1024)
    {
        if (pageSize < 64) throw new ArgumentOutOfRangeException(nameof(pageSize), "Pages must be at least 64 pixels wide.");
        PageSize = pageSize;
    }

    public int PageSize { get; }
    public IReadOnlyList<AtlasPage> Pages => _pages;

    /// <summary>Places a coverage bitmap (one byte a pixel, row-major) and returns where it went.</summary>
    public (int Page, PixelRect Rect) Add(ReadOnlySpan<byte> coverage, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A bitmap needs a size.");
        if (coverage.Length < width * height) throw new ArgumentException("Bitmap data too short.", nameof(coverage));
        int cellW = width + 2 * Border, cellH = height + 2 * Border;
        if (cellW > PageSize || cellH > PageSize) throw new ArgumentException($"A {width}×{height} bitmap does not fit a {PageSize} page.");

        for (int p = 0; p < _pages.Count; p++)
        {
            if (TryPlace(p, cellW, cellH, out var cell))
                return Put(p, cell, coverage, width, height);
        }
        _pages.Add(new AtlasPage(_pages.Count, PageSize));
        _shelves.Add([]);
        _nextShelfY.Add(0);
        TryPlace(_pages.Count - 1, cellW, cellH, out var first);
        return Put(_pages.Count - 1, first, coverage, width, height);
    }

    private (int, PixelRect) Put(int page, (int X, int Y) cell, ReadOnlySpan<byte> coverage, int width, int height)
    {
        var rect = new PixelRect(cell.X + Border, cell.Y + Border, width, height);
        _pages[page].Write(rect, coverage[..(width * height)]);
        return (page, rect);
    }

    private bool TryPlace(int page, int cellW, int cellH, out (int X, int Y) cell)
    {
        // Best fitting shelf whose height is not much taller than the cell, so small glyphs do not waste tall rows.
        Shelf? best = null;
        foreach (var shelf in _shelves[page])
        {
            if (shelf.Height < cellH || shelf.Height > cellH + cellH / 4 + 2 || shelf.X + cellW > PageSize) continue;
            if (best == null || shelf.Height < best.Height) best = shelf;
        }
        int room = PageSize - _nextShelfY[page];
        if (best == null && cellH <= room)
        {
            // A little headroom lets the next glyphs of the same size share the shelf.
            best = new Shelf(_nextShelfY[page], Math.Min(room, cellH + cellH / 8 + 1));
            _shelves[page].Add(best);
            _nextShelfY[page] += best.Height;
        }
        if (best == null)
        {
            cell = default;
            return false;
        }
        cell = (best.X, best.Y);
        best.X += cellW;
        return true;
    }
}
