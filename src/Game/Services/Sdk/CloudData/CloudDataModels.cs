using System.Text.Json.Serialization;

namespace Game.Services.Sdk.CloudData;

/// <summary>A cloud archive as the service hands it over; JSON member names are the field names.</summary>
public sealed class CloudArchiveDataModel
{
    /// <summary>A short text chosen by the game that describes the archive; <see cref="CloudDataManager.CompareSummary"/> orders two.</summary>
    public string? summary;

    /// <summary>The archive itself.</summary>
    public string? content;

    /// <summary>The service's time of the archive, handed on unread (the service may send it as a number or its text).</summary>
    [JsonNumberHandling(JsonNumberHandling.AllowReadingFromString)]
    public long archive_time;
}

/// <summary>The account of the user that an outside account is already linked to.</summary>
public sealed class CloudAccountDataModel
{
    public UserInfo? user;
    public RemoteConfig? remote_config;
    public CloudArchiveDataModel? archive;
}
