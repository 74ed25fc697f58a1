using Engine.Rendering;
using Game.Gameplay.Products;

namespace Game.UI.Level;

/// <summary>
/// Points at one target product while the compass runs: a ring over it while it is on screen, an arrow at the
/// screen's edge turned toward it while it is not. It goes when its product is swallowed.
/// </summary>
public sealed class CompassPointer : Behaviour
{
    private Product? _targetProduct;
    private RectTransform? _rectTrans;
    private RectTransform? _rectParent;
    private Transform? _rectArrow;
    private GameObject? _goPointer;
    private GameObject? _goIndicator;
    private Image? _imgIcon;

    public Product? Product => _targetProduct;

    /// <summary>True while the product is on screen and the ring is shown over it.</summary>
    public bool OnScreen { get; private set; }

    public void Init(Product product, int productId)
    {
        _targetProduct = product;
        _rectTrans = Transform as RectTransform;
        _rectParent = Transform.Parent as RectTransform;
        _rectArrow = Transform.Find("Pointer/Arrow");
        _goPointer = Transform.Find("Pointer")?.GameObject;
        _goIndicator = Transform.Find("Indicator")?.GameObject;
        _imgIcon = HudAssets.Part<Image>(Transform, "Icon");
        if (_imgIcon != null) _imgIcon.Sprite = HudAssets.ProductIcon(productId);
        Place();
    }

    protected override void LateUpdate() => Place();

    private void Place()
    {
        var product = _targetProduct;
        if (product == null || product.IsEaten || !product.Shown)
        {
            EngineObject.Destroy(GameObject);
            return;
        }
        var camera = Camera.FindMain(Runtime);
        if (camera == null || _rectTrans == null || _rectParent == null) return;
        var size = new Vector2(EngineRuntime.LogicalWidth, EngineRuntime.LogicalHeight);
        var position = product.Transform.Position;
        var screen = camera.View(size.X / size.Y).WorldToScreen(position, size.X, size.Y);
        var falling = position.Y < 0;
        // Behind the camera counts as off screen, on the side the product lies.
        var p = screen is { } s ? _rectParent.ScreenToLocal(s) : new Vector2(0, -size.Y);
        var half = _rectParent.Size / 2;
        OnScreen = screen != null && p.X >= -half.X && p.Y >= -half.Y && p.X < half.X && p.Y < half.Y;
        _goPointer?.SetActive(!OnScreen && !falling);
        _imgIcon?.GameObject.SetActive(!OnScreen && !falling);
        _goIndicator?.SetActive(OnScreen && !falling);
        var own = _rectTrans.Size / 2;
        var candidate = new Vector2(Math.Clamp(p.X, -half.X + own.X, half.X - own.X), Math.Clamp(p.Y, -half.Y + own.Y, half.Y - own.Y));
        _rectTrans.AnchoredPosition = candidate;
        if (_rectArrow != null)
            _rectArrow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(candidate.Y, candidate.X));
    }
}
