using Engine.Text;

namespace ToolPackage.Debugger;

/// <summary>
/// The console's selectable list row: a toggle over the row's background with a rich-text label, the shape that
/// the log, information and analytics lists share.
/// </summary>
public static class DebuggerRows
{
    public const float RowHeight = 56f;
    private static readonly Color RowColor = new(0.12f, 0.12f, 0.14f, 0.9f);
    private static readonly Color SelectedColor = new(0.25f, 0.4f, 0.7f, 0.9f);

    public static RectTransform CreateToggleRow(RectTransform parent)
    {
        var row = UiObjects.Create(parent, "Row");
        var bg = row.GameObject.AddComponent(new Image { Color = RowColor });
        var mark = UiObjects.Create(row, "Selected").Fill();
        var check = mark.GameObject.AddComponent(new Image { Color = SelectedColor, RaycastTarget = false });
        row.GameObject.AddComponent(new Toggle { TargetGraphic = bg, Checkmark = check });
        var text = UiObjects.Create(row, "Text").Fill();
        text.SizeDelta = new Vector2(-24, 0);
        text.GameObject.AddComponent(new RichLabel { FontSize = 30, Color = Color.White, Alignment = TextAlignment.MiddleLeft, RaycastTarget = false, Overflow = TextOverflow.Truncate });
        return row;
    }

    /// <summary>
    /// Shows one entry in a recycled row: its text, whether it is the selected one, and its own selection
    /// listener in place of the row's earlier ones; the row joins the list's toggle group.
    /// </summary>
    public static void Bind(RectTransform row, ToggleGroup? group, string text, bool selected, Action onSelected)
    {
        var toggle = ToggleOf(row);
        toggle.Group = group;
        toggle.RemoveAllValueChangedListeners();
        toggle.SetIsOnWithoutNotify(selected);
        toggle.ValueChanged += on =>
        {
            if (on) onSelected();
        };
        LabelOf(row).Text = text;
    }

    public static Toggle ToggleOf(RectTransform row) => row.GameObject.GetComponent<Toggle>()!;

    public static Label LabelOf(RectTransform row) => row.Find("Text")!.GameObject.GetComponent<Label>()!;
}
