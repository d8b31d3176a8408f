/*
 * Turns a root object into the bytes of one stream. Write gives the root its id, emits the header,
 * has the root's shape write its record, then drains the queue until no referenced object is left.
 * Objects met as member or element values go through WriteObjectValue, which assigns an id, writes
 * a reference and queues the object, so its record follows later. Ids for objects, strings, value
 * records and the library come from one counter, which keeps them distinct within the stream. That
 * state belongs to a single Write call, and the constructor is private so that a writer cannot be
 * reused for a second graph.
 */
namespace OrvFramework.Runtime.Nrbf;

/// <summary>
/// Writes one object graph as one stream: the root first, then every referenced object as its own record, each once,
/// in the order first referenced; strings and value records are written in place. A class whose member names and
/// types match an earlier record of the same class refers to that record's metadata.
/// </summary>
internal sealed class GraphWriter
{
    /// <summary>
    /// Bounds the recursion of WriteObjectValue through value records. Those are written in place
    /// on the call stack, while referenced objects wait in the queue and add no depth however long
    /// their chain is.
    /// </summary>
    private const int MaxInlineDepth = 64;

    private readonly ShapeCache _shapes;
    /// <summary>
    /// Compares by identity, so two equal but separate objects keep separate records and a type's
    /// own Equals has no say.
    /// </summary>
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Compares by content, unlike the object ids: equal strings share one record even when they
    /// are different instances.
    /// </summary>
    private readonly Dictionary<string, int> _strings = new(StringComparer.Ordinal);
    /// <summary>
    /// First in, first out, with the id fixed when an object is queued. A reference can therefore
    /// be written before the record it points to.
    /// </summary>
    private readonly Queue<(int Id, object Value, Shape Shape)> _pending = new();
    /// <summary>
    /// Layouts already written in full, by class name. One name can have several, because members
    /// may differ in name, order or shape between records.
    /// </summary>
    private readonly Dictionary<string, List<(int Id, string[] Names, Shape[] Shapes)>> _metadata = new(StringComparer.Ordinal);
    /// <summary>
    /// Used as a stack whose first _rented entries are in use. A value record written in place can
    /// start its own class record while the outer one is still reading its members, so each level
    /// needs its own writer.
    /// </summary>
    private readonly List<MemberWriter> _pool = new();
    private int _rented;
    private int _inlineDepth;
    private int _nextId = 1;
    /// <summary>
    /// Stays 0 until the library record is written; ids start at 1, so 0 cannot be a real library.
    /// </summary>
    private int _libraryId;

    private GraphWriter(ShapeCache shapes) => _shapes = shapes;

    public ByteSink Sink { get; } = new();

    public static byte[] Write(ShapeCache shapes, object root)
    {
        var writer = new GraphWriter(shapes);
        var shape = shapes.Get(root.GetType());
        // A root needs an id of its own for the header to name, and its shape must write a full
        // record. Value records, primitives and strings are refused before any byte is written.
        if (shape.IsInline || shape.Kind is BinaryType.Primitive or BinaryType.String)
        {
            throw new NotSupportedException($"A {root.GetType()} cannot be the root of a stream.");
        }

        // The root takes id 1 and is registered before its record is written, so a member that
        // points back to it becomes a reference to 1 instead of a second copy.
        int rootId = writer._nextId++;
        writer._ids.Add(root, rootId);
        var sink = writer.Sink;
        sink.Record(RecordKind.SerializedStreamHeader);
        sink.Int32(rootId);
        // The header id, then major version 1 and minor version 0. NrbfParser skips the first and
        // refuses other versions.
        sink.Int32(-1);
        sink.Int32(1);
        sink.Int32(0);
        shape.WriteRecord(writer, rootId, root);
        // Writing one record may queue more, so the loop runs until nothing new is reached.
        while (writer._pending.TryDequeue(out var next))
        {
            next.Shape.WriteRecord(writer, next.Id, next.Value);
        }

        sink.Record(RecordKind.MessageEnd);
        return sink.Finish();
    }

    private MemberWriter Rent()
    {
        if (_rented == _pool.Count)
        {
            _pool.Add(new MemberWriter(_shapes));
        }

        var members = _pool[_rented++];
        members.Reset();
        return members;
    }

    /// <summary>
    /// Frees the last slot whatever writer is passed, so writers must come back in reverse order of
    /// renting. The finally block in WriteClassRecord keeps that order even when writing throws.
    /// </summary>
    private void Return(MemberWriter members)
    {
        members.Reset();
        _rented--;
    }

    /// <summary>Writes the library record before the first record that names it.</summary>
    public void PrepareLibrary(Shape shape)
    {
        if (shape.InUserLibrary && shape.Kind == BinaryType.Class && _libraryId == 0)
        {
            _libraryId = _nextId++;
            Sink.Record(RecordKind.BinaryLibrary);
            Sink.Int32(_libraryId);
            Sink.String(SurrogateSelector.LibraryName);
        }
    }

    /// <summary>The extra type information that follows a member's kind.</summary>
    public void WriteTypeInfo(Shape shape)
    {
        // Strings, objects, object arrays and string arrays are fully described by their kind and
        // add no bytes. NrbfParser.ReadTypeInfo must read exactly what is written here.
        switch (shape.Kind)
        {
            case BinaryType.Primitive:
            case BinaryType.PrimitiveArray:
                Sink.Byte((byte)shape.Primitive);
                break;
            case BinaryType.SystemClass:
                Sink.String(shape.TypeName);
                break;
            case BinaryType.Class:
                Sink.String(shape.TypeName);
                // Must already be set, which is why WriteClassRecord prepares the library for
                // every member shape first.
                Sink.Int32(_libraryId);
                break;
        }
    }

    /// <summary>Writes a class record whose members <paramref name="add"/> lists.</summary>
    public void WriteClassRecord<TState>(int id, Shape shape, TState state, Action<TState, MemberWriter> add)
    {
        var members = Rent();
        try
        {
            // Members are collected before any output, because the record lists their count, names
            // and types ahead of the first value.
            add(state, members);
            WriteClassRecord(id, shape, members);
        }
        finally
        {
            Return(members);
        }
    }

    private void WriteClassRecord(int id, Shape shape, MemberWriter members)
    {
        int count = members.Count;
        // A library record cannot stand inside the class header, so any that is needed goes out
        // before the first byte of this record.
        PrepareLibrary(shape);
        for (int i = 0; i < count; i++)
        {
            PrepareLibrary(members[i].Shape);
        }

        int metadataId = FindMetadata(shape.TypeName, members);
        if (metadataId != 0)
        {
            Sink.Record(RecordKind.ClassWithId);
            Sink.Int32(id);
            Sink.Int32(metadataId);
        }
        else
        {
            bool system = !shape.InUserLibrary;
            Sink.Record(system ? RecordKind.SystemClassWithMembersAndTypes : RecordKind.ClassWithMembersAndTypes);
            Sink.Int32(id);
            Sink.String(shape.TypeName);
            Sink.Int32(count);
            var names = new string[count];
            var shapes = new Shape[count];
            for (int i = 0; i < count; i++)
            {
                names[i] = members[i].Name;
                shapes[i] = members[i].Shape;
                Sink.String(names[i]);
            }

            for (int i = 0; i < count; i++)
            {
                Sink.Byte((byte)shapes[i].Kind);
            }

            for (int i = 0; i < count; i++)
            {
                WriteTypeInfo(shapes[i]);
            }

            if (!system)
            {
                Sink.Int32(_libraryId);
            }

            if (!_metadata.TryGetValue(shape.TypeName, out var known))
            {
                _metadata[shape.TypeName] = known = new();
            }

            // Recorded before the values are written, so a value record of the same class nested
            // among them can already refer to this layout.
            known.Add((id, names, shapes));
        }

        // Values follow in member order. Primitives are bare bytes, since the layout gives their
        // type; other values start with a record kind.
        for (int i = 0; i < count; i++)
        {
            ref var member = ref members[i];
            if (member.Shape is IPrimitiveShape primitive)
            {
                Sink.Primitive(primitive.Primitive, member.Raw);
            }
            else
            {
                WriteObjectValue(member.Value);
            }
        }
    }

    /// <summary>
    /// Returns the id of the record that holds an identical layout, or 0 for none. Names must match
    /// in order and shapes must be the same instances: members a, b followed later by b, a count as
    /// two layouts.
    /// </summary>
    private int FindMetadata(string typeName, MemberWriter members)
    {
        if (!_metadata.TryGetValue(typeName, out var known))
        {
            return 0;
        }

        foreach (var (id, names, shapes) in known)
        {
            if (names.Length != members.Count)
            {
                continue;
            }

            bool same = true;
            for (int i = 0; i < names.Length && same; i++)
            {
                same = ReferenceEquals(shapes[i], members[i].Shape) && names[i] == members[i].Name;
            }

            if (same)
            {
                return id;
            }
        }

        return 0;
    }

    /// <summary>A value that is a record: null, a string, a boxed primitive, a value record in place, or a reference.</summary>
    public void WriteObjectValue(object? value)
    {
        switch (value)
        {
            case null:
                Sink.Record(RecordKind.ObjectNull);
                return;
            case string text:
                WriteString(text);
                return;
        }

        var shape = _shapes.Get(value.GetType());
        if (shape is IPrimitiveShape primitive)
        {
            Sink.Record(RecordKind.MemberPrimitiveTyped);
            Sink.Byte((byte)primitive.Primitive);
            Sink.Primitive(primitive.Primitive, primitive.ToRaw(value));
            return;
        }

        if (shape.IsInline)
        {
            if (++_inlineDepth > MaxInlineDepth)
            {
                throw new InvalidOperationException("Value records are nested too deeply.");
            }

            // The id is new each time and is not kept in _ids, so the same value written twice
            // gives two records.
            shape.WriteRecord(this, _nextId++, value);
            _inlineDepth--;
            return;
        }

        // Registering before queuing ends cycles: if A (id 1) points to B (id 2) and B back to A,
        // writing B finds id 1 and queues nothing.
        if (!_ids.TryGetValue(value, out int id))
        {
            id = _nextId++;
            _ids.Add(value, id);
            _pending.Enqueue((id, value, shape));
        }

        Sink.Record(RecordKind.MemberReference);
        Sink.Int32(id);
    }

    private void WriteString(string text)
    {
        if (_strings.TryGetValue(text, out int id))
        {
            Sink.Record(RecordKind.MemberReference);
            Sink.Int32(id);
            return;
        }

        id = _nextId++;
        _strings.Add(text, id);
        Sink.Record(RecordKind.BinaryObjectString);
        Sink.Int32(id);
        Sink.String(text);
    }

    /// <summary>
    /// Picks the shortest form: 1 null takes one byte, 2 to 255 take a kind and a byte count, 256
    /// and up a kind and a four-byte count. Zero writes nothing. NrbfParser accepts the two run
    /// forms only among array elements.
    /// </summary>
    public void WriteNulls(int count)
    {
        if (count == 1)
        {
            Sink.Record(RecordKind.ObjectNull);
        }
        else if (count > 1 && count < 256)
        {
            Sink.Record(RecordKind.ObjectNullMultiple256);
            Sink.Byte((byte)count);
        }
        else if (count >= 256)
        {
            Sink.Record(RecordKind.ObjectNullMultiple);
            Sink.Int32(count);
        }
    }
}
