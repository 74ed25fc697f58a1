/*
 * Keeps one group's shown entities in a linked list and lends out their instances from an object
 * pool of its own. The manager adds an entity while showing it and removes it while hiding it,
 * whereas the instance goes back to the pool in a separate, later call. Update walks the list and
 * copes with entities being removed during the walk, through a cached next node that it shares
 * with RemoveEntity. Lookups scan the list in show order.
 */
namespace Framework.Entity;

internal sealed partial class EntityManager
{
    /// <summary>A named group: its shown entities in show order and the pool their instances return to.</summary>
    private sealed class EntityGroup : IEntityGroup
    {
        private readonly string m_Name;
        private readonly IEntityGroupHelper m_EntityGroupHelper;
        private readonly IObjectPool<EntityInstanceObject> m_InstancePool;
        private readonly FrameworkLinkedList<IEntity> m_Entities = new();
        /// <summary>
        /// The node the running Update visits next. RemoveEntity moves it on when that very node is
        /// taken out.
        /// </summary>
        private LinkedListNode<IEntity>? m_CachedNode;

        public EntityGroup(string name, float instanceAutoReleaseInterval, int instanceCapacity, float instanceExpireTime,
            int instancePriority, IEntityGroupHelper entityGroupHelper, IObjectPoolManager objectPoolManager)
        {
            if (string.IsNullOrEmpty(name)) throw new FrameworkException("Entity group name is invalid.");
            m_Name = name;
            m_EntityGroupHelper = entityGroupHelper ?? throw new FrameworkException("Entity group helper is invalid.");
            // Each group gets its own pool, named after it: group "Enemy" gives "Entity Instance
            // Pool (Enemy)".
            m_InstancePool = objectPoolManager.CreateSingleSpawnObjectPool<EntityInstanceObject>(
                new(Utility.Text.Format("Entity Instance Pool ({0})", name)) { Capacity = instanceCapacity, ExpireTime = instanceExpireTime, Priority = instancePriority });
            m_InstancePool.AutoReleaseInterval = instanceAutoReleaseInterval;
        }

        public string Name => m_Name;
        public int EntityCount => m_Entities.Count;

        /// <summary>
        /// This and the other instance settings are read from and written to the pool directly; the
        /// group keeps no copy that could drift from it.
        /// </summary>
        public float InstanceAutoReleaseInterval
        {
            get => m_InstancePool.AutoReleaseInterval;
            set => m_InstancePool.AutoReleaseInterval = value;
        }

        public int InstanceCapacity
        {
            get => m_InstancePool.Capacity;
            set => m_InstancePool.Capacity = value;
        }

        public float InstanceExpireTime
        {
            get => m_InstancePool.ExpireTime;
            set => m_InstancePool.ExpireTime = value;
        }

        public int InstancePriority
        {
            get => m_InstancePool.Priority;
            set => m_InstancePool.Priority = value;
        }

        public IEntityGroupHelper Helper => m_EntityGroupHelper;

        /// <summary>
        /// With A, B and C in the list, if A's update hides B, the cached node moves from B to C
        /// and the walk goes on at C. An entity added meanwhile is updated in this same walk,
        /// unless the last node is already being updated, since its next was read as null.
        /// </summary>
        public void Update(float elapseSeconds, float realElapseSeconds)
        {
            // The next node is kept aside, so an entity that hides itself in its update does not cut the walk.
            var current = m_Entities.First;
            while (current != null)
            {
                m_CachedNode = current.Next;
                current.Value.OnUpdate(elapseSeconds, realElapseSeconds);
                current = m_CachedNode;
                m_CachedNode = null;
            }
        }

        public bool HasEntity(int entityId) => GetEntity(entityId) != null;

        public bool HasEntity(string entityAssetName) => GetEntity(entityAssetName) != null;

        public IEntity? GetEntity(int entityId)
        {
            foreach (var entity in m_Entities)
                if (entity.Id == entityId) return entity;
            return null;
        }

        public IEntity? GetEntity(string entityAssetName)
        {
            CheckAssetName(entityAssetName);
            // The first match is the entity shown earliest, as AddEntity appends.
            foreach (var entity in m_Entities)
                if (entity.EntityAssetName == entityAssetName) return entity;
            return null;
        }

        public IEntity[] GetEntities(string entityAssetName)
            => QueryResults.Collect<IEntity>(results => GetEntities(entityAssetName, results));

        public void GetEntities(string entityAssetName, List<IEntity> results)
        {
            if (results == null) throw new FrameworkException("Results is invalid.");
            results.Clear();
            AppendEntities(entityAssetName, results);
        }

        /// <summary>Adds this group's entities of the asset to <paramref name="results"/> without clearing it.</summary>
        public void AppendEntities(string entityAssetName, List<IEntity> results)
        {
            CheckAssetName(entityAssetName);
            foreach (var entity in m_Entities)
                if (entity.EntityAssetName == entityAssetName) results.Add(entity);
        }

        public IEntity[] GetAllEntities() => m_Entities.ToArray();

        public void GetAllEntities(List<IEntity> results)
        {
            if (results == null) throw new FrameworkException("Results is invalid.");
            results.Clear();
            results.AddRange(m_Entities);
        }

        public void AddEntity(IEntity entity) => m_Entities.AddLast(entity);

        /// <summary>
        /// False means the entity was not in the list, which the manager treats as an error when
        /// hiding but ignores when undoing a failed show.
        /// </summary>
        public bool RemoveEntity(IEntity entity)
        {
            // Must come before Remove, because a node taken out of the list has no Next to follow.
            if (m_CachedNode != null && m_CachedNode.Value == entity) m_CachedNode = m_CachedNode.Next;
            return m_Entities.Remove(entity);
        }

        /// <summary>
        /// An instance registered as spawned counts as in use at once, so it has to be unspawned
        /// later just like one taken from the pool.
        /// </summary>
        public void RegisterEntityInstanceObject(EntityInstanceObject obj, bool spawned) => m_InstancePool.Register(obj, spawned);

        public EntityInstanceObject? SpawnEntityInstanceObject(string name) => m_InstancePool.Spawn(name);

        public void UnspawnEntity(IEntity entity) => m_InstancePool.Unspawn(entity.Handle);

        /// <summary>
        /// Takes the raw instance, for a show that failed and may have no entity to ask for its
        /// Handle.
        /// </summary>
        public void UnspawnInstance(object entityInstance) => m_InstancePool.Unspawn(entityInstance);

        public void SetEntityInstanceLocked(object entityInstance, bool locked)
        {
            if (entityInstance == null) throw new FrameworkException("Entity instance is invalid.");
            m_InstancePool.SetLocked(entityInstance, locked);
        }

        public void SetEntityInstancePriority(object entityInstance, int priority)
        {
            if (entityInstance == null) throw new FrameworkException("Entity instance is invalid.");
            m_InstancePool.SetPriority(entityInstance, priority);
        }

        private static void CheckAssetName(string entityAssetName)
        {
            if (string.IsNullOrEmpty(entityAssetName)) throw new FrameworkException("Entity asset name is invalid.");
        }
    }
}
