using Game.Services.Net;
using Services.Protocol;

namespace Game.Services.UserService;

/// <summary>What a request routine reports: success with a code and a text, or failure with a code and a reason.</summary>
public readonly record struct RoutineResult(bool Success, int Code, string Text)
{
    public static RoutineResult Ok(int code, string text) => new(true, code, text);
    public static RoutineResult Fail(int code, string text) => new(false, code, text);
}

/// <summary>
/// The three request routines of the user service. An answer that cannot be read (not an envelope, a "data" that
/// does not decrypt) is a failure with -1, never an empty success; a transport failure or time-out is -3.
/// </summary>
public sealed class UserServiceConnection
{
    public const string NetworkError = "network error";
    public const string InternalError = "sdk internal error.";

    private readonly ServiceEndpoints m_Endpoints;

    public UserServiceConnection(ServiceEndpoints endpoints) => m_Endpoints = endpoints;

    private string Key => m_Endpoints.Settings.BodyKeyV1;

    /// <summary>Account, conversion, mail and reward requests: success means body code 200, with the HTTP status as its code.</summary>
    public async Task<RoutineResult> RequestAsync(ServiceHttpRequest request)
    {
        var answer = await m_Endpoints.Transport.SendAsync(request).ConfigureAwait(false);
        if (!answer.Answered || answer.IsHttpError) return RoutineResult.Fail((int)VLUserServiceCode.NetworkError, NetworkError);
        if (!Envelopes.TryReadAnswer(answer.Body, out var code, out var message, out var data, out _))
            return RoutineResult.Fail((int)VLUserServiceCode.SDKInternalError, InternalError);
        if (code != 200) return RoutineResult.Fail(code, message);
        if (data == null || !BodyCipher.TryDecrypt(data, Key, out var plain, out _) || plain.Length == 0)
            return RoutineResult.Fail((int)VLUserServiceCode.SDKInternalError, InternalError);
        return RoutineResult.Ok(answer.Status, plain);
    }

    /// <summary>Account-link and archive requests: every readable answer is a success carrying its body code.</summary>
    public async Task<RoutineResult> NewRequestAsync(ServiceHttpRequest request)
    {
        var answer = await m_Endpoints.Transport.SendAsync(request).ConfigureAwait(false);
        if (!answer.Answered) return RoutineResult.Fail((int)VLUserServiceCode.NetworkError, NetworkError);
        if (answer.IsHttpError)
        {
            var reason = Envelopes.TryReadAnswer(answer.Body, out _, out var m, out _, out _) && m.Length > 0 ? m : "HTTP " + answer.Status;
            return RoutineResult.Fail(answer.Status, reason);
        }
        if (!Envelopes.TryReadAnswer(answer.Body, out var code, out _, out var data, out _) || data == null
            || !BodyCipher.TryDecrypt(data, Key, out var plain, out _))
            return RoutineResult.Fail((int)VLUserServiceCode.SDKInternalError, InternalError);
        return RoutineResult.Ok(code, plain);
    }

    /// <summary>
    /// Storage transfers, no headers and no cipher. The address comes from an answer, so it must lie on the user
    /// service's own host.
    /// </summary>
    public async Task<RoutineResult> StorageAsync(string method, string address, string? content)
    {
        if (!IsStorageAddress(address)) return RoutineResult.Fail(0, "storage address not allowed");
        var answer = await m_Endpoints.Transport.SendAsync(new ServiceHttpRequest(method, address, null, content)).ConfigureAwait(false);
        if (!answer.Answered) return RoutineResult.Fail(0, answer.Error);
        if (answer.IsHttpError) return RoutineResult.Fail(answer.Status, answer.Body);
        return RoutineResult.Ok(answer.Status, answer.Body);
    }

    private bool IsStorageAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && AddressRules.IsAllowed(uri)
        && Uri.TryCreate(m_Endpoints.UserServiceOrigin, UriKind.Absolute, out var origin)
        && string.Equals(uri.Host, origin.Host, StringComparison.OrdinalIgnoreCase);
}
