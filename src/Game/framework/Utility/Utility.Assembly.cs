using System.Reflection;

namespace OrvFramework;

public static partial class Utility
{
    /// <summary>Resolves types by full name across the assemblies loaded when this class was first used.</summary>
    public static class Assembly
    {
        private static readonly System.Reflection.Assembly[] s_Assemblies = AppDomain.CurrentDomain.GetAssemblies();
        // Games may run side by side (tests); type names resolve the same for all of them.
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Type> s_CachedTypes = new(StringComparer.Ordinal);

        public static System.Reflection.Assembly[] GetAssemblies() => s_Assemblies;

        /// <summary>The type named <paramref name="typeName"/>, or null when no loaded assembly has it.</summary>
        public static Type? GetType(string? typeName)
        {
            if (string.IsNullOrEmpty(typeName))
            {
                throw new FrameworkException("Type name is invalid.");
            }

            if (s_CachedTypes.TryGetValue(typeName, out Type? type))
            {
                return type;
            }

            type = Type.GetType(typeName);
            if (type != null)
            {
                s_CachedTypes.TryAdd(typeName, type);
                return type;
            }

            foreach (System.Reflection.Assembly assembly in s_Assemblies)
            {
                type = Type.GetType(Text.Format("{0}, {1}", typeName, assembly.FullName));
                if (type != null)
                {
                    s_CachedTypes.TryAdd(typeName, type);
                    return type;
                }
            }

            return null;
        }
    }
}
