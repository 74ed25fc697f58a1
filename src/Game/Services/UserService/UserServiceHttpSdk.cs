/*
 * Carries out the account, mail and conversion operations by sending encrypted JSON bodies to the
 * user service and turning each reply into a code and a text. A callback method starts the
 * matching Async method and gives its task to Answer; the Async method builds a request with Post
 * or Get, sends it through the connection and maps the reply's code. Account replies also pass
 * through SaveUserData, which updates the stored records and the credential. Two pieces of shared
 * state must agree: the user id in the records and the credential on the transport. Code that
 * changes one has to change the other, as SyncUserId, SaveUserData and ForcedSignUpAsync do.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Services.Net;
using Services.Protocol;

namespace Game.Services.UserService;

/// <summary>
/// The user service over its HTTP protocol: the account operations (sign-up, login with the forced re-sign-up,
/// user updates, switching user, conversion data, mails) and, in its second half, the archive and account-link
/// operations. Callbacks are answered once, on a worker thread, as the phone's library answers; callers that
/// touch game state move them to the main thread. Logs carry codes, never payloads.
/// </summary>
public sealed partial class UserServiceHttpSdk : IVLUserServiceSDK
{
    private readonly ServiceEndpoints m_Endpoints;
    private readonly UserServiceConnection m_Connection;
    private readonly UserServiceRecords m_Records;
    /// <summary>
    /// The setters write the five fields below under this lock, and DeviceInfo reads them under it,
    /// so one payload shows them as they stood at a single moment.
    /// </summary>
    private readonly object m_FieldsGate = new();
    private string? m_DeviceToken;
    private string? m_InstallTrackerDeviceId;
    private string? m_AttributionDeviceId;
    private string? m_CustomerUserId;
    private VLForceDefineEnv m_ForceDefineEnv = VLForceDefineEnv.Default;

    public UserServiceHttpSdk(ServiceEndpoints endpoints, UserServiceRecords records)
    {
        m_Endpoints = endpoints;
        m_Connection = new UserServiceConnection(endpoints);
        m_Records = records;
        // Runs last because it reads both the records and the transport. A user stored by an
        // earlier run thus has the credential in place before the first request.
        UseCredentialOf(GetUserId());
    }

    /// <summary>Where this install's requests go; its transport carries this install's credential.</summary>
    public ServiceEndpoints Endpoints => m_Endpoints;

    public UserServiceRecords Records => m_Records;

    /// <summary>
    /// The credential belongs to the transport and not to a single request, so a switch made here
    /// affects the requests sent afterwards.
    /// </summary>
    private ServiceCredential Credential => m_Endpoints.Transport.Credential;

    /// <summary>Puts the user's credential on the transport, or takes the transport's off when the user has none.</summary>
    private void UseCredentialOf(string userId)
    {
        var secret = m_Records.SecretOf(userId);
        if (UserCredential.IsSecret(secret)) Credential.Set(userId, secret);
        else Credential.Clear();
    }

    private ProtocolSettings Settings => m_Endpoints.Settings;

    /// <summary>The base domain is the configured origin's; the one handed over at start-up is only logged.</summary>
    public string BaseUrlString { get; private set; } = "";

    /// <summary>
    /// Looks only at the stored id. A user can count as logged in and still have no usable secret,
    /// a case that LoginAsync handles by signing up anew.
    /// </summary>
    public bool IsLoggedIn => !UserServiceRecords.IsBlank(GetUserId());

    // ---------------- values ----------------

    public string GetUserId() => m_Records.Get(UserServiceRecords.UserIdKey);

    /// <summary>
    /// Adopts an id without asking the service: it is recorded first and the credential is then
    /// switched to match. A blank id is ignored, so this cannot be used to log out.
    /// </summary>
    public void SyncUserId(string userId)
    {
        if (UserServiceRecords.IsBlank(userId)) return;
        m_Records.Set(UserServiceRecords.UserIdKey, userId);
        UseCredentialOf(userId);
    }

    public void SetBaseUrlString(string baseUrlString) => BaseUrlString = baseUrlString ?? "";

    public void SetCustomerUserId(string customerUserId)
    {
        lock (m_FieldsGate) m_CustomerUserId = customerUserId;
    }

    public void SetInstallTrackerDeviceId(string installTrackerDeviceId)
    {
        lock (m_FieldsGate) m_InstallTrackerDeviceId = installTrackerDeviceId;
    }

    public void SetAttributionDeviceId(string attributionDeviceId)
    {
        lock (m_FieldsGate) m_AttributionDeviceId = attributionDeviceId;
    }

    public void SetDeviceToken(string deviceToken)
    {
        lock (m_FieldsGate) m_DeviceToken = deviceToken;
        // A blank token is still stored in the field, but it is not sent to the service.
        if (UserServiceRecords.IsBlank(deviceToken)) return;
        // Before login this ends in the pre-login record, which the next LoginAsync merges into
        // its payload; once logged in, it is sent at once. Nobody waits for the result, hence the
        // null callback.
        UpdateUserInfo(new JsonObject { ["device_token"] = deviceToken }.ToJsonString(), null);
    }

    public void SetForceDefineEnv(VLForceDefineEnv forceDefineEnv)
    {
        lock (m_FieldsGate) m_ForceDefineEnv = forceDefineEnv;
    }

    /// <summary>
    /// Returns "{}" when nothing is recorded, so a caller can parse the text without checking for
    /// blank first.
    /// </summary>
    public string GetUserInfo() => OrEmptyObject(m_Records.Get(UserServiceRecords.UserInfoKey));

    public string GetOnlineParams() => OrEmptyObject(m_Records.Get(UserServiceRecords.UserEnvKey));

    // ---------------- account operations ----------------

    public void Login(UserServiceCallback? callback) => Answer(LoginAsync(), callback);

    public void SetUserId(string userId, UserServiceCallback? callback) => Answer(SetUserIdAsync(userId), callback);

    public void UpdateUserInfo(string userInfo, UserServiceCallback? callback) => Answer(UpdateUserInfoAsync(userInfo), callback);

    public void GetConversionData(UserServiceCallback? callback) => Answer(ConversionAsync(), callback);

    public void FetchMails(long latestReceivedTime, UserServiceCallback? callback) => Answer(FetchMailsAsync(latestReceivedTime), callback);

    public void UpdateMailStatus(IReadOnlyDictionary<string, object?> parameters, UserServiceCallback? callback) =>
        Answer(MailPostAsync(UserServicePaths.UpdateMailStatus, parameters, "update mail status"), callback);

    public void ClaimReward(IReadOnlyDictionary<string, object?> parameters, UserServiceCallback? callback) =>
        Answer(MailPostAsync(UserServicePaths.ClaimReward, parameters, "claim reward"), callback);

    /// <summary>
    /// Takes one of three paths. With no stored id it signs up; with an id but no usable secret it
    /// forces a new sign-up; with both it logs in, and falls back to the forced sign-up only if the
    /// service answers UserNotFound. A caller that gets UserForceSignup must expect a different
    /// user id from the one stored before.
    /// </summary>
    public async Task<(VLUserServiceCode Code, string Text)> LoginAsync()
    {
        var info = DeviceInfo();
        var before = ReadObject(m_Records.Get(UserServiceRecords.BeforeLoginKey));
        // A member the player gave before the first login wins over the device information of the same name.
        foreach (var (k, v) in before) info[k] = v?.DeepClone();
        var payload = info.ToJsonString();
        if (!IsLoggedIn)
        {
            // The user id is null because none exists yet; the path template is then used
            // unchanged.
            var signUp = await m_Connection.RequestAsync(Post(UserServicePaths.SignUp, null, payload)).ConfigureAwait(false);
            if (!signUp.Success)
            {
                Log.Warning($"[UserService] signup failed ({signUp.Code})");
                // Code -3 is reported as a network error and any other failure as an internal one.
                // The pre-login record is cleared only by SaveUserData, so it is still there for
                // the next attempt.
                return (signUp.Code == -3 ? VLUserServiceCode.NetworkError : VLUserServiceCode.SDKInternalError, signUp.Text);
            }
            Log.Info("[UserService] signup succeed");
            return Saved(signUp.Text, VLUserServiceCode.Success);
        }

        var userId = GetUserId();
        if (!UserCredential.IsSecret(m_Records.SecretOf(userId)))
        {
            // An id kept from before the service issued secrets, or whose secret is lost, can prove nothing: the
            // service would refuse every request about it, so the install signs up anew.
            Log.Warning("[UserService] the stored user has no credential; signing up anew.");
            return await ForcedSignUpAsync(userId, payload).ConfigureAwait(false);
        }
        var login = await m_Connection.RequestAsync(Post(UserServicePaths.Login, userId, payload)).ConfigureAwait(false);
        if (login.Success)
        {
            Log.Info("[UserService] login succeed");
            return Saved(login.Text, VLUserServiceCode.Success);
        }
        Log.Warning($"[UserService] login failed. ({login.Code})");
        if (login.Code == -3) return (VLUserServiceCode.NetworkError, login.Text);
        // Only UserNotFound may lead on to a sign-up. Any other refusal keeps the stored user,
        // since replacing the id on a passing failure would cut the player off from an existing
        // account.
        if (login.Code != (int)VLUserServiceCode.UserNotFound) return (VLUserServiceCode.SDKInternalError, login.Text);
        return await ForcedSignUpAsync(userId, payload).ConfigureAwait(false);
    }

    /// <summary>
    /// The service does not know the stored user: sign up anew. The request is signed afresh (a server that
    /// refuses replayed ids would refuse the login's), and the old id comes back when the sign-up fails, so a
    /// failure never orphans the account.
    /// </summary>
    private async Task<(VLUserServiceCode, string)> ForcedSignUpAsync(string unfoundId, string payload)
    {
        // Copies of the records removed below, kept for the way back. They stay empty when there
        // was no such record, and the length checks further down then avoid writing blank entries.
        string userInfo = "", userEnv = "";
        // One Change call makes the marker and the three removals a single write, so the file does
        // not show a half-cleared user.
        m_Records.Change(v =>
        {
            v[UserServiceRecords.OriginalUserIdKey] = unfoundId;
            userInfo = v.GetValueOrDefault(UserServiceRecords.UserInfoKey, "");
            userEnv = v.GetValueOrDefault(UserServiceRecords.UserEnvKey, "");
            v.Remove(UserServiceRecords.UserIdKey);
            v.Remove(UserServiceRecords.UserInfoKey);
            v.Remove(UserServiceRecords.UserEnvKey);
        });
        // Must come before the request, or the sign-up would go out with the old user's credential
        // still on the transport.
        Credential.Clear();
        var signUp = await m_Connection.RequestAsync(Post(UserServicePaths.SignUp, null, payload)).ConfigureAwait(false);
        var handedOn = "";
        // SaveUserData runs only after a successful request. A reply that arrives but cannot be
        // recorded takes the same way back as a failed request.
        if (!signUp.Success || !SaveUserData(signUp.Text, out handedOn))
        {
            Log.Warning($"[UserService] signup failed ({signUp.Code})");
            m_Records.Change(v =>
            {
                v[UserServiceRecords.UserIdKey] = unfoundId;
                if (userInfo.Length > 0) v[UserServiceRecords.UserInfoKey] = userInfo;
                if (userEnv.Length > 0) v[UserServiceRecords.UserEnvKey] = userEnv;
                v.Remove(UserServiceRecords.OriginalUserIdKey);
            });
            // The records name the old user again, so the transport has to follow; its credential
            // was cleared before the request.
            UseCredentialOf(unfoundId);
            // Success here means that the service answered but the answer could not be recorded,
            // so there is no failure code to map.
            if (signUp.Success) return Unreadable();
            return (signUp.Code == -3 ? VLUserServiceCode.NetworkError : VLUserServiceCode.SDKInternalError, signUp.Text);
        }
        Log.Info("[UserService] signup succeed");
        // The failure branch removes the marker itself; this removes it on success, after the new
        // user has been recorded.
        m_Records.Delete(UserServiceRecords.OriginalUserIdKey);
        return (VLUserServiceCode.UserForceSignup, handedOn);
    }

    /// <summary>
    /// Sends the members to the service when logged in. Otherwise it merges them into the pre-login
    /// record and returns UserNotLogin, so that code does not mean the values were lost: the next
    /// login sends them.
    /// </summary>
    public async Task<(VLUserServiceCode Code, string Text)> UpdateUserInfoAsync(string userInfo)
    {
        if (UserServiceRecords.IsBlank(userInfo) || !TryReadObject(userInfo, out var members))
        {
            Log.Warning("[UserService] user info is not json.");
            return (VLUserServiceCode.ParamsInvalid, "user info is not json.");
        }
        if (!IsLoggedIn)
        {
            // Reading, merging and writing happen inside one Change, under the records' lock, so
            // two calls at once cannot overwrite each other's members. A later value replaces an
            // earlier one of the same name: {"a":1} followed by {"a":2,"b":3} leaves
            // {"a":2,"b":3}.
            m_Records.Change(v =>
            {
                var before = ReadObject(v.GetValueOrDefault(UserServiceRecords.BeforeLoginKey, ""));
                foreach (var (k, value) in members) before[k] = value?.DeepClone();
                v[UserServiceRecords.BeforeLoginKey] = before.ToJsonString();
            });
            return NotLoggedIn();
        }
        // Set after the caller's members were read, so it replaces any value the caller gave under
        // this name.
        members["force_define_env"] = EnvName();
        var result = await m_Connection.RequestAsync(Post(UserServicePaths.UpdateUserData, GetUserId(), members.ToJsonString())).ConfigureAwait(false);
        if (!result.Success)
        {
            Log.Warning($"[UserService] set user info failed ({result.Code})");
            // UserNotFound is passed on here without a forced sign-up; only LoginAsync replaces a
            // stored user.
            return (PassOn(result.Code, VLUserServiceCode.UserNotFound), result.Text);
        }
        Log.Info("[UserService] set user info succeed");
        return Saved(result.Text, VLUserServiceCode.Success);
    }

    public async Task<(VLUserServiceCode Code, string Text)> SetUserIdAsync(string userId)
    {
        if (UserServiceRecords.IsBlank(userId) || !UserIdFormat.IsValid(userId)) return (VLUserServiceCode.ParamsInvalid, "user id is invalid.");
        // A user id is no proof: this install may switch only to a user whose secret it holds.
        var secret = m_Records.SecretOf(userId);
        if (!UserCredential.IsSecret(secret)) return (VLUserServiceCode.ParamsInvalid, "user id has no credential on this device.");
        // The request is about the new user, so that user's credential must be on the transport
        // before it is sent. The records still name the old user until the answer is saved.
        Credential.Set(userId, secret);
        var result = await m_Connection.RequestAsync(Post(UserServicePaths.UpdateUserData, userId, DeviceInfo().ToJsonString())).ConfigureAwait(false);
        if (!result.Success)
        {
            // The stored id has not changed at this point, so this puts the previous user's
            // credential back.
            UseCredentialOf(GetUserId());
            Log.Warning($"[UserService] set user id failed ({result.Code})");
            return (PassOn(result.Code, VLUserServiceCode.UserNotFound), result.Text);
        }
        Log.Info("[UserService] set user id succeed");
        return Saved(result.Text, VLUserServiceCode.Success);
    }

    /// <summary>
    /// Needs no login and records nothing: the ids travel in the body, and the answer goes to the
    /// caller as received.
    /// </summary>
    public async Task<(VLUserServiceCode Code, string Text)> ConversionAsync()
    {
        JsonObject payload;
        lock (m_FieldsGate)
        {
            payload = new JsonObject
            {
                ["install_tracker_device_id"] = m_InstallTrackerDeviceId,
                ["attribution_device_id"] = m_AttributionDeviceId,
                ["customer_user_id"] = m_CustomerUserId,
                ["gaid"] = "gaid",
                ["android_id"] = "android_id",
            };
        }
        var result = await m_Connection.RequestAsync(Post(UserServicePaths.ConversionData, null, payload.ToJsonString())).ConfigureAwait(false);
        if (result.Success) return (VLUserServiceCode.Success, result.Text);
        Log.Info($"[UserService] get conversion data failed {result.Code}");
        return (PassOn(result.Code, VLUserServiceCode.ConversionNotFound), result.Text);
    }

    public async Task<(VLUserServiceCode Code, string Text)> FetchMailsAsync(long latestReceivedTime)
    {
        if (!IsLoggedIn) return NotLoggedIn();
        var path = UserServicePaths.FetchMail;
        // Zero or a negative time sends no filter. For example, 1500 gives
        // "?latest_received_time=1500", while 0 gives an empty query.
        var query = latestReceivedTime > 0 ? "?latest_received_time=" + latestReceivedTime.ToString(CultureInfo.InvariantCulture) : "";
        var result = await m_Connection.RequestAsync(Get(path, GetUserId(), query)).ConfigureAwait(false);
        if (result.Success) return (VLUserServiceCode.Success, result.Text);
        Log.Warning($"[UserService] fetch mail failed ({result.Code})");
        return (PassOn(result.Code, VLUserServiceCode.UserNotFound), result.Text);
    }

    private async Task<(VLUserServiceCode, string)> MailPostAsync(string path, IReadOnlyDictionary<string, object?> parameters, string what)
    {
        if (!IsLoggedIn) return NotLoggedIn();
        // Values are declared as object, so each is written by its runtime type. If one cannot be
        // serialized, the exception ends up in the task and AnswerAsync reports it as an internal
        // error.
        var payload = JsonSerializer.Serialize(parameters);
        var result = await m_Connection.RequestAsync(Post(path, GetUserId(), payload)).ConfigureAwait(false);
        if (result.Success) return (VLUserServiceCode.Success, result.Text);
        Log.Warning($"[UserService] {what} failed ({result.Code})");
        return (PassOn(result.Code, VLUserServiceCode.UserNotFound), result.Text);
    }

    /// <summary>
    /// Records an account answer: the user id and record, the configuration, the pre-login record cleared, and a
    /// secret the answer issues kept in the protected store and put on the transport. False, with nothing stored,
    /// when the answer lacks "user" or "remote_config", names no valid user id, or issues a secret that cannot be
    /// kept. <paramref name="handedOn"/> is the answer without the secret: no caller, log or record ever sees it.
    /// </summary>
    public bool SaveUserData(string payload, out string handedOn)
    {
        handedOn = payload;
        // Only the presence of both members is checked here. A "user" that is null or not an
        // object passes, and the stored user then stays as it is while the configuration is still
        // recorded.
        if (!TryReadObject(payload, out var answer) || !answer.ContainsKey("user") || !answer.ContainsKey("remote_config")) return false;
        var user = answer["user"] as JsonObject;
        var config = answer["remote_config"];
        string? secret = null;
        // Taken out before anything is stored, because the text built here is what callers
        // receive. Without a secret, handedOn remains the payload exactly as it came.
        if (answer.Remove(UserCredential.SecretMember, out var issued))
        {
            // Null and "" differ here: null means that no secret was issued and the kept one stays
            // in use, while an issued value that is not a string becomes "" and still has to pass
            // the check below.
            secret = issued is JsonValue sv && sv.TryGetValue(out string? text) ? text : "";
            handedOn = answer.ToJsonString();
        }
        string? id = null;
        if (user != null)
        {
            id = user["user_id"] is JsonValue v && v.TryGetValue(out string? s) ? s : null;
            if (!UserIdFormat.IsValid(id)) return false;
            // The secret is kept before the id is recorded, so a failure leaves the records
            // untouched instead of naming a user whose secret was lost.
            if (secret != null && (!UserCredential.IsSecret(secret) || !m_Records.KeepSecret(id!, secret)))
            {
                Log.Error("[UserService] the issued credential cannot be kept.");
                return false;
            }
        }
        // All changes go out in one write, so the id, its user record and the configuration from
        // one answer stay together.
        m_Records.Change(v =>
        {
            if (user != null)
            {
                v[UserServiceRecords.UserIdKey] = id!;
                v[UserServiceRecords.UserInfoKey] = user.ToJsonString();
            }
            if (config != null) v[UserServiceRecords.UserEnvKey] = config.ToJsonString();
            v.Remove(UserServiceRecords.BeforeLoginKey);
        });
        // Reads the id back from the records because the local one is null when the answer held no
        // user object.
        UseCredentialOf(GetUserId());
        return true;
    }

    /// <summary>The answer recorded and handed on with the code, or -1 when it cannot be recorded.</summary>
    private (VLUserServiceCode, string) Saved(string payload, VLUserServiceCode code) =>
        SaveUserData(payload, out var handedOn) ? (code, handedOn) : Unreadable();

    // ---------------- building requests ----------------

    private JsonObject DeviceInfo()
    {
        lock (m_FieldsGate)
        {
            return new JsonObject
            {
                ["user_service_sdk_version"] = Settings.SdkVersion,
                ["bundle_id"] = Settings.BundleId,
                ["app_version"] = m_Endpoints.Client.AppVersion,
                ["app_name"] = Settings.ProductName,
                ["customer_user_id"] = m_CustomerUserId,
                ["install_tracker_device_id"] = m_InstallTrackerDeviceId,
                ["attribution_device_id"] = m_AttributionDeviceId,
                ["device_token"] = m_DeviceToken,
                ["force_define_env"] = EnvName(),
            };
        }
    }

    /// <summary>
    /// The service receives the enum member's name in lower case, so Default is sent as "default"
    /// and renaming a member changes what is sent.
    /// </summary>
    private string EnvName() => m_ForceDefineEnv.ToString().ToLowerInvariant();

    private string Url(string template, string? userId) =>
        m_Endpoints.UserServiceOrigin + (userId == null ? template : UserServicePaths.With(template, userId));

    /// <summary>
    /// The body is encrypted first because the headers are built from the encrypted data, and the
    /// same data must go into the envelope. Each call takes a new timestamp, so build a new request
    /// for each attempt instead of sending an old one again.
    /// </summary>
    private ServiceHttpRequest Post(string template, string? userId, string payloadJson)
    {
        var data = BodyCipher.Encrypt(payloadJson, Settings.BodyKeyV1);
        var headers = RequestHeaders.ForUserService(Settings, m_Endpoints.Client, Timestamp(), data);
        return new ServiceHttpRequest("POST", Url(template, userId), headers, Envelopes.Request(data));
    }

    /// <summary>
    /// There is no body, so the headers are built with null data. The query is appended after the
    /// user id has been put into the path.
    /// </summary>
    private ServiceHttpRequest Get(string template, string userId, string query = "")
    {
        var headers = RequestHeaders.ForUserService(Settings, m_Endpoints.Client, Timestamp(), null);
        return new ServiceHttpRequest("GET", Url(template, userId) + query, headers, null);
    }

    private string Timestamp() => RequestHeaders.FractionalMilliseconds(m_Endpoints.Clock.UtcNow);

    // ---------------- answers ----------------

    /// <summary>Runs the operation and answers its callback once; an unexpected failure is answered -1, never dropped.</summary>
    private static void Answer(Task<(VLUserServiceCode Code, string Text)> operation, UserServiceCallback? callback) =>
        _ = AnswerAsync(operation, callback);

    /// <summary>
    /// Two separate try blocks keep the callback to one call: if the callback threw inside the
    /// first, its exception would be taken for a failed operation and it would be called again.
    /// Nothing awaits this task, so exceptions have to be logged here or they would go unnoticed.
    /// </summary>
    private static async Task AnswerAsync(Task<(VLUserServiceCode Code, string Text)> operation, UserServiceCallback? callback)
    {
        (VLUserServiceCode Code, string Text) answer;
        try
        {
            answer = await operation.ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Log.Error($"[UserService] an operation failed: {e.Message}");
            answer = (VLUserServiceCode.SDKInternalError, UserServiceConnection.InternalError);
        }
        try
        {
            callback?.Invoke(answer.Code, answer.Text);
        }
        catch (Exception e)
        {
            Log.Error($"[UserService] a callback threw: {e.Message}");
        }
    }

    private static (VLUserServiceCode, string) NotLoggedIn() => (VLUserServiceCode.UserNotLogin, "user not login.");

    private static (VLUserServiceCode, string) Unreadable()
    {
        Log.Error("[UserService] the account answer cannot be read.");
        return (VLUserServiceCode.SDKInternalError, UserServiceConnection.InternalError);
    }

    /// <summary>-3 and the one code the operation hands on pass; everything else is -1.</summary>
    private static VLUserServiceCode PassOn(int code, VLUserServiceCode passed) =>
        code == -3 ? VLUserServiceCode.NetworkError : code == (int)passed ? passed : VLUserServiceCode.SDKInternalError;

    private static string OrEmptyObject(string text) => UserServiceRecords.IsBlank(text) ? "{}" : text;

    private static JsonObject ReadObject(string text) => TryReadObject(text, out var o) ? o : new JsonObject();

    /// <summary>
    /// Gives true only for a JSON object; blank or malformed text, arrays, plain values and "null"
    /// give false. On false, obj is a new empty object and not null, so it can still be used.
    /// </summary>
    private static bool TryReadObject(string text, out JsonObject obj)
    {
        obj = new JsonObject();
        if (UserServiceRecords.IsBlank(text)) return false;
        try
        {
            if (JsonNode.Parse(text) is not JsonObject o) return false;
            obj = o;
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
