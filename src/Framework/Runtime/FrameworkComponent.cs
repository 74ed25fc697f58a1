namespace FrameworkRuntime;

/// <summary>
/// Base of every framework scene component: registers itself with <see cref="GameEntry"/> when it wakes, and holds
/// the start-up wiring every module component shares (the components it needs, its helper objects, its instance root).
/// </summary>
public abstract class FrameworkComponent : Behaviour
{
    // The base component drives the modules (event dispatch first) inside this phase, before the game's own code.
    public override UpdatePhase Phase => UpdatePhase.Framework;

    protected override void Awake()
    {
        // The framework's registries belong to the runtime this component lives in.
        if (EngineRuntime.Current != Runtime) Runtime.MakeCurrent();
        GameEntry.RegisterComponent(this);
    }

    /// <summary>The module this component fronts; null (logged as fatal with <paramref name="failure"/>) when there is none.</summary>
    protected static T? RequireModule<T>(string failure) where T : class
    {
        var module = FrameworkEntry.GetModule<T>();
        if (module == null) Log.Fatal(failure);
        return module;
    }

    /// <summary>
    /// The event component, once the base component is known to be in the scene too; null (logged as fatal) when
    /// either is missing, since a module component can do nothing without them.
    /// </summary>
    protected static EventComponent? RequireFrameworkComponents()
    {
        if (GameEntry.GetComponent<BaseComponent>() == null)
        {
            Log.Fatal("Base component is invalid.");
            return null;
        }
        var events = GameEntry.GetComponent<EventComponent>();
        if (events == null) Log.Fatal("Event component is invalid.");
        return events;
    }

    /// <summary>
    /// Where the module's assets load from: the scene's own loader, else the runtime's shared one; null (logged as
    /// fatal) when there is neither.
    /// </summary>
    protected IAssetLoader? RequireAssetLoader(IAssetLoader? sceneLoader)
    {
        var loader = sceneLoader ?? Runtime.Services.TryGet<IAssetLoader>();
        if (loader == null) Log.Fatal("Resource manager is invalid.");
        return loader;
    }

    /// <summary>A helper on its own object under this component; see the overload with a parent.</summary>
    protected T? MakeHelper<T>(string? typeName, T? custom, string objectName, string failure) where T : Component
        => MakeHelper(Transform, typeName, custom, objectName, failure);

    /// <summary>
    /// The helper the scene names (a registered type, else its custom helper) under <paramref name="parent"/>, renamed
    /// to <paramref name="objectName"/> at unit scale; null with <paramref name="failure"/> logged when none can be made.
    /// </summary>
    protected static T? MakeHelper<T>(Transform parent, string? typeName, T? custom, string objectName, string failure, int index = 0)
        where T : Component
    {
        var helper = HelperRegistry.CreateHelper(parent, typeName, custom, index);
        if (helper == null)
        {
            Log.Error(failure);
            return null;
        }
        helper.GameObject.Name = objectName;
        // A custom helper may live anywhere in the scene; it is moved under the parent like a created one.
        if (helper.Transform.Parent != parent) helper.Transform.SetParent(parent, worldPositionStays: false);
        helper.Transform.LocalScale = Vector3.One;
        return helper;
    }

    /// <summary>The scene's instance root when it set one that still lives, else a new object of that name under this component.</summary>
    protected Transform EnsureInstanceRoot(ref Transform? instanceRoot, string name)
    {
        if (instanceRoot.IsAlive()) return instanceRoot!;
        var root = new GameObject(Runtime, name);
        root.Transform.SetParent(Transform, worldPositionStays: false);
        root.Transform.LocalScale = Vector3.One;
        instanceRoot = root.Transform;
        return instanceRoot;
    }
}
