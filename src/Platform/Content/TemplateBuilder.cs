/*
 * Builds live scene objects from parsed JSON, either one template under a parent or all the roots
 * of a scene. BuildNode and ApplyNode first create the objects, placements and components and
 * queue their data in BuildContext.Pending; BindPending then sets the members, with ConvertValue
 * turning each JSON value into the member's type. Because of this split a $ref can point at a node
 * that comes later in the data. A nested template gets a BuildContext of its own, so its
 * references and error messages relate to its own file.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Platform;

/// <summary>A template file: a tree of nodes with components, instantiated under a parent.</summary>
public sealed class Template
{
    internal Template(ContentFile file) => File = file;

    public ContentFile File { get; }
    public string Path => File.Path;

    /// <summary>Builds a new copy of the tree. Throws <see cref="ContentException"/> naming the file and field on bad data.</summary>
    public SceneObject Instantiate(SceneObject? parent = null) => Instantiate(Engine.Require(), parent);

    public SceneObject Instantiate(Engine engine, SceneObject? parent) => TemplateBuilder.Instantiate(engine, this, parent);
}

/// <summary>Turns a value of a data file into a value of a field's type. Register one for types the binder does not know.</summary>
public delegate object? ContentConverter(JsonElement value, Type targetType);

/// <summary>
/// Builds scene objects from data nodes:
/// <c>{"name", "active", "layer", "tag", "keep", "template", "placement", "position", "scale", "angle", "components": [{"$type", "$enabled", field: value…}], "children": […]}</c>.
/// A node that places a template may also carry <c>"overrides": {"path/in/template": {"active", "placement", "components": […]}}</c>,
/// which sets values on the objects and components the template made.
/// Field values: numbers, strings, booleans, arrays (lists, vectors), objects (plain records),
/// <c>{"$ref": "path/in/template", "$type": "Component"}</c> for objects and components, <c>{"$asset": "Assets/…"}</c> for assets.
/// </summary>
public static class TemplateBuilder
{
    /// <summary>
    /// Guarded by a lock on the dictionary itself, both when registering and when ConvertCore looks
    /// a type up.
    /// </summary>
    private static readonly Dictionary<Type, ContentConverter> Converters = [];
    /// <summary>
    /// Failed lookups are cached as null too, so an unknown name is searched for once per type.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), MemberInfo?> Members = new();

    /// <summary>
    /// A second registration for a type replaces the first. The match is on the exact type, so a
    /// converter for a base type is not used for fields of a derived one. It is asked after $ref
    /// and $asset but before the built-in conversions.
    /// </summary>
    public static void RegisterConverter(Type type, ContentConverter converter)
    {
        lock (Converters) Converters[type] = converter;
    }

    /// <summary>
    /// State of one build of one file. With a Scene, references are looked up in that scene;
    /// without one, they are looked up from TemplateRoot.
    /// </summary>
    private sealed class BuildContext(Engine engine, ContentFile file, SceneObject? templateRoot, Scene? scene)
    {
        public Engine Engine { get; } = engine;
        public ContentFile File { get; } = file;
        public SceneObject? TemplateRoot { get; set; } = templateRoot;
        public Scene? Scene { get; } = scene;
        public List<(object Target, JsonElement Node, string Where, SceneObject Owner)> Pending { get; } = [];
        /// <summary>
        /// Also takes in the objects of nested templates, so that cleanup and the clearing of
        /// Building reach them.
        /// </summary>
        public List<SceneObject> Built { get; } = [];
    }

    internal static SceneObject Instantiate(Engine engine, Template template, SceneObject? parent)
    {
        var ctx = new BuildContext(engine, template.File, null, null);
        SceneObject root;
        try
        {
            root = BuildNode(ctx, template.File.Root, parent, "");
            BindPending(ctx);
        }
        catch
        {
            // Only the tops of what was built are destroyed directly: objects without a parent, or
            // whose parent was there before. If R was built under an existing P and C under R,
            // DestroyNow is called on R alone.
            foreach (var o in ctx.Built) if (o.Parent is null || !ctx.Built.Contains(o.Parent)) o.DestroyNow();
            throw;
        }
        // Building is cleared only after every field is bound, and CreateTree comes last, so the
        // engine is handed a finished tree.
        foreach (var o in ctx.Built) o.Building = false;
        engine.CreateTree(root);
        return root;
    }

    /// <summary>
    /// Unlike Instantiate, this neither clears Building nor calls CreateTree: the roots are
    /// returned with their fields bound but still marked as building.
    /// </summary>
    internal static List<SceneObject> BuildScene(Engine engine, ContentFile file, Scene scene)
    {
        var ctx = new BuildContext(engine, file, null, scene);
        if (file.Root.ValueKind != JsonValueKind.Object || !file.Root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw new ContentException($"{file.Path}: a scene needs an \"objects\" array");
        // Holds one root per node, in data order. The Zip further down relies on this to pair each
        // root with the node that carries its "keep" key.
        var roots = new List<SceneObject>();
        foreach (var node in objects.EnumerateArray())
        {
            var root = BuildNode(ctx, node, null, "");
            roots.Add(root);
        }
        // Binding waits until all roots exist, so a field in the first root can refer to an object
        // in the last.
        BindPending(ctx);
        // Repeated root names are logged but allowed. Roots with an empty name are left out of the
        // check.
        foreach (var root in roots)
            if (root.Name.Length > 0 && roots.Count(r => r.Name == root.Name) > 1)
                Log.Once(LogLevel.Warning, $"dup-root:{file.Path}:{root.Name}", $"{file.Path}: more than one root object named '{root.Name}'");
        // Kept roots move out of the scene once built.
        foreach (var (root, node) in roots.Zip(objects.EnumerateArray()))
            if (node.TryGetProperty("keep", out var keep) && keep.ValueKind == JsonValueKind.True) root.MoveToScene(engine.Scenes.KeptScene);
        return roots;
    }

    /// <summary>
    /// Creates the object for one node and, by recursion, its children. The where argument is the
    /// parent's path and serves only messages: under "Menu", a node named "Play" reports as
    /// "Menu/Play". On return the components are attached, but this context's field data still
    /// waits in ctx.Pending.
    /// </summary>
    private static SceneObject BuildNode(BuildContext ctx, JsonElement node, SceneObject? parent, string where)
    {
        if (node.ValueKind != JsonValueKind.Object) throw new ContentException($"{ctx.File.Path}: {Where(where)} is not an object node");
        string name = node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "Object";
        string path = where.Length == 0 ? name : where + "/" + name;
        SceneObject obj;
        if (node.TryGetProperty("template", out var nested) && nested.ValueKind == JsonValueKind.String)
        {
            var template = ctx.Engine.Assets.Load<Template>(nested.GetString()!)
                ?? throw new ContentException($"{ctx.File.Path}: {path} uses missing template '{nested.GetString()}'");
            // References inside a template are to its own nodes, also when a scene places it.
            var inner = new BuildContext(ctx.Engine, template.File, null, null);
            obj = BuildNode(inner, template.File.Root, parent, where);
            // The template's own values are bound now, while those of the placing node are only
            // queued below and bound later. That order is what lets the placing node and its
            // overrides win over the template.
            BindPending(inner);
            // Without this, a later failure in the outer file would leave the template's objects
            // behind, and on success they would stay marked as building.
            ctx.Built.AddRange(inner.Built);
            // A node without a name, or named exactly "Object", keeps the name of the template's
            // root. With a root called "Button", a node named "Ok" gives "Ok" and a nameless one
            // gives "Button".
            obj.Name = name == "Object" ? obj.Name : name;
        }
        else
        {
            obj = new SceneObject(name, parent, ctx.Engine) { Building = true };
            ctx.Built.Add(obj);
        }
        // Only the first object of a context is taken, before its children are visited, so $ref
        // paths start at the top of the tree and not at the node that holds them.
        ctx.TemplateRoot ??= obj;

        // If the key is absent, nested is a default element of kind Undefined, so this is false.
        bool instanced = nested.ValueKind == JsonValueKind.String;
        ApplyNode(ctx, node, obj, path, reuseComponents: instanced);

        // Children are allowed on a node that places a template too; they are added under the
        // template's root but belong to the outer context.
        if (node.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new ContentException($"{ctx.File.Path}: {path}.children must be an array");
            foreach (var child in children.EnumerateArray()) BuildNode(ctx, child, obj, path);
        }

        // Overrides come last so that their entries follow the node's own in ctx.Pending and win
        // when both set the same field. They use the outer context, so a $ref inside an override
        // is looked up from the outer tree or scene, not from the placed template.
        if (node.TryGetProperty("overrides", out var overrides))
        {
            if (!instanced || overrides.ValueKind != JsonValueKind.Object)
                throw new ContentException($"{ctx.File.Path}: {path}.overrides must be an object on a node that places a template");
            foreach (var entry in overrides.EnumerateObject())
            {
                // A path inside the placed template, "" for its root; values are set on what the template made there.
                var target = obj.FindChild(entry.Name)
                    ?? throw new ContentException($"{ctx.File.Path}: {path}.overrides names '{entry.Name}', which the template does not have");
                if (entry.Value.ValueKind != JsonValueKind.Object)
                    throw new ContentException($"{ctx.File.Path}: {path}.overrides['{entry.Name}'] is not an object");
                // ApplyNode silently skips these keys, so without this check an override that used
                // one would be ignored with no message.
                foreach (var prop in entry.Value.EnumerateObject())
                    if (prop.Name is "name" or "children" or "template" or "keep" or "overrides")
                        throw new ContentException($"{ctx.File.Path}: {path}.overrides['{entry.Name}'] cannot set '{prop.Name}'");
                ApplyNode(ctx, entry.Value, target, path + "/" + entry.Name, reuseComponents: true);
            }
        }
        return obj;
    }

    // Sets a node's own keys and components on an object; with reuseComponents, a component of a type the object
    // already has (made by a template) is filled in rather than added again.
    private static void ApplyNode(BuildContext ctx, JsonElement node, SceneObject obj, string path, bool reuseComponents)
    {
        // Keys are applied in the order of the data. Simple ones take effect at once, while the
        // fields of placements and components are queued for BindPending.
        foreach (var prop in node.EnumerateObject())
        {
            switch (prop.Name)
            {
                // These are handled elsewhere and are listed only so that the default case doesn't
                // reject them as unknown.
                case "name": case "children": case "components": case "template": case "keep": case "overrides": break;
                case "active":
                    if (prop.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                        throw new ContentException($"{ctx.File.Path}: {path}.active must be true or false");
                    obj.SetActive(prop.Value.GetBoolean());
                    break;
                case "layer": obj.Layer = ReadInt(ctx, prop.Value, path + ".layer"); break;
                case "tag": obj.Tag = prop.Value.GetString() ?? ""; break;
                case "position": obj.Placement.LocalPosition = (Vector3)ConvertValue(ctx, prop.Value, typeof(Vector3), path + ".position", obj)!; break;
                case "scale": obj.Placement.LocalScale = (Vector3)ConvertValue(ctx, prop.Value, typeof(Vector3), path + ".scale", obj)!; break;
                case "angle": obj.Placement.LocalAngleZ = (float)ConvertValue(ctx, prop.Value, typeof(float), path + ".angle", obj)!; break;
                case "placement":
                    {
                        var typeName = prop.Value.TryGetProperty("$type", out var t) ? t.GetString() : null;
                        var type = typeName is null ? null : TypeCatalog.Find(typeName);
                        if (type is null || !typeof(Placement).IsAssignableFrom(type))
                            throw new ContentException($"{ctx.File.Path}: {path}.placement has unknown placement type '{typeName}'");
                        // The old placement's state is carried over with CopyTo, so "position" may
                        // stand before "placement" in the node. If the type already matches, the
                        // placement is kept and just filled in.
                        if (obj.Placement.GetType() != type)
                        {
                            var placement = (Placement)Activator.CreateInstance(type)!;
                            obj.Placement.CopyTo(placement);
                            obj.SetPlacement(placement);
                        }
                        // Queued after the swap, so the target is the placement the object now
                        // has. Its fields are bound later than "position", "scale" and "angle" are
                        // applied, whatever the order of keys.
                        ctx.Pending.Add((obj.Placement, prop.Value, path + ".placement", obj));
                        break;
                    }
                default:
                    throw new ContentException($"{ctx.File.Path}: {path} has unknown node key '{prop.Name}'");
            }
        }

        if (node.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array) throw new ContentException($"{ctx.File.Path}: {path}.components must be an array");
            int index = 0;
            foreach (var c in components.EnumerateArray())
            {
                var typeName = c.ValueKind == JsonValueKind.Object && c.TryGetProperty("$type", out var t) ? t.GetString() : null;
                var cwhere = $"{path} component #{index}";
                if (typeName is null) throw new ContentException($"{ctx.File.Path}: {cwhere} has no \"$type\"");
                var type = TypeCatalog.Find(typeName);
                if (type is null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
                    throw new ContentException($"{ctx.File.Path}: {cwhere} has unknown component type '{typeName}'");
                // Reuse needs the exact type; if GetComponent returns a derived one, a new
                // component is added. With reuse on, two entries of the same type fill the same
                // component and the later values win. With it off, as on a plain node, they make
                // two components.
                var component = obj.GetComponent(type) is { } existing && existing.GetType() == type && reuseComponents
                    ? existing
                    : (Component)Activator.CreateInstance(type, nonPublic: true)!;
                if (!obj.Components.Contains(component)) obj.Attach(component);
                ctx.Pending.Add((component, c, $"{path} {type.Name}", obj));
                index++;
            }
        }
    }

    private static string Where(string where) => where.Length == 0 ? "the root" : where;

    /// <summary>
    /// Sets the queued members in the order they were queued, so a later entry overwrites an
    /// earlier one for the same target. Converting a value must not add to ctx.Pending, because
    /// changing a list while it is enumerated throws.
    /// </summary>
    private static void BindPending(BuildContext ctx)
    {
        foreach (var (target, node, where, owner) in ctx.Pending)
        {
            foreach (var prop in node.EnumerateObject())
            {
                if (prop.Name == "$type") continue;
                // Anything but a literal false enables the component, even 0 or null. On a
                // placement the key falls through to the member lookup and is reported as an
                // unknown field.
                if (prop.Name == "$enabled" && target is Component comp)
                {
                    comp.Enabled = prop.Value.ValueKind != JsonValueKind.False;
                    continue;
                }
                var member = FindMember(target.GetType(), prop.Name)
                    ?? throw new ContentException($"{ctx.File.Path}: {where} has no field '{prop.Name}'");
                var type = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
                var value = ConvertValue(ctx, prop.Value, type, $"{where}.{prop.Name}", owner);
                // An exception thrown inside a property setter arrives wrapped in
                // TargetInvocationException, so the message is taken from the inner one.
                // ArgumentException covers a value whose type doesn't fit the member.
                try
                {
                    if (member is FieldInfo fi) fi.SetValue(target, value);
                    else ((PropertyInfo)member).SetValue(target, value);
                }
                catch (Exception ex) when (ex is ArgumentException or TargetInvocationException)
                {
                    throw new ContentException($"{ctx.File.Path}: {where}.{prop.Name} could not be set ({(ex.InnerException ?? ex).Message})", ex);
                }
            }
        }
        // Emptied so that a second call on the same context can't bind the same data twice.
        ctx.Pending.Clear();
    }

    private static MemberInfo? FindMember(Type type, string name) => Members.GetOrAdd((type, name), static key =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Searches from the type itself towards its bases, fields before properties at each level,
        // so the most derived match wins. Names are case-sensitive and private members count.
        // Readonly fields and properties without a setter are passed over and the search goes on.
        // It stops before Component, so members declared there can't be set by name; "$enabled"
        // has its own path.
        for (var t = key.Item1; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            var field = t.GetField(key.Item2, flags);
            if (field is not null && !field.IsInitOnly) return field;
            var prop = t.GetProperty(key.Item2, flags);
            if (prop is not null && prop.SetMethod is not null) return prop;
        }
        return null;
    });

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on anything but a number. Both 2.5 and
    /// 3000000000 are rejected, the second for not fitting an int.
    /// </summary>
    private static int ReadInt(BuildContext ctx, JsonElement v, string where) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw new ContentException($"{ctx.File.Path}: {where} must be a whole number");

    /// <summary>
    /// Wraps ConvertCore for nullable types and errors. For an int? field, JSON null gives null
    /// here and other values are converted as int, so neither ConvertCore nor a converter sees the
    /// nullable type.
    /// </summary>
    private static object? ConvertValue(BuildContext ctx, JsonElement v, Type type, string where, SceneObject owner)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            type = underlying;
        }
        // A ContentException from a nested value passes unchanged, since it already names the
        // innermost field. Others are rewritten with file and field: 300 for a byte makes GetByte
        // throw FormatException, which ends up here.
        try
        {
            return ConvertCore(ctx, v, type, where, owner);
        }
        catch (ContentException) { throw; }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or OverflowException or ArgumentException)
        {
            throw new ContentException($"{ctx.File.Path}: {where} cannot be read as {type.Name} ({ex.Message})", ex);
        }
    }

    /// <summary>
    /// The order of the tests decides the meaning of a value: $ref and $asset objects first, then a
    /// registered converter, then null, then the built-in types, and plain records last.
    /// </summary>
    private static object? ConvertCore(BuildContext ctx, JsonElement v, Type type, string where, SceneObject owner)
    {
        ContentConverter? custom;
        // The lock covers only the lookup; the converter itself runs outside it.
        lock (Converters) Converters.TryGetValue(type, out custom);

        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("$ref", out var refPath))
            return ResolveRef(ctx, refPath.GetString() ?? "", v.TryGetProperty("$type", out var rt) ? rt.GetString() : null, type, where);
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("$asset", out var assetPath))
            return LoadAsset(ctx, assetPath.GetString() ?? "", type, where);
        // Runs before the null test, so a converter also receives JSON null and decides what it
        // means.
        if (custom is not null) return custom(v, type);
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType) throw new ContentException($"{ctx.File.Path}: {where} cannot be null");
            return null;
        }

        if (type == typeof(string))
            return v.ValueKind == JsonValueKind.String ? v.GetString() : throw new ContentException($"{ctx.File.Path}: {where} must be text");
        if (type == typeof(bool))
            return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw new ContentException($"{ctx.File.Path}: {where} must be true or false");
        if (type.IsEnum) return ReadEnum(ctx, v, type, where);
        // Types such as char count as primitive as well, but have no arm below and end in the
        // unsupported-number error. Each arm boxes its own exact type, which the (float) cast for
        // "angle" in ApplyNode depends on.
        if (type.IsPrimitive || type == typeof(decimal))
        {
            if (v.ValueKind != JsonValueKind.Number) throw new ContentException($"{ctx.File.Path}: {where} must be a number");
            return type switch
            {
                _ when type == typeof(int) => v.GetInt32(),
                _ when type == typeof(long) => v.GetInt64(),
                _ when type == typeof(float) => v.GetSingle(),
                _ when type == typeof(double) => v.GetDouble(),
                _ when type == typeof(byte) => v.GetByte(),
                _ when type == typeof(short) => v.GetInt16(),
                _ when type == typeof(uint) => v.GetUInt32(),
                _ when type == typeof(ulong) => v.GetUInt64(),
                _ when type == typeof(ushort) => v.GetUInt16(),
                _ when type == typeof(sbyte) => v.GetSByte(),
                _ when type == typeof(decimal) => v.GetDecimal(),
                _ => throw new ContentException($"{ctx.File.Path}: {where}: unsupported number type {type.Name}"),
            };
        }
        if (type == typeof(Vector2)) { var f = Floats(ctx, v, 2, where); return new Vector2(f[0], f[1]); }
        if (type == typeof(Vector3)) { var f = Floats(ctx, v, 3, where); return new Vector3(f[0], f[1], f[2]); }
        if (type == typeof(Vector4)) { var f = Floats(ctx, v, 4, where); return new Vector4(f[0], f[1], f[2], f[3]); }
        // The four numbers are taken as x, y, z, w as they stand; they are not angles and are not
        // normalized.
        if (type == typeof(Quaternion)) { var f = Floats(ctx, v, 4, where); return new Quaternion(f[0], f[1], f[2], f[3]); }

        // Stops such a field from reaching the plain-record branch, which would create a component
        // that sits on no object. Null has been accepted by now, so an empty reference is allowed.
        if (typeof(SceneObject) == type || typeof(Component).IsAssignableFrom(type))
            throw new ContentException($"{ctx.File.Path}: {where} needs a {{\"$ref\": …}} reference");

        // A bare string is short for an $asset object when the engine has a loader for the field's
        // type. Fields of type string were answered above and never get here.
        if (v.ValueKind == JsonValueKind.String && ctx.Engine.Assets.HasLoader(type))
            return LoadAsset(ctx, v.GetString()!, type, where);

        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            // Items are converted first because the array needs its length when it is created.
            var items = ReadList(ctx, v, element, where, owner);
            var array = Array.CreateInstance(element, items.Count);
            for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
            return array;
        }
        // Only List<T> itself matches. A field declared as an interface such as IList<T> ends in
        // the error at the bottom.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in ReadList(ctx, v, element, where, owner)) list.Add(item);
            return list;
        }
        if (v.ValueKind == JsonValueKind.Object && !type.IsAbstract && !type.IsInterface)
        {
            // A plain record: build it and set its fields by name.
            var record = Activator.CreateInstance(type, nonPublic: true)
                ?? throw new ContentException($"{ctx.File.Path}: {where}: cannot create {type.Name}");
            // Members the data doesn't name keep what the constructor gave them, and an unknown
            // key is an error. A struct works too: it is held boxed in record, and reflection sets
            // the members of that same box.
            foreach (var prop in v.EnumerateObject())
            {
                var member = FindMember(type, prop.Name)
                    ?? throw new ContentException($"{ctx.File.Path}: {where} ({type.Name}) has no field '{prop.Name}'");
                var mtype = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
                var value = ConvertValue(ctx, prop.Value, mtype, $"{where}.{prop.Name}", owner);
                if (member is FieldInfo fi) fi.SetValue(record, value);
                else ((PropertyInfo)member).SetValue(record, value);
            }
            return record;
        }
        throw new ContentException($"{ctx.File.Path}: {where}: values of type {type.Name} cannot be read from data");
    }

    /// <summary>
    /// Adds the index to the path, so a bad third element of "items" is reported as "items[2]".
    /// </summary>
    private static List<object?> ReadList(BuildContext ctx, JsonElement v, Type element, string where, SceneObject owner)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new ContentException($"{ctx.File.Path}: {where} must be a list");
        var items = new List<object?>();
        int i = 0;
        foreach (var item in v.EnumerateArray())
            items.Add(ConvertValue(ctx, item, element, $"{where}[{i++}]", owner));
        return items;
    }

    private static object ReadEnum(BuildContext ctx, JsonElement v, Type type, string where)
    {
        // A whole number is taken without checking that the enum defines it; a fraction makes
        // GetInt64 throw, which ConvertValue reports.
        if (v.ValueKind == JsonValueKind.Number) return Enum.ToObject(type, v.GetInt64());
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse(type, v.GetString(), ignoreCase: false, out var parsed) && parsed is not null)
        {
            // TryParse also accepts digits and comma-separated names. For an ordinary enum the
            // result must therefore be a defined value, while a flags enum may hold combinations
            // such as "A, B" that have no name of their own.
            if (Enum.IsDefined(type, parsed) || type.IsDefined(typeof(FlagsAttribute), false)) return parsed;
        }
        throw new ContentException($"{ctx.File.Path}: {where} has no {type.Name} named '{v}'");
    }

    /// <summary>
    /// Reads count floats from either form. An array must have exactly that many numbers, so [1, 2]
    /// fails for a Vector3. An object may leave parts out, so {"y": 2} gives (0, 2, 0).
    /// </summary>
    private static float[] Floats(BuildContext ctx, JsonElement v, int count, string where)
    {
        var result = new float[count];
        if (v.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var item in v.EnumerateArray())
            {
                // The count is tested before the write, so an overlong array gives this message
                // and not an index error.
                if (i >= count || item.ValueKind != JsonValueKind.Number) throw new ContentException($"{ctx.File.Path}: {where} must be {count} numbers");
                result[i++] = item.GetSingle();
            }
            if (i != count) throw new ContentException($"{ctx.File.Path}: {where} must be {count} numbers");
            if (count == 4 && i == 4) return result;
            return result;
        }
        if (v.ValueKind == JsonValueKind.Object)
        {
            string[] names = ["x", "y", "z", "w"];
            // Only the first count names are read. A part that is missing or not a number becomes
            // 0, and other keys are ignored.
            for (int i = 0; i < count; i++)
                result[i] = v.TryGetProperty(names[i], out var c) && c.ValueKind == JsonValueKind.Number ? c.GetSingle() : 0f;
            return result;
        }
        throw new ContentException($"{ctx.File.Path}: {where} must be {count} numbers");
    }

    /// <summary>
    /// Finds the object by path, then returns the object, its placement or one of its components,
    /// depending on the field's type and the optional $type.
    /// </summary>
    private static object? ResolveRef(BuildContext ctx, string path, string? componentType, Type fieldType, string where)
    {
        SceneObject? target;
        // Nested templates are built with no Scene even when a scene places them, so their paths
        // are looked up from their own root.
        if (ctx.Scene is not null)
        {
            target = ctx.Scene.Find(path);
        }
        else
        {
            target = ctx.TemplateRoot?.FindChild(path);
        }
        if (target is null) throw new ContentException($"{ctx.File.Path}: {where} refers to missing object '{path}'");
        if (fieldType == typeof(SceneObject) && componentType is null) return target;
        // For these fields a $type in the reference is not looked at; the field's type alone
        // decides.
        if (typeof(Placement).IsAssignableFrom(fieldType))
        {
            // A reference to an object's placement; a rect placement wanted of a plain object replaces its placement.
            if (!fieldType.IsInstanceOfType(target.Placement))
            {
                // An abstract placement type can't be created, so here the object must already
                // have a fitting one.
                if (fieldType.IsAbstract) throw new ContentException($"{ctx.File.Path}: {where}: '{path}' has no {fieldType.Name}");
                var placement = (Placement)Activator.CreateInstance(fieldType)!;
                target.Placement.CopyTo(placement);
                target.SetPlacement(placement);
            }
            return target.Placement;
        }
        // Without $type the field's own type is searched for. With it the search can be narrower,
        // for instance one concrete component for a field declared as Component.
        Type wanted = fieldType;
        if (componentType is not null)
        {
            wanted = TypeCatalog.Find(componentType)
                ?? throw new ContentException($"{ctx.File.Path}: {where} names unknown component type '{componentType}'");
        }
        if (wanted == typeof(SceneObject)) return target;
        // Either type may be the more derived one. If $type names a base of the field's type, the
        // component found may still not fit; for a component's own field the assignment then fails
        // in BindPending and is reported there.
        if (!fieldType.IsAssignableFrom(wanted) && !wanted.IsAssignableFrom(fieldType))
            throw new ContentException($"{ctx.File.Path}: {where}: a {wanted.Name} does not fit a field of type {fieldType.Name}");
        var component = target.GetComponent(wanted)
            ?? throw new ContentException($"{ctx.File.Path}: {where} refers to '{path}', which has no {wanted.Name}");
        return component;
    }

    private static object? LoadAsset(BuildContext ctx, string path, Type type, string where)
    {
        // A string field receives the path itself; nothing is loaded and the asset isn't checked
        // for existence.
        if (type == typeof(string)) return path;
        if (!ctx.Engine.Assets.HasLoader(type))
            throw new ContentException($"{ctx.File.Path}: {where}: assets of type {type.Name} cannot be loaded");
        object? asset;
        // A ContentException from the loader passes through with its own message; other failures
        // are wrapped to name the field that asked for the asset.
        try { asset = ctx.Engine.Assets.Load(type, path); }
        catch (Exception ex) when (ex is not ContentException)
        {
            throw new ContentException($"{ctx.File.Path}: {where}: asset '{path}' failed to load ({ex.Message})", ex);
        }
        // A missing asset is reported, and the field stays empty: the rest of the window still works.
        if (asset is null)
            Log.Once(LogLevel.Error, $"missing-asset:{ctx.File.Path}:{where}:{path}", $"{ctx.File.Path}: {where} refers to missing asset '{path}'");
        return asset;
    }

    /// <summary>
    /// Writes 1.5 as "1.5" even where the system's culture would use a comma.
    /// </summary>
    internal static string Invariant(double d) => d.ToString(CultureInfo.InvariantCulture);
}
