/*
 * Converts primitives to and from the 64-bit raw form in which Value holds them. Box picks the
 * .NET type from the value's own primitive tag, while the date pair also serves the DateTime shape
 * as its two conversion functions.
 */
namespace OrvFramework.Runtime.Nrbf;

/// <summary>Conversions between primitives and their raw 64-bit form.</summary>
internal static class PrimitiveValues
{
    private const long TicksMask = 0x3FFFFFFFFFFFFFFF;

    /// <summary>A date's stream form: the ticks with the kind in the two top bits.</summary>
    public static long FromDateTime(DateTime value) => value.Ticks | ((long)value.Kind << 62);

    public static DateTime ToDateTime(long raw)
    {
        long ticks = raw & TicksMask;
        // The ulong cast makes the shift logical: a Local date has its top bits at 10, a negative
        // long, and gives 2 here, not -2. Both 2 and 3 map to Local.
        var kind = (int)((ulong)raw >> 62) switch
        {
            0 => DateTimeKind.Unspecified,
            1 => DateTimeKind.Utc,
            _ => DateTimeKind.Local,
        };
        return new DateTime(ticks, kind);
    }

    /// <summary>
    /// Narrow integers keep the low bits of Raw. A decimal needs 128 bits, so it comes from Boxed
    /// instead.
    /// </summary>
    public static object Box(in Value value) => value.Primitive switch
    {
        PrimitiveType.Boolean => value.Raw != 0,
        PrimitiveType.Byte => (byte)value.Raw,
        PrimitiveType.SByte => (sbyte)value.Raw,
        PrimitiveType.Char => (char)value.Raw,
        PrimitiveType.Int16 => (short)value.Raw,
        PrimitiveType.UInt16 => (ushort)value.Raw,
        PrimitiveType.Int32 => (int)value.Raw,
        PrimitiveType.UInt32 => (uint)value.Raw,
        PrimitiveType.Int64 => value.Raw,
        PrimitiveType.UInt64 => (ulong)value.Raw,
        PrimitiveType.Single => BitConverter.Int32BitsToSingle((int)value.Raw),
        PrimitiveType.Double => BitConverter.Int64BitsToDouble(value.Raw),
        PrimitiveType.TimeSpan => new TimeSpan(value.Raw),
        PrimitiveType.DateTime => ToDateTime(value.Raw),
        PrimitiveType.Decimal => value.Boxed!,
        _ => throw new SerializationFormatException($"Invalid primitive {value.Primitive}."),
    };
}
