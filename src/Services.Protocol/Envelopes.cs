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
        // Written as the members of an object would be, with the same escaping, without building the object.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(64 + (base64Payload?.Length ?? 0) + message.Length * 2);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("code", code);
            writer.WriteString("message", message);
            if (base64Payload == null) writer.WriteNull("data");
            else writer.WriteString("data", base64Payload);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The "data" member of a request envelope; false when the text is not such an envelope.</summary>
    public static bool TryReadRequest(string text, out string? data)
    {
        data = null;
        if (!FlatObject.TryRead(text, out var members)) return TryReadRequestFully(text, out data);
        var d = members.Get("data");
        if (d.Kind == FlatObject.Kind.Null) return true;
        if (d.Kind != FlatObject.Kind.String) return false;
        data = d.Text;
        return true;
    }

    private static bool TryReadRequestFully(string text, out string? data)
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
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            // Not JSON, or an object naming a member twice: refused like any other malformed envelope.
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
        if (FlatObject.TryRead(text, out var members))
        {
            var c = members.Get("code");
            switch (c.Kind)
            {
                case FlatObject.Kind.Number when c.IsInt:
                    code = c.Int;
                    break;
                case FlatObject.Kind.String when int.TryParse(c.Text, System.Globalization.NumberStyles.AllowLeadingSign,
                    System.Globalization.CultureInfo.InvariantCulture, out var parsed):
                    code = parsed;
                    break;
                default:
                    return false;
            }
            var m = members.Get("message");
            if (m.Kind == FlatObject.Kind.String) message = m.Text!;
            var d = members.Get("data");
            if (d.Kind == FlatObject.Kind.Absent) return true;
            hasData = true;
            if (d.Kind == FlatObject.Kind.Null) return true;
            if (d.Kind != FlatObject.Kind.String) return false;
            data = d.Text;
            return true;
        }
        return TryReadAnswerFully(text, out code, out message, out data, out hasData);
    }

    private static bool TryReadAnswerFully(string text, out int code, out string message, out string? data, out bool hasData)
    {
        code = 0;
        message = "";
        data = null;
        hasData = false;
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
        catch (Exception e) when (e is JsonException or ArgumentException)
        {
            // Not JSON, or an object naming a member twice: refused like any other malformed envelope.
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

/// <summary>
/// The top-level members of a small JSON object, read in one pass without building a document: what the envelopes
/// need of each. A text that is not one well-formed object, or that names a member twice, is not read here (the
/// callers then read it in full, which decides those cases as it always has).
/// </summary>
internal readonly struct FlatObject
{
    public enum Kind { Absent, String, Null, Number, Other }

    public readonly record struct Member(Kind Kind, string? Text, bool IsInt, int Int);

    private readonly List<(string Name, Member Value)> m_Members;

    private FlatObject(List<(string Name, Member Value)> members) => m_Members = members;

    public Member Get(string name)
    {
        foreach (var (n, v) in m_Members)
            if (n == name) return v;
        return default;
    }

    public static bool TryRead(string text, out FlatObject found)
    {
        found = default;
        var members = new List<(string, Member)>(4);
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text));
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var name = reader.GetString()!;
                foreach (var (n, _) in members)
                    if (n == name) return false;
                if (!reader.Read()) return false;
                Member value;
                switch (reader.TokenType)
                {
                    case JsonTokenType.String:
                        value = new Member(Kind.String, reader.GetString(), false, 0);
                        break;
                    case JsonTokenType.Null:
                        value = new Member(Kind.Null, null, false, 0);
                        break;
                    case JsonTokenType.Number:
                        var isInt = reader.TryGetInt32(out var number);
                        value = new Member(Kind.Number, null, isInt, number);
                        break;
                    default:
                        value = new Member(Kind.Other, null, false, 0);
                        if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray) reader.Skip();
                        break;
                }
                members.Add((name, value));
            }
            if (reader.TokenType != JsonTokenType.EndObject) return false;
            // Nothing may follow the object.
            if (reader.Read()) return false;
        }
        catch (JsonException)
        {
            return false;
        }
        found = new FlatObject(members);
        return true;
    }
}

