using System.Runtime.InteropServices;

namespace Platform.Imaging;

/// <summary>
/// A picture framed by its own edge pixels repeated outwards, so bilinear sampling at its edges on a shared page never
/// reads a neighbour. Used for atlas pages made ahead of time and for those the desktop fills at run time.
/// </summary>
public static class EdgeGutter
{
    /// <summary>Copies a picture into the middle of <paramref name="framed"/> and repeats its edge pixels outwards by <paramref name="gutter"/>.</summary>
    public static void Frame(ReadOnlySpan<byte> pixels, int width, int height, Span<byte> framed, int gutter)
    {
        int w = width + 2 * gutter, h = height + 2 * gutter;
        if (framed.Length != w * h * 4) throw new ArgumentException("The framed buffer does not match the picture and its gutter.", nameof(framed));
        var from = MemoryMarshal.Cast<byte, uint>(pixels);
        var to = MemoryMarshal.Cast<byte, uint>(framed);
        for (int y = 0; y < height; y++)
        {
            var row = to.Slice((y + gutter) * w, w);
            from.Slice(y * width, width).CopyTo(row[gutter..]);
            row[..gutter].Fill(row[gutter]);
            row[(gutter + width)..].Fill(row[gutter + width - 1]);
        }
        for (int y = 0; y < gutter; y++)
        {
            to.Slice(gutter * w, w).CopyTo(to.Slice(y * w, w));
            to.Slice((gutter + height - 1) * w, w).CopyTo(to.Slice((gutter + height + y) * w, w));
        }
    }

    /// <summary>The picture framed by <paramref name="gutter"/> pixels of its own edges.</summary>
    public static RgbaImage Framed(RgbaImage image, int gutter)
    {
        var framed = new RgbaImage(image.Width + 2 * gutter, image.Height + 2 * gutter);
        Frame(image.Pixels, image.Width, image.Height, framed.Pixels, gutter);
        return framed;
    }
}
