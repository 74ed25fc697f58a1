/*
 * Keeps the spawn count of one pooled object and runs the object's hooks as it changes hands. The
 * owning pool creates a record on registration, calls Spawn and Unspawn in pairs, and on removal
 * calls Release before giving the record itself back to ReferencePool.
 */
namespace Framework.ObjectPool;

internal sealed partial class ObjectPoolManager
{
    /// <summary>The pool's record of one object: the object and how many users hold it.</summary>
    private sealed class Object<T> : IReference where T : ObjectBase
    {
        private T? m_Object;
        private int m_SpawnCount;

        /// <summary>
        /// Throws on a record that was cleared, so use after its return to the pool shows at once.
        /// </summary>
        public T Peek() => m_Object ?? throw new FrameworkException("Object is invalid.");

        public string Name => Peek().Name;

        public bool Locked
        {
            get => Peek().Locked;
            set => Peek().Locked = value;
        }

        public int Priority
        {
            get => Peek().Priority;
            set => Peek().Priority = value;
        }

        public bool CustomCanReleaseFlag => Peek().CustomCanReleaseFlag;
        public DateTime LastUseTime => Peek().LastUseTime;
        public bool IsInUse => m_SpawnCount > 0;
        public int SpawnCount => m_SpawnCount;

        public static Object<T> Create(T obj, bool spawned)
        {
            if (obj == null) throw new FrameworkException("Object is invalid.");
            var record = ReferencePool.Acquire<Object<T>>();
            record.m_Object = obj;
            // An object registered as spawned starts with one holder and so needs one Unspawn to
            // become free.
            record.m_SpawnCount = spawned ? 1 : 0;
            if (spawned) obj.OnSpawn();
            return record;
        }

        public T Spawn()
        {
            var obj = Peek();
            m_SpawnCount++;
            obj.LastUseTime = PoolClock.UtcNow;
            obj.OnSpawn();
            return obj;
        }

        public void Unspawn()
        {
            var obj = Peek();
            // The hook runs while the count still includes this holder. One Unspawn too many,
            // taking the count from 0 to -1, ends in the exception below.
            obj.OnUnspawn();
            obj.LastUseTime = PoolClock.UtcNow;
            m_SpawnCount--;
            if (m_SpawnCount < 0) throw new FrameworkException(Utility.Text.Format("Object '{0}' spawn count is less than 0.", obj.Name));
        }

        public void Release(bool isShutdown)
        {
            var obj = Peek();
            // Must come before the return to ReferencePool: the object's Clear drops the target
            // that Release needs to destroy.
            obj.Release(isShutdown);
            ReferencePool.Release(obj);
        }

        public void Clear()
        {
            m_Object = null;
            m_SpawnCount = 0;
        }
    }
}
