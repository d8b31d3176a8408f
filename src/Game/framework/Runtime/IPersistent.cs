namespace OrvFramework.Runtime;

/// <summary>
/// A component that keeps state across runs in a slice of the one save record. The persistence service calls every
/// registered component in ascending <see cref="sortId"/>: Generate (new life only), Load, Init, then RegisterCacheListener;
/// from then on Cache whenever any component reports a change.
/// </summary>
public interface IPersistent<T>
{
    /// <summary>The component's place in every pass over the registry; a second component with the same id is not registered.</summary>
    int sortId { get; }

    /// <summary>Keep <paramref name="cache"/> and invoke it after every change of any value this component saves.</summary>
    void RegisterCacheListener(Action cache);

    /// <summary>Writes the new-life values into this component's slice.</summary>
    void Generate(ref T data);

    /// <summary>Copies the whole current state into this component's slice.</summary>
    void Cache(ref T data);

    /// <summary>Takes this component's state from its slice.</summary>
    void Load(ref T data);

    /// <summary>Set-up that needs the loaded state; called once, after every component has loaded.</summary>
    void Init();
}
