/*
 * Declares how pools are found, created, listed, trimmed and destroyed. A pool is identified by
 * its object type together with a name, so several pools may hold the same type. The generic
 * methods give the typed IObjectPool, while those taking a Type give ObjectPoolBase, for callers
 * that know the type only at run time.
 */
namespace Framework.ObjectPool;

public interface IObjectPoolManager
{
    int Count { get; }
    bool HasObjectPool<T>() where T : ObjectBase;
    bool HasObjectPool(Type objectType);
    bool HasObjectPool<T>(string name) where T : ObjectBase;
    bool HasObjectPool(Type objectType, string name);
    bool HasObjectPool(Predicate<ObjectPoolBase> condition);
    IObjectPool<T>? GetObjectPool<T>() where T : ObjectBase;
    ObjectPoolBase? GetObjectPool(Type objectType);
    IObjectPool<T>? GetObjectPool<T>(string name) where T : ObjectBase;
    ObjectPoolBase? GetObjectPool(Type objectType, string name);
    /// <summary>
    /// Takes the text that ObjectPoolBase.FullName builds from the object type and the pool name.
    /// </summary>
    ObjectPoolBase? GetObjectPool(string fullName);
    ObjectPoolBase? GetObjectPool(Predicate<ObjectPoolBase> condition);
    ObjectPoolBase[] GetObjectPools(Predicate<ObjectPoolBase> condition);
    void GetObjectPools(Predicate<ObjectPoolBase> condition, List<ObjectPoolBase> results);
    ObjectPoolBase[] GetAllObjectPools();
    void GetAllObjectPools(List<ObjectPoolBase> results);
    ObjectPoolBase[] GetAllObjectPools(bool sort);
    void GetAllObjectPools(bool sort, List<ObjectPoolBase> results);
    /// <summary>
    /// In a single-spawn pool an object has one holder at a time and must come back before it is
    /// handed out again.
    /// </summary>
    IObjectPool<T> CreateSingleSpawnObjectPool<T>(ObjectPoolOptions? options = null) where T : ObjectBase;
    ObjectPoolBase CreateSingleSpawnObjectPool(Type objectType, ObjectPoolOptions? options = null);
    /// <summary>
    /// In a multi-spawn pool one object can have several holders, and it is free only after as many
    /// unspawns as spawns.
    /// </summary>
    IObjectPool<T> CreateMultiSpawnObjectPool<T>(ObjectPoolOptions? options = null) where T : ObjectBase;
    ObjectPoolBase CreateMultiSpawnObjectPool(Type objectType, ObjectPoolOptions? options = null);
    bool DestroyObjectPool<T>() where T : ObjectBase;
    bool DestroyObjectPool(Type objectType);
    bool DestroyObjectPool<T>(string name) where T : ObjectBase;
    bool DestroyObjectPool(Type objectType, string name);
    bool DestroyObjectPool<T>(IObjectPool<T> objectPool) where T : ObjectBase;
    bool DestroyObjectPool(ObjectPoolBase objectPool);
    void Release();
    void ReleaseAllUnused();
}
