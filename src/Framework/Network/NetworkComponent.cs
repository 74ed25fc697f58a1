/*
 * Passes the network module's channel calls through and turns its five events into event-component
 * events. Awake subscribes to the module, Start finds the event component, and OnDestroy
 * unsubscribes. Each handler wraps the module's arguments in the class of the same name declared
 * here and fires that with this component as sender.
 */
using System.Net.Sockets;
using Framework.Network;

namespace FrameworkRuntime;

/// <summary>Reaches the network module and re-fires its events through the event component.</summary>
public sealed class NetworkComponent : ModuleComponent<INetworkManager>
{
    public NetworkComponent() : base("Network manager is invalid.") { }

    /// <summary>
    /// Null until Start has run; the handlers use ?. on it, so a module event raised before then is
    /// dropped without an error.
    /// </summary>
    private EventComponent? m_EventComponent;

    public int NetworkChannelCount => Manager.NetworkChannelCount;

    protected override void Awake()
    {
        base.Awake();
        // With no module there is nothing to subscribe to, and OnDestroy makes the same test. The
        // two lists must stay matched, or a destroyed component would go on receiving events.
        if (ManagerOrNull is not { } module) return;
        module.NetworkConnected += OnConnected;
        module.NetworkClosed += OnClosed;
        module.NetworkMissHeartBeat += OnMissHeartBeat;
        module.NetworkError += OnError;
        module.NetworkCustomError += OnCustomError;
    }

    protected override void Start() => m_EventComponent = RequireFrameworkComponents();

    protected override void OnDestroy()
    {
        if (ManagerOrNull is not { } module) return;
        module.NetworkConnected -= OnConnected;
        module.NetworkClosed -= OnClosed;
        module.NetworkMissHeartBeat -= OnMissHeartBeat;
        module.NetworkError -= OnError;
        module.NetworkCustomError -= OnCustomError;
    }

    public bool HasNetworkChannel(string name) => Manager.HasNetworkChannel(name);
    public INetworkChannel? GetNetworkChannel(string name) => Manager.GetNetworkChannel(name);
    public INetworkChannel[] GetAllNetworkChannels() => Manager.GetAllNetworkChannels();
    public void GetAllNetworkChannels(List<INetworkChannel> results) => Manager.GetAllNetworkChannels(results);
    public INetworkChannel CreateNetworkChannel(string name, ServiceType serviceType, INetworkChannelHelper networkChannelHelper) => Manager.CreateNetworkChannel(name, serviceType, networkChannelHelper);
    public bool DestroyNetworkChannel(string name) => Manager.DestroyNetworkChannel(name);

    /// <summary>
    /// The unqualified name means the class in FrameworkRuntime, because a namespace's own types
    /// win over those a using brings in. The module's class of the same name therefore has to be
    /// written in full, here and in the handlers below.
    /// </summary>
    private void OnConnected(object? sender, Framework.Network.NetworkConnectedEventArgs e) => m_EventComponent?.Fire(this, NetworkConnectedEventArgs.Create(e));
    private void OnClosed(object? sender, Framework.Network.NetworkClosedEventArgs e) => m_EventComponent?.Fire(this, NetworkClosedEventArgs.Create(e));
    private void OnMissHeartBeat(object? sender, Framework.Network.NetworkMissHeartBeatEventArgs e) => m_EventComponent?.Fire(this, NetworkMissHeartBeatEventArgs.Create(e));
    private void OnError(object? sender, Framework.Network.NetworkErrorEventArgs e) => m_EventComponent?.Fire(this, NetworkErrorEventArgs.Create(e));
    private void OnCustomError(object? sender, Framework.Network.NetworkCustomErrorEventArgs e) => m_EventComponent?.Fire(this, NetworkCustomErrorEventArgs.Create(e));
}

public sealed partial class NetworkConnectedEventArgs : GameEventArgs
{
    /// <summary>
    /// Builds the event-component arguments from the module's own; OnConnected fires the result,
    /// and the four classes below serve their handlers in the same way.
    /// </summary>
    public static partial NetworkConnectedEventArgs Create(Framework.Network.NetworkConnectedEventArgs e);
}

public sealed partial class NetworkClosedEventArgs : GameEventArgs
{
    public static partial NetworkClosedEventArgs Create(Framework.Network.NetworkClosedEventArgs e);
}

public sealed partial class NetworkMissHeartBeatEventArgs : GameEventArgs
{
    public static partial NetworkMissHeartBeatEventArgs Create(Framework.Network.NetworkMissHeartBeatEventArgs e);
}

public sealed partial class NetworkErrorEventArgs : GameEventArgs
{
    public static partial NetworkErrorEventArgs Create(Framework.Network.NetworkErrorEventArgs e);
}

public sealed partial class NetworkCustomErrorEventArgs : GameEventArgs
{
    public static partial NetworkCustomErrorEventArgs Create(Framework.Network.NetworkCustomErrorEventArgs e);
}
