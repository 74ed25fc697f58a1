using Engine.Content.Bundles;
using Framework.Debugger;

namespace ToolPackage.Debugger;

/// <summary>
/// The developer console: a draggable entry button and a view with four pages (log, debug actions, information,
/// analytics), a frame-rate label, the hole's readout and buttons that restart, win or step the level. It does not
/// exist until the hidden entry creates it from the built-in resource, and then stays for the rest of the run.
/// </summary>
public sealed class Debugger : Behaviour
{
    public const string ResourceName = "Debug(Canvas)";
    public const float DefaultUpdateInterval = 1f;

    private static readonly Color ErrorColor = new(1f, 0f, 0f, 0.7f);
    private static readonly Color WarningColor = new(1f, 235f / 255f, 4f / 255f, 0.7f);
    private static readonly Color PlainColor = new(1f, 1f, 1f, 0.7f);

    private sealed class Slot
    {
        public Debugger? Instance;
    }

    internal GameObject? _entryObj, _viewObj;
    internal Button? _entryBtn, _deleteBtn, _hideBtn, _closeBtn, _successBtn, _btnLastLevel, _btnNextLevel;
    internal Toggle? _consoleBtn, _customBtn, _infoBtn, _behaviorInfoBtn;
    internal Image? _bg;
    internal Label? _fpsTxt, _txtInfo;
    internal DebuggerConsole? _console;
    internal GameObject? _custom;
    internal DebuggerInfo? _info, _behaviorInfo;

    private FpsCounter m_Fps = new(DefaultUpdateInterval);

    // Optional hooks run first when their button is pressed.
    public Action? OnLevelRestart { get; set; }
    public Action? OnLevelSuccess { get; set; }
    public Action? OnLastLevel { get; set; }
    public Action? OnNextLevel { get; set; }

    public DebuggerConsole? Console => _console;
    public DebuggerInfo? Info => _info;
    public DebuggerInfo? BehaviorInfo => _behaviorInfo;
    public GameObject? EntryObject => _entryObj;
    public GameObject? ViewObject => _viewObj;
    public GameObject? CustomPanel => _custom;
    public Label? FpsLabel => _fpsTxt;
    public Label? HoleLabel => _txtInfo;
    public Image? Background => _bg;

    private static Slot Current => RuntimeScoped<Slot>.Current;

    /// <summary>The console of this run, when one was created and is alive.</summary>
    public static Debugger? Instance => Current.Instance;

    public static bool IsInstantiated => Current.Instance is { } d && d.IsAlive() && !d.GameObject.IsDestroyed;

    /// <summary>Creates the console from its built-in resource; the caller checks first that none exists.</summary>
    public static Debugger? Show(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var text = BuiltInResources.ReadText(runtime, ResourceName);
        if (text == null)
        {
            Log.Error($"The console's resource '{ResourceName}' is missing; the console cannot open.");
            return null;
        }
        var root = TemplateAssets.Instantiate(runtime, text, out var error);
        var console = root?.GetComponent<Debugger>();
        if (console == null)
        {
            Log.Error($"The console's resource '{ResourceName}' cannot be built: {(root == null ? error : "it has no console")}.");
            if (root != null) EngineObject.Destroy(root);
            return null;
        }
        runtime.MarkSurvivesSceneLoad(root!);
        Current.Instance = console;
        return console;
    }

    /// <summary>Shows the entry of the existing console again and switches the framework's debugger window on.</summary>
    public static void ShowEntry()
    {
        if (!IsInstantiated) return;
        var console = Current.Instance!;
        console._entryObj?.SetActive(true);
        SetFrameworkWindow(true);
    }

    /// <summary>Hides the view and shows the entry.</summary>
    public static void CloseView()
    {
        if (!IsInstantiated) return;
        Current.Instance!.OnCloseBtn();
    }

    /// <summary>A row for the information page; nothing without a console.</summary>
    public static void ShowDebugInfo(string main, string sub)
    {
        if (IsInstantiated) Current.Instance!._info?.ShowDebugInfo(main, sub);
    }

    /// <summary>A row for the analytics page, sent by the analytics layer after each event; nothing without a console.</summary>
    public static void ShowBehaviorTrackInfo(string main, string sub)
    {
        if (IsInstantiated) Current.Instance!._behaviorInfo?.ShowDebugInfo(main, sub);
    }

    private static void SetFrameworkWindow(bool active)
    {
        var window = GameEntry.GetComponent<DebuggerComponent>();
        if (window != null) window.ActiveWindow = active;
    }

    protected override void Start()
    {
        _console?.Init();
        _info?.Init();
        _behaviorInfo?.Init();
        _info?.GameObject.SetActive(false);
        _behaviorInfo?.GameObject.SetActive(false);
        _viewObj?.SetActive(false);
        _entryObj?.SetActive(true);
        if (_entryBtn != null) _entryBtn.Clicked += OnEntryBtn;
        if (_closeBtn != null) _closeBtn.Clicked += OnCloseBtn;
        if (_hideBtn != null) _hideBtn.Clicked += OnHideBtn;
        if (_deleteBtn != null) _deleteBtn.Clicked += Debug_Restart;
        if (_successBtn != null) _successBtn.Clicked += Debug_Success;
        if (_btnLastLevel != null) _btnLastLevel.Clicked += Debug_LastLevel;
        if (_btnNextLevel != null) _btnNextLevel.Clicked += Debug_NextLevel;
        Tab(_consoleBtn, _console?.GameObject);
        Tab(_customBtn, _custom);
        Tab(_infoBtn, _info?.GameObject);
        Tab(_behaviorInfoBtn, _behaviorInfo?.GameObject);
    }

    private static void Tab(Toggle? toggle, GameObject? panel)
    {
        if (toggle == null || panel == null) return;
        toggle.ValueChanged += panel.SetActive;
    }

    private void OnEntryBtn()
    {
        if (_entryObj?.GetComponentInChildren<DebuggerFollowFinger>(true) is { IsClickable: false }) return;
        _entryObj?.SetActive(false);
        _viewObj?.SetActive(true);
        // The page shown with the view follows its tab as the resource set it.
        if (_customBtn != null && _custom != null) _custom.SetActive(_customBtn.IsOn);
    }

    private void OnCloseBtn()
    {
        _viewObj?.SetActive(false);
        _entryObj?.SetActive(true);
    }

    private void OnHideBtn()
    {
        _entryObj?.SetActive(false);
        _viewObj?.SetActive(false);
        SetFrameworkWindow(false);
    }

    private IDebuggerGameHooks? Hooks => Runtime.Services.TryGet<IDebuggerGameHooks>();

    public void Debug_Restart()
    {
        OnLevelRestart?.Invoke();
        Hooks?.RestartLevel();
    }

    public void Debug_Success()
    {
        OnLevelSuccess?.Invoke();
        Hooks?.CompleteLevel();
    }

    public void Debug_LastLevel()
    {
        OnLastLevel?.Invoke();
        Hooks?.LastLevel();
    }

    public void Debug_NextLevel()
    {
        OnNextLevel?.Invoke();
        Hooks?.NextLevel();
    }

    protected override void Update()
    {
        if (_bg != null && _console != null)
            _bg.Color = _console.errorCount > 0 ? ErrorColor : _console.warningCount > 0 ? WarningColor : PlainColor;
        if (m_Fps.Update(Time.UnscaledDeltaTime) && _fpsTxt != null)
            _fpsTxt.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "FPS:{0:F2}", m_Fps.CurrentFps);
        UpdateHoleReadout();
    }

    private void UpdateHoleReadout()
    {
        if (_txtInfo == null) return;
        var readout = Hooks?.HoleReadout();
        var holder = _txtInfo.Transform.Parent?.GameObject ?? _txtInfo.GameObject;
        if (readout == null)
        {
            if (holder.ActiveSelf) holder.SetActive(false);
            return;
        }
        if (!holder.ActiveSelf) holder.SetActive(true);
        _txtInfo.Text = readout;
    }
}
