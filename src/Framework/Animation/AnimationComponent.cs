/*
 * Connects the animation module to the scene. On Start the component subscribes to the completion
 * event, then gives the manager its pool settings, helper and root, and only then accepts
 * requests. A request turns a name into an asset path and goes to the manager, which calls back
 * into the helper to instantiate the template, place it under a layer canvas and initialise it.
 * When an animation reports its end, the event handler here deletes it by serial id, and creation
 * failures raised by the manager are logged and passed on as game events.
 */
using Engine.UI;
using Framework.Animation;

namespace FrameworkRuntime;

/// <summary>Base of the scene helpers that place animations.</summary>
public abstract class AnimationHelperBase : Behaviour, IAnimationHelper
{
    /// <summary>
    /// Null means the template could not be built; the manager then releases the asset and reports
    /// a failure.
    /// </summary>
    public abstract object? InstantiateAnimation(object animationAsset);
    public abstract IAnimation? CreateAnimation(object animationInstance, int serialId, int layer, float delay, Action? onAnimStart, object? userData);
    /// <summary>
    /// The instance is null when the asset was loaded but nothing was built from it; the asset must
    /// be released all the same.
    /// </summary>
    public abstract void ReleaseAnimation(object animationAsset, object? animationInstance);
    public abstract void SetAnimationRoot(Transform animationRoot);
}

/// <summary>
/// Builds animations from template assets and places each on the canvas of its layer (created on first use,
/// sorting at the layer number), so a higher layer draws above a lower one and above the UI groups.
/// </summary>
public sealed class DefaultAnimationHelper : AnimationHelperBase
{
    private IAssetLoader? m_ResourceComponent;
    private Transform? m_AnimationRoot;
    private Dictionary<int, Canvas>? m_AnimationCanvas;

    protected override void Awake() => m_AnimationCanvas = new Dictionary<int, Canvas>();

    protected override void Start()
    {
        m_ResourceComponent = Runtime.Services.TryGet<IAssetLoader>();
        if (m_ResourceComponent == null) Log.Fatal("Resource component is invalid.");
    }

    public override object? InstantiateAnimation(object animationAsset)
    {
        var instance = TemplateAssets.Instantiate(Runtime, animationAsset, out var error);
        if (instance == null) Log.Error("Animation asset can not be instantiated: {0}", error);
        return instance;
    }

    /// <summary>
    /// Each failure is logged and answered with null, which the manager turns into a failure event
    /// after returning the instance to the pool.
    /// </summary>
    public override IAnimation? CreateAnimation(object animationInstance, int serialId, int layer, float delay, Action? onAnimStart, object? userData)
    {
        if (animationInstance is not GameObject go)
        {
            Log.Error("Animation instance is invalid.");
            return null;
        }
        if (m_AnimationRoot == null)
        {
            Log.Error("Animation Root is invalid.");
            return null;
        }
        // Layer 3 goes under "Canvas-3", sorted at 3; layer 0 or a negative one gets no canvas and
        // sits directly under the helper's own transform.
        var parent = layer >= 1 ? CanvasOf(layer).Transform : Transform;
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalScale = Vector3.One;
        // A pooled instance may already be a child of this canvas, so it is moved to the end to
        // keep the latest request last among its siblings.
        go.Transform.SetAsLastSibling();
        var animation = go.GetComponent<AnimationBase>();
        if (animation == null)
        {
            Log.Error("Animation contains no AnimationBase Component.");
            return null;
        }
        // Must stay last: with a delay of zero or less Init starts the animation at once, so
        // parent, scale and order have to be settled before it.
        animation.Init(serialId, delay, onAnimStart, userData);
        return animation;
    }

    /// <summary>
    /// The loader is looked up again if Start has not stored one, so an asset can be unloaded even
    /// then.
    /// </summary>
    public override void ReleaseAnimation(object animationAsset, object? animationInstance)
    {
        (m_ResourceComponent ?? Runtime.Services.TryGet<IAssetLoader>())?.UnloadAsset(animationAsset);
        if (animationInstance is GameObject go) EngineObject.Destroy(go);
    }

    public override void SetAnimationRoot(Transform animationRoot) => m_AnimationRoot = animationRoot;

    /// <summary>The canvas of a drawing layer.</summary>
    public Canvas CanvasOf(int layer)
    {
        m_AnimationCanvas ??= new Dictionary<int, Canvas>();
        // An entry whose canvas has been destroyed counts as missing and is replaced by a new
        // canvas under the same key.
        if (!m_AnimationCanvas.TryGetValue(layer, out var canvas) || !canvas.IsAlive())
        {
            var rt = UiObjects.Create(Runtime, Utility.Text.Format("Canvas-{0}", layer));
            rt.SetParent(m_AnimationRoot, worldPositionStays: false);
            rt.LocalScale = Vector3.One;
            canvas = rt.GameObject.AddComponent(new Canvas());
            rt.GameObject.AddComponent<CanvasScaler>();
            rt.GameObject.SetLayerRecursively(LayerRegistry.UI);
            m_AnimationCanvas[layer] = canvas;
        }
        // Applied on each call, not only on creation, so a reused canvas is put back to its
        // layer's order.
        canvas.OverrideSorting = true;
        canvas.SortingOrder = layer;
        return canvas;
    }
}

/// <summary>
/// Named screen animations (GameCenter.Anim): sets the animation module up from the scene, builds asset paths
/// from names, and deletes each animation when its completion event is dispatched.
/// </summary>
public sealed class AnimationComponent : ModuleComponent<IAnimationManager>
{
    public const string DefaultAnimationPath = "Assets/AssetBundles/BundleAssets/Templates/Animation/{0}.template";

    private float m_InstanceAutoReleaseInterval = 60f;
    private int m_InstanceCapacity = 100;
    private float m_InstanceExpireTime = 60f;
    private int m_InstancePriority;
    private Transform? m_InstanceRoot;
    private string m_AnimationHelperTypeName = typeof(DefaultAnimationHelper).FullName!;
    private string m_AnimationPath = DefaultAnimationPath;
    private AnimationHelperBase? m_CustomAnimationHelper;
    public AnimationComponent() : base("Animation manager is invalid.") { }

    private EventComponent? m_EventComponent;
    private IAssetLoader? m_AssetLoader;
    /// <summary>
    /// Turns true only at the end of Start; any early return there leaves it false, and requests
    /// are then refused.
    /// </summary>
    private bool m_Ready;

    /// <summary>
    /// Runs before the first component is constructed, so the default helper type is registered by
    /// the time Start makes a helper from its name.
    /// </summary>
    static AnimationComponent() => HelperRegistry.RegisterComponent<DefaultAnimationHelper>();

    public float InstanceAutoReleaseIntervalSetting { get => m_InstanceAutoReleaseInterval; init => m_InstanceAutoReleaseInterval = value; }
    public int InstanceCapacitySetting { get => m_InstanceCapacity; init => m_InstanceCapacity = value; }
    public float InstanceExpireTimeSetting { get => m_InstanceExpireTime; init => m_InstanceExpireTime = value; }
    public Transform? InstanceRoot { get => m_InstanceRoot; init => m_InstanceRoot = value; }
    public string AnimationHelperTypeName { get => m_AnimationHelperTypeName; init => m_AnimationHelperTypeName = value ?? string.Empty; }
    public string AnimationPath { get => m_AnimationPath; init => m_AnimationPath = value ?? DefaultAnimationPath; }
    public AnimationHelperBase? CustomAnimationHelper { get => m_CustomAnimationHelper; init => m_CustomAnimationHelper = value; }

    /// <summary>Where animation assets load from; by default the runtime's <see cref="IAssetLoader"/> service.</summary>
    public IAssetLoader? AssetLoader { get => m_AssetLoader; init => m_AssetLoader = value; }

    public int AnimationCount => Manager.AnimationCount;

    protected override void Awake()
    {
        base.Awake();
        if (ManagerOrNull is not { } module) return;
        module.CreateAnimationFailure += OnCreateAnimationFailure;
    }

    /// <summary>
    /// The order matters: the pool must exist before anything is spawned, and the manager throws if
    /// the root is set before the helper. A missing event component, loader or helper ends the
    /// setup early.
    /// </summary>
    protected override void Start()
    {
        m_EventComponent = RequireFrameworkComponents();
        if (m_EventComponent == null) return;
        m_EventComponent.Subscribe(AnimationCompleteEventArgs.EventId, OnAnimationComplete);
        var loader = RequireAssetLoader(m_AssetLoader);
        if (loader == null) return;
        Manager.SetUpInstancePool(loader, m_InstanceAutoReleaseInterval, m_InstanceCapacity, m_InstanceExpireTime, m_InstancePriority);

        var helper = MakeHelper(m_AnimationHelperTypeName, m_CustomAnimationHelper, "Animation Helper", "Can not create Animation helper.");
        if (helper == null) return;
        Manager.SetAnimationHelper(helper);

        var root = EnsureInstanceRoot(ref m_InstanceRoot, "Animation Instances");
        root.GameObject.SetLayerRecursively(LayerRegistry.UI);
        Manager.SetAnimationRoot(root);
        m_Ready = true;
    }

    /// <summary>
    /// Undoes the two subscriptions made in Awake and Start, so neither the manager nor the event
    /// component keeps calling a destroyed component.
    /// </summary>
    protected override void OnDestroy()
    {
        if (ManagerOrNull != null) ManagerOrNull.CreateAnimationFailure -= OnCreateAnimationFailure;
        m_EventComponent?.Unsubscribe(AnimationCompleteEventArgs.EventId, OnAnimationComplete);
    }

    /// <summary>
    /// Before setup is done the value is only stored, and Start hands it to the pool; afterwards it
    /// is written to both.
    /// </summary>
    public int InstancePriority
    {
        get => m_Ready ? Manager.InstancePriority : m_InstancePriority;
        set { m_InstancePriority = value; if (m_Ready) Manager.InstancePriority = value; }
    }

    /// <summary>Plays the animation of that name; a missing template is logged and reported by event, never thrown here.</summary>
    public int CreateAnimation(string animationName, int layer, float delay, Action? onAnimStart, object? userData)
    {
        // The manager counts serial ids up from 1, so 0 tells the caller that nothing was
        // requested.
        if (!m_Ready)
        {
            Log.Error("Animation component is not ready; animation '{0}' is not played.", animationName);
            return 0;
        }
        // With the default path, the name "Coin" becomes
        // "Assets/AssetBundles/BundleAssets/Templates/Animation/Coin.template".
        return Manager.CreateAnimation(Utility.Text.Format(m_AnimationPath, animationName), layer, delay, onAnimStart, userData);
    }

    public void DeleteAnimation(int serialId) => Manager.DeleteAnimation(serialId);
    public bool IsLoadingAnimation(int serialId) => Manager.IsLoadingAnimation(serialId);
    public bool HasAnimation(int serialId) => Manager.HasAnimation(serialId);
    public IAnimation GetAnimation(int serialId) => Manager.GetAnimation(serialId);
    /// <summary>
    /// Only switches the root object off. The manager goes on updating the animations, so their
    /// delays keep running while hidden.
    /// </summary>
    public void HideAllAnimation() => m_InstanceRoot?.GameObject.SetActive(false);
    public void ShowAllAnimation() => m_InstanceRoot?.GameObject.SetActive(true);
    public void CloseAllAnimation() => Manager.CloseAllLoadedAnimation();

    private void OnAnimationComplete(object? sender, Framework.Event.GameEventArgs e)
    {
        // The animation has already hidden itself in OnComplete; deleting it queues it for
        // recycling. An id that was deleted in the meantime is ignored by the manager.
        if (e is AnimationCompleteEventArgs args) Manager.DeleteAnimation(args.SerialId);
    }

    /// <summary>
    /// The manager takes the event data back into its pool as soon as this handler returns, so the
    /// game event is built here and the argument must not be kept.
    /// </summary>
    private void OnCreateAnimationFailure(object? sender, Framework.Animation.CreateAnimationFailureEventArgs e)
    {
        Log.Error("Create animation failure, asset name '{0}', error message '{1}'.", e.AnimationAssetName, e.ErrorMessage);
        m_EventComponent?.Fire(this, CreateAnimationFailureEventArgs.Create(e));
    }
}
