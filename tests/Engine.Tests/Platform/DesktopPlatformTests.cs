/*
 * Exercises a desktop platform object and its helpers for data folders, the device id, locale and
 * opening addresses. Tests build the platform through Make, which points it at a temporary folder,
 * answers environment lookups from a dictionary and swaps process launching for a recorder. Two
 * calls to Make in one test therefore act as two program runs over the same stored data. The
 * folder and resolver helpers are also called directly, with lookup functions passed in, so
 * results don't hang on the machine's own variables.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Platform;
using Engine.Storage;
using Engine.Tests.Storage;
using TestSupport;

namespace Engine.Tests.Platform;

public sealed class DesktopPlatformTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Launch requests caught by the fake StartProcess. xUnit builds a new instance of this class
    /// for each theory row, so the list starts empty every time, which the Empty and Single checks
    /// rely on.
    /// </summary>
    private readonly List<ProcessStartInfo> started = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// With env left null every variable reads as unset. The fake launcher returns true, standing
    /// for a successful start.
    /// </summary>
    private DesktopPlatform Make(Dictionary<string, string>? env = null) => new(new DesktopPlatformOptions
    {
        AppName = "HoleTest",
        DataDir = folder.Path,
        Version = "1.2.3",
        StartProcess = info => { started.Add(info); return true; },
        Environment = name => env != null && env.TryGetValue(name, out var v) ? v : null,
    });

    [Theory]
    [InlineData("/given", "/xdg", "/given")]
    [InlineData(null, "/xdg", "/xdg/HoleTest")]
    [InlineData(null, "relative/xdg", "/home/u/.local/share/HoleTest")]
    [InlineData(null, null, "/home/u/.local/share/HoleTest")]
    public void Persistent_folder_follows_the_switch_then_xdg_then_home(string? dataDir, string? xdg, string expected)
    {
        // An explicit folder is used as it is, while the XDG and home folders get the application
        // name appended. A relative XDG value is skipped, so "relative/xdg" ends at the home
        // folder.
        var path = DataFolders.ResolvePersistent("HoleTest", dataDir, n => n == "XDG_DATA_HOME" ? xdg : null, "/home/u");
        Assert.Equal(expected, path);
    }

    [Fact]
    public void Device_id_is_random_once_and_then_stable_across_runs()
    {
        var first = Make().DeviceId;
        Assert.True(DeviceIdentity.IsValid(first));
        // The second platform shares only the folder with the first, so an equal id must have come
        // from storage.
        Assert.Equal(first, Make().DeviceId);

        var other = new TempFolder();
        try
        {
            Assert.NotEqual(first, DeviceIdentity.LoadOrCreate(new AtomicFile(), other.File("device-id")));
        }
        finally
        {
            other.Dispose();
        }
    }

    [Fact]
    public void A_damaged_device_id_is_replaced_by_a_valid_one()
    {
        var path = folder.File(DesktopPlatform.DeviceIdFileName);
        // Must be written before Make, so that the platform finds the bad content on its first
        // load.
        new AtomicFile().Write(path, "../../not-an-id"u8);
        Assert.True(DeviceIdentity.IsValid(Make().DeviceId));
    }

    [Fact]
    public void Fake_platform_lives_in_its_own_temporary_folder_and_checks_addresses()
    {
        string root;
        using (var fake = new FakePlatform())
        {
            // Copied out because it is needed after the using block has disposed the platform.
            root = fake.Root;
            Assert.True(Directory.Exists(fake.PersistentDataPath));
            Assert.StartsWith(root, fake.TemporaryPath);
            Assert.False(fake.OpenUrl("file:///etc/passwd"));
            Assert.True(fake.OpenUrl("https://example.com/store"));
            Assert.Equal(["https://example.com/store"], fake.OpenedUrls);
        }
        Assert.False(Directory.Exists(root));
    }

    [Theory]
    [InlineData("zh_CN.UTF-8", null, "zh-CN", "CN")]
    [InlineData("de_DE@euro", null, "de-DE", "DE")]
    [InlineData("C.UTF-8", "fr-FR", "fr-FR", "FR")]
    [InlineData(null, "", "en", "")]
    [InlineData("pt", "en-US", "pt", "")]
    public void Language_and_region_come_from_the_locale_then_the_culture(string? lang, string? culture, string language, string region)
    {
        // "zh_CN.UTF-8" loses its encoding and gets a hyphen, giving "zh-CN". "C.UTF-8" names no
        // language, so the culture decides, and the invariant culture ends as "en".
        Assert.Equal(language, DeviceLocale.Language(n => n == "LANG" ? lang : null,
            culture == null ? CultureInfo.InvariantCulture : new CultureInfo(culture)));
        // The region is read from the language tag alone: "pt" carries none, so the result is
        // empty although the culture is en-US.
        Assert.Equal(region, DeviceLocale.Region(language));
    }

    [Theory]
    [InlineData("https://example.com/app?id=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("example.com", false)]
    [InlineData("https://example.com/\n--help", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://user:pw@example.com", false)]
    [InlineData("", false)]
    [InlineData("mailto:help@example.com?subject=Feedback%20for%20Hole&body=Hi%0A%0AUser%20ID%3A%201", true)]
    [InlineData("mailto:a@example.com,b@example.com", false)]
    [InlineData("mailto:help@example.com%0Abcc:x@example.com", false)]
    [InlineData("mailto:", false)]
    public void OpenUrl_passes_only_http_addresses_as_a_single_argument(string url, bool opens)
    {
        // A mailto address passes too when it names one recipient. An encoded line break is
        // accepted in the body but refused in the recipient part.
        Assert.Equal(opens, Make().OpenUrl(url));
        if (!opens)
        {
            Assert.Empty(started);
            return;
        }
        var info = Assert.Single(started);
        Assert.False(info.UseShellExecute);
        Assert.Equal("xdg-open", info.FileName);
        // A single list entry reaches the launcher as one argument, with no quoting or splitting
        // to worry about.
        Assert.Equal(new Uri(url).AbsoluteUri, Assert.Single(info.ArgumentList));
    }

    [Fact]
    public void Folders_version_and_screen_defaults()
    {
        var p = Make();
        Assert.Equal(folder.Path, p.PersistentDataPath);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), p.BuiltInDataPath);
        Assert.True(Directory.Exists(p.TemporaryPath));
        Assert.Equal("1.2.3", p.ApplicationVersion);
        Assert.Equal((0, 0, 0f), (p.ScreenWidth, p.ScreenHeight, p.Dpi));
        // A NaN density is stored as 0, the same value as before any screen is known.
        p.SetScreen(1920, 1080, float.NaN);
        Assert.Equal((1920, 1080, 0f), (p.ScreenWidth, p.ScreenHeight, p.Dpi));
        Assert.False(string.IsNullOrEmpty(p.OperatingSystem));
        Directory.Delete(p.TemporaryPath);
    }
}
