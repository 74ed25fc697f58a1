namespace Framework.Entity;

internal sealed partial class EntityManager
{
    /// <summary>A pooled entity instance with the asset it came from; releasing it hands both back to the helper.</summary>
    private sealed class EntityInstanceObject : ObjectBase
    {
        private object? m_EntityAsset;
        private IEntityHelper? m_EntityHelper;

        public static EntityInstanceObject Create(string name, object entityAsset, object entityInstance, IEntityHelper entityHelper)
        {
            if (entityAsset == null) throw new FrameworkException("Entity asset is invalid.");
            if (entityHelper == null) throw new FrameworkException("Entity helper is invalid.");
            var obj = ReferencePool.Acquire<EntityInstanceObject>();
            obj.Initialize(name, entityInstance);
            obj.m_EntityAsset = entityAsset;
            obj.m_EntityHelper = entityHelper;
            return obj;
        }

        public override void Clear()
        {
            base.Clear();
            m_EntityAsset = null;
            m_EntityHelper = null;
        }

        protected internal override void Release(bool isShutdown)
        {
            if (m_EntityAsset != null) m_EntityHelper?.ReleaseEntity(m_EntityAsset, Target);
        }
    }
}
