namespace ToolPackage.UI;

/// <summary>
/// Clips its children to the shape of the image on its object, cut at <see cref="AlphaCut"/>, without drawing the
/// shape itself; hits on it count only inside its rectangle. The toolkit's mask does the clipping.
/// </summary>
public sealed class SmoothMask : Behaviour
{
    private Mask? m_Mask;

    public float AlphaCut { get; set; } = 0.6f;

    public bool MaskEnabled => IsActiveAndEnabled && GetComponent<Graphic>() != null;

    protected override void OnEnable()
    {
        if (GetComponent<Image>() is { } image) image.Color = new Color(1, 1, 1, AlphaCut);
        m_Mask = GetComponent<Mask>() ?? GameObject.AddComponent<Mask>();
        m_Mask.Enabled = true;
        m_Mask.ShowMaskGraphic = false;
        m_Mask.AlphaThreshold = AlphaCut;
    }

    protected override void OnDisable()
    {
        if (m_Mask != null && m_Mask.IsAlive()) m_Mask.Enabled = false;
    }

    /// <summary>Inside the mask's rectangle while it masks; anywhere otherwise.</summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint) => !IsActiveAndEnabled || ((RectTransform)Transform).ContainsScreenPoint(screenPoint);
}
