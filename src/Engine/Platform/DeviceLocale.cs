namespace Engine.Platform;

/// <summary>The device's language and region, from the locale variables or else the current culture.</summary>
public static class DeviceLocale
{
    /// <summary>A culture name ("en-US", "zh-CN"), "en" when nothing usable is set.</summary>
    public static string Language(Func<string, string?> environment, CultureInfo culture)
    {
        var fromEnvironment = FromPosixLocale(environment("LC_ALL")) ?? FromPosixLocale(environment("LC_MESSAGES"))
            ?? FromPosixLocale(environment("LANG"));
        if (fromEnvironment != null) return fromEnvironment;
        return string.IsNullOrEmpty(culture.Name) ? "en" : culture.Name;
    }

    /// <summary>The two-letter region of a culture name, or empty when it names none.</summary>
    public static string Region(string cultureName)
    {
        var dash = cultureName.LastIndexOf('-');
        if (dash < 0) return "";
        var region = cultureName[(dash + 1)..];
        return region.Length == 2 && region.All(char.IsAsciiLetter) ? region.ToUpperInvariant() : "";
    }

    /// <summary>"zh_CN.UTF-8" or "de_DE@euro" to "zh-CN"/"de-DE"; null for empty, "C" and "POSIX".</summary>
    internal static string? FromPosixLocale(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        var name = value;
        var cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0) name = name[..cut];
        if (name is "" or "C" or "POSIX") return null;
        var parts = name.Split('_');
        if (parts.Length > 2 || parts[0].Length is < 2 or > 3 || !parts[0].All(char.IsAsciiLetter)) return null;
        var language = parts[0].ToLowerInvariant();
        if (parts.Length == 1) return language;
        if (parts[1].Length != 2 || !parts[1].All(char.IsAsciiLetter)) return language;
        return language + "-" + parts[1].ToUpperInvariant();
    }
}
