using Engine.Diagnostics;
using Engine.Platform;
using Game.Services.Net;
using Services.Local.Hosting;
using Services.Protocol;

namespace Game.Desktop;

/// <summary>
/// Gives the game its services: the configured address, or the local user service and game server started in
/// this process on a free loopback port (their data beside the player's), or none for an offline run. The local
/// host starts on the thread pool while the window opens and is waited for, bounded, before the first frame.
/// </summary>
public sealed class LocalServices : IDisposable
{
    public const string DataFolderName = "services";
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(3);

    private readonly ProtocolSettings? m_Settings;
    private readonly Task<LocalServicesHost>? m_Starting;
    private readonly string? m_Address;
    private LocalServicesHost? m_Host;

    private LocalServices(ProtocolSettings? settings, Task<LocalServicesHost>? starting, string? address)
    {
        m_Settings = settings;
        m_Starting = starting;
        m_Address = address;
    }

    /// <summary>Starts what the switches ask for; an offline run, or a run whose settings cannot be read, has no services.</summary>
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
        var hostOptions = new LocalServicesOptions
        {
            DataFolder = Path.Combine(dataFolder, DataFolderName),
            Settings = settings,
            Fault = options.ServicesFault,
            SlowDelay = TimeSpan.FromSeconds(30),
            Log = line => EngineLog.Info("[LocalServices] " + line),
        };
        return new LocalServices(settings, Task.Run(() => LocalServicesHost.Start(hostOptions)), null);
    }

    /// <summary>The game's endpoints, or null when the run goes offline.</summary>
    public ServiceEndpoints? Connect(IPlatform platform)
    {
        if (m_Settings == null) return null;
        var address = m_Address;
        if (m_Starting != null)
        {
            if (!((IAsyncResult)m_Starting).AsyncWaitHandle.WaitOne(StartTimeout) || !m_Starting.IsCompletedSuccessfully)
            {
                EngineLog.Error($"The local services did not start ({m_Starting.Exception?.GetBaseException().Message ?? "timed out"}); starting offline.");
                return null;
            }
            m_Host = m_Starting.GetAwaiter().GetResult();
            address = m_Host.Address;
        }
        var transport = new ServiceTransport(TimeSpan.FromSeconds(Math.Max(1, m_Settings.RequestTimeoutSeconds)));
        EngineLog.Info($"Services at {address}");
        return new ServiceEndpoints(m_Settings, address!, address!, new ClientIdentity(platform.ApplicationVersion), transport);
    }

    public void Dispose()
    {
        if (m_Host == null) return;
        var stopping = m_Host.DisposeAsync().AsTask();
        ((IAsyncResult)stopping).AsyncWaitHandle.WaitOne(StopTimeout);
    }
}
