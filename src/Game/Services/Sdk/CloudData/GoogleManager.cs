using Framework;
using ToolPackage.Threading;

namespace Game.Services.Sdk.CloudData;

/// <summary>
/// Sign-in with a Google account. The sign-in task may end on a worker thread; its result is evaluated, the id
/// stored and the caller answered on the main thread. One per running game.
/// </summary>
public sealed class GoogleManager : ISavedGamesServiceSnsPlatform
{
    public const string GoogleUserIdKey = "google_user_id_key";

    /// <summary>The sign-in library's configuration: only the web client id; none until <see cref="Initialize"/>.</summary>
    public sealed record Configuration(string WebClientId);

    private Configuration? _configuration;
    private string m_IdToken = "";

    public static GoogleManager Instance => RuntimeScoped<GoogleManager>.Current;

    /// <summary>The configuration the library was given, once a sign-in began.</summary>
    public Configuration? LibraryConfiguration { get; private set; }

    public void Initialize(string webClientId) => _configuration = new Configuration(webClientId);

    public string UserId
    {
        get => SignInPreferences.Get(GoogleUserIdKey);
        set => SignInPreferences.Set(GoogleUserIdKey, value, save: true);
    }

    public string GetUserId() => UserId;

    public string GetIdToken() => m_IdToken;

    public void Login(SavedGamesServiceSnsPlatformCallback resultHandler)
    {
        // Without Initialize the library runs on its default configuration.
        LibraryConfiguration ??= _configuration ?? new Configuration("");
        DesktopProviderLibrary library;
        try
        {
            _ = MainThreadDispatcher.Instance;
            library = DesktopProviderLibrary.For("google");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A sign-in that cannot even start is answered too, so the caller never waits for nothing.
            Log.Error("[Google Manager]Signin with google Exception:" + e.Message);
            resultHandler(false, e.Message);
            return;
        }
        _ = library.SignInThenOnMainAsync((user, failure) => Finish(user, failure, resultHandler));
    }

    private void Finish(OutsideSignIn? user, Exception? failure, SavedGamesServiceSnsPlatformCallback resultHandler)
    {
        if (failure != null)
        {
            if (failure is OutsideSignInException sign) Log.Error("[Google Manager]Got Error: " + sign.Status + " " + sign.Message);
            else Log.Error("[Google Manager]Got Unexpected Exception?!?" + failure);
            resultHandler(false, failure.Message);
            return;
        }
        if (user == null)
        {
            Log.Info("[Google Manager]Canceled");
            resultHandler(false, "Canceled");
            return;
        }
        Log.Info("[Google Manager]Welcome: " + user.DisplayName + "!");
        UserId = user.SnsId;
        m_IdToken = user.IdToken;
        resultHandler(true, "");
    }

    /// <summary>Signs the library out; the stored id stays.</summary>
    public void Logout()
    {
        m_IdToken = "";
        Log.Info("[Google Manager]Signed out");
    }
}
