using System.Security.Cryptography;
using ToolPackage.Singletons;

namespace Game.Services.Sdk.CloudData;

/// <summary>
/// Sign-in with an Apple ID. The Apple sign-in library supports no desktop (nor the phone this game ships on), so
/// here the manager stays idle: it never initialises, and a sign-in answers false with "not supported". What it
/// keeps of a signed-in player (the Apple user id) and the change events work as on a supported platform.
/// </summary>
public sealed class MyAppleSignInManager : SceneSingleton<MyAppleSignInManager>, ISavedGamesServiceSnsPlatform
{
    public const string kAppleUserIdKey = "gift_apple_user_id_key";
    public const string kAppleUserEmailKey = "gift_apple_user_email_key";
    public const string kAppleUserFullNameKey = "gift_apple_user_fullname_key";
    public const string NotSupported = "not supported";

    private bool m_DidInitialized;

    public event AppleSignInManagerUserIdChangedDelegate? AppleUserIdChangedEvent;
    public event Action? SignInSuccessfullyEvent;
    public event Action? LogoutEvent;

    /// <summary>The Apple sign-in library supports this platform: never on the desktop.</summary>
    public bool IsSupported => false;

    public bool IsLogin => IsAppleUserIdAvailable;

    public bool IsAppleUserIdAvailable => GetUserId().Length > 0;

    public string GetUserId() => SignInPreferences.Get(kAppleUserIdKey);

    public string GetIdToken() => "";

    public string FullName
    {
        get => SignInPreferences.Get(kAppleUserFullNameKey);
        set => SignInPreferences.Set(kAppleUserFullNameKey, value, save: false);
    }

    public string Email
    {
        get => SignInPreferences.Get(kAppleUserEmailKey);
        set => SignInPreferences.Set(kAppleUserEmailKey, value, save: false);
    }

    /// <summary>Prepares the library once; without support there is nothing to prepare.</summary>
    public void Initialize()
    {
        if (!IsSupported || m_DidInitialized) return;
        m_DidInitialized = true;
    }

    public void AttemptQuickLogin(Action<bool> loginCallback)
    {
        Log.Info("[MyAppleSignInManager] Start Attempt Quick Login With State: " + GenerateRequestState());
        Log.Error("[MyAppleSignInManager] Quick Login Failed NotSupported " + NotSupported);
        loginCallback(false);
    }

    public void SignInWithApple(Action<bool, string> loginCallback)
    {
        Log.Info("[MyAppleSignInManager] Start SignInWithApple With State: " + GenerateRequestState());
        Log.Warning("[MyAppleSignInManager] Sign in with Apple failed NotSupported " + NotSupported);
        loginCallback(false, NotSupported);
    }

    /// <summary>The quick sign-in first, then the full one, whose failure text is passed on.</summary>
    public void Login(SavedGamesServiceSnsPlatformCallback resultHandler) => AttemptQuickLogin(quick =>
    {
        if (quick && IsAppleUserIdAvailable)
        {
            resultHandler(true, "");
            return;
        }
        SignInWithApple((ok, error) =>
        {
            if (ok) SignInSuccessfullyEvent?.Invoke();
            resultHandler(ok, ok ? "" : error);
        });
    });

    public void Logout()
    {
        if (!IsAppleUserIdAvailable) return;
        RemoveAppleUserId();
        LogoutEvent?.Invoke();
    }

    public void UpdateAppleUserId(string newUserId)
    {
        var previous = GetUserId();
        SignInPreferences.Set(kAppleUserIdKey, newUserId, save: false);
        AppleUserIdChangedEvent?.Invoke(previous, newUserId);
    }

    /// <summary>Drops the stored id, and with it the e-mail and the name given at sign-in: nothing personal outlives the sign-out.</summary>
    public void RemoveAppleUserId()
    {
        var previous = GetUserId();
        SignInPreferences.Delete(kAppleUserIdKey, save: false);
        SignInPreferences.Delete(kAppleUserEmailKey, save: false);
        SignInPreferences.Delete(kAppleUserFullNameKey, save: true);
        AppleUserIdChangedEvent?.Invoke(previous, "");
    }

    /// <summary>A fresh request state: 128 random bits, so a credential answered to another request cannot pass for this one's.</summary>
    public static string GenerateRequestState() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
}
