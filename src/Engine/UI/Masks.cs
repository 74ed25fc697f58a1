namespace Engine.UI;

/// <summary>Clips its children to its rectangle (drawing and hits).</summary>
public sealed class RectMask : Behaviour
{
    public RectTransform RectTransform => (RectTransform)Transform;

    internal bool Allows(Vector2 world) => RectTransform.ContainsWorldPoint(world);
}

/// <summary>
/// Clips its children to the shape of the graphic on its object. Drawing clips to the rectangle around the
/// shape; hits also test the sprite's alpha, so a child outside a round mask cannot be hit.
/// </summary>
public sealed class Mask : Behaviour
{
    /// <summary>Whether the masking graphic itself is drawn.</summary>
    public bool ShowMaskGraphic { get; set; } = true;

    /// <summary>Sprite alpha at or above this counts as inside the shape.</summary>
    public float AlphaThreshold { get; set; } = 0.5f;

    public RectTransform RectTransform => (RectTransform)Transform;

    internal bool Allows(Vector2 world)
    {
        if (!RectTransform.ContainsWorldPoint(world)) return false;
        var image = GetComponent<Image>();
        if (image?.Sprite == null) return true;
        var local = RectTransform.WorldToLocal(world);
        var r = RectTransform.Rect;
        var u = (local.X - r.X) / Math.Max(1e-5f, r.Width);
        var v = (local.Y - r.Y) / Math.Max(1e-5f, r.Height);
        return image.Sprite.AlphaAt(u, v) >= AlphaThreshold;
    }
}
