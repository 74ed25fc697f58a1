/*
 * Stores reusable objects of one type, hands them out by name and destroys those it no longer
 * needs. Register files a record in both m_Objects and m_ObjectMap; Spawn searches by name, and
 * Unspawn and ReleaseObject search by target. The two collections and m_FreeCounts must change
 * together, or spawns miss free objects. Release passes, started by the timer, by a changed limit
 * or by exceeding capacity, collect the releasable objects, let a filter choose and destroy the
 * choice through ReleaseObject. There is no locking, so calls must not overlap between threads.
 */
namespace Framework.ObjectPool;

internal sealed partial class ObjectPoolManager
{
    private sealed class ObjectPool<T> : ObjectPoolBase, IObjectPool<T> where T : ObjectBase
    {
        private readonly FrameworkMultiDictionary<string, Object<T>> m_Objects = new();
        /// <summary>
        /// Compares targets by reference, so two targets that are Equal still count as two objects.
        /// </summary>
        private readonly Dictionary<object, Object<T>> m_ObjectMap = new(ReferenceEqualityComparer.Instance);
        // How many objects of each name no one holds: a spawn when every one is in use answers at once instead of
        // looking through all of them (a pool of thousands filled one object at a time).
        private readonly Dictionary<string, int> m_FreeCounts = new(StringComparer.Ordinal);
        /// <summary>
        /// Kept in a field so that release passes do not allocate a new delegate.
        /// </summary>
        private readonly ReleaseObjectFilterCallback<T> m_DefaultReleaseObjectFilterCallback;
        /// <summary>
        /// Buffer shared by CanReleaseCount and the release passes; each scan overwrites it, so its
        /// content must not be kept.
        /// </summary>
        private readonly List<T> m_CachedCanReleaseObjects = new();
        private readonly List<T> m_CachedToReleaseObjects = new();
        private readonly bool m_AllowMultiSpawn;
        private float m_AutoReleaseInterval;
        private int m_Capacity;
        private float m_ExpireTime;
        private int m_Priority;
        /// <summary>
        /// Real seconds since the last release pass.
        /// </summary>
        private float m_AutoReleaseTime;

        public ObjectPool(string name, bool allowMultiSpawn, float autoReleaseInterval, int capacity, float expireTime, int priority)
            : base(name)
        {
            // Must be set before Capacity and ExpireTime, whose setters call Release and would
            // otherwise pass it a null filter, which throws.
            m_DefaultReleaseObjectFilterCallback = DefaultReleaseObjectFilterCallback;
            m_AllowMultiSpawn = allowMultiSpawn;
            m_AutoReleaseInterval = autoReleaseInterval;
            Capacity = capacity;
            ExpireTime = expireTime;
            m_Priority = priority;
            m_AutoReleaseTime = 0f;
        }

        public override Type ObjectType => typeof(T);
        public override int Count => m_ObjectMap.Count;

        public override int CanReleaseCount
        {
            get
            {
                GetCanReleaseObjects(m_CachedCanReleaseObjects);
                return m_CachedCanReleaseObjects.Count;
            }
        }

        public override bool AllowMultiSpawn => m_AllowMultiSpawn;

        public override float AutoReleaseInterval
        {
            get => m_AutoReleaseInterval;
            set => m_AutoReleaseInterval = value;
        }

        public override int Capacity
        {
            get => m_Capacity;
            set
            {
                if (value < 0) throw new FrameworkException("Capacity is invalid.");
                if (m_Capacity == value) return;
                m_Capacity = value;
                // Runs after a raise as well as a cut: a raise removes no surplus, but expired
                // objects go and the timer restarts.
                Release();
            }
        }

        public override float ExpireTime
        {
            get => m_ExpireTime;
            set
            {
                if (value < 0f) throw new FrameworkException("ExpireTime is invalid.");
                if (m_ExpireTime == value) return;
                m_ExpireTime = value;
                Release();
            }
        }

        public override int Priority
        {
            get => m_Priority;
            set => m_Priority = value;
        }

        public void Register(T obj, bool spawned)
        {
            if (obj == null) throw new FrameworkException("Object is invalid.");
            var record = Object<T>.Create(obj, spawned);
            // Throws if the same target is already registered, since a target can have only one
            // record.
            m_ObjectMap.Add(obj.Target, record);
            m_Objects.Add(obj.Name, record);
            if (!spawned) ChangeFree(obj.Name, 1);
            // An object registered as not spawned is itself a candidate here. With equal
            // priorities the one used longest ago goes first, so a newcomer usually outlasts older
            // ones.
            if (Count > m_Capacity) Release();
        }

        public bool CanSpawn() => CanSpawn(string.Empty);

        public bool CanSpawn(string name)
        {
            if (name == null) throw new FrameworkException("Name is invalid.");
            if (!m_Objects.TryGetValue(name, out var range)) return false;
            // With multi-spawn a record under the name is enough, in use or not; otherwise one
            // must be free.
            return m_AllowMultiSpawn ? range.IsValid : FreeCount(name) > 0;
        }

        public T? Spawn() => Spawn(string.Empty);

        public T? Spawn(string name)
        {
            if (name == null) throw new FrameworkException("Name is invalid.");
            if (!m_Objects.TryGetValue(name, out var range)) return null;
            if (!m_AllowMultiSpawn && FreeCount(name) == 0) return null;
            foreach (var record in range)
            {
                if (!m_AllowMultiSpawn && record.IsInUse) continue;
                // Only the step from no holder to one uses up a free object, so this must be
                // tested before Spawn raises the count. With multi-spawn the loop returns the
                // first record even when it is already held.
                if (!record.IsInUse) ChangeFree(name, -1);
                return record.Spawn();
            }
            return null;
        }

        public void Unspawn(T obj)
        {
            if (obj == null) throw new FrameworkException("Object is invalid.");
            Unspawn(obj.Target);
        }

        public void Unspawn(object target)
        {
            var record = Find(target);
            record.Unspawn();
            // Counts as free only when the last holder lets go: from 2 to 1 nothing changes, from
            // 1 to 0 the name gains one free object.
            if (!record.IsInUse) ChangeFree(record.Name, 1);
            // Objects in use cannot be released, so a pool may stay above capacity until one comes
            // back; this is where the surplus is caught up.
            if (Count > m_Capacity && !record.IsInUse) Release();
        }

        public void SetLocked(T obj, bool locked)
        {
            if (obj == null) throw new FrameworkException("Object is invalid.");
            SetLocked(obj.Target, locked);
        }

        public void SetLocked(object target, bool locked) => Find(target).Locked = locked;

        public void SetPriority(T obj, int priority)
        {
            if (obj == null) throw new FrameworkException("Object is invalid.");
            SetPriority(obj.Target, priority);
        }

        public void SetPriority(object target, int priority) => Find(target).Priority = priority;

        public bool ReleaseObject(T obj)
        {
            if (obj == null) throw new FrameworkException("Object is invalid.");
            return ReleaseObject(obj.Target);
        }

        public bool ReleaseObject(object target)
        {
            if (target == null) throw new FrameworkException("Target is invalid.");
            if (!m_ObjectMap.TryGetValue(target, out var record)) return false;
            // Also guarantees that the record was counted as free, which the decrement below
            // relies on.
            if (!CanRelease(record)) return false;
            ChangeFree(record.Name, -1);
            m_Objects.Remove(record.Name, record);
            m_ObjectMap.Remove(target);
            // Comes after the removals because record.Name is read from the object, which this
            // call gives up. The record goes back last, as it still holds the object until then.
            record.Release(false);
            ReferencePool.Release(record);
            return true;
        }

        /// <summary>
        /// With 10 objects and a capacity of 8 this asks for 2. With 5 objects it asks for -3,
        /// which is raised to 0, so only expired ones go.
        /// </summary>
        public override void Release() => Release(Count - m_Capacity, m_DefaultReleaseObjectFilterCallback);

        public override void Release(int toReleaseCount) => Release(toReleaseCount, m_DefaultReleaseObjectFilterCallback);

        public void Release(ReleaseObjectFilterCallback<T> releaseObjectFilterCallback) => Release(Count - m_Capacity, releaseObjectFilterCallback);

        public void Release(int toReleaseCount, ReleaseObjectFilterCallback<T> releaseObjectFilterCallback)
        {
            if (releaseObjectFilterCallback == null) throw new FrameworkException("Release object filter callback is invalid.");
            if (toReleaseCount < 0) toReleaseCount = 0;
            var expireTime = ExpireLine();
            // A pass started by hand also restarts the timer, which puts off the next automatic
            // one.
            m_AutoReleaseTime = 0f;
            GetCanReleaseObjects(m_CachedCanReleaseObjects);
            // The filter receives the pool's own buffer and may reorder or shorten it, as the
            // default one does.
            var toRelease = releaseObjectFilterCallback(m_CachedCanReleaseObjects, toReleaseCount, expireTime);
            if (toRelease == null || toRelease.Count <= 0) return;
            // ReleaseObject checks again, so an object in use or locked survives even if a custom
            // filter returns it.
            foreach (var obj in toRelease) ReleaseObject(obj);
        }

        public override void ReleaseAllUnused()
        {
            m_AutoReleaseTime = 0f;
            GetCanReleaseObjects(m_CachedCanReleaseObjects);
            foreach (var obj in m_CachedCanReleaseObjects) ReleaseObject(obj);
        }

        public override ObjectInfo[] GetAllObjectInfos()
        {
            var results = new List<ObjectInfo>(m_ObjectMap.Count);
            // Walks by name, so objects sharing a name are listed together.
            foreach (var (_, range) in m_Objects)
            {
                foreach (var record in range)
                    results.Add(new ObjectInfo(record.Name, record.Locked, record.CustomCanReleaseFlag, record.Priority,
                        record.LastUseTime, record.SpawnCount));
            }
            return results.ToArray();
        }

        internal override void Update(float elapseSeconds, float realElapseSeconds)
        {
            // Uses real time, so the interval does not follow the other, separately supplied
            // elapsed time. Release sets the timer to 0, so time beyond the interval is not
            // carried over; an interval of 0 gives a pass per update.
            m_AutoReleaseTime += realElapseSeconds;
            if (m_AutoReleaseTime < m_AutoReleaseInterval) return;
            Release();
        }

        internal override void Shutdown()
        {
            // Skips the CanRelease test: objects in use or locked are destroyed too, and are told
            // so by the true flag.
            foreach (var record in m_ObjectMap.Values)
            {
                record.Release(true);
                ReferencePool.Release(record);
            }
            m_Objects.Clear();
            m_ObjectMap.Clear();
            m_FreeCounts.Clear();
            m_CachedCanReleaseObjects.Clear();
            m_CachedToReleaseObjects.Clear();
        }

        private Object<T> Find(object target)
        {
            if (target == null) throw new FrameworkException("Target is invalid.");
            if (m_ObjectMap.TryGetValue(target, out var record)) return record;
            throw new FrameworkException(Utility.Text.Format(
                "Can not find target in object pool '{0}', target type is '{1}', target value is '{2}'.",
                new TypeNamePair(typeof(T), Name), target.GetType().FullName, target));
        }

        private int FreeCount(string name) => m_FreeCounts.GetValueOrDefault(name);

        private void ChangeFree(string name, int by)
        {
            var count = FreeCount(name) + by;
            // Names without free objects have no entry, so FreeCount answers 0 for them and for
            // unknown names alike.
            if (count > 0) m_FreeCounts[name] = count;
            else m_FreeCounts.Remove(name);
        }

        private static bool CanRelease(Object<T> record) => !record.IsInUse && !record.Locked && record.CustomCanReleaseFlag;

        private void GetCanReleaseObjects(List<T> results)
        {
            results.Clear();
            // Collects the objects and not their records, since filters work on T.
            foreach (var record in m_ObjectMap.Values)
                if (CanRelease(record)) results.Add(record.Peek());
        }

        /// <summary>Objects last used at or before this moment have expired; no moment when nothing expires.</summary>
        private DateTime ExpireLine()
        {
            // DateTime.MinValue stands for no expiry, and the default filter tests for it.
            if (m_ExpireTime >= float.MaxValue) return DateTime.MinValue;
            // An expire time of 60 at 12:00:00 puts the line at 11:59:00. With 0 the line is now,
            // so objects count as expired as soon as they are free.
            var now = PoolClock.UtcNow;
            // An expire time longer than the calendar reaches back expires nothing (and must not overflow the date).
            return (now - DateTime.MinValue).TotalSeconds <= m_ExpireTime ? DateTime.MinValue : now.AddSeconds(-m_ExpireTime);
        }

        private List<T> DefaultReleaseObjectFilterCallback(List<T> candidateObjects, int toReleaseCount, DateTime expireTime)
        {
            m_CachedToReleaseObjects.Clear();
            if (expireTime > DateTime.MinValue)
            {
                // Goes backwards because RemoveAt shifts the later items down; a forward loop
                // would skip the one after each removal.
                for (var i = candidateObjects.Count - 1; i >= 0; i--)
                {
                    if (candidateObjects[i].LastUseTime > expireTime) continue;
                    m_CachedToReleaseObjects.Add(candidateObjects[i]);
                    candidateObjects.RemoveAt(i);
                }
                // Expired objects count towards the request: of 5 wanted with 3 expired, 2 more
                // are chosen below. With 7 expired the rest is -2 and the next loop does not run.
                toReleaseCount -= m_CachedToReleaseObjects.Count;
            }

            // The lowest priority goes first; among equals, the one used longest ago.
            for (var i = 0; toReleaseCount > 0 && i < candidateObjects.Count; i++)
            {
                // Sorts only as many places as are needed. For priorities 3, 1, 2 and one object
                // to release, 3 and 1 swap, 1 stays ahead of 2, and the object with priority 1 is
                // taken.
                for (var j = i + 1; j < candidateObjects.Count; j++)
                {
                    if (IsGreater(candidateObjects[i], candidateObjects[j]))
                        (candidateObjects[i], candidateObjects[j]) = (candidateObjects[j], candidateObjects[i]);
                }
                m_CachedToReleaseObjects.Add(candidateObjects[i]);
                toReleaseCount--;
            }
            return m_CachedToReleaseObjects;
        }

        /// <summary>
        /// True when a should be kept longer than b. Priority decides first, so an object with
        /// priority 0 used just now still goes before one with priority 1 used an hour ago.
        /// </summary>
        private static bool IsGreater(T a, T b)
            => a.Priority > b.Priority || (a.Priority == b.Priority && a.LastUseTime > b.LastUseTime);
    }
}
