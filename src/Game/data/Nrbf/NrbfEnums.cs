/*
 * Holds the byte codes that GraphWriter casts to bytes and NrbfParser casts back, with lookups for
 * the names and sizes of primitives. The numbers are the stream format itself, so changing one
 * makes existing streams unreadable.
 */
namespace OrvFramework.Runtime.Nrbf;

/// <summary>Record kinds of an MS-NRBF stream (the first byte of every record).</summary>
internal enum RecordKind : byte
{
    SerializedStreamHeader = 0,
    /// <summary>
    /// Carries only its own id and the id of an earlier class record, whose names and types it
    /// reuses; the values follow directly.
    /// </summary>
    ClassWithId = 1,
    /// <summary>
    /// This kind and the next give no member types, so the parser cannot tell how to read their
    /// values and refuses them.
    /// </summary>
    SystemClassWithMembers = 2,
    ClassWithMembers = 3,
    SystemClassWithMembersAndTypes = 4,
    ClassWithMembersAndTypes = 5,
    BinaryObjectString = 6,
    BinaryArray = 7,
    MemberPrimitiveTyped = 8,
    MemberReference = 9,
    ObjectNull = 10,
    MessageEnd = 11,
    BinaryLibrary = 12,
    ObjectNullMultiple256 = 13,
    ObjectNullMultiple = 14,
    ArraySinglePrimitive = 15,
    ArraySingleObject = 16,
    ArraySingleString = 17,
}

/// <summary>How a member's type is described in a class record's type list.</summary>
internal enum BinaryType : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
    ObjectArray = 5,
    StringArray = 6,
    /// <summary>
    /// The highest valid code; the parser uses it as the upper bound when checking kind bytes, so a
    /// new last entry means changing those checks.
    /// </summary>
    PrimitiveArray = 7,
}

/// <summary>
/// Code 4 is unassigned. None, Null and String exist as codes, but the parser refuses them as the
/// type of a member or element.
/// </summary>
internal enum PrimitiveType : byte
{
    None = 0,
    Boolean = 1,
    Byte = 2,
    Char = 3,
    Decimal = 5,
    Double = 6,
    Int16 = 7,
    Int32 = 8,
    Int64 = 9,
    SByte = 10,
    Single = 11,
    TimeSpan = 12,
    DateTime = 13,
    UInt16 = 14,
    UInt32 = 15,
    UInt64 = 16,
    Null = 17,
    String = 18,
}

/// <summary>
/// The parser accepts only Single, and only with rank 1.
/// </summary>
internal enum BinaryArrayKind : byte
{
    Single = 0,
    Jagged = 1,
    Rectangular = 2,
    SingleOffset = 3,
    JaggedOffset = 4,
    RectangularOffset = 5,
}

internal static class NrbfNames
{
    /// <summary>The system library's full name, used inside generic type arguments.</summary>
    public const string SystemLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    /// <summary>
    /// The null result also serves as the parser's validity test: a type without a name here is
    /// rejected when read.
    /// </summary>
    public static string? PrimitiveTypeName(PrimitiveType type) => type switch
    {
        PrimitiveType.Boolean => "System.Boolean",
        PrimitiveType.Byte => "System.Byte",
        PrimitiveType.Char => "System.Char",
        PrimitiveType.Decimal => "System.Decimal",
        PrimitiveType.Double => "System.Double",
        PrimitiveType.Int16 => "System.Int16",
        PrimitiveType.Int32 => "System.Int32",
        PrimitiveType.Int64 => "System.Int64",
        PrimitiveType.SByte => "System.SByte",
        PrimitiveType.Single => "System.Single",
        PrimitiveType.TimeSpan => "System.TimeSpan",
        PrimitiveType.DateTime => "System.DateTime",
        PrimitiveType.UInt16 => "System.UInt16",
        PrimitiveType.UInt32 => "System.UInt32",
        PrimitiveType.UInt64 => "System.UInt64",
        _ => null,
    };

    /// <summary>Fixed encoded size of a primitive, or 0 when it varies (Char, Decimal).</summary>
    public static int FixedSize(PrimitiveType type) => type switch
    {
        PrimitiveType.Boolean or PrimitiveType.Byte or PrimitiveType.SByte => 1,
        PrimitiveType.Int16 or PrimitiveType.UInt16 => 2,
        PrimitiveType.Int32 or PrimitiveType.UInt32 or PrimitiveType.Single => 4,
        PrimitiveType.Int64 or PrimitiveType.UInt64 or PrimitiveType.Double or PrimitiveType.TimeSpan or PrimitiveType.DateTime => 8,
        _ => 0,
    };
}
