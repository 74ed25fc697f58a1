/*
 * Provides the scene on which the entity tests run, with assets held in memory. EntityScene
 * registers FakeEntityAssets as both asset loader and instance factory, adds an EntityComponent
 * and records the show and hide events as short strings. Every instance the factory makes carries
 * a ProbeLogic, which logs its callbacks in the same style, so tests compare plain lists of text.
 * Hooks on the logic let a test act in the middle of an update or a hide.
 */
using System.Numerics;
using Engine.Scene;
using Framework.Entity;
using Framework.Event;
using Framework.Resource;
using TestSupport;
using FrameworkRuntime;

namespace Framework.Tests.Entity;

/// <summary>A loaded entity asset of the fake content: just its name.</summary>
internal sealed record FakeEntityAsset(string Name);

/// <summary>
/// Entity assets in memory, loaded through the shared fake loader: a load answers inside the call, as the resource
/// module does, unless <see cref="Deferred"/> holds it until <see cref="CompletePending"/>. Instances are plain
/// objects with a <see cref="ProbeLogic"/> and a child "Socket".
/// </summary>
internal sealed class FakeEntityAssets : IEntityInstanceFactory
{
    /// <summary>
    /// Names whose load succeeds but for which Instantiate returns null, so that a failure after
    /// loading can be tested apart from a failed load.
    /// </summary>
    private readonly HashSet<string> m_Unmakeable = new(StringComparer.Ordinal);

    public FakeAssetLoader Loader { get; } = new() { RequireFullPath = true, Duration = 0.25f };

    public bool Deferred { get => Loader.Deferred; set => Loader.Deferred = value; }
    /// <summary>
    /// Counts objects made, not entities shown: reusing a pooled instance leaves it unchanged, and
    /// so does a refused Instantiate.
    /// </summary>
    public int Instantiated { get; private set; }
    /// <summary>
    /// Builds a new list on each read, so a list taken earlier does not grow with later unloads.
    /// The cast holds for assets registered through Add.
    /// </summary>
    public IReadOnlyList<string> Unloaded => Loader.Unloaded.Select(a => ((FakeEntityAsset)a).Name).ToList();
    /// <summary>
    /// Runs on each new logic before its object is handed back, early enough to set hooks on an
    /// instance the test has not seen yet. Reused instances do not pass through it again.
    /// </summary>
    public Action<ProbeLogic>? Configure { get; set; }

    public void Add(string assetName) => Loader.Add(assetName, new FakeEntityAsset(assetName));

    /// <summary>An asset that loads but yields no object.</summary>
    public void AddUnmakeable(string assetName)
    {
        Add(assetName);
        m_Unmakeable.Add(assetName);
    }

    public void CompletePending() => Loader.CompletePending();

    public GameObject? Instantiate(EngineRuntime runtime, object entityAsset)
    {
        if (entityAsset is not FakeEntityAsset asset || m_Unmakeable.Contains(asset.Name)) return null;
        Instantiated++;
        var go = new GameObject(runtime, asset.Name);
        // Keeps the socket's local values while parenting; the next line then lifts it one unit,
        // so that being attached to the socket differs from being attached to the root.
        new GameObject(runtime, "Socket").Transform.SetParent(go.Transform, worldPositionStays: false);
        go.Transform.Find("Socket")!.LocalPosition = new Vector3(0, 1, 0);
        var logic = go.AddComponent<ProbeLogic>();
        Configure?.Invoke(logic);
        return go;
    }
}

/// <summary>An entity logic that writes down what happened to it.</summary>
internal sealed class ProbeLogic : EntityLogic
{
    public const int ShownLayer = 8;

    /// <summary>
    /// Entries have the form "name:userData", with the other entity's id in between for attach and
    /// detach. Null user data formats as empty text, so "init:" means that none was given.
    /// </summary>
    public List<string> Calls { get; } = new();
    /// <summary>
    /// Raised by the engine's own component Update, whereas ModuleUpdates is raised by OnUpdate.
    /// Two counters show which of the two paths reached the entity.
    /// </summary>
    public int EngineUpdates { get; private set; }
    public int ModuleUpdates { get; private set; }
    public Action<ProbeLogic>? OnUpdated { get; set; }
    public Action<ProbeLogic>? OnHiding { get; set; }

    protected override void Update() => EngineUpdates++;

    protected internal override void OnInit(object? userData)
    {
        base.OnInit(userData);
        Calls.Add($"init:{userData}");
    }

    protected internal override void OnRecycle()
    {
        base.OnRecycle();
        Calls.Add("recycle");
    }

    protected internal override void OnShow(object? userData)
    {
        base.OnShow(userData);
        // Shown objects move to another layer; hiding must put the original back.
        GameObject.SetLayerRecursively(ShownLayer);
        Calls.Add($"show:{userData}");
    }

    protected internal override void OnHide(bool isShutdown, object? userData)
    {
        // Comes before the base call and before the log entry, so the hook acts while the hide is
        // still under way, and callbacks it triggers on this logic are logged ahead of "hide".
        OnHiding?.Invoke(this);
        base.OnHide(isShutdown, userData);
        Calls.Add(isShutdown ? $"hide(shutdown):{userData}" : $"hide:{userData}");
    }

    protected internal override void OnAttached(EntityLogic childEntity, Transform parentTransform, object? userData)
    {
        base.OnAttached(childEntity, parentTransform, userData);
        Calls.Add($"attached:{childEntity.Entity!.Id}:{userData}");
    }

    protected internal override void OnDetached(EntityLogic childEntity, object? userData)
    {
        base.OnDetached(childEntity, userData);
        Calls.Add($"detached:{childEntity.Entity!.Id}:{userData}");
    }

    protected internal override void OnAttachTo(EntityLogic parentEntity, Transform parentTransform, object? userData)
    {
        base.OnAttachTo(parentEntity, parentTransform, userData);
        Calls.Add($"attachto:{parentEntity.Entity!.Id}:{userData}");
    }

    protected internal override void OnDetachFrom(EntityLogic parentEntity, object? userData)
    {
        base.OnDetachFrom(parentEntity, userData);
        Calls.Add($"detachfrom:{parentEntity.Entity!.Id}:{userData}");
    }

    protected internal override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        ModuleUpdates++;
        // Invoked after the counter has risen, so a hook already sees the current update included.
        OnUpdated?.Invoke(this);
    }
}

/// <summary>A framework scene with an entity component over the fake assets, and the entity events the game heard.</summary>
internal sealed class EntityScene : IDisposable
{
    public const string Apple = "Entity/Product/Apple";
    public const string Pear = "Entity/Product/Pear";

    private readonly FrameworkScene m_Scene = new();

    public EntityScene(params EntityComponent.EntityGroup[] groups)
    {
        Assets.Add(Apple);
        Assets.Add(Pear);
        // The loader and the factory are registered before the component is added, so they are
        // there whenever it looks for them.
        Runtime.Services.Set<IAssetLoader>(Assets.Loader);
        Runtime.Services.Set<IEntityInstanceFactory>(Assets);
        Entity = m_Scene.Root.AddComponent(new EntityComponent
        {
            EntityGroups = groups.Length > 0 ? groups : [new EntityComponent.EntityGroup { Name = "Product" }],
        });
        // Each event becomes text inside its handler, so Heard holds no event objects and later
        // changes to one cannot alter what was recorded.
        Listen(FrameworkRuntime.ShowEntitySuccessEventArgs.EventId, e =>
        {
            var s = (FrameworkRuntime.ShowEntitySuccessEventArgs)e;
            return $"success:{s.Entity!.Id}:{s.UserData}:{s.Duration}";
        });
        Listen(FrameworkRuntime.ShowEntityFailureEventArgs.EventId, e =>
        {
            var f = (FrameworkRuntime.ShowEntityFailureEventArgs)e;
            return $"failure:{f.EntityId}:{f.EntityAssetName}:{f.EntityGroupName}:{f.UserData}:{f.ErrorMessage}";
        });
        Listen(FrameworkRuntime.HideEntityCompleteEventArgs.EventId, e =>
        {
            var h = (FrameworkRuntime.HideEntityCompleteEventArgs)e;
            return $"hide:{h.EntityId}:{h.EntityGroup!.Name}:{h.UserData}";
        });
        // One frame passes before a test gets the scene, so tests never act on a component that
        // has not yet seen a frame.
        Frames(1);
    }

    public FakeEntityAssets Assets { get; } = new();
    public EntityComponent Entity { get; }
    public EngineRuntime Runtime => m_Scene.Runtime;
    public Engine.Hosting.HeadlessHost Host => m_Scene.Host;

    /// <summary>The entity events the game received, in order.</summary>
    public List<string> Heard { get; } = new();

    /// <summary>
    /// Reaches the module behind the component, for tests that need its own checks and exceptions.
    /// </summary>
    public IEntityManager Manager => FrameworkEntry.GetModule<IEntityManager>();

    public void Frames(int count) => m_Scene.Host.RunFrames(count);

    public bool Logged(Engine.Diagnostics.LogLevel level, string fragment) => m_Scene.Logged(level, fragment);

    /// <summary>
    /// Works only when the load answers inside the call. With Deferred set, the entity does not
    /// exist yet and this throws; such tests call ShowEntity themselves.
    /// </summary>
    public FrameworkRuntime.Entity Show(int id, string asset = Apple, string group = "Product", object? userData = null)
    {
        Entity.ShowEntity(id, asset, group, userData);
        return Entity.GetEntity(id) ?? throw new InvalidOperationException($"Entity {id} was not shown.");
    }

    public static ProbeLogic Probe(FrameworkRuntime.Entity entity) => (ProbeLogic)entity.Logic!;

    /// <summary>
    /// The transform under which a group's detached or hidden instances are expected. The path
    /// repeats the object names used in the hierarchy, so renaming one there breaks this lookup.
    /// </summary>
    public Transform GroupRoot(string group = "Product")
        => Runtime.Find("Framework")!.Transform.Find("Entity Instances/Entity Group - " + group)!;

    public void Dispose() => m_Scene.Dispose();

    private void Listen(int id, Func<GameEventArgs, string> describe) => m_Scene.Event.Subscribe(id, (_, e) => Heard.Add(describe(e)));
}
