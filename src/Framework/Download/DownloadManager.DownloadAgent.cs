/*
 * Drives a single transfer from start to finish: Start opens the partial file and asks the helper
 * for what is missing, Update polls the helper, and the helper's events write bytes, move the
 * counters and end the task. The handlers share three counters: the length found at the start, the
 * bytes reported since, and the bytes that are in the file; a transfer completes only if the first
 * two add up to the third. Success and failure both settle the task's state before telling the
 * manager. Initialize must run before Start, and Reset between two tasks, because Start leaves the
 * timers as they are.
 */
namespace Framework.Download;

internal sealed partial class DownloadManager
{
    /// <summary>
    /// Runs one task at a time through its helper: writes the body into "{path}.download", resumes from what is
    /// already there, and moves the file into place when the transfer completes.
    /// </summary>
    internal sealed class DownloadAgent : ITaskAgent<DownloadTask>, IDisposable
    {
        private readonly IDownloadAgentHelper m_Helper;
        private DownloadTask? m_Task;
        private FileStream? m_FileStream;
        /// <summary>
        /// Bytes written since the last Flush; starts again from zero once the task's FlushSize is
        /// reached.
        /// </summary>
        private int m_WaitFlushSize;
        /// <summary>
        /// Real seconds since the helper last reported bytes, a length, a restart or completion.
        /// </summary>
        private float m_WaitTime;
        private float m_ProgressTime;
        /// <summary>
        /// Bytes received in the running progress span, judged and set back to zero by
        /// CheckProgress when the span ends.
        /// </summary>
        private long m_ProgressBytes;
        /// <summary>
        /// Length of the partial file when the task started; zero for a new file or after the
        /// server restarted it from the beginning.
        /// </summary>
        private long m_StartLength;
        private long m_DownloadedLength;
        /// <summary>
        /// Bytes in the partial file as counted from the writes, resumed part included. It is kept
        /// apart from the reported length so that completion can compare the two.
        /// </summary>
        private long m_SavedLength;
        private bool m_Disposed;

        public DownloadAgent(IDownloadAgentHelper downloadAgentHelper)
        {
            m_Helper = downloadAgentHelper ?? throw new FrameworkException("Download agent helper is invalid.");
        }

        public event Action<DownloadAgent>? DownloadAgentStart;
        public event Action<DownloadAgent, int>? DownloadAgentUpdate;
        public event Action<DownloadAgent, long>? DownloadAgentSuccess;
        public event Action<DownloadAgent, string>? DownloadAgentFailure;

        public DownloadTask? Task => m_Task;
        public float WaitTime => m_WaitTime;
        public long StartLength => m_StartLength;
        public long DownloadedLength => m_DownloadedLength;
        public long CurrentLength => m_StartLength + m_DownloadedLength;
        public long SavedLength => m_SavedLength;

        /// <summary>
        /// Must run before Start: HttpDownloadAgentHelper refuses to begin a request while one of
        /// these five events has no handler.
        /// </summary>
        public void Initialize()
        {
            m_Helper.DownloadAgentHelperUpdateBytes += OnDownloadAgentHelperUpdateBytes;
            m_Helper.DownloadAgentHelperUpdateLength += OnDownloadAgentHelperUpdateLength;
            m_Helper.DownloadAgentHelperComplete += OnDownloadAgentHelperComplete;
            m_Helper.DownloadAgentHelperError += OnDownloadAgentHelperError;
            m_Helper.DownloadAgentHelperRestart += OnDownloadAgentHelperRestart;
        }

        public void Update(float elapseSeconds, float realElapseSeconds)
        {
            if (m_Task == null || m_Task.Status != DownloadTaskStatus.Doing) return;
            // What arrived since the last frame counts as a sign of life before this frame counts as silence.
            m_Helper.Poll();
            // The poll raises helper events synchronously, so the task may have completed or
            // failed inside it, and a finished task must not time out as well.
            if (m_Task == null || m_Task.Status != DownloadTaskStatus.Doing) return;
            // A handler that ran in the poll has set this to zero, so after a frame with data it
            // holds just that frame's time. With a timeout of 30, the task fails once silent
            // frames add up to 30 seconds.
            m_WaitTime += realElapseSeconds;
            if (m_WaitTime >= m_Task.Timeout)
            {
                Fail(false, "Timeout");
                return;
            }
            CheckProgress(realElapseSeconds);
        }

        // Silence alone does not end a transfer whose peer sends a byte now and then: over each span it must also
        // have received enough to finish some day. The partial file stays, so a later attempt resumes from it.
        private void CheckProgress(float realElapseSeconds)
        {
            var task = m_Task!;
            // Zero or a negative number in either setting turns the speed check off and leaves the
            // silence timeout as the guard.
            if (task.MinimumProgressBytes <= 0 || task.MinimumProgressSeconds <= 0f) return;
            m_ProgressTime += realElapseSeconds;
            if (m_ProgressTime < task.MinimumProgressSeconds) return;
            // With 16384 bytes and 30 seconds, a span that brought 16383 bytes fails and one that
            // brought 16384 goes on. The whole span is judged at once, so a short stall within it
            // does no harm if the rest makes up for it.
            if (m_ProgressBytes < task.MinimumProgressBytes)
            {
                Fail(false, Utility.Text.Format("Too slow: {0} bytes in {1} seconds, fewer than the {2} required.",
                    m_ProgressBytes, task.MinimumProgressSeconds, task.MinimumProgressBytes));
                return;
            }
            m_ProgressTime = 0f;
            m_ProgressBytes = 0L;
        }

        /// <summary>
        /// Closes the file first and then detaches from the helper; bytes that arrive in between
        /// are dropped, because the bytes handler returns when there is no stream.
        /// </summary>
        public void Shutdown()
        {
            Dispose();
            m_Helper.DownloadAgentHelperUpdateBytes -= OnDownloadAgentHelperUpdateBytes;
            m_Helper.DownloadAgentHelperUpdateLength -= OnDownloadAgentHelperUpdateLength;
            m_Helper.DownloadAgentHelperComplete -= OnDownloadAgentHelperComplete;
            m_Helper.DownloadAgentHelperError -= OnDownloadAgentHelperError;
            m_Helper.DownloadAgentHelperRestart -= OnDownloadAgentHelperRestart;
        }

        public StartTaskStatus Start(DownloadTask task)
        {
            m_Task = task ?? throw new FrameworkException("Task is invalid.");
            m_Task.Status = DownloadTaskStatus.Doing;
            var downloadingPath = DownloadFiles.DownloadingPathOf(m_Task.DownloadPath);
            try
            {
                if (File.Exists(downloadingPath))
                {
                    // Held exclusively: two tasks for one path must not write into one file.
                    m_FileStream = new FileStream(downloadingPath, FileMode.Open, FileAccess.Write, FileShare.None);
                    m_FileStream.Seek(0L, SeekOrigin.End);
                    // The length on disk decides where to resume, not what an earlier attempt
                    // counted. With 600 bytes present, CurrentLength is 600 before anything
                    // arrives and the request starts at position 600.
                    m_StartLength = m_SavedLength = m_FileStream.Length;
                    m_DownloadedLength = 0L;
                }
                else
                {
                    var directory = Path.GetDirectoryName(m_Task.DownloadPath);
                    if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
                    m_FileStream = new FileStream(downloadingPath, FileMode.Create, FileAccess.Write, FileShare.None);
                    m_StartLength = m_SavedLength = m_DownloadedLength = 0L;
                }

                // Raised once the resume point is known and before the request begins, so
                // listeners see the length already present.
                DownloadAgentStart?.Invoke(this);

                // An empty partial file is requested without a range, like a new one.
                if (m_StartLength > 0L) m_Helper.Download(m_Task.DownloadUri, m_StartLength, m_Task.UserData);
                else m_Helper.Download(m_Task.DownloadUri, m_Task.UserData);
                // Also returned when the helper has only noted an error, such as an unusable
                // address; that failure comes out of a later Update.
                return StartTaskStatus.CanResume;
            }
            catch (Exception exception)
            {
                // The partial file is kept, since opening it may have failed because another task
                // holds it.
                Fail(false, exception.Message);
                return StartTaskStatus.UnknownError;
            }
        }

        /// <summary>
        /// Stops the helper before closing the file, so no event writes to a closed stream. The
        /// partial file stays on disk; Start does not clear the flush count and the timers, so they
        /// have to be cleared here.
        /// </summary>
        public void Reset()
        {
            m_Helper.Reset();
            CloseFile();
            m_Task = null;
            m_WaitFlushSize = 0;
            m_WaitTime = 0f;
            m_ProgressTime = 0f;
            m_ProgressBytes = 0L;
            m_StartLength = 0L;
            m_DownloadedLength = 0L;
            m_SavedLength = 0L;
        }

        public void Dispose()
        {
            if (m_Disposed) return;
            CloseFile();
            m_Disposed = true;
        }

        private bool IsDoing => m_Task != null && m_Task.Status == DownloadTaskStatus.Doing;

        private void OnDownloadAgentHelperUpdateBytes(object? sender, DownloadAgentHelperUpdateBytesEventArgs e)
        {
            if (!IsDoing || m_FileStream == null) return;
            m_WaitTime = 0f;
            try
            {
                // Written at once and not kept: HttpDownloadAgentHelper gives the buffer back as
                // soon as the event returns.
                m_FileStream.Write(e.GetBytes(), e.Offset, e.Length);
                m_WaitFlushSize += e.Length;
                m_SavedLength += e.Length;
                // With a FlushSize of 1048576 and writes of 4096 bytes, the flush comes at every
                // 256th write. A size of zero or less flushes after each write.
                if (m_WaitFlushSize >= m_Task!.FlushSize)
                {
                    m_FileStream.Flush();
                    m_WaitFlushSize = 0;
                }
            }
            catch (Exception exception)
            {
                // A failed write, such as on a full disk, keeps the partial file; the next Start
                // measures it afresh.
                Fail(false, exception.Message);
            }
        }

        private void OnDownloadAgentHelperUpdateLength(object? sender, DownloadAgentHelperUpdateLengthEventArgs e)
        {
            if (!IsDoing) return;
            m_WaitTime = 0f;
            m_DownloadedLength += e.DeltaLength;
            m_ProgressBytes += e.DeltaLength;
            DownloadAgentUpdate?.Invoke(this, e.DeltaLength);
        }

        private void OnDownloadAgentHelperRestart(object? sender, DownloadAgentHelperRestartEventArgs e)
        {
            if (!IsDoing || m_FileStream == null) return;
            m_WaitTime = 0f;
            try
            {
                // The server sends the whole file: appending it to the partial one would corrupt it.
                m_FileStream.SetLength(0L);
                m_FileStream.Seek(0L, SeekOrigin.Begin);
                m_StartLength = m_SavedLength = m_DownloadedLength = 0L;
                m_WaitFlushSize = 0;
            }
            catch (Exception exception)
            {
                // After a failed truncation the file's content is uncertain, so it is deleted
                // rather than resumed.
                Fail(true, exception.Message);
            }
        }

        private void OnDownloadAgentHelperComplete(object? sender, DownloadAgentHelperCompleteEventArgs e)
        {
            if (!IsDoing) return;
            m_WaitTime = 0f;
            // The helper's total replaces the sum of the deltas. Resuming at 600 and receiving 400
            // gives a CurrentLength of 1000, which the written count must match.
            m_DownloadedLength = e.Length;
            if (m_SavedLength != CurrentLength)
            {
                // The file on disk cannot be trusted; start the next attempt from nothing.
                Fail(true, "Internal download error.");
                return;
            }

            var task = m_Task!;
            try
            {
                // The stream was opened without sharing, so it has to be closed before the check
                // can read the file and before the move.
                m_Helper.Reset();
                CloseFile();
                if (task.Expectation?.Check(DownloadFiles.DownloadingPathOf(task.DownloadPath), CurrentLength) is { } wrong)
                {
                    Fail(true, wrong);
                    return;
                }
                File.Move(DownloadFiles.DownloadingPathOf(task.DownloadPath), task.DownloadPath, overwrite: true);
            }
            catch (Exception exception)
            {
                Fail(false, exception.Message);
                return;
            }

            // Set before the event, so listeners see a finished task and IsDoing turns away late
            // helper events.
            task.Status = DownloadTaskStatus.Done;
            task.Done = true;
            DownloadAgentSuccess?.Invoke(this, e.Length);
        }

        private void OnDownloadAgentHelperError(object? sender, DownloadAgentHelperErrorEventArgs e)
        {
            if (!IsDoing) return;
            Fail(e.DeleteDownloading, e.ErrorMessage);
        }

        /// <summary>
        /// Common end of every failed transfer; needs a current task. The helper is stopped and the
        /// file closed before the delete, because an open, unshared file may not be deletable.
        /// Called from within a poll, the helper's reset also makes that poll stop taking chunks.
        /// </summary>
        private void Fail(bool deleteDownloading, string errorMessage)
        {
            var task = m_Task!;
            // A helper that throws here must not keep the file open or the failure unreported.
            try
            {
                m_Helper.Reset();
            }
            catch (Exception exception)
            {
                FrameworkLog.Exception(exception, "Download agent helper reset failed");
            }
            CloseFile();
            if (deleteDownloading)
            {
                try
                {
                    File.Delete(DownloadFiles.DownloadingPathOf(task.DownloadPath));
                }
                catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
                {
                    FrameworkLog.Exception(exception, "Can not delete the partial download");
                }
            }
            task.Status = DownloadTaskStatus.Error;
            task.Done = true;
            DownloadAgentFailure?.Invoke(this, errorMessage);
        }

        private void CloseFile()
        {
            var stream = m_FileStream;
            // Cleared before Dispose, so a second call does nothing even if closing throws.
            m_FileStream = null;
            if (stream == null) return;
            try
            {
                stream.Dispose();
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                // The final flush failed; the length check of the next attempt catches the short file.
                FrameworkLog.Exception(exception, "Closing the partial download failed");
            }
        }
    }
}
