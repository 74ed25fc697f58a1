using Framework;

namespace Game.Startup;

/// <summary>
/// The game's access point to the framework components: copies every registered component into a property when
/// its scene object starts, or earlier when the procedure component creates the procedures first (it is a
/// start-up gate), so no procedure ever reads an empty registry whatever the scene's start order.
/// The properties belong to the engine runtime of the calling thread, as the components do.
/// </summary>
public sealed class GameCenter : Behaviour, IStartupGate
{
    private sealed class Slots
    {
        public BaseComponent? Base;
        public EventComponent? Event;
        public FsmComponent? Fsm;
        public ProcedureComponent? Procedure;
        public ResourceComponent? Resource;
        public DataTableComponent? DataTable;
        public DownloadComponent? Download;
        public ConfigComponent? Config;
        public LocalizationComponent? Localization;
        public DataComponent? Data;
        public GuideComponent? Guide;
        public SettingComponent? Setting;
        public ObjectPoolComponent? ObjectPool;
        public UIComponent? UI;
        public AnimationComponent? Anim;
        public EntityComponent? Entity;
        public SoundComponent? Sound;
        public DebuggerComponent? Debugger;
        public NetworkComponent? Network;
        public WebRequestComponent? WebRequest;
        public DataNodeComponent? DataNode;
        public Game.Data.PlayerState.UserGameDataComponent? UserGameData;
        public bool Filled;
    }

    private static Slots Current => RuntimeScoped<Slots>.Current;

    // The framework components create the game's own helpers by name; every game scene holds this registry.
    static GameCenter() => HelperRegistry.RegisterComponent<Guide.DefaultGuideHelper>();

    public static BaseComponent? Base { get => Current.Base; set => Current.Base = value; }
    public static EventComponent? Event { get => Current.Event; set => Current.Event = value; }
    public static FsmComponent? Fsm { get => Current.Fsm; set => Current.Fsm = value; }
    public static ProcedureComponent? Procedure { get => Current.Procedure; set => Current.Procedure = value; }
    public static ResourceComponent? Resource { get => Current.Resource; set => Current.Resource = value; }
    public static DataTableComponent? DataTable { get => Current.DataTable; set => Current.DataTable = value; }
    public static DownloadComponent? Download { get => Current.Download; set => Current.Download = value; }
    public static ConfigComponent? Config { get => Current.Config; set => Current.Config = value; }
    public static LocalizationComponent? Localization { get => Current.Localization; set => Current.Localization = value; }
    public static DataComponent? Data { get => Current.Data; set => Current.Data = value; }
    public static GuideComponent? Guide { get => Current.Guide; set => Current.Guide = value; }
    public static SettingComponent? Setting { get => Current.Setting; set => Current.Setting = value; }
    public static ObjectPoolComponent? ObjectPool { get => Current.ObjectPool; set => Current.ObjectPool = value; }
    public static UIComponent? UI { get => Current.UI; set => Current.UI = value; }
    public static AnimationComponent? Anim { get => Current.Anim; set => Current.Anim = value; }
    public static EntityComponent? Entity { get => Current.Entity; set => Current.Entity = value; }
    public static SoundComponent? Sound { get => Current.Sound; set => Current.Sound = value; }
    public static DebuggerComponent? Debugger { get => Current.Debugger; set => Current.Debugger = value; }
    public static NetworkComponent? Network { get => Current.Network; set => Current.Network = value; }
    public static WebRequestComponent? WebRequest { get => Current.WebRequest; set => Current.WebRequest = value; }
    public static DataNodeComponent? DataNode { get => Current.DataNode; set => Current.DataNode = value; }
    public static Game.Data.PlayerState.UserGameDataComponent? UserGameData { get => Current.UserGameData; set => Current.UserGameData = value; }

    /// <summary>True once the properties were filled from the registry in this runtime.</summary>
    public static bool IsFilled => Current.Filled;

    string IStartupGate.GateName => nameof(GameCenter);

    bool IStartupGate.IsReadyForProcedures => IsFilled;

    protected override void Awake()
    {
        if (EngineRuntime.Current != Runtime) Runtime.MakeCurrent();
        // Input is a single touch (the mouse) on this platform, so there is no multi-touch to switch off.
    }

    protected override void Start() => Fill();

    void IStartupGate.PrepareForProcedures() => Fill();

    private static void Fill()
    {
        InitBuiltinComponents();
        InitCustomComponents();
        Current.Filled = true;
    }

    // A restart destroys the scene; the properties must not keep pointing at its dead components.
    protected override void OnDestroy() => RuntimeScoped<Slots>.Reset(Runtime);

    /// <summary>
    /// The registered component of type T as the registry holds it now, filled or not: for code that may run
    /// before this scene's properties are filled or in a scene without them (data managers, player-state stores,
    /// helpers the framework creates by name). Everything else reads the properties.
    /// </summary>
#pragma warning disable RS0030 // the one place above the framework that asks the component registry
    public static T? Find<T>() where T : FrameworkComponent => GameEntry.GetComponent<T>();

    /// <summary>
    /// The filled property while its component lives, else the registry's: for readers on every analytics event,
    /// where a walk of the registry costs more than the rest of their work.
    /// </summary>
    public static T? FilledOrFind<T>(T? filled) where T : FrameworkComponent => filled.IsAlive() ? filled : Find<T>();

    public static void InitBuiltinComponents()
    {
        Base = GameEntry.GetComponent<BaseComponent>();
        Event = GameEntry.GetComponent<EventComponent>();
        Fsm = GameEntry.GetComponent<FsmComponent>();
        Procedure = GameEntry.GetComponent<ProcedureComponent>();
        Resource = GameEntry.GetComponent<ResourceComponent>();
        DataTable = GameEntry.GetComponent<DataTableComponent>();
        Download = GameEntry.GetComponent<DownloadComponent>();
        Config = GameEntry.GetComponent<ConfigComponent>();
        Localization = GameEntry.GetComponent<LocalizationComponent>();
        Data = GameEntry.GetComponent<DataComponent>();
        Guide = GameEntry.GetComponent<GuideComponent>();
        Setting = GameEntry.GetComponent<SettingComponent>();
        ObjectPool = GameEntry.GetComponent<ObjectPoolComponent>();
        UI = GameEntry.GetComponent<UIComponent>();
        Anim = GameEntry.GetComponent<AnimationComponent>();
        Entity = GameEntry.GetComponent<EntityComponent>();
        Sound = GameEntry.GetComponent<SoundComponent>();
        Debugger = GameEntry.GetComponent<DebuggerComponent>();
        Network = GameEntry.GetComponent<NetworkComponent>();
        WebRequest = GameEntry.GetComponent<WebRequestComponent>();
        DataNode = GameEntry.GetComponent<DataNodeComponent>();
    }

    public static void InitCustomComponents()
    {
        UserGameData = GameEntry.GetComponent<Game.Data.PlayerState.UserGameDataComponent>();
    }
#pragma warning restore RS0030
}
