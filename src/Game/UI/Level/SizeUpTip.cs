namespace Game.UI.Level;

/// <summary>
/// The banner over the hole when it grows a size: the new size in digit sprites on the level art, or the tool
/// art alone when the scope made it bigger. The hole keeps one, shows it at each growth and hides it after a second.
/// </summary>
public sealed class SizeUpTip : Behaviour
{
    public const string WidgetName = "SizeUpTip";
    public const float ShowSeconds = 1f;
    public static readonly Vector2 AnchoredAt = new(0, 132.3f);

    private RectTransform? _rectSize;
    private RichLabel? _tmpNum;
    private GameObject? _goSize, _goSizeUp;
    private readonly Dictionary<int, string> _numberTexts = new();

    public string NumberText => _tmpNum?.Text ?? string.Empty;
    public bool ShowsSize => _goSize is { ActiveSelf: true };
    public bool ShowsSizeUp => _goSizeUp is { ActiveSelf: true };

    protected override void Awake()
    {
        _goSize = Transform.Find("Size")?.GameObject;
        _goSizeUp = Transform.Find("SizeUp")?.GameObject;
        _rectSize = Transform.Find("Size/Num") as RectTransform;
        _tmpNum = _rectSize?.GameObject.GetComponent<RichLabel>();
        if (_tmpNum != null) FillDigitSheet(_tmpNum);
    }

    public void Init(bool fromTool, int level)
    {
        if (Transform is RectTransform rect) rect.AnchoredPosition = AnchoredAt;
        _goSize?.SetActive(!fromTool);
        _goSizeUp?.SetActive(fromTool);
        if (fromTool || _tmpNum == null) return;
        // The banner is shown again at every size; each size's text is made once.
        if (!_numberTexts.TryGetValue(level, out var text)) _numberTexts[level] = text = Popups.SizeUpTipText.For(level);
        _tmpNum.Text = text;
        if (_rectSize != null) _rectSize.AnchoredPosition = new Vector2(-0.5f * _tmpNum.PreferredWidth, 0);
    }

    // The label's inline sprites by number: 0 to 9 the digits, 16 the trailing arrow (10 to 15 are never named).
    private void FillDigitSheet(RichLabel label)
    {
        var arrow = HudAssets.Sprite(Runtime, "GameView/Game_SizeUp_Arrow");
        label.SpriteSheet.Clear();
        for (var i = 0; i <= Popups.SizeUpTipText.TrailingSprite; i++)
        {
            var sprite = i < 10 ? HudAssets.Sprite(Runtime, "GameView/Game_Digit_" + i) : arrow;
            if (sprite == null) return;
            label.SpriteSheet.Add(sprite);
        }
    }
}
