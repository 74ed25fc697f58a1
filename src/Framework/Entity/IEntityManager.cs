/*
 * Defines the contract for showing, hiding, finding and linking entities that are sorted into
 * named groups. A show request names an id, an asset and a group, returns nothing, and reports its
 * outcome through the events; until then the id counts among the loading ones. Entities form a
 * tree, with one parent per child and many children per parent. Most operations come as overloads
 * that accept either an id or an entity, with optional user data.
 */
namespace Framework.Entity;

public interface IEntityManager
{
    int EntityCount { get; }
    int EntityGroupCount { get; }

    /// <summary>
    /// ShowEntity returns void, so success or failure is learned here, and a handler has to be
    /// subscribed before the call to be certain of seeing the result.
    /// </summary>
    event EventHandler<ShowEntitySuccessEventArgs>? ShowEntitySuccess;
    event EventHandler<ShowEntityFailureEventArgs>? ShowEntityFailure;
    event EventHandler<ShowEntityUpdateEventArgs>? ShowEntityUpdate;
    event EventHandler<ShowEntityDependencyAssetEventArgs>? ShowEntityDependencyAsset;
    event EventHandler<HideEntityCompleteEventArgs>? HideEntityComplete;

    void SetObjectPoolManager(IObjectPoolManager objectPoolManager);
    void SetResourceManager(IAssetLoader resourceManager);
    void SetEntityHelper(IEntityHelper entityHelper);

    bool HasEntityGroup(string entityGroupName);
    IEntityGroup? GetEntityGroup(string entityGroupName);
    IEntityGroup[] GetAllEntityGroups();
    void GetAllEntityGroups(List<IEntityGroup> results);
    /// <summary>
    /// The result is a bool, so a caller that ignores it can miss that no group was added.
    /// </summary>
    bool AddEntityGroup(string entityGroupName, float instanceAutoReleaseInterval, int instanceCapacity, float instanceExpireTime,
        int instancePriority, IEntityGroupHelper entityGroupHelper);

    bool HasEntity(int entityId);
    bool HasEntity(string entityAssetName);
    IEntity? GetEntity(int entityId);
    IEntity? GetEntity(string entityAssetName);
    IEntity[] GetEntities(string entityAssetName);
    void GetEntities(string entityAssetName, List<IEntity> results);
    IEntity[] GetAllLoadedEntities();
    void GetAllLoadedEntities(List<IEntity> results);
    /// <summary>
    /// Yields ids rather than entities, because an IEntity is created from an instance of a loaded
    /// asset and does not exist while that asset is loading.
    /// </summary>
    int[] GetAllLoadingEntityIds();
    void GetAllLoadingEntityIds(List<int> results);
    bool IsLoadingEntity(int entityId);
    bool IsValidEntity(IEntity entity);

    void ShowEntity(int entityId, string entityAssetName, string entityGroupName);
    void ShowEntity(int entityId, string entityAssetName, string entityGroupName, int priority);
    void ShowEntity(int entityId, string entityAssetName, string entityGroupName, object? userData);
    void ShowEntity(int entityId, string entityAssetName, string entityGroupName, int priority, object? userData);

    void HideEntity(int entityId);
    void HideEntity(int entityId, object? userData);
    void HideEntity(IEntity entity);
    void HideEntity(IEntity entity, object? userData);
    void HideAllLoadedEntities();
    void HideAllLoadedEntities(object? userData);
    /// <summary>
    /// Unlike the loaded variant, this takes no user data.
    /// </summary>
    void HideAllLoadingEntities();

    IEntity? GetParentEntity(int childEntityId);
    IEntity? GetParentEntity(IEntity childEntity);
    int GetChildEntityCount(int parentEntityId);
    IEntity? GetChildEntity(int parentEntityId);
    IEntity? GetChildEntity(IEntity parentEntity);
    IEntity[] GetChildEntities(int parentEntityId);
    void GetChildEntities(int parentEntityId, List<IEntity> results);
    IEntity[] GetChildEntities(IEntity parentEntity);
    void GetChildEntities(IEntity parentEntity, List<IEntity> results);

    void AttachEntity(int childEntityId, int parentEntityId);
    void AttachEntity(int childEntityId, int parentEntityId, object? userData);
    void AttachEntity(int childEntityId, IEntity parentEntity);
    void AttachEntity(int childEntityId, IEntity parentEntity, object? userData);
    void AttachEntity(IEntity childEntity, int parentEntityId);
    void AttachEntity(IEntity childEntity, int parentEntityId, object? userData);
    void AttachEntity(IEntity childEntity, IEntity parentEntity);
    void AttachEntity(IEntity childEntity, IEntity parentEntity, object? userData);
    /// <summary>
    /// Only the child is named, since it has a single parent; DetachChildEntities works from the
    /// parent's side instead.
    /// </summary>
    void DetachEntity(int childEntityId);
    void DetachEntity(int childEntityId, object? userData);
    void DetachEntity(IEntity childEntity);
    void DetachEntity(IEntity childEntity, object? userData);
    void DetachChildEntities(int parentEntityId);
    void DetachChildEntities(int parentEntityId, object? userData);
    void DetachChildEntities(IEntity parentEntity);
    void DetachChildEntities(IEntity parentEntity, object? userData);
}
