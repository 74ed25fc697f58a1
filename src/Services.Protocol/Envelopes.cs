using System.Text.Json;
using System.Text.Json.Nodes;

namespace Services.Protocol;

/// <summary>The JSON envelopes around the encrypted payloads: {"data":...} out, {"code","message","data"} back.</summary>
public static class Envelopes
{
    /// <summary>{"data":"Base64"} for a body; {"data":null} for a GET, which is built and not sent.</summary>
    public static string Request(string? base64Payload) =>
        base64Payload == null ? "{\"data\":null}" : "{\"data\":" + JsonSerializer.Serialize(base64Payload) + "}";

    public static string Answer(int code, string message, string? base64Payload)
    {
        var node = new JsonObject
        {
            ["code"] = code,
            ["message"] = message,
            ["data"] = base64Payload,
        };
        return node.ToJsonString();
    }

    /// <summary>The "data" member of a request envelope; false when the text is not such an envelope.</summary>
    public static bool TryReadRequest(string text, out string? data)
    {
        data = null;
        try
        {
            if (JsonNode.Parse(text) is not JsonObject obj || !obj.TryGetPropertyValue("data", out var value)) return false;
            if (value == null) return true;
            if (value.GetValueKind() != JsonValueKind.String) return false;
            data = value.GetValue<string>();
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>
    /// Reads an answer envelope: "code" as a number or its decimal text, "message" when there, and "data" as a
    /// string or null. False for anything else, so a malformed answer is never taken for an empty success.
    /// </summary>
    public static bool TryReadAnswer(string? text, out int code, out string message, out string? data, out bool hasData)
    {
        code = 0;
        message = "";
        data = null;
        hasData = false;
        if (string.IsNullOrWhiteSpace(text)) return false;
        try
        {
            if (JsonNode.Parse(text) is not JsonObject obj || !obj.TryGetPropertyValue("code", out var codeNode) || codeNode == null)
                return false;
            if (!TryReadInt(codeNode, out code)) return false;
            if (obj.TryGetPropertyValue("message", out var m) && m != null && m.GetValueKind() == JsonValueKind.String)
                message = m.GetValue<string>();
            if (obj.TryGetPropertyValue("data", out var d))
            {
                hasData = true;
                if (d != null)
                {
                    if (d.GetValueKind() != JsonValueKind.String) return false;
                    data = d.GetValue<string>();
                }
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static bool TryReadInt(JsonNode node, out int value)
    {
        value = 0;
        switch (node.GetValueKind())
        {
            case JsonValueKind.Number:
                return node.AsValue().TryGetValue(out value);
            case JsonValueKind.String:
                return int.TryParse(node.GetValue<string>(), System.Globalization.NumberStyles.AllowLeadingSign,
                    System.Globalization.CultureInfo.InvariantCulture, out value);
            default:
                return false;
        }
    }
}

/// <summary>The format a user id must have before it goes into a path or a header.</summary>
public static class UserIdFormat
{
    public const int MaxLength = 64;

    public static bool IsValid(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= MaxLength && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
