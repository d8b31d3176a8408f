/*
 * Checks that BundleStream turns scrambled files back into plain bytes, and that BundleFile.Read
 * can parse a bundle through it or refuse a damaged one. The tests build bytes in memory, scramble
 * them with Key, put them on disk with WriteFile and open that file as a stream. Damage supplies
 * functions that spoil a good bundle; Patch and Rescramble do this without upsetting the
 * scrambling of the other bytes. Files go into a temporary folder made for the test instance and
 * deleted in Dispose, so streams have to be closed before then.
 */
using Orvco;
using OrvGame.Services;
using Platform.Packages;

namespace Game.Tests.Shell.Boot;

/// <summary>The decoding stream over scrambled bundle files and the bundle format read through it.</summary>
public sealed class BundleStreamTests : IDisposable
{
    private const byte Key = 0xA7;
    private readonly string _folder = Directory.CreateTempSubdirectory("orv-bundle-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// A fresh GUID as the name keeps several files of one test apart in the shared folder.
    /// </summary>
    private string WriteFile(byte[] bytes)
    {
        string path = Path.Combine(_folder, Guid.NewGuid().ToString("N") + ".bundle");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public static TheoryData<string> ReadKinds => new() { "array", "span", "byte", "async" };

    [Theory]
    [MemberData(nameof(ReadKinds))]
    public async Task A_read_unscrambles_exactly_the_bytes_it_delivers(string kind)
    {
        // The values wrap at 256 (index 100 holds 700 mod 256 = 188), so neighbouring bytes differ
        // and a read from the wrong position shows up.
        byte[] plain = Enumerable.Range(0, 300).Select(i => (byte)(i * 7)).ToArray();
        byte[] scrambled = plain.ToArray();
        BundleFile.Scramble(scrambled, 0, scrambled.Length, Key);
        using var stream = new BundleStream(WriteFile(scrambled), FileMode.Open, FileAccess.Read, FileShare.Read, Key);
        // Starting away from zero proves that decoding still works after a seek.
        stream.Position = 100;

        // 50 bytes into the middle of a buffer that holds a sentinel everywhere else.
        byte[] buffer = Enumerable.Repeat((byte)0xEE, 80).ToArray();
        int read = kind switch
        {
            "array" => stream.Read(buffer, 10, 50),
            "span" => stream.Read(buffer.AsSpan(10, 50)),
            "async" => await stream.ReadAsync(buffer.AsMemory(10, 50)),
            _ => ReadBytes(stream, buffer, 10, 50),
        };

        Assert.Equal(50, read);
        // Position 100 plus 50 bytes is the plain range 100..150, which has to land at 10..60 of
        // the buffer.
        Assert.Equal(plain[100..150], buffer[10..60]);
        // The sentinels on both sides must survive: a stream that decoded the whole buffer instead
        // of the part it filled would change them.
        Assert.All(buffer[..10].Concat(buffer[60..]), b => Assert.Equal(0xEE, b));
    }

    /// <summary>
    /// Returns the count it was given, so for this kind the comparison of contents is what proves
    /// the read; ReadByte's -1 at the end would be stored as 0xFF.
    /// </summary>
    private static int ReadBytes(Stream stream, byte[] buffer, int offset, int count)
    {
        for (int i = 0; i < count; i++)
        {
            buffer[offset + i] = (byte)stream.ReadByte();
        }

        return count;
    }

    [Fact]
    public void A_scrambled_bundle_reads_back_through_the_decoding_service_with_its_offset()
    {
        var entries = new List<(string, byte[])>
        {
            ("Assets/Art/a.txt", "甲"u8.ToArray()),
            ("Assets/Art/big.bytes", Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray()),
        };
        string path = WriteFile(BundleFile.Build(entries, GameDecryptionServices.FileOffset, Key));
        IBundleDecoder decoder = new GameDecryptionServices(Key);
        var info = new BundleFileInfo("x.bundle", path);

        using Stream stream = decoder.OpenStream(info);
        // The offset and buffer size come from the decoder, as they must match the offset that
        // Build was given.
        var read = BundleFile.Read(stream, decoder.FileOffset(info), decoder.ReadBufferSize(info));

        Assert.Equal(32, decoder.FileOffset(info));
        Assert.Equal(1024, decoder.ReadBufferSize(info));
        Assert.Equal(entries.Select(e => e.Item1), read.Select(e => e.Path));
        Assert.Equal(entries.Select(e => e.Item2), read.Select(e => e.Bytes));
    }

    /// <summary>
    /// Pairs part of the expected message with the damage that causes it. The bundle starts after
    /// 32 bytes, with the entry count at 40..43, the path length at 44..47, the path at 48..74 and
    /// the size at 75..78. Cutting at 42 therefore ends the file inside the count, and the patches
    /// hit byte 78 of the size and byte 43 of the count.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "not a bundle file (or the wrong key)", bytes => Rescramble(bytes, Key ^ 0x01) },
        { "cut short", bytes => bytes[..42] },
        { "runs past the end", bytes => bytes[..^3] },
        // the size of the one entry, after its 27-byte path
        { "runs past the end", bytes => Patch(bytes, 32 + 4 + 4 + 4 + 4 + 27 + 3, 0x7F) },
        { "bad entry count", bytes => Patch(bytes, 32 + 4 + 4 + 3, 0x80) },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_bundle_is_refused_with_the_reason(string reason, Func<byte[], byte[]> damage)
    {
        // The path is 27 characters long, which the patch offsets in Damage rely on; changing it
        // moves the size field.
        byte[] bytes = BundleFile.Build([("Assets/Art/abcdefghijklmn.p", new byte[10])], GameDecryptionServices.FileOffset, Key);
        string path = WriteFile(damage(bytes));
        using var stream = new BundleStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, Key);

        var ex = Assert.Throws<InvalidDataException>(() => BundleFile.Read(stream, GameDecryptionServices.FileOffset, 1024));
        Assert.Contains(reason, ex.Message, StringComparison.Ordinal);
    }

    // Offsets count plain bytes: change one and scramble it again.
    private static byte[] Patch(byte[] scrambled, int at, byte plain)
    {
        byte[] copy = scrambled.ToArray();
        copy[at] = (byte)(plain ^ Key);
        return copy;
    }

    /// <summary>
    /// The first pass takes the Key scrambling off, since the same key applied twice cancels out,
    /// and the second puts the other key on.
    /// </summary>
    private static byte[] Rescramble(byte[] scrambled, int key)
    {
        byte[] copy = scrambled.ToArray();
        BundleFile.Scramble(copy, 0, copy.Length, Key);
        BundleFile.Scramble(copy, 0, copy.Length, (byte)key);
        return copy;
    }
}
