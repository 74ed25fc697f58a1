/*
 * Holds the framework's version constant and looks the game's version up through an installable
 * helper; with none installed, the text reads as empty and the number as 0.
 */
namespace Framework;

/// <summary>Answers the game's version; installed by the base component.</summary>
public interface IVersionHelper
{
    string GameVersion { get; }
    int InternalGameVersion { get; }
}

public static class Version
{
    public const string FrameworkVersion = "2021.05.31";

    private static IVersionHelper? s_VersionHelper;

    public static void SetVersionHelper(IVersionHelper? versionHelper) => s_VersionHelper = versionHelper;

    public static string GameVersion => s_VersionHelper?.GameVersion ?? string.Empty;
    public static int InternalGameVersion => s_VersionHelper?.InternalGameVersion ?? 0;
}
