/*
 * Downloads files over HTTP with a limited number of parallel transfers. AddDownload only queues;
 * Update starts queued transfers and raises the events, so nothing moves unless it is called
 * regularly. Each RunAsync writes to a temporary file, renames it when complete and talks back
 * through the concurrent report queue. The waiting and running lists have no lock, so the public
 * methods must be called from one thread.
 */
using System.Collections.Concurrent;
using System.Net;

namespace Framework.Resource;

/// <summary>
/// A small HTTP downloader for content: transfers run in the background, their reports are handed out on the main
/// thread from <see cref="Update"/>. A partial ".download" file is resumed only when the server answers 206 with a
/// range that starts where the file ends; any other answer restarts the file from byte 0. 416 drops the partial file.
/// </summary>
public sealed class HttpResourceDownloader : IPolledResourceDownloader, IDisposable
{
    /// <summary>
    /// The partial file sits next to the target and survives a removal and most failures, so a
    /// later download to the same path can resume from it.
    /// </summary>
    public const string TempSuffix = ".download";

    private sealed class Transfer
    {
        public required int SerialId;
        public required string DownloadPath;
        public required string DownloadUri;
        public required int Priority;
        public required object? UserData;
        public readonly CancellationTokenSource Cancel = new();
        /// <summary>
        /// Written by Update as it hands out progress, not by the background transfer, so it
        /// matches the last update delivered.
        /// </summary>
        public long CurrentLength;
        public bool Started;
    }

    /// <summary>
    /// Length is the size of the whole file so far, including bytes kept from an earlier attempt.
    /// </summary>
    private readonly record struct Report(Transfer Transfer, int Kind, long Length, string Error);

    private const int KindUpdate = 0, KindSuccess = 1, KindFailure = 2;

    private readonly HttpClient m_Client;
    private readonly List<Transfer> m_Waiting = new();
    private readonly List<Transfer> m_Running = new();
    private readonly ConcurrentQueue<Report> m_Reports = new();
    private readonly int m_MaxParallel;
    private int m_NextSerialId;

    public HttpResourceDownloader(int maxParallel = 3, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        // Zero or a negative limit becomes 1; otherwise Update would never start a transfer.
        m_MaxParallel = Math.Max(1, maxParallel);
        m_Client = handler == null ? new HttpClient() : new HttpClient(handler);
        // RunAsync asks for the response headers only, so this limit covers the wait up to the
        // headers and not the reading of the body.
        m_Client.Timeout = timeout ?? TimeSpan.FromSeconds(30);
    }

    public event EventHandler<ResourceDownloadEventArgs>? DownloadUpdate;
    public event EventHandler<ResourceDownloadEventArgs>? DownloadSuccess;
    public event EventHandler<ResourceDownloadEventArgs>? DownloadFailure;

    public int WaitingCount => m_Waiting.Count;
    public int RunningCount => m_Running.Count;

    public int AddDownload(string downloadPath, string downloadUri, int priority, object? userData)
    {
        if (string.IsNullOrEmpty(downloadPath)) throw new FrameworkException("Download path is invalid.");
        if (string.IsNullOrEmpty(downloadUri)) throw new FrameworkException("Download uri is invalid.");
        var transfer = new Transfer { SerialId = ++m_NextSerialId, DownloadPath = downloadPath, DownloadUri = downloadUri, Priority = priority, UserData = userData };
        // Inserts before the first lower priority, so equal ones keep their order: adding 3 to 5,
        // 3, 1 gives 5, 3, 3, 1 with the new one third.
        var at = m_Waiting.FindIndex(t => t.Priority < priority);
        if (at < 0) m_Waiting.Add(transfer); else m_Waiting.Insert(at, transfer);
        return transfer.SerialId;
    }

    public bool RemoveDownload(int serialId)
    {
        var waiting = m_Waiting.FindIndex(t => t.SerialId == serialId);
        if (waiting >= 0)
        {
            m_Waiting.RemoveAt(waiting);
            return true;
        }
        var running = m_Running.Find(t => t.SerialId == serialId);
        if (running == null) return false;
        // Cancelling stops the transfer, and leaving the running list makes Update drop reports
        // already queued for it. The partial file is kept. A finished or unknown id returns false.
        running.Cancel.Cancel();
        m_Running.Remove(running);
        return true;
    }

    public void Update(float realElapseSeconds)
    {
        while (m_Reports.TryDequeue(out var report))
        {
            // A removed transfer reports nothing more.
            if (!m_Running.Contains(report.Transfer)) continue;
            var t = report.Transfer;
            if (report.Kind == KindUpdate)
            {
                t.CurrentLength = report.Length;
                DownloadUpdate?.Invoke(this, new ResourceDownloadEventArgs(t.SerialId, t.DownloadPath, t.DownloadUri, report.Length, t.UserData));
                continue;
            }
            // Removed before the handlers run, so they see the slot as free and may add downloads;
            // these can start in the loop below during the same call.
            m_Running.Remove(t);
            if (report.Kind == KindSuccess)
                DownloadSuccess?.Invoke(this, new ResourceDownloadEventArgs(t.SerialId, t.DownloadPath, t.DownloadUri, report.Length, t.UserData));
            else
                DownloadFailure?.Invoke(this, new ResourceDownloadEventArgs(t.SerialId, t.DownloadPath, t.DownloadUri, t.CurrentLength, t.UserData, report.Error));
        }
        while (m_Running.Count < m_MaxParallel && m_Waiting.Count > 0)
        {
            var next = m_Waiting[0];
            m_Waiting.RemoveAt(0);
            m_Running.Add(next);
            next.Started = true;
            // The task is not awaited; RunAsync turns expected errors into failure reports, which
            // is how they reach the caller.
            _ = RunAsync(next);
        }
    }

    public void Shutdown()
    {
        // After this the running list is empty, so reports still in the queue are discarded by a
        // later Update.
        foreach (var t in m_Running) t.Cancel.Cancel();
        m_Running.Clear();
        m_Waiting.Clear();
    }

    public void Dispose()
    {
        Shutdown();
        m_Client.Dispose();
    }

    private async Task RunAsync(Transfer t)
    {
        var temp = t.DownloadPath + TempSuffix;
        try
        {
            var folder = Path.GetDirectoryName(temp);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            long start = File.Exists(temp) ? new FileInfo(temp).Length : 0;
            using var request = new HttpRequestMessage(HttpMethod.Get, t.DownloadUri);
            // With 1000 bytes on disk this asks for byte 1000 onward; an empty or absent partial
            // file sends a plain request.
            if (start > 0) request.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(start, null);
            using var response = await m_Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, t.Cancel.Token).ConfigureAwait(false);
            if (response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable)
            {
                // Without the partial file the next attempt starts from byte 0. This attempt still
                // counts as failed; there is no retry here.
                TryDelete(temp);
                m_Reports.Enqueue(new Report(t, KindFailure, 0, "HTTP 416: the partial file does not fit the server's file."));
                return;
            }
            if (!response.IsSuccessStatusCode)
            {
                m_Reports.Enqueue(new Report(t, KindFailure, 0, $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}"));
                return;
            }
            var resumes = start > 0 && response.StatusCode == HttpStatusCode.PartialContent && response.Content.Headers.ContentRange?.From == start;
            // The whole file is coming, so the old bytes must not count in the progress or the
            // length check, and FileMode.Create empties the partial file.
            if (!resumes) start = 0;
            long current = start;
            await using (var file = new FileStream(temp, resumes ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.None, 81920, useAsync: true))
            await using (var body = await response.Content.ReadAsStreamAsync(t.Cancel.Token).ConfigureAwait(false))
            {
                var buffer = new byte[16384];
                int n;
                while ((n = await body.ReadAsync(buffer, t.Cancel.Token).ConfigureAwait(false)) > 0)
                {
                    await file.WriteAsync(buffer.AsMemory(0, n), t.Cancel.Token).ConfigureAwait(false);
                    current += n;
                    // One report per read of at most 16384 bytes, so a single Update may raise
                    // many progress events for one transfer.
                    m_Reports.Enqueue(new Report(t, KindUpdate, current, ""));
                }
            }
            var expected = response.Content.Headers.ContentLength;
            // Content-Length describes this response only, so resumed bytes are subtracted: from
            // 1000 to 5000 must match a length of 4000. Without the header the check is skipped.
            if (expected.HasValue && current - start != expected.Value)
            {
                m_Reports.Enqueue(new Report(t, KindFailure, current, $"Connection ended after {current - start} of {expected.Value} bytes."));
                return;
            }
            // Runs after the streams are closed and the length is checked, so the target path
            // receives only a finished file, replacing an existing one.
            File.Move(temp, t.DownloadPath, overwrite: true);
            m_Reports.Enqueue(new Report(t, KindSuccess, current, ""));
        }
        catch (OperationCanceledException) when (t.Cancel.IsCancellationRequested)
        {
            // Removed by the caller: nothing to report.
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or OperationCanceledException or InvalidOperationException)
        {
            // A cancellation that the transfer's own token did not cause is the client's timeout.
            // InvalidOperationException includes a relative uri, which the client can not send
            // without a base address.
            m_Reports.Enqueue(new Report(t, KindFailure, 0, e is OperationCanceledException ? "Timeout" : e.Message));
        }
    }

    private static void TryDelete(string path)
    {
        // A failed deletion is ignored, so the failure report for the 416 answer is still sent.
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
