/*
 * Turns one streaming HTTP request into the events a download agent listens to. Begin only sets
 * the request up; each Poll then judges the response head once, passes on the chunks that have
 * arrived and finally reports completion or an error, so the caller's thread raises the events. A
 * handler may reset the helper in the middle of a poll, which is why the code compares the current
 * request with the one it started with after raising an event. Buffers and event arguments are
 * given back right after use.
 */
using Engine.Net;
using Framework.Download;

namespace FrameworkRuntime;

/// <summary>
/// Downloads over HTTP through the engine's streaming client. Bytes are accepted as a resumed part only when the
/// server answers 206 with a Content-Range that starts where the request asked; a 200 answer restarts the file.
/// </summary>
public sealed class HttpDownloadAgentHelper : DownloadAgentHelperBase, IDisposable
{
    private const int CachedBytesLength = 0x1000;
    private const int RangeNotSatisfiable = 416;
    private const int PartialContent = 206;
    /// <summary>
    /// At 4096 bytes a chunk this allows 1 MiB per poll.
    /// </summary>
    private const int MaxChunksPerPoll = 256;

    private HttpStreamRequest? m_Request;
    /// <summary>
    /// First byte asked for, or null when the whole file was requested; CheckHead judges the answer
    /// by it.
    /// </summary>
    private long? m_RangeFrom;
    private long? m_RangeTo;
    private bool m_HeadChecked;
    /// <summary>
    /// An error found by Begin, kept for the next Poll. Raised at once, it would end the task while
    /// the agent's Start is still running.
    /// </summary>
    private string? m_PendingError;
    private bool m_PendingDelete;
    private bool m_Disposed;


    public override event EventHandler<DownloadAgentHelperUpdateBytesEventArgs>? DownloadAgentHelperUpdateBytes;

    public override event EventHandler<DownloadAgentHelperUpdateLengthEventArgs>? DownloadAgentHelperUpdateLength;

    public override event EventHandler<DownloadAgentHelperCompleteEventArgs>? DownloadAgentHelperComplete;

    public override event EventHandler<DownloadAgentHelperErrorEventArgs>? DownloadAgentHelperError;

    public override event EventHandler<DownloadAgentHelperRestartEventArgs>? DownloadAgentHelperRestart;

    public override void Download(string downloadUri, object? userData) => Begin(downloadUri, null, null);

    public override void Download(string downloadUri, long fromPosition, object? userData) => Begin(downloadUri, fromPosition, null);

    public override void Download(string downloadUri, long fromPosition, long toPosition, object? userData) => Begin(downloadUri, fromPosition, toPosition);

    public override void Poll()
    {
        if (m_PendingError != null)
        {
            var error = m_PendingError;
            var delete = m_PendingDelete;
            // Cleared before the event, so the error is reported once even if a handler resets or
            // starts the helper.
            m_PendingError = null;
            RaiseError(delete, error);
            return;
        }

        var request = m_Request;
        if (request == null) return;

        if (!m_HeadChecked)
        {
            // Done is read first: the head is set before the transfer completes, so it is final by then.
            var done = request.IsDone;
            var head = request.Head;
            // A transfer that is done without a head, such as a failed connection, goes on to the
            // error report below.
            if (head == null && !done) return;
            if (head != null)
            {
                // No byte is taken before the answer was judged: a whole file must not land behind a partial one.
                m_HeadChecked = true;
                // An unsuccessful answer must not reach CheckHead: for a resumed download it would
                // count as a whole file and empty the partial one.
                if (head.IsSuccess && !CheckHead(head, request)) return;
            }
        }

        // A bounded share per frame, so a fast peer cannot stretch one frame without end.
        for (var taken = 0; taken < MaxChunksPerPoll && request.TryTakeChunk(out var buffer, out var length); taken++)
        {
            try
            {
                if (length <= 0) continue;
                Raise(DownloadAgentHelperUpdateBytes, DownloadAgentHelperUpdateBytesEventArgs.Create(buffer, 0, length));
                // The handler may have failed the task, for example on a full disk, and so reset
                // this helper; the request is then disposed and must not be read further.
                if (m_Request != request) return;
                Raise(DownloadAgentHelperUpdateLength, DownloadAgentHelperUpdateLengthEventArgs.Create(length));
                if (m_Request != request) return;
            }
            finally
            {
                HttpStreamRequest.ReturnChunk(buffer);
            }
        }

        if (!request.IsDone) return;
        // Read before the request is disposed, which in turn comes before the event, so a handler
        // finds the helper free.
        var failure = request.Error;
        var status = request.Head?.StatusCode ?? 0;
        var received = request.BytesReceived;
        DisposeRequest();
        if (failure == null) Raise(DownloadAgentHelperComplete, DownloadAgentHelperCompleteEventArgs.Create(received));
        else RaiseError(status == RangeNotSatisfiable, failure);
    }

    public override void Reset()
    {
        DisposeRequest();
        m_PendingError = null;
        m_PendingDelete = false;
    }

    public void Dispose()
    {
        if (m_Disposed) return;
        Reset();
        m_Disposed = true;
    }

    protected override void OnDestroy() => Dispose();

    private void Begin(string downloadUri, long? fromPosition, long? toPosition)
    {
        if (DownloadAgentHelperUpdateBytes == null || DownloadAgentHelperUpdateLength == null || DownloadAgentHelperComplete == null
            || DownloadAgentHelperError == null || DownloadAgentHelperRestart == null)
        {
            Log.Fatal("Download agent helper handler is invalid.");
            return;
        }

        // Drops an earlier request and its pending error, so neither can be mistaken for part of
        // the new transfer.
        Reset();
        m_RangeFrom = fromPosition;
        m_RangeTo = toPosition;
        if (!Uri.TryCreate(downloadUri, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            // Reported at the next poll, as every other outcome of a transfer is.
            m_PendingError = Utility.Text.Format("Download uri '{0}' is not an http or https address.", downloadUri);
            return;
        }
        // Uses the runtime's registered service if this helper is attached and there is one, else
        // the default service.
        var service = IsAttached ? Runtime.Services.TryGet<HttpService>() : null;
        m_Request = (service ?? HttpService.Default).Get(uri, fromPosition, toPosition, CachedBytesLength);
    }

    /// <summary>False when the answer cannot be used; the error has then been raised.</summary>
    private bool CheckHead(Engine.Net.HttpResponseHead head, HttpStreamRequest request)
    {
        // No range was asked for, so a 206 answer would bring a part that could pass as the whole
        // file.
        if (m_RangeFrom is not { } from)
        {
            if (head.StatusCode != PartialContent) return true;
            DisposeRequest();
            RaiseError(false, Utility.Text.Format("{0} answered a request for the whole file.", head.StatusLine));
            return false;
        }

        if (head.StatusCode != PartialContent)
        {
            // The whole file comes instead of the rest of it.
            Raise(DownloadAgentHelperRestart, DownloadAgentHelperRestartEventArgs.Create());
            // False if the restart handler could not empty the file and reset the helper; the poll
            // then stops before taking any bytes.
            return m_Request == request;
        }

        // After asking from 600, an answer of 600-999 fits, while 500-999 or one without an end
        // does not. If an end of 799 was requested, the answer may stop earlier but not later.
        var matches = head.RangeFrom == from && head.RangeTo is { } to && to >= from && (m_RangeTo is not { } requestedTo || to <= requestedTo);
        if (matches) return true;
        DisposeRequest();
        RaiseError(true, Utility.Text.Format("The server answered the range from {0} with bytes {1}-{2}.", from, head.RangeFrom, head.RangeTo));
        return false;
    }


    /// <summary>
    /// The field is cleared before Dispose, so polls see no request, and the next request has its
    /// head judged anew.
    /// </summary>
    private void DisposeRequest()
    {
        var request = m_Request;
        m_Request = null;
        m_HeadChecked = false;
        request?.Dispose();
    }

    private void RaiseError(bool deleteDownloading, string message)
        => Raise(DownloadAgentHelperError, DownloadAgentHelperErrorEventArgs.Create(deleteDownloading, message));

    /// <summary>
    /// The arguments return to the pool even when a handler throws, so handlers must copy what they
    /// need and not keep the object.
    /// </summary>
    private void Raise<T>(EventHandler<T>? handler, T e) where T : Framework.Event.FrameworkEventArgs
    {
        try
        {
            handler?.Invoke(this, e);
        }
        finally
        {
            ReferencePool.Release(e);
        }
    }
}
