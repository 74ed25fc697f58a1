namespace Game.Editor.Files;

/// <summary>
/// The editor's folders under the persistent data folder: saved templates, generated one-product templates,
/// saved levels and the generator's levels. Every file the editor and the generator write lies directly in one
/// of them.
/// </summary>
public sealed class EditorFolders(string persistentDataPath)
{
    public const string TemplateFolder = "Template";
    public const string TempTemplateFolder = "TempTemplate";
    public const string LevelFolder = "Level";
    public const string AutoLevelFolder = "AutoLevel";

    public string Root { get; } = Path.GetFullPath(persistentDataPath);

    public string Template => Path.Combine(Root, TemplateFolder);
    public string TempTemplate => Path.Combine(Root, TempTemplateFolder);
    public string Level => Path.Combine(Root, LevelFolder);
    public string AutoLevel => Path.Combine(Root, AutoLevelFolder);

    /// <summary>The folder, created when it is missing.</summary>
    public static string Ensure(string folder)
    {
        Directory.CreateDirectory(folder);
        return folder;
    }
}
