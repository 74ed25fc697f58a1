/*
 * Holds the status and the parent and child links of one entity, in a record that Create takes
 * from ReferencePool and Clear empties. A record stores only its own side of a link, so the
 * manager has to write the child's ParentEntity and the parent's child list together.
 */
namespace Framework.Entity;

internal sealed partial class EntityManager
{
    /// <summary>The manager's record of one shown entity: its status and its place among attached entities.</summary>
    private sealed class EntityInfo : IReference
    {
        private IEntity? m_Entity;
        private EntityStatus m_Status;
        private IEntity? m_ParentEntity;
        /// <summary>
        /// In attach order, and kept in step with m_ChildSet, which decides whether a child is
        /// present.
        /// </summary>
        private readonly List<IEntity> m_ChildEntities = new();
        // Membership beside the ordered list: a parent of thousands of children (the editor's grid) attaches each in constant time.
        private readonly HashSet<IEntity> m_ChildSet = new(ReferenceEqualityComparer.Instance);

        /// <summary>
        /// Throws after Clear, so a record used once released fails instead of handing out null.
        /// </summary>
        public IEntity Entity => m_Entity ?? throw new FrameworkException("Entity is invalid.");

        public EntityStatus Status
        {
            get => m_Status;
            set => m_Status = value;
        }

        public IEntity? ParentEntity
        {
            get => m_ParentEntity;
            set => m_ParentEntity = value;
        }

        public int ChildEntityCount => m_ChildEntities.Count;

        public static EntityInfo Create(IEntity entity)
        {
            if (entity == null) throw new FrameworkException("Entity is invalid.");
            var info = ReferencePool.Acquire<EntityInfo>();
            info.m_Entity = entity;
            info.m_Status = EntityStatus.WillInit;
            return info;
        }

        /// <summary>
        /// Empties both collections for the record's next entity; a child left in either would turn
        /// up under an unrelated parent.
        /// </summary>
        public void Clear()
        {
            m_Entity = null;
            m_Status = EntityStatus.Unknown;
            m_ParentEntity = null;
            m_ChildEntities.Clear();
            m_ChildSet.Clear();
        }

        /// <summary>
        /// The child attached earliest, or null without children. Loops that empty the record take
        /// this one until the count is zero.
        /// </summary>
        public IEntity? GetChildEntity() => m_ChildEntities.Count > 0 ? m_ChildEntities[0] : null;

        public IEntity[] GetChildEntities() => m_ChildEntities.ToArray();

        public void GetChildEntities(List<IEntity> results)
        {
            if (results == null) throw new FrameworkException("Results is invalid.");
            results.Clear();
            results.AddRange(m_ChildEntities);
        }

        public void AddChildEntity(IEntity childEntity)
        {
            if (!m_ChildSet.Add(childEntity)) throw new FrameworkException("Can not add child entity which is already exist.");
            m_ChildEntities.Add(childEntity);
        }

        public void RemoveChildEntity(IEntity childEntity)
        {
            // The set is tested first, so an entity that is not a child is refused before the list
            // is searched.
            if (!m_ChildSet.Remove(childEntity)) throw new FrameworkException("Can not remove child entity which is not exist.");
            m_ChildEntities.Remove(childEntity);
        }
    }
}
