namespace Framework.Entity;

/// <summary>A shown object of a level as the entity module sees it: an instance under a caller-chosen id.</summary>
public interface IEntity
{
    int Id { get; }
    string EntityAssetName { get; }

    /// <summary>The instantiated object (the key of the instance in its group's pool).</summary>
    object Handle { get; }

    IEntityGroup EntityGroup { get; }

    void OnInit(int entityId, string entityAssetName, IEntityGroup entityGroup, bool isNewInstance, object? userData);
    void OnRecycle();
    void OnShow(object? userData);
    void OnHide(bool isShutdown, object? userData);
    void OnAttached(IEntity childEntity, object? userData);
    void OnDetached(IEntity childEntity, object? userData);
    void OnAttachTo(IEntity parentEntity, object? userData);
    void OnDetachFrom(IEntity parentEntity, object? userData);
    void OnUpdate(float elapseSeconds, float realElapseSeconds);
}

/// <summary>Makes, wraps and destroys entity instances from loaded assets.</summary>
public interface IEntityHelper
{
    object? InstantiateEntity(object entityAsset);
    IEntity? CreateEntity(object entityInstance, IEntityGroup entityGroup, object? userData);
    void ReleaseEntity(object entityAsset, object? entityInstance);
}

/// <summary>Marks the object that parents a group's entities.</summary>
public interface IEntityGroupHelper
{
}
