/*
 * Hands out and takes back reusable objects, with one ReferenceCollection per exact type. Calls
 * find the type's collection through GetReferenceCollection, which creates it on first use, and
 * leave the queue work to it. The collections and the strict flag are read through an engine-local
 * value, so the static members here hold no state of their own. The dictionary is locked for
 * lookup and enumeration, while each collection locks its own queue.
 */
namespace OrvFramework;

/// <summary>Per-type queues of reusable objects (state machines, data variables).</summary>
public static partial class ReferencePool
{
    // One set of pools per running engine.
    private sealed class Pools
    {
        public readonly Dictionary<Type, ReferenceCollection> Collections = new();
        public bool EnableStrictCheck;
    }

    private static Dictionary<Type, ReferenceCollection> s_ReferenceCollections => Platform.EngineLocal<Pools>.Value.Collections;

    private static bool m_EnableStrictCheck
    {
        get => Platform.EngineLocal<Pools>.Value.EnableStrictCheck;
        set => Platform.EngineLocal<Pools>.Value.EnableStrictCheck = value;
    }

    /// <summary>When on, type checks and double-release checks throw.</summary>
    public static bool EnableStrictCheck
    {
        get => m_EnableStrictCheck;
        set => m_EnableStrictCheck = value;
    }

    /// <summary>
    /// Number of types that have a collection, not of pooled objects; a type whose queue is empty
    /// still counts.
    /// </summary>
    public static int Count
    {
        get
        {
            lock (s_ReferenceCollections)
            {
                return s_ReferenceCollections.Count;
            }
        }
    }

    public static ReferencePoolInfo[] GetAllReferencePoolInfos()
    {
        lock (s_ReferenceCollections)
        {
            // ToArray runs the lazy Select while the lock is held; without it the dictionary would
            // be enumerated after the lock was released.
            return s_ReferenceCollections.Values.Select(c => c.GetInfo()).ToArray();
        }
    }

    public static void ClearAll()
    {
        lock (s_ReferenceCollections)
        {
            // Collections are emptied as well as dropped, so a caller still holding one it looked
            // up earlier finds no old idle instances. The counters go with them and start from 0
            // on the type's next use.
            foreach (ReferenceCollection collection in s_ReferenceCollections.Values)
            {
                collection.RemoveAll();
            }

            s_ReferenceCollections.Clear();
        }
    }

    public static T Acquire<T>() where T : class, IReference, new() => GetReferenceCollection(typeof(T)).Acquire<T>();

    public static IReference Acquire(Type referenceType)
    {
        InternalCheckReferenceType(referenceType);
        return GetReferenceCollection(referenceType).Acquire();
    }

    public static void Release(IReference reference)
    {
        if (reference == null)
        {
            throw new FrameworkException("Reference is invalid.");
        }

        // The runtime type picks the queue, so an object released through an interface or
        // base-class variable returns to the collection of its concrete type.
        Type referenceType = reference.GetType();
        InternalCheckReferenceType(referenceType);
        GetReferenceCollection(referenceType).Release(reference);
    }

    public static void Add<T>(int count) where T : class, IReference, new() => GetReferenceCollection(typeof(T)).Add<T>(count);

    public static void Add(Type referenceType, int count)
    {
        InternalCheckReferenceType(referenceType);
        GetReferenceCollection(referenceType).Add(count);
    }

    /// <summary>
    /// A type not seen before gets an empty collection here, from which nothing is removed.
    /// </summary>
    public static void Remove<T>(int count) where T : class, IReference => GetReferenceCollection(typeof(T)).Remove(count);

    public static void RemoveAll<T>() where T : class, IReference => GetReferenceCollection(typeof(T)).RemoveAll();

    private static void InternalCheckReferenceType(Type? referenceType)
    {
        if (!m_EnableStrictCheck)
        {
            return;
        }

        if (referenceType == null)
        {
            throw new FrameworkException("Reference type is invalid.");
        }

        // Interfaces and structs fail IsClass; an abstract class passes it but could not be
        // instantiated by Activator.
        if (!referenceType.IsClass || referenceType.IsAbstract)
        {
            throw new FrameworkException("Reference type is not a non-abstract class type.");
        }

        if (!typeof(IReference).IsAssignableFrom(referenceType))
        {
            throw new FrameworkException(Utility.Text.Format("Reference type '{0}' is invalid.", referenceType.FullName));
        }
    }

    private static ReferenceCollection GetReferenceCollection(Type referenceType)
    {
        // Still needed after InternalCheckReferenceType, which returns early when strict checking
        // is off and so lets a null type through.
        if (referenceType == null)
        {
            throw new FrameworkException("ReferenceType is invalid.");
        }

        // Lookup and insertion share one lock: two threads asking for a new type at once get the
        // same collection, where otherwise the second Add could throw on the duplicate key.
        lock (s_ReferenceCollections)
        {
            if (!s_ReferenceCollections.TryGetValue(referenceType, out ReferenceCollection? collection))
            {
                collection = new ReferenceCollection(referenceType);
                s_ReferenceCollections.Add(referenceType, collection);
            }

            return collection;
        }
    }
}
