using OrvFramework.Runtime.Nrbf;

namespace OrvFramework.Runtime;

/// <summary>
/// A table from record type to member list. Only these types are ever written as, or bound from, class records;
/// a type name in a stream never chooses the type.
/// </summary>
public sealed class SurrogateSelector
{
    /// <summary>The library every record type of this program is written in.</summary>
    public const string LibraryName = "OrvFramework.Runtime, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    internal sealed record Entry(Type Type, ISerializationSurrogate Surrogate, string TypeName, bool IsSystemClass);

    /// <summary>Immutable registrations; selectors with the same registrations share one shape cache.</summary>
    internal sealed class Registry
    {
        public readonly Entry[] Entries;
        public readonly Dictionary<Type, Entry> ByType;
        private ShapeCache? _shapes;

        public Registry(Entry[] entries)
        {
            Entries = entries;
            ByType = entries.ToDictionary(e => e.Type);
        }

        public ShapeCache Shapes => LazyInitializer.EnsureInitialized(ref _shapes, () => new ShapeCache(this));
    }

    private Registry _registry;

    public SurrogateSelector()
        : this(new Registry(Array.Empty<Entry>()))
    {
    }

    internal SurrogateSelector(Registry registry) => _registry = registry;

    internal Registry Registrations => _registry;

    public int Count => _registry.Entries.Length;

    /// <summary>The registered record types, in registration order.</summary>
    public IEnumerable<Type> Types => _registry.Entries.Select(e => e.Type);

    /// <summary>Registers a member list; its type is written in <see cref="LibraryName"/> under its full name.</summary>
    public void AddSurrogate<T>(SerializationSurrogate<T> surrogate) => Add(new Entry(typeof(T), surrogate, typeof(T).FullName!, false));

    /// <summary>Registers a member list for a type of the standard library, written as a system class.</summary>
    public void AddSystemSurrogate<T>(SerializationSurrogate<T> surrogate) => Add(new Entry(typeof(T), surrogate, typeof(T).FullName!, true));

    public bool TryGetSurrogate(Type type, out ISerializationSurrogate? surrogate)
    {
        bool found = _registry.ByType.TryGetValue(type, out var entry);
        surrogate = entry?.Surrogate;
        return found;
    }

    private void Add(Entry entry)
    {
        if (_registry.ByType.ContainsKey(entry.Type))
        {
            throw new ArgumentException($"{entry.Type} already has a member list.");
        }

        _registry = new Registry([.. _registry.Entries, entry]);
    }

    internal static SurrogateSelector Shared(Registry registry) => new(registry);
}
