using Game.Services.UserService;
using Services.Protocol;
using ToolPackage.Threading;

namespace Game.Services.Sdk.CloudData;

/// <summary>The sign-in wrapper of each outside provider.</summary>
public static class VLUserServiceThirdPartyTypeExtension
{
    /// <summary>Apple, Facebook and Google have a wrapper; Instagram and any other value have none.</summary>
    public static ISavedGamesServiceSnsPlatform? GetSnsPlatform(this VLUserServiceThirdPartyType snsType) => snsType switch
    {
        VLUserServiceThirdPartyType.Apple => MyAppleSignInManager.Instance,
        VLUserServiceThirdPartyType.Facebook => MyFacebookManager.Instance,
        VLUserServiceThirdPartyType.Google => GoogleManager.Instance,
        _ => null,
    };
}

/// <summary>
/// Keeps a game's save in the user service and ties the player's account to an outside sign-in account: sign-in
/// and sign-out with a provider, linking the signed-in outside account, reading the archive of the user an
/// outside account is linked to, and fetching, saving and syncing the current user's archive. It remembers the
/// provider the account was bound with. Every service answer is handed to the main thread before it is read;
/// callbacks run there, once. Logs carry codes and sizes, never archive content or account records.
/// Main thread.
/// </summary>
public static class CloudDataManager
{
    public const string BindStatusKey = "loginAndThenBindSnsAccountStatus";

    /// <summary>An outside account has been bound.</summary>
    public static bool isBind => loginAndThenBindSnsAccountPlatform >= 0;

    /// <summary>-1 when no outside account is bound; else the provider of the last link. Every write is saved at once.</summary>
    public static int loginAndThenBindSnsAccountPlatform
    {
        get => SignInPreferences.Store?.GetInt(BindStatusKey, -1) ?? -1;
        set
        {
            var store = SignInPreferences.Store;
            if (store == null) return;
            store.SetInt(BindStatusKey, value);
            store.Save();
        }
    }

    /// <summary>
    /// True when <paramref name="summary1"/> ranks above <paramref name="summary2"/>: the longer text first, then the
    /// higher code unit at the first difference; equal texts give false. A missing summary reads as the empty text.
    /// </summary>
    public static bool CompareSummary(string? summary1, string? summary2)
    {
        summary1 ??= "";
        summary2 ??= "";
        if (summary1.Length != summary2.Length) return summary1.Length > summary2.Length;
        return string.CompareOrdinal(summary1, summary2) > 0;
    }

    public static void Login(VLUserServiceThirdPartyType sns, SavedGamesServiceSnsPlatformCallback resultHandler)
    {
        var platform = sns.GetSnsPlatform();
        if (platform == null)
        {
            resultHandler(false, $"no sign-in for {sns}");
            return;
        }
        platform.Login(resultHandler);
    }

    /// <summary>Signs out of every provider that has a wrapper, not only the bound one, and forgets the binding.</summary>
    public static void Logout()
    {
        if (loginAndThenBindSnsAccountPlatform == -1) return;
        foreach (var type in Enum.GetValues<VLUserServiceThirdPartyType>()) type.GetSnsPlatform()?.Logout();
        loginAndThenBindSnsAccountPlatform = -1;
    }

    public static void LinkThirdPartyAccount(VLUserServiceThirdPartyType sns, Action<VLUserServiceCode, CloudAccountDataModel?>? resultHandler)
    {
        if (!TryAccount(sns, "LinkThirdPartyAccount", code => resultHandler?.Invoke(code, null), out var platform, out var snsId)) return;
        VLUserServiceSDK.Instance.LinkThirdPartyAccount(sns, snsId, platform.GetIdToken(), OnMain((code, text) =>
        {
            Log.Info($"[CloudData](LinkThirdPartyAccount_Result):{Name(code)}_{Size(text)}");
            CloudAccountDataModel? account = null;
            switch (code)
            {
                case VLUserServiceCode.ThirdPartyAccountHasBeenLinked:
                    loginAndThenBindSnsAccountPlatform = (int)sns;
                    account = Read<CloudAccountDataModel>(text);
                    break;
                case VLUserServiceCode.Success:
                    loginAndThenBindSnsAccountPlatform = (int)sns;
                    break;
                default:
                    Log.Error($"[LinkThirdPartyAccount]:{Name(code)}");
                    break;
            }
            resultHandler?.Invoke(code, account);
        }));
    }

    public static void FetchArchive(Action<bool, CloudArchiveDataModel?>? callback)
    {
        Log.Info("[CloudData](FetchArchive)");
        VLUserServiceSDK.Instance.FetchArchive(OnMain((code, text) =>
        {
            Log.Info($"[CloudData](FetchArchive_Result):{Name(code)}_{Size(text)}");
            if (code == VLUserServiceCode.Success && Read<CloudArchiveDataModel>(text) is { } archive)
            {
                callback?.Invoke(true, archive);
                return;
            }
            Log.Error($"[FetchArchive]:{Name(code)}");
            callback?.Invoke(false, null);
        }));
    }

    public static void FetchThirdPartyArchive(VLUserServiceThirdPartyType sns, Action<VLUserServiceCode, CloudArchiveDataModel?>? callback)
    {
        if (!TryAccount(sns, "FetchThirdPartyArchive", code => callback?.Invoke(code, null), out var platform, out var snsId)) return;
        VLUserServiceSDK.Instance.FetchThirdPartyArchive(sns, snsId, platform.GetIdToken(), OnMain((code, text) =>
        {
            Log.Info($"[CloudData](FetchThirdPartyArchive_Result):{Name(code)}_{Size(text)}");
            switch (code)
            {
                case VLUserServiceCode.Success:
                    callback?.Invoke(code, Read<CloudArchiveDataModel>(text));
                    return;
                case VLUserServiceCode.ThirdPartyAccountNotLinked or VLUserServiceCode.SDKInternalError:
                    callback?.Invoke(code, null);
                    return;
                default:
                    Log.Error($"[FetchThirdPartyArchive]:{Name(code)}");
                    callback?.Invoke(code, null);
                    return;
            }
        }));
    }

    /// <summary>The content is the player's save: the log names its summary and size only.</summary>
    public static void SaveArchive(string summary, string content, Action<VLUserServiceCode>? call)
    {
        Log.Info("[CloudData](SaveArchive):" + summary + "_" + Size(content));
        VLUserServiceSDK.Instance.SaveArchive(summary, content, ArchiveWriteAnswer("SaveArchive", call));
    }

    public static void SyncArchive(Action<VLUserServiceCode>? call)
    {
        Log.Info("[CloudData](SyncArchive)");
        VLUserServiceSDK.Instance.SyncArchive(ArchiveWriteAnswer("SyncArchive", call));
    }

    /// <summary>
    /// The provider's wrapper and its signed-in account, logged under <paramref name="what"/>. A provider without a
    /// sign-in wrapper has no account to link or look up: refused through <paramref name="refuse"/>, on the next drain.
    /// </summary>
    private static bool TryAccount(VLUserServiceThirdPartyType sns, string what, Action<VLUserServiceCode> refuse,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ISavedGamesServiceSnsPlatform? platform, out string snsId)
    {
        platform = sns.GetSnsPlatform();
        if (platform == null)
        {
            snsId = string.Empty;
            Log.Error($"[CloudData] {sns} has no sign-in");
            _ = MainThreadDispatcher.Instance;
            MainThreadDispatcher.Enqueue(() => refuse(VLUserServiceCode.ParamsInvalid));
            return false;
        }
        snsId = platform.GetUserId();
        Log.Info($"[CloudData]({what}):{sns}_{snsId}");
        return true;
    }

    /// <summary>The answer of an archive write: logged, an error unless it was taken or the service was out of reach.</summary>
    private static UserServiceCallback ArchiveWriteAnswer(string what, Action<VLUserServiceCode>? call) => OnMain((code, text) =>
    {
        Log.Info($"[CloudData]({what}_Result):{Name(code)}");
        if (code is not (VLUserServiceCode.Success or VLUserServiceCode.SDKInternalError))
            Log.Error($"[{what}]:{Name(code)} : {Size(text)}");
        call?.Invoke(code);
    });

    /// <summary>The facade may answer on a platform thread; the answer is captured and read on the main thread.</summary>
    private static UserServiceCallback OnMain(Action<VLUserServiceCode, string> onMain)
    {
        _ = MainThreadDispatcher.Instance;
        var toMain = MainThreadDispatcher.ForThisRuntime();
        return (code, text) => toMain(() => onMain(code, text));
    }

    private static T? Read<T>(string text) where T : class
    {
        var model = ConfigJson.TryRead<T>(text, out var error);
        if (model == null) Log.Error($"[CloudData] the answer cannot be read as {typeof(T).Name}: {error?.Split('\n')[0]}");
        return model;
    }

    private static string Name(VLUserServiceCode code) => VLUserServiceCodeNames.NameOf(code);

    private static string Size(string? text) => (text?.Length ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture) + " characters";
}
