using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Services.Protocol;

namespace Game.Services.UserService;

/// <summary>
/// The user service when no service is configured (an offline start): a user id made once on this device, a
/// login that answers at once with it and the stored configuration (or none), and the archive kept locally.
/// Answers come at once.
/// </summary>
public sealed class OfflineUserServiceSdk : IVLUserServiceSDK
{
    /// <summary>
    /// The offline user's id, apart from the service's: the service never issued it, so a later online run must
    /// sign up rather than log in with it.
    /// </summary>
    public const string OfflineUserIdKey = "offline_user_id";

    private readonly UserServiceRecords m_Records;

    public OfflineUserServiceSdk(UserServiceRecords records) => m_Records = records;

    public string GetUserId() => m_Records.Get(OfflineUserIdKey);

    public void SyncUserId(string userId)
    {
        if (!UserServiceRecords.IsBlank(userId)) m_Records.Set(OfflineUserIdKey, userId);
    }

    public void SetBaseUrlString(string baseUrlString) { }
    public void SetCustomerUserId(string customerUserId) { }
    public void SetInstallTrackerDeviceId(string installTrackerDeviceId) { }
    public void SetAttributionDeviceId(string attributionDeviceId) { }
    public void SetDeviceToken(string deviceToken) { }
    public void SetForceDefineEnv(VLForceDefineEnv forceDefineEnv) { }

    public string GetUserInfo() => Or(m_Records.Get(UserServiceRecords.UserInfoKey));
    public string GetOnlineParams() => Or(m_Records.Get(UserServiceRecords.UserEnvKey));

    public void Login(UserServiceCallback? callback) => Later(callback, () =>
    {
        var id = GetUserId();
        if (!UserIdFormat.IsValid(id))
        {
            id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(10));
            m_Records.Set(OfflineUserIdKey, id);
        }
        var user = new JsonObject { ["user_id"] = id, ["user_name"] = "", ["ut"] = "good_user" };
        m_Records.Set(UserServiceRecords.UserInfoKey, user.ToJsonString());
        var config = JsonNode.Parse(GetOnlineParams());
        return (VLUserServiceCode.Success, new JsonObject { ["user"] = user, ["remote_config"] = config }.ToJsonString());
    });

    public void UpdateUserInfo(string userInfo, UserServiceCallback? callback) => Later(callback, () => (VLUserServiceCode.Success, "{}"));
    public void SetUserId(string userId, UserServiceCallback? callback) => Unavailable(callback);
    public void GetConversionData(UserServiceCallback? callback) => Later(callback, () => (VLUserServiceCode.ConversionNotFound, "offline"));
    public void FetchMails(long latestReceivedTime, UserServiceCallback? callback) => Later(callback, () => (VLUserServiceCode.Success, "{\"mails\":[]}"));
    public void UpdateMailStatus(IReadOnlyDictionary<string, object?> parameters, UserServiceCallback? callback) => Unavailable(callback);
    public void ClaimReward(IReadOnlyDictionary<string, object?> parameters, UserServiceCallback? callback) => Unavailable(callback);
    public void LinkThirdPartyAccount(string type, string snsId, string snsToken, UserServiceCallback? callback) => Unavailable(callback);
    public void FetchThirdPartyArchive(string type, string snsId, string snsToken, UserServiceCallback? callback) => Unavailable(callback);

    public void FetchArchive(UserServiceCallback? callback) => Later(callback, () => (VLUserServiceCode.Success, new JsonObject
    {
        ["summary"] = m_Records.Get(UserServiceRecords.SummaryKey),
        ["content"] = m_Records.Get(UserServiceRecords.ContentKey),
    }.ToJsonString()));

    public void SaveArchive(string summary, string content, UserServiceCallback? callback) => Later(callback, () =>
    {
        if (UserServiceRecords.IsBlank(summary) || UserServiceRecords.IsBlank(content))
            return (VLUserServiceCode.ParamsInvalid, "summary or content is invalid.");
        m_Records.Change(v =>
        {
            v[UserServiceRecords.SummaryKey] = summary;
            v[UserServiceRecords.ContentKey] = content;
            v[UserServiceRecords.SyncedKey] = "0";
        });
        return (VLUserServiceCode.Success, "OK.");
    });

    /// <summary>Nothing can be synced offline; the archive stays unsynced for a later online run.</summary>
    public void SyncArchive(UserServiceCallback? callback) => Later(callback, () => (VLUserServiceCode.NetworkError, "offline"));

    private static void Unavailable(UserServiceCallback? callback) => Later(callback, () => (VLUserServiceCode.NetworkError, "offline"));

    /// <summary>
    /// Answers before returning: nothing is waited for offline, and an answer from the thread pool would make a
    /// start's pace depend on how busy the machine is. Callers still take the answer to the main thread's next
    /// drain, as they do the service's.
    /// </summary>
    private static void Later(UserServiceCallback? callback, Func<(VLUserServiceCode, string)> answer)
    {
        var (code, text) = answer();
        callback?.Invoke(code, text);
    }

    private static string Or(string text) => UserServiceRecords.IsBlank(text) ? "{}" : text;
}
