namespace OrvFramework;

/// <summary>An object the reference pool recycles; <see cref="Clear"/> empties it for reuse.</summary>
public interface IReference
{
    void Clear();
}
