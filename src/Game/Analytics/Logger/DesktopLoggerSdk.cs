using Engine.Storage;

namespace Game.Analytics.Logger;

/// <summary>
/// The desktop logger: every event becomes one JSON line {"t": UTC milliseconds, "name": …, "params": {…}} in
/// the analytics file of the data folder. The customer id is a GUID made at the first run and kept beside it,
/// so it reads the same before and after initialisation and across runs.
/// </summary>
public sealed class DesktopLoggerSdk : VLLoggerSdkEditor, IDisposable
{
    public const string CustomerIdFileName = "customer_id";

    private readonly JsonLinesSink m_Sink;
    private readonly LinePool m_Lines = new();
    private readonly Func<long> m_UtcMilliseconds;
    private readonly string m_CustomerIdPath;
    private string? m_CustomerId;

    public DesktopLoggerSdk(string folder, Func<long> utcMilliseconds, int capacity = 1 << 17)
    {
        m_Sink = new JsonLinesSink(folder, capacity: capacity);
        m_UtcMilliseconds = utcMilliseconds;
        m_CustomerIdPath = Path.Combine(folder, CustomerIdFileName);
    }

    public JsonLinesSink Sink => m_Sink;

    public override string GetCustomerUserId()
    {
        if (m_CustomerId != null) return m_CustomerId;
        var file = new AtomicFile();
        try
        {
            var stored = file.Read(m_CustomerIdPath);
            if (stored.Data.Length > 0)
            {
                var text = Encoding.UTF8.GetString(stored.Data).Trim();
                if (Guid.TryParse(text, out _)) return m_CustomerId = text;
                Log.Warning($"The stored customer id '{m_CustomerIdPath}' is unreadable; a new one is made.");
            }
            m_CustomerId = Guid.NewGuid().ToString("N");
            file.Write(m_CustomerIdPath, Encoding.UTF8.GetBytes(m_CustomerId));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The customer id cannot be kept in {m_CustomerIdPath} ({e.Message}); this run uses a temporary one.");
            m_CustomerId ??= Guid.NewGuid().ToString("N");
        }
        return m_CustomerId;
    }

    public override void InitializedSDK()
    {
    }

    public override void LogEvent(string eventName, IReadOnlyList<KeyValuePair<string, object?>>? parameters) => Append(eventName, parameters);

    public override void LogPurchase(string eventName, IReadOnlyList<KeyValuePair<string, object?>>? parameters) => Append(eventName, parameters);

    public override void LogAdImpression(string adFormat, string adUnitId, string platform, string placementId, double revenue, string currencyCode = "USD")
        => Append("ad_impression", new KeyValuePair<string, object?>[]
        {
            new("ad_format", adFormat), new("ad_unit_id", adUnitId), new("platform", platform), new("placement_id", placementId),
            new("revenue", revenue), new("currency_code", currencyCode),
        });

    public override void Flush() => m_Sink.Flush();

    public void Dispose() => m_Sink.Dispose();

    private void Append(string eventName, IReadOnlyList<KeyValuePair<string, object?>>? parameters)
    {
        // The values are immutable (numbers, booleans, texts), so a copy of the pairs (unboxed when the caller keeps
        // them so) is as good as the JSON text
        // for a caller that reuses its map at once; the text itself is made on the writer thread. The line and its
        // pair array come back to this logger once written, so a steady stream of events allocates nothing here.
        var line = m_Lines.Take();
        line.Fill(m_UtcMilliseconds(), eventName, parameters);
        m_Sink.Enqueue(line);
    }

    /// <summary>
    /// Written lines kept for the next events: as many as were ever waiting at once, up to <see cref="MaxKept"/>
    /// (the rest go to the collector). The game sends a few events a second, so it keeps a handful; a burst keeps
    /// what it needed, so the next one does not make the collector copy thousands of waiting lines.
    /// </summary>
    private sealed class LinePool
    {
        public const int MaxKept = 8192;

        // Senders take from one stack, the writer thread gives back to the other, each under its own lock: the
        // two meet only when the senders' stack ran dry and the stacks change places, so a burst of events does
        // not wait on the writer once per line.
        private readonly object m_TakeLock = new();
        private readonly object m_GiveLock = new();
        private Stack<EventLine> m_Free = new();
        private Stack<EventLine> m_Given = new();
        private int m_Kept;

        public EventLine Take()
        {
            lock (m_TakeLock)
            {
                if (m_Free.Count == 0)
                    lock (m_GiveLock)
                        (m_Free, m_Given) = (m_Given, m_Free);
                if (m_Free.Count > 0)
                {
                    Interlocked.Decrement(ref m_Kept);
                    return m_Free.Pop();
                }
            }
            return new EventLine(this);
        }

        public void Give(EventLine line)
        {
            if (Interlocked.Increment(ref m_Kept) > MaxKept)
            {
                Interlocked.Decrement(ref m_Kept);
                return;
            }
            lock (m_GiveLock) m_Given.Push(line);
        }
    }

    private sealed class EventLine : IJsonLine
    {
        private readonly LinePool m_Pool;
        private long m_Time;
        private string m_Name = string.Empty;
        private EventParam[] m_Params = Array.Empty<EventParam>();
        private int m_Count;

        public EventLine(LinePool pool) => m_Pool = pool;

        public void Fill(long time, string name, IReadOnlyList<KeyValuePair<string, object?>>? parameters)
        {
            m_Time = time;
            m_Name = name;
            if (parameters is ITypedEventParams typed)
            {
                var items = typed.Typed;
                Reserve(items.Length);
                items.CopyTo(m_Params);
                return;
            }
            Reserve(parameters?.Count ?? 0);
            for (var i = 0; i < m_Count; i++) m_Params[i] = new EventParam(parameters![i].Key, EventValue.FromObject(parameters[i].Value));
        }

        private void Reserve(int count)
        {
            m_Count = count;
            if (m_Params.Length < count) m_Params = new EventParam[(count + 7) & ~7];
        }

        public void WriteTo(StringBuilder line)
        {
            line.Append("{\"t\":").Append(m_Time.ToString(CultureInfo.InvariantCulture)).Append(",\"name\":");
            LoggerJsonWriter.WriteString(line, m_Name);
            line.Append(",\"params\":");
            LoggerJsonWriter.Write(line, new ReadOnlySpan<EventParam>(m_Params, 0, m_Count));
            line.Append('}');
            // Written once: the values are let go and the line is ready for another event.
            Array.Clear(m_Params, 0, m_Count);
            m_Count = 0;
            m_Pool.Give(this);
        }
    }
}
