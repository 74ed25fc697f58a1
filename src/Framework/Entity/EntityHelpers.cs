using Framework.Entity;

namespace FrameworkRuntime;

/// <summary>An entity helper that lives on a scene object (created by the entity component from its scene setting).</summary>
public abstract class EntityHelperBase : Behaviour, IEntityHelper
{
    public abstract object? InstantiateEntity(object entityAsset);
    public abstract IEntity? CreateEntity(object entityInstance, IEntityGroup entityGroup, object? userData);
    public abstract void ReleaseEntity(object entityAsset, object? entityInstance);
}

/// <summary>The scene object that parents one group's entities.</summary>
public abstract class EntityGroupHelperBase : Behaviour, IEntityGroupHelper
{
}

public sealed class DefaultEntityGroupHelper : EntityGroupHelperBase
{
}

/// <summary>Turns a loaded entity asset into a new scene object (the content layer provides it as an engine service).</summary>
public interface IEntityInstanceFactory
{
    /// <summary>A new object made from <paramref name="entityAsset"/>, or null when the asset is not one this factory can make.</summary>
    GameObject? Instantiate(EngineRuntime runtime, object entityAsset);
}

/// <summary>
/// Instantiates entity assets through the runtime's <see cref="IEntityInstanceFactory"/>, files the objects under their
/// group, and on release unloads the asset and destroys the object. A game's helper derives from it to make its own
/// kinds of asset or to give the objects their logic.
/// </summary>
public class DefaultEntityHelper : EntityHelperBase
{
    private IAssetLoader? m_ResourceComponent;

    protected override void Start()
    {
        m_ResourceComponent = Runtime.Services.TryGet<IAssetLoader>();
        if (m_ResourceComponent == null) Log.Fatal("Resource component is invalid.");
    }

    public override object? InstantiateEntity(object entityAsset)
    {
        var factory = Runtime.Services.TryGet<IEntityInstanceFactory>();
        if (factory == null)
        {
            Log.Error("Entity instance factory is invalid.");
            return null;
        }
        return factory.Instantiate(Runtime, entityAsset);
    }

    public override IEntity? CreateEntity(object entityInstance, IEntityGroup entityGroup, object? userData)
    {
        if (entityInstance is not GameObject gameObject)
        {
            Log.Error("Entity instance is invalid.");
            return null;
        }
        if (entityGroup.Helper is Component groupHelper) gameObject.Transform.SetParent(groupHelper.Transform);
        if (!PrepareEntity(gameObject, entityGroup)) return null;
        return gameObject.GetOrAddComponent<Entity>();
    }

    /// <summary>Readies an object filed under its group before it becomes an entity; false (logged) refuses it.</summary>
    protected virtual bool PrepareEntity(GameObject gameObject, IEntityGroup entityGroup) => true;

    public override void ReleaseEntity(object entityAsset, object? entityInstance)
    {
        (m_ResourceComponent ?? Runtime.Services.TryGet<IAssetLoader>())?.UnloadAsset(entityAsset);
        if (entityInstance is EngineObject engineObject) EngineObject.Destroy(engineObject);
    }
}
