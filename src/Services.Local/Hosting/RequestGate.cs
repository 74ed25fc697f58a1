using Microsoft.AspNetCore.Http.Features;

namespace Services.Local.Hosting;

/// <summary>
/// Checks every service request before it is read: the identity headers, a timestamp inside the accepted window,
/// a Request-Id that matches the digest of the headers and the body, a body that decrypts under the protocol's
/// key. A request that changes state takes its Request-Id once (<see cref="RequestIdClaim"/>): a replay is refused.
/// </summary>
public sealed class RequestGate
{
    private readonly LocalServicesOptions m_Options;
    private readonly IServiceStore m_Store;
    private const int MaxCachedSecrets = 100_000;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> m_Secrets = new(StringComparer.Ordinal);

    public RequestGate(LocalServicesOptions options, IServiceStore store)
    {
        m_Options = options;
        m_Store = store;
    }

    public sealed record Refusal(int Code, string Message);

    /// <summary>The checked request, or why it is refused.</summary>
    public async Task<(ServiceRequest? Request, Refusal? Refusal)> CheckAsync(HttpContext context, string[] segments, bool gameServer)
    {
        var s = m_Options.Settings;
        var h = context.Request.Headers;
        string Header(string name) => h.TryGetValue(name, out var v) ? v.ToString() : "";

        if (Header(Headers.Platform) != s.Platform || Header(Headers.BundleId) != s.BundleId || Header(Headers.ClientVersion).Length == 0)
            return (null, new Refusal(RefusalCodes.BadRequest, "identity headers missing or wrong"));
        var timestamp = Header(Headers.Timestamp);
        if (!double.TryParse(timestamp, NumberStyles.Float, CultureInfo.InvariantCulture, out var sentMs) || double.IsNaN(sentMs))
            return (null, new Refusal(RefusalCodes.BadRequest, "timestamp missing"));
        var now = m_Options.NowMs;
        var window = s.RequestMaxAgeSeconds * 1000.0;
        if (Math.Abs(now - sentMs) > window) return (null, new Refusal(RefusalCodes.Unauthorized, "request is stale"));

        var method = context.Request.Method;
        var isGet = HttpMethods.IsGet(method);
        string? data = null;
        string? body = null;
        if (!isGet)
        {
            body = await ReadBodyAsync(context).ConfigureAwait(false);
            if (body == null) return (null, new Refusal(RefusalCodes.BadRequest, "body too large"));
            if (!Envelopes.TryReadRequest(body, out data) || data == null)
                return (null, new Refusal(RefusalCodes.BadRequest, "body is not an envelope"));
        }

        var isV2 = gameServer && h.ContainsKey(Headers.UserId);
        var userId = isV2 ? Header(Headers.UserId) : "";
        var expected = isV2
            ? RequestDigest.ForV2(s, Header(Headers.ClientVersion), userId, timestamp, data ?? "")
            : RequestDigest.ForV1(s, Header(Headers.ClientVersion), timestamp, data ?? "");
        if (!RequestDigest.Matches(expected, Header(Headers.RequestId)))
            return (null, new Refusal(RefusalCodes.Unauthorized, "request id does not match"));

        var key = isV2 ? s.BodyKeyV2 : s.BodyKeyV1;
        var payload = "";
        if (data != null && !BodyCipher.TryDecrypt(data, key, out payload, out _))
            return (null, new Refusal(RefusalCodes.BadRequest, "body does not decrypt"));

        var request = new ServiceRequest
        {
            Context = context,
            Method = method,
            Segments = segments,
            Payload = payload,
            AnswerKey = key,
            HeaderUserId = userId,
        };

        // A request about a player must prove it is that player's: its credential is signed with the player's secret
        // over method, path, timestamp and body, so it cannot be moved to another path or player.
        var target = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? context.Request.Path.Value + context.Request.QueryString.Value;
        var subject = CredentialSubject(segments, gameServer, userId);
        var credential = Header(UserCredential.Header);
        if (subject != null)
        {
            var secret = UserIdFormat.IsValid(subject) ? await SecretOfAsync(subject, context.RequestAborted).ConfigureAwait(false) : null;
            if (secret == null)
            {
                // No such account (or one made before secrets, which nobody can prove): the game server writes nothing
                // for it, and the user service answers "user not found" without reading further.
                if (gameServer) return (null, new Refusal(RefusalCodes.Unauthorized, "no such account"));
                request.UnknownUser = true;
                return (request, null);
            }
            if (!UserCredential.Verify(credential, subject, secret, method, target, timestamp, body))
                return (null, new Refusal(RefusalCodes.Unauthorized, "user credential missing or wrong"));
        }

        // A read without a credential may be repeated harmlessly; a request that changes state, or any request
        // about a player, is taken once: with its first write, or before its answer when it writes nothing. The
        // digest does not cover the path, so two players may send the same id to different paths at one instant; a
        // replay repeats the path too.
        if (!isGet || subject != null)
            request.IdClaim = new RequestIdClaim(m_Store, Header(Headers.RequestId) + " " + method + " " + target, now, now - (long)window * 2);

        return (request, null);
    }

    /// <summary>
    /// The player a request concerns, whose credential it must carry: the user id in a user-service path (all but
    /// sign-up and conversion data), in the game server's profile path, or in a second-version "User-Id" header.
    /// Null for a request about no player.
    /// </summary>
    public static string? CredentialSubject(string[] s, bool gameServer, string headerUserId)
    {
        if (gameServer)
        {
            if (s is ["game-api", "info", var profileOwner]) return profileOwner;
            return headerUserId.Length > 0 ? headerUserId : null;
        }
        return s switch
        {
            ["user-api", "v2", "user", "sign-in"] or ["user-api", "v2", "conversion-data"] => null,
            ["user-api", "v2", "user", "login", var id] => id,
            ["user-api", "v2", "user", var id] => id,
            ["user-api", "user", var id, ..] => id,
            _ => null,
        };
    }

    /// <summary>
    /// A user's secret never changes once issued, so it is read from the store once per process; the cache is
    /// emptied when it grows past its bound rather than growing with every account.
    /// </summary>
    private async Task<string?> SecretOfAsync(string userId, CancellationToken token)
    {
        if (m_Secrets.TryGetValue(userId, out var known)) return known;
        var secret = await m_Store.GetSecretAsync(userId, token).ConfigureAwait(false);
        if (secret == null) return null;
        if (m_Secrets.Count >= MaxCachedSecrets) m_Secrets.Clear();
        m_Secrets[userId] = secret;
        return secret;
    }

    // Most bodies are a few hundred bytes.
    private Task<string?> ReadBodyAsync(HttpContext context) =>
        BoundedText.ReadAsync(context.Request.Body, m_Options.MaxBodyBytes, 4096, context.RequestAborted);
}
