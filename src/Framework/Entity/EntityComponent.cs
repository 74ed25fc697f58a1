/*
 * Connects the scene to the entity manager: settings go in while the component is built, calls are
 * forwarded to Manager, and the manager's events come back out as pooled game events. Awake
 * subscribes to the manager, Start hands it the asset loader, pool manager and helper and then
 * adds the configured groups, and OnDestroy unsubscribes. User data given to a show or an attach
 * travels inside a pooled record (ShowEntityInfo or AttachEntityInfo), which is unwrapped before
 * the entity logic or the game sees it. The lookups that fill a list share one scratch list and
 * copy its contents out as Entity objects.
 */
using Framework.Entity;

namespace FrameworkRuntime;

/// <summary>
/// The game's entities (GameCenter.Entity): shows level objects by id from an asset into a named group, hides,
/// attaches and finds them. Every show, failure and hide is re-fired through the event component (queued), so the
/// game hears of it one dispatch later; the shown entity itself exists as soon as the show call returns.
/// </summary>
public sealed class EntityComponent : ModuleComponent<IEntityManager>
{
    private const string InstanceRootName = "Entity Instances";

    /// <summary>One entity group of the scene settings, with its pool's rules.</summary>
    public sealed class EntityGroup
    {
        public string Name { get; init; } = string.Empty;
        /// <summary>
        /// These defaults are repeated as the optional parameters of AddEntityGroup (60, 16, 60 and
        /// 0). Change both places together, or a group from the scene settings will behave
        /// differently from one added in code.
        /// </summary>
        public float InstanceAutoReleaseInterval { get; init; } = 60f;
        public int InstanceCapacity { get; init; } = 16;
        public float InstanceExpireTime { get; init; } = 60f;
        public int InstancePriority { get; init; }
    }

    public EntityComponent() : base("Entity manager is invalid.") { }

    /// <summary>
    /// Null until Start has found it; until then Fire releases events instead of queueing them.
    /// </summary>
    private EventComponent? m_EventComponent;
    /// <summary>
    /// Scratch list shared by the GetEntities and GetAllLoadedEntities overloads. Its contents are
    /// copied out before each of them returns, so no caller ever holds the list itself. Nothing
    /// here clears it: the lookups count on the manager to replace its contents.
    /// </summary>
    private readonly List<IEntity> m_InternalEntityResults = new();
    /// <summary>
    /// Read once, in Awake, to decide whether to subscribe. While it is false the manager's update
    /// event has no handler here, so the game receives none.
    /// </summary>
    private bool m_EnableShowEntityUpdateEvent;
    private bool m_EnableShowEntityDependencyAssetEvent;
    /// <summary>
    /// Passed by ref to EnsureInstanceRoot, so a root supplied by the settings or stored by that
    /// call is the one later groups are put under.
    /// </summary>
    private Transform? m_InstanceRoot;
    /// <summary>
    /// Helpers are chosen by full type name. The default name can be resolved because the static
    /// constructor registers that type.
    /// </summary>
    private string m_EntityHelperTypeName = typeof(DefaultEntityHelper).FullName!;
    private EntityHelperBase? m_CustomEntityHelper;
    private string m_EntityGroupHelperTypeName = typeof(DefaultEntityGroupHelper).FullName!;
    private EntityGroupHelperBase? m_CustomEntityGroupHelper;
    private IReadOnlyList<EntityGroup> m_EntityGroups = Array.Empty<EntityGroup>();

    /// <summary>
    /// Runs before the first instance is created, so both default helper names are registered by
    /// the time Start asks for them.
    /// </summary>
    static EntityComponent()
    {
        HelperRegistry.RegisterComponent<DefaultEntityHelper>();
        HelperRegistry.RegisterComponent<DefaultEntityGroupHelper>();
    }

    // Scene settings: set before the component is attached.
    public bool EnableShowEntityUpdateEvent { get => m_EnableShowEntityUpdateEvent; init => m_EnableShowEntityUpdateEvent = value; }
    public bool EnableShowEntityDependencyAssetEvent { get => m_EnableShowEntityDependencyAssetEvent; init => m_EnableShowEntityDependencyAssetEvent = value; }
    public Transform? InstanceRoot { get => m_InstanceRoot; init => m_InstanceRoot = value; }

    /// <summary>The registered helper to create; empty means <see cref="CustomEntityHelper"/>.</summary>
    public string EntityHelperTypeName { get => m_EntityHelperTypeName; init => m_EntityHelperTypeName = value ?? string.Empty; }
    public EntityHelperBase? CustomEntityHelper { get => m_CustomEntityHelper; init => m_CustomEntityHelper = value; }

    /// <summary>The registered group helper to create per group; empty means <see cref="CustomEntityGroupHelper"/>.</summary>
    public string EntityGroupHelperTypeName { get => m_EntityGroupHelperTypeName; init => m_EntityGroupHelperTypeName = value ?? string.Empty; }
    public EntityGroupHelperBase? CustomEntityGroupHelper { get => m_CustomEntityGroupHelper; init => m_CustomEntityGroupHelper = value; }

    /// <summary>
    /// A null list becomes an empty one, so the loop in Start simply adds no groups.
    /// </summary>
    public IReadOnlyList<EntityGroup> EntityGroups { get => m_EntityGroups; init => m_EntityGroups = value ?? Array.Empty<EntityGroup>(); }

    /// <summary>The helper in use, once created.</summary>
    public EntityHelperBase? Helper { get; private set; }

    public int EntityCount => Manager.EntityCount;
    public int EntityGroupCount => Manager.EntityGroupCount;

    /// <summary>
    /// Subscribes before Start supplies the services, so no result of a later show is missed.
    /// Without a manager nothing is subscribed, and OnDestroy returns early in the same case.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        if (ManagerOrNull is not { } module) return;
        module.ShowEntitySuccess += OnShowEntitySuccess;
        module.ShowEntityFailure += OnShowEntityFailure;
        if (m_EnableShowEntityUpdateEvent) module.ShowEntityUpdate += OnShowEntityUpdate;
        if (m_EnableShowEntityDependencyAssetEvent) module.ShowEntityDependencyAsset += OnShowEntityDependencyAsset;
        module.HideEntityComplete += OnHideEntityComplete;
    }

    /// <summary>
    /// The order matters: services and the entity helper reach the manager before any group is
    /// added. An early return, for want of the event component or the entity helper, leaves the
    /// configured groups out.
    /// </summary>
    protected override void Start()
    {
        m_EventComponent = RequireFrameworkComponents();
        if (m_EventComponent == null) return;

        var resourceManager = Runtime.Services.TryGet<IAssetLoader>();
        // A missing asset loader is logged but does not end Start, so the helper and the groups
        // are still set up.
        if (resourceManager != null) Manager.SetResourceManager(resourceManager);
        else Log.Error("Resource manager is invalid.");
        // Comes before the groups are added, since each group brings the settings of its own
        // instance pool.
        Manager.SetObjectPoolManager(FrameworkEntry.GetModule<IObjectPoolManager>());

        var helper = MakeHelper(m_EntityHelperTypeName, m_CustomEntityHelper, "Entity Helper", "Can not create entity helper.");
        if (helper == null) return;
        Helper = helper;
        Manager.SetEntityHelper(helper);

        EnsureInstanceRoot(ref m_InstanceRoot, InstanceRootName);
        foreach (var group in m_EntityGroups)
        {
            // False covers both a name already taken and a helper that could not be made. If two
            // settings are both named "Enemy", the first is added, the second finds the name
            // present and is only warned about, and the loop goes on.
            if (!AddEntityGroup(group.Name, group.InstanceAutoReleaseInterval, group.InstanceCapacity, group.InstanceExpireTime, group.InstancePriority))
                Log.Warning("Add entity group '{0}' failure.", group.Name);
        }
    }

    protected override void OnDestroy()
    {
        if (ManagerOrNull is not { } module) return;
        module.ShowEntitySuccess -= OnShowEntitySuccess;
        module.ShowEntityFailure -= OnShowEntityFailure;
        // Removed without checking the enable flag: taking off a handler that was not added does
        // nothing.
        module.ShowEntityUpdate -= OnShowEntityUpdate;
        module.ShowEntityDependencyAsset -= OnShowEntityDependencyAsset;
        module.HideEntityComplete -= OnHideEntityComplete;
    }

    // ---------------- groups ----------------

    public bool HasEntityGroup(string entityGroupName) => Manager.HasEntityGroup(entityGroupName);

    public IEntityGroup? GetEntityGroup(string entityGroupName) => Manager.GetEntityGroup(entityGroupName);

    public IEntityGroup[] GetAllEntityGroups() => Manager.GetAllEntityGroups();

    public void GetAllEntityGroups(List<IEntityGroup> results) => Manager.GetAllEntityGroups(results);

    /// <summary>Adds a group with its own helper object under the instance root; false when the name exists or no helper can be made.</summary>
    public bool AddEntityGroup(string entityGroupName, float instanceAutoReleaseInterval = 60f, int instanceCapacity = 16,
        float instanceExpireTime = 60f, int instancePriority = 0)
    {
        // Tested before MakeHelper, so a duplicate name does not leave an extra helper object in
        // the scene.
        if (Manager.HasEntityGroup(entityGroupName)) return false;
        // The last argument is the group count before this group is added: 0 for the first group,
        // 1 for the second. A group called "Enemy" gets a helper object named "Entity Group -
        // Enemy".
        var groupHelper = MakeHelper(EnsureInstanceRoot(ref m_InstanceRoot, InstanceRootName), m_EntityGroupHelperTypeName, m_CustomEntityGroupHelper,
            Utility.Text.Format("Entity Group - {0}", entityGroupName), "Can not create entity group helper.", Manager.EntityGroupCount);
        if (groupHelper == null) return false;
        return Manager.AddEntityGroup(entityGroupName, instanceAutoReleaseInterval, instanceCapacity, instanceExpireTime, instancePriority, groupHelper);
    }

    // ---------------- lookups ----------------

    public bool HasEntity(int entityId) => Manager.HasEntity(entityId);

    public bool HasEntity(string entityAssetName) => Manager.HasEntity(entityAssetName);

    /// <summary>
    /// Null both when the manager has no such entity and when what it holds is not an Entity. The
    /// id overloads of AttachEntity rely on that null to do nothing for an unknown id.
    /// </summary>
    public Entity? GetEntity(int entityId) => Manager.GetEntity(entityId) as Entity;

    public Entity? GetEntity(string entityAssetName) => Manager.GetEntity(entityAssetName) as Entity;

    /// <summary>
    /// Returns a new array, which the caller may keep and change without touching the shared
    /// scratch list.
    /// </summary>
    public Entity[] GetEntities(string entityAssetName)
    {
        Manager.GetEntities(entityAssetName, m_InternalEntityResults);
        return Holders(m_InternalEntityResults);
    }

    /// <summary>
    /// Replaces whatever the caller's list held rather than adding to it. A null list throws before
    /// the manager is asked.
    /// </summary>
    public void GetEntities(string entityAssetName, List<Entity> results)
    {
        if (results == null) throw new FrameworkException("Results is invalid.");
        Manager.GetEntities(entityAssetName, m_InternalEntityResults);
        CopyHolders(m_InternalEntityResults, results);
    }

    public Entity[] GetAllLoadedEntities()
    {
        Manager.GetAllLoadedEntities(m_InternalEntityResults);
        return Holders(m_InternalEntityResults);
    }

    public void GetAllLoadedEntities(List<Entity> results)
    {
        if (results == null) throw new FrameworkException("Results is invalid.");
        Manager.GetAllLoadedEntities(m_InternalEntityResults);
        CopyHolders(m_InternalEntityResults, results);
    }

    public int[] GetAllLoadingEntityIds() => Manager.GetAllLoadingEntityIds();

    public void GetAllLoadingEntityIds(List<int> results) => Manager.GetAllLoadingEntityIds(results);

    public bool IsLoadingEntity(int entityId) => Manager.IsLoadingEntity(entityId);

    public bool IsValidEntity(Entity entity) => Manager.IsValidEntity(entity);

    // ---------------- show and hide ----------------

    public void ShowEntity(int entityId, string entityAssetName, string entityGroupName)
        => ShowEntity(entityId, entityAssetName, entityGroupName, 0, null);

    /// <summary>
    /// An int as the fourth argument binds here, not to the user data overload. A number meant as
    /// user data must be cast to object or passed after an explicit priority.
    /// </summary>
    public void ShowEntity(int entityId, string entityAssetName, string entityGroupName, int priority)
        => ShowEntity(entityId, entityAssetName, entityGroupName, priority, null);

    public void ShowEntity(int entityId, string entityAssetName, string entityGroupName, object? userData)
        => ShowEntity(entityId, entityAssetName, entityGroupName, 0, userData);

    /// <summary>
    /// The other overloads end here, with priority 0 and null user data where none is given. The
    /// value is wrapped even when null; Entity unwraps it for OnInit and OnShow, and the record
    /// returns to the pool when the success or failure event is built. It must not be used after
    /// that.
    /// </summary>
    public void ShowEntity(int entityId, string entityAssetName, string entityGroupName, int priority, object? userData)
        => Manager.ShowEntity(entityId, entityAssetName, entityGroupName, priority, ShowEntityInfo.Create(userData));

    /// <summary>
    /// Hide data is passed on unwrapped, because Entity.OnHide gives the logic exactly what it
    /// receives.
    /// </summary>
    public void HideEntity(int entityId, object? userData = null) => Manager.HideEntity(entityId, userData);

    public void HideEntity(Entity entity, object? userData = null) => Manager.HideEntity(entity, userData);

    public void HideAllLoadedEntities(object? userData = null) => Manager.HideAllLoadedEntities(userData);

    public void HideAllLoadingEntities() => Manager.HideAllLoadingEntities();

    // ---------------- parents and children ----------------

    public Entity? GetParentEntity(int childEntityId) => Manager.GetParentEntity(childEntityId) as Entity;

    public Entity? GetParentEntity(Entity childEntity) => Manager.GetParentEntity(childEntity) as Entity;

    public int GetChildEntityCount(int parentEntityId) => Manager.GetChildEntityCount(parentEntityId);

    public Entity? GetChildEntity(int parentEntityId) => Manager.GetChildEntity(parentEntityId) as Entity;

    public Entity? GetChildEntity(Entity parentEntity) => Manager.GetChildEntity(parentEntity) as Entity;

    /// <summary>
    /// Copies from the collection the manager returns, so the shared scratch list is not involved.
    /// </summary>
    public Entity[] GetChildEntities(int parentEntityId) => Holders(Manager.GetChildEntities(parentEntityId));

    public Entity[] GetChildEntities(Entity parentEntity) => Holders(Manager.GetChildEntities(parentEntity));

    /// <summary>
    /// The cast on null selects the Transform overload; a bare null would fit the string path
    /// overload equally well and not compile. An unknown id becomes a null entity, which the last
    /// overload ignores.
    /// </summary>
    public void AttachEntity(int childEntityId, int parentEntityId) => AttachEntity(GetEntity(childEntityId), GetEntity(parentEntityId), (Transform?)null, null);
    public void AttachEntity(int childEntityId, int parentEntityId, string parentTransformPath) => AttachEntity(GetEntity(childEntityId), GetEntity(parentEntityId), parentTransformPath, null);
    public void AttachEntity(int childEntityId, int parentEntityId, Transform parentTransform) => AttachEntity(GetEntity(childEntityId), GetEntity(parentEntityId), parentTransform, null);
    /// <summary>
    /// Chosen only when the third argument is neither a string nor a Transform, since those bind to
    /// the path and transform overloads. User data of those two types needs a four-argument call.
    /// </summary>
    public void AttachEntity(int childEntityId, int parentEntityId, object? userData) => AttachEntity(GetEntity(childEntityId), GetEntity(parentEntityId), (Transform?)null, userData);
    public void AttachEntity(int childEntityId, int parentEntityId, string parentTransformPath, object? userData) => AttachEntity(GetEntity(childEntityId), GetEntity(parentEntityId), parentTransformPath, userData);
    public void AttachEntity(int childEntityId, int parentEntityId, Transform parentTransform, object? userData) => AttachEntity(GetEntity(childEntityId), GetEntity(parentEntityId), parentTransform, userData);
    public void AttachEntity(Entity? childEntity, Entity? parentEntity) => AttachEntity(childEntity, parentEntity, (Transform?)null, null);
    public void AttachEntity(Entity? childEntity, Entity? parentEntity, string parentTransformPath) => AttachEntity(childEntity, parentEntity, parentTransformPath, null);
    public void AttachEntity(Entity? childEntity, Entity? parentEntity, Transform parentTransform) => AttachEntity(childEntity, parentEntity, parentTransform, null);
    public void AttachEntity(Entity? childEntity, Entity? parentEntity, object? userData) => AttachEntity(childEntity, parentEntity, (Transform?)null, userData);

    /// <summary>Attaches under the transform at <paramref name="parentTransformPath"/> below the parent; an empty or unknown path means the parent itself.</summary>
    public void AttachEntity(Entity? childEntity, Entity? parentEntity, string parentTransformPath, object? userData)
    {
        // Checked here as well as in the overload called below, because the path lookup already
        // reads the parent's transform.
        if (childEntity == null || parentEntity == null) return;
        // Null stands for "no particular transform" and is turned into the parent's own transform
        // by the next overload. For example, "Hand/Grip" with no such child gives null, and the
        // child is attached to the parent itself.
        var parentTransform = string.IsNullOrEmpty(parentTransformPath) ? null : parentEntity.Transform.Find(parentTransformPath);
        AttachEntity(childEntity, parentEntity, parentTransform, userData);
    }

    /// <summary>Attaches under <paramref name="parentTransform"/> (the parent's own transform when null). A missing child or parent does nothing.</summary>
    public void AttachEntity(Entity? childEntity, Entity? parentEntity, Transform? parentTransform, object? userData)
    {
        if (childEntity == null || parentEntity == null) return;
        // The fallback is resolved here, so the record carries the parent's own transform when
        // none was chosen. The record serves the child's OnAttachTo and then the parent's
        // OnAttached, which releases it to the pool, so nothing may hold on to it after the
        // attach.
        Manager.AttachEntity(childEntity, parentEntity, AttachEntityInfo.Create(parentTransform ?? parentEntity.Transform, userData));
    }

    /// <summary>
    /// Detach data goes through without a record. Entity still checks for one, because a detach
    /// made on the way to a new attach carries that attach's record.
    /// </summary>
    public void DetachEntity(int childEntityId, object? userData = null) => Manager.DetachEntity(childEntityId, userData);

    public void DetachEntity(Entity childEntity, object? userData = null) => Manager.DetachEntity(childEntity, userData);

    public void DetachChildEntities(int parentEntityId, object? userData = null) => Manager.DetachChildEntities(parentEntityId, userData);

    public void DetachChildEntities(Entity parentEntity, object? userData = null) => Manager.DetachChildEntities(parentEntity, userData);

    // ---------------- instances in the pools ----------------

    /// <summary>A locked instance stays in its group's pool whatever the pool's release rules say.</summary>
    public void SetEntityInstanceLocked(Entity entity, bool locked) => GroupOf(entity)?.SetEntityInstanceLocked(entity.GameObject, locked);

    /// <summary>
    /// The pool entry is identified by the entity's GameObject, the same object that Entity.Handle
    /// returns. A null entity is warned about and the call does nothing.
    /// </summary>
    public void SetInstancePriority(Entity entity, int priority) => GroupOf(entity)?.SetEntityInstancePriority(entity.GameObject, priority);

    // The group whose pool holds the entity's instance; a missing entity is only warned about.
    private static IEntityGroup? GroupOf(Entity? entity)
    {
        // An entity that has not been initialised as a new instance has no group, and reading the
        // property then throws a FrameworkException.
        if (entity != null) return entity.EntityGroup;
        Log.Warning("Entity is invalid.");
        return null;
    }

    // ---------------- the manager's events, re-fired to the game ----------------

    private void OnShowEntitySuccess(object? sender, Framework.Entity.ShowEntitySuccessEventArgs e)
        => Fire(ShowEntitySuccessEventArgs.Create(e));

    /// <summary>
    /// Logs as well as firing, so a failed show is visible even when the game has no listener for
    /// it.
    /// </summary>
    private void OnShowEntityFailure(object? sender, Framework.Entity.ShowEntityFailureEventArgs e)
    {
        Log.Error("Show entity failure, entity id '{0}', asset name '{1}', entity group name '{2}', error message '{3}'.",
            e.EntityId, e.EntityAssetName, e.EntityGroupName, e.ErrorMessage);
        // Building the event also returns the show record to the pool, since a failed show has no
        // further use for it.
        Fire(ShowEntityFailureEventArgs.Create(e));
    }

    /// <summary>
    /// The show is still running, so the event only peeks at the caller's data and leaves the
    /// record in use for the success or failure to come.
    /// </summary>
    private void OnShowEntityUpdate(object? sender, Framework.Entity.ShowEntityUpdateEventArgs e)
        => Fire(ShowEntityUpdateEventArgs.Create(e));

    private void OnShowEntityDependencyAsset(object? sender, Framework.Entity.ShowEntityDependencyAssetEventArgs e)
        => Fire(ShowEntityDependencyAssetEventArgs.Create(e));

    private void OnHideEntityComplete(object? sender, Framework.Entity.HideEntityCompleteEventArgs e)
        => Fire(HideEntityCompleteEventArgs.Create(e));

    /// <summary>
    /// Takes over the pooled event. With a live event component it is queued there; before Start
    /// has found one, or after it is gone, the event goes straight back to the reference pool and
    /// the game does not hear of it.
    /// </summary>
    private void Fire(Framework.Event.GameEventArgs e)
    {
        if (m_EventComponent.IsAlive()) m_EventComponent!.Fire(this, e);
        else ReferencePool.Release(e);
    }

    /// <summary>
    /// Uses a hard cast, unlike GetEntity: an element that is not an Entity throws
    /// InvalidCastException instead of becoming null. An empty input gives an empty array.
    /// </summary>
    private static Entity[] Holders(IReadOnlyList<IEntity> entities)
    {
        var results = new Entity[entities.Count];
        for (var i = 0; i < results.Length; i++) results[i] = (Entity)entities[i];
        return results;
    }

    private static void CopyHolders(List<IEntity> entities, List<Entity> results)
    {
        // Cleared first, so a lookup that finds nothing leaves the caller with an empty list and
        // not the results of an earlier call.
        results.Clear();
        foreach (var entity in entities) results.Add((Entity)entity);
    }
}
