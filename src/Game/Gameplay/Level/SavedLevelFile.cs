using Game.Editor.Files;

namespace Game.Gameplay.Level;

/// <summary>
/// A level file the editor saved in the data folder's "Level" folder, played in this run in place of its level's
/// own file (a designer trying a level in the game). The level's row still comes from the level lists; the file
/// is read again at every start of that level, so a level saved again in the editor plays as saved.
/// </summary>
public sealed class SavedLevelFile
{
    // A level file is a few hundred kilobytes at most; a bigger one is not a level.
    private const long MaxBytes = 16 * 1024 * 1024;

    private SavedLevelFile(int level, string path)
    {
        Level = level;
        Path = path;
    }

    /// <summary>The level number the file names, which it plays as.</summary>
    public int Level { get; }

    public string Path { get; }

    /// <summary>The file's name without ".json", as a level list row names a level file.</summary>
    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);

    /// <summary>
    /// The level file <paramref name="name"/> (".json" may be left off) of the "Level" folder under
    /// <paramref name="dataFolder"/>; null with the reason logged when the name could lie outside that folder,
    /// the file is missing or unreadable, or it names no level from 1.
    /// </summary>
    public static SavedLevelFile? Open(string dataFolder, string name)
    {
        var folder = new EditorFolders(dataFolder).Level;
        var path = EditorFileName.Resolve(folder, StripExtension(name), out var error);
        if (path == null)
        {
            Log.Error($"The saved level '{name}' cannot be played: {error}");
            return null;
        }
        var text = ReadText(path);
        if (text == null) return null;
        var result = new LevelFileReader().Read(text, path);
        if (!result.Succeeded)
        {
            Log.Error($"The saved level '{path}' cannot be played: {result.Error}");
            return null;
        }
        if (result.Model!.level < 1)
        {
            Log.Error($"The saved level '{path}' cannot be played: it names level {result.Model.level}, not a level from 1.");
            return null;
        }
        return new SavedLevelFile(result.Model.level, path);
    }

    /// <summary>The name as the editor's file names check it: a trailing ".json" is the file's, not the name's.</summary>
    public static string StripExtension(string name)
        => name.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ? name[..^5] : name;

    /// <summary>The file's text now; null with the reason logged when it cannot be read.</summary>
    public string? Read() => ReadText(Path);

    private static string? ReadText(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                Log.Error($"The saved level '{path}' does not exist.");
                return null;
            }
            if (info.Length > MaxBytes)
            {
                Log.Error($"The saved level '{path}' is {info.Length} bytes, too big for a level file.");
                return null;
            }
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The saved level '{path}' cannot be read: {e.Message}");
            return null;
        }
    }
}
