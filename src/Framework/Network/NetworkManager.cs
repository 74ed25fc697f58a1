

/*
 * Creates, looks up, updates and destroys network channels, each held under a unique name.
 * CreateNetworkChannel checks its input, picks the channel type, relays the channel's events to
 * the manager's own events and only then lets the helper initialise. From there Update drives the
 * channels, and what a channel reports goes out through Event.ModuleEvents with the manager as
 * sender. DestroyNetworkChannel ends one channel, Shutdown all of them.
 */
namespace Framework.Network;

/// <summary>
/// Socket channels by name, each with framed packets and heartbeats. A channel's troubles never throw out of an
/// update: they become its error event, and without a listener they are logged for that channel.
/// </summary>
internal sealed partial class NetworkManager : FrameworkModule, INetworkManager
{
    /// <summary>
    /// Ordinal keys make names case-sensitive. A null name is stored and looked up as the empty
    /// string, because a dictionary rejects null keys.
    /// </summary>
    private readonly Dictionary<string, NetworkChannelBase> m_NetworkChannels = new(StringComparer.Ordinal);

    public int NetworkChannelCount => m_NetworkChannels.Count;

    public event EventHandler<NetworkConnectedEventArgs>? NetworkConnected;
    public event EventHandler<NetworkClosedEventArgs>? NetworkClosed;
    public event EventHandler<NetworkMissHeartBeatEventArgs>? NetworkMissHeartBeat;
    public event EventHandler<NetworkErrorEventArgs>? NetworkError;
    public event EventHandler<NetworkCustomErrorEventArgs>? NetworkCustomError;

    internal override void Update(float elapseSeconds, float realElapseSeconds)
    {
        // Copied first because an event handler run by a channel may create channels, and adding
        // to a dictionary while it is enumerated makes the loop throw. A channel created meanwhile
        // gets its first update on the next pass.
        foreach (var channel in m_NetworkChannels.Values.ToArray()) channel.Update(elapseSeconds, realElapseSeconds);
    }

    internal override void Shutdown()
    {
        foreach (var channel in m_NetworkChannels.Values) channel.Shutdown();
        m_NetworkChannels.Clear();
    }

    public bool HasNetworkChannel(string name) => m_NetworkChannels.ContainsKey(name ?? string.Empty);

    public INetworkChannel? GetNetworkChannel(string name) => m_NetworkChannels.GetValueOrDefault(name ?? string.Empty);

    public INetworkChannel[] GetAllNetworkChannels() => m_NetworkChannels.Values.ToArray<INetworkChannel>();

    public void GetAllNetworkChannels(List<INetworkChannel> results)
    {
        if (results == null) throw new FrameworkException("Results is invalid.");
        results.Clear();
        results.AddRange(m_NetworkChannels.Values);
    }

    public INetworkChannel CreateNetworkChannel(string name, ServiceType serviceType, INetworkChannelHelper networkChannelHelper)
    {
        if (networkChannelHelper == null) throw new FrameworkException("Network channel helper is invalid.");
        // Zero is accepted; only a negative length is refused.
        if (networkChannelHelper.PacketHeaderLength < 0) throw new FrameworkException("Packet header length is invalid.");
        name ??= string.Empty;
        if (HasNetworkChannel(name)) throw new FrameworkException(Utility.Text.Format("Already exist network channel '{0}'.", name));
        NetworkChannelBase channel = serviceType switch
        {
            ServiceType.Tcp => new TcpNetworkChannel(name, networkChannelHelper),
            ServiceType.TcpWithSyncReceive => new TcpWithSyncReceiveNetworkChannel(name, networkChannelHelper),
            _ => throw new FrameworkException(Utility.Text.Format("Not supported service type '{0}'.", serviceType)),
        };
        // The lambdas read the manager's event at the moment the channel raises its own, so
        // listeners added after the channel was created are served too.
        channel.ConnectedNow += (c, userData) => Event.ModuleEvents.Raise(this, NetworkConnected, NetworkConnectedEventArgs.Create(c, userData));
        channel.Closed += c => Event.ModuleEvents.Raise(this, NetworkClosed, NetworkClosedEventArgs.Create(c));
        channel.MissHeartBeat += (c, count) => Event.ModuleEvents.Raise(this, NetworkMissHeartBeat, NetworkMissHeartBeatEventArgs.Create(c, count));
        channel.Error += (c, code, socketError, message) =>
        {
            if (NetworkError == null) FrameworkLog.Error(Utility.Text.Format("Network channel '{0}' failed ({1}, {2}): {3}", c.Name, code, socketError, message));
            Event.ModuleEvents.Raise(this, NetworkError, NetworkErrorEventArgs.Create(c, code, socketError, message));
        };
        channel.CustomError += (c, data) => Event.ModuleEvents.Raise(this, NetworkCustomError, NetworkCustomErrorEventArgs.Create(c, data));
        // Registered and wired before Initialize, so a helper can already find the channel by name
        // and events raised during its set-up reach listeners.
        m_NetworkChannels.Add(name, channel);
        networkChannelHelper.Initialize(channel);
        return channel;
    }

    public bool DestroyNetworkChannel(string name)
    {
        // Removed before Shutdown, so a handler that runs during it no longer finds the channel
        // and the name is already free.
        if (!m_NetworkChannels.Remove(name ?? string.Empty, out var channel)) return false;
        channel.Shutdown();
        return true;
    }
}
