/*
 * Registers object pools under a key made of object type and name, and passes frame updates,
 * release requests and shutdown on to them. The create methods end in one of two
 * InternalCreateObjectPool overloads, one for a type known at compile time and one for a run-time
 * Type; both refuse a key that is already taken. The destroy methods build the same kind of key
 * and end in InternalDestroyObjectPool. Overloads that take a Type go through CheckType first, as
 * no generic constraint protects them. Release and ReleaseAllUnused walk the pools in priority
 * order through one shared scratch list.
 */
namespace Framework.ObjectPool;

/// <summary>
/// Named pools of expensive objects kept for reuse. Pools release what is not in use by count, age and priority,
/// on their own interval and when asked.
/// </summary>
internal sealed partial class ObjectPoolManager : FrameworkModule, IObjectPoolManager
{
    public const int DefaultCapacity = int.MaxValue;
    public const float DefaultExpireTime = float.MaxValue;
    public const int DefaultPriority = 0;
    /// <summary>
    /// Shared by the create calls that pass no options. The record's properties are init-only, so
    /// one pool's setup cannot change what the next one gets.
    /// </summary>
    private static readonly ObjectPoolOptions Defaults = new();

    private readonly Dictionary<TypeNamePair, ObjectPoolBase> m_ObjectPools = new();
    /// <summary>
    /// Scratch list that Release and ReleaseAllUnused refill on each call, which spares a new list
    /// per pass. Its content means nothing between passes.
    /// </summary>
    private readonly List<ObjectPoolBase> m_CachedAllObjectPools = new();
    /// <summary>
    /// Ascending, so pools with priorities 5, -1 and 0 are visited as -1, 0, 5. List.Sort is not
    /// stable: pools of equal priority come in no promised order.
    /// </summary>
    private readonly Comparison<ObjectPoolBase> m_ObjectPoolComparer = (a, b) => a.Priority.CompareTo(b.Priority);

    internal override int Priority => ModulePriorities.ObjectPool;

    public int Count => m_ObjectPools.Count;

    internal override void Update(float elapseSeconds, float realElapseSeconds)
    {
        // Walks the live dictionary, so a pool's Update must not create another pool here: adding
        // an entry makes the enumeration throw.
        foreach (var pool in m_ObjectPools.Values) pool.Update(elapseSeconds, realElapseSeconds);
    }

    internal override void Shutdown()
    {
        foreach (var pool in m_ObjectPools.Values) pool.Shutdown();
        m_ObjectPools.Clear();
        m_CachedAllObjectPools.Clear();
    }

    public bool HasObjectPool<T>() where T : ObjectBase => m_ObjectPools.ContainsKey(new TypeNamePair(typeof(T)));
    public bool HasObjectPool(Type objectType) => m_ObjectPools.ContainsKey(new TypeNamePair(CheckType(objectType)));
    public bool HasObjectPool<T>(string name) where T : ObjectBase => m_ObjectPools.ContainsKey(new TypeNamePair(typeof(T), name));
    public bool HasObjectPool(Type objectType, string name) => m_ObjectPools.ContainsKey(new TypeNamePair(CheckType(objectType), name));

    public bool HasObjectPool(Predicate<ObjectPoolBase> condition) => GetObjectPool(condition) != null;

    /// <summary>
    /// Find gives null for an unknown key and the cast passes it on, so a missing pool is a null
    /// result and not an exception.
    /// </summary>
    public IObjectPool<T>? GetObjectPool<T>() where T : ObjectBase => Find(new TypeNamePair(typeof(T))) as IObjectPool<T>;
    public ObjectPoolBase? GetObjectPool(Type objectType) => Find(new TypeNamePair(CheckType(objectType)));
    public IObjectPool<T>? GetObjectPool<T>(string name) where T : ObjectBase => Find(new TypeNamePair(typeof(T), name)) as IObjectPool<T>;
    public ObjectPoolBase? GetObjectPool(Type objectType, string name) => Find(new TypeNamePair(CheckType(objectType), name));

    /// <summary>
    /// The dictionary is keyed by type and name, not by full name, so this is a linear scan that
    /// ends at the first match.
    /// </summary>
    public ObjectPoolBase? GetObjectPool(string fullName)
    {
        foreach (var pool in m_ObjectPools.Values)
            if (pool.FullName == fullName) return pool;
        return null;
    }

    public ObjectPoolBase? GetObjectPool(Predicate<ObjectPoolBase> condition) => QueryResults.First(m_ObjectPools.Values, condition);

    public ObjectPoolBase[] GetObjectPools(Predicate<ObjectPoolBase> condition)
        => QueryResults.Collect<ObjectPoolBase>(results => GetObjectPools(condition, results));

    public void GetObjectPools(Predicate<ObjectPoolBase> condition, List<ObjectPoolBase> results)
        => QueryResults.Matching(m_ObjectPools.Values, condition, results);

    public ObjectPoolBase[] GetAllObjectPools() => GetAllObjectPools(false);

    public void GetAllObjectPools(List<ObjectPoolBase> results) => GetAllObjectPools(false, results);

    public ObjectPoolBase[] GetAllObjectPools(bool sort)
        => QueryResults.Collect<ObjectPoolBase>(results => GetAllObjectPools(sort, results), m_ObjectPools.Count);

    /// <summary>
    /// Replaces whatever the caller's list held. Without sorting, the order is that of the
    /// dictionary and should not be relied on.
    /// </summary>
    public void GetAllObjectPools(bool sort, List<ObjectPoolBase> results)
    {
        if (results == null) throw new FrameworkException("Results is invalid.");
        results.Clear();
        results.AddRange(m_ObjectPools.Values);
        if (sort) results.Sort(m_ObjectPoolComparer);
    }

    public IObjectPool<T> CreateSingleSpawnObjectPool<T>(ObjectPoolOptions? options = null) where T : ObjectBase => InternalCreateObjectPool<T>(false, options ?? Defaults);
    public ObjectPoolBase CreateSingleSpawnObjectPool(Type objectType, ObjectPoolOptions? options = null) => InternalCreateObjectPool(objectType, false, options ?? Defaults);
    public IObjectPool<T> CreateMultiSpawnObjectPool<T>(ObjectPoolOptions? options = null) where T : ObjectBase => InternalCreateObjectPool<T>(true, options ?? Defaults);
    public ObjectPoolBase CreateMultiSpawnObjectPool(Type objectType, ObjectPoolOptions? options = null) => InternalCreateObjectPool(objectType, true, options ?? Defaults);

    public bool DestroyObjectPool<T>() where T : ObjectBase => InternalDestroyObjectPool(new TypeNamePair(typeof(T)));
    public bool DestroyObjectPool(Type objectType) => InternalDestroyObjectPool(new TypeNamePair(CheckType(objectType)));
    public bool DestroyObjectPool<T>(string name) where T : ObjectBase => InternalDestroyObjectPool(new TypeNamePair(typeof(T), name));
    public bool DestroyObjectPool(Type objectType, string name) => InternalDestroyObjectPool(new TypeNamePair(CheckType(objectType), name));

    /// <summary>
    /// Only the type and the name of the argument are used: the pool registered under that key is
    /// removed, and the result is false when there is none.
    /// </summary>
    public bool DestroyObjectPool<T>(IObjectPool<T> objectPool) where T : ObjectBase
    {
        if (objectPool == null) throw new FrameworkException("Object pool is invalid.");
        return InternalDestroyObjectPool(new TypeNamePair(typeof(T), objectPool.Name));
    }

    public bool DestroyObjectPool(ObjectPoolBase objectPool)
    {
        if (objectPool == null) throw new FrameworkException("Object pool is invalid.");
        return InternalDestroyObjectPool(new TypeNamePair(objectPool.ObjectType, objectPool.Name));
    }

    public void Release()
    {
        // The loop runs over a copy, so pools created or destroyed during the pass do not disturb
        // it. A nested Release or ReleaseAllUnused would refill this same list and make the loop
        // throw.
        GetAllObjectPools(true, m_CachedAllObjectPools);
        foreach (var pool in m_CachedAllObjectPools) pool.Release();
    }

    public void ReleaseAllUnused()
    {
        GetAllObjectPools(true, m_CachedAllObjectPools);
        foreach (var pool in m_CachedAllObjectPools) pool.ReleaseAllUnused();
    }

    private ObjectPoolBase? Find(TypeNamePair key) => m_ObjectPools.TryGetValue(key, out var pool) ? pool : null;

    /// <summary>
    /// Returns its argument so that it can stand inside the key expression. ObjectBase itself
    /// passes too, since a type is assignable from itself.
    /// </summary>
    private static Type CheckType(Type objectType)
    {
        if (objectType == null) throw new FrameworkException("Object type is invalid.");
        if (!typeof(ObjectBase).IsAssignableFrom(objectType))
            throw new FrameworkException(Utility.Text.Format("Object type '{0}' is invalid.", objectType.FullName));
        return objectType;
    }

    private IObjectPool<T> InternalCreateObjectPool<T>(bool allowMultiSpawn, ObjectPoolOptions options)
        where T : ObjectBase
    {
        var name = options.Name;
        var key = new TypeNamePair(typeof(T), name);
        // Checked before construction, so a refused duplicate builds no pool and the registered
        // one stays untouched.
        if (m_ObjectPools.ContainsKey(key)) throw new FrameworkException(Utility.Text.Format("Already exist object pool '{0}'.", key));
        // ReleaseInterval falls back to ExpireTime: with ExpireTime 60 and no AutoReleaseInterval
        // the pool gets 60 for both.
        var pool = new ObjectPool<T>(name ?? string.Empty, allowMultiSpawn, options.ReleaseInterval, options.Capacity, options.ExpireTime, options.Priority);
        m_ObjectPools.Add(key, pool);
        return pool;
    }

    private ObjectPoolBase InternalCreateObjectPool(Type objectType, bool allowMultiSpawn, ObjectPoolOptions options)
    {
        var name = options.Name;
        var key = new TypeNamePair(CheckType(objectType), name);
        if (m_ObjectPools.ContainsKey(key)) throw new FrameworkException(Utility.Text.Format("Already exist object pool '{0}'.", key));
        // The type was checked above: only a pool of a type derived from ObjectBase is ever made.
        var poolType = typeof(ObjectPool<>).MakeGenericType(objectType);
        ObjectPoolBase pool;
        try
        {
            // The element type is known only at run time, so the constructor is called by
            // reflection. The arguments must match its parameters in order and type; a change to
            // that constructor shows up here at run time, not when compiling. GetConstructors
            // lists public constructors only, and the first is taken.
            pool = (ObjectPoolBase)poolType.GetConstructors()[0].Invoke(
                [name ?? string.Empty, allowMultiSpawn, options.ReleaseInterval, options.Capacity, options.ExpireTime, options.Priority]);
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is FrameworkException inner)
        {
            // Reflection wraps what the constructor throws. Unwrapping a FrameworkException lets
            // callers catch the same type as from the generic overload; other exceptions stay
            // wrapped.
            throw inner;
        }
        // Reached only when construction succeeded, so a failing constructor leaves no entry
        // behind.
        m_ObjectPools.Add(key, pool);
        return pool;
    }

    private bool InternalDestroyObjectPool(TypeNamePair key)
    {
        // Taken out before Shutdown, so lookups no longer find the pool while it is shutting down.
        if (!m_ObjectPools.Remove(key, out var pool)) return false;
        pool.Shutdown();
        return true;
    }
}
