using System.Text.Json.Nodes;
using Game.Services.Net;

namespace Game.Services.Sdk.CloudData;

/// <summary>One outside sign-in: the account's id at the provider, the provider's signed proof of it, and its display name.</summary>
public sealed record OutsideSignIn(string SnsId, string IdToken, string DisplayName);

/// <summary>
/// What the desktop's stand-ins of the provider libraries (Facebook's, Google's) talk to: the outside sign-in
/// provider stand-in beside the user service. A sign-in names the account and its password and answers the
/// account's outside id with a signed assertion, which only the servers can make. Through the services' one
/// transport, without the player's credential (it carries no timestamp). Any thread.
/// </summary>
public sealed class DesktopSignInService
{
    public const string PathPrefix = "/sign-in-provider/";

    private readonly ServiceEndpoints m_Endpoints;

    public DesktopSignInService(ServiceEndpoints endpoints) => m_Endpoints = endpoints;

    /// <summary>The sign-in, or null with the reason.</summary>
    public async Task<(OutsideSignIn? SignIn, string Error)> SignInAsync(string type, string account, string password)
    {
        var body = new JsonObject { ["account"] = account, ["password"] = password }.ToJsonString();
        var request = new ServiceHttpRequest("POST", m_Endpoints.UserServiceOrigin + PathPrefix + Uri.EscapeDataString(type),
            [new(global::Services.Protocol.Headers.ContentType, global::Services.Protocol.Headers.Json)], body);
        var answer = await m_Endpoints.Transport.SendAsync(request).ConfigureAwait(false);
        if (!answer.Answered) return (null, "sign-in provider unreachable: " + answer.Error);
        JsonObject? reply;
        try
        {
            reply = JsonNode.Parse(answer.Body) as JsonObject;
        }
        catch (System.Text.Json.JsonException)
        {
            reply = null;
        }
        if (answer.IsHttpError) return (null, Text(reply, "error") is { Length: > 0 } e ? e : "HTTP " + answer.Status);
        var snsId = Text(reply, "sns_id");
        var token = Text(reply, "id_token");
        if (string.IsNullOrEmpty(snsId) || string.IsNullOrEmpty(token)) return (null, "the sign-in answer cannot be read");
        return (new OutsideSignIn(snsId, token, Text(reply, "display_name") ?? ""), "");
    }

    private static string? Text(JsonObject? o, string name) => o?[name] is JsonValue v && v.TryGetValue(out string? s) ? s : null;
}
