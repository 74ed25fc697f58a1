namespace Engine.Platform;

/// <summary>Where a desktop program keeps its data (the XDG base-directory rules).</summary>
public static class DataFolders
{
    /// <summary>
    /// The persistent folder: the one given on the command line, else $XDG_DATA_HOME/app, else
    /// ~/.local/share/app. A relative XDG_DATA_HOME is ignored, as the XDG rules say.
    /// </summary>
    public static string ResolvePersistent(string appName, string? dataDirSwitch, Func<string, string?> environment, string homeFolder)
    {
        CheckAppName(appName);
        if (!string.IsNullOrWhiteSpace(dataDirSwitch)) return Path.GetFullPath(dataDirSwitch);
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, appName);
        return Path.Combine(homeFolder, ".local", "share", appName);
    }

    internal static void CheckAppName(string appName)
    {
        if (string.IsNullOrWhiteSpace(appName) || appName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0
            || appName is "." or ".." || appName.Contains('/') || appName.Contains('\\'))
            throw new ArgumentException($"'{appName}' is not a usable application name.", nameof(appName));
    }
}
