/*
 * Checks how a saved level is opened by name from the data folder, and which names are refused
 * with a logged error. The constructor fills a temporary folder with good, wrongly numbered and
 * cut-off files, and Dispose deletes it. xUnit builds a new instance for each test case, so every
 * case has its own folder.
 */
using System.Text.Json.Nodes;
using Engine.Diagnostics;
using Game.Gameplay.Level;
using TestSupport;

namespace Game.Tests.Gameplay;

/// <summary>Which saved level files a run may play: only readable levels directly in the data folder's "Level".</summary>
public sealed class SavedLevelFileTests : IDisposable
{
    private readonly string m_Data = Directory.CreateTempSubdirectory("saved-level-").FullName;

    public SavedLevelFileTests()
    {
        var levels = Directory.CreateDirectory(Path.Combine(m_Data, "Level")).FullName;
        var shipped = File.ReadAllText(Path.Combine(Repository.Content, "level", "Level_1.json"));
        string Numbered(int level)
        {
            // Only the number differs from the shipped level, so Level_0 can be refused for its
            // number alone and not for bad content.
            var json = JsonNode.Parse(shipped)!;
            json["level"] = level;
            return json.ToJsonString();
        }
        File.WriteAllText(Path.Combine(levels, "Level_7.json"), Numbered(7));
        File.WriteAllText(Path.Combine(levels, "Level_0.json"), Numbered(0));
        File.WriteAllText(Path.Combine(levels, "Broken.json"), "{\"level\":");
        // A good level beside the folder, which a path in the name would reach.
        File.WriteAllText(Path.Combine(m_Data, "Outside.json"), Numbered(7));
    }

    public void Dispose() => Directory.Delete(m_Data, recursive: true);

    [Theory]
    [InlineData("Level_7")]
    [InlineData("Level_7.json")]
    public void A_saved_level_plays_as_the_level_its_file_names(string name)
    {
        // The extension is optional, and both spellings must give the same level, name and path.
        var saved = SavedLevelFile.Open(m_Data, name);
        Assert.NotNull(saved);
        Assert.Equal((7, "Level_7"), (saved.Level, saved.Name));
        Assert.Equal(Path.Combine(m_Data, "Level", "Level_7.json"), saved.Path);
    }

    [Theory]
    [InlineData("../Outside", "..")]
    [InlineData("Missing", "does not exist")]
    [InlineData("Broken", "does not parse")]
    [InlineData("Level_0", "not a level from 1")]
    public void A_name_outside_the_folder_or_a_file_that_is_no_level_is_refused_and_logged(string name, string reason)
    {
        // The capture has to be in place before Open runs, or the error it logs would be missed.
        using var log = new LogCapture();
        Assert.Null(SavedLevelFile.Open(m_Data, name));
        Assert.True(log.Has(LogLevel.Error, reason), string.Join("\n", log.Errors));
    }
}
