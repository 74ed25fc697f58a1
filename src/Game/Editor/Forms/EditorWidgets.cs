using System.Globalization;
using Engine.Scene;
using Engine.UI;
using Game.Activity.Rewards;
using Game.Gameplay.Level;

namespace Game.Editor.Forms;

/// <summary>The product pictures the editor's lists show: "Product_{id}" of the "Product" pictures, cached.</summary>
public static class EditorPictures
{
    public const string ProductFolder = "Product";

    // The product pictures are loose pictures, never packed in an atlas: read by their path, so no atlas is looked for.
    public static Sprite? Product(int id) => SpriteLoader.LoadPicture(SpriteLoader.AssetName(ProductFolder, "Product_" + id.ToString(CultureInfo.InvariantCulture)));

    /// <summary>Shows a product's picture; without one the image stays empty and the row shows only the id.</summary>
    public static void Show(Image? image, int id)
    {
        if (image == null) return;
        image.Sprite = Product(id);
        image.Enabled = image.Sprite != null;
    }
}

/// <summary>A dropdown row: a label and a list of options; choosing one reports its index.</summary>
public sealed class CustomDropdown : Component
{
    public Label? _label;
    public Dropdown? _tDd;

    public Dropdown? Control => _tDd;

    /// <summary>
    /// Fills the list and shows <paramref name="index"/> before the handler is added, so the first option shown
    /// reports nothing. A row without its list shows only its label.
    /// </summary>
    public void Init(string des, IReadOnlyList<string> options, int index, Action<int>? onValueChanged)
    {
        if (_label != null) _label.Text = des;
        if (_tDd == null) return;
        _tDd.Options.Clear();
        _tDd.Options.AddRange(options);
        _tDd.SetValueWithoutNotify(index);
        _tDd.ValueChanged += i => onValueChanged?.Invoke(i);
    }
}

/// <summary>An entry of the product palette: the product's picture and id; switched on, it reports its product.</summary>
public sealed class EditorProductItem : Component
{
    public Image? imgProduct;
    public Toggle? toggle;
    public Label? _txtProductId;
    private int _productId;

    public int ProductId => _productId;
    public Toggle? Toggle => toggle ??= GetComponent<Toggle>();

    public void Init(int id, ToggleGroup? group)
    {
        _productId = id;
        // The second bonus product has no picture of its own: it looks like the first.
        EditorPictures.Show(imgProduct, id == 20001 ? 20000 : id);
        if (_txtProductId != null) _txtProductId.Text = id.ToString(CultureInfo.InvariantCulture);
        if (Toggle != null) Toggle.Group = group;
    }

    public void AddSelectHandler(Action<int>? onSelected, Action<int>? onDeselect)
    {
        if (Toggle == null) return;
        Toggle.ValueChanged += on =>
        {
            if (on) onSelected?.Invoke(_productId);
            else onDeselect?.Invoke(_productId);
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
