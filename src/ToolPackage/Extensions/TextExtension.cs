using ToolPackage.Localization;

namespace ToolPackage.Extensions;

/// <summary>
/// Sets labels by localization key. A label with localized-text components hands them the key and arguments;
/// a label without one shows the dictionary's text of the key, or the key itself when the dictionary has none,
/// used as a composite format ("Lv.{0}") when arguments are given.
/// The overloads take any <see cref="Label"/>, so plain and rich-text labels share them.
/// </summary>
public static class TextExtension
{
    public static void SetLocalText(this Label label, string key) => Apply(label, key, null, format: false);

    public static void SetLocalText(this Label label, string key, string? arg) => Apply(label, key, new[] { arg ?? string.Empty }, format: true);

    /// <summary>A null array counts as no arguments.</summary>
    public static void SetLocalText(this Label label, string key, params string[]? args) => Apply(label, key, args, format: args != null);

    /// <summary>Dictionaries store line breaks as the two characters backslash and n, so keys must match that form.</summary>
    public static string EscapeLineBreaks(string key)
        => key.IndexOfAny(LineBreaks) < 0 ? key : key.Replace("\r\n", "\\n", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal).Replace("\r", "\\n", StringComparison.Ordinal);

    private static readonly char[] LineBreaks = { '\n', '\r' };

    private static void Apply(Label label, string key, string[]? args, bool format)
    {
        ArgumentNullException.ThrowIfNull(label);
        key = EscapeLineBreaks(key ?? string.Empty);
        var components = label.GameObject.GetComponents<ILocalizedText>();
        if (components.Count > 0)
        {
            foreach (var c in components) c.SetKey(key, args);
            return;
        }
        // A label without a localized-text component still shows the dictionary's text of the key.
        label.Text = LocalizedTextResolver.Resolve(label.Runtime, key, format ? args : null);
    }
}

/// <summary>Sets images by localization key through their localized-image component.</summary>
public static class ImageExtension
{
    /// <summary>Does nothing when the image has no localized-image component.</summary>
    public static void SetLocalSprite(this Image image, string key)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.GameObject.GetComponent<ILocalizedImage>()?.SetKey(key ?? string.Empty);
    }
}
