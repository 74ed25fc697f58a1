using System.Text.Json;

namespace Services.Protocol;

/// <summary>
/// The constants both sides of the user-service and game-server protocols share: body keys, the digest's lead-in
/// and separator, the application's identity and the service addresses. They come from one settings file that the
/// game and the local servers read alike, so no key lives in code.
/// </summary>
public sealed class ProtocolSettings
{
    public const string FileName = "services.json";

    public string BodyKeyV1 { get; init; } = "";
    public string BodyKeyV2 { get; init; } = "";
    public string DigestLeadIn { get; init; } = "";
    public string DigestSeparator { get; init; } = "";
    public string Platform { get; init; } = "android";
    public string SdkVersion { get; init; } = "4.6";
    public string BundleId { get; init; } = "";
    public string ProductName { get; init; } = "";
    public string UserServiceBaseDomain { get; init; } = "";
    public string UserServiceDevelopHostLabel { get; init; } = "";
    public string UserServiceProductHostLabel { get; init; } = "";
    public bool UserServiceIsTestMode { get; init; }
    public string GameServerDevelopDomain { get; init; } = "";
    public string GameServerProductDomain { get; init; } = "";

    /// <summary>How far a request's timestamp may lie from the server's clock before it is refused as stale.</summary>
    public int RequestMaxAgeSeconds { get; init; } = 300;

    /// <summary>How long a start that must sign in waits for the login before it goes on offline.</summary>
    public int LoginWaitSeconds { get; init; } = 10;

    /// <summary>The longest one request to a service may take.</summary>
    public int RequestTimeoutSeconds { get; init; } = 8;

    /// <summary>The settings file beside the running program.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>Reads the settings; a missing or broken file is an error the caller reports (the services cannot run without keys).</summary>
    public static ProtocolSettings Load(string path)
    {
        var text = File.ReadAllText(path);
        var settings = JsonSerializer.Deserialize<ProtocolSettings>(text)
            ?? throw new InvalidDataException($"The service settings in {path} are empty.");
        settings.Validate(path);
        return settings;
    }

    private void Validate(string path)
    {
        if (BodyKeyV1.Length != 16 || BodyKeyV2.Length != 16 || !IsAscii(BodyKeyV1) || !IsAscii(BodyKeyV2))
            throw new InvalidDataException($"The body keys in {path} must be 16 ASCII characters each.");
        if (DigestLeadIn.Length == 0 || DigestSeparator.Length == 0)
            throw new InvalidDataException($"The digest lead-in and separator in {path} must not be empty.");
    }

    private static bool IsAscii(string text) => text.All(c => c < 128);

    /// <summary>The user service's scheme and host for the environment, as the endpoint templates build it.</summary>
    public string UserServiceOrigin =>
        "https://" + (UserServiceIsTestMode ? UserServiceDevelopHostLabel : UserServiceProductHostLabel) + UserServiceBaseDomain;

    public string GameServerOrigin(bool developmentBuild) => developmentBuild ? GameServerDevelopDomain : GameServerProductDomain;
}
