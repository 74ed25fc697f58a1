/*
 * Start loads the picture for the key and then subscribes to language changes; each such event,
 * like each SetKey call, runs the same load again. The path is built from the key and the current
 * language, and the sprite goes to the Image on the same object.
 */
using ToolPackage.Localization;

namespace Game.UI.Localization;

/// <summary>An image whose artwork carries words: it shows the current language's picture for its key.</summary>
public sealed class LocalizedImage : Behaviour, ILocalizedImage
{
    private Image? m_Image;
    private Sprite? m_LoadedAsset;
    private LanguageChangeListener? m_Listener;

    /// <summary>
    /// Assigning this loads nothing by itself; SetKey also reloads at once.
    /// </summary>
    public string Key { get; set; } = string.Empty;

    protected override void Awake() => m_Image = GetComponent<Image>();

    protected override void Start()
    {
        LoadLocalizedTexture();
        m_Listener ??= new LanguageChangeListener(OnLanguageChanged);
        m_Listener.Subscribe();
    }

    protected override void OnDestroy()
    {
        m_Listener?.Unsubscribe();
        UnloadTexture();
    }

    public void SetKey(string key)
    {
        Key = key ?? string.Empty;
        LoadLocalizedTexture();
    }

    public void OnLanguageChanged(object? sender, GameEventArgs e)
    {
        if (e is LanguageChangedEventArgs) LoadLocalizedTexture();
    }

    public void LoadLocalizedTexture()
    {
        // With an empty key the picture already shown stays.
        if (string.IsNullOrEmpty(Key)) return;
        var localization = GameCenter.Find<LocalizationComponent>();
        var language = localization == null ? Framework.Localization.Language.English : localization.Language;
        // A key "Title" asks for "Pics/Title.png" in the current language, or in English without a
        // localization component.
        var path = AssetUtility.GetLocalizationAsset("Pics/" + Key + ".png", language);
        UnloadTexture();
        var sprite = SpriteLoader.LoadPicture(path);
        // On failure the Image keeps its previous sprite, which may be in the former language.
        if (sprite == null)
        {
            Log.Error("Load localized image fail: " + path);
            return;
        }
        // SetKey may come before Awake has filled the field.
        m_Image ??= GetComponent<Image>();
        if (m_Image == null) return;
        m_Image.Sprite = sprite;
        m_Image.SetNativeSize();
        m_LoadedAsset = sprite;
    }

    // Pictures are decoded into sprites the loader owns; forgetting ours is all there is to release.
    public void UnloadTexture() => m_LoadedAsset = null;
}
