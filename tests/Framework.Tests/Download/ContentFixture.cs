/*
 * Provides the HTTP peers that download tests talk to over loopback. The fixture writes
 * pseudo-random files into a temporary folder and puts three content servers in front of it, so
 * the same file can be fetched under different faults and compared with the bytes kept in memory.
 * The scripted server covers answers those servers do not give: it waits for the end of a
 * request's headers, sends prepared bytes, then closes its sending side, trickles or stays silent.
 * Its accept and trickle loops run in the background and end through a shared cancellation when it
 * is disposed.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Services.Local.Content;

namespace Framework.Tests.Download;

/// <summary>
/// One served folder of bundle files behind three loopback content servers: a sound one, one that drops every
/// connection half-way, and one that ignores Range.
/// </summary>
public sealed class ContentFixture : IAsyncLifetime
{
    public const string Version = "1.0.0";

    /// <summary>
    /// Keyed by the served file name, not the short key, so Bytes has to go through m_Names first.
    /// </summary>
    private readonly Dictionary<string, byte[]> m_Files = new();

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "download-content-" + Guid.NewGuid().ToString("N"));
    public LocalContentServer Sound { get; private set; } = null!;
    public LocalContentServer Dropping { get; private set; } = null!;
    public LocalContentServer IgnoringRange { get; private set; } = null!;

    /// <summary>Served file names by a short key: "big" (300 000 bytes), "a", "b", "c" (small).</summary>
    public IReadOnlyDictionary<string, string> Names => m_Names;
    private readonly Dictionary<string, string> m_Names = new();

    public byte[] Bytes(string key) => m_Files[m_Names[key]];

    public string Uri(LocalContentServer server, string key) => server.BaseAddress + Version + "/" + m_Names[key];

    /// <summary>
    /// Shaped like a served name, a key plus 32 hex digits, but InitializeAsync writes no file with
    /// that key.
    /// </summary>
    public static string MissingName => "missing_" + new string('0', 32);

    public async Task InitializeAsync()
    {
        var folder = Directory.CreateDirectory(Path.Combine(Root, Version)).FullName;
        // The fixed seed gives the same bytes, and therefore the same hashed names, on each run
        // with the same runtime.
        var random = new Random(7);
        foreach (var (key, length) in new[] { ("big", 300_000), ("a", 5_000), ("b", 6_000), ("c", 7_000) })
        {
            var bytes = new byte[length];
            random.NextBytes(bytes);
            var name = key + "_" + Convert.ToHexStringLower(MD5.HashData(bytes));
            File.WriteAllBytes(Path.Combine(folder, name), bytes);
            m_Files[name] = bytes;
            m_Names[key] = name;
        }
        Sound = await LocalContentServer.Start(Root);
        Dropping = await LocalContentServer.Start(Root, new ContentServerOptions { Fault = ContentServerFault.DropHalfway });
        IgnoringRange = await LocalContentServer.Start(Root, new ContentServerOptions { Fault = ContentServerFault.IgnoreRange });
    }

    public async Task DisposeAsync()
    {
        // The servers stop before their folder is removed. A folder that still cannot be deleted
        // because of an I/O error is left behind and does not fail the tests.
        await Sound.DisposeAsync();
        await Dropping.DisposeAsync();
        await IgnoringRange.DisposeAsync();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>
/// A loopback peer that answers every request with fixed bytes and then keeps the connection open, silent or
/// trickling one byte at a time, for answers the content server never gives (silence, a trickle, a wrong range).
/// </summary>
internal sealed class ScriptedHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which Uri reads back from the listener.
    /// </summary>
    private readonly TcpListener m_Listener = new(IPAddress.Loopback, 0);
    private readonly byte[] m_Answer;
    private readonly CancellationTokenSource m_Stop = new();
    /// <summary>
    /// Keeps accepted connections referenced and open until Dispose. The accept loop adds from a
    /// background task while Dispose enumerates, hence the lock.
    /// </summary>
    private readonly List<TcpClient> m_Clients = new();
    private readonly TimeSpan? m_TrickleEvery;
    private readonly bool m_CloseAfterAnswer;

    /// <param name="closeAfterAnswer">Close the connection cleanly once the answer is out (a body ended by the close).</param>
    public ScriptedHttpServer(string head, int bodyBytes, TimeSpan? trickleEvery = null, bool closeAfterAnswer = false)
    {
        m_TrickleEvery = trickleEvery;
        m_CloseAfterAnswer = closeAfterAnswer;
        var body = new byte[bodyBytes];
        // The head must use bare "\n" between lines and have none at its end: "A\nB" becomes
        // "A\r\nB\r\n\r\n", followed by a body of zero bytes.
        m_Answer = [.. Encoding.ASCII.GetBytes(head.Replace("\n", "\r\n") + "\r\n\r\n"), .. body];
        m_Listener.Start();
        // The listener is started before this, so the port is known and connections queue up as
        // soon as the constructor returns. The task is not awaited, so expected shutdown
        // exceptions are caught inside it.
        _ = AcceptAsync();
    }

    public string Uri => $"http://127.0.0.1:{((IPEndPoint)m_Listener.LocalEndpoint).Port}/file";

    private async Task AcceptAsync()
    {
        try
        {
            while (!m_Stop.IsCancellationRequested)
            {
                var client = await m_Listener.AcceptTcpClientAsync(m_Stop.Token);
                lock (m_Clients) m_Clients.Add(client);
                var stream = client.GetStream();
                var buffer = new byte[4096];
                var seen = new StringBuilder();
                // Headers may arrive in several reads, so the text is gathered until the blank
                // line shows up. Zero bytes read means that the peer has finished sending.
                while (!seen.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                {
                    var read = await stream.ReadAsync(buffer, m_Stop.Token);
                    if (read == 0) break;
                    seen.Append(Encoding.ASCII.GetString(buffer, 0, read));
                }
                // One answer is sent per connection; afterwards the loop turns to the next client
                // and reads nothing more from this one.
                await stream.WriteAsync(m_Answer, m_Stop.Token);
                await stream.FlushAsync(m_Stop.Token);
                // Closing only the sending side lets the client receive the whole answer and then
                // a clean end of stream. It takes precedence over a trickle; with neither set, the
                // connection simply goes silent.
                if (m_CloseAfterAnswer) client.Client.Shutdown(SocketShutdown.Send);
                else if (m_TrickleEvery is { } every) _ = TrickleAsync(stream, every);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException or IOException)
        {
        }
    }

    private async Task TrickleAsync(NetworkStream stream, TimeSpan every)
    {
        try
        {
            while (!m_Stop.IsCancellationRequested)
            {
                // The wait comes first, so the first extra byte follows the answer by one
                // interval. The bytes go out whatever length the head announced.
                await Task.Delay(every, m_Stop.Token);
                await stream.WriteAsync(new byte[1], m_Stop.Token);
                await stream.FlushAsync(m_Stop.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException or IOException)
        {
        }
    }

    public void Dispose()
    {
        // Cancelling first tells the loops to end, and closing the sockets then breaks any read or
        // write still pending.
        m_Stop.Cancel();
        m_Listener.Stop();
        lock (m_Clients)
            foreach (var c in m_Clients) c.Dispose();
    }
}
