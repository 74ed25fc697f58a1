/*
 * Keeps rows in arrival order and shows them through a list view. Init hooks the view's row
 * callback once; each added row then resizes the view, which asks back by index for the rows it
 * builds. Pressing a row remembers it and puts its detail in the pane.
 */
namespace ToolPackage.Debugger;

/// <summary>A list of (text, detail) rows with a detail pane: the console's information and analytics pages.</summary>
public sealed class DebuggerInfo : Behaviour
{
    public const int DefaultMaxLine = 10000;

    /// <summary>One row: its text and the detail shown when it is selected.</summary>
    public sealed record BaseInfo(string main, string sub);

    internal ToggleGroup? _toggleGroup;
    internal UIList? _uiList;
    internal Label? _selectedDesTxt;

    private readonly List<BaseInfo> _logNodes = new();
    private BaseInfo? _selectedNode;
    private int _maxLine = DefaultMaxLine;
    private bool m_Initialized;

    public IReadOnlyList<BaseInfo> Rows => _logNodes;

    /// <summary>
    /// Values below 1 become 1; a lower limit trims stored rows only at the next add.
    /// </summary>
    public int MaxLine { get => _maxLine; set => _maxLine = Math.Max(1, value); }

    public void Init()
    {
        if (m_Initialized) return;
        m_Initialized = true;
        if (_uiList == null) return;
        _uiList.RowFactory ??= DebuggerRows.CreateToggleRow;
        _uiList.PreferredHeight = DebuggerRows.RowHeight;
        _uiList.OnItemCreated += OnItemCreated;
    }

    protected override void OnDestroy()
    {
        if (_uiList != null) _uiList.OnItemCreated -= OnItemCreated;
    }

    public void ShowDebugInfo(string main, string sub)
    {
        _logNodes.Add(new BaseInfo(main ?? string.Empty, sub ?? string.Empty));
        while (_logNodes.Count > _maxLine) _logNodes.RemoveAt(0);
        _uiList?.InitListView(_logNodes.Count, true);
    }

    private void OnItemCreated(int index, RectTransform row)
    {
        if (index < 0 || index >= _logNodes.Count) return;
        var node = _logNodes[index];
        // Selection is compared by reference because records compare by value, so two rows with
        // equal texts would otherwise both show as selected.
        DebuggerRows.Bind(row, _toggleGroup, node.main, ReferenceEquals(node, _selectedNode), () =>
        {
            _selectedNode = node;
            if (_selectedDesTxt != null) _selectedDesTxt.Text = node.sub;
        });
    }
}
