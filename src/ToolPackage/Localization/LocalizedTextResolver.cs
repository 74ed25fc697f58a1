namespace ToolPackage.Localization;

/// <summary>
/// What a localized-text component shows for a key: the runtime's dictionary text, or the key itself when the
/// dictionary has none (or no source is registered), formatted with the arguments when there are any.
/// Plural spans are the component's business and happen before formatting, on the text this returns unformatted.
/// </summary>
public static class LocalizedTextResolver
{
    /// <summary>The dictionary text for the key, or the key itself.</summary>
    public static string Lookup(EngineRuntime? runtime, string key)
    {
        if (string.IsNullOrEmpty(key)) return string.Empty;
        var source = runtime?.Services.TryGet<ILocalizedTextSource>();
        return source?.GetText(key) ?? key;
    }

    public static string Resolve(EngineRuntime? runtime, string key, string[]? args)
    {
        var text = Lookup(runtime, key);
        return args is { Length: > 0 } ? TextFormat.SafeFormat(text, args) : text;
    }
}

/// <summary>Composite formatting that never throws at the caller.</summary>
public static class TextFormat
{
    /// <summary>
    /// The format filled with the arguments ({0}, {1} ...). A malformed format or one naming a missing argument is
    /// logged and shown as it stands: a bad translation must not take a screen down.
    /// </summary>
    public static string SafeFormat(string format, params object?[]? args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args ?? Array.Empty<object?>());
        }
        catch (FormatException e)
        {
            Log.Warning($"Text \"{format}\" cannot be formatted with {args?.Length ?? 0} argument(s): {e.Message}");
            return format;
        }
    }
}
