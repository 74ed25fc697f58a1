using Engine.UI;
using Framework.Debugger;

namespace FrameworkRuntime;

/// <summary>When the debugger starts switched on.</summary>
public enum DebuggerActiveWindowType : byte
{
    AlwaysOpen = 0,
    OnlyOpenWhenDevelopment = 1,
    OnlyOpenInEditor = 2,
    AlwaysClose = 3,
}

/// <summary>
/// The framework debugger on screen: a small button showing the frame rate, which opens a window with a tree of
/// pages (log, device and engine facts, profilers, window settings, operations). Nothing is drawn while it is off;
/// the developer console switches it on and off.
/// </summary>
public sealed partial class DebuggerComponent : ModuleComponent<IDebuggerManager>
{
    public const float DefaultWindowScale = 1.75f;
    public static readonly Rect DefaultIconRect = new(10, 40, 60, 60);
    public static readonly Rect DefaultWindowRect = new(10, 40, 540, 960);

    public DebuggerComponent() : base("Debugger manager is invalid.") { }

    private DebuggerGui? m_Gui;
    private FpsCounter? m_FpsCounter;
    private DebuggerActiveWindowType m_ActiveWindow = DebuggerActiveWindowType.AlwaysClose;
    private bool m_ShowFullWindow;
    private readonly ConsoleWindow m_ConsoleWindow = new();

    /// <summary>Scene setting: whether the debugger starts on.</summary>
    public DebuggerActiveWindowType ActiveWindowType { get => m_ActiveWindow; init => m_ActiveWindow = value; }

    /// <summary>The build is a development build (scene setting of the executable).</summary>
    public bool IsDevelopmentBuild { get; init; }

    public Rect IconRect { get; set; } = DefaultIconRect;
    public Rect WindowRect { get; set; } = DefaultWindowRect;
    public float WindowScale { get; set; } = DefaultWindowScale;

    public float CurrentFps => m_FpsCounter?.CurrentFps ?? 0f;

    /// <summary>What the last drawing pass showed.</summary>
    public DebuggerGui? Gui => m_Gui;

    public bool ActiveWindow
    {
        get => ManagerOrNull?.ActiveWindow ?? false;
        set
        {
            if (ManagerOrNull is not { } module) return;
            module.ActiveWindow = value;
            Enabled = value;
            if (!value) m_Gui?.Hide();
        }
    }

    /// <summary>The window (true) or the small frame-rate button (false).</summary>
    public bool ShowFullWindow { get => m_ShowFullWindow; set => m_ShowFullWindow = value; }

    internal ConsoleWindow Console => m_ConsoleWindow;

    protected override void Awake()
    {
        base.Awake();
        m_FpsCounter = new FpsCounter(0.5f);
        m_Gui = new DebuggerGui(Runtime);
    }

    protected override void Start()
    {
        if (ManagerOrNull == null) return;
        RegisterPages();
        ActiveWindow = m_ActiveWindow switch
        {
            DebuggerActiveWindowType.AlwaysOpen => true,
            DebuggerActiveWindowType.OnlyOpenWhenDevelopment => IsDevelopmentBuild,
            DebuggerActiveWindowType.OnlyOpenInEditor => false,
            _ => false,
        };
    }

    protected override void OnDestroy() => m_ConsoleWindow.Shutdown();

    public void RegisterDebuggerWindow(string path, IDebuggerWindow debuggerWindow, params object[] args)
        => Manager.RegisterDebuggerWindow(path, debuggerWindow, args);

    public bool UnregisterDebuggerWindow(string path) => Manager.UnregisterDebuggerWindow(path);

    public IDebuggerWindow? GetDebuggerWindow(string path) => Manager.GetDebuggerWindow(path);

    public bool SelectDebuggerWindow(string path) => Manager.SelectDebuggerWindow(path);

    // The frame rate is counted every frame the debugger is on; the window is drawn after the frame's work.
    public override UpdatePhase Phase => UpdatePhase.Late;

    protected override void Update() => m_FpsCounter?.Update(Time.UnscaledDeltaTime);

    protected override void LateUpdate()
    {
        if (m_Gui == null || ManagerOrNull == null || !ActiveWindow) return;
        if (m_ShowFullWindow) DrawWindow(m_Gui);
        else DrawIcon(m_Gui);
        m_Gui.End();
    }

    private void DrawIcon(DebuggerGui gui)
    {
        // The icon is a little window; 100 by 40 of the window's units hold the frame-rate button.
        gui.Begin("<b>DEBUGGER</b>", new Rect(IconRect.X, IconRect.Y, 110, 70), WindowScale);
        var (r, g, b) = m_ConsoleWindow.FpsColor;
        var text = string.Format(CultureInfo.InvariantCulture, "<color=#{0:x2}{1:x2}{2:x2}{3:x2}><b>FPS: {4:F2}</b></color>", r, g, b, 255, CurrentFps);
        if (gui.Button(text)) m_ShowFullWindow = true;
    }

    private void DrawWindow(DebuggerGui gui)
    {
        gui.Begin("<b>FRAMEWORK DEBUGGER</b>", WindowRect, WindowScale);
        // The window covers most of the screen: this button gives it back, down to the frame-rate button.
        if (gui.Button("<b>Minimize</b>")) m_ShowFullWindow = false;
        DrawGroup(gui, Manager.DebuggerWindowRoot);
    }

    // A group draws the tool bar of its pages, then its selected page (groups within groups the same way).
    internal static void DrawGroup(DebuggerGui gui, IDebuggerWindowGroup group)
    {
        var names = group.GetDebuggerWindowNames();
        if (names.Length == 0) return;
        var selected = gui.Toolbar(group.SelectedIndex, names);
        if (selected != group.SelectedIndex)
        {
            group.SelectedWindow?.OnLeave();
            group.SelectedIndex = selected;
            group.SelectedWindow?.OnEnter();
        }
        if (group.SelectedWindow is IDebuggerWindowGroup inner) DrawGroup(gui, inner);
        else if (group.SelectedWindow is DebuggerPage page) page.Draw(gui);
        else group.SelectedWindow?.OnDraw();
    }
}
