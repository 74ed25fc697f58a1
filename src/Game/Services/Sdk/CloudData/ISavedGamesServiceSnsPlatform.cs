namespace Game.Services.Sdk.CloudData;

/// <summary>The answer of an outside sign-in: true when signed in, with the empty text; otherwise false and the reason.</summary>
public delegate void SavedGamesServiceSnsPlatformCallback(bool result, string error);

/// <summary>Raised when the stored Apple user id changes (the new id is empty after a removal).</summary>
public delegate void AppleSignInManagerUserIdChangedDelegate(string previousUserId, string newUserId);

/// <summary>One way to sign in with an outside account, as the cloud-archive layer uses each provider.</summary>
public interface ISavedGamesServiceSnsPlatform
{
    void Login(SavedGamesServiceSnsPlatformCallback resultHandler);

    void Logout();

    /// <summary>The stored account id at the provider; the empty text when none.</summary>
    string GetUserId();

    /// <summary>
    /// The provider's signed proof of the signed-in account, which the user service checks before it links or
    /// looks up the account; kept in memory only, empty until a sign-in in this run.
    /// </summary>
    string GetIdToken();
}
