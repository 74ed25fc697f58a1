namespace Framework.Entity;

internal sealed partial class EntityManager
{
    /// <summary>A pooled entity instance with the asset it came from; releasing it hands both back to the helper.</summary>
    private sealed class EntityInstanceObject : AssetInstanceObject<EntityInstanceObject, IEntityHelper>
    {
        public static EntityInstanceObject Create(string name, object entityAsset, object entityInstance, IEntityHelper entityHelper)
            => Create(name, entityAsset, entityInstance, entityHelper, "Entity asset is invalid.", "Entity helper is invalid.");

        protected override void ReleaseInstance(IEntityHelper helper, object asset, object instance) => helper.ReleaseEntity(asset, instance);
    }
}
