/*
 * Defines variable kinds for the basic value types, strings, dates, arrays and delegates, on top
 * of the storage and pooling in Variable<T>. Converting a value acquires a variable from
 * ReferencePool through From, while converting back only reads Value and leaves the variable with
 * its holder. VarObject has no conversions and is filled through Value or SetValue. Reading
 * through a null variable throws NullReferenceException.
 */
namespace OrvFramework;

// Each variable kind converts from its value (taking a pooled variable) and back.

public sealed class VarByte : Variable<byte>
{
    public static implicit operator VarByte(byte value) => From<VarByte>(value);

    public static implicit operator byte(VarByte value) => value.Value;
}

public sealed class VarSByte : Variable<sbyte>
{
    public static implicit operator VarSByte(sbyte value) => From<VarSByte>(value);

    public static implicit operator sbyte(VarSByte value) => value.Value;
}

/// <summary>
/// Arithmetic on the converted value yields int, so storing a sum back needs a cast to short.
/// </summary>
public sealed class VarInt16 : Variable<short>
{
    public static implicit operator VarInt16(short value) => From<VarInt16>(value);

    public static implicit operator short(VarInt16 value) => value.Value;
}

public sealed class VarUInt16 : Variable<ushort>
{
    public static implicit operator VarUInt16(ushort value) => From<VarUInt16>(value);

    public static implicit operator ushort(VarUInt16 value) => value.Value;
}

/// <summary>
/// For a variable v, v = v + 1 reads the old one and acquires another from the pool; the old object
/// keeps its number. Set Value to change a variable that others hold.
/// </summary>
public sealed class VarInt32 : Variable<int>
{
    public static implicit operator VarInt32(int value) => From<VarInt32>(value);

    public static implicit operator int(VarInt32 value) => value.Value;
}

public sealed class VarUInt32 : Variable<uint>
{
    public static implicit operator VarUInt32(uint value) => From<VarUInt32>(value);

    public static implicit operator uint(VarUInt32 value) => value.Value;
}

/// <summary>
/// An int converts directly, since the language widens it to long first. SetValue does not widen:
/// it unboxes, so a boxed int 5 throws InvalidCastException here and a boxed long is required.
/// </summary>
public sealed class VarInt64 : Variable<long>
{
    public static implicit operator VarInt64(long value) => From<VarInt64>(value);

    public static implicit operator long(VarInt64 value) => value.Value;
}

public sealed class VarUInt64 : Variable<ulong>
{
    public static implicit operator VarUInt64(ulong value) => From<VarUInt64>(value);

    public static implicit operator ulong(VarUInt64 value) => value.Value;
}

public sealed class VarBoolean : Variable<bool>
{
    public static implicit operator VarBoolean(bool value) => From<VarBoolean>(value);

    public static implicit operator bool(VarBoolean value) => value.Value;
}

public sealed class VarChar : Variable<char>
{
    public static implicit operator VarChar(char value) => From<VarChar>(value);

    public static implicit operator char(VarChar value) => value.Value;
}

/// <summary>
/// An int converts too, but a float holds only 24 significant bits: 16777217 is stored as 16777216.
/// </summary>
public sealed class VarSingle : Variable<float>
{
    public static implicit operator VarSingle(float value) => From<VarSingle>(value);

    public static implicit operator float(VarSingle value) => value.Value;
}

/// <summary>
/// A float is widened with its rounding error, so 0.1f is stored as about 0.100000001.
/// </summary>
public sealed class VarDouble : Variable<double>
{
    public static implicit operator VarDouble(double value) => From<VarDouble>(value);

    public static implicit operator double(VarDouble value) => value.Value;
}

/// <summary>
/// Integers convert directly, but a double needs a cast: 1.5m compiles and 1.5 does not.
/// </summary>
public sealed class VarDecimal : Variable<decimal>
{
    public static implicit operator VarDecimal(decimal value) => From<VarDecimal>(value);

    public static implicit operator decimal(VarDecimal value) => value.Value;
}

public sealed class VarString : Variable<string?>
{
    /// <summary>
    /// A string variable holding null yields a pooled variable whose ToString gives "&lt;Null&gt;";
    /// the literal null yields a null VarString instead.
    /// </summary>
    public static implicit operator VarString(string? value) => From<VarString>(value);

    public static implicit operator string?(VarString value) => value.Value;
}

/// <summary>
/// Clear leaves DateTime.MinValue, so a cleared variable cannot be told from one set to that date.
/// </summary>
public sealed class VarDateTime : Variable<DateTime>
{
    public static implicit operator VarDateTime(DateTime value) => From<VarDateTime>(value);

    public static implicit operator DateTime(VarDateTime value) => value.Value;
}

// The language allows no conversion between a class and object, so this kind has none.
public sealed class VarObject : Variable<object?>
{
}

/// <summary>
/// Shares the array with the caller instead of copying it: a later change to an element shows
/// through the variable, and Clear drops the reference but leaves the elements alone.
/// </summary>
public sealed class VarByteArray : Variable<byte[]?>
{
    public static implicit operator VarByteArray(byte[]? value) => From<VarByteArray>(value);

    public static implicit operator byte[]?(VarByteArray value) => value.Value;
}

public sealed class VarCharArray : Variable<char[]?>
{
    public static implicit operator VarCharArray(char[]? value) => From<VarCharArray>(value);

    public static implicit operator char[]?(VarCharArray value) => value.Value;
}

public sealed class VarStringArray : Variable<string[]?>
{
    public static implicit operator VarStringArray(string[]? value) => From<VarStringArray>(value);

    public static implicit operator string[]?(VarStringArray value) => value.Value;
}

/// <summary>
/// Clear matters for delegates: a pooled variable that kept its action would also keep alive the
/// objects the action captures.
/// </summary>
public sealed class VarAction : Variable<Action?>
{
    public static implicit operator VarAction(Action? value) => From<VarAction>(value);

    public static implicit operator Action?(VarAction value) => value.Value;
}

/// <summary>
/// Holds the function, not its result, and does not call it. The base class's T is the delegate
/// here, so Type of a VarFunc&lt;int&gt; is Func&lt;int&gt;, not int.
/// </summary>
public sealed class VarFunc<T> : Variable<Func<T>?>
{
    public static implicit operator VarFunc<T>(Func<T>? value) => From<VarFunc<T>>(value);

    public static implicit operator Func<T>?(VarFunc<T> value) => value.Value;
}
