using OrvFramework.Runtime.Nrbf;

namespace OrvFramework.Runtime;

/// <summary>The members a member list adds for one record, each with a name and a declared type, in order.</summary>
public sealed class MemberWriter
{
    internal struct Entry
    {
        public string Name;
        public Shape Shape;
        public long Raw;
        public object? Value;
    }

    private readonly ShapeCache _shapes;
    private Entry[] _entries = new Entry[16];
    private int _count;

    internal MemberWriter(ShapeCache shapes) => _shapes = shapes;

    internal int Count => _count;

    internal ref Entry this[int index] => ref _entries[index];

    internal void Reset()
    {
        Array.Clear(_entries, 0, _count);
        _count = 0;
    }

    private void Add(string name, Shape shape, long raw, object? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_count == _entries.Length)
        {
            Array.Resize(ref _entries, _count * 2);
        }

        _entries[_count++] = new Entry { Name = name, Shape = shape, Raw = raw, Value = value };
    }

    public void AddInt32(string name, int value) => Add(name, PrimitiveShapes.Int32, value, null);

    public void AddUInt32(string name, uint value) => Add(name, PrimitiveShapes.UInt32, value, null);

    public void AddInt64(string name, long value) => Add(name, PrimitiveShapes.Int64, value, null);

    public void AddSingle(string name, float value) => Add(name, PrimitiveShapes.Single, BitConverter.SingleToInt32Bits(value), null);

    public void AddDouble(string name, double value) => Add(name, PrimitiveShapes.Double, BitConverter.DoubleToInt64Bits(value), null);

    public void AddBoolean(string name, bool value) => Add(name, PrimitiveShapes.Boolean, value ? 1 : 0, null);

    public void AddDateTime(string name, DateTime value) => Add(name, PrimitiveShapes.DateTime, PrimitiveValues.FromDateTime(value), null);

    /// <summary>A string member; a null string is declared Object and written as a null.</summary>
    public void AddString(string name, string? value) => AddObject(name, value);

    /// <summary>A member declared as the value's own type, or as Object when the value is null.</summary>
    public void AddObject(string name, object? value) =>
        AddObject(name, value, value?.GetType() ?? typeof(object));

    /// <summary>A member with an explicit declared type (a boxed primitive is written inline as that primitive).</summary>
    public void AddObject(string name, object? value, Type declaredType) => AddDeclared(name, _shapes.Get(declaredType), value);

    internal void AddDeclared(string name, Shape shape, object? value)
    {
        if (shape is IPrimitiveShape primitive)
        {
            if (value == null)
            {
                throw new ArgumentNullException(name, $"Member \"{name}\" is declared {shape.Type} but holds null.");
            }

            Add(name, shape, primitive.ToRaw(value), null);
            return;
        }

        Add(name, shape, 0, value);
    }
}
