using Framework;
using Framework.ObjectPool;

namespace FrameworkRuntime;

/// <summary>The game's object pools (GameCenter.ObjectPool); every operation forwards to the object pool module.</summary>
public sealed class ObjectPoolComponent : FrameworkComponent
{
    private IObjectPoolManager? m_ObjectPoolManager;

    private IObjectPoolManager Manager => m_ObjectPoolManager ?? throw new FrameworkException("Object pool manager is invalid.");

    public int Count => Manager.Count;

    protected override void Awake()
    {
        base.Awake();
        m_ObjectPoolManager = RequireModule<IObjectPoolManager>("Object pool manager is invalid.");
    }

    public bool HasObjectPool<T>() where T : ObjectBase => Manager.HasObjectPool<T>();
    public bool HasObjectPool(Type objectType) => Manager.HasObjectPool(objectType);
    public bool HasObjectPool<T>(string name) where T : ObjectBase => Manager.HasObjectPool<T>(name);
    public bool HasObjectPool(Type objectType, string name) => Manager.HasObjectPool(objectType, name);
    public bool HasObjectPool(Predicate<ObjectPoolBase> condition) => Manager.HasObjectPool(condition);
    public IObjectPool<T>? GetObjectPool<T>() where T : ObjectBase => Manager.GetObjectPool<T>();
    public ObjectPoolBase? GetObjectPool(Type objectType) => Manager.GetObjectPool(objectType);
    public IObjectPool<T>? GetObjectPool<T>(string name) where T : ObjectBase => Manager.GetObjectPool<T>(name);
    public ObjectPoolBase? GetObjectPool(Type objectType, string name) => Manager.GetObjectPool(objectType, name);
    public ObjectPoolBase? GetObjectPool(string fullName) => Manager.GetObjectPool(fullName);
    public ObjectPoolBase? GetObjectPool(Predicate<ObjectPoolBase> condition) => Manager.GetObjectPool(condition);
    public ObjectPoolBase[] GetObjectPools(Predicate<ObjectPoolBase> condition) => Manager.GetObjectPools(condition);
    public void GetObjectPools(Predicate<ObjectPoolBase> condition, List<ObjectPoolBase> results) => Manager.GetObjectPools(condition, results);
    public ObjectPoolBase[] GetAllObjectPools() => Manager.GetAllObjectPools();
    public void GetAllObjectPools(List<ObjectPoolBase> results) => Manager.GetAllObjectPools(results);
    public ObjectPoolBase[] GetAllObjectPools(bool sort) => Manager.GetAllObjectPools(sort);
    public void GetAllObjectPools(bool sort, List<ObjectPoolBase> results) => Manager.GetAllObjectPools(sort, results);
    public IObjectPool<T> CreateSingleSpawnObjectPool<T>() where T : ObjectBase => Manager.CreateSingleSpawnObjectPool<T>();
    public ObjectPoolBase CreateSingleSpawnObjectPool(Type objectType) => Manager.CreateSingleSpawnObjectPool(objectType);
    public IObjectPool<T> CreateSingleSpawnObjectPool<T>(string name) where T : ObjectBase => Manager.CreateSingleSpawnObjectPool<T>(name);
    public ObjectPoolBase CreateSingleSpawnObjectPool(Type objectType, string name) => Manager.CreateSingleSpawnObjectPool(objectType, name);
    public IObjectPool<T> CreateSingleSpawnObjectPool<T>(int capacity) where T : ObjectBase => Manager.CreateSingleSpawnObjectPool<T>(capacity);
    public ObjectPoolBase CreateSingleSpawnObjectPool(Type objectType, int capacity) => Manager.CreateSingleSpawnObjectPool(objectType, capacity);
    public IObjectPool<T> CreateSingleSpawnObjectPool<T>(float expireTime) where T : ObjectBase => Manager.CreateSingleSpawnObjectPool<T>(expireTime);
    public ObjectPoolBase CreateSingleSpawnObjectPool(Type objectType, float expireTime) => Manager.CreateSingleSpawnObjectPool(objectType, expireTime);
    public IObjectPool<T> CreateSingleSpawnObjectPool<T>(string name, int capacity) where T : ObjectBase => Manager.CreateSingleSpawnObjectPool<T>(name, capacity);
    public ObjectPoolBase CreateSingleSpawnObjectPool(Type objectType, string name, int capacity) => Manager.CreateSingleSpawnObjectPool(objectType, name, capacity);
    public IObjectPool<T> CreateSingleSpawnObjectPool<T>(string name, float expireTime) where T : ObjectBase => Manager.CreateSingleSpawnObjectPool<T>(name, expireTime);
    public ObjectPoolBase CreateSingleSpawnObjectPool(Type objectType, string name, float expireTime) => Manager.CreateSingleSpawnObjectPool(objectType, name, expireTime);
    public IObjectPool<T> CreateSingleSpawnObjectPool<T>(int capacity, float expireTime) where T : ObjectBase => Manager.CreateSingleSpawnObjectPool<T>(capacity, expireTime);
    public ObjectPoolBase CreateSingleSpawnObjectPool(Type objectType, int capacity, float expireTime) => Manager.CreateSingleSpawnObjectPool(objectType, capacity, expireTime);
    public IObjectPool<T> CreateSingleSpawnObjectPool<T>(int capacity, int priority) where T : ObjectBase => Manager.CreateSingleSpawnObjectPool<T>(capacity, priority);
    public ObjectPoolBase CreateSingleSpawnObjectPool(Type objectType, int capacity, int priority) => Manager.CreateSingleSpawnObjectPool(objectType, capacity, priority);
    public IObjectPool<T> CreateSingleSpawnObjectPool<T>(float expireTime, int priority) where T : ObjectBase => Manager.CreateSingleSpawnObjectPool<T>(expireTime, priority);
    public ObjectPoolBase CreateSingleSpawnObjectPool(Type objectType, float expireTime, int priority) => Manager.CreateSingleSpawnObjectPool(objectType, expireTime, priority);
    public IObjectPool<T> CreateSingleSpawnObjectPool<T>(string name, int capacity, float expireTime) where T : ObjectBase => Manager.CreateSingleSpawnObjectPool<T>(name, capacity, expireTime);
    public ObjectPoolBase CreateSingleSpawnObjectPool(Type objectType, string name, int capacity, float expireTime) => Manager.CreateSingleSpawnObjectPool(objectType, name, capacity, expireTime);
    public IObjectPool<T> CreateSingleSpawnObjectPool<T>(string name, int capacity, int priority) where T : ObjectBase => Manager.CreateSingleSpawnObjectPool<T>(name, capacity, priority);
    public ObjectPoolBase CreateSingleSpawnObjectPool(Type objectType, string name, int capacity, int priority) => Manager.CreateSingleSpawnObjectPool(objectType, name, capacity, priority);
    public IObjectPool<T> CreateSingleSpawnObjectPool<T>(string name, float expireTime, int priority) where T : ObjectBase => Manager.CreateSingleSpawnObjectPool<T>(name, expireTime, priority);
    public ObjectPoolBase CreateSingleSpawnObjectPool(Type objectType, string name, float expireTime, int priority) => Manager.CreateSingleSpawnObjectPool(objectType, name, expireTime, priority);
    public IObjectPool<T> CreateSingleSpawnObjectPool<T>(int capacity, float expireTime, int priority) where T : ObjectBase => Manager.CreateSingleSpawnObjectPool<T>(capacity, expireTime, priority);
    public ObjectPoolBase CreateSingleSpawnObjectPool(Type objectType, int capacity, float expireTime, int priority) => Manager.CreateSingleSpawnObjectPool(objectType, capacity, expireTime, priority);
    public IObjectPool<T> CreateSingleSpawnObjectPool<T>(string name, int capacity, float expireTime, int priority) where T : ObjectBase => Manager.CreateSingleSpawnObjectPool<T>(name, capacity, expireTime, priority);
    public ObjectPoolBase CreateSingleSpawnObjectPool(Type objectType, string name, int capacity, float expireTime, int priority) => Manager.CreateSingleSpawnObjectPool(objectType, name, capacity, expireTime, priority);
    public IObjectPool<T> CreateSingleSpawnObjectPool<T>(string name, float autoReleaseInterval, int capacity, float expireTime, int priority) where T : ObjectBase => Manager.CreateSingleSpawnObjectPool<T>(name, autoReleaseInterval, capacity, expireTime, priority);
    public ObjectPoolBase CreateSingleSpawnObjectPool(Type objectType, string name, float autoReleaseInterval, int capacity, float expireTime, int priority) => Manager.CreateSingleSpawnObjectPool(objectType, name, autoReleaseInterval, capacity, expireTime, priority);
    public IObjectPool<T> CreateMultiSpawnObjectPool<T>() where T : ObjectBase => Manager.CreateMultiSpawnObjectPool<T>();
    public ObjectPoolBase CreateMultiSpawnObjectPool(Type objectType) => Manager.CreateMultiSpawnObjectPool(objectType);
    public IObjectPool<T> CreateMultiSpawnObjectPool<T>(string name) where T : ObjectBase => Manager.CreateMultiSpawnObjectPool<T>(name);
    public ObjectPoolBase CreateMultiSpawnObjectPool(Type objectType, string name) => Manager.CreateMultiSpawnObjectPool(objectType, name);
    public IObjectPool<T> CreateMultiSpawnObjectPool<T>(int capacity) where T : ObjectBase => Manager.CreateMultiSpawnObjectPool<T>(capacity);
    public ObjectPoolBase CreateMultiSpawnObjectPool(Type objectType, int capacity) => Manager.CreateMultiSpawnObjectPool(objectType, capacity);
    public IObjectPool<T> CreateMultiSpawnObjectPool<T>(float expireTime) where T : ObjectBase => Manager.CreateMultiSpawnObjectPool<T>(expireTime);
    public ObjectPoolBase CreateMultiSpawnObjectPool(Type objectType, float expireTime) => Manager.CreateMultiSpawnObjectPool(objectType, expireTime);
    public IObjectPool<T> CreateMultiSpawnObjectPool<T>(string name, int capacity) where T : ObjectBase => Manager.CreateMultiSpawnObjectPool<T>(name, capacity);
    public ObjectPoolBase CreateMultiSpawnObjectPool(Type objectType, string name, int capacity) => Manager.CreateMultiSpawnObjectPool(objectType, name, capacity);
    public IObjectPool<T> CreateMultiSpawnObjectPool<T>(string name, float expireTime) where T : ObjectBase => Manager.CreateMultiSpawnObjectPool<T>(name, expireTime);
    public ObjectPoolBase CreateMultiSpawnObjectPool(Type objectType, string name, float expireTime) => Manager.CreateMultiSpawnObjectPool(objectType, name, expireTime);
    public IObjectPool<T> CreateMultiSpawnObjectPool<T>(int capacity, float expireTime) where T : ObjectBase => Manager.CreateMultiSpawnObjectPool<T>(capacity, expireTime);
    public ObjectPoolBase CreateMultiSpawnObjectPool(Type objectType, int capacity, float expireTime) => Manager.CreateMultiSpawnObjectPool(objectType, capacity, expireTime);
    public IObjectPool<T> CreateMultiSpawnObjectPool<T>(int capacity, int priority) where T : ObjectBase => Manager.CreateMultiSpawnObjectPool<T>(capacity, priority);
    public ObjectPoolBase CreateMultiSpawnObjectPool(Type objectType, int capacity, int priority) => Manager.CreateMultiSpawnObjectPool(objectType, capacity, priority);
    public IObjectPool<T> CreateMultiSpawnObjectPool<T>(float expireTime, int priority) where T : ObjectBase => Manager.CreateMultiSpawnObjectPool<T>(expireTime, priority);
    public ObjectPoolBase CreateMultiSpawnObjectPool(Type objectType, float expireTime, int priority) => Manager.CreateMultiSpawnObjectPool(objectType, expireTime, priority);
    public IObjectPool<T> CreateMultiSpawnObjectPool<T>(string name, int capacity, float expireTime) where T : ObjectBase => Manager.CreateMultiSpawnObjectPool<T>(name, capacity, expireTime);
    public ObjectPoolBase CreateMultiSpawnObjectPool(Type objectType, string name, int capacity, float expireTime) => Manager.CreateMultiSpawnObjectPool(objectType, name, capacity, expireTime);
    public IObjectPool<T> CreateMultiSpawnObjectPool<T>(string name, int capacity, int priority) where T : ObjectBase => Manager.CreateMultiSpawnObjectPool<T>(name, capacity, priority);
    public ObjectPoolBase CreateMultiSpawnObjectPool(Type objectType, string name, int capacity, int priority) => Manager.CreateMultiSpawnObjectPool(objectType, name, capacity, priority);
    public IObjectPool<T> CreateMultiSpawnObjectPool<T>(string name, float expireTime, int priority) where T : ObjectBase => Manager.CreateMultiSpawnObjectPool<T>(name, expireTime, priority);
    public ObjectPoolBase CreateMultiSpawnObjectPool(Type objectType, string name, float expireTime, int priority) => Manager.CreateMultiSpawnObjectPool(objectType, name, expireTime, priority);
    public IObjectPool<T> CreateMultiSpawnObjectPool<T>(int capacity, float expireTime, int priority) where T : ObjectBase => Manager.CreateMultiSpawnObjectPool<T>(capacity, expireTime, priority);
    public ObjectPoolBase CreateMultiSpawnObjectPool(Type objectType, int capacity, float expireTime, int priority) => Manager.CreateMultiSpawnObjectPool(objectType, capacity, expireTime, priority);
    public IObjectPool<T> CreateMultiSpawnObjectPool<T>(string name, int capacity, float expireTime, int priority) where T : ObjectBase => Manager.CreateMultiSpawnObjectPool<T>(name, capacity, expireTime, priority);
    public ObjectPoolBase CreateMultiSpawnObjectPool(Type objectType, string name, int capacity, float expireTime, int priority) => Manager.CreateMultiSpawnObjectPool(objectType, name, capacity, expireTime, priority);
    public IObjectPool<T> CreateMultiSpawnObjectPool<T>(string name, float autoReleaseInterval, int capacity, float expireTime, int priority) where T : ObjectBase => Manager.CreateMultiSpawnObjectPool<T>(name, autoReleaseInterval, capacity, expireTime, priority);
    public ObjectPoolBase CreateMultiSpawnObjectPool(Type objectType, string name, float autoReleaseInterval, int capacity, float expireTime, int priority) => Manager.CreateMultiSpawnObjectPool(objectType, name, autoReleaseInterval, capacity, expireTime, priority);
    public bool DestroyObjectPool<T>() where T : ObjectBase => Manager.DestroyObjectPool<T>();
    public bool DestroyObjectPool(Type objectType) => Manager.DestroyObjectPool(objectType);
    public bool DestroyObjectPool<T>(string name) where T : ObjectBase => Manager.DestroyObjectPool<T>(name);
    public bool DestroyObjectPool(Type objectType, string name) => Manager.DestroyObjectPool(objectType, name);
    public bool DestroyObjectPool<T>(IObjectPool<T> objectPool) where T : ObjectBase => Manager.DestroyObjectPool(objectPool);
    public bool DestroyObjectPool(ObjectPoolBase objectPool) => Manager.DestroyObjectPool(objectPool);
    public void Release() => Manager.Release();
    public void ReleaseAllUnused() => Manager.ReleaseAllUnused();
}
