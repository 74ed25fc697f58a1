using System.Text.Json.Serialization;

namespace Engine.Storage;

/// <summary>
/// The one JSON setup of stored data: public fields included, member names exactly as written, NaN and
/// infinities allowed (a float that went wrong must not make a save unwritable). No type names are ever read.
/// </summary>
public static class StorageJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        WriteIndented = false,
    };
}
