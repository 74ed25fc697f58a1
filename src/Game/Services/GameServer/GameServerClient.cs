using System.Text.Json;
using Game.Services.Net;
using Services.Protocol;

namespace Game.Services.GameServer;

/// <summary>The outcome of one game-server request: the decrypted payload, or a code (0 for a transport failure).</summary>
public readonly record struct GameServerResult(bool Success, int Code, string Text)
{
    /// <summary>The code of an answer that arrived but cannot be read (not an envelope, a payload that does not decrypt).</summary>
    public const int Unreadable = -1;
}

/// <summary>
/// Builds, signs, sends and reads one game-server request. Version 1 uses the first body key; version 2 adds the
/// "User-Id" header and the second key. An unreadable answer is a failure, never an empty success. Any thread.
/// </summary>
public sealed class GameServerClient
{
    private static readonly JsonSerializerOptions PayloadJson = new() { IncludeFields = true };

    private readonly ServiceEndpoints m_Endpoints;

    /// <summary>Bound of one whole request; the client never retries, its callers decide.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(60);

    public GameServerClient(ServiceEndpoints endpoints) => m_Endpoints = endpoints;

    public static string Serialize(object payload) => JsonSerializer.Serialize(payload, payload.GetType(), PayloadJson);

    /// <summary>The request as it goes out; <paramref name="payloadJson"/> is null for a GET.</summary>
    public ServiceHttpRequest Build(string method, string path, string? payloadJson, bool isV2, string userId)
    {
        var s = m_Endpoints.Settings;
        var data = payloadJson == null ? null : BodyCipher.Encrypt(payloadJson, isV2 ? s.BodyKeyV2 : s.BodyKeyV1);
        var timestamp = RequestHeaders.WholeMilliseconds(m_Endpoints.NextRequestTime());
        var headers = RequestHeaders.ForGameServer(s, m_Endpoints.Client, isV2, userId, timestamp, method == "GET" ? null : data);
        var body = method == "GET" ? null : Envelopes.Request(data);
        return new ServiceHttpRequest(method, m_Endpoints.GameServerOrigin + path, headers, body);
    }

    public async Task<GameServerResult> SendAsync(ServiceHttpRequest request, bool isV2)
    {
        var answer = await m_Endpoints.Transport.SendAsync(request, RequestTimeout).ConfigureAwait(false);
        if (!answer.Answered || answer.IsHttpError) return new GameServerResult(false, 0, answer.Error);
        if (!Envelopes.TryReadAnswer(answer.Body, out var code, out _, out var data, out var hasData))
            return new GameServerResult(false, GameServerResult.Unreadable, "answer cannot be read");
        if (code != 200) return new GameServerResult(false, code, answer.Body);
        // A success names its payload, if only as null.
        if (!hasData) return new GameServerResult(false, GameServerResult.Unreadable, "answer has no data");
        var s = m_Endpoints.Settings;
        if (!BodyCipher.TryDecrypt(data, isV2 ? s.BodyKeyV2 : s.BodyKeyV1, out var plain, out _))
            return new GameServerResult(false, GameServerResult.Unreadable, "answer does not decrypt");
        return new GameServerResult(true, 200, plain);
    }
}
