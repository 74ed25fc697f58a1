using Engine.Diagnostics;
using Engine.Platform;
using Engine.Scene;
using Framework;

namespace Game.Startup;

/// <summary>
/// The SDK layer as the start-up sees it: starting the SDKs, the login and its flag. This build has no user
/// service to reach, so the login answers at once with a local user and the configuration in force; the state
/// belongs to the running engine runtime, so every test and every run starts logged out.
/// </summary>
public static class SdkHelper
{
    private sealed class State
    {
        public bool IsLogin;
    }

    private static State Current => RuntimeScoped<State>.Current;

    public static bool IsLogin => Current.IsLogin;

    /// <summary>Clears the logged-in flag; the SDKs a phone build starts here (crash reports, attribution, consent) have no desktop counterpart.</summary>
    public static void InitSdk()
    {
        var state = Current;
        state.IsLogin = false;
        // The advert network starts last, once the consent step (none on the desktop) has ended.
        Ads.AdRewardController.Instance.Init(Ads.DesktopAdNetwork.RewardedUnitId, Ads.DesktopAdNetwork.InterstitialUnitId,
            Ads.DesktopAdNetwork.BannerUnitId, string.Empty);
    }

    /// <summary>Logs in with the local user of this device; <paramref name="completed"/> hears the outcome before this returns.</summary>
    public static void Login(Action<bool, string>? completed = null)
    {
        var state = Current;
        var deviceId = EngineRuntime.Current?.Services.TryGet<IPlatform>()?.DeviceId;
        var user = new Game.Config.UserInfo { user_id = string.IsNullOrEmpty(deviceId) ? "local" : deviceId, user_name = "Player" };
        Game.Config.UserInfoCache.Instance.ReloadUser(user);
        state.IsLogin = true;
        EngineLog.Info($"Signed in offline as local user '{user.user_id}'; the configuration in force stays current.");
        completed?.Invoke(true, string.Empty);
    }
}
