using Engine.Storage;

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

    /// <summary>
    /// Writes (or replaces) a file of <paramref name="folder"/> whole, creating the folder when it is missing; false
    /// with the reason logged ("{kind} file '...' cannot be written") when it cannot be written.
    /// </summary>
    public static bool Write(string folder, string path, byte[] content, string kind)
    {
        try
        {
            Ensure(folder);
            AtomicFile.Unframed().Replace(path, content);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{kind} file '{path}' cannot be written: {e.Message}");
            return false;
        }
    }
}
