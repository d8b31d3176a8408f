/*
 * Packs assets into one bundle held in memory, unpacks such a bundle from a stream, and computes
 * the SHA-256 text that identifies a file. Build and Read must agree on the byte layout and on the
 * padding length, which is not stored in the file. Build can scramble its result, but Read never
 * unscrambles, so its caller supplies a stream that already yields plain bytes.
 */
using System.Security.Cryptography;
using System.Text;

namespace Platform.Packages;

/// <summary>
/// A bundle file: optional padding bytes, then "ORVB", format 1, the entry count and per entry its asset path and
/// bytes (little-endian 32-bit lengths). A scrambled bundle has every byte XOR-ed with a one-byte key.
/// </summary>
public static class BundleFile
{
    private const int FormatVersion = 1;
    /// <summary>
    /// Applied on reading only; it bounds the list that Read allocates up front from a count taken
    /// from the file.
    /// </summary>
    private const int MaxEntries = 100_000;
    private const int MaxPathBytes = 1024;
    private static readonly byte[] Magic = "ORVB"u8.ToArray();

    /// <summary>The bytes of a bundle holding the given assets.</summary>
    public static byte[] Build(IEnumerable<(string Path, byte[] Bytes)> entries, int offset = 0, byte? key = null)
    {
        var list = entries.ToList();
        using var memory = new MemoryStream();
        using (var writer = new BinaryWriter(memory, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(new byte[offset]);
            writer.Write(Magic);
            writer.Write(FormatVersion);
            writer.Write(list.Count);
            foreach ((string path, byte[] bytes) in list)
            {
                byte[] name = Encoding.UTF8.GetBytes(path);
                writer.Write(name.Length);
                writer.Write(name);
                writer.Write(bytes.Length);
                writer.Write(bytes);
            }
        }

        byte[] result = memory.ToArray();
        // Covers the padding and header too, so a reader must unscramble from byte 0, before it
        // skips the padding.
        if (key is { } k) Scramble(result, 0, result.Length, k);
        return result;
    }

    /// <summary>XORs bytes with the key; scrambling twice gives the bytes back.</summary>
    public static void Scramble(byte[] buffer, int offset, int count, byte key)
    {
        for (int i = offset; i < offset + count; i++)
        {
            // Works in place: with key 0x5A, 0x4F becomes 0x15, and a second pass turns 0x15 back
            // into 0x4F.
            buffer[i] ^= key;
        }
    }

    /// <summary>Reads the entries of a bundle from a stream that yields plain bytes. Throws <see cref="InvalidDataException"/> on a damaged file.</summary>
    public static List<(string Path, byte[] Bytes)> Read(Stream input, int offset, int bufferSize)
    {
        // Disposing this buffer also closes the input stream; leaveOpen below applies only to the
        // reader.
        using var buffered = new BufferedStream(input, Math.Max(16, bufferSize));
        using var reader = new BinaryReader(buffered, Encoding.UTF8, leaveOpen: true);
        // A stream that cannot seek has no known length, so there only a short read reveals a
        // truncated file.
        long length = input.CanSeek ? input.Length : long.MaxValue;
        try
        {
            Skip(reader, offset);
            if (!reader.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic)) throw new InvalidDataException("not a bundle file (or the wrong key)");
            int format = reader.ReadInt32();
            if (format != FormatVersion) throw new InvalidDataException($"unknown bundle format {format}");
            int count = reader.ReadInt32();
            if (count is < 0 or > MaxEntries) throw new InvalidDataException($"bad entry count {count}");
            var entries = new List<(string, byte[])>(count);
            // Counts the bytes consumed so far: padding, magic, then format and count. Without
            // padding it starts at 12; a 10-byte path moves it to 30, so 100 bytes of data need a
            // length of at least 130.
            long position = offset + Magic.Length + 8;
            for (int i = 0; i < count; i++)
            {
                int nameLength = reader.ReadInt32();
                if (nameLength is <= 0 or > MaxPathBytes) throw new InvalidDataException($"entry {i} has a bad path length");
                string path = Encoding.UTF8.GetString(ReadExactly(reader, nameLength));
                int size = reader.ReadInt32();
                position += 8 + nameLength;
                // Checked before the read, so a false size is refused without asking for that many
                // bytes.
                if (size < 0 || position + size > length) throw new InvalidDataException($"entry '{path}' runs past the end of the file");
                entries.Add((path, ReadExactly(reader, size)));
                position += size;
            }

            return entries;
        }
        catch (EndOfStreamException ex)
        {
            throw new InvalidDataException("bundle file is cut short", ex);
        }
    }

    public static string Hash(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    public static string Hash(Stream stream) => Convert.ToHexStringLower(SHA256.HashData(stream));

    private static void Skip(BinaryReader reader, int count)
    {
        if (count > 0) ReadExactly(reader, count);
    }

    private static byte[] ReadExactly(BinaryReader reader, int count)
    {
        // ReadBytes returns a shorter array at the end of the stream instead of throwing, so the
        // length is compared here; Read turns the exception into InvalidDataException.
        byte[] bytes = reader.ReadBytes(count);
        if (bytes.Length != count) throw new EndOfStreamException();
        return bytes;
    }
}
