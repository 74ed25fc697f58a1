using Engine.Diagnostics;
using Engine.Platform;
using Engine.Scene;
using Framework;

namespace Game.Startup;

/// <summary>The signed-in player as the user service knows them.</summary>
public sealed record UserInfo(string UserId, string UserName, string CountryCode);

/// <summary>The parts of the remote configuration the start-up reads.</summary>
public sealed record StartupRemoteConfig(string RemoteBundlePath)
{
    /// <summary>What a build ships with: no remote bundle address, so the content check uses the built-in content.</summary>
    public static readonly StartupRemoteConfig BuiltIn = new(string.Empty);
}

/// <summary>
/// The SDK layer as the start-up sees it: starting the SDKs, the login and its flag. This build has no user
/// service to reach, so the login answers at once with a local user and the built-in configuration; the state
/// belongs to the running engine runtime, so every test and every run starts logged out.
/// </summary>
public static class SdkHelper
{
    private sealed class State
    {
        public bool IsLogin;
        public UserInfo? User;
        public StartupRemoteConfig Config = StartupRemoteConfig.BuiltIn;
    }

    private static State Current => RuntimeScoped<State>.Current;

    public static bool IsLogin => Current.IsLogin;

    /// <summary>The signed-in user; null until a login succeeded.</summary>
    public static UserInfo? User => Current.User;

    /// <summary>The configuration in force: the last login's, else the built-in one.</summary>
    public static StartupRemoteConfig Config => Current.Config;

    /// <summary>Clears the logged-in flag; the SDKs a phone build starts here (crash reports, attribution, consent) have no desktop counterpart.</summary>
    public static void InitSdk()
    {
        var state = Current;
        state.IsLogin = false;
        state.User = null;
        state.Config = StartupRemoteConfig.BuiltIn;
        // The advert network starts last, once the consent step (none on the desktop) has ended.
        Ads.AdRewardController.Instance.Init(Ads.DesktopAdNetwork.RewardedUnitId, Ads.DesktopAdNetwork.InterstitialUnitId,
            Ads.DesktopAdNetwork.BannerUnitId, string.Empty);
    }

    /// <summary>Logs in with the local user of this device; <paramref name="completed"/> hears the outcome before this returns.</summary>
    public static void Login(Action<bool, string>? completed = null)
    {
        var state = Current;
        var deviceId = EngineRuntime.Current?.Services.TryGet<IPlatform>()?.DeviceId;
        state.User = new UserInfo(string.IsNullOrEmpty(deviceId) ? "local" : deviceId, "Player", string.Empty);
        state.Config = StartupRemoteConfig.BuiltIn;
        state.IsLogin = true;
        EngineLog.Info($"Signed in offline as local user '{state.User.UserId}' with the built-in configuration.");
        completed?.Invoke(true, string.Empty);
    }
}
