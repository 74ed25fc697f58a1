using Engine.Platform;
using Framework;
using Engine.Content.Bundles;
using Game.Analytics.Logger;
using Game.Data;
using Game.Services.Sdk.StandIns;
using Game.Services.UserService;
using Game.Services.Net;
using Services.Protocol;
using ToolPackage.Threading;

namespace Game.Services.Sdk;

/// <summary>
/// The start-up's entry to the outside services: starts the SDK stand-ins in the phone's order, logs the player
/// in to the user service, and says when a start that must sign in may go on. A failed login is retried (twice
/// at once, then every 10 s of real time, so a paused game still retries); a start that waits for it gives up
/// after a bounded wait and goes on offline with the stored or built-in configuration while the retries go on
/// behind it. The state belongs to the running engine runtime, so every test and every run starts logged out.
/// </summary>
public static partial class SdkHelper
{
    public const float RetryDelaySeconds = 10f;
    public const int DefaultLoginWaitSeconds = 10;

    private sealed class State
    {
        public bool IsLogin;
        public int RetryTimes;
        public string LoginContent = "";
        public string CampaignConfig = "";
        public GameConfig? GameConfig;
        public double? WaitStarted;
        public bool GaveUpWaiting;
        public int Attempts;
        public CrashReporter? Crash;
        public DesktopSdks Sdks = new();
    }

    private static State Current => RuntimeScoped<State>.Current;

    public static bool IsLogin => Current.IsLogin;

    /// <summary>The signed-in user's id (the stored user record's); empty before the first login of this device.</summary>
    public static string UserId => UserInfoCache.Instance.UserInfo.user_id ?? "";

    /// <summary>The build settings loaded by <see cref="InitSdk"/>; null before, or when the build has none.</summary>
    public static GameConfig? GameConfig => Current.GameConfig;

    /// <summary>The raw text of the last applied login answer.</summary>
    public static string LoginContent => Current.LoginContent;

    /// <summary>Login attempts started in this run.</summary>
    public static int Attempts => Current.Attempts;

    /// <summary>The stand-ins of the phone SDKs (tests read what was started).</summary>
    public static DesktopSdks Sdks => Current.Sdks;

    public static CrashReporter? CrashReporter => Current.Crash;

    private static EngineRuntime? Runtime => EngineRuntime.Current;

    /// <summary>Starts the outside services in their fixed order and ends with the consent step.</summary>
    public static void InitSdk()
    {
        var state = Current;
        state.IsLogin = false;
        var runtime = Runtime;
        var platform = runtime?.Services.TryGet<IPlatform>();
        InstallVersion.Get(GameCenter.Setting, platform?.ApplicationVersion ?? "");
        // The queue that brings the services' answers to the main thread exists before any answer can come.
        _ = MainThreadDispatcher.Instance;
        var userId = UserInfoCache.Instance.UserInfo.user_id ?? "";
        // The desktop's crash reporter needs no app id, so it runs whatever the build settings say.
        InitCrashReport(userId);
        var config = platform == null ? null : GameConfig.Load(name => BuiltInResources.ReadText(runtime!, name));
        if (config == null) return;
        state.GameConfig = config;
        if (!string.IsNullOrEmpty(config.socialAppId)) state.Sdks.InitSocial(config.socialAppId);
        if (!string.IsNullOrEmpty(config.attributionKey)) state.Sdks.InitAttribution(UserGroup.ToString(CultureInfo.InvariantCulture));
        state.Sdks.InitAppAnalytics();
        InitVLLogger(config.baseUrl ?? "", userId, platform!.IsDevelopmentBuild);
        var service = VLUserServiceSDK.Instance;
        service.SetBaseUrlString(config.baseUrl ?? "");
        service.SetCustomerUserId(VLLoggerSDK.Instance.GetCustomerUserId());
        // The advert network starts last, once the consent step has ended, whatever its outcome.
        InitializeGDPR(() => Ads.AdRewardController.Instance.Init(config.videoId ?? "", config.interstitialId ?? "", config.bannerId ?? "",
            config.mediationKey ?? ""));
    }

    /// <summary>The privacy button of the settings screen: the consent is asked again where it is required; adverts are not restarted.</summary>
    public static void ShowGDPRPrivacySettings() => new DesktopConsent().Refresh(status => Log.Info(status == DesktopConsent.NotRequired
        ? "GDPR privacy settings: consent is not required on this device"
        : "GDPR privacy settings form completed successfully"));

    /// <summary>The advertising id prompt of another platform; nothing to do here.</summary>
    public static void ShowIdfa() { }

    private static void InitVLLogger(string baseUrl, string userId, bool debug)
    {
        var logger = VLLoggerSDK.Instance;
        logger.SetBaseUrlString(baseUrl);
        logger.SetAdMediation(LoggerMediationProvider.max);
        logger.SetIsDebugMode(debug);
        logger.SetVerboseLogging(debug);
        if (!string.IsNullOrEmpty(userId)) logger.SetUserId(userId);
        logger.InitializeSDK();
    }

    private static void InitCrashReport(string userId)
    {
        var folder = Runtime?.Services.TryGet<IPlatform>()?.PersistentDataPath;
        if (folder == null) return;
        var runtime = Runtime!;
        var state = Current;
        if (state.Crash == null)
        {
            state.Crash = runtime.Services.TryGet<CrashReporter>() ?? new CrashReporter(folder, () => runtime.WallClock.UtcNow);
            // The hooks are the process's: a runtime that ends takes its reporter's off, whether it quit or was
            // only disposed (a process that runs one game after another would otherwise keep every one alive).
            runtime.Quitting += state.Crash.Stop;
            runtime.Disposing += state.Crash.Stop;
        }
        state.Crash.Start(Current.GameConfig?.crashReportAppId ?? AppName, userId);
    }

    private static void InitializeGDPR(Action completion)
    {
        new DesktopConsent().Refresh(status =>
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "GDPR consent status: {0}", status));
            completion();
        });
    }

    private static string AppName => Runtime?.Services.TryGet<ServiceEndpoints>()?.Settings.ProductName ?? "Hole Feast";

    private static int UserGroup => Runtime?.Services.TryGet<global::Data.IUserGroupSource>()?.UserGroup ?? 0;

    // ---------------- login ----------------

    /// <summary>Starts one login; <paramref name="onLoginComplete"/> hears each failed attempt and the successful one, on the main thread.</summary>
    public static void Login(Action<bool, string>? onLoginComplete = null)
    {
        var state = Current;
        var runtime = Runtime;
        state.WaitStarted ??= NetworkWaitClock.Of(runtime).Seconds;
        state.Attempts++;
        var service = VLUserServiceSDK.Instance;
        SetUserGroup(service);
        var started = NetworkWaitClock.Of(runtime).Seconds;
        var toMain = MainThreadDispatcher.ForThisRuntime();
        service.Login((code, content) => toMain(() => OnLoginAnswer(code, content, started, onLoginComplete)));
    }

    private static void SetUserGroup(VLUserServiceSDK service) =>
        service.UpdateUserInfo("{\"user_group\":\"" + UserGroup.ToString(CultureInfo.InvariantCulture) + "\"}", null);

    private static void OnLoginAnswer(VLUserServiceCode code, string content, double started, Action<bool, string>? onLoginComplete)
    {
        var reason = VLUserServiceCodeNames.NameOf(code);
        var seconds = (long)(NetworkWaitClock.Of(Runtime).Seconds - started);
        var success = code is VLUserServiceCode.Success or VLUserServiceCode.UserForceSignup;
        Log.Info($"[VLUserService] login result {reason} after {seconds} s");
        BehaviorTrackerUtil.Instance.LoginResult(reason, success, seconds);
        if (code == VLUserServiceCode.UserForceSignup) Log.Error("user_id not exist");
        // An answer that applies nothing is a failure too: a start that waits for the login must not wait for nothing.
        if (!success || !ConvertLoginOutput(true, content))
        {
            if (success) reason = VLUserServiceCodeNames.NameOf(VLUserServiceCode.SDKInternalError);
            Invoke(onLoginComplete, false, reason);
            RetryLogin(onLoginComplete);
            return;
        }
        OnLoginComplete();
        var how = VLUserServiceSDK.Instance.Implementation is OfflineUserServiceSdk ? "offline as local user" : "to the user service as user";
        Log.Info($"Signed in {how} '{UserId}'.");
        Invoke(onLoginComplete, true, reason);
    }

    /// <summary>
    /// Applies the answer: filtered for the campaign and region, read as the login answer, its user record and its
    /// configuration made current. False when it is empty, cannot be read or lacks either record; the stored
    /// configuration then stays in force.
    /// </summary>
    private static bool ConvertLoginOutput(bool result, string content)
    {
        if (string.IsNullOrEmpty(content)) return false;
        var state = Current;
        var campaign = GameCenter.Setting?.GetString(Constant.UserGameData.Attribution, "") ?? "";
        var filtered = CampaignRegionFilter.CheckRemoteConfig(content, campaign, UserInfoCache.Instance.RegionName, out var campaignConfig);
        state.CampaignConfig = campaignConfig ?? "";
        BehaviorTrackerUtil.Instance.UpdateCampaignConfig(campaign, string.IsNullOrEmpty(state.CampaignConfig) ? "default" : state.CampaignConfig);
        var output = ConfigJson.TryRead<LoginAPIOutput>(filtered, out var error);
        // The configuration holds the console password: its size is logged, never its text.
        Log.Info($"[VLUserService]Remote Config: {filtered.Length} characters");
        if (output?.user == null || output.remote_config == null)
        {
            Log.Error($"[VLUserService] the login answer cannot be applied ({error ?? "user or remote_config missing"}); the stored configuration stays.");
            return false;
        }
        var bundles = output.remote_config.misc_config?.remote_bundle_path;
        if (!string.IsNullOrEmpty(bundles) && !AddressRules.IsAllowed(bundles))
        {
            Log.Error("The remote bundle address of the configuration is neither https nor local; the built-in content is used.");
            output.remote_config.misc_config!.remote_bundle_path = "";
        }
        state.LoginContent = content;
        UserInfoCache.Instance.ReloadUser(output.user);
        RemoteConfigCache.Instance.ReloadConfig(output.remote_config);
        state.IsLogin = result;
        return true;
    }

    /// <summary>
    /// The console changed the attribution campaign: the stored login answer is filtered again for it and its
    /// configuration made current, as at the login. Without a stored answer nothing happens.
    /// </summary>
    public static void Debug_ReloadConfig()
    {
        var state = Current;
        if (string.IsNullOrEmpty(state.LoginContent)) return;
        ConvertLoginOutput(state.IsLogin, state.LoginContent);
    }

    private static void OnLoginComplete()
    {
        var id = VLUserServiceSDK.Instance.GetUserId();
        Current.Crash?.SetUserId(id);
        VLLoggerSDK.Instance.SetUserId(id);
        if (Current.GaveUpWaiting) Log.Info("Signed in after the offline start; the new configuration applies from the next start.");
    }

    private static void RetryLogin(Action<bool, string>? onLoginComplete)
    {
        var state = Current;
        state.RetryTimes++;
        if (state.RetryTimes < 3)
        {
            Login(onLoginComplete);
            return;
        }
        // On the game clock: a paused game (time scale 0) asks again once it runs.
        ToolPackage.Timers.Timer.DelayAction(RetryDelaySeconds, () => Login(onLoginComplete), null, useRealTime: false);
    }

    private static void Invoke(Action<bool, string>? callback, bool ok, string reason)
    {
        try
        {
            callback?.Invoke(ok, reason);
        }
        catch (Exception e)
        {
            Log.Error($"A login listener threw: {e.Message}");
        }
    }

    // ---------------- the splash's wait ----------------

    /// <summary>How long a start that must sign in waits for the login before it goes on offline.</summary>
    public static int LoginWaitSeconds =>
        Runtime?.Services.TryGet<ServiceEndpoints>()?.Settings.LoginWaitSeconds is > 0 and var s ? s : DefaultLoginWaitSeconds;

    /// <summary>
    /// True once the login succeeded or the bounded wait ran out (then the start goes on offline with the stored
    /// or built-in configuration). Read every frame by the splash.
    /// </summary>
    public static bool IsLoginSettled
    {
        get
        {
            var state = Current;
            if (state.IsLogin || state.GaveUpWaiting) return true;
            if (state.WaitStarted == null) return false;
            if (NetworkWaitClock.Of(Runtime).Seconds - state.WaitStarted.Value < LoginWaitSeconds) return false;
            state.GaveUpWaiting = true;
            Log.Warning($"The login did not succeed within {LoginWaitSeconds} s; starting offline with the stored or built-in configuration.");
            return true;
        }
    }

    /// <summary>The start went on without a login.</summary>
    public static bool IsOfflineStart => Current.GaveUpWaiting && !Current.IsLogin;

    /// <summary>The login attempts made so far in this start; the splash counts them while it waits.</summary>
    public static int LoginAttempts => Current.Attempts;
}
