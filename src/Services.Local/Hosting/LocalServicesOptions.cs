namespace Services.Local.Hosting;

/// <summary>Misbehaviours the user service and game server can put on, so clients are tested against them.</summary>
public enum ServiceFault
{
    None,

    /// <summary>Every login answers "user not found", so the client signs up again and reports a forced sign-up.</summary>
    ForceSignup,

    /// <summary>HTTP 500 for every request.</summary>
    ServerError,

    /// <summary>Every answer waits <see cref="LocalServicesOptions.SlowDelay"/> first.</summary>
    Slow,

    /// <summary>The connection is cut before any answer.</summary>
    CutConnection,

    /// <summary>HTTP 200 with a body that is not an answer envelope.</summary>
    Garbage,
}

public sealed class LocalServicesOptions
{
    private volatile ServiceFault m_Fault;
    private long m_ClockOffsetMs;

    /// <summary>0 picks a free port.</summary>
    public int Port { get; init; }

    /// <summary>
    /// A loopback socket already bound and listening, used in place of <see cref="Port"/>: its address is known
    /// before the servers start, and connections made meanwhile wait in its backlog.
    /// </summary>
    public System.Net.Sockets.Socket? ListenSocket { get; init; }

    /// <summary>Where the SQLite database, the archives and the live-event and configuration files live.</summary>
    public required string DataFolder { get; init; }

    /// <summary>A PostgreSQL connection string; when set the store is PostgreSQL instead of SQLite.</summary>
    public string? PostgresConnectionString { get; init; }

    public required ProtocolSettings Settings { get; init; }

    /// <summary>The servers' clock; tests put a fake one in.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    public TimeSpan SlowDelay { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>How long a pre-signed storage address stays usable.</summary>
    public TimeSpan StorageUrlLifetime { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>How long an outside sign-in's assertion proves the outside account.</summary>
    public TimeSpan AssertionLifetime { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>Largest request body accepted, in bytes.</summary>
    public int MaxBodyBytes { get; init; } = 1 << 20;

    /// <summary>Receives one line per request and per refusal.</summary>
    public Action<string>? Log { get; init; }

    /// <summary>Can be changed while the servers run.</summary>
    public ServiceFault Fault
    {
        get => m_Fault;
        set => m_Fault = value;
    }

    /// <summary>Added to the game server's time answer; can be changed while it runs.</summary>
    public TimeSpan ClockOffset
    {
        get => TimeSpan.FromMilliseconds(Interlocked.Read(ref m_ClockOffsetMs));
        set => Interlocked.Exchange(ref m_ClockOffsetMs, (long)value.TotalMilliseconds);
    }

    public long NowMs => Time.GetUtcNow().ToUnixTimeMilliseconds();
}
