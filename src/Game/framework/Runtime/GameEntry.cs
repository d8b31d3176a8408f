namespace OrvFramework.Runtime;

public enum ShutdownType : byte
{
    None = 0,
    Restart = 1,
    Quit = 2,
}

/// <summary>The registry of framework components: at most one per exact runtime type, in registration order.</summary>
public static class GameEntry
{
    /// <summary>The scene index that a restart loads.</summary>
    public const int OrvFrameworkSceneId = 0;

    // One registry per running engine, so a new game starts with an empty one.
    private sealed class Registry
    {
        public readonly List<OrvFrameworkComponent> Components = new();
    }

    private static List<OrvFrameworkComponent> s_OrvFrameworkComponents => Platform.EngineLocal<Registry>.Value.Components;

    /// <summary>The first registered component whose runtime type is exactly <typeparamref name="T"/>, or null.</summary>
    public static T? GetComponent<T>() where T : OrvFrameworkComponent => GetComponent(typeof(T)) as T;

    /// <summary>The first registered component whose runtime type is exactly <paramref name="type"/>, or null.</summary>
    public static OrvFrameworkComponent? GetComponent(Type? type)
    {
        foreach (OrvFrameworkComponent component in s_OrvFrameworkComponents)
        {
            if (component.GetType() == type)
            {
                return component;
            }
        }

        return null;
    }

    /// <summary>The first registered component whose type's full name, or else simple name, is <paramref name="typeName"/>.</summary>
    public static OrvFrameworkComponent? GetComponent(string typeName)
    {
        foreach (OrvFrameworkComponent component in s_OrvFrameworkComponents)
        {
            Type type = component.GetType();
            if (type.FullName == typeName || type.Name == typeName)
            {
                return component;
            }
        }

        return null;
    }

    /// <summary>Ends the framework: destroys the frame pump (which shuts the modules down), clears the registry, then restarts or quits.</summary>
    public static void Shutdown(ShutdownType shutdownType)
    {
        BaseComponent? baseComponent = GetComponent<BaseComponent>();
        if (baseComponent != null && !baseComponent.IsDestroyed)
        {
            baseComponent.Object.Destroy();
        }

        s_OrvFrameworkComponents.Clear();
        Platform.Engine? engine = Platform.Engine.Current;
        if (engine == null)
        {
            return;
        }

        if (shutdownType == ShutdownType.Restart)
        {
            engine.Scenes.Load(OrvFrameworkSceneId);
        }
        else if (shutdownType == ShutdownType.Quit)
        {
            engine.App.Quit();
        }
    }

    /// <summary>Adds a component; a null or destroyed one, or a second one of a type already present, is ignored silently.</summary>
    internal static void RegisterComponent(OrvFrameworkComponent? component)
    {
        if (component == null || component.IsDestroyed || component.Object is null || component.Object.IsDestroyed)
        {
            return;
        }

        Type type = component.GetType();
        foreach (OrvFrameworkComponent registered in s_OrvFrameworkComponents)
        {
            if (registered.GetType() == type)
            {
                return;
            }
        }

        s_OrvFrameworkComponents.Add(component);
    }

    internal static IReadOnlyList<OrvFrameworkComponent> Components => s_OrvFrameworkComponents;

    /// <summary>Empties the running engine's registry (a test of what the hub knows without it).</summary>
    internal static void Reset() => s_OrvFrameworkComponents.Clear();
}
