/*
 * Bundles a serial, an entity id, a target group and caller data into a pooled record: Create
 * fills one taken from ReferencePool, and Clear resets it so that it no longer holds on to the
 * group or the data.
 */
namespace Framework.Entity;

internal sealed partial class EntityManager
{
    /// <summary>What one pending asset load is for.</summary>
    private sealed class ShowEntityInfo : IReference
    {
        private EntityGroup? m_EntityGroup;

        public int SerialId { get; private set; }
        public int EntityId { get; private set; }
        /// <summary>
        /// Throws when no group is set, as after Clear, so null is not passed on.
        /// </summary>
        public EntityGroup EntityGroup => m_EntityGroup ?? throw new FrameworkException("Entity group is invalid.");
        public object? UserData { get; private set; }

        public static ShowEntityInfo Create(int serialId, int entityId, EntityGroup entityGroup, object? userData)
        {
            var info = ReferencePool.Acquire<ShowEntityInfo>();
            info.SerialId = serialId;
            info.EntityId = entityId;
            info.m_EntityGroup = entityGroup;
            info.UserData = userData;
            return info;
        }

        public void Clear()
        {
            SerialId = 0;
            EntityId = 0;
            m_EntityGroup = null;
            UserData = null;
        }
    }
}
