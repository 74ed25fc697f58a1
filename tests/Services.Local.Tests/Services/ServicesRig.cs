using Game.Services.UserService;
using Game.Services.GameServer;
using Game.Services.Net;
using Services.Local.Hosting;
using Services.Protocol;

namespace Services.Local.Tests.Services;

/// <summary>
/// The local user service and game server on a free loopback port over a temporary data folder, with the test
/// protocol constants, and the game's clients pointed at them.
/// </summary>
public sealed class ServicesRig : IAsyncDisposable
{
    public static readonly ProtocolSettings Settings = new()
    {
        BodyKeyV1 = "0123456789abcdef",
        BodyKeyV2 = "fedcba9876543210",
        DigestLeadIn = "L",
        DigestSeparator = "|",
        BundleId = "com.test.game",
        ProductName = "Test Game",
        RequestMaxAgeSeconds = 300,
    };

    public static readonly ClientIdentity Client = new("1.2.3");

    private bool m_OwnsFolder;
    private readonly List<ServiceTransport> m_Transports = [];

    private ServicesRig(LocalServicesHost host, string folder, ServiceEndpoints endpoints)
    {
        Host = host;
        Folder = folder;
        Endpoints = endpoints;
    }

    public LocalServicesHost Host { get; }
    public string Folder { get; }
    public ServiceEndpoints Endpoints { get; }
    public LocalServicesOptions Options => Host.Options;

    /// <summary>
    /// How long the rig's clients wait for the local servers. On a loaded machine one local request (the first of a
    /// route compiles its code; a login hashes and writes the account) takes seconds of wall time, so a limit of a
    /// second or two failed sound requests as network errors. No test here waits for it to run out.
    /// </summary>
    public static readonly TimeSpan ClientTimeout = TimeSpan.FromSeconds(15);

    public static async Task<ServicesRig> Start(string? postgres = null, TimeProvider? time = null, string? folder = null)
    {
        var owns = folder == null;
        folder ??= Path.Combine(Path.GetTempPath(), "services-" + Guid.NewGuid().ToString("N"));
        var host = await LocalServicesHost.Start(new LocalServicesOptions
        {
            DataFolder = folder,
            Settings = Settings,
            PostgresConnectionString = postgres,
            Time = time ?? TimeProvider.System,
            SlowDelay = TimeSpan.FromSeconds(3),
        });
        var endpoints = new ServiceEndpoints(Settings, host.Address, host.Address, Client, new ServiceTransport(ClientTimeout));
        return new ServicesRig(host, folder, endpoints) { m_OwnsFolder = owns };
    }

    /// <summary>Accounts in the host's SQLite database, read beside the host.</summary>
    public long CountAccounts()
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(Folder, LocalServicesHost.DatabaseFile));
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM accounts";
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>
    /// A client as one device holds it: its own records (in memory, or in <paramref name="dataFolder"/>) and its own
    /// transport, which carries that device's credential.
    /// </summary>
    public UserServiceHttpSdk NewDevice(string? dataFolder = null)
    {
        var endpoints = new ServiceEndpoints(Settings, Host.Address, Host.Address, Client, new ServiceTransport(ClientTimeout));
        m_Transports.Add(endpoints.Transport);
        return new UserServiceHttpSdk(endpoints, new UserServiceRecords(dataFolder));
    }

    /// <summary>Another install of the same account: it holds the account's id and secret, and none of its local archive.</summary>
    public UserServiceHttpSdk SameAccount(UserServiceHttpSdk device)
    {
        var copy = NewDevice();
        var id = device.GetUserId();
        copy.Records.KeepSecret(id, device.Records.SecretOf(id));
        copy.SyncUserId(id);
        return copy;
    }

    /// <summary>A game-server client with no player signed in.</summary>
    public GameServerClient GameServer() => new(Endpoints);

    /// <summary>The game-server client of a device: its requests carry the device's credential.</summary>
    public static GameServerClient GameServer(UserServiceHttpSdk device) => new(device.Endpoints);

    public async ValueTask DisposeAsync()
    {
        await Host.DisposeAsync();
        Endpoints.Transport.Dispose();
        foreach (var t in m_Transports) t.Dispose();
        if (!m_OwnsFolder) return;
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
