/*
 * Encodes a generated picture as PNG and checks that both decoders return its exact pixels, that
 * disposing the unmanaged memory ends access to it, and that unreadable bytes give null.
 */
using Platform.Imaging;
using Platform.Raylib;

namespace Platform.Tests.Raylib;

public class RaylibImagesTests
{
    [Fact]
    public void The_native_decoder_gives_the_managed_decoders_pixels_in_memory_it_frees_and_refuses_what_it_cannot_read()
    {
        // Unequal, odd sides and alpha falling from 255 to 159 would expose swapped dimensions or
        // altered colour.
        var image = new RgbaImage(33, 17);
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                image[x, y] = new Rgba((byte)(x * 7), (byte)(y * 13), (byte)(x ^ y), (byte)(255 - x * 3));
        var png = Png.Encode(image);

        var (width, height, rgba) = RaylibImages.DecodeUnmanaged(png)!.Value;
        Assert.Equal((33, 17), (width, height));
        Assert.Equal(image.Pixels, rgba.Memory.ToArray());
        Assert.Equal(image.Pixels, RaylibImages.Decode(png).Rgba);
        rgba.Dispose();
        Assert.Throws<ObjectDisposedException>(() => rgba.Memory.Span.Length);

        Assert.Null(RaylibImages.DecodeUnmanaged("not a picture"u8.ToArray()));
    }
}
