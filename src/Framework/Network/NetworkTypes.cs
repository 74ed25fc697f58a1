/*
 * Defines the contracts between the network manager, its channels and the code that uses them. A
 * caller passes a ServiceType and an INetworkChannelHelper to INetworkManager and gets an
 * INetworkChannel back; the helper turns packets into bytes and bytes into a header first, then a
 * packet. Handlers registered on the channel take received packets by id, while connection changes
 * and errors come out as the manager's events, whose arguments are built by the Create methods.
 */
using System.Net;
using System.Net.Sockets;

namespace Framework.Network;

/// <summary>
/// CreateNetworkChannel switches on this value, so a new member needs a case there or creating such
/// a channel throws.
/// </summary>
public enum ServiceType : byte { Tcp = 0, TcpWithSyncReceive = 1 }

/// <summary>
/// Inside this namespace the name hides System.Net.Sockets.AddressFamily. The numbers differ too
/// (IPv4 is 1 here, InterNetwork is 2 there), so convert by case and not by cast.
/// </summary>
public enum AddressFamily : byte { Unknown = 0, IPv4 = 1, IPv6 = 2 }

/// <summary>
/// Reported together with a SocketError: this code names the kind of failure, the other carries the
/// socket's own result.
/// </summary>
public enum NetworkErrorCode : byte
{
    Unknown = 0,
    AddressFamilyError = 1,
    SocketError = 2,
    ConnectError = 3,
    SendError = 4,
    ReceiveError = 5,
    SerializeError = 6,
    DeserializePacketHeaderError = 7,
    DeserializePacketError = 8,
}

/// <summary>A message of a channel; its helper defines the bytes. Packets are pooled.</summary>
public abstract class Packet : IReference
{
    /// <summary>Which handler receives it.</summary>
    public abstract int Id { get; }

    /// <summary>
    /// Packets are reused, so an override must reset its fields or the next message starts with old
    /// values.
    /// </summary>
    public abstract void Clear();
}

/// <summary>What a channel must know of a received header: the length of the body that follows.</summary>
public interface IPacketHeader
{
    int PacketLength { get; }
}

/// <summary>Handles the received packets of one id.</summary>
public interface IPacketHandler
{
    int Id { get; }
    void Handle(object sender, Packet packet);
}

/// <summary>The packet format of a channel: framing, heartbeats and (de)serialisation.</summary>
public interface INetworkChannelHelper
{
    /// <summary>
    /// Read when the channel is created; a negative value makes creation fail.
    /// </summary>
    int PacketHeaderLength { get; }
    /// <summary>
    /// Called as the last step of creation, when the manager already lists the channel and relays
    /// its events.
    /// </summary>
    void Initialize(INetworkChannel networkChannel);
    void Shutdown();
    void PrepareForConnecting();
    bool SendHeartBeat();
    bool Serialize<T>(T packet, Stream destination) where T : Packet;
    /// <summary>
    /// The result may be null, so a caller must check it before reading PacketLength;
    /// customErrorData lets the helper describe the problem in its own terms.
    /// </summary>
    IPacketHeader? DeserializePacketHeader(Stream source, out object? customErrorData);
    /// <summary>
    /// Needs the header from DeserializePacketHeader, so that call comes first.
    /// </summary>
    Packet? DeserializePacket(IPacketHeader packetHeader, Stream source, out object? customErrorData);
}

public interface INetworkChannel
{
    string Name { get; }
    /// <summary>
    /// Can be null, so check it before use.
    /// </summary>
    Socket? Socket { get; }
    bool Connected { get; }
    ServiceType ServiceType { get; }
    AddressFamily AddressFamily { get; }
    int SendPacketCount { get; }
    int SentPacketCount { get; }
    int ReceivePacketCount { get; }
    int ReceivedPacketCount { get; }
    bool ResetHeartBeatElapseSecondsWhenReceivePacket { get; set; }
    int MissHeartBeatCount { get; }
    float HeartBeatInterval { get; set; }
    float HeartBeatElapseSeconds { get; }
    void RegisterHandler(IPacketHandler handler);
    void SetDefaultHandler(EventHandler<Packet>? handler);
    void Connect(IPAddress ipAddress, int port);
    void Connect(IPAddress ipAddress, int port, object? userData);
    void Close();
    void Send<T>(T packet) where T : Packet;
}

public interface INetworkManager
{
    int NetworkChannelCount { get; }
    event EventHandler<NetworkConnectedEventArgs>? NetworkConnected;
    event EventHandler<NetworkClosedEventArgs>? NetworkClosed;
    event EventHandler<NetworkMissHeartBeatEventArgs>? NetworkMissHeartBeat;
    event EventHandler<NetworkErrorEventArgs>? NetworkError;
    event EventHandler<NetworkCustomErrorEventArgs>? NetworkCustomError;
    bool HasNetworkChannel(string name);
    INetworkChannel? GetNetworkChannel(string name);
    INetworkChannel[] GetAllNetworkChannels();
    /// <summary>
    /// Empties the given list before filling it; a null list throws.
    /// </summary>
    void GetAllNetworkChannels(List<INetworkChannel> results);
    INetworkChannel CreateNetworkChannel(string name, ServiceType serviceType, INetworkChannelHelper networkChannelHelper);
    /// <summary>
    /// Returns false when no channel has that name.
    /// </summary>
    bool DestroyNetworkChannel(string name);
}

public sealed partial class NetworkConnectedEventArgs : FrameworkEventArgs
{
    /// <summary>
    /// userData arrives with the channel's own connected event and may be null.
    /// </summary>
    public static partial NetworkConnectedEventArgs Create(INetworkChannel networkChannel, object? userData);
}

public sealed partial class NetworkClosedEventArgs : FrameworkEventArgs
{
    public static partial NetworkClosedEventArgs Create(INetworkChannel networkChannel);
}

public sealed partial class NetworkMissHeartBeatEventArgs : FrameworkEventArgs
{
    public static partial NetworkMissHeartBeatEventArgs Create(INetworkChannel networkChannel, int missCount);
}

public sealed partial class NetworkErrorEventArgs : FrameworkEventArgs
{
    public static partial NetworkErrorEventArgs Create(INetworkChannel networkChannel, NetworkErrorCode errorCode, SocketError socketErrorCode, string errorMessage);
}

public sealed partial class NetworkCustomErrorEventArgs : FrameworkEventArgs
{
    public static partial NetworkCustomErrorEventArgs Create(INetworkChannel networkChannel, object? customErrorData);
}
