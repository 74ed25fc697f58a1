/*
 * Gives two views of one pool: ObjectPoolBase lets a manager update, trim and shut down pools
 * without knowing their object type, and IObjectPool is the typed side that game code registers
 * with and spawns from. An object is registered once, then goes through spawn and unspawn until a
 * release destroys it.
 */
namespace Framework.ObjectPool;

/// <summary>A pool of one object type under one name, without its type parameter.</summary>
public abstract class ObjectPoolBase
{
    private readonly string m_Name;

    protected ObjectPoolBase(string? name) => m_Name = name ?? string.Empty;

    public string Name => m_Name;

    /// <summary>
    /// Built on each read, because the object type comes from the subclass.
    /// </summary>
    public string FullName => new TypeNamePair(ObjectType, m_Name).ToString();

    public abstract Type ObjectType { get; }
    public abstract int Count { get; }
    public abstract int CanReleaseCount { get; }
    public abstract bool AllowMultiSpawn { get; }
    public abstract float AutoReleaseInterval { get; set; }
    public abstract int Capacity { get; set; }
    public abstract float ExpireTime { get; set; }
    public abstract int Priority { get; set; }
    public abstract void Release();
    public abstract void Release(int toReleaseCount);
    public abstract void ReleaseAllUnused();
    public abstract ObjectInfo[] GetAllObjectInfos();
    internal abstract void Update(float elapseSeconds, float realElapseSeconds);
    internal abstract void Shutdown();
}

public interface IObjectPool<T> where T : ObjectBase
{
    string Name { get; }
    string FullName { get; }
    Type ObjectType { get; }
    int Count { get; }
    int CanReleaseCount { get; }
    bool AllowMultiSpawn { get; }
    float AutoReleaseInterval { get; set; }
    int Capacity { get; set; }
    float ExpireTime { get; set; }
    int Priority { get; set; }
    /// <summary>
    /// Pass true for spawned when the caller keeps using the object; it then owes an Unspawn.
    /// </summary>
    void Register(T obj, bool spawned);
    bool CanSpawn();
    bool CanSpawn(string name);
    /// <summary>
    /// Null means no object is available; the pool does not build one, so the caller creates and
    /// registers it.
    /// </summary>
    T? Spawn();
    T? Spawn(string name);
    void Unspawn(T obj);
    /// <summary>
    /// Takes the wrapped object itself, matched by reference and not by Equals.
    /// </summary>
    void Unspawn(object target);
    void SetLocked(T obj, bool locked);
    void SetLocked(object target, bool locked);
    void SetPriority(T obj, int priority);
    void SetPriority(object target, int priority);
    /// <summary>
    /// Returns false when the object is unknown, in use, locked or refuses release.
    /// </summary>
    bool ReleaseObject(T obj);
    bool ReleaseObject(object target);
    void Release();
    void Release(int toReleaseCount);
    void Release(ReleaseObjectFilterCallback<T> releaseObjectFilterCallback);
    void Release(int toReleaseCount, ReleaseObjectFilterCallback<T> releaseObjectFilterCallback);
    void ReleaseAllUnused();
    ObjectInfo[] GetAllObjectInfos();
}
