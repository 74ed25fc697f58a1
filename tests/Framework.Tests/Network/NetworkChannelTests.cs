/*
 * Plays a remote peer against the network module and checks what its channels send, deliver and
 * report. The constructor builds a host with the event and network components and turns network
 * events into short strings in m_Events; Connect then opens a channel whose received texts land in
 * m_Received. Channel work finishes at times a test can't predict, so the tests wait in RunUntil,
 * which keeps running host frames until a condition holds. Frame and TextHelper have to agree on
 * the byte layout, because the tests compare or feed raw bytes built by Frame.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scene;
using Framework.Network;
using FrameworkRuntime;
using TestSupport;

namespace Framework.Tests.Network;

/// <summary>
/// The network module over real loopback sockets: a peer the test plays by hand, a helper that frames packets as
/// a 4-byte length then a 4-byte id and UTF-8 text. The channel is driven by frames of the real clock.
/// </summary>
public sealed class NetworkChannelTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(new EngineRuntime());
    private readonly LogCapture m_Log = new();
    /// <summary>
    /// Port 0 lets the system pick a free port, so runs side by side do not collide.
    /// </summary>
    private readonly TcpListener m_Listener = new(IPAddress.Loopback, 0);
    private readonly NetworkComponent m_Network;
    /// <summary>
    /// Filled by the subscriptions in the constructor, in order of arrival, with entries such as
    /// "connected", "miss:2" or "error:ConnectError".
    /// </summary>
    private readonly List<string> m_Events = new();
    private readonly List<string> m_Received = new();

    public NetworkChannelTests()
    {
        var root = new GameObject(m_Host.Runtime, "Framework");
        root.AddComponent<BaseComponent>();
        var events = root.AddComponent<EventComponent>();
        m_Network = root.AddComponent<NetworkComponent>();
        // The handlers are in place before any test creates a channel, so its first events are
        // recorded too.
        events.Subscribe(FrameworkRuntime.NetworkConnectedEventArgs.EventId, (_, _) => m_Events.Add("connected"));
        events.Subscribe(FrameworkRuntime.NetworkClosedEventArgs.EventId, (_, _) => m_Events.Add("closed"));
        events.Subscribe(FrameworkRuntime.NetworkMissHeartBeatEventArgs.EventId, (_, e) => m_Events.Add("miss:" + ((FrameworkRuntime.NetworkMissHeartBeatEventArgs)e).MissCount));
        events.Subscribe(FrameworkRuntime.NetworkErrorEventArgs.EventId, (_, e) => m_Events.Add("error:" + ((FrameworkRuntime.NetworkErrorEventArgs)e).ErrorCode));
        m_Host.RunFrames(1);
        m_Listener.Start();
    }

    public void Dispose()
    {
        m_Listener.Stop();
        m_Host.Dispose();
        m_Log.Dispose();
    }

    private int Port => ((IPEndPoint)m_Listener.LocalEndpoint).Port;

    /// <summary>
    /// Tests the condition first and sleeps a millisecond only when it fails, which gives the
    /// sockets real time between frames. The limit passed on is seconds times 1000, so 10000 by
    /// default, in step with that one-millisecond sleep.
    /// </summary>
    private bool RunUntil(Func<bool> condition, double seconds = 10) => m_Host.RunUntil(() =>
    {
        if (condition()) return true;
        Thread.Sleep(1);
        return false;
    }, (int)(seconds * 1000));

    /// <summary>
    /// Accepting starts before connecting, and both ends are awaited, since either may finish
    /// first; accept.Result therefore does not block. The caller disposes the peer. The channel
    /// name is fixed, so a second call in one test would fail on the duplicate name.
    /// </summary>
    private (INetworkChannel Channel, Socket Peer) Connect(ServiceType type, TextHelper? helper = null)
    {
        var channel = m_Network.CreateNetworkChannel("test", type, helper ?? new TextHelper());
        // Keeps the string and not the packet, because Clear empties a packet's Text when it goes
        // back to the pool.
        channel.SetDefaultHandler((_, p) => m_Received.Add(((TextPacket)p).Text));
        var accept = m_Listener.AcceptSocketAsync();
        channel.Connect(IPAddress.Loopback, Port);
        Assert.True(RunUntil(() => channel.Connected && accept.IsCompleted), "the channel did not connect");
        return (channel, accept.Result);
    }

    /// <summary>
    /// The length prefix counts the id and the text but not itself: "hello" has 5 bytes, so the
    /// prefix says 9 and the whole frame is 13 bytes.
    /// </summary>
    private static byte[] Frame(int id, string text)
    {
        var body = Encoding.UTF8.GetBytes(text);
        var bytes = new byte[8 + body.Length];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, 4 + body.Length);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), id);
        body.CopyTo(bytes, 8);
        return bytes;
    }

    [Theory]
    [InlineData(ServiceType.Tcp)]
    [InlineData(ServiceType.TcpWithSyncReceive)]
    public void Packets_go_both_ways_and_arrive_whole_even_when_the_peer_sends_them_byte_by_byte(ServiceType type)
    {
        var (channel, peer) = Connect(type);
        Assert.True(RunUntil(() => m_Events.Contains("connected")));
        channel.Send(TextPacket.Create("hello"));
        var buffer = new byte[64];
        var read = 0;
        // Receive would block and stop the frames while nothing has arrived, so Available is
        // checked first. The loop adds up partial reads until the 13 bytes of "hello" are in.
        Assert.True(RunUntil(() => (read += peer.Available > 0 ? peer.Receive(buffer, read, buffer.Length - read, SocketFlags.None) : 0) >= 13));
        Assert.Equal(Frame(1, "hello"), buffer[..13]);
        Assert.Equal(1, channel.SentPacketCount);

        // Two frames of 11 bytes go out in 22 sends, so the channel has to collect both headers
        // and bodies across reads.
        foreach (var b in Frame(1, "one").Concat(Frame(1, "two"))) peer.Send(new[] { b });
        Assert.True(RunUntil(() => m_Received.Count == 2));
        Assert.Equal(new[] { "one", "two" }, m_Received);
        Assert.Equal(2, channel.ReceivedPacketCount);
        peer.Dispose();
    }

    [Theory]
    // what the peer sends before it closes -> the error the channel reports
    [InlineData("half", "error:ReceiveError")]
    [InlineData("negative", "error:DeserializePacketHeaderError")]
    [InlineData("huge", "error:DeserializePacketHeaderError")]
    [InlineData("garbage-body", "error:DeserializePacketError")]
    public void A_broken_stream_is_an_error_of_that_channel_and_closes_it_without_a_crash(string fault, string error)
    {
        var (channel, peer) = Connect(ServiceType.Tcp);
        // "half" sends 12 of 28 bytes: the header, the id and four letters. The next two are
        // complete headers with an impossible length. The last announces 3 body bytes, too few for
        // an id, so DeserializePacket returns null.
        var bytes = fault switch
        {
            "half" => Frame(1, "a packet cut in half")[..12],
            "negative" => BitConverter.GetBytes(-5),
            "huge" => BitConverter.GetBytes(int.MaxValue),
            _ => new byte[] { 3, 0, 0, 0, 1, 2, 3 },
        };
        peer.Send(bytes);
        // Only the cut packet needs the end of the stream to become an error; the other inputs are
        // already wrong once read.
        if (fault == "half") peer.Shutdown(SocketShutdown.Both);
        // The message is built after RunUntil returns, so on failure it lists the events that did
        // arrive.
        Assert.True(RunUntil(() => m_Events.Contains("closed")), string.Join(",", m_Events));
        Assert.Contains(error, m_Events);
        Assert.False(channel.Connected);
        Assert.Empty(m_Received);
        // The module goes on: the next frames run, and the channel connects again.
        m_Host.RunFrames(3);
        // The same channel object is connected again, which shows that an error does not use it
        // up.
        var again = m_Listener.AcceptSocketAsync();
        channel.Connect(IPAddress.Loopback, Port);
        Assert.True(RunUntil(() => channel.Connected && again.IsCompleted));
        peer.Dispose();
        again.Result.Dispose();
    }

    [Fact]
    public void A_peer_that_closes_between_packets_only_closes_the_channel()
    {
        // The stream ends on a packet boundary here, so the packet is still delivered and no error
        // is raised; the same shutdown inside a packet gives ReceiveError.
        var (_, peer) = Connect(ServiceType.TcpWithSyncReceive);
        peer.Send(Frame(1, "last words"));
        peer.Shutdown(SocketShutdown.Both);
        Assert.True(RunUntil(() => m_Events.Contains("closed")));
        Assert.Equal(new[] { "last words" }, m_Received);
        Assert.DoesNotContain(m_Events, e => e.StartsWith("error", StringComparison.Ordinal));
        peer.Dispose();
    }

    [Fact]
    public void A_peer_that_never_answers_is_reported_by_missed_heartbeats_and_a_refused_connect_by_an_error()
    {
        var helper = new TextHelper();
        var (channel, peer) = Connect(ServiceType.Tcp, helper);
        channel.HeartBeatInterval = 0.05f;
        // Received packets would restart the heartbeat timer, but this peer sends none, so the
        // misses add up.
        channel.ResetHeartBeatElapseSecondsWhenReceivePacket = true;
        Assert.True(RunUntil(() => m_Events.Contains("miss:2")), string.Join(",", m_Events));
        Assert.Contains("miss:1", m_Events);
        // The beats run one ahead of the misses: by "miss:2" at least three have been asked for.
        Assert.True(helper.HeartBeats >= 3);

        m_Listener.Stop();
        // The failed connect comes back as an event in a later frame.
        channel.Connect(IPAddress.Loopback, Port);
        Assert.True(RunUntil(() => m_Events.Contains("error:ConnectError")));
        Assert.False(channel.Connected);
        peer.Dispose();
    }

    [Fact]
    public void Creating_a_channel_checks_its_name_helper_and_kind()
    {
        m_Network.CreateNetworkChannel("one", ServiceType.Tcp, new TextHelper());
        Assert.Equal("Already exist network channel 'one'.", Assert.Throws<FrameworkException>(() => m_Network.CreateNetworkChannel("one", ServiceType.Tcp, new TextHelper())).Message);
        // The name "two" is tried three times and never reported as existing, so a refused
        // creation must not leave its name registered.
        Assert.Equal("Network channel helper is invalid.", Assert.Throws<FrameworkException>(() => m_Network.CreateNetworkChannel("two", ServiceType.Tcp, null!)).Message);
        Assert.Equal("Packet header length is invalid.", Assert.Throws<FrameworkException>(() => m_Network.CreateNetworkChannel("two", ServiceType.Tcp, new TextHelper(-1))).Message);
        Assert.Equal("Not supported service type '9'.", Assert.Throws<FrameworkException>(() => m_Network.CreateNetworkChannel("two", (ServiceType)9, new TextHelper())).Message);
        Assert.True(m_Network.DestroyNetworkChannel("one"));
        Assert.False(m_Network.HasNetworkChannel("one"));
    }

    private sealed class TextPacket : Packet
    {
        public string Text { get; private set; } = string.Empty;
        public override int Id => 1;
        public static TextPacket Create(string text)
        {
            var p = ReferencePool.Acquire<TextPacket>();
            p.Text = text;
            return p;
        }
        public override void Clear() => Text = string.Empty;
    }

    /// <summary>
    /// PacketLength is the number of bytes after the four-byte prefix.
    /// </summary>
    private sealed record Header(int PacketLength) : IPacketHeader;

    /// <summary>A 4-byte length, then the body: a 4-byte id and UTF-8 text; ids other than 1 are broken bodies.</summary>
    private sealed class TextHelper(int headerLength = 4) : INetworkChannelHelper
    {
        /// <summary>
        /// Counts the calls only; SendHeartBeat puts nothing on the wire.
        /// </summary>
        public int HeartBeats;
        public int PacketHeaderLength => headerLength;
        public void Initialize(INetworkChannel networkChannel) { }
        public void Shutdown() { }
        public void PrepareForConnecting() { }
        public bool SendHeartBeat()
        {
            HeartBeats++;
            return true;
        }

        /// <summary>
        /// The cast goes through Packet because C# does not allow a direct cast from the type
        /// parameter to TextPacket.
        /// </summary>
        public bool Serialize<T>(T packet, Stream destination) where T : Packet
        {
            destination.Write(Frame(packet.Id, ((TextPacket)(Packet)packet).Text));
            return true;
        }

        /// <summary>
        /// Passes the length on unchecked, so -5 or int.MaxValue reaches the channel, which has to
        /// refuse it.
        /// </summary>
        public IPacketHeader? DeserializePacketHeader(Stream source, out object? customErrorData)
        {
            customErrorData = null;
            var bytes = new byte[4];
            source.ReadExactly(bytes);
            return new Header(BinaryPrimitives.ReadInt32LittleEndian(bytes));
        }

        public Packet? DeserializePacket(IPacketHeader packetHeader, Stream source, out object? customErrorData)
        {
            customErrorData = null;
            var bytes = new byte[packetHeader.PacketLength];
            source.ReadExactly(bytes);
            // The length is tested first because reading an int from fewer than 4 bytes throws. A
            // body of exactly 4 bytes with id 1 is valid and gives an empty text.
            if (bytes.Length < 4 || BinaryPrimitives.ReadInt32LittleEndian(bytes) != 1) return null;
            return TextPacket.Create(Encoding.UTF8.GetString(bytes, 4, bytes.Length - 4));
        }
    }
}
