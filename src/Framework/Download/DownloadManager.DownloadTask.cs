/*
 * Holds what one download needs: paths, limits, the expected result and the state of the transfer.
 * The manager fills a pooled instance through Create, the agent then moves its Status along, and
 * Clear empties it for another use. The limits are copied at creation, so later changes to the
 * manager's settings do not reach tasks that already exist.
 */
namespace Framework.Download;

internal sealed partial class DownloadManager
{
    internal enum DownloadTaskStatus : byte
    {
        Todo = 0,
        Doing = 1,
        Done = 2,
        Error = 3,
    }

    internal sealed class DownloadTask : TaskBase
    {
        private DownloadTaskStatus m_Status;
        private string m_DownloadPath = string.Empty;
        private string m_DownloadUri = string.Empty;
        private int m_FlushSize;
        /// <summary>
        /// Seconds without a sign of life after which the agent fails the task.
        /// </summary>
        private float m_Timeout;
        private int m_MinimumProgressBytes;
        private float m_MinimumProgressSeconds;
        private DownloadExpectation? m_Expectation;

        public DownloadTaskStatus Status
        {
            get => m_Status;
            set => m_Status = value;
        }

        public string DownloadPath => m_DownloadPath;
        public string DownloadUri => m_DownloadUri;
        public int FlushSize => m_FlushSize;
        public float Timeout => m_Timeout;
        public int MinimumProgressBytes => m_MinimumProgressBytes;
        public float MinimumProgressSeconds => m_MinimumProgressSeconds;
        public DownloadExpectation? Expectation => m_Expectation;

        public override string? Description => m_DownloadPath;

        /// <summary>
        /// A pooled instance may have served another download, so every field is assigned here, an
        /// absent expectation included.
        /// </summary>
        public static DownloadTask Create(int serialId, string downloadPath, string downloadUri, string? tag, int priority, int flushSize, float timeout,
            int minimumProgressBytes, float minimumProgressSeconds, object? userData, DownloadExpectation? expectation = null)
        {
            var task = ReferencePool.Acquire<DownloadTask>();
            task.Initialize(serialId, tag, priority, userData);
            task.m_Status = DownloadTaskStatus.Todo;
            task.m_DownloadPath = downloadPath;
            task.m_DownloadUri = downloadUri;
            task.m_FlushSize = flushSize;
            task.m_Timeout = timeout;
            task.m_MinimumProgressBytes = minimumProgressBytes;
            task.m_MinimumProgressSeconds = minimumProgressSeconds;
            task.m_Expectation = expectation;
            return task;
        }

        /// <summary>
        /// Also drops the references to the strings and the expectation, so an idle instance keeps
        /// none of them alive.
        /// </summary>
        public override void Clear()
        {
            base.Clear();
            m_Status = DownloadTaskStatus.Todo;
            m_DownloadPath = string.Empty;
            m_DownloadUri = string.Empty;
            m_FlushSize = 0;
            m_Timeout = 0f;
            m_MinimumProgressBytes = 0;
            m_MinimumProgressSeconds = 0f;
            m_Expectation = null;
        }
    }
}
