/*
 * Reads a binary stream front to back, the counterpart of ByteSink. Every read goes through Take,
 * which checks the bounds and moves the position on, so values must be read in the order they were
 * written. Malformed lengths, counts, text and primitives are reported as
 * SerializationFormatException with, in most cases, the byte position.
 */
using System.Buffers.Binary;
using System.Text;

namespace OrvFramework.Runtime.Nrbf;

/// <summary>Bounds-checked little-endian reads over one stream; every overrun is a format error.</summary>
internal ref struct ByteSource
{
    /// <summary>
    /// Throws on invalid bytes, where Encoding.UTF8 would quietly put in replacement characters and
    /// let damaged text pass.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ReadOnlySpan<byte> _data;
    /// <summary>
    /// Part of a mutable struct, so pass the source by ref; a copy would advance its own position
    /// and leave the caller's behind.
    /// </summary>
    private int _position;

    public ByteSource(ReadOnlySpan<byte> data)
    {
        _data = data;
        _position = 0;
    }

    public int Position => _position;

    public int Remaining => _data.Length - _position;

    public static SerializationFormatException Error(string message) => new(message);

    private ReadOnlySpan<byte> Take(int count)
    {
        // Compares with what remains instead of adding count to the position, a sum that could
        // overflow for a huge count.
        if (count < 0 || count > Remaining)
        {
            throw Error($"Stream ends early at byte {_position} (needs {count} more bytes).");
        }

        var span = _data.Slice(_position, count);
        _position += count;
        return span;
    }

    public byte Byte() => Take(1)[0];

    public int Int32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public long Int64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    /// <summary>A count that must be non-negative and fit, at <paramref name="minBytesEach"/> bytes per item, in what remains.</summary>
    public int Count(string what, int minBytesEach)
    {
        int count = Int32();
        // Checked before the caller allocates anything by this count. The product is taken as long
        // because, for example, 1,000,000,000 items of 4 bytes overflow an int. A minBytesEach of
        // 0 leaves only the sign check.
        if (count < 0 || (minBytesEach > 0 && (long)count * minBytesEach > Remaining))
        {
            throw Error($"Invalid {what} {count} at byte {_position - 4}.");
        }

        return count;
    }

    public string String()
    {
        int length = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (shift > 28)
            {
                throw Error($"Invalid string length at byte {_position}.");
            }

            byte b = Byte();
            // The fifth byte may supply only bits 28 to 30. A larger value would make the length
            // negative or ask for a sixth byte.
            if (shift == 28 && b > 0x07)
            {
                throw Error($"String length too large at byte {_position - 1}.");
            }

            // Bytes AC 02 give 0x2C + (2 << 7) = 44 + 256 = 300.
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                break;
            }
        }

        var bytes = Take(length);
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw Error($"Invalid UTF-8 text at byte {_position - length}.");
        }
    }

    /// <summary>Reads one primitive into its raw 64-bit form; a decimal also yields its boxed value.</summary>
    public long Primitive(PrimitiveType type, out object? boxed)
    {
        boxed = null;
        switch (type)
        {
            case PrimitiveType.Boolean:
                byte flag = Byte();
                if (flag > 1)
                {
                    throw Error($"Invalid Boolean {flag} at byte {_position - 1}.");
                }

                return flag;
            case PrimitiveType.Byte: return Byte();
            // The cast keeps the sign in the 64-bit form: byte FF becomes -1, not 255.
            case PrimitiveType.SByte: return (sbyte)Byte();
            case PrimitiveType.Int16: return BinaryPrimitives.ReadInt16LittleEndian(Take(2));
            case PrimitiveType.UInt16: return BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
            case PrimitiveType.Int32: return Int32();
            case PrimitiveType.UInt32: return BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
            // Carries the float's bit pattern, not its numeric value; 1.0f comes back as
            // 0x3F800000.
            case PrimitiveType.Single: return Int32();
            case PrimitiveType.Int64:
            case PrimitiveType.UInt64:
            case PrimitiveType.Double:
            case PrimitiveType.TimeSpan:
                return Int64();
            case PrimitiveType.DateTime:
                long raw = Int64();
                // The top two bits hold the DateTime kind, so they are masked off before the ticks
                // are checked against the largest date.
                if ((raw & 0x3FFFFFFFFFFFFFFF) > DateTime.MaxValue.Ticks)
                {
                    throw Error($"Invalid DateTime at byte {_position - 8}.");
                }

                return raw;
            case PrimitiveType.Char:
                return Char();
            case PrimitiveType.Decimal:
                string text = String();
                if (!decimal.TryParse(text, System.Globalization.NumberStyles.Number, System.Globalization.CultureInfo.InvariantCulture, out var d))
                {
                    throw Error($"Invalid Decimal \"{text}\".");
                }

                // A decimal does not fit in 64 bits, so the value travels in boxed and the
                // returned 0 carries no meaning.
                boxed = d;
                return 0;
            default:
                throw Error($"Invalid primitive type {(byte)type} at byte {_position}.");
        }
    }

    private char Char()
    {
        // Peeks without moving. At the end of the data it pretends a zero byte, so the length is 1
        // and Take raises the usual error.
        byte first = _data.Length > _position ? _data[_position] : (byte)0;
        // The first byte tells the length: 41 is one byte, C3 two, E4 three. A stray continuation
        // byte such as 80 is taken as two and then fails to decode.
        int length = first < 0x80 ? 1 : first >= 0xF0 ? 4 : first >= 0xE0 ? 3 : 2;
        var bytes = Take(length);
        Span<char> chars = stackalloc char[2];
        int n;
        try
        {
            n = StrictUtf8.GetChars(bytes, chars);
        }
        catch (DecoderFallbackException)
        {
            throw Error($"Invalid Char at byte {_position - length}.");
        }

        // A four-byte sequence decodes to a surrogate pair, two chars, which cannot be a single
        // Char and is refused.
        if (n != 1)
        {
            throw Error($"Invalid Char at byte {_position - length}.");
        }

        return chars[0];
    }
}
