using System.Buffers.Binary;
using System.Text;

namespace Platform.Raylib.Text;

/// <summary>
/// Reads the table directory of OpenType/TrueType fonts and collections (.ttc/.otc), and copies one face of a
/// collection out into a standalone font (raylib only reads a font that starts at offset 0).
/// </summary>
public static class OpenTypeFile
{
    private const uint CollectionTag = 0x74746366; // 'ttcf'
    private const uint HeadTag = 0x68656164;       // 'head'
    private const uint DsigTag = 0x44534947;       // 'DSIG'
    private const uint ChecksumMagic = 0xB1B0AFBA;

    /// <summary>A table of a face: tag, checksum and where its bytes are in the file.</summary>
    public readonly record struct TableRecord(uint Tag, uint Checksum, int Offset, int Length)
    {
        public string TagName => Encoding.ASCII.GetString(
        [
            (byte)(Tag >> 24), (byte)(Tag >> 16), (byte)(Tag >> 8), (byte)Tag,
        ]);
    }

    public static bool IsCollection(ReadOnlySpan<byte> file) => file.Length >= 12 && ReadU32(file, 0) == CollectionTag;

    /// <summary>Number of faces: the collection's count, or 1 for a single font.</summary>
    public static int FaceCount(ReadOnlySpan<byte> file)
    {
        if (!IsCollection(file))
        {
            CheckSfntVersion(file, 0);
            return 1;
        }
        int count = checked((int)ReadU32(file, 8));
        if (count <= 0 || 12 + 4L * count > file.Length) throw Damaged("bad collection header");
        return count;
    }

    /// <summary>Offset of the face's table directory inside the file.</summary>
    public static int FaceOffset(ReadOnlySpan<byte> file, int faceIndex)
    {
        int count = FaceCount(file);
        if ((uint)faceIndex >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(faceIndex), $"The font has {count} face(s); face {faceIndex} does not exist.");
        if (!IsCollection(file)) return 0;
        long offset = ReadU32(file, 12 + 4 * faceIndex);
        if (offset + 12 > file.Length) throw Damaged("face offset past the end of the file");
        CheckSfntVersion(file, (int)offset);
        return (int)offset;
    }

    /// <summary>The tables of the face whose directory is at <paramref name="faceOffset"/>, bounds-checked.</summary>
    public static TableRecord[] ReadTables(ReadOnlySpan<byte> file, int faceOffset)
    {
        int count = ReadU16(file, faceOffset + 4);
        if (faceOffset + 12 + 16L * count > file.Length) throw Damaged("table directory past the end of the file");
        var tables = new TableRecord[count];
        for (int i = 0; i < count; i++)
        {
            int rec = faceOffset + 12 + 16 * i;
            uint offset = ReadU32(file, rec + 8), length = ReadU32(file, rec + 12);
            if ((long)offset + length > file.Length)
                throw Damaged($"table {i} runs past the end of the file");
            tables[i] = new TableRecord(ReadU32(file, rec), ReadU32(file, rec + 4), (int)offset, (int)length);
        }
        return tables;
    }

    /// <summary>
    /// Copies one face into a standalone font: its tables (the signature table dropped, as it no longer
    /// matches) laid out afresh in tag order on 4-byte boundaries, with table checksums and the head checksum
    /// adjustment recomputed. A single font comes back rebuilt the same way.
    /// </summary>
    public static byte[] ExtractFace(ReadOnlySpan<byte> file, int faceIndex)
    {
        int faceOffset = FaceOffset(file, faceIndex);
        uint sfntVersion = ReadU32(file, faceOffset);
        var tables = ReadTables(file, faceOffset).Where(t => t.Tag != DsigTag).OrderBy(t => t.Tag).ToArray();
        if (!tables.Any(t => t.Tag == HeadTag)) throw Damaged("no 'head' table");

        int n = tables.Length;
        long size = 12 + 16L * n;
        foreach (var t in tables) size += Align4(t.Length);
        if (size > int.MaxValue) throw Damaged("face too large");
        var output = new byte[size];

        int entrySelector = n > 0 ? (int)Math.Log2(n) : 0;
        int searchRange = (1 << entrySelector) * 16;
        BinaryPrimitives.WriteUInt32BigEndian(output, sfntVersion);
        BinaryPrimitives.WriteUInt16BigEndian(output.AsSpan(4), (ushort)n);
        BinaryPrimitives.WriteUInt16BigEndian(output.AsSpan(6), (ushort)searchRange);
        BinaryPrimitives.WriteUInt16BigEndian(output.AsSpan(8), (ushort)entrySelector);
        BinaryPrimitives.WriteUInt16BigEndian(output.AsSpan(10), (ushort)(n * 16 - searchRange));

        int cursor = 12 + 16 * n, headOffset = -1;
        for (int i = 0; i < n; i++)
        {
            var t = tables[i];
            var data = output.AsSpan(cursor, t.Length);
            file.Slice(t.Offset, t.Length).CopyTo(data);
            if (t.Tag == HeadTag)
            {
                if (t.Length < 12) throw Damaged("'head' table too short");
                headOffset = cursor;
                BinaryPrimitives.WriteUInt32BigEndian(data[8..], 0);
            }
            var rec = output.AsSpan(12 + 16 * i);
            BinaryPrimitives.WriteUInt32BigEndian(rec, t.Tag);
            BinaryPrimitives.WriteUInt32BigEndian(rec[4..], Checksum(output.AsSpan(cursor, Align4(t.Length))));
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)cursor);
            BinaryPrimitives.WriteUInt32BigEndian(rec[12..], (uint)t.Length);
            cursor += Align4(t.Length);
        }
        BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(headOffset + 8), ChecksumMagic - Checksum(output));
        return output;
    }

    /// <summary>Sum of the data as big-endian 32-bit words (zero-padded to a multiple of 4).</summary>
    public static uint Checksum(ReadOnlySpan<byte> data)
    {
        uint sum = 0;
        int whole = data.Length & ~3;
        for (int i = 0; i < whole; i += 4) sum += BinaryPrimitives.ReadUInt32BigEndian(data[i..]);
        if (whole < data.Length)
        {
            Span<byte> tail = stackalloc byte[4];
            tail.Clear();
            data[whole..].CopyTo(tail);
            sum += BinaryPrimitives.ReadUInt32BigEndian(tail);
        }
        return sum;
    }

    /// <summary>Whether every table checksum and the whole-font checksum (through head) of a standalone font are right.</summary>
    public static bool ChecksumsValid(ReadOnlySpan<byte> font)
    {
        foreach (var t in ReadTables(font, 0))
        {
            int padded = Math.Min(Align4(t.Length), font.Length - t.Offset);
            uint sum = Checksum(font.Slice(t.Offset, padded));
            if (t.Tag == HeadTag) sum -= ReadU32(font, t.Offset + 8);
            if (sum != t.Checksum) return false;
        }
        return Checksum(font) == ChecksumMagic;
    }

    /// <summary>Family and subfamily (style) names of a face from its 'name' table, English preferred.</summary>
    public static (string Family, string Style) ReadNames(ReadOnlySpan<byte> file, int faceIndex)
    {
        var tables = ReadTables(file, FaceOffset(file, faceIndex));
        var name = tables.FirstOrDefault(t => t.TagName == "name");
        if (name.Length < 6) return ("", "");
        var table = file.Slice(name.Offset, name.Length);
        int count = ReadU16(table, 2), strings = ReadU16(table, 4);
        string family = "", style = "";
        int familyRank = -1, styleRank = -1;
        for (int i = 0; i < count && 6 + 12 * i + 12 <= table.Length; i++)
        {
            int rec = 6 + 12 * i;
            int platform = ReadU16(table, rec), language = ReadU16(table, rec + 4), id = ReadU16(table, rec + 6);
            int length = ReadU16(table, rec + 8), offset = strings + ReadU16(table, rec + 10);
            if ((id != 1 && id != 2) || offset + length > table.Length) continue;
            int rank = platform switch
            {
                3 => language == 0x409 ? 3 : 2,
                0 => 1,
                _ => -1,
            };
            if (rank < 0 || rank <= (id == 1 ? familyRank : styleRank)) continue;
            string text = Encoding.BigEndianUnicode.GetString(table.Slice(offset, length));
            if (id == 1) (family, familyRank) = (text, rank);
            else (style, styleRank) = (text, rank);
        }
        return (family, style);
    }

    internal static ushort ReadU16(ReadOnlySpan<byte> data, int offset)
    {
        if (offset < 0 || offset + 2L > data.Length) throw Damaged("read past the end of a table");
        return BinaryPrimitives.ReadUInt16BigEndian(data[offset..]);
    }

    internal static short ReadS16(ReadOnlySpan<byte> data, int offset) => (short)ReadU16(data, offset);

    internal static uint ReadU32(ReadOnlySpan<byte> data, int offset)
    {
        if (offset < 0 || offset + 4L > data.Length) throw Damaged("read past the end of a table");
        return BinaryPrimitives.ReadUInt32BigEndian(data[offset..]);
    }

    internal static InvalidDataException Damaged(string what) => new($"Damaged or unsupported font file: {what}.");

    private static void CheckSfntVersion(ReadOnlySpan<byte> file, int offset)
    {
        uint version = ReadU32(file, offset);
        if (version is not (0x00010000 or 0x4F54544F /* OTTO */ or 0x74727565 /* true */))
            throw Damaged("not a TrueType/OpenType font");
    }

    private static int Align4(int length) => (length + 3) & ~3;
}
