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
    public static Task Write(ServiceRequest request, int code, string message, string? payloadJson)
    {
        var data = payloadJson == null ? null : BodyCipher.Encrypt(payloadJson, request.AnswerKey);
        return WriteRaw(request.Context, StatusCodes.Status200OK, Envelopes.Answer(code, message, data));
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
