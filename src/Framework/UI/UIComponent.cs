/*
 * Puts the UI module to work in a scene and gives game code typed access to it. Awake subscribes
 * to the module's events; Start then finds the event component, sets up the instance pool,
 * installs the form helper and adds the configured groups, stopping at the first required piece
 * that is missing. From then on most public methods pass straight through to Manager, while the
 * event handlers turn module events into event component ones. Pool settings live in fields until
 * Ready is set and are read from the module afterwards.
 */
using Engine.UI;
using Framework.UI;

namespace FrameworkRuntime;

/// <summary>A UI group the scene configures: its name and drawing depth.</summary>
public sealed record UIGroupSetting(string Name, int Depth);

/// <summary>
/// The game's screens (GameCenter.UI): sets the UI module up from the scene (helpers, groups, instance pool),
/// re-fires its events through the event component and keeps touches off while any screen loads.
/// </summary>
public sealed class UIComponent : ModuleComponent<IUIManager>
{
    private const int DefaultPriority = 0;

    public UIComponent() : base("UI manager is invalid.") { }

    /// <summary>
    /// Null until Start finds it, so the handlers use a null-conditional call and a module event
    /// raised earlier is not passed on.
    /// </summary>
    private EventComponent? m_EventComponent;
    /// <summary>
    /// Scratch list shared by GetUIForms and GetAllLoadedUIForms. Both copy it to a new array
    /// before returning, so callers do not see it change on the next query. It keeps its references
    /// to forms until then.
    /// </summary>
    private readonly List<IUIForm> m_InternalUIFormResults = new();
    private bool m_EnableOpenUIFormSuccessEvent = true;
    private bool m_EnableOpenUIFormFailureEvent = true;
    private bool m_EnableOpenUIFormUpdateEvent;
    private bool m_EnableOpenUIFormDependencyAssetEvent;
    private bool m_EnableCloseUIFormCompleteEvent = true;
    /// <summary>
    /// These four pool values are what Start passes to SetUpInstancePool. Their property setters
    /// keep them in step with the module later.
    /// </summary>
    private float m_InstanceAutoReleaseInterval = 60f;
    private int m_InstanceCapacity = 16;
    private float m_InstanceExpireTime = 60f;
    private int m_InstancePriority;
    private Transform? m_InstanceRoot;
    private UiScreen? m_EventSystem;
    private string m_UIFormHelperTypeName = typeof(DefaultUIFormHelper).FullName!;
    private UIFormHelperBase? m_CustomUIFormHelper;
    /// <summary>
    /// This default is not empty, so a custom group helper factory takes effect only when the scene
    /// also sets the type name to empty or null.
    /// </summary>
    private string m_UIGroupHelperTypeName = typeof(DefaultUIGroupHelper).FullName!;
    private Func<GameObject, UIGroupHelperBase>? m_CustomUIGroupHelper;
    private IReadOnlyList<UIGroupSetting> m_UIGroups = Array.Empty<UIGroupSetting>();
    private IAssetLoader? m_AssetLoader;

    /// <summary>
    /// Runs before the first instance exists, so both default helper types are registered by the
    /// time Start asks for them by full name.
    /// </summary>
    static UIComponent()
    {
        HelperRegistry.RegisterComponent<DefaultUIFormHelper>();
        HelperRegistry.RegisterComponent<DefaultUIGroupHelper>();
    }

    // Scene settings: set before the component is attached (they are read when it wakes and starts).
    public bool EnableOpenUIFormSuccessEvent { get => m_EnableOpenUIFormSuccessEvent; init => m_EnableOpenUIFormSuccessEvent = value; }
    public bool EnableOpenUIFormFailureEvent { get => m_EnableOpenUIFormFailureEvent; init => m_EnableOpenUIFormFailureEvent = value; }
    public bool EnableOpenUIFormUpdateEvent { get => m_EnableOpenUIFormUpdateEvent; init => m_EnableOpenUIFormUpdateEvent = value; }
    public bool EnableOpenUIFormDependencyAssetEvent { get => m_EnableOpenUIFormDependencyAssetEvent; init => m_EnableOpenUIFormDependencyAssetEvent = value; }
    public bool EnableCloseUIFormCompleteEvent { get => m_EnableCloseUIFormCompleteEvent; init => m_EnableCloseUIFormCompleteEvent = value; }
    public Transform? InstanceRoot { get => m_InstanceRoot; init => m_InstanceRoot = value; }
    public string UIFormHelperTypeName { get => m_UIFormHelperTypeName; init => m_UIFormHelperTypeName = value ?? string.Empty; }
    public UIFormHelperBase? CustomUIFormHelper { get => m_CustomUIFormHelper; init => m_CustomUIFormHelper = value; }
    public string UIGroupHelperTypeName { get => m_UIGroupHelperTypeName; init => m_UIGroupHelperTypeName = value ?? string.Empty; }

    /// <summary>Makes a group helper on the given object when no helper type name is set (one per group).</summary>
    public Func<GameObject, UIGroupHelperBase>? CustomUIGroupHelper { get => m_CustomUIGroupHelper; init => m_CustomUIGroupHelper = value; }

    public IReadOnlyList<UIGroupSetting> UIGroups { get => m_UIGroups; init => m_UIGroups = value ?? Array.Empty<UIGroupSetting>(); }

    /// <summary>Where screen assets load from; by default the runtime's <see cref="IAssetLoader"/> service.</summary>
    public IAssetLoader? AssetLoader { get => m_AssetLoader; init => m_AssetLoader = value; }

    public int UIGroupCount => Manager.UIGroupCount;

    public float InstanceAutoReleaseInterval
    {
        // Before the pool is set up this reads the stored value, as the module does not have it
        // yet; afterwards the module's own value is returned, even if it was changed there
        // directly.
        get => Ready ? Manager.InstanceAutoReleaseInterval : m_InstanceAutoReleaseInterval;
        // Stores first, then forwards if the pool exists. Setting 30 before Start is kept in the
        // field and reaches the module through SetUpInstancePool; setting it later reaches the
        // module at once.
        set { m_InstanceAutoReleaseInterval = value; if (Ready) Manager.InstanceAutoReleaseInterval = value; }
    }

    public int InstanceCapacity
    {
        get => Ready ? Manager.InstanceCapacity : m_InstanceCapacity;
        set { m_InstanceCapacity = value; if (Ready) Manager.InstanceCapacity = value; }
    }

    public float InstanceExpireTime
    {
        get => Ready ? Manager.InstanceExpireTime : m_InstanceExpireTime;
        set { m_InstanceExpireTime = value; if (Ready) Manager.InstanceExpireTime = value; }
    }

    public int InstancePriority
    {
        get => Ready ? Manager.InstancePriority : m_InstancePriority;
        set { m_InstancePriority = value; if (Ready) Manager.InstancePriority = value; }
    }

    /// <summary>
    /// Turns true right after SetUpInstancePool and stays so, even if a later step of Start stops.
    /// It speaks for the pool settings alone, not for the helper or the groups.
    /// </summary>
    private bool Ready { get; set; }

    /// <summary>
    /// Subscribes before Start so that the handlers are in place before any group is added or
    /// screen opened from there. Optional events that are switched off are not subscribed at all,
    /// which spares their handlers and event objects.
    /// </summary>
    protected override void Awake()
    {
        base.Awake();
        if (ManagerOrNull is not { } module) return;
        if (m_EnableOpenUIFormSuccessEvent) module.OpenUIFormSuccess += OnOpenUIFormSuccess;
        // Subscribed whatever the flag says, because the handler also logs the failure; the flag
        // is checked there before the event is fired.
        module.OpenUIFormFailure += OnOpenUIFormFailure;
        if (m_EnableOpenUIFormUpdateEvent) module.OpenUIFormUpdate += OnOpenUIFormUpdate;
        if (m_EnableOpenUIFormDependencyAssetEvent) module.OpenUIFormDependencyAsset += OnOpenUIFormDependencyAsset;
        if (m_EnableCloseUIFormCompleteEvent) module.CloseUIFormComplete += OnCloseUIFormComplete;
    }

    /// <summary>
    /// The order matters: the pool needs the loader, and AddUIGroup needs the instance root. Each
    /// early return leaves the later steps undone, so without a form helper, for example, there is
    /// no root made here and no configured group.
    /// </summary>
    protected override void Start()
    {
        m_EventComponent = RequireFrameworkComponents();
        if (m_EventComponent == null) return;
        m_EventSystem = UiScreen.Of(Runtime);

        // The scene's own loader is handed in first; a null result means there is none to use, and
        // setup ends here.
        var loader = RequireAssetLoader(m_AssetLoader);
        if (loader == null) return;
        Manager.SetUpInstancePool(loader, m_InstanceAutoReleaseInterval, m_InstanceCapacity, m_InstanceExpireTime, m_InstancePriority);
        Ready = true;

        var helper = MakeHelper(m_UIFormHelperTypeName, m_CustomUIFormHelper, "UI Form Helper", "Can not create UI form helper.");
        if (helper == null) return;
        Manager.SetUIFormHelper(helper);

        // Passed by ref so that the field holds the root afterwards. AddUIGroup refuses to work
        // while the field is null, so this has to come before the loop. The UI layer is applied to
        // the root and what is already beneath it; group helpers added later get theirs in
        // AddUIGroup.
        EnsureInstanceRoot(ref m_InstanceRoot, "UI Form Instances").GameObject.SetLayerRecursively(LayerRegistry.UI);

        // One failing group does not stop the others. If the scene lists the same name twice, the
        // second is turned down as a duplicate and logged here, and the first keeps its depth.
        foreach (var group in m_UIGroups)
            if (!AddUIGroup(group.Name, group.Depth)) Log.Warning("Add UI group '{0}' failure.", group.Name);
    }

    protected override void Update()
    {
        // Touches are ignored while any screen loads.
        if (m_EventSystem != null && ManagerOrNull != null) m_EventSystem.InputEnabled = !ManagerOrNull.IsLoadingAnyUIForm;
    }

    /// <summary>
    /// Removes all five handlers without looking at the flags, since removing a handler that was
    /// not added does nothing in C#. When adding a subscription in Awake, add its removal here, or
    /// the module would keep this component reachable and go on calling it.
    /// </summary>
    protected override void OnDestroy()
    {
        if (ManagerOrNull is not { } module) return;
        module.OpenUIFormSuccess -= OnOpenUIFormSuccess;
        module.OpenUIFormFailure -= OnOpenUIFormFailure;
        module.OpenUIFormUpdate -= OnOpenUIFormUpdate;
        module.OpenUIFormDependencyAsset -= OnOpenUIFormDependencyAsset;
        module.CloseUIFormComplete -= OnCloseUIFormComplete;
    }

    public bool HasUIGroup(string uiGroupName) => Manager.HasUIGroup(uiGroupName);
    public IUIGroup? GetUIGroup(string uiGroupName) => Manager.GetUIGroup(uiGroupName);
    public IUIGroup[] GetAllUIGroups() => Manager.GetAllUIGroups();
    public void GetAllUIGroups(List<IUIGroup> results) => Manager.GetAllUIGroups(results);

    public bool AddUIGroup(string uiGroupName) => AddUIGroup(uiGroupName, 0);

    /// <summary>
    /// Returns false for a name already in use, a missing root or a helper that could not be made;
    /// otherwise the result is the module's own. The duplicate check comes first so that no helper
    /// object is created for a group that would be refused.
    /// </summary>
    public bool AddUIGroup(string uiGroupName, int depth)
    {
        if (Manager.HasUIGroup(uiGroupName)) return false;
        if (m_InstanceRoot == null)
        {
            Log.Error("UI form instance root is invalid.");
            return false;
        }
        // A custom group helper is made afresh for each group, on its own object, when no registered type is named.
        UIGroupHelperBase? custom = null;
        // With a type name set, the factory is not called and custom stays null, leaving
        // MakeHelper to work from the name.
        if (string.IsNullOrEmpty(m_UIGroupHelperTypeName) && m_CustomUIGroupHelper != null)
        {
            var go = new GameObject(Runtime, "UI Group");
            // Parented before the factory runs, so the factory receives an object already in its
            // place under the root.
            go.Transform.SetParent(m_InstanceRoot, worldPositionStays: false);
            custom = m_CustomUIGroupHelper(go);
        }
        var helper = MakeHelper(m_InstanceRoot, m_UIGroupHelperTypeName, custom,
            Utility.Text.Format("UI Group - {0}", uiGroupName), "Can not create UI group helper.");
        if (helper == null) return false;
        // The helper's object becomes the parent of the group's screens in DefaultUIFormHelper, so
        // it is put on the UI layer before the group is registered.
        helper.GameObject.SetLayerRecursively(LayerRegistry.UI);
        return Manager.AddUIGroup(uiGroupName, depth, helper);
    }

    public bool HasUIForm(int serialId) => Manager.HasUIForm(serialId);
    public bool HasUIForm(string uiFormAssetName) => Manager.HasUIForm(uiFormAssetName);
    /// <summary>
    /// The cast gives null for a form that is not a UIForm, so null can mean either no such form or
    /// one of another type.
    /// </summary>
    public UIForm? GetUIForm(int serialId) => Manager.GetUIForm(serialId) as UIForm;
    public UIForm? GetUIForm(string uiFormAssetName) => Manager.GetUIForm(uiFormAssetName) as UIForm;

    public UIForm[] GetUIForms(string uiFormAssetName)
    {
        // Fills the shared list, then copies out the entries that are UIForm; others are left out,
        // so the array can be shorter than the module's list. No match gives an empty array.
        Manager.GetUIForms(uiFormAssetName, m_InternalUIFormResults);
        return m_InternalUIFormResults.OfType<UIForm>().ToArray();
    }

    public UIForm[] GetAllLoadedUIForms()
    {
        Manager.GetAllLoadedUIForms(m_InternalUIFormResults);
        return m_InternalUIFormResults.OfType<UIForm>().ToArray();
    }

    public int[] GetAllLoadingUIFormSerialIds() => Manager.GetAllLoadingUIFormSerialIds();
    public bool IsLoadingUIForm(int serialId) => Manager.IsLoadingUIForm(serialId);
    public bool IsLoadingUIForm(string uiFormAssetName) => Manager.IsLoadingUIForm(uiFormAssetName);
    public bool IsLoadingAnyUIForm => Manager.IsLoadingAnyUIForm;
    public bool IsValidUIForm(UIForm? uiForm) => Manager.IsValidUIForm(uiForm);

    /// <summary>
    /// The overloads differ only in what they fill in: DefaultPriority, false for pausing covered
    /// forms and null user data. OpenUIForm("Menu", "Main", 5) thus becomes ("Menu", "Main", 5,
    /// false, null). They return the module's serial id, which CloseUIForm and IsLoadingUIForm
    /// accept.
    /// </summary>
    public int OpenUIForm(string uiFormAssetName, string uiGroupName) => Manager.OpenUIForm(uiFormAssetName, uiGroupName, DefaultPriority, false, null);
    public int OpenUIForm(string uiFormAssetName, string uiGroupName, int priority) => Manager.OpenUIForm(uiFormAssetName, uiGroupName, priority, false, null);
    public int OpenUIForm(string uiFormAssetName, string uiGroupName, bool pauseCoveredUIForm) => Manager.OpenUIForm(uiFormAssetName, uiGroupName, DefaultPriority, pauseCoveredUIForm, null);
    public int OpenUIForm(string uiFormAssetName, string uiGroupName, object? userData) => Manager.OpenUIForm(uiFormAssetName, uiGroupName, DefaultPriority, false, userData);
    public int OpenUIForm(string uiFormAssetName, string uiGroupName, int priority, bool pauseCoveredUIForm) => Manager.OpenUIForm(uiFormAssetName, uiGroupName, priority, pauseCoveredUIForm, null);
    public int OpenUIForm(string uiFormAssetName, string uiGroupName, int priority, object? userData) => Manager.OpenUIForm(uiFormAssetName, uiGroupName, priority, false, userData);
    public int OpenUIForm(string uiFormAssetName, string uiGroupName, bool pauseCoveredUIForm, object? userData) => Manager.OpenUIForm(uiFormAssetName, uiGroupName, DefaultPriority, pauseCoveredUIForm, userData);
    public int OpenUIForm(string uiFormAssetName, string uiGroupName, int priority, bool pauseCoveredUIForm, object? userData) => Manager.OpenUIForm(uiFormAssetName, uiGroupName, priority, pauseCoveredUIForm, userData);

    public void CloseUIForm(int serialId) => Manager.CloseUIForm(serialId);
    public void CloseUIForm(int serialId, object? userData) => Manager.CloseUIForm(serialId, userData);
    public void CloseUIForm(UIForm uiForm) => Manager.CloseUIForm(uiForm);
    public void CloseUIForm(UIForm uiForm, object? userData) => Manager.CloseUIForm(uiForm, userData);
    public void CloseAllLoadedUIForms() => Manager.CloseAllLoadedUIForms();
    public void CloseAllLoadedUIForms(object? userData) => Manager.CloseAllLoadedUIForms(userData);
    public void CloseAllLoadingUIForms() => Manager.CloseAllLoadingUIForms();
    public void RefocusUIForm(UIForm uiForm) => Manager.RefocusUIForm(uiForm);
    public void RefocusUIForm(UIForm uiForm, object? userData) => Manager.RefocusUIForm(uiForm, userData);

    public void SetUIFormInstanceLocked(UIForm uiForm, bool locked)
    {
        // Checked here because the next line reads GameObject from the form; a null would
        // otherwise surface as a NullReferenceException instead of a FrameworkException.
        if (uiForm == null) throw new FrameworkException("UI form is invalid.");
        // The pool knows the screen by its instance object, so the GameObject is passed and not
        // the form.
        Manager.SetUIFormInstanceLocked(uiForm.GameObject, locked);
    }

    public void SetUIFormInstancePriority(UIForm uiForm, int priority)
    {
        if (uiForm == null) throw new FrameworkException("UI form is invalid.");
        Manager.SetUIFormInstancePriority(uiForm.GameObject, priority);
    }

    /// <summary>
    /// The module's arguments are converted to this namespace's type of the same name, which is a
    /// GameEventArgs and can be fired. Listeners see this component as the sender, not the module.
    /// </summary>
    private void OnOpenUIFormSuccess(object? sender, Framework.UI.OpenUIFormSuccessEventArgs e)
        => m_EventComponent?.Fire(this, OpenUIFormSuccessEventArgs.Create(e));

    private void OnOpenUIFormFailure(object? sender, Framework.UI.OpenUIFormFailureEventArgs e)
    {
        Log.Warning("Open UI form failure, asset name '{0}', UI group name '{1}', pause covered UI form '{2}', error message '{3}'.",
            e.UIFormAssetName, e.UIGroupName, e.PauseCoveredUIForm, e.ErrorMessage);
        // The warning above is logged in any case; the flag decides only whether listeners hear of
        // the failure.
        if (m_EnableOpenUIFormFailureEvent) m_EventComponent?.Fire(this, OpenUIFormFailureEventArgs.Create(e));
    }

    private void OnOpenUIFormUpdate(object? sender, Framework.UI.OpenUIFormUpdateEventArgs e)
        => m_EventComponent?.Fire(this, OpenUIFormUpdateEventArgs.Create(e));

    private void OnOpenUIFormDependencyAsset(object? sender, Framework.UI.OpenUIFormDependencyAssetEventArgs e)
        => m_EventComponent?.Fire(this, OpenUIFormDependencyAssetEventArgs.Create(e));

    private void OnCloseUIFormComplete(object? sender, Framework.UI.CloseUIFormCompleteEventArgs e)
        => m_EventComponent?.Fire(this, CloseUIFormCompleteEventArgs.Create(e));
}
