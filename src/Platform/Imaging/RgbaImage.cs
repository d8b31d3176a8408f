/*
 * Stores a picture of fixed size in one flat byte array, with pixel (x, y) at (y * Width + x) * 4.
 * The indexer and Crop go through Index, which checks bounds, while Painter and Png work on Pixels
 * directly and must keep to the layout themselves. Whole-row copies serve Crop and CopyFrom.
 */
namespace Platform.Imaging;

/// <summary>A width × height picture of <see cref="Rgba"/> pixels, rows top to bottom, straight alpha.</summary>
public sealed class RgbaImage
{
    public int Width { get; }
    public int Height { get; }

    /// <summary>R, G, B, A bytes per pixel, row after row.</summary>
    public byte[] Pixels { get; }

    public RgbaImage(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Image size must be positive, got {width}×{height}.");
        Width = width;
        Height = height;
        // A byte count beyond int throws OverflowException instead of wrapping; 32768×16384
        // already needs 2^31 bytes. The new pixels are transparent black.
        Pixels = new byte[checked(width * height * 4)];
    }

    /// <summary>
    /// Keeps the given array without copying, so later changes by the caller show in the image.
    /// </summary>
    public RgbaImage(int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Image size must be positive, got {width}×{height}.");
        if (pixels.Length != (long)width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes, got {pixels.Length}.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public Rgba this[int x, int y]
    {
        get
        {
            int i = Index(x, y);
            return new Rgba(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
        }
        set
        {
            int i = Index(x, y);
            Pixels[i] = value.R; Pixels[i + 1] = value.G; Pixels[i + 2] = value.B; Pixels[i + 3] = value.A;
        }
    }

    public void Clear(Rgba color)
    {
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = color.R; Pixels[i + 1] = color.G; Pixels[i + 2] = color.B; Pixels[i + 3] = color.A;
        }
    }

    /// <summary>
    /// The array is cloned first because the constructor would otherwise share it between both
    /// images.
    /// </summary>
    public RgbaImage Clone() => new(Width, Height, (byte[])Pixels.Clone());

    /// <summary>A copy of the rectangle (x, y, width, height), which must lie inside the image.</summary>
    public RgbaImage Crop(int x, int y, int width, int height)
    {
        if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > Width || y + height > Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Crop ({x}, {y}, {width}×{height}) leaves the {Width}×{Height} image.");
        var result = new RgbaImage(width, height);
        for (int row = 0; row < height; row++)
            Array.Copy(Pixels, Index(x, y + row), result.Pixels, row * width * 4, width * 4);
        return result;
    }

    /// <summary>Copies <paramref name="source"/> in at (x, y), replacing pixels (no blending); parts outside are dropped.</summary>
    public void CopyFrom(RgbaImage source, int x, int y)
    {
        for (int row = 0; row < source.Height; row++)
        {
            int ty = y + row;
            if (ty < 0 || ty >= Height) continue;
            // Clips the columns to this image. With x = -2, a source 5 wide and a target 10 wide,
            // x0 is 0 and x1 is 3, so three pixels are copied from source column 2 onwards.
            int x0 = Math.Max(0, x), x1 = Math.Min(Width, x + source.Width);
            // The column overlap is the same for all rows, so none can follow.
            if (x1 <= x0) return;
            Array.Copy(source.Pixels, (row * source.Width + (x0 - x)) * 4, Pixels, Index(x0, ty), (x1 - x0) * 4);
        }
    }

    /// <summary>Largest per-channel difference to another image of the same size.</summary>
    public int MaxDifference(RgbaImage other)
    {
        // Images of different size report 255, the largest possible difference, rather than
        // throwing.
        if (other.Width != Width || other.Height != Height) return 255;
        int max = 0;
        for (int i = 0; i < Pixels.Length; i++)
        {
            int d = Math.Abs(Pixels[i] - other.Pixels[i]);
            if (d > max) max = d;
        }
        return max;
    }

    private int Index(int x, int y)
    {
        // The uint casts turn negative values into huge ones, so one comparison covers both ends.
        // Without the x test, x = Width would silently address the next row.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width}×{Height} image.");
        return (y * Width + x) * 4;
    }
}
