/*
 * Converts between RgbaImage and PNG bytes. Encode writes the signature, then a header, one image
 * data chunk and an end chunk through WriteChunk, which adds the length and checksum. Decode walks
 * the chunks, verifies their bounds and checksums, joins the image data, inflates it, undoes the
 * row filters and expands the result to RGBA. Both directions share Predict and Crc32, so a change
 * to either affects reading and writing alike.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Platform.Imaging;

/// <summary>
/// PNG reading and writing. Writes 8-bit RGBA; reads 8-bit grey, grey+alpha, RGB, RGBA and palette images
/// without interlacing. A damaged or unsupported file raises <see cref="InvalidDataException"/> with the reason.
/// </summary>
public static class Png
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    /// <summary>
    /// At four bytes per pixel this limit is 256 MiB, so the int offsets that Decode computes into
    /// the raw rows and the output cannot overflow.
    /// </summary>
    private const long MaxPixels = 64L * 1024 * 1024;

    public static byte[] Encode(RgbaImage image)
    {
        using var output = new MemoryStream();
        Encode(image, output);
        return output.ToArray();
    }

    /// <summary>
    /// Writes at the stream's current position and leaves the stream open, so closing it is up to
    /// the caller.
    /// </summary>
    public static void Encode(RgbaImage image, Stream output)
    {
        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], image.Height);
        header[8] = 8;  // bit depth
        header[9] = 6;  // RGBA
        WriteChunk(output, "IHDR", header);

        using var compressed = new MemoryStream();
        // The inner scope matters: disposing the ZLibStream flushes its last block and trailer,
        // and only then is the compressed length final. leaveOpen keeps the memory stream readable
        // afterwards.
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            int stride = image.Width * 4;
            // Starts as zeros, which is what PNG prescribes as the row above the first one.
            var prev = new byte[stride];
            var row = new byte[stride];
            var best = new byte[stride + 1];
            var trial = new byte[stride + 1];
            for (int y = 0; y < image.Height; y++)
            {
                Array.Copy(image.Pixels, y * stride, row, 0, stride);
                // Starting at the maximum means filter 0 is accepted first, so best is filled for
                // every row. On equal scores the lower filter number stays.
                long bestScore = long.MaxValue;
                // Pick the filter with the smallest sum of absolute signed bytes, the usual heuristic.
                for (byte f = 0; f <= 4; f++)
                {
                    trial[0] = f;
                    long score = 0;
                    for (int i = 0; i < stride; i++)
                    {
                        // The neighbours are the same channel of the pixel to the left, above, and
                        // above left; outside the image they count as 0.
                        int a = i >= 4 ? row[i - 4] : 0, b = prev[i], c = i >= 4 ? prev[i - 4] : 0;
                        // The difference wraps modulo 256: a byte of 5 predicted as 10 is stored
                        // as 251, and Decode gets 251 + 10 = 261, which wraps back to 5. The score
                        // counts that 251 as 5.
                        byte v = (byte)(row[i] - Predict(f, a, b, c));
                        trial[i + 1] = v;
                        score += v < 128 ? v : 256 - v;
                    }
                    // Swapping the buffers keeps the winner without copying; the loser is
                    // overwritten by the next trial.
                    if (score < bestScore) { bestScore = score; (best, trial) = (trial, best); }
                }
                // The row after this one is predicted from the unfiltered bytes in row, not from
                // best, because the decoder only has reconstructed bytes to predict from.
                z.Write(best);
                (prev, row) = (row, prev);
            }
        }
        // GetBuffer returns the whole backing array, which may be longer than its content, so it
        // is cut to Length.
        WriteChunk(output, "IDAT", compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        WriteChunk(output, "IEND", []);
    }

    public static RgbaImage Decode(byte[] data) => Decode(data, "PNG data");

    /// <summary>The size in a PNG's header chunk, without decoding; false for data that does not start like a PNG.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        // These zeros remain if the data is too short or has no header chunk. When only the final
        // range test fails, the values read stay in place, so callers must go by the result.
        width = height = 0;
        // signature, then the IHDR chunk: length 13, type, width, height
        if (data.Length < Signature.Length + 16 || !data[..Signature.Length].SequenceEqual(Signature)) return false;
        var chunk = data[Signature.Length..];
        if (BinaryPrimitives.ReadUInt32BigEndian(chunk) != 13 || !chunk.Slice(4, 4).SequenceEqual("IHDR"u8)) return false;
        width = BinaryPrimitives.ReadInt32BigEndian(chunk[8..]);
        height = BinaryPrimitives.ReadInt32BigEndian(chunk[12..]);
        // Bounds the size so that width * height * 4 fits an int. Decode's MaxPixels is stricter
        // and it also verifies checksums, so true here does not promise that Decode succeeds.
        return width > 0 && height > 0 && (long)width * height <= int.MaxValue / 4;
    }

    public static RgbaImage Load(string file)
    {
        return Decode(ContentFiles.ReadAll(file, "image"), file);
    }

    public static void Save(RgbaImage image, string file) => File.WriteAllBytes(file, Encode(image));

    /// <summary>Reads a PNG; <paramref name="name"/> appears in error messages.</summary>
    public static RgbaImage Decode(ReadOnlySpan<byte> data, string name)
    {
        if (data.Length < Signature.Length || !data[..Signature.Length].SequenceEqual(Signature))
            throw Bad(name, "not a PNG file (missing signature)");
        int pos = Signature.Length;
        // A colorType of -1 also means that no header has been seen yet; the image data case and
        // the check after the loop rely on it.
        int width = 0, height = 0, colorType = -1;
        byte[]? palette = null, paletteAlpha = null;
        using var idat = new MemoryStream();
        bool seenEnd = false;
        while (!seenEnd)
        {
            if (pos + 8 > data.Length) throw Bad(name, "file ends inside a chunk header (truncated)");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            var type = Encoding.ASCII.GetString(data.Slice(pos + 4, 4));
            // The 12 is four bytes each for length, type and checksum. The sum is done in long, so
            // a huge length cannot wrap past the test; once it passes, the int casts and slices
            // below stay in range.
            if (length > int.MaxValue || pos + 12 + (long)length > data.Length) throw Bad(name, $"chunk '{type}' runs past the end of the file (truncated)");
            var body = data.Slice(pos + 8, (int)length);
            uint storedCrc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + (int)length)..]);
            // The checksum covers the type and the body but not the length field.
            if (Crc32(data.Slice(pos + 4, 4 + (int)length)) != storedCrc) throw Bad(name, $"chunk '{type}' fails its checksum (damaged)");
            // A 13-byte header chunk moves pos from 8 to 8 + 25 = 33.
            pos += 12 + (int)length;
            switch (type)
            {
                case "IHDR":
                    // Checked before any field is read, as the code below indexes up to body[12].
                    if (length != 13) throw Bad(name, "header chunk has the wrong size");
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    int depth = body[8];
                    colorType = body[9];
                    if (width <= 0 || height <= 0 || (long)width * height > MaxPixels) throw Bad(name, $"unreasonable size {width}×{height}");
                    if (depth != 8) throw Bad(name, $"bit depth {depth} is not supported (only 8)");
                    if (colorType is not (0 or 2 or 3 or 4 or 6)) throw Bad(name, $"unknown colour type {colorType}");
                    if (body[10] != 0 || body[11] != 0) throw Bad(name, "unknown compression or filter method");
                    if (body[12] != 0) throw Bad(name, "interlaced images are not supported");
                    break;
                case "PLTE":
                    if (length % 3 != 0 || length == 0) throw Bad(name, "palette size is not a multiple of 3");
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    paletteAlpha = body.ToArray();
                    break;
                case "IDAT":
                    if (colorType < 0) throw Bad(name, "image data before the header");
                    // One compressed stream may be split over several chunks at any byte, so the
                    // bodies are joined before inflating.
                    idat.Write(body);
                    break;
                case "IEND":
                    seenEnd = true;
                    break;
                default:
                    // Bit 0x20 makes an ASCII letter lower case. PNG marks chunks a reader may
                    // skip with a lower-case first letter, so "tEXt" is passed over while an
                    // unknown upper-case type stops the decode.
                    if ((type[0] & 0x20) == 0) throw Bad(name, $"unknown critical chunk '{type}'");
                    break;
            }
        }
        if (colorType < 0) throw Bad(name, "no header chunk");
        if (colorType == 3 && palette is null) throw Bad(name, "palette image without a palette");

        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int stride = width * channels;
        // Inflate into a growing buffer, so that a damaged header claiming a huge size costs nothing before the data runs out.
        long expected = (long)(stride + 1) * height;
        using var inflated = new MemoryStream();
        try
        {
            // Writing left the position at the end; without the rewind the decompressor would find
            // no input.
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            var chunk = new byte[64 * 1024];
            int n;
            // A read never asks for more than the image still needs, so surplus data is not
            // inflated. A read of 0 means the data ended early, which the length check below
            // reports.
            while (inflated.Length < expected && (n = z.Read(chunk, 0, (int)Math.Min(chunk.Length, expected - inflated.Length))) > 0)
                inflated.Write(chunk, 0, n);
        }
        catch (InvalidDataException e)
        {
            // Rethrown so that the message carries the image's name.
            throw Bad(name, $"image data does not decompress ({e.Message})");
        }
        if (inflated.Length < expected) throw Bad(name, "image data is shorter than the image (truncated)");
        var raw = inflated.GetBuffer();

        var image = new RgbaImage(width, height);
        var prev = new byte[stride];
        var line = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            // A raw row is one filter byte plus stride bytes: for two RGB pixels stride is 6, so
            // row 1 starts at byte 7.
            int src = y * (stride + 1);
            byte filter = raw[src];
            if (filter > 4) throw Bad(name, $"row {y} has unknown filter {filter}");
            for (int i = 0; i < stride; i++)
            {
                // The left neighbour comes from line, which already holds reconstructed bytes, so
                // the row must be processed from left to right.
                int a = i >= channels ? line[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                line[i] = (byte)(raw[src + 1 + i] + Predict(filter, a, b, c));
            }
            int dst = y * width * 4;
            for (int x = 0; x < width; x++, dst += 4)
            {
                var px = image.Pixels;
                switch (colorType)
                {
                    case 0: px[dst] = px[dst + 1] = px[dst + 2] = line[x]; px[dst + 3] = 255; break;
                    case 4: px[dst] = px[dst + 1] = px[dst + 2] = line[2 * x]; px[dst + 3] = line[2 * x + 1]; break;
                    case 2: px[dst] = line[3 * x]; px[dst + 1] = line[3 * x + 1]; px[dst + 2] = line[3 * x + 2]; px[dst + 3] = 255; break;
                    case 6: Array.Copy(line, 4 * x, px, dst, 4); break;
                    default:
                        int index = line[x];
                        // A 6-byte palette holds entries 0 and 1; index 2 gives 8 >= 6 and is
                        // rejected. The palette cannot be null here, as that was checked after the
                        // chunk loop.
                        if (index * 3 + 2 >= palette!.Length) throw Bad(name, $"palette index {index} is outside the palette");
                        px[dst] = palette[index * 3]; px[dst + 1] = palette[index * 3 + 1]; px[dst + 2] = palette[index * 3 + 2];
                        // The alpha list may be shorter than the palette; entries beyond its end
                        // are opaque.
                        px[dst + 3] = paletteAlpha is not null && index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                        break;
                }
            }
            (prev, line) = (line, prev);
        }
        return image;
    }

    /// <summary>
    /// Encode subtracts this prediction and Decode adds it, so both must pass left, above and above
    /// left in the same order. Any filter above 3 lands on Paeth, hence Decode's range check
    /// beforehand.
    /// </summary>
    private static int Predict(int filter, int a, int b, int c) => filter switch
    {
        0 => 0,
        1 => a,
        2 => b,
        3 => (a + b) >> 1,
        _ => Paeth(a, b, c),
    };

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and the result is 20. The tie order
    /// is part of the format.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        output.Write(word);
        // Type and body are joined in one array because the checksum runs over both; the length
        // written before them counts the body alone.
        var typeAndBody = new byte[4 + body.Length];
        Encoding.ASCII.GetBytes(type, typeAndBody);
        body.CopyTo(typeAndBody.AsSpan(4));
        output.Write(typeAndBody);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typeAndBody));
        output.Write(word);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Entry n is the result of pushing byte n through eight shift-and-XOR steps, lowest bit first,
    /// so Crc32 needs one lookup per byte. For n = 128, seven shifts give 1 and the eighth yields
    /// 0xEDB88320.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// The low byte of the running value, XORed with the input byte, selects the table entry. PNG
    /// requires both the all-ones start and the final inversion.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static InvalidDataException Bad(string name, string why) => new($"PNG '{name}': {why}.");
}
