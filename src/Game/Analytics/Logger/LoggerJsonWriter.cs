namespace Game.Analytics.Logger;

/// <summary>
/// Writes a parameter map as one JSON object in insertion order. Text is pure ASCII on the way out: quote,
/// backslash and the usual control characters take their short escapes, everything outside 32..126 becomes a
/// \u escape of its UTF-16 unit, so lone surrogates and any other input still give JSON that parses.
/// </summary>
public static class LoggerJsonWriter
{
    public static string ToJson(IReadOnlyList<KeyValuePair<string, object?>>? map)
    {
        var sb = new StringBuilder(256);
        Write(sb, map);
        return sb.ToString();
    }

    public static void Write(StringBuilder sb, IReadOnlyList<KeyValuePair<string, object?>>? map)
    {
        sb.Append('{');
        if (map != null)
        {
            for (var i = 0; i < map.Count; i++)
            {
                if (i > 0) sb.Append(',');
                WriteString(sb, map[i].Key);
                sb.Append(':');
                WriteValue(sb, map[i].Value);
            }
        }
        sb.Append('}');
    }

    public static void WriteValue(StringBuilder sb, object? value)
    {
        switch (value)
        {
            case null: sb.Append("null"); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case int i: sb.Append(i.ToString(CultureInfo.InvariantCulture)); break;
            case long l: sb.Append(l.ToString(CultureInfo.InvariantCulture)); break;
            // JSON has no NaN or infinity: they go out as null rather than as text no reader accepts.
            case float f: if (float.IsFinite(f)) sb.Append(f.ToString("R", CultureInfo.InvariantCulture)); else sb.Append("null"); break;
            case double d: if (double.IsFinite(d)) sb.Append(d.ToString("R", CultureInfo.InvariantCulture)); else sb.Append("null"); break;
            case string s: WriteString(sb, s); break;
            default: WriteString(sb, Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty); break;
        }
    }

    public static void WriteString(StringBuilder sb, string? text)
    {
        if (text == null)
        {
            sb.Append("null");
            return;
        }
        sb.Append('"');
        foreach (var c in text)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c >= 32 && c <= 126) sb.Append(c);
                    else sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        sb.Append('"');
    }
}
