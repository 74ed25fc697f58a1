namespace Game.Editor.Forms;

/// <summary>
/// The rectangle drawn over the view while products are box-selected. Points are logical screen points (y down);
/// the rectangle is anchored to the bottom-left corner of the form, whose y runs up.
/// </summary>
public sealed class SelectionBox : Behaviour
{
    private RectTransform? rectTransform;
    private Image? selectionImage;

    protected override void Awake()
    {
        rectTransform = Transform as RectTransform;
        selectionImage = GameObject.GetComponent<Image>();
        if (selectionImage != null) selectionImage.Enabled = false;
    }

    public bool Shown => selectionImage is { Enabled: true };

    public void UpdateSelection(Vector2 startPos, Vector2 currentPos)
    {
        if (rectTransform == null || selectionImage == null) return;
        selectionImage.Enabled = true;
        var a = new Vector2(startPos.X, EngineRuntime.LogicalHeight - startPos.Y);
        var b = new Vector2(currentPos.X, EngineRuntime.LogicalHeight - currentPos.Y);
        rectTransform.AnchoredPosition = (a + b) / 2;
        rectTransform.SizeDelta = Vector2.Abs(b - a);
    }

    public void Hide()
    {
        if (selectionImage != null) selectionImage.Enabled = false;
    }
}
