using Engine.Platform;
using Framework.Fsm;
using Framework.Procedure;
using Game.Services.Sdk;

namespace Game.Procedure;

/// <summary>
/// The entrance: sets up the environment, starts the SDK layer and the login, and decides whether this start must
/// reach the network first (the first start, and the first after an update). It does its work when the procedure
/// machine is created.
/// </summary>
public sealed class ProcedureSplash : ProcedureBase
{
    public const string ForceOnline = "ForceOnline";
    public const string AppVersionCode = "AppVersionCode";

    private bool _isForceLogin;

    protected override void OnInit(IFsm<IProcedureManager> procedureOwner)
    {
        base.OnInit(procedureOwner);
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        InitGameEnv();
        InitIntegratedSDK();
        Game.Analytics.Tracker.BehaviorTrackerUtil.Instance.OnLaunch();
        CheckForceLogin();
        procedureOwner.SetData<VarBoolean>(ForceOnline, _isForceLogin);
        SdkHelper.Login();
    }

    protected override void OnUpdate(IFsm<IProcedureManager> procedureOwner, float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(procedureOwner, elapseSeconds, realElapseSeconds);
        // A forced start waits for the login, bounded: past the wait it goes on offline with the stored configuration.
        if (!_isForceLogin || SdkHelper.IsLoginSettled)
        {
            ChangeState<ProcedureInitResources>(procedureOwner);
            return;
        }
        if (Game.UI.SplashLoadingView.Instance is { } splash) splash.SetDescription(splash.Texts.SigningIn(SdkHelper.LoginAttempts));
    }

    private static void InitGameEnv()
    {
        SetRegion();
        if (GameCenter.Base != null) GameCenter.Base.NeverSleep = true;
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
    }

    /// <summary>The device's region, for the configuration's region filter; an unknown region filters as none.</summary>
    private static void SetRegion()
    {
        var region = EngineRuntime.Current?.Services.TryGet<IPlatform>()?.DeviceRegion;
        if (string.IsNullOrEmpty(region)) return;
        try
        {
            Game.Config.UserInfoCache.Instance.regionInfo = new RegionInfo(region);
        }
        catch (ArgumentException)
        {
            Log.Warning($"The device region '{region}' is not known; the configuration is not filtered by region.");
        }
    }

    private static void InitIntegratedSDK() => SdkHelper.InitSdk();

    /// <summary>A start is forced online when no launch update has completed for the running version.</summary>
    private void CheckForceLogin()
    {
        var stored = GameCenter.Setting?.GetString(AppVersionCode, null);
        _isForceLogin = stored == null || !string.Equals(stored, RunningVersion, StringComparison.Ordinal);
    }

    public static string RunningVersion => EngineRuntime.Current?.Services.TryGet<IPlatform>()?.ApplicationVersion ?? string.Empty;
}
