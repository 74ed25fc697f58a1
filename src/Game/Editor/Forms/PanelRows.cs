namespace Game.Editor.Forms;

/// <summary>
/// Builds the rows of one side panel from the editor's row templates (button, input, toggle and dropdown rows)
/// under the panel's container, each copy named so that its panel and the designer's tools can find it again.
/// A missing container builds nothing.
/// </summary>
public sealed class PanelRows
{
    public const string ButtonTemplate = "CustomButton";
    public const string InputTemplate = "CustomInputField";
    public const string ToggleTemplate = "CustomToggleField";
    public const string DropdownTemplate = "CustomDropdown";

    private readonly EngineRuntime m_Runtime;

    public PanelRows(EngineRuntime runtime, RectTransform? container)
    {
        m_Runtime = runtime;
        Container = container;
    }

    public RectTransform? Container { get; }

    /// <summary>
    /// Removes every row. A row may be rebuilding its own panel from inside its handler (the shape list does), so
    /// the rows leave the panel at once and are destroyed at the end of the frame.
    /// </summary>
    public void Clear()
    {
        if (Container == null) return;
        for (var i = Container.ChildCount - 1; i >= 0; i--)
        {
            var row = Container.GetChild(i).GameObject;
            row.SetActive(false);
            row.Transform.SetParent(null, worldPositionStays: false);
            EngineObject.Destroy(row);
        }
    }

    public CustomButton? Button(string name, string des, Action? onClick)
    {
        var row = Row<CustomButton>(ButtonTemplate, name);
        row?.Init(des, onClick);
        return row;
    }

    public CustomInputField? Input(string name, string des, string pre, Action<string>? onEndEdit)
    {
        var row = Row<CustomInputField>(InputTemplate, name);
        row?.Init(des, onEndEdit, pre);
        return row;
    }

    /// <summary>
    /// An input row over a setting of a model: it shows the setting and stores what is typed into the model the
    /// panel edits at that moment; an edit the setting refuses shows the kept value again.
    /// </summary>
    public CustomInputField? Setting<TModel>(string name, string des, Func<TModel> model, Func<TModel, string> show, Func<TModel, string, bool> store)
    {
        CustomInputField? row = null;
        row = Input(name, des, show(model()), text =>
        {
            if (!store(model(), text)) row?.Set(show(model()));
        });
        return row;
    }

    public CustomToggleField? Toggle(string name, string des, bool pre, Action<bool>? onValueChanged)
    {
        var row = Row<CustomToggleField>(ToggleTemplate, name);
        row?.Init(des, onValueChanged, pre);
        return row;
    }

    public CustomDropdown? Dropdown(string name, string des, IReadOnlyList<string> options, int index, Action<int>? onValueChanged)
    {
        var row = Row<CustomDropdown>(DropdownTemplate, name);
        row?.Init(des, options, index, onValueChanged);
        return row;
    }

    public CustomDropdown? Dropdown<TEnum>(string name, string des, TEnum shown, Action<TEnum>? onValueChanged) where TEnum : struct, Enum
    {
        var row = Row<CustomDropdown>(DropdownTemplate, name);
        row?.Init(des, Array.IndexOf(Enum.GetValues<TEnum>().OrderBy(v => Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray(), shown), onValueChanged);
        return row;
    }

    private T? Row<T>(string template, string name) where T : Component
    {
        if (Container == null) return null;
        var go = UiTemplates.Instantiate(m_Runtime, UiTemplates.PathOf("Editor", template), Container, "Editor row");
        if (go == null) return null;
        go.Name = name;
        return go.GetComponent<T>();
    }
}
