/*
 * Shows one row per language from LanguageChoice and keeps the player's pick pending until OK.
 * Opening rebuilds the rows and marks the current language; a tap on a row calls back into the
 * popup, which records the pick and updates the mark on each row. OK applies the pick through
 * LanguageChoice.Switch, whereas the close button drops it. Both then close this popup and open
 * the home settings again.
 */
using Framework.Localization;

namespace Game.UI.Home.Settings;

/// <summary>
/// The language popup (form 1033): the offered languages, the current one marked; OK switches the whole interface
/// to the chosen one and goes back to the settings popup, closing keeps the language.
/// </summary>
public sealed class SettingLocalizationView : GuiFormPopUp
{
    public const string ItemTemplate = "LanguageItem";

    private Button? _closeBtn, _okBtn;
    private RectTransform? _scrollContent;
    /// <summary>
    /// The pending pick, not the active language: InitView resets it to the current one, so a pick
    /// dropped by closing does not come back on the next open.
    /// </summary>
    private Language _selectedLanguage;

    public Language SelectedLanguage => _selectedLanguage;
    public IReadOnlyList<LocalizationLanguageItem> Items => _scrollContent?.GameObject.GetComponentsInChildren<LocalizationLanguageItem>() ?? new List<LocalizationLanguageItem>();

    protected override void OnInit(object? userData)
    {
        _closeBtn = Bind<Button>("Container/Close");
        _okBtn = Bind<Button>("Container/OK");
        _scrollContent = Bind<RectTransform>("Container/List/Content");
        base.OnInit(userData);
    }

    protected override void AddButtonListener()
    {
        _okBtn!.Clicked += () =>
        {
            GameCenter.Sound?.PlaySound(EnumSound.ButtonClick);
            // Does nothing if the pick is already the active language. It runs before
            // BackToSettings, so the settings popup is opened after the switch.
            LanguageChoice.Switch(_selectedLanguage);
            BackToSettings();
        };
        _closeBtn!.Clicked += BackToSettings;
    }

    /// <summary>
    /// Without a UI component the popup only closes and nothing is opened in its place.
    /// </summary>
    private void BackToSettings()
    {
        Close();
        if (GameCenter.UI != null) UIExtension.OpenUIForm(GameCenter.UI, EnumUIForm.HomeSettingsView, "localization", null, closeLast: true);
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        InitView();
    }

    public void InitView()
    {
        // Must be set before the loop, which marks each new row against it.
        _selectedLanguage = LanguageChoice.Current;
        var content = _scrollContent!;
        // Old rows go at once, last first so the remaining indices stay valid; Items then finds
        // only the rows built below.
        for (var i = content.ChildCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(content.GetChild(i).GameObject);
        var languages = LanguageChoice.Valid;
        var path = UiTemplates.PathOf("Popup", ItemTemplate);
        for (var i = 0; i < languages.Count; i++)
        {
            var item = UiTemplates.Instantiate(Runtime, path, content)?.GetComponent<LocalizationLanguageItem>();
            if (item == null) continue;
            // The language is assigned before InitView, which reads it to write the row's label.
            item._language = languages[i];
            item._onSelectedAction = OnLanguageSelected;
            // A separator follows every row but the last: with six languages, rows 0 to 4 show it
            // and row 5 does not.
            item.InitView(i < languages.Count - 1);
            item.UpdateSelectedObj(_selectedLanguage);
        }
    }

    public void OnLanguageSelected(Language language)
    {
        _selectedLanguage = language;
        foreach (var item in Items) item.UpdateSelectedObj(language);
    }
}

/// <summary>One language of the language popup: its own name, a selection mark and a separator.</summary>
public sealed class LocalizationLanguageItem : Behaviour
{
    /// <summary>
    /// Each name is written in its own language, so players can find theirs whatever the interface
    /// shows. A language without an entry is shown by its enum name.
    /// </summary>
    public static readonly IReadOnlyDictionary<Language, string> Languages = new Dictionary<Language, string>
    {
        [Language.English] = "English",
        [Language.French] = "Français",
        [Language.Spanish] = "Español",
        [Language.PortuguesePortugal] = "Português",
        [Language.Russian] = "Русский",
        [Language.German] = "Deutsch",
    };

    public Button? _selectBtn { get; set; }
    public Label? _languageTmp { get; set; }
    public GameObject? _selectedObj { get; set; }
    public GameObject? _lineObj { get; set; }
    public Language _language { get; set; }
    public Action<Language>? _onSelectedAction { get; set; }

    /// <summary>
    /// Leaves the selection mark untouched; UpdateSelectedObj has to be called separately.
    /// </summary>
    public void Init(Language language, Action<Language>? onSelected, bool showLine)
    {
        _language = language;
        _onSelectedAction = onSelected;
        InitView(showLine);
    }

    public void InitView(bool showLine)
    {
        _languageTmp?.SetLocalText(GetLanguageStr(_language));
        _lineObj?.SetActive(showLine);
    }

    public static string GetLanguageStr(Language language) => Languages.TryGetValue(language, out var name) ? name : language.ToString();

    public void UpdateSelectedObj(Language language) => _selectedObj?.SetActive(language == _language);

    protected override void Start()
    {
        _selectBtn ??= GetComponent<Button>();
        // The lambda reads the callback and the language at the moment of the click, so values
        // assigned after Start still count, and a row without a callback ignores the tap.
        if (_selectBtn != null) _selectBtn.Clicked += () => _onSelectedAction?.Invoke(_language);
    }
}
