namespace OrvFramework.Runtime.Nrbf;

/// <summary>How one member (or array element) is typed: its kind plus the kind's extra information.</summary>
internal readonly record struct MemberType(BinaryType Kind, PrimitiveType Primitive, string? ClassName, int LibraryId)
{
    public static MemberType Of(BinaryType kind) => new(kind, PrimitiveType.None, null, 0);
}

internal enum ValueKind : byte
{
    Null,
    Primitive,
    Reference,
    Inline,
}

/// <summary>
/// One member value or array element as read: a null, a primitive in its raw 64-bit form,
/// a reference to a record by id, or a record written in place.
/// </summary>
internal readonly struct Value
{
    public readonly ValueKind Kind;
    public readonly PrimitiveType Primitive;
    public readonly long Raw;        // the primitive's raw form, or the referenced id
    private readonly object? _object; // the record written in place, or a boxed decimal

    private Value(ValueKind kind, PrimitiveType primitive, long raw, object? obj)
    {
        Kind = kind;
        Primitive = primitive;
        Raw = raw;
        _object = obj;
    }

    public static readonly Value Null = default;

    public Record? Record => _object as Record;

    public object? Boxed => Kind == ValueKind.Primitive ? _object : null;

    public int Reference => (int)Raw;

    public static Value OfPrimitive(PrimitiveType type, long raw, object? boxed) => new(ValueKind.Primitive, type, raw, boxed);

    public static Value OfReference(int id) => new(ValueKind.Reference, PrimitiveType.None, id, null);

    public static Value OfRecord(Record record) => new(ValueKind.Inline, PrimitiveType.None, 0, record);
}

internal abstract class Record
{
    public int Id;
}

internal sealed class StringRecord : Record
{
    public required string Text;
}

/// <summary>Member names and types shared by every class record that refers to them.</summary>
internal sealed class ClassMetadata
{
    public required string TypeName;
    public required int LibraryId; // 0 for a system class
    public required string[] Names;
    public required MemberType[] Types;
    private Dictionary<string, int>? _index;

    /// <summary>Builds the name index and refuses duplicate names.</summary>
    public void Index()
    {
        if (Names.Length <= 8)
        {
            for (int i = 0; i < Names.Length; i++)
            {
                for (int j = 0; j < i; j++)
                {
                    if (string.Equals(Names[i], Names[j], StringComparison.Ordinal))
                    {
                        throw ByteSource.Error($"Class {TypeName} names member \"{Names[i]}\" twice.");
                    }
                }
            }

            return;
        }

        _index = new Dictionary<string, int>(Names.Length, StringComparer.Ordinal);
        for (int i = 0; i < Names.Length; i++)
        {
            if (!_index.TryAdd(Names[i], i))
            {
                throw ByteSource.Error($"Class {TypeName} names member \"{Names[i]}\" twice.");
            }
        }
    }

    public int IndexOf(string name)
    {
        if (_index != null)
        {
            return _index.TryGetValue(name, out int i) ? i : -1;
        }

        for (int i = 0; i < Names.Length; i++)
        {
            if (string.Equals(Names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}

internal sealed class ClassRecord : Record
{
    public required ClassMetadata Metadata;
    public required Value[] Values;
    public string? LibraryName;
}

internal sealed class PrimitiveArrayRecord : Record
{
    public required PrimitiveType ElementType;
    public required Array Items;
}

/// <summary>An array of strings, objects, or records of one class.</summary>
internal sealed class ObjectArrayRecord : Record
{
    public required MemberType ElementType;
    public required Value[] Items;
}
