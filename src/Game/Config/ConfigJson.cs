using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Storage;

namespace Game.Config;

/// <summary>
/// Reads and writes the configuration records. Keys are the field names exactly; a record named in the text starts
/// from its own constructor, so keys missing at any depth keep that record's defaults; an array replaces the whole
/// list; unknown keys are skipped; null sets a record, text or list to none. Every field is written, none as null.
/// </summary>
public static class ConfigJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNamingPolicy = null,
        PropertyNameCaseInsensitive = false,
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
        PreferredObjectCreationHandling = JsonObjectCreationHandling.Replace,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        // Stored copies are read back by this program only; plain text keeps them readable when looked at.
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>
    /// Keeps the record as text under <paramref name="key"/> and saves the store; a record that cannot be written is
    /// logged (after <paramref name="failure"/>) and the stored copy stays as it was. Nothing without a store.
    /// </summary>
    public static void Store<T>(PreferencesStore? preferences, string key, T value, string failure)
    {
        if (preferences == null) return;
        try
        {
            preferences.SetString(key, Write(value));
            preferences.Save();
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Error(failure + e);
        }
    }

    /// <summary>The record read from <paramref name="json"/>; throws <see cref="JsonException"/> when the text does not fit.</summary>
    public static T Read<T>(string json) where T : class
        => JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException($"The text holds null, not a {typeof(T).Name}.");

    /// <summary>The record, or null with the reason when the text is empty or does not fit.</summary>
    public static T? TryRead<T>(string? json, out string? error) where T : class
    {
        error = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "the text is empty";
            return null;
        }
        try
        {
            return Read<T>(json);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            error = e.ToString();
            return null;
        }
    }
}
