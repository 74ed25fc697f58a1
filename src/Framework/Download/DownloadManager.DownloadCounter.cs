/*
 * Measures download speed from the bytes of the last few seconds. RecordDeltaLength adds bytes to
 * the newest node, or opens a new one when that node has grown too old, while Update ages the
 * nodes, drops an expired one and recomputes the speed at intervals. Nodes come from the reference
 * pool and go back to it, so the counter must hold no link to a released node.
 */
namespace Framework.Download;

internal sealed partial class DownloadManager
{
    /// <summary>Download speed over a sliding window of per-interval records.</summary>
    internal sealed class DownloadCounter
    {
        private readonly Queue<DownloadCounterNode> m_DownloadCounterNodes = new();
        /// <summary>
        /// The node at the tail of the queue that still collects bytes, or null when the next
        /// record has to open one.
        /// </summary>
        private DownloadCounterNode? m_Newest;
        private float m_UpdateInterval;
        private float m_RecordInterval;
        private float m_CurrentSpeed;
        /// <summary>
        /// Seconds the speed is divided by: the time since the first record, capped at the record
        /// interval.
        /// </summary>
        private float m_Accumulator;
        private float m_TimeLeft;

        public DownloadCounter(float updateInterval, float recordInterval)
        {
            if (updateInterval <= 0f) throw new FrameworkException("Update interval is invalid.");
            if (recordInterval <= 0f) throw new FrameworkException("Record interval is invalid.");
            m_UpdateInterval = updateInterval;
            m_RecordInterval = recordInterval;
            Reset();
        }

        public float UpdateInterval
        {
            get => m_UpdateInterval;
            set
            {
                if (value <= 0f) throw new FrameworkException("Update interval is invalid.");
                m_UpdateInterval = value;
                // Existing nodes were cut by the old interval, so measuring starts over and the
                // speed reads zero until the next calculation.
                Reset();
            }
        }

        public float RecordInterval
        {
            get => m_RecordInterval;
            set
            {
                if (value <= 0f) throw new FrameworkException("Record interval is invalid.");
                m_RecordInterval = value;
                Reset();
            }
        }

        public float CurrentSpeed => m_CurrentSpeed;

        public int RecordCount => m_DownloadCounterNodes.Count;

        public void Shutdown() => Reset();

        public void Update(float elapseSeconds, float realElapseSeconds)
        {
            // Idle time is not counted: with no nodes the accumulator stays at zero, so a new
            // transfer is not averaged over the pause before it.
            if (m_DownloadCounterNodes.Count <= 0) return;

            m_Accumulator += realElapseSeconds;
            if (m_Accumulator > m_RecordInterval) m_Accumulator = m_RecordInterval;
            m_TimeLeft -= realElapseSeconds;
            foreach (var node in m_DownloadCounterNodes) node.Update(realElapseSeconds);

            // Nodes are queued in order of creation and age together, so the head is the oldest.
            if (m_DownloadCounterNodes.Peek().ElapseSeconds >= m_RecordInterval)
            {
                var oldest = m_DownloadCounterNodes.Dequeue();
                // Without this, later bytes would be added to a node that is already back in the
                // pool.
                if (ReferenceEquals(oldest, m_Newest)) m_Newest = null;
                ReferencePool.Release(oldest);
            }

            if (m_DownloadCounterNodes.Count <= 0)
            {
                Reset();
                return;
            }

            if (m_TimeLeft <= 0f)
            {
                long totalDeltaLength = 0;
                foreach (var node in m_DownloadCounterNodes) totalDeltaLength += node.DeltaLength;
                // With 3000000 bytes in the nodes after 3 seconds the speed is 1000000 bytes a
                // second; once the window is full, the divisor stays at the record interval.
                m_CurrentSpeed = m_Accumulator > 0f ? totalDeltaLength / m_Accumulator : 0f;
                // Added rather than assigned, so a late calculation does not shift the following
                // ones: -0.25 becomes 0.75 with an interval of 1.
                m_TimeLeft += m_UpdateInterval;
            }
        }

        public void RecordDeltaLength(int deltaLength)
        {
            if (deltaLength <= 0) return;
            // Bytes are grouped by interval: with intervals of 1 and 10 seconds the queue holds
            // about ten nodes, however many chunks arrive.
            if (m_Newest != null && m_Newest.ElapseSeconds < m_UpdateInterval)
            {
                m_Newest.AddDeltaLength(deltaLength);
                return;
            }
            m_Newest = DownloadCounterNode.Create();
            m_Newest.AddDeltaLength(deltaLength);
            m_DownloadCounterNodes.Enqueue(m_Newest);
        }

        private void Reset()
        {
            while (m_DownloadCounterNodes.Count > 0) ReferencePool.Release(m_DownloadCounterNodes.Dequeue());
            m_Newest = null;
            m_CurrentSpeed = 0f;
            m_Accumulator = 0f;
            m_TimeLeft = 0f;
        }
    }

    internal sealed class DownloadCounterNode : IReference
    {
        private long m_DeltaLength;
        private float m_ElapseSeconds;

        public long DeltaLength => m_DeltaLength;
        public float ElapseSeconds => m_ElapseSeconds;

        public static DownloadCounterNode Create() => ReferencePool.Acquire<DownloadCounterNode>();

        public void Update(float realElapseSeconds) => m_ElapseSeconds += realElapseSeconds;

        public void AddDeltaLength(long deltaLength) => m_DeltaLength += deltaLength;

        public void Clear()
        {
            m_DeltaLength = 0L;
            m_ElapseSeconds = 0f;
        }
    }
}
