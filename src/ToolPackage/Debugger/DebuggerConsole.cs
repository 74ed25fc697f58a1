using System.Text;

namespace ToolPackage.Debugger;

/// <summary>
/// The console's log page: every line logged on the main thread since it started (at most 1,000, oldest dropped),
/// counts per kind, a filter per kind, a capture switch, a clear button and the selected line's detail.
/// </summary>
public sealed class DebuggerConsole : Behaviour
{
    public const int DefaultMaxLine = 1000;

    internal UIList? _uiList;
    internal Toggle? _infoToggle, _warningToggle, _errorToggle, _receiveToggle;
    internal ToggleGroup? _toggleGroup;
    internal Button? _clearBtn;
    internal Label? _infoTxt, _warningTxt, _errorTxt, _selectedDesTxt;

    private readonly List<LogNode> _logNodes = new();
    private readonly List<LogNode> _logNodesCache = new();
    private LogNode? _selectedNode;
    private int _maxLine = DefaultMaxLine;
    private bool _infoFilter = true, _warningFilter = true, _errorFilter = true;
    private bool m_Initialized;
    private int m_MainThread;
    private Action<LogLevel, string, string>? m_Capture;

    public int infoCount { get; private set; }
    public int warningCount { get; private set; }
    public int errorCount { get; private set; }

    /// <summary>The stored lines, oldest first.</summary>
    public IReadOnlyList<LogNode> LogNodes => _logNodes;

    /// <summary>The lines the filters let through: the rows of the list.</summary>
    public IReadOnlyList<LogNode> ShownNodes => _logNodesCache;

    public LogNode? SelectedNode => _selectedNode;

    public int MaxLine { get => _maxLine; set => _maxLine = Math.Max(1, value); }

    public void Init()
    {
        if (m_Initialized) return;
        m_Initialized = true;
        m_MainThread = Environment.CurrentManagedThreadId;
        m_Capture = OnLogMessageReceived;
        EngineLog.MessageLogged += m_Capture;
        if (_uiList != null)
        {
            _uiList.RowFactory ??= DebuggerRows.CreateToggleRow;
            _uiList.PreferredHeight = DebuggerRows.RowHeight;
            _uiList.OnItemCreated += OnItemCreated;
        }
        if (_infoToggle != null) _infoToggle.ValueChanged += on => SetFilter(ref _infoFilter, on);
        if (_warningToggle != null) _warningToggle.ValueChanged += on => SetFilter(ref _warningFilter, on);
        if (_errorToggle != null) _errorToggle.ValueChanged += on => SetFilter(ref _errorFilter, on);
        if (_clearBtn != null) _clearBtn.Clicked += Clear;
        Recount();
    }

    protected override void OnDestroy()
    {
        if (m_Capture != null) EngineLog.MessageLogged -= m_Capture;
        if (_uiList != null) _uiList.OnItemCreated -= OnItemCreated;
    }

    // The log sink reports from any thread; only the main thread's lines are the console's (and safe to show).
    private void OnLogMessageReceived(LogLevel type, string message, string stackTrace)
    {
        if (Environment.CurrentManagedThreadId != m_MainThread || IsDestroyed) return;
        Capture(type, message, stackTrace);
    }

    /// <summary>Takes one line as the log delivered it.</summary>
    public void Capture(LogLevel type, string message, string stackTrace)
    {
        if (_receiveToggle is { IsOn: false }) return;
        var node = LogNode.Create(type, ToAscii(message), ToAscii(stackTrace), Runtime.WallClock.UtcNow, Time.FrameCount);
        _logNodes.Add(node);
        while (_logNodes.Count > _maxLine) _logNodes.RemoveAt(0);
        Recount();
    }

    // Every byte of a character outside 7-bit ASCII shows as one question mark, as the console's font may lack it.
    private static string ToAscii(string? text)
        => string.IsNullOrEmpty(text) ? string.Empty : Encoding.ASCII.GetString(Encoding.UTF8.GetBytes(text));

    public void Clear()
    {
        _logNodes.Clear();
        Recount();
    }

    private void SetFilter(ref bool filter, bool on)
    {
        filter = on;
        RefreshCache();
    }

    private void Recount()
    {
        infoCount = warningCount = errorCount = 0;
        foreach (var node in _logNodes)
        {
            if (IsError(node.logType)) errorCount++;
            else if (node.logType == LogLevel.Warning) warningCount++;
            else infoCount++;
        }
        if (_infoTxt != null) _infoTxt.Text = Format("Info({0})", infoCount);
        if (_warningTxt != null) _warningTxt.Text = Format("Warning({0})", warningCount);
        if (_errorTxt != null) _errorTxt.Text = Format("Error({0})", errorCount);
        RefreshCache();
    }

    private static bool IsError(LogLevel type) => type is LogLevel.Error or LogLevel.Fatal;

    private void RefreshCache()
    {
        _logNodesCache.Clear();
        foreach (var node in _logNodes)
        {
            var keep = IsError(node.logType) ? _errorFilter : node.logType == LogLevel.Warning ? _warningFilter : _infoFilter;
            if (keep) _logNodesCache.Add(node);
        }
        _uiList?.InitListView(_logNodesCache.Count, true);
    }

    private void OnItemCreated(int index, RectTransform row)
    {
        if (index < 0 || index >= _logNodesCache.Count) return;
        var node = _logNodesCache[index];
        DebuggerRows.Bind(row, _toggleGroup, RowText(node), ReferenceEquals(node, _selectedNode), () =>
        {
            _selectedNode = node;
            RefreshSelectedDes();
        });
    }

    /// <summary>The text of a row: coloured by kind, local time, frame and message.</summary>
    public static string RowText(LogNode node)
    {
        var (r, g, b) = LogNode.ColorOf(node.logType);
        return string.Format(CultureInfo.InvariantCulture, "<color=#{0:x2}{1:x2}{2:x2}ff>[{3:HH:mm:ss.fff}][{4}] {5}</color>",
            r, g, b, node.logTime.ToLocalTime(), node.logFrameCount, node.logMessage);
    }

    private void RefreshSelectedDes()
    {
        if (_selectedNode == null || _selectedDesTxt == null) return;
        var (r, g, b) = LogNode.ColorOf(_selectedNode.logType);
        _selectedDesTxt.Text = string.Format(CultureInfo.InvariantCulture, "<color=#{0:x2}{1:x2}{2:x2}ff><b>{3}</b></color>{4}{5}{6}",
            r, g, b, _selectedNode.logMessage, Environment.NewLine, Environment.NewLine, _selectedNode.stackTrack);
    }

    /// <summary>Selects a shown line as a press on its row does.</summary>
    public void Select(int shownIndex)
    {
        if (shownIndex < 0 || shownIndex >= _logNodesCache.Count) return;
        _selectedNode = _logNodesCache[shownIndex];
        RefreshSelectedDes();
    }

    private static string Format(string format, int value) => string.Format(CultureInfo.InvariantCulture, format, value);
}
