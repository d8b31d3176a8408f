namespace OrvFramework.Runtime.Nrbf;

/// <summary>
/// Binds the records of one parsed stream to the types the member lists ask for. A record reached twice gives the
/// same object; a record reached again while it is being bound is a cycle, which no record type here can hold.
/// The elements copied into arrays and lists share one budget, so shared records cannot multiply memory.
/// </summary>
internal sealed class GraphReader
{
    public const int MaxDepth = 64;

    private readonly ParsedStream _stream;
    private readonly Dictionary<int, object?> _done = new();
    private readonly HashSet<int> _active = new();
    private long _budget;

    private GraphReader(ParsedStream stream, ShapeCache shapes)
    {
        _stream = stream;
        Shapes = shapes;
        _budget = 8L * stream.Length + 4096;
    }

    public ShapeCache Shapes { get; }

    public static T ReadRoot<T>(ParsedStream stream, ShapeCache shapes)
    {
        var reader = new GraphReader(stream, shapes);
        return shapes.Get<T>().Read(reader, Value.OfReference(stream.RootId), 0);
    }

    public Record Resolve(in Value value)
    {
        if (value.Kind == ValueKind.Inline)
        {
            return value.Record!;
        }

        return _stream.Records.TryGetValue(value.Reference, out var record)
            ? record
            : throw new SerializationFormatException($"Reference to missing object {value.Reference}.");
    }

    public void CheckDepth(int depth)
    {
        if (depth > MaxDepth)
        {
            throw new SerializationFormatException("Objects are nested too deeply.");
        }
    }

    public void Charge(long elements)
    {
        _budget -= elements;
        if (_budget < 0)
        {
            throw new SerializationFormatException("The stream expands to more elements than it can hold.");
        }
    }

    /// <summary>True with the object already bound to <paramref name="record"/>; otherwise marks it as being bound.</summary>
    public bool TryReuse<T>(Record record, out T value)
    {
        if (_done.TryGetValue(record.Id, out object? done))
        {
            value = done is T typed ? typed : throw new SerializationFormatException($"Object {record.Id} is read as two different types.");
            return true;
        }

        if (!_active.Add(record.Id))
        {
            throw new SerializationFormatException($"Object {record.Id} refers to itself.");
        }

        value = default!;
        return false;
    }

    public T Complete<T>(Record record, T value)
    {
        _active.Remove(record.Id);
        _done[record.Id] = value;
        return value;
    }

    public void Abandon(Record record) => _active.Remove(record.Id);
}
