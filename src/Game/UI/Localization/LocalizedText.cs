using ToolPackage.Localization;

namespace Game.UI.Localization;

/// <summary>
/// A label's text by localization key and arguments: the dictionary text (the key itself when missing), plural
/// spans resolved, then formatted with the arguments. It re-renders itself whenever the language changes.
/// </summary>
public class LocalizedText : Behaviour, ILocalizedText
{
    private string m_Key = string.Empty;
    private string[] m_Args = Array.Empty<string>();
    private List<Label>? m_Labels;
    private LanguageChangeListener? m_Listener;

    public string Key => m_Key;
    public IReadOnlyList<string> Args => m_Args;

    /// <summary>The text the labels show now.</summary>
    public string Shown { get; private set; } = string.Empty;

    protected override void Awake() => m_Labels = new List<Label>(GameObject.GetComponents<Label>());

    protected override void Start()
    {
        OnGoLive();
        m_Listener ??= new LanguageChangeListener(OnLanguageChanged);
        m_Listener.Subscribe();
    }

    protected override void OnDestroy()
    {
        m_Listener?.Unsubscribe();
    }

    /// <summary>Sets the key in a template before the component goes live, when no key is set yet.</summary>
    public void EditorSetKey(string key)
    {
        if (string.IsNullOrEmpty(m_Key)) m_Key = key ?? string.Empty;
    }

    public virtual void SetKey(string key, string[]? args)
    {
        m_Key = key ?? string.Empty;
        m_Args = args ?? Array.Empty<string>();
        RefreshText();
    }

    public virtual void OnLanguageChanged(object? sender, GameEventArgs e)
    {
        if (e is LanguageChangedEventArgs) RefreshText();
    }

    public void RefreshText()
    {
        var text = Compose(Resolve());
        Shown = text;
        m_Labels ??= new List<Label>(GameObject.GetComponents<Label>());
        foreach (var label in m_Labels)
            if (label.IsAlive()) label.Text = text;
    }

    protected virtual void OnGoLive() => RefreshText();

    /// <summary>What the labels show for the resolved text; icon texts wrap it.</summary>
    protected virtual string Compose(string text) => text;

    private string Resolve()
    {
        if (string.IsNullOrEmpty(m_Key)) return string.Empty;
        var localization = GameCenter.Find<LocalizationComponent>();
        var text = localization?.GetRawString(m_Key) ?? m_Key;
        if (m_Args.Length == 0) return text;
        text = localization.ParsePluralNouns(text, m_Args);
        return TextFormat.SafeFormat(text, m_Args);
    }
}

/// <summary>A localized text between a fixed prefix and suffix, typically inline sprite tags of a rich label.</summary>
public sealed class LocalizedIconText : LocalizedText
{
    public string Prefix { get; set; } = string.Empty;
    public string Suffix { get; set; } = string.Empty;

    protected override string Compose(string text) => Prefix + text + Suffix;
}
