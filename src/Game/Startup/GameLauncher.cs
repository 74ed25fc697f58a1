using Engine.Platform;
using Game.Services.Sdk;

namespace Game.Startup;

/// <summary>
/// A start-up scene component to derive from: it prepares the environment, starts the outside services, reports
/// the launch, signs in and fills a loading bar through fixed readiness stages before it enters home. Its stage
/// hooks only mark their stage ready; a launcher of a game overrides them. The game itself starts through its
/// procedures and places none.
/// </summary>
public class GameLauncher : Behaviour
{
    public const float ProgressBarWidth = 821f;
    public const float ProgressBarHeight = 98f;
    public const float ProgressNormalSpeed = 0.75f;
    public const string VersionKey = "AppVersion";

    /// <summary>Seconds between login attempts from the third failure on.</summary>
    public const float LoginRetryDelay = 10f;

    public RectTransform? _rtfLoadingProgress;
    public Label? _tmpProgressValue;

    protected float _progressValue;
    protected int _retryTimes;
    protected bool _isForceLogin, _isAllReady, _isRemoteConfigReady, _isUserSaveReady, _isLocalGameResReady, _isRemoteGameResReady, _isGameSystemReady, _isTimeSynced;

    public float Progress => _progressValue;
    public bool IsAllReady => _isAllReady;
    public bool IsForceLogin => _isForceLogin;
    public int RetryTimes => _retryTimes;

    protected virtual void InitLocalizationContentProvider() { }
    protected virtual void EnterHomeView() => _isAllReady = true;
    protected virtual void InitUserSave() => _isUserSaveReady = true;
    protected virtual void InitLocalGameRes() => _isLocalGameResReady = true;
    protected virtual void InitRemoteGameRes() => _isRemoteGameResReady = true;
    protected virtual void InitGameSystem() => _isGameSystemReady = true;
    protected virtual void SyncTime() => _isTimeSynced = true;

    /// <summary>One sign-in; the outside services by default.</summary>
    protected virtual void Login(Action<bool, string> onFinished) => SdkHelper.Login(onFinished);

    /// <summary>Starts the outside services; the game's SDK layer by default.</summary>
    protected virtual void InitIntegratedSDK() => SdkHelper.InitSdk();

    /// <summary>Reports the launch; the game's behaviour tracker by default.</summary>
    protected virtual void OnLaunch() => BehaviorTrackerUtil.Instance.OnLaunch();

    private void InitDebugger() { }

    protected override void Awake()
    {
        InitGameEnv();
        InitTweenEnv();
        InitIntegratedSDK();
        InitLocalizationContentProvider();
    }

    protected override void Start()
    {
        OnLaunch();
        CheckForceLogin();
        if (!_isForceLogin) InitStages();
        Login(OnLoginFinished);
    }

    private void InitGameEnv()
    {
        Time.TargetFrameRate = 60;
        if (GameCenter.Base != null) GameCenter.Base.NeverSleep = true;
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
    }

    private void InitTweenEnv()
    {
        var tweens = TweenManager.For(Runtime);
        tweens.DefaultAutoKill = true;
        tweens.DefaultEase = Ease.Linear;
    }

    private string RunningVersion => Runtime.Services.TryGet<IPlatform>()?.ApplicationVersion ?? "";

    /// <summary>A start must wait for the login unless this version has signed in before.</summary>
    private void CheckForceLogin() => _isForceLogin = GameCenter.Setting?.GetString(VersionKey, null) != RunningVersion;

    private void InitStages()
    {
        InitUserSave();
        InitLocalGameRes();
        InitRemoteGameRes();
        InitGameSystem();
    }

    protected void OnLoginFinished(bool success, string code)
    {
        if (!success)
        {
            // Two failures try again at once; from the third on the launcher waits between attempts.
            _retryTimes++;
            if (_retryTimes <= 2) Login(OnLoginFinished);
            else this.DelayAction(LoginRetryDelay, () => Login(OnLoginFinished));
            return;
        }
        _isRemoteConfigReady = true;
        if (GameCenter.Setting is { } setting)
        {
            setting.SetString(VersionKey, RunningVersion);
            setting.Save();
        }
        if (_isForceLogin) InitStages();
        SyncTime();
    }

    protected override void Update()
    {
        if (_isAllReady) return;
        var p = _progressValue;
        if (_isForceLogin && p >= 0.5f && !_isRemoteConfigReady) return;
        if (p >= 0.6f && !_isUserSaveReady) return;
        if (p >= 0.7f && !_isLocalGameResReady) return;
        if (p >= 0.8f && !_isRemoteGameResReady) return;
        if (p >= 0.9f && !_isGameSystemReady) return;
        if (p >= 1f)
        {
            EnterHomeView();
            return;
        }
        _progressValue = MathF.Min(1f, p + Time.DeltaTime * ProgressNormalSpeed);
        UpdateProgress();
    }

    private void UpdateProgress()
    {
        if (_rtfLoadingProgress != null) _rtfLoadingProgress.SizeDelta = new Vector2(_progressValue * ProgressBarWidth, ProgressBarHeight);
        if (_tmpProgressValue != null) _tmpProgressValue.Text = ((int)(_progressValue * 100)).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
