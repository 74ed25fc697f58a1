using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using System.Threading.Channels;

namespace Engine.Net;

/// <summary>
/// The program's one HTTP client: streaming GETs for downloads and plain requests for the service clients.
/// Transfers run on the thread pool; the caller polls the returned <see cref="HttpStreamRequest"/> on the main
/// thread (or awaits <see cref="SendAsync"/> off it), so nothing ever blocks the frame loop.
/// </summary>
public sealed class HttpService : IDisposable
{
    private static readonly Lazy<HttpService> s_Default = new(() => new HttpService());

    private readonly HttpClient m_Client;

    /// <param name="handler">What sends the requests; tests hand in their own, the default is a pooled socket handler.</param>
    /// <param name="disposeHandler">False when the caller's handler is shared and outlives this service.</param>
    public HttpService(HttpMessageHandler? handler = null, bool disposeHandler = true)
    {
        disposeHandler |= handler == null;
        handler ??= new SocketsHttpHandler
        {
            // Ranges count bytes of the stored file; a decoded body would not match them.
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            // Service requests must not be sent on to another address; downloads follow redirects themselves.
            AllowAutoRedirect = false,
        };
        // Callers measure silence themselves; a whole-transfer limit would cut long downloads.
        m_Client = new HttpClient(handler, disposeHandler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    /// <summary>
    /// Sends one request as it is, never following a redirect (a service answer is read where it was asked);
    /// the answer comes back once its headers arrived.
    /// </summary>
    public Task<HttpResponseMessage> SendAsync(HttpRequestMessage message, CancellationToken cancellationToken)
        => m_Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancellationToken);

    /// <summary>The process's shared service, for hosts that register none of their own.</summary>
    public static HttpService Default => s_Default.Value;

    /// <summary>
    /// Starts a GET of <paramref name="uri"/>. With <paramref name="rangeFrom"/> the request asks for the bytes from
    /// there (to <paramref name="rangeTo"/> when given). Chunks arrive at most <paramref name="chunkSize"/> bytes long.
    /// </summary>
    public HttpStreamRequest Get(Uri uri, long? rangeFrom = null, long? rangeTo = null, int chunkSize = 4096)
    {
        ArgumentNullException.ThrowIfNull(uri);
        if (!uri.IsAbsoluteUri || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException("Only absolute http and https addresses can be fetched.", nameof(uri));
        if (chunkSize < 1) throw new ArgumentOutOfRangeException(nameof(chunkSize));
        var message = new HttpRequestMessage(HttpMethod.Get, uri);
        if (rangeFrom.HasValue) message.Headers.Range = new RangeHeaderValue(rangeFrom.Value, rangeTo);
        return new HttpStreamRequest(m_Client, message, chunkSize);
    }

    /// <summary>Starts a POST of <paramref name="body"/> to <paramref name="uri"/>; the answer streams back as a GET's does.</summary>
    public HttpStreamRequest Post(Uri uri, byte[] body, string contentType = "application/octet-stream", int chunkSize = 4096)
    {
        ArgumentNullException.ThrowIfNull(uri);
        ArgumentNullException.ThrowIfNull(body);
        if (!uri.IsAbsoluteUri || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException("Only absolute http and https addresses can be fetched.", nameof(uri));
        if (chunkSize < 1) throw new ArgumentOutOfRangeException(nameof(chunkSize));
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue(contentType);
        var message = new HttpRequestMessage(HttpMethod.Post, uri) { Content = content };
        return new HttpStreamRequest(m_Client, message, chunkSize);
    }

    public void Dispose() => m_Client.Dispose();
}

/// <summary>What the server answered before the body: status line and the length and range headers.</summary>
public sealed record HttpResponseHead(int StatusCode, string StatusLine, long? ContentLength, long? RangeFrom, long? RangeTo, long? RangeLength)
{
    public bool IsSuccess => StatusCode is >= 200 and <= 299;
}

/// <summary>
/// One streaming GET. The worker queues the body in chunks (a bounded backlog, so a slow frame rate throttles
/// the transfer instead of filling memory); the main thread takes them with <see cref="TryTakeChunk"/>.
/// </summary>
public sealed class HttpStreamRequest : IDisposable
{
    private const int BacklogChunks = 256;

    private readonly CancellationTokenSource m_Cancel = new();
    private readonly Channel<(byte[] Buffer, int Length)> m_Chunks =
        Channel.CreateBounded<(byte[], int)>(new BoundedChannelOptions(BacklogChunks) { SingleReader = true, SingleWriter = true });
    private volatile HttpResponseHead? m_Head;
    private volatile string? m_Error;
    private long m_BytesReceived;
    private int m_Disposed;

    internal HttpStreamRequest(HttpClient client, HttpRequestMessage message, int chunkSize)
    {
        _ = Task.Run(() => RunAsync(client, message, chunkSize, m_Cancel.Token));
    }

    /// <summary>The status and headers, once they arrived (always before the first chunk).</summary>
    public HttpResponseHead? Head => m_Head;

    /// <summary>True once the transfer ended and every chunk was taken.</summary>
    public bool IsDone => m_Chunks.Reader.Completion.IsCompleted;

    /// <summary>Why the transfer failed (a network error or an unsuccessful status); null while running or on success.</summary>
    public string? Error => IsDone ? m_Error : null;

    /// <summary>Body bytes queued by the worker so far.</summary>
    public long BytesReceived => Interlocked.Read(ref m_BytesReceived);

    /// <summary>
    /// The next received chunk, or false when none is waiting. The buffer is rented: hand it back with
    /// <see cref="ReturnChunk"/> once its bytes are used.
    /// </summary>
    public bool TryTakeChunk(out byte[] buffer, out int length)
    {
        if (m_Chunks.Reader.TryRead(out var chunk))
        {
            buffer = chunk.Buffer;
            length = chunk.Length;
            return true;
        }
        buffer = Array.Empty<byte>();
        length = 0;
        return false;
    }

    public static void ReturnChunk(byte[] buffer)
    {
        if (buffer.Length > 0) ArrayPool<byte>.Shared.Return(buffer);
    }

    /// <summary>Aborts the transfer and drops what is still queued.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref m_Disposed, 1) != 0) return;
        m_Cancel.Cancel();
        while (m_Chunks.Reader.TryRead(out var chunk)) ReturnChunk(chunk.Buffer);
    }

    // A download follows redirects as a browser would, up to this many hops, never from https down to http.
    private const int MaxRedirects = 10;

    private async Task RunAsync(HttpClient client, HttpRequestMessage message, int chunkSize, CancellationToken token)
    {
        try
        {
            var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            for (var hop = 0; hop < MaxRedirects && RedirectTarget(message.RequestUri!, response) is { } next; hop++)
            {
                var again = new HttpRequestMessage(HttpMethod.Get, next);
                again.Headers.Range = message.Headers.Range;
                response.Dispose();
                message.Dispose();
                message = again;
                response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            }
            using (message)
            using (response)
            {
                var head = ReadHead(response);
                m_Head = head;
                if (!head.IsSuccess)
                {
                    m_Error = head.StatusLine;
                    return;
                }
                await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
                while (true)
                {
                    var buffer = ArrayPool<byte>.Shared.Rent(chunkSize);
                    int read;
                    try
                    {
                        read = await body.ReadAsync(buffer.AsMemory(0, chunkSize), token).ConfigureAwait(false);
                    }
                    catch
                    {
                        ArrayPool<byte>.Shared.Return(buffer);
                        throw;
                    }
                    if (read == 0)
                    {
                        ArrayPool<byte>.Shared.Return(buffer);
                        break;
                    }
                    Interlocked.Add(ref m_BytesReceived, read);
                    await m_Chunks.Writer.WriteAsync((buffer, read), token).ConfigureAwait(false);
                }
                if (head.ContentLength is { } expected && BytesReceived != expected)
                    m_Error = $"The response ended after {BytesReceived} of {expected} bytes.";
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            m_Error = "The request was aborted.";
        }
        catch (Exception e)
        {
            m_Error = string.IsNullOrEmpty(e.Message) ? e.GetType().Name : e.Message;
        }
        finally
        {
            m_Chunks.Writer.TryComplete();
            if (Volatile.Read(ref m_Disposed) != 0)
                while (m_Chunks.Reader.TryRead(out var chunk)) ReturnChunk(chunk.Buffer);
        }
    }

    private static Uri? RedirectTarget(Uri from, HttpResponseMessage response)
    {
        if ((int)response.StatusCode is not (301 or 302 or 303 or 307 or 308) || response.Headers.Location is not { } location) return null;
        var next = location.IsAbsoluteUri ? location : new Uri(from, location);
        if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps) return null;
        return from.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp ? null : next;
    }

    private static HttpResponseHead ReadHead(HttpResponseMessage response)
    {
        var code = (int)response.StatusCode;
        var line = $"HTTP/{response.Version.Major}.{response.Version.Minor} {code} {response.ReasonPhrase}".TrimEnd();
        var range = response.Content.Headers.ContentRange;
        return new HttpResponseHead(code, line, response.Content.Headers.ContentLength, range?.From, range?.To, range?.Length);
    }
}
