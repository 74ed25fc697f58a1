namespace Game.UI.Level;

/// <summary>
/// One target slot of the heads-up display: the product's picture and its remaining count. It glides to its
/// placeholder in the layout when the row changes, pops open after its delay, pulses when a flying icon lands,
/// and once its count is 0 shows a tick and goes.
/// </summary>
public sealed class CollectTarget : Behaviour
{
    /// <summary>Layout units the slot glides per sixtieth of a second.</summary>
    public const float FrameDistance = 19.3f;
    public const float CompleteSeconds = 2.3333333f;
    public const float BonusProductId = 20001;

    private Image? _imgProduct;
    private Label? _tmpCount;
    private GameObject? _countBadge;
    private GameObject? _check;
    private RectTransform? _layoutTarget;
    private Tween? m_Pulse;

    public int ProductId { get; private set; }

    /// <summary>The count the slot shows.</summary>
    public string CountText => _tmpCount?.Text ?? string.Empty;

    /// <summary>Where flying icons of this product end: the centre of its picture.</summary>
    public Vector3 IconPos => IconTransform.Position;

    public Transform IconTransform => _imgProduct?.Transform ?? Transform;

    public void Init(int productId, int count, RectTransform placeholder)
    {
        ProductId = productId;
        _layoutTarget = placeholder;
        _imgProduct = HudAssets.Part<Image>(Transform, "Icon");
        _tmpCount = HudAssets.Part<Label>(Transform, "Count/Text");
        _countBadge = Transform.Find("Count")?.GameObject;
        _check = Transform.Find("Check")?.GameObject;
        if (_imgProduct != null) _imgProduct.Sprite = HudAssets.ProductIcon(productId);
        SetCount(count);
        Transform.LocalScale = Vector3.Zero;
    }

    /// <summary>Pops the slot open after the delay (game time).</summary>
    public void Open(float delay)
    {
        var tweens = TweenManager.For(Runtime);
        tweens.Float(0f, 1f, 0.25f, s => Transform.LocalScale = new Vector3(s)).WithEase(Ease.OutBack).WithDelay(delay).SetTarget(this);
    }

    protected override void Update()
    {
        if (_layoutTarget == null || !_layoutTarget.IsAlive()) return;
        var from = Transform.Position;
        var to = _layoutTarget.Position;
        var gap = Vector3.Distance(from, to);
        if (gap < 0.1f) return;
        var step = Math.Clamp(Time.DeltaTime * 60f * FrameDistance / gap, 0f, 1f);
        Transform.Position = Vector3.Lerp(from, to, step);
    }

    /// <summary>Puts the slot where its placeholder is, without gliding (a new row).</summary>
    public void SnapToPlaceholder()
    {
        if (_layoutTarget != null) Transform.Position = _layoutTarget.Position;
    }

    /// <summary>A flying icon landed: the new count, a pulse; at 0 the tick, and the slot goes a little later.</summary>
    public void OnCollect(int count)
    {
        SetCount(count);
        m_Pulse?.Kill();
        var tweens = TweenManager.For(Runtime);
        m_Pulse = tweens.Float(1.25f, 1f, 0.3f, s => Transform.LocalScale = new Vector3(s)).WithEase(Ease.OutQuad).SetTarget(this);
        if (count != 0) return;
        GameCenter.Sound?.PlaySound(EnumSound.CompleteCollect);
        _countBadge?.SetActive(false);
        _check?.SetActive(true);
        this.DelayAction(CompleteSeconds, Remove);
    }

    private void Remove()
    {
        if (_layoutTarget.IsAlive()) EngineObject.Destroy(_layoutTarget!.GameObject);
        EngineObject.Destroy(GameObject);
        LevelEvents.Fire(this, CollectTargetItemHideEventArgs.Create(ProductId));
    }

    private void SetCount(int count)
    {
        if (_tmpCount != null) _tmpCount.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
