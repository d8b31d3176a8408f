/*
 * Builds one binary stream in memory, little-endian and front to back. Each writer asks Take for
 * the next free span and fills it, and Take grows the pooled array when it is full. Finish comes
 * last, because it copies out the result and gives the array away.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace OrvFramework.Runtime.Nrbf;

/// <summary>A growable little-endian byte buffer for writing one stream, on pooled arrays.</summary>
internal sealed class ByteSink
{
    private byte[] _buffer = ArrayPool<byte>.Shared.Rent(16 * 1024);
    private int _length;

    /// <summary>The bytes written; the buffer goes back to the pool and the sink is spent.</summary>
    public byte[] Finish()
    {
        // Copies before returning the array, since the pool may hand the same array to someone
        // else at once.
        var bytes = _buffer.AsSpan(0, _length).ToArray();
        ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = Array.Empty<byte>();
        return bytes;
    }

    /// <summary>
    /// Rented arrays are not cleared, so the caller must fill the whole span, and do so before the
    /// next Take, which may switch arrays.
    /// </summary>
    private Span<byte> Take(int count)
    {
        if (_buffer.Length - _length < count)
        {
            // With 16,000 of 16,384 bytes used and 1,000 needed, this asks for 32,768; a single
            // very large write gets its exact need instead.
            var larger = ArrayPool<byte>.Shared.Rent(Math.Max(_buffer.Length * 2, _length + count));
            _buffer.AsSpan(0, _length).CopyTo(larger);
            if (_buffer.Length > 0)
            {
                ArrayPool<byte>.Shared.Return(_buffer);
            }

            _buffer = larger;
        }

        var span = _buffer.AsSpan(_length, count);
        _length += count;
        return span;
    }

    public void Byte(byte value) => Take(1)[0] = value;

    public void Record(RecordKind kind) => Byte((byte)kind);

    public void Int32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);

    public void Int64(long value) => BinaryPrimitives.WriteInt64LittleEndian(Take(8), value);

    public void Bytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));

    /// <summary>A length-prefixed UTF-8 string: a 7-bit encoded byte count, then the bytes.</summary>
    public void String(string value)
    {
        int count = Encoding.UTF8.GetByteCount(value);
        uint n = (uint)count;
        while (n >= 0x80)
        {
            // Low seven bits first, with the top bit meaning more follows: a count of 300 is
            // written as AC 02.
            Byte((byte)(n | 0x80));
            n >>= 7;
        }

        Byte((byte)n);
        Encoding.UTF8.GetBytes(value, Take(count));
    }

    /// <summary>Writes the low bytes of a primitive's raw 64-bit form (see <see cref="PrimitiveValues"/>).</summary>
    public void Primitive(PrimitiveType type, long raw)
    {
        switch (NrbfNames.FixedSize(type))
        {
            case 1: Byte((byte)raw); break;
            case 2: BinaryPrimitives.WriteInt16LittleEndian(Take(2), (short)raw); break;
            case 4: Int32((int)raw); break;
            case 8: Int64(raw); break;
            default:
                // Char has no fixed size because it is written as UTF-8, one to three bytes for a
                // single char.
                if (type == PrimitiveType.Char)
                {
                    Span<char> one = stackalloc char[1];
                    one[0] = (char)raw;
                    Span<byte> utf8 = stackalloc byte[4];
                    int n = Encoding.UTF8.GetBytes(one, utf8);
                    Bytes(utf8[..n]);
                    break;
                }

                throw new NotSupportedException($"Primitive {type} has no raw form.");
        }
    }
}
