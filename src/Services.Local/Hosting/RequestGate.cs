using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;
using Services.Local.Store;
using Services.Protocol;

namespace Services.Local.Hosting;

/// <summary>
/// Checks every service request before it is read: the identity headers, a timestamp inside the accepted window,
/// a Request-Id that matches the digest of the headers and the body, a body that decrypts under the protocol's
/// key, and (for requests that change state) a Request-Id not used before.
/// </summary>
public sealed class RequestGate
{
    private readonly LocalServicesOptions m_Options;
    private readonly IServiceStore m_Store;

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
        if (!isGet)
        {
            var body = await ReadBodyAsync(context).ConfigureAwait(false);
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

        // A read may be repeated harmlessly; a request that changes state is taken once.
        // The digest does not cover the path, so two players may send the same id to different paths at one instant;
        // a replay repeats the path too.
        var replayKey = Header(Headers.RequestId) + " " + method + " " + context.Request.Path.Value;
        if (!isGet && !await m_Store.TryUseRequestIdAsync(replayKey, now, now - (long)window * 2, context.RequestAborted).ConfigureAwait(false))
            return (null, new Refusal(RefusalCodes.Conflict, "request id was used before"));

        return (new ServiceRequest
        {
            Context = context,
            Method = method,
            Segments = segments,
            Payload = payload,
            AnswerKey = key,
            HeaderUserId = userId,
        }, null);
    }

    private async Task<string?> ReadBodyAsync(HttpContext context)
    {
        var limit = m_Options.MaxBodyBytes;
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > limit) return null;
            buffer.Write(chunk, 0, read);
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
