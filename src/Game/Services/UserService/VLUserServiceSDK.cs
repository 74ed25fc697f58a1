/*
 * Gives the game a single object through which to call the user service. Instance looks up the
 * facade in the current runtime's services and on first use has Create build the records and pick
 * an implementation. After that each call goes straight to that implementation, and only the
 * third-party calls change an argument on the way.
 */
using Engine.Platform;
using Game.Services.Net;

namespace Game.Services.UserService;

/// <summary>
/// The game's one access point to the user service. It forwards every operation to the implementation chosen at
/// its creation: the HTTP protocol when the runtime knows the service's address, else the offline stand-in.
/// One per engine runtime, so tests never share it.
/// </summary>
public sealed class VLUserServiceSDK
{
    public const string VERSION = "4.6";

    /// <summary>
    /// Fixed for the life of the facade, so endpoints registered after the first use of Instance do
    /// not change the implementation.
    /// </summary>
    private readonly IVLUserServiceSDK m_UserServiceSDK;

    public VLUserServiceSDK(IVLUserServiceSDK implementation) => m_UserServiceSDK = implementation;

    /// <summary>The runtime's facade, created on first use.</summary>
    public static VLUserServiceSDK Instance
    {
        get
        {
            // Without a runtime there is nowhere to keep the facade, so early access fails here
            // with a clear message.
            var runtime = EngineRuntime.Current ?? throw new InvalidOperationException("The user service needs a running engine runtime.");
            // The runtime is passed in as an argument so that the static lambda captures nothing.
            return runtime.Services.GetOrAdd(runtime, static r => new VLUserServiceSDK(Create(r)));
        }
    }

    public IVLUserServiceSDK Implementation => m_UserServiceSDK;

    private static IVLUserServiceSDK Create(EngineRuntime runtime)
    {
        // With no platform registered the folder is null, and the records then live in memory only
        // and are gone after a restart.
        var folder = runtime.Services.TryGet<IPlatform>()?.PersistentDataPath;
        var records = new UserServiceRecords(folder);
        var endpoints = runtime.Services.TryGet<ServiceEndpoints>();
        return endpoints == null ? new OfflineUserServiceSdk(records) : new UserServiceHttpSdk(endpoints, records);
    }

    public string GetUserId() => m_UserServiceSDK.GetUserId();
    public void SetBaseUrlString(string baseUrlString) => m_UserServiceSDK.SetBaseUrlString(baseUrlString);
    public void SetCustomerUserId(string customerUserId) => m_UserServiceSDK.SetCustomerUserId(customerUserId);
    public void SetInstallTrackerDeviceId(string id) => m_UserServiceSDK.SetInstallTrackerDeviceId(id);
    public void SetAttributionDeviceId(string id) => m_UserServiceSDK.SetAttributionDeviceId(id);
    public void SetDeviceToken(string deviceToken) => m_UserServiceSDK.SetDeviceToken(deviceToken);
    public void SetForceDefineEnv(VLForceDefineEnv env) => m_UserServiceSDK.SetForceDefineEnv(env);
    public string GetUserInfo() => m_UserServiceSDK.GetUserInfo();
    public string GetOnlineParams() => m_UserServiceSDK.GetOnlineParams();
    public void SetUserId(string userId, UserServiceCallback? callback) => m_UserServiceSDK.SetUserId(userId, callback);
    public void UpdateUserInfo(string userInfo, UserServiceCallback? callback) => m_UserServiceSDK.UpdateUserInfo(userInfo, callback);
    public void GetConversionData(UserServiceCallback? callback) => m_UserServiceSDK.GetConversionData(callback);
    public void Login(UserServiceCallback? callback) => m_UserServiceSDK.Login(callback);
    public void FetchMails(long latestReceivedTime, UserServiceCallback? callback) => m_UserServiceSDK.FetchMails(latestReceivedTime, callback);
    public void UpdateMailStatus(IReadOnlyDictionary<string, object?> parameters, UserServiceCallback? callback) => m_UserServiceSDK.UpdateMailStatus(parameters, callback);
    public void ClaimReward(IReadOnlyDictionary<string, object?> parameters, UserServiceCallback? callback) => m_UserServiceSDK.ClaimReward(parameters, callback);

    /// <summary>
    /// The type travels as its enum name in lower case, so renaming a member changes the value
    /// passed on. The invariant form keeps the text the same under every system language; Turkish
    /// rules, for instance, would turn "I" into a dotless letter.
    /// </summary>
    public void LinkThirdPartyAccount(VLUserServiceThirdPartyType type, string snsId, string snsToken, UserServiceCallback? callback) =>
        m_UserServiceSDK.LinkThirdPartyAccount(type.ToString().ToLowerInvariant(), snsId, snsToken, callback);

    public void FetchArchive(UserServiceCallback? callback) => m_UserServiceSDK.FetchArchive(callback);

    /// <summary>
    /// Converts the type just as LinkThirdPartyAccount does; the two must stay alike so that an
    /// account is linked and looked up under the same type name.
    /// </summary>
    public void FetchThirdPartyArchive(VLUserServiceThirdPartyType type, string snsId, string snsToken, UserServiceCallback? callback) =>
        m_UserServiceSDK.FetchThirdPartyArchive(type.ToString().ToLowerInvariant(), snsId, snsToken, callback);

    public void SaveArchive(string summary, string content, UserServiceCallback? callback) => m_UserServiceSDK.SaveArchive(summary, content, callback);
    public void SyncArchive(UserServiceCallback? callback) => m_UserServiceSDK.SyncArchive(callback);
}
