/*
 * Runs FontLoader.Load against a private temporary folder to pin down when a font is mapped in
 * place, when a collection's face is copied into the cache, and when that copy is replaced. xUnit
 * builds the class anew for each test, so each gets its own folder, and Dispose removes it.
 * MakeCollection turns the shipped font into a collection, so the copying path runs without an
 * installed one.
 */
using System.Buffers.Binary;
using Platform.Raylib.Text;

namespace Platform.Tests.Text;

/// <summary>Faces are read in place; a collection's face is copied out once and the copy follows the collection's size and time.</summary>
public sealed class FontCacheTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("orv-font-cache-").FullName;
    /// <summary>
    /// Nothing here creates this folder; it appears when a load writes a copy, which the standalone
    /// test relies on.
    /// </summary>
    private string Cache => Path.Combine(_dir, "cache");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>The shipped font wrapped as a one-face collection (table offsets moved past the collection header).</summary>
    private string MakeCollection()
    {
        var font = File.ReadAllBytes(TestFonts.Shipped);
        const int header = 16;
        var ttc = new byte[header + font.Length];
        "ttcf"u8.CopyTo(ttc);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(8), 1);
        // The only entry of the offset list: face 0 starts right after the 16-byte header.
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(12), header);
        font.CopyTo(ttc, header);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            // Table records start 12 bytes into the font and take 16 bytes each, with the offset
            // at byte 8. Offsets in a collection count from the start of the file, so each must
            // grow by the 16 header bytes, or it would point 16 bytes before its table.
            var offset = ttc.AsSpan(header + 12 + 16 * i + 8);
            BinaryPrimitives.WriteUInt32BigEndian(offset, BinaryPrimitives.ReadUInt32BigEndian(offset) + header);
        }
        string path = Path.Combine(_dir, "Shipped.ttc");
        File.WriteAllBytes(path, ttc);
        return path;
    }

    [Fact]
    public void A_standalone_font_is_read_in_place_and_no_copy_is_made()
    {
        using var face = FontLoader.Load(new FontFile(TestFonts.Shipped, 0), Cache);
        Assert.True(face.IsMapped);
        Assert.Equal(new FileInfo(TestFonts.Shipped).Length, face.Data.Length);
        Assert.NotEqual(0, face.GlyphIndex('钱'));
        Assert.False(Directory.Exists(Cache));
    }

    [Fact]
    public void A_collection_face_is_copied_once_then_read_from_the_copy_and_copied_again_when_the_collection_changes()
    {
        var font = new FontFile(MakeCollection(), 0);
        int glyph;
        using (var first = FontLoader.Load(font, Cache))
        {
            Assert.True(first.IsMapped);
            glyph = first.GlyphIndex('钱');
            Assert.NotEqual(0, glyph);
        }
        var copy = Assert.Single(Directory.GetFiles(Cache));
        var written = File.GetLastWriteTimeUtc(copy);

        using (var again = FontLoader.Load(font, Cache))
            Assert.Equal(glyph, again.GlyphIndex('钱'));
        Assert.Equal(written, File.GetLastWriteTimeUtc(Assert.Single(Directory.GetFiles(Cache)))); // not copied again

        // The bytes stay the same and the time even moves backwards, so any different timestamp
        // must give a new copy. The old copy stays beside it, hence two files.
        File.SetLastWriteTimeUtc(font.Path, written.AddMinutes(-5)); // the collection was updated
        using (var updated = FontLoader.Load(font, Cache))
            Assert.Equal(glyph, updated.GlyphIndex('钱'));
        Assert.Equal(2, Directory.GetFiles(Cache).Length);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 12, 0, 0, 0, 0, 0, 0 })] // a header whose tables are cut off
    public void A_damaged_copy_is_made_again_from_the_collection(byte[] damage)
    {
        var font = new FontFile(MakeCollection(), 0);
        byte[] good;
        // The face is closed before the copy is overwritten, because Windows refuses to truncate a
        // file that is still mapped.
        using (var first = FontLoader.Load(font, Cache)) good = first.Data.ToArray();
        var copy = Assert.Single(Directory.GetFiles(Cache));

        File.WriteAllBytes(copy, damage);
        using var face = FontLoader.Load(font, Cache);
        Assert.NotEqual(0, face.GlyphIndex('钱'));
        Assert.Equal(good, File.ReadAllBytes(copy));
    }

    [Fact]
    public void A_cache_that_cannot_be_written_still_gives_the_face()
    {
        var font = new FontFile(MakeCollection(), 0);
        // A plain file at the folder's path makes creating the folder fail whatever rights the
        // user has.
        string blocked = Path.Combine(_dir, "file-not-folder");
        File.WriteAllText(blocked, "");
        using var face = FontLoader.Load(font, blocked);
        Assert.False(face.IsMapped); // kept in memory
        Assert.NotEqual(0, face.GlyphIndex('钱'));
    }
}
