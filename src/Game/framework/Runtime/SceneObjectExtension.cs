using Platform;

namespace OrvFramework.Runtime;

/// <summary>Operations on scene objects shared by the framework and the effects.</summary>
public static class SceneObjectExtension
{
    // One scratch list per thread: engines may run side by side on several threads.
    [ThreadStatic]
    private static List<SceneObject>? t_s_CachedTransforms;

    private static List<SceneObject> s_CachedTransforms => t_s_CachedTransforms ??= new();

    /// <summary>Sets <paramref name="layer"/> on the object and every descendant, inactive ones included.</summary>
    public static void SetLayerRecursively(this SceneObject sceneObject, int layer)
    {
        s_CachedTransforms.AddRange(sceneObject.SelfAndDescendants());
        foreach (SceneObject node in s_CachedTransforms)
        {
            node.Layer = layer;
        }

        s_CachedTransforms.Clear();
    }

    /// <summary>The object's component of type <typeparamref name="T"/>, or a newly added one.</summary>
    public static T GetOrAddComponent<T>(this SceneObject sceneObject) where T : Component, new() =>
        sceneObject.GetComponent<T>() ?? sceneObject.AddComponent<T>();

    public static Component GetOrAddComponent(this SceneObject sceneObject, Type type) =>
        sceneObject.GetComponent(type) ?? sceneObject.AddComponent(type);

    /// <summary>True when the object belongs to a loaded scene (a template kept out of every scene is not).</summary>
    public static bool InScene(this SceneObject sceneObject) =>
        !sceneObject.IsDestroyed && sceneObject.Scene.IsLoaded && !string.IsNullOrEmpty(sceneObject.Scene.Name);

    internal static int CachedCount => s_CachedTransforms.Count;
}
