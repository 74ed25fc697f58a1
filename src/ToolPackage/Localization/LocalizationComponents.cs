/*
 * Keeps labels and images in step with the language of LocalizationController. Each component
 * subscribes to the controller's language event when it wakes or is enabled and unsubscribes when
 * disabled; a flag keeps the two paired, since both Awake and OnEnable may subscribe. Translation
 * is virtual, so the calls and subscriptions of a base class reach the version of the derived one.
 */
namespace ToolPackage.Localization;

/// <summary>
/// A rich label whose authored text goes through the tool package's translations, again on every language change;
/// Russian lines sit 4 units closer.
/// </summary>
public class LocalizationText : Behaviour
{
    private Label? m_Label;
    private float _originLineSpacing;
    private string _originStr = string.Empty;
    private bool m_Subscribed;

    protected Label? Label => m_Label;

    protected override void Awake()
    {
        m_Label = GetComponent<Label>();
        _originLineSpacing = m_Label?.LineSpacing ?? 1f;
        // Must follow the reading of the authored spacing above, which would otherwise be captured
        // already reduced.
        ChangeLineSpacing(null);
        Subscribe();
    }

    protected override void Start()
    {
        // The authored text is the lookup key for good: each later change translates from it, not
        // from the previous translation. Until it is read here the key is empty, and Translation
        // then leaves the label alone.
        _originStr = m_Label?.Text ?? string.Empty;
        Translation(null);
    }

    protected override void OnEnable()
    {
        Subscribe();
        Translation(null);
    }

    protected override void OnDisable()
    {
        if (!m_Subscribed) return;
        EventUtil.Unsubscribe(LocalizationController.LanguageChangedEvent, Translation);
        EventUtil.Unsubscribe(LocalizationController.LanguageChangedEvent, ChangeLineSpacing);
        m_Subscribed = false;
    }

    private void Subscribe()
    {
        if (m_Subscribed) return;
        EventUtil.Subscribe(LocalizationController.LanguageChangedEvent, Translation);
        EventUtil.Subscribe(LocalizationController.LanguageChangedEvent, ChangeLineSpacing);
        m_Subscribed = true;
    }

    public virtual void Translation(object? sender)
    {
        if (m_Label == null) return;
        var text = LocalizationController.Instance.GetLocalText(_originStr);
        if (!string.IsNullOrEmpty(text)) m_Label.Text = text;
    }

    public void ChangeLineSpacing(object? sender)
    {
        if (m_Label == null) return;
        // Computed from the authored spacing, so repeated changes do not add up: 10 gives 6 in
        // Russian and 10 again afterwards.
        m_Label.LineSpacing = LocalizationController.Instance.currentAppLanguage == DeviceLanguage.Russian ? _originLineSpacing - 4 : _originLineSpacing;
    }
}

/// <summary>A label whose text a function gives (set by code), shown again on every language change.</summary>
public sealed class LocalizationCustomText : LocalizationText
{
    private Func<string>? _translateAction;

    public void Init(Func<string> translate)
    {
        // May come before Awake: the label is still null then, and the text appears at the next
        // Translation call.
        _translateAction = translate;
        Translation(null);
    }

    public override void Translation(object? sender)
    {
        if (_translateAction == null || Label == null) return;
        var text = _translateAction();
        // A null or empty result keeps the text already shown.
        if (!string.IsNullOrEmpty(text)) Label.Text = text;
    }
}

/// <summary>An image that shows the current language's sprite of its name, when the tool package has one.</summary>
public class LocalizationImage : Behaviour
{
    private bool m_Subscribed;

    public string SpriteName { get; set; } = string.Empty;
    public bool SetNativeSize { get; set; }
    public Image? image { get; protected set; }

    protected override void Awake()
    {
        BindImage();
        EventUtil.Subscribe(LocalizationController.LanguageChangedEvent, Translation);
        m_Subscribed = true;
    }

    /// <summary>
    /// Runs before the first subscription; a derived class can override it to take the image from
    /// elsewhere.
    /// </summary>
    protected virtual void BindImage() => image = GetComponent<Image>();

    protected override void Start() => Translation(null);

    protected override void OnEnable()
    {
        if (!m_Subscribed)
        {
            EventUtil.Subscribe(LocalizationController.LanguageChangedEvent, Translation);
            m_Subscribed = true;
        }
        Translation(null);
    }

    protected override void OnDisable()
    {
        if (!m_Subscribed) return;
        EventUtil.Unsubscribe(LocalizationController.LanguageChangedEvent, Translation);
        m_Subscribed = false;
    }

    public virtual void Translation(object? sender)
    {
        var sprite = LocalizationController.Instance.GetLocalImg(SpriteName);
        // Without a sprite for this language the image keeps its present one, and a missing image
        // is not reported.
        if (sprite == null) return;
        if (image == null)
        {
            Log.Error("image is null: " + SpriteName);
            return;
        }
        image.Sprite = sprite;
        if (SetNativeSize) image.SetNativeSize();
    }
}
