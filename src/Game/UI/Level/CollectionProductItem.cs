namespace Game.UI.Level;

/// <summary>One counter of collected coins or collection items: the product's picture and how many were swallowed.</summary>
public sealed class CollectionProductItem : Behaviour
{
    private Label? _txtNum;
    private CanvasGroup? _canvasGroup;

    public int ProductId { get; private set; }

    public string CountText => _txtNum?.Text ?? string.Empty;

    public bool IsShown => _canvasGroup?.Alpha > 0;

    /// <summary>Starts hidden at 0; the first icon that lands shows it.</summary>
    public void Init(int productId)
    {
        ProductId = productId;
        _txtNum = HudAssets.Part<Label>(Transform, "Num");
        _canvasGroup = GetComponent<CanvasGroup>();
        var icon = HudAssets.Part<Image>(Transform, "Icon");
        if (icon != null) icon.Sprite = HudAssets.ProductIcon(productId);
        if (_txtNum != null) _txtNum.Text = "0";
        if (_canvasGroup != null) _canvasGroup.Alpha = 0;
    }

    public void Show(int count)
    {
        if (_txtNum != null) _txtNum.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_canvasGroup != null) _canvasGroup.Alpha = 1;
    }
}
