namespace Game.Editor.Forms;

/// <summary>The product pictures the editor's lists show: "Product_{id}" of the "Product" pictures, cached.</summary>
public static class EditorPictures
{
    public static Sprite? Product(int id) => Game.UI.Level.HudAssets.ProductIcon(id);

    /// <summary>Shows a product's picture; without one the image stays empty and the row shows only the id.</summary>
    public static void Show(Image? image, int id)
    {
        if (image == null) return;
        image.Sprite = Product(id);
        image.Enabled = image.Sprite != null;
    }
}

/// <summary>A button row: the button's label and what a click does.</summary>
public sealed class CustomButton : Component
{
    public Label? _label;
    public Button? _btnMain;

    public void Init(string des, Action? onClick)
    {
        if (_label != null) _label.Text = des;
        if (_btnMain != null && onClick != null) _btnMain.Clicked += onClick;
    }
}

/// <summary>A labelled single-line field; the end of an edit reports the field's text.</summary>
public sealed class CustomInputField : Component
{
    public Label? _label;
    public InputField? _if;

    public string Label => _label?.Text ?? "";
    public string Text => _if?.Text ?? "";

    /// <summary>Shows <paramref name="pre"/> without running the handler, which then hears every end of edit.</summary>
    public void Init(string des, Action<string>? onEndEdit, string pre)
    {
        if (_label != null) _label.Text = des;
        if (_if == null) return;
        _if.SetTextWithoutNotify(pre);
        if (onEndEdit != null) _if.EndEdit += onEndEdit;
    }

    /// <summary>Writes the field from code: no end-of-edit handler runs.</summary>
    public void Set(string value) => _if?.SetTextWithoutNotify(value);
}

/// <summary>A labelled switch; its first state is set before the handler is added, so it reports only changes.</summary>
public sealed class CustomToggleField : Component
{
    public Label? _label;
    public Toggle? _tog;

    public string Label => _label?.Text ?? "";
    public bool IsOn => _tog?.IsOn == true;

    public void Init(string des, Action<bool>? onValueChanged, bool pre)
    {
        if (_label != null) _label.Text = des;
        if (_tog == null) return;
        _tog.SetIsOnWithoutNotify(pre);
        if (onValueChanged != null) _tog.ValueChanged += onValueChanged;
    }
}

/// <summary>
/// A dropdown row: a label and a list of options; choosing one reports its index (list form) or the enum value in
/// that place (enum form). The layout gives a rich-text list (<see cref="_dp"/>), a plain one (<see cref="_tDd"/>)
/// or both; the rich one is used when present.
/// </summary>
public sealed class CustomDropdown : Component
{
    public Label? _label;
    public Dropdown? _dp;
    public Dropdown? _tDd;

    public Dropdown? Control => _dp ?? _tDd;
    public string Label => _label?.Text ?? "";

    /// <summary>
    /// Fills the list and shows <paramref name="index"/> before the handler is added, so the first option shown
    /// reports nothing. A row without its list shows only its label.
    /// </summary>
    public void Init(string des, IReadOnlyList<string> options, int index, Action<int>? onValueChanged)
    {
        if (_label != null) _label.Text = des;
        var control = Control;
        if (control == null) return;
        control.Options.Clear();
        control.Options.AddRange(options);
        control.SetValueWithoutNotify(index);
        control.ValueChanged += i => onValueChanged?.Invoke(i);
    }

    /// <summary>The enum form: one option per name in ascending order of the values; a choice reports the value.</summary>
    public void Init<TEnum>(string des, int index, Action<TEnum>? onValueChanged) where TEnum : struct, Enum
    {
        var values = Enum.GetValues<TEnum>().OrderBy(v => Convert.ToInt64(v, CultureInfo.InvariantCulture)).ToList();
        Init(des, values.Select(v => v.ToString()).ToList(), index, i => onValueChanged?.Invoke(values[i]));
    }

    /// <summary>Shows another option of the rich-text list (its handler runs when the index changes).</summary>
    public void Set(int index)
    {
        if (_dp != null) _dp.Value = index;
    }
}

/// <summary>An entry of a palette: a picture and an id in a toggle group; switched on it reports its id, switched off too.</summary>
public abstract class PaletteEntry : Component
{
    public Toggle? toggle;
    private int m_Id;

    public Toggle? Toggle => toggle ??= GetComponent<Toggle>();

    protected int Id => m_Id;

    protected void Init(int id, Label? idText, ToggleGroup? group)
    {
        m_Id = id;
        if (idText != null) idText.Text = id.ToString(CultureInfo.InvariantCulture);
        if (Toggle != null) Toggle.Group = group;
    }

    public void AddSelectHandler(Action<int>? onSelected, Action<int>? onDeselect)
    {
        if (Toggle == null) return;
        Toggle.ValueChanged += on =>
        {
            if (on) onSelected?.Invoke(m_Id);
            else onDeselect?.Invoke(m_Id);
        };
    }

    public void SetToggle(bool isOn)
    {
        if (Toggle != null) Toggle.IsOn = isOn;
    }
}

/// <summary>An entry of the product palette: the product's picture and id.</summary>
public sealed class EditorProductItem : PaletteEntry
{
    public Image? imgProduct;
    public Label? _txtProductId;

    public int ProductId => Id;

    public void Init(int id, ToggleGroup? group)
    {
        // The second bonus product has no picture of its own: it looks like the first.
        EditorPictures.Show(imgProduct, id == 20001 ? 20000 : id);
        Init(id, _txtProductId, group);
    }
}

/// <summary>An entry of the decoration palette: the decoration's picture and id.</summary>
public sealed class EditorDecorationItem : PaletteEntry
{
    public const string PictureFolder = "Editor";

    public Image? _imgDecoration;
    public Label? _txtDecorationId;

    public int DecorationId => Id;

    public void Init(int id, ToggleGroup? group)
    {
        if (_imgDecoration != null)
        {
            _imgDecoration.Sprite = SpriteLoader.GetSprite(PictureFolder, "map_a_" + id.ToString(CultureInfo.InvariantCulture));
            _imgDecoration.Enabled = _imgDecoration.Sprite != null;
        }
        Init(id, _txtDecorationId, group);
    }
}

/// <summary>An entry of the decoration-template list: the template's name ("新建模板" without one).</summary>
public sealed class EditorDecorationTemplateItem : Component
{
    public const string NewTemplate = "新建模板";

    public Label? _txtTemplateName;
    public Toggle? toggle;
    private DecorationTemplateModel? _templateModel;

    public DecorationTemplateModel? Model => _templateModel;
    public Toggle? Toggle => toggle ??= GetComponent<Toggle>();

    public void Init(DecorationTemplateModel? model, ToggleGroup? group, Action<DecorationTemplateModel?>? onSelected)
    {
        _templateModel = model;
        if (_txtTemplateName != null) _txtTemplateName.Text = string.IsNullOrEmpty(model?.templateName) ? NewTemplate : model.templateName;
        if (Toggle == null) return;
        Toggle.Group = group;
        Toggle.ValueChanged += on =>
        {
            if (on) onSelected?.Invoke(_templateModel);
        };
    }

    public void SetToggle(bool isOn)
    {
        if (Toggle != null) Toggle.IsOn = isOn;
    }
}

/// <summary>
/// A row of the target list: the product's picture, its id and how many stand on the table; switched on, the
/// product is a target asking for that many, switched off for none. Rows switched on sort first, then by id.
/// </summary>
public sealed class EditorProductTarget : Component, IComparable<EditorProductTarget>
{
    public Image? imgProduct;
    public Label? _txtProductId, _txtHasCount;
    public Toggle? _tgTarget;
    private int _productId;
    private Action<int, int>? _onTargetChangedAction;

    public int ProductId => _productId;
    public Toggle? Toggle => _tgTarget ??= GetComponent<Toggle>();
    public bool IsOn => Toggle?.IsOn == true;

    public void Init(int id, int hasCount, int targetCount, Action<int, int>? onTargetChanged)
    {
        _productId = id;
        EditorPictures.Show(imgProduct, id);
        if (_txtProductId != null) _txtProductId.Text = id.ToString(CultureInfo.InvariantCulture);
        if (_txtHasCount != null) _txtHasCount.Text = "x" + hasCount.ToString(CultureInfo.InvariantCulture);
        _onTargetChangedAction = onTargetChanged;
        if (Toggle == null) return;
        Toggle.SetIsOnWithoutNotify(targetCount > 0);
        Toggle.ValueChanged += on => _onTargetChangedAction?.Invoke(id, on ? hasCount : 0);
    }

    public int CompareTo(EditorProductTarget? other)
    {
        if (other == null) return -1;
        if (IsOn != other.IsOn) return IsOn ? -1 : 1;
        return _productId.CompareTo(other._productId);
    }
}

/// <summary>A row of the saved-template list: the template's name ("None" for no template) and its selection mark.</summary>
public class EditorTemplateItem : Component
{
    public const string NoTemplate = "None";

    public Label? txtName;
    public GameObject? objSelected;
    public Toggle? toggle;
    private TemplateModel? _model;

    public TemplateModel? Model => _model;
    public Toggle? Toggle => toggle ??= GetComponent<Toggle>();
    public string Text => txtName?.Text ?? "";

    /// <summary>
    /// The row without a template starts on, so building the saved list chooses no template; the generated list
    /// has no such row and starts with none on.
    /// </summary>
    public void Init(TemplateModel? model, ToggleGroup? group, Action<TemplateModel?>? onSelected)
    {
        _model = model;
        if (txtName != null) txtName.Text = model?.templateName ?? NoTemplate;
        objSelected?.SetActive(false);
        if (Toggle == null) return;
        Toggle.ValueChanged += on =>
        {
            objSelected?.SetActive(on);
            if (on) onSelected?.Invoke(_model);
        };
        Toggle.IsOn = model == null;
        Toggle.Group = group;
    }
}

/// <summary>A row of the generated-template list, with its delete button.</summary>
public sealed class EditorTempTemplateItem : EditorTemplateItem
{
    public Button? _btnDel;

    public void Init(TemplateModel model, ToggleGroup? group, Action<TemplateModel?>? onSelected, Action<TemplateModel>? onDeleted)
    {
        Init(model, group, onSelected);
        if (_btnDel != null) _btnDel.Clicked += () => onDeleted?.Invoke(model);
    }
}
