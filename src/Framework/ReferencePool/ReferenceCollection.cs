/*
 * Holds the idle objects of one type for ReferencePool and counts their traffic. Acquire takes an
 * idle object or makes one, Release clears an object and queues it again, and Add and Remove
 * change the idle stock without touching the in-use count. The queue is also the lock that guards
 * it, while Acquire and Release change the counters outside that lock with Interlocked. The
 * generic methods construct with new T(); the others go through Create, which uses reflection.
 */
namespace Framework;

public static partial class ReferencePool
{
    private sealed class ReferenceCollection
    {
        private readonly Queue<IReference> m_References = new();
        private readonly Type m_ReferenceType;
        /// <summary>
        /// Kept instead of a copy of the flag, so switching EnableStrictCheck also affects
        /// collections that already exist.
        /// </summary>
        private readonly Pools m_Pools;
        private int m_UsingReferenceCount;
        private int m_AcquireReferenceCount;
        private int m_ReleaseReferenceCount;
        private int m_AddReferenceCount;
        private int m_RemoveReferenceCount;

        public ReferenceCollection(Type referenceType, Pools pools)
        {
            m_ReferenceType = referenceType;
            m_Pools = pools;
        }

        public Type ReferenceType => m_ReferenceType;

        public int UnusedReferenceCount
        {
            get { lock (m_References) return m_References.Count; }
        }

        /// <summary>
        /// Acquires minus releases: after three acquires and two releases it is 1. Objects stocked
        /// by Add do not count until they are acquired.
        /// </summary>
        public int UsingReferenceCount => m_UsingReferenceCount;
        public int AcquireReferenceCount => m_AcquireReferenceCount;
        public int ReleaseReferenceCount => m_ReleaseReferenceCount;
        public int AddReferenceCount => m_AddReferenceCount;
        public int RemoveReferenceCount => m_RemoveReferenceCount;

        public T Acquire<T>() where T : class, IReference, new()
        {
            // Tested before the counters move, so a refused call leaves them unchanged.
            if (typeof(T) != m_ReferenceType) throw new FrameworkException("Type is invalid.");
            Interlocked.Increment(ref m_UsingReferenceCount);
            Interlocked.Increment(ref m_AcquireReferenceCount);
            lock (m_References)
            {
                if (m_References.Count > 0) return (T)m_References.Dequeue();
            }
            // Only a miss counts as an addition: with two idle objects, three acquires raise this
            // by 1. The constructor runs outside the lock and so does not hold up other threads.
            Interlocked.Increment(ref m_AddReferenceCount);
            return new T();
        }

        public IReference Acquire()
        {
            Interlocked.Increment(ref m_UsingReferenceCount);
            Interlocked.Increment(ref m_AcquireReferenceCount);
            lock (m_References)
            {
                if (m_References.Count > 0) return m_References.Dequeue();
            }
            Interlocked.Increment(ref m_AddReferenceCount);
            return Create();
        }

        public void Release(IReference reference)
        {
            // Must come before queueing: once queued, another thread may acquire the object at
            // once, and a late Clear would wipe its new data.
            reference.Clear();
            lock (m_References)
            {
                // Contains scans the whole queue, a cost paid only in strict mode. The throw comes
                // before the object is queued twice, which would hand it to two users.
                if (m_Pools.EnableStrictCheck && m_References.Contains(reference)) throw new FrameworkException("The reference has been released.");
                m_References.Enqueue(reference);
            }
            Interlocked.Increment(ref m_ReleaseReferenceCount);
            Interlocked.Decrement(ref m_UsingReferenceCount);
        }

        public void Add<T>(int count) where T : class, IReference, new()
        {
            if (typeof(T) != m_ReferenceType) throw new FrameworkException("Type is invalid.");
            lock (m_References)
            {
                m_AddReferenceCount += count;
                while (count-- > 0) m_References.Enqueue(new T());
            }
        }

        public void Add(int count)
        {
            lock (m_References)
            {
                m_AddReferenceCount += count;
                while (count-- > 0) m_References.Enqueue(Create());
            }
        }

        public void Remove(int count)
        {
            lock (m_References)
            {
                // Clamped to what is idle: with four idle objects, Remove(10) drops and counts 4,
                // and Remove(-3) drops and counts none.
                if (count > m_References.Count) count = m_References.Count;
                if (count < 0) count = 0;
                m_RemoveReferenceCount += count;
                while (count-- > 0) m_References.Dequeue();
            }
        }

        /// <summary>
        /// Drops idle objects only; those in use are not tracked here and the in-use count stays as
        /// it is.
        /// </summary>
        public void RemoveAll()
        {
            lock (m_References)
            {
                m_RemoveReferenceCount += m_References.Count;
                m_References.Clear();
            }
        }

        // Objects by a run-time type come from code (a task pool, an event record), never from a name in data.
        private IReference Create()
        {
            // Abstract types and interfaces are sorted out first, so they fail with the same
            // message as a type that has no public parameterless constructor.
            var ctor = m_ReferenceType.IsAbstract || m_ReferenceType.IsInterface ? null : m_ReferenceType.GetConstructor(Type.EmptyTypes);
            if (ctor == null) throw new FrameworkException(Utility.Text.Format("Can not create reference '{0}'.", m_ReferenceType.FullName));
            // Catches a type that does not implement IReference, which ReferencePool checks
            // beforehand only in strict mode.
            return ctor.Invoke(null) as IReference
                ?? throw new FrameworkException(Utility.Text.Format("Reference type '{0}' is invalid.", m_ReferenceType.FullName));
        }
    }
}
