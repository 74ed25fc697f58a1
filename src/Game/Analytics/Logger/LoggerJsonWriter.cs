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

    /// <summary>The same object from unboxed parameters, value for value as <see cref="Write(StringBuilder, IReadOnlyList{KeyValuePair{string, object}})"/>.</summary>
    public static void Write(StringBuilder sb, ReadOnlySpan<EventParam> map)
    {
        sb.Append('{');
        for (var i = 0; i < map.Length; i++)
        {
            if (i > 0) sb.Append(',');
            WriteString(sb, map[i].Key);
            sb.Append(':');
            WriteValue(sb, map[i].Value);
        }
        sb.Append('}');
    }

    public static void WriteValue(StringBuilder sb, in EventValue value)
    {
        switch (value.Kind)
        {
            case EventValueKind.Null: sb.Append("null"); break;
            case EventValueKind.Bool: sb.Append(value.AsBool ? "true" : "false"); break;
            case EventValueKind.Int: sb.Append(value.AsInt.ToString(CultureInfo.InvariantCulture)); break;
            case EventValueKind.Long: sb.Append(value.AsLong.ToString(CultureInfo.InvariantCulture)); break;
            case EventValueKind.Float: WriteFloat(sb, value.AsFloat); break;
            case EventValueKind.Double: WriteDouble(sb, value.AsDouble); break;
            case EventValueKind.Text: WriteString(sb, (string?)value.Reference); break;
            default: WriteValue(sb, value.Reference); break;
        }
    }

    public static void WriteValue(StringBuilder sb, object? value)
    {
        switch (value)
        {
            case null: sb.Append("null"); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case int i: sb.Append(i.ToString(CultureInfo.InvariantCulture)); break;
            case long l: sb.Append(l.ToString(CultureInfo.InvariantCulture)); break;
            case float f: WriteFloat(sb, f); break;
            case double d: WriteDouble(sb, d); break;
            case string s: WriteString(sb, s); break;
            default: WriteString(sb, Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty); break;
        }
    }

    // JSON has no NaN or infinity: they go out as null rather than as text no reader accepts.
    private static void WriteFloat(StringBuilder sb, float f)
    {
        if (float.IsFinite(f)) sb.Append(f.ToString("R", CultureInfo.InvariantCulture));
        else sb.Append("null");
    }

    private static void WriteDouble(StringBuilder sb, double d)
    {
        if (double.IsFinite(d)) sb.Append(d.ToString("R", CultureInfo.InvariantCulture));
        else sb.Append("null");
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
