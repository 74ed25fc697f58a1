using Framework;
using ToolPackage.Threading;

namespace Game.Services.Sdk.CloudData;

/// <summary>
/// Sign-in with a Facebook account through the social SDK. The SDK's desktop stand-in keeps the session in
/// memory and delivers its login result on the main thread, where it is evaluated. One per running game.
/// </summary>
public sealed class MyFacebookManager : ISavedGamesServiceSnsPlatform
{
    public const string kFacebookUserIdKey = "facebook_user_id_key";

    public static readonly string[] ReadPermissions = ["public_profile", "email", "user_friends"];

    /// <summary>The social SDK's session: the access token (the provider's signed proof) and its user id; in memory only.</summary>
    private OutsideSignIn? m_Session;

    public static MyFacebookManager Instance => RuntimeScoped<MyFacebookManager>.Current;

    public event Action? DidLogin;
    public event Action? DidLogOut;

    public bool IsInitialized => SdkHelper.Sdks.SocialInitialised;

    public bool IsLoggedIn => IsInitialized && m_Session != null;

    public string UserId
    {
        get => SignInPreferences.Get(kFacebookUserIdKey);
        set => SignInPreferences.Set(kFacebookUserIdKey, value, save: true);
    }

    public string GetUserId() => UserId;

    /// <summary>The text of the current access token, or none.</summary>
    public string? AccessToken => m_Session?.IdToken;

    /// <summary>The desktop profile has no picture.</summary>
    public string? SnsUserHeaderIconUrl => null;

    public string GetIdToken() => m_Session?.IdToken ?? "";

    public void Login(SavedGamesServiceSnsPlatformCallback resultHandler)
    {
        if (!IsInitialized)
        {
            resultHandler(false, "FB is not initialized");
            return;
        }
        if (IsLoggedIn)
        {
            resultHandler(true, "");
            DidLogin?.Invoke();
            return;
        }
        Log.Info("[Facebook Manager] login with read permissions " + string.Join(", ", ReadPermissions));
        _ = MainThreadDispatcher.Instance;
        _ = DesktopProviderLibrary.For("facebook").SignInThenOnMainAsync((session, failure) => OnLoginResult(session, failure, resultHandler));
    }

    private void OnLoginResult(OutsideSignIn? session, Exception? failure, SavedGamesServiceSnsPlatformCallback resultHandler)
    {
        if (session != null) m_Session = session;
        if (!IsLoggedIn)
        {
            var error = failure?.Message ?? "Canceled";
            Log.Info("[Facebook Manager] Login Error: " + error);
            resultHandler(false, error);
            return;
        }
        Log.Info("[Facebook Manager] is already log in");
        Log.Info("[Facebook Manager] Login Success User Id:" + m_Session!.SnsId);
        UserId = m_Session.SnsId;
        resultHandler(true, "");
        DidLogin?.Invoke();
    }

    /// <summary>Signs out of the SDK; the stored id stays.</summary>
    public void Logout()
    {
        if (!IsLoggedIn) return;
        m_Session = null;
        Log.Info("[Facebook Manager] log out");
        DidLogOut?.Invoke();
    }
}
