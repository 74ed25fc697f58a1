/*
 * Builds rows in code, then gives them behaviour. The static factories lay out a background, a
 * label and controls through shared helpers and attach an item component whose fields already
 * point at those controls. Show also fills its row, while Custom and Optional return one without
 * label text or action, so the caller must follow with an Init. That call sets the label, prepares
 * the controls and adds the button's handler, which reads the input or choice at the moment of the
 * press.
 */
using Engine.Text;

namespace ToolPackage.Debugger;

/// <summary>
/// The rows of the debug-actions page, made under the page's content: a show row (two labels), a row with a
/// label, an optional input, an optional drop-down and a button, and a row with a label, a drop-down and a button.
/// </summary>
public static class DebuggerItems
{
    /// <summary>
    /// Child heights derive from this: 96 - 8 = 88 for labels and 96 - 16 = 80 for buttons, inputs
    /// and drop-downs, which leaves a margin above and below.
    /// </summary>
    public const float RowHeight = 96f;
    private static readonly Color RowColor = new(0.1f, 0.1f, 0.12f, 0.85f);

    private static (RectTransform Row, Label Text) Row(RectTransform content, string name)
    {
        var row = UiObjects.Create(content, name);
        row.SizeDelta = new Vector2(0, RowHeight);
        // The minimum equals the preferred height, so a layout short of space has no room to
        // squeeze the row.
        row.GameObject.AddComponent(new LayoutElement { PreferredHeight = RowHeight, MinHeight = RowHeight });
        row.GameObject.AddComponent(new Image { Color = RowColor });
        // The label spans 16 to 16 + 330 = 346, just short of the controls that Custom and
        // Optional start at 350.
        var label = UiObjects.Create(row, "Des").Place(new Vector2(16, 0), new Vector2(330, RowHeight - 8), new Vector2(0, 0.5f));
        label.Pivot = new Vector2(0, 0.5f);
        var text = label.GameObject.AddComponent(new Label { FontSize = 32, Color = Color.White, Alignment = TextAlignment.MiddleLeft, RaycastTarget = false, BestFit = true, MinFontSize = 18 });
        return (row, text);
    }

    private static Button Button(RectTransform row, string text)
    {
        // Placed from the right edge, with the pivot on that side too, so the button keeps its
        // 12-unit gap whatever the row's width.
        var rt = UiObjects.Create(row, "Btn").Place(new Vector2(-12, 0), new Vector2(150, RowHeight - 16), new Vector2(1, 0.5f));
        rt.Pivot = new Vector2(1, 0.5f);
        var bg = rt.GameObject.AddComponent(new Image { Color = new Color(0.25f, 0.55f, 0.3f) });
        var button = rt.GameObject.AddComponent(new Engine.UI.Button { TargetGraphic = bg });
        var label = UiObjects.Create(rt, "Text").Fill();
        // The text is no raycast target, so a press on it reaches the image behind, which is the
        // button's target graphic.
        label.GameObject.AddComponent(new Label { Text = text, FontSize = 32, Color = Color.White, Alignment = TextAlignment.MiddleCenter, RaycastTarget = false });
        return button;
    }

    private static InputField Input(RectTransform row, float x, float width)
    {
        var rt = UiObjects.Create(row, "Input").Place(new Vector2(x, 0), new Vector2(width, RowHeight - 16), new Vector2(0, 0.5f));
        rt.Pivot = new Vector2(0, 0.5f);
        var bg = rt.GameObject.AddComponent(new Image { Color = new Color(0.95f, 0.95f, 0.95f) });
        var text = UiObjects.Create(rt, "Text").Fill();
        // Narrows the filled text area by 16 units in total, so an input 300 wide leaves 284 for
        // its text.
        text.SizeDelta = new Vector2(-16, 0);
        var label = text.GameObject.AddComponent(new Label { FontSize = 32, Color = Color.Black, Alignment = TextAlignment.MiddleLeft, RaycastTarget = false, Wrap = false });
        return rt.GameObject.AddComponent(new InputField { TextComponent = label, TargetGraphic = bg });
    }

    private static Dropdown Drop(RectTransform row, float x, float width)
    {
        var rt = UiObjects.Create(row, "Dropdown").Place(new Vector2(x, 0), new Vector2(width, RowHeight - 16), new Vector2(0, 0.5f));
        rt.Pivot = new Vector2(0, 0.5f);
        var bg = rt.GameObject.AddComponent(new Image { Color = new Color(0.8f, 0.85f, 0.95f) });
        var caption = UiObjects.Create(rt, "Label").Fill();
        var label = caption.GameObject.AddComponent(new Label { FontSize = 30, Color = Color.Black, Alignment = TextAlignment.MiddleCenter, RaycastTarget = false });
        return rt.GameObject.AddComponent(new Dropdown { CaptionLabel = label, TargetGraphic = bg });
    }

    /// <summary>A row of two labels: the name and its value.</summary>
    public static DebuggerShowItem Show(RectTransform content, string showName, string desc)
    {
        var (row, name) = Row(content, "ShowItem");
        var valueRt = UiObjects.Create(row, "Desc").Place(new Vector2(-12, 0), new Vector2(560, RowHeight - 8), new Vector2(1, 0.5f));
        valueRt.Pivot = new Vector2(1, 0.5f);
        var value = valueRt.GameObject.AddComponent(new Label { FontSize = 30, Color = new Color(1f, 0.9f, 0.5f), Alignment = TextAlignment.MiddleRight, RaycastTarget = false, BestFit = true, MinFontSize = 16 });
        // The labels are assigned before Init runs, since Init skips a label that is null and
        // would leave the row blank.
        var item = row.GameObject.AddComponent(new DebuggerShowItem { _name = name, _desc = value });
        item.Init(showName, desc);
        return item;
    }

    /// <summary>A row with a label, an input, a drop-down and a button, for <see cref="DebuggerCustomItem"/>'s kinds.</summary>
    public static DebuggerCustomItem Custom(RectTransform content)
    {
        var (row, text) = Row(content, "CustomItem");
        // The drop-down covers 350 to 590 and the input 600 to 900, so a change to one position or
        // width must keep the two apart.
        var drop = Drop(row, 350, 240);
        var input = Input(row, 600, 300);
        var button = Button(row, "OK");
        return row.GameObject.AddComponent(new DebuggerCustomItem { _desTxt = text, _inputField = input, _btn = button, _dropdown = drop });
    }

    /// <summary>A row with a label, a drop-down and a button.</summary>
    public static DebuggerOptionalItem Optional(RectTransform content)
    {
        var (row, text) = Row(content, "OptionalItem");
        // Without an input in this row, the drop-down takes the whole span from 350 to 890.
        var drop = Drop(row, 350, 540);
        var button = Button(row, "OK");
        return row.GameObject.AddComponent(new DebuggerOptionalItem { _desTxt = text, _btn = button, _dropdown = drop });
    }
}

/// <summary>Two labels: a name and its value.</summary>
public sealed class DebuggerShowItem : Engine.Scene.Behaviour
{
    internal Label? _name, _desc;

    public void Init(string showName, string desc)
    {
        if (_name != null) _name.Text = showName;
        if (_desc != null) _desc.Text = desc;
    }

    /// <summary>
    /// Reads the label itself, so it follows later changes to the shown text; empty when there is
    /// no label.
    /// </summary>
    public string Value => _desc?.Text ?? string.Empty;
}

/// <summary>A labelled action: a button alone, an input with a button, or a choice and a count with a button.</summary>
public sealed class DebuggerCustomItem : Engine.Scene.Behaviour
{
    internal Label? _desTxt;
    internal InputField? _inputField;
    internal Button? _btn;
    internal Dropdown? _dropdown;

    public InputField? Input => _inputField;
    public Dropdown? Choice => _dropdown;
    public Button? Btn => _btn;
    public string Description => _desTxt?.Text ?? string.Empty;

    /// <summary>A button row.</summary>
    public void Init(string des, Action click)
    {
        _dropdown?.GameObject.SetActive(false);
        _inputField?.GameObject.SetActive(false);
        SetLabel(des);
        // Handlers are added and not replaced, here and in the other overloads, so a second Init
        // on the same item makes one press run both actions.
        if (_btn != null) _btn.Clicked += click;
    }

    /// <summary>An input row: the text goes to <paramref name="click"/> and the input empties.</summary>
    public void Init(string des, Action<string> click)
    {
        _dropdown?.GameObject.SetActive(false);
        SetLabel(des);
        // Without a button or an input the row keeps its label but gets no action.
        if (_btn == null || _inputField == null) return;
        _btn.Clicked += () =>
        {
            var text = _inputField.Text;
            // An empty input makes the press do nothing; blanks count as text and are passed on.
            if (string.IsNullOrEmpty(text)) return;
            click(text);
            // Emptied only after the action returns, so the text stays in place if the action
            // throws.
            _inputField.Text = string.Empty;
        };
    }

    /// <summary>A prefilled input row: the input starts with <paramref name="value"/> and keeps its text.</summary>
    public void Init(string des, string value, Action<string> click)
    {
        _dropdown?.GameObject.SetActive(false);
        SetLabel(des);
        if (_btn == null || _inputField == null) return;
        // Set without notifying, so prefilling does not count as an edit by the user.
        _inputField.SetTextWithoutNotify(value);
        _btn.Clicked += () =>
        {
            var text = _inputField.Text;
            // The text is left in place, so pressing again sends the same value again.
            if (!string.IsNullOrEmpty(text)) click(text);
        };
    }

    /// <summary>A choice-and-count row: sends the chosen name, "_" and the count, then empties the input.</summary>
    public void Init(string des, IReadOnlyList<string> names, Action<string> click)
    {
        SetLabel(des);
        if (_btn == null || _inputField == null || _dropdown == null) return;
        _dropdown.Options.Clear();
        _dropdown.Options.AddRange(names);
        _dropdown.SetValueWithoutNotify(0);
        _dropdown.RefreshShownValue();
        // This starting word is ordinary text: pressed unedited with "Gem" chosen, the row sends
        // "Gem_Count", so the receiver must cope with a count that is no number.
        _inputField.SetTextWithoutNotify("Count");
        _btn.Clicked += () =>
        {
            var text = _inputField.Text;
            // With no options there is nothing to index, and the lookup below would throw.
            if (string.IsNullOrEmpty(text) || _dropdown.Options.Count == 0) return;
            // With names "Coin" and "Gem", the second chosen and "5" typed, the action receives
            // "Gem_5".
            click(_dropdown.Options[_dropdown.Value] + "_" + text);
            _inputField.Text = string.Empty;
        };
    }

    private void SetLabel(string des)
    {
        if (_desTxt != null) _desTxt.Text = des;
    }
}

/// <summary>A labelled drop-down with a button: both report the chosen position.</summary>
public sealed class DebuggerOptionalItem : Engine.Scene.Behaviour
{
    internal Label? _desTxt;
    internal Button? _btn;
    internal Dropdown? _dropdown;

    public Dropdown? Choice => _dropdown;
    public Button? Btn => _btn;

    /// <summary>
    /// Positions count from 0 in the order of names, and defaultValue is such a position.
    /// </summary>
    public void Init(string des, IReadOnlyList<string> names, int defaultValue, Action<int> click, Action<int>? onValueChanged)
    {
        if (_desTxt != null) _desTxt.Text = des;
        if (_dropdown == null || _btn == null) return;
        _dropdown.Options.Clear();
        _dropdown.Options.AddRange(names);
        _dropdown.SetValueWithoutNotify(defaultValue);
        _dropdown.RefreshShownValue();
        // Reads the choice at press time: with a default of 1 and no change by the user, the press
        // reports 1.
        _btn.Clicked += () => click(_dropdown.Value);
        // Subscribed after the default was set silently, so the callback hears of later changes
        // and not of the starting choice.
        if (onValueChanged != null) _dropdown.ValueChanged += onValueChanged;
    }
}
