namespace Game.UI.Home;

/// <summary>One tab of the home screen's tab bar: turning it on pages the screen to its page.</summary>
public sealed class HomeTab : Behaviour
{
    public Toggle? _togTab { get; set; }

    /// <summary>The tab's label; shown only while the tab is on, as the wide tab has room for it.</summary>
    public Label? _text { get; set; }

    public Image? _icon { get; set; }
    public int _pageIndex { get; set; }

    /// <summary>The rectangle whose width the tab bar animates.</summary>
    public RectTransform Content => (RectTransform)Transform;

    /// <summary>Raised when the tab is turned on by the player or by the screen.</summary>
    public event Action<HomeTab>? TurnedOn;

    public bool IsOn
    {
        get => _togTab?.IsOn ?? false;
        set
        {
            if (_togTab != null) _togTab.IsOn = value;
        }
    }

    protected override void Awake()
    {
        _togTab ??= GetComponent<Toggle>();
        if (_togTab != null) _togTab.ValueChanged += OnValueChanged;
        ShowState(IsOn);
    }

    private void OnValueChanged(bool isOn)
    {
        ShowState(isOn);
        if (!isOn) return;
        GameCenter.Sound?.PlaySound(EnumSound.ButtonClick);
        TurnedOn?.Invoke(this);
    }

    private void ShowState(bool isOn)
    {
        if (_text != null) _text.GameObject.SetActive(isOn);
        if (_icon != null) _icon.Transform.LocalScale = new System.Numerics.Vector3(isOn ? 1.15f : 1f);
    }
}
