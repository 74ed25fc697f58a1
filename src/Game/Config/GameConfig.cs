namespace Game.Config;

/// <summary>
/// The build-time settings of the SDK start-up: service address, SDK keys, advert unit ids, consent test device. It
/// travels with the application as the built-in resource <see cref="ResourceName"/>, never with the login; nothing
/// writes it. Every field is text, none when the build leaves it out.
/// </summary>
public sealed class GameConfig
{
    /// <summary>The asset's file name, kept as the build names it.</summary>
    public const string Name = "GameConfig.asset";

    /// <summary>The built-in resource the start-up loads it from.</summary>
    public const string ResourceName = "GameConfig";

    /// <summary>Base address of the maker's services, given to the logger and user-service SDKs.</summary>
    public string? baseUrl;

    public string? attributionKey;
    public string? mediationKey;
    public string? videoId;
    public string? interstitialId;
    public string? bannerId;
    public string? crashReportAppId;
    public string? socialAppId;
    public string? socialClientToken;

    /// <summary>Web client id of the outside sign-in layer; nothing in the game reads it.</summary>
    public string? webClientId;

    /// <summary>The app's store id on the other mobile platform, for the store-rating request.</summary>
    public string? iOSAppId;

    /// <summary>Hashed id of a consent test device; when set, consent runs in test mode.</summary>
    public string? gdprTestDeviceId;

    /// <summary>The build's settings, or null (logged) when the resource is missing or unreadable.</summary>
    public static GameConfig? Load(Func<string, string?> builtInResource)
    {
        ArgumentNullException.ThrowIfNull(builtInResource);
        var text = builtInResource(ResourceName);
        if (text == null)
        {
            Log.Error($"The build settings '{Name}' are missing.");
            return null;
        }
        var config = ConfigJson.TryRead<GameConfig>(text, out var error);
        if (config == null) Log.Error($"The build settings '{Name}' cannot be read: {error}");
        return config;
    }
}
