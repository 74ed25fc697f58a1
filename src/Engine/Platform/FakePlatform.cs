namespace Engine.Platform;

/// <summary>A platform over a fresh temporary folder, every value settable; opened addresses are recorded.</summary>
public sealed class FakePlatform : IPlatform, IDisposable
{
    private readonly List<string> openedUrls = new();

    public FakePlatform()
    {
        Root = Directory.CreateTempSubdirectory("fake-platform-").FullName;
        PersistentDataPath = Path.Combine(Root, "persistent");
        BuiltInDataPath = Path.Combine(Root, "builtin");
        TemporaryPath = Path.Combine(Root, "temp");
        Directory.CreateDirectory(PersistentDataPath);
        Directory.CreateDirectory(BuiltInDataPath);
        Directory.CreateDirectory(TemporaryPath);
    }

    /// <summary>The temporary folder everything lives under; deleted by <see cref="Dispose"/>.</summary>
    public string Root { get; }

    public string PersistentDataPath { get; set; }
    public string BuiltInDataPath { get; set; }
    public string TemporaryPath { get; set; }
    public string ApplicationVersion { get; set; } = "1.0.0";
    public string DeviceLanguage { get; set; } = "en-US";
    public string DeviceRegion { get; set; } = "US";
    public string DeviceId { get; set; } = "00000000000000000000000000000001";
    public string DeviceModel { get; set; } = "Test Device";
    public string OperatingSystem { get; set; } = "Test OS";
    public bool IsDevelopmentBuild { get; set; } = true;
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public float Dpi { get; set; }

    /// <summary>Addresses accepted by <see cref="OpenUrl"/>, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => openedUrls;

    /// <summary>Applies the same address check as the desktop.</summary>
    public bool OpenUrl(string url)
    {
        var valid = UrlOpener.Validate(url);
        if (valid == null) return false;
        openedUrls.Add(valid);
        return true;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
