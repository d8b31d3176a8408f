/*
 * Identifies something by a Type plus a name that the constructors never leave null, and compares
 * by both parts, so equal pairs find the same dictionary entry.
 */
namespace OrvFramework;

/// <summary>A type with an optional name; the key of state machines under their owner type.</summary>
public readonly struct TypeNamePair : IEquatable<TypeNamePair>
{
    private readonly Type m_Type;
    private readonly string m_Name;

    public TypeNamePair(Type type) : this(type, string.Empty)
    {
    }

    public TypeNamePair(Type type, string? name)
    {
        m_Type = type ?? throw new FrameworkException("Type is invalid.");
        // Null and omitted names end up as the same key.
        m_Name = name ?? string.Empty;
    }

    public Type Type => m_Type;

    public string Name => m_Name;

    public override string ToString()
    {
        // default(TypeNamePair) bypasses the constructors and leaves m_Type null; this check
        // catches it.
        if (m_Type == null)
        {
            throw new FrameworkException("Type is invalid.");
        }

        // FullName is null for some types, such as generic type parameters, hence the fallback.
        string typeName = m_Type.FullName ?? m_Type.Name;
        return string.IsNullOrEmpty(m_Name) ? typeName : Utility.Text.Format("{0}.{1}", typeName, m_Name);
    }

    public override int GetHashCode() => HashCode.Combine(m_Type, m_Name);

    public override bool Equals(object? obj) => obj is TypeNamePair other && Equals(other);

    public bool Equals(TypeNamePair value) => m_Type == value.m_Type && m_Name == value.m_Name;

    public static bool operator ==(TypeNamePair a, TypeNamePair b) => a.Equals(b);

    public static bool operator !=(TypeNamePair a, TypeNamePair b) => !a.Equals(b);
}
