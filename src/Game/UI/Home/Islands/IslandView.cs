/*
 * Lists the islands of the table in a scroll view. The items are built once in OnInit, each placed
 * above the one before, and the coming-soon item is added last and so ends on top. Each opening
 * measures the scroll range, scrolls to the current island, refreshes the items and sends the home
 * screen's parts away; closing brings them back.
 */
namespace Game.UI.Home.Islands;

/// <summary>
/// The islands screen (form 1036): every island in a vertical list, the last on top under a "coming soon"
/// island, opened scrolled to the player's current island. The home screen steps aside while it shows.
/// </summary>
public sealed class IslandView : GuiFormEx
{
    public const string ItemTemplate = "IslandItem";
    public const string ComingSoonKey = "Island_ComingSoon";

    private readonly List<IslandModelItem> _islandModelItems = new();
    private VerticalLayoutGroup? _layout;
    private RectTransform? _viewPortRect;
    private RectTransform? _content;
    private Button? _btnClose;
    private int _islandCount;
    private float _maxHeight;
    private float _elementHeight;

    public IReadOnlyList<IslandModelItem> Items => _islandModelItems;
    public RectTransform? ContentRect => _content;
    /// <summary>
    /// Held apart from Items, so the refresh at each opening and the logged count leave it out.
    /// </summary>
    public IslandModelItem? ComingSoon { get; private set; }

    protected override void OnInit(object? userData)
    {
        _viewPortRect = Bind<RectTransform>("Container/Viewport");
        _content = Bind<RectTransform>("Container/Viewport/Content");
        _layout = Bind<VerticalLayoutGroup>("Container/Viewport/Content");
        _btnClose = Bind<Button>("Container/Close");
        base.OnInit(userData);
        BuildItems();
    }

    protected override void AddButtonListener() => _btnClose!.Clicked += () =>
    {
        GameCenter.Sound?.PlaySound(EnumSound.ButtonClick);
        Close();
    };

    private void BuildItems()
    {
        var rows = IslandTable.Data()?.GetAllIslands() ?? Array.Empty<DRIsland>();
        _islandCount = rows.Length;
        var path = UiTemplates.PathOf("Window", ItemTemplate);
        foreach (var row in rows)
        {
            var item = MakeItem(path, row);
            if (item != null) _islandModelItems.Add(item);
        }
        var soon = new DRIsland();
        // Fed through the row parser as a line of text, so MakeItem can treat it like a table row.
        if (soon.ParseDataRow(string.Format(CultureInfo.InvariantCulture, "{0},{1},{2}", IslandModelItem.ComingSoonId, ComingSoonKey, 1), null))
            ComingSoon = MakeItem(path, soon);
    }

    // Measured at each opening: the viewport has its final size only once the screen is laid out in its group.
    private void MeasureScrollRange()
    {
        UiScreen.Of(Runtime).PrepareLayout();
        var itemHeight = ComingSoon?.Transform is RectTransform rt ? rt.SizeDelta.Y : 0;
        var spacing = _layout!.Spacing;
        // Height of one step in the list: an item and the gap after it.
        _elementHeight = itemHeight + spacing;
        // Content height minus viewport height; one spacing is taken off because there is one gap
        // fewer than items. With 6 islands, 300 high items, spacing 20, no padding and a 1000 high
        // viewport: 320 * 7 - 20 - 1000 = 1220.
        _maxHeight = _elementHeight * (_islandCount + 1) + _layout.Padding.Top + _layout.Padding.Bottom - spacing - _viewPortRect!.Size.Y;
    }

    private IslandModelItem? MakeItem(string path, DRIsland row)
    {
        var go = UiTemplates.Instantiate(Runtime, path, _content!);
        var item = go?.GetComponent<IslandModelItem>();
        if (item == null)
        {
            Log.Error($"The island item template '{path}' has no island item; island {row.Id} is not listed.");
            return null;
        }
        item.Init(row);
        // Being first among its siblings puts the item above those made earlier, so the table's
        // first island ends at the bottom.
        item.Transform.SetAsFirstSibling();
        return item;
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        MeasureScrollRange();
        var current = IslandTable.Current()?.Id ?? 1;
        // Treats ids as running from 1 to the island count. In the same example island 6 gives 0,
        // the top of the list, and island 1 gives 320 * 5 = 1600, limited to 1220.
        var y = Math.Clamp(_elementHeight * (_islandCount - current), 0, Math.Max(0, _maxHeight));
        _content!.AnchoredPosition = new Vector2(0, y);
        // The player's level may have changed since the items were built, and with it locks and
        // progress.
        foreach (var item in _islandModelItems) item.SetUI();
        if (MainViewOrNull() is { } main) main.PlayExitAnim(0, true);
        BehaviorTrackerUtil.Instance.ThemePage("show");
        Log.Info($"Islands shown: {_islandModelItems.Count} islands, {_islandModelItems.Count(i => i._animator != null)} with a model, current {current}.");
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        // Reverses the exit started in OnOpen; on shutdown the home screen is not animated back.
        if (!isShutdown && MainViewOrNull() is { } main) main.PlayEnterAnim(0);
        BehaviorTrackerUtil.Instance.ThemePage("close");
    }

    /// <summary>
    /// Null without the UI module, without an open main view, or when that view is of another type;
    /// callers then skip the animation.
    /// </summary>
    private static MainView? MainViewOrNull()
        => GameCenter.UI != null && UIExtension.TryGetMainView(GameCenter.UI, out var view) ? view as MainView : null;
}
