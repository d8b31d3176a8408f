using System.Buffers;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>Pictures decoded by raylib's native PNG reader, several times faster than the managed one on large pictures.</summary>
internal static class RaylibImages
{
    /// <summary>RGBA8 pixels, top row first; what raylib cannot read goes to the managed decoder, which names the fault.</summary>
    public static (int Width, int Height, byte[] Rgba) Decode(byte[] bytes)
    {
        if (DecodeUnmanaged(bytes) is not { } image)
        {
            var managed = Imaging.Png.Decode(bytes);
            return (managed.Width, managed.Height, managed.Pixels);
        }
        using (image.Rgba) return (image.Width, image.Height, image.Rgba.Memory.ToArray());
    }

    /// <summary>
    /// RGBA8 pixels, top row first, left in raylib's memory until disposed (an upload needs them only briefly, and a
    /// managed copy of a large picture would sit in the managed heap until a full collection); null when raylib cannot read them.
    /// </summary>
    public static unsafe (int Width, int Height, IMemoryOwner<byte> Rgba)? DecodeUnmanaged(byte[] bytes)
    {
        var image = RL.LoadImageFromMemory(".png", bytes);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            if (image.Data != null) RL.UnloadImage(image);
            return null;
        }
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return (image.Width, image.Height, new ImagePixels(image));
    }

    /// <summary>A raylib image's pixels as memory, freed by raylib when disposed.</summary>
    private sealed unsafe class ImagePixels(Image image) : MemoryManager<byte>
    {
        private Image _image = image;
        private readonly int _length = checked(image.Width * image.Height * 4);

        public override Span<byte> GetSpan()
        {
            ObjectDisposedException.ThrowIf(_image.Data == null, this);
            return new Span<byte>(_image.Data, _length);
        }

        public override MemoryHandle Pin(int elementIndex = 0)
        {
            ObjectDisposedException.ThrowIf(_image.Data == null, this);
            return new MemoryHandle((byte*)_image.Data + elementIndex);
        }

        public override void Unpin() { }

        protected override void Dispose(bool disposing)
        {
            if (_image.Data == null) return;
            RL.UnloadImage(_image);
            _image.Data = null;
        }
    }
}
