/*
 * Finds or builds the Shape for a .NET type, one instance per type and cache except for the shared
 * primitive, string and object shapes. Get holds the lock while Create picks a shape class by
 * testing the type. The constructors of array, list and tuple shapes call Get again for their item
 * types.
 */
namespace OrvFramework.Runtime.Nrbf;

/// <summary>The shapes of one set of registrations, made on first use.</summary>
internal sealed class ShapeCache
{
    private readonly SurrogateSelector.Registry _registry;
    private readonly Dictionary<Type, Shape> _shapes = new();
    private readonly object _gate = new();

    public ShapeCache(SurrogateSelector.Registry registry) => _registry = registry;

    public Shape<T> Get<T>() => (Shape<T>)Get(typeof(T));

    public Shape Get(Type type)
    {
        // The monitor is re-entrant, so nested Get calls from shape constructors pass on the same
        // thread.
        lock (_gate)
        {
            if (!_shapes.TryGetValue(type, out var shape))
            {
                shape = Create(type);
                // Stored only after Create returns, so a type that throws is not cached and throws
                // again next time.
                _shapes[type] = shape;
            }

            return shape;
        }
    }

    private Shape Create(Type type)
    {
        if (PrimitiveShapes.For(type) is { } primitive)
        {
            return primitive;
        }

        if (type == typeof(string))
        {
            return StringShape.Instance;
        }

        if (type == typeof(object))
        {
            return ObjectShape.Instance;
        }

        if (_registry.ByType.TryGetValue(type, out var entry))
        {
            return Make(typeof(RecordShape<>), type, entry);
        }

        // An enum qualifies only beside PersistentData and with int underneath, because EnumShape
        // stores its value as an Int32.
        if (type.IsEnum && type.Namespace == typeof(PersistentData).Namespace && type.Assembly == typeof(PersistentData).Assembly
            && Enum.GetUnderlyingType(type) == typeof(int))
        {
            return Make(typeof(EnumShape<>), type, null);
        }

        if (type.IsSZArray)
        {
            return Make(typeof(ArrayShape<>), type.GetElementType()!, this);
        }

        if (type.IsGenericType)
        {
            var definition = type.GetGenericTypeDefinition();
            var arguments = type.GetGenericArguments();
            if (definition == typeof(List<>))
            {
                return Make(typeof(ListShape<>), arguments[0], this);
            }

            if (definition == typeof(ValueTuple<,>))
            {
                return (Shape)Activator.CreateInstance(typeof(ValueTupleShape<,>).MakeGenericType(arguments), this)!;
            }

            if (definition == typeof(ListItems<>))
            {
                // Going through Get shares the array shape that the list's own shape uses.
                var items = Get(arguments[0].MakeArrayType());
                return Make(typeof(ListItemsShape<>), arguments[0], items);
            }
        }

        throw new NotSupportedException($"{type} has no member list.");
    }

    /// <summary>
    /// A null argument selects the parameterless constructor, which is how EnumShape is made.
    /// </summary>
    private static Shape Make(Type generic, Type argument, object? constructorArgument) =>
        (Shape)(constructorArgument == null
            ? Activator.CreateInstance(generic.MakeGenericType(argument))!
            : Activator.CreateInstance(generic.MakeGenericType(argument), constructorArgument)!);
}
