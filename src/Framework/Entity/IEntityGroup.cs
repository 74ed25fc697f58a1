/*
 * Gives access to one named group's entities by id or asset name, together with the release,
 * capacity, expiry and priority settings of its instance pool. Several entities may share an asset
 * name, hence the plural lookups beside the single nullable one.
 */
namespace Framework.Entity;

/// <summary>A named set of shown entities with one instance pool.</summary>
public interface IEntityGroup
{
    string Name { get; }
    int EntityCount { get; }
    float InstanceAutoReleaseInterval { get; set; }
    int InstanceCapacity { get; set; }
    float InstanceExpireTime { get; set; }
    int InstancePriority { get; set; }
    IEntityGroupHelper Helper { get; }
    bool HasEntity(int entityId);
    bool HasEntity(string entityAssetName);
    IEntity? GetEntity(int entityId);
    IEntity? GetEntity(string entityAssetName);
    IEntity[] GetEntities(string entityAssetName);
    void GetEntities(string entityAssetName, List<IEntity> results);
    IEntity[] GetAllEntities();
    void GetAllEntities(List<IEntity> results);
    void SetEntityInstanceLocked(object entityInstance, bool locked);
    void SetEntityInstancePriority(object entityInstance, int priority);
}
