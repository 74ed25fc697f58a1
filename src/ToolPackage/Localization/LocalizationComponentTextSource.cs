namespace ToolPackage.Localization;

/// <summary>
/// Localized texts from the runtime's localization component, looked up at each call so a dictionary reloaded
/// for another language is seen at once. Without the component every key is missing.
/// </summary>
public sealed class LocalizationComponentTextSource : ILocalizedTextSource
{
    public string? GetText(string key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        return GameEntry.GetComponent<LocalizationComponent>()?.GetRawString(key);
    }
}
