/*
 * Reads the bytes of a stream into a table of records by id, leaving references unresolved for
 * GraphReader to follow. ParseStream checks the header, then reads top-level records until the end
 * record. ReadRecord dispatches on the kind byte, and members or elements that are records come
 * back to it through ReadObjectValue, one level deeper. Records, libraries and class layouts
 * collect in shared tables as they are met, so a library or layout must precede its first use,
 * while an object reference may point forward.
 */
namespace OrvFramework.Runtime.Nrbf;

/// <summary>The records of one stream, indexed by id, and the id of its root.</summary>
internal sealed class ParsedStream
{
    /// <summary>
    /// ParseStream has made sure that Records holds this id, so Root cannot fail on a parsed
    /// stream.
    /// </summary>
    public required int RootId;
    public required Dictionary<int, Record> Records;
    /// <summary>
    /// Size of the stream in bytes; GraphReader derives its own element budget from it.
    /// </summary>
    public required int Length;

    public Record Root => Records[RootId];
}

/// <summary>
/// Reads one MS-NRBF stream into plain records without binding any type. Every count is checked against the
/// bytes that remain, nested records are bounded in depth, and the elements of object arrays share one budget
/// proportional to the stream length (runs of nulls are compact on disk but not in memory).
/// </summary>
internal sealed class NrbfParser
{
    /// <summary>
    /// Top-level records are at depth 0 and those nested in place add one each, so a record at
    /// depth 65 is refused before recursion can exhaust the stack.
    /// </summary>
    public const int MaxDepth = 64;

    /// <summary>
    /// Holds nested records as well as top-level ones. Its ids and those of _libraries form one
    /// number space, and neither table may reuse an id of the other.
    /// </summary>
    private readonly Dictionary<int, Record> _records = new();
    private readonly Dictionary<int, string> _libraries = new();
    /// <summary>
    /// Keyed by the id of the class record that spelled the layout out, which is the id a
    /// ClassWithId record names.
    /// </summary>
    private readonly Dictionary<int, ClassMetadata> _metadata = new();
    private long _elementBudget;

    /// <summary>
    /// A stream of 100 bytes may hold 4 * 100 + 1024 = 1424 object array elements over all its
    /// arrays together. The constant leaves room for small streams made mostly of null runs.
    /// </summary>
    private NrbfParser(int length) => _elementBudget = 4L * length + 1024;

    public static ParsedStream Parse(ReadOnlySpan<byte> data)
    {
        var parser = new NrbfParser(data.Length);
        var source = new ByteSource(data);
        return parser.ParseStream(ref source, data.Length);
    }

    private ParsedStream ParseStream(ref ByteSource source, int length)
    {
        if (source.Remaining == 0)
        {
            throw ByteSource.Error("The stream is empty.");
        }

        if ((RecordKind)source.Byte() != RecordKind.SerializedStreamHeader)
        {
            throw ByteSource.Error("The stream does not start with a header record.");
        }

        int rootId = source.Int32();
        source.Int32(); // header id, unused
        int major = source.Int32();
        int minor = source.Int32();
        if (major != 1 || minor != 0)
        {
            throw ByteSource.Error($"Unsupported stream version {major}.{minor}.");
        }

        while (true)
        {
            // Library records produce no object and are handled apart; any other kind must be an
            // object record, so a stray null or reference at this level is an error.
            var kind = (RecordKind)source.Byte();
            if (kind == RecordKind.MessageEnd)
            {
                break;
            }

            if (kind == RecordKind.BinaryLibrary)
            {
                ReadLibrary(ref source);
                continue;
            }

            // The record is already in the table through Register, so the result only tells
            // whether the kind was an object record.
            var record = ReadRecord(kind, ref source, 0);
            if (record == null)
            {
                throw ByteSource.Error($"Record kind {(byte)kind} cannot stand at the top level.");
            }
        }

        // The end record must be the last byte, so appended data makes the whole stream invalid.
        if (source.Remaining != 0)
        {
            throw ByteSource.Error($"Unexpected data after the end record at byte {source.Position}.");
        }

        // A stream without a root object would hand its reader a null record; nothing we write has one.
        if (!_records.ContainsKey(rootId))
        {
            throw ByteSource.Error($"The root object {rootId} is missing.");
        }

        return new ParsedStream { RootId = rootId, Records = _records, Length = length };
    }

    /// <summary>
    /// Id 0 is refused, as references use it for no object, and a repeated id would make references
    /// ambiguous. Class and object array records register before their contents are read, so a
    /// nested record that reuses the outer id is caught.
    /// </summary>
    private void Register(Record record)
    {
        if (record.Id == 0 || _records.ContainsKey(record.Id) || _libraries.ContainsKey(record.Id))
        {
            throw ByteSource.Error($"Invalid or repeated object id {record.Id}.");
        }

        _records.Add(record.Id, record);
    }

    private void ReadLibrary(ref ByteSource source)
    {
        int id = source.Int32();
        string name = source.String();
        // Id 0 is refused because a LibraryId of 0 marks a system class in ClassMetadata.
        if (id == 0 || _libraries.ContainsKey(id) || _records.ContainsKey(id))
        {
            throw ByteSource.Error($"Invalid or repeated library id {id}.");
        }

        _libraries.Add(id, name);
    }

    /// <summary>Reads the body of an object record; null for kinds that are not object records.</summary>
    private Record? ReadRecord(RecordKind kind, ref ByteSource source, int depth)
    {
        if (depth > MaxDepth)
        {
            throw ByteSource.Error("Records are nested too deeply.");
        }

        Record record;
        switch (kind)
        {
            case RecordKind.BinaryObjectString:
                int id = source.Int32();
                record = new StringRecord { Id = id, Text = source.String() };
                Register(record);
                return record;
            case RecordKind.ClassWithMembersAndTypes:
            case RecordKind.SystemClassWithMembersAndTypes:
                return ReadClassWithTypes(kind == RecordKind.ClassWithMembersAndTypes, ref source, depth);
            case RecordKind.ClassWithId:
                return ReadClassWithId(ref source, depth);
            case RecordKind.ArraySinglePrimitive:
                return ReadPrimitiveArray(ref source);
            case RecordKind.ArraySingleObject:
            case RecordKind.ArraySingleString:
                int arrayId = source.Int32();
                int length = source.Count("array length", 0);
                // These two kinds carry no element type, so it follows from the record kind;
                // BinaryArray spells its type out.
                var elementType = MemberType.Of(kind == RecordKind.ArraySingleString ? BinaryType.String : BinaryType.Object);
                return ReadObjectArray(arrayId, length, elementType, ref source, depth);
            case RecordKind.BinaryArray:
                return ReadBinaryArray(ref source, depth);
            case RecordKind.SystemClassWithMembers:
            case RecordKind.ClassWithMembers:
                throw ByteSource.Error("Class records without member types are not supported.");
            default:
                // Leaves the error to the callers, which know whether the kind stood at the top
                // level or inside another record. No bytes have been read beyond the kind.
                return null;
        }
    }

    /// <summary>
    /// Reads the parts in the order GraphWriter emits them: id, class name, member count, all
    /// names, all kinds, all type details, the library id if there is one, then the values.
    /// </summary>
    private ClassRecord ReadClassWithTypes(bool hasLibrary, ref ByteSource source, int depth)
    {
        int id = source.Int32();
        string typeName = source.String();
        int count = source.Count("member count", 2);
        var names = new string[count];
        for (int i = 0; i < count; i++)
        {
            names[i] = source.String();
        }

        // All kinds precede all type details, so they are kept for a second pass. For an Int32 and
        // a string member the bytes are 0, 1 and then 8: the type code of the first, and nothing
        // for the second.
        var kinds = new BinaryType[count];
        for (int i = 0; i < count; i++)
        {
            byte b = source.Byte();
            if (b > (byte)BinaryType.PrimitiveArray)
            {
                throw ByteSource.Error($"Invalid member type {b} in class {typeName}.");
            }

            kinds[i] = (BinaryType)b;
        }

        var types = new MemberType[count];
        for (int i = 0; i < count; i++)
        {
            types[i] = ReadTypeInfo(kinds[i], ref source);
        }

        // Stays 0 for a system class, which tells ReadMembers to set no library name.
        int libraryId = 0;
        if (hasLibrary)
        {
            libraryId = source.Int32();
            if (!_libraries.ContainsKey(libraryId))
            {
                throw ByteSource.Error($"Class {typeName} names unknown library {libraryId}.");
            }
        }

        var metadata = new ClassMetadata { TypeName = typeName, LibraryId = libraryId, Names = names, Types = types };
        metadata.Index();
        var record = new ClassRecord { Id = id, Metadata = metadata, Values = new Value[count] };
        // Comes before the layout is added: Register rejects a repeated id, so the Add below
        // cannot meet an existing key.
        Register(record);
        // Must precede ReadMembers, since a member nested in place may be a ClassWithId record
        // that names this one.
        _metadata.Add(id, metadata);
        ReadMembers(record, ref source, depth);
        return record;
    }

    /// <summary>
    /// Shares the ClassMetadata object of the earlier record, so changing it would affect every
    /// record with that layout; only the values are new. The layout must have been read already, as
    /// forward references to it are not resolved.
    /// </summary>
    private ClassRecord ReadClassWithId(ref ByteSource source, int depth)
    {
        int id = source.Int32();
        int metadataId = source.Int32();
        if (!_metadata.TryGetValue(metadataId, out var metadata))
        {
            throw ByteSource.Error($"Object {id} refers to unknown class metadata {metadataId}.");
        }

        var record = new ClassRecord { Id = id, Metadata = metadata, Values = new Value[metadata.Names.Length] };
        Register(record);
        ReadMembers(record, ref source, depth);
        return record;
    }

    private void ReadMembers(ClassRecord record, ref ByteSource source, int depth)
    {
        if (record.Metadata.LibraryId != 0)
        {
            // Cannot miss: ReadClassWithTypes checked the library id before storing the layout.
            record.LibraryName = _libraries[record.Metadata.LibraryId];
        }

        var types = record.Metadata.Types;
        for (int i = 0; i < types.Length; i++)
        {
            // A primitive member has no kind byte, so its type must come from the layout. Null
            // runs are off because each member needs a value of its own.
            record.Values[i] = types[i].Kind == BinaryType.Primitive
                ? ReadPrimitiveValue(types[i].Primitive, ref source)
                : ReadObjectValue(ref source, depth, allowNullRuns: false, out _);
        }
    }

    /// <summary>
    /// Consumes exactly the bytes that belong to the kind, and none for String, Object, ObjectArray
    /// and StringArray. A wrong count here would shift everything read after it.
    /// </summary>
    private MemberType ReadTypeInfo(BinaryType kind, ref ByteSource source)
    {
        switch (kind)
        {
            case BinaryType.Primitive:
            case BinaryType.PrimitiveArray:
                return new MemberType(kind, ReadPrimitiveType(ref source), null, 0);
            case BinaryType.SystemClass:
                return new MemberType(kind, PrimitiveType.None, source.String(), 0);
            case BinaryType.Class:
                string name = source.String();
                int libraryId = source.Int32();
                return new MemberType(kind, PrimitiveType.None, name, libraryId);
            default:
                return MemberType.Of(kind);
        }
    }

    private static PrimitiveType ReadPrimitiveType(ref ByteSource source)
    {
        var type = (PrimitiveType)source.Byte();
        // Stops unknown codes here, so later switches on the type only meet the primitives that
        // have a name.
        if (NrbfNames.PrimitiveTypeName(type) == null)
        {
            throw ByteSource.Error($"Invalid primitive type {(byte)type}.");
        }

        return type;
    }

    private static Value ReadPrimitiveValue(PrimitiveType type, ref ByteSource source)
    {
        long raw = source.Primitive(type, out object? boxed);
        return Value.OfPrimitive(type, raw, boxed);
    }

    /// <summary>
    /// Reads a value that is a record: a null, a reference, a boxed primitive or an object record in place.
    /// In arrays a run of nulls is allowed; <paramref name="nullRun"/> then gives its length.
    /// </summary>
    private Value ReadObjectValue(ref ByteSource source, int depth, bool allowNullRuns, out int nullRun)
    {
        // Stays 0 for anything but a null, and callers that disallow runs ignore it.
        nullRun = 0;
        while (true)
        {
            var kind = (RecordKind)source.Byte();
            switch (kind)
            {
                case RecordKind.BinaryLibrary:
                    ReadLibrary(ref source);
                    // A library record may stand in front of a value; it is stored and the loop
                    // goes on to the value itself.
                    continue;
                case RecordKind.ObjectNull:
                    nullRun = 1;
                    return Value.Null;
                // Without allowNullRuns this falls to the default case, where ReadRecord returns
                // null and the kind is reported as misplaced.
                case RecordKind.ObjectNullMultiple256 when allowNullRuns:
                    nullRun = source.Byte();
                    return Value.Null;
                case RecordKind.ObjectNullMultiple when allowNullRuns:
                    nullRun = source.Int32();
                    return Value.Null;
                case RecordKind.MemberReference:
                    int id = source.Int32();
                    if (id == 0)
                    {
                        throw ByteSource.Error("A reference to object 0.");
                    }

                    // The target is not looked up, as its record may come later in the stream.
                    // GraphReader.Resolve reports a missing one.
                    return Value.OfReference(id);
                case RecordKind.MemberPrimitiveTyped:
                    var type = ReadPrimitiveType(ref source);
                    return ReadPrimitiveValue(type, ref source);
                default:
                    // The only place where depth grows; members and elements pass their record's
                    // depth on unchanged.
                    var record = ReadRecord(kind, ref source, depth + 1);
                    if (record == null)
                    {
                        // The kind byte has just been consumed, so its own position is one back.
                        throw ByteSource.Error($"Record kind {(byte)kind} cannot stand at byte {source.Position - 1}.");
                    }

                    return Value.OfRecord(record);
            }
        }
    }

    private PrimitiveArrayRecord ReadPrimitiveArray(ref ByteSource source)
    {
        int id = source.Int32();
        int length = source.Int32();
        var type = ReadPrimitiveType(ref source);
        // Char and Decimal vary in size and report 0, so they count as at least one byte per
        // element.
        int size = Math.Max(1, NrbfNames.FixedSize(type));
        // Checked before allocating, so a false length cannot reserve more than the remaining
        // bytes could fill. The product is taken as long: 536,870,912 elements of 8 bytes make
        // 2^32, which would wrap to 0 in an int and pass.
        if (length < 0 || (long)length * size > source.Remaining)
        {
            throw ByteSource.Error($"Invalid array length {length} for array {id}.");
        }

        // Decimal is the only type left for the last case, because ReadPrimitiveType has refused
        // unnamed ones. Single and Double arrive as bit patterns and must be reinterpreted, not
        // converted as numbers.
        Array items = type switch
        {
            PrimitiveType.Boolean => Fill<bool>(length, type, ref source, raw => raw != 0),
            PrimitiveType.Byte => Fill<byte>(length, type, ref source, raw => (byte)raw),
            PrimitiveType.SByte => Fill<sbyte>(length, type, ref source, raw => (sbyte)raw),
            PrimitiveType.Char => Fill<char>(length, type, ref source, raw => (char)raw),
            PrimitiveType.Int16 => Fill<short>(length, type, ref source, raw => (short)raw),
            PrimitiveType.UInt16 => Fill<ushort>(length, type, ref source, raw => (ushort)raw),
            PrimitiveType.Int32 => Fill<int>(length, type, ref source, raw => (int)raw),
            PrimitiveType.UInt32 => Fill<uint>(length, type, ref source, raw => (uint)raw),
            PrimitiveType.Int64 => Fill<long>(length, type, ref source, raw => raw),
            PrimitiveType.UInt64 => Fill<ulong>(length, type, ref source, raw => (ulong)raw),
            PrimitiveType.Single => Fill<float>(length, type, ref source, raw => BitConverter.Int32BitsToSingle((int)raw)),
            PrimitiveType.Double => Fill<double>(length, type, ref source, BitConverter.Int64BitsToDouble),
            PrimitiveType.TimeSpan => Fill<TimeSpan>(length, type, ref source, raw => new TimeSpan(raw)),
            PrimitiveType.DateTime => Fill<DateTime>(length, type, ref source, PrimitiveValues.ToDateTime),
            _ => FillDecimals(length, ref source),
        };

        var record = new PrimitiveArrayRecord { Id = id, ElementType = type, Items = items };
        Register(record);
        return record;
    }

    /// <summary>
    /// Relies on the caller having checked length against the remaining bytes.
    /// </summary>
    private static T[] Fill<T>(int length, PrimitiveType type, ref ByteSource source, Func<long, T> convert)
    {
        var items = new T[length];
        for (int i = 0; i < length; i++)
        {
            items[i] = convert(source.Primitive(type, out _));
        }

        return items;
    }

    /// <summary>
    /// A decimal does not fit the long that Primitive returns, so its value is taken from the boxed
    /// result instead.
    /// </summary>
    private static decimal[] FillDecimals(int length, ref ByteSource source)
    {
        var items = new decimal[length];
        for (int i = 0; i < length; i++)
        {
            source.Primitive(PrimitiveType.Decimal, out object? boxed);
            items[i] = (decimal)boxed!;
        }

        return items;
    }

    /// <summary>
    /// Gives an ObjectArrayRecord even when the elements are primitives, unlike
    /// ArraySinglePrimitive, which gives a typed array.
    /// </summary>
    private ObjectArrayRecord ReadBinaryArray(ref ByteSource source, int depth)
    {
        int id = source.Int32();
        var arrayKind = (BinaryArrayKind)source.Byte();
        int rank = source.Int32();
        // Other kinds carry lower bounds or several lengths, so they must be refused before the
        // single length is read.
        if (arrayKind != BinaryArrayKind.Single || rank != 1)
        {
            throw ByteSource.Error($"Array {id}: only single-dimension arrays are supported.");
        }

        int length = source.Count("array length", 0);
        byte kind = source.Byte();
        if (kind > (byte)BinaryType.PrimitiveArray)
        {
            throw ByteSource.Error($"Invalid element type {kind} in array {id}.");
        }

        var elementType = ReadTypeInfo((BinaryType)kind, ref source);
        return ReadObjectArray(id, length, elementType, ref source, depth);
    }

    private ObjectArrayRecord ReadObjectArray(int id, int length, MemberType elementType, ref ByteSource source, int depth)
    {
        bool primitive = elementType.Kind == BinaryType.Primitive;
        // Primitive elements cannot be shortened into null runs, so each needs its bytes in the
        // stream and the length can be tested against them up front.
        if (primitive && (long)length * Math.Max(1, NrbfNames.FixedSize(elementType.Primitive)) > source.Remaining)
        {
            throw ByteSource.Error($"Invalid array length {length} for array {id}.");
        }

        // Charged before allocating and never given back. With a budget of 1424, a first array of
        // 1000 leaves 424, and a second of 1000 is refused. Without this, a few bytes of null run
        // could claim a huge array.
        _elementBudget -= length;
        if (_elementBudget < 0)
        {
            throw ByteSource.Error($"Array {id} of length {length} exceeds what the stream can hold.");
        }

        var record = new ObjectArrayRecord { Id = id, ElementType = elementType, Items = new Value[length] };
        Register(record);
        // The body advances i, as one record can fill several places. For length 5 holding a
        // reference, a run of 3 nulls and a string, i goes 0, 1, 4, 5.
        for (int i = 0; i < length;)
        {
            if (primitive)
            {
                record.Items[i++] = ReadPrimitiveValue(elementType.Primitive, ref source);
                continue;
            }

            var value = ReadObjectValue(ref source, depth, allowNullRuns: true, out int nullRun);
            if (value.Kind != ValueKind.Null)
            {
                record.Items[i++] = value;
                continue;
            }

            // A run must cover at least one element and end within the array. This also catches
            // negative counts from the four-byte form; with 2 places left, a run of 3 fails.
            if (nullRun < 1 || nullRun > length - i)
            {
                throw ByteSource.Error($"Invalid run of {nullRun} nulls in array {id}.");
            }

            i += nullRun; // elements are already null
        }

        return record;
    }
}
