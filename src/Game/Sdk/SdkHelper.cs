using System.Globalization;
using Engine.Diagnostics;
using Engine.Platform;
using Engine.Scene;
using Framework;
using Game.Sdk.StandIns;
using Game.Sdk.UserService;
using Game.Services.Net;
using Game.Startup;
using Services.Protocol;
using ToolPackage.Threading;

namespace Game.Sdk;

/// <summary>
/// The start-up's entry to the outside services: starts the SDK stand-ins in the phone's order, logs the player
/// in to the user service, and says when a start that must sign in may go on. A failed login is retried (twice
/// at once, then every 10 s of real time, so a paused game still retries); a start that waits for it gives up
/// after a bounded wait and goes on offline with the stored or built-in configuration while the retries go on
/// behind it. The state belongs to the running engine runtime, so every test and every run starts logged out.
/// </summary>
public static partial class SdkHelper
{
    public const string InstallVersionSaveKey = "Game_install_version";
    public const float RetryDelaySeconds = 10f;
    public const int DefaultLoginWaitSeconds = 10;

    private sealed class State
    {
        public bool IsLogin;
        public int RetryTimes;
        public string LoginContent = "";
        public string UserId = "";
        public StartupRemoteConfig Config = StartupRemoteConfig.BuiltIn;
        public double? WaitStarted;
        public bool GaveUpWaiting;
        public int Attempts;
        public CrashReporter? Crash;
        public DesktopSdks Sdks = new();
        public bool AdsStarted;
    }

    private static State Current => RuntimeScoped<State>.Current;

    public static bool IsLogin => Current.IsLogin;

    /// <summary>The signed-in user's id; empty before the first login of this device.</summary>
    public static string UserId => Current.UserId;

    /// <summary>The configuration in force: the last login's, else the built-in one.</summary>
    public static StartupRemoteConfig Config => Current.Config;

    /// <summary>The raw text of the last applied login answer.</summary>
    public static string LoginContent => Current.LoginContent;

    /// <summary>Login attempts started in this run.</summary>
    public static int Attempts => Current.Attempts;

    /// <summary>Advert mediation may start: the consent step has ended.</summary>
    public static bool AdsStarted => Current.AdsStarted;

    /// <summary>Runs once the consent step has ended, whatever its outcome (the advert mediation starts there).</summary>
    public static event Action? ConsentStepEnded;

    /// <summary>The stand-ins of the phone SDKs (tests read what was started).</summary>
    public static DesktopSdks Sdks => Current.Sdks;

    public static CrashReporter? CrashReporter => Current.Crash;

    private static EngineRuntime? Runtime => EngineRuntime.Current;

    /// <summary>Starts the outside services in their fixed order and ends with the consent step.</summary>
    public static void InitSdk()
    {
        var state = Current;
        state.IsLogin = false;
        GetInstallVersion();
        // The queue that brings the services' answers to the main thread exists before any answer can come.
        _ = MainThreadDispatcher.Instance;
        var service = VLUserServiceSDK.Instance;
        var storedUserId = service.GetUserId();
        state.UserId = storedUserId;
        InitCrashReport(storedUserId);
        state.Sdks.InitSocial(AppName);
        state.Sdks.InitAttribution(UserGroup.ToString(CultureInfo.InvariantCulture));
        state.Sdks.InitAppAnalytics();
        var customerId = Runtime?.Services.TryGet<IPlatform>()?.DeviceId ?? "";
        service.SetBaseUrlString(Runtime?.Services.TryGet<ServiceEndpoints>()?.UserServiceOrigin ?? "");
        service.SetCustomerUserId(customerId);
        InitializeGDPR(() =>
        {
            state.AdsStarted = true;
            ConsentStepEnded?.Invoke();
        });
    }

    /// <summary>Fixes the install version on the first run; it is never changed afterwards.</summary>
    private static void GetInstallVersion()
    {
        var settings = GameCenter.Setting;
        if (settings == null || settings.HasSetting(InstallVersionSaveKey)) return;
        settings.SetString(InstallVersionSaveKey, Game.Procedure.ProcedureSplash.RunningVersion);
    }

    private static void InitCrashReport(string userId)
    {
        var folder = Runtime?.Services.TryGet<IPlatform>()?.PersistentDataPath;
        if (folder == null) return;
        var runtime = Runtime!;
        var state = Current;
        state.Crash ??= runtime.Services.TryGet<CrashReporter>() ?? new CrashReporter(folder, () => runtime.WallClock.UtcNow);
        state.Crash.Start(AppName, userId);
    }

    private static void InitializeGDPR(Action completion)
    {
        new DesktopConsent().Refresh(status =>
        {
            EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "GDPR consent status: {0}", status));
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
        service.Login((code, content) => MainThreadDispatcher.Enqueue(() => OnLoginAnswer(code, content, started, onLoginComplete)));
    }

    private static void SetUserGroup(VLUserServiceSDK service) =>
        service.UpdateUserInfo("{\"user_group\":\"" + UserGroup.ToString(CultureInfo.InvariantCulture) + "\"}", null);

    private static void OnLoginAnswer(VLUserServiceCode code, string content, double started, Action<bool, string>? onLoginComplete)
    {
        var reason = VLUserServiceCodeNames.NameOf(code);
        var seconds = (long)(NetworkWaitClock.Of(Runtime).Seconds - started);
        var success = code is VLUserServiceCode.Success or VLUserServiceCode.UserForceSignup;
        EngineLog.Info($"[VLUserService] login result {reason} after {seconds} s");
        if (code == VLUserServiceCode.UserForceSignup) EngineLog.Error("user_id not exist");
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
        EngineLog.Info($"Signed in {how} '{Current.UserId}'.");
        Invoke(onLoginComplete, true, reason);
    }

    /// <summary>Applies the answer; false when it cannot be read, leaving the stored configuration in force.</summary>
    private static bool ConvertLoginOutput(bool result, string content)
    {
        if (!LoginAnswer.TryRead(content, out var userId, out var config))
        {
            EngineLog.Error("[VLUserService] the login answer cannot be read; the stored configuration stays.");
            return false;
        }
        var applier = Runtime?.Services.TryGet<ILoginAnswerApplier>();
        if (applier != null && !applier.Apply(content)) return false;
        var state = Current;
        state.LoginContent = content;
        if (userId.Length > 0) state.UserId = userId;
        state.Config = config;
        state.IsLogin = result;
        return true;
    }

    private static void OnLoginComplete()
    {
        var id = VLUserServiceSDK.Instance.GetUserId();
        Current.Crash?.SetUserId(id);
        if (Current.GaveUpWaiting) EngineLog.Info("Signed in after the offline start; the new configuration applies from the next start.");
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
        ToolPackage.Timers.Timer.DelayAction(RetryDelaySeconds, () => Login(onLoginComplete), null, useRealTime: true);
    }

    private static void Invoke(Action<bool, string>? callback, bool ok, string reason)
    {
        try
        {
            callback?.Invoke(ok, reason);
        }
        catch (Exception e)
        {
            EngineLog.Error($"A login listener threw: {e.Message}");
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
            EngineLog.Warning($"The login did not succeed within {LoginWaitSeconds} s; starting offline with the stored or built-in configuration.");
            return true;
        }
    }

    /// <summary>The start went on without a login.</summary>
    public static bool IsOfflineStart => Current.GaveUpWaiting && !Current.IsLogin;

    /// <summary>What the splash shows while it waits.</summary>
    public static string WaitingText => Current.Attempts <= 1 ? "Signing in..." : $"Signing in (attempt {Current.Attempts})...";
}
