namespace Framework;

/// <summary>Something the reference pool can hand out again; <see cref="Clear"/> resets it to its fresh state.</summary>
public interface IReference
{
    void Clear();
}

/// <summary>A snapshot of one type's pool for display.</summary>
public readonly record struct ReferencePoolInfo(
    Type Type,
    int UnusedReferenceCount,
    int UsingReferenceCount,
    int AcquireReferenceCount,
    int ReleaseReferenceCount,
    int AddReferenceCount,
    int RemoveReferenceCount);

/// <summary>
/// Free lists of reusable objects, one per concrete type, owned by the engine runtime the calling work belongs to
/// (one program, one runtime; each test's runtime has its own). Thread-safe per type; the counters are statistics
/// and may drift under concurrent use.
/// </summary>
public static partial class ReferencePool
{
    private sealed class Pools
    {
        public readonly Dictionary<Type, ReferenceCollection> Collections = new();
        public volatile bool EnableStrictCheck;
    }

    private static Pools Current => RuntimeScoped<Pools>.Shared;
    private static Dictionary<Type, ReferenceCollection> s_ReferenceCollections => Current.Collections;

    /// <summary>When on, a release of an object already in its pool and acquires by a wrong type are caught.</summary>
    public static bool EnableStrictCheck
    {
        get => Current.EnableStrictCheck;
        set => Current.EnableStrictCheck = value;
    }

    public static int Count
    {
        get { lock (s_ReferenceCollections) return s_ReferenceCollections.Count; }
    }

    public static ReferencePoolInfo[] GetAllReferencePoolInfos()
    {
        lock (s_ReferenceCollections)
        {
            var infos = new ReferencePoolInfo[s_ReferenceCollections.Count];
            var i = 0;
            foreach (var c in s_ReferenceCollections.Values)
                infos[i++] = new ReferencePoolInfo(c.ReferenceType, c.UnusedReferenceCount, c.UsingReferenceCount,
                    c.AcquireReferenceCount, c.ReleaseReferenceCount, c.AddReferenceCount, c.RemoveReferenceCount);
            return infos;
        }
    }

    /// <summary>The info of one type, or null when the type has no pool yet.</summary>
    public static ReferencePoolInfo? GetReferencePoolInfo(Type type)
    {
        lock (s_ReferenceCollections)
        {
            if (!s_ReferenceCollections.TryGetValue(type, out var c)) return null;
            return new ReferencePoolInfo(c.ReferenceType, c.UnusedReferenceCount, c.UsingReferenceCount,
                c.AcquireReferenceCount, c.ReleaseReferenceCount, c.AddReferenceCount, c.RemoveReferenceCount);
        }
    }

    public static void ClearAll()
    {
        lock (s_ReferenceCollections)
        {
            foreach (var c in s_ReferenceCollections.Values) c.RemoveAll();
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
        if (reference == null) throw new FrameworkException("Reference is invalid.");
        var type = reference.GetType();
        InternalCheckReferenceType(type);
        GetReferenceCollection(type).Release(reference);
    }

    public static void Add<T>(int count) where T : class, IReference, new() => GetReferenceCollection(typeof(T)).Add<T>(count);

    public static void Add(Type referenceType, int count)
    {
        InternalCheckReferenceType(referenceType);
        GetReferenceCollection(referenceType).Add(count);
    }

    public static void Remove<T>(int count) where T : class, IReference => GetReferenceCollection(typeof(T)).Remove(count);

    public static void Remove(Type referenceType, int count)
    {
        InternalCheckReferenceType(referenceType);
        GetReferenceCollection(referenceType).Remove(count);
    }

    public static void RemoveAll<T>() where T : class, IReference => GetReferenceCollection(typeof(T)).RemoveAll();

    public static void RemoveAll(Type referenceType)
    {
        InternalCheckReferenceType(referenceType);
        GetReferenceCollection(referenceType).RemoveAll();
    }

    private static void InternalCheckReferenceType(Type referenceType)
    {
        if (!EnableStrictCheck) return;
        if (referenceType == null) throw new FrameworkException("Reference type is invalid.");
        if (!referenceType.IsClass || referenceType.IsAbstract) throw new FrameworkException("Reference type is not a non-abstract class type.");
        if (!typeof(IReference).IsAssignableFrom(referenceType))
            throw new FrameworkException(Utility.Text.Format("Reference type '{0}' is invalid.", referenceType.FullName));
    }

    private static ReferenceCollection GetReferenceCollection(Type referenceType)
    {
        if (referenceType == null) throw new FrameworkException("ReferenceType is invalid.");
        var pools = Current;
        lock (pools.Collections)
        {
            if (!pools.Collections.TryGetValue(referenceType, out var collection))
            {
                collection = new ReferenceCollection(referenceType, pools);
                pools.Collections.Add(referenceType, collection);
            }
            return collection;
        }
    }
}
