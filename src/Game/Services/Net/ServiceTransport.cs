using System.Net.Http.Headers;
using Engine.Net;
using Services.Protocol;

namespace Game.Services.Net;

/// <summary>What came back of one request: an HTTP answer, or a transport failure (no answer, time-out, refused address).</summary>
public sealed record TransportResult(bool Answered, int Status, string Body, string Error)
{
    public bool IsHttpError => Answered && Status >= 400;
    public static TransportResult Failed(string error) => new(false, 0, "", error);
}

/// <summary>One request as the service clients build it; headers go out in list order.</summary>
public sealed record ServiceHttpRequest(string Method, string Endpoint, IReadOnlyList<KeyValuePair<string, string>>? Headers, string? Body);

/// <summary>
/// Sends the services' requests through the engine's one HTTP client, each bounded by a time-out, and only to
/// https or to this machine. Safe from any thread; the answers come back on the thread pool.
/// </summary>
public sealed class ServiceTransport : IDisposable
{
    private readonly HttpService m_Http;
    private readonly bool m_OwnsHttp;
    private readonly TimeSpan m_Timeout;

    /// <param name="handler">A handler of the caller's (tests, a metering benchmark): the transport then keeps an
    /// HTTP service of its own over it; without one it shares the program's.</param>
    /// <param name="ownsHandler">False when several transports share one handler (one per simulated install).</param>
    public ServiceTransport(TimeSpan timeout, HttpMessageHandler? handler = null, bool ownsHandler = true)
        : this(timeout, handler == null ? HttpService.Default : new HttpService(handler, ownsHandler), ownsHttp: handler != null)
    {
    }

    public ServiceTransport(TimeSpan timeout, HttpService http) : this(timeout, http, ownsHttp: false)
    {
    }

    private ServiceTransport(TimeSpan timeout, HttpService http, bool ownsHttp)
    {
        m_Timeout = timeout;
        m_Http = http;
        m_OwnsHttp = ownsHttp;
    }

    /// <summary>The signed-in player's credential; every service request carries its header while it is set.</summary>
    public ServiceCredential Credential { get; } = new();

    /// <summary>Largest answer read; a longer one is a failure.</summary>
    public int MaxAnswerBytes { get; init; } = 4 << 20;

    public Task<TransportResult> SendAsync(ServiceHttpRequest request, CancellationToken cancellationToken = default)
        => SendAsync(request, m_Timeout, cancellationToken);

    /// <summary>As <see cref="SendAsync(ServiceHttpRequest, CancellationToken)"/> with a time-out of the caller's for the whole request.</summary>
    public async Task<TransportResult> SendAsync(ServiceHttpRequest request, TimeSpan requestTimeout, CancellationToken cancellationToken = default)
    {
        if (!Uri.TryCreate(request.Endpoint, UriKind.Absolute, out var uri) || !AddressRules.IsAllowed(uri))
            return TransportResult.Failed("address not allowed");
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(requestTimeout);
        try
        {
            using var message = new HttpRequestMessage(new HttpMethod(request.Method), uri);
            if (request.Body != null) message.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(request.Body));
            foreach (var (name, value) in WithCredential(request, uri))
            {
                if (name.Equals(global::Services.Protocol.Headers.ContentType, StringComparison.OrdinalIgnoreCase))
                {
                    // A GET carries the content type too; it belongs on the content, made empty where there is none.
                    message.Content ??= new ByteArrayContent([]);
                    message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(value);
                }
                else
                {
                    message.Headers.TryAddWithoutValidation(name, value);
                }
            }
            using var response = await m_Http.SendAsync(message, timeout.Token).ConfigureAwait(false);
            var body = await ReadBoundedAsync(response.Content, timeout.Token).ConfigureAwait(false);
            if (body == null) return TransportResult.Failed("answer too large");
            return new TransportResult(true, (int)response.StatusCode, body, "");
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            return TransportResult.Failed("timed out");
        }
        catch (HttpRequestException e)
        {
            return TransportResult.Failed(e.Message);
        }
        catch (IOException e)
        {
            return TransportResult.Failed(e.Message);
        }
    }

    /// <summary>
    /// The request's headers and, for a service request (one with a timestamp) while a player is signed in, the
    /// player's credential over method, path, timestamp and body. Storage transfers carry no headers and no
    /// credential: their pre-signed address is their proof.
    /// </summary>
    private IEnumerable<KeyValuePair<string, string>> WithCredential(ServiceHttpRequest request, Uri uri)
    {
        var headers = request.Headers ?? [];
        var timestamp = headers.FirstOrDefault(h => h.Key == global::Services.Protocol.Headers.Timestamp).Value;
        var signature = timestamp == null ? null : Credential.Sign(request.Method, uri.PathAndQuery, timestamp, request.Body);
        return signature == null ? headers : headers.Append(new(UserCredential.Header, signature));
    }

    private async Task<string?> ReadBoundedAsync(HttpContent content, CancellationToken token)
    {
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        return await BoundedText.ReadAsync(stream, MaxAnswerBytes, 8192, token).ConfigureAwait(false);
    }

    public void Dispose()
    {
        if (m_OwnsHttp) m_Http.Dispose();
    }
}
