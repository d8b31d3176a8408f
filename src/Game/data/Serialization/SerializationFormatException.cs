namespace OrvFramework.Runtime;

/// <summary>
/// A stream that cannot be read back into the requested records: damaged, truncated, over a limit,
/// missing a member, or holding a value that does not convert to its field.
/// </summary>
public sealed class SerializationFormatException : FormatException
{
    public SerializationFormatException(string message)
        : base(message)
    {
    }

    public SerializationFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
