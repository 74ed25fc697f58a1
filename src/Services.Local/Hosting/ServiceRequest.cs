namespace Services.Local.Hosting;

/// <summary>One request that passed the gate: its path, the decrypted payload, and the key its answer is encrypted with.</summary>
public sealed class ServiceRequest
{
    public required HttpContext Context { get; init; }
    public required string Method { get; init; }
    public required string[] Segments { get; init; }

    /// <summary>The decrypted payload text; empty for a GET.</summary>
    public required string Payload { get; init; }
    public required string AnswerKey { get; init; }

    /// <summary>The "User-Id" header of a second-version game-server request, else empty.</summary>
    public string HeaderUserId { get; init; } = "";

    /// <summary>The request names a user the service has no account (and no secret) for; it is answered "user not found".</summary>
    public bool UnknownUser { get; set; }

    public bool IsGet => Method == HttpMethods.Get;

    /// <summary>
    /// The request's id, to be taken once; null for a request that may be repeated. Every write of the request
    /// passes it to the store (the first takes it), and the answer takes it when no write did.
    /// </summary>
    public RequestIdClaim? IdClaim { get; set; }

    /// <summary>Takes the request's id before its answer, unless a write took it; throws <see cref="RequestIdUsedException"/> on a replay.</summary>
    public Task EnsureIdTakenAsync() => IdClaim?.EnsureTakenAsync(Context.RequestAborted) ?? Task.CompletedTask;

    /// <summary>The payload as a JSON object; an empty object when it is not one.</summary>
    public JsonObject PayloadObject()
    {
        try
        {
            return JsonNode.Parse(Payload) as JsonObject ?? new JsonObject();
        }
        catch (System.Text.Json.JsonException)
        {
            return new JsonObject();
        }
    }

    public static string? Text(JsonObject obj, string name) =>
        obj.TryGetPropertyValue(name, out var v) && v != null && v.GetValueKind() == System.Text.Json.JsonValueKind.String ? v.GetValue<string>() : null;
}

/// <summary>Writes the answer envelope with the payload encrypted under the request's key.</summary>
public static class ServiceAnswer
{
    public static async Task Write(ServiceRequest request, int code, string message, string? payloadJson)
    {
        // Nothing is answered for a replay, even by a request that wrote nothing.
        await request.EnsureIdTakenAsync().ConfigureAwait(false);
        var data = payloadJson == null ? null : BodyCipher.Encrypt(payloadJson, request.AnswerKey);
        await WriteRaw(request.Context, StatusCodes.Status200OK, Envelopes.Answer(code, message, data)).ConfigureAwait(false);
    }

    public static Task Ok(ServiceRequest request, string? payloadJson) => Write(request, 200, "success", payloadJson);

    /// <summary>A refusal before the request is read: the HTTP status carries the same code as the envelope.</summary>
    public static Task Refuse(HttpContext context, int code, string message) => WriteRaw(context, code, Envelopes.Answer(code, message, null));

    public static async Task WriteRaw(HttpContext context, int status, string body)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = Headers.Json;
        await context.Response.WriteAsync(body, context.RequestAborted).ConfigureAwait(false);
    }
}
