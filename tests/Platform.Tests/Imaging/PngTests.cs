/*
 * Checks the PNG codec by round trip, by decoding small ready-made files of other colour types,
 * and by feeding it damaged data. The damage tests start from a valid encoded file and alter
 * chosen bytes. Where the damage should be found deeper than the checksum test, `FixCrc` must run
 * after the edit, or decoding would stop at the checksum.
 */
using Platform.Imaging;

namespace Platform.Tests.Imaging;

public class PngTests
{
    [Fact]
    public void Round_trip_keeps_every_pixel_including_alpha()
    {
        // Unequal sides expose swapped width and height. Alpha runs from 255 down to 197, so no
        // pixel row is uniform.
        var image = new RgbaImage(37, 23);
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                image[x, y] = new Rgba((byte)(x * 7), (byte)(y * 11), (byte)(x * y), (byte)(255 - x - y));
        new Painter(image).Fill(Shapes.Circle(18, 11, 9), Paint.Solid(new Rgba(250, 200, 20, 180)));

        var back = Png.Decode(Png.Encode(image));

        Assert.Equal(image.Pixels, back.Pixels);
    }

    public static TheoryData<string, Rgba[]> OtherColourTypes => new()
    {
        { "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAAAAABX3VL4AAAADklEQVR4nGNg+M/Q4AAABUIBwHA2NtYAAAAASUVORK5CYII=",
            [new(0, 0, 0), new(255, 255, 255), new(128, 128, 128), new(64, 64, 64)] },
        { "iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAIAAAB7QOjdAAAADUlEQVR4nGP4zwAE/wEHAAH/4iOeWQAAAABJRU5ErkJggg==",
            [new(255, 0, 0), new(0, 0, 255)] },
        { "iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAMAAADD/I+4AAAABlBMVEUKFB7IZDJ3oLOcAAAAAnRSTlP/gAgPs2oAAAALSURBVHicY2BgBAAABAACv3o/SgAAAABJRU5ErkJggg==",
            [new(10, 20, 30), new(200, 100, 50, 128)] },
        { "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAQAAAC1HAwCAAAAC0lEQVR4nGM4kQIAAfcBLZAdo70AAAAASUVORK5CYII=",
            [new(200, 200, 200, 100)] },
    };

    [Theory]
    [MemberData(nameof(OtherColourTypes))]
    public void Decodes_grey_rgb_palette_and_grey_alpha_files(string base64, Rgba[] expected)
    {
        var image = Png.Decode(Convert.FromBase64String(base64));
        // Turns a running index into column and row: at width 2, index 3 is pixel (1, 1).
        var pixels = Enumerable.Range(0, image.Width * image.Height).Select(i => image[i % image.Width, i / image.Width]);
        Assert.Equal(expected, pixels);
    }

    [Theory]
    [InlineData("flip", "checksum")]
    [InlineData("truncate", "truncated")]
    [InlineData("garbage", "signature")]
    [InlineData("empty", "signature")]
    public void A_damaged_file_gives_a_clear_error(string damage, string reason)
    {
        var good = Png.Encode(new RgbaImage(16, 16));
        // The signature and IHDR chunk take 33 bytes, so byte 40 is the last type letter of the
        // next chunk, which the checksum covers. Cutting 20 bytes removes the 12-byte end chunk
        // and 8 bytes of the chunk before it.
        byte[] bad = damage switch
        {
            "flip" => Flip(good, 40),
            "truncate" => good[..(good.Length - 20)],
            "garbage" => "this is not an image"u8.ToArray(),
            _ => [],
        };
        var e = Assert.Throws<InvalidDataException>(() => Png.Decode(bad, "test.png"));
        Assert.Contains(reason, e.Message);
        Assert.Contains("test.png", e.Message);
    }

    [Fact]
    public void Image_data_that_does_not_inflate_is_reported_not_thrown_raw()
    {
        // A file whose chunks are intact but whose compressed stream is nonsense.
        var png = Png.Encode(new RgbaImage(4, 4)).ToList();
        int idat = IndexOf(png, "IDAT"u8.ToArray());
        // `idat` points at the type letters: the big-endian length sits in the four bytes before
        // them and the data starts four bytes after.
        int len = (png[idat - 4] << 24) | (png[idat - 3] << 16) | (png[idat - 2] << 8) | png[idat - 1];
        for (int i = 0; i < len; i++) png[idat + 4 + i] = 0xFF;
        var bytes = png.ToArray();
        // With a matching checksum, the decoder gets as far as inflating the nonsense.
        FixCrc(bytes, idat, len);
        var e = Assert.Throws<InvalidDataException>(() => Png.Decode(bytes));
        Assert.Contains("PNG", e.Message);
    }

    [Fact]
    public void A_header_claiming_more_pixels_than_the_data_holds_is_refused()
    {
        var bytes = Png.Encode(new RgbaImage(4, 4));
        // IHDR starts at byte 12: type, then width and height (big-endian).
        bytes[16] = 0; bytes[17] = 0; bytes[18] = 0x1F; bytes[19] = 0x40; // 8000
        bytes[20] = 0; bytes[21] = 0; bytes[22] = 0x1F; bytes[23] = 0x40;
        // The IHDR type is at byte 12 and its data is 13 bytes long, so the new checksum lands in
        // bytes 29 to 32.
        FixCrc(bytes, 12, 13);
        var e = Assert.Throws<InvalidDataException>(() => Png.Decode(bytes));
        Assert.Contains("shorter than the image", e.Message);
    }

    /// <summary>
    /// Works on a copy. XOR with a non-zero value is certain to change the byte.
    /// </summary>
    private static byte[] Flip(byte[] data, int at)
    {
        var copy = (byte[])data.Clone();
        copy[at] ^= 0x55;
        return copy;
    }

    /// <summary>
    /// Returns the first match, or -1 if there is none; the loop bound lets a match end on the last
    /// byte.
    /// </summary>
    private static int IndexOf(List<byte> data, byte[] what)
    {
        for (int i = 0; i + what.Length <= data.Count; i++)
            if (data.Skip(i).Take(what.Length).SequenceEqual(what)) return i;
        return -1;
    }

    /// <summary>
    /// Recomputes a chunk's CRC-32 in place. It covers the four type bytes and the data but not the
    /// length field, and is stored big-endian right after the data. `len` must be the chunk's true
    /// data length, or the wrong bytes are overwritten.
    /// </summary>
    private static void FixCrc(byte[] bytes, int typeAt, int len)
    {
        uint c = 0xFFFFFFFF;
        for (int i = typeAt; i < typeAt + 4 + len; i++)
        {
            c ^= bytes[i];
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        c ^= 0xFFFFFFFF;
        int at = typeAt + 4 + len;
        bytes[at] = (byte)(c >> 24); bytes[at + 1] = (byte)(c >> 16); bytes[at + 2] = (byte)(c >> 8); bytes[at + 3] = (byte)c;
    }
}
