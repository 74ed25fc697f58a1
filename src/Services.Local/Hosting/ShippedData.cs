namespace Services.Local.Hosting;

/// <summary>
/// The data the local servers ship for a data folder that lacks a file of its own: the live-event list
/// ("events.json", on schedules relative to the server's clock) and the remote configuration's activity list
/// and the store's price list ("remote_config.json"), so a fresh machine has events running and priced products. A file in
/// the data folder replaces its default.
/// </summary>
public static class ShippedData
{
    private const string Prefix = "Services.Local.Defaults.";

    /// <summary>The data folder's file when it exists, else the shipped default; null when neither exists.</summary>
    public static string? ReadText(string dataFolder, string fileName, out bool shipped)
    {
        var path = Path.Combine(dataFolder, fileName);
        shipped = !File.Exists(path);
        if (!shipped) return File.ReadAllText(path);
        using var stream = typeof(ShippedData).Assembly.GetManifestResourceStream(Prefix + fileName);
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The parsed file or default; <paramref name="fallback"/> with a log line when it cannot be read.</summary>
    public static T Read<T>(string dataFolder, string fileName, Action<string>? log, Func<T> fallback) where T : JsonNode
    {
        var shipped = false;
        try
        {
            var text = ReadText(dataFolder, fileName, out shipped);
            if (text == null) return fallback();
            return Parse(text, dataFolder, fileName, shipped, log, fallback);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Invoke($"{Describe(dataFolder, fileName, shipped)} cannot be read ({e.Message}); answering none.");
        }
        return fallback();
    }

    /// <summary>The data folder's own file's bytes; null when it has none (the default applies).</summary>
    public static byte[]? ReadOwnBytes(string dataFolder, string fileName)
    {
        var path = Path.Combine(dataFolder, fileName);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    /// <summary>
    /// The data folder's file as <see cref="ReadOwnBytes"/> read it, parsed as <see cref="Read{T}"/> parses it, or the
    /// shipped default for null.
    /// </summary>
    public static T Parse<T>(byte[]? own, string dataFolder, string fileName, Action<string>? log, Func<T> fallback) where T : JsonNode
    {
        if (own == null) return Read(dataFolder, fileName, log, fallback);
        using var reader = new StreamReader(new MemoryStream(own));
        return Parse(reader.ReadToEnd(), dataFolder, fileName, shipped: false, log, fallback);
    }

    private static T Parse<T>(string text, string dataFolder, string fileName, bool shipped, Action<string>? log, Func<T> fallback) where T : JsonNode
    {
        try
        {
            if (JsonNode.Parse(text) is T node) return node;
            log?.Invoke($"{Describe(dataFolder, fileName, shipped)} holds no JSON {(typeof(T) == typeof(JsonArray) ? "list" : "object")}; answering none.");
        }
        catch (System.Text.Json.JsonException e)
        {
            log?.Invoke($"{Describe(dataFolder, fileName, shipped)} cannot be read ({e.Message}); answering none.");
        }
        return fallback();
    }

    private static string Describe(string dataFolder, string fileName, bool shipped)
        => shipped ? "The shipped " + fileName : Path.Combine(dataFolder, fileName);
}
