/*
 * Carries packets over one TCP socket for the concrete channels that derive from it. Connect
 * starts the connection and returns; the outcome comes back through Later, which queues work that
 * Update runs first. Update then counts the connect timeout, writes queued packets, lets a derived
 * class read, hands received packets to handlers and counts heartbeats. A derived class gives what
 * it read to TakeRead, which cuts the bytes into headers and bodies with ReceiveState and may run
 * on another thread. The receive queue, pending count and heartbeat fields are shared with that
 * thread, so they are concurrent, interlocked or locked.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Framework.Network;

internal sealed partial class NetworkManager
{
    /// <summary>
    /// One socket with its packet framing: a send queue drained each update, a receive state that reads a header
    /// of the helper's length and then the body the header announces, handlers by packet id, and heartbeats.
    /// Socket work may finish on other threads; everything it reports is queued and raised on the main thread in
    /// the channel's update, so handlers and events only ever run there.
    /// </summary>
    private abstract class NetworkChannelBase : INetworkChannel
    {
        public const int DefaultBufferLength = 1024 * 64;
        public const float DefaultHeartBeatInterval = 30f;
        public const float DefaultConnectTimeout = 10f;

        /// <summary>No body may announce more than this; a larger length is a broken header, not a reason to allocate.</summary>
        public const int MaxPacketLength = 16 * 1024 * 1024;

        /// <summary>
        /// A plain queue without a lock, so Send belongs on the thread that runs Update.
        /// </summary>
        private readonly Queue<Packet> m_SendPacketPool = new();
        /// <summary>
        /// Filled from whichever thread finishes socket work and emptied at the start of Update.
        /// </summary>
        private readonly ConcurrentQueue<Action> m_MainThreadWork = new();
        private readonly Dictionary<int, IPacketHandler> m_Handlers = new();
        /// <summary>
        /// Guards the elapsed time and the miss count together, since a receiving thread may reset
        /// them while Update counts.
        /// </summary>
        private readonly object m_HeartBeatLock = new();
        private EventHandler<Packet>? m_DefaultHandler;
        private float m_HeartBeatElapseSeconds;
        private int m_MissHeartBeatCount;
        private int m_SentPacketCount;
        private int m_ReceivedPacketCount;
        /// <summary>
        /// Packets received but not yet dispatched: raised by the receiving side, lowered by
        /// Dispatch, hence the interlocked access.
        /// </summary>
        private int m_ReceivePacketPending;
        /// <summary>
        /// Seconds the pending connect has taken; null when none is being timed.
        /// </summary>
        private float? m_ConnectWaited;
        /// <summary>
        /// Set on the main thread once the connect has been handled, and cleared by Close or a
        /// failed send. The socket may report itself connected earlier, which is why Connected asks
        /// for both.
        /// </summary>
        private volatile bool m_Active;
        private bool m_Disposed;

        protected readonly INetworkChannelHelper m_NetworkChannelHelper;
        protected readonly ReceiveState m_ReceiveState = new();
        /// <summary>
        /// Also the identity of the current connection: Later compares against it to drop work from
        /// an earlier socket.
        /// </summary>
        protected Socket? m_Socket;

        protected NetworkChannelBase(string name, INetworkChannelHelper networkChannelHelper)
        {
            Name = name;
            m_NetworkChannelHelper = networkChannelHelper;
        }

        public string Name { get; }
        public Socket? Socket => m_Socket;
        public bool Connected => m_Socket is { Connected: true } && m_Active;
        public abstract ServiceType ServiceType { get; }
        public AddressFamily AddressFamily { get; private set; }
        public int SendPacketCount => m_SendPacketPool.Count;
        /// <summary>
        /// A running total that Close and Connect do not reset, as is ReceivedPacketCount;
        /// SendPacketCount and ReceivePacketCount tell what still waits.
        /// </summary>
        public int SentPacketCount => m_SentPacketCount;
        public int ReceivePacketCount => Volatile.Read(ref m_ReceivePacketPending);
        public int ReceivedPacketCount => m_ReceivedPacketCount;
        public bool ResetHeartBeatElapseSecondsWhenReceivePacket { get; set; }
        /// <summary>
        /// Seconds between heartbeats; zero or less turns them off.
        /// </summary>
        public float HeartBeatInterval { get; set; } = DefaultHeartBeatInterval;

        /// <summary>Seconds a connect may take before it fails as a connect error.</summary>
        public float ConnectTimeout { get; set; } = DefaultConnectTimeout;

        public int MissHeartBeatCount
        {
            get { lock (m_HeartBeatLock) return m_MissHeartBeatCount; }
        }

        public float HeartBeatElapseSeconds
        {
            get { lock (m_HeartBeatLock) return m_HeartBeatElapseSeconds; }
        }

        public event Action<NetworkChannelBase, object?>? ConnectedNow;
        public event Action<NetworkChannelBase>? Closed;
        public event Action<NetworkChannelBase, int>? MissHeartBeat;
        public event Action<NetworkChannelBase, NetworkErrorCode, SocketError, string>? Error;
        public event Action<NetworkChannelBase, object?>? CustomError;

        protected bool Active => m_Active;

        /// <summary>
        /// One handler per packet id: a second for the same id throws instead of replacing the
        /// first.
        /// </summary>
        public void RegisterHandler(IPacketHandler handler)
        {
            if (handler == null) throw new FrameworkException("Packet handler is invalid.");
            if (!m_Handlers.TryAdd(handler.Id, handler)) throw new FrameworkException(Utility.Text.Format("Packet handler for id '{0}' has been registered.", handler.Id));
        }

        public void SetDefaultHandler(EventHandler<Packet>? handler) => m_DefaultHandler = handler;

        public void Connect(IPAddress ipAddress, int port) => Connect(ipAddress, port, null);

        /// <summary>
        /// Returns before the connection stands; success or failure is raised in a later Update.
        /// Only an unsupported address or a socket that cannot be created is reported from within
        /// this call.
        /// </summary>
        public void Connect(IPAddress ipAddress, int port, object? userData)
        {
            // An earlier connection is closed first, which raises Closed and releases its waiting
            // packets.
            if (m_Socket != null)
            {
                Close();
                m_Socket = null;
            }
            // A null address falls to Unknown as well, so it ends as an AddressFamilyError instead
            // of a null reference.
            AddressFamily = ipAddress?.AddressFamily switch
            {
                System.Net.Sockets.AddressFamily.InterNetwork => AddressFamily.IPv4,
                System.Net.Sockets.AddressFamily.InterNetworkV6 => AddressFamily.IPv6,
                _ => AddressFamily.Unknown,
            };
            if (AddressFamily == AddressFamily.Unknown)
            {
                Fail(NetworkErrorCode.AddressFamilyError, SocketError.Success, Utility.Text.Format("Not supported address family '{0}'.", ipAddress?.AddressFamily.ToString() ?? "null"));
                return;
            }
            try
            {
                // NoDelay sends small packets at once instead of gathering them. SendTimeout is in
                // milliseconds and bounds how long the blocking Send in ProcessSend can hold up an
                // update.
                m_Socket = new Socket(ipAddress!.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true, SendTimeout = 5000 };
            }
            catch (SocketException e)
            {
                Fail(NetworkErrorCode.SocketError, e.SocketErrorCode, "Initialize network channel failure.");
                return;
            }
            // Throws away a half-read packet of the previous connection, whose bytes would
            // otherwise be taken for the start of this one.
            m_ReceiveState.PrepareForPacketHeader(m_NetworkChannelHelper.PacketHeaderLength);
            m_NetworkChannelHelper.PrepareForConnecting();
            // The asynchronous work keeps this local, because m_Socket may be closed or replaced
            // before it finishes.
            var socket = m_Socket;
            m_ConnectWaited = 0f;
            _ = ConnectAsync(socket, new IPEndPoint(ipAddress, port), userData);
        }

        private async Task ConnectAsync(Socket socket, IPEndPoint endPoint, object? userData)
        {
            try
            {
                await socket.ConnectAsync(endPoint).ConfigureAwait(false);
            }
            catch (SocketException e)
            {
                // Closing the socket during the connect can also end here; m_Socket has then
                // changed, so Later drops the report.
                Later(socket, () => Fail(NetworkErrorCode.ConnectError, e.SocketErrorCode, e.Message));
                return;
            }
            catch (ObjectDisposedException)
            {
                return;
            }
            Later(socket, () =>
            {
                m_ConnectWaited = null;
                lock (m_HeartBeatLock)
                {
                    m_HeartBeatElapseSeconds = 0f;
                    m_MissHeartBeatCount = 0;
                }
                // Set before the event, so a ConnectedNow handler can already call Send.
                m_Active = true;
                ConnectedNow?.Invoke(this, userData);
                // A ConnectedNow handler may have closed the channel, in which case receiving must
                // not start.
                if (m_Active) OnConnected();
            });
        }

        /// <summary>The socket is connected and active: receiving may begin.</summary>
        protected abstract void OnConnected();

        // Work for the main thread that belongs to the socket it was started for; a closed or replaced socket drops it.
        protected void Later(Socket socket, Action action) => m_MainThreadWork.Enqueue(() =>
        {
            // Tested when the work runs, not when it is queued, because the socket may be closed
            // in between.
            if (ReferenceEquals(socket, m_Socket)) action();
        });

        /// <summary>
        /// Ends the connection once: without a socket it returns and raises nothing, so a repeated
        /// call is harmless. Packets still waiting to be sent or handled are released undelivered.
        /// </summary>
        public void Close()
        {
            lock (this)
            {
                if (m_Socket == null) return;
                m_Active = false;
                m_ConnectWaited = null;
                // Shutdown throws on a socket that never connected; that must not keep Close from
                // disposing it.
                try { m_Socket.Shutdown(SocketShutdown.Both); }
                catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
                m_Socket.Close();
                m_Socket = null;
            }
            while (m_SendPacketPool.Count > 0) ReferencePool.Release(m_SendPacketPool.Dequeue());
            while (m_ReceiveState.Received.TryDequeue(out var packet)) ReferencePool.Release(packet);
            Interlocked.Exchange(ref m_ReceivePacketPending, 0);
            // Raised last and outside the lock, so a handler sees the channel already without a
            // socket and with empty queues.
            Closed?.Invoke(this);
        }

        public void Shutdown()
        {
            if (m_Disposed) return;
            // Comes before the helper's Shutdown, so Closed is raised while the helper is still
            // running.
            Close();
            m_NetworkChannelHelper.Shutdown();
            m_Disposed = true;
        }

        /// <summary>
        /// Only queues the packet; the next ProcessSend writes it and gives it back to
        /// ReferencePool, so the caller must not use it afterwards. A call in the wrong state is
        /// reported through Fail and queues nothing.
        /// </summary>
        public void Send<T>(T packet) where T : Packet
        {
            if (m_Socket == null)
            {
                Fail(NetworkErrorCode.SendError, SocketError.Success, "You must connect first.");
                return;
            }
            if (!m_Active)
            {
                Fail(NetworkErrorCode.SendError, SocketError.Success, "Socket is not active.");
                return;
            }
            if (packet == null)
            {
                Fail(NetworkErrorCode.SendError, SocketError.Success, "Packet is invalid.");
                return;
            }
            m_SendPacketPool.Enqueue(packet);
        }

        /// <summary>
        /// The order matters: queued work comes first, so a finished connect or a broken stream
        /// takes effect before anything is sent, and reading comes before Dispatch, so what a
        /// synchronous channel reads is handled in the same update.
        /// </summary>
        public virtual void Update(float elapseSeconds, float realElapseSeconds)
        {
            while (m_MainThreadWork.TryDequeue(out var work)) work();
            if (m_Socket != null && m_ConnectWaited is { } waited)
            {
                m_ConnectWaited = waited + realElapseSeconds;
                if (m_ConnectWaited >= ConnectTimeout)
                {
                    // Cleared before the report, so one connect times out only once. With the
                    // default of 10, a wait of 9.9 plus a frame of 0.2 gives 10.1 and fails.
                    m_ConnectWaited = null;
                    Fail(NetworkErrorCode.ConnectError, SocketError.TimedOut, "Connect timeout.");
                    Close();
                }
            }
            if (m_Socket == null || !m_Active) return;
            ProcessSend();
            ProcessReceive();
            Dispatch();
            HeartBeat(realElapseSeconds);
        }

        /// <summary>The synchronous kind reads the socket here.</summary>
        protected virtual void ProcessReceive() { }

        private void ProcessSend()
        {
            // m_Active is tested for each packet because the helper or an event handler may close
            // the channel during the loop.
            while (m_Active && m_SendPacketPool.Count > 0)
            {
                var packet = m_SendPacketPool.Dequeue();
                bool serialized;
                using var stream = new MemoryStream(DefaultBufferLength);
                try
                {
                    serialized = m_NetworkChannelHelper.Serialize(packet, stream);
                }
                catch (Exception e)
                {
                    serialized = false;
                    Framework.FrameworkLog.Warning(Utility.Text.Format("Network channel '{0}' could not serialize a packet: {1}", Name, e.Message));
                }
                finally
                {
                    // The bytes are in the stream by now, so the packet goes back to the pool
                    // whether or not serializing worked.
                    ReferencePool.Release(packet);
                }
                if (!serialized)
                {
                    Fail(NetworkErrorCode.SerializeError, SocketError.Success, "Serialized packet failure.");
                    // Only this packet is lost: the channel stays open and the rest of the queue
                    // waits for the next update.
                    return;
                }
                try
                {
                    // GetBuffer hands over the stream's own array without a copy; it may be longer
                    // than the data, so the length must come from the stream.
                    m_Socket!.Send(stream.GetBuffer(), 0, (int)stream.Length, SocketFlags.None);
                    m_SentPacketCount++;
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                    // Turned off before Fail, so an error handler that calls Send is refused
                    // instead of queueing onto a dead socket.
                    m_Active = false;
                    Fail(NetworkErrorCode.SendError, (e as SocketException)?.SocketErrorCode ?? SocketError.Shutdown, e.Message);
                    Close();
                    return;
                }
            }
        }

        /// <summary>
        /// Handles packets in order of arrival by their id, then by the default handler, and
        /// otherwise logs a warning. A handler that throws is logged and the next packet follows;
        /// one that closes the channel ends the loop. The packet is released after its handler
        /// returns, so a handler must copy what it wants to keep.
        /// </summary>
        private void Dispatch()
        {
            while (m_Active && m_ReceiveState.Received.TryDequeue(out var packet))
            {
                Interlocked.Decrement(ref m_ReceivePacketPending);
                m_ReceivedPacketCount++;
                try
                {
                    if (m_Handlers.TryGetValue(packet.Id, out var handler)) handler.Handle(this, packet);
                    else if (m_DefaultHandler != null) m_DefaultHandler(this, packet);
                    else Framework.FrameworkLog.Warning(Utility.Text.Format("Network channel '{0}' has no handler for packet id '{1}'.", Name, packet.Id));
                }
                catch (Exception e)
                {
                    FrameworkLog.Exception(e, Utility.Text.Format("Network channel '{0}': the handler of packet '{1}' failed", Name, packet.Id));
                }
                finally
                {
                    ReferencePool.Release(packet);
                }
            }
        }

        /// <summary>
        /// Sends a heartbeat each interval and reports the ones gone by without a reset. With an
        /// interval of 30 and no reset, the first falls due at 30 seconds with a miss count of 0
        /// and raises no event; at 60 the count is 1 and MissHeartBeat gets 1, then 2 at 90. The
        /// count returns to 0 on connecting, or on a received packet if
        /// ResetHeartBeatElapseSecondsWhenReceivePacket is set.
        /// </summary>
        private void HeartBeat(float realElapseSeconds)
        {
            if (HeartBeatInterval <= 0f) return;
            var sendHeartBeat = false;
            var missCount = 0;
            lock (m_HeartBeatLock)
            {
                m_HeartBeatElapseSeconds += realElapseSeconds;
                if (m_HeartBeatElapseSeconds >= HeartBeatInterval)
                {
                    sendHeartBeat = true;
                    missCount = m_MissHeartBeatCount;
                    m_HeartBeatElapseSeconds = 0f;
                    m_MissHeartBeatCount++;
                }
            }
            // Outside the lock, so the helper and the event handlers do not hold up a receiving
            // thread. A heartbeat the helper did not send raises no event.
            if (sendHeartBeat && m_NetworkChannelHelper.SendHeartBeat() && missCount > 0) MissHeartBeat?.Invoke(this, missCount);
        }

        /// <summary>
        /// Takes bytes read from the socket (on whichever thread read them) into the receive state: headers and
        /// bodies are cut out, deserialized by the helper and queued for the main thread. False when the stream is
        /// broken and the channel must close; the reason is queued as its error.
        /// </summary>
        protected bool Receive(Socket socket, ReadOnlySpan<byte> bytes)
        {
            var idle = 0;
            while (bytes.Length > 0)
            {
                var take = Math.Min(bytes.Length, m_ReceiveState.Remaining);
                // A helper whose parts take no bytes must not spin here for ever.
                idle = take == 0 ? idle + 1 : 0;
                if (idle > 2) return Broken(socket, NetworkErrorCode.DeserializePacketHeaderError, "Packet header is invalid.");
                m_ReceiveState.Stream.Write(bytes[..take]);
                bytes = bytes[take..];
                if (m_ReceiveState.Remaining > 0) continue;
                if (!CompleteStep(socket)) return false;
            }
            return true;
        }

        // A part of the packet is complete: the header (which names the body's length) or the body.
        private bool CompleteStep(Socket socket)
        {
            var state = m_ReceiveState;
            // Writing left the position at the end; the helper has to read from the start.
            state.Stream.Position = 0;
            object? customErrorData = null;
            try
            {
                if (state.PacketHeader == null)
                {
                    var header = m_NetworkChannelHelper.DeserializePacketHeader(state.Stream, out customErrorData);
                    if (customErrorData != null) Later(socket, () => CustomError?.Invoke(this, customErrorData));
                    if (header == null) return Broken(socket, NetworkErrorCode.DeserializePacketHeaderError, "Packet header is invalid.");
                    // Checked before the body is awaited, so a broken length neither makes the
                    // stream grow nor leaves a negative target.
                    if (header.PacketLength < 0 || header.PacketLength > MaxPacketLength) return Broken(socket, NetworkErrorCode.DeserializePacketHeaderError, "Target length is invalid.");
                    state.PrepareForPacket(header);
                    // A body with bytes waits for the receive loop. An empty one is deserialized
                    // right here, since the loop would not come back until more bytes arrived.
                    if (header.PacketLength > 0) return true;
                    state.Stream.Position = 0;
                }
                var packet = m_NetworkChannelHelper.DeserializePacket(state.PacketHeader!, state.Stream, out customErrorData);
                if (customErrorData != null) Later(socket, () => CustomError?.Invoke(this, customErrorData));
                if (packet == null) return Broken(socket, NetworkErrorCode.DeserializePacketError, "Packet is invalid.");
                state.Received.Enqueue(packet);
                Interlocked.Increment(ref m_ReceivePacketPending);
                if (ResetHeartBeatElapseSecondsWhenReceivePacket)
                {
                    lock (m_HeartBeatLock)
                    {
                        m_HeartBeatElapseSeconds = 0f;
                        m_MissHeartBeatCount = 0;
                    }
                }
                // Only now is the header dropped: DeserializePacket needs it, and the catch below
                // uses it to tell which part failed.
                state.PrepareForPacketHeader(m_NetworkChannelHelper.PacketHeaderLength);
                return true;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The header is set only after it was read and accepted, so null means the failure
                // came from the header step.
                var code = state.PacketHeader == null ? NetworkErrorCode.DeserializePacketHeaderError : NetworkErrorCode.DeserializePacketError;
                return Broken(socket, code, e.Message);
            }
        }

        /// <summary>
        /// Queues the error and the close for the main thread. It returns false so that callers can
        /// pass the result straight on and stop reading.
        /// </summary>
        private bool Broken(Socket socket, NetworkErrorCode code, string message)
        {
            Later(socket, () =>
            {
                Fail(code, SocketError.Success, message);
                Close();
            });
            return false;
        }

        /// <summary>
        /// Takes what one read of the socket brought: an empty read is the peer closing. False when the loop that
        /// reads must stop.
        /// </summary>
        protected bool TakeRead(Socket socket, ReadOnlySpan<byte> bytes)
        {
            if (bytes.Length > 0) return Receive(socket, bytes);
            PeerClosed(socket);
            return false;
        }

        /// <summary>The peer closed the stream: cleanly between packets, or with a packet half read (an error).</summary>
        protected void PeerClosed(Socket socket)
        {
            // Worked out now, not in the queued work, because a new Connect resets the receive
            // state. Either a header without its full body or a few bytes of a header counts as
            // the middle of a packet.
            var midPacket = m_ReceiveState.PacketHeader != null || m_ReceiveState.Stream.Length > 0;
            Later(socket, () =>
            {
                if (midPacket) Fail(NetworkErrorCode.ReceiveError, SocketError.ConnectionReset, "The peer closed the connection in the middle of a packet.");
                Close();
            });
        }

        protected void ReceiveFailed(Socket socket, SocketError error, string message) => Later(socket, () =>
        {
            Fail(NetworkErrorCode.ReceiveError, error, message);
            Close();
        });

        /// <summary>
        /// Raises Error, or throws the message when nobody listens, so a failure cannot pass
        /// unnoticed. SocketError.Success marks a failure that did not come from the socket itself.
        /// </summary>
        protected void Fail(NetworkErrorCode code, SocketError socketError, string message)
        {
            if (Error == null) throw new FrameworkException(message);
            Error(this, code, socketError, message);
        }
    }

    /// <summary>What the receiver waits for: so many bytes of a header, then so many of the body it announced.</summary>
    private sealed class ReceiveState
    {
        /// <summary>
        /// Used again for each header and body: SetLength(0) empties it but keeps its buffer, which
        /// grows for larger bodies.
        /// </summary>
        public MemoryStream Stream { get; } = new(NetworkChannelBase.DefaultBufferLength);
        public IPacketHeader? PacketHeader { get; private set; }
        public int Target { get; private set; }
        /// <summary>
        /// Counts from the stream's length, not its position: with a target of 10 and 4 bytes
        /// written, 6 remain.
        /// </summary>
        public int Remaining => Target - (int)Stream.Length;
        /// <summary>
        /// The prepare methods leave this alone, so finished packets wait here while the next one
        /// is being read.
        /// </summary>
        public ConcurrentQueue<Packet> Received { get; } = new();

        public void PrepareForPacketHeader(int headerLength)
        {
            Stream.SetLength(0);
            Stream.Position = 0;
            PacketHeader = null;
            Target = headerLength;
        }

        public void PrepareForPacket(IPacketHeader header)
        {
            Stream.SetLength(0);
            Stream.Position = 0;
            PacketHeader = header;
            Target = header.PacketLength;
        }
    }
}
