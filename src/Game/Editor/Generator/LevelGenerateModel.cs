namespace Game.Editor.Generator;

/// <summary>
/// The settings of one batch of the level generator, edited in the editor's level-making panel and read by the
/// content tools' batch. Field names are the JSON member names of a batch file.
/// </summary>
public sealed class LevelGenerateModel
{
    /// <summary>Levels per batch.</summary>
    public int levelCount = 10;
    /// <summary>The template counts a level may hold.</summary>
    public List<int> countRanges = new() { 10, 12, 15, 18 };
    /// <summary>The weight of each entry of <see cref="countRanges"/>, in the same order.</summary>
    public List<float> rangeWeights = new() { 0.2f, 0.3f, 0.3f, 0.2f };
    /// <summary>The smallest gap between two template circles.</summary>
    public float minSpacing = 2;
    /// <summary>Only read by <see cref="LevelGenerator.GetRandomSpacing"/>, which the batch does not use.</summary>
    public float maxSpacing = 5;
    /// <summary>Only read by <see cref="LevelGenerator.GetRandomHoleDistance"/>, which the batch does not use.</summary>
    public float minHoleDistance = 3;
    /// <summary>The number of repeat groups, which is the number of targets of a level.</summary>
    public int repeatProductCount = 2;
    public int repeatMinCount = 3;
    public int repeatMaxCount = 5;
    /// <summary>The shares of the Small, Medium and Large size classes.</summary>
    public List<float> rangeScale = new() { 0.3f, 0.4f, 0.3f };
    public int perTemplateSeconds = 10;
    /// <summary>The number in the file name of the batch's first level.</summary>
    public int startLevelId = 20001;
    /// <summary>The seed of the batch's one random source: the same templates, settings and seed give the same files.</summary>
    public int seed = 1;
}
