namespace Services.Protocol;

/// <summary>Header names of both protocols, in the order the user service's requests carry them.</summary>
public static class Headers
{
    public const string UserId = "User-Id";
    public const string Platform = "Platform";
    public const string BundleId = "Bundle-Id";
    public const string ClientVersion = "Client-Version";
    public const string Timestamp = "Timestamp";
    public const string AppName = "App-Name";
    public const string SdkVersion = "Sdk-Version";
    public const string RequestId = "Request-Id";
    public const string ContentType = "Content-Type";
    public const string Json = "application/json";
}

/// <summary>The result codes of the user service, as its operations hand them on.</summary>
public enum VLUserServiceCode
{
    NetworkError = -3,
    ParamsInvalid = -2,
    SDKInternalError = -1,
    Success = 200,
    UserNotFound = 20000,
    UserNotLogin = 20001,
    UserForceSignup = 20002,
    ThirdPartyAccountNotLinked = 20100,
    ThirdPartyAccountHasBeenLinked = 20201,
    ConversionNotFound = 20300,
    ArchiveBehind = 40401,
    UserNoArchive = 40404,
    UserEmptyArchive = 40405,
    MailNotExist = 70001,
    MailExpired = 70002,
    MailOtherError = 70009,
    RewardClaimed = 70011,
    RewardMailNotExist = 70012,
    RewardNotMatch = 70013,
    RewardMailExpired = 70014,
    RewardOtherError = 70019,
}

/// <summary>
/// Codes the local servers answer a request they refuse before reading it: a digest that does not match, a
/// timestamp outside the accepted window, a Request-Id seen before, a body that is not Base64 or not encrypted
/// under the protocol's key. They travel with the HTTP status of the same number.
/// </summary>
public static class RefusalCodes
{
    public const int BadRequest = 400;
    public const int Unauthorized = 401;
    public const int Conflict = 409;
}

/// <summary>The user service's paths; "{user_id}" is replaced by the escaped user id.</summary>
public static class UserServicePaths
{
    public const string UserIdPlaceholder = "{user_id}";
    public const string SignUp = "/user-api/v2/user/sign-in";
    public const string Login = "/user-api/v2/user/login/{user_id}";
    public const string UpdateUserData = "/user-api/v2/user/{user_id}";
    public const string ConversionData = "/user-api/v2/conversion-data";
    public const string FetchMail = "/user-api/user/{user_id}/inbox";
    public const string UpdateMailStatus = "/user-api/user/{user_id}/mail";
    public const string ClaimReward = "/user-api/user/{user_id}/reward/claim";
    public const string BindSns = "/user-api/user/{user_id}/sdk/sns";
    public const string PreArchive = "/user-api/user/{user_id}/sdk/archive";
    public const string PostArchive = "/user-api/user/{user_id}/sdk/archive_status";
    public const string FetchArchive = "/user-api/user/{user_id}/sdk/archive";
    public const string FetchThirdPartyArchive = "/user-api/user/{user_id}/sdk/sns-archive";

    /// <summary>Where the pre-signed storage addresses of the archive point, on the same host.</summary>
    public const string Storage = "/storage/";

    /// <summary>The path with the user id escaped into it, so an id can never change the path or add a query.</summary>
    public static string With(string template, string userId) =>
        template.Replace(UserIdPlaceholder, Uri.EscapeDataString(userId), StringComparison.Ordinal);
}

/// <summary>The game server's paths.</summary>
public static class GameServerPaths
{
    public const string Time = "/game-api/time";
    public const string InfoPrefix = "/game-api/info/";
    public const string Events = "/event-api/v2/events";
    public const string EventsQuery = "?events=";

    public static string Info(string userId) => InfoPrefix + Uri.EscapeDataString(userId);
}

/// <summary>Where requests may go: https anywhere, plain http only to this machine.</summary>
public static class AddressRules
{
    public static bool IsAllowed(Uri uri) =>
        uri.IsAbsoluteUri && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    public static bool IsAllowed(string address) => Uri.TryCreate(address, UriKind.Absolute, out var uri) && IsAllowed(uri);
}
