/*
 * Maps .NET types to stream records in both directions. Writing goes through WriteRecord, which
 * either sends an array record straight to the writer's sink or gives WriteClassRecord a callback
 * that adds the members. Reading goes through Read, which resolves a Value to a record, checks
 * that it fits and converts it. Class-like shapes share ClassShape.Read, which calls TryReuse
 * before Bind and then Complete or Abandon; ArrayShape keeps the same order itself. Shapes built
 * from others hold their item shapes and pass a growing depth down, which CheckDepth tests.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace OrvFramework.Runtime.Nrbf;

/// <summary>
/// How one .NET type reaches a stream: how a member declared with it is typed, how its record is written, and how
/// a value read from the stream is bound to it. Shapes exist only for primitives, strings, the registered record
/// types, their enums, arrays, generic lists and value pairs.
/// </summary>
internal abstract class Shape
{
    protected Shape(Type type) => Type = type;

    public Type Type { get; }

    public abstract BinaryType Kind { get; }

    /// <summary>
    /// Stays None except for primitives and for arrays, which report the primitive of their
    /// element.
    /// </summary>
    public virtual PrimitiveType Primitive => PrimitiveType.None;

    /// <summary>The type's name without its library.</summary>
    public abstract string TypeName { get; }

    /// <summary>True for the program's own record types (Class), false for the standard library's (SystemClass).</summary>
    public virtual bool InUserLibrary => false;

    /// <summary>The name with its library, as generic type arguments carry it.</summary>
    public string QualifiedName => TypeName + ", " + (InUserLibrary ? SurrogateSelector.LibraryName : NrbfNames.SystemLibrary);

    /// <summary>Value types are written in place; everything else is referenced by id.</summary>
    public bool IsInline => Type.IsValueType;

    /// <summary>
    /// Shapes that keep this default, such as those for primitives and strings, have no record of
    /// their own to write.
    /// </summary>
    public virtual void WriteRecord(GraphWriter writer, int id, object value) =>
        throw new NotSupportedException($"{Type} is not written as a record of its own.");

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in a throw expression
    /// and the compiler sees that the path ends.
    /// </summary>
    protected static SerializationFormatException Mismatch(string expected, Record record) =>
        new($"Expected {expected}, found {Describe(record)}.");

    protected static string Describe(Record record) => record switch
    {
        ClassRecord c => "class " + c.Metadata.TypeName,
        StringRecord => "a string",
        PrimitiveArrayRecord p => "an array of " + p.ElementType,
        _ => "an array",
    };
}

internal abstract class Shape<T> : Shape
{
    protected Shape()
        : base(typeof(T))
    {
    }

    /// <summary>
    /// The depth is the nesting level of this value. A shape that reads inner values passes them a
    /// level one higher than its own.
    /// </summary>
    public abstract T Read(GraphReader reader, in Value value, int depth);
}

/// <summary>
/// Lets code that does not know T recognise a primitive shape and get the raw form of a boxed
/// value.
/// </summary>
internal interface IPrimitiveShape
{
    PrimitiveType Primitive { get; }

    long ToRaw(object boxed);
}

internal sealed class PrimitiveShape<T> : Shape<T>, IPrimitiveShape
{
    private readonly PrimitiveType _primitive;
    private readonly Func<T, long> _toRaw;
    private readonly Func<long, T> _fromRaw;

    public PrimitiveShape(PrimitiveType primitive, Func<T, long> toRaw, Func<long, T> fromRaw)
    {
        _primitive = primitive;
        _toRaw = toRaw;
        _fromRaw = fromRaw;
    }

    public override BinaryType Kind => BinaryType.Primitive;

    public override PrimitiveType Primitive => _primitive;

    public override string TypeName => NrbfNames.PrimitiveTypeName(_primitive)!;

    public long ToRaw(T value) => _toRaw(value);

    /// <summary>
    /// A boxed value of exactly T is encoded directly. Another type is converted first, so a boxed
    /// int 5 given to the Int64 shape becomes 5L, while 300 given to the Byte shape overflows and
    /// raises SerializationFormatException.
    /// </summary>
    public long ToRaw(object boxed) => boxed is T value ? _toRaw(value) : _toRaw(Convert(boxed));

    public override T Read(GraphReader reader, in Value value, int depth)
    {
        switch (value.Kind)
        {
            case ValueKind.Primitive:
                // A matching primitive is decoded from its raw bits. A different one is boxed as
                // its own type and converted by value, because its raw bits may mean something
                // else: the raw form of the float 1 is 1065353216, yet it must read as the int 1.
                return value.Primitive == _primitive ? _fromRaw(value.Raw) : Convert(PrimitiveValues.Box(value));
            case ValueKind.Null:
                throw new SerializationFormatException($"A null where {TypeName} is expected.");
        }

        reader.CheckDepth(depth);
        var record = reader.Resolve(value);
        // A class with the single member "value__" is a boxed enum. Its inner value is read in its
        // place, one level deeper, so that a chain of such wrappers still meets the depth check.
        if (record is ClassRecord { Values.Length: 1 } boxedEnum && boxedEnum.Metadata.Names[0] == "value__")
        {
            return Read(reader, boxedEnum.Values[0], depth + 1);
        }

        if (record is StringRecord text)
        {
            // Text is parsed with the invariant culture, so "1.5" reads as the same float on a
            // machine that writes decimals with a comma.
            return Convert(text.Text);
        }

        throw Mismatch(TypeName, record);
    }

    /// <summary>
    /// Turns the three conversion failures into SerializationFormatException, so callers see one
    /// exception type for a value that does not fit. ChangeType rounds a fraction to the nearest
    /// integer and a tie to the even one: 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    private T Convert(object value)
    {
        try
        {
            return (T)System.Convert.ChangeType(value, typeof(T), CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            throw new SerializationFormatException($"{value.GetType().Name} value \"{value}\" does not convert to {typeof(T).Name}.");
        }
    }
}

/// <summary>
/// The lambda pairs fix the raw form of each type and must undo one another. Signed integers are
/// sign-extended, ulong keeps its bits (its maximum is stored as -1), and floating-point numbers
/// are stored as their bit patterns, not their numeric values.
/// </summary>
internal static class PrimitiveShapes
{
    public static readonly PrimitiveShape<bool> Boolean = new(PrimitiveType.Boolean, v => v ? 1 : 0, r => r != 0);
    public static readonly PrimitiveShape<byte> Byte = new(PrimitiveType.Byte, v => v, r => (byte)r);
    public static readonly PrimitiveShape<sbyte> SByte = new(PrimitiveType.SByte, v => v, r => (sbyte)r);
    public static readonly PrimitiveShape<char> Char = new(PrimitiveType.Char, v => v, r => (char)r);
    public static readonly PrimitiveShape<short> Int16 = new(PrimitiveType.Int16, v => v, r => (short)r);
    public static readonly PrimitiveShape<ushort> UInt16 = new(PrimitiveType.UInt16, v => v, r => (ushort)r);
    public static readonly PrimitiveShape<int> Int32 = new(PrimitiveType.Int32, v => v, r => (int)r);
    public static readonly PrimitiveShape<uint> UInt32 = new(PrimitiveType.UInt32, v => v, r => (uint)r);
    public static readonly PrimitiveShape<long> Int64 = new(PrimitiveType.Int64, v => v, r => r);
    public static readonly PrimitiveShape<ulong> UInt64 = new(PrimitiveType.UInt64, v => (long)v, r => (ulong)r);
    public static readonly PrimitiveShape<float> Single = new(PrimitiveType.Single, v => BitConverter.SingleToInt32Bits(v), r => BitConverter.Int32BitsToSingle((int)r));
    public static readonly PrimitiveShape<double> Double = new(PrimitiveType.Double, BitConverter.DoubleToInt64Bits, BitConverter.Int64BitsToDouble);
    public static readonly PrimitiveShape<TimeSpan> TimeSpan = new(PrimitiveType.TimeSpan, v => v.Ticks, r => new TimeSpan(r));
    public static readonly PrimitiveShape<DateTime> DateTime = new(PrimitiveType.DateTime, PrimitiveValues.FromDateTime, PrimitiveValues.ToDateTime);

    /// <summary>
    /// GetTypeCode reports an enum as its underlying type, so the enum arm has to come first or an
    /// int enum would get the Int32 shape. TimeSpan has no type code of its own and is matched by
    /// type. Decimal falls through to null.
    /// </summary>
    public static Shape? For(Type type) => System.Type.GetTypeCode(type) switch
    {
        _ when type.IsEnum => null,
        TypeCode.Boolean => Boolean,
        TypeCode.Byte => Byte,
        TypeCode.SByte => SByte,
        TypeCode.Char => Char,
        TypeCode.Int16 => Int16,
        TypeCode.UInt16 => UInt16,
        TypeCode.Int32 => Int32,
        TypeCode.UInt32 => UInt32,
        TypeCode.Int64 => Int64,
        TypeCode.UInt64 => UInt64,
        TypeCode.Single => Single,
        TypeCode.Double => Double,
        TypeCode.DateTime => DateTime,
        _ when type == typeof(System.TimeSpan) => TimeSpan,
        _ => null,
    };
}

internal sealed class StringShape : Shape<string?>
{
    public static readonly StringShape Instance = new();

    public override BinaryType Kind => BinaryType.String;

    public override string TypeName => "System.String";

    public override string? Read(GraphReader reader, in Value value, int depth)
    {
        switch (value.Kind)
        {
            case ValueKind.Null:
                return null;
            case ValueKind.Primitive:
                // A primitive found where a string is declared is accepted as its invariant text,
                // so the Int32 12 reads as "12".
                return System.Convert.ToString(PrimitiveValues.Box(value), CultureInfo.InvariantCulture);
        }

        var record = reader.Resolve(value);
        return record is StringRecord text ? text.Text : throw Mismatch(TypeName, record);
    }
}

/// <summary>The declared type of a null member.</summary>
internal sealed class ObjectShape : Shape<object?>
{
    public static readonly ObjectShape Instance = new();

    public override BinaryType Kind => BinaryType.Object;

    public override string TypeName => "System.Object";

    /// <summary>
    /// With no declared type there is nothing to bind to, so null is the one value accepted.
    /// </summary>
    public override object? Read(GraphReader reader, in Value value, int depth) =>
        value.Kind == ValueKind.Null ? null : throw new SerializationFormatException("An untyped member cannot be read.");
}

/// <summary>Base of the shapes that bind a class record: reuses shared records and refuses cycles.</summary>
internal abstract class ClassShape<T> : Shape<T>
{
    public override T Read(GraphReader reader, in Value value, int depth)
    {
        if (value.Kind == ValueKind.Null)
        {
            // Reference types accept null as a value. A struct or enum has no null form, so it is
            // refused here.
            return typeof(T).IsValueType ? throw new SerializationFormatException($"A null where {TypeName} is expected.") : default!;
        }

        if (value.Kind == ValueKind.Primitive)
        {
            throw new SerializationFormatException($"A primitive where {TypeName} is expected.");
        }

        reader.CheckDepth(depth);
        var record = reader.Resolve(value);
        // Asked before binding, so that a second reference to a record gets the object made for
        // the first and shared references stay shared. When it gives false, the code below ends in
        // Complete or, on failure, in Abandon.
        if (reader.TryReuse(record, out T existing))
        {
            return existing;
        }

        try
        {
            if (record is not ClassRecord classRecord || !NameMatches(classRecord))
            {
                throw Mismatch(TypeName, record);
            }

            // Bind receives depth + 1, so the members of this record count as one level further
            // down.
            return reader.Complete(record, Bind(reader, classRecord, depth + 1));
        }
        catch
        {
            // Bare throw keeps the original exception and its stack trace after the reader has
            // been told that this record was not finished.
            reader.Abandon(record);
            throw;
        }
    }

    protected virtual bool NameMatches(ClassRecord record)
    {
        if (record.Metadata.TypeName != TypeName)
        {
            return false;
        }

        if (!InUserLibrary)
        {
            return record.Metadata.LibraryId == 0;
        }

        string? library = record.LibraryName;
        int comma = library?.IndexOf(',') ?? -1;
        return library != null && (comma < 0 ? library : library[..comma]).Trim() == "OrvFramework.Runtime";
    }

    protected abstract T Bind(GraphReader reader, ClassRecord record, int depth);
}

/// <summary>A registered record type, written and read through its member list.</summary>
internal sealed class RecordShape<T> : ClassShape<T>
{
    private readonly SurrogateSelector.Entry _entry;
    /// <summary>
    /// The entry's surrogate, cast once here so that a registration for the wrong type fails when
    /// the shape is built, not at the first value.
    /// </summary>
    private readonly SerializationSurrogate<T> _surrogate;

    public RecordShape(SurrogateSelector.Entry entry)
    {
        _entry = entry;
        _surrogate = (SerializationSurrogate<T>)entry.Surrogate;
    }

    public override BinaryType Kind => _entry.IsSystemClass ? BinaryType.SystemClass : BinaryType.Class;

    public override string TypeName => _entry.TypeName;

    public override bool InUserLibrary => !_entry.IsSystemClass;

    /// <summary>
    /// The surrogate and the value travel as the state argument, which lets the lambda be static
    /// and capture nothing.
    /// </summary>
    public override void WriteRecord(GraphWriter writer, int id, object value) =>
        writer.WriteClassRecord(id, this, (_surrogate, (T)value), static (s, members) => s._surrogate.GetObjectData(s.Item2, members));

    protected override T Bind(GraphReader reader, ClassRecord record, int depth)
    {
        // GetUninitializedObject runs no constructor and no field initialiser, so whatever
        // SetObjectData leaves unset stays zero or null.
        var blank = typeof(T).IsValueType ? default! : (T)RuntimeHelpers.GetUninitializedObject(typeof(T));
        // The returned value is the result, not blank itself: when T is a struct, SetObjectData
        // fills a copy.
        return _surrogate.SetObjectData(blank, new MemberReader(reader, record, depth));
    }
}

/// <summary>A boxed enum: a class of the enum's type holding one Int32 member "value__".</summary>
internal sealed class EnumShape<T> : ClassShape<T>
    where T : struct, Enum
{
    public override BinaryType Kind => BinaryType.Class;

    public override string TypeName => typeof(T).FullName!;

    public override bool InUserLibrary => true;

    public override void WriteRecord(GraphWriter writer, int id, object value) =>
        writer.WriteClassRecord(id, this, Convert.ToInt32(value, CultureInfo.InvariantCulture), static (number, members) => members.AddInt32("value__", number));

    /// <summary>
    /// An enum may arrive as a bare number or as a boxed record. The number goes through the Int32
    /// shape, so another integer type is accepted if its value fits in an int.
    /// </summary>
    public override T Read(GraphReader reader, in Value value, int depth) =>
        value.Kind == ValueKind.Primitive ? FromInt32(PrimitiveShapes.Int32.Read(reader, value, depth)) : base.Read(reader, value, depth);

    protected override T Bind(GraphReader reader, ClassRecord record, int depth) =>
        FromInt32(new MemberReader(reader, record, depth).GetInt32("value__"));

    /// <summary>
    /// ToObject does not require a named member, so a number without a name still becomes a T.
    /// </summary>
    private static T FromInt32(int value) => (T)Enum.ToObject(typeof(T), value);
}

/// <summary>The standard library's two-item value tuple, with the members "Item1" and "Item2".</summary>
internal sealed class ValueTupleShape<T1, T2> : ClassShape<ValueTuple<T1, T2>>
{
    private readonly Shape<T1> _item1;
    private readonly Shape<T2> _item2;

    public ValueTupleShape(ShapeCache shapes)
    {
        _item1 = shapes.Get<T1>();
        _item2 = shapes.Get<T2>();
    }

    public override BinaryType Kind => BinaryType.SystemClass;

    public override string TypeName => $"System.ValueTuple`2[[{_item1.QualifiedName}],[{_item2.QualifiedName}]]";

    /// <summary>
    /// Inside the callback, s.Item1 is this shape and s.Item2 is the pair, so s.Item2.Item1 is the
    /// pair's first value.
    /// </summary>
    public override void WriteRecord(GraphWriter writer, int id, object value) =>
        writer.WriteClassRecord(id, this, (this, ((T1, T2))value), static (s, members) =>
        {
            members.AddDeclared("Item1", s.Item1._item1, s.Item2.Item1);
            members.AddDeclared("Item2", s.Item1._item2, s.Item2.Item2);
        });

    /// <summary>
    /// Compares the generic type's name only, leaving the arguments open. Each item is checked when
    /// its own shape reads it.
    /// </summary>
    protected override bool NameMatches(ClassRecord record) =>
        record.Metadata.TypeName.StartsWith("System.ValueTuple`2[[", StringComparison.Ordinal);

    protected override (T1, T2) Bind(GraphReader reader, ClassRecord record, int depth)
    {
        var members = new MemberReader(reader, record, depth);
        return (members.GetValue<T1>("Item1"), members.GetValue<T2>("Item2"));
    }
}

/// <summary>A single-dimension array: a primitive array, a string array, or an array of one class.</summary>
internal sealed class ArrayShape<T> : Shape<T[]?>
{
    private readonly Shape<T> _element;
    /// <summary>
    /// Set exactly when the elements are primitives; it selects the branch taken in both WriteItems
    /// and ReadItems.
    /// </summary>
    private readonly IPrimitiveShape? _primitive;

    public ArrayShape(ShapeCache shapes)
    {
        _element = shapes.Get<T>();
        _primitive = _element as IPrimitiveShape;
        if (_element is ObjectShape)
        {
            throw new NotSupportedException("Arrays of Object are not supported.");
        }
    }

    /// <summary>
    /// An array of records or enums reports the kind of its element; the brackets in TypeName are
    /// what mark it as an array.
    /// </summary>
    public override BinaryType Kind => _element.Kind switch
    {
        BinaryType.Primitive => BinaryType.PrimitiveArray,
        BinaryType.String => BinaryType.StringArray,
        var kind => kind,
    };

    public override PrimitiveType Primitive => _element.Primitive;

    public override string TypeName => _element.TypeName + "[]";

    public override bool InUserLibrary => _element.InUserLibrary;

    public override void WriteRecord(GraphWriter writer, int id, object value)
    {
        var items = (T[])value;
        WriteItems(writer, id, items, items.Length);
    }

    /// <summary>Writes an array record of <paramref name="length"/> slots; slots beyond the items are zero or null.</summary>
    public void WriteItems(GraphWriter writer, int id, ReadOnlySpan<T> items, int length)
    {
        var sink = writer.Sink;
        if (_primitive != null)
        {
            // The typed shape gives access to ToRaw(T), which avoids boxing every item.
            var shape = (PrimitiveShape<T>)_element;
            sink.Record(RecordKind.ArraySinglePrimitive);
            sink.Int32(id);
            sink.Int32(length);
            sink.Byte((byte)_primitive.Primitive);
            foreach (var item in items)
            {
                sink.Primitive(_primitive.Primitive, shape.ToRaw(item));
            }

            // Fills the slots up to the announced length, since a reader takes exactly that many.
            // Three ints with length 4 are followed by one zero.
            for (int i = items.Length; i < length; i++)
            {
                sink.Primitive(_primitive.Primitive, 0);
            }

            return;
        }

        if (_element is StringShape)
        {
            sink.Record(RecordKind.ArraySingleString);
            sink.Int32(id);
            sink.Int32(length);
        }
        else
        {
            // Called before the record's first byte, because anything it writes would otherwise
            // land in the middle of the array record.
            writer.PrepareLibrary(_element);
            sink.Record(RecordKind.BinaryArray);
            sink.Int32(id);
            sink.Byte((byte)BinaryArrayKind.Single);
            // The number of dimensions, followed by the length of that one dimension.
            sink.Int32(1);
            sink.Int32(length);
            sink.Byte((byte)_element.Kind);
            writer.WriteTypeInfo(_element);
        }

        // Nulls are counted and written as one run before the next item. The items a, null, null,
        // b give WriteNulls(0), a, WriteNulls(2), b and a last WriteNulls(0).
        int nulls = 0;
        for (int i = 0; i < length; i++)
        {
            // For a struct T, default(T) boxes to a real object and not to null, so unused slots
            // are written as default records instead of joining the null run.
            object? item = i < items.Length ? items[i] : default(T);
            if (item == null)
            {
                nulls++;
                continue;
            }

            writer.WriteNulls(nulls);
            nulls = 0;
            writer.WriteObjectValue(item);
        }

        // Covers nulls at the end, which have no later item to trigger them; without this the
        // record would hold fewer slots than its length says.
        writer.WriteNulls(nulls);
    }

    public override T[]? Read(GraphReader reader, in Value value, int depth)
    {
        if (value.Kind == ValueKind.Null)
        {
            return null;
        }

        if (value.Kind == ValueKind.Primitive)
        {
            throw new SerializationFormatException($"A primitive where {TypeName} is expected.");
        }

        reader.CheckDepth(depth);
        var record = reader.Resolve(value);
        // Same protocol as ClassShape.Read: two members that refer to one array record receive the
        // same array instance.
        if (reader.TryReuse(record, out T[]? existing))
        {
            return existing;
        }

        try
        {
            return reader.Complete(record, ReadItems(reader, record, depth));
        }
        catch
        {
            reader.Abandon(record);
            throw;
        }
    }

    private T[] ReadItems(GraphReader reader, Record record, int depth)
    {
        switch (record)
        {
            // The element type must match exactly, since the reader's array is returned as it is,
            // without a copy or conversion. An Int32 array is therefore refused where long[] is
            // declared.
            case PrimitiveArrayRecord primitive when _primitive != null && primitive.ElementType == _primitive.Primitive:
                reader.Charge(primitive.Items.Length);
                return (T[])primitive.Items;
            case ObjectArrayRecord array when _primitive == null:
                // Charged before the allocation below, so a refusal comes before memory is taken
                // for the array.
                reader.Charge(array.Items.Length);
                var items = new T[array.Items.Length];
                for (int i = 0; i < items.Length; i++)
                {
                    // A null slot goes to the element shape as well: strings and classes yield
                    // null, while a struct or enum element throws.
                    items[i] = _element.Read(reader, array.Items[i], depth + 1);
                }

                return items;
            default:
                throw Mismatch(TypeName, record);
        }
    }
}

/// <summary>The standard library's generic list, written with the members "_items", "_size" and "_version".</summary>
internal sealed class ListShape<T> : ClassShape<List<T>?>
{
    private readonly ArrayShape<T> _items;
    private readonly Shape<T> _element;

    public ListShape(ShapeCache shapes)
    {
        _element = shapes.Get<T>();
        _items = (ArrayShape<T>)shapes.Get(typeof(T[]));
    }

    public override BinaryType Kind => BinaryType.SystemClass;

    public override string TypeName => $"System.Collections.Generic.List`1[[{_element.QualifiedName}]]";

    public ArrayShape<T> Items => _items;

    public override void WriteRecord(GraphWriter writer, int id, object value) =>
        writer.WriteClassRecord(id, this, (_items, (List<T>)value), static (s, members) =>
        {
            // Declared as the array but given a ListItems wrapper, so the record is written from
            // the list's own storage at its full capacity.
            members.AddDeclared("_items", s._items, new ListItems<T>(s.Item2));
            members.AddInt32("_size", s.Item2.Count);
            members.AddInt32("_version", ListVersion<T>.Of(s.Item2));
        });

    protected override List<T>? Bind(GraphReader reader, ClassRecord record, int depth)
    {
        var members = new MemberReader(reader, record, depth);
        int size = members.GetInt32("_size");
        var items = members.GetValue<T[]?>("_items");
        int capacity = items?.Length ?? 0;
        // A missing array counts as capacity 0 and then allows only size 0. With 4 slots, sizes 0
        // to 4 pass and 5 throws.
        if (size < 0 || size > capacity)
        {
            throw new SerializationFormatException($"List size {size} does not fit its {capacity} items.");
        }

        // Keep the capacity and change counter, so a save read and written again gives the same bytes.
        reader.Charge(capacity);
        var list = new List<T>(capacity);
        if (size > 0)
        {
            // Takes the first size elements and leaves out the unused slots behind them. The list
            // already has room for them, so its capacity does not change.
            list.AddRange(new ArraySegment<T>(items!, 0, size));
        }

        // Must come after AddRange, which raises the counter itself. Of returns a reference, so
        // this assigns the list's private field; a record without the member gives 0.
        ListVersion<T>.Of(list) = members.HasMember("_version") ? members.GetInt32("_version") : 0;
        return list;
    }

    // Another writer may name the element type's library differently; the elements are checked one by one.
    protected override bool NameMatches(ClassRecord record) =>
        record.Metadata.TypeName.StartsWith("System.Collections.Generic.List`1[[", StringComparison.Ordinal);
}

internal static class ListVersion<T>
{
    /// <summary>
    /// Binds to the private field by name at run time, so a runtime whose List has no int field
    /// "_version" would fail at the first call.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    public static extern ref int Of(List<T> list);
}

/// <summary>The "_items" array of a list, written as its own record.</summary>
internal sealed class ListItems<T>(List<T> list)
{
    public List<T> List { get; } = list;
}

/// <summary>
/// Serves writing alone: it borrows the kind and name of the array shape, so the stream shows an
/// ordinary array.
/// </summary>
internal sealed class ListItemsShape<T>(ArrayShape<T> items) : Shape<ListItems<T>>
{
    public override BinaryType Kind => items.Kind;

    public override string TypeName => items.TypeName;

    public override void WriteRecord(GraphWriter writer, int id, object value)
    {
        var list = ((ListItems<T>)value).List;
        // AsSpan is a view of the live storage, so the list must not grow or shrink until
        // WriteItems returns. A list with 3 items and capacity 4 is written as 4 slots.
        items.WriteItems(writer, id, CollectionsMarshal.AsSpan(list), list.Capacity);
    }

    /// <summary>
    /// Lists are read back through ListShape.Bind, which asks for a plain T[].
    /// </summary>
    public override ListItems<T> Read(GraphReader reader, in Value value, int depth) => throw new NotSupportedException();
}
