/*
 * Serves as a base for scripted user services: operations with a callback return without invoking
 * it, and the getters give fixed values. A test overrides the virtual members it scripts, as the
 * login tests do with Login. The other members cannot be overridden until they are made virtual
 * here.
 */
using Game.Services.UserService;

namespace Game.Tests.Sdk;

/// <summary>A user service that answers nothing and knows one user; a test overrides the operations it scripts.</summary>
internal abstract class SilentUserService : IVLUserServiceSDK
{
    public virtual string GetUserId() => "u42";
    public void SyncUserId(string userId) { }
    public void SetBaseUrlString(string baseUrlString) { }
    public void SetCustomerUserId(string customerUserId) { }
    public void SetInstallTrackerDeviceId(string installTrackerDeviceId) { }
    public void SetAttributionDeviceId(string attributionDeviceId) { }
    public void SetDeviceToken(string deviceToken) { }
    public void SetForceDefineEnv(VLForceDefineEnv forceDefineEnv) { }
    /// <summary>
    /// An empty JSON object rather than an empty string, so a caller that parses it gets valid JSON
    /// without fields.
    /// </summary>
    public string GetUserInfo() => "{}";
    public string GetOnlineParams() => "{}";
    public void SetUserId(string userId, UserServiceCallback? callback) { }
    public void UpdateUserInfo(string userInfo, UserServiceCallback? callback) { }
    public void GetConversionData(UserServiceCallback? callback) { }
    /// <summary>
    /// The callback is dropped, not called with an error, so a caller gets past this only by its
    /// own time limit.
    /// </summary>
    public virtual void Login(UserServiceCallback? callback) { }
    public void FetchMails(long latestReceivedTime, UserServiceCallback? callback) { }
    public void UpdateMailStatus(IReadOnlyDictionary<string, object?> parameters, UserServiceCallback? callback) { }
    public void ClaimReward(IReadOnlyDictionary<string, object?> parameters, UserServiceCallback? callback) { }
    public virtual void LinkThirdPartyAccount(string type, string snsId, string snsToken, UserServiceCallback? callback) { }
    public virtual void FetchArchive(UserServiceCallback? callback) { }
    public virtual void FetchThirdPartyArchive(string type, string snsId, string snsToken, UserServiceCallback? callback) { }
    public virtual void SaveArchive(string summary, string content, UserServiceCallback? callback) { }
    public virtual void SyncArchive(UserServiceCallback? callback) { }
}
