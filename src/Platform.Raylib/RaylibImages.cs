using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>Pictures decoded by raylib's native PNG reader, several times faster than the managed one on large pictures.</summary>
internal static class RaylibImages
{
    /// <summary>RGBA8 pixels, top row first; what raylib cannot read goes to the managed decoder, which names the fault.</summary>
    public static (int Width, int Height, byte[] Rgba) Decode(byte[] bytes)
    {
        var image = RL.LoadImageFromMemory(".png", bytes);
        unsafe
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            {
                if (image.Data != null) RL.UnloadImage(image);
                var managed = Imaging.Png.Decode(bytes);
                return (managed.Width, managed.Height, managed.Pixels);
            }
            try
            {
                if (image.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                var rgba = new byte[checked(image.Width * image.Height * 4)];
                new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
                return (image.Width, image.Height, rgba);
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
    }
}
