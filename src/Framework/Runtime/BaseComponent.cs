using Engine.Platform;
using Framework.Localization;

namespace FrameworkRuntime;

/// <summary>
/// Owns the application-wide settings (frame rate, game speed, background running, screen sleep, helpers) and
/// drives every framework module once per frame with the engine's scaled and unscaled frame time.
/// </summary>
public sealed class BaseComponent : FrameworkComponent
{
    public const int DefaultDpi = 96;

    private float m_GameSpeedBeforePause = 1f;
    private bool m_EditorResourceMode = true;
    private Language m_EditorLanguage = Language.Unspecified;
    private string m_TextHelperTypeName = typeof(DefaultTextHelper).FullName!;
    private string m_VersionHelperTypeName = typeof(DefaultVersionHelper).FullName!;
    private string m_LogHelperTypeName = typeof(DefaultLogHelper).FullName!;
    private string m_CompressionHelperTypeName = typeof(DefaultCompressionHelper).FullName!;
    private string m_JsonHelperTypeName = typeof(DefaultJsonHelper).FullName!;
    private int m_FrameRate = 30;
    private float m_GameSpeed = 1f;
    private bool m_RunInBackground = true;
    private bool m_NeverSleep = true;
    private bool m_Awake;
    private bool m_Drives;

    // Scene settings: set before the component is attached (they are read when it wakes).
    public string TextHelperTypeName { get => m_TextHelperTypeName; init => m_TextHelperTypeName = value; }
    public string VersionHelperTypeName { get => m_VersionHelperTypeName; init => m_VersionHelperTypeName = value; }
    public string LogHelperTypeName { get => m_LogHelperTypeName; init => m_LogHelperTypeName = value; }
    public string CompressionHelperTypeName { get => m_CompressionHelperTypeName; init => m_CompressionHelperTypeName = value; }
    public string JsonHelperTypeName { get => m_JsonHelperTypeName; init => m_JsonHelperTypeName = value; }

    public bool EditorResourceMode
    {
        get => m_EditorResourceMode;
        set => m_EditorResourceMode = value;
    }

    public Language EditorLanguage
    {
        get => m_EditorLanguage;
        set => m_EditorLanguage = value;
    }

    public int FrameRate
    {
        get => m_FrameRate;
        set
        {
            m_FrameRate = value;
            if (m_Awake) Time.TargetFrameRate = value;
        }
    }

    public float GameSpeed
    {
        get => m_GameSpeed;
        set
        {
            m_GameSpeed = value >= 0f ? value : 0f;
            if (m_Awake) Time.TimeScale = m_GameSpeed;
        }
    }

    public bool IsGamePaused => m_GameSpeed <= 0f;

    public bool IsNormalGameSpeed => m_GameSpeed == 1f;

    /// <summary>
    /// Whether the game goes on while its window lacks focus; when false the frame loop holds every frame until
    /// focus returns (the window is still drawn).
    /// </summary>
    public bool RunInBackground
    {
        get => m_RunInBackground;
        set
        {
            m_RunInBackground = value;
            if (m_Awake) Runtime.RunInBackground = value;
        }
    }

    /// <summary>
    /// The wish that the screen never dims while the game runs. It is kept for the scene's settings only: the
    /// engine's desktop window has no way to hold the display awake, so on this platform it changes nothing and
    /// the system's own sleep time-out applies.
    /// </summary>
    public bool NeverSleep
    {
        get => m_NeverSleep;
        set => m_NeverSleep = value;
    }

    protected override void Awake()
    {
        base.Awake();
        // A second base component is refused by the registry and must not drive the modules twice a frame.
        m_Drives = GameEntry.GetComponent<BaseComponent>() == this;
        if (!m_Drives) return;
        InitTextHelper();
        InitVersionHelper();
        InitLogHelper();
        Log.Info("Framework Version: {0}", Framework.Version.FrameworkVersion);
        InitCompressionHelper();
        InitJsonHelper();

        Utility.Converter.ScreenDpi = ResolveDpi(Runtime.Services.TryGet<IPlatform>()?.Dpi ?? 0f);

        // There is no authoring editor in this build.
        m_EditorResourceMode = false;

        m_Awake = true;
        FrameRate = m_FrameRate;
        GameSpeed = m_GameSpeed;
        RunInBackground = m_RunInBackground;
    }

    protected override void Update()
    {
        if (m_Drives) FrameworkEntry.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
    }

    protected override void OnApplicationQuit() => StopAllRoutines();

    public void PauseGame()
    {
        if (IsGamePaused) return;
        m_GameSpeedBeforePause = GameSpeed;
        GameSpeed = 0f;
    }

    public void ResumeGame()
    {
        if (!IsGamePaused) return;
        GameSpeed = m_GameSpeedBeforePause;
    }

    public void ResetNormalGameSpeed()
    {
        if (IsNormalGameSpeed) return;
        GameSpeed = 1f;
    }

    /// <summary>The screen's dots per inch, or <see cref="DefaultDpi"/> when the platform reports none.</summary>
    internal static float ResolveDpi(float reported) => reported > 0 ? reported : DefaultDpi;

    internal void Shutdown() => Engine.Scene.EngineObject.Destroy(GameObject);

    private void InitTextHelper()
    {
        if (CreatePlainHelper<Utility.ITextHelper>(m_TextHelperTypeName, "text", required: false) is { } helper) Utility.Text.SetTextHelper(helper);
    }

    private void InitVersionHelper()
    {
        if (CreatePlainHelper<IVersionHelper>(m_VersionHelperTypeName, "version", required: true) is { } helper) Framework.Version.SetVersionHelper(helper);
    }

    private void InitLogHelper()
    {
        if (CreatePlainHelper<ILogHelper>(m_LogHelperTypeName, "log", required: true) is { } helper) FrameworkLog.SetLogHelper(helper);
    }

    private void InitCompressionHelper()
    {
        if (CreatePlainHelper<Utility.ICompressionHelper>(m_CompressionHelperTypeName, "compression", required: false) is { } helper)
            Utility.Compression.SetCompressionHelper(helper);
    }

    private void InitJsonHelper()
    {
        if (CreatePlainHelper<Utility.IJsonHelper>(m_JsonHelperTypeName, "JSON", required: false) is { } helper) Utility.Json.SetJsonHelper(helper);
    }

    /// <summary>
    /// The helper of that type name, or null when no name is set. A name that cannot be found or made into a
    /// <typeparamref name="T"/> throws for the helpers start-up cannot do without (<paramref name="required"/>) and is
    /// logged for the others, which start-up goes on without.
    /// </summary>
    private static T? CreatePlainHelper<T>(string? typeName, string kind, bool required) where T : class
    {
        if (string.IsNullOrEmpty(typeName)) return null;
        string failure;
        if (!HelperRegistry.TryCreatePlain(typeName, out var helper)) failure = "Can not find {0} helper type '{1}'.";
        else if (helper is not T typed) failure = "Can not create {0} helper instance '{1}'.";
        else return typed;
        if (required) throw new FrameworkException(Utility.Text.Format(failure, kind, typeName));
        Log.Error(failure, kind, typeName);
        return null;
    }
}
