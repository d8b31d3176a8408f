using Platform;

namespace OrvFramework.Runtime;

public static class Helper
{
    public static T? CreateHelper<T>(string helperTypeName, T? customHelper) where T : Component => CreateHelper(helperTypeName, customHelper, 0);

    /// <summary>
    /// The custom helper (itself when it lives in a scene and <paramref name="index"/> is at most 0, else a copy), or with
    /// a type name a new object carrying a new component of that type; null when the type is unknown or not a <typeparamref name="T"/>.
    /// </summary>
    public static T? CreateHelper<T>(string helperTypeName, T? customHelper, int index) where T : Component
    {
        if (string.IsNullOrEmpty(helperTypeName))
        {
            if (customHelper == null)
            {
                return null;
            }

            if (customHelper.Object.InScene() && index <= 0)
            {
                return customHelper;
            }

            int position = customHelper.Object.Components.ToList().IndexOf(customHelper);
            return customHelper.Object.Clone().Components[position] as T;
        }

        Type? helperType = Utility.Assembly.GetType(helperTypeName);
        if (helperType == null || !typeof(T).IsAssignableFrom(helperType))
        {
            return null;
        }

        return (T)new SceneObject().AddComponent(helperType);
    }
}
