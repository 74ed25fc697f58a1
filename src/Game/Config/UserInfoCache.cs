using Engine.Platform;
using Engine.Storage;

namespace Game.Config;

/// <summary>
/// The signed-in user record kept on the device, so the next start knows the user id before any login. Replaced only
/// by a login answer whose record has a <c>user_id</c>. One per engine runtime. Main thread.
/// </summary>
public sealed class UserInfoCache
{
    public const string LocalUserInfo = "local_user_info";

    [ThreadStatic] private static UserInfoCache? t_WithoutRuntime;

    private readonly PreferencesStore? m_Preferences;
    private UserInfo? _userInfo;
    private bool _isLogin;

    /// <summary>The device's region, set by the splash before any login; its name is the region filter's text.</summary>
    public RegionInfo? regionInfo;

    public UserInfoCache(PreferencesStore? preferences)
    {
        m_Preferences = preferences;
        var text = preferences?.GetString(LocalUserInfo, string.Empty);
        if (string.IsNullOrEmpty(text)) return;
        _userInfo = ConfigJson.TryRead<UserInfo>(text, out var error);
        if (_userInfo == null) Log.Error("deserilize local user info exception " + error);
    }

    public static UserInfoCache Instance => For(EngineRuntime.Current);

    public static UserInfoCache For(EngineRuntime? runtime)
    {
        if (runtime == null) return t_WithoutRuntime ??= new UserInfoCache(null);
        return runtime.Services.TryGet<UserInfoCache>() ?? CreateOnce(runtime);
    }

    // Apart from the lookup: a lambda over the parameter would make its closure on every call, found or not.
    private static UserInfoCache CreateOnce(EngineRuntime runtime) => runtime.Services.GetOrAdd(() => new UserInfoCache(PreferencesSettingHelper.StoreOf(runtime))
    {
        // The device's own region until the splash sets it, so the region filter never runs on an unknown region by mistake.
        regionInfo = RegionOf(runtime.Services.TryGet<IPlatform>()?.DeviceRegion),
    });

    /// <summary>The region of a two-letter or culture name, or none (logged) when it names no region.</summary>
    public static RegionInfo? RegionOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        try
        {
            return new RegionInfo(name);
        }
        catch (ArgumentException)
        {
            Log.Warning($"The device region '{name}' is not a region; region keys of the configuration match no region.");
            return null;
        }
    }

    /// <summary>The stored record, or a fresh one (no id, user type "good_user") that is not kept.</summary>
    public UserInfo UserInfo => _userInfo ?? new UserInfo();

    /// <summary>A login answer was applied in this run (also one whose record had no id).</summary>
    public bool IsLogin => _isLogin;

    /// <summary>The lower-cased comparison text of the region filter; empty while the region is unknown.</summary>
    public string RegionName => regionInfo?.Name ?? string.Empty;

    public void ReloadUser(UserInfo? user)
    {
        _isLogin = true;
        if (user?.user_id == null) return;
        _userInfo = user;
        ConfigJson.Store(m_Preferences, LocalUserInfo, user, "serilize local user info exception ");
    }
}
