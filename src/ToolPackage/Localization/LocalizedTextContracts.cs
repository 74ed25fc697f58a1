namespace ToolPackage.Localization;

/// <summary>
/// A component on a label that turns a localization key and its arguments into the label's text (the game's
/// localized-text component). <see cref="TextExtension.SetLocalText(Engine.UI.Label, string)"/> hands keys to it.
/// </summary>
public interface ILocalizedText
{
    /// <summary>Stores the key and arguments (null for none) and refreshes the label at once.</summary>
    void SetKey(string key, string[]? args);
}

/// <summary>A component on an image that shows the current language's picture for a key.</summary>
public interface ILocalizedImage
{
    void SetKey(string key);
}

/// <summary>
/// Looks localized texts up by key. The localization module registers one per runtime
/// (<c>runtime.Services.Set&lt;ILocalizedTextSource&gt;(...)</c>); the tool package never reads dictionaries itself.
/// </summary>
public interface ILocalizedTextSource
{
    /// <summary>The text stored for the key, or null when the dictionary has none.</summary>
    string? GetText(string key);
}

/// <summary>A text source over a lookup function, for modules that already have one.</summary>
public sealed class DelegateTextSource : ILocalizedTextSource
{
    private readonly Func<string, string?> m_Lookup;

    public DelegateTextSource(Func<string, string?> lookup) => m_Lookup = lookup ?? throw new ArgumentNullException(nameof(lookup));

    public string? GetText(string key) => m_Lookup(key);
}
