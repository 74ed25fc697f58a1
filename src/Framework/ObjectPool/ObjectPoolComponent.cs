/*
 * Exposes the object pool module to game code as a component. Calls go straight to the inherited
 * Manager with their arguments unchanged, so checks, results and exceptions are the manager's, and
 * this class keeps no pool state of its own. A change to IObjectPoolManager that game code should
 * see has to be repeated here.
 */
namespace FrameworkRuntime;

/// <summary>The game's object pools (GameCenter.ObjectPool); every operation forwards to the object pool module.</summary>
public sealed class ObjectPoolComponent : ModuleComponent<IObjectPoolManager>
{
    /// <summary>
    /// The base constructor receives the message text; no check is made in this class.
    /// </summary>
    public ObjectPoolComponent() : base("Object pool manager is invalid.") { }

    public int Count => Manager.Count;

    public bool HasObjectPool<T>() where T : ObjectBase => Manager.HasObjectPool<T>();
    public bool HasObjectPool(Type objectType) => Manager.HasObjectPool(objectType);
    public bool HasObjectPool<T>(string name) where T : ObjectBase => Manager.HasObjectPool<T>(name);
    public bool HasObjectPool(Type objectType, string name) => Manager.HasObjectPool(objectType, name);
    public bool HasObjectPool(Predicate<ObjectPoolBase> condition) => Manager.HasObjectPool(condition);
    /// <summary>
    /// May return null, so callers must check before spawning from a pool that might not have been
    /// created.
    /// </summary>
    public IObjectPool<T>? GetObjectPool<T>() where T : ObjectBase => Manager.GetObjectPool<T>();
    public ObjectPoolBase? GetObjectPool(Type objectType) => Manager.GetObjectPool(objectType);
    public IObjectPool<T>? GetObjectPool<T>(string name) where T : ObjectBase => Manager.GetObjectPool<T>(name);
    public ObjectPoolBase? GetObjectPool(Type objectType, string name) => Manager.GetObjectPool(objectType, name);
    public ObjectPoolBase? GetObjectPool(string fullName) => Manager.GetObjectPool(fullName);
    public ObjectPoolBase? GetObjectPool(Predicate<ObjectPoolBase> condition) => Manager.GetObjectPool(condition);
    public ObjectPoolBase[] GetObjectPools(Predicate<ObjectPoolBase> condition) => Manager.GetObjectPools(condition);
    /// <summary>
    /// Fills a list the caller owns, which lets frequent callers reuse one list instead of taking a
    /// new array per call.
    /// </summary>
    public void GetObjectPools(Predicate<ObjectPoolBase> condition, List<ObjectPoolBase> results) => Manager.GetObjectPools(condition, results);
    public ObjectPoolBase[] GetAllObjectPools() => Manager.GetAllObjectPools();
    public void GetAllObjectPools(List<ObjectPoolBase> results) => Manager.GetAllObjectPools(results);
    public ObjectPoolBase[] GetAllObjectPools(bool sort) => Manager.GetAllObjectPools(sort);
    public void GetAllObjectPools(bool sort, List<ObjectPoolBase> results) => Manager.GetAllObjectPools(sort, results);
    /// <summary>
    /// The null default is repeated from the interface because C# takes default arguments from the
    /// type the call is made through; if one changes, change the other. Null is passed on for the
    /// manager to interpret.
    /// </summary>
    public IObjectPool<T> CreateSingleSpawnObjectPool<T>(ObjectPoolOptions? options = null) where T : ObjectBase => Manager.CreateSingleSpawnObjectPool<T>(options);
    public ObjectPoolBase CreateSingleSpawnObjectPool(Type objectType, ObjectPoolOptions? options = null) => Manager.CreateSingleSpawnObjectPool(objectType, options);
    public IObjectPool<T> CreateMultiSpawnObjectPool<T>(ObjectPoolOptions? options = null) where T : ObjectBase => Manager.CreateMultiSpawnObjectPool<T>(options);
    public ObjectPoolBase CreateMultiSpawnObjectPool(Type objectType, ObjectPoolOptions? options = null) => Manager.CreateMultiSpawnObjectPool(objectType, options);
    public bool DestroyObjectPool<T>() where T : ObjectBase => Manager.DestroyObjectPool<T>();
    public bool DestroyObjectPool(Type objectType) => Manager.DestroyObjectPool(objectType);
    public bool DestroyObjectPool<T>(string name) where T : ObjectBase => Manager.DestroyObjectPool<T>(name);
    public bool DestroyObjectPool(Type objectType, string name) => Manager.DestroyObjectPool(objectType, name);
    /// <summary>
    /// Pairs with the generic create methods, which return IObjectPool, while the next overload
    /// takes the ObjectPoolBase returned by the methods that accept a Type. A caller can therefore
    /// destroy a pool with whichever reference it holds.
    /// </summary>
    public bool DestroyObjectPool<T>(IObjectPool<T> objectPool) where T : ObjectBase => Manager.DestroyObjectPool(objectPool);
    public bool DestroyObjectPool(ObjectPoolBase objectPool) => Manager.DestroyObjectPool(objectPool);
    /// <summary>
    /// At the level of a single pool, Release drops expired objects and the surplus over capacity,
    /// while ReleaseAllUnused drops whatever is releasable regardless of age and capacity.
    /// </summary>
    public void Release() => Manager.Release();
    public void ReleaseAllUnused() => Manager.ReleaseAllUnused();
}
