using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>
/// Finds types by full name, or by simple name when that is unique, across the registered and the loaded assemblies.
/// Only found types are remembered: a name not found now is looked up again later, when its assembly may be loaded.
/// </summary>
public static class TypeCatalog
{
    private static readonly ConcurrentDictionary<string, Type> Cache = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, string> Aliases = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Assembly, byte> Registered = new();

    /// <summary>Makes an assembly's types findable whether or not anything has loaded it yet.</summary>
    public static void RegisterAssembly(Assembly assembly) => Registered.TryAdd(assembly, 0);

    /// <summary>Lets content name a type by a short alias ("Image" for "Platform.UI.Image").</summary>
    public static void RegisterAlias(string alias, Type type) => Aliases[alias] = type.FullName!;

    public static Type? Find(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        if (Aliases.TryGetValue(name, out var full)) name = full;
        if (Cache.TryGetValue(name, out var known)) return known;
        var found = Lookup(name);
        if (found is not null) Cache.TryAdd(name, found);
        return found;
    }

    private static Type? Lookup(string name)
    {
        var direct = Type.GetType(name, throwOnError: false);
        if (direct is not null) return direct;
        var assemblies = Registered.Keys.Concat(AppDomain.CurrentDomain.GetAssemblies()).Distinct().ToArray();
        foreach (var a in assemblies)
        {
            if (a.IsDynamic) continue;
            var t = a.GetType(name, throwOnError: false);
            if (t is not null) return t;
        }
        if (name.Contains('.')) return null;
        Type? found = null;
        foreach (var a in assemblies)
        {
            if (a.IsDynamic || IsFrameworkAssembly(a)) continue;
            foreach (var t in SafeTypes(a))
            {
                if (t.Name != name || t.IsNested && !t.IsNestedPublic) continue;
                if (found is not null && found != t) return null; // ambiguous: the full name is needed
                found = t;
            }
        }
        return found;
    }

    private static bool IsFrameworkAssembly(Assembly a)
    {
        var n = a.GetName().Name ?? "";
        return n.StartsWith("System", StringComparison.Ordinal) || n.StartsWith("Microsoft", StringComparison.Ordinal)
            || n == "mscorlib" || n == "netstandard" || n.StartsWith("xunit", StringComparison.Ordinal);
    }

    private static IEnumerable<Type> SafeTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { return ex.Types.Where(t => t is not null)!; }
    }
}
