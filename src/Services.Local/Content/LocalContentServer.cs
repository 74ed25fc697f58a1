/*
 * Runs a Kestrel server on the loopback address that answers GET and HEAD for the files
 * ContentPathResolver lets through, whole or as one byte range. Start checks the folder, builds
 * the app around HandleAsync and fills in the address once the server listens, which is why the
 * constructor is private. For each request HandleAsync lets AnswerAsync choose status and headers
 * and SendAsync copy the bytes, then records the outcome. Requests may run at once: they share the
 * queue of answered requests and otherwise only read what Start has set. The owner must dispose
 * the server to stop it.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Services.Local.Content;

/// <summary>
/// Serves content bundles over HTTP on 127.0.0.1: a folder per application version holding the version list
/// "AssetBundleBuildInfo.json" and the "{name}_{md5}" bundle files, with byte ranges for resumed downloads.
/// </summary>
public sealed class LocalContentServer : IAsyncDisposable
{
    private const int ChunkSize = 64 * 1024;

    private readonly WebApplication m_App;
    private readonly ContentPathResolver m_Paths;
    private readonly ContentServerOptions m_Options;
    /// <summary>
    /// Concurrent, because several requests can finish at the same moment while a caller reads
    /// Requests.
    /// </summary>
    private readonly ConcurrentQueue<ContentRequest> m_Requests = new();

    private LocalContentServer(WebApplication app, ContentPathResolver paths, ContentServerOptions options)
    {
        m_App = app;
        m_Paths = paths;
        m_Options = options;
    }

    /// <summary>The address the version folders sit under, ending in '/': "{BaseAddress}{version}/{file}".</summary>
    public Uri BaseAddress { get; private set; } = null!;

    /// <summary>The same address without the closing '/', as a remote bundle path is configured.</summary>
    public string RemoteBundlePath => BaseAddress.AbsoluteUri.TrimEnd('/');

    /// <summary>
    /// Hands out the live queue, so later requests show up in it too, in the order they finished,
    /// not the order they arrived.
    /// </summary>
    public IReadOnlyCollection<ContentRequest> Requests => m_Requests;

    public static async Task<LocalContentServer> Start(string rootFolder, ContentServerOptions? options = null, CancellationToken cancellationToken = default)
    {
        options ??= new ContentServerOptions();
        if (!Directory.Exists(rootFolder)) throw new DirectoryNotFoundException("Content root not found: " + rootFolder);
        var paths = new ContentPathResolver(rootFolder, options.PathBase);

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(LocalContentServer).Assembly.GetName().Name,
            ContentRootPath = Path.GetFullPath(rootFolder),
        });
        // The empty builder brings no server of its own, so Kestrel has to be added explicitly.
        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Listen(IPAddress.Loopback, options.Port);
        });
        var app = builder.Build();
        var server = new LocalContentServer(app, paths, options);
        app.Run(server.HandleAsync);
        await app.StartAsync(cancellationToken).ConfigureAwait(false);

        // With port 0 the real port is known only once the server is bound, so the address is read
        // after StartAsync.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        // Split the same way as in ContentPathResolver, so "/bundles/" and "bundles" both end up
        // as "bundles/" in the address, and an empty base adds nothing after the host's '/'.
        var pathBase = string.Join('/', options.PathBase.Split('/', StringSplitOptions.RemoveEmptyEntries));
        server.BaseAddress = new Uri(address.TrimEnd('/') + "/" + (pathBase.Length > 0 ? pathBase + "/" : ""));
        options.Log?.Invoke("Content server listening on " + server.BaseAddress);
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        await m_App.StopAsync().ConfigureAwait(false);
        await m_App.DisposeAsync().ConfigureAwait(false);
    }

    private async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;
        // The raw target is the text as the client sent it, query included and not decoded. The
        // resolver needs that form to see and refuse escapes; Path is already decoded and serves
        // only as a fallback.
        string target = context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? request.Path.Value ?? "";
        string? range = request.Headers.Range.Count > 0 ? request.Headers.Range.ToString() : null;
        try
        {
            await AnswerAsync(context, target, range).ConfigureAwait(false);
        }
        finally
        {
            // Runs even when the answer throws, for example because the client left in the middle
            // of the body; the status recorded is the one set by then.
            m_Requests.Enqueue(new ContentRequest(request.Method, target, range, response.StatusCode));
            m_Options.Log?.Invoke($"{request.Method} {target} {(range == null ? "" : range + " ")}-> {response.StatusCode}");
        }
    }

    private async Task AnswerAsync(HttpContext context, string target, string? rangeHeader)
    {
        var request = context.Request;
        var response = context.Response;
        bool head = HttpMethods.IsHead(request.Method);
        if (!head && !HttpMethods.IsGet(request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            response.Headers.Allow = "GET, HEAD";
            return;
        }

        // Only Found goes on past this switch, and only then does fullPath hold a path.
        switch (m_Paths.Resolve(target, out var fullPath))
        {
            case ContentPathResolver.Outcome.BadRequest:
                response.StatusCode = StatusCodes.Status400BadRequest;
                return;
            case ContentPathResolver.Outcome.NotFound:
                response.StatusCode = StatusCodes.Status404NotFound;
                return;
        }

        var file = new FileInfo(fullPath);
        long length = file.Length;
        // Built from size and write time, both in hex, so no content is read: a file of 4096 bytes
        // gets a tag that starts with 1000 and a dash. A change to either gives a new tag.
        string etag = "\"" + length.ToString("x", CultureInfo.InvariantCulture) + "-" +
                      file.LastWriteTimeUtc.Ticks.ToString("x", CultureInfo.InvariantCulture) + "\"";

        // A range only applies to the copy the client already holds part of.
        var ifRange = request.Headers.IfRange.ToString();
        // Without the header the parser answers Whole, so the client gets a 200 with the full
        // file. If-Range is compared as text with the tag, so a date in it never matches and also
        // leads to the full file.
        if (m_Options.Fault == ContentServerFault.IgnoreRange || (ifRange.Length > 0 && ifRange != etag)) rangeHeader = null;

        response.Headers.AcceptRanges = "bytes";
        response.Headers.ETag = etag;
        response.ContentType = fullPath.EndsWith(".json", StringComparison.Ordinal) ? "application/json" : "application/octet-stream";

        // For a file of 1000 bytes, "bytes=900-" gives 900 to 999, a count of 100 and the header
        // "bytes 900-999/1000".
        var kind = ByteRange.Parse(rangeHeader, length, out var byteRange);
        if (kind == ByteRange.Kind.Unsatisfiable)
        {
            response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
            // The '*' stands where the range would be; the client still learns the current length
            // from it.
            response.Headers.ContentRange = "bytes */" + length.ToString(CultureInfo.InvariantCulture);
            response.ContentLength = 0;
            return;
        }

        long start = 0, count = length;
        if (kind == ByteRange.Kind.Partial)
        {
            start = byteRange.Start;
            count = byteRange.Length;
            response.StatusCode = StatusCodes.Status206PartialContent;
            response.Headers.ContentRange = string.Format(CultureInfo.InvariantCulture, "bytes {0}-{1}/{2}", byteRange.Start, byteRange.End, length);
        }
        else
        {
            response.StatusCode = StatusCodes.Status200OK;
        }
        // Set before the HEAD return, so HEAD reports the size a GET would send. It also stays at
        // the full count when the body is cut, which lets the client notice the missing bytes.
        response.ContentLength = count;
        if (head) return;

        // Rounds down: of 5 bytes 2 are sent, of 1 byte none, and both end in a drop. An empty
        // file has nothing to cut and ends normally.
        long toSend = m_Options.Fault == ContentServerFault.DropHalfway ? count / 2 : count;
        await SendAsync(context, fullPath, start, toSend).ConfigureAwait(false);
        if (toSend < count)
        {
            // Give the bytes time to leave before the drop: an abort discards output still queued.
            await response.Body.FlushAsync(context.RequestAborted).ConfigureAwait(false);
            try
            {
                // A client that leaves during the delay cancels it; the exception is swallowed and
                // the abort below still runs.
                await Task.Delay(m_Options.DropDelay, context.RequestAborted).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
            }
            context.Abort();
        }
    }

    private static async Task SendAsync(HttpContext context, string path, long start, long count)
    {
        // Sharing for reading lets several requests send the same file at once.
        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, ChunkSize, useAsync: true);
        stream.Seek(start, SeekOrigin.Begin);
        var buffer = new byte[ChunkSize];
        while (count > 0)
        {
            // Capped at what is left, so nothing past the range is sent: 70000 bytes can go as
            // 65536 and then 4464. A read may also return less, hence the count goes down by what
            // was really read.
            int read = await stream.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, count)), context.RequestAborted).ConfigureAwait(false);
            // Zero means the file ended before the count was reached, for instance because it was
            // shortened after its length was taken; without the break the loop would not end.
            if (read == 0) break;
            await context.Response.Body.WriteAsync(buffer.AsMemory(0, read), context.RequestAborted).ConfigureAwait(false);
            count -= read;
        }
    }
}
