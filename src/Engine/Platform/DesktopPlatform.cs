using System.Diagnostics;
using System.Reflection;
using System.Security.Cryptography;
using Engine.Storage;

namespace Engine.Platform;

/// <summary>How the desktop platform is set up (the executable fills it from its switches).</summary>
public sealed record DesktopPlatformOptions
{
    /// <summary>The name of the per-user data folder; the program names itself.</summary>
    public string AppName { get; init; } = "App";

    /// <summary>The --data-dir switch; null for the per-user default.</summary>
    public string? DataDir { get; init; }

    /// <summary>Null reads the entry assembly's version.</summary>
    public string? Version { get; init; }

    /// <summary>Null means: a debug build of the engine is a development build.</summary>
    public bool? IsDevelopmentBuild { get; init; }

    /// <summary>Starts the browser; replaced in tests. Returns false when nothing could be started.</summary>
    public Func<ProcessStartInfo, bool>? StartProcess { get; init; }

    public Func<string, string?>? Environment { get; init; }
}

/// <summary>The machine as a desktop program sees it.</summary>
public sealed class DesktopPlatform : IPlatform
{
    public const string DeviceIdFileName = "device-id";

    private readonly Func<ProcessStartInfo, bool> startProcess;
    private readonly AtomicFile file = new();
    private readonly object gate = new();
    private string? deviceId;
    private string? temporaryPath;

    public DesktopPlatform(DesktopPlatformOptions? options = null)
    {
        options ??= new DesktopPlatformOptions();
        var environment = options.Environment ?? System.Environment.GetEnvironmentVariable;
        AppName = options.AppName;
        PersistentDataPath = DataFolders.ResolvePersistent(options.AppName, options.DataDir, environment,
            System.Environment.GetFolderPath(System.Environment.SpecialFolder.UserProfile));
        try
        {
            Directory.CreateDirectory(PersistentDataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Saving will fail (logged, retried); the game itself can still run.
            EngineLog.Error($"The data folder {PersistentDataPath} cannot be created ({e.Message}); progress will not be kept.");
        }
        BuiltInDataPath = Path.Combine(AppContext.BaseDirectory, "content");
        ApplicationVersion = options.Version ?? EntryVersion();
        // Read once at start: the start-up switches the process to the invariant culture later on.
        DeviceLanguage = DeviceLocale.Language(environment, CultureInfo.CurrentUICulture);
        DeviceRegion = DeviceLocale.Region(DeviceLanguage);
        DeviceModel = ReadDeviceModel();
        OperatingSystem = RuntimeInformation.OSDescription;
        IsDevelopmentBuild = options.IsDevelopmentBuild ?? DebugBuild;
        startProcess = options.StartProcess ?? StartDetached;
    }

    public string AppName { get; }
    public string PersistentDataPath { get; }
    public string BuiltInDataPath { get; }

    /// <summary>A private folder of this run (created on first use, readable only by this user).</summary>
    public string TemporaryPath
    {
        get
        {
            lock (gate) return temporaryPath ??= Directory.CreateTempSubdirectory(AppName + "-").FullName;
        }
    }

    public string ApplicationVersion { get; }
    public string DeviceLanguage { get; }
    public string DeviceRegion { get; }

    public string DeviceId
    {
        get
        {
            lock (gate) return deviceId ??= DeviceIdentity.LoadOrCreate(file, Path.Combine(PersistentDataPath, DeviceIdFileName));
        }
    }

    public string DeviceModel { get; }
    public string OperatingSystem { get; }
    public bool IsDevelopmentBuild { get; }

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    public float Dpi { get; private set; }

    /// <summary>The window host reports the monitor once it knows it; until then everything reads 0 (unknown).</summary>
    public void SetScreen(int width, int height, float dpi)
    {
        ScreenWidth = Math.Max(0, width);
        ScreenHeight = Math.Max(0, height);
        Dpi = float.IsFinite(dpi) && dpi > 0 ? dpi : 0;
    }

    public bool OpenUrl(string url)
    {
        var valid = UrlOpener.Validate(url);
        if (valid == null)
        {
            EngineLog.Warning($"Refused to open '{url}': only http, https and mailto addresses are opened.");
            return false;
        }
        try
        {
            return startProcess(UrlOpener.StartInfoFor(valid));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            EngineLog.Warning($"Could not open {valid}: {e.Message}");
            return false;
        }
    }

    private static bool StartDetached(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
        return process != null;
    }

    private static string EntryVersion()
    {
        var assembly = Assembly.GetEntryAssembly();
        var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            var plus = informational.IndexOf('+'); // drop the source revision the SDK appends
            return plus > 0 ? informational[..plus] : informational;
        }
        return assembly?.GetName().Version?.ToString(3) ?? "0.0.0";
    }

    private static string ReadDeviceModel()
    {
        foreach (var path in new[] { "/sys/devices/virtual/dmi/id/product_name", "/sys/firmware/devicetree/base/model" })
        {
            try
            {
                if (!File.Exists(path)) continue;
                var text = File.ReadAllText(path).Trim('\0', ' ', '\n', '\r', '\t');
                if (text.Length > 0 && text.Length <= 128) return text;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // not readable on this machine: fall through to the generic name
            }
        }
        return "Desktop";
    }

#if DEBUG
    private const bool DebugBuild = true;
#else
    private const bool DebugBuild = false;
#endif
}

/// <summary>A random id made once and kept in the persistent folder; a damaged one is replaced (logged).</summary>
public static class DeviceIdentity
{
    public static string LoadOrCreate(AtomicFile file, string path)
    {
        var read = file.Read(path, bytes => IsValid(Encoding.ASCII.GetString(bytes)));
        if (read.Source == StoredCopy.Primary) return Encoding.ASCII.GetString(read.Data);
        if (read.Source == StoredCopy.Backup)
        {
            var kept = Encoding.ASCII.GetString(read.Data);
            TryStore(file, path, kept);
            return kept;
        }
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        TryStore(file, path, id);
        return id;
    }

    private static void TryStore(AtomicFile file, string path, string id)
    {
        try
        {
            file.Write(path, Encoding.ASCII.GetBytes(id));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The device id could not be stored at {path} ({e.Message}); it lasts for this run only.");
        }
    }

    public static bool IsValid(string id) => id.Length == 32 && id.All(char.IsAsciiHexDigitLower);
}
