namespace OrvFramework.Runtime;

/// <summary>A member list: how one record type is written under its own member names and read back by name.</summary>
public interface ISerializationSurrogate
{
    Type RecordType { get; }
}

/// <summary>
/// The member list of one record type. <see cref="GetObjectData"/> adds the members one by one, each with a name and
/// a declared type; <see cref="SetObjectData"/> is given a blank record (every field zero, false or null; no constructor
/// has run) and returns it filled from the named members.
/// </summary>
public abstract class SerializationSurrogate<T> : ISerializationSurrogate
{
    public Type RecordType => typeof(T);

    public abstract void GetObjectData(T obj, MemberWriter info);

    public abstract T SetObjectData(T obj, MemberReader info);
}
