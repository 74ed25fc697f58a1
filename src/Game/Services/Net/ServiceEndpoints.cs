using Engine.Diagnostics;
using Services.Protocol;

namespace Game.Services.Net;

/// <summary>
/// Where the game's services are and how to speak to them: the shared protocol settings, the user service's and
/// the game server's origins (the configured ones, or the local host's), the running version, and the transport.
/// Registered once per runtime by the executable; absent, the game starts offline.
/// </summary>
public sealed class ServiceEndpoints
{
    public ServiceEndpoints(ProtocolSettings settings, string userServiceOrigin, string gameServerOrigin, ClientIdentity client, ServiceTransport transport)
    {
        Settings = settings;
        UserServiceOrigin = userServiceOrigin.TrimEnd('/');
        GameServerOrigin = gameServerOrigin.TrimEnd('/');
        Client = client;
        Transport = transport;
        // Keys and the digest's lead-in never reach the log.
        EngineLog.AddSecret(settings.BodyKeyV1);
        EngineLog.AddSecret(settings.BodyKeyV2);
        EngineLog.AddSecret(settings.DigestLeadIn);
    }

    public ProtocolSettings Settings { get; }
    public string UserServiceOrigin { get; }
    public string GameServerOrigin { get; }
    public ClientIdentity Client { get; }
    public ServiceTransport Transport { get; }
    public IWallClockSource Clock { get; init; } = new SystemWallClockSource();

    private long m_LastRequestMilliseconds = long.MinValue;

    /// <summary>
    /// The game server's request id is a digest of the version, player, whole-millisecond timestamp and body, so
    /// two equal requests built in one millisecond (two callers asking for the events at start-up) would carry one
    /// id and the server would refuse the second as a replay. Each request's timestamp is therefore the clock's, or
    /// one past the last one given when the clock has not moved on.
    /// </summary>
    public DateTime NextRequestTime()
    {
        var now = (long)(Clock.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
        while (true)
        {
            var last = Interlocked.Read(ref m_LastRequestMilliseconds);
            var next = Math.Max(now, last == long.MinValue ? now : last + 1);
            if (Interlocked.CompareExchange(ref m_LastRequestMilliseconds, next, last) == last)
                return DateTime.UnixEpoch.AddMilliseconds(next);
        }
    }
}

/// <summary>Where request timestamps come from; tests pin it.</summary>
public interface IWallClockSource
{
    DateTime UtcNow { get; }
}

/// <summary>The engine's wall clock, readable from any thread.</summary>
public sealed class SystemWallClockSource : IWallClockSource
{
    private static readonly Engine.Timing.SystemClock s_Clock = new();

    public DateTime UtcNow => s_Clock.UtcNow;
}

/// <summary>
/// The clock that bounds waits for the network. Answers come in real time even where the frames run on a fake
/// clock (the headless host), so a wait for them is measured on the system's monotonic clock unless a test
/// registers another.
/// </summary>
public sealed class NetworkWaitClock
{
    public NetworkWaitClock(Engine.Timing.IMonotonicClock clock) => Clock = clock;

    public Engine.Timing.IMonotonicClock Clock { get; }

    public static Engine.Timing.IMonotonicClock Of(Engine.Scene.EngineRuntime? runtime) =>
        runtime?.Services.GetOrAdd(() => new NetworkWaitClock(new Engine.Timing.SystemClock())).Clock ?? new Engine.Timing.SystemClock();
}
