using OrvFramework.Runtime.Nrbf;

namespace OrvFramework.Runtime;

/// <summary>
/// The members read from the stream for one record, taken by name. A missing name, or a value that does not
/// convert to the requested type, is a <see cref="SerializationFormatException"/>.
/// </summary>
public sealed class MemberReader
{
    private readonly GraphReader _reader;
    private readonly ClassRecord _record;
    private readonly int _depth;

    internal MemberReader(GraphReader reader, ClassRecord record, int depth)
    {
        _reader = reader;
        _record = record;
        _depth = depth;
    }

    public string TypeName => _record.Metadata.TypeName;

    public bool HasMember(string name) => _record.Metadata.IndexOf(name) >= 0;

    internal ref readonly Value Find(string name)
    {
        int index = _record.Metadata.IndexOf(name);
        if (index < 0)
        {
            throw new SerializationFormatException($"Member \"{name}\" of {TypeName} is missing.");
        }

        return ref _record.Values[index];
    }

    private T Get<T>(string name, Shape<T> shape)
    {
        ref readonly var value = ref Find(name);
        try
        {
            return shape.Read(_reader, value, _depth);
        }
        catch (SerializationFormatException e)
        {
            throw new SerializationFormatException($"Member \"{name}\" of {TypeName}: {e.Message}", e);
        }
    }

    public int GetInt32(string name) => Get(name, PrimitiveShapes.Int32);

    public uint GetUInt32(string name) => Get(name, PrimitiveShapes.UInt32);

    public long GetInt64(string name) => Get(name, PrimitiveShapes.Int64);

    public float GetSingle(string name) => Get(name, PrimitiveShapes.Single);

    public double GetDouble(string name) => Get(name, PrimitiveShapes.Double);

    public bool GetBoolean(string name) => Get(name, PrimitiveShapes.Boolean);

    public DateTime GetDateTime(string name) => Get(name, PrimitiveShapes.DateTime);

    public string? GetString(string name) => Get(name, StringShape.Instance);

    /// <summary>An enum stored as its Int32 value.</summary>
    public TEnum GetEnum<TEnum>(string name)
        where TEnum : struct, Enum
    {
        int value = GetInt32(name);
        return System.Runtime.CompilerServices.Unsafe.SizeOf<TEnum>() == sizeof(int)
            ? System.Runtime.CompilerServices.Unsafe.As<int, TEnum>(ref value)
            : (TEnum)Enum.ToObject(typeof(TEnum), value);
    }

    /// <summary>A value of a given type: a list, an array, a record, a value pair or a primitive.</summary>
    public T GetValue<T>(string name) => Get(name, _reader.Shapes.Get<T>());
}
