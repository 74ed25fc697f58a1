using System.Diagnostics;
using System.Text.Json.Nodes;
using Engine.Platform;
using Game.Activity;
using Game.Activity.Events;
using Game.Activity.ServiceTime;
using Game.Data;
using Game.Services.Net;
using Game.Startup;
using Game.Tests.Sdk;
using Game.Tests.Startup;
using Game.UI;
using Services.Local.Hosting;
using Services.Protocol;

namespace Game.Tests.Activity;

/// <summary>
/// The game headless against the local user service and game server on a loopback port: the server's data folder
/// holds the remote configuration's activity list and the event list, and its clock offset moves the game's clock.
/// A new <see cref="Start"/> over the same platform is the game started again.
/// </summary>
internal sealed class LiveEventRig : IAsyncDisposable
{
    public static readonly long T0Ms = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000 * 1000;

    /// <summary>The test protocol with a short sign-in wait, so a start against a failing server reaches home soon.</summary>
    private static readonly ProtocolSettings Settings = new()
    {
        BodyKeyV1 = ServiceTestKit.Settings.BodyKeyV1,
        BodyKeyV2 = ServiceTestKit.Settings.BodyKeyV2,
        DigestLeadIn = ServiceTestKit.Settings.DigestLeadIn,
        DigestSeparator = ServiceTestKit.Settings.DigestSeparator,
        BundleId = ServiceTestKit.Settings.BundleId,
        ProductName = ServiceTestKit.Settings.ProductName,
        LoginWaitSeconds = 2,
    };

    private readonly string m_Folder = Directory.CreateTempSubdirectory("live-events-").FullName;
    private ServiceEndpoints? m_Endpoints;

    public FakePlatform Platform { get; } = new();
    public LocalServicesHost? Host { get; private set; }
    public StartupScene? Scene { get; private set; }

    public static async Task<LiveEventRig> Create(JsonArray activityList, JsonArray events, int previewLimit = 8)
    {
        var rig = new LiveEventRig();
        rig.Entries(activityList, previewLimit);
        rig.WriteEvents(events);
        rig.Host = await LocalServicesHost.Start(new LocalServicesOptions { DataFolder = rig.m_Folder, Settings = Settings, SlowDelay = TimeSpan.FromSeconds(6) });
        return rig;
    }

    /// <summary>Replaces the activity list of the remote configuration the next sign-in brings.</summary>
    public void Entries(JsonArray activityList, int previewLimit = 8)
    {
        var config = new JsonObject
        {
            ["activity_config"] = new JsonObject { ["activity_list"] = activityList },
            ["game_config"] = new JsonObject { ["preview_limit"] = previewLimit },
        };
        File.WriteAllText(Path.Combine(m_Folder, "remote_config.json"), config.ToJsonString());
    }

    /// <summary>The home screen's entries of a kind, hidden ones included.</summary>
    public static List<T> HomeEntries<T>() where T : class
        => ((Game.UI.Home.MainView)UIExtension.GetUIForm(GameCenter.UI!, EnumUIForm.MainView)!).GameObject.GetComponentsInChildren<T>(includeInactive: true);

    public void WriteEvents(JsonArray events) => File.WriteAllText(Path.Combine(m_Folder, "events.json"), events.ToJsonString());

    /// <summary>Moves the server's clock to <paramref name="seconds"/> after <see cref="T0Ms"/>.</summary>
    public void SetServerTime(double seconds)
        => Host!.Options.ClockOffset = TimeSpan.FromMilliseconds(T0Ms + seconds * 1000 - DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());

    /// <summary>Starts the game (again), to home with the player at <paramref name="level"/>, and lets the start-up's event check finish.</summary>
    public StartupScene Start(int level = 20, Action<ActivityController>? beforeStart = null)
    {
        Scene?.Dispose();
        m_Endpoints ??= new ServiceEndpoints(Settings, Host!.Address, Host.Address, new ClientIdentity("1.0.0"), new ServiceTransport(TimeSpan.FromSeconds(3)));
        Scene = new StartupScene(Platform);
        Scene.Runtime.Services.Set(m_Endpoints);
        beforeStart?.Invoke(Controller);
        if (level > 1 && !File.Exists(Path.Combine(Platform.PersistentDataPath, "levelset")))
        {
            // A returning player: the first run only makes the save, at the level asked for.
            Assert.True(Pump(() => GameCenter.UserGameData?.HasInit == true), "the player state did not load");
            SavedKeys.Level.Write(GameCenter.Setting!, level);
            GameCenter.Setting!.Save();
            File.WriteAllText(Path.Combine(Platform.PersistentDataPath, "levelset"), "");
            return Start(level, beforeStart);
        }
        Assert.True(Pump(() => GameCenter.UI != null && UIExtension.HasUIForm(GameCenter.UI, EnumUIForm.MainView)), "home did not open");
        Settle();
        // A second of frames: the count-downs report what the answers set.
        Scene.Host.RunFrames(70);
        return Scene;
    }

    public ActivityController Controller => ActivityController.For(Scene!.Runtime);
    public ServiceTimeController Clock => ServiceTimeController.For(Scene!.Runtime);

    /// <summary>Runs frames until the condition holds, letting server answers arrive; false after a minute of real time (reached only by a fault).</summary>
    public bool Pump(Func<bool> condition, double seconds = 60) => ServiceTestKit.Pump(Scene!.Host, condition, seconds);

    /// <summary>Frames until no game-server request is in flight, plus a few for the answers' follow-ups.</summary>
    public void Settle()
    {
        var watch = Stopwatch.StartNew();
        var quiet = 0;
        while (quiet < 20 && watch.Elapsed.TotalSeconds < 10)
        {
            Scene!.Host.RunFrames(1);
            Thread.Sleep(2);
            quiet = Game.Services.GameServer.ClientHttp.InFlight > 0 ? 0 : quiet + 1;
        }
    }

    /// <summary>The server's clock is moved and the game synchronises to it, as on coming back to the game.</summary>
    public void SyncTo(double seconds)
    {
        SetServerTime(seconds);
        Clock.SyncTime();
        Assert.True(Pump(() => !Clock.IsRequesting));
        Settle();
    }

    public static JsonObject Entry(string type, string id, int levelLimit = 10, bool forceClose = false, bool withoutForetell = false) => new()
    {
        ["activity_type"] = type,
        ["activity_id"] = id,
        ["level_limit"] = levelLimit,
        ["force_close"] = forceClose,
        ["without_foretell"] = withoutForetell,
    };

    /// <summary>A record whose playing phase ends <paramref name="endS"/> and whose summary ends <paramref name="summaryEndS"/> seconds after T0.</summary>
    public static JsonObject Record(string id, string type, double endS, double summaryEndS, string? eventConfig = null, string? rewardConfig = null, int status = 1) => new()
    {
        ["event_id"] = id,
        ["period"] = 3,
        ["status"] = status,
        ["start_timestamp"] = T0Ms - 3_600_000,
        ["cur_timestamp"] = T0Ms,
        ["end_timestamp"] = T0Ms + (long)(endS * 1000),
        ["summary_end_timestamp"] = T0Ms + (long)(summaryEndS * 1000),
        ["event_info"] = new JsonObject
        {
            ["event_type"] = type,
            ["event_config"] = eventConfig ?? "",
            ["reward_config"] = rewardConfig ?? "",
        },
    };

    public async ValueTask DisposeAsync()
    {
        Scene?.Dispose();
        m_Endpoints?.Transport.Dispose();
        if (Host != null) await Host.DisposeAsync();
        Platform.Dispose();
        try
        {
            Directory.Delete(m_Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
