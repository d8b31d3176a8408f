/*
 * Copies a live object subtree in two passes. CopyTree first creates the objects, placements and
 * components and records each source object and component with its copy in one map; Clone then has
 * CopyFields write the fields, with Remap swapping references through that map. The passes can't
 * be merged, because a field may point at an object that is created later. Copies stay marked
 * Building until their fields are written, then get OnCloned, and only then go to the engine's
 * CreateTree.
 */
using System.Collections;
using System.Reflection;

namespace Platform;

/// <summary>
/// Copies a live subtree: every component's fields are copied, and references that point inside the subtree
/// are pointed at the copies. Delegates and fields marked <see cref="NotCopiedAttribute"/> are left at their defaults.
/// </summary>
internal static class Cloner
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Clone(SceneObject source, SceneObject? parent)
    {
        var engine = source.Engine;
        // Keys are compared by identity, so two components that count as equal still get separate
        // entries.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var built = new List<SceneObject>();
        var copy = CopyTree(engine, source, parent, map, built);
        foreach (var (from, to) in map.ToArray())
        {
            if (from is Component fc) CopyFields(fc, (Component)to, map);
            else if (from is SceneObject fo)
            {
                // Placements have no map entry of their own; they are reached through their
                // object, here and in Remap.
                var fp = fo.Placement;
                var tp = ((SceneObject)to).Placement;
                CopyFields(fp, tp, map);
            }
        }
        foreach (var o in built) o.Building = false;
        foreach (var (from, to) in map)
            if (from is Component fc) ((Component)to).OnCloned(fc);
        engine.CreateTree(copy);
        return copy;
    }

    private static SceneObject CopyTree(Engine engine, SceneObject source, SceneObject? parent, Dictionary<object, object> map, List<SceneObject> built)
    {
        var copy = new SceneObject(source.Name, parent, engine) { Building = true, Layer = source.Layer, Tag = source.Tag };
        built.Add(copy);
        map[source] = copy;
        // The placement type must match the source's before CopyFields runs, since a field of a
        // derived placement can't be set on a plain Placement.
        if (source.Placement.GetType() != typeof(Placement))
            copy.SetPlacement((Placement)Activator.CreateInstance(source.Placement.GetType())!);
        source.Placement.CopyTo(copy.Placement);
        if (!source.ActiveSelf) copy.SetActive(false);
        foreach (var c in source.Components)
        {
            // A destroyed component gets no copy and no map entry, so a reference to it keeps
            // pointing at the source's component.
            if (c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc.Enabled = c.Enabled;
            copy.Attach(cc);
            map[c] = cc;
        }
        foreach (var child in source.Children) CopyTree(engine, child, copy, map, built);
        return copy;
    }

    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Reflection on a derived type doesn't return private fields of its bases, so each level
        // is read in turn. The walk stops at Component, whose own fields are not copied; CopyTree
        // sets Enabled itself.
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
        {
            foreach (var f in x.GetFields(flags))
            {
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsDefined(typeof(NotCopiedAttribute), false)) continue;
                if (x == typeof(Placement) && f.Name == "<Object>k__BackingField") continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    private static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(from.GetType()))
        {
            // Readonly fields keep what the copy's constructor gave them. The backing field of a
            // get-only auto-property is readonly too, but is let through by its name.
            if (f.IsInitOnly && !f.Name.EndsWith("k__BackingField", StringComparison.Ordinal)) continue;
            var value = f.GetValue(from);
            f.SetValue(to, Remap(value, map));
        }
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case SceneObject or Component: return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Placement p: return map.TryGetValue(p.Object, out var o) ? ((SceneObject)o).Placement : value;
            case string: return value;
            case Array array when !array.GetType().GetElementType()!.IsPrimitive:
                {
                    var copy = (Array)array.Clone();
                    // Array.Clone is shallow, so elements are remapped one by one: [A, X] with
                    // only A inside the subtree becomes [copy of A, X].
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
                    return copy;
                }
            case Array array: return array.Clone();
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    // Lists are owned by their component: each copy gets its own.
                    var copy = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var item in list) copy.Add(Remap(item, map));
                    return copy;
                }
            // Anything else is passed on as it is, so a dictionary or plain record is shared by
            // source and copy.
            default: return value;
        }
    }
}
