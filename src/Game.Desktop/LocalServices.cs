using Engine.Platform;
using Game.Services.GameServer;
using Game.Services.Net;
using Services.Local.Hosting;
using Services.Protocol;

namespace Game.Desktop;

/// <summary>
/// Gives the game its services: the configured address, or the local user service and game server started in
/// this process on a free loopback port (their data beside the player's), or none for an offline run. The local
/// host starts on the thread pool beside the game's own start.
/// </summary>
public sealed class LocalServices : IDisposable
{
    public const string DataFolderName = "services";
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(3);

    private readonly ProtocolSettings? m_Settings;
    private readonly Task<LocalServicesHost>? m_Starting;
    private readonly string? m_Address;
    private System.Net.Sockets.Socket? m_Socket;

    private LocalServices(ProtocolSettings? settings, Task<LocalServicesHost>? starting, string? address)
    {
        m_Settings = settings;
        m_Starting = starting;
        m_Address = address;
    }

    /// <summary>Starts what the switches ask for; an offline run, or a run whose settings cannot be read, has no services.</summary>
    /// <summary>Whether a start with these options hosts the services itself (none offline, or another's address).</summary>
    public static bool HostedBy(CommandLineOptions options) => !options.Offline && options.ServicesAddress == null;

    public static LocalServices Begin(CommandLineOptions options, string dataFolder)
    {
        if (options.Offline) return new LocalServices(null, null, null);
        ProtocolSettings settings;
        try
        {
            settings = ProtocolSettings.Load(ProtocolSettings.DefaultPath);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or System.Text.Json.JsonException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The service settings cannot be read ({e.Message}); starting offline.");
            return new LocalServices(null, null, null);
        }
        if (options.ServicesAddress != null) return new LocalServices(settings, null, options.ServicesAddress);
        var socket = LocalServicesHost.BindLoopback();
        var hostOptions = new LocalServicesOptions
        {
            ListenSocket = socket,
            DataFolder = Path.Combine(dataFolder, DataFolderName),
            Settings = settings,
            Fault = options.ServicesFault,
            SlowDelay = TimeSpan.FromSeconds(30),
            Log = line => EngineLog.Info("[LocalServices] " + line),
        };
        var starting = Task.Run(() => LocalServicesHost.Start(hostOptions));
        return new LocalServices(settings, starting, LocalServicesHost.AddressOf((System.Net.IPEndPoint)socket.LocalEndPoint!)) { m_Socket = socket };
    }

    /// <summary>
    /// The game's endpoints, or null when the run goes offline. The local host's address is known before it has
    /// started: requests made meanwhile wait in the socket's backlog, and a host that fails to start fails them,
    /// which the login's retries and bounded wait handle like any service that is down.
    /// </summary>
    public ServiceEndpoints? Connect(IPlatform platform)
    {
        if (m_Settings == null || m_Address == null) return null;
        m_Starting?.ContinueWith(t => EngineLog.Error($"The local services did not start: {t.Exception?.GetBaseException().Message}"),
            TaskContinuationOptions.OnlyOnFaulted);
        var transport = new ServiceTransport(TimeSpan.FromSeconds(Math.Max(1, m_Settings.RequestTimeoutSeconds)));
        EngineLog.Info($"Services at {m_Address}");
        var endpoints = new ServiceEndpoints(m_Settings, m_Address, m_Address, new ClientIdentity(platform.ApplicationVersion), transport);
        if (m_Starting != null) _ = WarmUpAsync(m_Starting, endpoints);
        return endpoints;
    }

    /// <summary>
    /// One time request as soon as the local host is up, beside the game's own start: the first request of a run
    /// pays for loading and compiling both sides' request paths, and the sign-in that a new player waits for
    /// should not be that request.
    /// </summary>
    private static async Task WarmUpAsync(Task<LocalServicesHost> starting, ServiceEndpoints endpoints)
    {
        try
        {
            await starting.ConfigureAwait(false);
            var client = new GameServerClient(endpoints);
            await client.SendAsync(client.Build("GET", GameServerPaths.Time, null, false, ""), false).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A host that did not start is reported by the start itself and by the login.
        }
    }

    public void Dispose()
    {
        if (m_Starting == null) return;
        var stopping = StopAsync(m_Starting);
        ((IAsyncResult)stopping).AsyncWaitHandle.WaitOne(StopTimeout);
        m_Socket?.Dispose();
    }

    private static async Task StopAsync(Task<LocalServicesHost> starting)
    {
        try
        {
            await using var host = await starting.ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // It never started; there is nothing to stop.
        }
    }
}
