/*
 * Keeps a chosen index into a list of option texts and builds a temporary popup for picking
 * another. A click runs Show, which creates a canvas with a blocker and one button per option; a
 * button goes through Choose to Value, and every way of closing ends in Hide, which destroys the
 * popup. Set is the single place where the index changes. Options is a plain list, so fill it
 * before setting Value, and call RefreshShownValue after editing it.
 */
namespace Engine.UI;

/// <summary>
/// A caption showing the chosen option; a click opens the option list above all other UI (with a blocker
/// behind it that closes the list), and choosing an option sets <see cref="Value"/> and closes it.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int value;
    private RectTransform? list;

    public List<string> Options { get; } = new();
    public Label? CaptionLabel { get; set; }
    public float ItemHeight { get; set; } = 80;
    public float ItemFontSize { get; set; } = 40;
    public Color ListColor { get; set; } = new(0.95f, 0.95f, 0.95f);
    public Color ItemTextColor { get; set; } = Color.Black;
    public Color SelectedItemColor { get; set; } = new(0.75f, 0.85f, 1f);

    /// <summary>Sorting order of the open list (above every screen).</summary>
    public int ListSortingOrder { get; set; } = 30000;

    public event Action<int>? ValueChanged;

    /// <summary>
    /// The popup can also be destroyed from outside along with its host, so a non-null reference is
    /// not enough.
    /// </summary>
    public bool IsExpanded => list != null && list.IsAlive();

    /// <summary>The open list's items in order (for tests and keyboard handling).</summary>
    public IReadOnlyList<Button> Items { get; private set; } = Array.Empty<Button>();

    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    private void Set(int v, bool notify)
    {
        // Out-of-range indexes are clamped, and an empty list forces 0: with 3 options, 7 becomes
        // 2.
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        var changed = v != value;
        // Stored before the event, so a handler that reads Value sees the new index. The caption
        // is refreshed even when the index is unchanged, as its text may differ.
        value = v;
        RefreshShownValue();
        if (changed && notify) ValueChanged?.Invoke(v);
    }

    public void RefreshShownValue()
    {
        // Options may have shrunk since the index was set; the caption is then blank.
        if (CaptionLabel != null) CaptionLabel.Text = value < Options.Count ? Options[value] : "";
    }

    protected internal override void Start() => RefreshShownValue();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // The popup normally hangs under the outermost canvas, not under this object, so it has to
        // be removed explicitly.
        Hide();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    public void Show()
    {
        if (IsExpanded || !IsInteractable() || Options.Count == 0) return;
        var rootCanvas = GetComponentInParent<Canvas>();
        Transform host = rootCanvas?.Transform ?? Transform;
        // Climbs to the outermost canvas; without any canvas the dropdown itself is the host.
        for (var c = rootCanvas; c != null; c = c.ParentCanvas) host = c.Transform;

        // Blocker: a full-screen transparent layer under the list that closes it.
        var root = UiObjects.Create(host, $"{Name} List").Fill();
        root.GameObject.AddComponent(new Canvas { OverrideSorting = true, SortingOrder = ListSortingOrder });
        // A clear image draws nothing, since Image.Draw stops at zero alpha, yet its hit test
        // ignores colour and still catches the press.
        var blocker = root.GameObject.AddComponent(new Image { Color = Color.Clear });
        var blockerButton = root.GameObject.AddComponent(new Button { TargetGraphic = blocker });
        blockerButton.Clicked += Hide;

        // The list opens below the dropdown, aligned with it.
        var own = ((RectTransform)Transform).GetWorldCorners();
        var bottomLeft = root.WorldToLocal(own[0]);
        // World width turned into the popup's local units: 300 wide at scale 0.5 gives 600. The
        // lower bound avoids a division by zero.
        var width = Vector2.Distance(own[0], own[3]) / Math.Max(1e-5f, root.LossyScale.X);
        var panel = UiObjects.Create(root, "Panel");
        panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 0.5f);
        // The pivot is the panel's top-left corner, so placing it at the dropdown's bottom-left
        // makes the list hang down.
        panel.Pivot = new Vector2(0, 1);
        panel.SizeDelta = new Vector2(width, ItemHeight * Options.Count);
        panel.AnchoredPosition = bottomLeft;
        panel.GameObject.AddComponent(new Image { Color = ListColor });
        var items = new List<Button>();
        for (var i = 0; i < Options.Count; i++)
        {
            // Each handler needs its own copy: a captured i would be Options.Count by the time of
            // a click, and Set would clamp that to the last option.
            var index = i;
            var item = UiObjects.Create(panel, $"Item {i}: {Options[i]}");
            item.AnchorMin = new Vector2(0, 1);
            item.AnchorMax = new Vector2(1, 1);
            item.Pivot = new Vector2(0.5f, 1);
            item.SizeDelta = new Vector2(0, ItemHeight);
            // Rows stack down from the panel's top: with a height of 80, row 2 starts 160 below
            // it.
            item.AnchoredPosition = new Vector2(0, -ItemHeight * i);
            var bg = item.GameObject.AddComponent(new Image { Color = i == value ? SelectedItemColor : ListColor });
            var label = UiObjects.Create(item, "Label").Fill();
            label.SizeDelta = new Vector2(-30, 0);
            label.GameObject.AddComponent(new Label
            {
                Text = Options[i], FontSize = ItemFontSize, Color = ItemTextColor,
                Alignment = Text.TextAlignment.MiddleLeft, Wrap = false,
            });
            var button = item.GameObject.AddComponent(new Button { TargetGraphic = bg });
            button.Clicked += () => Choose(index);
            items.Add(button);
        }
        Items = items;
        list = root;
    }

    private void Choose(int index)
    {
        // ValueChanged handlers run here while the list is still open.
        Value = index;
        Hide();
    }

    public void Hide()
    {
        if (list != null && list.IsAlive()) EngineObject.Destroy(list.GameObject);
        list = null;
        Items = Array.Empty<Button>();
    }
}
