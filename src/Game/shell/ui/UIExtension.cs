using System.Collections;
using Platform;
using Platform.UI;

namespace Orvco.UI;

/// <summary>Small helpers of the window bases.</summary>
public static class UIExtension
{
    /// <summary>
    /// A routine that moves the group's alpha from its current value to <paramref name="alpha"/> over
    /// <paramref name="duration"/> seconds of game time (the first step at once), then calls <paramref name="onDone"/>.
    /// </summary>
    public static IEnumerator FadeToAlpha(AlphaGroup group, float alpha, float duration, Action? onDone = null)
    {
        float elapsed = 0f;
        float start = group.Alpha;
        while (elapsed < duration)
        {
            elapsed += Clock.Delta;
            group.Alpha = start + (alpha - start) * Math.Clamp(elapsed / duration, 0f, 1f);
            yield return null;
        }

        group.Alpha = alpha;
        onDone?.Invoke();
    }

    /// <summary>The first descendant with the name: a direct child first, else each child's subtree in child order.</summary>
    public static SceneObject? FindChildByName(SceneObject? parent, string name)
    {
        if (parent == null)
        {
            return null;
        }

        foreach (SceneObject child in parent.Children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }

        foreach (SceneObject child in parent.Children)
        {
            SceneObject? found = FindChildByName(child, name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }
}

/// <summary>The scene-object helpers the UI framework uses.</summary>
public static class SceneObjectExtension
{
    // One scratch list per thread: engines may run side by side on several threads.
    [ThreadStatic]
    private static List<SceneObject>? t_s_Scratch;

    private static List<SceneObject> s_Scratch => t_s_Scratch ??= new();

    public static T GetOrAddComponent<T>(this SceneObject sceneObject) where T : Component, new() =>
        sceneObject.GetComponent<T>() ?? sceneObject.AddComponent<T>();

    /// <summary>Sets the layer of the object and of every descendant, inactive ones included.</summary>
    public static void SetLayerRecursively(this SceneObject sceneObject, int layer)
    {
        s_Scratch.AddRange(sceneObject.SelfAndDescendants());
        foreach (SceneObject node in s_Scratch)
        {
            node.Layer = layer;
        }

        s_Scratch.Clear();
    }
}

/// <summary>A marker for window-building tools: names the element by its chief UI component.</summary>
public sealed class UIMark : Component
{
    public string CustomComponentName = "";

    public Placement Transform => Placement;

    public string ComponentName
    {
        get
        {
            if (!string.IsNullOrEmpty(CustomComponentName))
            {
                return CustomComponentName;
            }

            foreach (Type kind in s_Priority)
            {
                if (Object.GetComponent(kind) != null)
                {
                    return kind.Name;
                }
            }

            return Object.Placement.GetType().Name;
        }
    }

    private static readonly Type[] s_Priority =
    [
        typeof(ScrollView), typeof(Label), typeof(Button), typeof(RawImage), typeof(Toggle), typeof(Slider),
        typeof(ScrollBar), typeof(Image), typeof(ToggleGroup), typeof(Canvas),
    ];
}
