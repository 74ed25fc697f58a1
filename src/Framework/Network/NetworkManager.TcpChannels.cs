/*
 * Supplies the two ways of reading a connected socket; framing, sending and dispatch come from the
 * base class. One channel starts an asynchronous loop when connected, the other reads inside
 * ProcessReceive during Update. Both pass their bytes to TakeRead and stop when it returns false.
 */
using System.Net.Sockets;

namespace Framework.Network;

internal sealed partial class NetworkManager
{
    /// <summary>Receives on the socket's own threads; what arrives is handed to the main thread in the next update.</summary>
    private sealed class TcpNetworkChannel : NetworkChannelBase
    {
        public TcpNetworkChannel(string name, INetworkChannelHelper helper) : base(name, helper) { }

        public override ServiceType ServiceType => ServiceType.Tcp;

        protected override void OnConnected()
        {
            var socket = m_Socket!;
            _ = ReceiveLoopAsync(socket);
        }

        /// <summary>
        /// Stays with the socket it was given, so a loop left from an earlier connection cannot
        /// read from a new one. One buffer is enough, because TakeRead copies the bytes into the
        /// receive state before it returns.
        /// </summary>
        private async Task ReceiveLoopAsync(Socket socket)
        {
            var buffer = new byte[DefaultBufferLength];
            try
            {
                while (true)
                {
                    var read = await socket.ReceiveAsync(buffer, SocketFlags.None).ConfigureAwait(false);
                    if (!TakeRead(socket, buffer.AsSpan(0, read))) return;
                }
            }
            catch (SocketException e)
            {
                // If this side closed the socket during the read, the report is dropped, since the
                // socket is no longer the current one.
                ReceiveFailed(socket, e.SocketErrorCode, e.Message);
            }
            catch (ObjectDisposedException)
            {
                // Closed by this side: nothing to report.
            }
        }
    }

    /// <summary>Reads the socket within its own update, as far as bytes are there, without waiting.</summary>
    private sealed class TcpWithSyncReceiveNetworkChannel : NetworkChannelBase
    {
        private readonly byte[] m_Buffer = new byte[DefaultBufferLength];

        public TcpWithSyncReceiveNetworkChannel(string name, INetworkChannelHelper helper) : base(name, helper) { }

        public override ServiceType ServiceType => ServiceType.TcpWithSyncReceive;

        protected override void OnConnected() { }

        protected override void ProcessReceive()
        {
            var socket = m_Socket;
            if (socket == null) return;
            try
            {
                // Poll with zero does not wait. It also answers true when the peer has closed;
                // Receive then gives 0 bytes, which TakeRead treats as the end.
                while (Active && socket.Poll(0, SelectMode.SelectRead))
                {
                    var read = socket.Receive(m_Buffer, 0, m_Buffer.Length, SocketFlags.None);
                    if (!TakeRead(socket, m_Buffer.AsSpan(0, read))) return;
                }
            }
            catch (SocketException e)
            {
                ReceiveFailed(socket, e.SocketErrorCode, e.Message);
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }
}
