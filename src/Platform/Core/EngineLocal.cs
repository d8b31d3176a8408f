namespace Platform;

/// <summary>
/// The current engine's one instance of <typeparamref name="T"/> (see <see cref="Engine.Local{T}"/>): where a static
/// facade keeps state that belongs to one running game. Code that runs with no engine at all shares one instance.
/// </summary>
public static class EngineLocal<T> where T : class, new()
{
    private static readonly T Detached = new();

    public static T Value => Engine.Current?.Local<T>() ?? Detached;
}
