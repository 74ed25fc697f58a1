namespace Engine.Platform;

/// <summary>What the program asks of the machine it runs on.</summary>
public interface IPlatform
{
    /// <summary>The writable folder for saves, settings and downloaded content.</summary>
    string PersistentDataPath { get; }

    /// <summary>The read-only folder of built-in content, next to the executable.</summary>
    string BuiltInDataPath { get; }

    string TemporaryPath { get; }
    string ApplicationVersion { get; }

    /// <summary>The device language as a culture name ("en-US", "zh-CN").</summary>
    string DeviceLanguage { get; }

    /// <summary>The device region as a two-letter code ("US"), or empty when unknown.</summary>
    string DeviceRegion { get; }

    /// <summary>A random id created on first use and kept in the persistent folder.</summary>
    string DeviceId { get; }

    string DeviceModel { get; }
    string OperatingSystem { get; }
    bool IsDevelopmentBuild { get; }

    /// <summary>Screen size in pixels and dots per inch (0 reads as unknown).</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    float Dpi { get; }

    /// <summary>Opens a web address with the desktop's browser; false when that is not possible.</summary>
    bool OpenUrl(string url);
}
