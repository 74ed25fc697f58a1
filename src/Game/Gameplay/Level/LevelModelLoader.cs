namespace Game.Gameplay.Level;

/// <summary>What loading a level gave: its row and its model, or why the level cannot start.</summary>
public sealed record LevelLoadResult(LevelBaseConfigModel? Row, LevelModel? Model, string Error)
{
    public bool Succeeded => Row != null && Model != null;
}

/// <summary>
/// Turns a level number into its parsed level file: the row from the level lists, then the file from the
/// downloaded levels when they have it, else from the built-in levels. Every call parses a new model.
/// </summary>
public sealed class LevelModelLoader
{
    private readonly LevelLists lists;
    private readonly LevelFileReader reader;
    private readonly Func<string, string?> readBuiltIn;
    private readonly Func<string, string?>? readDownloaded;

    /// <param name="readBuiltIn">Level file name to its text in the built-in content, null when absent.</param>
    /// <param name="readDownloaded">The same for the downloaded level bundle, when one is in use.</param>
    public LevelModelLoader(LevelLists lists, LevelFileReader reader, Func<string, string?> readBuiltIn,
        Func<string, string?>? readDownloaded = null)
    {
        this.lists = lists;
        this.reader = reader;
        this.readBuiltIn = readBuiltIn;
        this.readDownloaded = readDownloaded;
    }

    public LevelLoadResult Load(int level)
    {
        var row = lists.GetLevelConfig(level);
        if (row == null) return new LevelLoadResult(null, null, $"Level {level} has no row in the level lists.");
        var fileName = lists.GetLevelFileName(level);
        if (fileName == null) return new LevelLoadResult(row, null, $"Level {level} names no usable level file.");

        var text = readDownloaded?.Invoke(fileName) ?? readBuiltIn(fileName);
        if (text == null)
        {
            var missing = $"Level file '{fileName}' of level {level} is not in the content.";
            Log.Error(missing);
            return new LevelLoadResult(row, null, missing);
        }
        var result = reader.Read(text, fileName);
        return new LevelLoadResult(row, result.Model, result.Error);
    }

    /// <summary>
    /// Level <paramref name="level"/> played from a saved level file: its row from the lists (a plain row past
    /// them) named after the file, and the file read as strictly as a content level.
    /// </summary>
    public LevelLoadResult Load(int level, SavedLevelFile saved)
    {
        var listed = lists.GetLevelConfig(level);
        var row = new LevelBaseConfigModel { Id = listed?.Id ?? level, Name = saved.Name, Difficulty = listed?.Difficulty ?? (int)LevelType.Normal };
        var text = saved.Read();
        if (text == null) return new LevelLoadResult(row, null, $"The saved level '{saved.Path}' cannot be read.");
        var result = reader.Read(text, saved.Path);
        return new LevelLoadResult(row, result.Model, result.Error);
    }
}
