/*
 * Collects log messages as they are raised and draws them later. Initialize reads the stored
 * switches and then subscribes OnLog to EngineLog; OnLog appends to a queue and recounts, and Draw
 * reads the queue and counts on each debugger pass. The queue has no lock: it relies on OnLog
 * dropping messages from threads other than the one that ran Initialize. Shutdown ends the
 * subscription, and DebuggerComponent reads FpsColor for its frame-rate button even while this
 * page is not drawn.
 */
using Engine.Diagnostics;
using Framework.Debugger;

namespace FrameworkRuntime;

public sealed partial class DebuggerComponent
{
    /// <summary>One log record of the debugger's console page.</summary>
    public sealed record LogNode(DateTime LogTime, int LogFrameCount, LogLevel LogType, string LogMessage, string StackTrack);

    /// <summary>
    /// The debugger's log page: the last 100 lines of the main thread's log, counts per kind, four filters and the
    /// lock-scroll switch (stored in the settings), "Clear All", and the selected record's message and stack.
    /// </summary>
    internal sealed class ConsoleWindow : DebuggerPage
    {
        /// <summary>
        /// Oldest record first: OnLog adds at the tail and trims at the head, and Draw relies on
        /// that order to pick the newest or oldest lines.
        /// </summary>
        private readonly Queue<LogNode> m_LogNodes = new();
        /// <summary>
        /// Non-null only while subscribed, which lets Shutdown run before Initialize or more than
        /// once.
        /// </summary>
        private Action<LogLevel, string, string>? m_Capture;
        private int m_MainThread;
        private LogNode? m_SelectedNode;
        private int m_MaxLine = 100;
        private bool m_LockScroll = true, m_InfoFilter = true, m_WarningFilter = true, m_ErrorFilter = true, m_FatalFilter = true;
        /// <summary>
        /// Answers 0 until Initialize finds a running engine, so records can be stamped without a
        /// null check.
        /// </summary>
        private Func<int> m_Frame = () => 0;

        public int InfoCount { get; private set; }
        public int WarningCount { get; private set; }
        public int ErrorCount { get; private set; }
        public int FatalCount { get; private set; }
        public IReadOnlyCollection<LogNode> LogNodes => m_LogNodes;

        /// <summary>The icon's colour: fatal, error or warning when such records exist, else info.</summary>
        public (byte R, byte G, byte B) FpsColor => FatalCount > 0 ? ((byte)178, (byte)51, (byte)51) : ErrorCount > 0 ? ((byte)255, (byte)0, (byte)0)
            : WarningCount > 0 ? ((byte)255, (byte)235, (byte)4) : ((byte)255, (byte)255, (byte)255);

        /// <summary>
        /// Must run on the thread whose log is wanted, since its id is recorded here. Without a
        /// setting component it throws before subscribing, so no handler is left attached.
        /// </summary>
        public override void Initialize(params object[] args)
        {
            var settings = GameEntry.GetComponent<SettingComponent>();
            if (settings == null) throw new FrameworkException("Setting component is invalid.");
            m_LockScroll = settings.GetBool("Debugger.Console.LockScroll", true);
            m_InfoFilter = settings.GetBool("Debugger.Console.InfoFilter", true);
            m_WarningFilter = settings.GetBool("Debugger.Console.WarningFilter", true);
            m_ErrorFilter = settings.GetBool("Debugger.Console.ErrorFilter", true);
            m_FatalFilter = settings.GetBool("Debugger.Console.FatalFilter", true);
            var time = Engine.Scene.EngineRuntime.Current?.Time;
            // Captures the time object once; the frame count itself is read afresh for each
            // record.
            if (time != null) m_Frame = () => time.FrameCount;
            m_MainThread = Environment.CurrentManagedThreadId;
            m_Capture = OnLog;
            EngineLog.MessageLogged += m_Capture;
        }

        /// <summary>
        /// Reached both from the component's OnDestroy and from the debugger tree's shutdown, so a
        /// second call has to be harmless: the null check skips the unsubscribing and clearing an
        /// empty queue does nothing.
        /// </summary>
        public override void Shutdown()
        {
            if (m_Capture != null) EngineLog.MessageLogged -= m_Capture;
            m_Capture = null;
            m_LogNodes.Clear();
        }

        private void OnLog(LogLevel type, string message, string stackTrace)
        {
            if (Environment.CurrentManagedThreadId != m_MainThread) return;
            // The clock falls back to the default DateTime when no engine is running. With 100
            // records held, the 101st is added first and the trim below then drops the oldest.
            m_LogNodes.Enqueue(new LogNode((Engine.Scene.EngineRuntime.Current?.WallClock.UtcNow ?? default), m_Frame(), type, message, stackTrace));
            while (m_LogNodes.Count > m_MaxLine) m_LogNodes.Dequeue();
            Recount();
        }

        /// <summary>
        /// Counts from scratch rather than adding one, so records that were trimmed or cleared
        /// leave the totals too. The counts therefore describe the records held now, not the whole
        /// session.
        /// </summary>
        private void Recount()
        {
            InfoCount = WarningCount = ErrorCount = FatalCount = 0;
            foreach (var node in m_LogNodes)
            {
                switch (node.LogType)
                {
                    case LogLevel.Fatal: FatalCount++; break;
                    case LogLevel.Error: ErrorCount++; break;
                    case LogLevel.Warning: WarningCount++; break;
                    // Levels without a case of their own count as info; Passes and ColorOf group
                    // them the same way, and the three must stay in step.
                    default: InfoCount++; break;
                }
            }
        }

        public override void Draw(DebuggerGui gui)
        {
            if (gui.Button("Clear All"))
            {
                m_LogNodes.Clear();
                // Recounting at once lets the toggle captions below show zeros in this same pass.
                Recount();
            }
            m_LockScroll = Store("Debugger.Console.LockScroll", m_LockScroll, gui.Toggle("Lock Scroll", m_LockScroll));
            m_InfoFilter = Store("Debugger.Console.InfoFilter", m_InfoFilter, gui.Toggle(F("Info ({0})", InfoCount), m_InfoFilter));
            m_WarningFilter = Store("Debugger.Console.WarningFilter", m_WarningFilter, gui.Toggle(F("Warning ({0})", WarningCount), m_WarningFilter));
            m_ErrorFilter = Store("Debugger.Console.ErrorFilter", m_ErrorFilter, gui.Toggle(F("Error ({0})", ErrorCount), m_ErrorFilter));
            m_FatalFilter = Store("Debugger.Console.FatalFilter", m_FatalFilter, gui.Toggle(F("Fatal ({0})", FatalCount), m_FatalFilter));
            // Filters hide records without removing them, so a filter switched back on shows the
            // old ones again. With 40 passing records, the locked view skips 24 and draws the last
            // 16.
            var shown = m_LogNodes.Where(Passes).ToList();
            // Locked to the end, the page shows the newest lines; unlocked, the oldest.
            foreach (var node in m_LockScroll ? shown.Skip(Math.Max(0, shown.Count - 16)) : shown.Take(16))
            {
                var (r, g, b) = ColorOf(node.LogType);
                // A button row is one line high, so only the message's first line goes there; the
                // label at the end shows the rest.
                var line = node.LogMessage.Split('\n')[0];
                if (gui.Button(F("<color=#{0:x2}{1:x2}{2:x2}>[{3:HH:mm:ss.fff}][{4}] {5}</color>", r, g, b, node.LogTime.ToLocalTime(), node.LogFrameCount, line)))
                    m_SelectedNode = node;
            }
            // The selected record is held by its own reference, so it stays readable after newer
            // messages push it out of the queue.
            if (m_SelectedNode != null) gui.Label(F("<b>{0}</b>\n{1}", m_SelectedNode.LogMessage, m_SelectedNode.StackTrack));
        }

        private bool Passes(LogNode node) => node.LogType switch
        {
            LogLevel.Fatal => m_FatalFilter,
            LogLevel.Error => m_ErrorFilter,
            LogLevel.Warning => m_WarningFilter,
            _ => m_InfoFilter,
        };

        private static (byte, byte, byte) ColorOf(LogLevel type) => type switch
        {
            LogLevel.Fatal => (178, 51, 51),
            LogLevel.Error => (255, 0, 0),
            LogLevel.Warning => (255, 235, 4),
            _ => (255, 255, 255),
        };

        /// <summary>
        /// Writes to the settings only when a press changed the value, not on each pass, and hands
        /// the value back for the caller's field.
        /// </summary>
        private static bool Store(string key, bool old, bool value)
        {
            if (old != value) GameEntry.GetComponent<SettingComponent>()?.SetBool(key, value);
            return value;
        }
    }
}
