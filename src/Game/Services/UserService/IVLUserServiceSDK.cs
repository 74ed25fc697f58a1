using Services.Protocol;

namespace Game.Services.UserService;

/// <summary>The answer of an asynchronous user-service operation: a result code and a text, once, on any thread.</summary>
public delegate void UserServiceCallback(VLUserServiceCode code, string text);

/// <summary>The outside sign-in providers.</summary>
public enum VLUserServiceThirdPartyType
{
    Apple = 0,
    Facebook = 1,
    Google = 2,
    Instagram = 3,
}

/// <summary>The service environment the device information names.</summary>
public enum VLForceDefineEnv
{
    Default = 0,
    Debug = 1,
    Prod = 2,
}

/// <summary>The user service's operations, in slot order.</summary>
public interface IVLUserServiceSDK
{
    string GetUserId();
    void SyncUserId(string userId);
    void SetBaseUrlString(string baseUrlString);
    void SetCustomerUserId(string customerUserId);
    void SetInstallTrackerDeviceId(string installTrackerDeviceId);
    void SetAttributionDeviceId(string attributionDeviceId);
    void SetDeviceToken(string deviceToken);
    void SetForceDefineEnv(VLForceDefineEnv forceDefineEnv);
    string GetUserInfo();
    string GetOnlineParams();
    void SetUserId(string userId, UserServiceCallback? callback);
    void UpdateUserInfo(string userInfo, UserServiceCallback? callback);
    void GetConversionData(UserServiceCallback? callback);
    void Login(UserServiceCallback? callback);
    void FetchMails(long latestReceivedTime, UserServiceCallback? callback);
    void UpdateMailStatus(IReadOnlyDictionary<string, object?> parameters, UserServiceCallback? callback);
    void ClaimReward(IReadOnlyDictionary<string, object?> parameters, UserServiceCallback? callback);
    /// <summary>Links the outside account; <paramref name="snsToken"/> is its provider's signed proof, which the service checks.</summary>
    void LinkThirdPartyAccount(string type, string snsId, string snsToken, UserServiceCallback? callback);
    void FetchArchive(UserServiceCallback? callback);
    void FetchThirdPartyArchive(string type, string snsId, string snsToken, UserServiceCallback? callback);
    void SaveArchive(string summary, string content, UserServiceCallback? callback);
    void SyncArchive(UserServiceCallback? callback);
}

public static class VLUserServiceCodeNames
{
    /// <summary>The member name of a code, or its decimal text when it has none.</summary>
    public static string NameOf(VLUserServiceCode code) =>
        Enum.IsDefined(code) ? code.ToString() : ((int)code).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
